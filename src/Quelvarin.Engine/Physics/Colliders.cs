/*
 * Turns the parameters of each collider into data that rays and closest-point queries can use.
 * Property setters and SetHeights end in ShapeChanged, which raises the shape version; the next
 * RefreshShape in the base class then calls UpdateWorldShape with the current matrix. Solid shapes
 * store the result in WorldConvex, while surfaces keep a triangle tree in local space and move the
 * query to it. RaycastInWorld and ClosestPointInWorld read this cached state without checking it,
 * so RefreshShape has to run before them.
 */
namespace Quelvarin.Engine.Physics;

/// <summary>Base of the solid convex colliders: a shape around <see cref="Center"/> in the object's local space.</summary>
public abstract class SolidCollider : Collider
{
    private Vector3 center;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    internal override bool IsConvex => true;

    internal override ConvexShape Convex => WorldConvex;

    /// <summary>
    /// Written by each shape's UpdateWorldShape; after a setter or a move it holds the old shape
    /// until the next RefreshShape.
    /// </summary>
    private protected ConvexShape WorldConvex { get; set; }
}

/// <summary>A box of <see cref="Size"/> around <see cref="SolidCollider.Center"/>.</summary>
public sealed class BoxCollider : SolidCollider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            // The absolute value keeps Center - half the lower corner and Center + half the upper
            // one, as the ray test and the clamp below need: (-2, 1, 1) is stored as (2, 1, 1).
            size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    private protected override Bounds UpdateWorldShape(in Matrix4x4 matrix)
    {
        var half = size * 0.5f;
        // The centre is transformed as a point, the three half edges as directions, so translation
        // enters once while rotation and scale reach every edge.
        WorldConvex = ConvexShape.Box(
            Vector3.Transform(Center, matrix),
            Vector3.TransformNormal(new Vector3(half.X, 0f, 0f), matrix),
            Vector3.TransformNormal(new Vector3(0f, half.Y, 0f), matrix),
            Vector3.TransformNormal(new Vector3(0f, 0f, half.Z), matrix));
        return WorldConvex.Bounds();
    }

    internal override bool RaycastInWorld(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        normal = default;
        var inv = WorldToLocal;
        var lo = Vector3.Transform(origin, inv);
        // The local direction is deliberately not normalised, so t stays a world distance and
        // maxDistance needs no conversion. With scale 2, a unit direction becomes 0.5 long; a face
        // 1 local unit away gives t = 2, its distance in the world.
        var ld = Vector3.TransformNormal(dir, inv);
        var half = size * 0.5f;
        if (!Geometry.RayAabb(lo, ld, maxDistance, Center - half, Center + half, out t, out var axis, out var sign))
        {
            return false;
        }

        // Normals go through the transposed inverse rather than the matrix itself, which keeps
        // them perpendicular to the face under uneven scale. The reversed ray direction is the
        // fallback.
        normal = Geometry.NormalizeOr(Vector3.TransformNormal(Geometry.Axis(axis, sign), Matrix4x4.Transpose(inv)), -dir);
        return true;
    }

    internal override Vector3 ClosestPointInWorld(Vector3 position)
    {
        var local = Vector3.Transform(position, WorldToLocal);
        var half = size * 0.5f;
        // Clamping leaves a point inside the box unchanged, so it maps back to where it was, up to
        // rounding.
        return Vector3.Transform(Vector3.Clamp(local, Center - half, Center + half), LocalToWorld);
    }
}

