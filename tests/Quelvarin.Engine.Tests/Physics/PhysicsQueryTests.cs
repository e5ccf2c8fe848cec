/*
 * Checks raycasts, sweeps, overlaps and closest points against small scenes whose distances can be
 * worked out by hand. Tests place colliders through Box, Row or BuildScene and then query through
 * PhysicsQueries, mostly without running a frame, because a query has to see the scene as it
 * stands. Each test gets its own host, which Dispose ends. Frames are run only where settled
 * colliders or the removal of destroyed ones matter.
 */
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Engine.Tests.Physics;

public sealed class PhysicsQueryTests : IDisposable
{
    /// <summary>
    /// A bit mask for queries; objects are put on the layer by its number, 8.
    /// </summary>
    private const int Layer8 = 1 << 8;
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up on each use, so no world is kept from before the host was set up.
    /// </summary>
    private static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>
    /// The size is given before scaling and the yaw in degrees. A null scale stands for one, since
    /// a Vector3 value cannot be a default argument.
    /// </summary>
    internal static BoxCollider Box(string name, Vector3 position, Vector3 size, float yaw = 0f, Vector3? scale = null, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.Transform.Rotation = Rotations.Euler(0, yaw, 0);
        go.Transform.LocalScale = scale ?? Vector3.One;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Three solid boxes and a trigger along the z axis: A at 0, C (layer 8) at 5, B at 10, trigger T at -5.</summary>
    private static void Row()
    {
        // Half a box is 1, so from z = -10 the near faces lie at distances 4 (T), 9 (A), 14 (C)
        // and 19 (B). The order of creation differs from the order along z, so sorted results
        // cannot come about by chance.
        Box("A", Vector3.Zero, new Vector3(2, 2, 2));
        Box("C", new Vector3(0, 0, 5), new Vector3(2, 2, 2), layer: 8);
        Box("B", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Box("T", new Vector3(0, 0, -5), new Vector3(2, 2, 2), trigger: true);
    }

    private static void BuildScene(string scene)
    {
        // A name without a case builds nothing, and a ray would then miss.
        switch (scene)
        {
            case "row":
                Row();
                break;
            case "turned":
                Box("R", Vector3.Zero, new Vector3(2, 2, 2), yaw: 45f);
                break;
            case "scaled":
                // The scale stretches the depth to 8, so the box reaches from z = -4 to 4 and a
                // ray from -10 meets it at distance 6.
                Box("S", Vector3.Zero, new Vector3(2, 2, 2), scale: new Vector3(1, 1, 4));
                break;
            case "child":
                {
                    // The parent's turn and scale carry the child from local z = 1 to world x = 2
                    // and double its box to 2 m. Its near face is at x = 1, which is 11 m from a
                    // ray starting at x = -10.
                    var parent = new GameObject("parent");
                    parent.Transform.LocalScale = new Vector3(2, 2, 2);
                    parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
                    var child = new GameObject("K", parent.Transform);
                    child.Transform.LocalPosition = new Vector3(0, 0, 1);
                    child.AddComponent<BoxCollider>();
                    break;
                }

            case "shapes":
                {
                    var s = new GameObject("Sphere");
                    s.Transform.Position = new Vector3(0, 0, 0);
                    s.AddComponent<SphereCollider>().Radius = 1f;
                    var c = new GameObject("Capsule");
                    c.Transform.Position = new Vector3(20, 0, 0);
                    var cap = c.AddComponent<CapsuleCollider>();
                    // The height includes the round caps: the top is at 1.5, so a ray from y = 10
                    // travels 8.5.
                    cap.Height = 3f;
                    cap.Radius = 0.5f;
                    break;
                }

            case "surfaces":
                {
                    var quad = new GameObject("Quad");
                    quad.Transform.Position = new Vector3(0, 2, 0);
                    // This flat mesh is hit from both sides: 8 m from above and 12 m from below,
                    // with the normal turned towards the ray each time.
                    quad.AddComponent<MeshCollider>().Mesh = Primitives.Plane(10f, 2);
                    var field = new GameObject("Field");
                    field.Transform.Position = new Vector3(100, 0, 100);
                    // A ramp rising 1 in 10 along x.
                    var heights = new float[11 * 11];
                    for (var z = 0; z < 11; z++)
                    {
                        for (var x = 0; x < 11; x++)
                        {
                            // Samples are 1 m apart, so at x = 105, 5 m into the field, the ground
                            // is 0.5 high and a ray from y = 50 travels 49.5.
                            heights[(z * 11) + x] = x * 0.1f;
                        }
                    }

                    field.AddComponent<HeightfieldCollider>().SetHeights(heights, 11, 11, 10f, 10f);
                    break;
                }
        }
    }

    /// <summary>
    /// The rows also cover rays that start inside a collider: from the origin, A is passed over, C
    /// is left out by the mask, and B is hit at 9. For the box turned by 45 degrees, the edge
    /// facing the ray is at the square root of 2, about 1.414; at x = -0.2 the surface is at z =
    /// -1.214, which gives the distance 8.786.
    /// </summary>
    [Theory]
    // scene, origin, direction, max distance, mask, triggers, expected collider ("" = miss), distance, normal
    [InlineData("row", 0, 0, -10, 0, 0, 1, 100, -1, "collide", "T", 4, 0, 0, -1)]
    [InlineData("row", 0, 0, -10, 0, 0, 1, 100, -1, "ignore", "A", 9, 0, 0, -1)]
    [InlineData("row", 0, 0, -3, 0, 0, 1, 100, Layer8, "ignore", "C", 7, 0, 0, -1)]
    [InlineData("row", 0, 0, 20, 0, 0, -1, 100, -1, "ignore", "B", 9, 0, 0, 1)]
    [InlineData("row", 0, 0, -10, 0, 0, -1, 100, -1, "collide", "", 0, 0, 0, 0)]
    [InlineData("row", 0, 0, -10, 0, 0, 1, 3.9, -1, "collide", "", 0, 0, 0, 0)]
    [InlineData("row", 0, 0, 0, 0, 0, 1, 100, 1, "ignore", "B", 9, 0, 0, -1)]
    [InlineData("row", 3, 0, -10, 0, 0, 1, 100, -1, "collide", "", 0, 0, 0, 0)]
    [InlineData("turned", -0.2, 0, -10, 0, 0, 1, 100, -1, "collide", "R", 8.785786, -0.7071068, 0, -0.7071068)]
    [InlineData("turned", 1.2, 0, -10, 0, 0, 1, 100, -1, "collide", "R", 9.785786, 0.7071068, 0, -0.7071068)]
    [InlineData("scaled", 0, 0, -10, 0, 0, 1, 100, -1, "collide", "S", 6, 0, 0, -1)]
    [InlineData("scaled", -5, 0, 3.5, 1, 0, 0, 100, -1, "collide", "S", 4, -1, 0, 0)]
    [InlineData("child", -10, 0, 0, 1, 0, 0, 100, -1, "collide", "K", 11, -1, 0, 0)]
    [InlineData("shapes", 0, 0, -10, 0, 0, 1, 100, -1, "collide", "Sphere", 9, 0, 0, -1)]
    [InlineData("shapes", 10, 1, 0, 1, 0, 0, 100, -1, "collide", "Capsule", 9.5, -1, 0, 0)]
    [InlineData("shapes", 20, 10, 0, 0, -1, 0, 100, -1, "collide", "Capsule", 8.5, 0, 1, 0)]
    [InlineData("surfaces", 1, 10, 1, 0, -1, 0, 100, -1, "collide", "Quad", 8, 0, 1, 0)]
    [InlineData("surfaces", 1, -10, 1, 0, 1, 0, 100, -1, "collide", "Quad", 12, 0, -1, 0)]
    [InlineData("surfaces", 105, 50, 103, 0, -1, 0, 1000, -1, "collide", "Field", 49.5, -0.0995037, 0.9950372, 0)]
    [InlineData("surfaces", 20, 10, 20, 0, -1, 0, 100, -1, "collide", "", 0, 0, 0, 0)]
    public void Raycast_finds_the_nearest_accepted_collider(
        string scene, float ox, float oy, float oz, float dx, float dy, float dz, float maxDistance, int mask, string triggers,
        string expected, float distance, float nx, float ny, float nz)
    {
        BuildScene(scene);
        var q = triggers == "ignore" ? QueryTriggerInteraction.Ignore : QueryTriggerInteraction.Collide;
        var origin = new Vector3(ox, oy, oz);
        var dir = new Vector3(dx, dy, dz);
        var found = PhysicsQueries.Raycast(origin, dir, out var hit, maxDistance, mask, q);
        // On a miss the remaining expected values are fillers, and the hit has no collider to
        // compare.
        if (expected.Length == 0)
        {
            Assert.False(found, found ? $"hit {hit.Collider.Name}" : string.Empty);
            return;
        }

        Assert.True(found);
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        // The direction is normalised here, so the distance is taken in world units along the ray.
        Near(origin + (Vector3.Normalize(dir) * distance), hit.Point);
        Near(new Vector3(nx, ny, nz), hit.Normal);

        // The collider's own ray agrees with the world's.
        Assert.True(hit.Collider.Raycast(new Ray(origin, dir), out var own, maxDistance));
        Assert.Equal(hit.Distance, own.Distance, 4);
    }

    [Fact]
    public void Raycast_all_lists_every_collider_nearest_first_and_non_alloc_keeps_the_nearest()
    {
        Row();
        var all = PhysicsQueries.RaycastAll(new Vector3(0, 0, -10), Vector3.UnitZ, 100f);
        Assert.Equal(new[] { "T", "A", "C", "B" }, all.Select(h => h.Collider.Name));
        Assert.Equal(new[] { 4f, 9f, 14f, 19f }, all.Select(h => MathF.Round(h.Distance, 3)));

        // Three solid boxes lie on the ray but the buffer holds two, so the farthest, B, must be
        // the one dropped, whatever order they were found in.
        var two = new RaycastHit[2];
        Assert.Equal(2, PhysicsQueries.RaycastNonAlloc(new Vector3(0, 0, -10), Vector3.UnitZ, two, 100f, PhysicsQueries.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(new[] { "A", "C" }, two.Select(h => h.Collider.Name));

        // The global switch decides for UseGlobal.
        World.QueriesHitTriggers = false;
        // No trigger argument is passed, so the world's setting applies and T drops out of the
        // four.
        Assert.Equal(3, PhysicsQueries.RaycastAll(new Vector3(0, 0, -10), Vector3.UnitZ, 100f).Length);
    }

    [Fact]
    public void Ignore_raycast_layer_and_disabled_or_destroyed_colliders_are_not_hit()
    {
        // The default mask leaves out layer 2, so this box is hit only when the layers are widened
        // to AllLayers.
        var a = Box("A", Vector3.Zero, new Vector3(2, 2, 2), layer: 2);
        Assert.False(PhysicsQueries.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, 100f));
        Assert.True(PhysicsQueries.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, 100f, PhysicsQueries.AllLayers));

        a.GameObject.Layer = 0;
        // Each change is followed by a query without a frame between, so enabling, disabling and
        // destroying must take effect at once.
        a.Enabled = false;
        Assert.False(PhysicsQueries.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, 100f));
        a.Enabled = true;
        Assert.True(PhysicsQueries.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, 100f));
        a.GameObject.SetActive(false);
        Assert.False(PhysicsQueries.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, 100f));
        a.GameObject.SetActive(true);
        EngineObject.Destroy(a.GameObject);
        Assert.False(PhysicsQueries.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, 100f));
        // The destroyed box is already ignored by queries; the world's count is checked after a
        // frame has run.
        host.RunFrames(1);
        Assert.Equal(0, World.ColliderCount);
    }

    [Fact]
    public void Queries_see_movement_of_the_same_frame_and_still_colliders_are_not_reinserted()
    {
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 200; i++)
        {
            // Lays out 20 columns by 10 rows, 10 m apart, with the first box at the origin.
            boxes.Add(Box("b" + i, new Vector3((i % 20) * 10, 0, (i / 20) * 10), Vector3.One));
        }

        var mover = Box("mover", new Vector3(0, 0, -50), Vector3.One);
        // These frames let the new colliders settle, so the count taken next no longer includes
        // their first insertion.
        host.RunFrames(40);
        var before = World.ReinsertCount;
        for (var f = 0; f < 20; f++)
        {
            // Queries and frames alternate, because either could be the moment at which a collider
            // is put in again.
            PhysicsQueries.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out _, 1000f);
            host.RunFrames(1);
        }

        Assert.Equal(before, World.ReinsertCount);

        // A moved collider is seen by the very next query.
        mover.Transform.Position = new Vector3(5, 0, 5);
        // No frame runs between the move and the ray. The column at (5, 5) lies between the grid's
        // boxes, so only the mover can be hit there.
        Assert.True(PhysicsQueries.Raycast(new Vector3(5, 10, 5), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(mover, hit.Collider);
        mover.Transform.Position = new Vector3(-7, 0, 5);
        Assert.True(PhysicsQueries.Raycast(new Vector3(-7, 10, 5), -Vector3.UnitY, out hit, 100f));
        Assert.Same(mover, hit.Collider);

        // So is a change of the shape itself.
        boxes[0].Size = new Vector3(1, 30, 1);
        // The box's top was at 0.5 and is now at 15, so a ray at height 14 hits it only if the new
        // size is already in use.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0, 14, -5), Vector3.UnitZ, out hit, 100f));
        Assert.Same(boxes[0], hit.Collider);
    }

    /// <summary>
    /// The sphere's radius is 0.5: head on it stops at 9 - 0.5 = 8.5. At x = 1.3 it is 0.3 past A's
    /// edge, so its centre halts 0.4 before the face, at 8.6, with normal (0.6, 0, -0.8). At x =
    /// 1.6 it is 0.6 past the edge and misses.
    /// </summary>
    [Theory]
    // shape, start, direction, reach, expected ("" = miss), distance, contact point, normal
    [InlineData("sphere", 0, 0, -10, 0, 0, 1, 100, "A", 8.5, 0, 0, -1, 0, 0, -1)]
    [InlineData("sphere", 1.3, 0, -10, 0, 0, 1, 100, "A", 8.6, 1, 0, -1, 0.6, 0, -0.8)]
    [InlineData("sphere", 1.6, 0, -10, 0, 0, 1, 100, "", 0, 0, 0, 0, 0, 0, 0)]
    [InlineData("sphere", 0, 0, -10, 0, 0, 1, 8, "", 0, 0, 0, 0, 0, 0, 0)]
    [InlineData("sphere", 0, 5, 20, 0, -1, 0, 100, "Ground", 14.5, 0, -10, 20, 0, 1, 0)]
    [InlineData("box", 0, 0, -10, 0, 0, 1, 100, "A", 8.5, float.NaN, float.NaN, -1, 0, 0, -1)]
    [InlineData("box", 1.4, 0, -10, 0, 0, 1, 100, "A", 8.5, float.NaN, float.NaN, -1, 0, 0, -1)]
    [InlineData("box", 0, 5, 20, 0, -1, 0, 100, "Ground", 14.5, float.NaN, -10, float.NaN, 0, 1, 0)]
    [InlineData("turnedbox", 0, 0, -10, 0, 0, 1, 100, "A", 8.292893, 0, float.NaN, -1, 0, 0, -1)]
    [InlineData("tallbox", -3, 0, 0, 1, 0, 0, 1, "Mob", 0.49, -2.5, float.NaN, 0, -1, 0, 0)]
    [InlineData("tallbox", -3, 0, 0, -1, 0, 0, 1, "", 0, 0, 0, 0, 0, 0, 0)]
    public void Sweeps_report_first_contact(string shape, float ox, float oy, float oz, float dx, float dy, float dz, float reach,
        string expected, float distance, float px, float py, float pz, float nx, float ny, float nz)
    {
        // Each target has its own way in: A along z, Ground from above at z = 20, and Mob, on
        // layer 8, for the tall box alone.
        Box("A", Vector3.Zero, new Vector3(2, 2, 2));
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -10, 20);
        ground.AddComponent<MeshCollider>().Mesh = Primitives.Plane(20f, 4);
        var mob = new GameObject("Mob") { Layer = 8 };
        mob.Transform.Position = new Vector3(-2.2f, 0, 0);
        mob.AddComponent<CapsuleCollider>().Radius = 0.3f;

        var origin = new Vector3(ox, oy, oz);
        var dir = new Vector3(dx, dy, dz);
        // Keep and Miss give both outcomes the type RaycastHit?, so a miss is null and not an
        // empty hit. Any other shape name falls to the tall box, a thin blade that queries only
        // layer 8: Mob's side is at -2.5, so from -3 it travels 0.5 - 0.01 = 0.49.
        var found = shape switch
        {
            "sphere" => PhysicsQueries.SphereCast(origin, 0.5f, dir, out var h1, reach) ? Keep(h1) : Miss(),
            "box" => PhysicsQueries.BoxCast(origin, new Vector3(0.5f, 0.5f, 0.5f), dir, out var h2, Quaternion.Identity, reach) ? Keep(h2) : Miss(),
            "turnedbox" => PhysicsQueries.BoxCast(origin, new Vector3(0.5f, 0.5f, 0.5f), dir, out var h4, Rotations.Euler(0, 45, 0), reach) ? Keep(h4) : Miss(),
            _ => PhysicsQueries.BoxCast(origin, new Vector3(0.01f, 10f, 0.25f), dir, out var h3, Quaternion.Identity, reach, Layer8) ? Keep(h3) : Miss(),
        };

        if (expected.Length == 0)
        {
            Assert.Null(found);
            return;
        }

        Assert.NotNull(found);
        var hit = found.Value;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 2);
        // NaN marks a coordinate left open by a flat contact.
        Near(new Vector3(float.IsNaN(px) ? hit.Point.X : px, float.IsNaN(py) ? hit.Point.Y : py, float.IsNaN(pz) ? hit.Point.Z : pz), hit.Point, 0.02f);
        // Looser than the default tolerance, as is the contact point above; the distance is
        // compared to two decimals.
        Near(new Vector3(nx, ny, nz), hit.Normal, 0.02f);

        static RaycastHit? Keep(RaycastHit h) => h;
        static RaycastHit? Miss() => null;
    }

    [Fact]
    public void Sweeps_that_start_inside_are_skipped_alone_and_listed_at_zero_among_all()
    {
        Box("A", Vector3.Zero, new Vector3(2, 2, 2));
        Box("B", new Vector3(0, 0, 6), new Vector3(2, 2, 2));
        // The sphere starts 0.2 m from A's face with a radius of 0.5, so it already overlaps A.
        // The single cast skips A and stops at B: 5 - 0.5 - 1.2 = 3.3.
        Assert.True(PhysicsQueries.SphereCast(new Vector3(0, 0, 1.2f), 0.5f, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("B", hit.Collider.Name);
        Assert.Equal(3.3f, hit.Distance, 2);

        var hits = new RaycastHit[15];
        // The same sweep now lists A first, at distance 0, with the point of A nearest to the
        // sphere's centre.
        var n = PhysicsQueries.SphereCastNonAlloc(new Vector3(0, 0, 1.2f), 0.5f, Vector3.UnitZ, hits, 100f);
        Assert.Equal(2, n);
        Assert.Equal("A", hits[0].Collider.Name);
        Assert.Equal(0f, hits[0].Distance);
        Near(new Vector3(0, 0, 1), hits[0].Point);
        Assert.Equal("B", hits[1].Collider.Name);

        // The interaction sweep: a big sphere pushed straight down finds everything around the player.
        var all = PhysicsQueries.SphereCastAll(new Vector3(0, 0, 3), 4f, -Vector3.UnitY, 5f);
        // Both boxes overlap the sphere from the start, since their near faces are 2 m from its
        // centre.
        Assert.Equal(new[] { "A", "B" }, all.Select(h => h.Collider.Name));
    }

    [Fact]
    public void Overlaps_follow_shape_layer_and_trigger_rules()
    {
        // Adds the ball and the floor to the row, so that a sphere, a mesh and the boxes are all
        // tested for overlap.
        Row();
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(5, 0, 0);
        ball.AddComponent<SphereCollider>().Radius = 1f;
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -3, 0);
        floor.AddComponent<MeshCollider>().Mesh = Primitives.Plane(40f, 4);

        // The names keep the order of the result, so the comparisons below check order as well;
        // the expected lists follow the order in which the objects were created.
        string[] Names(Collider[] found) => found.Select(c => c.Name).ToArray();

        // A's face is 1.9 m away and the ball's surface 1.1 m, both within 2, while the floor is 3
        // m below.
        Assert.Equal(new[] { "A", "Ball" }, Names(PhysicsQueries.OverlapSphere(new Vector3(2.9f, 0, 0), 2f)));
        // B is missing because its near face is at z = 9; the faces of C and T are at 4.
        Assert.Equal(new[] { "A", "C", "T", "Ball", "Floor" }, Names(PhysicsQueries.OverlapSphere(Vector3.Zero, 5f)));
        Assert.Equal(new[] { "A", "C", "Ball", "Floor" }, Names(PhysicsQueries.OverlapSphere(Vector3.Zero, 5f, PhysicsQueries.AllLayers, QueryTriggerInteraction.Ignore)));
        Assert.Equal(new[] { "C" }, Names(PhysicsQueries.OverlapSphere(Vector3.Zero, 5f, Layer8)));
        // The centre is 0.5 m above the floor and within the radius of 1; in the next check it is
        // 1.5 m above and out of reach.
        Assert.Equal(new[] { "Floor" }, Names(PhysicsQueries.OverlapSphere(new Vector3(15, -2.5f, 15), 1f)));
        Assert.Empty(PhysicsQueries.OverlapSphere(new Vector3(15, -1.5f, 15), 1f));

        // A box turned 45 degrees reaches A's corner region only with its own corner.
        Assert.Equal(new[] { "A" }, Names(PhysicsQueries.OverlapBox(new Vector3(2.3f, 0, 0), new Vector3(1, 1, 1), Rotations.Euler(0, 45, 0), PhysicsQueries.AllLayers, QueryTriggerInteraction.Ignore)));
        // The turned box reaches 1.414 towards A: from 2.3 its corner comes to 0.886, inside A's
        // face at 1, but from 2.5 only to 1.086.
        Assert.Empty(PhysicsQueries.OverlapBox(new Vector3(2.5f, 0, 0), new Vector3(1, 1, 1), Rotations.Euler(0, 45, 0), PhysicsQueries.AllLayers, QueryTriggerInteraction.Ignore));
        var buffer = new Collider[1];
        // More colliders lie within 50 m, but the count returned is limited to the buffer's
        // length.
        Assert.Equal(1, PhysicsQueries.OverlapSphereNonAlloc(Vector3.Zero, 50f, buffer));
        // The ball's surface is at z = 1, so the gap is 0.5 here and 0.7 in the next check, either
        // side of the radius 0.6.
        Assert.True(PhysicsQueries.CheckSphere(new Vector3(5, 0, 1.5f), 0.6f));
        Assert.False(PhysicsQueries.CheckSphere(new Vector3(5, 0, 1.7f), 0.6f));
    }

    [Fact]
    public void Closest_points_lie_on_the_surface_and_inside_points_are_their_own()
    {
        var box = Box("R", Vector3.Zero, new Vector3(2, 2, 2), yaw: 45f, scale: new Vector3(2, 1, 1));
        // A point inside the box comes back unchanged and is not pushed out to the surface.
        Near(new Vector3(0, 0, 0.2f), box.ClosestPoint(new Vector3(0, 0, 0.2f)));
        // The turned, stretched box's +x face (local x = 1, scaled 2) lies along (1, 0, -1) / sqrt 2 at distance 2.
        var onFace = box.ClosestPoint(new Vector3(10, 0, -10) / MathF.Sqrt(2f));
        Near(new Vector3(2, 0, -2) / MathF.Sqrt(2f), onFace);

        var s = new GameObject("S");
        s.Transform.Position = new Vector3(10, 0, 0);
        var sphere = s.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        // The sphere's centre is 10 m away and its radius is 1, so the nearest point is at x = 9.
        Near(new Vector3(9, 0, 0), sphere.ClosestPoint(new Vector3(0, 0, 0)));

        var c = new GameObject("C");
        var capsule = c.AddComponent<CapsuleCollider>();
        // Direction 2 lays the capsule along z. With height 4 and radius 0.5, the straight part
        // runs to z = 1.5 and the tip to 2, which the two checks below touch in turn.
        capsule.Direction = 2;
        capsule.Height = 4f;
        capsule.Radius = 0.5f;
        c.Transform.Position = new Vector3(0, 10, 0);
        Near(new Vector3(0, 10.5f, 1.5f), capsule.ClosestPoint(new Vector3(0, 20, 1.5f)));
        Near(new Vector3(0, 10, 2f), capsule.ClosestPoint(new Vector3(0, 10, 9f)));

        var m = new GameObject("M");
        m.Transform.Position = new Vector3(0, -5, 0);
        // The scale stretches the 2 m plane to 6 m along z, so it covers x from -1 to 1 and z from
        // -3 to 3.
        m.Transform.LocalScale = new Vector3(1, 1, 3);
        var mesh = m.AddComponent<MeshCollider>();
        mesh.Mesh = Primitives.Plane(2f, 1);
        // A point beyond both edges is held to the corner; one above the inside, as in the next
        // check, drops straight down onto the plane.
        Near(new Vector3(1, -5, 3), mesh.ClosestPoint(new Vector3(4, 0, 6)));
        Near(new Vector3(0.5f, -5, 0.5f), mesh.ClosestPoint(new Vector3(0.5f, -3, 0.5f)));
        Assert.Equal(new Vector3(-1, -5, -3), mesh.Bounds.Min);
    }
}
