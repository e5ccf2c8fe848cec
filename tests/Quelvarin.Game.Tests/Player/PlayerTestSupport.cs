using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;

using Quelvarin.Game.Tests.Net;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.Player;

/// <summary>
/// The session connector on one end of an in-memory link whose other end records every command the
/// client writes (decoded), so tests read the wire texts exactly as the server would get them.
/// </summary>
internal sealed class RecordingLink : IDisposable
{
    private readonly WireTap tap;
    private readonly List<string> received = new();

    public RecordingLink()
    {
        var session = new GameObject("Session");
        Connector = session.AddComponent<ServerConnector_PlayerServerConnector>();
        tap = WireTap.Attach(Connector);
    }

    public ServerConnector_PlayerServerConnector Connector { get; }

    /// <summary>Every command received so far, oldest first.</summary>
    public IReadOnlyList<string> Received
    {
        get
        {
            received.AddRange(tap.Read());
            return received;
        }
    }

    public IEnumerable<string> Starting(string word) => Received.Where(m => m.StartsWith(word, StringComparison.Ordinal));

    public void Clear()
    {
        tap.Read();
        received.Clear();
    }

    public void Dispose() => tap.Dispose();
}

/// <summary>
/// A small walkable world for the player: a 40 by 40 ground on the movement-ray layer, an optional
/// island beyond a gap, a navigation mesh, the local player (hit points known), the input gate with
/// its pad, a camera looking north and, when asked, a recording server link.
/// </summary>
internal sealed class PlayerWorld : IDisposable
{
    public const int ObstacleLayer = 0;

    private PlayerWorld(HeadlessHost host, LocalPlayerController player, IN_InputController input, RecordingLink? link)
    {
        Host = host;
        Player = player;
        Input = input;
        Link = link;
    }

    public HeadlessHost Host { get; }

    public LocalPlayerController Player { get; }

    public IN_InputController Input { get; }

    public RecordingLink? Link { get; }

    public NavmeshAgentMover Mover => Player.mover!;

    public Camera Camera => Engine.Rendering.Camera.Main!;

    /// <param name="island">Adds a walkable square at x 30..38 beyond a gap (no path leads there).</param>
    public static PlayerWorld Create(bool link = false, bool island = false, Vector3? start = null, Action? before = null)
    {
        var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        MUDPlayerStats.max_hp = 100;
        MUDPlayerStats.hp = 100;
        var recording = link ? new RecordingLink() : null;
        Ground(new Vector3(0, 0, 0), 40f);
        if (island)
        {
            Ground(new Vector3(34, 0, 0), 8f);
        }

        var surface = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        surface.WalkableLayers = 1 << LocalPlayer_Layers.MovementRaycastReceiver;
        surface.ObstacleLayers = 1 << ObstacleLayer;
        surface.BuildNavMesh();

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 5, -8);
        cam.Transform.Rotation = Rotations.Euler(20, 0, 0);

        before?.Invoke();
        // The pad's canvas at scale 1, so drags read in pixels.
        var input = LocalPlayerFactory.CreateInput(1f);
        var player = LocalPlayerFactory.Create(start ?? Vector3.Zero);
        host.RunFrames(2);
        return new PlayerWorld(host, player, input, recording);
    }

    /// <summary>A flat square of ground, centred on a point.</summary>
    public static GameObject Ground(Vector3 centre, float size)
    {
        var ground = new GameObject("Ground") { Layer = LocalPlayer_Layers.MovementRaycastReceiver };
        ground.Transform.Position = centre;
        var mesh = Primitives.Plane(size, 4);
        ground.AddComponent<MeshCollider>().Mesh = mesh;
        return ground;
    }

    public Vector3 Position => Player.Transform.Position;

    /// <summary>Presses the mouse (touch 0) at a screen point (pixels, y up) and holds it from the next frame on.</summary>
    public void Press(Vector2 at)
    {
        Host.Input.SetMousePosition(at);
        Host.Input.SetMouseButton(0, true);
    }

    public void MoveTo(Vector2 at) => Host.Input.SetMousePosition(at);

    public void Release() => Host.Input.SetMouseButton(0, false);

    public void Frames(int n) => Host.RunFrames(n, 1.0 / 60.0);

    public void Dispose()
    {
        Link?.Dispose();
        Host.Dispose();
    }
}

/// <summary>Parses the x|z pairs of a "path:" command.</summary>
internal static class WireParse
{
    public static List<Vector2> PathPoints(string message)
    {
        Assert.StartsWith("path:", message, StringComparison.Ordinal);
        var fields = message["path:".Length..].Split('|');
        Assert.True(fields.Length % 2 == 0, "odd field count in " + message);
        var points = new List<Vector2>();
        for (var i = 0; i < fields.Length; i += 2)
        {
            points.Add(new Vector2(float.Parse(fields[i], System.Globalization.CultureInfo.InvariantCulture), float.Parse(fields[i + 1], System.Globalization.CultureInfo.InvariantCulture)));
        }

        return points;
    }
}
