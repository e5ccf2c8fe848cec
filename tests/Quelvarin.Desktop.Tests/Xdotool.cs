/*
 * Runs one xdotool process per call, waits for it to end and returns its output, so a test's input
 * steps happen strictly in the order of its calls.
 */
using System.Diagnostics;
using System.Globalization;

namespace Quelvarin.Desktop.Tests;

/// <summary>Real input for window tests: xdotool commands (each must succeed), pauses and whole numbers as text.</summary>
internal static class Xdotool
{
    public static string Run(GameProcess game, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        // Both streams are drained while the process runs; if they were read only after the exit,
        // a full pipe could block xdotool until the timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish. Log:\n" + string.Join('\n', game.Lines));
        }

        // Reading the result waits until the error stream has been read to its end.
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }

    public static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static void Pause(int milliseconds) => Thread.Sleep(milliseconds);
}
