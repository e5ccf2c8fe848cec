using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Canvases;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The picture inside an item slot that the pointer presses and drags. While dragged it rides on the
/// main canvas above everything, a little larger, and lets the pointer through to what lies under it,
/// so the slot or area it is released on takes the drop; released elsewhere it goes home and the slot
/// may act on the drop outside.
/// </summary>
public class UI_Draggable_Slot_Image : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerExitHandler, IPointerEnterHandler
{
    public const float DELTA_SCALE_FACTOR = 1.2f;

    public RectTransform? rectTransform;
    public Canvas? canvas;
    public Vector2 original_position;
    public UI_Inventory_Item_Slot? holderInventorySlot;

    /// <summary>The image that shows the item's picture.</summary>
    public Image? slot_sprite;

    public Image? self_image;
    public Vector2 original_size;
    public bool dropped_on_slot;
    public UI_Item_Tooltip_Controller? tooltip_controller;
    public bool canBeDragged = true;

    /// <summary>The material an item's shine starts from.</summary>
    public Material? ShineBaseTemplate;

    protected override void Awake()
    {
        rectTransform = RectTransform.Of(GameObject);
        canvas = UI_Main_Canvas.GetInstance()?.Canvas;
        original_position = rectTransform.AnchoredPosition;
        holderInventorySlot = Transform.Parent?.GameObject.GetComponent<UI_Inventory_Item_Slot>();
        original_size = slot_sprite != null ? slot_sprite.RectTransform.SizeDelta : Vector2.Zero;
    }

    private Image? OwnImage => self_image.IsAlive() ? self_image : self_image = GetComponent<Image>();

    private UI_Item_Tooltip_Controller? Tooltip => OlderScene.Find(ref tooltip_controller);

    /// <summary>The pointer can no longer take hold of the picture.</summary>
    public void DisableDrag()
    {
        if (OwnImage is { } image)
        {
            image.Enabled = false;
        }
    }

    public void EnableDrag()
    {
        if (OwnImage is { } image)
        {
            image.Enabled = true;
        }
    }

    public void SetDroppedOnSlot(bool dropped) => dropped_on_slot = dropped;

    /// <summary>A drop of an item picture on a slot or area: the picture is marked as taken and its slot returned (none for other drops).</summary>
    public static UI_Inventory_Item_Slot? TakeDrop(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var dragged = eventData.PointerDrag?.GetComponent<UI_Draggable_Slot_Image>();
        if (dragged == null)
        {
            return null;
        }

        dragged.SetDroppedOnSlot(true);
        return dragged.GetHolderItemSlot();
    }

    public Image? getImage() => slot_sprite;

    public UI_Inventory_Item_Slot? GetHolderItemSlot() => holderInventorySlot;

    /// <summary>
    /// The shine of an item's picture: 0 or less is none; up to 1 a growing shimmer; above 1 the full
    /// shimmer in the excellent tint.
    /// </summary>
    public void setShineLevel(float amount)
    {
        if (slot_sprite == null)
        {
            return;
        }

        if (amount <= 0f)
        {
            slot_sprite.Material = null;
            slot_sprite.Color = Color.White;
            return;
        }

        var material = ShineBaseTemplate != null ? new Material(ShineBaseTemplate) : new Material("Item Shine", ShaderKind.Transparent);
        var a = MathF.Min(amount, 1f);
        material.SetFloat("_StrengthMultiplier", a);
        material.SetFloat("_WaveWidth", material.GetFloat("_WaveWidth") * (1f + (2f * a)));
        material.SetFloat("_WaveFreq", material.GetFloat("_WaveFreq") * (1f - (0.5f * a)));
        if (amount > 1f)
        {
            slot_sprite.Color = ExcellentTint;
            material.SetColor("_RampColor", new Color(0f, 1f, 1f, 1f));
        }
        else
        {
            slot_sprite.Color = Color.White;
        }

        slot_sprite.Material = material;
    }

    /// <summary>The tint of an excellent item's picture.</summary>
    public static readonly Color ExcellentTint = new(0.8f, 1f, 1f, 1f);

    public void OnPointerDown(PointerEventData eventData) => holderInventorySlot?.clicked();

    public void OnPointerEnter(PointerEventData eventData)
    {
        // The interface is the touch one: hovering shows nothing.
    }

    public void OnPointerExit(PointerEventData eventData) => Tooltip?.HideTooltip(GameObject);

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!canBeDragged || rectTransform == null)
        {
            return;
        }

        if (OwnImage is { } image)
        {
            image.RaycastTarget = false;
        }

        if (slot_sprite != null)
        {
            slot_sprite.RectTransform.SizeDelta = original_size * DELTA_SCALE_FACTOR;
        }

        canvas ??= UI_Main_Canvas.GetInstance()?.Canvas;
        if (canvas != null)
        {
            Transform.SetParent(canvas.Transform, false);
            Transform.SetAsLastSibling();
        }

        dropped_on_slot = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!canBeDragged || rectTransform == null)
        {
            return;
        }

        Tooltip?.ForceHideTooltip();
        var scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        var screen = new Vector2(Screen.Width, Screen.Height);
        rectTransform.AnchoredPosition = (eventData.Position / scale) - (screen * 0.5f / scale);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!canBeDragged || rectTransform == null)
        {
            return;
        }

        if (OwnImage is { } image)
        {
            image.RaycastTarget = true;
        }

        var holder = holderInventorySlot;
        if (!holder.IsAlive())
        {
            // The slot went while its picture was away: the picture has no home left.
            Destroy(GameObject);
            return;
        }

        Transform.SetParent(holder.Transform, false);
        rectTransform.AnchoredPosition = original_position;
        if (slot_sprite != null)
        {
            slot_sprite.RectTransform.SizeDelta = original_size;
        }

        if (holder.ShouldExecuteDroppedOutsideSlot() && !dropped_on_slot)
        {
            holder.DroppedOutsideSlot();
        }
    }
}
