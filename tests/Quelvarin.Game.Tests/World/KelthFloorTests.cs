/*
 * Checks the generated Kelth floors: a seed must fix the layout, stairs and portal must be
 * connected, and special floors and variant draws must follow their rules. Floor wraps
 * KelthFloorLayout.Generate, and the tests read the result through its Cells grid, indexed X + Y ·
 * Side, its Pieces and its Random list. Reachable floods the walkable cells for the route test.
 * Several tests compare the number of draws made with the number that rooms, floor cells and walls
 * should use, so an extra or lost draw in the generator shows up here.
 */
using Quelvarin.Engine;
using Quelvarin.Content.Generation;
using Quelvarin.Content.Kelth;
using Quelvarin.Game.World.Kelth;
namespace Quelvarin.Game.Tests.World;

public sealed class KelthFloorTests
{
    /// <summary>
    /// The floor number serves as the seed. descending changes which stair or spawn pieces are
    /// placed, as the test of floor one shows.
    /// </summary>
    private static KelthFloorLayout Floor(int seed, bool descending = false) => KelthFloorLayout.Generate(seed, 4, descending);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(20)]
    [InlineData(33)]
    [InlineData(123)]
    [InlineData(4567)]
    [InlineData(int.MaxValue)]
    public void The_same_seed_gives_the_same_floor_and_the_generator_state_is_left_alone(int seed)
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions(seed: 99));
        // Generate draws from a list of its own, so the global state read here must be unchanged
        // after the call.
        var before = GlobalRandom.State;
        var a = KelthFloorLayout.Generate(seed, 4, false);
        Assert.Equal(before, GlobalRandom.State);
        var b = KelthFloorLayout.Generate(seed, 4, false);

        Assert.Equal(a.Side, b.Side);
        Assert.Equal(a.PartsSet, b.PartsSet);
        Assert.Equal(a.Rooms, b.Rooms);
        Assert.Equal(a.Cells, b.Cells);
        Assert.Equal(a.StairDownSpot, b.StairDownSpot);
        Assert.Equal(a.StairUpSpot, b.StairUpSpot);
        Assert.Equal(a.PortalSpot, b.PortalSpot);
        Assert.Equal(a.Pieces, b.Pieces);
        // Multiples of 20 are the fixed hall with a side of 10; other floors must have a side of
        // 36 to 44.
        Assert.InRange(a.Side, seed % 20 == 0 ? 10 : 36, seed % 20 == 0 ? 10 : 44);

        // The draw count: two, four a room, one a plain floor cell, one a wall.
        var draws = 2 + (4 * a.Rooms) + a.Pieces.Count(p => p.Kind == KelthPieceKind.Wall) + a.Pieces.Count(p => p.Kind == KelthPieceKind.Floor) - a.Cells.Count(c => c == KelthCell.Pad);
        // Pad cells have floor pieces too but make no variant draw, so their number is taken off
        // the count of floor pieces.
        Assert.Equal(draws, a.Random.Drawn);
        // Compares with the floor before. Seed 1 takes 2 instead, because 0 is turned into 1 and
        // would give an equal floor. Stepping down also keeps int.MaxValue from overflowing.
        Assert.NotEqual(Floor(seed == 1 ? 2 : seed - 1).Cells, a.Cells);
    }

    [Fact]
    public void Every_floor_is_walkable_from_stair_to_stair_and_to_the_portal()
    {
        // The range takes in the fixed halls at 20, 40 and so on, as well as the drawn floors.
        for (var seed = 1; seed <= 400; seed++)
        {
            var floor = Floor(seed);
            var reached = Reachable(floor, floor.StairDownSpot);
            Assert.True(reached.Contains(floor.StairUpSpot), $"floor {seed}: the stair up at {floor.StairUpSpot} can't be reached from the stair down at {floor.StairDownSpot}");
            Assert.True(reached.Contains(floor.PortalSpot), $"floor {seed}: the portal at {floor.PortalSpot} can't be reached");
            Assert.Equal(KelthCell.StairUp, floor.Cells[floor.StairUpSpot.X + (floor.StairUpSpot.Y * floor.Side)]);
            Assert.Equal(KelthCell.StairDown, floor.Cells[floor.StairDownSpot.X + (floor.StairDownSpot.Y * floor.Side)]);
            Assert.Equal(KelthCell.Portal, floor.Cells[floor.PortalSpot.X + (floor.PortalSpot.Y * floor.Side)]);

            // Nothing walkable touches the outside of the grid without a wall: the outer ring is all walls.
            var ring = floor.Pieces.Count(p => p.Kind == KelthPieceKind.Wall && (p.X == -1 || p.Y == -1 || p.X == floor.Side || p.Y == floor.Side));
            // The ring around the grid has Side walls along each edge and 4 corners, which is 44
            // for a side of 10.
            Assert.Equal((4 * floor.Side) + 4, ring);
        }
    }

    [Fact]
    public void Every_twentieth_floor_is_the_fixed_hall()
    {
        foreach (var seed in new[] { 20, 40, 60, 400, 1000 })
        {
            var floor = Floor(seed);
            Assert.True(KelthFloorLayout.IsFixedFloor(seed));
            Assert.Equal(10, floor.Side);
            Assert.Equal(3, floor.PartsSet);
            Assert.Equal(0, floor.Rooms);
            Assert.Equal((1, 1), floor.StairDownSpot);
            Assert.Equal((9, 8), floor.StairUpSpot);
            Assert.Equal((2, 1), floor.PortalSpot);

            // The stair-up pad's column 10 wraps onto cells (0, 8) and (0, 9), which are then plain pads.
            Assert.Equal(KelthCell.Pad, floor.Cells[0 + (9 * 10)]);
            // In a grid 10 wide, column 10 of row 7 has index 10 + 70 = 80, the same as column 0
            // of row 8.
            Assert.Equal(KelthCell.Pad, floor.Cells[0 + (8 * 10)]);

            // Walls stand only on the outer ring, and the first two draws are still made.
            Assert.All(floor.Pieces.Where(p => p.Kind == KelthPieceKind.Wall), p => Assert.True(p.X is -1 or 10 || p.Y is -1 or 10));
            // The same sum as for drawn floors, but with the room term gone, since Rooms is 0
            // here.
            Assert.Equal(2 + floor.Pieces.Count(p => p.Kind == KelthPieceKind.Wall) + floor.Pieces.Count(p => p.Kind == KelthPieceKind.Floor) - floor.Cells.Count(c => c == KelthCell.Pad), floor.Random.Drawn);
        }

        Assert.NotEqual(10, Floor(19).Side);
        Assert.NotEqual(10, Floor(21).Side);
    }

    [Fact]
    public void Floor_one_has_no_stair_down_and_groups_of_three_floors_share_a_parts_set()
    {
        // A seed of 0 is taken as 1 and gives the same cells.
        var zero = Floor(0);
        Assert.Equal(1, zero.Seed);
        Assert.Equal(Floor(1).Cells, zero.Cells);
        Assert.Contains(zero.Pieces, p => p.Kind == KelthPieceKind.NoStairsSpawn);
        // Floor one gets NoStairs when descending and NoStairsSpawn otherwise. Floor 2 has
        // neither: its spawn piece is at the up stair when descending and at the down stair
        // otherwise.
        Assert.Contains(Floor(1, descending: true).Pieces, p => p.Kind == KelthPieceKind.NoStairs);
        Assert.Contains(Floor(2).Pieces, p => p.Kind == KelthPieceKind.StairDownSpawn);
        Assert.Contains(Floor(2, descending: true).Pieces, p => p.Kind == KelthPieceKind.StairUpSpawn);
        Assert.DoesNotContain(Floor(2).Pieces, p => p.Kind is KelthPieceKind.NoStairs or KelthPieceKind.NoStairsSpawn);

        Assert.All(new[] { 1, 2, 3 }, s => Assert.Equal(0, Floor(s).PartsSet));
        for (var group = 1; group < 30; group++)
        {
            // Floors 3g + 1 to 3g + 3 share the first draw of the list seeded with g + 1. Group 6,
            // for example, holds floors 19, 20 and 21 and uses seed 7, but 20 is a fixed hall and
            // has set 3. Floors 1 to 3 are checked apart, as they have set 0.
            var drawn = DeterministicRandomList.Generate(group + 1).getDeterministicRandomRange(0, 3);
            foreach (var seed in Enumerable.Range((group * 3) + 1, 3))
            {
                Assert.Equal(KelthFloorLayout.IsFixedFloor(seed) ? 3 : drawn, Floor(seed).PartsSet);
            }
        }
    }

    [Fact]
    public void The_variant_pickers_follow_their_tables()
    {
        // range(1, 24) of v is round(v · 23 + 1): v = 0 gives 1 (variant 0), v = 1 gives 24 (variant 3).
        Assert.Equal(0, KelthFloorLayout.PickFloorVariant(DeterministicRandomList.FromValues(0f)));
        // 20/23 gives 21 and 21/23 gives 22, neighbouring results on the two sides of the step
        // from variant 1 to variant 2.
        Assert.Equal(1, KelthFloorLayout.PickFloorVariant(DeterministicRandomList.FromValues(20f / 23f)));
        Assert.Equal(2, KelthFloorLayout.PickFloorVariant(DeterministicRandomList.FromValues(21f / 23f)));
        Assert.Equal(3, KelthFloorLayout.PickFloorVariant(DeterministicRandomList.FromValues(1f)));
        // Neighbouring fourteenths pin the steps of the wall table: 9/14 is still variant 0 and
        // 10/14 is 1, while 12/14 is 2 and 13/14 is already 3.
        Assert.Equal(0, KelthFloorLayout.PickWallVariant(DeterministicRandomList.FromValues(9f / 14f)));
        Assert.Equal(1, KelthFloorLayout.PickWallVariant(DeterministicRandomList.FromValues(10f / 14f)));
        Assert.Equal(2, KelthFloorLayout.PickWallVariant(DeterministicRandomList.FromValues(12f / 14f)));
        Assert.Equal(3, KelthFloorLayout.PickWallVariant(DeterministicRandomList.FromValues(13f / 14f)));
    }

    [Fact]
    public void A_mob_position_lies_on_a_plain_floor_cell_and_continues_the_floor_draws()
    {
        var floor = Floor(8);
        // Read before the call, because RandomFloorPoint takes its one value from the same list
        // that the layout was drawn from.
        var drawn = floor.Random.Drawn;
        var p = floor.RandomFloorPoint()!.Value;
        Assert.Equal(drawn + 1, floor.Random.Drawn);
        // The point is the middle of a cell, so the cast drops the half: 8.5 gives cell 8.
        Assert.Equal(KelthCell.Floor, floor.Cells[(int)p.X + ((int)p.Y * floor.Side)]);
        Assert.Equal(0.5f, p.X - MathF.Floor(p.X));
    }

    /// <summary>
    /// Breadth-first flood in four directions, so cells that touch only at a corner don't count as
    /// connected. The start cell is in the result without being tested itself.
    /// </summary>
    private static HashSet<(int X, int Y)> Reachable(KelthFloorLayout floor, (int X, int Y) from)
    {
        var seen = new HashSet<(int X, int Y)> { from };
        var queue = new Queue<(int X, int Y)>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var next = (x + dx, y + dy);
                // Neighbours may lie off the grid, at X = −1 for example, and nothing else here
                // bounds the search, so IsWalkable has to answer false for them. seen.Add comes
                // second: a cell is marked only if it is walkable, and is queued only the first
                // time.
                if (floor.IsWalkable(next.Item1, next.Item2) && seen.Add(next))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return seen;
    }
}
