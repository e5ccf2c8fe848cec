using Quelvarin.Engine.Rendering;
using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.World;
using Quelvarin.Game.World.Cameras;
using Quelvarin.Game.World.Graphics;
using Quelvarin.Game.World.Maps;
using Quelvarin.Game.World.Models;
using Quelvarin.Game.World.Terrain;
namespace Quelvarin.Game.Boot;

/// <summary>
/// Developer scenes for looking at the camera rig and the graphics settings in the town, with a
/// stand-in figure where the player would be: the default view; a wall between the camera and the
/// figure, see-through while it blocks the view; and the view at half render scale with the
/// frame-rate readout, the settings window open and a portrait of the figure in the bottom-right corner,
/// drawn by a second camera into a shared render target.
/// </summary>
public static class Camera_FixtureScene
{
    public const string Name = "camera-fixture";
    public const string BlockedName = "camera-fixture-blocked";
    public const string LowResolutionName = "camera-fixture-lowres";

    public const string MapId = "lumenhold";

    /// <summary>The blocking wall stands this far behind the figure, between it and the camera.</summary>
    public const float WallDistance = 3f;

    public static void Register(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.Register(Name, _ => Build(false, false));
        host.Scenes.Register(BlockedName, _ => Build(true, false));
        host.Scenes.Register(LowResolutionName, _ => Build(false, true));
    }

    private static void Build(bool wall, bool lowResolution)
    {
        var map = Map_MapFileParser.Load(Resources.Index, MapId).OrThrow();
        Map_SceneBuilder.Build(map);
        var surface = EngineObject.FindObjectOfType<Map_TerrainSurface>()!;
        var spawn = map.Spawn()!.Value;
        var at = spawn.Position;
        surface.TrySampleWorld(at.X, at.Y, out var ground, out _);
        if (wall)
        {
            BlockingWall(new Vector3(at.X, ground, at.Y), spawn.Yaw);
        }

        var figure = PuppetFactory.Create(null, new Vector3(at.X, ground, at.Y), "Stand-in Player");
        figure.Transform.Rotation = Rotations.Euler(0, spawn.Yaw, 0);
        figure.ParseAppearanceList(PuppetLineUp.Villager("0", "3", "3", "hair1", "brown", "red", "navy", "brown", beard: 0));

        var rig = EngineObject.FindObjectOfType<RotarCamara>()!;
        rig.follower!.OverrideTarget = figure.Transform;
        rig.relocateCamera(true);
        if (lowResolution)
        {
            new GameObject("Low Resolution").AddComponent<Camera_FixtureLowResolution>();
            Portrait(figure.Transform);
        }
    }

    public const string PortraitId = "fixture_portrait";

    /// <summary>A camera in front of the figure drawing into a render target that an image in the bottom-right corner shows.</summary>
    private static void Portrait(Transform figure)
    {
        var canvas = EngineObject.FindObjectOfType<Engine.Ui.Canvas>()!;
        var rt = Engine.Ui.RectTransform.Create("Portrait", canvas.Transform);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 0);
        rt.AnchoredPosition = new Vector2(-10, 10);
        rt.SizeDelta = new Vector2(120, 150);
        rt.GameObject.SetActive(false);
        rt.GameObject.AddComponent<Engine.Ui.RawImage>().RaycastTarget = false;
        rt.GameObject.AddComponent<Y4_DynamicRenderTexture>().TargetRenderTextureId = PortraitId;
        rt.GameObject.SetActive(true);

        var eye = new GameObject("Portrait Camera");
        eye.SetActive(false);
        var camera = eye.AddComponent<Engine.Rendering.Camera>();
        camera.FieldOfView = 30f;
        eye.AddComponent<Y4_DynamicRenderTextureCamera>().TargetRenderTextureId = PortraitId;
        eye.Transform.Position = figure.Position + Vector3.Transform(new Vector3(0, 1.2f, 3.2f), figure.Rotation);
        eye.Transform.LookAt(figure.Position + new Vector3(0, 0.8f, 0));
        eye.SetActive(true);
    }

    /// <summary>A wall across the view, behind a figure standing at a place and facing a yaw.</summary>
    private static void BlockingWall(Vector3 figure, float yaw)
    {
        var turn = Rotations.Euler(0, yaw, 0);
        var go = new GameObject("Fixture Wall");
        go.Transform.SetPositionAndRotation(figure - Vector3.Transform(new Vector3(0, 0, WallDistance), turn), turn);
        var size = new Vector3(8f, 5f, 0.6f);
        var builder = new LowPolyBuilder();
        var colour = new Color(0.78f, 0.72f, 0.62f);
        builder.Box(new Vector3(0, size.Y * 0.5f, 0), size, colour, 0f, LowPolyBuilder.Shade(colour, 0.06f));
        go.Layer = Map_Layers.ViewBlocker;
        go.AddComponent<Engine.Rendering.MeshFilter>().Mesh = builder.ToMesh("Fixture Wall");
        var renderer = go.AddComponent<Engine.Rendering.MeshRenderer>();
        renderer.Material = Map_DecorationLibrary.SharedMaterial;
        Camera_RigBuilder.AddViewBlocker(renderer, new Vector3(0, size.Y * 0.5f, 0), size);
    }
}

/// <summary>Once the stored settings are applied, halves the render scale, shows the readout and opens the settings window.</summary>
public sealed class Camera_FixtureLowResolution : Behaviour
{
    private bool done;

    protected override void Update()
    {
        if (done || Time.FrameCount < 2)
        {
            return;
        }

        done = true;
        var controller = FindObjectOfType<Y4_GraphicalSettingsController>()!;
        controller.setRenderScale(0.5f);
        controller.ShowSettingsMenu();
        Y4_FramerateDisplay.Enable();
        Log.Info("[camera-fixture] render scale 0.5, readout on, settings open");
    }
}
