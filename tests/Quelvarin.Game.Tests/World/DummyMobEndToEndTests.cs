/*
 * Two blocking client loops run in lockstep against one server, and the events they share fix the
 * order. Both count down `bothIn` once placed; the first client (A) then raises `hit` and waits
 * for `sawHit`, raises `killed` and waits for `sawDeath`, while the second (B) waits for and
 * raises the opposite ones. Each waiting side keeps running its own frames through `Wait`, so its
 * network traffic and mobs go on while the other works.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Tests.Net;
namespace Quelvarin.Game.Tests.World;

/// <summary>
/// Two headless clients in Sunmeadow against the local server, each on its own thread: the first
/// fights a slime; the second sees that fight as a dummy slime walking after the first one's avatar,
/// lying dead once the first reports the kill.
/// </summary>
public sealed class DummyMobEndToEndTests
{
    [Fact]
    public async Task The_other_client_sees_the_first_player_s_fight_as_a_dummy_mob()
    {
        using var server = TestServers.Start();
        var bothIn = new CountdownEvent(2);
        var hit = new ManualResetEventSlim();
        var killed = new ManualResetEventSlim();
        var sawHit = new ManualResetEventSlim();
        var sawDeath = new ManualResetEventSlim();

        // `LongRunning` asks for a dedicated thread, because the body pumps frames synchronously
        // and blocks for its whole life.
        var a = Task.Factory.StartNew(() =>
        {
            var (client, _) = EndToEndSupport.SignIn(server, "alpha", "Alpha", "sunmeadow");
            using var __ = client;
            EnterSunmeadow(client);
            var player = LocalPlayerController.Instance!;
            player.ForcePositionAndRotation(42f, 0f, 36f, 0f);
            player.GetComponent<PositionUpdater>()!.forceSendPosition();
            bothIn.Signal();
            Wait(client, () => bothIn.IsSet);

            // The search predicate assigns `slime` as it runs, so the variable holds the found mob
            // once `RunUntil` succeeds. The 12-unit limit keeps the fight beside A.
            MobAdvisor_Mob? slime = null;
            Assert.True(client.RunUntil(() => (slime = EngineObject.FindObjectsOfType<MobAdvisor_Mob>().Find(m => m.type == "slime" && m.IsAlive && m.state != null
                && Vector3.Distance(m.Transform.Position, player.Transform.Position) < 12f)) != null), "no slime woke near A");
            // One point of damage leaves the slime alive, which gives B time to see the chase
            // state; 100000 then ends it in a single hit.
            MUDPlayerStats.damage = 1;
            LocalPlayer_AttackResolver.Instance.ResolveAttackOnMob(slime!, "attack", 1f);
            Assert.True(slime!.IsAlive);
            hit.Set();
            Wait(client, () => sawHit.IsSet);

            MUDPlayerStats.damage = 100000;
            LocalPlayer_AttackResolver.Instance.ResolveAttackOnMob(slime, "attack", 1f);
            Assert.False(slime.IsAlive);
            killed.Set();
            Wait(client, () => sawDeath.IsSet);
        }, TaskCreationOptions.LongRunning);

        var b = Task.Factory.StartNew(() =>
        {
            var (client, _) = EndToEndSupport.SignIn(server, "bravo", "Bravo", "sunmeadow");
            using var __ = client;
            EnterSunmeadow(client);
            LocalPlayerController.Instance!.ForcePositionAndRotation(46f, 0f, 30f, 0f);
            LocalPlayerController.Instance.GetComponent<PositionUpdater>()!.forceSendPosition();
            bothIn.Signal();
            Wait(client, () => bothIn.IsSet);
            Assert.True(client.RunUntil(() => OtherPlayersManager.Instance?.HasPlayerOfName("Alpha") == true), "B never saw A");

            Wait(client, () => hit.IsSet);
            DummyMob? dummy = null;
            Assert.True(client.RunUntil(() => (dummy = EngineObject.FindObjectsOfType<DummyMob>().Find(d => d._playerName == "Alpha")) != null), "no dummy of A's slime:\n" + string.Join('\n', client.Log.Messages));
            Assert.IsType<DummyMobChaseState>(dummy!._state);
            Assert.Null(dummy.GetComponent<MobAdvisor_Mob>());
            sawHit.Set();

            Wait(client, () => killed.IsSet);
            Assert.True(client.RunUntil(() => dummy._state is DummyMobDeathState), "the dummy never died");
            // Still one dummy for Alpha: the kill changed the state of the existing dummy and did
            // not add a second.
            Assert.Single(EngineObject.FindObjectsOfType<DummyMob>(), d => d._playerName == "Alpha");
            sawDeath.Set();
            // A may already have finished here, so the dummy has to go by itself, within 480
            // frames.
            Assert.True(client.RunUntil(() => dummy.IsDestroyed, maxFrames: 60 * 8), "the dead dummy stayed past its lifetime");
        }, TaskCreationOptions.LongRunning);

        // `WhenAll` completes only when both tasks have ended, so a failure on one side shows
        // after the other has finished or run into its own 60-second deadline.
        await Task.WhenAll(a, b).WaitAsync(TimeSpan.FromMinutes(2));
    }

    private static void EnterSunmeadow(ClientFixture client) =>
        Assert.True(
            client.RunUntil(() => EndToEndSupport.InWorld(client, "sunmeadow")
                && MUDPlayerStats.max_hp > 0 && MUDPlayerStats.damage > 0),
            string.Join('\n', client.Log.Messages));

    /// <summary>Runs the client's frames until the other side has got there.</summary>
    private static void Wait(ClientFixture client, Func<bool> done)
    {
        // The deadline is wall-clock time, and frames run in batches of 20 so that it is checked
        // between them.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the other client never got there");
            client.RunUntil(done, maxFrames: 20);
        }
    }
}
