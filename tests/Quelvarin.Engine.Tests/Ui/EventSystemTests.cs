/*
 * Checks how pointer input is routed to UI objects: what is hit, which object in the parent chain
 * handles an event, and the order in which events arrive. PointerProbe components write into one
 * shared log, so the order across several objects can be compared; PressOnly stands for an object
 * that handles presses and nothing else. A test lays out boxes, runs a frame, drives the pointer
 * with the UiKit helpers, and then reads the log or the current EventSystem. Positions are window
 * pixels counted from the bottom left, the same as the box coordinates here.
 */
using Quelvarin.Engine.Ui;
using static Quelvarin.Engine.Tests.Ui.UiKit;

namespace Quelvarin.Engine.Tests.Ui;

/// <summary>Writes every pointer event it gets, with its object's name, into a list.</summary>
public sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Settable so that several probes can share one list, which keeps their events in one common
    /// order.
    /// </summary>
    public List<string> Events { get; set; } = new();

    /// <summary>
    /// The movement reported with each drag event, in step with the ":drag" lines.
    /// </summary>
    public List<Vector2> DragDeltas { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => Events.Add(Name + ":down");

    public void OnPointerUp(PointerEventData eventData) => Events.Add(Name + ":up");

    /// <summary>
    /// The click count is part of the entry, so a double click ends in "click2".
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => Events.Add($"{Name}:click{eventData.ClickCount}");

    public void OnPointerEnter(PointerEventData eventData) => Events.Add(Name + ":enter");

    public void OnPointerExit(PointerEventData eventData) => Events.Add(Name + ":exit");

    public void OnBeginDrag(PointerEventData eventData) => Events.Add(Name + ":begin");

    public void OnDrag(PointerEventData eventData)
    {
        Events.Add(Name + ":drag");
        DragDeltas.Add(eventData.Delta);
    }

    public void OnEndDrag(PointerEventData eventData) => Events.Add(Name + ":end");

    public void OnScroll(PointerEventData eventData) => Events.Add($"{Name}:scroll{eventData.ScrollDelta.Y}");
}

