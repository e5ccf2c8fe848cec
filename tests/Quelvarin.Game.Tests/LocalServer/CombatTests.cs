/*
 * Runs fights against an in-memory server through its line protocol and checks both the lines a
 * connection hears and the character the server stores. A server test builds an Arena, brings
 * players in with Player, sends a command and compares what Pending returns. Pending hands over
 * the waiting lines and empties them, so it is also called before a step to drop what earlier
 * steps caused. Time passes through Arena.Advance, which moves the clock and ticks once. Tests of
 * pure arithmetic skip the server and call the combat rules on a Sample character.
 */
using System.Collections.Concurrent;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>
/// The fight as the local server keeps it: what a kill report grants (and what it refuses), levels,
/// health, death and rising, loadouts, learned skills, and what is passed on to the others on a map.
/// Time moves only when a test moves the server's clock.
/// </summary>
public sealed partial class CombatTests
{
    /// <summary>An in-memory server on a clock of the test's, with its log.</summary>
    private sealed class Arena : IDisposable
    {
        /// <summary>
        /// Property initializers run before this body, so Clock and Log exist when the server takes
        /// them. In the braces the left Clock is the server's property, the right one the arena's.
        /// NoLoot keeps drops out of answers that are compared line by line.
        /// </summary>
        public Arena()
        {
            Server = new GameServer(TestServers.Settings, TestServers.Key, ServerContent.Located(), null, null, Log.Enqueue) { Clock = Clock, Dice = TestServers.NoLoot };
        }

        public ManualClock Clock { get; } = new();

        public ConcurrentQueue<string> Log { get; } = new();

        public GameServer Server { get; }

        public CombatRules Rules => Server.Content.Combat;

        /// <summary>A new character of a new account, in play on a map (changed first when asked); what it heard on arrival is taken.</summary>
        public ProtocolClient Player(string character, string map = "sunmeadow", int classId = 0, Func<Character, Character>? change = null)
        {
            var account = character.ToLowerInvariant();
            Server.Accounts.Add(account, AccountStore.ClientDigest("pw"));
            var client = ProtocolClient.SignIn(Server, account, "pw");
            client.Create(character, classId);
            // The map and the change are stored before Play, so the character enters play with
            // them already in force.
            Assert.True(Server.SendToMap(character, map));
            if (change != null)
            {
                Server.Characters.Update(character, change);
            }

            client.Play(character, map);
            return client;
        }

        public Character Find(string name) => Server.Characters.Find(name)!;

        /// <summary>Moves the clock and runs the timed rules.</summary>
        public void Advance(double seconds)
        {
            // The clock jumps the whole span before a single Tick, so the timed rules catch up
            // within that one call: ten seconds of regeneration arrive as one "hp:81", not as
            // twenty lines.
            Clock.Now += TimeSpan.FromSeconds(seconds);
            Server.Tick();
        }

        public void Dispose() => Server.Dispose();
    }

    /// <summary>Puts a player at a point of its map (what it heard before is dropped); the server takes the place without a word.</summary>
    private static void Stand(ProtocolClient player, float x, float z)
    {
        // Old lines are cleared first so that the last reading can prove silence; any answer to
        // the position fails here instead of confusing the next comparison.
        player.Pending();
        player.Send(FormattableString.Invariant($"position:{x}|{z}|0"));
        Assert.Empty(player.Pending());
    }

