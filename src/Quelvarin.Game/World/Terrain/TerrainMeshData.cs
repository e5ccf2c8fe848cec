using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Game.World.Terrain;

/// <summary>
/// The ground of a map as one square grid of side × side vertices, in the terrain object's local
/// space: vertex i · side + j stands at column i (local x) and row j (local z). This is the whole
/// surface, before it is cut into renderable chunks: colliders and the navigation mesh build from
/// <see cref="Vertices"/> and <see cref="Triangles"/> directly.
/// </summary>
public sealed class TerrainMeshData
{
    /// <summary>Laplacian passes run over the raw grid.</summary>
    public const int SmoothingPasses = 3;

    private TerrainMeshData(int side, float spacing, float offsetX, float offsetZ, Vector3[] vertices, Vector2[] uv, int[] triangles, Vector3[] normals)
    {
        Side = side;
        Spacing = spacing;
        OffsetX = offsetX;
        OffsetZ = offsetZ;
        Vertices = vertices;
        Uv = uv;
        Triangles = triangles;
        Normals = normals;
        Bounds = BoundsOf(vertices);
    }

    public int Side { get; }

    /// <summary>Distance between neighbouring vertices along x and z (the side scale).</summary>
    public float Spacing { get; }

    /// <summary>The shift that keeps a stretched grid centred where the unstretched one was.</summary>
    public float OffsetX { get; }

    public float OffsetZ { get; }

    public Vector3[] Vertices { get; }

    public Vector2[] Uv { get; }

    /// <summary>Clockwise-front triangles facing up (left-handed, y up).</summary>
    public int[] Triangles { get; }

    public Vector3[] Normals { get; }

    public Bounds Bounds { get; }

