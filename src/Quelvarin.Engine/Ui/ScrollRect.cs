/*
 * Scrolls a content rectangle inside a viewport by changing the content's anchored position. The
 * drag and wheel handlers move it at once, while Tick, run once a frame, adds the glide and the
 * spring and raises the change event by comparing with the state it recorded last. They share two
 * rectangles in the viewport's local space, which UpdateBounds must refresh before CalculateOffset
 * or the normalised position is worked out from them. OnBeginDrag records the points that OnDrag
 * measures from, and OnDisable drops a running drag and its speed.
 */
namespace Quelvarin.Engine.Ui;

public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic,

    /// <summary>The content never passes its ends.</summary>
    Clamped,
}

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and the wheel, with inertia. The normalised
/// position is 0 at the bottom (or left) end and 1 at the top (or right) end; a content smaller than
/// the viewport reads 1 when it is at the top. Put a <see cref="RectMask"/> on the viewport to clip.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? viewport;
    /// <summary>
    /// Where the pointer (in the viewport's space) and the content were when the drag began. OnDrag
    /// adds the whole distance since then, so errors do not build up over many small moves.
    /// </summary>
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// Set by the wheel and cleared at the end of Tick. While it is set the spring takes three
    /// times as long, so it pulls less hard against the wheel.
    /// </summary>
    private bool scrolling;
    /// <summary>
    /// Both rectangles are only as fresh as the last UpdateBounds call.
    /// </summary>
    private Rect viewBounds;
    private Rect contentBounds;
    private Rect previousView;
    private Rect previousContent;
    /// <summary>
    /// Serves two purposes in Tick: finding out whether the content moved, and measuring the speed
    /// of a drag.
    /// </summary>
    private Vector2 previousPosition;
    /// <summary>
    /// False until the first Tick after enabling, which records a baseline without raising the
    /// change event.
    /// </summary>
    private bool hasPrevious;

    public RectTransform? Content { get; set; }

    /// <summary>The clipping rectangle; its own rectangle by default.</summary>
    public RectTransform Viewport
    {
        // A viewport that was destroyed or never set falls back to the rectangle on this object.
        get => viewport is { IsDestroyed: false } v ? v : RectTransform.Of(GameObject);
        set => viewport = value;
    }

    /// <summary>
    /// Switching an axis off holds the content still on it against dragging, wheel, glide and
    /// spring. Setting the normalised position still moves it.
    /// </summary>
    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic spring takes to bring the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>Called with the normalised position whenever the content or the bounds moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData?.Button == PointerButton.Left)
        {
            // A press stops a glide at once, before it is known whether a drag will follow.
            velocity = Vector2.Zero;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content == null)
        {
            return;
        }

        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.Position, out pointerStart);
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content == null)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.Position, out var local))
        {
            return;
        }

        UpdateBounds();
        var position = contentStart + (local - pointerStart);
        // The bounds were measured at the content's current position, so the offset is asked for
        // the move from there, not from the start of the drag. Adding it puts the content exactly
        // on its end.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        // The offset points back into the view, against the pull. Subtracting a damped part of it
        // lets the content pass its end, but by less than the pointer moved.
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, viewBounds.Width);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, viewBounds.Height);
            }
        }

        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData?.Button == PointerButton.Left)
        {
            // The speed stays as it is, so Tick can turn it into a glide or feed it to the spring.
            dragging = false;
        }
    }

    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsActiveAndEnabled || Content == null)
        {
            return;
        }

        UpdateBounds();

        // The wheel's positive y is away from the user; it shows what lies above.
        var delta = new Vector2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        // With a single axis the larger wheel component drives it, so a sideways wheel also
        // scrolls a vertical list.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0f;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0f;
        }

        scrolling = true;
        // A scroll delta of (0, 1) became (0, -1) above, so at the default sensitivity the content
        // moves 30 units down and shows what lies above.
        var position = Content.AnchoredPosition + (delta * ScrollSensitivity);
        // Only clamped content is held at its ends here. Elastic content may pass them, and Tick
        // springs it back.
        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Once a frame after the layouts: inertia, the spring, clamping and the change event.</summary>
    internal void Tick(float deltaTime)
    {
        var content = Content;
        if (content == null || content.IsDestroyed || !IsActiveAndEnabled)
        {
            return;
        }

        // Layouts may have changed the sizes since the last frame, so the ends are checked even
        // when nothing is moving.
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (deltaTime > 0f)
        {
            // During a drag the pointer decides the position, so the spring and the glide stay out
            // of it.
            if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
            {
                var position = content.AnchoredPosition;
                for (var axis = 0; axis < 2; axis++)
                {
                    var off = RectTransform.Get(offset, axis);
                    var v = RectTransform.Get(velocity, axis);
                    var p = RectTransform.Get(position, axis);
                    if (MovementType == MovementType.Elastic && off != 0f)
                    {
                        var smooth = scrolling ? Elasticity * 3f : Elasticity;
                        // The speed goes in and comes out through v, so a glide that runs past the
                        // end passes smoothly into the spring. The lower bound keeps the spring
                        // time above zero.
                        p = Mathf.SmoothDamp(p, p + off, ref v, Math.Max(0.0001f, smooth), deltaTime);
                        if (MathF.Abs(v) < 1f)
                        {
                            v = 0f;
                        }
                    }
                    else if (Inertia)
                    {
                        // Raising the rate to the elapsed time makes the slowing independent of
                        // the frame rate: at 0.135 a speed of 1000 falls to about 367 in half a
                        // second, whether in one step or many.
                        v *= MathF.Pow(DecelerationRate, deltaTime);
                        // The decay alone only gets closer to zero, so a speed below one unit a
                        // second is cut off to let the content come to rest.
                        if (MathF.Abs(v) < 1f)
                        {
                            v = 0f;
                        }

                        p += v * deltaTime;
                    }
                    else
                    {
                        v = 0f;
                    }

                    position = RectTransform.With(position, axis, p);
                    velocity = RectTransform.With(velocity, axis, v);
                }

                if (MovementType == MovementType.Clamped)
                {
                    position += CalculateOffset(position - content.AnchoredPosition);
                }

                SetContentAnchoredPosition(position);
            }

            if (dragging && Inertia)
            {
                // previousPosition still holds the last recorded value here, so this must come
                // before it is updated below. The measured speed is blended in: at 0.016 seconds a
                // frame it counts for 16 percent, so one jerky frame does not decide the speed at
                // release.
                var newVelocity = (content.AnchoredPosition - previousPosition) / deltaTime;
                velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1f, deltaTime * 10f));
            }
        }

        UpdateBounds();
        // Comparing with the last record catches layout changes and positions set from code as
        // well as scrolling, and raises at most one event a tick.
        if (!hasPrevious || viewBounds != previousView || contentBounds != previousContent || content.AnchoredPosition != previousPosition)
        {
            var first = !hasPrevious;
            // The record is stored before the event is raised, so content moved by a listener is
            // noticed in the next tick.
            previousView = viewBounds;
            previousContent = contentBounds;
            previousPosition = content.AnchoredPosition;
            hasPrevious = true;
            if (!first)
            {
                OnValueChanged.Invoke(NormalizedPosition);
            }
        }

        scrolling = false;
    }

    protected override void OnEnable()
    {
        UiSystem.Current.ScrollRects.Add(this);
        hasPrevious = false;
    }

    protected override void OnDisable()
    {
        UiSystem.Existing?.ScrollRects.Remove(this);
        dragging = false;
        scrolling = false;
        velocity = Vector2.Zero;
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = RectTransform.Get(contentBounds.Size, axis);
        var viewSize = RectTransform.Get(viewBounds.Size, axis);
        var viewMin = RectTransform.Get(viewBounds.Min, axis);
        var contentMin = RectTransform.Get(contentBounds.Min, axis);
        // UpdateBounds grows short content to the size of the view, so the sizes are then equal
        // and the division below would be by zero.
        if (contentSize <= viewSize)
        {
            return viewMin > contentMin ? 1f : 0f;
        }

        // With a view from 0 to 200 and content from -75 to 425, this is 75 / 300 = 0.25.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        var content = Content;
        if (content == null)
        {
            return;
        }

        // The target depends on the final sizes, so waiting layouts are run first.
        var ui = UiSystem.Current;
        if (ui.DirtyLayoutRoots.Count > 0)
        {
            ui.RefreshLayout();
        }

        UpdateBounds();
        var hidden = RectTransform.Get(contentBounds.Size, axis) - RectTransform.Get(viewBounds.Size, axis);
        // With a view from 0 to 200 and content 500 long, 300 units are hidden: value 1 puts the
        // content's lower edge at -300 and its top on the view's top, value 0 puts it at 0. Values
        // outside 0 to 1 are not clamped.
        var wantedMin = RectTransform.Get(viewBounds.Min, axis) - (value * hidden);
        var position = content.AnchoredPosition;
        // The shift is measured in the viewport's space and added to the anchored position
        // unconverted, so it relies on the content's parent having the viewport's scale and
        // rotation.
        var target = RectTransform.Get(position, axis) + wantedMin - RectTransform.Get(contentBounds.Min, axis);
        // Moves of 0.01 units or less are dropped. A real move stops the glide on this axis alone,
        // and the change event follows in Tick.
        if (MathF.Abs(RectTransform.Get(position, axis) - target) > 0.01f)
        {
            content.AnchoredPosition = RectTransform.With(position, axis, target);
            velocity = RectTransform.With(velocity, axis, 0f);
            UpdateBounds();
        }
    }

    /// <summary>
    /// Holds switched-off axes in place for the drag, the wheel and Tick. Callers must have checked
    /// that Content is set.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>The viewport's rectangle and the content's bounds in the viewport's space (the content grown to the viewport's size at least).</summary>
    private void UpdateBounds()
    {
        var view = Viewport;
        viewBounds = view.Rect;
        var content = Content;
        if (content == null)
        {
            contentBounds = default;
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var m = view.Transform.LocalToWorld;
        // The box around the four converted corners is used, so content turned against the
        // viewport counts with its outer extent.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            RectTransformUtility.InverseTransform(m, new Vector2(corners[i].X, corners[i].Y), out var p);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var size = max - min;
        var centre = (min + max) / 2f;
        var pivot = content.Pivot;
        Grow(ref size.X, ref centre.X, viewBounds.Width, pivot.X);
        Grow(ref size.Y, ref centre.Y, viewBounds.Height, pivot.Y);
        contentBounds = new Rect(centre.X - (size.X / 2f), centre.Y - (size.Y / 2f), size.X, size.Y);
    }

    /// <summary>
    /// Lengthens short content away from its pivot. Content 100 long in a view of 200 with pivot 1
    /// has its centre moved down by 50, so its top edge stays where it was and the added length
    /// lies below.
    /// </summary>
    private static void Grow(ref float size, ref float centre, float viewSize, float pivot)
    {
        var excess = viewSize - size;
        if (excess > 0f)
        {
            centre -= excess * (pivot - 0.5f);
            size = viewSize;
        }
    }

    /// <summary>How far the content must move back so it does not pass its ends, after moving by a delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted)
        {
            return offset;
        }

        // The delta is tried on copies; the stored bounds stay those of the current position.
        var min = contentBounds.Min;
        var max = contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            var maxOffset = viewBounds.XMax - max.X;
            var minOffset = viewBounds.XMin - min.X;
            // Gaps up to 0.001 count as rounding noise, which would otherwise keep the spring
            // awake. When both ends show a gap, the left end wins.
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }

        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            var maxOffset = viewBounds.YMax - max.Y;
            var minOffset = viewBounds.YMin - min.Y;
            // The top end wins: content shorter than the view stays at its top.
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }

        return offset;
    }

    /// <summary>
    /// The result grows ever more slowly and stays below the size of the view: with a view of 200,
    /// a pull of 100 gives about 43 and a pull of 1000 about 147. The sign of the pull is kept.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);
}
