/*
 * Turns a string into positioned glyphs and stacked lines that a caller reads back through spans.
 * Build walks the text once, letting Apply consume rich tags into colour and size stacks and bold
 * and italic depths, and gives each remaining visible or blank character a glyph at the running
 * pen position. EndLine closes a range of glyphs, measures it and moves the top down for the next
 * line. Results live in buffers shared between calls, so one instance holds one layout at a time
 * and Build must run before the results mean anything.
 */
using Quelvarin.Engine.Text;

namespace Quelvarin.Engine.Ui;

/// <summary>A laid-out character: its pen position on its line and its look.</summary>
internal struct LaidGlyph
{
    public int Codepoint;
    /// <summary>
    /// Measured from the start of the line, so a glyph moved by wrapping has to be shifted.
    /// </summary>
    public float X;
    public float Advance;
    public float Size;
    /// <summary>
    /// Meaningful only when OwnColor is set; otherwise it is left at default.
    /// </summary>
    public Color Color;
    public bool OwnColor;
    public bool Bold;
}

/// <summary>A laid-out line: its glyphs, its width without trailing blanks, and where it stands from the top.</summary>
internal struct LaidLine
{
    /// <summary>
    /// Index into the layout's glyphs; Count includes trailing blanks although Width leaves them
    /// out.
    /// </summary>
    public int First;
    public int Count;
    public float Width;
    public float Top;
    public float Height;
    public float Baseline;
}

/// <summary>What a layout depends on besides the text.</summary>
internal readonly record struct TextStyle(FontFace Face, FontFace? BoldFace, float Size, bool AllBold, float LineSpacing, bool Rich);

