using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
namespace Quelvarin.Game.Ui.Sound;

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

    /// <summary>Whether the button shows its enabled picture: its volume and the main volume are both on (above 0.01).</summary>
    protected virtual bool Audible => SavedVolume > 0.01f && MUDConstants.main_volume > 0.01f;

    /// <summary>Whether a press turns the volume off (to 0) rather than on (to 0.5).</summary>
    protected virtual bool PressTurnsOff => SavedVolume > 0.01f;

    protected override void Update()
    {
        if (imageHolder != null)
        {
            imageHolder.Sprite = Audible ? EnabledSprite : DisabledSprite;
        }
    }

    protected virtual void Toggle()
    {
        // The main volume is not touched.
        var next = PressTurnsOff ? 0f : 0.5f;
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

/// <summary>
/// A volume slider: shows the saved volume (without any factor) and stores what the player sets,
/// which saves every preference. Each frame it shows the saved value again, so a change made by a
/// mute button shows on the slider.
/// </summary>
public abstract class VolumeSlider : Behaviour
{
    public Slider? slider;
    public PlayerSettings? settings;

    protected abstract float SavedVolume { get; }

    protected abstract void StoreVolume(PlayerSettings settings, float volume);

    protected abstract void StoreVolumeWithoutSettings(float volume);

    protected override void Start()
    {
        slider = GetComponent<Slider>();
        settings = PlayerSettings.GetInstance();
        if (slider == null)
        {
            return;
        }

        slider.Value = SavedVolume;
        slider.OnValueChanged.AddListener(Adjust);
    }

    protected override void Update() => slider?.SetValueWithoutNotify(SavedVolume);

    protected void Adjust(float volume)
    {
        if (settings.IsAlive())
        {
            StoreVolume(settings!, volume);
        }
        else
        {
            StoreVolumeWithoutSettings(volume);
        }
    }
}

/// <summary>The music volume slider.</summary>
public sealed class MusicVolumeSlider : VolumeSlider
{
    protected override float SavedVolume => MUDConstants.absolute_music_volume;

    public void AdjustMusicVolume(float volume) => Adjust(volume);

    protected override void StoreVolume(PlayerSettings settings, float volume) => settings.setAbsoluteMusicVolume(volume);

    protected override void StoreVolumeWithoutSettings(float volume) => MUDConstants.absolute_music_volume = volume;
}
