using System.Diagnostics;
using System.Globalization;
using Quelvarin.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvarin.Desktop;

/// <summary>
/// The developer's start-up check: how long after the process started the login screen takes its
/// first frame that answers input (its scene built, its components started, the frame drawn), and,
/// for comparison, how long a bare raylib window of the same size takes to show one cleared frame.
/// Each writes one "startup-check" line and the program exits.
/// </summary>
internal static class StartupCheck
{
    private const double LoadTimeoutSeconds = 60.0;

    /// <summary>
    /// Milliseconds since the process started (the runtime's own start-up included); when a launcher
    /// script built the program first and then replaced itself with it, since the moment it did
    /// (QUELVARIN_EXEC_TIME_NS, nanoseconds since 1970 UTC, which ./run sets).
    /// </summary>
    public static double SinceProcessStart()
    {
        if (long.TryParse(Environment.GetEnvironmentVariable("QUELVARIN_EXEC_TIME_NS"), NumberStyles.None, CultureInfo.InvariantCulture, out var ns) && ns > 0)
        {
            return (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds - (ns / 1e6);
        }

        return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    /// <summary>Loads the start scene and runs frames until the first one with the login screen in place has been drawn.</summary>
    public static int Run(Host host, LogSink log, string scene, double windowOpenMs, Task<double> serverListeningMs)
    {
        var op = host.Scenes.LoadAsync(scene);
        if (op.Error != null)
        {
            log.Write(LogLevel.Error, op.Error);
            return 1;
        }

        var clock = Stopwatch.StartNew();
        while (!op.IsDone)
        {
            if (RL.WindowShouldClose() || clock.Elapsed.TotalSeconds > LoadTimeoutSeconds)
            {
                log.Write(LogLevel.Error, $"startup-check: the scene '{scene}' did not load.");
                return 1;
            }

            host.Frame();
        }

        // The scene swaps at the end of a frame; its components start, and it is drawn, in the next.
        host.Frame();
        var interactive = SinceProcessStart();
        var server = serverListeningMs.Wait(TimeSpan.FromSeconds(LoadTimeoutSeconds)) ? serverListeningMs.Result.ToString("0", CultureInfo.InvariantCulture) + " ms" : "not yet";
        log.Write(LogLevel.Info, string.Create(CultureInfo.InvariantCulture, $"startup-check: first interactive login frame at {interactive:0} ms after the process started (window open at {windowOpenMs:0} ms, local server listening at {server})"));
        return op.Error == null ? 0 : 1;
    }

    /// <summary>A bare raylib window (no multisampling, no sound, no game): open, one cleared frame, closed.</summary>
    public static int RunMinimalWindow(DesktopOptions options, LogSink log)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(options.Width, options.Height, "Quelvarin");
        if (!RL.IsWindowReady())
        {
            log.Write(LogLevel.Error, "startup-check: the window could not be opened.");
            return 1;
        }

        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.EndDrawing();
        var shown = SinceProcessStart();
        RL.CloseWindow();
        log.Write(LogLevel.Info, string.Create(CultureInfo.InvariantCulture, $"startup-check: minimal raylib window's first frame at {shown:0} ms after the process started"));
        return 0;
    }
}
