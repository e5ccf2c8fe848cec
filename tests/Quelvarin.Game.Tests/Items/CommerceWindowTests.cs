/*
 * Feeds server lines to a headless game through ItemsHost.Server, calls the window methods a click
 * would call, and checks the state shown and the messages sent. Reading items.Sent also empties
 * it, so a bare call just before a step throws away earlier messages and the next read holds only
 * that step's. Window changes that need time are given frames with Shell.Frames before they are
 * checked. OpenTable, Place and OpenShop bring a window to a known state; the gift and smith tests
 * open theirs themselves. Tests that need windows build and dispose their own host, so no bag,
 * purchase or lighting carries over.
 */
using Quelvarin.Content.Items;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items;
using Quelvarin.Game.Items.Commerce;
using Quelvarin.Game.Items.Older;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Session;
using Quelvarin.Game.Tests.Ui;
using static Quelvarin.Game.Tests.Items.ItemsHost;

namespace Quelvarin.Game.Tests.Items;

/// <summary>
/// The smith's enhancement window, the transmogrification table, the gift window, the crystal shop
/// and the preview room in a headless host, driven by the server's lines: what each step shows and
/// what goes to the server.
/// </summary>
public sealed class CommerceWindowTests
{
    /// <summary>
    /// Definitions come before the additem lines that refer to them, and "worn" is added before the
    /// equipitem line that puts it in the weapon slot. The three bronze swords differ in level:
    /// "sword" is +7 so that the smith has a rate to show, while "plain" serves as a
    /// transmogrification ingredient. No bronze_sword_red is in the bag; its definition is there
    /// for the result that the server adds later.
    /// </summary>
    private static readonly string[] Gear =
    [
        Data("bronze_sword", "weapon", 0, buy: 60, sell: 20), Data("steel_ore"), Data("slime_gel"), Data("soul_fragment"), Data("bronze_sword_red", "weapon", 0),
        Item("additem", "sword", "bronze_sword", 7), Item("additem", "plain", "bronze_sword", 4), Item("additem", "ore", "steel_ore"), Item("additem", "gel", "slime_gel"),
        Item("additem", "soul", "soul_fragment"), Item("additem", "worn", "bronze_sword", 0), "equipitem:weapon|worn|False",
    ];

    /// <summary>
    /// Follows crafting.currentStep from 1 to 3, one step back, and round to 1 again. Each step
    /// also switches the inventory category, so both are compared together where they change.
    /// </summary>
    [Fact]
    public void The_smith_walks_through_item_material_and_confirmation()
    {
        using var items = new ItemsHost();
        items.Server(Gear);
        items.Server("show_crafting_window");
        var crafting = items.Windows.crafting!;
        // The server line alone has to open the window. It starts on the equipped category and
        // without a back button, since there is no step before the first.
        Assert.True(crafting.IsOpen);
        Assert.Equal((1, MI_InventoryController.EquippedCategory), (crafting.currentStep, items.Inventory.current_category_index));
        Assert.False(crafting.BackButton!.ActiveSelf);

        // Choosing a row in step 1 makes it the item to enhance and moves on to step 2. The same
        // method takes the material when it is called in step 2, as happens further down.
        crafting.SelectedItem(items.Row(items.BagList, "sword"));
        Assert.Equal((2, 3), (crafting.currentStep, items.Inventory.current_category_index));
        Assert.True(crafting.ItemToEnhanceContainer!.ActiveSelf);
        // Step 2 offers only materials.
        items.Action.ShowActionWindow(items.Row(items.BagList, "soul"), false);
        Assert.Equal("Select", string.Join(',', items.Action.ShownButtons()));
        // The button takes the item last shown in the action window, here "soul", so
        // ShowActionWindow has to come first. The +7 sword with a soul fragment then gives the 50%
        // read below.
        items.Action.SelectCraftingPressed();
        Assert.Equal(3, crafting.currentStep);
        Assert.Equal(("<color=cyan>Success Rate: 50%</color>", true), (crafting.Step3SuccessRateText!.Text, crafting.Step3SuccessRateText.GameObject.ActiveSelf));
        Assert.True(crafting.InventoryDarkener!.ActiveSelf);

        // Going back gives up the material only: the sword stays in its entry, and a material must
        // be chosen again before the enhancement can be performed.
        crafting.BackButtonPressed();
        Assert.Equal(2, crafting.currentStep);
        Assert.Equal("sword", crafting.ItemToEnhanceEntry!.GetItemId());
        crafting.SelectedItem(items.Row(items.BagList, "soul"));
        items.Sent();
        // The message names the item first and the material second. The window is back at step 1
        // at once, with no answer from the server fed in between.
        crafting.PerformEnhancement();
        Assert.Equal(["craft:sword|soul"], items.Sent());
        Assert.Equal(1, crafting.currentStep);
    }

