using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The item tooltip of the older windows. The touch interface never asks for it, so it stays hidden;
/// a request to close it waits three frames, and it goes at once when the object that asked for it
/// is hidden. Its stat lines are written green for bonuses and red for penalties.
/// </summary>
public class UI_Item_Tooltip_Controller : Behaviour
{
    public const int CloseDelayFrames = 3;

    public Canvas? canvas;
    public GameObject? ItemTooltipObject;
    public GameObject? tooltip_requester;
    public Label? ItemNameText;
    public Label? ItemMaxUpgradeLevelText;
    public Label? ItemItemTypeText;
    public Label? ItemStatsText;
    public Label? ItemFlavorText;
    public int framesUntilTooltipCloses;
    public string positiveItemStatsColorTag = "<color=#8FFF8F>";
    public string negativeItemStatsColorTag = "<color=#FF2B40>";

    protected override void Awake() => ForceHideTooltip();

    public void ForceHideTooltip()
    {
        if (ItemTooltipObject != null && ItemTooltipObject.ActiveSelf)
        {
            ItemTooltipObject.SetActive(false);
        }

        tooltip_requester = null;
        framesUntilTooltipCloses = 0;
    }

    /// <summary>The object that asked for the tooltip lets go of it: it closes three frames later.</summary>
    public void HideTooltip(GameObject? caller)
    {
        if (caller != null && caller == tooltip_requester)
        {
            framesUntilTooltipCloses = CloseDelayFrames;
        }
    }

    /// <summary>
    /// Appends one stat line: "- name: value" in the bonus or penalty colour ("+" before a positive value
    /// when asked), with the base value in small grey brackets when it lies between 0 and the value.
    /// A value of 0 adds nothing.
    /// </summary>
    public void AddStatToItemStats(float value, string stat_name, bool add_plus_sign, string text_before_end, float base_value)
    {
        if (ItemStatsText != null)
        {
            ItemStatsText.Text += StatLine(value, stat_name, add_plus_sign, text_before_end, base_value);
        }
    }

    /// <summary>The text <see cref="AddStatToItemStats"/> appends.</summary>
    public string StatLine(float value, string stat_name, bool add_plus_sign, string text_before_end, float base_value)
    {
        if (value == 0f)
        {
            return string.Empty;
        }

        var c = MUDUtils.Culture;
        var plus = add_plus_sign && value > 0f ? "+" : string.Empty;
        var line = (value > 0f ? positiveItemStatsColorTag : negativeItemStatsColorTag) + "- " + stat_name + ": " + plus + value.ToString(c) + text_before_end + "</color>";
        if (base_value > 0f && base_value < value)
        {
            line += " <color=#AAAAAA><size=10>(" + (add_plus_sign ? "+" : string.Empty) + base_value.ToString(c) + ")</size></color>";
        }

        return line + "\n";
    }

    protected override void Update()
    {
        if (framesUntilTooltipCloses > 0)
        {
            framesUntilTooltipCloses--;
        }

        if (framesUntilTooltipCloses == 0 || (tooltip_requester != null && !tooltip_requester.ActiveInHierarchy))
        {
            ForceHideTooltip();
        }
    }
}
