/*
 * Builds the login scene's backdrop entirely from code. Build sets the global fog and light,
 * creates the camera and sun, then places houses, lamps and trees as children of one "Village"
 * object through the Mesh helper, with tables of positions as its input. Motion comes from two
 * behaviours attached along the way, LoginCameraDrift and LoginFirefly. Both compute an absolute
 * position from the unscaled clock each frame, so they accumulate no drift and keep moving
 * whatever the game's time scale.
 */
using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.World.Models;
namespace Quelvarin.Game.Screens.Login;

/// <summary>
/// The scene behind the login form: a small village square at dusk, lamps glowing round a fountain,
/// houses and trees fading into the evening haze, fireflies drifting, and a camera that circles slowly.
/// </summary>
public static class LoginBackdrop
{
    /// <summary>
    /// Used for both sky and fog, so distant geometry fades into the background instead of showing
    /// an edge. Change the two together.
    /// </summary>
    public static readonly Color Dusk = new(0.23f, 0.24f, 0.38f);
    private static readonly Color LampLight = new(1f, 0.78f, 0.42f);

    /// <summary>
    /// Creates new objects on each call and removes none, so a second call in the same scene would
    /// add a second camera and village.
    /// </summary>
    public static void Build()
    {
        var settings = Host.Current.RenderSettings;
        settings.SkyColor = Dusk;
        settings.AmbientLight = new Color(0.3f, 0.3f, 0.42f);
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = Dusk;
        settings.FogStartDistance = 14f;
        // The ground's far edge, at z = 70, stays more than 80 units from the camera, so it is
        // wholly fog-coloured and its border does not show.
        settings.FogEndDistance = 64f;

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 48f;
        // Build gives the camera no position; this behaviour places and aims it in LateUpdate.
        cameraObject.AddComponent<LoginCameraDrift>();

        // A low evening sun from behind the houses, warm on the roofs.
        var sun = new GameObject("Evening Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.72f, 0.5f);
        light.Intensity = 0.75f;
        sun.Transform.Rotation = Rotations.Euler(24f, -35f, 0f);

        var material = Map_DecorationLibrary.SharedMaterial;
        var world = new GameObject("Village");
        Mesh(world, "Ground", Ground(), material, Vector3.Zero, 0f, 1f);
        Mesh(world, "Fountain", Map_StructureModels.Prop("fountain")!, material, Vector3.Zero, 0f, 1f);

        var houses = new (float X, float Z, float Yaw, float W, float D, float H, Color Wall, Color Roof, RoofStyle Style)[]
        {
            (-9f, 9f, 200f, 6f, 5f, 3.6f, new Color(0.78f, 0.7f, 0.58f), new Color(0.55f, 0.24f, 0.18f), RoofStyle.Gable),
            (2f, 12f, 180f, 7f, 5f, 4f, new Color(0.72f, 0.66f, 0.6f), new Color(0.3f, 0.33f, 0.45f), RoofStyle.Hip),
            (11f, 7f, 235f, 5f, 5f, 3.4f, new Color(0.8f, 0.74f, 0.62f), new Color(0.5f, 0.3f, 0.2f), RoofStyle.Gable),
            (-12.5f, -3f, 100f, 5.5f, 4.5f, 3.2f, new Color(0.7f, 0.62f, 0.52f), new Color(0.42f, 0.22f, 0.2f), RoofStyle.Gable),
            (13f, -5f, 280f, 6f, 5f, 3.8f, new Color(0.75f, 0.7f, 0.64f), new Color(0.28f, 0.3f, 0.4f), RoofStyle.Hip),
            (-4f, 20f, 170f, 8f, 6f, 4.4f, new Color(0.7f, 0.64f, 0.56f), new Color(0.5f, 0.26f, 0.2f), RoofStyle.Gable),
        };
        foreach (var h in houses)
        {
            var at = new Vector3(h.X, 0f, h.Z);
            // Walls, roof and windows take the same position, yaw and size so that they line up;
            // change them together. The roof's 0.45 factor follows wall height: walls 4 high give
            // 1.8.
            Mesh(world, "House", Map_StructureModels.Walls(h.W, h.D, h.H, h.Wall), material, at, h.Yaw, 1f);
            Mesh(world, "Roof", Map_StructureModels.Roof(h.W, h.D, h.H, h.H * 0.45f, h.Style, h.Roof), material, at, h.Yaw, 1f);
            WarmWindows(world, at, h.Yaw, h.W, h.D, h.H);
        }

        // Built once and shared by the five lamps, which differ only in position.
        var lamp = Map_StructureModels.Prop("lamp")!;
        foreach (var (x, z) in new[] { (-4.5f, 3.5f), (4.5f, 3.5f), (-4.5f, -3.5f), (4.5f, -3.5f), (0f, 8f) })
        {
            var at = new Vector3(x, 0f, z);
            Mesh(world, "Lamp", lamp, material, at, 0f, 1f);
            Glow(world, at + new Vector3(0f, 2.75f, 0f), 0.22f, 1.6f);
        }

        var broadleaf = Map_DecorationLibrary.BroadleafTree(new Color(0.3f, 0.22f, 0.16f), new Color(0.2f, 0.34f, 0.26f));
        var pine = Map_DecorationLibrary.Pine(new Color(0.28f, 0.2f, 0.14f), new Color(0.14f, 0.28f, 0.24f));
        var bush = Map_DecorationLibrary.Bush(new Color(0.28f, 0.2f, 0.14f), new Color(0.2f, 0.36f, 0.24f));
        // Each row reuses one of the three meshes above; scale and yaw keep the copies from
        // looking alike.
        var trees = new (Mesh Mesh, float X, float Z, float Scale, float Yaw)[]
        {
            (pine, -18f, 14f, 0.55f, 10f), (broadleaf, -16f, 4f, 0.5f, 80f), (pine, 18f, 13f, 0.6f, 40f), (broadleaf, 19f, 2f, 0.45f, 160f),
            (pine, 8f, 22f, 0.65f, 0f), (pine, -12f, 24f, 0.6f, 120f), (broadleaf, 14f, 19f, 0.5f, 200f), (pine, -22f, -8f, 0.6f, 30f),
            (pine, 22f, -10f, 0.55f, 60f), (broadleaf, -8f, -14f, 0.45f, 250f), (pine, 6f, -18f, 0.6f, 90f), (broadleaf, 16f, -16f, 0.5f, 20f),
            (pine, -16f, -18f, 0.6f, 140f), (pine, 0f, 30f, 0.7f, 70f), (pine, 26f, 24f, 0.7f, 15f), (pine, -26f, 26f, 0.7f, 100f),
            (bush, -6.5f, 6f, 0.32f, 0f), (bush, 6.8f, 5.5f, 0.3f, 70f), (bush, -7f, -6f, 0.3f, 150f), (bush, 7.2f, -6.4f, 0.34f, 210f),
        };
        foreach (var (mesh, x, z, scale, yaw) in trees)
        {
            Mesh(world, mesh.Name, mesh, material, new Vector3(x, 0f, z), yaw, scale);
        }

        var flies = new GameObject("Fireflies");
        var glow = new Material("Firefly", ShaderKind.Unlit) { Color = new Color(1f, 0.92f, 0.55f) };
        var sphere = Primitives.Sphere(6, 4);
        for (var i = 0; i < 24; i++)
        {
            var fly = new GameObject("Firefly", flies.Transform);
            fly.AddComponent<MeshFilter>().Mesh = sphere;
            fly.AddComponent<MeshRenderer>().Material = glow;
            fly.Transform.LocalScale = new Vector3(0.07f);
            var drift = fly.AddComponent<LoginFirefly>();
            // Steps of 2.4 radians, about 137.5 degrees, keep successive flies well apart round
            // the circle. The layout uses no random numbers, so it is the same on each run.
            var angle = i * 2.4f;
            // The remainder runs through 0 to 10 in scattered order, giving radii from 3 to 12.
            // Fly 1 has 37 % 11 = 4, so 6.6.
            var radius = 3f + ((i * 37 % 11) * 0.9f);
            // Heights run from 0.7 to 2.2. With the 0.3 bob of LoginFirefly the lowest fly still
            // clears the ground by 0.4.
            drift.Home = new Vector3(MathF.Cos(angle) * radius, 0.7f + ((i * 13 % 7) * 0.25f), MathF.Sin(angle) * radius);
            // Offsets each fly's clock so that they do not move in step.
            drift.Phase = i * 0.77f;
        }
    }

    private static Mesh Ground()
    {
        var b = new LowPolyBuilder();
        // The slab is 1 thick and centred at -0.5, which puts its top at y = 0, where everything
        // else stands.
        b.Box(new Vector3(0f, -0.5f, 0f), new Vector3(140f, 1f, 140f), new Color(0.2f, 0.3f, 0.2f));
        // The paving tops out at 0.02, just above the grass, so the two surfaces do not flicker
        // against each other. The paths below start at z = 7 and z = -7, exactly at the square's
        // edges.
        b.Box(new Vector3(0f, 0.01f, 0f), new Vector3(14f, 0.02f, 14f), new Color(0.45f, 0.42f, 0.38f));
        b.Box(new Vector3(0f, 0.01f, 13f), new Vector3(3.5f, 0.02f, 12f), new Color(0.42f, 0.37f, 0.3f));
        b.Box(new Vector3(0f, 0.01f, -16f), new Vector3(3.5f, 0.02f, 18f), new Color(0.42f, 0.37f, 0.3f));
        return b.ToMesh("Square");
    }

    /// <summary>Lit windows: warm panes just in front of a house's front windows.</summary>
    private static void WarmWindows(GameObject parent, Vector3 at, float yaw, float width, float depth, float height)
    {
        if (width < 4f)
        {
            return;
        }

        var b = new LowPolyBuilder();
        // The height is 1.725 for walls taller than about 3.07, which covers each house in the
        // table. Lower walls scale it down: a height of 2 gives 1.125.
        var y = MathF.Min(height * 0.6f, MathF.Min(2.3f, height * 0.75f) * 0.75f);
        foreach (var side in new[] { -1f, 1f })
        {
            // Coordinates are local to the house, whose yaw is applied later. For width 6 and
            // depth 5 the panes sit at x = ±1.8 and z = -2.59, leaving a 0.08 gap to the wall
            // plane so they are not buried in it.
            b.Box(new Vector3(side * width * 0.3f, y, (-depth * 0.5f) - 0.09f), new Vector3(0.62f, 0.62f, 0.02f), LampLight);
        }

        Mesh(parent, "Lit Windows", b.ToMesh("Lit Windows"), new Material("Lit Windows", ShaderKind.Unlit), at, yaw, 1f);
    }

    /// <summary>A lamp's flame and the soft halo round it.</summary>
    private static void Glow(GameObject parent, Vector3 at, float core, float halo)
    {
        var sphere = Primitives.Sphere(12, 8);
        Mesh(parent, "Lamp Flame", sphere, new Material("Lamp Flame", ShaderKind.Unlit) { Color = new Color(1f, 0.9f, 0.6f) }, at, 0f, core);
        var soft = new Material("Lamp Halo", ShaderKind.Transparent) { Color = LampLight with { A = 0.13f } };
        Mesh(parent, "Lamp Halo", sphere, soft, at, 0f, halo);
        // The half-size sphere inside the outer one makes the glow denser towards the flame. It
        // needs its own copy of the material, or its alpha would change the outer halo too.
        Mesh(parent, "Lamp Halo Inner", sphere, new Material(soft) { Color = LampLight with { A = 0.2f } }, at, 0f, halo * 0.5f);
    }

    /// <summary>
    /// Position and yaw are relative to the parent. "Village" is never moved, so the tables in
    /// Build can be read as world coordinates. Mesh and material may be shared between calls.
    /// </summary>
    private static GameObject Mesh(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, float yaw, float scale)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material = material;
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        go.Transform.LocalScale = new Vector3(scale);
        return go;
    }
}

