/*
 * Checks two parts of the item interface: the mapping between equipment slots and their texts, and
 * the wallet and bag display. The slot tests walk one table in both directions and then try text
 * and values outside it. The wallet tests write through static setters and read back either the
 * static text getters or the labels of a component that repaints when frames run. Since the wallet
 * values are static, these tests create a host with the game installed before touching them.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Slot = Quelvarin.Game.Items.UI_EquipmentSlots.EquipmentSlot;

using Quelvarin.Game.Boot;
using Quelvarin.Game.Items;
namespace Quelvarin.Game.Tests.Net;

public sealed class WalletAndSlotTests
{
    /// <summary>
    /// The position in this table is the numeric value of the slot, from 0 for unequippable to 22
    /// for amulet. A new slot therefore goes in at its own value; an entry inserted elsewhere
    /// shifts all those after it and fails their rows.
    /// </summary>
    private static readonly (string Wire, string Display)[] SlotTable =
    [
        ("unequippable", ""), ("head", "Head"), ("body", "Torso"), ("hands", "Hands"), ("legs", "Legs"), ("feet", "Feet"),
        ("weapon", "Weapon"), ("shield", "Shield"), ("cape", "Back"), ("ring", "Ring"), ("pet", "Familiar"),
        ("cosmetic_head", "Head - Cosmetic"), ("cosmetic_body", "Torso - Cosmetic"), ("cosmetic_hands", "Hands - Cosmetic"),
        ("cosmetic_legs", "Legs - Cosmetic"), ("cosmetic_feet", "Feet - Cosmetic"), ("cosmetic_weapon", "Weapon - Cosmetic"),
        ("cosmetic_shield", "Shield - Cosmetic"), ("aura", "Aura"), ("attack_slash", "Attack Effect - Cosmetic"),
        ("wings", "Wings"), ("overhead", "Overhead"), ("amulet", "Amulet"),
    ];

    [Fact]
    public void Every_slot_maps_to_its_wire_name_and_display_name_and_back()
    {
        for (var value = 0; value < SlotTable.Length; value++)
        {
            var (wire, display) = SlotTable[value];
            // The cast ties the table position to the enum value, so reordering the enum fails
            // here even if its names stay the same.
            var slot = (Slot)value;
            Assert.Equal(wire, slot.ToString());
            Assert.Equal(slot, UI_EquipmentSlots.getSlotFromString(wire));
            Assert.Equal(wire, UI_EquipmentSlots.slotToString(slot));
            Assert.Equal(display, UI_EquipmentSlots.slotToReadableString(slot));
            // Slot 0 is the only one in the table that cannot be worn.
            Assert.Equal(value != 0, UI_EquipmentSlots.isEquippableSlot(slot));
        }
    }

    /// <summary>
    /// Matching is exact in case and blanks. The row "16" matters because ordinary enum parsing
    /// accepts numbers and would return cosmetic_weapon, the slot with that value.
    /// </summary>
    [Theory]
    [InlineData("Head")]
    [InlineData("head ")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("16")]
    public void Text_that_is_not_a_wire_name_exactly_is_unequippable(string? text) =>
        Assert.Equal(Slot.unequippable, UI_EquipmentSlots.getSlotFromString(text));

    /// <summary>
    /// 23 is the first value after the table. Out-of-range values give empty text, not an exception
    /// or the number that an enum's ToString would print.
    /// </summary>
    [Theory]
    [InlineData(23)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_value_outside_the_slots_has_no_names(int value)
    {
        Assert.Equal(string.Empty, UI_EquipmentSlots.slotToString((Slot)value));
        Assert.Equal(string.Empty, UI_EquipmentSlots.slotToReadableString((Slot)value));
    }

    /// <summary>
    /// The amounts follow the grouped form: whole up to and including one billion, then billions
    /// with the remainder dropped, so 2,500,000,000 reads "2 B".
    /// </summary>
    [Theory]
    [InlineData(0UL, "0")]
    [InlineData(999_999UL, "999,999")]
    [InlineData(1_000_000_000UL, "1,000,000,000")]
    [InlineData(1_000_000_001UL, "1 B")]
    [InlineData(2_500_000_000UL, "2 B")]
    [InlineData(ulong.MaxValue, "18,446,744,073 B")]
    public void Wallet_values_are_grouped_and_billions_shortened(ulong value, string text)
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        UI_Currency_Weight_Area.setCoins(value);
        UI_Currency_Weight_Area.setCrystals(value);
        UI_Currency_Weight_Area.SetTpOrbs(value);
        Assert.Equal(value, UI_Currency_Weight_Area.getCoins());
        Assert.Equal(text, UI_Currency_Weight_Area.getCoinsTxt());
        Assert.Equal(text, UI_Currency_Weight_Area.getCrystalsTxt());
        Assert.Equal("Teleport Orbs: " + text, UI_Currency_Weight_Area.GetTpOrbsTxt());
    }

    /// <summary>
    /// With capacity 25, counts 20 to 24 are yellow and 25 or more are red. At capacity 3 the
    /// yellow band reaches below zero, so an empty bag is already yellow. The last two rows guard
    /// against overflow: int.MinValue + 1 - 5 wraps to a large positive number, and a comparison
    /// with it would give white.
    /// </summary>
    [Theory]
    [InlineData(0, 25, "white")]
    [InlineData(19, 25, "white")]
    [InlineData(20, 25, "yellow")]
    [InlineData(24, 25, "yellow")]
    [InlineData(25, 25, "red")]
    [InlineData(30, 25, "red")]
    [InlineData(0, 0, "red")]
    [InlineData(0, 3, "yellow")]
    [InlineData(0, int.MinValue, "red")]
    [InlineData(int.MinValue, int.MinValue + 1, "yellow")]
    public void The_bag_text_turns_yellow_in_the_five_counts_below_capacity_and_red_at_it(int count, int capacity, string colour)
    {
        var expected = colour switch
        {
            "white" => Color.White,
            "yellow" => Color.FromBytes(255, 235, 4),
            _ => new Color(1, 0, 0),
        };
        Assert.Equal(expected, UI_Currency_Weight_Area.WeightColour(count, capacity));
    }

    [Fact]
    public void The_area_shows_the_wallet_and_the_bag_and_repaints_only_what_changed()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        // Both counts are static, so the starting state is checked before the test writes to it.
        Assert.Equal((0, 25), (UI_Currency_Weight_Area.item_count, UI_Currency_Weight_Area.max_items));
        // The values are set before the area exists, so its first paint has to pick up the current
        // state and not wait for a later change.
        UI_Currency_Weight_Area.setCoins(1_500);
        UI_Currency_Weight_Area.setCurrentItemsCount(20);
        var go = new GameObject("Wallet");
        var area = go.AddComponent<UI_Currency_Weight_Area>();
        area.coins_text = new GameObject("Coins").AddComponent<Label>();
        area.weight_text = new GameObject("Weight").AddComponent<Label>();
        area._tpOrbsText = new GameObject("Orbs").AddComponent<Label>();
        host.RunFrames(1);

        Assert.Equal("1,500", area.coins_text.Text);
        // This test sets no orbs, so the zero also depends on the static wallet starting clean.
        Assert.Equal("Teleport Orbs: 0", area._tpOrbsText.Text);
        Assert.Equal("20 / 25", area.weight_text.Text);
        Assert.Equal(Color.FromBytes(255, 235, 4), area.weight_text.Color);
        Assert.False(UI_Currency_Weight_Area.IsAtWeightLimit());

        // A text written by someone else stays until its value changes.
        area.coins_text.Text = "mark";
        // The marker would be overwritten by any repaint, so finding it after two idle frames
        // proves that nothing was written.
        area.weight_text.Text = "mark";
        host.RunFrames(2);
        Assert.Equal(("mark", "mark"), (area.coins_text.Text, area.weight_text.Text));

        UI_Currency_Weight_Area.setCoins(2_500_000_000);
        // Only the capacity changes while the count stays 20, yet the text and colour must follow:
        // 20 of 20 is full and red.
        UI_Currency_Weight_Area.setMaxItems(20);
        host.RunFrames(1);
        Assert.Equal("2 B", area.coins_text.Text);
        Assert.Equal("20 / 20", area.weight_text.Text);
        Assert.Equal(new Color(1, 0, 0), area.weight_text.Color);
        Assert.True(UI_Currency_Weight_Area.IsAtWeightLimit());

        // With 40 places the yellow band starts at 35, so 20 items go straight from red to white.
        UI_Currency_Weight_Area.setMaxItems(40);
        // The area was given no label for crystals, so this change must not keep the bag text from
        // being repainted.
        UI_Currency_Weight_Area.setCrystals(7);
        host.RunFrames(1);
        Assert.Equal(("20 / 40", Color.White), (area.weight_text.Text, area.weight_text.Color));
    }
}
