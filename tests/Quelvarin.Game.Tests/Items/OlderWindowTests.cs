/*
 * Drives the older item windows' controllers directly and checks what follows in the slots, the
 * window texts, the toasts and the messages sent. A typical test puts items in the bag through the
 * host, calls a controller as a press or a server answer would, runs frames so the windows catch
 * up, then reads the result. Reading the sent messages also forgets them, so each such check
 * covers only what went out since the previous one. Hiding matters throughout: an item listed for
 * sale keeps its bag slot, switched off, until it is sold or given back.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Items;
using Quelvarin.Game.Items.Older;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Kind = Quelvarin.Game.Items.UI_EquipmentSlots.EquipmentSlot;
namespace Quelvarin.Game.Tests.Items;

/// <summary>The older inventory, equipment, bank, shop and crafting windows through their controllers.</summary>
public sealed class OlderWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so every data row starts with its
    /// own windows, link and freshly seeded items.
    /// </summary>
    private readonly OlderWindowsHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Copies the texts still queued. Unlike the sent messages, reading them does not remove them.
    /// </summary>
    private string[] Toasts() => host.Notifications.notificationsToDisplay.Select(n => n.text).ToArray();

    /// <summary>
    /// The open string is searched for window names, so "crafting+bank" opens both and shows that
    /// crafting wins, while the empty string opens neither and falls through to equipping.
    /// </summary>
    [Theory]
    [InlineData("crafting+bank", "craft")]
    [InlineData("bank", "deposit")]
    [InlineData("shop", "sell")]
    [InlineData("", "equip")]
    public void A_double_pressed_bag_item_goes_to_the_open_service_window_crafting_first(string open, string expected)
    {
        if (open.Contains("crafting", StringComparison.Ordinal))
        {
            host.Open(host.Crafting.CraftingWindow!);
        }

        if (open.Contains("bank", StringComparison.Ordinal))
        {
            host.Open(host.Bank.BankWindow!);
        }

        if (open.Contains("shop", StringComparison.Ordinal))
        {
            host.Open(host.Buy.ShopWindow!);
        }

        var sword = host.Bag("it-sword");
        host.Inventory.ExecuteAction(host.Drag, host.Set.Tooltip, "it-sword", sword);
        host.Frames(3);

        // Read once, ahead of the switch, because a second read would come back empty.
        var sent = host.Sent();
        switch (expected)
        {
            // The ingredient slot fills locally. The empty message list also proves that the bank,
            // open as well, did not take the sword.
            case "craft":
                Assert.Equal("it-sword", host.Ingredient(0).item_id);
                Assert.Empty(sent);
                break;
            case "deposit":
                Assert.Equal(["deposit:it-sword"], sent);
                break;
            // Listing for sale sends nothing yet: the sword's bag slot is only hidden, and the
            // sell window must be showing although the test itself opened just the buy window.
            case "sell":
                Assert.Equal(["it-sword"], host.ForSale());
                Assert.True(host.Sell.sellWindow!.ActiveSelf);
                Assert.Equal(["it-sword"], host.HiddenBag());
                Assert.Empty(sent);
                break;
            // The weapon slot shows the sword as soon as the request is sent, with no server
            // answer played in.
            default:
                Assert.Equal(["equip:it-sword"], sent);
                Assert.Equal("it-sword", host.Worn(Kind.weapon).item_id);
                break;
        }
    }

    /// <summary>
    /// Ore has no equipment slot to fall back on, so the path that equips a sword must here leave
    /// the bag untouched and send nothing.
    /// </summary>
    [Fact]
    public void A_double_pressed_material_with_no_service_window_open_does_nothing()
    {
        var ore = host.Bag("it-ore-1");

        host.Inventory.ExecuteAction(host.Drag, host.Set.Tooltip, "it-ore-1", ore);

        Assert.Empty(host.Sent());
        Assert.Equal(["it-ore-1"], host.VisibleBag());
    }

    /// <summary>
    /// A hidden slot stays in inventory_slots with its object inactive, so the duplicate check has
    /// to search the whole list and not just the visible slots.
    /// </summary>
    [Fact]
    public void An_item_is_listed_once_even_while_its_slot_is_hidden()
    {
        host.Bag("it-sword");
        host.Inventory.hideItem("it-sword");

        host.Inventory.AddItemToInventory("it-sword");

        Assert.Single(host.Inventory.inventory_slots);
        Assert.True(host.Inventory.IsItemInInventory("it-sword"));
    }

    [Fact]
    public void An_item_the_item_database_does_not_know_gets_no_slot_and_a_log_line()
    {
        host.Inventory.AddItemToInventory("it-ghost");
        host.Bank.AddItemToBank("it-ghost");
        host.Buy.AddItemToShop("it-ghost");

        Assert.Empty(host.Inventory.inventory_slots);
        Assert.Empty(host.Bank.bank_slots);
        Assert.Empty(host.Buy.shop_slots);
        // Satisfied by one entry naming the id; it does not require a line from each of the three
        // controllers.
        Assert.Contains(host.Shell.Log.Entries, e => e.Message.Contains("it-ghost", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two items placed straight in the bank plus the first deposit make 3 of 3, so the second
    /// deposit is refused and its ore stays visible in the bag. AddItemToBank sends nothing itself,
    /// which is why only one deposit message is expected.
    /// </summary>
    [Fact]
    public void The_bank_takes_deposits_up_to_its_capacity_then_shows_the_limit_toast_and_sends_nothing()
    {
        MUDConstants.MAX_BANK_ITEMS = 3;
        host.Bank.AddItemToBank("it-hammer");
        host.Bank.AddItemToBank("it-fragment");
        host.Bag("it-ore-1");
        host.Bag("it-ore-2");

        host.Bank.AddItemToBankFromInventory("it-ore-1");
        Assert.Equal("There are 3 / 3 items in your bank.", host.Bank.bank_count_text!.Text);
        host.Bank.AddItemToBankFromInventory("it-ore-2");

        Assert.Equal(["deposit:it-ore-1"], host.Sent());
        Assert.Equal(["it-ore-2"], host.VisibleBag());
        Assert.Equal([UI_Bank_Controller.LimitReached], Toasts());
    }

    [Fact]
    public void Withdrawing_everything_brings_back_the_empty_bank_line_and_an_unknown_withdrawal_does_nothing()
    {
        host.Bank.AddItemToBank("it-hammer");
        // The sword was never banked, so this call must neither send a message nor put a sword in
        // the bag.
        host.Bank.RemoveItemFromBankToInventory("it-sword");
        host.Bank.RemoveItemFromBankToInventory("it-hammer");

        Assert.Equal(["withdraw:it-hammer"], host.Sent());
        Assert.Equal("There are no items in your bank.", host.Bank.bank_count_text!.Text);
        Assert.Equal(["it-hammer"], host.VisibleBag());
    }

    /// <summary>
    /// The limit is inclusive: moving from x = 10 to x = 12 keeps the windows open, and 2.01 closes
    /// them.
    /// </summary>
    [Theory]
    [InlineData(2.0, true)]
    [InlineData(2.01, false)]
    public void Service_windows_opened_on_request_close_when_the_player_walks_away(double distance, bool staysOpen)
    {
        // The player stands in place before any window opens, because the walk is measured from
        // this spot.
        var player = new GameObject("Player").AddComponent<LocalPlayerController>();
        player.Transform.Position = new Vector3(10, 0, 10);
        host.Bank.ShowBankWindow();
        host.Buy.openBuyWindow();
        host.Crafting.ShowCraftingWindow();
        host.Frames(3);
        host.Bag("it-legs");
        host.Sell.OpenSellWindow(null);
        host.Sell.ItemAddedToSellListFromInventory("it-legs");
        host.Frames(2);

        player.Transform.Position = new Vector3(10 + (float)distance, 0, 10);
        host.Frames(2);

        Assert.Equal(staysOpen, host.Bank.BankWindow!.ActiveSelf);
        Assert.Equal(staysOpen, host.Buy.ShopWindow!.ActiveSelf);
        Assert.Equal(staysOpen, host.Crafting.CraftingWindow!.ActiveSelf);
        Assert.Equal(staysOpen, host.Sell.sellWindow!.ActiveSelf);
        // Closing by distance must also empty the sale list, not just hide the window. The bag
        // window is not tied to the spot and stays open in both cases.
        Assert.Equal(staysOpen ? ["it-legs"] : [], host.ForSale());
        Assert.True(host.Inventory.InventoryWindow!.ActiveSelf);
    }

    /// <summary>
    /// The request made while the display is hidden has to be remembered: the bank is asked to open
    /// only once, and it appears after the display returns without a second call.
    /// </summary>
    [Fact]
    public void The_bank_opens_only_once_the_head_up_display_shows_at_three_eighths_with_the_bag_at_five_eighths()
    {
        var general = EngineObject.FindObjectOfType<Game.Ui.Canvases.UI_General_UI_Controller>()!;
        general.HideGeneralUI(null);
        host.Bank.ShowBankWindow();
        host.Frames(5);
        Assert.False(host.Bank.BankWindow!.ActiveSelf);

        general.ShowGeneralUI(null);
        host.Frames(4);

        // The two centres lie an eighth of the canvas width either side of the middle; a width of
        // 1600 would give 600 and 1000.
        var width = host.Shell.Canvas.RectTransform.Size.X;
        Assert.True(host.Bank.BankWindow.ActiveSelf);
        Assert.Equal(width * 3 / 8, Centre(host.Bank.BankWindow), 1);
        Assert.Equal(width * 5 / 8, Centre(host.Inventory.InventoryWindow!), 1);

        // Takes the anchored x as the window's left edge and adds half its width.
        static float Centre(GameObject window)
        {
            var rect = Engine.Ui.RectTransform.Of(window);
            return rect.AnchoredPosition.X + (rect.Size.X / 2);
        }
    }

    [Fact]
    public void Selling_three_items_sends_one_message_each_in_order_plays_the_coins_once_and_leaves_nothing_hidden()
    {
        foreach (var id in new[] { "it-gloves", "it-legs", "it-boots" })
        {
            host.Bag(id);
            host.Sell.ItemAddedToSellListFromInventory(id);
        }

        // Bagged but not listed for sale, so it must survive the sale and add nothing to the
        // total.
        host.Bag("it-sword");
        Assert.Equal(1_450L, host.Sell.total_value);
        Assert.Equal("1,450", host.Sell.PriceText!.Text);
        // Called just before the sale so that the sound check below sees only what the sale
        // starts.
        host.Shell.Hush();

        host.Sell.SellButton();
        host.Frames();

        Assert.Equal(["shopsell:it-gloves", "shopsell:it-legs", "shopsell:it-boots"], host.Sent());
        Assert.Equal(["sell"], host.Shell.Playing());
        Assert.Empty(host.ForSale());
        // Together with the next check this shows that the sold items' slots are gone, not merely
        // left hidden.
        Assert.Empty(host.HiddenBag());
        Assert.Equal(["it-sword"], host.VisibleBag());
        Assert.False(host.Sell.PriceContainer!.ActiveSelf);
    }

    /// <summary>
    /// The window is closed by a real click on its button, so the give-back has to follow from the
    /// closing itself and not from a direct controller call.
    /// </summary>
    [Fact]
    public void Closing_the_sell_window_gives_every_listed_item_back_and_hides_the_total()
    {
        host.Open(host.Sell.sellWindow!);
        foreach (var id in new[] { "it-gloves", "it-legs" })
        {
            host.Bag(id);
            host.Sell.ItemAddedToSellListFromInventory(id);
        }

        // The path follows the window's child names; renaming either object makes Find return null
        // and the test throw here.
        var close = host.Sell.sellWindow!.Transform.Find("Title Strip/Close")!.GameObject;
        host.Shell.Click(Ui.ShellHost.Centre(Engine.Ui.RectTransform.Of(close)));

        Assert.False(host.Sell.sellWindow.ActiveSelf);
        Assert.Empty(host.ForSale());
        Assert.Equal(["it-gloves", "it-legs"], host.VisibleBag());
        Assert.False(host.Sell.PriceContainer!.ActiveSelf);
        Assert.Equal(0, host.Sell.total_value);
        Assert.Empty(host.Sent());
    }

    [Theory]
    [InlineData(1_205, "1,205")]
    [InlineData(999, "999")]
    public void The_sale_total_has_comma_thousands(int price, string shown)
    {
        var keeper = UI_Item_Information_Keeper.getInstance();
        var data = new UI_ItemData("priced");
        data.setSellPrice(price);
        keeper.AddItemData(data);
        keeper.AddItem(new UI_Item("it-priced", "priced", "Priced"));

        // Goes straight to the sale area without a bag slot; the price is found through the item's
        // kind, "priced", in the keeper.
        host.Sell.AddItemToSellArea("it-priced");

        Assert.Equal(shown, host.Sell.PriceText!.Text);
    }

    /// <summary>
    /// The name given to ClearShop becomes the first field of the buy message. Listing the shield
    /// twice leaves one slot, and buying the unlisted sword sends nothing.
    /// </summary>
    [Fact]
    public void Buying_names_the_shop_and_the_good_and_only_goods_the_shop_lists()
    {
        host.Buy.ClearShop("smith");
        host.Buy.AddItemToShop("it-shield");
        host.Buy.AddItemToShop("it-shield");

        host.Buy.itemClicked("it-shield");
        host.Buy.BuyButton();
        host.Buy.BuyItem("it-sword");

        Assert.Single(host.Buy.shop_slots);
        Assert.Equal(["shopbuy:smith|it-shield"], host.Sent());
        Assert.Equal("Bronze Shield", host.Buy.ItemNameText!.Text);
        Assert.Equal("100", host.Buy.ItemPriceText!.Text);
        // The selection outline is moved under the chosen slot as its first child, ahead of the
        // slot's other children.
        Assert.Equal(host.Buy.shop_slots[0].Transform, host.Buy.itemSelectionOutline!.Transform.Parent);
        Assert.Equal(0, host.Buy.itemSelectionOutline.Transform.GetSiblingIndex());

        // With the selection cleared, the buy button has no good to name, so pressing it sends
        // nothing.
        host.Buy.clearSelection();
        host.Buy.BuyButton();
        Assert.Empty(host.Sent());
        Assert.False(host.Buy.ButtonContainer!.ActiveSelf);
    }

    [Fact]
    public void Crafting_sends_the_filled_slots_in_order_and_refuses_a_single_ingredient()
    {
        host.Crafting.AddItemToFreeSlot("it-ore-1");
        host.Crafting.Craft(host.Crafting.CraftingWindow);
        Assert.Empty(host.Sent());
        Assert.Equal([UI_Crafting_Window.NotEnoughIngredients], Toasts());
        Assert.Equal("it-ore-1", host.Ingredient(0).item_id);

        // Slots 2 and 3 are filled directly to leave a gap at 1. Adding it-ore-2 again must not
        // fill that gap, since the ore already sits in slot 2; the craft message then skips the
        // gap and keeps slot order 0, 2, 3.
        host.Ingredient(2).SetItem("it-ore-2");
        host.Ingredient(3).SetItem("it-fragment");
        host.Crafting.AddItemToFreeSlot("it-ore-2");
        Assert.True(host.Ingredient(1).IsEmpty());

        host.Crafting.Craft(host.Crafting.CraftingWindow);

        Assert.Equal(["craft:it-ore-1|it-ore-2|it-fragment"], host.Sent());
        Assert.All(host.Crafting.ingredientSlots, s => Assert.True(s.IsEmpty()));
    }

    /// <summary>
    /// Levels above the maximum are split off: 53 with a maximum of 50 gives "50 + 3", and a level
    /// equal to the maximum shows no extra part.
    /// </summary>
    [Theory]
    [InlineData(50, 50, "50")]
    [InlineData(53, 50, "50 + 3")]
    [InlineData(2_050, 50, "50 + 2,000")]
    public void The_character_summary_shows_the_effective_level_and_the_extra_levels(int level, int maxEffective, string shown)
    {
        MUDPlayerStats.level = level;
        MUDPlayerStats.maxEffectiveLevel = maxEffective;
        MUDPlayerStats.damage = 148;
        MUDPlayerStats.attack_speed = 111;
        MUDPlayerStats.stat_vit = 34;
        // The stats are plain static values, so the summary picks them up only when a frame runs.
        host.Frames();

        Assert.Equal(
            "- Level: <color=yellow>" + shown + "</color>\n- Total Damage: <color=yellow>148</color>\n- Total Attack Speed: <color=yellow>111</color>\n- Vitality: <color=yellow>34</color>",
            host.Equipment.stats_window_text!.Text);
    }

    /// <summary>
    /// The base value appears only when it is below the value: 3 against 5 is shown, 7 against 5 is
    /// not, nor is 0 against -2.5. A negative value turns red and carries its own minus despite the
    /// plus flag, and a zero value adds no line.
    /// </summary>
    [Theory]
    [InlineData(5f, true, "", 3f, "<color=#8FFF8F>- Damage: +5</color> <color=#AAAAAA><size=10>(+3)</size></color>\n")]
    [InlineData(5f, true, "", 7f, "<color=#8FFF8F>- Damage: +5</color>\n")]
    [InlineData(-2.5f, true, "%", 0f, "<color=#FF2B40>- Damage: -2.5%</color>\n")]
    [InlineData(0f, true, "", 3f, "")]
    public void A_tooltip_stat_line_shows_the_value_in_its_colour_and_the_base_value_in_grey_when_smaller(float value, bool plus, string end, float baseValue, string line)
    {
        host.Set.Tooltip.ItemStatsText!.Text = string.Empty;

        host.Set.Tooltip.AddStatToItemStats(value, "Damage", plus, end, baseValue);

        Assert.Equal(line, host.Set.Tooltip.ItemStatsText.Text);
    }

    /// <summary>
    /// Strength equals the shine up to a ceiling of 1, so 0.5 stays 0.5 while 5 and 12 both give 1.
    /// The tint is a separate step: 0.5 glows without it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(5f, 1f, true)]
    [InlineData(12f, 1f, true)]
    public void A_slot_shows_its_item_s_shine(float shine, float strength, bool tinted)
    {
        var keeper = UI_Item_Information_Keeper.getInstance();
        var item = new UI_Item("it-shiny", "bronze_sword", "Shiny");
        item.setShinePercentage(shine);
        keeper.AddItem(item);

        var sprite = host.Bag("it-shiny").Picture!.slot_sprite!;

        // A slot without a material counts as strength 0, which lets the row with no shine pass
        // either way.
        Assert.Equal(strength, sprite.Material?.GetFloat("_StrengthMultiplier") ?? 0f);
        Assert.Equal(tinted ? UI_Draggable_Slot_Image.ExcellentTint : Color.White, sprite.Color);
    }

    [Fact]
    public void A_slot_follows_a_later_change_of_its_item()
    {
        host.Open(host.Inventory.InventoryWindow!);
        var slot = host.Bag("it-helmet");
        Assert.Null(slot.Picture!.slot_sprite!.Material);
        host.Frames();

        // Changes the shared item in the keeper without telling any controller, so the slot has to
        // notice the new shine by itself within the next frame.
        UI_Item_Information_Keeper.getInstance().getItemById("it-helmet").setShinePercentage(5f);
        host.Frames();

        Assert.Equal(UI_Draggable_Slot_Image.ExcellentTint, slot.Picture.slot_sprite.Color);
    }
}
