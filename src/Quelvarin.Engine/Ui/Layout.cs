/*
 * Computes sizes and positions of UI rectangles, first all widths and then all heights, because a
 * height can depend on a settled width (wrapped text). A change in a group, an element or a fitter
 * goes through LayoutRebuilder.MarkLayoutForRebuild, which climbs to the topmost group and queues
 * it in the UiSystem. LayoutRebuilder.Run then has elements work out their wanted sizes from the
 * leaves up, and controllers set rectangles from the root down. Groups gather their children in
 * the horizontal calculation and reuse that list and the stored totals in the later steps, so the
 * order of calls matters. LayoutUtility merges the elements on one object by priority.
 */
namespace Quelvarin.Engine.Ui;

/// <summary>What an object asks of a layout: minimum, preferred and flexible sizes (below 0: no say).</summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>Among an object's elements the highest priority decides.</summary>
    int LayoutPriority { get; }

    /// <summary>
    /// Runs after the same call on the object's children, so their wanted widths can be read here.
    /// </summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>
    /// Runs once the widths of the branch are set, so the current width may be used to find a
    /// height.
    /// </summary>
    void CalculateLayoutInputVertical();
}

/// <summary>Sets rectangles: widths first (for the whole tree), then heights.</summary>
public interface ILayoutController
{
    /// <summary>
    /// Runs on a parent before its children, and after the wanted widths of the whole branch are
    /// known.
    /// </summary>
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that sizes its own rectangle.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>
/// One enabled component that answers true is enough to take its object out of the group above;
/// groups ask while gathering children in the horizontal calculation.
/// </summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Padding inside a layout group, in canvas units.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

/// <summary>Reads the layout sizes of an object from its layout elements.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Axis 0 means width and any other value height; the callers here pass 0 or 1.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>
    /// With no element giving a value the minimum is 0, so an object without elements may shrink to
    /// nothing.
    /// </summary>
    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinHeight, 0f);

    /// <summary>The preferred width, never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinWidth, 0f), GetLayoutProperty(rect, static e => e.PreferredWidth, 0f));

    /// <summary>
    /// Minimum and preferred may come from different elements, so the maximum keeps them in order:
    /// a minimum of 50 with a preferred height of 30 gives 50.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinHeight, 0f), GetLayoutProperty(rect, static e => e.PreferredHeight, 0f));

    /// <summary>
    /// Negative values are skipped on the way, so a width nobody has a say in comes back as 0, not
    /// -1.
    /// </summary>
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleWidth, 0f);

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleHeight, 0f);

    /// <summary>The largest value at or above 0 among the enabled elements of the highest priority that give one.</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(property);
        var value = defaultValue;
        // Starts at the lowest priority so that the first element with a value replaces the
        // default, even when its priority is negative.
        var best = int.MinValue;
        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !IsEnabled(components[i]))
            {
                continue;
            }

            var priority = element.LayoutPriority;
            if (priority < best)
            {
                continue;
            }

            var v = property(element);
            // An element without a say must not raise the best priority, or it would silence those
            // below it. A label (priority 0) preferring 80 beside a LayoutElement (priority 1) at
            // -1 still gives 80; with 40 in the LayoutElement the result is 40.
            if (v < 0f)
            {
                continue;
            }

            if (priority > best)
            {
                // A higher priority replaces the value even when the new one is smaller; only
                // equal priorities compete by size.
                value = v;
                best = priority;
            }
            else if (v > value)
            {
                value = v;
            }
        }

        return value;
    }

    /// <summary>
    /// A component that is not a Behaviour has no enabled state to ask for, so it counts as long as
    /// it is not destroyed.
    /// </summary>
    internal static bool IsEnabled(Component c) => !c.IsDestroyed && (c is not Behaviour || c.IsActiveAndEnabled);

    /// <summary>
    /// Disabled components do not count, so a group that is switched off also ends the climb in
    /// MarkLayoutForRebuild and the descent in LayoutRebuilder.Control.
    /// </summary>
    internal static bool Has<T>(RectTransform? rect)
        where T : class
    {
        if (rect == null)
        {
            return false;
        }

        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsEnabled(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    internal static bool IgnoresLayout(RectTransform rect)
    {
        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && IsEnabled(components[i]))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>
/// Runs layouts: a change marks the topmost layout group above the object (or the object's own
/// controller) for a rebuild, done at the next UI step or at once on request. A rebuild computes
/// the wanted widths from the leaves up, sets widths from the root down, then does the same for heights.
/// </summary>
public static class LayoutRebuilder
{
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        // Calculate and Control both turn back at an inactive object, so queueing one would do
        // nothing; groups and elements mark themselves again in OnEnable.
        if (rect.IsDestroyed || !rect.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var ui = UiSystem.Current;
        var root = rect;
        // Climbs only through an unbroken chain of groups. A label in a row inside a column ends
        // at the column; with a plain rectangle between row and column it ends at the row, because
        // the column does not size what lies deeper than its own children.
        for (var parent = root.Transform.Parent?.GameObject.GetComponent<RectTransform>();
            parent != null && LayoutUtility.Has<ILayoutGroup>(parent);
            parent = parent.Transform.Parent?.GameObject.GetComponent<RectTransform>())
        {
            root = parent;
        }

        // Three cases need no queueing: nothing above or on the object would set a rectangle; the
        // root is being rebuilt now, where its own changes would ask for yet another rebuild; or
        // it is already waiting.
        if ((root == rect && !LayoutUtility.Has<ILayoutController>(root)) || root == ui.RebuildingRoot || root.LayoutQueued)
        {
            return;
        }

        // The flag goes with the entry in the list and keeps a root from being listed twice. While
        // it stays set, further requests for this root are dropped.
        root.LayoutQueued = true;
        ui.DirtyLayoutRoots.Add(root);
    }

    /// <summary>Lays out a branch now, so its sizes can be read right away.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Hands over the given rectangle as it is, without the climb to the topmost group that a
        // marked change makes.
        UiSystem.Current.Rebuild(root);
    }

    /// <summary>
    /// A new size matters to an element (a wrapped text gets another height) and to a controller
    /// (its children need new places). Other rectangles are left out before the walk up the
    /// parents.
    /// </summary>
    internal static void RectSizeChanged(RectTransform rect)
    {
        if (LayoutUtility.Has<ILayoutElement>(rect) || LayoutUtility.Has<ILayoutController>(rect))
        {
            MarkLayoutForRebuild(rect);
        }
    }

    internal static void Run(RectTransform root)
    {
        // The four steps must keep this order. Label.PreferredHeight, for one, lays its text out
        // at the current width, so asking for heights before Control has set the widths would
        // answer for the old width.
        Calculate(root, horizontal: true);
        Control(root, horizontal: true);
        Calculate(root, horizontal: false);
        Control(root, horizontal: false);
    }

    private static void Calculate(RectTransform rect, bool horizontal)
    {
        // The walk ends at an object with neither an element nor a group, so whatever lies under a
        // plain rectangle adds nothing to the sizes above it.
        if (!rect.GameObject.ActiveInHierarchy || (!LayoutUtility.Has<ILayoutElement>(rect) && !LayoutUtility.Has<ILayoutGroup>(rect)))
        {
            return;
        }

        // Children first: a parent's wanted size is made of its children's.
        var children = rect.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject.GetComponent<RectTransform>();
            if (child != null)
            {
                child.SyncSelf();
                Calculate(child, horizontal);
            }
        }

        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // An enabled component that is a group but not an element gets its children calculated
            // above, yet no call of its own here.
            if (components[i] is ILayoutElement element && LayoutUtility.IsEnabled(components[i]))
            {
                if (horizontal)
                {
                    element.CalculateLayoutInputHorizontal();
                }
                else
                {
                    element.CalculateLayoutInputVertical();
                }
            }
        }
    }

    private static void Control(RectTransform rect, bool horizontal)
    {
        // Ends at the first object without a controller, much as the climb in MarkLayoutForRebuild
        // ends at a parent without a group. A group further down is therefore queued as a root of
        // its own.
        if (!rect.GameObject.ActiveInHierarchy || !LayoutUtility.Has<ILayoutController>(rect))
        {
            return;
        }

        // Parents first: children are placed inside the parent's final rectangle. Self-sizing runs before placing children.
        var components = rect.GameObject.Components;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                // Comparing the two tests picks self-sizing controllers in pass 0 and the others
                // in pass 1, so each runs once per axis. A fitter beside a group first sets the
                // height to, say, 120, and the group then aligns its children within 120 instead
                // of the old height.
                if (components[i] is ILayoutController controller && LayoutUtility.IsEnabled(components[i]) && (controller is ILayoutSelfController) == (pass == 0))
                {
                    if (horizontal)
                    {
                        controller.SetLayoutHorizontal();
                    }
                    else
                    {
                        controller.SetLayoutVertical();
                    }
                }
            }
        }

        var children = rect.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject.GetComponent<RectTransform>();
            if (child != null)
            {
                Control(child, horizontal);
            }
        }
    }
}

