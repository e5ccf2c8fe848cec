/*
 * Covers the older map path: '$'-separated records, template files made of lines, and the
 * MapManagerOld that puts both to use. LoadMap swaps the map object and clears the mobs and NPCs
 * of the one before; LoadObjectsInMap then reads the records, sends mobs to the mob controller and
 * places the NPCs itself. One test plugs in hand-made templates, models and a recording
 * controller, while the last runs the developer scene with the real ones. Input that can't be read
 * is skipped or reported, and the rest still loads.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Game.Tests.World;

public sealed class OlderMapLoaderTests
{
    /// <summary>
    /// The fifth field names the kind and the first four are passed over, whether filled or empty.
    /// For "mb" there follow an id, a type, X, Z and a heading, so the first row reads as mob 17, a
    /// wolf at (10.5, -3) facing 90. Null means that the record is skipped.
    /// </summary>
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

    /// <summary>
    /// The expected records are built separately, so this relies on them comparing by value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_reads_by_its_kind_and_a_broken_one_is_skipped(string text, OlderMapRecord? expected) =>
        Assert.Equal(expected, OlderMapRecord.Parse(text));

    /// <summary>
    /// Writes each call down as text in the order it comes, so one list comparison checks the
    /// calls, their order and the absence of others.
    /// </summary>
    private sealed class Mobs : IOlderMobController
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Only the type and level are noted, so a mix-up among the other arguments wouldn't show
        /// in the list.
        /// </summary>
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
        // These two functions take the place of the content lookups; null tells the manager that
        // there is no such map or model.
        manager.Templates = id => id == "meadow" ? new GameObject("meadow") : null;
        manager.CustomNpcModels = model => model == "elder" ? new GameObject("elder model") : null;

        manager.LoadMap("meadow");
        Assert.Equal("meadow", manager.currentMap!.Name);
        manager.LoadObjectsInMap(["$$$$mbi$wolf$Wolf$a$wolf$wolf's$40$6$1.5$6", "a$b$c$d$mb$17$wolf$10.5$-3$90", "junk", "$$$$cmn$wen$Old Wen$elder$4$5$180", "$$$$cmn$ghost$Ghost$none$1$1$0"]);
        // The clean-up comes from LoadMap and must precede the mobs, or it would sweep away the
        // new ones. The wolf's info arrives before the wolf, in record order, and "junk" leaves no
        // call and stops nothing after it.
        Assert.Equal(["clean", "info wolf 6", "mob 17 wolf 10.5 -3 90"], mobs.Calls);
        var wen = manager.GetNPC("wen")!;
        Assert.Equal(new Vector3(4f, 0f, 5f), wen.Transform.Position); // over empty ground it keeps height 0
        // The ghost's record reads well, but its model "none" isn't known, so no NPC is made for
        // it.
        Assert.Null(manager.GetNPC("ghost"));
        Assert.True(manager.loadedObjectsinMap);

        // Another map: the NPCs go; a map without a template leaves no map object and says so.
        manager.LoadMap("nowhere");
        Assert.Empty(manager.NPCs);
        // The old map object is gone even though no new one could be made, and the manager must
        // not stay in its loading state.
        Assert.Null(manager.currentMap);
        Assert.True(host.Log.Contains("El mapa map_nowhere no existe!!!"));
        Assert.False(manager.IsLoadingMap());
    }

    [Theory]
    [InlineData("ground 40 color=#86a861\nprop crate 13,26 yaw=20 scale=1.5", 2, "")]
    [InlineData("ground 2", 0, "maps/map_t.template:1: '2' is not a number from 4")]
    [InlineData("prop statue 1,1", 0, "maps/map_t.template:1: unknown prop kind 'statue'.")]
    [InlineData("prop well 1;1", 0, "a point is X,Z")]
    [InlineData("backdrop hills 1,1 10 5 colour=#ffffff", 0, "no option 'colour' here.")]
    [InlineData("backdrop hills 1,1 10 color=#ffffff", 0, "'backdrop' has the wrong number of fields.")]
    [InlineData("ground 40 color=green", 0, "a colour is #RRGGBB")]
    [InlineData("# a comment\n\nrecord no fields", 0, "maps/map_t.template:3: a record is '$'-separated")]
    [InlineData("tower 1,1", 0, "unknown keyword 'tower'")]
    public void A_template_line_that_does_not_read_is_reported_with_its_line_and_left_out(string text, int lines, string error)
    {
        var template = MapTemplates.Parse("t", text);
        Assert.Equal(lines, template.Lines.Count);
        if (error.Length == 0)
        {
            Assert.Empty(template.Errors);
        }
        else
        {
            Assert.Contains(template.Errors, e => e.Contains(error, StringComparison.Ordinal));
        }
    }

    /// <summary>The developer scene loads the yard's template through the loader and applies the records that come with it.</summary>
    [Fact]
    public void The_yard_template_loads_through_the_older_loader_with_its_mobs_and_keeper_on_the_ground()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        // A name that climbs out of the template folder gets null, the same as no template, even
        // though a yard template exists.
        Assert.Null(MapTemplates.Load("../yard"));
        Assert.Empty(MapTemplates.Load(OlderMapFixtureScene.MapId)!.Errors);
        host.Scenes.Register(OlderMapFixtureScene.Name, OlderMapFixtureScene.Build);
        host.Scenes.LoadAsync(OlderMapFixtureScene.Name);
        // The scene reports in the log when its map and records are in place, so the wait is for
        // that message and not for the load itself.
        Assert.True(host.RunUntil(() => host.Log.Contains("[older-map] ready"), 60));

        var manager = EngineObject.FindObjectOfType<MapManagerOld>()!;
        var map = manager.currentMap!;
        Assert.Equal("yard", map.Name);
        var backdrops = map.Transform.Children.Where(c => c.GameObject.Name.StartsWith("backdrop", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, backdrops.Count);
        Assert.All(backdrops, b => Assert.Equal(Quelvarin.Game.World.Map_Layers.NeverCulled, b.GameObject.Layer));
        var mobs = EngineObject.FindObjectOfType<Quelvarin.Game.Population.MobController>()!;
        // The keys are sorted first, so the check doesn't depend on the order in which the mobs
        // were added.
        Assert.Equal(["yw1", "yw2"], mobs.map_mobs.Keys.Order());
        // The mob's height is set to 0 before comparing, so only its place on the ground plane
        // counts; the keeper below must match in height as well.
        Assert.Equal(new Vector3(11f, 0f, 32f), mobs.map_mobs["yw1"].Transform.Position with { Y = 0f });
        var keeper = manager.GetNPC("keeper")!;
        Assert.Equal(new Vector3(18f, 0f, 16f), keeper.Transform.Position);
        Assert.True(keeper.ActiveSelf);
        Assert.Contains("[older-map] ready map=yard objects=9 backdrops=2 mobs=2 npcs=1 keeper=18.0,16.0", host.Log.Messages);

        // Loading the same map again keeps its object.
        manager.HandleIDCommand("yard");
        // Same asks for the very same object, so a map torn down and built again under the same
        // name would fail.
        Assert.Same(map, manager.currentMap);
    }
}
