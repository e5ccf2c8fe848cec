/*
 * Checks item, shop and loot data in two stages. The theories feed small broken texts to the three
 * parsers, which add messages to a list passed in by the caller, and look for the expected message
 * there. Shops and loot refer to items, so their tests parse a tiny catalogue first and hand it
 * on. The last test loads the shipped content once and follows its cross-references into puppet
 * pieces, palette, pictures, maps, combat rules and quests.
 */
using Quelvarin.Content.Items;
using Quelvarin.Content.Palettes;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Ui;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.Items;

/// <summary>The item catalogue, shops and loot tables: what the parser refuses, and that the shipped files agree with the rest of the content.</summary>
public sealed class CatalogueTests
{
    private static readonly string Root = ContentFolder.Locate();

    private static string Read(string file) => File.ReadAllText(Path.Combine(Root, file));

    [Theory]
    [InlineData("[sword]\nslot: weapon", "items.txt:1: [sword] has no name.")]
    [InlineData("[sword]\nname: Sword\nslot: sword", "items.txt:3: [sword] slot: \"sword\" is not a slot")]
    [InlineData("[sword]\nname: Sword\nname: Blade", "items.txt:3: [sword] name: appears twice.")]
    [InlineData("[sword]\nname: A|B", "items.txt:2: [sword] name: is 1 to 40 characters without \"|\".")]
    [InlineData("[sword]\nname: Sword\nlevel: 0", "items.txt:3: [sword] level: \"0\" is not a whole number from 1 to 10000.")]
    [InlineData("[sword]\nname: Sword\nprice: 10", "items.txt:3: [sword] price: is the buy price and the sell price.")]
    [InlineData("[sword]\nname: Sword\nprice: 10 20", "items.txt:1: [sword] sells for more than it costs.")]
    [InlineData("[sword]\nname: Sword\nstats: damage 5, speed 2", "items.txt:3: [sword] stats: \"speed\" is not damage, hp, attack_speed, strength, vitality or cooldown.")]
    [InlineData("[sword]\nname: Sword\nstats: cooldown 0", "items.txt:3: [sword] stats: \"0\" is not a number from 0.1 to 10.")]
    [InlineData("[sword]\nname: Sword\nupgrade: ore 10", "items.txt:1: [sword] is upgraded with \"ore\", which is not an item.")]
    [InlineData("[sword]\nname: Sword\nclass: mage", "items.txt:3: [sword] class: is any, warrior, guardian or rogue.")]
    [InlineData("[sword]\nname: Sword\nslot: weapon\ncategory: key", "items.txt:1: [sword] is worn in a slot but is a material or key item.")]
    [InlineData("[orb]\nname: Orb\ngrants: tporbs 1", "items.txt:1: [orb] grants something when bought but has no buy price.")]
    [InlineData("[sword]\nname: Sword\ncolour: red", "items.txt:3: [sword] colour: is not a key of an item.")]
    [InlineData("[Sword]\nname: Sword", "items.txt:1: \"[Sword]\" is not a block name")]
    [InlineData("[a]\nname: A\n[a]\nname: B", "items.txt:3: [a] appears twice.")]
    [InlineData("name: Sword", "items.txt:1: a line before the first [block].")]
    [InlineData("[a]\nname A", "items.txt:2: \"name A\" is not \"key: value\".")]
    public void A_catalogue_problem_names_its_file_and_line(string text, string error)
    {
        var errors = new List<string>();
        // Parsing returns normally on bad input and leaves its findings in the list. The assertion
        // accepts further messages beside the expected one and compares only the beginning, so the
        // tail of a message may be reworded freely.
        ItemCatalogue.Parse(text, "items.txt", errors);
        Assert.Contains(errors, e => e.StartsWith(error, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("[s]\ntitle: S\nnpc: mara\ngoods: nothing", "shops.txt:4: [s] sells \"nothing\", which is not an item.")]
    [InlineData("[s]\ntitle: S\nnpc: mara\ngoods: free", "shops.txt:4: [s] sells \"free\", which has no buy price.")]
    [InlineData("[s]\ntitle: S\ngoods: gel", "shops.txt:1: [s] needs a title, an npc and goods.")]
    [InlineData("[s]\ntitle: S\nnpc: mara\ngoods: gel\n[t]\ntitle: T\nnpc: mara\ngoods: gel", "shops.txt:5: [t]: mara keeps another shop already.")]
    public void A_shop_problem_names_its_file_and_line(string text, string error)
    {
        var errors = new List<string>();
        // The catalogue holds one item for each case: gel can be bought for 3, and free exists but
        // has no price, which separates "not an item" from "no buy price".
        var catalogue = ItemCatalogue.Parse("[gel]\nname: Gel\nprice: 3 1\n[free]\nname: Free", "items.txt", errors);
        ShopList.Parse(text, "shops.txt", catalogue, errors);
        Assert.Contains(errors, e => e.StartsWith(error, StringComparison.Ordinal));
    }

    /// <summary>
    /// Coins need a percent sign and an ascending range, so "30 2-5" and "5-2" both fail. The drop
    /// rows sit just outside the accepted chances, at 0% and 101%.
    /// </summary>
    [Theory]
    [InlineData("[slime]\ncoins: 30 2-5", "loot.txt:2: [slime] coins: is a chance")]
    [InlineData("[slime]\ncoins: 30% 5-2", "loot.txt:2: [slime] coins: is a chance")]
    [InlineData("[slime]\ndrop: gel 0%", "loot.txt:2: [slime] drop: is not")]
    [InlineData("[slime]\ndrop: gel 101%", "loot.txt:2: [slime] drop: is not")]
    [InlineData("[slime]\ndrop: ghost 5%", "loot.txt:2: [slime] drop: \"ghost\" is not an item.")]
    [InlineData("[slime]\ndrop: orb 5%", "loot.txt:2: [slime] drop: \"orb\" is bought for a counter and never carried.")]
    [InlineData("[slime]\npick: one", "loot.txt:1: [slime] drops nothing.")]
    public void A_loot_problem_names_its_file_and_line(string text, string error)
    {
        var errors = new List<string>();
        // The orb is a valid item with a price and a grant, so its loot row fails for being a
        // counter purchase and not for being unknown.
        var catalogue = ItemCatalogue.Parse("[gel]\nname: Gel\n[orb]\nname: Orb\nprice: 5 0\ngrants: tporbs 1", "items.txt", errors);
        LootTables.Parse(text, "loot.txt", catalogue, errors);
        Assert.Contains(errors, e => e.StartsWith(error, StringComparison.Ordinal));
    }

    /// <summary>
    /// The shipped catalogue: every slot and every metal tier has gear; every piece's look is a piece
    /// the puppet has and its colours are palette colours; every item has its own picture, no two alike;
    /// every mob kind has a loot table; every shop's keeper stands on a map; and every quest's reward is an item.
    /// </summary>
    [Fact]
    public void The_shipped_items_shops_and_loot_read_and_agree_with_the_puppets_the_palette_the_pictures_and_the_maps()
    {
        var content = ServerContent.Located();
        var items = content.Items;
        var catalogue = items.Catalogue;

        // An item that is not worn has an empty slot and is filtered out. The first entry of Slots
        // is skipped, so no item has to use it; whatever Except leaves over is a slot without
        // gear.
        var slots = catalogue.Items.Values.Select(i => i.Slot).Where(s => s.Length > 0).ToHashSet();
        Assert.Empty(ItemCatalogue.Slots.Skip(1).Except(slots));
        foreach (var tier in ItemMetalOrder.Tiers)
        {
            // Gear is found by an id built from tier and piece, so a tier called "x" needs
            // "x_sword", "x_boots" and so on. A new tier must bring all nine pieces and its ore.
            foreach (var piece in new[] { "sword", "warhammer", "dagger", "helmet", "platebody", "platelegs", "gauntlets", "boots", "shield" })
            {
                Assert.NotNull(catalogue.Find(tier + "_" + piece));
            }

            // A missing ore makes the condition null, which Assert.True treats as a failure just
            // like false.
            Assert.True(catalogue.Find(tier + "_ore")?.IsMaterial, tier + "_ore");
        }

        // Piece ids are compared ordinally, so a look written in another letter case counts as
        // missing.
        var pieces = PuppetPieces.All.Select(p => p.Id).ToHashSet(StringComparer.Ordinal);
        var palette = PaletteData.Parse(Read(PaletteData.ResourceId + ".txt"));
        foreach (var item in catalogue.Items.Values.Where(i => i.Look != null))
        {
            Assert.True(pieces.Contains(item.Look!.Detail), $"{item.Id}: the puppet has no piece {item.Look.Detail}");
            Assert.True(palette.Colours.ContainsKey(item.Look.Main) && palette.Colours.ContainsKey(item.Look.DetailColour), $"{item.Id}: its colours are not palette colours");
        }

        // The pictures are read through the host's resources, so it has to stay alive for the loop
        // below.
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        // The key is the picture as parsed, not its file name, so two differently named recipes
        // that give the same shape, colour and text collide. The value remembers the first item
        // for the failure message.
        var pictures = new Dictionary<(Res_IconShape, Color, string), string>();
        foreach (var item in catalogue.Items.Values)
        {
            var recipe = host.Resources.LoadText("ItemSprites/" + item.Sprite);
            Assert.True(recipe != null, $"{item.Id} has no picture ItemSprites/{item.Sprite}.icon");
            var look = Res_PlaceholderIcon.Read(item.Sprite, recipe!);
            Assert.True(pictures.TryAdd(look, item.Id), $"{item.Id} looks like {pictures.GetValueOrDefault(look)}");
        }

        // The mob kinds come from the combat rules, so adding a mob there without a loot table
        // fails here.
        Assert.All(content.Combat.Mobs.Keys, mob => Assert.NotNull(items.Loot.Find(mob)));
        // Gathers the npc ids placed on any map; shopkeepers and bankers are both checked against
        // this set, since a player could not meet one who stands nowhere.
        var keepers = content.Maps.Values.SelectMany(m => m.Npcs).Select(n => n.NpcId).ToHashSet();
        Assert.All(items.Shops.Shops.Values, shop => Assert.Contains(shop.Npc, keepers));
        Assert.All(items.BankNpcs, npc => Assert.Contains(npc, keepers));
        Assert.All(items.Shops.Shops.Values.SelectMany(s => s.Goods), good => Assert.True(catalogue.Find(good)!.BuyPrice > 0));
        // The pattern rejects two cases at once: a reward id that is not in the catalogue, where
        // Find gives null, and one that names a service item.
        Assert.All(content.Quests.All.SelectMany(q => q.Items), reward => Assert.True(catalogue.Find(reward) is { IsService: false }, $"the quest reward {reward} is not an item of the catalogue"));
    }
}
