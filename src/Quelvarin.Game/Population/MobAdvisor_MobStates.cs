using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Game.Player;

namespace Quelvarin.Game.Population;

/// <summary>
/// A behaviour state of a mob. <see cref="Update"/> returns the next state or null to stay; the mob
/// runs the old state's exit and the new one's entry. Every state's update first runs the attack
/// cooldown down. Each mob keeps one object of each state kind and re-initialises it on every
/// transition to it, so a transition is a fresh state without a new object per frame.
/// </summary>
public abstract class MobAdvisor_MobState
{
    protected MobAdvisor_MobState(MobAdvisor_Mob mob)
    {
        this.mob = mob;
    }

    protected readonly MobAdvisor_Mob mob;

    protected MobAdvisor_MobStates S => mob.States;

    public virtual void OnEntry()
    {
    }

    public virtual MobAdvisor_MobState? Update()
    {
        mob.ReduceAttackCooldown(Time.DeltaTime);
        return null;
    }

    public virtual void OnExit()
    {
    }

    /// <summary>The live local player (read each time, never kept).</summary>
    protected static LocalPlayerController? LocalPlayer => LocalPlayerController.Instance;

    protected NavmeshAgentMover? Mover => mob.mover;

    protected bool PathTo(Vector3 destination) =>
        Mover != null && Navmesh_PathCalculator.Instance.CalculateAndSetPathToDestination(Mover, destination, false, false);
}

/// <summary>The state objects of one mob and the factories that re-initialise them for a transition.</summary>
public sealed class MobAdvisor_MobStates
{
    private readonly MobAdvisor_MobRoamState roam;
    private readonly MobAdvisor_MobStayStillNearPlayerState stayStill;
    private readonly MobAdvisor_MobChaseState chase;
    private readonly MobAdvisor_MobWaitingForAttackState waiting;
    private readonly MobAdvisor_MobAttackState attack;
    private readonly MobAdvisor_MobDecideNextState decide;
    private readonly MobAdvisor_MobReturnToSpawnState returnToSpawn;
    private readonly MobAdvisor_MobDeathState death;

    public MobAdvisor_MobStates(MobAdvisor_Mob mob)
    {
        roam = new MobAdvisor_MobRoamState(mob);
        stayStill = new MobAdvisor_MobStayStillNearPlayerState(mob);
        chase = new MobAdvisor_MobChaseState(mob);
        waiting = new MobAdvisor_MobWaitingForAttackState(mob);
        attack = new MobAdvisor_MobAttackState(mob);
        decide = new MobAdvisor_MobDecideNextState(mob);
        returnToSpawn = new MobAdvisor_MobReturnToSpawnState(mob);
        death = new MobAdvisor_MobDeathState(mob);
    }

    public MobAdvisor_MobState Roam(bool avoidRoamingTowardsPlayer) => roam.Init(avoidRoamingTowardsPlayer);

    public MobAdvisor_MobState StayStillNearPlayer() => stayStill.Init();

    public MobAdvisor_MobState Chase(LocalPlayerController player) => chase.Init(player);

    public MobAdvisor_MobState WaitForAttack(LocalPlayerController? player) => waiting.Init(player);

    public MobAdvisor_MobState Attack(LocalPlayerController? player) => attack.Init(player);

    public MobAdvisor_MobState DecideNext() => decide;

    public MobAdvisor_MobState ReturnToSpawn() => returnToSpawn.Init();

    public MobAdvisor_MobState Death() => death;
}

/// <summary>
/// Roaming about the spawn point: walk to a random point 5 to 20 m away (never 20 m or more from the
/// spawn point, never into a pen or no-entry zone), wait 0 to 5 s, pick again. A boss stands at its
/// spawn point instead. Bumping into the player makes the mob stand still for a moment.
/// </summary>
public sealed class MobAdvisor_MobRoamState : MobAdvisor_MobState
{
    public const int maxFindPositionAttempts = 10;
    public const float MinRoamDistance = 5f;

    public bool avoidRoamingTowardsPlayer;
    public bool shouldStayStill;
    public float currentStillTime;
    public float maxStillTime = 5f;
    public float timeUntilNextMovement;
    public Vector3 positionToRoamTo;

    private readonly Action arrival;
    private bool idleOnArrival;

    public MobAdvisor_MobRoamState(MobAdvisor_Mob mob)
        : base(mob)
    {
        arrival = OnArrival;
    }

