using StbImageSharp;
using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>A fight with real input: the attack key against the slime the field fixture puts before the player.</summary>
[Collection(RealInputCollection.Name)]
public sealed class FightWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(120);

    /// <summary>Presses of the attack key before the slime must be dead (it takes about five hits, one a second).</summary>
    private const int MaxSwings = 60;

    [Fact]
    public void The_attack_key_kills_the_slime_and_the_view_shows_it_its_bar_and_the_hit_numbers()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--scene", "field-fixture-sunmeadow", "--windowed", "1280x720");

        // The fixture says "ready" once the mobs stand gathered and the frames come quickly.
        var ready = game.WaitForLine("[field-fixture] ready slime", Wait);
        var window = WindowOf(game);
        Xdo(game, "windowfocus", "--sync", window);

        var shots = new List<ImageResult>();
        var hits = 0;
        for (var swing = 0; swing < MaxSwings && !Has(game, "[field-fixture] slime died"); swing++)
        {
            Key(game, "c");
            Pause(250);
            var now = game.Lines.Count(l => l.Contains("[field-fixture] slime hit", StringComparison.Ordinal));
            if (now > hits && !Has(game, "[field-fixture] slime died") && shots.Count < 4)
            {
                shots.Add(Shot(game, shots.Count));
            }

            hits = now;
        }

        Assert.True(Has(game, "[field-fixture] slime died"), $"the slime lives after {MaxSwings} swings ({hits} hits); ready was: {ready}");
        Assert.NotEmpty(shots);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));

        // While it lives the slime stands before the player with its name in the red of a mob that
        // fights, and its bar shows the health it has lost; the shots come straight after hits, so
        // they catch the numbers of one. Each is looked for in every shot (a shot may fall between two
        // numbers, or as the slime sways).
        int w = shots[0].Width, h = shots[0].Height;
        int x0 = (w / 2) - 90, x1 = (w / 2) + 90, y0 = h / 4, y1 = h * 6 / 10;
        int Most(Func<int, int, int, bool> match) => shots.Max(s => GameProcess.Count(s, x0, y0, x1, y1, match));
        var slime = Most((r, g, b) => g > 170 && g > r + 40 && g > b + 60);
        Assert.True(slime > 300, $"only {slime} pixels of the slime's green before the player");
        var name = Most((r, g, b) => r > 190 && g < 70 && b < 70);
        Assert.True(name > 60, $"only {name} pixels of the red name of a fighting mob");
        var bar = shots.Max(s => BarRows(s, x0, y0, x1, y1));
        Assert.True(bar >= 3, $"no health bar with a lost part before the player ({bar} rows)");
        var numbers = Most((r, g, b) => r > 235 && g > 235 && b > 235);
        Assert.True(numbers > 20, $"only {numbers} white pixels of a hit number by the slime");
    }

    private static bool Has(GameProcess game, string text) => game.Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Rows of a region that hold a bar: a run of the fill (green, or yellow below half) beside a run of the lost part's dark red.</summary>
    private static int BarRows(ImageResult image, int x0, int y0, int x1, int y1)
    {
        var rows = 0;
        for (var y = y0; y < y1; y++)
        {
            var fill = GameProcess.Count(image, x0, y, x1, y + 1, (r, g, b) => g > 190 && b < 80 && (r < 80 || r > 190));
            var lost = GameProcess.Count(image, x0, y, x1, y + 1, (r, g, b) => r is > 80 and < 180 && g < 40 && b < 40);
            if (fill >= 6 && lost >= 6)
            {
                rows++;
            }
        }

        return rows;
    }

    private static ImageResult Shot(GameProcess game, int n)
    {
        Key(game, "F9");
        var file = Path.Combine(game.Home, $"shot-{n}.png");
        game.WaitForLine($"Screenshot written to {file}", Wait);
        return GameProcess.ReadPng(file);
    }
}
