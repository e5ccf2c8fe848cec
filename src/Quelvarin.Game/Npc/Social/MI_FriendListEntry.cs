/*
 * Holds one friend's name, level, ascensions and online state, and paints them on the labels and
 * markers of its row. The setters for these four values store the new one and call
 * UpdateFriendNameLevelAndColor, which redraws from the fields, so they may run in any order. The
 * friend list controller fills the entry when presence arrives, and the delete icon hands the name
 * back to that controller.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Npc.Social;

/// <summary>One friend of the list: name, level line, online or offline marker, and the delete icon of the edit mode.</summary>
public class MI_FriendListEntry : Behaviour
{
    public static readonly Color OfflineColour = new(0.7f, 0.7f, 0.7f, 1f);

    public Label? NameText;
    public Label? LevelText;
    public GameObject? OnlineMarker;
    public GameObject? OfflineMarker;
    public GameObject? DeleteIcon;
    public MI_FriendListController? controller;

    /// <summary>
    /// Kept as shown and unescaped; DeleteFriend turns it back into the key by trimming and
    /// lower-casing, so the upper-cased first letters do no harm.
    /// </summary>
    public string FriendName = "???";
    public int FriendLevel = 1;
    public int FriendAscensions;
    public bool IsFriendOnline = true;
    public bool DeleteMode;

    public void SetUsername(string name)
    {
        FriendName = name ?? string.Empty;
        UpdateFriendNameLevelAndColor();
    }

    public void SetLevel(int level)
    {
        FriendLevel = level;
        UpdateFriendNameLevelAndColor();
    }

    public void SetAscensions(int ascensions)
    {
        FriendAscensions = ascensions;
        UpdateFriendNameLevelAndColor();
    }

    public void SetConnected(bool online)
    {
        IsFriendOnline = online;
        UpdateFriendNameLevelAndColor();
    }

    public bool IsConnected() => IsFriendOnline;

    public void SetDeleteMode(bool on)
    {
        DeleteMode = on;
        DeleteIcon?.SetActive(on);
    }

    /// <summary>"(Lv. 12)", "(Lv. 150 + 3, Asc. 2)": the effective level, the extra levels and the ascensions when there are any.</summary>
    public static string LevelLine(int fullLevel, int ascensions)
    {
        var (effective, extra) = MUDPlayerStats.GetEffectiveAndExtraLevelsFromFullLevel(fullLevel);
        var text = "(Lv. " + Utils_TextUtils.NumberCommaFormat(effective);
        if (extra >= 1)
        {
            text += " + " + Utils_TextUtils.NumberCommaFormat(extra);
        }

        if (ascensions > 0)
        {
            text += string.Format(MUDUtils.Culture, ", Asc. {0}", ascensions);
        }

        return text + ")";
    }

    /// <summary>
    /// Labels and markers that are not set are skipped. Wiring a label paints nothing by itself, so
    /// the row's builder calls this once after filling the fields.
    /// </summary>
    public void UpdateFriendNameLevelAndColor()
    {
        var colour = IsFriendOnline ? Color.White : OfflineColour;
        if (NameText != null)
        {
            // Escaped for the label alone, so that markup in a name is shown as text and
            // FriendName still matches its key.
            NameText.Text = RichText.Escape(FriendName);
            NameText.Color = colour;
        }

        if (LevelText != null)
        {
            LevelText.Text = LevelLine(FriendLevel, FriendAscensions);
            LevelText.Color = colour;
        }

        OnlineMarker?.SetActive(IsFriendOnline);
        OfflineMarker?.SetActive(!IsFriendOnline);
    }

    /// <summary>The delete icon: the friend leaves the list and the server hears it.</summary>
    public void DeleteThisFriend() => (controller ?? MI_FriendListController.GetInstance())?.DeleteFriend(FriendName, true);
}
