/*
 * Registers a scene whose one object carries a behaviour that runs the whole check as a coroutine.
 * Installing only makes the scene known by name; sound starts once that scene is loaded and the
 * runner starts. The coroutine loads its clips, drives three sources through timed steps, then
 * judges the run by source states and the remaining voices, logs one line and quits.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Audio;

namespace Quelvarin.Desktop;

/// <summary>
/// The "--sound-check" run: plays every kind of sound the game makes (a short effect, overlapping
/// one-shots, a filtered loop, a jump within a clip, a pause) through the sound device, reports what
/// the device was asked to do, and quits. Without a device it runs on the null backend and says so.
/// </summary>
public static class SoundCheck
{
    public const string SceneName = "Sound Check";

    public static void Install(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.Register(SceneName, _ => new GameObject("Sound Check").AddComponent<SoundCheckRunner>());
    }
}

internal sealed class SoundCheckRunner : Behaviour
{
    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var click = AudioClips.Load("SFX/click");
        var coins = AudioClips.Load("SFX/sell");
        var fanfare = AudioClips.Load("SFX/fanfare");
        var lava = AudioClips.Load("Ambience/lava");
        if (click == null || coins == null || fanfare == null || lava == null)
        {
            Log.Error("Sound check failed: the sound recipes are missing.");
            Application.Quit();
            yield break;
        }

        var plain = Source("effects", click);
        plain.Play();
        for (var i = 0; i < 3; i++)
        {
            plain.PlayOneShot(coins, 0.5f);
        }

        var loop = Source("ambience", lava);
        loop.Loop = true;
        loop.Volume = 0.5f;
        loop.GameObject.AddComponent<AudioLowPassFilter>().CutoffFrequency = 1800f;
        loop.Play();

        var jump = Source("banner", fanfare);
        jump.Play();
        // The waits count real time, so the game's time scale does not stretch them.
        yield return new WaitForSecondsRealtime(0.2f);
        jump.Time = 1f;
        yield return new WaitForSecondsRealtime(0.2f);
        jump.Pause();
        // Read after the pause and compared exactly 0.2 s later, so any drift in position fails
        // the check.
        var held = jump.Time;
        yield return new WaitForSecondsRealtime(0.2f);
        var pauseHeld = jump.IsPaused && !jump.IsPlaying && jump.Time == held;
        jump.UnPause();
        yield return new WaitForSecondsRealtime(0.3f);
        // The waits add up to 0.9 s (0.2 + 0.2 + 0.2 + 0.3); the effects source must have fallen
        // silent by itself within that time.
        var ended = !plain.IsPlaying;
        loop.Stop();
        jump.Stop();
        // Lets a frame pass between the stops and the voice count below.
        yield return null;

        var audio = Host.Current.Audio;
        // Only the raylib backend has these counters; they inform the log line and do not affect
        // the verdict.
        var report = audio.Backend is RaylibAudioBackend raylib
            ? $"{raylib.SoundsStarted} sounds, {raylib.StreamsStarted} streams ({raylib.StreamsFromSounds} from sounds), {raylib.BlocksFilled} blocks filled"
            : "nothing to play on";
        if (pauseHeld && ended && audio.Voices.Count == 0)
        {
            Log.Info($"Sound check finished on the {audio.Backend.Name} backend: {report}.");
        }
        else
        {
            Log.Error($"Sound check failed on the {audio.Backend.Name} backend (pause held: {pauseHeld}, effects ended: {ended}, voices left: {audio.Voices.Count}): {report}.");
        }

        Application.Quit();
    }

    private AudioSource Source(string name, AudioClip clip)
    {
        var source = new GameObject(name, Transform).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }
}
