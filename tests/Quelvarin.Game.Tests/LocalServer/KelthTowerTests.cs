using System.Globalization;
using Quelvarin.Content.Kelth;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>The Kelth tower as the local server keeps it: entering, climbing, going down and leaving, each decided by the server from where the character stands on its floor's layout.</summary>
public sealed class KelthTowerTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly GameServer server;
    private readonly ProtocolClient alice;

    public KelthTowerTests()
    {
        server = new GameServer(TestServers.Settings, TestServers.Key, ServerContent.Located(), null, null, null) { Clock = clock, Dice = TestServers.NoLoot };
        server.Accounts.Add("alice", AccountStore.ClientDigest("pw"));
        alice = ProtocolClient.SignIn(server, "alice", "pw");
        alice.Create("Aldric");
        OpenGate("Aldric");
        Assert.True(server.SendToMap("Aldric", "emberdeep"));
        alice.Play("Aldric", "emberdeep");
    }

    /// <summary>The character has done the gate quest's steps the rules ask (the drake is slain).</summary>
    private void OpenGate(string character)
    {
        var tower = server.Content.Tower!;
        server.Quests.Set(character, new QuestProgress(tower.GateQuest, tower.GateSteps, 0, false));
    }

    public void Dispose()
    {
        alice.Dispose();
        server.Dispose();
    }

    /// <summary>The world point of a floor's stair up, stair down or portal (exit), or of its arrival cell (from below, from above).</summary>
    internal static Vector2 Spot(int floor, string what)
    {
        var layout = KelthFloorLayout.Generate(floor, KelthFloorLayout.PartsSets, descending: false);
        return KelthFloorLayout.CellCentre(what switch
        {
            "up" => layout.StairUpSpot,
            "down" => layout.StairDownSpot,
            "exit" => layout.PortalSpot,
            "from below" => layout.ArrivalCell(descending: false),
            _ => layout.ArrivalCell(descending: true),
        });
    }

    /// <summary>"position:" at a point (a stair's centre, or a little off it).</summary>
    internal static string Position(Vector2 at, float dx = 0) =>
        string.Create(CultureInfo.InvariantCulture, $"position:{at.X + dx}|{at.Y}|0");

    /// <summary>Places the character after a "map:kelth" and checks it stands where the floor's layout puts an arrival (beside the stair it came by).</summary>
    private void Arrive(int floor = 1, bool fromAbove = false)
    {
        alice.Send("map_loaded");
        var placed = alice.Until("puppet:Aldric|");
        var at = Spot(floor, fromAbove ? "from above" : "from below");
        Assert.StartsWith(string.Create(CultureInfo.InvariantCulture, $"position:Aldric|{at.X}|{at.Y}|"), placed[0], StringComparison.Ordinal);
        clock.Now += TimeSpan.FromSeconds(server.Content.Tower!.MinSecondsOnFloor);
    }

    /// <summary>Walks to a way's stair (or portal) of the floor and takes it.</summary>
    private void Take(int floor, string way)
    {
        alice.Send(Position(Spot(floor, way)));
        alice.Send("kelth_floor:" + way);
    }

    private void Enter()
    {
        alice.Send("position:84|26|0");
        alice.Send("warp:to_kelth");
        Assert.Equal(["kelth_floor:1|in", "map:kelth"], alice.Take(2));
        Arrive();
    }

    [Fact]
    public void The_gate_leads_to_the_first_floor_the_stairs_go_up_and_down_and_the_portal_leads_out()
    {
        Enter();
        foreach (var floor in new[] { 2, 3, 4 })
        {
            Take(floor - 1, "up");
            Assert.Equal([$"kelth_floor:{floor}|up", "map:kelth"], alice.Take(2));
            Arrive(floor);
        }

        Assert.Equal(4, server.KelthFloor("Aldric"));
        Take(4, "down");
        Assert.Equal(["kelth_floor:3|down", "map:kelth"], alice.Take(2));
        Arrive(3, fromAbove: true);

        // The floor is kept with the character: playing again starts on it.
        Assert.Equal(3, server.Variables.Get("Aldric", TowerRules.FloorVariable));

        Take(3, "exit");
        Assert.Equal(["map:emberdeep"], alice.Take(1));
        alice.Send("map_loaded");
        Assert.StartsWith("position:Aldric|84|20|", alice.Next(), StringComparison.Ordinal);

        // Coming in again starts on the first floor.
        alice.Until("puppet:Aldric|");
        Enter();
        Assert.Equal(1, server.KelthFloor("Aldric"));
    }

    [Theory]
    [InlineData("down", 0)] // floor 1 has no stair down
    [InlineData("up", 1)] // too soon after arriving
    [InlineData("sideways", 5)]
    [InlineData("", 5)]
    public void A_way_the_floor_does_not_have_or_taken_too_soon_moves_nothing(string way, double wait)
    {
        alice.Send("position:84|26|0");
        alice.Send("warp:to_kelth");
        alice.Take(2);
        alice.Send("map_loaded");
        alice.Until("puppet:Aldric|");
        clock.Now += TimeSpan.FromSeconds(wait);
        alice.Send("kelth_floor:" + way);
        Assert.Empty(alice.UntilMarker());
        Assert.Equal(1, server.KelthFloor("Aldric"));
        Assert.Equal(["Aldric"], server.PlayersOn("kelth"));
    }

    [Theory]
    [InlineData("up", "down", 0f)] // at the stair down, asking for up
    [InlineData("up", "from below", 0f)] // just arrived, one cell from the stair down
    [InlineData("up", "up", 3.5f)] // beside the stair up but beyond its reach
    [InlineData("exit", "up", 0f)]
    public void A_way_is_refused_with_a_message_unless_the_character_stands_at_its_stair(string way, string standingAt, float off)
    {
        Enter();
        alice.Send(Position(Spot(1, standingAt), off));
        alice.Send("kelth_floor:" + way);
        Assert.Equal([CommandTextLine("notification", GameServer.StairRefusal(way))], alice.UntilMarker());
        Assert.Equal(1, server.KelthFloor("Aldric"));
        Assert.Equal(["Aldric"], server.PlayersInRoom(GameServer.TowerRoom("kelth", 1)));

        // Within reach of the right stair (not on its centre) the same way is taken.
        var stair = Spot(1, way);
        alice.Send(Position(stair, server.Content.Tower!.StairReach - 0.5f));
        alice.Send("kelth_floor:" + way);
        Assert.Equal(way == "exit" ? "map:emberdeep" : "kelth_floor:2|up", alice.Next());
    }

    [Fact]
    public void Each_floor_is_a_room_of_its_own_players_see_and_hear_only_those_on_their_floor()
    {
        server.Accounts.Add("bob", AccountStore.ClientDigest("pw"));
        using var bob = ProtocolClient.SignIn(server, "bob", "pw");
        bob.Create("Brannoc");
        OpenGate("Brannoc");
        Assert.True(server.SendToMap("Brannoc", "emberdeep"));
        bob.Play("Brannoc", "emberdeep");
        alice.Pending();
        Enter();
        bob.Pending();
        bob.Send("position:84|26|0");
        bob.Send("warp:to_kelth");
        Assert.Equal(["kelth_floor:1|in", "map:kelth"], bob.Take(2));
        bob.Send("map_loaded");

        // On the same floor they meet: each hears where the other stands.
        Assert.Contains(bob.Pending(), l => l.StartsWith("position:Aldric|", StringComparison.Ordinal));
        Assert.Contains(alice.Pending(), l => l.StartsWith("position:Brannoc|", StringComparison.Ordinal));

        // Aldric climbs: Brannoc sees him leave, and finds himself alone on the second floor.
        Take(1, "up");
        Assert.Equal(["kelth_floor:2|up", "map:kelth"], alice.Take(2));
        Assert.Equal("left:Aldric", bob.Pending()[^1]);
        Arrive(2);
        Assert.Equal(["Aldric"], server.PlayersInRoom(GameServer.TowerRoom("kelth", 2)));
        Assert.Equal(["Brannoc"], server.PlayersInRoom(GameServer.TowerRoom("kelth", 1)));

        // Steps, paths and the map's chat stay on their floor.
        bob.Send(Position(Spot(1, "from below"), 1));
        bob.Send("path:60|60|61|61");
        bob.Send("say:anyone up there?");
        Assert.Equal(["say:Brannoc|1|anyone up there?"], bob.UntilMarker());
        alice.Send(Position(Spot(2, "from below"), 1));
        alice.Send("say:hello floor two");
        Assert.Equal(["say:Aldric|1|hello floor two"], alice.UntilMarker());
        Assert.Empty(bob.UntilMarker());

        // Brannoc comes up too: each is shown to the other, as on any map.
        clock.Now += TimeSpan.FromSeconds(server.Content.Tower!.MinSecondsOnFloor);
        bob.Send(Position(Spot(1, "up")));
        bob.Send("kelth_floor:up");
        Assert.Equal(["kelth_floor:2|up", "map:kelth"], bob.Take(2));
        bob.Send("map_loaded");
        Assert.Contains(bob.Pending(), l => l.StartsWith("position:Aldric|", StringComparison.Ordinal));
        Assert.Contains(alice.Pending(), l => l.StartsWith("position:Brannoc|", StringComparison.Ordinal));
        Assert.Equal(["Aldric", "Brannoc"], server.PlayersInRoom(GameServer.TowerRoom("kelth", 2)));
        Assert.Equal(["Aldric", "Brannoc"], server.PlayersOn("kelth"));

        // Leaving the game takes him off his floor.
        bob.Dispose();
        Assert.Equal(["disc:Brannoc"], alice.Pending());
        Assert.Equal(["Aldric"], server.PlayersOn("kelth"));
    }

    private static string CommandTextLine(string word, string text) => word + ":" + text;

    [Fact]
    public void Off_the_tower_the_stairs_do_nothing()
    {
        alice.Send("kelth_floor:up");
        Assert.Empty(alice.UntilMarker());
        Assert.Equal(["Aldric"], server.PlayersOn("emberdeep"));
    }
}
