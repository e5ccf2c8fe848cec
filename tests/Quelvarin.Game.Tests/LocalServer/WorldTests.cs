/*
 * Plays the game protocol against a running server and checks how characters enter a map, move,
 * talk, leave and come back. StartWithAccounts makes the accounts and Player signs in and creates
 * a character; the test then enters the world with Play, or step by step with play and map_loaded.
 * Clients read their lines in order, so each test must take what it expects before the next check
 * means anything. UntilMarker returns what came before a chat line of the client's own, which is
 * how the tests prove that nothing else was sent.
 */
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

public sealed class WorldTests
{
    /// <summary>
    /// Compared whole, both as Aldric receives it on entering and as another player receives it, so
    /// a change to the starting look or to the order of fields shows in both places.
    /// </summary>
    private const string AldricPuppet = "puppet:Aldric|1|2|hair12|brown||0|eyes3|||0|head|||0|shirt|red|white|0|pants|navy|plain_black|0|hands|||0|boots|leather||0|sword|shine_brown|shine_light_brown|0";

    /// <summary>
    /// The password must stay the one Player signs in with. The caller disposes the server.
    /// </summary>
    private static GameServer StartWithAccounts(params string[] names)
    {
        var server = TestServers.Start();
        foreach (var name in names)
        {
            server.Accounts.Add(name, AccountStore.ClientDigest("pw"));
        }

        return server;
    }

    /// <summary>
    /// Leaves the character created but not yet in the world, so a test can still move it with
    /// SendToMap before playing.
    /// </summary>
    private static ProtocolClient Player(GameServer server, string account, string character, int classId = 0)
    {
        var client = ProtocolClient.SignIn(server, account, "pw");
        client.Create(character, classId);
        return client;
    }

    [Fact]
    public void Play_sends_the_class_and_the_map_and_map_loaded_places_the_character_at_the_spawn_point()
    {
        using var server = StartWithAccounts("alice");
        using var alice = Player(server, "alice", "Aldric");
        // Sent before play, these two must have no effect: the first lines to arrive are the
        // answers to play.
        alice.Send("map_loaded");
        alice.Send("position:70|60|0");
        alice.Send("play:Aldric");
        Assert.Equal(["class:0", "map:lumenhold"], alice.Take(2));
        // The character joins the map once the client reports it loaded, not when play is
        // answered.
        Assert.Empty(server.PlayersOn("lumenhold"));

        alice.Send("map_loaded");
        Assert.Equal(
            [
                "position:Aldric|64|56|0",
                "speed:Aldric|5",
                "hp:110",
                "maxhp:110",
                "level:Aldric|1",
                "exp:0|100",
                "maxlevel:120|120",
                "attack_info:Aldric|0.95|1|default",
                "stats:6|5|15|0.95",
                "gold:0",
                "ply_skills",
                "loadout:strike|",
                "reset_tickets:0",
                "health_pots:0",
                "set_pvp_map:false",
                "servvars",
                "p_tracked_quests",
                $"qhp:{server.Content.Quests.All.Count(q => q.IsMain)}|0",
                "map_quest_marker:tutorial$tutorial_isle|none",
                "map_hunt_marker",
                "quest_marker",
                AldricPuppet,
            ],
            alice.Take(ProtocolClient.PlacedLines));
        Assert.Equal("end_initial_inventory", alice.Until("end_initial_inventory")[^1]);
        Assert.Equal(["Aldric"], server.PlayersOn("lumenhold"));

        // A second play while already in the world is ignored.
        alice.Send("play:Aldric");
        Assert.Empty(alice.UntilMarker());
    }

