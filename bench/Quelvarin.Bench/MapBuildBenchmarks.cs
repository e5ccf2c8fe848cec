using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.World;
using Quelvarin.Game.World.Terrain;
namespace Quelvarin.Bench;

/// <summary>
/// Building a map: from its file to the scene's objects (ground mesh, ground image, decorations,
/// buildings), and the seeded heightmap generator's parts on their own.
/// </summary>
[MemoryDiagnoser]
public class MapBuildBenchmarks
{
    private HeadlessHost host = null!;
    private HeightmapFromTexture generator = null!;
    private TerrainImage heights = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame());
        GameSetup.Install(host);
        Map_Layers.Define();
        var go = new GameObject("Bench terrain");
        EngineObject.DontDestroyOnLoad(go);
        generator = go.AddComponent<HeightmapFromTexture>();
        generator.seed = 1201;
        generator.generateDeterministicRandomList(generator.seed);
        heights = generator.GenerateHeightmap();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Reads the town's file and builds its scene (replacing the previous one).</summary>
    [Benchmark]
    public void MapBuild_Lumenhold() => Load("lumenhold");

    [Benchmark]
    public void MapBuild_Sunmeadow() => Load("sunmeadow");

    /// <summary>The seeded list of 100,000 values and the stamped 128 × 128 height image.</summary>
    [Benchmark]
    public TerrainImage Heightmap_Generation()
    {
        generator.generateDeterministicRandomList(generator.seed);
        return generator.GenerateHeightmap();
    }

    /// <summary>The 128 × 128 ground mesh from a height image: grid, three smoothing passes, normals, chunks.</summary>
    [Benchmark]
    public TerrainMeshData Terrain_Mesh() => TerrainMeshData.FromHeightImage(heights, 30f, 0.55f, 1f, Vector3.Zero);

    private void Load(string map)
    {
        var op = host.Scenes.LoadAsync(map);
        host.RunFrames(2);
        if (!op.Succeeded)
        {
            throw new InvalidOperationException(op.Error);
        }
    }
}
