/*
 * Passes the item, bank, shop and wallet commands to the handler in the Items slot, which receives
 * the raw field list and does the parsing. Current is read again for each command, so a handler
 * swapped between two commands gets the later one. While the slot is empty, commands are discarded
 * silently, and nothing here replays them; the listing and add commands therefore reach only a
 * handler registered before they arrive. The crystal balance is the one command here that also
 * goes to a second slot.
 */
namespace Quelvarin.Game.Net;

/// <summary>The item, bank, shop and wallet commands, forwarded to the items' handler.</summary>
public partial class ServerConnector_PlayerServerConnector
{
    public override void ItemDataCommand(List<string> args) => handlers.Items.Current?.OnItemData(args);

    public override void ItemCommand(List<string> args) => handlers.Items.Current?.OnItem(args);

    public override void AddItemCommand(List<string> args) => handlers.Items.Current?.OnAddItem(args);

    public override void RemoveItemCommand(List<string> args) => handlers.Items.Current?.OnRemoveItem(args);

    public override void EndInitialInventoryCommand(List<string> args) => handlers.Items.Current?.OnEndInitialInventory(args);

    public override void BankAddItemCommand(List<string> args) => handlers.Items.Current?.OnBankAddItem(args);

    public override void MaxInvCommand(List<string> args) => handlers.Items.Current?.OnMaxInventory(args);

    public override void MaxBankCommand(List<string> args) => handlers.Items.Current?.OnMaxBank(args);

    public override void EquipItemCommand(List<string> args) => handlers.Items.Current?.OnEquipItem(args);

    public override void CantEquipCommand(List<string> args) => handlers.Items.Current?.OnCantEquip(args);

    public override void ShopAddItemCommand(List<string> args) => handlers.Items.Current?.OnShopAddItem(args);

    public override void StartShopCommand(List<string> args) => handlers.Items.Current?.OnStartShop(args);

    public override void OpenShopCommand(List<string> args) => handlers.Items.Current?.OnOpenShop(args);

    public override void ShowBankWindowCommand(List<string> args) => handlers.Items.Current?.OnShowBankWindow(args);

    public override void InventoryListCommand(List<string> args) => handlers.Items.Current?.OnInventoryListing(args);

    public override void BankListCommand(List<string> args) => handlers.Items.Current?.OnBankListing(args);

    public override void ShopListCommand(List<string> args) => handlers.Items.Current?.OnShopListing(args);

    public override void ItemEntryCommand(List<string> args) => handlers.Items.Current?.OnItemEntry(args);

    public override void GoldCommand(List<string> args) => handlers.Items.Current?.OnGold(args);

    /// <summary>
    /// Both handlers get the same list instance, not copies, so a change the first made to it would
    /// be seen by the second.
    /// </summary>
    public override void CrystalsCommand(List<string> args)
    {
        handlers.Items.Current?.OnCrystals(args);
        // Runs even when the Items slot is empty, since each null check covers only its own call;
        // an exception thrown by the items' handler would skip it.
        handlers.Commerce.Current?.OnCrystals(args);
    }

    public override void TpOrbsCommand(List<string> args) => handlers.Items.Current?.OnTeleportOrbs(args);

    public override void BlockOptionCommand(List<string> args) => handlers.Items.Current?.OnBlockOption(args);
}
