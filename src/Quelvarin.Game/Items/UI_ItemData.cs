using Quelvarin.Game.Net;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Items;

/// <summary>
/// An item definition as the server describes it: what kind of thing an item is (picture,
/// description, slot, prices, requirements). Shared by every instance of that kind.
/// </summary>
public sealed class UI_ItemData
{
    private readonly string _item_data_id;
    private string _item_sprite_id = string.Empty;
    private string _item_description = string.Empty;
    private bool _equipment;
    private UI_EquipmentSlots.EquipmentSlot _equipment_slot;
    private int _buy_price;
    private int _sell_price;
    private string _item_required_for_upgrade = string.Empty;
    private int _level_requirement;
    private int _item_category;
    private bool _cash_shop_item;
    private bool _is_unique;
    private CharacterClasses _class = CharacterClasses.None;
    private string _active_skill = string.Empty;

    public const int MaterialCategory = 3;
    public const int KeyItemCategory = 4;

    public UI_ItemData(string itemDataId)
    {
        ArgumentNullException.ThrowIfNull(itemDataId);
        _item_data_id = itemDataId;
    }

    public string getItemDataId() => _item_data_id;

    public string getSpriteId() => _item_sprite_id;

    public void setSpriteId(string spriteId) => _item_sprite_id = spriteId ?? string.Empty;

    public string getDescription() => _item_description;

    public void setDescription(string description) => _item_description = description ?? string.Empty;

    /// <summary>Whether the item can be worn: exactly when its slot is not unequippable.</summary>
    public bool getEquipable() => _equipment;

    public UI_EquipmentSlots.EquipmentSlot getEquipmentSlot() => _equipment_slot;

    public void setEquipmentSlot(UI_EquipmentSlots.EquipmentSlot slot)
    {
        _equipment_slot = slot;
        _equipment = slot != UI_EquipmentSlots.EquipmentSlot.unequippable;
    }

    public int getBuyPrice() => _buy_price;

    public void setBuyPrice(int price) => _buy_price = price;

    public int getSellPrice() => _sell_price;

    public void setSellPrice(int price) => _sell_price = price;

    /// <summary>The buy price grouped by thousands, no decimals ("1,200,000").</summary>
    public string getBuyPriceTxt() => _buy_price.ToString("N0", MUDUtils.Culture);

    public string getSellPriceTxt() => _sell_price.ToString("N0", MUDUtils.Culture);

    public string getItemRequiredForUpgrade() => _item_required_for_upgrade;

    public void setItemRequiredForUpgrade(string itemDataId) => _item_required_for_upgrade = itemDataId ?? string.Empty;

    public int getLevelRequirement() => _level_requirement;

    public void setLevelRequirement(int level) => _level_requirement = level;

    public int getCategory() => _item_category;

    public void setCategory(int category) => _item_category = category;

    public bool isCashShopOnlyBuyOnceItem() => _cash_shop_item;

    public void setCashShopOnlyBuyOnceItem(bool value) => _cash_shop_item = value;

    public bool isUnique() => _is_unique;

    public void setUnique(bool value) => _is_unique = value;

    public CharacterClasses getClass() => _class;

    public void setClass(CharacterClasses characterClass) => _class = characterClass;

    /// <summary>The skill the item grants while worn; "" when none.</summary>
    public string getActiveSkill() => _active_skill;

    public void setActiveSkill(string skillId) => _active_skill = skillId ?? string.Empty;

    public bool IsMaterial() => _item_category == MaterialCategory;

    public bool IsKeyItem() => _item_category == KeyItemCategory;

    /// <summary>Cash-shop and key items can't be thrown away.</summary>
    public bool IsDiscardable() => !_cash_shop_item && !IsKeyItem();

    /// <summary>True for items of any class, or of the class of the character in play.</summary>
    public bool IsEquippableByCharacterClass() => _class == CharacterClasses.None || _class == MUDPlayerStats.character_class;

    /// <summary>
    /// The definition an "itemdata" command describes: id, picture key, description, slot name, buy
    /// and sell price, the item needed to upgrade it, level requirement, category, cash-shop and
    /// unique flags, class id and granted skill. A slot name outside the list is unequippable and a
    /// class id that names no class is any class. Throws <see cref="FormatException"/> on a missing
    /// or unreadable field.
    /// </summary>
    public static UI_ItemData FromServerFields(IReadOnlyList<string> fields)
    {
        var data = new UI_ItemData(CommandFieldParsing.Text(fields, 0));
        data.setSpriteId(CommandFieldParsing.Text(fields, 1));
        data.setDescription(CommandFieldParsing.Text(fields, 2));
        data.setEquipmentSlot(UI_EquipmentSlots.getSlotFromString(CommandFieldParsing.Text(fields, 3)));
        data.setBuyPrice(CommandFieldParsing.Int(fields, 4));
        data.setSellPrice(CommandFieldParsing.Int(fields, 5));
        data.setItemRequiredForUpgrade(CommandFieldParsing.Text(fields, 6));
        data.setLevelRequirement(CommandFieldParsing.Int(fields, 7));
        data.setCategory(CommandFieldParsing.Int(fields, 8));
        data.setCashShopOnlyBuyOnceItem(CommandFieldParsing.Flag(fields, 9));
        data.setUnique(CommandFieldParsing.Flag(fields, 10));
        data.setClass(Classes_CharacterClasses.GetClassForID(CommandFieldParsing.Int(fields, 11)));
        data.setActiveSkill(CommandFieldParsing.Text(fields, 12));
        return data;
    }
}
