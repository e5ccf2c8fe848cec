using System.Globalization;

namespace Quelvarin.Engine.Ui;

/// <summary>
/// The markup of labels: &lt;color=…&gt; (a name, "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA", quoted or not),
/// &lt;size=N&gt; (canvas units), &lt;b&gt; and &lt;i&gt;, each closed by its own end tag and nestable.
/// Anything else between angle brackets is ordinary text, shown as written.
/// </summary>
public static class RichText
{
    /// <summary>Put after "&lt;" by <see cref="Escape"/>: a tag never starts with it, and it takes no room.</summary>
    public const char EscapeMark = '\u2060';

    private static readonly (string Name, Color Color)[] Named =
    {
        ("aqua", Hex(0x00ffffff)),
        ("black", Hex(0x000000ff)),
        ("blue", Hex(0x0000ffff)),
        ("brown", Hex(0xa52a2aff)),
        ("cyan", Hex(0x00ffffff)),
        ("darkblue", Hex(0x0000a0ff)),
        ("fuchsia", Hex(0xff00ffff)),
        ("green", Hex(0x008000ff)),
        ("grey", Hex(0x808080ff)),
        ("gray", Hex(0x808080ff)),
        ("lightblue", Hex(0xadd8e6ff)),
        ("lime", Hex(0x00ff00ff)),
        ("magenta", Hex(0xff00ffff)),
        ("maroon", Hex(0x800000ff)),
        ("navy", Hex(0x000080ff)),
        ("olive", Hex(0x808000ff)),
        ("orange", Hex(0xffa500ff)),
        ("purple", Hex(0x800080ff)),
        ("red", Hex(0xff0000ff)),
        ("silver", Hex(0xc0c0c0ff)),
        ("teal", Hex(0x008080ff)),
        ("white", Hex(0xffffffff)),
        ("yellow", Hex(0xffff00ff)),
    };

    public enum TagKind
    {
        None,
        Color,
        Size,
        Bold,
        Italic,
    }

    /// <summary>
    /// Makes text from outside (a player's name or message) show exactly as written inside rich text:
    /// no tag in it takes effect. The text comes back unchanged when it holds no "&lt;".
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('<', StringComparison.Ordinal))
        {
            return text ?? string.Empty;
        }

        return text.Replace("<", "<" + EscapeMark, StringComparison.Ordinal);
    }

    /// <summary>The colour of a tag value: a known name or an html code, with or without quotes.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        value = Unquote(value.Trim());
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            return TryParseHex(value[1..], out color);
        }

        foreach (var (name, named) in Named)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = named;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Reads a tag starting at <paramref name="start"/> (a "&lt;"). On success <paramref name="end"/> is the
    /// index of its "&gt;"; <paramref name="closing"/> tells an end tag; the value is its colour or size.
    /// </summary>
    public static bool TryReadTag(ReadOnlySpan<char> text, int start, out int end, out TagKind kind, out bool closing, out Color color, out float size)
    {
        end = start;
        kind = TagKind.None;
        closing = false;
        color = default;
        size = 0f;
        if (start + 2 >= text.Length || text[start] != '<')
        {
            return false;
        }

        var limit = Math.Min(text.Length, start + 64);
        var close = -1;
        for (var i = start + 1; i < limit; i++)
        {
            var c = text[i];
            if (c == '>')
            {
                close = i;
                break;
            }

            if (c == '<' || c == '\n')
            {
                return false;
            }
        }

        if (close < 0)
        {
            return false;
        }

        var inner = text[(start + 1)..close];
        if (inner.Length > 0 && inner[0] == '/')
        {
            closing = true;
            inner = inner[1..];
        }

        var eq = inner.IndexOf('=');
        var name = eq >= 0 ? inner[..eq] : inner;
        var value = eq >= 0 ? inner[(eq + 1)..] : ReadOnlySpan<char>.Empty;
        if (closing && eq >= 0)
        {
            return false;
        }

        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Color;
            if (!closing && !TryParseColor(value, out color))
            {
                return false;
            }
        }
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Size;
            if (!closing && !TryParseSize(value, out size))
            {
                return false;
            }
        }
        else if (name.Equals("b", StringComparison.OrdinalIgnoreCase) && eq < 0)
        {
            kind = TagKind.Bold;
        }
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase) && eq < 0)
        {
            kind = TagKind.Italic;
        }
        else
        {
            return false;
        }

        end = close;
        return true;
    }

    private static bool TryParseSize(ReadOnlySpan<char> value, out float size)
    {
        value = Unquote(value.Trim());
        if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            value = value[..^2];
        }

        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0f && float.IsFinite(size))
        {
            size = Math.Min(size, 512f);
            return true;
        }

        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            return value[1..^1];
        }

        return value;
    }

    private static bool TryParseHex(ReadOnlySpan<char> digits, out Color color)
    {
        color = default;
        if (digits.Length is not (3 or 4 or 6 or 8))
        {
            return false;
        }

        uint v = 0;
        foreach (var c in digits)
        {
            var d = c switch
            {
                >= '0' and <= '9' => c - '0',
                >= 'a' and <= 'f' => c - 'a' + 10,
                >= 'A' and <= 'F' => c - 'A' + 10,
                _ => -1,
            };
            if (d < 0)
            {
                return false;
            }

            v = (v << 4) | (uint)d;
        }

        color = digits.Length switch
        {
            3 => Hex(((v >> 8 & 0xf) * 0x11u << 24) | ((v >> 4 & 0xf) * 0x11u << 16) | ((v & 0xf) * 0x11u << 8) | 0xffu),
            4 => Hex(((v >> 12 & 0xf) * 0x11u << 24) | ((v >> 8 & 0xf) * 0x11u << 16) | ((v >> 4 & 0xf) * 0x11u << 8) | ((v & 0xf) * 0x11u)),
            6 => Hex((v << 8) | 0xffu),
            _ => Hex(v),
        };
        return true;
    }

    private static Color Hex(uint rgba) => Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
}
