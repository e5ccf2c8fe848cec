namespace Quelvarin.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// The input of one host. The backend (or a test) writes the raw state at any time; at the start of
/// each frame it is latched, so "pressed this frame" means down now and up in the previous frame.
/// Pointer positions are pixels from the window's bottom-left corner (y up); the backend converts once.
/// The left mouse button is touch 0.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 256;
    private readonly bool[] rawKeys = new bool[KeyCount];
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] previousKeys = new bool[KeyCount];
    private readonly bool[] rawButtons = new bool[3];
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] previousButtons = new bool[3];
    private readonly List<char> rawChars = new();
    private readonly List<char> chars = new();
    private readonly List<KeyCode> rawPresses = new();
    private Vector2 rawMouse;
    private Vector2 rawScroll;
    private Vector2 previousMouse;
    private bool hasPreviousMouse;
    private string? charsText;
    private bool rawTypingLost;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    /// <summary>
    /// True in a frame whose typing may be incomplete: the window system dropped characters or key
    /// presses it had no room for (a very slow frame with much typed in it).
    /// </summary>
    public bool TypingLost { get; private set; }

    /// <summary>Set while a UI input field has focus: game-level key queries then see nothing.</summary>
    public bool KeyboardCapturedByUi { get; set; }

    public bool MousePresent { get; set; } = true;

    // ---- raw writers (backend and tests) ----

    public void SetKey(KeyCode key, bool down)
    {
        var i = (int)key;
        if (i is > 0 and < KeyCount)
        {
            if (down && !rawKeys[i])
            {
                rawPresses.Add(key);
            }

            rawKeys[i] = down;
        }
    }

    /// <summary>A press and release between two frames still counts as a press in the next frame.</summary>
    public void TapKey(KeyCode key)
    {
        SetKey(key, true);
        var i = (int)key;
        if (i is > 0 and < KeyCount)
        {
            rawKeys[i] = false;
        }
    }

    /// <summary>Pointer position in pixels from the bottom-left corner.</summary>
    public void SetMousePosition(Vector2 position) => rawMouse = position;

    public void SetMouseButton(int button, bool down)
    {
        if (button is >= 0 and < 3)
        {
            rawButtons[button] = down;
        }
    }

    public void AddScroll(Vector2 delta) => rawScroll += delta;

    public void AddChar(char c) => rawChars.Add(c);

    public void AddText(string text)
    {
        foreach (var c in text)
        {
            rawChars.Add(c);
        }
    }

    /// <summary>The backend's word that some of the typing since the last frame was dropped before it could read it.</summary>
    public void ReportTypingLost() => rawTypingLost = true;

    public void ReleaseAll()
    {
        Array.Clear(rawKeys);
        Array.Clear(rawButtons);
    }

    internal void Latch()
    {
        Array.Copy(keys, previousKeys, KeyCount);
        Array.Copy(rawKeys, keys, KeyCount);
        foreach (var pressed in rawPresses)
        {
            // A tap that came and went between frames: pressed now, released next frame.
            var i = (int)pressed;
            if (!keys[i])
            {
                keys[i] = true;
                previousKeys[i] = false;
                rawKeys[i] = false;
            }
        }

        rawPresses.Clear();
        Array.Copy(buttons, previousButtons, 3);
        Array.Copy(rawButtons, buttons, 3);
        MouseDelta = hasPreviousMouse ? rawMouse - previousMouse : Vector2.Zero;
        previousMouse = rawMouse;
        hasPreviousMouse = true;
        MousePosition = rawMouse;
        ScrollDelta = rawScroll;
        rawScroll = Vector2.Zero;
        chars.Clear();
        chars.AddRange(rawChars);
        rawChars.Clear();
        charsText = null;
        TypingLost = rawTypingLost;
        rawTypingLost = false;
    }

    // ---- raw readers (the UI toolkit reads these even while it owns the keyboard) ----

    public bool IsKeyHeld(KeyCode key) => keys[(int)key & 0xFF];

    public bool IsKeyPressed(KeyCode key)
    {
        var i = (int)key & 0xFF;
        return keys[i] && !previousKeys[i];
    }

    public bool IsKeyReleased(KeyCode key)
    {
        var i = (int)key & 0xFF;
        return !keys[i] && previousKeys[i];
    }

    public IReadOnlyList<char> CharsThisFrame => chars;

    public string TextThisFrame => charsText ??= chars.Count == 0 ? string.Empty : new string(chars.ToArray());

    public bool IsButtonHeld(int button) => button is >= 0 and < 3 && buttons[button];

    public bool IsButtonPressed(int button) => button is >= 0 and < 3 && buttons[button] && !previousButtons[button];

    public bool IsButtonReleased(int button) => button is >= 0 and < 3 && !buttons[button] && previousButtons[button];

    public int TouchCount => buttons[0] || previousButtons[0] ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), "There is no such touch.");
        }

        var phase = IsButtonPressed(0) ? TouchPhase.Began
            : IsButtonReleased(0) ? TouchPhase.Ended
            : MouseDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, MousePosition, phase == TouchPhase.Began ? Vector2.Zero : MouseDelta, phase);
    }
}

