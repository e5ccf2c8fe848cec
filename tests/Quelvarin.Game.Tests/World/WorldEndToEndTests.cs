using System.Collections.Concurrent;
using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Tests.Net;
using Quelvarin.Game.Ui;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.World;

/// <summary>
/// Two headless clients, each on its own thread (each host keeps its own session state), signed in to
/// the local server, whose world commands the test plays: entering the town, arrivals, relayed paths
/// and departures as a game server sends them.
/// </summary>
public sealed class WorldEndToEndTests
{
    [Fact]
    public async Task Two_players_in_the_town_see_each_other_arrive_walk_talk_and_leave()
    {
        using var server = TestServers.Start();
        server.Accounts.Add("bravo", AccountStore.ClientDigest("bravo-secret"));
        var world = new ScriptedTown();
        server.CommandHook = world.Handle;
        var aInWorld = new ManualResetEventSlim();
        var bSawA = new ManualResetEventSlim();
        var aWalked = new ManualResetEventSlim();
        var bSawWalk = new ManualResetEventSlim();
        var bSawSpeech = new ManualResetEventSlim();
        var walkEnd = new Vector3(61f, 0f, 50f);

        var a = Task.Factory.StartNew(() =>
        {
            using var client = EnterTown(server, "demo", ClientFixture.DemoPassword, "alpha");
            aInWorld.Set();
            Keep(client, bSawA);
            var mover = LocalPlayerController.Instance!.GetComponent<NavmeshAgentMover>()!;
            mover.SetPath([new Vector3(64f, 0f, 58f), new Vector3(64f, 0f, 53f), walkEnd], true);
            Assert.True(client.RunUntil(() => !mover.IsMovingThroughPath()), "A did not get to the end of its walk");
            var end = LocalPlayerController.Instance.Transform.Position;
            Assert.True(Vector3.Distance(new Vector3(end.X, 0f, end.Z), walkEnd) < 0.2f);
            aWalked.Set();
            Keep(client, bSawWalk);
            client.Connector.send_message_to_server("say:see you at the fountain");
            Keep(client, bSawSpeech);
            client.Connector.logout(true);
            Assert.True(client.RunUntil(() => client.ActiveScene == "LoginMenu"));
        }, TaskCreationOptions.LongRunning);

        var b = Task.Factory.StartNew(() =>
        {
            Keep(null, aInWorld);
            using var client = EnterTown(server, "bravo", "bravo-secret", "bravo");
            Assert.True(client.RunUntil(() => OtherPlayersManager.Instance?.HasPlayerOfName("alpha") == true), "B never saw A arrive");
            var avatar = OtherPlayersManager.Instance!.GetPlayerByName("alpha");
            Assert.Equal(new Vector3(64f, 0f, 58f), Flat(avatar.Transform.Position));
            bSawA.Set();

            Keep(client, aWalked);
            Assert.True(client.RunUntil(() => Vector3.Distance(Flat(avatar.Transform.Position), walkEnd) < 0.2f && avatar.state is OtherPlayer_NoState), "A's avatar did not follow the path");
            bSawWalk.Set();
            var bubble = avatar.GetComponent<OverheadChatManager>()!;
            Assert.True(client.RunUntil(() => bubble.messageText == "see you at the fountain"), "A's words never showed over A's avatar");
            Assert.Equal(OverheadChatManager.NormalColour, bubble.messageColor);
            bSawSpeech.Set();
            Assert.True(client.RunUntil(() => OtherPlayersManager.Instance!.GetPlayerCount() == 0), "A's avatar stayed after A left");
            Assert.True(avatar.IsDestroyed);
        }, TaskCreationOptions.LongRunning);

        await Task.WhenAll(a, b).WaitAsync(TimeSpan.FromMinutes(2));
        var alphaLines = world.Received("alpha");
        Assert.Single(alphaLines, l => l == "map_loaded");
        Assert.Contains("path:64|58|64|53|61|50", alphaLines);
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    /// <summary>Runs the client's frames (or just waits) until the other side has signalled.</summary>
    private static void Keep(ClientFixture? client, ManualResetEventSlim signal)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!signal.IsSet)
        {
            Assert.True(DateTime.UtcNow < deadline, "the other client never got there");
            if (client == null)
            {
                signal.Wait(50);
            }
            else
            {
                client.RunUntil(() => signal.IsSet, maxFrames: 20);
            }
        }
    }

    private static ClientFixture EnterTown(GameServer server, string account, string password, string character)
    {
        var client = ClientFixture.Create();
        GameSetup.Install(client.Host);
        client.ConnectTo(server, account, password);
        Assert.True(client.RunUntil(() => client.ActiveScene == "CharacterSelectionScene"), string.Join('\n', client.Log.Messages));
        MUDPlayerStats.character_name = character;
        client.Connector.send_message_to_server("play:" + character);
        client.Connector.GameStart();
        Assert.True(client.RunUntil(() => client.ActiveScene == "lumenhold" && LocalPlayerController.Instance?.Transform.Position.Z == 58f), string.Join('\n', client.Log.Messages));
        return client;
    }

    /// <summary>The server's side of the town for the test: who is in it, where they stand, what they sent.</summary>
    private sealed class ScriptedTown
    {
        private readonly object gate = new();
        private readonly Dictionary<ServerSession, string> characters = new();
        private readonly HashSet<ServerSession> inTown = new();
        private readonly ConcurrentDictionary<string, ConcurrentQueue<string>> received = new();

        public IReadOnlyList<string> Received(string character) => received.TryGetValue(character, out var q) ? q.ToArray() : [];

        public bool Handle(ServerSession session, string line)
        {
            lock (gate)
            {
                if (line.StartsWith("play:", StringComparison.Ordinal))
                {
                    characters[session] = line[5..];
                    session.Send("map:lumenhold");
                    return true;
                }

                if (!characters.TryGetValue(session, out var me))
                {
                    return false;
                }

                received.GetOrAdd(me, _ => new ConcurrentQueue<string>()).Enqueue(line);
                switch (line)
                {
                    case "map_loaded":
                        session.Send($"position:{me}|64|58|0");
                        session.Send($"speed:{me}|6");
                        foreach (var other in inTown)
                        {
                            session.Send($"position:{characters[other]}|64|58|0");
                            session.Send($"speed:{characters[other]}|6");
                            other.Send($"position:{me}|64|58|0");
                            other.Send($"speed:{me}|6");
                        }

                        inTown.Add(session);
                        return true;
                    case "disc":
                        inTown.Remove(session);
                        foreach (var other in inTown)
                        {
                            other.Send("left:" + me);
                        }

                        return false;
                }

                if (line.StartsWith("say:", StringComparison.Ordinal))
                {
                    foreach (var other in inTown)
                    {
                        other.Send($"say:{me}|1|{line[4..]}");
                    }

                    return true;
                }

                if (line.StartsWith("path:", StringComparison.Ordinal))
                {
                    foreach (var other in inTown)
                    {
                        if (other != session)
                        {
                            other.Send($"path:{me}|{line[5..]}");
                        }
                    }

                    return true;
                }

                return line.StartsWith("position:", StringComparison.Ordinal);
            }
        }
    }
}
