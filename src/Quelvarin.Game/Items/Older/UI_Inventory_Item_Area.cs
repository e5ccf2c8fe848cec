namespace Quelvarin.Game.Items.Older;

/// <summary>The bag's area: bank, sell-list and shop pictures come back to the bag, ingredients are let go, equipment comes off.</summary>
public class UI_Inventory_Item_Area : UI_Item_Drop_Area
{
    protected override void Resolve(UI_DragAndDrop_Controller controller, UI_Inventory_Item_Slot from) => controller.ResolveDragToInventoryItemArea(from);
}
