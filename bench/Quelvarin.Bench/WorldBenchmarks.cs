/*
 * Builds a seeded town and times navigation and physics on it, each benchmark class in a host of
 * its own. Town places the colliders and returns a navigation surface whose mesh is not built yet.
 * Both setups therefore make the host, then the town, then call BuildNavMesh, before anything asks
 * for a path. The query benchmarks step through inputs drawn during setup, so that making random
 * numbers is not part of the measured time. Wanderer keeps the fifty agents of the frame benchmark
 * moving between fixed points.
 */
using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Bench;

/// <summary>
/// A town-sized scene: 200 by 200 m of rolling ground (one mesh collider, 1 m squares), 60 houses
/// (boxes of 4 to 10 m, turned freely) and 3,000 small props (spheres, boxes and capsules).
/// </summary>
internal static class Town
{
    public const int GroundLayer = 8;
    public const int HouseLayer = 9;
    public const int PropLayer = 10;

    public static NavMeshSurface Build()
    {
        var ground = new GameObject("ground") { Layer = GroundLayer };
        ground.AddComponent<MeshCollider>().Mesh = GroundMesh();
        // One generator serves houses and props in turn, so the seed and the order of the draws
        // fix the layout. A draw added among the houses would move every prop as well.
        var r = new XorShiftRandom(5);
        for (var i = 0; i < 60; i++)
        {
            var house = new GameObject("house" + i) { Layer = HouseLayer };
            house.Transform.Position = new Vector3(r.Range(-90f, 90f), 1f, r.Range(-90f, 90f));
            house.Transform.Rotation = Rotations.Euler(0, r.Range(0f, 90f), 0);
            house.AddComponent<BoxCollider>().Size = new Vector3(r.Range(4f, 10f), 6f, r.Range(4f, 10f));
        }

        for (var i = 0; i < 3000; i++)
        {
            var prop = new GameObject("prop" + i) { Layer = PropLayer };
            prop.Transform.Position = new Vector3(r.Range(-100f, 100f), r.Range(0f, 3f), r.Range(-100f, 100f));
            switch (i % 3)
            {
                case 0:
                    prop.AddComponent<SphereCollider>().Radius = 0.5f;
                    break;
                case 1:
                    prop.AddComponent<BoxCollider>();
                    break;
                default:
                    prop.AddComponent<CapsuleCollider>();
                    break;
            }
        }

        var surface = new GameObject("navigation").AddComponent<NavMeshSurface>();
        // Props are in neither mask: walkable ground is 1 << 8 = 256 and obstacles are 1 << 9 =
        // 512, so the 3,000 props on layer 10 count only in the physics queries.
        surface.WalkableLayers = 1 << GroundLayer;
        surface.ObstacleLayers = 1 << HouseLayer;
        return surface;
    }

    private static Mesh GroundMesh()
    {
        var mesh = Primitives.Plane(200f, 200);
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            // Only the height changes. The shift and scale turn X or Z from -100 to 100 into noise
            // coordinates from 0 to 6, which makes broad, gentle hills about 2 m high at most.
            vertices[i] = v with { Y = 2f * Mathf.PerlinNoise((v.X + 100f) * 0.03f, (v.Z + 100f) * 0.03f) };
        }

        mesh.Vertices = vertices;
        return mesh;
    }
}

/// <summary>Navigation mesh build and path queries on the town.</summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    /// <summary>
    /// Must stay a power of two, because PathQuery wraps its index with Pairs - 1 as a bit mask.
    /// </summary>
    private const int Pairs = 256;
    private readonly Vector3[] from = new Vector3[Pairs];
    private readonly Vector3[] to = new Vector3[Pairs];
    private readonly NavMeshPath path = new();
    private HeadlessHost host = null!;
    private NavMeshSurface surface = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1 });
        surface = Town.Build();
        surface.BuildNavMesh();
        var r = new XorShiftRandom(9);
        for (var i = 0; i < Pairs; i++)
        {
            from[i] = new Vector3(r.Range(-95f, 95f), 1f, r.Range(-95f, 95f));
            to[i] = new Vector3(r.Range(-95f, 95f), 1f, r.Range(-95f, 95f));
        }

        // Each pair is queried once into the reused path object, so first-use costs fall in setup
        // and not in the measurement.
        for (var i = 0; i < Pairs; i++)
        {
            NavMesh.CalculatePath(from[i], to[i], NavMesh.AllAreas, path);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Collecting the town's colliders and building its mesh (0.25 m cells, agent radius 0.5).</summary>
    [Benchmark]
    public NavMeshData BuildTownNavMesh() => surface.BuildNavMesh();

    /// <summary>One path between two random points of the town (most of them across it, round houses).</summary>
    [Benchmark]
    public int PathQuery()
    {
        // The mask keeps the index within 0 to 255: 255 is followed by 0, and the result stays in
        // range even after the counter overflows to a negative number.
        var i = next++ & (Pairs - 1);
        NavMesh.CalculatePath(from[i], to[i], NavMesh.AllAreas, path);
        return path.CornerCount;
    }
}

