using Quelvarin.Game.Npc.Quests;

namespace Quelvarin.Game.Npc;

/// <summary>How many quests and hunts the player could start on a map now, as the server last said (for the world map).</summary>
public static class NpcQuestCounts
{
    public static (int Quests, int Hunts) OnMap(string mapId) =>
        (QS_AvailableQuestByMap.GetQuestsByMap(mapId).Count, QS_AvailableQuestByMap.GetHuntsByMap(mapId).Count);
}
