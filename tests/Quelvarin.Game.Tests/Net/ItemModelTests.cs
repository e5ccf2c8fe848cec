/*
 * Pins down how item and itemdata commands become records and what those records then report.
 * RegisterItem adds a UI_Item for a new id and updates the same object for a known one, raising
 * its version, while RegisterItemData refuses a second definition for an id. Both work on the
 * keeper of the current host, and update stamps follow that host's game time, so tests that use
 * either create a host first. Tests on a bare UI_ItemData or on the speed formula do without one.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Items;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.Net;

public sealed class ItemModelTests
{
    /// <summary>An "item" command's 18 fields: id, definition, name, upgrade 3 of max 9, bonus 1, shine 5, then the combat values.</summary>
    private static readonly string[] FullItem =
        ["i1", "sword", "Sword", "3", "9", "1", "5", "11", "12", "0.25", "13", "14", "2", "21", "22", "1.5", "23", "24"];

    private static HeadlessHost Host() => new(HeadlessHost.TestOptions().WithGame());

    private static string[] Item(params string[] fields) => fields;

    /// <summary>
    /// The counts sit on both sides of each threshold: 6 and 7 for the upgrade values, 17 and 18
    /// for the combat values. A group is taken whole or not at all, so with 17 fields the combat
    /// values stay at zero although ten of the eleven are there.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(17)]
    [InlineData(18)]
    public void The_field_count_decides_what_an_item_command_sets(int count)
    {
        using var host = Host();
        var item = UI_Item_Information_Keeper.RegisterItem(FullItem[..count]);

        Assert.Equal(("i1", "sword", "Sword"), (item.getItemId(), item.getItemDataId(), item.getReadableName()));
        var upgrades = count > 6;
        Assert.Equal(upgrades ? (3, 9, 1, 5f) : (0, 0, 0, 0f), (item.getUpgradeLevel(), item.getMaxUpgradeLevel(), item.getBonusUpgradeLevel(), item.getShinePercentage()));
        var combat = count > 17;
        // The 61 comes from the thirteenth field, a cooldown of 2, turned into a speed as in the
        // cooldown table further down. With no cooldown set the speed reads 0.
        Assert.Equal(
            combat ? (11, 12, 0.25f, 13, 14, 61) : (0, 0, 0f, 0, 0, 0),
            (item.getDamageBonus(), item.getHPBonus(), item.getAttackSpeedBonus(), item.getStrengthBonus(), item.getVitalityBonus(), item.getBaseAttackSpeed()));

        // Base damage comes before base hit points on the wire.
        Assert.Equal(
            combat ? (22, 21, 1.5f, 23, 24) : (0, 0, 0f, 0, 0),
            (item.BaseHp, item.BaseDamage, item.BaseAtkSpdBonus, item.BaseStr, item.BaseVit));
        Assert.Equal(0, item.getAscensionLevel());
        // The first registration does not count as an update, so versions start at 0.
        Assert.Equal(0, item.GetItemInformationVersion());
    }

    [Fact]
    public void An_item_described_again_is_updated_in_place_with_a_new_version_and_its_first_definition()
    {
        using var host = Host();
        var keeper = UI_Item_Information_Keeper.getInstance();
        var held = UI_Item_Information_Keeper.RegisterItem(Item("i1", "sword", "Sword", "1", "9", "0", "1"));
        var firstStamp = held.getUpdateTime();
        // Game time has to move, or the stamp of the update could not be told from the first one.
        // The check below asks for 1.5 of these 2 seconds.
        host.RunFor(2);

        var again = UI_Item_Information_Keeper.RegisterItem(Item("i1", "axe", "Sword +4", "4", "12", "2", "1.5"));

        Assert.Same(held, again);
        Assert.Single(keeper.known_items);
        Assert.Equal(("sword", "Sword +4", 4, 12, 2), (held.getItemDataId(), held.getReadableName(), held.getUpgradeLevel(), held.getMaxUpgradeLevel(), held.getBonusUpgradeLevel()));
        Assert.Equal(1, held.GetItemInformationVersion());
        Assert.True(held.getUpdateTime() > firstStamp + 1.5f);

        // Three fields carry no upgrade values, and the update writes zeros over the level 4 held
        // so far. Leaving fields out resets them; it does not keep the old values.
        UI_Item_Information_Keeper.RegisterItem(Item("i1", "sword", "Sword +4"));
        Assert.Equal(2, held.GetItemInformationVersion());
        Assert.Equal(0, held.getUpgradeLevel());
    }

    [Fact]
    public void A_record_of_another_instance_is_refused_and_changes_nothing()
    {
        using var host = Host();
        var item = new UI_Item("i1", "sword", "Sword");
        item.setUpgradeLevel(3);
        // The id differs from "i1" only in case, which is enough to make it another instance.
        var other = new UI_Item("I1", "sword", "Other");
        other.setUpgradeLevel(7);

        // The ids are compared before anything is copied, so neither the name "Other" nor the
        // level 7 gets across.
        var error = Assert.Throws<InvalidOperationException>(() => item.UpdateItemInfo(other));
        Assert.Equal("Upgradeando item con id distinto al original!", error.Message);
        Assert.Equal(("Sword", 3, 0), (item.getReadableName(), item.getUpgradeLevel(), item.GetItemInformationVersion()));
    }

    /// <summary>
    /// The pairs show three cases: up to 1 the value is kept, from above 1 to 10 it loses one (1.5
    /// gives 0.5, 10 gives 9), and 10.5 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(5f, 4f)]
    [InlineData(10f, 9f)]
    [InlineData(10.5f, 2f)]
    public void Shine_reads_the_same_normalised_value_on_first_registration_and_after_an_update(float shine, float normalised)
    {
        using var host = Host();
        // Written with the game's culture, because the machine's own could put a comma in 0.5 and
        // the field would not read back as the same number.
        var text = shine.ToString(MUDUtils.Culture);
        var item = UI_Item_Information_Keeper.RegisterItem(Item("i1", "sword", "Sword", "0", "0", "0", text));
        Assert.Equal(normalised, item.getShinePercentageNormalized());

        // The id is known by now, so the same fields take the update path instead of the creation
        // path. The plain getter still returns the shine as sent.
        UI_Item_Information_Keeper.RegisterItem(Item("i1", "sword", "Sword", "0", "0", "0", text));
        Assert.Equal(shine, item.getShinePercentage());
        Assert.Equal(normalised, item.getShinePercentageNormalized());
    }

    /// <summary>
    /// The pairs fit 123 divided by the cooldown and cut towards zero: 1.1 gives 111.8 and so 111,
    /// and -2 gives -61.5 and so -61, not -62. A cooldown of zero gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 123)]
    [InlineData(0.5f, 246)]
    [InlineData(1.5f, 82)]
    [InlineData(2f, 61)]
    [InlineData(1.1f, 111)]
    [InlineData(-2f, -61)]
    public void Attack_cooldown_becomes_the_attack_speed_shown(float cooldown, int speed) =>
        Assert.Equal(speed, UI_Formulas.CalculateUIAttackSpeedFromAttackCooldown(cooldown));

    [Fact]
    public void Only_some_setters_stamp_the_update_time()
    {
        using var host = Host();
        var item = new UI_Item("i1", "sword", "Sword");
        // Moves the clock off zero, since a stamp taken at time zero would look the same as no
        // stamp.
        host.RunFor(1);
        item.setStrengthBonus(4);
        item.setReadableName("Renamed");
        item.BaseHp = 9;
        Assert.Equal(0f, item.getUpdateTime());
        item.setHPBonus(2);
        Assert.True(item.getUpdateTime() > 0.9f);
    }

    /// <summary>
    /// The number in the error is the field's index from zero: "i1|sword" lacks field 2, the name,
    /// and "fast" stands at 15. NaN is refused like any text that is no number.
    /// </summary>
    [Theory]
    [InlineData("i1|sword", 2)]
    [InlineData("i1|sword|Sword|x|9|1|5", 3)]
    [InlineData("i1|sword|Sword|3|9|1|NaN", 6)]
    [InlineData("i1|sword|Sword|3|9|1|5|11|12|0.25|13|14|2|21|22|fast|23|24", 15)]
    public void A_garbled_item_command_is_an_error_and_leaves_the_database_as_it_was(string fields, int badField)
    {
        using var host = Host();
        var keeper = UI_Item_Information_Keeper.getInstance();
        // Shares the id "i1" with the garbled rows. If fields were stored while being read, the
        // last two rows would turn its level from 2 to 3 before failing.
        var known = UI_Item_Information_Keeper.RegisterItem(Item("i1", "sword", "Sword", "2", "9", "0", "1"));

        var error = Assert.Throws<FormatException>(() => UI_Item_Information_Keeper.RegisterItem(fields.Split('|')));
        Assert.StartsWith("Field " + badField + " ", error.Message, StringComparison.Ordinal);
        Assert.Single(keeper.known_items);
        Assert.Equal(("Sword", 2, 0), (known.getReadableName(), known.getUpgradeLevel(), known.GetItemInformationVersion()));
    }

    [Fact]
    public void An_itemdata_command_builds_a_definition_and_a_second_one_for_the_id_is_refused()
    {
        using var host = Host();
        var keeper = UI_Item_Information_Keeper.getInstance();
        // The thirteen fields are id, sprite, description, slot, buy price, sell price, upgrade
        // material, level, category, cash-shop-only flag, unique flag, class and active skill. The
        // flags are read in upper or lower case, as TRUE and false show.
        var data = UI_Item_Information_Keeper.RegisterItemData(
            "sword|icon_sword|A blade.|cosmetic_weapon|1200000|999|ore|12|1|TRUE|false|2|cleave".Split('|'));

        Assert.Same(data, keeper.getItemDataById("sword"));
        Assert.True(keeper.HasItemData("sword"));
        Assert.False(keeper.HasItemData("Sword"));
        Assert.Equal(("icon_sword", "A blade.", UI_EquipmentSlots.EquipmentSlot.cosmetic_weapon, true), (data.getSpriteId(), data.getDescription(), data.getEquipmentSlot(), data.getEquipable()));
        Assert.Equal(("1,200,000", "999", "ore", 12, 1), (data.getBuyPriceTxt(), data.getSellPriceTxt(), data.getItemRequiredForUpgrade(), data.getLevelRequirement(), data.getCategory()));
        Assert.Equal((true, false, CharacterClasses.Rogue, "cleave"), (data.isCashShopOnlyBuyOnceItem(), data.isUnique(), data.getClass(), data.getActiveSkill()));

        Assert.Throws<InvalidOperationException>(() => UI_Item_Information_Keeper.RegisterItemData(
            "sword|other|Another.|head|1|1||1|1|False|False|-1|".Split('|')));
        // The refused command must not have replaced the first definition's sprite.
        Assert.Equal("icon_sword", keeper.getItemDataById("sword").getSpriteId());

        // "yes" is not accepted as a flag. The next line fails for its length: without the last
        // '|' it has twelve fields, so an empty active skill still needs its separator.
        Assert.Throws<FormatException>(() => UI_Item_Information_Keeper.RegisterItemData("shield|x|y|shield|1|1||1|1|yes|False|-1|".Split('|')));
        Assert.Throws<FormatException>(() => UI_Item_Information_Keeper.RegisterItemData("shield|x|y|shield|1|1||1|1|False|False|-1".Split('|')));
        Assert.False(keeper.HasItemData("shield"));
    }

    [Fact]
    public void An_unknown_slot_name_is_unequippable_and_a_class_id_outside_the_classes_means_any_class()
    {
        using var host = Host();
        // "Head" with a capital is not a known slot name, and class 7 lies outside the classes.
        // Neither is an error: the slot falls back to unequippable, which also makes the item not
        // equipable, and the class to None.
        var data = UI_ItemData.FromServerFields("rock|icon|A rock.|Head|0|0||0|3|False|False|7|".Split('|'));
        Assert.Equal((UI_EquipmentSlots.EquipmentSlot.unequippable, false), (data.getEquipmentSlot(), data.getEquipable()));
        Assert.Equal(CharacterClasses.None, data.getClass());
        foreach (var playing in new[] { CharacterClasses.None, CharacterClasses.Warrior, CharacterClasses.Guardian, CharacterClasses.Rogue })
        {
            MUDPlayerStats.character_class = playing;
            Assert.True(data.IsEquippableByCharacterClass());
        }

        // The loop left the player as a Rogue, so a Guardian item is refused until the player's
        // class changes below.
        data.setClass(CharacterClasses.Guardian);
        Assert.False(data.IsEquippableByCharacterClass());
        MUDPlayerStats.character_class = CharacterClasses.Guardian;
        Assert.True(data.IsEquippableByCharacterClass());
    }

    /// <summary>
    /// Category 4 is a key item and 3 a material. The third row is an ordinary category 1 item that
    /// only the cash shop flag keeps from being discarded, as the fourth row shows.
    /// </summary>
    [Theory]
    [InlineData(4, false, false, true, false)]
    [InlineData(3, false, true, false, true)]
    [InlineData(1, true, false, false, false)]
    [InlineData(1, false, false, false, true)]
    public void Key_and_cash_shop_items_cannot_be_discarded(int category, bool cashShop, bool material, bool key, bool discardable)
    {
        var data = new UI_ItemData("x");
        data.setCategory(category);
        data.setCashShopOnlyBuyOnceItem(cashShop);
        Assert.Equal((material, key, discardable), (data.IsMaterial(), data.IsKeyItem(), data.IsDiscardable()));
    }

    [Theory]
    [InlineData(1000, "1,000")]
    [InlineData(999, "999")]
    [InlineData(0, "0")]
    [InlineData(-1500, "-1,500")]
    public void Prices_are_grouped_by_thousands(int price, string text)
    {
        var data = new UI_ItemData("x");
        data.setBuyPrice(price);
        data.setSellPrice(price);
        Assert.Equal((text, text), (data.getBuyPriceTxt(), data.getSellPriceTxt()));
    }

    [Fact]
    public void Lookups_of_unknown_ids_are_errors_and_a_reset_forgets_everything()
    {
        using var host = Host();
        var keeper = UI_Item_Information_Keeper.getInstance();
        UI_Item_Information_Keeper.RegisterItem(Item("i1", "sword", "Sword"));
        // The item is known but its definition "sword" is not. An item may be registered before
        // its definition, and this lookup throws until that arrives, as the lines below show.
        Assert.Throws<KeyNotFoundException>(() => keeper.getItemDataForItemById("i1"));
        Assert.Throws<KeyNotFoundException>(() => keeper.getItemById("i2"));
        UI_Item_Information_Keeper.RegisterItemData("sword|icon|A blade.|weapon|1|1||1|1|False|False|-1|".Split('|'));
        Assert.Equal("icon", keeper.getItemDataForItemById("i1").getSpriteId());

        keeper.Reset();
        // Reset empties the keeper in place, so references to it stay valid.
        Assert.Same(keeper, UI_Item_Information_Keeper.getInstance());
        Assert.Empty(keeper.known_items);
        Assert.False(keeper.HasItemData("sword"));
    }

    [Fact]
    public void Each_host_has_its_own_database()
    {
        using var first = Host();
        var keeper = UI_Item_Information_Keeper.getInstance();
        UI_Item_Information_Keeper.RegisterItem(Item("i1", "sword", "Sword"));
        // Starts at -1 so that a thread which never read the count cannot pass for an empty
        // database.
        var other = -1;
        // The second host is created and disposed on its own thread while the first is still
        // alive, so the keeper here must come through with its one item.
        var thread = new Thread(() =>
        {
            using var second = Host();
            other = UI_Item_Information_Keeper.getInstance().known_items.Count;
        });
        thread.Start();
        thread.Join();
        Assert.Equal(0, other);
        Assert.Single(keeper.known_items);
    }
}
