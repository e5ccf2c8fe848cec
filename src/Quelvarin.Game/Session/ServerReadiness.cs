using Quelvarin.Engine;

namespace Quelvarin.Game.Session;

/// <summary>
/// Whether the addresses of the game server and the web site are final. The desktop program opens
/// its window first and starts the bundled local server beside it; the client is pointed at that
/// server once it listens. Whatever makes a first connection (signing in, the news, the version
/// check, signing up) waits for <see cref="IsReady"/> before it reads an address. With no start under
/// way (tests, another window's server) it is ready at once.
/// </summary>
public static class ServerReadiness
{
    [ThreadStatic] private static Task? pending;
    [ThreadStatic] private static Action? whenReady;

    [HostReset]
    private static void Reset()
    {
        pending = null;
        whenReady = null;
    }

    /// <summary>
    /// Holds the first connections until <paramref name="start"/> ends; then <paramref name="ready"/>
    /// runs on this host's thread (it points the client at the server, or leaves the configured
    /// addresses when the start failed), at the latest at the next frame.
    /// </summary>
    public static void Await(Task start, Action ready)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(ready);
        pending = start;
        whenReady = ready;
        var host = Host.Current;
        start.ContinueWith(_ => host.Post(() => SettleIfStill(start)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>True once the addresses are final (on the host's thread).</summary>
    public static bool IsReady
    {
        get
        {
            if (pending == null)
            {
                return true;
            }

            if (!pending.IsCompleted)
            {
                return false;
            }

            Settle();
            return true;
        }
    }

    private static void SettleIfStill(Task start)
    {
        if (pending == start)
        {
            Settle();
        }
    }

    private static void Settle()
    {
        var ready = whenReady;
        pending = null;
        whenReady = null;
        ready?.Invoke();
    }
}
