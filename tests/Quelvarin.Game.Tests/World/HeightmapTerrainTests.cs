/*
 * Checks the terrain generator from its random height stamps through the ground texture to the
 * finished mesh, chunks and decorations. Fixture builds a headless host and a terrain object with
 * flat brushes, and a test then sets what it needs, such as a seed, a scripted list of draws or a
 * side scale. Some tests call GenerateHeightmap or ApplyHeightmap to look at one stage, others
 * call GenerateMap to run the whole build. The test owns the host and must dispose it. The number
 * and order of random draws are part of what is checked, so adding or moving a draw in the
 * generator breaks tests here.
 */
using Quelvarin.Content.Generation;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
using Quelvarin.Game.World;
using Quelvarin.Game.World.Models;
using Quelvarin.Game.World.Terrain;
namespace Quelvarin.Game.Tests.World;

public sealed class HeightmapTerrainTests
{
    /// <summary>
    /// The flat height brush adds 0.05 per stamp, so a height pixel divided by 0.05 tells how many
    /// stamps cover it. The mesh filter and renderer go on before the generator, and tests read its
    /// results back through them. hostSeed goes to the host only; the generator's own seed is left
    /// for the test to set.
    /// </summary>
    private static (HeadlessHost Host, HeightmapFromTexture Generator) Fixture(int side = 16, int hostSeed = 12345)
    {
        var host = new HeadlessHost(HeadlessHost.TestOptions(hostSeed).WithGame());
        Map_Layers.Define();
        var go = new GameObject("Terrain") { Layer = Map_Layers.Terrain, Tag = Map_Layers.TerrainTag };
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().Material = new Material("Ground");
        var generator = go.AddComponent<HeightmapFromTexture>();
        generator.map_side = side;
        generator.heightBrush = Constant(8, 0.05f);
        generator.floorBrush = Constant(8, 1f);
        return (host, generator);
    }

    /// <summary>
    /// With one value in all four channels, a stamp adds the same amount wherever in the brush it
    /// samples and however far the brush is scaled.
    /// </summary>
    private static TerrainImage Constant(int size, float value)
    {
        var image = new TerrainImage(size, size);
        image.Fill(new Vector4(value, value, value, value));
        return image;
    }

    [Fact]
    public void The_height_image_draws_the_stamp_count_then_side_left_and_top_of_every_stamp()
    {
        var (host, generator) = Fixture();
        using (host)
        {
            // N = 16: stamp sides 2 … min(8, 6). Count 20; the first stamp 4 wide at (3, 6), the other 19 are 2 wide at (14, 14).
            var values = new List<float> { 0f, 0.5f, 0.25f, 0.5f };
            // Each stamp draws side, left and top. For these 19, a 0 picks the smallest side, 2,
            // and a 1 the largest offset, 16 − 2 = 14. In the first stamp 0.5 gives side 4, and
            // 0.25 and 0.5 of the 12 free pixels give 3 and 6.
            for (var k = 1; k < 20; k++)
            {
                values.AddRange(new[] { 0f, 1f, 1f });
            }

            generator.randomValueList = DeterministicRandomList.FromValues(values.ToArray());
            var image = generator.GenerateHeightmap();

            // One draw for the count and three for each of the 20 stamps make 61.
            Assert.Equal(61, generator.randomValueList.Drawn);
            Assert.Equal(0.05f, image[3, 6].X, 5);
            // This is the far corner of the 4-wide stamp: 3 + 3 = 6 and 6 + 3 = 9. The two zero
            // checks after it sit one pixel outside the stamp.
            Assert.Equal(0.05f, image[6, 9].X, 5);
            Assert.Equal(0f, image[7, 6].X);
            Assert.Equal(0f, image[3, 5].X);
            // Overlapping stamps add up: 19 × 0.05 = 0.95.
            Assert.Equal(0.95f, image[14, 14].X, 4);
            Assert.Equal(0.95f, image[15, 15].Z, 4);
            Assert.Equal(0f, image[13, 13].X);
            // Alpha starts at 1 and stays clamped.
            Assert.Equal(1f, image[14, 14].W);
        }
    }

