using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quelvarin.Engine;
using Quelvarin.Wire;

namespace Quelvarin.Game.Session;

/// <summary>
/// Text operations the whole client shares: the wire encoding, the additive base-62 numbers of title
/// ids, hexadecimal digests, and small formatting helpers for names and counts. No state between calls.
/// </summary>
public static class MUDUtils
{
    /// <summary>The digits of the additive base-62 numbers, value 0 to 61 by position.</summary>
    public const string Base62Digits = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>Every number the game parses or prints uses "." as decimal point and United States conventions.</summary>
    public static readonly CultureInfo Culture = CultureInfo.GetCultureInfo("en-US");

    [ThreadStatic] private static WireKey? key;

    [HostReset]
    private static void Reset() => key = null;

    /// <summary>The wire encoding table of the current host's content (content/net/wire_key.txt).</summary>
    public static WireKey WireKey => key ??= LoadKey();

    /// <summary>The wire encoding of one command; characters outside the table pass unchanged.</summary>
    public static string encode(string text) => WireKey.Encode(text);

    /// <summary>The inverse of <see cref="encode"/>.</summary>
    public static string decode(string text) => WireKey.Decode(text);

    /// <summary>a plus |a × b|, then the remainder by b (b = 0 gives a; b = −1 gives 0).</summary>
    public static int mod(int a, int b) => WireKey.Mod(a, b);

    private static WireKey LoadKey()
    {
        var text = Resources.LoadText(WireKey.ContentId)
            ?? throw new InvalidOperationException("The wire encoding table content/" + WireKey.FileName + " was not found.");
        return WireKey.Parse(text);
    }

    /// <summary>
    /// An additive base-62 number: each digit adds its value, "." adds 62, "," 124, ";" 186, ":" 248;
    /// "#" ends the walk at once with −1, and a character outside the digits adds −1.
    /// </summary>
    public static int DecodeBase62Number(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var value = 0;
        foreach (var c in text)
        {
            switch (c)
            {
                case '#':
                    return -1;
                case '.':
                    value += 62;
                    break;
                case ',':
                    value += 124;
                    break;
                case ';':
                    value += 186;
                    break;
                case ':':
                    value += 248;
                    break;
                default:
                    value += Base62Digits.IndexOf(c, StringComparison.Ordinal);
                    break;
            }
        }

        return value;
    }

    /// <summary>SHA-256 of the text's UTF-8 bytes as 64 lower-case hexadecimal digits.</summary>
    public static string ComputeSha256Hash(string text) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text ?? string.Empty)));

    /// <summary>MD5 of the text's ASCII bytes (anything outside ASCII counts as "?") as 32 upper-case hexadecimal digits.</summary>
    public static string ComputeMD5Hash(string text)
    {
#pragma warning disable CA5351 // Not for security: the game's own checksums of content texts.
        return Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(text ?? string.Empty)));
#pragma warning restore CA5351
    }

    /// <summary>Every blank-separated word lower-cased with its first letter upper-cased; inner blank runs kept, outer blanks removed.</summary>
    public static string UppercaseFirst(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var builder = new StringBuilder(text.Length + 1);
        foreach (var word in text.Split(' '))
        {
            builder.Append(UppercaseFirstWord(word)).Append(' ');
        }

        return builder.ToString().Trim();
    }

    /// <summary>One word lower-cased with its first letter upper-cased; empty stays empty.</summary>
    public static string UppercaseFirstWord(string word)
    {
        if (string.IsNullOrEmpty(word))
        {
            return string.Empty;
        }

        return char.ToUpper(word[0], Culture) + word[1..].ToLower(Culture);
    }

    /// <summary>"'" after a final lower-case s, else "'s"; empty or missing text gives empty text.</summary>
    public static string AddPossesive(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        return text[^1] == 's' ? text + "'" : text + "'s";
    }

    /// <summary>
    /// Removes every tag: each "&lt;" up to the nearest "&gt;" on the same line. A "&lt;" with no "&gt;"
    /// after it on its line stays. Linear in the length of the text.
    /// </summary>
    public static string StripHTML(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Contains('<', StringComparison.Ordinal))
        {
            return text;
        }

        var builder = new StringBuilder(text.Length);
        var i = 0;
        var noCloseBefore = -1; // no ">" lies between here and the end of this line
        while (i < text.Length)
        {
            var c = text[i];
            if (c != '<' || i < noCloseBefore)
            {
                builder.Append(c);
                i++;
                continue;
            }

            var close = -1;
            var j = i + 1;
            for (; j < text.Length && text[j] != '\n'; j++)
            {
                if (text[j] == '>')
                {
                    close = j;
                    break;
                }
            }

            if (close < 0)
            {
                noCloseBefore = j;
                builder.Append(c);
                i++;
                continue;
            }

            i = close + 1;
        }

        return builder.ToString();
    }

    /// <summary>1 gives "1 Ascension", 0 gives empty text, any other n gives "n Ascensions".</summary>
    public static string getResetText(int resets) => resets switch
    {
        0 => string.Empty,
        1 => "1 Ascension",
        _ => resets.ToString(Culture) + " Ascensions",
    };

    public static void printArray(IEnumerable<string> items) => Log.Info(string.Join(", ", items));

    public static void printV3Array(IEnumerable<Vector3> items) => Log.Info(string.Join(", ", items.Select(v => v.ToString())));
}
