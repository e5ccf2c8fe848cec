using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>
/// The item windows with real input: a new player, who arrives wearing the class's start weapon, opens
/// the bag with key I; and the developer scene of Orrin's
/// smithy, whose goods open their action window with the price, and whose Buy button asks for one.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class ItemWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);

    [Fact]
    public void A_new_player_arrives_wearing_the_start_weapon_with_its_skill_and_opens_the_bag_with_I()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--windowed", "1280x720");
        PlayNewRogue(game, "Kaelen", Wait);
        Pause(500);

        // The rogue's dagger is worn from the first, so its skill is on the first button.
        game.WaitForLine("[dev] item worn: weapon=i", Wait);
        Assert.Contains(":stab", game.WaitForLine("[dev] combat buttons: skill1=", Wait), StringComparison.Ordinal);

        Key(game, "i");
        game.WaitForLine("[dev] item window open: bag", Wait);
        Shot(game, 0);
        AssertWindow(GameProcess.ReadPng(Path.Combine(game.Home, "shot-0.png")));
        Assert.Empty(game.FailureLines());
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_smithys_goods_open_their_action_window_with_the_price_and_buy()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--windowed", "1280x720", "--scene", "items-fixture-shop");
        game.WaitForLine("[items-fixture] ready", Wait);
        var window = WindowOf(game);
        var shop = game.WaitForLine("[dev] item window open: shop", Wait);
        Shot(game, 0);
        Click(game, window, Box(shop, "good3"));
        var actions = game.WaitForLine("[dev] item actions:", Wait);
        Assert.Contains(" Buy=", actions, StringComparison.Ordinal);
        Shot(game, 1);
        // Held a good while: on a loaded machine a short press can fall within one frame.
        var buy = Box(actions, "Buy");
        Xdo(game, "mousemove", "--window", window, Num(buy.X + (buy.W / 2)), Num(buy.Y + (buy.H / 2)));
        Pause(300);
        Xdo(game, "mousedown", "1");
        Pause(400);
        Xdo(game, "mouseup", "1");
        game.WaitForLine("[dev] item request: shopbuy:smith|g_steel_sword", Wait);
        AssertWindow(GameProcess.ReadPng(Path.Combine(game.Home, "shot-0.png")));
        Assert.Empty(game.FailureLines());
    }

    private static void Shot(GameProcess game, int n)
    {
        Key(game, "F9");
        game.WaitForLine($"Screenshot written to {Path.Combine(game.Home, $"shot-{n}.png")}", Wait);
    }

    /// <summary>The item window over the town: its dark panes fill the middle of the picture, with item cells on them.</summary>
    private static void AssertWindow(StbImageSharp.ImageResult image)
    {
        int w = image.Width, h = image.Height;
        var pane = GameProcess.Count(image, w / 5, h / 4, w * 4 / 5, h * 3 / 4, (r, g, b) => r < 45 && g < 45 && b < 60);
        Assert.True(pane > w * h / 10, $"only {pane} pixels of the window's panes");
        Assert.True(GameProcess.DistinctColours(image) > 100, "too few colours for the window's cells");
    }
}
