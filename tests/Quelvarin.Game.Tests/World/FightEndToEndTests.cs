using Quelvarin.Engine;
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
            client.RunUntil(() => client.ActiveScene == "sunmeadow" && LocalPlayerController.Instance?.GetComponent<PositionUpdater>()?.updatingPosition == true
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
}
