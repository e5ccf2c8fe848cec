using System.Globalization;

namespace Quelvarin.LocalServer;

/// <summary>
/// Quests and hunts. A giver's dialogue function "start_quest:id" (scripts write START_QUEST) offers the quest ("quest") when the
/// character may take it (level, prerequisites, standing on the giver's map, not taken yet), or turns it
/// in when every step is done on the server. "accept_quest" (or "accept_quest:y") takes the offer that
/// was made, checked again; nothing the client says sets a step or a counter: kill steps count the kills
/// the fight granted, visit steps the maps entered. A turn-in stores the completion and its coins and
/// title in one transaction, so rewards come once. "track:id|id" keeps at most two accepted quests.
/// </summary>
public sealed partial class GameServer
{
    /// <summary>The characters' quests (stored in the database when one is attached).</summary>
    public CharacterQuests Quests { get; } = new();

    private QuestRules QuestBook => Content.Quests;

    /// <summary>"start_quest:id" of a conversation: the offer, or the turn-in of a quest whose steps are done.</summary>
    private void OfferOrTurnIn(ServerSession session, string questId)
    {
        lock (gate)
        {
            session.QuestOffer = null;
            var me = session.CharacterName == null ? null : Characters.Find(session.CharacterName);
            var quest = QuestBook.Quest(questId);
            if (me == null || quest == null)
            {
                session.Note($"\"start_quest:{LogText.Field(questId, 40)}\" names no quest");
                return;
            }

            var state = Quests.Get(me.Name, quest.Id);
            if (state is { Completed: false })
            {
                TurnIn(session, me, quest, state);
                return;
            }

            var refusal = QuestRules.AcceptRefusal(quest, me.Level, PlacedMap(session)?.Id, state, q => Quests.IsCompleted(me.Name, q));
            if (refusal != null)
            {
                session.Note($"the quest \"{quest.Id}\" is not offered: {refusal}");
                return;
            }

            session.QuestOffer = quest.Id;
            session.Send(CommandText.Line("quest", [quest.Id, quest.Name, quest.Brief, CommandText.Number(quest.Coins), Text(quest.Title), .. quest.Items]));
        }
    }

    /// <summary>"accept_quest", "accept_quest:y" (take the offer) and "accept_quest:n" (let it go).</summary>
    internal void AcceptQuest(ServerSession session, string answer)
    {
        lock (gate)
        {
            var offered = session.QuestOffer;
            session.QuestOffer = null;
            if (answer == "n")
            {
                return;
            }

            var me = session.CharacterName == null ? null : Characters.Find(session.CharacterName);
            var quest = QuestBook.Quest(offered);
            if (me == null || quest == null || answer is not ("" or "y"))
            {
                session.Note("\"accept_quest\" refused: no quest was offered");
                return;
            }

            var refusal = QuestRules.AcceptRefusal(quest, me.Level, PlacedMap(session)?.Id, Quests.Get(me.Name, quest.Id), q => Quests.IsCompleted(me.Name, q));
            if (refusal != null)
            {
                session.Note($"\"accept_quest\" of \"{quest.Id}\" refused: {refusal}");
                return;
            }

            var progress = new QuestProgress(quest.Id, 0, 0, false);
            Quests.Set(me.Name, progress);
            Log($"session {session.Id}: \"{me.Name}\" accepted the quest \"{quest.Id}\"");
            session.Send(CommandText.Line("remove_quest_marker", quest.Id));
            session.Send(LogLine(quest, progress, announce: true));
            SendAvailability(session, me);
        }
    }

    /// <summary>"track:id|id": the accepted quests to track, top first (at most two, each once).</summary>
    internal void TrackQuests(ServerSession session, string rest)
    {
        if (session.CharacterName == null)
        {
            return;
        }

        var kept = Quests.SetTracked(session.CharacterName, rest.Length == 0 ? [] : rest.Split('|'));
        if (kept.Count != (rest.Length == 0 ? 0 : rest.Split('|').Length))
        {
            session.Note($"\"track:{LogText.Field(rest, 80)}\" keeps only {string.Join(", ", kept)}");
        }
    }

    /// <summary>
    /// "advance_quest:id" of a conversation: the quest's talk step of the conversation's dialogue ends
    /// (a quest not taken, on another step or talking to someone else changes nothing).
    /// </summary>
    private void AdvanceByTalk(ServerSession session, string questId)
    {
        lock (gate)
        {
            var dialogue = session.Conversation?.DialogueId;
            var quest = QuestBook.Quest(questId);
            if (session.CharacterName == null || dialogue == null || quest == null)
            {
                session.Note($"\"advance_quest:{LogText.Field(questId, 40)}\" names no quest, or no conversation is open");
                return;
            }

            Advance(session, session.CharacterName, (q, state) => q.Id == quest.Id ? QuestRules.AfterTalk(q, state, dialogue) : null);
        }
    }

