namespace Quelvarin.Engine.Audio;

/// <summary>
/// Plays clips. The source's own <see cref="Clip"/> plays with <see cref="Play"/> (once, or over and
/// over with <see cref="Loop"/>); any number of one-shots (<see cref="PlayOneShot"/>) sound over it.
/// Sound time is real time: a source moves on by the frame's unscaled time times its pitch, so it
/// keeps playing at a time scale of 0 and a clip of L seconds at pitch p ends after L / p seconds.
/// State changes (play, stop, end of a clip) show at once or at the start of the next frame, the
/// same with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MaxPitch = 3f;

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float spread;
    private float spatialBlend;
    private bool paused;
    private double pendingStart;
    internal AudioVoice? Main;
    internal List<AudioVoice>? OneShots;

    /// <summary>
    /// The clip <see cref="Play"/> plays. Setting another clip stops the one that plays (its
    /// one-shots go on); setting the same clip changes nothing.
    /// </summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            if (Main != null)
            {
                System.EndVoice(Main);
            }

            clip = value;
            pendingStart = 0;
        }
    }

    /// <summary>0 (silent) to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate, 0 to <see cref="MaxPitch"/>: 2 plays twice as fast and an octave higher; 0 holds still.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxPitch);
    }

    public bool Loop { get; set; }

    /// <summary>A muted source plays on in silence: its time moves and it ends as it would aloud.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays the clip when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Spread angle in degrees (0..360) for positioned sound; kept for the scene, playback is not positioned.</summary>
    public float Spread
    {
        get => spread;
        set => spread = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 360f);
    }

    /// <summary>0 for interface sound, 1 for fully positioned sound; kept for the scene, playback is not positioned.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True while the clip or a one-shot sounds and the source is not paused.</summary>
    public bool IsPlaying => !paused && (Main != null || OneShots is { Count: > 0 });

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused => paused;

    /// <summary>
    /// Seconds into the clip. Set while the clip plays it jumps there; set while stopped, the next
    /// <see cref="Play"/> starts there. 0 when stopped or ended.
    /// </summary>
    public float Time
    {
        get => Main != null ? (float)Main.Position : (float)pendingStart;
        set
        {
            var length = clip?.Length ?? 0f;
            var t = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, Math.Max(0f, length));
            if (Main != null)
            {
                Main.Position = t;
                Main.SeekCount++;
            }
            else
            {
                pendingStart = t;
            }
        }
    }

    private AudioSystem System => GameObject.HostOf.Audio;

    /// <summary>
    /// Plays the clip from its beginning (or from a <see cref="Time"/> set while stopped). A clip that
    /// plays starts over; a paused one goes on from where it was held, as with <see cref="UnPause"/>.
    /// Nothing happens without a clip, or while the source is disabled or its object inactive.
    /// </summary>
    public void Play()
    {
        if (clip == null || !CanPlay("Play"))
        {
            return;
        }

        if (paused && Main != null)
        {
            paused = false;
            return;
        }

        if (Main != null)
        {
            System.EndVoice(Main);
        }

        paused = false;
        var start = pendingStart;
        pendingStart = 0;
        Main = System.StartVoice(this, clip, start, oneShot: false, volumeScale: 1f);
    }

    /// <summary>
    /// Plays a clip once over whatever the source plays, at the source's volume times
    /// <paramref name="volumeScale"/> and at its pitch, without changing <see cref="Clip"/>.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Log.Warning($"PlayOneShot on '{Name}' was given no clip.");
            return;
        }

        if (!CanPlay("PlayOneShot"))
        {
            return;
        }

        paused = false;
        OneShots ??= new List<AudioVoice>(4);
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        OneShots.Add(System.StartVoice(this, oneShot, 0, oneShot: true, volumeScale: scale));
    }

    /// <summary>Stops the clip and every one-shot; <see cref="Time"/> goes back to 0.</summary>
    public void Stop()
    {
        paused = false;
        pendingStart = 0;
        StopVoices();
    }

    /// <summary>Holds the clip and one-shots where they are; nothing happens if nothing sounds.</summary>
    public void Pause()
    {
        if (Main != null || OneShots is { Count: > 0 })
        {
            paused = true;
        }
    }

    /// <summary>Goes on from where <see cref="Pause"/> held; nothing happens if not paused.</summary>
    public void UnPause() => paused = false;

    protected override void OnEnable()
    {
        if (PlayOnAwake && clip != null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        paused = false;
        StopVoices();
    }

    protected override void OnDestroy() => StopVoices();

    /// <summary>The voice ended on its own or was stopped: forget it.</summary>
    internal void VoiceEnded(AudioVoice voice)
    {
        if (ReferenceEquals(Main, voice))
        {
            Main = null;
        }
        else
        {
            OneShots?.Remove(voice);
        }

        if (Main == null && OneShots is not { Count: > 0 })
        {
            paused = false;
        }
    }

    private void StopVoices()
    {
        if (GameObject == null)
        {
            return;
        }

        var system = System;
        if (Main != null)
        {
            system.EndVoice(Main);
        }

        if (OneShots != null)
        {
            for (var i = OneShots.Count - 1; i >= 0; i--)
            {
                system.EndVoice(OneShots[i]);
            }
        }
    }

    private bool CanPlay(string what)
    {
        if (IsDestroyed || GameObject == null || !Enabled || !GameObject.ActiveInHierarchy)
        {
            Log.Debug($"{what} on '{GameObject?.Name}' ignored: the source is disabled or its object inactive.");
            return false;
        }

        return true;
    }
}
