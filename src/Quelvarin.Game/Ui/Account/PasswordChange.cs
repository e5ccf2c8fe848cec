using System.Text.Json;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Game.Ui.Account;

/// <summary>The body of a password change: the account, its old and its new password, both as digests.</summary>
public sealed record PasswordChangePayload(string username, string old_password, string new_password);

/// <summary>The body of a recovery request: the address the recovery code goes to.</summary>
public sealed record PasswordRecoveryPayload(string email);

/// <summary>The body of a recovery's confirmation: the account, the code it was sent and the new password's digest.</summary>
public sealed record PasswordRecoveryConfirmationPayload(string username, string code, string new_password);

/// <summary>
/// The steps the password-change and password-recovery windows share: showing and emptying a window,
/// the password rules, and the request to the account service.
/// </summary>
public sealed class PasswordChange
{
    public const string ChangePath = "/api/change";
    public const string ResetPath = "/api/reset";
    public const string ResetConfirmationPath = "/api/reset-confirmation";

    /// <summary>Shows or hides the window; hiding empties its inputs and both messages.</summary>
    public void TogglePasswordWindow(bool open, GameObject? window, IReadOnlyList<InputField?> inputs, Label? errorText, Label? successText)
    {
        window?.SetActive(open);
        if (!open)
        {
            ClearInputs(inputs);
            ClearNotificationMessages(errorText, successText);
        }
    }

    public void ClearInputs(IReadOnlyList<InputField?> inputs)
    {
        ArgumentNullException.ThrowIfNull(inputs);
        foreach (var input in inputs)
        {
            if (input != null)
            {
                input.Text = string.Empty;
            }
        }
    }

    public void ClearNotificationMessages(Label? errorText, Label? successText)
    {
        SetMessage(errorText, string.Empty);
        SetMessage(successText, string.Empty);
    }

    /// <summary>An empty field calls <paramref name="notifyError"/> and returns true (the field is missing).</summary>
    public bool ValidateMandatoryField(string fieldText, string fieldName, Action notifyError)
    {
        ArgumentNullException.ThrowIfNull(notifyError);
        if (string.IsNullOrEmpty(fieldText))
        {
            notifyError();
            return true;
        }

        return false;
    }

    public bool PasswordFieldIsValid(string password) => (password ?? string.Empty).Length >= 8;

    public bool PasswordsMatch(string password, string repeatedPassword) => string.Equals(password, repeatedPassword, StringComparison.Ordinal);

    public string HashPassword(string text) => MUDUtils.ComputeSha256Hash(text);

    /// <summary>The button stops reacting and looks disabled while its request runs.</summary>
    public void StartRequest(Button? button, Sprite? disabledSprite) => SetUsable(button, false, disabledSprite);

    /// <summary>The button reacts again and gets its normal look back.</summary>
    public void FinishRequest(Button? button, Sprite? enabledSprite) => SetUsable(button, true, enabledSprite);

    private static void SetUsable(Button? button, bool usable, Sprite? look)
    {
        if (button == null)
        {
            return;
        }

        button.Interactable = usable;
        if (button.Image != null && look != null)
        {
            button.Image.Sprite = look;
        }
    }

    /// <summary>The account service's address of an endpoint, or null when the configured one is not usable.</summary>
    public static Uri? Endpoint(string path) => WebRequests.Address(MUDConstants.account_service_url, path);

    /// <summary>The JSON body of a payload: its members in declaration order, as JSON strings.</summary>
    public static string Body<T>(T payload) => JsonSerializer.Serialize(payload);

    /// <summary>
    /// POSTs the JSON body and reports on the host's thread: status 200 calls <paramref name="onSuccess"/>,
    /// any other status (0 when no answer came) <paramref name="onError"/>; <paramref name="onFinish"/> runs after either.
    /// </summary>
    public async Task SendRequest(Uri? endpoint, string body, Action onSuccess, Action<int> onError, Action onFinish)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        ArgumentNullException.ThrowIfNull(onFinish);
        int status;
        if (endpoint == null)
        {
            Log.Warning("The account service's address is not usable (HTTPS, or plain HTTP to this machine only): " + MUDConstants.account_service_url);
            status = 0;
        }
        else
        {
            var answer = await WebRequests.PostJsonAsync(endpoint, body);
            if (answer.Failure != null)
            {
                Log.Warning("The account service did not answer: " + answer.Failure);
            }

            status = answer.Status;
        }

        if (status == 200)
        {
            onSuccess();
        }
        else
        {
            onError(status);
        }

