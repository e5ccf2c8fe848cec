using System.Globalization;
using Quelvarin.Content.Quests;
using Quelvarin.Engine;

namespace Quelvarin.Game.Npc.Quests;

/// <summary>
/// The quest list (Data/QuestList): names, start hints and level requirements by id, read on the first
/// request. Quests and hunts share one id space; every id counts as a quest.
/// </summary>
public sealed class Y4_QuestListController : Behaviour
{
    [ThreadStatic]
    private static Y4_QuestListController? _instance;

    public bool executedParsing;

    /// <summary>The file's text; read from the resources when not given.</summary>
    public string? questListTXT;

    public Dictionary<string, QuestListRecord> loadedQuests = new(StringComparer.Ordinal);

    [HostReset]
    private static void Reset() => _instance = null;

    public static Y4_QuestListController? Instance()
    {
        if (_instance == null || _instance.GameObject.IsDestroyed)
        {
            _instance = FindObjectOfType<Y4_QuestListController>(true);
        }

        return _instance;
    }

    /// <summary>
    /// Whether an id is a quest rather than a hunt. The quest list does not tell them apart, so every
    /// id counts as a quest except those the server has named among the hunts ("map_hunt_marker").
    /// </summary>
    public static bool IDCorrespondsToQuest(string id) => !QS_AvailableQuestByMap.IsKnownHunt(id);

    /// <summary>The record of an id (trimmed, lower-cased), or null when the list does not hold it.</summary>
    public QuestListRecord? GetQuestData(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        parseQuestList();
        return loadedQuests.TryGetValue(id.Trim().ToLowerInvariant(), out var quest) ? quest : null;
    }

    private void parseQuestList()
    {
        if (executedParsing)
        {
            return;
        }

        executedParsing = true;
        questListTXT ??= Resources.LoadText(QuestListFile.ResourceId) ?? string.Empty;
        var result = QuestListFile.Parse(questListTXT);
        foreach (var error in result.Errors)
        {
            Log.Error(error);
        }

        loadedQuests = new Dictionary<string, QuestListRecord>(result.Quests, StringComparer.Ordinal);
    }
}

/// <summary>How many quests and hunts the character completed out of all, as the server last said.</summary>
public sealed class Y4_QuestsCompleteController : Behaviour
{
    [ThreadStatic]
    private static bool allQuestsComplete;

    [ThreadStatic]
    private static bool allHuntsComplete;

    public static bool AllQuestsComplete => allQuestsComplete;

    public static bool AllHuntsComplete => allHuntsComplete;

    public string QuestProgressText = string.Empty;

    public string HuntsProgressText = string.Empty;

    [HostReset]
    private static void Reset()
    {
        allQuestsComplete = false;
        allHuntsComplete = false;
    }

    public void SetQuestProgress(int total, int completed)
    {
        allQuestsComplete = total == completed;
        QuestProgressText = string.Format(CultureInfo.InvariantCulture, "<size=11>Quests Completed</size>\n{0} / {1}", completed, total);
    }

    public void SetHuntsProgress(int total, int completed)
    {
        allHuntsComplete = total == completed;
        HuntsProgressText = string.Format(CultureInfo.InvariantCulture, "<size=11>Hunts Completed</size>\n{0} / {1}", completed, total);
    }
}
