namespace Quelvarin.Engine.Audio;

/// <summary>
/// Lets only the low frequencies through. On a source's object it filters that source; on the
/// listener's object it filters everything that is heard. Where both apply, the lower cut-off wins.
/// </summary>
public sealed class AudioLowPassFilter : Component
{
    /// <summary>A cut-off at or above this lets everything through.</summary>
    public const float Open = 22000f;

    public const float MinCutoff = 10f;

    private float cutoff = 5000f;

    /// <summary>Cut-off frequency in Hz, 10 to 22000 (default 5000).</summary>
    public float CutoffFrequency
    {
        get => cutoff;
        set => cutoff = float.IsNaN(value) ? Open : Math.Clamp(value, MinCutoff, Open);
    }

    protected override void OnEnable() => GameObject.HostOf.Audio.AddFilter(this);

    protected override void OnDisable() => GameObject.HostOf.Audio.RemoveFilter(this);
}

/// <summary>
/// Where the player's ears are. The first enabled listener is the one that hears; a low-pass filter
/// on its object filters every sound. <see cref="Volume"/> is the volume of everything.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>The volume of all sound, 0 to 1 (the current host's).</summary>
    public static float Volume
    {
        get => Host.Current.Audio.MasterVolume;
        set => Host.Current.Audio.MasterVolume = value;
    }

    protected override void OnEnable() => GameObject.HostOf.Audio.AddListener(this);

    protected override void OnDisable() => GameObject.HostOf.Audio.RemoveListener(this);
}
