namespace Quelvarin.Game.Net;

/// <summary>
/// The player's items, bank, shops and wallet as the server's commands reach them: the item
/// database, the wallet and bag capacity, and the item windows that show them. Each method takes the
/// command's fields, lent for the call.
/// </summary>
public interface IItemCommands
{
    /// <summary>"itemdata": the thirteen fields of an item definition.</summary>
    void OnItemData(List<string> fields);

    /// <summary>"item": an item instance (three, seven or eighteen fields).</summary>
    void OnItem(List<string> fields);

    /// <summary>"additem": item id, optionally followed by the rest of an "item" command. The item joins the bag.</summary>
    void OnAddItem(List<string> fields);

    /// <summary>"removeitem": item id. The item leaves the bag.</summary>
    void OnRemoveItem(List<string> fields);

    /// <summary>"end_initial_inventory": the bag the world was entered with is complete.</summary>
    void OnEndInitialInventory(List<string> fields);

    /// <summary>"bankadditem": item id, optionally followed by the rest of an "item" command. The item joins the bank.</summary>
    void OnBankAddItem(List<string> fields);

    /// <summary>"maxinv": bag capacity.</summary>
    void OnMaxInventory(List<string> fields);

    /// <summary>"maxbank": bank capacity.</summary>
    void OnMaxBank(List<string> fields);

    /// <summary>"equipitem": slot name, item id (empty: the slot is emptied), play-sound flag.</summary>
    void OnEquipItem(List<string> fields);

    /// <summary>"cantequip": slot name, a field not read, the item id the slot holds again.</summary>
    void OnCantEquip(List<string> fields);

    /// <summary>"shopadditem": item id of a good.</summary>
    void OnShopAddItem(List<string> fields);

    /// <summary>"start_shop": shop id, shop title.</summary>
    void OnStartShop(List<string> fields);

    /// <summary>"open_shop": the shop window opens.</summary>
    void OnOpenShop(List<string> fields);

    /// <summary>"show_bank_window": the bank window opens.</summary>
    void OnShowBankWindow(List<string> fields);

    /// <summary>"inv_list": the older panel's bag: the number of cells, then definition id, quantity and worn flag per cell.</summary>
    void OnInventoryListing(List<string> fields);

    /// <summary>"bank_list": the older panel's bank tab: title, extra tabs, the current tab, then definition id and quantity per cell.</summary>
    void OnBankListing(List<string> fields);

    /// <summary>"shop_list": the older panel's shop: title, then the goods' definition ids.</summary>
    void OnShopListing(List<string> fields);

    /// <summary>"item_entry": the thirteen fields of one entry of the older panel's item table.</summary>
    void OnItemEntry(List<string> fields);

    /// <summary>"gold": coins.</summary>
    void OnGold(List<string> fields);

    /// <summary>"crystals": crystals.</summary>
    void OnCrystals(List<string> fields);

    /// <summary>"tporbs": teleport orbs.</summary>
    void OnTeleportOrbs(List<string> fields);

    /// <summary>"bo": item ids that are locked against selling and discarding.</summary>
    void OnBlockOption(List<string> fields);
}
