namespace Quelvarin.Game.Items.Older;

/// <summary>A banked item in the older bank window: a double press withdraws it.</summary>
public class UI_Bank_Item_Slot : UI_Inventory_Item_Slot
{
    public UI_Bank_Controller? _uiBankController;

    protected override void Awake()
    {
        base.Awake();
        OlderScene.Find(ref _uiBankController);
    }

    public override Item_Slot_Types GetSlotType() => Item_Slot_Types.Bank;

    public override void clicked()
    {
        if (IsDoublePress() && item_id != null)
        {
            OlderScene.Find(ref _uiBankController)?.RemoveItemFromBankToInventory(item_id);
        }
    }
}