    /// <summary>
    /// Steps are split at ";": a kill report with an optional " x7" for repeats, "wait" with
    /// seconds, "arrive" or "again". The granted string has one sign per report and none for other
    /// steps. The long wolf row thus reads: four grants, a fifth refused, a refusal at 19 seconds,
    /// four grants once 20 have passed, then a refusal.
    /// </summary>
    [Theory]
    [InlineData("beside its group", "sunmeadow", 42, 36, "slime|2|0", "+")]
    [InlineData("an unknown kind", "sunmeadow", 42, 36, "dragon|2|0", "-")]
    [InlineData("a kind of another map", "sunmeadow", 42, 36, "imp|1|0", "-")]
    [InlineData("a map without mobs", "lumenhold", 64, 56, "slime|2|0", "-")]
    [InlineData("a level its kind does not have", "sunmeadow", 42, 36, "slime|9|0", "-")]
    [InlineData("not kill reports", "sunmeadow", 42, 36, "slime|two|0;slime;slime|2|0|0;|2|0", "----")]
    [InlineData("far from every group of its kind", "sunmeadow", 42, 36, "goblin|4|0", "-")]
    [InlineData("the seventh of a group of six", "sunmeadow", 42, 36, "slime|2|0 x7", "++++++-")]
    [InlineData("between two groups, both can lose theirs", "sunmeadow", 71, 32, "slime|2|0 x11", "++++++++++-")]
    [InlineData("repeated within the respawn time, and again once it passed", "sunmeadow", 26, 96, "wolf|6|0 x4;wolf|6|0;wait 19;wolf|6|0;wait 1;wolf|6|0 x5", "++++--++++-")]
    [InlineData("after arriving on the map again", "sunmeadow", 26, 96, "wolf|6|0 x4;arrive;wolf|6|0", "++++-")]
    [InlineData("after playing again on a new connection", "sunmeadow", 26, 96, "wolf|6|0 x4;again;wolf|6|0;wait 20;wolf|6|0", "++++-+")]
    public void A_kill_report_grants_the_kinds_reward_only_for_a_mob_that_can_have_died(string why, string map, float x, float z, string steps, string granted)
    {
        using var arena = new Arena();
        // Not a using declaration, because "again" puts a new connection in this variable and such
        // a declaration cannot be reassigned.
        var aldric = arena.Player("Aldric", map);
        Stand(aldric, x, z);
        var outcomes = new List<char>();
        long coins = 0;
        foreach (var step in steps.Split(';'))
        {
            if (step.StartsWith("wait ", StringComparison.Ordinal))
            {
                arena.Advance(double.Parse(step[5..], System.Globalization.CultureInfo.InvariantCulture));
                continue;
            }

            if (step == "arrive")
            {
                // Arriving again must not bring the dead mobs back: the row expects the next wolf
                // to be refused. Reading the arrival leaves nothing over for the next kill's
                // answer.
                aldric.Send("map_loaded");
                Assert.Contains("puppet:Aldric", aldric.Pending()[^1], StringComparison.Ordinal);
                continue;
            }

            if (step == "again")
            {
                // The old connection ends before the same account signs in again. Standing at the
                // row's point once more keeps distance from deciding the next report, so the row
                // tests that the deaths outlast the connection.
                aldric.Send("disc");
                aldric.Dispose();
                aldric = ProtocolClient.SignIn(arena.Server, "aldric", "pw");
                aldric.Play("Aldric", map);
                Stand(aldric, x, z);
                continue;
            }

            var parts = step.Split(" x");
            for (var i = 0; i < (parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1); i++)
            {
                // Taken before the report, because the reward depends on the level at the kill and
                // the kill may raise it: two slimes at 82 make 164, which passes the 100 needed,
                // so the third is reckoned at level 2.
                var before = arena.Find("Aldric");
                var logged = arena.Log.Count;
                aldric.Send("k_mob:" + parts[0]);
                var answer = aldric.Pending();
                // Silence is the refusal, so the reason is looked for in the log. Skipping the
                // lines counted before the report keeps an earlier refusal from standing in for
                // this one.
                if (answer.Count == 0)
                {
                    Assert.Contains(arena.Log.Skip(logged), l => l.Contains("grants nothing", StringComparison.Ordinal));
                    outcomes.Add('-');
                    continue;
                }

                var (experience, gold) = arena.Rules.KillReward(arena.Rules.Mob(parts[0].Split('|')[0])!, before.Level);
                coins += gold;
                Assert.Equal($"exp_hitsplat:{experience}", answer[0]);
                Assert.Equal($"gold_hitsplat:{gold}", answer[1]);
                Assert.Equal($"gold:{coins}", answer[2]);
                Assert.StartsWith("health_pots:", answer[3], StringComparison.Ordinal);
                // Level lines may come between the potions and the experience, so the experience
                // is looked for at the end.
                Assert.StartsWith("exp:", answer[^1], StringComparison.Ordinal);
                outcomes.Add('+');
            }
        }

        Assert.True(granted == new string([.. outcomes]), $"{why}: granted {new string([.. outcomes])}, not {granted}");
        Assert.Equal(coins, arena.Find("Aldric").Coins);
        aldric.Dispose();
    }

