/*
 * Drives buttons, toggles, sliders and scroll views through a headless host and checks their
 * values, tints and events after simulated pointer input. xUnit creates a new instance for each
 * test, so the host and canvas start fresh and Dispose closes the host afterwards. A test builds
 * widgets on the canvas, attaches listeners, runs a frame before pointer input, then acts at
 * points chosen to fall inside or outside a box. Boxes are given as x, y, width and height with y
 * growing upwards, so the expected values follow from arithmetic on those numbers.
 */
using Quelvarin.Engine.Ui;
using static Quelvarin.Engine.Tests.Ui.UiKit;

namespace Quelvarin.Engine.Tests.Ui;

public sealed class WidgetTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());
    private readonly Canvas canvas;

    public WidgetTests() => canvas = Canvas();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_button_clicks_only_while_it_and_its_groups_allow_and_tints_by_state()
    {
        var image = Box(canvas.Transform, "button", 100, 100, 100, 40);
        var button = image.Add<Button>();
        // With no fade time the tint reaches its state colour at once, so it can be compared right
        // after each pointer step. Normal and disabled colours stay at their defaults.
        button.Colors = ColorBlock.Default with { FadeDuration = 0f, HighlightedColor = Color.Yellow, PressedColor = Color.Red };
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.RunFrames(1);
        // The button spans x 100 to 200 and y 100 to 140, so this point is its centre.
        var at = new Vector2(150, 120);

        Move(host, at);
        Assert.Equal(Color.Yellow, image.CurrentTint);
        Press(host, at);
        Assert.Equal(Color.Red, image.CurrentTint);
        Release(host, at);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Click(host, at);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        Assert.Equal(ColorBlock.Default.DisabledColor, image.CurrentTint);

        button.Interactable = true;
        // The group sits on the canvas, an ancestor of the button, so the block has to be
        // inherited while the button's own flag stays true.
        var group = canvas.Add<CanvasGroup>();
        group.Interactable = false;
        Click(host, at);
        // Calling Press from code must obey the same check as the pointer, so neither attempt
        // raises the count.
        button.Press();
        Assert.Equal(1, clicks);
        Assert.Equal(ColorBlock.Default.DisabledColor, image.CurrentTint);

        group.Interactable = true;
        Click(host, at);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_press_released_elsewhere_is_no_click()
    {
        var button = Box(canvas.Transform, "button", 100, 100, 100, 40).Add<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.RunFrames(1);
        Press(host, new Vector2(150, 120));
        // The press lands on the button but the release is far outside its box, and a click needs
        // both on the same widget.
        Release(host, new Vector2(500, 500));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on_unless_switching_off_is_allowed()
    {
        var group = canvas.Add<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = Box(canvas.Transform, "t" + i, 100 + (i * 150), 100, 100, 40).Add<Toggle>();
            t.Graphic = Box(t.Transform, "check", 0, 0, 10, 10);
            t.Group = group;
            return t;
        }).ToArray();
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // A copy per pass is needed, because the lambda would otherwise capture the shared
            // loop variable and report 3 for every toggle.
            var n = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
        }

        // Nothing is on yet, so the group switches the first toggle on during this frame. The
        // listeners are attached beforehand and therefore see that change.
        host.RunFrames(1);
        Assert.True(toggles[0].IsOn);
        Assert.Equal(new[] { "0:True" }, changes);
        changes.Clear();

        // The third toggle starts at x = 100 + 2 * 150 = 400, so this click falls on its left
        // edge, which counts as inside.
        Click(host, new Vector2(400, 120));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The order matters: the toggle losing its place reports before the one taking it.
        Assert.Equal(new[] { "0:False", "2:True" }, changes);
        // Check marks fade instead of jumping, so time has to pass before their alpha is exactly 0
        // or 1.
        host.RunFor(0.2);
        Assert.Equal(0f, toggles[0].Graphic!.CurrentTint.A);
        Assert.Equal(1f, toggles[2].Graphic!.CurrentTint.A);

        changes.Clear();
        Click(host, new Vector2(400, 120));
        Assert.True(toggles[2].IsOn);
        Assert.Empty(changes);

        group.AllowSwitchOff = true;
        Click(host, new Vector2(400, 120));
        Assert.False(toggles[2].IsOn);
        Assert.Equal(new[] { "2:False" }, changes);

        // The silent setter still changes the state the group sees, but the list keeps only the
        // earlier entry.
        toggles[1].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { "2:False" }, changes);
        Assert.Same(toggles[1], group.FirstActiveToggle());
    }

    [Fact]
    public void A_slider_clamps_rounds_and_reports_only_real_changes()
    {
        var slider = Box(canvas.Transform, "slider", 100, 100, 200, 20).Add<Slider>();
        var fillArea = Fill(slider.Transform, "fill area");
        slider.FillRect = Fill(fillArea.Transform, "fill");
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        // The repeated 0.25 reports nothing, and 7 is clamped to the default maximum of 1 before
        // it is reported.
        slider.Value = 0.25f;
        slider.Value = 0.25f;
        slider.Value = 7f;
        Assert.Equal(new[] { 0.25f, 1f }, changes);
        Assert.Equal(new Vector2(1, 1), slider.FillRect.AnchorMax);

        changes.Clear();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // A half rounds to the even neighbour, so 2.5 becomes 2. Then 2.4 also becomes 2, which is
        // no change and raises no second event.
        slider.Value = 2.5f;
        slider.Value = 2.4f;
        Assert.Equal(new[] { 2f }, changes);
        slider.SetValueWithoutNotify(8);
        Assert.Equal(8f, slider.Value);
        Assert.Equal(new[] { 2f }, changes);
        // The fill follows the silent setter too: 8 of 10 puts its far anchor at 0.8.
        Assert.Equal(0.8f, slider.FillRect.AnchorMax.X, 4);

        // The track's width maps to the range: a press at three tenths sets 3, dragging follows.
        changes.Clear();
        host.RunFrames(1);
        // The track runs from x = 100 to 300, so 160 gives 60 / 200 = 0.3, or 3 of 10. The move to
        // 240 gives 7, and 400 lies past the end and clamps to 10.
        Press(host, new Vector2(160, 110));
        Assert.Equal(3f, slider.Value);
        Move(host, new Vector2(240, 110));
        Move(host, new Vector2(400, 110));
        Release(host, new Vector2(400, 110));
        Assert.Equal(new[] { 3f, 7f, 10f }, changes);

        // Measured from the right, the same point is 0.7 of the track, giving 7, and the fill now
        // starts at 0.3 and reaches the right end.
        slider.Direction = SliderDirection.RightToLeft;
        Click(host, new Vector2(160, 110));
        Assert.Equal(7f, slider.Value);
        Assert.Equal(0.3f, slider.FillRect.AnchorMin.X, 4);
    }

    /// <summary>
    /// Builds a vertical list of 20-unit rows in a view 100 high. Clamping without inertia makes
    /// offsets exact; ten rows make 200 units, leaving 100 to scroll.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content) List(int rows)
    {
        var view = Box(canvas.Transform, "view", 100, 100, 200, 100);
        view.Add<RectMask>();
        var scroll = view.Add<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;
        var content = Rect(view.Transform, "content", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(200, rows * 20));
        scroll.Content = content;
        for (var i = 0; i < rows; i++)
        {
            // Since y grows upwards, row 0 gets the largest offset and ends up at the top.
            Box(content.Transform, "row" + i, 0, (rows - 1 - i) * 20, 200, 20);
        }

        host.RunFrames(1);
        return (scroll, content);
    }

    [Fact]
    public void A_scroll_view_moves_by_position_wheel_and_drag_within_its_ends()
    {
        var (scroll, content) = List(10);
        var changes = new List<float>();
        scroll.OnValueChanged.AddListener(v => changes.Add(v.Y));
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Position 1 is the top and 0 the bottom, so the content offset is (1 - position) * 100.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(100f, content.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(50f, content.AnchoredPosition.Y, 3);

        // The wheel pulled towards the user shows what lies below, and stops at the end.
        scroll.VerticalNormalizedPosition = 1f;
        host.RunFrames(1);
        host.Input.SetMousePosition(new Vector2(150, 150));
        host.Input.AddScroll(new Vector2(0, -1));
        host.RunFrames(1);
        // One wheel step moves 30 units. Ten more would ask for 330 in total, which stops at 100.
        Assert.Equal(30f, content.AnchoredPosition.Y, 3);
        host.Input.AddScroll(new Vector2(0, -10));
        host.RunFrames(1);
        Assert.Equal(100f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(0f, changes[^1], 3);

        // A drag counts from where it began (past the threshold); pushing past the end does nothing.
        DragThrough(new Vector2(150, 120), new Vector2(150, 130), new Vector2(150, 170));
        Assert.Equal(100f, content.AnchoredPosition.Y, 3);
        // Counting starts at y = 160, not at the press, so the drag is 40 down: 100 - 40 = 60, and
        // 1 - 60 / 100 = 0.4.
        DragThrough(new Vector2(150, 170), new Vector2(150, 160), new Vector2(150, 120));
        Assert.Equal(60f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0.4f, scroll.VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// The first move must exceed the drag threshold to start the drag; the second then supplies
    /// the distance that counts.
    /// </summary>
    private void DragThrough(Vector2 press, Vector2 begin, Vector2 end)
    {
        Press(host, press);
        Move(host, begin);
        Move(host, end);
        Release(host, end);
    }

    [Fact]
    public void Inertia_carries_a_released_drag_and_elastic_content_springs_back()
    {
        var (scroll, content) = List(10);
        scroll.Inertia = true;
        scroll.MovementType = MovementType.Elastic;
        Press(host, new Vector2(150, 120));
        // Several small moves give the scroll view a speed to carry on with after the release.
        for (var i = 1; i <= 4; i++)
        {
            Move(host, new Vector2(150, 120 + (i * 10)));
        }

        Release(host, new Vector2(150, 160));
        var released = content.AnchoredPosition.Y;
        host.RunFrames(5);
        Assert.True(content.AnchoredPosition.Y > released);

        // Past the top end, the content comes back to it.
        content.AnchoredPosition = new Vector2(0, -40);
        // Clearing the leftover speed leaves the spring alone to bring the content back. The check
        // below rounds to whole units, as the spring only approaches its rest point.
        scroll.StopMovement();
        host.RunFor(1.0);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0);
    }
}
