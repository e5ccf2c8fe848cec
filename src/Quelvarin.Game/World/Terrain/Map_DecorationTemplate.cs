using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Game.World.Terrain;

/// <summary>
/// A decoration to copy into a map: a shared mesh and material with the template's own scale and
/// rotation, and optionally a solid footprint (a trunk, a stone) that later placements avoid.
/// </summary>
public sealed class Map_DecorationTemplate
{
    public Map_DecorationTemplate(string name, Mesh mesh, Material material)
    {
        Name = name;
        Mesh = mesh;
        Material = material;
    }

    public string Name { get; }

    public Mesh Mesh { get; }

    public Material Material { get; }

    public Vector3 LocalScale { get; init; } = Vector3.One;

    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    public int Layer { get; init; } = Map_Layers.Decoration;

    /// <summary>Half-extents of the solid box (in mesh units, centred on <see cref="BlockerCenter"/>); zero for none.</summary>
    public Vector3 BlockerHalfExtents { get; init; }

    public Vector3 BlockerCenter { get; init; }

    /// <summary>
    /// The height (in mesh units) above which the mesh is a canopy that turns see-through while it
    /// stands between the camera and the player or over the camera; zero for none.
    /// </summary>
    public float CanopyFrom { get; init; }

    /// <summary>
    /// The box that holds the template's drawn parts, grown from a zero-size box at the template's
    /// own position (the origin), in the template's scale and rotation.
    /// </summary>
    public Bounds GetMaxBounds()
    {
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        var b = Mesh.Bounds;
        var world = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(Rotation);
        for (var k = 0; k < 8; k++)
        {
            var corner = new Vector3(
                (k & 1) == 0 ? b.Min.X : b.Max.X,
                (k & 2) == 0 ? b.Min.Y : b.Max.Y,
                (k & 4) == 0 ? b.Min.Z : b.Max.Z);
            bounds = bounds.Encapsulate(Vector3.Transform(corner, world));
        }

        return bounds;
    }

    /// <summary>A new copy at a world position and rotation, with the template's scale times <paramref name="scale"/>.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, float scale = 1f)
    {
        var go = new GameObject(Name) { Layer = Layer };
        go.AddComponent<MeshFilter>().Mesh = Mesh;
        go.AddComponent<MeshRenderer>().Material = Material;
        if (BlockerHalfExtents != Vector3.Zero)
        {
            var blocker = go.AddComponent<Map_PlacementBlocker>();
            blocker.Center = BlockerCenter;
            blocker.HalfExtents = BlockerHalfExtents;
        }

        go.Transform.SetPositionAndRotation(position, rotation);
        go.Transform.LocalScale = LocalScale * scale;
        if (CanopyFrom > 0f && Mesh.Bounds.Max.Y > CanopyFrom)
        {
            var b = Mesh.Bounds;
            var size = new Vector3(b.Size.X, b.Max.Y - CanopyFrom, b.Size.Z);
            var centre = new Vector3(b.Center.X, (CanopyFrom + b.Max.Y) * 0.5f, b.Center.Z);
            Cameras.Camera_RigBuilder.AddViewBlocker(go.GetComponent<MeshRenderer>()!, centre, size);
        }

        return go;
    }
}
