using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;
using Quelvarin.Wire;

namespace Quelvarin.LocalServer;

/// <summary>
/// One client connection of the local server: reads and frames what the client sends, records it,
/// answers it, and writes commands back in the game's framing and encoding. Writes go through a
/// queue with its own writer, so a client that stops reading never holds up the others; one whose
/// queue grows past <see cref="MaxQueuedBytes"/> is closed. A connection must sign in within the
/// sign-in time and send a complete message within each idle time (bytes that never finish a message
/// keep nothing open). What its client's input makes the server log goes through a budget of its own.
/// </summary>
public sealed partial class ServerSession
{
    /// <summary>At most this many bytes and lines are kept of what a session received.</summary>
    public const int RecordLimit = 1 << 20;

    /// <summary>Bytes waiting to be written beyond which the client counts as gone.</summary>
    public const int MaxQueuedBytes = 4 << 20;

    /// <summary>How long what is queued may take to leave once the session is closed.</summary>
    private static readonly TimeSpan FlushTime = TimeSpan.FromSeconds(2);

    private readonly GameServer server;
    private readonly TcpClient? client;
    private readonly Stream stream;
    private readonly object recordGate = new();
    private readonly MemoryStream receivedBytes = new();
    private readonly List<string> receivedLines = new();
    private readonly MessageFramer framer = new();
    private readonly Channel<byte[]> outbound = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource flushLimit = new();
    private readonly bool record;
    private readonly LogBudget logBudget = new(LogBurst, TimeSpan.FromSeconds(1));
    private readonly long acceptedAt = Environment.TickCount64;
    private long lastMessageAt = Environment.TickCount64;
    private long queuedBytes;
    private int closed;

    /// <summary>Lines a connection's input may put in the log at once; then one a second.</summary>
    public const int LogBurst = 20;

    /// <param name="client">The socket under <paramref name="stream"/>, when there is one.</param>
    internal ServerSession(GameServer server, int id, Stream stream, TcpClient? client, bool record)
    {
        this.server = server;
        this.client = client;
        this.record = record;
        Id = id;
        if (client != null)
        {
            client.NoDelay = true;
        }

        this.stream = stream;
        // An in-memory client is a local one.
        Address = client == null ? "in-memory" : (client.Client.RemoteEndPoint as System.Net.IPEndPoint)?.Address.ToString() ?? "unknown";
    }

    public int Id { get; }

    /// <summary>The client's address (sign-in limits count per address).</summary>
    public string Address { get; }

    /// <summary>True once the client sent its "login" (signed in or not).</summary>
    public bool LoginSent => loginAnswered;

    /// <summary>The account signed in on this session, if any.</summary>
    public string? Account { get; internal set; }

    /// <summary>The character this session plays, once "play:" was accepted.</summary>
    public string? CharacterName { get; internal set; }

    /// <summary>The map the character is on or travelling to.</summary>
    public string? MapId { get; internal set; }

    /// <summary>True once the client has loaded the map and the server has placed the character on it.</summary>
    public bool Placed { get; internal set; }

    /// <summary>
    /// Where the character was placed: who sees it, hears it and is seen by it. The map's id, or on a map
    /// of several rooms (the Kelth tower's floors) the room's own id; null while not placed.
    /// </summary>
    public string? Room { get; internal set; }

    public bool IsOpen => Volatile.Read(ref closed) == 0;

    /// <summary>Why the session ended ("client closed the connection", "disc", ...); null while open.</summary>
    public string? CloseReason { get; private set; }

    /// <summary>The decoded commands received, oldest first.</summary>
    public IReadOnlyList<string> ReceivedLines
    {
        get
        {
            lock (recordGate)
            {
                return receivedLines.ToArray();
            }
        }
    }

    /// <summary>The raw bytes received, as they came off the wire.</summary>
    public byte[] ReceivedBytes
    {
        get
        {
            lock (recordGate)
            {
                return receivedBytes.ToArray();
            }
        }
    }

