using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Ui.Windows;

/// <summary>
/// Opens and closes the game's windows with their sounds. A window's first opening places it: centred
/// vertically, its horizontal centre at (thirds + 1) quarters of the screen's width (0 one quarter, 1
/// the middle, 2 three quarters). An opened window comes to the front.
/// </summary>
public class UI_Window_Toggle_Controller : Behaviour
{
    /// <summary>Where a window waits, off the screen, until its layout has sized it.</summary>
    public static readonly Vector2 ParkedPosition = new(-10000f, 0f);

    /// <summary>Every window this controller has opened at least once.</summary>
    public readonly List<GameObject> activatedWindows = new();

    /// <summary>The windows' canvas, whose scale the placement uses.</summary>
    public Canvas? canvas;

    public bool IsWindowOpen(GameObject Window) => Window != null && Window.ActiveInHierarchy;

    /// <summary>Closes an open window; opens a closed one (placing it when needed) and brings it to the front.</summary>
    public void ToggleWindow(GameObject Window, bool use_last_position, float thirds)
    {
        ArgumentNullException.ThrowIfNull(Window);
        if (Window.ActiveInHierarchy)
        {
            Audio_SFXJukeBox.Instance?.PlayDismissButton();
            Window.SetActive(false);
            return;
        }

        Audio_SFXJukeBox.Instance?.PlayWindowOpenButton();
        Window.SetActive(true);
        if (!activatedWindows.Contains(Window))
        {
            StartCoroutine(RefreshLayoutGroupsImmediateAndRecursiveThenCenter(Window, thirds));
            activatedWindows.Add(Window);
        }
        else if (!use_last_position)
        {
            StartCoroutine(RefreshLayoutGroupsImmediateAndRecursiveThenCenter(Window, thirds));
        }

        Window.GetComponent<UI_Window_BringToFront>()?.BringToFront();
    }

    /// <summary>The window ends open, placed anew and in front, whatever its state was.</summary>
    public void ForceOpenWindow(GameObject Window, float thirds)
    {
        ArgumentNullException.ThrowIfNull(Window);
        Window.SetActive(false);
        ToggleWindow(Window, false, thirds);
    }

    /// <summary>The window ends closed, whatever its state was.</summary>
    public void ForceCloseWindow(GameObject Window)
    {
        ArgumentNullException.ThrowIfNull(Window);
        Window.SetActive(true);
        ToggleWindow(Window, true, 1f);
    }

    /// <summary>Where the placement puts a window of a size (canvas units) on a screen (pixels) at a canvas scale.</summary>
    public static Vector2 PlacementFor(Vector2 windowSize, int screenWidth, int screenHeight, float scale, float thirds) =>
        new((screenWidth / scale * 0.25f * (thirds + 1f)) - (windowSize.X * 0.5f), -((screenHeight / scale * 0.5f) - (windowSize.Y * 0.5f)));

    /// <summary>
    /// Parks the window off the screen, lets its layouts size it, then places it. The wait is one frame
    /// after the immediate layout pass (so it comes whatever the time scale).
    /// </summary>
    private IEnumerator RefreshLayoutGroupsImmediateAndRecursiveThenCenter(GameObject window, float thirds)
    {
        var rect = RectTransform.Of(window);
        rect.AnchoredPosition = ParkedPosition;
        Canvas.ForceUpdateCanvases();
        yield return null;
        if (!window.IsAlive())
        {
            yield break;
        }

        Canvas.ForceUpdateCanvases();
        var scale = canvas != null ? canvas.ScaleFactor : rect.GameObject.GetComponentInParent<Canvas>()?.RootCanvas.ScaleFactor ?? 1f;
        rect.AnchoredPosition = PlacementFor(rect.Size, Screen.Width, Screen.Height, scale, thirds);
        yield return null;
    }
}

