using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.World.Graphics;
namespace Quelvarin.Game.Screens.Login;

/// <summary>
/// The login screen: the user name and password, the remember toggle, the sign-in with its 15-second
/// timeout, the developer words that switch the game-server host, and the message log (the scene's
/// chat box). The connector does the connecting and tells the player how it goes; the first answer
/// of the server stops the timeout. The form takes the keyboard once the screen's frames are steady
/// (see <see cref="SteadyFrames"/>): until then the name field waits, and the form's keys do nothing.
/// </summary>
public sealed class LoginManager : Behaviour, ILoginTimeout
{
    public const float loginTimeoutDuration = 15f;

    public const string EmptyCredentialsMessage = "Please enter your username and password to login.";
    public const string ServerIpChangedMessage = "Server IP changed to:\n";
    public const string SettingsClearedMessage = "All saved settings were cleared.";
    public const string OpeningDiscordMessage = "Opening Discord...";
    public const string TypingLostMessage = "Some of your typing was lost before it reached the form: check your username and password, then press Return again.";

    private readonly SteadyFrames steady = new();
    private bool keyboardTaken;

    public InputField? usernameField;
    public InputField? passwordField;

    /// <summary>The login button and its neighbours: shown only while no connection attempt is under way.</summary>
    public GameObject[] objectsToDisable = [];

    public UI_ChatController? chatController;
    public string accountCreationSceneName = "AccountCreationScene";
    public Toggle? SavePasswordToggle;
    public Coroutine? timeoutCoroutine;
    public GameObject? loadingMapScreen;

    /// <summary>The banner shown first in the message log: the build's version with its small print.</summary>
    public static string Banner() =>
        "Quelvarin Build " + MUDConstants.client_version.ToString(MUDUtils.Culture) + "." + MUDConstants.sub_version.ToString(MUDUtils.Culture)
        + MUDConstants.client_version_tag + " <size=9>(Golden Master)</size>";

    /// <summary>True once the form has the keyboard: typing goes to its fields and its keys act.</summary>
    public bool KeyboardReady => keyboardTaken;

    protected override void Awake()
    {
        ServerCommandHandlers.Current.LoginTimeout.Register(this);
        MUDPlayerStats.reset();
        Y4_DynamicRenderTexture.ResetTextures();
        if (!chatController.IsAlive())
        {
            chatController = FindObjectOfType<UI_ChatController>(true);
        }
        Screen.SetCursor(null, Vector2.Zero);
    }

    protected override void OnDestroy() => ServerCommandHandlers.Current.LoginTimeout.Unregister(this);

    protected override void Start()
    {
        Line(Banner(), "white");
        if (!string.IsNullOrEmpty(MUDPlayerStats.disconnect_motive))
        {
            Line(MUDPlayerStats.disconnect_motive, "yellow");
            MUDPlayerStats.disconnect_motive = string.Empty;
        }

        usernameField?.SetTextWithoutNotify(MUDConstants.last_used_username);
        passwordField?.SetTextWithoutNotify(MUDConstants.last_used_password);
        if (SavePasswordToggle != null)
        {
            // Where nothing can be remembered the toggle stays off and says why (the scene's label).
            SavePasswordToggle.SetIsOnWithoutNotify(PlayerSettings.CanRememberPassword && MUDConstants.last_used_password.Length > 0);
            SavePasswordToggle.Interactable = PlayerSettings.CanRememberPassword;
        }

        if (Login_AutologinData.shouldAutoLogin)
        {
            usernameField?.SetTextWithoutNotify(Login_AutologinData.username);
            passwordField?.SetTextWithoutNotify(Login_AutologinData.password);
            StartCoroutine(AutologinCo());
        }

        Log.Info("Login screen ready.");
    }

    protected override void Update()
    {
        if (!keyboardTaken && steady.Add(Time.UnscaledDeltaTime))
        {
            TakeKeyboard();
        }

        var idle = !ConnectionUnderWay();
        for (var i = 0; i < objectsToDisable.Length; i++)
        {
            var o = objectsToDisable[i];
            if (o != null && o.ActiveSelf != idle)
            {
                o.SetActive(idle);
            }
        }
    }

