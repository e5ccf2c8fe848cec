using Quelvarin.Engine;
using Quelvarin.Wire;

namespace Quelvarin.Game.Net;

/// <summary>
/// The reading side of one connection: reads the stream 1024 bytes at a time, cuts it into messages
/// and appends them to the connector's queue, either on a reader thread of its own (<see cref="Run"/>)
/// or, for a polled stream, from the connector's frame (<see cref="Poll"/>). When the server closes
/// the connection or a read fails it queues the plain message "\close" (unless the link was closed on
/// this side, which starts a new queue generation first); a message longer than the cap, or more than
/// the queue holds, queues a connection error with its motive instead. It touches nothing of the host
/// but the queue and the log sink it was given.
/// </summary>
internal sealed class LinkReader
{
    public const int BufferSize = 1024;

    private readonly Stream stream;
    private readonly InboundQueue queue;
    private readonly int generation;
    private readonly LogSink log;
    private readonly MessageFramer framer = new();
    private readonly byte[] buffer = new byte[BufferSize];
    private bool over;

    public LinkReader(Stream stream, InboundQueue queue, int generation, LogSink log)
    {
        this.stream = stream;
        this.queue = queue;
        this.generation = generation;
        this.log = log;
    }

    /// <summary>True once the link has ended for this reader (reported, or stale).</summary>
    public bool IsOver => over;

    /// <summary>The reader thread's body: reads until the link ends.</summary>
    public void Run()
    {
        using (Log.Bind(log))
        {
            try
            {
                while (Take(stream.Read(buffer, 0, buffer.Length)))
                {
                }
            }
            catch (Exception e)
            {
                End(e.Message);
            }
        }
    }

    /// <summary>Takes in what has arrived on a polled stream, without waiting; false once the link is over.</summary>
    public bool Poll()
    {
        if (over)
        {
            return false;
        }

        var polled = (IPolledStream)stream;
        try
        {
            while (true)
            {
                var read = polled.ReadArrived(buffer);
                if (read == 0)
                {
                    return true;
                }

                if (!Take(Math.Max(read, 0)))
                {
                    return false;
                }
            }
        }
        catch (Exception e)
        {
            End(e.Message);
            return false;
        }
    }

    /// <summary>One read's bytes into the queue (0: the server closed the link); false once the link is over.</summary>
    private bool Take(int read)
    {
        if (read == 0)
        {
            End("The server closed the connection.");
            return false;
        }

        switch (queue.Feed(generation, framer, buffer.AsSpan(0, read)))
        {
            case InboundQueue.FeedResult.Ok:
                return true;
            case InboundQueue.FeedResult.Stale:
                over = true;
                return false;
            case InboundQueue.FeedResult.Overflow:
                over = true;
                Log.Error($"Socket error: more than {queue.MaxMessages} messages or {queue.MaxChars} characters from the server are waiting to be handled; the connection is dropped.");
                return false;
            default:
                over = true;
                Log.Error($"Socket error: a message from the server is longer than {MessageFramer.MaxMessageChars} characters; the connection is dropped.");
                queue.TryEnqueueConnectionError(generation, InboundQueue.TooLongMotive);
                return false;
        }
    }

    /// <summary>What the login screen tells once after the link ended on the server's side or failed.</summary>
    public const string LostMotive = "The connection to the server was lost.";

    private void End(string failure)
    {
        if (over)
        {
            return;
        }

        over = true;
        if (queue.Generation != generation)
        {
            // The link was closed on this side: nothing to report.
            return;
        }

        Log.Warning("Socket error: " + failure);
        queue.TryEnqueue(generation, "\\close:" + LostMotive);
    }
}
