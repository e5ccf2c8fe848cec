/*
 * Runs the game with "--startup-check", once up to the login screen and once with a bare window,
 * waits for it to exit by itself and matches the single timing line it logs against the pattern
 * for that mode. A second test starts no process and checks only which option combinations
 * DesktopOptions.Parse accepts.
 */
using System.Text.RegularExpressions;

namespace Quelvarin.Desktop.Tests;

/// <summary>The developer's start-up check: the login screen's first interactive frame, and a bare raylib window to compare.</summary>
public sealed partial class StartupCheckTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_check_writes_one_line_with_its_times_and_exits(bool minimalWindow)
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = minimalWindow
            ? GameProcess.Start("--dev", "--startup-check", "--minimal-window", "--windowed", "640x360")
            : GameProcess.Start("--dev", "--startup-check", "--windowed", "640x360");
        var code = game.WaitForExit(TimeSpan.FromSeconds(90));
        var log = string.Join('\n', game.Lines);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        // Exactly one such line may be logged; the colon and space keep a mere mention of the
        // option from counting.
        var line = Assert.Single(game.Lines, l => l.Contains("startup-check: ", StringComparison.Ordinal));
        Assert.Matches(minimalWindow ? MinimalPattern() : LoginPattern(), line);
        if (!minimalWindow)
        {
            Assert.Contains("Login screen ready.", log, StringComparison.Ordinal);
        }

        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null error means the combination is accepted.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--startup-check" }, "--startup-check is a developer option: add --dev.")]
    [InlineData(new[] { "--dev", "--minimal-window" }, "--minimal-window goes with --startup-check.")]
    [InlineData(new[] { "--dev", "--startup-check", "--minimal-window" }, null)]
    public void The_options_want_dev_and_the_bare_window_goes_with_the_check(string[] args, string? error) =>
        Assert.Equal(error, DesktopOptions.Parse(args).Error);

    /// <summary>
    /// The anchors make the whole line count. The first frame may come before the local server
    /// listens, so "not yet" is accepted in place of its time.
    /// </summary>
    [GeneratedRegex(@"^\[INFO\] startup-check: first interactive login frame at \d+ ms after the process started \(window open at \d+ ms, local server listening at (\d+ ms|not yet)\)$")]
    private static partial Regex LoginPattern();

    [GeneratedRegex(@"^\[INFO\] startup-check: minimal raylib window's first frame at \d+ ms after the process started$")]
    private static partial Regex MinimalPattern();
}