    /// <summary>
    /// The keyboard starts where the player types first: the name, or the password once a name is
    /// known; a field the player already pressed keeps it, and an automatic sign-in needs none.
    /// </summary>
    private void TakeKeyboard()
    {
        keyboardTaken = true;
        if (!Login_AutologinData.shouldAutoLogin && !ConnectionUnderWay() && EventSystem.Current.FocusedField == null)
        {
            (usernameField is { Text.Length: > 0 } ? passwordField : usernameField)?.ActivateInputField();
        }

        DeveloperEvents.Ready(DeveloperEvents.LoginReady);
    }

    /// <summary>
    /// Says that typing was lost, so the form's fields may not hold what the player meant, and gives
    /// the keyboard back to the form (the Return that ended the edit took it away), so what the player
    /// types next reaches a field and the next Return signs in.
    /// </summary>
    public void TellTypingLost()
    {
        Line(TypingLostMessage, "yellow");
        FocusFirstEmptyField();
    }

    /// <summary>The name field, or the password field once a name is there, takes the keyboard (unless a field has it).</summary>
    private void FocusFirstEmptyField()
    {
        if (EventSystem.Current.FocusedField == null)
        {
            (usernameField is { Text.Length: > 0 } && passwordField is { Text.Length: 0 } ? passwordField : usernameField)?.ActivateInputField();
        }
    }

    /// <summary>True from the start of a connection attempt until the link closes.</summary>
    public static bool ConnectionUnderWay() => ServerConnector_PlayerServerConnector.Instance is { } c && c.IsAlive() && c.ConnectionOngoing;

    /// <summary>Signs in with the fields' name and password, or carries out a developer host word.</summary>
    public void attemptLogin()
    {
        var typedName = usernameField?.Text ?? string.Empty;
        var key = typedName.ToLowerInvariant().Trim();
        if (Application.IsDevelopmentBuild && TryHostWord(key, out var confirmation))
        {
            Line(confirmation, "yellow");
            return;
        }

        chatController?.clear();
        var password = passwordField?.Text ?? string.Empty;
        if (key.Length == 0 || password.Length == 0)
        {
            Line(EmptyCredentialsMessage, "yellow");
            FocusFirstEmptyField();
            return;
        }

        MUDPlayerStats.username = key;
        MUDPlayerStats.password = MUDUtils.ComputeSha256Hash(password);
        var remember = SavePasswordToggle != null && SavePasswordToggle.IsOn && PlayerSettings.CanRememberPassword;
        RememberCredentials(key, remember ? password : string.Empty);
        Login_AutologinData.shouldAutoLogin = false;

        StopLoginTimeout();
        timeoutCoroutine = StartCoroutine(LoginTimeoutCountdown(loginTimeoutDuration));
        ServerConnector_PlayerServerConnector.Instance?.attemptConnectionAndLogin();
    }

    /// <summary>Keeps the login name and the password (empty: none) in the preferences, written once.</summary>
    private static void RememberCredentials(string username, string password)
    {
        var settings = PlayerSettings.GetInstance();
        if (settings == null)
        {
            MUDConstants.last_used_username = username;
            MUDConstants.last_used_password = password;
            return;
        }

        settings.ChangeTogether(() =>
        {
            settings.setLastUsedUsername(username);
            settings.setLastUsedPassword(password);
        });
    }

    /// <summary>
    /// The developer words of the user-name field (already lower-cased and trimmed): "$local$",
    /// "$stage$" and "$prod$" choose a server host, "$setip$" followed by an address chooses that
    /// address, and "$clear$" forgets every saved setting. False for any other name.
    /// </summary>
    public static bool TryHostWord(string key, out string confirmation)
    {
        ArgumentNullException.ThrowIfNull(key);
        confirmation = string.Empty;
        const string setIp = "$setip$";
        string? address = key switch
        {
            "$local$" => MUDConstants.local_server_ip,
            "$stage$" => MUDConstants.stage_server_ip,
            "$prod$" => MUDConstants.prod_server_ip,
            _ when key.StartsWith(setIp, StringComparison.Ordinal) => key[setIp.Length..].Trim(),
            _ => null,
        };
        if (address != null)
        {
            MUDConstants.server_ip = address;
            confirmation = ServerIpChangedMessage + address;
            return true;
        }

        if (key == "$clear$")
        {
            PlayerSettings.ClearAll();
            confirmation = SettingsClearedMessage;
            return true;
        }

        return false;
    }

