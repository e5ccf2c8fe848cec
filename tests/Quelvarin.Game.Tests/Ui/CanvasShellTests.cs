/*
 * Checks how the interface canvas turns screen height, density and safe area into a scale and
 * margins, and how widgets on it react to input and passing frames. Tests in the first class build
 * a ShellHost, add a component, set screen or input state, run frames and read the outcome, partly
 * from static members such as the last canvas scale. The second class starts the game's interface
 * through its Interface helper at several window sizes and compares screen rectangles. State has
 * to be set before the frames that are meant to pick it up.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Items.Commerce;
using Quelvarin.Game.Npc.Windows;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.World;
namespace Quelvarin.Game.Tests.Ui;

/// <summary>
/// Each test makes its own ShellHost and disposes it on leaving, since a thread can hold one host
/// at a time.
/// </summary>
public sealed class CanvasShellTests
{
    /// <summary>Screen height in pixels, reported density, the ui_scale preference, and the canvas scale that follows.</summary>
    public static TheoryData<int, float, float, float> Scales() => new()
    {
        { 1080, 420f, 1f, 2.25f },       // 2.57 inches: a phone, 1080 / 480
        { 1600, 320f, 1f, 1600f / 700f }, // 5 inches: a tablet
        { 500, 100f, 1f, 1.2f },          // 0.71, raised to the minimum
        { 788, 200f, 1f, 788f / 480f },   // exactly 3.94 inches: a phone
        { 790, 200f, 1f, 1.2f },          // 3.95 inches: a tablet, 1.13 raised to the minimum
        { 600, 200f, 1f, 1.25f },         // a 600-pixel phone
        { 600, 100f, 1f, 1.2f },          // a 600-pixel tablet: the minimum
        { 1080, 0f, 1f, 1080f / 700f },   // no density: 96 dpi (11 inches, a tablet), where 326 would make it a phone
        { 720, 0f, 1f, 1.2f },            // the usual desktop window
        { 720, 0f, 1.5f, 1.8f },          // the preference multiplies the automatic scale
        { 1080, 420f, 0.5f, 1.125f },
        { 720, 0f, 0f, 1.2f },            // an unusable preference counts as 1
    };

    /// <summary>
    /// The scale is the height divided by 480 on a phone or 700 on a tablet, raised to at least
    /// 1.2, then multiplied by the preference. The preference comes last, so it can take the result
    /// under the minimum: 1080 / 480 = 2.25, times 0.5 gives 1.125.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scales))]
    public void The_canvas_scale_follows_the_physical_screen_height_and_the_preference(int height, float dpi, float uiScale, float expected)
    {
        // Density and preference are set before the first frame, because the scale is read after
        // that single call to Frames.
        using var shell = new ShellHost(1280, height);
        shell.Host.Screen.Dpi = dpi;
        MUDConstants.ui_scale = uiScale;
        shell.Frames();

        Assert.Equal(expected, UI_Canvas_Autoscale.last_canvas_scale, 4);
        Assert.Equal(expected, shell.Canvas.ScaleFactor, 4);
        // The drag threshold grows with the scale, so a drag needs the same distance in canvas
        // units on any screen: at 2.25 it is 6.75 pixels.
        Assert.Equal(3f * expected, MUDConstants.MIN_DRAG_DISTANCE, 4);
        Assert.Equal(expected, UI_Main_Canvas.GetInstance()!.GetScaleFactor(), 4);
    }

    /// <summary>
    /// At the forced 326 dpi, 600 pixels are 1.84 inches, a phone: 600 / 480 = 1.25. At the 96 dpi
    /// used when no density is reported they would be 6.25 inches, a tablet at the 1.2 minimum, so
    /// the two cases can be told apart.
    /// </summary>
    [Fact]
    public void A_forced_density_replaces_the_screens()
    {
        using var shell = new ShellHost(1280, 600);
        var autoscale = shell.Canvas.GetComponent<UI_Canvas_Autoscale>()!;
        autoscale.ForceFixedDPI = true;
        shell.Frames();
        Assert.Equal(326f, autoscale.GetDPI());
        Assert.Equal(480f, autoscale.BASE_HEIGHT);
        Assert.Equal(1.25f, UI_Canvas_Autoscale.last_canvas_scale, 4);
    }

    [Fact]
    public void The_safe_area_insets_a_panel_on_both_sides_in_canvas_units()
    {
        using var shell = new ShellHost(1280, 960);
        // 960 pixels at 320 dpi are 3 inches, a phone, so the scale is 960 / 480 = 2. The safe
        // area runs from 88 to 1192 of 1280 pixels, which leaves 88 on either side, or 44 canvas
        // units.
        shell.Host.Screen.Dpi = 960f / 3f;
        shell.Host.Screen.SafeAreaOverride = new Rect(88, 0, 1104, 960);
        var panel = UiKit.Fill(shell.Root, "Panel");
        panel.GameObject.AddComponent<UI_SafeAreaConsiderator>();
        shell.Frames();

        Assert.Equal(2f, UI_Canvas_Autoscale.last_canvas_scale, 4);
        Assert.Equal(44f, UI_SafeAreaConsiderator.safe_area_margin_x, 3);
        Assert.Equal(new Vector2(44, 0), panel.OffsetMin);
        // The right inset is negative because OffsetMax is measured from the upper right anchor,
        // and moving inwards goes left.
        Assert.Equal(new Vector2(-44, 0), panel.OffsetMax);

        // Dropping the override has to undo the inset on the next frame, so the margin cannot be
        // worked out just once at the start.
        shell.Host.Screen.SafeAreaOverride = null;
        shell.Frames();
        Assert.Equal(0f, UI_SafeAreaConsiderator.safe_area_margin_x);
        Assert.Equal(shell.Canvas.RectTransform.Size.X, panel.Size.X, 3);
    }

    [Fact]
    public void A_touch_shows_an_effect_at_its_point_in_canvas_units_which_then_goes()
    {
        using var shell = new ShellHost();
        var effects = new GameObject("Touch Effects", shell.Root).AddComponent<UI_Touch_Effect_Instantiator>();
        var parent = RectTransform.Of(effects.GameObject).FillParent();
        effects.UI_Touch_Effect_Parent = parent;
        effects.UI_Touch_Effect_Prefab = UI_Touch_Effect_Instantiator.RingEffect;

        shell.Press(new Vector2(600, 240));
        var effect = Assert.Single(parent.Transform.Children);
        var at = RectTransform.Of(effect.GameObject).AnchoredPosition;
        // The press at (600, 240) is in pixels and the position in canvas units: divided by the
        // scale of 1.2 it becomes (500, 200).
        Assert.Equal(500f, at.X, 3);
        Assert.Equal(200f, at.Y, 3);
        shell.Frames(3);
        Assert.Single(parent.Transform.Children);

        shell.Release(new Vector2(600, 240));
        shell.Frames(30);
        // Passes whether the parent's list is empty or still holds children that are already
        // destroyed.
        Assert.DoesNotContain(parent.Transform.Children, c => !c.IsDestroyed);
    }

    [Fact]
    public void An_overlay_blocks_game_input_while_it_is_shown()
    {
        using var shell = new ShellHost();
        var overlay = UiKit.Fill(shell.Root, "Overlay").GameObject;
        overlay.AddComponent<UI_Overlay>();
        // The overlay registers itself as soon as it is added, and hiding it takes it off the list
        // at once; no frame is run before either check. Destruction is given a frame before the
        // list is read.
        Assert.NotEmpty(IN_InputController.BlockingObjects);
        overlay.SetActive(false);
        Assert.Empty(IN_InputController.BlockingObjects);
        overlay.SetActive(true);
        EngineObject.Destroy(overlay);
        shell.Frames();
        Assert.Empty(IN_InputController.BlockingObjects);
    }

    [Fact]
    public void Only_the_requester_that_hid_the_display_shows_it_again()
    {
        using var shell = new ShellHost();
        UiShell.HeadUpDisplay(shell.Root, out var hud);
        var controller = EngineObject.FindObjectOfType<UI_General_UI_Controller>()!;
        var a = new GameObject("A");
        var b = new GameObject("B");

        // Hiding is held per requester: a holds it, so b's call to show changes nothing, and the
        // display returns once a lets go.
        controller.HideGeneralUI(a);
        controller.ShowGeneralUI(b);
        Assert.False(controller.IsGeneralUIVisible());
        controller.ShowGeneralUI(a);
        Assert.True(controller.IsGeneralUIVisible());

        // With two holders, a's release leaves b's hold in place, and the display object itself
        // stays inactive.
        controller.HideGeneralUI(a);
        controller.HideGeneralUI(b);
        controller.ShowGeneralUI(a);
        Assert.False(controller.IsGeneralUIVisible());
        Assert.False(hud.GameObject.ActiveSelf);

        // A requester that is gone no longer holds the display hidden.
        EngineObject.Destroy(b);
        // The hold of a was already released above, so this call merely makes the controller look
        // at its holders again. No frame runs after Destroy, so b has to count as gone
        // immediately.
        controller.ShowGeneralUI(a);
        Assert.True(controller.IsGeneralUIVisible());
    }

    [Fact]
    public void The_close_button_dismisses_its_window_with_the_dismiss_sound_and_the_hover_sound_plays()
    {
        using var shell = new ShellHost();
        var window = UiShell.Window(shell.Root, "W", "Window", new Vector2(300, 200), out _);
        var close = window.GameObject.GetComponentInChildren<UI_Close_Button>()!;
        close.GameObject.AddComponent<UI_Hover_Sound>().ClipName = "click_2";
        shell.Frames();

        // Moving the pointer onto the button is enough for the hover sound; no press is involved.
        shell.Host.Input.SetMousePosition(ShellHost.Centre(close));
        shell.Frames();
        Assert.Equal(["click_2"], shell.Playing());
        // Forgets the hover clip, so the next list shows just what the click plays. The pointer
        // already rests on the button, so the hover sound does not start again.
        shell.Hush();
        shell.Click(ShellHost.Centre(close));
        Assert.False(window.GameObject.ActiveSelf);
        Assert.Equal(["dismiss"], shell.Playing());
    }

    [Fact]
    public void A_shine_runs_on_its_own_material_copy_and_an_image_without_material_stays_plain()
    {
        using var shell = new ShellHost();
        var plain = UiKit.Node(shell.Root, "Plain").GameObject.AddComponent<Image>();
        plain.GameObject.AddComponent<UI_Random_Shine>();
        var shared = new Material("Shine", ShaderKind.Transparent);
        var icon = UiKit.Node(shell.Root, "Icon").GameObject.AddComponent<Image>();
        icon.Material = shared;
        var shine = icon.GameObject.AddComponent<UI_Random_Shine>();
        shell.Frames();

        // Without a material there is nothing to animate, so the component removes itself instead
        // of giving the image one.
        Assert.Null(plain.GameObject.GetComponent<UI_Random_Shine>());
        Assert.Null(plain.Material);
        // The sweep writes to the material, so running it on the shared one would move the shine
        // on other images that use it. The shared value is checked below to be still 0.
        Assert.NotSame(shared, icon.Material);
        Assert.Equal(3f, shine.animationLength);

        // Half a second in: halfway across the first sweep (−1.5 to 1.5).
        shell.Frames(29);
        Assert.InRange(icon.Material!.GetFloat(UI_ShineBase.TimeControl), -0.05f, 0.05f);
        Assert.Equal(0f, shared.GetFloat(UI_ShineBase.TimeControl));

        // Switching off takes the material from the image but keeps the copy, and switching on
        // puts that same copy back instead of making another.
        shine.DisableSelf();
        Assert.Null(icon.Material);
        shine.EnableSelf();
        Assert.Same(shine.instanced_material, icon.Material);
    }

    [Fact]
    public void A_one_time_shine_runs_once_and_never_on_a_hidden_icon()
    {
        using var shell = new ShellHost();
        var window = UiKit.Node(shell.Root, "Window");
        var icon = UiKit.Node(window.Transform, "Icon").GameObject.AddComponent<Image>();
        icon.Material = new Material("Shine", ShaderKind.Transparent);
        var shine = icon.GameObject.AddComponent<UI_ItemShineOnlyOnce>();
        // The icon stays active itself and is hidden through its parent, so the request has to
        // look at the whole chain of parents. A refused request is dropped, not kept until the
        // window opens.
        window.GameObject.SetActive(false);
        shine.RequestAShine();
        Assert.False(shine.requested_shine);

        window.GameObject.SetActive(true);
        shine.RequestAShine();
        Assert.True(shine.requested_shine);
        // The flag stays set while the shine runs. It is still set after 30 frames and cleared by
        // 45, so the run ends somewhere between the two.
        shell.Frames(30);
        Assert.True(shine.requested_shine);
        shell.Frames(15);
        Assert.False(shine.requested_shine);
    }

    [Fact]
    public void A_context_cursor_is_restored_only_by_its_requester_with_its_hot_spot()
    {
        using var shell = new ShellHost();
        var normal = new Texture2D(32, 32);
        var hand = new Texture2D(25, 25);
        var cursor = new GameObject("Cursor").AddComponent<UI_Context_Cursor>();
        cursor.default_cursor = normal;
        shell.Frames();
        Assert.Same(normal, Screen.CursorTexture);
        Assert.Equal(Vector2.Zero, Screen.CursorHotspot);

        var widget = new GameObject("Widget");
        cursor.RequestNewCursor(widget, hand, true);
        Assert.Same(hand, Screen.CursorTexture);
        // Half of 25 rounded down is 12, so the hot spot sits on the middle pixel of the picture.
        Assert.Equal(new Vector2(12, 12), Screen.CursorHotspot);
        // An object that did not ask for the cursor cannot take it away from the widget that did.
        cursor.RequestRestoreCursor(new GameObject("Other"));
        Assert.Same(hand, Screen.CursorTexture);
        cursor.RequestRestoreCursor(widget);
        Assert.Same(normal, Screen.CursorTexture);

        // The picture is drawn over the interface at the pointer, less its hot spot.
        cursor.RequestNewCursor(widget, hand, true);
        shell.Host.Input.SetMousePosition(new Vector2(100, 620));
        shell.Frames();
        // The last overlay command is drawn on top. The pointer's height counts from the bottom
        // and the overlay's from the top: 720 - 620 = 100, less the hot spot of 12 gives 88, as
        // 100 - 12 does across.
        var last = shell.Host.Overlay.Commands[^1];
        Assert.Same(hand, last.Texture);
        Assert.Equal(new Rect(88, 88, 25, 25), last.Rect);
    }
}

/// <summary>The in-game interface in windows of several sizes.</summary>
public sealed class GameInterfaceSizeTests
{
    /// <summary>
    /// The first three scales equal the height divided by 600 (540 / 600 = 0.9), so in these small
    /// windows the scale does go below 1.2. At 1080 the tablet rule of height / 700 applies.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.2f)]
    [InlineData(960, 540, 0.9f)]
    [InlineData(640, 360, 0.6f)]
    [InlineData(1920, 1080, 1080f / 700f)]
    public void The_chat_box_keeps_its_corner_and_clear_of_the_middle_in_any_window(int width, int height, float scale)
    {
        using var host = Interface(width, height);

        Assert.Equal(scale, UI_Canvas_Autoscale.last_canvas_scale, 3);
        var box = RectTransformUtility.ScreenRect(EngineObject.FindObjectOfType<UI_ChatController>()!.RectTransform());
        // Screen rectangles count upwards from the bottom edge, so the box must start right of 55%
        // of the width and end below half the height: in 1280 x 720, beyond 704 and under 360.
        Assert.True(box.X > width * 0.55f, $"the chat box starts at {box.X} of {width}");
        Assert.True(box.Y + box.Height < height * 0.5f, $"the chat box reaches {box.Y + box.Height} of {height}");
    }

    /// <summary>
    /// The crystal shop's and the waiting gifts' buttons sit under the minimap, which is on a canvas that
    /// scales with the window differently: on any window shape they stay clear of it (they once went
    /// under it, where the minimap took their presses).
    /// </summary>
    [Theory]
    [InlineData(640, 480)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 1080)]
    public void The_shop_and_gifts_buttons_stay_below_the_minimap_in_any_window(int width, int height)
    {
        using var host = Interface(width, height);
        var buttons = EngineObject.FindObjectOfType<MI_BelowMinimap>(true)!.buttons;
        foreach (var b in buttons)
        {
            // The buttons are switched on here so that both take part in the layout; the two
            // frames that follow let them be placed.
            b.GameObject.SetActive(true);
        }

        host.RunFrames(2);

        // Measures the parent of the Minimap component, not the component's own rectangle.
        var minimap = RectTransformUtility.ScreenRect(RectTransform.Of(EngineObject.FindObjectOfType<Minimap>(true)!.Transform.Parent!.GameObject));
        // Also makes sure that the loop below has buttons to check, as it would pass on an empty
        // list.
        Assert.Equal(["Shop Button", "Gifts Button"], buttons.Select(b => b.GameObject.Name));
        foreach (var b in buttons)
        {
            var button = RectTransformUtility.ScreenRect(b);
            Assert.False(button.Overlaps(minimap), $"{b.GameObject.Name} {button} under the minimap {minimap} at {width}x{height}");
            // Moving down to clear the minimap must not push a button out through the bottom of a
            // low window.
            Assert.True(button.Y >= 0f, $"{b.GameObject.Name} {button} below the window at {width}x{height}");
        }
    }

    /// <summary>
    /// Starts a headless game at the given window size and runs two frames, so that the interface
    /// exists and is laid out. The size goes into the options before the host is built. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Interface(int width, int height)
    {
        var options = HeadlessHost.TestOptions().WithGame();
        options.ScreenWidth = width;
        options.ScreenHeight = height;
        var host = new HeadlessHost(options);
        GameControllers.Create();
        host.RunFrames(2);
        return host;
    }

    /// <summary>A window placed in the middle (the book reader) shows there: taking its drag handle once moved its top-left corner to the middle.</summary>
    [Theory]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    public void The_book_reader_opens_in_the_middle_of_the_window(int width, int height)
    {
        using var host = Interface(width, height);
        // The search includes inactive objects, as the reader may be closed until ShowBook is
        // called.
        var book = EngineObject.FindObjectOfType<MI_BookController>(true)!;
        book.ShowBook();
        host.RunFrames(2);

        var shown = RectTransformUtility.ScreenRect(RectTransform.Of(book.GameObject));
        // Across, the centre may be off by one pixel for rounding; all four edges must lie within
        // the window.
        Assert.InRange(shown.Center.X, width / 2f - 1f, width / 2f + 1f);
        Assert.True(shown.X >= 0f && shown.XMax <= width && shown.Y >= 0f && shown.YMax <= height, $"the book {shown} leaves the {width}x{height} window");
    }
}
