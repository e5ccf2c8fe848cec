using Quelvarin.Engine;
using Quelvarin.Engine.Audio;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Player;
using Quelvarin.Game.Ui.Settings;
namespace Quelvarin.Game.Ui.Sound;

/// <summary>An invisible area of a map that starts its clip on the music or ambience player when the local player walks in.</summary>
public sealed class Audio_TrackArea : Behaviour
{
    public enum TrackType
    {
        OST = 0,
        BFX = 1,
    }

    public TrackType trackType;
    public AudioClip? track;
    public Audio_OSTPlayer? OSTPlayer;
    public Audio_BFXPlayer? BFXPlayer;
    public BoxCollider[] colliders = Array.Empty<BoxCollider>();
    public LocalPlayerController? player;
    public Vector3 lastPlayerPosition = new(100_000_000f, 100_000_000f, 100_000_000f);

    protected override void Start()
    {
        OSTPlayer = FindObjectOfType<Audio_OSTPlayer>();
        BFXPlayer = FindObjectOfType<Audio_BFXPlayer>();
        colliders = GameObject.GetComponents<BoxCollider>();
        player = LocalPlayerController.Instance;
    }

    protected override void Update()
    {
        if (!player.IsAlive())
        {
            return;
        }

        var position = player!.Transform.Position;
        if (Inside(position) && !Inside(lastPlayerPosition))
        {
            if (trackType == TrackType.OST)
            {
                OSTPlayer?.Play(track);
            }
            else
            {
                BFXPlayer?.Play(track);
            }
        }

        lastPlayerPosition = position;
    }

    private bool Inside(Vector3 p)
    {
        foreach (var box in colliders)
        {
            if (box.IsAlive() && box.Bounds.Contains(p))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>A map's wish for its own pause between music loops; no track player reads it.</summary>
public sealed class OverrideMapMusicSettings : Behaviour
{
    public bool override_time_between_loops;
    public float time_between_loops;
}

/// <summary>Keeps its object's sound source at the effects volume.</summary>
public sealed class MutableAudioSource : Behaviour
{
    public PlayerSettings? ps;
    private AudioSource? source;

    protected override void Start()
    {
        ps = PlayerSettings.GetInstance();
        source = GetComponent<AudioSource>();
        if (!ps.IsAlive() || source == null)
        {
            Destroy(this);
            return;
        }

        source.Spread = 180f;
    }

    protected override void Update()
    {
        if (source != null && ps.IsAlive())
        {
            source.Volume = ps!.getSFXVolume();
        }
    }
}

/// <summary>Keeps the sound source of its object at one of the effective volumes.</summary>
public abstract class VolumeFollower : Behaviour
{
    public PlayerSettings? ps;
    private AudioSource? source;

    protected abstract float Volume(PlayerSettings settings);

    protected override void Start()
    {
        ps = PlayerSettings.GetInstance();
        source = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (source.IsAlive() && ps.IsAlive())
        {
            source!.Volume = Volume(ps!);
        }
    }
}

/// <summary>Keeps its object's sound source at the ambience volume.</summary>
public sealed class MutableBFXSource : VolumeFollower
{
    protected override float Volume(PlayerSettings settings) => settings.getBFXVolume();
}

/// <summary>Keeps its object's sound source at the music volume.</summary>
public sealed class MutableOSTSource : VolumeFollower
{
    protected override float Volume(PlayerSettings settings) => settings.getMusicVolume();
}
