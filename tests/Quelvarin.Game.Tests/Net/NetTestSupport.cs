using System.Text;
using Quelvarin.Engine;
using Quelvarin.LocalServer;
using Quelvarin.Wire;

using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Game.Tests.Net;

/// <summary>A headless client: a host with the game, a placeholder login scene and the session objects.</summary>
internal sealed class ClientFixture : IDisposable
{
    public const string DemoPassword = "quelvarin";

    private ClientFixture(HeadlessHost host, ServerConnector_PlayerServerConnector connector, PingController ping)
    {
        Host = host;
        Connector = connector;
        Ping = ping;
    }

    public HeadlessHost Host { get; }

    public ServerConnector_PlayerServerConnector Connector { get; }

    public PingController Ping { get; }

    public LogSink Log => Host.Log;

    /// <summary>The login scene's chat box (absent once another scene has loaded).</summary>
    public UI_ChatController? Chat => EngineObject.FindObjectOfType<UI_ChatController>();

    public UI_Informational_Text_Controller? Info => EngineObject.FindObjectOfType<UI_Informational_Text_Controller>();

    public string ActiveScene => Host.Scenes.Active.Name;

    /// <param name="connectorType">A subclass of the game's connector for tests that watch handlers.</param>
    /// <param name="characterScene">The character scene's builder; an empty placeholder when not given.</param>
    public static ClientFixture Create(bool errorWindow = false, Type? connectorType = null, Action<Scene>? characterScene = null)
    {
        var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        host.Scenes.Register("LoginMenu", _ =>
        {
            // The login screen's message log (a chat box with only its text history) and its informational box.
            var canvas = UiShell.MainCanvas("Login UI");
            UiShell.ChatBox(canvas.Transform, new Vector2(420, 160), new UiShell.ChatBoxOptions(Entries: false, HistoryLines: 8, MobileButton: false));
            UiShell.InformationalBox(canvas.Transform);
            if (errorWindow)
            {
                ShellWindows.ConnectionErrorWindow(canvas.Transform);
            }
        });
        host.Scenes.Register("CharacterSelectionScene", characterScene ?? (_ => new GameObject("Character selection")));
        var load = host.Scenes.LoadAsync("LoginMenu");
        host.RunUntil(() => load.IsDone, 10);

        // The web site is a closed loopback port unless a test serves one: no test reaches out.
        MUDConstants.web_base_url = "http://127.0.0.1:" + ClosedPort();
        var session = new GameObject("Session");
        var connector = (ServerConnector_PlayerServerConnector)session.AddComponent(connectorType ?? typeof(ServerConnector_PlayerServerConnector));
        var ping = session.AddComponent<PingController>();
        host.RunFrames(1);
        return new ClientFixture(host, connector, ping);
    }

    /// <summary>A loopback port nothing listens on.</summary>
    public static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Connects to the server through an in-memory link (<see cref="ConnectInMemory(GameServer, string, string)"/>); tests of the socket code connect to its port.</summary>
    public void ConnectTo(GameServer server, string user = "demo", string password = DemoPassword) => ConnectInMemory(server, user, password);

    public void ConnectTo(int port, string user = "demo", string password = DemoPassword)
    {
        MUDConstants.server_ip = "127.0.0.1";
        MUDConstants.server_port = port;
        Connector.Transport = TcpServerTransport.Instance;
        SignIn(user, password);
    }

    /// <summary>
    /// Connects through an in-memory link: the server handles what the client writes during the write,
    /// on this thread, and the client reads the answers in its next frame. No socket, no real time.
    /// </summary>
    public void ConnectInMemory(GameServer server, string user = "demo", string password = DemoPassword)
    {
        ArgumentNullException.ThrowIfNull(server);
        Connector.Transport = new InMemoryTransport(server.ConnectInMemory);
        SignIn(user, password);
    }

    /// <summary>Connects through an in-memory link whose far end the test holds (a scripted server).</summary>
    public InMemoryEnd ConnectInMemory(string user = "demo", string password = DemoPassword)
    {
        var (near, far) = InMemoryLink.CreatePair();
        Connector.Transport = new InMemoryTransport(() => near);
        SignIn(user, password);
        return far;
    }

    private void SignIn(string user, string password)
    {
        MUDPlayerStats.username = user;
        MUDPlayerStats.password = MUDUtils.ComputeSha256Hash(password);
        Connector.attemptConnectionAndLogin();
    }

    /// <summary>Frames of game time, with no real-time wait, until the condition holds or the frames run out (for in-memory links).</summary>
    public bool Frames(Func<bool> condition, int maxFrames = 600, double dt = HeadlessHost.DefaultStep) => Host.RunUntil(condition, maxFrames, dt);

    /// <summary>
    /// Frames a wait on loopback may take: at 2 ms of real time each, at least forty seconds, so a
    /// machine loaded by the parallel tests still gets its answers (a wait that succeeds ends at once).
    /// </summary>
    public const int LoopbackFrames = 20_000;

