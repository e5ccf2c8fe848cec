using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Ui.Shell;

/// <summary>Which corners of a generated panel are rounded.</summary>
[Flags]
public enum UiCorners
{
    None = 0,
    TopLeft = 1,
    TopRight = 2,
    BottomLeft = 4,
    BottomRight = 8,
    Top = TopLeft | TopRight,
    Bottom = BottomLeft | BottomRight,
    All = Top | Bottom,
}

/// <summary>The look of a generated panel: fill (a top-to-bottom blend), rim, corner radius and an inner light line.</summary>
public readonly record struct UiPanelStyle(
    Color FillTop,
    Color FillBottom,
    Color Border,
    float Radius = 8f,
    float BorderWidth = 1.5f,
    float Highlight = 0.18f,
    UiCorners Rounded = UiCorners.All);

/// <summary>
/// The interface's pictures, drawn in code when first asked for and kept for the host: rounded panels
/// and frames sliced in nine (the corners keep their size, the middle stretches), soft shadows, title
/// strips, discs, rings and the screen-edge vignette. Sizes are canvas units; textures are drawn at
/// <see cref="PixelsPerUnit"/> so they stay smooth at the usual interface scales.
/// </summary>
public static class UiSprites
{
    public const float PixelsPerUnit = 2f;

    [ThreadStatic] private static Dictionary<string, Sprite>? cache;
    [ThreadStatic] private static Dictionary<Texture2D, Sprite>? textureSprites;

    [HostReset]
    private static void Reset()
    {
        cache = null;
        textureSprites = null;
    }

    /// <summary>A sprite showing a whole texture (an item or skill picture), made once per texture.</summary>
    public static Sprite? FromTexture(Texture2D? texture)
    {
        if (texture == null)
        {
            return null;
        }

        textureSprites ??= new Dictionary<Texture2D, Sprite>(ReferenceEqualityComparer.Instance);
        if (!textureSprites.TryGetValue(texture, out var sprite))
        {
            sprite = Sprite.Create(texture);
            textureSprites[texture] = sprite;
        }

        return sprite;
    }

    /// <summary>A rounded panel in the style's colours, sliced so any size keeps its corners.</summary>
    public static Sprite Panel(in UiPanelStyle style)
    {
        var s = style;
        var key = string.Create(CultureInfo.InvariantCulture, $"panel {Key(s.FillTop)} {Key(s.FillBottom)} {Key(s.Border)} {s.Radius} {s.BorderWidth} {s.Highlight} {(int)s.Rounded}");
        return Cached(key, () => DrawPanel(s));
    }

    /// <summary>A white rounded panel with a soft shade (lighter top, darker foot) to tint with the image colour.</summary>
    public static Sprite Plain(float radius = 6f) =>
        Panel(new UiPanelStyle(Color.White, new Color(0.86f, 0.86f, 0.86f), new Color(0.62f, 0.62f, 0.62f), radius, 1f, 0.25f));

    /// <summary>Only the rim of a rounded rectangle (white, to tint).</summary>
    public static Sprite Frame(float radius, float width)
    {
        var key = string.Create(CultureInfo.InvariantCulture, $"frame {radius} {width}");
        return Cached(key, () =>
        {
            var clear = new Color(1, 1, 1, 0);
            return DrawPanel(new UiPanelStyle(clear, clear, Color.White, radius, width, 0f));
        });
    }

