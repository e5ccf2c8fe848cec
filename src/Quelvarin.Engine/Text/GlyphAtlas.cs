using Quelvarin.Engine.Rendering;

namespace Quelvarin.Engine.Text;

/// <summary>Where a glyph sits in an atlas and how it stands on the pen position.</summary>
public readonly record struct AtlasGlyph(Rect Uv, int Width, int Height, int OffsetX, int OffsetY);

/// <summary>
/// Glyphs of one font at one whole pixel size, rasterised on first use into a white texture whose
/// alpha is the coverage. Grows downwards when full. Belongs to one host. A small opaque white block
/// in the top-left corner lets plain quads be drawn with the atlas (sampling its middle texel), so
/// text and the fills around it need no change of texture.
/// </summary>
public sealed class GlyphAtlas : Texture2D
{
    private const int Padding = 1;
    private const int WhiteBlock = 3;
    private readonly Dictionary<int, AtlasGlyph> glyphs = new();
    private int penX = Padding;
    private int penY = Padding;
    private int rowHeight;

    public GlyphAtlas(FontFace face, int pixelSize, int width = 512)
        : base(width, 128)
    {
        Face = face;
        PixelSize = pixelSize;
        Name = $"{face.Name}@{pixelSize}";
        for (var y = 0; y < WhiteBlock; y++)
        {
            for (var x = 0; x < WhiteBlock; x++)
            {
                SetPixel(Padding + x, Padding + y, new Color32(255, 255, 255, 255));
            }
        }

        penX = Padding + WhiteBlock + Padding;
        rowHeight = WhiteBlock;
    }

    /// <summary>The middle of the white block, in texture coordinates (from the top-left corner).</summary>
    public Vector2 WhiteTexel => new((Padding + (WhiteBlock / 2) + 0.5f) / Width, (Padding + (WhiteBlock / 2) + 0.5f) / Height);

    public FontFace Face { get; }

    public int PixelSize { get; }

    public int GlyphCount => glyphs.Count;

    public AtlasGlyph Get(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var g))
        {
            return g;
        }

        var source = Face.HasGlyph(codepoint) ? codepoint : '?';
        var bitmap = Face.Rasterize(source, PixelSize);
        if (penX + bitmap.Width + Padding > Width)
        {
            penX = Padding;
            penY += rowHeight + Padding;
            rowHeight = 0;
        }

        while (penY + bitmap.Height + Padding > Height)
        {
            Grow();
        }

        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                SetPixel(penX + x, penY + y, new Color32(255, 255, 255, bitmap.Coverage[(y * bitmap.Width) + x]));
            }
        }

        var uv = new Rect(penX / (float)Width, penY / (float)Height, bitmap.Width / (float)Width, bitmap.Height / (float)Height);
        g = new AtlasGlyph(uv, bitmap.Width, bitmap.Height, bitmap.OffsetX, bitmap.OffsetY);
        glyphs[codepoint] = g;
        penX += bitmap.Width + Padding;
        rowHeight = Math.Max(rowHeight, bitmap.Height);
        Apply();
        return g;
    }

    private void Grow()
    {
        var oldPixels = Pixels;
        var oldHeight = Height;
        Resize(Width, Height * 2);
        Array.Copy(oldPixels, Pixels, oldPixels.Length);
        // Existing uvs were relative to the old height; rescale them.
        foreach (var key in glyphs.Keys.ToArray())
        {
            var g = glyphs[key];
            var uv = new Rect(g.Uv.X, g.Uv.Y * oldHeight / Height, g.Uv.Width, g.Uv.Height * oldHeight / Height);
            glyphs[key] = g with { Uv = uv };
        }
    }
}

/// <summary>The glyph atlases of a host, one per font and whole pixel size.</summary>
public sealed class FontAtlases
{
    private readonly Dictionary<(FontFace, int), GlyphAtlas> atlases = new();

    public GlyphAtlas Get(FontFace face, float pixelSize)
    {
        var size = Math.Clamp((int)MathF.Round(pixelSize), 4, 256);
        if (!atlases.TryGetValue((face, size), out var atlas))
        {
            atlas = new GlyphAtlas(face, size);
            atlases[(face, size)] = atlas;
        }

        return atlas;
    }
}

/// <summary>Plain text into glyph quads: left to right, "\n" starts a new line.</summary>
public static class TextRenderer
{
    /// <summary>Draws text with its first line's top at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public static void Draw(DrawList2D list, FontAtlases atlases, FontFace face, float pixelSize, ReadOnlySpan<char> text, Vector2 topLeft, Color color)
    {
        var atlas = atlases.Get(face, pixelSize);
        var scale = pixelSize / atlas.PixelSize;
        var baseline = topLeft.Y + face.Ascent(pixelSize);
        var pen = topLeft.X;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = FontFace.CodepointAt(text, ref i);
            if (cp == '\n')
            {
                pen = topLeft.X;
                baseline += face.LineHeight(pixelSize);
                continue;
            }

            var g = atlas.Get(cp);
            if (g.Width > 0)
            {
                var rect = new Rect(pen + (g.OffsetX * scale), baseline + (g.OffsetY * scale), g.Width * scale, g.Height * scale);
                list.Glyph(rect, atlas, g.Uv, color);
            }

            pen += face.Advance(cp, pixelSize);
        }
    }
}
