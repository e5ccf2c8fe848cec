using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// Places the older item windows in the game scene beside the newer ones: the slot windows in the
/// window container, the panel and the stats panel over them on the windows' layer, and along the top of the
/// screen the button that switches the generation and the older bar ("Inventory", "Equipment",
/// "Crafting", "Gift (G)", "Panel (I)", "Stats (P)"), with the status lines under the head-up display's bar.
/// The Escape stack closes the panels; the sell window gives its items back whenever it closes.
/// </summary>
public static class OlderItemsInGame
{
    public const string SwitchOn = "Older windows";
    public const string SwitchOff = "Newer windows";

    private static readonly Vector2 TopCentre = new(0.5f, 1f);

    public static OlderItemInterface Build(Transform canvas, Transform windows, Transform hud, ItemWindows newer, UI_Window_Closer_Controller? closer)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(newer);
        var set = OlderItemWindows.Build(canvas, windows);
        // The panels go on the windows' layer beside their container: over the head-up display and the windows.
        var layer = windows.Parent ?? canvas;
        var panel = OlderPanels.InventoryPanel(layer);
        var stats = OlderPanels.StatsPanel(layer);
        set.Sell.sellWindow!.AddComponent<GivesBackWhenClosed>().sell = set.Sell;

        var holder = new GameObject("Older Item Interface", canvas);
        holder.SetActive(false);
        var older = holder.AddComponent<OlderItemInterface>();
        older.Windows = set;
        older.Panel = panel;
        older.Stats = stats;
        older.Newer = newer;
        newer.Commands.Older = older;

        // The gift goes in a window of the older kind, with the older slots (key G and the bar's button).
        if (newer.gift is { } gift)
        {
            OlderItemWindows.GiftWindow(windows, gift);
            gift.OlderWindowsChosen = () => older.Chosen;
        }

        var row = UiKit.Node(hud, "Older Bar").Pin(TopCentre, new Vector2(0, -12), new Vector2(6 * 92, 30));
        RectTransform.Of(row.GameObject).Pivot = TopCentre;
        var bar = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        bar.Spacing = 6f;
        bar.ChildControlWidth = true;
        bar.ChildControlHeight = true;
        bar.ChildForceExpandWidth = true;
        Button(row.Transform, "Inventory", set.Inventory.ShowInventoryWindow);
        Button(row.Transform, "Equipment", set.Equipment.ShowEquipmentWindow);
        Button(row.Transform, "Crafting", set.Crafting.ShowCraftingWindow);
        if (newer.gift is { } giver)
        {
            Button(row.Transform, "Gift (G)", giver.ToggleGiftWindow);
        }

        Button(row.Transform, "Panel (I)", panel.ShowHide.OpenHideInventory);
        // The stats panel's own pulsing button, with its key P, joins the bar.
        var statsButton = stats.Button.GameObject;
        statsButton.Transform.SetParent(row.Transform, false);
        if (statsButton.GetComponentInChildren<Label>() is { } caption)
        {
            caption.Text = "Stats (P)";
        }

        var toggle = UiKit.Button(hud, "Item Windows Switch", SwitchOn, UiTheme.QuietButton, older.Toggle, 13f);
        toggle.RectTransform().Pin(new Vector2(1, 1), new Vector2(-324, -62), new Vector2(120, 30));
        toggle.RectTransform().Pivot = new Vector2(1, 1);
        holder.AddComponent<SwitchCaption>().caption = toggle.GameObject.GetComponentInChildren<Label>();

        var status = stats.Text.GameObject;
        RectTransform.Of(status).AnchoredPosition = new Vector2(16, -112);
        older.OlderOnly = [row.GameObject, status];
        older.NewerOnly = hud.Find("Bag Button") is { } bag ? [bag.GameObject] : [];

        if (closer != null)
        {
            closer.Watch(() => panel.ShowHide.inventoryContainer, _ => panel.ShowHide.HideInventory());
            closer.Watch(() => stats.Menu.statsPanel, _ => stats.Menu.HideStatsMenu());
        }

        holder.SetActive(true);
        return older;
    }

    private static void Button(Transform row, string caption, Action press) =>
        UiKit.Button(row, caption, caption, UiTheme.QuietButton, press, 13f);

    /// <summary>Names the generation the switch goes to.</summary>
    private sealed class SwitchCaption : Behaviour
    {
        public Label? caption;

        protected override void Update()
        {
            if (caption != null && GetComponent<OlderItemInterface>() is { } older)
            {
                var text = older.Chosen ? SwitchOff : SwitchOn;
                if (caption.Text != text)
                {
                    caption.Text = text;
                }
            }
        }
    }
}

/// <summary>Gives the items put up for sale back to the bag whenever the sell window closes (Escape, its cross, walking away).</summary>
public sealed class GivesBackWhenClosed : Behaviour
{
    public UI_Shop_Sell_Controller? sell;

    protected override void OnDisable() => sell?.RevertSellSelection();
}
