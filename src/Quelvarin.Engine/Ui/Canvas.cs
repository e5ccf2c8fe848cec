namespace Quelvarin.Engine.Ui;

/// <summary>
/// The root of an interface drawn over the screen. A root canvas covers the window: its rectangle is
/// the screen size divided by <see cref="ScaleFactor"/>, its object sits at the screen's centre with
/// a local scale of the factor, so world positions under it are screen pixels (y up). Canvases draw
/// in <see cref="SortingOrder"/> (higher over lower, equal ones in the order they were enabled); a
/// canvas inside another draws with it unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float scaleFactor = 1f;
    private int sortingOrder;
    private bool overrideSorting;

    internal int EnableOrder;

    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            var s = value > 0.0001f ? value : 0.0001f;
            if (s != scaleFactor)
            {
                scaleFactor = s;
                if (IsActiveAndEnabled)
                {
                    UiSystem.Current.Place(this);
                }
            }
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => SetSorting(ref sortingOrder, value);
    }

    /// <summary>A nested canvas that draws by its own sorting order instead of with its parent.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set => SetSorting(ref overrideSorting, value);
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas => ParentCanvas() == null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = ParentCanvas(); c != null; c = c.ParentCanvas())
            {
                root = c;
            }

            return root;
        }
    }

    /// <summary>The screen in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var screen = Host.Current.Screen;
            return new Rect(0, 0, screen.Width, screen.Height);
        }
    }

    /// <summary>Runs every pending layout at once, so sizes can be read right away.</summary>
    public static void ForceUpdateCanvases() => UiSystem.Current.RefreshLayout();

    internal Canvas? ParentCanvas()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled)
            {
                return c;
            }
        }

        return null;
    }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable() => UiSystem.Current.AddCanvas(this);

    /// <summary>A change of sorting reorders the drawing: the interface lists it again.</summary>
    private static void SetSorting<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            UiSystem.Existing?.MarkEntriesStale();
        }
    }

    protected override void OnDisable()
    {
        UiSystem.Existing?.RemoveCanvas(this);
        GetComponent<RectTransform>()?.ReleaseCanvasDrive();
    }
}

public enum CanvasScaleMode
{
    /// <summary>The scale is <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>The scale follows the screen against <see cref="CanvasScaler.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>Sets the scale factor of the canvas on its object every frame.</summary>
public sealed class CanvasScaler : Behaviour
{
    private float scaleFactor = 1f;

    public CanvasScaleMode UiScaleMode { get; set; }

    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = value > 0.0001f ? value : 0.0001f;
    }

    public Vector2 ReferenceResolution { get; set; } = new(800, 600);

    /// <summary>0 follows the width, 1 the height, between them a blend (in powers of two).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>
    /// Follows whichever of the width and the height is the tighter, so the whole reference layout
    /// stays inside the window (<see cref="MatchWidthOrHeight"/> is not used then).
    /// </summary>
    public bool ShrinkToFit { get; set; }

    internal float ScaleFor(int width, int height)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return scaleFactor;
        }

        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || width <= 0 || height <= 0)
        {
            return 1f;
        }

        if (ShrinkToFit)
        {
            return MathF.Min(width / reference.X, height / reference.Y);
        }

        var logWidth = MathF.Log2(width / reference.X);
        var logHeight = MathF.Log2(height / reference.Y);
        return MathF.Pow(2f, Mathf.Lerp(logWidth, logHeight, MatchWidthOrHeight));
    }
}

/// <summary>
/// Fades and disables a whole branch: its alpha multiplies into every graphic below (and into nested
/// groups), a false <see cref="Interactable"/> disables the widgets below, and a false
/// <see cref="BlocksRaycasts"/> lets the pointer through everything below.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;
    private bool interactable = true;
    private bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set => alpha = Mathf.Clamp01(value);
    }

    public bool Interactable
    {
        get => interactable;
        set => SetInteraction(ref interactable, value);
    }

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above from counting for this branch.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => SetInteraction(ref ignoreParentGroups, value);
    }

    /// <summary>Whether the groups above an object (and on it) let its widgets be used.</summary>
    public static bool AllowsInteraction(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        for (var t = gameObject.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.Interactable)
                    {
                        return false;
                    }

                    if (g.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }

    /// <summary>A change of what the group allows: the widgets below look at their states again.</summary>
    private static void SetInteraction(ref bool field, bool value)
    {
        if (field != value)
        {
            field = value;
            UiSystem.Existing?.GroupsChanged();
        }
    }

    /// <summary>Alpha and raycast blocking of the groups above an object, its own included.</summary>
    internal static void Inherited(Transform? from, out float alpha, out bool blocksRaycasts)
    {
        alpha = 1f;
        blocksRaycasts = true;
        var alphaDone = false;
        var blocksDone = false;
        for (var t = from; t != null && !(alphaDone && blocksDone); t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!alphaDone)
                    {
                        alpha *= g.Alpha;
                    }

                    if (!blocksDone)
                    {
                        blocksRaycasts &= g.BlocksRaycasts;
                    }

                    if (g.IgnoreParentGroups)
                    {
                        alphaDone = blocksDone = true;
                    }
                }
            }
        }
    }
}

/// <summary>Clips everything below it (itself included) to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : Behaviour
{
}
