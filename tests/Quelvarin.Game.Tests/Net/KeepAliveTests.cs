/*
 * Steps game time around the ten-second limits and checks when a ping leaves, when a pong restarts
 * the count and when silence ends the connection. QuietServer gives a server that answers nothing
 * by itself, Connect returns its newest session and Pong sends the answer by hand. Waits for
 * network traffic run with dt 0, so the keep-alive's clock stands still during them and only
 * RunFor moves it. A wait that let game time pass would shift the limits checked after it.
 */
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.Net;

/// <summary>The keep-alive on the manual clock, against a server that answers only when the test says so.</summary>
public sealed class KeepAliveTests
{
    /// <summary>
    /// Smaller than the tenth of a second left before and after the limits, so a frame cannot jump
    /// over both checks.
    /// </summary>
    private const double Step = 0.05;

    private static GameServer QuietServer()
    {
        var server = TestServers.Start();
        server.CommandHook = (_, _) => true;
        return server;
    }

    private static int Pings(ServerSession session) => session.ReceivedLines.Count(l => l == "ping");

    /// <summary>Connects without letting game time pass, so the keep-alive starts from ten seconds.</summary>
    private static ServerSession Connect(ClientFixture client, GameServer server)
    {
        var sessions = server.Sessions.Count;
        client.ConnectTo(server);
        Assert.True(client.RunUntil(() => client.Connector.connectedToServer() && server.Sessions.Count > sessions, dt: 0));
        return server.Sessions[^1];
    }

    private static void AssertPingsArrive(ClientFixture client, ServerSession session, int count) =>
        Assert.True(client.RunUntil(() => Pings(session) == count, dt: 0), $"expected {count} pings, the server saw {Pings(session)}");

    private static void Pong(ClientFixture client, ServerSession session)
    {
        session.Send("pong");
        // The exact comparison with 10 works only because dt is 0: the next frame with game time
        // would already lower the count.
        Assert.True(client.RunUntil(() => !client.Ping._pingSent && client.Ping._sendPingTimeLeft == 10f, dt: 0));
    }

    [Fact]
    public void A_ping_leaves_ten_seconds_after_the_connection_and_ten_seconds_after_each_pong()
    {
        using var server = QuietServer();
        using var client = ClientFixture.Create();
        var session = Connect(client, server);

        client.Host.RunFor(9.9, Step);
        Assert.Equal(0, Pings(session));
        client.Host.RunFor(0.2, Step);
        AssertPingsArrive(client, session, 1);

        // The answer comes nine seconds later: no error, and the count starts again from the pong.
        client.Host.RunFor(9, Step);
        Assert.True(client.Connector.connectedToServer());
        Pong(client, session);
        client.Host.RunFor(9.9, Step);
        Assert.Equal(1, Pings(session));
        client.Host.RunFor(0.2, Step);
        AssertPingsArrive(client, session, 2);
        Assert.True(client.Connector.connectedToServer());
    }

    [Fact]
    public void Pongs_that_keep_coming_keep_the_ping_from_being_sent()
    {
        using var server = QuietServer();
        using var client = ClientFixture.Create();
        var session = Connect(client, server);
        for (var i = 0; i < 6; i++)
        {
            // Six rounds make 36 seconds. Without the restart at each pong a ping would leave in
            // the second round, at ten seconds.
            client.Host.RunFor(6, Step);
            Pong(client, session);
        }

        // The condition is never met, so this just runs 20 frames without game time and gives a
        // ping already sent the chance to reach the server before the count.
        client.RunUntil(() => false, dt: 0, maxFrames: 20);
        Assert.Equal(0, Pings(session));
        Assert.True(client.Connector.connectedToServer());
    }

    [Fact]
    public void A_silent_server_is_a_connection_error_and_the_next_connection_pings_afresh()
    {
        using var server = QuietServer();
        using var client = ClientFixture.Create();
        var first = Connect(client, server);
        client.Host.RunFor(10.1, Step);
        AssertPingsArrive(client, first, 1);
        // The ping left at about 10 seconds, so 19.8 is still within the ten allowed for its
        // answer, and the 0.3 below goes past them.
        client.Host.RunFor(9.7, Step);
        Assert.True(client.Connector.connectedToServer());
        client.Host.RunFor(0.3, Step);
        Assert.False(client.Connector.IsConnected());

        // While no connection is up the keep-alive keeps still.
        client.Host.RunFor(30, 0.1);
        Assert.DoesNotContain("Trying to send message when not connected to the server.", client.Log.Messages);

        var second = Connect(client, server);
        client.Host.RunFor(9.9, Step);
        Assert.True(client.Connector.connectedToServer());
        Assert.Equal(0, Pings(second));
        client.Host.RunFor(0.2, Step);
        AssertPingsArrive(client, second, 1);
        // The second ping has waited only five seconds here. A wait carried over from the first
        // connection would have ended this one.
        client.Host.RunFor(5, Step);
        Assert.True(client.Connector.connectedToServer());
    }
}
