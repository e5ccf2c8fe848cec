using Quelvarin.Engine;
using Quelvarin.Engine.Audio;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Account;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.Ui.Windows;
namespace Quelvarin.Game.Ui;

/// <summary>
/// The connection-lost window: the first connection error silences the scene (every sound source but
/// this object's own), shows the panel over the other windows, plays this object's sound and, five
/// seconds later, ends the session through the connector without sending "disc". Later errors change nothing.
/// </summary>
public class UI_ConnectionError : Behaviour
{
    public const float LogoutDelay = 5f;

    /// <summary>The message panel, when the scene gives one; shown on the first error.</summary>
    public GameObject? connectionErrorMessage;

    public bool alreadyTriggered;

    protected override void Awake() => connectionErrorMessage?.SetActive(false);

    public void ConnectionError()
    {
        if (alreadyTriggered)
        {
            return;
        }

        alreadyTriggered = true;
        foreach (var source in FindObjectsOfType<AudioSource>())
        {
            if (source.GameObject != GameObject)
            {
                source.Enabled = false;
            }
        }

        if (connectionErrorMessage != null)
        {
            connectionErrorMessage.SetActive(true);
            connectionErrorMessage.Transform.SetAsLastSibling();
        }

        if (GetComponent<AudioSource>() is { } own)
        {
            own.Volume = MUDConstants.absolute_sfx_volume * MUDConstants.main_volume;
            own.Play();
        }
        StartCoroutine(LogoutLater());
    }

    private static IEnumerator LogoutLater()
    {
        yield return new WaitForSeconds(LogoutDelay);
        FindObjectOfType<ServerConnector>()?.logout(false);
    }
}

/// <summary>
/// The news of the server's "news" command: its text in the news window and a badge on the news
/// button for each version the player has not opened the window for.
/// </summary>
public class UI_News_Controller : Behaviour
{
    public GameObject? NewsWindow;
    public UI_Window_Toggle_Controller? window_toggle_controller;
    public Engine.Ui.Label? NewsTextArea;
    public GameObject? notificationBadge;
    public string last_news_version = string.Empty;

    protected override void Awake()
    {
        window_toggle_controller = FindObjectOfType<UI_Window_Toggle_Controller>();
        NewsWindow?.SetActive(false);
        notificationBadge?.SetActive(false);
        last_news_version = MUDConstants.last_news_version;
    }

    public void SetNews(string news_text)
    {
        if (NewsTextArea != null)
        {
            NewsTextArea.Text = news_text ?? string.Empty;
        }
    }

    public void SetNewsVersion(string version)
    {
        version ??= string.Empty;
        if (version != last_news_version)
        {
            last_news_version = version;
            notificationBadge?.SetActive(true);
        }
    }

    public void ShowNewsWindow()
    {
        notificationBadge?.SetActive(false);
        if (last_news_version.Length > 0)
        {
            if (PlayerSettings.GetInstance() is { } settings)
            {
                settings.setLastNewsVersion(last_news_version);
            }
            else
            {
                MUDConstants.last_news_version = last_news_version;
            }
        }

        ShellWindowToggle.Toggle(window_toggle_controller, NewsWindow);
    }
}

/// <summary>The help guide window, and the mark that a brand-new character has been greeted.</summary>
public class UI_HelpGuideController : Behaviour
{
    public GameObject? HelpGuideWindow;
    public UI_Window_Toggle_Controller? window_toggle_controller;
    public bool ShowedOnLogin;

    protected override void Awake() => window_toggle_controller = FindObjectOfType<UI_Window_Toggle_Controller>();

    public void ShowHelpGuide() => ShellWindowToggle.Toggle(window_toggle_controller, HelpGuideWindow);

    /// <summary>Five frames later, marks a brand-new character (level 1, no experience, no resets); it opens nothing.</summary>
    public void ShowHelpGuideToNewUsers() => StartCoroutine(MarkNewCharacter());

    private IEnumerator MarkNewCharacter()
    {
        for (var i = 0; i < 5; i++)
        {
            yield return WaitForEndOfFrame.Instance;
        }

        if (MUDPlayerStats.GetEffectiveLevel() == 1 && MUDPlayerStats.experience == 0 && MUDPlayerStats.reset_count == 0 && !ShowedOnLogin)
        {
            ShowedOnLogin = true;
        }
    }
}

/// <summary>The progress guide window.</summary>
public class UI_ProgressGuideController : Behaviour
{
    public GameObject? ProgressWindow;
    public UI_Window_Toggle_Controller? window_toggle_controller;

    protected override void Awake() => window_toggle_controller = FindObjectOfType<UI_Window_Toggle_Controller>();

    public void ShowProgressWindow() => ShellWindowToggle.Toggle(window_toggle_controller, ProgressWindow);
}

/// <summary>The emotes window.</summary>
public class UI_EmotesController : Behaviour
{
    public GameObject? EmotesWindow;
    public UI_Window_Toggle_Controller? window_toggle_controller;
    public ServerConnector? server_connector;

    protected override void Awake()
    {
        window_toggle_controller = FindObjectOfType<UI_Window_Toggle_Controller>();
        server_connector = FindObjectOfType<ServerConnector>();
    }

    public void ShowEmotesWindow() => ShellWindowToggle.Toggle(window_toggle_controller, EmotesWindow);
}

/// <summary>The options menu's buttons: open the menu, change the password, report a problem.</summary>
public class UI_OptionsController : Behaviour
{
    public const string BugReportPath = "/bug.php";

    public GameObject? OptionsMenu;

    public void ShowOptionsMenu()
    {
        OptionsMenu?.SetActive(true);
        Audio_SFXJukeBox.Instance?.PlayClickButton();
    }

    public void ChangePasswordButtonClicked()
    {
        FindObjectOfType<Player.IMobileMenuState>()?.CloseAllMenus();
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        FindObjectOfType<PasswordChangerController>(true)?.TogglePasswordChangeWindow(true);
    }

    public void ReportBugButtonClicked()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        if (WebRequests.Address(MUDConstants.web_base_url, BugReportPath) is { } page)
        {
            Application.OpenURL(page.AbsoluteUri);
        }
    }
}

/// <summary>The shell windows open and close through the window toggle, at their last place, a third of the way in.</summary>
internal static class ShellWindowToggle
{
    public static void Toggle(UI_Window_Toggle_Controller? toggles, GameObject? window)
    {
        if (window == null)
        {
            return;
        }

        if (toggles.IsAlive())
        {
            toggles!.ToggleWindow(window, true, 1f);
        }
        else
        {
            window.SetActive(!window.ActiveSelf);
        }
    }
}
