using System.Globalization;

namespace Quelvarin.Content.Commerce;

/// <summary>One good of the cash shop: what it is (an item definition id the server knows), how it looks in the list and on the preview manikin, and its price in crystals.</summary>
public sealed class CashShopGood
{
    public string ItemDataId { get; set; } = string.Empty;

    public string Sprite { get; set; } = string.Empty;

    public string ReadableName { get; set; } = string.Empty;

    public string ShopDescription { get; set; } = string.Empty;

    public int GemPrice { get; set; }

    public bool ShowOnManikin { get; set; }

    public string PuppetDetailId { get; set; } = string.Empty;

    public string PuppetColourMain { get; set; } = string.Empty;

    public string PuppetColourDetail { get; set; } = string.Empty;

    /// <summary>The slot number it is worn in (<c>ItemCatalogue.Slots</c>; 0: not worn).</summary>
    public int EquipSlot { get; set; }

    public bool AlreadyBought { get; set; }

    public int Count { get; set; }

    public bool IsExcellent { get; set; }

    /// <summary>"default", "set" or "attack_slash".</summary>
    public string DisplayId { get; set; } = "default";

    public IReadOnlyList<string> SetDetailIds { get; set; } = [];

    public IReadOnlyList<int> SetEquipSlots { get; set; } = [];
}

/// <summary>
/// The cash shop's catalogue, built from its data files (cashshop/*.txt): lines of "key: value" that
/// declare categories and goods, keys case-insensitive, values after the first colon (so a value may
/// hold colons), "#" lines are comments. The file named "pets" is thinned to a monthly rotation of
/// <see cref="RotatedPets"/> goods; the front page fills "storefront", to which the rotated pets are
/// appended. Goods are shared: a good listed in several categories is one object, so its bought state
/// is the same everywhere.
/// <para>
/// A line that cannot be read (a number or a yes/no that is none, a SAVE_ITEM of a good without an
/// id or outside a category, an RE_ITEM of a good not indexed) is skipped and named in the problems
/// as "file:line: what"; the rest of the file still loads.
/// </para>
/// </summary>
public sealed class CashShopCatalogue
{
    public const string Folder = "cashshop";
    public const string PetsFile = "pets";
    public const string FrontPageFile = "storefront";
    public const string StorefrontCategory = "storefront";
    public const string PetsCategory = "pets";
    public const int RotatedPets = 15;
    public const string MissingTitleSuffix = " FILL THIS TEXT!!!";

    private static readonly CultureInfo MonthCulture = CultureInfo.GetCultureInfo("en-GB");

    private readonly Dictionary<string, List<CashShopGood>> categories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CashShopGood> items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> titles = new(StringComparer.Ordinal);
    private readonly List<string> categoryOrder = new();

    /// <summary>Category id → its goods in order.</summary>
    public IReadOnlyDictionary<string, List<CashShopGood>> Categories => categories;

    /// <summary>Item data id → its good.</summary>
    public IReadOnlyDictionary<string, CashShopGood> Items => items;

    /// <summary>Category id → the title shown above it.</summary>
    public IReadOnlyDictionary<string, string> CategoryTexts => titles;

    /// <summary>The categories in the order they were first named.</summary>
    public IReadOnlyList<string> CategoryOrder => categoryOrder;

    public CashShopGood? GetItem(string? id) => id != null && items.TryGetValue(id.ToLowerInvariant(), out var good) ? good : null;

    /// <summary>
    /// Builds a catalogue: each data file in order (the one named "pets" rotated right after it is
    /// read, with the month of <paramref name="now"/> and the major version), then the front page, then
    /// the rotated pets appended to the storefront. Without <paramref name="rotatePets"/> every pet stays
    /// (the server sells any pet of the files, whichever rotation a client shows).
    /// </summary>
    public static CashShopCatalogue Load(IReadOnlyList<(string Name, string Text)> files, string? frontPage, DateTime now, int majorVersion, List<string> problems, bool rotatePets = true)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(problems);
        var catalogue = new CashShopCatalogue();
        foreach (var (name, text) in files)
        {
            catalogue.Parse(text, name, now, problems);
            if (name == PetsFile && rotatePets)
            {
                catalogue.RotatePets(now.Month, majorVersion);
            }
        }

        if (frontPage != null)
        {
            catalogue.Parse(frontPage, FrontPageFile, now, problems);
        }

        if (catalogue.categories.TryGetValue(PetsCategory, out var pets))
        {
            var front = catalogue.Category(StorefrontCategory);
            front.AddRange(pets);
        }

