using Quelvarin.Engine;
using Quelvarin.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvarin.Desktop;

/// <summary>
/// Plays the engine's voices on the sound device. A plain voice (from the clip's start, not looping,
/// unfiltered) is an alias of the clip's raylib sound; any other (a loop, a seek, a start part-way,
/// a low-pass filter) is an audio stream that this backend fills from the clip every frame, which
/// loops without a gap, starts anywhere and filters as it goes. A plain voice becomes a stream when
/// it needs to. The engine decides when voices end; this backend only follows.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per half of a stream's double buffer (about 93 ms at 44.1 kHz).</summary>
    public const int StreamFrames = 4096;

    private readonly LogSink log;
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<AudioClip, Stack<Sound>> idleAliases = new();
    private readonly Stack<Playing> idle = new();
    private readonly List<Playing> streams = new();
    private float[] scratch = new float[StreamFrames * 2];
    private float appliedMaster = -1f;
    private bool disposed;

    public RaylibAudioBackend(LogSink log)
    {
        this.log = log;
        RL.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    public string Name => "raylib";

    /// <summary>Voices played as sounds, voices played as streams, sounds that went on as streams, stream blocks written.</summary>
    public int SoundsStarted { get; private set; }

    public int StreamsStarted { get; private set; }

    public int StreamsFromSounds { get; private set; }

    public int BlocksFilled { get; private set; }

    /// <summary>Float samples (-1..1) to 16-bit PCM: rounded, clipped, silent for NaN.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        if (pcm.Length < samples.Length)
        {
            throw new ArgumentException("The PCM buffer is too small.", nameof(pcm));
        }

        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            pcm[i] = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
    }

    /// <summary>
    /// A raylib wave of a clip as 16-bit PCM in memory from <see cref="NativeMemory"/>; the caller
    /// frees it with <see cref="FreeWave"/>.
    /// </summary>
    public static Wave BuildWave(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var count = clip.Data.Length;
        var data = (short*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)Math.Max(1, count), sizeof(short));
        ToPcm16(clip.Data, new Span<short>(data, count));
        return new Wave
        {
            // raylib's count of frames (samples per channel).
            SampleCount = (uint)clip.Samples,
            SampleRate = (uint)clip.Frequency,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = data,
        };
    }

    public static void FreeWave(Wave wave)
    {
        System.Runtime.InteropServices.NativeMemory.Free(wave.Data);
    }

    public void Start(AudioVoice voice)
    {
        var p = idle.Count > 0 ? idle.Pop() : new Playing();
        p.Clip = voice.Clip;
        p.SeekCount = voice.SeekCount;
        voice.BackendData = p;
        if (NeedsStream(voice))
        {
            StartStream(p, voice);
        }
        else
        {
            StartAlias(p, voice);
        }
    }

    public void Update(AudioVoice voice)
    {
        if (voice.BackendData is not Playing p)
        {
            return;
        }

        if (!p.IsStream && (voice.Loop || voice.IsFiltered || voice.SeekCount != p.SeekCount))
        {
            // A plain sound can neither loop, seek nor filter: go on as a stream from where the voice is.
            StopAlias(p);
            StartStream(p, voice);
            StreamsFromSounds++;
        }
        else if (p.IsStream && voice.SeekCount != p.SeekCount)
        {
            p.Cursor = FrameAt(voice);
        }

        p.SeekCount = voice.SeekCount;
        Apply(p, voice);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendData is not Playing p)
        {
            return;
        }

        if (p.IsStream)
        {
            RL.StopAudioStream(p.Stream);
            RL.UnloadAudioStream(p.Stream);
            streams.Remove(p);
        }
        else
        {
            StopAlias(p);
        }

        p.Clear();
        idle.Push(p);
        voice.BackendData = null;
    }

    public void EndFrame(float masterVolume)
    {
        if (masterVolume != appliedMaster)
        {
            RL.SetMasterVolume(masterVolume);
            appliedMaster = masterVolume;
        }

        for (var i = 0; i < streams.Count; i++)
        {
            // Both halves of the double buffer at most: a stream is never more than one frame's work.
            var p = streams[i];
            for (var n = 0; n < 2 && RL.IsAudioStreamProcessed(p.Stream); n++)
            {
                Fill(p);
            }
        }
    }

    /// <summary>A voice that begins part-way into its clip, loops or is filtered plays as a stream from the start.</summary>
    private static bool NeedsStream(AudioVoice voice) => voice.Loop || voice.IsFiltered || voice.Position > 0;

    private static int FrameAt(AudioVoice voice) => Math.Clamp((int)(voice.Position * voice.Clip.Frequency), 0, Math.Max(0, voice.Clip.Samples - 1));

    private void StartAlias(Playing p, AudioVoice voice)
    {
        var clip = voice.Clip;
        if (!sounds.TryGetValue(clip, out var sound))
        {
            var wave = BuildWave(clip);
            sound = RL.LoadSoundFromWave(wave);
            FreeWave(wave);
            sounds[clip] = sound;
        }

        p.Sound = idleAliases.TryGetValue(clip, out var spare) && spare.Count > 0 ? spare.Pop() : RL.LoadSoundAlias(sound);
        p.IsStream = false;
        p.Applied = Applied.Unknown;
        RL.PlaySound(p.Sound);
        SoundsStarted++;
        Apply(p, voice);
    }

    private void StopAlias(Playing p)
    {
        RL.StopSound(p.Sound);
        if (!idleAliases.TryGetValue(p.Clip!, out var spare))
        {
            spare = new Stack<Sound>();
            idleAliases[p.Clip!] = spare;
        }

        spare.Push(p.Sound);
        p.Sound = default;
    }

    private void StartStream(Playing p, AudioVoice voice)
    {
        var clip = voice.Clip;
        p.Stream = RL.LoadAudioStream((uint)clip.Frequency, 32, (uint)clip.Channels);
        p.IsStream = true;
        p.Cursor = FrameAt(voice);
        if (p.Filter.Length != clip.Channels * 2)
        {
            p.Filter = new float[clip.Channels * 2];
        }

        Array.Clear(p.Filter);
        p.Applied = Applied.Unknown;
        p.Loop = voice.Loop;
        p.Cutoff = voice.CutoffFrequency;
        streams.Add(p);
        Fill(p);
        Fill(p);
        RL.PlayAudioStream(p.Stream);
        StreamsStarted++;
        Apply(p, voice);
    }

    /// <summary>Volume, pitch and pause, sent only when they change.</summary>
    private static void Apply(Playing p, AudioVoice voice)
    {
        p.Loop = voice.Loop;
        p.Cutoff = voice.CutoffFrequency;
        var hold = voice.Paused || voice.Pitch < 0.01f;
        if (p.Applied.Volume != voice.Volume)
        {
            if (p.IsStream)
            {
                RL.SetAudioStreamVolume(p.Stream, voice.Volume);
            }
            else
            {
                RL.SetSoundVolume(p.Sound, voice.Volume);
            }
        }

        if (!hold && p.Applied.Pitch != voice.Pitch)
        {
            if (p.IsStream)
            {
                RL.SetAudioStreamPitch(p.Stream, voice.Pitch);
            }
            else
            {
                RL.SetSoundPitch(p.Sound, voice.Pitch);
            }
        }

        if (p.Applied.Hold != hold)
        {
            if (p.IsStream)
            {
                if (hold)
                {
                    RL.PauseAudioStream(p.Stream);
                }
                else
                {
                    RL.ResumeAudioStream(p.Stream);
                }
            }
            else if (hold)
            {
                RL.PauseSound(p.Sound);
            }
            else
            {
                RL.ResumeSound(p.Sound);
            }
        }

        p.Applied = new Applied(voice.Volume, hold ? p.Applied.Pitch : voice.Pitch, hold);
    }

    private void Fill(Playing p)
    {
        var clip = p.Clip!;
        var channels = clip.Channels;
        var need = StreamFrames * channels;
        if (scratch.Length < need)
        {
            scratch = new float[need];
        }

        var block = scratch.AsSpan(0, need);
        var data = clip.Data;
        var written = 0;
        while (written < need)
        {
            var from = p.Cursor * channels;
            if (from >= data.Length)
            {
                if (!p.Loop || data.Length == 0)
                {
                    block[written..].Clear();
                    break;
                }

                p.Cursor = 0;
                from = 0;
            }

            var take = Math.Min(need - written, data.Length - from);
            data.Slice(from, take).CopyTo(block[written..]);
            written += take;
            p.Cursor += take / channels;
        }

        if (p.Cutoff < AudioLowPassFilter.Open)
        {
            OnePole.LowPass(block, channels, p.Cutoff, clip.Frequency, p.Filter);
        }

        fixed (float* ptr = block)
        {
            RL.UpdateAudioStream(p.Stream, ptr, StreamFrames);
        }

        BlocksFilled++;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var p in streams)
        {
            RL.UnloadAudioStream(p.Stream);
        }

        streams.Clear();
        foreach (var spare in idleAliases.Values)
        {
            while (spare.Count > 0)
            {
                RL.UnloadSoundAlias(spare.Pop());
            }
        }

        foreach (var sound in sounds.Values)
        {
            RL.UnloadSound(sound);
        }

        sounds.Clear();
        log.Write(LogLevel.Debug, "Sound device backend closed.", "audio");
    }

    private readonly record struct Applied(float Volume, float Pitch, bool Hold)
    {
        public static Applied Unknown => new(-1f, -1f, false);
    }

    private sealed class Playing
    {
        public AudioClip? Clip;
        public bool IsStream;
        public Sound Sound;
        public AudioStream Stream;
        public int Cursor;
        public bool Loop;
        public float Cutoff = AudioLowPassFilter.Open;
        public float[] Filter = Array.Empty<float>();
        public int SeekCount;
        public Applied Applied = Applied.Unknown;

        public void Clear()
        {
            Clip = null;
            IsStream = false;
            Sound = default;
            Stream = default;
            Cursor = 0;
            Loop = false;
            Cutoff = AudioLowPassFilter.Open;
            SeekCount = 0;
            Applied = Applied.Unknown;
        }
    }
}
