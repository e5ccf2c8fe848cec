/*
 * Pins down how the terrain generator scatters decorations: which random values it draws, in which
 * order, and how long it keeps trying. Most tests replace both sources of chance, using a short
 * list of chosen values for the draws and ScriptedQueries for the answers of rays and sweeps, so
 * each position, scale and count can be worked out by hand. The draw order matters because all
 * categories share one list, and one draw more or less shifts everything after it. The last test
 * leaves the script aside and checks the heightfield queries against a small flat terrain with one
 * blocker.
 */
using Quelvarin.Content.Generation;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
using Quelvarin.Game.World;
using Quelvarin.Game.World.Models;
using Quelvarin.Game.World.Terrain;
namespace Quelvarin.Game.Tests.World;

public sealed class DecorationPlacementTests
{
    /// <summary>Answers placement queries from a script: each ray gets the next answer (a miss, a hit on something else, or ground).</summary>
    private sealed class ScriptedQueries : IMap_PlacementQueries
    {
        /// <summary>
        /// Receives the number of the ray, from 0, and its origin. Only "ground" counts as terrain
        /// and only "miss" as no hit; other words stand for an obstacle.
        /// </summary>
        public Func<int, Vector3, string> Ray { get; set; } = (_, _) => "ground";

        public Func<Vector3, bool> SweepHits { get; set; } = _ => false;

        public List<Vector3> Rays { get; } = new();

        public List<Vector3> SweepSizes { get; } = new();

        public int Syncs { get; private set; }

        public bool RaycastDown(Vector3 origin, float maxDistance, int layerMask, out Map_PlacementHit hit)
        {
            // The origin is recorded first, so Count - 1 is the index of this ray. The hit lies at
            // height 7 with a fixed normal, which the tests below expect to find in the placed
            // object.
            Rays.Add(origin);
            var answer = Ray(Rays.Count - 1, origin);
            hit = new Map_PlacementHit(new Vector3(origin.X, 7f, origin.Z), new Vector3(0.1f, 0.9f, 0.2f), answer == "ground", null);
            return answer != "miss";
        }

        public bool BoxSweepDown(Vector3 origin, Vector3 halfExtents, Quaternion orientation, float maxDistance, int layerMask)
        {
            // Reached only when the generator tests for free space, so the number of recorded
            // sizes tells how many tries got that far.
            SweepSizes.Add(halfExtents);
            return SweepHits(origin);
        }

        public void SyncTransforms() => Syncs++;
    }

    /// <summary>
    /// Every category starts with a count of 0 to 0, so a test turns on just the one it studies.
    /// The values wrap round when used up, and the caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, HeightmapFromTexture Generator, ScriptedQueries Queries) Fixture(params float[] values)
    {
        var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var generator = new GameObject("Terrain").AddComponent<HeightmapFromTexture>();
        // With a side of 100, a draw of 0.25 becomes coordinate 25.
        generator.map_side = 100;
        Map_DecorationLibrary.Assign(generator);
        (generator.BigTreeMinCount, generator.BigTreeMaxCount) = (0, 0);
        (generator.StonesMinCount, generator.StonesMaxCount) = (0, 0);
        (generator.SmallTreeMinCount, generator.SmallTreeMaxCount) = (0, 0);
        (generator.GrassMinCount, generator.GrassMaxCount) = (0, 0);
        (generator.FlowersMinCount, generator.FlowersMaxCount) = (0, 0);
        (generator.PlantMinCount, generator.PlantMaxCount) = (0, 0);
        var queries = new ScriptedQueries();
        generator.Placement = queries;
        generator.randomValueList = DeterministicRandomList.FromValues(values);
        return (host, generator, queries);
    }