        return catalogue;
    }

    /// <summary>The major version of a version text: up to its first ".", as a whole number (0 when it is none).</summary>
    public static int MajorVersion(string? version)
    {
        var text = version ?? string.Empty;
        var dot = text.IndexOf('.', StringComparison.Ordinal);
        return int.TryParse(dot < 0 ? text : text[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary>The rotation's seed: the month number's digits followed by the major version's (December, version 3 gives 123).</summary>
    public static int RotationSeed(int month, int majorVersion) =>
        int.TryParse(month.ToString(CultureInfo.InvariantCulture) + majorVersion.ToString(CultureInfo.InvariantCulture), NumberStyles.None, CultureInfo.InvariantCulture, out var seed) ? seed : month;

    /// <summary>
    /// Keeps <see cref="RotatedPets"/> of the "pets" category: one draw per pet in list order from the
    /// class library's seeded generator (the subtractive one), ordered by draw (ties keep list order);
    /// the pets left out leave the id index too.
    /// </summary>
    public void RotatePets(int month, int majorVersion)
    {
        if (!categories.TryGetValue(PetsCategory, out var pets) || pets.Count <= RotatedPets)
        {
            return;
        }

        var random = new Random(RotationSeed(month, majorVersion));
        var drawn = pets.Select((pet, i) => (pet, draw: random.Next(), i)).OrderBy(p => p.draw).ThenBy(p => p.i).ToList();
        var kept = drawn.Take(RotatedPets).Select(p => p.pet).ToList();
        foreach (var (pet, _, _) in drawn.Skip(RotatedPets))
        {
            if (items.TryGetValue(pet.ItemDataId, out var indexed) && ReferenceEquals(indexed, pet))
            {
                items.Remove(pet.ItemDataId);
            }

            foreach (var list in categories.Values)
            {
                if (!ReferenceEquals(list, pets))
                {
                    list.Remove(pet);
                }
            }
        }

        pets.Clear();
        pets.AddRange(kept);
    }

    private List<CashShopGood> Category(string id)
    {
        if (!categories.TryGetValue(id, out var list))
        {
            list = new List<CashShopGood>();
            categories[id] = list;
            titles[id] = id + MissingTitleSuffix;
            categoryOrder.Add(id);
        }

        return list;
    }

    /// <summary>Reads one data file into the catalogue.</summary>
    public void Parse(string text, string source, DateTime now, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(problems);
        var category = string.Empty;
        var good = new CashShopGood();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim(' ', '\t', '\r');
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var colon = line.IndexOf(':', StringComparison.Ordinal);
            var key = (colon < 0 ? line : line[..colon]).Trim().ToUpperInvariant();
            var value = colon < 0 ? string.Empty : line[(colon + 1)..].Trim();
            var lower = value.ToLowerInvariant();
            void Problem(string what) => problems.Add($"{source}:{lineNumber.ToString(CultureInfo.InvariantCulture)}: {key}: {what}");
            switch (key)
            {
                case "CATEGORY":
                    category = lower;
                    Category(category);
                    break;
                case "CATEGORY_TEXT":
                    if (category.Length == 0)
                    {
                        Problem("comes before any CATEGORY.");
                        break;
                    }

                    titles[category] = value
                        .Replace("$MONTH", now.ToString("MMM", MonthCulture) + ".", StringComparison.Ordinal)
                        .Replace("$YEAR", now.Year.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
                    break;
                case "NEW_ITEM":
                    good = new CashShopGood();
                    break;
                case "ITEM_DATA":
                    good = new CashShopGood { ItemDataId = lower };
                    break;
                case "SPRITE":
                    good.Sprite = lower;
                    break;
                case "NAME":
                    good.ReadableName = value;
                    break;
                case "DESCRIPTION":
                    good.ShopDescription = value;
                    break;
                case "PRICE":
                    if (Whole(value, out var price))
                    {
                        good.GemPrice = price;
                    }
                    else
                    {
                        Problem($"\"{value}\" is not a whole number.");
                    }

                    break;
                case "COUNT":
                    if (Whole(value, out var count))
                    {
                        good.Count = count;
                    }
                    else
                    {
                        Problem($"\"{value}\" is not a whole number.");
                    }

                    break;
                case "PUPPET_DETAIL":
                    good.PuppetDetailId = lower;
                    good.ShowOnManikin = true;
                    break;
                case "PUPPET_COLOUR_MAIN":
                    good.PuppetColourMain = lower;
                    break;
                case "PUPPET_COLOUR_DETAIL":
                    good.PuppetColourDetail = lower;
                    break;
                case "PUPPET_SET_DETAILS":
                    good.SetDetailIds = Parts(lower);
                    good.ShowOnManikin = true;
                    break;
                case "EQUIP_SLOT":
                    good.EquipSlot = Items_Slot(lower);
                    break;
                case "PUPPET_SET_SLOTS":
                    good.SetEquipSlots = Parts(lower).Select(Items_Slot).ToArray();
                    break;
                case "IS_EXCELLENT":
                    if (lower is "true" or "false")
                    {
                        good.IsExcellent = lower == "true";
                    }
                    else
                    {
                        Problem($"\"{value}\" is not true or false.");
                    }

                    break;
                case "DISPLAY_ID":
                    good.DisplayId = lower;
                    good.ShowOnManikin = true;
                    break;
                case "SAVE_ITEM":
                    if (category.Length == 0)
                    {
                        Problem("comes before any CATEGORY.");
                    }
                    else if (good.ItemDataId.Length == 0)
                    {
                        Problem("the good has no ITEM_DATA.");
                    }
                    else if (items.TryGetValue(good.ItemDataId, out var known) && !ReferenceEquals(known, good))
                    {
                        Problem($"\"{good.ItemDataId}\" is saved twice; list it again with RE_ITEM.");
                    }
                    else
                    {
                        Category(category).Add(good);
                        items[good.ItemDataId] = good;
                    }

                    break;
                case "RE_ITEM":
                    if (category.Length == 0)
                    {
                        Problem("comes before any CATEGORY.");
                    }
                    else if (items.TryGetValue(lower, out var again))
                    {
                        Category(category).Add(again);
                    }
                    else
                    {
                        Problem($"\"{lower}\" is no good saved before.");
                    }

                    break;
            }
        }
    }

    private static bool Whole(string value, out int n) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n) && n >= 0;

    private static string[] Parts(string value) => value.Split(',').Select(p => p.Trim()).ToArray();

    private static int Items_Slot(string name) => Quelvarin.Content.Items.ItemCatalogue.SlotNumber(name);
}
