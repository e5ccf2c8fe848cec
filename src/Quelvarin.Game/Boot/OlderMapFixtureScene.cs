using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Population;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.World;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Game.Boot;

/// <summary>
/// Developer scene of the older map loader: one long-lived world scene whose map object is swapped in
/// from the template "Maps/map_yard" (its ground, backdrops and props), then the template's object
/// records place the mob types, mobs and a custom NPC, who speaks. Standing in for the server, the scene
/// hands the loader what the server would send. It logs "[older-map] ready ..." with what was made.
/// </summary>
public static class OlderMapFixtureScene
{
    public const string Name = "older-map-fixture";
    public const string MapId = "yard";

    public static void Build(Scene scene)
    {
        Map_Layers.Define();
        Player.LocalPlayer_Layers.Define();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(20f, 14f, -4f);
        camera.Transform.LookAt(new Vector3(20f, 0f, 22f));
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.Rotation = Rotations.Euler(50, 150, 0);
        var settings = Host.Current.RenderSettings;
        settings.SkyColor = new Color(0.55f, 0.7f, 0.88f);
        settings.AmbientLight = new Color(0.45f, 0.46f, 0.5f);

        // The names and speech over the figures.
        var texts = new GameObject("World Texts");
        texts.AddComponent<Canvas>();
        texts.AddComponent<CanvasScaler>();
        RectTransform.Create("World Texts", texts.Transform).FillParent().GameObject.AddComponent<WorldUITextHolder>();

        var mobs = new GameObject("Older Mobs").AddComponent<MobController>();
        var manager = new GameObject("Older Maps").AddComponent<MapManagerOld>();
        manager.Templates = MapTemplates.Build;
        manager.CustomNpcModels = CustomNpc;
        manager.mobCon = new OlderMobControllerAdapter(mobs);
        new GameObject("Fixture").AddComponent<OlderMapFixture>().Manager = manager;
    }

    /// <summary>A custom NPC's model: a dressed figure that can speak.</summary>
    private static GameObject CustomNpc(string model)
    {
        var root = new GameObject(model);
        root.SetActive(false);
        PuppetFactory.Create(root.Transform);
        // Dressed once awake (a puppet waking hides every piece).
        root.AddComponent<LocalMob_PuppetDetails>().appearance = Mob_Models.BanditLook;
        OtherPlayerTemplate.AddOverheads(root);
        return root;
    }
}

/// <summary>Loads the yard through the older loader, applies its records, lets its keeper speak and reports.</summary>
public sealed class OlderMapFixture : Behaviour
{
    public const string KeeperLine = "Mind the wolves by the well.";

    public MapManagerOld Manager { get; set; } = null!;

    private int step;

    protected override void Update()
    {
        step++;
        if (step == 2)
        {
            Manager.LoadMap(OlderMapFixtureScene.MapId);
            if (MapTemplates.Load(OlderMapFixtureScene.MapId) is { } template)
            {
                Manager.LoadObjectsInMap(template.Records);
            }
        }
        else if (step == 4)
        {
            Manager.addNPCMessage("keeper", KeeperLine, "keeper", string.Empty, 0, string.Empty);
        }
        else if (step == 8)
        {
            var map = Manager.currentMap;
            var backdrops = map == null ? 0 : map.Transform.Children.Count(c => c.GameObject.Layer == Map_Layers.NeverCulled);
            var keeper = Manager.GetNPC("keeper")?.Transform.Position;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"[older-map] ready map={map?.Name ?? "none"} objects={map?.Transform.ChildCount ?? 0} backdrops={backdrops} mobs={FindObjectOfType<MobController>()?.map_mobs.Count ?? 0} npcs={Manager.NPCs.Count} keeper={keeper?.X:0.0},{keeper?.Z:0.0}"));
        }
    }
}
