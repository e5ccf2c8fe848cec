/*
 * Covers the skill data from the fixed table through to what the player may learn, slot and cast.
 * The server's learned list and loadout are fed in through the connector or the character
 * commands, and the tests read back the static learned set, the passive skills' learning rule and
 * the loadout's two slots. The last two tests follow skill ids into spawner and spawn templates
 * and check how the text parser reports bad lines. Much of this state is static, such as
 * MUDPlayerStats and the learned set, so the tests set the values they depend on.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Items;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Player.Skills;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.Player;

/// <summary>The skill table, the learned passive skills with the learning rule, and the loadout's slots.</summary>
public sealed class SkillTests
{
    [Fact]
    public void The_table_hands_out_one_record_per_id_and_knows_only_its_ids()
    {
        // Callers may compare skills by reference, as the loadout test does, because repeated
        // lookups return the same record. Ids are case-sensitive: Heal1 is unknown to both
        // HasActiveSkill and FindActiveSkill, and the latter answers null rather than throwing.
        Assert.Same(Skills_AllSkills.GetActiveSkill("heal3"), Skills_AllSkills.GetActiveSkill("heal3"));
        Assert.False(Skills_AllSkills.HasActiveSkill("heal6"));
        Assert.False(Skills_AllSkills.HasActiveSkill("Heal1"));
        Assert.Null(Skills_AllSkills.FindActiveSkill("Heal1"));
        Assert.Equal(44, Skills_AllSkills.activeSkills.Count);
        Assert.Equal(18, Skills_AllSkills.passiveSkills.Count);
        Assert.Equal(new[] { 7, 15, 25, 30, 40, 50 }, Skills_AllSkills.Tiers);
        // Six tiers of three skills make 18, the full passive count above, so no passive skill can
        // have a level requirement outside Tiers.
        Assert.All(Skills_AllSkills.Tiers, t => Assert.Equal(3, Skills_AllSkills.passiveSkills.Values.Count(s => s.LevelRequirement == t)));

        var gheal = Skills_AllSkills.GetActiveSkill("gheal");
        // Spawner parameters are kept as text; turning them into numbers is left to whoever uses
        // them.
        Assert.Equal("0.1", gheal.SpawnerParameters["percentage"]);
        Assert.Equal("50", gheal.SpawnerParameters["flat"]);
        Assert.Equal((0.6f, 2f), (Skills_AllSkills.GetActiveSkill("stab").AnimationDuration, Skills_AllSkills.GetActiveSkill("stab").AnimationSpeedMultiplier));
        Assert.Equal((0.5f, 3f), (Skills_AllSkills.GetActiveSkill("spin2").AnimationDuration, Skills_AllSkills.GetActiveSkill("spin2").AnimationSpeedMultiplier));
        Assert.Equal(2f, Skills_AllSkills.GetActiveSkill("slam").AnimationDuration);
        var rank4 = Skills_AllSkills.GetActiveSkill("stun_res4");
        Assert.Equal(("Resist Stun IV", "stun_res_spawner", "11", 15f), (rank4.Name, rank4.SpawnerID, rank4.SpawnerParameters["duration"], rank4.Cooldown));
        // A null parameter map is turned into an empty one, so readers of SpawnerParameters need
        // no null check.
        Assert.Empty(new Skills_ActivePlayerSkill("x", "X", 1, 0, 1, "", "", null, 1).SpawnerParameters);
    }

    [Fact]
    public void The_server_list_replaces_the_learned_set_keeping_known_ids_once_in_order()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var character = new GameObject("Controllers").AddComponent<LocalPlayerCharacterCommands>();
        var connector = new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>();
        // The list holds a duplicate and an unknown id on purpose: the second critical_hit and
        // bogus are both dropped, while the remaining ids keep the server's order.
        connector.PlayerLearnedSkillsCommand(["block", "critical_hit", "critical_hit", "bogus", "luck"]);
        Assert.Equal(new[] { "block", "critical_hit", "luck" }, Skills_LearnedPlayerSkills.GetLearnedSkills().Select(s => s.SkillId));
        Assert.True(Skills_LearnedPlayerSkills.HasSkill("luck"));
        Assert.True(Skills_LearnedPlayerSkills.HasSkillOfLevel(30));

        // An empty list is a real update that clears the set, not a message to ignore. Without
        // passive skills the attack and got-hit sequences hold just their plain entries.
        connector.PlayerLearnedSkillsCommand([]);
        Assert.Empty(Skills_LearnedPlayerSkills.GetLearnedSkills());
        Assert.All(LocalPlayer_AttackResolver.attackSequence, e => Assert.Equal("attack", e));
        Assert.All(LocalPlayer_GotHitResolver.gotHitSequence, e => Assert.Equal("got_hit", e));
        Assert.Equal(20, LocalPlayer_GotHitResolver.gotHitSequence.Count);
    }

    /// <summary>
    /// A tier's skill can be learned when the player's level reaches the tier or a reset has been
    /// made, no skill of that tier is learned yet, and all lower tiers hold one. The steps below
    /// break one of these conditions at a time.
    /// </summary>
    [Fact]
    public void A_tier_opens_at_its_level_or_after_a_reset_once_it_is_free_and_every_lower_tier_holds_a_skill()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        MUDPlayerStats.maxEffectiveLevel = 400;
        MUDPlayerStats.level = 14;
        // Reads the static stats and learned set at the time of the call, so the same id can give
        // a new answer after each change below.
        bool Can(string id) => Skills_AllSkills.GetPassiveSkill(id).CanBeLearnedByPlayer();
        Assert.True(Can("bonus_str_1"));
        Assert.False(Can("critical_hit"));
        Skills_LearnedPlayerSkills.LoadLearnedSkills(["bonus_str_1"]);
        // bonus_vit_1 shares the first tier with bonus_str_1, which now occupies it. critical_hit
        // needs level 15, so at level 14 filling the lower tier is not enough; one more level
        // opens it.
        Assert.False(Can("bonus_vit_1"));
        Assert.False(Can("critical_hit"));
        MUDPlayerStats.level = 15;
        Assert.True(Can("critical_hit"));

        MUDPlayerStats.level = 60;
        // Four skills leave one tier below luck empty, so level 60 alone does not open it.
        // bonus_vit_3 fills that gap, and luck then completes the six tiers, which is the maximum
        // of one skill per tier.
        Skills_LearnedPlayerSkills.LoadLearnedSkills(["bonus_str_1", "evasion", "bonus_str_2", "block"]);
        Assert.False(Can("luck"));
        Skills_LearnedPlayerSkills.LoadLearnedSkills(["bonus_str_1", "evasion", "bonus_str_2", "block", "bonus_vit_3"]);
        Assert.True(Can("luck"));
        Assert.False(Skills_LearnedPlayerSkills.HasLearnedMaximumAmountOfSkills());
        Skills_LearnedPlayerSkills.LoadLearnedSkills(["bonus_str_1", "evasion", "bonus_str_2", "block", "bonus_vit_3", "luck"]);
        Assert.True(Skills_LearnedPlayerSkills.HasLearnedMaximumAmountOfSkills());

        // Level 3 is below the lowest tier's 7, but one reset lifts the level condition. The order
        // of tiers still holds: troll_blood stays closed until the first tier has a skill.
        MUDPlayerStats.level = 3;
        MUDPlayerStats.reset_count = 1;
        Skills_LearnedPlayerSkills.LoadLearnedSkills([]);
        Assert.True(Can("bonus_vit_1"));
        Assert.False(Can("troll_blood"));
        Skills_LearnedPlayerSkills.LoadLearnedSkills(["bonus_vit_1"]);
        Assert.True(Can("troll_blood"));
    }

    [Fact]
    public void The_slots_follow_the_servers_loadout_and_keep_their_own_cooldowns()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var commands = new GameObject("Character").AddComponent<LocalPlayerCharacterCommands>();
        commands.OnLoadout(["spin", "heal2"]);
        var loadout = new Skills_LocalPlayerLoadout();
        // OnLoadout stores what the server sent, and the slots change when UpdateLoadout reads it,
        // so the two are called as a pair.
        loadout.UpdateLoadout();
        Assert.Same(Skills_AllSkills.GetActiveSkill("spin"), loadout.GetSkill1());
        Assert.Same(Skills_AllSkills.GetActiveSkill("heal2"), loadout.GetSkill2());

        loadout.StartCooldownOf(loadout.GetSkill1()!);
        Assert.Equal(8f, loadout.GetSkill1Cooldown());
        Assert.True(loadout.Skill2IsReady());
        // An id that the table does not know, including a known name in the wrong case, leaves the
        // slot null instead of failing.
        foreach (var skill in new[] { string.Empty, "spin9", "Spin" })
        {
            commands.OnLoadout([skill, "heal2"]);
            loadout.UpdateLoadout();
            Assert.Null(loadout.GetSkill1());
        }

        // The command needs an entry for both slots; a list of one is rejected with an exception.
        Assert.Throws<FormatException>(() => commands.OnLoadout(["spin"]));
        // Slot 1 no longer holds spin, yet its 8 s cooldown keeps running: 31 * 0.25 = 7.75 leaves
        // 0.25, so it is not ready. Another 0.3 takes it to -0.05 and makes it ready. A timer that
        // has run out is not advanced further, so the extra 5 s leave it at -0.05.
        for (var i = 0; i < 31; i++)
        {
            loadout.AdvanceSkillCooldownTimers(0.25f);
        }

        Assert.False(loadout.Skill1IsReady());
        loadout.AdvanceSkillCooldownTimers(0.3f);
        Assert.True(loadout.Skill1IsReady());
        loadout.AdvanceSkillCooldownTimers(5f);
        Assert.Equal(-0.05f, loadout.GetSkill1Cooldown(), 4);
        Assert.Equal(0f, loadout.GetSkill2Cooldown());

        // The same skill in both slots: only slot 1 starts.
        commands.OnLoadout(["heal2", "heal2"]);
        loadout.UpdateLoadout();
        // The cooldown is looked up by skill, not by slot, and slot 1 is matched first, so passing
        // slot 2's skill still starts slot 1.
        loadout.StartCooldownOf(loadout.GetSkill2()!);
        Assert.Equal((15f, 0f), (loadout.GetSkill1Cooldown(), loadout.GetSkill2Cooldown()));
    }

    [Fact]
    public void Every_skill_has_a_spawner_and_spawn_that_read_and_the_buffs_carry_their_status_effects()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        // Maps a buff's spawner id to the status effect its spawn must apply; spawners missing
        // from this map skip that check.
        var buffs = new Dictionary<string, string>
        {
            ["atkbuff_spawner"] = "atkbuff", ["def_buff_spawner"] = "def_buff", ["atkspd_buff_spawner"] = "atkspd_buff", ["psn_res_spawner"] = "psn_res",
            ["blind_res_spawner"] = "blind_res", ["slow_res_spawner"] = "slow_res", ["stun_res_spawner"] = "stun_res",
        };
        foreach (var skill in Skills_AllSkills.activeSkills.Values)
        {
            // The chain goes from the skill's SpawnerID to a spawner template, whose Spawn key
            // names the spawn template. A broken link at either step gives null, and the message
            // names the id to repair.
            var spawner = Spawner_Templates.Spawner(skill.SpawnerID);
            Assert.True(spawner != null, skill.SpawnerID + " does not read");
            var spawn = Spawner_Templates.Spawn(spawner!.Spawn);
            Assert.True(spawn != null, spawner.Spawn + " does not read");
            // The parameters tell what the skill does, tested in this order: a multiplier means
            // damage by area or projectile, otherwise a duration means a buff, and the rest must
            // heal.
            var expected = skill.SpawnerParameters.ContainsKey("multiplier") ? new[] { Spawner_SpawnKind.StaticDamage, Spawner_SpawnKind.Projectile }
                : skill.SpawnerParameters.ContainsKey("duration") ? [Spawner_SpawnKind.Buff] : [Spawner_SpawnKind.Heal];
            Assert.Contains(spawn!.Kind, expected);
            if (buffs.TryGetValue(skill.SpawnerID, out var status))
            {
                Assert.Equal(status, spawn.StatusEffectID);
            }
        }

        var regular = Spawner_Templates.Spawn(Spawner_SpawnerController.RegularAttackKey)!;
        Assert.Equal(("regular_attack", Spawner_SpawnKind.RegularAttack), (regular.Type, regular.Kind));
        foreach (var folder in new[] { "Spawners", "Spawns" })
        {
            // Goes through the resource folders rather than the skill table, so templates that no
            // skill refers to are parsed as well.
            foreach (var id in host.Resources.IdsUnder(folder).Where(i => !i.EndsWith("/README", StringComparison.Ordinal)))
            {
                var errors = new List<string>();
                // Cuts off the folder and its slash: Spawns/wind_slash becomes wind_slash, the key
                // form the parser expects.
                var key = id[(folder.Length + 1)..];
                if (folder == "Spawners")
                {
                    Spawner_Templates.ParseSpawner(key, host.Resources.LoadText(id)!, errors);
                }
                else
                {
                    Spawner_Templates.ParseSpawn(key, host.Resources.LoadText(id)!, errors);
                }

                Assert.True(errors.Count == 0, string.Join('\n', errors));
            }
        }
    }

    [Theory]
    [InlineData("kind=static_damage\nvolume=cube 3\n", "spin.txt:2: a volume is \"sphere R\", \"box X Y Z\" or \"none\", not \"cube 3\"")]
    [InlineData("# a comment\nkind=static\n", "spin.txt:2: unknown spawn kind \"static\"")]
    [InlineData("lifetime=soon\n", "spin.txt:1: not a number: \"soon\"")]
    [InlineData("visual=ring 3 blue\n", "spin.txt:1: a visual is \"KIND SIZE #rrggbb[aa]\", not \"ring 3 blue\"")]
    [InlineData("colour=#fff\n", "spin.txt:1: unknown key \"colour\"")]
    public void A_spawn_line_that_does_not_read_is_reported_with_its_file_and_line(string text, string error)
    {
        var errors = new List<string>();
        Spawner_Templates.ParseSpawn("spin", text, errors);
        Assert.Equal(error, Assert.Single(errors));
    }
}
