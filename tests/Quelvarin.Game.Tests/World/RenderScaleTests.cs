/*
 * Checks the settings that trade picture quality for speed, and the displays that report them:
 * render scale, frame rate limit, shared render textures, the averaged readout and the fps slider.
 * Each test builds components in its own headless host, steps frames by hand, often with a chosen
 * length, and reads the outcome. Much of the state is reached through static members, so a value
 * set on a class takes effect through whichever component runs in the next frame, and one
 * readout's creation can affect another.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Session;
using Quelvarin.Game.World;
using Quelvarin.Game.World.Graphics;
namespace Quelvarin.Game.Tests.World;

public sealed class RenderScaleTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_render_scale_request_resizes_the_buffers_once_in_the_next_frame()
    {
        new GameObject("resolution").AddComponent<Y4_DynamicResolution>();
        // Starting up without a request must not count as a resize, or the counts below would be
        // off by one.
        host.RunFrames(3);
        Assert.Equal(0, ScalableBufferManager.ResizeCount);

        Y4_DynamicResolution.SetNewRenderScale(0.6f);
        // The request is only stored at this point; the buffers keep their size until a frame
        // runs.
        Assert.Equal(1f, ScalableBufferManager.WidthScaleFactor);
        host.RunFrames(1);
        Assert.Equal((0.6f, 0.6f, 0.6f, 1), (ScalableBufferManager.WidthScaleFactor, ScalableBufferManager.HeightScaleFactor, Y4_DynamicResolution.CurrentScale, ScalableBufferManager.ResizeCount));
        // The request stays in place after it is applied, so further frames must see that it
        // already matches and leave the buffers alone.
        host.RunFrames(5);
        Assert.Equal(1, ScalableBufferManager.ResizeCount);

        // A dynamically scaled render texture is drawn at the scaled size; another keeps its own.
        Assert.Equal((240, 120), (new RenderTexture(400, 200) { UseDynamicScale = true }.ScaledWidth, new RenderTexture(400, 200) { UseDynamicScale = true }.ScaledHeight));
        // At the scale of 0.6 the textures above come to 400 × 0.6 = 240 by 200 × 0.6 = 120.
        Assert.Equal(400, new RenderTexture(400, 200).ScaledWidth);

        // A request that is no number is the full scale, once.
        Y4_DynamicResolution.RequestedScale = float.NaN;
        // NaN never equals anything, itself included, so comparing it raw with the current scale
        // would resize in every frame. Three frames and a total of 2 resizes show that it is
        // turned into 1 before the comparison.
        host.RunFrames(3);
        Assert.Equal((1f, 2), (ScalableBufferManager.WidthScaleFactor, ScalableBufferManager.ResizeCount));
    }

    /// <summary>
    /// The factor is limit / 30 and the inverse 30 / limit: 20 gives 20 / 30 ≈ 0.667 and 30 / 20 =
    /// 1.5. A limit of -1 is no rate to divide by, so both factors are 1.
    /// </summary>
    [Theory]
    [InlineData(15, 0.5f, 2f)]
    [InlineData(20, 0.6666667f, 1.5f)]
    [InlineData(30, 1f, 1f)]
    [InlineData(-1, 1f, 1f)]
    public void The_speed_factors_are_relative_to_30_frames_a_second(int limit, float factor, float inverse)
    {
        LimitFPS.ChangeFramerate(limit);
        Assert.Equal((limit, limit), (LimitFPS.FPS, Application.TargetFrameRate));
        Assert.Equal(factor, LimitFPS.GetFPSAdjustmentFactor(), 5);
        Assert.Equal(inverse, LimitFPS.GetInverseFPSAdjustmentFactor(), 5);
    }

    [Fact]
    public void The_limit_applies_when_its_object_is_created()
    {
        // Set to something other than 30 first, so the 30 below can only come from the new
        // component.
        Application.TargetFrameRate = -1;
        new GameObject("limit").AddComponent<LimitFPS>();
        Assert.Equal(30, Application.TargetFrameRate);
    }

    /// <summary>
    /// Makes an image of the given size that asks for the target of the given id. The object is
    /// inactive while the component is added, so the id is in place before the component wakes.
    /// </summary>
    private static RawImage Image(Transform canvas, string id, float width, float height)
    {
        var rt = RectTransform.Create("image " + id, canvas);
        rt.SizeDelta = new Vector2(width, height);
        var image = rt.GameObject.AddComponent<RawImage>();
        rt.GameObject.SetActive(false);
        rt.GameObject.AddComponent<Y4_DynamicRenderTexture>().TargetRenderTextureId = id;
        rt.GameObject.SetActive(true);
        return image;
    }

    [Fact]
    public void Images_of_one_id_share_a_target_sized_by_the_first_and_its_camera_waits_for_it()
    {
        // Built inactive for the same reason as the images: the target id must be set before the
        // component wakes.
        var cameraObject = new GameObject("preview camera");
        cameraObject.SetActive(false);
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<Y4_DynamicRenderTextureCamera>().TargetRenderTextureId = "preview";
        cameraObject.SetActive(true);
        host.RunFrames(2);
        // No image has asked for "preview" yet, so there is nothing to draw into and the camera is
        // held off.
        Assert.False(camera.Enabled);
        Assert.Null(camera.TargetTexture);

        var canvas = new GameObject("canvas").AddComponent<Canvas>().Transform;
        // The ids differ in spaces and case on purpose; all spellings must lead to one target.
        var first = Image(canvas, " Preview ", 100, 60);
        // The image stays invisible until it has a texture, then turns white so the picture shows
        // in its true colours.
        Assert.Equal(Color.Clear, first.Color);
        var second = Image(canvas, "PREVIEW", 300, 300);
        host.RunFrames(2);

        var target = Assert.IsType<RenderTexture>(first.Texture);
        Assert.Same(target, second.Texture);
        Assert.Same(target, Y4_DynamicRenderTexture.GetRenderTexture("preview"));
        // Twice the first image's 100 × 60; the 300 × 300 of the second has no say.
        Assert.Equal((200, 120, 24, true), (target.Width, target.Height, target.DepthBits, target.UseDynamicScale));
        Assert.Equal(Color.White, second.Color);
        Assert.Same(target, camera.TargetTexture);
        Assert.True(camera.Enabled);
        Assert.Contains(camera, host.RenderWorld.Cameras);

        // A new session forgets the targets; they are made again on demand.
        MUDPlayerStats.reset();
        Y4_DynamicRenderTexture.ResetTextures();
        // Looking up a forgotten id gives null and does not make a new target.
        Assert.Null(Y4_DynamicRenderTexture.GetRenderTexture("PREVIEW"));
        Assert.Empty(Y4_DynamicRenderTexture.GeneratedImages!);
    }

    [Fact]
    public void The_averaged_readout_shows_after_fps_until_a_readout_is_created_again()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>().Transform;
        var display = Graphics_SettingsWindow.AddFramerateReadout(canvas);
        Application.TargetFrameRate = 30;
        // Two seconds of frames, yet the text stays empty because nothing has enabled the readout.
        host.RunFrames(40, 1.0 / 20);
        Assert.Equal(string.Empty, display.Text!.Text);

        Y4_FramerateDisplay.Enable();
        host.RunFrames(40, 1.0 / 20);
        // The averaged rate comes first, then the target frame rate set above.
        Assert.Equal("FPS: 20 / 30", display.Text.Text);
        Assert.Equal(new Color(1, 1, 0), display.Text.Color);

        // Runs long enough for the earlier 20 a second frames to drop out of the average.
        host.RunFrames(80, 1.0 / 50);
        Assert.Equal("FPS: 50 / 30", display.Text.Text);
        Assert.Equal(new Color(0, 1, 0), display.Text.Color);

        host.RunFrames(60, 1.0 / 1000);
        // Frames of a millisecond would be 1000 a second; the readout stops at 300.
        Assert.Equal("FPS: 300 / 30", display.Text.Text);

        // Creating a readout (the next scene's) switches it off.
        Graphics_SettingsWindow.AddFramerateReadout(canvas);
        Assert.False(Y4_FramerateDisplay.IsDisplayed);
        host.RunFrames(1);
        // The first readout goes blank too, as the switch is shared by them all.
        Assert.Equal(string.Empty, display.Text.Text);
    }

    /// <summary>
    /// The cases sit on both sides of each border: red up to 14, yellow from 15 to 24, green from
    /// 25.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0f)]
    [InlineData(14, 1f, 0f)]
    [InlineData(15, 1f, 1f)]
    [InlineData(24, 1f, 1f)]
    [InlineData(25, 0f, 1f)]
    public void Readout_colours_by_the_shown_rate(int shown, float red, float green)
    {
        Assert.Equal(new Color(red, green, 0), Y4_FramerateDisplay.ColourFor(shown));
    }

    [Fact]
    public void A_readout_whose_frames_take_no_time_counts_them_as_zero_and_averages_the_gaps()
    {
        var display = new GameObject("readout").AddComponent<Y4_FramerateDisplay>();
        Y4_FramerateDisplay.Enable();
        // One divided by a frame time of zero would be infinite and spoil the average, so such
        // frames count as 0.
        host.RunFrames(15, 0);
        Assert.Equal(0, display.CurrentAveraged);
    }

    [Fact]
    public void The_fps_slider_stores_whole_multiples_and_shows_the_limit_on_hover()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>().Transform;
        var rt = RectTransform.Create("fps", canvas);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.MaxValue = 4;
        // Inactive while FPSSlider is added, so that it wakes with the slider already in place and
        // its maximum set.
        rt.GameObject.SetActive(false);
        var fps = rt.GameObject.AddComponent<FPSSlider>();
        rt.GameObject.SetActive(true);
        Assert.Equal(4f, slider.Value);
        Assert.Equal("Limit to 120 FPS", fps.TextToShowOnHover);

        // The fraction is cut off, not rounded: 2.7 is stored as 2, and 2 × 30 gives the 60 in the
        // text.
        slider.Value = 2.7f;
        Assert.Equal(2, MUDConstants.fps);
        Assert.Equal("Limit to 60 FPS", fps.TextToShowOnHover);
    }
}
