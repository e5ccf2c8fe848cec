using System.Text.RegularExpressions;

namespace Quelvarin.Desktop.Tests;

/// <summary>The developer's frame-rate check: the town through the renderer against raylib drawing its meshes directly.</summary>
public sealed partial class FpsCheckTests
{
    [Fact]
    public void The_check_draws_the_town_both_ways_and_writes_both_rates_and_their_ratio_on_one_line()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--fps-check", "1", "--windowed", "640x360");
        var code = game.WaitForExit(TimeSpan.FromSeconds(120));
        var log = string.Join('\n', game.Lines);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        var line = Assert.Single(game.Lines, l => l.Contains("fps-check ", StringComparison.Ordinal));
        var m = ResultPattern().Match(line);
        Assert.True(m.Success, "unreadable result: " + line);
        Assert.True(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 50, "too few draws for the town: " + line);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
        Assert.Empty(game.FailureLines());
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
            Assert.Equal(3, options.FpsCheckSeconds);
            Assert.Equal(scene, options.Scene);
        }
    }

    [GeneratedRegex(@"^\[INFO\] fps-check lumenhold: renderer [\d.]+ fps, raylib direct [\d.]+ fps, ratio [\d.]+ \((\d+) draws, \d+ triangles, 640x360, 1 s each\)$")]
    private static partial Regex ResultPattern();
}
