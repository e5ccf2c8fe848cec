using Quelvarin.Engine.Rendering;

namespace Quelvarin.Engine.Ui;

/// <summary>
/// Something a canvas draws: a colour, whether the pointer can hit it, and its rectangle. Canvases draw
/// their graphics in hierarchy order (a later sibling over an earlier one); the pointer hits the topmost.
/// Widgets tint a graphic (<see cref="CrossFadeColor"/>) on top of its own colour.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rectTransform;
    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    private double tintStart;
    private float tintDuration;

    public Color Color { get; set; } = Color.White;

    /// <summary>False lets the pointer pass through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>An optional material for effects (not drawn by the overlay itself).</summary>
    public Material? Material { get; set; }

    public RectTransform RectTransform => rectTransform != null && !rectTransform.IsDestroyed ? rectTransform : rectTransform = RectTransform.Of(GameObject);

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The tint widgets put on this graphic, as of now.</summary>
    public Color CurrentTint => TintAt(Host.Current.Time.UnscaledElapsed);

    /// <summary>Fades the tint to a colour over unscaled seconds (0: at once); without alpha, the tint's alpha stays.</summary>
    public void CrossFadeColor(Color target, float duration, bool useAlpha = true)
    {
        var now = Host.Current.Time.UnscaledElapsed;
        var current = TintAt(now);
        if (!useAlpha)
        {
            target = target with { A = current.A };
        }

        StartTint(current, target, now, duration);
    }

    /// <summary>Fades the tint's alpha over unscaled seconds (0: at once).</summary>
    public void CrossFadeAlpha(float alpha, float duration)
    {
        var now = Host.Current.Time.UnscaledElapsed;
        var current = TintAt(now);
        StartTint(current, current with { A = alpha }, now, duration);
    }

    /// <summary>Sizes the rectangle to the graphic's own size, where it has one.</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>Asks the layout above this graphic to run again (its preferred size changed).</summary>
    public void SetLayoutDirty()
    {
        if (!IsDestroyed && GameObject != null)
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    /// <summary>A finer hit test than the rectangle (screen pixels, y up).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Whether a screen point falls on this graphic, with its rectangle as the interface last synced it (no walk up the parents).</summary>
    internal bool Hit(Vector2 screenPoint)
    {
        var rt = RectTransform;
        return RectTransformUtility.InverseTransform(rt.Transform.LocalToWorld, screenPoint, out var local) && rt.LocalRect.Contains(local) && IsRaycastLocationValid(screenPoint);
    }

    internal void DrawInto(UiDrawContext context)
    {
        if (context.Alpha > 0f)
        {
            Draw(context);
        }
    }

    /// <summary>Emits this graphic's quads.</summary>
    protected internal abstract void Draw(UiDrawContext context);

    /// <summary>A colour as drawn: times the tint and the canvas groups' alpha.</summary>
    protected Color Shade(UiDrawContext context, Color color)
    {
        ArgumentNullException.ThrowIfNull(context);
        var c = color * TintAt(context.Time);
        return c with { A = c.A * context.Alpha };
    }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable() => SetLayoutDirty();

    protected override void OnDisable() => SetLayoutDirty();

    private void StartTint(Color from, Color to, double now, float duration)
    {
        tintFrom = from;
        tintTo = to;
        tintStart = now;
        tintDuration = Math.Max(0f, duration);
    }

    internal Color TintAt(double time)
    {
        if (tintDuration <= 0f || time >= tintStart + tintDuration)
        {
            return tintTo;
        }

        return Color.Lerp(tintFrom, tintTo, (float)((time - tintStart) / tintDuration));
    }
}

