/*
 * Builds the connection-lost panel, the options menu, the password window and the game menu as
 * object trees in code, and returns the controller or game object by which a caller handles each
 * one. The first three follow one order: an inactive holder gets the controller, the visible panel
 * is built beside it, references are set, and the holder is activated last. The game menu lives in
 * the window container and opens the options through a controller passed in, so OptionsMenu has to
 * run first. No built window is remembered here, so calling a builder twice makes two sets of
 * objects.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Audio;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Account;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.Ui.Windows;
namespace Quelvarin.Game.Ui;

/// <summary>
/// Builders of the game's small shell windows, wired to their controllers: the connection-lost
/// panel, the options menu with its volume controls, and the password-change window. Each is made
/// hidden under the given parent (the main canvas), with its controller on an object that stays
/// active, so it can be shown from anywhere.
/// </summary>
public static class ShellWindows
{
    /// <summary>
    /// Looked up through AudioClips.Load, so it has to match the name of an existing clip.
    /// </summary>
    public const string ConnectionLostSound = "SFX/connection_lost";

    /// <summary>
    /// Anchor for the three dimmed cards; with a zero offset they sit in the middle at any canvas
    /// size.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The connection-lost panel over everything, with its own sound (the scene's others fall silent).</summary>
    public static UI_ConnectionError ConnectionErrorWindow(Transform parent)
    {
        var holder = new GameObject("Connection Error", parent);
        // Kept inactive while components are added, so the controller is not started with its clip
        // or panel reference still unset.
        holder.SetActive(false);
        var panel = FormKit.Dimmer(parent, "Connection Lost");
        var card = FormKit.Card(panel, "Panel", Centre, Vector2.Zero, new Vector2(400, 170));
        FormKit.Heading(card, "Connection lost", 18);
        FormKit.Paragraph(card, "The connection to the Quelvarin game server was lost. Returning to the login screen...", 56, 80);
        var source = holder.AddComponent<AudioSource>();
        source.Clip = AudioClips.Load(ConnectionLostSound);
        source.Loop = false;
        // Without this the sound could start as soon as the holder is activated below, long before
        // any connection is lost.
        source.PlayOnAwake = false;
        var window = holder.AddComponent<UI_ConnectionError>();
        window.connectionErrorMessage = panel.GameObject;
        holder.SetActive(true);
        return window;
    }

    /// <summary>The options menu: volume sliders, mute buttons, and the password and problem-report buttons.</summary>
    public static UI_OptionsController OptionsMenu(Transform parent)
    {
        var holder = new GameObject("Options Controller", parent);
        holder.SetActive(false);
        var controller = holder.AddComponent<UI_OptionsController>();
        var menu = FormKit.Dimmer(parent, "Options Menu");
        var card = FormKit.Card(menu, "Panel", Centre, Vector2.Zero, new Vector2(420, 380));
        FormKit.Heading(card, "Options", 18);
        // Hides only the menu. The controller sits on the separate holder, which stays active and
        // can show the menu again.
        FormKit.CloseCross(card, () => menu.GameObject.SetActive(false));

        // The four slider rows are 38 units apart (60, 98, 136, 174); a new row means moving the
        // mute band at 218 and checking the card's height of 380.
        FormKit.SliderRow(card, "Main volume", 60).GameObject.AddComponent<UI_MainVolumeSlider>();
        FormKit.SliderRow(card, "Music", 98).GameObject.AddComponent<MusicVolumeSlider>();
        FormKit.SliderRow(card, "Effects", 136).GameObject.AddComponent<UI_SFXVolumeSlider>();
        FormKit.SliderRow(card, "Ambience", 174).GameObject.AddComponent<UI_BFXVolumeSlider>();

        var mutes = UiKit.TopBand(card, "Mute Buttons", 218, 40, 24);
        var row = mutes.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10f;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = true;
        // The three mute components have differently named fields and no common interface here, so
        // each lambda fills in its own component and returns the method a click should run.
        MuteButton<UI_EnableDisableMainVolume>(mutes.Transform, "All sound", (t, image) =>
        {
            t.imageHolder = image;
            t.enabledVolumeSprite = ShellIcons.SpeakerOn;
            t.disabledVolumeSprite = ShellIcons.SpeakerOff;
            return t.enableDisableMusic;
        });
        MuteButton<UI_EnableDisableSFXAndBFX>(mutes.Transform, "Effects", (t, image) =>
        {
            t.imageHolder = image;
            t.enabledSFXSprite = ShellIcons.SpeakerOn;
            t.disabledSFXSprite = ShellIcons.SpeakerOff;
            return t.enableDisableSFXAndBFX;
        });
        MuteButton<UI_EnableDisableBFX>(mutes.Transform, "Ambience", (t, image) =>
        {
            t.imageHolder = image;
            t.enabledBFXSprite = ShellIcons.SpeakerOn;
            t.disabledBFXSprite = ShellIcons.SpeakerOff;
            return t.enableDisableBFX;
        });

        FormKit.ButtonPair(card, "Change password", controller.ChangePasswordButtonClicked, "Report a problem", controller.ReportBugButtonClicked);
        // The controller needs the menu reference before its holder wakes, and the menu is hidden
        // first so that it starts closed.
        controller.OptionsMenu = menu.GameObject;
        menu.GameObject.SetActive(false);
        holder.SetActive(true);
        return controller;
    }

    /// <summary>
    /// Makes one captioned mute button. The wire callback runs once, during building, while the
    /// action it returns is kept and runs on every click.
    /// </summary>
    private static void MuteButton<T>(Transform row, string caption, Func<T, Image, Action> wire)
        where T : Component, new()
    {
        // No click handler is passed yet, because the handler comes from a component that can only
        // be added once the button exists.
        var button = UiKit.Button(row, caption, caption, UiTheme.QuietButton, null, 13f);
        var label = button.GetComponentInChildren<Label>(true)!;
        // The icon is pinned at 8 and is 24 wide, so it ends at 32; the left inset of 36 leaves a
        // gap of 4 before the caption.
        label.RectTransform.Inset(36, 0, 6, 0);
        label.Alignment = TextAnchor.MiddleLeft;
        var icon = UiKit.Node(button.Transform, "Icon").Pin(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(24, 24)).GameObject.AddComponent<Image>();
        icon.Sprite = ShellIcons.SpeakerOn;
        icon.Color = UiTheme.Text;
        // The icon takes no pointer hits itself, leaving them to the button underneath.
        icon.RaycastTarget = false;
        var press = wire(button.GameObject.AddComponent<T>(), icon);
        button.OnClick.AddListener(() =>
        {
            // Requested before the press changes the mute state; with no jukebox present the sound
            // is skipped and the press still runs.
            Audio_SFXJukeBox.Instance?.PlayClickButton();
            press();
        });
    }

    /// <summary>What the game menu's buttons do beyond the shell's own windows (the graphics settings belong to the world scene).</summary>
    public sealed record GameMenuActions(Action ShowGraphicsSettings, Action LogOut);

    /// <summary>
    /// Fixed text, not built from the key bindings, so a changed shortcut has to be edited here
    /// too.
    /// </summary>
    public const string HelpText =
        "Walk by clicking the ground or with the movement pad; the attack key and the skill keys 1 and 2 fight.\n" +
        "M opens the world map, N the news, O the emotes, P the progress guide.\n" +
        "Escape closes the window opened last; with none open it shows this menu.\n" +
        "Left Control + S takes a screenshot; with Left Shift too, one without the interface.";

    public const string CreditsText = "Quelvarin\n\nDesign, code, art and sound by the Quelvarin team.\nThanks to every player of the test worlds.";

    /// <summary>
    /// The game menu (options, graphics, help, credits, the supporter page, log out, exit) with its help and credits windows, all
    /// draggable windows of the container; the options menu is opened on the main canvas.
    /// </summary>
    public static GameObject GameMenu(Transform windows, UI_Window_Toggle_Controller toggles, UI_OptionsController options, GameMenuActions actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        var help = TextWindow(windows, "Help Window", "Help", HelpText);
        var credits = TextWindow(windows, "Credits Window", "Credits", CreditsText);
        var menu = UiShell.Window(windows, "Game Menu", "Menu", new Vector2(240, 384), out var content);
        var supporter = menu.GameObject.AddComponent<Ads.PatreonButton>();
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8f;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = true;
        // Every entry hides the menu before running its action, so a window opened by the action
        // is not left under the menu.
        void Entry(string caption, Action press) =>
            UiKit.Button(content.Transform, caption, caption, UiTheme.Button, () =>
            {
                menu.GameObject.SetActive(false);
                press();
            });
        Entry("Options", options.ShowOptionsMenu);
        Entry("Graphics", actions.ShowGraphicsSettings);
        // Goes through the shared toggle controller, so choosing the entry while the window is
        // open closes it again.
        Entry("Help", () => ShellWindowToggle.Toggle(toggles, help));
        Entry("Credits", () => ShellWindowToggle.Toggle(toggles, credits));
        Entry("Support Us", supporter.goToPatreon);
        Entry("Log Out", actions.LogOut);
        Entry("Exit Game", Application.Quit);
        return menu.GameObject;
    }

    /// <summary>
    /// Adds no scrolling, so longer text needs a larger window than 460 by 220.
    /// </summary>
    private static GameObject TextWindow(Transform windows, string name, string title, string text)
    {
        var window = UiShell.Window(windows, name, title, new Vector2(460, 220), out var content);
        UiKit.Text(content.Transform, "Text", text, 14f, UiTheme.Text, TextAnchor.UpperLeft);
        return window.GameObject;
    }

    /// <summary>The password-change window: the old password, the new one twice, its messages and buttons.</summary>
    public static PasswordChangerController PasswordChangeWindow(Transform parent)
    {
        var holder = new GameObject("Password Change Controller", parent);
        holder.SetActive(false);
        var controller = holder.AddComponent<PasswordChangerController>();
        var window = FormKit.Dimmer(parent, "Password Change");
        var card = FormKit.Card(window, "Panel", Centre, Vector2.Zero, new Vector2(400, 360));
        FormKit.Heading(card, "Change your password", 18);
        controller.oldPasswordInputField = FormKit.LabelledField(card, "Current password", "Your password now", 56, 64, true);
        controller.newPasswordInputField = FormKit.LabelledField(card, "New password", "At least 8 characters", 114, 64, true);
        controller.repeatNewPasswordInputField = FormKit.LabelledField(card, "Repeat new password", "The same password again", 172, 64, true);
        // The error and success boxes occupy the same place at 236, so showing both at once would
        // overlap them.
        controller.errorTextComponent = FormKit.MessageBox(card, 236, FormKit.ErrorBox);
        controller.successTextComponent = FormKit.MessageBox(card, 236, FormKit.SuccessBox);
        var (confirm, close) = FormKit.ButtonPair(card, "Change password", controller.ConfirmPasswordChange, "Close", () =>
        {
            Audio_SFXJukeBox.Instance?.PlayDismissButton();
            // Closes through the controller instead of deactivating the window directly, unlike
            // the cross of the options menu.
            controller.TogglePasswordChangeWindow(false);
        });
        controller.confirmButton = confirm;
        controller.buttonEnabledSprite = UiSprites.Panel(UiTheme.Button);
        controller.buttonDisabledSprite = UiSprites.Panel(FormKit.DisabledButton);
        controller.passwordChangeWindow = window.GameObject;
        // Sits on the card rather than the holder, so the shortcuts go inactive together with the
        // window.
        var keys = card.GameObject.AddComponent<UI_PasswordChange_ShortcutManager>();
        keys.confirmButton = confirm;
        keys.closeButton = close;
        keys.oldPassword = controller.oldPasswordInputField;
        keys.newPassword = controller.newPasswordInputField;
        keys.repeatPassword = controller.repeatNewPasswordInputField;
        // Hidden before the holder is activated, by which time all the controller's references are
        // set.
        window.GameObject.SetActive(false);
        holder.SetActive(true);
        return controller;
    }
}
