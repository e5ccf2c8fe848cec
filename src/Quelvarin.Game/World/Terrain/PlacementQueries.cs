using Quelvarin.Engine;

namespace Quelvarin.Game.World.Terrain;

/// <summary>What a downward placement ray met.</summary>
public readonly record struct Map_PlacementHit(Vector3 Point, Vector3 Normal, bool IsTerrain, GameObject? Object);

/// <summary>
/// The scene queries the decoration placement needs: a downward ray and a downward box sweep on
/// layer masks, and a call that brings the query world up to date with what was just placed. The
/// map build uses <see cref="Map_HeightfieldPlacement"/>; a physics-backed implementation can take
/// its place without touching the placement code.
/// </summary>
public interface IMap_PlacementQueries
{
    /// <summary>A ray straight down from <paramref name="origin"/>, at most <paramref name="maxDistance"/> long; the first thing it meets.</summary>
    bool RaycastDown(Vector3 origin, float maxDistance, int layerMask, out Map_PlacementHit hit);

    /// <summary>Whether a box (half-extents, orientation) swept straight down from <paramref name="origin"/> meets anything, triggers included.</summary>
    bool BoxSweepDown(Vector3 origin, Vector3 halfExtents, Quaternion orientation, float maxDistance, int layerMask);

    /// <summary>Takes in objects placed, moved or destroyed since the last call.</summary>
    void SyncTransforms();
}

/// <summary>
/// A box that placement queries treat as solid (or, as a trigger, as a zone that only the free-space
/// test and rays of all layers see), on its object's layer. Boxes turn about y only.
/// </summary>
public sealed class Map_PlacementBlocker : Component
{
    public Vector3 Center { get; set; }

    public Vector3 HalfExtents { get; set; } = new(0.5f, 0.5f, 0.5f);

    public bool IsTrigger { get; set; }
}

/// <summary>The ground's surface as a component, for queries: the full grid in the object's local space.</summary>
public sealed class Map_TerrainSurface : Component
{
    public TerrainMeshData? Data { get; set; }

    /// <summary>The ground height and upward normal under a world point; false off the ground (objects are not rotated).</summary>
    public bool TrySampleWorld(float x, float z, out float height, out Vector3 normal)
    {
        height = 0f;
        normal = Vector3.UnitY;
        if (Data == null)
        {
            return false;
        }

        var t = Transform;
        var local = t.InverseTransformPoint(new Vector3(x, 0f, z));
        if (!Data.TrySampleLocal(local.X, local.Z, out var localHeight, out var localNormal))
        {
            return false;
        }

        var world = t.TransformPoint(new Vector3(local.X, localHeight, local.Z));
        height = world.Y;
        var scale = t.LossyScale;
        normal = Vectors.NormalizedOrZero(new Vector3(localNormal.X / scale.X, localNormal.Y / scale.Y, localNormal.Z / scale.Z));
        return true;
    }
}

/// <summary>
/// Placement queries answered from the scene's ground surfaces and placement blockers: rays meet
/// the ground's triangles and the tops of blocker boxes, sweeps test the boxes' footprints. Rays and
/// sweeps see trigger boxes too, as the engine's queries do by default.
/// </summary>
public sealed class Map_HeightfieldPlacement : IMap_PlacementQueries
{
    private readonly List<Map_TerrainSurface> grounds = new();
    private readonly List<Map_PlacementBlocker> blockers = new();
    private readonly List<Box> boxes = new();

    public int BlockerCount => boxes.Count;

    public void SyncTransforms()
    {
        grounds.Clear();
        boxes.Clear();
        EngineObject.FindObjectsOfType(grounds);
        grounds.RemoveAll(static surface => surface.Data == null);
        blockers.Clear();
        EngineObject.FindObjectsOfType(blockers);
        foreach (var blocker in blockers)
        {
            boxes.Add(Box.Of(blocker));
        }

        blockers.Clear();
    }

