/*
 * Feeds mouse and key events to the host and checks what the static Input reports frame by frame.
 * Events set between frames become visible with the next RunFrames(1), so the tests alternate
 * setting and running.
 */
namespace Quelvarin.Engine.Tests;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_left_button_is_touch_zero_through_its_phases()
    {
        var seen = new List<(TouchPhase, Vector2, Vector2)>();
        void Frame()
        {
            host.RunFrames(1);
            if (Input.TouchCount > 0)
            {
                var t = Input.GetTouch(0);
                seen.Add((t.Phase, t.Position, t.DeltaPosition));
            }
        }

        host.Input.SetMousePosition(new Vector2(10, 10));
        Frame();
        // Press and move fall in the same frame, so the touch begins at (12, 10) with a zero
        // delta, not with the 2 moved since the frame before.
        host.Input.SetMouseButton(0, true);
        host.Input.SetMousePosition(new Vector2(12, 10));
        Frame();
        host.Input.SetMousePosition(new Vector2(20, 15));
        Frame();
        Frame();
        // The release still gives one frame with an Ended touch. The frame after has none, so six
        // frames leave four entries.
        host.Input.SetMouseButton(0, false);
        Frame();
        Frame();

        Assert.Equal(
            new[]
            {
                (TouchPhase.Began, new Vector2(12, 10), Vector2.Zero),
                (TouchPhase.Moved, new Vector2(20, 15), new Vector2(8, 5)),
                (TouchPhase.Stationary, new Vector2(20, 15), Vector2.Zero),
                (TouchPhase.Ended, new Vector2(20, 15), Vector2.Zero),
            },
            seen);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void A_key_is_pressed_in_the_first_frame_it_is_down_and_a_quick_tap_still_counts()
    {
        host.Input.SetKey(KeyCode.F, true);
        host.RunFrames(1);
        Assert.True(Input.GetKeyDown(KeyCode.F));
        host.RunFrames(1);
        Assert.False(Input.GetKeyDown(KeyCode.F));
        Assert.True(Input.GetKey(KeyCode.F));
        host.Input.SetKey(KeyCode.F, false);
        host.RunFrames(1);
        Assert.True(Input.GetKeyUp(KeyCode.F));

        // The tap is over before a frame runs, yet it must read as down for exactly one frame.
        host.Input.TapKey(KeyCode.G);
        host.RunFrames(1);
        Assert.True(Input.GetKeyDown(KeyCode.G));
        host.RunFrames(1);
        Assert.False(Input.GetKey(KeyCode.G));
    }
}
