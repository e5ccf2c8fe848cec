/*
 * Builds a 64 by 64 icon texture in memory from an id and a short text recipe. Render gets the
 * shape, colour and initials from Read, then colours each pixel by its signed distance to the
 * outline, which Distance supplies. DrawText runs after that loop, because Blend mixes each glyph
 * with the pixels already there, and Apply follows the last pixel write. The colour and initials
 * derived from an id depend on nothing else, so the same id gives the same defaults on every run.
 */
using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Text;

namespace Quelvarin.Game.Ui;

/// <summary>The outline of a placeholder icon.</summary>
public enum Res_IconShape
{
    Circle,
    Square,
    Diamond,
    Shield,
    Hexagon,
}

/// <summary>
/// Draws the game's placeholder icons: a coloured shape with a dark rim and the id's initials. An
/// icon's content file (".icon") may set "shape=", "color=#RRGGBB" and "text=" on lines of their own;
/// what it leaves out comes from the id (a colour hashed from it, initials of its words).
/// </summary>
public static class Res_PlaceholderIcon
{
    public const int Size = 64;

    public static Texture2D Render(string id, string recipe)
    {
        // A null recipe counts as an empty one, leaving a circle with the id's own colour and
        // initials.
        var (shape, colour, text) = Read(id, recipe ?? string.Empty);
        var texture = new Texture2D(Size, Size) { Name = "icon " + id };
        var pixels = texture.Pixels;
        var rim = LowPolyShade(colour, -0.35f);
        var light = LowPolyShade(colour, 0.18f);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Signed distance to the outline in pixels (negative inside), from the centre of the pixel.
                var px = ((x + 0.5f) / Size * 2f) - 1f;
                var py = ((y + 0.5f) / Size * 2f) - 1f;
                // Distance works in a square running from -1 to 1, so half the icon's size turns
                // its result into pixels: 0.1 becomes 3.2.
                var d = Distance(shape, px, py) * (Size * 0.5f);
                // Opacity falls from 1 to 0 as d goes from -0.5 to 0.5, which smooths the outline
                // over one pixel.
                var inside = Math.Clamp(0.5f - d, 0f, 1f);
                if (inside <= 0f)
                {
                    pixels[(y * Size) + x] = new Color32(0, 0, 0, 0);
                    continue;
                }

                // The fill runs from the lighter shade at the top row to the plain colour at the
                // bottom.
                var fill = Color.Lerp(light, colour, (py + 1f) * 0.5f);
                // The rim blends in between 4.5 and 3 pixels inside the outline and is solid from
                // there outwards: d = -3.75 gives an even mix of fill and rim.
                var edge = Math.Clamp((d + 4.5f) / 1.5f, 0f, 1f);
                var c = Color.Lerp(fill, rim, edge);
                pixels[(y * Size) + x] = c.WithAlpha(inside).ToColor32();
            }
        }

        DrawText(pixels, text);
        texture.Apply();
        return texture;
    }

    /// <summary>The shape, colour and initials an icon file asks for, with the defaults of its id.</summary>
    public static (Res_IconShape Shape, Color Color, string Text) Read(string id, string recipe)
    {
        var shape = Res_IconShape.Circle;
        var colour = ColourOf(id);
        var text = Initials(id);
        // Later lines override earlier ones. An unknown key or a value that fails its check
        // matches no case, so the value held so far stays.
        foreach (var raw in recipe.Split('\n'))
        {
            var line = raw.Trim();
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            // The length test must come before line[0], which would throw on an empty line. A line
            // without "=" or with nothing before it is skipped; "color=#FF0000" passes because
            // only a leading "#" marks a comment.
            if (line.Length == 0 || line[0] == '#' || eq <= 0)
            {
                continue;
            }

            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            switch (key)
            {
                // Case is ignored in shape names. Enum.TryParse also accepts numbers, so "shape=2"
                // gives Diamond and the order of the enum's members matters; an undefined number
                // is drawn as a circle by Distance.
                case "shape" when Enum.TryParse<Res_IconShape>(value, true, out var s):
                    shape = s;
                    break;
                case "color" when Color.TryParseHtml(value, out var c):
                    colour = c;
                    break;
                case "text" when value.Length is > 0 and <= 3:
                    text = value;
                    break;
            }
        }

        return (shape, colour, text);
    }

    /// <summary>"bronze_sword" → "BS", "poison" → "PO", "heal3" → "H3".</summary>
    public static string Initials(string id)
    {
        // Dropping empty entries guarantees that each word has a first character to index; an id
        // of underscores alone yields "?".
        var words = id.Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
        {
            return "?";
        }

        if (words.Length == 1)
        {
            var w = words[0];
            // The length test keeps a one-character id such as "7" from being doubled to "77".
            var digit = w.Length > 1 && char.IsAsciiDigit(w[^1]) ? w[^1].ToString() : string.Empty;
            var letters = digit.Length > 0 ? w[..1] + digit : w[..Math.Min(2, w.Length)];
            return letters.ToUpper(CultureInfo.InvariantCulture);
        }

        // Only the first and last words count: "old_iron_key" gives "OK".
        return string.Concat(char.ToUpperInvariant(words[0][0]), char.ToUpperInvariant(words[^1][0]));
    }

    /// <summary>A steady, fairly saturated colour for an id (FNV-1a hash to a hue).</summary>
    public static Color ColourOf(string id)
    {
        // The hash is computed here because string.GetHashCode can differ between runs of .NET,
        // which would change an icon's colour.
        var h = 2166136261u;
        foreach (var c in id)
        {
            h = (h ^ c) * 16777619u;
        }

        // The hue lies from 0 up to but not including 6; its whole part picks the sector and x is
        // the channel that ramps within it. A remainder of 90 gives hue 1.5 and x 0.5, so sector 1
        // yields (0.5, 1, 0), which scales to (0.525, 0.8, 0.25).
        var hue = (h % 360) / 60f;
        var x = 1f - MathF.Abs((hue % 2f) - 1f);
        var (r, g, b) = (int)hue switch
        {
            0 => (1f, x, 0f),
            1 => (x, 1f, 0f),
            2 => (0f, 1f, x),
            3 => (0f, x, 1f),
            4 => (x, 0f, 1f),
            _ => (1f, 0f, x),
        };
        const float Low = 0.25f;
        const float Span = 0.55f;
        return new Color(Low + (r * Span), Low + (g * Span), Low + (b * Span));
    }

    /// <summary>
    /// Returns a value that is negative inside the shape, zero on its outline and positive outside;
    /// Render's edge smoothing and rim both rely on that sign.
    /// </summary>
    private static float Distance(Res_IconShape shape, float x, float y)
    {
        const float R = 0.9f;
        switch (shape)
        {
            case Res_IconShape.Square:
                // The box is shrunk by the corner radius 0.18 and the distance then reduced by the
                // same amount, which rounds the corners while the sides stay at 0.9.
                var qx = MathF.Abs(x) - (R - 0.18f);
                var qy = MathF.Abs(y) - (R - 0.18f);
                return new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - 0.18f;
            case Res_IconShape.Diamond:
                // The factor is 1/√2, turning the sum of the two axes into the distance at right
                // angles to the slanted side.
                return ((MathF.Abs(x) + MathF.Abs(y)) - R) * 0.7071f;
            case Res_IconShape.Hexagon:
                var ax = MathF.Abs(x);
                var ay = MathF.Abs(y);
                // Only two edge directions need testing because the absolute values mirror them.
                // The flat edges lie at top and bottom, the points at left and right.
                return MathF.Max((ax * 0.866f) + (ay * 0.5f), ay) - (R * 0.95f);
            case Res_IconShape.Shield:
                // A square top (image rows run down) and a point at the bottom.
                if (y < 0.1f)
                {
                    return MathF.Max(MathF.Abs(x) - (R * 0.85f), MathF.Abs(y + 0.4f) - 0.5f - (R * 0.0f));
                }

                // The slanted sides meet at x = 0 and y of about 0.79, where (y - 0.1) * 1.05
                // reaches 0.72.
                return ((MathF.Abs(x) * 0.9f) + ((y - 0.1f) * 1.05f)) - (R * 0.8f);
            default:
                return new Vector2(x, y).Length() - R;
        }
    }

    private static void DrawText(Color32[] pixels, string text)
    {
        var face = FontFace.Default;
        var size = text.Length >= 3 ? 22f : 28f;
        var width = face.MeasureWidth(text, size);
        var penX = (Size - width) * 0.5f;
        var baseline = (Size * 0.5f) + (face.Ascent(size) * 0.36f);
        for (var i = 0; i < text.Length; i++)
        {
            // The index is passed by reference so that a character stored as two chars can be
            // consumed as one code point.
            var cp = FontFace.CodepointAt(text, ref i);
            var glyph = face.Rasterize(cp, size);
            // The pen keeps its fraction and only the drawn position is rounded, so rounding
            // errors do not add up along the text.
            var left = (int)MathF.Round(penX) + glyph.OffsetX;
            var top = (int)MathF.Round(baseline) + glyph.OffsetY;
            // The shadow, one pixel right and down, goes first so that the white glyph covers it.
            Blend(pixels, glyph, left + 1, top + 1, new Color(0, 0, 0, 0.55f));
            Blend(pixels, glyph, left, top, Color.White);
            penX += face.Advance(cp, size);
        }
    }

    private static void Blend(Color32[] pixels, GlyphBitmap glyph, int left, int top, Color colour)
    {
        for (var gy = 0; gy < glyph.Height; gy++)
        {
            var y = top + gy;
            // Glyph pixels beyond the icon are dropped; without the x check, one would land in a
            // neighbouring row.
            if (y < 0 || y >= Size)
            {
                continue;
            }

            for (var gx = 0; gx < glyph.Width; gx++)
            {
                var x = left + gx;
                if (x < 0 || x >= Size)
                {
                    continue;
                }

                var a = glyph.Coverage[(gy * glyph.Width) + gx] / 255f * colour.A;
                if (a <= 0f)
                {
                    continue;
                }

                var under = pixels[(y * Size) + x].ToColor();
                var mixed = Color.Lerp(under, colour.WithAlpha(1f), a);
                // Keeping the larger alpha means text never makes the shape more transparent: a
                // shadow of 0.55 over an opaque pixel leaves it opaque.
                pixels[(y * Size) + x] = mixed.WithAlpha(MathF.Max(under.A, a)).ToColor32();
            }
        }
    }

    private static Color LowPolyShade(Color c, float amount) => LowPolyBuilder.Shade(c, amount);
}
