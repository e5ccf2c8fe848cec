/*
 * Reads the shop and loot-table blocks of the item files into dictionaries keyed by block id,
 * checking each item named against the catalogue, which must therefore be built first. Both Parse
 * methods work alike: ItemBlockFile.Read splits the text into blocks, a switch on each line's key
 * collects the parts, and a record is stored once the block is complete. Problems found here are
 * appended to the caller's error list, not thrown, and cost only the block they occur in. The
 * constructors are private, so a ShopList or LootTables comes from Parse.
 */
using System.Globalization;

namespace Quelvarin.Content.Items;

/// <summary>One NPC shop: its id, the title its window shows, the NPC who keeps it and its goods in order.</summary>
public sealed record ShopDefinition(string Id, string Title, string Npc, IReadOnlyList<string> Goods, int Line);

/// <summary>
/// The NPC shops (items/shops.txt), one block each:
/// <code>
/// [general]
/// title: Mara's Goods
/// npc: mara
/// goods: potion_flask, teleport_orb, bronze_sword
/// </code>
/// Every good is an item of the catalogue; an NPC keeps one shop at most.
/// </summary>
public sealed class ShopList
{
    public const string ResourceId = "items/shops";

    private ShopList(IReadOnlyDictionary<string, ShopDefinition> shops) => Shops = shops;

    public IReadOnlyDictionary<string, ShopDefinition> Shops { get; }

    /// <summary>
    /// The null test comes first because TryGetValue throws on a null key. Ids match
    /// case-sensitively, as Parse builds the dictionary with an ordinal comparer.
    /// </summary>
    public ShopDefinition? Find(string? id) => id != null && Shops.TryGetValue(id, out var shop) ? shop : null;

    /// <summary>The shop an NPC keeps, or null.</summary>
    public ShopDefinition? OfNpc(string npc) => Shops.Values.FirstOrDefault(s => s.Npc == npc);

    public static ShopList Parse(string text, string source, ItemCatalogue catalogue, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(errors);
        var shops = new Dictionary<string, ShopDefinition>(StringComparer.Ordinal);
        foreach (var block in ItemBlockFile.Read(text, source, errors))
        {
            string? title = null;
            string? npc = null;
            var goods = new List<string>();
            // The caller's list may already hold errors, so a block is judged by whether the count
            // grew while its lines were read, not by the list being empty.
            var before = errors.Count;
            foreach (var (key, value, line) in block.Lines)
            {
                switch (key)
                {
                    // A title that fails any part of this guard, a second one included, falls
                    // through to default and is reported there.
                    case "title" when title == null && value.Length is > 0 and <= ItemCatalogue.MaxNameLength && !value.Contains('|', StringComparison.Ordinal):
                        title = value;
                        break;
                    case "npc" when npc == null && ItemBlockFile.IsId(value):
                        npc = value;
                        break;
                    // Goods lines may repeat and add to one list in file order, so the duplicate
                    // check below also spans lines. Empty entries vanish: "a, , b" gives two
                    // goods.
                    case "goods":
                        foreach (var good in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        {
                            // This test must stay first: the price test further down relies on the
                            // item having been found.
                            if (catalogue.Find(good) == null)
                            {
                                errors.Add($"{source}:{line}: [{block.Id}] sells \"{good}\", which is not an item.");
                            }
                            else if (goods.Contains(good))
                            {
                                errors.Add($"{source}:{line}: [{block.Id}] lists \"{good}\" twice.");
                            }
                            else if (catalogue.Find(good)!.BuyPrice <= 0)
                            {
                                errors.Add($"{source}:{line}: [{block.Id}] sells \"{good}\", which has no buy price.");
                            }
                            else
                            {
                                goods.Add(good);
                            }
                        }

                        break;
                    default:
                        errors.Add($"{source}:{line}: [{block.Id}] \"{key}: {value}\" is not a title (once, up to {ItemCatalogue.MaxNameLength} characters), an npc id (once) or goods.");
                        break;
                }
            }

            // A refused title or npc is still null here, so such a block reports both the bad line
            // and this.
            if (title == null || npc == null || goods.Count == 0)
            {
                errors.Add($"{source}:{block.Line}: [{block.Id}] needs a title, an npc and goods.");
            }
            else if (shops.Values.Any(s => s.Npc == npc))
            {
                // Only shops already stored count, so an earlier block that was rejected does not
                // hold its NPC. This keeps OfNpc down to one possible match.
                errors.Add($"{source}:{block.Line}: [{block.Id}]: {npc} keeps another shop already.");
            }
            else if (errors.Count == before)
            {
                shops[block.Id] = new ShopDefinition(block.Id, title, npc, goods, block.Line);
            }
        }

        return new ShopList(shops);
    }
}

/// <summary>One line of a loot table: an item (or coins, with an amount from a range) and its chance in percent.</summary>
public sealed record LootDrop(string Item, double ChancePercent, int Min, int Max)
{
    public const string Coins = "coins";

