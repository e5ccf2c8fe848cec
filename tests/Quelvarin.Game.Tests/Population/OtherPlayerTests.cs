/*
 * Checks how avatars of other players are placed, walked, corrected, stopped and removed by server
 * commands. The constructor lays a ground at height 2, builds its navigation mesh, then creates
 * the connector and the controllers and runs one frame before a test sends its first command.
 * Tests build string fields, pass them to the connector and run frames, as walking and state
 * changes need time to pass; then they read position, state and path from the avatar. A second
 * class repeats the arrival on ground that lies away from the origin, with its own setup.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Navigation;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.World;
namespace Quelvarin.Game.Tests.Population;

/// <summary>Other players driven by the server's commands, on a flat ground at height 2.</summary>
public sealed class OtherPlayerTests : IDisposable
{
    private const float GroundHeight = 2f;
    private const float NavmeshCornerTolerance = 0.15f;

    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());
    private readonly ServerConnector_PlayerServerConnector connector;
    private readonly OtherPlayersManager others;

    public OtherPlayerTests()
    {
        Map_Layers.Define();
        var ground = new GameObject("Ground") { Layer = LocalPlayer_Layers.MovementRaycastReceiver };
        ground.Transform.Position = new Vector3(50f, GroundHeight, 50f);
        ground.AddComponent<MeshCollider>().Mesh = Primitives.Plane(120f, 4);
        var navigation = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        navigation.WalkableLayers = 1 << LocalPlayer_Layers.MovementRaycastReceiver;
        // The mesh is built from the ground as it stands now, so layer, position and collider have
        // to be set before this call.
        navigation.BuildNavMesh();
        connector = new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>();
        others = GameControllers.Create().GetComponent<OtherPlayersManager>()!;
        // Commands carrying this name are meant for the local player, and the path test relies on
        // them being ignored.
        MUDPlayerStats.character_name = "aldric";
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The invariant culture keeps the decimal point, so 10.5 becomes "10.5" on a machine whose own
    /// culture would write "10,5".
    /// </summary>
    private static List<string> Fields(params object[] values) => values.Select(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)!).ToList();

    /// <summary>
    /// Sends a position with heading 0 and looks the avatar up by name at once, without a frame in
    /// between. It suits names that will be shown, so the test of the limit of ten sends the
    /// refused name's position itself.
    /// </summary>
    private OtherPlayerController Place(string name, float x, float z)
    {
        connector.PositionCommand(Fields(name, x, z, 0));
        return others.GetPlayerByName(name);
    }

    /// <summary>
    /// Drops the height, so that comparisons look at x and z only and the ground's height of 2 does
    /// not count.
    /// </summary>
    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    [Theory]
    // Avatar at x = 0 beside a path along x: joined at the nearest point, or after it when already nearer the end.
    [InlineData(0f, new[] { 0f, 5f, 10f }, 0)]
    [InlineData(4f, new[] { 0f, 5f, 10f }, 1)]
    [InlineData(6f, new[] { 0f, 5f, 10f }, 2)]
    [InlineData(5f, new[] { 0f, 5f, 10f }, 1)] // as near the end as the nearest point: start at it
    [InlineData(-3f, new[] { 0f, 5f, 10f }, 0)]
    [InlineData(20f, new[] { 0f, 5f, 10f }, 2)] // past the end: back to the last point
    [InlineData(0f, new[] { 7f }, 0)]
    public void A_relayed_path_is_joined_where_the_avatar_stands(float x, float[] pathX, int start)
    {
        // For x = 4 the nearest point is 5, which is 5 from the end while the avatar is 6 away, so
        // the path starts at index 1. For x = 6 the nearest is again 5, but the avatar is only 4
        // from the end, so index 2 is taken and it does not walk back. The avatar's height of 2
        // over points at height 0 leaves these results unchanged.
        var points = pathX.Select(px => new Vector3(px, 0f, 0f)).ToList();
        Assert.Equal(start, RemotePathNavmeshAgentMover.AdaptedStart(points, new Vector3(x, GroundHeight, 0f)));
    }

    [Fact]
    public void An_avatar_walks_a_relayed_path_on_the_ground_arrives_once_and_stands()
    {
        var mira = Place("mira", 10f, 10f);
        Assert.Equal(GroundHeight, mira.Transform.Position.Y, 3);
        connector.SpeedCommand(Fields("mira", 4));
        connector.PathCommand(Fields("mira", 10, 10, 14, 10, 14, 14));
        host.RunFrames(1);
        Assert.IsType<OtherPlayer_MoveState>(mira.state);
        Assert.True(mira.mover!.IsMovingThroughPath());

        // At speed 4, 0.6 seconds cover about 2.4 units, which puts x near 12.4 on the first leg.
        host.RunFor(0.6);
        Assert.InRange(mira.Transform.Position.X, 12f, 13f);
        Assert.InRange(mira.Transform.EulerAngles.Y, 60f, 100f); // walking +x: heading about 90, clockwise from +z seen from above
        Assert.True(mira.Transform.Forward.X > 0.8f, $"the avatar faces {mira.Transform.Forward}, not where it walks");
        // Both legs are 4 units long, so the walk takes about 2 seconds; 2.7 have passed by now,
        // leaving room for the corner and the stop.
        host.RunFor(2.1);
        Assert.True(Vector3.Distance(new Vector3(14f, 0f, 14f), Flat(mira.Transform.Position)) <= NavmeshCornerTolerance);
        Assert.Equal(GroundHeight, mira.Transform.Position.Y, 3);
        Assert.IsType<OtherPlayer_NoState>(mira.state);
        Assert.False(mira.mover.IsMovingThroughPath());
    }

    [Fact]
    public void A_path_ending_within_one_unit_is_refused_and_the_walk_goes_on()
    {
        var mira = Place("mira", 10f, 10f);
        connector.PathCommand(Fields("mira", 10, 10, 20, 10));
        host.RunFrames(1);
        // This path ends about 0.71 from where the avatar stands (half a unit along each axis),
        // under the limit of one unit, so the walk towards x = 20 must survive it.
        connector.PathCommand(Fields("mira", 10.5, 10.5));
        host.RunFrames(1);
        Assert.IsType<OtherPlayer_MoveState>(mira.state);
        host.RunFor(3);
        Assert.InRange(mira.Transform.Position.X, 20f - NavmeshCornerTolerance, 20.001f);
    }

    [Fact]
    public void The_path_command_pairs_its_fields_ignores_the_local_player_and_logs_what_it_cannot_read()
    {
        var mira = Place("mira", 0f, 0f);
        // The fields after the name are read as x and z pairs: 1 and 2 make a point, and the 3
        // left without a partner is dropped.
        connector.PathCommand(Fields("mira", 1, 2, 3));
        Assert.Equal([new Vector3(1f, 0f, 2f)], mira.mover!.currentPath);

        connector.PathCommand(Fields("aldric", 5, 5, 9, 9));
        // An unreadable number leaves the previous path in place and is logged with the argument
        // count, which includes the name: "mira", "x" and "1" make 3.
        connector.PathCommand(Fields("mira", "x", 1));
        Assert.Equal([new Vector3(1f, 0f, 2f)], mira.mover.currentPath);
        Assert.Contains(host.Log.Messages, m => m.StartsWith("PATH EXCEPTION! ", StringComparison.Ordinal));
        Assert.Contains("PATH ARGUMENT COUNT: 3", host.Log.Messages);
        Assert.Contains("PATH ARGUMENT: x", host.Log.Messages);
    }

    [Fact]
    public void At_most_ten_avatars_are_shown_and_a_new_name_gets_in_when_one_leaves()
    {
        for (var i = 0; i < 10; i++)
        {
            Place("p" + i, i, 0f);
        }

        // With ten avatars shown, a new name is turned away without an error, and a path sent for
        // it afterwards must be harmless too.
        connector.PositionCommand(Fields("eleventh", 30, 30, 0));
        Assert.Equal(10, others.GetPlayerCount());
        Assert.False(others.HasPlayerOfName("eleventh"));
        connector.PathCommand(Fields("eleventh", 30, 30, 40, 40));

        // The limit holds for new names only; a player already shown is still moved while the list
        // is full.
        connector.PositionCommand(Fields("p3", 25, 26, 45));
        Assert.Equal(new Vector3(25f, 0f, 26f), Flat(others.GetPlayerByName("p3").Transform.Position));

        connector.LeftCommand(Fields("p0"));
        // A name that is not shown removes nobody: p0 leaves nine, and the newcomer brings the
        // count back to ten.
        connector.DisconnectCommand(Fields("nobody"));
        connector.PositionCommand(Fields("eleventh", 30, 30, 180));
        Assert.True(others.HasPlayerOfName("eleventh"));
        Assert.Equal(0f, others.GetPlayerByName("eleventh").Transform.EulerAngles.Y, 3); // a newcomer faces heading 0
        Assert.Equal(10, others.GetPlayerCount());
    }

    [Fact]
    public void A_correction_before_any_path_only_snaps_and_later_ones_rejoin_the_last_path()
    {
        var mira = Place("mira", 10f, 10f);
        connector.SpeedCommand(Fields("mira", 5));
        // The tolerance is 0.8 times the speed, here 4 units. This correction is 2 units off, so
        // the avatar is left where it stands.
        connector.PosCommand(Fields("mira", 12, 10, 90)); // within 0.8 × 5
        Assert.Equal(new Vector3(10f, 0f, 10f), Flat(mira.Transform.Position));

        // About 28 units off, well beyond the tolerance, so the avatar is put there at once; with
        // no path received yet there is nothing to walk on.
        connector.PosCommand(Fields("mira", 30, 30, 90));
        Assert.Equal(new Vector3(30f, 0f, 30f), Flat(mira.Transform.Position));
        Assert.False(mira.mover!.IsMovingThroughPath());
        Assert.IsType<OtherPlayer_NoState>(mira.state);

        connector.PathCommand(Fields("mira", 30, 30, 30, 40, 30, 50));
        host.RunFrames(1);
        // The nearest path point is z = 40, but the avatar at 44 is 6 from the end and that point
        // is 10, so it rejoins at the point after it and only z = 50 remains.
        connector.PosCommand(Fields("mira", 30, 44, 0));
        Assert.Equal(new Vector3(30f, 0f, 44f), Flat(mira.Transform.Position));
        // Heights taken from the navigation mesh can differ by a tiny fraction, so y is rounded
        // before the exact comparison.
        Assert.Equal([new Vector3(30f, GroundHeight, 50f)], ((NavmeshAgentMover)mira.mover).currentPath.Select(p => p with { Y = MathF.Round(p.Y, 3) }));
    }

    [Theory]
    // Paths arriving in a burst: the avatar is put ahead of where its walk would take it.
    [InlineData(24f)] // past the end of the last path
    [InlineData(19.5f)] // short of the end, by less than a path worth walking
    public void A_correction_at_or_past_the_end_of_the_last_path_leaves_the_avatar_where_it_was_put(float correctedX)
    {
        var mira = Place("mira", 10f, 10f);
        connector.SpeedCommand(Fields("mira", 5));
        connector.PathCommand(Fields("mira", 10, 10, 15, 10, 20, 10));
        host.RunFrames(2);
        // Both values lie more than 4 units from the avatar, which has barely left x = 10, so the
        // correction is applied. Joining the last path again would offer only its end at x = 20:
        // from 24 that would mean walking back 4 units, and from 19.5 it is only half a unit away.
        connector.PosCommand(Fields("mira", correctedX, 10, 90));
        host.RunFor(2);
        Assert.Equal(new Vector3(correctedX, 0f, 10f), Flat(mira.Transform.Position));
        Assert.IsType<OtherPlayer_NoState>(mira.state);

        // The next path is walked as usual.
        connector.PathCommand(Fields("mira", correctedX, 10, correctedX, 16));
        // Six units at speed 5 take 1.2 seconds, so two seconds are enough to arrive.
        host.RunFor(2);
        Assert.True(Vector3.Distance(new Vector3(correctedX, 0f, 16f), Flat(mira.Transform.Position)) <= NavmeshCornerTolerance);
    }

    [Fact]
    public void Attacks_stop_the_walk_a_death_lies_still_and_a_new_path_moves_the_avatar_again()
    {
        var mira = Place("mira", 10f, 10f);
        connector.PathCommand(Fields("mira", 10, 10, 30, 10));
        host.RunFrames(2);
        // The avatar is still close to x = 10, so a target at (10, 30) lies almost straight along
        // +z.
        connector.PlayerAttackedCommand(Fields("mira", 10, 30));
        host.RunFrames(1);
        Assert.IsType<OtherPlayer_AttackState>(mira.state);
        Assert.False(mira.mover!.IsMovingThroughPath());
        var x = mira.Transform.Position.X;
        host.RunFor(1);
        Assert.Equal(x, mira.Transform.Position.X, 3);
        // DeltaAngle gives the shortest signed turn, so a heading of 359 counts as 1 degree off
        // rather than 359.
        Assert.InRange(Mathf.DeltaAngle(mira.Transform.EulerAngles.Y, 0f), -5f, 5f); // turned towards +z

        connector.PlayerDieCommand(Fields("mira"));
        host.RunFrames(1);
        Assert.IsType<OtherPlayer_DeathState>(mira.state);
        Assert.False(mira.IsAlive());
        // A new path is enough to bring a dead avatar back to walking; no separate respawn command
        // is sent.
        connector.PathCommand(Fields("mira", x, 10, x + 10, 10));
        host.RunFrames(1);
        Assert.IsType<OtherPlayer_MoveState>(mira.state);
    }

    [Fact]
    public void A_map_change_removes_every_avatar_and_looks_go_only_to_shown_players()
    {
        var mira = Place("mira", 10f, 10f);
        Place("tobin", 12f, 10f);
        connector.PuppetCommand(Fields("mira", 1, 4, "hair9", "auburn", "", "0"));
        Assert.Equal(Quelvarin.Game.Puppets.body_types.female, mira.Puppet!.body_type);
        // No avatar called "ghost" is shown; the command must end in a logged error and not in an
        // exception that reaches the caller.
        connector.PuppetCommand(Fields("ghost", 0, 1));
        Assert.Contains(host.Log.Messages, m => m.StartsWith("Error when parsing eq: ", StringComparison.Ordinal));

        connector.MapCommand(["nowhere"]);
        Assert.Equal(0, others.GetPlayerCount());
        // The count falls to zero within the command, but the objects are looked for only after a
        // frame, as destruction takes effect at its end.
        host.RunFrames(1);
        Assert.Empty(EngineObject.FindObjectsOfType<OtherPlayerController>());
    }

    [Fact]
    public void Relayed_speech_shows_over_the_avatar_and_the_name_carries_the_level()
    {
        var mira = Place("mira", 10f, 10f);
        connector.LevelCommand(Fields("mira", 131));
        // The level shown is capped at this maximum and the rest follows as a bonus: 131 against
        // 120 gives "Level 120" and "+ 11". It has to be set before the text is built.
        MUDPlayerStats.maxEffectiveLevel = 120;
        mira.ShowMessage("hi there", true);
        var chat = mira.GetComponent<OverheadChatManager>()!;
        Assert.Equal(("hi there", OverheadChatManager.GlobalColour), (chat.distText!.messageText, chat.distText.messageColor));
        Assert.Equal(MUDConstants.overhead_message_duration, chat.messageTimeout);
        Assert.Equal(131, mira.information!.level);
        Assert.Equal("<size=50>Mira</size>\n<color=#DDD><size=40>Level 120</size></color><color=#0FF><size=40> + 11</size></color>", UI_Other_Player_Overhead_Name.GetPlayerOverheadText("mira", 131, -1));
    }
}

/// <summary>An avatar arriving on a map whose ground lies far from the origin.</summary>
public sealed class OtherPlayerArrivalTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());

    public void Dispose() => host.Dispose();

    [Fact]
    public void An_arriving_avatar_stands_on_the_ground_where_it_arrives_without_an_off_mesh_warning()
    {
        Map_Layers.Define();
        var ground = new GameObject("Ground") { Layer = LocalPlayer_Layers.MovementRaycastReceiver };
        // The ground is centred on (80, 80) and does not reach the origin, so an agent switched on
        // before its avatar was moved there would find no mesh beneath it.
        ground.Transform.Position = new Vector3(80f, 2f, 80f);
        ground.AddComponent<MeshCollider>().Mesh = Primitives.Plane(40f, 4);
        var navigation = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        navigation.WalkableLayers = 1 << LocalPlayer_Layers.MovementRaycastReceiver;
        navigation.BuildNavMesh();
        var connector = new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>();
        var others = GameControllers.Create().GetComponent<OtherPlayersManager>()!;
        MUDPlayerStats.character_name = "aldric";
        host.RunFrames(1);

        connector.PositionCommand(["mira", "78", "82", "0"]);
        var mira = others.GetPlayerByName("mira");
        connector.PathCommand(["mira", "78", "82", "84", "82"]);
        host.RunFor(3);

        // The log is searched after arrival and walk together, so a warning at either step fails
        // the test.
        Assert.DoesNotContain(host.Log.Messages, m => m.Contains("not near a navigation mesh", StringComparison.Ordinal));
        Assert.True(mira.GetComponent<NavMeshAgent>()!.Enabled);
        Assert.InRange(mira.Transform.Position.X, 83.8f, 84.01f);
        Assert.Equal(2f, mira.Transform.Position.Y, 3);
    }
}