    public bool RaycastDown(Vector3 origin, float maxDistance, int layerMask, out Map_PlacementHit hit)
    {
        hit = default;
        var bestY = float.NegativeInfinity;
        var lowest = origin.Y - maxDistance;
        foreach (var ground in grounds)
        {
            var go = ground.GameObject;
            if ((layerMask & (1 << go.Layer)) == 0)
            {
                continue;
            }

            if (ground.TrySampleWorld(origin.X, origin.Z, out var y, out var normal) && y <= origin.Y && y >= lowest && y > bestY)
            {
                bestY = y;
                hit = new Map_PlacementHit(new Vector3(origin.X, y, origin.Z), normal, go.CompareTag(Map_Layers.TerrainTag), go);
            }
        }

        foreach (var box in boxes)
        {
            if ((layerMask & (1 << box.Layer)) == 0 || !box.ContainsXZ(origin.X, origin.Z))
            {
                continue;
            }

            // A ray that starts inside a box meets it where it starts.
            var y = MathF.Min(box.Top, origin.Y);
            if (box.Bottom > origin.Y || y < lowest || y <= bestY)
            {
                continue;
            }

            bestY = y;
            hit = new Map_PlacementHit(new Vector3(origin.X, y, origin.Z), Vector3.UnitY, box.Object.CompareTag(Map_Layers.TerrainTag), box.Object);
        }

        return bestY > float.NegativeInfinity;
    }

    public bool BoxSweepDown(Vector3 origin, Vector3 halfExtents, Quaternion orientation, float maxDistance, int layerMask)
    {
        var probe = Box.Oriented(origin, halfExtents, orientation);
        var top = origin.Y + halfExtents.Y;
        var bottom = origin.Y - maxDistance - halfExtents.Y;
        foreach (var box in boxes)
        {
            if ((layerMask & (1 << box.Layer)) != 0 && box.Top >= bottom && box.Bottom <= top && box.OverlapsXZ(probe))
            {
                return true;
            }
        }

        foreach (var ground in grounds)
        {
            var go = ground.GameObject;
            if ((layerMask & (1 << go.Layer)) == 0 || ground.Data == null)
            {
                continue;
            }

            var b = ground.Data.Bounds;
            var world = Box.Oriented(ground.Transform.TransformPoint(b.Center), b.Extents * ground.Transform.LossyScale, Quaternion.Identity);
            if (world.OverlapsXZ(probe))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A box turned about y: centre, the two footprint axes, half-extents and height range.</summary>
    private readonly record struct Box(Vector2 Centre, Vector2 AxisX, Vector2 AxisZ, float HalfX, float HalfZ, float Bottom, float Top, int Layer, GameObject Object)
    {
        public static Box Of(Map_PlacementBlocker blocker)
        {
            var t = blocker.Transform;
            var centre = t.TransformPoint(blocker.Center);
            var scale = t.LossyScale;
            var half = blocker.HalfExtents * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
            var b = Oriented(centre, half, t.Rotation);
            return b with { Layer = blocker.GameObject.Layer, Object = blocker.GameObject };
        }

        public static Box Oriented(Vector3 centre, Vector3 half, Quaternion rotation)
        {
            var x = Vector3.Transform(Vector3.UnitX, rotation);
            var z = Vector3.Transform(Vector3.UnitZ, rotation);
            var ax = Normal2(new Vector2(x.X, x.Z), Vector2.UnitX);
            var az = Normal2(new Vector2(z.X, z.Z), Vector2.UnitY);
            return new Box(new Vector2(centre.X, centre.Z), ax, az, half.X, half.Z, centre.Y - half.Y, centre.Y + half.Y, 0, null!);
        }

        public bool ContainsXZ(float x, float z)
        {
            var d = new Vector2(x, z) - Centre;
            return MathF.Abs(Vector2.Dot(d, AxisX)) <= HalfX && MathF.Abs(Vector2.Dot(d, AxisZ)) <= HalfZ;
        }

        /// <summary>Separating-axis test of the two footprints.</summary>
        public bool OverlapsXZ(Box other)
        {
            var d = other.Centre - Centre;
            return !Separated(AxisX, d, other) && !Separated(AxisZ, d, other) && !Separated(other.AxisX, d, other) && !Separated(other.AxisZ, d, other);
        }

        private bool Separated(Vector2 axis, Vector2 d, Box other)
        {
            var mine = (HalfX * MathF.Abs(Vector2.Dot(AxisX, axis))) + (HalfZ * MathF.Abs(Vector2.Dot(AxisZ, axis)));
            var theirs = (other.HalfX * MathF.Abs(Vector2.Dot(other.AxisX, axis))) + (other.HalfZ * MathF.Abs(Vector2.Dot(other.AxisZ, axis)));
            return MathF.Abs(Vector2.Dot(d, axis)) > mine + theirs;
        }

        private static Vector2 Normal2(Vector2 v, Vector2 fallback) => v.LengthSquared() < 1e-10f ? fallback : Vector2.Normalize(v);
    }
}
