namespace Quelvarin.Engine.Rendering;

/// <summary>One mesh draw: a sub-mesh with its material and world matrix (row vectors).</summary>
public readonly record struct DrawItem(Mesh Mesh, int SubMesh, Material Material, Matrix4x4 World, float Distance);

/// <summary>The renderers, cameras and lights of a host that are enabled, and the per-camera draw lists.</summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<Camera> sortedCameras = new();

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Light> Lights => lights;

    public static RenderWorld Of(GameObject go) => go.HostOf.RenderWorld;

    internal void Add(MeshRenderer r) => renderers.Add(r);

    internal void Remove(MeshRenderer r) => renderers.Remove(r);

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);

    /// <summary>Enabled cameras by depth (stable for equal depths).</summary>
    public IReadOnlyList<Camera> CamerasByDepth()
    {
        sortedCameras.Clear();
        sortedCameras.AddRange(cameras);
        // Insertion sort: stable, no allocation, and the list is tiny.
        for (var i = 1; i < sortedCameras.Count; i++)
        {
            var c = sortedCameras[i];
            var j = i - 1;
            while (j >= 0 && sortedCameras[j].Depth > c.Depth)
            {
                sortedCameras[j + 1] = sortedCameras[j];
                j--;
            }

            sortedCameras[j + 1] = c;
        }

        return sortedCameras;
    }

    /// <summary>
    /// What a camera draws: enabled renderers on its layers (shadow-only ones left out) within their
    /// layer's distance and their own, opaque
    /// first (in order), then transparent ones from far to near.
    /// </summary>
    public void Collect(Camera camera, List<DrawItem> into)
    {
        into.Clear();
        var eye = camera.Transform.Position;
        var far = camera.FarClipPlane;
        var distances = camera.LayerCullDistances;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var go = r.GameObject;
            if ((camera.CullingMask & (1 << go.Layer)) == 0 || r.ShadowCastingMode == ShadowCastingMode.ShadowsOnly)
            {
                continue;
            }

            var mesh = go.GetComponent<MeshFilter>()?.Mesh;
            if (mesh == null || mesh.Vertices.Length == 0)
            {
                continue;
            }

            var world = go.Transform.LocalToWorld;
            var centre = Vector3.Transform(mesh.Bounds.Center, world);
            var distance = Vector3.Distance(eye, centre);
            var limit = MathF.Min(distances[go.Layer] > 0 ? distances[go.Layer] : far, r.MaxDrawDistance);
            var radius = mesh.Bounds.Extents.Length() * MaxScale(world);
            if (distance - radius > limit)
            {
                continue;
            }

            var materials = r.Materials;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                if (materials.Length == 0)
                {
                    break;
                }

                var material = materials[Math.Min(s, materials.Length - 1)];
                into.Add(new DrawItem(mesh, s, material, world, distance));
            }
        }

        SortForDrawing(into);
    }

    private static void SortForDrawing(List<DrawItem> items)
    {
        // Stable insertion sort by queue, then far-to-near inside the transparent queues.
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && Before(item, items[j]))
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    private static bool Before(DrawItem a, DrawItem b)
    {
        var qa = QueueOf(a.Material);
        var qb = QueueOf(b.Material);
        if (qa != qb)
        {
            return qa < qb;
        }

        return qa >= 3000 && a.Distance > b.Distance;
    }

    private static int QueueOf(Material m) => m.Shader == ShaderKind.Transparent ? Math.Max(3000, m.RenderQueue) : m.RenderQueue;

    private static float MaxScale(Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).Length();
        var y = new Vector3(m.M21, m.M22, m.M23).Length();
        var z = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(x, MathF.Max(y, z));
    }
}
