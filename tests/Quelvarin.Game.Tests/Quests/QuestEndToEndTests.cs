using System.Collections.Concurrent;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Npc.Dialogue;
using Quelvarin.Game.Npc.Quests;
using Quelvarin.Game.Npc.Tutorial;
using Quelvarin.Game.Npc.Variables;
using Quelvarin.Game.Npc.Windows;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Population;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Session;
using Quelvarin.Game.Tests.Net;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.World.Loading;
using Quelvarin.LocalServer;
using static Quelvarin.Game.Npc.Dialogue.NPC_Chat_Controller;

namespace Quelvarin.Game.Tests.Quests;

/// <summary>
/// The headless client and the local server over an in-memory link, frame by frame, as a new player
/// goes: a new character wakes on the tutorial isle, pages through the tutorial's screens by the
/// pointer, walks into its two places, takes Tangysnout's quest in the offer window, beats three imps
/// (the tracker counting), turns the quest in for its coins, title and sword, and leaves by the portal
/// to Lumenhold; there it takes Captain Hale's goblin quest, beats the goblins of Sunmeadow and is paid.
/// </summary>
public sealed class QuestEndToEndTests : IDisposable
{
    private const int StepFrames = 900;

    private readonly AheadClock clock = new();
    private readonly GameServer server;
    private readonly ConcurrentQueue<string> heard = new();
    private readonly ClientFixture client;

