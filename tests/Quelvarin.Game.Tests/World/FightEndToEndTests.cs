using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Tests.Net;
using Quelvarin.Game.Tests.Player;
using Quelvarin.LocalServer;
namespace Quelvarin.Game.Tests.World;

/// <summary>
/// A client in Sunmeadow against the local server's own world: the client decides its hits and its
/// mobs' deaths, the server what a kill is worth — and what the server does not grant, the client
/// does not show.
/// </summary>
public sealed class FightEndToEndTests
{
    [Fact]
    public void A_granted_kill_shows_the_server_s_experience_and_gold_and_a_refused_one_shows_nothing()
    {
        using var server = TestServers.Start();
        var (client, heard) = EndToEndSupport.SignIn(server, "fighter", "Fighter", "sunmeadow");
        using var _ = client;
        Assert.True(
            client.RunUntil(() => EndToEndSupport.InWorld(client, "sunmeadow")
                && MUDPlayerStats.max_hp > 0 && MUDPlayerStats.damage > 0),
            string.Join('\n', client.Log.Messages));
        var seen = CombatFixture.Numbers();
        var player = LocalPlayerController.Instance!;

        // Beside Sunmeadow's slimes, told to the server as a walk would.
        player.ForcePositionAndRotation(42f, 0f, 36f, 0f);
        player.GetComponent<PositionUpdater>()!.forceSendPosition();
        Assert.True(client.RunUntil(() => heard.Any(l => l.StartsWith("position:42", StringComparison.Ordinal))), "the place never reached the server");

        MUDPlayerStats.damage = 100000;
        MobAdvisor_Mob? slime = null;
        Assert.True(client.RunUntil(() => (slime = EngineObject.FindObjectsOfType<MobAdvisor_Mob>().Find(m => m.type == "slime" && m.IsAlive && m.state != null)) != null), "no slime woke");
        LocalPlayer_AttackResolver.Instance.ResolveAttackOnMob(slime!, "attack", 1f);
        Assert.False(slime!.IsAlive);
        Assert.True(client.RunUntil(() => seen.Any(n => n.Kind == "experience")), "no experience came back:\n" + string.Join('\n', client.Log.Messages));
        Assert.True(client.RunUntil(() => seen.Any(n => n.Kind == "gold")), "no gold came back");
        var gains = seen.Count(n => n.Kind is "experience" or "gold");

        // An imp belongs to another map: the server grants nothing for it, and nothing shows.
        var impObject = Mob_Templates.Create("imp", player.Transform.Position + new Vector3(0f, 0f, 2f), null)!;
        impObject.SetActive(true);
        client.Host.RunFrames(2);
        var imp = impObject.GetComponent<MobAdvisor_Mob>()!;
        LocalPlayer_AttackResolver.Instance.ResolveAttackOnMob(imp, "attack", 1f);
        Assert.False(imp.IsAlive);
        Assert.True(client.RunUntil(() => heard.Any(l => l.StartsWith("k_mob:imp|", StringComparison.Ordinal))), "the imp's death never reached the server");
        client.RunUntil(() => false, maxFrames: 60);
        Assert.Equal(gains, seen.Count(n => n.Kind is "experience" or "gold"));
    }

