using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>The character screens in the real window, clicked and typed through with real input (xdotool).</summary>
[Collection(RealInputCollection.Name)]
public sealed class CharacterScreensWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_character_is_created_through_the_look_class_and_name_screens_and_shown_dressed_on_the_list()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--scene", "chars-fixture", "--windowed", "1280x720");
        var ready = game.WaitForLine("[chars-fixture] ready", Wait);
        var window = WindowOf(game);

        CreateRogue(game, window, ready, "Kaelen");
        game.WaitForLine("[chars-fixture] created Kaelen", Wait);
        game.WaitForLine("[chars-fixture] back on the list with Kaelen", Wait);

        var shot = Path.Combine(game.Home, "chars-fixture.png");
        var end = DateTime.UtcNow + Wait;
        while (!File.Exists(shot) && DateTime.UtcNow < end)
        {
            Pause(100);
        }

        Pause(300);
        Assert.True(File.Exists(shot), "no screenshot\n" + string.Join('\n', game.Lines));
        Assert.Empty(game.FailureLines());
        Assert.DoesNotContain(game.Lines, l => l.Contains("[ERROR]", StringComparison.Ordinal));

        AssertDressedFigure(GameProcess.ReadPng(shot));
    }

    /// <summary>
    /// From the list (in a developer build, whose screens say where their buttons are and when each
    /// screen is at rest): the look as it comes, the rogue, the name typed and Return.
    /// </summary>
    internal static void CreateRogue(GameProcess game, string window, string boxes, string name)
    {
        Click(game, window, Box(boxes, "create"));
        game.WaitForLine("[dev] character screen open: look", Wait);
        Click(game, window, Box(boxes, "lookConfirm"));
        game.WaitForLine("[dev] character screen open: class", Wait);
        Click(game, window, Box(boxes, "rogue"));
        Pause(300);
        Click(game, window, Box(boxes, "classConfirm"));
        game.WaitForLine("[dev] character screen open: name", Wait);
        Pause(300);
        Type(game, window, name);
        Pause(200);
        Key(game, "Return");
    }

    /// <summary>
    /// A character stands in the middle of the picture: skin and cloth in front of the glade. Skin is
    /// warm and bright; the palest tone in full light is only a little warmer than white.
    /// </summary>
    internal static void AssertDressedFigure(StbImageSharp.ImageResult image)
    {
        int skin = 0, figure = 0;
        for (var y = image.Height / 4; y < image.Height * 3 / 4; y += 2)
        {
            for (var x = image.Width * 2 / 5; x < image.Width * 3 / 5; x += 2)
            {
                var i = ((y * image.Width) + x) * 3;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                if (!(g > r + 15 && g > b + 10) && !(b > r + 40 && b > g))
                {
                    figure++;
                }

                if (r > 150 && g > 100 && b > 70 && r > g && g > b && r - b > 20)
                {
                    skin++;
                }
            }
        }

        Assert.True(figure > 2500, $"only {figure} sampled pixels belong to the figure");
        Assert.True(skin > 150, $"only {skin} sampled pixels look like skin");
    }
}
