using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// An area of an older item window that takes dropped item pictures (the space around its slots):
/// the drop is marked as taken and handed, with the picture's slot, to the area's own rule.
/// </summary>
public abstract class UI_Item_Drop_Area : Behaviour, IDropHandler
{
    public UI_DragAndDrop_Controller? dragAndDrop_Controller;

    protected override void Awake() => OlderScene.Find(ref dragAndDrop_Controller);

    protected UI_DragAndDrop_Controller? Controller => OlderScene.Find(ref dragAndDrop_Controller);

    public void OnDrop(PointerEventData eventData)
    {
        if (UI_Draggable_Slot_Image.TakeDrop(eventData) is { } from && Controller is { } controller)
        {
            Resolve(controller, from);
        }
    }

    protected abstract void Resolve(UI_DragAndDrop_Controller controller, UI_Inventory_Item_Slot from);
}
