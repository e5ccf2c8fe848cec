using System.Globalization;

namespace Quelvarin.Desktop;

/// <summary>The command line of the desktop program.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// The smallest window: the head-up display at its least scale, the chat box and the movement pad
    /// still fit apart and their text stays readable. Smaller windows are neither opened nor kept.
    /// </summary>
    public const int MinimumWidth = 640;

    public const int MinimumHeight = 360;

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

    /// <summary>What the frame-rate check measures the game's frames against.</summary>
    public FpsCheckBaseline FpsCheckAgainst { get; private set; }

    /// <summary>
    /// Measure the start-up: the time from the process's start to the first interactive frame of the
    /// login screen is written, and the program exits; developer builds only.
    /// </summary>
    public bool StartupCheck { get; private set; }

    /// <summary>With <see cref="StartupCheck"/>: measure a bare raylib window of the same size instead (one cleared frame), for comparison.</summary>
    public bool MinimalWindow { get; private set; }

    /// <summary>
    /// Dress an NPC at random for the NPC file: the gender, race, job and seed of the NPC appearance
    /// generator; the look is written out and the program exits (no window); developer builds only.
    /// </summary>
    public (string Gender, string Race, string Job, int Seed)? NpcLook { get; private set; }

    /// <summary>The map whose terrain the terrain tools make, and the content folder they write into (null: the program's).</summary>
    public (string MapId, string? Folder)? TerrainTool { get; private set; }

    /// <summary>The scene the frame-rate check opens when no --scene is given: the town.</summary>
    public const string FpsCheckScene = "lumenhold";

    public string? Error { get; private set; }

    /// <summary>A window size raised to the minimum where it falls short.</summary>
    public static (int Width, int Height) AtLeastMinimum(int width, int height) => (Math.Max(width, MinimumWidth), Math.Max(height, MinimumHeight));

    public static string Usage =>
        "Usage: quelvarin [--windowed WxH] [--screenshot PATH --frames N] [--dev [--scene NAME] [--fps-check SECONDS [--against raylib|no-interface]] [--startup-check [--minimal-window]] [--npc-look GENDER RACE JOB SEED] [--terrain-tool MAP [CONTENT-FOLDER]]] [--sound-check]";

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var againstGiven = false;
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
                        || w < MinimumWidth || h < MinimumHeight || w > 16384 || h > 16384)
                    {
                        return Fail($"--windowed wants WIDTHxHEIGHT of at least {MinimumWidth}x{MinimumHeight}, not '{size}'.");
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
                case "--against":
                    var against = Next();
                    switch (against)
                    {
                        case "raylib":
                            o.FpsCheckAgainst = FpsCheckBaseline.Raylib;
                            break;
                        case "no-interface":
                            o.FpsCheckAgainst = FpsCheckBaseline.NoInterface;
                            break;
                        default:
                            return Fail($"--against wants raylib or no-interface, not '{against}'.");
                    }

                    againstGiven = true;
                    break;
                case "--startup-check":
                    o.StartupCheck = true;
                    break;
                case "--minimal-window":
                    o.MinimalWindow = true;
                    break;
                case "--npc-look":
                    var words = new[] { Next(), Next(), Next(), Next() };
                    if (words.Any(w => w == null) || !int.TryParse(words[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
                        || !Game.Npc.Appearance.NPC_Autogenerator.TryParse(words[0]!, words[1]!, words[2]!, out _, out _, out _))
                    {
                        return Fail("--npc-look wants a gender (male, female), a race (human, dwarf, goblin, demon), a job (warrior, wizard, peasant) and a whole-number seed.");
                    }

                    o.NpcLook = (words[0]!, words[1]!, words[2]!, seed);
                    break;
                case "--terrain-tool":
                    var mapId = Next();
                    if (mapId == null || mapId.StartsWith('-'))
                    {
                        return Fail("--terrain-tool wants a map id, and optionally the content folder to write into.");
                    }

                    var into = i + 1 < args.Count && !args[i + 1].StartsWith('-') ? Next() : null;
                    o.TerrainTool = (mapId, into);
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
        else if (againstGiven)
        {
            return Fail("--against belongs to --fps-check.");
        }

        if (o.TerrainTool != null && !o.Developer)
        {
            return Fail("--terrain-tool is a developer option: add --dev.");
        }

        if (o.NpcLook != null && !o.Developer)
        {
            return Fail("--npc-look is a developer option: add --dev.");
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

/// <summary>The other half of the frame-rate check.</summary>
public enum FpsCheckBaseline
{
    /// <summary>The meshes of the last game frame drawn by raylib directly, with no game update and no interface.</summary>
    Raylib,

    /// <summary>The same game frames with the interface left out (no interface steps, nothing drawn over the 3D image).</summary>
    NoInterface,
}
