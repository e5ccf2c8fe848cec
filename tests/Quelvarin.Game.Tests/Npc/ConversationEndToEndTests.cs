/*
 * Runs whole conversations through the real client and server and checks both ends after each
 * step. EnterLumenhold brings a client from sign-in to a character in the world that accepts
 * input; the tests then drive it through actions, keys and pointer clicks. Waiting is done by
 * running frames until a condition holds, and what reached the server is read from its session's
 * received lines, its live state and the database file. Both servers in the first test open the
 * same file, which is how the restart is played out.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Npc.Dialogue;
using Quelvarin.Game.Npc.Variables;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Session;
using Quelvarin.Game.Tests.LocalServer;
using Quelvarin.Game.Tests.Net;
using Quelvarin.Game.Ui.Notices;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.World.Loading;
using Quelvarin.LocalServer;
using static Quelvarin.Game.Npc.Dialogue.NPC_Chat_Controller;

using Quelvarin.Game.Tests.World;
namespace Quelvarin.Game.Tests.Npc;

/// <summary>
/// The headless client and the local server, over an in-memory link, frame by frame: a character walks
/// up to Mara in Lumenhold, talks to her by the interaction key, taps through her lines and picks an
/// answer with the pointer; the variable her greeting sets reaches the server's database, comes back
/// after a new sign-in, and opens her other branch.
/// </summary>
public sealed class ConversationEndToEndTests : IDisposable
{
    /// <summary>
    /// The limit in frames for one wait. A wait ends as soon as its condition holds, so a high
    /// limit costs time only when a step fails.
    /// </summary>
    private const int StepFrames = 900;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has its own database,
    /// while two calls of Start within one test share it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quelvarin-dialogue-").FullName;

    private string DataFile => Path.Combine(folder, "server.db");

    /// <summary>
    /// Stops no data from earlier in the same test: the second call reopens the file the first one
    /// filled. Periodic position saves are put an hour apart, which keeps them out of a test's run.
    /// </summary>
    private LocalServerHost Start() => LocalServerHost.Start(new LocalServerOptions
    {
        Settings = TestServers.Settings with { PositionSaveInterval = TimeSpan.FromHours(1) },
        DataFile = DataFile,
        KeepRecords = true,
    });

    /// <summary>
    /// Runs after the test method has ended, when its using scopes have already closed the server
    /// and with it the database file in this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_character_talks_to_mara_picks_an_answer_and_the_variable_her_greeting_sets_is_stored_and_comes_back()
    {
        // The braces matter: the client and then this server are disposed at their end, before the
        // second server opens the same data file.
        using (var host = Start())
        {
            using var client = EnterLumenhold(host, create: true);
            var player = LocalPlayerController.Instance!;
            var mara = NpcNamed("Mara");
            Assert.Equal("mara", mara.dialogue_id);

            // Walk near her; the search marks her and the tooltip offers to talk.
            var near = mara.Transform.Position + new Vector3(0f, 0f, -3.2f);
            // The goal is 3.2 units from Mara, near enough to be marked but with a distance left
            // for the interaction to walk.
            Assert.True(player.ExecuteAction(new LocalPlayer_OnlyMovementAction(near)));
            Assert.True(client.Frames(() => player.interactionDetector!.decalTarget == mara.GameObject, StepFrames), $"Mara was never marked; the player stands at {player.Transform.Position}");
            var tooltip = EngineObject.FindObjectOfType<UI_Interaction_Tooltip_Controller>()!;
            Assert.Equal("Talk to Mara", tooltip.mobileActionText!.Text);

            // The interaction key: the player walks up, greets her, and the server opens her first branch.
            client.Host.Input.SetKey(MUDConstants.INTERACTION_BUTTON, true);
            // The key is held for exactly one frame, so the client sees a single press and then a
            // release.
            client.Host.RunFrames(1);
            client.Host.Input.SetKey(MUDConstants.INTERACTION_BUTTON, false);
            var chat = EngineObject.FindObjectOfType<NPC_Chat_Controller>(true)!;
            Assert.True(client.Frames(() => chat.current_dialogue_state == DialogueMoment.introduction_section, StepFrames), Log(client));
            // The session is kept in a variable because its received lines are checked again after
            // later steps.
            var session = host.Game.Sessions.Single(s => s.CharacterName == "Aldric");
            // The client asks the server for the dialogue by the NPC's dialogue id, not by the
            // displayed name.
            Assert.Contains("dialogue:mara", session.ReceivedLines);
            Assert.True(client.Frames(() => player.state is LocalPlayer_TalkToNPCState, 10));
            // The blank at the end belongs to the displayed text and the comparison is exact, so
            // it has to stay in the expectation.
            Assert.Equal("Welcome to Lumenhold, traveller. I'm Mara. ", chat.chatbox!.TextToDisplay);

            // Taps on the text box, by the pointer, until the answers come.
            for (var i = 0; i < 12 && chat.current_dialogue_state == DialogueMoment.introduction_section; i++)
            {
                client.Frames(() => !chat.chatbox.StillWritingText(), 200);
                Click(client, chat.chatbox.RectTransform());
            }

            Assert.Equal("What can I do for you, Aldric? ", chat.chatbox.TextToDisplay);
            Assert.True(client.Frames(() => Answers(chat).Count == 4, StepFrames));
            // The variable is followed through three places: the line the client sent, the
            // server's live value and the row in the database file. A failure thus shows at which
            // stage it was lost.
            Assert.Contains("setvar:MET_MARA|1", session.ReceivedLines);
            Assert.Equal(1, host.Game.Variables.Get("Aldric", "MET_MARA"));
            Assert.Equal(1L, StoredVariable("Aldric", "MET_MARA"));

            // "Who else is in town?" by the pointer, then through its lines; its variable goes with the end.
            var town = Answers(chat).Single(a => a.textField!.Text == "Who else is in town?");
            client.Frames(() => true, 2);
            // A click runs three frames, which is enough for the conversation to have moved to its
            // closing part by the next assertion.
            Click(client, town.RectTransform());
            Assert.Equal(DialogueMoment.extroduction_section, chat.current_dialogue_state);
            for (var i = 0; i < 12 && chat.current_dialogue_state != DialogueMoment.not_in_dialogue; i++)
            {
                client.Frames(() => !chat.chatbox.StillWritingText(), 200);
                Click(client, chat.chatbox.RectTransform());
            }

            Assert.Equal(DialogueMoment.not_in_dialogue, chat.current_dialogue_state);
            Assert.True(client.Frames(() => player.state is LocalPlayer_IdleState, StepFrames));
            // The second variable is waited for because it is sent with the end of the
            // conversation, unlike MET_MARA, which is there once the answers show.
            Assert.True(client.Frames(() => session.ReceivedLines.Contains("setvar:ASKED_MARA_ABOUT_TOWN|1"), 60));
            // This answer only talks. The other test covers an answer that asks the server to
            // perform a function.
            Assert.DoesNotContain(session.ReceivedLines, l => l.StartsWith("dialogue_function:", StringComparison.Ordinal));
            client.Connector.logout(true);
            client.Frames(() => client.ActiveScene == "LoginMenu", StepFrames);
        }

        // A restart: the variables are in the database, come with the world, and Mara greets her acquaintance.
        using (var host = Start())
        {
            // Read before any client connects, so the value can only have come from the database.
            Assert.Equal(1, host.Game.Variables.Get("Aldric", "MET_MARA"));
            // No account or character is created this time; both must have survived the restart as
            // well.
            using var client = EnterLumenhold(host, create: false);
            var vars = Y4_Server_Variables_Controller.GetInstance()!;
            // The variables arrive from the server separately from entering the world, so reading
            // them earlier could find nothing.
            Assert.True(client.Frames(() => vars.Ready(), StepFrames));
            // The name is in lower case here although it was stored as MET_MARA, so the client's
            // lookup must not depend on case.
            Assert.Equal(1, vars.GetVariable("met_mara"));

            var player = LocalPlayerController.Instance!;
            var mara = NpcNamed("Mara");
            // Starts the conversation by its action, skipping the walk and the key that the first
            // half has already covered.
            Assert.True(player.ExecuteAction(new LocalPlayer_SayHiToNPCAction(mara.Transform.Position, mara.GameObject, false)));
            var chat = EngineObject.FindObjectOfType<NPC_Chat_Controller>(true)!;
            Assert.True(client.Frames(() => chat.current_dialogue_state == DialogueMoment.introduction_section, StepFrames), Log(client));
            Assert.Equal("Back again, Aldric? Your things are safe with me. ", chat.chatbox!.TextToDisplay);
            // Three answers instead of the earlier four, and the question about the town is gone,
            // which shows that the branch depends on the stored variables.
            Assert.True(client.Frames(() => Answers(chat).Count == 3, StepFrames));
            Assert.DoesNotContain("Who else is in town?", Answers(chat).Select(a => a.textField!.Text));
        }
    }

    [Fact]
    public void Sellas_change_of_look_opens_the_recustomisation_and_the_new_look_is_stored_and_worn()
    {
        using var host = Start();
        // The watcher is a second player without a game client. It stays in the world to record
        // what the server tells others about Aldric.
        host.Game.Accounts.Add("watcher", AccountStore.ClientDigest("watcher-pw"));
        using var watcher = ProtocolClient.SignIn(host.Game, "watcher", "watcher-pw");
        watcher.Create("Wren");
        watcher.Play("Wren");
        using var client = EnterLumenhold(host, create: true);
        // The client signs in again later without the test entering anything, so the account's
        // password has to be in place before the conversation asks for the change.
        MUDConstants.last_used_password = "talker-pw";
        // Taken before anything changes; the later checks compare against it to prove that the
        // look opened unchanged and was then altered.
        var before = host.Game.Characters.Find("Aldric")!.Look.BaseAppearance();
        var player = LocalPlayerController.Instance!;
        var sella = NpcNamed("Sella");
        Assert.True(player.ExecuteAction(new LocalPlayer_SayHiToNPCAction(sella.Transform.Position, sella.GameObject, false)));
        var chat = EngineObject.FindObjectOfType<NPC_Chat_Controller>(true)!;
        Assert.True(client.Frames(() => chat.current_dialogue_state == DialogueMoment.introduction_section, StepFrames), Log(client));
        // Holds on to the first session. After the new sign-in there is another one, and the close
        // reason below belongs to this one.
        var session = host.Game.Sessions.Single(s => s.CharacterName == "Aldric");
        TapThrough(client, chat, DialogueMoment.introduction_section);
        Assert.True(client.Frames(() => Answers(chat).Count == 2, StepFrames));
        var change = Answers(chat).Single(a => a.textField!.Text == "I'd like a new look");
        client.Frames(() => true, 2);
        Click(client, change.RectTransform());
        TapThrough(client, chat, DialogueMoment.extroduction_section);

        // The function is served: the client leaves play, signs in again and the look opens for change.
        Assert.True(client.Frames(() => session.ReceivedLines.Contains("dialogue_function:change_appearance"), 60));
        // The session ends with the same reason as a normal logout, so the client left in an
        // orderly way and the link was not lost.
        Assert.True(client.Frames(() => session.CloseReason == "disc", StepFrames), Log(client));
        var customization = EngineObject.FindObjectOfType<Screens.Characters.AccountCreation_CharacterCustomizationManager>(true);
        // The manager is looked up again on each check because the scene changes during the wait.
        // The lambda assigns the outer variable, so after the wait it holds the instance that is
        // in the right mode.
        Assert.True(client.Frames(() => client.ActiveScene == Screens.Characters.CharacterSelectionScene.Name && (customization = EngineObject.FindObjectOfType<Screens.Characters.AccountCreation_CharacterCustomizationManager>(true)) != null && customization.mode == Screens.Characters.AccountCreation_CharacterCustomizationManager.CustomizationMode.Recustomization, StepFrames), Log(client));
        // The screen must open with the look the character already wears, not with a default one.
        Assert.Equal(before, host.Game.Content.Looks.Parse(customization!.GetCurrentBaseAppearanceString())!.BaseAppearance());
        customization.PressedSkinToneButton();
        // Kept before confirming, so the stored look can be compared with exactly what was on the
        // screen.
        var chosen = customization.GetCurrentBaseAppearanceString();
        customization.ConfirmAppearance();
        var selection = EngineObject.FindObjectOfType<Screens.Characters.Char_CharacterSelectionManager>()!;
        // The comparison with false makes a missing preview count as not ready; only a preview
        // with a different look ends the wait.
        Assert.True(client.Frames(() => selection.GetCurrentCharacterPreviewData()?.unparsedBaseAppearance.SequenceEqual(before) == false, StepFrames), Log(client));
        var stored = host.Game.Characters.Find("Aldric")!;
        Assert.Equal(host.Game.Content.Looks.Parse(chosen), stored.Look);
        Assert.NotEqual(before, stored.Look.BaseAppearance());

        // Back in play, the puppet wears the new skin tone.
        watcher.Pending();
        // The call just above empties the watcher's queue, so the puppet line read later comes
        // from this entry into the world and not from the first one.
        selection.LogInWithSelectedCharacter();
        Assert.True(client.Frames(() => EndToEndSupport.InWorld(client, "lumenhold"), StepFrames), Log(client));
        // Last picks the newest description if several arrived. After the split, index 0 holds the
        // name and index 2 the skin tone, which is index 1 of the full appearance.
        var seen = watcher.Pending().Last(l => l.StartsWith("puppet:Aldric|", StringComparison.Ordinal)).Split('|');
        Assert.Equal(stored.Look.FullAppearance()[1], seen[2]);
        Assert.NotEqual(before[1], seen[2]);
        var puppet = LocalPlayerController.Instance!.GetComponentInChildren<Puppets.PuppetEquipmentManager>()!;
        // The line reaches the watcher and the client's own puppet by different routes, so the
        // puppet is checked separately and given time to be dressed.
        Assert.True(client.Frames(() => puppet.skin_tone == int.Parse(stored.Look.FullAppearance()[1], MUDUtils.Culture), StepFrames), $"skin tone {puppet.skin_tone}");
    }

    /// <summary>Taps the text box by the pointer while the conversation stays in one moment.</summary>
    private static void TapThrough(ClientFixture client, NPC_Chat_Controller chat, DialogueMoment moment)
    {
        // Returns quietly after twelve taps even if the moment has not changed, so callers have to
        // check the outcome themselves.
        for (var i = 0; i < 12 && chat.current_dialogue_state == moment; i++)
        {
            client.Frames(() => !chat.chatbox!.StillWritingText(), 200);
            Click(client, chat.chatbox!.RectTransform());
        }
    }

    private static ClientFixture EnterLumenhold(LocalServerHost host, bool create) => EnterLumenhold(host.Game, create);

    /// <summary>
    /// Leads a new client through connecting, choosing or creating Aldric, and entering Lumenhold.
    /// With create set it also adds the account and the character, so a second call on the same
    /// database passes false. The caller owns the returned client and disposes it.
    /// </summary>
    private static ClientFixture EnterLumenhold(GameServer game, bool create)
    {
        var client = ClientFixture.Create();
        // The game is installed in the host before connecting, since the scenes waited for below
        // belong to it.
        GameSetup.Install(client.Host);
        if (create)
        {
            game.Accounts.Add("talker", AccountStore.ClientDigest("talker-pw"));
        }

        client.ConnectInMemory(game, "talker", "talker-pw");
        // While the manager does not exist the comparison with null is false, so the wait goes on
        // until the scene is active and has slots.
        Assert.True(client.Frames(() => client.ActiveScene == Screens.Characters.CharacterSelectionScene.Name && EngineObject.FindObjectOfType<Screens.Characters.Char_CharacterSelectionManager>()?.GetCharacterSlots() > 0, StepFrames), Log(client));
        var selection = EngineObject.FindObjectOfType<Screens.Characters.Char_CharacterSelectionManager>()!;
        if (create)
        {
            // The class is chosen before the name is entered and the character created.
            EngineObject.FindObjectOfType<Screens.Characters.Char_ClassSelectionManager>()!.SelectWarrior();
            var creation = EngineObject.FindObjectOfType<Screens.Characters.Char_CharacterCreationManager>()!;
            creation.characterNameInputField!.Text = "Aldric";
            creation.CreateCharacter();
        }

        // Serves both paths: a new character has to come back from the server first, and an
        // existing one has to be loaded into the preview.
        Assert.True(client.Frames(() => selection.GetCurrentCharacterPreviewData()?.name == "Aldric", StepFrames), Log(client));
        selection.LogInWithSelectedCharacter();
        Assert.True(client.Frames(() => EndToEndSupport.InWorld(client, "lumenhold"), StepFrames), Log(client));
        // Being in the world is not enough, as keys and clicks sent before the gate opens could be
        // lost. The input controller must exist and accept input, while a missing loading screen
        // counts as hidden.
        Assert.True(client.Frames(() => IN_InputController.Instance?.CanAcceptControllerInput() == true && LoadingMapScreen.Instance?.IsFullyHidden() != false, StepFrames), "the input gate never opened");
        return client;
    }

    /// <summary>
    /// Throws if the name is missing or used twice, so a test cannot go on with the wrong
    /// character.
    /// </summary>
    private static NPC_base_NPC NpcNamed(string name) => EngineObject.FindObjectsOfType<NPC_base_NPC>().Single(n => n.Name == name);

    /// <summary>
    /// Destroyed options are left out because they can still be found under the container after the
    /// list is rebuilt, which would spoil the counts.
    /// </summary>
    private static List<NPC_Dialogue_Option> Answers(NPC_Chat_Controller chat) =>
        chat.optionsContainer!.GetComponentsInChildren<NPC_Dialogue_Option>().Where(o => !o.GameObject.IsDestroyed).ToList();

    /// <summary>A press and a release of the left button at the middle of a rectangle on the screen.</summary>
    private static void Click(ClientFixture client, RectTransform rect)
    {
        var r = RectTransformUtility.ScreenRect(rect);
        var at = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        // The pointer is moved one frame ahead of the press, and press and release get a frame
        // each, so the interface sees three separate steps. Each click therefore advances the game
        // by three frames.
        client.Host.Input.SetMousePosition(at);
        client.Host.RunFrames(1);
        client.Host.Input.SetMouseButton(0, true);
        client.Host.RunFrames(1);
        client.Host.Input.SetMouseButton(0, false);
        client.Host.RunFrames(1);
    }

    /// <summary>
    /// Reads the file directly, past the server's memory. A missing row gives null, so the
    /// comparison with 1 fails instead of throwing here.
    /// </summary>
    private long? StoredVariable(string character, string name) =>
        DatabaseFiles.Scalar(DataFile, $"SELECT v.value FROM character_variables v JOIN characters c ON c.id = v.character_id WHERE c.name = '{character}' AND v.name = '{name}'") as long?;

    /// <summary>
    /// Only the last 60 messages are kept, enough to show what led up to a failed wait without
    /// flooding the test output.
    /// </summary>
    private static string Log(ClientFixture client) => string.Join('\n', client.Log.Messages.TakeLast(60));
}