    /// <summary>
    /// Null stands for no rate at all, not for a rate of zero. Levels 4 and 10 pin the two ends of
    /// the range from outside, and bronze_ore at level 5 shows that a valid level is not enough
    /// without the right material. Inside the range the chance falls with the level: 100 at 5, 80
    /// at 6, 50 at 7.
    /// </summary>
    [Theory]
    [InlineData(7, "soul_fragment", 50)]
    [InlineData(5, "soul_fragment", 100)]
    [InlineData(6, "soul_fragment", 80)]
    [InlineData(4, "soul_fragment", null)]
    [InlineData(10, "soul_fragment", null)]
    [InlineData(5, "bronze_ore", null)]
    public void The_success_rate_shows_only_for_a_soul_fragment_from_plus_five_to_nine(int level, string material, int? rate) =>
        Assert.Equal(rate, MI_CraftingController.SuccessRate(level, material));

    /// <summary>
    /// Loads the gear and returns the table already open. Both effect times are set to zero so that
    /// Transmogrify runs its course in the few frames the tests give it, and ShowMessage is
    /// replaced before the window opens so that messages land in a local list.
    /// </summary>
    private static MI_TransmogController OpenTable(ItemsHost items)
    {
        items.Server(Gear);
        var table = items.Windows.transmog!;
        (table.EffectDelay, table.EffectSeconds) = (0f, 0f);
        var shown = new List<string>();
        table.ShowMessage = (text, picture, sound) => shown.Add(text + "|" + picture + "|" + sound);
        table.OpenTransmogWindow();
        items.Shell.Frames(2);
        Assert.True(table.IsOpen);
        return table;
    }

    /// <summary>
    /// PlaceItem is given no slot: it uses the one pressed last, so the press must come first. The
    /// id must belong to a row of the bag list.
    /// </summary>
    private static void Place(ItemsHost items, MI_TransmogController table, int slot, string id)
    {
        table.Slots[slot].Pressed();
        table.PlaceItem(items.Row(items.BagList, id));
    }

    /// <summary>
    /// The test adds only a marker and the placer, so an interactable found beneath the marker must
    /// have been put there by the placer during the two frames. The layer is checked along with the
    /// texts because it is part of what the table must be set up with.
    /// </summary>
    [Fact]
    public void A_map_s_table_marker_gets_a_table_whose_use_opens_the_transmogrification_window()
    {
        using var items = new ItemsHost();
        var marker = new Quelvarin.Engine.GameObject("POI TransmogTable");
        marker.AddComponent<Quelvarin.Game.World.Maps.Map_PoiMarker>().Marker = Quelvarin.Game.Boot.TransmogTables.Marker;
        new Quelvarin.Engine.GameObject("Placer").AddComponent<Quelvarin.Game.Boot.MapInteractables>();
        items.Shell.Frames(2);
        var table = marker.GetComponentInChildren<Quelvarin.Game.Player.InteractableEntity>();
        Assert.NotNull(table);
        Assert.Equal(("Use", "Transmogrification Table"), (table.interactionAction, table.objectReadableName));
        Assert.Equal(Quelvarin.Game.Player.LocalPlayer_Layers.Interactables, table.GameObject.Layer);
        // Using the table goes the whole way to the window, without a server line in between.
        table.Interact();
        items.Shell.Frames(2);
        Assert.True(items.Windows.transmog!.IsOpen);
    }

    /// <summary>
    /// The slots are filled in a different order from the formula's, so the message can only be
    /// right if BuildMessage sorts the items by the formula: slots gel, plain, ore become
    /// "1|plain|ore|gel".
    /// </summary>
    [Fact]
    public void The_table_sends_the_formula_s_number_and_the_items_in_its_order()
    {
        using var items = new ItemsHost();
        var table = OpenTable(items);
        // The table has two button objects, one for each state; with nothing placed, the disabled
        // one shows.
        Assert.False(table.TransmogButton!.ActiveSelf);
        Assert.True(table.TransmogButtonDisabled!.ActiveSelf);

        // Formula 1: bronze_sword + ORE + CRITTER; placed as gel, sword, ore.
        Place(items, table, 0, "gel");
        Place(items, table, 1, "plain");
        Place(items, table, 2, "ore");
        Assert.True(table.TransmogButton.ActiveSelf);
        Assert.Equal("transmog:1|plain|ore|gel", table.BuildMessage());

        // An item already on the table moves to the slot it is placed in.
        Place(items, table, 1, "gel");
        Assert.Equal(["", "gel", "ore"], table.Slots.Select(s => s.ItemId));
        Assert.False(items.Row(items.BagList, "plain").CraftingLock!.ActiveSelf);
        Assert.Null(table.BuildMessage());

        // Unmatched: nothing goes out, "Nothing happens." and the items stay.
        items.Sent();
        // An unmatched mix can still be tried: the button stays active before and after, and null
        // from BuildMessage is what keeps a message from going out.
        table.Transmogrify();
        items.Shell.Frames(3);
        Assert.Empty(items.Sent());
        Assert.Equal(["", "gel", "ore"], table.Slots.Select(s => s.ItemId));
        Assert.True(table.TransmogButton.ActiveSelf);
    }

