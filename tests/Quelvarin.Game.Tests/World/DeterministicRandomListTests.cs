/*
 * Checks the list of random values that world generation reads: equal seeds give equal lists,
 * values come out in order and wrap round, and ranges are computed from a single value. Generating
 * a list must also leave the global generator's state as it was. Peek reads a value by position
 * without moving on, whereas getDeterministicRandomValue advances Index, so the tests can compare
 * the two.
 */
using Quelvarin.Content.Generation;
using Quelvarin.Engine;
using Quelvarin.Game.World;
namespace Quelvarin.Game.Tests.World;

public sealed class DeterministicRandomListTests
{
    [Fact]
    public void A_seed_always_gives_the_same_list_and_the_global_generator_neither_notices_nor_disturbs_it()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions(seed: 77));
        var saved = GlobalRandom.State;
        // The next global value is worked out on a separate generator given the saved state, since
        // reading GlobalRandom.Value here would itself advance it.
        var expectedNext = new XorShiftRandom(0) { State = saved }.Value;

        var a = WorldRandom.Generate(1234);
        var b = WorldRandom.Generate(1234);
        var other = WorldRandom.Generate(1235);

        Assert.Equal(DeterministicRandomList.Length, a.Count);
        Assert.Equal(0, a.Index);
        // Sampling every 997th entry covers the whole length without comparing each value.
        for (var i = 0; i < a.Count; i += 997)
        {
            Assert.Equal(a.Peek(i), b.Peek(i));
            Assert.InRange(a.Peek(i), 0f, 1f);
        }

        Assert.NotEqual(a.Peek(0), other.Peek(0));
        // The state is compared before the next value is drawn, because drawing changes it.
        Assert.Equal(saved, GlobalRandom.State);
        Assert.Equal(expectedNext, GlobalRandom.Value);

        // The list is exactly the generator's own sequence for that seed, and the seeded list of the
        // content (the tower floors', which the server builds too) is the same sequence.
        var reference = new XorShiftRandom(1234);
        // Each read of Value advances the generator, so the two reads give entries 0 and 1.
        Assert.Equal(reference.Value, a.Peek(0));
        Assert.Equal(reference.Value, a.Peek(1));
        var own = DeterministicRandomList.Generate(1234);
        for (var i = 0; i < a.Count; i += 997)
        {
            Assert.Equal(a.Peek(i), own.Peek(i));
        }
    }

    [Fact]
    public void Values_are_handed_out_in_order_and_wrap_to_the_start_after_the_last()
    {
        var list = DeterministicRandomList.FromValues(0.1f, 0.2f, 0.3f);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.1f, 0.2f }, Enumerable.Range(0, 5).Select(_ => list.getDeterministicRandomValue()).ToArray());

        using var host = new HeadlessHost(HeadlessHost.TestOptions());
        var full = WorldRandom.Generate(5);
        // Starting at the last entry tests the wrap of a full list without drawing all the values
        // before it.
        full.Index = DeterministicRandomList.Length - 1;
        var last = full.getDeterministicRandomValue();
        Assert.Equal(full.Peek(DeterministicRandomList.Length - 1), last);
        Assert.Equal(0, full.Index);
        Assert.Equal(full.Peek(0), full.getDeterministicRandomValue());
    }

    /// <summary>
    /// The result is min + v * (max - min), rounded: 20 + 0.3 * 80 = 44. The 2.5 row is the one
    /// that rules out rounding halves up, which would give 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 24, 1)]
    [InlineData(1f, 1, 24, 24)]
    [InlineData(0.5f, 0, 5, 2)] // 2.5 rounds to the even 2
    [InlineData(0.7f, 0, 5, 4)] // 3.5 rounds to the even 4
    [InlineData(0.5f, -180, 180, 0)]
    [InlineData(0.75f, 32, 40, 38)]
    [InlineData(0.3f, 20, 100, 44)]
    public void The_int_range_rounds_halves_to_even_and_includes_both_ends(float v, int min, int max, int expected)
    {
        var list = DeterministicRandomList.FromValues(v);
        Assert.Equal(expected, list.getDeterministicRandomRange(min, max));
    }

    [Fact]
    public void The_float_range_scales_one_value()
    {
        var list = DeterministicRandomList.FromValues(0.25f);
        // 2 + 0.25 * (5 - 2) = 2.75, with no rounding and only one value taken from the list.
        Assert.Equal(2.75f, list.getDeterministicRandomRange(2f, 5f));
        Assert.Equal(1, list.Drawn);
    }
}