    public QuestEndToEndTests()
    {
        server = new GameServer(TestServers.Settings with { TutorialMap = "tutorial_isle", PositionSaveInterval = TimeSpan.FromHours(1) }, TestServers.Key) { Dice = TestServers.NoLoot, Clock = clock };
        server.Start(0);
        server.CommandHook = (_, line) =>
        {
            heard.Enqueue(line);
            return false;
        };
        server.Accounts.Add("newcomer", AccountStore.ClientDigest("newcomer-pw"));
        client = ClientFixture.Create();
        GameSetup.Install(client.Host);
        client.ConnectInMemory(server, "newcomer", "newcomer-pw");
    }

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    [Fact]
    public void A_new_character_plays_the_tutorial_to_the_portal_then_takes_and_hands_in_captain_hales_kill_quest()
    {
        Assert.True(client.Frames(() => EngineObject.FindObjectOfType<Char_CharacterSelectionManager>()?.GetCharacterSlots() > 0, StepFrames), Log());
        var selection = EngineObject.FindObjectOfType<Char_CharacterSelectionManager>()!;
        EngineObject.FindObjectOfType<Char_ClassSelectionManager>()!.SelectWarrior();
        var creation = EngineObject.FindObjectOfType<Char_CharacterCreationManager>()!;
        creation.characterNameInputField!.Text = "Brenna";
        creation.CreateCharacter();
        Assert.True(client.Frames(() => selection.GetCurrentCharacterPreviewData()?.name == "Brenna", StepFrames), Log());
        selection.LogInWithSelectedCharacter();
        EnterPlay("tutorial_isle");

        // The tutorial starts at step 0: the interface it hides goes, and its first screen comes up.
        var variables = Y4_Server_Variables_Controller.GetInstance()!;
        var screens = EngineObject.FindObjectOfType<MI_TutorialController>(true)!;
        var tutorial = EngineObject.FindObjectOfType<Y4_Trigger_Tutorial>()!;
        Assert.True(client.Frames(() => screens.ShownTutorialScreen() == 0, StepFrames), Log());
        Assert.Equal(0, server.Variables.Get("Brenna", "TUTORIAL_STATE"));
        Assert.False(EngineObject.FindObjectsOfType<Button>(true).Single(b => b.GameObject.Name == "Map Button").GameObject.ActiveSelf);
        Assert.False(tutorial.tutorialExitPortal!.ActiveSelf);

        for (var screen = 0; screen < 3; screen++)
        {
            Continue(screens, screen);
        }

        Assert.True(client.Frames(() => variables.GetVariable("tutorial_state") == 3, StepFrames));
        Walk(32f, 21.5f);
        Assert.True(client.Frames(() => server.Variables.Get("Brenna", "TUTORIAL_STATE") == 4, StepFrames), "the walk to the signpost never ended step 3\n" + Log());
        for (var screen = 3; screen < 6; screen++)
        {
            Continue(screens, screen);
        }

        // Step 7: the arrows lead to Tangysnout, who offers the quest; the offer window takes it.
        Assert.True(client.Frames(() => tutorial.arrows_to_tangysnout!.ActiveSelf, StepFrames));
        var tangysnout = NpcNamed("Tangysnout");
        Assert.Equal("! Tangysnout", tangysnout.OverheadText());
        Talk(tangysnout, "Teach me");
        var windows = EngineObject.FindObjectOfType<QuestWindows>()!;
        Assert.True(client.Frames(() => windows.IsOfferOpen, StepFrames), "the offer never opened\n" + Log());
        Assert.Equal("New Quest!", windows.OfferHeading!.Text);
        Assert.Equal("First Steps", windows.OfferTitle!.Text);
        Assert.Contains(windows.RewardsList!.GetComponentsInChildren<Label>(), l => l.Text == "50 coins");
        Assert.Contains(windows.RewardsList!.GetComponentsInChildren<Label>(), l => l.Text == "Bronze Sword");
        Click(windows.AcceptButton!.RectTransform());
        Assert.True(client.Frames(() => server.Quests.Get("Brenna", "tutorial") != null, StepFrames), Log());
        Assert.False(windows.IsOfferOpen);
        Assert.True(client.Frames(() => server.Variables.Get("Brenna", "TUTORIAL_STATE") == 8, StepFrames), "taking the quest never ended step 7\n" + Log());
        Assert.True(client.Frames(() => windows.TrackerEntries.Any(e => e.GameObject.ActiveSelf && e.QuestId == "tutorial"), StepFrames));
        Assert.True(client.Frames(() => tutorial.arrows_to_imps!.ActiveSelf && !tutorial.arrows_to_tangysnout!.ActiveSelf, 10));

        // Step 8: through the gap into the hollow, then the last four screens.
        Walk(32f, 28.5f);
        Assert.True(client.Frames(() => server.Variables.Get("Brenna", "TUTORIAL_STATE") == 9, StepFrames), "the walk into the hollow never ended step 8\n" + Log());
        for (var screen = 6; screen < 10; screen++)
        {
            Continue(screens, screen);
        }

        Assert.True(client.Frames(() => server.Variables.Get("Brenna", "TUTORIAL_STATE") == 13, StepFrames));
        Assert.Equal(-1, screens.ShownTutorialScreen());

        // Three imps; the tracker counts each granted kill.
        var tracked = windows.TrackerEntries[0];
        Beat("imp", 3, tracked);
        Assert.Equal("Return to Tangysnout.", tracked.InformationText!.Text);
        Assert.True(client.Frames(() => tangysnout.OverheadText() == "! Tangysnout", StepFrames));

        // Back to Tangysnout: the turn-in pays and ends the tutorial, and the portal shows.
        var coinsBefore = server.Characters.Find("Brenna")!.Coins;
        Walk(32f, 28.5f);
        Walk(33f, 16f);
        Talk(tangysnout, "I beat the imps!");
        Assert.True(client.Frames(() => server.Quests.Get("Brenna", "tutorial")?.Completed == true, StepFrames), Log());
        var brenna = server.Characters.Find("Brenna")!;
        Assert.Equal(coinsBefore + 50, brenna.Coins);
        Assert.Equal(1, brenna.TitleId);
        Assert.Contains(brenna.Items, i => i.DataId == "bronze_sword");
        Assert.True(client.Frames(() => tutorial.tutorialExitPortal.ActiveSelf && variables.GetVariable("tutorial_state") == 99, StepFrames));
        Assert.True(client.Frames(() => !windows.TrackerEntries.Any(e => e.GameObject.ActiveSelf), StepFrames));
        Assert.True(EngineObject.FindObjectsOfType<Button>(true).Single(b => b.GameObject.Name == "Map Button").GameObject.ActiveSelf);

        Walk(32f, 56f);
        EnterPlay("lumenhold");

        // In Lumenhold: Captain Hale's goblins (the quest wants level 4: the server makes her so, as levels would).
        server.Characters.Update("Brenna", c => c with { Level = 4 });
        var hale = NpcNamed("Captain Hale");
        Walk(66f, 61f);
        Walk(76f, 61f);
        Walk(78f, 57f);
        Talk(hale, "Any work for me?");
        Assert.True(client.Frames(() => windows.IsOfferOpen, StepFrames), "Hale's offer never opened\n" + Log());
        Assert.Equal("The Goblin Raid", windows.OfferTitle!.Text);
        Click(windows.AcceptButton!.RectTransform());
        Assert.True(client.Frames(() => windows.TrackerEntries.Any(e => e.GameObject.ActiveSelf && e.QuestId == "goblin_raid"), StepFrames), Log());
        var log = QS_QuestLogController.Find()!;
        Assert.True(log.IsMobActiveQuestObjective("goblin"));

        // The log shows it too, opened by its key.
        client.Host.Input.SetKey(KeyCode.L, true);
        client.Host.RunFrames(1);
        client.Host.Input.SetKey(KeyCode.L, false);
        Assert.True(client.Frames(() => windows.IsLogOpen, 10));
        Assert.Contains(windows.LogEntries, e => e.GameObject.ActiveSelf && e.QuestId == "goblin_raid" && e.InformationText!.Text.StartsWith("Defeat Goblins (Lv.", StringComparison.Ordinal));
        windows.CloseQuestLog();

        // To Sunmeadow by the road's warp, six goblins, and back.
        WarpBy(64f, 119f, "sunmeadow");
        var player = LocalPlayerController.Instance!;
        player.ForcePositionAndRotation(100f, player.Transform.Position.Y, 94f, 0f);
        Beat("goblin", 6, windows.TrackerEntries.First(e => e.QuestId == "goblin_raid"));
        WarpBy(64f, 8f, "lumenhold");
        coinsBefore = server.Characters.Find("Brenna")!.Coins;
        WarpArrivalTo(78f, 57f);
        Talk(NpcNamed("Captain Hale"), "Any work for me?");
        Assert.True(client.Frames(() => server.Quests.Get("Brenna", "goblin_raid")?.Completed == true, StepFrames), Log());
        brenna = server.Characters.Find("Brenna")!;
        Assert.Equal(coinsBefore + 300, brenna.Coins);
        Assert.Contains(brenna.Items, i => i.DataId == "steel_gauntlets");
        Assert.True(client.Frames(() => !log.IsQuestActive("goblin_raid"), StepFrames));
        Assert.True(EngineObject.FindObjectOfType<QuestCompleteEffect>(true)!.Starts >= 2);
    }

