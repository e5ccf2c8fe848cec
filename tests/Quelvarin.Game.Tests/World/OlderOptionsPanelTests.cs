/*
 * Puts the older options panel, its cache button and the mobs' level-of-detail component through
 * their paces on a headless shell. Each test builds the objects it needs, runs a few frames so the
 * components can start, acts through buttons and methods, and then reads the resulting state.
 * xUnit makes a new instance for each test, so no test sees another's shell or data folder.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items.Older;
using Quelvarin.Game.Npc.Quests;
using Quelvarin.Game.Player.Presentation;
using Quelvarin.Game.Population;
using Quelvarin.Game.Tests.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.World.Graphics;
using Quelvarin.Game.World.Travel;

namespace Quelvarin.Game.Tests.World;

/// <summary>The older interface's options panel, the cache cleaner and the mobs' level of detail.</summary>
public sealed class OlderOptionsPanelTests : IDisposable
{
    private readonly ShellHost shell = new();
    /// <summary>
    /// Serves as the host's data path only in the cache test; the others leave it empty.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("older-options-").FullName;

    /// <summary>
    /// The delete has to be recursive, because the cache test leaves prefs.txt behind and a plain
    /// delete throws on a folder that is not empty.
    /// </summary>
    public void Dispose()
    {
        shell.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void Opening_the_options_panel_closes_every_other_older_panel_and_the_map_and_each_of_them_closes_it()
    {
        var bar = UiKit.Node(shell.Root, "Older Bar").Transform;
        // Counts the calls of the callback handed to the panel, so the end of the test can tell
        // one call from none or several.
        var graphics = 0;
        var options = OlderOptionsPanel.Build(shell.Root, bar, () => graphics++);
        var inventory = OlderPanels.InventoryPanel(shell.Root);
        var stats = OlderPanels.StatsPanel(shell.Root);
        var emotes = new GameObject("Emotes").AddComponent<EmoteMenu>();
        emotes.showed_part = UiKit.Fill(shell.Root, "Emote Panel").GameObject;
        var quests = OlderQuestWindows.ListPanel(shell.Root);
        var map = new GameObject("World Map").AddComponent<WorldMapToggler>();
        map.ToggleableArea = UiKit.Fill(shell.Root, "Map Area").GameObject;
        shell.Frames(2);
        Assert.False(options.IsShown);

        inventory.ShowHide.ShowInventory(false, false);
        // From here the parts are switched on directly instead of through the panels' own opening
        // methods, so the checks below depend only on what the options button closes.
        stats.Menu.statsPanel!.SetActive(true);
        emotes.showed_part.SetActive(true);
        quests.showed_part!.SetActive(true);
        map.ToggleableArea.SetActive(true);
        bar.Find(OlderOptionsPanel.ButtonName)!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(options.IsShown);
        Assert.False(inventory.ShowHide.inventoryContainer!.ActiveSelf);
        Assert.False(stats.Menu.IsShown);
        Assert.False(emotes.showed_part.ActiveSelf);
        Assert.False(quests.IsShown);
        Assert.False(map.IsMapEnabled());

        // Each of the others closes it when it opens; its button closes it too.
        foreach (var open in new Action[] { () => inventory.ShowHide.OpenHideInventory(), stats.Menu.ShowStatMenu, emotes.Toggle, quests.show_hide, options.ShowHideOptionsMenu })
        {
            // The round before left the panel closed, so it is opened anew and checked first;
            // otherwise a panel that never opened would pass as closed. The toggles among the
            // actions rely on their own panels being hidden, which is how the first half left
            // them.
            options.ShowOptionsMenu();
            Assert.True(options.IsShown);
            open();
            Assert.False(options.IsShown);
        }

        Row(options, "Graphics").OnClick.Invoke();
        Assert.Equal(1, graphics);
        // Not a developer build: no cache button.
        Assert.Null(options.optionsMenuContainer!.Transform.Find(OlderOptionsPanel.CacheButtonName + " Button"));
    }

    [Fact]
    public void The_cache_button_of_a_developer_build_empties_the_download_cache_and_logs_the_result()
    {
        // Both options are set before the panel is built and before Caching.CachePath is read.
        // Without the developer flag the row pressed below does not exist, as the test above
        // shows.
        shell.Host.Options.DevelopmentBuild = true;
        shell.Host.Options.DataPath = data;
        var options = OlderOptionsPanel.Build(shell.Root, null, null);
        shell.Frames();
        var cache = Directory.CreateDirectory(Caching.CachePath);
        File.WriteAllText(Path.Combine(cache.FullName, "news.txt"), "old");
        // A folder within a folder, so that a cleaner which removed only files, or only empty
        // folders, would fail.
        Directory.CreateDirectory(Path.Combine(cache.FullName, "maps")).CreateSubdirectory("deep");
        // Lies in the data folder but outside the cache, to show that cleaning does not reach
        // beyond the cache.
        File.WriteAllText(Path.Combine(data, "prefs.txt"), "kept");

        Row(options, OlderOptionsPanel.CacheButtonName).OnClick.Invoke();
        // Also proves that the cache folder itself survives, since listing a missing directory
        // throws.
        Assert.Empty(cache.EnumerateFileSystemInfos());
        Assert.True(File.Exists(Path.Combine(data, "prefs.txt")));
        Assert.Contains("Cache cleaned: True", shell.Log.Messages);

        // No cache folder at all counts as clean.
        Directory.Delete(cache.FullName, recursive: true);
        Assert.True(options.GetComponent<CacheCleaner>()!.Clean());
    }

    [Fact]
    public void A_mob_is_one_level_of_detail_drawn_while_it_covers_enough_of_the_screen_and_rebuilt_when_a_piece_is_destroyed()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var mob = new GameObject("Mob");
        mob.Transform.LocalScale = new Vector3(2f);
        var body = Piece(mob.Transform, "Body");
        var hidden = Piece(mob.Transform, "Cape");
        // An inactive piece is still collected and still loses its shadows, but it is not drawn.
        // That leaves Body as the single draw item the loop below counts.
        hidden.GameObject.SetActive(false);
        var lod = mob.AddComponent<Y4_MobLODConfigurator>();
        shell.Frames();

        Assert.Equal([body, hidden], lod.validRenderers);
        Assert.All(lod.validRenderers, r => Assert.False(r.ReceiveShadows));
        var group = mob.GetComponent<LODGroup>()!;
        Assert.Equal(0.5f, group.Size, 4);
        Assert.Equal(Y4_MobLODConfigurator.ScreenHeight, group.GetLODs().Single().ScreenRelativeTransitionHeight);

        // One unit (0.5 × scale 2), at the bias of 2, covers 0.035 of a 60° view up to 2 / (0.035 × 2 tan 30°) ≈ 49.5 units.
        var items = new List<DrawItem>();
        // The distances bracket the limit: at 48 the mob covers 2 / (48 × 1.1547) ≈ 0.0361 of the
        // view, just above 0.035, and at 51 about 0.0340, just below.
        foreach (var (distance, drawn) in new[] { (10f, true), (48f, true), (51f, false), (120f, false) })
        {
            mob.Transform.Position = new Vector3(0f, 0f, distance);
            // The same list is passed every time, and a count of 1 at both 10 and 48 holds only
            // because each call starts the list afresh.
            shell.Host.RenderWorld.Collect(camera, items);
            Assert.Equal(drawn, items.Count == 1);
        }

        // Losing Body is what prompts the rebuild; the same rebuild picks up the helmet, which was
        // added without telling the component.
        EngineObject.Destroy(body.GameObject);
        var helmet = Piece(mob.Transform, "Helmet");
        shell.Frames(2);
        Assert.Equal([hidden, helmet], lod.validRenderers);
        Assert.False(helmet.ReceiveShadows);

        // Without the group the renderers draw at any distance again.
        EngineObject.Destroy(group);
        shell.Frames();
        shell.Host.RenderWorld.Collect(camera, items);
        // The mob still stands at 120, where the loop found nothing drawn. Helmet is the one item,
        // as Body is gone and Cape is inactive.
        Assert.Single(items);
    }

    /// <summary>
    /// Makes a child of the given transform, so the piece moves and scales with the mob, and gives
    /// it both a mesh and a material to be drawn with.
    /// </summary>
    private static MeshRenderer Piece(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material = new Material(name);
        return renderer;
    }

    /// <summary>
    /// Finds a row by its label plus " Button". A missing row fails with a null reference, so a
    /// check that a row is absent has to use Find directly.
    /// </summary>
    private static Button Row(OptionsMenuButton options, string name) =>
        options.optionsMenuContainer!.Transform.Find(name + " Button")!.GameObject.GetComponent<Button>()!;
}