/// <summary>A sphere around <see cref="Center"/>; its radius grows with the largest axis scale.</summary>
public sealed class SphereCollider : SolidCollider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    private protected override Bounds UpdateWorldShape(in Matrix4x4 matrix)
    {
        // Taking the largest of the three scales keeps the shape a sphere: radius 0.5 under scale
        // (1, 2, 3) gives 1.5.
        var scale = MathF.Max(AxisScale(matrix, 0), MathF.Max(AxisScale(matrix, 1), AxisScale(matrix, 2)));
        WorldConvex = ConvexShape.Sphere(Vector3.Transform(Center, matrix), radius * scale);
        return WorldConvex.Bounds();
    }

    internal override bool RaycastInWorld(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        normal = default;
        if (!Geometry.RaySphere(origin, dir, maxDistance, WorldConvex.P0, WorldConvex.Radius, out t))
        {
            return false;
        }

        normal = Geometry.NormalizeOr(origin + (dir * t) - WorldConvex.P0, -dir);
        return true;
    }

    internal override Vector3 ClosestPointInWorld(Vector3 position)
    {
        var offset = position - WorldConvex.P0;
        var d = offset.Length();
        // The inside test also guards the division, because d = 0 is caught by it for any radius
        // of zero or more. Outside, the offset is shortened to the radius: radius 1 and d = 4
        // scale it by 0.25.
        return d <= WorldConvex.Radius ? position : WorldConvex.P0 + (offset * (WorldConvex.Radius / d));
    }
}

/// <summary>
/// A capsule of <see cref="Height"/> (end to end) and <see cref="Radius"/> along a local axis
/// (<see cref="Direction"/> 0 = x, 1 = y, 2 = z). The radius scales with the larger of the other two axes.
/// </summary>
public sealed class CapsuleCollider : SolidCollider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            // Values outside the range go to the nearest axis (5 becomes 2), which the axis
            // arithmetic in UpdateWorldShape relies on.
            direction = Math.Clamp(value, 0, 2);
            ShapeChanged();
        }
    }

    private protected override Bounds UpdateWorldShape(in Matrix4x4 matrix)
    {
        var axisWorld = Vector3.TransformNormal(Geometry.Axis(direction, 1f), matrix);
        var axisScale = axisWorld.Length();
        // The remainder wraps round to the two axes across the capsule: direction 1 gives axes 2
        // and 0.
        var other1 = AxisScale(matrix, (direction + 1) % 3);
        var other2 = AxisScale(matrix, (direction + 2) % 3);
        var r = radius * MathF.Max(other1, other2);
        // Distance from the centre to each end of the inner segment, caps excluded. Height 2 and
        // radius 0.5 at scale 1 give 0.5; height 0.6 with the same radius would give -0.2, so it
        // is held at 0 and the capsule becomes a sphere.
        var half = MathF.Max(0f, (height * axisScale * 0.5f) - r);
        var c = Vector3.Transform(Center, matrix);
        // An axis scaled to zero has no direction to divide out; half is 0 in that case, so the
        // substitute does not move the end points.
        var unit = axisScale > 1e-12f ? axisWorld / axisScale : Vector3.UnitY;
        WorldConvex = ConvexShape.Capsule(c - (unit * half), c + (unit * half), r);
        return WorldConvex.Bounds();
    }

    internal override bool RaycastInWorld(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal) =>
        Geometry.RayCapsule(origin, dir, maxDistance, WorldConvex.P0, WorldConvex.P1, WorldConvex.Radius, out t, out normal);

    internal override Vector3 ClosestPointInWorld(Vector3 position)
    {
        // Once the nearest point on the inner segment is known, the rest is the sphere case around
        // that point.
        var q = Geometry.ClosestPointOnSegment(position, WorldConvex.P0, WorldConvex.P1);
        var offset = position - q;
        var d = offset.Length();
        return d <= WorldConvex.Radius ? position : q + (offset * (WorldConvex.Radius / d));
    }
}

/// <summary>Base of the colliders made of triangles (a surface: both faces hit, no inside).</summary>
public abstract class SurfaceCollider : Collider
{
    internal override bool IsConvex => false;

