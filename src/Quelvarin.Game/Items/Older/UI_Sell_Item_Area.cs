namespace Quelvarin.Game.Items.Older;

/// <summary>The sell list's area: a bag item dropped here joins the list.</summary>
public class UI_Sell_Item_Area : UI_Item_Drop_Area
{
    protected override void Resolve(UI_DragAndDrop_Controller controller, UI_Inventory_Item_Slot from) => controller.ResolveDragToShopSellItemArea(from);
}
