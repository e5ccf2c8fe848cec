using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>
/// The crystal shop with real input: a new player (with the local server's test crystals) opens the
/// shop with key U, unfolds and folds a header of categories, presses the feather wings, sees them on
/// the preview manikin, buys them, previews a weapon slash (which replays), buys an epithet in the
/// epithets tab, and wears the wings from the bag.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class CashShopWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);

    [Fact]
    public void A_new_player_previews_wings_on_the_manikin_buys_them_with_crystals_and_wears_them()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--windowed", "1280x720");
        var window = PlayNewRogue(game, "Wingo", Wait);
        Pause(500);

        Key(game, "u");
        var shop = game.WaitForLine("[dev] cash shop open: storefront", Wait);
        Assert.Contains(":wings_feather", shop, StringComparison.Ordinal);
        Assert.Contains("head_Looks=", shop, StringComparison.Ordinal);
        Assert.DoesNotContain("cat_wings=", shop, StringComparison.Ordinal);
        Shot(game, 0);

        // The "Looks" header unfolds its categories and folds them again.
        var unfolded = ClickUntilLine(game, window, Box(shop, "head_Looks"), ":open", game.Lines.Count).Line;
        Assert.Contains("cat_wings=", unfolded, StringComparison.Ordinal);
        Shot(game, 1);
        var folded = ClickUntilLine(game, window, Box(unfolded, "head_Looks"), ":closed", game.Lines.Count).Line;
        Assert.DoesNotContain("cat_wings=", folded, StringComparison.Ordinal);
        shop = folded;

        Click(game, window, Box(shop, GoodNamed(shop, "wings_feather")));
        var good = game.WaitForLine("[dev] cash shop good: wings_feather", Wait);
        Assert.Contains("wings_feather", good, StringComparison.Ordinal);
        Assert.Contains("Buy=", good, StringComparison.Ordinal);
        Assert.Contains(":Buy_for_800", good, StringComparison.Ordinal);
        Pause(300);
        Shot(game, 2);

        var before = game.Lines.Count;
        Click(game, window, Box(good, "Buy"));
        game.WaitForLine("[dev] cash shop bought: wings_feather", Wait);
        // The bought wings move to the end of the storefront, not pressable.
        var after = WaitAfter(game, before, "[dev] cash shop open: storefront");
        Assert.EndsWith(":wings_feather", after.Split(' ').Last(p => p.StartsWith("good", StringComparison.Ordinal)), StringComparison.Ordinal);
        Shot(game, 3);

        // A weapon slash on the manikin: it swings and the slash replays.
        var slash = ClickUntilLine(game, window, Box(after, GoodNamed(after, "slash_flame")), "[dev] cash shop good: slash_flame", game.Lines.Count).Line;
        game.WaitForLine("[dev] preview slashes: slash_flame", Wait);
        Shot(game, 4);
        ClickUntilLine(game, window, Box(slash, "Close_Good"), "[dev] cash shop open:", game.Lines.Count);

        // The epithets tab: an epithet is owned once the server grants it.
        var epithets = ClickUntilLine(game, window, Box(after, "tab_epithets"), "[dev] cash shop epithets:", game.Lines.Count).Line;
        Assert.Contains("5:for_sale", epithets, StringComparison.Ordinal);
        Assert.Contains("epithet5=", epithets, StringComparison.Ordinal);
        var owned = ClickUntilLine(game, window, Box(epithets, "epithet5"), "5:owned", game.Lines.Count).Line;
        Assert.NotEmpty(owned);
        Shot(game, 5);

        // Out of the shop and into the bag, whose cosmetics hold the wings (a key again if a busy machine missed it).
        PressUntil(game, "u", "[dev] cash shop closed");
        var wings = FindCell(game, window, PressUntil(game, "i", "[dev] bag category: "));
        Click(game, window, Box(wings, CellNamed(wings, "wings_feather")));
        var actions = game.WaitForLine("[dev] item actions:", Wait);
        Click(game, window, Box(actions, "Equip"));
        WaitAfter(game, before, "wings=i");
        Key(game, "i");
        Pause(500);
        Shot(game, 6);

        var open = GameProcess.ReadPng(Path.Combine(game.Home, "shot-0.png"));
        var preview = GameProcess.ReadPng(Path.Combine(game.Home, "shot-2.png"));
        Assert.True(GameProcess.Changed(open, preview) > 0.01, "pressing the wings showed nothing new");
        Assert.Empty(game.FailureLines());
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
    }

    /// <summary>Steps the bag's categories with its arrow until a cell holds the wings; that category's line.</summary>
    private static string FindCell(GameProcess game, string window, string line)
    {
        for (var i = 0; i < 5 && !line.Contains(":wings_feather", StringComparison.Ordinal); i++)
        {
            var before = game.Lines.Count;
            Click(game, window, Box(line, "next"));
            line = WaitAfter(game, before, "[dev] bag category: ");
        }

        return line;
    }

    /// <summary>Presses a key until the game logs the line (at most three times, ten seconds each); the line.</summary>
    private static string PressUntil(GameProcess game, string key, string contains)
    {
        for (var i = 0; i < 2; i++)
        {
            var from = game.Lines.Count;
            Key(game, key);
            if (WaitAfter(game, from, contains, TimeSpan.FromSeconds(10), throwOnTimeout: false) is { } line)
            {
                return line;
            }
        }

        var last = game.Lines.Count;
        Key(game, key);
        return WaitAfter(game, last, contains);
    }

    /// <summary>The first log line from the given count on that contains the text.</summary>
    private static string WaitAfter(GameProcess game, int from, string contains) => WaitAfter(game, from, contains, Wait, throwOnTimeout: true)!;

    private static string? WaitAfter(GameProcess game, int from, string contains, TimeSpan wait, bool throwOnTimeout)
    {
        var end = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < end)
        {
            var line = game.Lines.Skip(from).FirstOrDefault(l => l.Contains(contains, StringComparison.Ordinal));
            if (line != null)
            {
                return line;
            }

            Thread.Sleep(50);
        }

        return throwOnTimeout ? throw new TimeoutException($"No line with '{contains}'. Log:\n" + string.Join('\n', game.Lines)) : null;
    }

    private static string GoodNamed(string line, string id) => Named(line, "good", id);

    private static string CellNamed(string line, string id) => Named(line, "cell", id);

    private static string Named(string line, string prefix, string id)
    {
        foreach (var part in line.Split(' '))
        {
            if (part.StartsWith(prefix, StringComparison.Ordinal) && part.EndsWith(":" + id, StringComparison.Ordinal))
            {
                return part[..part.IndexOf('=', StringComparison.Ordinal)];
            }
        }

        throw new InvalidOperationException($"no {prefix} of {id} in: {line}");
    }

    /// <summary>A screenshot; kept in the folder QUELVARIN_SHOTS names, when it is set, as cash-shop-N.png.</summary>
    private static void Shot(GameProcess game, int n)
    {
        Key(game, "F9");
        var path = Path.Combine(game.Home, $"shot-{n}.png");
        game.WaitForLine($"Screenshot written to {path}", Wait);
        if (Environment.GetEnvironmentVariable("QUELVARIN_SHOTS") is { Length: > 0 } keep && Directory.Exists(keep))
        {
            File.Copy(path, Path.Combine(keep, $"cash-shop-{n}.png"), overwrite: true);
        }
    }
}
