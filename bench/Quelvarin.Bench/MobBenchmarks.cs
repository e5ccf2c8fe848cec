using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
namespace Quelvarin.Bench;

/// <summary>
/// A headless frame of Sunmeadow with the in-game interface: 40 mobs roaming (the map's own and more
/// of the same kinds spread over the field) while the player runs a circle by the track and 5 goblins
/// it hit chase it, re-planning their paths every 0.1 s (it runs too fast for them to strike).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MobBenchmarks
{
    private const int FramesPerIteration = 600;
    private const int Roaming = 40;
    private const int Chasing = 5;
    private const float CircleRadius = 14f;
    private const int CrowdSize = 16;

    /// <summary>
    /// Far faster than a goblin's walk round the circle: they keep chasing across its middle and never
    /// come within reach (a blow on the player rewrites its hit-point texts, which is not what this measures).
    /// </summary>
    private const float RunSpeed = 20f;

    private static readonly Vector3 CircleCentre = new(60f, 0f, 34f);

    private readonly List<MobAdvisor_Mob> chasers = new();
    private HeadlessHost host = null!;
    private LocalPlayerController player = null!;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame());
        GameSetup.Install(host);
        EngineObject.DontDestroyOnLoad(GameControllers.Create());
        MUDPlayerStats.character_name = "aldric";
        MUDPlayerStats.level = 10;
        MUDPlayerStats.maxEffectiveLevel = 120;
        var op = host.Scenes.LoadAsync("sunmeadow");
        host.RunUntil(() => op.IsDone, 10);
        if (!op.Succeeded)
        {
            throw new InvalidOperationException(op.Error);
        }

        // Set up, and the player's hide second over.
        host.RunFrames(90);
        player = LocalPlayerController.Instance!;
        MUDPlayerStats.max_hp = MUDPlayerStats.hp = 1_000_000_000;
        player.ForcePositionAndRotation(Point(0f), 0f);

        var group = EngineObject.FindObjectOfType<MobAdvisor_LevelMobs>()!.Transform;
        var random = new XorShiftRandom(5);
        var kinds = new[] { "slime", "wolf", "goblin" };
        for (var n = EngineObject.FindObjectsOfType<MobAdvisor_Mob>().Count; n < Roaming; n++)
        {
            // Spread over the field away from the track, where nobody draws them.
            var at = new Vector3(random.Range(14f, 40f) + (n % 2 == 0 ? 0f : 70f), 0f, random.Range(20f, 110f));
            Spawn(kinds[n % kinds.Length], at, group);
        }

        for (var i = 0; i < Chasing; i++)
        {
            var goblin = Spawn("goblin", CircleCentre + new Vector3(-4f + (2f * i), 0f, -3f), group);
            chasers.Add(goblin);
        }

        host.RunFrames(2);
        foreach (var goblin in chasers)
        {
            goblin.GotHit(player, 1);
        }

        WalkTheGround();
        var camera = Camera.Main!;
        camera.Transform.Position = CircleCentre + new Vector3(0f, 14f, -18f);
        camera.Transform.LookAt(CircleCentre);

        // Long enough that every list, queue and text the frame uses has grown to its size.
        Run(1800);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1, 1)]
    public void Field_frame_with_40_mobs_roaming_and_5_chasing()
    {
        Run(FramesPerIteration);
        if (chasers.Exists(c => c.PlayerImAggroing == null))
        {
            throw new InvalidOperationException("a chaser gave up");
        }
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            angle += RunSpeed / CircleRadius / 60f;
            var p = Point(angle);
            player.mover!.ForceAndAdjustPosition(p, (angle * Mathf.Rad2Deg) + 90f);
            host.RunFrames(1, 1.0 / 60.0);
        }
    }

    /// <summary>
    /// The physics grid files a collider into a cell list made the first time anything enters that
    /// cell, and the path service's lists grow with the longest path asked for: a small body is swept
    /// once over the whole map and paths are asked across it, so the measured frames are those of a map
    /// already walked over rather than of its first exploration.
    /// </summary>
    private void WalkTheGround()
    {
        var probe = new GameObject("Ground Walker");
        probe.AddComponent<SphereCollider>().Radius = 0.5f;
        for (var z = -8f; z <= 136f; z += PhysicsWorld.CellSize * 0.5f)
        {
            for (var x = -8f; x <= 136f; x += PhysicsWorld.CellSize * 0.5f)
            {
                probe.Transform.Position = new Vector3(x, 0f, z);
                PhysicsQueries.SyncTransforms();
            }
        }

        EngineObject.Destroy(probe);
        host.RunFrames(1);

        // The path service's buffers grow to the longest path once: paths from the field's corners and
        // middle to points all over it.
        var mover = player.mover!;
        var home = player.Transform.Position;
        foreach (var from in new[] { new Vector3(10f, 0f, 10f), new Vector3(118f, 0f, 10f), new Vector3(10f, 0f, 118f), new Vector3(118f, 0f, 118f), new Vector3(64f, 0f, 64f) })
        {
            mover.ForceAndAdjustPosition(from, 0f);
            for (var z = 8f; z < 124f; z += 12f)
            {
                for (var x = 8f; x < 124f; x += 12f)
                {
                    Navmesh_PathCalculator.Instance.CompletePathExists(mover, new Vector3(x, 0f, z));
                }
            }
        }

        mover.ForceAndAdjustPosition(home, 0f);
    }

    private static Vector3 Point(float a) => CircleCentre + new Vector3(MathF.Sin(a) * CircleRadius, 0f, MathF.Cos(a) * CircleRadius);

    private static MobAdvisor_Mob Spawn(string type, Vector3 at, Transform group)
    {
        var go = Mob_Templates.Create(type, at, group)!;
        LocalMobController.TryToGroundMob(go);
        go.SetActive(true);
        return go.GetComponent<MobAdvisor_Mob>()!;
    }
}
