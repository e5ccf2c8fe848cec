using System.Collections.Concurrent;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>
/// The Old Quarry's mobs as the local server drives them (content/maps/older/old_quarry.txt and
/// server/older_mobs.json), on a clock of the test's: what a client's "mps:", "mcc:" and "mobattack:"
/// may change, and what the server sends of its own.
/// </summary>
public sealed class OlderMobServerTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly ConcurrentQueue<string> log = new();
    private readonly GameServer server;

    public OlderMobServerTests()
    {
        server = new GameServer(TestServers.Settings, TestServers.Key, ServerContent.Located(), null, null, log.Enqueue) { Clock = clock, Dice = TestServers.NoLoot };
    }

    public void Dispose() => server.Dispose();

    private ProtocolClient Player(string character)
    {
        var account = character.ToLowerInvariant();
        server.Accounts.Add(account, AccountStore.ClientDigest("pw"));
        var client = ProtocolClient.SignIn(server, account, "pw");
        client.Create(character);
        Assert.True(server.SendToMap(character, "old_quarry"));
        client.Play(character, "old_quarry");
        return client;
    }

    /// <summary>What a client heard up to its own marker (each client its own, as the others hear it too).</summary>
    private static List<string> Heard(ProtocolClient c) => c.UntilMarker("marker" + c.GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void Wait(double seconds) => clock.Now += TimeSpan.FromSeconds(seconds);

    [Fact]
    public void Arriving_tells_where_each_mob_stands_and_walks_are_taken_only_at_the_mob_s_speed()
    {
        var aldric = Player("Aldric");
        Assert.Equal("no_ads:False", aldric.NoAds); // the content's setting, with the first placement of the connection
        var arrival = Heard(aldric);
        Assert.Contains("mob_pos:qw1|24|40|90", arrival);
        Assert.Equal(4, arrival.Count(l => l.StartsWith("mob_pos:", StringComparison.Ordinal)));
        var bryn = Player("Bryn");
        Heard(bryn);
        Heard(aldric);

        Wait(2);
        aldric.Send("mps:qw1|27|40|90"); // 3 units in 2 s at 2.5 a second: taken, and the others see it
        Assert.Empty(Heard(aldric));
        Assert.Contains("mob_pos:qw1|27|40|90", Heard(bryn));

        aldric.Send("mps:qw1|50|40|90"); // 23 units at once: placed back
        Assert.Contains("mob_pos:qw1|27|40|90", Heard(aldric));
        aldric.Send("mps:nobody|1|1|0");
        aldric.Send("mps:qw1|x|40|90");
        aldric.Send("mps:qw1|27|40");
        Assert.Empty(Heard(aldric));
        Assert.DoesNotContain(Heard(bryn), l => l.StartsWith("mob_pos:", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("names no mob of the map", StringComparison.Ordinal));
    }

    [Fact]
    public void A_character_coming_near_is_chased_and_only_the_chasing_mob_s_attack_within_reach_and_cooldown_is_granted()
    {
        var aldric = Player("Aldric");
        Heard(aldric);
        aldric.Send("mobattack:qw1");
        Assert.Empty(Heard(aldric)); // not chasing anyone

        aldric.Send("position:22|44|0");
        var near = Heard(aldric);
        Assert.Contains("mob_chase:qw1|Aldric", near);
        Assert.DoesNotContain(near, l => l.StartsWith("mob_chase:qg1", StringComparison.Ordinal));

        aldric.Send("mobattack:qw1");
        var attack = Heard(aldric);
        Assert.Contains("mob_attack:qw1", attack);
        Assert.Contains(attack, l => l.StartsWith("ply_take_damage:Aldric|1|", StringComparison.Ordinal));
        aldric.Send("mobattack:qw1");
        Assert.Empty(Heard(aldric)); // the cooldown
        Wait(2);
        aldric.Send("mobattack:qw2"); // another mob, not chasing
        aldric.Send("mobattack:../qw1");
        Assert.Empty(Heard(aldric));

        aldric.Send("position:16|50|0"); // beyond the attack reach
        Heard(aldric);
        aldric.Send("mobattack:qw1");
        Assert.Empty(Heard(aldric));

        aldric.Send("mcc:qw1");
        aldric.Send("position:22|44|0");
        Assert.Contains("mob_chase:qw1|Aldric", Heard(aldric)); // after the chase ended, it may start again
    }

    [Fact]
    public void Swings_that_reach_a_mob_hit_it_until_it_dies_and_it_stands_again_after_its_respawn_time()
    {
        var aldric = Player("Aldric");
        Heard(aldric);
        aldric.Send("position:24|43|0");
        Heard(aldric);
        var hits = 0;
        var died = false;
        for (var i = 0; i < 100 && !died; i++)
        {
            aldric.Send("ply_attack:|24|41");
            var heard = Heard(aldric);
            hits += heard.Count(l => l == "mob_got_hit:qw1|Aldric");
            died = heard.Contains("mob_die:qw1");
        }

        Assert.True(died, "the wolf never died");
        Assert.Equal((40 + server.Content.Combat.Damage(server.Characters.Find("Aldric")!) - 1) / server.Content.Combat.Damage(server.Characters.Find("Aldric")!), hits);
        aldric.Send("ply_attack:|24|41");
        Assert.DoesNotContain("mob_got_hit:qw1|Aldric", Heard(aldric));
        aldric.Send("mps:qw1|24|41|0");
        Assert.Empty(Heard(aldric));

        Wait(11);
        aldric.Send("position:30|20|0");
        Assert.Contains("mob_pos:qw1|24|40|90", Heard(aldric));
    }
}
