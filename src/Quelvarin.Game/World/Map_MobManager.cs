using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.World;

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

    /// <summary>The wall clock that boss death times are kept by (tests give their own).</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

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

    public void SetBossAsDead(string bossType) => SetBossAsDead(bossType, UtcNow());

    /// <summary>Stores the kill time (UTC, round-trip form) under the boss kind's key and saves the preferences at once.</summary>
    public static void SetBossAsDead(string bossType, DateTime nowUtc)
    {
        var key = BossDeathTimeKey(bossType);
        var value = nowUtc.ToUniversalTime().ToString(DeathTimeFormat, CultureInfo.InvariantCulture);
        Log.Info("Key:" + key + " Value:|" + value);
        PlayerPrefs.SetString(key, value);
        PlayerPrefs.Save();
    }

    public bool ShouldBossSpawn(MobAdvisor_Mob boss) => ShouldBossSpawn(boss, UtcNow());

    /// <summary>True without a readable death time, else when more than the respawn time has passed since it.</summary>
    public static bool ShouldBossSpawn(MobAdvisor_Mob boss, DateTime nowUtc)
    {
        ArgumentNullException.ThrowIfNull(boss);
        return SecondsSinceDeath(boss.type, nowUtc) is not { } elapsed || elapsed > boss.RespawnTime;
    }

    public int BossRespawnTimeInSeconds(MobAdvisor_Mob boss) => BossRespawnTimeInSeconds(boss, UtcNow());

    /// <summary>
    /// The countdown of a recorded boss death: the whole seconds still to wait (a started second
    /// counts), at least 1 so a boss queued right at its time still comes back on the next tick, and
    /// at most the respawn time even when the clock moved back since the kill. 0 without a readable
    /// death time (nothing to wait for).
    /// </summary>
    public static int BossRespawnTimeInSeconds(MobAdvisor_Mob boss, DateTime nowUtc)
    {
        ArgumentNullException.ThrowIfNull(boss);
        if (SecondsSinceDeath(boss.type, nowUtc) is not { } elapsed)
        {
            return 0;
        }

        var remaining = Math.Ceiling(boss.RespawnTime - elapsed);
        return (int)Math.Clamp(remaining, 1, Math.Max(1, boss.RespawnTime));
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
