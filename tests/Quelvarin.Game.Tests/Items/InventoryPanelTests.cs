/*
 * Plays the server and the player against one inventory panel. Tests pass field lists to the
 * manager's parse methods, press cells or buttons, then read the information box and the messages
 * the RecordingLink caught. Items are addressed by their position in the last listing, so most
 * expected messages carry an index and not an item name. The constructor fills the item table and
 * opens the bag before each test, and Sent() empties the record, so every call to it shows what
 * was sent since the one before.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Items;
using Quelvarin.Game.Items.Older;
using Quelvarin.Game.Tests.Player;
using Quelvarin.Game.Tests.Ui;
namespace Quelvarin.Game.Tests.Items;

/// <summary>The index-based inventory, shop and bank panel: listings, cells, the information box and what its actions send.</summary>
public sealed class InventoryPanelTests : IDisposable
{
    private readonly ShellHost shell = new();
    private readonly RecordingLink link;
    private readonly InventoryPanelSet panel;

    /// <summary>
    /// xUnit makes a new instance for each test and each theory case, so no case sees another's
    /// listings or selection.
    /// </summary>
    public InventoryPanelTests()
    {
        link = new RecordingLink();
        panel = OlderPanels.InventoryPanel(shell.Root);
        foreach (var entry in OlderItemsFixtureScene.PanelItems)
        {
            panel.Items.addItem(entry);
        }

        // The panel gets frames to start before the bag is shown, and the link is cleared last so
        // that nothing sent during the setup turns up in a test's first Sent().
        shell.Frames(2);
        panel.ShowHide.ShowInventory(true, false);
        shell.Frames();
        link.Clear();
    }

    public void Dispose()
    {
        link.Dispose();
        shell.Dispose();
    }

    private InventoryManager Manager => panel.Manager;

    private InventoryInfobox Box => panel.Infobox;

    private List<string> Sent() => OlderWindowsHost.Drain(shell, link);

    /// <summary>An inventory listing of (id, quantity, worn) triples.</summary>
    private void Listing(params (string Id, string Quantity, bool Worn)[] entries) =>
        Manager.parseInventory(["inv", .. entries.SelectMany(e => new[] { e.Id, e.Quantity, e.Worn ? "True" : "false" })]);

    /// <summary>
    /// A missing button counts as hidden, so a False assertion does not prove that the button
    /// exists; a True one does.
    /// </summary>
    private static bool Shown(Button? button) => button != null && button.GameObject.ActiveSelf;

    [Fact]
    public void The_grids_are_six_by_six_cells_42_units_apart_in_index_order_and_the_templates_hide()
    {
        Assert.Equal(36, Manager.inventoryItemSlots.Length);
        var first = RectTransform.Of(Manager.inventoryItemSlots[0].GameObject).AnchoredPosition;
        // Cell 17 is 2 * 6 + 5, so row 2, column 5: 210 units to the right of the first cell and
        // 84 below it.
        Assert.Equal(first + new Vector2(42 * 5, -42 * 2), RectTransform.Of(Manager.inventoryItemSlots[17].GameObject).AnchoredPosition);
        Assert.False(Manager.inventoryItemSlotToCopy!.ActiveSelf);
        Assert.False(Manager.shopItemSlotToCopy!.ActiveSelf);
    }

    [Fact]
    public void A_listing_of_40_items_shows_the_first_36()
    {
        // The last of the 40 entries is a different item, so it would show up in a cell if the
        // grid took the end of the listing.
        Listing(Enumerable.Range(0, 40).Select(i => (i == 39 ? "soul_fragment" : "bronze_sword", "1", false)).ToArray());

        Assert.All(Manager.inventoryItemSlots, c => Assert.Equal("bronze_sword", c.item_id));
        Assert.Equal(35, Manager.inventoryItemSlots[35].item_index);
        // The entries beyond the grid are kept in the list even though no cell shows them.
        Assert.Equal(40, Manager.inventory.Count);
    }

    [Fact]
    public void An_item_the_item_table_does_not_know_leaves_its_cell_empty_and_the_others_in_their_places()
    {
        Listing(("bronze_sword", "1", false), ("ghost_blade", "1", false), ("bronze_ore", "5", false));

        Assert.Equal("bronze_sword", Manager.inventoryItemSlots[0].item_id);
        Assert.True(Manager.inventoryItemSlots[1].IsEmpty);
        // An empty cell must not catch the pointer.
        Assert.False(Manager.inventoryItemSlots[1].maskButton!.RaycastTarget);
        // The index still counts the unknown entry. If the cells closed up, a message about the
        // ore would name position 1, which the server knows as ghost_blade.
        Assert.Equal(2, Manager.inventoryItemSlots[2].item_index);
        Assert.Contains(shell.Log.Entries, e => e.Message.Contains("ghost_blade", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first number is the count of pages beyond the first: 0 means a single page and no tabs,
    /// 2 gives 3 tabs, and 20 would need 21 but stops at 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 3)]
    [InlineData(20, 8)]
    public void A_bank_page_shows_a_tab_per_page_up_to_eight(int extraPages, int tabs)
    {
        // The fields are the title, the extra pages, the current page, and then pairs of item and
        // quantity.
        Manager.parseBank(["Lumenhold Bank", extraPages.ToString(System.Globalization.CultureInfo.InvariantCulture), "1", "bronze_ore", "420"]);

        Assert.Equal(tabs, Manager.bankTabs.Count(t => t.ActiveSelf));
        Assert.Equal(
            Enumerable.Range(1, tabs).Select(i => "Page " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Manager.bankTabs.Where(t => t.ActiveSelf).Select(t => t.GetComponentInChildren<Label>(true)!.Text));
        Assert.True(Manager.bank_is_open);
        // The current page is taken from the listing's third field, even in the case that has no
        // tabs.
        Assert.Equal(1, Manager.GetCurrentBankTab());
        Assert.True(Manager.shopItemSlots[0].is_bank_item);
        Assert.True(Manager.bankSortButton!.ActiveSelf);
    }

    [Fact]
    public void The_sort_buttons_ask_the_server_to_sort_the_bag_and_the_bank()
    {
        Manager.parseBank(["Bank", "0", "0"]);
        shell.Frames();

        // The click goes through the pointer at the button's centre, so the button has to be
        // visible, uncovered and wired up, not just have a working handler.
        shell.Click(ShellHost.Centre(RectTransform.Of(panel.ShowHide.inventoryContainer!.Transform.Find("Sort")!.GameObject)));
        shell.Click(ShellHost.Centre(RectTransform.Of(Manager.bankSortButton!)));

        Assert.Equal(["sort_inv", "sort_bank"], Sent());
    }

    [Fact]
    public void A_page_tab_asks_for_its_page()
    {
        Manager.parseBank(["Bank", "2", "0"]);
        shell.Frames();

        // Captions count from 1 and messages from 0: the tab at index 2 reads "Page 3" and asks
        // for "bank:2".
        shell.Click(ShellHost.Centre(RectTransform.Of(Manager.bankTabs[2])));

        Assert.Equal(["bank:2"], Sent());
    }

    /// <summary>
    /// The short form cuts and does not round: 1500 becomes 1K and 2500000 becomes 2M. The last
    /// case, a 3 with 24 zeros, is too large for a 64-bit integer, so quantities must not be parsed
    /// into one.
    /// </summary>
    [Theory]
    [InlineData("999", "999", 255, 235, 4)]
    [InlineData("1500", "1K", 255, 255, 255)]
    [InlineData("2500000", "2M", 0, 255, 255)]
    [InlineData("7000000000000", "7T", 0, 255, 0)]
    [InlineData("3000000000000000000000000", "3Y", 0, 255, 255)]
    public void A_stack_shows_its_quantity_in_short_form_and_the_letter_s_colour(string quantity, string shown, byte r, byte g, byte b)
    {
        Listing(("bronze_ore", quantity, false));

        var text = Manager.inventoryItemSlots[0].quantity_text!;
        Assert.Equal(shown, text.Text);
        Assert.Equal(Color.FromBytes(r, g, b), text.Color);
    }

    [Fact]
    public void A_worn_item_is_tinted_blue_and_a_single_item_shows_no_quantity()
    {
        Listing(("bronze_sword", "1", true));

        Assert.Equal(InventoryItemSlot.EquippedTint, Manager.inventoryItemSlots[0].iconImage!.Color);
        // The quantity 1 is written as an empty text, since a cell may have shown a stack's number
        // before.
        Assert.Equal(string.Empty, Manager.inventoryItemSlots[0].quantity_text!.Text);
    }

    [Fact]
    public void The_information_box_names_the_stack_with_its_tags_and_offers_the_bag_s_buttons()
    {
        Listing(("soul_fragment", "2500", false));

        Manager.inventoryItemSlots[0].on_pressed();

        // The box writes the count in full with separators, where the cell would show 2K. The tags
        // follow on the same line, and the examine text comes after a blank one.
        Assert.Equal(
            "<color=#00FF00>Soul Fragment</color>\n<color=white>x2,500</color> <color=\"magenta\">(Bound)</color> <color=\"yellow\">(Supp.)</color>\n\n<color=#CCC>It hums faintly.</color>",
            Box.descriptionText!.Text);
        Assert.Equal(2500, Box.selected_item_count);
        Assert.True(Shown(Box.useButton) && Shown(Box.useWithButton) && Shown(Box.discardButton));
        // Selling needs an open shop and depositing an open bank; here there is neither.
        Assert.False(Shown(Box.equipButton) || Shown(Box.sellButton) || Shown(Box.depositButton));
        Assert.Equal("Drop...", Box.discardButton!.GetComponentInChildren<Label>(true)!.Text);
        // The selection mark is one object that is moved under the pressed cell, so its parent
        // tells which cell is selected.
        Assert.Equal(Manager.inventoryItemSlots[0].Transform, Box.selectedItemOverlay!.Transform.Parent);
    }

    [Fact]
    public void A_key_item_cannot_be_dropped_and_a_worn_item_offers_unequip()
    {
        Listing(("tutorial_token", "1", false), ("bronze_sword", "1", true));

        Manager.inventoryItemSlots[0].on_pressed();
        Assert.False(Shown(Box.discardButton));
        Assert.Contains("<color=#dedede>(Key Item)</color>", Box.descriptionText!.Text, StringComparison.Ordinal);

        Manager.inventoryItemSlots[1].on_pressed();
        Assert.True(Shown(Box.unequipButton));
        Assert.False(Shown(Box.equipButton));
        Assert.Contains("(Equipped)", Box.descriptionText.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void With_a_shop_open_a_good_shows_its_price_and_a_bag_item_what_the_shop_pays()
    {
        Manager.parseShop(["General Store", "bronze_sword", "coins"]);
        Listing(("steel_platebody", "1", false), ("coins", "40", false));

        Manager.shopItemSlots[1].on_pressed();
        // A price of 1 takes the singular "coin"; the 500 further down takes "coins".
        Assert.Contains("\n<color=yellow>Price: 1 coin.</color>", Box.shopItemDescriptionText!.Text, StringComparison.Ordinal);
        Assert.Contains("(can be stacked)", Box.shopItemDescriptionText.Text, StringComparison.Ordinal);
        Assert.True(Shown(Box.buyButton) && Shown(Box.buyXButton));

        Manager.inventoryItemSlots[0].on_pressed();
        Assert.EndsWith("\n<color=yellow>Shop will buy for 500 coins.</color>", Box.descriptionText!.Text, StringComparison.Ordinal);
        Assert.True(Shown(Box.sellButton) && Shown(Box.sellAllButton) && Shown(Box.sellXButton));

        Manager.inventoryItemSlots[1].on_pressed();
        // Coins are the money itself, so the shop does not offer to buy them.
        Assert.False(Shown(Box.sellButton));
    }

    /// <summary>
    /// The first number sent is the cell's position, and a withdrawal adds the bank page after it.
    /// The last is 1 for a single item and -1 for the larger quantities. With a shop open, the
    /// second press sends nothing, so a quick double press cannot trade by accident.
    /// </summary>
    [Theory]
    [InlineData("bag", "1", false, "use:0")]
    [InlineData("bank-bag", "1", false, "deposit:0|1")]
    [InlineData("bank-bag", "300", false, "deposit:0|-1")]
    [InlineData("bank-page", "1", true, "withdraw:0|3|1")]
    [InlineData("bank-page", "420", true, "withdraw:0|3|-1")]
    [InlineData("shop", "1", false, "")]
    public void A_second_press_within_half_a_second_uses_deposits_or_withdraws(string open, string quantity, bool bankCell, string sent)
    {
        if (open.StartsWith("bank", StringComparison.Ordinal))
        {
            // The page given here is 3, which comes back as the middle number of "withdraw:0|3|1".
            Manager.parseBank(["Bank", "4", "3", "bronze_ore", quantity]);
        }
        else if (open == "shop")
        {
            Manager.parseShop(["General Store", "bronze_ore"]);
        }

        Listing(("bronze_ore", quantity, false));
        var cell = bankCell ? Manager.shopItemSlots[0] : Manager.inventoryItemSlots[0];

        cell.on_pressed();
        // 0.45 seconds of host time stay just inside the half-second limit; the next test waits
        // 0.55 to land just outside it.
        shell.Host.RunFor(0.45);
        cell.on_pressed();

        Assert.Equal(sent, string.Join(";", Sent()));
    }

    [Fact]
    public void Presses_more_than_half_a_second_apart_only_select()
    {
        Listing(("bronze_ore", "1", false));
        var cell = Manager.inventoryItemSlots[0];

        cell.on_pressed();
        shell.Host.RunFor(0.55);
        cell.on_pressed();

        Assert.Empty(Sent());
        // The late second press counts as a new first press, so the cell stays selected.
        Assert.Equal(0, Box.selected_item_index);
    }

    /// <summary>
    /// Numbers are pulled into range: with 5 ore held, 7 becomes 5, and 0 or -3 becomes 1. Text
    /// that is no number is refused and not pulled in, and 99999999999 belongs there because it
    /// does not fit a 32-bit integer. For buying, the coins set the limit: at a price of 500,
    /// 20,999 coins pay for 41 (20,500) and are one short of 42 (21,000).
    /// </summary>
    [Theory]
    [InlineData("sell", "7", "sell:1|5")]
    [InlineData("sell", "0", "sell:1|1")]
    [InlineData("sell", "-3", "sell:1|1")]
    [InlineData("sell", "", "")]
    [InlineData("sell", "lots", "")]
    [InlineData("sell", "99999999999", "")]
    [InlineData("discard", "", "")]
    [InlineData("discard", "2", "drop:1|2")]
    [InlineData("deposit", "9", "deposit:1|5")]
    [InlineData("withdraw", "3", "withdraw:1|0|3")]
    [InlineData("withdraw", "50", "withdraw:1|0|12")]
    [InlineData("buy", "100", "buy:1|41")]
    public void A_typed_quantity_is_kept_within_one_and_what_is_held_or_affordable_and_unreadable_text_sends_nothing(string action, string typed, string sent)
    {
        // The purse is static and not part of the panel, so it is set before the purchase limit is
        // worked out from it.
        UI_Currency_Weight_Area.setCoins(20_999);
        switch (action)
        {
            case "withdraw":
                // The chosen item lies in the second cell, so the messages must carry index 1 and
                // a lost selection that fell back to 0 would show.
                Manager.parseBank(["Bank", "0", "0", "bronze_sword", "1", "soul_fragment", "12"]);
                Manager.shopItemSlots[1].on_pressed();
                break;
            case "buy":
                Manager.parseShop(["General Store", "bronze_sword", "soul_fragment"]);
                Manager.shopItemSlots[1].on_pressed();
                break;
            default:
                // Sell, discard and deposit share one bag of 5 ore; a deposit also needs the bank
                // open before the cell is pressed.
                if (action == "deposit")
                {
                    Manager.parseBank(["Bank", "0", "0"]);
                }

                Listing(("bronze_sword", "1", false), ("bronze_ore", "5", false));
                Manager.inventoryItemSlots[1].on_pressed();
                break;
        }

        // The cast in the first arm gives the tuple its type; without it the compiler finds no
        // common type for the method groups.
        var (field, dialog, confirm) = action switch
        {
            "sell" => (Box.sellNQuantity, Box.sellXDialog, (Action)Box.sellXSelectedItem),
            "discard" => (Box.discardNQuantity, Box.discardNDialog, Box.discardNSelectedItem),
            "deposit" => (Box.depositNQuantity, Box.depositXDialog, Box.depositXSelectedItem),
            "withdraw" => (Box.withdrawNQuantity, Box.withdrawXDialog, Box.withdrawXSelectedItem),
            _ => (Box.buyNQuantity, Box.buyXDialog, Box.buyXSelectedItem),
        };
        // The dialog is opened by hand so that the check below can see the confirmation close it.
        dialog!.SetActive(true);
        field!.Text = typed;

        confirm();

        Assert.Equal(sent, string.Join(";", Sent()));
        // Closing and clearing happen for refused text as well, so the old entry is not waiting
        // when the dialog opens next.
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(string.Empty, field.Text);
        if (sent.Length == 0)
        {
            Assert.Contains(shell.Log.Entries, e => e.Level == LogLevel.Error);
        }
    }

    [Fact]
    public void Dropping_a_single_item_goes_at_once_and_a_stack_asks_how_many_first()
    {
        Listing(("bronze_sword", "1", false), ("bronze_ore", "30", false));
        Manager.inventoryItemSlots[0].on_pressed();
        // The same call serves both cases; the held quantity decides whether it sends the drop or
        // opens the dialog.
        Box.discardItemDialogOpen();
        Assert.Equal(["drop:0|1"], Sent());

        Manager.inventoryItemSlots[1].on_pressed();
        Box.discardItemDialogOpen();

        Assert.Empty(Sent());
        Assert.True(Box.discardDialog!.ActiveSelf);
        Assert.Equal("Drop <color=yellow>Bronze Ore </color>?\n<color=#c0c0c0>(You have 30)</color>", Box.discardDialogText!.Text);
        Box.discardAllSelectedItem();
        // Dropping the whole stack sends the word "all" and not the count of 30.
        Assert.Equal(["drop:1|all"], Sent());
    }

    [Fact]
    public void The_cell_acted_on_is_selected_again_when_the_next_listing_comes()
    {
        Manager.parseShop(["General Store", "bronze_sword", "bronze_ore"]);
        Listing(("bronze_sword", "1", false), ("steel_platebody", "1", false));
        Manager.inventoryItemSlots[1].on_pressed();
        Box.sellSelectedItem();
        Assert.Equal(["sell:1|1"], Sent());

        // Position 1 holds another item now. The box describes the new one, so the selection is
        // remembered by position and not by item.
        Listing(("bronze_sword", "1", false), ("meteor_gauntlets", "1", false));

        Assert.Equal(1, Box.selected_item_index);
        Assert.StartsWith("<color=#00FF00>Meteor Gauntlets</color>", Box.descriptionText!.Text, StringComparison.Ordinal);

        Manager.shopItemSlots[1].on_pressed();
        Box.buySelectedItem();
        // Empties the record without a check; what matters here is the selection after the
        // purchase.
        Sent();
        // A bag listing also renews the selection of a shop cell, because the purchase was made
        // from there.
        Listing(("bronze_sword", "1", false));
        Assert.StartsWith("<color=#00FF00>Bronze Ore</color>", Box.shopItemDescriptionText!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Opening_the_panel_closes_the_other_desktop_panels_asks_for_the_bag_and_key_I_toggles_it()
    {
        var stats = OlderPanels.StatsPanel(shell.Root);
        // The bag was opened in the constructor and must be closed first, or the toggle below
        // would close it.
        panel.ShowHide.HideInventory();
        stats.Menu.ShowStatMenu();

        panel.ShowHide.OpenHideInventory();

        Assert.False(stats.Menu.IsShown);
        Assert.True(panel.ShowHide.inventoryContainer!.ActiveSelf);
        Assert.False(panel.ShowHide.shopContainer!.ActiveSelf);
        Assert.Equal(["inv"], Sent());

        Manager.parseBank(["Bank", "0", "0"]);
        shell.Key(KeyCode.I);
        Assert.False(panel.ShowHide.inventoryContainer.ActiveSelf);
        Assert.False(Manager.bank_is_open);
        Assert.Equal(-1, Manager.onNewInventoryLoadAutoPressItemAtPosition);
    }

    [Fact]
    public void The_item_table_keeps_the_first_entry_of_a_name_and_only_takes_its_new_examine_text()
    {
        panel.Items.addItem(["bronze_sword", "steel_sword", "Other Sword", "Sharper.", "False", "True", "False", "5", "1", "False", "False", "False", "False"]);
        // Too few fields: the entry is left out and the ones already in the table stay usable.
        panel.Items.addItem(["broken", "x", "Broken"]);

        var sword = panel.Items.getItemInfo("bronze_sword")!;
        Assert.Equal("Bronze Sword", sword.readable_name);
        Assert.Equal("Sharper.", sword.examine);
        Assert.Equal("coins", panel.Items.default_item);
        Assert.False(panel.Items.TryGetItemInfo("broken", out _));
    }

    [Fact]
    public void The_picture_catalogue_falls_back_to_no_sprite_with_an_error_line()
    {
        var expected = panel.Pictures.item_images[Game.Ui.Res_ResourceManager.NoSprite];

        Assert.Same(expected, panel.Pictures.getImageWithName("nowhere_to_be_found"));
        Assert.Contains(shell.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "Item image with name nowhere_to_be_found not found.");
        // Guards against a catalogue that answers every name with the fallback picture.
        Assert.NotSame(expected, panel.Pictures.getImageWithName("bronze_sword"));
    }
}
