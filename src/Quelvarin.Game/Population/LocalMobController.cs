using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Player;
using Quelvarin.Game.World;

namespace Quelvarin.Game.Population;

/// <summary>Marks a group of a map's mobs: its object's direct children are mobs.</summary>
public sealed class MobAdvisor_LevelMobs : Component
{
}

/// <summary>An invisible wall of a map that keeps mobs in: its mesh is hidden at start, its collider stays.</summary>
public sealed class MobAdvisor_MobWall : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Engine.Rendering.MeshRenderer>() is { } renderer)
        {
            renderer.Enabled = false;
        }
    }
}

/// <summary>
/// The map's respawn queue: once a second of real time, every queued mob whose count has come down
/// to 1 (or less) is recreated and the others count down. It lives in the map's scene and goes with it.
/// </summary>
public sealed class MobAdvisor_MobRespawner : Behaviour
{
    public const float TickSeconds = 1f;

    public readonly Dictionary<int, int> mobRespawnQueue = new();

    private readonly List<int> due = new();
    private readonly List<int> waiting = new();
    private float nextTick = float.NegativeInfinity;

    /// <summary>Queues a mob for a count of seconds; a mob already queued stays as it was (and the attempt is logged).</summary>
    public void AddMobToRespawn(int mobId, int seconds)
    {
        if (!mobRespawnQueue.TryAdd(mobId, seconds))
        {
            Log.Error("The mob " + mobId.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is already queued for respawn.");
        }
    }

    protected override void Start() => nextTick = Time.UnscaledElapsed;

    protected override void Update()
    {
        var now = Time.UnscaledElapsed;
        if (now < nextTick)
        {
            return;
        }

        nextTick = now + TickSeconds;
        Tick();
    }

    /// <summary>One tick: counts of 1 or less come back, the others fall by 1.</summary>
    public void Tick()
    {
        due.Clear();
        waiting.Clear();
        foreach (var (id, count) in mobRespawnQueue)
        {
            (count <= 1 ? due : waiting).Add(id);
        }

        foreach (var id in waiting)
        {
            mobRespawnQueue[id]--;
        }

        foreach (var id in due)
        {
            mobRespawnQueue.Remove(id);
            LocalMobController.Instance?.RespawnMob(id);
        }
    }
}

/// <summary>
/// The game's mob controller: when a map scene becomes active it sets up the scene's mob groups (each
/// mob on the ground, registered by id, the group woken), creates the map's respawn queue, recreates
/// each dead mob from its kind's template when its countdown ends, and keeps the local player out of
/// mobs' sight for a second after the loading screen has gone.
/// </summary>
public sealed class LocalMobController : Behaviour
{
    public const string mobPrefabsResourcesPath = "Mobs";
    public const float mobRespawnTotalWaitTime = 0.2f;
    public const float hidePlayerFromMobAggroTime = 1f;
    public const float GroundRayHeight = 200f;
    public const float GroundRayLength = 2000f;

    [ThreadStatic] private static LocalMobController? instance;

    public string CurrentScene = string.Empty;
    public readonly Dictionary<int, MobAdvisor_Mob> Mobs = new();
    public readonly List<MobAdvisor_LevelMobs> SceneMobsPrefabList = new();
    public MobAdvisor_MobRespawner? MobRespawner;
    public MobAdvisor_LevelMobs? MobContainer;
    public bool hasHiddenPlayerFromMobAggro;
    public float mobRespawnCurrentWaitTime;

    private Scene? setUpScene;
    private float showPlayerAt = float.PositiveInfinity;

    public static LocalMobController? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The game's controller, made (to live across scenes) when there is none yet.</summary>
    public static LocalMobController GetOrCreate() => Instance ?? new GameObject("Local Mob Controller").AddComponent<LocalMobController>();

    [HostReset]
    private static void ResetStatics() => instance = null;

    /// <summary>Whether the hide second after a map load is still running.</summary>
    public bool IsHidingPlayer => !float.IsPositiveInfinity(showPlayerAt);

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
        {
            return;
        }

        if (Transform.Parent == null)
        {
            DontDestroyOnLoad(GameObject);
        }
    }

    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    protected override void Update()
    {
        GetActiveSceneAndUpdate();
        DecideIfPlayerShouldBeHiddenFromMobAggro();
    }

    /// <summary>A newly active scene is set up once, 0.2 s (of frame time) after it is seen.</summary>
    public void GetActiveSceneAndUpdate()
    {
        var scene = SceneManager.GetActiveScene();
        if (ReferenceEquals(scene, setUpScene))
        {
            return;
        }

        if (mobRespawnCurrentWaitTime <= mobRespawnTotalWaitTime)
        {
            mobRespawnCurrentWaitTime += Time.DeltaTime;
            return;
        }

        SceneMobsPrefabList.Clear();
        SceneMobsPrefabList.AddRange(FindObjectsOfType<MobAdvisor_LevelMobs>(true));
        mobRespawnCurrentWaitTime = 0f;
        setUpScene = scene;
        CurrentScene = scene.Name;
        hasHiddenPlayerFromMobAggro = false;
        showPlayerAt = float.PositiveInfinity;
        MobRespawner = new GameObject("Mob Respawner").AddComponent<MobAdvisor_MobRespawner>();
        InitializeMobs();
        MobContainer = SceneMobsPrefabList.Count > 0 ? SceneMobsPrefabList[0] : null;
    }

