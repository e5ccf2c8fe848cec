/*
 * Drives audio sources through a headless host and checks them from two sides: what the source
 * reports, and what reaches a recording backend in place of a sound device. Play and Stop change
 * the source at once, but a new sound reaches the backend only at the end of the next frame, and
 * its time counts from there. Many tests therefore run one extra frame before they measure. The
 * backend itself also fails a test when a voice is updated or stopped without being live.
 */
using System.Globalization;
using Quelvarin.Engine.Audio;

namespace Quelvarin.Engine.Tests.Audio;

/// <summary>Records what the engine asks of a backend, as a sound device would receive it.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public List<string> Calls { get; } = new();

    public Dictionary<AudioVoice, AudioVoice> Live { get; } = new();

    /// <summary>
    /// Starts at a value no listener volume should have, so a volume that was never passed on
    /// cannot look like a real one.
    /// </summary>
    public float Master { get; private set; } = -1f;

    public string Name => "recording";

    public int Started { get; private set; }

    public int Stopped { get; private set; }

    /// <summary>
    /// Adds the voice to the live set that Update and Stop check against, and logs its starting
    /// position in a culture-free form that tests compare as text.
    /// </summary>
    public void Start(AudioVoice voice)
    {
        Started++;
        Live[voice] = voice;
        voice.BackendData = Started;
        Calls.Add($"start {voice.Clip.Name} at {voice.Position.ToString("0.###", CultureInfo.InvariantCulture)}");
    }

    public void Update(AudioVoice voice)
    {
        Assert.True(Live.ContainsKey(voice), "update of a voice that was never started or already stopped");
    }

    public void Stop(AudioVoice voice)
    {
        Assert.True(Live.Remove(voice), "stop of a voice that was never started");
        Stopped++;
        Calls.Add($"stop {voice.Clip.Name}");
    }

    public void EndFrame(float masterVolume) => Master = masterVolume;

    public void Dispose()
    {
    }
}

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of steps carry no rounding error and a
    /// one-second clip ends after exactly eight counted frames.
    /// </summary>
    private const double Step = 0.125;

    private readonly HeadlessHost host;
    private readonly RecordingBackend backend = new();
    private readonly AudioClip second;

    public AudioSourceTests()
    {
        host = new HeadlessHost(HeadlessHost.TestOptions());
        // The backend is put in before the first frame, so it sees each voice from its start.
        host.Audio.Backend = backend;
        second = Clip("second", 1f);

        // The clock's first frame has no elapsed time; start from a running clock.
        host.RunFrames(1, Step);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Silent samples in one channel at 8000 per second: 0.25 s gives 2000 of them. Only the length
    /// matters here.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 8000)], 1, 8000);

    private AudioSource NewSource(AudioClip? clip = null, string name = "speaker")
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = clip ?? second;
        return source;
    }

    /// <summary>
    /// Turns seconds into whole frames, so 0.625 runs five; a time that is no multiple of the step
    /// is rounded.
    /// </summary>
    private void Run(double seconds) => host.RunFrames((int)Math.Round(seconds / Step), Step);

    /// <summary>Plays, then runs the frame whose end hands the sound to the backend; its time starts there.</summary>
    private void Start(AudioSource source)
    {
        source.Play();
        host.RunFrames(1, Step);
    }

    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(2f, 0.5)]
    [InlineData(0.5f, 2.0)]
    public void A_clip_plays_for_its_length_divided_by_its_pitch(float pitch, double heard)
    {
        var source = NewSource();
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);
        // This frame only hands the sound over, so the time is still 0 after it.
        host.RunFrames(1, Step);
        Assert.Equal(0f, source.Time);

        // Stops one frame before the end. At pitch 2 the clip lasts 0.5 s, so 0.375 s are run here
        // and the place in the clip is 0.75.
        Run(heard - Step);
        Assert.True(source.IsPlaying);
        Assert.Equal((heard - Step) * pitch, source.Time, 3);

        Run(Step);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(new[] { "start second at 0", "stop second" }, backend.Calls);
    }

    [Fact]
    public void A_loop_wraps_round_until_it_is_told_not_to_then_ends_at_the_end_of_its_pass()
    {
        var source = NewSource();
        source.Loop = true;
        Start(source);
        // Two and a half passes of a one-second clip leave the place at 0.5.
        Run(2.5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5, source.Time, 3);

        source.Loop = false;
        // From 0.5 this reaches 0.875; the next frame reaches 1 and ends the sound. The single
        // start shows that wrapping round does not begin a new voice.
        Run(0.375);
        Assert.True(source.IsPlaying);
        Run(0.125);
        Assert.False(source.IsPlaying);
        Assert.Equal(1, backend.Started);
    }

    [Fact]
    public void Pause_holds_the_place_and_unpause_goes_on_from_it()
    {
        var source = NewSource();
        Start(source);
        Run(0.25);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);

        Run(5);
        Assert.Equal(0.25, source.Time, 3);
        // A paused voice stays live in the backend, marked as paused, so going on needs no second
        // start.
        Assert.True(backend.Live.Keys.Single().Paused);

        source.UnPause();
        Run(0.625);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.875, source.Time, 3);
        Run(0.125);
        Assert.False(source.IsPlaying);
        Assert.Equal(1, backend.Started);
    }

    [Fact]
    public void Pause_and_unpause_with_nothing_playing_change_nothing()
    {
        var source = NewSource();
        source.Pause();
        Assert.False(source.IsPaused);
        source.UnPause();
        source.Play();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_starts_a_playing_clip_over_goes_on_with_a_paused_one_and_stop_goes_back_to_the_start()
    {
        var source = NewSource();
        Start(source);
        Run(0.5);
        source.Play();
        Assert.Equal(0f, source.Time);

        // Only two of these three frames count, because the first hands over the restarted sound.
        // That is why the place is 0.25 further down.
        Run(0.375);
        source.Pause();
        Run(1);
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(0.25, source.Time, 3);

        Run(0.25);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // Stop resets the source at once; the frame lets the backend drop the voice.
        host.RunFrames(1, Step);
        Assert.Empty(backend.Live);
    }

    [Fact]
    public void A_muted_source_plays_on_in_silence_and_ends_on_time()
    {
        var source = NewSource();
        source.Volume = 0.7f;
        Start(source);
        var voice = backend.Live.Keys.Single();
        Assert.Equal(0.7f, voice.Volume);

        source.Mute = true;
        Run(0.5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5, source.Time, 3);
        Assert.Equal(0f, voice.Volume);

        source.Mute = false;
        host.RunFrames(1, Step);
        Assert.Equal(0.7f, voice.Volume);
        // Muted time counts too: 0.5 s in silence, one frame after it and these three make up the
        // full second.
        Run(0.375);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_sound_over_the_clip_each_for_its_own_length_at_a_scaled_volume()
    {
        var source = NewSource();
        source.Volume = 0.5f;
        var shortClip = Clip("short", 0.25f);
        source.PlayOneShot(shortClip, 0.4f);
        source.PlayOneShot(shortClip);
        Assert.Same(second, source.Clip);
        Assert.True(source.IsPlaying);

        host.RunFrames(1, Step);
        // A one-shot's volume is the source's times its own scale: 0.5 times 0.4 gives 0.2, and
        // without a scale it stays 0.5.
        Assert.Equal(new[] { 0.2f, 0.5f }, backend.Live.Keys.Select(v => v.Volume).Order());
        Assert.All(backend.Live.Keys, v => Assert.True(v.IsOneShot));

        // The one-shots are 0.125 s old when the clip is handed over, so all three are live. One
        // frame later they reach their 0.25 s and only the clip is left.
        Start(source);
        Assert.Equal(3, backend.Live.Count);
        host.RunFrames(1, Step);
        Assert.Single(backend.Live);
        Assert.Equal(0.125, source.Time, 3);

        // This one-shot has not reached the backend yet; Stop must cancel it as well as the voices
        // already sounding.
        source.PlayOneShot(shortClip);
        source.Stop();
        Assert.False(source.IsPlaying);
        host.RunFrames(1, Step);
        Assert.Empty(backend.Live);
    }

    [Fact]
    public void Time_set_while_stopped_is_where_play_starts_and_set_while_playing_is_a_seek()
    {
        var source = NewSource();
        source.Time = 0.75f;
        source.Play();
        host.RunFrames(1, Step);
        Assert.Equal("start second at 0.75", backend.Calls[^1]);
        // Started at 0.75, the clip reaches 0.875 here and its end one frame later.
        Run(0.125);
        Assert.True(source.IsPlaying);
        Run(0.125);
        Assert.False(source.IsPlaying);

        // The place set earlier served one start only; playing again begins at 0.
        source.Play();
        Assert.Equal(0f, source.Time);
        host.RunFrames(1, Step);
        // The seek goes to the running voice, and the next frame adds its step: 0.5 becomes 0.625.
        source.Time = 0.5f;
        host.RunFrames(1, Step);
        Assert.Equal(1, backend.Live.Keys.Single().SeekCount);
        Assert.Equal(0.625, source.Time, 3);
    }

    [Fact]
    public void Sound_time_is_real_time_and_a_pitch_of_zero_holds_still()
    {
        var source = NewSource();
        // With game time standing still, only real time can move the sound on.
        Time.TimeScale = 0f;
        Start(source);
        Run(0.5);
        Assert.Equal(0.5, source.Time, 3);

        source.Pitch = 0f;
        Run(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5, source.Time, 3);
    }

    [Fact]
    public void A_disabled_source_does_not_play_and_disabling_or_destroying_one_stops_it()
    {
        var source = NewSource();
        source.Enabled = false;
        source.Play();
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        source.Play();
        host.RunFrames(1, Step);
        // No frame runs before the checks: disabling takes the voice from the backend at once.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Live);

        var other = NewSource(name: "other");
        // A looping sound cannot end by itself, so only the destruction can empty the live set.
        other.Loop = true;
        other.Play();
        host.RunFrames(1, Step);
        EngineObject.Destroy(other.GameObject);
        host.RunFrames(1, Step);
        Assert.Empty(backend.Live);
    }

    [Fact]
    public void Another_clip_stops_the_one_that_plays_and_the_same_clip_changes_nothing()
    {
        var source = NewSource();
        Start(source);
        Run(0.25);
        // Setting the clip it already has must not interrupt the sound; a different clip stops it
        // and waits for a new Play.
        source.Clip = second;
        Assert.True(source.IsPlaying);
        source.Clip = Clip("third", 1f);
        Assert.False(source.IsPlaying);
        source.Play();
        host.RunFrames(1, Step);
        Assert.Equal(new[] { "start second at 0", "stop second", "start third at 0" }, backend.Calls);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_becomes_active()
    {
        var go = new GameObject("ambient");
        // The object is inactive while the clip and the flag are set, so that activating it is
        // what starts the sound.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = second;
        source.PlayOnAwake = true;
        Assert.False(source.IsPlaying);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Low_pass_filters_apply_to_their_own_source_and_from_the_listener_to_all_the_lower_winning()
    {
        var filtered = NewSource(name: "filtered");
        var plain = NewSource(name: "plain");
        var own = filtered.GameObject.AddComponent<AudioLowPassFilter>();
        own.CutoffFrequency = 3000f;
        filtered.Play();
        plain.Play();
        host.RunFrames(1, Step);
        float Cutoff(AudioSource s) => backend.Live.Keys.Single(v => v.Source == s).CutoffFrequency;
        Assert.Equal(3000f, Cutoff(filtered));
        Assert.Equal(AudioLowPassFilter.Open, Cutoff(plain));

        // A filter on the listener's object covers all sources, and the lower cutoff wins: 1800
        // beats both 3000 and the open value.
        var ears = new GameObject("camera");
        ears.AddComponent<AudioListener>();
        var underwater = ears.AddComponent<AudioLowPassFilter>();
        underwater.CutoffFrequency = 1800f;
        host.RunFrames(1, Step);
        Assert.Equal(1800f, Cutoff(filtered));
        Assert.Equal(1800f, Cutoff(plain));

        // A cutoff this high counts as no filter, and a disabled filter is ignored, so no voice is
        // filtered any more.
        underwater.CutoffFrequency = 22000f;
        own.Enabled = false;
        host.RunFrames(1, Step);
        Assert.DoesNotContain(backend.Live.Keys, v => v.IsFiltered);
    }

    [Fact]
    public void The_listener_volume_reaches_the_backend_and_values_are_kept_in_range()
    {
        AudioListener.Volume = 0.25f;
        var source = NewSource();
        source.Volume = 3f;
        source.Pitch = -1f;
        host.RunFrames(1, Step);
        // The listener's volume goes to the backend once per frame as the master volume, apart
        // from the volumes of the voices.
        Assert.Equal(0.25f, backend.Master);
        Assert.Equal(1f, source.Volume);
        Assert.Equal(0f, source.Pitch);
        source.Pitch = 10f;
        Assert.Equal(AudioSource.MaxPitch, source.Pitch);
    }

    [Fact]
    public void Twenty_sources_in_turn_play_twenty_sounds_at_once_each_ending_on_its_own()
    {
        var sources = Enumerable.Range(0, 20).Select(i => NewSource(name: "pool " + i)).ToArray();
        var shortClip = Clip("blip", 0.25f);
        for (var i = 0; i < sources.Length; i++)
        {
            sources[i].Clip = i % 2 == 0 ? shortClip : second;
            sources[i].Play();
        }

        host.RunFrames(1, Step);
        Assert.Equal(20, backend.Live.Count);
        // The ten even sources play the 0.25 s clip and have ended by now; the ten odd ones are
        // still in their one-second clip.
        Run(0.25);
        Assert.Equal(10, sources.Count(s => s.IsPlaying));
        Assert.All(sources.Where(s => s.IsPlaying), s => Assert.Same(second, s.Clip));
    }

    [Fact]
    public void Play_requests_allocate_nothing_once_warm()
    {
        var source = NewSource();
        var shortClip = Clip("blip", 0.25f);
        // The warm-up rounds let buffers grow and code compile first, so that one-time allocations
        // do not count below.
        for (var i = 0; i < 8; i++)
        {
            source.Play();
            source.PlayOneShot(shortClip, 0.5f);
            host.RunFrames(1, Step);
            source.Stop();
            host.RunFrames(1, Step);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        // No frames run in the measured loop: the zero covers the three calls alone, on this
        // thread.
        for (var i = 0; i < 100; i++)
        {
            source.Play();
            source.PlayOneShot(shortClip, 0.5f);
            source.Stop();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
