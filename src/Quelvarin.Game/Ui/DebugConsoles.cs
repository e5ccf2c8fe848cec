using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Ui;

/// <summary>
/// The developer console of a developer build: every line the program logs is kept (the last
/// <see cref="kChars"/> characters) in a box at the top left of the screen, which F10 shows and hides,
/// and appended to a log file in the program's data folder ("logs/log-NNNN.txt"). A file that can't be
/// written is skipped (the box still fills) and tried again at the next line. In other builds the
/// component removes itself.
/// </summary>
public sealed class Debug_ConsoleInBuild : Behaviour
{
    /// <summary>The layout is made for a screen of this size and scaled to the window.</summary>
    public static readonly Vector2 LayoutSize = new(1200, 800);

    public const KeyCode ToggleKey = KeyCode.F10;

    public string myLog = "*begin log";
    public string filename = string.Empty;
    public bool doShow = true;
    public int kChars = 700;

    /// <summary>The box's text; made when the component starts in a scene with a window.</summary>
    public Label? Text;

    private readonly object gate = new();
    private LogSink? sink;
    private bool changed = true;

    protected override void Awake()
    {
        if (!Application.IsDevelopmentBuild)
        {
            Destroy(this);
        }
    }

    protected override void OnEnable()
    {
        sink = Host.Current.Log;
        sink.LineWritten += OnLine;
    }

    protected override void OnDisable()
    {
        if (sink != null)
        {
            sink.LineWritten -= OnLine;
            sink = null;
        }
    }

    private void OnLine(LogEntry entry) => this.Log(entry.Message, string.Empty, entry.Level);

    /// <summary>Keeps the line on screen and appends it to the log file (lines may come from any thread).</summary>
    public void Log(string logString, string stackTrace, LogLevel type)
    {
        lock (gate)
        {
            myLog += "\n" + logString;
            if (myLog.Length > kChars)
            {
                myLog = myLog[^kChars..];
            }

            changed = true;
            try
            {
                if (filename.Length == 0)
                {
                    var folder = Path.Combine(Application.PersistentDataPath, "logs");
                    Directory.CreateDirectory(folder);
                    var n = Random.Shared.Next(1000, 9999).ToString(CultureInfo.InvariantCulture);
                    filename = Path.Combine(folder, "log-" + n + ".txt");
                }

                File.AppendAllText(filename, logString + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // The box keeps the line; the next line tries the file again.
                filename = string.Empty;
            }
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            doShow = !doShow;
        }

        if (Text == null)
        {
            return;
        }

        var box = Text.Transform.Parent!.GameObject;
        if (box.ActiveSelf != doShow)
        {
            box.SetActive(doShow);
        }

        lock (gate)
        {
            if (changed)
            {
                Text.Text = myLog;
                changed = false;
            }
        }
    }

    /// <summary>A developer console with its box on a canvas of its own (over everything), in developer builds; null in others.</summary>
    public static Debug_ConsoleInBuild? Create(Transform? parent = null)
    {
        if (!Application.IsDevelopmentBuild)
        {
            return null;
        }

        var go = new GameObject("Debug Console", parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = 900;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ScaleFactor = MathF.Min(Screen.Width / LayoutSize.X, Screen.Height / LayoutSize.Y);
        var box = UiKit.Panel(go.Transform, "Box", UiTheme.Field);
        box.RaycastTarget = false;
        box.RectTransform.Pin(new Vector2(0, 1), new Vector2(10, -10), new Vector2(540, 370));
        var text = UiKit.Text(box.Transform, "Text", string.Empty, 12f, UiTheme.Text, TextAnchor.LowerLeft);
        text.RectTransform.Inset(8, 6, 8, 6);
        text.RaycastTarget = false;
        var console = go.AddComponent<Debug_ConsoleInBuild>();
        console.Text = text;
        console.doShow = false;
        return console;
    }
}

/// <summary>
/// The developer chat console: a text field and a send button that pass the text to the chat box as if
/// it had been typed there (with every rule of typed chat). It starts hidden; F11 shows and hides it in
/// developer builds.
/// </summary>
public sealed class UI_DebugChatCommandConsole : Behaviour
{
    public const KeyCode ToggleKey = KeyCode.F11;

    public InputField? inputField;
    public Button? sendCommandButton;
    public UI_ChatController? chatController;

    protected override void Start()
    {
        inputField ??= GetComponentInChildren<InputField>(true);
        chatController = FindObjectOfType<UI_ChatController>();
        GameObject.SetActive(false);
    }

    public void SendChatCommand()
    {
        if (inputField == null)
        {
            return;
        }

        (chatController ?? FindObjectOfType<UI_ChatController>())?.sendSanitizedChatMessage(inputField.Text);
        inputField.Text = string.Empty;
    }

    /// <summary>The console (hidden) under a canvas, with its toggle key, in developer builds; null in others.</summary>
    public static UI_DebugChatCommandConsole? Create(Transform canvas)
    {
        if (!Application.IsDevelopmentBuild)
        {
            return null;
        }

        var toggle = new GameObject("Debug Chat Console Toggle", canvas).AddComponent<DebugChatConsoleToggle>();
        var box = UiKit.Panel(canvas, "Debug Chat Console", UiTheme.Field);
        box.RectTransform.Pin(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(460, 40));
        var field = UiKit.Field(box.Transform, "Command", "Chat command", 200, 14f);
        field.RectTransform().Pin(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(360, 30));
        var console = box.GameObject.AddComponent<UI_DebugChatCommandConsole>();
        var send = UiKit.Button(box.Transform, "Send", "Send", UiTheme.QuietButton, console.SendChatCommand, 13f);
        send.RectTransform().Pin(new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(80, 30));
        (console.inputField, console.sendCommandButton) = (field, send);
        toggle.Console = console;
        return console;
    }
}

/// <summary>Shows and hides the developer chat console with its key.</summary>
public sealed class DebugChatConsoleToggle : Behaviour
{
    public UI_DebugChatCommandConsole? Console;

    protected override void Update()
    {
        if (Console != null && Input.GetKeyDown(UI_DebugChatCommandConsole.ToggleKey))
        {
            Console.GameObject.SetActive(!Console.GameObject.ActiveSelf);
        }
    }
}
