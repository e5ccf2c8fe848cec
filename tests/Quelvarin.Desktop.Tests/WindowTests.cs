/*
 * Runs the game as a separate process and judges it from outside, by its exit code, its log lines
 * and the screenshot left in its home folder.
 */
namespace Quelvarin.Desktop.Tests;

public sealed class WindowTests
{
    [Fact]
    public void The_window_draws_a_frame_and_writes_a_screenshot()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--windowed", "960x540", "--screenshot", "shot.png", "--frames", "20");
        // Nothing here closes the window: the run must end by itself once its frames are drawn,
        // and the screenshot is read only after that.
        var code = game.WaitForExit(TimeSpan.FromSeconds(90));
        var log = string.Join('\n', game.Lines);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        var shot = Path.Combine(game.Home, "shot.png");
        Assert.True(File.Exists(shot), "no screenshot\n" + log);

        var image = GameProcess.ReadPng(shot);
        Assert.Equal(960, image.Width);
        Assert.Equal(540, image.Height);
        Assert.True(GameProcess.DistinctColours(image) > 50, "the screenshot is (nearly) one flat colour");
        Assert.Empty(game.FailureLines());
    }

    [Fact]
    public void Bad_options_are_refused_with_the_usage()
    {
        // The value has no width and height to parse, so the process must end with code 2.
        using var game = GameProcess.Start("--windowed", "huge");
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains(game.Lines, l => l.StartsWith("Usage:", StringComparison.Ordinal));
    }
}
