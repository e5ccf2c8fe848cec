using System.Globalization;
using System.Text.Json;
using Quelvarin.Content.Commerce;
using Quelvarin.Content.Items;

namespace Quelvarin.LocalServer;

/// <summary>What a failed enhancement does to the item: nothing (the materials and coins are spent), one level less, or back to +0.</summary>
public enum EnhancementFailure
{
    Keep,
    Drop,
    Reset,
}

/// <summary>One step of enhancement, from an upgrade level to the next: how many of the material, the coins, the chance in whole percent and what a failure does.</summary>
public sealed record EnhancementStep(int Level, int Materials, long Coins, int SuccessPercent, EnhancementFailure Failure);

/// <summary>What a cash-shop good gives besides (or instead of) an item: bag or bank room, skill reset tickets, a title; and whether it is bought only once.</summary>
public sealed record CashShopGrant(int BagCapacity, int BankCapacity, int ResetTickets, int Title, bool Once);

/// <summary>
/// The rules of the smith, the transmogrification table and the cash shop, read from the content
/// folder: server/enhancement.json (the smiths, the material above +4, the bonus of each level, the
/// step of each level, and where the transmogrification tables stand and how near one the player
/// must be), items/transmog.txt (the formulae), the cash shop's data files of
/// cashshop/ (the prices the server charges: the same files the game shows) and server/cashshop.json
/// (what the goods that are not items give). Anything missing or out of its meaning is a
/// <see cref="FormatException"/> naming its file.
/// </summary>
public sealed class CommerceRules
{
    public const string EnhancementFile = "server/enhancement.json";
    public const string CashShopFile = "server/cashshop.json";
    public const string TransmogFile = TransmogFormulae.ResourceId + ".txt";

    private readonly Dictionary<int, EnhancementStep> steps;
    private readonly Dictionary<string, CashShopGrant> grants;

    private CommerceRules(Dictionary<int, EnhancementStep> steps, Dictionary<string, CashShopGrant> grants, TransmogFormulae formulae, CashShopCatalogue shop)
    {
        this.steps = steps;
        this.grants = grants;
        Formulae = formulae;
        CashShop = shop;
    }

    /// <summary>No smith, no formula, no goods: what a content folder without these files has.</summary>
    public static CommerceRules Empty { get; } = new(new(), new(StringComparer.Ordinal), TransmogFormulae.Parse(string.Empty), CashShopCatalogue.Load([], null, DateTime.Now, 0, []));

    public IReadOnlyList<string> SmithNpcs { get; private init; } = [];

    /// <summary>Each upgrade level adds this share (percent) of a piece's base damage and hit points.</summary>
    public int StatPercentPerLevel { get; private init; }

    /// <summary>The material of every enhancement from <see cref="HighFromLevel"/> on (the soul fragment).</summary>
    public string HighMaterial { get; private init; } = string.Empty;

    public int HighFromLevel { get; private init; }

    /// <summary>The point of interest of a map ("poi NAME x,z") where a transmogrification table stands.</summary>
    public string TransmogTableMarker { get; private init; } = string.Empty;

    /// <summary>How far from a table's marker the last reported position may lie for "transmog:" to be taken.</summary>
    public float TransmogTableReach { get; private init; }

    public TransmogFormulae Formulae { get; }

    public CashShopCatalogue CashShop { get; }

    /// <summary>The step from a level, or null when the table has none (the top).</summary>
    public EnhancementStep? Step(int level) => steps.GetValueOrDefault(level);

    public CashShopGrant? Grant(string good) => grants.GetValueOrDefault(good);

    /// <summary>A piece's stat at an upgrade level: the base and <see cref="StatPercentPerLevel"/> of it per level, rounded down.</summary>
    public int Upgraded(int baseValue, int level) => (int)Math.Min(int.MaxValue, baseValue + ((long)baseValue * StatPercentPerLevel * Math.Max(0, level) / 100));

