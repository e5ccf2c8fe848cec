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

    private static void GiveCoins(GameServer server, long coins) => server.Characters.Update("Aldric", c => c with { Coins = coins });

    [Theory]
    // From the town to a paying map with just enough coins, and back to the town (free) with none.
    [InlineData("lumenhold", "wm_teleport:darkwood|1|64|12", 50, "darkwood", 0, "position:Aldric|64|12|")]
    [InlineData("darkwood", "wm_teleport:lumenhold|0|64|56", 0, "lumenhold", 0, "position:Aldric|64|56|")]
    // The server's price and arrival point count, not the ones the client sends.
    [InlineData("lumenhold", "wm_teleport:sunmeadow|0|10|10", 80, "sunmeadow", 30, "position:Aldric|64|12|")]
    public void A_world_map_teleport_moves_the_player_to_the_maps_point_for_the_servers_price(string from, string request, long coins, string to, long left, string arrival)
    {
        var (server, alice) = Playing(from);
        using var _ = server;
        using var __ = alice;
        GiveCoins(server, coins);
        alice.Send(request);
        Assert.Equal(["wm_teleport_result:True", $"map:{to}", $"gold:{left}"], alice.Take(3));
        Assert.Equal(left, server.Characters.Find("Aldric")!.Coins);
        alice.Send("map_loaded");
        Assert.StartsWith(arrival, alice.Next(), StringComparison.Ordinal);
        Assert.Equal(["Aldric"], server.PlayersOn(to));
    }

    [Theory]
    [InlineData(2, 0, "tporbs:1")] // a held orb goes first, the coins stay
    [InlineData(0, 2, "removeitem:")] // then an orb item of the bag, which the server takes away
    [InlineData(0, 0, "gold:50")] // then the coins
    public void A_teleport_is_paid_with_an_orb_when_there_is_one_else_with_coins(long held, int orbItems, string paid)
    {
        var (server, alice) = Playing("lumenhold");
        using var _ = server;
        using var __ = alice;
        var orbItem = server.Content.Travel.OrbItem;
        server.Characters.Update("Aldric", c => c with
        {
            Coins = 100,
            TeleportOrbs = held,
            Items = [.. c.Items, .. Enumerable.Range(0, orbItems).Select(i => new ItemRecord(server.Characters.NewItemId(), orbItem, ItemPlace.Bag, 900 + i))],
        });
        var orbIds = server.Characters.Find("Aldric")!.Items.Where(i => i.DataId == orbItem).Select(i => i.WireId).ToList();

        alice.Send("wm_teleport:darkwood|1|64|12");
        var answer = alice.Take(3);
        Assert.Equal(["wm_teleport_result:True", "map:darkwood"], answer[..2]);
        Assert.StartsWith(paid, answer[2], StringComparison.Ordinal);
        var after = server.Characters.Find("Aldric")!;
        Assert.Equal((held == 0 && orbItems == 0 ? 50 : 100, held == 0 ? 0 : held - 1), (after.Coins, after.TeleportOrbs));
        Assert.Equal(orbItems == 0 ? 0 : orbItems - 1, after.Items.Count(i => i.DataId == orbItem));
        if (orbItems > 0)
        {
            Assert.Equal("removeitem:" + orbIds[0], answer[2]);
        }

        // Without an orb and with too few coins the teleport is refused and nothing is taken.
        server.Characters.Update("Aldric", c => c with { Coins = 49, TeleportOrbs = 0, Items = c.Items.Where(i => i.DataId != orbItem).ToArray() });
        alice.Send("map_loaded");
        alice.Until("puppet:Aldric|");
        alice.Send("wm_teleport:lumenhold|1|64|56");
        Assert.Equal("wm_teleport_result:True", alice.Next()); // the town is free
        alice.Until("map:lumenhold");
        alice.Send("map_loaded");
        alice.Until("puppet:Aldric|");
        alice.Send("wm_teleport:darkwood|1|64|12");
        var refused = alice.UntilMarker();
        Assert.Contains("wm_teleport_result:False", refused);
        Assert.Contains("notification:" + server.Content.Travel.NoFareText, refused); // told why, not only shut
        Assert.NotEmpty(server.Content.Travel.NoFareText);
        Assert.Equal(49, server.Characters.Find("Aldric")!.Coins);
    }

    [Theory]
    [InlineData("wm_teleport:darkwood|0|64|12", 49, 100)] // too few coins, whatever price the client names
    [InlineData("wm_teleport:darkwood|1|64|12", 500, 0)] // dead
    [InlineData("wm_teleport:lumenhold|0|64|56", 500, 100)] // the map the player is on
    [InlineData("wm_teleport:nowhere|0|1|1", 500, 100)]
    [InlineData("wm_teleport:", 500, 100)]
    public void A_world_map_teleport_the_player_may_not_take_is_answered_no_and_moves_and_takes_nothing(string request, long coins, int hp)
    {
        var (server, alice) = Playing();
        using var _ = server;
        using var __ = alice;
        server.Characters.Update("Aldric", c => c with { Coins = coins, Hp = hp });
        alice.Send(request);
        // Only the missing fare is the player's to mend, and only it is explained.
        var told = coins < 50 ? new[] { "notification:" + server.Content.Travel.NoFareText } : [];
        Assert.Equal(["wm_teleport_result:False", .. told], alice.UntilMarker());
        Assert.Equal(coins, server.Characters.Find("Aldric")!.Coins);
        Assert.Equal(["Aldric"], server.PlayersOn("lumenhold"));
    }
}
