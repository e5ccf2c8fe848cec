/*
 * Checks the life of the connection between client and local server: login, refusal, loss,
 * oversize input, logout, batching and overlapping attempts. Passing a port to ConnectTo uses real
 * sockets, where the server works on other threads and waits take real time; passing the server
 * uses an in-memory link that is answered on the test's own thread. What the client sent is read
 * from the server's session, as bytes or as decoded lines, and what the player is told from the
 * chat, the informational box and the log. A SilentServer keeps the server's own answers out of
 * exact byte comparisons.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quelvarin.Engine;
using Quelvarin.LocalServer;
using Quelvarin.Wire;

using Quelvarin.Game.Net;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
namespace Quelvarin.Game.Tests.Net;

/// <summary>The link against the local server: in memory, and on loopback where the socket code itself is under test.</summary>
public sealed class ServerLinkTests
{
    private const char D = MessageFramer.Delimiter;

    /// <summary>A server that records everything and answers nothing, so the bytes the client sends stand alone.</summary>
    private static GameServer SilentServer()
    {
        // Start also listens on a free port, so the same server can be reached by socket or in
        // memory.
        var server = TestServers.Start();
        // True marks every command as dealt with, so even a login gets no answer and the client
        // stays where it is. Pings are switched off separately.
        server.CommandHook = (_, _) => true;
        server.AnswerPings = false;
        return server;
    }

    /// <summary>
    /// The delimiter follows the encoded text and is not encoded itself, because the receiver
    /// splits on it before decoding.
    /// </summary>
    private static string Wire(string command) => TestServers.Key.Encode(command) + D;

    private static string Received(ServerSession session) => Encoding.UTF8.GetString(session.ReceivedBytes);

    [Fact]
    public void The_first_bytes_on_the_wire_are_the_encoded_login_command_and_its_delimiter()
    {
        using var server = SilentServer();
        using var client = ClientFixture.Create();
        client.ConnectTo(server.Port);
        client.WaitConnected();
        // Socket bytes may arrive in pieces, so the wait is for the delimiter and not for the
        // first byte. With dt 0 game time stands still and no ping can slip in behind the login.
        Assert.True(client.RunUntil(() => server.Sessions.Count == 1 && server.Sessions[0].ReceivedBytes.Contains((byte)D), dt: 0));

        var device = PlayerPrefs.GetString(DeviceIdentity.PreferenceKey);
        // The login carries user, password hash, client version and device id in this order; the
        // plain password does not appear.
        var login = $"login:demo|{MUDUtils.ComputeSha256Hash(ClientFixture.DemoPassword)}|{MUDConstants.client_version}|{device}";
        Assert.Equal(Wire(login), Received(server.Sessions[0]));
        Assert.Contains("Device ID: " + device, client.Log.Messages);
        Assert.Equal(
            new[] { "Connecting to the server...", "Connected to the server.", "Logging in..." }.Select(m => ChatHistory.Line(m, "white")),
            client.Chat!.messages);
        // Status lines have an empty sender, which sets them apart from what a player says.
        Assert.All(client.Chat.message_senders, s => Assert.Equal("", s));
    }

    /// <summary>
    /// The columns are the case, the last chat line, its colour and the title in the informational
    /// box. A null title means that the box must stay hidden.
    /// </summary>
    public static TheoryData<string, string, string, string?> LoginAnswers() => new()
    {
        { "outdated", "Client authentication failed. Outdated client.", "red", "Unsupported Version" },
        { "full", "Server full.", "yellow", "Server Full" },
        { "msg", "This account is already signed in.", "yellow", null },
        { "refused", "Login failed.", "red", "Login Failed" },
    };

    [Theory]
    [MemberData(nameof(LoginAnswers))]
    public void A_login_that_the_server_turns_down_is_told_and_closes_the_link(string answer, string chatLine, string colour, string? windowTitle)
    {
        using var client = ClientFixture.Create();
        // Two refusals come from the server's settings: a minimum version one above the client's,
        // and room for zero players. The other two need normal settings.
        var settings = answer switch
        {
            "outdated" => TestServers.Settings with { MinClientVersion = MUDConstants.client_version + 1 },
            "full" => TestServers.Settings with { MaxPlayers = 0 },
            _ => TestServers.Settings,
        };
        using var server = TestServers.Start(settings);
        // Holds the demo account signed in, so the client's own login meets an account in use. It
        // is declared after the server and therefore disposed before it.
        using var other = answer == "msg" ? LocalServer.ProtocolClient.SignIn(server, "demo", ClientFixture.DemoPassword) : null;
        client.ConnectTo(server, password: answer == "refused" ? "wrong password" : ClientFixture.DemoPassword);
        client.WaitConnected();
        client.WaitIdle();

        var chat = client.Chat!;
        // The last line is taken because the connecting and logging-in lines stand before it.
        Assert.Equal(ChatHistory.Line(chatLine, colour), chat.messages[^1]);
        Assert.Equal("", chat.message_senders[^1]);
        var shown = client.Info!.Shown();
        if (windowTitle == null)
        {
            Assert.Null(shown);
        }
        else
        {
            Assert.StartsWith($"<color=yellow>{windowTitle}</color>\n", shown);
        }

        Assert.Equal("LoginMenu", client.ActiveScene);
        Assert.Null(client.Connector.link);
        // Both ends are checked: the client has dropped its link and the server no longer holds
        // the session.
        Assert.False(server.Sessions[^1].IsOpen, "the server still holds the connection");
    }

    [Fact]
    public void The_server_closing_the_connection_is_a_clean_disconnection_back_to_the_login_scene_which_tells_it()
    {
        using var server = TestServers.Start();
        using var client = ClientFixture.Create();
        client.ConnectTo(server);
        Assert.True(client.RunUntil(() => client.ActiveScene == "CharacterSelectionScene"));
        // The link must still be up in the character scene, or the loss tested below would have
        // happened too early.
        Assert.True(client.Connector.connectedToServer());

        server.Sessions[0].Close();
        client.WaitIdle();
        Assert.True(client.RunUntil(() => client.ActiveScene == "LoginMenu"));
        Assert.Contains("Socket error: The server closed the connection.", client.Log.Messages);
        // Messages left from the lost connection must not be handled by a later one.
        Assert.Equal(0, client.Connector.command_queue.Count);
        // The login screen tells it once (its own tests show how).
        Assert.Equal(LinkReader.LostMotive, MUDPlayerStats.disconnect_motive);
    }

    [Fact]
    public void A_refused_connection_starts_the_maintenance_check_and_disconnects()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        // Opening and closing a listener yields a port number that was free a moment ago, so the
        // connection is refused.
        closed.Stop();

        using var client = ClientFixture.Create();
        client.ConnectTo(port);
        client.WaitIdle();
        Assert.Equal(1, client.Connector.MaintenanceChecksStarted);
        // The disconnection does not wait for the maintenance check, so its result needs a wait of
        // its own after WaitIdle.
        Assert.True(client.RunUntil(() => client.Info?.Shown() != null), "the maintenance check told nothing");
        Assert.Contains(client.Log.Messages, m => m.StartsWith("Socket exception on connect: ", StringComparison.Ordinal));
        Assert.Equal(ChatHistory.Line("Connection to the server failed.", "red"), client.Chat!.messages[^1]);
        Assert.StartsWith("<color=yellow>Connection Error</color>\n", client.Info!.Shown());
        Assert.Null(client.Connector.link);
        Assert.Equal("LoginMenu", client.ActiveScene);
    }

    [Fact]
    public void An_oversize_message_is_a_connection_error()
    {
        using var server = SilentServer();
        using var client = ClientFixture.Create(errorWindow: true);
        client.ConnectTo(server);
        client.WaitConnected();
        Assert.True(client.RunUntil(() => server.Sessions.Count == 1, dt: 0));

        server.Sessions[0].Send("noop");
        var chunk = Encoding.UTF8.GetBytes(new string('x', 64 * 1024));
        // The chunks hold no delimiter, so the client sees one growing message. With a limit of
        // 1048576 and chunks of 65536 the loop runs 17 times, since 16 chunks just reach the limit
        // and the equals sign adds the one that passes it.
        for (var sent = 0; sent <= MessageFramer.MaxMessageChars; sent += chunk.Length)
        {
            server.Sessions[0].SendRaw(chunk);
        }

        var window = EngineObject.FindObjectOfType<UI_ConnectionError>()!;
        // One frame is enough because the link is in memory and the bytes are already waiting.
        client.Host.RunFrames(1);
        Assert.True(window.alreadyTriggered);
        Assert.True(window.connectionErrorMessage!.ActiveInHierarchy, "the connection-lost panel shows");
        Assert.Contains(client.Log.Messages, m => m.Contains("longer than 1048576 characters", StringComparison.Ordinal));
        Assert.Equal(InboundQueue.TooLongMotive, MUDPlayerStats.disconnect_motive);

        // The window ends the session five seconds later, without "disc".
        Assert.True(client.Connector.connectedToServer());
        // Just past the window's five seconds, so the session has ended by itself without the test
        // closing it.
        client.Host.RunFor(5.1);
        Assert.False(client.Connector.IsConnected());
        Assert.False(server.Sessions[0].IsOpen);
        Assert.DoesNotContain("disc", server.Sessions[0].ReceivedLines);
    }

    [Fact]
    public void Logging_out_sends_the_encoded_disc_before_the_link_closes_and_quitting_sends_nothing()
    {
        using var server = TestServers.Start();
        using (var client = ClientFixture.Create())
        {
            client.ConnectTo(server.Port);
            Assert.True(client.RunUntil(() => client.ActiveScene == "CharacterSelectionScene"));
            client.Connector.logout(true);
            Assert.Equal("Logged out.", MUDPlayerStats.disconnect_motive);
            Assert.False(client.Connector.IsConnected());
            // The server notices the close on its own threads, so this waits in real time and not
            // in frames.
            Assert.True(Wait.Until(() => !server.Sessions[0].IsOpen));
            // The login and other commands come before it, so the end of the stream is compared.
            // It shows that "disc" left whole before the socket closed.
            Assert.EndsWith(Wire("disc"), Received(server.Sessions[0]), StringComparison.Ordinal);
            Assert.Equal("disc", server.Sessions[0].CloseReason);
            Assert.True(client.RunUntil(() => client.ActiveScene == "LoginMenu"));
        }

        using (var client = ClientFixture.Create())
        {
            client.ConnectTo(server.Port);
            Assert.True(client.RunUntil(() => client.ActiveScene == "CharacterSelectionScene"));
            client.Host.RequestQuit();
            Assert.False(client.Connector.IsConnected());
            // The second client is the server's second session, hence index 1 from here on.
            Assert.True(Wait.Until(() => !server.Sessions[1].IsOpen));
            Assert.DoesNotContain("disc", server.Sessions[1].ReceivedLines);
            Assert.Equal("client closed the connection", server.Sessions[1].CloseReason);
            // The motive is static, so "Logged out." from the first client would still stand here
            // if nothing had reset it.
            Assert.Equal(string.Empty, MUDPlayerStats.disconnect_motive);
        }
    }

    [Fact]
    public void Commands_are_trimmed_encoded_framed_and_batches_leave_in_one_write()
    {
        using var server = SilentServer();
        using var client = ClientFixture.Create();
        client.ConnectTo(server);
        client.WaitConnected();
        var session = server.Sessions.Single();
        // The login is already in the session's bytes, so it is kept as the start of the expected
        // stream.
        var login = Received(session);
        var connector = client.Connector;

        // A first command whose encoded form begins with a blank: a trimmed batch would lose it.
        var key = TestServers.Key.Key;
        // Takes the key character just before the blank, because encoding moves a text's first
        // character one place along the key. Mod covers a blank at index 0, where the index would
        // be -1. The assertion below confirms the choice.
        var first = key[WireKey.Mod(key.IndexOf(' ', StringComparison.Ordinal) - 1, 85)] + "_batch:first";
        Assert.StartsWith(" ", TestServers.Key.Encode(first), StringComparison.Ordinal);

        // Four single sends: the first is trimmed to "ping", the second is blank and sends
        // nothing, the third goes out unencoded, and the fourth holds the delimiter and is
        // refused. Sent as it is, the fourth would reach the server as two messages.
        connector.send_message_to_server("  ping \t");
        connector.send_message_to_server("   ");
        connector.send_message_to_server("plain:as|is", force_no_encoding: true);
        connector.send_message_to_server("say:a\u001Cgold:999");
        connector.set_multimessage_mode(true);
        // Batches nest: opened twice, this one stays open after the first close, so the setvar
        // below still joins it and the second close sends both messages.
        connector.set_multimessage_mode(true);
        connector.send_message_to_server(first);
        connector.set_multimessage_mode(false);
        connector.send_message_to_server("setvar:tutorial|1");
        connector.set_multimessage_mode(false);
        // An empty batch writes nothing, not even a delimiter; the expected bytes have no place
        // for it.
        connector.set_multimessage_mode(true);
        connector.set_multimessage_mode(false);
        connector.set_multimessage_mode(true);
        connector.send_message_to_server("ping");
        connector.set_multimessage_mode(false);

        // In a batch each message has its delimiter and the batch adds one more at its end. The
        // pair gives first, D, setvar, D, D, and the batch of one gives ping, D, D.
        var expected = login + Wire("ping") + "plain:as|is" + D
            + TestServers.Key.Encode(first) + D + TestServers.Key.Encode("setvar:tutorial|1") + D + D
            + Wire("ping") + D;
        Assert.Equal(expected, Received(session));
        Assert.Contains("Not flushing multimessage mode yet. Nested requets remaining: 1", client.Log.Messages);
        // The count restarts with each batch: the first batch logs 1 and then 2, the last one logs
        // 1 again.
        Assert.Equal(2, client.Log.Messages.Count(m => m == "Multimessage mode: 1 messages awaiting send."));
        Assert.Single(client.Log.Messages, m => m == "Multimessage mode: 2 messages awaiting send.");
        Assert.Contains("A message to the server can't hold the message delimiter; it was not sent.", client.Log.Messages);

        client.Connector.disconnectServer();
        var messages = client.Log.Messages.Count();
        connector.send_message_to_server("ping");
        connector.send_message_to_server(" ");
        // Of the two sends without a connection, one line remains once socket errors are left out:
        // the blank text is dropped without a word, and "ping" is told as not connected.
        Assert.Single(client.Log.Messages.Skip(messages), m => !m.StartsWith("Socket error: ", StringComparison.Ordinal));
        Assert.Equal(ServerConnector.NotConnectedMessage, client.Log.Messages.Last(m => !m.StartsWith("Socket error: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_disconnection_during_the_connect_step_closes_the_late_socket_and_sends_no_login()
    {
        using var server = SilentServer();
        using var client = ClientFixture.Create();
        // Holds the attempt after the server has accepted the socket but before the client counts
        // as connected, which leaves room to disconnect in between.
        client.Connector.connectHoldForTests = TimeSpan.FromSeconds(5);
        client.ConnectTo(server.Port);
        Assert.True(client.RunUntil(() => server.Sessions.Count == 1, dt: 0));
        Assert.False(client.Connector.connectedToServer());

        client.Connector.disconnectServer();
        Assert.False(client.Connector.IsConnected());
        Assert.True(Wait.Until(() => !server.Sessions[0].IsOpen), "the overtaken attempt left its socket open");
        // Gives a late login time to leave: on loopback, 100 frames are at least 200 ms of real
        // time. Game time stands still.
        client.RunUntil(() => false, dt: 0, maxFrames: 100);
        Assert.Empty(server.Sessions[0].ReceivedBytes);
        Assert.Null(client.Connector.link);
        Assert.DoesNotContain(client.Log.Messages, m => m.StartsWith("Device ID", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_attempt_while_one_is_under_way_is_ignored()
    {
        using var server = TestServers.Start();
        using var client = ClientFixture.Create();
        client.ConnectTo(server);
        // No frame runs between the two attempts, so the first cannot have finished its login. The
        // second must leave it alone and open no session of its own.
        client.Connector.attemptConnectionAndLogin();
        Assert.True(client.RunUntil(() => client.ActiveScene == "CharacterSelectionScene"));
        Assert.Single(server.Sessions);
        Assert.Contains("A connection to the server is already under way.", client.Log.Messages);
    }
}