    public static CommerceRules Load(string root, ItemCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        if (!File.Exists(Path.Combine(root, EnhancementFile)))
        {
            return Empty;
        }

        var (stepTable, smiths, percent, high, from, table) = ReadEnhancement(root, catalogue);
        var problems = new List<string>();
        var formulae = TransmogFormulae.Parse(Read(root, TransmogFile), problems);
        foreach (var formula in formulae.Formulae)
        {
            foreach (var id in formula.RequirementSetsIds.Append(formula.Result))
            {
                if (catalogue.Find(id) == null && !formulae.Sets.ContainsKey(id))
                {
                    problems.Add($"formula {formula.Number.ToString(CultureInfo.InvariantCulture)}: \"{id}\" is neither an item nor a set.");
                }
            }

            if (catalogue.Find(formula.Result) == null)
            {
                problems.Add($"formula {formula.Number.ToString(CultureInfo.InvariantCulture)} makes \"{formula.Result}\", which is not an item.");
            }
        }

        if (problems.Count > 0)
        {
            throw new FormatException(TransmogFile + ": " + string.Join("\n" + TransmogFile + ": ", problems));
        }

        var shop = LoadCashShop(root, DateTime.Now, 0, problems, rotatePets: false);
        var grantTable = ReadGrants(root);
        foreach (var (id, good) in shop.Items)
        {
            if (catalogue.Find(id) == null && !grantTable.ContainsKey(id))
            {
                problems.Add($"{CashShopCatalogue.Folder}: the good \"{id}\" is neither an item nor a good of {CashShopFile}.");
            }
        }

        if (problems.Count > 0)
        {
            throw new FormatException(string.Join('\n', problems));
        }

        return new CommerceRules(stepTable, grantTable, formulae, shop)
        {
            SmithNpcs = smiths,
            StatPercentPerLevel = percent,
            HighMaterial = high,
            HighFromLevel = from,
            TransmogTableMarker = table.Marker,
            TransmogTableReach = table.Reach,
        };
    }

    /// <summary>The cash shop's catalogue from a content folder: every data file of cashshop/ but the front page, by name, then the front page.</summary>
    public static CashShopCatalogue LoadCashShop(string root, DateTime now, int majorVersion, List<string> problems, bool rotatePets = true)
    {
        var folder = Path.Combine(root, CashShopCatalogue.Folder);
        var files = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.txt").Order(StringComparer.Ordinal)
                .Select(f => (Name: Path.GetFileNameWithoutExtension(f), Text: File.ReadAllText(f)))
                .Where(f => f.Name != CashShopCatalogue.FrontPageFile).ToList()
            : [];
        var front = Path.Combine(folder, CashShopCatalogue.FrontPageFile + ".txt");
        return CashShopCatalogue.Load(files, File.Exists(front) ? File.ReadAllText(front) : null, now, majorVersion, problems, rotatePets);
    }

    private static (Dictionary<int, EnhancementStep>, string[], int, string, int, (string Marker, float Reach)) ReadEnhancement(string root, ItemCatalogue catalogue)
    {
        var path = Path.Combine(root, EnhancementFile);
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            var r = json.RootElement;
            var table = new Dictionary<int, EnhancementStep>();
            foreach (var s in r.GetProperty("levels").EnumerateArray())
            {
                var failure = s.GetProperty("failure").GetString() switch
                {
                    "keep" => EnhancementFailure.Keep,
                    "drop" => EnhancementFailure.Drop,
                    "reset" => EnhancementFailure.Reset,
                    var other => throw new FormatException($"the failure \"{other}\" is keep, drop or reset."),
                };
                var step = new EnhancementStep(s.GetProperty("level").GetInt32(), s.GetProperty("materials").GetInt32(), s.GetProperty("coins").GetInt64(),
                    s.GetProperty("success").GetInt32(), failure);
                if (step.Level < 0 || step.Materials < 1 || step.Coins < 0 || step.SuccessPercent is < 0 or > 100 || !table.TryAdd(step.Level, step))
                {
                    throw new FormatException($"the step of level {step.Level} is out of its meaning or appears twice.");
                }
            }

            var high = r.GetProperty("high_material").GetString() ?? string.Empty;
            if (catalogue.Find(high) == null)
            {
                throw new FormatException($"the high material \"{high}\" is not an item.");
            }

            var transmog = r.GetProperty("transmog_table");
            var marker = transmog.GetProperty("marker").GetString() ?? string.Empty;
            var reach = transmog.GetProperty("reach").GetSingle();
            if (marker.Length == 0 || !(reach > 0))
            {
                throw new FormatException("the transmogrification table needs a marker and a reach above 0.");
            }

            return (table, r.GetProperty("smith_npcs").EnumerateArray().Select(e => e.GetString() ?? string.Empty).ToArray(),
                r.GetProperty("stat_percent_per_level").GetInt32(), high, r.GetProperty("high_from_level").GetInt32(), (marker, reach));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
    }

    private static Dictionary<string, CashShopGrant> ReadGrants(string root)
    {
        var path = Path.Combine(root, CashShopFile);
        var table = new Dictionary<string, CashShopGrant>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return table;
        }

        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var good in json.RootElement.GetProperty("goods").EnumerateObject())
            {
                int Int(string name) => good.Value.TryGetProperty(name, out var v) ? v.GetInt32() : 0;
                var title = good.Value.TryGetProperty("title", out var t) ? t.GetInt32() : -1;
                var once = good.Value.TryGetProperty("once", out var o) && o.GetBoolean();
                table[good.Name.ToLowerInvariant()] = new CashShopGrant(Int("bag_capacity"), Int("bank_capacity"), Int("reset_tickets"), title, once);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }

        return table;
    }

    private static string Read(string root, string file)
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