    public MobAdvisor_MobRoamState Init(bool avoid)
    {
        avoidRoamingTowardsPlayer = avoid;
        shouldStayStill = false;
        currentStillTime = 0f;
        timeUntilNextMovement = 0f;
        idleOnArrival = false;
        return this;
    }

    public override void OnEntry()
    {
        if (mob.IsBoss)
        {
            positionToRoamTo = mob.SpawnPosition;
            mob.Animator?.PlayIdleAnimation();
            return;
        }

        positionToRoamTo = FindValidPositionToRoamTo();
        mob.UnsetAsAggressiveTowardsLocalPlayer();
        if (Mover != null)
        {
            Mover.onArrival -= arrival;
            Mover.onArrival += arrival;
        }

        idleOnArrival = PathTo(positionToRoamTo);
        if (idleOnArrival)
        {
            mob.Animator?.PlayWalkingAnimation();
        }
    }

    public override MobAdvisor_MobState? Update()
    {
        base.Update();
        if (!mob.IsAlive)
        {
            return S.Death();
        }

        if (mob.GetPlayerImAggroing() is { } target)
        {
            return S.Chase(target);
        }

        var player = LocalPlayer;
        if (player != null && RoamPositionGetsMeCloserToPlayer(mob.Transform.Position, player.Transform.Position, positionToRoamTo)
            && mob.DistanceToPlayer(player) < MobAdvisor_MobStayStillNearPlayerState.stayStillDistance)
        {
            Mover?.EndPath();
            return S.StayStillNearPlayer();
        }

        if (shouldStayStill)
        {
            currentStillTime += Time.DeltaTime;
            if (currentStillTime > timeUntilNextMovement)
            {
                return S.Roam(false);
            }
        }

        return null;
    }

    public override void OnExit() => Mover?.EndPath();

    /// <summary>Up to 10 draws of a direction and a distance of 5 to 20 m; the mob's own place when none fits.</summary>
    public Vector3 FindValidPositionToRoamTo()
    {
        var random = Host.Current.Random;
        var here = mob.Transform.Position;
        var player = LocalPlayer;
        for (var i = 0; i < maxFindPositionAttempts; i++)
        {
            var direction = RandomGroundDirection(random);
            var candidate = here + (direction * random.Range(MinRoamDistance, MobAdvisor_Mob.maxRoamDistance));
            if (mob.IsForbiddenRoamPosition(candidate))
            {
                continue;
            }

            if (Vector3.Distance(candidate, mob.SpawnPosition) < MobAdvisor_Mob.maxRoamDistance
                && (!avoidRoamingTowardsPlayer || player == null || !RoamPositionGetsMeCloserToPlayer(here, player.Transform.Position, candidate)))
            {
                return candidate;
            }
        }

        return here;
    }

    /// <summary>Whether a destination lies on the player's side: the directions to the two make a positive dot product.</summary>
    public static bool RoamPositionGetsMeCloserToPlayer(Vector3 mobPosition, Vector3 playerPosition, Vector3 destination) =>
        Vector3.Dot(NavmeshAgentMover.Normalized(playerPosition - mobPosition), NavmeshAgentMover.Normalized(destination - mobPosition)) > 0f;

    /// <summary>A draw inside the unit circle laid on the ground (x, z), normalised.</summary>
    public static Vector3 RandomGroundDirection(RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var p = random.InsideUnitCircle();
        return NavmeshAgentMover.Normalized(new Vector3(p.X, 0f, p.Y));
    }

    private void OnArrival()
    {
        currentStillTime = 0f;
        timeUntilNextMovement = Host.Current.Random.Range(0f, maxStillTime);
        shouldStayStill = true;
        if (idleOnArrival)
        {
            mob.Animator?.PlayIdleAnimation();
        }
    }
}

/// <summary>Standing still beside the player it bumped into, facing it, for up to 3 s.</summary>
public sealed class MobAdvisor_MobStayStillNearPlayerState : MobAdvisor_MobState
{
    public const float stayStillDistance = 1.3f;

    public float currentStillTime;
    public float maxStillTime = 3f;

    public MobAdvisor_MobStayStillNearPlayerState(MobAdvisor_Mob mob)
        : base(mob)
    {
    }

    public MobAdvisor_MobStayStillNearPlayerState Init()
    {
        currentStillTime = 0f;
        return this;
    }

    public override void OnEntry() => mob.Animator?.PlayIdleAnimation();