    [Fact]
    public void A_forged_kind_is_logged_escaped_and_grants_nothing()
    {
        using var arena = new Arena();
        using var aldric = arena.Player("Aldric");
        // The kind carries a real line break. The log must show it as a backslash and an n, so
        // that one report stays one log line.
        aldric.Send("k_mob:slime\n[server] forged line|2|0");
        Assert.Empty(aldric.Pending());
        var line = Assert.Single(arena.Log, l => l.Contains("grants nothing", StringComparison.Ordinal));
        Assert.Contains("slime\\n[server] forged line", line, StringComparison.Ordinal);
        Assert.Equal(0, arena.Find("Aldric").Experience);
    }

    [Fact]
    public void Rewards_follow_the_mobs_level_bosses_give_ten_times_and_far_weaker_mobs_half_the_experience()
    {
        var rules = ServerContent.Located().Combat;
        // At level 8 the wolf gives its full 418 experience, at level 9 it gives 209, exactly
        // half, while the gold stays at 15. A boss multiplies both: 23,780 experience and 350
        // gold.
        Assert.Equal((82, 7), rules.KillReward(rules.Mob("slime")!, 1));
        Assert.Equal((418, 15), rules.KillReward(rules.Mob("wolf")!, 8));
        Assert.Equal((209, 15), rules.KillReward(rules.Mob("wolf")!, 9));
        var king = rules.Mob("goblin_king")!;
        Assert.True(king.Boss);
        Assert.Equal((2378 * 10, 35 * 10), rules.KillReward(king, 12));
    }

    /// <summary>
    /// The needs of 100, 400 and, at level 119, 1,416,100 fit 100 times the level squared. One
    /// grant may cross several levels: 500 pays 100 and then 400, which leaves level 3 with 0 and
    /// twice three points. From 119, a grant of 1,500,000 leaves 83,900. At the cap of 120
    /// experience goes on adding up, with no level and no points.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 99, 1, 99, 0)]
    [InlineData(1, 0, 100, 2, 0, 3)]
    [InlineData(1, 99, 1, 2, 0, 3)]
    [InlineData(1, 0, 499, 2, 399, 3)]
    [InlineData(1, 0, 500, 3, 0, 6)]
    [InlineData(2, 399, 1, 3, 0, 3)]
    [InlineData(119, 0, 1_500_000, 120, 1_500_000 - 1_416_100, 3)]
    [InlineData(120, 5, 10_000_000, 120, 10_000_005, 0)]
    public void Experience_raises_the_level_exactly_at_the_curves_boundary_and_carries_the_rest(int level, long have, long grant, int toLevel, long left, int points)
    {
        var rules = ServerContent.Located().Combat;
        Assert.Equal(100, rules.ExperienceToNextLevel(1));
        Assert.Equal(400, rules.ExperienceToNextLevel(2));
        // Prepare runs first because Sample names no stats, while the points are compared through
        // Stats below.
        var before = rules.Prepare(Sample() with { Level = level, Experience = have });
        var after = rules.GrantExperience(before, grant, maxLevel: 120);
        Assert.Equal((toLevel, left), (after.Level, after.Experience));
        Assert.Equal(points, after.Stats!.Points - before.Stats!.Points);
        Assert.Equal(toLevel != level ? rules.MaxHp(after) : before.Hp, after.Hp);
    }

