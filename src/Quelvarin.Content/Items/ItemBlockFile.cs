namespace Quelvarin.Content.Items;

/// <summary>One "key: value" line of a block, with its line number.</summary>
public readonly record struct ItemBlockLine(string Key, string Value, int Line);

/// <summary>One block of an item content file: "[id]" and the lines under it.</summary>
public sealed record ItemBlock(string Id, int Line, IReadOnlyList<ItemBlockLine> Lines);

/// <summary>
/// The line format the item content files share: a block starts with "[id]" on a line of its own
/// (lower-case letters, digits and "_"); the lines under it are "key: value" (key in lower case);
/// "#" starts a comment line; blank lines are skipped. Problems are "file:line: what", and reading
/// goes on after each so every problem of a file is told at once.
/// </summary>
public static class ItemBlockFile
{
    public const int MaxIdLength = 48;

    public static IReadOnlyList<ItemBlock> Read(string text, string source, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(errors);
        var blocks = new List<ItemBlock>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? id = null;
        var idLine = 0;
        List<ItemBlockLine>? lines = null;
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            if (line[0] == '[')
            {
                if (id != null)
                {
                    blocks.Add(new ItemBlock(id, idLine, lines!));
                }

                id = null;
                var name = line.Length > 2 && line[^1] == ']' ? line[1..^1].Trim() : string.Empty;
                if (!IsId(name))
                {
                    errors.Add($"{source}:{number}: \"{line}\" is not a block name (\"[id]\" of lower-case letters, digits and _).");
                    lines = null;
                    continue;
                }

                if (!seen.Add(name))
                {
                    errors.Add($"{source}:{number}: [{name}] appears twice.");
                    lines = null;
                    continue;
                }

                id = name;
                idLine = number;
                lines = new List<ItemBlockLine>();
                continue;
            }

            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0)
            {
                errors.Add($"{source}:{number}: \"{line}\" is not \"key: value\".");
                continue;
            }

            if (lines == null)
            {
                if (id == null && blocks.Count == 0 && seen.Count == 0)
                {
                    errors.Add($"{source}:{number}: a line before the first [block].");
                }

                continue;
            }

            lines.Add(new ItemBlockLine(line[..colon].Trim(), line[(colon + 1)..].Trim(), number));
        }

        if (id != null)
        {
            blocks.Add(new ItemBlock(id, idLine, lines!));
        }

        return blocks;
    }

    /// <summary>An id of the content: 1 to <see cref="MaxIdLength"/> lower-case letters, digits and "_".</summary>
    public static bool IsId(string text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxIdLength)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiLetterLower(c) && !char.IsAsciiDigit(c) && c != '_')
            {
                return false;
            }
        }

        return true;
    }
}
