namespace Quelvarin.Engine.Navigation;

/// <summary>
/// How a navigation mesh is made: the agent it is made for (radius, height, the step it climbs, the
/// steepest walkable slope in degrees) and the sampling (cell size across the ground; the largest
/// side of one mesh region in cells; islands smaller than an area in square metres are dropped).
/// </summary>
public sealed record NavMeshBuildSettings
{
    public float AgentRadius { get; init; } = 0.5f;

    public float AgentHeight { get; init; } = 2f;

    public float AgentClimb { get; init; } = 0.4f;

    public float AgentSlope { get; init; } = 45f;

    public float CellSize { get; init; } = 0.25f;

    public int MaxRegionCells { get; init; } = 64;

    public float MinIslandArea { get; init; }

    /// <summary>The most cells a build may sample (about 4,000 by 4,000); larger requests are refused.</summary>
    public long MaxCells { get; init; } = 16_000_000;

    internal void Validate()
    {
        if (!(AgentRadius >= 0f) || !(AgentHeight > 0f) || !(AgentClimb >= 0f) || !(AgentSlope is >= 0f and < 90f))
        {
            throw new ArgumentException($"Agent settings out of range: radius {AgentRadius}, height {AgentHeight}, climb {AgentClimb}, slope {AgentSlope} (radius, climb >= 0; height > 0; 0 <= slope < 90).");
        }

        if (!(CellSize >= 0.01f) || MaxRegionCells < 1 || !(MinIslandArea >= 0f))
        {
            throw new ArgumentException($"Sampling settings out of range: cell size {CellSize} (at least 0.01), region cells {MaxRegionCells} (at least 1), island area {MinIslandArea} (at least 0).");
        }
    }
}

public enum NavMeshSourceKind
{
    Triangles,
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// One piece of geometry for a build, in world space: walkable ground (a walkable surface where it is
/// flat enough) or an obstacle (carved out of the ground it stands on, never walked on).
/// </summary>
public sealed class NavMeshBuildSource
{
    private NavMeshBuildSource(NavMeshSourceKind kind, bool walkable)
    {
        Kind = kind;
        Walkable = walkable;
    }

    public NavMeshSourceKind Kind { get; }

    public bool Walkable { get; }

    public Matrix4x4 Transform { get; private init; } = Matrix4x4.Identity;

    public Vector3[] Vertices { get; private init; } = Array.Empty<Vector3>();

    public int[] Indices { get; private init; } = Array.Empty<int>();

    /// <summary>Box: centre and size in the transform's space.</summary>
    public Vector3 Center { get; private init; }

    public Vector3 Size { get; private init; }

    /// <summary>Sphere and capsule: world end points (equal for a sphere) and radius.</summary>
    public Vector3 PointA { get; private init; }

    public Vector3 PointB { get; private init; }

    public float Radius { get; private init; }

    /// <summary>Triangles (vertex positions and index triples) put through a transform.</summary>
    public static NavMeshBuildSource FromTriangles(Vector3[] vertices, int[] indices, Matrix4x4 transform, bool walkable)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("A triangle list holds a multiple of three indices.");
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.");
            }
        }

        return new NavMeshBuildSource(NavMeshSourceKind.Triangles, walkable) { Vertices = vertices, Indices = indices, Transform = transform };
    }

    public static NavMeshBuildSource FromBox(Vector3 center, Vector3 size, Matrix4x4 transform, bool walkable) =>
        new(NavMeshSourceKind.Box, walkable) { Center = center, Size = Vector3.Abs(size), Transform = transform };

    public static NavMeshBuildSource FromSphere(Vector3 center, float radius, bool walkable) =>
        new(NavMeshSourceKind.Sphere, walkable) { PointA = center, PointB = center, Radius = MathF.Max(0f, radius) };

    public static NavMeshBuildSource FromCapsule(Vector3 a, Vector3 b, float radius, bool walkable) =>
        new(NavMeshSourceKind.Capsule, walkable) { PointA = a, PointB = b, Radius = MathF.Max(0f, radius) };

    /// <summary>The world bounds of the source.</summary>
    public Bounds GetBounds()
    {
        switch (Kind)
        {
            case NavMeshSourceKind.Triangles:
                {
                    if (Vertices.Length == 0)
                    {
                        return new Bounds(Vector3.Transform(Vector3.Zero, Transform), Vector3.Zero);
                    }

                    var min = new Vector3(float.PositiveInfinity);
                    var max = new Vector3(float.NegativeInfinity);
                    foreach (var v in Vertices)
                    {
                        var w = Vector3.Transform(v, Transform);
                        min = Vector3.Min(min, w);
                        max = Vector3.Max(max, w);
                    }

                    return Bounds.FromMinMax(min, max);
                }

            case NavMeshSourceKind.Box:
                return Physics.Geometry.TransformBounds(Center - (Size * 0.5f), Center + (Size * 0.5f), Transform);
            default:
                {
                    var r = new Vector3(Radius);
                    return Bounds.FromMinMax(Vector3.Min(PointA, PointB) - r, Vector3.Max(PointA, PointB) + r);
                }
        }
    }
}
