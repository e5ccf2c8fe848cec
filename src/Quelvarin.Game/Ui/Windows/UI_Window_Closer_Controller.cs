using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Player;
namespace Quelvarin.Game.Ui.Windows;

/// <summary>
/// The Escape stack: the windows open now, in the order they were found open, each with the action that
/// closes it. Each frame it adds the window container's children that have just opened (once the container's
/// first hiding pass is over), then the watched windows outside the container (full-screen menus, the
/// world map), and drops those that have closed. Escape closes the one registered last.
/// </summary>
public class UI_Window_Closer_Controller : Behaviour
{
    /// <summary>The Escape stack, oldest registration first; at most one entry per window.</summary>
    public readonly LinkedList<(GameObject Window, Action Close)> registeredOpenedWindows = new();

    public UI_Window_Preactivator? preActivator;
    public UI_Window_Toggle_Controller? windowToggler;

    /// <summary>Windows outside the container that Escape closes too, looked at in the order they were watched.</summary>
    private readonly List<(Func<GameObject?> Window, Action<GameObject> Close)> watched = new();

    protected override void Awake()
    {
        preActivator ??= FindObjectOfType<UI_Window_Preactivator>(true);
        windowToggler ??= FindObjectOfType<UI_Window_Toggle_Controller>(true);
    }

    /// <summary>Watches a window that is not in the container (found again each frame, so one rebuilt with a scene may be given).</summary>
    public void Watch(Func<GameObject?> window, Action<GameObject> close)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(close);
        watched.Add((window, close));
    }

    public bool IsRegistered(GameObject window) => Find(window) != null;

    /// <summary>Appends the pair unless an entry for the same window exists.</summary>
    public void RegisterWindow((GameObject Window, Action Close) entry)
    {
        if (entry.Window != null && Find(entry.Window) == null)
        {
            registeredOpenedWindows.AddLast(entry);
        }
    }

    /// <summary>Removes the entry of that window, if any.</summary>
    public void DeregisterWindow(GameObject window)
    {
        if (Find(window) is { } node)
        {
            registeredOpenedWindows.Remove(node);
        }
    }

    /// <summary>Closes the most recently registered window; nothing when none is open.</summary>
    public void CloseLastOpenedWindow()
    {
        if (registeredOpenedWindows.Last is not { } last)
        {
            return;
        }

        registeredOpenedWindows.RemoveLast();
        last.Value.Close();
    }

    protected override void Update()
    {
        LookForActiveDraggableWindowsAndRegister();
        LookForWatchedWindows();
        CleanMissingReferences();
    }

    private void LookForActiveDraggableWindowsAndRegister()
    {
        if (preActivator == null || !preActivator.EndedPreActivating)
        {
            return;
        }

        // The container's children are read each frame, so windows added to it after this component are closed too.
        var children = preActivator.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var window = children[i].GameObject;
            if (window is { IsDestroyed: false, ActiveInHierarchy: true } && Find(window) == null)
            {
                RegisterDraggable(window);
            }
        }
    }

    // The closing actions are made here, not in the loops: a loop variable a lambda captures is a new
    // closure object on every pass, even when nothing is registered.
    private void RegisterDraggable(GameObject window) => RegisterWindow((window, () => CloseDraggable(window)));

    private void RegisterWatched(GameObject window, Action<GameObject> close) => RegisterWindow((window, () => close(window)));

    private void CloseDraggable(GameObject window)
    {
        if (windowToggler.IsAlive())
        {
            windowToggler!.ToggleWindow(window, true, 1f);
        }
        else
        {
            window.SetActive(false);
        }
    }

    private void LookForWatchedWindows()
    {
        foreach (var (find, close) in watched)
        {
            if (find() is { IsDestroyed: false, ActiveInHierarchy: true } window && Find(window) == null)
            {
                RegisterWatched(window, close);
            }
        }
    }

    private void CleanMissingReferences()
    {
        var node = registeredOpenedWindows.First;
        while (node != null)
        {
            var next = node.Next;
            if (node.Value.Window is not { IsDestroyed: false, ActiveInHierarchy: true })
            {
                registeredOpenedWindows.Remove(node);
            }

            node = next;
        }
    }

    private LinkedListNode<(GameObject Window, Action Close)>? Find(GameObject window)
    {
        for (var node = registeredOpenedWindows.First; node != null; node = node.Next)
        {
            if (node.Value.Window == window)
            {
                return node;
            }
        }

        return null;
    }
}

/// <summary>What a frame's keys ask of the shell.</summary>
public enum ShellShortcut
{
    None,
    ScreenshotWithoutUi,
    ScreenshotWithUi,
    News,
    Emotes,
    WorldMap,
    ProgressGuide,
    CloseLastWindow,
    GameMenu,
}

