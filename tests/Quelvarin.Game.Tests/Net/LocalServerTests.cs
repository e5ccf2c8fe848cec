/*
 * Checks the local server at three levels: the account store in memory, the command-line parser as
 * a plain call, and the running server over a loopback TCP socket. The socket tests write framed
 * commands and hand the stream to ReadLines, which feeds the bytes through a MessageFramer into a
 * Lines sink and returns the decoded text. ReadLines must be given the number of replies due,
 * because it blocks until that many have arrived or the server closes.
 */
using System.Net;
using System.Net.Sockets;
using Quelvarin.LocalServer;
using Quelvarin.Wire;

namespace Quelvarin.Game.Tests.Net;

public sealed class LocalServerTests
{
    /// <summary>Reads decoded commands off a socket until the wanted number arrived or the server closed.</summary>
    private static List<string> ReadLines(NetworkStream stream, int count)
    {
        // A reply that does not come makes Read throw after ten seconds instead of hanging the
        // run. The setting stays on the stream for the caller's later reads.
        stream.ReadTimeout = 10_000;
        var framer = new MessageFramer();
        var sink = new Lines();
        var buffer = new byte[1024];
        // One read may hold part of a message or several, so the framer is kept across reads and
        // the result can be longer than count.
        while (sink.Received.Count < count)
        {
            var read = stream.Read(buffer);
            if (read == 0)
            {
                break;
            }

            framer.Feed(buffer.AsSpan(0, read), sink);
        }

        // A leading backslash marks a message sent as plain text and is cut off; the others are
        // decoded with the test key.
        return sink.Received.Select(l => l.StartsWith('\\') ? l[1..] : TestServers.Key.Decode(l)).ToList();
    }

    private sealed class Lines : IFrameSink
    {
        public List<string> Received { get; } = new();

        public void OnMessage(ReadOnlySpan<char> message) => Received.Add(message.ToString());

        public void OnEmptyMessage()
        {
        }
    }

    [Fact]
    public void Accounts_keep_only_a_salted_hash_and_check_the_clients_digest()
    {
        var store = new AccountStore(iterations: 1000);
        var digest = AccountStore.ClientDigest("secret");
        Assert.True(store.Add("Aldric", digest));
        Assert.False(store.Add(" aldric ", digest));
        Assert.True(store.Verify("ALDRIC", digest));
        Assert.False(store.Verify("aldric", AccountStore.ClientDigest("Secret")));
        Assert.False(store.Verify("nobody", digest));
        Assert.Equal("2bb80d537b1da3e38bd30361aa855686bde0eacd7162fef6a25fe97bf527a25b", digest);
    }

    [Fact]
    public void The_server_checks_what_a_login_carries()
    {
        using var server = TestServers.Start();
        var digest = AccountStore.ClientDigest(ClientFixture.DemoPassword);
        string[][] cases =
        [
            ["login:demo|" + digest + "|x|device", "verified:outdated"],
            ["login:demo|" + digest, "verified:outdated"],
            ["login:demo|" + digest.ToUpperInvariant() + "|0|device", "verified:ok", "login:refused"],
            ["login:nobody|" + digest + "|0|device", "verified:ok", "login:refused"],
            ["login: DEMO |" + digest + "|0|device", "verified:ok", "login:ok"],
        ];
        foreach (var c in cases)
        {
            using var tcp = new TcpClient();
            tcp.Connect(IPAddress.Loopback, server.Port);
            var stream = tcp.GetStream();
            stream.Write(TestServers.Frame(c[0]));
            // The same login goes out twice but one set of replies is expected. The ping after it
            // bounds the check: a reply to the second login would take the place of pong in the
            // list.
            stream.Write(TestServers.Frame(c[0]));
            stream.Write(TestServers.Frame("ping"));
            var expected = c.Skip(1).Append("pong").ToList();
            Assert.Equal(expected, ReadLines(stream, expected.Count));
        }
    }

    /// <summary>
    /// Rows with ok false carry 0 as filler for the ports, which are compared only on success. The
    /// error column is a prefix, so the empty one for --help accepts any text.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "0", "--web-port", "0" }, true, 0, 0, null, "")]
    [InlineData(new string[0], true, Program.DefaultPort, Program.DefaultWebPort, null, "")]
    [InlineData(new[] { "--web-port", "8080", "--data", "x.json" }, true, Program.DefaultPort, 8080, "x.json", "")]
    [InlineData(new[] { "--port", "x" }, false, 0, 0, null, "--port needs a number")]
    [InlineData(new[] { "--web-port", "70000" }, false, 0, 0, null, "--web-port needs a number")]
    [InlineData(new[] { "--port", "9000", "--web-port", "9000" }, false, 0, 0, null, "--port and --web-port need two")]
    [InlineData(new[] { "--port" }, false, 0, 0, null, "Unknown option")]
    [InlineData(new[] { "--data" }, false, 0, 0, null, "Unknown option")]
    [InlineData(new[] { "--help" }, false, 0, 0, null, "")]
    public void The_command_line_names_the_ports_and_the_data_file(string[] args, bool ok, int port, int webPort, string? data, string error)
    {
        Assert.Equal(ok, Program.TryParseArguments(args, out var parsed, out var message));
        if (ok)
        {
            Assert.Equal(new ProgramArguments(port, webPort, data), parsed);
        }

        Assert.StartsWith(error, message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_server_runs_on_its_own_answers_a_ping_and_closes_on_disc()
    {
        using var server = Quelvarin.Game.Tests.LocalServer.ChildServer.Start("--port", "0", "--web-port", "0");
        Assert.NotEqual(0, server.WebPort);
        using var tcp = new TcpClient();
        tcp.Connect(IPAddress.Loopback, server.GamePort);
        var stream = tcp.GetStream();
        stream.Write(TestServers.Frame("ping"));
        Assert.Equal(["pong"], ReadLines(stream, 1));
        stream.Write(TestServers.Frame("disc"));
        // Read gives 0 when the other side has closed the connection; an open but silent one would
        // run into the timeout that ReadLines set.
        Assert.Equal(0, stream.Read(new byte[16]));
    }
}
