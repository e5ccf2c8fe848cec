using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.LocalServer;

using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Screens.Login;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Account;
using Quelvarin.Game.Ui.Settings;
namespace Quelvarin.Game.Tests.Net.Login;

/// <summary>
/// Web answers without a network: each request is recorded and answered by a rule (by default 404
/// with no text); a rule may also refuse the connection or never answer.
/// </summary>
internal sealed class WebFixtureHandler : HttpMessageHandler
{
    public ConcurrentQueue<(string Method, Uri Address, string Body)> Requests { get; } = new();

    /// <summary>The answer to a request: status and text; a status of 0 refuses the connection, -1 never answers.</summary>
    public Func<HttpRequestMessage, (int Status, string Text)> Answer { get; set; } = _ => (404, string.Empty);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content == null ? string.Empty : await request.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        Requests.Enqueue((request.Method.Method, request.RequestUri!, body));
        var (status, text) = Answer(request);
        if (status == 0)
        {
            throw new HttpRequestException("Connection refused (fixture)");
        }

        if (status < 0)
        {
            await Task.Delay(Timeout.Infinite, cancellationToken).ConfigureAwait(false);
        }

        return new HttpResponseMessage((HttpStatusCode)status) { Content = new StringContent(text, Encoding.UTF8, "text/plain") };
    }
}

/// <summary>
/// A headless client showing the real login scene. Without a local server its web requests go to a
/// fixture (nothing leaves the machine); with one, the game server and every web address point at it.
/// "CharacterSelectionScene" is a placeholder until the character screens are installed.
/// </summary>
internal sealed class LoginScene : IDisposable
{
    private LoginScene(HeadlessHost host, WebFixtureHandler? web)
    {
        Host = host;
        Web = web;
    }

    public HeadlessHost Host { get; }

    public WebFixtureHandler? Web { get; }

    public LogSink Log => Host.Log;

    public LoginManager Login => EngineObject.FindObjectOfType<LoginManager>(true)!;

    public AccountCreation_Manager SignUp => EngineObject.FindObjectOfType<AccountCreation_Manager>(true)!;

    public PasswordRecoveryController Recovery => EngineObject.FindObjectOfType<PasswordRecoveryController>(true)!;

    public Y4_NewsController News => EngineObject.FindObjectOfType<Y4_NewsController>(true)!;

    public UI_ChatController Chat => EngineObject.FindObjectOfType<UI_ChatController>()!;

    public UI_Informational_Text_Controller Info => EngineObject.FindObjectOfType<UI_Informational_Text_Controller>()!;

    public ServerConnector_PlayerServerConnector Connector => ServerConnector_PlayerServerConnector.Instance!;

    public string ActiveScene => Host.Scenes.Active.Name;

    /// <summary>The message log's lines as written (with their colour markup).</summary>
    public List<string> Lines => Chat.messages;

    public static LoginScene Start(
        bool developer = false,
        ICredentialStore? store = null,
        LocalServerHost? server = null,
        WebFixtureHandler? web = null,
        Action? beforeLoad = null,
        bool untilKeyboard = true)
    {
        var options = HeadlessHost.TestOptions().WithGame();
        options.DevelopmentBuild = developer;
        var host = new HeadlessHost(options);
        CredentialStorage.Current = store ?? NoCredentialStore.Instance;

        // Nothing leaves the machine: without a server the game server is a loopback port nobody listens on.
        MUDConstants.server_ip = "127.0.0.1";
        MUDConstants.server_port = ClosedPort();
        if (server != null)
        {
            MUDConstants.server_port = server.GamePort;
            MUDConstants.web_base_url = server.WebBaseUrl;
            MUDConstants.account_service_url = server.WebBaseUrl;
        }
        else
        {
            web ??= new WebFixtureHandler();
            WebRequests.UseHandler(web);
        }

        GameSetup.Install(host);
        if (!host.Scenes.IsRegistered("CharacterSelectionScene"))
        {
            host.Scenes.Register("CharacterSelectionScene", _ => new GameObject("Character selection"));
        }

        beforeLoad?.Invoke();
        var scene = new LoginScene(host, web);
        scene.Load(untilKeyboard);
        if (server != null)
        {
            // The game server is reached in memory; the web site stays on loopback.
            scene.Connector.Transport = new InMemoryTransport(server.Game.ConnectInMemory);
        }

        return scene;
    }

    private static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Loads the login scene (again) and runs its first frame, then (by default) its frames until the form has the keyboard.</summary>
    public void Load(bool untilKeyboard = true)
    {
        var load = Host.Scenes.LoadAsync(LoginMenuScene.Name);
        Assert.True(Host.RunUntil(() => load.IsDone, 10), "the login scene did not load");
        Assert.True(load.Succeeded, load.Error);
        Host.RunFrames(1);
        Assert.True(!untilKeyboard || Host.RunUntil(() => Login.KeyboardReady, SteadyFrames.FramesInARow + 2), "the login form never took the keyboard");
    }

    public void Frames(int n = 1, double dt = HeadlessHost.DefaultStep) => Host.RunFrames(n, dt);

    /// <summary>Frames with a little real time each, for loopback answers; false when the condition never held.</summary>
    public bool RunUntil(Func<bool> condition, double dt = HeadlessHost.DefaultStep, int maxFrames = ClientFixture.LoopbackFrames) =>
        ClientFixture.RunOnLoopback(Host, condition, dt, maxFrames);

    public void Key(KeyCode key)
    {
        Host.Input.SetKey(key, true);
        Frames();
        Host.Input.SetKey(key, false);
        Frames();
    }

    /// <summary>Types into a field as the player would: it gets the keyboard, then the characters arrive.</summary>
    public void Type(InputField field, string text)
    {
        field.ActivateInputField();
        Frames();
        Host.Input.AddText(text);
        Frames();
    }

    public void SignIn(string name, string password)
    {
        Login.usernameField!.Text = name;
        Login.passwordField!.Text = password;
        Login.attemptLogin();
    }

    /// <summary>Fills the sign-up form and goes through the warning (when there is no e-mail) and the rules to the request.</summary>
    public void SubmitSignUp(string name, string password, string? confirm = null, string email = "")
    {
        var form = SignUp;
        form.StartAccountCreationWithUsername();
        form.username!.Text = name;
        form.password!.Text = password;
        form.confirmPassword!.Text = confirm ?? password;
        form.email!.Text = email;
        form.ConfirmDataEntryButton();
        if (form.NoEmailWarning!.ActiveSelf)
        {
            form.ConfirmNoEmailButton();
        }

        if (form.RulesContainer!.ActiveSelf)
        {
            form.AcceptRulesButtonPressed();
            Assert.True(form.ConnectingMessage!.ActiveSelf || RunUntil(() => form.ConnectingMessage.ActiveSelf, maxFrames: 3));
        }
    }

    /// <summary>The text of a named label somewhere under the object.</summary>
    public static string TextOf(GameObject under) => string.Join(" | ", under.GetComponentsInChildren<Label>(true).Select(l => l.Text));

    public void Dispose()
    {
        ServerConnector_PlayerServerConnector.Instance?.disconnectServer();
        Host.Dispose();
    }
}
