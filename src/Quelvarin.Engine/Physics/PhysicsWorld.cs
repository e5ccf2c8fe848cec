/*
 * Answers ray, sweep and overlap queries against a host's registered colliders and raises trigger
 * enter and exit callbacks. Changes only put a collider on the dirty list; each query and each
 * fixed step begins with Sync, which re-grids the stale ones. A broad phase then picks colliders
 * from the grid cells and the large list, using a stamp to take each just once, and a narrow phase
 * tests the exact shapes. Rays walk the cells in order, while sweeps and overlaps gather sorted
 * candidates for Gjk or triangle tests. The working lists are shared by the queries, so results
 * are copied out before the next query overwrites them.
 */
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Engine.Physics;

/// <summary>
/// The colliders of one host and the queries against them. Colliders sit in a uniform grid over the
/// ground plane (x, z); one that covers very many cells (a terrain) is kept in a short list that every
/// query tests. Transforms tell the world when an object with colliders moves, so queries see every
/// move at once while still colliders are never looked at again. Triggers are evaluated at every fixed step.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>
    /// All bits except bit 2, so colliders on layer 2 are skipped unless the caller passes another
    /// mask. As an int this is -5.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = -1;
    /// <summary>
    /// Side length of a square cell in world units. Cells have no limit in height, so only x and z
    /// decide which cells a collider is listed in.
    /// </summary>
    public const float CellSize = 8f;

    /// <summary>
    /// Above this many cells, listing a collider in each one costs more than testing it in every
    /// query. A footprint of 16 by 16 cells (256) still goes into the grid; 17 by 16 (272) goes to
    /// the large list.
    /// </summary>
    private const int MaxCellsPerCollider = 256;
    /// <summary>
    /// Above this many cells a query goes through all colliders instead of looking up cells. It
    /// bounds the cost of a long ray or a huge box over sparse ground.
    /// </summary>
    private const int MaxCellsPerQuery = 4096;
    /// <summary>
    /// Caps sweeps, whose default distance is infinite. Without it the box around the swept path
    /// would have infinite or NaN corners and could not be turned into cells.
    /// </summary>
    private const float InfiniteSweepReach = 100_000f;

    // Sorting through cached delegates allocates nothing per query.
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) =>
    {
        // List.Sort is not stable, so equal distances need a second key. The collider enabled
        // earlier comes first, which makes the order repeatable.
        var c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider.Sequence.CompareTo(b.Collider.Sequence);
    };

    private static readonly Comparison<Collider> BySequence = static (a, b) => a.Sequence.CompareTo(b.Sequence);

    /// <summary>
    /// Not in enabling order once something has been removed, because Remove fills the gap with the
    /// last entry. Code that needs that order has to sort by Sequence.
    /// </summary>
    private readonly List<Collider> all = new();
    /// <summary>
    /// Holds a collider at most once; the collider's Dirty flag tells whether it is already in
    /// here.
    /// </summary>
    private readonly List<Collider> dirty = new();
    /// <summary>
    /// Kept in Sequence order: Add appends the highest number so far, and TriggerFlagChanged
    /// inserts at the matching place.
    /// </summary>
    private readonly List<Collider> triggers = new();
    private readonly List<Collider> large = new();
    /// <summary>
    /// A collider appears in the list of every cell its bounds touch. Lists that become empty stay
    /// in the dictionary and are used again.
    /// </summary>
    private readonly Dictionary<long, List<Collider>> cells = new();
    private readonly List<Collider> candidates = new();
    private readonly List<int> triangles = new();
    private readonly List<RaycastHit> hitScratch = new();
    private readonly List<Collider> overlapScratch = new();
    /// <summary>
    /// The pairs that were touching at the end of the last step. Comparing them with nextPairs
    /// shows which contacts ended and which began.
    /// </summary>
    private readonly List<TriggerPair> pairs = new();
    private readonly List<TriggerPair> nextPairs = new();
    private readonly HashSet<long> pairKeys = new();
    private readonly HashSet<long> nextPairKeys = new();
    private readonly List<TriggerPair> exits = new();
    private readonly List<TriggerPair> enters = new();
    private readonly List<Component> receivers = new();
    /// <summary>
    /// The range of cells ever used. It starts inverted (minimum above maximum) to mean an empty
    /// grid, and it only grows: removing a collider does not shrink it, which costs some lookups of
    /// empty cells but cannot hide a collider.
    /// </summary>
    private int occupiedMinX = int.MaxValue;
    private int occupiedMinZ = int.MaxValue;
    private int occupiedMaxX = int.MinValue;
    private int occupiedMaxZ = int.MinValue;
    /// <summary>
    /// Source of Collider.Sequence, counted up on each Add. A collider that is removed and added
    /// again gets a new number and so moves to the end of the order.
    /// </summary>
    private int sequence;
    /// <summary>
    /// Number of the current query. A collider whose QueryStamp equals it has been dealt with
    /// already, so nothing needs resetting between queries.
    /// </summary>
    private int stamp;

    internal PhysicsWorld(Host host)
    {
        host.FixedStep += Step;
    }

    /// <summary>The physics world of this thread's host.</summary>
    public static PhysicsWorld Current => Host.Current.PhysicsWorld;

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => all.Count;

    /// <summary>How often a collider's place in the grid was recomputed (for tests that still colliders are left alone).</summary>
    internal int ReinsertCount { get; private set; }

    /// <summary>Brings every collider up to date with its transform now (queries do this once a frame on their own).</summary>
    public void SyncTransforms() => FullScan();

    // ---- Rays ----

    /// <summary>The nearest hit along a ray. A ray that starts inside a solid shape does not hit that shape.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Written as a negated comparison so that a NaN distance is refused along with negative
        // ones. A distance of 0 is allowed.
        if (!UnitDirection(ref direction) || !(maxDistance >= 0f))
        {
            return false;
        }

        Sync();
        var hitTriggers = HitsTriggers(triggerInteraction);
        stamp++;
        // Shrinks to the distance of each nearer hit, so later tests work on an ever shorter ray.
        // The direction has unit length by now, so ray parameters are world distances.
        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        // Large colliders are in no cell, so they are tested up front. A near hit on a terrain
        // also lets the cell walk below stop early.
        foreach (var c in large)
        {
            c.QueryStamp = stamp;
            TestRay(c, origin, direction, layerMask, hitTriggers, ref best, ref bestCollider, ref bestNormal);
        }

        var inGrid = ClipToGrid(origin, direction, maxDistance, out var t0, out var t1);
        if (inGrid && !TooManyCells(direction, t0, t1))
        {
            var walk = new CellWalk(origin, direction, t0, t1);
            while (walk.Next(out var cx, out var cz, out var enter, out _))
            {
                // Cells come in order of entry distance, so once a cell begins beyond the best hit
                // no later cell can hold a nearer one. At equality the walk goes on, because a
                // collider at the same distance but with a lower Sequence would still win.
                if (bestCollider != null && enter > best)
                {
                    break;
                }

                if (!cells.TryGetValue(CellKey(cx, cz), out var list))
                {
                    continue;
                }

                foreach (var c in list)
                {
                    // A collider spanning several cells is tested whole the first time it is met,
                    // not just the part in that cell, so later cells can skip it.
                    if (c.QueryStamp == stamp)
                    {
                        continue;
                    }

                    c.QueryStamp = stamp;
                    TestRay(c, origin, direction, layerMask, hitTriggers, ref best, ref bestCollider, ref bestNormal);
                }
            }
        }
        else if (inGrid)
        {
            // A ray across a vast, sparse grid: every collider is cheaper than every cell.
            foreach (var c in all)
            {
                // Skips only the large colliders stamped above. No stamp is set here, because each
                // collider occurs once in this list.
                if (c.QueryStamp != stamp)
                {
                    TestRay(c, origin, direction, layerMask, hitTriggers, ref best, ref bestCollider, ref bestNormal);
                }
            }
        }

        if (bestCollider == null)
        {
            return false;
        }

        hit = new RaycastHit(origin + (direction * best), bestNormal, best, bestCollider);
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggerInteraction);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggerInteraction);

    /// <summary>Whether anything lies on the segment from start to end (the nearest hit).</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, triggerInteraction);

    /// <summary>Every collider the ray meets (one hit each, its nearest), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Works in the shared scratch list and hands out a copy, so the caller's array stays valid
        // after further queries.
        RaycastAll(origin, direction, hitScratch, maxDistance, layerMask, triggerInteraction);
        return hitScratch.ToArray();
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/>, into a list (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> into, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        into.Clear();
        if (!UnitDirection(ref direction) || !(maxDistance >= 0f))
        {
            return 0;
        }

        Sync();
        var hitTriggers = HitsTriggers(triggerInteraction);
        stamp++;
        foreach (var c in large)
        {
            c.QueryStamp = stamp;
            CollectRay(c, origin, direction, maxDistance, layerMask, hitTriggers, into);
        }

        var inGrid = ClipToGrid(origin, direction, maxDistance, out var t0, out var t1);
        if (inGrid && !TooManyCells(direction, t0, t1))
        {
            var walk = new CellWalk(origin, direction, t0, t1);
            // Unlike Raycast there is no early stop, since colliders behind the nearest one are
            // wanted too.
            while (walk.Next(out var cx, out var cz, out _, out _))
            {
                if (!cells.TryGetValue(CellKey(cx, cz), out var list))
                {
                    continue;
                }

                foreach (var c in list)
                {
                    if (c.QueryStamp != stamp)
                    {
                        c.QueryStamp = stamp;
                        CollectRay(c, origin, direction, maxDistance, layerMask, hitTriggers, into);
                    }
                }
            }
        }
        else if (inGrid)
        {
            foreach (var c in all)
            {
                if (c.QueryStamp != stamp)
                {
                    CollectRay(c, origin, direction, maxDistance, layerMask, hitTriggers, into);
                }
            }
        }

        // Large colliders were added first and the rest cell by cell, so the list is not in order
        // of distance until it is sorted.
        into.Sort(ByDistance);
        return into.Count;
    }

    /// <summary>The nearest hits into a caller's array; answers how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // All hits are gathered and sorted before copying, so a short array receives the nearest
        // ones and not just the first ones found.
        RaycastAll(origin, direction, hitScratch, maxDistance, layerMask, triggerInteraction);
        return CopyHits(hitScratch, results);
    }

    // ---- Sweeps ----

    /// <summary>
    /// The nearest collider a sphere meets when moved along a direction. Colliders the sphere already
    /// overlaps at its start are not reported (the "all" forms report them at distance 0).
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CastClosest(ConvexShape.Sphere(origin, MathF.Max(0f, radius)), direction, out hit, maxDistance, layerMask, triggerInteraction);

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggerInteraction);

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CastAll(ConvexShape.Sphere(origin, MathF.Max(0f, radius)), direction, hitScratch, maxDistance, layerMask, triggerInteraction);
        return hitScratch.ToArray();
    }

    /// <summary>Sphere sweep hits into a caller's array, nearest first; colliders overlapped at the start come first at distance 0.</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CastAll(ConvexShape.Sphere(origin, MathF.Max(0f, radius)), direction, hitScratch, maxDistance, layerMask, triggerInteraction);
        return CopyHits(hitScratch, results);
    }

    /// <summary>The nearest collider a box (half extents, rotation) meets when moved along a direction.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CastClosest(BoxShape(center, halfExtents, orientation), direction, out hit, maxDistance, layerMask, triggerInteraction);

    /// <summary>
    /// Uses the default distance, layers and trigger handling along with no rotation.
    /// </summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit) =>
        BoxCast(center, halfExtents, direction, out hit, Quaternion.Identity);

    public RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CastAll(BoxShape(center, halfExtents, orientation), direction, hitScratch, maxDistance, layerMask, triggerInteraction);
        return hitScratch.ToArray();
    }

    public int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CastAll(BoxShape(center, halfExtents, orientation), direction, hitScratch, maxDistance, layerMask, triggerInteraction);
        return CopyHits(hitScratch, results);
    }

    // ---- Overlaps ----

    /// <summary>Every collider touching or inside a sphere, in the order they were enabled.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Overlap(ConvexShape.Sphere(position, MathF.Max(0f, radius)), overlapScratch, layerMask, triggerInteraction);
        return overlapScratch.ToArray();
    }

    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Overlap(ConvexShape.Sphere(position, MathF.Max(0f, radius)), overlapScratch, layerMask, triggerInteraction);
        return CopyColliders(overlapScratch, results);
    }

    /// <summary>
    /// Runs the full overlap and looks at the count. It therefore costs as much as OverlapSphere,
    /// apart from the array.
    /// </summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Overlap(ConvexShape.Sphere(position, MathF.Max(0f, radius)), overlapScratch, layerMask, triggerInteraction) > 0;

    /// <summary>Every collider touching or inside a box (half extents, rotation).</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Overlap(BoxShape(center, halfExtents, orientation), overlapScratch, layerMask, triggerInteraction);
        return overlapScratch.ToArray();
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Overlap(BoxShape(center, halfExtents, orientation), overlapScratch, layerMask, triggerInteraction);
        return CopyColliders(overlapScratch, results);
    }

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Overlap(BoxShape(center, halfExtents, orientation), overlapScratch, layerMask, triggerInteraction) > 0;

    /// <summary>The enabled colliders on the given layers (triggers left out unless asked for), in the order they were enabled.</summary>
    public void GetColliders(List<Collider> into, int layerMask = AllLayers, bool includeTriggers = false)
    {
        // Does not call Sync, since neither the layer nor the trigger flag depends on where a
        // collider sits in the grid.
        into.Clear();
        foreach (var c in all)
        {
            if (Accepts(c, layerMask, includeTriggers))
            {
                into.Add(c);
            }
        }

        into.Sort(BySequence);
    }

    // ---- Registration ----

    internal void Add(Collider c)
    {
        // Adding twice does nothing; a second entry would break ListIndex and the counter on the
        // Transform.
        if (c.World == this)
        {
            return;
        }

        c.World = this;
        c.Sequence = ++sequence;
        // Remembers the position in the list so that Remove can find it without a search.
        c.ListIndex = all.Count;
        all.Add(c);
        if (c.IsTrigger)
        {
            triggers.Add(c);
        }

        c.Transform.RegisteredColliders++;
        c.ForgetGrid();
        c.InLargeList = false;
        // An X range from 1 to 0 is empty and stands for "in no cell". Reinsert then cannot take
        // the collider for already placed, and TakeOutOfGrid has nothing to remove. It must be set
        // before Reinsert.
        c.CellX0 = 1;
        c.CellX1 = 0;
        Reinsert(c);
        // Puts the collider up for another check at the next Sync, which re-grids it only if
        // something changed after this point.
        MarkDirty(c);
    }

    internal void Remove(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        c.Transform.RegisteredColliders--;
        TakeOutOfGrid(c);
        // Moves the last entry into the gap, so removal needs no shifting: [A, B, C] without A
        // becomes [C, B]. ListIndex of the removed collider is cleared only after the swap,
        // because the swap reads it, and because the last entry may be that same collider.
        var last = all[^1];
        all[c.ListIndex] = last;
        last.ListIndex = c.ListIndex;
        all.RemoveAt(all.Count - 1);
        c.ListIndex = -1;
        // An entry left in the dirty list would outlive the registration, and Dirty would still be
        // set if the collider came back, so MarkDirty would not queue it again.
        if (c.Dirty)
        {
            dirty.Remove(c);
            c.Dirty = false;
        }

        if (c.IsTrigger)
        {
            triggers.Remove(c);
        }

        c.World = null;
    }

    /// <summary>
    /// Expects IsTrigger to hold its new value already. The search runs from the end, so a recently
    /// enabled collider finds its place in a few steps.
    /// </summary>
    internal void TriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger)
        {
            var at = triggers.Count;
            while (at > 0 && triggers[at - 1].Sequence > c.Sequence)
            {
                at--;
            }

            triggers.Insert(at, c);
        }
        else
        {
            triggers.Remove(c);
        }
    }

    internal void ShapeMoved(Collider c) => MarkDirty(c);

    /// <summary>
    /// Marks the colliders on this Transform's own object; child objects are not visited here.
    /// Nothing is recomputed yet, so many moves between two queries cost one re-grid.
    /// </summary>
    internal void TransformMoved(Transform t)
    {
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.World == this)
            {
                MarkDirty(c);
            }
        }
    }

    private void MarkDirty(Collider c)
    {
        if (!c.Dirty)
        {
            c.Dirty = true;
            dirty.Add(c);
        }
    }

    // ---- Keeping the grid current ----

    /// <summary>Re-grids the colliders that moved or changed since the last query.</summary>
    private void Sync()
    {
        // The count is read again on each round, so a collider marked while another is being
        // re-grided is still handled. Its flag is cleared first so that it can be marked anew.
        for (var i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            c.Dirty = false;
            if (c.World == this && !c.GridIsCurrent)
            {
                Reinsert(c);
            }
        }

        dirty.Clear();
    }

    /// <summary>Checks every collider, not only the ones known to have moved.</summary>
    private void FullScan()
    {
        Sync();
        foreach (var c in all)
        {
            if (!c.GridIsCurrent)
            {
                Reinsert(c);
            }
        }
    }

    private void Reinsert(Collider c)
    {
        ReinsertCount++;
        // The shape has to be refreshed before its bounds are read, else the collider would be
        // filed under its old position. GridBounds and the current mark are updated even if the
        // cells turn out the same, because queries test against GridBounds.
        c.RefreshShape();
        var b = c.Bounds;
        c.GridBounds = b;
        c.MarkGridCurrent();
        var min = b.Min;
        var max = b.Max;
        var finite = float.IsFinite(min.X) && float.IsFinite(min.Z) && float.IsFinite(max.X) && float.IsFinite(max.Z);
        var x0 = finite ? CellOf(min.X) : 0;
        var z0 = finite ? CellOf(min.Z) : 0;
        var x1 = finite ? CellOf(max.X) : 0;
        var z1 = finite ? CellOf(max.Z) : 0;
        // Bounds that are infinite or NaN in x or z have no cells, so such a collider goes to the
        // large list. CellOf keeps indices within a million of 0, so the int differences cannot
        // overflow; the product is taken as a long because it can reach about 4e12.
        var isLarge = !finite || ((long)(x1 - x0 + 1) * (z1 - z0 + 1)) > MaxCellsPerCollider;
        if (isLarge && c.InLargeList)
        {
            return;
        }

        // Most small moves stay within the same cells, and then the cell lists need no change.
        if (!isLarge && !c.InLargeList && x0 == c.CellX0 && z0 == c.CellZ0 && x1 == c.CellX1 && z1 == c.CellZ1)
        {
            return;
        }

        // Runs while the collider still holds its old cell range, which tells where it is listed.
        // Storing the new range first would leave stale entries behind.
        TakeOutOfGrid(c);
        if (isLarge)
        {
            c.InLargeList = true;
            large.Add(c);
            return;
        }

        c.CellX0 = x0;
        c.CellZ0 = z0;
        c.CellX1 = x1;
        c.CellZ1 = z1;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var key = CellKey(x, z);
                if (!cells.TryGetValue(key, out var list))
                {
                    list = new List<Collider>(4);
                    cells.Add(key, list);
                }

                list.Add(c);
            }
        }

        occupiedMinX = Math.Min(occupiedMinX, x0);
        occupiedMinZ = Math.Min(occupiedMinZ, z0);
        occupiedMaxX = Math.Max(occupiedMaxX, x1);
        occupiedMaxZ = Math.Max(occupiedMaxZ, z1);
    }

    private void TakeOutOfGrid(Collider c)
    {
        // A large collider already has the empty cell range, because it left its cells before
        // joining this list. There are no cells to clean up.
        if (c.InLargeList)
        {
            large.Remove(c);
            c.InLargeList = false;
            return;
        }

        for (var z = c.CellZ0; z <= c.CellZ1; z++)
        {
            for (var x = c.CellX0; x <= c.CellX1; x++)
            {
                if (cells.TryGetValue(CellKey(x, z), out var list))
                {
                    list.Remove(c);
                }
            }
        }

        // Marks the collider as being in no cell, so a second call finds nothing to remove.
        c.CellX0 = 1;
        c.CellX1 = 0;
    }

    /// <summary>
    /// Floor and not a plain cast, which would round toward zero and make the cell at the origin
    /// double width: 7.9 gives 0, 8 gives 1 and -1 gives -1. The clamp keeps far values within what
    /// an int holds, so everything beyond it shares the outermost cells.
    /// </summary>
    private static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -1_000_000f, 1_000_000f);

    /// <summary>
    /// Puts x in the upper and z in the lower 32 bits. The cast to uint stops a negative z from
    /// spreading its sign bits over x: cell (1, -1) becomes 0x1FFFFFFFF.
    /// </summary>
    private static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>The part of a ray inside the occupied grid, in ray parameters.</summary>
    private bool ClipToGrid(Vector3 origin, Vector3 dir, float maxDistance, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = maxDistance;
        // Still inverted, so no collider has ever been put in a cell.
        if (occupiedMinX > occupiedMaxX)
        {
            return false;
        }

        var minX = occupiedMinX * CellSize;
        // One is added because a cell index names the lower edge: cells 0 to 2 cover 0 to 24.
        var maxX = (occupiedMaxX + 1) * CellSize;
        var minZ = occupiedMinZ * CellSize;
        var maxZ = (occupiedMaxZ + 1) * CellSize;
        return ClipAxis(origin.X, dir.X, minX, maxX, ref t0, ref t1) && ClipAxis(origin.Z, dir.Z, minZ, maxZ, ref t0, ref t1);
    }

    /// <summary>
    /// Estimates the cell borders crossed as distance times ground speed over cell size; 40,000
    /// units along x give 5000 and count as too many. For an endless ray pointing straight down the
    /// product is infinity times zero, which is NaN, so the answer is false and the walk visits its
    /// single cell.
    /// </summary>
    private static bool TooManyCells(Vector3 dir, float t0, float t1) =>
        (t1 - t0) * (MathF.Abs(dir.X) + MathF.Abs(dir.Z)) / CellSize > MaxCellsPerQuery;

    private static bool ClipAxis(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // A ray parallel to the slab never crosses its borders, and dividing by d would give
        // useless values. It is either within the slab all along or never.
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= lo && o <= hi;
        }

        var a = (lo - o) / d;
        var b = (hi - o) / d;
        // With a negative direction the upper border is met first, so the two are swapped. For o =
        // 20, d = -1 and a slab from 0 to 16, a and b are 20 and 4, and the ray is inside from 4
        // to 20.
        if (a > b)
        {
            (a, b) = (b, a);
        }

        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>The colliders whose grid bounds meet a world box, in the order they were enabled.</summary>
    private void CollectCandidates(Vector3 min, Vector3 max)
    {
        candidates.Clear();
        stamp++;
        foreach (var c in large)
        {
            c.QueryStamp = stamp;
            if (BoundsMeet(c.GridBounds, min, max))
            {
                candidates.Add(c);
            }
        }

        // Limits the box to cells that were ever used. For an empty grid the lower ends stay above
        // the upper ends and the block below is skipped, so the subtraction there never sees the
        // extreme start values.
        var x0 = Math.Max(CellOf(min.X), occupiedMinX);
        var z0 = Math.Max(CellOf(min.Z), occupiedMinZ);
        var x1 = Math.Min(CellOf(max.X), occupiedMaxX);
        var z1 = Math.Min(CellOf(max.Z), occupiedMaxZ);
        if (x0 <= x1 && z0 <= z1)
        {
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerQuery)
            {
                foreach (var c in all)
                {
                    if (c.QueryStamp != stamp && BoundsMeet(c.GridBounds, min, max))
                    {
                        c.QueryStamp = stamp;
                        candidates.Add(c);
                    }
                }
            }
            else
            {
                for (var z = z0; z <= z1; z++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        if (!cells.TryGetValue(CellKey(x, z), out var list))
                        {
                            continue;
                        }

                        foreach (var c in list)
                        {
                            if (c.QueryStamp != stamp)
                            {
                                // Stamped before the bounds test, so a collider that fails it is
                                // not tested again in the next cell.
                                c.QueryStamp = stamp;
                                if (BoundsMeet(c.GridBounds, min, max))
                                {
                                    candidates.Add(c);
                                }
                            }
                        }
                    }
                }
            }
        }

        // Puts the result in enabling order whichever path found it. The overlap results rely on
        // this order, and CastClosest relies on it to settle ties.
        candidates.Sort(BySequence);
    }

    private static bool BoundsMeet(Bounds b, Vector3 min, Vector3 max)
    {
        var bmin = b.Min;
        var bmax = b.Max;
        // Touching borders count as meeting, so contacts of zero depth still reach the exact test.
        return bmin.X <= max.X && bmax.X >= min.X && bmin.Y <= max.Y && bmax.Y >= min.Y && bmin.Z <= max.Z && bmax.Z >= min.Z;
    }

    // ---- Narrow phase ----

    private bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// The destroyed check comes first so that GameObject is not read from a destroyed collider.
    /// Layer n matches bit n, so layer 3 needs a mask containing 8.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        !c.IsDestroyed && (layerMask & (1 << c.GameObject.Layer)) != 0 && (hitTriggers || !c.IsTrigger);

    private static bool UnitDirection(ref Vector3 direction)
    {
        var len = direction.Length();
        // The negated test catches NaN as well as near zero. An infinite length, also from
        // overflow of large components, is refused because dividing by it would not give a unit
        // vector. On failure the vector is left as it was.
        if (!(len > 1e-12f) || !float.IsFinite(len))
        {
            return false;
        }

        direction /= len;
        return true;
    }

    private static void TestRay(Collider c, Vector3 origin, Vector3 dir, int layerMask, bool hitTriggers, ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        // The cheap box test comes before the exact one and uses the best distance so far, so
        // colliders wholly behind the current hit drop out here.
        if (!Accepts(c, layerMask, hitTriggers) || !Geometry.RayOverlapsAabb(origin, Geometry.SafeInverse(dir), best, c.GridBounds.Min, c.GridBounds.Max))
        {
            return;
        }

        // A first hit at exactly the maximum distance is accepted. After that a tie goes to the
        // lower Sequence, so the outcome does not depend on the order in which cells are visited.
        if (c.RaycastInWorld(origin, dir, best, out var t, out var normal) && (bestCollider == null || t < best || (t == best && c.Sequence < bestCollider.Sequence)))
        {
            best = t;
            bestCollider = c;
            bestNormal = normal;
        }
    }

    private static void CollectRay(Collider c, Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool hitTriggers, List<RaycastHit> into)
    {
        // Tests against the full distance and not the nearest hit, since every collider along the
        // ray is wanted.
        if (!Accepts(c, layerMask, hitTriggers) || !Geometry.RayOverlapsAabb(origin, Geometry.SafeInverse(dir), maxDistance, c.GridBounds.Min, c.GridBounds.Max))
        {
            return;
        }

        if (c.RaycastInWorld(origin, dir, maxDistance, out var t, out var normal))
        {
            into.Add(new RaycastHit(origin + (dir * t), normal, t, c));
        }
    }

    private static ConvexShape BoxShape(Vector3 center, Vector3 halfExtents, Quaternion orientation)
    {
        var e = Vector3.Abs(halfExtents);
        // A default Quaternion is all zeros, and normalising it would give NaN; it is taken as no
        // rotation. Other values are scaled to unit length so they cannot stretch the box.
        var q = Quaternion.Normalize(orientation.LengthSquared() < 1e-12f ? Quaternion.Identity : orientation);
        return ConvexShape.Box(center, Vector3.Transform(new Vector3(e.X, 0f, 0f), q), Vector3.Transform(new Vector3(0f, e.Y, 0f), q), Vector3.Transform(new Vector3(0f, 0f, e.Z), q));
    }

    private void SweptCandidates(in ConvexShape shape, Vector3 dir, float reach)
    {
        var b = shape.Bounds();
        // Builds one box around the start and end positions. A shape with bounds from -1 to 1 that
        // moves 10 along x is covered by x from -1 to 11. A diagonal sweep takes in much more than
        // its path, and the exact tests sort that out.
        var end = b.Center + (dir * reach);
        CollectCandidates(Vector3.Min(b.Min, end - b.Extents), Vector3.Max(b.Max, end + b.Extents));
    }

    private bool CastClosest(in ConvexShape shape, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggerInteraction)
    {
        hit = default;
        if (!UnitDirection(ref direction) || !(maxDistance >= 0f))
        {
            return false;
        }

        Sync();
        var reach = MathF.Min(maxDistance, InfiniteSweepReach);
        var hitTriggers = HitsTriggers(triggerInteraction);
        SweptCandidates(shape, direction, reach);
        var best = reach;
        var found = false;
        foreach (var c in candidates)
        {
            if (!Accepts(c, layerMask, hitTriggers))
            {
                continue;
            }

            // Each hit shortens the sweep for the remaining colliders. Candidates come in enabling
            // order and only a strictly smaller distance replaces a hit, so the earlier enabled
            // collider wins a tie.
            if (SweepCollider(shape, direction, best, c, false, out var t, out var normal, out var point) && (!found || t < best))
            {
                best = t;
                found = true;
                hit = new RaycastHit(point, normal, t, c);
            }
        }

        return found;
    }

    private void CastAll(in ConvexShape shape, Vector3 direction, List<RaycastHit> into, float maxDistance, int layerMask, QueryTriggerInteraction triggerInteraction)
    {
        into.Clear();
        if (!UnitDirection(ref direction) || !(maxDistance >= 0f))
        {
            return;
        }

        Sync();
        var reach = MathF.Min(maxDistance, InfiniteSweepReach);
        var hitTriggers = HitsTriggers(triggerInteraction);
        SweptCandidates(shape, direction, reach);
        foreach (var c in candidates)
        {
            // Uses the full reach for each collider and asks for overlaps at the start, which sort
            // to the front with distance 0.
            if (Accepts(c, layerMask, hitTriggers) && SweepCollider(shape, direction, reach, c, true, out var t, out var normal, out var point))
            {
                into.Add(new RaycastHit(point, normal, t, c));
            }
        }

        into.Sort(ByDistance);
    }

    /// <summary>
    /// One sweep against one collider. A shape that starts overlapping the collider is reported at
    /// distance 0 (its point the collider's point nearest the start) when asked, else the collider is skipped.
    /// </summary>
    private bool SweepCollider(in ConvexShape shape, Vector3 dir, float reach, Collider c, bool reportStartOverlap, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0f;
        normal = -dir;
        point = default;
        if (c.IsConvex)
        {
            if (!Gjk.Cast(shape, dir, reach, c.Convex, out t, out normal, out point, out var inside))
            {
                return false;
            }

            // An overlap at the start is not an ordinary hit: StartOverlapHit replaces the values
            // from the cast and decides whether it counts.
            return !inside || StartOverlapHit(shape, dir, c, reportStartOverlap, out t, out normal, out point);
        }

        var tree = c.Triangles;
        if (tree == null)
        {
            return false;
        }

        var b = shape.Bounds();
        var end = b.Center + (dir * reach);
        // The tree works in the collider's own space, so the box around the sweep is transformed
        // there to pick triangles. The triangles are then moved to world space, where the exact
        // test and its distances are.
        var local = Geometry.TransformBounds(Vector3.Min(b.Min, end - b.Extents), Vector3.Max(b.Max, end + b.Extents), c.WorldToLocal);
        triangles.Clear();
        tree.Query(local.Min, local.Max, triangles);
        var m = c.LocalToWorld;
        var best = reach;
        var found = false;
        foreach (var tri in triangles)
        {
            tree.GetTriangle(tri, out var a, out var bb, out var cc);
            var triangle = ConvexShape.Triangle(Vector3.Transform(a, m), Vector3.Transform(bb, m), Vector3.Transform(cc, m));
            // Passing the best distance so far makes each triangle compete only with what is still
            // nearer; the tree does not promise any order by distance.
            if (!Gjk.Cast(shape, dir, best, triangle, out var tt, out var n, out var p, out var inside))
            {
                continue;
            }

            if (inside)
            {
                // Overlapping one triangle settles the whole collider, even when another triangle
                // has already given a hit further on.
                return StartOverlapHit(shape, dir, c, reportStartOverlap, out t, out normal, out point);
            }

            if (!found || tt < best)
            {
                found = true;
                best = tt;
                t = tt;
                normal = n;
                point = p;
            }
        }

        return found;
    }

    private static bool StartOverlapHit(in ConvexShape shape, Vector3 dir, Collider c, bool report, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0f;
        normal = -dir;
        // The nearest point is worked out only when the overlap is reported; otherwise the caller
        // drops the values.
        point = report ? c.ClosestPointInWorld(shape.Centre) : default;
        return report;
    }

    private int Overlap(in ConvexShape shape, List<Collider> into, int layerMask, QueryTriggerInteraction triggerInteraction)
    {
        into.Clear();
        Sync();
        var hitTriggers = HitsTriggers(triggerInteraction);
        var b = shape.Bounds();
        CollectCandidates(b.Min, b.Max);
        foreach (var c in candidates)
        {
            if (Accepts(c, layerMask, hitTriggers) && ShapeOverlaps(shape, c))
            {
                into.Add(c);
            }
        }

        return into.Count;
    }

    private bool ShapeOverlaps(in ConvexShape shape, Collider c)
    {
        if (c.IsConvex)
        {
            // Convex shapes are solid, so a shape wholly inside one overlaps it. The triangle path
            // below knows surfaces only: a shape enclosed by a mesh without touching a triangle
            // gives false.
            return Gjk.Overlaps(shape, c.Convex);
        }

        var tree = c.Triangles;
        if (tree == null)
        {
            return false;
        }

        var b = shape.Bounds();
        var local = Geometry.TransformBounds(b.Min, b.Max, c.WorldToLocal);
        triangles.Clear();
        tree.Query(local.Min, local.Max, triangles);
        var m = c.LocalToWorld;
        foreach (var tri in triangles)
        {
            tree.GetTriangle(tri, out var a, out var bb, out var cc);
            var wa = Vector3.Transform(a, m);
            var wb = Vector3.Transform(bb, m);
            var wc = Vector3.Transform(cc, m);
            // For a point with a radius the distance to the triangle decides directly. Comparing
            // squares saves the root, and equality counts as touching.
            if (shape.Kind == ConvexKind.Point)
            {
                var q = Geometry.ClosestPointOnTriangle(shape.P0, wa, wb, wc, out _, out _, out _);
                if (Vector3.DistanceSquared(q, shape.P0) <= shape.Radius * shape.Radius)
                {
                    return true;
                }
            }
            else if (Gjk.Overlaps(shape, ConvexShape.Triangle(wa, wb, wc)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether two solid colliders touch.</summary>
    private static bool CollidersOverlap(Collider a, Collider b)
    {
        // Convex is read only after the refresh, so it matches the current transform. Callers must
        // pass convex colliders; Step filters out the others.
        a.RefreshShape();
        b.RefreshShape();
        return Gjk.Overlaps(a.Convex, b.Convex);
    }

    private static int CopyHits(List<RaycastHit> hits, RaycastHit[] results)
    {
        // The shorter of the two lengths limits the copy, so an empty array gives 0 and a long one
        // keeps its old contents after the hits.
        var n = Math.Min(hits.Count, results.Length);
        hits.CopyTo(0, results, 0, n);
        return n;
    }

    private static int CopyColliders(List<Collider> found, Collider[] results)
    {
        var n = Math.Min(found.Count, results.Length);
        found.CopyTo(0, results, 0, n);
        return n;
    }

    // ---- Triggers ----

    /// <summary>
    /// One fixed step of trigger detection: every pair of a trigger and another solid collider (box,
    /// sphere or capsule, on another object) that touch; surfaces (meshes, heightfields) are ground and
    /// take no part. Pairs that ended (apart, disabled or destroyed) get OnTriggerExit first, then new
    /// pairs get OnTriggerEnter, each on every live component of both objects, disabled ones included.
    /// </summary>
    private void Step()
    {
        // Needed first because the candidates are found by GridBounds, which are stale for
        // anything moved since the last query.
        Sync();
        nextPairs.Clear();
        nextPairKeys.Clear();
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (trigger.IsDestroyed || !trigger.IsConvex)
            {
                continue;
            }

            CollectCandidates(trigger.GridBounds.Min, trigger.GridBounds.Max);
            foreach (var other in candidates)
            {
                // The other collider may be a trigger as well. Layers and QueriesHitTriggers are
                // not consulted here.
                if (other == trigger || other.IsDestroyed || !other.IsConvex || other.GameObject == trigger.GameObject)
                {
                    continue;
                }

                var key = PairKey(trigger, other);
                // Two touching triggers find each other once from each side; the key stops the
                // second find from making another pair. Checking it first also saves the shape
                // test.
                if (nextPairKeys.Contains(key) || !CollidersOverlap(trigger, other))
                {
                    continue;
                }

                nextPairKeys.Add(key);
                // The lower InstanceId goes first, so the order of the two callbacks does not
                // depend on which trigger found the pair.
                nextPairs.Add(trigger.InstanceId < other.InstanceId ? new TriggerPair(trigger, other, key) : new TriggerPair(other, trigger, key));
            }
        }

        exits.Clear();
        enters.Clear();
        foreach (var p in pairs)
        {
            // A disabled collider has left the registered lists and a destroyed one is skipped
            // above, so their pairs are missing from the new set and end here like those that
            // moved apart.
            if (!nextPairKeys.Contains(p.Key))
            {
                exits.Add(p);
            }
        }

        foreach (var p in nextPairs)
        {
            if (!pairKeys.Contains(p.Key))
            {
                enters.Add(p);
            }
        }

        // The new state is stored before any callback runs. Callbacks can move, disable or query
        // colliders; whatever they change is picked up by the next step, and the lists being gone
        // through stay untouched.
        pairs.Clear();
        pairs.AddRange(nextPairs);
        pairKeys.Clear();
        pairKeys.UnionWith(nextPairKeys);

        foreach (var p in exits)
        {
            Deliver(p.A, p.B, false);
            Deliver(p.B, p.A, false);
        }

        foreach (var p in enters)
        {
            Deliver(p.A, p.B, true);
            Deliver(p.B, p.A, true);
        }
    }

    private static long PairKey(Collider a, Collider b)
    {
        // Ordering the two ids gives the same key whichever collider comes first: 7 and 3 as well
        // as 3 and 7 put 3 in the upper half and 7 in the lower.
        var lo = Math.Min(a.InstanceId, b.InstanceId);
        var hi = Math.Max(a.InstanceId, b.InstanceId);
        return ((long)lo << 32) | (uint)hi;
    }

    private void Deliver(Collider self, Collider other, bool enter)
    {
        var go = self.GameObject;
        // The object may have been destroyed since the pair was formed, possibly by an earlier
        // callback of this same step.
        if (go == null || go.IsDestroyed)
        {
            return;
        }

        receivers.Clear();
        // Goes through a copy, because a callback may add or remove components and changing a list
        // during foreach throws.
        receivers.AddRange(go.Components);
        foreach (var component in receivers)
        {
            // Checked just before each call, since a component earlier in the list may have
            // destroyed this one.
            if (component.IsDestroyed || component is Transform)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    component.CallOnTriggerEnter(other);
                }
                else
                {
                    component.CallOnTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{component.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{go.Name}' failed");
            }
        }
    }

    private readonly record struct TriggerPair(Collider A, Collider B, long Key);

    /// <summary>Cells of the ground grid that a ray crosses, in order (x and z; height is not split).</summary>
    private struct CellWalk
    {
        private readonly int stepX;
        private readonly int stepZ;
        /// <summary>
        /// Ray distance between two borders of the same axis. A direction of 0.5 along x needs 16
        /// units of ray for each cell of 8.
        /// </summary>
        private readonly float deltaX;
        private readonly float deltaZ;
        private readonly float end;
        private int cx;
        private int cz;
        /// <summary>
        /// Ray distance, counted from the ray's origin, at which the next x border is crossed. It
        /// is infinite when the ray does not move along x, so that axis is never stepped.
        /// </summary>
        private float nextX;
        private float nextZ;
        /// <summary>
        /// Distance at which the ray enters the current cell.
        /// </summary>
        private float t;
        private bool done;

        public CellWalk(Vector3 origin, Vector3 dir, float start, float end)
        {
            this.end = end;
            t = start;
            // The walk begins where the ray enters the occupied grid, not at its origin, so a far
            // away ray does not step through empty land first.
            var p = origin + (dir * start);
            cx = CellOf(p.X);
            cz = CellOf(p.Z);
            stepX = dir.X > 1e-12f ? 1 : dir.X < -1e-12f ? -1 : 0;
            stepZ = dir.Z > 1e-12f ? 1 : dir.Z < -1e-12f ? -1 : 0;
            deltaX = stepX != 0 ? CellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
            deltaZ = stepZ != 0 ? CellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;
            // Moving up, the next border is the far edge of the cell; moving down, it is the near
            // edge. From x = 3 with direction 1 the borders come at 5, 13 and 21; with direction
            // -1 the first comes at 3.
            nextX = stepX > 0 ? (((cx + 1) * CellSize) - origin.X) / dir.X : stepX < 0 ? ((cx * CellSize) - origin.X) / dir.X : float.PositiveInfinity;
            nextZ = stepZ > 0 ? (((cz + 1) * CellSize) - origin.Z) / dir.Z : stepZ < 0 ? ((cz * CellSize) - origin.Z) / dir.Z : float.PositiveInfinity;
            done = false;
        }

        public bool Next(out int x, out int z, out float enter, out float exit)
        {
            // Hands out the current cell and then moves on, so the out values are read before the
            // step changes them.
            x = cx;
            z = cz;
            enter = t;
            exit = MathF.Min(MathF.Min(nextX, nextZ), end);
            if (done || t > end)
            {
                return false;
            }

            // The ray ends inside this cell. It is still returned, and the flag ends the walk on
            // the next call.
            if (exit >= end)
            {
                done = true;
            }
            else if (nextX < nextZ)
            {
                cx += stepX;
                t = nextX;
                nextX += deltaX;
            }
            else
            {
                // When both borders are met at once, z is stepped first and x on the next call. A
                // diagonal ray through a corner thus visits (0, 0), (0, 1) and (1, 1), the middle
                // one with no length.
                cz += stepZ;
                t = nextZ;
                nextZ += deltaZ;
            }

            return true;
        }
    }
}
