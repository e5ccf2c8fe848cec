namespace Quelvarin.Engine.Audio;

/// <summary>
/// A host's sound: the voices that play, the listener and filters, the clip library and the backend
/// that renders it all. The host calls <see cref="BeginFrame"/> as a frame starts (voices move on by
/// the real time that passed, and clips that ran out end before any component looks) and
/// <see cref="EndFrame"/> after the late updates (the backend starts what the frame asked for and
/// follows what it changed). A sound asked for during a frame starts sounding at that frame's end,
/// and its time runs from there.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private const int MaxReportedMissing = 256;

    private readonly Host host;
    private readonly List<AudioVoice> voices = new();
    private readonly Stack<AudioVoice> freeVoices = new();
    private readonly List<AudioLowPassFilter> filters = new();
    private readonly List<AudioListener> listeners = new();
    private readonly HashSet<string> reportedMissing = new(StringComparer.OrdinalIgnoreCase);
    private IAudioBackend backend = NullAudioBackend.Instance;
    private AudioLibrary? library;
    private float masterVolume = 1f;
    private bool disposed;

    internal AudioSystem(Host host)
    {
        this.host = host;
    }

    /// <summary>The backend that renders the sound; the null backend until a device is there.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, backend))
            {
                return;
            }

            // Voices that play go on in the new backend from where they are.
            foreach (var v in voices)
            {
                if (v.Started)
                {
                    backend.Stop(v);
                    v.Started = false;
                    v.BackendData = null;
                }
            }

            backend.Dispose();
            backend = value;
            host.Log.Write(LogLevel.Info, $"Sound plays through the {value.Name} backend.", "audio");
        }
    }

    /// <summary>The clips the content's sound recipes make, loaded when first asked for.</summary>
    public AudioLibrary Library
    {
        get
        {
            if (library == null)
            {
                library = host.Resources.Root == null ? AudioLibrary.Empty : AudioLibrary.ForIndex(host.Resources);
                foreach (var error in library.Errors)
                {
                    host.Log.Write(LogLevel.Error, error.ToString(), "audio");
                }

                if (host.Options.Platform != RuntimePlatform.Headless)
                {
                    // A player's host makes every clip ahead, off the frame (tests make theirs when asked).
                    _ = library.Prepare();
                }
            }

            return library;
        }
        set => library = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Volume of everything, 0 to 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The voices that play now (for backends and diagnostics).</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>The listener that hears: the first enabled one.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    /// <summary>
    /// The clip of an id ("SFX/click"), made on first use; null for an id no recipe names, which
    /// is logged once per id (so a stream of unknown ids from outside cannot fill the log).
    /// </summary>
    public AudioClip? LoadClip(string? id)
    {
        var clip = string.IsNullOrEmpty(id) ? null : Library.Load(id);
        if (clip == null && !string.IsNullOrEmpty(id) && reportedMissing.Count < MaxReportedMissing && reportedMissing.Add(id))
        {
            host.Log.Write(LogLevel.Warning, $"No sound named '{Printable(id)}'.", "audio");
        }

        return clip;
    }

    /// <summary>Moves every voice on by the frame's real time and ends the ones whose clip ran out.</summary>
    public void BeginFrame(float unscaledDeltaTime)
    {
        if (unscaledDeltaTime <= 0 || float.IsNaN(unscaledDeltaTime))
        {
            return;
        }

        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count)
            {
                continue;
            }

            // A voice asked for since the last frame's end has not sounded yet: its time starts
            // when the backend starts it.
            var v = voices[i];
            var source = v.Source;
            if (!v.Started || source.IsPaused)
            {
                continue;
            }

            var length = v.Clip.Length;
            var position = v.Position + (unscaledDeltaTime * (double)source.Pitch);
            var loop = !v.IsOneShot && source.Loop;
            if (position < length - 1e-7)
            {
                v.Position = position;
            }
            else if (loop && length > 0)
            {
                v.Position = position % length;
            }
            else
            {
                EndVoice(v);
            }
        }
    }

    /// <summary>Hands what the frame changed to the backend.</summary>
    public void EndFrame()
    {
        var listenerCutoff = ListenerCutoff();
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            var source = v.Source;
            v.Volume = source.Mute ? 0f : source.Volume * v.VolumeScale;
            v.Pitch = source.Pitch;
            v.Loop = !v.IsOneShot && source.Loop;
            v.Paused = source.IsPaused;
            v.CutoffFrequency = Math.Min(listenerCutoff, SourceCutoff(source.GameObject));
            if (v.Started)
            {
                backend.Update(v);
            }
            else
            {
                v.Started = true;
                backend.Start(v);
            }
        }

        backend.EndFrame(masterVolume);
    }

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, double start, bool oneShot, float volumeScale)
    {
        var v = freeVoices.Count > 0 ? freeVoices.Pop() : new AudioVoice();
        v.Source = source;
        v.Clip = clip;
        v.Position = start;
        v.IsOneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Pitch = source.Pitch;
        v.Loop = !oneShot && source.Loop;
        v.Volume = source.Mute ? 0f : source.Volume * volumeScale;
        v.Slot = voices.Count;
        voices.Add(v);
        return v;
    }

    internal void EndVoice(AudioVoice v)
    {
        if (v.Slot < 0)
        {
            return;
        }

        var last = voices.Count - 1;
        var slot = v.Slot;
        if (slot != last)
        {
            var moved = voices[last];
            voices[slot] = moved;
            moved.Slot = slot;
        }

        voices.RemoveAt(last);
        if (v.Started)
        {
            backend.Stop(v);
        }

        v.Source.VoiceEnded(v);
        v.Reset();
        freeVoices.Push(v);
    }

    internal void AddFilter(AudioLowPassFilter filter) => filters.Add(filter);

    internal void RemoveFilter(AudioLowPassFilter filter) => filters.Remove(filter);

    internal void AddListener(AudioListener listener) => listeners.Add(listener);

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    private float ListenerCutoff()
    {
        var listener = Listener;
        return listener == null ? AudioLowPassFilter.Open : SourceCutoff(listener.GameObject);
    }

    private float SourceCutoff(GameObject go)
    {
        var cutoff = AudioLowPassFilter.Open;
        for (var i = 0; i < filters.Count; i++)
        {
            if (ReferenceEquals(filters[i].GameObject, go))
            {
                cutoff = Math.Min(cutoff, filters[i].CutoffFrequency);
            }
        }

        return cutoff;
    }

    private static string Printable(string id)
    {
        var text = id.Length > 80 ? id[..80] + "…" : id;
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                return string.Create(text.Length, text, static (span, s) =>
                {
                    for (var i = 0; i < s.Length; i++)
                    {
                        span[i] = char.IsControl(s[i]) ? '?' : s[i];
                    }
                });
            }
        }

        return text;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            EndVoice(voices[i]);
        }

        backend.Dispose();
        backend = NullAudioBackend.Instance;
    }
}

/// <summary>The current host's clips.</summary>
public static class AudioClips
{
    /// <summary>The clip of an id ("SFX/click"); null (and logged once) when no recipe names it.</summary>
    public static AudioClip? Load(string? id) => Host.Current.Audio.LoadClip(id);
}
