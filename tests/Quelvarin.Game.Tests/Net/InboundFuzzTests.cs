/*
 * Sends seeded random command streams to a client and checks its state after each round. Stream
 * joins the mutated commands of Command with raw junk; one test feeds the bytes through a framer
 * straight into the connector's queue, the other sends them over a connection from a local server.
 * Both cut the stream at random places, so reads end inside messages and characters. The seeds are
 * fixed, so an added or moved call on the random source changes everything generated after it.
 */
using System.Text;
using Quelvarin.Engine;
using Quelvarin.Wire;

using Quelvarin.Game.Net;
namespace Quelvarin.Game.Tests.Net;

/// <summary>Random and mutated server streams: the client never crashes, never stalls a frame and stays consistent.</summary>
public sealed class InboundFuzzTests
{
    private const char D = MessageFramer.Delimiter;

    private static readonly string[] Words = ServerCommandTable.Entries.Select(e => e.Word).Append("noop").ToArray();

    private static readonly string[] FieldSamples =
    [
        "", "0", "-1", "42", "3.5", "-0.25", "1e40", "NaN", "True", "false", "&", "#", ":", "aldric", "Aldric",
        "99999999999999999999", "\\", "<color=red>x</color>", "ünïcødé", "😀", "\uD800", "  padded  ",
    ];

    private static string Command(Random random)
    {
        var word = random.Next(20) == 0 ? "nonsense" + random.Next(5) : Words[random.Next(Words.Length)];
        // The or-pattern binds before the &&, so seven in eight picks of any of these three words
        // become "noop" and the three stay rare in a stream.
        if (word is "close" or "verified" or "login" && random.Next(8) != 0)
        {
            word = "noop";
        }

        var text = new StringBuilder(word);
        // The range is -1 to 8, and both -1 and 0 give a bare word. Three fields give word:a|b|c.
        var fields = random.Next(-1, 9);
        for (var i = 0; i < fields; i++)
        {
            text.Append(i == 0 ? ':' : '|');
            text.Append(random.Next(4) == 0 ? RandomText(random, random.Next(0, 30)) : FieldSamples[random.Next(FieldSamples.Length)]);
        }

        // The lost character may be a separator or part of the word. The length check matters
        // because removing from an empty builder throws.
        if (random.Next(10) == 0 && text.Length > 0)
        {
            text.Remove(random.Next(text.Length), 1);
        }

        var plain = text.ToString();
        return random.Next(6) == 0 ? "\\" + plain : TestServers.Key.Encode(plain);
    }

    private static string RandomText(Random random, int length)
    {
        var builder = new StringBuilder();
        for (var i = 0; i < length; i++)
        {
            // The upper bound is exclusive, so characters run from 0x20 to 0x24F. They include ':'
            // and '|', which can shift the field boundaries, and characters of two UTF-8 bytes,
            // which a read can split.
            builder.Append((char)random.Next(0x20, 0x250));
        }

        return builder.ToString();
    }

    /// <summary>A stream of commands, with now and then raw junk: stray delimiters and invalid UTF-8.</summary>
    private static byte[] Stream(Random random, int commands)
    {
        var bytes = new List<byte>();
        for (var i = 0; i < commands; i++)
        {
            if (random.Next(12) == 0)
            {
                var junk = new byte[random.Next(1, 40)];
                random.NextBytes(junk);
                bytes.AddRange(junk);
            }
            else
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(Command(random)));
            }

            // Junk gets a delimiter too, so it cannot swallow the command after it and the stream
            // ends with no unfinished message.
            bytes.Add((byte)D);
        }

        return bytes.ToArray();
    }

    private static void AssertConsistent(ClientFixture client)
    {
        var connector = client.Connector;
        if (!connector.IsConnected())
        {
            Assert.Null(connector.link);
            Assert.Equal(0, connector.command_queue.Count);
        }

        // A failure that was caught and only logged throws nothing here, so the log has to be
        // searched for it.
        Assert.DoesNotContain(client.Log.Entries, e => e.Message.StartsWith("Routine of", StringComparison.Ordinal) || e.Message.Contains("handler failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Mutated_streams_through_the_whole_pipeline_never_break_the_client()
    {
        using var client = ClientFixture.Create();
        var connector = client.Connector;
        var random = new Random(7);
        var framer = new MessageFramer();
        var disconnections = 0;
        for (var round = 0; round < 400; round++)
        {
            // The connection state is set by hand instead of opening a link. The framer is reset
            // as well, since text left in it would join the first message of the next stream.
            if (!connector.IsConnected())
            {
                disconnections++;
                framer.Reset();
                connector.ConnectionOngoing = true;
                connector.UnrecognizedCommandCount = 0;
                connector.StartMessageQueue();
            }

            var stream = Stream(random, 600);
            for (var at = 0; at < stream.Length;)
            {
                var length = Math.Min(stream.Length - at, random.Next(1, 1024));
                // The generation is read anew for each piece, so it matches the queue even if it
                // changed since the piece before.
                connector.command_queue.Feed(connector.command_queue.Generation, framer, stream.AsSpan(at, length));
                at += length;
            }

            Assert.True(client.Host.RunUntil(() => connector.command_queue.Count == 0, 5), "the queue did not drain");
            AssertConsistent(client);
        }

        // The streams did reach the handlers' failure paths and the link's endings.
        Assert.True(disconnections > 20, $"only {disconnections} disconnections");
        Assert.Contains(client.Log.Messages, m => m.StartsWith("Error parseando mensaje del server: ", StringComparison.Ordinal));
        Assert.Contains(client.Log.Messages, m => m.StartsWith("UNRECOGNIZED COMMAND: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Mutated_streams_from_the_local_server_never_break_the_client()
    {
        using var server = TestServers.Start();
        server.CommandHook = (_, _) => true;
        using var client = ClientFixture.Create();
        var random = new Random(11);
        for (var round = 0; round < 40; round++)
        {
            if (!client.Connector.IsConnected())
            {
                // Counted before connecting, so the wait below also covers the server's side;
                // without it Sessions[^1] could still be the previous session.
                var sessions = server.Sessions.Count;
                client.ConnectTo(server);
                Assert.True(client.RunUntil(() => client.Connector.connectedToServer() && server.Sessions.Count > sessions, dt: 0));
            }

            var session = server.Sessions[^1];
            var stream = Stream(random, 400);
            for (var at = 0; at < stream.Length;)
            {
                var length = Math.Min(stream.Length - at, random.Next(1, 3000));
                session.SendRaw(stream.AsSpan(at, length));
                at += length;
            }

            session.Send("noop");
            // The client may still have commands to handle when the link ends. WaitIdle lets it
            // finish before its state is checked.
            session.Close();
            client.WaitIdle();
            AssertConsistent(client);
        }
    }
}