    /// <summary>Whether a character has done a quest up to a step (its first <paramref name="steps"/> steps), or turned it in.</summary>
    public bool HasDoneQuestSteps(string character, string questId, int steps)
    {
        var state = Quests.Get(character, questId);
        return state != null && (state.Completed || state.Step >= steps);
    }

    /// <summary>Counts a granted kill on the character's kill steps of that mob kind. Under the lock.</summary>
    private void CountQuestKill(ServerSession session, string character, string mob) =>
        Advance(session, character, (quest, state) => QuestRules.AfterKill(quest, state, mob));

    /// <summary>On entering a map: the quests' visit steps, then the log (once a connection), the tracked quests, progress and markers. Under the lock.</summary>
    private void SendQuests(ServerSession session, Character me, string mapId)
    {
        Advance(session, me.Name, (quest, state) => QuestRules.AfterVisit(quest, state, mapId));
        if (!session.QuestsSent)
        {
            session.QuestsSent = true;
            foreach (var state in Quests.Of(me.Name).Where(q => !q.Completed))
            {
                if (QuestBook.Quest(state.QuestId) is { } quest)
                {
                    session.Send(LogLine(quest, state, announce: false));
                }
            }

            session.Send(CommandText.Line("p_tracked_quests", [.. Quests.Tracked(me.Name)]));
            SendProgress(session, me.Name);
        }

        SendAvailability(session, me);
    }

    private void Advance(ServerSession session, string character, Func<QuestRule, QuestProgress, QuestProgress?> change)
    {
        foreach (var state in Quests.Of(character).Where(q => !q.Completed))
        {
            var quest = QuestBook.Quest(state.QuestId);
            var after = quest == null ? null : change(quest, state);
            if (after == null)
            {
                continue;
            }

            Quests.Set(character, after);
            session.Send(LogLine(quest!, after, announce: true));
            if (after.Step >= quest!.Steps.Count)
            {
                session.Send(CommandText.Line("quest_marker", quest.Id));
            }
        }
    }

    /// <summary>Turns in a quest whose steps are done: completion, coins and title in one transaction, then the client hears of it. Under the lock.</summary>
    private void TurnIn(ServerSession session, Character me, QuestRule quest, QuestProgress state)
    {
        var refusal = QuestRules.TurnInRefusal(quest, PlacedMap(session)?.Id, state);
        if (refusal != null)
        {
            session.Note($"the quest \"{quest.Id}\" is not turned in: {refusal}");
            session.Send(LogLine(quest, state, announce: false));
            return;
        }

        var done = state with { Completed = true };
        var rewards = new List<string>();
        var after = Characters.UpdateWith(
            me.Name,
            c => GiveRewards(c with
            {
                Coins = c.Coins > long.MaxValue - quest.Coins ? long.MaxValue : c.Coins + quest.Coins,
                Crystals = c.Crystals > long.MaxValue - quest.Crystals ? long.MaxValue : c.Crystals + quest.Crystals,
                TitleId = quest.Title >= 0 ? quest.Title : c.TitleId,
            }, quest.Items, rewards),
            (command, c) => ServerDatabase.WriteQuest(command, c.Name, done, -1))!;
        Quests.Written(me.Name, done);
        Log($"session {session.Id}: \"{me.Name}\" turned in the quest \"{quest.Id}\" ({quest.Coins} coins{(quest.Items.Count > 0 ? ", items " + string.Join(", ", quest.Items) : string.Empty)})");
        session.Send(CommandText.Line("quest_complete", quest.Id));
        foreach (var line in rewards)
        {
            Deliver(session, line);
        }

        if (quest.Title >= 0)
        {
            // The title is earned among the character's titles ("titles", "newtitle"); the quest also puts it on.
            GrantTitle(me.Name, quest.Title);
        }

        session.Send(CommandText.Line("remove_quest_marker", quest.Id));
        session.Send(CommandText.Line("gold", CommandText.Number(after.Coins)));
        if (quest.Crystals > 0)
        {
            session.Send(CommandText.Line("crystals", CommandText.Number(after.Crystals)));
        }

        if (quest.Id == TutorialQuest && Variables.Get(me.Name, TutorialStateVariable) != TutorialDone)
        {
            // The tutorial's quest ends the tutorial, so its map's portal opens whatever step the client reached.
            Variables.Set(me.Name, TutorialStateVariable, TutorialDone);
            session.Send(CommandText.Line("servvars", TutorialStateVariable + ":" + Text(TutorialDone)));
        }

        SendProgress(session, me.Name);
        SendAvailability(session, after);
    }

