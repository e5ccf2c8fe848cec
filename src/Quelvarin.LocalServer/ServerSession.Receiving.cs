using Quelvarin.Wire;

namespace Quelvarin.LocalServer;

/// <summary>
/// The session's one processing step, shared by both ways a session runs: on its own tasks over a
/// socket (<see cref="RunAsync"/>), or in step with its client over an in-memory link, where what
/// the client writes is handled during that write and every answer is written to the link at once.
/// </summary>
public sealed partial class ServerSession
{
    private LineSink? inlineSink;
    private readonly List<string> inlineCommands = new();

    /// <summary>True when the session runs in step with an in-memory client rather than on its own tasks.</summary>
    public bool IsInMemory => inlineSink != null;

    /// <summary>
    /// One read's bytes: recorded and cut into commands, each decoded and recorded, in order, into
    /// <paramref name="commands"/>. A complete command moves the idle deadline. Returns why the
    /// session must end, or null.
    /// </summary>
    private string? Receive(ReadOnlySpan<byte> bytes, LineSink sink, List<string> commands)
    {
        Record(bytes);
        sink.Lines.Clear();
        commands.Clear();
        if (framer.Feed(bytes, sink) != FrameResult.Ok)
        {
            return "message too long";
        }

        foreach (var raw in sink.Lines)
        {
            Volatile.Write(ref lastMessageAt, Environment.TickCount64);
            var line = raw.StartsWith('\\') ? raw[1..] : server.Key.Decode(raw);
            Record(line);
            commands.Add(line);
        }

        return null;
    }

    /// <summary>Runs the session in step with the client at the other end of <paramref name="end"/>.</summary>
    internal void RunInMemory(InMemoryEnd end)
    {
        inlineSink = new LineSink();
        end.Receiver = ReceiveInMemory;
        end.PeerClosed = () => Close("client closed the connection");
        server.RaiseSessionStarted(this);
    }

    private void ReceiveInMemory(ReadOnlySpan<byte> bytes)
    {
        lock (inlineSink!)
        {
            if (!IsOpen)
            {
                return;
            }

            string? refused;
            try
            {
                refused = Receive(bytes, inlineSink, inlineCommands);
                foreach (var line in inlineCommands)
                {
                    if (refused != null || !IsOpen)
                    {
                        break;
                    }

                    // In step with the client: a sign-in that the limiter slows down holds the writer, as a real server's answer would.
                    var handled = HandleAsync(line, CancellationToken.None);
                    if (!handled.IsCompleted)
                    {
                        handled.AsTask().GetAwaiter().GetResult();
                    }
                }
            }
            catch (Exception e)
            {
                refused = "failed: " + e.Message;
                server.Log($"session {Id} failed: {e}");
            }

            if (refused != null)
            {
                Close(refused);
            }
        }
    }

    /// <summary>
    /// Writes what was queued straight to the in-memory link, in the order it was queued even when
    /// other sessions' tasks send to this one at the same time; a client that leaves too much unread
    /// counts as gone.
    /// </summary>
    private void FlushInline()
    {
        if (inlineSink == null)
        {
            return;
        }

        string? failure = null;
        lock (outbound)
        {
            while (failure == null && outbound.Reader.TryRead(out var bytes))
            {
                Interlocked.Add(ref queuedBytes, -bytes.Length);
                if (stream is InMemoryEnd end && end.UnreadByPeer + bytes.Length > MaxQueuedBytes)
                {
                    failure = "too slow: the client does not read what it is sent";
                    break;
                }

                try
                {
                    stream.Write(bytes);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    failure = "connection lost while sending: " + e.Message;
                }
            }
        }

        // Closed outside the lock: closing tells the others on the map, whose own flushes take theirs.
        if (failure != null)
        {
            Close(failure);
        }
    }

    /// <summary>An in-memory session's link closes with the session: everything sent has already left.</summary>
    private void EndInline()
    {
        if (inlineSink == null)
        {
            return;
        }

        stream.Dispose();
        flushLimit.Dispose();
    }
}
