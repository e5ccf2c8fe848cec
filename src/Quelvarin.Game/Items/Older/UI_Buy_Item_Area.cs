namespace Quelvarin.Game.Items.Older;

/// <summary>The shop's goods area: a bag item dropped here is offered for sale.</summary>
public class UI_Buy_Item_Area : UI_Item_Drop_Area
{
    protected override void Resolve(UI_DragAndDrop_Controller controller, UI_Inventory_Item_Slot from) => controller.ResolveDragToShopBuyItemArea(from);
}