/// <summary>
/// The base of layout groups: the active children that take part (not ignoring layout), the padding
/// and the alignment of the children's block, and the sizes the group itself asks for.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    /// <summary>
    /// Refilled only by the horizontal calculation. The vertical calculation and both placing steps
    /// read it as it was then, so a child added in between waits for the next rebuild.
    /// </summary>
    private readonly List<RectTransform> rectChildren = new();
    private RectOffset padding;
    private TextAnchor childAlignment;
    /// <summary>
    /// In these three totals X holds the widths and Y the heights, padding included in the minimum
    /// and preferred ones. They serve the parent as layout sizes and this group again when it
    /// places its children.
    /// </summary>
    private Vector2 totalMin;
    private Vector2 totalPreferred;
    private Vector2 totalFlexible;
    /// <summary>
    /// The value CheckChildren last saw; 0 after the group is disabled, so that the children are
    /// compared afresh once it is back.
    /// </summary>
    private long childSignature;

    public RectOffset Padding
    {
        get => padding;
        set => SetProperty(ref padding, value);
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => SetProperty(ref childAlignment, value);
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public float MinWidth => totalMin.X;

    public float PreferredWidth => totalPreferred.X;

    public float FlexibleWidth => totalFlexible.X;

    public float MinHeight => totalMin.Y;

    public float PreferredHeight => totalPreferred.Y;

    public float FlexibleHeight => totalFlexible.Y;

    public int LayoutPriority => 0;

    /// <summary>
    /// Gives out the list itself, not a copy, so a change made by a derived class would show in the
    /// later steps.
    /// </summary>
    protected List<RectTransform> RectChildren => rectChildren;

    /// <summary>
    /// A derived group must call this before it computes anything, since its sums and counts come
    /// from the list built here. The list is made anew each time, in child order, which is also the
    /// order of placing.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            var rect = go.GetComponent<RectTransform>();
            if (rect != null && go.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(rect))
            {
                rectChildren.Add(rect);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Asks for a rebuild of the layout this group belongs to.</summary>
    public void SetDirty()
    {
        if (IsActiveAndEnabled)
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    /// <summary>A child added, removed, moved, shown or hidden asks for a rebuild.</summary>
    internal void CheckChildren()
    {
        // Multiplying before each addition makes the order count as well as the content. Active
        // children with ids 5 and 7 give 15849991, the same two swapped give 15909511. Hiding one
        // adds 2 instead of 1 and so changes the result too.
        var signature = 17L;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            signature = (signature * 31) + go.InstanceId;
            signature = (signature * 31) + (go.ActiveSelf ? 1 : 2);
        }

        if (signature != childSignature)
        {
            // Stored before asking, so one change leads to one request and not to another at each
            // check.
            childSignature = signature;
            SetDirty();
        }
    }

    protected void SetProperty<T>(ref T field, T value)
    {
        // Setting the value already held asks for nothing, so a property may be assigned every
        // frame without causing rebuilds.
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetDirty();
        }
    }

    protected override void OnEnable()
    {
        // The system's list holds groups from OnEnable to OnDisable only.
        UiSystem.Current.LayoutGroups.Add(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        // Existing may be null, and then there is no list to leave; OnEnable uses Current because
        // it needs one.
        UiSystem.Existing?.LayoutGroups.Remove(this);
        childSignature = 0;
        // Marks directly, since SetDirty asks only on behalf of an enabled group. The layout above
        // still has to be told that this group's sizes no longer count.
        if (GetComponent<RectTransform>() is { } rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        // Only the given axis changes in each total, so the widths of the first pass are still
        // there once the heights are stored.
        totalMin = RectTransform.With(totalMin, axis, min);
        totalPreferred = RectTransform.With(totalPreferred, axis, preferred);
        totalFlexible = RectTransform.With(totalFlexible, axis, flexible);
    }

    protected float GetTotalMinSize(int axis) => RectTransform.Get(totalMin, axis);

    protected float GetTotalPreferredSize(int axis) => RectTransform.Get(totalPreferred, axis);

    protected float GetTotalFlexibleSize(int axis) => RectTransform.Get(totalFlexible, axis);

    protected float PaddingAlong(int axis) => axis == 0 ? padding.Horizontal : padding.Vertical;

    /// <summary>0 for left or top, 0.5 for the middle, 1 for right or bottom.</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Where a block of the given size starts (from the left or top edge), by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + PaddingAlong(axis);
        var available = RectTransform.Get(RectTransform.Size, axis);
        var surplus = available - required;
        // The alignment decides how much of the surplus goes before the block. Width 300, padding
        // 10 on both sides and a block of 200 leave 80; centred, the block starts at 10 + 40 = 50.
        // A block of 400 leaves -120 and starts at -50, running over both edges evenly.
        return (axis == 0 ? padding.Left : padding.Top) + (surplus * AlignmentOnAxis(axis));
    }

    /// <summary>Places a child from the left (x) or top (y) edge of this rectangle, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, position, size);
    }

    /// <summary>Places a child from the left (x) or top (y) edge of this rectangle, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position)
    {
        ArgumentNullException.ThrowIfNull(child);
        // SizeDelta serves as the size to keep, the same value GetChildSizes takes for a child the
        // group does not size, so measuring and placing agree.
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, position, RectTransform.Get(child.SizeDelta, axis));
    }
}

