namespace Quelvarin.Engine.Ui;

public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}

public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// The rectangle of an interface object inside its parent's rectangle, in canvas units with y up.
/// The anchors are fractions of the parent's rectangle (0,0 its bottom-left corner, 1,1 its top-right);
/// the pivot is a fraction of this rectangle; the anchored position places the pivot relative to the
/// anchor point (the anchor rectangle interpolated by the pivot); the size delta is the size beyond
/// the anchor rectangle's. The object's <see cref="Transform"/> keeps rotation and scale; its local
/// position is the pivot in the parent's rectangle space and follows these values, so setting the
/// transform's position (in screen pixels under an overlay canvas) moves the rectangle too.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f);
    private Vector2 size = new(100f);
    private Transform? syncedParent;
    private RectTransform? parentRect;
    private bool synced;
    private Vector2 writtenLocal;
    private bool canvasDriven;

    /// <summary>Queued for a layout rebuild (the rebuild list holds it once).</summary>
    internal bool LayoutQueued;

    /// <summary>The rectangle of an object, added when it has none.</summary>
    public static RectTransform Of(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    }

    /// <summary>A new interface object under a parent, with its rectangle.</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        go.Layer = 5;
        return go.AddComponent<RectTransform>();
    }

    public Vector2 AnchorMin
    {
        get
        {
            Sync();
            return anchorMin;
        }

        set
        {
            Sync();
            if (anchorMin != value)
            {
                anchorMin = value;
                Apply(false);
            }
        }
    }

    public Vector2 AnchorMax
    {
        get
        {
            Sync();
            return anchorMax;
        }

        set
        {
            Sync();
            if (anchorMax != value)
            {
                anchorMax = value;
                Apply(false);
            }
        }
    }

    public Vector2 Pivot
    {
        get
        {
            Sync();
            return pivot;
        }

        set
        {
            Sync();
            if (pivot != value)
            {
                pivot = value;
                if (!Apply(false))
                {
                    // The children hang from this rectangle's corner, which moved.
                    PropagateToChildren();
                }
            }
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }

        set
        {
            Sync();
            if (anchoredPosition != value)
            {
                anchoredPosition = value;
                Apply(false);
            }
        }
    }

    public Vector2 SizeDelta
    {
        get
        {
            Sync();
            return sizeDelta;
        }

        set
        {
            Sync();
            if (sizeDelta != value)
            {
                sizeDelta = value;
                Apply(false);
            }
        }
    }

    /// <summary>The bottom-left corner's offset from the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            Sync();
            return anchoredPosition - (sizeDelta * pivot);
        }

        set
        {
            Sync();
            var offset = value - (anchoredPosition - (sizeDelta * pivot));
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Apply(false);
        }
    }

    /// <summary>The top-right corner's offset from the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            Sync();
            return anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        }

        set
        {
            Sync();
            var offset = value - (anchoredPosition + (sizeDelta * (Vector2.One - pivot)));
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Apply(false);
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            Sync();
            return LocalRect;
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            Sync();
            return size;
        }
    }

    internal Rect LocalRect => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    internal Vector2 CurrentPivot => pivot;

    /// <summary>The size as last synced (no walk up the parents).</summary>
    internal Vector2 CurrentSize => size;

    /// <summary>Stretches the rectangle over its parent's, less an inset on every side.</summary>
    public RectTransform FillParent(float inset = 0f)
    {
        Sync();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * inset);
        if (!Apply(false))
        {
            PropagateToChildren();
        }

        return this;
    }

    /// <summary>Sets the size on one axis, whatever the anchors stretch.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float value)
    {
        Sync();
        var a = (int)axis;
        var parentSize = ParentSize();
        sizeDelta = With(sizeDelta, a, value - (Get(parentSize, a) * (Get(anchorMax, a) - Get(anchorMin, a))));
        Apply(false);
    }

    /// <summary>Anchors the rectangle to one edge of the parent at an inset, with a size on that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float value)
    {
        Sync();
        var axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var end = edge is RectEdge.Top or RectEdge.Right;
        var anchor = end ? 1f : 0f;
        anchorMin = With(anchorMin, axis, anchor);
        anchorMax = With(anchorMax, axis, anchor);
        sizeDelta = With(sizeDelta, axis, value);
        var p = Get(pivot, axis);
        anchoredPosition = With(anchoredPosition, axis, end ? -inset - (value * (1f - p)) : inset + (value * p));
        Apply(false);
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Corners in world space (screen pixels, y up, under an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = Transform.LocalToWorld;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    /// <summary>Brings this rectangle (and its ancestors) up to date: a new parent, a transform moved from outside.</summary>
    internal void Sync()
    {
        var p = Transform.Parent;
        if (p != null)
        {
            (p == syncedParent && parentRect != null && !parentRect.IsDestroyed ? parentRect : p.GameObject.GetComponent<RectTransform>())?.Sync();
        }

        SyncSelf();
    }

    /// <summary>As <see cref="Sync"/>, with the parent known to be up to date.</summary>
    internal void SyncSelf()
    {
        var p = Transform.Parent;
        var pr = parentRect;
        if (p != syncedParent || (pr == null && p != null) || (pr != null && pr.IsDestroyed))
        {
            pr = p?.GameObject.GetComponent<RectTransform>();
        }

        var lp = Transform.LocalPosition;
        var moved = lp.X != writtenLocal.X || lp.Y != writtenLocal.Y;
        if (!synced || p != syncedParent || pr != parentRect)
        {
            // A new parent. Kept local values (attached without keeping the world position) keep the
            // anchored position; a transform that moved to keep its world position keeps that place.
            synced = true;
            syncedParent = p;
            parentRect = pr;
            Apply(moved);
        }
        else if (moved && !canvasDriven)
        {
            anchoredPosition = new Vector2(lp.X, lp.Y) - ReferencePoint();
            writtenLocal = new Vector2(lp.X, lp.Y);
        }
    }

    /// <summary>The root canvas sizes its own rectangle to the screen; its transform places it.</summary>
    internal void DriveByCanvas(Vector2 newSize)
    {
        SyncSelf();
        canvasDriven = true;
        pivot = new Vector2(0.5f);
        anchorMin = anchorMax = new Vector2(0.5f);
        SetSize(newSize);
    }

    internal void ReleaseCanvasDrive()
    {
        if (canvasDriven)
        {
            canvasDriven = false;
            var lp = Transform.LocalPosition;
            writtenLocal = new Vector2(lp.X, lp.Y);
            sizeDelta = size;
            Apply(true);
        }
    }

    /// <summary>Recomputes size and position from the parent; true when the size changed.</summary>
    private bool Apply(bool adoptPosition)
    {
        if (canvasDriven)
        {
            return false;
        }

        var newSize = (ParentSize() * (anchorMax - anchorMin)) + sizeDelta;
        var lp = Transform.LocalPosition;
        if (adoptPosition)
        {
            anchoredPosition = new Vector2(lp.X, lp.Y) - ReferencePoint();
            writtenLocal = new Vector2(lp.X, lp.Y);
        }
        else
        {
            var local = ReferencePoint() + anchoredPosition;
            writtenLocal = local;
            if (lp.X != local.X || lp.Y != local.Y)
            {
                Transform.LocalPosition = new Vector3(local.X, local.Y, lp.Z);
            }
        }

        return SetSize(newSize);
    }

    private bool SetSize(Vector2 newSize)
    {
        if (newSize == size)
        {
            return false;
        }

        size = newSize;
        PropagateToChildren();
        LayoutRebuilder.RectSizeChanged(this);
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IRectTransformDimensionsChangeHandler handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    handler.OnRectTransformDimensionsChange();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{components[i].GetType().Name}.OnRectTransformDimensionsChange on '{Name}' failed");
                }
            }
        }

        return true;
    }

    private void PropagateToChildren()
    {
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponent<RectTransform>()?.ParentGeometryChanged();
        }
    }

    private void ParentGeometryChanged()
    {
        var fresh = synced && Transform.Parent == syncedParent;
        SyncSelf();
        if (fresh)
        {
            Apply(false);
        }
    }

    private Vector2 ParentSize() => parentRect?.size ?? Vector2.Zero;

    /// <summary>The anchor point in the parent's space (whose origin is the parent's pivot).</summary>
    private Vector2 ReferencePoint()
    {
        if (parentRect == null)
        {
            return Vector2.Zero;
        }

        var ps = parentRect.size;
        return (-parentRect.pivot * ps) + (ps * (anchorMin + ((anchorMax - anchorMin) * pivot)));
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}

