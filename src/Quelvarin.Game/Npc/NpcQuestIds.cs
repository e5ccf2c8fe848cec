using Quelvarin.Engine;
namespace Quelvarin.Game.Npc;

/// <summary>Which ids name quests and which hunts, as the NPCs' markers and the answer buttons ask: every id is a quest until the quest list says otherwise.</summary>
public static class NpcQuestIds
{
    [ThreadStatic] private static Func<string, bool>? isQuest;

    /// <summary>True for a quest id, false for a hunt id (by default: hunts are the ids the server named among them).</summary>
    public static Func<string, bool> IsQuest
    {
        get => isQuest ?? Quests.Y4_QuestListController.IDCorrespondsToQuest;
        set => isQuest = value;
    }

    [HostReset]
    private static void Reset() => isQuest = null;
}
