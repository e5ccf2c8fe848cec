/*
 * Sends the local server's trade commands and compares the answers with the stored items, coins
 * and crystals. World wraps the items' test world and gives it a Roll, so a test can set what an
 * enhancement draws before it sends the command. Player takes entries such as
 * "sword=bronze_sword+4", where "*" marks a worn and "!" a locked item, and Fill puts those items'
 * ids in place of "{sword}". Owned writes the stored items back as text for one comparison. The
 * offline gift runs apart from World, on hosts restarted over one database file.
 */
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>
/// The local server's smith, transmogrification table, gifts and cash shop: outcomes drawn from an
/// injected roll, what is spent and stored, refusals that change nothing, and a gift's way to a
/// recipient who is offline and plays again after a restart.
/// </summary>
public sealed class CommerceServerTests
{
    /// <summary>
    /// A whole command, sent as it stands. The place is within the smith's reach but about 18.8
    /// from the transmogrification table's marker at 71,52, so it also serves as a place too far
    /// from the table.
    /// </summary>
    private const string ByOrrin = "position:79|69|0";

    /// <summary>In front of Lumenhold's transmogrification table (its marker stands at 71,52), where the player uses it.</summary>
    private const string AtTheTable = "position:71|55|0";

    /// <summary>A random source whose whole-number draws are what the test says (loot never drops).</summary>
    private sealed class Roll : Random
    {
        /// <summary>
        /// Can be changed after the server was made, since the server draws from this same object.
        /// </summary>
        public int Value { get; set; }

        /// <summary>
        /// Kept below maxValue, as Random promises, so a large Value gives the highest draw
        /// possible.
        /// </summary>
        public override int Next(int maxValue) => Math.Min(Value, maxValue - 1);

        public override int Next(int minValue, int maxValue) => minValue;

        public override double NextDouble() => 0.999999;

        protected override double Sample() => 0.999999;
    }

    /// <summary>The items' test world with the roll it draws from; "gift:" marks gifts waiting.</summary>
    private sealed class World : IDisposable
    {
        private readonly ItemTests.World world;

        /// <summary>
        /// Dice is set by its initializer before this body runs, so the inner world gets the roll
        /// and not null.
        /// </summary>
        public World() => world = new ItemTests.World(Dice);

        public Roll Dice { get; } = new();

        public GameServer Server => world.Server;

        public ProtocolClient Player(string character, string items = "", long coins = 0, long crystals = 0) => world.Player(character, items, coins, crystals: crystals);

        public string Fill(string text) => world.Fill(text);

        public Character Find(string name) => world.Find(name);

        /// <summary>The character's items as "kind+level" in order ("gift:" for gifts waiting).</summary>
        public string Owned(string name) => string.Join(' ', Find(name).Items.Select(i =>
            (i.Place == ItemPlace.Gift ? "gift:" : string.Empty) + i.DataId + (i.Upgrade > 0 ? "+" + i.Upgrade : string.Empty)));

        public void Dispose() => world.Dispose();
    }

