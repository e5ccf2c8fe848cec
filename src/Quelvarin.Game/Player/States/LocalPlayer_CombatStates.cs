/*
 * Runs the local player's fighting as three states: a swing, a skill cast and a chase into reach.
 * In each Update a state returned by base.Update wins; otherwise the state looks at its timers and
 * requests, then returns null to stay or a new state to move on. The On... handlers just store a
 * request, the last one winning, and Update acts on it later. A chase in reach becomes a swing,
 * and a swing can lead to a walk, a cast or another swing. Swings on one thread share the static
 * search buffers.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Player.Skills;
using Quelvarin.Game.Population;
namespace Quelvarin.Game.Player.States;

/// <summary>
/// One swing of the regular attack: the animation starts on entry, the pad turns the player towards
/// a mob, the hit is placed at the impact moment and reported as "ply_attack:"; a held attack input
/// queued in the second half of the swing chains the next one.
/// </summary>
public sealed class LocalPlayer_AttackState : LocalPlayer_State
{
    /// <summary>
    /// Scratch storage reused by the mob search so that it need not allocate each frame; one pair
    /// per thread, made on first use.
    /// </summary>
    [ThreadStatic] private static Collider[]? overlapBuffer;
    [ThreadStatic] private static List<MobAdvisor_Mob>? mobsInRange;

    /// <summary>
    /// Time spent in this swing, from 0; attackExecutionTime and stateDuration are measured on the
    /// same clock.
    /// </summary>
    public float currentStateTime;
    public float attackExecutionTime;
    public float stateDuration;
    public bool canTransition;
    public bool hasSpawnedAttack;
    /// <summary>
    /// The request to follow this swing; a later one overwrites it, and null leads to the
    /// pad-walking state.
    /// </summary>
    public LocalPlayer_Action? nextAction;
    public Spawner_SpawnerController? attackSpawner;
    public float colliderOffset = 1.5f;
    public float regularAttackRange = 2.9f;
    public float mobDetectionRadius = 3.8f;
    public float autoTargetMaxAngle = 90f;

    /// <summary>The animation record of this swing: its moment of impact and its hit sound.</summary>
    public PlayerAttackAnimationData? swing;

    public LocalPlayer_AttackState(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc)
        : base(player, sc) => attackSpawner = player.GetComponent<Spawner_SpawnerController>();

    /// <summary>The client's one attack resolver, made on first use.</summary>
    public static LocalPlayer_AttackResolver attackResolver => LocalPlayer_AttackResolver.Instance;

    [HostReset]
    private static void Reset()
    {
        overlapBuffer = null;
        mobsInRange = null;
    }

    public override bool IsFighting() => true;

    /// <summary>
    /// Sets both times that Update compares against. Without an animator the swing still works: it
    /// lasts DefaultAttackCooldown, its impact falls halfway and swing stays null.
    /// </summary>
    public override void OnEntry()
    {
        Detector?.DeactivateDetector();
        var anim = Anim;
        if (anim == null)
        {
            stateDuration = LocalPlayerController.DefaultAttackCooldown;
            attackExecutionTime = stateDuration * 0.5f;
            return;
        }

        swing = anim.PlayAttackAnimation();
        attackExecutionTime = currentStateTime + anim.CurrentAttackAnimationImpactDelay();
        stateDuration = anim.GetAttackCooldown();
    }

    public override void OnExit()
    {
        Detector?.DeactivateActiveDecal();
        Detector?.ActivateDetector();
    }

    /// <summary>
    /// Taken at any moment of the swing but never cuts it short: the walk starts once the swing has
    /// run out.
    /// </summary>
    public override bool OnSingleMovementAction(LocalPlayer_SingleMovementAction action) => Queue(action);

    public override bool OnWASDMovementAction(LocalPlayer_WASDMovementAction action) => Queue(action);

    public override bool OnActiveSkillAction(LocalPlayer_ActiveSkillAction action) => Queue(action);

    /// <summary>
    /// With a stateDuration of 0.8, attack input is refused up to and including 0.4 and queued
    /// after that. A refusal leaves an already queued walk or skill untouched.
    /// </summary>
    public override bool OnAttackAction(LocalPlayer_AttackAction action) => currentStateTime > stateDuration * 0.5f && Queue(action);

    public override LocalPlayer_State? Update()
    {
        var rule = base.Update();
        if (rule != null)
        {
            return rule;
        }

        currentStateTime += FrameTime;
        AutoTarget();
        // Impact comes on the first frame past attackExecutionTime. With impact at 0.3, duration
        // 0.8 and frames of 0.25, the hit falls at 0.5 and the state ends at 1.0. This return
        // stands before the duration test, so the state cannot move on without having struck.
        if (currentStateTime <= attackExecutionTime)
        {
            return null;
        }

        if (!hasSpawnedAttack)
        {
            // Set before the call, so the swing strikes once however many frames follow the
            // impact.
            hasSpawnedAttack = true;
            Attack();
        }

        if (!canTransition)
        {
            if (currentStateTime <= stateDuration)
            {
                return null;
            }

            canTransition = true;
        }

        // A queued pad push needs no case of its own: like an empty queue, it falls to the
        // default, the pad-walking state.
        return nextAction switch
        {
            LocalPlayer_SingleMovementAction single => new LocalPlayer_SingleMovementState(player, sc, single),
            LocalPlayer_AttackAction => new LocalPlayer_AttackState(player, sc),
            LocalPlayer_ActiveSkillAction skill => new LocalPlayer_CastSkillState(player, sc, skill.GetSkill()),
            _ => new LocalPlayer_WASDMovementState(player, sc),
        };
    }

    /// <summary>The impact: the next attack type of the sequence, the one-frame hit volume, the report.</summary>
    public void Attack()
    {
        // Asked for once per impact and used for both the mob volume and the struck player, so one
        // swing takes one step of the sequence.
        var type = attackResolver.GetNextAttackTypeInSequence();
        var position = GetAttackColliderSpawnPosition(colliderOffset);
        attackSpawner?.InstantiateRegularAttack(position, type, swing);
        GenerateAndSendAttackMessageToServer(position);
        if (player.IsInPvPMap && LocalPlayer_AttackResolver.NearestPlayerAt(position) is { } other)
        {
            // Where players fight, the swing strikes the nearest other player in its reach too.
            attackResolver.ResolveAttackOnPlayer(other, type);
        }
    }

    /// <summary>
    /// Example: standing at (2, 0, 3) and facing along +Z, a distance of 1.5 gives (2, 0, 4.5).
    /// </summary>
    public Vector3 GetAttackColliderSpawnPosition(float distance) => player.Transform.Position + (player.Transform.Forward * distance);

    /// <summary>"ply_attack:|x|z".</summary>
    public void GenerateAndSendAttackMessageToServer(Vector3 position)
    {
        // Without a live connector only the report is dropped; Attack has placed the hit volume by
        // then.
        if (!sc.IsAlive())
        {
            return;
        }

        // The wire buffer belongs to the player and is reused, so it must be cleared before each
        // message. The height Y is not sent.
        Send(player.wire.Clear().Append("ply_attack:|").Append(position.X).Append('|').Append(position.Z));
    }

    /// <summary>The distinct mobs whose colliders lie within a radius of the player (a list kept for the next call).</summary>
    public List<MobAdvisor_Mob> GetAllMobsInRange(float radius)
    {
        // Room for 64 colliders, so one search looks at no more than that many.
        var buffer = overlapBuffer ??= new Collider[64];
        var mobs = mobsInRange ??= new List<MobAdvisor_Mob>(16);
        mobs.Clear();
        var n = PhysicsQueries.OverlapSphereNonAlloc(player.Transform.Position, radius, buffer, LocalPlayer_Layers.MobsMask);
        for (var i = 0; i < n; i++)
        {
            var mob = buffer[i].GetComponentInParent<MobAdvisor_Mob>();
            // Emptied after reading, so the static buffer does not keep colliders alive between
            // searches.
            buffer[i] = null!;
            // A mob with several colliders turns up once for each; the Contains test keeps it
            // single.
            if (mob != null && !mobs.Contains(mob))
            {
                mobs.Add(mob);
            }
        }

        return mobs;
    }

    /// <summary>The mob nearest in angle to a direction, within the widest angle; the first listed on equal angles.</summary>
    public MobAdvisor_Mob? GetNearestMobToMovementVector(List<MobAdvisor_Mob> mobs, Vector3 direction)
    {
        ArgumentNullException.ThrowIfNull(mobs);
        MobAdvisor_Mob? best = null;
        var bestAngle = float.PositiveInfinity;
        foreach (var mob in mobs)
        {
            var angle = GetAngleToMob(mob, direction);
            // Both tests are strict. With the limit at 90, angles of 90, 40, 25 and 25 give the
            // first mob at 25; if none is below 90 the result is null.
            if (angle < autoTargetMaxAngle && angle < bestAngle)
            {
                best = mob;
                bestAngle = angle;
            }
        }

        return best;
    }

    /// <summary>Degrees between a direction and the way to the mob (0 when either has no length).</summary>
    public float GetAngleToMob(MobAdvisor_Mob mob, Vector3 direction)
    {
        ArgumentNullException.ThrowIfNull(mob);
        var to = mob.Transform.Position - player.Transform.Position;
        // The product is near 0 when either vector is, and an angle would then have no meaning.
        // The 0 makes a mob standing on the player's own spot the best match.
        return direction.Length() * to.Length() < 1e-15f ? 0f : Vectors.Angle(direction, to);
    }

    public void RotateTowardsPosition(Vector3 target)
    {
        var flat = Vectors.Flat(target - player.Transform.Position);
        // A target less than about 1e-6 away on the flat gives no direction to look in, so the
        // rotation stays.
        if (flat.LengthSquared() < 1e-12f)
        {
            return;
        }

        // Turns by a share of what is left, not by a fixed angle: a FrameTime of 0.02 gives 0.4,
        // so 90 degrees become 54, then 32.4.
        player.Transform.Rotation = Rotations.Slerp(player.Transform.Rotation, Rotations.LookRotation(flat), FrameTime * 20f);
    }

    /// <summary>
    /// Runs in every frame of the swing, before and after the impact. Without a valid pad push or a
    /// mob in range the player keeps its facing, so turning before the impact also moves where the
    /// hit lands.
    /// </summary>
    private void AutoTarget()
    {
        var input = IN_InputController.Instance;
        if (input == null || !input.IsInputtingValidMovementVector())
        {
            return;
        }

        var mobs = GetAllMobsInRange(mobDetectionRadius);
        if (mobs.Count == 0)
        {
            return;
        }

        var direction = LocalPlayer_WASDMovementState.PadDirection(input.GetMovementVector(), Engine.Rendering.Camera.Main);
        var target = GetNearestMobToMovementVector(mobs, direction);
        if (target != null)
        {
            RotateTowardsPosition(target.Transform.Position);
        }
    }

    private bool Queue(LocalPlayer_Action action)
    {
        nextAction = action;
        return true;
    }
}

/// <summary>Casting one active skill: reported, its spawner placed, its slot cooling down, the player held for its animation.</summary>
public sealed class LocalPlayer_CastSkillState : LocalPlayer_State
{
    public float currentStateTime;
    public float stateDuration;
    public Spawner_SpawnerController? attackSpawner;
    public Skills_ActivePlayerSkill skill;
    public Skills_ActivePlayerSkill? nextSkill;

    public LocalPlayer_CastSkillState(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc, Skills_ActivePlayerSkill skill)
        : base(player, sc)
    {
        // A missing skill fails here, at construction, rather than later in OnEntry.
        this.skill = skill ?? throw new ArgumentNullException(nameof(skill));
        attackSpawner = player.GetComponent<Spawner_SpawnerController>();
        // The hold is the skill's AnimationDuration as given; neither the speed multiplier nor the
        // slot's cooldown enters into it.
        stateDuration = skill.AnimationDuration;
    }

    /// <summary>
    /// The cast: its speed and animation start here, after the state before it has left, so a cast that
    /// follows a cast plays at its own speed (the earlier exit's reset to 1 comes first). Then the report,
    /// the spawner, and the cooldown of the slot holding this very skill.
    /// </summary>
    public override void OnEntry()
    {
        Anim?.SetAnimatorSpeed(skill.AnimationSpeedMultiplier);
        Anim?.PlaySkillAnimation(skill.AnimationNumber);
        Send(player.wire.Clear().Append("skill:").Append(skill.SkillId));
        attackSpawner?.InstantiateSkillSpawner(player.Transform.Position, skill, true);
        // The slot is found by reference, so the skill must be the very record the loadout holds;
        // one that sits in neither slot starts no cooldown.
        player.SkillsLoadout?.StartCooldownOf(skill);
    }

    public override LocalPlayer_State? Update()
    {
        var rule = base.Update();
        if (rule != null)
        {
            return rule;
        }

        currentStateTime += FrameTime;
        if (currentStateTime <= stateDuration)
        {
            return null;
        }

        // A skill requested during the hold is cast next, in a fresh state with its own time,
        // report and cooldown.
        return nextSkill != null ? new LocalPlayer_CastSkillState(player, sc, nextSkill) : new LocalPlayer_WASDMovementState(player, sc);
    }

    public override bool OnActiveSkillAction(LocalPlayer_ActiveSkillAction action)
    {
        // Only the last request is kept: asking for A and then B during one cast leads to B alone.
        nextSkill = action.GetSkill();
        return true;
    }

    /// <summary>
    /// Undoes the multiplier set in OnEntry, which would otherwise carry over into the animations
    /// that follow.
    /// </summary>
    public override void OnExit() => Anim?.SetAnimatorSpeed(1f);
}

/// <summary>Walking into reach of a target, re-pathing every 0.5 s, then swinging.</summary>
public sealed class LocalPlayer_ChasingForAttackState : LocalPlayer_State
{
    public Collider? target;
    public NavmeshAgentMover? mover;
    public NavMeshAgent? agent;
    public LocalPlayer_Action? nextAction;
    /// <summary>
    /// Time since the last path refresh made by Update; the path set in OnEntry does not touch it.
    /// </summary>
    public float pathAdjustTimer;
    public float pathAdjustMaxTime = 0.5f;

    public LocalPlayer_ChasingForAttackState(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc, Collider? target)
        : base(player, sc)
    {
        this.target = target;
        mover = player.mover;
        agent = mover?.agent;
    }

    /// <summary>
    /// A player already in reach gets no path, and the next Update can go straight to the swing.
    /// The result of the path search is not read here: if it fails, Update tries again when the
    /// timer runs out.
    /// </summary>
    public override void OnEntry()
    {
        if (!IsInAttackRange())
        {
            FindAndSetValidPath();
        }
    }

    public override void OnExit()
    {
        Detector?.DeactivateActiveDecal();
        mover?.EndPath();
    }

    public override bool OnSingleMovementAction(LocalPlayer_SingleMovementAction action) => Queue(action);

    public override bool OnWASDMovementAction(LocalPlayer_WASDMovementAction action) => Queue(action);

    /// <summary>
    /// Needs a target, so callers test IsAlive first. Distances go to the nearest point of the
    /// collider, not its centre, so a large target is in reach from its edge.
    /// </summary>
    public Vector3 ClosestPointInTarget() => target!.ClosestPoint(player.Transform.Position);

    public bool IsInAttackRange() => target.IsAlive() && player.IsInAttackRange(ClosestPointInTarget());

    /// <summary>
    /// False for a target no longer alive, a missing mover or no complete path; in these cases no
    /// new path is set and an earlier one is left as it was.
    /// </summary>
    public bool FindAndSetValidPath()
    {
        if (!target.IsAlive() || mover == null)
        {
            return false;
        }

        var closest = ClosestPointInTarget();
        var paths = Navmesh_PathCalculator.Instance;
        if (!paths.CompletePathExists(mover, closest))
        {
            return false;
        }

        paths.CalculateAndSetPathToDestination(mover, closest, false, true);
        return true;
    }

    public override LocalPlayer_State? Update()
    {
        var rule = base.Update();
        if (rule != null)
        {
            return rule;
        }

        // Requests come before the range test, so a player who asks to walk away does not swing
        // first, even in reach.
        switch (nextAction)
        {
            case LocalPlayer_SingleMovementAction single:
                return new LocalPlayer_SingleMovementState(player, sc, single);
            case LocalPlayer_AttackMoveAction move:
                return new LocalPlayer_ChasingForAttackState(player, sc, move.attackTarget);
            case LocalPlayer_WASDMovementAction:
                return new LocalPlayer_WASDMovementState(player, sc);
        }

        if (IsInAttackRange())
        {
            return new LocalPlayer_AttackState(player, sc);
        }

        pathAdjustTimer += FrameTime;
        // With a limit of 0.5 and frames of 0.2 the refresh comes on the third frame, at 0.6; the
        // timer then restarts from 0 and the extra 0.1 is dropped.
        if (pathAdjustTimer >= pathAdjustMaxTime)
        {
            // This is also how a chase ends when its target is gone: the range test turns false,
            // and the next refresh finds no path and goes idle.
            if (!FindAndSetValidPath())
            {
                return new LocalPlayer_IdleState(player, sc);
            }

            pathAdjustTimer = 0f;
        }

        return null;
    }

    private bool Queue(LocalPlayer_Action action)
    {
        nextAction = action;
        return true;
    }
}
