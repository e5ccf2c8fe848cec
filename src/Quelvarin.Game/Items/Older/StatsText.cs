using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The desktop interface's name, health and experience lines. A name too long for its line loses one
/// letter a frame, ending in a dot, until it fits (never fewer than one letter); health turns yellow
/// below half and red below a quarter.
/// </summary>
public class StatsText : Behaviour
{
    public Label? nameLevelField;
    public Label? hpField;

    /// <summary>The experience line.</summary>
    public Label? mpField;

    public string username = string.Empty;
    public string shown_username = string.Empty;

    private (string Name, int Level) shownName = (string.Empty, int.MinValue);
    private (int Hp, int Max) shownHp = (int.MinValue, 0);
    private (int Exp, int Needed) shownExp = (int.MinValue, 0);

    protected override void Awake()
    {
        username = MUDUtils.UppercaseFirst(MUDPlayerStats.character_name ?? string.Empty);
        shown_username = username;
    }

    /// <summary>One letter less, followed by a dot ("Elyra" → "Elyr." → "Ely."); a single letter stays as it is.</summary>
    public static string Shorten(string shown)
    {
        ArgumentNullException.ThrowIfNull(shown);
        var core = shown.Trim('.');
        return core.Length <= 1 ? shown : core[..^1] + ".";
    }

    /// <summary>"HP: 24 / 100" in red below a quarter of the maximum, yellow below half, white otherwise.</summary>
    public static string HealthText(int hp, int max)
    {
        var colour = hp < max / 4 ? "<color=red>" : hp < max / 2 ? "<color=yellow>" : "<color=white>";
        return colour + "HP: " + hp.ToString(MUDUtils.Culture) + " / " + max.ToString(MUDUtils.Culture) + "</color>";
    }

    protected override void Update()
    {
        if (nameLevelField != null && nameLevelField.LineCount > 1)
        {
            shown_username = Shorten(shown_username);
        }

        var c = MUDUtils.Culture;
        if (nameLevelField != null && (shown_username, MUDPlayerStats.level) != shownName)
        {
            shownName = (shown_username, MUDPlayerStats.level);
            nameLevelField.Text = "<color=white>" + shown_username + " (level " + MUDPlayerStats.level.ToString(c) + ")</color>";
        }

        if (hpField != null && (MUDPlayerStats.hp, MUDPlayerStats.max_hp) != shownHp)
        {
            shownHp = (MUDPlayerStats.hp, MUDPlayerStats.max_hp);
            hpField.Text = HealthText(MUDPlayerStats.hp, MUDPlayerStats.max_hp);
        }

        if (mpField != null && (MUDPlayerStats.experience, MUDPlayerStats.exp_needed_to_lv_up) != shownExp)
        {
            shownExp = (MUDPlayerStats.experience, MUDPlayerStats.exp_needed_to_lv_up);
            mpField.Text = "<color=cyan>Exp: " + MUDPlayerStats.experience.ToString(c) + " / " + MUDPlayerStats.exp_needed_to_lv_up.ToString(c) + "</color>";
        }
    }
}
