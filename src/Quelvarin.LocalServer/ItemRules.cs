using System.Globalization;
using System.Text.Json;
using Quelvarin.Content.Items;

namespace Quelvarin.LocalServer;

/// <summary>What a character's worn gear adds up to: damage, hit points, bonus attack speed (percent), strength, vitality, and the worn weapon's cooldown (0: none).</summary>
public readonly record struct GearTotal(int Damage, int Hp, float AttackSpeed, int Strength, int Vitality, float WeaponCooldown)
{
    public static readonly GearTotal None = default;
}

/// <summary>
/// The rules of what characters own, read from the content folder: the catalogue, shops and loot
/// tables of items/ and server/items.json (the bag's and the bank's capacity, the bank's tabs, how
/// near an NPC a player must stand for its bank or shop, the mysterious pick-ups per map entry and
/// their table, each class's start items). Prices, stats and drops all come from here.
/// </summary>
public sealed class ItemRules
{
    public const string RulesFile = "server/items.json";
    public const string CatalogueFile = ItemCatalogue.ResourceId + ".txt";
    public const string ShopsFile = ShopList.ResourceId + ".txt";
    public const string LootFile = LootTables.ResourceId + ".txt";

    private readonly Dictionary<int, IReadOnlyList<string>> startItems;

    /// <summary>The older crafting window's recipes, by their ingredients (data ids, sorted, joined by "|").</summary>
    private readonly Dictionary<string, CraftingRecipe> recipes = new(StringComparer.Ordinal);

    private ItemRules(ItemCatalogue catalogue, ShopList shops, LootTables loot, Dictionary<int, IReadOnlyList<string>> startItems)
    {
        Catalogue = catalogue;
        Shops = shops;
        Loot = loot;
        this.startItems = startItems;
    }

    public ItemCatalogue Catalogue { get; }

    public ShopList Shops { get; }

    public LootTables Loot { get; }

    public int BagCapacity { get; private init; }

    public int BankCapacity { get; private init; }

    public int BankTabs { get; private init; }

    /// <summary>How near the NPC keeping a bank or a shop a player must stand for it to open.</summary>
    public float ServiceReach { get; private init; }

    /// <summary>The NPCs who keep a bank.</summary>
    public IReadOnlyList<string> BankNpcs { get; private init; } = [];

    public int PickupsPerMapEntry { get; private init; }

    public string PickupTable { get; private init; } = string.Empty;

    public IReadOnlyCollection<CraftingRecipe> Recipes => recipes.Values;

    /// <summary>The recipe that takes exactly these ingredients (data ids, in any order), or null.</summary>
    public CraftingRecipe? RecipeFor(IEnumerable<string> dataIds) => recipes.GetValueOrDefault(CraftingRecipe.Key(dataIds));

    /// <summary>The item ids a new character of a class starts with in its bag.</summary>
    public IReadOnlyList<string> StartItems(int classId) => startItems.GetValueOrDefault(classId) ?? [];

    public int BagCapacityOf(Character c) => c.BagCapacity ?? BagCapacity;

    public int BankCapacityOf(Character c) => c.BankCapacity ?? BankCapacity;

    /// <summary>A piece's damage or hit points at an upgrade level (the enhancement rules'; the base alone without them).</summary>
    internal Func<int, int, int> UpgradedStat { get; set; } = (value, _) => value;

    /// <summary>What the worn items of a character add (an item the catalogue no longer holds adds nothing).</summary>
    public GearTotal GearOf(Character c)
    {
        ArgumentNullException.ThrowIfNull(c);
        var total = GearTotal.None;
        foreach (var item in c.Items)
        {
            if (!item.IsWorn || Catalogue.Find(item.DataId) is not { } kind)
            {
                continue;
            }

            var s = kind.Stats;
            total = total with
            {
                Damage = total.Damage + UpgradedStat(s.Damage, item.Upgrade),
                Hp = total.Hp + UpgradedStat(s.Hp, item.Upgrade),
                AttackSpeed = total.AttackSpeed + s.AttackSpeed,
                Strength = total.Strength + s.Strength,
                Vitality = total.Vitality + s.Vitality,
                WeaponCooldown = kind.Slot == "weapon" && s.Cooldown > 0 ? s.Cooldown : total.WeaponCooldown,
            };
        }

        return total;
    }

