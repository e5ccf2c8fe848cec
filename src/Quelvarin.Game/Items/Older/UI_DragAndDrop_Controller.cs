using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Types = Quelvarin.Game.Items.Older.UI_Inventory_Item_Slot.Item_Slot_Types;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// Decides what a drag of an item picture means: from which kind of slot onto which kind of slot or
/// area. It moves the items between the older windows, asks the windows to deposit, withdraw, sell or
/// buy, and tells the server about swaps. Pairs it does not know do nothing.
/// </summary>
public class UI_DragAndDrop_Controller : Behaviour
{
    public UI_Bank_Controller? bank_controller;
    public UI_Shop_Sell_Controller? sell_controller;
    public UI_Shop_Buy_Controller? buy_controller;
    public ServerConnector? server_connector;
    public UI_Inventory_Controller? inventory_controller;
    public UI_Equipment_Controller? equipment_controller;

    protected override void Awake()
    {
        OlderScene.Find(ref bank_controller);
        OlderScene.Find(ref sell_controller);
        OlderScene.Find(ref buy_controller);
        OlderScene.Find(ref server_connector);
        OlderScene.Find(ref inventory_controller);
        OlderScene.Find(ref equipment_controller);
    }

    public UI_Bank_Controller? Bank => OlderScene.Find(ref bank_controller);

    public UI_Shop_Sell_Controller? Sell => OlderScene.Find(ref sell_controller);

    public UI_Shop_Buy_Controller? Buy => OlderScene.Find(ref buy_controller);

    public UI_Inventory_Controller? Inventory => OlderScene.Find(ref inventory_controller);

    public UI_Equipment_Controller? Equipment => OlderScene.Find(ref equipment_controller);

    /// <summary>
    /// A picture of <paramref name="from"/> was released on <paramref name="to"/>. An empty source, or a
    /// picture put back on its own slot, means nothing.
    /// </summary>
    public void ResolveItemDragToSlot(UI_Inventory_Item_Slot from, UI_Inventory_Item_Slot? to)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (to == null || from == to || from.item_id is not { } id)
        {
            return;
        }

        switch (from.GetSlotType(), to.GetSlotType())
        {
            case (Types.Inventory, Types.Inventory):
                OlderScene.Send(ref server_connector, "inv_swap:" + id + "|" + to.item_id);
                from.Swap(to);
                break;
            case (Types.Inventory, Types.Ingredient):
            case (Types.Equipment, Types.Ingredient):
                EmptyOthersHolding<UI_Ingredient_Item_Slot>(id, to);
                to.Copy(from);
                break;
            case (Types.Inventory, Types.Equipment):
                Equip(from, (UI_Equipment_Item_Slot)to, id);
                break;
            case (Types.Equipment, Types.Inventory):
                HandleUnequipRequest(from);
                break;
            case (Types.Ingredient, Types.Ingredient):
            case (Types.ShopSell, Types.ShopSell):
                from.Swap(to);
                break;
            case (Types.Ingredient, Types.Inventory):
            case (Types.Ingredient, Types.Equipment):
                from.ClearSlot();
                break;
            case (Types.Inventory, Types.ShopBuy):
                Buy?.openSellWindow();
                Sell?.ItemAddedToSellListFromInventory(id);
                break;
            case (Types.Inventory, Types.ShopSell):
                Sell?.ItemAddedToSellListFromInventory(id);
                break;
            case (Types.ShopSell, Types.Inventory):
                Sell?.RemoveItemFromSellArea(id);
                break;
            case (Types.Inventory, Types.Bank):
                Bank?.AddItemToBankFromInventory(id);
                break;
            case (Types.Bank, Types.Inventory):
                Bank?.RemoveItemFromBankToInventory(id);
                break;
            case (Types.Bank, Types.Bank):
                OlderScene.Send(ref server_connector, "bank_swap:" + id + "|" + to.item_id);
                from.Swap(to);
                break;
        }
    }

    /// <summary>An equipment slot's item comes off, here and on the server.</summary>
    public void HandleUnequipRequest(UI_Inventory_Item_Slot from)
    {
        if (from is not UI_Equipment_Item_Slot slot || Equipment is not { } equipment)
        {
            return;
        }

        equipment.UnequipSlotLocally(slot.slot_type, true);
        equipment.TellServerUnequipped(slot.slot_type);
    }

    /// <summary>A picture released on the bag's area.</summary>
    public void ResolveDragToInventoryItemArea(UI_Inventory_Item_Slot from)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (from.item_id is not { } id)
        {
            return;
        }

        switch (from.GetSlotType())
        {
            case Types.Bank:
                Bank?.RemoveItemFromBankToInventory(id);
                break;
            case Types.ShopSell:
                Sell?.RemoveItemFromSellArea(id);
                break;
            case Types.ShopBuy:
                Buy?.BuyItem(id);
                break;
            case Types.Ingredient:
                from.ClearSlot();
                break;
            case Types.Equipment:
                HandleUnequipRequest(from);
                break;
        }
    }

    /// <summary>A picture released on the bank's area: a bag item is deposited.</summary>
    public void ResolveDragToBankItemArea(UI_Inventory_Item_Slot from)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (from.GetSlotType() == Types.Inventory && from.item_id is { } id)
        {
            Bank?.AddItemToBankFromInventory(id);
        }
    }

    /// <summary>A picture released on the shop's goods: a bag item goes to the sell list, the sell window opening beside the shop.</summary>
    public void ResolveDragToShopBuyItemArea(UI_Inventory_Item_Slot from)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (from.GetSlotType() == Types.Inventory && from.item_id is { } id)
        {
            Buy?.openSellWindow();
            Sell?.ItemAddedToSellListFromInventory(id);
        }
    }

    /// <summary>A picture released on the sell list: a bag item joins it.</summary>
    public void ResolveDragToShopSellItemArea(UI_Inventory_Item_Slot from)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (from.GetSlotType() == Types.Inventory && from.item_id is { } id)
        {
            Sell?.ItemAddedToSellListFromInventory(id);
        }
    }

    /// <summary>A bag item put on an equipment slot of its own kind: shown worn at once and told to the server.</summary>
    private void Equip(UI_Inventory_Item_Slot from, UI_Equipment_Item_Slot to, string id)
    {
        var data = OlderScene.DataOf(id);
        if (data == null || !data.getEquipable() || data.getEquipmentSlot() != to.slot_type)
        {
            return;
        }

        EmptyOthersHolding<UI_Equipment_Item_Slot>(id, from);
        if (to.IsEmpty())
        {
            to.Copy(from);
            Inventory?.hideItem(id);
        }
        else
        {
            from.Swap(to);
        }

        Equipment?.TellServerEquipped(id);
    }

    /// <summary>Every slot of a kind in the scene, but <paramref name="keep"/>, that holds the id is emptied.</summary>
    private static void EmptyOthersHolding<T>(string id, UI_Inventory_Item_Slot keep)
        where T : UI_Inventory_Item_Slot
    {
        foreach (var slot in FindObjectsOfType<T>(true))
        {
            if (slot != keep && slot.item_id == id)
            {
                slot.ClearSlot();
            }
        }
    }
}
