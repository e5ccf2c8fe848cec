using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Net;

/// <summary>
/// The game's session connector, the one that is instantiated: a singleton that outlives every scene,
/// tells the player how the connection goes (chat lines and informational windows, when the scene
/// has them), answers the sign-in commands and changes scenes for the session. The world's, the
/// bar's and the chat's commands it forwards to the handlers the features register in
/// <see cref="ServerCommandHandlers"/>; it never looks for their targets itself.
/// </summary>
public partial class ServerConnector_PlayerServerConnector : ServerConnector
{
    public const string setupSceneName = "SetupScene";

    [ThreadStatic] private static ServerConnector_PlayerServerConnector? instance;

    public string loginMenuSceneName = "LoginMenu";
    public string characterSelectionSceneName = "CharacterSelectionScene";

    /// <summary>Seconds a web request of the connector may take.</summary>
    public const int WebTimeoutSeconds = 5;

    public const string MaintenanceStatusPath = "/maintenance_status.php";


    [ThreadStatic] private static Func<GameObject>? gameControllersFactory;
    [ThreadStatic] private static Func<ISceneChangeScreen>? loadingScreenFactory;

    /// <summary>Makes the in-game controllers when the setup scene has loaded; when not set, the host's <see cref="GameControllersFactory"/>.</summary>
    public Func<GameObject>? gameControllersPrefab;

    /// <summary>What makes the in-game controllers in this host: the game's composition root sets it when it installs the game.</summary>
    public static Func<GameObject>? GameControllersFactory
    {
        get => gameControllersFactory;
        set => gameControllersFactory = value;
    }

    /// <summary>What makes the loading screen when a scene change finds none, set with the game likewise; without it scenes change in plain view.</summary>
    public static Func<ISceneChangeScreen>? LoadingScreenFactory
    {
        get => loadingScreenFactory;
        set => loadingScreenFactory = value;
    }

    /// <summary>The scene this connector is loading; empty when none.</summary>
    public string nextScene = string.Empty;

    /// <summary>The live in-game controllers, from the setup scene until the return to the login scene.</summary>
    public GameObject? instantiatedGameControllers;

    private readonly ServerCommandHandlers handlers = ServerCommandHandlers.Current;

    /// <summary>The features' handlers of the server's commands, which the handler methods forward to.</summary>
    public ServerCommandHandlers Handlers => handlers;

    public static ServerConnector_PlayerServerConnector? Instance => instance;

    [HostReset]
    private static void Reset()
    {
        instance = null;
        gameControllersFactory = null;
        loadingScreenFactory = null;
    }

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

