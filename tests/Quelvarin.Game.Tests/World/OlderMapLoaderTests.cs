using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Game.Tests.World;

public sealed class OlderMapLoaderTests
{
    public static TheoryData<string, OlderMapRecord?> Records => new()
    {
        { "a$b$c$d$mb$17$wolf$10.5$-3$90", new OlderMapRecord.Mob("17", "wolf", 10.5f, -3f, 90f) },
        { "$$$$mbi$wolf$Wolf$a$wolf$wolf's$40$6$1.5$6", new OlderMapRecord.MobInfo("wolf", "Wolf", "a", "wolf", "wolf's", 40, 6, 1.5f, 6) },
        { "$$$$cmn$wen$Old Wen$elder$4$5$180", new OlderMapRecord.CustomNpc("wen", "Old Wen", "elder", 4f, 5f, 180f) },
        { "a$b$c$d$npc$17$wolf$10.5$-3$90", null }, // another kind
        { "a$b$c$d$mb$17$wolf$ten$-3$90", null }, // a number that isn't one
        { "a$b$c$d$mb$17$wolf", null }, // too few fields
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_reads_by_its_kind_and_a_broken_one_is_skipped(string text, OlderMapRecord? expected) =>
        Assert.Equal(expected, OlderMapRecord.Parse(text));

    private sealed class Mobs : IOlderMobController
    {
        public List<string> Calls { get; } = new();

        public void add_mobinfo_to_map(string type, string template, string article, string readableName, string possessive, int baseHp, int maxHit, float speed, int level) => Calls.Add($"info {type} {level}");

        public void instantiate_mob(string id, string type, float x, float z, float heading) => Calls.Add($"mob {id} {type} {x} {z} {heading}");

        public void clean_mobs_for_map_change() => Calls.Add("clean");
    }

    [Fact]
    public void A_swap_clears_the_old_map_and_the_records_place_mobs_and_npcs()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var mobs = new Mobs();
        var manager = new GameObject("Maps").AddComponent<MapManagerOld>();
        manager.mobCon = mobs;
        manager.Templates = id => id == "meadow" ? new GameObject("meadow") : null;
        manager.CustomNpcModels = model => model == "elder" ? new GameObject("elder model") : null;

        manager.LoadMap("meadow");
        Assert.Equal("meadow", manager.currentMap!.Name);
        manager.LoadObjectsInMap(["$$$$mbi$wolf$Wolf$a$wolf$wolf's$40$6$1.5$6", "a$b$c$d$mb$17$wolf$10.5$-3$90", "junk", "$$$$cmn$wen$Old Wen$elder$4$5$180", "$$$$cmn$ghost$Ghost$none$1$1$0"]);
        Assert.Equal(["clean", "info wolf 6", "mob 17 wolf 10.5 -3 90"], mobs.Calls);
        var wen = manager.GetNPC("wen")!;
        Assert.Equal(new Vector3(4f, 0f, 5f), wen.Transform.Position); // over empty ground it keeps height 0
        Assert.Null(manager.GetNPC("ghost"));
        Assert.True(manager.loadedObjectsinMap);

        // Another map: the NPCs go; a map without a template leaves no map object and says so.
        manager.LoadMap("nowhere");
        Assert.Empty(manager.NPCs);
        Assert.Null(manager.currentMap);
        Assert.True(host.Log.Contains("El mapa map_nowhere no existe!!!"));
        Assert.False(manager.IsLoadingMap());
    }
}
