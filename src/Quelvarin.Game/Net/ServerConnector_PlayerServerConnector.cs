using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Ui;

namespace Quelvarin.Game.Net;

/// <summary>
/// The game's session connector, the one that is instantiated: a singleton that outlives every scene,
/// tells the player how the connection goes (chat lines and informational windows, when the scene
/// has them), answers the sign-in commands and changes scenes for the session.
/// </summary>
public partial class ServerConnector_PlayerServerConnector : ServerConnector
{
    public const string setupSceneName = "SetupScene";

    [ThreadStatic] private static ServerConnector_PlayerServerConnector? instance;

    public string loginMenuSceneName = "LoginMenu";
    public string characterSelectionSceneName = "CharacterSelectionScene";

    /// <summary>The scene this connector is loading; empty when none.</summary>
    public string nextScene = string.Empty;

    public UI_ChatController? current_scene_chat_controller;

    public static ServerConnector_PlayerServerConnector? Instance => instance;

    [HostReset]
    private static void Reset() => instance = null;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(GameObject);
            return;
        }

        var culture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        base.Awake();
        DontDestroyOnLoad(GameObject);
        SceneManager.SceneLoaded += OnSceneLoaded;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance != this)
        {
            return;
        }

        SceneManager.SceneLoaded -= OnSceneLoaded;
        instance = null;
        base.OnDestroy();
    }

    /// <summary>The scene's chat box, looked up once and kept while it lives; null when the scene has none.</summary>
    public UI_ChatController? chatController()
    {
        if (!current_scene_chat_controller.IsAlive())
        {
            current_scene_chat_controller = FindObjectOfType<UI_ChatController>();
        }

        return current_scene_chat_controller;
    }

    private void ChatLine(string text, string colour) => chatController()?.addMessage(text, colour, string.Empty);

    private static void InformationalWindow(string title, string text) =>
        FindObjectOfType<UI_Informational_Text_Controller>()?.ShowInformationalMessage(title, text);

    public override void attemptConnectionAndLogin()
    {
        if (!ConnectionOngoing)
        {
            ChatLine("Connecting to the server...", "white");
        }

        base.attemptConnectionAndLogin();
    }

    public override void ShowConnectedToServerMessage() => ChatLine("Connected to the server.", "white");

    public override void ShowAuthenticatingMessage() => ChatLine("Authenticating...", "white");

    /// <summary>A connection that could not be made: the maintenance check decides what the player is told.</summary>
    public override void ShowConnectionToServerFailedMessage() => CheckForServerMaintenance();

    public override void ShowAuthenticatedMessage() => ChatLine("Authenticated.", "white");

    public override void ShowLoggingInMessage() => ChatLine("Logging in...", "white");

    public override void ShowAuthenticationFailedMessage()
    {
        ChatLine("Client authentication failed. Outdated client.", "red");
        InformationalWindow("Unsupported Version", "Your Quelvarin client is outdated. Please download the latest version from the Google Play!");
    }

    public override void ShowLoggedInMessage() => ChatLine("Logged in. Loading game...", "green");

    public override void ShowServerIsFullMessage()
    {
        ChatLine("Server full.", "yellow");
        InformationalWindow("Server Full", "Sorry, the Quelvarin game server is full. Please try again later, thank you!");
    }

    public override void ShowYellowErrorMessageOnLogin(string error) => ChatLine(error, "yellow");

    public override void ShowLoginErrorMessage()
    {
        ChatLine("Login failed.", "red");
        InformationalWindow("Login Failed", "We couldn't log you in. Please check your username and password and try again.");
    }

    public void ShowConnectionFailedMessage()
    {
        ChatLine("Connection to the server failed.", "red");
        InformationalWindow("Connection Error", "The Quelvarin game server couldn't be reached. Please try again later.");
        FindObjectOfType<Login.AccountCreation_Manager>()?.ToggleAccountCreationSuccessMessage(false);
    }

    public void ShowMaintenanceMessage()
    {
        ChatLine("Server down for maintenance.", "red");
        InformationalWindow("Maintenance", "The Quelvarin game server is currently down for maintenance. Don't worry, it will be up and running soon, so please try again later!");
    }

    /// <summary>How many maintenance checks a failed connection has started.</summary>
    public int MaintenanceChecksStarted { get; private set; }

    /// <summary>
    /// After a failed connection: asks whether the server is down for maintenance. Until the web
    /// site's status request is wired in, the answer is "unknown", which tells the player the
    /// server couldn't be reached.
    /// </summary>
    public virtual void CheckForServerMaintenance()
    {
        MaintenanceChecksStarted++;
        ShowConnectionFailedMessage();
    }

    public override void LoginCommand(List<string> args)
    {
        // The fields are read before the login screen's timeout stops: a garbled answer leaves it running.
        var answer = CommandFieldParsing.Text(args, 0);
        var message = answer == "msg" ? CommandFieldParsing.Text(args, 1) : string.Empty;
        StopLoginTimeout();
        switch (answer)
        {
            case "ok":
                ShowLoggedInMessage();
                ChangeScene(characterSelectionSceneName, false);
                break;
            case "full":
                ShowServerIsFullMessage();
                disconnectServer();
                break;
            case "msg":
                ShowYellowErrorMessageOnLogin(message);
                disconnectServer();
                break;
            default:
                ShowLoginErrorMessage();
                disconnectServer();
                break;
        }
    }

    public override void PongCommand(List<string> args) => PingController.Instance?.AddressPong();

    /// <summary>The base steps, then back to the login scene unless the session is already there (or the application is closing).</summary>
    public override void completeDisconnection()
    {
        base.completeDisconnection();
        if (Host.Current.QuitRequested)
        {
            return;
        }

        if (SceneManager.GetActiveScene().Name != loginMenuSceneName && nextScene != loginMenuSceneName)
        {
            ChangeScene(loginMenuSceneName, true);
        }
    }

    public bool NextSceneIsSet() => nextScene.Length > 0;

    public void SetNextScene(string sceneName) => nextScene = sceneName ?? string.Empty;

    public void ClearNextScene() => nextScene = string.Empty;

    public bool SceneNeedsGameControllersDestroyed(string sceneName) => sceneName == loginMenuSceneName;

    /// <summary>Loads a scene for the session; the setup scene also holds the server's commands back until it is in place.</summary>
    public void ChangeScene(string sceneName, bool lightMode)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        nextScene = sceneName;
        if (sceneName == setupSceneName)
        {
            pauseParsingOfMessages = true;
        }

        StartCoroutine(ChangeSceneCo(sceneName));
    }

    private IEnumerator ChangeSceneCo(string sceneName)
    {
        Log.Info("Change Scene to: " + sceneName);
        Log.Info("Waiting Scene Load");
        var load = SceneManager.LoadSceneAsync(sceneName);
        if (load.Error != null && nextScene == sceneName)
        {
            ClearNextScene();
            pauseParsingOfMessages = false;
        }

        yield break;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (!NextSceneIsSet())
        {
            return;
        }

        ClearNextScene();
        if (scene.Name == setupSceneName)
        {
            StartCoroutine(ResumeParsingAtEndOfFrame());
        }
    }

    private IEnumerator ResumeParsingAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        pauseParsingOfMessages = false;
    }
}
