using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.World;

namespace Quelvarin.Game.Population;

/// <summary>
/// A mob simulated on this client: its kind's settings, its level-derived damage and hit points, the
/// local player it is aggroing, its attack cooldown, its behaviour state and its attack resolver. It
/// takes the local player's hits, regenerates when left alone, and on death reports the kill and,
/// after its body has lain a while, hands itself to the respawn queue. Its id is its object's.
/// </summary>
public class MobAdvisor_Mob : Behaviour
{
    public enum MobCategory
    {
        RegularMob = 0,
        Champion = 1,
        Boss = 2,
        RaidBoss = 3,
    }

    public enum MobAggroType
    {
        Passive = 0,
        Default = 1,
        Group = 2,
        Aggressive = 3,
    }

    public enum MobPassiveSkill
    {
        Crit = 0,
        Stun = 1,
        Poison = 2,
        Blind = 3,
        Slow = 4,
    }

    public const float AggroRange = 10f;
    public const float AttackRange = 2f;
    public const float AttackCooldownTime = 2f;
    public const float maxRoamDistance = 20f;
    public const float maxChaseDistance = 30f;
    public const float timeToRegenerateToFullHP = 5f;

    /// <summary>Seconds before a regular mob comes back, unless its map group says otherwise.</summary>
    public const int DefaultRespawnTime = 5;

    /// <summary>Rays for the pen and no-entry zones start this high above a point and reach this far down.</summary>
    public const float ZoneRayHeight = 2000f;
    public const float ZoneRayLength = 10000f;

    // ---- kind settings (the template's) ----
    public string type = string.Empty;
    public string readableName = string.Empty;
    public string pluralReadableName = string.Empty;
    public int level = 1;
    public float speed = 3f;
    public MobCategory category;
    public MobAggroType aggroType;
    public List<MobPassiveSkill> passiveSkills = new();
    public int bossRespawnTime = 90;
    public float groupAggroRange = 6f;
    public float mobDeathTime = 3f;

    private HitsplatPosition? hitsplatPosition;

    /// <summary>Where the numbers of hits on this mob start: its hitsplat marker, or its feet without one.</summary>
    public Vector3 HitsplatAnchor => HitsplatPosition.Of(this, ref hitsplatPosition);

    /// <summary>Drops the experience orbs at death (the kind's template gives every mob one).</summary>
    public Mob_ExperienceDropper? experienceDropper;

    /// <summary>Seconds a regular mob of this group stays away (the map's group sets it).</summary>
    public int regularRespawnTime = DefaultRespawnTime;

    /// <summary>The pen that keeps this mob in (its roaming never leaves it), or none.</summary>
    public Collider? homePen;

    // ---- run-time state ----
    public int RespawnTime = DefaultRespawnTime;
    public Vector3 SpawnPosition;
    public int Damage;
    public int MaxHP;
    public float CurrentHP;
    public bool IsAlive = true;
    public float StartHealthRegenTime = timeToRegenerateToFullHP;
    public readonly List<Mob_Skill> Skills = new();
    public float timeSinceLastHitReceived;
    public float timeSinceLastHitDone;
    public NavmeshAgentMover? mover;
    public MobAdvisor_MobState? state;
    public Mob_AttackResolver attackResolver = null!;
    public LocalMob_Animator? Animator;
    public UI_HealthbarPosition? healthbar;
    public UI_Mob_Overhead_Name_World_Space? overheadName;
    public LocalMob_AggroParticleSystem? aggroParticleSystem;
    public Collider? mobCollider;

    private readonly Collider[] overlap = new Collider[32];
    private float attackCooldown;
    private LocalPlayerController? playerImAggroing;
    private float removeAt = float.PositiveInfinity;
    private bool started;
    private bool removed;
    private Collider? targetCollider;
    private LocalPlayerController? targetColliderOwner;

    /// <summary>The states this mob moves through; each transition re-initialises one of them.</summary>
    public MobAdvisor_MobStates States { get; private set; } = null!;

    public bool IsBoss => category == MobCategory.Boss;

    /// <summary>False once the set-up found the mob unusable (an empty kind).</summary>
    public bool IsUsable { get; private set; } = true;

    public int GetUniqueID() => GameObject.InstanceId;

