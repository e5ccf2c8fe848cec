using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Chat;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Npc;

/// <summary>
/// The window with the add-friend, ignore and report actions for another player. For a real player
/// ignore and report go to the server ("ignore:", "report:"); for a simulated bystander they act on
/// this client only — nothing with a generated name is ever sent: ignoring removes the bystander
/// here and keeps its name ignored for the session, reporting only thanks the player.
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

    /// <summary>Whether that name is a simulated bystander's (generated on this client).</summary>
    public bool selectedIsSimulated;

    /// <summary>The figure the window was opened on, when there is one.</summary>
    public GameObject? selectedPlayerObject;

    /// <summary>Bystanders' names ignored on this client (never sent).</summary>
    public readonly HashSet<string> locallyIgnored = new(StringComparer.OrdinalIgnoreCase);

    public const string ReportThanks = "Thank you, your report was received.";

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
        selectedIsSimulated = simulated;
        selectedPlayerObject = playerObject;
        if (playerNameText != null)
        {
            playerNameText.Text = RichText.Escape(selectedPlayerName);
        }

        socialSettingsWindow?.SetActive(true);
        Audio_SFXJukeBox.Instance?.PlayClickButton();
    }

    /// <summary>Ignores the selected player: a real one through the server, a bystander on this client only.</summary>
    public void IgnoreSelectedPlayer()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        if (selectedIsSimulated)
        {
            locallyIgnored.Add(selectedPlayerName);
            if (selectedPlayerObject.IsAlive())
            {
                Destroy(selectedPlayerObject!);
            }
        }
        else if (selectedPlayerName.Length > 0)
        {
            Net.ServerConnector_PlayerServerConnector.Instance?.send_message_to_server("ignore:" + selectedPlayerName);
        }

        socialSettingsWindow?.SetActive(false);
    }

    /// <summary>Reports the selected player: a real one to the server, a bystander nowhere (the thanks are the same).</summary>
    public void ReportSelectedPlayer()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        if (!selectedIsSimulated && selectedPlayerName.Length > 0)
        {
            Net.ServerConnector_PlayerServerConnector.Instance?.send_message_to_server("report:" + selectedPlayerName);
        }

        FindObjectOfType<Ui.Notices.UI_Notification_Controller>(true)?.AddNotification(null, ReportThanks, false, null);
        socialSettingsWindow?.SetActive(false);
    }
}
