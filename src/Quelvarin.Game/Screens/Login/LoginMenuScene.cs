/*
 * Builds the login screen entirely in code and starts its music and ambience. Build makes the
 * session, settings and sound objects first, then puts the interface together under a canvas kept
 * inactive, and activates it as the last step. The helper methods make the visible parts and hand
 * them to controller components through public fields; controllers and buttons are passed between
 * helpers because a window's opening button sits in a different part of the screen. LoginTracks
 * loads two clips on a worker thread and plays them from Update, while LoginBusyIndicator polls
 * the connection state each frame to show or hide its text.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Audio;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Account;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Screens.Login;

/// <summary>
/// The login scene: the evening village behind, the game's name and the message log on the left, the
/// sign-in form on the right, news, Discord and sound buttons in the corner, and the sign-up,
/// password-recovery and news windows over them. It also brings the session (connector and
/// keep-alive, which outlive it), the preferences and the sound.
/// </summary>
public static class LoginMenuScene
{
    public const string Name = "LoginMenu";

    /// <summary>
    /// RememberToggle shows one of these two texts, depending on
    /// PlayerSettings.CanRememberPassword.
    /// </summary>
    public const string RememberPasswordText = "Remember password";
    public const string NoKeyringText = "Can't save the password (no keyring)";

    /// <summary>
    /// Anchors are fractions of the parent with y counted upwards, so an offset from a top anchor
    /// needs a negative y to move down into the screen, and one from a right anchor a negative x to
    /// move left.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 RightMiddle = new(1f, 0.5f);

    /// <summary>
    /// The canvas area the screen is laid out in: the title and the corner buttons side by side over the
    /// form, the message log beside it, and room for the tallest window. A smaller window scales it down.
    /// </summary>
    public static readonly Vector2 LayoutSize = new(880f, 600f);

    /// <summary>
    /// Order matters here: LoginForm supplies the buttons that SignUp and Recovery hook into, and
    /// those two and NewsWindow fill the fields that the covering-panel list reads. The session,
    /// settings and sound objects are not under the canvas, so its inactive state does not hold
    /// them back.
    /// </summary>
    public static void Build(Scene scene)
    {
        LoginBackdrop.Build();
        StartSession();
        new GameObject("Preferences").AddComponent<PlayerSettings>();
        var sound = new GameObject("Sound");
        sound.AddComponent<SFXPlayer>();
        sound.AddComponent<Audio_SFXJukeBox>();
        new GameObject("Music").AddComponent<Audio_OSTPlayer>();
        new GameObject("Ambience").AddComponent<Audio_BFXPlayer>();
        new GameObject("Login Tracks").AddComponent<LoginTracks>();

        // Everything is made under the inactive canvas and switched on at the end, so each
        // component's set-up sees its parts.
        var canvas = UiShell.MainCanvas("Login UI");
        canvas.GameObject.SetActive(false);
        // MainCanvas has to supply the autoscale component, or this line throws. At 880 wide, the
        // title runs from 40 to 480 and the corner bar from 580 to 840, which leaves 100 between
        // them. Moving or widening either one means checking this size again, as does a window
        // taller than the present 420.
        canvas.GameObject.GetComponent<UI_Canvas_Autoscale>()!.FitWithin = LayoutSize;
        var root = canvas.Transform;
        var vignette = UiKit.Fill(root, "Evening Vignette").GameObject.AddComponent<Image>();
        vignette.Sprite = UiSprites.Vignette();
        vignette.Color = new Color(0.02f, 0.02f, 0.06f, 0.75f);
        // The vignette fills the whole canvas, so it must let the pointer through to what is below
        // it.
        vignette.RaycastTarget = false;

        // The manager is made before its parts: MessageLog and LoginForm fill its fields further
        // down, which works because nothing under the canvas is active yet.
        var login = new GameObject("Login Screen", root).AddComponent<LoginManager>();
        var shortcuts = login.GameObject.AddComponent<LoginMenuShortcutManager>();
        Title(root);
        login.chatController = MessageLog(root);
        var form = LoginForm(root, login, shortcuts);
        var news = new GameObject("News", root).AddComponent<Y4_NewsController>();
        // The News button can be bound to the controller here although NewsWindow fills in the
        // controller's window later: the handler is a method on the controller and reads its
        // fields when it is clicked.
        CornerButtons(root, login, news);

        var signUp = SignUp(root, login, form.SignUpButton);
        var recovery = Recovery(root, form.ForgotButton);
        NewsWindow(root, news);
        new GameObject("Version Check", root).AddComponent<UI_last_version_checker>();
        var info = UiShell.InformationalBox(root);

        // These are the windows that can lie over the login form, given to its shortcut handler.
        // The null-forgiving marks rely on SignUp, Recovery, NewsWindow and InformationalBox
        // having set the fields already. A new window over the form belongs in this list too; the
        // sign-up success banner, which has no dimmer, is not in it.
        shortcuts.coveringPanels =
        [
            signUp.usernameSignUpForm!, signUp.NoEmailWarning!, signUp.RulesContainer!, signUp.ConnectingMessage!, signUp.errorMessageContainer!,
            recovery.PasswordRecoveryContainer!, news.NewMenuObject!, info.InformationalMessageObject!,
        ];
        // This has to stay last. Activating the canvas starts the components under it, and they
        // expect the references assigned above.
        canvas.GameObject.SetActive(true);
    }

    /// <summary>The session's connector and keep-alive, made once: they outlive the scene.</summary>
    private static void StartSession()
    {
        // The connector's state decides for both components: while it is alive, a return to the
        // login scene makes neither a second connector nor a second keep-alive.
        if (ServerConnector_PlayerServerConnector.Instance.IsAlive())
        {
            return;
        }

        var session = new GameObject("Session");
        session.AddComponent<ServerConnector_PlayerServerConnector>();
        session.AddComponent<PingController>();
    }

    private static void Title(Transform root)
    {
        var block = UiKit.Node(root, "Title").Pin(TopLeft, new Vector2(40, -28), new Vector2(440, 100));
        var shadow = UiKit.Text(block.Transform, "Shadow", Application.ProductName, 60f, new Color(0f, 0f, 0f, 0.55f), TextAnchor.UpperLeft);
        shadow.FontStyle = FontStyle.Bold;
        // Insets go left, bottom, right, top. The values 3, -3, -3, 3 therefore shift the text 3
        // right and 3 down without changing its size, and because the shadow is made before the
        // name it lies behind it.
        shadow.RectTransform.Inset(3, -3, -3, 3);
        var name = UiKit.Text(block.Transform, "Name", Application.ProductName, 60f, UiTheme.Gold, TextAnchor.UpperLeft);
        name.FontStyle = FontStyle.Bold;
        var tagline = UiKit.Text(block.Transform, "Tagline", "Lanterns are lit in Lumenhold. Your road begins here.", 15f, new Color(0.9f, 0.88f, 0.82f, 0.9f), TextAnchor.LowerLeft);
        tagline.RectTransform.Inset(4, 8, 0, 0);
    }

    /// <summary>The message log: a chat box with only its text history, where the screen writes how the sign-in goes.</summary>
    private static UI_ChatController MessageLog(Transform root)
    {
        var box = UiKit.Node(root, "Message Log").Pin(BottomLeft, new Vector2(40, 28), new Vector2(360, 158));
        UiKit.Panel(box.Transform, "Background", UiTheme.ChatBox).RectTransform.FillParent();
        var area = UiKit.Node(box.Transform, "History").Inset(12, 10, 12, 10);
        // An alpha of 0.001 is less than one step of 255, so the image can't be seen, yet the area
        // still has a graphic.
        area.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.001f);
        area.GameObject.AddComponent<RectMask>();
        var text = UiKit.Text(area.Transform, "Text", string.Empty, 13.5f, UiTheme.Text, TextAnchor.LowerLeft);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Text is anchored at the lower left and may overflow, so new lines stay at the bottom
        // while long, wrapped messages push older ones up, where the RectMask cuts them off. The
        // history area is 158 - 10 - 10 = 138 high.
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        var chat = box.GameObject.AddComponent<UI_ChatController>();
        chat.chatTextArea = text;
        chat.maxMessageCount = 8;
        return chat;
    }

    /// <summary>
    /// Carries the two link buttons out of LoginForm, because the controllers they open are made
    /// afterwards in SignUp and Recovery, which add the click handlers.
    /// </summary>
    private readonly record struct FormButtons(Button SignUpButton, Button ForgotButton);

    /// <summary>
    /// Lays the card out by distance from its top: fields at 62 and 126, the toggle at 192, the
    /// login button from 226 to 268 and the links from 282 to 312, in a card 330 high. Moving one
    /// row means moving those below it. The method also fills the references that the login manager
    /// and the shortcut handler work with.
    /// </summary>
    private static FormButtons LoginForm(Transform root, LoginManager login, LoginMenuShortcutManager shortcuts)
    {
        var panel = FormKit.Card(root, "Login Form", RightMiddle, new Vector2(-40, -14), new Vector2(330, 330));
        FormKit.Heading(panel, "Sign in", 18);

        var user = FormKit.LabelledField(panel, "Username", "Your account name", 62, 64, false);
        var password = FormKit.LabelledField(panel, "Password", "Your password", 126, 64, true);
        login.usernameField = user;
        login.passwordField = password;

        var remember = RememberToggle(panel, 192);
        login.SavePasswordToggle = remember;

        var loginButton = UiKit.Button(panel, "Login Button", "Log in", UiTheme.Button, null, 17f);
        // The button is anchored to both top corners, so its width is the card's width plus the
        // size given: 330 - 48 = 282, which leaves 24 on each side.
        loginButton.RectTransform().Place(TopLeft, TopRight, new Vector2(0.5f, 1f), new Vector2(0, -226), new Vector2(-48, 42));
        loginButton.GetComponentInChildren<Label>(true)!.FontStyle = FontStyle.Bold;
        // The click sound comes first and is skipped when there is no jukebox; the login attempt
        // runs either way.
        loginButton.OnClick.AddListener(() =>
        {
            Audio_SFXJukeBox.Instance?.PlayLoginButton();
            login.attemptLogin();
        });
        shortcuts.loginButton = loginButton;
        shortcuts.form = panel;

        var links = UiKit.Node(panel, "Links").Place(TopLeft, TopRight, new Vector2(0.5f, 1f), new Vector2(0, -282), new Vector2(-48, 30));
        var row = links.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10f;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = true;
        var signUp = UiKit.Button(links.Transform, "Sign Up Button", "Create account", UiTheme.QuietButton, null, 13.5f);
        var forgot = UiKit.Button(links.Transform, "Forgot Button", "Forgot password?", UiTheme.QuietButton, null, 13.5f);

        // The text starts at 236, inside the stretch that the login button and the links take up,
        // so it relies on those being hidden while it shows.
        var busy = UiKit.Text(UiKit.TopBand(panel, "Connecting", 236, 70, 24).Transform, "Text", "Signing in, please wait...", 15f, UiTheme.Gold, TextAnchor.MiddleCenter);
        // The indicator sits on the label's own object. It must switch the label component and not
        // the object, because an inactive object would get no more LateUpdate calls and the text
        // could never come back.
        busy.GameObject.AddComponent<LoginBusyIndicator>().text = busy;

        // The links are listed by their common parent, so both link buttons go and return together
        // with the login button.
        login.objectsToDisable = [loginButton.GameObject, links.GameObject];
        FormNavigation.Chain(user, password, remember, loginButton, signUp);
        // This has to follow Chain, which sets the links between the controls. The with expression
        // keeps the other directions and clears the upward one, so moving up from the first field
        // leads nowhere.
        user.Navigation = user.Navigation with { SelectOnUp = null };
        return new FormButtons(signUp, forgot);
    }

    /// <summary>
    /// Builds the toggle from a band that holds the box and the label; the box is the target
    /// graphic and the check mark is the graphic that shows the state.
    /// </summary>
    private static Toggle RememberToggle(Transform panel, float top)
    {
        var band = UiKit.TopBand(panel, "Remember Password", top, 24, 24);
        var toggle = band.GameObject.AddComponent<Toggle>();
        var box = UiKit.Panel(band.Transform, "Box", UiTheme.Field);
        box.RectTransform.Pin(new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(20, 20));
        var check = UiKit.Node(box.Transform, "Check").Pin(Centre, Vector2.Zero, new Vector2(16, 16)).GameObject.AddComponent<Image>();
        check.Sprite = ShellIcons.Check;
        check.Color = UiTheme.Gold;
        check.RaycastTarget = false;
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        // Read once while the screen is built, so the label does not follow a later change. The
        // answer picks both the wording and the colour.
        var canRemember = PlayerSettings.CanRememberPassword;
        var label = UiKit.Text(band.Transform, "Label", canRemember ? RememberPasswordText : NoKeyringText, 13.5f, canRemember ? UiTheme.Text : UiTheme.TextDim);
        // The box is 20 wide, so a left inset of 30 leaves a gap of 10 before the text.
        label.RectTransform.Inset(30, 0, 0, 0);
        toggle.OnValueChanged.AddListener(_ => Audio_SFXJukeBox.Instance?.PlayClickButton());
        return toggle;
    }

    /// <summary>
    /// The row leaves widths to the buttons and sets their heights itself, so each button needs its
    /// own SizeDelta width. They take 86 + 92 + 40 = 218, plus two gaps of 8, or 234 of the bar's
    /// 260; a further button needs a wider bar.
    /// </summary>
    private static void CornerButtons(Transform root, LoginManager login, Y4_NewsController news)
    {
        var bar = UiKit.Node(root, "Corner Buttons").Pin(TopRight, new Vector2(-40, -22), new Vector2(260, 34));
        var row = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8f;
        row.ChildAlignment = TextAnchor.MiddleRight;
        row.ChildControlWidth = false;
        row.ChildControlHeight = true;

        var newsButton = UiKit.Button(bar.Transform, "News Button", "News", UiTheme.QuietButton, news.ShowNewsMenu, 14f);
        newsButton.RectTransform().SizeDelta = new Vector2(86, 34);
        // The offset of 6, 6 from the top right corner makes the badge stick out over the button's
        // edge. The disc ignores the pointer, so it does not take clicks meant for the button.
        var badge = UiKit.Node(newsButton.Transform, "Badge").Pin(TopRight, new Vector2(6, 6), new Vector2(18, 18));
        var disc = badge.GameObject.AddComponent<Image>();
        disc.Sprite = UiSprites.Disc(18);
        disc.Color = new Color(0.86f, 0.24f, 0.2f);
        disc.RaycastTarget = false;
        var mark = UiKit.Text(badge.Transform, "Mark", "!", 12f, Color.White, TextAnchor.MiddleCenter);
        mark.FontStyle = FontStyle.Bold;
        // The controller gets the whole badge object, so disc and mark are shown or hidden as one.
        news.NotificationBadge = badge.GameObject;

        var discord = UiKit.Button(bar.Transform, "Discord Button", "Discord", UiTheme.QuietButton, login.goToDiscord, 14f);
        discord.RectTransform().SizeDelta = new Vector2(92, 34);

        var mute = UiKit.Button(bar.Transform, "Sound Button", string.Empty, UiTheme.QuietButton, null, 14f);
        mute.RectTransform().SizeDelta = new Vector2(40, 34);
        var icon = UiKit.Node(mute.Transform, "Icon").Pin(Centre, Vector2.Zero, new Vector2(24, 24)).GameObject.AddComponent<Image>();
        icon.Color = UiTheme.Text;
        icon.RaycastTarget = false;
        var toggle = mute.GameObject.AddComponent<UI_EnableDisableMainVolume>();
        toggle.imageHolder = icon;
        toggle.enabledVolumeSprite = ShellIcons.SpeakerOn;
        toggle.disabledVolumeSprite = ShellIcons.SpeakerOff;
        icon.Sprite = ShellIcons.SpeakerOn;
        // The handler is added after the button is made because it belongs to a component on that
        // same button.
        mute.OnClick.AddListener(toggle.enableDisableMusic);
    }

    /// <summary>
    /// Makes the sign-up form and the windows that can follow it, all under one overlay with the
    /// manager on it. The overlay itself stays active here and just its windows are switched off,
    /// so the manager is not disabled along with them.
    /// </summary>
    private static AccountCreation_Manager SignUp(Transform root, LoginManager login, Button openButton)
    {
        var overlay = UiKit.Fill(root, "Sign Up").Transform;
        var manager = overlay.GameObject.AddComponent<AccountCreation_Manager>();
        manager.accountCreationCanvasElements = overlay.GameObject;
        manager.loginManager = login;

        var formRoot = FormKit.Dimmer(overlay, "Sign Up Form");
        var form = FormKit.Card(formRoot, "Panel", Centre, Vector2.Zero, new Vector2(380, 400));
        FormKit.Heading(form, "Create your account", 18);
        manager.username = FormKit.LabelledField(form, "Username", "4 to 16 letters, digits or _", 62, 32, false);
        manager.password = FormKit.LabelledField(form, "Password", "At least 8 characters", 122, 64, true);
        manager.confirmPassword = FormKit.LabelledField(form, "Repeat password", "The same password again", 182, 64, true);
        manager.email = FormKit.LabelledField(form, "E-mail (optional)", "For recovering a lost password", 242, 254, false);
        // The pair is kept because the keyboard shortcuts and the navigation chain below need both
        // buttons.
        var (confirm, cancel) = FormKit.ButtonPair(form, "Continue", manager.ConfirmDataEntryButton, "Cancel", () =>
        {
            Audio_SFXJukeBox.Instance?.PlayDismissButton();
            manager.StopAccountCreationWithUsername();
        });
        // The field gets the dimmer, not the card inside it, so hiding the form also removes the
        // darkening behind it. The warning, rules, connecting and error windows follow the same
        // rule.
        manager.usernameSignUpForm = formRoot.GameObject;

        var warning = FormKit.Dimmer(overlay, "No Email Warning");
        var warningCard = FormKit.Card(warning, "Panel", Centre, Vector2.Zero, new Vector2(400, 210));
        FormKit.Heading(warningCard, "No e-mail address?", 18);
        FormKit.Paragraph(warningCard, "Without an e-mail address a forgotten password can't be recovered. You can sign up without one all the same.", 54, 80);
        FormKit.ButtonPair(warningCard, "Sign up without e-mail", manager.ConfirmNoEmailButton, "Go back", manager.HideError);
        manager.NoEmailWarning = warning.GameObject;

        var rules = FormKit.Dimmer(overlay, "Rules");
        var rulesCard = FormKit.Card(rules, "Panel", Centre, Vector2.Zero, new Vector2(460, 340));
        FormKit.Heading(rulesCard, "Quelvarin Rules", 18);
        FormKit.Paragraph(
            rulesCard,
            "• Be kind: no insults, threats or harassment of other players.\n"
            + "• Play fair: no cheating, bots or exploiting bugs — report them instead.\n"
            + "• Keep names and chat free of hate and of adult content.\n"
            + "• No spam, scams or advertising.\n"
            + "• Your account is yours alone: don't share or sell it.\n"
            + "• Moderators have the last word.\n\n"
            + "<color=#BFBFBF>The full rules: " + AccountCreatedText.RulesAddress() + "</color>",
            54,
            250);
        FormKit.ButtonPair(rulesCard, "I accept", manager.AcceptRulesButtonPressed, "Back", manager.CloseRulesButtonPressed);
        manager.RulesContainer = rules.GameObject;

        var connecting = FormKit.Dimmer(overlay, "Connecting");
        var connectingCard = FormKit.Card(connecting, "Panel", Centre, Vector2.Zero, new Vector2(320, 110));
        UiKit.Text(connectingCard, "Text", "Creating your account...\nPlease wait.", 16f, UiTheme.Text, TextAnchor.MiddleCenter);
        manager.ConnectingMessage = connecting.GameObject;

        var error = FormKit.Dimmer(overlay, "Error");
        var errorCard = FormKit.Card(error, "Panel", Centre, Vector2.Zero, new Vector2(400, 190));
        FormKit.Heading(errorCard, "Sign-up", 18);
        // The paragraph starts empty and the manager keeps a reference to it, so one window can
        // serve for different error messages.
        manager.errorMessageText = FormKit.Paragraph(errorCard, string.Empty, 54, 70);
        manager.errorMessageText.Alignment = TextAnchor.MiddleCenter;
        var ok = UiKit.Button(errorCard, "OK", "OK", UiTheme.Button, manager.HideError, 15f);
        ok.RectTransform().Pin(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(130, 34));
        manager.errorMessageContainer = error.GameObject;

        // The banner hangs 24 below the top edge. Its headline starts 12 from the banner's top and
        // the welcome text 62 from it, which leaves 150 - 62 - 12 = 76 for the welcome text.
        var success = UiKit.Node(overlay, "Success").Pin(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(520, 150));
        UiKit.ShadowUnder(success, 10f, 14f, 6f);
        UiKit.Panel(success.Transform, "Body", UiTheme.Banner).RectTransform.FillParent();
        var headline = UiKit.Text(success.Transform, "Text", AccountCreation_Manager.SuccessText, 17f, UiTheme.Gold, TextAnchor.UpperCenter);
        headline.FontStyle = FontStyle.Bold;
        headline.RectTransform.Inset(20, 10, 20, 12);
        var welcome = UiKit.Node(success.Transform, "Welcome").Inset(24, 12, 24, 62);
        var welcomeShadow = UiKit.Text(welcome.Transform, "Shadow", string.Empty, 13f, new Color(0f, 0f, 0f, 0.6f), TextAnchor.UpperCenter);
        // Shadow and text need the same wrapping, font size and width so that their lines break at
        // the same words. The insets of 1 and -1 move the shadow without changing its width.
        welcomeShadow.HorizontalOverflow = HorizontalWrapMode.Wrap;
        welcomeShadow.RectTransform.Inset(1, -1, -1, 1);
        var welcomeText = UiKit.Text(welcome.Transform, "Text", string.Empty, 13f, UiTheme.Text, TextAnchor.UpperCenter);
        welcomeText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var greeting = welcome.GameObject.AddComponent<AccountCreatedText>();
        greeting.textArea = welcomeText;
        greeting.textShadowArea = welcomeShadow;
        manager.accountCreationSuccessMessage = success.GameObject;

        // The shortcut handler sits on the form's dimmer, so it is active just while the form is
        // shown. The four windows listed can open over the form while it is still there.
        var keys = formRoot.GameObject.AddComponent<AccountCreationShortcutManager>();
        keys.firstInputField = manager.username;
        keys.confirmButton = confirm;
        keys.coveringPanels = [warning.GameObject, rules.GameObject, connecting.GameObject, error.GameObject];
        FormNavigation.Chain(manager.username, manager.password, manager.confirmPassword, manager.email, confirm, cancel);

        openButton.OnClick.AddListener(() =>
        {
            Audio_SFXJukeBox.Instance?.PlayClickButton();
            manager.StartAccountCreationWithUsername();
        });
        // The windows are hidden after everything is wired. A new window under the overlay must be
        // added here, or it would be showing when the canvas is activated.
        foreach (var panel in new[] { formRoot, warning, rules, connecting, error, success.Transform })
        {
            panel.GameObject.SetActive(false);
        }

        return manager;
    }

    /// <summary>
    /// Makes two cards in one dimmed container: one asks for a recovery code, the other uses it to
    /// set a new password. The controller has its own object beside the container, so hiding the
    /// container does not stop it.
    /// </summary>
    private static PasswordRecoveryController Recovery(Transform root, Button openButton)
    {
        var container = FormKit.Dimmer(root, "Password Recovery");
        var controller = new GameObject("Password Recovery Controller", root).AddComponent<PasswordRecoveryController>();
        controller.PasswordRecoveryContainer = container.GameObject;
        controller.buttonEnabledSprite = UiSprites.Panel(UiTheme.Button);
        controller.buttonDisabledSprite = UiSprites.Panel(FormKit.DisabledButton);

        var step1 = FormKit.Card(container, "Recovery Email", Centre, Vector2.Zero, new Vector2(400, 300));
        FormKit.Heading(step1, "Forgot your password?", 18);
        FormKit.Paragraph(step1, "Enter your account's e-mail address and we will send you a recovery code.", 50, 40);
        controller.firstEmailInputField = FormKit.LabelledField(step1, "E-mail", "you@example.com", 96, 254, false);
        // The error and success boxes share the same place on the card, so they are meant to show
        // one at a time. The second card does the same at 292.
        controller.errorTextComponent = FormKit.MessageBox(step1, 160, FormKit.ErrorBox);
        controller.successTextComponent = FormKit.MessageBox(step1, 160, FormKit.SuccessBox);
        var (send, code) = FormKit.ButtonPair(step1, "Send code", controller.SendRecoveryEmail, "I have a code", controller.OpenPasswordChange);
        controller.sendEmailButton = send;
        controller.passwordChangeButton = code;
        var close1 = FormKit.CloseCross(step1, () => controller.TogglePasswordRecoveryWindow(false));
        controller.passwordRecoverWindow = step1.GameObject;
        // Both cards use the same shortcut component with different fields set: this one gets the
        // single e-mail field, the other an ordered list of input fields. Sitting on its card,
        // each is active just while that card is.
        var keys1 = step1.GameObject.AddComponent<UI_PasswordChange_ShortcutManager>();
        keys1.confirmButton = send;
        keys1.closeButton = close1;
        keys1.emailField = controller.firstEmailInputField;

        var step2 = FormKit.Card(container, "Recovery Code", Centre, Vector2.Zero, new Vector2(400, 420));
        FormKit.Heading(step2, "Set a new password", 18);
        controller.recoveryCodeInputField = FormKit.LabelledField(step2, "Recovery code", "The code from the e-mail", 54, 32, false);
        controller.usernameInputField = FormKit.LabelledField(step2, "Username", "Your account name", 112, 32, false);
        controller.newPasswordInputField = FormKit.LabelledField(step2, "New password", "At least 8 characters", 170, 64, true);
        controller.repeatNewPasswordInputField = FormKit.LabelledField(step2, "Repeat new password", "The same password again", 228, 64, true);
        controller.errorTextChangeComponent = FormKit.MessageBox(step2, 292, FormKit.ErrorBox);
        controller.successTextChangeComponent = FormKit.MessageBox(step2, 292, FormKit.SuccessBox);
        // The second button of the pair is dropped because the close shortcut uses the corner
        // cross, which calls the same method.
        var (change, _) = FormKit.ButtonPair(step2, "Change password", controller.ConfirmPasswordChange, "Close", controller.ClosePasswordChangeWindow);
        controller.confirmButton = change;
        var close2 = FormKit.CloseCross(step2, controller.ClosePasswordChangeWindow);
        controller.passwordChangeWindow = step2.GameObject;
        var keys2 = step2.GameObject.AddComponent<UI_PasswordChange_ShortcutManager>();
        keys2.confirmButton = change;
        keys2.closeButton = close2;
        // The order matches the fields on the card from top to bottom; keep the two in step when
        // adding a field.
        keys2.inputFieldTabs = [controller.recoveryCodeInputField, controller.usernameInputField, controller.newPasswordInputField, controller.repeatNewPasswordInputField];

        openButton.OnClick.AddListener(() =>
        {
            Audio_SFXJukeBox.Instance?.PlayClickButton();
            controller.TogglePasswordRecoveryWindow(true);
        });
        // The first card stays on, so the container opens on the request for a code. The
        // container's own visibility goes through TogglePasswordRecoveryWindow.
        step2.GameObject.SetActive(false);
        return controller;
    }

    private static void NewsWindow(Transform root, Y4_NewsController news)
    {
        var window = FormKit.Card(root, "News Window", Centre, Vector2.Zero, new Vector2(560, 420));
        var strip = UiKit.Panel(window, "Title Strip", UiTheme.TitleStrip);
        strip.RectTransform.Place(TopLeft, TopRight, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 38));
        var heading = UiKit.Text(strip.Transform, "Title", "What's new in Quelvarin", 17f, UiTheme.Gold);
        heading.FontStyle = FontStyle.Bold;
        // The right inset of 44 keeps the heading clear of the close button, which takes up the
        // last 10 + 24 = 34.
        heading.RectTransform.Inset(16, 0, 44, 0);
        var close = UiKit.Button(strip.Transform, "Close", string.Empty, UiTheme.QuietButton with { Radius = 12f }, news.CloseButtonPressed);
        close.RectTransform().Pin(new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(24, 24));
        FormKit.Cross(close.Transform);

        // The top inset of 48 puts the list 10 below the title strip, which is 38 high.
        var view = UiKit.Node(window, "Entries View").Inset(14, 14, 14, 48);
        // The image is too faint to see but gives the pointer something to hit across the whole
        // view, so scrolling also works over the gaps and over the entry texts that ignore the
        // pointer.
        view.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.001f);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;
        scroll.ScrollSensitivity = 24f;
        // The content is as wide as the view and has its pivot on the top edge, so when the size
        // fitter changes the height from the starting zero the list grows downwards and its first
        // entry stays at the top.
        var content = UiKit.Node(view.Transform, "Entries").Place(TopLeft, TopRight, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 12f;
        list.Padding = new RectOffset(4, 12, 4, 8);
        list.ChildControlWidth = true;
        list.ChildControlHeight = true;
        list.ChildForceExpandWidth = true;
        list.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        news.NewMenuObject = window.GameObject;
        news.NewsEntriesParent = content.Transform;
        // The prefab here is a method: each call builds a fresh entry under the parent it is
        // given.
        news.NewsEntryPrefab = NewsEntry;
    }

    /// <summary>A listed news entry: the title and date on one line, the text under it.</summary>
    public static GameObject NewsEntry(Transform parent)
    {
        var entry = UiKit.Node(parent, "News Entry");
        // The entry is switched off before its component is added, so set-up waits until the parts
        // are assigned. It is returned still inactive, so the caller has to activate it, normally
        // after filling in the texts.
        entry.GameObject.SetActive(false);
        var column = entry.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4f;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        var component = entry.GameObject.AddComponent<Y4_NewsEntry>();

        var head = UiKit.Node(entry.Transform, "Head");
        // The head has no layout group to report a height from its two labels, so without this
        // element the column would give the line no height of its own. The rule below needs its
        // element for the same reason.
        head.GameObject.AddComponent<LayoutElement>().PreferredHeight = 24f;
        component.TitleText = UiKit.Text(head.Transform, "Title", string.Empty, 16f, UiTheme.Gold);
        component.TitleText.FontStyle = FontStyle.Bold;
        component.DateText = UiKit.Text(head.Transform, "Date", string.Empty, 12.5f, UiTheme.TextDim, TextAnchor.MiddleRight);

        var body = UiKit.Node(entry.Transform, "Text").GameObject.AddComponent<Label>();
        body.FontSize = 13.5f;
        body.Color = UiTheme.Text;
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        body.VerticalOverflow = VerticalWrapMode.Overflow;
        body.RaycastTarget = false;
        body.LineSpacing = 1.05f;
        component.ContentText = body;

        var rule = UiKit.Node(entry.Transform, "Rule").GameObject.AddComponent<Image>();
        rule.Color = new Color(1f, 1f, 1f, 0.08f);
        rule.RaycastTarget = false;
        rule.GameObject.AddComponent<LayoutElement>().PreferredHeight = 1f;
        return entry.GameObject;
    }
}

/// <summary>Shows its text while a connection attempt is under way (in place of the login button).</summary>
public sealed class LoginBusyIndicator : Behaviour
{
    public Label? text;

    /// <summary>
    /// Reads the state again each frame after the Update calls, so the label follows a connection
    /// attempt without anyone having to notify it.
    /// </summary>
    protected override void LateUpdate()
    {
        if (text != null)
        {
            text.Enabled = LoginManager.ConnectionUnderWay();
        }
    }
}

/// <summary>
/// Starts the login music and the evening ambience. Their clips are made on a worker thread (a
/// clip is made once and never changes), so the screen's first frames do not wait for the synthesis.
/// </summary>
public sealed class LoginTracks : Behaviour
{
    /// <summary>
    /// Each id is used twice, for the load on the worker thread and for the fallback in Update.
    /// </summary>
    public const string MusicId = "Music/login";
    public const string AmbienceId = "Ambience/meadow";

    /// <summary>
    /// Null before Start and again once the result has been handled; Update uses this to act a
    /// single time.
    /// </summary>
    private Task<(AudioClip? Music, AudioClip? Ambience)>? making;

    protected override void Start()
    {
        // The library is fetched here, before the task starts, so the worker touches the library
        // object and not the host. The two loads run one after the other in one task, so the music
        // also waits for the ambience, and an exception in either leaves both unplayed.
        var library = Host.Current.Audio.Library;
        making = Task.Run(() => (library.Load(MusicId), library.Load(AmbienceId)));
    }

    protected override void Update()
    {
        // The pattern fails for null as well as for a task still running, so one test covers the
        // frames before, during and after loading.
        if (making is not { IsCompleted: true } done)
        {
            return;
        }

        // Cleared before the outcome is looked at, so a failure is logged once and not again on
        // each frame.
        making = null;
        if (!done.IsCompletedSuccessfully)
        {
            Log.Exception(done.Exception!, "The login tracks could not be made");
            return;
        }

        // A clip no recipe names is asked for again here, where a missing one is reported.
        var (music, ambience) = done.Result;
        // Result does not block, since the task has finished. If no player is found, the
        // null-conditional call skips its argument too, so the fallback load does not run either.
        FindObjectOfType<Audio_OSTPlayer>()?.Play(music ?? AudioClips.Load(MusicId));
        FindObjectOfType<Audio_BFXPlayer>()?.Play(ambience ?? AudioClips.Load(AmbienceId));
    }
}
