namespace Quelvarin.Desktop.Tests;

public sealed class MapSceneWindowTests
{
    [Fact]
    public void The_scene_option_opens_the_town_under_its_sky_with_green_ground_and_buildings()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--windowed", "800x450", "--scene", "lumenhold", "--screenshot", "town.png", "--frames", "8");
        var code = game.WaitForExit(TimeSpan.FromSeconds(90));
        var log = string.Join('\n', game.Lines);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
        var image = GameProcess.ReadPng(Path.Combine(game.Home, "town.png"));

        // The top edge shows the sky; most of the lower half is grass; roofs and walls add other colours.
        var (skyR, skyG, skyB) = Pixel(image, image.Width / 2, 2);
        Assert.True(skyB > 200 && skyB > skyR + 40, $"the sky is ({skyR}, {skyG}, {skyB})");
        var green = 0;
        var samples = 0;
        for (var y = image.Height / 2; y < image.Height; y += 5)
        {
            for (var x = 0; x < image.Width; x += 5)
            {
                var (r, g, b) = Pixel(image, x, y);
                samples++;
                if (g > r + 15 && g > b + 15)
                {
                    green++;
                }
            }
        }

        Assert.True(green > samples / 3, $"only {green} of {samples} ground samples are green");
        Assert.True(GameProcess.DistinctColours(image) > 200, "the town looks flat");
    }

    private static (int R, int G, int B) Pixel(StbImageSharp.ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