    internal async Task RunAsync(CancellationToken stopping)
    {
        var writer = Task.Run(() => WriteAsync(stopping), CancellationToken.None);
        var buffer = new byte[4096];
        var reason = "client closed the connection";
        var sink = new LineSink();
        var commands = new List<string>();
        try
        {
            server.RaiseSessionStarted(this);
            while (IsOpen)
            {
                var (due, why) = Deadline();
                if (due <= 0)
                {
                    reason = why;
                    break;
                }

                int read;
                using (var idle = CancellationTokenSource.CreateLinkedTokenSource(stopping))
                {
                    idle.CancelAfter(TimeSpan.FromMilliseconds(due));
                    try
                    {
                        read = await stream.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException) when (!stopping.IsCancellationRequested)
                    {
                        // Nothing but a complete message moves the deadline, and none came while reading.
                        reason = why;
                        break;
                    }
                }

                if (read == 0)
                {
                    break;
                }

                if (Receive(buffer.AsSpan(0, read), sink, commands) is { } refused)
                {
                    reason = refused;
                    break;
                }

                foreach (var line in commands)
                {
                    await HandleAsync(line, stopping).ConfigureAwait(false);
                    if (!IsOpen)
                    {
                        break;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            reason = stopping.IsCancellationRequested ? "server stopping" : "connection lost: " + e.Message;
        }
        catch (Exception e)
        {
            reason = "failed: " + e.Message;
            server.Log($"session {Id} failed: {e}");
        }
        finally
        {
            Close(reason);
        }

        await writer.ConfigureAwait(false);
    }

    private async Task WriteAsync(CancellationToken stopping)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stopping, flushLimit.Token);
        try
        {
            await foreach (var bytes in outbound.Reader.ReadAllAsync(limit.Token).ConfigureAwait(false))
            {
                await stream.WriteAsync(bytes, limit.Token).ConfigureAwait(false);
                Interlocked.Add(ref queuedBytes, -bytes.Length);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
            Close("connection lost while sending: " + e.Message);
        }
        finally
        {
            try
            {
                client?.Client.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Already gone.
            }

            stream.Dispose();
            client?.Dispose();
            flushLimit.Dispose();
        }
    }

    /// <summary>Sends one command, encoded, with its delimiter.</summary>
    public void Send(string command) => SendRaw(Encoding.UTF8.GetBytes(server.Key.Encode(command) + MessageFramer.Delimiter));

    /// <summary>Sends one command as plain text (a backslash, the text, the delimiter).</summary>
    public void SendPlain(string command) => SendRaw(Encoding.UTF8.GetBytes("\\" + command + MessageFramer.Delimiter));

    /// <summary>Sends bytes exactly as given (tests: split messages, broken text, oversize streams), after everything sent before.</summary>
    public void SendRaw(ReadOnlySpan<byte> bytes)
    {
        if (!IsOpen || bytes.IsEmpty)
        {
            return;
        }

        if (Interlocked.Add(ref queuedBytes, bytes.Length) > MaxQueuedBytes)
        {
            Close("too slow: the client does not read what it is sent");
            return;
        }

        outbound.Writer.TryWrite(bytes.ToArray());
        FlushInline();
    }

    /// <summary>Ends the session: what was sent still leaves (for a short while), then the connection closes.</summary>
    public void Close(string reason = "closed by the server")
    {
        if (Interlocked.Exchange(ref closed, 1) != 0)
        {
            return;
        }

        CloseReason = reason;
        outbound.Writer.TryComplete();
        try
        {
            flushLimit.CancelAfter(FlushTime);
        }
        catch (ObjectDisposedException)
        {
            // The writer has already finished.
        }

        server.SessionEnded(this);
        logBudget.Flush(server.Log, $"session {Id}: ");
        server.Log($"session {Id} closed: {reason}");
        EndInline();
    }

    /// <summary>Logs a line caused by the client's input, within the connection's log budget.</summary>
    internal void Note(string line) => logBudget.Write(server.Log, $"session {Id}: {line}");

    /// <summary>Milliseconds until the connection's next deadline (the sign-in time while not signed in, else the idle time), and what passing it means.</summary>
    private (long Due, string Reason) Deadline()
    {
        var now = Environment.TickCount64;
        var idle = Volatile.Read(ref lastMessageAt) + (long)server.Settings.IdleTimeout.TotalMilliseconds - now;
        if (Account == null)
        {
            var signIn = acceptedAt + (long)server.Settings.SignInTimeout.TotalMilliseconds - now;
            if (signIn < idle)
            {
                return (signIn, "did not sign in in time");
            }
        }

        return (idle, "idle for too long");
    }

    private void Record(ReadOnlySpan<byte> bytes)
    {
        if (!record)
        {
            return;
        }

        lock (recordGate)
        {
            var room = RecordLimit - (int)receivedBytes.Length;
            if (room > 0)
            {
                receivedBytes.Write(bytes[..Math.Min(room, bytes.Length)]);
            }
        }
    }

    private void Record(string line)
    {
        if (!record)
        {
            return;
        }

        lock (recordGate)
        {
            if (receivedLines.Count < RecordLimit)
            {
                receivedLines.Add(line);
            }
        }
    }

    private sealed class LineSink : IFrameSink
    {
        public List<string> Lines { get; } = new();

        public void OnMessage(ReadOnlySpan<char> message) => Lines.Add(message.ToString());

        public void OnEmptyMessage()
        {
            // An empty message (the second delimiter that ends a batch) carries nothing.
        }
    }
}
