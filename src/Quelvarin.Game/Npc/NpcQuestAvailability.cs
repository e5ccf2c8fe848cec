using Quelvarin.Game.Npc.Quests;
namespace Quelvarin.Game.Npc;

/// <summary>What the world map shows of the quests: which quests and hunts start on a map, as the server last told, and the counters' texts.</summary>
public static class NpcQuestAvailability
{
    /// <summary>The quests the player could start on a map (none for a map the server named none on).</summary>
    public static IReadOnlyList<string> QuestsOn(string mapId) => QS_AvailableQuestByMap.GetQuestsByMap(mapId);

    public static IReadOnlyList<string> HuntsOn(string mapId) => QS_AvailableQuestByMap.GetHuntsByMap(mapId);

    /// <summary>How many maps have a quest to start (the world map's button shows its badge while above 0).</summary>
    public static int MapsWithQuests => QS_AvailableQuestByMap.GetAvailableQuestCount();

    /// <summary>"3 quests available!", or with none the all-done or level-up text (hunts with <paramref name="hunts"/>).</summary>
    public static string CounterText(int amount, bool hunts) => WorldMapAvailableQuestsCounter.Text(amount, hunts);
}
