using Quelvarin.Engine;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;
namespace Quelvarin.Game.Tests.World;

/// <summary>
/// A headless client in the Old Quarry, whose mobs the local server drives: the server sends idle mobs
/// walking and their walks come back as "mps:"; a wolf penned behind a wall chases the player who comes
/// near, and once the player's swing reaches it, asks for attacks ("mobattack:") that the server grants
/// as damage; the player running off ends the chase ("mcc:").
/// </summary>
public sealed class OlderMobEndToEndTests
{
    [Fact]
    public void The_server_drives_the_quarry_s_mobs_through_mps_mcc_and_mobattack()
    {
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var server = new GameServer(TestServers.Settings, TestServers.Key, said.Enqueue) { Dice = TestServers.NoLoot };
        server.Start(0);
        var (client, heard) = EndToEndSupport.SignIn(server, "quarrier", "Quarrier", "old_quarry");
        using var _ = client;
        Assert.True(client.RunUntil(() => EndToEndSupport.InWorld(client, "old_quarry")), string.Join('\n', client.Log.Messages));
        var mobs = EngineObject.FindObjectOfType<MobController>()!;
        Assert.Equal(4, mobs.map_mobs.Count);
        Assert.Equal("Quarry Wolf", mobs.getMobName("qw1"));
        Assert.Equal(40, mobs.getMobTotalHP("qw1"));
        Assert.Equal("'s", mobs.getMobPossesive("qw1"));
        var player = LocalPlayerController.Instance!;
        var updater = player.GetComponent<PositionUpdater>()!;

        // Far from every mob: the server sends the idle ones walking, and their reports come back.
        updater.forceSendPosition();
        Assert.True(Paced(client, () => heard.Any(l => l.StartsWith("mps:qw1|", StringComparison.Ordinal)), 60 * 10), "no walk of qw1 was reported:\n" + string.Join('\n', heard));

        // North of the pen, within the wolf's sight: it chases, stopped by the wall.
        var wolf = mobs.getMob("qw3")!.GetComponent<MobMover>()!;
        player.ForcePositionAndRotation(44f, 0f, 48.8f, 180f);
        updater.forceSendPosition();
        Assert.True(Paced(client, () => wolf.action_state == MobMover.Chasing, 60 * 5), "the penned wolf never chased");
        Paced(client, () => false, 90);
        Assert.True(wolf.Transform.Position.Z < 46f, "the wolf went through the wall");
        Assert.DoesNotContain(heard, l => l.StartsWith("mobattack:", StringComparison.Ordinal));

        // The swing reaches it: the wolf, blocked, asks for attacks, and the server deals their damage.
        var hpBefore = server.Characters.Find("Quarrier")!.Hp;
        client.Connector.send_message_to_server("ply_attack:|44|47.2");
        Assert.True(Paced(client, () => wolf.was_attacked_in_this_state, 60 * 3), "the server never told of the hit");
        Assert.True(Paced(client, () => heard.Any(l => l == "mobattack:qw3"), 60 * 5), "the wolf never asked to attack");
        Assert.True(Paced(client, () => (server.Characters.Find("Quarrier")!.Hp ?? int.MaxValue) < (hpBefore ?? int.MaxValue), 60 * 8), "no attack was granted:\n" + string.Join('\n', said));
        var attacks = heard.Count(l => l == "mobattack:qw3");
        Paced(client, () => false, 60);
        Assert.InRange(heard.Count(l => l == "mobattack:qw3") - attacks, 0, 1);

        // Running off: the chase ends.
        player.ForcePositionAndRotation(32f, 0f, 10f, 0f);
        updater.forceSendPosition();
        Assert.True(Paced(client, () => heard.Any(l => l == "mcc:qw3"), 60 * 3), "the chase never ended");
        Assert.Equal(MobMover.Idle, wolf.action_state);
    }

    /// <summary>Frames at the pace of a real client: the server checks the mobs' walks against its own clock.</summary>
    private static bool Paced(ClientFixture client, Func<bool> condition, int frames) =>
        client.Host.RunUntil(condition, frames, 1.0 / 60, TimeSpan.FromSeconds(1.0 / 60));
}
