using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Screens.Login;
using Quelvarin.Game.Session;
namespace Quelvarin.Bench;

/// <summary>
/// The login scene, headless and offline: the evening village with its drifting camera and fireflies,
/// the form with the keyboard in the name field, the message log and the hidden windows. One whole
/// frame with nothing changing, and one with the pointer moving over the form.
/// </summary>
[MemoryDiagnoser]
public class LoginBenchmarks : InterfaceFrameBenchmarks
{
    protected override int SweepWidth => 1200;

    [GlobalSetup]
    public void Setup()
    {
        var host = Start(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame());
        GameSetup.Install(host);

        // No web site: nothing is fetched, nothing leaves the machine.
        MUDConstants.web_base_url = string.Empty;
        var load = host.Scenes.LoadAsync(LoginMenuScene.Name);
        host.RunUntil(() => load.IsDone, 10);
        host.RunFrames(120);
    }
}
