using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Game.Net.Appearance;

namespace Quelvarin.Game.Player;

/// <summary>
/// The animation driver of a character body (the local player or another player's avatar): blends
/// walking and the battle-ready pose every frame, starts attacks, skills, deaths, respawns, pick-ups,
/// emotes and interactions by the graph's named parameters and triggers, hides hand-held equipment
/// during emotes and interactions, and turns the body towards a point.
/// </summary>
public class PlayerAnimationManager : Behaviour, IPuppetAnimationDriver
{
    public const string MiscAnimationTag = "MiscAnimation";
    public const string InteractionAnimationTag = "InteractionAnimation";

    private static readonly Dictionary<string, float> InteractionNumbers = new(StringComparer.Ordinal)
    {
        [string.Empty] = 0, ["fish_with_rod"] = 1, ["open_chest"] = 2, ["submerge"] = 3, ["pick_from_ground"] = 4, ["pick_middle"] = 5, ["chop_wood"] = 6,
    };

    private static readonly Dictionary<string, float> MiscNumbers = new(StringComparer.Ordinal)
    {
        ["dance"] = 0, ["sit"] = 1, ["jump"] = 2, ["battlecry"] = 3, ["dance2"] = 4, ["dance3"] = 5, ["dance4"] = 6, ["laugh"] = 7,
        ["cry"] = 8, ["clap"] = 9, ["wave"] = 10, ["hello"] = 11, ["victory"] = 12, ["blow_kiss"] = 13, ["shake_fist"] = 14,
        ["sigh"] = 15, ["punch"] = 16, ["drunk"] = 17, ["sit2"] = 18, ["defeat"] = 19, ["stretch"] = 20,
    };

    public Transform? modelToAnimate;
    public Animator? animator;
    public NavmeshAgentMover? mover;
    public PuppetEquipmentManager? PEM;
    public float attackCooldown = 1f;
    public float attackCooldownMultiplier = 1f;
    public int AttackAnimationNumber;
    public int AttackComboNumber;
    public string AttackSlashVFX = string.Empty;

    private bool handsHidden;

    protected override void Awake()
    {
        mover ??= GetComponent<NavmeshAgentMover>();
        Bind(PEM ?? GetComponentInChildren<PuppetEquipmentManager>(true));
    }

    /// <summary>Drives the given puppet (and its animator) from now on.</summary>
    public void Bind(PuppetEquipmentManager? puppet)
    {
        PEM = puppet;
        if (puppet != null)
        {
            modelToAnimate = puppet.Transform;
            animator = puppet.GetComponent<Animator>();
            puppet.AnimationManager = this;
        }
    }

    /// <summary>The emote's number, or null for a name the table does not hold.</summary>
    public static float? MiscAnimationNumber(string name) => MiscNumbers.TryGetValue(name ?? string.Empty, out var n) ? n : null;

    public static float? InteractionAnimationNumber(string name) => InteractionNumbers.TryGetValue(name ?? string.Empty, out var n) ? n : null;

    public float GetAttackCooldown() => attackCooldownMultiplier > 0f ? attackCooldown * attackCooldownMultiplier : attackCooldown;

    public float GetAttackAnimationDuration()
    {
        var d = GetAttackCooldown() - 0.2f;
        return d > 0f ? d : 0.01f;
    }