/// <summary>Children in a row or a column, sized from their layout elements when the group controls their size.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacing;
    /// <summary>
    /// With all four flags on, a new group sizes its children itself and lets every child share in
    /// spare room.
    /// </summary>
    private bool childForceExpandWidth = true;
    private bool childForceExpandHeight = true;
    private bool childControlWidth = true;
    private bool childControlHeight = true;

    public float Spacing
    {
        get => spacing;
        set => SetProperty(ref spacing, value);
    }

    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => SetProperty(ref childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => SetProperty(ref childForceExpandHeight, value);
    }

    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => SetProperty(ref childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => SetProperty(ref childControlHeight, value);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = PaddingAlong(axis);
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        // Starting from the padding means a group without children still asks for its padding.
        var totalMin = padding;
        var totalPreferred = padding;
        var totalFlexible = 0f;
        // True when the axis runs across the line of children: the height of a row or the width of
        // a column. A row has isVertical false, so axis 1 gives true; a column has it true, so
        // axis 0 does.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, control, expand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                // Across the line the children do not add up; the largest one sets the size, with
                // the padding around it.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                // Along the line sizes add up, each with a gap after it, and the surplus gap is
                // taken off below. Padding 20, spacing 10 and minimums of 50 and 30 give 20 + 60 +
                // 40 - 10 = 110.
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }

        // Without children no gap was added, so none may be taken off.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }

        // Keeps the preferred total at or above the minimum, so the range SetChildrenAlongAxis
        // divides by is never negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        // Needs the totals CalcAlongAxis stored for the same axis in this rebuild, and reads the
        // group's size as its parent or fitter has just set it.
        var size = RectTransform.Get(RectTransform.Size, axis);
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignment = AlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        if (alongOtherAxis)
        {
            var inner = size - PaddingAlong(axis);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // A flexible child fills the inner size, another stops at its preferred size. With
                // 180 inside, a minimum of 40 and a preferred size of 100, the result is 100, or
                // 180 when flexible. A minimum of 200 is kept even though it runs past the
                // padding.
                var required = Mathf.Clamp(inner, min, flexible > 0f ? size : preferred);
                var start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its size and is aligned within its cell: 60 wide in a cell
                    // of 180, centred, it moves by 60.
                    var offsetInCell = (required - RectTransform.Get(child.SizeDelta, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }

            return;
        }

        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexibleMultiplier = 0f;
        // What is left once every child has its preferred size; the padding and gaps are already
        // in the total.
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
            {
                // Nobody takes the spare room, so the whole block moves by the alignment. The
                // padding is taken off because GetStartOffset adds it again.
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - PaddingAlong(axis));
            }
            else if (GetTotalFlexibleSize(axis) > 0f)
            {
                // The spare room for one unit of flexibility: 90 left over with children of 1 and
                // 2 makes 30 a unit, so they grow by 30 and 60.
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }

        var minMaxLerp = 0f;
        // Equal totals would mean a division by zero. Each child then has its minimum equal to its
        // preferred size, so staying at 0 changes nothing.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            // Tells how far between minimum and preferred the group's size lies. At 150 between
            // totals of 100 and 200 it is 0.5, so a child of 40 to 80 gets 60. Below the minimum
            // total it stays 0, and the children keep their minimums and run past the edge.
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            // Flexible growth comes only with a surplus over the preferred total, where the first
            // part already gives the preferred size; the two never compete.
            var childSize = Mathf.Lerp(min, preferred, minMaxLerp) + (flexible * flexibleMultiplier);
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var offsetInCell = (childSize - RectTransform.Get(child.SizeDelta, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }

            // Moves on by the cell, not by the child's own size, so an unsized child keeps the
            // spare room around it.
            pos += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            // A child the group does not size has one fixed size, with its layout elements left
            // unread. It can still get a larger cell through the expand flag.
            min = RectTransform.Get(child.SizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }

        if (expand)
        {
            // Raises to 1 instead of adding, so a child that asks for 3 still gets three times the
            // share of one that asks for nothing.
            flexible = MathF.Max(flexible, 1f);
        }
    }
}

