using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Player.Presentation;
using Quelvarin.Game.Puppets;

namespace Quelvarin.Game.Boot;

/// <summary>
/// Developer scene for tuning where the weapon slash shows: a Warrior on a small stage swings once a
/// second with the slash of the chosen combo and animation; the keys listed on screen change the
/// entry of the slash table live, and P logs it as a line of the built-in table.
/// </summary>
public static class WeaponSlashTuningScene
{
    public const string Name = "weapon-slash-tuning";

    public static void Register(Host host) => host.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>().FieldOfView = 40f;
        cameraObject.Transform.Position = new Vector3(2.2f, 2.4f, 4.6f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1.2f, 0f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.Rotation = Rotations.Euler(48, 150, 0);
        var settings = Host.Current.RenderSettings;
        settings.SkyColor = new Color(0.3f, 0.34f, 0.42f);
        settings.AmbientLight = new Color(0.45f, 0.46f, 0.5f);

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Primitives.Plane(20f, 4);
        ground.AddComponent<MeshRenderer>().Material = new Material("Ground") { Color = new Color(0.3f, 0.42f, 0.28f) };

        // The slash is placed under the animator's parent, as a swing places it under the character's model root.
        var character = new GameObject("Swordsman");
        var puppet = PuppetFactory.Create(character.Transform, Vector3.Zero, "Swordsman Puppet");
        puppet.ParseAppearanceList(PuppetLineUp.WithGear(PuppetLineUp.Villager("0", "2", "5", "hair3", "black", "grey", "charcoal", "black", beard: 0), "Warrior"));

        var canvas = new GameObject("Tuning Canvas").AddComponent<Canvas>();
        var panel = RectTransform.Create("Entry", canvas.Transform);
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0f, 1f);
        panel.AnchoredPosition = new Vector2(16f, -12f);
        panel.SizeDelta = new Vector2(760f, 120f);
        var label = panel.GameObject.AddComponent<Label>();
        label.FontSize = 18;
        label.RaycastTarget = false;

        var tuning = new GameObject("Slash Tuning").AddComponent<VFX_WeaponVFXAdjustSceneController>();
        tuning.animator = puppet.GetComponent<Engine.Animation.Animator>();
        tuning.statusText = label;
        Ui.DeveloperEvents.Ready(Name);
    }
}
