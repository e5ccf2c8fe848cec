using Quelvarin.Engine;

namespace Quelvarin.Game.World;

/// <summary>
/// The seeded random source of the world generators (terrain, tower floors): a list of pre-drawn
/// values handed out in order, so one integer seed always rebuilds the same content. The values are
/// drawn from the global random generator with its state saved before and restored after, so other
/// users of that generator neither disturb nor notice a build.
/// </summary>
public sealed class DeterministicRandomList
{
    public const int Length = 100_000;

    private float[] values;

    public DeterministicRandomList()
    {
        values = new float[Length];
    }

    private DeterministicRandomList(float[] values)
    {
        this.values = values;
    }

    /// <summary>Index of the next value.</summary>
    public int Index { get; set; }

    public int Count => values.Length;

    /// <summary>How many values were handed out since the list was made or refilled (it keeps counting through wrap-arounds).</summary>
    public long Drawn { get; private set; }

    /// <summary>Draws a new list of <see cref="Length"/> values from the current host's global generator.</summary>
    public static DeterministicRandomList Generate(int seed) => Generate(seed, GlobalRandom.Source);

    /// <summary>Draws a new list from the given generator, leaving its state as it was.</summary>
    public static DeterministicRandomList Generate(int seed, RandomSource source)
    {
        var list = new DeterministicRandomList();
        list.Regenerate(seed, source);
        return list;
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

    /// <summary>Refills the list from the seed and starts handing out from its first value.</summary>
    public void Regenerate(int seed, RandomSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Index = 0;
        Drawn = 0;
        var fresh = new float[Length];
        var saved = source.State;
        try
        {
            source.InitState(seed);
            for (var i = 0; i < fresh.Length; i++)
            {
                fresh[i] = source.Value;
            }
        }
        finally
        {
            source.State = saved;
        }

        values = fresh;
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
