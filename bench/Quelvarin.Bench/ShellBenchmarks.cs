using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Bench;

/// <summary>
/// The game's interface shell, headless: 200 widgets beside the real chat box holding 500 history lines
/// (all of them in its text area) and 500 chat entries (the newest 50 shown, in a view that follows new
/// lines), with the toasts' queue and a window. One whole frame with nothing changing, one with the
/// pointer moving, and the chat box laid out again after its width changes.
/// </summary>
[MemoryDiagnoser]
public class ShellBenchmarks : InterfaceFrameBenchmarks
{
    private RectTransform chatBox = null!;
    private Label history = null!;
    private float width = 520f;

    protected override int SweepWidth => 1100;

    [GlobalSetup]
    public void Setup()
    {
        var host = Start(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame());
        MUDPlayerStats.character_name = "Elyra";
        var canvas = UiShell.MainCanvas();
        UiBenchmarks.Widgets(canvas.Transform, new Vector2(0, 0), new Vector2(0.5f, 1));
        var chat = UiShell.ChatBox(canvas.Transform, new Vector2(width, 560), new UiShell.ChatBoxOptions(HistoryLines: 500, MobileButton: false));
        chatBox = RectTransform.Of(chat.GameObject);
        chatBox.AnchoredPosition = new Vector2(560, 12);
        history = chat.chatTextArea!;
        for (var i = 0; i < 500; i++)
        {
            chat.addMessage((i % 3) switch
            {
                0 => $"Connected to the server, line {i}.",
                1 => $"You can't do that right now ({i}), and this line is a little longer so that it wraps.",
                _ => $"Opening Patreon... {i}",
            }, (i % 2) == 0 ? "white" : "grey", i % 4 == 0 ? "Aldric" : string.Empty);
            chat.AddChatMessage((i % 3) switch { 0 => "aldric", 1 => "mira", _ => "tovan" }, $"hello there, this is message number {i} of the chat", false, (i % 3) switch { 0 => "normal", 1 => "global", _ => "discord" }, "31");
        }

        UiShell.Notifications(canvas.Transform);
        UiShell.Window(canvas.Transform, "Window", "Companion", new Vector2(360, 240), out _);
        host.Input.SetMousePosition(new Vector2(300, 300));
        host.RunFrames(60);
    }

    /// <summary>The chat box one unit narrower or wider: its 500 history lines and its shown entries laid out again.</summary>
    [Benchmark]
    public float RelayoutAfterResize()
    {
        width = width == 520f ? 519f : 520f;
        chatBox.SizeDelta = new Vector2(width, chatBox.SizeDelta.Y);
        Canvas.ForceUpdateCanvases();
        return history.PreferredHeight;
    }
}