    /// <summary>
    /// The aggro target. Setting it frees the old target's slot for this mob and takes one at the new
    /// target's (the player's aggro slots).
    /// </summary>
    public LocalPlayerController? PlayerImAggroing
    {
        get => playerImAggroing.IsAlive() ? playerImAggroing : null;
        set
        {
            var old = playerImAggroing;
            if (ReferenceEquals(old, value))
            {
                return;
            }

            if (old.IsAlive())
            {
                old!.UnsetMobAsAggroingPlayer(this);
            }

            playerImAggroing = value;
            value?.SetMobAsAggroingPlayer(this);
        }
    }

    // ---- life cycle ----

    protected override void Awake()
    {
        if (string.IsNullOrWhiteSpace(type))
        {
            IsUsable = false;
            Log.Error("Type for mob " + GameObject.Name + " is empty. It has to have a type!");
            return;
        }

        healthbar = GetComponentInChildren<UI_HealthbarPosition>(true);
        overheadName = GetComponentInChildren<UI_Mob_Overhead_Name_World_Space>(true);
        aggroParticleSystem = GetComponentInChildren<LocalMob_AggroParticleSystem>(true);
        mover = GetComponent<NavmeshAgentMover>();
        Animator = GetComponent<LocalMob_Animator>();
        mobCollider = GetComponent<Collider>();
        Map_MobManager.Instance?.AddMob(this);
        Skills.Clear();
        foreach (var skill in passiveSkills)
        {
            var id = skill.ToString().ToLowerInvariant();
            var record = Mob_AllSkills.GetMobSkill(id);
            if (record != null)
            {
                Skills.Add(record);
            }
            else
            {
                Log.Error("INVALID MOB SKILL ID: " + id);
            }
        }

        attackResolver = new Mob_AttackResolver(this);
        States = new MobAdvisor_MobStates(this);
    }

    protected override void Start()
    {
        if (!IsUsable)
        {
            return;
        }

        Map_MobManager.Instance?.AddMob(this);
        RespawnTime = IsBoss ? bossRespawnTime : regularRespawnTime;
        if (IsBoss && Map_MobManager.Instance is { } registry && !registry.ShouldBossSpawn(this))
        {
            LocalMobController.Instance?.SendMobToRespawn(GetUniqueID(), registry.BossRespawnTimeInSeconds(this));
            registry.DestroyMob(GetUniqueID());
            removed = true;
            return;
        }

        Damage = CalculateDamage(level, IsBoss);
        MaxHP = CalculateMaxHP(level, IsBoss);
        CurrentHP = MaxHP;
        SpawnPosition = Transform.Position;
        if (mover != null)
        {
            mover.AgentSpeed = speed;
        }

        started = true;
        state = States.Roam(false);
        state.OnEntry();
    }

    protected override void Update()
    {
        if (!started || removed)
        {
            return;
        }

        if (!IsAlive && Time.UnscaledElapsed >= removeAt)
        {
            Remove();
            return;
        }

        var next = state!.Update();
        if (next != null)
        {
            state.OnExit();
            state = next;
            next.OnEntry();
        }

        if (IsAlive && Time.Elapsed - timeSinceLastHitReceived >= StartHealthRegenTime)
        {
            Regenerate(Time.DeltaTime);
        }
    }

    protected override void OnDestroy()
    {
        healthbar?.DestroyHealthbar();
        if (playerImAggroing.IsAlive())
        {
            playerImAggroing!.UnsetMobAsAggroingPlayer(this);
        }

        playerImAggroing = null;
    }

    // ---- stats ----

    /// <summary>The damage of a mob of a level (levels of 100 and more count as 90).</summary>
    public static int CalculateDamage(int level, bool boss)
    {
        var (a, t, h) = LevelTerms(level);
        static int B(int k) => 50 * k * k;
        var tierBase = B(t + 1) + (h * ((B(t + 2) - B(t + 1)) / 5));
        var s = tierBase + (10 * a) + ((30 * tierBase) / 100) + 50;
        if (boss)
        {
            var x = s / 6;
            return (int)((a < 40 ? 0.36f : a < 50 ? 0.5f : 0.56f) * x);
        }

        return a switch
        {
            1 => 3,
            >= 2 and <= 5 => s / 12,
            _ => (int)(0.75f * (s / 6)),
        };
    }

