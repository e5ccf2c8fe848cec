/*
 * Drives the item lists and windows through an ItemsHost, which is fed server messages with Server
 * and asked with Sent for what the client sent back. Kinds are declared with Data ahead of the
 * items that name them, and then rows are looked up by id and acted on through the inventory,
 * equipment, bank, shop and action window. Expectations read row order, button names, label texts
 * and outgoing messages. Rules that need no windows, such as metal values, count colours, titles,
 * random picks and typed quantities, are called directly as static methods with tables of cases.
 * Coins, bag count and character class are static state, so a test that depends on them sets them
 * itself.
 */
using Quelvarin.Content.Items;
using Quelvarin.Game.Items;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Session;
using static Quelvarin.Game.Tests.Items.ItemsHost;

namespace Quelvarin.Game.Tests.Items;

/// <summary>The item lists and windows: sorting, categories, counts, the action window's buttons by list mode, and what pressing them sends.</summary>
public sealed class ItemListTests
{
    /// <summary>
    /// A later marker replaces an earlier one instead of adding to it: bronze_sword_red is 210, not
    /// bronze's 10 plus red. Rare find suffixes add one each, so bronze_sword_exe is 10 + 1 = 11
    /// and steel_sword_hero_rune is 20 + 1 + 1 = 22. An id without a metal, such as soul_fragment,
    /// gets 9000 and so sorts behind the metals.
    /// </summary>
    [Theory]
    [InlineData("steel_sword", 20)]
    [InlineData("sunstone_sword", 30)]
    [InlineData("bronze_sword_red", 210)]
    [InlineData("onyx_helmet_white", 270)]
    [InlineData("bronze_sword_exe", 11)]
    [InlineData("steel_sword_hero_rune", 22)]
    [InlineData("BC_Boots", 40)]
    [InlineData("soul_fragment", 9000)]
    public void The_metal_value_is_the_last_marker_and_one_more_per_rare_find(string id, int value) => Assert.Equal(value, ItemMetalOrder.Value(id));

    /// <summary>Equipment before anything else, then by metal, then by id; rows of one value keep their order.</summary>
    [Fact]
    public void The_bank_sorts_equipment_first_then_by_metal_then_by_id()
    {
        using var items = new ItemsHost();
        // The kinds arrive deliberately out of order, with an unequippable one first, so that
        // arrival order cannot pass for sorted order.
        var kinds = new[] { ("soul_fragment", "unequippable", 3), ("bronze_sword_red", "weapon", 0), ("bronze_sword_exe", "weapon", 0), ("sunstone_sword", "weapon", 0), ("bronze_sword", "weapon", 0), ("steel_sword", "weapon", 0), ("apple", "unequippable", 3) };
        var n = 0;
        // Ids follow arrival, from i1 for soul_fragment to i7 for apple, which is how the expected
        // strings below are to be read.
        foreach (var (kind, slot, category) in kinds)
        {
            items.Server(Data(kind, slot, category), Item("bankadditem", "i" + ++n, kind));
        }

        items.Bank.current_category_index = -1;
        Assert.Equal("i1,i2,i3,i4,i5,i6,i7", items.AllBank());
        items.BankList.SortItems();
        // The weapons come by rising metal value: i5 bronze 10, i3 exe 11, i6 steel 20, i4
        // sunstone 30, i2 red 210. The two unequippable kinds follow, and apple stands behind even
        // the red sword because being equipment outranks metal.
        Assert.Equal("i5,i3,i6,i4,i2,i7,i1", items.AllBank());
        // The display follows the list.
        Assert.Equal(["i5", "i3", "i6", "i4", "i2", "i7", "i1"], items.BankList.ItemListParent!.Children.Select(c => c.GetComponent<MI_ItemEntry>()!.GetItemId()));
        // A finished sort must clear the flag, or the list would still count as waiting to be
        // sorted.
        Assert.False(items.BankList.sort_dirty);
    }

