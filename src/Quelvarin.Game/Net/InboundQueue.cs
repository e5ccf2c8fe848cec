using Quelvarin.Engine;
using Quelvarin.Wire;

namespace Quelvarin.Game.Net;

/// <summary>
/// Whole inbound messages not yet handled, oldest first, shared by the reader thread (which appends)
/// and the main thread (which takes and empties). One mutex guards it. Text is kept in two
/// reusable character buffers: the reader fills one while the main thread works through the other,
/// and they swap under the mutex, so handing a message over allocates nothing.
/// <para>
/// Every emptying starts a new generation. A reader appends only while the generation it was
/// started with is current, so the last words of a closed connection ("\close", a late read) never
/// reach the next one.
/// </para>
/// </summary>
public sealed class InboundQueue
{
    private readonly object mutex = new();
    private readonly FrameSink frameSink;
    private Batch incoming = new();
    private Batch draining = new();
    private int generation;

    public InboundQueue()
    {
        frameSink = new FrameSink(this);
    }

    public enum FeedResult
    {
        Ok,
        MessageTooLong,

        /// <summary>The queue was emptied since the reader started: its connection is over.</summary>
        Stale,
    }

    /// <summary>The current generation (a reader captures it when it starts).</summary>
    public int Generation
    {
        get
        {
            lock (mutex)
            {
                return generation;
            }
        }
    }

    /// <summary>Messages waiting, the one being handled not counted (main thread).</summary>
    public int Count
    {
        get
        {
            lock (mutex)
            {
                return incoming.Count + (draining.Count - draining.Head);
            }
        }
    }

    /// <summary>Appends a message to the current generation (main thread or tests).</summary>
    public void Enqueue(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (mutex)
        {
            incoming.Add(message);
        }
    }

    /// <summary>Appends a message for a reader of the given generation; false when that generation is over.</summary>
    public bool TryEnqueue(int readerGeneration, ReadOnlySpan<char> message)
    {
        lock (mutex)
        {
            if (readerGeneration != generation)
            {
                return false;
            }

            incoming.Add(message);
            return true;
        }
    }

    /// <summary>Queues a connection error after the messages already queued (the reader gave up on its stream).</summary>
    public bool TryEnqueueConnectionError(int readerGeneration)
    {
        lock (mutex)
        {
            if (readerGeneration != generation)
            {
                return false;
            }

            incoming.AddConnectionError();
            return true;
        }
    }

    /// <summary>Runs one read's bytes through the reader's framer straight into the queue, under the mutex.</summary>
    public FeedResult Feed(int readerGeneration, MessageFramer framer, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(framer);
        lock (mutex)
        {
            if (readerGeneration != generation)
            {
                return FeedResult.Stale;
            }

            return framer.Feed(bytes, frameSink) == FrameResult.Ok ? FeedResult.Ok : FeedResult.MessageTooLong;
        }
    }

    /// <summary>
    /// Takes the oldest message off the queue (main thread). The span stays valid until the next call;
    /// <paramref name="isConnectionError"/> marks the reader's connection-error entry, which has no text.
    /// </summary>
    public bool TryDequeue(out ReadOnlySpan<char> message, out bool isConnectionError)
    {
        if (draining.Head >= draining.Count)
        {
            lock (mutex)
            {
                if (incoming.Count == 0)
                {
                    message = default;
                    isConnectionError = false;
                    return false;
                }

                draining.Reset();
                (incoming, draining) = (draining, incoming);
            }
        }

        var index = draining.Head++;
        var length = draining.Lengths[index];
        isConnectionError = length < 0;
        message = isConnectionError ? default : draining.Chars.AsSpan(draining.Starts[index], length);
        return true;
    }

    /// <summary>Empties the queue and starts a new generation (main thread).</summary>
    public void Clear()
    {
        lock (mutex)
        {
            incoming.Reset();
            draining.Reset();
            generation++;
        }
    }

    /// <summary>The waiting messages as text, oldest first (the connection-error entry shows as null).</summary>
    public string?[] ToArray()
    {
        lock (mutex)
        {
            var list = new List<string?>(incoming.Count + draining.Count);
            draining.CopyTo(list, draining.Head);
            incoming.CopyTo(list, 0);
            return list.ToArray();
        }
    }

    private sealed class Batch
    {
        public char[] Chars = new char[4096];
        public int[] Starts = new int[64];
        public int[] Lengths = new int[64];
        public int CharCount;
        public int Count;
        public int Head;

        public void Add(ReadOnlySpan<char> message)
        {
            if (CharCount + message.Length > Chars.Length)
            {
                Array.Resize(ref Chars, Math.Max(CharCount + message.Length, Chars.Length * 2));
            }

            message.CopyTo(Chars.AsSpan(CharCount));
            Push(CharCount, message.Length);
            CharCount += message.Length;
        }

        public void AddConnectionError() => Push(CharCount, -1);

        private void Push(int start, int length)
        {
            if (Count == Starts.Length)
            {
                Array.Resize(ref Starts, Count * 2);
                Array.Resize(ref Lengths, Count * 2);
            }

            Starts[Count] = start;
            Lengths[Count] = length;
            Count++;
        }

        public void Reset()
        {
            CharCount = 0;
            Count = 0;
            Head = 0;
        }

        public void CopyTo(List<string?> into, int from)
        {
            for (var i = from; i < Count; i++)
            {
                into.Add(Lengths[i] < 0 ? null : new string(Chars, Starts[i], Lengths[i]));
            }
        }
    }

    /// <summary>Where the framer puts a reader's messages; always called with the mutex held.</summary>
    private sealed class FrameSink(InboundQueue queue) : IFrameSink
    {
        public void OnMessage(ReadOnlySpan<char> message) => queue.incoming.Add(message);

        public void OnEmptyMessage() => Log.Error("Empty message attempted to be added to the message queue!");
    }
}
