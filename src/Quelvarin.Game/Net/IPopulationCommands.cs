namespace Quelvarin.Game.Net;

/// <summary>
/// The other players of the map as the server's commands reach them. Field 0 names the player; the
/// connector sends here only commands that do not name the local player. Each method takes the
/// command's fields, lent for the call.
/// </summary>
public interface IPopulationCommands
{
    /// <summary>"position": name, x, z, heading. Places a shown player, or shows a new one.</summary>
    void OnPosition(List<string> fields);

    /// <summary>"pos": name, x, z, heading. A correction of a shown player's position.</summary>
    void OnPos(List<string> fields);

    /// <summary>"path": name, then x and z of each point.</summary>
    void OnPath(List<string> fields);

    /// <summary>"speed": name, speed.</summary>
    void OnSpeed(List<string> fields);

    /// <summary>"left" and "disc": name. The player leaves the map.</summary>
    void OnLeft(List<string> fields);

    /// <summary>"puppet": name, body type, skin tone, then the appearance details.</summary>
    void OnPuppet(List<string> fields);

    /// <summary>"misc_anim": name, animation.</summary>
    void OnMiscAnim(List<string> fields);

    /// <summary>"misc_command": name, animation.</summary>
    void OnMiscCommand(List<string> fields);

    /// <summary>"level": name, level.</summary>
    void OnLevel(List<string> fields);

    /// <summary>"ply_die": name.</summary>
    void OnDie(List<string> fields);

    /// <summary>"ply_attack": name, x, z of the target point.</summary>
    void OnAttack(List<string> fields);

    /// <summary>"ply_attack_mob": name, died flag, mob kind, x, z, the mob's id on that player's client.</summary>
    void OnAttackMob(List<string> fields);

    /// <summary>"ply_attack_ply": attacker, victim (the victim may be the local player).</summary>
    void OnAttackPlayer(List<string> fields);

    /// <summary>"skill": name, skill id.</summary>
    void OnCastSkill(List<string> fields);

    /// <summary>"map": the session enters another map, and every other player shown goes.</summary>
    void OnMapChange();

    /// <summary>"ply_take_damage": name, damage, remaining and maximum hit points.</summary>
    void OnTakeDamage(List<string> fields);

    /// <summary>"attack_info": name, attack cooldown in seconds, combo number, slash effect.</summary>
    void OnAttackInfo(List<string> fields);

    /// <summary>"resets": name, ascensions.</summary>
    void OnResets(List<string> fields);

    /// <summary>"title": name, title id in base 62.</summary>
    void OnTitle(List<string> fields);
}
