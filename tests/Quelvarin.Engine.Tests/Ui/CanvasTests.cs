/*
 * Checks what canvases draw by reading the overlay's command list after a frame. A test builds a
 * tree with the UiKit helpers, runs frames on the headless host and compares the quads and clips
 * with rectangles worked out by hand. Layout coordinates count up from the bottom left while the
 * drawn rectangles count down from the top of a 720 pixel high window, hence the many "720 -"
 * terms. Quads and Clips read only the commands at hand, so a change shows up after another
 * RunFrames.
 */
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using static Quelvarin.Engine.Tests.Ui.UiKit;

namespace Quelvarin.Engine.Tests.Ui;

public sealed class CanvasTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Copies the commands and keeps the quads in drawing order, leaving out clip commands, so that
    /// an index stands for a place in that order.
    /// </summary>
    private DrawCommand[] Quads() => host.Overlay.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Quad).ToArray();

    [Theory]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 0f, 1.5f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 0f, 1.6f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 1f, 1.2f)]
    public void A_scaler_sets_the_canvas_scale_from_the_screen(CanvasScaleMode mode, float match, float expected)
    {
        var canvas = Canvas();
        var scaler = canvas.Add<CanvasScaler>();
        scaler.UiScaleMode = mode;
        // Set in all three cases but used only by the constant mode; the other two get their scale
        // from the screen.
        scaler.ScaleFactor = 1.5f;
        scaler.MatchWidthOrHeight = match;
        host.RunFrames(1);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas size is the screen divided by the scale. With match 0 the width decides: 1280
        // / 1.6 = 800 units across. With match 1 the height decides: 720 / 1.2 = 600 units high.
        Assert.Equal(new Vector2(1280 / expected, 720 / expected), canvas.RectTransform.Size);

        host.Screen.Width = 640;
        // The scaler follows a resized window on the next frame. In the constant mode the width
        // becomes 640 / 1.5, about 426.67 units.
        host.RunFrames(1);
        Assert.Equal(640 / canvas.ScaleFactor, canvas.RectTransform.Size.X, 3);
    }

    [Fact]
    public void Images_draw_in_window_pixels_in_hierarchy_and_sort_order()
    {
        var back = Canvas(2f, "back");
        var front = Canvas(1f, "front");
        front.SortingOrder = 1;
        var a = Box(back.Transform, "a", 10, 20, 30, 40);
        a.Color = Color.Red;
        Box(back.Transform, "b", 0, 0, 5, 5).Color = Color.Green;
        Box(front.Transform, "c", 0, 0, 5, 5).Color = Color.Blue;
        host.RunFrames(1);
        var quads = Quads();
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, quads.Select(q => q.Color));
        // Scale 2 doubles everything: x 10 becomes 20 and the size 30 by 40 becomes 60 by 80. The
        // top edge is (20 + 40) * 2 = 120 pixels above the bottom of the window, so y is 720 -
        // 120.
        Assert.Equal(new Rect(20, 720 - 120, 60, 80), quads[0].Rect);
        Assert.Null(quads[0].Texture);

        // The lower order puts the front canvas first, and making a the last sibling moves red
        // behind green in the list.
        front.SortingOrder = -1;
        a.Transform.SetAsLastSibling();
        host.RunFrames(1);
        Assert.Equal(new[] { Color.Blue, Color.Green, Color.Red }, Quads().Select(q => q.Color));
    }

    [Fact]
    public void The_drawing_order_kept_between_frames_follows_moved_masks_and_new_or_moved_images()
    {
        var canvas = Canvas();
        var view = Box(canvas.Transform, "view", 100, 100, 200, 100);
        view.Add<RectMask>();
        Box(view.Transform, "inside", 10, 10, 20, 20);
        var outside = Box(canvas.Transform, "outside", 60, 10, 20, 20);
        // The second frame draws from the order kept by the first, so the clip is checked on a
        // reused order too.
        host.RunFrames(2);
        Assert.Equal(new Rect(100, 720 - 200, 200, 100), Clips()[0].Rect);

        // No change to the hierarchy: the kept order, with the clip worked out where the mask is now.
        view.RectTransform.AnchoredPosition = new Vector2(150, 100);
        host.RunFrames(1);
        Assert.Equal(new Rect(150, 720 - 200, 200, 100), Clips()[0].Rect);

        // A new image is hit by the pointer before it was ever drawn, and one moved into the mask draws inside the clip.
        var added = Box(canvas.Transform, "added", 900, 400, 40, 40);
        // Asked before a frame has run since the new image was added. The point lies in "outside",
        // which covers 60 to 80 by 10 to 30.
        Assert.True(EventSystem.Current.IsPointerOverGameObject(new Vector2(70, 20)));
        host.Input.SetMousePosition(new Vector2(920, 420));
        host.RunFrames(1);
        Assert.Same(added.GameObject, EventSystem.Current.PointerRaycast.GameObject);

        // With false the local position is kept, so the image lands at (150 + 60, 100 + 10),
        // inside the mask.
        outside.Transform.SetParent(view.Transform, false);
        outside.Color = Color.Red;
        host.RunFrames(1);
        var commands = host.Overlay.Commands.ToArray();
        var push = Array.FindIndex(commands, c => c.Kind == DrawCommandKind.PushClip);
        var pop = Array.FindIndex(commands, c => c.Kind == DrawCommandKind.PopClip);
        // The mask's own image, "inside" and "outside" lie between the push and the pop; the red
        // one is last because it was the last to become a child.
        Assert.Equal(3, pop - push - 1);
        Assert.Equal(Color.Red, commands[pop - 1].Color);
    }

    /// <summary>
    /// The clip counterpart of Quads. Taking its first element throws if no mask was drawn.
    /// </summary>
    private DrawCommand[] Clips() => host.Overlay.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.PushClip).ToArray();

    [Fact]
    public void Canvas_groups_multiply_their_alpha_down_the_branch()
    {
        var canvas = Canvas();
        var outer = Box(canvas.Transform, "outer", 0, 0, 100, 100);
        outer.Add<CanvasGroup>().Alpha = 0.5f;
        var inner = Box(outer.Transform, "inner", 0, 0, 10, 10);
        inner.Color = new Color(1, 1, 1, 0.5f);
        inner.Add<CanvasGroup>().Alpha = 0.5f;
        var free = Box(outer.Transform, "free", 0, 0, 10, 10);
        var freeGroup = free.Add<CanvasGroup>();
        freeGroup.IgnoreParentGroups = true;
        host.RunFrames(1);
        // The outer box has 0.5. The inner one multiplies its colour alpha by both groups: 0.5 *
        // 0.5 * 0.5 = 0.125. The free one ignores the outer group and keeps 1.
        Assert.Equal(new[] { 0.5f, 0.125f, 1f }, Quads().Select(q => q.Color.A));

        freeGroup.Alpha = 0f;
        host.RunFrames(1);
        // A group at alpha 0 produces no quad at all, not a transparent one.
        Assert.Equal(2, Quads().Length);
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_a_filled_one_shows_its_share()
    {
        var texture = new Texture2D(30, 30);
        var sprite = Sprite.Create(texture, new Vector4(10, 10, 10, 10));
        var canvas = Canvas();
        var image = Box(canvas.Transform, "panel", 0, 0, 200, 100);
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        host.RunFrames(1);
        var quads = Quads();
        Assert.Equal(9, quads.Length);
        // The nine cells run row by row from the bottom, so index 0 is the bottom left corner, 10
        // pixels above the window's lower edge.
        Assert.Equal(new Rect(0, 710, 10, 10), quads[0].Rect);
        // The middle column takes what the borders leave: 200 - 10 - 10 = 180.
        Assert.Equal(new Rect(10, 710, 180, 10), quads[1].Rect);
        // Index 6 starts the top row, and the sum comes to 620, which is 720 - 100.
        Assert.Equal(new Rect(0, 700 - 80 + 80 - 80, 10, 10), quads[6].Rect);
        Assert.Equal(10f / 30f, quads[0].Uv.Width, 4);
        Assert.Equal(20f / 30f, quads[0].Uv.Y, 4);
        // A sliced image prefers the width of its left and right borders, 10 + 10.
        Assert.Equal(20f, image.PreferredWidth);

        image.FillCenter = false;
        host.RunFrames(1);
        Assert.Equal(8, Quads().Length);

        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;
        image.FillOrigin = 1;
        host.RunFrames(1);
        var fill = Assert.Single(Quads());
        // Origin 1 fills from the right: a quarter of 200 is 50, so the quad starts at 150 and the
        // texture at 0.75. The picture is cut off, not squeezed.
        Assert.Equal(new Rect(150, 620, 50, 100), fill.Rect);
        Assert.Equal(new Rect(0.75f, 0, 0.25f, 1), fill.Uv);

        image.FillMethod = FillMethod.Vertical;
        image.FillOrigin = 0;
        image.FillAmount = 0.5f;
        host.RunFrames(1);
        fill = Assert.Single(Quads());
        // Origin 0 fills from the bottom: half of 100 is 50, which covers 670 to 720 and the lower
        // half of the texture.
        Assert.Equal(new Rect(0, 670, 200, 50), fill.Rect);
        Assert.Equal(new Rect(0, 0.5f, 1, 0.5f), fill.Uv);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_and_native_size_takes_its_pixels()
    {
        var canvas = Canvas();
        var image = Box(canvas.Transform, "icon", 0, 0, 100, 50);
        image.Sprite = Sprite.Create(new Texture2D(40, 40));
        image.PreserveAspect = true;

        // The fitted picture sits by the pivot: centred here.
        image.RectTransform.Pivot = new Vector2(0.5f);
        image.RectTransform.AnchoredPosition = new Vector2(50, 25);
        host.RunFrames(1);
        // The square sprite is limited by the height, giving 50 by 50. Centred on x 50 it starts
        // at 25, and its top is 720 - 50 = 670.
        Assert.Equal(new Rect(25, 670, 50, 50), Assert.Single(Quads()).Rect);

        image.SetNativeSize();
        Assert.Equal(new Vector2(40, 40), image.RectTransform.Size);
    }

    [Fact]
    public void Rotated_rectangles_draw_as_rotated_quads_about_their_centre()
    {
        var canvas = Canvas();
        var image = Box(canvas.Transform, "spinner", 100, 100, 40, 20);
        image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        image.Transform.LocalRotation = Rotations.Euler(0, 0, 90);
        host.RunFrames(1);
        var q = Assert.Single(Quads());
        // With the pivot in the middle, the position (100, 100) names the centre. The rectangle
        // keeps its unrotated size of 40 by 20 and the angle travels separately.
        AssertNear(new Vector2(100, 720 - 100), q.Rect.Center, 0.001f);
        AssertNear(new Vector2(40, 20), q.Rect.Size, 0.001f);
        // The absolute value accepts either sign for the turn.
        Assert.Equal(90f, MathF.Abs(q.Rotation), 3);
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_draws_by_its_own_order()
    {
        var canvas = Canvas();
        // Created before "under", so by hierarchy alone it would be drawn first; only its own
        // sorting order puts blue on top.
        var popup = RectTransform.Create("popup", canvas.Transform).Add<Canvas>();
        popup.OverrideSorting = true;
        popup.SortingOrder = 10;
        Box(popup.Transform, "over", 0, 0, 5, 5).Color = Color.Blue;
        Box(canvas.Transform, "under", 0, 0, 5, 5).Color = Color.Red;
        host.RunFrames(1);
        Assert.Equal(new[] { Color.Red, Color.Blue }, Quads().Select(q => q.Color));
    }
}
