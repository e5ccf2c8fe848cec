using System.Diagnostics;
using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvarin.Desktop;

/// <summary>
/// The developer's frame-rate check: loads a scene, runs whole game frames through the renderer for
/// a while, and has raylib draw the very meshes of the last game frame (uploaded once, same transforms,
/// materials and camera, no game update and no interface) for as long, in turns, with no frame cap or vsync
/// in either half, and writes both rates and their ratio on one line. Against no interface, the other
/// half is the same game frames with the interface left out, and the line tells what the interface
/// costs a frame, how much of it is its own steps and how much handing its quads to the graphics card.
/// </summary>
internal static class FpsCheck
{
    /// <summary>Frames run after the scene has loaded and before measuring: uploads, first routines and the loading screen's fade.</summary>
    private const double WarmUpSeconds = 2.0;

    private const double LoadTimeoutSeconds = 120.0;

    /// <summary>How long one turn of either half lasts.</summary>
    private const double SliceSeconds = 0.5;

    public static int Run(Host host, RaylibRenderer renderer, LogSink log, string scene, int seconds, FpsCheckBaseline against = FpsCheckBaseline.Raylib)
    {
        var op = host.Scenes.LoadAsync(scene);
        if (op.Error != null)
        {
            log.Write(LogLevel.Error, op.Error);
            return 1;
        }

        UncapFrames();
        var clock = Stopwatch.StartNew();
        while (!op.IsDone)
        {
            if (RL.WindowShouldClose() || host.QuitRequested || clock.Elapsed.TotalSeconds > LoadTimeoutSeconds)
            {
                log.Write(LogLevel.Error, $"fps-check: the scene '{scene}' did not load.");
                return 1;
            }

            host.Frame();
        }

        if (op.Error != null)
        {
            return 1;
        }

        Measure(host, WarmUpSeconds, host.Frame);
        if (against == FpsCheckBaseline.NoInterface)
        {
            MeasureInterface(host, renderer.Overlay, log, scene, seconds);
            return 0;
        }

        // The halves take turns in short slices, so that a busy machine slows both alike. Before each
        // direct slice the last game frame is resolved again: a mesh rebuilt meanwhile is uploaded anew.
        var views = new List<(Camera Camera, List<RaylibRenderer.ResolvedItem> Items)>();
        var width = host.Screen.Width;
        var height = host.Screen.Height;
        void DrawDirect()
        {
            RL.BeginDrawing();
            foreach (var (camera, items) in views)
            {
                renderer.BeginCamera(camera, width, height);
                foreach (var item in items)
                {
                    renderer.DrawResolved(item);
                }

                RaylibRenderer.EndCamera();
            }

            RL.EndDrawing();
        }

        int rendererFrames = 0, directFrames = 0, draws = 0;
        double rendererSeconds = 0, directSeconds = 0;
        var triangles = 0L;
        var slices = (int)Math.Ceiling(seconds / SliceSeconds);
        for (var slice = 0; slice < slices; slice++)
        {
            var (frames, took) = Measure(host, SliceSeconds, host.Frame);
            rendererFrames += frames;
            rendererSeconds += took;
            (draws, triangles) = Resolve(host, renderer, views);
            (frames, took) = Measure(host, SliceSeconds, DrawDirect);
            directFrames += frames;
            directSeconds += took;
        }

        var rendererFps = rendererFrames / rendererSeconds;
        var directFps = directFrames / directSeconds;
        log.Write(LogLevel.Info, string.Create(
            CultureInfo.InvariantCulture,
            $"fps-check {scene}: renderer {rendererFps:0.0} fps, raylib direct {directFps:0.0} fps, ratio {rendererFps / directFps:0.00} ({draws} draws, {triangles} triangles, {width}x{height}, {seconds} s each)"));
        return 0;
    }

