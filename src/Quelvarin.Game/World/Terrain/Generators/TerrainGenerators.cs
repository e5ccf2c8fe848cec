using Quelvarin.Engine;

namespace Quelvarin.Game.World.Terrain.Generators;

/// <summary>A curve from 0 … 1 to a weight or a height, linear between its keys (clamped at both ends).</summary>
public sealed class TerrainCurve
{
    private readonly (float T, float V)[] keys;

    public TerrainCurve(params (float T, float V)[] keys)
    {
        this.keys = keys.Length == 0 ? [(0f, 0f), (1f, 1f)] : keys.OrderBy(k => k.T).ToArray();
    }

    public static TerrainCurve Linear { get; } = new((0f, 0f), (1f, 1f));

    public float Evaluate(float t)
    {
        if (t <= keys[0].T)
        {
            return keys[0].V;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].T)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                return t1 <= t0 ? v1 : v0 + ((v1 - v0) * (t - t0) / (t1 - t0));
            }
        }

        return keys[^1].V;
    }
}

/// <summary>A two-dimensional map of floats.</summary>
public interface IMap
{
    float[,] Generate();
}

/// <summary>A tool that fills the active terrain, and empties what it filled.</summary>
public interface IGenerator
{
    void Generate();

    void Clear();
}

/// <summary>One ground layer: its picture (a colour here), tile size, and whether its weight follows the height (0) or the slope (1).</summary>
public sealed class _Texture
{
    public Color Texture = Color.White;
    public Color Color = Color.White;
    public Vector2 Tilesize = new(8, 8);
    public int Type;
    public TerrainCurve HeightCurve = TerrainCurve.Linear;
    public TerrainCurve AngleCurve = TerrainCurve.Linear;
}

/// <summary>
/// The terrain the tools act on: a height map of (resolution) × (resolution) samples from 0 to 1 over
/// a size in world units (x, height, z), ground-layer weights on an alpha map, grass densities on
/// detail layers and trees. It stands in for an authoring tool's terrain object.
/// </summary>
public sealed class TerrainData
{
    public int heightmapResolution = 33;
    public int alphamapResolution = 32;
    public int detailResolution = 32;
    public int detailResolutionPerPatch = 8;
    public Vector3 size = new(32, 10, 32);
    public float[,] heights = new float[33, 33];
    public List<_Texture> splatLayers = new();
    public float[,,] alphamaps = new float[32, 32, 0];
    public List<int[,]> detailLayers = new();
    public List<string> treePrototypes = new();
    public List<(Vector3 Position, int Kind, float HeightScale, float WidthScale)> trees = new();

    /// <summary>The heights are [row y, column x] as the authoring tool keeps them.</summary>
    public void SetHeights(int x0, int y0, float[,] values)
    {
        for (var y = 0; y < values.GetLength(0); y++)
        {
            for (var x = 0; x < values.GetLength(1); x++)
            {
                if (y0 + y < heightmapResolution && x0 + x < heightmapResolution)
                {
                    heights[y0 + y, x0 + x] = values[y, x];
                }
            }
        }
    }

    public void SetResolution(int resolution)
    {
        heightmapResolution = resolution;
        heights = new float[resolution, resolution];
    }

    /// <summary>The world height at a sample (column x, row y).</summary>
    public float GetHeight(int x, int y) => heights[Math.Clamp(y, 0, heightmapResolution - 1), Math.Clamp(x, 0, heightmapResolution - 1)] * size.Y;

    /// <summary>The slope in degrees at a normalised position (0 … 1 on both axes), from the neighbouring samples.</summary>
    public float GetSteepness(float nx, float ny)
    {
        var n = heightmapResolution - 1;
        var x = Math.Clamp((int)MathF.Round(nx * n), 0, n);
        var y = Math.Clamp((int)MathF.Round(ny * n), 0, n);
        var cell = size.X / Math.Max(1, n);
        var dx = (GetHeight(x + 1, y) - GetHeight(x - 1, y)) / (2f * cell);
        var dz = (GetHeight(x, y + 1) - GetHeight(x, y - 1)) / (2f * cell);
        return MathF.Atan(MathF.Sqrt((dx * dx) + (dz * dz))) * Mathf.Rad2Deg;
    }
}

