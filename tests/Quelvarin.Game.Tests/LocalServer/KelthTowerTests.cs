using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>The Kelth tower as the local server keeps it: entering, climbing, going down and leaving, each decided by the server.</summary>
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
        Assert.True(server.SendToMap("Aldric", "emberdeep"));
        alice.Play("Aldric", "emberdeep");
    }

    public void Dispose()
    {
        alice.Dispose();
        server.Dispose();
    }

    private void Arrive()
    {
        alice.Send("map_loaded");
        alice.Until("puppet:Aldric|");
        clock.Now += TimeSpan.FromSeconds(server.Content.Tower!.MinSecondsOnFloor);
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
            alice.Send("kelth_floor:up");
            Assert.Equal([$"kelth_floor:{floor}|up", "map:kelth"], alice.Take(2));
            Arrive();
        }

        Assert.Equal(4, server.KelthFloor("Aldric"));
        alice.Send("kelth_floor:down");
        Assert.Equal(["kelth_floor:3|down", "map:kelth"], alice.Take(2));
        Arrive();

        // The floor is kept with the character: playing again starts on it.
        Assert.Equal(3, server.Variables.Get("Aldric", TowerRules.FloorVariable));

        alice.Send("kelth_floor:exit");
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

    [Fact]
    public void Off_the_tower_the_stairs_do_nothing()
    {
        alice.Send("kelth_floor:up");
        Assert.Empty(alice.UntilMarker());
        Assert.Equal(["Aldric"], server.PlayersOn("emberdeep"));
    }
}
