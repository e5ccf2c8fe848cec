/*
 * Runs the player's combat states frame by frame and checks them against exact times, hit points,
 * messages to the server and sounds. Fight builds the world, CombatFixture adds mobs and
 * recorders, and an attack or cast then starts through an action, a held key or the Swing helper.
 * Nothing shows until the host runs frames, so each test steps the clock and then reads the
 * current state object, the link's recorded messages or the recorders. The world comes first,
 * because the fixture works on the current host, and mobs go in before the swing, because placing
 * one runs a frame of its own. Player numbers live in the static MUDPlayerStats, which tests set
 * directly or through server commands.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.Skills;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.Player;

/// <summary>
/// The fight through the player's state machine on a headless host with a manual clock: swings and
/// their timing, the regular attack's hit volume, casts one after another, hits taken, death and the
/// server bringing the player back.
/// </summary>
public sealed class CombatStateTests
{
    /// <summary>A frame of 1/64 s: the swing moments fall between frames exactly.</summary>
    private const double Dt = 1.0 / 64.0;

    /// <summary>
    /// Sent as the first argument of the attack-info and position commands; Fight makes it the
    /// character's name, so those commands concern this player.
    /// </summary>
    private const string Name = "aldric";

    /// <summary>
    /// Follows one 0.8 s swing by frame count. The frame that enters the state leaves its time at
    /// 0, so n further frames give n/64 s.
    /// </summary>
    [Fact]
    public void A_swing_lands_on_the_first_frame_after_its_impact_takes_a_second_attack_only_in_its_second_half_and_chains()
    {
        using var world = Fight();
        world.Link!.Connector.PlayerAttackInfoCommand([Name, "0.8", "0", "default"]);
        Assert.Equal(0.8f, world.Player.attackCooldown);
        world.Player.ExecuteAttackAction(new LocalPlayer_AttackAction());
        world.Host.RunFrames(1, Dt);
        var swing = Assert.IsType<LocalPlayer_AttackState>(world.Player.state);
        Assert.True(world.Player.IsFighting());
        // The cooldown less 0.2 s is 0.6 s, and this animation lands halfway through that, at 0.3
        // s; the state itself lasts the full cooldown.
        Assert.Equal((0.3f, 0.8f), (swing.attackExecutionTime, swing.stateDuration));

        // 19 frames make 0.296875 s, just short of 0.3; the next one makes 0.3125 s and sends the
        // report.
        world.Host.RunFrames(19, Dt);
        Assert.Empty(world.Link.Starting("ply_attack:"));
        world.Host.RunFrames(1, Dt);
        Assert.Equal("ply_attack:|0|1.5", Assert.Single(world.Link.Starting("ply_attack:")));

        // At 22/64 = 0.34375 s the swing has landed but is not yet half over (0.4 s), so another
        // attack is refused. Seven frames later, at 0.453125 s, it is accepted and queued.
        world.Host.RunFrames(2, Dt);
        Assert.Equal(0.34375f, swing.currentStateTime);
        Assert.False(world.Player.ExecuteAttackAction(new LocalPlayer_AttackAction()));
        world.Host.RunFrames(7, Dt);
        Assert.True(world.Player.ExecuteAttackAction(new LocalPlayer_AttackAction()));
        // The queued attack waits for the swing to run out: 51/64 = 0.796875 s is still the same
        // state object, 52/64 = 0.8125 s is a new one.
        world.Host.RunFrames(22, Dt);
        Assert.Same(swing, world.Player.state);
        world.Host.RunFrames(1, Dt);
        var next = Assert.IsType<LocalPlayer_AttackState>(world.Player.state);
        Assert.NotSame(swing, next);
        Assert.Equal(1, next.swing!.AnimationNumber);
        // The second swing has only begun, so the one report is still the first swing's.
        Assert.Single(world.Link.Starting("ply_attack:"));

        // Nothing queued: the swing ends in the pad-walk state, which idles once the pad is still.
        world.Host.RunFrames(60, Dt);
        Assert.IsType<LocalPlayer_IdleState>(world.Player.state);
        Assert.Equal(2, world.Link.Starting("ply_attack:").Count());
    }

    /// <summary>
    /// Holding the attack key chains three swings, and the state's own time is noted in each frame
    /// that brings a new report.
    /// </summary>
    [Fact]
    public void Each_swing_lands_at_its_own_animation_s_moment_and_plays_its_own_hit_sound()
    {
        using var world = Fight();
        var sounds = CombatFixture.Sounds();
        // The hit points are far above what three hits of about 10 can take, so the same mob is
        // there for every swing.
        var mob = CombatFixture.Mob(new Vector3(0f, 0f, 1.6f), hp: 100000);
        MUDPlayerStats.damage = 10;
        world.Link!.Connector.PlayerAttackInfoCommand([Name, "1.2", "1", "default"]);
        world.Host.Input.SetKey(MUDConstants.ATTACK_BUTTON, true);
        var impacts = new List<float>();
        var played = new List<string>();
        var reports = 0;
        // The third impact is due after two swings of 1.2 s and 0.4 s of the next, about 2.8 s or
        // 180 frames; the limit of 200 stops the loop if an impact never comes.
        for (var frame = 0; frame < 200 && impacts.Count < 3; frame++)
        {
            world.Host.RunFrames(1, Dt);
            // The report with an empty target is sent once per landing, while a mob that is hit
            // adds a report of its own, so counting this form counts impacts.
            var count = world.Link.Starting("ply_attack:|").Count();
            if (count > reports)
            {
                reports = count;
                impacts.Add(((LocalPlayer_AttackState)world.Player.state).currentStateTime);
                // Each call to sounds() returns only what started since the last one, so an extra
                // clip between two impacts would show up in the joined text.
                played.Add(string.Join(" ", sounds()));
            }
        }

        // Combo 1 lands at 0.2, 0.25 and 0.4 of the swing (the cooldown less 0.2 s is 1 s).
        Assert.Equal(new[] { 0.203125f, 0.265625f, 0.40625f }, impacts);
        // The middle impact is due at 0.25 s, which is frame 16 exactly, yet is expected at 17/64
        // = 0.265625: a moment has to be passed, not just reached.
        Assert.Equal(new[] { "SFX/Attacks/stab_1", "SFX/Attacks/stab_2", "SFX/Attacks/stab_3" }, played);
        Assert.Equal(3, world.Link.Starting("ply_attack:mob|False|slime|").Count());
    }

    /// <summary>
    /// Three swings in one world, each changing which mob is nearest and which ones the hit volume
    /// touches. The sound recorder empties itself on each call, but the list of numbers has to be
    /// cleared by hand.
    /// </summary>
    [Fact]
    public void A_swing_damages_only_the_nearest_mob_it_touches_once_however_many_colliders_it_has()
    {
        using var world = Fight();
        var seen = CombatFixture.Numbers();
        var sounds = CombatFixture.Sounds();
        MUDPlayerStats.damage = 10;
        world.Host.Random = new XorShiftRandom(3);
        var near = CombatFixture.Mob(new Vector3(0.3f, 0f, 1.4f), hp: 1000, twoColliders: true);
        var far = CombatFixture.Mob(new Vector3(-0.5f, 0f, 2.6f), hp: 1000);
        Swing(world);
        // One hit of 10 leaves about 990. If the second collider counted as a second hit, about
        // 980 would be left.
        Assert.InRange(near.CurrentHP, 989f, 991f);
        Assert.Equal(1000f, far.CurrentHP);
        Assert.Single(seen);
        Assert.Equal(["SFX/Attacks/punch"], sounds());
        Assert.Single(world.Link!.Starting("ply_attack:mob|"));

        // The nearest mob of the column lies below the volume (its body hangs 3.5 under its origin):
        // the volume touches only the farther one, which plays the hit sound and takes nothing.
        EngineObject.Destroy(near.GameObject);
        world.Host.RunFrames(1, Dt);
        // The capsule is 1.6 tall and centred at -3.5, so it spans -4.3 to -2.7. The mob still
        // counts as nearest by its origin, 1.5 ahead against roughly 2.65 for the other.
        var low = CombatFixture.Mob(new Vector3(0f, 0f, 1.5f), hp: 1000, colliderHeight: -3.5f);
        var edge = far;
        world.Host.RunFrames(1, Dt);
        seen.Clear();
        Swing(world);
        Assert.Equal((1000f, 1000f), (low.CurrentHP, edge.CurrentHP));
        Assert.Empty(seen);
        Assert.Equal(["SFX/Attacks/punch"], sounds());
        // Still the single mob report from the first swing: touching only the farther mob adds
        // none.
        Assert.Single(world.Link.Starting("ply_attack:mob|"));

        // Only the mob below the volume: a miss at the end of the next frame.
        EngineObject.Destroy(edge.GameObject);
        world.Host.RunFrames(1, Dt);
        Swing(world);
        Assert.Equal(["SFX/player_miss"], sounds());
        Assert.Equal(1000f, low.CurrentHP);
    }

    /// <summary>
    /// Blindness takes away the damage but not the contact: the mob is still reported to the server
    /// and still turns on the player.
    /// </summary>
    [Fact]
    public void A_blind_swing_on_a_mob_plays_the_miss_deals_nothing_and_is_still_reported()
    {
        using var world = Fight();
        var seen = CombatFixture.Numbers();
        var sounds = CombatFixture.Sounds();
        MUDPlayerStats.damage = 50;
        var mob = CombatFixture.Mob(new Vector3(0f, 0f, 1.5f), hp: 1000);
        // Brings the player out of hiding from aggro, as the last assertion expects the mob to be
        // after it.
        world.Player.ToggleHiddenFromAggro(false);
        // 3 s of blindness outlasts the 1.25 s that Swing runs.
        world.Player.StatusEffects.AddStatusEffect("blind", 3f, null);
        Swing(world);
        Assert.Equal(1000f, mob.CurrentHP);
        Assert.Equal(["evasion Miss"], seen.Texts());
        Assert.Equal(["SFX/player_miss"], sounds());
        Assert.Equal("ply_attack:mob|False|slime|0|1.5|" + mob.GetUniqueID(), Assert.Single(world.Link!.Starting("ply_attack:mob|")));
        Assert.Same(world.Player, mob.PlayerImAggroing);
    }

    /// <summary>
    /// Presses the second skill during the first cast, so it waits in nextSkill and starts when
    /// that cast ends, with its own animation speed and cooldown.
    /// </summary>
    [Fact]
    public void A_cast_after_a_cast_plays_at_its_own_speed_and_both_slots_cool_down()
    {
        using var world = Fight();
        var loadout = world.Player.SkillsLoadout;
        loadout.skill1 = Skills_AllSkills.GetActiveSkill("spin2");
        loadout.skill2 = Skills_AllSkills.GetActiveSkill("stab");
        var body = world.Player.Animator()!.animator!;
        world.Host.Input.SetKey(MUDConstants.SKILL_1_BUTTON, true);
        world.Host.RunFrames(2, Dt);
        world.Host.Input.SetKey(MUDConstants.SKILL_1_BUTTON, false);
        var first = Assert.IsType<LocalPlayer_CastSkillState>(world.Player.state);
        Assert.Equal(3f, body.Speed);
        Assert.Equal(4f, loadout.GetSkill1Cooldown(), 1);
        // A regular attack is refused during a cast, whereas another skill can be queued.
        Assert.False(world.Player.ExecuteAttackAction(new LocalPlayer_AttackAction()));

        world.Host.Input.SetKey(MUDConstants.SKILL_2_BUTTON, true);
        world.Host.RunFrames(1, Dt);
        world.Host.Input.SetKey(MUDConstants.SKILL_2_BUTTON, false);
        Assert.Same(loadout.skill2, first.nextSkill);
        world.Host.RunFrames(32, Dt);
        var second = Assert.IsType<LocalPlayer_CastSkillState>(world.Player.state);
        Assert.Same(loadout.skill2, second.skill);
        Assert.Equal(2f, body.Speed);
        Assert.False(loadout.Skill1IsReady());
        // Compared to one decimal. Had the cooldown started at the key press, about half a second
        // earlier, some 7.5 s would be left; 8.0 shows that it starts with the cast itself.
        Assert.Equal(8f, loadout.GetSkill2Cooldown(), 1);
        Assert.Equal(["skill:spin2", "skill:stab"], world.Link!.Starting("skill:"));

        world.Host.RunFrames(40, Dt);
        Assert.IsNotType<LocalPlayer_CastSkillState>(world.Player.state);
        // The animator is shared by all states, so a cast has to put its speed back to 1 when it
        // ends.
        Assert.Equal(1f, body.Speed);
    }

    /// <summary>
    /// The stun replaces the cast state and resets the animation speed, but the spawner runs on its
    /// own: its spawn is there 40 frames later, while the 2.5 s stun still has time to run.
    /// </summary>
    [Fact]
    public void A_stun_ends_a_cast_at_its_next_update_and_the_skill_s_spawner_stays()
    {
        using var world = Fight();
        world.Player.SkillsLoadout.skill1 = Skills_AllSkills.GetActiveSkill("slam");
        world.Player.ExecuteActiveSkillAction(new LocalPlayer_ActiveSkillAction(world.Player.SkillsLoadout.skill1));
        world.Host.RunFrames(2, Dt);
        Assert.IsType<LocalPlayer_CastSkillState>(world.Player.state);
        world.Player.StatusEffects.AddStatusEffect("stun", 2.5f, null);
        world.Host.RunFrames(1, Dt);
        Assert.IsType<LocalPlayer_StunState>(world.Player.state);
        Assert.Equal(1f, world.Player.Animator()!.animator!.Speed);
        Assert.NotNull(GameObject.Find("Spawner slam_spawner"));
        world.Host.RunFrames(40, Dt);
        Assert.NotNull(GameObject.Find("Spawn slam"));
    }

    /// <summary>
    /// Takes 120 hit points down in two hits of 70, hits the dead player once more, then lets the
    /// server's position and health commands revive it.
    /// </summary>
    [Fact]
    public void Hits_from_a_mob_take_the_player_to_death_which_reports_once_and_the_server_s_health_brings_it_back()
    {
        using var world = Fight(controllers: true);
        var connector = world.Link!.Connector;
        connector.MaxHPCommand(["120"]);
        connector.HPCommand(["120"]);
        var mob = CombatFixture.Mob(new Vector3(0f, 0f, 1.5f), hp: 1000);
        world.Player.ExecuteAttackAction(new LocalPlayer_AttackAction());
        world.Host.RunFrames(2, Dt);
        Assert.IsType<LocalPlayer_AttackState>(world.Player.state);

        world.Player.GotHit(mob, 70, "attack");
        world.Host.RunFrames(1, Dt);
        Assert.Equal(50, MUDPlayerStats.hp);
        // 120 less 70 leaves 50, and a hit that does not kill leaves the swing running.
        Assert.IsType<LocalPlayer_AttackState>(world.Player.state);
        // Added just before the fatal hit so that the checks after death can show the effect
        // removed and the walking speed restored.
        world.Player.StatusEffects.AddStatusEffect("slow", 10f, mob);
        world.Player.GotHit(mob, 70, "attack");
        // 50 less 70 stops at 0 instead of going to -20. The state itself changes only in the next
        // frame.
        Assert.Equal(0, MUDPlayerStats.hp);
        world.Host.RunFrames(1, Dt);
        Assert.IsType<LocalPlayer_DeathState>(world.Player.state);
        Assert.Empty(world.Player.StatusEffects.statusEffects);
        Assert.Equal(MUDConstants.player_walk_speed, world.Mover.agentSpeed);
        // A hit on a dead player must not bring a second death report, nor may the 60 frames spent
        // in the death state.
        world.Player.GotHit(mob, 70, "attack");
        world.Host.RunFrames(60, Dt);
        Assert.IsType<LocalPlayer_DeathState>(world.Player.state);
        Assert.Single(world.Link.Starting("died"));

        connector.PositionCommand([Name, "5", "5", "90"]);
        // Health above zero is what ends the death state: one frame of respawn, then idle, at the
        // position sent just before.
        connector.HPCommand(["120"]);
        world.Host.RunFrames(1, Dt);
        Assert.IsType<LocalPlayer_RespawnState>(world.Player.state);
        world.Host.RunFrames(1, Dt);
        Assert.IsType<LocalPlayer_IdleState>(world.Player.state);
        Assert.Equal(120, MUDPlayerStats.hp);
        Assert.Equal(5f, world.Position.X, 1);
    }

    /// <summary>The player's world with a recording link, the character's name, the floating numbers and (when asked) the game's controllers.</summary>
    private static PlayerWorld Fight(bool controllers = false) =>
        PlayerWorld.Create(link: true, before: () =>
        {
            MUDPlayerStats.character_name = Name;
            if (controllers)
            {
                GameControllers.Create();
            }
        });

    /// <summary>One swing from standing, run to its end.</summary>
    private static void Swing(PlayerWorld world)
    {
        // The 80 frames cover 1.25 s, enough for the impact and for the miss sound that follows it
        // a frame later, so callers can assert straight away.
        world.Player.ExecuteAttackAction(new LocalPlayer_AttackAction());
        world.Host.RunFrames(80, Dt);
    }
}