    /// <summary>
    /// Runs frames (1/60 s of game time each) until the condition holds or <see cref="LoopbackFrames"/>
    /// pass; on loopback each frame also gives the other threads 2 ms of real time, in memory none.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double dt = HeadlessHost.DefaultStep, int maxFrames = LoopbackFrames) =>
        Connector.Transport is InMemoryTransport ? Host.RunUntil(condition, maxFrames, dt) : RunOnLoopback(Host, condition, dt, maxFrames);

    /// <summary>
    /// Frames of 2 ms real time each until the condition holds. While a keep-alive ping is out, game
    /// time stands still: game time runs several times faster than real time here, so a server slowed
    /// by a loaded machine would otherwise look like a lost one (the keep-alive's own tests move time
    /// with RunFor).
    /// </summary>
    public static bool RunOnLoopback(HeadlessHost host, Func<bool> condition, double dt = HeadlessHost.DefaultStep, int maxFrames = LoopbackFrames)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(2);
            host.ManualClock.Advance(PingController.Instance?._pingSent == true ? 0 : dt);
            host.Frame();
        }

        return condition();
    }

    /// <summary>Until the link is up and the login is on its way; game time stands still meanwhile, so no ping leaves.</summary>
    public void WaitConnected()
    {
        Assert.True(RunUntil(() => Connector.connectedToServer(), dt: 0), "no connection. Log:\n" + string.Join('\n', Log.Messages));
    }

    public void WaitIdle() => Assert.True(RunUntil(() => !Connector.IsConnected()), "the link did not close. Log:\n" + string.Join('\n', Log.Messages));

    public void Dispose()
    {
        Connector.disconnectServer();
        Host.Dispose();
    }
}

/// <summary>A transport that opens at once onto a link made in memory.</summary>
internal sealed class InMemoryTransport(Func<Stream> open) : IServerTransport
{
    public bool OpensAtOnce => true;

    public Stream Open(string host, int port, CancellationToken cancel) => open();
}

/// <summary>In-process local servers for tests, with a light password hash so tests stay quick.</summary>
/// <summary>A clock that stands still until a test moves it.</summary>
internal sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>A random source that always draws the same fraction, and the least of every range.</summary>
internal sealed class FixedDice(double fraction) : Random
{
    public override double NextDouble() => fraction;

    protected override double Sample() => fraction;

    public override int Next(int minValue, int maxValue) => minValue;

    public override int Next(int maxValue) => 0;
}

internal static class TestServers
{
    private static readonly Lazy<string> Content = new(ContentFolder.Locate);

    public static WireKey Key { get; } = WireKey.Load(Path.Combine(Content.Value, WireKey.FileName));

    /// <summary>The content's settings with quick password hashing; new characters start on the start map (the tutorial's tests ask for it).</summary>
    public static LocalServerSettings Settings => LocalServerSettings.Load(Content.Value) with { PasswordHashIterations = 1000, TutorialMap = null, StartCrystals = 0 };

    /// <summary>A server that does not listen: clients reach it through in-memory links.</summary>
    public static GameServer InMemory(LocalServerSettings? settings = null) => new(settings ?? Settings, Key) { Dice = NoLoot };

    /// <summary>Dice of a world where only what drops always drops (the bosses' sure drops): the tests of other things count coins and bags exactly.</summary>
    public static Random NoLoot { get; } = new FixedDice(0.999999);

    /// <summary>Dice where everything drops, each purse and amount at its least.</summary>
    public static Random AllLoot { get; } = new FixedDice(0);

    public static GameServer Start(LocalServerSettings? settings = null)
    {
        var server = new GameServer(settings ?? Settings, Key) { Dice = NoLoot };
        server.Start(0);
        return server;
    }

    /// <summary>The server's sessions' received lines, all of them, oldest session first.</summary>
    public static string[] AllLines(this GameServer server) => server.Sessions.SelectMany(s => s.ReceivedLines).ToArray();

    public static byte[] Frame(string text, bool encode = true) =>
        Encoding.UTF8.GetBytes((encode ? Key.Encode(text) : text) + MessageFramer.Delimiter);
}

/// <summary>The text history's lines as the chat box writes them.</summary>
internal static class ChatHistory
{
    /// <summary>A line without a sender: the text in the colour its word stands for.</summary>
    public static string Line(string text, string colourWord) => $"<color={UI_ChatController.HistoryColour(colourWord)}>{text}</color>";

    /// <summary>The title and text the informational box shows, or null while it is hidden.</summary>
    public static string? Shown(this UI_Informational_Text_Controller info) => info.IsShown ? info.InformationMessageText!.Text : null;
}

internal static class Wait
{
    /// <summary>Waits in real time (for the server's side of loopback) until the condition holds or the seconds run out.</summary>
    public static bool Until(Func<bool> condition, int seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Thread.Sleep(2);
        }

        return true;
    }
}
