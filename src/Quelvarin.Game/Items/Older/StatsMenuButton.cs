using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Items.Older;

/// <summary>The button that opens the stats panel: it pulses while stat points are left to spend, and the key P presses it.</summary>
public class StatsMenuButton : Behaviour
{
    public Animator? anim;

    protected override void Awake()
    {
        anim ??= GetComponent<Animator>();
        if (anim != null)
        {
            // A pulse that stops starts again from its beginning.
            anim.KeepStateOnDisable = false;
        }
    }

    protected override void Update()
    {
        if (anim != null)
        {
            var pulse = MUDPlayerStats.stat_points > 0;
            if (anim.Enabled != pulse)
            {
                anim.Enabled = pulse;
                if (!pulse)
                {
                    GetComponent<StatsButtonPulse>()?.Rest();
                }
            }
        }

        if (Input.GetKeyDown(KeyCode.P))
        {
            GetComponent<Button>()?.OnClick.Invoke();
        }
    }

    /// <summary>The pulse's state graph: one looping beat.</summary>
    public static AnimatorController PulseController { get; } = BuildController();

    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Stats Button Pulse");
        controller.AddLayer("Base").AddState("Pulse", 0, 1.2f, loop: true);
        return controller;
    }
}

/// <summary>Grows and shrinks the stats button a little with the pulse's beat.</summary>
internal sealed class StatsButtonPulse : Component, IAnimatorPoseTarget
{
    private float scale = 1f;

    public void BeginPose(Animator animator) => scale = 0f;

    public void SampleMotion(Animator animator, in AnimatorMotionSample sample) =>
        scale += sample.Weight * (1f + (0.08f * MathF.Sin(sample.NormalizedTime * MathF.Tau)));

    public void EndPose(Animator animator) => Transform.LocalScale = new Vector3(scale, scale, 1f);

    public void Rest() => Transform.LocalScale = Vector3.One;
}
