/*
 * Checks mesh building and the mesh queries: paths, sampling, closest edges and raycasts. The
 * constructor builds the standard floor, block and island and registers them, so a test that needs
 * another layout first removes all mesh data and then adds its own. Path runs a query and checks
 * whether it was found, Near compares positions, and InsideBlock describes the blocked area
 * independently of the mesh. Expected numbers follow from the agent radius and the cell size, so a
 * change to either default shifts them.
 */
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;

namespace Quelvarin.Engine.Tests.Navigation;

/// <summary>
/// A 20 by 20 m floor (top at y = 0) with a 4 by 4 m block in its middle (x and z 8 to 12), and a
/// separate 10 by 10 m island at x 30 to 40. Agent radius 0.5 on 0.25 m cells: the floor's walkable
/// part ends 0.5 m in from its edges, and 0.75 m from the block (the block's boundary cells count as blocked).
/// </summary>
public sealed class NavMeshTests : IDisposable
{
    /// <summary>
    /// World coordinates, not widths: the floor starts at 0, so it is walkable from Edge to 20 -
    /// Edge, which is 0.5 to 19.5.
    /// </summary>
    private const float Edge = 0.5f;
    private const float BlockMin = 7.25f;
    private const float BlockMax = 12.75f;
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());

    public NavMeshTests()
    {
        Data = Build();
        NavMesh.AddNavMeshData(Data);
    }

    public NavMeshData Data { get; }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Makes new data on each call without registering it, so the caller decides whether to add it.
    /// The agent tests use the same layout, and their expected positions depend on it.
    /// </summary>
    internal static NavMeshData Build(float cellSize = 0.25f)
    {
        // Each box is given by centre and size: centre y -0.5 with height 1 puts the floor's top
        // at 0, and the block stands on it from 0 to 2.
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.FromBox(new Vector3(10, -0.5f, 10), new Vector3(20, 1, 20), Matrix4x4.Identity, walkable: true),
            NavMeshBuildSource.FromBox(new Vector3(10, 1, 10), new Vector3(4, 2, 4), Matrix4x4.Identity, walkable: false),
            NavMeshBuildSource.FromBox(new Vector3(35, -0.5f, 10), new Vector3(10, 1, 10), Matrix4x4.Identity, walkable: true),
        };
        return NavMeshBuilder.Build(new NavMeshBuildSettings { CellSize = cellSize }, sources);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A partial path counts as found here; expectFound is false only where the query gives no path
    /// at all.
    /// </summary>
    private static NavMeshPath Path(Vector3 from, Vector3 to, bool expectFound = true)
    {
        var path = new NavMeshPath();
        Assert.Equal(expectFound, NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        return path;
    }

    /// <summary>Inside the block's blocked square, whose four corner cells the radius leaves walkable.</summary>
    private static bool InsideBlock(Vector3 p)
    {
        // The 0.01 margin keeps points on the boundary itself outside, because tight paths run
        // along it.
        var inside = p.X > BlockMin + 0.01f && p.X < BlockMax - 0.01f && p.Z > BlockMin + 0.01f && p.Z < BlockMax - 0.01f;
        var cornerX = p.X < BlockMin + 0.25f || p.X > BlockMax - 0.25f;
        var cornerZ = p.Z < BlockMin + 0.25f || p.Z > BlockMax - 0.25f;
        // A point is in a corner cell only if it is near an end on both axes: (7.4, 7.4) is
        // walkable, while (7.4, 10) is blocked.
        return inside && !(cornerX && cornerZ);
    }

    [Fact]
    public void The_mesh_has_two_islands_and_the_expected_walkable_area()
    {
        Assert.Equal(2, Data.IslandCount);
        var main = (19f * 19f) - (5.5f * 5.5f);
        var island = 9f * 9f;
        // The sum is 330.75 + 81 = 411.75, and the block's four walkable corner cells add 0.25.
        // Compared at zero decimals, both values round to 412.
        Assert.Equal(main + island, Data.WalkableArea, 0);
    }

    [Fact]
    public void A_reachable_path_turns_only_at_the_block_corners()
    {
        // The line at z = 9 runs into the block, and the side at z = 7.25 is the shorter way
        // round.
        var path = Path(new Vector3(2, 0, 9), new Vector3(18, 0, 9));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var c = path.Corners;
        Assert.Equal(4, c.Length);
        Near(new Vector3(2, 0, 9), c[0]);
        // At the block's near corners, which the radius rounds off by a cell.
        Near(new Vector3(BlockMin + 0.125f, 0, BlockMin), c[1], 0.2f);
        Near(new Vector3(BlockMax - 0.125f, 0, BlockMin), c[2], 0.2f);
        // The shortest way touches the blocked shape at (7.5, 7.25) and (12.5, 7.25), beyond the
        // cut corner cells: two legs of about 5.77 m and 5 m between them, about 16.54 m together.
        var shortest = (2 * Vector2.Distance(new Vector2(2, 9), new Vector2(BlockMin + 0.25f, BlockMin))) + (BlockMax - BlockMin - 0.5f);
        Assert.InRange(path.Length, shortest, shortest + 0.05f);
        Near(new Vector3(18, 0, 9), c[3]);

        // The straight way from one side to the other needs no corner at all.
        Assert.Equal(2, Path(new Vector3(2, 0, 3), new Vector3(18, 0, 5)).CornerCount);
        // Nor does a way inside one region.
        Assert.Equal(2, Path(new Vector3(2, 0, 2), new Vector3(2.5f, 0, 2.5f)).CornerCount);
    }

    [Fact]
    public void Paths_between_many_points_stay_on_the_mesh_and_clear_of_the_block()
    {
        // The fixed seed repeats the same points on each run, so a failing pair can be reproduced.
        var r = new XorShiftRandom(7);
        for (var i = 0; i < 200; i++)
        {
            var a = new Vector3(r.Range(Edge, 20 - Edge), 0, r.Range(Edge, 20 - Edge));
            var b = new Vector3(r.Range(Edge, 20 - Edge), 0, r.Range(Edge, 20 - Edge));
            // Both ends must be on the mesh for the path to be judged; a blocked end would be
            // moved to the boundary or leave the path partial.
            if (InsideBlock(a) || InsideBlock(b))
            {
                continue;
            }

            var path = Path(a, b);
            var c = path.Corners;
            for (var k = 1; k < c.Length; k++)
            {
                // Checking only the corners would miss a segment that cuts across the block, so
                // points along each segment are tested too.
                for (var t = 0f; t <= 1f; t += 0.05f)
                {
                    var p = Vector3.Lerp(c[k - 1], c[k], t);
                    Assert.False(InsideBlock(p), $"{a} to {b} passes through the block at {p}");
                    Assert.True(NavMesh.SamplePosition(p, out var hit, 0.05f, NavMesh.AllAreas), $"{p} is off the mesh");
                }
            }

            // Pulled tight: never longer than going round the block by its corners.
            var direct = Vector3.Distance(a, b);
            // The bound is loose: two whole sides of the blocked square come to 11 m.
            Assert.True(path.Length <= direct + 12f, $"{a} to {b}: {path.Length} against {direct}");
        }
    }

    /// <summary>
    /// A target slightly off the mesh moves to the nearest point and still counts as complete: (8,
    /// 0, 10) lies 0.75 m inside the blocked square and ends at x = 7.25. The island and the far
    /// corner cannot be reached, so those paths are partial and end at the floor's edge, 20 - 0.5 =
    /// 19.5.
    /// </summary>
    [Theory]
    // target, status, end point
    [InlineData(35, 0, 10, NavMeshPathStatus.PathPartial, 19.5, 0, 10)]
    [InlineData(100, 0, 100, NavMeshPathStatus.PathPartial, 19.5, 0, 19.5)]
    [InlineData(8, 0, 10, NavMeshPathStatus.PathComplete, 7.25, 0, 10)]
    [InlineData(10, 5, 19.9, NavMeshPathStatus.PathComplete, 10, 0, 19.5)]
    public void Unreachable_targets_give_a_partial_path_to_the_nearest_reachable_point(float tx, float ty, float tz, NavMeshPathStatus status, float ex, float ey, float ez)
    {
        var path = Path(new Vector3(2, 0, 10), new Vector3(tx, ty, tz));
        Assert.Equal(status, path.Status);
        Near(new Vector3(ex, ey, ez), path.GetCorner(path.CornerCount - 1));
    }

    [Fact]
    public void A_target_deep_inside_the_block_ends_on_its_boundary_and_a_start_off_the_mesh_has_no_path()
    {
        var path = Path(new Vector3(2, 0, 2), new Vector3(10, 0, 10));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The block's centre is equally far from all four sides, 10 - 7.25 = 2.75, so the distance
        // is compared and not the side chosen.
        Assert.Equal(2.75f, Vector3.Distance(new Vector3(10, 0, 10), path.GetCorner(path.CornerCount - 1)), 2);

        // x = 25 lies in the gap, 5.5 m from either walkable part. Without a start there is no
        // partial path either: the status is invalid and there are no corners.
        var none = Path(new Vector3(25, 0, 10), new Vector3(2, 0, 2), expectFound: false);
        Assert.Equal(NavMeshPathStatus.PathInvalid, none.Status);
        Assert.Equal(0, none.CornerCount);

        // From the island, the main floor is out of reach.
        var back = Path(new Vector3(35, 0, 10), new Vector3(2, 0, 10));
        Assert.Equal(NavMeshPathStatus.PathPartial, back.Status);
        Near(new Vector3(30.5f, 0, 10), back.GetCorner(back.CornerCount - 1));
    }

    /// <summary>
    /// The normal points into the walkable area: at x = 2 the nearest edge is the floor's at 0.5,
    /// with normal +x, while at x = 6.5 it is the block's at 7.25, with normal -x.
    /// </summary>
    [Theory]
    // point, found, nearest edge point, inward normal, distance
    [InlineData(2, 0, 10, true, 0.5, 0, 10, 1, 0, 0, 1.5)]
    [InlineData(6.5, 0, 10, true, 7.25, 0, 10, -1, 0, 0, 0.75)]
    [InlineData(10, 0, 13.5, true, 10, 0, 12.75, 0, 0, 1, 0.75)]
    [InlineData(33, 0, 10, true, 30.5, 0, 10, 1, 0, 0, 2.5)]
    [InlineData(25, 0, 10, false, 0, 0, 0, 0, 0, 0, 0)]
    public void Closest_edge_is_the_nearest_boundary_with_its_inward_normal(float px, float py, float pz, bool found, float ex, float ey, float ez, float nx, float ny, float nz, float distance)
    {
        Assert.Equal(found, NavMesh.FindClosestEdge(new Vector3(px, py, pz), out var hit, NavMesh.AllAreas));
        // The zeros in a row without a hit are only placeholders, so nothing in the result is
        // compared.
        if (!found)
        {
            return;
        }

        Near(new Vector3(ex, ey, ez), hit.Position);
        Near(new Vector3(nx, ny, nz), hit.Normal);
        Assert.Equal(distance, hit.Distance, 2);
    }

    [Fact]
    public void Sample_position_and_mesh_raycast()
    {
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 3, 5), out var hit, 5f, NavMesh.AllAreas));
        Near(new Vector3(5, 0, 5), hit.Position);
        // The distance counts height as well: the point is straight above the mesh by 3 m.
        Assert.Equal(3f, hit.Distance, 3);
        Assert.False(NavMesh.SamplePosition(new Vector3(10, 0, 10), out _, 1f, NavMesh.AllAreas));
        // The nearest walkable point is 2.75 m away, so a radius of 1 fails and one of 3 succeeds.
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 0, 10), out hit, 3f, NavMesh.AllAreas));
        Assert.Equal(2.75f, hit.Distance, 2);

        // True means that a boundary stopped the ray: from x = 2 to 7.25 is 5.25 m, and the normal
        // faces back towards the start.
        Assert.True(NavMesh.Raycast(new Vector3(2, 0, 10), new Vector3(18, 0, 10), out hit, NavMesh.AllAreas));
        Near(new Vector3(BlockMin, 0, 10), hit.Position);
        Near(-Vector3.UnitX, hit.Normal);
        Assert.Equal(5.25f, hit.Distance, 2);
        // False means that the way is clear, and the hit then holds the end point of the ray.
        Assert.False(NavMesh.Raycast(new Vector3(2, 0, 2), new Vector3(18, 0, 3), out hit, NavMesh.AllAreas));
        Near(new Vector3(18, 0, 3), hit.Position);
    }

    [Fact]
    public void Builds_are_deterministic()
    {
        var again = Build();
        var a = new NavMeshPath();
        var b = new NavMeshPath();
        var r = new XorShiftRandom(3);
        for (var i = 0; i < 50; i++)
        {
            // The ranges take in the block, the margins and the gap before the island, so failed
            // and partial queries must agree between the builds as well.
            var from = new Vector3(r.Range(0f, 20f), 0, r.Range(0f, 20f));
            var to = new Vector3(r.Range(0f, 40f), 0, r.Range(0f, 20f));
            var extents = new Vector3(2, 10, 2);
            Assert.Equal(Data.CalculatePath(from, to, extents, a), again.CalculatePath(from, to, extents, b));
            // Corners are compared exactly, without a tolerance, since equal input should give
            // equal floats.
            Assert.Equal(a.Corners, b.Corners);
            Assert.Equal(a.Status, b.Status);
        }

        Assert.Equal(Data.RegionCount, again.RegionCount);
    }

    [Fact]
    public void Slopes_steps_and_headroom_decide_what_is_walkable()
    {
        // The constructor has already registered the standard floor, which would overlap this
        // ground and answer the queries below.
        NavMesh.RemoveAllNavMeshData();
        // Ground 0..30 along x; a gentle 15 degree ramp, a 0.3 m step, a 1 m ledge, a steep 60 degree face,
        // and a low beam (0.5 m of headroom) across z 20..22.
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.FromBox(new Vector3(15, -0.5f, 15), new Vector3(30, 1, 30), Matrix4x4.Identity, true),
            NavMeshBuildSource.FromBox(new Vector3(5, 0.15f, 5), new Vector3(2, 0.3f, 2), Matrix4x4.Identity, true),
            NavMeshBuildSource.FromBox(new Vector3(15, 0.5f, 5), new Vector3(2, 1f, 2), Matrix4x4.Identity, true),
            NavMeshBuildSource.FromBox(new Vector3(15, 1f, 21), new Vector3(30, 1f, 2), Matrix4x4.Identity, false),
        };
        // The rotation comes first in the product, so the box turns about its own centre and is
        // then moved into place.
        var ramp = Matrix4x4.CreateRotationZ(15f * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(25, 0, 5);
        sources.Add(NavMeshBuildSource.FromBox(Vector3.Zero, new Vector3(4, 0.1f, 3), ramp, true));
        var steep = Matrix4x4.CreateRotationZ(60f * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(25, 0, 12);
        sources.Add(NavMeshBuildSource.FromBox(Vector3.Zero, new Vector3(4, 0.1f, 3), steep, true));
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(new NavMeshBuildSettings(), sources));

        // The small radius of 0.2 ties a hit to the surface at the given height: a query at the
        // top of the ledge cannot be answered by the ground 1 m below.
        bool OnMesh(float x, float y, float z, out Vector3 at)
        {
            var ok = NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, 0.2f, NavMesh.AllAreas);
            at = hit.Position;
            return ok;
        }

        Assert.True(OnMesh(5, 0.3f, 5, out var step));
        Assert.Equal(0.3f, step.Y, 2);
        Assert.True(OnMesh(15, 1f, 5, out _), "the ledge top is walkable");
        // The ledge's top is walkable but 1 m is too high to climb, so the path ends below it; the
        // 0.3 m step in the next check can be climbed.
        Assert.Equal(NavMeshPathStatus.PathPartial, Path(new Vector3(15, 0, 8), new Vector3(15, 1, 5)).Status);
        Assert.Equal(NavMeshPathStatus.PathComplete, Path(new Vector3(5, 0, 8), new Vector3(5, 0.3f, 5)).Status);

        // On the ramp the floor follows its slope.
        var rampTop = Vector3.Transform(new Vector3(1f, 0.05f, 0), ramp);
        // The tested point lies 1 m up the ramp on its top face, 0.05 above the box's centre
        // plane. Its height is sin 15 + 0.05 cos 15, about 0.31, and is compared to one decimal.
        Assert.True(OnMesh(rampTop.X, rampTop.Y, rampTop.Z, out var onRamp));
        Assert.Equal(rampTop.Y, onRamp.Y, 1);
        var steepPoint = Vector3.Transform(new Vector3(0.5f, 0.05f, 0), steep);
        Assert.False(OnMesh(steepPoint.X, steepPoint.Y, steepPoint.Z, out _), "60 degrees is too steep");

        // No headroom under the beam: the floor there is cut, the far side is an island.
        Assert.False(OnMesh(5, 0, 21, out _));
        // The beam spans the full 30 m of the ground, so there is no way round its end and the far
        // side stays out of reach.
        Assert.Equal(NavMeshPathStatus.PathPartial, Path(new Vector3(5, 0, 18), new Vector3(5, 0, 25)).Status);
    }

    [Fact]
    public void Floors_above_each_other_are_kept_apart()
    {
        NavMesh.RemoveAllNavMeshData();
        // A 10 by 10 m floor at y = 0 and a deck of the same size 3 m above it.
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.FromBox(new Vector3(5, -0.5f, 5), new Vector3(10, 1, 10), Matrix4x4.Identity, true),
            NavMeshBuildSource.FromBox(new Vector3(5, 2.9f, 5), new Vector3(10, 0.2f, 10), Matrix4x4.Identity, true),
        };
        // The deck's centre at 2.9 and height of 0.2 put its top at exactly 3.
        var data = NavMeshBuilder.Build(new NavMeshBuildSettings(), sources);
        NavMesh.AddNavMeshData(data);
        Assert.Equal(2, data.IslandCount);
        // With a radius of 1, a query at height 0.5 reaches only the floor and one at 3.5 only the
        // deck.
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 0.5f, 5), out var low, 1f, NavMesh.AllAreas));
        Assert.Equal(0f, low.Position.Y, 3);
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 3.5f, 5), out var high, 1f, NavMesh.AllAreas));
        Assert.Equal(3f, high.Position.Y, 3);

        var below = Path(new Vector3(2, 0, 2), new Vector3(8, 0, 8));
        Assert.Equal(NavMeshPathStatus.PathComplete, below.Status);
        Assert.All(below.Corners, c => Assert.Equal(0f, c.Y, 3));
        // Start and target differ in floor, and nothing joins the two, so the path must not jump
        // up to the deck.
        Assert.Equal(NavMeshPathStatus.PathPartial, Path(new Vector3(2, 0, 2), new Vector3(8, 3, 8)).Status);
    }
}
