using System.Diagnostics;
using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvarin.Desktop;

/// <summary>
/// The developer's frame-rate check: loads a scene, runs whole game frames through the renderer for
/// a while, and has raylib draw the very meshes of the last game frame (uploaded once, same transforms,
/// materials and camera, no game update and no interface) for as long, in turns, with no frame cap or vsync
/// in either half, and writes both rates and their ratio on one line.
/// </summary>
internal static class FpsCheck
{
    /// <summary>Frames run after the scene has loaded and before measuring: uploads, first routines and the loading screen's fade.</summary>
    private const double WarmUpSeconds = 2.0;

    private const double LoadTimeoutSeconds = 120.0;

    /// <summary>How long one turn of either half lasts.</summary>
    private const double SliceSeconds = 0.5;

    public static int Run(Host host, RaylibRenderer renderer, LogSink log, string scene, int seconds)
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