/// <summary>Octaves of Perlin noise on a square map, with the largest and smallest value.</summary>
public sealed class PerlinMap : IMap
{
    public int Size { get; set; } = 64;
    public int Octaves { get; set; } = 4;
    public float Scale { get; set; } = 50f;
    public float Offset { get; set; }
    public float Persistance { get; set; } = 0.5f;
    public float Lacunarity { get; set; } = 2f;

    public float[,] Generate() => GenerateNoise(out _, out _);

    public float[,] Generate(out float largest, out float smallest) => GenerateNoise(out largest, out smallest);

    private float[,] GenerateNoise(out float largest, out float smallest)
    {
        if (Scale <= 0f)
        {
            Scale = 0.0001f;
        }

        var n = Size;
        var map = new float[n, n];
        largest = -float.MaxValue;
        smallest = float.MaxValue;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                float amplitude = 1f, frequency = 1f, sum = 0f;
                for (var o = 0; o < Octaves; o++)
                {
                    var sx = frequency * ((x - (n * 0.5f) + Offset) / Scale);
                    var sy = frequency * ((y - (n * 0.5f) + Offset) / Scale);
                    sum += amplitude * ((2f * Mathf.PerlinNoise(sx, sy)) - 1f);
                    amplitude *= Persistance;
                    frequency *= Lacunarity;
                }

                map[x, y] = sum;
                if (sum > largest)
                {
                    largest = sum;
                }
                else if (sum < smallest)
                {
                    smallest = sum;
                }
            }
        }

        return map;
    }
}

/// <summary>A square map that rises from 0 in the middle towards 1 at the edges (the sea around an island).</summary>
public sealed class FalloffMap : IMap
{
    public float FalloffDirection { get; set; } = 3f;
    public float FalloffRange { get; set; } = 3f;
    public int Size { get; set; } = 64;

    public float[,] Generate()
    {
        var map = new float[Size, Size];
        for (var i = 0; i < Size; i++)
        {
            for (var j = 0; j < Size; j++)
            {
                var v = MathF.Max(MathF.Abs((i / (float)Size * 2f) - 1f), MathF.Abs((j / (float)Size * 2f) - 1f));
                map[i, j] = Evaluate(v);
            }
        }

        return map;
    }

    public float Evaluate(float value)
    {
        var a = FalloffDirection;
        var b = FalloffRange;
        var p = MathF.Pow(value, a);
        return p / (p + MathF.Pow(b - (b * value), a));
    }
}

/// <summary>Writes noise heights (optionally lowered towards the edges by a falloff map) through a curve onto the terrain.</summary>
public sealed class HeightsGenerator : IGenerator
{
    public TerrainData Terrain = new();
    public int Width = 256;
    public int Height = 256;
    public int Depth = 10;
    public int Octaves = 4;
    public float Scale = 50f;
    public float Lacunarity = 2f;
    public float Persistance = 0.5f;
    public TerrainCurve HeightCurve = TerrainCurve.Linear;
    public float Offset = 100f;
    public float FalloffDirection = 3f;
    public float FalloffRange = 3f;
    public bool UseFalloffMap;
    public bool Randomize;
    public bool AutoUpdate;

    /// <summary>Keeps the values usable after an edit.</summary>
    public void OnValidate()
    {
        Width = Math.Max(1, Width);
        Height = Math.Max(1, Height);
        Lacunarity = MathF.Max(1f, Lacunarity);
        Octaves = Math.Max(0, Octaves);
        if (Scale <= 0f)
        {
            Scale = 0.0001f;
        }
    }

    public void Generate()
    {
        if (Randomize)
        {
            Offset = GlobalRandom.Range(0f, 9999f);
        }

        Terrain.SetResolution(Width + 1);
        Terrain.alphamapResolution = Width;
        Terrain.detailResolution = Width;
        Terrain.detailResolutionPerPatch = 8;
        Terrain.size = new Vector3(Width, Depth, Height);
        var falloff = UseFalloffMap ? new FalloffMap { FalloffDirection = FalloffDirection, FalloffRange = FalloffRange, Size = Width }.Generate() : null;
        Terrain.SetHeights(0, 0, Heights(falloff));
    }