    [Theory]
    [InlineData(0f, 20, 16, 0)]
    [InlineData(1f, 100, 49, 79)]
    public void On_a_128_map_stamps_run_from_16_to_49_pixels_capped_by_the_brush(float value, int stamps, int side, int corner)
    {
        var (host, generator) = Fixture(side: 128);
        using (host)
        {
            generator.heightBrush = Constant(64, 0.001f);
            // A list of one value gives that value at every draw, so all stamps land on the same
            // square. With 1 that means 100 stamps, 49 wide, at 128 − 49 = 79.
            generator.randomValueList = DeterministicRandomList.FromValues(value);
            var image = generator.GenerateHeightmap();

            Assert.Equal(1 + (3 * stamps), generator.randomValueList.Drawn);
            Assert.Equal(stamps * 0.001f, image[corner, corner].X, 5);
            Assert.Equal(stamps * 0.001f, image[corner + side - 1, corner + side - 1].X, 5);
            // Looks one pixel outside the square. With its corner at 79 the square ends on pixel
            // 127, the edge of the map, so pixel 78 on the near side is read instead.
            Assert.Equal(0f, image[corner + side - 1 == 127 ? corner - 1 : corner + side, corner].X);
        }
    }

    [Fact]
    public void A_heights_only_build_draws_the_ground_blotches_from_the_list_and_their_third_pass_tint_from_the_global_generator()
    {
        var (host, generator) = Fixture();
        using (host)
        {
            generator.seed = 99;
            generator.MapEditorHideDetails = true;
            var list = DeterministicRandomList.Generate(99);
            // The expected stamp count is the first value of the list for seed 99, put through the
            // range of 20 to 100 that the generator uses for its first draw.
            var stamps = DeterministicRandomList.FromValues(list.Peek(0)).getDeterministicRandomRange(20, 100);
            var globalBefore = GlobalRandom.State;

            generator.GenerateMap();

            // One count, three draws per stamp, then 4 passes × 40 blotches × 3 draws; no decoration draws.
            Assert.Equal(1 + (3 * stamps) + 480, generator.randomValueIndex);
            // The probe starts from the state saved before the build and makes 40 draws, one per
            // blotch of a single pass. Equal end states show that the build took that many from
            // the global generator; one more draw anywhere in it would fail here.
            var probe = new XorShiftRandom(0) { State = globalBefore };
            for (var k = 0; k < 40; k++)
            {
                probe.Range(0f, 0.2f);
            }

            Assert.Equal(probe.State, GlobalRandom.State);
            Assert.Empty(generator.Decorations);
            Assert.Equal(16, generator.GroundTexture!.Width);
            Assert.Same(generator.DrawnGroundTexture, generator.GetComponent<MeshRenderer>()!.Material!.MainTexture);
            Assert.Equal(16 * generator.GroundDetailScale, generator.DrawnGroundTexture!.Width);
        }
    }

    [Fact]
    public void The_mesh_is_a_grid_of_up_facing_triangles_in_vertex_order_with_texture_coordinates_from_the_grid()
    {
        var (host, generator) = Fixture(side: 4);
        using (host)
        {
            var image = new TerrainImage(4, 4);
            image.Fill(new Vector4(1, 1, 1, 1));
            generator.ApplyHeightmap(image);
            var data = generator.TerrainData!;

            Assert.Equal(16, data.Vertices.Length);
            Assert.Equal(3 * 3 * 6, data.Triangles.Length);
            // Vertex (i, j) has index i · 4 + j, so the first cell uses 0, 1, 4 and 5, and its two
            // triangles share the diagonal from 5 to 0. Nine cells of six indices make the 54
            // above.
            Assert.Equal(new[] { 5, 4, 0, 0, 1, 5 }, data.Triangles[..6]);
            Assert.Equal(new[] { 15, 14, 10, 10, 11, 15 }, data.Triangles[^6..]);
            // A white pixel is heightScale × heightScaleMultiplier high (30 by default); smoothing keeps a flat grid flat.
            Assert.All(data.Vertices, v => Assert.Equal(30f, v.Y, 4));
            // Coordinates are divided by the side, not by side − 1, so the last vertex of a row
            // gets 3/4 and not 1.
            Assert.Equal(new Vector2(2f / 4f, 3f / 4f), data.Uv[(2 * 4) + 3]);
            for (var t = 0; t < data.Triangles.Length; t += 3)
            {
                // The order of the three indices decides which way a face points; swapping two of
                // them would turn it down.
                var n = Mesh.FaceNormal(data.Vertices[data.Triangles[t]], data.Vertices[data.Triangles[t + 1]], data.Vertices[data.Triangles[t + 2]]);
                Assert.True(n.Y > 0f, $"triangle {t / 3} faces down");
            }

            Assert.All(data.Normals, n => Assert.Equal(1f, n.Y, 4));
            Assert.Same(generator.GetComponent<MeshFilter>()!.Mesh, generator.Chunks[0]);
        }
    }

