using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Chat;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Npc;

/// <summary>
/// The window with the add-friend, ignore and report actions for another player. The actions
/// themselves come with the social lists; this opens the window for a name.
/// </summary>
public class Y4_SocialSettingsController : Behaviour
{
    [ThreadStatic] private static Y4_SocialSettingsController? instance;

    /// <summary>The window; shown by <see cref="OpenSocialSettingsWindow"/>.</summary>
    public GameObject? socialSettingsWindow;

    /// <summary>The window's heading, which shows the player's name.</summary>
    public Label? playerNameText;

    /// <summary>The name the window was last opened for.</summary>
    public string selectedPlayerName = string.Empty;

    [HostReset]
    private static void ResetStatics() => instance = null;

    public static Y4_SocialSettingsController? GetInstance()
    {
        if (!instance.IsAlive())
        {
            instance = FindObjectOfType<Y4_SocialSettingsController>();
        }

        return instance;
    }

    /// <summary>Opens the window for a player's name (trimmed, first letter upper-cased); the record and object may be none.</summary>
    public void OpenSocialSettingsWindow(string name, bool simulated, object? record, GameObject? playerObject)
    {
        FindObjectOfType<UI_MobileChatButton>()?.CloseKeyboardAndChat();
        selectedPlayerName = MUDUtils.UppercaseFirst((name ?? string.Empty).Trim());
        if (playerNameText != null)
        {
            playerNameText.Text = RichText.Escape(selectedPlayerName);
        }

        socialSettingsWindow?.SetActive(true);
        Audio_SFXJukeBox.Instance?.PlayClickButton();
    }
}