    private void EnterPlay(string map)
    {
        Assert.True(client.Frames(() => client.ActiveScene == map && LocalPlayerController.Instance?.GetComponent<PositionUpdater>()?.updatingPosition == true, StepFrames * 2), Log());
        Assert.True(client.Frames(() => IN_InputController.Instance?.CanAcceptControllerInput() == true && LoadingMapScreen.Instance?.IsFullyHidden() != false, StepFrames), "the input gate never opened");
    }

    /// <summary>The shown tutorial screen is the given one; its Continue button, by the pointer.</summary>
    private void Continue(MI_TutorialController screens, int screen)
    {
        Assert.True(client.Frames(() => screens.ShownTutorialScreen() == screen, StepFrames), $"screen {screen} never came; step {Y4_Server_Variables_Controller.GetInstance()!.GetVariable("tutorial_state")}\n" + Log());
        client.Frames(() => false, 3);
        var button = screens.TutorialScreens[screen].GetComponentInChildren<Button>()!;
        Click(button.RectTransform());
        Assert.True(client.Frames(() => screens.ShownTutorialScreen() != screen, 60), $"screen {screen} stayed");
    }

    private void Walk(float x, float z)
    {
        var player = LocalPlayerController.Instance!;
        var target = new Vector3(x, player.Transform.Position.Y, z);
        var scene = client.ActiveScene;
        Assert.True(player.ExecuteAction(new LocalPlayer_OnlyMovementAction(target)));
        Assert.True(
            client.Frames(() => client.ActiveScene != scene || Vector2.Distance(new Vector2(player.Transform.Position.X, player.Transform.Position.Z), new Vector2(x, z)) < 1f, StepFrames),
            $"the walk to ({x}, {z}) ended at {player.Transform.Position} in {player.state?.GetType().Name}");
    }

