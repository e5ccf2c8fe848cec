/*
 * Runs real clients headless against a server that each test starts for itself, and checks every
 * fight from both ends: what the client shows and what the server stores. The first test is one
 * long story on one client, where each stage relies on the state left by the stage before. The
 * two-player tests give each client its own long-running task, which creates, drives and disposes
 * it, and events passed between the tasks fix who acts next. Enter puts a fighter at a known spot,
 * Swing performs one attack, and Avatar and Flat find and measure the opponent. Server records are
 * read once the tasks have finished.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Player.Menus;
using Quelvarin.Game.Player.Skills;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Tests.Net;
using Quelvarin.Game.Tests.Player;
using Quelvarin.LocalServer;
namespace Quelvarin.Game.Tests.World;

/// <summary>
/// The rest of the fight against the local server's own world, headless: learning passive skills in
/// the skills menu and their proc in the player's swings, Darkwood's mobs poisoning and blinding the
/// player (and a wraith slowing it), a potion drunk and counted, a death and the rise at the town's
/// pillar; and two players in the Pit hitting each other, the damage arriving on both sides.
/// </summary>
public sealed class CombatEndToEndTests
{
    [Fact]
    public void Learned_skills_proc_mobs_poison_blind_and_slow_a_potion_heals_and_a_death_rises_at_the_pillar()
    {
        using var server = TestServers.Start();
        // The server counts potions in hundredths of the client's: 300 here is what the client
        // shows as 3, and one drink later leaves 200.
        var (client, _) = EndToEndSupport.SignIn(server, "fighter", "Fighter", "darkwood", change: c => c with { Level = 16, HealthPotions = 300 });
        using var _c = client;
        // Being in the scene is not enough: health and potions arrive separately, and the steps
        // below read both.
        Assert.True(
            client.RunUntil(() => EndToEndSupport.InWorld(client, "darkwood")
                && MUDPlayerStats.max_hp > 0 && LocalPlayerController.Instance!.GetHealthPotionsAmount() >= 3f),
            string.Join('\n', client.Log.Messages));
        var player = LocalPlayerController.Instance!;
        Assert.False(player.IsInPvPMap);

        // The skills menu asks; the server's answer is what the player has.
        var menu = MI_SkillsMenuController.Instance!;
        // critical_hit is asked for both before and after bonus_str_1. The expected list holds it
        // once, behind bonus_str_1, so neither a duplicate nor a different order passes.
        menu.LearnSkill("critical_hit");
        menu.LearnSkill("bonus_str_1");
        menu.LearnSkill("critical_hit");
        Assert.True(client.RunUntil(() => Skills_LearnedPlayerSkills.HasSkill("critical_hit")), "the server never taught critical_hit");
        Assert.Equal(["bonus_str_1", "critical_hit"], Skills_LearnedPlayerSkills.GetLearnedSkills().Select(s => s.SkillId));
        // Each call moves the attack sequence on by one. Exactly 3 of 20 swings (15%) must be
        // critical, a count that an independent roll per swing could not promise.
        var swings = Enumerable.Range(0, 20).Select(_ => LocalPlayer_AttackResolver.Instance.GetNextAttackTypeInSequence()).ToList();
        Assert.Equal(3, swings.Count(s => s == "critical_hit"));

        // Darkwood's spider poisons, its bat blinds; a wraith of Emberdeep slows.
        MobAdvisor_Mob? Kind(string type) => EngineObject.FindObjectsOfType<MobAdvisor_Mob>().Find(m => m.type == type && m.IsAlive && m.state != null);
        // Kind finds a mob only once it is alive and has a state, so this wait is what lets the
        // loop below use its result without a null check.
        Assert.True(client.RunUntil(() => Kind("spider") != null && Kind("bat") != null), "Darkwood's mobs never woke");
        // The wraith is made by hand, 3 units from the player. It is activated and given two
        // frames before its attack resolver is used.
        var wraith = Mob_Templates.Create("wraith", player.Transform.Position + new Vector3(3f, 0f, 0f), null)!;
        wraith.SetActive(true);
        client.Host.RunFrames(2);
        // Taken before any mob strikes, as the mark the poison check compares against.
        var full = MUDPlayerStats.hp;
        foreach (var (type, effect) in new[] { ("spider", "poison"), ("bat", "blind"), ("wraith", "slow") })
        {
            var mob = type == "wraith" ? wraith.GetComponent<MobAdvisor_Mob>()! : Kind(type)!;
            // With the sequence emptied and only the wanted effect added, the next attack has a
            // single outcome. ResolveAttack is called directly, so the test waits for no chase or
            // attack timing.
            mob.attackResolver!.attackSequence.Clear();
            mob.attackResolver.attackSequence.Add(effect);
            mob.attackResolver.ResolveAttack(player);
            Assert.True(player.StatusEffects.HasStatusEffect(effect), $"the {type} did not bring {effect}");
        }

        client.Host.RunFrames(2);
        // The slowed speed is read after two frames and before the long wait for the poison, while
        // the slow is still fresh.
        Assert.Equal(2f, player.mover!.agentSpeed);
        Assert.True(client.RunUntil(() => !player.StatusEffects.IsPoisoned(), maxFrames: 600), "the poison never ran out");
        Assert.True(MUDPlayerStats.hp < full, "the poison ticked nothing");

        // A potion: the heal here, one charge fewer there.
        MUDPlayerStats.hp = MUDPlayerStats.max_hp / 4;
        // Health was just cut to a quarter, which leaves room below the maximum for the heal to
        // show.
        var low = MUDPlayerStats.hp;
        player.DrinkHealthPotion();
        Assert.True(MUDPlayerStats.hp > low);
        // The heal is visible at once on the client, but the server's count changes only after the
        // message reaches it, hence the wait: 300 - 100 = 200.
        Assert.True(client.RunUntil(() => server.Characters.Find("Fighter")!.HealthPotions == 200), "the server never counted the drink");

        // A death: "died", then the rise with full health by the respawn pillar of Lumenhold.
        player.TakeDamage(MUDPlayerStats.hp);
        Assert.True(client.RunUntil(() => LocalPlayerController.Instance?.state is LocalPlayer_DeathState), "the player never died");
        // The rise comes with a new controller object, so `risen != player` tells it from the dead
        // one. Position updates must be running and health full before the location is judged.
        Assert.True(
            client.RunUntil(() => client.ActiveScene == "lumenhold" && LocalPlayerController.Instance is { } risen && risen != player
                && risen.GetComponent<PositionUpdater>()?.updatingPosition == true && MUDPlayerStats.hp == MUDPlayerStats.max_hp),
            "the player never rose in town:\n" + string.Join('\n', client.Log.Messages.TakeLast(30)));
        // Only X and Z are compared, so the ground height at the pillar does not matter.
        var at = LocalPlayerController.Instance!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(70f, 57f)) < 8f, $"the player rose at {at}, far from the pillar");
        // The drink must still be counted after the death and the change of map.
        Assert.Equal(200, server.Characters.Find("Fighter")!.HealthPotions);
    }

    /// <summary>
    /// The events form a relay: aReady lets B sign in, bReady lets A swing, aHit lets B check its
    /// wound and swing back, bHit lets A check its own, and done lets B leave. Setting one earlier
    /// would let a side act before the other is in place, or disconnect before its hit has been
    /// seen.
    /// </summary>
    [Fact]
    public async Task Two_players_in_the_pit_hit_each_other_and_the_damage_arrives_on_both_sides()
    {
        using var server = TestServers.Start();
        var aReady = new ManualResetEventSlim();
        var bReady = new ManualResetEventSlim();
        var aHit = new ManualResetEventSlim();
        var bHit = new ManualResetEventSlim();
        var done = new ManualResetEventSlim();

        var a = Task.Factory.StartNew(() =>
        {
            using var client = Enter(server, "alpha", "Alpha", 32f, 30f, 0f);
            // Collecting starts before the swing, so that the damage number of the first hit is
            // among those seen.
            var seen = CombatFixture.Numbers();
            aReady.Set();
            EndToEndSupport.Keep(client, bReady);
            // The avatar's own Y is used in the target point, so only the horizontal offset
            // counts. A stands at z 30 and B at z 32 with opposite headings, 2 units apart, and A
            // must see B there before it swings.
            Assert.True(client.RunUntil(() => Avatar("Bravo") is { } b && Vector3.Distance(b.Transform.Position, new Vector3(32f, b.Transform.Position.Y, 32f)) < 0.2f), "A never saw B in place");
            var max = MUDPlayerStats.max_hp;
            Swing(client);
            // Any number that appears within 1 unit of Bravo, measured flat, counts as the hit;
            // its text is used only in the failure message.
            Assert.True(client.RunUntil(() => seen.Any(n => Flat(n.At, Avatar("Bravo")!.Transform.Position) < 1f)),
                "A never saw its hit on B come back from the server: " + string.Join(' ', seen.Texts()));
            aHit.Set();
            EndToEndSupport.Keep(client, bHit);
            Assert.True(client.RunUntil(() => MUDPlayerStats.hp < max), "B's hit never reached A");
            done.Set();
        }, TaskCreationOptions.LongRunning);

        var b = Task.Factory.StartNew(() =>
        {
            // B has no client yet, so null is passed while it waits for A.
            EndToEndSupport.Keep(null, aReady);
            using var client = Enter(server, "bravo", "Bravo", 32f, 32f, 180f);
            bReady.Set();
            EndToEndSupport.Keep(client, aHit);
            // The comparison uses max_hp and not a reading of hp, because A's hit may already have
            // arrived while B waited for aHit.
            var max = MUDPlayerStats.max_hp;
            Assert.True(client.RunUntil(() => MUDPlayerStats.hp < max), "A's hit never reached B");
            Assert.True(client.RunUntil(() => Avatar("Alpha") is { } o && Vector3.Distance(o.Transform.Position, new Vector3(32f, o.Transform.Position.Y, 30f)) < 0.2f), "B never saw A in place");
            Swing(client);
            bHit.Set();
            // B stays connected until A has seen the return hit.
            EndToEndSupport.Keep(client, done);
        }, TaskCreationOptions.LongRunning);

        // Both clients are disposed by now, so the health compared below is the server's own
        // record and not a client's view.
        await Task.WhenAll(a, b);
        var alpha = server.Characters.Find("Alpha")!;
        var bravo = server.Characters.Find("Bravo")!;
        Assert.True(server.Content.Combat.HpOf(alpha) < server.Content.Combat.MaxHp(alpha));
        Assert.True(server.Content.Combat.HpOf(bravo) < server.Content.Combat.MaxHp(bravo));
    }

    /// <summary>
    /// Here B signs in first and only A attacks, so two events are enough: bReady lets A enter, and
    /// done lets B leave once A has seen its hit.
    /// </summary>
    [Fact]
    public async Task In_the_pit_a_skill_strikes_the_other_player_and_the_servers_damage_reaches_both()
    {
        using var server = TestServers.Start();
        var bReady = new ManualResetEventSlim();
        var done = new ManualResetEventSlim();

        var a = Task.Factory.StartNew(() =>
        {
            EndToEndSupport.Keep(null, bReady);
            using var client = Enter(server, "alpha", "Alpha", 32f, 30f, 0f);
            var seen = CombatFixture.Numbers();
            var player = LocalPlayerController.Instance!;
            // The skill slot fills some time after sign-in and the action needs an idle player, so
            // both are awaited along with B's position.
            Assert.True(client.RunUntil(() => Avatar("Bravo") is { } b && Flat(b.Transform.Position, new Vector3(32f, 0f, 32f)) < 0.2f
                && player.SkillsLoadout.skill1 != null && player.state is LocalPlayer_IdleState), "A never saw B in place with its start weapon's skill ready");
            Assert.Equal("strike", player.SkillsLoadout.skill1!.SkillId);
            // The action reports whether it was accepted, so a refused skill fails here and not
            // later as a missing hit.
            Assert.True(player.ExecuteActiveSkillAction(new LocalPlayer_ActiveSkillAction(player.SkillsLoadout.skill1)));
            Assert.True(client.RunUntil(() => seen.Any(n => Flat(n.At, Avatar("Bravo")!.Transform.Position) < 1f)),
                "A never saw its skill's hit on B come back from the server: " + string.Join(' ', seen.Texts()));
            done.Set();
        }, TaskCreationOptions.LongRunning);

        var b = Task.Factory.StartNew(() =>
        {
            using var client = Enter(server, "bravo", "Bravo", 32f, 32f, 180f);
            var max = MUDPlayerStats.max_hp;
            bReady.Set();
            Assert.True(client.RunUntil(() => MUDPlayerStats.hp < max), "A's skill never reached B");
            EndToEndSupport.Keep(client, done);
        }, TaskCreationOptions.LongRunning);

        await Task.WhenAll(a, b);
        var bravo = server.Characters.Find("Bravo")!;
        Assert.True(server.Content.Combat.HpOf(bravo) < server.Content.Combat.MaxHp(bravo));
        // The worn bronze_sword is the start weapon behind the strike skill checked above.
        Assert.Contains(server.Characters.Find("Alpha")!.Items, i => i.DataId == "bronze_sword" && i.IsWorn);
    }

    /// <summary>Signs in a level-3 character in the Pit and stands it at a point, facing a heading, as the server knows it.</summary>
    private static ClientFixture Enter(GameServer server, string account, string name, float x, float z, float heading)
    {
        var (client, _) = EndToEndSupport.SignIn(server, account, name, "arena");
        // Besides the scene and the PvP flag, this waits for position updates and for nonzero
        // health and damage, since a fighter whose stats have not arrived cannot be used to
        // measure a hit.
        Assert.True(
            client.RunUntil(() => client.ActiveScene == "arena" && LocalPlayerController.Instance is { IsInPvPMap: true } p
                && p.GetComponent<PositionUpdater>()?.updatingPosition == true && MUDPlayerStats.max_hp > 0 && MUDPlayerStats.damage > 0),
            string.Join('\n', client.Log.Messages));
        var player = LocalPlayerController.Instance!;
        // Moving the player changes only this client. The forced send passes the new place on
        // without waiting for the regular update.
        player.ForcePositionAndRotation(x, 0f, z, heading);
        player.GetComponent<PositionUpdater>()!.forceSendPosition();
        // The condition never holds, so this simply runs 30 frames for the position to travel; the
        // result is ignored on purpose. The caller owns the returned client and disposes it.
        client.RunUntil(() => false, maxFrames: 30);
        return client;
    }

    /// <summary>One swing of the attack state, run to its end.</summary>
    private static void Swing(ClientFixture client)
    {
        var player = LocalPlayerController.Instance!;
        // The attack is requested only from standing or walking, so an action still in progress is
        // allowed to end first.
        Assert.True(client.RunUntil(() => player.state is LocalPlayer_IdleState or LocalPlayer_WASDMovementState));
        player.ExecuteAttackAction(new LocalPlayer_AttackAction());
        // Returns as soon as the state reports its attack spawned, so callers still have to wait
        // for the damage.
        Assert.True(client.RunUntil(() => player.state is LocalPlayer_AttackState { hasSpawnedAttack: true }), "the swing never landed");
    }

    /// <summary>
    /// Distance on the ground plane; a difference in height adds nothing.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Gives null while the manager or the named player is absent, so it can be polled from a
    /// RunUntil condition before the other side has appeared.
    /// </summary>
    private static OtherPlayerController? Avatar(string name) =>
        OtherPlayersManager.Instance?.HasPlayerOfName(name) == true ? OtherPlayersManager.Instance.GetPlayerByName(name) : null;
}