    [Fact]
    public void A_big_tree_try_draws_x_and_z_then_on_a_hit_its_scale_and_once_placed_its_turn()
    {
        // Count 1; a miss (x, z); a hit on a building (x, z, s: not counted); a free ground hit (x, z, s) and the turn.
        var (host, generator, queries) = Fixture(0.5f, 0.1f, 0.2f, 0.3f, 0.4f, 0.9f, 0.25f, 0.75f, 0.5f, 0.75f, 0f);
        using (host)
        {
            (generator.BigTreeMinCount, generator.BigTreeMaxCount) = (1, 1);
            // The first ray misses, the second meets a building and the rest reach the ground, so
            // the third try is the one that succeeds.
            queries.Ray = (n, _) => n switch { 0 => "miss", 1 => "building", _ => "ground" };
            generator.AddTrees();

            Assert.Equal(3, queries.Rays.Count);
            // The draws 0.1 and 0.2 give x 10 and z 20. The third try reads 0.25 and 0.75, after
            // the building try has used up its scale value as well.
            Assert.Equal(new Vector3(10f, 100f, 20f), queries.Rays[0]);
            Assert.Equal(new Vector3(25f, 100f, 75f), queries.Rays[2]);
            // Count, 2 + 3 + 3 draws of the tries, the turn, then the five other counts.
            Assert.Equal(1 + 8 + 1 + 5, generator.randomValueList.Drawn);
            var tree = Assert.Single(generator.Decorations);
            var template = generator.BigTree[0];
            // The tree is sunk 3 below the hit at height 7. Its scale draw of 0.5 gives 3.5, and
            // its turn draw of 0.75 gives 90 degrees, as -180 + 0.75 * 360.
            Assert.Equal(new Vector3(25f, 7f - 3f, 75f), tree.Transform.Position);
            Assert.Equal(template.LocalScale.X * 3.5f, tree.Transform.LocalScale.X, 4);
            Assert.Equal(90f, Rotations.ToEuler(tree.Transform.Rotation).Y, 2);
            // The free-space test sweeps the big tree's own bounds times its scale.
            Assert.Equal(template.GetMaxBounds().Extents * 3.5f, Assert.Single(queries.SweepSizes));
            // Six equals the number of categories, though five of them place nothing here.
            Assert.Equal(6, queries.Syncs);
            Assert.Same(generator.Transform, tree.Transform.Parent);
        }
    }

    [Fact]
    public void An_area_with_no_free_place_gives_each_item_up_after_fifty_uncounted_tries_per_failure()
    {
        var (host, generator, queries) = Fixture(0.3f, 0.6f, 0.9f);
        using (host)
        {
            (generator.StonesMinCount, generator.StonesMaxCount) = (2, 2);
            // Every ray meets ground but no place is free, so the tries fail at the sweep and not
            // at the ray.
            queries.SweepHits = _ => true;
            generator.AddTrees();

            Assert.Empty(generator.Decorations);
            // Nothing is placed, and yet the loop ends: each of the two stones uses its full
            // allowance of tries and is then given up.
            Assert.Equal(2 * HeightmapFromTexture.MaxFailedTries * HeightmapFromTexture.UncountedTriesPerFailure, queries.Rays.Count);
        }
    }

    /// <summary>
    /// A miss is a failure at once, so 10 rays exhaust an item. A hit on a building is not counted
    /// by itself; 50 of them make one failure, which gives 10 * 50 = 500 rays.
    /// </summary>
    [Theory]
    [InlineData("miss", 10)]
    [InlineData("building", 500)]
    public void Failed_and_uncounted_tries_are_bounded(string answer, int raysPerItem)
    {
        var (host, generator, queries) = Fixture(0.5f);
        using (host)
        {
            (generator.GrassMinCount, generator.GrassMaxCount) = (3, 3);
            queries.Ray = (_, _) => answer;
            generator.AddTrees();

            Assert.Empty(generator.Decorations);
            // The allowance is per item and starts afresh, so three grass items cost 30 or 1500
            // rays.
            Assert.Equal(3 * raysPerItem, queries.Rays.Count);
        }
    }

    [Fact]
    public void Grass_takes_its_scale_after_the_copy_and_the_ground_normal_as_its_angles()
    {
        // Three counts of the earlier categories, the grass count, x, z, then the scale.
        var (host, generator, _) = Fixture(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.25f, 0.5f, 0.5f);
        using (host)
        {
            (generator.GrassMinCount, generator.GrassMaxCount) = (1, 1);
            generator.AddTrees();

            var grass = Assert.Single(generator.Decorations);
            // The scale comes from the seventh value, 0.25. Had it been drawn before x and z, 0.5
            // would have been used and the result would differ.
            Assert.Equal(1.5f, grass.Transform.LocalScale.X, 4);
            // The components of the scripted normal are passed on directly as Euler angles.
            Assert.Equal(Rotations.Euler(0.1f, 0.9f, 0.2f), grass.Transform.Rotation);
            // Nine draws: the six category counts, plus x, z and scale.
            Assert.Equal(1 + 3 + 5, generator.randomValueList.Drawn);
        }
    }