    /// <summary>A status line in the scene's chat box, when the scene has one.</summary>
    private void ChatLine(string text, string colour) => handlers.Chat.Current?.AddStatusLine(text, colour);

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
        handlers.SignUp.Current?.ToggleAccountCreationSuccessMessage(false);
    }

    public void ShowMaintenanceMessage()
    {
        ChatLine("Server down for maintenance.", "red");
        InformationalWindow("Maintenance", "The Quelvarin game server is currently down for maintenance. Don't worry, it will be up and running soon, so please try again later!");
    }

    /// <summary>How many maintenance checks a failed connection has started.</summary>
    public int MaintenanceChecksStarted { get; private set; }

    /// <summary>What the web site's maintenance status says.</summary>
    public enum MaintenanceAnswer
    {
        /// <summary>The server is up but couldn't be reached (or the status is unknown).</summary>
        ConnectionFailed,

        /// <summary>The server is down for maintenance.</summary>
        Maintenance,
    }

    /// <summary>
    /// After a failed connection: asks the game's web site whether the server is down for maintenance
    /// and tells the player which it is; an unreachable site or an unknown answer counts as a failed connection.
    /// </summary>
    public virtual void CheckForServerMaintenance()
    {
        MaintenanceChecksStarted++;
        if (StartCoroutine(MaintenanceCheck()) == null)
        {
            ShowConnectionFailedMessage();
        }
    }

    /// <summary>"100" (blanks around it allowed) is maintenance; "000", any other answer and no answer are a failed connection.</summary>
    public static MaintenanceAnswer ReadMaintenanceStatus(string? body) =>
        body != null && body.Trim() == "100" ? MaintenanceAnswer.Maintenance : MaintenanceAnswer.ConnectionFailed;

    private IEnumerator MaintenanceCheck()
    {
        var address = WebRequests.Address(MUDConstants.web_base_url, MaintenanceStatusPath);
        string? body = null;
        if (address == null)
        {
            Log.Warning("The web site's address is not usable: " + MUDConstants.web_base_url);
        }
        else
        {
            var request = WebRequests.GetAsync(address, TimeSpan.FromSeconds(WebTimeoutSeconds));
            yield return request;
            var answer = request.Result;
            if (answer.Succeeded)
            {
                body = answer.Text;
            }
            else
            {
                Log.Warning("The maintenance status could not be read: " + (answer.Failure ?? "HTTP " + answer.Status.ToString(MUDUtils.Culture)));
            }
        }

        if (ReadMaintenanceStatus(body) == MaintenanceAnswer.Maintenance)
        {
            ShowMaintenanceMessage();
        }
        else
        {
            ShowConnectionFailedMessage();
        }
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

    /// <summary>The setup scene, after the character is chosen: the in-game controllers come with it.</summary>
    public void GameStart() => ChangeScene(setupSceneName, true);

    /// <summary>
    /// Changes the session's scene behind the loading screen; for the setup scene the server's commands
    /// are held back until the in-game controllers exist. The light mode is passed on and has no effect.
    /// </summary>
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
        // The screen is read from its slot each time: one that goes away unregisters.
        if (handlers.LoadingScreen.Current == null)
        {
            LoadingScreenFactory?.Invoke();
        }

        while (handlers.LoadingScreen.Current is { } animating && animating.PerformingAnimation())
        {
            yield return null;
        }

        if (handlers.LoadingScreen.Current is { } screen && !screen.IsFullyVisible())
        {
            screen.Show();
            while (handlers.LoadingScreen.Current is { } showing && !showing.IsFullyVisible())
            {
                yield return null;
            }
        }

        if (instantiatedGameControllers.IsAlive() && SceneNeedsGameControllersDestroyed(sceneName))
        {
            MuteAudioTrackPlayers();
            Destroy(instantiatedGameControllers);
            instantiatedGameControllers = null;
        }

        Log.Info("Waiting Scene Load");
        var load = SceneManager.LoadSceneAsync(sceneName);
        if (load.Error != null && nextScene == sceneName)
        {
            // No such scene: nothing changes, and nothing stays held back behind the loading screen.
            ClearNextScene();
            pauseParsingOfMessages = false;
            handlers.LoadingScreen.Current?.Hide();
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (!NextSceneIsSet())
        {
            return;
        }

        ClearNextScene();
        if (string.Equals(scene.Name, setupSceneName, StringComparison.OrdinalIgnoreCase))
        {
            if (!instantiatedGameControllers.IsAlive())
            {
                if ((gameControllersPrefab ?? GameControllersFactory) is { } make)
                {
                    instantiatedGameControllers = make();
                    DontDestroyOnLoad(instantiatedGameControllers);
                }
                else
                {
                    Log.Warning("The game is not installed in this host: the setup scene has no in-game controllers.");
                }
            }

            StartCoroutine(ResumeParsingAtEndOfFrame());
        }
        else
        {
            if (handlers.PreviewRoom.Current is { } previewRoom)
            {
                previewRoom.NewSceneLoaded();
                previewRoom.DisableLightroomLighting();
            }

            handlers.PickupItems.Current?.ResetItems();
            handlers.LoadingScreen.Current?.Hide();
            if (string.Equals(scene.Name, loginMenuSceneName, StringComparison.OrdinalIgnoreCase))
            {
                UnmuteAudioTrackPlayers();
            }
        }

    }

    private IEnumerator ResumeParsingAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        pauseParsingOfMessages = false;
    }

    /// <summary>Silences the music and ambience players while the world goes (held by this connector until the login scene is in place).</summary>
    public void MuteAudioTrackPlayers()
    {
        MuteTrack(FindObjectOfType<Audio_OSTPlayer>());
        MuteTrack(FindObjectOfType<Audio_BFXPlayer>());
    }

    private void MuteTrack(Audio_TrackPlayer? player)
    {
        if (player != null && !mutedTrackPlayers.Contains(player))
        {
            player.Mute(this);
            mutedTrackPlayers.Add(player);
        }
    }

    /// <summary>Lifts this connector's mute from exactly the players it muted (the new scene may bring players of its own).</summary>
    private void UnmuteAudioTrackPlayers()
    {
        foreach (var player in mutedTrackPlayers)
        {
            if (player.IsAlive())
            {
                player.UnMute(this);
            }
        }

        mutedTrackPlayers.Clear();
    }

    private readonly List<Audio_TrackPlayer> mutedTrackPlayers = new();

    /// <summary>The server's "appearance" command (its fields are the character's base appearance).</summary>
    public override void LoadChangeAppearanceSceneCommand(List<string> args) => StartCoroutine(LoadChangeAppearanceSceneCo(args));

    /// <summary>
    /// The server's "appearance" command: the session ends and the login scene comes back; with a
    /// remembered password the client signs in again by itself and the character screens open the
    /// re-customisation of the character (they read the appearance-change record), otherwise the
    /// login form asks the player to sign in.
    /// </summary>
    public IEnumerator LoadChangeAppearanceSceneCo(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var baseAppearance = new List<string>(args);
        if (PlayerSettings.GetInstance() is { } settings)
        {
            settings.setLastUsedUsername(MUDPlayerStats.username);
        }
        else
        {
            MUDConstants.last_used_username = MUDPlayerStats.username;
        }

        Login_AutologinData.username = MUDConstants.last_used_username;
        Login_AutologinData.password = MUDConstants.last_used_password;
        logout(true);
        while (SceneManager.GetActiveScene().Name != loginMenuSceneName)
        {
            yield return null;
        }

        Login_ApparanceChangeData.isChangeAppearance = true;
        Login_ApparanceChangeData.baseAppearance = baseAppearance;
        if (string.IsNullOrEmpty(Login_AutologinData.password) || string.IsNullOrEmpty(Login_AutologinData.username))
        {
            InformationalWindow("Change Appearance", "Please sign in again to change your character's appearance.");
            yield break;
        }

        MUDPlayerStats.username = Login_AutologinData.username;
        MUDPlayerStats.password = MUDUtils.ComputeSha256Hash(Login_AutologinData.password);
        attemptConnectionAndLogin();
    }
}