    /// <summary>Waits the given seconds; a connection still under way then counts as failed and is closed.</summary>
    public IEnumerator LoginTimeoutCountdown(float timeoutTime)
    {
        var counter = 0f;
        while (counter < timeoutTime)
        {
            // A network wait: real time, whatever the game's time scale.
            counter += Time.UnscaledDeltaTime;
            yield return null;
        }

        timeoutCoroutine = null;
        var connector = ServerConnector_PlayerServerConnector.Instance;
        if (connector.IsAlive() && connector!.ConnectionOngoing)
        {
            connector.ShowConnectionFailedMessage();
            connector.disconnectServer();
        }
    }

    /// <summary>The server answered: the sign-in is no longer waiting, so the timeout ends.</summary>
    public void StopLoginTimeout()
    {
        if (timeoutCoroutine != null)
        {
            StopCoroutine(timeoutCoroutine);
            timeoutCoroutine = null;
        }
    }

    public IEnumerator AutologinCo()
    {
        attemptLogin();
        yield return null;
    }

    public void goToDiscord()
    {
        Line(OpeningDiscordMessage, "gray");
        openURL(MUDConstants.discord_invite_url);
    }

    public void openURL(string url)
    {
        if (!string.IsNullOrWhiteSpace(url))
        {
            Application.OpenURL(url);
        }
    }

    private void Line(string text, string colour) => chatController?.addMessage(text, colour, string.Empty);
}

/// <summary>
/// The keyboard of the login form: Tab moves to the next element of the form (giving a text field
/// the keyboard), Return presses the login button unless a connection is under way, Escape presses
/// the close button when there is one. Nothing happens while one of the scene's panels over the
/// form (sign-up, recovery, the informational box) is open, nor before the form has the keyboard.
/// Typing that went nowhere (before the form had the keyboard, or while none of its fields had it)
/// or that the window system dropped leaves the fields unlike what the player typed: the next Return
/// then only says so (<see cref="LoginManager.TypingLostMessage"/>) and signs in at the one after.
/// </summary>
public sealed class LoginMenuShortcutManager : Behaviour
{
    public EventSystem? system;
    public Button? loginButton;
    public Button? closeButton;

    /// <summary>Panels that, while shown, have the keyboard instead of the form.</summary>
    public GameObject[] coveringPanels = [];

    /// <summary>The form's panel: the keys are the form's while nothing outside it is selected.</summary>
    public Transform? form;

    private LoginManager? login;
    private InputField? focusedBefore;

    /// <summary>True while typed text was lost since the player last was told.</summary>
    public bool TypingLost { get; private set; }

    protected override void Start()
    {
        system = EventSystem.Current;
        login = GetComponent<LoginManager>();
    }

    protected override void Update()
    {
        var panel = form ?? Transform;
        if (!FormNavigation.FormHasKeys(system, panel, coveringPanels))
        {
            return;
        }

        var input = Host.Current.Input;
        var ready = login == null || login.KeyboardReady;
        // The field that had the keyboard as the frame began took its typing, even when a Return
        // in that typing has since taken the keyboard away.
        var intoField = IsFormField(focusedBefore, panel) || IsFormField(system!.FocusedField, panel);
        if (input.TypingLost || (!intoField && input.CharsThisFrame.Count > 0))
        {
            TypingLost = true;
        }

        if (!ready)
        {
            return;
        }

        var mayConfirm = !LoginManager.ConnectionUnderWay();
        if (TypingLost && FormNavigation.ConfirmPressed(input) && mayConfirm)
        {
            TypingLost = false;
            mayConfirm = false;
            login?.TellTypingLost();
        }

        FormNavigation.HandleKeys(system, panel, coveringPanels, loginButton, mayConfirm, closeButton, null);
    }

