/*
 * Turns a grid of open floor spans and their rectangular regions into a searchable mesh, then
 * answers point, path, edge and movement queries on it. The constructor gives each region its
 * world box, cuts its sides into portals and walls, groups the regions into islands and files them
 * in coarse buckets. Queries first snap a point to a region through the buckets; CalculatePath
 * then runs Search, PullTight and Shortcut in that order, while Raycast and MoveAlongSurface step
 * from region to region in Trace. The scratch arrays, heap and stamp are shared, so one query must
 * be done with them before another raises the stamp. Sides are numbered 0 for -X, 1 for +Z, 2 for
 * +X and 3 for -Z, and a Vector2 carries world z in its Y.
 */
namespace Quelvarin.Engine.Navigation;

/// <summary>
/// A built navigation mesh: rectangles of walkable floor cells (regions) joined through portals on
/// their sides, grouped into islands that reach each other. Paths are searched over the regions (A*)
/// and pulled tight through the portals, so corners sit only where the path must turn round an edge.
/// A mesh keeps scratch space for its searches: it is used by the one host that built it.
/// </summary>
public sealed class NavMeshData
{
    /// <summary>
    /// Slack in world units for rectangle and portal tests, so a point that rounding puts a hair
    /// past a shared edge still counts as on it.
    /// </summary>
    private const float Eps = 1e-4f;
    /// <summary>
    /// Side of a lookup bucket in cells: with 0.25 cells a bucket covers 4 by 4 world units.
    /// </summary>
    private const int BucketCells = 16;

    /// <summary>
    /// Indexed by side number and pointing back into the region: a wall on side 2 (+X) has the
    /// normal -X. The order must match the side numbering of conn, Portal and Wall.
    /// </summary>
    private static readonly Vector3[] InwardNormals = { Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitZ };

    private readonly float originX;
    private readonly float originZ;
    private readonly float cell;
    private readonly int width;
    private readonly int depth;
    /// <summary>
    /// One height per span; a span index is the key shared by floor, conn and regionSpans.
    /// </summary>
    private readonly float[] floor;
    /// <summary>
    /// Four links per span, at span * 4 + side, each the index of the neighbouring span or negative
    /// where there is none.
    /// </summary>
    private readonly int[] conn;
    private readonly Region[] regions;
    /// <summary>
    /// The spans of each region in one run from its SpanStart, row by row: the cell at local (cx,
    /// cz) sits at SpanStart + cz * Width + cx.
    /// </summary>
    private readonly int[] regionSpans;
    private readonly Portal[] portals;
    private readonly Wall[] walls;
    private readonly int[] islandStart;
    private readonly int[] islandRegions;
    private readonly int bucketsX;
    private readonly int bucketsZ;
    /// <summary>
    /// Bucket b owns the entries of bucketRegions from bucketStart[b] up to but not including
    /// bucketStart[b + 1], so the array is one longer than the number of buckets.
    /// </summary>
    private readonly int[] bucketStart;
    private readonly int[] bucketRegions;

    // Search scratch, stamped so nothing is cleared between searches.
    private readonly int[] seen;
    /// <summary>
    /// A region is finished in the current search when its entry equals stamp; older values count
    /// as unset.
    /// </summary>
    private readonly int[] closed;
    private readonly float[] cost;
    /// <summary>
    /// The cost so far plus the straight distance from the entry point to the goal, kept to compare
    /// two ways into the same region.
    /// </summary>
    private readonly float[] total;
    /// <summary>
    /// Where the search steps into each region; the next leg is measured from here, not from the
    /// region's centre.
    /// </summary>
    private readonly Vector2[] entry;
    /// <summary>
    /// The portal, and in viaRegion the region, through which each region was reached. They hold
    /// meaning just for regions stamped by the latest Search, so PullTight has to read them before
    /// another search runs.
    /// </summary>
    private readonly int[] viaPortal;
    private readonly int[] viaRegion;
    private readonly MinHeap heap = new();
    private readonly List<int> chain = new();
    private readonly List<Vector2> funnelLeft = new();
    private readonly List<Vector2> funnelRight = new();
    private readonly List<int> funnelRegion = new();
    /// <summary>
    /// Starts at 0 and is raised before each use, so the zeroed arrays of a new mesh never look
    /// visited.
    /// </summary>
    private int stamp;

    /// <summary>
    /// Fills in the given region array in place. X, Z, Width, Height and SpanStart must be set on
    /// entry; the remaining fields are worked out here and in FindIslands.
    /// </summary>
    internal NavMeshData(NavMeshBuildSettings settings, NavMeshBuilder.OpenSpans open, Region[] regionList, int[] spansOfRegions, int[] regionOfSpan)
    {
        Settings = settings;
        originX = open.OriginX;
        originZ = open.OriginZ;
        cell = open.CellSize;
        width = open.Width;
        depth = open.Depth;
        floor = open.Floor;
        conn = open.Conn;
        regions = regionList;
        regionSpans = spansOfRegions;

        var portalList = new List<Portal>();
        var wallList = new List<Wall>();
        var minY = float.PositiveInfinity;
        var maxY = float.NegativeInfinity;
        for (var r = 0; r < regions.Length; r++)
        {
            // A ref is needed, as the writes below must land in the array element and not in a
            // copy of the struct. The world box comes first because AddSideEdges reads it for the
            // fixed coordinate of each edge.
            ref var g = ref regions[r];
            g.MinX = originX + (g.X * cell);
            g.MaxX = originX + ((g.X + g.Width) * cell);
            g.MinZ = originZ + (g.Z * cell);
            g.MaxZ = originZ + ((g.Z + g.Height) * cell);
            g.MinY = float.PositiveInfinity;
            g.MaxY = float.NegativeInfinity;
            for (var k = 0; k < g.Width * g.Height; k++)
            {
                var y = floor[regionSpans[g.SpanStart + k]];
                g.MinY = MathF.Min(g.MinY, y);
                g.MaxY = MathF.Max(g.MaxY, y);
            }

            minY = MathF.Min(minY, g.MinY);
            maxY = MathF.Max(maxY, g.MaxY);
            // Edges are appended region by region, so the portals and walls of a region each form
            // one unbroken slice, described by a start and a count.
            g.PortalStart = portalList.Count;
            g.WallStart = wallList.Count;
            for (var side = 0; side < 4; side++)
            {
                AddSideEdges(r, side, regionOfSpan, portalList, wallList);
            }

            g.PortalCount = portalList.Count - g.PortalStart;
            g.WallCount = wallList.Count - g.WallStart;
        }

        // The arrays must exist before FindIslands runs, since it walks the portals.
        portals = portalList.ToArray();
        walls = wallList.ToArray();
        (islandStart, islandRegions) = FindIslands();
        (bucketsX, bucketsZ, bucketStart, bucketRegions) = BuildBuckets();
        // Without regions minY and maxY are still infinite, so a box of zero size at the grid
        // origin is used instead.
        Bounds = regions.Length == 0
            ? new Bounds(new Vector3(originX, 0f, originZ), Vector3.Zero)
            : Bounds.FromMinMax(new Vector3(originX, minY, originZ), new Vector3(originX + (width * cell), maxY, originZ + (depth * cell)));

        seen = new int[regions.Length];
        closed = new int[regions.Length];
        cost = new float[regions.Length];
        total = new float[regions.Length];
        entry = new Vector2[regions.Length];
        viaPortal = new int[regions.Length];
        viaRegion = new int[regions.Length];
    }

