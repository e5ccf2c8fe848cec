/*
 * Follows the client through its scene changes: entering the game, moving between maps, logging
 * out, changing appearance and failing to connect. Most tests sign in to a local server over an
 * in-memory link, script its answers through CommandHook, then run frames until the expected scene
 * is active. Order matters here, so some loops step one frame at a time and look at the state
 * between frames. The last test uses a refused port and a small loopback web site instead. Session
 * data sits in static classes such as MUDPlayerStats and MUDConstants, which the tests set and
 * read directly.
 */
using System.Net;
using System.Text;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.World.Loading;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Game.Tests.Net;

public sealed class SceneChangeTests
{
    /// <summary>A client signed in to a local server whose "play:" answer the test writes, standing on the character screen.</summary>
    private static ClientFixture SignedIn(Quelvarin.LocalServer.GameServer server)
    {
        var client = ClientFixture.Create();
        GameSetup.Install(client.Host);
        client.ConnectTo(server);
        // The character scene is the sign that the login was accepted; the client log is the
        // failure text, since it tells how far the login came.
        Assert.True(client.RunUntil(() => client.ActiveScene == "CharacterSelectionScene"), string.Join('\n', client.Log.Messages));
        MUDPlayerStats.character_name = "aldric";
        return client;
    }

    /// <summary>One frame of the client, with a little real time for the loopback server.</summary>
    private static void Frame(ClientFixture client) => client.RunUntil(() => false, maxFrames: 1);

    [Fact]
    public void Commands_that_arrive_while_the_setup_scene_loads_wait_for_the_controllers_then_the_map_loads_and_is_reported_once()
    {
        using var server = TestServers.Start();
        server.CommandHook = (session, line) =>
        {
            // Returning true tells the server that the line has been dealt with, so its own answer
            // to "play:" is not sent as well. Lines that return false, such as the login, get the
            // normal treatment.
            if (line.StartsWith("play:", StringComparison.Ordinal))
            {
                // The map comes first and the two health values right behind it, so they arrive
                // before there is a health bar to show them. They must be kept until the
                // controllers exist.
                session.Send("map:LumenHold");
                session.Send("maxhp:80");
                session.Send("hp:55");
                return true;
            }

            if (line == "map_loaded")
            {
                // The fields are name, x, z and facing: the checks below expect X 60, Z 61.5 and a
                // turn of 90 degrees.
                session.Send("position:aldric|60|61.5|90");
                return true;
            }

            return false;
        };
        using var client = SignedIn(server);
        client.Connector.send_message_to_server("play:aldric");
        client.Connector.GameStart();
        // GameStart must raise the pause at once, before a frame runs, or the next frame would
        // handle "map:" with no map manager in place.
        Assert.True(client.Connector.pauseParsingOfMessages);

        // Until the setup scene is in place nothing is handled, however long the loading screen takes.
        var sawQueued = false;
        for (var frame = 0; client.ActiveScene != ServerConnector_PlayerServerConnector.setupSceneName; frame++)
        {
            Assert.True(frame < 2000, "the setup scene never came. Log:\n" + string.Join('\n', client.Log.Messages));
            Assert.Null(Map_MapManager.Instance);
            // Three is the number of commands sent for "play:", so this turns true once they have
            // all been seen waiting together. Without it the test could pass with answers that
            // came after the load.
            sawQueued |= client.Connector.command_queue.Count >= 3;
            Frame(client);
        }

        Assert.True(sawQueued, "the server's commands were queued during the setup load");
        Assert.NotNull(Map_MapManager.Instance);
        Assert.NotNull(client.Connector.instantiatedGameControllers);

        // Both conditions are needed: the scene becomes active before the server's position, which
        // is sent in answer to "map_loaded", has been applied. The scene name is lower case
        // although the server wrote "LumenHold".
        Assert.True(client.RunUntil(() => client.ActiveScene == "lumenhold" && LocalPlayerController.Instance?.Transform.Position.X == 60f), string.Join('\n', client.Log.Messages));
        Assert.False(client.Connector.pauseParsingOfMessages);
        var bar = EngineObject.FindObjectOfType<UI_HP_Exp_Username>()!;
        // 55 of 80 at first; the player may have regenerated a little since.
        Assert.InRange(bar.hp, 55, 80);
        // The text is compared with the bar's current value rather than with 55, so regeneration
        // does not upset it.
        Assert.Equal((bar.hp + " / 80", 80), (bar.HP_Number!.Text, bar.max_hp));
        var player = LocalPlayerController.Instance!.Transform;
        Assert.Equal(61.5f, player.Position.Z);
        Assert.Equal(90f, player.EulerAngles.Y, 2);
        // The position command carries no height, so the client has to find it from the ground.
        Assert.True(player.Position.Y > 1f, "the player stands on the ground, not at height 0");

        Assert.True(client.RunUntil(() => LoadingMapScreen.Instance!.IsFullyHidden()));
        // Ten more frames give a second "map_loaded" the chance to go out before the lines are
        // counted.
        client.Host.RunFrames(10);
        Assert.Single(server.AllLines(), l => l == "map_loaded");
        Assert.Contains("SENT MAP LOADED!", client.Log.Messages);
        Assert.Equal("LumenHold", Map_MapManager.Instance!.CurrentMapId);
    }

