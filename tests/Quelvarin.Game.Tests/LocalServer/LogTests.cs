/*
 * Checks what a running server writes to its log when a client sends awkward or excessive text.
 * Start passes the Enqueue method of a queue as the log sink, so a test can search the lines while
 * the server's threads still add to them. The socket tests send over loopback and take an answer
 * before they look at the queue; the last test calls LogText.Field directly.
 */
using System.Collections.Concurrent;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>What clients send reaches the server's log escaped, capped and rate-limited per connection.</summary>
public sealed class LogTests
{
    private static (GameServer Server, ConcurrentQueue<string> Lines) Start()
    {
        var lines = new ConcurrentQueue<string>();
        var server = new GameServer(TestServers.Settings, TestServers.Key, lines.Enqueue);
        server.Start(0);
        return (server, lines);
    }

    /// <summary>
    /// A typed backslash is doubled, so it can't be mistaken for an escape the log made: a real tab
    /// becomes \t, while a typed \n becomes \\n.
    /// </summary>
    [Theory]
    [InlineData("x\nsession 1 closed by the server", "x\\nsession 1 closed by the server")]
    [InlineData("\u001b[2J\u001b]0;owned\u0007", "\\u001b[2J\\u001b]0;owned\\u0007")]
    [InlineData("tab\there\\n", "tab\\there\\\\n")]
    [InlineData("line\u2028break", "line\\u2028break")]
    public void Control_characters_from_a_client_are_escaped_in_the_log(string text, string logged)
    {
        var (server, lines) = Start();
        using (server)
        {
            using var client = ProtocolClient.Connect(server.Port);
            client.Send(text);
            client.Send($"login:{text}|{new string('0', 64)}|0|device");
            Assert.Equal(["verified:ok", "login:refused"], client.Take(2));
            Assert.Contains(lines, l => l.Contains($"\"{logged}\" before signing in", StringComparison.Ordinal));
            // The server logs the account name in lower case, so the [2J of the second row is
            // expected as [2j.
            Assert.Contains(lines, l => l.Contains($"login refused for \"{logged.ToLowerInvariant()}\"", StringComparison.Ordinal));
            // U+2028 is named apart because char.IsControl is false for it, although it separates
            // lines.
            Assert.DoesNotContain(lines, l => l.Any(c => char.IsControl(c) || c is '\u2028'));
        }
    }

    [Fact]
    public void One_connection_cannot_flood_the_log()
    {
        var (server, lines) = Start();
        using (server)
        {
            using var client = ProtocolClient.Connect(server.Port);
            const int sent = 2000;
            var word = new string('w', 5000);
            for (var i = 0; i < sent; i++)
            {
                client.Send(word + i);
            }

            client.Send("ping");
            // Commands of a connection are answered in order, so the pong shows that the 2000
            // lines before it were handled.
            Assert.Equal("pong", client.Next());
            client.Send("disc");
            client.WaitClosed();
            Assert.True(Wait.Until(() => lines.Any(l => l.Contains("closed: disc", StringComparison.Ordinal))));

            var fromClient = lines.Where(l => l.Contains("before signing in", StringComparison.Ordinal)).ToArray();
            Assert.InRange(fromClient.Length, 1, ServerSession.LogBurst + 10);
            // The failure text is built for every line, passing or not, so Math.Min keeps the
            // slice within lines shorter than 80.
            Assert.All(lines, l => Assert.True(l.Length < LogText.MaxFieldLength + 120, l[..Math.Min(80, l.Length)]));
            Assert.Contains(lines, l => l.Contains("more lines were left out of the log", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The emoji is two chars long, yet a limit of 1 keeps it whole.
    /// </summary>
    [Theory]
    [InlineData("short", 200, "short")]
    [InlineData("abcdef", 3, "abc…")]
    [InlineData("😀😀", 1, "😀…")]
    [InlineData("", 200, "")]
    public void A_logged_field_is_cut_with_an_ellipsis_and_keeps_no_broken_text(string text, int max, string logged)
    {
        Assert.Equal(logged, LogText.Field(text, max));
        Assert.Equal("\\ud800x\\udc00", LogText.Field("\ud800x\udc00"));
    }
}
