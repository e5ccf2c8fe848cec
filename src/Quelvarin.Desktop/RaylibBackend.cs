using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvarin.Desktop;

/// <summary>
/// The desktop backend: a raylib window, its input, drawing, screen captures and audio device.
/// It drives the engine's frame and fills in the frame's input and drawing steps.
/// </summary>
public sealed unsafe class RaylibBackend : IDisposable
{
    private static LogSink? raylibLogTarget;

    private readonly DesktopOptions options;
    private readonly LogSink log;
    private readonly StopwatchClock clock = new();
    private RaylibRenderer? renderer;
    private Host? host;
    private bool windowOpen;
    private int appliedFrameRate = int.MinValue;
    private bool systemCursorHidden;
    private readonly TypingOrder typing = new();
    private readonly List<int> presses = new();
    private readonly List<int> typed = new();

    public RaylibBackend(DesktopOptions options, LogSink log)
    {
        this.options = options;
        this.log = log;
    }

    /// <summary>How many engine meshes, textures and render targets have their upload on the graphics card now.</summary>
    public int LiveGpuUploads => renderer?.LiveUploads ?? 0;

    /// <summary>True once a sound device was opened and sound plays through it; otherwise the engine keeps its null audio backend.</summary>
    public bool AudioAvailable { get; private set; }

    public Host CreateHost(HostOptions hostOptions)
    {
        raylibLogTarget = log;
        RL.SetTraceLogCallback(&RaylibLog);
        // Multisampling is chosen when the window opens: the quality level of the last run decides it.
        var antiAliasing = QualitySettings.Levels[QualitySettings.StoredLevel(new PreferenceStore(hostOptions.PreferencesPath))].AntiAliasing;
        RL.SetConfigFlags(antiAliasing > 0 ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        RL.InitWindow(options.Width, options.Height, "Quelvarin");
        windowOpen = RL.IsWindowReady();
        if (!windowOpen)
        {
            throw new InvalidOperationException("The window could not be opened.");
        }

        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(DesktopOptions.MinimumWidth, DesktopOptions.MinimumHeight);
        RL.InitAudioDevice();
        AudioAvailable = RL.IsAudioDeviceReady();
        if (!AudioAvailable)
        {
            log.Write(LogLevel.Warning, "No sound device: sound is off (null audio backend).", "audio");
        }

        host = new Host(hostOptions, clock);
        QualitySettings.AntiAliasing = antiAliasing > 0 ? 4 : 0;
        if (AudioAvailable)
        {
            host.Audio.Backend = new RaylibAudioBackend(log);
        }

        // Read the sound recipes now, so a fault in them is reported at start-up (clips are made on first use).
        _ = host.Audio.Library;

        host.Screen.Width = RL.GetScreenWidth();
        host.Screen.Height = RL.GetScreenHeight();
        host.Screen.Dpi = MonitorDpi();
        host.UrlOpener = UrlOpener.Find();
        Engine.Ui.EventSystem.Current.Clipboard = new Clipboard();
        renderer = new RaylibRenderer(host);
        host.SampleInputStep += SampleInput;
        host.DrawStep += renderer.Draw;
        host.EndOfFrameStep += EndOfFrame;
        return host;
    }

    /// <summary>Runs frames until the window closes, the game quits, or the screenshot run is done.</summary>
    public int Run(Host running, string startScene, ShutdownSignals? signals = null)
    {
        var op = running.Scenes.LoadAsync(startScene);
        if (op.Error != null)
        {
            log.Write(LogLevel.Error, op.Error);
            return 1;
        }

        var frames = 0;
        while (!running.QuitRequested)
        {
            if (RL.WindowShouldClose() || signals?.Requested == true)
            {
                running.RequestQuit();
                break;
            }

            ApplyFrameRate(running);

            // The screenshot's frames count from the start scene in place (a map builds over several).
            if (op.IsDone)
            {
                frames++;
            }

            if (options.Frames is { } target && frames == target && options.ScreenshotPath != null)
            {
                running.CaptureRequests.Enqueue(options.ScreenshotPath);
            }

            running.Frame();
            if (options.Frames is { } last && frames >= last)
            {
                running.RequestQuit();
            }
        }

        return 0;
    }

    /// <summary>Runs the developer's frame-rate check on a scene instead of playing (see <see cref="FpsCheck"/>).</summary>
    public int RunFpsCheck(Host running, string scene, int seconds, FpsCheckBaseline against = FpsCheckBaseline.Raylib) => FpsCheck.Run(running, renderer!, log, scene, seconds, against);

    private void ApplyFrameRate(Host running)
    {
        // An unset rate paces to 60 frames a second, as a desktop monitor does.
        var wanted = running.TargetFrameRate > 0 ? running.TargetFrameRate : 60;
        if (wanted != appliedFrameRate)
        {
            RL.SetTargetFPS(wanted);
            appliedFrameRate = wanted;
        }
    }

    private void SampleInput()
    {
        var h = host!;
        if (RL.IsWindowResized())
        {
            KeepMinimumSize();
            h.Screen.Width = RL.GetScreenWidth();
            h.Screen.Height = RL.GetScreenHeight();
        }

        if (h.Screen.TakeResolutionRequest() is { } request)
        {
            if (request.FullScreen != RL.IsWindowFullscreen())
            {
                RL.ToggleFullscreen();
            }

            if (!request.FullScreen)
            {
                var (width, height) = DesktopOptions.AtLeastMinimum(request.Width, request.Height);
                RL.SetWindowSize(width, height);
            }

            h.Screen.FullScreen = request.FullScreen;
            h.Screen.Width = RL.GetScreenWidth();
            h.Screen.Height = RL.GetScreenHeight();
        }

        h.IsFocused = RL.IsWindowFocused();

        // A pointer picture set by the game is drawn with the interface; the system pointer then hides.
        var hide = h.Screen.CursorTexture != null;
        if (hide != systemCursorHidden)
        {
            if (hide)
            {
                RL.HideCursor();
            }
            else
            {
                RL.ShowCursor();
            }

            systemCursorHidden = hide;
        }

        var input = h.Input;
        KeyMap.Sample(input, typing, presses, typed);

        var mouse = RL.GetMousePosition();
        input.SetMousePosition(new Vector2(mouse.X, h.Screen.Height - mouse.Y));
        input.SetMouseButton(0, RL.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, RL.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, RL.IsMouseButtonDown(MouseButton.Middle));
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            input.AddScroll(wheel);
        }
    }

