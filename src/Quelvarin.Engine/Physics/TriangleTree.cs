/*
 * Answers nearest-ray, box-overlap and nearest-point questions about a triangle list without
 * testing each triangle. The constructor checks the indices, then Build sorts Order in place and
 * lays the nodes out depth first, so that a left child directly follows its parent and only the
 * right child's index is stored. Raycast, Query and ClosestPoint walk those nodes with a small
 * stack of their own and change no field. ForMesh hands out one tree per mesh and version from a
 * per-thread table. ForMeshesInBackground copies mesh data on the calling thread and builds
 * elsewhere, and Adopt then enters the results in the caller's table.
 */
using System.Runtime.CompilerServices;

namespace Quelvarin.Engine.Physics;

/// <summary>
/// A bounding-volume tree over a triangle list in its own (local) space, built once per mesh version:
/// rays and box queries visit only the branches they touch.
/// </summary>
internal sealed class TriangleTree
{
    /// <summary>
    /// A range of this many triangles or fewer becomes a leaf. At 5 the range splits into 2 and 3.
    /// </summary>
    private const int LeafSize = 4;
    /// <summary>
    /// A walk pops one node and pushes at most two, so the stack never holds more than the tree's
    /// depth plus one. Halving the range at each level keeps that far below 64.
    /// </summary>
    private const int StackSize = 64;

    // Per host, like all mutable engine state: the trees of the meshes its colliders use.
    [ThreadStatic] private static ConditionalWeakTable<Rendering.Mesh, TriangleTree>? meshTrees;

    /// <summary>
    /// Node 0 is the root. The array may be longer than the number of nodes in use, which nextNode
    /// counts during the build.
    /// </summary>
    private readonly Node[] nodes;
    private int nextNode;

    /// <summary>
    /// Both arrays are kept, not copied, so the caller must leave them unchanged afterwards or the
    /// stored bounds no longer fit the triangles.
    /// </summary>
    public TriangleTree(Vector3[] vertices, int[] indices, int sourceVersion = 0)
    {
        Vertices = vertices;
        SourceVersion = sourceVersion;
        var count = indices.Length / 3;
        for (var i = 0; i < indices.Length; i++)
        {
            // The cast turns a negative index into a huge unsigned number (-1 becomes 4294967295),
            // so one comparison rejects both ends. Leftover indices that form no whole triangle
            // are checked too, though count ignores them.
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Triangle index {indices[i]} is outside the {vertices.Length} vertices.");
            }
        }

