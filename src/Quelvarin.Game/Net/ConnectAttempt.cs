using System.Net.Sockets;
using Quelvarin.Engine;

namespace Quelvarin.Game.Net;

/// <summary>
/// One connection attempt: the connect step runs on its own background thread with a timeout and
/// hands its socket to the main thread only while the attempt is still wanted. An attempt that the
/// main thread has given up (a disconnection, a newer attempt) disposes whatever socket it still
/// gets, so no live connection is ever left behind unread.
/// </summary>
internal sealed class ConnectAttempt
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private const int Running = 0;
    private const int Finished = 1;
    private const int Abandoned = 2;
    private const int Taken = 3;

    private readonly string host;
    private readonly int port;
    private readonly LogSink log;
    private readonly TimeSpan holdAfterConnect;
    private readonly CancellationTokenSource cancel = new();
    private TcpClient? client;
    private int state;

    /// <param name="holdAfterConnect">Tests hold a connected socket back this long to play an attempt that is overtaken.</param>
    public ConnectAttempt(int id, string host, int port, LogSink log, TimeSpan holdAfterConnect = default)
    {
        Id = id;
        this.host = host;
        this.port = port;
        this.log = log;
        this.holdAfterConnect = holdAfterConnect;
    }

    public int Id { get; }

    public bool IsFinished => Volatile.Read(ref state) != Running;

    /// <summary>The connect thread's body.</summary>
    public void Run()
    {
        using (Log.Bind(log))
        {
            var connected = Connect();
            if (connected != null && holdAfterConnect > TimeSpan.Zero)
            {
                cancel.Token.WaitHandle.WaitOne(holdAfterConnect);
            }

            client = connected;
            if (Interlocked.CompareExchange(ref state, Finished, Running) != Running)
            {
                // Given up while connecting: nobody will read this socket.
                connected?.Dispose();
                client = null;
            }
        }
    }

    private TcpClient? Connect()
    {
        var tcp = new TcpClient { NoDelay = true };
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
            timeout.CancelAfter(Timeout);
            try
            {
                tcp.ConnectAsync(host, port, timeout.Token).AsTask().GetAwaiter().GetResult();
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                throw new TimeoutException($"Connecting to {host}:{port} took more than {Timeout.TotalSeconds:0} seconds.");
            }

            return tcp;
        }
        catch (OperationCanceledException)
        {
            tcp.Dispose();
            return null;
        }
        catch (Exception e)
        {
            Log.Warning("Socket exception on connect: " + e);
            tcp.Dispose();
            return null;
        }
    }

    /// <summary>The connected socket, once, when the attempt finished with one (main thread).</summary>
    public TcpClient? TakeClient()
    {
        if (Interlocked.CompareExchange(ref state, Taken, Finished) != Finished)
        {
            return null;
        }

        var taken = client;
        client = null;
        return taken;
    }

    /// <summary>Gives the attempt up: a running connect is cancelled and any socket it produced is closed.</summary>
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
            client?.Dispose();
            client = null;
        }
    }
}
