using Quelvarin.Content.Generation;

namespace Quelvarin.Content.Kelth;

/// <summary>What a cell of a tower floor's grid holds.</summary>
public static class KelthCell
{
    public const int Empty = 0;
    public const int Floor = 1;
    public const int StairDown = 2;
    public const int StairUp = 3;
    public const int Pad = 4;
    public const int Portal = 5;
}

/// <summary>The kinds of piece a floor is laid out of (a parts set has one part of each, floors and walls in four variants).</summary>
public enum KelthPieceKind
{
    Floor,
    Wall,
    StairDown,
    StairDownSpawn,
    StairUp,
    StairUpSpawn,
    ExitPortal,
    NoStairs,
    NoStairsSpawn,
}

/// <summary>One piece of a floor, in placement order: its kind, variant (floors and walls) and cell (x column, y row; −1 and side on the outer wall ring).</summary>
public readonly record struct KelthPiece(KelthPieceKind Kind, int Variant, int X, int Y);

/// <summary>
/// One Kelth tower floor made from its floor number alone: the cell grid, the rooms and corridors, the
/// stair and portal spots and every piece with its variant, in the order they are laid. Every draw
/// comes from one list of pre-drawn values seeded with the floor number, so the same number always
/// gives the same floor; groups of three floors share a parts set drawn from a list of their own.
/// </summary>
public sealed class KelthFloorLayout
{
    /// <summary>Every this-many floors is the fixed room instead of a generated one.</summary>
    public const int FixedFloorEvery = 20;

    /// <summary>The parts set the fixed floors use.</summary>
    public const int FixedFloorPartsSet = 3;

    /// <summary>The number of parts sets the tower's floors choose from.</summary>
    public const int PartsSets = 4;

    /// <summary>Size of one cell in world units on the tower map (rooms of 3 to 5 cells, corridors one cell wide).</summary>
    public const float CellSize = 4f;

    /// <summary>Where on the tower map the corner of cell (0, 0) stands (world X and Z); the outer wall ring lies one cell further out.</summary>
    public const float OriginX = 8f;

    /// <inheritdoc cref="OriginX"/>
    public const float OriginZ = 8f;

    private readonly List<KelthPiece> pieces = new(2400);

    private KelthFloorLayout(int seed)
    {
        Seed = seed;
    }

    /// <summary>The floor number and seed (at least 1).</summary>
    public int Seed { get; }

    /// <summary>Cells along each side of the grid.</summary>
    public int Side { get; private set; }

    /// <summary>Index of the parts set in use.</summary>
    public int PartsSet { get; private set; }

    /// <summary>The number of rooms laid (0 on a fixed floor).</summary>
    public int Rooms { get; private set; }

    /// <summary>The grid, cell (x, y) at x + y · side; values of <see cref="KelthCell"/>.</summary>
    public int[] Cells { get; private set; } = Array.Empty<int>();

    public (int X, int Y) StairDownSpot { get; private set; }

    public (int X, int Y) StairUpSpot { get; private set; }

    public (int X, int Y) PortalSpot { get; private set; }

    /// <summary>Every piece in the order it is placed: the cells row by row, then the walls.</summary>
    public IReadOnlyList<KelthPiece> Pieces => pieces;

    /// <summary>The floor's random list as the generation left it (the mob positions continue from it).</summary>
    public DeterministicRandomList Random { get; private set; } = null!;

    /// <summary>Whether the floor is one of the fixed rooms.</summary>
    public static bool IsFixedFloor(int seed) => Math.Max(seed, 1) % FixedFloorEvery == 0;

    /// <summary>The parts set of a floor: set 0 for floors 1–3, else one draw from the list seeded with the floor's group + 1.</summary>
    public static int PartsSetOf(int seed, int partsSetCount)
    {
        var group = (Math.Max(seed, 1) - 1) / 3;
        return group == 0 ? 0 : DeterministicRandomList.Generate(group + 1).getDeterministicRandomRange(0, partsSetCount - 1);
    }

