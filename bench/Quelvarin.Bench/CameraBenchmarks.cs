using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Game.World;
using Quelvarin.Game.World.Cameras;
namespace Quelvarin.Bench;

/// <summary>
/// A headless frame of the town seen through the camera rig while a right-button drag orbits it: the
/// boom and near-plane rays against the ground, the view-blocker rays, the graphics objects and the
/// frame-rate readout switched on.
/// </summary>
[MemoryDiagnoser]
public class CameraBenchmarks
{
    private HeadlessHost host = null!;
    private RotarCamara rig = null!;
    private float x;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHosts.WithMap("lumenhold", 0);
        rig = EngineObject.FindObjectOfType<RotarCamara>()!;
        Y4_FramerateDisplay.Enable();
        host.Input.SetMousePosition(new Vector2(600, 300));
        host.Input.SetMouseButton(1, true);
        host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame, the pointer 3 pixels further right (a full turn about every 400 frames).</summary>
    [Benchmark]
    public float Frame_TownOrbiting()
    {
        x = x > 2000f ? 0f : x + 3f;
        host.Input.SetMousePosition(new Vector2(600 + x, 300));
        host.RunFrames(1);
        return rig.angulo_h;
    }
}