    /// <summary>Greets the NPC, taps through its lines, picks the answer and taps through the answer's lines to the end.</summary>
    private void Talk(NPC_base_NPC npc, string answer)
    {
        var player = LocalPlayerController.Instance!;
        var chat = EngineObject.FindObjectOfType<NPC_Chat_Controller>(true)!;
        Assert.True(player.ExecuteAction(new LocalPlayer_SayHiToNPCAction(npc.Transform.Position, npc.GameObject, false)));
        Assert.True(client.Frames(() => chat.current_dialogue_state == DialogueMoment.introduction_section, StepFrames), $"no conversation with {npc.Name}: {chat.current_dialogue_state}, the player {player.state?.GetType().Name} at {player.Transform.Position}\n" + Log());
        for (var i = 0; i < 12 && chat.current_dialogue_state == DialogueMoment.introduction_section && chat.CurrentDialoguePool.Count > 0; i++)
        {
            client.Frames(() => !chat.chatbox!.StillWritingText(), 200);
            Click(chat.chatbox!.RectTransform());
        }

        NPC_Dialogue_Option? option = null;
        Assert.True(client.Frames(() => (option = chat.optionsContainer!.GetComponentsInChildren<NPC_Dialogue_Option>().FirstOrDefault(o => !o.GameObject.IsDestroyed && o.textField!.Text == answer)) != null, StepFrames), "no answer " + answer + "\n" + Log());
        client.Frames(() => false, 2);
        Click(option!.RectTransform());
        for (var i = 0; i < 12 && chat.current_dialogue_state != DialogueMoment.not_in_dialogue; i++)
        {
            client.Frames(() => !chat.chatbox!.StillWritingText(), 200);
            Click(chat.chatbox!.RectTransform());
        }

        Assert.True(client.Frames(() => chat.current_dialogue_state == DialogueMoment.not_in_dialogue, StepFrames), "the conversation never ended");
    }

    /// <summary>Beats that many mobs of a kind where they roam, by the client's own hits, each kill granted by the server and counted on the tracker.</summary>
    private void Beat(string kind, int count, QuestWindows.EntryView tracked)
    {
        var player = LocalPlayerController.Instance!;
        MUDPlayerStats.damage = 100000;
        for (var i = 1; i <= count; i++)
        {
            MobAdvisor_Mob? mob = null;
            Assert.True(client.Frames(() => (mob = EngineObject.FindObjectsOfType<MobAdvisor_Mob>().Find(m => m.type == kind && m.IsAlive && m.state != null)) != null, StepFrames * 3), "no " + kind + " woke");
            var at = mob!.Transform.Position;
            player.ForcePositionAndRotation(at.X, at.Y, at.Z - 1.5f, 0f);
            player.GetComponent<PositionUpdater>()!.forceSendPosition();
            var x = ((int)at.X).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(client.Frames(() => heard.Any(l => l.StartsWith("position:" + x, StringComparison.Ordinal)), StepFrames), "the place never reached the server");
            heard.Clear();

            // The frames run faster than the server's time: its clock goes on past a group's respawn.
            clock.Ahead += TimeSpan.FromSeconds(30);
            LocalPlayer_AttackResolver.Instance.ResolveAttackOnMob(mob, "attack", 1f);
            // The last kill ends the step: the tracker then sends the player back to the giver.
            var shown = i < count ? $"{i} / {count}" : "Return to ";
            Assert.True(client.Frames(() => tracked.InformationText!.Text.Contains(shown, StringComparison.Ordinal), StepFrames), $"the tracker never showed {shown}: {tracked.InformationText!.Text}\n" + Log());
        }
    }

    private void WarpBy(float x, float z, string map)
    {
        var player = LocalPlayerController.Instance!;
        player.ForcePositionAndRotation(x, player.Transform.Position.Y, z, 0f);
        player.GetComponent<PositionUpdater>()!.forceSendPosition();
        client.Frames(() => false, 10);
        var warp = EngineObject.FindObjectsOfType<Quelvarin.Game.World.Travel.WarpIntermap>().OrderBy(w => Vector3.Distance(w.Transform.Position, player.Transform.Position)).First();
        Walk(warp.Transform.Position.X, warp.Transform.Position.Z);
        EnterPlay(map);
    }

    /// <summary>From the square's north side, past the stalls, to a place by the guardhouse.</summary>
    private void WarpArrivalTo(float x, float z)
    {
        Walk(64f, 100f);
        Walk(76f, 61f);
        Walk(x, z);
    }

    private static NPC_base_NPC NpcNamed(string name) => EngineObject.FindObjectsOfType<NPC_base_NPC>().Single(n => n.Name == name);

    /// <summary>A press and a release of the left button at the middle of a rectangle on the screen.</summary>
    private void Click(RectTransform rect)
    {
        var r = RectTransformUtility.ScreenRect(rect);
        client.Host.Input.SetMousePosition(new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f)));
        client.Host.RunFrames(1);
        client.Host.Input.SetMouseButton(0, true);
        client.Host.RunFrames(1);
        client.Host.Input.SetMouseButton(0, false);
        client.Host.RunFrames(1);
    }

    /// <summary>The system's time, put forward by the test.</summary>
    private sealed class AheadClock : TimeProvider
    {
        public TimeSpan Ahead { get; set; }

        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Ahead;
    }

    private string Log() => string.Join('\n', client.Log.Messages.TakeLast(60));
}