        // Indices, Vertices and Order must all be set before Build, which reads them through
        // GetTriangle.
        Indices = indices;
        Order = new int[count];
        var centroids = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            Order[i] = i;
            centroids[i] = (vertices[indices[i * 3]] + vertices[indices[(i * 3) + 1]] + vertices[indices[(i * 3) + 2]]) / 3f;
        }

        // Leaves hold at least two triangles, so a tree of n triangles has fewer than n nodes.
        nodes = new Node[Math.Max(1, count)];
        if (count == 0)
        {
            // With Count 0 this node looks like an interior one with no children to follow, which
            // is why each walk returns early when Order is empty.
            nodes[0] = new Node { Min = Vector3.Zero, Max = Vector3.Zero, Start = 0, Count = 0, Right = -1 };
        }
        else
        {
            Build(0, count, centroids);
        }

        LocalMin = nodes[0].Min;
        LocalMax = nodes[0].Max;
    }

    public Vector3[] Vertices { get; }

    public int[] Indices { get; }

    /// <summary>Triangle numbers in leaf order.</summary>
    public int[] Order { get; }

    public int SourceVersion { get; }

    public Vector3 LocalMin { get; }

    public Vector3 LocalMax { get; }

    public int TriangleCount => Order.Length;

    /// <summary>
    /// The table is thread static, so this replaces only the one of the thread it runs on.
    /// </summary>
    [HostReset]
    private static void Reset() => meshTrees = new ConditionalWeakTable<Rendering.Mesh, TriangleTree>();

    /// <summary>The tree of a mesh's current triangles (all sub-meshes), shared by every collider using it.</summary>
    public static TriangleTree ForMesh(Rendering.Mesh mesh)
    {
        // A thread-static field starts as null on each new thread, so it is created at each point
        // of use. The table holds meshes weakly, and a tree keeps no reference to its mesh, so
        // caching one does not keep the mesh alive.
        meshTrees ??= new ConditionalWeakTable<Rendering.Mesh, TriangleTree>();
        if (meshTrees.TryGetValue(mesh, out var tree) && tree.SourceVersion == mesh.Version)
        {
            return tree;
        }

        // The clone gives the tree vertices of its own, so later edits in place to the mesh's
        // array cannot put its triangles outside their stored bounds.
        tree = new TriangleTree((Vector3[])mesh.Vertices.Clone(), AllTriangles(mesh), mesh.Version);
        meshTrees.AddOrUpdate(mesh, tree);
        return tree;
    }

    /// <summary>
    /// Builds, on another thread, the trees of the meshes that have none for their current triangles
    /// (their vertices and triangles are copied here first); <see cref="Adopt"/> puts them in place,
    /// on the host's thread, so that the colliders using the meshes find them made.
    /// </summary>
    public static Task<(Rendering.Mesh Mesh, TriangleTree Tree)[]> ForMeshesInBackground(IEnumerable<Rendering.Mesh> meshes)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        meshTrees ??= new ConditionalWeakTable<Rendering.Mesh, TriangleTree>();
        var copies = new List<(Rendering.Mesh Mesh, Vector3[] Vertices, int[] Indices, int Version)>();
        // Compares by reference, as the weak table does, so a mesh listed twice is copied and
        // built once.
        var seen = new HashSet<Rendering.Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var mesh in meshes)
        {
            if (seen.Add(mesh) && !(meshTrees.TryGetValue(mesh, out var made) && made.SourceVersion == mesh.Version))
            {
                copies.Add((mesh, (Vector3[])mesh.Vertices.Clone(), AllTriangles(mesh), mesh.Version));
            }
        }

        // The worker uses only the copies and passes the mesh reference through. It must not touch
        // meshTrees, which on its thread would be a different table.
        return Task.Run(() => copies.Select(c => (c.Mesh, new TriangleTree(c.Vertices, c.Indices, c.Version))).ToArray());
    }

    /// <summary>Keeps trees built by <see cref="ForMeshesInBackground"/> for their meshes (those changed since are left out).</summary>
    public static void Adopt(IEnumerable<(Rendering.Mesh Mesh, TriangleTree Tree)> built)
    {
        ArgumentNullException.ThrowIfNull(built);
        meshTrees ??= new ConditionalWeakTable<Rendering.Mesh, TriangleTree>();
        foreach (var (mesh, tree) in built)
        {
            // A mesh copied at version 7 and now at version 8 is skipped here, and the next
            // ForMesh call builds its tree afresh.
            if (tree.SourceVersion == mesh.Version)
            {
                meshTrees.AddOrUpdate(mesh, tree);
            }
        }
    }

    /// <summary>
    /// Joins the sub-meshes in order, so triangle numbers run on across them: if sub-mesh 0 has 6
    /// indices, the first triangle of sub-mesh 1 is number 2.
    /// </summary>
    private static int[] AllTriangles(Rendering.Mesh mesh)
    {
        var total = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            total += mesh.GetTriangles(s).Length;
        }

        var indices = new int[total];
        var at = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            Array.Copy(tris, 0, indices, at, tris.Length);
            at += tris.Length;
        }

        return indices;
    }

    public void GetTriangle(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        var i = triangle * 3;
        a = Vertices[Indices[i]];
        b = Vertices[Indices[i + 1]];
        c = Vertices[Indices[i + 2]];
    }

    /// <summary>The nearest triangle the local ray meets before maxT (both faces); t in the ray's units.</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxT, out float t, out int triangle)
    {
        // t doubles as the search limit and shrinks with each hit, so later boxes and triangles
        // are tested against the nearest hit so far. On a miss it still equals maxT and triangle
        // is -1.
        t = maxT;
        triangle = -1;
        if (Order.Length == 0)
        {
            return false;
        }

        var inv = Geometry.SafeInverse(dir);
        Span<int> stack = stackalloc int[StackSize];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            var index = stack[--top];
            ref readonly var node = ref nodes[index];
            if (!Geometry.RayOverlapsAabb(origin, inv, t, node.Min, node.Max))
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (var k = node.Start; k < node.Start + node.Count; k++)
                {
                    var tri = Order[k];
                    GetTriangle(tri, out var a, out var b, out var c);
                    // The first reported hit is taken as it is. After that a hit must be nearer,
                    // or equally near with a lower triangle number, so a tie between tested
                    // triangles does not depend on leaf order.
                    if (Geometry.RayTriangle(origin, dir, t, a, b, c, out var tt) && (triangle < 0 || tt < t || (tt == t && tri < triangle)))
                    {
                        t = tt;
                        triangle = tri;
                    }
                }

                continue;
            }

            // The left child is pushed last and so visited first.
            stack[top++] = node.Right;
            stack[top++] = index + 1;
        }

        return triangle >= 0;
    }

    /// <summary>Adds every triangle whose bounds meet the local box.</summary>
    public void Query(Vector3 min, Vector3 max, List<int> into)
    {
        if (Order.Length == 0)
        {
            return;
        }

        // Results are appended in leaf order to whatever the list already holds. Each triangle
        // sits in exactly one leaf, so one call adds it at most once.
        Span<int> stack = stackalloc int[StackSize];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            var index = stack[--top];
            ref readonly var node = ref nodes[index];
            if (node.Min.X > max.X || node.Max.X < min.X || node.Min.Y > max.Y || node.Max.Y < min.Y || node.Min.Z > max.Z || node.Max.Z < min.Z)
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (var k = node.Start; k < node.Start + node.Count; k++)
                {
                    var tri = Order[k];
                    GetTriangle(tri, out var a, out var b, out var c);
                    var tmin = Vector3.Min(Vector3.Min(a, b), c);
                    var tmax = Vector3.Max(Vector3.Max(a, b), c);
                    // Touching counts as meeting, and only bounds are compared. The triangle
                    // (0,0,0), (4,0,0), (0,4,0) is added for a box from (3,3,0) to (4,4,0),
                    // although its surface does not reach it.
                    if (tmin.X <= max.X && tmax.X >= min.X && tmin.Y <= max.Y && tmax.Y >= min.Y && tmin.Z <= max.Z && tmax.Z >= min.Z)
                    {
                        into.Add(tri);
                    }
                }

                continue;
            }

            stack[top++] = node.Right;
            stack[top++] = index + 1;
        }
    }

    /// <summary>The point of the surface, put through a matrix, nearest to a world point.</summary>
    public bool ClosestPoint(Vector3 p, in Matrix4x4 localToWorld, out Vector3 closest, out int triangle)
    {
        closest = p;
        triangle = -1;
        if (Order.Length == 0)
        {
            return false;
        }

        // A squared distance, like all the distances compared below, measured after the matrix is
        // applied so that uneven scaling is accounted for.
        var best = float.PositiveInfinity;
        Span<int> stack = stackalloc int[StackSize];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            var index = stack[--top];
            ref readonly var node = ref nodes[index];
            // Measured again on popping, because best may have dropped since the node was pushed.
            if (DistanceToNode(p, index, localToWorld) >= best)
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (var k = node.Start; k < node.Start + node.Count; k++)
                {
                    var tri = Order[k];
                    GetTriangle(tri, out var a, out var b, out var c);
                    var q = Geometry.ClosestPointOnTriangle(p, Vector3.Transform(a, localToWorld), Vector3.Transform(b, localToWorld), Vector3.Transform(c, localToWorld), out _, out _, out _);
                    var d = Vector3.DistanceSquared(p, q);
                    if (d < best || (d == best && tri < triangle))
                    {
                        best = d;
                        closest = q;
                        triangle = tri;
                    }
                }

                continue;
            }

            // Nearer child last, so it is taken first.
            var left = index + 1;
            var right = node.Right;
            if (DistanceToNode(p, left, localToWorld) <= DistanceToNode(p, right, localToWorld))
            {
                stack[top++] = right;
                stack[top++] = left;
            }
            else
            {
                stack[top++] = left;
                stack[top++] = right;
            }
        }

        return true;
    }

    /// <summary>
    /// Squared distance from the point to the node's box after the matrix. It must not exceed the
    /// distance to any triangle below the node, or ClosestPoint would skip the nearest one.
    /// </summary>
    private float DistanceToNode(Vector3 p, int index, in Matrix4x4 m)
    {
        var b = Geometry.TransformBounds(nodes[index].Min, nodes[index].Max, m);
        return Vector3.DistanceSquared(p, b.ClosestPoint(p));
    }

    private int Build(int start, int count, Vector3[] centroids)
    {
        // Taking the number before recursing puts the parent ahead of its whole subtree.
        var index = nextNode++;
        // Inverted infinite bounds, so the first triangle replaces them entirely.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = min;
        var cmax = max;
        for (var k = start; k < start + count; k++)
        {
            GetTriangle(Order[k], out var a, out var b, out var c);
            min = Vector3.Min(min, Vector3.Min(Vector3.Min(a, b), c));
            max = Vector3.Max(max, Vector3.Max(Vector3.Max(a, b), c));
            cmin = Vector3.Min(cmin, centroids[Order[k]]);
            cmax = Vector3.Max(cmax, centroids[Order[k]]);
        }

        if (count <= LeafSize)
        {
            nodes[index] = new Node { Min = min, Max = max, Start = start, Count = count, Right = -1 };
            return index;
        }

        var extent = cmax - cmin;
        // Ties go to the earlier axis: extents (2, 5, 5) choose 1, which is Y.
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        // Splits by count, not position, so even triangles with identical centroids are divided
        // and the recursion ends. A range of 9 becomes 4 and 5.
        var mid = start + (count / 2);
        // Median split on the widest axis of the centroids: a balanced tree, depth about log2(n / 4).
        Array.Sort(Order, start, count, new CentroidComparer(centroids, axis));
        nodes[index] = new Node { Min = min, Max = max, Start = 0, Count = 0 };
        // The left half must be built first: its root then takes index + 1, where the walks look
        // for it. Each half reorders only its own part of Order, so the ranges of finished leaves
        // stay valid.
        Build(start, mid - start, centroids);
        var right = Build(mid, start + count - mid, centroids);
        nodes[index].Right = right;
        return index;
    }

    /// <summary>
    /// Count tells the kinds apart: above zero is a leaf covering Order[Start] to Order[Start +
    /// Count - 1], zero is an interior node, where Start is unused and Right is the second child's
    /// index.
    /// </summary>
    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Start;
        public int Count;
        public int Right;
    }

    private sealed class CentroidComparer(Vector3[] centroids, int axis) : IComparer<int>
    {
        public int Compare(int a, int b)
        {
            var ca = Geometry.Component(centroids[a], axis);
            var cb = Geometry.Component(centroids[b], axis);
            // Equal centroids fall back to the triangle number, since Array.Sort is not stable and
            // would otherwise leave their order open.
            return ca < cb ? -1 : ca > cb ? 1 : a.CompareTo(b);
        }
    }
}
