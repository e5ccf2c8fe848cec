/*
 * Each test hands string arrays to the registered IQuestCommands, as if they had come from the
 * server, runs host frames so that queued records are applied, and then reads the state of the
 * log, tracker, offer window or tables. The constructor must run first: it creates the NPC
 * services that the static lookups find, and points the outgoing lines of both the log and the
 * offer window at one list, so a test can check what the client would answer.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Npc.Quests;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Tests.Quests;

/// <summary>
/// The quest log, tracker, offer window and availability tables driven by the server's commands
/// through the registered quest handler, in a headless host. Records are applied one per 0.1 s, so a
/// test runs frames of 0.05 s until the queue has drained.
/// </summary>
public sealed class QuestLogTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the body
    /// creates game objects.
    /// </summary>
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());
    private readonly QS_QuestLogController log;
    private readonly List<string> sent = new();

    public QuestLogTests()
    {
        NpcServices.Create(new GameObject("Controllers").Transform, UiShell.MainCanvas().Transform);
        log = QS_QuestLogController.Find()!;
        log.SendToServer = sent.Add;
        MI_QuestAcceptController.Find()!.SendToServer = sent.Add;
        host.RunFrames(1);
    }

    private static IQuestCommands Commands => ServerCommandHandlers.Current.Quests.Current!;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Twelve frames of 0.05 s make 0.6 s, enough for about six records. The tests send at most
    /// four commands before draining; a longer burst would need more frames.
    /// </summary>
    private void Drain() => host.RunFrames(12, 0.05);

    private static void Plain(string id, bool main = false, int level = 1, bool announce = true, string text = "Walk on.") =>
        Commands.OnQuestLog([announce ? "True" : "False", id, main ? "True" : "False", "Quest " + id, level.ToString(System.Globalization.CultureInfo.InvariantCulture), text]);

    /// <summary>
    /// Differs from Plain after the level: the mob and the share come before the text, whose
    /// name[s] mark is filled in by the client. The text says 3 / 8 whatever the share, so 0.375 is
    /// the value that agrees with it.
    /// </summary>
    private static void Kill(string id, string mob, float share, int level = 1) =>
        Commands.OnPercentageQuestLog(["True", id, "False", "Quest " + id, level.ToString(System.Globalization.CultureInfo.InvariantCulture), mob, share.ToString(System.Globalization.CultureInfo.InvariantCulture), "Defeat <name[s]>: 3 / 8"]);

    private List<string> LogIds => log.QuestLogArea.Select(e => e.GetQuestid()).ToList();

    private List<string> Tracked => log.TrackedQuestLogArea.Select(e => e.GetQuestid()).ToList();

    [Fact]
    public void Two_updates_of_one_frame_are_applied_a_tenth_of_a_second_apart_in_order()
    {
        Plain("a");
        Plain("b");
        // The first record is applied on the first frame without a wait. The second frame comes
        // only 0.05 s later, so "b" is held; by the fourth, 0.15 s have passed and "b" goes in
        // above "a".
        host.RunFrames(1, 0.05);
        Assert.Equal(["a"], LogIds);
        host.RunFrames(1, 0.05);
        Assert.Equal(["a"], LogIds);
        host.RunFrames(2, 0.05);
        Assert.Equal(["b", "a"], LogIds);
    }

    [Fact]
    public void The_main_quest_stays_first_and_the_latest_side_quest_follows_it()
    {
        Plain("main", main: true);
        Plain("side1");
        Plain("side2");
        Drain();
        Assert.Equal(["main", "side2", "side1"], LogIds);
        // Updating a quest already in the log moves its entry to the top of the side quests and
        // adds no second one.
        Plain("side1");
        Drain();
        Assert.Equal(["main", "side1", "side2"], LogIds);
        Assert.StartsWith("<color=cyan>", log.QuestLogArea[0].Title, StringComparison.Ordinal);
        Assert.Equal("(Level 1)", log.QuestLogArea[1].LevelText);
    }

    [Fact]
    public void A_kill_step_names_the_mob_its_level_and_its_map_and_marks_the_mob_as_an_objective()
    {
        Kill("hunt", "slime", 0.375f);
        Drain();
        var entry = Assert.Single(log.QuestLogArea);
        // The command carried quest level 1 and no map, so the mob's level 2, its plural name and
        // Sunmeadow come from what the client knows of the slime.
        Assert.Equal("Defeat Slimes (Lv. 2): 3 / 8\nLocation: Sunmeadow", entry.Information);
        Assert.Equal(0.375f, entry.Slider);
        Assert.True(log.IsMobActiveQuestObjective("slime"));
        Assert.False(log.IsMobActiveQuestObjective("wolf"));
        // No frame runs before the next check: completion takes effect at once and does not wait
        // in the queue.
        Commands.OnQuestComplete(["hunt"]);
        Assert.False(log.IsMobActiveQuestObjective("slime"));
    }

    [Fact]
    public void A_quest_completed_while_its_update_waits_in_the_queue_does_not_come_back()
    {
        Plain("a");
        Plain("b");
        Plain("b", text: "Later.");
        // This one frame applies only "a", so both records of "b" are still waiting when the
        // completion arrives, and neither may bring the quest back.
        host.RunFrames(1, 0.05);
        Commands.OnQuestComplete(["b"]);
        Drain();
        Assert.Equal(["a"], LogIds);
        Assert.False(log.IsQuestActive("b"));
    }

    [Fact]
    public void A_tracked_list_of_three_keeps_two_and_the_tracker_never_holds_a_quest_twice()
    {
        Plain("a");
        Plain("b");
        Plain("c");
        Commands.OnTrackedQuests(["a", "b", "c"]);
        Drain();
        // The first and the last id stay and the middle one drops out. Nothing is sent, because a
        // list that came from the server is not reported back to it.
        Assert.Equal(["a", "c"], Tracked);
        Assert.Empty(sent);

        Commands.OnTrackedQuests(["a", "c"]);
        Drain();
        Assert.Equal(["a", "c"], Tracked);
        Assert.Empty(sent);
    }

    /// <summary>
    /// The tracker has two places. With no ids, "plain" (level 2) and "other" (level 1) fill them
    /// and the level 9 kill quest is left out. The id "gone" uses up one place though nothing is
    /// shown for it, so only "plain" is added.
    /// </summary>
    [Theory]
    [InlineData("no ids: two recommended, plain steps before a higher kill step", new string[0], new[] { "plain", "other" })]
    [InlineData("an id with no entry still counts toward the list", new[] { "gone" }, new[] { "plain" })]
    [InlineData("two tracked: no room for a recommendation", new[] { "kill", "other" }, new[] { "kill", "other" })]
    public void The_tracker_takes_recommended_side_quests_only_while_it_has_room(string why, string[] ids, string[] tracked)
    {
        Kill("kill", "wolf", 0.5f, level: 9);
        Plain("plain", level: 2);
        Plain("other", level: 1);
        Commands.OnTrackedQuests([.. ids]);
        Drain();
        Assert.True(tracked.SequenceEqual(Tracked), why + ": " + string.Join(",", Tracked));
        Assert.All(sent, s => Assert.StartsWith("track:", s, StringComparison.Ordinal));
    }

    [Fact]
    public void Completing_the_only_tracked_quest_hides_the_tracker_and_reports_an_empty_list()
    {
        Plain("only");
        Commands.OnTrackedQuests(["only"]);
        Drain();
        Assert.True(log.TrackerShown);
        Commands.OnQuestComplete(["only"]);
        host.RunFrames(1);
        Assert.Empty(Tracked);
        Assert.False(log.TrackerShown);
        // The report is still sent when nothing is left to track, with no ids after the colon.
        Assert.Equal("track:", sent[^1]);
        Assert.Equal(0, log.ShownActiveQuests);
    }

    [Fact]
    public void An_update_after_the_tracked_list_puts_an_untracked_quest_first_and_pushes_out_the_lowest_side_quest()
    {
        Plain("main", main: true);
        Plain("side");
        Commands.OnTrackedQuests(["main", "side"]);
        Drain();
        Plain("new");
        Drain();
        // Unlike in the log, the main quest does not hold the first place here: the new quest goes
        // above it. It does keep its place in the tracker, while "side" is pushed out.
        Assert.Equal(["new", "main"], Tracked);
        Assert.Equal("track:new|main", sent[^1]);
    }

    [Fact]
    public void The_availability_tables_follow_the_servers_pairs_up_to_none()
    {
        Commands.OnMapQuestMarkers(["a$lumenhold", "b$lumenhold", "c$sunmeadow", "none", "d$darkwood"]);
        Assert.Equal(["a", "b"], QS_AvailableQuestByMap.GetQuestsByMap("lumenhold"));
        // Three pairs come before "none", yet the count is 2: it matches the two maps named, not
        // the three quests. The darkwood pair after "none" is not read.
        Assert.Equal(2, QS_AvailableQuestByMap.GetAvailableQuestCount());
        Assert.Empty(QS_AvailableQuestByMap.GetQuestsByMap("darkwood"));
        Assert.Equal("3 quests available!", WorldMapAvailableQuestsCounter.Text(3, countHunts: false));
        Assert.Equal("Level up to unlock\nmore hunts!", WorldMapAvailableQuestsCounter.Text(0, countHunts: true));

        // Each command replaces the whole table, so "none" alone empties it.
        Commands.OnMapQuestMarkers(["none"]);
        Assert.Equal(0, QS_AvailableQuestByMap.GetAvailableQuestCount());
        Assert.Throws<FormatException>(() => Commands.OnMapHuntMarkers(["no dollar"]));
    }

    [Fact]
    public void An_offer_shows_its_texts_and_rewards_once_each_and_accepting_sends_accept_quest()
    {
        Commands.OnQuestOffer(["wolf_pelts", " Wolf Pelts ", "Ten wolves. ", "0", "-1", "steel_ore", "steel_ore"]);
        var window = MI_QuestAcceptController.Find()!;
        host.RunFrames(1);
        Assert.True(window.IsOpen);
        Assert.Equal("New Quest!", window.Heading);
        Assert.Equal("Wolf Pelts", window.QuestTitle);
        Assert.Equal(MI_QuestAcceptController.QuestExplanation, window.RewardsInfoText);
        Assert.Equal(0, window.CoinsReward);
        Assert.Equal(["steel_ore"], window.RewardsHalfItemList);

        window.AcceptQuestButtonPressed();
        // The answer carries no quest id, so it can only refer to the offer last made.
        Assert.Equal(["accept_quest"], sent);
        Assert.False(window.IsOpen);
    }

    [Fact]
    public void Quest_progress_reads_completed_of_total_and_knows_when_all_are_done()
    {
        // The total comes first and the completed count second, the reverse of the order shown.
        Commands.OnQuestProgress(["40", "39"]);
        var progress = EngineObject.FindObjectOfType<Y4_QuestsCompleteController>(true)!;
        Assert.Equal("<size=11>Quests Completed</size>\n39 / 40", progress.QuestProgressText);
        Assert.False(Y4_QuestsCompleteController.AllQuestsComplete);
        Commands.OnQuestProgress(["40", "40"]);
        Assert.True(Y4_QuestsCompleteController.AllQuestsComplete);
    }
}
