using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The slot of one equipment slot kind in the older equipment window. A double press, a drag back to
/// the bag or a drop outside every slot takes the item off (and tells the server).
/// </summary>
public class UI_Equipment_Item_Slot : UI_Inventory_Item_Slot
{
    public UI_EquipmentSlots.EquipmentSlot slot_type;
    public Sprite? DefaultSprite;

    public UI_EquipmentSlots.EquipmentSlot getEquipmentSlotType() => slot_type;

    public override Item_Slot_Types GetSlotType() => Item_Slot_Types.Equipment;

    public override void SetSprite(Sprite? sprite) => OlderSlotPictures.ShowOrDefault(this, sprite, DefaultSprite);

    public override bool ShouldExecuteDroppedOutsideSlot() => true;

    public override void DroppedOutsideSlot() => DragAndDrop?.HandleUnequipRequest(this);

    public override void clicked()
    {
        if (IsDoublePress() && !IsEmpty())
        {
            DragAndDrop?.HandleUnequipRequest(this);
        }
    }
}
