/*
 * Loads maps from their text files through the scene loader and checks the built scene against the
 * parsed map in Map_SceneInfo.Current. LoadMap sets up a host, registers the game's scenes and
 * runs frames until the load is done; the tests then look objects up by tag, name or type. Ground
 * heights come from the terrain surface, so objects are measured against the ground as built. The
 * last test writes a faulty map into a temporary content folder and expects the load to fail with
 * its errors listed.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
using Quelvarin.Game.World;
using Quelvarin.Game.World.Maps;
using Quelvarin.Game.World.Terrain;
namespace Quelvarin.Game.Tests.World;

public sealed class MapSceneTests
{
    /// <summary>
    /// The host comes back running and belongs to the caller, which has to dispose it. A load that
    /// ends in an error fails here with the loader's own text.
    /// </summary>
    private static HeadlessHost LoadMap(string sceneName, HostOptions? options = null)
    {
        var host = new HeadlessHost((options ?? HeadlessHost.TestOptions()).WithGame());
        GameSetup.Install(host);
        var op = host.Scenes.LoadAsync(sceneName);
        Assert.True(host.RunUntil(() => op.IsDone, 10));
        Assert.True(op.Succeeded, op.Error);
        return host;
    }

    [Fact]
    public void A_map_loads_as_the_scene_of_its_id_without_regard_to_case_with_ground_buildings_roofs_and_decorations()
    {
        // The mixed case is deliberate: the id must still be found, and the active scene must
        // carry the lower-case name.
        using var host = LoadMap("LumenHold");
        Assert.Equal("lumenhold", host.Scenes.Active.Name);
        var map = Map_SceneInfo.Current!;
        Assert.Equal("Lumenhold", map.Name);

        var terrain = GameObject.FindWithTag(Map_Layers.TerrainTag)!;
        var surface = terrain.GetComponent<Map_TerrainSurface>()!;
        var generator = terrain.GetComponent<HeightmapFromTexture>()!;
        Assert.Equal(map.Ground.Seed, generator.seed);
        Assert.Equal(Map_Layers.Terrain, terrain.Layer);
        Assert.NotEmpty(generator.Decorations);

        var roofGroups = EngineObject.FindObjectsOfType<Map_RoofGroup>();
        // There is one roof group for each building in the file, so a building that gets no roof,
        // or two, breaks the count.
        Assert.Equal(map.Buildings.Count, roofGroups.Count);
        Assert.All(roofGroups, g =>
        {
            Assert.Equal(Map_Layers.Roofs, g.GameObject.Layer);
            Assert.NotNull(g.GetComponentInChildren<MeshRenderer>());
        });

        // The sky, fog and ambient colours of the file are the scene's.
        var settings = host.RenderSettings;
        // Comparing tuples checks all five settings at once; the closing true requires fog to be
        // switched on.
        Assert.Equal((map.SkyColor, map.FogColor, map.FogStart, map.FogEnd, true), (settings.SkyColor, settings.FogColor, settings.FogStartDistance, settings.FogEndDistance, settings.Fog));
        Assert.NotNull(Camera.Main);
        Assert.Contains(host.RenderWorld.Lights, l => l.Type == LightType.Directional);

        // Markers stand on the ground; buildings never float above it.
        foreach (var spawn in EngineObject.FindObjectsOfType<Map_SpawnMarker>())
        {
            // The ground is sampled at the marker's own X and Z, so only its height is under test,
            // to three decimals.
            var p = spawn.Transform.Position;
            Assert.True(surface.TrySampleWorld(p.X, p.Z, out var ground, out _));
            Assert.Equal(ground, p.Y, 3);
        }

        foreach (var b in map.Buildings)
        {
            var go = GameObject.Find("Building " + b.Name)!;
            // Positions in the map file are flat, so their Y is the world's Z. On a slope a
            // building may sink into the ground, and only a base above it fails, with a thousandth
            // allowed for rounding.
            Assert.True(surface.TrySampleWorld(b.Position.X, b.Position.Y, out var ground, out _));
            Assert.True(go.Transform.Position.Y <= ground + 1e-3f);
        }

        Assert.All(map.Buildings, b => Assert.Equal(Map_Layers.ViewBlocker, GameObject.Find("Building " + b.Name)!.Transform.Find("Walls")!.GameObject.Layer));
        Assert.Equal(map.Npcs.Count, EngineObject.FindObjectsOfType<Map_NpcMarker>().Count);
        Assert.Equal(map.Warps.Count, EngineObject.FindObjectsOfType<Map_WarpMarker>().Count);

        // Past the edge the eye meets a plain below the ground, which nothing walks or hits; walking
        // ends a margin inside the edge.
        var (min, max) = map.Ground.Bounds;
        var far = GameObject.Find("Far Ground")!;
        // With no collider on the plain, physics queries have nothing to hit there.
        Assert.Null(far.GetComponent<Engine.Physics.Collider>());
        // The sample is taken 1.5 units inside the western edge, halfway along it, where the
        // surface still has a height to give.
        Assert.True(surface.TrySampleWorld(min.X + 1.5f, (min.Y + max.Y) * 0.5f, out var edge, out _));
        Assert.True(far.Transform.Position.Y < edge);
        Assert.True(far.GetComponent<MeshFilter>()!.Mesh!.Bounds.Extents.X > (max.X - min.X) * Map_SceneBuilder.FarGroundReach);
        var centreZ = (min.Y + max.Y) * 0.5f;
        // The search starts right on the edge and reaches 20 units, so the nearest walkable point
        // shows where the navigation mesh begins. It has to lie about EdgeMargin inside, from half
        // a unit less to one unit more.
        Assert.True(Engine.Navigation.NavMesh.SamplePosition(new Vector3(min.X, edge, centreZ), out var hit, 20f, Engine.Navigation.NavMesh.AllAreas));
        Assert.InRange(hit.Position.X, min.X + Map_SceneSetup.EdgeMargin - 0.5f, min.X + Map_SceneSetup.EdgeMargin + 1f);
    }

    [Fact]
    public void A_book_on_its_stand_is_read_by_its_title_and_opens_the_reader_at_its_text()
    {
        using var host = LoadMap("emberdeep");
        // The reader window has to exist before the book is used, because Interact puts its text
        // into that window.
        Quelvarin.Game.Npc.Windows.SmallWindows.Create(Quelvarin.Game.Ui.Shell.UiShell.MainCanvas().Transform, null);
        host.RunFrames(2);
        // Single fails on no book as well as on two, so the map must hold exactly one.
        var book = Assert.Single(EngineObject.FindObjectsOfType<Quelvarin.Game.Player.InteractableEntity>(), e => e.type == Quelvarin.Game.Player.InteractableEntity.InteractableType.Book);
        Assert.Equal((MapBooks.Verb, "The Tower of Kelth"), (book.interactionAction, book.objectReadableName));
        Assert.Equal(Quelvarin.Game.Player.LocalPlayer_Layers.Interactables, book.GameObject.Layer);

        book.Interact();
        var reader = EngineObject.FindObjectOfType<Quelvarin.Game.Npc.Windows.MI_BookController>(true)!;
        // More than one page shows that the book's text was split up and not put on a single page.
        Assert.True(reader.pages.Count > 1);
        Assert.Contains("Kelth", reader.pages[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Decorations_keep_off_buildings_plots_and_clear_areas()
    {
        using var host = LoadMap("sunmeadow");
        var map = Map_SceneInfo.Current!;
        var generator = EngineObject.FindObjectOfType<HeightmapFromTexture>()!;
        // A lower bound on the count keeps the loops below from passing merely because hardly
        // anything was placed.
        Assert.True(generator.Decorations.Count > 100);
        foreach (var d in generator.Decorations)
        {
            var p = d.Transform.Position;
            foreach (var clear in map.Clears)
            {
                Assert.False(clear.Area.Contains(p.X, p.Z), $"{d.Name} at {p} lies in the clear area of line {clear.Line}");
            }

            foreach (var b in map.Buildings)
            {
                // The offset is turned back by the building's yaw, so the footprint can be tested
                // along its own axes; taking p.Y on both sides drops the height. With a yaw of 90,
                // a width of 10 and a depth of 4, a point 4 units along world X lands 4 units
                // along local Z. That is outside the half depth of 2, though without the turn it
                // would seem to be inside the half width of 5.
                var local = Vector3.Transform(p - new Vector3(b.Position.X, p.Y, b.Position.Y), Quaternion.Inverse(Rotations.Euler(0, b.Yaw, 0)));
                // Only the decoration's position is tested, not its size, and a point exactly on a
                // wall line passes.
                Assert.False(MathF.Abs(local.X) < b.Width * 0.5f && MathF.Abs(local.Z) < b.Depth * 0.5f, $"{d.Name} at {p} stands in building {b.Name}");
            }
        }
    }

    [Fact]
    public void A_map_file_with_errors_fails_its_scene_with_the_file_and_line()
    {
        var root = Directory.CreateTempSubdirectory("qv-maps").FullName;
        Directory.CreateDirectory(Path.Combine(root, "maps"));
        File.WriteAllText(Path.Combine(root, "maps", "broken.map"), "map broken \"Broken\"\nkind field\nground seed=1 side=999\n");
        var options = HeadlessHost.TestOptions().WithGame();
        // The content root must be set before the host is made from these options, so that
        // registration finds the temporary map.
        options.ContentRoot = root;
        using var host = new HeadlessHost(options);
        Map_Scenes.RegisterAll(host);
        Assert.Equal(new[] { "broken" }, Map_Scenes.MapIds(host.Resources));

        var op = host.Scenes.LoadAsync("BROKEN");
        // A failed load counts as done too, so the wait ends here and success is asked for
        // separately.
        Assert.True(host.RunUntil(() => op.IsDone, 10));
        Assert.False(op.Succeeded);
        Assert.Contains("maps/broken.map:3: the side 999 is outside 16 … 256.", op.Error, StringComparison.Ordinal);
        Assert.Contains("maps/broken.map:0: the 'sky' line is missing.", op.Error, StringComparison.Ordinal);
    }
}
