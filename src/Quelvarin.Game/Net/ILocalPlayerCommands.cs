using Quelvarin.Engine;

namespace Quelvarin.Game.Net;

/// <summary>
/// The local player as the server's commands reach it: the connector sends here the commands whose
/// field 0 is the character's own name. Each method takes the command's fields, lent for the call.
/// </summary>
public interface ILocalPlayerCommands
{
    /// <summary>Where the local player stands (another player's attack may aim at it).</summary>
    Vector3 Position { get; }

    /// <summary>"position": name, x, z, heading. The server places the player.</summary>
    void OnPosition(List<string> fields);

    /// <summary>"speed": name, walking speed.</summary>
    void OnSpeed(List<string> fields);

    /// <summary>"puppet": name, body type, skin tone, then the appearance details.</summary>
    void OnPuppet(List<string> fields);

    /// <summary>"misc_anim": name, animation.</summary>
    void OnMiscAnim(List<string> fields);

    /// <summary>"ply_take_damage": name, damage, remaining and maximum hit points. The server's damage to the player.</summary>
    void OnTakeDamage(List<string> fields);

    /// <summary>"attack_info": name, attack cooldown in seconds, combo number, slash effect.</summary>
    void OnAttackInfo(List<string> fields);
}
