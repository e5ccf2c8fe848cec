using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Bench;

/// <summary>
/// How the interface grows with its widgets (a fifth each of buttons, toggles, sliders, input fields
/// and labels): in pages of 100 (a grid under a masked panel) in a grid of pages, or all in one grid,
/// the canvas scaled so that every widget is on the screen. A still frame, a frame with the pointer
/// moving, and the two interface steps on their own (events with the pointer moving, and the canvas
/// step). Linear growth shows as times four from one count to the next.
/// </summary>
[MemoryDiagnoser]
public class UiScaleBenchmarks : InterfaceFrameBenchmarks
{
    private const int PerPage = 100;
    private static readonly Vector2 PageSize = new(632, 652);
    private UiSystem ui = null!;
    private int step;

    [Params(200, 800, 3200)]
    public int Widgets { get; set; }

    /// <summary>False: pages of 100 widgets; true: one grid of them all.</summary>
    [Params(false, true)]
    public bool OneGrid { get; set; }

    protected override int SweepWidth => 1200;

    [GlobalSetup]
    public void Setup()
    {
        var host = Start(new HostOptions { Log = new LogSink(), RandomSeed = 1 });
        if (OneGrid)
        {
            // Cells of 124 by 32 units in as many columns as keep the grid about as wide as high on the screen.
            var columns1 = (int)MathF.Ceiling(MathF.Sqrt(Widgets * 32f / 124f * 16f / 9f));
            var rows1 = (Widgets + columns1 - 1) / columns1;
            var single = new GameObject("Canvas").AddComponent<Canvas>();
            single.ScaleFactor = MathF.Min(host.Screen.Width / ((columns1 * 124f) + 12f), host.Screen.Height / ((rows1 * 32f) + 12f));
            UiBenchmarks.Widgets(single.Transform, Vector2.Zero, Vector2.One, Widgets);
            Settle(host);
            return;
        }

        var pages = Math.Max(1, Widgets / PerPage);
        var rows = Math.Max(1, (int)MathF.Round(MathF.Sqrt(pages / 2f)));
        var columns = (pages + rows - 1) / rows;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ScaleFactor = MathF.Min(host.Screen.Width / (columns * (PageSize.X + 8)), host.Screen.Height / (rows * (PageSize.Y + 8)));
        var book = RectTransform.Create("pages", canvas.Transform).FillParent();
        var grid = book.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = PageSize;
        grid.Spacing = new Vector2(8, 8);
        for (var p = 0; p < pages; p++)
        {
            var page = RectTransform.Create("page" + p, book.Transform);
            page.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.12f, 0.15f, 0.9f);
            page.GameObject.AddComponent<RectMask>();
            UiBenchmarks.Widgets(page.Transform, Vector2.Zero, Vector2.One, Math.Min(PerPage, Widgets - (p * PerPage)));
        }

        Settle(host);
    }

    private void Settle(HeadlessHost host)
    {
        host.Input.SetMousePosition(new Vector2(300, 300));
        host.RunFrames(30);
        ui = UiSystem.Current;
    }

    /// <summary>The events step alone with the pointer moving: layout check, the list of what can be hit, hover.</summary>
    [Benchmark]
    public void EventsStepWithPointerMoving()
    {
        step++;
        Host.Input.SetMousePosition(new Vector2(40 + (step * 7 % SweepWidth), 100 + (step * 13 % 500)));
        Host.Input.Latch();
        ui.EventsStep();
    }

    /// <summary>The canvas step alone with nothing changing: layout check, scroll views, widget states, drawing into the overlay.</summary>
    [Benchmark]
    public void CanvasStep()
    {
        Host.Overlay.Clear();
        ui.CanvasStep();
    }
}
