/*
 * Feeds raw server command lines to a headless session and checks what they leave behind. The
 * table test takes a one-line snapshot with State before and after a command, and each case names
 * just the parts that should differ, so a side effect on any other part fails too. The remaining
 * tests send short sequences and look at the log, the new-item marks and the windows. Order
 * matters in those sequences: a definition comes before its instances, and a shop is started
 * before its goods are added.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Items;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Tests.Items;

/// <summary>
/// The server's item, bank, shop and wallet commands through the connector's dispatch into the item
/// database, the wallet and the windows: a table of good and malformed commands and what each leaves.
/// </summary>
public sealed class ItemCommandTests
{
    /// <summary>What a session has that these commands change, in one line.</summary>
    private static string State(ItemsHost items)
    {
        var keeper = UI_Item_Information_Keeper.getInstance();
        // Empty slots are skipped and the rest sorted, so equal equipment gives the same text
        // whatever order it was put on in.
        var worn = string.Join(',', items.Equipment.equipped_items.Where(p => p.Value.Length > 0).OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value));
        // E stands for worn and L for blocked, written straight after the item's id: a worn i1
        // gives "i1E".
        var marks = string.Join(',', items.BagList.GetItemList().Concat(items.BankList.GetItemList())
            .Where(e => e.GetIsEquipped() || e.GetBlockOption()).Select(e => e.GetItemId() + (e.GetIsEquipped() ? "E" : string.Empty) + (e.GetBlockOption() ? "L" : string.Empty)));
        // The parts are joined by spaces and split at spaces again by the table test, so no value
        // written here may contain one.
        return string.Join(' ',
            "defs:" + string.Join(',', keeper.known_items_datas.Keys.Order(StringComparer.Ordinal)),
            "items:" + string.Join(',', keeper.known_items.Keys.Order(StringComparer.Ordinal)),
            "bag:" + items.AllBag(),
            "bank:" + items.AllBank(),
            "shop:" + items.Shop.shop_id + "/" + string.Join(',', items.ShopList.GetItemList().Select(e => e.GetItemId())),
            "worn:" + worn,
            "marks:" + marks,
            "wallet:" + UI_Currency_Weight_Area.held_coins + "/" + UI_Currency_Weight_Area.held_crystals + "/" + UI_Currency_Weight_Area.heldTpOrbs,
            "max:" + UI_Currency_Weight_Area.max_items + "/" + MUDConstants.MAX_BANK_ITEMS);
    }

    /// <summary>
    /// One complete definition. It is also used as a case of its own, where sending it a second
    /// time must change nothing.
    /// </summary>
    private const string Known = "itemdata:sword|sword|A sword.|weapon|60|20|bronze_ore|1|0|False|False|-1|";

    /// <summary>
    /// After the definition "sword" and the instances i1 and i2 of it are known (i1 in the bag), one
    /// command: the state it leaves. "=" means nothing changed from that start.
    /// </summary>
    [Theory]
    [InlineData("itemdata:gel|gel|Green.|unequippable|0|3||1|3|false|TRUE|7|", "defs:gel,sword items:i1,i2 bag:i1")]
    [InlineData("itemdata:gel|gel|Green.|unequippable|x|3||1|3|false|true|7|", "=")]
    [InlineData("itemdata:gel|gel|Green.|unequippable|0|3||1|3|false|yes|7|", "=")]
    [InlineData("itemdata:gel|gel|Green.|unequippable|0|3||1|3|false|true", "=")]
    [InlineData(Known, "=")]
    [InlineData("item:i3|sword|Third", "defs:sword items:i1,i2,i3 bag:i1")]
    [InlineData("item:i3|sword", "=")]
    [InlineData("additem:i2", "defs:sword items:i1,i2 bag:i1,i2")]
    [InlineData("additem:i1", "=")]
    [InlineData("additem:i3|sword|Third|1|10|0|0.5", "defs:sword items:i1,i2,i3 bag:i1,i3")]
    [InlineData("additem:i3|sword|Third|one|10|0|0.5", "=")]
    [InlineData("additem:i404", "=")]
    [InlineData("additem:i4|nothing|Ghost", "defs:sword items:i1,i2,i4 bag:i1")]
    [InlineData("additem", "=")]
    [InlineData("removeitem:i1", "defs:sword items:i1,i2 bag:")]
    [InlineData("removeitem:i9", "=")]
    [InlineData("bankadditem:i2", "defs:sword items:i1,i2 bag:i1 bank:i2")]
    [InlineData("bankadditem:i5|sword|Fifth", "defs:sword items:i1,i2,i5 bag:i1 bank:i5")]
    [InlineData("maxinv:30", "max:30/900")]
    [InlineData("maxinv:-3", "=")]
    [InlineData("maxinv:lots", "=")]
    [InlineData("maxbank:40", "max:25/40")]
    [InlineData("gold:18446744073709551615", "wallet:18446744073709551615/0/0")]
    [InlineData("gold:-1", "=")]
    [InlineData("gold:1.5", "=")]
    [InlineData("crystals:12", "wallet:0/12/0")]
    [InlineData("tporbs:3", "wallet:0/0/3")]
    [InlineData("equipitem:weapon|i1|True", "worn:weapon=i1 marks:i1E")]
    [InlineData("equipitem:weapon|i1|maybe", "=")]
    [InlineData("equipitem:Weapon|i1|False", "worn:unequippable=i1 marks:i1E")]
    [InlineData("cantequip:weapon|i2|i1", "worn:weapon=i1 marks:i1E")]
    [InlineData("start_shop:smith|Orrin's Smithy", "shop:smith/")]
    [InlineData("start_shop:smith", "=")]
    [InlineData("shopadditem:i2", "shop:/i2")]
    [InlineData("bo:i1|i9", "marks:i1L")]
    public void A_command_leaves_what_it_says(string command, string changed)
    {
        using var items = new ItemsHost();
        // Known goes first because the instances refer to its "sword". i2 is known but lies in no
        // list, which lets the cases tell knowing an item from holding it.
        items.Server(Known, "item:i1|sword|First", "item:i2|sword|Second", "additem:i1");
        var before = State(items);
        // Malformed numbers, flags or field counts must leave everything as it was. Some accepted
        // cases are less plain: the long form of additem makes the instance known and lists it in
        // one go, removeitem takes i1 from the bag but keeps it in the database, and slot names
        // are case-sensitive, so "Weapon" ends up under unequippable. The largest gold amount is
        // the top of an unsigned 64-bit integer.
        items.Server(command);
        var after = State(items);
        if (changed == "=")
        {
            Assert.Equal(before, after);
            return;
        }

        // Only the parts the case names change.
        var expected = before.Split(' ').Select(part =>
        {
            // The key runs up to and including the colon. For removeitem, the case's bare "bag:"
            // replaces "bag:i1", while parts without a match keep their earlier value. A key that
            // State does not write is passed over silently, so spell it exactly.
            var key = part[..(part.IndexOf(':', StringComparison.Ordinal) + 1)];
            return changed.Split(' ').FirstOrDefault(c => c.StartsWith(key, StringComparison.Ordinal)) ?? part;
        });
        Assert.Equal(string.Join(' ', expected), after);
    }

    [Fact]
    public void An_item_the_database_does_not_hold_is_listed_nowhere_and_logged_once()
    {
        using var items = new ItemsHost();
        // The first three ids were never announced. i7 was, but with a definition nobody sent, so
        // it is not stored and adding it fails like the others.
        items.Server("additem:i404", "bankadditem:i405", "shopadditem:i406", "item:i7|unknown_kind|Ghost", "additem:i7");
        Assert.Equal(string.Empty, items.AllBag() + items.AllBank());
        Assert.Empty(items.ShopList.GetItemList());
        foreach (var id in new[] { "i404", "i405", "i406", "i7" })
        {
            // Exactly one warning per id, also for i7, which appears in two commands.
            Assert.Single(items.Shell.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"" + id + "\" is not in the item database", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Items_that_arrive_after_the_initial_bag_are_marked_new_and_the_badge_shows_until_the_bag_opens()
    {
        using var items = new ItemsHost();
        // end_initial_inventory is the dividing line: i1 comes before it and is not new, i2 comes
        // after it.
        items.Server(Known, "additem:i1|sword|First", "end_initial_inventory", "additem:i2|sword|Second");
        Assert.False(items.Row(items.BagList, "i1").IsMarkedNew);
        Assert.True(items.Row(items.BagList, "i2").IsMarkedNew);
        Assert.True(items.Inventory.InventoryNewItemNotification!.ActiveSelf);
        // The badge goes out through opening the bag, and the two frames let the window catch up.
        items.Windows.ToggleInventory();
        items.Shell.Frames(2);
        Assert.False(items.Inventory.InventoryNewItemNotification!.ActiveSelf);

        // Withdrawn from the bank: not new.
        items.Server("bankadditem:i3|sword|Third");
        // The request itself moves the row into the bag, as no server command follows before the
        // check. It passes through neither additem nor its marking.
        items.Bank.RequestWithdrawItem(items.Row(items.BankList, "i3"));
        Assert.False(items.Row(items.BagList, "i3").IsMarkedNew);
    }

    [Fact]
    public void The_shop_and_the_bank_open_when_the_server_says_so_with_the_bag_beside_them_in_their_modes()
    {
        using var items = new ItemsHost();
        // The goods must come after start_shop, which empties the list, and open_shop goes last.
        items.Server(Known, "additem:i1|sword|First", "item:g1|sword|Good", "start_shop:smith|Orrin's Smithy", "shopadditem:g1", "open_shop");
        Assert.True(items.Shop.IsOpen);
        Assert.True(items.Windows.IsOpen);
        Assert.Equal(MI_HalfItemList.ItemListMode.SellWindow, items.BagList.GetCurrentListMode());
        Assert.Equal(MI_HalfItemList.ItemListMode.BuyWindow, items.ShopList.GetCurrentListMode());
        Assert.Equal("Orrin's Smithy", items.Windows.title!.Text);
        Assert.Equal("Equipable Items", items.Inventory.InventoryCategoryText!.Text);

        // The bank takes the shop's place, and the same bag list changes from selling to banking,
        // so its mode has to be set on every opening.
        items.Server("show_bank_window");
        Assert.True(items.Bank.IsOpen);
        Assert.False(items.Shop.IsOpen);
        Assert.Equal(MI_HalfItemList.ItemListMode.BankingInventory, items.BagList.GetCurrentListMode());
        Assert.Equal(MI_HalfItemList.ItemListMode.Bank, items.BankList.GetCurrentListMode());
        Assert.Equal("Equipable Items", items.Bank.InventoryCategoryText!.Text);

        // A second shop empties the goods before its own arrive.
        items.Server("start_shop:general|Mara's Goods");
        Assert.Empty(items.ShopList.GetItemList());
        Assert.Equal("general", items.Shop.shop_id);

        // Key I opens the bag in its own mode again.
        items.Windows.ToggleInventory();
        // With the bank still open, the toggle does not close the bag but brings it back in its
        // own mode, with the player's stats beside it.
        Assert.Equal(MI_HalfItemList.ItemListMode.Inventory, items.BagList.GetCurrentListMode());
        Assert.True(items.Inventory.PlayerStatsHalf!.ActiveSelf);
        Assert.Equal("Equipable Items", items.Inventory.InventoryCategoryText!.Text);
    }
}
