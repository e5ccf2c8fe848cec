using Quelvarin.Engine;
using Quelvarin.Game.Items.Windows;
using Slot = Quelvarin.Game.Items.UI_EquipmentSlots.EquipmentSlot;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The older item windows of the game scene, kept in step with the server's item commands beside the
/// newer windows: the slot windows (inventory, equipment, bank, shop, crafting), the index-based panel
/// and the stats panel with its bar of buttons. Which generation the player uses is a preference
/// (<see cref="PreferenceKey"/>): with the older one, key I opens the panel, P the stats panel, and the
/// bank and shops the server opens come up in the older windows; with the newer one its bag takes I.
/// <para>
/// The newer windows hold what the client knows of the bag and bank: the older slot windows are filled
/// from them when the older generation is chosen, follow every item command from then on, and pass the
/// moves they make without an answer from the server (deposits, withdrawals, sales by id) back to them.
/// </para>
/// </summary>
public sealed class OlderItemInterface : Behaviour
{
    public const string PreferenceKey = "qv_older_item_windows";

    public OlderItemWindowSet? Windows { get; set; }

    public InventoryPanelSet? Panel { get; set; }

    public StatsPanelSet? Stats { get; set; }

    /// <summary>The older bar of buttons and the status lines, shown only with the older generation.</summary>
    public GameObject[] OlderOnly { get; set; } = [];

    /// <summary>The newer windows' objects that give way to the older ones (the bag button).</summary>
    public GameObject[] NewerOnly { get; set; } = [];

    public ItemWindows? Newer { get; set; }

    public bool Chosen { get; private set; }

    private bool sheetAsked;
    private Net.ServerConnector? connector;

    protected override void Start() => Choose(PlayerPrefs.GetInt(PreferenceKey, 0) == 1, remember: false);

    /// <summary>Once the player is in the world, the stats panel's sheet is asked for (the server then keeps it up to date).</summary>
    protected override void Update()
    {
        if (!sheetAsked && Player.LocalPlayerController.Instance != null && OlderScene.Find(ref connector) != null)
        {
            sheetAsked = true;
            OlderScene.Send(ref connector, "stat_sheet");
        }
    }

    /// <summary>Switches the generation (remembered when asked): the keys, buttons and service windows follow.</summary>
    public void Choose(bool older, bool remember = true)
    {
        if (remember)
        {
            PlayerPrefs.SetInt(PreferenceKey, older ? 1 : 0);
            PlayerPrefs.Save();
        }

        Chosen = older;
        foreach (var o in OlderOnly)
        {
            o.SetActive(older);
        }

        foreach (var o in NewerOnly)
        {
            o.SetActive(!older);
        }

        if (Panel != null)
        {
            Panel.ShowHide.Key = older ? KeyCode.I : null;
        }

        if (Newer != null)
        {
            Newer.InventoryKeyEnabled = !older;
            if (older)
            {
                Newer.CloseWindow();
            }
        }

        if (older)
        {
            Refill();
        }
        else
        {
            CloseAll();
        }
    }

    public void Toggle() => Choose(!Chosen);

    /// <summary>Fills the slot windows from what the newer windows hold: the bag less what is worn, the worn gear, the bank.</summary>
    public void Refill()
    {
        if (Windows is not { } w || Newer?.inventoryList is not { } bag)
        {
            return;
        }

        w.Inventory.ClearInventory();
        w.Bank.ClearBank();
        foreach (var slot in w.Equipment.equipment_item_slots)
        {
            slot.ClearSlot();
        }

        foreach (var entry in bag.GetItemList())
        {
            if (Known(entry.GetItemId()))
            {
                w.Inventory.AddItemToInventory(entry.GetItemId());
            }
        }

        foreach (var (slot, id) in Newer.equipment?.equipped_items ?? [])
        {
            Worn(slot, id);
        }

        foreach (var entry in Newer.bankList?.GetItemList() ?? [])
        {
            Banked(entry.GetItemId());
        }
    }

    private void CloseAll()
    {
        if (Windows is { } w)
        {
            w.Sell.RevertSellSelection();
            foreach (var window in new[] { w.Inventory.InventoryWindow, w.Equipment.EquipmentWindow, w.Bank.BankWindow, w.Buy.ShopWindow, w.Sell.sellWindow, w.Crafting.CraftingWindow })
            {
                window?.SetActive(false);
            }
        }

        Panel?.ShowHide.HideInventory();
        Stats?.Menu.HideStatsMenu();
    }

    private static bool Known(string? id) => OlderScene.TryItem(id, out _, out _);

    // ---- The server's item commands ----

    /// <summary>"additem": the item is in the bag (and so no longer in the bank), unless it shows as worn.</summary>
    public void Added(string id)
    {
        if (Windows is not { } w || !Known(id))
        {
            return;
        }

        OlderSlotLists.Remove(w.Bank.bank_slots, id);
        if (!w.Equipment.equipment_item_slots.Any(s => s.item_id == id))
        {
            w.Inventory.AddItemToInventory(id);
            w.Inventory.restoreHiddenItem(id);
        }
    }

