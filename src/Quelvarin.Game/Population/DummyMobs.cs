using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Player;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.World;

namespace Quelvarin.Game.Population;

/// <summary>What another player's relayed hit report says about the mob it hit.</summary>
public sealed class DummyMobData
{
    /// <summary>The mob's id on the attacker's client.</summary>
    public int Id;

    public bool Died;

    public string Type = string.Empty;

    public float X;

    public float Z;

    public string PlayerName = string.Empty;
}

/// <summary>
/// Shows the fights of the other players: each relayed hit report makes or refreshes a dummy of the
/// mob it names — a copy of the kind's template that cannot fight, count, drop or report, walking after
/// the other player and vanishing 5 s after the last report about it. One lives with the game's
/// controllers (the first stays; later ones remove themselves).
/// </summary>
public sealed class DummyMobController : Behaviour
{
    /// <summary>Dummies one other player may have at a time; reports about further mobs are dropped.</summary>
    public const int MaxDummiesPerPlayer = 8;

    public const float Lifetime = 5f;

    public const float DummySpeed = 3f;

    [ThreadStatic] private static DummyMobController? instance;

    /// <summary>When set, every material slot of a dummy shows it and its particles stop.</summary>
    public Material? DummyMobMaterial;

    /// <summary>Each other player's dummies by character name; an entry, once made, stays.</summary>
    public readonly Dictionary<string, List<DummyMob>> dummyMobsByPlayer = new(StringComparer.Ordinal);

    public static DummyMobController? Instance => instance.IsAlive() ? instance : null;

    [HostReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (SceneSingleton.Claim(ref instance, this) && Transform.Parent == null)
        {
            DontDestroyOnLoad(GameObject);
        }
    }

    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    /// <summary>
    /// Whether a peer's mob kind is one of the game's: a kind of the mob data file with a usable
    /// template. Anything else never reaches the template loader.
    /// </summary>
    public static bool IsKnownKind(string type) =>
        !string.IsNullOrWhiteSpace(type) && Res_ResourceManager.Singleton().GetMobLevel(type) != null && Mob_Templates.Kind(type) != null;