/// <summary>Conversions between screen pixels (y up, from the bottom-left corner) and rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>A screen point in the rectangle's own space; false when the rectangle is degenerate.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.Sync();
        return InverseTransform(rect.Transform.LocalToWorld, screenPoint, out localPoint);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.LocalRect.Contains(local);
    }

    /// <summary>The screen-aligned bounds of a rectangle in pixels (y up).</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(new Vector2(c[0].X, c[0].Y), new Vector2(c[1].X, c[1].Y)), Vector2.Min(new Vector2(c[2].X, c[2].Y), new Vector2(c[3].X, c[3].Y)));
        var max = Vector2.Max(Vector2.Max(new Vector2(c[0].X, c[0].Y), new Vector2(c[1].X, c[1].Y)), Vector2.Max(new Vector2(c[2].X, c[2].Y), new Vector2(c[3].X, c[3].Y)));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Undoes the plane part of a row-vector matrix (x, y and translation).</summary>
    internal static bool InverseTransform(in Matrix4x4 m, Vector2 point, out Vector2 local)
    {
        var det = (m.M11 * m.M22) - (m.M21 * m.M12);
        if (MathF.Abs(det) < 1e-12f)
        {
            local = Vector2.Zero;
            return false;
        }

        var px = point.X - m.M41;
        var py = point.Y - m.M42;
        local = new Vector2(((px * m.M22) - (py * m.M21)) / det, ((py * m.M11) - (px * m.M12)) / det);
        return true;
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.XMin, b.XMin);
        var yMin = MathF.Max(a.YMin, b.YMin);
        return Rect.MinMax(xMin, yMin, MathF.Max(xMin, MathF.Min(a.XMax, b.XMax)), MathF.Max(yMin, MathF.Min(a.YMax, b.YMax)));
    }
}
