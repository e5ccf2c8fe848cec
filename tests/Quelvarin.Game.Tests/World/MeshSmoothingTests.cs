/*
 * Checks Laplacian smoothing on a small mesh worked out by hand, where each pass must read only
 * the positions that the pass before it left.
 */
using Quelvarin.Game.World.Terrain;

namespace Quelvarin.Game.Tests.World;

public sealed class MeshSmoothingTests
{
    [Fact]
    public void Each_pass_moves_every_vertex_to_the_mean_of_its_distinct_triangle_neighbours_from_the_previous_pass()
    {
        // Two triangles sharing the edge 1-2, and a vertex (4) in no triangle.
        var vertices = new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(0, 0, 3), new Vector3(3, 6, 3), new Vector3(9, 9, 9) };
        // Edge 1-2 lies in both triangles but counts once: vertex 1 has neighbours 0, 2 and 3,
        // whose mean is (1, 2, 2).
        var triangles = new[] { 0, 2, 1, 1, 2, 3 };

        var once = MeshSmoothing.LaplacianFilter(vertices, triangles, 1);
        Assert.Equal((vertices[1] + vertices[2]) / 2f, once[0]);
        Assert.Equal((vertices[0] + vertices[2] + vertices[3]) / 3f, once[1]);
        Assert.Equal((vertices[1] + vertices[2]) / 2f, once[3]);
        // A vertex in no triangle has no neighbours to average, so it stays put.
        Assert.Equal(vertices[4], once[4]);

        var twice = MeshSmoothing.LaplacianFilter(vertices, triangles, 2);
        Assert.Equal((once[1] + once[2]) / 2f, twice[0]);
        // The caller's array must be left unchanged.
        Assert.Equal(new Vector3(0, 0, 0), vertices[0]);
    }
}
