/*
 * Drives one drag with the real mouse in the bank fixture and follows its effect through the log.
 * The fixture's ready line gives the boxes of the ore and the bank area, from which the drag is
 * worked out. The request sent and the item's arrival in the bank are then awaited in turn, before
 * the process ends.
 */
using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>The older drag-and-drop item windows in the real window: a bag item dragged onto the bank is deposited.</summary>
[Collection(RealInputCollection.Name)]
public sealed class OlderItemWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_bag_item_dragged_onto_the_bank_with_the_mouse_is_deposited_and_shown_in_the_bank()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--scene", "older-items-fixture-bank", "--windowed", "1280x720");
        var ready = game.WaitForLine("[older-items] ready Bank", Wait);
        var ore = Box(ready, "ore");
        var bank = Box(ready, "bank-area");
        var window = WindowOf(game);
        var (x, y) = (ore.X + (ore.W / 2), ore.Y + (ore.H / 2));

        // The drag is given as a distance from its start, hence the subtraction of x and y; it
        // ends halfway across the bank area and three quarters down.
        Drag(game, window, x, y, bank.X + (bank.W / 2) - x, bank.Y + (bank.H * 3 / 4) - y, 10);

        game.WaitForLine("[older-items] sent: deposit:it-ore-2", Wait);
        var banked = game.WaitForLine("[older-items] banked ", Wait);
        Assert.EndsWith(",it-ore-2", banked, StringComparison.Ordinal);
        Assert.Equal(0, game.WaitForExit(Wait));
        var shot = Path.Combine(game.Home, "older-items.png");
        Assert.True(File.Exists(shot), "no screenshot\n" + string.Join('\n', game.Lines));
        Assert.Empty(game.FailureLines());
    }
}