    private float[,] Heights(float[,]? falloff)
    {
        var noise = new PerlinMap { Size = Width, Octaves = Octaves, Scale = Scale, Offset = Offset, Persistance = Persistance, Lacunarity = Lacunarity }.Generate(out var max, out var min);
        var heights = new float[Height, Width];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var t = min == max ? 0f : Math.Clamp((noise[x, y] - min) / (max - min), 0f, 1f);
                if (falloff != null)
                {
                    t -= falloff[x, y];
                }

                heights[y, x] = t >= 0f ? HeightCurve.Evaluate(t) : 0f;
            }
        }

        return heights;
    }

    public void Clear() => Terrain.SetHeights(0, 0, new float[Height, Width]);
}

/// <summary>Paints the terrain's ground layers: each layer's weight from its height or slope curve, later layers over earlier ones.</summary>
public sealed class TexturesGenerator : IGenerator
{
    public TerrainData Terrain = new();
    public List<_Texture> textures = new();

    public void Generate()
    {
        if (textures == null)
        {
            throw new InvalidOperationException("Textures list not setted");
        }

        Terrain.splatLayers = new List<_Texture>(textures);
        if (Terrain.alphamapResolution != (int)Terrain.size.X)
        {
            Log.Error("terrainData.alphamapResolution must fit terrain size");
        }

        var res = Terrain.alphamapResolution;
        var maps = new float[res, res, textures.Count];
        for (var y = 0; y < res; y++)
        {
            for (var x = 0; x < res; x++)
            {
                var h = Terrain.GetHeight(x, y);
                var s = Terrain.GetSteepness(x / (float)Terrain.heightmapResolution, y / (float)Terrain.heightmapResolution);
                for (var k = 0; k < textures.Count; k++)
                {
                    var layer = textures[k];
                    float w;
                    if (layer.Type == 0)
                    {
                        w = layer.HeightCurve.Evaluate(h / Terrain.size.Y);
                    }
                    else if (layer.Type == 1)
                    {
                        w = layer.AngleCurve.Evaluate(s / 90f);
                    }
                    else
                    {
                        continue;
                    }

                    maps[x, y, k] = w;
                    for (var before = 0; before < k; before++)
                    {
                        maps[x, y, before] *= 1f - w;
                    }

                    maps[x, y, k] = MathF.Min(maps[x, y, k], 1f);
                }
            }
        }

        Terrain.alphamaps = maps;
    }

    public void Clear()
    {
        textures.Clear();
        Generate();
    }

    /// <summary>The ground's colour at every alpha-map cell: the layers' colours by their weights (row y from the top of the picture).</summary>
    public static Color32[] Blend(TerrainData terrain)
    {
        var res = terrain.alphamapResolution;
        var pixels = new Color32[res * res];
        for (var y = 0; y < res; y++)
        {
            for (var x = 0; x < res; x++)
            {
                var c = Vector4.Zero;
                for (var k = 0; k < terrain.splatLayers.Count; k++)
                {
                    var t = terrain.splatLayers[k].Texture;
                    c += new Vector4(t.R, t.G, t.B, 1f) * terrain.alphamaps[x, y, k];
                }

                var w = MathF.Max(c.W, 1e-6f);
                pixels[(y * res) + x] = new Color(c.X / w, c.Y / w, c.Z / w).ToColor32();
            }
        }

        return pixels;
    }
}

/// <summary>What the grass and tree generators share: their noise, the heights and slope they allow, and the random offset.</summary>
public abstract class NoisePlacer
{
    public TerrainData Terrain = new();
    public int Octaves = 4;
    public float Scale = 40f;
    public float Lacunarity = 2f;
    public float Persistance = 0.5f;
    public float Offset = 100f;
    public float MinLevel;
    public float MaxLevel = 100f;
    public float MaxSteepness = 70f;
    public float IslandsSize;
    public bool Randomize;
    public bool AutoUpdate;

