/*
 * Follows a cast from InstantiateSkillSpawner or CastSkill through its two stages: a Spawner
 * object that waits, then a Spawn object that deals damage, heals or buffs. The tests step the
 * host to just before and just after a stage changes, looking objects up by name and checking hit
 * points, status effects, damage numbers, sounds and wire commands. The last argument of a cast
 * decides whether it takes effect or is merely shown, which is how other players' casts are
 * handled.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Player.Skills;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.Player;

/// <summary>What casts put into the world: damage areas and projectiles, heals and buffs, and the visual-only casts of other players.</summary>
public sealed class SpawnerTests
{
    /// <summary>
    /// A sixty-fourth is exact in binary, so sums of steps carry no rounding error and 16 frames
    /// are exactly 0.25 s.
    /// </summary>
    private const double Dt = 1.0 / 64.0;

    [Fact]
    public void A_damage_area_hits_each_mob_in_it_once_at_the_skill_s_multiplier_and_no_mob_after_its_first_contact()
    {
        using var world = PlayerWorld.Create(link: true);
        var seen = CombatFixture.Numbers();
        var sounds = CombatFixture.Sounds();
        MUDPlayerStats.damage = 100;
        // A fixed seed makes the random draws repeat from run to run, so the critical hits
        // expected below are stable.
        world.Host.Random = new XorShiftRandom(8);
        var spin = Skills_AllSkills.GetActiveSkill("spin");
        // Mob a has two colliders inside the area; the check for two damage numbers in total shows
        // that it is still hit just once.
        var a = CombatFixture.Mob(new Vector3(2f, 0f, 0f), hp: 10000, twoColliders: true);
        var b = CombatFixture.Mob(new Vector3(-1f, 0f, -1.5f), hp: 10000);
        var far = CombatFixture.Mob(new Vector3(0f, 0f, 6f), hp: 10000);
        world.Player.GetComponent<Spawner_SpawnerController>()!.InstantiateSkillSpawner(world.Position, spin, true);
        // At 0.25 s the spawner is still waiting; by 0.375 s it has removed itself and left the
        // spawn in its place.
        world.Host.RunFrames(16, Dt);
        Assert.NotNull(GameObject.Find("Spawner spin_spawner"));
        Assert.Null(GameObject.Find("Spawn spin"));
        world.Host.RunFrames(8, Dt);
        Assert.Null(GameObject.Find("Spawner spin_spawner"));
        Assert.NotNull(GameObject.Find("Spawn spin"));
        world.Host.RunFrames(4, Dt);
        Assert.InRange(a.CurrentHP, 10000f - 330f, 10000f - 270f);
        Assert.InRange(b.CurrentHP, 10000f - 330f, 10000f - 270f);
        Assert.Equal(10000f, far.CurrentHP);
        Assert.Equal(2, seen.Count);
        Assert.All(seen, n => Assert.Equal("critical", n.Kind));
        Assert.Equal(["SFX/Skills/spin", "SFX/Spawns/spin"], sounds());
        Assert.Empty(world.Link!.Starting("ply_attack:mob|"));

        // Moving the mob into the area while the spawn still exists shows that targets are settled
        // at first contact: a late arrival takes no damage.
        far.Transform.Position = new Vector3(0f, 0f, 1f);
        world.Host.RunFrames(8, Dt);
        Assert.Equal(10000f, far.CurrentHP);
        world.Host.RunFrames(64, Dt);
        Assert.Null(GameObject.Find("Spawn spin"));
    }

    [Fact]
    public void A_projectile_hits_each_mob_it_passes_once_and_ends_at_its_range()
    {
        using var world = PlayerWorld.Create();
        MUDPlayerStats.damage = 10;
        // Three mobs stand in line within the range of 14 and one beyond it at 16, so one flight
        // shows both that the projectile pierces and that it stops.
        var mobs = new[] { 3f, 6f, 9f }.Select(z => CombatFixture.Mob(new Vector3(0f, 0f, z), hp: 10000)).ToArray();
        var beyond = CombatFixture.Mob(new Vector3(0f, 0f, 16f), hp: 10000);
        var template = Spawner_Templates.Spawn("wind_slash")!;
        var spawner = world.Player.GetComponent<Spawner_SpawnerController>()!;
        spawner.InstantiateSkillSpawner(world.Position, Skills_AllSkills.GetActiveSkill("wind_slash"), true);
        // After 76 frames, about 1.19 s, the projectile is still flying; 12 frames later it has
        // reached its range and gone.
        world.Host.RunFrames(76, Dt);
        Assert.Equal(1.2f, GameObject.Find("Spawn wind_slash")!.Transform.Position.Y, 3);
        world.Host.RunFrames(12, Dt);
        Assert.All(mobs, m => Assert.InRange(m.CurrentHP, 10000f - 28f, 10000f - 22f));
        Assert.Equal(10000f, beyond.CurrentHP);
        Assert.Null(GameObject.Find("Spawn wind_slash"));
        Assert.Equal(14f, template.Range);
    }

    /// <summary>
    /// The heal is the larger of 10 percent of the maximum and 50, cut down to a whole number: 300
    /// gives 30 and is raised to 50, while 509 gives 50.9 and stays at 50 rather than rounding to
    /// 51.
    /// </summary>
    [Theory]
    [InlineData(300, 50)]
    [InlineData(1000, 100)]
    [InlineData(499, 50)]
    [InlineData(509, 50)]
    public void Guardian_heal_gives_a_tenth_of_the_maximum_but_at_least_fifty(int maxHp, int heal) =>
        Assert.Equal(heal, Spawner_HealSpawn.HealAmount(0.1f, 50f, maxHp));

    [Fact]
    public void A_heal_comes_a_moment_after_its_spawn_and_a_buff_half_a_second_after_for_the_skill_s_seconds()
    {
        using var world = PlayerWorld.Create();
        MUDPlayerStats.max_hp = 1000;
        MUDPlayerStats.hp = 100;
        // A long regeneration timer keeps natural healing out of the test, so the exact hit points
        // can be put down to the spawn.
        world.Player.HPRegenTimer = 1000f;
        var spawner = world.Player.GetComponent<Spawner_SpawnerController>()!;
        spawner.InstantiateSkillSpawner(world.Position, Skills_AllSkills.GetActiveSkill("heal3"), true);
        // 30 frames are about 0.47 s and the heal has not come yet; at 38 frames, about 0.59 s, it
        // has added 500.
        world.Host.RunFrames(30, Dt);
        Assert.Equal(100, MUDPlayerStats.hp);
        world.Host.RunFrames(8, Dt);
        Assert.Equal(600, MUDPlayerStats.hp);

        spawner.InstantiateSkillSpawner(world.Position, Skills_AllSkills.GetActiveSkill("atkspd_buff"), true);
        // The buff takes longer than the heal: it is absent at 0.75 s and present at 0.875 s. It
        // then cuts the default 1 s attack cooldown to 0.75.
        world.Host.RunFrames(48, Dt);
        Assert.False(world.Player.StatusEffects.HasStatusEffect("atkspd_buff"));
        world.Host.RunFrames(8, Dt);
        var buff = world.Player.StatusEffects.GetStatusEffect("atkspd_buff")!;
        Assert.Equal(30f, buff.TotalDuration);
        Assert.Equal(0.75f, world.Player.Animator()!.GetAttackCooldown());
        Assert.Equal(164, MUDPlayerStats.attack_speed);
    }

    [Fact]
    public void Another_player_s_cast_shows_its_effect_but_hits_heals_and_sounds_nothing()
    {
        using var world = PlayerWorld.Create(link: true);
        var seen = CombatFixture.Numbers();
        var sounds = CombatFixture.Sounds();
        MUDPlayerStats.damage = 100;
        // Half of the 100 maximum leaves room for a heal, so a heal5 that wrongly took effect
        // would show.
        MUDPlayerStats.hp = 50;
        world.Player.HPRegenTimer = 1000f;
        var mob = CombatFixture.Mob(new Vector3(1f, 0f, 1f), hp: 10000);
        var other = new GameObject("Other") { };
        other.AddComponent<Spawner_SpawnerController>();
        // False as the last argument asks for the visual alone. The return value tells whether the
        // skill id was known, so expl9 gives false.
        Assert.True(other.GetComponent<Spawner_SpawnerController>()!.CastSkill("expl3", null, false));
        Assert.True(other.GetComponent<Spawner_SpawnerController>()!.CastSkill("heal5", null, false));
        Assert.False(other.GetComponent<Spawner_SpawnerController>()!.CastSkill("expl9", null, false));
        world.Host.RunFrames(40, Dt);
        // Both spawns do appear, so the unchanged hit points and empty lists below come from the
        // visual-only flag and not from a cast that failed.
        Assert.NotNull(GameObject.Find("Spawn expl"));
        Assert.NotNull(GameObject.Find("Spawn heal"));
        world.Host.RunFrames(40, Dt);
        Assert.Equal(10000f, mob.CurrentHP);
        Assert.Equal(50, MUDPlayerStats.hp);
        Assert.Empty(seen);
        Assert.Empty(sounds());
        Assert.Empty(world.Link!.Received);
    }

    [Fact]
    public void A_spawner_without_a_template_places_nothing_and_says_so()
    {
        using var world = PlayerWorld.Create();
        var spawner = world.Player.GetComponent<Spawner_SpawnerController>()!;
        spawner.InstantiateSkillSpawner(world.Position, new Skills_ActivePlayerSkill("odd", "Odd", 1, 0, 1, "spin", "odd_spawner", null, 1), true);
        // A missing template is logged with its key and the cast is dropped without an exception,
        // so no spawner object appears in the frames that follow.
        Assert.True(world.Host.Log.Contains("Spawner of key 'odd_spawner' not found! Check your Resources folder!"));
        world.Host.RunFrames(40, Dt);
        Assert.Null(GameObject.Find("Spawner odd_spawner"));
    }
}
