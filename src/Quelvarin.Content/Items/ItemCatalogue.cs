using System.Globalization;

namespace Quelvarin.Content.Items;

/// <summary>What using or buying an item gives instead of an item in the bag.</summary>
public enum ItemEffect
{
    None,
    Coins,
    HealthPotions,
    TeleportOrbs,
}

/// <summary>An amount of an effect ("coins 50", "health_pots 1").</summary>
public readonly record struct ItemGift(ItemEffect Effect, int Amount)
{
    public static readonly ItemGift Nothing = new(ItemEffect.None, 0);

    public bool IsSomething => Effect != ItemEffect.None && Amount > 0;
}

/// <summary>What a piece gives while worn: damage, hit points, bonus attack speed in percent, strength, vitality, and a weapon's attack cooldown in seconds (0: none).</summary>
public sealed record ItemStats(int Damage, int Hp, float AttackSpeed, int Strength, int Vitality, float Cooldown)
{
    public static readonly ItemStats None = new(0, 0, 0, 0, 0, 0);
}

/// <summary>The appearance detail a piece shows on the puppet: the piece's detail id, its main and detail colours (palette names).</summary>
public sealed record ItemLook(string Detail, string Main, string DetailColour);

/// <summary>One kind of item as the catalogue describes it.</summary>
public sealed record ItemDefinition(
    string Id,
    string Name,
    string Slot,
    int Category,
    int Level,
    int ClassId,
    int BuyPrice,
    int SellPrice,
    int Weight,
    ItemStats Stats,
    ItemLook? Look,
    string UpgradeItem,
    int MaxUpgrade,
    bool Unique,
    bool CashShop,
    string Skill,
    ItemGift Use,
    ItemGift Grants,
    string Sprite,
    string Description,
    int Line)
{
    public bool IsEquipment => Slot.Length > 0;

    public bool IsKeyItem => Category == ItemCatalogue.KeyItemCategory;

    public bool IsMaterial => Category == ItemCatalogue.MaterialCategory;

    /// <summary>Neither a key item nor a cash-shop good: it may be sold, discarded and dropped.</summary>
    public bool IsDiscardable => !IsKeyItem && !CashShop;

    /// <summary>Bought for a counter (potions, orbs), never carried.</summary>
    public bool IsService => Grants.IsSomething;
}

/// <summary>
/// The item catalogue (items/items.txt): every kind of item the world knows, its slot, requirements,
/// stats, weight, prices and looks. Both the local server (which owns the items) and the game's
/// content tests read it. One block per item:
/// <code>
/// [bronze_sword]
/// name: Bronze Sword
/// slot: weapon
/// level: 1
/// price: 60 20            (buy, sell)
/// stats: damage 6, cooldown 0.95
/// look: sword shine_brown shine_light_brown
/// upgrade: bronze_ore 10
/// text: A plain bronze blade.
/// </code>
/// Keys: name (required), slot (a wire slot name; none for items that are not worn), category
/// (equipment, cosmetic, material or key; by default cosmetic for the cosmetic slots, equipment for
/// the others, material without a slot), level (from 1), class (any, warrior, guardian, rogue),
/// price, weight (default 1; 0 for key items and cash-shop goods), stats (damage, hp, attack_speed, strength, vitality,
/// cooldown), look, upgrade (material and highest level), unique, cash_shop (yes or no), skill,
/// use and grants (coins, health_pots or tporbs and an amount), sprite (default the id) and text.
/// </summary>
public sealed class ItemCatalogue
{
    public const string ResourceId = "items/items";
    public const int EquipmentCategory = 0;
    public const int CosmeticCategory = 2;
    public const int MaterialCategory = 3;
    public const int KeyItemCategory = 4;
    public const int MaxNameLength = 40;
    public const int MaxTextLength = 300;

    /// <summary>The wire names of the slots an item can be worn in, by their number (0, none, is not among them).</summary>
    public static IReadOnlyList<string> Slots { get; } =
    [
        "unequippable", "head", "body", "hands", "legs", "feet", "weapon", "shield", "cape", "ring", "pet",
        "cosmetic_head", "cosmetic_body", "cosmetic_hands", "cosmetic_legs", "cosmetic_feet", "cosmetic_weapon",
        "cosmetic_shield", "aura", "attack_slash", "wings", "overhead", "amulet",
    ];

    private static readonly string[] CosmeticSlots =
    [
        "cosmetic_head", "cosmetic_body", "cosmetic_hands", "cosmetic_legs", "cosmetic_feet", "cosmetic_weapon", "cosmetic_shield",
        "aura", "attack_slash", "wings", "overhead", "pet",
    ];

    private static readonly string[] ClassNames = ["warrior", "guardian", "rogue"];

    private readonly Dictionary<string, ItemDefinition> items;

