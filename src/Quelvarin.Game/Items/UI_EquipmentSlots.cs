namespace Quelvarin.Game.Items;

/// <summary>
/// The places an item is worn in. The server names a slot by its enumerator's name exactly
/// ("cosmetic_weapon"); the player reads the display name ("Weapon - Cosmetic").
/// </summary>
public static class UI_EquipmentSlots
{
    public enum EquipmentSlot
    {
        unequippable = 0,
        head = 1,
        body = 2,
        hands = 3,
        legs = 4,
        feet = 5,
        weapon = 6,
        shield = 7,
        cape = 8,
        ring = 9,
        pet = 10,
        cosmetic_head = 11,
        cosmetic_body = 12,
        cosmetic_hands = 13,
        cosmetic_legs = 14,
        cosmetic_feet = 15,
        cosmetic_weapon = 16,
        cosmetic_shield = 17,
        aura = 18,
        attack_slash = 19,
        wings = 20,
        overhead = 21,
        amulet = 22,
    }

    /// <summary>Wire names by value (the item catalogue's list, which the server reads too).</summary>
    private static readonly IReadOnlyList<string> WireNames = Quelvarin.Content.Items.ItemCatalogue.Slots;

    /// <summary>Display names by value; the unequippable value has none.</summary>
    private static readonly string[] DisplayNames =
    [
        "", "Head", "Torso", "Hands", "Legs", "Feet", "Weapon", "Shield", "Back", "Ring", "Familiar",
        "Head - Cosmetic", "Torso - Cosmetic", "Hands - Cosmetic", "Legs - Cosmetic", "Feet - Cosmetic",
        "Weapon - Cosmetic", "Shield - Cosmetic", "Aura", "Attack Effect - Cosmetic", "Wings", "Overhead", "Amulet",
    ];

    private static readonly Dictionary<string, EquipmentSlot> ByWireName = BuildLookup();

    /// <summary>The slot of a wire name, compared exactly; any other text is <see cref="EquipmentSlot.unequippable"/>.</summary>
    public static EquipmentSlot getSlotFromString(string? slot) =>
        slot != null && ByWireName.TryGetValue(slot, out var value) ? value : EquipmentSlot.unequippable;

    /// <summary>The wire name; "" for a value outside the enumeration.</summary>
    public static string slotToString(EquipmentSlot slot) => (uint)slot < (uint)WireNames.Count ? WireNames[(int)slot] : string.Empty;

    /// <summary>The display name; "" for unequippable and for values outside the enumeration.</summary>
    public static string slotToReadableString(EquipmentSlot slot) => (uint)slot < (uint)DisplayNames.Length ? DisplayNames[(int)slot] : string.Empty;

    public static bool isEquippableSlot(EquipmentSlot slot) => slot != EquipmentSlot.unequippable;

    private static Dictionary<string, EquipmentSlot> BuildLookup()
    {
        var lookup = new Dictionary<string, EquipmentSlot>(WireNames.Count, StringComparer.Ordinal);
        for (var i = 0; i < WireNames.Count; i++)
        {
            lookup.Add(WireNames[i], (EquipmentSlot)i);
        }

        return lookup;
    }
}
