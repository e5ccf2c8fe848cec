/*
 * Tests the terrain tools from the bottom up: noise, heights, ground layers, the guarded
 * generator, the grid of joined pieces and the pictures written for a real map. The generators are
 * plain objects that are configured through their members and then run with Generate or Update.
 * Heights come first, because the layer generator reads the terrain that the heights generator has
 * filled. Only the last test needs a headless host, for the map and the committed pictures it
 * loads.
 */
using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
using Quelvarin.Game.World;
using Quelvarin.Game.World.Maps;
using Quelvarin.Game.World.Terrain;
using Quelvarin.Game.World.Terrain.Generators;
namespace Quelvarin.Game.Tests.World;

public sealed class TerrainToolTests
{
    [Fact]
    public void A_noise_map_of_scale_zero_uses_a_tiny_scale_and_reports_its_extremes()
    {
        var map = new PerlinMap { Size = 16, Scale = 0f, Offset = 3.3f };
        var values = map.Generate(out var largest, out var smallest);
        // The replacement for zero is written back to the map, so the caller sees it after
        // Generate.
        Assert.Equal(0.0001f, map.Scale);
        var all = values.Cast<float>().ToArray();
        Assert.Equal(all.Max(), largest);
        Assert.True(smallest >= all.Min());
    }

    [Fact]
    public void Heights_follow_the_curve_and_a_falloff_above_the_height_sinks_it_to_zero()
    {
        var flat = new HeightsGenerator { Width = 16, Height = 16, Octaves = 0, HeightCurve = new TerrainCurve((0f, 0.25f), (1f, 1f)) };
        flat.Generate();
        // No octaves: every noise value is 0, so min = max: the curve's value at 0, or 0 where the falloff is positive.
        Assert.All(Enumerable.Range(0, 16 * 16), i => Assert.Equal(0.25f, flat.Terrain.heights[i / 16, i % 16]));
        flat.UseFalloffMap = true;
        flat.Generate();
        // At the corner the falloff is greater than the noise value of 0, so the ground sinks to
        // 0; in the middle there is no falloff and the curve's 0.25 stays.
        Assert.Equal(0f, flat.Terrain.heights[0, 0]);
        Assert.Equal(0.25f, flat.Terrain.heights[8, 8]);
        // One more than the 16 cells of a side, since samples lie on both ends of every cell.
        Assert.Equal(17, flat.Terrain.heightmapResolution);

        var hills = new HeightsGenerator { Width = 32, Height = 32, UseFalloffMap = true, FalloffRange = 1.5f };
        hills.Generate();
        Assert.Equal(0f, hills.Terrain.heights[0, 0]); // the falloff is 1 at the edge
        // Guards against a falloff that sinks the whole terrain, which the edge check alone would
        // not notice.
        Assert.Contains(hills.Terrain.heights.Cast<float>(), h => h > 0.2f);
        hills.Clear();
        Assert.All(hills.Terrain.heights.Cast<float>(), h => Assert.Equal(0f, h));
    }

    [Fact]
    public void Ground_layers_cover_each_other_in_order_and_every_cell_is_fully_weighted()
    {
        var heights = new HeightsGenerator { Width = 24, Height = 24, Depth = 10, UseFalloffMap = true };
        heights.Generate();
        // The first layer has full weight everywhere, the second grows with height and the third
        // with slope. A later layer takes its share from those before it, which keeps each cell's
        // sum at 1.
        var textures = new TexturesGenerator
        {
            Terrain = heights.Terrain,
            textures =
            [
                new _Texture { Type = 0, HeightCurve = new TerrainCurve((0f, 1f), (1f, 1f)) },
                new _Texture { Type = 0, HeightCurve = new TerrainCurve((0f, 0f), (0.2f, 1f)) },
                new _Texture { Type = 1, AngleCurve = new TerrainCurve((0f, 0f), (1f, 1f)) },
            ],
        };
        textures.Generate();
        // The third index is the layer, in the order of the textures list.
        var maps = heights.Terrain.alphamaps;
        for (var x = 0; x < 24; x++)
        {
            for (var y = 0; y < 24; y++)
            {
                Assert.Equal(1f, maps[x, y, 0] + maps[x, y, 1] + maps[x, y, 2], 4);
            }
        }

        // At the edge (height 0) the first layer shows, except for what the slope takes.
        Assert.Equal(1f, maps[0, 0, 0] + maps[0, 0, 2], 4);
        // The second layer's curve is 0 at height 0, so it covers nothing here.
        Assert.Equal(0f, maps[0, 0, 1], 4);
        Assert.Throws<InvalidOperationException>(() => new TexturesGenerator { textures = null! }.Generate());
    }

