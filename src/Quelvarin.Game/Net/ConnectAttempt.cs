using Quelvarin.Engine;

namespace Quelvarin.Game.Net;

/// <summary>
/// One connection attempt: the transport's open step runs on its own background thread (or at once,
/// on the main thread, for a transport that opens at once) and hands its link to the main thread
/// only while the attempt is still wanted. An attempt that the main thread has given up (a
/// disconnection, a newer attempt) disposes whatever link it still gets, so no live connection is
/// ever left behind unread.
/// </summary>
internal sealed class ConnectAttempt
{
    private const int Running = 0;
    private const int Finished = 1;
    private const int Abandoned = 2;
    private const int Taken = 3;

    private readonly IServerTransport transport;
    private readonly string host;
    private readonly int port;
    private readonly LogSink log;
    private readonly TimeSpan holdAfterConnect;
    private readonly CancellationTokenSource cancel = new();
    private Stream? link;
    private int state;

    /// <param name="holdAfterConnect">Tests hold a connected link back this long to play an attempt that is overtaken.</param>
    public ConnectAttempt(int id, IServerTransport transport, string host, int port, LogSink log, TimeSpan holdAfterConnect = default)
    {
        Id = id;
        this.transport = transport;
        this.host = host;
        this.port = port;
        this.log = log;
        this.holdAfterConnect = holdAfterConnect;
    }

    public int Id { get; }

    public bool IsFinished => Volatile.Read(ref state) != Running;

    /// <summary>The connect thread's body (or the main thread's, for a transport that opens at once).</summary>
    public void Run()
    {
        using (Log.Bind(log))
        {
            var connected = Connect();
            if (connected != null && holdAfterConnect > TimeSpan.Zero)
            {
                cancel.Token.WaitHandle.WaitOne(holdAfterConnect);
            }

            link = connected;
            if (Interlocked.CompareExchange(ref state, Finished, Running) != Running)
            {
                // Given up while connecting: nobody will read this link.
                connected?.Dispose();
                link = null;
            }
        }
    }

    private Stream? Connect()
    {
        try
        {
            return transport.Open(host, port, cancel.Token);
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        catch (Exception e)
        {
            Log.Warning("Socket exception on connect: " + e);
            return null;
        }
    }

    /// <summary>The connected link, once, when the attempt finished with one (main thread).</summary>
    public Stream? TakeLink()
    {
        if (Interlocked.CompareExchange(ref state, Taken, Finished) != Finished)
        {
            return null;
        }

        var taken = link;
        link = null;
        return taken;
    }

    /// <summary>Gives the attempt up: a running connect is cancelled and any link it produced is closed.</summary>
    public void Abandon()
    {
        var previous = Interlocked.Exchange(ref state, Abandoned);
        if (previous == Taken)
        {
            Volatile.Write(ref state, Taken);
            return;
        }

        cancel.Cancel();
        if (previous == Finished)
        {
            link?.Dispose();
            link = null;
        }
    }
}
