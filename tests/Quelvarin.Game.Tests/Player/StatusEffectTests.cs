/*
 * Exercises the status effects through the player's own effect list and reads the outcome from the
 * mover, the current state and the static player values. Each test first creates a world, then
 * sets the static hit points, speeds or levels it depends on, adds effects and steps the host by
 * fixed frames, so durations turn into exact frame counts. Several checks follow a call with no
 * frame between them and thereby demand that the effect of the call is immediate. The skills menu
 * tests at the end step no frames and compare computed texts.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Player.Menus;
using Quelvarin.Game.Player.Presentation;
using Quelvarin.Game.Player.Skills;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.Player;

/// <summary>
/// The local player's status effects on a headless host: which are refused (resistances, a second of
/// one id), poison's ticks, the slow's speed, the stun and death states they lead to, the potion
/// routine against death, the effects shown on the player, and the skills menu's rule texts.
/// </summary>
public sealed class StatusEffectTests
{
    /// <summary>
    /// One second is exactly 64 frames, and 1/64 has an exact binary form, so adding up frame times
    /// brings no rounding error of its own.
    /// </summary>
    private const double Dt = 1.0 / 64.0;

    [Theory]
    [InlineData("psn_res", "poison", false)]
    [InlineData("blind_res", "blind", false)]
    [InlineData("slow_res", "slow", false)]
    [InlineData("stun_res", "stun", false)]
    [InlineData("psn_res", "blind", true)]
    [InlineData("stun_res", "slow", true)]
    [InlineData("poison", "poison", false)]
    [InlineData("atkbuff", "atkbuff", false)]
    [InlineData("def_buff", "atkbuff", true)]
    public void An_effect_is_refused_while_its_resistance_or_one_of_its_id_is_active(string active, string added, bool taken)
    {
        using var world = PlayerWorld.Create();
        var effects = world.Player.StatusEffects;
        effects.AddStatusEffect(active, 10f, null);
        // A second passes first, so the timer of the running effect has dropped from 10 to about
        // 9. Without it, a wrongly renewed timer would be harder to tell from an untouched one.
        world.Host.RunFrames(64, Dt);
        var first = effects.GetStatusEffect(active)!.RemainingTime;
        effects.AddStatusEffect(added, 5f, null);
        // Two entries mean that the new effect joined the active one; a refusal leaves the count
        // at one.
        Assert.Equal(taken, effects.statusEffects.Count == 2);
        // A refused second of one id leaves the running timer as it was.
        Assert.Equal(first, effects.GetStatusEffect(active)!.RemainingTime);
    }

    /// <summary>
    /// The reverse order of the refusal test: the effect is there first and the resistance arrives
    /// later. No frame runs, so the cure must happen while the resistance is being added.
    /// </summary>
    [Theory]
    [InlineData("psn_res", "poison", false)]
    [InlineData("blind_res", "blind", false)]
    [InlineData("slow_res", "slow", false)]
    [InlineData("stun_res", "stun", true)]
    public void A_resistance_cures_what_it_resists_but_a_stun_runs_its_course(string resistance, string effect, bool stays)
    {
        using var world = PlayerWorld.Create();
        var effects = world.Player.StatusEffects;
        effects.AddStatusEffect(effect, 5f, null);
        effects.AddStatusEffect(resistance, 3f, null);
        Assert.Equal(stays, effects.HasStatusEffect(effect));
        Assert.True(effects.HasStatusEffect(resistance));
    }

    /// <summary>
    /// A mob damage of 90 gives ticks of 30, and a damage of 2 still gives 1 rather than 0. In the
    /// last row 31 hit points fall to 1 with the first tick, and the later ticks find nothing they
    /// may take, so one loss is counted instead of four.
    /// </summary>
    [Theory]
    [InlineData(90, 1000, false, 4, 30)]
    [InlineData(90, 1000, true, 4, 30)]
    [InlineData(2, 1000, false, 4, 1)]
    [InlineData(90, 31, false, 1, 30)]
    public void Poison_ticks_a_third_of_its_mob_s_damage_four_times_in_five_seconds_never_the_last_hit_point_and_after_the_mob_is_gone(
        int mobDamage, int hp, bool mobDestroyed, int ticks, int firstTick)
    {
        using var world = PlayerWorld.Create();
        MUDPlayerStats.max_hp = 1000;
        MUDPlayerStats.hp = hp;
        var mob = CombatFixture.Mob(new Vector3(20f, 0f, 20f), hp: 1000);
        mob.Damage = mobDamage;
        world.Player.StatusEffects.AddStatusEffect("poison", 5f, mob);
        // The mob goes after the poison was added, so the ticks must not depend on it still being
        // alive.
        if (mobDestroyed)
        {
            EngineObject.Destroy(mob.GameObject);
        }

        var taken = new List<int>();
        var last = MUDPlayerStats.hp;
        // Runs six seconds for a poison of five, which leaves time to see that it ended. Stepping
        // one frame at a time records each loss separately, where a longer step could add two
        // together.
        for (var i = 0; i < 64 * 6; i++)
        {
            world.Host.RunFrames(1, Dt);
            if (MUDPlayerStats.hp < last)
            {
                taken.Add(last - MUDPlayerStats.hp);
            }

            last = MUDPlayerStats.hp;
        }

        Assert.Equal(ticks, taken.Count);
        Assert.Equal(firstTick, taken[0]);
        Assert.True(MUDPlayerStats.hp >= 1);
        Assert.False(world.Player.StatusEffects.IsPoisoned());
    }

    /// <summary>
    /// The slowed speed is the smaller of 2 and the walking speed: 5 becomes 2, while 1.5 stays
    /// 1.5, so a slow never speeds anyone up.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f)]
    [InlineData(1.5f, 1.5f)]
    public void A_slow_holds_the_walk_to_two_or_the_walking_speed_when_slower_and_gives_it_back(float walk, float slowed)
    {
        using var world = PlayerWorld.Create();
        MUDConstants.player_walk_speed = walk;
        world.Mover.agentSpeed = walk;
        world.Player.StatusEffects.AddStatusEffect("slow", 1f, null);
        world.Host.RunFrames(2, Dt);
        // Another speed is forced on the mover during the slow. One frame later it must be back at
        // the slowed value, so the limit has to be applied again while the effect lasts.
        world.Mover.agentSpeed = 9f;
        world.Host.RunFrames(1, Dt);
        Assert.Equal(slowed, world.Mover.agentSpeed);
        // Brings the total to 73 frames, past the 64 of the one-second slow. The speed returns to
        // the walking constant and not to the 9 written in between.
        world.Host.RunFrames(70, Dt);
        Assert.Equal(walk, world.Mover.agentSpeed);
    }

    [Fact]
    public void A_stun_ends_the_walk_lasts_two_and_a_half_seconds_and_death_comes_before_it()
    {
        using var world = PlayerWorld.Create();
        MUDPlayerStats.max_hp = MUDPlayerStats.hp = 100;
        // Gives the mover a real path besides the walking state, so the test can see that the stun
        // clears the path as well as changing the state.
        world.Mover.SetPath([world.Position + new Vector3(0f, 0f, 10f)], false);
        world.Player.ExecuteSingleMovementAction(new LocalPlayer_OnlyMovementAction(world.Position + new Vector3(0f, 0f, 10f)));
        world.Host.RunFrames(2, Dt);
        world.Player.StatusEffects.AddStatusEffect("stun", 2.5f, null);
        world.Host.RunFrames(1, Dt);
        Assert.IsType<LocalPlayer_StunState>(world.Player.state);
        Assert.False(world.Mover.IsMovingThroughPath());
        var at = world.Position;
        world.Host.RunFrames(64, Dt);
        Assert.Equal(at, world.Position);
        // With the 1 and 64 frames before, 165 have passed, and 2.5 seconds are 160. The player
        // must be idle again by then.
        world.Host.RunFrames(100, Dt);
        Assert.IsType<LocalPlayer_IdleState>(world.Player.state);

        // Stun and zero hit points now meet in the same frame. Death has to win, and it empties
        // the effect list too.
        world.Player.StatusEffects.AddStatusEffect("stun", 2.5f, null);
        MUDPlayerStats.hp = 0;
        world.Host.RunFrames(1, Dt);
        Assert.IsType<LocalPlayer_DeathState>(world.Player.state);
        Assert.Empty(world.Player.StatusEffects.statusEffects);
    }

    [Fact]
    public void A_death_ends_the_potion_and_a_dead_player_is_neither_healed_nor_drinks_nor_takes_an_effect()
    {
        using var world = PlayerWorld.Create();
        MUDPlayerStats.max_hp = 1000;
        MUDPlayerStats.hp = 100;
        world.Player.SetHealthPotionsAmount(3f, true);
        // The first part of the healing, 100 to 160, comes within the call; the rest follows over
        // the frames, which the check after 40 of them shows.
        world.Player.DrinkHealthPotion();
        Assert.Equal(160, MUDPlayerStats.hp);
        world.Host.RunFrames(40, Dt);
        Assert.True(MUDPlayerStats.hp > 160);

        // Death strikes while the potion is still healing. The routine must be gone after two
        // frames, and the six seconds that follow would reveal any healing left over.
        MUDPlayerStats.hp = 0;
        world.Host.RunFrames(2, Dt);
        Assert.IsType<LocalPlayer_DeathState>(world.Player.state);
        Assert.Null(world.Player.healthPotionHealingCoroutine);
        world.Host.RunFrames(64 * 6, Dt);
        Assert.Equal(0, MUDPlayerStats.hp);
        // A refused drink must not cost a potion: of the three, only the one drunk alive is used
        // up, which leaves 2.
        world.Player.DrinkHealthPotion();
        world.Player.Heal(50);
        Assert.Equal(0, MUDPlayerStats.hp);
        Assert.Equal(2f, world.Player.GetHealthPotionsAmount());

        // A bite landing on the dead (a spider's poison, a wraith's slow) leaves nothing for the risen player.
        world.Player.AddStatusEffect("poison", 5f, null);
        world.Player.AddStatusEffect("slow", 5f, null);
        Assert.Empty(world.Player.StatusEffects.statusEffects);
    }

    [Fact]
    public void An_effect_s_look_shows_on_the_player_while_it_lasts_and_goes_with_it()
    {
        using var world = PlayerWorld.Create();
        var vfx = world.Player.GetComponentInChildren<VFX_OnPlayerVFXController>()!;
        world.Player.StatusEffects.AddStatusEffect("poison", 1f, null);
        world.Player.StatusEffects.AddStatusEffect("slow", 3f, null);
        // The keys are sorted because a dictionary promises no order.
        Assert.Equal(["poison", "slow"], vfx.VFXSpawnTime.Keys.Order());
        // Seventy frames outlast the one-second poison but not the three-second slow, so one look
        // must go and the other stay.
        world.Host.RunFrames(70, Dt);
        Assert.Equal(["slow"], vfx.VFXSpawnTime.Keys);
        world.Player.Heal(1);
        // The record of the look goes at once, but the object itself is only looked for after a
        // further frame.
        world.Player.StatusEffects.RemoveAllStatusEffects();
        Assert.Empty(vfx.VFXSpawnTime);
        world.Host.RunFrames(1, Dt);
        Assert.Null(GameObject.Find("VFX slow"));
    }

    /// <summary>
    /// The first two rows differ in the learned skill alone: at level 14 one is due, and once it is
    /// learned the next comes at 15. The third row, at level 3 with one skill learned, still offers
    /// one when a reset is counted. Mastery takes six skills in the fourth row, but five are enough
    /// in the fifth, where maxEffectiveLevel is 45.
    /// </summary>
    [Theory]
    [InlineData(14, 120, "", 0, "You can learn a new skill.")]
    [InlineData(14, 120, "bonus_str_1", 0, "<color=yellow>Next skill at Level 15.</color>")]
    [InlineData(3, 120, "bonus_str_1", 1, "You can learn a new skill.")]
    [InlineData(60, 120, "bonus_vit_1,evasion,bonus_str_2,block,bonus_atk_spd_3,luck", 0, "<color=cyan>Mastered.</color>")]
    [InlineData(60, 45, "bonus_vit_1,evasion,bonus_str_2,block,bonus_atk_spd_3", 0, "<color=cyan>Mastered.</color>")]
    public void The_skills_menu_names_a_skill_to_learn_the_next_level_or_mastery_never_level_0(int level, int most, string learned, int resets, string text)
    {
        using var world = PlayerWorld.Create();
        MUDPlayerStats.level = level;
        MUDPlayerStats.maxEffectiveLevel = most;
        MUDPlayerStats.reset_count = resets;
        Skills_LearnedPlayerSkills.LoadLearnedSkills(learned.Split(',', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(text, MI_SkillsMenuController.NextSkillText());
    }

    /// <summary>
    /// Each word gets a capital. A name ending in s takes just the apostrophe, others take an
    /// apostrophe and s.
    /// </summary>
    [Theory]
    [InlineData("marcus", "Marcus' Skills")]
    [InlineData("ana", "Ana's Skills")]
    [InlineData("old wen", "Old Wen's Skills")]
    public void The_skills_menu_s_title_is_the_name_made_possessive(string name, string title) =>
        Assert.Equal(title, MI_SkillsMenuController.TitleFor(name));
}
