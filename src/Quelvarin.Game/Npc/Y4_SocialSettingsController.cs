using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Npc.Social;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Chat;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Npc;

/// <summary>
/// The small social window on another player: its name, a button to add it as a friend, one to
/// ignore it, and a report button with a confirmation. It opens when the player taps someone close
/// by, or from a chat line's sender. For a real player the requests go to the server ("pfa:",
/// "ignore:", "report:"); for a simulated bystander everything stays on this client and nothing with
/// a generated name is ever sent: a friend request is granted here, ignoring keeps the name ignored
/// for the session and removes the figure, reporting removes the figure and only thanks the player.
/// </summary>
public class Y4_SocialSettingsController : Behaviour
{
    public const string AlreadyFriends = "Already Friends";
    public const string AddFriendLabel = "Add\nFriend";
    public const string AlreadyIgnoring = "Already Ignoring";
    public const string IgnoreLabel = "Ignore";
    public const string ReportThanks = "Thank you, your report was received.";

    [ThreadStatic] private static Y4_SocialSettingsController? instance;

    /// <summary>The window; shown by <see cref="OpenSocialSettingsWindow"/>.</summary>
    public GameObject? socialSettingsWindow;

    public GameObject? reportConfirmWindow;

    /// <summary>The window's heading, which shows the player's name.</summary>
    public Label? playerNameText;

    public Label? confirmText;
    public Button? addFriendButton;
    public Button? ignoreButton;

    /// <summary>The name the window was last opened for (first letters upper-cased); empty when none.</summary>
    public string current_character_name = string.Empty;
    public bool current_player_is_fake;
    public int current_player_level = 1;
    public GameObject? current_player_gameobject;

    /// <summary>Where the report goes; the session's connector when none is set.</summary>
    public Action<string>? SendToServer;

    /// <summary>Bystanders' names ignored on this client (never sent).</summary>
    public readonly HashSet<string> locallyIgnored = new(StringComparer.OrdinalIgnoreCase);

    [HostReset]
    private static void ResetStatics() => instance = null;

    public static Y4_SocialSettingsController? GetInstance()
    {
        if (!instance.IsAlive())
        {
            instance = FindObjectOfType<Y4_SocialSettingsController>(true);
        }

        return instance;
    }

    /// <summary>The name the window was last opened for.</summary>
    public string selectedPlayerName => current_character_name;

    /// <summary>Whether that name is a simulated bystander's (generated on this client).</summary>
    public bool selectedIsSimulated => current_player_is_fake;

    public bool IsOpen => socialSettingsWindow != null && socialSettingsWindow.ActiveInHierarchy;

    /// <summary>Opens the window for a player's name (trimmed, first letters upper-cased); the player's record (its level) and object may be none.</summary>
    public void OpenSocialSettingsWindow(string name, bool simulated, object? record, GameObject? playerObject)
    {
        var level = record is Population.OtherPlayerInfo info ? info.level : 1;
        FindObjectOfType<UI_MobileChatButton>()?.CloseKeyboardAndChat();
        current_character_name = MUDUtils.UppercaseFirst((name ?? string.Empty).Trim());
        current_player_is_fake = simulated;
        current_player_level = level;
        current_player_gameobject = playerObject;
        if (playerNameText != null)
        {
            playerNameText.Text = "<size=12><color=#CACACA>Player</color></size>\n" + RichText.Escape(current_character_name);
        }

        var list = MI_FriendListController.GetInstance();
        var friend = list?.FriendInList(current_character_name) == true;
        var ignored = list?.PlayerIgnored(current_character_name) == true;
        SetButton(addFriendButton, !friend, friend ? AlreadyFriends : AddFriendLabel);
        SetButton(ignoreButton, !ignored, ignored ? AlreadyIgnoring : IgnoreLabel);
        reportConfirmWindow?.SetActive(false);
        if (socialSettingsWindow != null)
        {
            socialSettingsWindow.SetActive(true);
            socialSettingsWindow.Transform.SetAsLastSibling();
        }

        Audio_SFXJukeBox.Instance?.PlayClickButton();
    }

