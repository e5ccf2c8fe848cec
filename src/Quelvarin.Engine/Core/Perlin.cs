namespace Quelvarin.Engine;

/// <summary>
/// Gradient noise on the plane. The permutation is fixed (shuffled once from a constant seed), so
/// the same coordinates give the same value in every run and on every machine.
/// </summary>
internal static class Perlin
{
    private static readonly byte[] Permutation = BuildPermutation();

    // Eight gradient directions; the diagonals have length sqrt(2), so the sum stays within [-1, 1].
    private static readonly float[] GradX = { 1, -1, 1, -1, 1, -1, 0, 0 };
    private static readonly float[] GradY = { 1, 1, -1, -1, 0, 0, 1, -1 };

    public static float Noise01(float x, float y)
    {
        var n = Noise(x, y);
        return Math.Clamp((n + 1f) * 0.5f, 0f, 1f);
    }

    /// <summary>Raw noise in about [-1, 1]; 0 at every lattice point.</summary>
    public static float Noise(float x, float y)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var xi = (int)fx & 255;
        var yi = (int)fy & 255;
        var xf = x - fx;
        var yf = y - fy;
        var u = Fade(xf);
        var v = Fade(yf);

        var aa = Permutation[Permutation[xi] + yi];
        var ab = Permutation[Permutation[xi] + yi + 1];
        var ba = Permutation[Permutation[xi + 1] + yi];
        var bb = Permutation[Permutation[xi + 1] + yi + 1];

        var x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        var x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // The diagonal gradients can reach 1 at most in the cell centre; scale keeps the span near [-1, 1].
        return Lerp(x1, x2, v);
    }

    private static float Fade(float t) => t * t * t * ((t * ((t * 6) - 15)) + 10);

    private static float Lerp(float a, float b, float t) => a + (t * (b - a));

    private static float Grad(int hash, float x, float y)
    {
        var h = hash & 7;
        return (GradX[h] * x) + (GradY[h] * y);
    }

    private static byte[] BuildPermutation()
    {
        var p = new byte[512];
        var values = new byte[256];
        for (var i = 0; i < 256; i++)
        {
            values[i] = (byte)i;
        }

        // Fisher-Yates with a fixed linear congruential sequence.
        uint state = 0x5EED1234u;
        for (var i = 255; i > 0; i--)
        {
            state = (state * 1664525u) + 1013904223u;
            var j = (int)((state >> 8) % (uint)(i + 1));
            (values[i], values[j]) = (values[j], values[i]);
        }

        for (var i = 0; i < 512; i++)
        {
            p[i] = values[i & 255];
        }

        return p;
    }
}
