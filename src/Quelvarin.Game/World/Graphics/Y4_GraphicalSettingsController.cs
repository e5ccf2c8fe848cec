using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.World.Graphics;

/// <summary>
/// Owns the graphics settings: three presets (low, mid, high) or five settings tuned by hand (visual
/// effects, shadow distance, grass distance, render scale, frame-rate limit). Each setting is applied to
/// the engine and the scene, stored in the preferences, and shown on the settings window's sliders; the
/// preset buttons light up for the preset in use, or "custom" once a single setting was changed.
/// </summary>
public sealed class Y4_GraphicalSettingsController : Behaviour
{
    /// <summary>World units of shadow (and grass) distance at a factor of 1.</summary>
    public const float FullDistance = 60f;

    public GameObject? SettingsMenu;

    public Image? LowQualityButton;
    public Image? MidQualityButton;
    public Image? HighQualityButton;
    public Image? CustomQualityButton;

    /// <summary>The look of a preset button that is not selected, and of the selected one.</summary>
    public Sprite? OffButton;
    public Sprite? OnButton;

    public Slider? VisualEffectsScrollbar;
    public Slider? ShadowScrollbar;
    public Slider? GrassScrollbar;
    public Slider? RenderScaleScrollbar;
    public Slider? FramerateScrollbar;

    public ChangeQuality? qualityController;

    public float ShadowDistance = 1f;
    public float GrassMultiplier = 1f;
    public float RenderScale = 1f;
    public int VisualEffectsLevel = 1;

    /// <summary>Play the click sound when a preset is applied (off while the stored settings load).</summary>
    public bool sound = true;

    protected override void Awake()
    {
        var setupper = FindObjectOfType<Y4_GraphicalSettingsSetupper>(includeInactive: true);
        SettingsMenu = setupper?.GameObject;
        qualityController = FindObjectOfType<ChangeQuality>();
        SettingsMenu?.SetActive(false);
        setupper?.Initialize();
    }

    protected override void Start() => LoadSettings();

    /// <summary>Applies the stored settings: the stored preset, or each stored setting for a custom one. Plays no sound.</summary>
    public void LoadSettings()
    {
        sound = false;
        if (PlayerSettings.GetInstance() is { has_loaded_preferences: false } settings)
        {
            settings.loadSettings();
        }

        InOneSave(() =>
        {
            switch (MUDConstants.graphics_quality_preset)
            {
                case 2:
                    setHighQualityPreset();
                    break;
                case 1:
                    SetMidQualityPreset();
                    break;
                case 0:
                    SetLowQualityPreset();
                    break;
                default:
                    setShadowDistance(MUDConstants.shadow_distance_factor);
                    setGrassQuantity(MUDConstants.grass_distance_factor);
                    setRenderScale(MUDConstants.render_scale_factor);
                    setVisualEffectsLevel(MUDConstants.visual_effects_level);
                    SetFramerateSliderValue(MUDConstants.framerate_limit_level);
                    break;
            }
        });

        sound = true;
    }

    public void SetLowQualityPreset()
    {
        InOneSave(() =>
        {
            setShadowDistance(0.5f);
            setGrassQuantity(0f);
            setVisualEffectsLevel(0f);
            SetFramerateSliderValue(3);
            setRenderScale(0.5f);
            PresetApplied(0, LowQualityButton);
        });
    }

    public void SetMidQualityPreset()
    {
        InOneSave(() =>
        {
            setShadowDistance(0.75f);
            setGrassQuantity(0.4f);
            SetFramerateSliderValue(3);
            setRenderScale(0.75f);
            setVisualEffectsLevel(0f);
            PresetApplied(1, MidQualityButton);
        });
    }

    public void setHighQualityPreset()
    {
        InOneSave(() =>
        {
            setShadowDistance(1f);
            setGrassQuantity(1f);
            setRenderScale(1f);
            SetFramerateSliderValue(3);
            setVisualEffectsLevel(0f);
            PresetApplied(2, HighQualityButton);
        });
    }

    private void PresetApplied(int preset, Image? button)
    {
        if (sound)
        {
            Audio_SFXJukeBox.Instance?.PlayClickButton();
        }

        SetSprite(button, OnButton);
        SetSprite(CustomQualityButton, OffButton);
        Store(s => s.setGraphicsQualityPreset(preset), () => MUDConstants.graphics_quality_preset = preset);
    }

    public void setShadowDistance(float f)
    {
        f = Mathf.Clamp01(f);
        ShadowScrollbar?.SetValueWithoutNotify(f);
        ShadowDistance = f * FullDistance;
        ApplyShadowDistance();
    }

    public void setGrassQuantity(float f)
    {
        f = Mathf.Clamp01(f);
        GrassScrollbar?.SetValueWithoutNotify(f);
        GrassMultiplier = f;
        ApplyGrassQuantity();
    }

    public void setRenderScale(float f)
    {
        f = Mathf.Clamp(f, 0.5f, 1f);
        RenderScaleScrollbar?.SetValueWithoutNotify(f);
        RenderScale = f;
        ApplyRenderScale();
    }