    public NavMeshBuildSettings Settings { get; }

    /// <summary>The box the mesh covers (x and z of its grid, y of its floors).</summary>
    public Bounds Bounds { get; }

    public int RegionCount => regions.Length;

    /// <summary>
    /// The start table has one closing entry more than there are islands, so an empty mesh, whose
    /// table is just { 0 }, counts 0.
    /// </summary>
    public int IslandCount => islandStart.Length - 1;

    public bool IsEmpty => regions.Length == 0;

    /// <summary>The walkable floor area in square metres.</summary>
    public float WalkableArea => floor.Length * cell * cell;

    internal static NavMeshData Empty(NavMeshBuildSettings settings)
    {
        // A grid of one cell still gives BuildBuckets valid sizes, and with no regions FindNearest
        // returns before it touches a bucket.
        var open = new NavMeshBuilder.OpenSpans { Width = 1, Depth = 1, CellSize = settings.CellSize, ColumnStart = new int[2] };
        return new NavMeshData(settings, open, Array.Empty<Region>(), Array.Empty<int>(), Array.Empty<int>());
    }

    /// <summary>The island (set of regions that reach each other) under a point, or -1 off the mesh.</summary>
    public int IslandAt(Vector3 position, Vector3 extents) =>
        FindNearest(position, extents, out var r, out _) ? regions[r].Island : -1;

    // ---- Placing points on the mesh ----

    /// <summary>The mesh point nearest to p within a box of half extents around it.</summary>
    internal bool FindNearest(Vector3 p, Vector3 extents, out int region, out Vector3 nearest)
    {
        region = -1;
        nearest = p;
        // On failure the caller gets region -1 and its own point back, so region must not be used
        // as an index unless the result is true.
        if (regions.Length == 0)
        {
            return false;
        }

        // Converts the search box to a bucket range cut to the grid. A box wholly beside the grid
        // gives a first bucket above the last, so the loops do not run and the result is false.
        var bx0 = Math.Max(0, (int)MathF.Floor((p.X - extents.X - originX) / (cell * BucketCells)));
        var bx1 = Math.Min(bucketsX - 1, (int)MathF.Floor((p.X + extents.X - originX) / (cell * BucketCells)));
        var bz0 = Math.Max(0, (int)MathF.Floor((p.Z - extents.Z - originZ) / (cell * BucketCells)));
        var bz1 = Math.Min(bucketsZ - 1, (int)MathF.Floor((p.Z + extents.Z - originZ) / (cell * BucketCells)));
        stamp++;
        var best = float.PositiveInfinity;
        for (var bz = bz0; bz <= bz1; bz++)
        {
            for (var bx = bx0; bx <= bx1; bx++)
            {
                var b = bx + (bz * bucketsX);
                for (var k = bucketStart[b]; k < bucketStart[b + 1]; k++)
                {
                    var r = bucketRegions[k];
                    // A region larger than a bucket is listed in several of them; the stamp makes
                    // sure it is tested once.
                    if (seen[r] == stamp)
                    {
                        continue;
                    }

                    seen[r] = stamp;
                    ref readonly var g = ref regions[r];
                    // A cheap test by height range, which drops floors far above or below before
                    // the exact height is worked out.
                    if (p.Y + extents.Y < g.MinY - Eps || p.Y - extents.Y > g.MaxY + Eps)
                    {
                        continue;
                    }

                    // Clamping gives the point of the rectangle closest across the ground, and
                    // that is the one candidate a region offers. Its height is then tested against
                    // extents.Y on its own.
                    var x = Math.Clamp(p.X, g.MinX, g.MaxX);
                    var z = Math.Clamp(p.Z, g.MinZ, g.MaxZ);
                    if (MathF.Abs(x - p.X) > extents.X || MathF.Abs(z - p.Z) > extents.Z)
                    {
                        continue;
                    }

                    var y = HeightAt(r, x, z);
                    if (MathF.Abs(y - p.Y) > extents.Y)
                    {
                        continue;
                    }

                    var q = new Vector3(x, y, z);
                    var d = Vector3.DistanceSquared(p, q);
                    // Equal distances go to the lower region index, so a point on a shared edge
                    // gets the same region whatever order the buckets list them in.
                    if (d < best || (d == best && r < region))
                    {
                        best = d;
                        region = r;
                        nearest = q;
                    }
                }
            }
        }

        return region >= 0;
    }

