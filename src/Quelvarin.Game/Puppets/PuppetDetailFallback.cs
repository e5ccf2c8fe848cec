namespace Quelvarin.Game.Puppets;

/// <summary>
/// The generic piece that stands in for a detail id the puppet does not carry, chosen by the slot the
/// id names ("bronze_widesword" is a weapon, "hair31" a hairstyle). Numbered body details with a
/// number of 0 or below ("hair-1", "hair0", "beard0") mean "none" and have no stand-in.
/// </summary>
public static class PuppetDetailFallback
{
    public const string Helmet = "generic_helmet";
    public const string Body = "generic_body";
    public const string Legs = "generic_legs";
    public const string Hands = "generic_hands";
    public const string Feet = "generic_feet";
    public const string Weapon = "generic_weapon";
    public const string Shield = "generic_shield";
    public const string Cape = "generic_cape";
    public const string Hair = "generic_hair";
    public const string Beard = "generic_beard";
    public const string Eyes = "generic_eyes";
    public const string HeadExtra = "generic_head_extra";

    // Tried in order: the first rule whose word the id contains decides its slot.
    private static readonly (string Word, string Generic)[] Rules =
    {
        ("shield", Shield), ("buckler", Shield),
        ("helm", Helmet), ("hood", Helmet), ("crown", Helmet), ("hat", Helmet), ("mask", Helmet),
        ("legs", Legs), ("pants", Legs), ("skirt", Legs), ("tasset", Legs),
        ("gauntlet", Hands), ("glove", Hands), ("bracer", Hands),
        ("greave", Feet), ("boot", Feet), ("shoe", Feet), ("sabaton", Feet),
        ("cape", Cape), ("cloak", Cape),
        ("mail", Body), ("platebody", Body), ("chest", Body), ("armour", Body), ("armor", Body), ("robe", Body), ("tunic", Body), ("vest", Body),
        ("sword", Weapon), ("dagger", Weapon), ("knife", Weapon), ("axe", Weapon), ("hammer", Weapon), ("mace", Weapon),
        ("trident", Weapon), ("halberd", Weapon), ("bardiche", Weapon), ("spear", Weapon), ("lance", Weapon), ("pike", Weapon),
        ("staff", Weapon), ("wand", Weapon), ("blade", Weapon), ("scythe", Weapon), ("club", Weapon), ("claymore", Weapon),
        ("katana", Weapon), ("rapier", Weapon), ("sabre", Weapon), ("saber", Weapon), ("scimitar", Weapon), ("bow", Weapon),
    };

    /// <summary>The generic id for an unknown detail id, or null when it names no slot (or "none").</summary>
    public static string? GenericIdFor(string detailId)
    {
        if (string.IsNullOrEmpty(detailId) || detailId.StartsWith("generic_", StringComparison.Ordinal))
        {
            return null;
        }

        if (TryNumbered(detailId, "head_extra_", out var n))
        {
            return n > 0 ? HeadExtra : null;
        }

        if (TryNumbered(detailId, "hair", out n))
        {
            return n > 0 ? Hair : null;
        }

        if (TryNumbered(detailId, "beard", out n))
        {
            return n > 0 ? Beard : null;
        }

        if (TryNumbered(detailId, "eyes", out n))
        {
            return n > 0 ? Eyes : null;
        }

        var id = detailId.ToLowerInvariant();
        foreach (var (word, generic) in Rules)
        {
            if (id.Contains(word, StringComparison.Ordinal))
            {
                return generic;
            }
        }

        return null;
    }

    private static bool TryNumbered(string id, string prefix, out int number)
    {
        number = 0;
        if (!id.StartsWith(prefix, StringComparison.Ordinal))
        {
            return false;
        }

        return int.TryParse(id.AsSpan(prefix.Length), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out number);
    }
}
