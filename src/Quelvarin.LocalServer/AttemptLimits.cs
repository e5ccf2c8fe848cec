using System.Globalization;

namespace Quelvarin.LocalServer;

/// <summary>What a limiter says of an attempt: go ahead (after a wait), or refused for a while.</summary>
public readonly record struct AttemptVerdict(bool Refused, TimeSpan Wait)
{
    /// <summary>"Try again in 5 minutes." / "in 40 seconds."</summary>
    public string RetryText()
    {
        var seconds = (int)Math.Ceiling(Wait.TotalSeconds);
        return seconds >= 120
            ? string.Create(CultureInfo.InvariantCulture, $"Try again in {(int)Math.Ceiling(seconds / 60.0)} minutes.")
            : string.Create(CultureInfo.InvariantCulture, $"Try again in {Math.Max(1, seconds)} seconds.");
    }
}

/// <summary>
/// Slows down password guessing, per account and per address at once: the first few failures cost
/// nothing, each further one makes the next try wait twice as long (tries are taken one after another,
/// so parallel connections gain nothing), and past the lockout count tries are refused until the
/// lockout time has passed since the last failure. A success clears the account's failures, not the
/// address's. Tries under way count as failures until they end. Thread-safe.
/// </summary>
public sealed class SignInLimiter
{
    /// <summary>The longest a try is made to wait (well inside the client's 15-second wait for an answer); a longer queue is refused.</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(10);

    private readonly object gate = new();
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly LocalServerSettings settings;
    private readonly TimeProvider clock;

    public SignInLimiter(LocalServerSettings settings, TimeProvider? clock = null)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>The refusal a player reads.</summary>
    public static string RefusalText(AttemptVerdict verdict) =>
        "Too many failed sign-ins for this account or from this address. " + verdict.RetryText();

    /// <summary>Starts a try for an account from an address; when not refused, <see cref="End"/> must follow (after the wait).</summary>
    public AttemptVerdict Begin(string account, string address)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            var found = Keys(account, address).Select(k => Get(k, now)).ToArray();
            var wait = TimeSpan.Zero;
            foreach (var e in found)
            {
                if (e.Failures + e.Pending >= settings.SignInLockoutFailures)
                {
                    var until = e.Failures >= settings.SignInLockoutFailures ? e.LastFailure + settings.SignInLockout - now : MaxWait;
                    return new AttemptVerdict(true, until);
                }

                wait = Max(wait, e.NextAllowed - now);
            }

            if (wait > MaxWait)
            {
                return new AttemptVerdict(true, wait);
            }

            // Counted as a failure until it ends: the next try waits behind this one.
            foreach (var e in found)
            {
                e.Pending++;
                e.NextAllowed = now + wait + Delay(e.Failures + e.Pending);
            }

            return new AttemptVerdict(false, wait);
        }
    }

    /// <summary>Ends a try begun with <see cref="Begin"/>.</summary>
    public void End(string account, string address, bool succeeded)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            var keys = Keys(account, address);
            foreach (var key in keys)
            {
                var e = Get(key, now);
                e.Pending = Math.Max(0, e.Pending - 1);
                if (!succeeded)
                {
                    e.Failures++;
                    e.LastFailure = now;
                    e.NextAllowed = Max(e.NextAllowed, now + Delay(e.Failures + e.Pending));
                }
                else if (key == keys[0])
                {
                    // The account's own failures end with a right password; the address's stay.
                    e.Failures = 0;
                    e.NextAllowed = now;
                }
                else
                {
                    e.NextAllowed = now + Delay(e.Failures + e.Pending);
                }
            }
        }
    }

    private static string[] Keys(string account, string address) => ["account " + account, "address " + address];

    /// <summary>The wait before the try after this many failures.</summary>
    private TimeSpan Delay(int failures)
    {
        var past = failures - settings.SignInFreeFailures;
        if (past <= 0)
        {
            return TimeSpan.Zero;
        }

        var doubled = settings.SignInDelay * Math.Pow(2, Math.Min(past - 1, 20));
        return doubled > MaxWait ? MaxWait : doubled;
    }

    private Entry Get(string key, DateTimeOffset now)
    {
        if (!entries.TryGetValue(key, out var e))
        {
            e = new Entry();
            entries[key] = e;
        }
        else if (e.Pending == 0 && e.Failures > 0 && now - e.LastFailure >= settings.SignInLockout)
        {
            e.Failures = 0;
            e.NextAllowed = now;
        }

        if (entries.Count > 10_000)
        {
            Prune(now);
        }

        return e;
    }

    private void Prune(DateTimeOffset now)
    {
        foreach (var (key, e) in entries.ToArray())
        {
            if (e.Pending == 0 && now - e.LastFailure >= settings.SignInLockout)
            {
                entries.Remove(key);
            }
        }
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private static DateTimeOffset Max(DateTimeOffset a, DateTimeOffset b) => a > b ? a : b;

    private sealed class Entry
    {
        public int Failures;
        public int Pending;
        public DateTimeOffset LastFailure = DateTimeOffset.MinValue;
        public DateTimeOffset NextAllowed = DateTimeOffset.MinValue;
    }
}

/// <summary>At most so many events per key within a sliding time window (sign-ups, recovery tries per address). Thread-safe.</summary>
public sealed class RateWindow
{
    private readonly object gate = new();
    private readonly Dictionary<string, Queue<DateTimeOffset>> events = new(StringComparer.Ordinal);
    private readonly TimeProvider clock;

    public RateWindow(int limit, TimeSpan window, TimeProvider? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        Limit = limit;
        Window = window;
        this.clock = clock ?? TimeProvider.System;
    }

    public int Limit { get; }

    public TimeSpan Window { get; }

    /// <summary>Counts an event for the key when there is room; refused (with the time until there is) otherwise.</summary>
    public AttemptVerdict TryTake(string key)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (!events.TryGetValue(key, out var queue))
            {
                if (events.Count > 10_000)
                {
                    foreach (var (k, q) in events.ToArray())
                    {
                        if (q.Count == 0 || now - q.Last() >= Window)
                        {
                            events.Remove(k);
                        }
                    }
                }

                queue = new Queue<DateTimeOffset>();
                events[key] = queue;
            }

            while (queue.Count > 0 && now - queue.Peek() >= Window)
            {
                queue.Dequeue();
            }

            if (queue.Count >= Limit)
            {
                return new AttemptVerdict(true, queue.Peek() + Window - now);
            }

            queue.Enqueue(now);
            return new AttemptVerdict(false, TimeSpan.Zero);
        }
    }
}