    public override MobAdvisor_MobState? Update()
    {
        base.Update();
        if (!mob.IsAlive)
        {
            return S.Death();
        }

        currentStillTime += Time.DeltaTime;
        if (currentStillTime > maxStillTime)
        {
            return S.Roam(true);
        }

        if (mob.GetPlayerImAggroing() is { } target)
        {
            return S.Chase(target);
        }

        var player = LocalPlayer;
        if (player != null && mob.DistanceToPlayer(player) < stayStillDistance)
        {
            mob.RotateTowardsPosition(player.Transform.Position, 5f);
            return null;
        }

        return S.Roam(true);
    }
}

/// <summary>
/// Chasing the target to a reserved chase spot 2 m beside it (a boss: the target's body), re-planning
/// every 0.1 s, waiting 4 to 6 m away when no spot can be reached. The chase ends in reach of an
/// attack, or when the target is lost (gone, in a no-entry zone, or over 30 m away).
/// </summary>
public sealed class MobAdvisor_MobChaseState : MobAdvisor_MobState
{
    public const float pathAdjustMaxTime = 0.1f;
    public const float bossAttackDistance = 2f;

    /// <summary>
    /// Other mobs leave the chase within this collider distance: the reach in which the waiting state
    /// can attack (2 m + 0.2 m), so a mob at the edge does not flip between the two states every frame.
    /// </summary>
    public const float ChaseEndDistance = MobAdvisor_Mob.AttackRange + MobAdvisor_MobWaitingForAttackState.Reach;

    public const float ChaseSpotDistance = 2f;
    public const int WaitingPointAttempts = 5;

    public float pathAdjustTimer;
    public LocalPlayerController? player;
    public Vector3 currentDestination;
    public bool IsPathingToChaseSpot = true;

    public MobAdvisor_MobChaseState(MobAdvisor_Mob mob)
        : base(mob)
    {
    }

    public GameObject? targetPlayer => player.IsAlive() ? player!.GameObject : null;

    public MobAdvisor_MobChaseState Init(LocalPlayerController target)
    {
        player = target;
        pathAdjustTimer = 0f;
        currentDestination = Vector3.Zero;
        IsPathingToChaseSpot = true;
        return this;
    }

    public override void OnEntry()
    {
        SetAvoidance(ObstacleAvoidanceType.LowQualityObstacleAvoidance);
        if (player.IsAlive())
        {
            mob.SetAsAggressiveTowardsLocalPlayer();
        }
        else
        {
            mob.UnsetAsAggressiveTowardsLocalPlayer();
        }

        FindAndSetValidPath();
        mob.Animator?.PlayWalkingAnimation();
    }

    public override MobAdvisor_MobState? Update()
    {
        base.Update();
        if (!mob.IsAlive)
        {
            return S.Death();
        }

        if (!ReferenceEquals(mob.GetPlayerImAggroing(), player))
        {
            Mover?.EndPath();
            return S.DecideNext();
        }

        var target = player;
        var position = mob.Transform.Position;
        if (!target.IsAlive() || mob.IsPositionInMobNoEntryZone(target!.Transform.Position)
            || Vector3.Distance(Vectors.Flat(position), Vectors.Flat(mob.ClosestPointOfPlayer(target, position))) > MobAdvisor_Mob.maxChaseDistance)
        {
            Mover?.EndPath();
            mob.DropAggro();
            return S.DecideNext();
        }

        var targetPosition = target.Transform.Position;
        if (Mover?.agent is { } agent)
        {
            var p = Mathf.Clamp01(Vector3.Distance(agent.NextPosition, targetPosition) / MobAdvisor_Mob.maxChaseDistance);
            agent.AvoidancePriority = Mathf.RoundToInt(p * 99f);
            agent.ObstacleAvoidanceType = IsPathingToChaseSpot && Vector3.Distance(Vectors.Flat(position), Vectors.Flat(targetPosition)) >= 2f
                ? ObstacleAvoidanceType.LowQualityObstacleAvoidance
                : ObstacleAvoidanceType.NoObstacleAvoidance;
        }

        if (mob.DistanceToPlayer(target) < (mob.IsBoss ? bossAttackDistance : ChaseEndDistance))
        {
            Mover?.EndPath();
            return S.WaitForAttack(target);
        }

        pathAdjustTimer += Time.DeltaTime;
        if (pathAdjustTimer >= pathAdjustMaxTime)
        {
            FindAndSetValidPath();
            pathAdjustTimer = 0f;
        }

        return null;
    }

    public override void OnExit() => SetAvoidance(ObstacleAvoidanceType.NoObstacleAvoidance);

