namespace Quelvarin.Game.Net;

/// <summary>
/// The mobs of a map of the older model, which the server drives: its mob commands reach the scene's
/// mob controller while one is registered (on every other map they are accepted and do nothing). Each
/// method takes the command's fields, lent for the call.
/// </summary>
public interface IOlderMobCommands
{
    /// <summary>"mob_pos": id, x, z, facing. The mob is placed there.</summary>
    void OnMobPosition(List<string> fields);

    /// <summary>"mob_move": id, facing, seconds of walking.</summary>
    void OnMobMove(List<string> fields);

    /// <summary>"mob_attack": id. The mob plays its attack.</summary>
    void OnMobAttack(List<string> fields);

    /// <summary>"mob_chase": id, the chased player's name.</summary>
    void OnMobChase(List<string> fields);

    /// <summary>"mob_die": id.</summary>
    void OnMobDie(List<string> fields);

    /// <summary>"mob_got_hit": id, the attacker's name.</summary>
    void OnMobGotHit(List<string> fields);
}