    public void CloseSocialSettingsWindow()
    {
        reportConfirmWindow?.SetActive(false);
        socialSettingsWindow?.SetActive(false);
    }

    public void AddFriendButtonPressed()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        var list = MI_FriendListController.GetInstance();
        if (current_character_name.Length == 0 || list == null)
        {
            return;
        }

        if (current_player_is_fake)
        {
            list.DeleteIgnore(current_character_name, false);
            locallyIgnored.Remove(current_character_name);
            list.FriendConnected(current_character_name, current_player_level, 0);
            FindObjectOfType<MI_ServerMessage>(true)?.ShowMessage(RichText.Escape(current_character_name) + " has been added to your friend list.", string.Empty, string.Empty);
        }
        else
        {
            list.AddFriend(current_character_name);
        }

        CloseSocialSettingsWindow();
    }

    /// <summary>The ignore button; a bystander is ignored on this client only (also without a friend list).</summary>
    public void IgnoreButtonPressed()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        var list = MI_FriendListController.GetInstance();
        if (current_character_name.Length == 0)
        {
            return;
        }

        if (list == null)
        {
            if (current_player_is_fake)
            {
                locallyIgnored.Add(current_character_name);
                RemoveFigure();
            }

            CloseSocialSettingsWindow();
            return;
        }

        if (current_player_is_fake)
        {
            list.DeleteFriend(current_character_name, false);
            list.AddIgnore(current_character_name, false);
            locallyIgnored.Add(current_character_name);
            RemoveFigure();
        }
        else
        {
            list.AddIgnore(current_character_name, true);
        }

        CloseSocialSettingsWindow();
    }

    public void ReportButtonPressed()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        if (current_character_name.Length == 0)
        {
            return;
        }

        if (confirmText != null)
        {
            confirmText.Text = "You are about to report <color=yellow>" + RichText.Escape(current_character_name)
                + "</color> for <color=#f90>breaking the rules</color> of Quelvarin. This includes mistreating other players, cheating, abusing bugs, etc.\n\nBear in mind that if you issue false reports,\nyou might end up getting banned yourself.";
        }

        if (reportConfirmWindow != null)
        {
            reportConfirmWindow.SetActive(true);
            reportConfirmWindow.Transform.SetAsLastSibling();
        }
    }

    public void CloseReportConfirmWindow()
    {
        reportConfirmWindow?.SetActive(false);
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
    }

    /// <summary>Ignores the window's player (<see cref="IgnoreButtonPressed"/>).</summary>
    public void IgnoreSelectedPlayer() => IgnoreButtonPressed();

    /// <summary>Reports the window's player at once (<see cref="ConfirmReport"/>).</summary>
    public void ReportSelectedPlayer() => ConfirmReport();

    /// <summary>
    /// Both windows close; a real player is reported to the server as "report:{name}|badbehaviour" (a
    /// character's name only), a bystander nowhere (its figure goes); the thanks are the same.
    /// </summary>
    public void ConfirmReport()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        if (current_character_name.Length == 0)
        {
            return;
        }

        CloseSocialSettingsWindow();
        FindObjectOfType<Ui.Notices.UI_Notification_Controller>(true)?.AddNotification(null, ReportThanks, false, null);
        if (!current_player_is_fake && MUDCharacterNames.IsValid(current_character_name))
        {
            var message = "report:" + current_character_name + "|badbehaviour";
            SocialMessages.Send(SendToServer, message);
        }

        if (current_player_is_fake)
        {
            RemoveFigure();
        }
    }

    private void RemoveFigure()
    {
        if (current_player_gameobject.IsAlive())
        {
            Destroy(current_player_gameobject);
        }

        current_player_gameobject = null;
    }

    private static void SetButton(Button? button, bool usable, string text)
    {
        if (button == null)
        {
            return;
        }

        button.Interactable = usable;
        if (button.GetComponentInChildren<Label>(true) is { } label)
        {
            label.Text = text;
        }
    }
}