    protected override void Update()
    {
        var a = animator;
        if (a == null || a.Controller == null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var walking = mover != null && mover.IsMovingThroughPath();
        SetFloat(PuppetAnimatorGraph.WalkingBlend, Math.Clamp(GetFloat(PuppetAnimatorGraph.WalkingBlend) + (walking ? dt * 10f : -dt * 7f), 0f, 1f));
        var battle = GetFloat(PuppetAnimatorGraph.BattleIdle) - dt;
        if (battle < 1f)
        {
            battle -= 2f * dt;
        }

        SetFloat(PuppetAnimatorGraph.BattleIdle, Math.Clamp(battle, 0f, 5f));
        if (mover != null)
        {
            SetFloat(PuppetAnimatorGraph.MoveSpeed, mover.agentSpeed);
        }

        var hide = IsPlayingInteractionAnimation() || IsPlayingMiscAnimation();
        if (PEM != null && hide != handsHidden)
        {
            handsHidden = hide;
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

    public void PlayAttackAnimation()
    {
        SetFloat(PuppetAnimatorGraph.BattleIdle, 3f);
        SetFloat(PuppetAnimatorGraph.AttackAnimationNumber, AttackAnimationNumber);
        Trigger(PuppetAnimatorGraph.AttackTrigger);
        SetFloat(PuppetAnimatorGraph.AttackComboNumber, AttackComboNumber);
        AttackAnimationNumber = (AttackAnimationNumber + 1) % 3;
    }

    public void PlaySkillAnimation(int number)
    {
        Trigger(PuppetAnimatorGraph.ActiveSkill);
        SetFloat(PuppetAnimatorGraph.ActiveSkillNumber, number);
    }

    public void PlayDeathAnimation() => Trigger(PuppetAnimatorGraph.DeathTrigger);

    public void PlayRespawnAnimation() => Trigger(PuppetAnimatorGraph.RespawnTrigger);

    public void PlayPickUpAnimation() => Trigger(PuppetAnimatorGraph.PickingUp);

    public void PlayMiscAnimation(string key)
    {
        if (MiscAnimationNumber(key) is not { } number)
        {
            return;
        }

        if (animator != null && animator.GetCurrentAnimatorStateInfo(0).IsTag(MiscAnimationTag) && !animator.IsInTransition(0))
        {
            Trigger(PuppetAnimatorGraph.MiscBreak);
        }

        SetFloat(PuppetAnimatorGraph.MiscAnimationNumber, number);
        Trigger(PuppetAnimatorGraph.MiscAnimation);
    }

    public void StopMiscAnimation() => Trigger(PuppetAnimatorGraph.MiscBreak);

    public void PlayInteractionAnimation(string name, string heldItem)
    {
        if (InteractionAnimationNumber(name) is not { } number || IsPlayingInteractionAnimation())
        {
            return;
        }

        if (!string.IsNullOrEmpty(heldItem))
        {
            PEM?.Set_Interaction_Animation_Item(heldItem);
        }

        Log.Info("Interaction animation number " + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetFloat(PuppetAnimatorGraph.InteractionAnimationNumber, number);
        Trigger(PuppetAnimatorGraph.InteractionAnimation);
    }

    public void StopInteractionAnimation()
    {
        if (IsPlayingInteractionAnimation() && animator != null && !animator.IsInTransition(0))
        {
            Trigger(PuppetAnimatorGraph.InteractionAnimationBreak);
        }
    }

    public bool IsPlayingInteractionAnimation() => CurrentOrNextHasTag(InteractionAnimationTag);

    public bool IsPlayingMiscAnimation() => CurrentOrNextHasTag(MiscAnimationTag);

    public bool PlayerIsDead() => animator != null && animator.GetCurrentAnimatorStateInfo(0).IsName(PuppetAnimatorGraph.DieState);

    /// <summary>Turns the character about the vertical towards a point (height ignored) by frame time × speed of the way.</summary>
    public void RotateTowardsPosition(Vector3 position, float speed)
    {
        var root = Transform;
        var flat = new Vector3(position.X - root.Position.X, 0f, position.Z - root.Position.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            return;
        }

        root.Rotation = Rotations.Slerp(root.Rotation, Rotations.LookRotation(flat), Time.DeltaTime * speed);
    }

    public void SetAnimatorSpeed(float speed)
    {
        if (animator != null)
        {
            animator.Speed = speed;
        }
    }

    public void SetWeaponInHand() => SetFloat(PuppetAnimatorGraph.HoldingWeapon, 1f);

    public void SetHandEmpty() => SetFloat(PuppetAnimatorGraph.HoldingWeapon, 0f);

    public void SetAttackCooldown(float seconds) => attackCooldown = seconds;

    public void SetAttackCooldownMultiplier(float factor) => attackCooldownMultiplier = factor;

    private bool CurrentOrNextHasTag(string tag) =>
        animator != null && (animator.GetCurrentAnimatorStateInfo(0).IsTag(tag) || animator.GetNextAnimatorStateInfo(0).IsTag(tag));

    private float GetFloat(string name) => animator != null && animator.HasParameter(name) ? animator.GetFloat(name) : 0f;

    private void SetFloat(string name, float value)
    {
        if (animator != null && animator.HasParameter(name))
        {
            animator.SetFloat(name, value);
        }
    }

    private void Trigger(string name)
    {
        if (animator != null && animator.HasParameter(name))
        {
            animator.SetTrigger(name);
        }
    }
}
