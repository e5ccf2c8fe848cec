/*
 * Checks the shipped content against itself and against the running game. Names, levels and map
 * listings come from the data files through the resource manager, while maps and mob kinds are
 * parsed from their own files, and the tests require the two sources to agree. Parsed content is
 * then brought to life by loading scenes, creating mobs and rendering icons, because a file can
 * parse well and still fail when used. Each test builds its own headless host, and scenes are
 * loaded only after GameSetup.Install.
 */
using Quelvarin.Content.Maps;
using Quelvarin.Content.Mobs;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Population;
using Quelvarin.Game.Ui;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Game.Tests.World;

/// <summary>Loads every map, data file and icon of the shipped content and fails on the first error.</summary>
public sealed class ContentTests
{
    /// <summary>
    /// These maps must have a MapData entry. Map files are found separately through the resource
    /// index, so a map left out here is still parsed and loaded.
    /// </summary>
    private static readonly string[] WorldMaps = { "tutorial_isle", "lumenhold", "sunmeadow", "darkwood", "emberdeep", "kelth", "arena" };

    /// <summary>
    /// Must equal the set of mob template files exactly, so a new mob kind has to be added here as
    /// well.
    /// </summary>
    private static readonly string[] WorldMobs = { "imp", "slime", "goblin", "wolf", "spider", "bat", "bandit", "goblin_king", "troll", "wraith", "ember_drake" };

    [Fact]
    public void Every_map_and_data_file_loads_and_agrees_with_the_others()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var index = host.Resources;
        var res = Res_ResourceManager.Singleton();
        var reader = res.dataFileReader;
        Assert.True(reader.IsLoaded(res.mobDataPath), "Data/MobData is missing");
        Assert.True(reader.IsLoaded(res.mapDataPath), "Data/MapData is missing");

        foreach (var mob in WorldMobs)
        {
            Assert.False(string.IsNullOrWhiteSpace(res.GetMobReadableName(mob)), $"MobData has no name for {mob}");
            Assert.False(string.IsNullOrWhiteSpace(res.GetMobPluralReadableName(mob)), $"MobData has no plural for {mob}");
            // The pattern also rejects null, so a missing level fails just as zero does.
            Assert.True(res.GetMobLevel(mob) is > 0, $"MobData has no level for {mob}");
        }

        foreach (var mapId in WorldMaps)
        {
            Assert.False(string.IsNullOrWhiteSpace(res.GetMapReadableName(mapId)), $"MapData has no entry for {mapId}");
            // Field 1 is the level range; the mob ids follow.
            foreach (var field in reader.GetEntry(res.mapDataPath, mapId)!.Skip(2))
            {
                Assert.True(reader.GetEntry(res.mobDataPath, field) != null, $"MapData lists {field} on {mapId}, which MobData lacks");
            }
        }

        var ids = Map_Scenes.MapIds(index);
        Assert.Contains("lumenhold", ids);
        Assert.Contains("sunmeadow", ids);
        // All maps are parsed before any is cross-checked, because a warp may lead to a map that
        // comes later in the list.
        var maps = new Dictionary<string, Map_MapFile>();
        foreach (var id in ids)
        {
            var result = Map_MapFileParser.Load(index, id);
            Assert.True(result.Succeeded, string.Join('\n', result.Errors));
            maps[id] = result.Map!;
        }

        foreach (var (id, map) in maps)
        {
            Assert.Equal(res.GetMapReadableName(id), map.Name);
            var listed = reader.GetEntry(res.mapDataPath, id)!;
            // A map with levels 3 to 7 must be listed as "3-7". One that hides its range must say
            // "none", yet its mobs are still held to the minimum and maximum below.
            var levels = map.WorldMap.ShowLevelRange ? $"{map.WorldMap.MinMobLevel}-{map.WorldMap.MaxMobLevel}" : "none";
            Assert.Equal(levels, listed[1]);
            foreach (var group in map.MobGroups)
            {
                // Each group needs a mob that MapData lists for this map and whose level lies
                // within the map's range, both ends included.
                Assert.Contains(group.MobId, listed);
                var level = res.GetMobLevel(group.MobId)!.Value;
                Assert.InRange(level, map.WorldMap.MinMobLevel, map.WorldMap.MaxMobLevel);
            }

            foreach (var warp in map.Warps)
            {
                // The destination must exist before its bounds can be asked. The arrival point is
                // tested against the destination map, not the one the warp stands on.
                Assert.True(maps.TryGetValue(warp.Destination, out var destination), $"{map.Source}:{warp.Line}: no map '{warp.Destination}'");
                Assert.True(destination!.InBounds(warp.Arrival.X, warp.Arrival.Y), $"{map.Source}:{warp.Line}: the arrival lies off {warp.Destination}");
            }
        }