/// <summary>
/// Swings slowly to and fro along an arc of the square's edge, rising and sinking a little, always
/// looking at the fountain. The arc keeps clear of the houses (a full circle at this distance would
/// pass through their walls).
/// </summary>
public sealed class LoginCameraDrift : Behaviour
{
    public float Radius = 15f;
    public float Height = 4.2f;
    /// <summary>
    /// Degrees from +Z towards +X. With the swing of 14 the camera stays between 191 and 219;
    /// widening the swing or the radius may take it into a house.
    /// </summary>
    public float CentreAngle = 205f;
    public float SwingDegrees = 14f;
    /// <summary>
    /// Time for one full swing to and fro. It is a divisor, so it must not be zero.
    /// </summary>
    public float SwingSeconds = 90f;
    public Vector3 Target = new(0f, 1.6f, 2f);

    protected override void LateUpdate()
    {
        var t = (float)Time.UnscaledElapsed;
        var swing = MathF.Sin(t * MathF.Tau / SwingSeconds) * SwingDegrees;
        var angle = (CentreAngle + swing) * Mathf.Deg2Rad;
        var height = Height + (MathF.Sin(t * 0.21f) * 0.5f);
        // Circles the origin, not Target. At 205 degrees this is about x = -6.3, z = -13.6, with
        // the height between 3.7 and 4.7. The position must be set before LookAt, which aims from
        // where the camera stands.
        Transform.Position = new Vector3(MathF.Sin(angle) * Radius, height, MathF.Cos(angle) * Radius);
        Transform.LookAt(Target);
    }
}

/// <summary>A firefly wandering round its home point.</summary>
public sealed class LoginFirefly : Behaviour
{
    public Vector3 Home;
    public float Phase;

    protected override void Update()
    {
        var t = ((float)Time.UnscaledElapsed * 0.35f) + Phase;
        // The three axes run at different rates, so the path is an irregular loop rather than a
        // plain circle. It stays within 0.8 of Home on x and z, and 0.3 on y.
        Transform.LocalPosition = Home + new Vector3(MathF.Sin(t * 1.3f) * 0.8f, MathF.Sin(t * 2.1f) * 0.3f, MathF.Cos(t * 0.9f) * 0.8f);
    }
}
