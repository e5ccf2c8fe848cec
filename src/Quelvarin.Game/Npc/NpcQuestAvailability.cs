using Quelvarin.Game.Npc.Quests;
namespace Quelvarin.Game.Npc;

/// <summary>What the world map's badge and counters show of the quests (the counts per map: <see cref="NpcQuestCounts"/>).</summary>
public static class NpcQuestAvailability
{
    /// <summary>How many maps have a quest to start (the world map's button shows its badge while above 0).</summary>
    public static int MapsWithQuests => QS_AvailableQuestByMap.GetAvailableQuestCount();

    /// <summary>"3 quests available!", or with none the all-done or level-up text (hunts with <paramref name="hunts"/>).</summary>
    public static string CounterText(int amount, bool hunts) => WorldMapAvailableQuestsCounter.Text(amount, hunts);
}
