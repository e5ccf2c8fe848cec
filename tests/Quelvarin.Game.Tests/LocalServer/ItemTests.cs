using System.Collections.Concurrent;
using System.Globalization;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>
/// What characters own as the local server keeps it: the answers to the item, bank and shop requests,
/// good and malformed; loot; worn gear's stats and look; the bank across a restart; the shops' prices;
/// and that no request, repeated, reordered, forged or raced, copies or loses an item.
/// </summary>
public sealed class ItemTests
{
    /// <summary>Where one stands by Mara (the banker and general shop) and by Orrin (the smith) in Lumenhold.</summary>
    private const string ByMara = "position:49|69|0";
    private const string ByOrrin = "position:79|69|0";

    /// <summary>An in-memory server with its log, and what it takes to put characters with items into play (the commerce tests use it too).</summary>
    internal sealed class World : IDisposable
    {
        public World(Random? dice = null)
        {
            Server = new GameServer(TestServers.Settings, TestServers.Key, ServerContent.Located(), null, null, Log.Enqueue) { Dice = dice ?? TestServers.NoLoot };
        }

        public ConcurrentQueue<string> Log { get; } = new();

        public GameServer Server { get; }

        /// <summary>The ids of the items a test made, by the names it gave them.</summary>
        public Dictionary<string, string> Ids { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// A new character of a new account with the given items (name=kind, "+N" upgraded, "@bank", "*" worn,
        /// "!" locked), coins, crystals and level, in play on a map; what it heard on arrival is taken.
        /// </summary>
        public ProtocolClient Player(string character, string items = "", long coins = 0, int level = 1, string map = "lumenhold", int classId = 0, long crystals = 0)
        {
            var account = character.ToLowerInvariant();
            Server.Accounts.Add(account, AccountStore.ClientDigest("pw"));
            var client = ProtocolClient.SignIn(Server, account, "pw");
            client.Create(character, classId);
            Assert.True(Server.SendToMap(character, map));
            Server.Characters.Update(character, c => c with { Items = Make(items), Coins = coins, Crystals = crystals, Level = level, StartItemsGiven = true });
            client.Play(character, map);
            client.Pending();
            return client;
        }

        private ItemRecord[] Make(string spec)
        {
            var list = new List<ItemRecord>();
            var order = 0;
            foreach (var part in spec.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var (name, rest) = (part[..part.IndexOf('=', StringComparison.Ordinal)], part[(part.IndexOf('=', StringComparison.Ordinal) + 1)..]);
                var kind = rest.TrimEnd('*', '!').Replace("@bank", string.Empty, StringComparison.Ordinal);
                var plus = kind.IndexOf('+', StringComparison.Ordinal);
                var upgrade = plus < 0 ? 0 : int.Parse(kind[(plus + 1)..], CultureInfo.InvariantCulture);
                kind = plus < 0 ? kind : kind[..plus];
                var definition = Server.Content.Items.Catalogue.Find(kind) ?? throw new ArgumentException(kind);
                var item = new ItemRecord(Server.Characters.NewItemId(), kind, rest.Contains("@bank", StringComparison.Ordinal) ? ItemPlace.Bank : ItemPlace.Bag, ++order, Upgrade: upgrade,
                    Worn: rest.Contains('*', StringComparison.Ordinal) ? Quelvarin.Content.Items.ItemCatalogue.SlotNumber(definition.Slot) : 0,
                    Locked: rest.Contains('!', StringComparison.Ordinal));
                Ids[name] = item.WireId;
                list.Add(item);
            }

            return [.. list];
        }

        /// <summary>A text with the test's item names in braces replaced by their ids.</summary>
        public string Fill(string text)
        {
            foreach (var (name, id) in Ids)
            {
                text = text.Replace("{" + name + "}", id, StringComparison.Ordinal);
            }

            return text;
        }

        public Character Find(string name) => Server.Characters.Find(name)!;

        /// <summary>The character's items as "place:kind" in order, worn ones with "*", locked ones with "!".</summary>
        public string Owned(string name) => string.Join(' ', Find(name).Items.Select(i =>
            (i.Place == ItemPlace.Bank ? "bank:" : string.Empty) + i.DataId + (i.IsWorn ? "*" : string.Empty) + (i.Locked ? "!" : string.Empty)));

        public void Dispose() => Server.Dispose();
    }

    /// <summary>Sends a position and drops what came before (the server takes a good place without a word).</summary>
    private static void Stand(ProtocolClient player, string position)
    {
        player.Pending();
        player.Send(position);
        Assert.Empty(player.Pending());
    }

