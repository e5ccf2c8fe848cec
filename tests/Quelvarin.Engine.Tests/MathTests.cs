/*
 * Fixes the engine's geometric conventions: y is up, +z is forward, +x is right, and faces wind
 * clockwise seen from outside. The tests compare rotations, transform chains, primitive meshes and
 * camera projection with values worked out by hand or with a round trip back to the start. The
 * transform tests also cover cached state, by moving a parent between reads and casting rays at a
 * collider below it. A change of sign or of multiplication order in the engine should show here
 * first.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Engine.Tests;

public sealed class MathTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, since rotations leave small rounding errors in the components.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_yaw_turns_clockwise_seen_from_above()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 90, 0)));
        // Positive pitch tips the forward direction down, not up.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(90, 0, 0)));
        Assert.Equal(90f, Vectors.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
    }

    [Fact]
    public void Euler_angles_round_trip_and_look_rotation_points_along_forward()
    {
        var r = new XorShiftRandom(3);
        for (var i = 0; i < 200; i++)
        {
            // Pitch stays short of 90 degrees, where yaw and roll turn about the same axis and the
            // angles are no longer unique. The rotations are compared, not the angles, as
            // different angles can describe the same turn.
            var q = Rotations.Euler(r.Range(-89f, 89f), r.Range(0f, 360f), r.Range(0f, 360f));
            var back = Rotations.Euler(Rotations.ToEuler(q));
            Assert.True(Rotations.Angle(q, back) < 0.05f);
            var dir = Vector3.Normalize(new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f)));
            Near(dir, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(dir)));
        }

        // The pole itself: the angles may come back different, but the rotation must not.
        Assert.True(Rotations.Angle(Rotations.Euler(90, 30, 0), Rotations.Euler(Rotations.ToEuler(Rotations.Euler(90, 30, 0)))) < 0.05f);
    }

    [Fact]
    public void Transforms_compose_parent_and_child_and_keep_world_position_when_reparented()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotations.Euler(0, 90, 0);
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        // The parent's quarter turn takes the local (0, 0, 2) to (2, 0, 0), and its position adds
        // 10 to x.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        child.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Position);
        // Keeping the local values instead: (12, 0, 0) in the turned parent's space.
        child.SetParent(parent, worldPositionStays: false);
        // The same quarter turn takes (12, 0, 0) to (0, 0, -12), again with 10 added to x.
        Near(new Vector3(10, 0, -12), child.Position);
        Near(new Vector3(12, 0, 0), child.LocalPosition);
    }

    /// <summary>
    /// A chain root, middle, leaf (with a box collider): the root moved, one part read (so the parts
    /// above it are current and those below still wait), or a ray cast, the root moved again, then every part read,
    /// and a ray down finds the leaf's box where the leaf now is.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("root")]
    [InlineData("middle")]
    [InlineData("leaf")]
    [InlineData("ray")]
    public void Moving_a_parent_again_after_a_part_was_read_moves_every_part_below(string readBetween)
    {
        var root = new GameObject("root").Transform;
        var middle = new GameObject("middle", root).Transform;
        middle.LocalPosition = new Vector3(0, 0, 2);
        var leaf = new GameObject("leaf", middle).Transform;
        leaf.LocalPosition = new Vector3(1, 0, 0);
        leaf.GameObject.AddComponent<BoxCollider>();
        Near(new Vector3(1, 0, 2), leaf.Position);

        root.Position = new Vector3(5, 0, 0);
        // The read matters only for its side effect of bringing part of the chain up to date. With
        // the root at x = 5 the leaf is at (6, 0, 2), right under the ray; a miss throws and fails
        // the case.
        _ = readBetween switch
        {
            "root" => root.Position,
            "middle" => middle.Position,
            "leaf" => leaf.Position,
            "ray" => PhysicsQueries.Raycast(new Vector3(6, 10, 2), -Vector3.UnitY, out _, 20f) ? Vector3.One : throw new InvalidOperationException("the leaf's box is not where the leaf is"),
            _ => Vector3.Zero,
        };
        root.Position = new Vector3(20, 0, 0);
        root.Rotation = Rotations.Euler(0, 90, 0);

        Near(new Vector3(20, 0, 0), root.Position);
        Near(new Vector3(22, 0, 0), middle.Position);
        // The leaf's offset from the root is (1, 0, 2); the quarter turn makes it (2, 0, -1), and
        // the root adds 20 to x.
        Near(new Vector3(22, 0, -1), leaf.Position);
        Near(Vector3.UnitX, leaf.Forward);
        Assert.True(PhysicsQueries.Raycast(new Vector3(22, 10, -1), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(leaf.GameObject, hit.Collider.GameObject);
    }

    [Theory]
    [InlineData("plane")]
    [InlineData("cube")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    public void Primitive_faces_wind_clockwise_from_outside(string kind)
    {
        var mesh = kind switch
        {
            "plane" => Primitives.Plane(2, 3),
            "cube" => Primitives.Cube(),
            "sphere" => Primitives.Sphere(),
            _ => Primitives.Cylinder(),
        };
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var normal = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // A triangle without area has no direction to check.
            if (normal.LengthSquared() < 1e-12f)
            {
                continue;
            }

            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // A plane has no inside, so up counts as outward. The other shapes surround the
            // origin, so the direction from there to the face's centre points out.
            var outward = kind == "plane" ? Vector3.UnitY : centre;
            Assert.True(Vector3.Dot(normal, outward) > 0, $"{kind} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void A_camera_maps_world_points_to_the_screen_and_back()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 5, -10);
        cam.Transform.LookAt(Vector3.Zero);
        var screen = cam.WorldToScreenPoint(Vector3.Zero);
        // The camera looks straight at the origin, so it lands in the middle of the screen.
        Assert.Equal(640f, screen.X, 1);
        Assert.Equal(360f, screen.Y, 1);
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        // The ray through the middle must run from the camera to the origin, along (0, -5, 10)
        // normalized.
        Near(Vector3.Normalize(-cam.Transform.Position), ray.Direction);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        Assert.True(right.X > 640f, "+x is on the right of a camera looking along +z");
    }
}
