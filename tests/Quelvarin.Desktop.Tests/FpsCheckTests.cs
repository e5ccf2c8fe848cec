/*
 * Tests the frame-rate check at two levels: whole runs of the game in a child process, and the
 * parsing of its command line in this process. The two run tests go through Result, which starts
 * the game, waits for it to end by itself, and matches its one result line against the pattern the
 * test hands in. They then judge only the counts captured by that pattern, not the frame rates,
 * which depend on the machine. The two theories call DesktopOptions.Parse directly, so they need
 * neither a display nor a child process.
 */
using System.Text.RegularExpressions;

namespace Quelvarin.Desktop.Tests;

/// <summary>The developer's frame-rate check: the town through the renderer against raylib drawing its meshes directly, or the shell with and without its interface.</summary>
public sealed partial class FpsCheckTests
{
    [Fact]
    public void The_check_draws_the_town_both_ways_and_writes_both_rates_and_their_ratio_on_one_line()
    {
        var (m, line) = Result(ResultPattern(), "--dev", "--fps-check", "1", "--windowed", "640x360");
        Assert.True(Number(m, 1) > 50, "too few draws for the town: " + line);
    }

    [Fact]
    public void Against_no_interface_the_check_runs_the_shell_with_and_without_its_interface_and_tells_what_the_interface_costs()
    {
        var (m, line) = Result(InterfacePattern(), "--dev", "--scene", "shell-fixture", "--fps-check", "1", "--against", "no-interface", "--windowed", "640x360");
        Assert.True(Number(m, 1) > 100, "too few quads for the shell: " + line);
        // Group 2 is the draws and group 1 the quads, so this asks for at least one draw and no
        // more draws than quads.
        Assert.InRange(Number(m, 2), 1, Number(m, 1));
    }

    /// <summary>Runs the check and reads its one result line, after what every run must show: a clean exit and no errors.</summary>
    private static (Match Match, string Line) Result(Regex pattern, params string[] args)
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start(args);
        // The wait kills the game and throws after 120 seconds. On a normal exit it returns only
        // when the redirected output has been read to its end, so the log searched below is
        // complete.
        var code = game.WaitForExit(TimeSpan.FromSeconds(120));
        var log = string.Join('\n', game.Lines);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        // Fails on no such line and also on two, so a run that reports twice does not pass.
        var line = Assert.Single(game.Lines, l => l.Contains("fps-check ", StringComparison.Ordinal));
        var m = pattern.Match(line);
        Assert.True(m.Success, "unreadable result: " + line);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
        Assert.Empty(game.FailureLines());
        return (m, line);
    }

    private static int Number(Match m, int group) => int.Parse(m.Groups[group].Value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A null error means the options must parse. In the rows with an error the last value is not
    /// compared. The third row puts --against before --fps-check, so the order of the two must not
    /// matter, and the fifth expects a missing value to be reported as ''.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--dev", "--fps-check", "2" }, null, FpsCheckBaseline.Raylib)]
    [InlineData(new[] { "--dev", "--fps-check", "2", "--against", "raylib" }, null, FpsCheckBaseline.Raylib)]
    [InlineData(new[] { "--dev", "--against", "no-interface", "--fps-check", "2" }, null, FpsCheckBaseline.NoInterface)]
    [InlineData(new[] { "--dev", "--fps-check", "2", "--against", "gpu" }, "--against wants raylib or no-interface, not 'gpu'.", null)]
    [InlineData(new[] { "--dev", "--fps-check", "2", "--against" }, "--against wants raylib or no-interface, not ''.", null)]
    [InlineData(new[] { "--dev", "--against", "no-interface" }, "--against belongs to --fps-check.", null)]
    public void The_check_is_against_raylib_unless_told_to_leave_out_the_interface(string[] args, string? error, FpsCheckBaseline? against)
    {
        var options = DesktopOptions.Parse(args);
        Assert.Equal(error, options.Error);
        if (error == null)
        {
            Assert.Equal(against, options.FpsCheckAgainst);
        }
    }

    [Theory]
    [InlineData(new[] { "--fps-check", "3" }, "--fps-check is a developer option: add --dev.", null)]
    [InlineData(new[] { "--dev", "--fps-check", "0" }, "--fps-check wants a whole number of seconds from 1 to 600, not '0'.", null)]
    [InlineData(new[] { "--dev", "--fps-check" }, "--fps-check wants a whole number of seconds from 1 to 600, not ''.", null)]
    [InlineData(new[] { "--dev", "--fps-check", "3" }, null, "lumenhold")]
    [InlineData(new[] { "--dev", "--scene", "sunmeadow", "--fps-check", "3" }, null, "sunmeadow")]
    public void The_option_wants_dev_and_a_number_of_seconds_and_opens_the_town_unless_told(string[] args, string? error, string? scene)
    {
        var options = DesktopOptions.Parse(args);
        Assert.Equal(error, options.Error);
        if (error == null)
        {
            // The literal 3 holds because each row without an error passes 3 seconds; a new valid
            // row must do the same.
            Assert.Equal(3, options.FpsCheckSeconds);
            Assert.Equal(scene, options.Scene);
        }
    }

    /// <summary>
    /// The size and the seconds are literal and must agree with the arguments of the test that uses
    /// this. The interface's cost and percentages may carry a minus sign, since a short run can
    /// measure the shell faster with it than without.
    /// </summary>
    [GeneratedRegex(@"^\[INFO\] fps-check shell-fixture against no interface: with it [\d.]+ fps \([\d.]+ ms, processor [\d.]+ ms\), without [\d.]+ fps \([\d.]+ ms, processor [\d.]+ ms\); the interface -?[\d.]+ ms a frame \(-?\d+ %\), processor -?[\d.]+ ms \(-?\d+ %\), its steps [\d.]+ ms, its drawing handed over in [\d.]+ ms \((\d+) quads, \d+ clips, \d+ texture changes, (\d+) draws, 640x360, 1 s each\)$")]
    private static partial Regex InterfacePattern();

    /// <summary>
    /// Group 1 is the draws. The scene is fixed as lumenhold because the test names none and relies
    /// on the default.
    /// </summary>
    [GeneratedRegex(@"^\[INFO\] fps-check lumenhold: renderer [\d.]+ fps, raylib direct [\d.]+ fps, ratio [\d.]+ \((\d+) draws, \d+ triangles, 640x360, 1 s each\)$")]
    private static partial Regex ResultPattern();
}
