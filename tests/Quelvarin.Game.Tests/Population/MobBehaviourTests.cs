/*
 * Steps mobs through their states (roam, chase, wait, attack, death, return to spawn) and checks
 * targeting, respawn, regeneration and roaming. Each test builds its own MobWorld, adds mobs, lets
 * the world begin and then provokes them by GotHit or by moving the player. Frames advances the
 * clock by a set number of frames, while Until steps until a condition holds or its limit is
 * reached. Where timing would blur the result, a test calls the respawner, the roam state or the
 * sight check directly. The player's hit points are read from the static MUDPlayerStats.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.World;

namespace Quelvarin.Game.Tests.Population;

/// <summary>The mobs' behaviour on a flat field, frame by frame on the manual clock.</summary>
public sealed class MobBehaviourTests
{
    [Fact]
    public void A_goblin_roams_chases_the_player_who_hit_it_attacks_and_gives_up_in_a_no_entry_zone()
    {
        using var world = new MobWorld(playerAt: new(0f, 0f, -12f));
        var goblin = world.Add("goblin", 0f, 0f);
        world.Start();
        Assert.IsType<MobAdvisor_MobRoamState>(goblin.state);
        // Level 4 against a level 10 player: it leaves the player alone though it stands in sight.
        world.Frames(120);
        Assert.Null(goblin.PlayerImAggroing);

        // One point of damage is enough to make the player a target, whatever the level rule says.
        goblin.GotHit(world.Player, 1);
        world.Frames(1);
        Assert.IsType<MobAdvisor_MobChaseState>(goblin.state);
        Assert.Same(goblin, world.Player.mobsAggroingMe[0]);

        // The chase ends in reach without flipping between chasing and waiting on the way.
        var kinds = new List<Type>();
        // NaN stands for no attack seen yet, so only the first attack state sets the time.
        var attackStarted = float.NaN;
        // The condition also records: each poll adds the current state type to kinds, which the
        // flip count below reads.
        var ok = world.Until(
            () =>
            {
                kinds.Add(goblin.state!.GetType());
                if (goblin.state is MobAdvisor_MobAttackState && float.IsNaN(attackStarted))
                {
                    attackStarted = Time.Elapsed;
                }

                return MUDPlayerStats.hp < 100;
            },
            15);
        Assert.True(ok, string.Join(",", kinds.Distinct().Select(k => k.Name)) + " at " + goblin.DistanceToPlayer(world.Player) + " " + goblin.Transform.Position + " player " + world.Player.Transform.Position);
        // Entering the attack state must not hurt the player at once; damage may come only after
        // the state's full duration.
        Assert.True(Time.Elapsed - attackStarted >= MobAdvisor_MobAttackState.maxStateDuration, "the blow lands after the wind-up");
        var flips = 0;
        // Starts at 2 because each step looks two samples back. Chase, wait, chase counts as one
        // flip; chase, wait, attack counts as none.
        for (var i = 2; i < kinds.Count; i++)
        {
            if (kinds[i] == typeof(MobAdvisor_MobChaseState) && kinds[i - 1] == typeof(MobAdvisor_MobWaitingForAttackState) && kinds[i - 2] == typeof(MobAdvisor_MobChaseState))
            {
                flips++;
            }
        }

        Assert.Equal(0, flips);
        Assert.InRange(100 - MUDPlayerStats.hp, 1, 25);

        // The next blow waits for the 2 s cooldown.
        var afterFirst = MUDPlayerStats.hp;
        // One second, well inside the cooldown, so the hit points must not have moved.
        world.Frames(60);
        Assert.Equal(afterFirst, MUDPlayerStats.hp);

        // Out of reach and into a no-entry zone: the chase that follows gives up at once.
        MobWorld.NoEntryZone(world.Player.Transform.Position.X, world.Player.Transform.Position.Z, 8f);
        // The zone was laid around the player's old place, so this 5 m step breaks contact while
        // the player stays inside it.
        world.PlacePlayer(world.Player.Transform.Position.X, world.Player.Transform.Position.Z + 5f);
        Assert.True(world.Until(() => goblin.state is MobAdvisor_MobRoamState, 5));
        Assert.Null(goblin.PlayerImAggroing);
        // A slot counts as free when it is null or holds a destroyed mob, so both are accepted.
        Assert.All(world.Player.mobsAggroingMe, slot => Assert.True(slot == null || slot.IsDestroyed));
    }

    [Fact]
    public void The_goblin_king_stands_at_home_pounces_in_sight_and_walks_back_home_when_the_player_runs()
    {
        using var world = new MobWorld(playerAt: new(0f, 0f, -40f));
        var king = world.Add("goblin_king", 20f, 20f);
        world.Start();
        // Five seconds with the player over 60 m away, time enough for a roaming mob to have left
        // its place.
        world.Frames(300);
        var home = king.SpawnPosition;
        Assert.IsType<MobAdvisor_MobRoamState>(king.state);
        Assert.True(Vector3.Distance(home, king.Transform.Position) < 0.01f, "a boss without a target stands at its spawn point");

        // Puts the player 8 m from the king's spawn point, near enough to be taken on sight in the
        // next frame.
        world.PlacePlayer(20f, 12f);
        world.Frames(1);
        Assert.IsType<MobAdvisor_MobChaseState>(king.state);
        Assert.True(world.Until(() => king.state is MobAdvisor_MobAttackState, 10));

        // More than 30 m away (and from its home): it gives up and, being a boss, walks all the way home.
        world.PlacePlayer(-30f, -40f);
        // The player is now about 78 m from the king's home (50 m in x, 60 m in z), so the target
        // is dropped.
        Assert.True(world.Until(() => king.state is MobAdvisor_MobReturnToSpawnState, 5));
        Assert.Null(king.PlayerImAggroing);
        Assert.True(world.Until(() => king.state is MobAdvisor_MobRoamState, 10));
        // Heights are left out, and half a metre is allowed for where the walk ends.
        Assert.True(Vector3.Distance(Vectors.Flat(home), Vectors.Flat(king.Transform.Position)) < 0.5f);
    }

    [Fact]
    public void A_dead_mob_reports_its_kill_once_lies_for_its_death_time_and_comes_back_new_at_its_spawn_point()
    {
        using var world = new MobWorld(link: true);
        var slime = world.Add("slime", 10f, 10f, respawnSeconds: 5);
        world.Start();
        var spawn = slime.SpawnPosition;
        var id = slime.GetUniqueID();
        world.Frames(120);

        slime.GotHit(world.Player, slime.MaxHP);
        // Hits a mob that is already dead, in the same frame. The single k_mob message below shows
        // that this doesn't report a second kill.
        slime.GotHit(world.Player, 5);
        var died = Time.UnscaledElapsed;
        world.Frames(1);
        Assert.IsType<MobAdvisor_MobDeathState>(slime.state);
        Assert.False(slime.mobCollider!.Enabled);
        Assert.Single(world.Link!.Starting("k_mob:"));
        Assert.Equal("k_mob:slime|2|0", world.Link.Starting("k_mob:").Single());

        Assert.True(world.Until(() => slime.IsDestroyed, 4));
        Assert.InRange(Time.UnscaledElapsed - died, slime.mobDeathTime, slime.mobDeathTime + 0.1f);
        // The queue is keyed by the mob's id and keeps the entry after the object itself is gone.
        Assert.True(world.Controller.MobRespawner!.mobRespawnQueue.ContainsKey(id));

        Assert.True(world.Until(() => world.LiveMobs().Count == 1, 6));
        var back = Time.UnscaledElapsed - died;
        // A count of 5 needs five ticks. The first may come at any point within its second, so the
        // return falls 4 to 5 s after the body goes, with 0.05 s of slack.
        Assert.InRange(back, slime.mobDeathTime + 4f - 0.05f, slime.mobDeathTime + 5f + 0.05f);
        var successor = world.LiveMobs().Single();
        // The successor is a new mob with an id of its own; the old id must no longer find
        // anything.
        Assert.NotEqual(id, successor.GetUniqueID());
        world.Frames(1);
        Assert.Equal(successor.MaxHP, successor.CurrentHP);
        Assert.True(Vector3.Distance(Vectors.Flat(spawn), Vectors.Flat(successor.SpawnPosition)) < 0.01f);
        Assert.Same(successor, world.Controller.GetMob(successor.GetUniqueID()));
        Assert.Null(world.Controller.GetMob(id));
    }

    [Fact]
    public void A_killed_boss_stays_away_for_its_countdown_and_then_comes_back()
    {
        using var world = new MobWorld();
        var king = world.Add("goblin_king", 20f, 20f);
        // Sets the death back so that 2.5 s of the countdown remain: with a respawn time of 60 s,
        // the kill would lie 57.5 s ago.
        var died = world.Now.AddSeconds(-(king.bossRespawnTime - 2.5));
        // Has to come before the first frames, since the king checks at start whether its time has
        // come.
        Map_MobManager.SetBossAsDead("goblin_king", died);
        world.Frames(30);
        Assert.True(king.IsDestroyed, "a boss whose time has not come is removed at start");
        var queued = Assert.Single(world.Controller.MobRespawner!.mobRespawnQueue);
        Assert.InRange(queued.Value, 2, 3); // 2.5 s left at the kill, a started second counting (and the first tick may have passed)
        Assert.Empty(world.LiveMobs());

        // Recreated when the countdown ends, and kept only once the respawn time has passed since the kill.
        Assert.True(world.Until(() => world.LiveMobs().Any(m => m.state != null), 5));
        // Coming off the queue is not enough: the king that stays must also have passed its
        // respawn time by the clock.
        Assert.True((world.Now - died).TotalSeconds > king.bossRespawnTime);
        var back = world.LiveMobs().Single();
        Assert.IsType<MobAdvisor_MobRoamState>(back.state);
        Assert.Empty(world.Controller.MobRespawner.mobRespawnQueue);

        // Killed again: the death time is recorded and the countdown is the full respawn time.
        world.Start();
        back.GotHit(world.Player, back.MaxHP);
        Assert.False(Map_MobManager.ShouldBossSpawn(back, world.Now));
        Assert.False(back.IsAlive);
        // No frame runs between the hit and this check, so not a second has been taken off the
        // full countdown.
        Assert.Equal(back.bossRespawnTime, Map_MobManager.BossRespawnTimeInSeconds(back, world.Now));
    }

    /// <summary>
    /// The rows give the rule: 0 and 1 both return on the first tick, and from there a count of n
    /// takes n ticks.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    public void A_queued_mob_comes_back_on_the_tick_its_count_reaches_one_or_less(int count, int ticks)
    {
        using var world = new MobWorld();
        var wolf = world.Add("wolf", 0f, 0f);
        world.Frames(30);
        var id = wolf.GetUniqueID();
        var respawner = world.Controller.MobRespawner!;
        // Stops the respawner ticking by itself, so the calls to Tick below are the only ones that
        // count.
        respawner.Enabled = false;
        EngineObject.Destroy(wolf.GameObject);
        // Lets the destroyed wolf leave the scene, or it would still be found among the live mobs.
        world.Frames(1);
        respawner.AddMobToRespawn(id, count);
        // The same id queued again must keep its first count; with 99 the mob would not return
        // within the expected ticks.
        respawner.AddMobToRespawn(id, 99);
        // Runs one time fewer than ticks, and not at all when ticks is 1, checking that the mob is
        // still away after each.
        for (var i = 1; i < ticks; i++)
        {
            respawner.Tick();
            Assert.Empty(world.LiveMobs());
        }

        respawner.Tick();
        Assert.Single(world.LiveMobs());
        Assert.Empty(respawner.mobRespawnQueue);
    }

    [Fact]
    public void Hitting_a_wolf_calls_its_pack_within_range_and_no_other_kind()
    {
        using var world = new MobWorld(playerAt: new(0f, 0f, -30f));
        var hit = world.Add("wolf", 0f, 0f);
        var near = world.Add("wolf", 5f, 0f);
        var far = world.Add("wolf", 20f, 0f);
        var slime = world.Add("slime", 0f, 4f);
        world.Start();
        // The mobs may have roamed while the world started. Ending their paths and putting them
        // back restores the distances of 5, 20 and 4 m that the checks rely on.
        foreach (var m in new[] { hit, near, far, slime })
        {
            m.mover!.EndPath();
            m.Transform.Position = m.SpawnPosition;
        }

        hit.GotHit(world.Player, 1);
        Assert.Same(world.Player, hit.PlayerImAggroing);
        // No frame has run since the hit, so the call to the pack goes out within GotHit itself.
        Assert.Same(world.Player, near.PlayerImAggroing);
        Assert.Null(far.PlayerImAggroing);
        // The slime stands closer than the wolf that answered, so its kind and not its distance
        // keeps it out.
        Assert.Null(slime.PlayerImAggroing);
        Assert.Equal(near.MaxHP, near.CurrentHP);
    }

    [Fact]
    public void A_wolf_pack_keeps_on_the_player_who_hit_it_after_one_of_it_dies()
    {
        using var world = new MobWorld(playerAt: new(0f, 0f, -3f), playerLevel: 3);
        // Enough hit points to outlast more than twenty seconds of bites; a dead player would end
        // the fight early.
        MUDPlayerStats.max_hp = 100000;
        MUDPlayerStats.hp = 100000;
        var hit = world.Add("wolf", 0f, 0f);
        var mates = new[] { world.Add("wolf", 4f, 0f), world.Add("wolf", -4f, 0f) };
        world.Start();
        foreach (var m in mates.Append(hit))
        {
            m.mover!.EndPath();
            m.Transform.Position = m.SpawnPosition;
        }

        // Hit once, the pack comes and stays on the player standing in its den for a while.
        hit.GotHit(world.Player, 1);
        world.Frames(5 * 60);
        Assert.All(mates, m => Assert.Same(world.Player, m.PlayerImAggroing));
        Assert.Contains(mates, m => m.state is MobAdvisor_MobWaitingForAttackState or MobAdvisor_MobAttackState);

        // One of it dies: the others keep on the player, fighting.
        hit.GotHit(world.Player, hit.MaxHP * 2);
        // Looks once a second rather than only at the end, so a wolf that lets go and later
        // returns can be noticed.
        for (var second = 0; second < 20; second++)
        {
            world.Frames(60);
            Assert.All(mates, m => Assert.Same(world.Player, m.PlayerImAggroing));
        }

        Assert.True(MUDPlayerStats.hp < MUDPlayerStats.max_hp, "the pack kept biting");
    }

    [Theory]
    [InlineData("goblin", 1, false)] // level 4: 3 levels above a level 1 player, not yet
    [InlineData("goblin", 0, true)] // 4 levels above
    [InlineData("spider", 20, true)] // aggressive: always
    [InlineData("slime", 1, false)] // passive: never
    [InlineData("wolf", 1, false)] // group: never on sight
    public void Mobs_take_the_player_on_sight_only_as_their_aggro_kind_allows(string type, int playerLevel, bool expected)
    {
        using var world = new MobWorld(playerAt: new(0f, 0f, -40f), playerLevel: playerLevel);
        var mob = world.Add(type, 0f, 0f);
        world.Start();
        // Read after the start because the mob may have roamed; the distances below are measured
        // from where it stands now.
        var at = mob.Transform.Position;
        // At 11 m nobody is taken, not even by the aggressive spider; at 9 m the aggro kind
        // decides. The sight range therefore lies between the two.
        world.PlacePlayer(at.X, at.Z - 11f);
        Assert.Null(mob.GetPlayerImAggroing());
        world.PlacePlayer(at.X, at.Z - 9f);
        Assert.Equal(expected, mob.GetPlayerImAggroing() != null);
    }

    [Fact]
    public void No_mob_takes_the_player_while_hidden_or_standing_in_a_no_entry_zone()
    {
        using var world = new MobWorld(playerAt: new(0f, 0f, -40f));
        var spider = world.Add("spider", 0f, 0f);
        // Only 20 frames and no Start, so the player is still within the hidden first second.
        world.Frames(20);
        var at = spider.Transform.Position;
        world.PlacePlayer(at.X, at.Z - 5f);
        Assert.Null(spider.GetPlayerImAggroing()); // the first second after the map appears
        // Takes the player out of sight first, so the spider can't pick a target while the world
        // starts.
        world.PlacePlayer(at.X, at.Z - 40f);
        world.Start();
        MobWorld.NoEntryZone(at.X, at.Z - 5f, 1.5f);
        world.PlacePlayer(at.X, at.Z - 5f);
        Assert.Null(spider.GetPlayerImAggroing());
        // Two metres from the zone's centre and outside it, yet farther from the spider than
        // before. Being taken here shows that the zone, not the distance, held the spider back.
        world.PlacePlayer(at.X, at.Z - 7f);
        Assert.NotNull(spider.GetPlayerImAggroing());
    }

    [Fact]
    public void A_mob_left_alone_regenerates_a_fifth_of_its_hit_points_a_second_after_five_seconds()
    {
        using var world = new MobWorld(playerAt: new(0f, 0f, -50f));
        var slime = world.Add("slime", 0f, 30f);
        world.Start();
        slime.CurrentHP = 1f;
        // The wound is set directly and not through GotHit, so the time of the last hit must be
        // set by hand.
        slime.timeSinceLastHitReceived = Time.Elapsed;
        world.Frames(4 * 60);
        Assert.Equal(1f, slime.CurrentHP);
        // Now 5.5 s after the wound. The gain must lie between 10 and 35 percent of the maximum,
        // which leaves room for one step of a fifth.
        world.Frames(60 + 30);
        Assert.InRange(slime.CurrentHP, 1f + (slime.MaxHP * 0.1f), 1f + (slime.MaxHP * 0.35f));
        // At a fifth a second a full refill takes 5 s, so 6 s is enough, and equality shows that
        // it stops at the maximum.
        world.Frames(6 * 60);
        Assert.Equal(slime.MaxHP, slime.CurrentHP);
    }

    [Fact]
    public void A_roaming_mob_never_picks_a_place_twenty_metres_from_home_or_in_a_no_entry_zone()
    {
        using var world = new MobWorld(playerAt: new(0f, 0f, -50f));
        var slime = world.Add("slime", 0f, 0f);
        MobWorld.NoEntryZone(10f, 0f, 6f);
        world.Start();
        // A roam state of the test's own, asked directly for places, so the mob needn't walk to
        // each one.
        var roam = new MobAdvisor_MobRoamState(slime).Init(false);
        for (var i = 0; i < 300; i++)
        {
            // Moves the mob around its home, x from -3 to 3 and z from -2 to 2; i = 9 gives x -1
            // and z 2. The limit is measured from the spawn point, so a mob standing off centre
            // must not roam farther out.
            slime.Transform.Position = slime.SpawnPosition + new Vector3((i % 7) - 3f, 0f, (i % 5) - 2f);
            var p = roam.FindValidPositionToRoamTo();
            Assert.True(Vector3.Distance(p, slime.SpawnPosition) < MobAdvisor_Mob.maxRoamDistance);
            Assert.False(slime.IsPositionInMobNoEntryZone(p), $"{p} lies in the zone");
        }
    }
}