        onFinish();
    }

    /// <summary>Writes a message; its box (the text's parent) shows only while there is one.</summary>
    public static void SetMessage(Label? text, string message)
    {
        if (text == null)
        {
            return;
        }

        text.Text = message;
        var box = text.Transform.Parent?.GameObject;
        if (box != null && box.GetComponent<PasswordErrorMessage>() != null)
        {
            box.SetActive(message.Length > 0);
        }
    }

    public static void ListenForChanges(Action changed, params InputField?[] inputs)
    {
        ArgumentNullException.ThrowIfNull(changed);
        foreach (var input in inputs)
        {
            input?.OnValueChanged.AddListener(_ => changed());
        }
    }
}

/// <summary>Marks the box around a window's message text: it shows only while the text has a message.</summary>
public sealed class PasswordErrorMessage : Behaviour
{
}

/// <summary>
/// The in-game password-change window: the old password, the new one twice, and the request to the
/// account service. A remembered password follows the change.
/// </summary>
public sealed class PasswordChangerController : Behaviour
{
    public const string SuccessMessage = "Password changed successfully!";
    public const string UnexpectedErrorMessage = "Unexpected error happened. Try Again.";

    public GameObject? passwordChangeWindow;
    public InputField? oldPasswordInputField;
    public InputField? newPasswordInputField;
    public InputField? repeatNewPasswordInputField;
    public Label? errorTextComponent;
    public Label? successTextComponent;
    public Button? confirmButton;
    public Sprite? buttonDisabledSprite;
    public Sprite? buttonEnabledSprite;
    public PasswordChange? passwordChange;

    private InputField?[] Inputs => [oldPasswordInputField, newPasswordInputField, repeatNewPasswordInputField];

    protected override void Start()
    {
        passwordChange = new PasswordChange();
        ClearNotificationMessages();
        PasswordChange.ListenForChanges(ClearNotificationMessages, Inputs);
    }

    private PasswordChange Steps => passwordChange ??= new PasswordChange();

    public void TogglePasswordChangeWindow(bool open)
    {
        Steps.TogglePasswordWindow(open, passwordChangeWindow, Inputs, errorTextComponent, successTextComponent);
        if (open)
        {
            UiKit.ToFront(passwordChangeWindow!.Transform);
            oldPasswordInputField?.ActivateInputField();
        }
    }

    public bool isWindowActive() => passwordChangeWindow != null && passwordChangeWindow.ActiveInHierarchy;

    /// <summary>The confirm button: the checks, then the request; each failure shows its message.</summary>
    public void ConfirmPasswordChange()
    {
        Log.Info("ConfirmPasswordChange start");
        Steps.StartRequest(confirmButton, buttonDisabledSprite);
        var old = oldPasswordInputField?.Text ?? string.Empty;
        var fresh = newPasswordInputField?.Text ?? string.Empty;
        var repeated = repeatNewPasswordInputField?.Text ?? string.Empty;

        Log.Info("ValidateMandatoryField start Old password");
        if (Steps.ValidateMandatoryField(old, "Old password", () => Refuse("Old password is mandatory")))
        {
            return;
        }

        Log.Info("PasswordFieldIsValid start");
        if (!Steps.PasswordFieldIsValid(fresh))
        {
            Refuse("New password should be at least 8 characters long");
            return;
        }

        Log.Info("Password match start");
        if (!Steps.PasswordsMatch(fresh, repeated))
        {
            Refuse("Passwords don't match");
            return;
        }

        var body = PasswordChange.Body(new PasswordChangePayload(MUDConstants.last_used_username, Steps.HashPassword(old), Steps.HashPassword(fresh)));
        _ = Steps.SendRequest(
            PasswordChange.Endpoint(PasswordChange.ChangePath),
            body,
            () => Alive(() => ClearInputsAndNotifySucess(fresh)),
            status => Alive(() => ShowError(status)),
            () => Alive(FinishRequest));
    }

    private void Refuse(string message)
    {
        NotifyError(message);
        FinishRequest();
    }

    private void Alive(Action action)
    {
        if (this.IsAlive())
        {
            action();
        }
    }

    public void ClearInputs() => Steps.ClearInputs(Inputs);

    public void ClearNotificationMessages() => Steps.ClearNotificationMessages(errorTextComponent, successTextComponent);

    public void NotifyError(string message)
    {
        ClearNotificationMessages();
        PasswordChange.SetMessage(errorTextComponent, message);
    }

    public void NotifySuccess(string message)
    {
        ClearNotificationMessages();
        PasswordChange.SetMessage(successTextComponent, message);
    }

    /// <summary>
    /// The change went through: a remembered password becomes the new one (nothing is remembered
    /// when the player chose not to), the inputs empty and the success message shows.
    /// </summary>
    public void ClearInputsAndNotifySucess(string newPassword)
    {
        if (MUDConstants.last_used_password.Length > 0)
        {
            if (PlayerSettings.GetInstance() is { } settings)
            {
                settings.setLastUsedPassword(newPassword);
            }
            else
            {
                MUDConstants.last_used_password = newPassword;
            }
        }

        ClearInputs();
        NotifySuccess(SuccessMessage);
    }

