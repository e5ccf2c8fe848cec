namespace Quelvarin.Game.World.Terrain;

/// <summary>Laplacian smoothing of a triangle mesh's vertex positions.</summary>
public static class MeshSmoothing
{
    /// <summary>
    /// Runs <paramref name="passes"/> passes; each moves every vertex to the mean of the distinct
    /// vertices it shares a triangle with, all taken from the previous pass's positions. A vertex
    /// in no triangle stays where it is. Returns new positions; the input is left alone.
    /// </summary>
    public static Vector3[] LaplacianFilter(Vector3[] vertices, int[] triangles, int passes)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        var (start, neighbours) = Adjacency(vertices.Length, triangles);
        var current = (Vector3[])vertices.Clone();
        var next = new Vector3[vertices.Length];
        for (var pass = 0; pass < passes; pass++)
        {
            for (var v = 0; v < current.Length; v++)
            {
                var from = start[v];
                var to = start[v + 1];
                if (from == to)
                {
                    next[v] = current[v];
                    continue;
                }

                var sum = Vector3.Zero;
                for (var k = from; k < to; k++)
                {
                    sum += current[neighbours[k]];
                }

                next[v] = sum / (to - from);
            }

            (current, next) = (next, current);
        }

        return current;
    }

    /// <summary>For each vertex, its distinct triangle neighbours (compressed rows: start[v] … start[v + 1]).</summary>
    public static (int[] Start, int[] Neighbours) Adjacency(int vertexCount, int[] triangles)
    {
        // Every triangle gives each of its corners its two other corners; sort the pairs per vertex and drop repeats.
        var pairs = new long[triangles.Length * 2];
        var n = 0;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            pairs[n++] = Pack(a, b);
            pairs[n++] = Pack(a, c);
            pairs[n++] = Pack(b, a);
            pairs[n++] = Pack(b, c);
            pairs[n++] = Pack(c, a);
            pairs[n++] = Pack(c, b);
        }

        Array.Sort(pairs, 0, n);
        var start = new int[vertexCount + 1];
        var neighbours = new int[n];
        var count = 0;
        var previous = long.MinValue;
        for (var i = 0; i < n; i++)
        {
            var p = pairs[i];
            if (p == previous)
            {
                continue;
            }

            previous = p;
            var owner = (int)(p >> 32);
            var other = (int)(p & 0xFFFFFFFF);
            if (owner == other)
            {
                continue;
            }

            start[owner + 1]++;
            neighbours[count++] = other;
        }

        for (var v = 0; v < vertexCount; v++)
        {
            start[v + 1] += start[v];
        }

        Array.Resize(ref neighbours, count);
        return (start, neighbours);
    }

    private static long Pack(int owner, int other) => ((long)owner << 32) | (uint)other;
}
