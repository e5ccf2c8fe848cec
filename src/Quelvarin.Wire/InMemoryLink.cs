namespace Quelvarin.Wire;

/// <summary>A stream whose reader asks for what has arrived instead of waiting for it.</summary>
public interface IPolledStream
{
    /// <summary>
    /// Copies what has arrived into the buffer without waiting: the number of bytes (0 when nothing
    /// has come yet), or -1 once the far end has closed and everything it sent has been read.
    /// </summary>
    int ReadArrived(Span<byte> buffer);
}

/// <summary>
/// A connection held in memory: two ends, each a duplex stream; what one end writes the other reads,
/// in order, with no socket and no thread of its own. Writing never waits. An end may take what
/// arrives at once instead of keeping it (<see cref="InMemoryEnd.Receiver"/>): the bytes are then
/// handed over during the writer's own <see cref="Stream.Write(ReadOnlySpan{byte})"/>.
/// </summary>
public static class InMemoryLink
{
    public static (InMemoryEnd First, InMemoryEnd Second) CreatePair()
    {
        var gate = new object();
        var first = new InMemoryEnd(gate);
        var second = new InMemoryEnd(gate);
        first.Peer = second;
        second.Peer = first;
        return (first, second);
    }
}

/// <summary>One end of an <see cref="InMemoryLink"/>. Reads either wait (<see cref="Read(byte[], int, int)"/>) or poll (<see cref="ReadArrived"/>).</summary>
public sealed class InMemoryEnd : Stream, IPolledStream
{
    /// <summary>Buffers grown past this size are let go once they have been read out.</summary>
    private const int KeptCapacity = 64 * 1024;

    private readonly object gate;
    private byte[] inbound = new byte[4096];
    private int head;
    private int count;
    private bool closed;
    private bool peerClosed;

    internal InMemoryEnd(object gate)
    {
        this.gate = gate;
    }

    internal InMemoryEnd Peer { get; set; } = null!;

    /// <summary>When set, what the other end writes is handed to it at once (on the writer's thread) and never kept here.</summary>
    public Action<ReadOnlySpan<byte>>? Receiver { get; set; }

    /// <summary>Called once, on the closing thread, when the other end closes.</summary>
    public Action? PeerClosed { get; set; }

    /// <summary>Bytes that have arrived and not been read yet.</summary>
    public int Unread
    {
        get
        {
            lock (gate)
            {
                return count;
            }
        }
    }

    /// <summary>Bytes this end wrote that the other end has not read yet.</summary>
    public int UnreadByPeer
    {
        get
        {
            lock (gate)
            {
                return Peer.count;
            }
        }
    }

    /// <summary>True once the other end has closed.</summary>
    public bool IsPeerClosed
    {
        get
        {
            lock (gate)
            {
                return peerClosed;
            }
        }
    }

    public override bool CanRead => !closed;

    public override bool CanWrite => !closed;

    public override bool CanSeek => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        Action<ReadOnlySpan<byte>>? receiver;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(closed, this);
            if (peerClosed)
            {
                throw new IOException("The other end closed the connection.");
            }

            receiver = Peer.Receiver;
            if (receiver == null)
            {
                Peer.Append(buffer);
                Monitor.PulseAll(gate);
                return;
            }
        }

        if (!buffer.IsEmpty)
        {
            receiver(buffer);
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    /// <summary>Waits until something has arrived or the other end closed (0 then).</summary>
    public override int Read(Span<byte> buffer)
    {
        lock (gate)
        {
            while (this.count == 0 && !peerClosed && !closed)
            {
                Monitor.Wait(gate);
            }

            ObjectDisposedException.ThrowIf(closed, this);
            return Take(buffer);
        }
    }

    public int ReadArrived(Span<byte> buffer)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(closed, this);
            if (count == 0)
            {
                return peerClosed ? -1 : 0;
            }

            return Take(buffer);
        }
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        Action? notify = null;
        lock (gate)
        {
            if (!closed)
            {
                closed = true;
                inbound = [];
                head = 0;
                count = 0;
                if (!Peer.peerClosed)
                {
                    Peer.peerClosed = true;
                    notify = Peer.PeerClosed;
                }

                Monitor.PulseAll(gate);
            }
        }

        notify?.Invoke();
        base.Dispose(disposing);
    }

    /// <summary>Keeps bytes written by the other end (the gate is held).</summary>
    private void Append(ReadOnlySpan<byte> bytes)
    {
        if (closed)
        {
            return;
        }

        if (head + count + bytes.Length > inbound.Length)
        {
            if (count + bytes.Length <= inbound.Length && head > 0)
            {
                inbound.AsSpan(head, count).CopyTo(inbound);
            }
            else
            {
                var grown = new byte[Math.Max(count + bytes.Length, inbound.Length * 2)];
                inbound.AsSpan(head, count).CopyTo(grown);
                inbound = grown;
            }

            head = 0;
        }

        bytes.CopyTo(inbound.AsSpan(head + count));
        count += bytes.Length;
    }

    /// <summary>Hands over what has arrived (the gate is held); 0 only when nothing has.</summary>
    private int Take(Span<byte> buffer)
    {
        var n = Math.Min(buffer.Length, count);
        inbound.AsSpan(head, n).CopyTo(buffer);
        head += n;
        count -= n;
        if (count == 0)
        {
            head = 0;
            if (inbound.Length > KeptCapacity)
            {
                inbound = new byte[4096];
            }
        }

        return n;
    }
}

/// <summary>
/// The messages that have arrived on a polled stream, read without waiting and framed as a
/// connection's are; each keeps its wire form (decoding is the caller's).
/// </summary>
public sealed class ArrivedMessages(IPolledStream stream)
{
    private readonly MessageFramer framer = new();
    private readonly Sink sink = new();
    private readonly byte[] buffer = new byte[4096];

    /// <summary>True once the far end has closed and everything it sent was read.</summary>
    public bool Ended { get; private set; }

    /// <summary>The whole messages that arrived since the last call, oldest first.</summary>
    public List<string> Read()
    {
        sink.Messages = new List<string>();
        int read;
        while (!Ended && (read = stream.ReadArrived(buffer)) != 0)
        {
            if (read < 0)
            {
                Ended = true;
                break;
            }

            if (framer.Feed(buffer.AsSpan(0, read), sink) != FrameResult.Ok)
            {
                throw new InvalidDataException($"a message longer than {MessageFramer.MaxMessageChars} characters arrived.");
            }
        }

        return sink.Messages;
    }

    private sealed class Sink : IFrameSink
    {
        public List<string> Messages { get; set; } = new();

        public void OnMessage(ReadOnlySpan<char> message) => Messages.Add(message.ToString());

        public void OnEmptyMessage()
        {
            // The second delimiter that ends a batch carries nothing.
        }
    }
}
