using System.Text;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Items.Commerce;

/// <summary>
/// Developer builds only: what a script driving the window needs of the commerce windows, logged
/// when it changes (a frame after, once the layout has run): "[dev] cash shop open:" with the
/// category and the boxes of its goods ("good0=x,y,w,h:id"), "[dev] cash shop good:" with the good
/// shown ("[dev] cash shop closed" when it closes), the category column's headers ("head_Looks=…:open"),
/// buttons ("cat_wings") and epithets tab, "[dev] cash shop epithets:" with the epithets tab's entries
/// and their buy buttons, "[dev] preview slashes:" with the slash replayed and how many times, what the manikin wears and the boxes of the pop-up's buttons, "[dev] cash shop bought:",
/// "[dev] older gift:" with the older gift window's slots, field, send button and the older bag's filled slots,
/// "[dev] bag category:" with the bag's category, its next-category arrow and cells, "[dev] crafting:", "[dev] transmog:" and "[dev] gift:" with their state and the boxes of their
/// buttons and slots.
/// </summary>
public class CommerceDevLog : Behaviour
{
    public ItemWindows? windows;

    private readonly Dictionary<string, string> last = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> settle = new(StringComparer.Ordinal);

    protected override void LateUpdate()
    {
        if (windows == null)
        {
            return;
        }

        var inventory = windows.inventory;
        var next = inventory?.InventoryMenu?.Transform.Find("Header/Next")?.GameObject;
        Watch("bag category", windows.IsOpen && inventory != null && inventory.IsOpen
            ? inventory.current_category_index + Boxes(next == null ? [] : [("next", next, string.Empty)]) + ItemWindowsDevLog.Cells(windows.inventoryList, "cell")
            : string.Empty);
        var shop = windows.cashShop;
        Watch("cash shop open", shop != null && shop.IsOpen
            ? (shop.ShowingEpithets ? "epithets" : shop.current_category) + (shop.ShowingEpithets ? string.Empty : Boxes(shop.Rows.Select((r, i) => ("good" + i, r.Row.GameObject, r.Good.ItemDataId))))
              + Boxes(shop.Expanders.Select(e => ("head_" + e.Title, e.GameObject, e.IsOpen ? "open" : "closed")))
              + Boxes(shop.GetCategoryButtons().Select(c => ("cat_" + c.CategoryId, c.GameObject, string.Empty)))
              + Boxes([("tab_epithets", shop.EpithetsButton?.GameObject, string.Empty)])
            : string.Empty);
        Watch("cash shop epithets", shop?.Epithets != null && shop.ShowingEpithets
            ? string.Join(' ', shop.Epithets.Entries.Select(e => e.Id + (e.Owned ? ":owned" : ":for_sale")))
              + Boxes(shop.Epithets.Entries.Select(e => ("epithet" + e.Id, e.Buy?.GameObject ?? e.Entry, e.Buy != null && e.Buy.GameObject.ActiveSelf && e.Buy.Interactable ? "buy" : "no")))
            : string.Empty);
        var effects = windows.lightroom?.LightroomEffects;
        Watch("preview slashes", effects != null && effects.Replays > 0 ? effects.currentAttackSlash + " " + effects.Replays : string.Empty);
        Watch("cash shop good", shop?.CashShopActionWindow != null && shop.CashShopActionWindow.ActiveInHierarchy && shop.lastItemPressed != null
            ? shop.lastItemPressed.ItemDataId + " manikin=" + (shop.AW_Manikin != null && shop.AW_Manikin.ActiveSelf && windows.lightroom != null ? string.Join(',', windows.lightroom.Worn) : "none")
              + Boxes(new[] { shop.AW_BuyButton, shop.AW_CantBuyButton, shop.AW_BuyGemsButton }.Where(b => b != null && b.GameObject.ActiveSelf).Select(b => (b!.GameObject.Name.Replace(' ', '_'), b.GameObject, b.GetComponentInChildren<Label>(true)?.Text ?? string.Empty)))
              + Boxes([("Close_Good", shop.AW_MainBox?.Transform.Find("Close Good")?.GameObject, string.Empty)])
            : string.Empty);
        Watch("cash shop bought", shop?.Catalogue == null ? string.Empty : string.Join(' ', shop.Catalogue.Items.Values.Where(g => g.AlreadyBought).Select(g => g.ItemDataId).Order(StringComparer.Ordinal)));
        Watch("cash shop waiting", shop != null && shop.IsWaiting ? "yes" : string.Empty);
        var crafting = windows.crafting;
        Watch("crafting", crafting != null && crafting.IsOpen
            ? "step " + crafting.currentStep + Boxes(new[] { crafting.BackButton, crafting.EnhanceButton }.Where(b => b != null && b.ActiveSelf).Select(b => (b!.Name, b, string.Empty)))
            : string.Empty);
        var table = windows.transmog;
        Watch("transmog", table != null && table.IsOpen
            ? "placed=" + string.Join(',', table.Slots.Select(s => s.ItemId)) + Boxes(table.Slots.Select((s, i) => ("slot" + i, s.GameObject, string.Empty)))
              + Boxes(new[] { table.TransmogButton, table.ReturnButton }.Where(b => b != null && b.ActiveSelf).Select(b => (b!.Name, b, string.Empty)))
            : string.Empty);
        var gift = windows.gift;
        Watch("gift", gift != null && gift.IsOpen
            ? "slots=" + string.Join(',', gift.Slots.Where(s => s.GameObject.ActiveSelf).Select(s => s.GetItemId()))
              + Boxes(new[] { ("Recipient", gift.RecipientText?.GameObject, string.Empty), ("Send", gift.GiftWindow?.Transform.Find("Send Gift")?.GameObject, string.Empty) })
            : string.Empty);
        var bag = windows.Commands.Older?.Windows?.Inventory.inventory_items_parent;
        Watch("older gift", gift != null && gift.IsOlderOpen
            ? "slots=" + string.Join(',', gift.OlderSlots().Select(s => s.item_id ?? "-"))
              + Boxes([("Recipient", gift.OlderRecipientText?.GameObject, string.Empty), ("Send", FindNamed(gift.OlderGiftWindow, "Send Gift"), string.Empty)])
              + Boxes(gift.OlderSlots().Select((s, i) => ("gslot" + i, s.GameObject, string.Empty)))
              + Boxes((bag == null ? [] : bag.GameObject.GetComponentsInChildren<Older.UI_Inventory_Item_Slot>()).Where(s => s.item_id != null).Select((s, i) => ("bag" + i, s.GameObject, s.item_id!)))
            : string.Empty);
        Watch("gifts waiting", gift?.GiftReceivedButton != null && gift.GiftReceivedButton.ActiveInHierarchy ? gift.HoverText + Boxes([("Gifts", gift.GiftReceivedButton, string.Empty)]) : string.Empty);
    }

