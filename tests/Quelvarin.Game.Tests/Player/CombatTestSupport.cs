using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Tests.Player;

/// <summary>
/// A random source whose next draws are scripted: real draws as fractions of their range (1 gives the
/// top exactly), whole-number draws as the number itself; once the script is used up it draws from a seed.
/// </summary>
internal sealed class ScriptedRandom : RandomSource
{
    private readonly Queue<uint> script = new();
    private readonly XorShiftRandom rest = new(1234);

    /// <summary>The next real draw lands this far into its range (0 the bottom, 1 the top).</summary>
    public ScriptedRandom Fraction(double f)
    {
        script.Enqueue((uint)Math.Ceiling(f * 16777215.0) << 8);
        return this;
    }

    /// <summary>The next real draw of [lo, hi] gives this value or just above it.</summary>
    public ScriptedRandom Real(float lo, float hi, float value) => Fraction(hi > lo ? (value - lo) / (double)(hi - lo) : 0);

    /// <summary>The next whole-number draw of [0, n) gives k.</summary>
    public ScriptedRandom Whole(uint k)
    {
        script.Enqueue(k);
        return this;
    }

    public override uint NextUInt() => script.Count > 0 ? script.Dequeue() : rest.NextUInt();

    public override RandomState State
    {
        get => rest.State;
        set => rest.State = value;
    }

    public override void InitState(int seed) => rest.InitState(seed);
}

/// <summary>Mobs to hit, and what the floating numbers showed.</summary>
internal static class CombatFixture
{
    /// <summary>
    /// A living mob of a kind at a point, with a capsule on the "Mobs" layer (and a second collider on a
    /// child when asked), started and then held still (its behaviour switched off) with the hit points given.
    /// </summary>
    public static MobAdvisor_Mob Mob(Vector3 at, string type = "slime", int hp = 1000, bool boss = false, bool twoColliders = false, float colliderHeight = 0.8f)
    {
        var go = new GameObject("Mob " + type) { Layer = LocalPlayer_Layers.Mobs };
        go.SetActive(false);
        go.Transform.Position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, colliderHeight, 0f);
        capsule.Radius = 0.5f;
        capsule.Height = 1.6f;
        if (twoColliders)
        {
            var head = new GameObject("Head", go.Transform) { Layer = LocalPlayer_Layers.Mobs };
            head.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
            head.AddComponent<SphereCollider>().Radius = 0.4f;
        }

        var mob = go.AddComponent<MobAdvisor_Mob>();
        mob.type = type;
        mob.level = 5;
        mob.category = boss ? MobAdvisor_Mob.MobCategory.Boss : MobAdvisor_Mob.MobCategory.RegularMob;
        go.SetActive(true);
        ((HeadlessHost)Host.Current).RunFrames(1);
        mob.Enabled = false;
        mob.MaxHP = hp;
        mob.CurrentHP = hp;
        return mob;
    }

    /// <summary>Records every floating number as it appears: its kind, its text and where it rises from.</summary>
    public static List<Shown> Numbers()
    {
        var seen = new List<Shown>();
        var spawner = UI_HitsplatSpawner.Instance ?? new GameObject("Hitsplats").AddComponent<UI_HitsplatSpawner>();
        spawner.numbers!.Spawned += n => seen.Add(new Shown(n.Template.Name, n.Text, n.WorldPosition));
        return seen;
    }

    /// <summary>The sound player; each call answers the clips started since the last one, in order.</summary>
    public static Func<List<string>> Sounds()
    {
        new GameObject("Settings").AddComponent<PlayerSettings>();
        var sound = new GameObject("Sound");
        var player = sound.AddComponent<SFXPlayer>();
        sound.AddComponent<Audio_SFXJukeBox>();
        var seen = 0;
        return () =>
        {
            var started = new List<string>();
            while (player.lastUsedAudioSource != seen)
            {
                started.Add(player.audioSources[seen].Clip!.Name);
                seen = (seen + 1) % SFXPlayer.PoolSize;
            }

            return started;
        };
    }

    /// <summary>"kind text" of each number, in order.</summary>
    public static List<string> Texts(this List<Shown> seen) => seen.Select(s => s.Kind + " " + s.Text).ToList();
}

/// <summary>One floating number as it appeared.</summary>
internal readonly record struct Shown(string Kind, string Text, Vector3 At);
