using Quelvarin.Engine;
using Quelvarin.Game.Tests.LocalServer;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Population;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.World.Loading;
namespace Quelvarin.Game.Tests.World;

/// <summary>
/// The headless client and the local server on one thread, frame by frame, over in-memory links: the
/// server handles what the client writes during the write and the client reads the answers in its
/// next frame, so every step lands in a known frame and nothing waits in real time.
/// </summary>
public sealed class OneThreadWorldTests
{
    /// <summary>Frames any one step of the flow may take; a step that works takes a few.</summary>
    private const int StepFrames = 600;

    [Fact]
    public void The_demo_account_signs_in_makes_a_character_plays_it_and_its_walk_reaches_the_other_player()
    {
        using var server = TestServers.InMemory();
        server.Accounts.Add("bravo", AccountStore.ClientDigest("bravo-secret"));
        using var bravo = ProtocolClient.SignIn(server, "bravo", "bravo-secret");
        bravo.Create("Bravo");
        bravo.Play("Bravo");

        using var client = ClientFixture.Create();
        GameSetup.Install(client.Host);
        client.ConnectInMemory(server, server.Settings.DemoAccountName, server.Settings.DemoAccountPassword);
        Assert.True(client.Frames(() => client.ActiveScene == CharacterSelectionScene.Name && EngineObject.FindObjectOfType<Char_CharacterSelectionManager>()?.GetCharacterSlots() > 0, StepFrames), Log(client));
        Assert.Equal(server.Settings.DemoAccountName, server.Sessions.Single(s => s.Account != "bravo").Account);

        // The list came empty; a character made on the name screen joins it and is played.
        var selection = EngineObject.FindObjectOfType<Char_CharacterSelectionManager>()!;
        Assert.Equal(0, selection.GetCharacterCount());
        EngineObject.FindObjectOfType<Char_ClassSelectionManager>()!.SelectWarrior();
        var creation = EngineObject.FindObjectOfType<Char_CharacterCreationManager>()!;
        creation.characterNameInputField!.Text = "Alpha";
        creation.CreateCharacter();
        Assert.True(client.Frames(() => selection.GetCurrentCharacterPreviewData()?.name == "Alpha", StepFrames), Log(client));
        selection.LogInWithSelectedCharacter();

        // "map:" loads the town behind the loading screen; "map_loaded" has the server place the player.
        Assert.True(client.Frames(() => EndToEndSupport.InWorld(client, "lumenhold"), StepFrames), Log(client));
        var alpha = server.Sessions.Single(s => s.CharacterName == "Alpha");
        Assert.Equal(["play:Alpha", "map_loaded"], alpha.ReceivedLines.Where(l => l.StartsWith("play:", StringComparison.Ordinal) || l == "map_loaded"));
        Assert.True(client.Frames(() => OtherPlayersManager.Instance?.HasPlayerOfName("Bravo") == true, StepFrames), "Alpha never saw Bravo");
        Assert.Contains(bravo.Pending(), l => l.StartsWith("puppet:Alpha|", StringComparison.Ordinal));

        // A drag held on the left half of the window, pulled down: Alpha walks towards the camera for two seconds.
        var player = LocalPlayerController.Instance!;
        var start = player.Transform.Position;
        Assert.True(client.Frames(() => IN_InputController.Instance?.CanAcceptControllerInput() == true && LoadingMapScreen.Instance?.IsFullyHidden() != false, StepFrames), "the input gate never opened");
        var from = new Vector2(Screen.Width * 0.25f, Screen.Height * 0.5f);
        client.Host.Input.SetMousePosition(from);
        client.Host.Input.SetMouseButton(0, true);
        client.Host.RunFrames(2);
        client.Host.Input.SetMousePosition(from - new Vector2(0f, 80f));
        client.Host.RunFrames(120);
        client.Host.Input.SetMouseButton(0, false);
        Assert.True(client.Frames(() => player.state is LocalPlayer_IdleState, StepFrames), "Alpha did not stop after the drag ended");
        client.Host.RunFrames(30);
        var end = player.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(end.X, end.Z)) > 4f, $"Alpha only went from {start} to {end}");

        // Every path Alpha reported reached Bravo, each going on from the last, the last ending where Alpha stopped.
        var seen = bravo.Pending();
        var paths = seen.Where(l => l.StartsWith("path:Alpha|", StringComparison.Ordinal)).Select(PathPoints).ToList();
        Assert.Equal(alpha.ReceivedLines.Count(l => l.StartsWith("path:", StringComparison.Ordinal)), paths.Count);
        Assert.InRange(paths.Count, 5, 9);
        for (var i = 1; i < paths.Count; i++)
        {
            Assert.True(Vector2.Distance(paths[i - 1][^1], paths[i][0]) < 0.5f, $"path {i} does not go on from where path {i - 1} ended");
        }

        Assert.True(Vector2.Distance(paths[^1][^1], new Vector2(end.X, end.Z)) < 0.05f, "the last path does not end where Alpha stopped");
        Assert.Contains(seen, l => l.StartsWith("pos:Alpha|", StringComparison.Ordinal));

        // Bravo speaks and leaves: the words over Bravo's avatar, then the avatar goes.
        var avatar = OtherPlayersManager.Instance!.GetPlayerByName("Bravo");
        bravo.Send("say:see you at the fountain");
        Assert.True(client.Frames(() => avatar.GetComponent<OverheadChatManager>()!.messageText == "see you at the fountain", StepFrames), "Bravo's words never showed");
        bravo.Send("disc");
        Assert.True(client.Frames(() => OtherPlayersManager.Instance!.GetPlayerCount() == 0, StepFrames), "Bravo's avatar stayed");

        client.Connector.logout(true);
        Assert.True(client.Frames(() => client.ActiveScene == "LoginMenu", StepFrames), Log(client));
        Assert.Equal("disc", alpha.CloseReason);
        Assert.DoesNotContain(client.Log.Messages, m => m.StartsWith("Socket error", StringComparison.Ordinal));
    }

    /// <summary>The points of a relayed "path:name|x1|z1|…".</summary>
    private static List<Vector2> PathPoints(string line)
    {
        var fields = line.Split('|')[1..];
        var points = new List<Vector2>();
        for (var i = 0; i + 1 < fields.Length; i += 2)
        {
            points.Add(new Vector2(float.Parse(fields[i], MUDUtils.Culture), float.Parse(fields[i + 1], MUDUtils.Culture)));
        }

        return points;
    }

    private static string Log(ClientFixture client) => string.Join('\n', client.Log.Messages);
}
