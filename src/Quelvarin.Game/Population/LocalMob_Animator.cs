using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Game.Player;

namespace Quelvarin.Game.Population;

/// <summary>
/// The one animation interface of mobs: idle, walking, the attack wind-up, the flinch of a hit and
/// death, whatever drives the body underneath.
/// </summary>
public abstract class LocalMob_Animator : Behaviour
{
    public virtual void PlayIdleAnimation()
    {
    }

    public virtual void PlayWalkingAnimation()
    {
    }

    public abstract void PlayAttackAnimation();

    public abstract void PlayDeathAnimation();

    public abstract bool IsPlayingAttackAnimation();

    /// <summary>A flinch over whatever the body does (nothing in the base).</summary>
    public virtual void PlayHitAnimation()
    {
    }

    /// <summary>Turns the object about the vertical towards a point by a spherical step of frame time × factor.</summary>
    public void SlerpRotateToFaceTarget(Vector3 point, float factor)
    {
        var flat = Vectors.Flat(point - Transform.Position);
        if (flat.LengthSquared() > 1e-10f)
        {
            Transform.Rotation = Rotations.Slerp(Transform.Rotation, Rotations.LookRotation(flat), Time.DeltaTime * factor);
        }
    }
}

/// <summary>
/// The state-graph back end: the animator among the children runs a graph with the bool "Walk", the
/// triggers "Attack", "Death" and "Hit" and a first-layer state named "Attack".
/// </summary>
public sealed class LocalMob_MecanimAnimator : LocalMob_Animator
{
    public const string WalkParameter = "Walk";
    public const string AttackTrigger = "Attack";
    public const string DeathTrigger = "Death";
    public const string HitTrigger = "Hit";
    public const string AttackState = "Attack";

    public Animator? animator;
    public NavmeshAgentMover? mover;

    private int walk = -1;
    private int attack = -1;
    private int death = -1;
    private int hit = -1;

    protected override void Awake()
    {
        animator = GetComponentInChildren<Animator>(true);
        mover = GetComponent<NavmeshAgentMover>();
        if (animator != null)
        {
            walk = animator.GetParameterIndex(WalkParameter);
            attack = animator.GetParameterIndex(AttackTrigger);
            death = animator.GetParameterIndex(DeathTrigger);
            hit = animator.GetParameterIndex(HitTrigger);
        }
    }

    /// <summary>The stride follows the mob's walking speed.</summary>
    protected override void Start()
    {
        if (animator != null && animator.HasParameter(Puppets.PuppetAnimatorGraph.MoveSpeed) && GetComponent<MobAdvisor_Mob>() is { } mob)
        {
            animator.SetFloat(Puppets.PuppetAnimatorGraph.MoveSpeed, mob.speed);
        }
    }

    public override void PlayIdleAnimation() => SetWalk(false);

    public override void PlayWalkingAnimation() => SetWalk(true);

    public override void PlayAttackAnimation()
    {
        if (attack >= 0)
        {
            animator!.SetTrigger(attack);
        }
    }

    public override void PlayDeathAnimation()
    {
        if (death >= 0)
        {
            animator!.SetTrigger(death);
        }
    }

    public override void PlayHitAnimation()
    {
        if (hit >= 0)
        {
            animator!.SetTrigger(hit);
        }
    }

    public override bool IsPlayingAttackAnimation() =>
        animator != null && (animator.GetCurrentAnimatorStateInfo(0).IsName(AttackState) || animator.GetNextAnimatorStateInfo(0).IsName(AttackState));

    /// <summary>Whether the walking flag is set (the bool of the graph).</summary>
    public bool IsWalking => walk >= 0 && animator!.GetBool(walk);

    private void SetWalk(bool on)
    {
        if (walk >= 0)
        {
            animator!.SetBool(walk, on);
        }
    }
}

/// <summary>
/// What shows that a mob is hostile to the player: a few red shards circling over its head while it
/// plays, hidden when stopped.
/// </summary>
public sealed class LocalMob_AggroParticleSystem : Behaviour
{
    /// <summary>Turns a second of the circling shards.</summary>
    public const float SpinSpeed = 160f;

    public GameObject? pSystem;

    private float angle;

    public bool IsPlaying { get; private set; }

    protected override void Start()
    {
        if (pSystem == null && Transform.ChildCount > 0)
        {
            pSystem = Transform.GetChild(0).GameObject;
        }

        pSystem?.SetActive(IsPlaying);
    }

    public void Play()
    {
        if (IsPlaying)
        {
            return;
        }

        IsPlaying = true;
        pSystem?.SetActive(true);
    }

    public void Stop()
    {
        IsPlaying = false;
        pSystem?.SetActive(false);
    }

    protected override void Update()
    {
        if (!IsPlaying || pSystem == null)
        {
            return;
        }

        angle = (angle + (SpinSpeed * Time.DeltaTime)) % 360f;
        pSystem.Transform.LocalRotation = Rotations.Euler(0f, angle, 0f);
    }
}