    private static GameObject? FindNamed(GameObject? root, string name) =>
        root?.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.GameObject.Name == name)?.GameObject;

    private void Watch(string what, string now)
    {
        if (last.GetValueOrDefault(what, string.Empty) == now)
        {
            settle[what] = 0;
            return;
        }

        if ((settle[what] = settle.GetValueOrDefault(what) + 1) < 2)
        {
            return;
        }

        settle[what] = 0;
        last[what] = now;
        if (now.Length > 0)
        {
            Log.Info("[dev] " + what + ": " + now);
        }
        else if (what == "cash shop open")
        {
            Log.Info("[dev] cash shop closed");
        }
    }

    private static string Boxes(IEnumerable<(string Name, GameObject Object, string Tag)> parts) => Boxes(parts.Select(p => (p.Name, (GameObject?)p.Object, p.Tag)).ToArray());

    private static string Boxes((string Name, GameObject? Object, string Tag)[] parts)
    {
        var text = new StringBuilder();
        foreach (var (name, go, tag) in parts)
        {
            if (go != null && go.ActiveInHierarchy)
            {
                text.Append(' ').Append(name).Append('=').Append(UiKit.Pixels(RectTransform.Of(go)));
                if (tag.Length > 0)
                {
                    text.Append(':').Append(tag.Replace(' ', '_'));
                }
            }
        }

        return text.ToString();
    }
}
