/*
 * Drives the older mob code the way a server would: object lines create types and mobs, controller
 * calls start walks, chases, hits and deaths, and the recording link holds what the mobs send
 * back. The constructor loads one wolf, w1, at the origin, with the player 40 units away. Tests
 * place the player or give an order, run frames at sixty a second, then read the wolf's state and
 * the messages. The link keeps collecting, so tests clear it before a step whose messages they
 * check alone.
 */
using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Game.Tests.Population;

/// <summary>The older model's mobs on the flat field of <see cref="MobWorld"/>, with the local player and a recording link.</summary>
public sealed class OlderMobTests : IDisposable
{
    private readonly MobWorld world = new(playerAt: new Vector3(0f, 0f, -40f), link: true);
    private readonly MobController controller;

    public OlderMobTests()
    {
        controller = new GameObject("Older Mobs").AddComponent<MobController>();
        // The type record comes before the mob that uses it. The second record for wolfy differs
        // in each value, so any of them showing up would mean that the first had been replaced.
        controller.Load(Map_ObjectLines.Parse(
            "0$0$0$0$mbi$wolfy$wolf$A$Grey Wolf$'s$40$4$2.5$5\n0$0$0$0$mbi$wolfy$slime$The$Other$'s$1$1$1$1\n0$0$0$0$mb$w1$wolfy$0$0$0\n",
            "test"));
        world.Frames(2);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up at each use, so it fails once w1 has been cleared by a map change.
    /// </summary>
    private MobMover Wolf => controller.getMob("w1")!.GetComponent<MobMover>()!;

    private List<string> Sent(string word) => world.Link!.Starting(word).ToList();

    [Fact]
    public void Object_lines_keep_a_type_s_first_record_and_refuse_mobs_of_unknown_types_or_taken_ids()
    {
        Assert.Equal("Grey Wolf", controller.getMobName("w1"));
        // The record's article is "A", and it comes back in lower case.
        Assert.Equal("a", controller.getMobArticle("w1"));
        Assert.Equal(40, controller.getMobTotalHP("w1"));
        Assert.Equal(string.Empty, controller.getMobName("nobody"));
        Assert.Equal(0, controller.getMobTotalHP("nobody"));
        // The three errors are the unknown type ghost, the second mob with id y, and the type id
        // holding a path. Only the first y is left as a mob.
        var parsed = Map_ObjectLines.Parse("0$0$0$0$mb$x$ghost$1$1$0\n0$0$0$0$mbi$t$wolf$A$W$'s$1$1$1$1\n0$0$0$0$mb$y$t$1$1$0\n0$0$0$0$mb$y$t$2$2$0\n0$0$0$0$mbi$../x$wolf$A$W$'s$1$1$1$1", "t");
        Assert.Equal(3, parsed.Errors.Count);
        Assert.Single(parsed.Mobs);
    }

    [Fact]
    public void A_map_loaded_the_older_way_hands_its_mobs_to_the_scenes_controller_and_the_servers_commands_drive_them()
    {
        // Made after the controller, so that it can find the one already in the scene and wrap it.
        var manager = new GameObject("Maps").AddComponent<MapManagerOld>();
        manager.Templates = id => new GameObject(id);
        var adapter = Assert.IsType<OlderMobControllerAdapter>(manager.Mobs);
        Assert.Same(controller, adapter.Controller);

        // The swap clears the controller's mobs and types; the map's records make the new ones there.
        manager.LoadMap("quarry");
        Assert.Null(controller.getMob("w1"));
        Assert.Empty(controller.map_mob_information);
        manager.LoadObjectsInMap(["$$$$mbi$quarry_wolf$wolf$A$Quarry Wolf$'s$30$3$2.5$4", "$$$$mb$q1$quarry_wolf$0$0$0"]);
        Assert.Equal("Quarry Wolf", controller.getMobName("q1"));
        world.Frames(2);

        // The server's chase and hit drive it: it reports its place, asks for its attacks while blocked, and says when the chase ends.
        world.Link!.Clear();
        world.PlacePlayer(0f, 5f);
        controller.OnMobChase(["q1", MUDPlayerStats.character_name]);
        var wolf = controller.getMob("q1")!.GetComponent<MobMover>()!;
        // Refusing each step keeps the wolf at the origin, so its distance to the player stays 5
        // until the player is moved.
        wolf.canMoveOverride = (_, _) => false;
        world.Frames(5);
        // Being hit is what makes a blocked wolf ask for attacks, so this has to come before the
        // three seconds of waiting.
        controller.OnMobGotHit(["q1", MUDPlayerStats.character_name]);
        world.Frames(60 * 3);
        Assert.NotEmpty(Sent("mps:q1|"));
        Assert.NotEmpty(Sent("mobattack:q1"));
        world.PlacePlayer(0f, 40f);
        world.Frames(5);
        Assert.Contains("mcc:q1", world.Link!.Received);

        manager.LoadMap("elsewhere");
        Assert.Null(controller.getMob("q1"));
    }

    /// <summary>
    /// A facing of 90 leads along +X. The walk lasts 2 seconds and the test runs 2.5 in all, so the
    /// wolf must have stopped by itself and sent its one report of place and facing, with at most
    /// two decimals.
    /// </summary>
    [Fact]
    public void A_walk_turns_to_its_facing_moves_at_its_speed_and_ends_with_a_report()
    {
        world.Link!.Clear();
        controller.request_movement("w1", 90f, 2f);
        world.Frames(60);
        var p = Wolf.Transform.Position;
        Assert.InRange(p.X, 1.8f, 2.6f); // a second at 2.5 a second, the first part of it still turning
        world.Frames(90);
        Assert.Equal(MobMover.Idle, Wolf.action_state);
        var report = Assert.Single(Sent("mps:w1|"));
        Assert.Matches(@"^mps:w1\|-?\d+(\.\d{1,2})?\|-?\d+(\.\d{1,2})?\|\d+(\.\d{1,2})?$", report);
    }

    /// <summary>
    /// The wolf starts at the origin facing three distances: at 2.5 it stands, at 1 it backs away
    /// along -Z, and at 30 it gives up, sends mcc and goes idle. It is never hit here, so it asks
    /// for no attacks.
    /// </summary>
    [Fact]
    public void Chasing_the_local_player_stands_in_reach_backs_off_when_too_near_and_ends_beyond_the_chase_range()
    {
        var player = world.Player;
        world.PlacePlayer(0f, 2.5f);
        controller.mobStartChase("w1", MUDPlayerStats.character_name);
        world.Frames(30);
        Assert.Equal(MobMover.Chasing, Wolf.action_state);
        Assert.True(Vector3.Distance(Wolf.Transform.Position, Vector3.Zero) < 0.01f, "in reach, the wolf stands");
        Assert.NotEmpty(Sent("mps:w1|"));
        Assert.Empty(Sent("mobattack:"));

        world.PlacePlayer(0f, 1f);
        world.Frames(10);
        Assert.True(Wolf.Transform.Position.Z < -0.05f, "too near, the wolf backs away");

        world.PlacePlayer(0f, 30f);
        world.Frames(5);
        Assert.Contains("mcc:w1", world.Link!.Received);
        Assert.Equal(MobMover.Idle, Wolf.action_state);
        _ = player;
    }

    /// <summary>
    /// At one request each two seconds, five seconds hold two or three, depending on when the first
    /// goes out. After the player steps 3 units aside, the three seconds of silence are longer than
    /// one interval, so a request still running would show.
    /// </summary>
    [Fact]
    public void A_blocked_mob_that_was_hit_asks_for_attacks_every_two_seconds_until_the_player_moves_off()
    {
        world.PlacePlayer(0f, 5f);
        controller.mobStartChase("w1", MUDPlayerStats.character_name);
        Wolf.canMoveOverride = (_, _) => false;
        world.Frames(5);
        controller.mobReceiveAttack("w1", MUDPlayerStats.character_name);
        world.Frames(60 * 5);
        Assert.InRange(Sent("mobattack:w1").Count, 2, 3);

        world.Link!.Clear();
        world.PlacePlayer(3f, 5f);
        world.Frames(60 * 3);
        Assert.Empty(Sent("mobattack:"));
    }

    [Fact]
    public void With_four_frames_one_in_four_is_skipped_and_the_others_step_four_thirds_as_far()
    {
        var wolf = Wolf;
        var frame = 0;
        // The mover reads the loop's own variable, so the test decides which frame number it sees.
        wolf.FrameCount = () => frame;
        var skipped = 0;
        for (frame = 0; frame < 8; frame++)
        {
            // Sets the timer and the value to compare with in one step. A skipped frame leaves the
            // timer untouched, so exact equality is a sound test for it.
            var before = wolf.timeoutWalk = 100f;
            wolf.action_state = MobMover.Walking;
            world.Frames(1);
            if (wolf.timeoutWalk == before)
            {
                skipped++;
            }
            else
            {
                // Three steps of 4/3 make up four frames of time, so skipping one does not slow
                // the mob down.
                Assert.Equal(1f / 60f * 4f / 3f, before - wolf.timeoutWalk, 4);
            }
        }

        Assert.Equal(2, skipped);
    }

    [Fact]
    public void A_death_moves_the_mob_to_the_void_after_its_despawn_time_and_a_placing_stands_it_again()
    {
        controller.show_death("w1");
        Assert.True(Wolf.isDead());
        world.Frames(60 * 3);
        // The dead mob is parked and not destroyed, which is why the same wolf can be placed again
        // below under its id.
        Assert.Equal(MUDConstants.voidPosition, Wolf.Transform.Position);
        world.Link!.Clear();
        controller.mob_force_position("w1", 5f, 5f, 45f);
        Assert.Equal(MobMover.Idle, Wolf.action_state);
        Assert.True(Vector3.Distance(Wolf.Transform.Position, new Vector3(5f, 0f, 5f)) < 0.01f);
        Assert.Single(Sent("mps:w1|5|5|45"));
    }
}