    private static Character Sample() =>
        new("Sample", "sample", 0, 1, 0, -1, ServerContent.Located().Looks.Default, "lumenhold", 64, 56, 0, true, DateTime.UtcNow, DateTime.UtcNow);

    [Fact]
    public void A_kill_that_reaches_the_next_level_tells_the_new_level_to_the_map_with_full_health_new_stats_and_the_next_need()
    {
        using var arena = new Arena();
        // The 18 experience and the slime's 82 make exactly 100, the need of level 1, so the kill
        // lands on level 2 with nothing over.
        using var aldric = arena.Player("Aldric", change: c => c with { Experience = 18 });
        using var brina = arena.Player("Brina");
        aldric.Pending();
        Stand(aldric, 42, 36);
        // The wound makes the heal visible: the health goes from 80 to the new maximum of 122, not
        // just up by the 12 the maximum grew.
        Assert.True(arena.Server.Damage("Aldric", 30));
        Assert.Equal(["ply_take_damage:Aldric|30|80|110"], aldric.Pending());
        brina.Pending();

        aldric.Send("k_mob:slime|2|0");
        Assert.Equal(["exp_hitsplat:82", "gold_hitsplat:7", "gold:7", "health_pots:0.1", "level:Aldric|2", "maxhp:122", "hp:122", "stats:6|5|17|0.95", "exp:0|400"], aldric.Pending());
        Assert.Equal(["level:Aldric|2"], brina.Pending());

        // The points of the new level raise a stat; the vitality raises the maximum health.
        aldric.Send("incr:vit");
        Assert.Equal(["stats:6|6|17|0.95", "maxhp:124"], aldric.Pending());
        // "luck" is no stat, so it is answered with the same figures and spends nothing. Vitality
        // took one of the level's three points, which leaves two.
        aldric.Send("incr:luck");
        Assert.Equal(["stats:6|6|17|0.95", "maxhp:124"], aldric.Pending());
        Assert.Equal(new CharacterStats(6, 4, 3, 6, 2), arena.Find("Aldric").Stats);
    }

    [Fact]
    public void Health_potions_grow_by_granted_kills_up_to_the_most_and_shrink_by_what_the_client_drank()
    {
        using var arena = new Arena();
        // Potions are stored in hundredths and sent with a fraction: 285 and the 10 a slime gives
        // make 295, written 2.95.
        using var aldric = arena.Player("Aldric", change: c => c with { HealthPotions = 285 });
        Stand(aldric, 42, 36);
        aldric.Send("k_mob:slime|2|0");
        Assert.Contains("health_pots:2.95", aldric.Pending());

        // The client's own count never raises the stored one; a drink lowers it; what is no count is answered with the stored one.
        aldric.Send("health_pots:3");
        aldric.Send("health_pots:NaN");
        aldric.Send("health_pots:-1");
        Assert.Equal(295, arena.Find("Aldric").HealthPotions);
        // Three commands, two answers: the claim of 3 is passed over in silence, while NaN and -1
        // are each corrected.
        Assert.Equal(["health_pots:2.95", "health_pots:2.95"], aldric.Pending());
        aldric.Send("health_pots:1.95");
        Assert.Empty(aldric.Pending());
        Assert.Equal(195, arena.Find("Aldric").HealthPotions);

        // Five short of the most, 300, so the next kill's 10 is cut to 5. The kill after that is
        // still granted and still names the potions, though they no longer grow.
        arena.Server.Characters.Update("Aldric", c => c with { HealthPotions = 295 });
        aldric.Send("k_mob:slime|2|0");
        Assert.Contains("health_pots:3", aldric.Pending());
        aldric.Send("k_mob:slime|2|0");
        Assert.Contains("health_pots:3", aldric.Pending());
        aldric.Send("k_mob:dragon|2|0");
        Assert.Empty(aldric.Pending());
        Assert.Equal(300, arena.Find("Aldric").HealthPotions);
    }

