using Quelvarin.Engine;
using Quelvarin.Engine.Audio;

using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
namespace Quelvarin.Game.Ui.Sound;

/// <summary>
/// Plays every short sound of the game on a pool of 20 sources, with a 21st for footsteps. Clips are
/// loaded by id from "SFX/" and kept. A solo sound silences the music, the ambience and the footsteps
/// for its length.
/// </summary>
public sealed class SFXPlayer : Behaviour
{
    public const int PoolSize = 20;
    private const string Folder = "SFX/";

    [ThreadStatic] private static SFXPlayer? instance;

    public readonly List<AudioSource> audioSources = new(PoolSize);
    public AudioSource footstepsAudioSource = null!;
    public readonly Dictionary<string, AudioClip> cacheDict = new(StringComparer.Ordinal);
    public Audio_OSTPlayer? ostPlayer;
    public Audio_BFXPlayer? bfxPlayer;
    public PlayerSettings? settings;
    public bool isPlayingAloneClip;
    public int lastUsedAudioSource;

    // The volume asked for with each play, kept for as long as that sound plays: the per-frame
    // refresh multiplies it into the effects volume instead of overwriting it.
    private readonly float[] volumeFactors = new float[PoolSize];
    private readonly object soloOwner = new();

    public static SFXPlayer? Instance => instance;

    [HostReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
        {
            return;
        }

        for (var i = 0; i < PoolSize; i++)
        {
            var source = GameObject.AddComponent<AudioSource>();
            source.Loop = false;
            audioSources.Add(source);
            volumeFactors[i] = 1f;
        }

        footstepsAudioSource = GameObject.AddComponent<AudioSource>();
        settings = PlayerSettings.GetInstance();
    }

    protected override void Start()
    {
        ostPlayer = FindObjectOfType<Audio_OSTPlayer>();
        bfxPlayer = FindObjectOfType<Audio_BFXPlayer>();
    }

    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    protected override void Update()
    {
        var volume = EffectsVolume();
        for (var i = 0; i < audioSources.Count; i++)
        {
            audioSources[i].Volume = volume * volumeFactors[i];
        }

        footstepsAudioSource.Volume = volume;
    }

    public void Play(string sfxID) => PlayOnPool(sfxID, 1f, false);

    public void PlayWithRandomPitch(string sfxID, float volume) => PlayOnPool(sfxID, volume, true);

    /// <summary>A solo sound: nothing happens while another plays or while effects are (nearly) silent.</summary>
    public void PlayAlone(string sfxID)
    {
        if (isPlayingAloneClip || EffectsVolume() <= 0.01f)
        {
            return;
        }

        var clip = LoadClip(sfxID);
        if (clip == null)
        {
            // Nothing to play: the music, the ambience and the footsteps stay as they are.
            return;
        }

        isPlayingAloneClip = true;
        ostPlayer?.Pause(soloOwner);
        bfxPlayer?.Mute(soloOwner);
        footstepsAudioSource.Mute = true;
        StartOnFreeSource(clip, 1f, false);
        StartCoroutine(EndSolo(clip.Length));
    }

    public AudioSource GetFootstepAudioSource() => footstepsAudioSource;

    public Audio_OSTPlayer? getOSTPlayer() => ostPlayer;

    private IEnumerator EndSolo(float seconds)
    {
        // Sound runs on real time, so the wait does too.
        yield return new WaitForSecondsRealtime(seconds);
        ostPlayer?.Unpause(soloOwner);
        bfxPlayer?.UnMute(soloOwner);
        footstepsAudioSource.Mute = false;
        isPlayingAloneClip = false;
    }

    protected override void OnDisable()
    {
        // A solo sound cut short by a scene change must not leave the tracks held.
        if (isPlayingAloneClip)
        {
            ostPlayer?.Unpause(soloOwner);
            bfxPlayer?.UnMute(soloOwner);
            footstepsAudioSource.Mute = false;
            isPlayingAloneClip = false;
        }
    }

    private void PlayOnPool(string sfxID, float volume, bool randomPitch)
    {
        var clip = LoadClip(sfxID);
        if (clip != null)
        {
            StartOnFreeSource(clip, volume, randomPitch);
        }
    }

    /// <summary>The clip of an id, loaded once; a missing clip is not remembered, so a later request tries again.</summary>
    private AudioClip? LoadClip(string? sfxID)
    {
        if (string.IsNullOrEmpty(sfxID))
        {
            return null;
        }

        if (cacheDict.TryGetValue(sfxID, out var cached))
        {
            return cached;
        }

        var clip = AudioClips.Load(Folder + sfxID);
        if (clip != null)
        {
            cacheDict[sfxID] = clip;
        }

        return clip;
    }

    /// <summary>Takes the next source that is not playing, searching the pool once round; when all are busy the sound is dropped.</summary>
    private void StartOnFreeSource(AudioClip clip, float volume, bool randomPitch)
    {
        for (var tries = 0; tries < audioSources.Count; tries++)
        {
            var index = lastUsedAudioSource;
            lastUsedAudioSource = (lastUsedAudioSource + 1) % audioSources.Count;
            var source = audioSources[index];
            if (source.IsPlaying)
            {
                continue;
            }

            volumeFactors[index] = volume;
            source.Clip = clip;
            source.Volume = EffectsVolume() * volume;
            source.Pitch = randomPitch ? GlobalRandom.Range(0.8f, 1.3f) : 1f;
            source.Play();
            return;
        }
    }

    private float EffectsVolume() => settings.IsAlive() ? settings!.getSFXVolume() : MUDConstants.absolute_sfx_volume * MUDConstants.main_volume;
}