    /// <summary>
    /// An enhancement at the smith by the table of server/enhancement.json, with the roll given: the
    /// level after, what is left of the bag and the coins, and the message's first words. Refusals
    /// spend nothing.
    /// </summary>
    [Theory]
    // +0 with one bronze ore, 20 coins: sure to work.
    [InlineData("sword=bronze_sword ore=bronze_ore ore2=bronze_ore", "{sword}|{ore}", 0, "bronze_sword+1 bronze_ore", 980, "modal:Success!")]
    // +4 takes three ores and 120 coins at 70 %: a roll of 69 works, 70 fails and the sword stays +4.
    [InlineData("sword=bronze_sword+4 ore=bronze_ore ore2=bronze_ore ore3=bronze_ore", "{sword}|{ore2}", 69, "bronze_sword+5", 880, "modal:Success!")]
    [InlineData("sword=bronze_sword+4 ore=bronze_ore ore2=bronze_ore ore3=bronze_ore", "{sword}|{ore}", 70, "bronze_sword+4", 880, "modal:The enhancement failed.\nBronze Sword stays +4.")]
    // From +5 on the soul fragment: +7 fails at 50 % and falls a level.
    [InlineData("sword=bronze_sword+7 soul=soul_fragment", "{sword}|{soul}", 50, "bronze_sword+6", 600, "modal:The enhancement failed.\nBronze Sword falls to +6.")]
    [InlineData("sword=bronze_sword+5* soul=soul_fragment", "{sword}|{soul}", 0, "bronze_sword+6", 800, "modal:Success!")]
    // Refused: the wrong material, too few ores, a locked material, a cash-shop good, the top level, two ids the same, no coins.
    [InlineData("sword=bronze_sword+5 ore=bronze_ore", "{sword}|{ore}", 0, "bronze_sword+5 bronze_ore", 1000, "modal:Bronze Sword +5 is improved with Soul Fragment.")]
    [InlineData("sword=bronze_sword+2 ore=bronze_ore", "{sword}|{ore}", 0, "bronze_sword+2 bronze_ore", 1000, "modal:You need 2 x Bronze Ore.")]
    [InlineData("sword=bronze_sword ore=bronze_ore!", "{sword}|{ore}", 0, "bronze_sword bronze_ore", 1000, "modal:Bronze Sword +0 is improved with Bronze Ore.")]
    [InlineData("hat=cosmetic_winged_helm ore=bronze_ore", "{hat}|{ore}", 0, "cosmetic_winged_helm bronze_ore", 1000, "modal:Winged Helm cannot be improved any further.")]
    [InlineData("sword=bronze_sword+10 soul=soul_fragment", "{sword}|{soul}", 0, "bronze_sword+10 soul_fragment", 1000, "modal:Bronze Sword cannot be improved any further.")]
    [InlineData("sword=bronze_sword ore=bronze_ore", "{sword}|{sword}", 0, "bronze_sword bronze_ore", 1000, "modal:Choose an item and a material from your bag.")]
    public void An_enhancement_is_decided_by_the_table_and_the_roll(string items, string request, int roll, string after, long coins, string message)
    {
        using var world = new World();
        using var player = world.Player("Smithy", items, coins: 1000);
        // A try works when the roll is under the chance: 69 against 70 % works, 70 fails. Ores and
        // coins are spent either way, so the failed +4 row also ends with 880 coins and no ore,
        // though its request names just one of the three ores.
        world.Dice.Value = roll;
        player.Send(ByOrrin);
        // The server opens the window while the player stands at the smith; a "craft:" without it
        // gets a different answer, as the next test shows.
        Assert.True(world.Server.OpenCrafting("Smithy"));
        Assert.Equal(["show_crafting_window"], player.Pending());
        player.Send("craft:" + world.Fill(request));
        var lines = player.Pending();
        Assert.StartsWith(message, lines.Single(l => l.StartsWith("modal:", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Equal(after, world.Owned("Smithy"));
        Assert.Equal(coins, world.Find("Smithy").Coins);
        // Rows that leave all 1000 coins are the refusals, where there is no new level to check.
        if (after != world.Owned("Smithy") || coins == 1000)
        {
            return;
        }

        // The enhanced item's new fields go out, its bonus grown by the level (bronze sword: 5 damage, 10 % a level).
        var level = world.Find("Smithy").Items[0].Upgrade;
        var item = lines.Single(l => l.StartsWith("item:", StringComparison.Ordinal)).Split('|');
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), item[3]);
        // Whole-number division rounds the bonus down: level 5 gives 5 + 25/10 = 7, while level 1
        // gives 5 + 5/10 = 5, so the first level shows no gain yet.
        Assert.Equal((5 + (5 * level / 10)).ToString(System.Globalization.CultureInfo.InvariantCulture), item[7]);
    }

    [Fact]
    public void An_enhancement_away_from_the_smith_it_was_opened_by_is_refused()
    {
        using var world = new World();
        using var player = world.Player("Faraway", "sword=bronze_sword ore=bronze_ore", coins: 1000);
        // Without a smith's window, "craft:" is the older crafting window's, which makes nothing yet.
        player.Send(world.Fill("craft:{sword}|{ore}"));
        Assert.Equal([GameServer.Notice(GameServer.NothingCrafted)], player.Pending());
        player.Send(ByOrrin);
        Assert.True(world.Server.OpenCrafting("Faraway"));
        // The window was opened beside the smith, but the place is checked again when the craft
        // arrives, and the refusal leaves both items in the bag.
        player.Send("position:20|20|0");
        player.Pending();
        player.Send(world.Fill("craft:{sword}|{ore}"));
        Assert.Equal(["modal:Talk to a smith to improve your gear.||upgrade_fail"], player.Pending());
        Assert.Equal("bronze_sword bronze_ore", world.Owned("Faraway"));
    }

    /// <summary>Formula 1 is bronze_sword + ORE + CRITTER = bronze_sword_red: the request names the items in the formula's order.</summary>
    [Theory]
    [InlineData("transmog:1|{sword}|{ore}|{gel}", true)]
    [InlineData("transmog:1|{ore}|{sword}|{gel}", false)]
    [InlineData("transmog:1|{sword}|{ore}|{ore}", false)]
    [InlineData("transmog:1|{sword}|{ore}", false)]
    [InlineData("transmog:2|{sword}|{ore}|{gel}", false)]
    [InlineData("transmog:99|{sword}|{ore}|{gel}", false)]
    [InlineData("transmog:x|{sword}|{ore}|{gel}", false)]
    [InlineData("transmog:1|{worn}|{ore}|{gel}", false)]
    [InlineData("transmog:1|{sword}|{locked}|{gel}", false)]
    public void A_transmogrification_takes_the_formula_s_items_in_its_order(string request, bool works)
    {
        using var world = new World();
        // The worn sword and the locked ore are there for the last two rows, which must not use
        // them up. ORE and CRITTER are groups of kinds, filled here by a steel ore and a slime
        // gel.
        using var player = world.Player("Alchemist", "sword=bronze_sword ore=steel_ore gel=slime_gel worn=bronze_sword* locked=bronze_ore!");
        player.Send(AtTheTable);
        player.Send(world.Fill(request));
        var lines = player.Pending();
        if (!works)
        {
            Assert.Equal(["transmog:"], lines);
            Assert.Equal("bronze_sword steel_ore slime_gel bronze_sword bronze_ore", world.Owned("Alchemist"));
            return;
        }

        var made = world.Find("Alchemist").Items.Single(i => i.DataId == "bronze_sword_red");
        // The three removals come first, in the order of the request, then the new item; the
        // closing line carries the new item's id, where a refusal has none.
        Assert.Equal(world.Fill("removeitem:{sword};removeitem:{ore};removeitem:{gel}"), string.Join(';', lines.Take(3)));
        Assert.Contains(lines, l => l.StartsWith("additem:" + made.WireId + "|bronze_sword_red|", StringComparison.Ordinal));
        Assert.Equal("transmog:" + made.WireId, lines[^1]);
        Assert.Equal("bronze_sword bronze_ore bronze_sword_red", world.Owned("Alchemist"));
    }

    /// <summary>The table's place and reach come from the content (the map's marker, server/enhancement.json); a request from farther away changes nothing and says why.</summary>
    [Theory]
    [InlineData("position:71|55|0", true)] // where the client's use spot puts the player
    [InlineData("position:75.5|53|0", true)] // just inside the reach
    [InlineData("position:76.5|52|0", false)] // just beyond it
    [InlineData(ByOrrin, false)] // at the smith, across the square
    public void A_transmogrification_is_taken_only_at_a_transmogrification_table(string standing, bool works)
    {
        using var world = new World();
        // The rows are measured against these figures: from the marker at 71,52 with a reach of 5,
        // the point 75.5,53 is about 4.6 away and passes, while 76.5,52 is 5.5 away and does not.
        // If the content moves the table, the rows have to move with it.
        Assert.Equal(5f, world.Server.Content.Commerce.TransmogTableReach);
        Assert.Contains(world.Server.Content.Map("lumenhold")!.Pois, p => p.Marker == world.Server.Content.Commerce.TransmogTableMarker && p.Position == new Vector2(71, 52));
        using var player = world.Player("Alchemist", "sword=bronze_sword ore=steel_ore gel=slime_gel");
        player.Send(standing);
        player.Send(world.Fill("transmog:1|{sword}|{ore}|{gel}"));
        var lines = player.Pending();
        if (works)
        {
            Assert.Equal("bronze_sword_red", world.Owned("Alchemist"));
            return;
        }

        // Distance is refused with a notification before the empty answer; a wrong formula at the
        // table gets the empty answer alone.
        Assert.Equal(["notification:" + GameServer.AwayFromTransmogTable, "transmog:"], lines);
        Assert.Equal("bronze_sword steel_ore slime_gel", world.Owned("Alchemist"));
    }

    [Fact]
    public void A_gift_reaches_an_online_recipient_and_is_collected_into_its_bag()
    {
        using var world = new World();
        using var sender = world.Player("Giver", "sword=bronze_sword gel=slime_gel key=tutorial_token worn=bronze_shield* hat=cosmetic_winged_helm locked=bronze_ore!");
        using var friend = world.Player("Friend");
        // Drops what the giver heard while the friend came in, as the answers below are compared
        // whole.
        sender.Pending();

        // Refused, with nothing moved: no name, an unknown one, oneself, no item, and items that stay.
        foreach (var (request, answer) in new[]
        {
            ("gift: |{sword}", GameServer.Notice("Enter the recipient's name.")),
            ("gift:Nobody|{sword}", GameServer.Notice("There is no character of that name.")),
            ("gift:a:b|{sword}", GameServer.Notice("There is no character of that name.")),
            ("gift:giver|{sword}", GameServer.Notice("You cannot send a gift to yourself.")),
            ("gift:Friend", GameServer.Notice("Pick at least one item.")),
            ("gift:Friend|{key}", GameServer.Notice("Worn, locked, key and cash-shop items cannot be given.")),
            ("gift:Friend|{worn}", GameServer.Notice("Worn, locked, key and cash-shop items cannot be given.")),
            ("gift:Friend|{hat}", GameServer.Notice("Worn, locked, key and cash-shop items cannot be given.")),
            ("gift:Friend|{locked}", GameServer.Notice("Worn, locked, key and cash-shop items cannot be given.")),
            ("gift:Friend|{sword}|{sword}", GameServer.Notice("Worn, locked, key and cash-shop items cannot be given.")),
        })
        {
            // Comparing the whole answer shows that no "removeitem" went out. Only the first colon
            // ends the command, so "a:b" is looked up as one name, and the same sword named twice
            // is refused like an item that stays.
            sender.Send(world.Fill(request));
            Assert.Equal([answer], sender.Pending());
        }

        Assert.Empty(friend.Pending());
        // Blanks around the name are cut and its case is ignored, yet the notice spells it as
        // stored. The recipient hears just a count now and learns of the items when it collects
        // them.
        sender.Send(world.Fill("gift:  friend |{sword}|{gel}"));
        Assert.Equal([world.Fill("removeitem:{sword}"), world.Fill("removeitem:{gel}"), GameServer.Notice("Your gift is on its way to Friend.")], sender.Pending());
        Assert.Equal(["gift:2"], friend.Pending());
        Assert.Equal("gift:bronze_sword gift:slime_gel", world.Owned("Friend"));
        Assert.Equal("tutorial_token bronze_shield cosmetic_winged_helm bronze_ore", world.Owned("Giver"));

        friend.Send("getgifts");
        var collected = friend.Pending();
        // The sword arrives under the id it had with the giver: the stored item has changed its
        // owner and is not made anew.
        Assert.Contains(collected, l => l.StartsWith(world.Fill("additem:{sword}|bronze_sword|"), StringComparison.Ordinal));
        Assert.Equal(["gift:0", GameServer.Notice("You collected 2 gifts.")], collected[^2..]);
        Assert.Equal("bronze_sword slime_gel", world.Owned("Friend"));
        friend.Send("getgifts");
        Assert.Equal(["gift:0"], friend.Pending());
    }

    [Fact]
    public void A_gift_to_an_offline_character_waits_in_the_database_until_it_plays_again()
    {
        var folder = Directory.CreateTempSubdirectory("quelvarin-gift-").FullName;
        var data = Path.Combine(folder, "server.db");
        try
        {
            // Each call starts a server over the same data file, so what a later host knows of the
            // gift has come from the database. The hosts run one after the other, each disposed
            // before the next starts.
            LocalServerHost Start() => LocalServerHost.Start(new LocalServerOptions { Settings = TestServers.Settings, DataFile = data, KeepRecords = true, Dice = TestServers.NoLoot });
            string sword;
            using (var host = Start())
            {
                host.Game.Accounts.Add("away", AccountStore.ClientDigest("pw"));
                host.Game.Accounts.Add("home", AccountStore.ClientDigest("pw"));
                // The recipient's character is created but has not entered play, and its
                // connection is closed before the gift is sent.
                using (var away = ProtocolClient.SignIn(host.Game, "away", "pw"))
                {
                    away.Create("Sleeper");
                }

                using var home = ProtocolClient.SignIn(host.Game, "home", "pw");
                home.Create("Sender");
                home.Play("Sender");
                // Takes the id from the "additem:" line: the part before the first bar, less the
                // command. This is the new character's start weapon, taken off next because a worn
                // item cannot be given.
                sword = home.Owned.Single(l => l.StartsWith("additem:", StringComparison.Ordinal)).Split('|')[0]["additem:".Length..];
                home.Send("unequip:weapon");
                home.Pending();
                home.Send("gift:Sleeper|" + sword);
                Assert.Equal(["removeitem:" + sword, GameServer.Notice("Your gift is on its way to Sleeper.")], home.Pending());
                // The id on the wire is the row's number behind one leading character, so
                // sword[1..] is the database id. A waiting gift has place 2 and already belongs to
                // Sleeper; collecting it sets the place to 0.
                Assert.Equal(2L, DatabaseFiles.Scalar(data, $"SELECT place FROM items WHERE id = {sword[1..]}"));
                Assert.Equal("Sleeper", DatabaseFiles.Scalar(data, $"SELECT c.name FROM items i JOIN characters c ON c.id = i.character_id WHERE i.id = {sword[1..]}"));
            }

            using (var host = Start())
            {
                using var away = ProtocolClient.SignIn(host.Game, "away", "pw");
                away.Play("Sleeper");
                // A waiting gift is left out of the items named at play and told as a count, until
                // "getgifts" brings it in.
                Assert.DoesNotContain(away.Owned, l => l.StartsWith("additem:" + sword + "|", StringComparison.Ordinal));
                var after = away.Pending();
                Assert.Contains("gift:1", after);
                away.Send("getgifts");
                Assert.Contains(away.Pending(), l => l.StartsWith("additem:" + sword + "|bronze_sword|", StringComparison.Ordinal));
                Assert.Equal(0L, DatabaseFiles.Scalar(data, $"SELECT place FROM items WHERE id = {sword[1..]}"));
            }

            // The third start shows that the collecting was stored too: the sword is now among the
            // owned items and no gift is announced.
            using (var host = Start())
            {
                using var away = ProtocolClient.SignIn(host.Game, "away", "pw");
                away.Play("Sleeper");
                Assert.Contains(away.Owned, l => l.StartsWith("additem:" + sword + "|bronze_sword|", StringComparison.Ordinal));
                Assert.DoesNotContain(away.Pending(), l => l.StartsWith("gift:", StringComparison.Ordinal));
            }
        }
        finally
        {
            // Runs also when an assertion fails; the using blocks have disposed their hosts before
            // the folder with the database goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Goods of the cash shop's data files, for crystals: what each gives, and the refusals that keep the crystals.</summary>
    [Theory]
    [InlineData("qvbuy:wings_feather", 1000, "itemdata:wings_feather|additem:|qv:wings_feather|crystals:200|csmodal:Thank you!", "wings_feather", 200)]
    [InlineData("qvbuy:WINGS_FEATHER", 1000, "itemdata:wings_feather|additem:|qv:wings_feather|crystals:200|csmodal:Thank you!", "wings_feather", 200)]
    [InlineData("qvbuy:wings_feather", 799, "crystals:799|csmodal:You need 800 crystals.", "", 799)]
    [InlineData("qvbuy:health_potion", 100, "health_pots:|crystals:50|csmodal:Thank you!", "", 50)]
    [InlineData("qvbuy:teleport_orb", 120, "tporbs:5|crystals:0|csmodal:Thank you!", "", 0)]
    [InlineData("qvbuy:inv_exp", 300, "maxinv:30|crystals:50|csmodal:Thank you!", "", 50)]
    [InlineData("qvbuy:bank_exp", 500, "maxbank:1000|qv:bank_exp|crystals:0|csmodal:Thank you!", "", 0)]
    [InlineData("qvbuy:reset_ticket_pack", 800, "reset_tickets:5|crystals:0|csmodal:Thank you!", "", 0)]
    [InlineData("qvbuy:epithet$5$40", 40, "titles:|newtitle:5|crystals:0|csmodal:Thank you!", "", 0)]
    [InlineData("qvbuy:epithet$7$70", 100, "titles:|newtitle:7|crystals:30|csmodal:Thank you!", "", 30)]
    [InlineData("qvbuy:epithet$7$40", 100, "crystals:100|csmodal:That epithet costs 70 crystals.", "", 100)]
    [InlineData("qvbuy:epithet$5$40", 39, "crystals:39|csmodal:You need 40 crystals.", "", 39)]
    [InlineData("qvbuy:epithet$2$40", 500, "crystals:500|csmodal:That epithet is not sold in the shop.", "", 500)]
    [InlineData("qvbuy:epithet$-5$40", 500, "crystals:500|csmodal:That epithet is not sold in the shop.", "", 500)]
    [InlineData("qvbuy:epithet$5", 500, "crystals:500|csmodal:That epithet is not sold in the shop.", "", 500)]
    [InlineData("qvbuy:bronze_sword", 5000, "crystals:5000|csmodal:That is not sold in the shop.", "", 5000)]
    [InlineData("qvbuy:", 5000, "crystals:5000|csmodal:That is not sold in the shop.", "", 5000)]
    public void A_cash_shop_good_is_paid_for_in_crystals_by_its_price_in_the_data_files(string request, long crystals, string answers, string bag, long left)
    {
        using var world = new World();
        using var player = world.Player("Shopper", crystals: crystals);
        // An epithet is asked for by number and price, and the price must match the server's own:
        // number 7 with 40 is refused and named at 70. A refusal still sends the crystals held,
        // unchanged. The id of a good is matched without regard to case and answered in lower
        // case.
        player.Send(request);
        var lines = player.Pending();
        var expected = answers.Split('|');
        // The expected texts are just beginnings, so the count is compared first; otherwise an
        // extra line at the end would go unnoticed.
        Assert.Equal(expected.Length, lines.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.StartsWith(expected[i], lines[i], StringComparison.Ordinal);
        }

        Assert.Equal(bag, world.Owned("Shopper"));
        Assert.Equal(left, world.Find("Shopper").Crystals);
    }

    [Fact]
    public void A_good_bought_once_is_not_sold_again_and_is_named_bought_at_the_next_play()
    {
        using var world = new World();
        using var player = world.Player("Collector", crystals: 2000);
        player.Send("qvbuy:wings_feather");
        player.Pending();
        // The refusal costs nothing, so 2000 less 800 stays at 1200. Potions can be bought
        // repeatedly: two at 50 bring it to 1100.
        player.Send("qvbuy:wings_feather");
        Assert.Equal(["crystals:1200", "csmodal:You already own Feather Wings.||upgrade_fail"], player.Pending());
        player.Send("qvbuy:health_potion");
        player.Send("qvbuy:health_potion");
        Assert.Equal(1100, world.Find("Collector").Crystals);
        player.Send("disc");
        using var again = ProtocolClient.SignIn(world.Server, "collector", "pw");
        again.Play("Collector");
        Assert.Contains("qv:wings_feather", again.Pending());
        Assert.Contains("crystals:1100", again.Owned);
    }

    [Fact]
    public void An_epithet_is_granted_through_the_title_grant_once_and_its_owner_hears_it_at_the_next_play()
    {
        using var world = new World();
        using var player = world.Player("Titled", crystals: 200);
        player.Send("qvbuy:epithet$10$70");
        var first = player.Pending();
        Assert.Contains("newtitle:10", first);
        // The title is looked up on the server and not just read from the answer. The second try
        // leaves the crystals at 200 less 70.
        Assert.True(world.Server.Social.HasTitle("Titled", 10));
        player.Send("qvbuy:epithet$10$70");
        Assert.Equal(["crystals:130", "csmodal:You already own that epithet.||upgrade_fail"], player.Pending());
        Assert.Equal(130, world.Find("Titled").Crystals);
        player.Send("disc");
        using var again = ProtocolClient.SignIn(world.Server, "titled", "pw");
        again.Play("Titled");
        Assert.Contains(again.Pending(), l => l.StartsWith("titles:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pet_or_wings_good_is_granted_through_the_hook_served_for_its_slot()
    {
        using var world = new World();
        var granted = new List<string>();
        // The hook takes the place of the usual grant for goods of the slot "wings": it gets the
        // character, the good's id and the list of answer lines, and returns the character. This
        // one returns it unchanged, so the bag stays empty, where the same purchase without a hook
        // puts the wings in it.
        world.Server.ServeCashShopGrant("wings", (c, good, lines) =>
        {
            granted.Add(c.Name + ":" + good);
            lines.Add("wings_granted:" + good);
            return c;
        });
        using var player = world.Player("Winged", crystals: 1000);
        player.Send("qvbuy:wings_feather");
        // What the hook adds goes out ahead of the shop's own lines.
        Assert.Equal("wings_granted:wings_feather", player.Pending()[0]);
        Assert.Equal(["Winged:wings_feather"], granted);
        Assert.Equal(string.Empty, world.Owned("Winged"));
    }
}