    /// <summary>
    /// Sending and emptying are two separate steps: the message goes out on Transmogrify, and the
    /// slots are checked empty only after the server has named its result.
    /// </summary>
    [Fact]
    public void A_result_empties_the_table_and_names_the_new_item_and_worn_items_stay_off()
    {
        using var items = new ItemsHost();
        var table = OpenTable(items);
        // The list mode decides which buttons an item offers. In this mode the worn sword gets
        // none, so it cannot be put on the table from the action window.
        items.BagList.SetCurrentListMode(MI_HalfItemList.ItemListMode.Transmogrification);
        items.Action.ShowActionWindow(items.Row(items.BagList, "worn"), false);
        Assert.Empty(items.Action.ShownButtons());

        Place(items, table, 0, "gel");
        Place(items, table, 1, "plain");
        Place(items, table, 2, "ore");
        items.Sent();
        table.Transmogrify();
        items.Shell.Frames(3);
        Assert.Equal(["transmog:1|plain|ore|gel"], items.Sent());
        // The new item is added before the transmog line names it by id. ResultText is given only
        // that id, so the item must already be known for its name and its +3 to be found.
        items.Server(Item("additem", "red", "bronze_sword_red", 3), "transmog:red");
        Assert.All(table.Slots, s => Assert.False(s.HoldsItem));
        // The bag is split into whole ids, so the check compares "plain" with complete entries and
        // not with parts of longer ones.
        Assert.DoesNotContain("plain", items.AllBag().Split(','));
        Assert.Equal("The items on the table transmogrify into:\n<color=yellow>bronze_sword_red red +3</color>", MI_TransmogController.ResultText("red"));
    }

    /// <summary>
    /// Colon and bar separate the parts of a message such as "gift:name|gel|ore", so a name that
    /// kept them would be read as further parts. The last case fixes the order: trimming " | : "
    /// only before the separators are removed would leave a single space instead of an empty name.
    /// </summary>
    [Theory]
    [InlineData("kira", "kira")]
    [InlineData("  ki:ra|xx ", "kiraxx")]
    [InlineData("a:b|c", "abc")]
    [InlineData(" | : ", "")]
    public void The_recipient_is_cleaned_before_anything_else(string typed, string cleaned) => Assert.Equal(cleaned, GI_GiftController.CleanRecipient(typed));

    /// <summary>
    /// Goes through the refusals first and the accepted gift last, in one window, so it also shows
    /// that a refusal leaves the picked items in place.
    /// </summary>
    [Fact]
    public void A_gift_goes_with_the_cleaned_name_and_the_slots_ids_and_refuses_what_it_cannot_send()
    {
        // The player's own name is given here so that "KIRAS" below can be refused as a gift to
        // oneself, which shows that the comparison ignores case.
        using var items = new ItemsHost("Kiras");
        var notes = new List<string>();
        items.Server(Gear);
        var gift = items.Windows.gift!;
        gift.Notify = notes.Add;
        gift.ToggleGiftWindow();
        items.Shell.Frames(2);
        // Worn items offer no button while the gift window is open; an unworn one offers "Give"
        // alone.
        items.Action.ShowActionWindow(items.Row(items.BagList, "worn"), false);
        Assert.Empty(items.Action.ShownButtons());
        items.Action.ShowActionWindow(items.Row(items.BagList, "gel"), false);
        Assert.Equal("Give", string.Join(',', items.Action.ShownButtons()));

        gift.RecipientText!.Text = " Mara ";
        gift.SendGift();
        Assert.Equal(["Pick at least one item."], notes);
        // The cleaned name is written back to the field even though the gift was refused, so the
        // player sees the name that would be used.
        Assert.Equal("Mara", gift.RecipientText.Text);

        // Gives the gel, the item last shown in the action window. The ore is then added twice,
        // yet the message below lists it once: an item takes no second slot.
        items.Action.GivePressed();
        gift.AddItem(items.Row(items.BagList, "ore"));
        gift.AddItem(items.Row(items.BagList, "ore"));
        // The items are already picked, so each of these refusals comes from the name alone. Only
        // the newest note is compared because the list keeps growing.
        foreach (var (name, note) in new[] { ("", "Enter the recipient's name."), ("abc", "That is not a character's name."), ("KIRAS", "You cannot send a gift to yourself.") })
        {
            gift.RecipientText.Text = name;
            gift.SendGift();
            Assert.Equal(note, notes[^1]);
        }

        items.Sent();
        gift.RecipientText.Text = "ki:ra|Friend";
        gift.SendGift();
        Assert.Equal(["gift:kiraFriend|gel|ore"], items.Sent());
        // A sent gift clears the name, unlike a refused one.
        Assert.Equal(string.Empty, gift.RecipientText.Text);
        // The items stay in the bag until the server says they left.
        Assert.Contains("gel", items.AllBag().Split(','));
    }

    /// <summary>The server's answers to a gift come as toasts: each of its notices reads whole on the client.</summary>
    [Fact]
    public void The_server_s_gift_notices_show_as_toasts()
    {
        using var items = new ItemsHost();
        var toasts = EngineObject.FindObjectOfType<Quelvarin.Game.Ui.Notices.UI_Notification_Controller>(true)!;
        toasts.notificationsToDisplay.Clear();
        items.Server(Quelvarin.LocalServer.GameServer.Notice("There is no character of that name."), Quelvarin.LocalServer.GameServer.Notice("You collected 2 gifts."));
        // A notice may still wait in the queue or already be on screen as a toast, depending on
        // the frames run so far, so the texts of both places are joined. Inactive toasts are
        // included.
        var shown = toasts.notificationsToDisplay.Select(n => n.text).Concat(toasts.GetComponentsInChildren<Quelvarin.Game.Ui.Notices.UI_Notification>(true).Select(n => n.notificationText?.Text ?? string.Empty));
        Assert.Contains("There is no character of that name.", shown);
        Assert.Contains("You collected 2 gifts.", shown);
    }

