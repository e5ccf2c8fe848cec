/*
 * Exercises the path calculator and the mover beneath the player's states: finding a path, walking
 * it, raising onArrival, grounding positions and writing the path report. Paths are set either
 * through Navmesh_PathCalculator or directly on the mover, and frames then carry the walk forward.
 * Arrival listeners are added after the path is set, because a listener on a standing mover fires
 * on the next frame.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Player;
namespace Quelvarin.Game.Tests.Player;

public sealed class NavigationTests
{
    [Fact]
    public void A_reachable_point_is_walked_to_reported_once_and_arrival_fires_once()
    {
        using var world = PlayerWorld.Create(link: true);
        var arrivals = 0;
        var paths = Navmesh_PathCalculator.Instance;
        // The last two arguments allow an unreachable goal to be replaced by a nearby one, and ask
        // for the path to be reported to the server.
        Assert.True(paths.CalculateAndSetPathToDestination(world.Mover, new Vector3(6, 0, 4), false, true));
        world.Mover.onArrival += () => arrivals++;
        Assert.True(world.Mover.IsMovingThroughPath());

        var reported = WireParse.PathPoints(Assert.Single(world.Link!.Received));
        Assert.Equal(Vector2.Zero, reported[0]);
        Assert.Equal(6f, reported[^1].X, 0.05f);
        Assert.Equal(4f, reported[^1].Y, 0.05f);

        world.Frames(90);
        Assert.False(world.Mover.IsMovingThroughPath());
        Assert.True(Vector3.Distance(world.Position, new Vector3(6, 0, 4)) <= 0.15f, $"stopped at {world.Position}");
        Assert.Equal(1, arrivals);
        // Walking 6 along X and 4 along Z gives a heading of about 56 degrees.
        Assert.InRange(world.Player.Transform.EulerAngles.Y, 45f, 65f);
        // Standing at the goal must not raise arrival again.
        world.Frames(30);
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void An_island_is_refused_without_fixing_and_approached_with_it()
    {
        using var world = PlayerWorld.Create(link: true, island: true);
        var paths = Navmesh_PathCalculator.Instance;
        var island = new Vector3(34, 0, 0);
        // Starts a walk without reporting it, so the refused attempt below has something to stop
        // and the link stays empty.
        Assert.True(paths.CalculateAndSetPathToDestination(world.Mover, new Vector3(0, 0, 8), false, false));
        var arrived = false;
        world.Mover.onArrival += () => arrived = true;

        Assert.False(paths.CalculateAndSetPathToDestination(world.Mover, island, false, true));
        Assert.False(paths.CompletePathExists(world.Mover, island));
        Assert.False(world.Mover.IsMovingThroughPath());
        Assert.Empty(world.Link!.Received);
        world.Frames(1);
        Assert.True(arrived, "a failed attempt stops the walk, and arrival follows");

        Assert.True(paths.CalculateAndSetPathToDestination(world.Mover, island, true, true));
        var end = WireParse.PathPoints(Assert.Single(world.Link.Received))[^1];
        // The replacement goal lies on the near side of the gap, well short of the island at X 34.
        Assert.InRange(end.X, 17f, 20f);
        world.Frames(300);
        Assert.InRange(world.Position.X, 17f, 20f);
    }

    [Fact]
    public void A_listener_added_while_standing_fires_on_the_next_frame_and_ending_the_path_removes_listeners()
    {
        using var world = PlayerWorld.Create();
        var calls = 0;
        world.Mover.onArrival += () => calls++;
        world.Frames(1);
        Assert.Equal(1, calls);

        Navmesh_PathCalculator.Instance.CalculateAndSetPathToDestination(world.Mover, new Vector3(0, 0, 3), false, false);
        world.Mover.onArrival += () => calls++;
        // Ends the path before any frame has run, so the player has not moved and the new listener
        // is removed unfired.
        world.Mover.EndPath();
        world.Frames(5);
        Assert.Equal(1, calls);
        Assert.Equal(Vector3.Zero, world.Position);
    }

    [Fact]
    public void Positions_are_grounded_on_the_movement_layers_and_left_alone_off_the_ground()
    {
        using var world = PlayerWorld.Create();
        var raised = PlayerWorld.Ground(new Vector3(0, 2, 60), 4f);
        // Makes the newly placed ground visible to physics queries without running a frame.
        Engine.Physics.PhysicsQueries.SyncTransforms();
        Assert.Equal(2f, Navmesh_PathCalculator.adjustYPosition(new Vector3(0.5f, -7, 60.5f)).Y, 3);
        // With no ground at that spot the position comes back unchanged, height included.
        Assert.Equal(new Vector3(100, 3, 100), Navmesh_PathCalculator.adjustYPosition(new Vector3(100, 3, 100)));

        world.Mover.SetPath(new[] { new Vector3(1, 9, 1) }, false);
        world.Player.ForcePositionAndRotation(new Vector3(-4, 5, 2), 270f);
        Assert.Equal(new Vector3(-4, 0, 2), world.Position);
        Assert.Equal(270f, world.Player.Transform.EulerAngles.Y, 2);
        // Placing the player leaves the path in place, and its corner is held at ground height
        // instead of the 9 it was given.
        Assert.Equal(new Vector3(1, 0, 1), world.Mover.currentPath.Peek());
        Assert.True(world.Player.positionUpdater!.updatingPosition);
        GC.KeepAlive(raised);
    }

    /// <summary>
    /// Numbers are written without an exponent however large or small they are: 1e15 is spelled out
    /// in full and -3.0e-7 becomes -0.0000003. The second point's height of 7 does not appear.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2f, -0.25f, 0.00001f, "path:1.5|2|-0.25|0.00001")]
    [InlineData(1e15f, -3.0e-7f, 0.1f, 12f, "path:1000000000000000|-0.0000003|0.1|12")]
    public void Path_reports_write_plain_decimals_with_a_point(float x1, float z1, float x2, float z2, string expected)
    {
        using var world = PlayerWorld.Create(link: true);
        world.Mover.SendPathToServer(new[] { new Vector3(x1, 0, z1), new Vector3(x2, 7, z2) });
        Assert.Equal(expected, Assert.Single(world.Link!.Received));
    }
}