/// <summary>
/// Breaks text into lines with the font's own metrics, in canvas units (the same numbers the drawing
/// uses, so a layout measured headless is the one drawn). Lines break at "\n" and, when a width is
/// given, before the word that would pass it (a word longer than the width breaks between characters).
/// The buffers grow once and are reused, so laying out again allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    private LaidGlyph[] glyphs = new LaidGlyph[64];
    private LaidLine[] lines = new LaidLine[4];
    private Color[] colorStack = new Color[4];
    private float[] sizeStack = new float[4];
    /// <summary>
    /// Kept from the latest Build because EndLine takes its face and line spacing from here.
    /// </summary>
    private TextStyle style;

    public int GlyphCount { get; private set; }

    public int LineCount { get; private set; }

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>The sum of the line heights.</summary>
    public float Height { get; private set; }

    /// <summary>
    /// A view of the reused buffer: the next Build overwrites or replaces what it shows, so don't
    /// hold it across calls.
    /// </summary>
    public ReadOnlySpan<LaidGlyph> Glyphs => glyphs.AsSpan(0, GlyphCount);

    public ReadOnlySpan<LaidLine> Lines => lines.AsSpan(0, LineCount);

    public void Build(ReadOnlySpan<char> text, in TextStyle textStyle, float wrapWidth)
    {
        style = textStyle;
        GlyphCount = 0;
        LineCount = 0;
        Width = 0f;
        Height = 0f;
        // Empty text yields no lines at all, whereas a lone "\n" yields two empty ones.
        if (text.IsEmpty)
        {
            return;
        }

        // Infinity or NaN turns wrapping off, leaving only "\n" to break lines.
        var wrap = float.IsFinite(wrapWidth);
        int colors = 0, sizes = 0, bold = 0, italic = 0;
        var x = 0f;
        var top = 0f;
        var lineStart = 0;
        var lastBlank = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // When Apply refuses a tag, such as a closing one with nothing open, control falls
            // through and the '<' is laid out as an ordinary character.
            if (c == '<' && style.Rich && RichText.TryReadTag(text, i, out var end, out var kind, out var closing, out var tagColor, out var tagSize)
                && Apply(kind, closing, tagColor, tagSize, ref colors, ref sizes, ref bold, ref italic))
            {
                i = end;
                continue;
            }

            var size = sizes > 0 ? sizeStack[sizes - 1] : style.Size;
            if (c == '\n')
            {
                EndLine(lineStart, GlyphCount, size, ref top);
                lineStart = GlyphCount;
                x = 0f;
                lastBlank = -1;
                continue;
            }

            // These produce no glyph and no advance, so "\r\n" ends just one line.
            if (c is '\r' or RichText.EscapeMark or '\u200B')
            {
                continue;
            }

            var cp = FontFace.CodepointAt(text, ref i);
            var isBold = style.AllBold || bold > 0;
            var face = isBold && style.BoldFace != null ? style.BoldFace : style.Face;
            var blank = cp is ' ' or '\t';
            var advance = cp == '\t' ? face.Advance(' ', size) * 4f : face.Advance(cp, size);
            // Blanks never trigger a break and may hang past the width. The count check lets the
            // first glyph of a line stay even if it is too wide, which avoids an empty line before
            // it. The small tolerance absorbs float rounding.
            if (wrap && !blank && x + advance > wrapWidth + 0.001f && GlyphCount > lineStart)
            {
                if (lastBlank >= lineStart)
                {
                    // Break after the last blank: the word begun so far moves to the next line.
                    var moveFrom = lastBlank + 1;
                    EndLine(lineStart, moveFrom, size, ref top);
                    // With width 50 and advances of 10, "aaa bbb" overflows at the second b (50 +
                    // 10). The first b, at 40, gives a shift of 40, so it moves to 0 and the pen
                    // to 10. If the blank was the last glyph, nothing moves and the shift is the
                    // pen itself, giving 0.
                    var shift = moveFrom < GlyphCount ? glyphs[moveFrom].X : x;
                    for (var k = moveFrom; k < GlyphCount; k++)
                    {
                        glyphs[k].X -= shift;
                    }

                    x -= shift;
                    lineStart = moveFrom;
                }
                else
                {
                    EndLine(lineStart, GlyphCount, size, ref top);
                    lineStart = GlyphCount;
                    x = 0f;
                }

                lastBlank = -1;
            }

            if (GlyphCount == glyphs.Length)
            {
                Array.Resize(ref glyphs, glyphs.Length * 2);
            }

            glyphs[GlyphCount++] = new LaidGlyph
            {
                Codepoint = cp,
                X = x,
                Advance = advance,
                Size = size,
                Color = colors > 0 ? colorStack[colors - 1] : default,
                OwnColor = colors > 0,
                Bold = isBold,
            };
            x += advance;
            if (blank)
            {
                // A glyph index, not a text index, since tags and skipped characters add no
                // glyphs.
                lastBlank = GlyphCount - 1;
            }
        }

        // The last line is closed even when it has no glyphs, so "a\n" gives two lines, the second
        // as tall as the size in force.
        EndLine(lineStart, GlyphCount, sizes > 0 ? sizeStack[sizes - 1] : style.Size, ref top);
    }

    private bool Apply(RichText.TagKind kind, bool closing, Color color, float size, ref int colors, ref int sizes, ref int bold, ref int italic)
    {
        switch (kind)
        {
            case RichText.TagKind.Color when closing:
                // The first test keeps the depth from going below zero; the second is then true
                // and serves to pop, bringing back the enclosing colour.
                return colors > 0 && --colors >= 0;
            case RichText.TagKind.Color:
                Push(ref colorStack, ref colors, color);
                return true;
            case RichText.TagKind.Size when closing:
                return sizes > 0 && --sizes >= 0;
            case RichText.TagKind.Size:
                Push(ref sizeStack, ref sizes, size);
                return true;
            case RichText.TagKind.Bold:
                return Count(ref bold, closing);
            case RichText.TagKind.Italic:
                return Count(ref italic, closing);
            default:
                return false;
        }
    }

    private static bool Count(ref int depth, bool closing)
    {
        if (!closing)
        {
            depth++;
            return true;
        }

        return depth > 0 && --depth >= 0;
    }

    /// <summary>
    /// The array is passed by reference because growing replaces it, and the field must follow.
    /// </summary>
    private static void Push<T>(ref T[] stack, ref int count, T value)
    {
        if (count == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
        }

        stack[count++] = value;
    }

    /// <summary>
    /// Closes glyphs from first up to but not including end, and advances top by the line's height.
    /// </summary>
    private void EndLine(int first, int end, float fallbackSize, ref float top)
    {
        var maxSize = 0f;
        var width = 0f;
        for (var k = first; k < end; k++)
        {
            ref readonly var g = ref glyphs[k];
            maxSize = MathF.Max(maxSize, g.Size);
            if (g.Codepoint is not (' ' or '\t'))
            {
                // Only non-blank right edges count, so inner blanks are covered by the glyph after
                // them and a line of blanks has width 0.
                width = MathF.Max(width, g.X + g.Advance);
            }
        }

        if (maxSize <= 0f)
        {
            maxSize = fallbackSize;
        }

        // The tallest size on the line sets its height. The regular face is used even for bold
        // glyphs, so bold doesn't alter the spacing.
        var height = style.Face.LineHeight(maxSize) * style.LineSpacing;
        if (LineCount == lines.Length)
        {
            Array.Resize(ref lines, lines.Length * 2);
        }

        // Line spacing scales the height but not the ascent: a line height of 20 at spacing 1.5
        // puts the next top 30 lower, while this baseline stays put.
        lines[LineCount++] = new LaidLine
        {
            First = first,
            Count = end - first,
            Width = width,
            Top = top,
            Height = height,
            Baseline = top + style.Face.Ascent(maxSize),
        };
        top += height;
        Width = MathF.Max(Width, width);
        Height = top;
    }
}
