/*
 * Plays one long social scenario through the real client and the in-memory server. EnterLumenhold
 * brings Aldric from sign-in into the world, while Bravo is a bare protocol session that sends its
 * lines by hand. Each step acts through a pointer click or a line from Bravo, then runs frames
 * until the client shows the effect, and often checks the lines the server received from Aldric.
 * The steps build on each other: the friend row, the avatar and the open session are reused to the
 * end, so their order matters.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Npc.Social;
using Quelvarin.Game.Npc.Titles;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Tests.LocalServer;
using Quelvarin.Game.Tests.Net;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.World.Loading;
using Quelvarin.LocalServer;

using Quelvarin.Game.Tests.World;
namespace Quelvarin.Game.Tests.Npc;

/// <summary>
/// The headless client (Aldric) and a second session (Bravo) on the local server, over in-memory
/// links, frame by frame, with the pointer: Aldric befriends Bravo in the friends window and sees it
/// come online and go offline, ignores it from the social window of a tap on its figure and stops
/// seeing its chat, and wears an epithet from the epithets menu that Bravo's session sees; the epithet
/// Bravo wears shows over its head on Aldric's screen.
/// </summary>
public sealed class SocialEndToEndTests
{
    /// <summary>
    /// Upper limit of frames for a single wait. A wait ends as soon as its condition holds, so a
    /// high limit costs time only when a step fails.
    /// </summary>
    private const int StepFrames = 900;

    [Fact]
    public void Befriend_see_online_and_offline_ignore_from_a_tap_and_wear_an_epithet_the_other_session_sees()
    {
        using var server = TestServers.InMemory();
        server.Accounts.Add("bravo", AccountStore.ClientDigest("bravo-pw"));
        // This session only creates the character and leaves again, so that Bravo exists on the
        // server but is offline when Aldric befriends it.
        using (var first = ProtocolClient.SignIn(server, "bravo", "bravo-pw"))
        {
            first.Create("Bravo");
            first.Send("disc");
        }

        using var client = EnterLumenhold(server);
        // The server's side of Aldric's link; its ReceivedLines show what the client really sent,
        // apart from what its windows display.
        var aldric = server.Sessions.Single(s => s.CharacterName == "Aldric" && s.IsOpen);

        // The friends window from its button; a name with blanks and capitals, then one that is no name.
        Click(client, Named<Button>(SocialWindows.FriendsButtonName).RectTransform());
        var friends = MI_FriendListController.GetInstance()!;
        Assert.True(friends.IsOpen);
        Click(client, Child<Button>(friends.FriendListRightSideArea!, "Add").RectTransform());
        Assert.True(friends.AddFriendMenu!.ActiveSelf);
        // The bar is no part of a character's name, so the client must refuse the input itself and
        // send no pfa line.
        friends.AddFriendInput!.Text = "bad|name";
        Click(client, Child<Button>(friends.AddFriendMenu, "OK").RectTransform());
        Assert.DoesNotContain(aldric.ReceivedLines, l => l.StartsWith("pfa:", StringComparison.Ordinal));
        Assert.Equal(MI_FriendListController.InvalidNameMessage, MessageText());
        CloseMessage(client);

        Click(client, Child<Button>(friends.FriendListRightSideArea!, "Add").RectTransform());
        // The blanks are trimmed and the capitals lowered before sending, giving pfa:bravo. The
        // list is keyed by the lower-case name too, while the row shows Bravo.
        friends.AddFriendInput.Text = "  BRAVO ";
        Click(client, Child<Button>(friends.AddFriendMenu, "OK").RectTransform());
        Assert.Contains("pfa:bravo", aldric.ReceivedLines);
        // The row appears only after the server has answered, so it needs a wait, unlike the sent
        // line, which has already arrived within the frames of the click.
        Assert.True(client.Frames(() => friends.FriendInList("bravo"), StepFrames));
        var entry = friends.FriendsInList!["bravo"];
        Assert.False(entry.IsFriendOnline);
        Assert.Equal("Bravo", entry.NameText!.Text);
        Assert.Equal(MI_FriendListEntry.OfflineColour, entry.NameText.Color);
        Assert.Equal("1 Friend", friends.FriendsCounterText!.Text);

        // Bravo comes online: the row turns white and the button counts one online.
        using var bravo = ProtocolClient.SignIn(server, "bravo", "bravo-pw");
        bravo.Play("Bravo");
        // Both conditions are needed: the row for the counters checked next, and the figure in the
        // world for the later tap.
        Assert.True(client.Frames(() => entry.IsFriendOnline && OtherPlayersManager.Instance?.HasPlayerOfName("Bravo") == true, StepFrames));
        Assert.Equal("1 Friend, <color=#0F0>1 Online</color>", friends.FriendsCounterText.Text);
        Assert.Equal("1", friends.ButtonCounterText!.Text);
        friends.CloseFriendList();

        bravo.Send("say:hello Aldric");
        var chat = EngineObject.FindObjectOfType<UI_ChatController>()!;
        // Shows that Bravo's chat reaches Aldric before the ignore; without this the later check
        // for missing lines would prove little.
        Assert.True(client.Frames(() => ChatLines(chat).Any(m => m.Contains("hello Aldric", StringComparison.Ordinal)), StepFrames));

        // A tap on Bravo's figure opens the social window: already friends; ignore.
        var avatar = OtherPlayersManager.Instance!.GetPlayerByName("Bravo");
        Assert.True(client.Frames(() => Vector3.Distance(avatar.Transform.Position, LocalPlayerController.Instance!.Transform.Position) < 3f, StepFrames), "Bravo stands too far for a tap");
        var social = Y4_SocialSettingsController.GetInstance()!;
        // Aims one unit above the figure's position, at its body and not at the ground under its
        // feet.
        Tap(client, Camera.Main!.WorldToScreenPoint(avatar.Transform.Position + new Vector3(0f, 1f, 0f)));
        Assert.True(social.IsOpen, "the tap on Bravo opened nothing");
        Assert.Equal("Bravo", social.current_character_name);
        Assert.False(social.addFriendButton!.Interactable);
        Assert.Equal(Y4_SocialSettingsController.AlreadyFriends, social.addFriendButton.GetComponentInChildren<Label>()!.Text);
        Click(client, social.ignoreButton!.RectTransform());
        Assert.False(social.IsOpen);
        Assert.Contains("ignore:bravo", aldric.ReceivedLines);
        Assert.True(friends.PlayerIgnored("Bravo"));

        bravo.Send("say:can you hear me");
        bravo.Send("global_say:anyone at all");
        // The absence of a line cannot be waited for, so a fixed number of frames gives both
        // messages time to arrive before the chat and the overhead text are checked.
        client.Host.RunFrames(30);
        Assert.DoesNotContain(ChatLines(chat), m => m.Contains("hear me", StringComparison.Ordinal) || m.Contains("anyone at all", StringComparison.Ordinal));
        Assert.NotEqual("can you hear me", avatar.GetComponent<OverheadChatManager>()!.messageText);

        // An epithet: the server grants it, the menu lists it, "Use" wears it and Bravo's session hears it.
        Assert.True(server.GrantTitle("Aldric", 2));
        Assert.True(client.Frames(() => Y4_TitlesController.GetInstance()!.HasEpithet(2), StepFrames));
        Assert.Contains("Kingsbane", MessageText(), StringComparison.Ordinal);
        CloseMessage(client);
        Click(client, Named<Button>(SocialWindows.EpithetsButtonName).RectTransform());
        var menu = Y4_TitleMenuController.GetInstance()!;
        Assert.True(menu.IsOpen);
        var option = menu.added_epitets[2];
        // Click reads the button's screen rectangle at once, so the newly opened menu gets two
        // frames first.
        client.Host.RunFrames(2);
        Click(client, RectTransform.Of(option.UseButton!));
        Assert.Contains("title:2", aldric.ReceivedLines);
        // The remove button appears once the epithet is worn, which makes it the sign to wait for
        // before the other displays are checked.
        Assert.True(client.Frames(() => option.RemoveButton!.ActiveSelf, StepFrames));
        Assert.Equal(2, MUDPlayerStats.current_title_id);
        Assert.Contains("Kingsbane", EngineObject.FindObjectOfType<UI_HP_Exp_Username>()!.UsernameLevelText!.Text, StringComparison.Ordinal);
        // Bravo's session is told the wearer's name and the epithet's id, not its text.
        Assert.Contains("title:Aldric|2", bravo.Pending());

        // Bravo's own epithet shows over its head here.
        Assert.True(server.GrantTitle("Bravo", 1));
        bravo.Send("title:1");
        var overhead = avatar.GetComponentInChildren<UI_Other_Player_Overhead_Name>()!;
        Assert.True(client.Frames(() => overhead.text?.Text.Contains("Newcomer", StringComparison.Ordinal) == true, StepFrames), overhead.text?.Text ?? "no overhead name");

        // Bravo leaves: offline again, the counter drops.
        bravo.Send("disc");
        // The friend stays listed when offline, so the total remains 1. The button's counter
        // becomes empty and does not show a zero.
        Assert.True(client.Frames(() => !entry.IsFriendOnline, StepFrames));
        Assert.Equal("1 Friend", friends.FriendsCounterText.Text);
        Assert.Equal(string.Empty, friends.ButtonCounterText.Text);
    }

    /// <summary>
    /// Registers the account, creates a warrior named Aldric and returns once the world accepts
    /// input. Each wait guards the next call: the slots must exist before a character is created,
    /// and the preview must show Aldric before the login, which uses the selected character. The
    /// caller disposes the returned client.
    /// </summary>
    private static ClientFixture EnterLumenhold(GameServer game)
    {
        var client = ClientFixture.Create();
        GameSetup.Install(client.Host);
        game.Accounts.Add("talker", AccountStore.ClientDigest("talker-pw"));
        client.ConnectInMemory(game, "talker", "talker-pw");
        Assert.True(client.Frames(() => client.ActiveScene == Screens.Characters.CharacterSelectionScene.Name && EngineObject.FindObjectOfType<Screens.Characters.Char_CharacterSelectionManager>()?.GetCharacterSlots() > 0, StepFrames), Log(client));
        var selection = EngineObject.FindObjectOfType<Screens.Characters.Char_CharacterSelectionManager>()!;
        EngineObject.FindObjectOfType<Screens.Characters.Char_ClassSelectionManager>()!.SelectWarrior();
        var creation = EngineObject.FindObjectOfType<Screens.Characters.Char_CharacterCreationManager>()!;
        creation.characterNameInputField!.Text = "Aldric";
        creation.CreateCharacter();
        Assert.True(client.Frames(() => selection.GetCurrentCharacterPreviewData()?.name == "Aldric", StepFrames), Log(client));
        selection.LogInWithSelectedCharacter();
        Assert.True(client.Frames(() => EndToEndSupport.InWorld(client, "lumenhold"), StepFrames), Log(client));
        // Being in the world is not enough, since clicks made before the input gate opens would be
        // lost. A missing loading screen counts as hidden, because null differs from false,
        // whereas a missing input controller keeps the wait going.
        Assert.True(client.Frames(() => IN_InputController.Instance?.CanAcceptControllerInput() == true && LoadingMapScreen.Instance?.IsFullyHidden() != false, StepFrames), "the input gate never opened");
        return client;
    }

    /// <summary>
    /// Single makes the test fail when the name is missing or used twice, so a click cannot land on
    /// the wrong control.
    /// </summary>
    private static T Named<T>(string name)
        where T : Component =>
        EngineObject.FindObjectsOfType<T>().Single(c => c.GameObject.Name == name);

    /// <summary>
    /// Inactive children are searched as well, and the first match wins, so the parent has to be
    /// narrow enough for common names such as OK or Add.
    /// </summary>
    private static T Child<T>(GameObject parent, string name)
        where T : Component =>
        parent.GetComponentsInChildren<T>(true).First(c => c.GameObject.Name == name);

    /// <summary>
    /// Skips entries that were already destroyed but are still held in the list; an entry without a
    /// text counts as empty.
    /// </summary>
    private static List<string> ChatLines(UI_ChatController chat) =>
        chat.MessageInstances.Where(e => e.IsAlive()).Select(e => e.GetComponent<Quelvarin.Game.Ui.Chat.UI_ChatboxEntry>()?.EntryText?.Text ?? string.Empty).ToList();

    /// <summary>
    /// Fails unless the window is showing, so a text left from an earlier, closed message is not
    /// taken for a new one.
    /// </summary>
    private static string MessageText()
    {
        var window = EngineObject.FindObjectOfType<MI_ServerMessage>(true)!;
        Assert.True(window.messageWindow!.ActiveSelf, "no message shows");
        return window.messageText!.Text;
    }

    private static void CloseMessage(ClientFixture client) =>
        Click(client, Child<Button>(EngineObject.FindObjectOfType<MI_ServerMessage>(true)!.messageWindow!, "OK").RectTransform());

    /// <summary>A press and a release of the left button at the middle of a rectangle on the screen.</summary>
    private static void Click(ClientFixture client, RectTransform rect)
    {
        // A rectangle starting at 100 with a width of 40 is clicked at 120.
        var r = RectTransformUtility.ScreenRect(rect);
        Tap(client, new Vector3(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f), 0f));
    }

    /// <summary>
    /// The pointer rests for one frame before the press, and the press and the release get two
    /// frames each, so that the interface sees them as separate events. Only X and Y of the point
    /// are used.
    /// </summary>
    private static void Tap(ClientFixture client, Vector3 at)
    {
        client.Host.Input.SetMousePosition(new Vector2(at.X, at.Y));
        client.Host.RunFrames(1);
        client.Host.Input.SetMouseButton(0, true);
        client.Host.RunFrames(2);
        client.Host.Input.SetMouseButton(0, false);
        client.Host.RunFrames(2);
    }

    private static string Log(ClientFixture client) => string.Join('\n', client.Log.Messages.TakeLast(60));
}