/// <summary>Children side by side from the left.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // The base call gathers the children that are summed next, so it must come first.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    /// <summary>
    /// For a row this is the axis across, so the tallest child decides the height.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children one under another from the top.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    /// <summary>
    /// Sums the heights from the top down. The widths are set by now, so wrapped labels report the
    /// height for their real width.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>
/// The order of the values is used as numbers: the remainder by 2 tells right from left, the
/// quotient by 2 lower from upper.
/// </summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// Flexible takes the number of cells from the room there is; the other two fix one direction by
/// ConstraintCount and let the number of children decide the other.
/// </summary>
public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, filling rows (or columns) from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private GridCorner startCorner;
    private GridAxis startAxis;
    private GridConstraint constraint;
    /// <summary>
    /// The setter keeps this at 1 or more, so it can be divided by without a test.
    /// </summary>
    private int constraintCount = 2;

    public Vector2 CellSize
    {
        get => cellSize;
        set => SetProperty(ref cellSize, value);
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => SetProperty(ref spacing, value);
    }

    public GridCorner StartCorner
    {
        get => startCorner;
        set => SetProperty(ref startCorner, value);
    }

    public GridAxis StartAxis
    {
        get => startAxis;
        set => SetProperty(ref startAxis, value);
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set => SetProperty(ref constraint, value);
    }

    public int ConstraintCount
    {
        get => constraintCount;
        set => SetProperty(ref constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var count = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // The small subtraction keeps a quotient that rounding pushed just above a whole
                // number from costing an extra column: 6 children in 2 rows give 3, and 7 give 4.
                minColumns = preferredColumns = (int)MathF.Ceiling((count / (float)constraintCount) - 0.001f);
                break;
            default:
                // The grid can make do with one column but prefers a block about as wide as high
                // in cells: 10 children ask for 4 columns.
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }

        // A row of n cells has n - 1 gaps, hence the one spacing taken off: 3 columns of 100 with
        // gaps of 10 take 320 plus padding. The -1 means no say on flexible width.
        SetLayoutInputForAxis(
            Padding.Horizontal + ((cellSize.X + spacing.X) * minColumns) - spacing.X,
            Padding.Horizontal + ((cellSize.X + spacing.X) * preferredColumns) - spacing.X,
            -1f,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        int minRows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling((count / (float)constraintCount) - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = constraintCount;
                break;
            default:
                // The width is final at this point because Control has already run for the
                // horizontal axis.
                var width = RectTransform.Size.X;
                // One spacing is added since the last cell needs no gap after it, and the 0.001
                // forgives rounding. Width 320 with cells of 100 and gaps of 10 gives 330.001 /
                // 110, so 3 columns fit exactly. A grid too narrow for one cell still counts one
                // column.
                var columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                minRows = (int)MathF.Ceiling(count / (float)columns);
                break;
        }

        // Minimum and preferred height are the same, as the rows follow from the columns and
        // cannot be squeezed.
        var space = Padding.Vertical + ((cellSize.Y + spacing.Y) * minRows) - spacing.Y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var children = RectChildren;
        if (axis == 0)
        {
            // Widths and heights of the cells are set once, in the horizontal pass.
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                // Both anchors sit at the parent's upper left corner, so SizeDelta is the full
                // size of the cell whatever the size of the grid.
                child.AnchorMin = new Vector2(0, 1);
                child.AnchorMax = new Vector2(0, 1);
                child.SizeDelta = cellSize;
            }

            return;
        }

        // Placing waits for the vertical pass because the number of rows and the start offset need
        // the final width and height together.
        var size = RectTransform.Size;
        var count = children.Count;
        int cellsX, cellsY;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = constraintCount;
            // Whole-number division rounded up: 7 children in 3 columns make 2 full rows and one
            // more, so 3.
            cellsY = count > cellsX ? (count / cellsX) + (count % cellsX > 0 ? 1 : 0) : 1;
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            cellsY = constraintCount;
            cellsX = count > cellsY ? (count / cellsY) + (count % cellsY > 0 ? 1 : 0) : 1;
        }
        else
        {
            // A cell and gap adding up to nothing or less cannot be divided by; the count is then
            // unlimited and is cut down to the number of children below.
            cellsX = cellSize.X + spacing.X <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellsY = cellSize.Y + spacing.Y <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }

        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            // This many children go into a row before the next begins. The actual counts shrink to
            // the cells in use, so the alignment works on the visible block: room for 5 by 4 with
            // 3 children becomes 3 by 1.
            perMainAxis = cellsX;
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perMainAxis)));
        }
        else
        {
            // The same with the directions swapped: columns are filled first, and their number
            // follows from the children in each.
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perMainAxis)));
        }

        // The size without padding, as GetStartOffset expects.
        var required = new Vector2((actualX * cellSize.X) + ((actualX - 1) * spacing.X), (actualY * cellSize.Y) + ((actualY - 1) * spacing.Y));
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < count; i++)
        {
            int posX, posY;
            if (startAxis == GridAxis.Horizontal)
            {
                // Remainder and quotient split the index: with 3 to a row, child 5 goes to column
                // 2 of row 1. Filling columns of 3 instead, it goes to column 1, row 2.
                posX = i % perMainAxis;
                posY = i / perMainAxis;
            }
            else
            {
                posX = i / perMainAxis;
                posY = i % perMainAxis;
            }

            // Starting from the right or from below mirrors the place within the cells in use:
            // with 3 columns, column 0 becomes 2.
            if (cornerX == 1)
            {
                posX = actualX - 1 - posX;
            }

            if (cornerY == 1)
            {
                posY = actualY - 1 - posY;
            }

            // Positions count from the left and top edges, whichever corner the filling starts
            // from, because the mirroring is already done.
            SetChildAlongAxis(children[i], 0, start.X + ((cellSize.X + spacing.X) * posX), cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + ((cellSize.Y + spacing.Y) * posY), cellSize.Y);
        }
    }
}

