/*
 * Checks what the older windows do when an item is dragged from one slot to another, by calling
 * ResolveItemDragToSlot directly instead of moving a pointer. Make builds a slot of the wanted
 * kind, the drag is resolved, and After and Ids turn the outcome into text that a table row can
 * hold. The large theory covers the pairs of slot kinds; the tests after it cover window
 * placement, duplicates, and equips undone later.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Items;
using Quelvarin.Game.Items.Older;
using Kind = Quelvarin.Game.Items.UI_EquipmentSlots.EquipmentSlot;
namespace Quelvarin.Game.Tests.Items;

public sealed class DragAndDropTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each case, so each table row starts
    /// with empty windows, and Dispose ends its host.
    /// </summary>
    private readonly OlderWindowsHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A slot of a kind showing an item ("" empty): bag, ingredient n, worn (weapon unless "Equipment:head"), shop good, sale, bank.</summary>
    private UI_Inventory_Item_Slot Make(string kind, string item, int which)
    {
        switch (kind)
        {
            case "Inventory":
                return host.Bag(item);
            case "Ingredient":
                // The number picks the ingredient slot, so a drag between two ingredients has two
                // different slots to work with.
                var ingredient = host.Ingredient(which);
                ingredient.SetItem(item.Length > 0 ? item : null);
                return ingredient;
            case "Equipment":
            case "Equipment:head":
                var worn = host.Worn(kind == "Equipment" ? Kind.weapon : Kind.head);
                worn.SetItem(item.Length > 0 ? item : null);
                return worn;
            case "ShopBuy":
                host.Buy.AddItemToShop(item);
                // The item just added is in the last slot, so this returns the new one even when
                // others came before it.
                return host.Buy.shop_slots[^1];
            case "ShopSell":
                // An item is put up for sale from the bag, so it has to be in the bag first;
                // listing it hides its bag slot.
                host.Bag(item);
                host.Sell.ItemAddedToSellListFromInventory(item);
                return host.Sell.sell_slots[^1];
            case "Bank":
                host.Bank.AddItemToBank(item);
                return host.Bank.bank_slots[^1];
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>What a slot shows after the drag: its item, "" when empty, "hidden:" for a hidden bag slot, "gone" when destroyed.</summary>
    private static string After(UI_Inventory_Item_Slot slot) =>
        !slot.IsAlive() ? "gone" : !slot.GameObject.ActiveSelf ? "hidden:" + slot.item_id : slot.item_id ?? string.Empty;

    /// <summary>
    /// Sorted, so that the table states which items are where and not in what order the windows
    /// list them.
    /// </summary>
    private static string Ids(IEnumerable<string> ids) => string.Join(",", ids.Order(StringComparer.Ordinal));

    /// <summary>
    /// After the two slots come the messages sent, what each slot then shows, and the ids in bag,
    /// sale and bank. For example, a sword dragged onto an empty weapon slot sends "equip:it-sword"
    /// and its bag slot is hidden, not removed; if a steel sword was worn, the bag slot shows that
    /// one instead. An ingredient slot only refers to its item, so the ore stays in the bag. Drags
    /// to or from the shop's slots send nothing, while the bank's moves are sent at once. A shield
    /// on the weapon slot changes nothing.
    /// </summary>
    [Theory]
    [InlineData("Inventory", "it-sword", "Inventory", "it-shield", "inv_swap:it-sword|it-shield", "it-shield", "it-sword", "it-shield,it-sword", "", "")]
    [InlineData("Inventory", "it-ore-1", "Ingredient", "", "", "it-ore-1", "it-ore-1", "it-ore-1", "", "")]
    [InlineData("Inventory", "it-sword", "Equipment", "", "equip:it-sword", "hidden:it-sword", "it-sword", "", "", "")]
    [InlineData("Inventory", "it-sword", "Equipment", "it-steel-sword", "equip:it-sword", "it-steel-sword", "it-sword", "it-steel-sword", "", "")]
    [InlineData("Inventory", "it-shield", "Equipment", "", "", "it-shield", "", "it-shield", "", "")]
    [InlineData("Inventory", "it-ore-1", "Equipment", "", "", "it-ore-1", "", "it-ore-1", "", "")]
    [InlineData("Equipment", "it-sword", "Inventory", "it-shield", "unequip:weapon", "", "it-shield", "it-shield,it-sword", "", "")]
    [InlineData("Ingredient", "it-ore-1", "Ingredient", "it-ore-2", "", "it-ore-2", "it-ore-1", "", "", "")]
    [InlineData("Equipment", "it-sword", "Equipment:head", "", "", "it-sword", "", "", "", "")]
    [InlineData("Equipment", "it-sword", "Ingredient", "", "", "it-sword", "it-sword", "", "", "")]
    [InlineData("Ingredient", "it-ore-1", "Inventory", "it-shield", "", "", "it-shield", "it-shield", "", "")]
    [InlineData("Ingredient", "it-ore-1", "Equipment", "", "", "", "", "", "", "")]
    [InlineData("Inventory", "it-gloves", "ShopBuy", "it-sword", "", "hidden:it-gloves", "it-sword", "", "it-gloves", "")]
    [InlineData("Inventory", "it-gloves", "ShopSell", "it-legs", "", "hidden:it-gloves", "it-legs", "", "it-gloves,it-legs", "")]
    [InlineData("ShopSell", "it-legs", "ShopSell", "it-boots", "", "it-boots", "it-legs", "", "it-boots,it-legs", "")]
    [InlineData("ShopSell", "it-legs", "Inventory", "it-shield", "", "gone", "it-shield", "it-legs,it-shield", "", "")]
    [InlineData("Inventory", "it-ore-2", "Bank", "it-hammer", "deposit:it-ore-2", "gone", "it-hammer", "", "", "it-hammer,it-ore-2")]
    [InlineData("Bank", "it-hammer", "Inventory", "it-shield", "withdraw:it-hammer", "gone", "it-shield", "it-hammer,it-shield", "", "")]
    [InlineData("Bank", "it-hammer", "Bank", "it-fragment", "bank_swap:it-hammer|it-fragment", "it-fragment", "it-hammer", "", "", "it-fragment,it-hammer")]
    [InlineData("ShopBuy", "it-sword", "Inventory", "it-shield", "", "it-sword", "it-shield", "it-shield", "", "")]
    [InlineData("Bank", "it-hammer", "Ingredient", "", "", "it-hammer", "", "", "", "it-hammer")]
    [InlineData("Inventory", "it-sword", "Display", "", "", "it-sword", "", "it-sword", "", "")]
    public void A_drag_from_one_kind_of_slot_onto_another_moves_the_items_and_tells_the_server_as_the_table_says(
        string fromKind, string fromItem, string toKind, string toItem, string sent, string fromAfter, string toAfter, string bag, string sale, string bank)
    {
        var from = Make(fromKind, fromItem, 0);
        // The source is built with index 0 and the target with 1. A display slot is made on its
        // own because it belongs to none of the windows; it takes no item.
        var to = toKind == "Display" ? OlderItemSlots.Slot<UI_Display_Item_Slot>(host.Shell.Root) : Make(toKind, toItem, 1);
        // Building the slots may already have sent something, so that is thrown away before the
        // drag.
        host.Sent();

        host.Drag.ResolveItemDragToSlot(from, to);
        // A slot that is removed must have had its frames before After can report it as "gone".
        host.Frames();

        Assert.Equal(sent, string.Join(";", host.Sent()));
        Assert.Equal(fromAfter, After(from));
        Assert.Equal(toAfter, After(to));
        Assert.Equal(bag, Ids(host.VisibleBag()));
        Assert.Equal(sale, Ids(host.ForSale()));
        Assert.Equal(bank, Ids(host.Banked()));
    }

    /// <summary>
    /// The bag item is dropped on a shop good, not on the sale list, and the sell window has to
    /// open by itself. Its place is worked out from the shop's: for a shop 500 wide it lies 340 to
    /// the right and 24 along Y.
    /// </summary>
    [Fact]
    public void A_bag_item_dragged_onto_the_shop_opens_the_sell_window_beside_the_shop()
    {
        host.Open(host.Buy.ShopWindow!);
        var gloves = host.Bag("it-gloves");
        host.Buy.AddItemToShop("it-sword");

        host.Drag.ResolveItemDragToSlot(gloves, host.Buy.shop_slots[0]);
        host.Frames(4);

        Assert.True(host.Sell.sellWindow!.ActiveSelf);
        var shop = Engine.Ui.RectTransform.Of(host.Buy.ShopWindow!);
        var sell = Engine.Ui.RectTransform.Of(host.Sell.sellWindow);
        Assert.Equal(shop.AnchoredPosition + new Vector2(shop.Size.X - 160f, 24f), sell.AnchoredPosition);
    }

    /// <summary>
    /// An item can be in one ingredient slot at a time. Here it is dragged from the bag, not from
    /// slot 0, so the old slot has to be found by the item's id.
    /// </summary>
    [Fact]
    public void An_item_put_in_one_ingredient_slot_leaves_the_other_that_held_it()
    {
        var ore = host.Bag("it-ore-1");
        host.Ingredient(0).SetItem("it-ore-1");

        host.Drag.ResolveItemDragToSlot(ore, host.Ingredient(2));

        Assert.True(host.Ingredient(0).IsEmpty());
        Assert.Equal("it-ore-1", host.Ingredient(2).item_id);
    }

    /// <summary>
    /// With source and target the same, a swap would send the item's id twice; the drag has to end
    /// before that.
    /// </summary>
    [Fact]
    public void A_picture_put_back_on_its_own_slot_sends_nothing()
    {
        var sword = host.Bag("it-sword");

        host.Drag.ResolveItemDragToSlot(sword, sword);

        Assert.Empty(host.Sent());
        Assert.Equal("it-sword", sword.item_id);
    }

    /// <summary>
    /// The equip is shown before the server answers, with the bag slot only hidden. Taking the item
    /// off can therefore show that slot again, and the server is still told of both steps in order.
    /// </summary>
    [Fact]
    public void Taking_off_an_equip_the_server_never_confirmed_brings_its_bag_slot_back()
    {
        var sword = host.Bag("it-sword");
        host.Drag.ResolveItemDragToSlot(sword, host.Worn(Kind.weapon));
        Assert.Equal(["it-sword"], host.HiddenBag());

        host.Drag.HandleUnequipRequest(host.Worn(Kind.weapon));

        Assert.Equal(["it-sword"], host.VisibleBag());
        Assert.Empty(host.HiddenBag());
        Assert.True(host.Worn(Kind.weapon).IsEmpty());
        Assert.Equal(["equip:it-sword", "unequip:weapon"], host.Sent());
    }

    /// <summary>
    /// The last argument is the item worn before, null if there was none. It decides whether the
    /// undo empties the weapon slot or puts the earlier item back.
    /// </summary>
    [Fact]
    public void A_refused_equip_is_undone_whether_it_was_swapped_or_put_in_an_empty_slot()
    {
        var sword = host.Bag("it-sword");
        host.Drag.ResolveItemDragToSlot(sword, host.Worn(Kind.weapon));
        host.Equipment.UnequipSlotLocallyAndRestoreToInventory(Kind.weapon, "it-sword", null);
        Assert.Equal(["it-sword"], host.VisibleBag());
        Assert.True(host.Worn(Kind.weapon).IsEmpty());

        // The second round swaps: the bag slot takes the steel sword while the bronze-free slot
        // pair waits for an answer, so the undo must exchange both slots again and not merely show
        // a hidden one.
        host.Worn(Kind.weapon).SetItem("it-steel-sword");
        host.Drag.ResolveItemDragToSlot(sword, host.Worn(Kind.weapon));
        Assert.Equal("it-steel-sword", sword.item_id);
        host.Equipment.UnequipSlotLocallyAndRestoreToInventory(Kind.weapon, "it-sword", "it-steel-sword");

        Assert.Equal("it-steel-sword", host.Worn(Kind.weapon).item_id);
        Assert.Equal("it-sword", sword.item_id);
    }
}