    /// <summary>A soft black shadow for a rectangle of that corner radius; draw it <paramref name="blur"/> larger on every side.</summary>
    public static Sprite Shadow(float radius, float blur)
    {
        var key = string.Create(CultureInfo.InvariantCulture, $"shadow {radius} {blur}");
        return Cached(key, () =>
        {
            var r = radius * PixelsPerUnit;
            var b = Math.Max(1f, blur * PixelsPerUnit);
            var edge = (int)MathF.Ceiling(r + (2f * b)) + 1;
            var size = (edge * 2) + 2;
            var texture = new Texture2D(size, size) { Name = key };
            var half = (size / 2f) - b;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var d = RoundedBox(x + 0.5f - (size / 2f), y + 0.5f - (size / 2f), half, half, r, r, r, r);
                    var a = 1f - SmoothStep(-b, b, d);
                    texture.Pixels[(y * size) + x] = new Color(0, 0, 0, a * a).ToColor32();
                }
            }

            texture.Apply();
            return Sliced(texture, edge);
        });
    }

    /// <summary>A filled circle (white, to tint), drawn <paramref name="diameter"/> units across.</summary>
    public static Sprite Disc(float diameter) => Ring(diameter, diameter);

    /// <summary>A circle's rim of the given width (a disc when the width reaches the centre).</summary>
    public static Sprite Ring(float diameter, float width)
    {
        var key = string.Create(CultureInfo.InvariantCulture, $"ring {diameter} {width}");
        return Cached(key, () =>
        {
            var size = Math.Max(4, (int)MathF.Ceiling(diameter * PixelsPerUnit) + 2);
            var radius = (diameter * PixelsPerUnit) / 2f;
            var inner = radius - (width * PixelsPerUnit);
            var texture = new Texture2D(size, size) { Name = key };
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var dx = x + 0.5f - (size / 2f);
                    var dy = y + 0.5f - (size / 2f);
                    var d = MathF.Sqrt((dx * dx) + (dy * dy));
                    var outside = Math.Clamp(d - radius + 0.5f, 0f, 1f);
                    var hole = inner > 0f ? Math.Clamp(inner - d + 0.5f, 0f, 1f) : 0f;
                    texture.Pixels[(y * size) + x] = new Color(1, 1, 1, Math.Clamp(1f - outside - hole, 0f, 1f)).ToColor32();
                }
            }

            texture.Apply();
            return Whole(texture);
        });
    }

    /// <summary>
    /// A full-screen edge picture: clear in the middle, white towards the edges and strongest in the
    /// corners; stretched over the screen and tinted (the low-health vignette).
    /// </summary>
    public static Sprite Vignette()
    {
        return Cached("vignette", static () =>
        {
            const int size = 128;
            var texture = new Texture2D(size, size) { Name = "vignette" };
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var u = ((x + 0.5f) / size * 2f) - 1f;
                    var v = ((y + 0.5f) / size * 2f) - 1f;
                    var d = MathF.Pow(MathF.Pow(MathF.Abs(u), 3f) + MathF.Pow(MathF.Abs(v), 3f), 1f / 3f);
                    var a = SmoothStep(0.62f, 1.08f, d);
                    texture.Pixels[(y * size) + x] = new Color(1, 1, 1, a).ToColor32();
                }
            }

            texture.Apply();
            return new Sprite(texture, new Rect(0.5f, 0.5f, texture.Width - 1f, texture.Height - 1f));
        });
    }

    /// <summary>A diagonal cross (white, to tint), for close buttons.</summary>
    public static Sprite Cross(float size, float stroke)
    {
        var key = string.Create(CultureInfo.InvariantCulture, $"cross {size} {stroke}");
        return Cached(key, () =>
        {
            var px = Math.Max(4, (int)MathF.Ceiling(size * PixelsPerUnit));
            var half = stroke * PixelsPerUnit / 2f;
            var reach = (px / 2f) - half - 1f;
            var texture = new Texture2D(px, px) { Name = key };
            for (var y = 0; y < px; y++)
            {
                for (var x = 0; x < px; x++)
                {
                    var dx = x + 0.5f - (px / 2f);
                    var dy = y + 0.5f - (px / 2f);
                    var a = 0f;
                    for (var k = 0; k < 2; k++)
                    {
                        // Distance to the diagonal from (-reach, -sign·reach) to (reach, sign·reach).
                        var sign = k == 0 ? 1f : -1f;
                        var t = Math.Clamp((((dx + reach) * 2f * reach) + ((dy + (sign * reach)) * 2f * sign * reach)) / (8f * reach * reach), 0f, 1f);
                        var qx = dx - (-reach + (t * 2f * reach));
                        var qy = dy - ((-sign * reach) + (t * 2f * sign * reach));
                        var d = MathF.Sqrt((qx * qx) + (qy * qy)) - half;
                        a = MathF.Max(a, Math.Clamp(0.5f - d, 0f, 1f));
                    }

                    texture.Pixels[(y * px) + x] = new Color(1, 1, 1, a).ToColor32();
                }
            }

            texture.Apply();
            return Whole(texture);
        });
    }

    private static Sprite DrawPanel(UiPanelStyle s)
    {
        var r = Math.Max(0f, s.Radius) * PixelsPerUnit;
        var bw = Math.Max(0f, s.BorderWidth) * PixelsPerUnit;
        var edge = (int)MathF.Ceiling(Math.Max(r, bw + 2f)) + 2;
        var middle = 8;
        var size = (edge * 2) + middle;
        var texture = new Texture2D(size, size) { Name = "panel" };
        var half = size / 2f;
        float Corner(UiCorners c) => (s.Rounded & c) != 0 ? r : 0f;
        var tl = Corner(UiCorners.TopLeft);
        var tr = Corner(UiCorners.TopRight);
        var bl = Corner(UiCorners.BottomLeft);
        var br = Corner(UiCorners.BottomRight);
        var light = new Color(1, 1, 1, 1);
        for (var y = 0; y < size; y++)
        {
            var down = (y + 0.5f) / size;
            var fill = Color.Lerp(s.FillTop, s.FillBottom, down);
            for (var x = 0; x < size; x++)
            {
                // Texture rows run downwards: row 0 is the top edge.
                var d = RoundedBox(x + 0.5f - half, y + 0.5f - half, half, half, tl, tr, bl, br);
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                var rim = bw > 0f ? Math.Clamp(d + bw + 0.5f, 0f, 1f) : 0f;
                var c = Color.Lerp(fill, s.Border, rim);

                if (s.Highlight > 0f)
                {
                    // A thin light line just inside the rim, strongest along the top.
                    var inner = -d - bw;
                    var line = Math.Clamp(1f - MathF.Abs(inner - 0.9f), 0f, 1f);
                    var strength = s.Highlight * (1f - down) * (1f - down);
                    c = Color.Lerp(c, light with { A = c.A }, line * strength);
                }

                // Clear pixels keep the edge colour, so filtering never darkens the rim.
                texture.Pixels[(y * size) + x] = (c with { A = c.A * coverage }).ToColor32();
            }
        }

        texture.Apply();
        return Sliced(texture, edge);
    }

    private static Sprite Sliced(Texture2D texture, int edge) => Whole(texture, new Vector4(edge - 0.5f));

    /// <summary>
    /// A sprite over a whole generated texture, less half a texel on every side: filtering then never
    /// reaches round to the opposite edge of the texture.
    /// </summary>
    private static Sprite Whole(Texture2D texture, Vector4 border = default) =>
        new(texture, new Rect(0.5f, 0.5f, texture.Width - 1f, texture.Height - 1f), border, PixelsPerUnit);

    /// <summary>Signed distance (negative inside) from a point to a box of half-size (hx, hy) centred on the origin, y down, with a radius per corner.</summary>
    private static float RoundedBox(float px, float py, float hx, float hy, float topLeft, float topRight, float bottomLeft, float bottomRight)
    {
        var r = px < 0f ? (py < 0f ? topLeft : bottomLeft) : (py < 0f ? topRight : bottomRight);
        var qx = MathF.Abs(px) - hx + r;
        var qy = MathF.Abs(py) - hy + r;
        var ox = MathF.Max(qx, 0f);
        var oy = MathF.Max(qy, 0f);
        return MathF.Min(MathF.Max(qx, qy), 0f) + MathF.Sqrt((ox * ox) + (oy * oy)) - r;
    }

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static string Key(Color c) => c.ToColor32() is var b ? string.Create(CultureInfo.InvariantCulture, $"{b.R:x2}{b.G:x2}{b.B:x2}{b.A:x2}") : string.Empty;

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        cache ??= new Dictionary<string, Sprite>(StringComparer.Ordinal);
        if (!cache.TryGetValue(key, out var sprite))
        {
            sprite = make();
            sprite.Name = key;
            cache[key] = sprite;
        }

        return sprite;
    }
}
