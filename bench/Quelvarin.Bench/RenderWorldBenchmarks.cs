using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Bench;

/// <summary>
/// A camera's draw list over a field of renderers, half of them transparent (drawn far to near),
/// on four shared meshes: all of them in front of the camera (every one is drawn, the sort does the
/// most), and the same number all round it (what the camera does not see is left out).
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private readonly List<DrawItem> items = new();
    private HeadlessHost host = null!;
    private Camera inView = null!;
    private Camera allRound = null!;

    [Params(300, 1000, 4000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1 });
        var meshes = new[] { Primitives.Cube(), Primitives.Sphere(), Primitives.Cylinder(), Primitives.Plane(2f) };
        var opaque = new Material("opaque");
        var glass = new Material("glass", ShaderKind.Transparent);
        var r = new XorShiftRandom(3);

        // In front: a wedge well inside the camera's view, 5 to 200 m away, on layer 8.
        for (var i = 0; i < Count; i++)
        {
            var distance = r.Range(5f, 200f);
            var at = new Vector3(r.Range(-0.4f, 0.4f) * distance, r.Range(-0.25f, 0.25f) * distance, distance);
            Add("front" + i, 8, at, meshes[i & 3], (i & 1) == 0 ? opaque : glass);
        }

        // All round: a ring 5 to 200 m out on layer 9, seen by a camera that turns a little every draw.
        for (var i = 0; i < Count; i++)
        {
            var angle = r.Range(0f, MathF.Tau);
            var distance = r.Range(5f, 200f);
            var at = new Vector3(MathF.Cos(angle) * distance, r.Range(-3f, 3f), MathF.Sin(angle) * distance);
            Add("round" + i, 9, at, meshes[i & 3], (i & 1) == 0 ? opaque : glass);
        }

        inView = new GameObject("in view").AddComponent<Camera>();
        inView.CullingMask = 1 << 8;
        allRound = new GameObject("all round").AddComponent<Camera>();
        allRound.CullingMask = 1 << 9;
        host.RunFrames(2);
        Collect_InView();

        // A whole turn first, so that the list and the sort's buffers have reached their size.
        for (var i = 0; i < 360; i++)
        {
            Collect_AllRound();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Collect_InView()
    {
        host.RenderWorld.Collect(inView, items);
        return items.Count;
    }

    [Benchmark]
    public int Collect_AllRound()
    {
        var t = allRound.Transform;
        t.Rotation = Rotations.Euler(0f, t.EulerAngles.Y + 1f, 0f);
        host.RenderWorld.Collect(allRound, items);
        return items.Count;
    }

    private static void Add(string name, int layer, Vector3 at, Mesh mesh, Material material)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.Transform.Rotation = Rotations.Euler(0f, at.X * 7f, 0f);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material = material;
    }
}

/// <summary>
/// Renderers switched off and on again (as objects are shown and hidden) in a world of many, and a
/// walking body part deep in a hierarchy: the root moved several times in a frame before anything reads
/// where its parts are.
/// </summary>
[MemoryDiagnoser]
public class SceneModelBenchmarks
{
    private const int Moves = 8;
    private MeshRenderer[] renderers = null!;
    private Transform root = null!;
    private Transform[] leaves = null!;
    private HeadlessHost host = null!;
    private int next;

    [Params(300, 1000, 4000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1 });
        var mesh = Primitives.Cube();
        var material = new Material("m");
        renderers = new MeshRenderer[Count];
        for (var i = 0; i < Count; i++)
        {
            var go = new GameObject("r" + i);
            go.AddComponent<MeshFilter>().Mesh = mesh;
            renderers[i] = go.AddComponent<MeshRenderer>();
            renderers[i].Material = material;
        }

        // Count objects under one root: ten chains of Count / 10 parts each.
        root = new GameObject("root").Transform;
        leaves = new Transform[10];
        for (var chain = 0; chain < 10; chain++)
        {
            var parent = root;
            for (var i = 0; i < Count / 10; i++)
            {
                parent = new GameObject("part", parent).Transform;
                parent.LocalPosition = new Vector3(0.1f, 0f, 0f);
            }

            leaves[chain] = parent;
        }

        host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One renderer of the world switched off and on again (it leaves the render world and comes back).</summary>
    [Benchmark]
    public bool Renderer_OffAndOn()
    {
        var r = renderers[next++ % renderers.Length];
        r.Enabled = false;
        r.Enabled = true;
        return r.IsActiveAndEnabled;
    }

    /// <summary>The root moved eight times, then the ten deepest parts read.</summary>
    [Benchmark]
    public float Hierarchy_MovedThenRead()
    {
        for (var i = 0; i < Moves; i++)
        {
            root.LocalPosition = new Vector3(i, 0f, 0f);
        }

        var sum = 0f;
        for (var i = 0; i < leaves.Length; i++)
        {
            sum += leaves[i].Position.X;
        }

        return sum;
    }
}

/// <summary>Looking objects up in a scene of many: by path, by tag, and every component of a type.</summary>
[MemoryDiagnoser]
public class SceneFindBenchmarks
{
    private readonly List<MeshFilter> found = new();
    private HeadlessHost host = null!;

    [Params(300, 1000, 4000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1 });
        for (var i = 0; i < Count; i++)
        {
            var go = new GameObject("o" + i);
            new GameObject("child", go.Transform).AddComponent<MeshFilter>();
        }

        var last = new GameObject("Markers") { Tag = "Respawn" };
        new GameObject("Spawn", last.Transform);
        host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>"Markers/Spawn": the last root of the scene and its child.</summary>
    [Benchmark]
    public GameObject? Find_Path() => GameObject.Find("Markers/Spawn");

    [Benchmark]
    public GameObject? Find_Tag() => GameObject.FindWithTag("Respawn");

    [Benchmark]
    public int FindObjectsOfType_All()
    {
        found.Clear();
        EngineObject.FindObjectsOfType(found);
        return found.Count;
    }
}

/// <summary>The draw list of the town's main camera (lumenhold, as its camera rig first places it), as the window draws it every frame.</summary>
[MemoryDiagnoser]
public class TownDrawListBenchmarks
{
    private readonly List<DrawItem> items = new();
    private HeadlessHost host = null!;
    private Camera camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHosts.WithMap("lumenhold", 30);
        camera = Camera.Main ?? throw new InvalidOperationException("the town has no main camera");
        Collect_TownMainCamera();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Collect_TownMainCamera()
    {
        host.RenderWorld.Collect(camera, items);
        return items.Count;
    }
}