    [Theory]
    [InlineData(0, "bronze_sword", "loadout:strike|")]
    [InlineData(1, "bronze_warhammer", "loadout:bash|")]
    [InlineData(2, "bronze_dagger", "loadout:stab|")]
    public void A_new_character_wears_its_start_weapon_enters_play_with_the_loadout_of_its_worn_gear_and_keeps_it(int classId, string weapon, string line)
    {
        using var arena = new Arena();
        // The block ends the first connection before the second sign-in, so the loadout heard
        // there comes from what was stored.
        using (var first = arena.Player("Aldric", "lumenhold", classId))
        {
            var start = arena.Find("Aldric").Items.Single(i => i.DataId == weapon);
            Assert.True(start.IsWorn && start.Place == ItemPlace.Bag, "the start weapon is not worn");
            Assert.Equal((line["loadout:".Length..^1], ""), (arena.Find("Aldric").Skill1, arena.Find("Aldric").Skill2));
            Assert.Contains(line, first.Placed);

            // The slot follows the gear, not the client's word: bare hands empty it, the weapon worn again fills it.
            first.Send("loadout:2|spin");
            Assert.Empty(first.Pending());
            first.Send("unequip:weapon");
            Assert.Contains("loadout:|", first.Pending());
            first.Send("equip:" + start.WireId);
            Assert.Contains(line, first.Pending());
        }

        var again = ProtocolClient.SignIn(arena.Server, "aldric", "pw");
        using (again)
        {
            Assert.Contains(line, again.Play("Aldric"));
        }

        Assert.Equal(line, "loadout:" + arena.Find("Aldric").Skill1 + "|" + arena.Find("Aldric").Skill2);
    }

    [Fact]
    public void A_cast_is_passed_on_only_for_a_skill_of_the_loadout_whose_slot_has_cooled_down()
    {
        using var arena = new Arena();
        using var aldric = arena.Player("Aldric", "lumenhold", change: c => c with { Level = 8 });
        using var brina = arena.Player("Brina", "lumenhold");
        // Written to the store directly, since the start gear fills just the first slot and a
        // client's own "loadout" is not taken. It comes after Player because entering play sets
        // the loadout from the worn gear.
        arena.Server.Characters.Update("Aldric", c => c with { Skill1 = "strike", Skill2 = "spin" });
        aldric.Pending();
        brina.Pending();

        aldric.Send("skill:strike");
        Assert.Equal(["skill:Aldric|strike"], brina.Pending());
        aldric.Send("skill:strike");
        aldric.Send("skill:wind_slash");
        aldric.Send("skill:");
        Assert.Empty(brina.Pending());

        // Each slot cools down by its own skill (strike 4 s, spin 8 s), less the tolerance for the link's delays.
        aldric.Send("skill:spin");
        Assert.Equal(["skill:Aldric|spin"], brina.Pending());
        // Strike is refused at 3.7 seconds and passes at 3.8, so the tolerance lies between 0.2
        // and 0.3 seconds, and the refused try did not start the wait anew. Spin, cast at time 0
        // as well, is still cooling.
        arena.Advance(3.7);
        aldric.Send("skill:strike");
        Assert.Empty(brina.Pending());
        arena.Advance(0.1);
        aldric.Send("skill:strike");
        aldric.Send("skill:spin");
        Assert.Equal(["skill:Aldric|strike"], brina.Pending());
        Assert.Empty(aldric.Pending());
    }

