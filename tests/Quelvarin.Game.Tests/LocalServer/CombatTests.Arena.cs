/*
 * Sends the messages with which a client claims hits on players and potions drunk, and checks how
 * much of each claim the server grants. A test builds its own arena, places the players, reads off
 * the lines already waiting with Pending and only then sends the claim. The outcome is read from
 * the lines each side receives, the stored character and the log. Where cooldowns or time windows
 * matter, arena.Advance moves the time on between messages.
 */
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>The arena's hits between players and the health potions, as the local server checks them.</summary>
public sealed partial class CombatTests
{
    /// <summary>
    /// Each row after the first departs from the accepted hit in one respect, so a refusal can only
    /// come from that. The first text names the row in a failure message.
    /// </summary>
    [Theory]
    [InlineData("a hit in reach", "arena", "Bryn", 2.0f, "7", "", true)]
    [InlineData("more than the attacker's damage allows", "arena", "Bryn", 2.0f, "9999", "", false)]
    [InlineData("a hit of no damage", "arena", "Bryn", 2.0f, "0", "", false)]
    [InlineData("not a number", "arena", "Bryn", 2.0f, "7.5", "", false)]
    [InlineData("out of reach", "arena", "Bryn", 9.0f, "7", "", false)]
    [InlineData("a player on no map of the attacker", "arena", "Nobody", 2.0f, "7", "", false)]
    [InlineData("the attacker itself", "arena", "Aldric", 2.0f, "7", "", false)]
    [InlineData("where players do not fight", "lumenhold", "Bryn", 2.0f, "7", "", false)]
    [InlineData("a dead target", "arena", "Bryn", 2.0f, "7", "target dead", false)]
    [InlineData("a dead attacker", "arena", "Bryn", 2.0f, "7", "attacker dead", false)]
    public void A_hit_on_another_player_counts_only_where_players_fight_in_reach_and_within_the_attackers_damage(
        string why, string map, string target, float apart, string damage, string dead, bool dealt)
    {
        using var arena = new Arena();
        using var aldric = arena.Player("Aldric", map);
        using var bryn = arena.Player("Bryn", map);
        // Both stand on the same line, so their distance is exactly the apart value: 32 and 34 for
        // 2.
        Stand(aldric, 32f, 30f);
        Stand(bryn, 32f + apart, 30f);
        aldric.Pending();
        if (dead == "target dead")
        {
            bryn.Send("died");
        }
        else if (dead == "attacker dead")
        {
            aldric.Send("died");
        }

        // Emptied after the deaths and just before the claim, so that the lines counted below
        // belong to this attack.
        aldric.Pending();
        bryn.Pending();
        var before = arena.Rules.HpOf(arena.Find("Bryn"));
        aldric.Send($"ply_attack:player|{target}|{damage}");
        var toAttacker = aldric.Pending().Where(l => l.StartsWith("ply_take_damage:", StringComparison.Ordinal)).ToList();
        var toTarget = bryn.Pending().Where(l => l.StartsWith("ply_take_damage:", StringComparison.Ordinal)).ToList();
        if (dealt)
        {
            // The fields are target, damage, health left and maximum health. The fixed 7 fits
            // because the only row that deals damage deals 7. Attacker and target are told the
            // same.
            var line = $"ply_take_damage:Bryn|{damage}|{before - 7}|{arena.Rules.MaxHp(arena.Find("Bryn"))}";
            Assert.Equal([line], toTarget);
            Assert.Equal([line], toAttacker);
            Assert.Equal(before - 7, arena.Rules.HpOf(arena.Find("Bryn")));
        }
        else
        {
            // A refused hit is silent for both players; only the log tells of it.
            Assert.True(toTarget.Count == 0 && toAttacker.Count == 0, why);
            Assert.Contains(arena.Log, l => l.Contains("deals nothing", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Hits_on_a_player_come_no_faster_than_the_attack_cooldown_and_the_arena_says_players_fight_there()
    {
        using var arena = new Arena();
        using var aldric = arena.Player("Aldric", "arena");
        Assert.Contains("set_pvp_map:true", aldric.Placed);
        using var bryn = arena.Player("Bryn", "arena");
        Stand(aldric, 32f, 30f);
        Stand(bryn, 33f, 30f);
        // Taken from the rules for this very character, so the test holds whatever the cooldown
        // is.
        var cooldown = arena.Rules.AttackCooldown(arena.Find("Aldric"));
        // The second hit falls inside the cooldown and is dropped, the third comes once it has
        // passed. Two of the three reach Bryn.
        aldric.Send("ply_attack:player|Bryn|5");
        aldric.Send("ply_attack:player|Bryn|5");
        arena.Advance(cooldown);
        aldric.Send("ply_attack:player|Bryn|5");
        Assert.Equal(2, bryn.Pending().Count(l => l.StartsWith("ply_take_damage:Bryn|5|", StringComparison.Ordinal)));

        using var cara = arena.Player("Cara", "sunmeadow");
        Assert.Contains("set_pvp_map:false", cara.Placed);
    }

    /// <summary>
    /// Spin reaches 4 but not 7, while wind slash still reaches 16. Half a second after the cast a
    /// hit counts, after 3.5 seconds it no longer does. Apart from the second, each row breaks one
    /// condition of the first.
    /// </summary>
    [Theory]
    [InlineData("a spin in reach just after its cast", "spin", "spin", 4.0f, 0.5, "7", true)]
    [InlineData("a wind slash from afar", "wind_slash", "wind_slash", 16.0f, 0.5, "7", true)]
    [InlineData("beyond the skill's reach", "spin", "spin", 7.0f, 0.5, "7", false)]
    [InlineData("a skill never cast", "spin", "", 4.0f, 0.5, "7", false)]
    [InlineData("too long after the cast", "spin", "spin", 4.0f, 3.5, "7", false)]
    [InlineData("a skill of no loadout slot", "slam", "slam", 4.0f, 0.5, "7", false)]
    [InlineData("a skill that hurts nobody", "atkbuff", "atkbuff", 4.0f, 0.5, "7", false)]
    [InlineData("more than the skill can deal", "spin", "spin", 4.0f, 0.5, "9999", false)]
    [InlineData("not a number", "spin", "spin", 4.0f, 0.5, "-7", false)]
    public void A_skill_hurts_another_player_only_after_its_cast_within_its_reach_window_and_ceiling(
        string why, string skill, string cast, float apart, double later, string damage, bool dealt)
    {
        using var arena = new Arena();
        using var aldric = arena.Player("Aldric", "arena", change: c => c with { Level = 8 });
        using var bryn = arena.Player("Bryn", "arena");
        Stand(aldric, 30f, 30f);
        Stand(bryn, 30f + apart, 30f);
        // The buff gets a slot in its own row, so that it is refused for dealing no damage and not
        // for missing from the loadout. Slam is left out of both slots on purpose for its row.
        arena.Server.Characters.Update("Aldric", c => c with { Skill1 = "spin", Skill2 = skill == "atkbuff" ? "atkbuff" : "wind_slash" });
        // An empty cast sends nothing, which gives the row where a hit is claimed without any cast
        // behind it.
        if (cast.Length > 0)
        {
            aldric.Send("skill:" + cast);
        }

        arena.Advance(later);
        // Read off after the cast and the wait, so the lines these caused do not mix with the
        // answer to the claim.
        aldric.Pending();
        bryn.Pending();
        var before = arena.Rules.HpOf(arena.Find("Bryn"));
        aldric.Send($"ply_attack:skill|Bryn|{skill}|{damage}");
        var heard = bryn.Pending().Where(l => l.StartsWith("ply_take_damage:", StringComparison.Ordinal)).ToList();
        if (dealt)
        {
            var line = $"ply_take_damage:Bryn|7|{before - 7}|{arena.Rules.MaxHp(arena.Find("Bryn"))}";
            Assert.Equal([line], heard);
            // The target must hear exactly this one damage line, while the attacker may have other
            // lines waiting beside it.
            Assert.Contains(line, aldric.Pending());
        }
        else
        {
            Assert.True(heard.Count == 0, why);
            Assert.Equal(before, arena.Rules.HpOf(arena.Find("Bryn")));
            Assert.Contains(arena.Log, l => l.Contains("skill hit", StringComparison.Ordinal) && l.Contains("deals nothing", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_cast_strikes_each_player_once_and_the_next_cast_only_after_its_cooldown()
    {
        using var arena = new Arena();
        using var aldric = arena.Player("Aldric", "arena", change: c => c with { Level = 8 });
        using var bryn = arena.Player("Bryn", "arena");
        using var cara = arena.Player("Cara", "arena");
        Stand(aldric, 30f, 30f);
        Stand(bryn, 32f, 30f);
        Stand(cara, 30f, 32f);
        arena.Server.Characters.Update("Aldric", c => c with { Skill1 = "spin" });
        // Pending empties the queue, so each call counts only the hits since the last one. The
        // name in the prefix leaves out lines about damage to somebody else.
        int Hits(ProtocolClient c, string name) => c.Pending().Count(l => l.StartsWith($"ply_take_damage:{name}|", StringComparison.Ordinal));

        aldric.Send("skill:spin");
        // Three claims rest on one cast. The repeated one on Bryn is dropped, but Cara can still
        // be struck, so a cast is used up for each target separately.
        aldric.Send("ply_attack:skill|Bryn|spin|5");
        aldric.Send("ply_attack:skill|Bryn|spin|5");
        aldric.Send("ply_attack:skill|Cara|spin|5");
        Assert.Equal(1, Hits(bryn, "Bryn"));
        Assert.Equal(1, Hits(cara, "Cara"));

        // A second cast inside the cooldown is not passed on, so it strikes nobody.
        arena.Advance(2);
        aldric.Send("skill:spin");
        aldric.Send("ply_attack:skill|Bryn|spin|5");
        // The first cast cannot serve for this claim either, as it has already struck Bryn.
        Assert.Equal(0, Hits(bryn, "Bryn"));
        // The whole cooldown is added to the two seconds already gone, so it is over whichever of
        // the two casts it is counted from.
        arena.Advance(arena.Rules.ActiveSkillCooldowns["spin"]);
        aldric.Send("skill:spin");
        aldric.Send("ply_attack:skill|Bryn|spin|5");
        Assert.Equal(1, Hits(bryn, "Bryn"));
    }

    /// <summary>
    /// Stored potions are hundredths and the client reports whole units left: from 300, a report of
    /// "2" means one drunk and leaves 200. A report of 2.05 against 195 would be a gain, so it is
    /// ignored without an answer. Half a potion, text that is no number and a drink while dead
    /// change nothing and are answered with the stored amount.
    /// </summary>
    [Theory]
    [InlineData("one potion drunk", 300, "2", 200, false)]
    [InlineData("two drunk at once", 300, "1", 100, false)]
    [InlineData("a kill's share the server did not grant", 195, "2.05", 195, false)]
    [InlineData("half a potion", 300, "2.5", 300, true)]
    [InlineData("not a number", 300, "lots", 300, true)]
    [InlineData("drunk while dead", 300, "2", 300, true)]
    public void A_drink_is_taken_only_as_whole_potions_of_a_living_character(string why, int stored, string reported, int kept, bool answered)
    {
        using var arena = new Arena();
        using var aldric = arena.Player("Aldric", "sunmeadow", change: c => c with { HealthPotions = stored });
        // The row's description decides whether the character dies first, so the word "dead" has
        // to stay in that row and out of the others.
        if (why.Contains("dead", StringComparison.Ordinal))
        {
            aldric.Send("died");
        }

        aldric.Pending();
        aldric.Send("health_pots:" + reported);
        Assert.Equal(kept, arena.Find("Aldric").HealthPotions);
        var answer = aldric.Pending();
        // The correction is given in potions, so 300 becomes "3", in the invariant culture to keep
        // a point as decimal separator. The comparison works both ways: rows marked false fail if
        // a correction does arrive.
        Assert.True(answered == answer.Contains("health_pots:" + (stored / 100.0).ToString(System.Globalization.CultureInfo.InvariantCulture)), why + ": " + string.Join(' ', answer));
    }

    [Fact]
    public void A_potion_heals_the_stored_health_as_the_client_heals_itself()
    {
        using var arena = new Arena();
        using var aldric = arena.Player("Aldric", "arena", change: c => c with { HealthPotions = 300 });
        var max = arena.Rules.MaxHp(arena.Find("Aldric"));
        // Leaves exactly one point of health, the 1 in the sum below.
        Assert.True(arena.Server.Damage("Aldric", max - 1));
        aldric.Send("health_pots:2");
        // A potion gives ten times six percent of the maximum, with each share rounded up, and
        // never lifts health above the maximum. For a maximum of 110 a share is 6.6, rounded up to
        // 7, so health goes from 1 to 71.
        Assert.Equal(Math.Min(max, 1 + (10 * (int)Math.Ceiling(0.06 * max))), arena.Rules.HpOf(arena.Find("Aldric")));
    }
}