    /// <summary>
    /// Whether the tutorial may set its step: "TUTORIAL_STATE" starts at 0, goes up one step at a time
    /// up to 13, past 7 only once the quest "tutorial" was accepted, and to 99 (done) only once it was
    /// turned in. Under the lock.
    /// </summary>
    private bool TutorialAllows(string character, string name, int value)
    {
        if (name != TutorialStateVariable)
        {
            return false;
        }

        var current = Variables.Get(character, name);
        var quest = Quests.Get(character, TutorialQuest);
        return value switch
        {
            TutorialDone => quest is { Completed: true },
            8 => current == 7 && quest != null,
            >= 0 and <= TutorialLastStep => value == (current == Quelvarin.Content.Dialogue.ServerVariableNames.Unset ? 0 : current + 1),
            _ => false,
        };
    }

    /// <summary>Where a new character starts: the tutorial's map when it is set and among the maps, else the start map.</summary>
    private string NewCharacterMap => Settings.TutorialMap is { } tutorial && Content.Map(tutorial) != null ? tutorial : Settings.StartMap;

    /// <summary>Whether the tutorial's map keeps the character: it stands there and has not finished the tutorial. Under the lock.</summary>
    private bool TutorialHolds(string character, string mapId) =>
        string.Equals(mapId, Settings.TutorialMap, StringComparison.OrdinalIgnoreCase) && Variables.Get(character, TutorialStateVariable) != TutorialDone;

    private const string TutorialStateVariable = "TUTORIAL_STATE";
    private const string TutorialQuest = "tutorial";
    private const int TutorialLastStep = 13;
    private const int TutorialDone = 99;

    /// <summary>"qhp": quests (not hunts) in all, and how many the character turned in.</summary>
    private void SendProgress(ServerSession session, string character)
    {
        var quests = QuestBook.All.Where(q => !q.IsHunt).ToArray();
        session.Send(CommandText.Line("qhp", Text(quests.Length), Text(quests.Count(q => Quests.IsCompleted(character, q.Id)))));
    }

    /// <summary>Which quests and hunts the character could take and where ("map_quest_marker", "map_hunt_marker"), and the markers over this map's givers ("quest_marker", last, also when empty). Under the lock.</summary>
    private void SendAvailability(ServerSession session, Character me)
    {
        var open = QuestBook.All
            .Where(q => QuestRules.AcceptRefusal(q, me.Level, q.Map, Quests.Get(me.Name, q.Id), id => Quests.IsCompleted(me.Name, id)) == null)
            .OrderBy(q => q.Id, StringComparer.Ordinal).ToArray();
        session.Send(CommandText.Line("map_quest_marker", [.. open.Where(q => !q.IsHunt).Select(q => q.Id + "$" + q.Map), "none"]));
        session.Send(CommandText.Line("map_hunt_marker", [.. open.Where(q => q.IsHunt).Select(q => q.Id + "$" + q.Map)]));
        var map = PlacedMap(session)?.Id ?? session.MapId;
        var here = open.Where(q => string.Equals(q.Map, map, StringComparison.OrdinalIgnoreCase)).Select(q => q.Id).ToArray();
        session.Send(CommandText.Line("quest_marker", here));
    }

    /// <summary>The log line of a quest's current step: "perc_quest_log" with the kill count's share on a kill step, else "quest_log" (after the last step: back to the giver).</summary>
    private static string LogLine(QuestRule quest, QuestProgress state, bool announce)
    {
        var flag = announce ? "True" : "False";
        var main = quest.IsMain ? "True" : "False";
        if (state.Step >= quest.Steps.Count)
        {
            return CommandText.Line("quest_log", flag, quest.Id, main, quest.Name, Text(quest.Level), "Return to " + GiverName(quest.Giver) + ".");
        }

        var step = quest.Steps[state.Step];
        var text = string.Format(CultureInfo.InvariantCulture, step.Text, state.Count, step.Count);
        return step.IsKill
            ? CommandText.Line("perc_quest_log", flag, quest.Id, main, quest.Name, Text(quest.Level), step.KillMob!, CommandText.Number((float)state.Count / step.Count), text)
            : CommandText.Line("quest_log", flag, quest.Id, main, quest.Name, Text(quest.Level), text);
    }

    private static string GiverName(string npcId) =>
        string.Join(' ', npcId.Split('_', StringSplitOptions.RemoveEmptyEntries).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
}
