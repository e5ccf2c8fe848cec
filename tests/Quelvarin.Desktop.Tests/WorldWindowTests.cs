/*
 * Runs the game on a fixture scene until it exits by itself, then counts pixels of known colours
 * in its screenshot. Text is not read: each check asks only whether enough pixels of one colour
 * lie in the expected region.
 */
namespace Quelvarin.Desktop.Tests;

public sealed class WorldWindowTests
{
    [Fact]
    public void The_world_fixture_shows_the_hp_bar_other_players_names_and_chat_in_the_town()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--windowed", "800x450", "--scene", "world-fixture", "--screenshot", "world.png", "--frames", "300");
        var code = game.WaitForExit(TimeSpan.FromSeconds(90));
        var log = string.Join('\n', game.Lines);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
        var image = GameProcess.ReadPng(Path.Combine(game.Home, "world.png"));

        // The HP fill (pure green, more than half full) in the top-left corner.
        var fill = GameProcess.Count(image, 0, 0, image.Width / 3, image.Height / 5, (r, g, b) => g > 230 && r < 40 && b < 40);
        // At 800x450 the searched corner is 266 by 90 pixels.
        Assert.True(fill > 400, $"the HP fill has {fill} pixels");

        // Chat lines in their orange over the players, and white names.
        var orange = GameProcess.Count(image, 0, 0, image.Width, image.Height, (r, g, b) => r > 200 && g is > 40 and < 110 && b < 40);
        Assert.True(orange > 40, $"the chat text has {orange} pixels");
        // The region is x 200 to 600 and y 90 to 270 at this size, which leaves out the window's
        // edges, where other white text could be counted as names.
        var white = GameProcess.Count(image, image.Width / 4, image.Height / 5, image.Width * 3 / 4, image.Height * 3 / 5, (r, g, b) => r > 245 && g > 245 && b > 245);
        Assert.True(white > 40, $"the names have {white} pixels");
    }
}
