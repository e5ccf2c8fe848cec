using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quelvarin.Desktop.Tests;

/// <summary>Real pointer and keyboard input for the game's window through xdotool, and the screen boxes fixture scenes log.</summary>
internal static class RealInput
{
    public static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static void Pause(int milliseconds) => Thread.Sleep(milliseconds);

    /// <summary>A box "name=x,y,w,h" (window pixels from the top-left corner) out of a log line.</summary>
    public static (int X, int Y, int W, int H) Box(string line, string name)
    {
        var m = Regex.Match(line, @"\b" + name + @"=(\d+),(\d+),(\d+),(\d+)");
        Assert.True(m.Success, $"no {name} in: {line}");
        int At(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return (At(1), At(2), At(3), At(4));
    }

    /// <summary>The game's window.</summary>
    public static string Window(GameProcess game) =>
        Xdo(game, "search", "--sync", "--all", "--pid", Num(game.ProcessId), "--name", "^Quelvarin$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>A left click in the middle of a box, the button held over a few frames.</summary>
    public static void Click(GameProcess game, string window, (int X, int Y, int W, int H) box)
    {
        Xdo(game, "mousemove", "--window", window, Num(box.X + (box.W / 2)), Num(box.Y + (box.H / 2)));
        Pause(150);
        Xdo(game, "mousedown", "1");
        Pause(120);
        Xdo(game, "mouseup", "1");
    }

    /// <summary>A key held over a few frames.</summary>
    public static void Key(GameProcess game, string key)
    {
        Xdo(game, "keydown", key);
        Pause(120);
        Xdo(game, "keyup", key);
    }

    public static string Xdo(GameProcess game, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish. Log:\n" + string.Join('\n', game.Lines));
        }

        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }
}