    private const string Bag = "sword=bronze_sword helm=steel_helmet gel=slime_gel token=tutorial_token boots=bronze_boots! shield=bronze_shield* pouch=coin_pouch gel2=slime_gel gel3=slime_gel";

    /// <summary>
    /// Each request against a warrior of level 1 with a bag of a bronze sword, a steel helmet (level 5),
    /// slime gel, a key item, locked boots, a worn shield, a coin pouch and two more gels, and 100 coins,
    /// in Lumenhold far from every NPC: the first lines it is answered with and what it leaves.
    /// </summary>
    [Theory]
    [InlineData("equip:{sword}", "equipitem:weapon|{sword}|True;stats:", "bronze_sword* steel_helmet slime_gel tutorial_token bronze_boots! bronze_shield* coin_pouch slime_gel slime_gel")]
    [InlineData("equip:{helm}", "cantequip:head|{helm}|", "")]
    [InlineData("equip:{gel}", "cantequip:unequippable|{gel}|", "")]
    [InlineData("equip:{shield}", "equipitem:shield|{shield}|True", "")]
    [InlineData("equip:i999999", "", "")]
    [InlineData("equip:", "", "")]
    [InlineData("equip:{sword}|{helm}", "", "")]
    [InlineData("equip:42", "", "")]
    [InlineData("unequip:shield", "equipitem:shield||False;stats:", "bronze_sword steel_helmet slime_gel tutorial_token bronze_boots! bronze_shield coin_pouch slime_gel slime_gel")]
    [InlineData("unequip:weapon", "equipitem:weapon||False", "")]
    [InlineData("unequip:Shield", "equipitem:unequippable||False", "")]
    [InlineData("discard:{gel}", "", "bronze_sword steel_helmet tutorial_token bronze_boots! bronze_shield* coin_pouch slime_gel slime_gel")]
    [InlineData("discard:{token}", "additem:{token}|tutorial_token|Tutorial Token|", "")]
    [InlineData("discard:{boots}", "additem:{boots}|bronze_boots|", "")]
    [InlineData("discard:{shield}", "additem:{shield}|bronze_shield|", "")]
    [InlineData("discard:{gel}|x", "", "")]
    [InlineData("bol:{gel}", "", "bronze_sword steel_helmet slime_gel! tutorial_token bronze_boots! bronze_shield* coin_pouch slime_gel slime_gel")]
    [InlineData("bou:{boots}", "", "bronze_sword steel_helmet slime_gel tutorial_token bronze_boots bronze_shield* coin_pouch slime_gel slime_gel")]
    [InlineData("inv_swap:{sword}|{helm}", "", "steel_helmet bronze_sword slime_gel tutorial_token bronze_boots! bronze_shield* coin_pouch slime_gel slime_gel")]
    [InlineData("inv_swap:{sword}|{sword}", "", "")]
    [InlineData("inv_swap:{sword}", "", "")]
    [InlineData("bank_swap:{sword}|{helm}", "", "")]
    [InlineData("use:6", "removeitem:{pouch};gold:125", "bronze_sword steel_helmet slime_gel tutorial_token bronze_boots! bronze_shield* slime_gel slime_gel")]
    [InlineData("use:0", "", "")]
    [InlineData("use:x", "", "")]
    [InlineData("drop:2|2", "removeitem:{gel};removeitem:{gel2}", "bronze_sword steel_helmet tutorial_token bronze_boots! bronze_shield* coin_pouch slime_gel")]
    [InlineData("drop:2|all", "removeitem:{gel};removeitem:{gel2};removeitem:{gel3}", "bronze_sword steel_helmet tutorial_token bronze_boots! bronze_shield* coin_pouch")]
    [InlineData("drop:2|500", "removeitem:{gel};removeitem:{gel2};removeitem:{gel3}", "bronze_sword steel_helmet tutorial_token bronze_boots! bronze_shield* coin_pouch")]
    [InlineData("drop:2|0", "", "")]
    [InlineData("drop:2|-5", "", "")]
    [InlineData("drop:2|two", "", "")]
    [InlineData("drop:3|1", "", "")]
    [InlineData("drop:4|1", "", "")]
    [InlineData("drop:99|1", "", "")]
    [InlineData("sell:0|1", "", "")]
    [InlineData("buy:0|1", "", "")]
    [InlineData("deposit:{gel}", "additem:{gel}|slime_gel|", "")]
    [InlineData("withdraw:{gel}", "", "")]
    [InlineData("shopbuy:smith|g_smith_bronze_sword", "gold:100", "")]
    [InlineData("shopsell:{gel}", "additem:{gel}|slime_gel|", "")]
    [InlineData("bank:3", "", "")]
    [InlineData("bank:8", "", "")]
    [InlineData("bank:-1", "", "")]
    [InlineData("sort_inv", "", "bronze_boots! bronze_shield* bronze_sword steel_helmet coin_pouch slime_gel slime_gel slime_gel tutorial_token")]
    [InlineData("stat_sheet", "stat_sheet:6|4|3|5|0", "")]
    [InlineData("craft:{sword}", "", "")]
    [InlineData("craft:{sword}|{sword}", "", "")]
    [InlineData("craft:{sword}|{shield}", "", "")]
    [InlineData("craft:{sword}|i999999", "", "")]
    [InlineData("craft:{sword}|{gel}", "notification:" + GameServer.NothingCrafted, "")]
    public void A_request_is_answered_by_what_stands(string request, string answerStart, string owned)
    {
        using var world = new World();
        using var player = world.Player("Keeper", Bag, coins: 100);
        var before = world.Owned("Keeper");
        player.Send(world.Fill(request));
        var lines = player.Pending();
        var expected = world.Fill(answerStart).Split(';', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Count >= expected.Length, string.Join('\n', lines));
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.StartsWith(expected[i], lines[i], StringComparison.Ordinal);
        }

