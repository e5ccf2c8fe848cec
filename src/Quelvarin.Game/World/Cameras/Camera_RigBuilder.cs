using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;

using Quelvarin.Game.Player;
namespace Quelvarin.Game.World.Cameras;

/// <summary>
/// Builds the world view of a scene: the orbit rig riding on the local player (orbit origin at chest
/// height, look target above the head), the main camera with its drawing distances and view-blocker
/// detection, and the shake controller; and makes walls see-through blockers.
/// </summary>
public static class Camera_RigBuilder
{
    /// <summary>The world's camera distances: nearest and farthest (the rig's own defaults suit close-ups).</summary>
    public const float WorldZoomMin = 5f;
    public const float WorldZoomMax = 14f;

    public const float OriginHeight = 1.2f;
    public const float TargetHeight = 2.4f;

    public const float FieldOfView = 55f;

    /// <summary>Alpha of a wall while it is see-through.</summary>
    public const float SeeThroughAlpha = 0.28f;

    /// <summary>
    /// The rig over a start point, turned so that the camera stands behind a player facing
    /// <paramref name="yaw"/>; returns the rig (its camera is the scene's main camera).
    /// </summary>
    public static RotarCamara Build(Vector3 start, float yaw)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.SetActive(false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 600f;
        cameraObject.AddComponent<MainCameraSettings>();
        cameraObject.AddComponent<Y4_DetectViewBlockers>();
        cameraObject.AddComponent<Graphics.PostProcessLayer>();

        var rigObject = new GameObject("Camera Rig");
        rigObject.SetActive(false);
        rigObject.Transform.Position = start;
        rigObject.AddComponent<Camera_PlayerFollower>();
        var origin = new GameObject("Camera Origin", rigObject.Transform);
        origin.Transform.LocalPosition = new Vector3(0, OriginHeight, 0);
        var target = new GameObject("Camera Objective", rigObject.Transform);
        target.Transform.LocalPosition = new Vector3(0, TargetHeight, 0);
        target.AddComponent<CameraObjectiveComponent>().CameraOrigin = origin.Transform;

        var rig = rigObject.AddComponent<RotarCamara>();
        rig.camera_container = cameraObject.Transform;
        rig.origen_camara = origin.Transform;
        rig.objetivo_camara = target.Transform;
        rig.camera = camera;
        rig.zoom_min = WorldZoomMin;
        rig.zoom_max = WorldZoomMax;
        rig.angulo_h = BehindYaw(yaw);
        rig.angulo_v = 0f;
        rig.mascaraPiso = GroundMask;

        // The rig updates before the camera's blocker check, so the check sees this frame's camera.
        rigObject.SetActive(true);
        cameraObject.SetActive(true);
        rigObject.AddComponent<VFX_CameraShakeController>();
        rig.relocateCamera(true);
        return rig;
    }

    /// <summary>What stops the world's camera: the default layer, the map's ground and the player's walkable ground; walls turn see-through instead.</summary>
    public static int GroundMask => Map_Layers.Mask(0) | Map_Layers.SightMask;

    /// <summary>The horizontal angle that puts the camera straight behind a player facing a yaw (the orbit's zero angle lies 45 degrees off).</summary>
    public static float BehindYaw(float yaw) => yaw + 135f;

    /// <summary>
    /// Makes a renderer's object a view blocker: a box collider (in the renderer's local space) on the
    /// view-blocker layer, on a child object of its own, swapping in see-through copies of the
    /// renderer's materials.
    /// </summary>
    public static Y4_ViewBlocker AddViewBlocker(MeshRenderer renderer, Vector3 center, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var blocker = new GameObject(renderer.GameObject.Name + " Blocker", renderer.Transform) { Layer = Map_Layers.ViewBlocker };
        blocker.SetActive(false);
        var box = blocker.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        var view = blocker.AddComponent<Y4_ViewBlocker>();
        view.BlockerObject = renderer;
        view.ReplacementMaterials = SeeThrough(renderer.Materials);
        view.ConfigureFromRenderer();
        blocker.SetActive(true);
        return view;
    }

    /// <summary>
    /// The see-through copies of materials: one per material and host, so the many blockers that share
    /// a material (every tree of a map) share its copy too.
    /// </summary>
    private static Material[] SeeThrough(Material[] materials)
    {
        var result = new Material[materials.Length];
        for (var i = 0; i < materials.Length; i++)
        {
            result[i] = SeeThroughOf(materials[i]);
        }

        return result;
    }

    [ThreadStatic] private static Dictionary<Material, Material>? seeThrough;

    [HostReset]
    private static void ResetStatics() => seeThrough = null;

    private static Material SeeThroughOf(Material material)
    {
        seeThrough ??= new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        if (!seeThrough.TryGetValue(material, out var copy))
        {
            copy = new Material(material)
            {
                Name = material.Name + " (see-through)",
                Shader = ShaderKind.Transparent,
                Color = material.Color.WithAlpha(SeeThroughAlpha),
            };
            seeThrough[material] = copy;
        }

        return copy;
    }
}