/// <summary>
/// A part of a texture to draw, with a border (left, bottom, right, top, in texture pixels) that a
/// sliced image keeps at its size while the middle stretches. The rectangle is in texture pixels from
/// the texture's top-left corner. One texture pixel spans 1 / <see cref="PixelsPerUnit"/> canvas units.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Rect = rect;
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 1f;
        Name = texture.Name;
    }

    /// <summary>A sprite showing the whole texture.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), border, pixelsPerUnit);
    }

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    /// <summary>Left, bottom, right and top border in texture pixels.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    public string Name { get; set; }

    /// <summary>The sprite's size in canvas units.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    internal float U(float pixelX) => pixelX / Texture.Width;

    internal float V(float pixelY) => pixelY / Texture.Height;
}

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A sprite (or a plain colour without one) over the rectangle: simple (stretched, or fitted with
/// <see cref="PreserveAspect"/>), sliced (nine parts, the borders at their size) or filled (a part of
/// the rectangle by <see cref="FillAmount"/>, from the left or bottom for origin 0, right or top for 1).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private Sprite? sprite;
    private Sprite? overrideSprite;
    private float fillAmount = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite != value)
            {
                sprite = value;
                SetLayoutDirty();
            }
        }
    }

    /// <summary>Shown in place of <see cref="Sprite"/> while set (a button's sprite swap).</summary>
    public Sprite? OverrideSprite
    {
        get => overrideSprite;
        set
        {
            if (overrideSprite != value)
            {
                overrideSprite = value;
                SetLayoutDirty();
            }
        }
    }

    public Sprite? ActiveSprite => overrideSprite ?? sprite;

    public ImageType Type { get; set; }

    public bool PreserveAspect { get; set; }

    public bool FillCenter { get; set; } = true;

    public FillMethod FillMethod { get; set; }

    /// <summary>0: from the left (horizontal) or bottom (vertical); 1: from the right or top.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>Scales the sprite's pixels per unit (thinner or thicker slice borders).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public float MinWidth => 0f;

    public float MinHeight => 0f;

    public float PreferredWidth => PreferredAlong(0);

    public float PreferredHeight => PreferredAlong(1);

    public float FlexibleWidth => -1f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public override void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s == null)
        {
            return;
        }

        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = s.Size / Math.Max(0.0001f, PixelsPerUnitMultiplier);
    }

    protected internal override void Draw(UiDrawContext context)
    {
        var space = UiDrawContext.SpaceOf(RectTransform);
        var rect = RectTransform.LocalRect;
        var color = Shade(context, Color);
        var s = ActiveSprite;
        switch (Type)
        {
            case ImageType.Sliced when s != null && s.Border != Vector4.Zero:
                DrawSliced(context, space, rect, s, color);
                break;
            case ImageType.Filled:
                DrawFilled(context, space, Fit(rect, s), s, color);
                break;
            default:
                DrawPart(context, space, Fit(rect, s), s, color, 0f, 0f, 1f, 1f);
                break;
        }
    }

    private float PreferredAlong(int axis)
    {
        var s = ActiveSprite;
        if (s == null)
        {
            return 0f;
        }

        var ppu = s.PixelsPerUnit * PixelsPerUnitMultiplier;
        if (Type == ImageType.Sliced)
        {
            return (axis == 0 ? s.Border.X + s.Border.Z : s.Border.Y + s.Border.W) / ppu;
        }

        return (axis == 0 ? s.Rect.Width : s.Rect.Height) / ppu;
    }

    private Rect Fit(Rect rect, Sprite? s)
    {
        if (!PreserveAspect || s == null || s.Rect.Height <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        var spriteRatio = s.Rect.Width / s.Rect.Height;
        var pivot = RectTransform.CurrentPivot;
        if (spriteRatio > rect.Width / rect.Height)
        {
            var h = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + ((rect.Height - h) * pivot.Y), rect.Width, h);
        }

        var w = rect.Height * spriteRatio;
        return new Rect(rect.X + ((rect.Width - w) * pivot.X), rect.Y, w, rect.Height);
    }

    private void DrawFilled(UiDrawContext context, in UiSpace space, Rect rect, Sprite? s, Color color)
    {
        var f = fillAmount;
        if (f <= 0f)
        {
            return;
        }

        var fromEnd = FillOrigin == 1;
        if (FillMethod == FillMethod.Horizontal)
        {
            var u0 = fromEnd ? 1f - f : 0f;
            DrawPart(context, space, new Rect(rect.X + (rect.Width * u0), rect.Y, rect.Width * f, rect.Height), s, color, u0, 0f, u0 + f, 1f);
        }
        else
        {
            var v0 = fromEnd ? 1f - f : 0f;
            DrawPart(context, space, new Rect(rect.X, rect.Y + (rect.Height * v0), rect.Width, rect.Height * f), s, color, 0f, v0, 1f, v0 + f);
        }
    }

    /// <summary>Draws a part of the sprite given as fractions of its rectangle (y up) over a local rectangle.</summary>
    private static void DrawPart(UiDrawContext context, in UiSpace space, Rect local, Sprite? s, Color color, float fx0, float fy0, float fx1, float fy1)
    {
        if (s == null)
        {
            context.Quad(space, local, null, default, color);
            return;
        }

        var r = s.Rect;
        var left = r.X + (r.Width * fx0);
        var right = r.X + (r.Width * fx1);
        var top = r.Y + (r.Height * (1f - fy1));
        var bottom = r.Y + (r.Height * (1f - fy0));
        context.Quad(space, local, s.Texture, new Rect(s.U(left), s.V(top), s.U(right - left), s.V(bottom - top)), color);
    }

    private void DrawSliced(UiDrawContext context, in UiSpace space, Rect rect, Sprite s, Color color)
    {
        var ppu = s.PixelsPerUnit * PixelsPerUnitMultiplier;
        var b = s.Border;
        float l = b.X / ppu, bo = b.Y / ppu, ri = b.Z / ppu, t = b.W / ppu;
        if (l + ri > rect.Width && l + ri > 0f)
        {
            var k = rect.Width / (l + ri);
            l *= k;
            ri *= k;
        }

        if (bo + t > rect.Height && bo + t > 0f)
        {
            var k = rect.Height / (bo + t);
            bo *= k;
            t *= k;
        }

        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + l, rect.XMax - ri, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + bo, rect.YMax - t, rect.YMax };
        var r = s.Rect;
        Span<float> us = stackalloc float[] { r.XMin, r.XMin + b.X, r.XMax - b.Z, r.XMax };

        // Texture rows grow downwards: the bottom of the sprite is its rectangle's largest y.
        Span<float> vs = stackalloc float[] { r.YMax, r.YMax - b.Y, r.YMin + b.W, r.YMin };
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !FillCenter)
                {
                    continue;
                }

                var local = Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                var uv = new Rect(s.U(us[i]), s.V(vs[j + 1]), s.U(us[i + 1] - us[i]), s.V(vs[j] - vs[j + 1]));
                context.Quad(space, local, s.Texture, uv, color);
            }
        }
    }
}