    /// <summary>The floor height of a region at (x, z), smoothed between neighbouring cell centres.</summary>
    internal float HeightAt(int region, float x, float z)
    {
        ref readonly var g = ref regions[region];
        // Measured in cells from the centre of cell 0. With origin 0 and cell 0.5, x = 1.4 gives
        // 2.3, which is 0.3 of a cell past the centre of cell 2.
        var gx = ((x - originX) / cell) - 0.5f;
        var gz = ((z - originZ) / cell) - 0.5f;
        // The cell is held inside the region, so a point beyond the rectangle takes the height at
        // its rim instead of reading another region's spans.
        var cx = Math.Clamp((int)MathF.Round(gx), g.X, g.X + g.Width - 1);
        var cz = Math.Clamp((int)MathF.Round(gz), g.Z, g.Z + g.Height - 1);
        var s = regionSpans[g.SpanStart + ((cz - g.Z) * g.Width) + (cx - g.X)];
        var tx = Math.Clamp(gx - cx, -0.5f, 0.5f);
        var tz = Math.Clamp(gz - cz, -0.5f, 0.5f);
        // The offset picks which neighbours to blend with: 2 (+X) or 0 (-X), and 1 (+Z) or 3 (-Z).
        // Links are followed across region borders, which lets heights run on smoothly from one
        // region to the next.
        var dirX = tx >= 0f ? 2 : 0;
        var dirZ = tz >= 0f ? 1 : 3;
        var ax = MathF.Abs(tx);
        var az = MathF.Abs(tz);
        var h00 = floor[s];
        var sx = conn[(s * 4) + dirX];
        var sz = conn[(s * 4) + dirZ];
        // A missing neighbour is replaced by the cell's own height, which keeps the floor level
        // towards an open edge.
        var hx = sx >= 0 ? floor[sx] : h00;
        var hz = sz >= 0 ? floor[sz] : h00;
        // The diagonal cell can be reached by either neighbour; the second way is tried when the
        // first is missing, so a gap on one side does not lose it.
        var sxz = sx >= 0 ? conn[(sx * 4) + dirZ] : -1;
        if (sxz < 0 && sz >= 0)
        {
            sxz = conn[(sz * 4) + dirX];
        }

        // With no diagonal cell the plane through the other three heights is extended: h00 = 1, hx
        // = 1.2 and hz = 1.1 give 1.3.
        var hxz = sxz >= 0 ? floor[sxz] : hx + hz - h00;
        // Blends along x in the cell's own row and in the neighbouring row, then along z between
        // the two. The weights reach at most 0.5, where both cells count equally, so no step
        // appears at a cell border.
        var near = h00 + ((hx - h00) * ax);
        var far = hz + ((hxz - hz) * ax);
        return near + ((far - near) * az);
    }

    internal bool SamplePosition(Vector3 p, float maxDistance, out NavMeshHit hit)
    {
        hit = new NavMeshHit(p, Vector3.Zero, float.PositiveInfinity, 0, false);
        // Written as a negated comparison so that NaN is refused together with negative distances.
        if (!(maxDistance >= 0f) || !FindNearest(p, new Vector3(maxDistance), out _, out var q))
        {
            return false;
        }

        var d = Vector3.Distance(p, q);
        // The search uses a cube, whose corners lie further off than maxDistance. With a limit of
        // 1, a point at offset (0.9, 0, 0.9) passes the cube but is about 1.27 away and is refused
        // here.
        if (d > maxDistance)
        {
            return false;
        }

        hit = new NavMeshHit(q, Vector3.Zero, d, 1, true);
        return true;
    }

    /// <summary>The nearest point of an island to p: buckets are searched in rings outwards from p.</summary>
    private (int Region, Vector3 Point) NearestOnIsland(int island, Vector3 p)
    {
        var bucketSize = cell * BucketCells;
        // A point beside the grid starts from the nearest border bucket. The other buckets are
        // then no closer than the ring count suggests, so the early stop below still holds.
        var bx = Math.Clamp((int)MathF.Floor((p.X - originX) / bucketSize), 0, bucketsX - 1);
        var bz = Math.Clamp((int)MathF.Floor((p.Z - originZ) / bucketSize), 0, bucketsZ - 1);
        var best = float.PositiveInfinity;
        var bestRegion = -1;
        var bestPoint = p;
        stamp++;
        var rings = Math.Max(bucketsX, bucketsZ);
        // No extents limit the search: the rings grow until they have covered the grid or the best
        // point found cannot be beaten.
        for (var ring = 0; ring <= rings; ring++)
        {
            // Everything in this ring or beyond is at least this far away across the ground.
            var reach = MathF.Max(0f, (ring - 1) * bucketSize);
            // The point may sit right at the edge of its bucket, so ring 1 can be at distance 0
            // and ring 3 is sure to be just two buckets away. Both sides are squared because best
            // is a squared distance.
            if (best <= reach * reach)
            {
                break;
            }

            for (var z = bz - ring; z <= bz + ring; z++)
            {
                if (z < 0 || z >= bucketsZ)
                {
                    continue;
                }

                var edgeRow = z == bz - ring || z == bz + ring;
                // The first and last rows of a ring are walked in full and the rows between just
                // at their two ends. Ring 2 visits 5 buckets in each outer row and 2 in each of
                // the 3 inner rows, 16 in all.
                for (var x = bx - ring; x <= bx + ring; x += edgeRow || ring == 0 ? 1 : 2 * ring)
                {
                    if (x < 0 || x >= bucketsX)
                    {
                        continue;
                    }

                    var b = x + (z * bucketsX);
                    for (var k = bucketStart[b]; k < bucketStart[b + 1]; k++)
                    {
                        var r = bucketRegions[k];
                        if (seen[r] == stamp || regions[r].Island != island)
                        {
                            continue;
                        }

                        seen[r] = stamp;
                        ref readonly var g = ref regions[r];
                        var px = Math.Clamp(p.X, g.MinX, g.MaxX);
                        var pz = Math.Clamp(p.Z, g.MinZ, g.MaxZ);
                        var q = new Vector3(px, HeightAt(r, px, pz), pz);
                        var d = Vector3.DistanceSquared(p, q);
                        // Ties go to the lower region index, as in FindNearest.
                        if (d < best || (d == best && r < bestRegion))
                        {
                            best = d;
                            bestRegion = r;
                            bestPoint = q;
                        }
                    }
                }
            }
        }

        return (bestRegion, bestPoint);
    }

    // ---- Paths ----