    public bool IsCoins => Item == Coins;
}

/// <summary>A loot table: its drops, each rolled on its own, or, with "pick: one", one drop chosen by the chances as weights.</summary>
public sealed record LootTable(string Id, IReadOnlyList<LootDrop> Drops, bool PickOne, int Line);

/// <summary>
/// The loot tables (items/loot.txt): one per mob kind, by its id, and any other a rule names (the
/// mysterious pick-ups). Each line is rolled on its own:
/// <code>
/// [slime]
/// coins: 30% 2-6
/// drop: slime_gel 40%
/// drop: bronze_ore 12%
/// </code>
/// </summary>
public sealed class LootTables
{
    public const string ResourceId = "items/loot";

    private LootTables(IReadOnlyDictionary<string, LootTable> tables) => Tables = tables;

    public IReadOnlyDictionary<string, LootTable> Tables { get; }

    public LootTable? Find(string? id) => id != null && Tables.TryGetValue(id, out var table) ? table : null;

    public static LootTables Parse(string text, string source, ItemCatalogue catalogue, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(errors);
        var tables = new Dictionary<string, LootTable>(StringComparer.Ordinal);
        foreach (var block in ItemBlockFile.Read(text, source, errors))
        {
            var drops = new List<LootDrop>();
            var pickOne = false;
            var before = errors.Count;
            foreach (var (key, value, line) in block.Lines)
            {
                // Each call raises the error count, which is what keeps the whole table out at the
                // end of the block.
                void Fail(string what) => errors.Add($"{source}:{line}: [{block.Id}] {key}: {what}");
                // Only spaces separate the parts, and runs of them count as one: "2 - 6" would be
                // three parts and make a coins line fail.
                var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                switch (key)
                {
                    case "pick" when value == "one":
                        pickOne = true;
                        break;
                    // A coins line that fails this guard drops to the next case, which reports it.
                    // "30% 2-6" becomes chance 30, Min 2, Max 6.
                    case "coins" when parts.Length == 2 && Chance(parts[0], out var chance) && Range(parts[1], out var min, out var max):
                        drops.Add(new LootDrop(LootDrop.Coins, chance, min, max));
                        break;
                    case "coins":
                        Fail("is a chance (\"30%\") and a range of coins (\"2-6\").");
                        break;
                    case "drop" when parts.Length == 2 && Chance(parts[1], out var chance):
                        var item = catalogue.Find(parts[0]);
                        if (item == null)
                        {
                            Fail($"\"{parts[0]}\" is not an item.");
                        }
                        else if (item.IsService)
                        {
                            Fail($"\"{parts[0]}\" is bought for a counter and never carried.");
                        }
                        else
                        {
                            // An item drop is a single piece, hence the range 1 to 1. Unlike shop
                            // goods, the same item may be listed again and gets an entry of its
                            // own.
                            drops.Add(new LootDrop(item.Id, chance, 1, 1));
                        }

                        break;
                    default:
                        Fail("is not \"coins: chance range\", \"drop: item chance\" or \"pick: one\".");
                        break;
                }
            }

            if (drops.Count == 0)
            {
                errors.Add($"{source}:{block.Line}: [{block.Id}] drops nothing.");
            }
            else if (errors.Count == before)
            {
                // The chances are stored as written; their sum is not checked, even when PickOne
                // makes them weights.
                tables[block.Id] = new LootTable(block.Id, drops, pickOne, block.Line);
            }
        }

        return new LootTables(tables);
    }

    /// <summary>
    /// Accepts digits with an optional decimal point and a closing percent sign: "12.5%" gives
    /// 12.5, while "0%", "101%", "-5%" and "30" are refused.
    /// </summary>
    private static bool Chance(string text, out double percent)
    {
        percent = 0;
        return text.EndsWith('%') && double.TryParse(text[..^1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out percent) && percent is > 0 and <= 100;
    }

    /// <summary>
    /// Splits at the first dash, which may not lead the text. NumberStyles.None allows digits only,
    /// so a second dash, a sign or a space fails, and a number too large for an int fails too.
    /// "2-6" gives 2 and 6 and "5-5" a fixed amount; "0-3", "6-2" and a lone "5" are refused.
    /// </summary>
    private static bool Range(string text, out int min, out int max)
    {
        min = max = 0;
        var dash = text.IndexOf('-', StringComparison.Ordinal);
        return dash > 0
            && int.TryParse(text[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out min)
            && int.TryParse(text[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out max)
            && min >= 1 && max >= min && max <= 1_000_000;
    }
}
