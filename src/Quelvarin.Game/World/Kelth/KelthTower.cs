using Quelvarin.Content.Kelth;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Player;
using Quelvarin.Game.Ui.Hud;

namespace Quelvarin.Game.World.Kelth;

/// <summary>
/// The Kelth tower's scene content: its four parts sets (grey stone, moss, ember and the pale stone of
/// the fixed floors) and the floor laid into a map scene of kind "generated", with the arrival of the
/// local player beside the stair it came by and the floor's signpost.
/// </summary>
public static class KelthTower
{
    /// <summary>Size of one cell in world units (rooms of 3 to 5 cells, corridors one cell wide).</summary>
    public const float CellSize = KelthFloorLayout.CellSize;

    /// <summary>Where the grid's corner cell (0, 0) stands; the outer wall ring lies one cell further out.</summary>
    public static readonly Vector3 GridOrigin = new(KelthFloorLayout.OriginX, 0f, KelthFloorLayout.OriginZ);

    /// <summary>Lays the current floor (<see cref="KelthFloorState"/>) into the scene under the map's root; returns its manager.</summary>
    public static KelthMapManager Build(GameObject root, int floor, bool descending)
    {
        ArgumentNullException.ThrowIfNull(root);
        var go = new GameObject("Kelth Floor", root.Transform);
        go.Transform.Position = GridOrigin;
        var manager = go.AddComponent<KelthMapManager>();
        manager.objectsScale = CellSize;
        manager.dungeon_y_location = 0.02f;
        manager.dungeonPartSets = PartSets();
        manager.noStairsLV1 = NoStairs;
        manager.noStairsLV1Spawn = NoStairs;
        manager.setSeed(floor);
        manager.generateDungeon(descending);

        var sign = new GameObject("Kelth Signpost", root.Transform);
        sign.Transform.Position = manager.ArrivalPoint + new Vector3(1.2f, 2.2f, 0f);
        sign.AddComponent<DistanceText>();
        sign.AddComponent<KelthSignpost>();
        root.AddComponent<KelthArrival>().Manager = manager;
        if (Application.IsDevelopmentBuild)
        {
            Log.Info($"[dev] kelth floor {manager.seed}: side={manager.dungeonSide} parts={manager.dungeon_type} route={Route(manager, descending)}");
        }

        return manager;
    }

    /// <summary>
    /// Developer builds: the way from the arrival point to the other stair (up when the player came up,
    /// down when it came down), as the world points where it turns, along cell centres and around the
    /// stair it came by and the portal.
    /// </summary>
    public static string Route(KelthMapManager manager, bool descending)
    {
        var layout = manager.Layout!;
        var from = descending ? layout.StairUpSpot : layout.StairDownSpot;
        var to = descending ? layout.StairDownSpot : layout.StairUpSpot;
        var start = layout.ArrivalCell(descending);
        var back = new Dictionary<(int, int), (int, int)> { [start] = start };
        var queue = new Queue<(int X, int Y)>();
        queue.Enqueue(start);
        while (queue.Count > 0 && !back.ContainsKey(to))
        {
            var (x, y) = queue.Dequeue();
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var next = (x + dx, y + dy);
                var cell = layout.IsWalkable(next.Item1, next.Item2) ? layout.Cells[next.Item1 + (next.Item2 * layout.Side)] : KelthCell.Empty;
                var open = cell != KelthCell.Empty && (next == to || (cell != KelthCell.Portal && cell != KelthCell.StairDown && cell != KelthCell.StairUp));
                if (open && back.TryAdd(next, (x, y)))
                {
                    queue.Enqueue(next);
                }
            }
        }

        if (!back.ContainsKey(to))
        {
            return "none";
        }

        var cells = new List<(int X, int Y)>();
        for (var c = to; c != start; c = back[c])
        {
            cells.Add(c);
        }

