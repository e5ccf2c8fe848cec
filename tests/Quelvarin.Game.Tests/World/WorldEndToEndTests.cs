using System.Collections.Concurrent;
using Quelvarin.Engine;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Population;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.World.Cameras;
namespace Quelvarin.Game.Tests.World;

/// <summary>
/// Two headless clients, each on its own thread (each host keeps its own session state), against the
/// local server's own world: they sign in, pass the character screens (one makes its character
/// there, the other has one), enter the town, and see each other walk, talk and leave.
/// </summary>
public sealed class WorldEndToEndTests
{
    private const string Said = "see you at the fountain";

    /// <summary>Game seconds client A holds W.</summary>
    private const double WalkSeconds = 2.0;

    [Fact]
    public async Task Two_players_in_the_town_see_each_other_arrive_walk_talk_and_leave()
    {
        using var server = TestServers.Start();
        server.Accounts.Add("bravo", AccountStore.ClientDigest("bravo-secret"));
        var bravoLook = server.Content.Looks.Parse("body=0&face=1&hair=3&hair_color=black&beard=0&beard_color=black&skin_color=skin4&shirt_color=green&pants_color=navy&boots_color=leather&head_extra=0")!;
        Assert.Equal(CreateOutcome.Created, server.Characters.Create("bravo", "Bravo", 1, bravoLook, 3, "lumenhold", DateTime.UtcNow, out _));

        // What the server got from A while it walked, in arrival order.
        var walkLines = new ConcurrentQueue<string>();
        var recordWalk = false;
        server.CommandHook = (session, line) =>
        {
            if (Volatile.Read(ref recordWalk) && session.CharacterName == "Alpha" && (line.StartsWith("path:", StringComparison.Ordinal) || line.StartsWith("position:", StringComparison.Ordinal)))
            {
                walkLines.Enqueue(line);
            }

            return false;
        };

        var aInWorld = new ManualResetEventSlim();
        var bSawA = new ManualResetEventSlim();
        var aWalked = new ManualResetEventSlim();
        var bSawWalk = new ManualResetEventSlim();
        var bSawSpeech = new ManualResetEventSlim();
        var aStart = Vector3.Zero;
        var aEnd = Vector3.Zero;

        var a = Task.Factory.StartNew(() =>
        {
            using var client = SignIn(server, "demo", ClientFixture.DemoPassword);
            MakeCharacterInTheScreens(client, "Alpha");
            EnterTown(client);
            var player = LocalPlayerController.Instance!;
            aStart = Flat(player.Transform.Position);
            aInWorld.Set();
            EndToEndSupport.Keep(client, bSawA);
            Assert.True(client.RunUntil(() => OtherPlayersManager.Instance?.HasPlayerOfName("Bravo") == true), "A never saw B arrive");

            // A drag held on the left half of the window (the mouse is touch 0), pulled down past the
            // pad's reach: the player walks towards the camera, away from the fountain, for two seconds.
            Assert.True(client.RunUntil(() => IN_InputController.Instance?.CanAcceptControllerInput() == true), "the input gate never opened");
            Volatile.Write(ref recordWalk, true);
            var from = new Vector2(Screen.Width * 0.25f, Screen.Height * 0.5f);
            client.Host.Input.SetMousePosition(from);
            client.Host.Input.SetMouseButton(0, true);
            client.Host.RunFrames(2);
            client.Host.Input.SetMousePosition(from - new Vector2(0f, 80f));
            // At the pace of a real client, so the reports reach the server and B as they would.
            client.Host.RunUntil(() => false, (int)(WalkSeconds * 60), 1.0 / 60, TimeSpan.FromSeconds(1.0 / 60));
            client.Host.Input.SetMouseButton(0, false);
            Assert.True(client.RunUntil(() => player.state is LocalPlayer_IdleState), "A did not stop after W was let go");
            client.RunUntil(() => false, maxFrames: 30);
            aEnd = Flat(player.Transform.Position);
            Assert.True(Vector3.Distance(aStart, aEnd) > 4f, $"A only went from {aStart} to {aEnd}");
            Assert.True(aEnd.Z < aStart.Z, "a drag down walks towards the camera, which stands south of a player facing north");
            var rig = EngineObject.FindObjectOfType<RotarCamara>()!;
            Assert.True(Vector3.Distance(Flat(rig.Transform.Position), aEnd) < 0.05f, "the camera rig did not follow A");
            aWalked.Set();
            EndToEndSupport.Keep(client, bSawWalk);

            client.Connector.send_message_to_server("say:" + Said);
            // The server sends the line back to the speaker too: A's own bubble shows it.
            Assert.True(client.RunUntil(() => player.GetComponent<OverheadChatManager>()!.messageText == Said), "A's own words never showed over A");
            EndToEndSupport.Keep(client, bSawSpeech);
            client.Connector.logout(true);
            Assert.True(client.RunUntil(() => client.ActiveScene == "LoginMenu"));
            Assert.DoesNotContain(client.Log.Messages, m => m.StartsWith("Socket error", StringComparison.Ordinal));
        }, TaskCreationOptions.LongRunning);

        var b = Task.Factory.StartNew(() =>
        {
            EndToEndSupport.Keep(null, aInWorld);
            using var client = SignIn(server, "bravo", "bravo-secret");
            var selection = EngineObject.FindObjectOfType<Char_CharacterSelectionManager>()!;
            Assert.True(client.RunUntil(() => selection.GetCurrentCharacterPreviewData()?.name == "Bravo"), "B's character never showed in the list");
            selection.LogInWithSelectedCharacter();
            EnterTown(client);

            Assert.True(client.RunUntil(() => OtherPlayersManager.Instance?.HasPlayerOfName("Alpha") == true), "B never saw A");
            var avatar = OtherPlayersManager.Instance!.GetPlayerByName("Alpha");
            Assert.True(Vector3.Distance(Flat(avatar.Transform.Position), aStart) < 0.05f, $"A's avatar stands at {avatar.Transform.Position}, A at {aStart}");
            var look = server.Characters.Find("Alpha")!.Look.FullAppearance();
            Assert.Equal(int.Parse(look[0], MUDUtils.Culture), (int)avatar.Puppet!.body_type);
            Assert.Equal(int.Parse(look[1], MUDUtils.Culture), avatar.Puppet.skin_tone);
            bSawA.Set();

            EndToEndSupport.Keep(client, aWalked);
            var moved = false;
            Assert.True(
                client.RunUntil(() =>
                {
                    moved |= Vector3.Distance(Flat(avatar.Transform.Position), aStart) > 1f;
                    return moved && Vector3.Distance(Flat(avatar.Transform.Position), aEnd) < 0.3f && avatar.state is OtherPlayer_NoState;
                }),
                $"A's avatar did not follow A's walk: at {avatar.Transform.Position}, A at {aEnd}; A sent:\n" + string.Join('\n', walkLines));
            bSawWalk.Set();

            var bubble = avatar.GetComponent<OverheadChatManager>()!;
            Assert.True(client.RunUntil(() => bubble.messageText == Said), "A's words never showed over A's avatar");
            Assert.Equal(OverheadChatManager.NormalColour, bubble.messageColor);
            bSawSpeech.Set();

            Assert.True(client.RunUntil(() => OtherPlayersManager.Instance!.GetPlayerCount() == 0), "A's avatar stayed after A left");
            Assert.True(avatar.IsDestroyed);
        }, TaskCreationOptions.LongRunning);

        await Task.WhenAll(a, b).WaitAsync(TimeSpan.FromMinutes(2));

        // A walked for two game seconds: a "path:" about every 0.3 s, each continuing the last.
        var paths = walkLines.Where(l => l.StartsWith("path:", StringComparison.Ordinal)).Select(Player.WireParse.PathPoints).ToList();
        Assert.InRange(paths.Count, (int)(WalkSeconds / 0.3) - 1, (int)(WalkSeconds / 0.3) + 2);
        for (var i = 1; i < paths.Count; i++)
        {
            Assert.True(Vector2.Distance(paths[i - 1][^1], paths[i][0]) < 0.5f, $"path {i} does not go on from where path {i - 1} ended");
        }

        Assert.True(Vector2.Distance(paths[^1][^1], new Vector2(aEnd.X, aEnd.Z)) < 0.05f, "the last path does not end where A stopped");
        Assert.Contains(walkLines, l => l.StartsWith("position:", StringComparison.Ordinal));
        var alphaLines = server.Sessions.Single(s => s.CharacterName == "Alpha").ReceivedLines;
        Assert.Single(alphaLines, l => l == "map_loaded");
        Assert.Contains("disc", alphaLines);
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);