/// <summary>
/// The game's keyboard shortcuts. Nothing works while an input-blocking overlay is up or while a text
/// field has the keyboard (the engine gives no keys then). With the world map open only M (close it) and
/// Escape work; otherwise the first matching row of <see cref="Decide"/> acts. The top-row keys 1 and 2
/// belong to the two skills, so they do not also switch chat tabs. Escape with no window open opens the game menu.
/// </summary>
public class UI_Keyboard_Shortcuts : Behaviour
{
    public UI_Window_Closer_Controller? window_close_controller;
    public UI_News_Controller? news_controller;
    public UI_EmotesController? emote_controller;
    public UI_ProgressGuideController? progressguide_controller;

    /// <summary>The world map: whether it is open, and its toggle (none until a map window exists).</summary>
    public Func<bool>? IsMapEnabled;
    public Action? ToggleMap;

    /// <summary>The two screenshots (without and with the interface) and the game menu, set by the scene.</summary>
    public Action? TakeScreenshotWithoutUI;
    public Action? TakeScreenshotWithUI;
    public Action? ShowGameMenu;

    protected override void Awake()
    {
        window_close_controller ??= FindObjectOfType<UI_Window_Closer_Controller>(true);
        news_controller ??= FindObjectOfType<UI_News_Controller>(true);
        emote_controller ??= FindObjectOfType<UI_EmotesController>(true);
        progressguide_controller ??= FindObjectOfType<UI_ProgressGuideController>(true);
    }

    /// <summary>The action of a frame's keys: <paramref name="pressed"/> went down this frame, <paramref name="held"/> is down.</summary>
    public static ShellShortcut Decide(Func<KeyCode, bool> pressed, Func<KeyCode, bool> held, bool mapOpen)
    {
        ArgumentNullException.ThrowIfNull(pressed);
        ArgumentNullException.ThrowIfNull(held);
        if (mapOpen)
        {
            return pressed(KeyCode.Escape) ? ShellShortcut.CloseLastWindow
                : pressed(KeyCode.M) ? ShellShortcut.WorldMap
                : ShellShortcut.None;
        }

        if (held(KeyCode.LeftControl) && pressed(KeyCode.S))
        {
            return held(KeyCode.LeftShift) ? ShellShortcut.ScreenshotWithoutUi : ShellShortcut.ScreenshotWithUi;
        }

        if (pressed(KeyCode.I) || pressed(KeyCode.C))
        {
            return ShellShortcut.None;
        }

        return pressed(KeyCode.N) ? ShellShortcut.News
            : pressed(KeyCode.O) ? ShellShortcut.Emotes
            : pressed(KeyCode.T) ? ShellShortcut.None
            : pressed(KeyCode.M) ? ShellShortcut.WorldMap
            : pressed(KeyCode.P) ? ShellShortcut.ProgressGuide
            : pressed(KeyCode.Escape) ? ShellShortcut.CloseLastWindow
            : ShellShortcut.None;
    }

    protected override void Update()
    {
        if (IN_InputController.Instance is { } input && !input.CanAcceptControllerInput())
        {
            return;
        }

        switch (Decide(Input.GetKeyDown, Input.GetKey, IsMapEnabled?.Invoke() == true))
        {
            case ShellShortcut.ScreenshotWithoutUi:
                TakeScreenshotWithoutUI?.Invoke();
                break;
            case ShellShortcut.ScreenshotWithUi:
                TakeScreenshotWithUI?.Invoke();
                break;
            case ShellShortcut.News:
                news_controller?.ShowNewsWindow();
                break;
            case ShellShortcut.Emotes:
                emote_controller?.ShowEmotesWindow();
                break;
            case ShellShortcut.WorldMap:
                ToggleMap?.Invoke();
                break;
            case ShellShortcut.ProgressGuide:
                progressguide_controller?.ShowProgressWindow();
                break;
            case ShellShortcut.CloseLastWindow:
                if (window_close_controller is { registeredOpenedWindows.Count: > 0 } closer)
                {
                    closer.CloseLastOpenedWindow();
                }
                else
                {
                    ShowGameMenu?.Invoke();
                }

                break;
        }
    }
}

/// <summary>
/// The full-screen menu panels: all closed at the end of their first frame, closed at once by
/// <see cref="CloseAllMenus"/>, and whether all were closed at the end of the last frame.
/// </summary>
public class UI_Mobile_Menu_Shower : Behaviour, IMobileMenuState
{
    public GameObject[] MenusToHide = [];

    public bool WasEverythingClosedLastFrame { get; private set; } = true;

    public bool IsEverythingClosed() => WasEverythingClosedLastFrame;

    protected override void Awake() => StartCoroutine(CloseAtEndOfFrame());

    private IEnumerator CloseAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        CloseAllMenus();
    }

    public void CloseAllMenus()
    {
        foreach (var menu in MenusToHide)
        {
            if (menu is { IsDestroyed: false })
            {
                menu.SetActive(false);
            }
        }
    }

    public void MainCloseButtonPressed()
    {
        Sound.Audio_SFXJukeBox.Instance?.PlayDismissButton();
        CloseAllMenus();
    }

    protected override void LateUpdate()
    {
        var closed = true;
        foreach (var menu in MenusToHide)
        {
            closed &= menu is not { IsDestroyed: false, ActiveInHierarchy: true };
        }

        WasEverythingClosedLastFrame = closed;
    }
}