    /// <summary>
    /// A path from start to end. The start must lie within the extents of the mesh; an end off the mesh,
    /// or on an island the start cannot reach, gives a partial path to the reachable point nearest to it.
    /// </summary>
    internal bool CalculatePath(Vector3 start, Vector3 end, Vector3 extents, NavMeshPath path)
    {
        // The path object is reused: its old corners are dropped and its status made invalid
        // first, so a failed call leaves no earlier result behind.
        path.CornerList.Clear();
        path.Status = NavMeshPathStatus.PathInvalid;
        if (!FindNearest(start, extents, out var sr, out var sp))
        {
            return false;
        }

        var island = regions[sr].Island;
        // An end can lie on the mesh and still be unreachable; comparing islands settles that
        // without a search that would visit the whole island before failing.
        var complete = FindNearest(end, extents, out var er, out var ep) && regions[er].Island == island;
        if (!complete)
        {
            (er, ep) = NearestOnIsland(island, end);
        }

        path.Status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        // The first corner is the start as placed on the mesh, not the raw start.
        path.CornerList.Add(sp);
        // A region is a rectangle without gaps, so two points in it are joined by a straight line.
        // If they also coincide, AddCorner drops the second and the path has one corner.
        if (sr == er)
        {
            AddCorner(path.CornerList, ep);
            return true;
        }

        if (!Search(sr, sp, er, ep))
        {
            // Cannot happen inside one island; keep the start alone rather than a wrong path.
            path.Status = NavMeshPathStatus.PathPartial;
            return true;
        }

        // Must directly follow a successful Search with the same two regions, since it reads the
        // links left in viaPortal and viaRegion. Shortcut comes after it because its visibility
        // tests raise the stamp.
        PullTight(sr, sp, er, ep, path.CornerList);
        Shortcut(path.CornerList);
        return true;
    }

    /// <summary>
    /// Drops corners that a straight walk over the mesh can skip: the region chain of a search is not
    /// always the tightest, which leaves small bends at region corners in open ground.
    /// </summary>
    private void Shortcut(List<Vector3> corners)
    {
        // A path of two corners is already straight, and with fewer there is nothing to drop.
        if (corners.Count <= 2)
        {
            return;
        }

        var kept = 1;
        var i = 0;
        var last = corners.Count - 1;
        while (i < last)
        {
            var j = last;
            // Tries the furthest corner first and works back. The next corner is taken without a
            // test, so each turn moves on by at least one. If corner 0 sees 2 but not 3 or 4,
            // corner 1 is dropped and the search goes on from 2.
            while (j > i + 1 && !Visible(corners[i], corners[j]))
            {
                j--;
            }

            // Writing into the same list is sound because kept never exceeds j, so corners still
            // to be read are not overwritten.
            corners[kept++] = corners[j];
            i = j;
        }

        corners.RemoveRange(kept, corners.Count - kept);
    }

    /// <summary>
    /// Traces the ground line from a to b without sliding. The line must arrive within a millimetre
    /// of b, and on the same floor: the height reached may differ from b's by less than 0.5, which
    /// rules out a line that ends on a floor above or below it.
    /// </summary>
    private bool Visible(Vector3 a, Vector3 b)
    {
        if (!FindNearest(a, new Vector3(0.01f, 0.5f, 0.01f), out var r, out _))
        {
            return false;
        }

        var target = new Vector2(b.X, b.Z);
        return !Trace(ref r, new Vector2(a.X, a.Z), target, false, out var end, out _) && Vector2.DistanceSquared(end, target) < 1e-6f && MathF.Abs(HeightAt(r, b.X, b.Z) - b.Y) < 0.5f;
    }

    /// <summary>A* over the regions; each region is entered at the point of its portal on the shortest two-leg way to the goal.</summary>
    private bool Search(int sr, Vector3 sp, int er, Vector3 ep)
    {
        // The one stamp marks both seen and closed for this search, which makes entries left by
        // earlier queries stale at once.
        stamp++;
        heap.Clear();
        var goal = new Vector2(ep.X, ep.Z);
        seen[sr] = stamp;
        cost[sr] = 0f;
        total[sr] = 0f;
        entry[sr] = new Vector2(sp.X, sp.Z);
        // The start has no way in; PullTight ends its walk at the start region, so these -1 values
        // are not used as indices.
        viaPortal[sr] = -1;
        viaRegion[sr] = -1;
        heap.Push(Vector2.Distance(entry[sr], goal), sr);
        while (heap.Count > 0)
        {
            var r = heap.Pop();
            // A region is pushed again each time a better way in is found, so later copies of one
            // already closed are dropped here.
            if (closed[r] == stamp)
            {
                continue;
            }

            closed[r] = stamp;
            // Tested on removal and not when the goal region is first seen, so a cheaper way in
            // found meanwhile can still replace the first.
            if (r == er)
            {
                return true;
            }

            ref readonly var g = ref regions[r];
            for (var k = g.PortalStart; k < g.PortalStart + g.PortalCount; k++)
            {
                ref readonly var p = ref portals[k];
                var nb = p.To;
                if (closed[nb] == stamp)
                {
                    continue;
                }

                // Regions are entered at different points, so ways in compare by their whole estimate.
                var x = Crossing(p, entry[r], goal);
                // Legs are straight lines across the ground between entry points; height
                // differences add no cost.
                var c = cost[r] + Vector2.Distance(entry[r], x);
                var estimate = c + Vector2.Distance(x, goal);
                if (seen[nb] != stamp || estimate < total[nb])
                {
                    seen[nb] = stamp;
                    cost[nb] = c;
                    total[nb] = estimate;
                    entry[nb] = x;
                    viaPortal[nb] = k;
                    viaRegion[nb] = r;
                    // The older entry for nb stays in the heap with its higher key and is skipped
                    // once nb is closed.
                    heap.Push(estimate, nb);
                }
            }
        }

        return false;
    }

    /// <summary>The point of a portal where a way from one point to another crosses it most shortly.</summary>
    private static Vector2 Crossing(in Portal p, Vector2 from, Vector2 to)
    {
        // Recasts both cases as u along the portal and v across it: sides 1 and 3 run along x,
        // sides 0 and 2 along z.
        var alongX = p.Side is 1 or 3;
        var fu = alongX ? from.X : from.Y;
        var fv = alongX ? from.Y : from.X;
        var tu = alongX ? to.X : to.Y;
        var tv = alongX ? to.Y : to.X;
        // With both points on the same side, a straight line would miss the portal. Mirroring the
        // target across it gives the shortest touch point: for a portal at v = 10, from (0, 8) to
        // (6, 6), the target becomes (6, 14) and the crossing is at u = 2.
        if ((fv - p.Fixed) * (tv - p.Fixed) > 0f)
        {
            tv = (2f * p.Fixed) - tv;
        }

        var dv = tv - fv;
        // When both points lie on the portal's line there is no single crossing, so the start's
        // own position along it is used and the division by almost zero avoided.
        var u = MathF.Abs(dv) < 1e-9f ? fu : fu + ((tu - fu) * ((p.Fixed - fv) / dv));
        // A line passing beside the portal is bent to the nearer end, as the length grows steadily
        // away from the best crossing.
        u = Math.Clamp(u, p.A, p.B);
        return alongX ? new Vector2(u, p.Fixed) : new Vector2(p.Fixed, u);
    }

