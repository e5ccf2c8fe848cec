/*
 * Exercises the cash shop loader and the transmogrification table with inline texts, then with the
 * shipped shop files. Both parsers skip a bad line, note it in the caller's list and carry on, so
 * the tests check the problems as well as what was still loaded. Shop loading also depends on a
 * date and a version number, which select the pets on offer and fill in category texts; the tests
 * pass fixed values to get repeatable results.
 */
using Quelvarin.Content.Commerce;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.Items;

/// <summary>The cash shop's data files and the transmogrification formulae: the parsers on good and broken text, and the shipped files.</summary>
public sealed class CommerceContentTests
{
    /// <summary>
    /// A fixed moment in place of the clock, because the month decides the pet rotation and the
    /// text put in for $MONTH and $YEAR.
    /// </summary>
    private static readonly DateTime May2026 = new(2026, 5, 14, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Loads one text as a data file, with no storefront text and version 3. The name becomes the
    /// prefix of problem messages, as in "goods:3:". Without a problems list the messages are
    /// thrown away, so pass one whenever they matter.
    /// </summary>
    private static CashShopCatalogue Load(string text, List<string>? problems = null, string name = "goods") =>
        CashShopCatalogue.Load([(name, text)], null, May2026, 3, problems ?? []);

    [Fact]
    public void A_good_is_saved_in_its_category_with_its_fields_and_keys_read_in_any_case()
    {
        var problems = new List<string>();
        // The text mixes key case, indentation, a space before a colon and a comment line, none of
        // which may cause a problem. The Replace turns "item data" into the key item_data before
        // parsing.
        var shop = Load("""
            # a comment
            CATEGORY: Cosmetics
            item data: Hat_01
            name: Big Hat
              price : 500
            description: Worn by: everyone
            puppet_detail: Winged_Helm
            equip_slot: cosmetic_head
            is_excellent: TRUE
            save_item
            CATEGORY: Sale
            CATEGORY_TEXT: Sale - $MONTH $YEAR
            RE_ITEM: HAT_01
            """.Replace("item data", "item_data", StringComparison.Ordinal), problems);
        Assert.Empty(problems);
        var hat = Assert.Single(shop.Categories["cosmetics"]);
        // Ids and the puppet detail come back in lower case, while the name and description keep
        // theirs. ShowOnManikin is true although no line sets it directly.
        Assert.Equal(("hat_01", "Big Hat", 500, "Worn by: everyone", "winged_helm", true, true, 11), (hat.ItemDataId, hat.ReadableName, hat.GemPrice, hat.ShopDescription, hat.PuppetDetailId, hat.ShowOnManikin, hat.IsExcellent, hat.EquipSlot));
        // A category without a CATEGORY_TEXT line gets this filler, made from its own name.
        Assert.Equal("cosmetics FILL THIS TEXT!!!", shop.CategoryTexts["cosmetics"]);
        Assert.Equal("Sale - May. 2026", shop.CategoryTexts["sale"]);
        // RE_ITEM lists the same object again instead of a copy, so marking the good as bought
        // through one category shows up in every place that holds it.
        Assert.Same(hat, shop.Categories["sale"][0]);
        hat.AlreadyBought = true;
        Assert.True(shop.GetItem("hat_01")!.AlreadyBought);
    }

    /// <summary>Broken lines are skipped and named with their file and line; the rest loads.</summary>
    [Theory]
    [InlineData("CATEGORY: a\nITEM_DATA: x\nPRICE: lots\nSAVE_ITEM", "goods:3: PRICE: \"lots\" is not a whole number.", 0)]
    [InlineData("CATEGORY: a\nITEM_DATA: x\nPRICE: -5\nSAVE_ITEM", "goods:3: PRICE: \"-5\" is not a whole number.", 0)]
    [InlineData("CATEGORY: a\nITEM_DATA: x\nIS_EXCELLENT: maybe\nSAVE_ITEM", "goods:3: IS_EXCELLENT: \"maybe\" is not true or false.", 0)]
    [InlineData("ITEM_DATA: x\nSAVE_ITEM", "goods:2: SAVE_ITEM: comes before any CATEGORY.", -1)]
    [InlineData("CATEGORY: a\nNEW_ITEM\nNAME: nameless\nSAVE_ITEM", "goods:4: SAVE_ITEM: the good has no ITEM_DATA.", -1)]
    [InlineData("CATEGORY: a\nRE_ITEM: ghost", "goods:2: RE_ITEM: \"ghost\" is no good saved before.", -1)]
    [InlineData("CATEGORY: a\nITEM_DATA: x\nSAVE_ITEM\nITEM_DATA: x\nSAVE_ITEM", "goods:5: SAVE_ITEM: \"x\" is saved twice; list it again with RE_ITEM.", 0)]
    [InlineData("CATEGORY_TEXT: early", "goods:1: CATEGORY_TEXT: comes before any CATEGORY.", -1)]
    public void A_broken_line_is_named_and_skipped(string text, string problem, int price)
    {
        var problems = new List<string>();
        var shop = Load(text, problems);
        // Compares the whole list, so a broken line must give exactly one message and cause no
        // follow-up errors.
        Assert.Equal([problem], problems);
        // The value -1 means that no good x exists. An expected 0 means the good was saved
        // although its price or flag line was skipped, leaving the price at its default.
        Assert.Equal(price, shop.GetItem("x")?.GemPrice ?? -1);
    }

    [Fact]
    public void A_good_without_a_manikin_line_is_not_shown_on_the_manikin_and_a_colon_splits_once()
    {
        // Good y has only a DISPLAY_ID, and that alone puts it on the manikin; x has nothing to
        // show. The description keeps its later colons because only the first one separates key
        // from value.
        var shop = Load("CATEGORY: a\nITEM_DATA: x\nDESCRIPTION: a:b:c\nSAVE_ITEM\nITEM_DATA: y\nDISPLAY_ID: Attack_Slash\nSAVE_ITEM");
        Assert.False(shop.GetItem("x")!.ShowOnManikin);
        Assert.Equal("a:b:c", shop.GetItem("x")!.ShopDescription);
        Assert.Equal(("attack_slash", true), (shop.GetItem("y")!.DisplayId, shop.GetItem("y")!.ShowOnManikin));
    }

    [Fact]
    public void Forty_pets_rotate_to_the_same_fifteen_for_a_month_and_version_and_the_rest_are_gone()
    {
        // Builds pet_0 to pet_39, well above the fifteen that stay.
        var pets = string.Concat(Enumerable.Range(0, 40).Select(i => $"ITEM_DATA: pet_{i}\nSAVE_ITEM\n"));
        var files = new List<(string, string)> { ("pets", "CATEGORY: pets\n" + pets) };
        var shop = CashShopCatalogue.Load(files, "CATEGORY: storefront\n", May2026, 3, []);
        // Ten days later is 24 May, still the same month, so the selection and its order must
        // repeat; one month later the seed changes and so does the list.
        var again = CashShopCatalogue.Load(files, "CATEGORY: storefront\n", May2026.AddDays(10), 3, []);
        var june = CashShopCatalogue.Load(files, "CATEGORY: storefront\n", May2026.AddMonths(1), 3, []);
        Assert.Equal(15, shop.Categories["pets"].Count);
        Assert.Equal(shop.Categories["pets"].Select(p => p.ItemDataId), again.Categories["pets"].Select(p => p.ItemDataId));
        Assert.NotEqual(shop.Categories["pets"].Select(p => p.ItemDataId), june.Categories["pets"].Select(p => p.ItemDataId));
        // The storefront text names no goods, yet the category ends up with the same fifteen pets
        // in the same order.
        Assert.Equal(shop.Categories["pets"], shop.Categories["storefront"]);
        // Pets left out of the rotation are also gone from Items, not merely hidden from their
        // category.
        Assert.Equal(15, shop.Items.Count);
        Assert.Equal(40, CashShopCatalogue.Load(files, null, May2026, 3, [], rotatePets: false).Categories["pets"].Count);
        // The seed is the month's digits followed by the major version's: 12 and 3 give 123, and 3
        // and 10 give 310.
        Assert.Equal(123, CashShopCatalogue.RotationSeed(12, CashShopCatalogue.MajorVersion("3.4.1")));
        Assert.Equal(310, CashShopCatalogue.RotationSeed(3, CashShopCatalogue.MajorVersion("10")));
    }

    [Fact]
    public void The_shipped_shop_files_load_whole_with_the_goods_the_shortcuts_name()
    {
        var problems = new List<string>();
        // With the date and version fixed, a rotation cannot make the lookup of pet_fox below
        // succeed in one month and fail in the next.
        var shop = CommerceRules.LoadCashShop(ContentFolder.Locate(), May2026, 1, problems);
        Assert.Empty(problems);
        foreach (var id in new[] { "bank_exp", "inv_exp", "wings_feather", "pet_fox", "aura_ember", "reset_ticket", "health_potion", "teleport_orb" })
        {
            Assert.NotNull(shop.GetItem(id));
        }

        foreach (var category in new[] { "storefront", "upgrades", "orbs", "resettickets", "pets", "wings", "cosmetics" })
        {
            Assert.True(shop.Categories.ContainsKey(category), category);
        }
    }

    [Fact]
    public void The_game_reads_every_data_file_of_the_shop_s_folder()
    {
        var folder = Path.Combine(ContentFolder.Locate(), CashShopCatalogue.Folder);
        // Assert.Equal compares the sequences in order, so the game's own list must be kept in
        // ordinal order, without extensions and without the front page file. A new data file has
        // to be added there too.
        var files = Directory.EnumerateFiles(folder, "*.txt").Select(Path.GetFileNameWithoutExtension).Where(n => n != CashShopCatalogue.FrontPageFile).Order(StringComparer.Ordinal);
        Assert.Equal(files, Quelvarin.Game.Items.Commerce.MI_QuelvarinShop.CashShopDataFiles);
    }

    [Fact]
    public void A_formula_matches_greedily_in_slot_order_and_a_bad_number_is_skipped()
    {
        var problems = new List<string>();
        var table = TransmogFormulae.Parse("SET: ORE a_ore|b_ore\nFORMULA: x a + b = c\nFORMULA: 12 sword + ORE = red_sword\n!FORMULA! 13 !ORE + ORE = big_ore\n", problems);
        Assert.Single(problems);
        Assert.StartsWith("line 2:", problems[0], StringComparison.Ordinal);
        bool IsItem(string id) => id is "sword" or "a_ore" or "b_ore";
        // Formula 12 wants a sword and then an ore, but the ore is given first. The sword in
        // second place fills the first requirement, so the order comes back as 1, 0.
        var match = table.GetFormulaMatchForIngredients(["a_ore", "sword"], IsItem)!;
        Assert.Equal(12, match.Formula.Number);
        Assert.Equal([1, 0], match.IngredientOrder);
        Assert.Equal(13, table.GetFormulaMatchForIngredients(["a_ore", "b_ore"], IsItem)!.Formula.Number);
        // The second sword is not in the set ORE, so formula 12 fails, and 13 needs two ores. A
        // single ore below is too few for either formula.
        Assert.Null(table.GetFormulaMatchForIngredients(["sword", "sword"], IsItem));
        Assert.Null(table.GetFormulaMatchForIngredients(["a_ore"], IsItem));
        // A requirement that is neither a known item nor a set fails that formula only.
        Assert.Null(table.GetFormulaMatchForIngredients(["sword", "a_ore"], _ => false));
    }
}
