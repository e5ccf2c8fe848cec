namespace Quelvarin.Content.Generation;

/// <summary>
/// The seeded random source of the world generators (terrain, tower floors): a list of pre-drawn
/// values handed out in order, so one integer seed always rebuilds the same content.
/// </summary>
public sealed class DeterministicRandomList
{
    public const int Length = 100_000;

    private readonly float[] values;

    private DeterministicRandomList(float[] values)
    {
        this.values = values;
    }

    /// <summary>Index of the next value.</summary>
    public int Index { get; set; }

    public int Count => values.Length;

    /// <summary>How many values were handed out since the list was made (it keeps counting through wrap-arounds).</summary>
    public long Drawn { get; private set; }

    /// <summary>
    /// A new list of <see cref="Length"/> values for a seed, drawn in order from a generator of its own
    /// seeded with it (<see cref="SeededSequence"/>, the same sequence the engine's global generator gives
    /// for that seed), so whoever builds from the seed (every client and the server) gets the same list
    /// and no other random state is touched.
    /// </summary>
    public static DeterministicRandomList Generate(int seed)
    {
        var sequence = new SeededSequence(seed);
        return Fill(Length, sequence.Next);
    }

    /// <summary>A list of <paramref name="count"/> values drawn in order from <paramref name="draw"/>.</summary>
    public static DeterministicRandomList Fill(int count, Func<float> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        var values = new float[count];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = draw();
        }

        return new DeterministicRandomList(values);
    }

    /// <summary>A list of given values (tests script generators with it); they repeat when used up.</summary>
    public static DeterministicRandomList FromValues(params float[] scripted)
    {
        if (scripted.Length == 0)
        {
            throw new ArgumentException("A scripted list needs at least one value.", nameof(scripted));
        }

        return new DeterministicRandomList((float[])scripted.Clone());
    }

    /// <summary>The value at a position of the list, without moving on.</summary>
    public float Peek(int position) => values[position];

    /// <summary>The next value in [0, 1]; after the last value the list starts again from its first.</summary>
    public float getDeterministicRandomValue()
    {
        if (Index >= values.Length)
        {
            Index = 0;
        }

        var v = values[Index];
        Index++;
        Drawn++;
        if (Index >= values.Length)
        {
            Index = 0;
        }

        return v;
    }

    /// <summary>
    /// An integer from min to max, both included: one value scaled in single precision and rounded
    /// to the nearest integer with halves to the even neighbour, so the two ends are half as likely.
    /// </summary>
    public int getDeterministicRandomRange(int min, int max)
    {
        var v = getDeterministicRandomValue();
        var scaled = (v * (float)(max - min)) + (float)min;
        return (int)Math.Round((double)scaled, MidpointRounding.ToEven);
    }

    /// <summary>A float from min to max: (max − min) · v + min, with max − min taken in single precision.</summary>
    public float getDeterministicRandomRange(float min, float max)
    {
        var v = getDeterministicRandomValue();
        var span = max - min;
        return (span * v) + min;
    }
}

/// <summary>
/// Xorshift (128-bit state) seeded through a 32-bit mixing sequence, giving values uniform in [0, 1]:
/// the generator the world's seeded lists are drawn from.
/// </summary>
public sealed class SeededSequence
{
    private uint a;
    private uint b;
    private uint c;
    private uint d;

    public SeededSequence(int seed)
    {
        a = (uint)seed;
        b = (a * 1812433253u) + 1u;
        c = (b * 1812433253u) + 1u;
        d = (c * 1812433253u) + 1u;
        d = (a | b | c | d) == 0 ? 1u : d;
    }

    /// <summary>The next value in [0, 1].</summary>
    public float Next()
    {
        var t = a ^ (a << 11);
        (a, b, c) = (b, c, d);
        d = d ^ (d >> 19) ^ t ^ (t >> 8);
        return (d >> 8) * (1f / 16777215f);
    }
}