    /// <summary>Pulls the path tight through the portals of the region chain (the funnel method), adding its corners.</summary>
    private void PullTight(int sr, Vector3 sp, int er, Vector3 ep, List<Vector3> corners)
    {
        chain.Clear();
        // Follows the links back from the goal region to the start, so the chain comes out
        // reversed and is turned round below.
        for (var r = er; r != sr; r = viaRegion[r])
        {
            chain.Add(viaPortal[r]);
        }

        chain.Reverse();
        funnelLeft.Clear();
        funnelRight.Clear();
        funnelRegion.Clear();
        var s2 = new Vector2(sp.X, sp.Z);
        var e2 = new Vector2(ep.X, ep.Z);
        // The start and the goal go in as portals of no width, so the loop needs no special case
        // for either. A chain of n portals gives n + 2 entries.
        funnelLeft.Add(s2);
        funnelRight.Add(s2);
        funnelRegion.Add(sr);
        var from = sr;
        foreach (var k in chain)
        {
            ref readonly var p = ref portals[k];
            PortalEnds(p, out var left, out var right);
            funnelLeft.Add(left);
            funnelRight.Add(right);
            // Stores the region being left, so a corner at this portal takes its height from a
            // region whose border it lies on.
            funnelRegion.Add(from);
            from = p.To;
        }

        funnelLeft.Add(e2);
        funnelRight.Add(e2);
        funnelRegion.Add(er);

        var apex = s2;
        var leftPoint = s2;
        var rightPoint = s2;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        var count = funnelLeft.Count;
        // The funnel is the wedge from the apex through leftPoint and rightPoint. Each portal may
        // narrow it; when one side crosses the other, the path has to bend round the side that was
        // crossed.
        for (var i = 1; i < count; i++)
        {
            var left = funnelLeft[i];
            var right = funnelRight[i];

            // The right side closes in when the new point is not outside it.
            if (Area(apex, rightPoint, right) <= 0f)
            {
                // The first test covers a side that has fallen onto the apex after a start or
                // restart: it has no direction, so any point is accepted. The second checks that
                // the new right point has not passed the left side.
                if (Same(apex, rightPoint) || Area(apex, leftPoint, right) > 0f)
                {
                    rightPoint = right;
                    rightIndex = i;
                }
                else
                {
                    // Crossed the left side: the left point is a corner.
                    AddCorner(corners, Lift(leftPoint, funnelRegion[leftIndex]));
                    apex = leftPoint;
                    apexIndex = leftIndex;
                    leftPoint = rightPoint = apex;
                    leftIndex = rightIndex = apexIndex;
                    // Scanning restarts just after the portal that gave the corner, as portals
                    // already passed were judged from the old apex. The continue keeps the
                    // left-side test from running with the old portal's points.
                    i = apexIndex;
                    continue;
                }
            }

            // The mirror of the test above, with the signs turned round; here the right point
            // becomes the corner. No continue is needed, since nothing follows in the loop.
            if (Area(apex, leftPoint, left) >= 0f)
            {
                if (Same(apex, leftPoint) || Area(apex, rightPoint, left) < 0f)
                {
                    leftPoint = left;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, Lift(rightPoint, funnelRegion[rightIndex]));
                    apex = rightPoint;
                    apexIndex = rightIndex;
                    leftPoint = rightPoint = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }

        // The loop records just the bends, so the goal is added here; AddCorner leaves it out if
        // the last corner already lies there.
        AddCorner(corners, ep);
    }

    /// <summary>Twice the signed area of a-b-c with x right and z up, negated: positive when c lies right of a to b.</summary>
    private static float Area(Vector2 a, Vector2 b, Vector2 c) => ((c.X - a.X) * (b.Y - a.Y)) - ((b.X - a.X) * (c.Y - a.Y));

    /// <summary>
    /// Points closer than 1e-5 count as one.
    /// </summary>
    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    /// <summary>A portal's ends as seen when passing through it out of its region: left, then right (x right, z up).</summary>
    private static void PortalEnds(in Portal p, out Vector2 left, out Vector2 right)
    {
        // A is the lower end and B the upper, so which one is left depends on the way out: leaving
        // towards +X the left is +Z, hence B, and leaving towards -X it is A. A wrong pair would
        // turn the funnel inside out.
        switch (p.Side)
        {
            case 2:
                left = new Vector2(p.Fixed, p.B);
                right = new Vector2(p.Fixed, p.A);
                break;
            case 0:
                left = new Vector2(p.Fixed, p.A);
                right = new Vector2(p.Fixed, p.B);
                break;
            case 1:
                left = new Vector2(p.A, p.Fixed);
                right = new Vector2(p.B, p.Fixed);
                break;
            default:
                left = new Vector2(p.B, p.Fixed);
                right = new Vector2(p.A, p.Fixed);
                break;
        }
    }

    /// <summary>
    /// Gives a ground point its height; the region must be one whose rectangle holds it, or the
    /// height of the rim comes back.
    /// </summary>
    private Vector3 Lift(Vector2 p, int region) => new(p.X, HeightAt(region, p.X, p.Y), p.Y);

    /// <summary>
    /// Skips a point within 1e-5 of the last corner, so a funnel restart or a start equal to the
    /// end leaves no leg of zero length.
    /// </summary>
    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count == 0 || Vector3.DistanceSquared(corners[^1], p) > 1e-10f)
        {
            corners.Add(p);
        }
    }

    // ---- Edges and walking on the surface ----

    /// <summary>The point of the mesh's boundary nearest to a point (which must lie on the mesh within the extents).</summary>
    internal bool FindClosestEdge(Vector3 p, Vector3 extents, out NavMeshHit hit)
    {
        hit = new NavMeshHit(p, Vector3.Zero, float.PositiveInfinity, 0, false);
        if (!FindNearest(p, extents, out var start, out var q))
        {
            return false;
        }

        // Distances are measured across the ground from the point placed on the mesh, not from the
        // caller's p.
        var q2 = new Vector2(q.X, q.Z);
        var best = float.PositiveInfinity;
        var bestRegion = -1;
        var bestPoint = q2;
        var bestSide = 0;
        stamp++;
        heap.Clear();
        heap.Push(0f, start);
        while (heap.Count > 0)
        {
            // The key has to be read before Pop, which takes it away. It is the distance to the
            // region's rectangle, and so a lower limit for its walls.
            var key = heap.PeekKey();
            var r = heap.Pop();
            // Keys come out in rising order, so no region left in the heap can hold a wall nearer
            // than the best one.
            if (key >= best)
            {
                break;
            }

            if (closed[r] == stamp)
            {
                continue;
            }

            closed[r] = stamp;
            ref readonly var g = ref regions[r];
            for (var k = g.WallStart; k < g.WallStart + g.WallCount; k++)
            {
                ref readonly var w = ref walls[k];
                var alongX = w.Side is 1 or 3;
                // The nearest point of a wall is the query point's coordinate along it, held
                // between the wall's ends.
                var u = Math.Clamp(alongX ? q2.X : q2.Y, w.A, w.B);
                var point = alongX ? new Vector2(u, w.Fixed) : new Vector2(w.Fixed, u);
                var d = Vector2.Distance(point, q2);
                if (d < best)
                {
                    best = d;
                    bestRegion = r;
                    bestPoint = point;
                    bestSide = w.Side;
                }
            }

            for (var k = g.PortalStart; k < g.PortalStart + g.PortalCount; k++)
            {
                var nb = portals[k].To;
                if (closed[nb] != stamp)
                {
                    var d = RegionDistance(nb, q2);
                    // Regions no nearer than the best wall so far are not queued, which keeps the
                    // search close to the point on a large mesh.
                    if (d < best)
                    {
                        heap.Push(d, nb);
                    }
                }
            }
        }

        // Reached when no wall was found in the regions visited; hit keeps its infinite distance
        // and the result is false.
        if (bestRegion < 0)
        {
            return false;
        }

        hit = new NavMeshHit(Lift(bestPoint, bestRegion), InwardNormals[bestSide], best, 1, true);
        return true;
    }

    /// <summary>
    /// The ground distance to a region's rectangle, 0 when the point is inside; FindClosestEdge
    /// uses it as its heap key.
    /// </summary>
    private float RegionDistance(int r, Vector2 p)
    {
        ref readonly var g = ref regions[r];
        var x = Math.Clamp(p.X, g.MinX, g.MaxX);
        var z = Math.Clamp(p.Y, g.MinZ, g.MaxZ);
        return Vector2.Distance(p, new Vector2(x, z));
    }

    /// <summary>
    /// Follows the straight line from a point on the mesh towards a target; true when an edge stops it
    /// first (the hit is the stop point and the edge's inward normal), false when the target is reached.
    /// </summary>
    internal bool Raycast(Vector3 source, Vector3 target, Vector3 extents, out NavMeshHit hit)
    {
        if (!FindNearest(source, extents, out var r, out var sp))
        {
            // A source off the mesh counts as blocked at once: the hit is the source itself, with
            // no normal and distance 0.
            hit = new NavMeshHit(source, Vector3.Zero, 0f, 0, true);
            return true;
        }

        var a = new Vector2(sp.X, sp.Z);
        // A target that is not finite becomes the start itself, so the ray ends there unblocked
        // with distance 0.
        var b = float.IsFinite(target.X) && float.IsFinite(target.Z) ? new Vector2(target.X, target.Z) : a;
        var total = Vector2.Distance(a, b);
        var blocked = Trace(ref r, a, b, false, out var end, out var side);
        var lifted = Lift(end, r);
        // The distance is the share of the line covered times its length: stopped at 0.4 of a 10
        // unit ray gives 4. Height is left out.
        hit = new NavMeshHit(lifted, blocked ? InwardNormals[side] : Vector3.Zero, total * Progress(a, b, end), 1, blocked);
        return blocked;
    }

    /// <summary>
    /// The share of the way from a to b at which p lies, by projection and held to 0 to 1. A line
    /// of no length counts as fully covered, which also avoids dividing by zero.
    /// </summary>
    private static float Progress(Vector2 a, Vector2 b, Vector2 p)
    {
        var d = b - a;
        var len2 = d.LengthSquared();
        return len2 < 1e-12f ? 1f : Math.Clamp(Vector2.Dot(p - a, d) / len2, 0f, 1f);
    }

    /// <summary>
    /// Moves from a point of a region towards a target, staying on the mesh: walls stop the move, or with
    /// sliding only the part across the wall is dropped. Answers the point reached (its height on the mesh)
    /// and updates the region.
    /// </summary>
    internal Vector3 MoveAlongSurface(ref int region, Vector3 from, Vector3 to)
    {
        ref readonly var g = ref regions[region];
        // Trace expects its start inside the region, so a position that has drifted out is first
        // brought back into the rectangle. The region index passed in must be the one the mover
        // stood on.
        var a = new Vector2(Math.Clamp(from.X, g.MinX, g.MaxX), Math.Clamp(from.Z, g.MinZ, g.MaxZ));
        if (!float.IsFinite(to.X) || !float.IsFinite(to.Z))
        {
            // A target that is not finite leaves the mover in place with its region unchanged.
            return Lift(a, region);
        }

        Trace(ref region, a, new Vector2(to.X, to.Z), true, out var end, out _);
        return Lift(end, region);
    }

    /// <summary>
    /// Walks the line region by region and keeps region in step with the point reached. With slide
    /// off it stops at the first wall; with slide on it carries on along walls, and true then means
    /// that some wall was touched, blockedSide being the last one.
    /// </summary>
    private bool Trace(ref int region, Vector2 pos, Vector2 target, bool slide, out Vector2 end, out int blockedSide)
    {
        blockedSide = 0;
        var blocked = false;
        // Bounds the walk in case rounding keeps it stepping between regions without getting on;
        // it then ends where it stands.
        for (var iter = 0; iter < 256 + regions.Length; iter++)
        {
            ref readonly var g = ref regions[region];
            var d = target - pos;
            // The target counts as reached within the slack, and the answer is clamped so that the
            // end never lies outside the rectangle.
            if (d.LengthSquared() < 1e-14f || (target.X >= g.MinX - Eps && target.X <= g.MaxX + Eps && target.Y >= g.MinZ - Eps && target.Y <= g.MaxZ + Eps))
            {
                end = new Vector2(Math.Clamp(target.X, g.MinX, g.MaxX), Math.Clamp(target.Y, g.MinZ, g.MaxZ));
                return blocked;
            }

            // Where the line leaves the region, and through which sides.
            var tx = d.X > 0f ? (g.MaxX - pos.X) / d.X : d.X < 0f ? (g.MinX - pos.X) / d.X : float.PositiveInfinity;
            // tx and tz are the shares of the remaining move at which each side is reached. In a
            // region from 0 to 4 both ways, from (1, 1) to (7, 3), tx is 0.5 and tz is 1.5, so the
            // line leaves at (4, 2) through side 2.
            var tz = d.Y > 0f ? (g.MaxZ - pos.Y) / d.Y : d.Y < 0f ? (g.MinZ - pos.Y) / d.Y : float.PositiveInfinity;
            var t = Math.Clamp(MathF.Min(tx, tz), 0f, 1f);
            var exit = pos + (d * t);
            var sideX = d.X > 0f ? 2 : 0;
            var sideZ = d.Y > 0f ? 1 : 3;
            // Both are true when the line leaves through a corner, within rounding.
            var viaX = tx <= t + 1e-6f;
            var viaZ = tz <= t + 1e-6f;
            // The coordinate across the side is set to the side's exact value, so rounding cannot
            // build up from region to region.
            exit = new Vector2(viaX ? (sideX == 2 ? g.MaxX : g.MinX) : Math.Clamp(exit.X, g.MinX, g.MaxX), viaZ ? (sideZ == 1 ? g.MaxZ : g.MinZ) : Math.Clamp(exit.Y, g.MinZ, g.MaxZ));
            var next = -1;
            if (viaX)
            {
                next = PortalAt(region, sideX, exit.Y);
            }

            // At a corner the X side is tried first and the Z side after it. Having passed one,
            // the walk may cross the other on its next turn with t = 0, so a diagonal can pass
            // from corner to corner.
            if (next < 0 && viaZ)
            {
                next = PortalAt(region, sideZ, exit.X);
            }

            if (next >= 0)
            {
                region = next;
                pos = exit;
                continue;
            }

            blocked = true;
            blockedSide = viaX ? sideX : sideZ;
            pos = exit;
            if (!slide)
            {
                end = pos;
                return true;
            }

            // Keep only the part of the move along the wall(s).
            target = new Vector2(viaX ? pos.X : target.X, viaZ ? pos.Y : target.Y);
        }

        end = pos;
        return blocked;
    }

    /// <summary>
    /// The region beyond one point of a side, or -1 where a wall stands; along is z for sides 0 and
    /// 2 and x for sides 1 and 3. Where two portals meet, the slack lets both match and the first
    /// in the list, the one with lower coordinates, is taken.
    /// </summary>
    private int PortalAt(int region, int side, float along)
    {
        ref readonly var g = ref regions[region];
        for (var k = g.PortalStart; k < g.PortalStart + g.PortalCount; k++)
        {
            ref readonly var p = ref portals[k];
            if (p.Side == side && along >= p.A - Eps && along <= p.B + Eps)
            {
                return p.To;
            }
        }

        return -1;
    }

    /// <summary>Whether a region's rectangle holds a point (its edges included).</summary>
    internal bool RegionHolds(int region, Vector3 p)
    {
        ref readonly var g = ref regions[region];
        return p.X >= g.MinX - Eps && p.X <= g.MaxX + Eps && p.Z >= g.MinZ - Eps && p.Z <= g.MaxZ + Eps;
    }

    // ---- Construction ----

    private void AddSideEdges(int r, int side, int[] regionOfSpan, List<Portal> portalList, List<Wall> wallList)
    {
        // Joins neighbouring cells that lead to the same place into one edge. Beyond a side of
        // five cells lying at 3, 3, -1, -1, 7 it makes a portal to 3 over cells 0 to 1, a wall
        // over 2 to 3 and a portal to 7 over cell 4.
        ref readonly var g = ref regions[r];
        var alongX = side is 1 or 3;
        var length = alongX ? g.Width : g.Height;
        var fixedCoord = side switch
        {
            0 => g.MinX,
            2 => g.MaxX,
            1 => g.MaxZ,
            _ => g.MinZ,
        };
        var alongOrigin = alongX ? originX : originZ;
        var alongStart = alongX ? g.X : g.Z;
        var runStart = 0;
        var runTarget = Neighbour(r, side, 0, regionOfSpan);
        for (var i = 1; i <= length; i++)
        {
            // The value past the last cell matches neither a region nor -1, so the last run is
            // always closed inside the loop.
            var target = i < length ? Neighbour(r, side, i, regionOfSpan) : int.MinValue;
            if (target == runTarget)
            {
                continue;
            }

            // Ends are worked out from cell indices and not summed up step by step, so edges that
            // meet share the same coordinate.
            var a = alongOrigin + ((alongStart + runStart) * cell);
            var b = alongOrigin + ((alongStart + i) * cell);
            if (runTarget >= 0)
            {
                portalList.Add(new Portal { To = runTarget, Side = (byte)side, A = a, B = b, Fixed = fixedCoord });
            }
            else
            {
                wallList.Add(new Wall { Side = (byte)side, A = a, B = b, Fixed = fixedCoord });
            }

            runStart = i;
            runTarget = target;
        }
    }

    /// <summary>The region beyond cell i of a side of region r, or -1 where the floor ends.</summary>
    private int Neighbour(int r, int side, int i, int[] regionOfSpan)
    {
        ref readonly var g = ref regions[r];
        // Turns the position along the side into a cell on the region's rim: for side 2 that is
        // the last column, row i.
        var (cx, cz) = side switch
        {
            0 => (0, i),
            2 => (g.Width - 1, i),
            1 => (i, g.Height - 1),
            _ => (i, 0),
        };
        var s = regionSpans[g.SpanStart + (cz * g.Width) + cx];
        var nb = conn[(s * 4) + side];
        return nb < 0 ? -1 : regionOfSpan[nb];
    }

    /// <summary>
    /// Floods the regions through their portals and gives each its island number. The second array
    /// lists regions island by island and the first says where each begins: islands of 3 and 2
    /// regions give 0, 3, 5.
    /// </summary>
    private (int[] Start, int[] Regions) FindIslands()
    {
        var island = 0;
        var order = new List<int>(regions.Length);
        var starts = new List<int> { 0 };
        var queue = new Queue<int>();
        for (var i = 0; i < regions.Length; i++)
        {
            regions[i].Island = -1;
        }

        for (var r = 0; r < regions.Length; r++)
        {
            if (regions[r].Island != -1)
            {
                continue;
            }

            regions[r].Island = island;
            queue.Enqueue(r);
            while (queue.Count > 0)
            {
                var c = queue.Dequeue();
                order.Add(c);
                ref readonly var g = ref regions[c];
                for (var k = g.PortalStart; k < g.PortalStart + g.PortalCount; k++)
                {
                    var nb = portals[k].To;
                    if (regions[nb].Island == -1)
                    {
                        // Marked when queued, not when taken out, so a region cannot enter the
                        // queue twice.
                        regions[nb].Island = island;
                        queue.Enqueue(nb);
                    }
                }
            }

            island++;
            starts.Add(order.Count);
        }

        return (starts.ToArray(), order.ToArray());
    }

    /// <summary>
    /// Builds the bucket lists in two passes: the first counts entries per bucket and the second
    /// places them, so all lists share one array without gaps.
    /// </summary>
    private (int X, int Z, int[] Start, int[] Regions) BuildBuckets()
    {
        // Rounds up so that a partly filled bucket at the far edge exists: 40 cells wide gives 3
        // buckets.
        var bx = Math.Max(1, (width + BucketCells - 1) / BucketCells);
        var bz = Math.Max(1, (depth + BucketCells - 1) / BucketCells);
        var counts = new int[(bx * bz) + 1];
        foreach (var g in regions)
        {
            // A region goes into each bucket it touches: cells 10 to 19 fall into buckets 0 and 1.
            for (var z = g.Z / BucketCells; z <= (g.Z + g.Height - 1) / BucketCells; z++)
            {
                for (var x = g.X / BucketCells; x <= (g.X + g.Width - 1) / BucketCells; x++)
                {
                    // Counts are stored one place up, so that the running sum below turns entry b
                    // into the start of bucket b.
                    counts[x + (z * bx) + 1]++;
                }
            }
        }

        for (var i = 1; i < counts.Length; i++)
        {
            counts[i] += counts[i - 1];
        }

        // The copy serves as write positions that move on as buckets fill, while counts keeps the
        // starts.
        var fill = (int[])counts.Clone();
        var list = new int[counts[^1]];
        for (var r = 0; r < regions.Length; r++)
        {
            ref readonly var g = ref regions[r];
            for (var z = g.Z / BucketCells; z <= (g.Z + g.Height - 1) / BucketCells; z++)
            {
                for (var x = g.X / BucketCells; x <= (g.X + g.Width - 1) / BucketCells; x++)
                {
                    list[fill[x + (z * bx)]++] = r;
                }
            }
        }

        return (bx, bz, counts, list);
    }

    /// <summary>
    /// A rectangle of cells: X, Z, Width and Height are in cells, with Height running along z and
    /// not upwards. The Min and Max fields are world coordinates, and MinY and MaxY span the floor
    /// heights of its cells.
    /// </summary>
    internal struct Region
    {
        public int X;
        public int Z;
        public int Width;
        public int Height;
        public int SpanStart;
        public int PortalStart;
        public int PortalCount;
        public int WallStart;
        public int WallCount;
        public int Island;
        public float MinX;
        public float MaxX;
        public float MinZ;
        public float MaxZ;
        public float MinY;
        public float MaxY;
    }

    /// <summary>
    /// A stretch of a region's side open to region To. A and B are its lower and upper ends along
    /// the side, x for sides 1 and 3 and z for 0 and 2; Fixed is the coordinate across it. The
    /// owner is known only from the region's slice of the array.
    /// </summary>
    internal struct Portal
    {
        public int To;
        public byte Side;
        public float A;
        public float B;
        public float Fixed;
    }

    /// <summary>
    /// A stretch of side with no floor beyond it, laid out like Portal but without a target.
    /// </summary>
    internal struct Wall
    {
        public byte Side;
        public float A;
        public float B;
        public float Fixed;
    }

    /// <summary>A binary min-heap of (key, item) without decrease-key: stale entries are skipped by their users.</summary>
    private sealed class MinHeap
    {
        private float[] keys = new float[64];
        private int[] items = new int[64];

        public int Count { get; private set; }

        /// <summary>
        /// Old entries stay in the arrays but are out of reach, and the grown arrays are kept for
        /// the next search.
        /// </summary>
        public void Clear() => Count = 0;

        /// <summary>
        /// Meaningful only while Count is above 0; on an empty heap it would return an old key.
        /// </summary>
        public float PeekKey() => keys[0];

        public void Push(float key, int item)
        {
            if (Count == keys.Length)
            {
                Array.Resize(ref keys, Count * 2);
                Array.Resize(ref items, Count * 2);
            }

            var i = Count++;
            // Moves parents down into the gap until the new entry fits, and writes it once at the
            // end.
            while (i > 0)
            {
                var parent = (i - 1) / 2;
                if (!Less(key, item, keys[parent], items[parent]))
                {
                    break;
                }

                keys[i] = keys[parent];
                items[i] = items[parent];
                i = parent;
            }

            keys[i] = key;
            items[i] = item;
        }

        public int Pop()
        {
            // The caller must check Count first, as an empty heap is not tested for here.
            var top = items[0];
            Count--;
            if (Count > 0)
            {
                // The last entry has to find a new place: starting at the root, the smaller child
                // moves up into the gap until neither child comes before it.
                var key = keys[Count];
                var item = items[Count];
                var i = 0;
                while (true)
                {
                    var child = (2 * i) + 1;
                    if (child >= Count)
                    {
                        break;
                    }

                    if (child + 1 < Count && Less(keys[child + 1], items[child + 1], keys[child], items[child]))
                    {
                        child++;
                    }

                    if (!Less(keys[child], items[child], key, item))
                    {
                        break;
                    }

                    keys[i] = keys[child];
                    items[i] = items[child];
                    i = child;
                }

                keys[i] = key;
                items[i] = item;
            }

            return top;
        }

        // Ties go to the lower item, so equal searches always run the same way.
        private static bool Less(float ka, int ia, float kb, int ib) => ka < kb || (ka == kb && ia < ib);
    }
}
