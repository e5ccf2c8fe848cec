using System.Text.Json;
using Quelvarin.Content.Titles;

namespace Quelvarin.LocalServer;

/// <summary>How a title is earned: as a quest's reward or bought for crystals.</summary>
public enum TitleSource
{
    Quest,
    Shop,
}

/// <summary>One title the server knows: its id and text (Data/TitleList.txt), how it is earned and, for one sold, its price.</summary>
public sealed record TitleRule(int Id, string Text, TitleSource Source, bool Fancy, long Price);

/// <summary>
/// The rules of titles and of the friend and ignore lists (server/titles.json, with the texts of
/// Data/TitleList.txt): every title of the table with how it is earned and, for those sold for
/// crystals, whether it is fancy (which sets its price), and the bounds of the lists and of reports.
/// A file that does not read, a title the table does not hold, a table title the rules leave out or a
/// bound below 1 stops the start with a message naming the file.
/// </summary>
public sealed class SocialRules
{
    public const string RulesFile = "server/titles.json";

    private readonly Dictionary<int, TitleRule> titles;

    private SocialRules(Dictionary<int, TitleRule> titles, int maxFriends, int maxIgnored, int maxReports)
    {
        this.titles = titles;
        MaxFriends = maxFriends;
        MaxIgnored = maxIgnored;
        MaxReportsPerSession = maxReports;
    }

    /// <summary>No titles, and small lists (a content folder without the files).</summary>
    public static SocialRules Empty { get; } = new(new Dictionary<int, TitleRule>(), 100, 100, 10);

    public int MaxFriends { get; }

    public int MaxIgnored { get; }

    /// <summary>Reports one connection may file; later ones are dropped and logged.</summary>
    public int MaxReportsPerSession { get; }

    public IEnumerable<TitleRule> Titles => titles.Values.OrderBy(t => t.Id);

    public TitleRule? Title(int id) => titles.TryGetValue(id, out var t) ? t : null;

    /// <summary>The crystals a title sold in the cash shop costs; null for one not sold or unknown.</summary>
    public long? PriceOf(int id) => Title(id) is { Source: TitleSource.Shop } t ? t.Price : null;

    public static SocialRules Load(string root)
    {
        var path = Path.Combine(root, RulesFile);
        if (!File.Exists(path))
        {
            return Empty;
        }

        try
        {
            var tablePath = Path.Combine(root, TitleTable.Source);
            var table = TitleTable.Parse(File.ReadAllText(tablePath), tablePath);
            if (!table.Succeeded)
            {
                throw new FormatException(table.Error);
            }

            using var json = JsonDocument.Parse(File.ReadAllText(path));
            return Parse(json.RootElement, table.Titles, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
    }

    public static SocialRules Parse(JsonElement root, IReadOnlyDictionary<int, string> table, string path)
    {
        ArgumentNullException.ThrowIfNull(table);
        var prices = root.GetProperty("prices");
        var plain = prices.GetProperty("plain").GetInt64();
        var fancy = prices.GetProperty("fancy").GetInt64();
        var maxFriends = root.GetProperty("max_friends").GetInt32();
        var maxIgnored = root.GetProperty("max_ignored").GetInt32();
        var maxReports = root.GetProperty("max_reports_per_session").GetInt32();
        if (plain < 1 || fancy < 1 || maxFriends < 1 || maxIgnored < 1 || maxReports < 1)
        {
            throw new FormatException($"{path}: prices and bounds are at least 1.");
        }

        var titles = new Dictionary<int, TitleRule>();
        foreach (var t in root.GetProperty("titles").EnumerateArray())
        {
            var id = t.GetProperty("id").GetInt32();
            if (!table.TryGetValue(id, out var text))
            {
                throw new FormatException($"{path}: the title {id} is not in {TitleTable.Source}.");
            }

            var earned = t.GetProperty("earned").GetString();
            var source = earned switch
            {
                "quest" => TitleSource.Quest,
                "shop" => TitleSource.Shop,
                _ => throw new FormatException($"{path}: the title {id} is earned by \"{earned}\"; \"quest\" or \"shop\" is expected."),
            };
            var isFancy = t.TryGetProperty("fancy", out var f) && f.GetBoolean();
            if (!titles.TryAdd(id, new TitleRule(id, text, source, isFancy, source == TitleSource.Shop ? (isFancy ? fancy : plain) : 0)))
            {
                throw new FormatException($"{path}: the title {id} is listed twice.");
            }
        }

        foreach (var id in table.Keys)
        {
            if (!titles.ContainsKey(id))
            {
                throw new FormatException($"{path}: the title {id} of {TitleTable.Source} says nowhere how it is earned.");
            }
        }

        return new SocialRules(titles, maxFriends, maxIgnored, maxReports);
    }
}