    /// <summary>
    /// Aldric stands at 42,36, so a swing at 43,37 is near enough, while one at 60,36 is 18 away
    /// and dropped, as is the mob hit at 80,36. Values are read and written anew: "false" goes out
    /// as "False". A null means the others hear nothing; the sender gets no word of a refusal
    /// either.
    /// </summary>
    [Theory]
    [InlineData("ply_attack:|43|37", "ply_attack:Aldric|43|37")]
    [InlineData("ply_attack:|43.25|36.5", "ply_attack:Aldric|43.25|36.5")]
    [InlineData("ply_attack:|60|36", null)]
    [InlineData("ply_attack:|NaN|36", null)]
    [InlineData("ply_attack:|43", null)]
    [InlineData("ply_attack:mob|True|slime|44.5|36|1234", "ply_attack_mob:Aldric|True|slime|44.5|36|1234")]
    [InlineData("ply_attack:mob|false|slime|44|36|-7", "ply_attack_mob:Aldric|False|slime|44|36|-7")]
    [InlineData("ply_attack:mob|maybe|slime|44|36|1", null)]
    [InlineData("ply_attack:mob|True|imp|44|36|1", null)]
    [InlineData("ply_attack:mob|True|slime|80|36|1", null)]
    [InlineData("ply_attack:mob|True|slime|44|36|x", null)]
    [InlineData("ply_attack:mob|True|slime|44|36", null)]
    [InlineData("ply_attack:player|Brina|50", null)]
    [InlineData("misc_anim:wave", "misc_anim:Aldric|wave")]
    [InlineData("misc_anim:<b>hi", null)]
    [InlineData("unset_misc_anim", null)]
    public void Swings_hits_and_emotes_of_the_right_shape_reach_the_others_on_the_map(string command, string? relayed)
    {
        using var arena = new Arena();
        using var aldric = arena.Player("Aldric");
        using var brina = arena.Player("Brina");
        Stand(aldric, 42, 36);
        brina.Pending();
        aldric.Send(command);
        Assert.Equal(relayed == null ? [] : [relayed], brina.Pending());
        Assert.Empty(aldric.Pending());
    }

    [Fact]
    public void A_death_in_the_field_is_told_to_the_map_and_the_character_rises_in_town_with_full_health()
    {
        using var arena = new Arena();
        using var aldric = arena.Player("Aldric");
        using var brina = arena.Player("Brina");
        aldric.Pending();
        Stand(aldric, 42, 36);
        brina.Pending();

        aldric.Send("died");
        Assert.Equal(["ply_die:Aldric"], brina.Pending());
        Assert.Equal(0, arena.Find("Aldric").Hp);

        // The dead kill nothing, swing at nothing and die only once.
        aldric.Send("k_mob:slime|2|0");
        aldric.Send("ply_attack:|43|37");
        aldric.Send("died");
        Assert.Empty(aldric.Pending());
        Assert.Empty(brina.Pending());
        Assert.Equal(0, arena.Find("Aldric").Experience);

        // Nothing happens at 2.9 seconds, the rise comes at 3. The stored health is already 110
        // before the client has loaded the town; its "map_loaded" then brings the position and the
        // health.
        arena.Advance(2.9);
        Assert.Empty(aldric.Pending());
        arena.Advance(0.1);
        Assert.Equal(["map:lumenhold"], aldric.Pending());
        Assert.Equal(["left:Aldric"], brina.Pending());
        Assert.Equal(110, arena.Find("Aldric").Hp);
        aldric.Send("map_loaded");
        var placed = aldric.Until("puppet:Aldric");
        Assert.Equal("position:Aldric|64|56|0", placed[0]);
        Assert.Contains("hp:110", placed);
    }

    [Fact]
    public void A_death_in_town_rises_at_its_respawn_point_before_everyone_and_one_left_dead_rises_at_the_next_play()
    {
        using var arena = new Arena();
        using var aldric = arena.Player("Aldric", "lumenhold");
        using var brina = arena.Player("Brina", "lumenhold");
        aldric.Pending();
        aldric.Send("position:80|70|90");
        aldric.Send("died");
        brina.Pending();
        arena.Advance(3);
        Assert.Equal(["position:Aldric|64|56|0", "hp:110"], aldric.Pending());
        Assert.Equal(["position:Aldric|64|56|0"], brina.Pending());

        // Leaving before the three seconds are over keeps the stored health at 0. The clock does
        // not move before the next play, so it is the play itself that makes the character rise.
        aldric.Send("died");
        aldric.Send("disc");
        Assert.True(aldric.Closed);
        Assert.Equal(0, arena.Find("Aldric").Hp);
        using var again = ProtocolClient.SignIn(arena.Server, "aldric", "pw");
        var placed = again.Play("Aldric");
        Assert.Equal("hp:110", placed[2]);
    }