    /// <summary>Paths to the chase spot when it can be reached, else to a waiting point near the target.</summary>
    public void FindAndSetValidPath()
    {
        if (!player.IsAlive() || Mover == null)
        {
            return;
        }

        var spot = GetChaseSpot();
        if (Navmesh_PathCalculator.Instance.CompletePathExists(Mover, spot))
        {
            currentDestination = spot;
            PathTo(spot);
            IsPathingToChaseSpot = true;
            mob.Animator?.PlayWalkingAnimation();
        }
        else if (IsPathingToChaseSpot)
        {
            var waiting = FindPositionToGoWaitUntilItCanReachAChaseSpot();
            PathTo(waiting);
            currentDestination = waiting;
            IsPathingToChaseSpot = false;
        }
        else if (Vector3.Distance(Vectors.Flat(currentDestination), Vectors.Flat(mob.Transform.Position)) < 0.3f)
        {
            mob.Animator?.PlayIdleAnimation();
            mob.RotateTowardsPosition(player!.Transform.Position, 100f);
        }
    }

    /// <summary>A boss goes for the target's body; other mobs for a chase spot reserved 2 m from the player.</summary>
    public Vector3 GetChaseSpot() =>
        mob.IsBoss
            ? mob.ClosestPointOfPlayer(player!, mob.Transform.Position)
            : player!.GetNearestEmptyChaseSpotAndSetMob(mob, mob.Transform.Position, ChaseSpotDistance);

    /// <summary>Up to 5 points 4 to 6 m from the target in random directions; the first a complete path reaches, else the mob's own place.</summary>
    public Vector3 FindPositionToGoWaitUntilItCanReachAChaseSpot()
    {
        var random = Host.Current.Random;
        var target = player!.Transform.Position;
        for (var i = 0; i < WaitingPointAttempts; i++)
        {
            var candidate = target + (MobAdvisor_MobRoamState.RandomGroundDirection(random) * random.Range(4f, 6f));
            if (Navmesh_PathCalculator.Instance.CompletePathExists(Mover!, candidate))
            {
                return candidate;
            }
        }

        return mob.Transform.Position;
    }

    private void SetAvoidance(ObstacleAvoidanceType quality)
    {
        if (Mover?.agent is { } agent)
        {
            agent.ObstacleAvoidanceType = quality;
        }
    }
}

/// <summary>In reach of the target, waiting for the attack cooldown (and for the player to leave a dialogue).</summary>
public sealed class MobAdvisor_MobWaitingForAttackState : MobAdvisor_MobState
{
    /// <summary>Reach beyond the attack range, and the reach against a slowed player.</summary>
    public const float Reach = 0.2f;
    public const float SlowedReach = 1.0f;

    public LocalPlayerController? playerToAttack;

    public MobAdvisor_MobWaitingForAttackState(MobAdvisor_Mob mob)
        : base(mob)
    {
    }

    public MobAdvisor_MobWaitingForAttackState Init(LocalPlayerController? player)
    {
        playerToAttack = player;
        return this;
    }

    public override void OnEntry()
    {
        if (!(mob.IsAttackOffCooldown() && InRange()))
        {
            mob.Animator?.PlayIdleAnimation();
        }
    }

    public override MobAdvisor_MobState? Update()
    {
        base.Update();
        if (!mob.IsAlive)
        {
            return S.Death();
        }

        var target = playerToAttack.IsAlive() ? playerToAttack : null;
        if (target != null && target.IsDead())
        {
            mob.DropAggro();
            return S.DecideNext();
        }

        if (!ReferenceEquals(mob.GetPlayerImAggroing(), target))
        {
            return S.DecideNext();
        }

        var inRange = InRange();
        if (mob.IsAttackOffCooldown() && inRange && !target!.IsInDialogue())
        {
            mob.SetAttackOnCooldown();
            return S.Attack(target);
        }

        if (target != null && !inRange)
        {
            return S.Chase(target);
        }

        if (target != null)
        {
            return null;
        }

        mob.DropAggro();
        return S.DecideNext();
    }

    /// <summary>The target within the attack range plus 0.2 m (1 m against a slowed player), collider to collider.</summary>
    public bool InRange()
    {
        var target = playerToAttack.IsAlive() ? playerToAttack : null;
        return target != null && mob.DistanceToPlayer(target) < MobAdvisor_Mob.AttackRange + (target.IsSlowed() ? SlowedReach : Reach);
    }
}