        GameSetup.Install(host);
        // The second pass builds each scene in the same host. The log is checked after each load
        // and keeps its earlier entries, so the first map to log a warning stops the test.
        foreach (var id in ids)
        {
            var op = host.Scenes.LoadAsync(id);
            Assert.True(host.RunUntil(() => op.IsDone, 10));
            Assert.True(op.Succeeded, op.Error);
            Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
        }
    }

    [Theory]
    [InlineData("ItemSprites")]
    [InlineData("SkillSprites")]
    [InlineData("StatusEffectSprites")]
    public void Every_icon_renders_and_each_folder_has_its_placeholder(string folder)
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var ids = host.Resources.IdsUnder(folder).ToList();
        // The placeholder must exist in each of the three folders separately.
        Assert.Contains(folder + "/" + Res_ResourceManager.NoSprite, ids);
        foreach (var id in ids)
        {
            // Removes the folder and its slash: for "ItemSprites/x", 11 + 1 characters go and "x"
            // is left.
            var key = id[(folder.Length + 1)..];
            var icon = Res_PlaceholderIcon.Render(key, host.Resources.LoadText(id)!);
            // One fully opaque pixel is enough; this catches an icon that renders to nothing, not
            // one that looks wrong.
            Assert.Contains(icon.Pixels, p => p.A == 255);
        }
    }

    [Fact]
    public void Every_mob_kind_has_a_template_with_a_model_and_its_entry_in_the_mob_data()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var templates = host.Resources.IdsUnder(Mob_KindFileParser.Folder).Select(id => id[(Mob_KindFileParser.Folder.Length + 1)..]).ToList();
        // Both sides are sorted by ordinal, so file order is irrelevant while a missing or an
        // extra template fails.
        Assert.Equal(WorldMobs.Order(StringComparer.Ordinal), templates.Order(StringComparer.Ordinal));
        foreach (var type in WorldMobs)
        {
            var result = Mob_KindFileParser.Load(host.Resources, type);
            Assert.True(result.Succeeded, string.Join('\n', result.Errors));
            Assert.True(Mob_Models.Exists(result.Kind!.Model), $"{type}: no model {result.Kind.Model}");
            var mob = Mob_Templates.Create(type, Vector3.Zero, null)!.GetComponent<MobAdvisor_Mob>()!;
            Assert.Equal(Res_ResourceManager.Singleton().GetMobLevel(type), mob.level);
            // Skills are compared as lower-case names and in order, so the created mob must keep
            // the sequence of its file.
            Assert.Equal(result.Kind.Skills, mob.passiveSkills.Select(s => s.ToString().ToLowerInvariant()));
        }

        Assert.Equal(MobAdvisor_Mob.MobCategory.Boss, Mob_Templates.Create("goblin_king", Vector3.Zero, null)!.GetComponent<MobAdvisor_Mob>()!.category);
        // A type that holds a path and a type with no file both give null instead of an exception.
        Assert.Null(Mob_Templates.Create("../maps/lumenhold", Vector3.Zero, null));
        Assert.Null(Mob_Templates.Create("dragon", Vector3.Zero, null));
    }

    /// <summary>
    /// Each row names a map, the exact set of mob kinds expected on it, and one map it must have a
    /// warp to.
    /// </summary>
    [Theory]
    [InlineData("darkwood", new[] { "spider", "bat", "bandit", "goblin_king" }, "sunmeadow")]
    [InlineData("sunmeadow", new[] { "slime", "goblin", "wolf" }, "darkwood")]
    public void A_field_comes_up_with_its_mobs_on_the_ground_outside_its_safe_zones(string mapId, string[] kinds, string warpTo)
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        GameSetup.Install(host);
        var op = host.Scenes.LoadAsync(mapId);
        Assert.True(host.RunUntil(() => op.IsDone, 10));
        Assert.True(op.Succeeded, op.Error);
        // Gives the mobs 30 frames after the load before their number and positions are judged.
        host.RunFrames(30);
        var map = Map_SceneInfo.Current!;
        var mobs = EngineObject.FindObjectsOfType<MobAdvisor_Mob>();
        Assert.Equal(kinds.Order(StringComparer.Ordinal), mobs.Select(m => m.type).Distinct().Order(StringComparer.Ordinal));
        // The total must equal the sum of the group counts, so a mob that failed to spawn or
        // spawned twice is noticed even when its kind is present.
        Assert.Equal(map.MobGroups.Sum(g => g.Count), mobs.Count);
        foreach (var mob in mobs)
        {
            var p = mob.Transform.Position;
            Assert.True(map.InBounds(p.X, p.Z));
            // The ground is looked up again at the mob's own X and Z, and its height may differ by
            // less than 0.05.
            Assert.True(LocalMobController.GetGroundPosition(p.X, p.Z, out var ground) && MathF.Abs(ground.Y - p.Y) < 0.05f, $"{mob.type} at {p} stands on the ground");
            // The zones are tested twice, from the map's own areas and through the mob's own
            // check, so the two must agree that the spot is allowed.
            Assert.DoesNotContain(map.NoEntry, z => z.Area.Contains(p.X, p.Z));
            Assert.False(mob.IsPositionInMobNoEntryZone(p));
        }

        Assert.Contains(map.Warps, w => w.Destination == warpTo);
        // Of the two maps only darkwood has a boss, and exactly one.
        Assert.Equal(mapId == "darkwood" ? 1 : 0, mobs.Count(m => m.IsBoss));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