    [Fact]
    public void A_vegetation_multiplier_of_zero_places_nothing_but_still_draws_every_count()
    {
        var (host, generator, queries) = Fixture(0.5f);
        using (host)
        {
            (generator.GrassMinCount, generator.GrassMaxCount) = (50, 100);
            // The count draw of 0.5 asks for 75 out of 50 to 100, and the multiplier turns that
            // into 0. No ray is cast, but the six count draws remain.
            generator.vegetationMultiplier = 0f;
            generator.AddTrees();

            Assert.Empty(generator.Decorations);
            Assert.Empty(queries.Rays);
            Assert.Equal(6, generator.randomValueList.Drawn);
        }
    }

    [Fact]
    public void The_heightfield_stand_in_meets_the_ground_and_blocker_columns_and_sweeps_test_footprints()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        Map_Layers.Define();
        var ground = new GameObject("Terrain") { Layer = Map_Layers.Terrain, Tag = Map_Layers.TerrainTag };
        ground.AddComponent<MeshRenderer>().Material = new Material("Ground");
        var generator = ground.AddComponent<HeightmapFromTexture>();
        var image = new TerrainImage(16, 16);
        // An even grey makes flat ground, so one height (15) and an upright normal hold at any
        // point on it.
        image.Fill(new Vector4(0.5f, 0.5f, 0.5f, 1));
        generator.ApplyHeightmap(image);

        var house = new GameObject("House") { Layer = 0 };
        house.Transform.SetPositionAndRotation(new Vector3(8, 0, 8), Rotations.Euler(0, 45, 0));
        // Turned by 45 degrees, the square of half width 1 points a corner along each axis. At a
        // half height of 150 the column encloses the rays' start at 100, and they must still
        // report it.
        house.AddComponent<Map_PlacementBlocker>().HalfExtents = new Vector3(1, 150, 1);
        var queries = new Map_HeightfieldPlacement();
        // Called once the scene is complete and before the first query, the same step the
        // generator takes through this interface.
        queries.SyncTransforms();

        Assert.True(queries.RaycastDown(new Vector3(3, 100, 3), 200, Map_Layers.MapBuildMask, out var hit));
        Assert.True(hit.IsTerrain);
        Assert.Equal(15f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);

        Assert.True(queries.RaycastDown(new Vector3(8, 100, 8), 200, Map_Layers.MapBuildMask, out hit));
        Assert.False(hit.IsTerrain);
        Assert.Same(house, hit.Object);
        // The turned square's corner reaches 1.41 along the axes; the ray at 1.2 off its centre meets it, a box beyond it does not.
        Assert.True(queries.RaycastDown(new Vector3(9.2f, 100, 8), 200, Map_Layers.MapBuildMask, out hit) && !hit.IsTerrain);
        // The point (40, 40) lies beyond the terrain made from the 16 by 16 image, so there is
        // nothing to hit.
        Assert.False(queries.RaycastDown(new Vector3(40, 100, 40), 200, Map_Layers.MapBuildMask, out _));
        // The AreaBlocker layer alone covers neither the ground nor the house on layer 0, while
        // AreaBlockerMask, used below, does include the house.
        Assert.False(queries.RaycastDown(new Vector3(8, 100, 8), 200, Map_Layers.Mask(Map_Layers.AreaBlocker), out _));

        // The house's corner reaches x = 8 + 1.41 = 9.41. A box of half width 1 centred at 10.2
        // begins at 9.2 and overlaps it; centred at 10.6 it begins at 9.6 and stays clear.
        Assert.True(queries.BoxSweepDown(new Vector3(10.2f, 100, 8), new Vector3(1, 1, 1), Quaternion.Identity, 200, Map_Layers.AreaBlockerMask));
        Assert.False(queries.BoxSweepDown(new Vector3(10.6f, 100, 8), new Vector3(1, 1, 1), Quaternion.Identity, 200, Map_Layers.AreaBlockerMask));
    }
}
