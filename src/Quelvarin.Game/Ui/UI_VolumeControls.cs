using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Ui;

/// <summary>The main volume slider of the options menu.</summary>
public sealed class UI_MainVolumeSlider : VolumeSlider
{
    protected override float SavedVolume => MUDConstants.main_volume;

    public void AdjustMainVolume(float volume) => Adjust(volume);

    protected override void StoreVolume(PlayerSettings settings, float volume)
    {
        Log.Info("SETTING MAIN VOLUME TO: " + volume.ToString(MUDUtils.Culture));
        settings.setMainVolume(volume);
    }

    protected override void StoreVolumeWithoutSettings(float volume)
    {
        Log.Info("SETTING MAIN VOLUME TO: " + volume.ToString(MUDUtils.Culture));
        MUDConstants.main_volume = volume;
    }
}

/// <summary>The sound effects volume slider of the options menu.</summary>
public sealed class UI_SFXVolumeSlider : VolumeSlider
{
    protected override float SavedVolume => MUDConstants.absolute_sfx_volume;

    public void AdjustSFXVolume(float volume) => Adjust(volume);

    protected override void StoreVolume(PlayerSettings settings, float volume) => settings.setAbsoluteSFXVolume(volume);

    protected override void StoreVolumeWithoutSettings(float volume) => MUDConstants.absolute_sfx_volume = volume;
}

/// <summary>The ambience volume slider of the options menu.</summary>
public sealed class UI_BFXVolumeSlider : VolumeSlider
{
    protected override float SavedVolume => MUDConstants.absolute_bfx_volume;

    public void AdjustBFXVolume(float volume) => Adjust(volume);

    protected override void StoreVolume(PlayerSettings settings, float volume) => settings.setAbsoluteBFXVolume(volume);

    protected override void StoreVolumeWithoutSettings(float volume) => MUDConstants.absolute_bfx_volume = volume;
}

/// <summary>The main volume's mute button: off when above 0.01, else back to 0.5.</summary>
public sealed class UI_EnableDisableMainVolume : VolumeToggleButton
{
    public Sprite? enabledVolumeSprite;
    public Sprite? disabledVolumeSprite;

    protected override float SavedVolume => MUDConstants.main_volume;

    protected override Sprite? EnabledSprite => enabledVolumeSprite;

    protected override Sprite? DisabledSprite => disabledVolumeSprite;

    public void enableDisableMusic() => Toggle();

    protected override void StoreVolume(PlayerSettings settings, float volume) => settings.setMainVolume(volume);

    protected override void StoreVolumeWithoutSettings(float volume) => MUDConstants.main_volume = volume;
}

/// <summary>
/// The ambience's mute button. It turns the ambience off when it can be heard (ambience times main
/// volume above 0.01), and otherwise sets it to 0.5, even while the main volume keeps it silent.
/// </summary>
public sealed class UI_EnableDisableBFX : VolumeToggleButton
{
    public Sprite? enabledBFXSprite;
    public Sprite? disabledBFXSprite;

    protected override float SavedVolume => MUDConstants.absolute_bfx_volume;

    protected override bool PressTurnsOff => MUDConstants.absolute_bfx_volume * MUDConstants.main_volume > 0.01f;

    protected override Sprite? EnabledSprite => enabledBFXSprite;

    protected override Sprite? DisabledSprite => disabledBFXSprite;

    public void enableDisableBFX() => Toggle();

    protected override void StoreVolume(PlayerSettings settings, float volume) => settings.setAbsoluteBFXVolume(volume);

    protected override void StoreVolumeWithoutSettings(float volume) => MUDConstants.absolute_bfx_volume = volume;
}

/// <summary>
/// The effects-and-ambience mute button: both off when either is on, else effects at 0.5 and
/// ambience at 0.15. It shows enabled while either is on and the main volume is on.
/// </summary>
public sealed class UI_EnableDisableSFXAndBFX : VolumeToggleButton
{
    public const float EffectsOnVolume = 0.5f;
    public const float AmbienceOnVolume = 0.15f;

    public Sprite? enabledSFXSprite;
    public Sprite? disabledSFXSprite;

    protected override float SavedVolume => Math.Max(MUDConstants.absolute_sfx_volume, MUDConstants.absolute_bfx_volume);

    protected override Sprite? EnabledSprite => enabledSFXSprite;

    protected override Sprite? DisabledSprite => disabledSFXSprite;

    public void enableDisableSFXAndBFX() => Toggle();

    protected override void Toggle()
    {
        var off = PressTurnsOff;
        var effects = off ? 0f : EffectsOnVolume;
        var ambience = off ? 0f : AmbienceOnVolume;
        if (ps.IsAlive())
        {
            ps!.ChangeTogether(() =>
            {
                ps.setAbsoluteSFXVolume(effects);
                ps.setAbsoluteBFXVolume(ambience);
            });
        }
        else
        {
            MUDConstants.absolute_sfx_volume = effects;
            MUDConstants.absolute_bfx_volume = ambience;
        }
    }

    // Both volumes change together in Toggle; there is no single volume to store.
    protected override void StoreVolume(PlayerSettings settings, float volume)
    {
    }

    protected override void StoreVolumeWithoutSettings(float volume)
    {
    }
}
