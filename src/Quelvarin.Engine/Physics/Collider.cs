using Quelvarin.Engine.Rendering;

namespace Quelvarin.Engine.Physics;

/// <summary>
/// A shape on its object's layer that queries can hit; a trigger reports overlaps to the components
/// of both objects instead of blocking. World-space bounds follow the transform (position, rotation,
/// scale) and are refreshed when the transform or the shape changes.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private int cachedTransformVersion = int.MinValue;
    private int cachedShapeVersion = -1;
    private int cachedExternalVersion = -1;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Bounds worldBounds;

    // Book-keeping of the world the collider is registered with.
    internal PhysicsWorld? World;
    internal int Sequence;
    internal int ListIndex = -1;
    private int gridTransformVersion = int.MinValue;
    private int gridShapeVersion = -1;
    private int gridExternalVersion = -1;
    internal Bounds GridBounds;
    internal int CellX0;
    internal int CellZ0;
    internal int CellX1;
    internal int CellZ1;
    internal bool InLargeList;
    internal bool Dirty;
    internal int QueryStamp;

    /// <summary>Bumped by every change of the shape's own parameters.</summary>
    internal int ShapeVersion { get; private set; }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            isTrigger = value;
            World?.TriggerFlagChanged(this);
        }
    }

    /// <summary>The world-space axis-aligned bounds of the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return worldBounds;
        }
    }

    /// <summary>The point of the collider nearest to a world position; a point inside a solid shape is its own answer.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        RefreshShape();
        return ClosestPointInWorld(position);
    }

    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>A ray against this collider alone (whatever its layer, trigger flag or enabled state).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var dir = ray.Direction;
        var len = dir.Length();
        if (len < 1e-12f || IsDestroyed || maxDistance < 0f)
        {
            return false;
        }

        dir /= len;
        RefreshShape();
        if (!RaycastInWorld(ray.Origin, dir, maxDistance, out var t, out var normal))
        {
            return false;
        }

        hit = new RaycastHit(ray.Origin + (dir * t), normal, t, this);
        return true;
    }

    protected sealed override void OnEnable() => GameObject.HostOf.PhysicsWorld.Add(this);

    protected sealed override void OnDisable() => World?.Remove(this);

    /// <summary>Marks the shape's own parameters as changed (size, radius, mesh...).</summary>
    protected void ShapeChanged()
    {
        ShapeVersion++;
        World?.ShapeMoved(this);
    }

    internal Matrix4x4 LocalToWorld => localToWorld;

    internal Matrix4x4 WorldToLocal => worldToLocal;

    /// <summary>The version of data the shape reads from outside itself (a mesh's triangles).</summary>
    internal virtual int ExternalVersion => 0;

    internal bool ShapeIsCurrent =>
        cachedTransformVersion == Transform.Version && cachedShapeVersion == ShapeVersion && cachedExternalVersion == ExternalVersion;

    /// <summary>Whether the world's grid holds the collider where it is now.</summary>
    internal bool GridIsCurrent =>
        gridTransformVersion == Transform.Version && gridShapeVersion == ShapeVersion && gridExternalVersion == ExternalVersion;

    internal void MarkGridCurrent()
    {
        gridTransformVersion = Transform.Version;
        gridShapeVersion = ShapeVersion;
        gridExternalVersion = ExternalVersion;
    }

    internal void ForgetGrid()
    {
        gridTransformVersion = int.MinValue;
        gridShapeVersion = -1;
        gridExternalVersion = -1;
    }

    /// <summary>Recomputes the world-space shape when the transform or the shape changed since the last look.</summary>
    internal void RefreshShape()
    {
        if (ShapeIsCurrent)
        {
            return;
        }

        cachedTransformVersion = Transform.Version;
        cachedShapeVersion = ShapeVersion;
        cachedExternalVersion = ExternalVersion;
        localToWorld = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(localToWorld, out worldToLocal))
        {
            worldToLocal = Matrix4x4.Identity;
        }

        worldBounds = UpdateWorldShape(localToWorld);
    }

    /// <summary>True for solid convex shapes (box, sphere, capsule); false for triangle surfaces.</summary>
    internal abstract bool IsConvex { get; }

    /// <summary>The world-space convex core of a convex collider (valid after <see cref="RefreshShape"/>).</summary>
    internal virtual ConvexShape Convex => default;

    /// <summary>The local-space triangles of a surface collider.</summary>
    internal virtual TriangleTree? Triangles => null;

    /// <summary>Rebuilds the world-space shape data for a new matrix and returns its world bounds.</summary>
    private protected abstract Bounds UpdateWorldShape(in Matrix4x4 matrix);

    /// <summary>Ray with a unit direction; a ray starting inside a solid shape does not hit it.</summary>
    internal abstract bool RaycastInWorld(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal);

    internal abstract Vector3 ClosestPointInWorld(Vector3 position);

    /// <summary>Maximum absolute scale of the matrix's three axes (spheres and capsule radii use it).</summary>
    private protected static float AxisScale(in Matrix4x4 m, int axis) => axis switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };
}

/// <summary>How a query treats trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>What a ray or a sweep hit: the contact point, the surface normal there, the travel and the collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Transform Transform => Collider.Transform;

    public GameObject GameObject => Collider.GameObject;
}
