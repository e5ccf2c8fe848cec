namespace Quelvarin.Content.Items;

/// <summary>
/// The order item lists sort by: equipment before everything else, then by the metal value of the
/// definition id, then by the id. The metal value starts at 9000; each marker below that the
/// lower-cased id contains replaces it, in the table's order (so the last matching marker wins);
/// then every rare-find marker ("exe", "hero", "legend", "rune") adds 1. Ids compare ordinally.
/// </summary>
public static class ItemMetalOrder
{
    public const int NoMetal = 9000;

    private static readonly (string Marker, int Value)[] Markers =
    [
        ("bronze_", 10), ("steel_", 20), ("sunstone_", 30), ("bc_", 40), ("meteor_", 50), ("onyx_", 60), ("lypriptite_", 70),
        ("_red", 210), ("_blue", 220), ("_green", 230), ("_pink", 240), ("_purple", 250), ("_black", 260), ("_white", 270),
    ];

    private static readonly string[] RareMarkers = ["exe", "hero", "legend", "rune"];

    /// <summary>The metal tiers in order, by their id prefix.</summary>
    public static IReadOnlyList<string> Tiers { get; } = ["bronze", "steel", "sunstone", "bc", "meteor", "onyx", "lypriptite"];

    /// <summary>The colour variants in order, by their id suffix.</summary>
    public static IReadOnlyList<string> Colours { get; } = ["red", "blue", "green", "pink", "purple", "black", "white"];

    public static int Value(string definitionId)
    {
        ArgumentNullException.ThrowIfNull(definitionId);
        var id = definitionId.ToLowerInvariant();
        var value = NoMetal;
        foreach (var (marker, v) in Markers)
        {
            if (id.Contains(marker, StringComparison.Ordinal))
            {
                value = v;
            }
        }

        foreach (var rare in RareMarkers)
        {
            if (id.Contains(rare, StringComparison.Ordinal))
            {
                value++;
            }
        }

        return value;
    }

    /// <summary>Whether an item goes before another: equipment first, then the smaller metal value, then the lower-cased id.</summary>
    public static bool GoesFirst(bool aIsEquipment, string aId, bool bIsEquipment, string bId)
    {
        if (aIsEquipment != bIsEquipment)
        {
            return aIsEquipment;
        }

        var va = Value(aId);
        var vb = Value(bId);
        if (va != vb)
        {
            return va < vb;
        }

        return string.CompareOrdinal(aId.ToLowerInvariant(), bId.ToLowerInvariant()) < 0;
    }
}
