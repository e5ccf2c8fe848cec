using Quelvarin.Engine;
using Quelvarin.Game.Items.Older;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Sound;
using static Quelvarin.Game.Net.CommandFieldParsing;

namespace Quelvarin.Game.Items;

/// <summary>
/// The server's item, bank, shop and wallet commands: they fill the item database, the wallet and the
/// capacities, and drive the item windows the session has (each window is optional; without it only
/// the records change). A command whose fields do not read throws, which the connector's queue
/// routine logs; an "additem" or "bankadditem" whose item part does not read lists nothing. The older
/// windows, where the scene has them, follow the same commands; the bank and the shops the server
/// opens come up in the generation the player chose.
/// </summary>
public sealed class MI_ItemCommands : IItemCommands
{
    public MI_InventoryController? Inventory { get; set; }

    public MI_BankController? Bank { get; set; }

    public MI_EquipmentController? Equipment { get; set; }

    public MI_ShopController? Shop { get; set; }

    public OlderItemInterface? Older { get; set; }

    private bool OlderChosen => Older != null && Older.Chosen;

    public void OnItemData(List<string> fields) => UI_Item_Information_Keeper.RegisterItemData(fields);

    public void OnItem(List<string> fields) => UI_Item_Information_Keeper.RegisterItem(fields);

    public void OnAddItem(List<string> fields)
    {
        var id = Text(fields, 0);
        if (fields.Count > 1)
        {
            UI_Item_Information_Keeper.RegisterItem(fields);
        }

        Inventory?.AddItemToInventory(id, false);
        Older?.Added(id);
    }

    public void OnRemoveItem(List<string> fields)
    {
        var id = Text(fields, 0);
        Inventory?.RemoveItemFromInventory(id);
        Older?.Removed(id);
    }

    public void OnEndInitialInventory(List<string> fields) => Inventory?.InitialInventoryAddingComplete();

    public void OnBankAddItem(List<string> fields)
    {
        var id = Text(fields, 0);
        if (fields.Count > 1)
        {
            UI_Item_Information_Keeper.RegisterItem(fields);
        }

        Bank?.AddItemToBank(id, true);
        Older?.Banked(id);
    }

    /// <summary>The bag's capacity; a capacity below 0 means nothing and is refused (the bag keeps its capacity).</summary>
    public void OnMaxInventory(List<string> fields)
    {
        var max = Int(fields, 0);
        Log.Info("MAX ITEMS: " + max.ToString(MUDUtils.Culture));
        if (max < 0)
        {
            Log.Warning("A bag capacity below 0 is refused.");
            return;
        }

        UI_Currency_Weight_Area.setMaxItems(max);
    }

    public void OnMaxBank(List<string> fields)
    {
        var max = Int(fields, 0);
        if (max < 0)
        {
            Log.Warning("A bank capacity below 0 is refused.");
            return;
        }

        MUDConstants.MAX_BANK_ITEMS = max;
    }

    public void OnEquipItem(List<string> fields)
    {
        var slot = UI_EquipmentSlots.getSlotFromString(Text(fields, 0));
        var id = Text(fields, 1);
        var sound = Flag(fields, 2);
        Equipment?.EquipItem(slot, id, sound);
        Older?.Worn(slot, id);
        MI_EquipmentController.RefreshLoadout();
    }

    public void OnCantEquip(List<string> fields)
    {
        var slot = UI_EquipmentSlots.getSlotFromString(Text(fields, 0));
        var id = Text(fields, 2);
        Audio_SFXJukeBox.Instance?.PlayCantEquip();
        Inventory?.SetItemAsEquipped(id, false);
        Equipment?.EquipItem(slot, id, false);
        Older?.Refused(slot, Text(fields, 1), id);
        MI_EquipmentController.RefreshLoadout();
    }

    public void OnShopAddItem(List<string> fields)
    {
        var id = Text(fields, 0);
        Shop?.AddItemToShop(id);
        Older?.ShopGood(id);
    }

    public void OnStartShop(List<string> fields)
    {
        var id = Text(fields, 0);
        var title = Text(fields, 1);
        if (Shop != null)
        {
            Shop.ClearShop();
            Shop.SetShopId(id);
            Shop.SetShopName(title);
        }

        Older?.ShopStarted(id, title);
    }

    public void OnOpenShop(List<string> fields)
    {
        if (OlderChosen)
        {
            Older!.OpenShop();
        }
        else
        {
            Shop?.ShowShop();
        }
    }

    public void OnShowBankWindow(List<string> fields)
    {
        if (OlderChosen)
        {
            Older!.OpenBank();
        }
        else
        {
            Bank?.OpenBank();
        }
    }

    public void OnInventoryListing(List<string> fields) => Older?.PanelListing("inv_list", fields);

    public void OnBankListing(List<string> fields) => Older?.PanelListing("bank_list", fields);

    public void OnShopListing(List<string> fields) => Older?.PanelListing("shop_list", fields);

    public void OnItemEntry(List<string> fields) => Older?.PanelListing("item_entry", fields);

    public void OnGold(List<string> fields) => UI_Currency_Weight_Area.setCoins(ULong(fields, 0));

    public void OnCrystals(List<string> fields) => UI_Currency_Weight_Area.setCrystals(ULong(fields, 0));

    public void OnTeleportOrbs(List<string> fields) => UI_Currency_Weight_Area.SetTpOrbs(ULong(fields, 0));

    public void OnBlockOption(List<string> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        foreach (var id in fields)
        {
            Inventory?.SetItemBlockOption(id, true);
            Bank?.SetItemBlockOption(id, true);
        }
    }
}