    public void ShowError(int status)
    {
        if (status == 404)
        {
            NotifyError("Password provided is wrong");
            return;
        }

        Log.Info(string.Format(MUDUtils.Culture, "Error code is {0}", status));
        NotifyError(UnexpectedErrorMessage);
    }

    public void FinishRequest() => Steps.FinishRequest(confirmButton, buttonEnabledSprite);
}

/// <summary>
/// The password-recovery window of the login screen. Step 1 asks the account service to mail a
/// recovery code for an address; step 2 sets a new password given the user name and that code.
/// </summary>
public sealed class PasswordRecoveryController : Behaviour
{
    public const string EmailSentMessage = "We will send an email if an account associated with this address exists.";
    public const string WrongCodeMessage = "Code or username provided are wrong.";

    public GameObject? PasswordRecoveryContainer;
    public InputField? firstEmailInputField;
    public GameObject? passwordRecoverWindow;
    public InputField? usernameInputField;
    public InputField? recoveryCodeInputField;
    public InputField? newPasswordInputField;
    public InputField? repeatNewPasswordInputField;
    public GameObject? passwordChangeWindow;
    public Label? errorTextComponent;
    public Label? successTextComponent;
    public Label? errorTextChangeComponent;
    public Label? successTextChangeComponent;
    public Button? sendEmailButton;
    public Button? passwordChangeButton;
    public Button? confirmButton;
    public Sprite? buttonDisabledSprite;
    public Sprite? buttonEnabledSprite;
    public PasswordChange? passwordChange;

    // The step-1 buttons do not look alike (the code button is the quiet one), so each gets back the
    // look it had before a request rather than one shared enabled look.
    private readonly Dictionary<Button, Sprite?> looksBeforeRequest = [];

    private PasswordChange Steps => passwordChange ??= new PasswordChange();

    private InputField?[] Inputs => [firstEmailInputField, usernameInputField, recoveryCodeInputField, newPasswordInputField, repeatNewPasswordInputField];

    /// <summary>True while either step is shown.</summary>
    public bool IsOpen => PasswordRecoveryContainer != null && PasswordRecoveryContainer.ActiveInHierarchy;

    protected override void Awake() => PasswordRecoveryContainer?.SetActive(false);

    protected override void Start()
    {
        passwordChange = new PasswordChange();
        ClearNotificationMessages();
        PasswordChange.ListenForChanges(
            ClearNotificationMessages, recoveryCodeInputField, newPasswordInputField, repeatNewPasswordInputField, firstEmailInputField, usernameInputField);
    }

    public void TogglePasswordRecoveryWindow(bool open)
    {
        passwordRecoverWindow?.SetActive(open);
        passwordChangeWindow?.SetActive(false);
        PasswordRecoveryContainer?.SetActive(open);
        if (open)
        {
            UiKit.ToFront(PasswordRecoveryContainer!.Transform);
            firstEmailInputField?.ActivateInputField();
        }
        else
        {
            ClearInputs();
            ClearNotificationMessages();
        }
    }

    public void OpenPasswordChange()
    {
        PasswordRecoveryContainer?.SetActive(true);
        passwordChangeWindow?.SetActive(true);
        passwordRecoverWindow?.SetActive(false);
        ClearInputs();
        ClearNotificationMessages();
        if (PasswordRecoveryContainer != null)
        {
            UiKit.ToFront(PasswordRecoveryContainer.Transform);
        }

        recoveryCodeInputField?.ActivateInputField();
    }

    public void ClosePasswordChangeWindow()
    {
        passwordChangeWindow?.SetActive(false);
        ClearInputs();
        ClearNotificationMessages();
        PasswordRecoveryContainer?.SetActive(false);
    }

    /// <summary>Step 1: asks for a recovery code for the e-mail address.</summary>
    public void SendRecoveryEmail()
    {
        ClearNotificationMessages();
        StartRequest(sendEmailButton, passwordChangeButton);
        var mail = firstEmailInputField?.Text ?? string.Empty;
        if (mail.Length == 0)
        {
            NotifyError(errorTextComponent, "Please fill the email field.");
            FinishRequest(sendEmailButton, passwordChangeButton);
            return;
        }

        _ = Steps.SendRequest(
            PasswordChange.Endpoint(PasswordChange.ResetPath),
            PasswordChange.Body(new PasswordRecoveryPayload(mail)),
            () => Alive(() => NotifySuccess(successTextComponent, EmailSentMessage)),
            status => Alive(() => ShowError(errorTextComponent, status)),
            () => Alive(() => FinishRequest(sendEmailButton, passwordChangeButton)));
    }

