/*
 * Pins down how mobs fight and how they are shown: damage and hit points by level, the queue of
 * attack kinds, the hits and effects dealt, the bar and name above a unit, and the animated
 * models. Each test gets its own HeadlessHost, whose RunFrames moves time on where a test needs
 * it. The player's figures are static fields of MUDPlayerStats, so they are set before the code
 * that reads them runs. The damage tests build a mob with Mob and swap its resolver's Random for a
 * FixedRandom, and a Target records what ResolveAttack sends to the player.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;

namespace Quelvarin.Game.Tests.Population;

/// <summary>Mob stats, the attack resolution with scripted draws, the health bar's share and the mob's name.</summary>
public sealed class MobCombatTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());

    /// <summary>
    /// xunit makes a new instance for each test, so these statics are put back even after a test
    /// that lowered hp. The level is not reset here; tests whose result depends on it set it
    /// themselves.
    /// </summary>
    public MobCombatTests()
    {
        MUDPlayerStats.maxEffectiveLevel = 200;
        MUDPlayerStats.max_hp = 100;
        MUDPlayerStats.hp = 100;
    }

    public void Dispose() => host.Dispose();

    /// <summary>Every draw gives the same value: 0 is the bottom of a range, 1 its top.</summary>
    private sealed class FixedRandom(float value) : RandomSource
    {
        public override RandomState State { get; set; }

        /// <summary>
        /// The value fills the upper 24 bits, so 0 gives 0 and 0.99 lands just under the top. At 1
        /// the shift alone would stop at 0xFFFFFF00, so the full uint.MaxValue is returned to reach
        /// the very end of a range.
        /// </summary>
        public override uint NextUInt() => value >= 1f ? uint.MaxValue : (uint)(value * 16777215f) << 8;

        /// <summary>
        /// Seeding is ignored, so a reseed cannot move the fixed draw.
        /// </summary>
        public override void InitState(int seed)
        {
        }
    }

    /// <summary>
    /// Stands in for the player and only records. Hits and effects go to separate lists, so a test
    /// can check each on its own, but the order between a hit and its effect is not kept.
    /// </summary>
    private sealed class Target : ILocalPlayerTarget
    {
        public List<(int Damage, string Kind)> Hits { get; } = new();

        public List<(string Id, float Duration)> Effects { get; } = new();

        public void GotHit(Component? mob, int damage, string attackType) => Hits.Add((damage, attackType));

        public void AddStatusEffect(string statusEffectId, float duration, Component? source) => Effects.Add((statusEffectId, duration));

        public bool IsSlowed() => false;
    }

    /// <summary>
    /// Builds the mob on an inactive object, so its type, level and skills are in place before
    /// activation runs.
    /// </summary>
    private static MobAdvisor_Mob Mob(int damage, int level, params MobAdvisor_Mob.MobPassiveSkill[] skills)
    {
        var go = new GameObject("Mob");
        go.SetActive(false);
        var mob = go.AddComponent<MobAdvisor_Mob>();
        mob.type = "test";
        mob.level = level;
        mob.passiveSkills.AddRange(skills);
        go.SetActive(true);
        // Set after activation so that the test's own figure is what the resolver works from,
        // whatever activation derived from the level.
        mob.Damage = damage;
        return mob;
    }

    /// <summary>
    /// Boss hit points are the plain ones times a step factor: 10 × 15 = 150 at level 1, 666 × 16 =
    /// 10656 at 40 and 937 × 18 = 16866 at 50. Levels 90, 100 and 150 share one set of values.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 10, 7, 150)]
    [InlineData(5, 20, 28, 14, 420)]
    [InlineData(10, 51, 81, 24, 1215)]
    [InlineData(20, 104, 257, 50, 3855)]
    [InlineData(40, 258, 666, 172, 10656)]
    [InlineData(50, 360, 937, 269, 16866)]
    [InlineData(90, 930, 2442, 694, 43956)]
    [InlineData(100, 930, 2442, 694, 43956)]
    [InlineData(150, 930, 2442, 694, 43956)]
    public void Damage_and_hit_points_follow_the_level_and_the_boss_flag(int level, int damage, int hp, int bossDamage, int bossHp)
    {
        Assert.Equal(damage, MobAdvisor_Mob.CalculateDamage(level, false));
        Assert.Equal(hp, MobAdvisor_Mob.CalculateMaxHP(level, false));
        Assert.Equal(bossDamage, MobAdvisor_Mob.CalculateDamage(level, true));
        Assert.Equal(bossHp, MobAdvisor_Mob.CalculateMaxHP(level, true));
    }

    /// <summary>
    /// Level 99 lies above the values that 90 and 100 share, so it is checked apart. The boss
    /// checks multiply the plain result instead of fixing a number, so they test the factor alone.
    /// </summary>
    [Fact]
    public void Level_99_and_the_boss_factor_steps_at_40_and_50()
    {
        Assert.Equal(1113, MobAdvisor_Mob.CalculateDamage(99, false));
        Assert.Equal(2920, MobAdvisor_Mob.CalculateMaxHP(99, false));
        // Level 39 still takes the 0.36 and 15 factors, 40 takes 0.5 and 16.
        Assert.Equal(MobAdvisor_Mob.CalculateMaxHP(39, false) * 15, MobAdvisor_Mob.CalculateMaxHP(39, true));
        Assert.Equal(MobAdvisor_Mob.CalculateMaxHP(40, false) * 16, MobAdvisor_Mob.CalculateMaxHP(40, true));
        Assert.Equal(MobAdvisor_Mob.CalculateMaxHP(50, false) * 18, MobAdvisor_Mob.CalculateMaxHP(50, true));
    }

    /// <summary>
    /// The bottom of the range is rounded down and the top up: 51 gives 45.9, so 45, and 56.1, so
    /// 57. The level multiplier comes next, then the fraction is dropped, and the critical hit is
    /// 1.5 times that whole number, again cut: 71 × 1.5 = 106.5 gives 106. The multiplier stops
    /// growing at 2, as the level 60 row shows with 57 × 2 = 114.
    /// </summary>
    [Theory]
    // damage, mob level, player level, draw (0 bottom, 1 top), plain hit, critical hit
    [InlineData(51, 13, 10, 0f, 56, 84)] // 3 above: 45 × 1.25 = 56.25; 56 × 1.5 = 84
    [InlineData(51, 13, 10, 1f, 71, 106)] // 57 × 1.25 = 71.25
    [InlineData(51, 10, 10, 0f, 45, 67)]
    [InlineData(51, 5, 10, 1f, 57, 85)] // below the player: no multiplier
    [InlineData(51, 12, 10, 0f, 45, 67)] // 2 above: still 1
    [InlineData(51, 14, 10, 0f, 67, 100)] // 4 above: 45 × 1.5 = 67.5
    [InlineData(51, 15, 10, 0f, 90, 135)] // 5 above: × 2
    [InlineData(51, 60, 10, 1f, 114, 171)]
    [InlineData(1, 1, 1, 0f, 1, 1)] // minimum 1
    [InlineData(1, 1, 1, 0.99f, 1, 1)] // ⌈1.1⌉ = 2 only at the very top
    [InlineData(1, 1, 1, 1f, 2, 3)]
    [InlineData(0, 1, 1, 0f, 1, 1)]
    public void A_mob_hits_within_ten_percent_of_its_damage_times_its_level_multiplier(int damage, int mobLevel, int playerLevel, float draw, int plain, int critical)
    {
        MUDPlayerStats.level = playerLevel;
        var mob = Mob(damage, mobLevel);
        mob.attackResolver.Random = new FixedRandom(draw);
        // Both calls make their own draw; the fixed source makes them start from the same base,
        // which is why the critical figure can be worked out from the plain one.
        Assert.Equal(plain, mob.attackResolver.RegularDamage());
        Assert.Equal(critical, mob.attackResolver.CriticalDamage());
    }

    /// <summary>
    /// In a block of twenty, crit, stun and slow take 3 places each, blind 4 and poison 6, and
    /// plain attacks fill the rest. With all five skills that leaves 20 - 19 = 1 plain attack.
    /// </summary>
    [Theory]
    [InlineData(new MobAdvisor_Mob.MobPassiveSkill[0], 20, 0, 0, 0, 0, 0)]
    [InlineData(new[] { MobAdvisor_Mob.MobPassiveSkill.Poison }, 14, 0, 0, 6, 0, 0)]
    [InlineData(new[] { MobAdvisor_Mob.MobPassiveSkill.Crit, MobAdvisor_Mob.MobPassiveSkill.Stun }, 14, 3, 3, 0, 0, 0)]
    [InlineData(new[] { MobAdvisor_Mob.MobPassiveSkill.Slow, MobAdvisor_Mob.MobPassiveSkill.Blind }, 13, 0, 0, 0, 3, 4)]
    [InlineData(new[] { MobAdvisor_Mob.MobPassiveSkill.Crit, MobAdvisor_Mob.MobPassiveSkill.Stun, MobAdvisor_Mob.MobPassiveSkill.Poison, MobAdvisor_Mob.MobPassiveSkill.Blind, MobAdvisor_Mob.MobPassiveSkill.Slow }, 1, 3, 3, 6, 3, 4)]
    public void Each_block_of_twenty_attacks_holds_every_skill_its_share_of_times(MobAdvisor_Mob.MobPassiveSkill[] skills, int plain, int crit, int stun, int poison, int slow, int blind)
    {
        var mob = Mob(10, 1, skills);
        // Three blocks in a row show that the sequence refills with the same shares once it runs
        // out. A new mob starts at a block's beginning, so each twenty draws cover exactly one
        // block.
        for (var block = 0; block < 3; block++)
        {
            // ToList takes the twenty entries once. Without it each Count below would run the
            // query again and pop twenty more.
            var drawn = Enumerable.Range(0, 20).Select(_ => mob.attackResolver.PopAttackSequence()).ToList();
            Assert.Equal(plain, drawn.Count(k => k == "attack"));
            Assert.Equal(crit, drawn.Count(k => k == "crit"));
            Assert.Equal(stun, drawn.Count(k => k == "stun"));
            Assert.Equal(poison, drawn.Count(k => k == "poison"));
            Assert.Equal(slow, drawn.Count(k => k == "slow"));
            Assert.Equal(blind, drawn.Count(k => k == "blind"));
        }
    }

    [Fact]
    public void The_shuffle_is_drawn_from_the_hosts_random_source_so_a_seed_repeats_the_block()
    {
        List<string> Block()
        {
            // Seeded inside the function so both calls start from the same state. The resolver's
            // Random is left alone here, since the test is about the host's source.
            host.Random.InitState(77);
            var mob = Mob(10, 1, MobAdvisor_Mob.MobPassiveSkill.Poison, MobAdvisor_Mob.MobPassiveSkill.Crit);
            return Enumerable.Range(0, 20).Select(_ => mob.attackResolver.PopAttackSequence()).ToList();
        }

        Assert.Equal(Block(), Block());
    }

    /// <summary>
    /// With Damage 20 and equal levels the bottom draw gives 18, and 18 × 1.5 = 27 for a critical
    /// hit. Below 35 % of the player's hit points, crit and stun turn into plain attacks, while
    /// blind still lands at 10. Stun, blind and poison hit for 0, but slow also does its full 18.
    /// </summary>
    [Theory]
    // kind, player hit points (of 100), expected hit kind, damage (draw at the bottom, Damage 20), effect and its seconds
    [InlineData("attack", 100, "attack", 18, null, 0f)]
    [InlineData("crit", 100, "crit", 27, null, 0f)]
    [InlineData("crit", 35, "crit", 27, null, 0f)] // at exactly 35 % the critical hit stays
    [InlineData("crit", 34, "attack", 18, null, 0f)]
    [InlineData("stun", 34, "attack", 18, null, 0f)]
    [InlineData("stun", 100, "stun", 0, "stun", 2.5f)]
    [InlineData("blind", 10, "blind", 0, "blind", 3f)]
    [InlineData("poison", 100, "poison", 0, "poison", 5f)]
    [InlineData("slow", 100, "slow", 18, "slow", 10f)]
    public void Each_kind_of_attack_goes_through_the_got_hit_entry_then_adds_its_effect(string kind, int hp, string hitKind, int damage, string? effect, float seconds)
    {
        MUDPlayerStats.level = 10;
        MUDPlayerStats.hp = hp;
        var mob = Mob(20, 10);
        mob.attackResolver.Random = new FixedRandom(0f);
        // Putting the kind in by hand leaves the sequence non-empty, so this entry is used instead
        // of one from a shuffled block.
        mob.attackResolver.attackSequence.Add(kind);
        var target = new Target();
        mob.attackResolver.ResolveAttack(target);
        // Single also proves that exactly one hit arrived, so an attack that does no damage still
        // has to call GotHit once.
        Assert.Equal((damage, hitKind), Assert.Single(target.Hits));
        if (effect == null)
        {
            Assert.Empty(target.Effects);
        }
        else
        {
            Assert.Equal((effect, seconds), Assert.Single(target.Effects));
        }
    }

    [Fact]
    public void An_attack_without_a_target_uses_up_its_entry_and_does_nothing()
    {
        var mob = Mob(20, 10, MobAdvisor_Mob.MobPassiveSkill.Stun);
        mob.attackResolver.attackSequence.AddRange(new[] { "stun", "attack" });
        mob.attackResolver.ResolveAttack(null);
        // The entry leaves from the front and the list is not refilled while one remains, so only
        // the second is left.
        Assert.Equal(new[] { "attack" }, mob.attackResolver.attackSequence);
    }

    /// <summary>
    /// The widths fit a full bar of 98 units inside the 100, brought to a whole unit: 0.6 × 98 =
    /// 58.8 gives 59 and 0.25 × 98 = 24.5 gives 25. Health below zero or above the maximum is held
    /// to a share of 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(100f, 60f, 0.6f, 59f, "green")]
    [InlineData(100f, 50f, 0.5f, 49f, "yellow")] // exactly one half takes the lower colour
    [InlineData(100f, 25f, 0.25f, 25f, "red")]
    [InlineData(100f, 1f, 0.01f, 1f, "red")]
    [InlineData(100f, 0f, 0f, 0f, null)] // the template's colour stays
    [InlineData(100f, -20f, 0f, 0f, null)]
    [InlineData(100f, 250f, 1f, 98f, "green")]
    [InlineData(0f, 0f, 0f, 0f, null)] // no maximum: an empty bar, never NaN
    [InlineData(-5f, 3f, 0f, 0f, null)]
    public void A_health_bar_shows_its_share_of_a_hundred_unit_background_in_its_colour(float max, float current, float share, float width, string? colour)
    {
        var f = UI_Healthbar.Fraction(max, current);
        Assert.Equal(share, f, 4);
        Assert.Equal(width, UI_Healthbar.FillWidth(f, 100f));
        // Attribute arguments must be constants, so the rows name a colour and it is looked up
        // here. Null stands for no colour change.
        var expected = colour switch
        {
            "green" => UI_Healthbar.Green,
            "yellow" => UI_Healthbar.Yellow,
            "red" => UI_Healthbar.Red,
            _ => (Color?)null,
        };
        Assert.Equal(expected, UI_Healthbar.FillColour(f));
    }

    /// <summary>
    /// The colour depends on the mob's level minus the player's: 5, 4 and 3 each have their own,
    /// and 2 or less, however far below, shares the last one.
    /// </summary>
    [Theory]
    [InlineData(35, 30, "#A850EF")]
    [InlineData(34, 30, "#e08e14")]
    [InlineData(33, 30, "#f5ed0f")]
    [InlineData(32, 30, "#65f791")]
    [InlineData(1, 30, "#65f791")]
    public void A_mob_name_is_coloured_by_its_level_against_the_players(int mobLevel, int playerLevel, string colour)
    {
        MUDPlayerStats.level = playerLevel;
        var mob = Mob(1, mobLevel);
        mob.readableName = "Goblin";
        Assert.Equal("<color=" + colour + ">Goblin</color>", mob.GetMobReadableNameWithColor(true));
        Assert.Equal("Goblin", mob.GetMobReadableNameWithColor(false));
        // The category is changed only now, because the overhead text adds the champion line for a
        // boss after the level line.
        mob.category = MobAdvisor_Mob.MobCategory.Boss;
        Assert.EndsWith("\n<size=40>Level " + mobLevel + "</size>" + UI_Mob_Overhead_Name_World_Space.ChampionLine, UI_Mob_Overhead_Name_World_Space.OverheadText(mob, true), StringComparison.Ordinal);
    }

    /// <summary>
    /// The holder under the canvas must exist before the first bar is asked for, since bars are
    /// made beneath it.
    /// </summary>
    [Fact]
    public void A_mob_bar_follows_every_hit_for_five_seconds_and_goes_with_the_mob()
    {
        MUDPlayerStats.level = 1;
        var holder = new GameObject("Canvas").AddComponent<Engine.Ui.Canvas>();
        var barHolder = new GameObject("Bars", holder.Transform).AddComponent<healthbarUIHolder>();
        var anchor = new GameObject("Anchor").AddComponent<UI_HealthbarPosition>();
        anchor.NewHealthBar(100, 60);
        host.RunFrames(60 * 3);
        var bar = anchor.CurrentHealthbar!;
        anchor.NewHealthBar(100, 40);
        Assert.Same(bar, anchor.CurrentHealthbar);
        Assert.Single(barHolder.GetComponentsInChildren<UI_Healthbar>());
        // This is 290 frames after the second hit but 470 after the first. The bar could not still
        // be there unless the second hit had restarted its five seconds; 20 more frames pass the
        // 300 mark.
        host.RunFrames((60 * 5) - 10);
        Assert.False(bar.IsDestroyed);
        host.RunFrames(20);
        Assert.True(bar.IsDestroyed);

        anchor.NewHealthBar(100, 40);
        var second = anchor.CurrentHealthbar!;
        // Destroyed while the bar is still fresh, so its end can only come from losing its anchor,
        // not from its timer.
        EngineObject.Destroy(anchor.GameObject);
        host.RunFrames(1);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void A_name_and_a_bar_over_a_unit_hide_while_a_hill_stands_before_it_or_it_is_out_of_view()
    {
        Game.World.Map_Layers.Define();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Engine.Rendering.Camera>();
        cam.Transform.Position = new Vector3(0, 4, -20);
        cam.Transform.LookAt(new Vector3(0, 1.5f, 0));
        var canvas = new GameObject("Canvas").AddComponent<Engine.Ui.Canvas>();
        new GameObject("Bars", canvas.Transform).AddComponent<healthbarUIHolder>();
        new GameObject("Texts", canvas.Transform).AddComponent<WorldUITextHolder>();
        var unit = new GameObject("Unit");
        unit.Transform.Position = new Vector3(0, 1.5f, 0);
        var name = unit.AddComponent<UI_Mob_Overhead_Name_World_Space>();
        name.IsUsedForMob = false;
        name.FixedText = "Jory";
        var anchor = unit.AddComponent<UI_HealthbarPosition>();
        anchor.NewHealthBar(100, 60);
        // Reads the bar anew at each call. Hiding switches the background off and leaves the bar
        // itself alive, so ActiveSelf is what tells the two states apart.
        bool BarShown() => anchor.CurrentHealthbar!.backgroundBar!.GameObject.ActiveSelf;
        host.RunFrames(2);
        Assert.True(name.IsShown);
        Assert.True(BarShown());

        // A hill (the map's ground) rises between the camera and the unit: neither draws over it.
        var hill = new GameObject("Hill") { Layer = Game.World.Map_Layers.Terrain };
        hill.Transform.Position = new Vector3(0, 1.5f, -10f);
        // The box reaches from -1.5 to 4.5 in height. The line from the camera at height 4 to the
        // unit at 1.5 passes z = -10 at 2.75, well inside it.
        hill.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(12, 6, 2);
        host.RunFrames(2);
        Assert.False(name.IsShown);
        Assert.False(BarShown());

        // Clear of the hill but behind the camera: hidden too; back in front it shows again.
        EngineObject.Destroy(hill);
        // The camera stands at z = -20, so this is ten units behind it. With the hill gone, only
        // the view can hide the name and the bar.
        unit.Transform.Position = new Vector3(0, 1.5f, -30f);
        host.RunFrames(2);
        Assert.False(name.IsShown);
        Assert.False(BarShown());
        unit.Transform.Position = new Vector3(0, 1.5f, 0f);
        host.RunFrames(2);
        Assert.True(name.IsShown);
        Assert.True(BarShown());
    }

    [Fact]
    public void The_mob_graph_walks_on_a_flag_and_plays_attack_death_and_hit_as_triggers()
    {
        var go = new GameObject("Mob");
        // The model is built while the object is inactive, so the animator component wakes with
        // its model already beneath it.
        go.SetActive(false);
        var model = Mob_Models.Build("goblin", go.Transform, 1f, Color.White);
        var anim = go.AddComponent<LocalMob_MecanimAnimator>();
        go.SetActive(true);
        host.RunFrames(2);
        anim.PlayIdleAnimation();
        anim.PlayWalkingAnimation();
        anim.PlayAttackAnimation();
        host.RunFrames(15);
        Assert.True(anim.IsWalking);
        Assert.True(anim.IsPlayingAttackAnimation());
        anim.PlayHitAnimation();
        host.RunFrames(6);
        // The hit plays on layer 1 and death on layer 0, so a hit can show over the walk or attack
        // without replacing it.
        Assert.Equal("Hit", model.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(1).Name);
        host.RunFrames(60);
        Assert.False(anim.IsPlayingAttackAnimation());
        anim.PlayDeathAnimation();
        host.RunFrames(20);
        // The walk flag stays set through attack, hit and death; the triggers do not clear it, and
        // the die state wins all the same.
        Assert.True(anim.IsWalking);
        Assert.Equal(PuppetAnimatorGraph.DieState, model.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void Every_model_builds_its_parts_and_moves_them_through_the_mob_graph(string name)
    {
        var go = new GameObject("Mob " + name);
        go.SetActive(false);
        var model = Mob_Models.Build(name, go.Transform, 1f, new Color(0.5f, 0.5f, 0.5f));
        var anim = go.AddComponent<LocalMob_MecanimAnimator>();
        go.SetActive(true);
        host.RunFrames(2);
        // Models without a creature rig are puppets. They have no parts to compare, so finding the
        // equipment manager is the whole check for them.
        var rig = model.GetComponent<Mob_CreatureRig>();
        if (rig == null)
        {
            Assert.NotNull(model.GetComponent<PuppetEquipmentManager>());
            return;
        }

        Assert.True(rig.PartCount >= 1);
        var body = rig.Part(0);
        anim.PlayWalkingAnimation();
        host.RunFrames(20);
        var walking = Snapshot(rig);
        anim.PlayDeathAnimation();
        host.RunFrames(90);
        var dead = Snapshot(rig);
        // The lists are compared entry by entry, so one part that moved, turned or changed size is
        // enough. The check for finite numbers then catches a pose that only differs because it
        // broke down.
        Assert.NotEqual(walking, dead);
        Assert.All(dead, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
        Assert.Equal(Mob_PartRole.Body, rig.Role(0));
        Assert.NotNull(body.GetComponent<Engine.Rendering.MeshFilter>()!.Mesh);
    }

    /// <summary>
    /// Each name in Mob_Models.Models becomes its own test row, so a model added there is covered
    /// without a change here.
    /// </summary>
    public static TheoryData<string> ModelNames()
    {
        var data = new TheoryData<string>();
        foreach (var m in Mob_Models.Models)
        {
            data.Add(m);
        }

        return data;
    }

    private static List<Vector3> Snapshot(Mob_CreatureRig rig)
    {
        var list = new List<Vector3>();
        for (var i = 0; i < rig.PartCount; i++)
        {
            // Adding the turned up vector makes a rotation visible even where the part stays put:
            // a quarter turn about Z changes p + (0, 1, 0) into p + (-1, 0, 0). A turn about the
            // part's own up axis does not show.
            list.Add(rig.Part(i).Position + Vector3.Transform(Vector3.UnitY, rig.Part(i).Rotation));
            list.Add(rig.Part(i).LossyScale);
        }

        return list;
    }
}