    /// <summary>Builds the floor of a number (below 1 taken as 1) with <paramref name="partsSetCount"/> parts sets to choose from.</summary>
    /// <param name="descending">Whether the player comes from the floor above (the stair up then carries the arrival point).</param>
    public static KelthFloorLayout Generate(int seed, int partsSetCount, bool descending)
    {
        seed = Math.Max(seed, 1);
        var layout = new KelthFloorLayout(seed) { PartsSet = PartsSetOf(seed, partsSetCount) };
        var random = DeterministicRandomList.Generate(seed);
        layout.Random = random;
        layout.Build(random, descending);
        return layout;
    }

    private void Build(DeterministicRandomList random, bool descending)
    {
        var side = random.getDeterministicRandomRange(32, 40) + 4;
        var rooms = random.getDeterministicRandomRange(3, 8);
        (int X, int Y) down = (0, 0), up = (0, 0), portal = (0, 0);
        if (Seed % FixedFloorEvery == 0)
        {
            side = 10;
            PartsSet = FixedFloorPartsSet;
            rooms = 0;
            down = (1, 1);
            up = (9, 8);
            portal = (2, 1);
        }

        Side = side;
        Rooms = rooms;
        var cells = new int[side * side];
        Cells = cells;
        if (rooms == 0)
        {
            Array.Fill(cells, KelthCell.Floor);
        }

        (int X, int Y) first = (0, 0), previous = (0, 0);
        for (var i = 0; i < rooms; i++)
        {
            var w = random.getDeterministicRandomRange(3, 5);
            var h = random.getDeterministicRandomRange(3, 5);
            var x0 = random.getDeterministicRandomRange(1, side - w - 1);
            var y0 = random.getDeterministicRandomRange(1, side - h - 1);
            Fill(x0, y0, x0 + w - 1, y0 + h - 1, KelthCell.Floor);
            var centre = (X: x0 + (w / 2), Y: y0 + (h / 2));
            if (i == 0)
            {
                Fill(x0 - 2, y0 - 2, x0, y0, KelthCell.Floor);
                portal = (x0 - 1, y0 - 1);
                down = centre;
                first = centre;
            }
            else
            {
                Fill(centre.X, Math.Min(centre.Y, previous.Y), centre.X, Math.Max(centre.Y, previous.Y), KelthCell.Floor);
                Fill(Math.Min(centre.X, previous.X), previous.Y, Math.Max(centre.X, previous.X), previous.Y, KelthCell.Floor);
            }

            if (centre.X != first.X && centre.Y != first.Y)
            {
                up = centre;
            }

            previous = centre;
        }

        Fill(down.X - 1, down.Y - 1, down.X + 1, down.Y + 1, KelthCell.Pad);
        Fill(up.X - 1, up.Y - 1, up.X + 1, up.Y + 2, KelthCell.Pad);
        Set(up.X, up.Y, KelthCell.StairUp);
        Set(down.X, down.Y, KelthCell.StairDown);
        if (Flat(portal.X, portal.Y) == Flat(up.X, up.Y))
        {
            portal = (down.X, down.Y - 1);
        }

        Set(portal.X, portal.Y, KelthCell.Portal);
        (StairDownSpot, StairUpSpot, PortalSpot) = (down, up, portal);

        pieces.Clear();
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                switch (cells[x + (y * side)])
                {
                    case KelthCell.Floor:
                        pieces.Add(new KelthPiece(KelthPieceKind.Floor, PickFloorVariant(random), x, y));
                        break;
                    case KelthCell.StairDown:
                        var kind = Seed < 2
                            ? descending ? KelthPieceKind.NoStairs : KelthPieceKind.NoStairsSpawn
                            : descending ? KelthPieceKind.StairDown : KelthPieceKind.StairDownSpawn;
                        pieces.Add(new KelthPiece(kind, 0, x, y));
                        break;
                    case KelthCell.StairUp:
                        pieces.Add(new KelthPiece(descending ? KelthPieceKind.StairUpSpawn : KelthPieceKind.StairUp, 0, x, y));
                        break;
                    case KelthCell.Pad:
                        pieces.Add(new KelthPiece(KelthPieceKind.Floor, 0, x, y));
                        break;
                    case KelthCell.Portal:
                        pieces.Add(new KelthPiece(KelthPieceKind.ExitPortal, 0, x, y));
                        break;
                }
            }
        }

        for (var y = -1; y <= side; y++)
        {
            for (var x = -1; x <= side; x++)
            {
                var ring = x == -1 || y == -1 || x == side || y == side;
                if (ring || (Read(x, y) == KelthCell.Empty && AnyAround(x, y)))
                {
                    pieces.Add(new KelthPiece(KelthPieceKind.Wall, PickWallVariant(random), x, y));
                }
            }
        }
    }

    /// <summary>Floor variant: 0 mostly (r ≤ 20 of 1..24), 1 at 21, 2 at 22–23, 3 at 24.</summary>
    public static int PickFloorVariant(DeterministicRandomList random)
    {
        var r = random.getDeterministicRandomRange(1, 24);
        return r <= 20 ? 0 : r == 21 ? 1 : r <= 23 ? 2 : 3;
    }

    /// <summary>Wall variant: 0 mostly (r ≤ 10 of 1..15), 1 at 11–12, 2 at 13, 3 at 14–15.</summary>
    public static int PickWallVariant(DeterministicRandomList random)
    {
        var r = random.getDeterministicRandomRange(1, 15);
        return r <= 10 ? 0 : r <= 12 ? 1 : r == 13 ? 2 : 3;
    }

    /// <summary>
    /// A plain floor cell (not a pad or marker) drawn from the floor's list, as the point half a cell in
    /// from its corner, in cell units (multiply by the cell size for world units). Null when there is none.
    /// </summary>
    public (float X, float Y)? RandomFloorPoint()
    {
        var count = 0;
        foreach (var c in Cells)
        {
            count += c == KelthCell.Floor ? 1 : 0;
        }

        if (count == 0)
        {
            return null;
        }

        var index = Random.getDeterministicRandomRange(0, count - 1);
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                if (Cells[x + (y * Side)] == KelthCell.Floor && index-- == 0)
                {
                    return (x + 0.5f, y + 0.5f);
                }
            }
        }

        return null;
    }

    /// <summary>The cell a player arriving on the floor stands on: the one after the stair it came by (the stair up when it came down).</summary>
    public (int X, int Y) ArrivalCell(bool descending)
    {
        var stair = descending ? StairUpSpot : StairDownSpot;
        return (stair.X, stair.Y + 1);
    }

    /// <summary>The centre of a cell on the tower map (world X and Z).</summary>
    public static Vector2 CellCentre((int X, int Y) cell) =>
        new(OriginX + (CellSize * (cell.X + 0.5f)), OriginZ + (CellSize * (cell.Y + 0.5f)));

    /// <summary>The cell's value by the flat index of its (unclipped) column and row; empty off the array.</summary>
    public int Read(int x, int y)
    {
        var i = Flat(x, y);
        return i >= 0 && i < Cells.Length ? Cells[i] : KelthCell.Empty;
    }

    /// <summary>Whether a cell one can stand on: anything but empty, by its clipped column and row (for walking, not the wrap of the writes).</summary>
    public bool IsWalkable(int x, int y) => x >= 0 && y >= 0 && x < Side && y < Side && Cells[x + (y * Side)] != KelthCell.Empty;

    private int Flat(int x, int y) => x + (y * Side);

    private void Set(int x, int y, int value)
    {
        var i = Flat(x, y);
        if (i >= 0 && i < Cells.Length)
        {
            Cells[i] = value;
        }
    }

    private void Fill(int x0, int y0, int x1, int y1, int value)
    {
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                Set(x, y, value);
            }
        }
    }

    private bool AnyAround(int x, int y)
    {
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                if (Read(x + dx, y + dy) != KelthCell.Empty)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
