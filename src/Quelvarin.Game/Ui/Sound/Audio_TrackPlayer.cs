using Quelvarin.Engine;
using Quelvarin.Engine.Audio;

using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
namespace Quelvarin.Game.Ui.Sound;

/// <summary>
/// One long-running track (music or ambience) on its own source: crossfades to a new clip when asked,
/// replays its clip after a pause, and follows the saved volume every frame. Pausing and muting are
/// held per owner (a solo sound, the shop music, the way back to the sign-in screen), so one owner's
/// resume never undoes another's pause.
/// </summary>
public abstract class Audio_TrackPlayer : Behaviour
{
    public enum State
    {
        Playing = 0,
        FadingOut = 1,
        FadingIn = 2,
    }

    private static readonly object DefaultOwner = new();

    public AudioClip? currentClip;
    public AudioSource audioSource = null!;
    public PlayerSettings? settings;
    public bool muted;
    public State state = State.Playing;
    public AudioClip? nextTrack;
    public bool hasBeenPaused;
    public float ForcedPitch;
    public float currentLoopPauseTime;
    public float pauseBetweenLoops = 15f;
    public bool changePitchEveryLoop = true;

    private readonly HashSet<object> pausedBy = new();
    private readonly HashSet<object> mutedBy = new();
    private bool startWhenResumed;

    protected override void Awake()
    {
        settings = PlayerSettings.GetInstance();
        audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        audioSource.Loop = false;
        PostAwakeSetup();
    }

    /// <summary>Sets the two loop settings.</summary>
    protected virtual void PostAwakeSetup()
    {
        changePitchEveryLoop = true;
        pauseBetweenLoops = 15f;
    }

    /// <summary>The volume the track plays at.</summary>
    public abstract float GetSettingsVolume();

    public float GetVolumeToPlayAt() => muted ? 0f : GetSettingsVolume();

    public AudioSource GetAudioSource() => audioSource;

    protected override void Update()
    {
        if (ForcedPitch > 0f)
        {
            audioSource.Pitch = ForcedPitch;
        }

        if (state == State.Playing)
        {
            audioSource.Volume = GetVolumeToPlayAt();
        }

        if (hasBeenPaused)
        {
            return;
        }

        if (!audioSource.IsPlaying)
        {
            currentLoopPauseTime += Time.UnscaledDeltaTime;
        }
        else
        {
            currentLoopPauseTime = 0f;
        }

        if (currentLoopPauseTime > pauseBetweenLoops && currentClip != null)
        {
            ForcePlay(currentClip);
        }
    }

    /// <summary>Asks for a crossfade to the clip.</summary>
    public void Play(AudioClip? clip)
    {
        if (clip == null || (currentClip != null && currentClip == clip))
        {
            return;
        }

        switch (state)
        {
            case State.FadingIn:
                ForcePlay(clip);
                break;
            case State.FadingOut:
                nextTrack = clip;
                break;
            default:
                nextTrack = clip;
                StartCoroutine(Crossfade());
                break;
        }
    }

    /// <summary>Starts the clip from its beginning at once.</summary>
    public void ForcePlay(AudioClip clip)
    {
        currentClip = clip;
        audioSource.Clip = clip;
        SetAudioPitch();
        currentLoopPauseTime = 0f;
        if (hasBeenPaused)
        {
            // A paused player is never started by a request; the clip starts when the last owner resumes it.
            startWhenResumed = true;
            return;
        }

        audioSource.Stop();
        audioSource.Play();
    }

    public void Pause() => Pause(DefaultOwner);

    public void Unpause() => Unpause(DefaultOwner);

    public void Mute() => Mute(DefaultOwner);

    public void UnMute() => UnMute(DefaultOwner);

    public void Pause(object owner)
    {
        pausedBy.Add(owner);
        hasBeenPaused = true;
        audioSource.Pause();
    }

    public void Unpause(object owner)
    {
        if (!pausedBy.Remove(owner) || pausedBy.Count > 0)
        {
            return;
        }

        hasBeenPaused = false;
        if (startWhenResumed)
        {
            startWhenResumed = false;
            audioSource.Stop();
            audioSource.Play();
        }
        else if (audioSource.IsPaused)
        {
            audioSource.UnPause();
        }
    }

    public void Mute(object owner)
    {
        mutedBy.Add(owner);
        muted = true;
    }

    public void UnMute(object owner)
    {
        mutedBy.Remove(owner);
        muted = mutedBy.Count > 0;
    }

    private void SetAudioPitch()
    {
        if (ForcedPitch > 0f)
        {
            audioSource.Pitch = ForcedPitch;
        }
        else
        {
            audioSource.Pitch = changePitchEveryLoop ? GlobalRandom.Range(1f, 1.1f) : 1f;
        }
    }

    private IEnumerator Crossfade()
    {
        state = State.FadingOut;
        while (audioSource.Volume > 0f)
        {
            audioSource.Volume = Math.Max(0f, audioSource.Volume - Time.UnscaledDeltaTime);
            yield return null;
        }

        if (nextTrack != null)
        {
            ForcePlay(nextTrack);
        }

        state = State.FadingIn;
        while (audioSource.Volume < GetVolumeToPlayAt())
        {
            audioSource.Volume = Math.Min(GetVolumeToPlayAt(), audioSource.Volume + Time.UnscaledDeltaTime);
            yield return null;
        }

        state = State.Playing;
    }

    protected override void OnDisable()
    {
        // A fade cut short by disabling must not leave the player stuck in a fading state.
        state = State.Playing;
    }
}

/// <summary>The music: a new pitch every replay, 15 s of silence between replays.</summary>
public sealed class Audio_OSTPlayer : Audio_TrackPlayer
{
    protected override void PostAwakeSetup()
    {
        changePitchEveryLoop = true;
        audioSource.Pitch = ForcedPitch > 0f ? ForcedPitch : GlobalRandom.Range(1f, 1.1f);
        pauseBetweenLoops = 15f;
    }

    public override float GetSettingsVolume() =>
        (settings.IsAlive() ? settings!.getMusicVolume() : MUDConstants.absolute_music_volume * MUDConstants.main_volume) * 0.9f;
}

/// <summary>The ambience: restarts as soon as it ends, always at pitch 1.</summary>
public sealed class Audio_BFXPlayer : Audio_TrackPlayer
{
    protected override void PostAwakeSetup()
    {
        changePitchEveryLoop = false;
        pauseBetweenLoops = 0f;
    }

    public override float GetSettingsVolume() =>
        (settings.IsAlive() ? settings!.getBFXVolume() : MUDConstants.absolute_bfx_volume * MUDConstants.main_volume) * 0.8f * 0.7f;
}