    private ItemCatalogue(Dictionary<string, ItemDefinition> items, IReadOnlyList<string> order)
    {
        this.items = items;
        Order = order;
    }

    public IReadOnlyDictionary<string, ItemDefinition> Items => items;

    /// <summary>The ids in the file's order.</summary>
    public IReadOnlyList<string> Order { get; }

    public ItemDefinition? Find(string? id) => id != null && items.TryGetValue(id, out var item) ? item : null;

    /// <summary>The slot's number (its place in <see cref="Slots"/>), or 0 for a name that is not a slot.</summary>
    public static int SlotNumber(string slot)
    {
        for (var i = 1; i < Slots.Count; i++)
        {
            if (Slots[i] == slot)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>Reads a catalogue; every problem is added to <paramref name="errors"/> as "file:line: what" (the catalogue then holds the items that read).</summary>
    public static ItemCatalogue Parse(string text, string source, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        var items = new Dictionary<string, ItemDefinition>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var block in ItemBlockFile.Read(text, source, errors))
        {
            var item = ReadItem(block, source, errors);
            if (item != null)
            {
                items[item.Id] = item;
                order.Add(item.Id);
            }
        }

        foreach (var id in order)
        {
            var item = items[id];
            if (item.UpgradeItem.Length > 0 && !items.ContainsKey(item.UpgradeItem))
            {
                errors.Add($"{source}:{item.Line}: [{id}] is upgraded with \"{item.UpgradeItem}\", which is not an item.");
            }
        }

        return new ItemCatalogue(items, order);
    }

    private static ItemDefinition? ReadItem(ItemBlock block, string source, List<string> errors)
    {
        var before = errors.Count;
        string? name = null;
        var slot = string.Empty;
        int? category = null;
        var level = 1;
        var classId = -1;
        var (buy, sell) = (0, 0);
        int? weight = null;
        var stats = ItemStats.None;
        ItemLook? look = null;
        var (upgrade, maxUpgrade) = (string.Empty, 0);
        var (unique, cashShop) = (false, false);
        var skill = string.Empty;
        var (use, grants) = (ItemGift.Nothing, ItemGift.Nothing);
        var sprite = block.Id;
        var description = string.Empty;
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value, line) in block.Lines)
        {
            void Fail(string what) => errors.Add($"{source}:{line}: [{block.Id}] {key}: {what}");
            if (!keys.Add(key))
            {
                Fail("appears twice.");
                continue;
            }

            switch (key)
            {
                case "name":
                    name = Text(value, MaxNameLength, Fail);
                    break;
                case "slot":
                    if (SlotNumber(value) == 0)
                    {
                        Fail($"\"{value}\" is not a slot ({string.Join(", ", Slots.Skip(1))}).");
                    }

                    slot = value;
                    break;
                case "category":
                    category = value switch
                    {
                        "equipment" => EquipmentCategory,
                        "cosmetic" => CosmeticCategory,
                        "material" => MaterialCategory,
                        "key" => KeyItemCategory,
                        _ => Bad<int?>(Fail, "is equipment, cosmetic, material or key."),
                    };
                    break;
                case "level":
                    level = Whole(value, 1, 10_000, Fail);
                    break;
                case "class":
                    classId = value == "any" ? -1 : Array.IndexOf(ClassNames, value);
                    if (classId < -1 || (classId == -1 && value != "any"))
                    {
                        Fail("is any, warrior, guardian or rogue.");
                    }

                    break;
                case "price":
                    var prices = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (prices.Length != 2)
                    {
                        Fail("is the buy price and the sell price.");
                        break;
                    }

                    (buy, sell) = (Whole(prices[0], 0, 1_000_000_000, Fail), Whole(prices[1], 0, 1_000_000_000, Fail));
                    break;
                case "weight":
                    weight = Whole(value, 0, 100, Fail);
                    break;
                case "stats":
                    stats = Stats(value, Fail);
                    break;
                case "look":
                    var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length is < 1 or > 3 || parts.Any(p => !ItemBlockFile.IsId(p)))
                    {
                        Fail("is a detail id and up to two colour names.");
                        break;
                    }

                    look = new ItemLook(parts[0], parts.Length > 1 ? parts[1] : string.Empty, parts.Length > 2 ? parts[2] : string.Empty);
                    break;
                case "upgrade":
                    var up = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (up.Length != 2 || !ItemBlockFile.IsId(up[0]))
                    {
                        Fail("is the material item and the highest upgrade level.");
                        break;
                    }

                    (upgrade, maxUpgrade) = (up[0], Whole(up[1], 1, 100, Fail));
                    break;
                case "unique":
                    unique = YesNo(value, Fail);
                    break;
                case "cash_shop":
                    cashShop = YesNo(value, Fail);
                    break;
                case "skill":
                    if (!ItemBlockFile.IsId(value))
                    {
                        Fail("is a skill id.");
                    }

                    skill = value;
                    break;
                case "use":
                    use = Gift(value, Fail);
                    break;
                case "grants":
                    grants = Gift(value, Fail);
                    break;
                case "sprite":
                    if (!ItemBlockFile.IsId(value))
                    {
                        Fail("is a picture id.");
                    }

                    sprite = value;
                    break;
                case "text":
                    description = Text(value, MaxTextLength, Fail) ?? string.Empty;
                    break;
                default:
                    Fail("is not a key of an item.");
                    break;
            }
        }

        if (name == null)
        {
            errors.Add($"{source}:{block.Line}: [{block.Id}] has no name.");
        }

        var cat = category ?? (slot.Length == 0 ? MaterialCategory : CosmeticSlots.Contains(slot) ? CosmeticCategory : EquipmentCategory);
        if (slot.Length > 0 && cat is MaterialCategory or KeyItemCategory)
        {
            errors.Add($"{source}:{block.Line}: [{block.Id}] is worn in a slot but is a material or key item.");
        }

        if (use.IsSomething && slot.Length > 0)
        {
            errors.Add($"{source}:{block.Line}: [{block.Id}] is worn and used up at once.");
        }

        if (grants.IsSomething && buy == 0)
        {
            errors.Add($"{source}:{block.Line}: [{block.Id}] grants something when bought but has no buy price.");
        }

        if (sell > buy && buy > 0)
        {
            errors.Add($"{source}:{block.Line}: [{block.Id}] sells for more than it costs.");
        }

        if (errors.Count > before)
        {
            return null;
        }

        return new ItemDefinition(block.Id, name!, slot, cat, level, classId, buy, sell, weight ?? (cat == KeyItemCategory || cashShop ? 0 : 1), stats, look,
            upgrade, maxUpgrade, unique, cashShop, skill, use, grants, sprite, description, block.Line);
    }

    private static T Bad<T>(Action<string> fail, string what)
    {
        fail(what);
        return default!;
    }

    /// <summary>Text that can travel in a command field: no "|", no control characters, not empty, within a length.</summary>
    private static string? Text(string value, int max, Action<string> fail)
    {
        if (value.Length == 0 || value.Length > max || value.Contains('|', StringComparison.Ordinal) || value.Any(char.IsControl))
        {
            fail($"is 1 to {max} characters without \"|\".");
            return null;
        }

        return value;
    }

    private static int Whole(string value, int min, int max, Action<string> fail)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            fail($"\"{value}\" is not a whole number from {min} to {max}.");
            return min;
        }

        return n;
    }

    private static float Number(string value, float min, float max, Action<string> fail)
    {
        if (!float.TryParse(value, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || !(n >= min && n <= max))
        {
            fail($"\"{value}\" is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}.");
            return 0;
        }

        return n;
    }

    private static bool YesNo(string value, Action<string> fail) => value switch
    {
        "yes" => true,
        "no" => false,
        _ => Bad<bool>(fail, "is yes or no."),
    };

    private static ItemStats Stats(string value, Action<string> fail)
    {
        var stats = ItemStats.None;
        foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var pair = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (pair.Length != 2)
            {
                fail($"\"{part}\" is not a stat and its value.");
                continue;
            }

            stats = pair[0] switch
            {
                "damage" => stats with { Damage = Whole(pair[1], 0, 1_000_000, fail) },
                "hp" => stats with { Hp = Whole(pair[1], 0, 1_000_000, fail) },
                "attack_speed" => stats with { AttackSpeed = Number(pair[1], 0, 100, fail) },
                "strength" => stats with { Strength = Whole(pair[1], 0, 100_000, fail) },
                "vitality" => stats with { Vitality = Whole(pair[1], 0, 100_000, fail) },
                "cooldown" => stats with { Cooldown = Number(pair[1], 0.1f, 10, fail) },
                _ => Bad<ItemStats>(fail, $"\"{pair[0]}\" is not damage, hp, attack_speed, strength, vitality or cooldown.") ?? stats,
            };
        }

        return stats;
    }

    private static ItemGift Gift(string value, Action<string> fail)
    {
        var pair = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var effect = pair.Length != 2 ? ItemEffect.None : pair[0] switch
        {
            "coins" => ItemEffect.Coins,
            "health_pots" => ItemEffect.HealthPotions,
            "tporbs" => ItemEffect.TeleportOrbs,
            _ => ItemEffect.None,
        };
        if (effect == ItemEffect.None)
        {
            fail("is coins, health_pots or tporbs and an amount.");
            return ItemGift.Nothing;
        }

        return new ItemGift(effect, Whole(pair[1], 1, 1_000_000, fail));
    }
}
