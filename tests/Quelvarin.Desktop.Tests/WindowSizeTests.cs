/*
 * Checks the minimum window size twice: in option parsing, without opening a window, and in a
 * running game whose window is shrunk from outside. The second test waits until the login is
 * ready, finds the window, resizes it through xdotool and polls its geometry until the size is
 * back at the minimum.
 */
using Quelvarin.Game.Ui;
using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>The window is never smaller than the size at which the interface stays readable.</summary>
[Collection(RealInputCollection.Name)]
public sealed class WindowSizeTests
{
    /// <summary>
    /// The first two sizes miss the minimum by one pixel in one dimension, so width and height are
    /// each checked alone; 640x360 itself is accepted.
    /// </summary>
    [Theory]
    [InlineData("639x360", false)]
    [InlineData("640x359", false)]
    [InlineData("320x200", false)]
    [InlineData("640x360", true)]
    [InlineData("2560x1440", true)]
    public void The_window_option_takes_no_size_below_the_minimum(string size, bool accepted)
    {
        var options = DesktopOptions.Parse(["--windowed", size]);
        Assert.Equal(accepted, options.Error == null);
        if (!accepted)
        {
            Assert.Contains($"{DesktopOptions.MinimumWidth}x{DesktopOptions.MinimumHeight}", options.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_window_made_smaller_than_the_minimum_grows_back_to_it()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--windowed", "1280x720");
        game.WaitForReady(DeveloperEvents.LoginReady, TimeSpan.FromSeconds(60));
        var window = WindowOf(game);

        // No window manager runs on the test display: nothing but the game itself keeps the minimum.
        Xdo(game, "windowsize", "--sync", window, "400", "300");
        // The window may stay small for a while after the resize, so its size is polled; a timeout
        // also ends the loop and leaves the last size for the assertion.
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        var (w, h) = Size(game, window);
        while ((w < DesktopOptions.MinimumWidth || h < DesktopOptions.MinimumHeight) && DateTime.UtcNow < end)
        {
            Pause(100);
            (w, h) = Size(game, window);
        }

        Assert.Equal((DesktopOptions.MinimumWidth, DesktopOptions.MinimumHeight), (w, h));
    }

    private static (int Width, int Height) Size(GameProcess game, string window)
    {
        var shape = Xdo(game, "getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Takes the text after the equals sign, so WIDTH=640 gives 640; a missing name throws.
        int Value(string name) => int.Parse(shape.First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        return (Value("WIDTH"), Value("HEIGHT"));
    }
}
