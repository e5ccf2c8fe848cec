/*
 * Walks the local player through a headless world by pad, key, click and tap, and checks where the
 * player ends up and what the server is told. Input set on the host takes effect as frames run, so
 * each press, move or release is followed by Frames before anything is asserted. PlayerWorld
 * supplies the ground, camera, mover and, when link is true, a recording of sent messages.
 * WireParse turns a recorded path back into points, whose Y is the world's Z.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.States;
namespace Quelvarin.Game.Tests.Player;

public sealed class MovementTests
{
    [Fact]
    public void Holding_the_pad_walks_away_from_the_camera_and_reports_the_positions_passed_every_third_of_a_second()
    {
        using var world = PlayerWorld.Create(link: true);
        world.Press(new Vector2(200, 200));
        // The press needs a frame of its own so that its position is taken as the pad's centre;
        // the move after it then counts as a drag of 60 pixels upwards.
        world.Frames(1);
        world.MoveTo(new Vector2(200, 260));

        var reportFrames = new List<int>();
        for (var frame = 0; frame < 60; frame++)
        {
            var before = world.Link!.Received.Count;
            world.Frames(1);
            // Notes each frame in which at least one message went out, so the spacing between
            // reports can be measured.
            if (world.Link.Received.Count > before)
            {
                reportFrames.Add(frame);
            }
        }

        Assert.IsType<LocalPlayer_WASDMovementState>(world.Player.state);
        Assert.InRange(world.Position.Z, 3.5f, 5.2f);
        Assert.InRange(world.Position.X, -0.05f, 0.05f);
        Assert.InRange(reportFrames.Count, 2, 4);
        for (var i = 1; i < reportFrames.Count; i++)
        {
            // A third of a second is 20 frames, and the range allows reports to come slightly
            // early.
            Assert.InRange(reportFrames[i] - reportFrames[i - 1], 17, 20);
        }

        world.Release();
        world.Frames(12);
        Assert.IsType<LocalPlayer_IdleState>(world.Player.state);
        var reports = world.Link!.Starting("path:").Select(WireParse.PathPoints).ToList();
        // Letting go sends one closing report with the positions passed since the last one.
        Assert.Equal(reportFrames.Count + 1, reports.Count);
        // Kept across reports, not reset for each, so a point repeated in the next report would
        // fail the strict comparison.
        var last = float.NegativeInfinity;
        foreach (var points in reports)
        {
            Assert.True(points.Count >= 2);
            foreach (var p in points)
            {
                Assert.True(p.Y > last, "positions go north, in order");
                last = p.Y;
            }
        }

        var count = world.Link.Received.Count;
        // Standing still after the closing report must send nothing more.
        world.Frames(30);
        Assert.Equal(count, world.Link.Received.Count);
    }

    [Fact]
    public void The_W_key_walks_like_the_pad_and_a_held_control_key_stops_it()
    {
        using var world = PlayerWorld.Create();
        world.Host.Input.SetKey(KeyCode.W, true);
        world.Frames(40);
        var walked = world.Position.Z;
        Assert.True(walked > 1.5f, $"only {walked} walked");

        // W is still held down here, so it is the control key alone that brings the player to
        // idle. The tolerance leaves room for stopping.
        world.Host.Input.SetKey(KeyCode.LeftControl, true);
        world.Frames(40);
        Assert.Equal(walked, world.Position.Z, 0.8f);
        Assert.IsType<LocalPlayer_IdleState>(world.Player.state);
    }

    /// <summary>
    /// Each row gives the pad vector, the camera's yaw and the expected direction. With a yaw of
    /// 90, pad up (0, 1) becomes (1, 0, 0). A length of 2 is brought down to 1, and a zero vector
    /// stays zero instead of being divided by its own length.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f, 1f, 0f, 0f)]
    [InlineData(0f, -2f, 90f, -1f, 0f, 0f)]
    [InlineData(1f, 1f, 180f, -0.7071f, 0f, -0.7071f)]
    [InlineData(0f, 0f, 30f, 0f, 0f, 0f)]
    public void A_pad_vector_becomes_a_ground_direction_turned_with_the_camera(float x, float y, float cameraYaw, float dx, float dy, float dz)
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // The 35 degree pitch must not leak into the result: a camera looking down still gives a
        // direction with Y at zero.
        camera.Transform.Rotation = Rotations.Euler(35f, cameraYaw, 0f);
        var d = LocalPlayer_WASDMovementState.PadDirection(new Vector2(x, y), camera);
        Assert.Equal(dx, d.X, 3);
        Assert.Equal(dy, d.Y, 3);
        Assert.Equal(dz, d.Z, 3);
    }

    [Fact]
    public void A_click_from_idle_is_reported_twice_and_ends_in_idle_at_the_point()
    {
        using var world = PlayerWorld.Create(link: true);
        Assert.True(world.Player.ExecuteAction(new LocalPlayer_OnlyMovementAction(new Vector3(5, 0, 5))));
        // The first report leaves within ExecuteAction, before any frame has run. The second
        // follows once the movement state has been entered, and both end at the same point.
        var first = WireParse.PathPoints(Assert.Single(world.Link!.Received));
        Assert.Equal(Vector2.Zero, first[0]);
        world.Frames(1);
        Assert.IsType<LocalPlayer_SingleMovementState>(world.Player.state);
        var second = WireParse.PathPoints(world.Link.Received[1]);
        Assert.Equal(2, world.Link.Received.Count);
        Assert.Equal(first[^1], second[^1]);

        world.Frames(120);
        Assert.IsType<LocalPlayer_IdleState>(world.Player.state);
        Assert.True(Vector3.Distance(world.Position, new Vector3(5, 0, 5)) < 0.2f);
        // The walk itself adds no reports beyond those two.
        Assert.Equal(2, world.Link.Received.Count);
    }

    [Fact]
    public void A_tap_on_the_ground_walks_there_under_the_marker_and_a_drag_or_a_tap_on_a_mob_does_not()
    {
        using var world = PlayerWorld.Create(link: true);
        // Projects the ground point onto the screen, so a tap there should lead back to (3, 0, 6).
        var screen = world.Camera.WorldToScreenPoint(new Vector3(3, 0, 6));
        var at = new Vector2(screen.X, screen.Y);

        // A press that drags further than a tap (the pad, the camera) walks nowhere by the pointer.
        world.Press(at);
        world.Frames(2);
        world.MoveTo(at + new Vector2(LocalPlayerPointer.TapSlop + 5, 0));
        world.Frames(2);
        // Returns to the starting point before letting go. The press is still no tap, so how far
        // it strayed on the way must count, not just where it ended.
        world.MoveTo(at);
        world.Frames(1);
        world.Release();
        world.Frames(3);
        Assert.Empty(world.Link!.Starting("path:"));

        // A mob under the pointer is no walk.
        var mob = new GameObject("Mob") { Layer = LocalPlayer_Layers.Mobs };
        mob.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.8f;
        mob.Transform.Position = new Vector3(3, 0.5f, 6);
        world.Frames(1);
        Tap(world, at);
        Assert.Empty(world.Link.Starting("path:"));
        // Removed so that it no longer covers the ground point when the next taps are made.
        EngineObject.Destroy(mob);

        // An NPC there is walked to and greeted; the ring marks ground walks only.
        var npc = new GameObject("Npc") { Layer = LocalPlayer_Layers.Npcs };
        npc.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.8f;
        npc.AddComponent<Talker>();
        npc.Transform.Position = new Vector3(3, 0.5f, 6);
        world.Frames(1);
        Tap(world, at);
        Assert.IsType<LocalPlayer_SingleMovementState>(world.Player.state);
        Assert.IsType<LocalPlayer_SayHiToNPCAction>(((LocalPlayer_SingleMovementState)world.Player.state).initialMovementAction);
        // The marker may not have been created yet, and a missing one counts as not shown.
        Assert.False(DestinationDecal.GetIntance()?.Shown ?? false);
        // Breaks off the walk to the NPC, so the next tap starts from idle.
        world.Player.GoIdle();
        EngineObject.Destroy(npc);
        world.Frames(1);

        // The walk to the NPC may already have sent paths, so the ground tap is judged by the
        // increase.
        var paths = world.Link.Starting("path:").Count();
        Tap(world, at);
        Assert.True(world.Link.Starting("path:").Count() > paths, "the tap on the ground sent its path");
        var marker = DestinationDecal.GetIntance();
        Assert.NotNull(marker);
        Assert.True(marker!.Shown);
        Assert.Equal(3f, marker.Transform.Position.X, 0.05f);
        Assert.Equal(6f, marker.Transform.Position.Z, 0.05f);
        // Four seconds cover the whole walk, and the marker has to be gone on arrival.
        world.Frames(240);
        Assert.IsType<LocalPlayer_IdleState>(world.Player.state);
        Assert.True(Vector3.Distance(world.Position, new Vector3(3, 0, 6)) < 0.3f, $"walked to {world.Position}");
        Assert.False(marker.Shown);

        // A tap at the player's own feet is no walk.
        var count = world.Link.Received.Count;
        Tap(world, at);
        Assert.Equal(count, world.Link.Received.Count);
    }

    [Fact]
    public void A_walk_held_at_an_edge_it_cannot_pass_gives_the_corner_up_and_arrives()
    {
        using var world = PlayerWorld.Create();
        var wall = new GameObject("Wall") { Layer = PlayerWorld.ObstacleLayer };
        wall.Transform.Position = new Vector3(0, 1, 4);
        // Centred on Z 4 and 2 deep, the wall covers Z 3 to 5 and X -3 to 3.
        wall.Transform.LocalScale = new Vector3(6, 2, 2);
        wall.AddComponent<Engine.Physics.BoxCollider>();
        // The mesh has to be built again after the wall is placed, or the agent would walk
        // straight through it.
        EngineObject.FindObjectOfType<Engine.Navigation.NavMeshSurface>()!.BuildNavMesh();

        // A corner inside the wall: the agent stops at the wall's edge.
        var arrived = false;
        world.Mover.onArrival += () => arrived = true;
        // Hands the corner straight to the mover. The path calculator is not consulted, so a point
        // inside the wall gets through.
        world.Mover.SetPath([new Vector3(0, 0, 4)], sendPathToServer: false);
        world.Frames(30);
        Assert.False(arrived);
        Assert.True(world.Position.Z < 3f, $"the wall held the walker at {world.Position}");
        // Within two stall spans of the stop.
        world.Frames(2 * (int)(NavmeshAgentMover.StallSeconds * 60));
        // Arrival is raised even though the corner was never reached; without this, whatever waits
        // on onArrival would wait for good.
        Assert.True(arrived, "the walk never ended");
        Assert.False(world.Mover.IsMovingThroughPath());
    }

    /// <summary>
    /// Gives the NPC object a dialogue source, so that a tap on it leads to a greeting action.
    /// </summary>
    private sealed class Talker : Component, INpcDialogueSource
    {
        public string NpcName => "Mara";

        public string dialogue_id => "mara";

        public bool LoadDialogueScript() => true;
    }

    /// <summary>
    /// Presses and releases at one spot without moving, so the press stays within the tap slop. The
    /// two closing frames let the release be handled before the caller asserts.
    /// </summary>
    private static void Tap(PlayerWorld world, Vector2 at)
    {
        world.Press(at);
        world.Frames(3);
        world.Release();
        world.Frames(2);
    }

    [Fact]
    public void The_pad_takes_over_a_click_walk_and_a_mob_in_the_way_holds_the_steps()
    {
        using var world = PlayerWorld.Create();
        world.Player.ExecuteAction(new LocalPlayer_OnlyMovementAction(new Vector3(8, 0, 0)));
        world.Frames(10);
        world.Host.Input.SetKey(KeyCode.W, true);
        world.Frames(2);
        Assert.IsType<LocalPlayer_WASDMovementState>(world.Player.state);
        var x = world.Position.X;
        world.Frames(30);
        // The click walk was heading along X, so an almost unchanged X shows it was dropped when
        // the key took over.
        Assert.Equal(x, world.Position.X, 0.3f);
        Assert.True(world.Position.Z > 1f);

        var mob = new GameObject("Mob") { Layer = LocalPlayer_Layers.Mobs };
        mob.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.4f;
        // Straight ahead in the walking direction and 1.4 away, leaving a gap before the 0.4
        // radius sphere is met.
        mob.Transform.Position = world.Position + new Vector3(0, 0.5f, 1.4f);
        world.Frames(60);
        Assert.True(world.Position.Z < mob.Transform.Position.Z - 0.3f, "the player stands against the mob");
        // Being blocked does not end the state while the key is held.
        Assert.IsType<LocalPlayer_WASDMovementState>(world.Player.state);
    }

    [Fact]
    public void Position_reports_follow_changes_only_and_start_when_the_server_places_the_player()
    {
        using var world = PlayerWorld.Create(link: true);
        // An unmoved player reports nothing, not even a starting position.
        world.Frames(40);
        Assert.Empty(world.Link!.Received);

        world.Player.ForcePositionAndRotation(new Vector3(2, 0, 3), 90f);
        world.Frames(40);
        // The fields are X, Z and heading; height is left out.
        Assert.Equal("position:2|3|90", Assert.Single(world.Link.Received));

        // Turning on the spot counts as a change although the position stays the same.
        world.Player.Transform.Rotation = Rotations.Euler(0, 180, 0);
        world.Frames(40);
        Assert.Equal("position:2|3|180", world.Link.Received[^1]);
        Assert.Equal(2, world.Link.Received.Count);

        // A forced send skips the comparison with the last report, so the same text goes out
        // again.
        world.Player.positionUpdater!.forceSendPosition();
        Assert.Equal("position:2|3|180", world.Link.Received[^1]);
        Assert.Equal(3, world.Link.Received.Count);
    }

    /// <summary>
    /// Ties go to the even digit: 0.125 becomes 0.12 and 0.375 becomes 0.38. A heading of 359.999
    /// rounds to 360 and is not wrapped to 0, trailing zeros are dropped, and 1e-7 is written as a
    /// plain 0.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12f, 0.375f, "position:0.12|12|0.38")]
    [InlineData(-3.14159f, 100.005f, 359.999f, "position:-3.14|100|360")]
    [InlineData(1e-7f, -0.5f, 0f, "position:0|-0.5|0")]
    public void Position_reports_round_to_two_decimals_half_to_even(float x, float z, float heading, string expected) =>
        Assert.Equal(expected, PositionUpdater.PositionCommand(new WireCommandText(), new Vector3(x, 5, z), heading).ToString());
}
