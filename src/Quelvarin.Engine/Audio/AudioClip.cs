namespace Quelvarin.Engine.Audio;

/// <summary>
/// A sound as PCM samples: 32-bit floats in -1..1, channels interleaved. A clip never changes after
/// it is made, so one clip may be shared by every host of the process and played on many sources.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        this.data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
        Length = Samples / (float)frequency;
    }

    /// <summary>The clip's id ("SFX/click", "Music/lumenhold").</summary>
    public string Name { get; }

    /// <summary>Samples per second of one channel.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Sample frames (samples per channel).</summary>
    public int Samples { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Data => data;

    /// <summary>A clip from a copy of the given interleaved samples.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        Validate(name, samples.Length, channels, frequency);
        return new AudioClip(name, samples.ToArray(), channels, frequency);
    }

    /// <summary>A clip that takes over an array nobody else writes (the synthesiser's own buffer).</summary>
    internal static AudioClip Adopt(string name, float[] samples, int channels, int frequency)
    {
        Validate(name, samples.Length, channels, frequency);
        return new AudioClip(name, samples, channels, frequency);
    }

    /// <summary>The same samples under another name.</summary>
    internal AudioClip Renamed(string name) => new(name, data, Channels, Frequency);

    private static void Validate(string name, int count, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is < 1 or > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 to 8 channels.");
        }

        if (frequency is < 1000 or > 192_000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip plays 1000 to 192000 samples a second.");
        }

        if (count == 0)
        {
            throw new ArgumentException("A clip needs at least one sample frame.", nameof(count));
        }

        if (count % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(count));
        }
    }

    public override string ToString() => Name;
}
