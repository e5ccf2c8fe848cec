namespace Quelvarin.Engine;

/// <summary>The full state of a random source, for save and restore.</summary>
public readonly record struct RandomState(uint A, uint B, uint C, uint D);

/// <summary>
/// A seeded source of random numbers. Subclass it to script draws in tests; every helper below is
/// built on <see cref="NextUInt"/>.
/// </summary>
public abstract class RandomSource
{
    public abstract uint NextUInt();

    public abstract RandomState State { get; set; }

    public abstract void InitState(int seed);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>A float in [min, max] (both ends possible).</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>An int in [min, max) (max excluded); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (uint)(max - min);
        return (int)(min + (NextUInt() % span));
    }

    public Vector2 InsideUnitCircle()
    {
        var angle = Value * MathF.PI * 2f;
        var radius = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    public Vector3 OnUnitSphere()
    {
        var z = Range(-1f, 1f);
        var angle = Value * MathF.PI * 2f;
        var r = MathF.Sqrt(1f - (z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(Value);
}

/// <summary>Xorshift (128-bit state) seeded through a 32-bit mixing sequence.</summary>
public sealed class XorShiftRandom : RandomSource
{
    private uint a;
    private uint b;
    private uint c;
    private uint d;

    public XorShiftRandom(int seed)
    {
        InitState(seed);
    }

    public override RandomState State
    {
        get => new(a, b, c, d);
        set
        {
            (a, b, c, d) = (value.A, value.B, value.C, value.D);
            if ((a | b | c | d) == 0)
            {
                d = 1;
            }
        }
    }

    public override void InitState(int seed)
    {
        var s = (uint)seed;
        a = s;
        b = (a * 1812433253u) + 1u;
        c = (b * 1812433253u) + 1u;
        d = (c * 1812433253u) + 1u;
        if ((a | b | c | d) == 0)
        {
            d = 1;
        }
    }

    public override uint NextUInt()
    {
        var t = a ^ (a << 11);
        a = b;
        b = c;
        c = d;
        d = d ^ (d >> 19) ^ t ^ (t >> 8);
        return d;
    }
}

/// <summary>The current host's global random source.</summary>
public static class GlobalRandom
{
    public static RandomSource Source => Host.Current.Random;

    public static float Value => Source.Value;

    public static float Range(float min, float max) => Source.Range(min, max);

    public static int Range(int min, int max) => Source.Range(min, max);

    public static void InitState(int seed) => Source.InitState(seed);

    public static RandomState State
    {
        get => Source.State;
        set => Source.State = value;
    }

    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle();

    public static Vector3 InsideUnitSphere => Source.InsideUnitSphere();

    public static Vector3 OnUnitSphere => Source.OnUnitSphere();
}
