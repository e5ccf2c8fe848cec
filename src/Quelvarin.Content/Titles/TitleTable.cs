using System.Globalization;
using System.Text;

namespace Quelvarin.Content.Titles;

/// <summary>
/// The title table (content/Data/TitleList.txt): one "id|text" a line. Everything from a line's first
/// "#" is a comment, the rest is trimmed and an empty line skipped; the id is a decimal whole number of
/// 0 or more, the text the trimmed second field (further fields are ignored); a later line with an id
/// already seen replaces the earlier text. A line without "|", with an id that is not such a number or
/// with an empty text stops the reading there: the titles read before it are kept and the line is
/// reported.
/// </summary>
public static class TitleTable
{
    public const string ResourceId = "Data/TitleList";
    public const string Source = "Data/TitleList.txt";

    /// <summary>The longest title text kept.</summary>
    public const int MaxTextLength = 40;

    public sealed record Result(IReadOnlyDictionary<int, string> Titles, string? Error)
    {
        public bool Succeeded => Error == null;
    }

    public static Result Parse(string text, string source = Source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var titles = new Dictionary<int, string>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var fields = line.Split('|');
            var title = fields.Length >= 2 ? fields[1].Trim() : string.Empty;
            if (fields.Length < 2
                || !int.TryParse(fields[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                || title.Length == 0 || title.Length > MaxTextLength)
            {
                return new Result(titles, $"{source}:{i + 1}: expected \"id|title\" with a whole number of 0 or more and a title of 1 to {MaxTextLength} characters; the table stops here.");
            }

            titles[id] = title;
        }

        return new Result(titles, null);
    }
}

/// <summary>
/// Title ids on the wire: an additive base-62 form in which each digit is worth its place in
/// <see cref="Digits"/> and the marks ".", ",", ";" and ":" add 62, 124, 186 and 248; "#" means no
/// title. A packed list is a run of numbers, each zero or more marks followed by one digit.
/// </summary>
public static class TitleIds
{
    public const string Digits = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>No title.</summary>
    public const int None = -1;

    /// <summary>The wire form of one id: marks then one digit; "#" for a negative id.</summary>
    public static string Encode(int id)
    {
        if (id < 0)
        {
            return "#";
        }

        var text = new StringBuilder();
        var rest = id;
        while (rest >= 62)
        {
            // The biggest mark that still leaves a digit of 0 or more.
            var marks = Math.Min(rest / 62, 4);
            text.Append(":;,."[4 - marks]);
            rest -= marks * 62;
        }

        return text.Append(Digits[rest]).ToString();
    }

    /// <summary>Ids one after another, as the "titles" command carries them.</summary>
    public static string Pack(IEnumerable<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var text = new StringBuilder();
        foreach (var id in ids)
        {
            if (id >= 0)
            {
                text.Append(Encode(id));
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Cuts a packed list into ids, in order: "#" is skipped, a mark keeps the number open, any other
    /// character ends it. Marks left open at the end form no id; a character outside the digits and marks
    /// counts −1, as the single-number decoding has it.
    /// </summary>
    public static List<int> Unpack(string packed)
    {
        ArgumentNullException.ThrowIfNull(packed);
        var ids = new List<int>();
        var value = 0;
        foreach (var c in packed)
        {
            switch (c)
            {
                case '#':
                    continue;
                case '.':
                    value += 62;
                    continue;
                case ',':
                    value += 124;
                    continue;
                case ';':
                    value += 186;
                    continue;
                case ':':
                    value += 248;
                    continue;
                default:
                    ids.Add(value + Digits.IndexOf(c, StringComparison.Ordinal));
                    value = 0;
                    break;
            }
        }

        return ids;
    }
}
