/*
 * Graphics preferences are followed from the settings window's buttons and sliders to the stored
 * file, the static constants and the engine settings they change. `Start` builds the scene objects
 * over a preferences file in a temporary directory; a test restarts by disposing the host and
 * calling `Start` again, which reads that file back. `Start` also replaces the `sfx`, `terrain`,
 * `controller` and `window` fields, so object references taken before a restart belong to the old
 * host. Presets 0 to 2 are low, middle and high, and 3 means custom.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.World;
using Quelvarin.Game.World.Graphics;
using Quelvarin.Game.World.Models;
using Quelvarin.Game.World.Terrain;
namespace Quelvarin.Game.Tests.World;

public sealed class GraphicsSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// directory and begins without stored preferences.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("qv-graphics").FullName;
    private HeadlessHost host;
    private SFXPlayer sfx = null!;
    private HeightmapFromTexture terrain = null!;
    private Y4_GraphicalSettingsController controller = null!;
    private Y4_GraphicalSettingsSetupper window = null!;

    public GraphicsSettingsTests()
    {
        host = Start();
    }

    /// <summary>
    /// The host goes first, as its preferences file lies in the directory that is then deleted.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A world scene's graphics objects over the preferences file of this test (a restart reads it again).</summary>
    private HeadlessHost Start(Action? beforeController = null)
    {
        var options = HeadlessHost.TestOptions().WithGame();
        options.PreferencesPath = Path.Combine(dir, "preferences.json");
        var h = new HeadlessHost(options);
        // Credentials stay in memory, so the test does not touch a real store.
        CredentialStorage.Current = new InMemoryCredentialStore();
        new GameObject("settings").AddComponent<PlayerSettings>();
        var sound = new GameObject("sound");
        sfx = sound.AddComponent<SFXPlayer>();
        sound.AddComponent<Audio_SFXJukeBox>();
        terrain = new GameObject("terrain").AddComponent<HeightmapFromTexture>();
        // The hook runs when the settings and terrain exist but the controller does not, so
        // whatever it stores or builds is already there when the controller starts.
        beforeController?.Invoke();
        controller = Graphics_SettingsWindow.BuildSceneObjects();
        // The window starts closed, so the search has to include inactive objects.
        window = EngineObject.FindObjectOfType<Y4_GraphicalSettingsSetupper>(includeInactive: true)!;
        h.RunFrames(1);
        return h;
    }

    /// <summary>
    /// Counts the sources playing the click at this moment, not the clicks since the start;
    /// overlapping clicks count separately.
    /// </summary>
    private int Clicks() => sfx.audioSources.Count(s => s.IsPlaying && s.Clip?.Name == "SFX/click");

    private Sprite? Look(Image? button) => button!.Sprite;

    public static TheoryData<int, float, float, int, int, float> Presets => new()
    {
        // preset, shadow factor, grass factor, visual effects, frame-rate level, render scale
        { 0, 0.5f, 0f, 0, 3, 0.5f },
        { 1, 0.75f, 0.4f, 0, 3, 0.75f },
        { 2, 1f, 1f, 0, 3, 1f },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_preset_stores_its_values_applies_them_and_lights_only_its_button(int preset, float shadow, float grass, int effects, int framerate, float scale)
    {
        var buttons = new[] { controller.LowQualityButton, controller.MidQualityButton, controller.HighQualityButton };
        var pressed = new Action[] { window.LowQualityButtonPressed, window.MidQualityButtonPressed, window.HighQualityButtonPressed };
        // Starting the controller has already applied a preset. Clearing the limit makes sure that
        // the 30 checked below comes from the button press.
        Application.TargetFrameRate = -1;
        pressed[preset]();
        host.RunFrames(1);

        var p = host.Preferences;
        Assert.Equal(
            (preset, shadow, grass, effects, framerate, scale),
            (p.GetInt("quality_preset"), p.GetFloat("shadow_distance"), p.GetFloat("grass_distance"), p.GetInt("visual_effects"), p.GetInt("framerate"), p.GetFloat("render_scale")));

        // Applied: shadow and grass distances are the factor times 60, the limit 30 frames a second,
        // the render buffers at the scale, and the quality level dropped with the effects turned off.
        Assert.Equal(shadow * 60f, QualitySettings.ShadowDistance, 3);
        // For the middle preset, 0.4 times 60 gives a grass distance of 24, and 0.75 times 60 a
        // shadow distance of 45.
        Assert.Equal(grass * 60f, terrain.detailObjectDistance, 3);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(scale, ScalableBufferManager.WidthScaleFactor);
        Assert.Equal(0, QualitySettings.CurrentLevel);
        Assert.Equal(0, QualitySettings.StoredLevel(p));

        for (var i = 0; i < 3; i++)
        {
            Assert.Same(i == preset ? controller.OnButton : controller.OffButton, Look(buttons[i]));
        }

        Assert.Same(controller.OffButton, Look(controller.CustomQualityButton));
        // The sliders hold the stored factors and levels, not the distances worked out from them.
        Assert.Equal((shadow, grass, scale, 3f, 0f), (controller.ShadowScrollbar!.Value, controller.GrassScrollbar!.Value, controller.RenderScaleScrollbar!.Value, controller.FramerateScrollbar!.Value, controller.VisualEffectsScrollbar!.Value));
    }

    [Fact]
    public void Loading_at_start_is_silent_and_a_preset_button_clicks()
    {
        // The default stored preset (high) was applied when the controller started, without a sound.
        Assert.Equal(2, MUDConstants.graphics_quality_preset);
        Assert.Equal(0, Clicks());

        controller.ShowSettingsMenu();
        // Taken after the menu has opened, so the difference counts only the writes of the button
        // press.
        var saves = host.Preferences.SaveCount;
        window.LowQualityButton!.GetComponent<Button>()!.Press();
        // One click comes from opening the menu and one from the button; no frame runs in between,
        // so both are still playing.
        Assert.Equal(2, Clicks());

        // The preset's eleven stores go to the file in one write.
        Assert.Equal(saves + 1, host.Preferences.SaveCount);
        Assert.Equal(0, MUDConstants.graphics_quality_preset);
    }

    [Fact]
    public void Moving_any_slider_makes_the_preset_custom_and_lights_only_the_custom_button()
    {
        foreach (var slider in new[] { controller.ShadowScrollbar!, controller.GrassScrollbar!, controller.RenderScaleScrollbar!, controller.VisualEffectsScrollbar!, controller.FramerateScrollbar! })
        {
            // Going back to the high preset on each pass proves that this slider, and not the one
            // before it, made the preset custom. No frame runs after the value is set, so the
            // change handler must act at once.
            window.HighQualityButtonPressed();
            Assert.Equal(2, MUDConstants.graphics_quality_preset);
            slider.Value = slider.MinValue + ((slider.MaxValue - slider.MinValue) * 0.6f);
            Assert.Equal(3, MUDConstants.graphics_quality_preset);
            Assert.Same(controller.OnButton, Look(controller.CustomQualityButton));
            Assert.All(new[] { controller.LowQualityButton, controller.MidQualityButton, controller.HighQualityButton }, b => Assert.Same(controller.OffButton, Look(b)));
        }
    }

    [Fact]
    public void A_custom_shadow_factor_survives_a_restart()
    {
        controller.ShadowScrollbar!.Value = 0.3f;
        Assert.Equal(0.3f, host.Preferences.GetFloat("shadow_distance"));

        // The old host is disposed before the new one is built over the same file. `Start` also
        // gives `controller` a new object, so the checks below read the restarted one.
        host.Dispose();
        host = Start();
        Assert.Equal(3, MUDConstants.graphics_quality_preset);
        // Applying the stored values at start must not write them back. The factor 0.3 times 60
        // gives the distance 18.
        Assert.Equal(0, host.Preferences.SaveCount);
        Assert.Equal(18f, controller.ShadowDistance, 4);
        Assert.Equal(18f, QualitySettings.ShadowDistance, 4);
        Assert.Equal(0.3f, controller.ShadowScrollbar!.Value, 5);
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(0.51f, 1)]
    [InlineData(1.5f, 1)]
    [InlineData(-3f, 0)]
    public void The_visual_effects_level_rounds_halves_to_even(float value, int level)
    {
        // A half goes to the even number, so 0.5 gives 0 while 0.51 gives 1. The result also stays
        // between 0 and 1: 1.5 would round to 2 but ends at 1, and -3 ends at 0.
        controller.setVisualEffectsLevel(value);
        Assert.Equal(level, controller.VisualEffectsLevel);
        Assert.Equal(level, MUDConstants.visual_effects_level);
        Assert.Equal(level, controller.VisualEffectsScrollbar!.Value);
    }

    [Theory]
    [InlineData(0, 15)]
    [InlineData(1, 20)]
    [InlineData(2, 25)]
    [InlineData(3, 30)]
    public void Frame_rate_levels_limit_the_frame_rate(int level, int fps)
    {
        // Each level adds 5 frames a second to a base of 15, so level 2 gives 25.
        controller.ApplyFramerate(level);
        Assert.Equal((fps, fps, level), (LimitFPS.FPS, Application.TargetFrameRate, MUDConstants.framerate_limit_level));

        // Any other level leaves the limit alone but is stored; the slider bounds what a restart applies.
        controller.ApplyFramerate(9);
        Assert.Equal((fps, 9), (Application.TargetFrameRate, MUDConstants.framerate_limit_level));
    }

    [Theory]
    [InlineData(7, 3, 30)]
    [InlineData(-2, 3, 30)]
    [InlineData(1, 1, 20)]
    public void A_stored_frame_rate_level_out_of_range_reads_as_the_default(int stored, int applied, int fps)
    {
        host.Dispose();
        host = Start(() =>
        {
            // `Host.Current` is needed here: the `host` field still refers to the disposed host
            // until `Start` returns.
            var p = Host.Current.Preferences;
            // Preset 3 is custom, so the stored level counts; the other presets bring their own
            // level 3. `loadSettings` then reads the values just written, since the settings
            // object was created before this hook.
            p.SetInt("quality_preset", 3);
            p.SetInt("framerate", stored);
            PlayerSettings.GetInstance()!.loadSettings();
        });

        Assert.Equal((applied, fps), (MUDConstants.framerate_limit_level, Application.TargetFrameRate));
    }

    [Fact]
    public void The_same_grass_distance_on_the_same_terrains_changes_nothing_and_new_terrains_get_it_after_a_scene_load()
    {
        var quality = EngineObject.FindObjectOfType<ChangeQuality>()!;
        controller.setGrassQuantity(0.5f);
        Assert.Equal(30f, terrain.detailObjectDistance);

        // 99 is a marker: if the repeated distance of 30 were applied again, it would be
        // overwritten.
        terrain.detailObjectDistance = 99f;
        quality.setGrassDistance(30f);
        Assert.Equal(99f, terrain.detailObjectDistance);

        // A new scene's terrain (the old one gone) gets the distance last applied.
        EngineObject.Destroy(terrain.GameObject);
        var fresh = new GameObject("next map terrain").AddComponent<HeightmapFromTexture>();
        host.RunFrames(1);
        // No distance is passed, so the 30 must be the one remembered from the last call that
        // applied it.
        quality.ResetGrassDistance();
        Assert.Equal(30f, fresh.detailObjectDistance);
    }

    [Fact]
    public void Grass_and_flowers_follow_the_detail_distance_other_decorations_do_not()
    {
        var h = terrain;
        h.GameObject.Layer = Map_Layers.Terrain;
        h.GameObject.Tag = Map_Layers.TerrainTag;
        h.map_side = 32;
        // Equal minimum and maximum counts fix how many decorations of each kind are placed,
        // whatever the seed draws.
        h.seed = 7;
        (h.GrassMinCount, h.GrassMaxCount) = (6, 6);
        (h.FlowersMinCount, h.FlowersMaxCount) = (4, 4);
        (h.BigTreeMinCount, h.BigTreeMaxCount) = (2, 2);
        // The models are assigned before `GenerateMap` places them. The grass distance is set only
        // afterwards, so it has to reach decorations that already stand.
        Quelvarin.Game.World.Models.Map_DecorationLibrary.Assign(h);
        h.GenerateMap();
        controller.setGrassQuantity(0.25f);

        // The factor 0.25 times 60 gives exactly 15, so comparing floats for equality is sound.
        // The 10 limited renderers are the 6 grass and 4 flowers; the trees keep an infinite
        // distance.
        var limited = h.Decorations.Select(d => d.GetComponent<MeshRenderer>()!).Where(r => r.MaxDrawDistance == 15f).ToList();
        Assert.Equal(10, limited.Count);
        Assert.Contains(h.Decorations, d => float.IsPositiveInfinity(d.GetComponent<MeshRenderer>()!.MaxDrawDistance));
    }

    [Fact]
    public void The_settings_window_opens_in_front_with_a_click_and_closes_with_dismiss()
    {
        Assert.False(controller.SettingsMenu!.ActiveSelf);
        controller.ShowSettingsMenu();
        Assert.True(controller.SettingsMenu.ActiveSelf);
        // Being the last sibling puts the window in front, as later siblings are drawn over
        // earlier ones.
        Assert.Equal(controller.SettingsMenu.Transform.Parent!.ChildCount - 1, controller.SettingsMenu.Transform.GetSiblingIndex());
        Assert.Equal(1, Clicks());

        window.RequestClose();
        Assert.False(controller.SettingsMenu.ActiveSelf);
        Assert.Contains(sfx.audioSources, s => s.IsPlaying && s.Clip?.Name == "SFX/dismiss");
    }

    /// <summary>
    /// Usable in a running scene or as part of the `Start` hook, where the camera then exists
    /// before the controller does.
    /// </summary>
    private static PostProcessLayer MainCameraLayer()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        return camera.AddComponent<PostProcessLayer>();
    }

    [Fact]
    public void Switching_post_processing_off_empties_the_layer_mask_and_the_switch_survives_a_restart()
    {
        var layer = MainCameraLayer();
        var vignette = EngineObject.FindObjectOfType<PostProcessVignette>()!;
        host.RunFrames(1);
        Assert.NotEqual(0, layer.volumeLayer);
        Assert.True(vignette.image!.Enabled);

        EngineObject.FindObjectOfType<ChangePostProcessing>()!.Toggle();
        host.RunFrames(1);
        // The layer component itself stays enabled; switching off works through the empty mask and
        // the hidden vignette image.
        Assert.True(layer.Enabled);
        Assert.Equal(0, layer.volumeLayer);
        Assert.False(vignette.image.Enabled);
        // The fallback of 1 makes this fail if the switch was never stored.
        Assert.Equal(0, host.Preferences.GetInt("post_processing_enabled", 1));

        // After a restart the stored switch is on the camera before the first frame is drawn.
        host.Dispose();
        PostProcessLayer? restarted = null;
        host = Start(() => restarted = MainCameraLayer());
        Assert.Equal(0, restarted!.volumeLayer);
        var button = EngineObject.FindObjectOfType<PostProcessingButton>(includeInactive: true)!;
        // The button sits in the closed window, so the window is opened and a frame run before its
        // sprite is checked.
        controller.ShowSettingsMenu();
        host.RunFrames(1);
        Assert.Same(button.offSprite, button.image!.Sprite);
        button.GetComponent<Button>()!.OnClick.Invoke();
        host.RunFrames(1);
        Assert.Same(button.onSprite, button.image.Sprite);
        Assert.NotEqual(0, restarted.volumeLayer);
    }

    [Fact]
    public void The_window_mode_toggles_between_a_small_window_and_the_full_screen()
    {
        host.Screen.FullScreen = true;
        ChangeScreenSize.Toggle();
        Assert.Equal((ChangeScreenSize.WindowWidth, ChangeScreenSize.WindowHeight, false), host.Screen.TakeResolutionRequest());
        // The toggle only leaves a request, which the test takes; it then sets the screen state by
        // hand so that the second toggle starts from a window.
        host.Screen.FullScreen = false;
        ChangeScreenSize.Toggle();
        Assert.True(host.Screen.TakeResolutionRequest()!.Value.FullScreen);
    }

    [Fact]
    public void Resetting_the_interface_scale_stores_one_and_rescales_the_canvas_at_once()
    {
        PlayerSettings.GetInstance()!.setUIScale(1.5f);
        var canvas = new GameObject("Main Canvas");
        canvas.AddComponent<Canvas>();
        var autoscale = canvas.AddComponent<UI_Canvas_Autoscale>();
        canvas.AddComponent<UIScaleSetter>();
        host.RunFrames(1);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        // This factor includes the 1.5 set above, so after the reset it must be divided by 1.5,
        // for example 3 becoming 2. Comparing the two keeps the canvas's own automatic scale out
        // of the expected value.
        var scaled = scaler.ScaleFactor;

        var reset = EngineObject.FindObjectOfType<UIScaleResetButton>(includeInactive: true)!;
        // No frame runs after the reset, so the canvas has to be rescaled within this call.
        reset.ResetUUScale();
        Assert.Equal(1f, host.Preferences.GetFloat("ui_scale"));
        Assert.Equal(scaled / 1.5f, scaler.ScaleFactor, 4);
    }
}