        cells.Add(start);
        cells.Reverse();
        var turns = new List<(int X, int Y)> { cells[0] };
        for (var i = 1; i < cells.Count - 1; i++)
        {
            var (a, b, c) = (cells[i - 1], cells[i], cells[i + 1]);
            if ((b.X - a.X, b.Y - a.Y) != (c.X - b.X, c.Y - b.Y))
            {
                turns.Add(b);
            }
        }

        turns.Add(cells[^1]);
        return string.Join(' ', turns.Select(t =>
        {
            var p = manager.CellCentre(t.X, t.Y);
            return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.X:0.#},{p.Z:0.#}");
        }));
    }

    [ThreadStatic] private static dungeonPartsSet[]? sets;

    [HostReset]
    private static void ResetStatics() => sets = null;

    /// <summary>The four parts sets (made once per host).</summary>
    public static dungeonPartsSet[] PartSets() => sets ??=
    [
        Set(new Color(0.42f, 0.41f, 0.44f), new Color(0.3f, 0.29f, 0.33f), new Color(0.35f, 0.55f, 0.95f)),
        Set(new Color(0.36f, 0.42f, 0.33f), new Color(0.25f, 0.31f, 0.24f), new Color(0.5f, 0.95f, 0.45f)),
        Set(new Color(0.46f, 0.33f, 0.28f), new Color(0.33f, 0.2f, 0.17f), new Color(1f, 0.55f, 0.2f)),
        Set(new Color(0.7f, 0.68f, 0.62f), new Color(0.52f, 0.5f, 0.46f), new Color(0.95f, 0.85f, 0.45f)),
    ];

    private static readonly KelthPart NoStairs = new("No stairs", b =>
    {
        Tile(b, new Color(0.4f, 0.4f, 0.42f));
        b.Box(new Vector3(0.5f, 0.03f, 0.5f), new Vector3(0.6f, 0.04f, 0.6f), new Color(0.18f, 0.18f, 0.2f));
    });

    private static dungeonPartsSet Set(Color stone, Color wall, Color glow)
    {
        var floors = new KelthPart[4];
        floors[0] = new KelthPart("Floor", b => Tile(b, stone));
        floors[1] = new KelthPart("Cracked floor", b =>
        {
            Tile(b, LowPolyBuilder.Shade(stone, -0.05f));
            b.Box(new Vector3(0.45f, 0.005f, 0.5f), new Vector3(0.06f, 0.02f, 0.7f), LowPolyBuilder.Shade(stone, -0.2f), 25f);
        });
        floors[2] = new KelthPart("Flagstones", b =>
        {
            Tile(b, LowPolyBuilder.Shade(stone, 0.04f));
            b.Box(new Vector3(0.3f, 0.01f, 0.3f), new Vector3(0.35f, 0.02f, 0.35f), LowPolyBuilder.Shade(stone, -0.08f));
            b.Box(new Vector3(0.7f, 0.01f, 0.7f), new Vector3(0.35f, 0.02f, 0.35f), LowPolyBuilder.Shade(stone, -0.08f));
        });
        floors[3] = new KelthPart("Rune floor", b =>
        {
            Tile(b, stone);
            b.Box(new Vector3(0.5f, 0.01f, 0.5f), new Vector3(0.3f, 0.02f, 0.3f), glow, 45f);
        });

        var walls = new KelthPart[4];
        walls[0] = new KelthPart("Wall", b => Block(b, wall), solid: true);
        walls[1] = new KelthPart("Brick wall", b =>
        {
            Block(b, LowPolyBuilder.Shade(wall, 0.05f));
            b.Box(new Vector3(0.5f, 0.3f, 0.5f), new Vector3(1.02f, 0.06f, 1.02f), LowPolyBuilder.Shade(wall, -0.1f));
        }, solid: true);
        walls[2] = new KelthPart("Torch wall", b =>
        {
            Block(b, wall);
            b.Box(new Vector3(0.5f, 0.42f, 0.5f), new Vector3(1.08f, 0.08f, 0.12f), glow);
        }, solid: true);
        walls[3] = new KelthPart("Pillar wall", b =>
        {
            Block(b, LowPolyBuilder.Shade(wall, -0.04f));
            b.Box(new Vector3(0.5f, 0.62f, 0.5f), new Vector3(1.1f, 0.08f, 1.1f), LowPolyBuilder.Shade(wall, 0.1f));
        }, solid: true);

        var up = new KelthPart("Stair up", b =>
        {
            Tile(b, stone);
            for (var i = 0; i < 4; i++)
            {
                b.Box(new Vector3(0.5f, 0.06f + (i * 0.06f), 0.2f + (i * 0.15f)), new Vector3(0.7f, 0.12f + (i * 0.12f), 0.15f), LowPolyBuilder.Shade(stone, 0.12f));
            }

            b.Box(new Vector3(0.5f, 0.45f, 0.85f), new Vector3(0.7f, 0.05f, 0.05f), glow);
        });
        var down = new KelthPart("Stair down", b =>
        {
            Tile(b, stone);
            b.Box(new Vector3(0.5f, 0.015f, 0.5f), new Vector3(0.7f, 0.01f, 0.7f), new Color(0.05f, 0.05f, 0.07f));
            b.Box(new Vector3(0.5f, 0.03f, 0.15f), new Vector3(0.7f, 0.03f, 0.05f), glow);
        });
        var portal = new KelthPart("Exit portal", b =>
        {
            Tile(b, stone);
            b.Prism(new Vector3(0.5f, 0f, 0.5f), 0.35f, 0.3f, 0.05f, 8, glow);
            b.Box(new Vector3(0.2f, 0.4f, 0.5f), new Vector3(0.08f, 0.8f, 0.08f), LowPolyBuilder.Shade(stone, 0.15f));
            b.Box(new Vector3(0.8f, 0.4f, 0.5f), new Vector3(0.08f, 0.8f, 0.08f), LowPolyBuilder.Shade(stone, 0.15f));
            b.Box(new Vector3(0.5f, 0.82f, 0.5f), new Vector3(0.7f, 0.06f, 0.08f), glow);
        });
        return new dungeonPartsSet
        {
            dungeonFloor = floors,
            dungeonWall = walls,
            stairUp = up,
            stairUpSpawn = up,
            stairDown = down,
            stairDownSpawn = down,
            exitPortal = portal,
        };
    }

    private static void Tile(LowPolyBuilder b, Color c) => b.Box(new Vector3(0.5f, -0.02f, 0.5f), new Vector3(0.99f, 0.04f, 0.99f), c);

    private static void Block(LowPolyBuilder b, Color c) => b.Box(new Vector3(0.5f, 0.3f, 0.5f), new Vector3(1f, 0.6f, 1f), c, 0f, LowPolyBuilder.Shade(c, 0.08f));
}

/// <summary>
/// Puts the local player beside the stair it came by when the server first places it on the floor
/// (the server lays the floor out from its number too and places it there; this keeps the two in step
/// when the placement comes before the floor is built), and tells the server where it now stands.
/// </summary>
public sealed class KelthArrival : Behaviour
{
    public KelthMapManager? Manager;
    private bool hooked;
    private bool arrived;

    protected override void Update()
    {
        if (hooked || Manager == null || LocalPlayerController.Instance is not { } player)
        {
            return;
        }

        // The server's first placement on the map may come before or after this frame: the player moves
        // now, and once more when that placement comes.
        hooked = true;
        Arrive(player);
        var before = player.PlacedByServer;
        player.PlacedByServer = () =>
        {
            if (!arrived && Manager.IsAlive())
            {
                arrived = true;
                Arrive(player);
            }

            before?.Invoke();
        };
    }

    private void Arrive(LocalPlayerController player)
    {
        player.ForcePositionAndRotation(Manager!.ArrivalPoint, 0f);
        player.positionUpdater?.forceSendPosition();
    }
}