    /// <summary>
    /// Game frames with and without the interface in turns; the difference is what the interface costs,
    /// in wall time and in the processor time of all the program's threads (the software rasteriser's
    /// among them), which a busy machine disturbs less.
    /// </summary>
    private static void MeasureInterface(Host host, OverlayRenderer overlay, LogSink log, string scene, int seconds)
    {
        var ui = UiSystem.Current;
        var process = Process.GetCurrentProcess();
        Half with = default, without = default;
        long stepTicks = 0, submitTicks = 0;
        var drawn = default(OverlayStats);
        var slices = (int)Math.Ceiling(seconds / SliceSeconds);
        try
        {
            for (var slice = 0; slice < slices; slice++)
            {
                ui.Suspended = false;
                var steps = ui.StepTicks;
                var submit = overlay.SubmitTicks;
                with.Add(process, () => Measure(host, SliceSeconds, host.Frame));
                stepTicks += ui.StepTicks - steps;
                submitTicks += overlay.SubmitTicks - submit;
                drawn = overlay.LastFrame;
                ui.Suspended = true;
                without.Add(process, () => Measure(host, SliceSeconds, host.Frame));
            }
        }
        finally
        {
            ui.Suspended = false;
        }

        var stepMs = 1000.0 * stepTicks / Stopwatch.Frequency / Math.Max(1, with.Frames);
        var submitMs = 1000.0 * submitTicks / Stopwatch.Frequency / Math.Max(1, with.Frames);
        log.Write(LogLevel.Info, string.Create(
            CultureInfo.InvariantCulture,
            $"fps-check {scene} against no interface: with it {1000.0 / with.WallMs:0.0} fps ({with.WallMs:0.00} ms, processor {with.CpuMs:0.00} ms), without {1000.0 / without.WallMs:0.0} fps ({without.WallMs:0.00} ms, processor {without.CpuMs:0.00} ms); the interface {with.WallMs - without.WallMs:0.00} ms a frame ({100.0 * (with.WallMs - without.WallMs) / with.WallMs:0} %), processor {with.CpuMs - without.CpuMs:0.00} ms ({100.0 * (with.CpuMs - without.CpuMs) / with.CpuMs:0} %), its steps {stepMs:0.00} ms, its drawing handed over in {submitMs:0.00} ms ({drawn.Quads} quads, {drawn.Clips} clips, {drawn.TextureChanges} texture changes, {drawn.Draws} draws, {host.Screen.Width}x{host.Screen.Height}, {seconds} s each)"));
    }

    /// <summary>One half of a check: its frames, their wall time and the program's processor time over them.</summary>
    private struct Half
    {
        public int Frames;
        public double Seconds;
        public double CpuSeconds;

        public readonly double WallMs => 1000.0 * Seconds / Math.Max(1, Frames);

        public readonly double CpuMs => 1000.0 * CpuSeconds / Math.Max(1, Frames);

        public void Add(Process process, Func<(int Frames, double Seconds)> run)
        {
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            var (frames, took) = run();
            process.Refresh();
            Frames += frames;
            Seconds += took;
            CpuSeconds += (process.TotalProcessorTime - cpu).TotalSeconds;
        }
    }

    /// <summary>What the window's cameras see in the last frame, resolved to uploaded meshes; the draws and triangles in it.</summary>
    private static (int Draws, long Triangles) Resolve(Host host, RaylibRenderer renderer, List<(Camera Camera, List<RaylibRenderer.ResolvedItem> Items)> views)
    {
        views.Clear();
        var cameras = host.RenderWorld.CamerasByDepth();
        var draws = 0;
        var triangles = 0L;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture == null)
            {
                var items = new List<RaylibRenderer.ResolvedItem>();
                renderer.Resolve(cameras[i], items);
                views.Add((cameras[i], items));
                draws += items.Count;
                foreach (var item in items)
                {
                    triangles += item.Mesh.TriangleCount;
                }
            }
        }

        return (draws, triangles);
    }

    /// <summary>Runs frames for about the given time; the frames run and the seconds they took.</summary>
    private static (int Frames, double Seconds) Measure(Host host, double seconds, Action frame)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds && !host.QuitRequested && !RL.WindowShouldClose())
        {
            frame();
            frames++;
        }

        return (frames, Math.Max(clock.Elapsed.TotalSeconds, 1e-6));
    }

    /// <summary>No frame cap, and a swap interval of 0 (raylib sets it when the vsync flag is cleared).</summary>
    private static void UncapFrames()
    {
        RL.SetTargetFPS(0);
        RL.SetWindowState(ConfigFlags.VSyncHint);
        RL.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
