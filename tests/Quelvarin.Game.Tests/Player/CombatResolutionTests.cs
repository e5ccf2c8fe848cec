/*
 * Checks how combat picks the kind of each swing or hit taken, how damage is worked out, and what
 * a resolved hit changes. Learning skills builds shuffled blocks of twenty entries, which the
 * resolvers hand out one by one; damage then goes through multipliers, buffs and status effects to
 * hit points, floating numbers and reports. The sequences and MUDPlayerStats are static, so each
 * test creates a host or world and sets the values it needs. Scripted random sources fix the
 * rolls, and seeded ones show that the counts do not depend on the order.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Player.Skills;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.Player;

/// <summary>
/// The attack and got-hit proc sequences, the damage rolls with their multipliers and single-precision
/// rounding, and what a resolved hit does on each side.
/// </summary>
public sealed class CombatResolutionTests
{
    /// <summary>
    /// Each row gives the learned skills and the count of each special entry in a block of twenty;
    /// the rest are plain attacks. Luck adds two to each on-hit skill wherever it stands in the
    /// learned order. Skills for hits taken add nothing here.
    /// </summary>
    public static TheoryData<string, string> AttackSequences => new()
    {
        { "", "" },
        { "critical_hit", "critical_hit 3" },
        { "critical_hit luck", "critical_hit 5" },
        { "lifesteal", "lifesteal 4" },
        { "lifesteal luck", "lifesteal 6" },
        { "flame_weapon", "flame_weapon 3" },
        { "flame_weapon luck", "flame_weapon 5" },
        { "critical_hit lifesteal flame_weapon", "critical_hit 3, lifesteal 4, flame_weapon 3" },
        { "luck flame_weapon lifesteal critical_hit", "flame_weapon 5, lifesteal 6, critical_hit 5" },
        { "evasion block reflect", "" },
    };

    [Theory]
    [MemberData(nameof(AttackSequences))]
    public void Every_block_of_twenty_swings_holds_each_on_hit_skill_its_number_of_times(string learned, string expected)
    {
        foreach (var seed in new[] { 1, 7, 99, 12345 })
        {
            using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
            // The source must be set before the skills load, because loading shuffles the first
            // block.
            host.Random = new XorShiftRandom(seed);
            var resolver = LocalPlayer_AttackResolver.Instance;
            // Dropping empty entries turns "" into no skills at all, not one skill with an empty
            // id.
            Skills_LearnedPlayerSkills.LoadLearnedSkills(learned.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            // Three blocks in a row show that a new block starts exactly after twenty draws; a
            // refill too early or too late would shift the counts.
            for (var block = 0; block < 3; block++)
            {
                var draws = Enumerable.Range(0, 20).Select(_ => resolver.GetNextAttackTypeInSequence()).ToList();
                Assert.Equal(expected, Counts(draws, "attack"));
            }
        }
    }

    /// <summary>
    /// Luck adds three to each got-hit skill as long as there is room. Slots are handed out in
    /// learned order: 7 for reflect and 10 for block leave only 3 of the 6 that evasion wants.
    /// </summary>
    public static TheoryData<string, string> GotHitSequences => new()
    {
        { "", "" },
        { "evasion", "evasion 3" },
        { "evasion luck", "evasion 6" },
        { "block", "block 7" },
        { "block luck", "block 10" },
        { "reflect", "reflect 4" },
        { "reflect luck", "reflect 7" },
        { "evasion block reflect", "evasion 3, block 7, reflect 4" },
        // 6 + 10 + 7 slots wanted, 20 there: the skill learned last gets what is left.
        { "evasion block reflect luck", "evasion 6, block 10, reflect 4" },
        { "reflect block evasion luck", "reflect 7, block 10, evasion 3" },
        { "critical_hit lifesteal", "" },
    };

    [Theory]
    [MemberData(nameof(GotHitSequences))]
    public void Every_block_of_twenty_hits_taken_holds_each_got_hit_skill_its_number_of_times(string learned, string expected)
    {
        foreach (var seed in new[] { 3, 42, 2024 })
        {
            using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
            host.Random = new XorShiftRandom(seed);
            Skills_LearnedPlayerSkills.LoadLearnedSkills(learned.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            for (var block = 0; block < 2; block++)
            {
                var draws = Enumerable.Range(0, 20).Select(_ => LocalPlayer_GotHitResolver.PopGotHitSequence()).ToList();
                Assert.Equal(expected, Counts(draws, "got_hit"));
            }
        }
    }

    /// <summary>
    /// Seven draws leave 13 entries. The new skill list must give a full block of 20, neither those
    /// 13 nor a longer mix of old and new.
    /// </summary>
    [Fact]
    public void Learning_in_the_middle_of_a_block_drops_its_rest_and_the_order_comes_from_the_host_random_source()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        host.Random = new XorShiftRandom(5);
        var resolver = LocalPlayer_AttackResolver.Instance;
        Skills_LearnedPlayerSkills.LoadLearnedSkills(["critical_hit"]);
        for (var i = 0; i < 7; i++)
        {
            resolver.GetNextAttackTypeInSequence();
        }

        Skills_LearnedPlayerSkills.LoadLearnedSkills(["critical_hit", "lifesteal"]);
        Assert.Equal(20, LocalPlayer_AttackResolver.attackSequence.Count);
        var first = Enumerable.Range(0, 20).Select(_ => resolver.GetNextAttackTypeInSequence()).ToList();
        Assert.Equal("critical_hit 3, lifesteal 4", Counts(first, "attack"));

        // The same source state gives the same order.
        host.Random = new XorShiftRandom(5);
        Skills_LearnedPlayerSkills.LoadLearnedSkills(["critical_hit", "lifesteal"]);
        var again = Enumerable.Range(0, 20).Select(_ => resolver.GetNextAttackTypeInSequence()).ToList();
        host.Random = new XorShiftRandom(5);
        Skills_LearnedPlayerSkills.LoadLearnedSkills(["critical_hit", "lifesteal"]);
        Assert.Equal(again, Enumerable.Range(0, 20).Select(_ => resolver.GetNextAttackTypeInSequence()));
    }

    [Fact]
    public void The_shuffle_swaps_each_position_from_the_last_down_with_a_drawn_one_not_yet_fixed()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        // From 0 1 2 3, drawing 0 each time gives 3 1 2 0, then 2 1 3 0, then 1 2 3 0. Four
        // entries need only three draws, as the first place has nothing left to swap with.
        host.Random = new ScriptedRandom().Whole(0).Whole(0).Whole(0);
        Assert.Equal(new[] { 1, 2, 3, 0 }, LocalPlayer_AttackResolver.Shuffle(LocalPlayer_AttackResolver.GenerateListOfIndexes(4)));
        // Each position draws itself, which must be allowed, so nothing moves.
        host.Random = new ScriptedRandom().Whole(3).Whole(2).Whole(1);
        Assert.Equal(new[] { 0, 1, 2, 3 }, LocalPlayer_GotHitResolver.Shuffle(LocalPlayer_GotHitResolver.GenerateListOfIndexes(4)));
    }

    /// <summary>
    /// Limits are whole numbers. For 5, the products 4.5 and 5.5 become 4 and 6. For 1, the upper
    /// limit is 2 although 1.1 is nearer to 1, so the range does not close up.
    /// </summary>
    public static TheoryData<int, float, float> Rolls => new()
    {
        { 100, 90, 110 },
        { 1, 1, 2 },
        { 5, 4, 6 },
        { 10, 9, 11 },
        { 37, 33, 41 },
        { 999, 899, 1099 },
        // 0.9 × 1111112 is 1000000.75 in single precision; seven digits make it 1000001.
        { 1111112, 1000001, 1222224 },
        { 1111115, 1000004, 1222227 },
    };

    [Theory]
    [MemberData(nameof(Rolls))]
    public void The_base_roll_runs_from_ninety_to_a_hundred_and_ten_percent_of_the_damage_stat(int damage, float lo, float hi)
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        MUDPlayerStats.damage = damage;
        Assert.Equal(lo, LocalPlayer_AttackResolver.MinimumDamageRoll());
        Assert.Equal(hi, LocalPlayer_AttackResolver.MaximumDamageRoll());
        // Draws the bottom, just below the top, and the top of the range. The roll is cut, not
        // rounded: for 100, nearly 110 gives 109, and 110 comes only from a draw of exactly 1.
        host.Random = new ScriptedRandom().Fraction(0).Fraction(0.999999).Fraction(1);
        Assert.Equal((int)lo, LocalPlayer_AttackResolver.RollBaseAtackDamage());
        Assert.Equal((int)hi - 1, LocalPlayer_AttackResolver.RollBaseAtackDamage());
        Assert.Equal((int)hi, LocalPlayer_AttackResolver.RollBaseAtackDamage());
    }

    /// <summary>
    /// Each step is cut before the next. For the buffed skill at 2.5, 99 gives 247.5, cut to 247,
    /// and the buff's 1.5 gives 370.5, cut to 370; a single cut at the end would give 371. Critical
    /// multiplies by 1.5 and flame by 2. Blindness turns swings to 0 but leaves skills alone.
    /// </summary>
    public static TheoryData<int, string, float, bool, bool, int, int> Damages => new()
    {
        // damage stat, type, multiplier, attack buff, blind, base roll, damage
        { 100, "attack", 1f, false, false, 100, 100 },
        { 100, "critical_hit", 1f, false, false, 101, 151 },
        { 100, "critical_hit", 1f, true, false, 100, 225 },
        { 100, "flame_weapon", 1f, true, false, 100, 300 },
        { 100, "flame_weapon", 1f, false, false, 95, 190 },
        { 100, "lifesteal", 1f, false, false, 105, 105 },
        { 100, "skill", 3.25f, false, false, 101, 328 },
        { 100, "skill", 2.5f, true, false, 99, 370 },
        { 100, "attack", 1f, true, false, 101, 151 },
        { 100, "attack", 1f, false, true, 100, 0 },
        { 100, "critical_hit", 1f, true, true, 100, 0 },
        { 100, "skill", 4f, false, true, 100, 400 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_hit_s_damage_applies_the_skill_multiplier_then_the_buff_then_the_critical_or_fire_each_cut_to_a_whole_number(
        int stat, string type, float multiplier, bool buff, bool blind, int baseRoll, int expected)
    {
        using var world = PlayerWorld.Create();
        MUDPlayerStats.damage = stat;
        if (buff)
        {
            world.Player.StatusEffects.AddStatusEffect("atkbuff", 30f, null);
        }

        if (blind)
        {
            world.Player.StatusEffects.AddStatusEffect("blind", 3f, null);
        }

        // The limits come from the damage stat, so the stat must be set before this line. The
        // third value is the base roll that the row wants.
        world.Host.Random = new ScriptedRandom().Real(LocalPlayer_AttackResolver.MinimumDamageRoll(), LocalPlayer_AttackResolver.MaximumDamageRoll(), baseRoll);
        Assert.Equal(expected, LocalPlayer_AttackResolver.RollDamageForAttackType(world.Player, type, multiplier));
    }

    /// <summary>
    /// Follows one player through hits on a normal mob and a boss, first seeing and then blind. The
    /// steps share hit points, the list of numbers and the random source, so their order matters.
    /// </summary>
    [Fact]
    public void A_resolved_hit_shows_its_number_damages_the_mob_heals_by_lifesteal_and_reports_only_swings()
    {
        using var world = PlayerWorld.Create(link: true);
        var seen = CombatFixture.Numbers();
        MUDPlayerStats.damage = 100;
        MUDPlayerStats.hp = 20;
        world.Player.HPRegenTimer = 1000f;
        var mob = CombatFixture.Mob(new Vector3(1.5f, 0f, 2f), hp: 1000);
        var boss = CombatFixture.Mob(new Vector3(-2f, 0f, 2f), "goblin_king", boss: true);
        var resolver = LocalPlayer_AttackResolver.Instance;
        var random = new ScriptedRandom();
        world.Host.Random = random;
        foreach (var _ in Enumerable.Range(0, 6))
        {
            random.Real(90, 110, 100);
        }

        resolver.ResolveAttackOnMob(mob, "lifesteal", 1f);
        Assert.Equal(900f, mob.CurrentHP);
        // Lifesteal heals 75 of the 100 damage on a normal mob, taking 20 to 95, but only 35 on a
        // boss.
        Assert.Equal(95, MUDPlayerStats.hp);
        resolver.ResolveAttackOnMob(boss, "lifesteal", 1f);
        // 95 and 35 would make 130, but hit points stop at 100. The number shown still reads +35.
        Assert.Equal(100, MUDPlayerStats.hp);
        MUDPlayerStats.hp = 10;
        resolver.ResolveAttackOnMob(boss, "lifesteal", 1f);
        Assert.Equal(45, MUDPlayerStats.hp);
        resolver.ResolveAttackOnMob(mob, "skill", 3f);
        // The skill deals three times 100, taking the mob from 900 to 600.
        Assert.Equal(600f, mob.CurrentHP);
        // The heal appears before the damage that caused it, and a skill hit is shown as a
        // critical.
        Assert.Equal(
            ["heal +75", "lifesteal 100", "heal +35", "lifesteal 100", "heal +35", "lifesteal 100", "critical 300"],
            seen.Texts());
        // Index 1 is the first damage number, placed at the mob itself; a miss appears 1.5 higher,
        // as checked below.
        Assert.Equal(new Vector3(1.5f, 0f, 2f), seen[1].At);

        world.Player.StatusEffects.AddStatusEffect("blind", 3f, null);
        seen.Clear();
        resolver.ResolveAttackOnMob(mob, "attack", 1f);
        resolver.ResolveAttackOnMob(mob, "lifesteal", 1f);
        Assert.Equal(600f, mob.CurrentHP);
        // A blind lifesteal swing still shows its heal, of 0, ahead of the miss.
        Assert.Equal(["evasion Miss", "heal +0", "evasion Miss"], seen.Texts());
        Assert.Equal(new Vector3(1.5f, 1.5f, 2f), seen[0].At);
        // Skills ignore blindness, so 600 damage takes exactly the 600 hit points left.
        resolver.ResolveAttackOnMob(mob, "skill", 6f);
        Assert.False(mob.IsAlive);
        var reports = world.Link!.Starting("ply_attack:mob|").ToList();
        // Three lifesteal swings and two blind ones are reported, misses included. The two skill
        // hits are not, so the last report still says False although the mob has since died.
        Assert.Equal(5, reports.Count);
        Assert.Equal("ply_attack:mob|False|slime|1.5|2|" + mob.GetUniqueID(), reports[0]);
        Assert.Equal("ply_attack:mob|False|goblin_king|-2|2|" + boss.GetUniqueID(), reports[1]);
        Assert.Equal("ply_attack:mob|False|slime|1.5|2|" + mob.GetUniqueID(), reports[^1]);

        // A swing that kills says so.
        var weak = CombatFixture.Mob(new Vector3(0f, 0f, 3f), "imp", hp: 50);
        // Blindness would make the next swing miss, so it has to go first.
        world.Player.StatusEffects.RemoveAllStatusEffects();
        random.Real(90, 110, 100);
        resolver.ResolveAttackOnMob(weak, "attack", 1f);
        Assert.Equal("ply_attack:mob|True|imp|0|3|" + weak.GetUniqueID(), world.Link.Starting("ply_attack:mob|").Last());
    }

    /// <summary>
    /// Block halves and cuts, so 101 becomes 50. Reflect sends back 1.5 times the damage after the
    /// defence buff: 100 becomes 65, and 97.5 is cut to 97. A crit passes evasion, block and the
    /// buff. Poison resistance stops the poisoning but not a tick. Slow resistance stops the slow
    /// and hides the hit's number, yet the 12 damage is still taken.
    /// </summary>
    public static TheoryData<string, string, int, string, int, string, int> GotHits => new()
    {
        // entry drawn, attack type, damage, active effects, damage taken, numbers shown, damage to the mob
        { "got_hit", "attack", 40, "", 40, "mob attack 40", 0 },
        { "block", "attack", 101, "", 50, "block Block, mob attack 50", 0 },
        { "evasion", "attack", 5000, "", 0, "evasion Miss", 0 },
        { "reflect", "attack", 100, "", 100, "reflect 150, mob attack 100", 150 },
        { "reflect", "attack", 100, "def_buff", 65, "reflect 97, mob attack 65", 97 },
        { "got_hit", "attack", 100, "def_buff", 65, "mob attack 65", 0 },
        // 0.65 × 180 is 116.99999 in single precision.
        { "got_hit", "attack", 180, "def_buff", 116, "mob attack 116", 0 },
        { "block", "crit", 150, "def_buff", 150, "mob critical 150", 0 },
        { "evasion", "crit", 150, "", 150, "mob critical 150", 0 },
        { "got_hit", "poison", 0, "", 0, "poisoned Poisoned!", 0 },
        { "got_hit", "poison", 0, "psn_res", 0, "resist Resisted", 0 },
        { "evasion", "poison_tick", 7, "psn_res", 7, "poison tick 7", 0 },
        { "got_hit", "slow", 12, "", 12, "slowed Slowed!, mob attack 12", 0 },
        { "got_hit", "slow", 12, "slow_res", 12, "resist Resisted", 0 },
        { "got_hit", "stun", 0, "stun_res", 0, "resist Resisted", 0 },
        { "got_hit", "stun", 0, "", 0, "stunned Stunned!", 0 },
        { "block", "blind", 0, "", 0, "blinded Blinded!", 0 },
        { "got_hit", "blind", 0, "blind_res", 0, "resist Resisted", 0 },
    };

    [Theory]
    [MemberData(nameof(GotHits))]
    public void A_mob_s_hit_is_resolved_by_its_type_the_drawn_entry_the_defence_buff_and_the_resistances(
        string entry, string type, int damage, string effects, int taken, string shown, int mobLoss)
    {
        using var world = PlayerWorld.Create();
        var seen = CombatFixture.Numbers();
        // Room for 10000 lets the row of 5000 damage show up as a plain loss if evasion fails.
        MUDPlayerStats.max_hp = 10000;
        MUDPlayerStats.hp = 10000;
        foreach (var effect in effects.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            world.Player.StatusEffects.AddStatusEffect(effect, 30f, null);
        }

        var mob = CombatFixture.Mob(new Vector3(0f, 0f, 2f), hp: 1000);
        // The block is replaced by the entry under test and one spare, so the draw is known.
        LocalPlayer_GotHitResolver.gotHitSequence.Clear();
        LocalPlayer_GotHitResolver.gotHitSequence.AddRange([entry, "got_hit"]);
        world.Player.GotHit(mob, damage, type);
        Assert.Equal(10000 - taken, MUDPlayerStats.hp);
        Assert.Equal(shown, string.Join(", ", seen.Texts()));
        Assert.Equal(1000f - mobLoss, mob.CurrentHP);
        // One hit takes one entry from the front, even for types such as poison that the entry
        // does not affect.
        Assert.Equal(["got_hit"], LocalPlayer_GotHitResolver.gotHitSequence);
    }

    /// <summary>
    /// Groups follow the learned order, not the shuffled one, so the expected text stays the same
    /// for any seed. A block with only plain entries gives an empty string.
    /// </summary>
    private static string Counts(IEnumerable<string> draws, string plain) =>
        string.Join(", ", draws.Where(d => d != plain).GroupBy(d => d).OrderBy(g => LearnedIndex(g.Key)).Select(g => g.Key + " " + g.Count()));

    private static int LearnedIndex(string id)
    {
        var learned = Skills_LearnedPlayerSkills.GetLearnedSkills();
        for (var i = 0; i < learned.Count; i++)
        {
            if (learned[i].SkillId == id)
            {
                return i;
            }
        }

        // A kind that was never learned sorts last, so it still appears in the text and fails the
        // comparison.
        return int.MaxValue;
    }
}
