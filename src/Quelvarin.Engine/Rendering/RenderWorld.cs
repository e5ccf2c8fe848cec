using System.Runtime.InteropServices;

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
    private readonly List<Mesh> releasedMeshes = new();
    private UInt128[] keys = new UInt128[64];
    private int[] order = new int[64];
    private DrawItem[] unsorted = new DrawItem[64];
    private uint nextSequence;
    private bool listsReleasedMeshes;

    /// <summary>The enabled renderers, in no particular order (the draw list sorts what it takes).</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Light> Lights => lights;

    public static RenderWorld Of(GameObject go) => go.HostOf.RenderWorld;

    internal void Add(MeshRenderer r)
    {
        if (r.Slot >= 0)
        {
            return;
        }

        r.Slot = renderers.Count;
        r.Sequence = nextSequence++;
        renderers.Add(r);
    }

    /// <summary>Takes a renderer out in constant time: the last one moves into its place.</summary>
    internal void Remove(MeshRenderer r)
    {
        var slot = r.Slot;
        if (slot < 0 || slot >= renderers.Count || renderers[slot] != r)
        {
            return;
        }

        var last = renderers[^1];
        renderers[slot] = last;
        last.Slot = slot;
        renderers.RemoveAt(renderers.Count - 1);
        r.Slot = -1;
    }

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c)
    {
        cameras.Remove(c);

        // Nor does the last depth order keep it (and with it its scene) alive.
        sortedCameras.Remove(c);
    }

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);

    /// <summary>
    /// Whether meshes that the last filter holding them lets go of are listed for <see cref="TakeReleasedMeshes"/>:
    /// on while a backend keeps uploads (without one nobody takes them, and the list is not kept).
    /// </summary>
    public bool ListsReleasedMeshes
    {
        get => listsReleasedMeshes;
        set
        {
            listsReleasedMeshes = value;
            if (!value)
            {
                foreach (var mesh in releasedMeshes)
                {
                    mesh.ReleaseListed = false;
                }

                releasedMeshes.Clear();
            }
        }
    }

    /// <summary>A mesh that the last mesh filter holding it has let go of.</summary>
    internal void MeshReleased(Mesh mesh)
    {
        if (listsReleasedMeshes && !mesh.ReleaseListed)
        {
            mesh.ReleaseListed = true;
            releasedMeshes.Add(mesh);
        }
    }

    /// <summary>
    /// Hands over the meshes released since the last call that no filter has taken up again (each once):
    /// a backend frees what it uploaded of them.
    /// </summary>
    public void TakeReleasedMeshes(List<Mesh> into)
    {
        for (var i = 0; i < releasedMeshes.Count; i++)
        {
            var mesh = releasedMeshes[i];
            mesh.ReleaseListed = false;
            if (mesh.FilterCount == 0)
            {
                into.Add(mesh);
            }
        }

        releasedMeshes.Clear();
    }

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
    /// layer's distance and their own, whose mesh's bounds in the world meet the camera's view; opaque
    /// first, then transparent ones from far to near. Inside a queue, and between transparent ones at
    /// one distance, renderers keep the order in which they were enabled and sub-meshes their own.
    /// </summary>
    public void Collect(Camera camera, List<DrawItem> into)
    {
        into.Clear();
        var eye = camera.Transform.Position;
        var far = camera.FarClipPlane;
        var distances = camera.LayerCullDistances;
        var frustum = ViewVolume.Of(camera);
        var count = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var go = r.GameObject;
            if ((camera.CullingMask & (1 << go.Layer)) == 0 || r.ShadowCastingMode == ShadowCastingMode.ShadowsOnly
                || (r.LodGroup != null && !r.LodGroup.Draws(camera, r.LodLevel)))
            {
                continue;
            }

            var mesh = r.Mesh;
            if (mesh == null || mesh.Vertices.Length == 0)
            {
                continue;
            }

            var materials = r.Materials;
            if (materials.Length == 0)
            {
                continue;
            }

            var world = go.Transform.LocalToWorld;
            var bounds = mesh.Bounds;
            var centre = Vector3.Transform(bounds.Center, world);
            var distance = Vector3.Distance(eye, centre);
            var limit = MathF.Min(distances[go.Layer] > 0 ? distances[go.Layer] : far, r.MaxDrawDistance);
            var radius = bounds.Extents.Length() * MaxScale(world);
            if (distance - radius > limit || !frustum.Meets(centre, WorldExtents(bounds.Extents, world)))
            {
                continue;
            }

            var subMeshes = mesh.SubMeshCount;
            if (keys.Length < count + subMeshes)
            {
                Array.Resize(ref keys, Math.Max(keys.Length * 2, count + subMeshes));
            }

            for (var s = 0; s < subMeshes; s++)
            {
                var material = materials[Math.Min(s, materials.Length - 1)];
                into.Add(new DrawItem(mesh, s, material, world, distance));
                keys[count++] = SortKey(material, distance, r.Sequence, s);
            }
        }

        // The keys are unique (a renderer's sequence and a sub-mesh), so the unstable sort keeps the order above.
        // It moves indices, and the items follow once.
        if (order.Length < count)
        {
            order = new int[keys.Length];
            unsorted = new DrawItem[keys.Length];
        }

        var items = CollectionsMarshal.AsSpan(into);
        items.CopyTo(unsorted);
        for (var i = 0; i < count; i++)
        {
            order[i] = i;
        }

        keys.AsSpan(0, count).Sort(order.AsSpan(0, count));
        for (var i = 0; i < count; i++)
        {
            items[i] = unsorted[order[i]];
        }

        // The scratch copy keeps no mesh or material (nor a scene left behind) alive.
        Array.Clear(unsorted, 0, count);
    }

    /// <summary>
    /// Queue, then (in the transparent queues) distance from far to near, then the renderer's sequence
    /// and the sub-mesh: one number that orders the draw list.
    /// </summary>
    private static UInt128 SortKey(Material material, float distance, uint sequence, int subMesh)
    {
        var queue = QueueOf(material);
        ulong depth = 0;
        if (queue >= 3000)
        {
            // Distances are never negative, so their bits order as they do; far first is their complement.
            var d = float.IsNaN(distance) ? float.PositiveInfinity : distance;
            depth = ~BitConverter.SingleToUInt32Bits(d);
        }

        var high = ((ulong)(uint)(queue ^ int.MinValue) << 32) | depth;
        var low = ((ulong)sequence << 32) | (uint)subMesh;
        return new UInt128(high, low);
    }

    private static int QueueOf(Material m) => m.Shader == ShaderKind.Transparent ? Math.Max(3000, m.RenderQueue) : m.RenderQueue;

    private static float MaxScale(Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).Length();
        var y = new Vector3(m.M21, m.M22, m.M23).Length();
        var z = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(x, MathF.Max(y, z));
    }

    /// <summary>The half-size of the world box round a local box of these half-sizes, placed by a matrix (row vectors).</summary>
    private static Vector3 WorldExtents(Vector3 e, Matrix4x4 m) => new(
        (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
        (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
        (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
}
