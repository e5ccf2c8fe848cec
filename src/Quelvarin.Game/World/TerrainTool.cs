using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.World.Terrain.Generators;
namespace Quelvarin.Game.World;

/// <summary>
/// The terrain tools as a command: for one map, the heights generator (noise octaves, sunk towards the
/// edges by a falloff map, through a height curve) and the textures generator (sand low, the map's
/// grass above, rock on steep slopes) fill a terrain of the map's ground size; the grass and tree
/// generators run over it too and are counted. The heights and the blended ground colours are written
/// as "maps/terrain/&lt;map&gt;.heights.png" and ".ground.png" under a content folder, for the map's
/// "terrain" line to lay over its generated ground.
/// </summary>
public static class TerrainTool
{
    public sealed record Result(string HeightsFile, string GroundFile, int Side, float HighestHeight, int GrassCells, int Trees);

    /// <summary>The generators set for a map's ground (its seed is the noise offset, so a map always gets the same terrain).</summary>
    public static (HeightsGenerator Heights, TexturesGenerator Textures, GrassGenerator Grass, TreeGenerator Trees) For(Map_MapFile map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var g = map.Ground;
        var terrain = new TerrainData();
        var heights = new HeightsGenerator
        {
            Terrain = terrain,
            Width = g.Side,
            Height = g.Side,
            Depth = Math.Max(1, (int)MathF.Round(g.HeightScale * g.HeightMultiplier)),
            Octaves = 4,
            Scale = g.Side * 0.4f,
            Offset = g.Seed % 997,
            UseFalloffMap = true,
            FalloffDirection = 3f,
            FalloffRange = 2.4f,
            HeightCurve = new TerrainCurve((0f, 0f), (0.12f, 0.04f), (0.55f, 0.45f), (1f, 1f)),
        };
        heights.OnValidate();
        var textures = new TexturesGenerator
        {
            Terrain = terrain,
            textures =
            [
                new _Texture { Texture = new Color(0.85f, 0.78f, 0.6f), Type = 0, HeightCurve = new TerrainCurve((0f, 1f), (1f, 1f)) },
                new _Texture { Texture = g.Front, Type = 0, HeightCurve = new TerrainCurve((0f, 0f), (0.08f, 0f), (0.2f, 1f), (1f, 1f)) },
                new _Texture { Texture = g.Back, Type = 0, HeightCurve = new TerrainCurve((0f, 0f), (0.5f, 0f), (0.8f, 0.6f), (1f, 0.6f)) },
                new _Texture { Texture = new Color(0.54f, 0.52f, 0.47f), Type = 1, AngleCurve = new TerrainCurve((0f, 0f), (0.2f, 0f), (0.4f, 1f), (1f, 1f)) },
            ],
        };
        var grass = new GrassGenerator { Terrain = terrain, GrassTextures = ["grass"], IslandsSize = 0.2f, MinLevel = 0.2f, MaxSteepness = 30f, Offset = g.Seed % 991 };
        var trees = new TreeGenerator { Terrain = terrain, TreePrototypes = ["tree"], IslandsSize = 0f, Density = 0.1f, MinLevel = 0.5f, MaxSteepness = 25f, Offset = g.Seed % 983 };
        return (heights, textures, grass, trees);
    }

    /// <summary>Runs the tools for the map and writes its two pictures under <paramref name="contentRoot"/>.</summary>
    public static Result Run(Map_MapFile map, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(map);
        var (heights, textures, grass, trees) = For(map);
        heights.Generate();
        textures.Generate();
        var state = GlobalRandom.State;
        GlobalRandom.InitState(map.Ground.Seed);
        grass.Generate();
        trees.Generate();
        GlobalRandom.State = state;

        var terrain = heights.Terrain;
        var n = map.Ground.Side;
        var grey = new Color32[n * n];
        var highest = 0f;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var v = Math.Clamp(terrain.heights[y, x], 0f, 1f);
                highest = MathF.Max(highest, v);
                var b = (byte)MathF.Round(v * 255f);
                grey[(y * n) + x] = new Color32(b, b, b, 255);
            }
        }

        var folder = Path.Combine(contentRoot, "maps", "terrain");
        Directory.CreateDirectory(folder);
        var heightsFile = Path.Combine(folder, map.Id + ".heights.png");
        var groundFile = Path.Combine(folder, map.Id + ".ground.png");
        File.WriteAllBytes(heightsFile, PngCodec.Encode(n, n, grey));
        File.WriteAllBytes(groundFile, PngCodec.Encode(n, n, TexturesGenerator.Blend(terrain)));
        var grassCells = terrain.detailLayers.Sum(l => l.Cast<int>().Count(d => d > 0));
        return new Result(heightsFile, groundFile, n, highest * terrain.size.Y, grassCells, terrain.trees.Count);
    }
}
