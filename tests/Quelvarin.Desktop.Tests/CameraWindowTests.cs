using StbImageSharp;

namespace Quelvarin.Desktop.Tests;

/// <summary>The camera rig and the graphics settings in the town, through the developer fixture scenes.</summary>
public sealed class CameraWindowTests
{
    private static ImageResult Shot(string scene)
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--windowed", "800x450", "--scene", scene, "--screenshot", "shot.png", "--frames", "8");
        var code = game.WaitForExit(TimeSpan.FromSeconds(90));
        var log = string.Join('\n', game.Lines);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
        Assert.Empty(game.FailureLines());
        return GameProcess.ReadPng(Path.Combine(game.Home, "shot.png"));
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>Pixels of the stand-in's red shirt in the middle of the picture, where the rig frames the player.</summary>
    private static int ShirtPixels(ImageResult image) =>
        ShirtPixels(image, image.Width * 4 / 10, image.Height * 4 / 10, image.Width * 6 / 10, image.Height * 8 / 10);

    private static int ShirtPixels(ImageResult image, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = Pixel(image, x, y);
                if (r > 55 && r > 2 * g && r > 2 * b)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// How alike the colour changes are from even to odd columns and from odd to even ones, in the left
    /// part of the 3D picture (clear of the settings window): about 1 for a picture drawn at the window's
    /// resolution; well below 1 for one drawn at half width and stretched, whose pixels come in pairs.
    /// </summary>
    private static double ColumnParity(ImageResult image)
    {
        var sums = new long[2];
        for (var y = image.Height * 3 / 10; y < image.Height * 95 / 100; y++)
        {
            for (var x = 0; x < (image.Width / 4) - 1; x++)
            {
                var a = Pixel(image, x, y);
                var b = Pixel(image, x + 1, y);
                sums[x % 2] += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
            }
        }

        return (double)Math.Min(sums[0], sums[1]) / Math.Max(1, Math.Max(sums[0], sums[1]));
    }

    [Fact]
    public void The_rig_frames_the_player_a_wall_in_between_turns_see_through_and_half_render_scale_keeps_the_interface_and_a_render_target_portrait()
    {
        var plain = Shot("camera-fixture");
        var (skyR, _, skyB) = Pixel(plain, plain.Width / 2, 2);
        Assert.True(skyB > 200 && skyB > skyR + 40, $"no sky at the top ({skyR}, {skyB})");
        var shirt = ShirtPixels(plain);
        Assert.True(shirt > 20, $"the player is not in the middle of the view ({shirt} shirt pixels)");

        // A wall stands between the camera and the player, see-through while it blocks the view.
        var blocked = ShirtPixels(Shot("camera-fixture-blocked"));
        Assert.True(blocked > shirt / 2, $"the player is hidden behind the wall ({blocked} against {shirt} shirt pixels)");

        // At half render scale the 3D picture is coarser, while the readout and the settings window are drawn at full resolution.
        var low = Shot("camera-fixture-lowres");
        var (parityFull, parityLow) = (ColumnParity(plain), ColumnParity(low));
        Assert.True(parityFull > 0.9, $"the full-scale picture's columns are not alike ({parityFull:0.00})");
        Assert.True(parityLow < 0.6, $"the half-scale picture does not come in column pairs ({parityLow:0.00})");
        // Between the first two option buttons at the window's foot, the window's own colour shows.
        var panel = Pixel(low, (low.Width / 2) - 68, (low.Height / 2) + 180);
        Assert.True(panel.R < 60 && panel.G < 60 && panel.B < 70, $"the settings window is not open in the middle ({panel})");
        var readout = 0;
        for (var y = 0; y < 26; y++)
        {
            for (var x = (low.Width / 2) - 110; x < (low.Width / 2) + 110; x++)
            {
                var (r, g, b) = Pixel(low, x, y);
                if (b < 80 && (r > 180 || g > 180))
                {
                    readout++;
                }
            }
        }

        Assert.True(readout > 30, $"no frame-rate readout at the top centre ({readout} pixels)");

        // The portrait in the bottom-right corner is a second camera's render target: the figure, face on.
        var portrait = ShirtPixels(low, low.Width - 130, low.Height - 160, low.Width - 10, low.Height - 10);
        Assert.True(portrait > 200, $"the portrait does not show the figure ({portrait} shirt pixels)");
    }
}
