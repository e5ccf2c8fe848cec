using System.Net.Sockets;
using System.Text;
using Quelvarin.Wire;

namespace Quelvarin.LocalServer;

/// <summary>
/// One client connection of the local server: reads and frames what the client sends, records it,
/// answers it, and writes commands back in the game's framing and encoding.
/// </summary>
public sealed class ServerSession
{
    /// <summary>At most this many bytes and lines are kept of what a session received.</summary>
    public const int RecordLimit = 1 << 20;

    private readonly GameServer server;
    private readonly TcpClient client;
    private readonly NetworkStream stream;
    private readonly object writeGate = new();
    private readonly object recordGate = new();
    private readonly MemoryStream receivedBytes = new();
    private readonly List<string> receivedLines = new();
    private readonly MessageFramer framer = new();
    private int closed;
    private bool loginAnswered;

    internal ServerSession(GameServer server, int id, TcpClient client)
    {
        this.server = server;
        this.client = client;
        Id = id;
        client.NoDelay = true;
        stream = client.GetStream();
    }

    public int Id { get; }

    /// <summary>The account signed in on this session, if any.</summary>
    public string? Account { get; internal set; }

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
        var buffer = new byte[4096];
        var reason = "client closed the connection";
        var sink = new LineSink();
        try
        {
            server.RaiseSessionStarted(this);
            while (IsOpen)
            {
                int read;
                using (var idle = CancellationTokenSource.CreateLinkedTokenSource(stopping))
                {
                    idle.CancelAfter(server.Settings.IdleTimeout);
                    try
                    {
                        read = await stream.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException) when (!stopping.IsCancellationRequested)
                    {
                        reason = "idle for too long";
                        break;
                    }
                }

                if (read == 0)
                {
                    break;
                }

                Record(buffer.AsSpan(0, read));
                sink.Lines.Clear();
                if (framer.Feed(buffer.AsSpan(0, read), sink) != FrameResult.Ok)
                {
                    reason = "message too long";
                    break;
                }

                foreach (var raw in sink.Lines)
                {
                    var line = raw.StartsWith('\\') ? raw[1..] : server.Key.Decode(raw);
                    Record(line);
                    Handle(line);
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
    }

    private void Handle(string line)
    {
        var hook = server.CommandHook;
        if (hook != null && hook(this, line))
        {
            return;
        }

        var colon = line.IndexOf(':', StringComparison.Ordinal);
        var word = colon < 0 ? line : line[..colon];
        var fields = colon < 0 ? Array.Empty<string>() : line[(colon + 1)..].Split('|');
        switch (word)
        {
            case "login":
                Login(fields);
                break;
            case "ping":
                if (server.AnswerPings)
                {
                    Send("pong");
                }

                break;
            case "disc":
                Close("disc");
                break;
            default:
                server.Log($"session {Id}: ignored \"{word}\"");
                break;
        }
    }

    /// <summary>login:user|password digest|client version|device id.</summary>
    private void Login(string[] fields)
    {
        if (loginAnswered)
        {
            server.Log($"session {Id}: a second login on one connection is ignored");
            return;
        }

        loginAnswered = true;
        if (fields.Length != 4 || !int.TryParse(fields[2], out var version) || version < server.Settings.MinClientVersion)
        {
            Send("verified:outdated");
            return;
        }

        Send("verified:ok");
        var account = AccountStore.Normalise(fields[0]);
        if (!IsDigest(fields[1]) || !server.Accounts.Verify(account, fields[1]))
        {
            server.Log($"session {Id}: login refused for \"{account}\"");
            Send("login:refused");
            return;
        }

        var answer = server.SignIn(this, account);
        server.Log($"session {Id}: login {answer} for \"{account}\"");
        Send("login:" + answer);
    }

    private static bool IsDigest(string text) => ProtocolText.IsLowerHex(text, 64);

    /// <summary>Sends one command, encoded, with its delimiter.</summary>
    public void Send(string command) => SendRaw(Encoding.UTF8.GetBytes(server.Key.Encode(command) + MessageFramer.Delimiter));

    /// <summary>Sends one command as plain text (a backslash, the text, the delimiter).</summary>
    public void SendPlain(string command) => SendRaw(Encoding.UTF8.GetBytes("\\" + command + MessageFramer.Delimiter));

    /// <summary>Sends bytes exactly as given (tests: split messages, broken text, oversize streams).</summary>
    public void SendRaw(ReadOnlySpan<byte> bytes)
    {
        if (!IsOpen)
        {
            return;
        }

        try
        {
            lock (writeGate)
            {
                stream.Write(bytes);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            Close("connection lost while sending: " + e.Message);
        }
    }

    /// <summary>Ends the session: what was sent still leaves, then the connection closes.</summary>
    public void Close(string reason = "closed by the server")
    {
        if (Interlocked.Exchange(ref closed, 1) != 0)
        {
            return;
        }

        CloseReason = reason;
        try
        {
            client.Client.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already gone.
        }

        client.Dispose();
        server.SessionEnded(this);
        server.Log($"session {Id} closed: {reason}");
    }

    private void Record(ReadOnlySpan<byte> bytes)
    {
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
