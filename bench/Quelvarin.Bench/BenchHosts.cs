using Quelvarin.Engine;
using Quelvarin.Game.Boot;
namespace Quelvarin.Bench;

internal static class BenchHosts
{
    /// <summary>A headless host of the game with a map loaded and some frames run after it; throws when the map does not load.</summary>
    public static HeadlessHost WithMap(string map, int framesAfter = 2)
    {
        var host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame());
        GameSetup.Install(host);
        var op = host.Scenes.LoadAsync(map);
        host.RunUntil(() => op.IsDone, 10);
        if (!op.Succeeded)
        {
            throw new InvalidOperationException(op.Error ?? $"the map {map} did not load");
        }

        host.RunFrames(framesAfter);
        return host;
    }
}
