namespace Quelvarin.Engine.Ui;

public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>A graphic the pointer hit: its object, the graphic, the screen point (pixels, y up) and its rank (0 topmost).</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, Vector2 ScreenPosition, int Depth)
{
    public bool IsValid => GameObject != null;
}

/// <summary>
/// The state of one pointer button, handed to every pointer handler. Positions and deltas are screen
/// pixels from the bottom-left corner (y up); the delta is the movement since the previous frame.
/// One instance per button lives as long as the event system and is reused for every event.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(PointerButton button)
    {
        Button = button;
    }

    public PointerButton Button { get; }

    /// <summary>The left button is touch 0; the others have negative ids.</summary>
    public int PointerId => Button == PointerButton.Left ? 0 : -(int)Button - 1;

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (positive y: away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (and gets the click), or none.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object under the pointer when it was pressed, whether it handles presses or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    public GameObject? LastPress { get; internal set; }

    /// <summary>The object that gets the drag events of this press, or none.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    public bool EligibleForClick { get; set; }

    public int ClickCount { get; internal set; }

    public float ClickTime { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A handler of the potential drag may clear it to start the drag at once.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public List<GameObject> Hovered { get; } = new();

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public bool IsScrolling => ScrollDelta.LengthSquared() > 0f;
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>Told when its object's rectangle changed size (after the children followed).</summary>
public interface IRectTransformDimensionsChangeHandler
{
    void OnRectTransformDimensionsChange();
}

public interface ISelectHandler
{
    void OnSelect();
}

public interface IDeselectHandler
{
    void OnDeselect();
}

/// <summary>The system clipboard, given by the backend (none headless unless a test sets one).</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

/// <summary>Sends events to handlers: on one object, or on the first object up the parent chain that handles them.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every enabled handler of type T on the object; false when it has none.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(call);
        if (target == null || target.IsDestroyed)
        {
            return false;
        }

        var any = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                any = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{components[i].GetType().Name}.{typeof(T).Name} on '{target.Name}' failed");
                }
            }
        }

        return any;
    }

    /// <summary>Sends to the first object from <paramref name="root"/> upwards that handles T; that object, or none.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        var handler = GetEventHandler<T>(root);
        if (handler != null)
        {
            Execute(handler, data, call);
        }

        return handler;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root)
        where T : class
    {
        for (var t = root?.Transform; t != null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    public static bool CanHandle<T>(GameObject? target)
        where T : class
    {
        if (target == null || target.IsDestroyed)
        {
            return false;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    internal static void Select(GameObject target, bool selected)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (selected && c is ISelectHandler s)
                {
                    s.OnSelect();
                }
                else if (!selected && c is IDeselectHandler d)
                {
                    d.OnDeselect();
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name} selection on '{target.Name}' failed");
            }
        }
    }
}

/// <summary>
/// The pointer and keyboard of one host's interface, run in the host's UI-events step. The pointer is
/// raycast against every graphic that can be hit, topmost first; each event goes to the first handler
/// up the parent chain of the object hit. A press selects what it lands on (or clears the selection);
/// an input field with the keyboard focus reads the raw keys and typed characters, and while it has
/// it, the game's key queries see nothing.
/// </summary>
public sealed class EventSystem
{
    private const float DoubleClickSeconds = 0.3f;

    private readonly UiSystem ui;
    private readonly PointerEventData[] pointers =
    {
        new(PointerButton.Left), new(PointerButton.Right), new(PointerButton.Middle),
    };

    private GameObject? selected;
    private bool selecting;
    private RaycastResult pointerHit;
    private bool capturedThisFrame;

    internal EventSystem(UiSystem ui)
    {
        this.ui = ui;
    }

    /// <summary>The event system of the current host.</summary>
    public static EventSystem Current => UiSystem.Current.Events;

    /// <summary>False stops all pointer and keyboard handling (the keyboard is then the game's).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>How far (pixels) a pressed pointer moves before a drag begins.</summary>
    public float PixelDragThreshold { get; set; } = 10f;

    public IClipboard? Clipboard { get; set; }

    public GameObject? CurrentSelectedGameObject => selected is { IsDestroyed: false } ? selected : null;

    /// <summary>The input field that owns the keyboard, if any.</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>What the pointer was over in this frame's UI step.</summary>
    public RaycastResult PointerRaycast => pointerHit;

    /// <summary>The left button's state (touch 0).</summary>
    public PointerEventData Pointer => pointers[0];

    /// <summary>True when the pointer is over a graphic that can be hit (the game then ignores the click).</summary>
    public bool IsPointerOverGameObject() => pointerHit.GameObject is { IsDestroyed: false };

    /// <summary>True when a screen point (pixels, y up) is over a graphic that can be hit.</summary>
    public bool IsPointerOverGameObject(Vector2 screenPoint) => ui.Raycast(screenPoint, out _, null);

