using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.Skills;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
namespace Quelvarin.Bench;

/// <summary>
/// A fight frame in Darkwood with the fight's interface: ten spiders stand round the local player
/// (held still), the head-up display carries the combat buttons, the status bar and the skills menu,
/// and the player is poisoned, slowed and under the attack buff (each with its look on the player and
/// its icon in the bar; long enough never to run out). The frame alone is the baseline; the second case
/// keeps a Whirlwind's spawn and its look in the world, casting it again whenever it has gone.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FightEffectsBenchmarks
{
    private const int Mobs = 10;
    private HeadlessHost host = null!;
    private LocalPlayerController player = null!;
    private Spawner_SpawnerController spawner = null!;
    private Skills_ActivePlayerSkill spin = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHosts.WithMap("darkwood");
        EngineObject.DontDestroyOnLoad(GameControllers.Create());
        player = LocalPlayerController.Instance ?? throw new InvalidOperationException("the field made no local player");
        MUDPlayerStats.max_hp = MUDPlayerStats.hp = 100000;
        MUDPlayerStats.damage = 40;
        var at = player.Transform.Position;
        var mobs = new List<MobAdvisor_Mob>();
        for (var i = 0; i < Mobs; i++)
        {
            var angle = i * MathF.Tau / Mobs;
            var go = Mob_Templates.Create("spider", at + new Vector3(MathF.Cos(angle) * 3f, 0f, MathF.Sin(angle) * 3f), null) ?? throw new InvalidOperationException("no spider template");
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

        var effects = player.StatusEffects;
        effects.AddStatusEffect("poison", 1e6f, mobs[0]);
        effects.AddStatusEffect("slow", 1e6f, mobs[1]);
        effects.AddStatusEffect("atkbuff", 1e6f, null);
        if (effects.statusEffects.Count != 3)
        {
            throw new InvalidOperationException("the three status effects did not all take");
        }

        spawner = player.GetComponent<Spawner_SpawnerController>()!;
        spin = Skills_AllSkills.GetActiveSkill("spin");
        for (var i = 0; i < 120; i++)
        {
            FrameWithSkillEffect();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "a fight frame: 10 mobs, 3 status effects, the fight's interface")]
    public void Frame() => host.RunFrames(1);

    [Benchmark(Description = "the same with a skill's spawn and look in the world")]
    public void FrameWithSkillEffect()
    {
        if (GameObject.Find("Spawn spin") == null && GameObject.Find("Spawner spin_spawner") == null)
        {
            spawner.InstantiateSkillSpawner(player.Transform.Position, spin, true);
        }

        host.RunFrames(1);
    }
}
