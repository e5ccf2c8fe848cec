using Quelvarin.Engine.Rendering;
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
    private readonly QuadCache cache = new();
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

    internal TextLayout Layout() => Layout(RectTransform.Size.X);

    /// <summary>
    /// Lays the text out now and makes room for one quad per glyph, so that a text made ahead of being
    /// shown (a name over a unit still out of view) allocates nothing when it is first drawn.
    /// </summary>
    public void Prepare() => cache.Reserve(Layout().GlyphCount);

    /// <summary>The layout at a width (the rectangle's, known to be up to date).</summary>
    private TextLayout Layout(float rectWidth)
    {
        var wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        var width = wrap ? rectWidth : float.PositiveInfinity;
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
        // The canvas step has synced every rectangle it draws, so the size needs no walk up the parents.
        var rt = RectTransform;
        var lay = Layout(rt.CurrentSize.X);
        var rect = rt.LocalRect;
        var tint = TintAt(context.Time);
        var matrix = rt.Transform.LocalToWorld;
        if (Decoration == null && !ClipToRect && cache.Matches(this, context, matrix, rect, tint))
        {
            // A still text: the kept quads, without working out its lines again.
            context.List.AddShared(cache.Quads, cache.Count);
            return;
        }

        var space = new UiSpace(matrix);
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

        if (cache.Matches(this, context, matrix, rect, tint))
        {
            context.List.AddShared(cache.Quads, cache.Count);
        }
        else
        {
            var start = context.List.OwnCount;
            cache.AtlasCount = 0;
            DrawLines(context, space, lay, visible, rect, columns, top);
            cache.Store(this, context, matrix, rect, tint, context.List.OwnCommands[start..]);
        }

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
        var scaleY = space.ScaleY;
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
                var pixels = g.Size * scaleY;
                if (face != atlasFace || pixels != atlasPixels)
                {
                    atlas = context.Fonts.Get(face, pixels);
                    atlasFace = face;
                    atlasPixels = pixels;
                    cache.Note(atlas);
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

    /// <summary>
    /// The glyph quads of the last drawing. They are handed to the overlay again (shared, not copied)
    /// while the label, its place on the screen, its colours, its clip and the atlases they came from
    /// are unchanged: a still text costs the same each frame, whatever its length. A label draws once a
    /// frame, so the kept quads are written over only after the overlay that shared them was cleared.
    /// </summary>
    private sealed class QuadCache
    {
        private const int MaxAtlases = 4;
        private readonly GlyphAtlas?[] atlases = new GlyphAtlas?[MaxAtlases];
        private readonly int[] atlasVersions = new int[MaxAtlases];
        private bool valid;
        private Matrix4x4 matrix;
        private Rect rect;
        private int version;
        private float width;
        private Color color;
        private Color tint;
        private float alpha;
        private Rect clip;
        private bool clipped;
        private float scrollX;
        private TextAnchor alignment;
        private VerticalWrapMode verticalOverflow;
        private int screenWidth;
        private int screenHeight;

        public DrawCommand[] Quads = new DrawCommand[16];

        public int Count;

        public int AtlasCount;

        public void Note(GlyphAtlas atlas)
        {
            for (var i = 0; i < Math.Min(AtlasCount, MaxAtlases); i++)
            {
                if (atlases[i] == atlas)
                {
                    return;
                }
            }

            if (AtlasCount < MaxAtlases)
            {
                atlases[AtlasCount] = atlas;
            }

            AtlasCount++;
        }

        public bool Matches(Label label, UiDrawContext context, in Matrix4x4 m, Rect r, Color t)
        {
            if (!valid || version != label.laidVersion || width != label.laidWidth || matrix != m || rect != r || color != label.Color || tint != t
                || alpha != context.Alpha || clipped != context.Clipped || (clipped && clip != context.Clip) || scrollX != label.ScrollX
                || alignment != label.alignment || verticalOverflow != label.verticalOverflow
                || screenWidth != context.ScreenWidth || screenHeight != context.ScreenHeight)
            {
                return false;
            }

            for (var i = 0; i < AtlasCount; i++)
            {
                if (atlases[i]!.Version != atlasVersions[i])
                {
                    return false;
                }
            }

            return true;
        }

        public void Reserve(int quads)
        {
            if (Quads.Length < quads)
            {
                Quads = new DrawCommand[quads];
            }
        }

        public void Store(Label label, UiDrawContext context, in Matrix4x4 m, Rect r, Color t, ReadOnlySpan<DrawCommand> drawn)
        {
            valid = AtlasCount <= MaxAtlases;
            if (!valid)
            {
                return;
            }

            if (Quads.Length < drawn.Length)
            {
                Quads = new DrawCommand[Math.Max(drawn.Length, Quads.Length * 2)];
            }

            drawn.CopyTo(Quads);
            Count = drawn.Length;
            for (var i = 0; i < AtlasCount; i++)
            {
                atlasVersions[i] = atlases[i]!.Version;
            }

            version = label.laidVersion;
            width = label.laidWidth;
            matrix = m;
            rect = r;
            color = label.Color;
            tint = t;
            alpha = context.Alpha;
            clip = context.Clip;
            clipped = context.Clipped;
            scrollX = label.ScrollX;
            alignment = label.alignment;
            verticalOverflow = label.verticalOverflow;
            screenWidth = context.ScreenWidth;
            screenHeight = context.ScreenHeight;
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