    /// <summary>Refreshes the dummy of that player's mob, or makes one; null when nothing is shown.</summary>
    public DummyMob? SpawnDummyMob(DummyMobData data, OtherPlayerController otherPlayer)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(otherPlayer);
        ListOf(data.PlayerName);
        return UpdateExistingDummyMob(data.PlayerName, data.Id, data.Died) ?? CreateNewDummyMob(data, otherPlayer);
    }

    /// <summary>The listed dummy of that id, its lifetime back to 5 s and its dead flag from the report; null when there is none.</summary>
    public DummyMob? UpdateExistingDummyMob(string playerName, int mobId, bool died)
    {
        var list = ListOf(playerName);
        Prune(list);
        foreach (var dummy in list)
        {
            if (dummy.MobId == mobId)
            {
                dummy.deleteTimer = Lifetime;
                dummy.SetDead(died);
                return dummy;
            }
        }

        return null;
    }

    /// <summary>
    /// A new dummy from the kind's template on the ground under the report's place, walking after the
    /// other player; null for an unknown kind, a full list, or no ground there (nothing is left behind).
    /// </summary>
    public DummyMob? CreateNewDummyMob(DummyMobData data, OtherPlayerController otherPlayer)
    {
        ArgumentNullException.ThrowIfNull(data);
        var list = ListOf(data.PlayerName);
        Prune(list);
        if (list.Count >= MaxDummiesPerPlayer || !IsKnownKind(data.Type))
        {
            return null;
        }

        if (!LocalMobController.GetGroundPosition(data.X, data.Z, out var ground))
        {
            return null;
        }

        var container = LocalMobController.Instance?.MobContainer;
        var go = Mob_Templates.Create(data.Type, ground, container.IsAlive() ? container!.Transform : null);
        if (go == null)
        {
            return null;
        }

        go.Name = "Dummy " + go.Name;
        var agent = go.GetComponent<NavMeshAgent>();
        if (agent != null)
        {
            agent.Enabled = false;
        }

        CleanMobAdvisorMobScripts(go);
        var animator = go.GetComponent<LocalMob_Animator>()!;
        var dummy = go.AddComponent<DummyMob>();
        go.Transform.Position = ground;
        if (agent != null)
        {
            agent.Enabled = true;
        }

        dummy.Speed = DummySpeed;
        dummy.InitializeDummyMob(animator, data, otherPlayer);
        list.Add(dummy);
        go.SetActive(true);
        if (DummyMobMaterial != null)
        {
            Recolour(go, DummyMobMaterial);
        }

        // A dummy looks like the map's own mobs: developer builds name each one for scripts and screenshots.
        if (Application.IsDevelopmentBuild)
        {
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[dev] dummy mob spawned: {data.Type} of {data.PlayerName}'s fight at {ground.X:0.0},{ground.Z:0.0}"));
        }

        return dummy;
    }

    /// <summary>Takes the first dummy of that id out of the player's list.</summary>
    public void DeregisterDummyMobForPlayer(string playerName, int mobId)
    {
        if (!dummyMobsByPlayer.TryGetValue(playerName, out var list))
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].MobId == mobId)
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>The dummies shown for a player (none when it never had one).</summary>
    public int CountFor(string playerName) => dummyMobsByPlayer.TryGetValue(playerName, out var list) ? Prune(list) : 0;

    /// <summary>
    /// Strips a copy of a mob of everything that fights, counts or reports: its mob component never
    /// starts, its colliders and minimap marker are off, and its name, hit-number and health-bar
    /// anchors and experience dropper are gone.
    /// </summary>
    public static void CleanMobAdvisorMobScripts(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        // Removed before its object first wakes, the mob component never starts, registers or roams.
        if (go.GetComponent<MobAdvisor_Mob>() is { } mob)
        {
            mob.Enabled = false;
            Destroy(mob);
        }

        foreach (var collider in go.GetComponentsInChildren<Collider>(true))
        {
            collider.Enabled = false;
        }

        foreach (var marker in go.GetComponentsInChildren<MinimapElement>(true))
        {
            marker.Enabled = false;
        }

        var doomed = new List<GameObject>();
        foreach (var t in go.GetComponentsInChildren<Transform>(true))
        {
            var child = t.GameObject;
            if (child != go && (child.GetComponent<UI_Mob_Overhead_Name_World_Space>() != null || child.GetComponent<UI_HealthbarPosition>() != null
                || child.Name is "Hitsplat Anchor" or "Experience Dropper"))
            {
                doomed.Add(child);
            }
        }

        foreach (var child in doomed)
        {
            Destroy(child);
        }
    }

    private static void Recolour(GameObject go, Material material)
    {
        foreach (var renderer in go.GetComponentsInChildren<MeshRenderer>(true))
        {
            var slots = renderer.Materials;
            for (var i = 0; i < slots.Length; i++)
            {
                slots[i] = material;
            }

            renderer.Materials = slots;
        }

        foreach (var particles in go.GetComponentsInChildren<LocalMob_AggroParticleSystem>(true))
        {
            particles.Stop();
        }
    }

    private List<DummyMob> ListOf(string playerName)
    {
        if (!dummyMobsByPlayer.TryGetValue(playerName, out var list))
        {
            list = new List<DummyMob>(MaxDummiesPerPlayer);
            dummyMobsByPlayer[playerName] = list;
        }

        return list;
    }

    /// <summary>Drops dummies that went with their scene; returns what is left.</summary>
    private static int Prune(List<DummyMob> list)
    {
        list.RemoveAll(d => d.IsDestroyed);
        return list.Count;
    }
}

/// <summary>A dummy's behaviour: chasing the other player until its mob is reported dead, then lying dead.</summary>
public abstract class DummyMobState
{
    protected DummyMobState(DummyMob dummyMob) => this.dummyMob = dummyMob;

    public DummyMob dummyMob { get; }

    public virtual void OnEntry()
    {
    }

    /// <summary>The next state, or null (no dummy state moves on by itself).</summary>
    public virtual DummyMobState? Update() => null;

    public virtual void OnExit()
    {
    }
}

/// <summary>
/// Walks after the other player to a point 3 m short of it, re-planned every half second, turned
/// towards it; the walk keeps playing while it stands there.
/// </summary>
public sealed class DummyMobChaseState : DummyMobState
{
    /// <summary>How far short of the player the dummy stops: the radius of the chase target.</summary>
    public const float TargetRadius = 3f;