    [Fact]
    public void Returning_to_the_login_scene_mutes_the_music_before_the_controllers_go_and_map_changes_keep_them()
    {
        using var server = TestServers.Start();
        server.CommandHook = (session, line) =>
        {
            if (line.StartsWith("play:", StringComparison.Ordinal))
            {
                session.Send("map:lumenhold");
                return true;
            }

            return false;
        };
        using var client = SignedIn(server);
        var settings = new GameObject("Settings").AddComponent<PlayerSettings>();
        // Settings and music have to outlive the scene changes, or the music could not be examined
        // after the map has gone.
        EngineObject.DontDestroyOnLoad(settings);
        var music = new GameObject("Music").AddComponent<Audio_OSTPlayer>();
        EngineObject.DontDestroyOnLoad(music);
        client.Connector.send_message_to_server("play:aldric");
        client.Connector.GameStart();
        Assert.True(client.RunUntil(() => client.ActiveScene == "lumenhold"));
        var controllers = client.Connector.instantiatedGameControllers!;

        // The handler is called directly, as if the server had sent the map. The same controllers
        // object must still be there afterwards, not a new copy.
        client.Connector.MapCommand(["sunmeadow"]);
        Assert.True(client.RunUntil(() => client.ActiveScene == "sunmeadow"));
        Assert.Same(controllers, client.Connector.instantiatedGameControllers);
        Assert.False(controllers.IsDestroyed);

        // The controllers go in the frame before the login scene comes: the music must already be muted then.
        bool? mutedWhenControllersWent = null;
        client.Connector.logout(true);
        for (var frame = 0; client.ActiveScene != "LoginMenu"; frame++)
        {
            Assert.True(frame < 2000, "the login scene never came. Log:\n" + string.Join('\n', client.Log.Messages));
            // The null test keeps the first observation. A later frame could find the music
            // playing again and overwrite the value that matters.
            if (controllers.IsDestroyed && mutedWhenControllersWent == null)
            {
                mutedWhenControllersWent = music.muted;
            }

            Frame(client);
        }

        Assert.True(controllers.IsDestroyed);
        Assert.True(mutedWhenControllersWent);
        Assert.Null(client.Connector.instantiatedGameControllers);
        // Two frames in the login scene are enough for the mute to be lifted; it covers the change
        // and no more.
        client.Host.RunFrames(2);
        Assert.False(music.muted, "the login scene's music plays again");
    }

