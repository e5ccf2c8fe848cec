/*
 * Checks how layout groups, grids, size fitters and layout elements turn preferred sizes into
 * rectangles. Tests build a small tree under a shared canvas, trigger layout, then read the result
 * back through InParent. Layout is triggered in two ways: ForceRebuildLayoutImmediate runs it on
 * one root at once, while host.RunFrames lets the UI system find the dirty roots itself. xUnit
 * creates a new instance per test, so the host and canvas are never carried from one test to the
 * next. FourColumns is a helper behaviour for the last test, which resizes a grid's parent.
 */
using Quelvarin.Engine.Text;
using Quelvarin.Engine.Ui;
using static Quelvarin.Engine.Tests.Ui.UiKit;

namespace Quelvarin.Engine.Tests.Ui;

/// <summary>Keeps four square cells across its grid whatever the grid's width.</summary>
public sealed class FourColumns : Behaviour, IRectTransformDimensionsChangeHandler
{
    /// <summary>
    /// Lets a test see whether the notification came during the size assignment or only with the
    /// next frame.
    /// </summary>
    public int Calls { get; private set; }

    /// <summary>
    /// Derives the cell size from the grid's current width, so 400 gives 100x100 cells and 200
    /// gives 50x50. Four such cells fill the width exactly, which leaves no room for spacing or
    /// padding.
    /// </summary>
    public void OnRectTransformDimensionsChange()
    {
        Calls++;
        // The grid must sit on the same game object; without one the next line throws.
        var grid = GetComponent<GridLayoutGroup>()!;
        var w = grid.RectTransform.Size.X / 4;
        grid.CellSize = new Vector2(w, w);
    }
}