    [Fact]
    public void The_guarded_regeneration_waits_for_all_nine_confirmations()
    {
        var tool = new TerrainGenerator { side = 8 };
        // Reflection takes in all public bool fields, so adding one to the generator breaks the
        // count below and calls for a decision on whether it is a confirmation.
        var flags = typeof(TerrainGenerator).GetFields().Where(f => f.FieldType == typeof(bool)).ToArray();
        Assert.Equal(9, flags.Length);
        foreach (var left in flags)
        {
            foreach (var f in flags)
            {
                // Sets every flag but one, a different one each round.
                f.SetValue(tool, f != left);
            }

            Assert.False(tool.Update());
        }

        foreach (var f in flags)
        {
            f.SetValue(tool, true);
        }

        tool.confirmationText = "yes";
        Assert.True(tool.Update());
        // A successful run clears the flags and the text, so the next regeneration has to be
        // confirmed all over again.
        Assert.All(flags, f => Assert.False((bool)f.GetValue(tool)!));
        Assert.Equal(string.Empty, tool.confirmationText);
        // X and Z are minus half of the side of 8, which centres the terrain on the origin.
        Assert.Equal(new Vector3(-4, -10, -4), tool.Position);
        Assert.InRange(tool.Terrain.heights[3, 3], 0.5f, 0.55f);
    }

    [Fact]
    public void Neighbouring_terrain_pieces_share_their_edges()
    {
        // A count of 2 means a grid of 2 × 2, hence the four pieces.
        var creator = new Y4_TerrainCreator { RequestNewMap = true, TerrainCountSize = 2 };
        Assert.True(creator.Update());
        Assert.Equal(4, creator.Pieces.Count);
        var a = creator.Pieces.First(p => p.X == 0 && p.Z == 0).Data;
        var right = creator.Pieces.First(p => p.X == 1 && p.Z == 0).Data;
        var top = creator.Pieces.First(p => p.X == 0 && p.Z == 1).Data;
        for (var k = 0; k < 33; k++)
        {
            // The first index runs along Z and the second along X. The last column, 32, therefore
            // meets the right neighbour's column 0, and the last row meets row 0 of the piece
            // above. Any difference would show as a crack.
            Assert.Equal(a.heights[k, 32], right.heights[k, 0]);
            Assert.Equal(a.heights[32, k], top.heights[0, k]);
        }

        Assert.Equal(new Vector3(16, 0, 0), creator.Pieces.First(p => p.X == 1 && p.Z == 0).Position);
        // A step off the grid has no neighbour and gives null; a step back from (1, 0) gives (0,
        // 0).
        Assert.Null(creator.Neighbour(1, 0, 1, 0));
        Assert.Equal((0, 0), creator.Neighbour(1, 0, -1, 0));
        // The first Update used up the request, so nothing is made again.
        Assert.False(creator.Update());
    }

    [Fact]
    public void The_tool_writes_the_same_pictures_for_a_map_every_time_and_the_map_lays_them_over_its_ground()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var map = Map_MapFileParser.Load(host.Resources, "tutorial_isle").Map!;
        Assert.Equal("tutorial_isle", map.Terrain!.Value.Name);
        var dir = Directory.CreateTempSubdirectory("qv-terrain").FullName;
        try
        {
            var made = TerrainTool.Run(map, dir);
            // Read before the second run, which writes into the same folder.
            var heights = File.ReadAllBytes(made.HeightsFile);
            Assert.Equal(heights, File.ReadAllBytes(TerrainTool.Run(map, dir).HeightsFile));
            Assert.True(made.Trees > 0 && made.GrassCells > 0);

            // What is committed is what the tool makes.
            Assert.Equal(heights, host.Resources.LoadBytes(map.Terrain.Value.HeightsResource));
            Assert.Equal(File.ReadAllBytes(made.GroundFile), host.Resources.LoadBytes(map.Terrain.Value.GroundResource));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        var image = new TerrainImage(4, 4);
        image.Fill(new Vector4(0.2f, 0.2f, 0.2f, 1f));
        var white = Enumerable.Repeat(new Color32(255, 255, 255, 255), 4).ToArray();
        Map_ToolTerrain.Lay(image, (2, 2, white), 0.5f, grey: true);
        // Halfway from 0.2 to white: 0.2 + (1 − 0.2) × 0.5 = 0.6. The cell lies outside the 2 × 2
        // picture's own size, so the picture must be carried across the whole image.
        Assert.Equal(0.6f, image[3, 3].X, 4);
        Assert.Equal(1f, image[3, 3].W);
    }
}