    /// <summary>The rules of a content folder; anything missing or out of its meaning is a <see cref="FormatException"/> naming its file.</summary>
    public static ItemRules Load(string root, IReadOnlyDictionary<string, MobKind> mobs, IReadOnlyCollection<int> classes)
    {
        ArgumentNullException.ThrowIfNull(mobs);
        ArgumentNullException.ThrowIfNull(classes);
        var errors = new List<string>();
        var catalogue = ItemCatalogue.Parse(ReadText(root, CatalogueFile), CatalogueFile, errors);
        var shops = ShopList.Parse(ReadText(root, ShopsFile), ShopsFile, catalogue, errors);
        var loot = LootTables.Parse(ReadText(root, LootFile), LootFile, catalogue, errors);
        if (errors.Count > 0)
        {
            throw new FormatException(string.Join('\n', errors));
        }

        var path = Path.Combine(root, RulesFile);
        JsonDocument json;
        try
        {
            json = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }

        using (json)
        {
            ItemRules rules;
            try
            {
                var r = json.RootElement;
                var start = new Dictionary<int, IReadOnlyList<string>>();
                foreach (var entry in r.GetProperty("start_items").EnumerateObject())
                {
                    start[int.Parse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture)] = entry.Value.EnumerateArray().Select(e => e.GetString() ?? string.Empty).ToArray();
                }

                rules = new ItemRules(catalogue, shops, loot, start)
                {
                    RecipeList = r.TryGetProperty("recipes", out var list)
                        ? list.EnumerateArray().Select(e => new CraftingRecipe(
                            e.GetProperty("takes").EnumerateArray().Select(t => t.GetString() ?? string.Empty).ToArray(),
                            e.GetProperty("makes").GetString() ?? string.Empty)).ToArray()
                        : [],
                    BagCapacity = r.GetProperty("bag_capacity").GetInt32(),
                    BankCapacity = r.GetProperty("bank_capacity").GetInt32(),
                    BankTabs = r.GetProperty("bank_tabs").GetInt32(),
                    ServiceReach = r.GetProperty("service_reach").GetSingle(),
                    BankNpcs = r.GetProperty("bank_npcs").EnumerateArray().Select(e => e.GetString() ?? string.Empty).ToArray(),
                    PickupsPerMapEntry = r.GetProperty("pickups_per_map_entry").GetInt32(),
                    PickupTable = r.GetProperty("pickup_table").GetString() ?? string.Empty,
                };
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException or OverflowException)
            {
                throw new FormatException($"{path}: {e.Message}", e);
            }

            var problem = rules.Problem(mobs, classes);
            return problem == null ? rules : throw new FormatException($"{path}: {problem}");
        }
    }

    /// <summary>The recipes as read, before <see cref="Problem"/> files them by their ingredients.</summary>
    private IReadOnlyList<CraftingRecipe> RecipeList { get; init; } = [];

    private string? Problem(IReadOnlyDictionary<string, MobKind> mobs, IReadOnlyCollection<int> classes)
    {
        foreach (var recipe in RecipeList)
        {
            var unknown = recipe.Takes.Where(id => Catalogue.Find(id) is not { IsService: false }).ToArray();
            if (recipe.Takes.Count < 2 || recipe.Takes.Distinct(StringComparer.Ordinal).Count() != recipe.Takes.Count || unknown.Length > 0)
            {
                return $"a recipe takes two or more different items a bag can hold ({string.Join(", ", recipe.Takes)}).";
            }

            if (Catalogue.Find(recipe.Makes) is not { IsService: false })
            {
                return $"the recipe of {string.Join(", ", recipe.Takes)} makes \"{recipe.Makes}\", which is not an item a bag can hold.";
            }

            if (!recipes.TryAdd(CraftingRecipe.Key(recipe.Takes), recipe))
            {
                return $"two recipes take the same items ({string.Join(", ", recipe.Takes)}).";
            }
        }

        if (BagCapacity is < 1 or > 10_000 || BankCapacity is < 1 or > 100_000 || BankTabs is < 1 or > 100 || !(ServiceReach > 0) || PickupsPerMapEntry < 0)
        {
            return "the bag and bank capacities and the bank's tabs must be positive (and sensible), the service reach positive, the pick-ups not below zero.";
        }

        if (Loot.Find(PickupTable) == null)
        {
            return $"the pick-up table \"{PickupTable}\" is not a table of {LootFile}.";
        }

        var strays = Loot.Tables.Keys.Where(t => t != PickupTable && !mobs.ContainsKey(t)).ToArray();
        if (strays.Length > 0)
        {
            return $"{LootFile} has tables that are neither a mob kind nor the pick-up table: {string.Join(", ", strays)}.";
        }

        var bare = mobs.Keys.Where(m => Loot.Find(m) == null).ToArray();
        if (bare.Length > 0)
        {
            return $"the mob kinds {string.Join(", ", bare)} have no loot table in {LootFile}.";
        }

        foreach (var (classId, ids) in startItems)
        {
            if (!classes.Contains(classId))
            {
                return $"start items are given for the class {classId}, which is not a class.";
            }

            var wrong = ids.Where(id => Catalogue.Find(id) is not { IsService: false }).ToArray();
            if (wrong.Length > 0)
            {
                return $"the start items {string.Join(", ", wrong)} are not items a bag can hold.";
            }
        }

        return null;
    }

    private static string ReadText(string root, string file)
    {
        var path = Path.Combine(root, file);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
    }
}

/// <summary>What the older crafting window makes: different bag items taken together become one item.</summary>
public sealed record CraftingRecipe(IReadOnlyList<string> Takes, string Makes)
{
    /// <summary>A set of ingredients as one text whatever their order.</summary>
    public static string Key(IEnumerable<string> dataIds) => string.Join('|', dataIds.Order(StringComparer.Ordinal));
}