public sealed class LayoutTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// canvas is created.
    /// </summary>
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());

    /// <summary>
    /// The canvas keeps scale 1, so one canvas unit is one pixel. InParent depends on that, because
    /// it compares screen pixels with layout units.
    /// </summary>
    public LayoutTests() => CanvasRoot = Canvas().Transform;

    private Transform CanvasRoot { get; }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A flexible size of -1 claims no share of the surplus: in the row test the child left at -1
    /// stays 100 wide while its neighbour takes all the spare width.
    /// </summary>
    private static LayoutElement Sized(Transform parent, string name, float preferredW, float preferredH, float flexibleW = -1, float flexibleH = -1)
    {
        var e = RectTransform.Create(name, parent).Add<LayoutElement>();
        e.PreferredWidth = preferredW;
        e.PreferredHeight = preferredH;
        e.FlexibleWidth = flexibleW;
        e.FlexibleHeight = flexibleH;
        return e;
    }

    /// <summary>A child's rectangle in its parent's top-left corner space: x right, y down.</summary>
    private static Rect InParent(Component c)
    {
        // Goes through the game object, so a layout element, a label or a transform can be passed
        // alike. The parent needs a RectTransform too, or the next line throws.
        var rt = c.GameObject.GetComponent<RectTransform>()!;
        var parent = rt.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        var r = RectTransformUtility.ScreenRect(rt);
        var p = RectTransformUtility.ScreenRect(parent);
        // Screen rectangles have y up, so the distance down from the parent's top is the
        // difference of the two YMax values. A parent top at 560 and a child top at 555 give y =
        // 5.
        return new Rect(r.XMin - p.XMin, p.YMax - r.YMax, r.Width, r.Height);
    }

    [Fact]
    public void A_column_places_children_with_padding_spacing_and_alignment()
    {
        var group = Rect(CanvasRoot, "column", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 400)).Add<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 20, 5, 15);
        group.Spacing = 4;
        // With force expand off on both axes the children stay at their preferred sizes, and the
        // spare space is left to the alignment.
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.UpperCenter;
        var a = Sized(group.Transform, "a", 100, 30);
        var b = Sized(group.Transform, "b", 200, 50);
        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);

        // Inner width 270: each child is centred in it.
        Assert.Equal(new Rect(10 + 85, 5, 100, 30), InParent(a));
        Assert.Equal(new Rect(10 + 35, 5 + 30 + 4, 200, 50), InParent(b));
        // Spacing counts once for two children, and top and bottom padding are included: 104 in
        // all.
        Assert.Equal(5 + 30 + 4 + 50 + 15, group.PreferredHeight);
        // Across the column the widest child decides, not the sum: 200 plus 10 and 20 of padding.
        Assert.Equal(200 + 30, group.PreferredWidth);
    }

    [Fact]
    public void Force_expand_and_flexible_sizes_share_the_surplus()
    {
        var group = Rect(CanvasRoot, "row", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 100)).Add<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        var fixedOne = Sized(group.Transform, "fixed", 100, 20);
        var flexible = Sized(group.Transform, "flex", 50, 20, flexibleW: 1);
        // The preferred widths use 150 of 400. The surplus of 250 goes wholly to the child with
        // flexible width 1, making it 300 wide. Height expansion is still on, so both children
        // grow from 20 to 100.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);
        Assert.Equal(new Rect(0, 0, 100, 100), InParent(fixedOne));
        Assert.Equal(new Rect(100, 0, 300, 100), InParent(flexible));

        group.ChildForceExpandWidth = true;
        // Clearing the flexible width leaves force expand as the only reason to grow, so the
        // surplus of 250 is split evenly: 100 + 125 and 50 + 125.
        flexible.FlexibleWidth = -1;
        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);
        Assert.Equal(new Rect(0, 0, 225, 100), InParent(fixedOne));
        Assert.Equal(new Rect(225, 0, 175, 100), InParent(flexible));

        // Without size control the children keep their own size and only move (each cell still takes half the surplus).
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        fixedOne.GetComponent<RectTransform>()!.SizeDelta = new Vector2(40, 10);
        flexible.GetComponent<RectTransform>()!.SizeDelta = new Vector2(60, 10);
        // The children now count with their own widths of 40 and 60, which leaves 300 spare. The
        // first cell is 40 + 150 wide, so the second child starts at 190.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);
        Assert.Equal(new Rect(0, 0, 40, 10), InParent(fixedOne));
        Assert.Equal(new Rect(40 + 150, 0, 60, 10), InParent(flexible));
    }

    [Theory]
    [InlineData(GridConstraint.Flexible, 0, 3, 2)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 2, 3)]
    [InlineData(GridConstraint.FixedRowCount, 3, 2, 3)]
    public void A_grid_fills_rows_of_cells(GridConstraint constraint, int count, int columns, int rows)
    {
        // Three columns need 3 * 70 + 2 * 10 = 230, exactly the grid's width, so the flexible case
        // also checks that an exact fit counts as fitting.
        var grid = Rect(CanvasRoot, "grid", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(230, 500)).Add<GridLayoutGroup>();
        grid.CellSize = new Vector2(70, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = constraint;
        // The flexible row passes 0, which is raised to 1 here; its expected three columns come
        // from the width alone.
        grid.ConstraintCount = Math.Max(1, count);
        var cells = Enumerable.Range(0, 6).Select(i => RectTransform.Create("cell" + i, grid.Transform)).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.RectTransform);
        Assert.Equal(new Rect(0, 0, 70, 40), InParent(cells[0]));
        Assert.Equal(new Rect(80, 0, 70, 40), InParent(cells[1]));
        // Six cells fill the last row completely in all three cases, so the last cell shows both
        // counts. Cells are 80 apart across and 45 down, spacing included.
        var last = InParent(cells[5]);
        Assert.Equal(((columns - 1) * 80, (rows - 1) * 45), (last.X, last.Y));
        // The last row has no spacing below it, so three rows need 3 * 45 - 5 = 130.
        Assert.Equal((rows * 45) - 5, grid.PreferredHeight);
    }

    [Fact]
    public void A_size_fitter_grows_a_wrapping_label_to_its_text_at_its_width()
    {
        var label = Label(CanvasRoot, "label", "one two three four five six seven", w: 60, h: 10);
        var fitter = label.Add<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        host.RunFrames(1);
        var lineHeight = FontFace.Default.LineHeight(14);
        var rt = label.RectTransform;
        Assert.Equal(label.LineCount * lineHeight, rt.Size.Y, 3);
        Assert.True(label.LineCount >= 4);

        // Only the width is set. The fitter must notice the change by itself and shrink the height
        // to a single line in the next frame.
        rt.SizeDelta = rt.SizeDelta with { X = 1000 };
        host.RunFrames(1);
        Assert.Equal(lineHeight, rt.Size.Y, 3);
    }

    [Fact]
    public void A_scrolling_list_grows_as_lines_are_added_and_each_line_fits_its_text()
    {
        // The top-left pivot holds the upper edge in place, so the list extends downwards as its
        // height grows from 0.
        var content = Rect(CanvasRoot, "content", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(200, 0));
        var column = content.Add<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;
        column.Spacing = 2;
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        host.RunFrames(1);
        Assert.Equal(0, content.Size.Y);

        var lineHeight = FontFace.Default.LineHeight(14);
        Label(content.Transform, "short", "hi");
        host.RunFrames(1);
        Assert.Equal(lineHeight, content.Size.Y, 3);

        var longLine = Label(content.Transform, "long", "a longer line that wraps over the width of the list");
        host.RunFrames(1);
        Assert.Equal(longLine.LineCount * lineHeight, longLine.RectTransform.Size.Y, 3);
        Assert.Equal(lineHeight + 2 + (longLine.LineCount * lineHeight), content.Size.Y, 3);

        // An inactive child gives up its spacing as well as its height, so the total returns to
        // exactly one line.
        longLine.GameObject.SetActive(false);
        host.RunFrames(1);
        Assert.Equal(lineHeight, content.Size.Y, 3);

        // A layout element with a higher priority overrides the label's own wish.
        longLine.GameObject.SetActive(true);
        longLine.Add<LayoutElement>().PreferredHeight = 5;
        host.RunFrames(1);
        Assert.Equal(lineHeight + 2 + 5, content.Size.Y, 3);

        // Ignoring layout removes the label from the column just as deactivating it did, although
        // it stays active.
        longLine.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        host.RunFrames(1);
        Assert.Equal(lineHeight, content.Size.Y, 3);
    }

    [Fact]
    public void Nested_groups_settle_in_one_frame_and_a_quiet_frame_rebuilds_nothing()
    {
        var outer = Rect(CanvasRoot, "outer", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 300)).Add<VerticalLayoutGroup>();
        outer.ChildForceExpandHeight = false;
        var row = RectTransform.Create("row", outer.Transform).Add<HorizontalLayoutGroup>();
        row.ChildForceExpandHeight = false;
        var a = Sized(row.Transform, "a", 40, 25);
        var b = Sized(row.Transform, "b", 60, 35);
        // One frame has to carry sizes up and down: the row's height is that of its tallest child,
        // 35, and its width of 300 leaves 200 spare, shared as 40 + 100 and 60 + 100.
        host.RunFrames(1);
        Assert.Equal(35, row.RectTransform.Size.Y);
        Assert.Equal(new Rect(0, 0, 140, 25), InParent(a));
        Assert.Equal(new Rect(140, 0, 160, 35), InParent(b));

        host.RunFrames(1);
        var ui = UiSystem.Current;
        Assert.Empty(ui.DirtyLayoutRoots);
        b.PreferredHeight = 50;
        // Setting the property registers the root at once, before a frame runs. The outermost
        // group is listed rather than the row, because the row's new height affects the outer
        // column too.
        Assert.Single(ui.DirtyLayoutRoots);
        Assert.Same(outer.RectTransform, ui.DirtyLayoutRoots[0]);
        host.RunFrames(1);
        Assert.Equal(50, row.RectTransform.Size.Y);
    }

    [Fact]
    public void A_rectangle_that_changes_size_tells_its_components_and_their_layout_follows()
    {
        var frame = Rect(CanvasRoot, "frame", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        // The grid stretches with the frame, so resizing the frame resizes the grid and reaches
        // the behaviour added to it below.
        var grid = Fill(frame.Transform, "grid").Add<GridLayoutGroup>();
        var columns = grid.Add<FourColumns>();
        var cells = Enumerable.Range(0, 5).Select(i => RectTransform.Create("cell" + i, grid.Transform)).ToArray();
        host.RunFrames(1);
        // No call has happened yet, so the 100x100 cells come from the grid's own cell size and
        // not from the handler.
        Assert.Equal(0, columns.Calls);
        Assert.Equal(new Vector2(100, 100), cells[0].Size);

        frame.SizeDelta = new Vector2(200, 300);
        // The handler has run inside the assignment. The new cell size is therefore set before the
        // next frame lays out the grid, and the fifth cell wraps to the second row at y = 50.
        Assert.Equal(1, columns.Calls);
        host.RunFrames(1);
        Assert.Equal(new Vector2(50, 50), cells[4].Size);
        Assert.Equal(new Rect(0, 50, 50, 50), InParent(cells[4]));
    }
}
