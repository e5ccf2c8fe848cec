namespace Quelvarin.Game.Items.Older;

/// <summary>A good of the older shop's buy window: every press selects it.</summary>
public class UI_Shop_Item_Slot : UI_Inventory_Item_Slot
{
    public UI_Shop_Buy_Controller? _shopBuyController;

    protected override void Awake()
    {
        base.Awake();
        OlderScene.Find(ref _shopBuyController);
    }

    public override Item_Slot_Types GetSlotType() => Item_Slot_Types.ShopBuy;

    public override void clicked()
    {
        if (item_id != null)
        {
            OlderScene.Find(ref _shopBuyController)?.itemClicked(item_id);
        }
    }
}
