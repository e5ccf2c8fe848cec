using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// One item slot of the older item windows, the base of the family (inventory, ingredient, equipment,
/// shop, sell, bank and display slots). It shows one item instance by id with its picture and shine,
/// follows changes of that instance, and takes drops of other slots' pictures, which the drag-and-drop
/// controller resolves. This kind is a bag slot: a double press routes the item to whichever service
/// window is open.
/// </summary>
public class UI_Inventory_Item_Slot : Behaviour, IDropHandler
{
    public enum Item_Slot_Types
    {
        Inventory = 0,
        Ingredient = 1,
        Equipment = 2,
        ShopBuy = 3,
        ShopSell = 4,
        Bank = 5,
        Display = 6,
    }

    public const float time_between_double_click = 0.5f;

    public UI_Draggable_Slot_Image? slot_draggable_image;
    public UI_DragAndDrop_Controller? draganddropcontroller;

    /// <summary>The item instance shown; null (not empty text) when the slot is empty.</summary>
    public string? item_id;

    /// <summary>Game time of the last press. It starts long ago, so the first press is never the second of a double press.</summary>
    public double last_click_time = double.NegativeInfinity;

    public UI_Item? selfItem;
    public float lastSelfItemUpdateTime;
    public UI_Item_Tooltip_Controller? tooltip_controller;

    protected override void Awake()
    {
        slot_draggable_image = GetComponentInChildren<UI_Draggable_Slot_Image>(true);
        OlderScene.Find(ref draganddropcontroller);
        AfterAwake();
    }

    /// <summary>Run at the end of creation; no kind needs it.</summary>
    protected virtual void AfterAwake()
    {
    }

    public UI_Draggable_Slot_Image? Picture => slot_draggable_image.IsAlive() ? slot_draggable_image : slot_draggable_image = GetComponentInChildren<UI_Draggable_Slot_Image>(true);

    public UI_DragAndDrop_Controller? DragAndDrop => OlderScene.Find(ref draganddropcontroller);

    public UI_Item_Tooltip_Controller? Tooltip => OlderScene.Find(ref tooltip_controller);

    public virtual Item_Slot_Types GetSlotType() => Item_Slot_Types.Inventory;

    /// <summary>
    /// Shows an item instance: its definition's picture and the instance's shine. A null id empties the
    /// slot; an id the item database does not know is logged and leaves the slot empty.
    /// </summary>
    public void SetItem(string? id)
    {
        selfItem = null;
        item_id = id;
        if (id == null)
        {
            SetSprite(null);
            return;
        }

        if (!OlderScene.TryItem(id, out var item, out var data))
        {
            item_id = null;
            SetSprite(null);
            return;
        }

        var sprite = UiSprites.FromTexture(Res_ResourceManager.Singleton().GetItemSprite(data.getSpriteId()));
        Picture?.setShineLevel(item.getShinePercentageNormalized());
        selfItem = item;
        lastSelfItemUpdateTime = item.getUpdateTime();
        SetSprite(sprite);
    }

    public void ClearSlot()
    {
        selfItem = null;
        item_id = null;
        SetSprite(null);
    }

    public bool IsEmpty() => item_id == null;

    public string? GetItemId() => item_id;

    /// <summary>This slot shows what the other shows (or is emptied when the other is empty).</summary>
    public void Copy(UI_Inventory_Item_Slot other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.item_id != null)
        {
            SetItem(other.item_id);
        }
        else
        {
            ClearSlot();
        }
    }

    /// <summary>The two slots exchange their items.</summary>
    public void Swap(UI_Inventory_Item_Slot other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var mine = item_id;
        Copy(other);
        other.SetItem(mine);
    }

    /// <summary>The base picture rule: with a picture the drag is on and the picture shown; without one both are off.</summary>
    public virtual void SetSprite(Sprite? sprite)
    {
        var picture = Picture;
        if (picture?.slot_sprite == null)
        {
            return;
        }

        picture.slot_sprite.Sprite = sprite;
        if (sprite != null)
        {
            picture.EnableDrag();
            picture.slot_sprite.GameObject.SetActive(true);
        }
        else
        {
            picture.DisableDrag();
            picture.slot_sprite.GameObject.SetActive(false);
        }
    }

    /// <summary>Whether a picture of this slot dropped outside every slot and area means something.</summary>
    public virtual bool ShouldExecuteDroppedOutsideSlot() => false;

    /// <summary>What a picture of this slot dropped outside every slot and area does.</summary>
    public virtual void DroppedOutsideSlot()
    {
    }

    /// <summary>A press on this slot's picture.</summary>
    public virtual void clicked()
    {
        if (IsDoublePress() && item_id != null)
        {
            DragAndDrop?.Inventory?.ExecuteAction(DragAndDrop, Tooltip, item_id, this);
        }
    }

    /// <summary>Counts this press and says whether it came at most half a second after the last one.</summary>
    protected bool IsDoublePress()
    {
        var now = Time.ElapsedPrecise;
        // A microsecond of slack, so clock steps that add up to exactly half a second count as half a second.
        var isDouble = now - last_click_time <= time_between_double_click + 1e-6;
        last_click_time = now;
        return isDouble;
    }

    public void OnDrop(PointerEventData eventData)
    {
        if (UI_Draggable_Slot_Image.TakeDrop(eventData) is { } from)
        {
            DragAndDrop?.ResolveItemDragToSlot(from, this);
        }
    }

    protected override void Update()
    {
        if (selfItem != null && selfItem.getUpdateTime() > lastSelfItemUpdateTime)
        {
            SetItem(item_id);
        }
    }
}
