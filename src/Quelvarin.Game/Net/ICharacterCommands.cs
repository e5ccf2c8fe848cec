namespace Quelvarin.Game.Net;

/// <summary>
/// The signed-in character's state that outlives the scenes, as the server's commands reach it: the
/// learned passive skills, the stats and the resets. Registered for the whole session.
/// </summary>
public interface ICharacterCommands
{
    /// <summary>"ply_skills": the ids of the learned passive skills.</summary>
    void OnLearnedSkills(List<string> fields);

    /// <summary>"loadout": the active skills of slot 1 and slot 2, empty for none.</summary>
    void OnLoadout(List<string> fields);

    /// <summary>"stats": strength, vitality, damage, attack cooldown in seconds.</summary>
    void OnStats(List<string> fields);

    /// <summary>"stat_sheet": strength, defence, dexterity, vitality and the unspent stat points.</summary>
    void OnStatSheet(List<string> fields);

    /// <summary>"resets" naming the local player: name, ascensions.</summary>
    void OnResets(List<string> fields);

    /// <summary>"reset_tickets": how many skill reset tickets the character holds.</summary>
    void OnResetTickets(List<string> fields);

    /// <summary>"health_pots": the health potion charges the character holds.</summary>
    void OnHealthPotions(List<string> fields);

    /// <summary>"set_pvp_map": whether players may hit each other on this map (true or false, any letter case).</summary>
    void OnPvpMap(List<string> fields);
}
