using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Npc.Social;

/// <summary>One ignored player of the list: name and the delete icon of the edit mode.</summary>
public class MI_IgnoreListEntry : Behaviour
{
    public Label? NameText;
    public GameObject? DeleteIcon;
    public MI_FriendListController? controller;
    public string PlayerName = "???";
    public bool DeleteMode;

    public void SetUsername(string name)
    {
        PlayerName = name ?? string.Empty;
        if (NameText != null)
        {
            NameText.Text = RichText.Escape(PlayerName);
        }
    }

    public void SetDeleteMode(bool on)
    {
        DeleteMode = on;
        DeleteIcon?.SetActive(on);
    }

    /// <summary>The delete icon: the player is no longer ignored and the server hears it.</summary>
    public void StopIgnoringThisPlayer() => (controller ?? MI_FriendListController.GetInstance())?.DeleteIgnore(PlayerName, true);
}
