/*
 * Drives the client with the text commands a server would send and checks what they do to the
 * local player. Each fact builds a fresh linked world through World(), calls command methods on
 * the link's connector with string arrays, and then reads the static MUDPlayerStats, the player's
 * state, the spawned floating numbers or the messages the link received. State changes show up
 * only after frames have run, so a RunFrames call comes before the state assertions.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
namespace Quelvarin.Game.Tests.Player;

/// <summary>The server's fight commands about the local player: damage, attack timing, emotes, stats, resets, titles and what a kill is worth.</summary>
public sealed class LocalFightCommandTests
{
    private const string Name = "aldric";

    /// <summary>
    /// The name is set inside the before callback because the commands below carry it as their
    /// first argument to address this player.
    /// </summary>
    private static PlayerWorld World() => PlayerWorld.Create(link: true, before: () =>
    {
        MUDPlayerStats.character_name = Name;
        GameControllers.Create();
    });

    [Fact]
    public void Server_damage_shows_its_number_takes_the_hit_points_and_closes_the_menus_without_the_got_hit_rules()
    {
        using var world = World();
        var seen = CombatFixture.Numbers();
        var connector = world.Link!.Connector;
        connector.MaxHPCommand(["200"]);
        connector.HPCommand(["200"]);
        // The sequence is static, so it is cleared before being seeded. Both entries must still be
        // there after the damage command, which shows that server damage does not consume the
        // got-hit outcomes.
        Game.Player.Combat.LocalPlayer_GotHitResolver.gotHitSequence.Clear();
        Game.Player.Combat.LocalPlayer_GotHitResolver.gotHitSequence.AddRange(["evasion", "evasion"]);
        world.Player.StatusEffects.AddStatusEffect("def_buff", 30f, null);
        connector.PlayerTakeDamage([Name, "60", "140", "200"]);
        Assert.Equal(140, MUDPlayerStats.hp);
        Assert.Equal(["mob attack 60"], seen.Texts());
        Assert.Equal(2, Game.Player.Combat.LocalPlayer_GotHitResolver.gotHitSequence.Count);
        // Negative damage is ignored together with the hit points it carries: 200 is sent, yet the
        // value stays at 140.
        connector.PlayerTakeDamage([Name, "-60", "200", "200"]);
        Assert.Equal(140, MUDPlayerStats.hp);
        connector.PlayerTakeDamage([Name, "500", "0", "200"]);
        Assert.Equal(0, MUDPlayerStats.hp);
        // Reaching zero hit points does not by itself satisfy the state check; a frame is run so
        // the state machine can enter the death state.
        world.Host.RunFrames(1);
        Assert.IsType<LocalPlayer_DeathState>(world.Player.state);
    }

    [Fact]
    public void The_server_s_attack_timing_sets_the_cooldown_and_starts_the_combo_from_its_first_swing()
    {
        using var world = World();
        var animation = world.Player.Animator()!;
        // Starts from a non-zero swing so that the reset to 0 asserted below is a visible change.
        animation.AttackAnimationNumber = 2;
        world.Link!.Connector.PlayerAttackInfoCommand([Name, "1.4", "3", "default"]);
        Assert.Equal((1.4f, 1.4f, 0, 3), (world.Player.attackCooldown, animation.attackCooldown, animation.AttackAnimationNumber, animation.AttackComboNumber));
        Assert.Equal("combo1_slash_default", animation.GetCurrentAttackAnimationData()!.SlashPrefabName);
        // A cooldown of zero is not applied, so the earlier 1.4 stays in force.
        world.Link.Connector.PlayerAttackInfoCommand([Name, "0", "1", "default"]);
        Assert.Equal(1.4f, animation.attackCooldown);
    }

    [Fact]
    public void An_emote_the_server_asks_for_goes_through_the_state_machine()
    {
        using var world = World();
        var chat = EngineObject.FindObjectOfType<UI_ChatController>()!;
        world.Link!.Connector.MiscAnimCommand([Name, "wave"]);
        world.Host.RunFrames(1);
        Assert.IsType<LocalPlayer_MiscAnimationState>(world.Player.state);
        Assert.Contains("misc_anim:wave", world.Link.Received);

        // Puts the player in the attack state, from which the next emote has to be refused.
        world.Player.ExecuteAttackAction(new LocalPlayer_AttackAction());
        world.Host.RunFrames(2);
        Assert.IsType<LocalPlayer_AttackState>(world.Player.state);
        // Emptied first so that the refusal found below can only come from the second emote.
        chat.clear();
        world.Link.Connector.MiscAnimCommand([Name, "dance"]);
        world.Host.RunFrames(1);
        Assert.IsType<LocalPlayer_AttackState>(world.Player.state);
        Assert.DoesNotContain("misc_anim:dance", world.Link.Received);
        Assert.Contains(chat.messages, m => m.Contains("You are already performing an animation.", StringComparison.Ordinal));
    }

    [Fact]
    public void Stats_resets_and_titles_are_the_session_s_and_the_damage_stat_feeds_the_rolls()
    {
        using var world = World();
        var connector = world.Link!.Connector;
        connector.UpdateStatsCommand(["12", "9", "48", "0.8"]);
        Assert.Equal((12, 9, 48, 153), (MUDPlayerStats.stat_str, MUDPlayerStats.stat_vit, MUDPlayerStats.damage, MUDPlayerStats.attack_speed));
        // The roll's lower bound follows the damage stat the command has just stored: 48 damage
        // gives 43.
        Assert.Equal(43f, Game.Player.Combat.LocalPlayer_AttackResolver.MinimumDamageRoll());
        connector.ResetsCommand([Name, "2"]);
        Assert.Equal(2, MUDPlayerStats.reset_count);
        connector.TitleCommand([Name, "5"]);
        Assert.Equal(5, MUDPlayerStats.current_title_id);
        Assert.True(world.Host.Log.Contains("Setting player title 5"));
    }

    [Fact]
    public void A_kill_shows_no_experience_or_gold_until_the_server_grants_them()
    {
        using var world = World();
        var seen = CombatFixture.Numbers();
        // Far above the mob's 20 hit points, so a single resolved attack kills it.
        MUDPlayerStats.damage = 500;
        var mob = CombatFixture.Mob(new Vector3(0f, 0f, 1.5f), type: "imp", hp: 20);
        Game.Player.Combat.LocalPlayer_AttackResolver.Instance.ResolveAttackOnMob(mob, "attack", 1f);
        Assert.False(mob.IsAlive);
        Assert.Single(world.Link!.Starting("k_mob:imp|"));
        Assert.DoesNotContain(seen, n => n.Kind is "experience" or "no experience" or "gold");

        world.Link.Connector.ShowExpHitsplatCommand(["35"]);
        world.Link.Connector.ShowGoldHitsplatCommand(["1250"]);
        world.Link.Connector.ShowExpHitsplatCommand(["0"]);
        // Skip(1) passes over the number from the blow itself. A zero grant uses its own "no
        // experience" kind, and gold is written with a thousands separator.
        Assert.Equal(["experience +35 XP", "gold +1,250 gold", "no experience +0 XP"], seen.Texts().Skip(1));
        Assert.Equal(world.Position + new Vector3(0f, 2.4f, 0f), seen[1].At);
    }

    [Fact]
    public void A_new_level_after_a_known_one_shows_its_banner_and_the_template_keeps_its_placeholder()
    {
        using var world = World();
        var seen = CombatFixture.Numbers();
        var connector = world.Link!.Connector;
        // Level 0 stands for a level not yet known, so the first 6 is taken silently. The second 6
        // is no change, and only 7 and 8 raise a banner.
        MUDPlayerStats.level = 0;
        connector.LevelCommand([Name, "6"]);
        connector.LevelCommand([Name, "6"]);
        Assert.Empty(seen);
        connector.LevelCommand([Name, "7"]);
        connector.LevelCommand([Name, "8"]);
        Assert.Equal(["level up Level 7!", "level up Level 8!"], seen.Texts());
        // The placeholder has to survive in the shared template; had the first banner overwritten
        // it, the second could not have read "Level 8!".
        Assert.Equal("Level {level}!", Game.Ui.Hud.UI_HitsplatSpawner.Instance!.localPlayerLevelUpHitsplatPrefab.LeftText);
        Assert.True(world.Player.GetComponentInChildren<Game.Player.Presentation.LevelUpEffect>(true)!.duracionEfectoRestante > 0f);
    }
}
