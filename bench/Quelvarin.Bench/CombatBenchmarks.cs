using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Wire;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
namespace Quelvarin.Bench;

/// <summary>
/// A swing among forty mobs on Sunmeadow: forty slimes stand in a block before the local player (held
/// still, with hit points that never run out), a few in the swing's volume and many more in reach of
/// the auto-target. The swing places its hit volume, which finds the column's mobs, resolves the hit
/// on the nearest (damage roll, number, report over a link whose far end reads everything) and
/// retires the next frame; the frame alone is the baseline. The auto-target's gathering and choice of
/// a mob is measured on its own.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CombatBenchmarks
{
    private const int Mobs = 40;
    private HeadlessHost host = null!;
    private LocalPlayerController player = null!;
    private Spawner_SpawnerController spawner = null!;
    private LocalPlayer_AttackState state = null!;
    private InMemoryEnd farEnd = null!;
    private PlayerAttackAnimationData swing = null!;
    private Vector3 impact;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHosts.WithMap("sunmeadow");
        player = LocalPlayerController.Instance ?? throw new InvalidOperationException("the field made no local player");
        var (near, far) = InMemoryLink.CreatePair();
        farEnd = far;
        farEnd.Receiver = static _ => { };
        new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>().AttachLink(near);
        MUDPlayerStats.max_hp = MUDPlayerStats.hp = 1000;
        MUDPlayerStats.damage = 40;
        var at = player.Transform.Position;
        player.ForcePositionAndRotation(at, 0f);
        host.RunFrames(2);

        var mobs = new List<MobAdvisor_Mob>();
        for (var i = 0; i < Mobs; i++)
        {
            var offset = new Vector3(((i % 8) - 3.5f) * 0.9f, 0f, 1.2f + ((i / 8) * 0.8f));
            var go = Mob_Templates.Create("slime", at + offset, null) ?? throw new InvalidOperationException("no slime template");
            go.SetActive(true);
            mobs.Add(go.GetComponent<MobAdvisor_Mob>()!);
        }

        host.RunFrames(2);
        foreach (var mob in mobs)
        {
            mob.Enabled = false;
            mob.MaxHP = int.MaxValue;
            mob.CurrentHP = 1e7f;
        }

        spawner = player.GetComponent<Spawner_SpawnerController>()!;
        state = new LocalPlayer_AttackState(player, ServerConnector_PlayerServerConnector.Instance);
        swing = PlayerAttackAnimationDataDictionary.GetAttackAnimationData(1, 0, "default")!;
        impact = state.GetAttackColliderSpawnPosition(state.colliderOffset);
        SwingAndFrame();
        if (mobs.Count(m => m.CurrentHP < 1e7f) != 1)
        {
            throw new InvalidOperationException("the swing did not strike exactly one mob");
        }

        if (state.GetAllMobsInRange(state.mobDetectionRadius).Count < 20)
        {
            throw new InvalidOperationException("too few mobs within the auto-target's reach");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        farEnd.Dispose();
        host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "a frame of the field with 40 mobs")]
    public void Frame() => host.RunFrames(1);

    [Benchmark(Description = "a swing into 40 mobs, and its frame")]
    public void SwingAndFrame()
    {
        spawner.InstantiateRegularAttack(impact, RegularAttack, swing);
        host.RunFrames(1);
    }

    [Benchmark(Description = "the auto-target's choice among 40 mobs")]
    public MobAdvisor_Mob? AutoTarget() =>
        state.GetNearestMobToMovementVector(state.GetAllMobsInRange(state.mobDetectionRadius), new Vector3(0.3f, 0f, 1f));

    private const string RegularAttack = "attack";
}
