using Quelvarin.Engine;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Population;

/// <summary>A mob's special attack: its id (a status effect's or "crit") and its share of attacks in percent.</summary>
public sealed class Mob_Skill
{
    public Mob_Skill(string id, int frequency, float statusDuration)
    {
        Id = id;
        Frequency = frequency;
        StatusDuration = statusDuration;
    }

    public string Id { get; }

    public int Frequency { get; }

    /// <summary>Seconds of game time of the status effect the attack adds (0 for none).</summary>
    public float StatusDuration { get; }
}

/// <summary>The table of mob skills, built once per host; every mob shares its records.</summary>
public static class Mob_AllSkills
{
    public const string Crit = "crit";
    public const string Stun = "stun";
    public const string Blind = "blind";
    public const string Poison = "poison";
    public const string Slow = "slow";

    [ThreadStatic] private static Dictionary<string, Mob_Skill>? allSKills;

    [HostReset]
    private static void Reset() => allSKills = null;

    public static IReadOnlyDictionary<string, Mob_Skill> Table => allSKills ??= Build();

    /// <summary>The record of an id, or null when the table has none.</summary>
    public static Mob_Skill? GetMobSkill(string id) => id != null && Table.TryGetValue(id, out var skill) ? skill : null;

    private static Dictionary<string, Mob_Skill> Build() => new(StringComparer.Ordinal)
    {
        [Crit] = new Mob_Skill(Crit, 15, 0f),
        [Stun] = new Mob_Skill(Stun, 15, 2.5f),
        [Blind] = new Mob_Skill(Blind, 20, 3f),
        [Poison] = new Mob_Skill(Poison, 30, 5f),
        [Slow] = new Mob_Skill(Slow, 15, 10f),
    };
}

/// <summary>
/// Decides what each attack of a mob is and how hard it hits. The mob's special attacks are spread
/// over blocks of 20 attacks by a shuffled sequence (each skill its share of the block, in random
/// places); a plain or critical hit rolls its damage around the mob's <c>Damage</c>, multiplied when
/// the mob is well above the player. The draws come from the host's random source.
/// </summary>
public sealed class Mob_AttackResolver
{
    public const string RegularAttack = "attack";

    /// <summary>Below this share of hit points, stuns and critical hits become plain hits.</summary>
    public const float LowHealthShare = 0.35f;

    public readonly int attackSequenceLength = 20;

    /// <summary>The attacks still to come in this block, the next first.</summary>
    public readonly List<string> attackSequence = new();

    private readonly MobAdvisor_Mob mob;
    private readonly List<int> indexes = new();

    public Mob_AttackResolver(MobAdvisor_Mob mob)
    {
        this.mob = mob ?? throw new ArgumentNullException(nameof(mob));
    }

    /// <summary>Where the draws come from (the host's source unless a test sets one).</summary>
    public RandomSource? Random { get; set; }

    private RandomSource Source => Random ?? Host.Current.Random;

    /// <summary>Resolves one attack against the mob's target (taking aggro first when the rules allow); an attack without a target uses up its entry.</summary>
    public void ResolveAttack() => ResolveAttack(mob.GetPlayerImAggroing());

    /// <summary>Resolves one attack against a target (none: the entry is used up all the same).</summary>
    public void ResolveAttack(ILocalPlayerTarget? target)
    {
        var kind = PopAttackSequence();
        if ((kind == Mob_AllSkills.Stun || kind == Mob_AllSkills.Crit) && HealthShare() < LowHealthShare)
        {
            kind = RegularAttack;
        }

        if (target == null)
        {
            return;
        }

        switch (kind)
        {
            case RegularAttack:
                target.GotHit(mob, RegularDamage(), RegularAttack);
                break;
            case Mob_AllSkills.Crit:
                target.GotHit(mob, CriticalDamage(), Mob_AllSkills.Crit);
                break;
            case Mob_AllSkills.Stun:
            case Mob_AllSkills.Blind:
            case Mob_AllSkills.Poison:
                target.GotHit(mob, 0, kind);
                target.AddStatusEffect(kind, Mob_AllSkills.GetMobSkill(kind)!.StatusDuration, mob);
                break;
            case Mob_AllSkills.Slow:
                target.GotHit(mob, RegularDamage(), Mob_AllSkills.Slow);
                target.AddStatusEffect(Mob_AllSkills.Slow, Mob_AllSkills.GetMobSkill(Mob_AllSkills.Slow)!.StatusDuration, mob);
                break;
        }
    }

    /// <summary>The next attack of the block (a new block is drawn when this one is used up), removed.</summary>
    public string PopAttackSequence()
    {
        if (attackSequence.Count == 0)
        {
            GenerateAttackSequence();
        }

        var kind = attackSequence[0];
        attackSequence.RemoveAt(0);
        return kind;
    }

    /// <summary>The next attack without using it up (drawing a block when none is left).</summary>
    public string PeekAttackSequence()
    {
        if (attackSequence.Count == 0)
        {
            GenerateAttackSequence();
        }

        return attackSequence[0];
    }

    public string GetNextAttack() => PeekAttackSequence();

    /// <summary>
    /// A block of 20 plain attacks in which each of the mob's skills, in order, takes its share
    /// (frequency / 5 entries) at the next of a shuffled list of places.
    /// </summary>
    public void GenerateAttackSequence()
    {
        attackSequence.Clear();
        for (var i = 0; i < attackSequenceLength; i++)
        {
            attackSequence.Add(RegularAttack);
        }

        GenerateListOfIndexes(attackSequenceLength);
        Shuffle(indexes);
        var next = 0;
        foreach (var skill in mob.Skills)
        {
            var count = skill.Frequency / (100 / attackSequenceLength);
            for (var c = 0; c < count && next < indexes.Count; c++)
            {
                attackSequence[indexes[next++]] = skill.Id;
            }
        }
    }

    public List<int> GenerateListOfIndexes(int n)
    {
        indexes.Clear();
        for (var i = 0; i < n; i++)
        {
            indexes.Add(i);
        }

        return indexes;
    }

    /// <summary>Fisher–Yates: while n &gt; 1, draw k in 0..n−1, lower n, swap places k and n.</summary>
    public List<int> Shuffle(List<int> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var source = Source;
        var n = list.Count;
        while (n > 1)
        {
            var k = source.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }

        return list;
    }

    /// <summary>The larger of 1 and ⌊0.9 × Damage⌋.</summary>
    public float MinimumDamage() => MathF.Max(1f, MathF.Floor(0.9f * mob.Damage));

    public float MaximumDamage() => MathF.Ceiling(1.1f * mob.Damage);

    /// <summary>A uniform draw between the minimum and the maximum (both possible), fraction dropped.</summary>
    public int BaseDamage() => (int)Source.Range(MinimumDamage(), MaximumDamage());

    /// <summary>1 up to 2 levels above the player's effective level, 1.25 at 3, 1.5 at 4, 2 from 5.</summary>
    public float MultiplierByLevelDifference() => Multiplier(mob.level - MUDPlayerStats.GetEffectiveLevel());

    public static float Multiplier(int levelDifference) => levelDifference switch
    {
        < 3 => 1f,
        3 => 1.25f,
        4 => 1.5f,
        _ => 2f,
    };

    public int RollDamage() => RegularDamage();

    public int RegularDamage() => (int)(BaseDamage() * MultiplierByLevelDifference());

    public int CriticalDamage() => (int)(RegularDamage() * 1.5f);

    private static float HealthShare() => MUDPlayerStats.max_hp <= 0 ? 0f : MUDPlayerStats.hp / (float)MUDPlayerStats.max_hp;
}
