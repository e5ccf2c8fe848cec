/*
 * Walks the older options panel through opening, cache cleaning and closing, using real clicks and
 * a key. Each step takes its button's box from the line logged by the step before. The position
 * returned with each line is handed to the next wait, so an earlier line with the same text cannot
 * satisfy it.
 */
using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>The older interface's options panel with real input: opened from the older bar, its cache button, closed by the inventory panel's key.</summary>
[Collection(RealInputCollection.Name)]
public sealed class OlderOptionsWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_options_button_of_the_older_bar_opens_the_panel_its_cache_button_cleans_and_key_I_closes_it()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--scene", "field-fixture-sunmeadow", "--windowed", "1280x720");
        game.WaitForLine("[field-fixture] ready", Wait);
        var (buttons, at) = game.WaitForLine("[dev] older options buttons switch=", 0, Wait);
        var window = WindowOf(game);

        var (older, olderAt) = ClickUntilLine(game, window, Box(buttons, "switch"), " options=", at);
        // An empty result means the awaited line never came; it is checked before Box reads button
        // positions from it.
        Assert.False(string.IsNullOrEmpty(older), "the older bar did not come\n" + string.Join('\n', game.Lines));
        var (shown, shownAt) = ClickUntilLine(game, window, Box(older, "options"), "[dev] older options panel shown", olderAt);
        Assert.False(string.IsNullOrEmpty(shown), "the options panel did not open\n" + string.Join('\n', game.Lines));

        var (_, cleanedAt) = ClickUntilLine(game, window, Box(shown, "clear-cache"), "Cache cleaned: True", shownAt);
        Key(game, "i");
        // The search starts at the cache line, so only a panel hidden after the cleaning counts.
        game.WaitForLine("[dev] older options panel hidden", cleanedAt, Wait);
        Assert.Empty(game.FailureLines());
    }
}