    [Fact]
    public void Swings_kill_slimes_up_to_a_new_level_a_forged_kill_grants_nothing_and_the_wolves_kill_the_player_who_rises_in_town_by_the_pillar()
    {
        using var server = TestServers.Start();
        var (client, heard) = EndToEndSupport.SignIn(server, "brawler", "Brawler", "sunmeadow", level: 1);
        using var _ = client;
        Assert.True(
            client.RunUntil(() => EndToEndSupport.InWorld(client, "sunmeadow")
                && MUDPlayerStats.max_hp > 0 && MUDPlayerStats.damage > 0 && MUDPlayerStats.level == 1),
            string.Join('\n', client.Log.Messages));
        var seen = CombatFixture.Numbers();
        var player = LocalPlayerController.Instance!;
        var firstMax = MUDPlayerStats.max_hp;
        player.ForcePositionAndRotation(42f, 0f, 36f, 0f);
        player.GetComponent<PositionUpdater>()!.forceSendPosition();
        Assert.True(client.RunUntil(() => heard.Any(l => l.StartsWith("position:42", StringComparison.Ordinal))), "the place never reached the server");

        // Regular swings with the character's own damage, one slime after another, until the server
        // sends the new level (a level-1 character needs two slimes).
        var kills = 0;
        while (MUDPlayerStats.level == 1 && kills < 6)
        {
            MobAdvisor_Mob? slime = null;
            Assert.True(client.RunUntil(() => (slime = EngineObject.FindObjectsOfType<MobAdvisor_Mob>().Find(m => m.type == "slime" && m.IsAlive && m.state != null)) != null), "no slime woke");
            var swings = 0;
            while (slime!.IsAlive && swings++ < 200)
            {
                LocalPlayer_AttackResolver.Instance.ResolveAttackOnMob(slime, LocalPlayer_AttackResolver.Instance.GetNextAttackTypeInSequence(), 1f);
            }

            Assert.False(slime.IsAlive, $"a slime outlived {swings} swings");
            kills++;
            Assert.True(client.RunUntil(() => seen.Count(n => n.Kind == "experience") >= kills), $"no experience for kill {kills}");
        }

        Assert.True(client.RunUntil(() => MUDPlayerStats.level == 2), "no new level after " + kills + " slimes");
        Assert.True(MUDPlayerStats.max_hp > firstMax, $"the new level's health {MUDPlayerStats.max_hp} is not above {firstMax}");
        Assert.Contains(seen, n => n.Kind == "level up");

        // A forged report: a wolf "killed" by the slimes, 60 units from its den. Nothing comes back.
        var gains = seen.Count(n => n.Kind is "experience" or "gold");
        var expBefore = MUDPlayerStats.experience;
        ServerConnector_PlayerServerConnector.Instance!.send_message_to_server("k_mob:wolf|6|0");
        Assert.True(client.RunUntil(() => heard.Any(l => l.StartsWith("k_mob:wolf|", StringComparison.Ordinal))), "the forged report never reached the server");
        client.RunUntil(() => false, maxFrames: 60);
        Assert.Equal(gains, seen.Count(n => n.Kind is "experience" or "gold"));
        Assert.Equal(expBefore, MUDPlayerStats.experience);

        // Into the wolves' den: hit once, the pack comes for the player and kills it; the player says
        // so and rises in town by the respawn pillar with full health from the server.
        player.ForcePositionAndRotation(26f, 0f, 96f, 0f);
        player.GetComponent<PositionUpdater>()!.forceSendPosition();
        MobAdvisor_Mob? wolf = null;
        Assert.True(client.RunUntil(() => (wolf = EngineObject.FindObjectsOfType<MobAdvisor_Mob>().Find(m => m.type == "wolf" && m.IsAlive && m.state != null)) != null), "no wolf woke");
        // Mobs see a player who has just arrived only a moment later.
        Assert.True(client.RunUntil(() => player.CanDrawAggro()), "the player stays hidden from the mobs");
        wolf!.GotHit(player, 1);
        Assert.True(client.RunUntil(() => heard.Contains("died"), maxFrames: 60_000), "the wolves never killed the player; hp " + MUDPlayerStats.hp);
        Assert.True(client.RunUntil(() => client.ActiveScene == "lumenhold" && LocalPlayerController.Instance != null && !LocalPlayerController.Instance.IsDead()
            && MUDPlayerStats.hp == MUDPlayerStats.max_hp, maxFrames: 60_000), "no rise in town: " + client.ActiveScene + " hp " + MUDPlayerStats.hp);
        var risen = LocalPlayerController.Instance!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(risen.X, risen.Z), new Vector2(70f, 57f)) < 8f, $"risen at {risen}, far from the pillar");
    }
}
