using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Wire;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Session;
using Quelvarin.Game.World.Cameras;
namespace Quelvarin.Bench;

/// <summary>
/// The local player the town map (lumenhold) makes: a click-to-walk path query through the path
/// service, and a headless frame of the player walking by the keys in a wide circle (the camera
/// turns; the town's camera rig is put aside), reporting its path and position over a link whose
/// far end reads everything.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlayerBenchmarks
{
    private const int Targets = 256;
    private readonly Vector3[] targets = new Vector3[Targets];
    private HeadlessHost host = null!;
    private LocalPlayerController player = null!;
    private Transform cameraTransform = null!;
    private InMemoryEnd farEnd = null!;
    private float yaw;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        // The town builds its ground, colliders, navigation mesh, camera rig and the local player itself.
        host = BenchHosts.WithMap("lumenhold");
        player = LocalPlayerController.Instance ?? throw new InvalidOperationException("the town made no local player");

        // The town's camera is driven from here: its rig stays off, so that it turns at a steady rate.
        var rig = EngineObject.FindObjectOfType<RotarCamara>() ?? throw new InvalidOperationException("the town has no camera rig");
        rig.Enabled = false;
        cameraTransform = (Camera.Main ?? throw new InvalidOperationException("the town has no main camera")).Transform;

        // The server's end of the link takes what the player reports and lets it go.
        var (near, far) = InMemoryLink.CreatePair();
        farEnd = far;
        farEnd.Receiver = static _ => { };
        var session = new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>();
        session.AttachLink(near);

        MUDPlayerStats.max_hp = MUDPlayerStats.hp = 100;
        var spawn = player.Transform.Position;
        host.RunFrames(2);
        player.ForcePositionAndRotation(spawn, 0f);

        var r = new XorShiftRandom(7);
        for (var i = 0; i < Targets; i++)
        {
            targets[i] = spawn + new Vector3(r.Range(-40f, 40f), 0f, r.Range(-40f, 40f));
        }

        host.Input.SetKey(KeyCode.W, true);
        var walked = 0f;
        for (var i = 0; i < 600; i++)
        {
            var before = player.Transform.Position;
            WalkingFrame();
            walked += Vector3.Distance(before, player.Transform.Position);
        }

        if (walked < 20f || player.state is not LocalPlayer_WASDMovementState)
        {
            throw new InvalidOperationException($"the player walked only {walked} m ({player.state.GetType().Name})");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        farEnd.Dispose();
        host.Dispose();
    }

    /// <summary>A click on a point of the town: re-grounded, a path found and checked to end there (corrected when not), set on the mover.</summary>
    [Benchmark]
    public bool PathQuery_Town()
    {
        var target = targets[next++ & (Targets - 1)];
        return Navmesh_PathCalculator.Instance.CalculateAndSetPathToDestination(player.mover!, target, true, false);
    }

    /// <summary>One frame of the town with the local player walking by the W key (path and position reports every 0.3 s).</summary>
    [Benchmark]
    public void Frame_LocalPlayerWalking() => WalkingFrame();

    private void WalkingFrame()
    {
        yaw += 0.75f;
        cameraTransform.Rotation = Rotations.Euler(20f, yaw, 0f);
        cameraTransform.Position = player.Transform.Position + Vector3.Transform(new Vector3(0f, 3f, -6f), cameraTransform.Rotation);
        host.RunFrames(1, 1.0 / 60.0);
    }
}
