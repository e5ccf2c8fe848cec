using System.Net;
using System.Net.Sockets;
using System.Text;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;
using Xunit.Abstractions;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>Idle, dripping and half-open connections cannot lock players out of the game server or the web site.</summary>
public sealed class ConnectionLimitTests(ITestOutputHelper output)
{
    /// <summary>Connections that send nothing, or a byte now and then that never ends a message, reopened as soon as they are closed.</summary>
    private sealed class Attack : IDisposable
    {
        private readonly int port;
        private readonly byte[] drip;
        private readonly List<TcpClient> connections = new();
        private readonly CancellationTokenSource stop = new();
        private readonly Thread thread;

        public Attack(int port, int count, byte[] drip)
        {
            this.port = port;
            this.drip = drip;
            for (var i = 0; i < count; i++)
            {
                connections.Add(Open());
            }

            thread = new Thread(Run) { IsBackground = true, Name = "attack" };
            thread.Start();
        }

        public int Reopened { get; private set; }

        private TcpClient Open()
        {
            var tcp = new TcpClient();
            tcp.Connect(IPAddress.Loopback, port);
            return tcp;
        }

        private void Run()
        {
            // Bounded: at most 30 s, stops with the test.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            for (var round = 0; !stop.IsCancellationRequested && DateTime.UtcNow < deadline; round++)
            {
                for (var i = 0; i < connections.Count; i++)
                {
                    try
                    {
                        var c = connections[i];
                        if (c.Client.Poll(0, SelectMode.SelectRead) && c.Available == 0)
                        {
                            throw new IOException("closed by the server");
                        }

                        // Half the connections say nothing at all, the others drip.
                        if (i % 2 == 1)
                        {
                            c.GetStream().Write(drip, round % drip.Length, 1);
                        }
                    }
                    catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
                    {
                        connections[i].Dispose();
                        try
                        {
                            connections[i] = Open();
                            Reopened++;
                        }
                        catch (SocketException)
                        {
                            // Refused now; tried again next round.
                        }
                    }
                }

                stop.Token.WaitHandle.WaitOne(20);
            }
        }

        public void Dispose()
        {
            stop.Cancel();
            thread.Join(TimeSpan.FromSeconds(10));
            foreach (var c in connections)
            {
                c.Dispose();
            }

            stop.Dispose();
        }
    }

    [Fact]
    public void Players_sign_in_while_idle_and_dripping_connections_fill_every_place()
    {
        var settings = TestServers.Settings;
        using var server = TestServers.Start(settings);
        const int players = 10;
        for (var i = 0; i < players; i++)
        {
            server.Accounts.Add("player" + i, AccountStore.ClientDigest("pw"));
        }

        using var attack = new Attack(server.Port, settings.MaxConnections, "login:demo|aaaa"u8.ToArray());
        Assert.True(Wait.Until(() => server.Sessions.Count(s => s.IsOpen) >= settings.MaxConnections), "the attack did not fill the server");

        var served = 0;
        var signedIn = new List<ProtocolClient>();
        try
        {
            for (var i = 0; i < players; i++)
            {
                signedIn.Add(ProtocolClient.SignIn(server, "player" + i, "pw"));
                served++;
            }

            Assert.Equal(players, server.SignedInCount);
            Assert.All(server.Sessions.Where(s => !s.IsOpen), s => Assert.Equal("closed to make room for a new connection", s.CloseReason));
        }
        finally
        {
            output.WriteLine($"{served} of {players} sign-ins served beside {settings.MaxConnections} attacking connections ({attack.Reopened} reopened)");
            signedIn.ForEach(c => c.Dispose());
        }
    }

    [Theory]
    [InlineData("drip", "idle for too long")]
    [InlineData("ping", "did not sign in in time")]
    public void A_connection_that_sends_no_message_or_does_not_sign_in_is_closed(string behaviour, string reason)
    {
        var settings = behaviour == "drip"
            ? TestServers.Settings with { IdleTimeout = TimeSpan.FromMilliseconds(300), SignInTimeout = TimeSpan.FromHours(1) }
            : TestServers.Settings with { IdleTimeout = TimeSpan.FromHours(1), SignInTimeout = TimeSpan.FromMilliseconds(300) };
        using var server = TestServers.Start(settings);
        using var tcp = new TcpClient();
        tcp.Connect(IPAddress.Loopback, server.Port);
        Assert.True(Wait.Until(() => server.Sessions.Count == 1));
        var session = server.Sessions[0];

        // A byte, or a whole "ping", every 20 ms: more than often enough for a timer that any byte resets.
        var ping = TestServers.Frame("ping");
        for (var i = 0; i < 500 && session.IsOpen; i++)
        {
            try
            {
                tcp.GetStream().Write(behaviour == "drip" ? "x"u8 : ping);
            }
            catch (IOException)
            {
                break;
            }

            Thread.Sleep(20);
        }

        Assert.True(Wait.Until(() => !session.IsOpen), "the connection stayed open");
        Assert.Equal(reason, session.CloseReason);
    }

    [Fact]
    public void The_web_site_answers_while_connections_that_never_finish_their_headers_hold_on()
    {
        using var web = new WebFixture(TestServers.Settings with { WebHeadersTimeout = TimeSpan.FromSeconds(1) });
        var held = new List<TcpClient>();
        try
        {
            for (var i = 0; i < 64; i++)
            {
                var tcp = new TcpClient();
                tcp.Connect(IPAddress.Loopback, web.Host.WebPort);
                tcp.GetStream().Write(Encoding.ASCII.GetBytes("GET /maintenance_status.php HTTP/1.1\r\nHost: 127.0.0.1\r\n"));
                held.Add(tcp);
            }

            for (var i = 0; i < 5; i++)
            {
                Assert.Equal((HttpStatusCode.OK, "000"), web.Get("/maintenance_status.php"));
            }

            // However slowly the headers drip, they must all be in within the headers time-out.
            var dripping = held[0];
            var closed = false;
            for (var i = 0; i < 200 && !closed; i++)
            {
                try
                {
                    dripping.GetStream().Write("X"u8);
                    closed = dripping.Client.Poll(0, SelectMode.SelectRead);
                }
                catch (IOException)
                {
                    closed = true;
                }

                Thread.Sleep(50);
            }

            Assert.True(closed, "a connection dripping its headers was kept open");
        }
        finally
        {
            held.ForEach(c => c.Dispose());
        }
    }
}
