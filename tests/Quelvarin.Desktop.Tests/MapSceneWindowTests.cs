/*
 * Runs the game on the lumenhold scene until it exits by itself, then judges the saved picture by
 * sampling pixel colours. No input is sent, so no window handle is looked up. The process checks
 * come first: a failed run is reported with its exit code and log before the image is read.
 */
namespace Quelvarin.Desktop.Tests;

public sealed class MapSceneWindowTests
{
    [Fact]
    public void The_scene_option_opens_the_town_under_its_sky_with_ground_and_buildings()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--windowed", "800x450", "--scene", "lumenhold", "--screenshot", "town.png", "--frames", "8");
        var code = game.WaitForExit(TimeSpan.FromSeconds(90));
        var log = string.Join('\n', game.Lines);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
        var image = GameProcess.ReadPng(Path.Combine(game.Home, "town.png"));

        // The top edge shows the sky; the camera rig looks over the plaza from behind the spawn point, so
        // the lower half is the ground (sand and grass), with roofs and walls adding other colours.
        var (skyR, skyG, skyB) = Pixel(image, image.Width / 2, 2);
        Assert.True(skyB > 200 && skyB > skyR + 40, $"the sky is ({skyR}, {skyG}, {skyB})");
        var ground = 0;
        var green = 0;
        var samples = 0;
        for (var y = image.Height / 2; y < image.Height; y += 5)
        {
            // With an 800x450 picture this takes 45 rows of 160 samples, 7200 in all, so more than
            // 5400 must be ground and more than 144 green.
            for (var x = 0; x < image.Width; x += 5)
            {
                var (r, g, b) = Pixel(image, x, y);
                samples++;
                // Ground means blue lies over 30 below red or green: (180, 160, 120) counts, grey
                // (120, 120, 120) does not.
                if (b + 30 < r || b + 30 < g)
                {
                    ground++;
                }

                if (g > r + 15 && g > b + 15)
                {
                    green++;
                }
            }
        }

        Assert.True(ground > samples * 3 / 4, $"only {ground} of {samples} lower samples are ground");
        Assert.True(green > samples / 50, $"no grass in the lower half ({green} of {samples})");
        Assert.True(GameProcess.DistinctColours(image) > 200, "the town looks flat");
    }

    private static (int R, int G, int B) Pixel(StbImageSharp.ImageResult image, int x, int y)
    {
        // Pixels are three bytes each, row by row: (10, 2) at width 800 starts at byte 4830.
        var i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
