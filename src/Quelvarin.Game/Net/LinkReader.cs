using System.Net.Sockets;
using Quelvarin.Engine;
using Quelvarin.Wire;

namespace Quelvarin.Game.Net;

/// <summary>
/// The reader thread of one connection: reads the stream 1024 bytes at a time, cuts it into
/// messages and appends them to the connector's queue. When the server closes the connection or a
/// read fails it queues the plain message "\close" (unless the link was closed on this side, which
/// starts a new queue generation first); a message longer than the cap queues a
/// connection error instead. It touches nothing of the host but the queue and the log sink it was given.
/// </summary>
internal sealed class LinkReader
{
    public const int BufferSize = 1024;

    private readonly NetworkStream stream;
    private readonly InboundQueue queue;
    private readonly int generation;
    private readonly LogSink log;
    private readonly MessageFramer framer = new();

    public LinkReader(NetworkStream stream, InboundQueue queue, int generation, LogSink log)
    {
        this.stream = stream;
        this.queue = queue;
        this.generation = generation;
        this.log = log;
    }

    public void Run()
    {
        using (Log.Bind(log))
        {
            var buffer = new byte[BufferSize];
            string failure;
            try
            {
                while (true)
                {
                    var read = stream.Read(buffer, 0, buffer.Length);
                    if (read == 0)
                    {
                        failure = "The server closed the connection.";
                        break;
                    }

                    switch (queue.Feed(generation, framer, buffer.AsSpan(0, read)))
                    {
                        case InboundQueue.FeedResult.Ok:
                            continue;
                        case InboundQueue.FeedResult.Stale:
                            return;
                        default:
                            Log.Error($"Socket error: a message from the server is longer than {MessageFramer.MaxMessageChars} characters; the connection is dropped.");
                            queue.TryEnqueueConnectionError(generation);
                            return;
                    }
                }
            }
            catch (Exception e)
            {
                failure = e.Message;
            }

            if (queue.Generation != generation)
            {
                // The link was closed on this side: nothing to report.
                return;
            }

            Log.Warning("Socket error: " + failure);
            queue.TryEnqueue(generation, "\\close");
        }
    }
}
