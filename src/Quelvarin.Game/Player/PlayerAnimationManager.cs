using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Puppets;
namespace Quelvarin.Game.Player;

/// <summary>
/// The animation driver of a character body (the local player and every other player): each frame it
/// blends walking and the battle-ready pose and hides hand-held equipment during emotes and
/// interactions; it starts swings, skills, death, respawn, pick-up, emotes and interaction animations
/// through the body's animator, times swings from the attack cooldown, and turns the body.
/// </summary>
public class PlayerAnimationManager : Behaviour, IPuppetAnimationDriver
{
    /// <summary>Until the server sends the attack cooldown, swings last a second.</summary>
    public const float DefaultAttackCooldown = 1f;

    /// <summary>Interaction animations by name.</summary>
    public static readonly IReadOnlyDictionary<string, float> InteractionAnimations = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        [string.Empty] = 0, ["fish_with_rod"] = 1, ["open_chest"] = 2, ["submerge"] = 3,
        ["pick_from_ground"] = 4, ["pick_middle"] = 5, ["chop_wood"] = 6,
    };

    /// <summary>Emotes by name.</summary>
    public static readonly IReadOnlyDictionary<string, float> MiscAnimations = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["dance"] = 0, ["sit"] = 1, ["jump"] = 2, ["battlecry"] = 3, ["dance2"] = 4, ["dance3"] = 5, ["dance4"] = 6,
        ["laugh"] = 7, ["cry"] = 8, ["clap"] = 9, ["wave"] = 10, ["hello"] = 11, ["victory"] = 12, ["blow_kiss"] = 13,
        ["shake_fist"] = 14, ["sigh"] = 15, ["punch"] = 16, ["drunk"] = 17, ["sit2"] = 18, ["defeat"] = 19, ["stretch"] = 20,
    };

    public Transform? modelToAnimate;
    public Animator? animator;
    public NavmeshAgentMover? mover;
    public PuppetEquipmentManager? PEM;
    public float attackCooldown = DefaultAttackCooldown;
    public float attackCooldownMultiplier = 1f;
    public int AttackAnimationNumber;
    public int AttackComboNumber;
    public string AttackSlashVFX = "default";

    private AnimatorController? indexed;
    private int walking = -1;
    private int battle = -1;
    private int moveSpeed = -1;
    private int miscPending = -1;
    private int interactionPending = -1;

    public float GetAttackCooldown() => attackCooldownMultiplier > 0f ? attackCooldown * attackCooldownMultiplier : attackCooldown;

    /// <summary>The swing's length: the effective cooldown less 0.2 s, at least 0.01 s.</summary>
    public float GetAttackAnimationDuration()
    {
        var d = GetAttackCooldown() - 0.2f;
        return d > 0f ? d : 0.01f;
    }

    public PlayerAttackAnimationData? GetCurrentAttackAnimationData() =>
        PlayerAttackAnimationDataDictionary.GetAttackAnimationData(AttackComboNumber, AttackAnimationNumber, AttackSlashVFX);

    /// <summary>The record of the swing started last (none before the first swing, or after new attack info).</summary>
    public PlayerAttackAnimationData? CurrentSwing { get; private set; }

    /// <summary>
    /// Seconds from the start of the swing to its hit: the moment of the swing started last (not of the
    /// one that comes next), or of the next one before any swing; a combo outside the table times at half.
    /// </summary>
    public float CurrentAttackAnimationImpactDelay() =>
        GetAttackAnimationDuration() * ((CurrentSwing ?? GetCurrentAttackAnimationData())?.NormalizedDelay ?? FallbackDelay);

    /// <summary>The server's attack info: cooldown, combo and slash; the next swing is the combo's first.</summary>
    public void SetAttackInfo(float cooldown, int combo, string slash)
    {
        attackCooldown = cooldown;
        AttackAnimationNumber = 0;
        AttackComboNumber = combo;
        AttackSlashVFX = slash ?? string.Empty;
        CurrentSwing = null;
    }

    public void SetAttackCooldown(float seconds) => attackCooldown = seconds;

    public void SetAttackCooldownMultiplier(float factor) => attackCooldownMultiplier = factor;

    /// <summary>The next swing of the combo, sped up to fit the cooldown (never slowed down); answers the swing's record (none outside the table).</summary>
    public PlayerAttackAnimationData? PlayAttackAnimation()
    {
        var a = Body();
        var record = GetCurrentAttackAnimationData();
        CurrentSwing = record;
        if (a != null)
        {
            a.SetFloat(PuppetAnimatorGraph.BattleIdle, 3f);
            a.SetFloat(PuppetAnimatorGraph.AttackAnimationNumber, AttackAnimationNumber);
            a.SetTrigger(PuppetAnimatorGraph.AttackTrigger);
            a.SetFloat(PuppetAnimatorGraph.AttackComboNumber, AttackComboNumber);
            a.SetFloat(PuppetAnimatorGraph.AttackAnimationSpeedMultiplier, MathF.Max((record?.BaseDuration ?? 1f) / GetAttackAnimationDuration(), 1f));
        }

        if (record != null)
        {
            // The slash trails the swing for its duration (the local player's and every other character's).
            Presentation.VFX_WeaponVFXController.GetOrCreate().SpawnAttackSlash(Transform, record, GetAttackAnimationDuration());
        }

        AttackAnimationNumber = (AttackAnimationNumber + 1) % 3;
        return record;
    }

    public void PlaySkillAnimation(int number)
    {
        var a = Body();
        if (a != null)
        {
            a.SetTrigger(PuppetAnimatorGraph.ActiveSkill);
            a.SetFloat(PuppetAnimatorGraph.ActiveSkillNumber, number);
        }
    }

    public void PlayDeathAnimation() => Body()?.SetTrigger(PuppetAnimatorGraph.DeathTrigger);

    public void PlayRespawnAnimation() => Body()?.SetTrigger(PuppetAnimatorGraph.RespawnTrigger);

    public void PlayPickUpAnimation() => Body()?.SetTrigger(PuppetAnimatorGraph.PickingUp);

    /// <summary>An emote by name (an unknown name does nothing); a running emote is broken off first.</summary>
    public void PlayMiscAnimation(string name)
    {
        var a = Body();
        if (a == null || name == null || !MiscAnimations.TryGetValue(name, out var number))
        {
            return;
        }

        if (a.GetCurrentAnimatorStateInfo(0).IsTag(PuppetAnimatorGraph.MiscAnimation) && !a.IsInTransition(0))
        {
            a.SetTrigger(PuppetAnimatorGraph.MiscBreak);
        }

        a.SetFloat(PuppetAnimatorGraph.MiscAnimationNumber, number);
        a.SetTrigger(PuppetAnimatorGraph.MiscAnimation);
    }

    public void StopMiscAnimation() => Body()?.SetTrigger(PuppetAnimatorGraph.MiscBreak);

    /// <summary>An interaction animation by name, with an item shown in the hand; ignored while one plays.</summary>
    public void PlayInteractionAnimation(string name, string? heldItem)
    {
        var a = Body();
        if (a == null || name == null || !InteractionAnimations.TryGetValue(name, out var number) || IsPlayingInteractionAnimation())
        {
            return;
        }

        if (!string.IsNullOrEmpty(heldItem))
        {
            PEM?.Set_Interaction_Animation_Item(heldItem);
        }

        Log.Info("Interaction animation number " + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        a.SetFloat(PuppetAnimatorGraph.InteractionAnimationNumber, number);
        a.SetTrigger(PuppetAnimatorGraph.InteractionAnimation);
    }

    public void StopInteractionAnimation()
    {
        var a = Body();
        if (a != null && IsPlayingInteractionAnimation() && !a.IsInTransition(0))
        {
            a.SetTrigger(PuppetAnimatorGraph.InteractionAnimationBreak);
        }
    }

    public bool IsPlayingInteractionAnimation()
    {
        var a = Body();
        return a != null && HasTag(a, PuppetAnimatorGraph.InteractionAnimation);
    }

    public bool IsPlayingMiscAnimation()
    {
        var a = Body();
        return a != null && (HasTag(a, PuppetAnimatorGraph.MiscAnimation) || a.GetBool(PuppetAnimatorGraph.MiscAnimation));
    }

    /// <summary>
    /// Whether a triggered animation plays: its trigger is pending, or the current or next state has
    /// its name (a current state already leaving counts only with <paramref name="includeOutwardTransition"/>).
    /// </summary>
    public bool IsPlayingTriggeredAnimation(string stateName, string triggerName, bool includeOutwardTransition)
    {
        var a = Body();
        if (a == null)
        {
            return false;
        }

        if (a.GetBool(triggerName) || a.GetNextAnimatorStateInfo(0).IsName(stateName))
        {
            return true;
        }

        return a.GetCurrentAnimatorStateInfo(0).IsName(stateName) && (includeOutwardTransition || !a.IsInTransition(0));
    }

    public bool PlayerIsDead() => Body()?.GetCurrentAnimatorStateInfo(0).IsName(PuppetAnimatorGraph.DieState) ?? false;

    /// <summary>Turns the body about the vertical towards a point, by a fraction of frame time × speed.</summary>
    public void RotateTowardsPosition(Vector3 point, float speed)
    {
        var flat = Vectors.Flat(point - Transform.Position);
        if (flat.LengthSquared() < 1e-12f)
        {
            return;
        }

        Transform.Rotation = Rotations.Slerp(Transform.Rotation, Rotations.LookRotation(flat), Time.DeltaTime * speed);
    }

    public void SetAnimatorSpeed(float speed)
    {
        var a = Body();
        if (a != null)
        {
            a.Speed = speed;
        }
    }

    public void SetWeaponInHand() => Body()?.SetFloat(PuppetAnimatorGraph.HoldingWeapon, 1f);

    public void SetHandEmpty() => Body()?.SetFloat(PuppetAnimatorGraph.HoldingWeapon, 0f);

    /// <summary>Jumps to the very end of the current state.</summary>
    public void ForceEndCurrentAnimation()
    {
        var a = Body();
        var current = a?.GetCurrentAnimatorStateInfo(0) ?? default;
        if (a != null && current.IsValid)
        {
            a.Play(current.Name, 0, 0.99f);
        }
    }

    /// <summary>Takes a body to drive (a puppet among the children is found by itself).</summary>
    public void SetModel(PuppetEquipmentManager puppet)
    {
        ArgumentNullException.ThrowIfNull(puppet);
        PEM = puppet;
        modelToAnimate = puppet.Transform;
        animator = puppet.GetComponent<Animator>();
        puppet.AnimationManager = this;
        indexed = null;
    }

    protected override void Awake()
    {
        mover ??= GetComponent<NavmeshAgentMover>();
        Body();
    }

    protected override void Update()
    {
        var a = Body();
        if (a == null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var moving = mover != null && mover.IsMovingThroughPath();
        a.SetFloat(walking, Mathf.Clamp01(a.GetFloat(walking) + (moving ? dt * 10f : -dt * 7f)));
        var b = a.GetFloat(battle) - dt;
        if (b < 1f)
        {
            b -= 2f * dt;
        }

        a.SetFloat(battle, Mathf.Clamp(b, 0f, 5f));
        if (moveSpeed >= 0 && mover != null)
        {
            a.SetFloat(moveSpeed, mover.agentSpeed);
        }

        if (PEM != null && PEM.IsAlive())
        {
            var hide = HasTag(a, PuppetAnimatorGraph.InteractionAnimation) || HasTag(a, PuppetAnimatorGraph.MiscAnimation)
                || a.GetBool(miscPending) || a.GetBool(interactionPending);
            if (hide)
            {
                PEM.Set_Hide_Hand_Equipment();
            }
            else
            {
                PEM.Set_Show_Hand_Equipment();
            }
        }
    }

    private const float FallbackDelay = 0.5f;

    /// <summary>The body's animator, found among the children when none is set; null without one.</summary>
    private Animator? Body()
    {
        if (animator == null || animator.IsDestroyed)
        {
            animator = null;
            if (modelToAnimate == null || modelToAnimate.IsDestroyed)
            {
                var puppet = GetComponentInChildren<PuppetEquipmentManager>(true);
                if (puppet == null)
                {
                    return null;
                }

                SetModel(puppet);
            }
            else
            {
                PEM ??= modelToAnimate.GetComponent<PuppetEquipmentManager>();
                animator = modelToAnimate.GetComponent<Animator>() ?? modelToAnimate.GetComponentInChildren<Animator>(true);
            }
        }

        if (animator != null && animator.Controller != indexed)
        {
            indexed = animator.Controller;
            walking = animator.GetParameterIndex(PuppetAnimatorGraph.WalkingBlend);
            battle = animator.GetParameterIndex(PuppetAnimatorGraph.BattleIdle);
            moveSpeed = animator.GetParameterIndex(PuppetAnimatorGraph.MoveSpeed);
            miscPending = animator.GetParameterIndex(PuppetAnimatorGraph.MiscAnimation);
            interactionPending = animator.GetParameterIndex(PuppetAnimatorGraph.InteractionAnimation);
        }

        return animator != null && walking >= 0 && battle >= 0 ? animator : null;
    }

    private static bool HasTag(Animator a, string tag) =>
        a.GetCurrentAnimatorStateInfo(0).IsTag(tag) || a.GetNextAnimatorStateInfo(0).IsTag(tag);
}
