/*
 * Passes the settings window's widgets and events to the graphics settings controller, which does
 * the work. The controller's Awake calls Initialize, so the references are in place before its
 * Start loads the stored settings into the sliders. The event methods carry no value, because the
 * controller reads the slider itself, and they do nothing while gsc is null.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.World.Graphics;

/// <summary>On the graphics settings window: hands its buttons and sliders to the controller and forwards their events.</summary>
public sealed class Y4_GraphicalSettingsSetupper : Behaviour
{
    public Image? LowQualityButton;
    public Image? MidQualityButton;
    public Image? HighQualityButton;
    public Image? CustomQualityButton;

    public Slider? VisualEffectsScrollbar;
    public Slider? ShadowScrollbar;
    public Slider? GrassScrollbar;
    public Slider? RenderScaleScrollbar;
    public Slider? FramerateScrollbar;

    public Y4_GraphicalSettingsController? gsc;

    /// <summary>Finds the controller and gives it this window's buttons and sliders.</summary>
    public void Initialize()
    {
        gsc = FindObjectOfType<Y4_GraphicalSettingsController>(includeInactive: true);
        if (gsc == null)
        {
            return;
        }

        // Only references are copied, so a widget assigned here later reaches the controller only
        // when Initialize runs again.
        gsc.LowQualityButton = LowQualityButton;
        gsc.MidQualityButton = MidQualityButton;
        gsc.HighQualityButton = HighQualityButton;
        gsc.CustomQualityButton = CustomQualityButton;
        gsc.VisualEffectsScrollbar = VisualEffectsScrollbar;
        gsc.ShadowScrollbar = ShadowScrollbar;
        gsc.GrassScrollbar = GrassScrollbar;
        gsc.RenderScaleScrollbar = RenderScaleScrollbar;
        gsc.FramerateScrollbar = FramerateScrollbar;
    }

    public void RequestClose() => gsc?.HideSettingsMenu();

    public void LowQualityButtonPressed() => gsc?.SetLowQualityPreset();

    public void MidQualityButtonPressed() => gsc?.SetMidQualityPreset();

    public void HighQualityButtonPressed() => gsc?.setHighQualityPreset();

    public void VisualEffectsSliderChanged() => gsc?.VisualEffectsLevelSliderMoved();

    public void ShadowsSliderChanged() => gsc?.ShadowScrollbarMoved();

    /// <summary>
    /// The controller clamps the value to 0.5 to 1 and writes it back without notifying, so 0.3
    /// becomes 0.5 with no second event.
    /// </summary>
    public void RenderScaleSliderChanged() => gsc?.RenderScaleScrollbarMoved();

    public void GrassSliderChanged() => gsc?.GrassScrollbarMoved();

    /// <summary>
    /// The value is rounded to a level, so 2 limits the rate to 25.
    /// </summary>
    public void FramerateSliderChanged() => gsc?.FramereateSliderMoved();
}
