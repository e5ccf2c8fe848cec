namespace Quelvarin.Game.Items.Older;

/// <summary>
/// A slot that only shows an item (a quest offer's reward): the item is not the player's, so presses
/// route it nowhere.
/// </summary>
public class UI_Display_Item_Slot : UI_Inventory_Item_Slot
{
    public override Item_Slot_Types GetSlotType() => Item_Slot_Types.Display;

    public override void clicked()
    {
    }
}
