namespace Quelvarin.Game.Items.Older;

/// <summary>The bank's area: a bag item dropped here is deposited.</summary>
public class UI_Bank_Item_Area : UI_Item_Drop_Area
{
    protected override void Resolve(UI_DragAndDrop_Controller controller, UI_Inventory_Item_Slot from) => controller.ResolveDragToBankItemArea(from);
}
