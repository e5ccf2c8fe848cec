using System.Text;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Screens.Login;

/// <summary>
/// The sign-up overlay of the login scene: the form (user name, password twice, optional e-mail),
/// its checks, the no-e-mail warning, the rules to accept, the request to the web site's sign-up
/// endpoint and, on success, the welcome panel and an immediate sign-in with the new account.
/// </summary>
public sealed class AccountCreation_Manager : Behaviour
{
    public const string LoginMenuSceneName = "LoginMenu";
    public const string SignUpPath = "/signup_api_19.php";
    public const string SuccessCode = "000";
    public const float SuccessMessageSeconds = 3f;

    public const string PasswordTooShortMessage = "Your password must be at least 8 characters long.";
    public const string PasswordsDifferMessage = "The passwords you've entered don't match.";
    public const string UnknownCodeMessage = "Something went wrong! Please tell the developers the Error Code is: ";
    public const string SuccessText = "Account Created Successfully!\nLogging in, please wait...";

    /// <summary>Shown when the web site gives no usable answer (no network, an error status, a cut-short answer).</summary>
    public const string NoAnswerMessage = "We couldn't reach the Quelvarin web site. Please check your connection and try again.";

    /// <summary>The web site's sign-up codes and what they tell the player.</summary>
    public static readonly IReadOnlyDictionary<string, string> errorMessages = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["101"] = "Your username is invalid. It must be between 4 and 16 characters long.",
        ["102"] = "Your username has invalid characters. Please use only letters, numbers and underscores.",
        ["103"] = "Please provide a valid email.",
        ["114"] = "This username is already in use. Please use another one.",
        ["115"] = "This email address is already in use. Please use another one.",
        // The bundled server limits sign-ups per address.
        ["116"] = "Too many new accounts were made from here. Please try again later.",
    };

    // Replaced one after another, in this order: "%" comes after the first fifteen, so their escapes are escaped again.
    private static readonly (string From, string To)[] UrlReplacements =
    {
        ("!", "%21"), ("*", "%2A"), ("'", "%27"), ("(", "%28"), (")", "%29"), (";", "%3B"), (":", "%3A"), ("@", "%40"),
        ("&", "%26"), ("=", "%3D"), ("+", "%2B"), ("$", "%24"), (",", "%2C"), ("/", "%2F"), ("?", "%3F"), ("%", "%25"),
        ("#", "%23"), ("[", "%5B"), ("]", "%5D"),
    };

    public GameObject? accountCreationCanvasElements;
    public InputField? username;
    public InputField? password;
    public InputField? confirmPassword;
    public InputField? email;
    public GameObject? usernameSignUpForm;
    public GameObject? errorMessageContainer;
    public Label? errorMessageText;
    public GameObject? accountCreationSuccessMessage;
    public GameObject? RulesContainer;
    public GameObject? ConnectingMessage;
    public GameObject? NoEmailWarning;
    public LoginManager? loginManager;

    private Coroutine? successHider;

    protected override void Start()
    {
        if (!loginManager.IsAlive())
        {
            loginManager = FindObjectOfType<LoginManager>(true);
        }
        accountCreationCanvasElements?.SetActive(true);
        usernameSignUpForm?.SetActive(false);
        RulesContainer?.SetActive(false);
        accountCreationSuccessMessage?.SetActive(false);
        errorMessageContainer?.SetActive(false);
        ConnectingMessage?.SetActive(false);
        NoEmailWarning?.SetActive(false);
    }

    /// <summary>True while the form, or one of its panels, is in front of the login form.</summary>
    public bool IsOpen =>
        Shown(usernameSignUpForm) || Shown(RulesContainer) || Shown(ConnectingMessage) || Shown(errorMessageContainer) || Shown(NoEmailWarning);

    private static bool Shown(GameObject? o) => o != null && o.ActiveInHierarchy;

    public void StartAccountCreationWithUsername()
    {
        foreach (var field in Fields())
        {
            field.SetTextWithoutNotify(string.Empty);
        }

        usernameSignUpForm?.SetActive(true);
        username?.ActivateInputField();
    }

    public void StopAccountCreationWithUsername() => usernameSignUpForm?.SetActive(false);

    public void ConfirmDataEntryButton()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        ShowRules(false);
    }

    public void ShowRules(bool ignore_no_email)
    {
        if (!CheckAccountDetails())
        {
            return;
        }

        if (!ignore_no_email && (email?.Text ?? string.Empty).Trim().Length == 0)
        {
            Show(NoEmailWarning);
            return;
        }

        Show(RulesContainer);
        Audio_SFXJukeBox.Instance?.PlayPaperSound();
    }

    public void ConfirmNoEmailButton()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        ShowRules(true);
        NoEmailWarning?.SetActive(false);
    }

    public void CloseRulesButtonPressed() => CloseRules(true);

    public void CloseRules(bool playSound)
    {
        if (playSound)
        {
            Audio_SFXJukeBox.Instance?.PlayDismissButton();
        }

        RulesContainer?.SetActive(false);
    }

    public void AcceptRulesButtonPressed()
    {
        Audio_SFXJukeBox.Instance?.PlayLoginButton();
        RulesContainer?.SetActive(false);
        StartCoroutine(ShowConnectingMessageAndCreateAccountCo());
    }

    public void ShowConnectingMessageAndCreateAccount() => StartCoroutine(ShowConnectingMessageAndCreateAccountCo());

    public void ConfirmAccountCreation() => StartCoroutine(SendAccountCreationRequest());

    public void HideError()
    {
        errorMessageContainer?.SetActive(false);
        NoEmailWarning?.SetActive(false);
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
    }

    public void HideConnectingMessage() => ConnectingMessage?.SetActive(false);

    public void ToggleAccountCreationSuccessMessage(bool toggle) => accountCreationSuccessMessage?.SetActive(toggle);

    /// <summary>The form's own checks, in order, stopping at the first failure (shown in the error pop-up).</summary>
    public bool CheckAccountDetails()
    {
        if (!UsernameFieldIsValid(username?.Text ?? string.Empty))
        {
            NotifyError(errorMessages["101"]);
            return false;
        }

        if (!PasswordFieldIsValid(password?.Text ?? string.Empty))
        {
            NotifyError(PasswordTooShortMessage);
            return false;
        }

        if (!PasswordsMatch())
        {
            NotifyError(PasswordsDifferMessage);
            return false;
        }

        return true;
    }

    /// <summary>4 to 16 characters, measured as typed (blanks around it count).</summary>
    public static bool UsernameFieldIsValid(string text) => (text ?? string.Empty).Length is >= 4 and <= 16;

    public static bool PasswordFieldIsValid(string text) => (text ?? string.Empty).Length >= 8;

    public bool PasswordsMatch() => string.Equals(password?.Text ?? string.Empty, confirmPassword?.Text ?? string.Empty, StringComparison.Ordinal);

    public static string HashPassword(string text) => MUDUtils.ComputeSha256Hash(text);

    /// <summary>The sign-up endpoint's own escaping of a query value (see the replacement table).</summary>
    public static string UrlEncode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new StringBuilder(text);
        foreach (var (from, to) in UrlReplacements)
        {
            result.Replace(from, to);
        }

        return result.ToString();
    }

    /// <summary>The address an account without e-mail signs up with: the name's MD5 at the no-e-mail mail host.</summary>
    public static string PlaceholderEmail(string trimmedUsername) => MUDUtils.ComputeMD5Hash(trimmedUsername) + "@" + MUDConstants.no_email_mail_host;

    /// <summary>The query of the sign-up request; the password travels only as its digest.</summary>
    public static string SignUpQuery(string trimmedUsername, string typedPassword, string mail) =>
        "?username=" + UrlEncode(trimmedUsername) + "&password=" + UrlEncode(HashPassword(typedPassword)) + "&email=" + UrlEncode(mail);

    private IEnumerator ShowConnectingMessageAndCreateAccountCo()
    {
        Show(ConnectingMessage);
        yield return WaitForEndOfFrame.Instance;
        StartCoroutine(SendAccountCreationRequest());
    }

    private IEnumerator SendAccountCreationRequest()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        var name = (username?.Text ?? string.Empty).Trim();
        username?.SetTextWithoutNotify(name);
        var mail = (email?.Text ?? string.Empty).Trim();
        if (mail.Length == 0)
        {
            mail = PlaceholderEmail(name);
            Log.Info("Signing up with email: " + mail);
        }

        while (!ServerReadiness.IsReady)
        {
            yield return null;
        }

        var address = WebRequests.Address(MUDConstants.web_base_url, SignUpPath + SignUpQuery(name, password?.Text ?? string.Empty, mail));
        yield return SendRequest(address, OnAccountCreationSuccess, OnAccountCreationError);
    }

    /// <summary>
    /// Asks the web site and reads the first three characters of its answer as the code: "000" calls
    /// the success action (true), any other code the error action. No usable answer ends the wait
    /// with <see cref="NoAnswerMessage"/> (false).
    /// </summary>
    public async Task<bool> SendRequest(Uri? address, Action success, Action<string> error)
    {
        ArgumentNullException.ThrowIfNull(success);
        ArgumentNullException.ThrowIfNull(error);
        if (address == null)
        {
            Log.Warning("The web site's address is not usable (HTTPS, or plain HTTP to this machine only): " + MUDConstants.web_base_url);
            NotifyError(NoAnswerMessage);
            return false;
        }

        var answer = await WebRequests.GetAsync(address);
        if (!this.IsAlive())
        {
            return false;
        }

        if (!answer.Succeeded || answer.Text!.Length < 3)
        {
            Log.Warning("The sign-up got no usable answer: " + (answer.Failure ?? "status " + answer.Status.ToString(MUDUtils.Culture)));
            NotifyError(NoAnswerMessage);
            return false;
        }

        Log.Info("Full message data: " + answer.Text);
        var code = answer.Text[..3];
        Log.Info("code is " + code);
        if (code == SuccessCode)
        {
            success();
            return true;
        }

        error(code);
        return false;
    }

    public void OnAccountCreationError(string code) => NotifyCodeError(code, errorMessageText);

    public void OnAppearanceChangeError(string code) => NotifyCodeError(code, errorMessageText);

    public void NotifyCodeError(string code, Label? text) =>
        NotifyError(errorMessages.TryGetValue(code ?? string.Empty, out var message) ? message : UnknownCodeMessage + code, text);

    /// <summary>Writes the message, shows the error pop-up with the error sound and hides the "please wait" panel.</summary>
    public void NotifyError(string message, Label? text = null)
    {
        text ??= errorMessageText;
        if (text != null)
        {
            text.Text = message;
        }

        Show(errorMessageContainer);
        Audio_SFXJukeBox.Instance?.PlayCantEquip();
        HideConnectingMessage();
    }

    public void OnAccountCreationSuccess()
    {
        var name = username?.Text ?? string.Empty;
        var typed = password?.Text ?? string.Empty;
        Login_AutologinData.username = name;
        Login_AutologinData.password = typed;
        Login_AutologinData.shouldAutoLogin = true;

        if (errorMessageText != null)
        {
            errorMessageText.Text = string.Empty;
        }

        usernameSignUpForm?.SetActive(false);
        RulesContainer?.SetActive(false);
        errorMessageContainer?.SetActive(false);
        ConnectingMessage?.SetActive(false);
        NoEmailWarning?.SetActive(false);

        if (successHider != null)
        {
            StopCoroutine(successHider);
        }

        successHider = StartCoroutine(HideSuccessLater());
        Show(accountCreationSuccessMessage);
        if (PlayerSettings.GetInstance() is { } settings)
        {
            settings.setCameraZoom(0.5f);
            settings.setCameraSpeed(0.5f);
        }
        else
        {
            MUDConstants.camera_zoom = 0.5f;
            MUDConstants.camera_speed = 0.5f;
        }

        Audio_SFXJukeBox.Instance?.PlayAcceptQuest();
        var first = accountCreationSuccessMessage?.GetComponentInChildren<Label>(true);
        if (first != null)
        {
            first.Text = SuccessText;
        }

        if (loginManager.IsAlive())
        {
            loginManager!.usernameField?.SetTextWithoutNotify(name);
            loginManager.passwordField?.SetTextWithoutNotify(typed);
            loginManager.attemptLogin();
        }
    }

    private IEnumerator HideSuccessLater()
    {
        yield return new WaitForSecondsRealtime(SuccessMessageSeconds);
        successHider = null;
        accountCreationSuccessMessage?.SetActive(false);
    }

    private IEnumerable<InputField> Fields()
    {
        foreach (var field in new[] { username, password, confirmPassword, email })
        {
            if (field != null)
            {
                yield return field;
            }
        }
    }

    private static void Show(GameObject? panel)
    {
        if (panel != null)
        {
            panel.SetActive(true);
            UiKit.ToFront(panel.Transform);
        }
    }
}

