namespace Quelvarin.Game.Items.Older;

/// <summary>An item in the older shop's sell list: a double press or a drop outside every slot takes it off the list.</summary>
public class UI_Sell_Item_Slot : UI_Inventory_Item_Slot
{
    public UI_Shop_Sell_Controller? _shopSellController;

    protected override void Awake()
    {
        base.Awake();
        OlderScene.Find(ref _shopSellController);
    }

    public override Item_Slot_Types GetSlotType() => Item_Slot_Types.ShopSell;

    public override bool ShouldExecuteDroppedOutsideSlot() => true;

    public override void DroppedOutsideSlot() => Remove();

    public override void clicked()
    {
        if (IsDoublePress())
        {
            Remove();
        }
    }

    private void Remove()
    {
        if (item_id != null)
        {
            OlderScene.Find(ref _shopSellController)?.RemoveItemFromSellArea(item_id);
        }
    }
}
