using System.Globalization;
using System.Text;

namespace Quelvarin.LocalServer;

/// <summary>Builds the server's command texts and reads the numbers and chat text clients send.</summary>
public static class CommandText
{
    /// <summary>The longest chat line passed on, after cleaning.</summary>
    public const int MaxChatLength = 200;

    /// <summary>A command word and its fields: "word:a|b|c" (just the word without fields).</summary>
    public static string Line(string word, params ReadOnlySpan<string> fields)
    {
        if (fields.Length == 0)
        {
            return word;
        }

        var text = new StringBuilder(word.Length + 1 + (fields.Length * 8));
        text.Append(word).Append(':');
        for (var i = 0; i < fields.Length; i++)
        {
            if (i > 0)
            {
                text.Append('|');
            }

            text.Append(fields[i]);
        }

        return text.ToString();
    }

    /// <summary>A coordinate or a time as plain invariant decimals: "." as the point, never an exponent.</summary>
    public static string Number(float value) => value.ToString("0.#####", CultureInfo.InvariantCulture);

    public static string Number(double value) => value.ToString("0.#####", CultureInfo.InvariantCulture);

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A finite decimal number with "." as the point (an exponent is tolerated); false for anything else.</summary>
    public static bool TryReadNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>A heading in degrees brought into [0, 360).</summary>
    public static float Heading(float degrees)
    {
        var h = degrees % 360f;
        return h < 0 ? h + 360f : h;
    }

    /// <summary>
    /// Chat text as the server passes it on: "|" becomes a blank, angle brackets become guillemets
    /// (so no markup reaches other players' chat boxes), control characters go, and the ends are
    /// trimmed. Null when nothing is left or the line is longer than <see cref="MaxChatLength"/>.
    /// </summary>
    public static string? CleanChat(string text)
    {
        var clean = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c == '|')
            {
                clean.Append(' ');
            }
            else if (c == '<')
            {
                clean.Append('\u2039');
            }
            else if (c == '>')
            {
                clean.Append('\u203A');
            }
            else if (!char.IsControl(c))
            {
                clean.Append(c);
            }
        }

        var result = clean.ToString().Trim();
        return result.Length is 0 or > MaxChatLength ? null : result;
    }

    /// <summary>A level as chat lines show it: "12", or "120 + 5" with extra levels above the effective limit.</summary>
    public static string WrittenLevel(int level, int maxEffectiveLevel) =>
        level > maxEffectiveLevel
            ? string.Create(CultureInfo.InvariantCulture, $"{maxEffectiveLevel} + {level - maxEffectiveLevel}")
            : level.ToString(CultureInfo.InvariantCulture);
}