    /// <summary>The hit points of a mob of a level (levels of 100 and more count as 90).</summary>
    public static int CalculateMaxHP(int level, bool boss)
    {
        var (a, t, h) = LevelTerms(level);
        static int C(int k) => 5 * k * k;
        var tierBase = C(t + 1) + (h * ((C(t + 2) - C(t + 1)) / 5));
        var total = tierBase + a + ((30 * tierBase) / 100);
        var hp = a <= 5 ? (3 * total) / 2 : a <= 10 ? (9 * total) / 4 : a <= 18 ? 3 * total : (int)(3 * total * 1.1f);
        return boss ? hp * (a < 40 ? 15 : a < 50 ? 16 : 18) : hp;
    }

    private static (int A, int T, int H) LevelTerms(int level)
    {
        var a = level < 100 ? level : 90;
        var t = a / 10;
        var f = a < 10 ? level : (a % 10) + 1;
        return (a, t, f / 2);
    }

    // ---- attack cooldown ----

    public bool IsAttackOffCooldown() => attackCooldown <= 0f;

    public void ReduceAttackCooldown(float seconds) => attackCooldown = MathF.Max(0f, attackCooldown - seconds);

    public void SetAttackOnCooldown() => attackCooldown = AttackCooldownTime;

    public void ResetAttackCooldown() => attackCooldown = 0f;

    public float AttackCooldownLeft => attackCooldown;

    public void SetAttackVariables() => timeSinceLastHitDone = Time.Elapsed;

    public void Attack() => attackResolver.ResolveAttack();

    /// <summary>A random whole number from 1 to 5.</summary>
    public int RollHitsToSwitchAggro() => Host.Current.Random.Range(1, 6);

    public bool MobWillGiveHalfXPOrLess() => MUDPlayerStats.GetEffectiveLevel() - 3 >= level;

    // ---- aggro ----

    /// <summary>Whether this kind takes a target on sight: aggressive ones always, default ones 4 levels above the player.</summary>
    public bool WouldAggroProactively() => aggroType switch
    {
        MobAggroType.Aggressive => true,
        MobAggroType.Default => level >= MUDPlayerStats.GetEffectiveLevel() + 4,
        _ => false,
    };

    /// <summary>
    /// The target, after taking the live local player on sight when the rules allow: no target yet,
    /// the player alive, outside every no-entry zone, under 10 m away and able to draw aggro.
    /// </summary>
    public LocalPlayerController? GetPlayerImAggroing()
    {
        var target = PlayerImAggroing;
        if (target != null || !IsAlive || !WouldAggroProactively())
        {
            return target;
        }

        var player = LocalPlayerController.Instance;
        if (player != null && !player.IsDead()
            && Vector3.Distance(player.Transform.Position, Transform.Position) < AggroRange
            && player.CanDrawAggro() && !IsPositionInMobNoEntryZone(player.Transform.Position))
        {
            PlayerImAggroing = player;
        }

        return PlayerImAggroing;
    }

    /// <summary>A hit by a player: with no target the player becomes it when it can draw aggro; the target's hits only reset the regeneration wait.</summary>
    public void ConsiderSettingAggroTowardsPlayer(LocalPlayerController player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var target = PlayerImAggroing;
        if (target == null)
        {
            if (player.CanDrawAggro())
            {
                PlayerImAggroing = player;
                timeSinceLastHitReceived = Time.Elapsed;
            }
        }
        else if (ReferenceEquals(target, player))
        {
            timeSinceLastHitReceived = Time.Elapsed;
        }
    }

    public void DropAggro() => PlayerImAggroing = null;

    public void SetAsAggressiveTowardsLocalPlayer()
    {
        overheadName?.ToggleAggressiveMode(true);
        aggroParticleSystem?.Play();
    }

    public void UnsetAsAggressiveTowardsLocalPlayer()
    {
        overheadName?.ToggleAggressiveMode(false);
        aggroParticleSystem?.Stop();
    }

    // ---- hits and death ----

