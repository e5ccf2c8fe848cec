using Quelvarin.Engine;
using Quelvarin.Game.Items.Older;
using Kind = Quelvarin.Game.Items.UI_EquipmentSlots.EquipmentSlot;

namespace Quelvarin.Game.Tests.Items;

/// <summary>The older windows beside the newer ones in one scene: the server's item commands keep both in step, each item in one place.</summary>
public sealed class OlderBesideNewerTests
{
    private static readonly string[] Start =
    [
        ItemsHost.Data("sword", "weapon", 0), ItemsHost.Data("blade", "weapon", 0), ItemsHost.Data("ore"),
        ItemsHost.Item("additem", "i1", "sword"), ItemsHost.Item("additem", "i2", "blade"), ItemsHost.Item("additem", "i3", "ore"),
        "end_initial_inventory",
    ];

    private static string Older(OlderItemInterface older)
    {
        var w = older.Windows!;
        return "bag:" + string.Join(',', w.Inventory.inventory_slots.Where(s => s.GameObject.ActiveSelf).Select(s => s.item_id))
            + " bank:" + string.Join(',', w.Bank.bank_slots.Select(s => s.item_id))
            + " weapon:" + w.Equipment.getEquipmentSlotForSlot(Kind.weapon)!.item_id;
    }

    /// <summary>After the start bag (i1, i2 swords, i3 ore), one or two server lines: what the older windows show.</summary>
    [Theory]
    [InlineData("equipitem:weapon|i1|True", "bag:i2,i3 bank: weapon:i1")]
    [InlineData("equipitem:weapon|i1|True;equipitem:weapon|i2|True", "bag:i3,i1 bank: weapon:i2")]
    [InlineData("equipitem:weapon|i1|True;equipitem:weapon||False", "bag:i2,i3,i1 bank: weapon:")]
    [InlineData("equipitem:weapon|i1|True;cantequip:weapon|i2|i1", "bag:i2,i3 bank: weapon:i1")]
    [InlineData("removeitem:i3;bankadditem:i3", "bag:i1,i2 bank:i3 weapon:")]
    [InlineData("removeitem:i3;bankadditem:i3;additem:i3", "bag:i1,i2,i3 bank: weapon:")]
    [InlineData("removeitem:i2", "bag:i1,i3 bank: weapon:")]
    [InlineData("equipitem:weapon|i9|True", "bag:i1,i2,i3 bank: weapon:")]
    public void The_older_windows_follow_the_servers_item_commands(string lines, string shown)
    {
        using var items = new ItemsHost(older: true);
        items.Server(Start);
        items.Server(lines.Split(';'));
        Assert.Equal(shown, Older(items.Older!));
    }

    [Fact]
    public void Choosing_the_older_windows_fills_them_from_the_newer_and_their_unanswered_moves_go_back_to_the_newer()
    {
        using var items = new ItemsHost(older: true);
        items.Server(Start);
        items.Server("equipitem:weapon|i1|False", ItemsHost.Item("bankadditem", "i4", "ore"));
        var older = items.Older!;
        // Made in the newer windows with no answer from the server: the older ones learn it when chosen.
        items.Bank.RequestDepositItem(items.Row(items.BagList, "i3"));
        older.Choose(true, remember: false);
        Assert.Equal("bag:i2 bank:i4,i3 weapon:i1", Older(older));
        Assert.False(items.Windows.InventoryKeyEnabled);
        Assert.Equal(KeyCode.I, older.Panel!.ShowHide.Key);

        var w = older.Windows!;
        w.Bank.RemoveItemFromBankToInventory("i4");
        w.DragAndDrop.ResolveDragToShopSellItemArea(w.Inventory.getItemSlot("i2")!);
        w.Sell.ExecuteSell();
        Assert.Contains("withdraw:i4", items.Sent());
        Assert.Equal("i1,i4", items.AllBag());
        Assert.Equal("i3", items.AllBank());

        older.Choose(false, remember: false);
        Assert.True(items.Windows.InventoryKeyEnabled);
        Assert.Null(older.Panel.ShowHide.Key);
    }

    /// <summary>The older panel's listings reach its grids; a bank listing while it is open brings up the second grid.</summary>
    [Fact]
    public void The_servers_listings_fill_the_older_panel()
    {
        using var items = new ItemsHost(older: true);
        var panel = items.Older!.Panel!;
        panel.ShowHide.ShowInventory(false, true);
        Assert.Contains("inv", items.Sent());
        items.Server(
            "item_entry:ore|ore|Ore|Ore for the smith.|False|False|False|6|2|False|False|False|False",
            "inv_list:2|ore|1|False|ore|1|False",
            "bank_list:Bank|7|0|ore|1");
        Assert.Equal(["ore", "ore", string.Empty], panel.Manager.inventoryItemSlots.Take(3).Select(c => c.item_id));
        Assert.Equal("ore", panel.Manager.shopItemSlots[0].item_id);
        Assert.True(panel.ShowHide.shopContainer!.ActiveSelf);
        Assert.True(panel.Manager.bank_is_open);
    }
}
