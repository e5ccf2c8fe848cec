using Quelvarin.Engine;

namespace Quelvarin.Game.Npc.Quests;

/// <summary>
/// The quests and hunts the player could start now, by the map they start on, as the server last
/// sent them. Each table is replaced whole by its command; both live until the next sign-out.
/// </summary>
public static class QS_AvailableQuestByMap
{
    [ThreadStatic]
    private static Dictionary<string, List<string>>? availableQuestsByMap;

    [ThreadStatic]
    private static Dictionary<string, List<string>>? availableHuntsByMap;

    [ThreadStatic]
    private static HashSet<string>? knownHunts;

    private static Dictionary<string, List<string>> AvailableQuestsByMap => availableQuestsByMap ??= new(StringComparer.Ordinal);

    private static Dictionary<string, List<string>> AvailableHuntsByMap => availableHuntsByMap ??= new(StringComparer.Ordinal);

    [HostReset]
    private static void Reset() => clearAll();

    public static void LoadAvailableQuestsByMap(IEnumerable<(string Quest, string Map)> pairs) => Load(AvailableQuestsByMap, pairs);

    public static void LoadAvailableHuntsByMap(IEnumerable<(string Quest, string Map)> pairs)
    {
        Load(AvailableHuntsByMap, pairs);
        foreach (var hunts in AvailableHuntsByMap.Values)
        {
            (knownHunts ??= new(StringComparer.Ordinal)).UnionWith(hunts.Select(h => h.Trim().ToLowerInvariant()));
        }
    }

    /// <summary>Whether the server ever named the id among the hunts (since the last sign-out).</summary>
    public static bool IsKnownHunt(string id) => knownHunts != null && knownHunts.Contains((id ?? string.Empty).Trim().ToLowerInvariant());

    /// <summary>The map's quests, or a new empty list.</summary>
    public static List<string> GetQuestsByMap(string mapId) => AvailableQuestsByMap.TryGetValue(mapId, out var list) ? list : new List<string>();

    public static List<string> GetHuntsByMap(string mapId) => AvailableHuntsByMap.TryGetValue(mapId, out var list) ? list : new List<string>();

    /// <summary>The number of maps that have a quest list (the world map's badge shows while it is above 0).</summary>
    public static int GetAvailableQuestCount() => AvailableQuestsByMap.Count;

    public static void clearAll()
    {
        availableQuestsByMap = null;
        availableHuntsByMap = null;
        knownHunts = null;
    }

    private static void Load(Dictionary<string, List<string>> table, IEnumerable<(string Quest, string Map)> pairs)
    {
        table.Clear();
        foreach (var (quest, map) in pairs)
        {
            if (!table.TryGetValue(map, out var list))
            {
                list = new List<string>();
                table[map] = list;
            }

            list.Add(quest);
        }
    }
}

/// <summary>The world map's counter of available quests or hunts.</summary>
public static class WorldMapAvailableQuestsCounter
{
    /// <summary>"1 quest available!", "3 quests available!", or with none: all done, or the level-up hint.</summary>
    public static string Text(int amount, bool countHunts)
    {
        var word = countHunts ? "hunt" : "quest";
        if (amount == 1)
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1} available!", amount, word);
        }

        if (amount > 1)
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1} available!", amount, word + "s");
        }

        var allDone = countHunts ? Y4_QuestsCompleteController.AllHuntsComplete : Y4_QuestsCompleteController.AllQuestsComplete;
        return allDone ? "All " + word + "s" + "\ncomplete!" : "Level up to unlock\nmore " + word + "s" + "!";
    }
}