    internal override bool RaycastInWorld(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        // Read once into a local, since the getter of a mesh collider may build the tree.
        var tree = Triangles;
        if (tree == null)
        {
            return false;
        }

        var inv = WorldToLocal;
        var lo = Vector3.Transform(origin, inv);
        // Left unnormalised, as for the box, so that t is a world distance.
        var ld = Vector3.TransformNormal(dir, inv);
        if (!tree.Raycast(lo, ld, maxDistance, out t, out var tri))
        {
            return false;
        }

        tree.GetTriangle(tri, out var a, out var b, out var c);
        var n = Vector3.TransformNormal(Vector3.Cross(b - a, c - a), Matrix4x4.Transpose(inv));
        n = Geometry.NormalizeOr(n, -dir);
        // Either face can be hit, so the normal is turned against the ray: a ray going up into an
        // upward-facing triangle gets a normal pointing down.
        normal = Vector3.Dot(n, dir) > 0f ? -n : n;
        return true;
    }

    internal override Vector3 ClosestPointInWorld(Vector3 position)
    {
        var tree = Triangles;
        // Without a tree, or when the tree finds nothing, the query position itself is the answer.
        return tree != null && tree.ClosestPoint(position, LocalToWorld, out var closest, out _) ? closest : position;
    }

    private protected override Bounds UpdateWorldShape(in Matrix4x4 matrix)
    {
        var tree = Triangles;
        // With no triangles there are no limits to transform, so the bounds shrink to a point at
        // the object's origin.
        return tree == null || tree.TriangleCount == 0
            ? new Bounds(Vector3.Transform(Vector3.Zero, matrix), Vector3.Zero)
            : Geometry.TransformBounds(tree.LocalMin, tree.LocalMax, matrix);
    }
}

/// <summary>The triangles of a mesh (every sub-mesh) as a collision surface.</summary>
public sealed class MeshCollider : SurfaceCollider
{
    private Rendering.Mesh? mesh;
    private TriangleTree? tree;
    /// <summary>
    /// The mesh version the tree was built from; a difference makes the next read of Triangles
    /// rebuild it.
    /// </summary>
    private int treeMeshVersion = -1;

    public Rendering.Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            // Version numbers are compared without regard to which mesh they belong to, so the old
            // tree must be dropped here in case the new mesh has the same number.
            tree = null;
            ShapeChanged();
        }
    }

    internal override TriangleTree? Triangles
    {
        get
        {
            if (mesh == null)
            {
                return null;
            }

            if (tree == null || treeMeshVersion != mesh.Version)
            {
                tree = TriangleTree.ForMesh(mesh);
                treeMeshVersion = mesh.Version;
            }

            return tree;
        }
    }

    /// <summary>
    /// Lets the base class notice triangles edited in place, which no setter here reports: a new
    /// mesh version makes both the cached shape and the grid entry out of date.
    /// </summary>
    internal override int ExternalVersion => mesh?.Version ?? 0;
}

/// <summary>
/// A regular grid of heights as a collision surface: <c>CountX</c> by <c>CountZ</c> samples spread over
/// <c>SizeX</c> by <c>SizeZ</c> from the object's local origin, heights in local units. Each grid square
/// is split along its diagonal from (x, z) to (x + 1, z + 1).
/// </summary>
public sealed class HeightfieldCollider : SurfaceCollider
{
    private float[] heights = Array.Empty<float>();
    private TriangleTree? tree;

    public int CountX { get; private set; }

    public int CountZ { get; private set; }

    public float SizeX { get; private set; }

    public float SizeZ { get; private set; }

    internal override TriangleTree? Triangles => tree;

    /// <summary>Heights row by row: heights[z * countX + x].</summary>
    public void SetHeights(float[] values, int countX, int countZ, float sizeX, float sizeZ)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (countX < 2 || countZ < 2 || values.Length != countX * countZ)
        {
            throw new ArgumentException($"A heightfield needs at least 2 by 2 samples and countX * countZ heights; got {countX} by {countZ} and {values.Length}.");
        }

        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // sizes.
        if (!(sizeX > 0f) || !(sizeZ > 0f))
        {
            throw new ArgumentException("A heightfield's size must be positive.");
        }

