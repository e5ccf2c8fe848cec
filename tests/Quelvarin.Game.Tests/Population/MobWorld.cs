using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Tests.Player;
using Quelvarin.Game.World;

namespace Quelvarin.Game.Tests.Population;

/// <summary>
/// A flat 120 by 120 field with a navigation mesh, the local player (100 hit points, level 10), the
/// mob controller and registry, and a mob group whose mobs are made from the shipped kind templates;
/// the clock is the host's manual one, and the boss death times follow it.
/// </summary>
internal sealed class MobWorld : IDisposable
{
    public const float Side = 120f;

    private readonly GameObject group;
    private readonly DateTime start = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    public MobWorld(Vector3? playerAt = null, int playerLevel = 10, bool link = false)
    {
        Host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        LocalPlayer_Layers.Define();
        MUDPlayerStats.character_name = "aldric";
        MUDPlayerStats.level = playerLevel;
        MUDPlayerStats.maxEffectiveLevel = 200;
        MUDPlayerStats.max_hp = 100;
        MUDPlayerStats.hp = 100;
        Link = link ? new RecordingLink() : null;
        PlayerWorld.Ground(Vector3.Zero, Side);
        var surface = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        surface.WalkableLayers = 1 << LocalPlayer_Layers.MovementRaycastReceiver;
        surface.ObstacleLayers = 1 << PlayerWorld.ObstacleLayer;
        surface.BuildNavMesh();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 30, -40);
        cam.Transform.LookAt(Vector3.Zero);

        Registry = Map_MobManager.CreateRegistryObject().GetComponent<Map_MobManager>()!;
        Registry.UtcNow = () => start.AddSeconds(Time.UnscaledElapsed);
        Player = LocalPlayerFactory.Create(playerAt ?? new Vector3(0f, 0f, -40f));
        Controller = new GameObject("Mob Controller").AddComponent<LocalMobController>();
        group = new GameObject("Mobs");
        group.SetActive(false);
        group.AddComponent<MobAdvisor_LevelMobs>();
    }

    public HeadlessHost Host { get; }

    public LocalPlayerController Player { get; }

    public LocalMobController Controller { get; }

    public Map_MobManager Registry { get; }

    public RecordingLink? Link { get; }

    public DateTime Now => start.AddSeconds(Time.UnscaledElapsed);

    /// <summary>A mob of a kind placed in the group (set up with the group).</summary>
    public MobAdvisor_Mob Add(string type, float x, float z, int respawnSeconds = MobAdvisor_Mob.DefaultRespawnTime)
    {
        var go = Mob_Templates.Create(type, new Vector3(x, 0f, z), group.Transform)!;
        var mob = go.GetComponent<MobAdvisor_Mob>()!;
        mob.regularRespawnTime = respawnSeconds;
        go.SetActive(true);
        return mob;
    }

    /// <summary>Lets the controller set the group up and the player's first second out of sight pass.</summary>
    public void Start()
    {
        Frames(90);
        Assert.True(Player.CanDrawAggro(), "the player can draw aggro once the hide second is over");
    }

    public void Frames(int n) => Host.RunFrames(n, 1.0 / 60.0);

    public bool Until(Func<bool> condition, double seconds) => Host.RunUntil(condition, (int)(seconds * 60), 1.0 / 60.0);

    public void PlacePlayer(float x, float z) => Player.ForcePositionAndRotation(new Vector3(x, 0f, z), 0f);

    /// <summary>The live mobs of the map (registered and not removed).</summary>
    public List<MobAdvisor_Mob> LiveMobs() => EngineObject.FindObjectsOfType<MobAdvisor_Mob>().Where(m => m.IsAlive).ToList();

    /// <summary>A zone mobs keep out of (a tall cylinder on the no-entry layer) around a point.</summary>
    public static GameObject NoEntryZone(float x, float z, float radius)
    {
        var go = new GameObject("No entry") { Layer = LocalPlayer_Layers.MobNoEntry };
        go.Transform.Position = new Vector3(x, 0f, z);
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = 400f;
        c.Center = new Vector3(0f, 100f, 0f);
        return go;
    }

    public void Dispose()
    {
        Link?.Dispose();
        Host.Dispose();
    }
}
