/*
 * Turns each server command's list of positional string fields into calls on the quest parts of
 * the scene. Log commands go to the controller given at construction, while the offer window,
 * effect, progress display and NPCs are looked up at the moment a command arrives and the
 * command's step is skipped when none is found. Map marker commands are split into id pairs and
 * handed to static availability tables. QuestCompleteEffect at the end is only a countdown: a
 * completed quest starts it, and other code reads Playing to know whether to draw something.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Ui.Sound;
using static Quelvarin.Game.Net.CommandFieldParsing;

namespace Quelvarin.Game.Npc.Quests;

/// <summary>The server's quest commands on the scene's quest log, offer window, markers, availability tables and progress display.</summary>
public sealed class QuestCommands : IQuestCommands
{
    private readonly QS_QuestLogController log;

    public QuestCommands(QS_QuestLogController log) => this.log = log;

    public void OnQuestOffer(List<string> fields)
    {
        var id = Text(fields, 0);
        var title = Text(fields, 1);
        var brief = Text(fields, 2);
        var coins = Int(fields, 3);
        var epithet = Int(fields, 4);
        var window = MI_QuestAcceptController.Find();
        if (window == null)
        {
            return;
        }

        // An id counts as a quest until the server has named it among the hunts, so a hunt offered
        // before its map marker arrived is labelled a quest.
        if (Y4_QuestListController.IDCorrespondsToQuest(id))
        {
            window.SetQuestTypeToQuest();
        }
        else
        {
            window.SetQuestTypeToHunt();
        }

        window.InitializeQuestAcceptWindow();
        window.SetQuestTitle(title);
        window.SetQuestBrief(brief);
        window.AddCoinsReward(coins);
        window.AddTitleReward(epithet);
        // Fields 0 to 4 are fixed and each one after them is a reward: seven fields give two
        // rewards, five or fewer give none.
        for (var i = 5; i < fields.Count; i++)
        {
            window.AddReward(fields[i]);
        }

        window.ShowQuestAcceptWindow();
    }

    public void OnQuestLog(List<string> fields) =>
        log.AddQuestLogMessage(Text(fields, 1), Text(fields, 3), Flag(fields, 2), Text(fields, 5), Int(fields, 4), Flag(fields, 0));

    /// <summary>
    /// The fields do not line up with OnQuestLog: its field 5 text comes from field 7 here, while
    /// fields 5 and 6 belong to the percentage bar.
    /// </summary>
    public void OnPercentageQuestLog(List<string> fields) =>
        log.AddQuestLogMessageWithPercentageBar(Text(fields, 1), Text(fields, 3), Flag(fields, 2), Text(fields, 7), Int(fields, 4), Float(fields, 6), Text(fields, 5), Flag(fields, 0));

    public void OnTrackedQuests(List<string> fields) => log.PopulateTrackedQuestLog(fields.ToArray());

    public void OnQuestComplete(List<string> fields)
    {
        log.RemoveQuestLogAndTrackedQuestLog(Text(fields, 0));
        Audio_SFXJukeBox.Instance?.PlayCompleteQuest();
        EngineObject.FindObjectOfType<QuestCompleteEffect>(true)?.StartAnimation();
    }

    public void OnQuestCancelled(List<string> fields) => log.RemoveQuestLogAndTrackedQuestLog(Text(fields, 0));

    public void OnQuestMarker(List<string> fields)
    {
        foreach (var id in fields)
        {
            // Ids are looked up one by one, so an id that no NPC gives is skipped and the rest
            // still get their marker.
            NpcGiving(id)?.ActivateQuestMarker(id);
        }
    }

    public void OnRemoveQuestMarker(List<string> fields)
    {
        var id = Text(fields, 0);
        NpcGiving(id)?.DeactivateQuestMarker(id);
    }

    /// <summary>
    /// Reading stops at the first "none", so a lone "none" loads an empty list.
    /// </summary>
    public void OnMapQuestMarkers(List<string> fields) =>
        QS_AvailableQuestByMap.LoadAvailableQuestsByMap(Pairs(fields.TakeWhile(f => f != "none")));

    public void OnMapHuntMarkers(List<string> fields) => QS_AvailableQuestByMap.LoadAvailableHuntsByMap(Pairs(fields));

    /// <summary>
    /// The total comes first and the completed count second: "40", "12" is shown as 12 / 40.
    /// </summary>
    public void OnQuestProgress(List<string> fields) =>
        EngineObject.FindObjectOfType<Y4_QuestsCompleteController>(true)?.SetQuestProgress(Int(fields, 0), Int(fields, 1));

    private static NPC_base_NPC? NpcGiving(string questId) =>
        EngineObject.FindObjectsOfType<NPC_base_NPC>(false).FirstOrDefault(n => n.GetStartedQuest(questId));

    /// <summary>"quest id$map id" fields as pairs; a field without "$" fails the command before any pair is loaded.</summary>
    private static List<(string, string)> Pairs(IEnumerable<string> fields)
    {
        var pairs = new List<(string, string)>();
        foreach (var field in fields)
        {
            // Only the first "$" splits: "a$b$c" becomes "a" and "b$c".
            var dollar = field.IndexOf('$', StringComparison.Ordinal);
            if (dollar < 0)
            {
                throw new FormatException($"\"{field}\" is not a quest id, \"$\" and a map id.");
            }

            pairs.Add((field[..dollar], field[(dollar + 1)..]));
        }

        return pairs;
    }
}

/// <summary>The particles played when a quest is completed: each start runs them for <see cref="Duration"/> seconds again.</summary>
public sealed class QuestCompleteEffect : Behaviour
{
    public float Duration = 5f;

    public float Remaining;

    /// <summary>How often the effect was (re)started.</summary>
    public int Starts;

    public bool Playing => Remaining > 0f;

    public void StartAnimation()
    {
        // Set, not added: a restart with 2 seconds left goes back to the full duration.
        Remaining = Duration;
        Starts++;
    }

    protected override void Update()
    {
        if (Remaining > 0f)
        {
            // The last step may end a little below zero, which is why Playing tests for more than
            // zero.
            Remaining -= Time.DeltaTime;
        }
    }
}
