/*
 * Feeds server messages to the quest handlers in a headless host and checks what the quest windows
 * show and what they send back. The constructor builds the canvas, the quest services and the
 * windows; tests then call Commands with a message's fields, run some frames so that the windows
 * catch up, and read the views. Outgoing messages land in one list instead of a connection. The
 * tests of the older windows build their own canvas and use the same host and list.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Npc.Quests;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Tests.Quests;

/// <summary>
/// What the quest windows draw of the log, the tracker and the offer, in a headless host; and the older
/// offer window and quest list.
/// </summary>
public sealed class QuestWindowsDrawingTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the host exists before any game
    /// object is made. The test framework creates a new instance per test, which gives each its own
    /// host and an empty list.
    /// </summary>
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());
    private readonly List<string> sent = new();
    private readonly QuestWindows windows;

    /// <summary>
    /// The controllers and the windows can be found only after NpcServices.Create has made them.
    /// Both controllers get the same recorder, so one list shows everything they send, in order.
    /// </summary>
    public QuestWindowsDrawingTests()
    {
        var canvas = UiShell.MainCanvas().Transform;
        var hud = UiKit.Fill(canvas, "HUD").Transform;
        NpcServices.Create(new GameObject("Controllers").Transform, canvas, null, new NpcServices.QuestInterface(canvas, hud, null));
        QS_QuestLogController.Find()!.SendToServer = sent.Add;
        MI_QuestAcceptController.Find()!.SendToServer = sent.Add;
        windows = EngineObject.FindObjectOfType<QuestWindows>()!;
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up at each use from the current handlers; it relies on the constructor having
    /// installed the quest services.
    /// </summary>
    private static IQuestCommands Commands => ServerCommandHandlers.Current.Quests.Current!;

    /// <summary>
    /// Twelve frames of 0.05 give 0.6 seconds of game time for several messages to reach the
    /// windows.
    /// </summary>
    private void Drain() => host.RunFrames(12, 0.05);

    /// <summary>
    /// Views can stay in the list while inactive, so the tests count and index only those that are
    /// showing.
    /// </summary>
    private static List<QuestWindows.EntryView> Shown(List<QuestWindows.EntryView> views) => views.Where(v => v.GameObject.ActiveSelf).ToList();

    [Fact]
    public void The_log_and_the_tracker_draw_their_entries_and_the_tracker_collapses_and_expands()
    {
        Assert.True(windows.NoActiveQuestsObject!.ActiveSelf);
        // The progress form carries a share and a text, here 3 / 6 = 0.5, and draws a bar. The
        // plain form on the next line has neither, so its entry must show no bar.
        Commands.OnPercentageQuestLog(["True", "goblin_raid", "True", "The Goblin Raid", "4", "goblin", "0.5", "Defeat <name[s]>: 3 / 6"]);
        Commands.OnQuestLog(["True", "wolf_pelts", "False", "Pelts", "6", "Bring ten pelts."]);
        Commands.OnTrackedQuests(["goblin_raid"]);
        Drain();

        var log = Shown(windows.LogEntries);
        Assert.Equal(["goblin_raid", "wolf_pelts"], log.Select(e => e.QuestId));
        Assert.Equal("<color=cyan>The Goblin Raid</color>", log[0].TitleText!.Text);
        Assert.Equal("(Level 4)", log[0].LevelText!.Text);
        Assert.True(log[0].ProgressBar!.ActiveSelf);
        Assert.Equal(0.5f, log[0].Slider!.Value, 3);
        Assert.False(log[1].ProgressBar!.ActiveSelf);
        Assert.True(log[1].UpdatedMarker!.ActiveSelf);
        Assert.Equal("2 active quests", windows.ActiveQuestsText!.Text);
        Assert.False(windows.NoActiveQuestsObject.ActiveSelf);
        Assert.True(windows.NewIndicator!.ActiveSelf);
        // Only goblin_raid was named as tracked, yet both quests are expected here, so the tracker
        // is not limited to that list.
        Assert.Equal(["goblin_raid", "wolf_pelts"], Shown(windows.TrackerEntries).Select(e => e.QuestId));

        // The log's button hides the "new" dot; closing the log clears the "updated" marks.
        windows.ToggleQuestLog();
        host.RunFrames(1);
        Assert.True(windows.IsLogOpen);
        Assert.False(windows.NewIndicator.ActiveSelf);
        windows.ToggleQuestLog();
        host.RunFrames(1);
        Assert.False(windows.IsLogOpen);
        Assert.False(Shown(windows.LogEntries)[1].UpdatedMarker!.ActiveSelf);

        windows.ContractTrackedQuestLogButton!.GetComponent<Button>()!.OnClick.Invoke();
        host.RunFrames(1);
        Assert.False(windows.TrackedQuestLogArea!.ActiveSelf);
        Assert.True(windows.ExpandTrackedQuestLogButton!.ActiveSelf);
        windows.ExpandTrackedQuestLogButton.GetComponent<Button>()!.OnClick.Invoke();
        host.RunFrames(1);
        Assert.True(windows.TrackedQuestLogArea.ActiveSelf);

        // With the last quest gone the tracker's background and its expand button must both
        // disappear, or an empty tracker could still be opened.
        Commands.OnQuestComplete(["goblin_raid"]);
        Commands.OnQuestComplete(["wolf_pelts"]);
        host.RunFrames(2);
        Assert.Empty(Shown(windows.LogEntries));
        Assert.False(windows.QuestTrackerBackground!.ActiveSelf);
        Assert.False(windows.ExpandTrackedQuestLogButton.ActiveSelf);
        Assert.True(windows.NoActiveQuestsObject.ActiveSelf);
    }

    /// <summary>
    /// The fields are id, title, brief, coins, a fifth value that is -1 in both cases, then any
    /// number of reward ids. In the second case 300 coins and three ids give three rows, because
    /// the repeated steel_ore is listed once; in the first, 0 coins and no ids give none.
    /// </summary>
    [Theory]
    [InlineData(new[] { "slime_trouble", "Wolves", "  Ten wolves.  ", "0", "-1" }, "New Hunt!", "Accept Hunt", new string[0])]
    [InlineData(new[] { "goblin_raid", "Raid", "Six goblins.", "300", "-1", "steel_ore", "steel_ore", "bronze_sword" }, "New Quest!", "Accept Quest", new[] { "300 coins", "Steel Ore", "Bronze Sword" })]
    public void An_offer_shows_its_kind_texts_and_one_row_per_reward(string[] fields, string heading, string button, string[] rows)
    {
        // A hunt is an id the server named among the hunts.
        Commands.OnMapHuntMarkers(["slime_trouble$sunmeadow"]);
        // Sent after the hunt markers, since the heading depends on whether the id is already
        // known as a hunt; goblin_raid was not named there and is shown as a quest.
        Commands.OnQuestOffer([.. fields]);
        host.RunFrames(2);
        Assert.True(windows.IsOfferOpen);
        Assert.Equal(heading, windows.OfferHeading!.Text);
        Assert.Equal(button, windows.OfferButtonLabel!.Text);
        Assert.Equal(fields[2].Trim(), windows.OfferBrief!.Text);
        // Labels of destroyed rows can still be found below the list, so they are skipped; "Name"
        // picks the one label per row that holds the reward's text.
        Assert.Equal(rows, windows.RewardsList!.GetComponentsInChildren<Label>().Where(l => !l.GameObject.IsDestroyed && l.GameObject.Name == "Name").Select(l => l.Text));
        Assert.Equal(rows.Length == 0, windows.NoRewards!.GameObject.ActiveSelf);

        windows.AcceptButton!.OnClick.Invoke();
        host.RunFrames(1);
        Assert.Equal(["accept_quest"], sent);
        Assert.False(windows.IsOfferOpen);
    }

    /// <summary>
    /// Closing is not an answer: the recorder stays empty, so the server hears nothing of it.
    /// </summary>
    [Fact]
    public void The_offers_close_button_closes_it_and_sends_nothing()
    {
        Commands.OnQuestOffer(["goblin_raid", "Raid", "Six goblins.", "300", "-1"]);
        host.RunFrames(2);
        windows.QuestAcceptMenu!.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Close").OnClick.Invoke();
        host.RunFrames(1);
        Assert.False(windows.IsOfferOpen);
        Assert.Empty(sent);
    }

    /// <summary>
    /// Showing the offer hides the general interface, and answering brings it back only while the
    /// offer is still the one hiding it. The first half cancels as the hider; the second accepts
    /// after another window has taken that role.
    /// </summary>
    [Fact]
    public void The_older_offer_answers_yes_or_no_and_gives_the_interface_back_only_as_its_hider()
    {
        var canvas = UiShell.MainCanvas("Older").Transform;
        var general = UiKit.Fill(canvas, "General").GameObject.AddComponent<UI_General_UI_Controller>();
        general.generalUIContainer = UiKit.Fill(general.Transform, "Container").GameObject;
        var offer = OlderQuestWindows.OfferWindow(canvas);
        offer.generalInterface = general;
        offer.SendToServer = sent.Add;
        offer.SetCoinReward(0);
        Assert.False(offer.coinArea!.ActiveSelf);
        offer.SetCoinReward(300);
        Assert.Equal("x 300", offer.coinText!.Text);
        offer.AddReward("steel_ore");
        offer.ShowQuestAcceptWindow();
        // Runs 30 × 0.05 = 1.5 seconds, so the check comes after the window has had time to open.
        host.RunFrames(30, 0.05);
        Assert.True(offer.IsOpen);
        Assert.False(general.IsGeneralUIVisible());

        // Cancelling also empties the reward list, so steel_ore does not carry over into the next
        // offer.
        offer.CancelQuest();
        Assert.Equal(["accept_quest:n"], sent);
        Assert.False(offer.IsOpen);
        Assert.Empty(offer.rewards);
        Assert.True(general.IsGeneralUIVisible());

        // Another window hides the interface: the offer's answer does not show it again.
        var other = new GameObject("Other").AddComponent<UI_Overlay>();
        offer.ShowQuestAcceptWindow();
        general.HideGeneralUI(other);
        offer.AcceptQuest();
        Assert.Equal(["accept_quest:n", "accept_quest:y"], sent);
        Assert.False(general.IsGeneralUIVisible());
    }

    /// <summary>
    /// An entry is name, status and start text, split at "$". Status 2 is green and completed, 1 is
    /// orange and in progress, 0 is grey and shows the start text, and -1 is white with no message
    /// even when a text is given. An empty name makes a spacer.
    /// </summary>
    [Theory]
    [InlineData("Raid$2$Talk to Hale.", "Raid", 0f, 1f, 0f, "<color=#FF6600>Raid:</color> You have already completed this quest.")]
    [InlineData("Raid$1$Talk to Hale.", "Raid", 1f, 235f / 255f, 4f / 255f, "<color=#FF6600>Raid:</color> This quest is already in progress.")]
    [InlineData("Raid$0$Talk to Hale.", "Raid", 176f / 255f, 176f / 255f, 176f / 255f, "<color=#FF6600>Raid:</color> Talk to Hale.")]
    [InlineData("Raid$-1$Talk to Hale.", "Raid", 1f, 1f, 1f, "")]
    [InlineData("$-1$", "", 1f, 1f, 1f, "")]
    public void An_older_quest_lists_entry_takes_its_statuss_colour_and_start_text(string entry, string name, float r, float g, float b, string message)
    {
        var list = OlderQuestWindows.ListPanel(UiShell.MainCanvas("Older").Transform);
        list.ParseQuestList([entry]);
        var button = Assert.Single(list.Buttons);
        Assert.Equal(name, button.label!.Text);
        Assert.Equal(new Color(r, g, b, 1f), button.label.Color);
        Assert.Equal(message, button.onPressMessage);
        // Hovering is enabled only where there is a message to show.
        Assert.Equal(message.Length > 0, button.HoverEnabled);
        Assert.Equal(name.Length == 0 ? QuestListButton.SpacerHeight : 28f, button.GetComponent<LayoutElement>()!.PreferredHeight);
    }
}
