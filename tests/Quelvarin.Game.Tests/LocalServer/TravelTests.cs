using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>Warps between maps and the way back after a death, as the local server answers them.</summary>
public sealed class TravelTests
{
    private static (GameServer Server, ProtocolClient Client) Playing(string map = "lumenhold")
    {
        var server = TestServers.Start();
        server.Accounts.Add("alice", AccountStore.ClientDigest("pw"));
        var client = ProtocolClient.SignIn(server, "alice", "pw");
        client.Create("Aldric");
        if (map != "lumenhold")
        {
            Assert.True(server.SendToMap("Aldric", map));
        }

        client.Play("Aldric", map);
        return (server, client);
    }

    [Fact]
    public void A_player_at_a_warp_arrives_at_its_point_of_the_next_map_facing_its_spawn_points_way()
    {
        var (server, alice) = Playing("sunmeadow");
        using var _ = server;
        using var __ = alice;
        alice.Send("position:64.5|121|0");
        alice.Send("warp:to_darkwood");
        Assert.Equal(["map:darkwood"], alice.Take(1));
        Assert.Empty(server.PlayersOn("sunmeadow"));
        alice.Send("map_loaded");
        Assert.Equal("position:Aldric|64|12|0", alice.Next());
        Assert.Equal(["Aldric"], server.PlayersOn("darkwood"));

        // And back: the arrival faces as Sunmeadow's spawn point by that warp does.
        alice.Until("puppet:Aldric|");
        alice.Send("position:64|6|180");
        alice.Send("warp:to_sunmeadow");
        Assert.Equal(["map:sunmeadow"], alice.Take(1));
        alice.Send("map_loaded");
        Assert.Equal("position:Aldric|64|114|180", alice.Next());
    }

    [Theory]
    [InlineData("position:64|40|0", "warp:to_darkwood")] // far from the warp
    [InlineData("position:64.5|121|0", "warp:to_nowhere")] // no such warp on the map
    [InlineData("position:64|6|0", "warp:to_lumenhold|64|112")] // the warp id with more on it
    [InlineData("position:64|6|0", "warp:")]
    public void A_warp_the_player_does_not_stand_at_or_the_map_lacks_moves_nothing(string position, string warp)
    {
        var (server, alice) = Playing("sunmeadow");
        using var _ = server;
        using var __ = alice;
        alice.Send(position);
        alice.Send(warp);
        Assert.Empty(alice.UntilMarker());
        Assert.Equal(["Aldric"], server.PlayersOn("sunmeadow"));
    }

    [Fact]
    public void A_warp_of_another_map_is_refused()
    {
        var (server, alice) = Playing();
        using var _ = server;
        using var __ = alice;
        // Lumenhold's only warp leads to Sunmeadow; Sunmeadow's warp id does not work here, even where it would stand.
        alice.Send("position:64|122|0");
        alice.Send("warp:to_darkwood");
        Assert.Empty(alice.UntilMarker());
        Assert.Equal(["Aldric"], server.PlayersOn("lumenhold"));
    }

    [Fact]
    public void The_dead_rise_beside_a_respawn_pillar_of_their_respawn_map()
    {
        using var server = TestServers.Start();
        var (mapId, spawnName) = server.Content.Combat.DefaultRespawn;
        var map = server.Content.Map(mapId)!;
        var spawn = map.Spawn(spawnName);
        Assert.Contains(map.Respawns, r => Vector2.Distance(r.Position, spawn.Position) < 7f);
    }

}