    /// <summary>Every graphic that can be hit at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        ui.Raycast(screenPoint, out _, results);
    }

    /// <summary>Moves the selection; the old object gets its deselect handlers, the new one its select handlers.</summary>
    public void SetSelectedGameObject(GameObject? target)
    {
        if (target is { IsDestroyed: true })
        {
            target = null;
        }

        if (target == CurrentSelectedGameObject || selecting)
        {
            return;
        }

        selecting = true;
        try
        {
            var old = CurrentSelectedGameObject;
            selected = target;
            if (old != null)
            {
                ExecuteEvents.Select(old, false);
            }

            if (target != null)
            {
                ExecuteEvents.Select(target, true);
            }
        }
        finally
        {
            selecting = false;
        }
    }

    internal void SetFocus(InputField? field)
    {
        FocusedField = field;
        if (field != null)
        {
            capturedThisFrame = true;
        }
    }

    internal void Process()
    {
        var input = ui.Host.Input;
        var focusedBefore = FocusedField is { IsDestroyed: false };
        capturedThisFrame = focusedBefore;
        if (!Enabled)
        {
            pointerHit = default;
            input.KeyboardCapturedByUi = false;
            return;
        }

        var position = input.MousePosition;
        ui.Raycast(position, out pointerHit, null);
        var over = pointerHit.GameObject;
        for (var b = 0; b < pointers.Length; b++)
        {
            var data = pointers[b];
            data.Position = position;
            data.Delta = input.MouseDelta;
            data.ScrollDelta = b == 0 ? input.ScrollDelta : Vector2.Zero;
            data.PointerCurrentRaycast = pointerHit;
            ProcessPress(data, input.IsButtonPressed(b), input.IsButtonReleased(b), over);
            if (b == 0)
            {
                ProcessHover(data, over);
            }

            ProcessDrag(data);
        }

        if (input.ScrollDelta != Vector2.Zero)
        {
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(over, pointers[0], static (h, d) => h.OnScroll(d));
        }

        var field = FocusedField;
        if (field != null && (field.IsDestroyed || !field.IsActiveAndEnabled))
        {
            FocusedField = field = null;
        }

        field?.ProcessKeyboard(input);

        // The keys of a frame in which a field had the keyboard stay the field's, including the Return that ended it.
        input.KeyboardCapturedByUi = capturedThisFrame || FocusedField != null;
    }

    private void ProcessPress(PointerEventData data, bool pressed, bool released, GameObject? over)
    {
        if (pressed)
        {
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;
            if (data.Button == PointerButton.Left && ExecuteEvents.GetEventHandler<ISelectHandler>(over) != CurrentSelectedGameObject)
            {
                SetSelectedGameObject(null);
            }

            var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(over, data, static (h, d) => h.OnPointerDown(d))
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            var now = (float)ui.Host.Time.UnscaledElapsed;
            data.ClickCount = press != null && press == data.LastPress && now - data.ClickTime < DoubleClickSeconds ? data.ClickCount + 1 : 1;
            data.ClickTime = now;
            data.PointerPress = press;
            data.LastPress = press;
            data.RawPointerPress = over;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.PointerDrag != null)
            {
                ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
            }
        }

        if (released)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick)
            {
                ExecuteEvents.Execute<IPointerClickHandler>(data.PointerPress, data, static (h, d) => h.OnPointerClick(d));
            }
            else if (data.PointerDrag != null && data.Dragging)
            {
                ExecuteEvents.ExecuteHierarchy<IDropHandler>(over, data, static (h, d) => h.OnDrop(d));
            }

            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
            if (data.PointerDrag != null && data.Dragging)
            {
                ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
            }

            data.Dragging = false;
            data.PointerDrag = null;
        }
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag == null || data.PointerDrag.IsDestroyed)
        {
            data.PointerDrag = null;
            data.Dragging = false;
            return;
        }

        if (!data.IsPointerMoving)
        {
            return;
        }

        if (!data.Dragging)
        {
            var threshold = PixelDragThreshold;
            if (data.UseDragThreshold && (data.PressPosition - data.Position).LengthSquared() < threshold * threshold)
            {
                return;
            }

            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
        }

        if (data.PointerPress != data.PointerDrag && data.PointerPress != null)
        {
            // A drag taken by another object than the pressed one cancels the press.
            ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        if (data.PointerDrag != null)
        {
            ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
        }
    }

    private static void ProcessHover(PointerEventData data, GameObject? target)
    {
        var hovered = data.Hovered;
        if (target == null || data.PointerEnter == null || data.PointerEnter.IsDestroyed)
        {
            // Leave from the innermost object outwards, then whatever else was entered.
            for (var t = data.PointerEnter?.Transform; t != null; t = t.Parent)
            {
                if (hovered.Remove(t.GameObject))
                {
                    ExecuteEvents.Execute<IPointerExitHandler>(t.GameObject, data, static (h, d) => h.OnPointerExit(d));
                }
            }

            for (var i = 0; i < hovered.Count; i++)
            {
                ExecuteEvents.Execute<IPointerExitHandler>(hovered[i], data, static (h, d) => h.OnPointerExit(d));
            }

            hovered.Clear();
            data.PointerEnter = null;
            if (target == null)
            {
                return;
            }
        }

        if (data.PointerEnter == target)
        {
            return;
        }

        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter != null)
        {
            for (var t = data.PointerEnter.Transform; t != null && t != common; t = t.Parent)
            {
                ExecuteEvents.Execute<IPointerExitHandler>(t.GameObject, data, static (h, d) => h.OnPointerExit(d));
                hovered.Remove(t.GameObject);
            }
        }

        data.PointerEnter = target;
        for (var t = target.Transform; t != null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute<IPointerEnterHandler>(t.GameObject, data, static (h, d) => h.OnPointerEnter(d));
            hovered.Add(t.GameObject);
        }
    }

    private static Transform? CommonRoot(GameObject? a, GameObject b)
    {
        if (a == null)
        {
            return null;
        }

        for (var x = a.Transform; x != null; x = x.Parent)
        {
            for (var y = b.Transform; y != null; y = y.Parent)
            {
                if (x == y)
                {
                    return x;
                }
            }
        }

        return null;
    }
}
