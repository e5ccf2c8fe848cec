/*
 * Times a headless frame of twenty animated puppets, and the dressing of one of them. Setup makes
 * the host before any puppet, then runs thirty frames so that measuring starts on a scene already
 * in motion. Both benchmarks share that host, and dressing applies the same list the puppets
 * already wear.
 */
using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Puppets;
namespace Quelvarin.Bench;

/// <summary>
/// Twenty dressed puppets animating (walking, in battle stance, swinging, emoting): one headless
/// frame (animator graphs, pose evaluation, joint updates), and dressing one puppet from an appearance list.
/// </summary>
[MemoryDiagnoser]
public class PuppetBenchmarks
{
    private HeadlessHost host = null!;
    private PuppetEquipmentManager dressed = null!;
    private string[] look = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame());
        look = PuppetLineUp.WithGear(PuppetLineUp.Villager("0", "3", "5", "hair6", "brown", "red", "navy", "brown", beard: 1), "Warrior");
        for (var i = 0; i < 20; i++)
        {
            var pem = PuppetFactory.Create(null, new Vector3(i, 0, 0), "Puppet " + i);
            pem.ParseAppearanceList(look);
            var animator = pem.GetComponent<Animator>()!;
            // Four cases over twenty puppets give five to each: 0, 4, 8, 12 and 16 walk, while 3,
            // 7, 11, 15 and 19 start in an attack state.
            switch (i % 4)
            {
                case 0:
                    animator.SetFloat(PuppetAnimatorGraph.WalkingBlend, 1f);
                    break;
                case 1:
                    animator.SetFloat(PuppetAnimatorGraph.BattleIdle, 3f);
                    break;
                case 2:
                    animator.SetFloat(PuppetAnimatorGraph.MiscAnimationNumber, 0);
                    animator.SetTrigger(PuppetAnimatorGraph.MiscAnimation);
                    break;
                default:
                    animator.Play(PuppetAnimatorGraph.AttackStateName(1, 0));
                    break;
            }

            // Overwritten on each pass, so the dressing benchmark works on the last puppet, number
            // 19.
            dressed = pem;
        }

        host.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameOfTwentyPuppets() => host.RunFrames(1);

    [Benchmark]
    public void DressOnePuppet() => dressed.ParseAppearanceList(look);
}