    [Fact]
    public void Two_players_on_a_map_hear_of_each_other_and_their_paths_positions_and_chat()
    {
        using var server = StartWithAccounts("alice", "bob", "cora");
        using var alice = Player(server, "alice", "Aldric");
        using var bob = Player(server, "bob", "Brina", classId: 2);
        using var cora = Player(server, "cora", "Cora", classId: 1);
        // Moved before she plays, so she enters on the other map, at its farm point, and can show
        // what does not cross between maps.
        Assert.True(server.SendToMap("Cora", "sunmeadow", "farm"));

        // The order matters: Aldric is there first, so Brina is told of him as she enters, and he
        // is told of her on arrival.
        alice.Play("Aldric");
        bob.Play("Brina");
        Assert.Equal(["position:Aldric|64|56|0", AldricPuppet, "level:Aldric|1", "speed:Aldric|5", "attack_info:Aldric|0.95|1|default"], bob.Take(5));
        var brina = alice.Take(5);
        Assert.Equal("position:Brina|64|56|0", brina[0]);
        Assert.StartsWith("puppet:Brina|1|2|hair12|", brina[1], StringComparison.Ordinal);
        Assert.Equal("attack_info:Brina|0.73529|3|default", brina[4]);
        cora.Play("Cora", map: "sunmeadow");
        Assert.Empty(cora.UntilMarker());

        // Paths and positions go to the other player on the map, in plain decimals, and nowhere else.
        alice.Send("path:64|56|65.5|57.25|66.75|58");
        Assert.Equal("path:Aldric|64|56|65.5|57.25|66.75|58", bob.Next());
        // Five numbers make two points and a lone x, which is dropped; the rest of the path still
        // goes out.
        alice.Send("path:64|56|65|57|66");
        Assert.Equal("path:Aldric|64|56|65|57", bob.Next());
        alice.Send("position:66.75|58|90.5");
        Assert.Equal("pos:Aldric|66.75|58|90.5", bob.Next());
        // Angles are passed on within a full turn: -90 becomes 270.
        alice.Send("position:66|58.5|-90");
        Assert.Equal("pos:Aldric|66|58.5|270", bob.Next());
        Assert.Empty(alice.UntilMarker());
        // The marker is ordinary map chat, so Brina hears it too and it has to be read before the
        // next check.
        Assert.Equal("say:Aldric|1|marker", bob.Next());

        // Chat: "say" to the map (the speaker too), "global_say" to everyone in the world; markup and bars are defused.
        bob.Send("say:  Hello <b>there</b>|friend  ");
        // Angle brackets become the look-alikes U+2039 and U+203A, the bar, which separates
        // fields, becomes a space, and outer spaces are trimmed.
        Assert.Equal("say:Brina|1|Hello \u2039b\u203Athere\u2039/b\u203A friend", alice.Next());
        Assert.Equal("say:Brina|1|Hello \u2039b\u203Athere\u2039/b\u203A friend", bob.Next());
        // Blank text and text of 201 characters are dropped: the next line everyone reads is
        // Cora's.
        bob.Send("say:   ");
        bob.Send("say:" + new string('x', 201));
        cora.Send("global_say:Anyone in town?");
        foreach (var everyone in new[] { alice, bob, cora })
        {
            Assert.Equal("global_say:Cora|1|Anyone in town?", everyone.Next());
        }

        Assert.Empty(cora.UntilMarker());

        // Leaving: "left" when a character goes to another map, "disc" when its player goes.
        Assert.True(server.SendToMap("Brina", "sunmeadow"));
        Assert.Equal("left:Brina", alice.Next());
        Assert.Equal("map:sunmeadow", bob.Next());
        bob.Send("map_loaded");
        Assert.Equal("position:Brina|64|12|0", bob.Until("puppet:Brina")[0]);
        Assert.Equal("position:Cora|76|58|0", bob.Next());
        Assert.Equal("position:Brina|64|12|0", cora.Until("position:Brina")[^1]);
        cora.Send("disc");
        cora.WaitClosed();
        // Brina is now on Cora's map and hears her go, while Aldric on the other map hears
        // nothing.
        Assert.Equal("disc:Cora", bob.Until("disc:")[^1]);
        Assert.Empty(alice.UntilMarker());
    }

    /// <summary>
    /// Covers ground too near the edge or off the map, numbers that are not finite (1e40 overflows
    /// a float), a decimal comma, a missing field, and paths with a single bad point, which are
    /// refused whole.
    /// </summary>
    [Theory]
    [InlineData("position:-0|-0|-0")]
    [InlineData("position:0|0|0")]
    [InlineData("position:2|60|0")]
    [InlineData("position:64|124|0")]
    [InlineData("path:64|56|64|125.5")]
    [InlineData("position:-1|60|0")]
    [InlineData("position:64|127.5|0")]
    [InlineData("position:NaN|60|0")]
    [InlineData("position:1e40|60|0")]
    [InlineData("position:64,5|60|0")]
    [InlineData("position:64|60")]
    [InlineData("path:64|56|200|56")]
    [InlineData("path:64|56|x|56")]
    [InlineData("path:64|56|Infinity|56")]
    public void A_position_off_the_walkable_ground_is_refused_and_the_player_sent_back_to_the_last_good_one(string command)
    {
        using var server = StartWithAccounts("alice", "bob");
        using var alice = Player(server, "alice", "Aldric");
        using var bob = Player(server, "bob", "Brina");
        alice.Play("Aldric");
        bob.Play("Brina");
        // Both clients first read past the arrival lines, so that the next line each gets belongs
        // to the moves below.
        alice.Until("attack_info:Brina");
        bob.Until("attack_info:Aldric");
        alice.Send("position:70.25|61|45");
        Assert.Equal("pos:Aldric|70.25|61|45", bob.Next());

        alice.Send(command);
        Assert.Equal(["position:Aldric|70.25|61|45"], alice.UntilMarker());
        // The marker is the next thing Brina hears, so nothing of the refused move reached her.
        Assert.Equal("say:Aldric|1|marker", bob.Next());
        Assert.Equal((70.25f, 61f), (server.Characters.Find("Aldric")!.X, server.Characters.Find("Aldric")!.Z));
    }