/// <summary>Handles only presses.</summary>
public sealed class PressOnly : Behaviour, IPointerDownHandler
{
    public int Presses { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Presses++;
}

public sealed class EventSystemTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());
    private readonly List<string> log = new();
    private readonly Canvas canvas;

    /// <summary>
    /// Field initializers run before this body, so the host already exists when the canvas is made.
    /// </summary>
    public EventSystemTests() => canvas = Canvas();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Puts a probe on the image and points it at the test's shared log in place of its own list.
    /// </summary>
    private PointerProbe Probe(Image image)
    {
        var probe = image.Add<PointerProbe>();
        probe.Events = log;
        return probe;
    }

    [Fact]
    public void The_topmost_graphic_takes_the_press_and_events_climb_to_the_first_handler()
    {
        var back = Box(canvas.Transform, "back", 100, 100, 300, 300);
        var front = Box(canvas.Transform, "front", 150, 150, 100, 100);
        // Child positions are relative to the parent: the icon covers 160 to 180 both ways, within
        // the front panel's 150 to 250.
        var icon = Box(front.Transform, "icon", 10, 10, 20, 20);
        Probe(back);
        Probe(front);
        var pressOnly = icon.Add<PressOnly>();
        host.RunFrames(1);

        // The point lies in all three boxes; the icon is on top and its handler stops the press
        // from climbing further.
        Click(host, new Vector2(170, 170));
        Assert.Equal(1, pressOnly.Presses);

        // The icon takes the press but not the click: that climbs to the front panel, which did not get the press.
        Assert.DoesNotContain("front:down", log);
        Assert.DoesNotContain(log, e => e.Contains("click", StringComparison.Ordinal));

        log.Clear();
        // Inside the front panel but above the icon, so the panel gets both press and click.
        Click(host, new Vector2(200, 240));
        // Enter and exit lines depend on where the pointer was before, so they are left out of the
        // comparison.
        Assert.Equal(new[] { "front:down", "front:up", "front:click1" }, log.Where(e => !e.Contains("enter", StringComparison.Ordinal) && !e.Contains("exit", StringComparison.Ordinal)));

        log.Clear();
        // Only the back box, which reaches to 400, covers this point.
        Click(host, new Vector2(390, 390));
        Assert.Contains("back:click1", log);
        Assert.DoesNotContain("front:down", log);
    }

    [Fact]
    public void Pass_through_graphics_groups_and_masks_decide_what_can_be_hit()
    {
        var back = Box(canvas.Transform, "back", 100, 100, 300, 300);
        // Covers the same area as the back box and wins as the later sibling, so a hit on the back
        // box means that the front one was passed through.
        var front = Box(canvas.Transform, "front", 100, 100, 300, 300);
        Probe(back);
        Probe(front);
        host.RunFrames(1);
        var events = EventSystem.Current;
        var point = new Vector2(200, 200);

        Move(host, point);
        Assert.Same(front.GameObject, events.PointerRaycast.GameObject);
        Assert.True(events.IsPointerOverGameObject());

        front.RaycastTarget = false;
        Move(host, point + Vector2.One);
        Assert.Same(back.GameObject, events.PointerRaycast.GameObject);

        // Switched on again so that the group alone is responsible for the next miss.
        front.RaycastTarget = true;
        front.Add<CanvasGroup>().BlocksRaycasts = false;
        Move(host, point);
        Assert.Same(back.GameObject, events.PointerRaycast.GameObject);

        // A mask clips hits: a child sticking out of it cannot be hit outside.
        var view = Box(canvas.Transform, "view", 500, 100, 100, 100);
        view.Add<RectMask>();
        // The mask's own image is taken out of the hit test, leaving "wide" as the only candidate
        // in this area.
        view.RaycastTarget = false;
        Box(view.Transform, "wide", 0, 0, 300, 100);
        Move(host, new Vector2(550, 150));
        Assert.Equal("wide", events.PointerRaycast.GameObject?.Name);
        // Within "wide", which spans 500 to 800, but beyond the mask, which ends at 600. No other
        // box reaches this point.
        Move(host, new Vector2(650, 150));
        Assert.False(events.IsPointerOverGameObject());
        Assert.False(events.IsPointerOverGameObject(new Vector2(650, 150)));

        var hits = new List<RaycastResult>();
        events.RaycastAll(new Vector2(550, 150), hits);
        Assert.Equal(new[] { "wide" }, hits.Select(h => h.GameObject!.Name));
        // The same list is passed again and then holds only the new hit, so the call empties it
        // first. The front box is absent because its group still lets rays through.
        events.RaycastAll(new Vector2(300, 300), hits);
        Assert.Equal(new[] { "back" }, hits.Select(h => h.GameObject!.Name));
    }

    [Fact]
    public void Later_canvases_by_sort_order_are_hit_first()
    {
        var top = Canvas(name: "top");
        top.SortingOrder = 5;
        var low = Box(canvas.Transform, "low", 0, 0, 500, 500);
        var high = Box(top.Transform, "high", 0, 0, 500, 500);
        host.RunFrames(1);
        var events = EventSystem.Current;
        Move(host, new Vector2(50, 50));
        Assert.Same(high.GameObject, events.PointerRaycast.GameObject);
        // Lowering the order below the other canvas is enough to reverse the hit by the next move;
        // the hierarchy stays as it was.
        top.SortingOrder = -1;
        Move(host, new Vector2(51, 50));
        Assert.Same(low.GameObject, events.PointerRaycast.GameObject);
    }

    [Fact]
    public void A_drag_starts_past_the_threshold_and_reports_pixel_deltas()
    {
        var strip = Box(canvas.Transform, "strip", 100, 100, 200, 40);
        var probe = Probe(strip);
        host.RunFrames(1);

        Press(host, new Vector2(110, 110));
        // Four pixels from the press: too little to start a drag.
        Move(host, new Vector2(114, 110));
        Assert.DoesNotContain("strip:begin", log);
        Move(host, new Vector2(130, 105));
        Move(host, new Vector2(150, 100));
        Release(host, new Vector2(150, 100));

        // Pressed, dragged and released on the same object: it still counts as a click.
        Assert.Equal(new[] { "strip:down", "strip:begin", "strip:drag", "strip:drag", "strip:up", "strip:click1", "strip:end" }, log.Where(e => !e.Contains("enter", StringComparison.Ordinal) && !e.Contains("exit", StringComparison.Ordinal)));
        // Deltas run from the previous pointer position, not from the press: 130 - 114 = 16 and
        // 105 - 110 = -5, then 20 and -5. The release at the same point adds no third drag.
        Assert.Equal(new[] { new Vector2(16, -5), new Vector2(20, -5) }, probe.DragDeltas);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_cancels_the_press_of_the_child()
    {
        var list = Box(canvas.Transform, "list", 100, 100, 300, 300);
        Probe(list);
        var button = Box(list.Transform, "button", 10, 10, 100, 30).Add<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.RunFrames(1);

        // The button covers 110 to 210 by 110 to 140 and handles no drag, so the drag climbs to
        // the list's probe.
        Drag(host, new Vector2(120, 120), new Vector2(120, 200));
        Assert.Equal(0, clicks);
        Assert.Contains("list:begin", log);
        Assert.Contains("list:end", log);

        // The cancelled press leaves nothing behind: a plain click works straight afterwards.
        Click(host, new Vector2(120, 120));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hover_enters_and_leaves_each_object_up_to_the_common_parent()
    {
        var panel = Box(canvas.Transform, "panel", 100, 100, 300, 300);
        var a = Box(panel.Transform, "a", 0, 0, 100, 100);
        var b = Box(panel.Transform, "b", 150, 0, 100, 100);
        Probe(panel);
        Probe(a);
        Probe(b);
        host.RunFrames(1);

        Move(host, new Vector2(150, 150));
        // Entering goes from the object that was hit up to its parents.
        Assert.Equal(new[] { "a:enter", "panel:enter" }, log);
        log.Clear();
        Move(host, new Vector2(300, 150));
        // The panel is the parent of both boxes, so moving between them neither leaves nor enters
        // it.
        Assert.Equal(new[] { "a:exit", "b:enter" }, log);
        log.Clear();
        Move(host, new Vector2(900, 600));
        // Leaving for empty space runs up the whole chain, child first.
        Assert.Equal(new[] { "b:exit", "panel:exit" }, log);
    }

    [Fact]
    public void The_wheel_goes_to_the_first_scroll_handler_and_double_clicks_count()
    {
        var panel = Box(canvas.Transform, "panel", 100, 100, 300, 300);
        Probe(panel);
        Box(panel.Transform, "child", 0, 0, 50, 50);
        host.RunFrames(1);
        // The pointer is over the child, which has no handler, so the scroll climbs to the panel.
        host.Input.SetMousePosition(new Vector2(110, 110));
        host.Input.AddScroll(new Vector2(0, 2));
        host.RunFrames(1);
        Assert.Contains("panel:scroll2", log);

        Click(host, new Vector2(200, 200));
        // The same point again with nothing in between, so the click count rises to 2.
        Click(host, new Vector2(200, 200));
        Assert.Contains("panel:click2", log);
    }

    [Fact]
    public void A_press_selects_what_it_lands_on_and_elsewhere_clears_the_selection()
    {
        var button = Box(canvas.Transform, "button", 100, 100, 100, 40).Add<Button>();
        // A bare image cannot be selected, but a press on it still clears the selection.
        Box(canvas.Transform, "plain", 400, 100, 100, 40);
        host.RunFrames(1);
        var events = EventSystem.Current;
        Click(host, new Vector2(150, 120));
        Assert.Same(button.GameObject, events.CurrentSelectedGameObject);
        Click(host, new Vector2(450, 120));
        Assert.Null(events.CurrentSelectedGameObject);

        button.Select();
        Assert.Same(button.GameObject, events.CurrentSelectedGameObject);
        EngineObject.Destroy(button.GameObject);
        // No frame has run since Destroy: a destroyed object stops being the selection at once.
        Assert.Null(events.CurrentSelectedGameObject);
        host.RunFrames(1);
        Click(host, new Vector2(150, 120));
        Assert.Null(events.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_run()
    {
        var button = Box(canvas.Transform, "button", 100, 100, 100, 40).Add<Button>();
        var after = 0;
        // The throwing listener is added first, so the counter can only reach 1 if the call list
        // goes on after the exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        host.RunFrames(1);
        Click(host, new Vector2(150, 120));
        Assert.Equal(1, after);
        Assert.True(host.Log.Contains("boom"));
    }
}
