/*
 * Pins down the timing of what the player shows: attack swings, emotes, the walking blend, the
 * level-up effect and experience orbs. Each test builds its own PlayerWorld, triggers a behaviour
 * through an action, an input key or a direct call, then steps the headless host in sixtieths of a
 * second. Results are read from the animator's parameters, the player's state object and, where a
 * link was asked for, the commands the server end recorded. Expected frame numbers are therefore
 * durations times 60, and changing the step in PlayerWorld.Frames would shift them.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.Presentation;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Population;
using Quelvarin.Game.Puppets;
namespace Quelvarin.Game.Tests.Player;

public sealed class PlayerAnimationTests
{
    /// <summary>
    /// The rows fit duration = cooldown * multiplier - 0.2, with a floor of 0.01, and speed = 1 /
    /// duration but at least 1. Row three: 1.2 * 0.75 = 0.9, so the swing lasts 0.7 and plays at 1
    /// / 0.7 = 1.4286. Row five lasts 2.8, yet its speed stays 1 instead of dropping to 0.357. The
    /// impact falls at 0.5, 0.25 or 0.4 of the duration for animation 0, 1 or 2.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1f, 1, 2, 1.0f, 1f, 0.4f)]
    [InlineData(0.7f, 1f, 1, 2, 0.5f, 2f, 0.2f)]
    [InlineData(1.2f, 0.75f, 1, 2, 0.7f, 1.4286f, 0.28f)]
    [InlineData(0.2f, 1f, 0, 0, 0.01f, 100f, 0.005f)]
    [InlineData(3f, 1f, 2, 1, 2.8f, 1f, 0.7f)]
    [InlineData(1f, 1f, 7, 0, 0.8f, 1.25f, 0.4f)]
    public void Swings_fit_the_attack_cooldown_sped_up_never_slowed(float cooldown, float multiplier, int combo, int animation, float duration, float speed, float impact)
    {
        using var world = PlayerWorld.Create();
        var anim = world.Player.Animator()!;
        anim.SetAttackInfo(cooldown, combo, "default");
        anim.AttackAnimationNumber = animation;
        anim.SetAttackCooldownMultiplier(multiplier);
        Assert.Equal(duration, anim.GetAttackAnimationDuration(), 4);
        Assert.Equal(impact, anim.CurrentAttackAnimationImpactDelay(), 4);
        // Duration and impact are read before this call because playing a swing moves
        // AttackAnimationNumber on to the next of three animations, and the impact share depends
        // on that number.
        anim.PlayAttackAnimation();
        Assert.Equal(speed, anim.animator!.GetFloat(PuppetAnimatorGraph.AttackAnimationSpeedMultiplier), 3);
        Assert.Equal((animation + 1) % 3, anim.AttackAnimationNumber);
        Assert.Equal(3f, anim.animator.GetFloat(PuppetAnimatorGraph.BattleIdle));
    }

    [Fact]
    public void Until_the_server_says_otherwise_a_swing_lasts_a_second_and_a_held_attack_key_chains_swings()
    {
        using var world = PlayerWorld.Create(link: true);
        Assert.Equal(1f, world.Player.Animator()!.GetAttackCooldown());
        Assert.Equal(1f, world.Player.attackCooldown);

        world.Player.Animator()!.SetAttackInfo(0.8f, 0, "default");
        world.Host.Input.SetKey(KeyCode.C, true);
        var swings = new List<int>();
        for (var frame = 1; frame <= 120; frame++)
        {
            // Reading Received drains the tap into the list, so the count taken before the frame
            // makes any growth after it belong to that one frame.
            var before = world.Link!.Received.Count;
            world.Frames(1);
            if (world.Link.Received.Count > before)
            {
                swings.Add(frame);
            }
        }

        // A 0.8 s cooldown gives a 0.6 s swing whose impact comes halfway, at 0.3 s or 18 frames,
        // and swings repeat every 48 frames. With a little start-up delay the hits land near
        // frames 20, 68 and 116; a fourth would fall beyond frame 120.
        Assert.Equal(3, swings.Count);
        Assert.InRange(swings[0], 19, 22);
        Assert.InRange(swings[1] - swings[0], 47, 50);
        Assert.Equal("ply_attack:|0|1.5", world.Link!.Received[0]);
        Assert.True(world.Player.IsFighting());

        world.Host.Input.SetKey(KeyCode.C, false);
        // 80 frames are about 1.33 s, longer than a whole 0.8 s swing, so one already running when
        // the key is released can finish before the idle check.
        world.Frames(80);
        Assert.IsType<LocalPlayer_IdleState>(world.Player.state);
    }

    [Fact]
    public void An_attack_input_is_refused_in_the_first_half_of_a_swing_and_queued_in_the_second()
    {
        using var world = PlayerWorld.Create();
        world.Player.Animator()!.SetAttackInfo(0.8f, 0, "default");
        var swing = new LocalPlayer_AttackState(world.Player, null);
        // The state is installed and entered by hand, so the test can set currentStateTime
        // directly rather than run frames up to the moment it wants.
        world.Player.state = swing;
        swing.OnEntry();
        Assert.Equal(0.3f, swing.attackExecutionTime, 4);
        Assert.Equal(0.8f, swing.stateDuration, 4);
        // Half of the 0.8 s state is 0.4 s: an input at 0.35 is refused and one at 0.45 is
        // accepted.
        swing.currentStateTime = 0.35f;
        Assert.False(world.Player.ExecuteAction(new LocalPlayer_AttackAction()));
        swing.currentStateTime = 0.45f;
        Assert.True(world.Player.ExecuteAction(new LocalPlayer_AttackAction()));
    }

    [Fact]
    public void Emotes_play_by_name_a_new_one_breaks_the_running_one_and_hand_equipment_hides_meanwhile()
    {
        using var world = PlayerWorld.Create(link: true);
        var anim = world.Player.Animator()!;
        var body = anim.animator!;
        // An unknown emote name is ignored without an exception and leaves the animator's emote
        // flag unset.
        anim.PlayMiscAnimation("no_such_emote");
        Assert.False(body.GetBool(PuppetAnimatorGraph.MiscAnimation));

        world.Player.ExecuteAction(new LocalPlayer_MiscAnimationAction("sit2"));
        world.Frames(30);
        Assert.Equal(18f, body.GetFloat(PuppetAnimatorGraph.MiscAnimationNumber));
        Assert.Equal(PuppetAnimatorGraph.EmoteStateName(18), body.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(anim.IsPlayingMiscAnimation());
        Assert.True(anim.PEM!.force_hide_weapon_shield_requested);

        world.Player.ExecuteAction(new LocalPlayer_MiscAnimationAction("wave"));
        world.Frames(1);
        // The break flag may already have been consumed by the time the frame ends, in which case
        // the running transition is the evidence that the old emote was interrupted.
        Assert.True(body.GetBool(PuppetAnimatorGraph.MiscBreak) || body.IsInTransition(0));
        world.Frames(40);
        Assert.Equal(PuppetAnimatorGraph.EmoteStateName(10), body.GetCurrentAnimatorStateInfo(0).Name);
        // Replacing an emote sends the unset command before the new name, so the server sees sit2
        // end before wave begins.
        Assert.Equal(new[] { "misc_anim:sit2", "unset_misc_anim", "misc_anim:wave" }, world.Link!.Received);

        world.Frames(150);
        Assert.IsType<LocalPlayer_IdleState>(world.Player.state);
        Assert.False(anim.PEM.force_hide_weapon_shield_requested);
        Assert.Equal("unset_misc_anim", world.Link.Received[^1]);
    }

    [Fact]
    public void Walking_blends_in_within_a_tenth_of_a_second_and_out_within_a_seventh()
    {
        using var world = PlayerWorld.Create();
        var body = world.Player.Animator()!.animator!;
        Navmesh_PathCalculator.Instance.CalculateAndSetPathToDestination(world.Mover, new Vector3(0, 0, 15), false, false);
        // Blending in takes 0.1 s, or 6 frames: after five the value is 5/6 = 0.833, and the sixth
        // completes it. Blending out takes 1/7 s, about 8.6 frames, so the value is still positive
        // after eight and zero after nine.
        world.Frames(5);
        Assert.InRange(body.GetFloat(PuppetAnimatorGraph.WalkingBlend), 0.8f, 0.85f);
        world.Frames(1);
        Assert.Equal(1f, body.GetFloat(PuppetAnimatorGraph.WalkingBlend));
        world.Mover.EndPath();
        world.Frames(8);
        Assert.True(body.GetFloat(PuppetAnimatorGraph.WalkingBlend) > 0f);
        world.Frames(1);
        Assert.Equal(0f, body.GetFloat(PuppetAnimatorGraph.WalkingBlend));
    }

    [Fact]
    public void The_level_up_effect_shows_upright_for_five_seconds_and_then_ends()
    {
        using var world = PlayerWorld.Create();
        var effect = world.Player.GetComponentInChildren<LevelUpEffect>()!;
        Assert.False(effect.firuleteRotatorio!.ActiveSelf);
        // The player is turned so that the later check means something: the effect must keep an
        // identity world rotation instead of inheriting these 120 degrees.
        world.Player.Transform.Rotation = Rotations.Euler(0, 120, 0);
        effect.StartAnimation();
        world.Frames(60);
        Assert.True(effect.firuleteRotatorio.ActiveSelf);
        Assert.All(effect.particleSystems, p => Assert.True(p.isPlaying));
        Assert.Equal(0f, Rotations.Angle(effect.Transform.Rotation, Quaternion.Identity), 2);

        // With the 60 frames before, this makes 310 frames or about 5.2 s, just past the
        // five-second life.
        world.Frames(250);
        Assert.False(effect.firuleteRotatorio.ActiveSelf);
        Assert.All(effect.particleSystems, p => Assert.False(p.isPlaying));

        // Setting enableTest starts the effect on the next frame and the component clears the flag
        // itself, so one setting gives one run.
        effect.enableTest = true;
        world.Frames(1);
        Assert.False(effect.enableTest);
        Assert.True(effect.firuleteRotatorio.ActiveSelf);
    }

    [Fact]
    public void A_dead_mob_drops_three_to_six_orbs_in_the_stated_odds_and_they_fly_to_the_player()
    {
        using var world = PlayerWorld.Create();
        // Indexes 0 to 6 are the possible orb counts; a drop of more than six would fail with an
        // index exception.
        var counts = new int[7];
        var made = 0;
        var dropper = new GameObject("Dead mob").AddComponent<Mob_ExperienceDropper>();
        dropper.experienceDropPrefab = () =>
        {
            made++;
            return new GameObject("orb");
        };
        for (var i = 0; i < 2000; i++)
        {
            made = 0;
            dropper.DropExperience();
            counts[made]++;
        }

        // The bands allow for sampling noise: at 2000 drops a share near 0.25 has a standard
        // deviation of about 0.01, so a band of 0.03 either way is roughly three deviations.
        Assert.Equal(0, counts[0] + counts[1] + counts[2]);
        Assert.InRange(counts[3] / 2000.0, 0.22, 0.28);
        Assert.InRange(counts[4] / 2000.0, 0.34, 0.41);
        Assert.InRange(counts[5] / 2000.0, 0.25, 0.32);
        Assert.InRange(counts[6] / 2000.0, 0.07, 0.12);

        // This dropper keeps its default prefab, so its orbs carry the Mob_ExperienceDrop
        // component that is counted here, and all of them must be gone three seconds later.
        var real = new GameObject("Another mob").AddComponent<Mob_ExperienceDropper>();
        real.Transform.Position = new Vector3(6, 0, 6);
        real.DropExperience();
        Assert.InRange(EngineObject.FindObjectsOfType<Mob_ExperienceDrop>().Count, 3, 6);
        world.Frames(180);
        Assert.Empty(EngineObject.FindObjectsOfType<Mob_ExperienceDrop>());
    }
}
