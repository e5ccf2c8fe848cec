namespace Quelvarin.Engine.Audio;

/// <summary>
/// One clip sounding on one source: the source's own clip, or one of its one-shots. The audio system
/// moves <see cref="Position"/> on every frame and works out the settings the backend must follow.
/// Voices are pooled: after <see cref="IAudioBackend.Stop"/> the object serves another sound, so a
/// backend keeps nothing of it beyond that call.
/// </summary>
public sealed class AudioVoice
{
    internal int Slot = -1;
    internal bool Started;

    /// <summary>The source that plays it.</summary>
    public AudioSource Source { get; internal set; } = null!;

    public AudioClip Clip { get; internal set; } = null!;

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }

    /// <summary>The gain to play at, 0..1: the source's volume times the one-shot's scale, 0 while muted.</summary>
    public float Volume { get; internal set; }

    /// <summary>Playback rate: 1 is the clip's own speed; 0 holds the voice where it is.</summary>
    public float Pitch { get; internal set; }

    /// <summary>The clip starts again when it ends (never for one-shots).</summary>
    public bool Loop { get; internal set; }

    public bool Paused { get; internal set; }

    public bool IsOneShot { get; internal set; }

    /// <summary>The one-shot's own volume factor (1 for a source's clip).</summary>
    public float VolumeScale { get; internal set; } = 1f;

    /// <summary>
    /// The low-pass cut-off in Hz the voice is heard through; <see cref="AudioLowPassFilter.Open"/>
    /// or above means unfiltered.
    /// </summary>
    public float CutoffFrequency { get; internal set; } = AudioLowPassFilter.Open;

    /// <summary>Goes up by one whenever the position is set from outside (the backend seeks when it changes).</summary>
    public int SeekCount { get; internal set; }

    /// <summary>Whatever the backend keeps for this voice between its calls.</summary>
    public object? BackendData { get; set; }

    public bool IsFiltered => CutoffFrequency < AudioLowPassFilter.Open;

    internal void Reset()
    {
        Source = null!;
        Clip = null!;
        Position = 0;
        Volume = 0;
        Pitch = 1;
        Loop = false;
        Paused = false;
        IsOneShot = false;
        VolumeScale = 1f;
        CutoffFrequency = AudioLowPassFilter.Open;
        SeekCount = 0;
        BackendData = null;
        Started = false;
        Slot = -1;
    }
}
