/*
 * Drives the older item windows with simulated pointer input and checks the messages that go out
 * and what the slots hold afterwards. A test opens the windows it needs, fills slots, runs a few
 * frames, then asks for a picture's point on the screen and presses, drags or clicks there. The
 * frames come before the point is asked for, because the picture has to exist and be laid out
 * first. xUnit builds a new instance for each test, so the host is fresh each time and is disposed
 * after it.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items.Older;
using Quelvarin.Game.Tests.Ui;
using Kind = Quelvarin.Game.Items.UI_EquipmentSlots.EquipmentSlot;
namespace Quelvarin.Game.Tests.Items;

/// <summary>The older slots under real pointer input: presses, double presses and drags of their pictures.</summary>
public sealed class SlotInputTests : IDisposable
{
    /// <summary>A point of the screen with no window on it.</summary>
    private static readonly Vector2 Nowhere = new(12, 12);

    private readonly OlderWindowsHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_bag_picture_dragged_onto_the_bank_deposits_the_item_and_the_picture_grows_while_dragged()
    {
        host.Bank.ShowBankWindow();
        host.Frames(3);
        var ore = host.Bag("it-ore-2");
        host.Frames(2);
        var picture = ore.Picture!;
        var sprite = picture.slot_sprite!.RectTransform;
        var start = OlderWindowsHost.PictureAt(ore);
        var bankArea = ShellHost.Centre(RectTransform.Of(host.Bank.bank_items_parent!.Parent!.GameObject));

        // Pressed, moved and released by hand instead of with one Drag call, so that the picture
        // can be examined while it is still held. Each move gets a frame of its own in which the
        // drag can follow the pointer.
        host.Shell.Press(start);
        host.Shell.Host.Input.SetMousePosition(Vector2.Lerp(start, bankArea, 0.5f));
        host.Frames();
        host.Shell.Host.Input.SetMousePosition(bankArea);
        host.Frames();
        // While held, the sprite has 1.2 times its normal size and the picture hangs under the
        // shell root instead of its slot, centred within one unit of the pointer.
        Assert.Equal(new Vector2(OlderItemSlots.PictureSize * 1.2f), sprite.SizeDelta);
        Assert.Equal(host.Shell.Root, picture.Transform.Parent);
        Assert.InRange(Vector2.Distance(ShellHost.Centre(RectTransform.Of(picture.GameObject)), bankArea), 0f, 1f);
        host.Shell.Release(bankArea);

        Assert.Equal(["deposit:it-ore-2"], host.Sent());
        Assert.Equal(["it-ore-2"], host.Banked());
        Assert.Empty(host.VisibleBag());
    }

    [Fact]
    public void Dragging_one_bag_picture_onto_another_swaps_them()
    {
        host.Open(host.Inventory.InventoryWindow!);
        var sword = host.Bag("it-sword");
        var shield = host.Bag("it-shield");
        host.Frames(2);

        host.Shell.Drag(OlderWindowsHost.PictureAt(sword), OlderWindowsHost.PictureAt(shield));

        // One message covers both slots, with the dragged item first and the one it lands on
        // second. The ids trade places, yet each picture must end up under its own slot at normal
        // size.
        Assert.Equal(["inv_swap:it-sword|it-shield"], host.Sent());
        Assert.Equal("it-shield", sword.item_id);
        Assert.Equal("it-sword", shield.item_id);
        Assert.Equal(sword.Transform, sword.Picture!.Transform.Parent);
        Assert.Equal(new Vector2(OlderItemSlots.PictureSize), sword.Picture.slot_sprite!.RectTransform.SizeDelta);
    }

    /// <summary>
    /// Only worn equipment tells the server anything when dropped on empty screen. The ingredient
    /// and sell slots just let go of their item, and the bank slot keeps it.
    /// </summary>
    [Theory]
    [InlineData("Equipment", "unequip:weapon", "")]
    [InlineData("Ingredient", "", "")]
    [InlineData("Bank", "", "it-hammer")]
    [InlineData("ShopSell", "", "")]
    public void A_picture_dropped_outside_every_slot_and_area_acts_as_its_kind_says(string kind, string sent, string slotAfter)
    {
        host.Open(host.Equipment.EquipmentWindow!);
        host.Open(host.Crafting.CraftingWindow!);
        host.Open(host.Bank.BankWindow!);
        host.Open(host.Sell.sellWindow!);
        UI_Inventory_Item_Slot slot;
        switch (kind)
        {
            case "Equipment":
                slot = host.Worn(Kind.weapon);
                slot.SetItem("it-sword");
                host.Open(host.Equipment.EquipmentWindow!);
                break;
            case "Ingredient":
                slot = host.Ingredient(0);
                slot.SetItem("it-ore-1");
                host.Open(host.Crafting.CraftingWindow!);
                break;
            case "Bank":
                host.Bank.AddItemToBank("it-hammer");
                slot = host.Bank.bank_slots[0];
                host.Open(host.Bank.BankWindow!);
                break;
            default:
                host.Bag("it-legs");
                host.Sell.ItemAddedToSellListFromInventory("it-legs");
                slot = host.Sell.sell_slots[0];
                host.Open(host.Sell.sellWindow!);
                break;
        }

        host.Frames(2);
        // Reads off what the setup has sent, so that the assertion sees the drag's messages alone.
        host.Sent();

        host.Shell.Drag(OlderWindowsHost.PictureAt(slot), Nowhere);

        Assert.Equal(sent, string.Join(";", host.Sent()));
        // A slot that the drop destroyed and one whose id is null both read as empty text, so
        // either counts as emptied.
        Assert.Equal(slotAfter, slot.IsAlive() ? slot.item_id ?? string.Empty : string.Empty);
    }

    [Theory]
    [InlineData(0.5, true)]
    [InlineData(0.51, false)]
    public void Two_presses_count_as_a_double_press_up_to_half_a_second_apart(double gap, bool deposits)
    {
        host.Bank.ShowBankWindow();
        host.Frames(3);
        var ore = host.Bag("it-ore-2");
        host.Frames(2);
        var at = OlderWindowsHost.PictureAt(ore);

        host.Shell.Click(at);
        // Two default steps are taken off to leave room for the frames of the clicks themselves,
        // so the presses lie the full gap apart. The fine step, 5 ms for a gap of 0.5, keeps 0.5
        // and 0.51 distinguishable.
        host.Shell.Host.RunFor(gap - (2 * HeadlessHost.DefaultStep), gap / 100.0);
        host.Shell.Click(at);

        Assert.Equal(deposits ? ["deposit:it-ore-2"] : [], host.Sent());
    }
}
