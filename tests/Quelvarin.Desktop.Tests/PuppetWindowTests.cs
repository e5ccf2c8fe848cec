/*
 * Checks the puppet scene by the colours in its screenshot, and that choosing a scene needs the
 * developer flag. The first test lets the game exit by itself, confirms a clean log, then counts
 * sampled pixels by colour. The second expects an early exit instead.
 */
namespace Quelvarin.Desktop.Tests;

public sealed class PuppetWindowTests
{
    [Fact]
    public void The_puppet_scene_draws_dressed_figures_in_skin_and_cloth_colours()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--scene", "puppet-fixture", "--windowed", "960x540", "--screenshot", "puppets.png", "--frames", "30");
        var code = game.WaitForExit(TimeSpan.FromSeconds(90));
        var log = string.Join('\n', game.Lines);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        var shot = Path.Combine(game.Home, "puppets.png");
        Assert.True(File.Exists(shot), "no screenshot\n" + log);
        Assert.Empty(game.FailureLines());
        Assert.DoesNotContain(game.Lines, l => l.Contains("[ERROR]", StringComparison.Ordinal));

        // The figures stand in the middle band of the picture, in front of grass and sky.
        var image = GameProcess.ReadPng(shot);
        int skin = 0, figure = 0;
        // At 960x540 every second pixel of the middle half gives 135 rows of 480, or 64800
        // samples.
        for (var y = image.Height / 4; y < image.Height * 3 / 4; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var i = ((y * image.Width) + x) * 3;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                var grass = g > r + 25 && g > b + 25;
                // Blue counts as sky only in the upper half, so blue cloth lower down still counts
                // as figure.
                var sky = b > r + 40 && b > g && y < image.Height / 2;
                if (!grass && !sky)
                {
                    figure++;
                }

                // Warm tones falling from red to blue: (200, 150, 120) passes, while any grey
                // fails. This count is independent of the figure count.
                if (r > 150 && g > 100 && b > 70 && r > g && g > b && r - b > 40)
                {
                    skin++;
                }
            }
        }

        Assert.True(figure > 4000, $"only {figure} sampled pixels belong to figures");
        Assert.True(skin > 400, $"only {skin} sampled pixels look like skin");
    }

    [Fact]
    public void A_scene_is_chosen_only_in_a_developer_build()
    {
        using var game = GameProcess.Start("--scene", "puppet-fixture");
        // Without the flag the game must refuse with exit code 2, and its output must mention the
        // missing option.
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains(game.Lines, l => l.Contains("--dev", StringComparison.Ordinal));
    }
}
