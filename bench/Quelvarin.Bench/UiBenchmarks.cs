using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Bench;

/// <summary>
/// A headless interface of 200 widgets (buttons, toggles, sliders, input fields, images and labels in
/// layout groups) beside a scroll view whose label holds 500 chat-like lines: one whole frame (layout
/// check, events, widget states, drawing into the overlay), and the relayout of the 500 lines when the
/// label's width changes.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks : InterfaceFrameBenchmarks
{
    private Label log = null!;
    private RectTransform logRect = null!;
    private float width = 600f;

    [GlobalSetup]
    public void Setup()
    {
        var host = Start(new HostOptions { Log = new LogSink(), RandomSeed = 1 });
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ScaleFactor = 1.25f;
        var root = canvas.Transform;

        Widgets(root, new Vector2(0, 0), new Vector2(0.5f, 1));

        var view = Panel(root, "log view", new Vector2(0.5f, 0), new Vector2(1, 1));
        view.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        logRect = RectTransform.Create("log", view.Transform);
        logRect.AnchorMin = new Vector2(0, 1);
        logRect.AnchorMax = new Vector2(0, 1);
        logRect.Pivot = new Vector2(0, 1);
        logRect.SizeDelta = new Vector2(width, 0);
        log = logRect.GameObject.AddComponent<Label>();
        log.Text = ChatLines(500);
        logRect.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = logRect;

        host.Input.SetMousePosition(new Vector2(300, 300));
        host.RunFrames(30);
        scroll.VerticalNormalizedPosition = 0.5f;
        host.RunFrames(30);
    }

    /// <summary>The 500 lines laid out again at a new width (word wrap and rich-text tags).</summary>
    [Benchmark]
    public float RelayoutAfterResize()
    {
        width = width == 600f ? 599f : 600f;
        logRect.SizeDelta = new Vector2(width, logRect.SizeDelta.Y);
        return log.PreferredHeight;
    }

    /// <summary>Widgets in a grid over a part of the parent: a fifth each of buttons, toggles, sliders, input fields and labels (200 unless told).</summary>
    internal static RectTransform Widgets(Transform root, Vector2 min, Vector2 max, int count = 200)
    {
        var panel = Panel(root, "widgets", min, max);
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(120, 28);
        grid.Spacing = new Vector2(4, 4);
        for (var i = 0; i < count / 5; i++)
        {
            AddButton(grid.Transform, i);
            AddToggle(grid.Transform, i);
            AddSlider(grid.Transform, i);
            AddField(grid.Transform, i);
            AddLabel(grid.Transform, i);
        }

        return panel;
    }

    private static RectTransform Panel(Transform parent, string name, Vector2 min, Vector2 max)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.SizeDelta = new Vector2(-8, -8);
        return rt;
    }

    private static RectTransform Cell(Transform parent, string name)
    {
        var rt = RectTransform.Create(name, parent);
        rt.GameObject.AddComponent<Image>().Color = new Color(0.2f, 0.25f, 0.3f);
        return rt;
    }

    private static Label Text(Transform parent, string text)
    {
        var label = RectTransform.Create("Text", parent).FillParent(3).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 12;
        label.Alignment = TextAnchor.MiddleLeft;
        return label;
    }

    private static void AddButton(Transform parent, int i)
    {
        var cell = Cell(parent, "button" + i);
        cell.GameObject.AddComponent<Button>();
        Text(cell.Transform, "Button " + i);
    }

    private static void AddToggle(Transform parent, int i)
    {
        var cell = Cell(parent, "toggle" + i);
        var toggle = cell.GameObject.AddComponent<Toggle>();
        var check = RectTransform.Create("check", cell.Transform);
        check.SizeDelta = new Vector2(16, 16);
        toggle.Graphic = check.GameObject.AddComponent<Image>();
        toggle.IsOn = i % 2 == 0;
    }

    private static void AddSlider(Transform parent, int i)
    {
        var cell = Cell(parent, "slider" + i);
        var slider = cell.GameObject.AddComponent<Slider>();
        var fill = RectTransform.Create("fill", cell.Transform);
        fill.SizeDelta = Vector2.Zero;
        fill.GameObject.AddComponent<Image>().Color = new Color(0.3f, 0.6f, 0.9f);
        slider.FillRect = fill;
        slider.Value = (i % 10) / 10f;
    }

    private static void AddField(Transform parent, int i)
    {
        var cell = Cell(parent, "field" + i);
        var field = cell.GameObject.AddComponent<InputField>();
        field.TextComponent = Text(cell.Transform, string.Empty);
        field.Placeholder = Text(cell.Transform, "Type here...");
        field.Text = "field " + i;
    }

    private static void AddLabel(Transform parent, int i) => Text(Cell(parent, "label" + i).Transform, "<color=yellow>Label</color> " + i);

    private static string ChatLines(int count)
    {
        var lines = new string[count];
        for (var i = 0; i < count; i++)
        {
            lines[i] = (i % 3) switch
            {
                0 => $"<color=#c0c0c0>Player{i}:</color> <color=yellow>hello there, this is message number {i} of the chat</color>",
                1 => $"<color=cyan>The server says line {i} and it is a little longer so that it wraps at narrow widths</color>",
                _ => $"<color=#aaedf0>(Global)</color> <color=#c0c0c0>Someone <size=8>(12)</size>:</color> short {i}",
            };
        }

        return string.Join('\n', lines);
    }
}

/// <summary>What the interface benchmarks share: their host, a still frame, and a frame with the pointer moving.</summary>
[MemoryDiagnoser]
public abstract class InterfaceFrameBenchmarks
{
    private HeadlessHost? host;
    private int frame;

    /// <summary>The pointer's sweep across the screen, in pixels.</summary>
    protected virtual int SweepWidth => 500;

    protected HeadlessHost Host => host ?? throw new InvalidOperationException("The benchmark has not been set up.");

    protected HeadlessHost Start(HostOptions options) => host = new HeadlessHost(options);

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>One frame with nothing changing.</summary>
    [Benchmark]
    public void Frame() => Host.RunFrames(1);

    /// <summary>One frame with the pointer moving over the widgets (hover enter and exit, tints).</summary>
    [Benchmark]
    public void FrameWithPointerMoving()
    {
        frame++;
        Host.Input.SetMousePosition(new Vector2(40 + (frame * 7 % SweepWidth), 100 + (frame * 13 % 500)));
        Host.RunFrames(1);
    }
}
