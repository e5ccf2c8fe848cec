using System.Diagnostics;
using Quelvarin.Game.Ui;
using StbImageSharp;

namespace Quelvarin.Desktop.Tests;

/// <summary>
/// Runs the real desktop program in a child process (so a native crash fails one test, not the run)
/// with its own config folder, and reads back its log and screenshots.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly object gate = new();

    private GameProcess(Process process, string home)
    {
        this.process = process;
        Home = home;
    }

    public string Home { get; }

    public int ProcessId => process.Id;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static GameProcess Start(params string[] args) => Start(null, args);

    /// <summary>Starts the game with extra environment variables (for example a stand-in sound device).</summary>
    public static GameProcess Start(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var home = Directory.CreateTempSubdirectory("qv-desktop").FullName;
        var dll = Path.Combine(AppContext.BaseDirectory, "Quelvarin.Desktop.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }

        var p = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        var game = new GameProcess(p, home);
        p.OutputDataReceived += (_, e) => game.Add(e.Data);
        p.ErrorDataReceived += (_, e) => game.Add(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return game;
    }

    private void Add(string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (gate)
        {
            lines.Add(line);
        }
    }

    /// <summary>The first log line containing the text, waiting for it up to the timeout.</summary>
    public string WaitForLine(string contains, TimeSpan timeout) => WaitForLine(contains, 0, timeout).Line;

    /// <summary>The first log line from the given line number on that contains the text, and its number, waiting for it up to the timeout.</summary>
    public (string Line, int At) WaitForLine(string contains, int from, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            var lines = Lines;
            for (var i = from; i < lines.Count; i++)
            {
                if (lines[i].Contains(contains, StringComparison.Ordinal))
                {
                    return (lines[i], i);
                }
            }

            if (process.HasExited)
            {
                break;
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"No line with '{contains}'. Log:\n" + string.Join('\n', Lines));
    }

    /// <summary>The log line containing the text that comes after the first <paramref name="skip"/> such lines, waiting for it.</summary>
    public string WaitForNthLine(string contains, int skip, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            var line = Lines.Where(l => l.Contains(contains, StringComparison.Ordinal)).Skip(skip).FirstOrDefault();
            if (line != null)
            {
                return line;
            }

            if (process.HasExited)
            {
                break;
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"No line {skip + 1} with '{contains}'. Log:\n" + string.Join('\n', Lines));
    }

    /// <summary>Waits for a developer build's named ready event (the game writes it once that part takes input).</summary>
    public string WaitForReady(string name, TimeSpan timeout) => WaitForLine(DeveloperEvents.ReadyLine(name), timeout);

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit in time. Log:\n" + string.Join('\n', Lines));
        }

        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>raylib lines that report a failure, apart from the missing sound device.</summary>
    public IEnumerable<string> FailureLines() => Lines.Where(l =>
        l.Contains("[raylib]", StringComparison.Ordinal)
        && (l.Contains("fail", StringComparison.OrdinalIgnoreCase) || l.StartsWith("[ERROR]", StringComparison.Ordinal))
        && !l.Contains("AUDIO", StringComparison.Ordinal));

    public static ImageResult ReadPng(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
    }

    public static int DistinctColours(ImageResult image)
    {
        var set = new HashSet<int>();
        var d = image.Data;
        for (var i = 0; i + 2 < d.Length; i += 3 * 7)
        {
            set.Add((d[i] << 16) | (d[i + 1] << 8) | d[i + 2]);
        }

        return set.Count;
    }

    /// <summary>How many pixels of a region (x1, y1 exclusive) match a colour test.</summary>
    public static int Count(ImageResult image, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                if (match(image.Data[i], image.Data[i + 1], image.Data[i + 2]))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>The share of sampled pixels that differ clearly between two pictures.</summary>
    public static double Changed(ImageResult a, ImageResult b)
    {
        var changed = 0;
        var total = 0;
        for (var i = 0; i + 2 < a.Data.Length && i + 2 < b.Data.Length; i += 3 * 5)
        {
            total++;
            if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 40)
            {
                changed++;
            }
        }

        return changed / (double)Math.Max(1, total);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.Dispose();
        try
        {
            Directory.Delete(Home, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
