using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// A slot that holds an item chosen for something (crafting, a gift): a double press or a drop
/// outside every slot empties it. An empty slot shows its default picture and cannot be dragged.
/// </summary>
public class UI_Ingredient_Item_Slot : UI_Inventory_Item_Slot
{
    public Sprite? DefaultSprite;
    public UI_Crafting_Window? _craftingWindow;

    protected override void Awake()
    {
        base.Awake();
        OlderScene.Find(ref _craftingWindow);
    }

    public override Item_Slot_Types GetSlotType() => Item_Slot_Types.Ingredient;

    public override void SetSprite(Sprite? sprite) => OlderSlotPictures.ShowOrDefault(this, sprite, DefaultSprite);

    public override bool ShouldExecuteDroppedOutsideSlot() => true;

    public override void DroppedOutsideSlot() => ClearSlot();

    public override void clicked()
    {
        if (IsDoublePress())
        {
            ClearSlot();
        }
    }
}
