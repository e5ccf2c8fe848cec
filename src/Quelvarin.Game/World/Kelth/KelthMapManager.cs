using Quelvarin.Content.Kelth;
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.World.Models;

namespace Quelvarin.Game.World.Kelth;

/// <summary>
/// A piece a tower floor is laid from: a shape drawn into a unit cell (x and z from 0 to 1, the floor
/// at height 0), scaled by the cell size where it is placed. Solid pieces block walking and the camera.
/// </summary>
public sealed class KelthPart
{
    public KelthPart(string name, Action<LowPolyBuilder> shape, bool solid = false)
    {
        Name = name;
        Shape = shape;
        Solid = solid;
    }

    public string Name { get; }

    public Action<LowPolyBuilder> Shape { get; }

    public bool Solid { get; }
}

/// <summary>One interchangeable look of a floor: four floor and four wall variants (variant 0 the common one), the stairs and the exit portal.</summary>
public sealed class dungeonPartsSet
{
    public KelthPart[] dungeonFloor = Array.Empty<KelthPart>();
    public KelthPart[] dungeonWall = Array.Empty<KelthPart>();
    public KelthPart? stairDownSpawn;
    public KelthPart? stairUp;
    public KelthPart? stairDown;
    public KelthPart? stairUpSpawn;
    public KelthPart? exitPortal;
}

/// <summary>The open sides of a room piece (no reader).</summary>
public sealed class DungeonRoom : Component
{
    public bool exit_up;
    public bool exit_down;
    public bool exit_left;
    public bool exit_right;
}

/// <summary>
/// Lays a Kelth tower floor out under its own object from the floor number: the floor tiles, the walls
/// and the stair and portal pieces of the parts set the number picks, placed on a square grid of
/// <see cref="objectsScale"/>-sized cells at <see cref="dungeon_y_location"/>. Pieces are combined as they
/// are placed (static batching): one mesh for the walkable pieces and one for the solid ones, which
/// also gets the collider that walking and the camera see. The stairs and the portal get their
/// triggers (<see cref="KelthStairs"/>). Nothing is sent to the server; the seed is the manager's own.
/// </summary>
public sealed class KelthMapManager : Behaviour
{
    public int seed = 1;
    public KelthPart[] dungeonFloor = Array.Empty<KelthPart>();
    public KelthPart[] dungeonWall = Array.Empty<KelthPart>();
    public KelthPart? stairDownSpawn;
    public KelthPart? stairUp;
    public KelthPart? stairDown;
    public KelthPart? stairUpSpawn;
    public KelthPart? exitPortal;
    public KelthPart? noStairsLV1;
    public KelthPart? noStairsLV1Spawn;
    public bool forceUpdate;
    public dungeonPartsSet[] dungeonPartSets = Array.Empty<dungeonPartsSet>();
    public int[] dungeonValues = Array.Empty<int>();
    public int dungeonSide;
    public int dungeon_type;
    public float objectsScale = 6f;
    public float dungeon_y_location = 10f;

    /// <summary>The floor laid last (its random list continues into the mob positions).</summary>
    public KelthFloorLayout? Layout { get; private set; }

    /// <summary>Where a player arriving on the floor stands (beside the stair that carries the arrival point), in world units.</summary>
    public Vector3 ArrivalPoint { get; private set; }

    /// <summary>How many pieces the last floor placed.</summary>
    public int PlacedPieces { get; private set; }

    protected override void Update()
    {
        if (!forceUpdate)
        {
            return;
        }

        forceUpdate = false;
        setSeed(seed);
        generateDungeon(false);
    }

    /// <summary>Stores the seed (at least 1) and picks the parts set of its group of three floors.</summary>
    public void setSeed(int _seed)
    {
        seed = Math.Max(_seed, 1);
        dungeon_type = KelthFloorLayout.PartsSetOf(seed, Math.Max(dungeonPartSets.Length, 1));
    }

