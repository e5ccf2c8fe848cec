/*
 * Tests the orbiting camera: its direction, distance and look target, the mouse, touch, key and
 * wheel input that changes them, and what walls, shakes and the player's movement do to the final
 * position. The constructor starts a headless host, builds the rig at the world origin and runs
 * one frame. Tests then set the rig's angles or feed simulated input, run a frame and compare the
 * camera container with the orbit origin. The zoom and the shake preferences are static values in
 * MUDConstants, shared by everything in the process, so tests set the ones they depend on. Pure
 * calculations such as OrbitDirection and ZoomDistance are checked directly and then reused to
 * work out expected positions.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.World;
using Quelvarin.Game.World.Cameras;
namespace Quelvarin.Game.Tests.World;

public sealed class CameraRigTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the host already exists when the
    /// rig is built.
    /// </summary>
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());
    private readonly RotarCamara rig;

    public CameraRigTests()
    {
        rig = Camera_RigBuilder.Build(Vector3.Zero, 0f);
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up again at every use, like Origin below, so both give the place after the latest
    /// frame and not a stored copy.
    /// </summary>
    private Transform Container => rig.camera_container!;

    private Vector3 Origin => rig.origen_camara!.Position;

    /// <summary>The player's input gate.</summary>
    private IN_InputController AddGate()
    {
        var gate = new GameObject("gate").AddComponent<IN_InputController>();
        // The rig picks up the gate while a frame runs. The assertion stops a test from going on
        // with a rig that would treat input as if there were no gate.
        Frame();
        Assert.Same(gate, rig.inputController);
        return gate;
    }

    /// <summary>A window over the right half of the screen.</summary>
    private void AddWindow()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var window = RectTransform.Create("window", canvas.Transform);
        // Anchored from the middle to the right edge with no extra size, the window covers x = 900
        // but not x = 300, the two pointer positions the tests use. The image gives the pointer
        // something to hit.
        window.AnchorMin = new Vector2(0.5f, 0f);
        window.AnchorMax = Vector2.One;
        window.SizeDelta = Vector2.Zero;
        window.GameObject.AddComponent<Image>();
        Frame();
    }

    private void Frame(double dt = HeadlessHost.DefaultStep) => host.RunFrames(1, dt);

    /// <summary>
    /// The compass bearing is the horizontal angle plus 45: 0 is north-east, 45 east and 135 south.
    /// In every row the height gained per unit of ground distance is (1 + tan v) / sqrt(2), so a
    /// vertical angle of -45 is level with the origin, while 0 already looks down from about 35
    /// degrees. The 405 row shows that full turns change nothing.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Directions => new()
    {
        // horizontal, vertical -> direction from the orbit origin to the camera (x east, y up, z north)
        { 0f, 0f, 0.577350f, 0.577350f, 0.577350f },
        { -45f, -45f, 0f, 0f, 1f },
        { 45f, -45f, 1f, 0f, 0f },
        { 135f, -45f, 0f, 0f, -1f },
        { 90f, 0f, 0.57735f, 0.57735f, -0.57735f },
        { 0f, 45f, 0.408248f, 0.816497f, 0.408248f },
        { 405f, -45f, 1f, 0f, 0f },
        { 45f, 89f, 0.02425f, 0.99971f, 0f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void The_orbit_direction_turns_clockwise_seen_from_above_and_rises_with_the_vertical_angle(float h, float v, float x, float y, float z)
    {
        var d = RotarCamara.OrbitDirection(h, v);
        Assert.Equal(x, d.X, 1e-4f);
        Assert.Equal(y, d.Y, 1e-4f);
        Assert.Equal(z, d.Z, 1e-4f);

        // The rig puts the camera on that ray at the zoom's distance and looks at the target.
        rig.angulo_h = h;
        rig.angulo_v = v;
        MUDConstants.camera_zoom = 0.5f;
        Frame();
        var expected = Origin + (d * RotarCamara.ZoomDistance(0.5f, rig.zoom_min, rig.zoom_max));
        Assert.True(Vector3.Distance(expected, Container.Position) < 1e-3f, $"camera at {Container.Position}, expected {expected}");
        var toTarget = Vector3.Normalize(rig.objetivo_camara!.Position - Container.Position);
        // A dot product above 0.9999 allows the view to miss the target by less than one degree.
        Assert.True(Vector3.Dot(toTarget, Container.Forward) > 0.9999f);
    }

    /// <summary>
    /// The distance is min + zoom * (max - min) with the zoom first limited to 0..1. For 0.6
    /// between 5 and 14 that is 5 + 0.6 * 9 = 10.4, and a zoom of 7 counts as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 5f, 3f)]
    [InlineData(1f, 3f, 5f, 5f)]
    [InlineData(0.6f, 3f, 5f, 4.2f)]
    [InlineData(-0.5f, 3f, 5f, 3f)]
    [InlineData(7f, 3f, 5f, 5f)]
    [InlineData(0.6f, 5f, 14f, 10.4f)]
    public void The_camera_distance_runs_from_the_nearest_to_the_farthest_with_the_zoom(float zoom, float min, float max, float distance)
    {
        Assert.Equal(distance, RotarCamara.ZoomDistance(zoom, min, max), 4);
    }

    [Fact]
    public void Behind_a_player_means_opposite_to_where_the_player_faces()
    {
        foreach (var yaw in new[] { 0f, 90f, 200f, -30f })
        {
            var facing = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, yaw, 0));
            var d = RotarCamara.OrbitDirection(Camera_RigBuilder.BehindYaw(yaw), 0f);
            // Even at vertical angle 0 the direction rises, so the height is dropped before it is
            // compared with the level facing. A player at yaw 0 faces +z and needs the camera
            // toward -z.
            var flat = Vector3.Normalize(new Vector3(d.X, 0, d.Z));
            Assert.True(Vector3.Dot(flat, -facing) > 0.9999f, $"yaw {yaw}: camera towards {flat}");
        }
    }

    [Fact]
    public void A_right_or_middle_mouse_drag_orbits_right_turns_up_and_up_turns_down()
    {
        // Fixes the speeds at 0.3 degrees per pixel sideways and 0.28 up and down, the numbers the
        // expected angles are worked out from.
        rig.SetCameraSpeed(0.5f);
        Assert.Equal((0.3f, 0.28f), (rig.vel_rotacion, rig.vel_subida), new ToleranceComparer());
        var (h, v) = (rig.angulo_h, rig.angulo_v);
        var input = host.Input;
        input.SetMousePosition(new Vector2(500, 300));
        input.SetMouseButton(1, true);
        // The frame with the button down and the pointer still at rest gives the drag its starting
        // point, so the next move counts from (500, 300).
        Frame();
        input.SetMousePosition(new Vector2(520, 310));
        Frame();
        // The pointer moved 20 pixels right and 10 up: 20 * 0.3 = 6 degrees added, 10 * 0.28 = 2.8
        // taken away.
        Assert.Equal(h + 6f, rig.angulo_h, 3);
        Assert.Equal(v - 2.8f, rig.angulo_v, 3);

        input.SetMouseButton(1, false);
        input.SetMousePosition(new Vector2(900, 100));
        // This long move happens with no button held and must not turn the camera. It also puts
        // the pointer where the middle-button drag begins.
        Frame();
        input.SetMouseButton(2, true);
        Frame();
        input.SetMousePosition(new Vector2(890, 100));
        Frame();
        // The middle button moved 10 pixels left, which takes 3 degrees off the 6 gained before.
        Assert.Equal(h + 3f, rig.angulo_h, 3);
    }

    [Fact]
    public void The_vertical_angle_stays_within_its_limits_and_short_of_straight_overhead_while_the_horizontal_one_grows()
    {
        var input = host.Input;
        input.SetMousePosition(new Vector2(0, 700));
        input.SetMouseButton(1, true);
        Frame();
        for (var i = 0; i < 20; i++)
        {
            // Each step goes 300 pixels further right and swings between the bottom and the top of
            // the range, so the vertical angle is pushed toward both limits while the horizontal
            // one keeps adding up.
            input.SetMousePosition(new Vector2((i + 1) * 300, i % 2 == 0 ? 0 : 700));
            Frame();
            Assert.InRange(rig.angulo_v, rig.angulo_v_min, RotarCamara.VerticalAngleCeiling);
            Assert.True(Container.Position.Y > Origin.Y - 1e-3f, "the camera went under the player");
        }

        Assert.True(rig.angulo_h > 360f);
        // The loop ended at x = 6000, so this move is purely vertical. It is far longer than the
        // whole range, which makes the angle land exactly on the ceiling; the next one does the
        // same for the lower limit.
        input.SetMousePosition(new Vector2(6000, -5000));
        Frame();
        Assert.Equal(RotarCamara.VerticalAngleCeiling, rig.angulo_v);
        input.SetMousePosition(new Vector2(6000, 90000));
        Frame();
        Assert.Equal(-45f, rig.angulo_v);
    }

    [Fact]
    public void Arrow_keys_orbit_at_their_speed_over_time_unless_the_gate_is_closed()
    {
        rig.SetCameraSpeed(0.5f);
        var (h, v) = (rig.angulo_h, rig.angulo_v);
        host.Input.SetKey(KeyCode.RightArrow, true);
        host.Input.SetKey(KeyCode.UpArrow, true);
        // Twenty frames of 0.05 s make one second, so the expected turns are the rates themselves:
        // 85 * 0.3 = 25.5 degrees sideways and 5 * 0.28 = 1.4 upwards. Unlike an upward drag, the
        // up arrow raises the angle.
        host.RunFrames(20, 0.05);
        Assert.Equal(h + (85f * 0.3f), rig.angulo_h, 2);
        Assert.Equal(v + (5f * 0.28f), rig.angulo_v, 2);

        AddGate();
        // Both arrow keys are still held down, so only the closed gate can keep the angles
        // unchanged.
        IN_InputController.AddGameObjectThatPreventsInput(new GameObject("shop window"));
        (h, v) = (rig.angulo_h, rig.angulo_v);
        host.RunFrames(20, 0.05);
        Assert.Equal((h, v), (rig.angulo_h, rig.angulo_v));
    }

    /// <summary>
    /// The left mouse button stands for a finger here. Each call is one frame, so a series of calls
    /// is a finger sampled once per frame.
    /// </summary>
    private void Touch(Vector2 at, bool down)
    {
        host.Input.SetMousePosition(at);
        host.Input.SetMouseButton(0, down);
        Frame();
    }

    [Fact]
    public void A_finger_turns_the_camera_in_steps_of_more_than_the_minimum_drag_distance()
    {
        AddGate();
        var h = rig.angulo_h;
        // The finger starts on the right because, with a gate and no dialogue, a touch that starts
        // on the left does not turn the camera.
        Touch(new Vector2(900, 300), true);
        var turns = new List<float>();
        for (var i = 1; i <= 6; i++)
        {
            Touch(new Vector2(900 + (2 * i), 300), true);
            turns.Add(rig.angulo_h - h);
        }

        // 2 pixels a frame with a minimum of 3: a turn of the 4 pixels gathered every second frame.
        var step = 4 * rig.vel_rotacion;
        Assert.Equal(new[] { 0f, step, step, 2 * step, 2 * step, 3 * step }, turns, new ToleranceComparer());

        Touch(new Vector2(912, 300), false);
        // Lifting the finger sets the index back to -1, the value for no touch being followed.
        Assert.Equal(-1, rig.dragTouchIndex);
    }

    /// <summary>
    /// With a gate, a touch must start on the right and not over a window; an open dialogue lets
    /// the left side turn the camera too. Without a gate the left side also works.
    /// </summary>
    [Theory]
    [InlineData(300f, false, false, true, false)]
    [InlineData(900f, true, false, true, false)]
    [InlineData(900f, false, false, true, true)]
    [InlineData(300f, false, true, true, true)]
    [InlineData(300f, false, false, false, true)]
    public void Which_touches_turn_the_camera(float startX, bool overWindow, bool dialogue, bool withGate, bool turns)
    {
        if (withGate)
        {
            AddGate().isDialogueOpen = dialogue;
        }

        if (overWindow)
        {
            AddWindow();
        }

        var h = rig.angulo_h;
        // The place of the first touch decides. A finger from x = 300 travels 600 pixels and ends
        // at 900, well into the right side, yet must not begin to turn the camera on the way.
        Touch(new Vector2(startX, 300), true);
        for (var i = 1; i <= 10; i++)
        {
            // Moving right across the middle of the screen.
            Touch(new Vector2(startX + (60 * i), 300), true);
        }

        Touch(new Vector2(startX + 600, 300), false);
        Assert.Equal(turns, rig.angulo_h != h);
    }

    [Fact]
    public void The_wheel_zooms_in_steps_within_0_to_1_but_not_over_a_window()
    {
        AddGate();
        host.Input.SetMousePosition(new Vector2(300, 300));
        MUDConstants.camera_zoom = 0.6f;
        host.Input.AddScroll(new Vector2(0, 1));
        Frame();
        // One notch forward takes 0.2 off the zoom and so brings the camera nearer. The larger
        // scrolls below would leave the range, reaching -1.4 and 6, and stop at 0 and 1.
        Assert.Equal(0.4f, MUDConstants.camera_zoom, 4);
        Assert.Equal(RotarCamara.ZoomDistance(0.4f, rig.zoom_min, rig.zoom_max), Vector3.Distance(Container.Position, Origin), 3);

        host.Input.AddScroll(new Vector2(0, 9));
        Frame();
        Assert.Equal(0f, MUDConstants.camera_zoom);
        host.Input.AddScroll(new Vector2(0, -30));
        Frame();
        Assert.Equal(1f, MUDConstants.camera_zoom);

        AddWindow();
        // The zoom is at 1 before this scroll, so two notches would lower it to 0.6 if the window
        // did not hold them back.
        host.Input.SetMousePosition(new Vector2(900, 300));
        host.Input.AddScroll(new Vector2(0, 2));
        Frame();
        Assert.Equal(1f, MUDConstants.camera_zoom);
    }

    [Fact]
    public void A_forced_zoom_keeps_the_distance_while_the_wheel_still_moves_the_shared_zoom_and_the_look_target()
    {
        AddGate();
        rig.ForceZoomDistance = true;
        rig.forced_zoom = 1f;
        MUDConstants.camera_zoom = 0.5f;
        host.Input.AddScroll(new Vector2(0, 2));
        Frame();
        // Two notches take 0.4 off the shared 0.5 although the forced zoom of 1 decides the
        // distance, which therefore stays at zoom_max.
        Assert.Equal(0.1f, MUDConstants.camera_zoom, 4);
        Assert.Equal(rig.zoom_max, Vector3.Distance(Container.Position, Origin), 3);

        // The look target slides toward the origin by the shared zoom: at 0.1 a fifth of the way out.
        var objective = rig.objetivo_camara!;
        var expected = Vector3.Lerp(rig.origen_camara!.LocalPosition, objective.GetComponent<CameraObjectiveComponent>()!.startingPosition, 0.2f);
        Assert.True(Vector3.Distance(expected, objective.LocalPosition) < 1e-4f);
    }

    /// <summary>
    /// The fraction is twice the zoom, limited to 0..1, so 0.25 gives 0.5 and anything from 0.5
    /// upwards gives 1.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    public void The_look_target_is_at_the_origin_at_zoom_0_and_at_its_own_place_from_zoom_half(float zoom, float fraction)
    {
        Assert.Equal(fraction, CameraObjectiveComponent.Fraction(zoom), 5);
    }

    private static BoxCollider Box(string name, Vector3 centre, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go.GetComponent<BoxCollider>()!;
    }

    [Fact]
    public void A_wall_between_the_player_and_the_camera_pulls_the_camera_in_front_of_it()
    {
        // Angle 135 points the boom south, toward -z, where the wall is put. The distance without
        // a wall is checked first, so that the later change can be put down to the wall.
        rig.angulo_h = 135f;
        rig.angulo_v = 0f;
        MUDConstants.camera_zoom = 0.6f;
        Frame();
        Assert.Equal(10.4f, Vector3.Distance(Container.Position, Origin), 3);

        // A wall three units south of the player, the camera looking from the south: it stops at the wall's face.
        var wall = Box("wall", new Vector3(0, 5, -3), new Vector3(20, 20, 0.5f));
        Frame();
        // The wall is 0.5 thick around z = -3, so the face toward the player is at -2.75.
        Assert.Equal(-2.75f, Container.Position.Z, 3);
        Assert.False(NearPlaneCrosses());

        // Turned to meet the boom at a slant, the wall would cut through a corner of the near plane: the camera comes further in.
        wall.Transform.Rotation = Rotations.Euler(0, 70, 0);
        Frame();
        Frame();
        // If the ray misses, the distance becomes 0 and the range below has its upper end under
        // its lower one, so the test fails instead of passing by accident.
        var hitDistance = PhysicsQueries.Raycast(Origin, RotarCamara.OrbitDirection(135f, 0f), out var hit, 20f) ? hit.Distance : 0f;
        var p = Container.Position;
        Assert.InRange(Vector3.Distance(p, Origin), 0.4f, hitDistance - 0.05f);
        Assert.False(NearPlaneCrosses());
        // The camera may come closer but must stay on the same ray from the origin.
        Assert.True(Vector3.Dot(Vector3.Normalize(p - Origin), RotarCamara.OrbitDirection(135f, 0f)) > 0.9999f);
    }

    /// <summary>Whether a ray from the origin to a corner of the camera's near plane meets anything.</summary>
    private bool NearPlaneCrosses()
    {
        var cam = rig.camera!;
        foreach (var (x, y) in new[] { (0f, 1f), (0f, 0f), (1f, 1f), (1f, 0f) })
        {
            var corner = cam.ViewportToWorldPoint(new Vector3(x, y, cam.NearClipPlane));
            var d = corner - Origin;
            // The ray is only as long as the way to the corner, so a wall behind the near plane
            // does not count. One blocked corner is enough.
            if (PhysicsQueries.Raycast(Origin, Vector3.Normalize(d), out _, d.Length()))
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void Triggers_and_other_layers_do_not_stop_the_camera()
    {
        rig.angulo_h = 135f;
        rig.angulo_v = 0f;
        MUDConstants.camera_zoom = 0.6f;
        // At 10.4 units the camera stands about 8.5 south of the origin, so the boom passes
        // through both boxes. The first has the size and place of the wall that stops the camera
        // in the test above; being a trigger makes the difference.
        Box("music area", new Vector3(0, 5, -3), new Vector3(20, 20, 0.5f)).IsTrigger = true;
        Box("see-through wall", new Vector3(0, 5, -4), new Vector3(20, 20, 0.5f), Quelvarin.Game.World.Map_Layers.ViewBlocker);
        Frame();
        Assert.Equal(10.4f, Vector3.Distance(Container.Position, Origin), 3);
    }

    [Fact]
    public void The_clearance_loop_gives_up_after_a_thousand_moves_and_says_so()
    {
        // With equal limits the distance is 150 whatever the zoom. The angles below make the boom
        // level and point it south, so the camera stands at 150, just short of the wall.
        rig.zoom_min = rig.zoom_max = 150f;
        rig.angulo_h = 135f;
        rig.angulo_v = -45f;
        rig.camera!.NearClipPlane = 200f;
        rig.camera.FarClipPlane = 1000f;
        // A target far beyond the camera makes it look away from the origin. The near plane, 200
        // ahead, then lies about 350 out and stays past the wall however far the loop pulls the
        // camera in.
        var far = new GameObject("far target");
        far.Transform.Position = Origin + new Vector3(0, 0, -1000);
        rig.objetivo_camara = far.Transform;
        Frame();

        // The near plane lies past a wall beyond the boom's end: every corner ray meets it.
        Box("far wall", Origin + new Vector3(0, 0, -155), new Vector3(2000, 2000, 1));
        Frame();
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message == RotarCamara.TooManyIterationsMessage);
        // A thousand moves take the camera from 150 to 50, which is 0.1 a move.
        Assert.Equal(50f, Vector3.Distance(Container.Position, Origin), 1);
    }

    [Fact]
    public void A_kill_shake_moves_the_view_by_at_most_one_and_a_half_and_fades_out_over_half_a_second()
    {
        Frame(0.1);
        var still = Container.Position;
        var rotation = Container.Rotation;
        rig.shakeCameraKill();
        for (var i = 0; i < 5; i++)
        {
            // The time left before this frame runs, from 0.5 down to 0.1. The offset on each axis
            // may reach 3 times that, so the bound shrinks from 1.5 to 0.3.
            var remaining = 0.5f - (0.1f * i);
            Frame(0.1);
            var offset = Container.Position - still;
            Assert.InRange(MathF.Abs(offset.X), 0f, (3f * remaining) + 1e-4f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, (3f * remaining) + 1e-4f);
            Assert.Equal(0f, offset.Z, 5);
            // The shake shifts the position along x and y but leaves the aim alone, so the view
            // slides without turning.
            Assert.Equal(rotation, Container.Rotation);
        }

        Frame(0.1);
        Frame(0.1);
        Assert.True(Vector3.Distance(still, Container.Position) < 1e-4f);

        rig.shakeCameraHit();
        Assert.Equal((0.1f, RotarCamara.shake_size_hit), (rig.shaking_cam_timeout, rig.shake_size));
    }

    [Fact]
    public void The_shake_controller_honours_each_preference_on_its_own()
    {
        var shakes = VFX_CameraShakeController.Instance!;
        MUDConstants.shake_screen_on_damage = false;
        MUDConstants.shake_screen_on_kill = true;
        shakes.ShakeCameraHit();
        // The hit is refused because its preference is off, which leaves the timeout at 0. The
        // kill preference is on, so the next call goes through.
        Assert.Equal(0f, rig.shaking_cam_timeout);
        shakes.ShakeCameraKill();
        Assert.Equal((0.5f, 3f), (rig.shaking_cam_timeout, rig.shake_size));

        // A second controller gives way to the first.
        var second = new GameObject("second").AddComponent<VFX_CameraShakeController>();
        Frame();
        Assert.True(second.IsDestroyed);
        Assert.Same(shakes, VFX_CameraShakeController.Instance);
    }

    [Fact]
    public void Main_camera_settings_limit_moving_things_and_set_the_far_plane()
    {
        var cam = Container.GetComponent<Camera>()!;
        // A far plane other than 500 tells the two results apart: layer 0 ends with the 600 that
        // held before the call, while the plane itself drops to 500. Reading the plane after
        // lowering it would give layer 0 the wrong distance.
        cam.FarClipPlane = 600f;
        var settings = Container.GetComponent<MainCameraSettings>()!;
        settings.resetCameraCullSettings();
        Assert.Equal(50f, cam.LayerCullDistances[LocalPlayer_Layers.Mobs]);
        Assert.Equal(500f, cam.LayerCullDistances[LocalPlayer_Layers.MovementRaycastReceiver]);
        Assert.Equal(500f, cam.LayerCullDistances[Layers.NameToLayer("Water")]);
        Assert.Equal(600f, cam.LayerCullDistances[0]);
        Assert.Equal(500f, cam.FarClipPlane);
    }

    [Fact]
    public void The_local_player_carries_the_orbit_along_from_the_moment_it_is_placed()
    {
        var player = new GameObject("player");
        player.Transform.Position = new Vector3(10, 2, -4);
        player.AddComponent<Quelvarin.Game.Player.LocalPlayerController>();

        // The position command moves the player and places the camera at once.
        rig.relocateCamera(true);
        // No frame has run since the player was created, so the origin must have been moved by
        // relocateCamera itself. It sits above the player by OriginHeight.
        Assert.Equal(new Vector3(10, 2 + Camera_RigBuilder.OriginHeight, -4), Origin);

        player.Transform.Position = new Vector3(11, 2, -4);
        Frame();
        Assert.Equal(11f, Origin.X);

        // Another figure can stand in for the player (character screens).
        var stand = new GameObject("stand-in");
        stand.Transform.Position = new Vector3(-3, 0, 0);
        rig.follower!.OverrideTarget = stand.Transform;
        Frame();
        Assert.Equal(-3f, Origin.X);
    }

    /// <summary>Float comparison to 4 decimals, for sequences.</summary>
    private sealed class ToleranceComparer : IEqualityComparer<float>, IEqualityComparer<(float, float)>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code. Two
        /// close floats would normally hash differently, so one constant is used for all.
        /// </summary>
        public int GetHashCode(float f) => 0;

        public bool Equals((float, float) a, (float, float) b) => Equals(a.Item1, b.Item1) && Equals(a.Item2, b.Item2);

        public int GetHashCode((float, float) f) => 0;
    }
}