/// <summary>Queries against the town's 3,061 colliders, and 50 agents walking it.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// A power of two for the same masking as in the path queries; the ray, sphere cast and overlap
    /// benchmarks all advance the one counter.
    /// </summary>
    private const int Rays = 256;
    private readonly Vector3[] origins = new Vector3[Rays];
    private readonly Vector3[] directions = new Vector3[Rays];
    private readonly RaycastHit[] hits = new RaycastHit[15];
    private readonly Collider[] found = new Collider[32];
    private HeadlessHost host = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1 });
        // The mesh has to exist before the frames below run, since each walker asks for a
        // destination in its Start.
        Town.Build().BuildNavMesh();
        var r = new XorShiftRandom(4);
        for (var i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3(r.Range(-100f, 100f), 1.5f, r.Range(-100f, 100f));
            directions[i] = Vector3.Normalize(new Vector3(r.Range(-1f, 1f), r.Range(-0.2f, 0.1f), r.Range(-1f, 1f)));
        }

        for (var i = 0; i < 50; i++)
        {
            var walker = new GameObject("walker" + i);
            walker.Transform.Position = new Vector3(r.Range(-90f, 90f), 1f, r.Range(-90f, 90f));
            walker.AddComponent<CapsuleCollider>();
            walker.AddComponent<Wanderer>();
        }

        // Lets the walkers start, gain their agents and get under way before measuring.
        host.RunFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A ray across the town, 50 m long, against every layer (ground, houses, props).</summary>
    [Benchmark]
    public bool Raycast()
    {
        var i = next++ & (Rays - 1);
        return PhysicsQueries.Raycast(origins[i], directions[i], out _, 50f);
    }

    /// <summary>The re-grounding ray: straight down onto the ground layer.</summary>
    [Benchmark]
    public bool RaycastDown()
    {
        var i = next++ & (Rays - 1);
        // Origins lie at height 1.5, so the ray starts at 2001.5 and its 10,000 m length carries
        // it far below the ground. The mask leaves houses and props out.
        return PhysicsQueries.Raycast(origins[i] + new Vector3(0, 2000, 0), -Vector3.UnitY, out _, 10000f, 1 << Town.GroundLayer);
    }

    /// <summary>The interaction sweep: a 4 m sphere moved 5 m down, up to 15 hits.</summary>
    [Benchmark]
    public int SphereCastNonAlloc()
    {
        var i = next++ & (Rays - 1);
        return PhysicsQueries.SphereCastNonAlloc(origins[i], 4f, -Vector3.UnitY, hits, 5f, 1 << Town.PropLayer);
    }

    /// <summary>
    /// Passes no layer mask, and the count it returns is bounded by the 32 places of the reused
    /// buffer.
    /// </summary>
    [Benchmark]
    public int OverlapSphereNonAlloc()
    {
        var i = next++ & (Rays - 1);
        return PhysicsQueries.OverlapSphereNonAlloc(origins[i], 3f, found);
    }

    /// <summary>A frame with 50 agents walking round the town (their colliders move, triggers are checked).</summary>
    [Benchmark]
    public void FrameWithWalkingAgents() => host.RunFrames(1);

    /// <summary>
    /// Sends its agent round the four corners of a 160 m square and then to the centre, over and
    /// over. Start picks the first target and Update moves on once the agent has no path.
    /// </summary>
    public sealed class Wanderer : Component
    {
        private static readonly Vector3[] Targets =
        {
            new(-80, 0, -80), new(80, 0, -80), new(80, 0, 80), new(-80, 0, 80), new(0, 0, 0),
        };

        private NavMeshAgent agent = null!;
        private int target;

        protected override void Start()
        {
            agent = GameObject.AddComponent<NavMeshAgent>();
            // Spreads the walkers over the targets by instance id. Abs keeps the index from going
            // negative: an id of -7 gives 7 % 5 = 2, the corner at (80, 0, 80).
            target = Math.Abs(GameObject.InstanceId) % Targets.Length;
            agent.SetDestination(Targets[target]);
        }

        protected override void Update()
        {
            if (agent.HasPath)
            {
                return;
            }

            // Reached whenever the agent holds no path, whatever ended it. After the last target,
            // (4 + 1) % 5 = 0 leads back to the first.
            target = (target + 1) % Targets.Length;
            agent.SetDestination(Targets[target]);
        }
    }
}
