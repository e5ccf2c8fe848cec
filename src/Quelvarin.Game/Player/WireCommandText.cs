using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Net;
namespace Quelvarin.Game.Player;

/// <summary>
/// Builds an outgoing command in a buffer that is kept and reused, so reports sent while walking
/// allocate nothing. Numbers are written as plain decimals with "." as decimal point: the shortest
/// text that reads back as the same value, and never in exponent notation.
/// </summary>
public sealed class WireCommandText
{
    private char[] buffer = new char[128];
    private int length;

    public int Length => length;

    public ReadOnlySpan<char> Span => buffer.AsSpan(0, length);

    public WireCommandText Clear()
    {
        length = 0;
        return this;
    }

    public WireCommandText Append(string text)
    {
        Reserve(text.Length);
        text.AsSpan().CopyTo(buffer.AsSpan(length));
        length += text.Length;
        return this;
    }

    public WireCommandText Append(char c)
    {
        Reserve(1);
        buffer[length++] = c;
        return this;
    }

    /// <summary>A whole number in decimal.</summary>
    public WireCommandText Append(int value)
    {
        Span<char> digits = stackalloc char[16];
        value.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture);
        Reserve(n);
        digits[..n].CopyTo(buffer.AsSpan(length));
        length += n;
        return this;
    }

    /// <summary>A 32-bit number, with as many digits as it takes to read back as the same value.</summary>
    public WireCommandText Append(float value)
    {
        Span<char> digits = stackalloc char[64];
        if (!value.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture))
        {
            return Append("0");
        }

        return AppendPlain(digits[..n]);
    }

    /// <summary>A 64-bit number, with as many digits as it takes to read back as the same value.</summary>
    public WireCommandText Append(double value)
    {
        Span<char> digits = stackalloc char[64];
        if (!value.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture))
        {
            return Append("0");
        }

        return AppendPlain(digits[..n]);
    }

    /// <summary>Drops the last character (the separator after the last field).</summary>
    public WireCommandText TrimLast()
    {
        if (length > 0)
        {
            length--;
        }

        return this;
    }

    /// <summary>Sends the command through the session connector (nothing without one).</summary>
    public void SendTo(ServerConnector? connector)
    {
        if (connector.IsAlive())
        {
            connector!.send_message_to_server(Span);
        }
    }

    public override string ToString() => new(Span);

    /// <summary>Writes a number's text, turning "1.5E-05" into "0.000015" and "1E+15" into "1000000000000000".</summary>
    private WireCommandText AppendPlain(ReadOnlySpan<char> text)
    {
        var e = text.IndexOfAny('E', 'e');
        if (e < 0)
        {
            Reserve(text.Length);
            text.CopyTo(buffer.AsSpan(length));
            length += text.Length;
            return this;
        }

        var exponent = int.Parse(text[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var mantissa = text[..e];
        var negative = mantissa.Length > 0 && mantissa[0] == '-';
        if (negative)
        {
            mantissa = mantissa[1..];
        }

        Span<char> digits = stackalloc char[32];
        var count = 0;
        var integerDigits = mantissa.Length;
        for (var i = 0; i < mantissa.Length; i++)
        {
            if (mantissa[i] == '.')
            {
                integerDigits = i;
            }
            else
            {
                digits[count++] = mantissa[i];
            }
        }

        // Significant digits never end in zeros here, apart from a lone "0".
        var point = integerDigits + exponent;
        Reserve(count + Math.Abs(point) + 3);
        if (negative)
        {
            buffer[length++] = '-';
        }

        if (point <= 0)
        {
            buffer[length++] = '0';
            buffer[length++] = '.';
            for (var i = 0; i < -point; i++)
            {
                buffer[length++] = '0';
            }

            for (var i = 0; i < count; i++)
            {
                buffer[length++] = digits[i];
            }
        }
        else if (point >= count)
        {
            for (var i = 0; i < count; i++)
            {
                buffer[length++] = digits[i];
            }

            for (var i = count; i < point; i++)
            {
                buffer[length++] = '0';
            }
        }
        else
        {
            for (var i = 0; i < count; i++)
            {
                if (i == point)
                {
                    buffer[length++] = '.';
                }

                buffer[length++] = digits[i];
            }
        }

        return this;
    }

    private void Reserve(int extra)
    {
        if (length + extra > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + extra));
        }
    }
}
