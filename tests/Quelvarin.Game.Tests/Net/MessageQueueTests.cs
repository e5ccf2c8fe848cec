/*
 * Checks how the connector drains its queue of server messages on the frame loop: the limit per
 * frame, arrival order, pausing, failing handlers and disconnection. Start builds a headless
 * client whose connector records what its handlers receive, and marks it connected without opening
 * a link. A test then puts raw messages in command_queue, runs frames by hand and compares Seen
 * with the messages that should have been handled by then. Nothing is handled between frames, so
 * the number of frames run is part of what is checked.
 */
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Tests.Net;

public sealed class MessageQueueTests
{
    /// <summary>A connector whose hooks record, throw, pause or disconnect, so the queue's rules show.</summary>
    public sealed class RecordingConnector : ServerConnector_PlayerServerConnector
    {
        public List<string> Seen { get; } = new();

        public override void HPCommand(List<string> args) => Seen.Add(args[0]);

        public override void SayCommand(List<string> args)
        {
            // The count is tested first because a bare "\say" arrives with an empty list, where
            // args[0] would throw a different exception from the one the log check expects.
            if (args.Count == 0 || args[0] == "boom")
            {
                throw new InvalidOperationException("boom");
            }

            Seen.Add("say " + string.Join(",", args));
        }

        public override void LevelCommand(List<string> args)
        {
            Seen.Add("level");
            // Set from inside a handler, so it must stop the drain that is running: later messages
            // stay queued until the next frame.
            pauseParsingOfMessagesUntilNextFrame = true;
        }

        public override void ExpCommand(List<string> args)
        {
            Seen.Add("exp");
            disconnectServer();
        }
    }

    private static (ClientFixture Client, RecordingConnector Connector) Start()
    {
        var client = ClientFixture.Create(connectorType: typeof(RecordingConnector));
        var connector = (RecordingConnector)client.Connector;
        // No connection attempt is made here, so the connected state is set by hand before the
        // queue starts.
        connector.ConnectionOngoing = true;
        connector.StartMessageQueue();
        return (client, connector);
    }

    [Fact]
    public void At_most_a_thousand_messages_are_handled_a_frame_in_arrival_order()
    {
        var (client, connector) = Start();
        using var _ = client;
        for (var i = 0; i < 1500; i++)
        {
            // Even numbers go in plain behind a backslash and odd ones encoded, so 0 is "\hp:0"
            // and 1 is the encoded "hp:1". Both forms must reach the same handler with the same
            // argument.
            connector.command_queue.Enqueue(i % 2 == 0 ? "\\hp:" + i : MUDUtils.encode("hp:" + i));
        }

        client.Host.RunFrames(1);
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => i.ToString(MUDUtils.Culture)), connector.Seen);
        // 1500 queued less the 1000 handled in the first frame leaves 500 for the second.
        Assert.Equal(500, connector.command_queue.Count);

        client.Host.RunFrames(1);
        Assert.Equal(Enumerable.Range(0, 1500).Select(i => i.ToString(MUDUtils.Culture)), connector.Seen);
        Assert.Equal(0, connector.command_queue.Count);
    }

    [Fact]
    public void The_pause_flags_hold_messages_back()
    {
        var (client, connector) = Start();
        using var _ = client;
        connector.pauseParsingOfMessages = true;
        foreach (var m in new[] { "\\hp:1", "\\level", "\\hp:2", "\\noop", "\\hp:3" })
        {
            connector.command_queue.Enqueue(m);
        }

        client.Host.RunFrames(3);
        Assert.Empty(connector.Seen);

        connector.pauseParsingOfMessages = false;
        client.Host.RunFrames(1);
        Assert.Equal(["1", "level"], connector.Seen);
        // The one-frame flag is already down again after the frame that raised it, so the next
        // frame goes on without help from the test.
        Assert.False(connector.pauseParsingOfMessagesUntilNextFrame);

        client.Host.RunFrames(1);
        Assert.Equal(["1", "level", "2", "3"], connector.Seen);
        // "\noop" leaves no trace in Seen, yet it must count as a known command.
        Assert.Equal(0, connector.UnrecognizedCommandCount);
    }

    [Fact]
    public void A_failing_handler_logs_one_line_and_the_next_message_runs()
    {
        var (client, connector) = Start();
        using var _ = client;
        connector.command_queue.Enqueue("\\say:boom|x");
        connector.command_queue.Enqueue("\\say");
        connector.command_queue.Enqueue(MUDUtils.encode("say:a|b"));
        connector.command_queue.Enqueue("\\hp:7");
        client.Host.RunFrames(1);

        Assert.Equal(["say a,b", "7"], connector.Seen);
        var errors = client.Log.Messages.Where(m => m.StartsWith("Error parseando mensaje del server: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("Error parseando mensaje del server: \\say:boom|x decodificado a: say con argumentos boom, x: System.InvalidOperationException: boom", errors[0], StringComparison.Ordinal);
        // With no arguments the log line carries a fixed phrase in place of the list.
        Assert.StartsWith("Error parseando mensaje del server: \\say decodificado a: say con argumentos (ningún argumento): System.InvalidOperationException: boom", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_handler_that_disconnects_leaves_nothing_queued_and_the_old_connection_cannot_add_more()
    {
        var (client, connector) = Start();
        using var _ = client;
        // Taken before the disconnection, as a reader of the old connection would hold it. The
        // late "\close" offered with it must be turned away.
        var generation = connector.command_queue.Generation;
        foreach (var m in new[] { "\\hp:1", "\\exp", "\\hp:2", "\\hp:3" })
        {
            connector.command_queue.Enqueue(m);
        }

        client.Host.RunFrames(1);
        Assert.Equal(["1", "exp"], connector.Seen);
        Assert.Equal(0, connector.command_queue.Count);
        Assert.False(connector.IsConnected());

        Assert.False(connector.command_queue.TryEnqueue(generation, "\\close"));
        client.Host.RunFrames(2);
        Assert.Equal(["1", "exp"], connector.Seen);
    }
}
