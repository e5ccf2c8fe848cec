/*
 * Checks the loading screen's timing, click handling and lifetime, and the two signs that show a
 * map's name. The tests step a headless host frame by frame, so durations are in simulated time. A
 * show or a hide is two fades in a row: the sheet covers the view, the content is switched beneath
 * it, and the sheet clears again. The end of a hide also starts the typing of the map name under
 * the minimap, while the banner runs on a timing of its own.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.World.Loading;
namespace Quelvarin.Game.Tests.World;

public sealed class LoadingScreenTests
{
    /// <summary>
    /// One frame has already run when the host is handed over, so what a test creates starts on a
    /// later frame. The caller disposes the host.
    /// </summary>
    private static HeadlessHost NewHost(int targetFrameRate = -1)
    {
        var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame()) { TargetFrameRate = targetFrameRate };
        host.RunFrames(1);
        return host;
    }

    /// <summary>Frames until a condition holds, one frame at a time with the given step; -1 when it never does.</summary>
    private static int FramesUntil(HeadlessHost host, Func<bool> done, double dt, int budget = 400)
    {
        // The frame runs before the check, so the result includes the frame on which the condition
        // came true. done is called once per frame and can therefore also collect samples, as the
        // fade test does.
        for (var frames = 1; frames <= budget; frames++)
        {
            host.RunFrames(1, dt);
            if (done())
            {
                return frames;
            }
        }

        return -1;
    }

    /// <summary>
    /// Half a second at 15 frames a second is 7.5 frames, which takes 8; at 30 and 60 it is 15 and
    /// 30. With the clock stopped a show needs 2 × 100 frames, still inside the budget of 400 in
    /// FramesUntil.
    /// </summary>
    [Theory]
    [InlineData(15, 1.0 / 15, 8)]
    [InlineData(30, 1.0 / 30, 15)]
    [InlineData(60, 1.0 / 60, 30)]
    [InlineData(0, 1.0 / 60, 30)] // no frame-rate limit: the clock times the fade
    [InlineData(-1, 0.0, 100)] // a stopped clock still ends each fade, in at most 100 frames
    public void Each_fade_of_a_show_and_a_hide_takes_half_a_second_whatever_the_frame_rate_setting(int targetFrameRate, double dt, int framesPerFade)
    {
        using var host = NewHost(targetFrameRate);
        var screen = LoadingMapScreen.Create();
        Assert.True(screen.IsFullyHidden());

        screen.Show();
        var alphas = new List<float>();
        var contentOnDuringFade = false;
        var frames = FramesUntil(host, () =>
        {
            alphas.Add(screen.SheetAlpha);
            // Remembers whether the content was on in some frame before the screen counted as
            // fully visible.
            contentOnDuringFade |= screen.ObjectsToDisableContainer!.ActiveSelf && !screen.IsFullyVisible();
            Assert.False(screen.IsFullyHidden() && screen.IsFullyVisible());
            return screen.IsFullyVisible();
        }, dt);
        Assert.Equal(2 * framesPerFade, frames);
        // This sample was taken after framesPerFade frames, at the end of the first fade. The
        // sheet has to be opaque by then, or the switch of content beneath it could be seen.
        Assert.Equal(1f, alphas[framesPerFade - 1]);
        Assert.All(alphas, a => Assert.InRange(a, 0f, 1f));
        Assert.True(contentOnDuringFade, "the content comes on under the sheet, before the screen counts as fully visible");
        Assert.False(screen.PerformingAnimation());

        screen.Hide();
        Assert.Equal(2 * framesPerFade, FramesUntil(host, screen.IsFullyHidden, dt));
        Assert.False(screen.PerformingAnimation());
    }

    [Fact]
    public void A_scene_change_fades_through_the_loading_pictures_dark_backdrop_never_through_a_bright_sheet()
    {
        using var host = NewHost();
        var screen = LoadingMapScreen.Create();
        var backdrop = screen.ObjectsToDisableContainer!.GetComponent<Image>()!.Color;
        screen.Show();
        // 70 frames take in the whole show, as the check after the loop confirms.
        for (var i = 0; i < 70; i++)
        {
            host.RunFrames(1);
            var sheet = screen.whiteFadeImage!.Color;
            // Despite its name, whiteFadeImage has the backdrop's colour. Alpha is left out of the
            // comparison, since it changes during the fade.
            Assert.Equal((backdrop.R, backdrop.G, backdrop.B), (sheet.R, sheet.G, sheet.B));
        }

        Assert.True(screen.IsFullyVisible());
        Assert.True((backdrop.R + backdrop.G + backdrop.B) / 3f < 0.2f, "the loading backdrop is dark");
    }

    [Fact]
    public void In_the_second_half_of_a_hide_clicks_reach_the_world_before_interactions_are_allowed()
    {
        using var host = NewHost();
        var screen = LoadingMapScreen.Create();
        screen.Show();
        host.RunFrames(60);
        Assert.True(screen.IsFullyVisible());
        Assert.False(screen.CanBeClickedThrough());

        screen.Hide();
        var seen = false;
        while (!screen.IsFullyHidden())
        {
            host.RunFrames(1);
            // The limit of 0.95 leaves out the start of the second step, when the sheet is still
            // almost opaque and has to go on blocking clicks. The other branch checks those frames
            // together with the first step.
            if (screen.hiding_step_two && screen.SheetAlpha < 0.95f)
            {
                Assert.True(screen.CanBeClickedThrough());
                // hiding_step_two must be off by the frame on which the screen counts as hidden,
                // or this check would fail there.
                Assert.False(screen.IsFullyHidden());
                seen = true;
            }
            else if (!screen.IsFullyHidden())
            {
                Assert.False(screen.CanBeClickedThrough());
            }
        }

        // Without this the test would also pass if the loop never met a frame of the second step.
        Assert.True(seen);
        Assert.True(screen.CanBeClickedThrough());
    }

    [Fact]
    public void A_second_show_is_dropped_and_a_hide_during_a_show_waits_for_it()
    {
        using var host = NewHost();
        var screen = LoadingMapScreen.Create();
        screen.Show();
        host.RunFrames(5);
        var alpha = screen.SheetAlpha;
        screen.Show();
        // No frame has run since alpha was read, so a difference could only come from the second
        // Show touching the sheet.
        Assert.Equal(alpha, screen.SheetAlpha);
        screen.Hide();
        host.RunFrames(40);
        // The hide asked for 5 frames into the show isn't lost: it is still noted 40 frames later,
        // and the screen then gets to hidden within 200 more.
        Assert.True(screen.hiding);
        Assert.Contains("Content", screen.ObjectsToDisableContainer!.Name, StringComparison.Ordinal);
        Assert.True(host.RunUntil(screen.IsFullyHidden, 200));
        Assert.False(screen.showing);
    }

    [Fact]
    public void The_first_loading_screen_survives_scene_loads_and_a_later_one_removes_itself()
    {
        using var host = NewHost();
        host.Scenes.Register("a", _ => new GameObject("a"));
        var first = LoadingMapScreen.Create();
        var second = LoadingMapScreen.Create();
        // One frame is enough for the second screen to be gone. Instance must point to the first
        // one even after the scene load that follows.
        host.RunFrames(1);
        Assert.True(second.IsDestroyed);
        var op = host.Scenes.LoadAsync("a");
        host.RunUntil(() => op.IsDone, 10);
        Assert.Same(first, LoadingMapScreen.Instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void The_end_of_a_hide_types_the_map_name_under_the_minimap_and_an_empty_name_shows_the_warning()
    {
        using var host = NewHost();
        var hud = Hud.Create(null);
        var sign = hud.GetComponentInChildren<MapNameMinimapSign>()!;
        var map = new GameObject("Map");
        // No name is set on the component, so the sign has to fall back on MissingName.
        map.AddComponent<SetMapName>();
        host.RunFrames(1);
        Assert.Equal(MapNameMinimapSign.Header, sign.Text!.Text);

        var screen = LoadingMapScreen.Create();
        screen.Show();
        host.RunFrames(60);
        screen.Hide();
        Assert.True(host.RunUntil(screen.IsFullyHidden, 200));
        host.RunFrames(1);
        Assert.True(sign.coroutine_running);
        // #FFFFFF00 is white with zero alpha. The tag is in the text during typing and gone from
        // the finished text, as the exact comparison at the end shows.
        Assert.Contains("<color=#FFFFFF00>", sign.Text.Text, StringComparison.Ordinal);

        // 48 letters at 0.05 s each (a little more, as each wait ends on a frame).
        host.RunFor(SetMapName.MissingName.Length * MapNameMinimapSign.LetterTime * 0.9, 0.01);
        Assert.False(sign.finished_writing);
        // The first run lasts 0.9 × 48 × 0.05 = 2.16 s, too short to finish. This one brings the
        // total to 2.88 s, which leaves 0.48 s for waits that end late.
        host.RunFor(SetMapName.MissingName.Length * MapNameMinimapSign.LetterTime * 0.3, 0.01);
        Assert.True(sign.finished_writing);
        Assert.Equal(MapNameMinimapSign.Header + SetMapName.MissingName, sign.Text.Text);
    }

    [Fact]
    public void The_banner_shows_a_name_for_3_1_seconds_and_a_second_name_restarts_the_timing()
    {
        using var host = NewHost();
        var rt = RectTransform.Create("Banner", new GameObject("Canvas").AddComponent<Canvas>().Transform);
        rt.GameObject.AddComponent<Image>();
        RectTransform.Create("Text", rt.Transform).GameObject.AddComponent<Label>();
        // The test never hands over the image or the label. MapNameSign finds them itself, so both
        // are in place before it is added.
        var banner = rt.GameObject.AddComponent<MapNameSign>();
        host.RunFrames(1);
        Assert.False(banner.img!.Enabled);

        banner.ShowMapName("Lumenhold");
        host.RunFor(0.7);
        // The times below count from this call. The first name is 0.7 s ahead and would be at full
        // alpha by 0.45 s on this clock, so if its timing went on, the check for zero alpha before
        // 0.6 s would fail.
        banner.ShowMapName("Sunmeadow");
        var timeline = new List<(double Time, bool On, float Alpha)>();
        for (var t = 0; t < 240; t++)
        {
            host.RunFrames(1, 0.02);
            // The sample is taken after the frame, hence t + 1. The 240 frames cover 4.8 s, well
            // past the end of the banner.
            timeline.Add(((t + 1) * 0.02, banner.img.Enabled, banner.img.Color.A));
        }

        Assert.Equal("Sunmeadow", banner.signText!.Text);
        Assert.All(timeline.Where(s => s.Time < 0.6), s => Assert.Equal(0f, s.Alpha));
        Assert.All(timeline.Where(s => s.Time is > 1.15 and < 2.55), s => Assert.Equal(1f, s.Alpha));
        // A value between 0.1 and 0.9 proves a gradual fade and not a jump. The time windows leave
        // small gaps between the phases, so a frame more or less doesn't fail the test.
        Assert.Contains(timeline, s => s.Time is > 0.7 and < 1.05 && s.Alpha is > 0.1f and < 0.9f);
        Assert.Contains(timeline, s => s.Time is > 2.65 and < 3.05 && s.Alpha is > 0.1f and < 0.9f);
        Assert.All(timeline.Where(s => s.Time > 3.15), s => Assert.False(s.On));
    }
}
