using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.World.Loading;
namespace Quelvarin.Game.World.Maps;

/// <summary>
/// The session's map manager: records the map being entered, starts the scene change and tells the
/// server when the map's scene has loaded ("map_loaded"). Map ids are compared without regard to case.
/// One lives from the first map load to the end of the session.
/// </summary>
public sealed class Map_MapManager : Behaviour
{
    public const string NoMap = "none";

    [ThreadStatic] private static Map_MapManager? instance;

    /// <summary>Makes the mob registry of a newly loaded scene; one copy on every scene load.</summary>
    public Func<GameObject>? mobManagerPrefab = Map_MobManager.CreateRegistryObject;

    public string CurrentMapId { get; private set; } = NoMap;

    public static Map_MapManager? Instance => instance.IsAlive() ? instance : null;

    [HostReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
        {
            return;
        }

        DontDestroyOnLoad(GameObject);
        SceneManager.SceneLoaded += OnMapLoaded;
        commands = new Map_MapCommands(this);
        ServerCommandHandlers.Current.World.Register(commands);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            SceneManager.SceneLoaded -= OnMapLoaded;
            instance = null;
        }

        if (commands != null)
        {
            ServerCommandHandlers.Current.World.Unregister(commands);
        }
    }

    private Map_MapCommands? commands;

    /// <summary>
    /// Enters a map: forgets the current scene's mobs, records the id and changes to the map's scene
    /// behind the loading screen. An id without a scene is logged and changes nothing: the loading
    /// screen goes away and the client stays where it was.
    /// </summary>
    public void LoadMap(string mapId, bool lightMode)
    {
        ArgumentNullException.ThrowIfNull(mapId);
        if (!SceneManager.IsRegistered(mapId))
        {
            Log.Error("The map '" + mapId + "' has no scene; staying on " + CurrentMapId + ".");
            LoadingMapScreen.Instance?.Hide();
            return;
        }

        Map_MobManager.Instance?.ClearAllStructures();
        CurrentMapId = mapId;
        var connector = ServerConnector_PlayerServerConnector.Instance;
        if (connector == null)
        {
            Log.Error("No session to change the scene to the map '" + mapId + "'.");
            return;
        }

        connector.ChangeScene(mapId, lightMode);
    }

    private void OnMapLoaded(Scene scene)
    {
        mobManagerPrefab?.Invoke();
        if (!string.Equals(scene.Name, CurrentMapId, StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        Log.Info("SENT MAP LOADED!");
        ServerConnector_PlayerServerConnector.Instance?.send_message_to_server("map_loaded");
    }
}

/// <summary>
/// The mob registry of the loaded map (live mobs by unique id) and the per-character boss death
/// times that keep a killed boss away until its respawn time has passed, across maps and restarts.
/// </summary>
public sealed class Map_MobManager : Behaviour
{
    /// <summary>How death times are written: UTC in the invariant round-trip form.</summary>
    public const string DeathTimeFormat = "o";

    [ThreadStatic] private static Map_MobManager? instance;

    public readonly Dictionary<int, MobAdvisor_Mob> mobs = new();

    public static Map_MobManager? Instance => instance.IsAlive() ? instance : null;

    [HostReset]
    private static void ResetStatics() => instance = null;

    /// <summary>The default registry template: an object of its own in the current scene.</summary>
    public static GameObject CreateRegistryObject()
    {
        var go = new GameObject("Mob Manager");
        go.AddComponent<Map_MobManager>();
        return go;
    }

    protected override void Awake() => SceneSingleton.Claim(ref instance, this);

    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    /// <summary>Registers a mob under its unique id; the first registration of an id stays.</summary>
    public void AddMob(MobAdvisor_Mob mob)
    {
        ArgumentNullException.ThrowIfNull(mob);
        mobs.TryAdd(mob.GetUniqueID(), mob);
    }

    public void DestroyMob(int mobId)
    {
        Log.Info("DESTROYED MOB: " + mobId.ToString(CultureInfo.InvariantCulture));
        if (mobs.Remove(mobId, out var mob) && mob.IsAlive())
        {
            Destroy(mob.GameObject);
        }
    }

    /// <summary>Forgets every registered mob (their objects go with their scene).</summary>
    public void ClearAllStructures() => mobs.Clear();

    /// <summary>The preference key of a boss kind's death time for the signed-in character.</summary>
    public static string BossDeathTimeKey(string bossType) => MUDPlayerStats.character_name + "_" + bossType + "_death_time";

    public void SetBossAsDead(string bossType) => SetBossAsDead(bossType, DateTime.UtcNow);

    /// <summary>Stores the kill time (UTC, round-trip form) under the boss kind's key and saves the preferences at once.</summary>
    public static void SetBossAsDead(string bossType, DateTime nowUtc)
    {
        var key = BossDeathTimeKey(bossType);
        var value = nowUtc.ToUniversalTime().ToString(DeathTimeFormat, CultureInfo.InvariantCulture);
        Log.Info("Key:" + key + " Value:|" + value);
        PlayerPrefs.SetString(key, value);
        PlayerPrefs.Save();
    }

    public bool ShouldBossSpawn(MobAdvisor_Mob boss) => ShouldBossSpawn(boss, DateTime.UtcNow);

    /// <summary>True without a readable death time, else when more than the respawn time has passed since it.</summary>
    public static bool ShouldBossSpawn(MobAdvisor_Mob boss, DateTime nowUtc)
    {
        ArgumentNullException.ThrowIfNull(boss);
        return SecondsSinceDeath(boss.type, nowUtc) is not { } elapsed || elapsed > boss.RespawnTime;
    }

    public int BossRespawnTimeInSeconds(MobAdvisor_Mob boss) => BossRespawnTimeInSeconds(boss, DateTime.UtcNow);

    /// <summary>
    /// The whole seconds still to wait before the boss may come back (a started second counts), kept
    /// between 0 and the boss's respawn time even when the clock moved back since the kill.
    /// </summary>
    public static int BossRespawnTimeInSeconds(MobAdvisor_Mob boss, DateTime nowUtc)
    {
        ArgumentNullException.ThrowIfNull(boss);
        if (SecondsSinceDeath(boss.type, nowUtc) is not { } elapsed)
        {
            return 0;
        }

        var remaining = Math.Ceiling(boss.RespawnTime - elapsed);
        return (int)Math.Clamp(remaining, 0, Math.Max(0, boss.RespawnTime));
    }

    private static double? SecondsSinceDeath(string bossType, DateTime nowUtc)
    {
        var key = BossDeathTimeKey(bossType);
        if (!PlayerPrefs.HasKey(key))
        {
            return null;
        }

        if (!DateTime.TryParseExact(PlayerPrefs.GetString(key), DeathTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var died))
        {
            return null;
        }

        return (nowUtc.ToUniversalTime() - died.ToUniversalTime()).TotalSeconds;
    }
}

/// <summary>The map ids the server lists as visited, replaced whole by each list.</summary>
public static class VisitedMaps
{
    [ThreadStatic] private static HashSet<string>? _visitedMaps;

    [HostReset]
    private static void Reset() => _visitedMaps = new HashSet<string>(StringComparer.OrdinalIgnoreCase);

    public static void LoadVisitedMaps(IEnumerable<string> mapIds)
    {
        ArgumentNullException.ThrowIfNull(mapIds);
        _visitedMaps = new HashSet<string>(mapIds, StringComparer.OrdinalIgnoreCase);
    }

    public static IReadOnlyCollection<string> GetVisitedMaps() => _visitedMaps ??= new HashSet<string>(StringComparer.OrdinalIgnoreCase);
}