/// <summary>Moves a window over its siblings whenever it is touched or dragged.</summary>
public class UI_Window_BringToFront : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Makes the window its parent's last child, so it is drawn over the others.</summary>
    public void BringToFront() => UiKit.ToFront(Transform);

    public void OnPointerDown(PointerEventData eventData) => BringToFront();

    public void OnInitializePotentialDrag(PointerEventData eventData) => BringToFront();

    public void OnBeginDrag(PointerEventData eventData) => BringToFront();

    public void OnDrag(PointerEventData eventData) => BringToFront();

    public void OnEndDrag(PointerEventData eventData) => BringToFront();
}

/// <summary>
/// A window's drag handle (its title strip): moves the window with the pointer and keeps it on the
/// screen — its top edge never above the top, and up to half of it past the left, right or bottom edge.
/// It hangs the window from its top-left corner without moving it.
/// </summary>
public class UI_Window_Drag : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? windowToDrag;
    public Canvas? canvas;

    protected override void Start()
    {
        canvas ??= UI_Main_Canvas.GetInstance()?.Canvas;
        if (windowToDrag != null)
        {
            // Dragging works from the top-left corner; the window stays where it was placed.
            var size = windowToDrag.Rect.Size;
            var pivot = windowToDrag.Pivot;
            windowToDrag.Pivot = new Vector2(0f, 1f);
            windowToDrag.AnchoredPosition += new Vector2(-pivot.X * size.X, (1f - pivot.Y) * size.Y);
        }

        Transform.SetAsLastSibling();
    }

    public void OnPointerDown(PointerEventData eventData) => ToFront();

    public void OnBeginDrag(PointerEventData eventData) => ToFront();

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (windowToDrag == null)
        {
            return;
        }

        var target = windowToDrag.AnchoredPosition + (eventData.Delta / Scale());
        relocateToValidPosition(target.X, target.Y);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (windowToDrag != null)
        {
            var p = windowToDrag.AnchoredPosition;
            windowToDrag.AnchoredPosition = new Vector2(MathF.Floor(p.X), MathF.Floor(p.Y));
        }
    }

    /// <summary>Puts the window at a position (canvas units), each axis kept within the screen.</summary>
    public void relocateToValidPosition(float new_position_x, float new_position_y)
    {
        if (windowToDrag == null)
        {
            return;
        }

        windowToDrag.AnchoredPosition = Clamp(new Vector2(new_position_x, new_position_y), windowToDrag.Size, Screen.Width, Screen.Height, Scale());
    }

    /// <summary>
    /// The clamp, in canvas units throughout: x from −w/2 to W/s − w/2, and −y from 0 to H/s − h/2, for a
    /// window of size (w, h) on a screen of (W, H) pixels at the canvas scale s.
    /// </summary>
    public static Vector2 Clamp(Vector2 position, Vector2 windowSize, int screenWidth, int screenHeight, float scale)
    {
        var lowX = -0.5f * windowSize.X;
        var highX = (screenWidth / scale) - (0.5f * windowSize.X);
        var x = position.X < lowX ? lowX : position.X > highX ? highX : position.X;
        var deepest = (screenHeight / scale) - (0.5f * windowSize.Y);
        var y = position.Y > 0f ? 0f : -position.Y > deepest ? -deepest : position.Y;
        return new Vector2(x, y);
    }

    private float Scale()
    {
        var c = canvas.IsAlive() ? canvas : windowToDrag?.GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        var s = c?.ScaleFactor ?? 1f;
        return s > 0f ? s : 1f;
    }

    private void ToFront()
    {
        if (windowToDrag != null)
        {
            UiKit.ToFront(windowToDrag.Transform);
        }
    }
}

/// <summary>
/// On the container of the draggable windows: switches every window on for the scene's first frame,
/// so each runs its own set-up, then hides them all at the end of that frame.
/// </summary>
public class UI_Window_Preactivator : Behaviour
{
    public bool EndedPreActivating;

    protected override void Awake()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.SetActive(true);
        }

        StartCoroutine(disableAll());
    }

    /// <summary>Closes every window of the container at the end of the current frame.</summary>
    public void CloseAllWindows() => StartCoroutine(disableAll());

    private IEnumerator disableAll()
    {
        yield return WaitForEndOfFrame.Instance;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.SetActive(false);
        }

        EndedPreActivating = true;
    }
}