    /// <summary>A client with the game's scenes, signed in and on the character screens (the list has come).</summary>
    private static ClientFixture SignIn(GameServer server, string account, string password)
    {
        var client = ClientFixture.Create();
        GameSetup.Install(client.Host);
        client.ConnectTo(server, account, password);
        Assert.True(
            client.RunUntil(() => client.ActiveScene == CharacterSelectionScene.Name && EngineObject.FindObjectOfType<Char_CharacterSelectionManager>()?.GetCharacterSlots() > 0),
            string.Join('\n', client.Log.Messages));
        return client;
    }

    /// <summary>Makes a character on the name screen (class and look as the screens start) and starts playing it.</summary>
    private static void MakeCharacterInTheScreens(ClientFixture client, string name)
    {
        var selection = EngineObject.FindObjectOfType<Char_CharacterSelectionManager>()!;
        var classes = EngineObject.FindObjectOfType<Char_ClassSelectionManager>()!;
        var creation = EngineObject.FindObjectOfType<Char_CharacterCreationManager>()!;
        Assert.Equal(0, selection.GetCharacterCount());
        classes.SelectWarrior();
        creation.characterNameInputField!.Text = name;
        creation.CreateCharacter();
        Assert.True(client.RunUntil(() => selection.GetCurrentCharacterPreviewData()?.name == name), "the new character never showed in the list:\n" + string.Join('\n', client.Log.Messages));
        selection.LogInWithSelectedCharacter();
    }

    /// <summary>From "play:" to the town: the map loads behind the loading screen and the server places the player.</summary>
    private static void EnterTown(ClientFixture client)
    {
        Assert.True(
            client.RunUntil(() => EndToEndSupport.InWorld(client, "lumenhold") && UI_Bar()?.max_hp > 0),
            string.Join('\n', client.Log.Messages));
        var bar = UI_Bar()!;
        Assert.Equal(MUDPlayerStats.max_hp, bar.max_hp);
        Assert.Equal(bar.max_hp, bar.hp);
    }

    private static UI_HP_Exp_Username? UI_Bar() => EngineObject.FindObjectOfType<UI_HP_Exp_Username>();
}
