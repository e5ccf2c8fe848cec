using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Quelvarin.Engine.Ui;

internal enum UiEntryKind : byte
{
    Graphic,
    PushClip,
    PopClip,

    /// <summary>A canvas that draws by its own order: the groups above it count, no clip.</summary>
    Root,
    PushGroup,
    PopGroup,
}

/// <summary>
/// One step of the interface in drawing order, as the hierarchy last stood: a graphic, a mask's clip
/// entered or left, a canvas group entered or left, or a canvas beginning. The clip, alpha and
/// raycast blocking of each step are worked out again every frame from the masks and groups.
/// </summary>
internal struct UiEntry
{
    public readonly Graphic Graphic => Unsafe.As<Graphic>(Target!);

    public UiEntryKind Kind;

    /// <summary>The graphic, the mask's rectangle, the group or the canvas, by the kind.</summary>
    public Component? Target;
    public Rect Clip;
    public bool Clipped;
    public float Alpha;
    public bool BlocksRaycasts;
}

/// <summary>The clip, alpha and raycast blocking in force at one point of the drawing order.</summary>
internal struct UiState
{
    public Rect Clip;
    public bool Clipped;
    public float Alpha;
    public bool BlocksRaycasts;
}

/// <summary>
/// The interface of one host. In the UI-events step it brings layouts up to date and lets the event
/// system dispatch the pointer and keyboard against what the last frame drew; in the canvas step
/// (after the late updates) it runs the layouts that are due, moves scroll views, updates widget
/// states and draws every canvas into the overlay. The drawing order is listed by walking the
/// hierarchy only when its shape changed (see <see cref="ObjectLifecycle.StructureVersion"/>);
/// otherwise the list is kept and its clips, alphas and raycast blocking are worked out again in one
/// pass over it. Layout groups look for changed children only then too, widgets look at their
/// states again only then or when a canvas group changed what it allows, and only the layouts marked
/// dirty are run. Nothing here allocates once the lists have grown.
/// </summary>
internal sealed class UiSystem
{
    [ThreadStatic] private static UiSystem? current;

    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> drawRoots = new();
    private readonly List<RectTransform> rebuildBatch = new();
    private readonly UiDrawContext drawContext = new();
    private UiEntry[] entries = new UiEntry[256];
    private UiState[] stateStack = new UiState[16];
    private long[] depthKeys = new long[16];
    private RectTransform[] depthSorted = new RectTransform[16];
    private int entryCount;
    private int enableCounter;
    private bool entriesStale = true;
    private int entriesVersion = -1;
    private int childrenCheckedVersion = -1;
    private int statesVersion = -1;
    private bool groupsChanged;

    private UiSystem(Host host)
    {
        Host = host;
        Events = new EventSystem(this);
        host.UiEventsStep += EventsStep;
        host.CanvasStep += CanvasStep;
    }

    public static UiSystem Current
    {
        get
        {
            var host = Host.Current;
            var system = current;
            if (system == null || system.Host != host)
            {
                current = system = new UiSystem(host);
            }

            return system;
        }
    }

    /// <summary>The current host's system if it has one already (never creates it).</summary>
    public static UiSystem? Existing => current != null && Host.HasCurrent && current.Host == Host.Current ? current : null;

    public Host Host { get; }

    public EventSystem Events { get; }

    public List<Selectable> Selectables { get; } = new();

    public List<ScrollRect> ScrollRects { get; } = new();

    public List<LayoutGroup> LayoutGroups { get; } = new();

    /// <summary>Layout roots waiting for a rebuild.</summary>
    public List<RectTransform> DirtyLayoutRoots { get; } = new();

    /// <summary>The root being rebuilt right now, if any.</summary>
    public RectTransform? RebuildingRoot { get; private set; }

    /// <summary>Leaves the interface out of the frames (for the developer's frame-rate check): no steps run, nothing is drawn.</summary>
    internal bool Suspended { get; set; }

    /// <summary>Stopwatch ticks spent in the two interface steps so far.</summary>
    internal long StepTicks { get; private set; }

    [HostReset]
    private static void Reset() => current = null;

    public void AddCanvas(Canvas canvas)
    {
        canvas.EnableOrder = enableCounter++;
        entriesStale = true;
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }

        Place(canvas);
    }

    public void RemoveCanvas(Canvas canvas)
    {
        canvases.Remove(canvas);
        entriesStale = true;
    }

    /// <summary>The drawing order must be listed again (a canvas's sorting changed).</summary>
    internal void MarkEntriesStale() => entriesStale = true;

    /// <summary>A canvas group now allows other things: every widget looks at its state in the next canvas step.</summary>
    internal void GroupsChanged() => groupsChanged = true;

    /// <summary>Sizes the root canvases to the screen and runs the pending layouts (after the layout groups have looked at their children, if the hierarchy changed).</summary>
    public void RefreshLayout()
    {
        PlaceRootCanvases();
        var version = Host.Objects.StructureVersion;
        if (version != childrenCheckedVersion)
        {
            childrenCheckedVersion = version;
            for (var i = 0; i < LayoutGroups.Count; i++)
            {
                LayoutGroups[i].CheckChildren();
            }
        }

        RebuildDirtyLayouts();
    }

    /// <summary>The topmost graphic the pointer hits at a screen point (pixels, y up); every hit, topmost first, into <paramref name="all"/>.</summary>
    public bool Raycast(Vector2 screenPoint, out RaycastResult top, List<RaycastResult>? all)
    {
        top = default;
        var found = false;
        for (var i = entryCount - 1; i >= 0; i--)
        {
            ref readonly var e = ref entries[i];
            if (e.Kind != UiEntryKind.Graphic || !e.BlocksRaycasts)
            {
                continue;
            }

            var g = e.Graphic;
            if (!g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled || (e.Clipped && !e.Clip.Contains(screenPoint)) || !g.Hit(screenPoint))
            {
                continue;
            }

            var hit = new RaycastResult(g.GameObject, g, screenPoint, all?.Count ?? 0);
            if (!found)
            {
                top = hit;
                found = true;
                if (all == null)
                {
                    return true;
                }
            }

            all!.Add(hit);
        }

        return found;
    }

    internal void EventsStep()
    {
        if (Suspended)
        {
            return;
        }

        var start = Stopwatch.GetTimestamp();
        RefreshLayout();

        // The pointer hits what the last frame drew, with the clips it drew with; the list is made
        // again only when the hierarchy has changed since, so nothing new is missed.
        if (EntriesOutdated)
        {
            Collect();
        }

        Events.Process();
        StepTicks += Stopwatch.GetTimestamp() - start;
    }

    internal void CanvasStep()
    {
        if (Suspended)
        {
            return;
        }

        var start = Stopwatch.GetTimestamp();
        RefreshLayout();
        var dt = Host.Time.UnscaledDeltaTime;
        for (var i = 0; i < ScrollRects.Count; i++)
        {
            ScrollRects[i].Tick(dt);
        }

        // A widget's state changes by its own events and setters, and otherwise only when a canvas
        // group above it allows other things or the hierarchy changed.
        var version = Host.Objects.StructureVersion;
        if (groupsChanged || version != statesVersion)
        {
            groupsChanged = false;
            statesVersion = version;
            for (var i = 0; i < Selectables.Count; i++)
            {
                Selectables[i].RefreshState();
            }
        }

        if (EntriesOutdated)
        {
            Collect();
        }
        else
        {
            ResolveStates();
        }

        Draw();
        StepTicks += Stopwatch.GetTimestamp() - start;
    }

    private void PlaceRootCanvases()
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            Place(canvases[i]);
        }
    }

    /// <summary>A root canvas covers the screen: centred on it, scaled by its factor, its rectangle the screen in canvas units.</summary>
    public void Place(Canvas canvas)
    {
        if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled)
        {
            return;
        }

        if (canvas.ParentCanvas() != null)
        {
            canvas.RectTransform.ReleaseCanvasDrive();
            return;
        }

        var width = Math.Max(1, Host.Screen.Width);
        var height = Math.Max(1, Host.Screen.Height);
        var scaler = canvas.GetComponent<CanvasScaler>();
        if (scaler != null && scaler.IsActiveAndEnabled)
        {
            canvas.ScaleFactor = scaler.ScaleFor(width, height);
        }

        var s = canvas.ScaleFactor;
        var t = canvas.Transform;
        var centre = new Vector3(width / 2f, height / 2f, 0f);
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), s / NonZero(parentScale.Z));
        if (t.LocalScale != scale)
        {
            t.LocalScale = scale;
        }

        if (t.Parent == null)
        {
            if (t.LocalPosition != centre)
            {
                t.LocalPosition = centre;
            }

            if (t.LocalRotation != Quaternion.Identity)
            {
                t.LocalRotation = Quaternion.Identity;
            }
        }
        else if (Vector3.DistanceSquared(t.Position, centre) > 1e-6f)
        {
            t.Position = centre;
        }

        canvas.RectTransform.DriveByCanvas(new Vector2(width / s, height / s));
    }

    private static float NonZero(float f) => MathF.Abs(f) < 1e-12f ? 1f : f;

    private void RebuildDirtyLayouts()
    {
        // A rebuild that resizes a rectangle below another layout root queues that root: a few passes settle it.
        for (var pass = 0; pass < 8 && DirtyLayoutRoots.Count > 0; pass++)
        {
            rebuildBatch.Clear();
            rebuildBatch.AddRange(DirtyLayoutRoots);
            DirtyLayoutRoots.Clear();
            for (var i = 0; i < rebuildBatch.Count; i++)
            {
                rebuildBatch[i].LayoutQueued = false;
            }

            SortByDepth(rebuildBatch);
            for (var i = 0; i < rebuildBatch.Count; i++)
            {
                var root = rebuildBatch[i];
                if (root.IsDestroyed || !root.GameObject.ActiveInHierarchy)
                {
                    continue;
                }

                Rebuild(root);
            }
        }
    }

    /// <summary>Runs one layout root now (also the immediate rebuild the game asks for).</summary>
    public void Rebuild(RectTransform root)
    {
        var outer = RebuildingRoot;
        RebuildingRoot = root;
        try
        {
            root.Sync();
            LayoutRebuilder.Run(root);
        }
        finally
        {
            RebuildingRoot = outer;
        }
    }

    /// <summary>Orders the roots outermost first (those at one depth as they were queued), each depth counted once.</summary>
    private void SortByDepth(List<RectTransform> list)
    {
        var n = list.Count;
        if (n < 2)
        {
            return;
        }

        if (depthKeys.Length < n)
        {
            depthKeys = new long[Math.Max(n, depthKeys.Length * 2)];
            depthSorted = new RectTransform[depthKeys.Length];
        }

        for (var i = 0; i < n; i++)
        {
            depthKeys[i] = ((long)Depth(list[i]) << 32) | (uint)i;
        }

        Array.Sort(depthKeys, 0, n);
        for (var i = 0; i < n; i++)
        {
            depthSorted[i] = list[(int)(uint)depthKeys[i]];
        }

        for (var i = 0; i < n; i++)
        {
            list[i] = depthSorted[i];
            depthSorted[i] = null!;
        }
    }

    private static int Depth(RectTransform rect)
    {
        var depth = 0;
        for (var t = rect.Transform.Parent; t != null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    private bool EntriesOutdated => entriesStale || entriesVersion != Host.Objects.StructureVersion;

    /// <summary>Lists every canvas's graphics, masks and groups in drawing order, then works out their states.</summary>
    private void Collect()
    {
        entriesStale = false;
        entryCount = 0;
        drawRoots.Clear();

        // Syncing the rectangles on the way can run hooks that change the hierarchy again: the list
        // then counts as outdated and is made again next time.
        entriesVersion = Host.Objects.StructureVersion;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled && (c.OverrideSorting || c.ParentCanvas() == null))
            {
                InsertByOrder(c);
            }
        }

        for (var i = 0; i < drawRoots.Count; i++)
        {
            var root = drawRoots[i];
            Add(new UiEntry { Kind = UiEntryKind.Root, Target = root });
            Visit(root.Transform, true);
        }

        ResolveStates();
    }

    private void InsertByOrder(Canvas canvas)
    {
        var at = drawRoots.Count;
        while (at > 0 && (drawRoots[at - 1].SortingOrder > canvas.SortingOrder
            || (drawRoots[at - 1].SortingOrder == canvas.SortingOrder && drawRoots[at - 1].EnableOrder > canvas.EnableOrder)))
        {
            at--;
        }

        drawRoots.Insert(at, canvas);
    }

    private void Visit(Transform t, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var components = go.Components;
        RectTransform? rect = null;
        var masked = false;
        var firstGraphic = -1;
        var groups = 0;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Graphic)
            {
                firstGraphic = firstGraphic < 0 ? i : firstGraphic;
            }
            else if (c is RectTransform r)
            {
                rect = r;
                r.SyncSelf();
            }
            else if (c is Behaviour b && b.IsActiveAndEnabled)
            {
                switch (b)
                {
                    case Canvas canvas when !isRoot && canvas.OverrideSorting:
                        for (; groups > 0; groups--)
                        {
                            Add(new UiEntry { Kind = UiEntryKind.PopGroup });
                        }

                        return;
                    case CanvasGroup g:
                        Add(new UiEntry { Kind = UiEntryKind.PushGroup, Target = g });
                        groups++;
                        break;
                    case RectMask:
                        masked = true;
                        break;
                }
            }
        }

        masked &= rect != null;
        if (masked)
        {
            Add(new UiEntry { Kind = UiEntryKind.PushClip, Target = rect });
        }

        for (var i = Math.Max(0, firstGraphic); firstGraphic >= 0 && i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                Add(new UiEntry { Kind = UiEntryKind.Graphic, Target = g });
            }
        }

        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], false);
        }

        if (masked)
        {
            Add(new UiEntry { Kind = UiEntryKind.PopClip });
        }

        for (; groups > 0; groups--)
        {
            Add(new UiEntry { Kind = UiEntryKind.PopGroup });
        }
    }

    /// <summary>
    /// One pass over the listed order: each mask's clip from where its rectangle is now (within the
    /// clips around it), each group's alpha and raycast blocking from its values now, and what is in
    /// force at every graphic.
    /// </summary>
    private void ResolveStates()
    {
        var depth = 0;
        var state = new UiState { Alpha = 1f, BlocksRaycasts = true };
        for (var i = 0; i < entryCount; i++)
        {
            ref var e = ref entries[i];
            switch (e.Kind)
            {
                case UiEntryKind.Root:
                    depth = 0;
                    CanvasGroup.Inherited(e.Target!.Transform.Parent, out var alpha, out var blocks);
                    state = new UiState { Alpha = alpha, BlocksRaycasts = blocks };
                    break;
                case UiEntryKind.PushGroup:
                    Push(ref depth, state);
                    var g = Unsafe.As<CanvasGroup>(e.Target!);
                    state.Alpha = g.IgnoreParentGroups ? g.Alpha : state.Alpha * g.Alpha;
                    state.BlocksRaycasts = g.IgnoreParentGroups ? g.BlocksRaycasts : state.BlocksRaycasts && g.BlocksRaycasts;
                    break;
                case UiEntryKind.PushClip:
                    Push(ref depth, state);
                    var r = RectTransformUtility.ScreenRect(Unsafe.As<RectTransform>(e.Target!));
                    state.Clip = state.Clipped ? RectTransformUtility.Intersect(state.Clip, r) : r;
                    state.Clipped = true;
                    e.Clip = state.Clip;
                    e.Clipped = true;
                    break;
                case UiEntryKind.PopGroup:
                case UiEntryKind.PopClip:
                    state = depth > 0 ? stateStack[--depth] : state;
                    e.Clip = state.Clip;
                    e.Clipped = state.Clipped;
                    break;
                default:
                    e.Clip = state.Clip;
                    e.Clipped = state.Clipped;
                    e.Alpha = state.Alpha;
                    e.BlocksRaycasts = state.BlocksRaycasts;
                    break;
            }
        }
    }

    private void Push(ref int depth, in UiState state)
    {
        if (depth == stateStack.Length)
        {
            Array.Resize(ref stateStack, stateStack.Length * 2);
        }

        stateStack[depth++] = state;
    }

    private void Add(in UiEntry entry)
    {
        if (entryCount == entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
        }

        entries[entryCount++] = entry;
    }

    private void Draw()
    {
        var ctx = drawContext;
        ctx.Begin(Host.Overlay, Host.Fonts, Host.Screen.Width, Host.Screen.Height, Host.Time.UnscaledElapsed);
        for (var i = 0; i < entryCount; i++)
        {
            ref readonly var e = ref entries[i];
            switch (e.Kind)
            {
                case UiEntryKind.PushClip:
                    ctx.PushClip(e.Clip);
                    break;
                case UiEntryKind.PopClip:
                    ctx.PopClip();
                    break;
                case UiEntryKind.Graphic:
                    var g = e.Graphic;
                    if (g.IsDestroyed || !g.IsActiveAndEnabled)
                    {
                        continue;
                    }

                    ctx.Alpha = e.Alpha;
                    ctx.Clip = e.Clip;
                    ctx.Clipped = e.Clipped;
                    try
                    {
                        g.DrawInto(ctx);
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, $"Drawing {g.GetType().Name} on '{g.GameObject.Name}' failed");
                    }

                    break;
            }
        }

        DrawCursor(ctx);
    }

    /// <summary>The game's pointer picture, over everything, with its hotspot on the pointer.</summary>
    private void DrawCursor(UiDrawContext ctx)
    {
        var screen = Host.Screen;
        var texture = screen.CursorTexture;
        if (texture == null || !Host.Input.MousePresent || texture.Width <= 0 || texture.Height <= 0)
        {
            return;
        }

        var mouse = Host.Input.MousePosition;
        var x = mouse.X - screen.CursorHotspot.X;
        var top = screen.Height - mouse.Y - screen.CursorHotspot.Y;
        ctx.List.Image(new Rect(x, top, texture.Width, texture.Height), texture, new Rect(0, 0, 1, 1), Color.White);
    }
}