    /// <summary>"removeitem": the item left the bag (and its sale list, and any ingredient slot).</summary>
    public void Removed(string id)
    {
        if (Windows is not { } w)
        {
            return;
        }

        if (w.Sell.sell_slots.Any(s => s.item_id == id))
        {
            w.Sell.RemoveItemFromSellArea(id);
        }

        foreach (var slot in w.Crafting.ingredientSlots.Where(s => s.item_id == id))
        {
            slot.ClearSlot();
        }

        w.Inventory.RemoveItemFromInventory(id);
    }

    /// <summary>"bankadditem": the item is in the bank (and so not in the bag).</summary>
    public void Banked(string id)
    {
        if (Windows is not { } w || !Known(id))
        {
            return;
        }

        w.Inventory.RemoveItemFromInventory(id);
        if (w.Bank.ItemIdToBankIndex(id) < 0)
        {
            w.Bank.AddItemToBank(id);
        }
    }

    /// <summary>"equipitem": the slot shows the item (what it showed before goes back to the bag), or is emptied.</summary>
    public void Worn(Slot kind, string id)
    {
        if (Windows is not { } w || w.Equipment.getEquipmentSlotForSlot(kind) is not { } slot)
        {
            return;
        }

        if (string.IsNullOrEmpty(id))
        {
            w.Equipment.UnequipSlotLocally(kind, false);
            return;
        }

        if (!Known(id))
        {
            return;
        }

        if (slot.item_id is { } previous && previous != id)
        {
            w.Inventory.AddItemToInventory(previous);
            w.Inventory.restoreHiddenItem(previous);
        }

        w.Equipment.SetEquipmentSlot(kind, id, false);
    }

    /// <summary>"cantequip": an equip shown here is undone; the slot then shows what the server says it holds.</summary>
    public void Refused(Slot kind, string refused, string held)
    {
        if (Windows is not { } w)
        {
            return;
        }

        if (w.Equipment.getEquipmentSlotForSlot(kind)?.item_id == refused)
        {
            w.Equipment.UnequipSlotLocallyAndRestoreToInventory(kind, refused, held.Length > 0 ? held : null);
        }

        w.Inventory.restoreHiddenItem(refused);
        if (held.Length > 0)
        {
            Worn(kind, held);
        }
    }

    /// <summary>"start_shop": the shop window empties under its new id and title.</summary>
    public void ShopStarted(string shopId, string title)
    {
        Windows?.Buy.ClearShop(shopId);
        Windows?.Buy.SetShopTitle(title);
    }

    /// <summary>"shopadditem": one good of the shop.</summary>
    public void ShopGood(string id)
    {
        if (Known(id))
        {
            Windows?.Buy.AddItemToShop(id);
        }
    }

    /// <summary>"open_shop" with the older generation: the shop and the bag open side by side (a bank open before closes: the server keeps one service open).</summary>
    public void OpenShop()
    {
        Windows?.Bank.BankWindow?.SetActive(false);
        Windows?.Buy.openBuyWindow();
    }

    /// <summary>"show_bank_window" with the older generation: the bank and the bag open side by side (a shop open before closes, its sale list given back).</summary>
    public void OpenBank()
    {
        Windows?.Sell.sellWindow?.SetActive(false);
        Windows?.Buy.ShopWindow?.SetActive(false);
        Windows?.Bank.ShowBankWindow();
    }

    // ---- What the older windows send ----

    /// <summary>Moves the server makes without answering, made in the newer windows as the older ones made them.</summary>
    public void Sent(string message)
    {
        if (Newer == null)
        {
            return;
        }

        var colon = message.IndexOf(':', StringComparison.Ordinal);
        var word = colon < 0 ? message : message[..colon];
        var id = colon < 0 ? string.Empty : message[(colon + 1)..];
        if (id.Length == 0 || id.Contains('|', StringComparison.Ordinal))
        {
            return;
        }

        switch (word)
        {
            case "deposit":
                Newer.inventory?.RemoveItemFromInventory(id);
                Newer.bank?.AddItemToBank(id, true);
                break;
            case "withdraw":
                Newer.bank?.RemoveItemFromBank(id);
                Newer.inventory?.AddItemToInventory(id, true);
                break;
            case "shopsell":
                Newer.inventory?.RemoveItemFromInventory(id);
                break;
        }
    }

    /// <summary>The older windows' server commands as the items' handler passes them on: the listings of the panel.</summary>
    public void PanelListing(string word, IReadOnlyList<string> fields)
    {
        if (Panel is not { } panel)
        {
            return;
        }

        switch (word)
        {
            case "inv_list":
                panel.Manager.parseInventory(fields);
                break;
            case "bank_list":
                panel.Manager.parseBank(fields);
                ShowServiceHalf(panel);
                break;
            case "shop_list":
                panel.Manager.parseShop(fields);
                ShowServiceHalf(panel);
                break;
            case "item_entry":
                panel.Items.addItem(fields);
                break;
        }
    }

    /// <summary>A bank or shop listing while the panel is open brings up its second grid.</summary>
    private static void ShowServiceHalf(InventoryPanelSet panel)
    {
        if (panel.ShowHide.inventoryContainer is { ActiveSelf: true })
        {
            panel.ShowHide.shopContainer?.SetActive(true);
        }
    }
}
