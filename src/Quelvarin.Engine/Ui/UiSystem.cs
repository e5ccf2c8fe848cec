using System.Diagnostics;

namespace Quelvarin.Engine.Ui;

internal enum UiEntryKind : byte
{
    Graphic,
    PushClip,
    PopClip,
}

/// <summary>One step of a frame's interface in drawing order: a graphic with its clip and group state, or a clip change.</summary>
internal struct UiEntry
{
    public UiEntryKind Kind;
    public Graphic? Graphic;
    public Rect Clip;
    public bool Clipped;
    public float Alpha;
    public bool BlocksRaycasts;
}

/// <summary>
/// The interface of one host. In the UI-events step it brings layouts up to date, lists the graphics
/// in drawing order and lets the event system dispatch the pointer and keyboard; in the canvas step
/// (after the late updates) it lays out again, moves scroll views, updates widget states and draws
/// every canvas into the overlay. Nothing here allocates once the lists have grown.
/// </summary>
internal sealed class UiSystem
{
    [ThreadStatic] private static UiSystem? current;

    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> drawRoots = new();
    private readonly List<RectTransform> rebuildBatch = new();
    private readonly UiDrawContext drawContext = new();
    private UiEntry[] entries = new UiEntry[256];
    private int entryCount;
    private int enableCounter;
    private bool entriesStale = true;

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

    /// <summary>Sizes the root canvases to the screen and runs the pending layouts.</summary>
    public void RefreshLayout()
    {
        PlaceRootCanvases();
        for (var i = 0; i < LayoutGroups.Count; i++)
        {
            LayoutGroups[i].CheckChildren();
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

            var g = e.Graphic!;
            if (!g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled || (e.Clipped && !e.Clip.Contains(screenPoint)) || !g.Hit(screenPoint))
            {
                continue;
            }

            var hit = new RaycastResult(g.GameObject, g, screenPoint, entryCount - 1 - i);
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

        // The pointer hits what the last frame drew; the list is made again when the pointer acts
        // (moves, presses, holds, scrolls) so nothing new since then is missed, and when canvases change.
        var input = Host.Input;
        if (entriesStale || input.MouseDelta != Vector2.Zero || input.ScrollDelta != Vector2.Zero
            || input.IsButtonHeld(0) || input.IsButtonHeld(1) || input.IsButtonHeld(2)
            || input.IsButtonReleased(0) || input.IsButtonReleased(1) || input.IsButtonReleased(2))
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

        for (var i = 0; i < Selectables.Count; i++)
        {
            Selectables[i].RefreshState();
        }

        Collect();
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

    private static void SortByDepth(List<RectTransform> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var depth = Depth(item);
            var j = i - 1;
            while (j >= 0 && Depth(list[j]) > depth)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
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

    /// <summary>Lists the graphics of every canvas in drawing order.</summary>
    private void Collect()
    {
        entriesStale = false;
        entryCount = 0;
        drawRoots.Clear();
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
            CanvasGroup.Inherited(root.Transform.Parent, out var alpha, out var blocks);
            Visit(root.Transform, alpha, blocks, false, default, true);
        }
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

    private void Visit(Transform t, float alpha, bool blocks, bool clipped, Rect clip, bool isRoot)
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
                        return;
                    case CanvasGroup g:
                        alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                        blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                        break;
                    case RectMask:
                        masked = true;
                        break;
                }
            }
        }

        var outerClip = clip;
        var outerClipped = clipped;
        if (masked && rect != null)
        {
            var r = RectTransformUtility.ScreenRect(rect);
            clip = clipped ? RectTransformUtility.Intersect(clip, r) : r;
            clipped = true;
            Add(new UiEntry { Kind = UiEntryKind.PushClip, Clip = clip, Clipped = true });
        }

        for (var i = Math.Max(0, firstGraphic); firstGraphic >= 0 && i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                Add(new UiEntry { Kind = UiEntryKind.Graphic, Graphic = g, Clip = clip, Clipped = clipped, Alpha = alpha, BlocksRaycasts = blocks });
            }
        }

        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], alpha, blocks, clipped, clip, false);
        }

        if (masked && rect != null)
        {
            Add(new UiEntry { Kind = UiEntryKind.PopClip, Clip = outerClip, Clipped = outerClipped });
        }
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
                default:
                    var g = e.Graphic!;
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
