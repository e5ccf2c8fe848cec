/*
 * Builds a walled test meadow by hand, so that the local player can be walked without a server.
 * Build first fills the shared player stats, then makes ground and walls, bakes the navigation
 * mesh from them, and only then creates the player and its input. A camera behaviour and a
 * reporter are handed that player last. From then on the camera re-places itself in LateUpdate,
 * while the reporter polls keys and writes the player's position and pose to the log.
 */
using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Player;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Boot;

/// <summary>
/// Developer scene: the dressed local player on a small walled meadow with a camera behind it, no
/// server. Walk by dragging on the left half of the window or with W, A, S, D. P takes a screenshot
/// ("player-N.png"); the log reports where the player is ("[player-fixture] ...").
/// </summary>
public static class PlayerFixtureScene
{
    public const string Name = "player-fixture";

    public const float GroundSize = 60f;

    public static void Build(Scene scene)
    {
        // These stats are static and no server fills them here, so they are set before the player
        // is created.
        MUDPlayerStats.character_name = "fixture";
        MUDPlayerStats.max_hp = 100;
        MUDPlayerStats.hp = 100;

        var settings = Host.Current.RenderSettings;
        settings.SkyColor = new Color(0.55f, 0.7f, 0.88f);
        settings.AmbientLight = new Color(0.42f, 0.43f, 0.48f);
        settings.Fog = true;
        settings.FogColor = new Color(0.66f, 0.76f, 0.88f);
        settings.FogStartDistance = 25f;
        settings.FogEndDistance = 80f;

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.Rotation = Rotations.Euler(50, 150, 0);

        var ground = new GameObject("Ground") { Layer = LocalPlayer_Layers.MovementRaycastReceiver };
        var mesh = Primitives.Plane(GroundSize, 30);
        ground.AddComponent<MeshFilter>().Mesh = mesh;
        ground.AddComponent<MeshRenderer>().Material = new Material("Meadow") { Color = new Color(0.36f, 0.56f, 0.3f) };
        ground.AddComponent<MeshCollider>().Mesh = mesh;

        // Paving stones in a line ahead of the player, so walking shows against the ground.
        var stone = new Material("Stone") { Color = new Color(0.62f, 0.6f, 0.55f) };
        for (var i = 0; i < 12; i++)
        {
            var slab = new GameObject("Slab " + i);
            // Even slabs lie left and odd ones right, two units apart: slab 0 is at x -1.4, z 2
            // and slab 11 at x 1.4, z 24. At 0.04 thick and centred on 0.02, each rests exactly on
            // the ground.
            slab.Transform.Position = new Vector3(i % 2 == 0 ? -1.4f : 1.4f, 0.02f, 2f + (i * 2f));
            slab.Transform.LocalScale = new Vector3(1.2f, 0.04f, 1.2f);
            slab.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
            slab.AddComponent<MeshRenderer>().Material = stone;
        }

        var wall = new Material("Wall") { Color = new Color(0.55f, 0.42f, 0.3f) };
        // Each entry is centre x, centre z, width and depth. Four walls centred 29 from the middle
        // keep their inner faces at 28.5, inside the ground's edge at 30; the fifth is a 3 by 3
        // block to walk around.
        foreach (var (x, z, w, d) in new[] { (0f, 29f, 58f, 1f), (0f, -29f, 58f, 1f), (29f, 0f, 1f, 58f), (-29f, 0f, 1f, 58f), (7f, 12f, 3f, 3f) })
        {
            var block = new GameObject("Wall") { Layer = Map_FixtureObstacleLayer };
            block.Transform.Position = new Vector3(x, 1f, z);
            block.Transform.LocalScale = new Vector3(w, 2f, d);
            block.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
            block.AddComponent<MeshRenderer>().Material = wall;
            block.AddComponent<BoxCollider>();
        }

        var navigation = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        // Both properties take bit masks, not layer numbers, hence the shifts: wall layer 0
        // becomes mask 1. Ground and walls must exist before BuildNavMesh, and an object moved to
        // another layer has to be matched here.
        navigation.WalkableLayers = 1 << LocalPlayer_Layers.MovementRaycastReceiver;
        navigation.ObstacleLayers = 1 << Map_FixtureObstacleLayer;
        navigation.BuildNavMesh();

        var player = LocalPlayerFactory.Create(Vector3.Zero, 0f);
        LocalPlayerFactory.CreateInput();

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        var follow = cameraObject.AddComponent<PlayerFixtureCamera>();
        follow.Target = player.Transform;
        // Places the camera now, so it has a proper view before its first LateUpdate.
        follow.Place();

        new GameObject("Fixture").AddComponent<PlayerFixtureReporter>().Player = player;
    }

    /// <summary>The layer of the fixture's walls (the default layer).</summary>
    private const int Map_FixtureObstacleLayer = 0;
}

/// <summary>Keeps the camera behind and above a target, always looking north, so W walks away from it.</summary>
public sealed class PlayerFixtureCamera : Behaviour
{
    public Transform? Target { get; set; }

    public Vector3 Offset { get; set; } = new(0f, 3.4f, -6f);

    public void Place()
    {
        if (Target == null)
        {
            return;
        }

        // Aims 1.1 above the target's origin. With the default offset the camera sits 2.3 higher
        // than that point and 6 behind it, looking down about 21 degrees. The offset ignores the
        // target's rotation, so turning the player does not swing the view.
        var focus = Target.Position + new Vector3(0f, 1.1f, 0f);
        Transform.Position = Target.Position + Offset;
        Transform.LookAt(focus);
    }

    protected override void LateUpdate() => Place();
}

/// <summary>Reports the player's place and pose, and takes screenshots on P.</summary>
public sealed class PlayerFixtureReporter : Behaviour
{
    private int shots;
    private bool ready;
    private float nextReport;

    public LocalPlayerController? Player { get; set; }

    protected override void Update()
    {
        if (Player == null)
        {
            return;
        }

        // Logged once, from the third frame on, as the signal that the scene is running.
        if (!ready && Time.FrameCount >= 3)
        {
            ready = true;
            Log.Info("[player-fixture] ready " + Describe());
        }

        if (Input.GetKeyDown(KeyCode.P))
        {
            // The number counts from 0 in each run, so a later run uses the same file names again.
            // The capture is only queued here.
            var file = "player-" + shots.ToString(CultureInfo.InvariantCulture) + ".png";
            shots++;
            Host.Current.CaptureRequests.Enqueue(file);
            Log.Info("[player-fixture] shot " + file + " " + Describe());
        }

        if (Input.GetKeyDown(KeyCode.Q))
        {
            Application.Quit();
        }

        if (Time.UnscaledElapsed >= nextReport)
        {
            // Unscaled time keeps reports about half a second apart whatever the time scale;
            // nextReport starts at 0, so the first comes at once.
            nextReport = Time.UnscaledElapsed + 0.5f;
            Log.Info("[player-fixture] at " + Describe());
        }
    }

    private string Describe()
    {
        // Update has already returned if Player is null, so callers must keep that check. A
        // missing animator or rig is reported as 0, and a missing state as empty text.
        var p = Player!.Transform.Position;
        var animator = Player.Animator()?.animator;
        var blend = animator?.GetFloat(PuppetAnimatorGraph.WalkingBlend) ?? 0f;
        var stride = Player.GetComponentInChildren<PuppetRig>()?.StridePhase ?? 0f;
        return string.Create(CultureInfo.InvariantCulture, $"x={p.X:0.00} z={p.Z:0.00} state={Player.state?.GetType().Name} blend={blend:0.00} stride={stride:0.00}");
    }
}