/// <summary>Overrides the layout sizes of its object (values below 0 say nothing), or takes it out of layouts.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool ignoreLayout;
    /// <summary>
    /// All sizes start at -1, so a new element overrides nothing until one is set.
    /// </summary>
    private float minWidth = -1f;
    private float minHeight = -1f;
    private float preferredWidth = -1f;
    private float preferredHeight = -1f;
    private float flexibleWidth = -1f;
    private float flexibleHeight = -1f;
    /// <summary>
    /// One above the 0 of labels and groups, so a size given here wins over theirs on the same
    /// object.
    /// </summary>
    private int layoutPriority = 1;

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => Set(ref ignoreLayout, value);
    }

    public float MinWidth
    {
        get => minWidth;
        set => Set(ref minWidth, value);
    }

    public float MinHeight
    {
        get => minHeight;
        set => Set(ref minHeight, value);
    }

    public float PreferredWidth
    {
        get => preferredWidth;
        set => Set(ref preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => Set(ref preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => Set(ref flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => Set(ref flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => layoutPriority;
        set => Set(ref layoutPriority, value);
    }

    /// <summary>
    /// Nothing to work out: the sizes are the values set on the properties.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>
    /// Only enabled elements are read, so switching this one on or off can change the object's
    /// sizes and needs a rebuild either way.
    /// </summary>
    protected override void OnEnable() => Dirty();

    protected override void OnDisable() => Dirty();

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Dirty();
        }
    }

    private void Dirty()
    {
        // Properties may be set while there is no object to lay out, before it is attached or
        // after it is destroyed; the value is then only stored.
        if (!IsDestroyed && GameObject != null)
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform.Of(GameObject));
        }
    }
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to the minimum or preferred size of its layout elements (a label, a group).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    private FitMode horizontalFit;
    private FitMode verticalFit;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set
        {
            // Asks without comparing values; a root that is already queued is not added again.
            horizontalFit = value;
            Dirty();
        }
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set
        {
            verticalFit = value;
            Dirty();
        }
    }

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);

    public void SetLayoutVertical() => Fit(1, verticalFit);

    protected override void OnEnable() => Dirty();

    /// <summary>
    /// Only asks for a rebuild. The size last set by Fit stays until something else changes it.
    /// </summary>
    protected override void OnDisable() => Dirty();

    private void Fit(int axis, FitMode mode)
    {
        // Leaves this axis to whoever else sets it, such as a group above or the anchors.
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        var rect = RectTransform.Of(GameObject);
        // Reads the elements on the same object, so a label or group beside the fitter supplies
        // the size. The calculation for this axis has run by then, which keeps a group's totals up
        // to date.
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        // The cast relies on RectAxis numbering the axes as this code does, 0 for the width and 1
        // for the height.
        rect.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }

    private void Dirty()
    {
        if (!IsDestroyed && GameObject != null)
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform.Of(GameObject));
        }
    }
}
