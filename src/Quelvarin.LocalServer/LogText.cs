using System.Globalization;
using System.Text;

namespace Quelvarin.LocalServer;

/// <summary>
/// Text from clients as the server's log shows it: control characters (line breaks, terminal escapes)
/// written as visible escapes, so one log line stays one line and cannot forge another, and each field
/// cut to <see cref="MaxFieldLength"/> characters with an ellipsis.
/// </summary>
public static class LogText
{
    public const int MaxFieldLength = 200;

    public static string Field(string? text, int max = MaxFieldLength)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var clean = new StringBuilder(Math.Min(text.Length, max) + 8);
        var shown = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (shown >= max)
            {
                return clean.Append('…').ToString();
            }

            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                clean.Append(c).Append(text[++i]);
            }
            else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' || c == '\\')
            {
                clean.Append(c switch
                {
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    '\\' => "\\\\",
                    _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                });
            }
            else
            {
                clean.Append(c);
            }

            shown++;
        }

        return clean.ToString();
    }
}

/// <summary>
/// Keeps one connection from flooding the log: at most <see cref="Burst"/> lines, then one more each
/// <see cref="Refill"/>; what is held back is counted and told in the next line let through (or when
/// the connection closes). Thread-safe.
/// </summary>
public sealed class LogBudget(int burst, TimeSpan refill, TimeProvider? clock = null)
{
    private readonly object gate = new();
    private readonly TimeProvider time = clock ?? TimeProvider.System;
    private double tokens = burst;
    private long last = (clock ?? TimeProvider.System).GetTimestamp();
    private int held;

    public int Burst { get; } = burst;

    public TimeSpan Refill { get; } = refill;

    /// <summary>Writes the line through the log when the budget allows; counts it otherwise.</summary>
    public void Write(Action<string> log, string line)
    {
        ArgumentNullException.ThrowIfNull(log);
        int skipped;
        lock (gate)
        {
            var now = time.GetTimestamp();
            tokens = Math.Min(Burst, tokens + (time.GetElapsedTime(last, now) / Refill));
            last = now;
            if (tokens < 1)
            {
                held++;
                return;
            }

            tokens--;
            skipped = held;
            held = 0;
        }

        log(skipped > 0 ? $"{line} ({skipped} similar lines were left out)" : line);
    }

    /// <summary>Tells how many lines were held back since the last one let through, if any.</summary>
    public void Flush(Action<string> log, string prefix)
    {
        ArgumentNullException.ThrowIfNull(log);
        int skipped;
        lock (gate)
        {
            skipped = held;
            held = 0;
        }

        if (skipped > 0)
        {
            log($"{prefix}{skipped} more lines were left out of the log");
        }
    }
}