        // Cloned so that later changes to the caller's array cannot make LocalHeightAt disagree
        // with the tree built below.
        heights = (float[])values.Clone();
        CountX = countX;
        CountZ = countZ;
        SizeX = sizeX;
        SizeZ = sizeZ;
        var vertices = new Vector3[countX * countZ];
        // There is one step fewer than there are samples: 5 samples over a size of 8 lie 2 apart,
        // the last exactly at the far edge.
        var stepX = sizeX / (countX - 1);
        var stepZ = sizeZ / (countZ - 1);
        for (var z = 0; z < countZ; z++)
        {
            for (var x = 0; x < countX; x++)
            {
                vertices[(z * countX) + x] = new Vector3(x * stepX, heights[(z * countX) + x], z * stepZ);
            }
        }

        // Two triangles of three indices per square: 3 by 3 samples make 4 squares and 24 indices.
        var indices = new int[(countX - 1) * (countZ - 1) * 6];
        var k = 0;
        for (var z = 0; z < countZ - 1; z++)
        {
            for (var x = 0; x < countX - 1; x++)
            {
                var v00 = (z * countX) + x;
                var v10 = v00 + 1;
                var v01 = v00 + countX;
                var v11 = v01 + 1;
                // Both triangles share the edge v00 to v11 and are wound so that their cross
                // product points to local +Y. LocalHeightAt assumes the same diagonal, so the two
                // must change together.
                indices[k++] = v00;
                indices[k++] = v01;
                indices[k++] = v11;
                indices[k++] = v00;
                indices[k++] = v11;
                indices[k++] = v10;
            }
        }

        tree = new TriangleTree(vertices, indices);
        // Comes after the new tree is in place, so that anything refreshing the shape in response
        // reads the new triangles.
        ShapeChanged();
    }

    /// <summary>The local height at a local (x, z), on the grid's triangles; edges clamp.</summary>
    public float LocalHeightAt(float x, float z)
    {
        // CountX is 0 until SetHeights has succeeded; the height is then 0.
        if (CountX < 2)
        {
            return 0f;
        }

        var gx = Math.Clamp(x / SizeX * (CountX - 1), 0f, CountX - 1);
        var gz = Math.Clamp(z / SizeZ * (CountZ - 1), 0f, CountZ - 1);
        // Keeps the far edge in the last square, so that the + 1 lookups stay within the array:
        // with 5 samples, gx = 4 gives ix = 3 and fx = 1.
        var ix = Math.Min((int)gx, CountX - 2);
        var iz = Math.Min((int)gz, CountZ - 2);
        var fx = gx - ix;
        var fz = gz - iz;
        var h00 = heights[(iz * CountX) + ix];
        var h10 = heights[(iz * CountX) + ix + 1];
        var h01 = heights[((iz + 1) * CountX) + ix];
        var h11 = heights[((iz + 1) * CountX) + ix + 1];
        // Picks the triangle on the point's side of the diagonal and follows its plane. With h00 =
        // 0, h10 = 1, h01 = 2 and h11 = 4, the point fx = 0.25, fz = 0.75 gives 0.5 + 1.5 = 2, and
        // fx = 0.75, fz = 0.25 gives 0.75 + 0.75 = 1.5.
        return fz >= fx
            ? h00 + ((h11 - h01) * fx) + ((h01 - h00) * fz)
            : h00 + ((h10 - h00) * fx) + ((h11 - h10) * fz);
    }

    /// <summary>The world height of the surface under a world position (for a heightfield that is not tilted).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        // This is a public entry point, so it refreshes the matrices itself before using them.
        RefreshShape();
        var local = Vector3.Transform(worldPosition, WorldToLocal);
        var y = LocalHeightAt(local.X, local.Z);
        // On a tilted object, changing the local y would also shift world x and z, so the height
        // would belong to a different spot.
        return Vector3.Transform(new Vector3(local.X, y, local.Z), LocalToWorld).Y;
    }
}