    /// <summary>The noise map of a side (after a random offset when <see cref="Randomize"/> is set).</summary>
    protected float[,] Noise(int size)
    {
        if (Randomize)
        {
            Offset = GlobalRandom.Range(0f, 9999f);
        }

        return new PerlinMap { Size = size, Octaves = Octaves, Scale = Scale, Offset = Offset, Persistance = Persistance, Lacunarity = Lacunarity }.Generate();
    }

    /// <summary>Whether a cell may carry something: low noise, a gentle slope and a height inside the levels.</summary>
    protected bool Allows(float noise, float slope, float height) => noise < IslandsSize && slope < MaxSteepness && MinLevel < height && height < MaxLevel;
}

/// <summary>Grass where the noise, height and slope allow, at one density, on one detail layer per grass picture.</summary>
public sealed class GrassGenerator : NoisePlacer, IGenerator
{
    public int Density = 10;
    public List<string> GrassTextures = new();

    public void Generate()
    {
        Terrain.detailLayers.Clear();
        var noise = Noise(Terrain.detailResolution);
        var res = Terrain.alphamapResolution;
        foreach (var _ in GrassTextures)
        {
            var layer = new int[res, res];
            for (var i = 0; i < res; i++)
            {
                for (var j = 0; j < res; j++)
                {
                    var h = Terrain.GetHeight(i, j);
                    var s = Terrain.GetSteepness((i + GlobalRandom.Range(-1f, 1f)) / res, (j + GlobalRandom.Range(-1f, 1f)) / res);
                    var ni = Math.Min(i, noise.GetLength(0) - 1);
                    var nj = Math.Min(j, noise.GetLength(1) - 1);
                    layer[i, j] = Allows(noise[ni, nj], s, h) ? Density : 0;
                }
            }

            Terrain.detailLayers.Add(layer);
        }
    }

    public void Clear() => Terrain.detailLayers.Clear();
}

/// <summary>Trees where the noise, height and slope allow, each cell with the chance of <see cref="Density"/>.</summary>
public sealed class TreeGenerator : NoisePlacer, IGenerator
{
    public float Density = 0.5f;
    public List<string> TreePrototypes = new();

    public void Generate()
    {
        Terrain.treePrototypes = new List<string>(TreePrototypes);
        Terrain.trees.Clear();
        var res = Terrain.alphamapResolution;
        var noise = Noise(res);
        for (var i = 0; i < res; i++)
        {
            for (var j = 0; j < res; j++)
            {
                var h = Terrain.GetHeight(i, j);
                var x = (i + GlobalRandom.Range(-1f, 1f)) / res;
                var z = (j + GlobalRandom.Range(-1f, 1f)) / res;
                var s = Terrain.GetSteepness(x, z);
                if (Density > GlobalRandom.Value && Allows(noise[i, j], s, h) && TreePrototypes.Count > 0)
                {
                    var heightScale = 1f + GlobalRandom.Range(-0.25f, 0.5f);
                    var widthScale = 1f + GlobalRandom.Range(-0.5f, 0.25f);
                    Terrain.trees.Add((new Vector3(x, h / Terrain.size.Y, z), GlobalRandom.Range(0, TreePrototypes.Count), heightScale, widthScale));
                }
            }
        }

        Log.Info($"{Terrain.trees.Count} trees were created");
    }

    public void Clear() => Terrain.treePrototypes.Clear();
}

/// <summary>A guarded one-shot regeneration: only with all nine confirmations set does it rebuild the terrain's heights, and clears them.</summary>
public sealed class TerrainGenerator
{
    public TerrainData Terrain = new();
    public int side = 256;
    public float depth = 20f;
    public float scale = 20f;
    public float offset;
    public bool regenerate;
    public bool sureVerySure;
    public bool IKnowThatRegenerating;
    public bool TheMapWillOverwrite;
    public bool TheTerrainDataFileAnd;
    public bool ThatNotOnlyThisMapBut;
    public bool AnyOtherMapsThatUse;
    public bool TheSameTerrainFileWill;
    public bool BeModifiedAndRegenerated;
    public string confirmationText = string.Empty;