    public const float pathAdjustMaxTime = 0.5f;

    public float pathAdjustTimer;
    public readonly Transform? targetPlayer;
    public readonly NavmeshAgentMover? mover;

    private readonly NavMeshPath path = new();

    public DummyMobChaseState(DummyMob dummyMob, Transform? targetPlayer)
        : base(dummyMob)
    {
        this.targetPlayer = targetPlayer;
        mover = dummyMob.GetComponent<NavmeshAgentMover>();
        if (mover != null)
        {
            mover.AgentSpeed = dummyMob.Speed;
        }
    }

    public override void OnEntry()
    {
        SetPath();
        dummyMob.Animator?.PlayWalkingAnimation();
    }

    public override DummyMobState? Update()
    {
        pathAdjustTimer += Time.DeltaTime;
        if (pathAdjustTimer >= pathAdjustMaxTime)
        {
            SetPath();
            pathAdjustTimer = 0f;
        }

        if (targetPlayer.IsAlive())
        {
            dummyMob.Animator?.SlerpRotateToFaceTarget(targetPlayer!.Position, 10f);
        }

        return null;
    }

    /// <summary>A complete path to the point of the target's circle nearest the dummy, set unreported.</summary>
    public void SetPath()
    {
        if (!targetPlayer.IsAlive() || mover == null)
        {
            return;
        }

        var target = targetPlayer!.Position;
        var from = dummyMob.Transform.Position;
        var away = Vectors.Flat(from - target);
        var point = away.LengthSquared() > 1e-8f ? target + (Vector3.Normalize(away) * MathF.Min(TargetRadius, away.Length())) : target;
        if (NavMesh.CalculatePath(from, point, NavMesh.AllAreas, path) && path.Status == NavMeshPathStatus.PathComplete)
        {
            mover.SetPath(path, false);
        }
    }
}

/// <summary>The mob was reported dead: it plays its death and lies until its lifetime ends.</summary>
public sealed class DummyMobDeathState : DummyMobState
{
    public DummyMobDeathState(DummyMob dummyMob)
        : base(dummyMob)
    {
    }

    public override void OnEntry()
    {
        dummyMob.GetComponent<NavmeshAgentMover>()?.EndPath();
        dummyMob.Animator?.PlayDeathAnimation();
    }
}

/// <summary>A copy of another player's mob: it takes no hits, drops nothing and sends nothing.</summary>
public sealed class DummyMob : Behaviour
{
    public DummyMobState? _state;
    public LocalMob_Animator? _animator;
    public bool _isDead;
    public float deleteTimer = DummyMobController.Lifetime;
    public int MobId;
    public string _playerName = string.Empty;
    public float Speed;

    private bool deathShown;

    public LocalMob_Animator? Animator => _animator;

    public void InitializeDummyMob(LocalMob_Animator animator, DummyMobData data, OtherPlayerController otherPlayer)
    {
        ArgumentNullException.ThrowIfNull(data);
        _animator = animator;
        MobId = data.Id;
        _isDead = data.Died;
        _playerName = data.PlayerName;
        _state = new DummyMobChaseState(this, otherPlayer.IsAlive() ? otherPlayer.Transform : null);
        _state.OnEntry();
    }

    /// <summary>The dead flag of a report; a dummy already lying dead stays so.</summary>
    public void SetDead(bool died) => _isDead = died && !deathShown;

    /// <summary>Lifetime back to 5 s.</summary>
    public void ResetDestroyTimer() => deleteTimer = DummyMobController.Lifetime;

    protected override void Update()
    {
        if (deleteTimer <= 0f)
        {
            Destroy(GameObject);
            _state?.OnExit();
            DummyMobController.Instance?.DeregisterDummyMobForPlayer(_playerName, MobId);
            _state = null;
            return;
        }

        deleteTimer -= Time.DeltaTime;
        if (_isDead)
        {
            _state?.OnExit();
            _state = new DummyMobDeathState(this);
            _state.OnEntry();
            _isDead = false;
            deathShown = true;
        }

        _state?.Update();
    }
}
