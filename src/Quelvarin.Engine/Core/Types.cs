/*
 * Defines small immutable values for colours, rectangles and boxes, and a shared table of layer
 * names. Operations on the values return new ones and leave their operands alone. Colours are
 * computed in floats and may leave the 0 to 1 range until ToColor32 rounds and clamps them to
 * bytes. Layers turns names into indices, and indices into the bits of an int mask.
 */
using System.Globalization;

namespace Quelvarin.Engine;

/// <summary>A colour with float channels in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    /// <summary>
    /// The fractions are 235/255 and 4/255, so ToColor32 gives exactly 255, 235, 4.
    /// </summary>
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f);
    public static readonly Color Cyan = new(0, 1, 1);
    public static readonly Color Magenta = new(1, 0, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Holding t to 0 to 1 keeps the blend from overshooting either end.
        t = Mathf.Clamp01(t);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled too: White * 0.5f is also half transparent. Nothing is clamped, so White *
    /// 2f holds channels of 2.
    /// </summary>
    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);

    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the "#" optional).</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        color = default;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length is not (3 or 4 or 6 or 8))
        {
            return false;
        }

        // Checked up front so that the conversions below cannot throw and bad text is reported as
        // false.
        foreach (var ch in s)
        {
            if (!char.IsAsciiHexDigit(ch))
            {
                return false;
            }
        }

        // Times 17 repeats the digit: "8" becomes 0x88, or 136, and "F" becomes 255.
        byte Nibble(int i) => (byte)(Convert.ToInt32(s.Substring(i, 1), 16) * 17);
        byte Pair(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // "#F80" gives 255, 136, 0. Forms without alpha take the opaque default of FromBytes.
        color = s.Length switch
        {
            3 => FromBytes(Nibble(0), Nibble(1), Nibble(2)),
            4 => FromBytes(Nibble(0), Nibble(1), Nibble(2), Nibble(3)),
            6 => FromBytes(Pair(0), Pair(2), Pair(4)),
            _ => FromBytes(Pair(0), Pair(2), Pair(4), Pair(6)),
        };
        return true;
    }

    /// <summary>
    /// Clamped after rounding, so 1.2 gives 306 and then 255, and negatives give 0. A channel of
    /// 0.5 becomes 128.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}

/// <summary>
/// Bytes survive a trip through ToColor and back unchanged, since both directions use 255 as full
/// scale.
/// </summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public Color ToColor() => Color.FromBytes(R, G, B, A);
}

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;

    public float YMin => Y;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// The minimum edges are inside and the maximum edges outside, so a point on the border of two
    /// adjoining rectangles belongs to just one. A zero or negative size contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>
    /// Strict comparisons: spans 0 to 10 and 10 to 20 only touch and do not overlap.
    /// </summary>
    public bool Overlaps(Rect other) => other.XMax > X && other.X < XMax && other.YMax > Y && other.Y < YMax;

    /// <summary>
    /// The corners are not sorted, so a maximum below the minimum gives a negative size.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
}

/// <summary>An axis-aligned box by centre and extents.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    /// <summary>
    /// Extents are half sizes, measured from the centre to each face.
    /// </summary>
    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>
    /// Both faces count as inside, unlike the maximum edges in Rect.Contains.
    /// </summary>
    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Moves the centre as well as the extents: 2 to 6 with a point at 10 becomes 2 to 10, centre
    /// 6, extent 4.
    /// </summary>
    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>
    /// A point inside the box comes back unchanged.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);
}

/// <summary>The 32 named layers of scene objects and masks built from their names.</summary>
public static class Layers
{
    /// <summary>
    /// One slot for each bit of an int mask; null marks a layer without a name.
    /// </summary>
    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Names a layer (the game defines its own at start-up; the table is shared by every host).</summary>
    public static void Define(int layer, string name)
    {
        // Writers take turns because hosts share the table. An index outside 0 to 31 throws.
        lock (Names)
        {
            Names[layer] = name;
        }
    }

    /// <summary>
    /// Case matters, the lowest matching index wins, and -1 means unknown.
    /// </summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? string.Empty : string.Empty;

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = NameToLayer(n);
            // Needed because C# uses only the low five bits of a shift count, so -1 would set bit
            // 31. "Default" and "UI" give 1 | 32 = 33.
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>
    /// In two's complement -1 has all 32 bits set.
    /// </summary>
    public const int Everything = -1;
}
