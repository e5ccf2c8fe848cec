namespace Quelvarin.Game.Net;

/// <summary>The conversations and the character's server variables as the server's commands reach them. Each method takes the command's fields, lent for the call.</summary>
public interface IDialogueCommands
{
    /// <summary>"dialogue": dialogue id; start branch ("start" when absent); then ids of answers the server withholds.</summary>
    void OnDialogue(List<string> fields);

    /// <summary>"servvars": fields of the form name, ":", whole number; the character's whole set after entering the world.</summary>
    void OnServerVariables(List<string> fields);
}

/// <summary>The one-off message window as the server's commands reach it.</summary>
public interface IMessageWindowCommands
{
    /// <summary>"modal": message, picture key (empty: none), sound id (empty: the click; "noaudio": silence).</summary>
    void OnModal(List<string> fields);

    /// <summary>"csmodal": the same fields, answering a purchase of the cash shop.</summary>
    void OnCashShopModal(List<string> fields);
}

/// <summary>
/// The quests as the server's commands reach them: offers, the log and tracker, completion and
/// cancellation, the markers over NPCs and on the world map, and the overall progress.
/// </summary>
public interface IQuestCommands
{
    /// <summary>"quest": id, title, brief, coins, title reward id, then reward item ids.</summary>
    void OnQuestOffer(List<string> fields);

    /// <summary>"quest_log": play sound, quest id, main quest, name, level, text.</summary>
    void OnQuestLog(List<string> fields);

    /// <summary>"perc_quest_log": play sound, quest id, main quest, name, level, mob id, progress, text.</summary>
    void OnPercentageQuestLog(List<string> fields);

    /// <summary>"p_tracked_quests": the ids of the quests to track.</summary>
    void OnTrackedQuests(List<string> fields);

    /// <summary>"quest_complete": quest id.</summary>
    void OnQuestComplete(List<string> fields);

    /// <summary>"quest_cancelled": quest id.</summary>
    void OnQuestCancelled(List<string> fields);

    /// <summary>"quest_marker": quest ids whose marker goes on over the NPC that starts each.</summary>
    void OnQuestMarker(List<string> fields);

    /// <summary>"remove_quest_marker": quest id.</summary>
    void OnRemoveQuestMarker(List<string> fields);

    /// <summary>"map_quest_marker": fields "quest id$map id", ended by "none".</summary>
    void OnMapQuestMarkers(List<string> fields);

    /// <summary>"map_hunt_marker": fields "hunt id$map id".</summary>
    void OnMapHuntMarkers(List<string> fields);

    /// <summary>"qhp": number of quests, number completed.</summary>
    void OnQuestProgress(List<string> fields);
}
