/*
 * Checks boss respawn times, the mob registry, the visited-map list and the answer to a warp whose
 * map has no scene. Each test starts a host of its own and then works through static entry points
 * such as Map_MobManager and VisitedMaps, so the host has to come first. The boss tests store a
 * death time for the current character and a mob type, then ask about a separately made boss of
 * that type. Time is passed in as a fixed Now, which keeps the expected seconds exact.
 */
using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.World;
using Quelvarin.Game.World.Loading;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Game.Tests.World;

public sealed class MapManagerTests
{
    private static readonly DateTime Now = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Each call makes a new mob, so two bosses of one type have only that type in common, which is
    /// what ties them to a stored death time.
    /// </summary>
    private static MobAdvisor_Mob Boss(string type, int respawn)
    {
        var mob = new GameObject("Boss " + type).AddComponent<MobAdvisor_Mob>();
        mob.type = type;
        mob.RespawnTime = respawn;
        mob.category = MobAdvisor_Mob.MobCategory.Boss;
        return mob;
    }

    /// <summary>
    /// The wait is rounded up and held between 1 and the respawn time. After 100.2 of 600 seconds
    /// 499.8 are left, which gives 500; at exactly 600 nothing is left, yet the answer is 1 and the
    /// boss doesn't spawn, because more than the respawn time must have passed. A kill 50 seconds
    /// in the future would leave 650, which is cut to 600.
    /// </summary>
    [Theory]
    [InlineData(600, 100.2, false, 500)]
    [InlineData(600, 599.5, false, 1)]
    [InlineData(600, 600.0, false, 1)] // queued right at its time: back on the next tick, not never
    [InlineData(600, 600.5, true, 1)]
    [InlineData(600, -50.0, false, 600)] // the clock went back since the kill: the wait is at most the respawn time
    [InlineData(0, 0.5, true, 1)]
    public void A_killed_boss_waits_out_its_respawn_time(int respawn, double secondsSinceKill, bool spawns, int remaining)
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        // The character name is part of the key a death time is stored under, so it must be set
        // before the kill is recorded.
        MUDPlayerStats.character_name = "aldric";
        var boss = Boss("goblin_king", respawn);
        Map_MobManager.SetBossAsDead("goblin_king", Now.AddSeconds(-secondsSinceKill));
        Assert.Equal(spawns, Map_MobManager.ShouldBossSpawn(boss, Now));
        Assert.Equal(remaining, Map_MobManager.BossRespawnTimeInSeconds(boss, Now));
    }

    [Fact]
    public void Death_times_are_kept_per_character_in_utc_and_an_unreadable_one_lets_the_boss_spawn()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        MUDPlayerStats.character_name = "aldric";
        // No death is stored for this character yet, so this check has to come before the kill
        // below.
        Assert.True(Map_MobManager.ShouldBossSpawn(Boss("goblin_king", 0), Now));

        Map_MobManager.SetBossAsDead("goblin_king", Now.AddSeconds(-10));
        var stored = PlayerPrefs.GetString("aldric_goblin_king_death_time");
        Assert.Equal(Now.AddSeconds(-10), DateTime.ParseExact(stored, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
        // The "o" format ends in Z only for a time of kind Utc; a local time would end in an
        // offset and fail here.
        Assert.EndsWith("Z", stored, StringComparison.Ordinal);
        Assert.Contains(host.Log.Messages, m => m == "Key:aldric_goblin_king_death_time Value:|" + stored);

        // Two bosses of one kind share the time; another character on the device does not.
        Assert.False(Map_MobManager.ShouldBossSpawn(Boss("goblin_king", 600), Now));
        MUDPlayerStats.character_name = "mira";
        Assert.True(Map_MobManager.ShouldBossSpawn(Boss("goblin_king", 600), Now));

        // Read as a date this would be one minute before Now, and a boss with a 600 second wait
        // would still be held back. That it spawns, with 0 seconds left, shows that text outside
        // the stored format counts as no death at all.
        PlayerPrefs.SetString("mira_goblin_king_death_time", "14/03/2026 11:59:00");
        Assert.True(Map_MobManager.ShouldBossSpawn(Boss("goblin_king", 600), Now));
        Assert.Equal(0, Map_MobManager.BossRespawnTimeInSeconds(Boss("goblin_king", 600), Now));
    }

    [Fact]
    public void The_first_registration_of_a_mob_id_stays_and_only_registered_ids_are_destroyed()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var registry = Map_MobManager.CreateRegistryObject().GetComponent<Map_MobManager>()!;
        var mob = new GameObject("Slime").AddComponent<MobAdvisor_Mob>();
        registry.AddMob(mob);
        registry.AddMob(mob);
        Assert.Single(registry.mobs);

        // An id that was never registered destroys nothing, but the request is still logged, as
        // the last check on the log shows.
        registry.DestroyMob(-5);
        Assert.False(mob.IsDestroyed);
        registry.DestroyMob(mob.GetUniqueID());
        Assert.True(mob.GameObject.IsDestroyed);
        Assert.Empty(registry.mobs);
        Assert.Contains("DESTROYED MOB: -5", host.Log.Messages);

        // A second registry in the same scene gives way to the first.
        var second = Map_MobManager.CreateRegistryObject().GetComponent<Map_MobManager>();
        // The second registry gets a frame to go away, and after that either a missing or a
        // destroyed component is accepted.
        host.RunFrames(1);
        Assert.Same(registry, Map_MobManager.Instance);
        Assert.True(second == null || second.IsDestroyed);
    }

    [Fact]
    public void Visited_maps_are_replaced_whole_and_compared_without_regard_to_case()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        // Three names make two entries, since two of them differ only in case. The next load
        // leaves one entry and not three, so a load replaces the list and doesn't add to it.
        VisitedMaps.LoadVisitedMaps(["lumenhold", "Sunmeadow", "LUMENHOLD"]);
        Assert.Equal(2, VisitedMaps.GetVisitedMaps().Count);
        VisitedMaps.LoadVisitedMaps(["darkwood"]);
        Assert.Equal(["darkwood"], VisitedMaps.GetVisitedMaps());
    }

    [Fact]
    public void A_map_id_without_a_scene_is_logged_and_the_client_stays_where_it_was()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        GameSetup.Install(host);
        // A scene has to be active before the command, or there would be nothing for the client to
        // stay in.
        host.Scenes.Register("here", _ => new GameObject("here"));
        var op = host.Scenes.LoadAsync("here");
        host.RunUntil(() => op.IsDone, 10);
        var session = new GameObject("Session");
        var connector = session.AddComponent<ServerConnector_PlayerServerConnector>();
        var maps = GameControllers.Create().GetComponent<Map_MapManager>()!;
        host.RunFrames(1);

        // Shown as a warp would show it before asking the server.
        var screen = LoadingMapScreen.GetOrCreate();
        screen.Show();
        connector.MapCommand(["nowhere"]);
        // A refused map must also take the loading screen down again, or the player would be left
        // behind it.
        Assert.True(host.RunUntil(screen.IsFullyHidden, 300));
        Assert.Equal("here", host.Scenes.Active.Name);
        // The refused command must leave no trace: neither a current map id nor a next scene that
        // a later step could pick up.
        Assert.Equal(Map_MapManager.NoMap, maps.CurrentMapId);
        Assert.Contains(host.Log.Messages, m => m.Contains("'nowhere' has no scene", StringComparison.Ordinal));
        Assert.False(connector.NextSceneIsSet());
    }
}