/// <summary>The wind-up of an attack: 0.6 s facing the target, then one attack resolved whatever the target did meanwhile.</summary>
public sealed class MobAdvisor_MobAttackState : MobAdvisor_MobState
{
    public const float maxStateDuration = 0.6f;

    public LocalPlayerController? playerToAttack;
    public float currentStateTime;

    public MobAdvisor_MobAttackState(MobAdvisor_Mob mob)
        : base(mob)
    {
    }

    public MobAdvisor_MobAttackState Init(LocalPlayerController? player)
    {
        playerToAttack = player;
        currentStateTime = 0f;
        return this;
    }

    public override void OnEntry()
    {
        mob.timeSinceLastHitDone = Time.Elapsed;
        if (playerToAttack.IsAlive())
        {
            mob.SetAsAggressiveTowardsLocalPlayer();
        }
        else
        {
            mob.UnsetAsAggressiveTowardsLocalPlayer();
        }

        mob.Animator?.PlayAttackAnimation();
    }

    public override MobAdvisor_MobState? Update()
    {
        base.Update();
        if (!mob.IsAlive)
        {
            return S.Death();
        }

        currentStateTime += Time.DeltaTime;
        if (playerToAttack.IsAlive())
        {
            mob.Animator?.SlerpRotateToFaceTarget(playerToAttack!.Transform.Position, 10f);
        }

        if (currentStateTime > maxStateDuration)
        {
            mob.attackResolver.ResolveAttack();
            return S.WaitForAttack(playerToAttack);
        }

        return null;
    }
}

/// <summary>After a chase: chase again a living target near the spawn point, roam when near home, else walk home.</summary>
public sealed class MobAdvisor_MobDecideNextState : MobAdvisor_MobState
{
    public MobAdvisor_MobDecideNextState(MobAdvisor_Mob mob)
        : base(mob)
    {
    }

    public override MobAdvisor_MobState? Update()
    {
        base.Update();
        if (!mob.IsAlive)
        {
            return S.Death();
        }

        if (mob.GetPlayerImAggroing() is { } target && !target.IsDead()
            && Vector3.Distance(target.Transform.Position, mob.SpawnPosition) < MobAdvisor_Mob.maxChaseDistance)
        {
            return S.Chase(target);
        }

        if (Vector3.Distance(mob.Transform.Position, mob.SpawnPosition) < MobAdvisor_Mob.maxRoamDistance && !mob.IsBoss)
        {
            return S.Roam(false);
        }

        return S.ReturnToSpawn();
    }
}

/// <summary>Walking back to the spawn point (keeping the animation it had), unless a target near home turns up.</summary>
public sealed class MobAdvisor_MobReturnToSpawnState : MobAdvisor_MobState
{
    public bool transitionReady;

    private readonly Action reached;

    public MobAdvisor_MobReturnToSpawnState(MobAdvisor_Mob mob)
        : base(mob)
    {
        reached = OnReachingSpawnPoint;
    }

    public MobAdvisor_MobReturnToSpawnState Init()
    {
        transitionReady = false;
        return this;
    }

    public override void OnEntry()
    {
        mob.UnsetAsAggressiveTowardsLocalPlayer();
        if (Mover != null)
        {
            Mover.onArrival -= reached;
            Mover.onArrival += reached;
        }

        PathTo(mob.SpawnPosition);
    }

    public override MobAdvisor_MobState? Update()
    {
        base.Update();
        if (!mob.IsAlive)
        {
            return S.Death();
        }

        if (mob.GetPlayerImAggroing() is { } target && Vector3.Distance(target.Transform.Position, mob.SpawnPosition) < MobAdvisor_Mob.maxChaseDistance)
        {
            return S.Chase(target);
        }

        return transitionReady ? S.Roam(false) : null;
    }

    public override void OnExit()
    {
        if (Mover != null)
        {
            Mover.onArrival -= reached;
        }
    }

    private void OnReachingSpawnPoint() => transitionReady = true;
}

/// <summary>Lying dead, playing the death animation, until the body is removed.</summary>
public sealed class MobAdvisor_MobDeathState : MobAdvisor_MobState
{
    public MobAdvisor_MobDeathState(MobAdvisor_Mob mob)
        : base(mob)
    {
    }

    public override void OnEntry() => mob.Animator?.PlayDeathAnimation();

    public override MobAdvisor_MobState? Update()
    {
        base.Update();
        return mob.IsAlive ? S.Roam(false) : null;
    }
}
