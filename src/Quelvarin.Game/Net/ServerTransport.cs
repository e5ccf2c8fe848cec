using System.Net.Sockets;

namespace Quelvarin.Game.Net;

/// <summary>How the connector reaches the game server: it opens a connected duplex stream.</summary>
public interface IServerTransport
{
    /// <summary>
    /// True when <see cref="Open"/> returns at once: the connector then opens the link on the main
    /// thread, in the frame the attempt starts, instead of on a connect thread.
    /// </summary>
    bool OpensAtOnce { get; }

    /// <summary>
    /// Opens a link to the server. Throws when it can't; a cancelled <paramref name="cancel"/> gives the
    /// attempt up (an <see cref="OperationCanceledException"/>). A stream that is an
    /// <see cref="Wire.IPolledStream"/> is read by the connector's frame; any other by a reader thread.
    /// </summary>
    Stream Open(string host, int port, CancellationToken cancel);
}

/// <summary>The game's transport: a TCP connection (no Nagle delay), given up after <see cref="Timeout"/>.</summary>
public sealed class TcpServerTransport : IServerTransport
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    public static TcpServerTransport Instance { get; } = new();

    public bool OpensAtOnce => false;

    public Stream Open(string host, int port, CancellationToken cancel)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            timeout.CancelAfter(Timeout);
            try
            {
                socket.ConnectAsync(host, port, timeout.Token).AsTask().GetAwaiter().GetResult();
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                throw new TimeoutException($"Connecting to {host}:{port} took more than {Timeout.TotalSeconds:0} seconds.");
            }

            return new NetworkStream(socket, ownsSocket: true) { WriteTimeout = 5000 };
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