    [Fact]
    public void Categories_file_the_bag_and_worn_gear_shows_only_under_equipped_gear()
    {
        // Two swords of one kind let the test wear one and see that the category of the other does
        // not change, so filing depends on the single item's worn state and not on its kind.
        using var items = new ItemsHost();
        items.Server(Data("sword", "weapon", 0), Data("hat", "cosmetic_head", 2), Data("gel"), Data("token", category: 4),
            Item("additem", "i1", "sword"), Item("additem", "i2", "sword"), Item("additem", "i3", "hat"), Item("additem", "i4", "gel"), Item("additem", "i5", "token"));
        var shown = new List<string>();
        // Walks the five categories in index order, noting title and visible rows together.
        // Equipped Gear is empty at this point because no equipitem message has come yet.
        for (var c = 0; c < 5; c++)
        {
            items.Inventory.SetCategory(c);
            shown.Add(items.Inventory.InventoryCategoryText!.Text + "=" + items.ShownBag());
        }

        Assert.Equal(["Equipable Items=i1,i2", "Equipped Gear=", "Cosmetic Items=i3", "Materials=i4", "Key Items=i5"], shown);
        // The loop ended on Key Items, which holds i5, so the message is hidden here; going to the
        // empty category 1 must bring it up.
        Assert.True(items.Inventory.EmptyCategoryMessage!.ActiveSelf == false);
        items.Inventory.SetCategory(1);
        Assert.True(items.Inventory.EmptyCategoryMessage!.ActiveSelf);

        // Category 1 is still the chosen one, so i1 has to appear there from the server's message
        // alone, without another SetCategory.
        items.Server("equipitem:weapon|i1|False");
        Assert.Equal("i1", items.ShownBag());
        items.Inventory.SetCategory(0);
        Assert.Equal("i2", items.ShownBag());
        // An empty item id in equipitem clears the slot. The sword returns to its old place before
        // i2 and is not appended behind it.
        items.Server("equipitem:weapon||False");
        Assert.Equal("i1,i2", items.ShownBag());

        // The arrows wrap around the five categories.
        items.Inventory.SetCategory(0);
        // Stepping back from 0 lands on 4, and stepping forward from 4 lands on 0 again.
        items.Inventory.PreviousCategory();
        Assert.Equal(4, items.Inventory.current_category_index);
        items.Inventory.NextCategory();
        Assert.Equal(0, items.Inventory.current_category_index);
    }

    [Fact]
    public void Worn_gear_cash_shop_goods_and_key_items_weigh_nothing_in_the_bag()
    {
        using var items = new ItemsHost();
        items.Server(Data("gel"), Data("sword", "weapon", 0), Data("costume", "cosmetic_body", 2, cash: true), Data("token", category: 4));
        // Twenty-four gels stop one short of the limit, so a single wrongly counted item among the
        // next three would already reach it.
        for (var i = 0; i < 24; i++)
        {
            items.Server(Item("additem", "g" + i, "gel"));
        }

        items.Server(Item("additem", "s", "sword"), "equipitem:weapon|s|False", Item("additem", "c", "costume"), Item("additem", "t", "token"));
        // The bag list now holds 27 items, but the worn sword, the cash costume and the key item
        // are left out, which leaves 24. The next gel makes 25 and reaches the limit.
        Assert.Equal((24, false), (UI_Currency_Weight_Area.item_count, UI_Currency_Weight_Area.IsAtWeightLimit()));
        items.Server(Item("additem", "g24", "gel"));
        Assert.True(UI_Currency_Weight_Area.IsAtWeightLimit());
    }

    /// <summary>
    /// Yellow belongs to the exact capacity only: 899 of 900 has no colour tag, 900 is yellow and
    /// 901 is red.
    /// </summary>
    [Theory]
    [InlineData(899, "899 / 900")]
    [InlineData(900, "<color=yellow>900 / 900</color>")]
    [InlineData(901, "<color=red>901 / 900</color>")]
    public void The_bank_count_is_yellow_at_its_capacity_and_red_above_it(int count, string text) => Assert.Equal(text, MI_HalfItemList.BankCountText(count, 900));

    /// <summary>
    /// Index 1 is the one stepped over. Going forward gives 2, 3, then wraps to 0 and on to 2;
    /// going back from 2 must also skip 1 and give 0.
    /// </summary>
    [Fact]
    public void The_bank_arrows_step_over_its_three_categories_and_never_reach_the_broken_one()
    {
        using var items = new ItemsHost();
        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            items.Bank.NextCategory();
            seen.Add(items.Bank.current_category_index);
        }