    /// <summary>
    /// The text after "gift:" is the number of waiting gifts. Zero hides the button and empties its
    /// hover text, and one takes the singular. Only when the button shows is the request for the
    /// gifts tried.
    /// </summary>
    [Theory]
    [InlineData(0, false, "")]
    [InlineData(1, true, "You've received a gift! (1 item)")]
    [InlineData(3, true, "You've received a gift! (3 items)")]
    public void The_waiting_gifts_button_follows_the_server_s_count(int count, bool shown, string hover)
    {
        using var items = new ItemsHost();
        items.Server("gift:" + count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var gift = items.Windows.gift!;
        Assert.Equal((shown, hover), (gift.GiftReceivedButton!.ActiveSelf, gift.HoverText));
        if (shown)
        {
            items.Sent();
            gift.RequestGiftRedeeming();
            Assert.Equal(["getgifts"], items.Sent());
        }
    }

    /// <summary>
    /// Opens the shop with a known balance. The clock is fixed before opening because the
    /// storefront title contains the month and year, and the crystals are set directly on the
    /// currency area, without a server line.
    /// </summary>
    private static MI_QuelvarinShop OpenShop(ItemsHost items, ulong crystals)
    {
        var shop = items.Windows.cashShop!;
        shop.Now = () => new DateTime(2026, 5, 14, 12, 0, 0, DateTimeKind.Local);
        UI_Currency_Weight_Area.setCrystals(crystals);
        shop.OpenQuelvarinShop();
        items.Shell.Frames(2);
        return shop;
    }

    /// <summary>
    /// Searches inactive children too, so the caption can be read whether or not the button shows.
    /// It throws if there is no button or no label.
    /// </summary>
    private static string Label(Button? button) => button!.GetComponentInChildren<Label>(true)!.Text;

    /// <summary>
    /// Starts one crystal short of the price, 499 against 500, so the change between the two
    /// buttons is tested at its edge.
    /// </summary>
    [Fact]
    public void The_pop_up_asks_for_crystals_until_they_suffice_and_a_purchase_waits_for_the_answer()
    {
        using var items = new ItemsHost();
        var shop = OpenShop(items, 499);
        Assert.Equal("storefront", shop.current_category);
        Assert.Equal("Featured <size=11>- May. 2026</size>", shop.CategoryTitleText!.Text);
        shop.ItemPressed(shop.Catalogue!.GetItem("bank_exp")!);
        // The caption names the full price, not the one crystal that is missing. The button for
        // buying crystals appears beside it, while the buy button is hidden.
        Assert.Equal((true, "Need 500", true, false), (shop.AW_CantBuyButton!.GameObject.ActiveSelf, Label(shop.AW_CantBuyButton), shop.AW_BuyGemsButton!.GameObject.ActiveSelf, shop.AW_BuyButton!.GameObject.ActiveSelf));
        Assert.False(shop.AW_Manikin!.ActiveSelf);
        // A good that cannot be worn gets the box without a manikin, 320 wide; with the manikin it
        // is 300. Only the width is fixed, so the height is compared with itself.
        Assert.Equal(new Vector2(320, shop.AW_MainBox!.SizeDelta.Y), shop.AW_MainBox.SizeDelta);

        shop.ShowCrystalPurchaseWindow();
        Assert.True(shop.CrystalPurchaseWindow!.ActiveSelf);
        shop.HideCrystalPurchaseWindow();
        // The balance changes while the pop-up is open. The buttons must follow without the good
        // being pressed again.
        items.Server("crystals:2500");
        Assert.Equal((false, true, "Buy for 500"), (shop.AW_CantBuyButton.GameObject.ActiveSelf, shop.AW_BuyButton.GameObject.ActiveSelf, Label(shop.AW_BuyButton)));
        Assert.Equal("2,500 crystals", shop.CrystalsText!.Text);

        items.Sent();
        shop.BuyItemButtonPressed();
        Assert.Equal(["qvbuy:bank_exp"], items.Sent());
        Assert.True(shop.IsWaiting);
        // The qv line marks the good as bought and csmodal carries the message to show. Both
        // arrive together, and afterwards the shop no longer waits.
        items.Server("qv:bank_exp", "csmodal:Thank you!|kelth_sigil|");
        Assert.False(shop.IsWaiting);
        Assert.True(shop.GetItemBought("bank_exp"));

        // No answer: the please-wait ends after 15 s with a message, and the buy button comes back.
        var notes = new List<string>();
        shop.UI_Notification_Post = notes.Add;
        // A different good is needed here, as bank_exp is already bought.
        shop.ItemPressed(shop.Catalogue.GetItem("inv_exp")!);
        shop.BuyItemButtonPressed();
        // Frames of one second: after 10 the limit of 15 is not reached, and after 8 more, 18 in
        // all, it is passed.
        items.Shell.Frames(10, 1.0);
        Assert.True(shop.IsWaiting);
        items.Shell.Frames(8, 1.0);
        Assert.False(shop.IsWaiting);
        Assert.Equal([MI_QuelvarinShop.NoAnswerMessage], notes);
        Assert.True(shop.AW_BuyButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Being bought is kept by the good's id, not by its row, so it reorders the open category at
    /// once and holds in other categories and after reopening.
    /// </summary>
    [Fact]
    public void A_good_marked_bought_goes_to_the_end_of_its_category_and_the_catalogue_loads_once()
    {
        using var items = new ItemsHost();
        var shop = OpenShop(items, 0);
        shop.ShowCategory("sets", false);
        Assert.Equal(["cosmetic_festival_tunic", "cosmetic_festival_gloves", "cosmetic_festival_trousers", "cosmetic_festival_greaves"], shop.Rows.Select(r => r.Good.ItemDataId));
        // One line can mark several goods, separated by bars. The second id is in no catalogue and
        // must be passed over without disturbing the first.
        items.Server("qv:cosmetic_festival_tunic|nothing_of_ours");
        Assert.Equal("cosmetic_festival_tunic", shop.Rows[^1].Good.ItemDataId);
        Assert.False(shop.Rows[^1].Row.Interactable);
        Assert.True(shop.Rows[0].Row.Interactable);
        shop.CloseQuelvarinShop();
        shop.OpenQuelvarinShop();
        // Two openings, one load: the catalogue and what has been bought survive closing the shop.
        Assert.Equal(1, shop.CatalogueLoads);
        // The same good bought shows bought in the other category that lists it.
        shop.ShowCategory("cosmetics", false);
        Assert.False(shop.Rows.Single(r => r.Good.ItemDataId == "cosmetic_festival_tunic").Row.Interactable);
    }

    /// <summary>
    /// Two matters that outlive a single opening of the shop: which music plays, and whether the
    /// shortcut outside the shop still shows.
    /// </summary>
    [Fact]
    public void The_bank_expansion_shortcut_goes_the_frame_after_the_good_is_bought_and_the_shop_plays_its_own_music()
    {
        using var items = new ItemsHost();
        var shortcut = items.Windows.GameObject.GetComponents<MI_CashShopShortcut>().Single(s => s.Good == "bank_exp");
        var shop = OpenShop(items, 0);
        Assert.True(shop.ShopMusic!.IsPlaying);
        shop.ShowCrystalPurchaseWindow();
        Assert.True(shop.CrystalsMusic!.IsPlaying);
        // The two pieces never play together here: opening the crystal window stops the shop's
        // music, closing it brings that music back, and closing the shop stops both.
        Assert.False(shop.ShopMusic.IsPlaying);
        shop.HideCrystalPurchaseWindow();
        Assert.True(shop.ShopMusic.IsPlaying);
        shop.CloseQuelvarinShop();
        Assert.False(shop.ShopMusic.IsPlaying || shop.CrystalsMusic.IsPlaying);

        Assert.True(shortcut.Button!.ActiveSelf);
        // The shop is closed at this point, so the shortcut has to notice the purchase by itself.
        items.Server("qv:bank_exp");
        Assert.False(shortcut.Button.ActiveSelf);

        // The shortcut opens the shop on the upgrades with the good shown.
        shop.OpenOnGood("upgrades", "inv_exp");
        Assert.Equal(("upgrades", "inv_exp"), (shop.current_category, shop.lastItemPressed!.ItemDataId));
    }

    /// <summary>
    /// Room.Worn lists in order what the manikin has on, and the lists are compared whole, so a
    /// part worn twice or a default part left under a good would fail.
    /// </summary>
    [Fact]
    public void The_manikin_wears_a_good_over_the_default_parts_it_leaves_free()
    {
        using var items = new ItemsHost();
        var shop = OpenShop(items, 0);
        var room = items.Windows.lightroom!;
        shop.ItemPressed(shop.Catalogue!.GetItem("cosmetic_festival_tunic")!);
        Assert.True(shop.AW_Manikin!.ActiveSelf);
        Assert.Equal(["head", "boots", "hands", "pants", "shirt"], room.Worn);
        Assert.Equal(new Vector2(300, shop.AW_MainBox!.SizeDelta.Y), shop.AW_MainBox.SizeDelta);
        Assert.Equal(room.GetLightroomBackgroundColor(), shop.AW_BackImage!.Color);

        room.ClearDetailHistory();
        // Ids and slot numbers are parallel lists: the helm goes with cosmetic_head, the platebody
        // with cosmetic_body and the greaves with feet. The greaves take the place of the default
        // boots, hands and pants stay because no good covers them, and the head stays under the
        // helm.
        room.ShowMultipleOnManikin(["winged_helm", "platebody", "greaves"], "red", "white",
            [ItemCatalogue.SlotNumber("cosmetic_head"), ItemCatalogue.SlotNumber("cosmetic_body"), ItemCatalogue.SlotNumber("feet")], false, true);
        Assert.Equal(["head", "winged_helm", "platebody", "greaves", "hands", "pants"], room.Worn);

        shop.ItemPressed(shop.Catalogue.GetItem("wings_feather")!);
        Assert.Contains("wings_feather", room.Worn);
        // Changing the sky must not undress the manikin. The value true selects
        // LightroomSkyboxMaterialLight for the scene and DarkBackground for the background colour.
        room.ToggleSkyboxColor(true);
        Assert.Contains("wings_feather", room.Worn);
        Assert.Same(room.LightroomSkyboxMaterialLight, Host.Current.RenderSettings.Skybox);
        Assert.Equal(MI_Lightroom.DarkBackground, room.GetLightroomBackgroundColor());
        // Emptying the list by hand makes a new dressing visible. Setting the same sky again
        // leaves it empty, so nothing is done without a change; switching to the other sky puts
        // the wings back on.
        room.Worn.Clear();
        room.ToggleSkyboxColor(true);
        Assert.Empty(room.Worn);
        room.ToggleSkyboxColor(false);
        Assert.Contains("wings_feather", room.Worn);

        // One flip turns the manikin and the second returns it to exactly the same angle, so flips
        // do not add up.
        var yaw = room.ManikinYaw;
        room.FlipManikinRotation();
        Assert.NotEqual(yaw, room.ManikinYaw);
        room.FlipManikinRotation();
        Assert.Equal(yaw, room.ManikinYaw);

        shop.ItemPressed(shop.Catalogue.GetItem("slash_flame")!);
        Assert.Equal("slash_flame", room.currentAttackSlash);
        // A potion cannot be worn, so the pop-up hides the manikin that the goods before it had
        // shown.
        shop.ItemPressed(shop.Catalogue.GetItem("health_potion")!);
        Assert.False(shop.AW_Manikin.ActiveSelf);
        shop.CloseQuelvarinShop();
        Assert.False(room.LightingOn);
    }

    /// <summary>
    /// The preview borrows the settings of the one shared scene, so it must remember them on
    /// opening and restore them on closing: ambient light, fog, sky and which lights were on.
    /// </summary>
    [Fact]
    public void The_preview_lighting_replaces_the_scene_s_while_the_shop_shows_and_gives_the_current_scene_s_back()
    {
        using var items = new ItemsHost();
        var settings = Host.Current.RenderSettings;
        var sun = new GameObject("Sun").AddComponent<Light>();
        var sky = new Material("Map Sky", ShaderKind.Unlit);
        (settings.AmbientLight, settings.Fog, settings.Skybox) = (new Color(0.9f, 0.8f, 0.7f), true, sky);
        var room = items.Windows.lightroom!;
        room.NewSceneLoaded();
        // The map sets its lighting after it loads: the shop gives back what stands when it opens.
        settings.AmbientLight = Color.White;
        var shop = OpenShop(items, 0);
        Assert.Equal((false, true), (sun.Enabled, room.LightroomLights.TrueForAll(l => l.Enabled)));
        Assert.Equal((room.AmbientColor, false, room.LightroomSkyboxMaterial), (settings.AmbientLight, settings.Fog, settings.Skybox));
        // The render world holds a single light while the shop is open, so the disabled sun really
        // is out of the picture.
        Assert.Same(room.LightroomLights[0], Host.Current.RenderWorld.Lights.Single());
        room.ToggleSkyboxColor(true);
        Assert.Same(room.LightroomSkyboxMaterialLight, settings.Skybox);
        shop.CloseQuelvarinShop();
        Assert.Equal((true, false), (sun.Enabled, room.LightroomLights[0].Enabled));
        Assert.Equal((Color.White, true, sky), (settings.AmbientLight, settings.Fog, settings.Skybox));

        // A new scene: closing the shop brings its lights back, not the old scene's.
        EngineObject.Destroy(sun.GameObject);
        var moon = new GameObject("Moon").AddComponent<Light>();
        settings.AmbientLight = new Color(0.2f, 0.2f, 0.4f);
        items.Shell.Frames(1);
        room.NewSceneLoaded();
        // The preview lighting is already off here. Turning it off once more must not write the
        // old scene's settings over the new one, which the last check would show as a wrong
        // ambient colour.
        room.DisableLightroomLighting();
        shop.OpenQuelvarinShop();
        Assert.False(moon.Enabled);
        shop.CloseQuelvarinShop();
        Assert.Equal((true, new Color(0.2f, 0.2f, 0.4f)), (moon.Enabled, settings.AmbientLight));
    }

    /// <summary>
    /// Compares three goods by effects.Replays, the count of slashes played: wings, a slash, then a
    /// tunic, of which only the slash may raise it.
    /// </summary>
    [Fact]
    public void An_attack_slash_good_swings_the_manikin_and_replays_its_slash_at_each_return_to_idle()
    {
        using var items = new ItemsHost();
        var shop = OpenShop(items, 0);
        var room = items.Windows.lightroom!;
        var effects = room.LightroomEffects!;
        shop.ItemPressed(shop.Catalogue!.GetItem("wings_feather")!);
        // 90 frames of 1/30 s are three seconds, long enough for a swing to have shown if the
        // wings had started one.
        items.Shell.Frames(90, 1 / 30.0);
        Assert.Equal(0, effects.Replays);
        Assert.True(room.manikinAnimator!.GetCurrentAnimatorStateInfo(0).IsName(MI_Lightroom.IdleState));

        shop.ItemPressed(shop.Catalogue.GetItem("slash_flame")!);
        // States are collected after each frame because a swing may begin and end between two
        // widely spaced checks.
        var states = new HashSet<string>();
        for (var i = 0; i < 150; i++)
        {
            items.Shell.Frames(1, 1 / 30.0);
            states.Add(room.manikinAnimator.GetCurrentAnimatorStateInfo(0).Name);
        }

        // Five seconds: a swing and a return to idle about every 1.5 s, each return a slash.
        Assert.Equal([MI_Lightroom.AttackState, MI_Lightroom.IdleState], states.Order(StringComparer.Ordinal));
        // 5 s at about 1.5 s a round gives 3.3 returns; the range leaves room for where the first
        // swing starts.
        Assert.InRange(effects.Replays, 3, 5);
        Assert.Equal("slash_flame", effects.currentAttackSlash);
        Assert.NotNull(effects.LastSlash);

        // Another good must end the replays as well as the swings: the count stands still for five
        // more seconds and the manikin idles.
        var replays = effects.Replays;
        shop.ItemPressed(shop.Catalogue.GetItem("cosmetic_festival_tunic")!);
        items.Shell.Frames(150, 1 / 30.0);
        Assert.Equal(replays, effects.Replays);
        Assert.True(room.manikinAnimator.GetCurrentAnimatorStateInfo(0).IsName(MI_Lightroom.IdleState));
    }

    /// <summary>
    /// Folding and choosing are separate: headers show or hide their buttons, while the chosen
    /// category is the one button that cannot be pressed.
    /// </summary>
    [Fact]
    public void The_category_headers_fold_their_buttons_and_the_pressed_category_is_the_active_one()
    {
        using var items = new ItemsHost();
        var shop = OpenShop(items, 0);
        var looks = shop.Expanders.Single(e => e.Title == "Looks");
        // The button exists while its header is folded; it is merely inactive, which is why it can
        // be found here before the header opens.
        var wings = shop.GetCategoryButtons().Single(c => c.CategoryId == "wings");
        Assert.False(looks.IsOpen);
        Assert.False(wings.GameObject.ActiveSelf);
        Assert.Contains(shop.GetCategoryButtons(), c => c.CategoryId == "storefront" && c.IsDefaultCategory && !c.GetComponent<Button>()!.Interactable);

        looks.Expand();
        Assert.True(looks.IsOpen);
        Assert.Equal(shop.ExpanderSprites.Open, looks.Background!.Sprite);
        wings.SetCategory();
        Assert.Equal("wings", shop.current_category);
        Assert.Equal(shop.ActiveCategoryButtonSprite, wings.CategoryButtonBackground!.Sprite);
        // Choosing wings locks its button and frees the storefront's, so the lock moves and does
        // not pile up.
        Assert.Equal([("storefront", true), ("wings", false)], shop.GetCategoryButtons().Where(c => c.CategoryId is "storefront" or "wings").Select(c => (c.CategoryId, c.GetComponent<Button>()!.Interactable)));
        // Expand works as a toggle: on an open header it folds the buttons away again.
        looks.Expand();
        Assert.False(wings.GameObject.ActiveSelf);
        Assert.Equal(shop.ExpanderSprites.Closed, looks.Background.Sprite);

        // Reopened, the shop shows its front page with every header folded.
        looks.Expand();
        shop.CloseQuelvarinShop();
        shop.OpenQuelvarinShop();
        Assert.Equal(("storefront", false), (shop.current_category, looks.IsOpen));
        // Every category of the data files has its button.
        Assert.Equal(shop.Catalogue!.CategoryOrder.Order(StringComparer.Ordinal), shop.GetCategoryButtons().Select(c => c.CategoryId).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Plays one refused and one granted purchase of the same epithet, to show that pressing buy by
    /// itself never marks it as owned.
    /// </summary>
    [Fact]
    public void An_epithet_of_the_epithets_tab_is_owned_only_once_the_server_grants_it()
    {
        using var items = new ItemsHost();
        // Added before the shop is used, since the granted epithets are asked of this controller
        // at the end.
        new GameObject("Titles").AddComponent<Y4_TitlesController>();
        var shop = OpenShop(items, 100);
        shop.ShowEpithetsCategory();
        items.Shell.Frames(2);
        Assert.Equal((true, false, MI_QuelvarinShop.EpithetsTitle), (shop.EpithetsScrollArea!.ActiveSelf, shop.ItemsScrollArea!.ActiveSelf, shop.CategoryTitleText!.Text));
        Assert.False(shop.EpithetsButton!.Interactable);
        var offers = shop.Epithets!.Entries.ToList();
        // The entries must match the offers file in order as well as in content, so nothing is
        // sorted here.
        Assert.Equal(EpithetShelf.ParseOffers(Resources.LoadText(EpithetShelf.OffersFile)).Select(o => o.Id), offers.Select(o => o.Id));

        items.Sent();
        offers.Single(o => o.Id == 5).Buy!.OnClick.Invoke();
        // The message carries the epithet's id and its price: 5 costs 40, which is also the drop
        // from 100 to 60 crystals when it is granted.
        Assert.Equal(["qvbuy:epithet$5$40"], items.Sent());
        Assert.True(shop.IsWaiting);
        // A refusal: the entry can be bought again and shows nothing owned.
        items.Server("crystals:100", "csmodal:You already own that epithet.||upgrade_fail");
        Assert.False(shop.IsWaiting);
        Assert.True(shop.Epithets.Entries.Single(o => o.Id == 5).Buy!.Interactable);

        offers.Single(o => o.Id == 5).Buy!.OnClick.Invoke();
        Assert.False(shop.Epithets.Entries.Single(o => o.Id == 5).Owned);
        // Ownership arrives with these lines. They must end the wait, mark the entry and reach the
        // titles controller.
        items.Server("titles:5", "newtitle:5", "crystals:60");
        Assert.False(shop.IsWaiting);
        Assert.True(shop.Epithets.Entries.Single(o => o.Id == 5).Owned);
        Assert.True(Y4_TitlesController.GetInstance()!.HasEpithet(5));

        // Back to a category: the goods again.
        shop.GetCategoryButtons()[0].SetCategory();
        Assert.Equal((false, true, true), (shop.EpithetsScrollArea.ActiveSelf, shop.ItemsScrollArea.ActiveSelf, shop.EpithetsButton.Interactable));
    }

    /// <summary>
    /// Covers the gift window's other half, used when the older windows are chosen. It shares the
    /// notices and the name cleaning, but its items come from slots filled by dragging.
    /// </summary>
    [Fact]
    public void With_the_older_windows_the_gift_window_sends_what_its_ingredient_slots_hold_in_their_order()
    {
        using var items = new ItemsHost(older: true);
        items.Server(Gear);
        items.Server("end_initial_inventory");
        var older = items.Older!;
        older.Choose(true, remember: false);
        var gift = items.Windows.gift!;
        var notes = new List<string>();
        gift.Notify = notes.Add;
        gift.ToggleGiftWindow();
        items.Shell.Frames(1);
        Assert.True(gift.IsOlderOpen);
        Assert.False(gift.IsOpen);
        // While open, the older window is listed among the objects that block input; it has to be
        // taken off the list on closing, as checked near the end.
        Assert.Contains(gift.OlderGiftWindow!, Quelvarin.Game.Player.IN_InputController.BlockingObjects);

        var w = older.Windows!;
        var slots = gift.OlderSlots();
        Assert.Equal(OlderItemWindows.IngredientSlots, slots.Length);
        // The ore goes into the third slot first and the gel into the first slot later, so
        // "gel|ore" in the message proves that slot order counts and not the order of dragging.
        // The empty slot between them is skipped.
        w.DragAndDrop.ResolveItemDragToSlot(w.Inventory.getItemSlot("ore")!, slots[2]);
        // The gel with the pointer, from the older inventory (opened beside the gift window) onto the first slot.
        Assert.True(w.Inventory.InventoryWindow!.ActiveInHierarchy);
        // The drag works with screen positions, which are read in the next step, so the windows
        // are given frames beforehand.
        items.Shell.Frames(30);
        items.Shell.Drag(ShellHost.Centre(RectTransform.Of(w.Inventory.getItemSlot("gel")!.GameObject)), ShellHost.Centre(RectTransform.Of(slots[0].GameObject)), 8);
        Assert.Equal("gel", slots[0].item_id);
        Assert.Equal("gel", slots[0].item_id);
        items.Sent();
        gift.OlderRecipientText!.Text = " ki:ra|Friend ";
        gift.SendGift(gift.OlderGiftWindow);
        Assert.Equal(["gift:kiraFriend|gel|ore"], items.Sent());
        // A sent gift empties the ingredient slots. The item_id of an empty slot is null, not an
        // empty string.
        Assert.All(slots, s => Assert.Null(s.item_id));

        // Nothing picked: a message, and the name stays; a worn item dragged from the equipment stays too.
        gift.OlderRecipientText.Text = "Friend";
        gift.SendGift(gift.OlderGiftWindow);
        // The slot itself accepts a worn item; it is SendGift that refuses it. Name and slot stay
        // as they were so that the player can change them.
        w.DragAndDrop.ResolveItemDragToSlot(w.Equipment.getEquipmentSlotForSlot(UI_EquipmentSlots.EquipmentSlot.weapon)!, slots[1]);
        gift.SendGift(gift.OlderGiftWindow);
        Assert.Equal(["Pick at least one item.", GI_GiftController.WornItemsStay], notes);
        Assert.Equal(("Friend", "worn"), (gift.OlderRecipientText.Text, slots[1].item_id));
        Assert.Empty(items.Sent());

        gift.ToggleGiftWindow();
        items.Shell.Frames(1);
        Assert.False(gift.IsOlderOpen);
        Assert.DoesNotContain(gift.OlderGiftWindow, Quelvarin.Game.Player.IN_InputController.BlockingObjects);

        // The newer windows keep their gift half.
        older.Choose(false, remember: false);
        gift.ToggleGiftWindow();
        Assert.True(gift.IsOpen);
    }
}
