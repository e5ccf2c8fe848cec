using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
namespace Quelvarin.Game.Tests.Player;

/// <summary>The movement pad grows and shrinks with the head-up display instead of keeping its pixel size.</summary>
public sealed class PadSizeTests
{
    [Theory]
    [InlineData(640, 360)] // the desktop window's least size
    [InlineData(800, 500)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(3840, 2160)]
    public void The_pad_takes_a_like_share_of_the_window_at_any_size_and_a_drag_of_its_radius_is_full_speed(int width, int height)
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        host.Screen.Width = width;
        host.Screen.Height = height;
        var pad = LocalPlayerFactory.CreateInput().movementTouchPad!;
        host.RunFrames(2);

        var ring = RectTransformUtility.ScreenRect(pad.PadBackground!.RectTransform);
        Assert.InRange(ring.Height / height, 0.12f, 0.34f);
        Assert.Equal(ring.Width, ring.Height, 1);

        // A drag from the left half, as far as the ring's radius on screen, is a whole axis.
        var start = new Vector2(width * 0.2f, height * 0.4f);
        host.Input.SetMousePosition(start);
        host.Input.SetMouseButton(0, true);
        host.RunFrames(1);
        host.Input.SetMousePosition(start + new Vector2(ring.Width / 2f, 0f));
        host.RunFrames(1);
        Assert.Equal(1f, pad.horizontalAxisValue, 2);
    }
}
