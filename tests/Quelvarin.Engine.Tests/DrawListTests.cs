using Quelvarin.Engine.Rendering;

namespace Quelvarin.Engine.Tests;

public sealed class DrawListTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());
    private readonly List<DrawItem> items = new();

    public void Dispose() => host.Dispose();

    private static MeshRenderer Renderer(string name, Vector3 at, Mesh mesh, params Material[] materials)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Materials = materials;
        return renderer;
    }

    private IEnumerable<string> Drawn(Camera camera)
    {
        host.RenderWorld.Collect(camera, items);
        return items.Select(i => i.Material.Name);
    }

    /// <summary>
    /// Renderers on a line in front of the camera, switched off and on at random, with opaque, transparent
    /// and late-queue materials and many equal distances: the draw list is the stable order of the
    /// renderers by the time they were last enabled, sorted by queue, and far to near in the transparent queues.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_draw_order_is_by_queue_then_far_to_near_and_otherwise_the_order_of_enabling(int seed)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        var random = new Random(seed);
        var twoParts = Primitives.Cube();
        twoParts.SetSubMeshCount(2);
        twoParts.SetTriangles(twoParts.Triangles, 1);
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 120; i++)
        {
            var material = (i % 4) switch
            {
                0 => new Material("r" + i),
                1 => new Material("r" + i, ShaderKind.Transparent),
                2 => new Material("r" + i) { RenderQueue = 2450 },
                _ => new Material("r" + i, ShaderKind.Unlit) { RenderQueue = 3100 },
            };

            // Ten distances only, so that many transparent ones tie.
            var at = new Vector3(0f, 0f, 5f + random.Next(10));
            var r = i % 7 == 0
                ? Renderer("r" + i, at, twoParts, material, new Material("r" + i + "b", ShaderKind.Transparent))
                : Renderer("r" + i, at, Primitives.Cube(), material);
            renderers.Add(r);
        }

        var enabledOrder = new List<MeshRenderer>(renderers);
        for (var step = 0; step < 200; step++)
        {
            var r = renderers[random.Next(renderers.Count)];
            r.Enabled = !r.Enabled;
            enabledOrder.Remove(r);
            if (r.Enabled)
            {
                enabledOrder.Add(r);
            }
        }

        var expected = enabledOrder
            .SelectMany(r => r.Materials.Select((m, s) => (Material: m, Distance: r.Transform.Position.Z)))
            .OrderBy(x => Queue(x.Material))
            .ThenBy(x => Queue(x.Material) >= 3000 ? -x.Distance : 0f)
            .Select(x => x.Material.Name);
        Assert.Equal(expected, Drawn(camera));
        Assert.Equal(enabledOrder.Count, host.RenderWorld.Renderers.Count);
        Assert.All(renderers, r => Assert.Equal(r.Enabled, host.RenderWorld.Renderers.Contains(r)));

        static int Queue(Material m) => m.Shader == ShaderKind.Transparent ? Math.Max(3000, m.RenderQueue) : m.RenderQueue;
    }

    /// <summary>A unit cube (scaled) placed round a camera at the origin looking along +z, 60° high, 16:9.</summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)] // behind
    [InlineData(0f, 0f, 0.1f, 0.2f, false)] // before the near plane
    [InlineData(0f, 0f, 1200f, 1f, false)] // beyond the far plane
    [InlineData(30f, 0f, 10f, 1f, false)] // right of the view
    [InlineData(-30f, 0f, 10f, 1f, false)] // left
    [InlineData(0f, 12f, 10f, 1f, false)] // above
    [InlineData(0f, -12f, 10f, 1f, false)] // below
    [InlineData(10.6f, 0f, 10f, 1f, true)] // the view's right edge there is at x = 10.3: the cube's side reaches in
    [InlineData(11.4f, 0f, 10f, 1f, false)] // just clear of it
    [InlineData(0f, 6.3f, 10f, 1f, true)] // its bottom reaches below the top edge at y = 5.77
    [InlineData(0f, 0f, -6f, 14f, true)] // centre behind, a big one: it reaches round the camera
    [InlineData(40f, 0f, 10f, 40f, true)] // centre far outside, wide enough to reach in
    public void A_camera_draws_what_its_view_meets(float x, float y, float z, float scale, bool drawn)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        var cube = Renderer("cube", new Vector3(x, y, z), Primitives.Cube(), new Material("cube"));
        cube.Transform.LocalScale = new Vector3(scale);
        Assert.Equal(drawn, Drawn(camera).Any());

        // Turned right round, with everything else the same, the camera sees it only when it spans the eye.
        camera.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        cube.Transform.Position = new Vector3(-x, y, -z);
        Assert.Equal(drawn, Drawn(camera).Any());
    }

    [Fact]
    public void Orthographic_cameras_and_cameras_into_textures_cull_to_their_own_view()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        var side = Renderer("side", new Vector3(9.5f, 0f, 50f), Primitives.Cube(), new Material("side"));
        var above = Renderer("above", new Vector3(0f, 6f, 50f), Primitives.Cube(), new Material("above"));
        side.Transform.Position = new Vector3(9.3f, 0f, 50f);
        Assert.Equal(new[] { "side" }, Drawn(camera)); // 16:9: the view is 17.8 wide, 10 high

        // A square target narrows the view to 10 by 10.
        camera.TargetTexture = new RenderTexture(64, 64);
        Assert.Empty(Drawn(camera));
        camera.Orthographic = false;
        camera.FieldOfView = 90f;
        above.Enabled = false;
        side.Transform.Position = new Vector3(9.5f, 0f, 10f);
        Assert.Equal(new[] { "side" }, Drawn(camera));
        side.Transform.Position = new Vector3(11.6f, 0f, 10f);
        Assert.Empty(Drawn(camera));
    }

    [Fact]
    public void A_renderer_draws_the_mesh_its_filter_holds_now()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        var go = new GameObject("thing");
        go.Transform.Position = new Vector3(0f, 0f, 10f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material = new Material("thing");
        Assert.Empty(Drawn(camera));

        var first = go.AddComponent<MeshFilter>();
        first.Mesh = Primitives.Cube();
        host.RenderWorld.Collect(camera, items);
        Assert.Same(first.Mesh, Assert.Single(items).Mesh);

        var sphere = Primitives.Sphere();
        first.Mesh = sphere;
        host.RenderWorld.Collect(camera, items);
        Assert.Same(sphere, Assert.Single(items).Mesh);

        // Another filter under it takes over once the first is destroyed; then none is left.
        var plane = Primitives.Plane(2f);
        go.AddComponent<MeshFilter>().Mesh = plane;
        EngineObject.Destroy(first);
        host.RenderWorld.Collect(camera, items);
        Assert.Same(plane, Assert.Single(items).Mesh);
        EngineObject.Destroy(go.GetComponent<MeshFilter>());
        Assert.Empty(Drawn(camera));
    }

    [Fact]
    public void A_mesh_is_released_once_the_last_filter_holding_it_lets_go()
    {
        var world = host.RenderWorld;
        world.ListsReleasedMeshes = true;
        var released = new List<Mesh>();
        var shared = Primitives.Cube();
        var own = Primitives.Sphere();
        var a = new GameObject("a").AddComponent<MeshFilter>();
        var b = new GameObject("b").AddComponent<MeshFilter>();
        a.Mesh = shared;
        b.Mesh = shared;
        var c = new GameObject("c", a.Transform).AddComponent<MeshFilter>();
        c.Mesh = own;

        EngineObject.Destroy(a.GameObject); // with its child c
        host.RunFrames(1);
        world.TakeReleasedMeshes(released);
        Assert.Equal(new[] { own }, released);

        // Let go of and taken up again before anybody looks: not released.
        b.Mesh = null;
        new GameObject("d").AddComponent<MeshFilter>().Mesh = shared;
        released.Clear();
        world.TakeReleasedMeshes(released);
        Assert.Empty(released);

        // Every filter of a scene goes with it, inactive ones too (they never woke).
        host.Scenes.Register("next", _ => { });
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        hidden.AddComponent<MeshFilter>().Mesh = own;
        var op = host.Scenes.LoadAsync("next");
        host.RunUntil(() => op.IsDone, 10);
        world.TakeReleasedMeshes(released);
        Assert.Equal(new[] { own, shared }, released.OrderBy(m => m == shared));
        Assert.Equal((0, 0), (own.FilterCount, shared.FilterCount));
    }
}
