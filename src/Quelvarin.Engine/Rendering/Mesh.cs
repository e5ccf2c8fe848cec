namespace Quelvarin.Engine.Rendering;

/// <summary>
/// Triangle mesh in the game's convention (left-handed, y up): a front face winds clockwise seen from
/// its front. Sub-meshes share the vertices and carry their own triangles, one material slot each.
/// A mesh stays under 65,536 vertices (larger ground is chunked by its builder).
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    private Vector3[] vertices = Array.Empty<Vector3>();
    private readonly List<int[]> subMeshes = new() { Array.Empty<int>() };

    public string Name { get; set; } = "Mesh";

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            if (value.Length > MaxVertices)
            {
                throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices; {value.Length} given.");
            }

            vertices = value;
            Changed();
        }
    }

    public Vector3[]? Normals { get; set; }

    public Vector2[]? Uv { get; set; }

    public Color32[]? Colors { get; set; }

    public int SubMeshCount => subMeshes.Count;

    /// <summary>The triangles of sub-mesh 0.</summary>
    public int[] Triangles
    {
        get => subMeshes[0];
        set => SetTriangles(value, 0);
    }

    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by every change, so a backend re-uploads only changed meshes.</summary>
    public int Version { get; private set; }

    /// <summary>How many live mesh filters hold this mesh; a mesh none holds has nothing to draw it.</summary>
    public int FilterCount { get; private set; }

    /// <summary>Whether the render world lists the mesh as released now.</summary>
    internal bool ReleaseListed;

    internal void AddFilter() => FilterCount++;

    /// <summary>True when that was the last filter.</summary>
    internal bool RemoveFilter() => --FilterCount == 0;

    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("A triangle list holds a multiple of three indices.");
        }

        while (subMeshes.Count <= subMesh)
        {
            subMeshes.Add(Array.Empty<int>());
        }

        subMeshes[subMesh] = triangles;
        Changed();
    }

    public void SetSubMeshCount(int count)
    {
        while (subMeshes.Count < count)
        {
            subMeshes.Add(Array.Empty<int>());
        }

        while (subMeshes.Count > Math.Max(1, count))
        {
            subMeshes.RemoveAt(subMeshes.Count - 1);
        }

        Changed();
    }

    /// <summary>Tells the mesh its arrays were edited in place.</summary>
    public void Changed()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area-weighted), facing the clockwise front.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = vertices[tris[i]];
                var b = vertices[tris[i + 1]];
                var c = vertices[tris[i + 2]];
                var n = FaceNormal(a, b, c);
                normals[tris[i]] += n;
                normals[tris[i + 1]] += n;
                normals[tris[i + 2]] += n;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = Vectors.NormalizedOrZero(normals[i]);
        }

        Normals = normals;
        Version++;
    }

    /// <summary>The (area-scaled) normal of a clockwise-front triangle in the left-handed convention.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);
}
