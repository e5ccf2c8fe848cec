using Quelvarin.Engine;
using Quelvarin.Wire;

namespace Quelvarin.Game.Net;

/// <summary>
/// Whole inbound messages not yet handled, oldest first, shared by the reader thread (which appends)
/// and the main thread (which takes and empties). One mutex guards it. Text is kept in two
/// reusable character buffers: the reader fills one while the main thread works through the other,
/// and they swap under the mutex, so handing a message over allocates nothing.
/// <para>
/// It is bounded: a reader whose messages would pass <see cref="MaxMessages"/> waiting, or
/// <see cref="MaxChars"/> characters of them, has outrun the main thread. Its backlog is let go at
/// once and a connection error with <see cref="OverflowMotive"/> takes its place, handled before
/// anything else still waiting. Emptying the queue lets go of buffers that a burst grew.
/// </para>
/// <para>
/// Every emptying starts a new generation. A reader appends only while the generation it was
/// started with is current, so the last words of a closed connection ("\close", a late read) never
/// reach the next one.
/// </para>
/// </summary>
public sealed class InboundQueue
{
    /// <summary>The most messages that may wait by default: fifty frames' worth of handling.</summary>
    public const int DefaultMaxMessages = 50 * ServerConnector.MaxMessagesPerFrame;

    /// <summary>The most characters that may wait by default: 16 Mi (32 MiB of text), sixteen of the longest messages.</summary>
    public const int DefaultMaxChars = 16 * MessageFramer.MaxMessageChars;

    /// <summary>The disconnect motive when the server outruns the client.</summary>
    public const string OverflowMotive = "The server sent more than this client could keep up with; the connection was closed.";

    /// <summary>The disconnect motive when a message passes the framer's limit.</summary>
    public static readonly string TooLongMotive = $"The server sent a message longer than {MessageFramer.MaxMessageChars} characters; the connection was closed.";

    private readonly object mutex = new();
    private readonly FrameSink frameSink;
    private Batch incoming;
    private Batch draining;
    private int generation;
    private bool overflowed;

    /// <summary>Set by a reader that overflowed: the main thread drops the rest of the batch it is working through.</summary>
    private volatile bool dropDraining;

    public InboundQueue(int maxMessages = DefaultMaxMessages, int maxChars = DefaultMaxChars)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxMessages, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxChars, 1);
        MaxMessages = maxMessages;
        MaxChars = maxChars;
        incoming = new Batch(maxChars, maxMessages);
        draining = new Batch(maxChars, maxMessages);
        frameSink = new FrameSink(this);
    }

    public int MaxMessages { get; }

    public int MaxChars { get; }

    public enum FeedResult
    {
        Ok,
        MessageTooLong,

        /// <summary>The messages would pass the bounds: the backlog was let go and a connection error queued.</summary>
        Overflow,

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

    /// <summary>
    /// Queues a connection error after the messages already queued (the reader gave up on its
    /// stream); its motive, when given, is the text the main thread gets with it.
    /// </summary>
    public bool TryEnqueueConnectionError(int readerGeneration, string? motive = null)
    {
        lock (mutex)
        {
            if (readerGeneration != generation)
            {
                return false;
            }

            incoming.AddConnectionError(motive);
            return true;
        }
    }

    /// <summary>Characters held by the queue's buffers (what a burst grew them to until the next emptying).</summary>
    public long CapacityChars
    {
        get
        {
            lock (mutex)
            {
                return (long)incoming.Chars.Length + draining.Chars.Length;
            }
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

            var framed = framer.Feed(bytes, frameSink);
            if (overflowed)
            {
                overflowed = false;
                incoming.Reset();
                incoming.Release();
                incoming.AddConnectionError(OverflowMotive);
                dropDraining = true;
                return FeedResult.Overflow;
            }

            return framed == FrameResult.Ok ? FeedResult.Ok : FeedResult.MessageTooLong;
        }
    }

    /// <summary>Whether one more message of this length fits (the mutex is held).</summary>
    private bool Fits(int length)
    {
        // The batch being worked through counts whole: its head moves without the mutex.
        var waiting = incoming.Count + draining.Count;
        var chars = (long)incoming.CharCount + draining.CharCount + length;
        return waiting < MaxMessages && chars <= MaxChars;
    }

    /// <summary>
    /// Takes the oldest message off the queue (main thread). The span stays valid until the next call;
    /// <paramref name="isConnectionError"/> marks the reader's connection-error entry, whose text is
    /// its motive (empty when it has none).
    /// </summary>
    public bool TryDequeue(out ReadOnlySpan<char> message, out bool isConnectionError)
    {
        if (draining.Head >= draining.Count || dropDraining)
        {
            lock (mutex)
            {
                if (dropDraining)
                {
                    dropDraining = false;
                    draining.Reset();
                    draining.Release();
                }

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
        message = draining.Chars.AsSpan(draining.Starts[index], isConnectionError ? ~length : length);
        return true;
    }

    /// <summary>Empties the queue, lets go of grown buffers and starts a new generation (main thread).</summary>
    public void Clear()
    {
        lock (mutex)
        {
            incoming.Reset();
            draining.Reset();
            incoming.Release();
            draining.Release();
            overflowed = false;
            dropDraining = false;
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

    /// <summary>
    /// Messages one after another in one character buffer; a connection error is an entry of
    /// negative length (the complement of its motive's). The buffers grow up to the queue's bounds
    /// (and a little past them, for the entries added beyond: an error, a test's own messages).
    /// </summary>
    private sealed class Batch(int maxChars, int maxMessages)
    {
        private const int InitialChars = 4096;
        private const int InitialEntries = 64;

        public char[] Chars = new char[InitialChars];
        public int[] Starts = new int[InitialEntries];
        public int[] Lengths = new int[InitialEntries];
        public int CharCount;
        public int Count;
        public int Head;

        public void Add(ReadOnlySpan<char> message)
        {
            Append(message);
            Push(CharCount - message.Length, message.Length);
        }

        public void AddConnectionError(string? motive)
        {
            Append(motive);
            Push(CharCount - (motive?.Length ?? 0), ~(motive?.Length ?? 0));
        }

        private void Append(ReadOnlySpan<char> text)
        {
            var needed = CharCount + text.Length;
            if (needed > Chars.Length)
            {
                var grown = (int)Math.Min(Math.Max(needed, (long)Chars.Length * 2), Math.Max(needed, maxChars));
                Array.Resize(ref Chars, grown);
            }

            text.CopyTo(Chars.AsSpan(CharCount));
            CharCount = needed;
        }

        private void Push(int start, int length)
        {
            if (Count == Starts.Length)
            {
                var grown = Math.Max(Count + 1, Math.Min(Count * 2, maxMessages + 1));
                Array.Resize(ref Starts, grown);
                Array.Resize(ref Lengths, grown);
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

        /// <summary>Goes back to the first, small buffers (an empty batch only).</summary>
        public void Release()
        {
            if (Chars.Length > InitialChars)
            {
                Chars = new char[InitialChars];
            }

            if (Starts.Length > InitialEntries)
            {
                Starts = new int[InitialEntries];
                Lengths = new int[InitialEntries];
            }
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
        public void OnMessage(ReadOnlySpan<char> message)
        {
            if (queue.overflowed)
            {
                return;
            }

            if (!queue.Fits(message.Length))
            {
                queue.overflowed = true;
                return;
            }

            queue.incoming.Add(message);
        }

        public void OnEmptyMessage() => Log.Error("Empty message attempted to be added to the message queue!");
    }
}
