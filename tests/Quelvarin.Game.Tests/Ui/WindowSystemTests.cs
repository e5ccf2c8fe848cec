/*
 * Checks how windows open, close, keep their place, come to the front and stay on the screen when
 * dragged. The constructor builds a shell, a window container with its toggle controller and one
 * closed window of 300 x 200, then runs two frames so that start-up is over before a test begins.
 * Positions are anchored positions of the window's top left corner in canvas units, with y
 * negative downwards, while pointer positions are in pixels. Opening takes effect over two steps,
 * the call and the following frame, so tests run frames before they read a position. The last
 * child of the container is the window in front.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Windows;
namespace Quelvarin.Game.Tests.Ui;

public sealed class WindowSystemTests : IDisposable
{
    private readonly ShellHost shell = new();
    private readonly UI_Window_Toggle_Controller toggles;
    private readonly Transform container;
    private readonly RectTransform window;

    public WindowSystemTests()
    {
        toggles = UiShell.Windows(shell.Root, out container);
        window = UiShell.Window(container, "Bag", "Bag", new Vector2(300, 200), out _);
        shell.Frames(2);
    }

    public void Dispose() => shell.Dispose();

    private void Toggle(bool useLastPosition, float thirds)
    {
        // Silences earlier sounds first, so that what Playing() returns afterwards comes from this
        // toggle alone.
        shell.Hush();
        toggles.ToggleWindow(window.GameObject, useLastPosition, thirds);
    }

    [Fact]
    public void The_scene_starts_with_every_window_closed_after_one_active_frame()
    {
        // The class's own Dispose still runs after the test, so this shell is disposed twice and
        // has to accept that.
        shell.Dispose(); // one host per thread: this case needs its own
        using var fresh = new ShellHost();
        var box = UiKit.Fill(fresh.Root, "Windows");
        var a = UiKit.Node(box.Transform, "A").GameObject;
        var b = UiKit.Node(box.Transform, "B").GameObject;
        a.SetActive(false);
        b.SetActive(false);
        var pre = box.GameObject.AddComponent<UI_Window_Preactivator>();
        // Adding the component switches the closed children on at once, inside AddComponent. They
        // are closed again by the next frame, which is also when EndedPreActivating turns true.
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.False(pre.EndedPreActivating);
        fresh.Frames();
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        Assert.True(pre.EndedPreActivating);

        a.SetActive(true);
        pre.CloseAllWindows();
        // CloseAllWindows works with a delay as well: the window is still active straight after
        // the call and closes during the next frame.
        Assert.True(a.ActiveSelf);
        fresh.Frames();
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void Opening_places_a_window_once_parked_off_screen_until_the_next_frame()
    {
        Assert.False(window.GameObject.ActiveSelf);
        Toggle(true, 1f);
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal(["click"], shell.Playing());
        // The window is already active here but has no final place yet, so it waits at the parked
        // position until a frame has run.
        Assert.Equal(UI_Window_Toggle_Controller.ParkedPosition, window.AnchoredPosition);
        shell.Frames();

        // 1280x720 at scale 1.2: the middle of the screen is 533.3 units across, the window 300 x 200.
        Assert.Equal(new Vector2((1280 / 1.2f * 0.5f) - 150f, -((720 / 1.2f * 0.5f) - 100f)), window.AnchoredPosition);
        Assert.Same(window.Transform, container.GetChild(container.ChildCount - 1));
        Assert.Equal([window.GameObject], toggles.activatedWindows);

        // Toggling an open window closes it, whatever the arguments say, and it keeps its place.
        window.AnchoredPosition = new Vector2(12, -34);
        Toggle(false, 2f);
        Assert.False(window.GameObject.ActiveSelf);
        Assert.Equal(["dismiss"], shell.Playing());
        shell.Frames(2);
        Assert.Equal(new Vector2(12, -34), window.AnchoredPosition);

        // With useLastPosition set, the place where the window was left wins over the thirds
        // argument; a value of 2 would otherwise put it in the right half.
        Toggle(true, 2f);
        shell.Frames(2);
        Assert.Equal(new Vector2(12, -34), window.AnchoredPosition);

        // Closed behind the controller's back. The next toggle still opens the window, so the
        // controller goes by the object's active state. Without useLastPosition it is placed anew:
        // a quarter of 1066.7 is 266.7, less half the width gives 116.7.
        window.GameObject.SetActive(false);
        Toggle(false, 0f);
        shell.Frames();
        Assert.Equal((1280 / 1.2f * 0.25f) - 150f, window.AnchoredPosition.X, 3);
        // The window has been opened three times by now, yet it is listed once.
        Assert.Single(toggles.activatedWindows);
    }

    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(0.5f, 0.375f)]
    [InlineData(1.5f, 0.625f)]
    [InlineData(2f, 0.75f)]
    public void The_thirds_put_the_windows_centre_at_quarters_of_the_screen(float thirds, float share)
    {
        foreach (var scale in new[] { 1.2f, 2f })
        {
            // The centre's share of the width is 0.25 + 0.25 * thirds. For 0.5 at scale 2 that is
            // 640 * 0.375 = 240, so the left edge is at 90. The vertical place ignores the thirds:
            // -180 + 100 = -80.
            var p = UI_Window_Toggle_Controller.PlacementFor(new Vector2(300, 200), 1280, 720, scale, thirds);
            Assert.Equal(1280 / scale * share, p.X + 150f, 3);
            Assert.Equal(-(360 / scale) + 100f, p.Y, 3);
        }
    }

    [Fact]
    public void Force_open_places_anew_with_the_open_sound_and_force_close_always_ends_closed()
    {
        Toggle(true, 1f);
        shell.Frames();
        window.AnchoredPosition = new Vector2(5, -5);
        shell.Hush();
        toggles.ForceOpenWindow(window.GameObject, 1f);
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal(["click"], shell.Playing());
        shell.Frames();
        Assert.NotEqual(new Vector2(5, -5), window.AnchoredPosition);

        toggles.ForceCloseWindow(window.GameObject);
        // Clears the sound of the first close, so the "dismiss" found below must come from the
        // second call, made on a window that was already closed.
        shell.Hush();
        toggles.ForceCloseWindow(window.GameObject);
        Assert.False(window.GameObject.ActiveSelf);
        Assert.Equal(["dismiss"], shell.Playing());
        Assert.True(toggles.IsWindowOpen(window.GameObject) == false);
    }

    /// <summary>Where the clamp puts a window of 300 x 200 at two canvas scales on a 1280 x 720 screen.</summary>
    public static TheoryData<float, float, float, float, float> Clamps() => new()
    {
        { 1.2f, -500f, -100f, -150f, -100f },                    // left: half the window may pass the edge
        { 1.2f, 2000f, -100f, (1280 / 1.2f) - 150f, -100f },     // right
        { 1.2f, 50f, 80f, 50f, 0f },                             // the top edge never leaves the screen
        { 1.2f, 50f, -900f, 50f, -((720 / 1.2f) - 100f) },       // down until half of it is below
        { 2f, -500f, -100f, -150f, -100f },
        { 2f, 2000f, -1000f, 640f - 150f, -(360f - 100f) },
        { 2f, 100f, -50f, 100f, -50f },                          // inside: taken as it is
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void A_window_is_kept_on_the_screen_in_canvas_units_at_every_scale(float scale, float x, float y, float expectedX, float expectedY)
    {
        // The allowed range is x from -150 to the canvas width less 150, and y from 0 down to
        // minus the canvas height plus 100. At scale 1.2 the far limits are 916.7 and -500; at
        // scale 2 they are 490 and -260.
        var p = UI_Window_Drag.Clamp(new Vector2(x, y), new Vector2(300, 200), 1280, 720, scale);
        Assert.Equal(expectedX, p.X, 3);
        Assert.Equal(expectedY, p.Y, 3);
    }

    [Fact]
    public void Dragging_the_title_strip_moves_the_window_by_the_pointer_over_the_scale_and_ends_on_whole_units()
    {
        toggles.ToggleWindow(window.GameObject, true, 1f);
        shell.Frames(2);
        // A second window is added later and so lies in front, which lets the drag prove that it
        // also raises the window it moves.
        var other = UiShell.Window(container, "Map", "Map", new Vector2(200, 150), out _);
        shell.Frames();
        Assert.Same(other.Transform, container.GetChild(container.ChildCount - 1));

        var strip = window.Transform.Find("Title Strip")!.GameObject.GetComponent<RectTransform>()!;
        var start = window.AnchoredPosition;
        var from = ShellHost.Centre(strip) - new Vector2(60, 0);
        shell.Drag(from, from + new Vector2(125, -61));

        var moved = window.AnchoredPosition;
        // From 383.3 the pointer's 125 pixels add 104.2 units, giving 487.5 and then 487.
        // Vertically -200 less 50.8 is -250.8, and Floor takes it down to -251, not toward zero.
        Assert.Equal(MathF.Floor(start.X + (125 / 1.2f)), moved.X);
        Assert.Equal(MathF.Floor(start.Y - (61 / 1.2f)), moved.Y);
        Assert.Same(window.Transform, container.GetChild(container.ChildCount - 1));

        // Dragged far up, the top edge stops at the top of the screen.
        shell.Drag(ShellHost.Centre(strip), ShellHost.Centre(strip) + new Vector2(0, 600));
        Assert.Equal(0f, window.AnchoredPosition.Y);
    }

    [Fact]
    public void Pressing_a_window_brings_it_to_the_front()
    {
        toggles.ToggleWindow(window.GameObject, true, 0f);
        var other = UiShell.Window(container, "Map", "Map", new Vector2(200, 150), out _);
        shell.Frames(2);
        Assert.Same(other.Transform, container.GetChild(container.ChildCount - 1));
        // Forty below the centre is still inside the window but away from the title strip, so a
        // press on the body has to be enough.
        shell.Click(RectTransformUtility.ScreenRect(window).Center - new Vector2(0, 40));
        Assert.Same(window.Transform, container.GetChild(container.ChildCount - 1));
    }
}
