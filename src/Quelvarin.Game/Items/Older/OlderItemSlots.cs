using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// Builds the older windows' item slots in the interface's look: a framed square that takes drops,
/// with the draggable picture inside it; and the scrolling grid the windows list their slots in.
/// </summary>
public static class OlderItemSlots
{
    public const float SlotSize = 48f;
    public const float PictureSize = 40f;
    public const float Gap = 6f;

    public static readonly UiPanelStyle SlotStyle = new(new Color(0.1f, 0.11f, 0.15f, 0.95f), new Color(0.06f, 0.07f, 0.09f, 0.95f), new Color(0.42f, 0.39f, 0.33f), 6f, 1.5f, 0f);

    /// <summary>The material every item shine starts from.</summary>
    public static Material ShineTemplate()
    {
        var material = new Material("Item Shine", ShaderKind.Transparent);
        material.SetFloat("_WaveWidth", 1f);
        material.SetFloat("_WaveFreq", 1f);
        material.SetFloat("_StrengthMultiplier", 0f);
        return material;
    }

    /// <summary>A slot of a kind under a parent, empty, with its picture wired; <paramref name="configure"/> runs before it wakes.</summary>
    public static T Slot<T>(Transform parent, string name = "Slot", Action<T>? configure = null)
        where T : UI_Inventory_Item_Slot, new()
    {
        var root = UiKit.Node(parent, name).Pin(new Vector2(0, 1), Vector2.Zero, new Vector2(SlotSize, SlotSize));
        root.GameObject.SetActive(false);
        var frame = root.GameObject.AddComponent<Image>();
        UiKit.SetPanel(frame, SlotStyle);

        var picture = UiKit.Node(root.Transform, "Picture").Pin(new Vector2(0.5f), Vector2.Zero, new Vector2(SlotSize, SlotSize));
        var hit = picture.GameObject.AddComponent<Image>();
        hit.Color = new Color(1f, 1f, 1f, 0f);
        var sprite = UiKit.Node(picture.Transform, "Sprite").Pin(new Vector2(0.5f), Vector2.Zero, new Vector2(PictureSize, PictureSize)).GameObject.AddComponent<Image>();
        sprite.PreserveAspect = true;
        sprite.RaycastTarget = false;
        var draggable = picture.GameObject.AddComponent<UI_Draggable_Slot_Image>();
        draggable.slot_sprite = sprite;
        draggable.self_image = hit;
        draggable.ShineBaseTemplate = ShineTemplate();

        var slot = root.GameObject.AddComponent<T>();
        configure?.Invoke(slot);
        root.GameObject.SetActive(true);
        slot.ClearSlot();
        return slot;
    }

    /// <summary>The maker of a kind's slots, for the windows that list them.</summary>
    public static Func<Transform, GameObject> Template<T>()
        where T : UI_Inventory_Item_Slot, new() => parent => Slot<T>(parent).GameObject;

    /// <summary>
    /// A scrolling grid filling the parent less the insets: the viewport takes drops through the area
    /// component of type <typeparamref name="TArea"/> (when given), the returned transform holds the slots.
    /// </summary>
    public static Transform Grid<TArea>(Transform parent, string name, int columns, float left, float bottom, float right, float top)
        where TArea : UI_Item_Drop_Area, new()
    {
        var view = UiKit.Node(parent, name).Inset(left, bottom, right, top);
        var back = view.GameObject.AddComponent<Image>();
        UiKit.SetPanel(back, UiTheme.Field);
        view.GameObject.AddComponent<RectMask>();
        view.GameObject.AddComponent<TArea>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;
        scroll.ScrollSensitivity = 24f;

        var content = UiKit.Node(view.Transform, "Slots").Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(SlotSize, SlotSize);
        grid.Spacing = new Vector2(Gap, Gap);
        grid.Padding = new RectOffset(Gap, Gap, Gap, Gap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        return content.Transform;
    }

    /// <summary>The width a grid of so many columns needs inside its frame.</summary>
    public static float GridWidth(int columns) => (columns * SlotSize) + ((columns + 1) * Gap);
}
