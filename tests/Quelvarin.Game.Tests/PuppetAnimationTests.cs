/*
 * Plays the player, mob and NPC animator graphs on a puppet and checks which state each parameter
 * leads to. Tests set numbers and triggers on the animator, run the host for a stretch of time and
 * read the state by name or tag. Time matters throughout: right after a trigger the target is only
 * the next state, and it becomes the current one when the blend is over. Layer 0 carries the
 * body's states, and layer 1 carries reactions played over them. The last test skips the animator
 * and evaluates the motions directly.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using G = Quelvarin.Game.Puppets.PuppetAnimatorGraph;

using Quelvarin.Game.Boot;
using Quelvarin.Game.Puppets;
namespace Quelvarin.Game.Tests;

/// <summary>
/// xUnit makes a new instance for each test, so a trigger or number left on one animator cannot
/// reach another test.
/// </summary>
public sealed class PuppetAnimationTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());
    private readonly PuppetEquipmentManager puppet;
    private readonly Animator animator;

    public PuppetAnimationTests()
    {
        puppet = PuppetFactory.Create();
        animator = puppet.GetComponent<Animator>()!;
        // These frames let the graph settle in locomotion, the state from which the tests start.
        host.RunFrames(2);
    }

    public void Dispose() => host.Dispose();

    private AnimatorStateInfo Current => animator.GetCurrentAnimatorStateInfo(0);

    /// <summary>
    /// During a blend the old state is still current and the new one is next, so both are asked;
    /// otherwise a check soon after a trigger would miss the new state.
    /// </summary>
    private bool CurrentOrNextTagged(string tag) => Current.IsTag(tag) || animator.GetNextAnimatorStateInfo(0).IsTag(tag);

    /// <summary>
    /// The number goes in before the trigger, as the trigger starts the transition and the number
    /// picks which emote it leads to.
    /// </summary>
    private void Emote(int number)
    {
        animator.SetFloat(G.MiscAnimationNumber, number);
        animator.SetTrigger(G.MiscAnimation);
    }

    [Fact]
    public void The_player_graph_has_the_parameters_the_animation_driver_sets()
    {
        var c = G.Player;
        // The names are spelled out here instead of taken from the graph's constants, so a changed
        // parameter name fails this test.
        string[] floats = { "WalkingBlend", "BattleIdle", "Holding Weapon", "AttackAnimationNumber", "AttackComboNumber", "AttackAnimationSpeedMultiplier", "ActiveSkillNumber", "MiscAnimationNumber", "InteractionAnimationNumber" };
        string[] triggers = { "Attack", "ActiveSkill", "Death", "Respawn", "PickingUp", "MiscAnimation", "MiscBreak", "InteractionAnimation", "InteractionAnimationBreak" };
        Assert.All(floats, f => Assert.Equal(AnimatorParameterType.Float, c.Parameters[c.ParameterIndex(f)].Type));
        Assert.All(triggers, t => Assert.Equal(AnimatorParameterType.Trigger, c.Parameters[c.ParameterIndex(t)].Type));
        // With a default of 1, swings run at normal speed until a multiplier is set.
        Assert.Equal(1f, c.Parameters[c.ParameterIndex("AttackAnimationSpeedMultiplier")].DefaultValue);
        Assert.True(Current.IsName(G.LocomotionState));
    }

    [Theory]
    [InlineData(0, "Emote_dance", true)]
    [InlineData(2, "Emote_jump", false)]
    [InlineData(18, "Emote_sit2", true)]
    [InlineData(20, "Emote_stretch", false)]
    public void An_emote_number_plays_its_state_tagged_as_a_misc_animation(int number, string state, bool loops)
    {
        Emote(number);
        // Pending, the trigger reads as a true bool.
        Assert.True(animator.GetBool(G.MiscAnimation));
        // One frame takes up the trigger but does not finish the blend, so the emote is looked for
        // as the next state here and as the current one half a second later.
        host.RunFrames(1);
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName(state));
        Assert.True(CurrentOrNextTagged(G.MiscAnimation));
        host.RunFor(0.5);
        Assert.True(Current.IsName(state));
        Assert.Equal(loops, Current.Loop);

        animator.SetTrigger(G.MiscBreak);
        host.RunFor(0.5);
        Assert.True(Current.IsName(G.LocomotionState));
    }

    [Fact]
    public void An_emote_over_an_emote_breaks_the_first_and_plays_the_second()
    {
        Emote(0);
        host.RunFor(0.5);
        // What the driver does: break the running emote, then ask for the next one.
        animator.SetTrigger(G.MiscBreak);
        // Both triggers are pending together. The break ends the dance, and the request for emote
        // 9 waits until it can start from there.
        Emote(9);
        host.RunFor(0.6);
        Assert.True(Current.IsName("Emote_clap"));
        // The break must be used up, since one still pending would cut the second emote short.
        Assert.False(animator.GetBool(G.MiscBreak));
    }

    [Fact]
    public void One_shot_emotes_end_by_themselves_and_walking_ends_looping_ones()
    {
        Emote(16);
        host.RunFor(1.6);
        Assert.True(Current.IsName(G.LocomotionState));

        Emote(1);
        // Three seconds show that sitting goes on by itself; it is the walking value set next that
        // ends it.
        host.RunFor(3);
        Assert.True(Current.IsName("Emote_sit"));
        animator.SetFloat(G.WalkingBlend, 1f);
        host.RunFor(0.4);
        Assert.True(Current.IsName(G.LocomotionState));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(3, 1)]
    public void A_swing_plays_the_state_of_its_combo_and_number_at_the_speed_multiplier(int combo, int number)
    {
        animator.SetFloat(G.AttackComboNumber, combo);
        animator.SetFloat(G.AttackAnimationNumber, number);
        animator.SetFloat(G.AttackAnimationSpeedMultiplier, 2f);
        animator.SetTrigger(G.AttackTrigger);
        host.RunFrames(5, 0.02);
        Assert.True(Current.IsName(G.AttackStateName(combo, number)));
        Assert.True(Current.IsTag(G.AttackTag));
        var before = Current.NormalizedTime;
        host.RunFrames(5, 0.02);
        // Five frames of 0.02 make 0.1 seconds, doubled by the multiplier to 0.2 of the swing,
        // which means the motion is one second long at normal speed.
        Assert.Equal(0.2f, Current.NormalizedTime - before, 3);
        // At double speed the swing lasts half a second, so it is over well within this time and
        // the body is back in locomotion.
        host.RunFor(0.6);
        Assert.True(Current.IsName(G.LocomotionState));
    }

    [Fact]
    public void Death_comes_from_any_state_and_lasts_until_respawn()
    {
        Emote(1);
        host.RunFor(0.5);
        animator.SetTrigger(G.DeathTrigger);
        host.RunFor(3);
        Assert.True(Current.IsName(G.DieState));
        // Death has no way out on an attack. The trigger stays pending, so it is reset below
        // before the respawn; left set, it could start a swing as soon as the puppet stood up.
        animator.SetTrigger(G.AttackTrigger);
        host.RunFor(0.5);
        Assert.True(Current.IsName(G.DieState));

        animator.ResetTrigger(G.AttackTrigger);
        animator.SetTrigger(G.RespawnTrigger);
        host.RunFor(1.6);
        Assert.True(Current.IsName(G.LocomotionState));
    }

    [Fact]
    public void Picking_up_plays_the_pick_up_state_and_returns()
    {
        animator.SetTrigger(G.PickingUp);
        host.RunFrames(1);
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName(G.PickUpState));
        host.RunFor(1.3);
        Assert.True(Current.IsName(G.LocomotionState));
    }

    [Fact]
    public void Interactions_play_by_number_and_a_break_ends_a_looping_one()
    {
        animator.SetFloat(G.InteractionAnimationNumber, 6);
        animator.SetTrigger(G.InteractionAnimation);
        // Two seconds on, the chopping is still the current state, so only the break that follows
        // ends it.
        host.RunFor(2);
        Assert.True(Current.IsName("Interaction_chop_wood"));
        Assert.True(Current.IsTag(G.InteractionAnimation));
        animator.SetTrigger(G.InteractionAnimationBreak);
        host.RunFor(0.4);
        Assert.True(Current.IsName(G.LocomotionState));
    }

    [Fact]
    public void Walking_and_battle_readiness_move_the_joints()
    {
        var thigh = puppet.GetComponent<PuppetRig>()!.Joint(PuppetJoint.ThighL);
        var hips = puppet.GetComponent<PuppetRig>()!.Joint(PuppetJoint.Hips);
        // Taken before any parameter changes, as the height against which the battle stance is
        // measured at the end.
        var restHips = hips.LocalPosition.Y;
        animator.SetFloat(G.WalkingBlend, 1f);
        var angles = new List<float>();
        // Thirty steps of 0.02 seconds sample 0.6 seconds of walking. A widest angle over 25 and a
        // smallest under 10 together show a swing, where a leg merely held at an angle would fail
        // one of them.
        for (var i = 0; i < 30; i++)
        {
            host.RunFrames(1, 0.02);
            angles.Add(Rotations.Angle(Quaternion.Identity, thigh.LocalRotation));
        }

        Assert.True(angles.Max() > 25f, $"the thigh swung only {angles.Max()} degrees");
        Assert.True(angles.Min() < 10f);

        animator.SetFloat(G.WalkingBlend, 0f);
        animator.SetFloat(G.BattleIdle, 3f);
        host.RunFor(0.5);
        Assert.True(hips.LocalPosition.Y < restHips - 0.03f, "the battle stance bends the knees");
    }

    [Fact]
    public void Reactions_play_over_the_body_on_their_own_layer()
    {
        animator.SetTrigger(G.HitTrigger);
        // Both reactions are asked for in the same frame: the hit plays first and the level-up
        // waits its turn, found 0.6 seconds later. The body's own layer stays in locomotion
        // meanwhile.
        animator.SetTrigger(G.LevelUpTrigger);
        host.RunFrames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("Hit") || animator.GetNextAnimatorStateInfo(1).IsName("Hit"));
        Assert.True(Current.IsName(G.LocomotionState));
        host.RunFor(0.6);
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("LevelUp") || animator.GetNextAnimatorStateInfo(1).IsName("LevelUp"));
    }

    [Fact]
    public void The_mob_graph_walks_on_a_bool_and_attacks_and_dies_on_triggers()
    {
        // Swapping the controller puts the same puppet on another graph, so Current reads the
        // mob's states from here on.
        animator.Controller = G.Mob;
        animator.SetBool("Walk", true);
        host.RunFor(0.3);
        Assert.True(Current.IsName("Walk"));
        animator.SetTrigger("Attack");
        host.RunFrames(1);
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Attack"));
        host.RunFor(1.2);
        // Walk is a bool and is not used up like a trigger, so the mob goes back to walking once
        // the attack has played.
        Assert.True(Current.IsName("Walk"));
        Assert.True(animator.GetBool("Walk"));
        animator.SetTrigger("Death");
        host.RunFor(0.5);
        Assert.True(Current.IsName(G.DieState));
    }

    [Fact]
    public void The_npc_graph_changes_to_the_numbered_resting_emote()
    {
        animator.Controller = G.Npc;
        animator.SetInteger("Animation", 8);
        animator.SetTrigger("Change");
        host.RunFor(0.5);
        Assert.True(Current.IsName("Thinking"));
        // Asking again with the same number keeps the same emote, yet the trigger must still be
        // used up and not stay pending.
        animator.SetTrigger("Change");
        host.RunFor(0.5);
        Assert.True(Current.IsName("Thinking"));
        Assert.False(animator.GetBool("Change"));
    }

    [Fact]
    public void The_preview_relay_sets_holding_weapon_when_the_puppet_is_dressed()
    {
        puppet.ParseAppearanceList(PuppetLineUp.WithGear(PuppetLineUp.Villager("0", "1", "1", "hair1", "brown", "red", "navy", "brown", beard: 0), "Warrior"));
        Assert.Equal(1f, animator.GetFloat(G.HoldingWeapon));
        // Dressing without the warrior's gear has to set the value back to 0, not just leave it as
        // it was.
        puppet.ParseAppearanceList(PuppetLineUp.Villager("0", "1", "1", "hair1", "brown", "red", "navy", "brown", beard: 0));
        Assert.Equal(0f, animator.GetFloat(G.HoldingWeapon));
    }

    [Fact]
    public void Every_motion_of_every_graph_draws_a_finite_pose()
    {
        var pose = new PuppetPose();
        var scratch = new PuppetPose();
        // Walking and battle are both half blended, with weapon and shield in hand, so that
        // motions which depend on these values are evaluated with them in play.
        var ctx = new PoseContext { Walking = 0.5f, Battle = 0.5f, MoveSpeed = 4f, StridePhase = 1f, Armed = true, Shield = true };
        foreach (var c in new[] { G.Player, G.Mob, G.Npc })
        {
            foreach (var layer in c.Layers)
            {
                foreach (var state in layer.States)
                {
                    // An eighth is exact in binary, so the sum reaches 1 without rounding and the
                    // end of each motion is sampled too, nine poses in all.
                    for (var t = 0f; t <= 1f; t += 0.125f)
                    {
                        // One pose serves all samples and is emptied first, so that angles from
                        // the previous sample cannot mix into this one.
                        pose.Clear();
                        PuppetPoses.Evaluate(state.Motion, t, t * state.Length, ctx, pose, scratch);
                        Assert.All(pose.Angles, a => Assert.True(float.IsFinite(a.X) && float.IsFinite(a.Y) && float.IsFinite(a.Z), state.Name));
                        // The bound catches a pose that is finite but throws the hips two units or
                        // more from their place.
                        Assert.True(pose.HipsOffset.Length() < 2f, state.Name);
                    }
                }
            }
        }
    }
}