    /// <summary>Step 2: the code, the user name (exactly as typed) and the new password.</summary>
    public void ConfirmPasswordChange()
    {
        StartRequest(confirmButton);
        var code = recoveryCodeInputField?.Text ?? string.Empty;
        var name = usernameInputField?.Text ?? string.Empty;
        var fresh = newPasswordInputField?.Text ?? string.Empty;
        var repeated = repeatNewPasswordInputField?.Text ?? string.Empty;
        var refusal =
            code.Length == 0 ? "Recovery code is mandatory."
            : name.Length == 0 ? "Please fill the username field."
            : !Steps.PasswordFieldIsValid(fresh) ? "New password should be at least 8 characters long."
            : !Steps.PasswordsMatch(fresh, repeated) ? "Passwords don't match."
            : null;
        if (refusal != null)
        {
            NotifyError(errorTextChangeComponent, refusal);
            FinishRequest(confirmButton);
            return;
        }

        _ = Steps.SendRequest(
            PasswordChange.Endpoint(PasswordChange.ResetConfirmationPath),
            PasswordChange.Body(new PasswordRecoveryConfirmationPayload(name, code, Steps.HashPassword(fresh))),
            () => Alive(() => NotifySuccess(successTextChangeComponent, PasswordChangerController.SuccessMessage)),
            status => Alive(() => ShowError(errorTextChangeComponent, status)),
            () => Alive(() => FinishRequest(confirmButton)));
    }

    private void Alive(Action action)
    {
        if (this.IsAlive())
        {
            action();
        }
    }

    public void ClearInputs() => Steps.ClearInputs(Inputs);

    public void ClearNotificationMessages()
    {
        Steps.ClearNotificationMessages(errorTextComponent, successTextComponent);
        Steps.ClearNotificationMessages(errorTextChangeComponent, successTextChangeComponent);
    }

    public void NotifyError(Label? text, string message)
    {
        ClearNotificationMessages();
        PasswordChange.SetMessage(text, message);
    }

    public void NotifySuccess(Label? text, string message)
    {
        ClearInputs();
        PasswordChange.SetMessage(text, message);
        if (text != successTextChangeComponent)
        {
            PasswordChange.SetMessage(successTextChangeComponent, message);
        }
    }

    public void ShowError(Label? text, int status) =>
        NotifyError(text, status is 403 or 404 ? WrongCodeMessage : PasswordChangerController.UnexpectedErrorMessage);

    public void StartRequest(params Button?[] buttons)
    {
        foreach (var button in buttons)
        {
            if (button?.Image != null)
            {
                looksBeforeRequest.TryAdd(button, button.Image.Sprite);
            }

            Steps.StartRequest(button, buttonDisabledSprite);
        }
    }

    /// <summary>Frees the buttons, each with the look it had before its request.</summary>
    public void FinishRequest(params Button?[] buttons)
    {
        foreach (var button in buttons)
        {
            var look = button != null && looksBeforeRequest.Remove(button, out var before) ? before ?? buttonEnabledSprite : buttonEnabledSprite;
            Steps.FinishRequest(button, look);
        }
    }
}

/// <summary>
/// The keyboard of a password window: Tab moves round its fields, Return presses the confirm button
/// (not while its request runs), Escape presses the close button.
/// </summary>
public sealed class UI_PasswordChange_ShortcutManager : Behaviour
{
    public EventSystem? system;
    public Button? confirmButton;
    public Button? closeButton;
    public InputField? emailField;
    public InputField? oldPassword;
    public InputField? newPassword;
    public InputField? repeatPassword;

    /// <summary>The Tab order; made from the fields above unless given.</summary>
    public List<InputField> inputFieldTabs = new();

    protected override void Start()
    {
        system = EventSystem.Current;
        if (inputFieldTabs.Count == 0)
        {
            foreach (var field in new[] { emailField, oldPassword, newPassword, repeatPassword })
            {
                if (field != null)
                {
                    inputFieldTabs.Add(field);
                }
            }
        }
    }

    protected override void Update()
    {
        var input = Host.Current.Input;
        if (input.IsKeyPressed(KeyCode.Tab) && system != null && inputFieldTabs.Count > 0)
        {
            var selected = system.CurrentSelectedGameObject;
            for (var i = 0; i < inputFieldTabs.Count; i++)
            {
                if (inputFieldTabs[i].GameObject == selected)
                {
                    var next = inputFieldTabs[(i + 1) % inputFieldTabs.Count];
                    next.ActivateInputField();
                    break;
                }
            }
        }

        if ((input.IsKeyPressed(KeyCode.Return) || input.IsKeyPressed(KeyCode.KeypadEnter)) && confirmButton != null)
        {
            confirmButton.Press();
        }

        if (input.IsKeyPressed(KeyCode.Escape) && closeButton != null)
        {
            closeButton.Press();
        }
    }
}
