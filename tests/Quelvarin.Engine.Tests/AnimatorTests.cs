/*
 * Steps an animator frame by frame in a headless host and checks its state, its parameters and the
 * motions it hands to a pose target. The recorder sits on the same game object as the animator and
 * keeps one frame's samples, so a test sets parameters, runs frames and then reads both sides.
 * Most expected values follow from the number of frames times the step, set against the lengths
 * and fades in the fixture graph. Two tests put a smaller graph in its place.
 */
using Quelvarin.Engine.Animation;

namespace Quelvarin.Engine.Tests;

/// <summary>Keeps what the animator sampled in the last frame.</summary>
public sealed class PoseRecorder : Component, IAnimatorPoseTarget
{
    public List<AnimatorMotionSample> Samples { get; } = new();

    public int Frames { get; private set; }

    /// <summary>
    /// Clearing here keeps the samples of one frame only; without it weights would add up over
    /// frames and no longer sum to one.
    /// </summary>
    public void BeginPose(Animator animator) => Samples.Clear();

    public void SampleMotion(Animator animator, in AnimatorMotionSample sample) => Samples.Add(sample);

    public void EndPose(Animator animator) => Frames++;

    /// <summary>
    /// Sums over the samples because one motion may be sampled more than once in a frame. Only the
    /// base layer counts, and a motion that was not sampled weighs 0.
    /// </summary>
    public float WeightOf(int motion) => Samples.Where(s => s.Motion == motion && s.Layer == 0).Sum(s => s.Weight);
}

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// The numbers only have to differ, so that a sample can be traced to its state. States whose
    /// motion no test looks at use 0.
    /// </summary>
    private const int IdleMotion = 1;
    private const int SwingMotion = 2;
    private const int DieMotion = 3;
    private const int WalkMotion = 4;
    private const int FlinchMotion = 5;

    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());
    private readonly Animator animator;
    private readonly PoseRecorder poses;

    public AnimatorTests()
    {
        var go = new GameObject("figure");
        animator = go.AddComponent<Animator>();
        poses = go.AddComponent<PoseRecorder>();
        animator.Controller = Graph();
        // The host's first frame has no elapsed time; start the tests from a running clock.
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>Idle and walk by speed, a swing on a trigger with a combo number, death from any state, and a flinch overlay.</summary>
    private static AnimatorController Graph()
    {
        var c = new AnimatorController("fixture")
            .AddFloat("Speed")
            .AddFloat("Rate", 1f)
            .AddInt("Combo")
            .AddBool("Dead")
            .AddTrigger("Attack")
            .AddTrigger("Hit");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", IdleMotion, length: 2f, loop: true, tag: "Locomotion");
        var walk = layer.AddState("Walk", WalkMotion, length: 1f, loop: true, tag: "Locomotion");
        var swing = layer.AddState("Swing", SwingMotion, length: 1f, tag: "Attack").WithSpeedParameter("Rate");
        var die = layer.AddState("Die", DieMotion, length: 1f);
        // Both walk conditions are strict, so at a speed of exactly 0.5 neither fires and the
        // figure stays in the state it is in.
        idle.AddTransition(walk).Greater("Speed", 0.5f).WithDuration(0.2f);
        walk.AddTransition(idle).Less("Speed", 0.5f).WithDuration(0.2f);
        // Both conditions must hold at once. The zero duration makes the swing the current state,
        // at full weight, in the frame that takes the trigger.
        idle.AddTransition(swing).If("Attack").Equal("Combo", 1).WithDuration(0f);
        // Exit time is a fraction of the state's length while the fade is in seconds: the swing
        // plays its whole second, then fades for a quarter of one.
        swing.AddTransition(idle).WithExitTime(1f).WithDuration(0.25f);
        layer.AddAnyStateTransition(die).If("Dead").WithDuration(0.1f);

        var overlay = c.AddLayer("Overlay", 0.5f, AnimatorLayerBlending.Additive);
        var none = overlay.AddState("None", 0, loop: true);
        var flinch = overlay.AddState("Flinch", FlinchMotion, length: 0.5f);
        none.AddTransition(flinch).If("Hit").WithDuration(0f);
        flinch.AddTransition(none).WithExitTime(1f).WithDuration(0f);
        return c;
    }

    /// <summary>
    /// Layer 0 is the base layer. During a cross-fade this is still the state being left; the
    /// destination is read with GetNextAnimatorStateInfo.
    /// </summary>
    private AnimatorStateInfo Current => animator.GetCurrentAnimatorStateInfo(0);

    [Fact]
    public void Time_runs_by_the_state_length_the_state_speed_parameter_and_the_animator_speed()
    {
        // Ten frames of 0.1 s are one second, half of the two-second idle.
        host.RunFrames(10, 0.1);
        Assert.True(Current.IsName("Idle"));
        Assert.True(Current.IsTag("Locomotion"));
        Assert.Equal(0.5f, Current.NormalizedTime, 3);

        // At double speed the next second covers a whole idle length, so 0.5 becomes 1.5; the
        // count goes on over the loops.
        animator.Speed = 2f;
        host.RunFrames(10, 0.1);
        Assert.Equal(1.5f, Current.NormalizedTime, 3);
        // The pose sees the fraction of the current loop.
        Assert.Equal(0.5f, poses.Samples.Single(s => s.Layer == 0).NormalizedTime, 3);

        animator.Speed = 1f;
        // The rate parameter multiplies only the swing's time: 0.1 s times 4 over a length of 1 s
        // gives 0.4.
        animator.SetFloat("Rate", 4f);
        animator.Play("Swing");
        host.RunFrames(1, 0.1);
        Assert.True(Current.IsName("Swing"));
        Assert.Equal(0.4f, Current.NormalizedTime, 3);
        Assert.Equal(4f, Current.SpeedMultiplier);
    }

    [Fact]
    public void A_trigger_waits_pending_until_a_transition_takes_it()
    {
        // Combo is still 0, so the transition to the swing fails on its second condition and must
        // not use up the trigger.
        animator.SetTrigger("Attack");
        host.RunFrames(3);
        Assert.True(Current.IsName("Idle"));
        Assert.True(animator.GetBool("Attack"));

        animator.SetInteger("Combo", 1);
        host.RunFrames(1);
        Assert.True(Current.IsName("Swing"));
        Assert.False(animator.GetBool("Attack"));
        Assert.Equal(1f, poses.WeightOf(SwingMotion));
    }

    [Fact]
    public void Exit_time_cross_fades_with_weights_that_sum_to_one()
    {
        animator.Play("Swing");
        // Nine frames bring the swing to 0.9, just short of its exit time of 1.
        host.RunFrames(9, 0.1);
        Assert.False(animator.IsInTransition(0));

        host.RunFrames(2, 0.1);
        Assert.True(animator.IsInTransition(0));
        Assert.True(Current.IsName("Swing"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Idle"));
        // The fade is about 0.1 s into its 0.25 s, so idle weighs about 0.4; the range leaves room
        // for when exactly the fade began.
        var w = poses.WeightOf(IdleMotion);
        Assert.InRange(w, 0.3f, 0.5f);
        Assert.Equal(1f, w + poses.WeightOf(SwingMotion), 4);
        // A finished one-shot holds its last pose.
        Assert.Equal(1f, poses.Samples.First(s => s.Motion == SwingMotion).NormalizedTime);

        // Three more frames are 0.3 s, longer than what is left of the fade.
        host.RunFrames(3, 0.1);
        Assert.False(animator.IsInTransition(0));
        Assert.True(Current.IsName("Idle"));
        Assert.False(animator.GetNextAnimatorStateInfo(0).IsValid);
        Assert.Equal(1f, poses.WeightOf(IdleMotion));
    }

    [Fact]
    public void A_running_cross_fade_is_not_interrupted_and_the_trigger_fires_after_it()
    {
        animator.SetInteger("Combo", 1);
        // Starting at 0.95 lets a single frame of 0.1 s pass the exit time and begin the fade to
        // idle.
        animator.Play("Swing", 0, 0.95f);
        host.RunFrames(1, 0.1);
        Assert.True(animator.IsInTransition(0));

        animator.SetTrigger("Attack");
        host.RunFrames(1, 0.1);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetBool("Attack"));

        // The fade ends within these frames, and idle then takes the waiting trigger. Swing was
        // also the current state during the fade, so it is the used-up trigger that shows a new
        // swing has begun.
        host.RunFrames(2, 0.1);
        Assert.True(Current.IsName("Swing"));
        Assert.False(animator.GetBool("Attack"));
    }

    [Fact]
    public void Any_state_transitions_leave_every_state_but_do_not_restart_their_destination()
    {
        animator.SetFloat("Speed", 3f);
        host.RunFrames(30, 0.1);
        Assert.True(Current.IsName("Walk"));

        animator.SetBool("Dead", true);
        host.RunFrames(1, 0.1);
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Die"));
        Assert.True(animator.GetAnimatorTransitionInfo(0).FromAnyState);

        // Dead stays true, so the any-state condition holds in each of these frames. If the
        // transition could enter its own destination, the time would keep falling back to 0 and
        // never pass 2.
        host.RunFrames(30, 0.1);
        Assert.True(Current.IsName("Die"));
        Assert.True(Current.NormalizedTime > 2f, "the death state kept playing instead of restarting");
        Assert.Equal(1f, poses.WeightOf(DieMotion));
    }

    [Fact]
    public void Layers_carry_their_weight_and_blending_and_the_first_layer_always_weighs_one()
    {
        animator.SetTrigger("Hit");
        host.RunFrames(1);
        // Single also proves that the zero-length fade leaves no sample of the state before it.
        var flinch = poses.Samples.Single(s => s.Layer == 1);
        Assert.Equal(FlinchMotion, flinch.Motion);
        Assert.Equal(0.5f, flinch.LayerWeight);
        Assert.Equal(AnimatorLayerBlending.Additive, flinch.Blending);
        Assert.Equal("Overlay", animator.Controller!.Layers[animator.GetLayerIndex("Overlay")].Name);

        // The base layer ignores the weight it is given, while an overlay at weight 0 is not
        // sampled at all.
        animator.SetLayerWeight(0, 0.2f);
        animator.SetLayerWeight(1, 0f);
        host.RunFrames(1);
        Assert.Equal(1f, animator.GetLayerWeight(0));
        Assert.DoesNotContain(poses.Samples, s => s.Layer == 1);

        animator.SetLayerWeight(1, 1f);
        host.RunFrames(40);
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("None"));
    }

    [Fact]
    public void Disabling_returns_to_the_start_unless_told_to_keep_the_state()
    {
        animator.SetFloat("Speed", 3f);
        host.RunFrames(30, 0.1);
        // No frame runs between switching off and on, so the reset to the first state and the
        // default parameter values is there at once.
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        Assert.True(Current.IsName("Idle"));
        Assert.Equal(0f, animator.GetFloat("Speed"));

        animator.KeepStateOnDisable = true;
        // The speed has to be set again because the reset above cleared it. This time the
        // component is switched, not its object.
        animator.SetFloat("Speed", 3f);
        host.RunFrames(30, 0.1);
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.True(Current.IsName("Walk"));
        Assert.Equal(3f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void Unknown_names_and_wrong_kinds_are_logged_once_and_change_nothing()
    {
        animator.SetFloat("Nope", 1f);
        animator.SetFloat("Nope", 2f);
        animator.SetTrigger("Speed");
        animator.Play("Nowhere");
        host.RunFrames(1);
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.True(Current.IsName("Idle"));
        var warnings = host.Log.Messages.Where(l => l.Contains("Animator", StringComparison.Ordinal)).ToList();
        // Four bad calls give three warnings: the repeated unknown name is reported once, the
        // trigger call on a float and the unknown state once each.
        Assert.Equal(3, warnings.Count);
    }

    /// <summary>
    /// Greater and Less are strict, so a value equal to the threshold fires neither.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 2f, 2f, false)]
    [InlineData(AnimatorConditionMode.Greater, 2f, 2.01f, true)]
    [InlineData(AnimatorConditionMode.Less, 2f, 1.99f, true)]
    [InlineData(AnimatorConditionMode.Less, 2f, 2f, false)]
    [InlineData(AnimatorConditionMode.Equals, 3f, 3f, true)]
    [InlineData(AnimatorConditionMode.Equals, 3f, 3.1f, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 3f, 3f, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 3f, 2f, true)]
    public void Number_conditions(AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        var c = new AnimatorController().AddFloat("x");
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A", 0, loop: true);
        a.AddTransition(layer.AddState("B", 0)).When("x", mode, threshold).WithDuration(0f);
        // Replacing the controller drops the fixture graph and starts in the new graph's first
        // state, A.
        animator.Controller = c;
        animator.SetFloat("x", value);
        host.RunFrames(1);
        Assert.Equal(fires ? "B" : "A", Current.Name);
    }

    [Fact]
    public void A_looping_state_offers_its_exit_time_once_per_loop()
    {
        var c = new AnimatorController().AddBool("go");
        var layer = c.AddLayer("Base");
        var loop = layer.AddState("Loop", 0, length: 1f, loop: true);
        loop.AddTransition(layer.AddState("Out", 0)).If("go").WithExitTime(0.5f).WithDuration(0f);
        animator.Controller = c;
        // The loop stands at 0.6 when the condition becomes true, past this pass's exit time of
        // 0.5. Eight frames bring it to 1.4, still short of the next chance at 1.5, and two more
        // to 1.6.
        host.RunFrames(6, 0.1);
        animator.SetBool("go", true);
        host.RunFrames(8, 0.1);
        Assert.True(Current.IsName("Loop"), "left before the next pass of the exit time");
        host.RunFrames(2, 0.1);
        Assert.True(Current.IsName("Out"));
    }

    [Fact]
    public void Graph_mistakes_are_refused_while_building()
    {
        var c = new AnimatorController().AddFloat("f").AddTrigger("t");
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A", 0);
        // This state belongs to another layer, and a transition may only join states of the same
        // layer.
        var other = c.AddLayer("Other").AddState("X", 0);
        Assert.Throws<ArgumentException>(() => c.AddFloat("f"));
        Assert.Throws<ArgumentException>(() => layer.AddState("A", 1));
        // A condition must suit its parameter's kind: a float cannot be tested like a flag, nor a
        // trigger against a number.
        Assert.Throws<ArgumentException>(() => a.AddTransition(a).If("f"));
        Assert.Throws<ArgumentException>(() => a.AddTransition(a).Greater("t", 0));
        Assert.Throws<ArgumentException>(() => a.AddTransition(a).If("missing"));
        Assert.Throws<ArgumentException>(() => a.AddTransition(other));
        Assert.Throws<ArgumentException>(() => a.WithSpeedParameter("t"));
    }
}
