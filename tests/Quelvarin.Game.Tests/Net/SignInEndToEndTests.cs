using Quelvarin.Game.Screens.Characters;

namespace Quelvarin.Game.Tests.Net;

public sealed class SignInEndToEndTests
{
    [Fact]
    public void A_headless_client_signs_in_to_the_local_server_stays_alive_and_logs_out()
    {
        // The server as it ships: its own settings file, the full password hash.
        using var server = new Quelvarin.LocalServer.GameServer(
            Quelvarin.LocalServer.LocalServerSettings.Load(Quelvarin.LocalServer.ContentFolder.Locate()), TestServers.Key);
        using var client = ClientFixture.Create();
        var chat = client.Chat!;

        client.ConnectTo(server, "Demo", ClientFixture.DemoPassword);
        Assert.True(client.RunUntil(() => client.ActiveScene == "CharacterSelectionScene"), string.Join('\n', client.Log.Messages));
        Assert.Equal(
            [
                ChatHistory.Line("Connecting to the server...", "white"),
                ChatHistory.Line("Connected to the server.", "white"),
                ChatHistory.Line("Logging in...", "white"),
                ChatHistory.Line("Logged in. Loading game...", "green"),
            ],
            chat.messages);
        Assert.Equal("demo", server.Sessions[0].Account);

        // Half a minute of play: the pings are answered and the link stays up. Whenever a ping is out, game
        // time stands still until its pong is in, so a loaded machine's slow answer cannot look like a lost one.
        for (var frame = 0; frame < 300 && client.Connector.connectedToServer(); frame++)
        {
            client.Host.RunFrames(1, 0.1);
            if (client.Ping._pingSent)
            {
                Assert.True(client.RunUntil(() => !client.Ping._pingSent, dt: 0), "no pong. Log:\n" + string.Join('\n', client.Log.Messages));
            }
        }

        Assert.True(client.Connector.connectedToServer());
        Assert.True(server.Sessions[0].ReceivedLines.Count(l => l == "ping") >= 2);

        client.Connector.logout(true);
        Assert.True(client.RunUntil(() => client.ActiveScene == "LoginMenu" && server.SignedInCount == 0, dt: 0));
        Assert.Equal("disc", server.Sessions[0].CloseReason);
    }
}
