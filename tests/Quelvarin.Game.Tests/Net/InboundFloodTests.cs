using System.Text;
using Quelvarin.Wire;

using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.Net;

/// <summary>
/// A server that sends faster than the client handles, through an in-memory link whose far end the
/// test writes: past the queue's bounds the link drops with a motive and the queue lets go of its memory.
/// </summary>
public sealed class InboundFloodTests
{
    /// <summary>Counts the "hp" commands it handles.</summary>
    public sealed class CountingConnector : ServerConnector_PlayerServerConnector
    {
        public int Handled { get; private set; }

        public override void HPCommand(List<string> args) => Handled++;
    }

    public static TheoryData<int, int, bool> Floods() => new()
    {
        // Small messages, by count: up to the bound they are handled over the next frames.
        { InboundQueue.DefaultMaxMessages - 10, 8, false },
        { InboundQueue.DefaultMaxMessages + 10, 8, true },

        // The longest messages, by characters: fifteen fit, seventeen do not.
        { 15, MessageFramer.MaxMessageChars - 16, false },
        { 17, MessageFramer.MaxMessageChars - 16, true },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void A_server_that_outruns_the_client_past_the_bounds_is_dropped_with_a_motive_and_its_backlog_let_go(int count, int length, bool dropped)
    {
        using var client = ClientFixture.Create(connectorType: typeof(CountingConnector));
        var connector = (CountingConnector)client.Connector;
        using var far = client.ConnectInMemory();
        Assert.True(client.Frames(() => connector.connectedToServer(), 10));

        // Everything in one go, faster than any frame can handle it, then a pong behind it.
        var message = Encoding.UTF8.GetBytes("\\hp:" + new string('7', length - 4) + MessageFramer.Delimiter);
        var flood = new byte[message.Length * count];
        for (var i = 0; i < count; i++)
        {
            message.CopyTo(flood, i * message.Length);
        }

        far.Write(flood);
        far.Write(TestServers.Frame("pong"));
        client.Host.RunFrames(1);
        if (dropped)
        {
            Assert.False(connector.IsConnected());
            Assert.True(far.IsPeerClosed, "the link stays open");
            Assert.Equal(0, connector.Handled);
            Assert.Equal(InboundQueue.OverflowMotive, MUDPlayerStats.disconnect_motive);
            Assert.Contains(client.Log.Messages, m => m.StartsWith("Socket error: more than", StringComparison.Ordinal));
        }
        else
        {
            Assert.True(client.Frames(() => connector.Handled == count, count / ServerConnector.MaxMessagesPerFrame + 5));
            Assert.True(connector.connectedToServer());
            Assert.Equal(string.Empty, MUDPlayerStats.disconnect_motive);
            connector.logout(false);
        }

        // Whatever the burst grew, the idle link holds no more than the queue's first buffers.
        Assert.Equal(0, connector.command_queue.Count);
        Assert.True(connector.command_queue.CapacityChars <= 2 * 4096, $"the queue still holds {connector.command_queue.CapacityChars} characters");
    }

    [Fact]
    public void An_overflow_drops_the_rest_of_the_batch_being_handled_and_its_error_comes_next()
    {
        var queue = new InboundQueue(maxMessages: 8, maxChars: 64);
        var framer = new MessageFramer();
        Assert.Equal(InboundQueue.FeedResult.Ok, queue.Feed(queue.Generation, framer, Frames("a", 6)));
        Assert.True(queue.TryDequeue(out var first, out _));
        Assert.Equal("a0", first.ToString());

        // The main thread is working through its batch of six when the reader passes the bound.
        Assert.Equal(InboundQueue.FeedResult.Overflow, queue.Feed(queue.Generation, framer, Frames("b", 3)));
        Assert.True(queue.TryDequeue(out var motive, out var isError));
        Assert.True(isError);
        Assert.Equal(InboundQueue.OverflowMotive, motive.ToString());
        Assert.False(queue.TryDequeue(out _, out _));
    }

    [Theory]
    [InlineData(8, 1000, 8, true)]
    [InlineData(8, 1000, 9, false)]
    [InlineData(100, 20, 10, true)]
    [InlineData(100, 19, 10, false)]
    public void The_bounds_count_messages_and_characters(int maxMessages, int maxChars, int messages, bool fits)
    {
        // Each message is two characters ("c0" ... "c9").
        var queue = new InboundQueue(maxMessages, maxChars);
        var result = queue.Feed(queue.Generation, new MessageFramer(), Frames("c", messages));
        Assert.Equal(fits ? InboundQueue.FeedResult.Ok : InboundQueue.FeedResult.Overflow, result);
        Assert.Equal(fits ? messages : 1, queue.Count);
    }

    private static byte[] Frames(string prefix, int count) =>
        Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, count).Select(i => prefix + (i % 10) + MessageFramer.Delimiter)));
}