    /// <summary>Where the terrain object stands after a regeneration.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>The per-frame check; true when it regenerated.</summary>
    public bool Update()
    {
        if (!(regenerate && sureVerySure && IKnowThatRegenerating && TheMapWillOverwrite && TheTerrainDataFileAnd && ThatNotOnlyThisMapBut
              && AnyOtherMapsThatUse && TheSameTerrainFileWill && BeModifiedAndRegenerated))
        {
            return false;
        }

        regenerate = sureVerySure = IKnowThatRegenerating = TheMapWillOverwrite = TheTerrainDataFileAnd = false;
        ThatNotOnlyThisMapBut = AnyOtherMapsThatUse = TheSameTerrainFileWill = BeModifiedAndRegenerated = false;
        confirmationText = string.Empty;
        Terrain.SetResolution(side + 1);
        Terrain.size = new Vector3(side, depth, side);
        var heights = new float[side, side];
        for (var i = 0; i < side; i++)
        {
            for (var j = 0; j < side; j++)
            {
                heights[i, j] = 0.5f + (0.05f * Mathf.PerlinNoise(offset + (i / (float)side * scale), offset + (j / (float)side * scale)));
            }
        }

        Terrain.SetHeights(0, 0, heights);
        Position = new Vector3(-(side / 2), -depth * 0.5f, -(side / 2));
        return true;
    }

    public float CalculateHeight(int x, int y) => Mathf.PerlinNoise(offset + (scale * (x / (float)side)), offset + (scale * (y / (float)side)));
}

/// <summary>A square grid of small connected terrain pieces cut from one global noise map, so neighbours share their edges.</summary>
public sealed class Y4_TerrainCreator
{
    public bool RequestNewMap;
    public int TerrainCountSize = 2;
    public int TerrainHeight = 16;
    public float[,] heights = new float[0, 0];
    public int HeightmapResolution = 33;

    /// <summary>The pieces of the last build: grid place, world position and data; each knows its neighbours.</summary>
    public List<(int X, int Z, Vector3 Position, TerrainData Data)> Pieces { get; } = new();

    public (int X, int Z)? Neighbour(int x, int z, int dx, int dz)
    {
        var (nx, nz) = (x + dx, z + dz);
        return nx >= 0 && nz >= 0 && nx < TerrainCountSize && nz < TerrainCountSize ? (nx, nz) : null;
    }

    public bool Update()
    {
        if (!RequestNewMap)
        {
            return false;
        }

        RequestNewMap = false;
        Pieces.Clear();
        for (var x = 0; x < TerrainCountSize; x++)
        {
            for (var z = 0; z < TerrainCountSize; z++)
            {
                var data = new TerrainData { size = new Vector3(16, TerrainHeight, 16), detailResolution = 128, detailResolutionPerPatch = 16, alphamapResolution = 32 };
                data.SetResolution(33);
                HeightmapResolution = 33;
                GenerateHeightmap();
                FlattenTerrain(data, x, z);
                Pieces.Add((x, z, new Vector3(16 * x, 0, 16 * z), data));
            }
        }

        return true;
    }

    public void GenerateHeightmap()
    {
        var n = HeightmapResolution * TerrainCountSize;
        heights = new float[n, n];
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                heights[i, j] = Math.Clamp(Mathf.PerlinNoise(i * 0.03f, j * 0.03f), 0f, 1f);
            }
        }

        Log.Info($"Generating global heightmap: {n}x{n}");
    }

    public void FlattenTerrain(TerrainData terrain, int terrain_grid_x, int terrain_grid_y)
    {
        var r = terrain.heightmapResolution;
        Log.Info($"Setting heights to terrain: {r}x{r}");
        var piece = new float[r, r];
        for (var i = 0; i < r; i++)
        {
            for (var j = 0; j < r; j++)
            {
                piece[j, i] = ((heights[(terrain_grid_y * (r - 1)) + j, (terrain_grid_x * (r - 1)) + i] * 1.5f) + 4f) * 0.0625f;
            }
        }

        terrain.SetHeights(0, 0, piece);
    }
}
