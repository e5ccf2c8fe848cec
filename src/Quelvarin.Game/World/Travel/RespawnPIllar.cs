using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Windows;
using Quelvarin.Game.World.Maps;

namespace Quelvarin.Game.World.Travel;

/// <summary>
/// A respawn pillar, where characters who died come back: before its first frame it rings itself with
/// 24 stones 5 units out, each at a random turn and set on the ground below it (a stone over a gap keeps
/// where its template puts it).
/// </summary>
public sealed class RespawnPIllar : Behaviour
{
    public const int StoneCount = 24;
    public const float RingRadius = 5f;
    public const float RayHeight = 50f;
    public const float RayLength = 150f;

    /// <summary>Makes one stone (none: no ring).</summary>
    public Func<GameObject>? decorationStone;

    public int groundMask = Layers.Everything;

    [ThreadStatic] private static Mesh? stoneMesh;

    [HostReset]
    private static void ResetStatics() => stoneMesh = null;

    /// <summary>The ring's usual stone: a small grey rock of the world's models.</summary>
    public static GameObject MakeStone(Material material)
    {
        var go = new GameObject("Pillar Stone");
        go.AddComponent<MeshFilter>().Mesh = stoneMesh ??= Stone();
        go.AddComponent<MeshRenderer>().Material = material;
        return go;
    }

    private static Mesh Stone()
    {
        var b = new LowPolyBuilder();
        b.Blob(new Vector3(0f, 0.12f, 0f), new Vector3(0.5f, 0.32f, 0.42f), new Color(0.56f, 0.57f, 0.6f), 0, 0.18f, 9);
        return b.ToMesh("Pillar stone");
    }

    protected override void Start()
    {
        if (decorationStone == null)
        {
            return;
        }

        var random = Host.Current.Random;
        var centre = Transform.Position;
        for (var i = 0; i < StoneCount; i++)
        {
            var point = centre + Vector3.Transform(Vector3.UnitX * RingRadius, Rotations.Euler(0f, 15f * i, 0f));
            var stone = decorationStone();
            stone.Transform.Rotation = Rotations.Euler(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f));
            if (PhysicsQueries.Raycast(point + (Vector3.UnitY * RayHeight), -Vector3.UnitY, out var hit, RayLength, groundMask, QueryTriggerInteraction.Ignore))
            {
                stone.Transform.Position = new Vector3(point.X, hit.Point.Y, point.Z);
            }

            stone.Transform.SetParent(Transform, true);
        }
    }
}

/// <summary>The waypoint window's button: shows or hides the window (its last place kept, a third across the screen).</summary>
public sealed class WP_WaypointController : Behaviour
{
    public GameObject? WaypointsWindow;
    public UI_Window_Toggle_Controller? window_toggle_controller;

    protected override void Awake() => window_toggle_controller = FindObjectOfType<UI_Window_Toggle_Controller>();

    public void ShowWaypointsWindow()
    {
        if (WaypointsWindow != null)
        {
            (window_toggle_controller ??= FindObjectOfType<UI_Window_Toggle_Controller>())?.ToggleWindow(WaypointsWindow, true, 1);
        }
    }
}

/// <summary>
/// One entry of the waypoint window. Each time it is shown it is drawn locked (grey, icons dark), then
/// with a chance of one in three lit (visited), and then its further icons are lit one by one while a
/// new draw of 0 to 3 stays above the icon's index — never past the last icon.
/// </summary>
public sealed class WP_VertexEntry : Behaviour
{
    public static readonly Color Locked = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color Dark = new(0f, 0f, 0f, 0.5f);

    public Image? VertexBackgroundImage;
    public Label? VertexTitleText;
    public Image? VertexEntryWaypoint;
    public Image[] VertexWaypoints = Array.Empty<Image>();

    /// <summary>The map the entry stands for; empty for an entry that draws its look by chance.</summary>
    public string MapId = string.Empty;

    /// <summary>The maps the further icons lead to, one per icon.</summary>
    public string[] WarpTargets = Array.Empty<string>();

    /// <summary>Further icons lit by the last drawing.</summary>
    public int LitWaypoints { get; private set; }

    public bool IsVisited { get; private set; }

    protected override void OnEnable()
    {
        if (MapId.Length > 0)
        {
            DrawVisited(VisitedMaps.GetVisitedMaps(), Map_SceneInfo.Current?.Id);
        }
        else
        {
            Draw(Host.Current.Random);
        }
    }

    /// <summary>
    /// The look of a map's entry from where the character has been: lit when it has been to the map
    /// (or stands on it now), each further icon lit when it has been to the map its warp leads to.
    /// </summary>
    public void DrawVisited(IReadOnlyCollection<string> visited, string? currentMap)
    {
        ArgumentNullException.ThrowIfNull(visited);
        bool Been(string map) => visited.Contains(map, StringComparer.OrdinalIgnoreCase) || string.Equals(map, currentMap, StringComparison.OrdinalIgnoreCase);
        LockEverything();
        if (!Been(MapId))
        {
            return;
        }

        SetVisited();
        for (var i = 0; i < VertexWaypoints.Length && i < WarpTargets.Length; i++)
        {
            if (Been(WarpTargets[i]))
            {
                SetWaypointActive(i);
            }
        }
    }

    /// <summary>The look drawn from a random source.</summary>
    public void Draw(RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        LockEverything();
        if (random.Range(0, 3) != 0)
        {
            return;
        }

        SetVisited();
        for (var i = 0; i < VertexWaypoints.Length; i++)
        {
            if (i >= random.Range(0, 4))
            {
                break;
            }

            SetWaypointActive(i);
        }
    }

    public void LockEverything()
    {
        IsVisited = false;
        LitWaypoints = 0;
        Tint(VertexTitleText, Locked);
        Tint(VertexBackgroundImage, Locked);
        Tint(VertexEntryWaypoint, Dark);
        foreach (var icon in VertexWaypoints)
        {
            Tint(icon, Dark);
        }
    }

    public void SetVisited()
    {
        IsVisited = true;
        Tint(VertexTitleText, Color.White);
        Tint(VertexBackgroundImage, Color.White);
        Tint(VertexEntryWaypoint, Color.White);
    }

    public void SetWaypointActive(int waypointIndex)
    {
        if (waypointIndex < 0 || waypointIndex >= VertexWaypoints.Length)
        {
            return;
        }

        Tint(VertexWaypoints[waypointIndex], Color.White);
        LitWaypoints = Math.Max(LitWaypoints, waypointIndex + 1);
    }

    private static void Tint(Graphic? graphic, Color colour)
    {
        if (graphic != null)
        {
            graphic.Color = colour;
        }
    }
}
