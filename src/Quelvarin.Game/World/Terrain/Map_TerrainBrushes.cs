using Quelvarin.Engine;

namespace Quelvarin.Game.World.Terrain;

/// <summary>The brushes the terrain generator stamps, drawn procedurally (no image files).</summary>
public static class Map_TerrainBrushes
{
    /// <summary>Height a full stamp adds at its centre (of the height image's 0 … 1).</summary>
    public const float HeightPeak = 0.28f;

    /// <summary>A round hill: a raised cosine from <see cref="HeightPeak"/> at the centre to 0 at the rim, in all four channels.</summary>
    public static TerrainImage Height(int size, float peak = HeightPeak)
    {
        var image = new TerrainImage(size, size);
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var r = MathF.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c))) / (size * 0.5f);
                var v = r >= 1f ? 0f : peak * 0.5f * (MathF.Cos(MathF.PI * r) + 1f);
                image[x, y] = new Vector4(v, v, v, v);
            }
        }

        return image;
    }

    /// <summary>A blotch with a ragged outline: the red channel is the blend weight, 1 inside and fading out at the rim.</summary>
    public static TerrainImage Floor(int size)
    {
        var image = new TerrainImage(size, size);
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x - c) / (size * 0.5f);
                var dy = (y - c) / (size * 0.5f);
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var angle = MathF.Atan2(dy, dx);
                var edge = 0.7f + (0.3f * Mathf.PerlinNoise(3f + (MathF.Cos(angle) * 1.7f), 7f + (MathF.Sin(angle) * 1.7f)));
                var w = 1f - Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(edge * 0.55f, edge, r));
                image[x, y] = new Vector4(w, w, w, 1f);
            }
        }

        return image;
    }

    /// <summary>
    /// The ground's fine grain at a world point, about 0.5 (0.5 leaves a colour as it is under the
    /// multiply-by-two detail blend): two octaves of noise and a speckle per quarter unit.
    /// </summary>
    public static float DetailGrain(float x, float z)
    {
        var coarse = Mathf.PerlinNoise(x * 0.9f, z * 0.9f) - 0.5f;
        var fine = Mathf.PerlinNoise((x * 3.7f) + 17.3f, (z * 3.7f) + 5.1f) - 0.5f;
        var cell = ((uint)(int)MathF.Floor(x * 4f) * 73856093u) ^ ((uint)(int)MathF.Floor(z * 4f) * 19349663u);
        cell ^= cell >> 13;
        cell *= 0x5bd1e995u;
        var speckle = (((cell >> 8) & 0xFF) / 255f) - 0.5f;
        return 0.5f + (coarse * 0.07f) + (fine * 0.06f) + (speckle * 0.035f);
    }
}
