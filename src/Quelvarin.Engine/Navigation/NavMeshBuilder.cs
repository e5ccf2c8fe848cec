/*
 * Turns walkable ground and obstacles into the rectangles that navigation queries run over. Build
 * fixes a grid, has TriangleSink cut the sources into the SpanField's per-column linked lists, and
 * flattens the usable floors into the column-ordered arrays of OpenSpans. Connect has to run
 * before erosion, island removal and BuildRegions, since these three work only through the links
 * it makes. The stages hand their data on by copying it, and each stage's arrays return to the
 * shared pool once the next one has been filled. CollectSources stands apart from this chain and
 * only gathers sources from a physics world.
 */
using System.Buffers;
using Quelvarin.Engine.Physics;

namespace Quelvarin.Engine.Navigation;

/// <summary>
/// Builds a navigation mesh from walkable ground and obstacles:
/// 1. every triangle is cut into the columns of a square grid over the ground, giving solid height
///    spans per column (an obstacle merges with the ground under it and hides it);
/// 2. span tops that are walkable (flat enough, with the agent's height free above) are the floor;
///    neighbouring floors join when the step between them is climbable;
/// 3. the floor is eroded by the agent's radius from every edge and wall;
/// 4. the floor cells are gathered into rectangles (at most <see cref="NavMeshBuildSettings.MaxRegionCells"/>
///    a side), which meet through portals: the mesh that paths run over.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>
    /// Steps for direction 0 (-x), 1 (+z), 2 (+x) and 3 (-z). FreeRuns and Erode use these numbers
    /// as literals to index links, so the order cannot change here alone.
    /// </summary>
    private static readonly int[] Dx = { -1, 0, 1, 0 };
    private static readonly int[] Dz = { 0, 1, 0, -1 };

    /// <summary>
    /// Builds a mesh over the given ground box (x and z; by default the bounds of the walkable sources).
    /// A build with nothing walkable gives an empty mesh.
    /// </summary>
    public static NavMeshData Build(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds? area = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(sources);
        // Runs before any arithmetic: it guarantees a cell size of at least 0.01 for the divisions
        // below and a region side of at least one cell for the buffers in BuildRegions.
        settings.Validate();
        var cs = settings.CellSize;

        var have = false;
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        // A given box is taken as it is, so the grid is laid out even when no source is walkable.
        if (area is { } given)
        {
            (min, max, have) = (given.Min, given.Max, true);
        }
        else
        {
            foreach (var s in sources)
            {
                // Obstacles do not widen the grid. What sticks out of it is cut off later by
                // CellRange.
                if (!s.Walkable)
                {
                    continue;
                }

                var b = s.GetBounds();
                (min, max) = have ? (Vector3.Min(min, b.Min), Vector3.Max(max, b.Max)) : (b.Min, b.Max);
                have = true;
            }
        }

        // Only x and z are tested, because the height of the bounds plays no part in laying out
        // the grid.
        if (!have || !float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z))
        {
            return NavMeshData.Empty(settings);
        }

        // The origin is snapped down to a multiple of the cell size, so cell lines do not depend
        // on where the geometry happens to begin. With 0.25 m cells, a minimum of 1.1 gives
        // floor(4.4) = 4 and an origin of 1.0; a maximum of 3.1 then needs ceil(8.4) = 9 cells.
        var ox = MathF.Floor(min.X / cs) * cs;
        var oz = MathF.Floor(min.Z / cs) * cs;
        var w = Math.Max(1, (int)MathF.Ceiling((max.X - ox) / cs));
        var d = Math.Max(1, (int)MathF.Ceiling((max.Z - oz) / cs));
        // The product is taken as a long, because two large sides multiplied as ints could wrap
        // round and slip under the limit.
        if ((long)w * d > settings.MaxCells)
        {
            throw new ArgumentException($"A navigation mesh of {w} by {d} cells of {cs} m is larger than the {settings.MaxCells} cells allowed; use larger cells or a smaller area.");
        }

        var field = new SpanField(w, d, ox, oz, cs);
        // The slope limit is kept as a cosine so that each triangle can be tested by its normal's
        // upward share alone: 45 degrees becomes about 0.707, and a steeper face has a smaller
        // share.
        var cosSlope = MathF.Cos(settings.AgentSlope * Mathf.Deg2Rad);
        // The climb height doubles as the tie threshold when tops merge: two tops within one climb
        // of each other count as the same surface.
        var tris = new TriangleSink(field, cosSlope, settings.AgentClimb);
        foreach (var s in sources)
        {
            Rasterize(s, tris);
        }

        // The grids of the steps come from the shared pool and go back to it as soon as the next step
        // has what it needs: a build allocates little more than the mesh it returns.
        var open = OpenSpans.From(field, settings);
        // The floors and ceilings have been copied into the open spans by now, so nothing reads
        // the field any more.
        field.Release();
        open.Connect(settings);
        if (settings.AgentRadius > 0f)
        {
            // The radius is rounded up to whole cells: 0.6 m over 0.25 m cells is 2.4 and becomes
            // 3. The small subtraction keeps an exact fit such as 2 from becoming 3 when the
            // division lands slightly above it.
            open = open.Replace(open.Erode((int)MathF.Ceiling((settings.AgentRadius / cs) - 1e-4f)));
        }

        if (settings.MinIslandArea > 0f)
        {
            // Islands are measured after erosion, so the area counted is what the agent's centre
            // can reach. One square metre of 0.25 m cells is 16 cells.
            open = open.Replace(open.DropSmallIslands((int)MathF.Ceiling(settings.MinIslandArea / (cs * cs))));
        }

        try
        {
            return BuildRegions(open, settings);
        }
        finally
        {
            open.Release();
        }
    }

    /// <summary>
    /// A rented array may be longer than asked for and still holds old values, so callers keep
    /// their own count and fill or clear whatever they read before writing.
    /// </summary>
    private static T[] Rent<T>(int length) => ArrayPool<T>.Shared.Rent(Math.Max(1, length));

    /// <summary>
    /// Empty arrays are the defaults of properties that were never given a rented one, so they are
    /// not handed to the pool.
    /// </summary>
    private static void Return<T>(T[] array)
    {
        if (array.Length > 0)
        {
            ArrayPool<T>.Shared.Return(array);
        }
    }

    /// <summary>
    /// The enabled, solid colliders of a physics world as sources: those on the walkable layers as ground,
    /// those on the obstacle layers (and not walkable) as obstacles. Triggers are left out.
    /// </summary>
    public static void CollectSources(PhysicsWorld world, int walkableLayers, int obstacleLayers, List<NavMeshBuildSource> into)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(into);
        var colliders = new List<Collider>();
        world.GetColliders(colliders, walkableLayers | obstacleLayers);
        foreach (var c in colliders)
        {
            // A collider whose layer is in both masks counts as walkable ground, not as an
            // obstacle.
            var walkable = (walkableLayers & (1 << c.GameObject.Layer)) != 0;
            c.RefreshShape();
            // A collider that is not convex gives its triangles. Without any, it adds no source.
            if (!c.IsConvex)
            {
                var tree = c.Triangles;
                if (tree != null && tree.TriangleCount > 0)
                {
                    into.Add(NavMeshBuildSource.FromTriangles(tree.Vertices, tree.Indices, c.LocalToWorld, walkable));
                }

                continue;
            }

            switch (c)
            {
                case BoxCollider box:
                    // Centre and size stay in the collider's own space. Its rotation and scale
                    // come in through the matrix when the corners are worked out.
                    into.Add(NavMeshBuildSource.FromBox(box.Center, box.Size, c.LocalToWorld, walkable));
                    break;
                default:
                    var shape = c.Convex;
                    // No matrix goes with these two, so the shape's points are taken as world
                    // positions. Any kind other than a point becomes a capsule between P0 and P1.
                    into.Add(shape.Kind == ConvexKind.Point
                        ? NavMeshBuildSource.FromSphere(shape.P0, shape.Radius, walkable)
                        : NavMeshBuildSource.FromCapsule(shape.P0, shape.P1, shape.Radius, walkable));
                    break;
            }
        }
    }

    // ---- 1. Rasterising ----

    private static void Rasterize(NavMeshBuildSource s, TriangleSink sink)
    {
        switch (s.Kind)
        {
            case NavMeshSourceKind.Triangles:
                {
                    // Triangles go in as bare surfaces, outside BeginSolid and EndSolid, so each
                    // piece is only as thick as the triangle is tall within a cell and the space
                    // under a bridge or roof stays open.
                    var m = s.Transform;
                    var v = s.Vertices;
                    var idx = s.Indices;
                    for (var i = 0; i + 2 < idx.Length; i += 3)
                    {
                        sink.Add(Vector3.Transform(v[idx[i]], m), Vector3.Transform(v[idx[i + 1]], m), Vector3.Transform(v[idx[i + 2]], m), s.Walkable);
                    }

                    break;
                }

            case NavMeshSourceKind.Box:
                {
                    // The faces have to be gathered as one solid. Added singly, a walkable box 3 m
                    // high would leave its bottom face as a floor with 3 m of headroom inside the
                    // box.
                    sink.BeginSolid(s.GetBounds());
                    Span<Vector3> c = stackalloc Vector3[8];
                    var h = s.Size * 0.5f;
                    for (var i = 0; i < 8; i++)
                    {
                        // The bits of the corner number choose the sides: bit 0 is x, bit 1 is y,
                        // bit 2 is z. Corner 5 is thus +x, -y, +z, and the face table below relies
                        // on this numbering.
                        var local = s.Center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
                        c[i] = Vector3.Transform(local, s.Transform);
                    }

                    // Two triangles for each of the six sides, in the order -z, +z, -y, +y, -x,
                    // +x. Their winding does not matter, as the sink looks only at the size of the
                    // normal's y.
                    ReadOnlySpan<int> faces = stackalloc int[] { 0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3 };
                    for (var i = 0; i < faces.Length; i += 3)
                    {
                        sink.Add(c[faces[i]], c[faces[i + 1]], c[faces[i + 2]], s.Walkable);
                    }

                    sink.EndSolid();
                    break;
                }

            default:
                sink.BeginSolid(s.GetBounds().Encapsulate(s.PointA - new Vector3(s.Radius * 1.1f)).Encapsulate(s.PointB + new Vector3(s.Radius * 1.1f)));
                RasterizeRound(s, sink);
                sink.EndSolid();
                break;
        }
    }

    /// <summary>A sphere or capsule as a slightly larger polyhedron (12 around, 3 bands per cap), so it covers the true shape.</summary>
    private static void RasterizeRound(NavMeshBuildSource s, TriangleSink sink)
    {
        const int Around = 12;
        const int Bands = 3;
        // Flat faces between points on a sphere cut inside it. With steps of 30 degrees both ways
        // the nearest face lies at about 0.935 of the points' radius, and 1.1 times that is about
        // 1.03, still outside the true shape. Fewer sides or bands would need a larger factor.
        var r = s.Radius * 1.1f;
        var axis = s.PointB - s.PointA;
        // Equal end points, as a sphere has, give no axis to normalize, so the vertical is used.
        var up = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        // For an axis close to vertical the cross product with the y axis shrinks towards zero, so
        // x is taken as the side instead.
        var side = MathF.Abs(up.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY)) : Vector3.UnitX;
        var fwd = Vector3.Cross(up, side);
        var rings = (Bands * 2) + 2;
        var points = new Vector3[rings * Around];
        for (var ring = 0; ring < rings; ring++)
        {
            // Rings from the bottom pole band to the top: cap A (bands), the cylinder's two rims, cap B.
            float lat;
            Vector3 centre;
            if (ring <= Bands)
            {
                // Rings 0 to 3 sit round PointA at latitudes -90, -60, -30 and 0 degrees.
                lat = -MathF.PI / 2f * (1f - (ring / (float)Bands));
                centre = s.PointA;
            }
            else
            {
                // Rings 4 to 7 sit round PointB at 0, 30, 60 and 90 degrees. For a sphere rings 3
                // and 4 coincide, and the sink drops the triangles without area between them.
                lat = MathF.PI / 2f * ((ring - Bands - 1) / (float)Bands);
                centre = s.PointB;
            }

            for (var k = 0; k < Around; k++)
            {
                var a = k * 2f * MathF.PI / Around;
                var dir = (MathF.Cos(lat) * ((MathF.Cos(a) * side) + (MathF.Sin(a) * fwd))) + (MathF.Sin(lat) * up);
                points[(ring * Around) + k] = centre + (dir * r);
            }
        }

        for (var ring = 0; ring + 1 < rings; ring++)
        {
            for (var k = 0; k < Around; k++)
            {
                var a = (ring * Around) + k;
                // The remainder joins the last point of a ring to its first, which closes the
                // surface.
                var b = (ring * Around) + ((k + 1) % Around);
                var c = ((ring + 1) * Around) + k;
                var e = ((ring + 1) * Around) + ((k + 1) % Around);
                sink.Add(points[a], points[b], points[e], s.Walkable);
                sink.Add(points[a], points[e], points[c], s.Walkable);
            }
        }
    }

    // ---- 4. Regions ----

    private static NavMeshData BuildRegions(OpenSpans open, NavMeshBuildSettings settings)
    {
        var n = open.Count;
        var conn = open.Conn;
        var rectOf = Rent<int>(n);
        // -1 marks a span that no rectangle has taken. Only the first n entries are set, as the
        // rented array may run on past them.
        Array.Fill(rectOf, -1, 0, n);
        var maxSide = settings.MaxRegionCells;
        var rects = new List<NavMeshData.Region>();

        // Every span ends up in exactly one rectangle.
        var rectSpans = new int[n];
        // Spans are written to rectSpans rectangle by rectangle, and this is the next free place
        // in it. That array goes into the mesh, so it is allocated at its exact size rather than
        // rented.
        var placed = 0;
        // Both buffers serve every corner without being cleared: FreeRuns writes the rows it
        // reports, and only the cells counted in runs may be read.
        var grid = new int[maxSide * maxSide];
        var runs = new int[maxSide];
        // Cells are visited by rising z, then rising x, and a rectangle grows only towards +x and
        // +z from the first free span met.
        for (var z = 0; z < open.Depth; z++)
        {
            for (var x = 0; x < open.Width; x++)
            {
                var col = x + (z * open.Width);
                for (var s = open.ColumnStart[col]; s < open.ColumnStart[col + 1]; s++)
                {
                    if (rectOf[s] != -1)
                    {
                        continue;
                    }

                    // Runs of free, joined cells from this corner, row by row (+z), each no longer than the
                    // one below; the rectangle taken is the largest that fits under them.
                    var rows = FreeRuns(s, conn, rectOf, maxSide, grid, runs);
                    // With runs of 5, 4 and 2 cells the areas are 5, 8 and 6, so two rows of four
                    // cells are taken. On equal areas the lower rectangle stays. The corner itself
                    // is free, so the first run holds at least one cell and each pass takes
                    // something.
                    var bestHeight = 1;
                    var bestArea = runs[0];
                    for (var h = 2; h <= rows; h++)
                    {
                        var area = runs[h - 1] * h;
                        if (area > bestArea)
                        {
                            bestArea = area;
                            bestHeight = h;
                        }
                    }

                    // Runs do not get longer from row to row, so the top row taken sets a width
                    // that all the rows below can fill.
                    var width = runs[bestHeight - 1];
                    var id = rects.Count;
                    var start = placed;
                    for (var r = 0; r < bestHeight; r++)
                    {
                        for (var i = 0; i < width; i++)
                        {
                            var span = grid[(r * maxSide) + i];
                            rectOf[span] = id;
                            rectSpans[placed++] = span;
                        }
                    }

                    // Position and size are in cells. As the spans were stored row by row, the one
                    // at column i and row r of the rectangle is at SpanStart + r * Width + i.
                    rects.Add(new NavMeshData.Region { X = x, Z = z, Width = width, Height = bestHeight, SpanStart = start });
                }
            }
        }

        try
        {
            // The mesh receives copies of the floors and links, but the column starts and ceilings
            // inside Exact, as well as rectOf, are still rented. They can be relied on only until
            // the finally blocks here and in Build give them back.
            return new NavMeshData(settings, open.Exact(), rects.ToArray(), rectSpans, rectOf);
        }
        finally
        {
            Return(rectOf);
        }
    }

    /// <summary>
    /// Fills grid (row-major, maxSide wide) with the free cells reachable from a corner: row 0 along +x,
    /// each further row the cells above (+z) the row below, joined to each other along x. Answers the
    /// number of rows; runs[r] is how many cells row r holds (never more than row r - 1).
    /// </summary>
    private static int FreeRuns(int corner, int[] conn, int[] rectOf, int maxSide, int[] grid, int[] runs)
    {
        var run = 0;
        // Follows the +x links and stops at a missing link, at a span already taken or at the
        // longest side allowed.
        for (var cur = corner; cur != -1 && rectOf[cur] == -1 && run < maxSide; cur = conn[(cur * 4) + 2])
        {
            grid[run++] = cur;
        }

        runs[0] = run;
        var rows = 1;
        while (rows < maxSide)
        {
            var below = (rows - 1) * maxSide;
            var here = rows * maxSide;
            var count = 0;
            // Going no further than the row below is what keeps the runs from growing with height.
            for (var i = 0; i < runs[rows - 1]; i++)
            {
                var up = conn[(grid[below + i] * 4) + 1];
                // The last test asks that the cell above also be the +x neighbour of the one just
                // accepted. Where a column has several floors, going up and then across could
                // otherwise end on a different floor than going across and then up, and the
                // rectangle would mix the two.
                if (up == -1 || rectOf[up] != -1 || (i > 0 && conn[(grid[here + i - 1] * 4) + 2] != up))
                {
                    break;
                }

                grid[here + i] = up;
                count++;
            }

            if (count == 0)
            {
                break;
            }

            runs[rows++] = count;
        }

        return rows;
    }

    // ---- The span grid ----

    /// <summary>Solid spans per column: sorted, merged where they touch.</summary>
    internal sealed class SpanField
    {
        /// <summary>
        /// The top of the span is ground an agent may stand on.
        /// </summary>
        public const byte WalkFlag = 1;
        /// <summary>
        /// The floor height was taken where a triangle covers the cell's centre, so it is preferred
        /// to one taken from a piece that misses the centre.
        /// </summary>
        public const byte ExactFlag = 2;

        public SpanField(int width, int depth, float originX, float originZ, float cellSize)
        {
            Width = width;
            Depth = depth;
            OriginX = originX;
            OriginZ = originZ;
            CellSize = cellSize;
            var columns = width * depth;
            Head = Rent<int>(columns);
            // -1 is an empty column. The other arrays need no filling, because Add writes a slot
            // in full before it is linked in.
            Array.Fill(Head, -1, 0, columns);

            // Ground with a few obstacles and roofs on it holds a little more than a span a column.
            var capacity = Math.Max(16, columns + (columns / 4));
            // These five arrays run in parallel, with one index for one span. Allocate checks only
            // the length of Min, so they must be rented and grown together.
            Min = Rent<float>(capacity);
            Max = Rent<float>(capacity);
            Floor = Rent<float>(capacity);
            Flags = Rent<byte>(capacity);
            Next = Rent<int>(capacity);
        }

        /// <summary>Gives the grid's arrays back to the pool; the field is not used after.</summary>
        public void Release()
        {
            Return(Head);
            Return(Min);
            Return(Max);
            Return(Floor);
            Return(Flags);
            Return(Next);
        }

        public int Width { get; }

        public int Depth { get; }

        public float OriginX { get; }

        public float OriginZ { get; }

        public float CellSize { get; }

        /// <summary>
        /// The lowest span of each column, or -1.
        /// </summary>
        public int[] Head { get; private set; }

        public float[] Min { get; private set; }

        public float[] Max { get; private set; }

        /// <summary>
        /// The height to stand on at the cell's centre. On a slope it lies below Max, which is the
        /// highest point within the cell.
        /// </summary>
        public float[] Floor { get; private set; }

        public byte[] Flags { get; private set; }

        /// <summary>
        /// The next span up in the same column, or -1. In a released slot it holds the next free
        /// slot instead.
        /// </summary>
        public int[] Next { get; private set; }

        /// <summary>
        /// Slots handed out so far, counting those since released.
        /// </summary>
        private int used;
        /// <summary>
        /// The first released slot, or -1; the rest of the list runs through Next.
        /// </summary>
        private int free = -1;

        /// <summary>Adds a piece [min, max]; walkable pieces carry the floor height at the cell centre.</summary>
        public void Add(int column, float min, float max, byte flags, float floor, float tieThreshold)
        {
            // Keeps the column sorted by height with a gap between neighbours. Every span the
            // piece overlaps or touches is swallowed into it, and the result goes in as one span:
            // adding [1, 2] to a column of [0, 1] and [2, 3] leaves a single [0, 3].
            var prev = -1;
            var cur = Head[column];
            while (cur != -1)
            {
                // The comparison is strict, here and below, so spans that only touch are merged
                // too.
                if (Min[cur] > max)
                {
                    break;
                }

                if (Max[cur] < min)
                {
                    prev = cur;
                    cur = Next[cur];
                    continue;
                }

                MergeTop(ref max, ref floor, ref flags, Max[cur], Floor[cur], Flags[cur], tieThreshold);
                min = MathF.Min(min, Min[cur]);
                // Read before the slot is released, because Release overwrites its Next with the
                // free list.
                var after = Next[cur];
                Release(cur);
                cur = after;
            }

            // This may swap all five arrays for longer ones. The indices in prev and cur stay
            // valid, and the lines below fetch the arrays anew through the properties.
            var s = Allocate();
            Min[s] = min;
            Max[s] = max;
            Floor[s] = floor;
            Flags[s] = flags;
            Next[s] = cur;
            if (prev == -1)
            {
                Head[column] = s;
            }
            else
            {
                Next[prev] = s;
            }
        }

        /// <summary>
        /// The top of two merged pieces: the clearly higher one decides; tops within the threshold of each
        /// other are walkable if either is, with the floor of the walkable piece (an exact centre height first).
        /// </summary>
        internal static void MergeTop(ref float aMax, ref float aFloor, ref byte aFlags, float bMax, float bFloor, byte bFlags, float threshold)
        {
            // With a threshold of 0.4, a crate 1 m high on walkable ground at 0 decides the top
            // and blocks the cell. An obstacle only 0.3 high ties with the ground, so the cell
            // stays walkable with its floor at 0. When the first piece is the clearly higher one,
            // neither branch runs and its values stand.
            if (bMax > aMax + threshold)
            {
                aFloor = bFloor;
                aFlags = bFlags;
            }
            else if (aMax <= bMax + threshold)
            {
                var aw = (aFlags & WalkFlag) != 0;
                var bw = (bFlags & WalkFlag) != 0;
                if (bw && (!aw || Better(bFloor, bFlags, aFloor, aFlags)))
                {
                    aFloor = bFloor;
                    aFlags = bFlags;
                }
                else if (!aw && !bw)
                {
                    aFloor = MathF.Max(aFloor, bFloor);
                }
            }

            // The higher top is kept even when the lower piece gave the floor, so headroom is
            // later measured from the real top of the solid.
            aMax = MathF.Max(aMax, bMax);
        }

        private static bool Better(float floor, byte flags, float otherFloor, byte otherFlags)
        {
            var exact = (flags & ExactFlag) != 0;
            var otherExact = (otherFlags & ExactFlag) != 0;
            // An exact height beats one that is not. Between equals the higher floor wins.
            return exact != otherExact ? exact : floor > otherFloor;
        }

        private int Allocate()
        {
            // Released slots are used again first, so the merging in Add does not make the arrays
            // grow.
            if (free != -1)
            {
                var s = free;
                free = Next[s];
                return s;
            }

            if (used == Min.Length)
            {
                var size = Min.Length + (Min.Length / 2);
                Min = Grow(Min, size);
                Max = Grow(Max, size);
                Floor = Grow(Floor, size);
                Flags = Grow(Flags, size);
                Next = Grow(Next, size);
            }

            return used++;
        }

        private void Release(int s)
        {
            Next[s] = free;
            free = s;
        }

        private static T[] Grow<T>(T[] a, int size)
        {
            var b = Rent<T>(size);
            // The old array is copied whole, since growth happens only when every slot has been
            // handed out.
            Array.Copy(a, b, a.Length);
            Return(a);
            return b;
        }
    }

    /// <summary>Cuts triangles into the columns they cover and adds the pieces to the span grid.</summary>
    private sealed class TriangleSink(SpanField field, float cosSlope, float tieThreshold)
    {
        /// <summary>
        /// A share of one cell, not metres: how near to a cell line something must come to count as
        /// touching it.
        /// </summary>
        private const float LineTolerance = 1e-4f;

        /// <summary>
        /// Work buffers for clipping: the strip of a triangle within one row, the piece within one
        /// cell, and the half-cut polygon between the two cuts of ClipSlab. Each straight cut adds
        /// at most one corner to a convex polygon, so a triangle has at most seven after its four
        /// cuts.
        /// </summary>
        private readonly Vector3[] rowPoly = new Vector3[12];
        private readonly Vector3[] cellPoly = new Vector3[12];
        private readonly Vector3[] scratch = new Vector3[12];

        // A solid (box, sphere, capsule) fills each column it covers from its lowest to its highest point.
        private bool solid;
        /// <summary>
        /// The window of grid cells the current solid may cover: its first cell and its size. The
        /// arrays below are indexed by x + z * solidW within it.
        /// </summary>
        private int solidX0;
        private int solidZ0;
        private int solidW;
        private int solidH;
        private float[] solidMin = Array.Empty<float>();
        private float[] solidMax = Array.Empty<float>();
        private float[] solidFloor = Array.Empty<float>();
        private byte[] solidFlags = Array.Empty<byte>();
        /// <summary>
        /// Tells which cells of the window hold values for the current solid. It is the only array
        /// cleared between solids, because the others are written when a cell is first used.
        /// </summary>
        private bool[] solidUsed = Array.Empty<bool>();

        /// <summary>
        /// Opens the window for one solid. Until EndSolid, pieces collect in the window instead of
        /// going to the span grid. The tolerance matches the one in CellRange, so cells that the
        /// solid only touches are inside the window as well.
        /// </summary>
        public void BeginSolid(Bounds bounds)
        {
            var cs = field.CellSize;
            var x0 = Math.Max(0, (int)MathF.Floor(((bounds.Min.X - field.OriginX) / cs) - LineTolerance));
            var z0 = Math.Max(0, (int)MathF.Floor(((bounds.Min.Z - field.OriginZ) / cs) - LineTolerance));
            var x1 = Math.Min(field.Width - 1, (int)MathF.Floor(((bounds.Max.X - field.OriginX) / cs) + LineTolerance));
            var z1 = Math.Min(field.Depth - 1, (int)MathF.Floor(((bounds.Max.Z - field.OriginZ) / cs) + LineTolerance));
            solid = true;
            solidX0 = x0;
            solidZ0 = z0;
            // A solid wholly outside the grid gets a window of no cells, and all its pieces are
            // then dropped.
            solidW = Math.Max(0, x1 - x0 + 1);
            solidH = Math.Max(0, z1 - z0 + 1);
            var n = solidW * solidH;
            if (solidUsed.Length < n)
            {
                solidMin = new float[n];
                solidMax = new float[n];
                solidFloor = new float[n];
                solidFlags = new byte[n];
                solidUsed = new bool[n];
            }
            else
            {
                Array.Clear(solidUsed, 0, n);
            }
        }

        /// <summary>
        /// Adds each covered cell to the grid as one span from its lowest to its highest point. It
        /// has to follow the last face, as a cell's range is complete only then.
        /// </summary>
        public void EndSolid()
        {
            solid = false;
            for (var z = 0; z < solidH; z++)
            {
                for (var x = 0; x < solidW; x++)
                {
                    var i = x + (z * solidW);
                    if (solidUsed[i])
                    {
                        field.Add(solidX0 + x + ((solidZ0 + z) * field.Width), solidMin[i], solidMax[i], solidFlags[i], solidFloor[i], tieThreshold);
                    }
                }
            }
        }

        private void AddPiece(int x, int z, float yMin, float yMax, byte flags, float floor)
        {
            if (!solid)
            {
                field.Add(x + (z * field.Width), yMin, yMax, flags, floor, tieThreshold);
                return;
            }

            var lx = x - solidX0;
            var lz = z - solidZ0;
            // Cells outside the window have no place in the arrays, so their pieces are left out.
            if (lx < 0 || lz < 0 || lx >= solidW || lz >= solidH)
            {
                return;
            }

            var i = lx + (lz * solidW);
            if (!solidUsed[i])
            {
                solidUsed[i] = true;
                solidMin[i] = yMin;
                solidMax[i] = yMax;
                solidFloor[i] = floor;
                solidFlags[i] = flags;
                return;
            }

            // Unlike SpanField.Add, this joins pieces even when there is a gap between them, and
            // that is what fills the inside of the solid.
            solidMin[i] = MathF.Min(solidMin[i], yMin);
            SpanField.MergeTop(ref solidMax[i], ref solidFloor[i], ref solidFlags[i], yMax, floor, flags, tieThreshold);
        }

        public void Add(Vector3 a, Vector3 b, Vector3 c, bool walkableSource)
        {
            var cs = field.CellSize;
            var minX = MathF.Min(a.X, MathF.Min(b.X, c.X));
            var maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
            var minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z));
            var maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
            // One test covers all four bounds: any NaN or infinity among them leaves the sum NaN
            // or infinite.
            if (!float.IsFinite(minX + maxX + minZ + maxZ))
            {
                return;
            }

            var normal = Vector3.Cross(b - a, c - a);
            var len = normal.Length();
            // A triangle without area has no direction to judge its slope by, and its length would
            // be the divisor in the next step.
            if (len < 1e-12f)
            {
                return;
            }

            // The absolute value makes a face count whichever way it is wound, so the underside of
            // walkable geometry passes as well. The small allowance lets a face exactly at the
            // slope limit through.
            var walkable = walkableSource && MathF.Abs(normal.Y) / len >= cosSlope - 1e-6f;
            // Guards the division by normal.Y further down. The normal is not normalized, so a
            // tiny triangle can pass the slope test and still have a y too small to divide by.
            var flatEnough = MathF.Abs(normal.Y) > 1e-9f;
            if (!CellRange(minZ - field.OriginZ, maxZ - field.OriginZ, walkable, field.Depth, out var z0, out var z1))
            {
                return;
            }

            Span<Vector3> tri = stackalloc Vector3[] { a, b, c };
            for (var z = z0; z <= z1; z++)
            {
                var zLo = field.OriginZ + (z * cs);
                // The triangle is cut into a row first and the row's strip into cells afterwards.
                // The x range is then taken from the strip, so a long diagonal triangle visits
                // only the cells near it in each row.
                var n = ClipSlab(tri, 3, 2, zLo, zLo + cs, rowPoly);
                if (n < 3)
                {
                    continue;
                }

                var rowMin = float.PositiveInfinity;
                var rowMax = float.NegativeInfinity;
                for (var i = 0; i < n; i++)
                {
                    rowMin = MathF.Min(rowMin, rowPoly[i].X);
                    rowMax = MathF.Max(rowMax, rowPoly[i].X);
                }

                if (!CellRange(rowMin - field.OriginX, rowMax - field.OriginX, walkable, field.Width, out var x0, out var x1))
                {
                    continue;
                }

                for (var x = x0; x <= x1; x++)
                {
                    var xLo = field.OriginX + (x * cs);
                    var m = ClipSlab(rowPoly.AsSpan(0, n), n, 0, xLo, xLo + cs, cellPoly);
                    if (m < 3)
                    {
                        continue;
                    }

                    var yMin = float.PositiveInfinity;
                    var yMax = float.NegativeInfinity;
                    for (var i = 0; i < m; i++)
                    {
                        yMin = MathF.Min(yMin, cellPoly[i].Y);
                        yMax = MathF.Max(yMax, cellPoly[i].Y);
                    }

                    // A walkable surface that only touches a cell along its line is no floor there; an
                    // obstacle touching a cell still blocks it (so no gap opens along a wall on a cell line).
                    if (walkable && AreaXz(cellPoly, m) < cs * cs * 1e-4f)
                    {
                        continue;
                    }

                    byte flags = 0;
                    var floor = yMax;
                    if (walkable)
                    {
                        flags = SpanField.WalkFlag;
                        var cx = xLo + (cs * 0.5f);
                        var cz = zLo + (cs * 0.5f);
                        if (flatEnough)
                        {
                            // Solves the triangle's plane for the height at the cell's centre: on
                            // a surface where y equals x, a centre at x = 0.375 gives 0.375. The
                            // centre may lie beside the piece, where the plane would run on above
                            // or below the real surface, so the result is held within the piece's
                            // own heights.
                            var plane = a.Y - (((normal.X * (cx - a.X)) + (normal.Z * (cz - a.Z))) / normal.Y);
                            floor = Math.Clamp(plane, yMin, yMax);
                            if (InsideXz(cx, cz, a, b, c))
                            {
                                flags |= SpanField.ExactFlag;
                            }
                        }
                    }

                    AddPiece(x, z, yMin, yMax, flags, floor);
                }
            }
        }

        /// <summary>
        /// The cells a span of one axis covers: for a floor the cells it overlaps; for anything else also
        /// the cells it only touches on their line (so no gap opens along a wall lying on a cell line).
        /// </summary>
        private bool CellRange(float lo, float hi, bool walkable, int count, out int first, out int last)
        {
            var cs = field.CellSize;
            // With 0.25 m cells, a range from 0.5 to 1.0 covers cells 2 and 3 as a floor, but
            // cells 1 to 4 as an obstacle, since it touches the lines of both outer neighbours.
            if (walkable)
            {
                first = (int)MathF.Floor(lo / cs);
                // A range of no width on a cell line would end one cell before it begins. The
                // maximum gives it a single cell.
                last = Math.Max(first, (int)MathF.Ceiling(hi / cs) - 1);
            }
            else
            {
                first = (int)MathF.Floor((lo / cs) - LineTolerance);
                last = (int)MathF.Floor((hi / cs) + LineTolerance);
            }

            // After clamping, a range wholly outside the grid has its first cell beyond its last,
            // which answers false.
            first = Math.Max(first, 0);
            last = Math.Min(last, count - 1);
            return first <= last;
        }

        /// <summary>The part of a convex polygon between two values of one axis (0 = x, 2 = z).</summary>
        private int ClipSlab(ReadOnlySpan<Vector3> poly, int count, int axis, float lo, float hi, Vector3[] output)
        {
            var k = ClipHalf(poly, count, axis, lo, true, scratch);
            // With fewer than three corners left after the first cut there is no polygon, and the
            // output is not written.
            return k < 3 ? 0 : ClipHalf(scratch.AsSpan(0, k), k, axis, hi, false, output);
        }

        /// <summary>
        /// Cuts a convex polygon at one line by walking its edges. Distances are signed so that
        /// zero or more means kept. A corner exactly on the line is therefore kept, and a polygon
        /// that only touches a cell still reaches it.
        /// </summary>
        private static int ClipHalf(ReadOnlySpan<Vector3> poly, int count, int axis, float value, bool keepAbove, Vector3[] output)
        {
            var sign = keepAbove ? 1f : -1f;
            var k = 0;
            // Starting from the last corner brings the closing edge into the walk.
            var p = poly[count - 1];
            var dp = sign * ((axis == 0 ? p.X : p.Z) - value);
            // One pass can write two corners, so it starts only while there is room for both.
            for (var i = 0; i < count && k < output.Length - 1; i++)
            {
                var q = poly[i];
                var dq = sign * ((axis == 0 ? q.X : q.Z) - value);
                if (dq >= 0f)
                {
                    if (dp < 0f)
                    {
                        // The share of the edge that lies before the line: distances of -1 and 3
                        // give -1 / -4, a quarter of the way from p to q. The two differ in sign,
                        // so the divisor is not zero.
                        output[k++] = p + ((q - p) * (dp / (dp - dq)));
                    }

                    output[k++] = q;
                }
                else if (dp >= 0f)
                {
                    output[k++] = p + ((q - p) * (dp / (dp - dq)));
                }

                p = q;
                dp = dq;
            }

            return k;
        }

        private static float AreaXz(Vector3[] poly, int count)
        {
            var twice = 0f;
            for (var i = 0; i < count; i++)
            {
                var p = poly[i];
                var q = poly[(i + 1) % count];
                // Sums the cross products of successive corners, which gives twice the signed
                // area. The sign depends on the winding and is dropped at the end.
                twice += (p.X * q.Z) - (q.X * p.Z);
            }

            return MathF.Abs(twice) * 0.5f;
        }

        private static bool InsideXz(float x, float z, Vector3 a, Vector3 b, Vector3 c)
        {
            var d1 = ((x - b.X) * (a.Z - b.Z)) - ((a.X - b.X) * (z - b.Z));
            var d2 = ((x - c.X) * (b.Z - c.Z)) - ((b.X - c.X) * (z - c.Z));
            var d3 = ((x - a.X) * (c.Z - a.Z)) - ((c.X - a.X) * (z - a.Z));
            var neg = d1 < 0f || d2 < 0f || d3 < 0f;
            var pos = d1 > 0f || d2 > 0f || d3 > 0f;
            // The point is outside only if it lies strictly to different sides of two edges. A
            // point on an edge counts as inside, so a centre on the seam between two triangles is
            // covered by both, and either winding works.
            return !(neg && pos);
        }
    }

    // ---- 2, 3. Floors, links, erosion ----

    /// <summary>Walkable floors, column by column, with their ceilings and their links to the four neighbours.</summary>
    internal sealed class OpenSpans
    {
        public int Width { get; init; }

        public int Depth { get; init; }

        public float OriginX { get; init; }

        public float OriginZ { get; init; }

        public float CellSize { get; init; }

        /// <summary>
        /// The spans of column c are those from ColumnStart[c] up to, but not including,
        /// ColumnStart[c + 1], lowest first. It has one entry more than there are columns, so the
        /// last column has an end too.
        /// </summary>
        public int[] ColumnStart { get; init; } = Array.Empty<int>();

        public float[] Floor { get; init; } = Array.Empty<float>();

        /// <summary>
        /// The underside of the next solid span above, or positive infinity under open sky.
        /// </summary>
        public float[] Ceiling { get; init; } = Array.Empty<float>();

        /// <summary>Per span, the linked span in direction 0 (-x), 1 (+z), 2 (+x), 3 (-z), or -1.</summary>
        public int[] Conn { get; set; } = Array.Empty<int>();

        /// <summary>How many spans there are (the arrays may be longer: they come from the pool).</summary>
        public int Count { get; init; }

        /// <summary>Whether the arrays came from the pool (and go back with <see cref="Release"/>).</summary>
        public bool Pooled { get; init; }

        public static OpenSpans From(SpanField field, NavMeshBuildSettings settings)
        {
            var columns = field.Width * field.Depth;
            var start = Rent<int>(columns + 1);
            // Starts with room for one floor per column. Columns with several storeys make both
            // arrays grow below.
            var floors = Rent<float>(columns);
            var ceilings = Rent<float>(columns);
            var count = 0;
            for (var col = 0; col < columns; col++)
            {
                start[col] = count;
                for (var s = field.Head[col]; s != -1; s = field.Next[s])
                {
                    if ((field.Flags[s] & SpanField.WalkFlag) == 0)
                    {
                        continue;
                    }

                    // Any span above limits the headroom, walkable or not.
                    var above = field.Next[s];
                    var ceiling = above == -1 ? float.PositiveInfinity : field.Min[above];
                    // Headroom is measured from the highest point in the cell, not from the floor
                    // at its centre. With a height of 2, a top at 0 under a beam at 1.8 is not a
                    // floor.
                    if (ceiling - field.Max[s] >= settings.AgentHeight)
                    {
                        if (count == floors.Length)
                        {
                            floors = Grown(floors);
                            ceilings = Grown(ceilings);
                        }

                        floors[count] = field.Floor[s];
                        ceilings[count] = ceiling;
                        count++;
                    }
                }
            }

            start[columns] = count;
            return new OpenSpans
            {
                Width = field.Width,
                Depth = field.Depth,
                OriginX = field.OriginX,
                OriginZ = field.OriginZ,
                CellSize = field.CellSize,
                ColumnStart = start,
                Floor = floors,
                Ceiling = ceilings,
                Count = count,
                Pooled = true,
            };
        }

        private static T[] Grown<T>(T[] a)
        {
            var b = Rent<T>(a.Length * 2);
            Array.Copy(a, b, a.Length);
            Return(a);
            return b;
        }

        /// <summary>Gives the pooled arrays back; these spans are not used after.</summary>
        public void Release()
        {
            // Arrays that were not rented must not enter the pool. For rented ones this may run
            // only once, or the pool could lend the same array to two users.
            if (!Pooled)
            {
                return;
            }

            Return(ColumnStart);
            Return(Floor);
            Return(Ceiling);
            Return(Conn);
        }

        /// <summary>The next step's spans in place of these: these go back to the pool (unless the step kept them).</summary>
        public OpenSpans Replace(OpenSpans next)
        {
            // Erode returns the same object when there is nothing to erode, and releasing that
            // would give away arrays still in use.
            if (!ReferenceEquals(next, this))
            {
                Release();
            }

            return next;
        }

        /// <summary>These spans with floors and links of exactly their count (what the mesh keeps); the rest is shared.</summary>
        public OpenSpans Exact() => OnThisGrid(ColumnStart, Floor.AsSpan(0, Count).ToArray(), Ceiling, Conn.AsSpan(0, Count * 4).ToArray(), Count, pooled: false);

        /// <summary>Other spans over the same columns.</summary>
        private OpenSpans OnThisGrid(int[] start, float[] floors, float[] ceilings, int[] conn, int count, bool pooled) => new()
        {
            Width = Width,
            Depth = Depth,
            OriginX = OriginX,
            OriginZ = OriginZ,
            CellSize = CellSize,
            ColumnStart = start,
            Floor = floors,
            Ceiling = ceilings,
            Conn = conn,
            Count = count,
            Pooled = pooled,
        };

        public void Connect(NavMeshBuildSettings settings)
        {
            var conn = Pooled ? Rent<int>(Count * 4) : new int[Count * 4];
            // -1 is no link. Neighbours beyond the grid's border are skipped below and keep it.
            Array.Fill(conn, -1, 0, Count * 4);
            for (var z = 0; z < Depth; z++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var col = x + (z * Width);
                    for (var s = ColumnStart[col]; s < ColumnStart[col + 1]; s++)
                    {
                        for (var dir = 0; dir < 4; dir++)
                        {
                            var nx = x + Dx[dir];
                            var nz = z + Dz[dir];
                            if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth)
                            {
                                continue;
                            }

                            var ncol = nx + (nz * Width);
                            var best = -1;
                            var bestStep = float.PositiveInfinity;
                            // The neighbouring column may hold several floors; the one nearest in
                            // height wins, provided the agent can make the step and fits through.
                            for (var t = ColumnStart[ncol]; t < ColumnStart[ncol + 1]; t++)
                            {
                                var step = MathF.Abs(Floor[t] - Floor[s]);
                                // The opening the two cells share, from the higher floor to the
                                // lower ceiling. Floors at 0 and 0.3 under ceilings at 2.2 and
                                // open sky share 1.9, so an agent 2 m high cannot pass, though it
                                // could stand in either cell.
                                var gap = MathF.Min(Ceiling[s], Ceiling[t]) - MathF.Max(Floor[s], Floor[t]);
                                if (step <= settings.AgentClimb && gap >= settings.AgentHeight && step < bestStep)
                                {
                                    best = t;
                                    bestStep = step;
                                }
                            }

                            conn[(s * 4) + dir] = best;
                        }
                    }
                }
            }

            Conn = conn;
        }

        /// <summary>Drops every floor cell nearer than the radius (in cells) to an edge of the floor.</summary>
        public OpenSpans Erode(int radiusCells)
        {
            if (radiusCells <= 0)
            {
                return this;
            }

            // Chamfer distance in half cells: 2 across a side, 3 across a corner.
            var n = Count;
            var dist = Rent<int>(n);
            for (var s = 0; s < n; s++)
            {
                // A span lacking any of its four links is an edge at distance 0. That includes
                // cells on the grid's border, so the floor shrinks from the border of the built
                // area as well. The starting value elsewhere is large but leaves room to add to it
                // without overflow.
                var inner = Conn[s * 4] != -1 && Conn[(s * 4) + 1] != -1 && Conn[(s * 4) + 2] != -1 && Conn[(s * 4) + 3] != -1;
                dist[s] = inner ? int.MaxValue / 4 : 0;
            }

            // Two sweeps are enough to spread the distances. This one takes them from the -x and
            // -z sides, whose cells it has already passed, and the second runs backwards and takes
            // them from the +x and +z sides. Each pair of calls also covers the two corner
            // neighbours on its side.
            for (var z = 0; z < Depth; z++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var col = x + (z * Width);
                    for (var s = ColumnStart[col]; s < ColumnStart[col + 1]; s++)
                    {
                        Relax(dist, s, 0, 3);
                        Relax(dist, s, 3, 2);
                    }
                }
            }

            for (var z = Depth - 1; z >= 0; z--)
            {
                for (var x = Width - 1; x >= 0; x--)
                {
                    var col = x + (z * Width);
                    for (var s = ColumnStart[col + 1] - 1; s >= ColumnStart[col]; s--)
                    {
                        Relax(dist, s, 2, 1);
                        Relax(dist, s, 1, 0);
                    }
                }
            }

            var keep = Rent<bool>(n);
            // Distances are in half cells, so the radius is doubled. For a radius of 2 the limit
            // is 4: inwards from a straight edge the cells hold 0, 2 and 4, so the first two are
            // dropped and the third stays.
            var limit = radiusCells * 2;
            for (var s = 0; s < n; s++)
            {
                keep[s] = dist[s] >= limit;
            }

            Return(dist);
            var kept = Keep(keep);
            Return(keep);
            return kept;
        }

        /// <summary>Distance through the neighbour in one direction and, from it, the corner neighbour in the next.</summary>
        private void Relax(int[] dist, int s, int dir, int turn)
        {
            var a = Conn[(s * 4) + dir];
            if (a == -1)
            {
                return;
            }

            dist[s] = Math.Min(dist[s], dist[a] + 2);
            // A corner neighbour is reached by way of the linked side neighbour, so distance does
            // not leak through a wall or onto another storey.
            var b = Conn[(a * 4) + turn];
            if (b != -1)
            {
                dist[s] = Math.Min(dist[s], dist[b] + 3);
            }
        }

        public OpenSpans DropSmallIslands(int minCells)
        {
            var n = Count;
            var keep = Rent<bool>(n);
            var seen = Rent<bool>(n);
            // Rented arrays hold old values. Both are cleared because the code below only ever
            // sets entries to true.
            Array.Clear(keep, 0, n);
            Array.Clear(seen, 0, n);
            var members = new List<int>();
            var queue = new Queue<int>();
            for (var s = 0; s < n; s++)
            {
                if (seen[s])
                {
                    continue;
                }

                members.Clear();
                // A span is marked when it is queued, not when it is taken out, so it cannot be
                // queued twice.
                seen[s] = true;
                queue.Enqueue(s);
                while (queue.Count > 0)
                {
                    var c = queue.Dequeue();
                    members.Add(c);
                    for (var dir = 0; dir < 4; dir++)
                    {
                        var nb = Conn[(c * 4) + dir];
                        if (nb != -1 && !seen[nb])
                        {
                            seen[nb] = true;
                            queue.Enqueue(nb);
                        }
                    }
                }

                // The size of an island is known only when the flood has run out, so its members
                // are collected first and marked together.
                if (members.Count >= minCells)
                {
                    foreach (var m in members)
                    {
                        keep[m] = true;
                    }
                }
            }

            Return(seen);
            var kept = Keep(keep);
            Return(keep);
            return kept;
        }

        /// <summary>
        /// Builds a packed set of the marked spans and renumbers the links to match. The order
        /// within and between columns is unchanged, so ColumnStart keeps its meaning. The caller
        /// still owns the marks and returns them afterwards.
        /// </summary>
        private OpenSpans Keep(bool[] keep)
        {
            var n = Count;
            var map = Rent<int>(n);
            var columns = Width * Depth;
            var start = Rent<int>(columns + 1);
            var floors = Rent<float>(n);
            var ceilings = Rent<float>(n);
            var count = 0;
            for (var col = 0; col < columns; col++)
            {
                start[col] = count;
                for (var s = ColumnStart[col]; s < ColumnStart[col + 1]; s++)
                {
                    if (keep[s])
                    {
                        map[s] = count;
                        floors[count] = Floor[s];
                        ceilings[count] = Ceiling[s];
                        count++;
                    }
                    else
                    {
                        map[s] = -1;
                    }
                }
            }

            start[columns] = count;
            // Needs no filling: each kept span writes all four of its links below.
            var conn = Rent<int>(count * 4);
            for (var s = 0; s < n; s++)
            {
                if (map[s] == -1)
                {
                    continue;
                }

                for (var dir = 0; dir < 4; dir++)
                {
                    var t = Conn[(s * 4) + dir];
                    // A link to a dropped span becomes -1 through the map, which makes the spans
                    // beside it the new edge of the floor.
                    conn[(map[s] * 4) + dir] = t == -1 ? -1 : map[t];
                }
            }

            Return(map);
            return OnThisGrid(start, floors, ceilings, conn, count, pooled: true);
        }
    }
}