        items.Bank.PreviousCategory();
        seen.Add(items.Bank.current_category_index);
        Assert.Equal([2, 3, 0, 2, 0], seen);
    }

    /// <summary>
    /// The rows of one scrolled content: centring a row divides by what the content is taller than the
    /// viewport; with a single row, or none, there is nothing to scroll and the list stays at the top
    /// instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 400, 500, 200, 0.4375f)]
    [InlineData(0, 1000, 0, 100, 200, 0f)]
    [InlineData(0, 1000, 900, 1000, 200, 1f)]
    [InlineData(0, 100, 0, 100, 100, 1f)]
    [InlineData(0, 80, 0, 80, 300, 1f)]
    [InlineData(0, 0, 0, 0, 300, 1f)]
    public void Centring_a_row_puts_it_mid_view_and_a_list_with_nothing_to_scroll_at_the_top(float cb, float ct, float rb, float rt, float h, float expected) =>
        Assert.Equal(expected, MI_HalfItemList.CentredPosition(cb, ct, rb, rt, h), 3);

    /// <summary>
    /// A name ending in s takes the apostrophe alone. The case of the input does not matter: KIRAS
    /// and kiras both become Kiras' with only the first letter large.
    /// </summary>
    [Theory]
    [InlineData("kiras", "Kiras' Items")]
    [InlineData("kira", "Kira's Items")]
    [InlineData("KIRAS", "Kiras' Items")]
    public void The_bag_is_titled_with_the_characters_possessive(string name, string title) => Assert.Equal(title, MI_InventoryController.TitleFor(name));

    /// <summary>The buttons the action window offers for an item, by the list its row is in and what the item is.</summary>
    [Theory]
    [InlineData("Inventory", "sword", "Equip,Lock,Discard")]
    [InlineData("Inventory", "worn", "Unequip,Lock,Discard")]
    [InlineData("Inventory", "high", "Can't Equip,Lock,Discard")]
    [InlineData("Inventory", "rogue", "Can't Equip,Lock,Discard")]
    [InlineData("Inventory", "locked", "Equip,Unlock")]
    [InlineData("Inventory", "token", "Lock")]
    [InlineData("Inventory", "gel", "Lock,Discard")]
    [InlineData("SellWindow", "sword", "Sell,Lock,Discard")]
    [InlineData("SellWindow", "locked", "Unlock")]
    [InlineData("SellWindow", "costume", "Lock")]
    [InlineData("BuyWindow", "sword", "Buy")]
    [InlineData("BuyWindow", "dear", "Price")]
    [InlineData("BankingInventory", "sword", "Deposit,Lock,Discard")]
    [InlineData("BankingInventory", "token", "Lock")]
    [InlineData("Bank", "sword", "Withdraw,Lock")]
    [InlineData("Crafting", "sword", "Select")]
    // The smith's first step takes gear only; the material comes in step 2.
    [InlineData("Crafting", "gel", "")]
    [InlineData("Crafting", "token", "")]
    [InlineData("Transmogrification", "gel", "Place")]
    [InlineData("DisplayOnly", "sword", "")]
    public void The_action_window_offers_what_fits_the_list_and_the_item(string mode, string item, string buttons)
    {
        using var items = new ItemsHost();
        // Class and coins decide several cases: a warrior cannot wear the rogue item with class id
        // 2, and 100 coins cover the sword at 60 but not the dear one at 500.
        MUDPlayerStats.character_class = CharacterClasses.Warrior;
        UI_Currency_Weight_Area.setCoins(100);
        // The items sword, worn and locked share one kind, so their different buttons come only
        // from the equipitem and bo messages at the end, which must follow the additem lines they
        // refer to.
        items.Server(
            Data("sword", "weapon", 0, buy: 60, sell: 20), Data("high", "weapon", 0, level: 40), Data("rogue", "weapon", 0, classId: 2), Data("token", category: 4),
            Data("gel"), Data("costume", "cosmetic_body", 2, cash: true), Data("dear", "weapon", 0, buy: 500),
            Item("additem", "sword", "sword", 0), Item("additem", "worn", "sword", 0), Item("additem", "high", "high", 0), Item("additem", "rogue", "rogue", 0),
            Item("additem", "locked", "sword", 0), Item("additem", "token", "token"), Item("additem", "gel", "gel"), Item("additem", "costume", "costume", 0),
            Item("additem", "dear", "dear", 0), "equipitem:weapon|worn|False", "bo:locked");
        // The row stays in the bag's list in every case; only the mode set on that list changes.
        // The buy and bank cases therefore show that the mode picks the buttons, not the list
        // object.
        items.BagList.SetCurrentListMode(Enum.Parse<MI_HalfItemList.ItemListMode>(mode));
        items.Action.ShowActionWindow(items.Row(items.BagList, item), false);
        Assert.Equal(buttons, string.Join(',', items.Action.ShownButtons()));
        // Only the two-l prefix matches, so the crafting case with Select does not enter this
        // branch. The 20 is the kind's sell price.
        if (buttons.StartsWith("Sell", StringComparison.Ordinal))
        {
            Assert.Equal("Sell for 20", items.Action.SellButton!.GetComponentInChildren<Quelvarin.Engine.Ui.Label>()!.Text);
        }
        else if (buttons == "Price")
        {
            Assert.Equal("Price: 500", items.Action.CantBuyButton!.GetComponentInChildren<Quelvarin.Engine.Ui.Label>()!.Text);
        }
    }

    [Fact]
    public void A_full_bag_offers_only_the_full_bag_button_in_a_shop_whatever_the_coins()
    {
        using var items = new ItemsHost();
        // With a million coins against a price of 5, money cannot be what blocks the purchase.
        UI_Currency_Weight_Area.setCoins(1_000_000);
        // A limit of one and one gel fill the bag. The item message only describes the good; it
        // becomes a shop row when shopadditem names its id.
        items.Server("maxinv:1", Data("gel", buy: 5), Item("additem", "g1", "gel"), Item("item", "good", "gel"));
        items.ShopList.SetCurrentListMode(MI_HalfItemList.ItemListMode.BuyWindow);
        items.Server("shopadditem:good");
        items.Action.ShowActionWindow(items.Row(items.ShopList, "good"), false);
        Assert.Equal("Can't Buy", string.Join(',', items.Action.ShownButtons()));
        Assert.Equal("Can't Buy (Inventory Full)", items.Action.CantBuyOverWeightLimitButton!.GetComponentInChildren<Quelvarin.Engine.Ui.Label>()!.Text);
    }

    /// <summary>
    /// Shown unworn, r1 is set against the empty ring slot, so the line runs from +0 to +5 with an
    /// up arrow. Once r1 is worn, a comparison would be with itself, so the line shrinks to the
    /// plain +5.
    /// </summary>
    [Fact]
    public void The_stats_compare_a_ring_with_an_empty_slot_and_the_worn_item_itself_shows_plain_values()
    {
        using var items = new ItemsHost();
        items.Server(Data("ring", "ring", 0), "additem:r1|ring|Ring|0|0|0|0|0|0|0|0|5|0|0|0|0|0|5", "additem:r2|ring|Ring|0|0|0|0|0|0|0|0|5|0|0|0|0|0|5");
        items.Action.ShowActionWindow(items.Row(items.BagList, "r1"), false);
        Assert.Equal("When Equipped:\n<color=white>- </color><color=#AAAAAA>Vitality:</color> <color=white>+0</color> <color=#AAAAAA>►</color> <color=#a6ffab>+5</color> <color=#8FFF8F>▲</color>",
            items.Action.ItemStatsText!.Text);
        items.Server("equipitem:ring|r1|False");
        items.Action.ShowActionWindow(items.Row(items.BagList, "r1"), false);
        Assert.Equal("When Equipped:\n<color=white>- </color><color=#AAAAAA>Vitality:</color> <color=white>+5</color>", items.Action.ItemStatsText!.Text);
    }

    [Fact]
    public void The_windows_send_what_their_actions_ask_for_in_order()
    {
        using var items = new ItemsHost();
        items.Server(Data("sword", "weapon", 0, sell: 20), Data("ring", "ring", 0), Data("token", category: 4), Data("gel"),
            Item("additem", "s1", "sword"), Item("additem", "s2", "sword"), Item("additem", "r1", "ring"), Item("additem", "t1", "token"), Item("additem", "g1", "gel", 1),
            Item("item", "good", "sword"), "start_shop:smith|Orrin's Smithy", "shopadditem:good");
        // Sent hands over what has gone out since the last call and starts afresh, so this call
        // drops whatever the setup sent and later checks see only their own step.
        items.Sent();

        // Equipping a second sword takes the mark off the first; pressing equip on worn gear sends nothing.
        items.Equipment.TryToEquipItem(items.Row(items.BagList, "s1"));
        items.Equipment.TryToEquipItem(items.Row(items.BagList, "s2"));
        items.Equipment.TryToEquipItem(items.Row(items.BagList, "s2"));
        // A gel has no slot to go into, so this press must leave no third message in the check
        // below.
        items.Equipment.TryToEquipItem(items.Row(items.BagList, "g1"));
        Assert.Equal((false, true), (items.Row(items.BagList, "s1").GetIsEquipped(), items.Row(items.BagList, "s2").GetIsEquipped()));
        Assert.Equal(["equip:s1", "equip:s2"], items.Sent());

        // Equip names the item, but unequip names the slot.
        items.Equipment.TryToEquipItem(items.Row(items.BagList, "r1"));
        items.Equipment.TryToUnequipItem(items.Row(items.BagList, "r1"));
        Assert.Equal(["equip:r1", "unequip:ring"], items.Sent());

        // Selling and depositing worn gear take it off first; the row leaves the bag at once.
        items.Shop.SellItem(items.Row(items.BagList, "s2"));
        // The order matters here: s2 is still worn, and the slot has to be emptied before the sale
        // is asked for.
        Assert.Equal(["unequip:weapon", "shopsell:s2"], items.Sent());
        Assert.Null(items.BagList.GetItemEntryFromItemList("s2"));
        items.Shop.BuyItem(items.Row(items.ShopList, "good"));
        Assert.Equal(["shopbuy:smith|good"], items.Sent());
        var good = items.Row(items.ShopList, "good");
        // Opening another shop makes the row kept from the smith's stock stale. Buying it must
        // send nothing, or the smith's good would be asked for under the general shop.
        items.Server("start_shop:general|Mara's Goods");
        items.Shop.BuyItem(good);
        Assert.Empty(items.Sent());

        // The sword s1 is put on again so that the deposit below starts from worn gear; the equip
        // message is then drained.
        items.Equipment.TryToEquipItem(items.Row(items.BagList, "s1"));
        items.Sent();
        items.Bank.RequestDepositItem(items.Row(items.BagList, "s1"));
        Assert.Equal(["unequip:weapon", "deposit:s1"], items.Sent());
        // Key items cannot be banked, so t1 is turned away on the client and no message leaves.
        items.Bank.RequestDepositItem(items.Row(items.BagList, "t1"));
        Assert.Empty(items.Sent());
        // The row is already found in the bank's list although no server reply was fed in: the
        // deposit moved it there at once.
        items.Bank.RequestWithdrawItem(items.Row(items.BankList, "s1"));
        Assert.Equal(["withdraw:s1"], items.Sent());

        // Locking redraws the window without the discard button; a key item is never discarded.
        items.Action.ShowActionWindow(items.Row(items.BagList, "g1"), false);
        // Both buttons act on the item the window was last shown for, so g1 must be on display
        // before they are pressed.
        items.Action.LockBlockOption();
        Assert.Equal("Unlock", string.Join(',', items.Action.ShownButtons()));
        items.Action.UnlockBlockOption();
        Assert.Equal(["bol:g1", "bou:g1"], items.Sent());
        // Calling the confirmation's action directly passes by the missing discard button, which
        // shows that the refusal for key items also holds at this point. Only g1 goes out.
        items.Windows.GetComponent<MI_DiscardConfirmationWindowController>()!.DiscardItem(items.Row(items.BagList, "t1"));
        items.Windows.GetComponent<MI_DiscardConfirmationWindowController>()!.DiscardItem(items.Row(items.BagList, "g1"));
        Assert.Equal(["discard:g1"], items.Sent());

        // Selling an upgraded item asks first; a plain one sells at once.
        items.Server(Item("additem", "s3", "sword", 1), Item("additem", "s4", "sword", 0));
        // The mode must be set before the window is shown, since the sell button is offered only
        // to rows of a selling list.
        items.BagList.SetCurrentListMode(MI_HalfItemList.ItemListMode.SellWindow);
        items.Action.ShowActionWindow(items.Row(items.BagList, "s3"), false);
        items.Action.SellButtonPressed();
        // For s3 at upgrade level 1 the press only opens the confirmation, so nothing may have
        // been sent yet; s4 at level 0 goes out without it.
        Assert.Empty(items.Sent());
        Assert.True(items.Windows.GetComponent<MI_SellConfirmationWindowController>()!.sellConfirmationWindow!.ActiveSelf);
        items.Action.ShowActionWindow(items.Row(items.BagList, "s4"), false);
        items.Action.SellButtonPressed();
        Assert.Equal(["shopsell:s4"], items.Sent());
    }

    [Fact]
    public void A_full_bank_refuses_a_deposit_with_a_notice_and_sends_nothing()
    {
        using var items = new ItemsHost();
        // With a capacity of one, b1 alone fills the bank before the deposit is tried.
        items.Server("maxbank:1", Data("gel"), Item("bankadditem", "b1", "gel"), Item("additem", "g1", "gel"));
        items.Bank.RequestDepositItem(items.Row(items.BagList, "g1"));
        Assert.Empty(items.Sent());
        // Deposits normally take the row out of the bag at once, so a refusal must come before
        // that move or the item would vanish from view.
        Assert.Equal("g1", items.AllBag());
        Assert.Contains(items.Bank.notifications!.notificationsToDisplay, n => n.text == MI_BankController.BankFull);
    }

    /// <summary>
    /// The number of candidates shifts what a roll is worth: a first roll of 10 keeps nothing from
    /// 5 candidates but something from 25. A second item needs a larger pool as well, since a roll
    /// of 60 keeps two from 16 candidates and only one from 15. In the results, -1 stands for
    /// nothing kept.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, -1)]
    [InlineData(5, 10, -1, -1)]
    [InlineData(5, 40, 4, -1)]
    [InlineData(16, 60, 7, 9)]
    [InlineData(15, 60, 7, -1)]
    [InlineData(25, 10, 7, 9)]
    [InlineData(25, 5, 7, -1)]
    public void Mysterious_items_keep_one_two_or_none_by_the_rolls(int candidates, int roll, int first, int second)
    {
        // The rolls: the first of 0..99, an index, the second of 0..99, an index.
        var draws = new Queue<int>([roll, 7, roll + 40, 9]);
        // The stub caps each draw at hi - 1, as a real draw with an exclusive upper bound would.
        // Index 7 among 5 candidates thus becomes 4, and a second roll of 60 + 40 = 100 becomes
        // 99. Without candidates it returns 0 and leaves the queue alone.
        var kept = MysteriousItemsController.Kept(candidates, (lo, hi) => candidates == 0 ? 0 : Math.Min(draws.Dequeue(), hi - 1));
        Assert.Equal((first, second), kept);
    }
}

/// <summary>Quantities typed into the item dialogs.</summary>
public sealed class ItemQuantityTests
{
    /// <summary>
    /// Numbers are pulled into 1 to held: 0 and -4 become 1, 25 of 10 becomes 10, and a number too
    /// long for a long still counts as too many, giving 10. Spaces around the digits are ignored.
    /// Null comes back for empty, missing, worded or fractional text, and also for a good number
    /// when nothing is held.
    /// </summary>
    [Theory]
    [InlineData("3", 10, 3L)]
    [InlineData(" 7 ", 10, 7L)]
    [InlineData("25", 10, 10L)]
    [InlineData("0", 10, 1L)]
    [InlineData("-4", 10, 1L)]
    [InlineData("99999999999999999999999", 10, 10L)]
    [InlineData("", 10, null)]
    [InlineData("ten", 10, null)]
    [InlineData("1.5", 10, null)]
    [InlineData(null, 10, null)]
    [InlineData("3", 0, null)]
    public void A_typed_quantity_is_kept_within_one_and_what_is_held_and_text_that_is_no_number_sends_nothing(string? typed, long held, long? sent) =>
        Assert.Equal(sent, Quelvarin.Game.Items.ItemQuantity.Typed(typed, held));
}