    protected override void LateUpdate() => focusedBefore = system?.FocusedField;

    private static bool IsFormField(InputField? field, Transform panel) => field != null && !field.IsDestroyed && field.Transform.IsChildOf(panel);
}

/// <summary>Moving through a form's elements with Tab, in the order their navigation gives.</summary>
public static class FormNavigation
{
    /// <summary>
    /// From the selected element to the one below it: a text field is given the keyboard as if
    /// tapped, anything else is selected. Nothing happens when nothing is selected or nothing lies below.
    /// </summary>
    /// <returns>The element below, or null.</returns>
    public static Selectable? TabToNext(EventSystem system, InputField? instead = null)
    {
        ArgumentNullException.ThrowIfNull(system);
        var below = system.CurrentSelectedGameObject?.GetComponent<Selectable>()?.FindSelectableOnDown();
        if (below == null)
        {
            return null;
        }

        if (below is InputField field)
        {
            field.ActivateInputField();
        }
        else if (instead != null)
        {
            instead.ActivateInputField();
        }
        else
        {
            below.Select();
        }

        return below;
    }

    /// <summary>
    /// A form's keys, unless one of the covering panels is shown or something outside the form is
    /// selected: Tab to the next element (see <see cref="TabToNext"/>), Return presses the confirm
    /// button when allowed, Escape the close button. The keys are read as pressed even while a text
    /// field has the keyboard, since the fields leave Tab and Return to the form.
    /// </summary>
    public static void HandleKeys(EventSystem? system, Transform form, GameObject[] coveringPanels, Button? confirm, bool mayConfirm, Button? close, InputField? tabInstead)
    {
        if (!FormHasKeys(system, form, coveringPanels))
        {
            return;
        }

        var input = Host.Current.Input;
        if (input.IsKeyPressed(KeyCode.Tab))
        {
            TabToNext(system!, tabInstead);
        }

        if (ConfirmPressed(input) && mayConfirm && confirm != null && confirm.IsActiveAndEnabled)
        {
            confirm.Press();
        }

        if (input.IsKeyPressed(KeyCode.Escape) && close != null && close.IsActiveAndEnabled)
        {
            close.Press();
        }
    }

    /// <summary>True when the form's keys are its own: no covering panel is shown and nothing outside the form is selected.</summary>
    public static bool FormHasKeys(EventSystem? system, Transform form, GameObject[] coveringPanels)
    {
        ArgumentNullException.ThrowIfNull(form);
        return system != null && !AnyShown(coveringPanels) && !(system.CurrentSelectedGameObject is { } selected && !selected.Transform.IsChildOf(form));
    }

    /// <summary>Return or the keypad's Enter, pressed this frame.</summary>
    public static bool ConfirmPressed(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.IsKeyPressed(KeyCode.Return) || input.IsKeyPressed(KeyCode.KeypadEnter);
    }

    /// <summary>True when one of the panels is shown.</summary>
    public static bool AnyShown(GameObject[] panels)
    {
        ArgumentNullException.ThrowIfNull(panels);
        for (var i = 0; i < panels.Length; i++)
        {
            if (panels[i] != null && panels[i].ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Links the elements top to bottom (Tab and the arrow keys follow the chain); the last leads nowhere.</summary>
    public static void Chain(params Selectable[] elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        for (var i = 0; i < elements.Length; i++)
        {
            elements[i].Navigation = new Navigation(
                NavigationMode.Explicit,
                SelectOnUp: i > 0 ? elements[i - 1] : null,
                SelectOnDown: i + 1 < elements.Length ? elements[i + 1] : null);
        }
    }
}

/// <summary>The game's logout button: the click sound, then the session ends with "disc" and "Logged out.".</summary>
public sealed class LogoutManager : Behaviour
{
    public void logout()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        ServerConnector_PlayerServerConnector.Instance?.logout(true);
    }
}
