namespace Quelvarin.Content.Data;

/// <summary>One parsed data file: entries by id, and the ids in the order they first appear.</summary>
public sealed class Res_DataFile
{
    private Res_DataFile(Dictionary<string, string[]> entries, List<string> order)
    {
        Entries = entries;
        Order = order;
    }

    public IReadOnlyDictionary<string, string[]> Entries { get; }

    public IReadOnlyList<string> Order { get; }

    /// <summary>
    /// Lines end with a line feed; each is trimmed (a carriage return too) and skipped when empty; it
    /// is split at every ":" with empty parts kept; a line without ":" is ignored; part 0, trimmed, is
    /// the id and the other parts, untrimmed, are the fields. A later line with the same id replaces
    /// the earlier entry (which keeps its place in the order). No comments, escapes or quotes.
    /// </summary>
    public static Res_DataFile Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var entries = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var parts = line.Split(':');
            if (parts.Length < 2)
            {
                continue;
            }

            var id = parts[0].Trim();
            if (!entries.ContainsKey(id))
            {
                order.Add(id);
            }

            entries[id] = parts[1..];
        }

        return new Res_DataFile(entries, order);
    }

    public string[]? Get(string id, bool ignoreCase)
    {
        if (Entries.TryGetValue(id, out var fields))
        {
            return fields;
        }

        if (ignoreCase)
        {
            foreach (var key in Order)
            {
                if (string.Equals(key, id, StringComparison.OrdinalIgnoreCase))
                {
                    return Entries[key];
                }
            }
        }

        return null;
    }
}