    [Fact]
    public void Health_the_server_took_regenerates_after_its_delay_up_to_the_maximum_and_not_while_dead()
    {
        using var arena = new Arena();
        using var aldric = arena.Player("Aldric", "lumenhold");
        using var brina = arena.Player("Brina", "lumenhold");
        aldric.Pending();
        brina.Pending();

        Assert.True(arena.Server.Damage("Aldric", 50));
        Assert.Equal(["ply_take_damage:Aldric|50|60|110"], aldric.Pending());
        Assert.Equal(["ply_take_damage:Aldric|50|60|110"], brina.Pending());
        arena.Advance(4.9);
        Assert.Empty(aldric.Pending());

        // 0.5 % of 110, rounded up, every half second once the 5 s have passed.
        arena.Advance(0.1);
        Assert.Equal(["hp:61"], aldric.Pending());
        // Ten seconds are twenty steps of 1, from 61 to 81. The next 100 seconds would add 200,
        // but the health stops at 110, and once full it sends nothing.
        arena.Advance(10);
        Assert.Equal(["hp:81"], aldric.Pending());
        Assert.Equal(81, arena.Find("Aldric").Hp);
        arena.Advance(100);
        Assert.Equal(["hp:110"], aldric.Pending());
        arena.Advance(100);
        Assert.Empty(aldric.Pending());

        // The line tells the full blow of 500 while the health stops at 0, and a further blow
        // returns false. A minute then brings neither regeneration nor rise, because the three
        // seconds run from the client's "died", not from the blow.
        Assert.True(arena.Server.Damage("Aldric", 500));
        Assert.Equal(["ply_take_damage:Aldric|500|0|110"], aldric.Pending());
        Assert.False(arena.Server.Damage("Aldric", 1));
        arena.Advance(60);
        Assert.Empty(aldric.Pending());
        aldric.Send("died");
        arena.Advance(3);
        Assert.Equal(["position:Aldric|64|56|0", "hp:110"], aldric.Pending());
        Assert.DoesNotContain(brina.Pending(), l => l.StartsWith("hp:", StringComparison.Ordinal));
    }

    [Fact]
    public void Troll_blood_triples_the_regeneration()
    {
        var rules = ServerContent.Located().Combat;
        var sample = rules.Prepare(Sample() with { Level = 40 });
        Assert.Equal(578, rules.MaxHp(sample));
        // 0.5 % of 578 is 2.89, rounded up to 3; with the skill it is three times that.
        Assert.Equal(3, rules.RegenAmount(sample));
        Assert.Equal(9, rules.RegenAmount(sample with { LearnedSkills = ["troll_blood"] }));
    }

    /// <summary>
    /// The level is checked before the tiers: at 14, critical_hit lacks both, and the level is
    /// named. Higher tiers do not make up for a gap, as the row without "block" shows. Names are
    /// matched by case, and strike, an active skill, is not among the passive ones.
    /// </summary>
    [Theory]
    [InlineData(14, "", "bonus_str_1", null)]
    [InlineData(6, "", "bonus_str_1", "the skill needs level 7")]
    [InlineData(14, "", "critical_hit", "the skill needs level 15")]
    [InlineData(15, "", "critical_hit", "a lower tier has no learned skill yet")]
    [InlineData(15, "bonus_vit_1", "critical_hit", null)]
    [InlineData(15, "bonus_vit_1", "bonus_str_1", "a skill of that tier is learned already")]
    [InlineData(60, "bonus_vit_1,evasion,bonus_str_2,block,bonus_atk_spd_3", "luck", null)]
    [InlineData(60, "bonus_vit_1,evasion,bonus_str_2,bonus_atk_spd_3", "luck", "a lower tier has no learned skill yet")]
    [InlineData(60, "", "Luck", "there is no such passive skill")]
    [InlineData(60, "", "strike", "there is no such passive skill")]
    [InlineData(200, "", "bonus_str_1", null)]
    public void A_passive_skill_is_learned_at_its_tier_one_a_tier_every_lower_tier_first(int level, string learned, string skill, string? refusal)
    {
        var rules = ServerContent.Located().Combat;
        var c = Sample() with { Level = level, LearnedSkills = learned.Split(',', StringSplitOptions.RemoveEmptyEntries) };
        Assert.Equal(refusal, rules.LearnRefusal(c, skill, maxEffectiveLevel: 120));
    }