    [Fact]
    public void A_side_scale_spaces_the_vertices_and_keeps_the_grid_centred_and_sets_the_snowfall()
    {
        var (host, generator) = Fixture(side: 8);
        using (host)
        {
            var snow = new GameObject("Snow").AddComponent<Map_SnowEffect>();
            generator.snowEffect = snow;
            generator.UseSnowEffect = true;
            generator.sideScaleMultiplier = 2f;
            generator.ApplyHeightmap(new TerrainImage(8, 8));
            var v = generator.TerrainData!.Vertices;

            // Inner vertices keep their grid place through smoothing: x = m · i − (m − 1) · N / 2.
            Assert.Equal((2f * 3) - 4f, v[(3 * 8) + 3].X, 4);
            // With m = 2 and N = 8 the vertices at i = 3 and i = 4 stand at 2 and 4, two units
            // apart, and i = 4, the middle of the grid, stays where it was.
            Assert.Equal((2f * 4) - 4f, v[(4 * 8) + 3].X, 4);
            Assert.Equal((2f * 3) - 4f, v[(4 * 8) + 3].Z, 4);
            Assert.Equal(16000, snow.MaxParticles);
            Assert.Equal(800f, snow.EmissionRate);
        }
    }

    [Theory]
    [InlineData(8, 24, 4)]
    [InlineData(8, 65535, 1)]
    [InlineData(256, 65535, 2)]
    public void Large_grids_are_cut_into_chunks_under_the_vertex_limit_that_share_their_edge_columns(int side, int maxVertices, int expectedChunks)
    {
        var (host, generator) = Fixture(side);
        using (host)
        {
            // At most 24 vertices with 8 to a column make 3 columns per chunk, which is 2 columns
            // of cells, so 7 columns of cells need 4 chunks. A side of 256 has 65,536 vertices,
            // one more than 65,535, and so needs 2.
            generator.MaxChunkVertices = maxVertices;
            generator.ApplyHeightmap(new TerrainImage(side, side));
            var chunks = generator.Chunks;

            Assert.Equal(expectedChunks, chunks.Count);
            Assert.All(chunks, c => Assert.True(c.Vertices.Length <= Math.Min(maxVertices, Mesh.MaxVertices)));
            // Shared columns repeat vertices but no cells, so the triangle total equals that of
            // the uncut grid.
            Assert.Equal((side - 1) * (side - 1) * 6, chunks.Sum(c => c.Triangles.Length));
            for (var c = 1; c < chunks.Count; c++)
            {
                Assert.Equal(chunks[c - 1].Vertices[^side..], chunks[c].Vertices[..side]);
            }

            // The first chunk stays on the generator's own object, and each further one adds a
            // child.
            Assert.Equal(expectedChunks - 1, generator.Transform.ChildCount);
        }
    }

    [Fact]
    public void The_same_seed_builds_the_same_ground_and_decorations()
    {
        // Turns a whole build into one text: heights to three decimals, then decoration names and
        // positions in list order, so a changed order counts as a difference too.
        string Build(int hostSeed)
        {
            var (host, generator) = Fixture(32, hostSeed);
            using var _ = host;
            generator.seed = 4242;
            Quelvarin.Game.World.Models.Map_DecorationLibrary.Assign(generator);
            (generator.BigTreeMinCount, generator.BigTreeMaxCount) = (3, 5);
            generator.GenerateMap();
            var heights = string.Join(',', generator.TerrainData!.Vertices.Select(v => v.Y.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)));
            var decorations = string.Join(';', generator.Decorations.Select(d => $"{d.Name}@{d.Transform.Position}"));
            return heights + "|" + decorations;
        }

        // The global generator's own state (which tints some ground blotches) differs between the two builds.
        var first = Build(1);
        Assert.Equal(first, Build(2));
        // Two builds without decorations would also be equal, so this makes sure that the big
        // trees, at least 3 by the minimum set above, are really there.
        Assert.Contains("Big tree", first, StringComparison.Ordinal);
    }
}
