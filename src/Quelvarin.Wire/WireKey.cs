using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quelvarin.Wire;

/// <summary>
/// The wire encoding of the game protocol: a position-dependent substitution over a table of 85
/// printable ASCII characters. A character of the table at table position p and text position i
/// becomes the table's character at (i + p + 1) mod 85; decoding goes back by the same step; any
/// other character passes unchanged. Positions count UTF-16 code units from 0 for each message.
/// The table is protocol configuration (content/net/wire_key.txt), read by client and server alike.
/// </summary>
public sealed class WireKey
{
    public const int Length = 85;

    /// <summary>The content id of the table file (content/net/wire_key.txt).</summary>
    public const string ContentId = "net/wire_key";

    public const string FileName = "net/wire_key.txt";

    private const string KeyPrefix = "key=";

    private readonly string key;

    // For every position r = i mod 85 and every ASCII character c: what c becomes at r.
    private readonly char[] encodeMap = new char[Length * 128];
    private readonly char[] decodeMap = new char[Length * 128];
    private readonly sbyte[] positionOf = new sbyte[128];

    private WireKey(string key)
    {
        this.key = key;
        Array.Fill(positionOf, (sbyte)-1);
        for (var p = 0; p < key.Length; p++)
        {
            positionOf[key[p]] = (sbyte)p;
        }

        for (var r = 0; r < Length; r++)
        {
            var row = r * 128;
            for (var c = 0; c < 128; c++)
            {
                var p = positionOf[c];
                if (p < 0)
                {
                    encodeMap[row + c] = (char)c;
                    decodeMap[row + c] = (char)c;
                    continue;
                }

                encodeMap[row + c] = key[(r + p + 1) % Length];
                decodeMap[row + c] = key[((p - r - 1) % Length + Length) % Length];
            }
        }
    }

    /// <summary>The table's 85 characters in order.</summary>
    public string Key => key;

    /// <summary>A table from its 85 characters; a table that breaks the rules is refused with the reason.</summary>
    public static WireKey FromKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var problem = Validate(key);
        if (problem != null)
        {
            throw new FormatException("The wire encoding table is not valid: " + problem);
        }

        return new WireKey(key);
    }

    /// <summary>
    /// A table from the text of its file: lines starting with "#" are comments, and the table is the
    /// rest of the line that starts with "key=", taken exactly (its blank included).
    /// </summary>
    public static WireKey Parse(string fileText)
    {
        ArgumentNullException.ThrowIfNull(fileText);
        string? found = null;
        var lineNumber = 0;
        foreach (var rawLine in fileText.Split('\n'))
        {
            lineNumber++;
            var line = rawLine.EndsWith('\r') ? rawLine[..^1] : rawLine;
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            if (!line.StartsWith(KeyPrefix, StringComparison.Ordinal))
            {
                throw new FormatException($"{FileName} line {lineNumber}: expected a comment or \"{KeyPrefix}\" followed by the table.");
            }

            if (found != null)
            {
                throw new FormatException($"{FileName} line {lineNumber}: the table is given twice.");
            }

            found = line[KeyPrefix.Length..];
        }

        if (found == null)
        {
            throw new FormatException($"{FileName}: no \"{KeyPrefix}\" line.");
        }

        return FromKey(found);
    }

    public static WireKey Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>Why a table breaks the rules, or null when it keeps them.</summary>
    public static string? Validate(string key)
    {
        if (key.Length != Length)
        {
            return $"it holds {key.Length} characters instead of {Length}.";
        }

        var seen = new bool[128];
        foreach (var c in key)
        {
            if (c < 0x20 || c > 0x7E)
            {
                return $"character U+{(int)c:X4} is not printable ASCII.";
            }

            if (c == '\\')
            {
                return "it holds the backslash, which marks plain messages.";
            }

            if (seen[c])
            {
                return $"'{c}' appears twice.";
            }

            seen[c] = true;
        }

        for (var c = 0; c < 128; c++)
        {
            if ((char.IsAsciiLetterOrDigit((char)c) || c is ' ' or ':' or '|') && !seen[c])
            {
                return c == ' ' ? "the blank is missing." : $"'{(char)c}' is missing.";
            }
        }

        return null;
    }

    /// <summary>The table position of a character, or -1 when it is not in the table.</summary>
    public int PositionOf(char c) => c < 128 ? positionOf[c] : -1;

    public string Encode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return string.Create(text.Length, (text, this), static (span, state) => state.Item2.Encode(state.text, span));
    }

    public string Decode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return string.Create(text.Length, (text, this), static (span, state) => state.Item2.Decode(state.text, span));
    }

    /// <summary>Encodes source into destination (at least as long; the two may be the same memory).</summary>
    public void Encode(ReadOnlySpan<char> source, Span<char> destination) => Map(encodeMap, source, destination);

    /// <summary>Decodes source into destination (at least as long; the two may be the same memory).</summary>
    public void Decode(ReadOnlySpan<char> source, Span<char> destination) => Map(decodeMap, source, destination);

    private static void Map(char[] map, ReadOnlySpan<char> source, Span<char> destination)
    {
        if (destination.Length < source.Length)
        {
            throw new ArgumentException("The destination is shorter than the source.", nameof(destination));
        }

        // Hot on every message: the lengths are checked above, and every map index is below
        // Length * 128 (row < Length * 128 and c < 128), so the loop reads and writes by reference.
        ref var table = ref MemoryMarshal.GetArrayDataReference(map);
        ref var from = ref MemoryMarshal.GetReference(source);
        ref var to = ref MemoryMarshal.GetReference(destination);
        nint length = source.Length;
        for (nint block = 0; block < length; block += Length)
        {
            // One block of 85 positions walks the map's rows once.
            var blockEnd = Math.Min(length, block + Length);
            nint row = 0;
            for (var i = block; i < blockEnd; i++, row += 128)
            {
                var c = Unsafe.Add(ref from, i);
                Unsafe.Add(ref to, i) = c < 128 ? Unsafe.Add(ref table, row + c) : c;
            }
        }
    }

    /// <summary>
    /// The protocol's remainder: a plus |a × b|, then the remainder by b. It lies between 0 and |b| − 1
    /// for a divisor other than 0 and −1; −1 gives 0 and 0 gives a unchanged.
    /// </summary>
    public static int Mod(int a, int b)
    {
        if (b == 0)
        {
            return a;
        }

        var shifted = a + Math.Abs((long)a * b);
        return (int)(shifted % b);
    }
}
