/*
 * Checks the geometry of rectangles: how anchors, pivot, offsets, size delta and canvas scale
 * combine into screen positions, and how changes in one are reflected in the others. The tests
 * build rectangles on a 1280x720 screen and read the values straight after setting them; no frame
 * is run, so the geometry has to be current at once. Expected numbers are worked out from the
 * screen's centre (640, 360) or its edges, with y up. A fresh host is created for each test and
 * disposed after it.
 */
using Quelvarin.Engine.Ui;
using static Quelvarin.Engine.Tests.Ui.UiKit;

namespace Quelvarin.Engine.Tests.Ui;

public sealed class RectTransformTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(1.25f)]
    [InlineData(2f)]
    public void A_window_anchored_top_left_lands_where_canvas_units_say(float scale)
    {
        // The canvas covers the screen in its own units, so scale 1.25 gives 1024x576 units.
        var canvas = Canvas(scale);
        Assert.Equal(new Vector2(1280 / scale, 720 / scale), canvas.RectTransform.Size);

        var window = Rect(canvas.Transform, "window", new Vector2(0, 1), new Vector2(0, 1), new Vector2(100, -50), new Vector2(200, 100));
        Span<Vector3> c = stackalloc Vector3[4];
        // Corner 1 is the top left and corner 3 the bottom right. At scale 1.25 they land on (125,
        // 657.5) and (375, 532.5).
        window.GetWorldCorners(c);
        AssertNear(new Vector2(100 * scale, 720 - (50 * scale)), new Vector2(c[1].X, c[1].Y));
        AssertNear(new Vector2(300 * scale, 720 - (150 * scale)), new Vector2(c[3].X, c[3].Y));
        Assert.Equal(new Vector3(scale, scale, scale), canvas.Transform.LocalScale);
    }

    [Fact]
    public void Stretched_children_follow_their_parent_and_offsets_move_single_edges()
    {
        var canvas = Canvas();
        var panel = Rect(canvas.Transform, "panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        var inner = Fill(panel.Transform, "inner");
        // On a stretched rectangle the size delta is the difference from the parent: 400 - 20 and
        // 300 - 40. The centred pivot splits it evenly, which gives offsets of 10 and 20 on
        // opposite edges.
        inner.SizeDelta = new Vector2(-20, -40);
        Assert.Equal(new Vector2(380, 260), inner.Size);
        Assert.Equal(new Vector2(10, 20), inner.OffsetMin);
        Assert.Equal(new Vector2(-10, -20), inner.OffsetMax);

        var grandchild = Fill(inner.Transform, "deep");
        // The change must pass through two levels of stretching, to the child and on to the
        // grandchild.
        panel.SizeDelta = new Vector2(500, 300);
        Assert.Equal(new Vector2(480, 260), inner.Size);
        Assert.Equal(new Vector2(480, 260), grandchild.Size);

        // Raising the bottom edge keeps the other three where they are.
        inner.OffsetMin = new Vector2(10, 100);
        // The height is the parent's 300 less 100 below and 20 above.
        Assert.Equal(new Vector2(480, 180), inner.Size);
        Assert.Equal(new Vector2(-10, -20), inner.OffsetMax);
        // The panel is now 500 wide and centred, so its left edge is at 390 and its bottom at 210;
        // the inner rectangle starts at 400 and 310.
        var r = RectTransformUtility.ScreenRect(inner);
        AssertNear(640 - 250 + 10, r.XMin);
        AssertNear(360 - 150 + 100, r.YMin);
        AssertNear(360 + 150 - 20, r.YMax);
    }

    [Fact]
    public void The_pivot_is_the_point_the_anchored_position_places()
    {
        var canvas = Canvas();
        var box = Rect(canvas.Transform, "box", new Vector2(0, 1), new Vector2(0.5f), new Vector2(50, -50), new Vector2(100, 40));
        AssertNear(new Vector2(50, 670), Centre(box));

        // Changing the pivot keeps the anchored position, so the rectangle itself moves: its
        // top-left corner now sits at (50, 670), where its centre was.
        box.Pivot = new Vector2(0, 1);
        Assert.Equal(new Vector2(50, -50), box.AnchoredPosition);
        AssertNear(new Vector2(100, 650), Centre(box));
        // The local rectangle is measured from the pivot with y up, so a top-left pivot puts the
        // whole height below zero.
        Assert.Equal(new Rect(0, -40, 100, 40), box.Rect);
    }

    [Fact]
    public void Moving_the_transform_in_screen_pixels_moves_the_anchored_position()
    {
        var canvas = Canvas(2f);
        var box = Rect(canvas.Transform, "box", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(10, 10));
        // Pixels are divided by the scale of 2 and measured from the top-left anchor: 200 / 2 =
        // 100 and (520 - 720) / 2 = -100.
        box.Transform.Position = new Vector3(200, 520, 0);
        AssertNear(new Vector2(100, -100), box.AnchoredPosition);

        // The other direction multiplies by the scale: 10 units are 20 pixels, so y becomes 720 -
        // 20.
        box.AnchoredPosition = new Vector2(10, -10);
        AssertNear(new Vector2(20, 700), new Vector2(box.Transform.Position.X, box.Transform.Position.Y));
    }

    [Fact]
    public void Reparenting_keeps_layout_values_or_the_world_position_as_asked()
    {
        var canvas = Canvas();
        var left = Rect(canvas.Transform, "left", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(200, 200));
        var right = Rect(canvas.Transform, "right", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(200, 200));
        var kept = Rect(left.Transform, "kept", new Vector2(0, 1), new Vector2(0, 1), new Vector2(5, -5), new Vector2(20, 20));
        var stays = Rect(left.Transform, "stays", new Vector2(0, 1), new Vector2(0, 1), new Vector2(5, -5), new Vector2(20, 20));
        // Taken before the move, since the same rectangle is measured again under its new parent.
        var worldBefore = Centre(stays);

        // With false the anchored position is kept and the rectangle moves along with its parent.
        // The right panel's left edge is at 980 and its top at 460, so the centre lands on (995,
        // 445).
        kept.Transform.SetParent(right.Transform, false);
        Assert.Equal(new Vector2(5, -5), kept.AnchoredPosition);
        AssertNear(new Vector2(1280 - 300 + 15, 360 + 100 - 15), Centre(kept));

        // With true the screen position is kept, so the anchored position has to change: the left
        // edge stays at 105, which is -875 from the new parent's left edge at 980.
        stays.Transform.SetParent(right.Transform, true);
        AssertNear(worldBefore, Centre(stays));
        Assert.NotEqual(new Vector2(5, -5), stays.AnchoredPosition);
    }

    [Fact]
    public void Screen_points_convert_into_scaled_and_rotated_rectangles()
    {
        var canvas = Canvas(1.5f);
        var box = Rect(canvas.Transform, "box", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 20));
        // The local point is measured from the centred pivot in canvas units: 30 / 1.5 = 20 and -6
        // / 1.5 = -4.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(640 + 30, 360 - 6), out var local));
        AssertNear(new Vector2(20, -4), local, 0.001f);
        // Half the width is 50 units or 75 pixels, so 74 lies just inside and 76 just outside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(640 + 74, 360)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(640 + 76, 360)));

        // A quarter turn makes the long side vertical: 70 pixels up is within 75, while 70 to the
        // right is beyond the half height of 15.
        box.Transform.LocalRotation = Rotations.Euler(0, 0, 90);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(640, 360 + 70)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(640 + 70, 360)));
    }

    [Fact]
    public void Edge_insets_and_sizes_set_anchors_and_deltas()
    {
        var canvas = Canvas();
        var parent = Rect(canvas.Transform, "parent", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 200));
        var child = RectTransform.Create("child", parent.Transform);
        // One call fixes one axis only, so placing the child takes both calls. The inset is
        // measured inwards from the named edge.
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 30, 50);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, 10, 80);
        var r = RectTransformUtility.ScreenRect(child);
        AssertNear(640 - 150 + 10, r.XMin);
        AssertNear(80, r.Width);
        AssertNear(360 + 100 - 30, r.YMax);
        AssertNear(50, r.Height);

        var stretched = Fill(parent.Transform, "stretched");
        stretched.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        Assert.Equal(new Vector2(100, 200), stretched.Size);
        // The anchors stay stretched over the parent's 300 units, so a width of 100 is stored as
        // 100 - 300.
        Assert.Equal(-200, stretched.SizeDelta.X);
    }
}