/// <summary>Game-level input of the current host. Keys read as up while a UI input field owns the keyboard.</summary>
public static class Input
{
    private static InputState S => Host.Current.Input;

    public static bool GetKey(KeyCode key) => !S.KeyboardCapturedByUi && S.IsKeyHeld(key);

    public static bool GetKeyDown(KeyCode key) => !S.KeyboardCapturedByUi && S.IsKeyPressed(key);

    public static bool GetKeyUp(KeyCode key) => !S.KeyboardCapturedByUi && S.IsKeyReleased(key);

    public static bool GetMouseButton(int button) => S.IsButtonHeld(button);

    public static bool GetMouseButtonDown(int button) => S.IsButtonPressed(button);

    public static bool GetMouseButtonUp(int button) => S.IsButtonReleased(button);

    public static Vector2 MousePosition => S.MousePosition;

    public static Vector2 MouseScrollDelta => S.ScrollDelta;

    public static bool MousePresent => S.MousePresent;

    public static int TouchCount => S.TouchCount;

    public static Touch GetTouch(int index) => S.GetTouch(index);

    /// <summary>Characters typed this frame (empty while the UI owns the keyboard).</summary>
    public static string InputString => S.KeyboardCapturedByUi ? string.Empty : S.TextThisFrame;
}

/// <summary>The window (or headless screen) of the current host.</summary>
public sealed class ScreenState
{
    public int Width = 1280;
    public int Height = 720;

    /// <summary>Dots per inch of the display; 0 when unknown.</summary>
    public float Dpi;

    public Rect? SafeAreaOverride;
    public bool FullScreen;

    /// <summary>The pointer's picture set by the game, drawn over the interface in place of the system pointer; none shows the system pointer.</summary>
    public Rendering.Texture2D? CursorTexture;

    /// <summary>The point of <see cref="CursorTexture"/> that sits on the pointer, in texture pixels from its top-left corner.</summary>
    public Vector2 CursorHotspot;
    internal (int Width, int Height, bool FullScreen)? RequestedResolution;

    /// <summary>The size change asked for since the last call (the backend applies it).</summary>
    public (int Width, int Height, bool FullScreen)? TakeResolutionRequest()
    {
        var r = RequestedResolution;
        RequestedResolution = null;
        return r;
    }
}

public static class Screen
{
    private static ScreenState S => Host.Current.Screen;

    public static int Width => S.Width;

    public static int Height => S.Height;

    public static float Dpi => S.Dpi;

    /// <summary>The part of the screen free of notches and rounded corners: the whole window on a desktop.</summary>
    public static Rect SafeArea => S.SafeAreaOverride ?? new Rect(0, 0, S.Width, S.Height);

    public static bool FullScreen
    {
        get => S.FullScreen;
        set => S.RequestedResolution = (S.Width, S.Height, value);
    }

    public static void SetResolution(int width, int height, bool fullScreen) => S.RequestedResolution = (width, height, fullScreen);

    /// <summary>The pointer's picture (none: the system pointer) and the texture pixel that marks the pointer's point.</summary>
    public static void SetCursor(Rendering.Texture2D? texture, Vector2 hotspot)
    {
        S.CursorTexture = texture;
        S.CursorHotspot = texture == null ? Vector2.Zero : hotspot;
    }

    public static Rendering.Texture2D? CursorTexture => S.CursorTexture;

    public static Vector2 CursorHotspot => S.CursorHotspot;
}
