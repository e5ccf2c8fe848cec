using Quelvarin.Engine.Text;

namespace Quelvarin.Engine.Ui;

/// <summary>Where content sits in a rectangle: rows top, middle, bottom; columns left, centre, right.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break to fit the width.</summary>
    Wrap,

    /// <summary>Lines run past the edges.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Only the lines that fit the height whole are shown.</summary>
    Truncate,

    /// <summary>Every line is shown, past the edges if need be.</summary>
    Overflow,
}

public enum FontStyle
{
    Normal,
    Bold,

    /// <summary>Shown upright: the shipped font has no italic face.</summary>
    Italic,
    BoldAndItalic,
}

/// <summary>Draws behind and over a label's text (an input field's selection and caret).</summary>
internal interface ILabelDecoration
{
    /// <summary>The first line's start (x) and top (y), in the label's local space.</summary>
    void DrawBehind(UiDrawContext context, in UiSpace space, Label label, float lineX, float top);

    void DrawOver(UiDrawContext context, in UiSpace space, Label label, float lineX, float top);
}

/// <summary>
/// Text in a rectangle, with the rich-text tags of <see cref="RichText"/> unless
/// <see cref="RichText"/> is off. Sizes are canvas units. The layout is kept until the text, its look
/// or (when wrapping) the width changes; drawing reuses it and skips lines outside the clip.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    private readonly TextLayout layout = new();
    private TextLayout? unwrapped;
    private string text = string.Empty;
    private FontFace? font;
    private FontFace? boldFont;
    private bool boldFontSet;
    private float fontSize = 14f;
    private FontStyle fontStyle;
    private TextAnchor alignment;
    private HorizontalWrapMode horizontalOverflow;
    private VerticalWrapMode verticalOverflow;
    private float lineSpacing = 1f;
    private bool richText = true;
    private int version;
    private int laidVersion = -1;
    private float laidWidth = float.NaN;
    private int unwrappedVersion = -1;

    internal float ScrollX;

    internal bool ClipToRect;

    internal ILabelDecoration? Decoration;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                Changed();
            }
        }
    }

    public FontFace Font
    {
        get => font ??= FontFace.Default;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (font != value)
            {
                font = value;
                Changed();
            }
        }
    }

    /// <summary>The face for bold text; by default the shipped bold face with the shipped font, none otherwise (bold then shows plainly).</summary>
    public FontFace? BoldFont
    {
        get => boldFontSet ? boldFont : Font == FontFace.Default ? FontFace.DefaultBold : null;
        set
        {
            boldFont = value;
            boldFontSet = true;
            Changed();
        }
    }

    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, Math.Clamp(value, 1f, 512f));
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => Set(ref fontStyle, value);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => Set(ref horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => verticalOverflow = value;
    }

    /// <summary>A factor on the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    public bool RichText
    {
        get => richText;
        set => Set(ref richText, value);
    }

    /// <summary>The number of lines at the current width.</summary>
    public int LineCount => Layout().LineCount;

    public float MinWidth => 0f;

    public float MinHeight => 0f;

    /// <summary>The widest line without wrapping.</summary>
    public float PreferredWidth => Unwrapped().Width;

    /// <summary>The height of the text at the current width.</summary>
    public float PreferredHeight => Layout().Height;

    public float FlexibleWidth => -1f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    /// <summary>The line height of the label's font size, in canvas units.</summary>
    public float LineHeight => Font.LineHeight(fontSize) * lineSpacing;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Sizes the rectangle to the text's preferred size.</summary>
    public override void SetNativeSize()
    {
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(PreferredWidth, Unwrapped().Height);
    }

    internal TextLayout Layout()
    {
        var wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        var width = wrap ? RectTransform.Size.X : float.PositiveInfinity;
        if (laidVersion != version || (wrap && width != laidWidth))
        {
            layout.Build(text, Style(), width);
            laidVersion = version;
            laidWidth = width;
        }

        return layout;
    }

    protected internal override void Draw(UiDrawContext context)
    {
        var lay = Layout();
        var rt = RectTransform;
        var rect = rt.LocalRect;
        var space = UiDrawContext.SpaceOf(rt);
        var lines = lay.Lines;
        var visible = lines.Length;
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            while (visible > 0 && lines[visible - 1].Top + lines[visible - 1].Height > rect.Height + 0.01f)
            {
                visible--;
            }
        }

        var blockHeight = visible > 0 ? lines[visible - 1].Top + lines[visible - 1].Height : (Decoration != null ? LineHeight : 0f);
        var columns = ((int)alignment % 3) * 0.5f;
        var rows = ((int)alignment / 3) * 0.5f;
        var top = rect.YMax - ((rect.Height - blockHeight) * rows);
        var firstX = rect.XMin + ((rect.Width - (visible > 0 ? lines[0].Width : 0f)) * columns) - ScrollX;
        Decoration?.DrawBehind(context, space, this, firstX, top);

        var outerClip = context.Clip;
        var outerClipped = context.Clipped;
        if (ClipToRect)
        {
            var r = RectTransformUtility.ScreenRect(rt);
            context.Clip = outerClipped ? RectTransformUtility.Intersect(outerClip, r) : r;
            context.Clipped = true;
            context.PushClip(context.Clip);
        }

        DrawLines(context, space, lay, visible, rect, columns, top);

        if (ClipToRect)
        {
            context.PopClip();
            context.Clip = outerClip;
            context.Clipped = outerClipped;
        }

        Decoration?.DrawOver(context, space, this, firstX, top);
    }

    private void DrawLines(UiDrawContext context, in UiSpace space, TextLayout lay, int visible, Rect rect, float columns, float top)
    {
        var glyphs = lay.Glyphs;
        var lines = lay.Lines;
        var baseColor = Shade(context, Color);
        var regular = Font;
        var bold = BoldFont;
        FontFace? atlasFace = null;
        var atlasPixels = -1f;
        GlyphAtlas? atlas = null;
        for (var li = 0; li < visible; li++)
        {
            ref readonly var line = ref lines[li];
            var lineX = rect.XMin + ((rect.Width - line.Width) * columns) - ScrollX;
            if (!context.IsVisible(space, new Rect(lineX, top - line.Top - line.Height, MathF.Max(line.Width, 1f), line.Height)))
            {
                continue;
            }

            var baseline = top - line.Baseline;
            for (var gi = line.First; gi < line.First + line.Count; gi++)
            {
                ref readonly var g = ref glyphs[gi];
                if (g.Codepoint is ' ' or '\t')
                {
                    continue;
                }

                var face = g.Bold && bold != null ? bold : regular;
                var pixels = g.Size * space.ScaleY;
                if (face != atlasFace || pixels != atlasPixels)
                {
                    atlas = context.Fonts.Get(face, pixels);
                    atlasFace = face;
                    atlasPixels = pixels;
                }

                var ag = atlas!.Get(g.Codepoint);
                if (ag.Width == 0 || ag.Height == 0)
                {
                    continue;
                }

                var k = g.Size / atlas.PixelSize;
                var local = new Rect(lineX + g.X + (ag.OffsetX * k), baseline - ((ag.OffsetY + ag.Height) * k), ag.Width * k, ag.Height * k);
                context.Quad(space, local, atlas, ag.Uv, g.OwnColor ? Shade(context, g.Color) : baseColor, snapToPixels: true);
            }
        }
    }

    private TextLayout Unwrapped()
    {
        if (horizontalOverflow != HorizontalWrapMode.Wrap)
        {
            return Layout();
        }

        unwrapped ??= new TextLayout();
        if (unwrappedVersion != version)
        {
            unwrapped.Build(text, Style(), float.PositiveInfinity);
            unwrappedVersion = version;
        }

        return unwrapped;
    }

    private TextStyle Style() => new(Font, BoldFont, fontSize, fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic, lineSpacing, richText);

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Changed();
        }
    }

    private void Changed()
    {
        version++;
        SetLayoutDirty();
    }
}