    /// <summary>
    /// Builds the grid from a height image: vertex (i, j) at (m · i − cx, heightMultiplier · heightScale · luma(i, j), m · j − cz),
    /// two triangles per cell, texture coordinates x / side and z / side, then three smoothing passes and normals.
    /// </summary>
    public static TerrainMeshData FromHeightImage(TerrainImage heights, float heightScale, float heightScaleMultiplier, float sideScaleMultiplier, Vector3 objectPosition)
    {
        ArgumentNullException.ThrowIfNull(heights);
        var n = heights.Width;
        if (heights.Height != n || n < 2)
        {
            throw new ArgumentException("A terrain height image is square, at least 2 pixels wide.", nameof(heights));
        }

        var m = sideScaleMultiplier;
        var half = n * 0.5f;
        var cx = (objectPosition.X + (m * half)) - (objectPosition.X + half);
        var cz = (objectPosition.Z + (m * half)) - (objectPosition.Z + half);
        var vertices = new Vector3[n * n];
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                var p = heights[i, j];
                var luma = ((0.299f * p.X) + (0.587f * p.Y)) + (0.114f * p.Z);
                vertices[(i * n) + j] = new Vector3((m * i) - cx, heightScaleMultiplier * (heightScale * luma), (m * j) - cz);
            }
        }

        var triangles = GridTriangles(n, 1, n - 1);
        var uv = new Vector2[vertices.Length];
        var smoothed = MeshSmoothing.LaplacianFilter(vertices, triangles, SmoothingPasses);
        for (var v = 0; v < vertices.Length; v++)
        {
            // Texture coordinates come from the grid positions (offsets applied), not from the smoothed ones.
            uv[v] = new Vector2(vertices[v].X / n, vertices[v].Z / n);
        }

        return new TerrainMeshData(n, m, cx, cz, smoothed, uv, triangles, ComputeNormals(smoothed, triangles));
    }

    /// <summary>The triangles of the cells of columns firstColumn … lastColumn (each cell joins column i − 1 to i), in vertex order.</summary>
    public static int[] GridTriangles(int side, int firstColumn, int lastColumn)
    {
        var cells = Math.Max(0, lastColumn - firstColumn + 1) * (side - 1);
        var tris = new int[cells * 6];
        var t = 0;
        for (var i = firstColumn; i <= lastColumn; i++)
        {
            for (var j = 1; j < side; j++)
            {
                tris[t++] = (i * side) + j;
                tris[t++] = (i * side) + j - 1;
                tris[t++] = ((i - 1) * side) + j - 1;
                tris[t++] = ((i - 1) * side) + j - 1;
                tris[t++] = ((i - 1) * side) + j;
                tris[t++] = (i * side) + j;
            }
        }

        return tris;
    }

    /// <summary>Area-weighted vertex normals of clockwise-front triangles.</summary>
    public static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Mesh.FaceNormal(vertices[a], vertices[b], vertices[c]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }

        for (var v = 0; v < normals.Length; v++)
        {
            normals[v] = Vectors.NormalizedOrZero(normals[v]);
        }

        return normals;
    }

    /// <summary>
    /// Cuts the grid into meshes of at most <paramref name="maxVertices"/> vertices: bands of whole
    /// columns, neighbouring bands sharing their edge column so the surface has no gap.
    /// </summary>
    public Mesh[] BuildChunks(int maxVertices = Mesh.MaxVertices)
    {
        var n = Side;
        var columnsPerChunk = maxVertices / n;
        if (columnsPerChunk < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(maxVertices), $"A chunk of at most {maxVertices} vertices cannot hold two columns of {n}.");
        }

        var chunks = new List<Mesh>();
        var first = 0;
        while (true)
        {
            var last = Math.Min(n - 1, first + columnsPerChunk - 1);
            chunks.Add(Chunk(chunks.Count, first, last));
            if (last == n - 1)
            {
                break;
            }

            first = last;
        }

        return chunks.ToArray();
    }

    private Mesh Chunk(int index, int firstColumn, int lastColumn)
    {
        var n = Side;
        var start = firstColumn * n;
        var count = (lastColumn - firstColumn + 1) * n;
        var tris = GridTriangles(n, firstColumn + 1, lastColumn);
        for (var t = 0; t < tris.Length; t++)
        {
            tris[t] -= start;
        }

        var mesh = new Mesh
        {
            Name = "Terrain chunk " + index,
            Vertices = Vertices.AsSpan(start, count).ToArray(),
            Uv = Uv.AsSpan(start, count).ToArray(),
            Normals = Normals.AsSpan(start, count).ToArray(),
        };
        mesh.Triangles = tris;
        return mesh;
    }

    /// <summary>
    /// Where a vertical line at local (x, z) meets the surface: the highest triangle under it, with
    /// that triangle's upward normal. False outside the surface.
    /// </summary>
    public bool TrySampleLocal(float x, float z, out float height, out Vector3 normal)
    {
        height = 0f;
        normal = Vector3.UnitY;
        var n = Side;
        var ci = (int)MathF.Floor((x + OffsetX) / Spacing) + 1;
        var cj = (int)MathF.Floor((z + OffsetZ) / Spacing) + 1;
        var found = false;
        var best = float.NegativeInfinity;

        // Smoothing moves the outer rings a little; search the neighbouring cells too.
        for (var i = Math.Max(1, ci - 2); i <= Math.Min(n - 1, ci + 2); i++)
        {
            for (var j = Math.Max(1, cj - 2); j <= Math.Min(n - 1, cj + 2); j++)
            {
                var a = (i * n) + j;
                var b = (i * n) + j - 1;
                var c = ((i - 1) * n) + j - 1;
                var d = ((i - 1) * n) + j;
                TestTriangle(a, b, c, x, z, ref found, ref best, ref normal);
                TestTriangle(c, d, a, x, z, ref found, ref best, ref normal);
            }
        }

        if (found)
        {
            height = best;
        }

        return found;
    }

    private void TestTriangle(int ia, int ib, int ic, float x, float z, ref bool found, ref float best, ref Vector3 normal)
    {
        var a = Vertices[ia];
        var b = Vertices[ib];
        var c = Vertices[ic];
        var det = ((b.Z - c.Z) * (a.X - c.X)) + ((c.X - b.X) * (a.Z - c.Z));
        if (MathF.Abs(det) < 1e-12f)
        {
            return;
        }

        var l1 = (((b.Z - c.Z) * (x - c.X)) + ((c.X - b.X) * (z - c.Z))) / det;
        var l2 = (((c.Z - a.Z) * (x - c.X)) + ((a.X - c.X) * (z - c.Z))) / det;
        var l3 = 1f - l1 - l2;
        const float Eps = -1e-5f;
        if (l1 < Eps || l2 < Eps || l3 < Eps)
        {
            return;
        }

        var y = (l1 * a.Y) + (l2 * b.Y) + (l3 * c.Y);
        if (y <= best)
        {
            return;
        }

        best = y;
        found = true;
        var face = Mesh.FaceNormal(a, b, c);
        normal = Vectors.NormalizedOrZero(face.Y < 0 ? -face : face);
    }

    private static Bounds BoundsOf(Vector3[] vertices)
    {
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return Bounds.FromMinMax(min, max);
    }
}
