using Quelvarin.Game.Ui;

namespace Quelvarin.Game.Tests.Ui;

public sealed class SteadyFramesTests
{
    /// <summary>Frame lengths as "count x seconds" runs; the frame (counted from 1) the screen is steady on, 0 for never.</summary>
    [Theory]
    [InlineData("8x0.016", 8)]
    [InlineData("7x0.016", 0)]
    [InlineData("1x2.5 8x0.016", 9)]
    [InlineData("7x0.016 1x0.2 8x0.016", 16)]
    [InlineData("5x0.016 1xNaN 8x0.016", 14)]
    [InlineData("60x0.3", 41)] // too slow for the first ten seconds, then slow but even
    [InlineData("40x1", 30)] // never even: taken as steady after thirty seconds
    public void A_screen_is_steady_after_enough_quick_frames_in_a_row_and_never_locked_for_long(string frames, int steadyOn)
    {
        var steady = new SteadyFrames();
        var n = 0;
        var found = 0;
        foreach (var run in frames.Split(' '))
        {
            var parts = run.Split('x');
            var seconds = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            for (var i = 0; i < int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture); i++)
            {
                n++;
                if (steady.Add(seconds) && found == 0)
                {
                    found = n;
                }
            }
        }

        Assert.Equal(steadyOn, found);
    }
}