    /// <summary>
    /// A window made smaller than the minimum (by a window manager that ignores the size hints, or
    /// none) is set back to it.
    /// </summary>
    private static void KeepMinimumSize()
    {
        if (RL.IsWindowFullscreen())
        {
            return;
        }

        var (w, h) = (RL.GetScreenWidth(), RL.GetScreenHeight());
        var (width, height) = DesktopOptions.AtLeastMinimum(w, h);
        if ((width, height) != (w, h))
        {
            RL.SetWindowSize(width, height);
        }
    }

    private void EndOfFrame()
    {
        var h = host!;
        renderer!.FlushBatch();
        while (h.CaptureRequests.Count > 0)
        {
            var path = h.CaptureRequests.Dequeue();
            Capture(path);
        }

        RL.EndDrawing();
    }

    private void Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = RL.LoadImageFromScreen();
            var ok = RL.ExportImage(image, full);
            RL.UnloadImage(image);
            if (ok)
            {
                log.Write(LogLevel.Info, $"Screenshot written to {full}");
            }
            else
            {
                log.Write(LogLevel.Error, $"Screenshot could not be written to {full}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write(LogLevel.Error, $"Screenshot could not be written to {path}: {e.Message}");
        }
    }

    private static float MonitorDpi()
    {
        var monitor = RL.GetCurrentMonitor();
        var mm = RL.GetMonitorPhysicalWidth(monitor);
        var pixels = RL.GetMonitorWidth(monitor);
        return mm > 0 && pixels > 0 ? pixels / (mm / 25.4f) : 0f;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void RaylibLog(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        var engineLevel = (TraceLogLevel)level switch
        {
            TraceLogLevel.Trace or TraceLogLevel.Debug => LogLevel.Debug,
            TraceLogLevel.Info => LogLevel.Info,
            TraceLogLevel.Warning => LogLevel.Warning,
            _ => LogLevel.Error,
        };
        (raylibLogTarget ?? Log.Global).Write(engineLevel, message, "raylib");
    }

    public void Dispose()
    {
        renderer?.Dispose();
        renderer = null;
        if (windowOpen)
        {
            if (AudioAvailable)
            {
                RL.CloseAudioDevice();
            }

            RL.CloseWindow();
            windowOpen = false;
        }
    }

    /// <summary>The window system's clipboard, for the interface's text fields.</summary>
    private sealed class Clipboard : Engine.Ui.IClipboard
    {
        public string GetText() => RL.GetClipboardText_() ?? string.Empty;

        public void SetText(string text) => RL.SetClipboardText(text);
    }
}
