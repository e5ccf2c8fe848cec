using StbTrueTypeSharp;

namespace Quelvarin.Engine.Text;

/// <summary>A glyph rasterised at one pixel size: coverage bytes and its offset from the pen on the baseline.</summary>
public readonly record struct GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, byte[] Coverage);

/// <summary>
/// A TrueType font and its metrics. Every text measurement (headless layout and drawing alike) goes
/// through here, so both agree to the pixel. Safe to share between hosts: it only reads the font.
/// </summary>
public sealed unsafe class FontFace
{
    private const int CacheSize = 0x10000;
    private static readonly Lazy<FontFace> DefaultFace = new(() => LoadShipped("DejaVuSans"));
    private static readonly Lazy<FontFace> DefaultBoldFace = new(() => LoadShipped("DejaVuSans-Bold"));

    private readonly StbTrueType.stbtt_fontinfo info;
    private readonly float[] advanceCache = new float[CacheSize];
    private readonly sbyte[] glyphKnown = new sbyte[CacheSize];
    private readonly int ascent;
    private readonly int descent;
    private readonly int lineGap;
    private readonly int unitsPerPixelHeight;

    private FontFace(byte[] data, string name)
    {
        Name = name;
        info = StbTrueType.CreateFont(data, 0) ?? throw new InvalidDataException($"'{name}' is not a font that can be read.");
        int a, d, g;
        StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g);
        ascent = a;
        descent = d;
        lineGap = g;
        unitsPerPixelHeight = a - d;
        Array.Fill(advanceCache, float.NaN);
    }

    public string Name { get; }

    public static FontFace Load(byte[] data, string name = "font") => new(data, name);

    /// <summary>The shipped interface font (DejaVu Sans), loaded once per process from the content folder.</summary>
    public static FontFace Default => DefaultFace.Value;

    /// <summary>The bold face of the shipped font, loaded once per process.</summary>
    public static FontFace DefaultBold => DefaultBoldFace.Value;

    private static FontFace LoadShipped(string name)
    {
        var root = (Host.HasCurrent ? Host.Current.Resources.Root : null) ?? ResourceIndex.LocateContentRoot() ?? throw new FileNotFoundException("The content folder with the fonts was not found.");
        return new FontFace(File.ReadAllBytes(Path.Combine(root, "fonts", name + ".ttf")), name);
    }

    /// <summary>Scale from font units to pixels for a font size (ascent to descent spans the size).</summary>
    public float Scale(float pixelSize) => pixelSize / unitsPerPixelHeight;

    public float Ascent(float pixelSize) => ascent * Scale(pixelSize);

    /// <summary>Negative: below the baseline.</summary>
    public float Descent(float pixelSize) => descent * Scale(pixelSize);

    public float LineHeight(float pixelSize) => (ascent - descent + lineGap) * Scale(pixelSize);

    public bool HasGlyph(int codepoint)
    {
        if (codepoint is >= 0 and < CacheSize)
        {
            var known = glyphKnown[codepoint];
            if (known == 0)
            {
                known = StbTrueType.stbtt_FindGlyphIndex(info, codepoint) != 0 ? (sbyte)1 : (sbyte)-1;
                glyphKnown[codepoint] = known;
            }

            return known > 0;
        }

        return StbTrueType.stbtt_FindGlyphIndex(info, codepoint) != 0;
    }

    /// <summary>The pen advance of a character in pixels at a size.</summary>
    public float Advance(int codepoint, float pixelSize) => AdvanceUnits(codepoint) * Scale(pixelSize);

    public float Kerning(int first, int second, float pixelSize) =>
        StbTrueType.stbtt_GetCodepointKernAdvance(info, first, second) * Scale(pixelSize);

    /// <summary>Width in pixels of a single line of plain text (no kerning, as the drawing does).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float pixelSize)
    {
        float units = 0;
        for (var i = 0; i < text.Length; i++)
        {
            units += AdvanceUnits(CodepointAt(text, ref i));
        }

        return units * Scale(pixelSize);
    }

    public GlyphBitmap Rasterize(int codepoint, float pixelSize)
    {
        var scale = Scale(pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetCodepointBitmapBox(info, codepoint, scale, scale, &x0, &y0, &x1, &y1);
        var w = Math.Max(0, x1 - x0);
        var h = Math.Max(0, y1 - y0);
        var coverage = new byte[w * h];
        if (w > 0 && h > 0)
        {
            fixed (byte* p = coverage)
            {
                StbTrueType.stbtt_MakeCodepointBitmap(info, p, w, h, w, scale, scale, codepoint);
            }
        }

        return new GlyphBitmap(w, h, x0, y0, coverage);
    }

    /// <summary>Reads one character (joining a surrogate pair) and leaves i on its last UTF-16 unit.</summary>
    public static int CodepointAt(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }

        return c;
    }

    private float AdvanceUnits(int codepoint)
    {
        if (codepoint is >= 0 and < CacheSize)
        {
            var cached = advanceCache[codepoint];
            if (!float.IsNaN(cached))
            {
                return cached;
            }

            var value = ReadAdvance(codepoint);
            advanceCache[codepoint] = value;
            return value;
        }

        return ReadAdvance(codepoint);
    }

    private float ReadAdvance(int codepoint)
    {
        var glyph = HasGlyph(codepoint) ? codepoint : '?';
        int advance, bearing;
        StbTrueType.stbtt_GetCodepointHMetrics(info, glyph, &advance, &bearing);
        return advance;
    }
}
