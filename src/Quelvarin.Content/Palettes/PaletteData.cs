/*
 * Reads the palette text into colours by name and named lists of those colours. Parse stores
 * colours as it meets them but sets lists aside, then checks their members once every line is
 * read, so a list may stand above the colours it names. The first fault ends the reading with a
 * FormatException built by Error, so a PaletteData from Parse has only lists whose members exist
 * in Colours.
 */
using System.Globalization;
using Quelvarin.Engine;

namespace Quelvarin.Content.Palettes;

/// <summary>One colour of the palette file: its name, colour and whether it is an upgradeable metal.</summary>
public sealed record PaletteColour(string Name, Color Color, bool Shine);

/// <summary>The palette file read: colours by name and the named lists the customisation screen steps through.</summary>
public sealed class PaletteData
{
    /// <summary>The palette file's resource id (content/palettes.txt).</summary>
    public const string ResourceId = "palettes";

    /// <summary>
    /// Keeps the dictionaries it is given without checking them; that list members are known
    /// colours is ensured by Parse, not here.
    /// </summary>
    public PaletteData(IReadOnlyDictionary<string, PaletteColour> colours, IReadOnlyDictionary<string, IReadOnlyList<string>> lists)
    {
        Colours = colours;
        Lists = lists;
    }

    public IReadOnlyDictionary<string, PaletteColour> Colours { get; }

    public IReadOnlyDictionary<string, IReadOnlyList<string>> Lists { get; }

    /// <summary>
    /// Reads the palette text: "name #rrggbb" lines, optionally followed by "shine"; "list name: a b c"
    /// lines; blank lines and lines starting with "#" (after blanks) are skipped.
    /// </summary>
    public static PaletteData Parse(string text, string fileName = "palettes.txt")
    {
        var colours = new Dictionary<string, PaletteColour>(StringComparer.Ordinal);
        var lists = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        // Line is the zero-based index, kept so that an unknown member found after the loop is
        // still reported at its own line.
        var pendingLists = new List<(int Line, string Name, string[] Members)>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            // A null separator splits at any white space. The line is not empty after trimming, so
            // words[0] exists.
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // The word "list" is thereby reserved and cannot name a colour.
            if (words[0] == "list")
            {
                var colon = line.IndexOf(':', StringComparison.Ordinal);
                // The line starts with "list" and the colon can only come after it, so the range
                // is valid: "list skin: a b" has its colon at 9, and 4..9 trims to "skin".
                var name = colon < 0 ? string.Empty : line[4..colon].Trim();
                if (name.Length == 0 || !IsName(name))
                {
                    throw Error(fileName, i, "a list line reads \"list name: colour colour ...\"");
                }

                var members = line[(colon + 1)..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (members.Length == 0)
                {
                    throw Error(fileName, i, $"the list '{name}' names no colours");
                }

                // Names already read are found in pendingLists, since lists is filled only after
                // the loop.
                if (lists.ContainsKey(name) || pendingLists.Exists(p => p.Name == name))
                {
                    throw Error(fileName, i, $"the list '{name}' is given twice");
                }

                pendingLists.Add((i, name, members));
                continue;
            }

            if (!IsName(words[0]))
            {
                throw Error(fileName, i, $"'{words[0]}' is not a colour name (letters, digits and \"_\")");
            }

            // The word count is tested first so that words[1] can be read, and the '#' is demanded
            // on its own, whatever other forms TryParseHtml may accept.
            if (words.Length < 2 || !Color.TryParseHtml(words[1], out var color) || !words[1].StartsWith('#'))
            {
                throw Error(fileName, i, $"the colour '{words[0]}' wants a value such as #a0522d");
            }

            var shine = false;
            // Every further word must be "shine"; repeating it is harmless. A trailing comment is
            // not possible: in "gold #ffd700 # coin" the lone '#' is an unknown word.
            for (var w = 2; w < words.Length; w++)
            {
                if (words[w] != "shine")
                {
                    throw Error(fileName, i, $"unknown word '{words[w]}' (only \"shine\" may follow the colour)");
                }

                shine = true;
            }

            // Names compare by ordinal, so "Gold" and "gold" are two colours.
            if (!colours.TryAdd(words[0], new PaletteColour(words[0], color, shine)))
            {
                throw Error(fileName, i, $"the colour '{words[0]}' is given twice");
            }
        }

        foreach (var (line, name, members) in pendingLists)
        {
            foreach (var m in members)
            {
                if (!colours.ContainsKey(m))
                {
                    throw Error(fileName, line, $"the list '{name}' names the unknown colour '{m}'");
                }
            }

            // Members keep the order of the file, and a colour named twice in a list stays twice.
            lists[name] = members;
        }

        return new PaletteData(colours, lists);
    }

    /// <summary>
    /// Accepts ASCII letters, digits and '_' only; the empty string passes the loop and is refused
    /// by the final length test.
    /// </summary>
    private static bool IsName(string s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return s.Length > 0;
    }

    private static FormatException Error(string fileName, int index, string message) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{fileName} line {index + 1}: {message}."));
}
