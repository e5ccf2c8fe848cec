using System.Globalization;

namespace Quelvarin.Desktop;

/// <summary>The command line of the desktop program.</summary>
public sealed class DesktopOptions
{
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>Write a screenshot here <see cref="Frames"/> frames after the start scene is in place, then exit.</summary>
    public string? ScreenshotPath { get; private set; }

    public int? Frames { get; private set; }

    /// <summary>A developer build: the developer scenes and login words, and F12 for a screenshot.</summary>
    public bool Developer { get; private set; }

    /// <summary>Play a short check of every kind of sound, report what the sound device did, and exit.</summary>
    public bool SoundCheck { get; private set; }

    /// <summary>A scene to open in place of the start scene (a map id such as "lumenhold", or a fixture scene); developer builds only.</summary>
    public string? Scene { get; private set; }

    /// <summary>
    /// Seconds for each half of the frame-rate check: the scene through the game's renderer, then the
    /// same meshes drawn by raylib directly; developer builds only.
    /// </summary>
    public int? FpsCheckSeconds { get; private set; }

    /// <summary>
    /// Measure the start-up: the time from the process's start to the first interactive frame of the
    /// login screen is written, and the program exits; developer builds only.
    /// </summary>
    public bool StartupCheck { get; private set; }

    /// <summary>With <see cref="StartupCheck"/>: measure a bare raylib window of the same size instead (one cleared frame), for comparison.</summary>
    public bool MinimalWindow { get; private set; }

    /// <summary>The scene the frame-rate check opens when no --scene is given: the town.</summary>
    public const string FpsCheckScene = "lumenhold";

    public string? Error { get; private set; }

    public static string Usage =>
        "Usage: quelvarin [--windowed WxH] [--screenshot PATH --frames N] [--dev [--scene NAME] [--fps-check SECONDS] [--startup-check [--minimal-window]]] [--sound-check]";

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (args[i])
            {
                case "--windowed":
                    var size = Next();
                    var parts = size?.Split('x', 'X');
                    if (parts is not { Length: 2 }
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 320 || h < 240 || w > 16384 || h > 16384)
                    {
                        return Fail($"--windowed wants WIDTHxHEIGHT of at least 320x240, not '{size}'.");
                    }

                    (o.Width, o.Height) = (w, h);
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath))
                    {
                        return Fail("--screenshot wants a file path.");
                    }

                    break;
                case "--frames":
                    var n = Next();
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        return Fail($"--frames wants a whole number of at least 1, not '{n}'.");
                    }

                    o.Frames = frames;
                    break;
                case "--dev":
                    o.Developer = true;
                    break;
                case "--sound-check":
                    o.SoundCheck = true;
                    break;
                case "--scene":
                    var scene = Next();
                    if (string.IsNullOrEmpty(scene) || scene.Length > 64 || !scene.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                    {
                        return Fail($"--scene wants a scene name (letters, digits, '-' and '_'), not '{scene}'.");
                    }

                    o.Scene = scene;
                    break;
                case "--fps-check":
                    var s = Next();
                    if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds < 1 || seconds > 600)
                    {
                        return Fail($"--fps-check wants a whole number of seconds from 1 to 600, not '{s}'.");
                    }

                    o.FpsCheckSeconds = seconds;
                    break;
                case "--startup-check":
                    o.StartupCheck = true;
                    break;
                case "--minimal-window":
                    o.MinimalWindow = true;
                    break;
                case "--help" or "-h":
                    return Fail(string.Empty);
                default:
                    return Fail($"Unknown option '{args[i]}'.");
            }
        }

        if (o.Scene != null && !o.Developer)
        {
            return Fail("--scene is a developer option: add --dev.");
        }

        if (o.FpsCheckSeconds != null)
        {
            if (!o.Developer)
            {
                return Fail("--fps-check is a developer option: add --dev.");
            }

            o.Scene ??= FpsCheckScene;
        }

        if (o.StartupCheck && !o.Developer)
        {
            return Fail("--startup-check is a developer option: add --dev.");
        }

        if (o.MinimalWindow && !o.StartupCheck)
        {
            return Fail("--minimal-window goes with --startup-check.");
        }

        if (o.ScreenshotPath != null && o.Frames == null)
        {
            o.Frames = 30;
        }

        return o;

        DesktopOptions Fail(string message)
        {
            o.Error = message;
            return o;
        }
    }
}