/// <summary>
/// The welcome text of a new account: the signed-in name and the rules page, with a plain copy of the
/// same text for its shadow. It is rebuilt only when the name changes.
/// </summary>
public sealed class AccountCreatedText : Behaviour
{
    public Label? textArea;
    public Label? textShadowArea;

    private string? shownFor;

    /// <summary>The rules page on the game's web site, written without its scheme.</summary>
    public static string RulesAddress()
    {
        var host = Uri.TryCreate(MUDConstants.web_base_url, UriKind.Absolute, out var site) ? site.Authority : "quelvarin";
        return host + "/rules";
    }

    public static string WelcomeText(string username) =>
        "Welcome to Quelvarin, <color=yellow>" + RichText.Escape(MUDUtils.UppercaseFirst(username ?? string.Empty))
        + "</color>! Your adventure is about to begin! If you haven't already, do take a moment to familiarize yourself with the <color=yellow>Quelvarin Rules</color> at <color=cyan>"
        + RulesAddress() + "</color>. Have fun!";

    protected override void Update()
    {
        var name = MUDPlayerStats.username ?? string.Empty;
        if (name == shownFor)
        {
            return;
        }

        shownFor = name;
        var text = WelcomeText(name);
        if (textArea != null)
        {
            textArea.Text = text;
        }

        if (textShadowArea != null)
        {
            textShadowArea.Text = MUDUtils.StripHTML(text);
        }
    }
}

/// <summary>
/// The keyboard of the sign-up form: Tab goes to the field below, and from the form's buttons back to
/// the first field, so it cycles through the inputs; Return confirms the form. Nothing happens while
/// one of the overlay's panels (warning, rules, error) is in front of the form.
/// </summary>
public sealed class AccountCreationShortcutManager : Behaviour
{
    public EventSystem? system;
    public InputField? firstInputField;
    public Button? confirmButton;
    public GameObject[] coveringPanels = [];

    protected override void Start() => system = EventSystem.Current;

    protected override void Update() =>
        FormNavigation.HandleKeys(system, Transform, coveringPanels, confirmButton, true, null, firstInputField);
}