    /// <summary>
    /// On this map of side 32 the walkable ground runs from 4 to 27. The wall lies along z 20 with
    /// thickness 1, half to each side, so at x 15 a z of 20.2 is blocked and 20.6 is free.
    /// </summary>
    private const string WalledMap = """
        map walled "Walled"
        kind field
        worldmap levels=1-2 tp=16,16
        ground seed=1 side=32
        spawn default 16,16
        wall 10,20 20,20 thickness=1
        sky #88bbee
        fog #ccddee start=20 end=90
        """;

    [Theory]
    [InlineData(16f, 16f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(3.9f, 16f, false)]
    [InlineData(4f, 16f, true)]
    [InlineData(27f, 27f, true)]
    [InlineData(27.1f, 16f, false)]
    [InlineData(16f, 31f, false)]
    [InlineData(15f, 20.2f, false)]
    [InlineData(20.3f, 20f, false)]
    [InlineData(15f, 20.6f, true)]
    [InlineData(float.NaN, 16f, false)]
    [InlineData(16f, float.PositiveInfinity, false)]
    public void The_walkable_ground_leaves_out_the_edge_margin_and_the_walls(float x, float z, bool walkable)
    {
        // Checked first, so that a mistake in the map text is not taken for a wrong walkable
        // answer.
        var parsed = Quelvarin.Content.Maps.Map_MapFileParser.Parse(WalledMap, "maps/walled.map", "walled");
        Assert.Empty(parsed.Errors);
        Assert.Equal(walkable, ServerMap.From(parsed.Map)!.IsWalkable(x, z));
    }

    [Fact]
    public void A_path_longer_than_the_limit_is_refused()
    {
        using var server = StartWithAccounts("alice");
        using var alice = Player(server, "alice", "Aldric");
        alice.Play("Aldric");
        // Every point is the spawn point and valid in itself, so the one point too many is the
        // sole reason for refusal.
        var points = string.Join('|', Enumerable.Repeat("64|56", GameServer.MaxPathPoints + 1));
        alice.Send("path:" + points);
        Assert.Equal(["position:Aldric|64|56|0"], alice.UntilMarker());
    }

    [Fact]
    public void The_last_position_and_map_are_kept_for_the_next_play()
    {
        using var server = StartWithAccounts("alice", "bob");
        using (var alice = Player(server, "alice", "Aldric"))
        {
            alice.Play("Aldric");
            alice.Send("position:80.5|70.25|180");
            alice.Send("disc");
            // Waits until the server has closed the connection, so the later sign-in does not meet
            // the old session.
            alice.WaitClosed();
        }

        using var bob = Player(server, "bob", "Brina");
        bob.Play("Brina");
        Assert.True(server.SendToMap("Brina", "sunmeadow"));
        bob.Until("map:sunmeadow");
        bob.Send("map_loaded");
        // Positions sent before the character is placed are ignored, so the test waits for its own
        // puppet line.
        bob.Until("puppet:Brina");
        bob.Send("position:70|40|10");
        // Also makes sure the server has dealt with the position before the client leaves.
        Assert.Empty(bob.UntilMarker());

        using (var alice = ProtocolClient.SignIn(server, "alice", "pw"))
        {
            Assert.Equal("position:Aldric|80.5|70.25|180", alice.Play("Aldric")[0]);
            Assert.Empty(alice.UntilMarker());
        }

        bob.Send("disc");
        bob.WaitClosed();
        using var back = ProtocolClient.SignIn(server, "bob", "pw");
        // No SendToMap this time: the server itself must name sunmeadow and put her where she
        // stood.
        Assert.Equal("position:Brina|70|40|10", back.Play("Brina", map: "sunmeadow")[0]);
    }

    [Fact]
    public void A_client_that_stops_reading_is_closed_without_holding_up_the_others()
    {
        using var server = StartWithAccounts("alice", "bob");
        using var stalled = new System.Net.Sockets.TcpClient();
        // A small buffer, set before connecting, fills soon when nobody reads.
        stalled.ReceiveBufferSize = 4096;
        stalled.Connect(System.Net.IPAddress.Loopback, server.Port);
        // The server accepts the connection in its own time, so the session may not be listed at
        // once.
        Assert.True(Wait.Until(() => server.Sessions.Count == 1));
        var session = server.Sessions[0];

        var chunk = new byte[1 << 20];
        // Offers at most 64 MiB in chunks of 1 MiB and stops once the server gives up on the
        // client. SendRaw must return without waiting for the reader, or this loop would hang.
        for (var i = 0; i < 64 && session.IsOpen; i++)
        {
            session.SendRaw(chunk);
        }

        Assert.False(session.IsOpen);
        Assert.StartsWith("too slow", session.CloseReason, StringComparison.Ordinal);
        using var alice = Player(server, "alice", "Aldric");
        alice.Send("ping");
        Assert.Equal("pong", alice.Next());
    }
}