    [Fact]
    public void Learning_and_resetting_answer_the_learned_skills_as_they_stand()
    {
        using var arena = new Arena();
        using var aldric = arena.Player("Aldric", "lumenhold", change: c => c with { Level = 16 });
        // Level 16 is enough, but no lower tier is learned yet. A refusal is answered with the
        // unchanged list, here an empty one.
        aldric.Send("learn_skill:critical_hit");
        Assert.Equal(["ply_skills"], aldric.Pending());
        aldric.Send("learn_skill:bonus_str_1");
        aldric.Send("learn_skill:critical_hit");
        Assert.Equal(["ply_skills:bonus_str_1", "ply_skills:bonus_str_1|critical_hit"], aldric.Pending());
        aldric.Send("reset_skills");
        Assert.Equal(["ply_skills:bonus_str_1|critical_hit", "reset_tickets:0"], aldric.Pending());

        arena.Server.Characters.Update("Aldric", c => c with { ResetTickets = 2 });
        aldric.Send("reset_skills");
        Assert.Equal(["ply_skills", "reset_tickets:1"], aldric.Pending());
        Assert.Empty(arena.Find("Aldric").LearnedSkills);
    }

    [Fact]
    public void Every_mob_group_of_every_map_and_every_skill_the_rules_name_is_of_the_games_content()
    {
        var content = ServerContent.Located();
        foreach (var map in content.Maps.Values)
        {
            foreach (var group in map.MobGroups)
            {
                Assert.True(content.Combat.Mob(group.MobId) != null, $"{map.Id}: the mob group of \"{group.MobId}\" is no mob kind of {CombatRules.MobsFile}, so none of its kills would count");
            }
        }

        // Skill ids are matched with the icon files' names without their extension. The counts are
        // pinned too, because a skill missing from the rules would pass the icon check unseen;
        // they must change along with the content.
        var icons = Directory.GetFiles(Path.Combine(content.Root, "SkillSprites"), "*.icon").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        Assert.DoesNotContain(content.Combat.ActiveSkillCooldowns.Keys.Concat(content.Combat.PassiveSkillTiers.Keys), id => !icons.Contains(id));
        Assert.Equal(44, content.Combat.ActiveSkillCooldowns.Count);
        Assert.Equal(18, content.Combat.PassiveSkillTiers.Count);

        // The bosses the server rewards ten times are the kinds whose templates make them bosses on the client.
        var templates = Path.Combine(content.Root, "Mobs");
        // Runs just where the content has the templates. A template is a boss when one of its
        // lines reads "category: Boss", in any case and spacing, and its file name is taken as the
        // kind's id. Both sides are sorted, so file and dictionary order play no part.
        if (Directory.Exists(templates))
        {
            var boss = new System.Text.RegularExpressions.Regex(@"^\s*category\s*:\s*Boss\s*$", System.Text.RegularExpressions.RegexOptions.IgnoreCase);
            Assert.Equal(
                Directory.GetFiles(templates, "*.txt").Where(f => File.ReadLines(f).Any(boss.IsMatch)).Select(Path.GetFileNameWithoutExtension).Order(),
                content.Combat.Mobs.Values.Where(m => m.Boss).Select(m => m.Id).Order());
        }
    }
}