    /// <summary>Builds the floor of the current seed in place of the previous one.</summary>
    /// <param name="isDescending">Whether the player arrives from the floor above (the stair up then carries the arrival point).</param>
    public void generateDungeon(bool isDescending)
    {
        destroyChildren();
        var layout = KelthFloorLayout.Generate(seed, Math.Max(dungeonPartSets.Length, 1), isDescending);
        Layout = layout;
        dungeonValues = layout.Cells;
        dungeonSide = layout.Side;
        dungeon_type = layout.PartsSet;
        var set = dungeonPartSets[dungeon_type];
        (dungeonFloor, dungeonWall, stairDownSpawn, stairUp, stairDown, stairUpSpawn, exitPortal) =
            (set.dungeonFloor, set.dungeonWall, set.stairDownSpawn, set.stairUp, set.stairDown, set.stairUpSpawn, set.exitPortal);

        var walkable = new LowPolyBuilder();
        var solid = new LowPolyBuilder();
        foreach (var piece in layout.Pieces)
        {
            var part = PartOf(piece);
            if (part == null)
            {
                continue;
            }

            var at = LocalCorner(piece.X, piece.Y);
            var builder = part.Solid ? solid : walkable;
            builder.Transform = Matrix4x4.CreateScale(objectsScale) * Matrix4x4.CreateTranslation(at);
            part.Shape(builder);
            if (piece.Kind != KelthPieceKind.Floor && piece.Kind != KelthPieceKind.Wall)
            {
                Marker(piece, at);
            }
        }

        PlacedPieces = layout.Pieces.Count;
        Combined("Floor", walkable, collider: false);
        Combined("Walls", solid, collider: true);
        var arrival = layout.ArrivalCell(isDescending);
        ArrivalPoint = CellCentre(arrival.X, arrival.Y);
        PhysicsQueries.SyncTransforms();
    }

    /// <summary>A world point on a plain floor cell, half a cell in, drawn from the floor's list (continuing after the walls).</summary>
    public Vector2 getRandomMobPosition()
    {
        var cell = Layout?.RandomFloorPoint() ?? (0.5f, 0.5f);
        var p = Transform.Position;
        return new Vector2(p.X + (objectsScale * cell.X), p.Z + (objectsScale * cell.Y));
    }

    /// <summary>Removes every child object at once.</summary>
    public void destroyChildren()
    {
        var children = Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            EngineObject.Destroy(children[i].GameObject);
        }

        PhysicsQueries.SyncTransforms();
    }

    /// <summary>The world point of a cell's corner of smallest x and z (where its piece is placed).</summary>
    public Vector3 CellCorner(int x, int y) => Transform.Position + LocalCorner(x, y);

    private Vector3 LocalCorner(int x, int y) => new(objectsScale * x, dungeon_y_location, objectsScale * y);

    /// <summary>The world point of a cell's centre on the floor.</summary>
    public Vector3 CellCentre(int x, int y) => CellCorner(x, y) + new Vector3(objectsScale * 0.5f, 0f, objectsScale * 0.5f);

    private KelthPart? PartOf(KelthPiece piece) => piece.Kind switch
    {
        KelthPieceKind.Floor => dungeonFloor[piece.Variant],
        KelthPieceKind.Wall => dungeonWall[piece.Variant],
        KelthPieceKind.StairDown => stairDown,
        KelthPieceKind.StairDownSpawn => stairDownSpawn,
        KelthPieceKind.StairUp => stairUp,
        KelthPieceKind.StairUpSpawn => stairUpSpawn,
        KelthPieceKind.ExitPortal => exitPortal,
        KelthPieceKind.NoStairs => noStairsLV1,
        KelthPieceKind.NoStairsSpawn => noStairsLV1Spawn,
        _ => null,
    };

    private void Marker(KelthPiece piece, Vector3 corner)
    {
        var way = piece.Kind switch
        {
            KelthPieceKind.StairUp or KelthPieceKind.StairUpSpawn => KelthWay.Up,
            KelthPieceKind.StairDown or KelthPieceKind.StairDownSpawn => KelthWay.Down,
            KelthPieceKind.ExitPortal => KelthWay.Exit,
            _ => KelthWay.None,
        };
        if (way == KelthWay.None)
        {
            return;
        }

        var go = new GameObject("Kelth " + way, Transform);
        go.Transform.LocalPosition = corner + new Vector3(objectsScale * 0.5f, 0f, objectsScale * 0.5f);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = objectsScale * 0.3f;
        trigger.Center = new Vector3(0f, 1f, 0f);
        go.AddComponent<KelthStairs>().Way = way;
        MinimapElement.Add(go, way == KelthWay.Exit ? MinimapElement.MarkerType.ExitPortal : MinimapElement.MarkerType.DungeonGate);
    }

    private void Combined(string name, LowPolyBuilder builder, bool collider)
    {
        if (builder.VertexCount == 0)
        {
            return;
        }

        var go = new GameObject(name, Transform);
        var mesh = builder.ToMesh("Kelth " + name);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material = Map_DecorationLibrary.SharedMaterial;
        if (collider)
        {
            go.AddComponent<MeshCollider>().Mesh = mesh;
        }
    }
}
