using Quelvarin.Content.Maps;
using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Bench;

/// <summary>
/// The town's scene as it is built behind the loading screen: one step of the build at a time, on
/// the frame's thread (work a step hands to another thread is waited for before the next step, and
/// not counted). The slowest step is the longest a map load holds a frame; the allocations of all
/// steps add up to the build's.
/// </summary>
[MemoryDiagnoser]
public class MapLoadStepBenchmarks
{
    private const string MapId = "lumenhold";
    private const string EmptyScene = "bench-empty";

    private HeadlessHost host = null!;
    private Map_MapFile map = null!;
    private IEnumerator? steps;

    /// <summary>The index of the step measured (0 is the first).</summary>
    [ParamsSource(nameof(StepIndices))]
    public int Step { get; set; }

    /// <summary>Every step of the town's build, counted on a host of its own.</summary>
    public static IEnumerable<int> StepIndices()
    {
        var (counting, town) = Start();
        var count = 0;
        foreach (var step in Map_SceneBuilder.BuildSteps(town))
        {
            SceneSteps.RunToEnd(new[] { step });
            count++;
        }

        counting.Dispose();
        return Enumerable.Range(0, count + 1);
    }

    private static (HeadlessHost Host, Map_MapFile Map) Start()
    {
        var h = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame());
        GameSetup.Install(h);
        h.Scenes.Register(EmptyScene, _ => { });
        var op = h.Scenes.LoadAsync(MapId);
        h.RunFrames(2);
        if (!op.Succeeded)
        {
            throw new InvalidOperationException(op.Error);
        }

        return (h, Map_SceneInfo.Current!);
    }

    [GlobalSetup]
    public void Setup() => (host, map) = Start();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>An empty scene in place of the last build, and the build run up to the measured step.</summary>
    [IterationSetup]
    public void BuildUpToTheStep()
    {
        var op = host.Scenes.LoadAsync(EmptyScene);
        host.RunFrames(2);
        if (!op.Succeeded)
        {
            throw new InvalidOperationException(op.Error);
        }

        steps = Map_SceneBuilder.BuildSteps(map).GetEnumerator();
        for (var i = 0; i < Step; i++)
        {
            steps.MoveNext();
            SceneSteps.RunToEnd(new[] { steps.Current });
        }
    }

    [Benchmark]
    public bool MapLoadStep_Lumenhold() => steps!.MoveNext();
}