        if (expected.Length == 0)
        {
            Assert.Empty(lines);
        }

        Assert.Equal(owned.Length == 0 ? before : owned, world.Owned("Keeper"));
    }

    /// <summary>The older crafting window: a recipe's ingredients, in any order, become its item once; a locked one or a set without a recipe spends nothing.</summary>
    [Fact]
    public void A_recipe_turns_its_ingredients_into_its_item_once()
    {
        using var world = new World();
        using var player = world.Player("Maker", "pelt=wolf_pelt silk=spider_silk kept=wolf_pelt! gel=slime_gel");
        player.Send(world.Fill("craft:{silk}|{kept}"));
        Assert.Empty(player.Pending());
        player.Send(world.Fill("craft:{gel}|{pelt}"));
        Assert.Equal([GameServer.Notice(GameServer.NothingCrafted)], player.Pending());

        player.Send(world.Fill("craft:{silk}|{pelt}"));
        var lines = player.Pending();
        Assert.Equal([world.Fill("removeitem:{pelt}"), world.Fill("removeitem:{silk}")], lines.Take(2).Order(StringComparer.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("additem:", StringComparison.Ordinal) && l.Contains("|cape_bordeaux|", StringComparison.Ordinal));
        Assert.Equal(GameServer.Notice("You made Bordeaux Cape."), lines[^1]);
        Assert.Equal("wolf_pelt! slime_gel cape_bordeaux", world.Owned("Maker"));

        player.Send(world.Fill("craft:{silk}|{pelt}"));
        Assert.Empty(player.Pending());
        Assert.Equal("wolf_pelt! slime_gel cape_bordeaux", world.Owned("Maker"));
    }

    /// <summary>The older stats panel's sheet: once asked for, it follows every raised stat; a connection that never asked hears none.</summary>
    [Fact]
    public void The_stat_sheet_once_asked_for_follows_every_raised_stat()
    {
        using var world = new World();
        using var quiet = world.Player("Quiet", level: 3);
        quiet.Send("incr:str");
        Assert.DoesNotContain(quiet.Pending(), l => l.StartsWith("stat_sheet:", StringComparison.Ordinal));

        using var player = world.Player("Sheet", level: 3);
        player.Send("stat_sheet");
        var sheet = Assert.Single(player.Pending()).Split(':', '|');
        Assert.Equal(["stat_sheet", "6", "4", "3", "5"], sheet[..5]);
        var points = int.Parse(sheet[5], CultureInfo.InvariantCulture);
        Assert.True(points > 0);
        player.Send("incr:dex");
        Assert.Equal("stat_sheet:6|4|4|5|" + (points - 1).ToString(CultureInfo.InvariantCulture), player.Pending()[^1]);
    }

    /// <summary>The older panel's listings: sent once it asked ("inv"), each kind's table entry once, then after every item request; the bank tab's by the banker.</summary>
    [Fact]
    public void Once_the_older_panel_asks_every_item_request_is_answered_with_its_listings_in_the_servers_cell_order()
    {
        using var world = new World();
        using var player = world.Player("Keeper", Bag, coins: 100);
        player.Send("drop:2|1");
        Assert.DoesNotContain(player.Pending(), l => l.StartsWith("inv_list:", StringComparison.Ordinal));

        player.Send("inv");
        var lines = player.Pending();
        Assert.Equal(["bronze_sword", "steel_helmet", "tutorial_token", "bronze_boots", "bronze_shield", "coin_pouch", "slime_gel"],
            lines.Where(l => l.StartsWith("item_entry:", StringComparison.Ordinal)).Select(l => l.Split(':', '|')[1]));
        Assert.Contains("item_entry:bronze_sword|bronze_sword|Bronze Sword|", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("|False|True|False|60|20|False|False|False|False", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("|False|False|False|0|0|False|False|False|True", Assert.Single(lines, l => l.StartsWith("item_entry:tutorial_token|", StringComparison.Ordinal)), StringComparison.Ordinal);
        const string Cells = "bronze_sword|1|False|steel_helmet|1|False|tutorial_token|1|False|bronze_boots|1|False|bronze_shield|1|True|coin_pouch|1|False|slime_gel|1|False|slime_gel|1|False";
        Assert.Equal("inv_list:8|" + Cells, lines[^1]);

        // A cell request names the cells of that listing: cell 6 is the first gel; both go.
        player.Send("drop:6|2");
        lines = player.Pending();
        Assert.Equal([world.Fill("removeitem:{gel2}"), world.Fill("removeitem:{gel3}"), "inv_list:6|" + Cells[..Cells.IndexOf("|slime_gel", StringComparison.Ordinal)]], lines);

        // By Mara the bank's tab comes with the bag; choosing a tab lists that tab.
        Stand(player, ByMara);
        player.Send("open_bank");
        lines = player.Pending();
        Assert.Equal("bank_list:Bank|7|0", lines[^1]);
        player.Send("deposit:0|1");
        Assert.Equal("bank_list:Bank|7|0|bronze_sword|1", player.Pending()[^1]);
        player.Send("bank:1");
        Assert.Equal(["inv_list:5|" + Cells[(Cells.IndexOf("steel_helmet", StringComparison.Ordinal))..Cells.IndexOf("|slime_gel", StringComparison.Ordinal)], "bank_list:Bank|7|1"], player.Pending());
    }

    [Fact]
    public void A_granted_kill_drops_its_loot_into_the_bag_and_the_purse_and_what_a_full_bag_cannot_hold_is_lost()
    {
        using var world = new World(TestServers.AllLoot);
        using var player = world.Player("Hunter", map: "sunmeadow");
        Stand(player, "position:42|36|0");
        player.Send("k_mob:slime|2|0");
        var heard = player.Pending();
        var added = heard.Where(l => l.StartsWith("additem:", StringComparison.Ordinal)).Select(l => l.Split('|')[1]).ToList();
        Assert.Equal(["slime_gel", "bronze_ore", "coin_pouch", "bronze_helmet"], added);
        Assert.Contains(heard, l => l.StartsWith("itemdata:slime_gel|slime_gel|", StringComparison.Ordinal));
        // The slime's own coins (7 by the rules) and its purse at its least (2).
        Assert.Equal("gold:9", heard.Last(l => l.StartsWith("gold:", StringComparison.Ordinal)));
        Assert.Equal("slime_gel bronze_ore coin_pouch bronze_helmet", world.Owned("Hunter"));
        var ids = added.Count;
        Assert.Equal(ids, world.Find("Hunter").Items.Select(i => i.Id).Distinct().Count());

        // A bag one short of full takes the first drop only and says so.
        world.Server.Characters.Update("Hunter", c => c with { BagCapacity = 5 });
        player.Send("k_mob:slime|2|0");
        heard = player.Pending();
        Assert.Single(heard, l => l.StartsWith("additem:", StringComparison.Ordinal));
        Assert.Contains(GameServer.Notice("Your inventory is full."), heard);
        Assert.Equal(5, world.Find("Hunter").Items.Count);
    }

    [Fact]
    public void Wearing_a_sword_changes_the_stats_and_attack_and_the_others_on_the_map_see_it_and_its_timing()
    {
        using var world = new World();
        using var warrior = world.Player("Swinger", "sword=steel_sword", coins: 0, level: 5);
        using var watcher = world.Player("Watcher");
        warrior.Pending();
        watcher.Pending();

        warrior.Send(world.Fill("equip:{sword}"));
        var heard = warrior.Pending();
        // Level 5 warrior: damage 4 + 2·4 + 6 strength = 18 bare; the steel sword adds 10 and its 0.93 s cooldown.
        Assert.Equal(["equipitem:weapon|{sword}|True", "stats:6|5|28|0.93", "maxhp:158", "hp:158", "attack_info:Swinger|0.93|1|default"],
            heard.Take(5).Select(l => l.Replace(world.Ids["sword"], "{sword}", StringComparison.Ordinal)));
        var puppet = Assert.Single(heard, l => l.StartsWith("puppet:Swinger|", StringComparison.Ordinal));
        Assert.EndsWith("|sword|shine_silver|shine_iron_blue|0", puppet, StringComparison.Ordinal);
        var seen = watcher.Pending();
        Assert.Equal([puppet, "attack_info:Swinger|0.93|1|default"], seen);

        // Taking it off gives the class's own numbers back, and the others see the bare look.
        warrior.Send("unequip:weapon");
        heard = warrior.Pending();
        Assert.Equal(["equipitem:weapon||False", "stats:6|5|18|1"], heard.Take(2));
        Assert.DoesNotContain("|sword|", Assert.Single(watcher.Pending(), l => l.StartsWith("puppet:", StringComparison.Ordinal)), StringComparison.Ordinal);

        // A piece the character has not the level for is refused with what the slot held.
        world.Server.Characters.Update("Swinger", c => c with { Level = 4 });
        warrior.Send(world.Fill("equip:{sword}"));
        Assert.Equal([world.Fill("cantequip:weapon|{sword}|")], warrior.Pending());
    }

    [Fact]
    public void The_worn_weapon_and_amulet_fill_the_two_skill_slots_the_server_checks_casts_against()
    {
        using var world = new World();
        using var warrior = world.Player("Caster", "bronze=bronze_sword steel=steel_sword mending=amulet_of_mending hammer=bronze_warhammer", level: 6);
        using var watcher = world.Player("Onlooker");
        Assert.Equal(("", ""), (world.Find("Caster").Skill1, world.Find("Caster").Skill2));
        warrior.Pending();
        watcher.Pending();
        warrior.Send("skill:strike");
        Assert.Empty(watcher.Pending());

        // Each change of the weapon or the amulet names the slots anew, stored with the change.
        foreach (var (request, loadout) in new[]
        {
            ("equip:{bronze}", "loadout:strike|"),
            ("equip:{mending}", "loadout:strike|heal1"),
            ("equip:{steel}", "loadout:spin|heal1"),
            ("unequip:weapon", "loadout:|heal1"),
            ("equip:{hammer}", null),
            ("unequip:amulet", "loadout:|"),
        })
        {
            warrior.Send(world.Fill(request));
            var heard = warrior.Pending();
            if (loadout == null)
            {
                Assert.DoesNotContain(heard, l => l.StartsWith("loadout:", StringComparison.Ordinal));
                continue;
            }

            Assert.Equal(loadout, Assert.Single(heard, l => l.StartsWith("loadout:", StringComparison.Ordinal)));
            Assert.Equal(loadout, "loadout:" + world.Find("Caster").Skill1 + "|" + world.Find("Caster").Skill2);
        }

        warrior.Send(world.Fill("equip:{steel}"));
        warrior.Send(world.Fill("equip:{mending}"));
        warrior.Pending();
        watcher.Pending();
        warrior.Send("skill:strike");
        warrior.Send("skill:heal1");
        Assert.Equal(["skill:Caster|heal1"], watcher.Pending());

        // A class carries only its own skills: a guardian wearing a sword has an empty first slot.
        using var guardian = world.Player("Keeper", "blade=bronze_sword", classId: 1);
        guardian.Pending();
        guardian.Send(world.Fill("equip:{blade}"));
        Assert.Contains("loadout:|", guardian.Pending());
    }

    [Fact]
    public void A_rogue_cannot_wear_a_guardians_warhammer_and_a_guardian_can()
    {
        using var world = new World();
        using var rogue = world.Player("Sneak", "hammer=bronze_warhammer", classId: 2);
        rogue.Send(world.Fill("equip:{hammer}"));
        Assert.Equal([world.Fill("cantequip:weapon|{hammer}|")], rogue.Pending());
        using var guardian = world.Player("Tank", "hammer2=bronze_warhammer", classId: 1);
        guardian.Send(world.Fill("equip:{hammer2}"));
        Assert.StartsWith(world.Fill("equipitem:weapon|{hammer2}|True"), guardian.Pending()[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_bank_opens_only_by_the_banker_and_a_bank_tab_holds_its_deposit_across_a_restart_until_it_is_withdrawn()
    {
        var folder = Directory.CreateTempSubdirectory("quelvarin-bank-").FullName;
        var data = Path.Combine(folder, "server.db");
        try
        {
            LocalServerHost Start() => LocalServerHost.Start(new LocalServerOptions { Settings = TestServers.Settings, DataFile = data, KeepRecords = true, Dice = TestServers.NoLoot });
            string sword;
            using (var host = Start())
            {
                host.Game.Accounts.Add("saver", AccountStore.ClientDigest("pw"));
                using var player = ProtocolClient.SignIn(host.Game, "saver", "pw");
                player.Create("Saver");
                var owned = player.Play("Saver");
                sword = player.Owned.Single(l => l.StartsWith("additem:", StringComparison.Ordinal)).Split('|')[0]["additem:".Length..];
                player.Send("unequip:weapon");
                Assert.Equal(["equipitem:weapon||False"], player.Pending().Take(1));
                player.Pending();

                // Far from Mara the bank stays shut, and a deposit is refused with the row put back.
                player.Send("open_bank");
                player.Send("deposit:" + sword);
                Assert.Equal(["additem:" + sword + "|bronze_sword|Bronze Sword|0|10|0|0|5|0|0|0|0|0.95|5|0|0|0|0"], player.Pending());

                Stand(player, ByMara);
                player.Send("open_bank");
                Assert.Equal(["show_bank_window"], player.Pending());
                player.Send("bank:2");
                player.Send("deposit:" + sword);
                Assert.Empty(player.Pending());
                Assert.Equal(1L, DatabaseFiles.Scalar(data, "SELECT place FROM items"));
                Assert.Equal(2L, DatabaseFiles.Scalar(data, "SELECT tab FROM items"));

                // The same deposit again names an item no longer in the bag.
                player.Send("deposit:" + sword);
                Assert.Empty(player.Pending());
                Assert.Equal(1L, DatabaseFiles.Scalar(data, "SELECT COUNT(*) FROM items"));
            }

            using (var host = Start())
            {
                using var player = ProtocolClient.SignIn(host.Game, "saver", "pw");
                player.Play("Saver");
                Assert.DoesNotContain(player.Owned, l => l.StartsWith("additem:", StringComparison.Ordinal));
                Stand(player, ByMara);
                player.Send("open_bank");
                var bank = player.Pending();
                Assert.Equal(["itemdata:bronze_sword", "bankadditem:" + sword + "|bronze_sword|", "show_bank_window"], bank.Select((l, i) => i < 2 ? l[..(l.IndexOf('|', StringComparison.Ordinal) + (i == 0 ? 0 : 14))] : l));

                // The older panel names tab 2's first cell.
                player.Send("withdraw:0|0|1");
                Assert.Empty(player.Pending());
                player.Send("withdraw:0|2|1");
                Assert.StartsWith("additem:" + sword + "|bronze_sword|", Assert.Single(player.Pending()), StringComparison.Ordinal);
                Assert.Equal(0L, DatabaseFiles.Scalar(data, "SELECT place FROM items"));
                // Again: the sword is no longer in the bank.
                player.Send("withdraw:" + sword);
                Assert.Empty(player.Pending());
                Assert.Equal(1L, DatabaseFiles.Scalar(data, "SELECT COUNT(*) FROM items"));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_smith_refuses_a_sale_the_coins_do_not_cover_sells_when_they_do_and_buys_back_once()
    {
        using var world = new World();
        using var player = world.Player("Buyer", coins: 200);
        player.Send("open_shop");
        Assert.Empty(player.Pending());

        Stand(player, ByOrrin);
        player.Send("open_shop");
        var shop = player.Pending();
        Assert.Equal("start_shop:smith|Orrin's Smithy", shop[0]);
        Assert.Equal("open_shop", shop[^1]);
        Assert.Contains("shopadditem:g_smith_steel_sword", shop);
        Assert.Contains(shop, l => l.StartsWith("item:g_smith_steel_sword|steel_sword|Steel Sword|", StringComparison.Ordinal));
        Assert.Contains(shop, l => l.StartsWith("itemdata:steel_sword|steel_sword|", StringComparison.Ordinal) && l.Contains("|weapon|240|80|steel_ore|5|0|", StringComparison.Ordinal));

        player.Send("shopbuy:smith|g_smith_steel_sword");
        Assert.Equal(["gold:200"], player.Pending());
        Assert.Equal(string.Empty, world.Owned("Buyer"));

        world.Server.Characters.Update("Buyer", c => c with { Coins = 250 });
        player.Send("shopbuy:smith|g_smith_steel_sword");
        var bought = player.Pending();
        Assert.Equal(2, bought.Count);
        Assert.StartsWith("additem:i", bought[0], StringComparison.Ordinal);
        Assert.Equal("gold:10", bought[1]);
        var sword = bought[0].Split('|')[0]["additem:".Length..];
        Assert.Equal("steel_sword", world.Owned("Buyer"));

        player.Send("shopsell:" + sword);
        Assert.Equal(["gold:90"], player.Pending());
        player.Send("shopsell:" + sword);
        Assert.Empty(player.Pending());
        Assert.Equal((string.Empty, 90L), (world.Owned("Buyer"), world.Find("Buyer").Coins));

        // Another shop's good, a good this shop lacks, and the general store's while the smith is open.
        player.Send("shopbuy:smith|g_general_health_potion");
        player.Send("shopbuy:general|g_general_bronze_sword");
        Assert.Equal(["gold:90"], player.Pending());
    }

    [Fact]
    public void Mara_opens_the_bank_and_Orrin_his_shop_at_the_end_of_their_conversations()
    {
        using var world = new World();
        using var player = world.Player("Talker");
        Stand(player, ByMara);
        player.Send("dialogue:mara");
        player.Send("dialogue_function:bank");
        Assert.Equal("show_bank_window", player.Pending()[^1]);
        player.Send("dialogue:mara");
        player.Send("dialogue_function:shop:general");
        Assert.Contains("start_shop:general|Mara's Goods", player.Pending());

        // The function once per conversation, and only the one its script offers.
        player.Send("dialogue_function:shop:general");
        player.Send("dialogue:mara");
        player.Send("dialogue_function:shop:smith");
        Assert.DoesNotContain(player.Pending(), l => l.StartsWith("start_shop:", StringComparison.Ordinal));

        Stand(player, ByOrrin);
        player.Send("dialogue:orrin");
        player.Send("dialogue_function:shop:smith");
        Assert.Equal("open_shop", player.Pending()[^1]);
    }

    [Fact]
    public void The_older_panels_quantities_are_kept_within_one_and_what_the_coins_and_the_bag_allow()
    {
        using var world = new World();
        using var player = world.Player("Stocker", coins: 100);
        Stand(player, ByMara);
        player.Send("open_shop:general");
        player.Pending();

        // Cell 12 is steel ore at 18 coins: five of them take 90; a thousand are cut to the five the purse pays for.
        player.Send("buy:12|1000");
        var bought = player.Pending();
        Assert.Equal(5, bought.Count(l => l.StartsWith("additem:", StringComparison.Ordinal)));
        Assert.Equal("gold:10", bought[^1]);
        player.Send("buy:12|1");
        player.Send("buy:12|0");
        player.Send("buy:12|x");
        Assert.Empty(player.Pending());
        Assert.Equal(5, world.Find("Stocker").Items.Count);

        player.Send("sell:1|2");
        Assert.Equal(3, player.Pending().Count);
        player.Send("sell:0|-1");
        Assert.Equal("gold:40", player.Pending()[^1]);
        Assert.Equal(string.Empty, world.Owned("Stocker"));

        // A health potion is a charge of the counter, not a thing in the bag.
        player.Send("shopbuy:general|g_general_health_potion");
        Assert.Equal(["gold:10", "health_pots:1"], player.Pending());
        Assert.Equal(string.Empty, world.Owned("Stocker"));
    }

    [Fact]
    public void Mysterious_pick_ups_give_at_most_the_rules_number_per_map_entry()
    {
        using var world = new World();
        using var player = world.Player("Finder", map: "sunmeadow");
        player.Send("pmi");
        player.Send("pmi");
        player.Send("pmi");
        // The last line of the table is the draw of these dice: a ring, twice, and nothing the third time.
        Assert.Equal(2, player.Pending().Count(l => l.StartsWith("additem:", StringComparison.Ordinal) && l.Contains("|ring_of_vigor|", StringComparison.Ordinal)));
        Assert.Equal("ring_of_vigor ring_of_vigor", world.Owned("Finder"));
    }

    [Fact]
    public void A_new_character_starts_with_its_classs_weapon_once_and_sees_its_bag_on_entering()
    {
        using var world = new World();
        world.Server.Accounts.Add("fresh", AccountStore.ClientDigest("pw"));
        using var player = ProtocolClient.SignIn(world.Server, "fresh", "pw");
        player.Create("Fresh", classId: 2);
        player.Play("Fresh");
        Assert.Equal(["maxinv:25", "maxbank:900", "crystals:0", "tporbs:0"], player.Owned.Take(4));
        Assert.StartsWith("itemdata:bronze_dagger|", player.Owned[4], StringComparison.Ordinal);
        Assert.StartsWith("additem:i", player.Owned[5], StringComparison.Ordinal);
        Assert.Equal("end_initial_inventory", player.Owned[^1]);
        world.Server.Characters.Update("Fresh", c => c with { Hp = 5 });
        player.Dispose();
        using var again = ProtocolClient.SignIn(world.Server, "fresh", "pw");
        again.Play("Fresh");
        Assert.Equal("bronze_dagger*", world.Owned("Fresh"));
    }

    /// <summary>
    /// Two connections of one account race the same requests over real sockets: the first plays and
    /// sends bursts while the second signs in again and again (refused while the first is on), then
    /// takes over the character when the first leaves mid-burst and sends its own. Whatever order the
    /// requests land in, every item is still owned exactly once, in one place, and the coins match
    /// what was bought and sold.
    /// </summary>
    [Fact]
    public void Requests_raced_from_two_connections_of_one_account_neither_copy_nor_lose_an_item()
    {
        using var server = TestServers.Start();
        server.Accounts.Add("twin", AccountStore.ClientDigest("pw"));
        using (var first = ProtocolClient.SignIn(server.Port, "twin", "pw"))
        {
            first.Create("Twin");
        }

        Assert.True(Wait.Until(() => server.SignedInCount == 0));
        server.Characters.Update("Twin", c => c with { Items = [], Coins = 1_000, X = 49, Z = 69, HasPosition = true });
        var requests = new List<string>();

        void Burst(ProtocolClient client, int rounds)
        {
            for (var r = 0; r < rounds; r++)
            {
                var me = server.Characters.Find("Twin")!;
                var ids = me.Items.Select(i => i.WireId).ToList();
                var some = ids.Count > 0 ? ids[r % ids.Count] : "i1";
                foreach (var request in new[]
                {
                    "shopbuy:general|g_general_bronze_sword", "equip:" + some, "deposit:" + some, "deposit:" + some, "withdraw:" + some,
                    "shopsell:" + some, "withdraw:" + some, "unequip:weapon", "inv_swap:" + some + "|" + ids.LastOrDefault(),
                    "deposit:0|-1", "withdraw:0|0|-1", "sell:0|1", "shopbuy:general|g_general_bronze_sword",
                })
                {
                    client.Send(request);
                }
            }
        }

        var played = false;
        Exception? failure = null;
        Thread second;
        bool Second()
        {
            for (var attempt = 0; attempt < 200; attempt++)
            {
                using var client = ProtocolClient.Connect(server.Port);
                client.Send($"login:twin|{AccountStore.ClientDigest("pw")}|0|{Guid.NewGuid():N}");
                Assert.Equal("verified:ok", client.Next());
                var answer = client.Next();
                Burst(client, 1);
                if (answer != "login:ok")
                {
                    continue;
                }

                client.Send("play:Twin");
                client.Until("map:");
                client.Send("map_loaded");
                client.Until("end_initial_inventory");
                client.Send("open_shop:general");
                client.Send("open_bank");
                Burst(client, 20);
                client.Send("disc");
                return true;
            }

            return false;
        }


        using (var first = ProtocolClient.Connect(server.Port))
        {
            first.Send($"login:twin|{AccountStore.ClientDigest("pw")}|0|{Guid.NewGuid():N}");
            Assert.Equal("login:ok", first.Until("login:")[^1]);
            first.Send("play:Twin");
            first.Until("map:");
            first.Send("map_loaded");
            first.Until("end_initial_inventory");
        second = new Thread(() =>
        {
            try
            {
                played = Second();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        second.Start();
            first.Send("open_shop:general");
            Burst(first, 15);
            first.Send("open_bank");
            Burst(first, 15);

            // The server answers in order: once the sheet comes, every request before it was handled (a
            // client that closes at once would see its last answers fail and the rest never handled).
            first.Send("stat_sheet");
            first.Until("stat_sheet:");
        }

        Assert.True(second!.Join(TimeSpan.FromSeconds(60)), "the second connection did not finish");
        Assert.Null(failure);
        Assert.True(played, "the second connection never played the character");
        Assert.True(Wait.Until(() => server.SignedInCount == 0));
        var twin = server.Characters.Find("Twin")!;
        Assert.Equal(twin.Items.Count, twin.Items.Select(i => i.Id).Distinct().Count());
        Assert.All(twin.Items, i => Assert.True(i.Place == ItemPlace.Bag || !i.IsWorn));
        Assert.True(twin.Items.Count(i => i.IsWorn) <= 1);

        // Only bronze swords were bought (60 coins) and sold (20): with B bought and S sold, the coins are
        // 1,000 − 60·B + 20·S and the swords owned B − S. A sword copied or lost breaks the pair.
        Assert.All(twin.Items, i => Assert.Equal("bronze_sword", i.DataId));
        var owned = twin.Items.Count;
        var spent = 1_000 - twin.Coins - (20 * owned);
        Assert.True(spent >= 0 && spent % 40 == 0, $"{twin.Coins} coins and {owned} swords do not come from buying and selling");
        var bought = spent / 40;
        Assert.True(bought >= owned && bought > 0, $"{bought} bought, {owned} owned");
    }
}