    [Fact]
    public void A_change_while_the_loading_screen_is_already_up_does_not_show_it_again()
    {
        using var client = ClientFixture.Create();
        client.Host.Scenes.Register("elsewhere", _ => new GameObject("elsewhere"));
        var screen = LoadingMapScreen.GetOrCreate();
        screen.Show();
        // The screen must be fully up before the change is asked for, since that is the case under
        // test.
        Assert.True(client.RunUntil(screen.IsFullyVisible));
        client.Connector.ChangeScene("elsewhere", false);
        client.Host.RunFrames(1);
        // A change that showed the screen again would have set this flag within the frame just
        // run.
        Assert.False(screen.showing);
        Assert.True(client.RunUntil(() => client.ActiveScene == "elsewhere"));
        Assert.True(client.RunUntil(screen.IsFullyHidden));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_appearance_change_signs_in_again_with_a_remembered_password_or_asks_for_one(bool remembered)
    {
        using var server = TestServers.Start();
        using var client = ClientFixture.Create();
        client.ConnectTo(server);
        Assert.True(client.RunUntil(() => client.ActiveScene == "CharacterSelectionScene"));
        // Set after the first login, so it affects the sign-in that follows the appearance change
        // and not the one above.
        MUDConstants.last_used_password = remembered ? ClientFixture.DemoPassword : string.Empty;

        // The fifth value is empty on purpose: it must keep its place in the list and not shift
        // the "0" behind it.
        client.Connector.LoadChangeAppearanceSceneCommand(["0", "3", "hair1", "brown", "", "0"]);
        Assert.True(client.RunUntil(() => client.ActiveScene == "LoginMenu"));
        Assert.True(client.RunUntil(() => Login_ApparanceChangeData.isChangeAppearance));
        Assert.Equal(["0", "3", "hair1", "brown", "", "0"], Login_ApparanceChangeData.baseAppearance);
        Assert.Equal("demo", MUDConstants.last_used_username);
        Assert.Equal("disc", server.Sessions[0].CloseReason);
        if (remembered)
        {
            Assert.True(client.RunUntil(() => client.ActiveScene == "CharacterSelectionScene"), string.Join('\n', client.Log.Messages));
            // The first session was closed with "disc" and a second one opened, so a finished
            // sign-in makes two.
            Assert.Equal(2, server.Sessions.Count);
        }
        else
        {
            Assert.True(client.RunUntil(() => client.Info?.Shown() != null));
            // Half a second of game time at the default step, in which an unwanted automatic login
            // would have left the login scene or opened a second session.
            client.Host.RunFrames(30);
            Assert.Equal("LoginMenu", client.ActiveScene);
            Assert.Single(server.Sessions);
        }
    }

    /// <summary>
    /// "100" means maintenance, also with blanks and a line break around it. Other bodies, and a
    /// missing page, give the ordinary connection error.
    /// </summary>
    [Theory]
    [InlineData("000", "Connection Error")]
    [InlineData("100", "Maintenance")]
    [InlineData(" 100 \n", "Maintenance")]
    [InlineData("200", "Connection Error")]
    [InlineData(null, "Connection Error")]
    public void The_maintenance_status_decides_what_a_failed_connection_tells(string? body, string title)
    {
        using var site = new StatusSite(body);
        using var client = ClientFixture.Create();
        MUDConstants.web_base_url = site.BaseUrl;
        // Nothing listens on this port, so the connection is refused and the client turns to the
        // status page.
        client.ConnectTo(ClientFixture.ClosedPort());
        Assert.True(client.RunUntil(() => client.Info?.Shown() != null), string.Join('\n', client.Log.Messages));
        Assert.StartsWith($"<color=yellow>{title}</color>\n", client.Info!.Shown());
        // A null body makes the site answer 404, which it does not count, so zero is expected
        // there. Otherwise the page must be asked for exactly once.
        Assert.Equal(body == null ? 0 : 1, site.Requests);
    }

    /// <summary>A loopback web site answering the maintenance status with a fixed body (none: the status page is missing).</summary>
    private sealed class StatusSite : IDisposable
    {
        private readonly HttpListener listener = new();
        /// <summary>
        /// Kept so that Dispose can wait for the serving task to end.
        /// </summary>
        private readonly Task loop;
        /// <summary>
        /// Raised on the serving task and read by the test's thread, hence the interlocked
        /// increment and the volatile read.
        /// </summary>
        private int requests;

        public StatusSite(string? body)
        {
            var port = ClientFixture.ClosedPort();
            BaseUrl = "http://127.0.0.1:" + port;
            listener.Prefixes.Add(BaseUrl + "/");
            listener.Start();
            loop = Task.Run(async () =>
            {
                // Serves a few requests at most, then stops by itself.
                for (var i = 0; i < 4 && listener.IsListening; i++)
                {
                    HttpListenerContext context;
                    try
                    {
                        context = await listener.GetContextAsync().ConfigureAwait(false);
                    }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                    {
                        // Stopping the listener makes the pending wait throw. That is the normal
                        // way out of the loop, not a failure.
                        return;
                    }

                    var found = body != null && context.Request.Url?.AbsolutePath == "/maintenance_status.php";
                    if (found)
                    {
                        // Counted before the answer is written, so the count is up to date by the
                        // time the client can react to the body.
                        Interlocked.Increment(ref requests);
                    }

                    context.Response.StatusCode = found ? 200 : 404;
                    var bytes = Encoding.UTF8.GetBytes(body ?? "not found");
                    await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
                    context.Response.Close();
                }
            });
        }

        public string BaseUrl { get; }

        public int Requests => Volatile.Read(ref requests);

        public void Dispose()
        {
            // The listener stops before the wait: a loop still waiting for a request would
            // otherwise hold Dispose for the full five seconds.
            listener.Stop();
            listener.Close();
            loop.Wait(TimeSpan.FromSeconds(5));
        }
    }
}
