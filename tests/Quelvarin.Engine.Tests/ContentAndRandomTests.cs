/*
 * Covers three independent basics of the engine: resource ids and the content index that looks
 * files up by them, the seeded XorShiftRandom, and Perlin noise. The tests share no state. The
 * random and noise tests rest on repeatability, where equal seeds, a restored State or equal
 * coordinates must give equal values.
 */
using Quelvarin.Engine;

namespace Quelvarin.Engine.Tests;

public sealed class ContentAndRandomTests
{
    /// <summary>
    /// Dots and spaces are allowed inside a name, as in "sun meadow.v2". Rejected are "." and ".."
    /// as whole segments, empty segments, a leading slash or space, backslashes, colons, percent
    /// signs and control characters.
    /// </summary>
    [Theory]
    [InlineData("SFX/click", true)]
    [InlineData("Data/MobData", true)]
    [InlineData("maps/sun meadow.v2", true)]
    [InlineData("fonts/DejaVuSans.ttf", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("a/../b", false)]
    [InlineData("./a", false)]
    [InlineData("/x", false)]
    [InlineData("a\\b", false)]
    [InlineData("c:", false)]
    [InlineData("c:/x", false)]
    [InlineData("a//b", false)]
    [InlineData("a/", false)]
    [InlineData("nul\0byte", false)]
    [InlineData("tab\there", false)]
    [InlineData(" lead", false)]
    [InlineData("%2e%2e", false)]
    public void Resource_ids_are_checked_before_any_lookup(string id, bool valid)
    {
        Assert.Equal(valid, ResourceId.IsValid(id));
    }

    [Fact]
    public void The_content_index_finds_files_by_id_and_never_outside_its_folder()
    {
        var root = ResourceIndex.LocateContentRoot();
        Assert.NotNull(root);
        var index = ResourceIndex.ForRoot(root!);
        // A file is found with or without its extension and in any case.
        Assert.NotNull(index.PathOf("fonts/DejaVuSans"));
        Assert.NotNull(index.PathOf("FONTS/dejavusans.ttf"));
        // Ids that try to leave the folder give null, not an exception, for paths and for bytes.
        Assert.Null(index.PathOf("../content/fonts/DejaVuSans"));
        Assert.Null(index.PathOf("/etc/passwd"));
        Assert.Null(index.LoadBytes("fonts/../../secret"));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_restore_replays_it()
    {
        var a = new XorShiftRandom(42);
        var b = new XorShiftRandom(42);
        var first = Enumerable.Range(0, 100).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 100).Select(_ => b.Range(0, 1000)).ToArray());
        Assert.NotEqual(first, Enumerable.Range(0, 100).Select(_ => new XorShiftRandom(43).Range(0, 1000)).ToArray());

        var saved = a.State;
        // ToArray makes the draws happen now. Left lazy, they would run only after State is put
        // back, and the comparison would prove nothing.
        var drawn = Enumerable.Range(0, 50).Select(_ => a.Value).ToArray();
        a.State = saved;
        Assert.Equal(drawn, Enumerable.Range(0, 50).Select(_ => a.Value).ToArray());
    }

    [Fact]
    public void Ranges_stay_inside_their_bounds()
    {
        var r = new XorShiftRandom(7);
        for (var i = 0; i < 10_000; i++)
        {
            // The upper bound is exclusive for integers, so Range(-3, 4) yields -3 to 3. The float
            // checks below accept both ends.
            var n = r.Range(-3, 4);
            Assert.InRange(n, -3, 3);
            Assert.InRange(r.Value, 0f, 1f);
            Assert.InRange(r.Range(2.5f, 3.5f), 2.5f, 3.5f);
        }

        // Equal bounds are a valid, empty range and return the bound itself.
        Assert.Equal(5, r.Range(5, 5));
    }

    [Fact]
    public void Perlin_noise_is_deterministic_in_range_and_varies()
    {
        var values = new List<float>();
        // The uneven steps sample points between whole numbers, on both sides of zero.
        for (var x = -20f; x < 20f; x += 0.37f)
        {
            for (var y = -20f; y < 20f; y += 0.41f)
            {
                var v = Mathf.PerlinNoise(x, y);
                Assert.InRange(v, 0f, 1f);
                Assert.Equal(v, Mathf.PerlinNoise(x, y));
                values.Add(v);
            }
        }

        Assert.True(values.Max() - values.Min() > 0.5f, "noise should span much of its range");
        // Gradient noise is zero at whole-number coordinates, which is the middle, 0.5, of the
        // range from 0 to 1.
        Assert.Equal(0.5f, Mathf.PerlinNoise(3f, 4f), 5);
    }
}