    /// <summary>Grounds and registers the mobs of every group, then wakes the group.</summary>
    public void InitializeMobs()
    {
        foreach (var group in SceneMobsPrefabList)
        {
            var t = group.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var mob = t.GetChild(i).GetComponent<MobAdvisor_Mob>();
                if (mob == null)
                {
                    continue;
                }

                TryToGroundMob(mob.GameObject);
                if (!Mobs.TryAdd(mob.GetUniqueID(), mob))
                {
                    throw new InvalidOperationException("Mob ID repetido!");
                }
            }

            group.GameObject.SetActive(true);
        }
    }

    public void SendMobToRespawn(int mobId, int seconds)
    {
        if (MobRespawner.IsAlive())
        {
            MobRespawner!.AddMobToRespawn(mobId, seconds);
        }
        else
        {
            Log.Warning("No respawn queue for the mob " + mobId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; it comes back with the map.");
        }
    }

    public MobAdvisor_Mob? GetMob(int mobId) => Mobs.TryGetValue(mobId, out var mob) ? mob : null;

    /// <summary>Recreates a registered mob from its kind's template at its first spawn point's x and z, on the ground.</summary>
    public void RespawnMob(int mobId)
    {
        if (!Mobs.TryGetValue(mobId, out var old))
        {
            return;
        }

        var go = Mob_Templates.Create(old.type, old.SpawnPosition, MobContainer.IsAlive() ? MobContainer!.Transform : null);
        if (go == null)
        {
            Log.Error("Failed to find mob of type " + old.type + " in Resources. Make sure the mob type and the prefab name of the mob are the same!");
            return;
        }

        Mobs.Remove(mobId);
        var mob = go.GetComponent<MobAdvisor_Mob>()!;
        mob.type = old.type;
        mob.regularRespawnTime = old.regularRespawnTime;
        mob.homePen = old.homePen;
        var agent = go.GetComponent<NavMeshAgent>();
        if (agent != null)
        {
            agent.Enabled = false;
        }

        if (GetGroundPosition(old.SpawnPosition.X, old.SpawnPosition.Z, out var ground))
        {
            go.Transform.Position = ground;
            if (agent != null)
            {
                agent.Enabled = true;
            }
        }

        go.SetActive(true);
        Mobs[mob.GetUniqueID()] = mob;
    }

    /// <summary>The ground under x and z: a ray from 200 up, 2000 long, against the ground, triggers ignored.</summary>
    public static bool GetGroundPosition(float x, float z, out Vector3 position)
    {
        if (PhysicsQueries.Raycast(new Vector3(x, GroundRayHeight, z), -Vector3.UnitY, out var hit, GroundRayLength, LocalPlayer_Layers.GroundMask, QueryTriggerInteraction.Ignore))
        {
            position = hit.Point;
            return true;
        }

        position = new Vector3(x, 0f, z);
        return false;
    }

    /// <summary>Puts a mob on the ground under it with its agent off meanwhile; without ground the agent stays off.</summary>
    public static void TryToGroundMob(GameObject mob)
    {
        ArgumentNullException.ThrowIfNull(mob);
        var agent = mob.GetComponent<NavMeshAgent>();
        if (agent != null)
        {
            agent.Enabled = false;
        }

        var p = mob.Transform.Position;
        if (GetGroundPosition(p.X, p.Z, out var ground))
        {
            mob.Transform.Position = ground;
            if (agent != null)
            {
                agent.Enabled = true;
            }
        }
    }

    /// <summary>
    /// The loading screen fully shown ends any hiding (the player stays hidden until it is gone again);
    /// once it has gone (or when the map has none), the player is hidden from mobs' sight for a second.
    /// </summary>
    public void DecideIfPlayerShouldBeHiddenFromMobAggro()
    {
        var screen = LocalPlayerPointer.LoadingScreen;
        if (screen != null && screen.IsFullyVisible() && hasHiddenPlayerFromMobAggro)
        {
            hasHiddenPlayerFromMobAggro = false;
            showPlayerAt = float.PositiveInfinity;
        }
        else if ((screen == null || screen.IsFullyHidden()) && !hasHiddenPlayerFromMobAggro)
        {
            hasHiddenPlayerFromMobAggro = true;
            LocalPlayerController.Instance?.ToggleHiddenFromAggro(true);
            showPlayerAt = Time.Elapsed + hidePlayerFromMobAggroTime;
        }

        if (Time.Elapsed >= showPlayerAt)
        {
            showPlayerAt = float.PositiveInfinity;
            LocalPlayerController.Instance?.ToggleHiddenFromAggro(false);
        }
    }
}
