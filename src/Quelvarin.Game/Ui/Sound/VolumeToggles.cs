using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;

namespace Quelvarin.Game.Ui;

/// <summary>An on/off button for one saved volume: shows whether it is audible and switches it between 0 and 0.5.</summary>
public abstract class VolumeToggleButton : Behaviour
{
    public Image? imageHolder;
    public PlayerSettings? ps;

    protected abstract float SavedVolume { get; }

    protected abstract Sprite? EnabledSprite { get; }

    protected abstract Sprite? DisabledSprite { get; }

    protected abstract void StoreVolume(PlayerSettings settings, float volume);

    protected abstract void StoreVolumeWithoutSettings(float volume);

    protected override void Start() => ps = PlayerSettings.GetInstance();

    protected override void Update()
    {
        if (imageHolder != null)
        {
            var audible = SavedVolume > 0.01f && MUDConstants.main_volume > 0.01f;
            imageHolder.Sprite = audible ? EnabledSprite : DisabledSprite;
        }
    }

    protected void Toggle()
    {
        // The main volume is not touched.
        var next = SavedVolume > 0.01f ? 0f : 0.5f;
        if (ps.IsAlive())
        {
            StoreVolume(ps!, next);
        }
        else
        {
            StoreVolumeWithoutSettings(next);
        }
    }
}

/// <summary>The music on/off button.</summary>
public sealed class EnableDisableMusic : VolumeToggleButton
{
    public Sprite? enabledMusicSprite;
    public Sprite? disabledMusicSprite;

    protected override float SavedVolume => MUDConstants.absolute_music_volume;

    protected override Sprite? EnabledSprite => enabledMusicSprite;

    protected override Sprite? DisabledSprite => disabledMusicSprite;

    public void enableDisableMusic() => Toggle();

    protected override void StoreVolume(PlayerSettings settings, float volume) => settings.setAbsoluteMusicVolume(volume);

    protected override void StoreVolumeWithoutSettings(float volume) => MUDConstants.absolute_music_volume = volume;
}

/// <summary>The effects on/off button.</summary>
public sealed class EnableDisableSFX : VolumeToggleButton
{
    public Sprite? enabledSFXSprite;
    public Sprite? disabledSFXSprite;

    protected override float SavedVolume => MUDConstants.absolute_sfx_volume;

    protected override Sprite? EnabledSprite => enabledSFXSprite;

    protected override Sprite? DisabledSprite => disabledSFXSprite;

    public void enableDisableSFX() => Toggle();

    protected override void StoreVolume(PlayerSettings settings, float volume) => settings.setAbsoluteSFXVolume(volume);

    protected override void StoreVolumeWithoutSettings(float volume) => MUDConstants.absolute_sfx_volume = volume;
}

/// <summary>The music volume slider: follows the saved music volume and stores what the player sets.</summary>
public sealed class MusicVolumeSlider : Behaviour
{
    public Slider? slider;
    public PlayerSettings? settings;

    protected override void Start()
    {
        slider = GetComponent<Slider>();
        settings = PlayerSettings.GetInstance();
        if (slider == null)
        {
            return;
        }

        slider.Value = MUDConstants.absolute_music_volume;
        slider.OnValueChanged.AddListener(AdjustMusicVolume);
    }

    protected override void Update()
    {
        if (slider != null)
        {
            slider.Value = MUDConstants.absolute_music_volume;
        }
    }

    public void AdjustMusicVolume(float volume)
    {
        if (settings.IsAlive())
        {
            settings!.setAbsoluteMusicVolume(volume);
        }
        else
        {
            MUDConstants.absolute_music_volume = volume;
        }
    }
}
