/*
 * Checks that a MessageFramer turns byte chunks of any cut into delimiter-ended messages, and that
 * an InboundQueue takes them only from a reader of its current generation. The table rows run a
 * framer and a queue together, with a bound log sink catching the empty-message errors, while the
 * length cap is tested on the framer alone through a sink that only measures. One framer serves
 * all the reads of a row, because half characters and unfinished text wait in it between calls.
 */
using System.Text;
using Quelvarin.Engine;
using Quelvarin.Wire;

using Quelvarin.Game.Net;
namespace Quelvarin.Game.Tests.Net;

public sealed class FramingTests
{
    private const char D = MessageFramer.Delimiter;

    private static byte[] B(string text) => Encoding.UTF8.GetBytes(text);

    public static TheoryData<string, byte[][], string[], int, string> Chunks()
    {
        var e = B("é");
        var emoji = B("😀");
        // In the last row 0xFF can start no character and 0xC3 opens a two-byte one that the
        // delimiter cuts short, so each becomes one U+FFFD around the 0x61, which is "a".
        return new TheoryData<string, byte[][], string[], int, string>
        {
            { "three messages in one read", [B($"a{D}bb{D}c:c|c{D}")], ["a", "bb", "c:c|c"], 0, "" },
            { "one message over two reads", [B("hel"), B($"lo{D}")], ["hello"], 0, "" },
            { "a two-byte character split between reads", [[.. B("caf"), e[0]], [e[1], .. B($"{D}")]], ["café"], 0, "" },
            { "a four-byte character over three reads", [[emoji[0]], [emoji[1], emoji[2]], [emoji[3], (byte)D]], ["😀"], 0, "" },
            { "two delimiters in a row", [B($"a{D}"), B($"{D}")], ["a"], 1, "" },
            { "a delimiter first", [B($"{D}b{D}")], ["b"], 1, "" },
            { "text after the last delimiter waits", [B($"a{D}par"), B("t")], ["a"], 0, "part" },
            { "invalid bytes become replacement characters", [[0xFF, 0x61, 0xC3, (byte)D]], ["\uFFFDa\uFFFD"], 0, "" },
        };
    }

    [Theory]
    [MemberData(nameof(Chunks))]
    public void Reads_become_whole_messages_in_order(string name, byte[][] reads, string[] expected, int emptyErrors, string pending)
    {
        var log = new LogSink(capture: true);
        var queue = new InboundQueue();
        var framer = new MessageFramer();
        using (Log.Bind(log))
        {
            foreach (var read in reads)
            {
                Assert.Equal(InboundQueue.FeedResult.Ok, queue.Feed(queue.Generation, framer, read));
            }
        }

        Assert.True(expected.SequenceEqual(queue.ToArray()), name);
        Assert.Equal(emptyErrors, log.Entries.Count(l => l.Level == LogLevel.Error && l.Message == "Empty message attempted to be added to the message queue!"));
        Assert.Equal(pending, framer.PendingText);
    }

    [Fact]
    public void A_message_may_reach_the_cap_but_not_pass_it()
    {
        var framer = new MessageFramer();
        var sink = new CountingSink();
        var chunk = new byte[1024];
        Array.Fill(chunk, (byte)'x');
        // Whole chunks land exactly on the cap only while it is a multiple of 1024; otherwise the
        // LongestMessage check below fails.
        for (var i = 0; i < MessageFramer.MaxMessageChars / chunk.Length; i++)
        {
            Assert.Equal(FrameResult.Ok, framer.Feed(chunk, sink));
        }

        Assert.Equal(FrameResult.Ok, framer.Feed([(byte)D], sink));
        Assert.Equal(MessageFramer.MaxMessageChars, sink.LongestMessage);

        // The delimiter emptied the pending text, so the same framer can be filled to the cap
        // again. The next character is then refused at once, without waiting for a delimiter.
        for (var i = 0; i < MessageFramer.MaxMessageChars / chunk.Length; i++)
        {
            framer.Feed(chunk, sink);
        }

        Assert.Equal(FrameResult.MessageTooLong, framer.Feed([(byte)'x'], sink));
    }

    [Fact]
    public void A_reader_of_a_closed_connection_no_longer_reaches_the_queue()
    {
        var queue = new InboundQueue();
        var generation = queue.Generation;
        Assert.True(queue.TryEnqueue(generation, "old"));
        // Clear moves the queue to another generation, so the number taken before it no longer
        // matches.
        queue.Clear();
        Assert.False(queue.TryEnqueue(generation, "\\close"));
        Assert.Equal(InboundQueue.FeedResult.Stale, queue.Feed(generation, new MessageFramer(), B($"late{D}")));
        Assert.Empty(queue.ToArray());
    }

    private sealed class CountingSink : IFrameSink
    {
        public int LongestMessage { get; private set; }

        /// <summary>
        /// Only the length is kept, since a span cannot be stored in a field of a class.
        /// </summary>
        public void OnMessage(ReadOnlySpan<char> message) => LongestMessage = Math.Max(LongestMessage, message.Length);

        public void OnEmptyMessage()
        {
        }
    }
}