    public void setVisualEffectsLevel(float f)
    {
        var level = Mathf.RoundToInt(Mathf.Clamp01(f));
        VisualEffectsLevel = level;
        VisualEffectsScrollbar?.SetValueWithoutNotify(level);
        ApplyVisualEffectsSettings();
    }

    /// <summary>Sets the frame-rate slider and applies the value it took (so the slider's range bounds it).</summary>
    public void SetFramerateSliderValue(int v)
    {
        float value = Math.Clamp(v, 0, 3);
        if (FramerateScrollbar != null)
        {
            FramerateScrollbar.SetValueWithoutNotify(v);
            value = FramerateScrollbar.Value;
        }

        ApplyFramerate(Mathf.RoundToInt(value));
    }

    public void ShadowScrollbarMoved() => setShadowDistance(ShadowScrollbar?.Value ?? MUDConstants.shadow_distance_factor);

    public void GrassScrollbarMoved() => setGrassQuantity(GrassScrollbar?.Value ?? MUDConstants.grass_distance_factor);

    public void RenderScaleScrollbarMoved() => setRenderScale(RenderScaleScrollbar?.Value ?? MUDConstants.render_scale_factor);

    public void VisualEffectsLevelSliderMoved() => setVisualEffectsLevel(VisualEffectsScrollbar?.Value ?? MUDConstants.visual_effects_level);

    public void FramereateSliderMoved() => ApplyFramerate(Mathf.RoundToInt(FramerateScrollbar?.Value ?? MUDConstants.framerate_limit_level));

    public void ApplyShadowDistance()
    {
        QualitySettings.ShadowDistance = ShadowDistance;
        var factor = ShadowDistance / FullDistance;
        Store(s => s.setShadowDistanceFactor(factor), () => MUDConstants.shadow_distance_factor = factor);
        ResetButtons();
    }

    public void ApplyGrassQuantity()
    {
        qualityController?.setGrassDistance(GrassMultiplier * FullDistance);
        GrassScrollbar?.SetValueWithoutNotify(GrassMultiplier);
        var factor = GrassMultiplier;
        Store(s => s.setGrassRenderFactor(factor), () => MUDConstants.grass_distance_factor = factor);
        ResetButtons();
    }

    public void ApplyRenderScale()
    {
        RenderScaleScrollbar?.SetValueWithoutNotify(RenderScale);
        Y4_DynamicResolution.RequestedScale = RenderScale;
        var scale = RenderScale;
        Store(s => s.setRenderScaleFactor(scale), () => MUDConstants.render_scale_factor = scale);
        ResetButtons();
    }

    public void ApplyVisualEffectsSettings()
    {
        qualityController?.setQuality(VisualEffectsLevel == 1);
        var level = VisualEffectsLevel;
        Store(s => s.setVisualEffectsLevel(level), () => MUDConstants.visual_effects_level = level);
        ApplyGrassQuantity();
        ApplyRenderScale();
        ApplyShadowDistance();
        ResetButtons();
    }

    /// <summary>Level 0 to 3 limits the frame rate to 15, 20, 25 or 30; another value leaves the limit as it is. The value is stored either way.</summary>
    public void ApplyFramerate(int v)
    {
        switch (v)
        {
            case 0:
                LimitFPS.ChangeFramerate(15);
                break;
            case 1:
                LimitFPS.ChangeFramerate(20);
                break;
            case 2:
                LimitFPS.ChangeFramerate(25);
                break;
            case 3:
                LimitFPS.ChangeFramerate(30);
                break;
        }

        Store(s => s.setFramerateLimitLevel(v), () => MUDConstants.framerate_limit_level = v);
        ResetButtons();
    }

    /// <summary>Marks the custom preset: only its button is lit.</summary>
    public void ResetButtons()
    {
        SetSprite(LowQualityButton, OffButton);
        SetSprite(MidQualityButton, OffButton);
        SetSprite(HighQualityButton, OffButton);
        SetSprite(CustomQualityButton, OnButton);
        Store(s => s.setGraphicsQualityPreset(3), () => MUDConstants.graphics_quality_preset = 3);
    }

    public void ShowSettingsMenu()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        if (SettingsMenu != null)
        {
            SettingsMenu.SetActive(true);
            SettingsMenu.Transform.SetAsLastSibling();
        }
    }

    public void HideSettingsMenu()
    {
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        SettingsMenu?.SetActive(false);
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
        }
    }

    /// <summary>
    /// Runs several settings changes with one write of the preferences at the end (each setter of the
    /// preferences would write them all); the stored result is the same, and unchanged values write nothing.
    /// </summary>
    private static void InOneSave(Action apply)
    {
        var settings = PlayerSettings.GetInstance();
        if (settings == null || !settings.save_settings_on_set)
        {
            apply();
            return;
        }

        settings.save_settings_on_set = false;
        try
        {
            apply();
        }
        finally
        {
            settings.save_settings_on_set = true;
            settings.saveSettings();
        }
    }

    /// <summary>Stores through the preferences (which save at once), or only in memory when there are none.</summary>
    private static void Store(Action<PlayerSettings> save, Action inMemory)
    {
        if (PlayerSettings.GetInstance() is { } settings)
        {
            save(settings);
        }
        else
        {
            inMemory();
        }
    }
}
