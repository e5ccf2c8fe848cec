using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.World;
namespace Quelvarin.Bench;

/// <summary>
/// The minimap tracking 100 markers (the player, 80 walking mobs and 19 places, some beyond the rim):
/// one frame in which every tracked object moves, so each refresh places every marker again.
/// </summary>
[MemoryDiagnoser]
public class MinimapBenchmarks
{
    private HeadlessHost host = null!;
    private readonly List<GameObject> walkers = new();
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame());
        var canvas = UiShell.MainCanvas();
        Hud.MinimapPanel(canvas.Transform);
        var player = new GameObject("Player");
        MinimapElement.Add(player, MinimapElement.MarkerType.Player);
        walkers.Add(player);
        for (var i = 0; i < 99; i++)
        {
            var thing = new GameObject("Thing " + i);
            thing.Transform.Position = new Vector3((i % 10) * 9f, 0f, (i / 10) * 9f);
            MinimapElement.Add(thing, i < 80 ? MinimapElement.MarkerType.Mob : MinimapElement.MarkerType.Warp);
            walkers.Add(thing);
        }

        host.RunFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Every tracked object steps, then one frame.</summary>
    [Benchmark]
    public void FrameWithMarkersMoving()
    {
        frame++;
        var step = (frame % 2 == 0 ? 0.1f : -0.1f);
        foreach (var walker in walkers)
        {
            walker.Transform.Position += new Vector3(step, 0f, step);
        }

        host.RunFrames(1);
    }
}