    /// <summary>The local player's hit lands: kin of a group mob join in, the hit counts for aggro, the hit points fall; at 0 the mob dies.</summary>
    public void GotHit(LocalPlayerController player, int damage)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!IsAlive || !started)
        {
            return;
        }

        if (aggroType == MobAggroType.Group)
        {
            var n = PhysicsQueries.OverlapSphereNonAlloc(Transform.Position, groupAggroRange, overlap, LocalPlayer_Layers.MobsMask);
            for (var i = 0; i < n; i++)
            {
                var kin = overlap[i].GetComponentInParent<MobAdvisor_Mob>();
                if (kin != null && kin.IsAlive && string.Equals(kin.type, type, StringComparison.Ordinal))
                {
                    kin.ConsiderSettingAggroTowardsPlayer(player);
                }

                overlap[i] = null!;
            }
        }

        ConsiderSettingAggroTowardsPlayer(player);
        CurrentHP -= damage;
        RefreshHealthbar();
        Animator?.PlayHitAnimation();
        if (CurrentHP > 0f)
        {
            VFX_CameraShakes.ShakeCameraHit();
        }
        else
        {
            VFX_CameraShakes.ShakeCameraKill();
            Die();
        }
    }

    /// <summary>
    /// Death: no more aggro, path or collider; the player's potions gain a tenth; the kill is reported
    /// as "k_mob:type|level|category"; a boss records its death time; the body lies for its death
    /// time (real seconds), then goes to the respawn queue and is removed.
    /// </summary>
    public void Die()
    {
        if (!IsAlive)
        {
            return;
        }

        IsAlive = false;
        DropAggro();
        mover?.EndPath();
        if (mobCollider != null)
        {
            mobCollider.Enabled = false;
        }

        experienceDropper?.DropExperience();
        if (LocalPlayerController.Instance is { } player)
        {
            player.SetHealthPotionsAmount(player.GetHealthPotionsAmount() + 0.1f, false);
        }

        ServerConnector_PlayerServerConnector.Instance?.send_message_to_server(KillReport(type, level, category));
        if (IsBoss)
        {
            Map_MobManager.Instance?.SetBossAsDead(type);
        }

        removeAt = Time.UnscaledElapsed + mobDeathTime;
    }

    public static string KillReport(string type, int level, MobCategory category) =>
        string.Format(CultureInfo.InvariantCulture, "k_mob:{0}|{1}|{2}", type, level, (int)category);

    /// <summary>Moves the mob back to its spawn point alive, with its cooldown and hit times cleared (no live flow revives a mob).</summary>
    public void Respawn()
    {
        Transform.Position = SpawnPosition;
        IsAlive = true;
        attackCooldown = 0f;
        timeSinceLastHitDone = 0f;
        timeSinceLastHitReceived = 0f;
        removeAt = float.PositiveInfinity;
        if (mobCollider != null)
        {
            mobCollider.Enabled = true;
        }
    }

    private void Remove()
    {
        removed = true;
        var id = GetUniqueID();
        LocalMobController.Instance?.SendMobToRespawn(id, RespawnTime);
        Map_MobManager.Instance?.DestroyMob(id);
        if (!GameObject.IsDestroyed)
        {
            Destroy(GameObject);
        }
    }

    private void Regenerate(float dt)
    {
        if (CurrentHP >= MaxHP)
        {
            CurrentHP = MaxHP;
            return;
        }

        CurrentHP = MathF.Min(MaxHP, CurrentHP + (MaxHP / timeToRegenerateToFullHP * dt));
        RefreshHealthbar();
    }

    /// <summary>A bar with the whole hit points while alive; at 0 the bar and the name go.</summary>
    public void RefreshHealthbar()
    {
        if (CurrentHP > 0f)
        {
            healthbar?.NewHealthBar(MaxHP, (int)CurrentHP);
            return;
        }

        healthbar?.DestroyHealthbar();
        if (overheadName != null)
        {
            overheadName.GameObject.SetActive(false);
        }
    }

    // ---- places ----

    public bool IsPositionInMobPen(Vector3 point) => ZoneAt(point, LocalPlayer_Layers.MobPen, homePen);

    public bool IsPositionInMobNoEntryZone(Vector3 point) => ZoneAt(point, LocalPlayer_Layers.MobNoEntry, null);

    /// <summary>Whether a roaming destination lies where this mob may not go: another pen, a no-entry zone, or outside its own pen.</summary>
    public bool IsForbiddenRoamPosition(Vector3 point) =>
        IsPositionInMobPen(point) || IsPositionInMobNoEntryZone(point) || (homePen != null && !InsideCollider(homePen, point));

    private static bool ZoneAt(Vector3 point, int layer, Collider? except)
    {
        var origin = new Vector3(point.X, ZoneRayHeight, point.Z);
        if (!PhysicsQueries.Raycast(origin, -Vector3.UnitY, out var hit, ZoneRayLength, 1 << layer, QueryTriggerInteraction.Collide))
        {
            return false;
        }

        return except == null || !ReferenceEquals(hit.Collider, except) || OtherZoneBelow(origin, layer, except);
    }

    // Under the excepted zone another may still lie: look again from just below its top.
    private static bool OtherZoneBelow(Vector3 origin, int layer, Collider except)
    {
        var top = except.Bounds.Max.Y;
        var from = new Vector3(origin.X, top - 0.01f, origin.Z);
        if (!PhysicsQueries.Raycast(from, -Vector3.UnitY, out var hit, ZoneRayLength, 1 << layer, QueryTriggerInteraction.Collide))
        {
            return false;
        }

        return !ReferenceEquals(hit.Collider, except);
    }

    private static bool InsideCollider(Collider zone, Vector3 point)
    {
        var origin = new Vector3(point.X, ZoneRayHeight, point.Z);
        return zone.Raycast(new Ray(origin, -Vector3.UnitY), out _, ZoneRayLength);
    }

    /// <summary>The horizontal distance between the two colliders' mutual closest points (the objects' positions without colliders).</summary>
    public static float DistanceBetweenColliders(GameObject a, GameObject b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return DistanceBetweenColliders(ColliderOf(a), a.Transform.Position, ColliderOf(b), b.Transform.Position);
    }

    public static float DistanceBetweenColliders(Collider? a, Vector3 aPosition, Collider? b, Vector3 bPosition)
    {
        var p = a != null && a.Enabled ? a.ClosestPoint(bPosition) : aPosition;
        var q = b != null && b.Enabled ? b.ClosestPoint(aPosition) : bPosition;
        return Vector3.Distance(Vectors.Flat(p), Vectors.Flat(q));
    }

    /// <summary>The collider distance between this mob and a player (its body's collider).</summary>
    public float DistanceToPlayer(LocalPlayerController player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return DistanceBetweenColliders(mobCollider, Transform.Position, PlayerCollider(player), player.Transform.Position);
    }

    /// <summary>The point of the player's body collider closest to a point (the player's position without a collider).</summary>
    public Vector3 ClosestPointOfPlayer(LocalPlayerController player, Vector3 to)
    {
        var c = PlayerCollider(player);
        return c != null && c.Enabled ? c.ClosestPoint(to) : player.Transform.Position;
    }

    public void RotateTowardsPosition(Vector3 point, float rotationSpeed)
    {
        var flat = Vectors.Flat(point - Transform.Position);
        if (flat.LengthSquared() > 1e-10f)
        {
            Transform.Rotation = Rotations.Slerp(Transform.Rotation, Rotations.LookRotation(flat), Time.DeltaTime * rotationSpeed);
        }
    }

    /// <summary>The coloured name: purple 5 or more levels above the player, orange at 4, yellow at 3, else green.</summary>
    public string GetMobReadableNameWithColor(bool withColor) =>
        withColor ? "<color=" + NameColour(level - MUDPlayerStats.GetEffectiveLevel()) + ">" + readableName + "</color>" : readableName;

    public static string NameColour(int levelDifference) => levelDifference switch
    {
        >= 5 => "#A850EF",
        4 => "#e08e14",
        3 => "#f5ed0f",
        _ => "#65f791",
    };

    private Collider? PlayerCollider(LocalPlayerController player)
    {
        if (!ReferenceEquals(player, targetColliderOwner) || !targetCollider.IsAlive())
        {
            targetColliderOwner = player;
            targetCollider = player.GetComponentInChildren<Collider>();
        }

        return targetCollider;
    }

    private static Collider? ColliderOf(GameObject go) => go.GetComponent<Collider>() ?? go.GetComponentInChildren<Collider>();
}
