using Quelvarin.Engine;

using Quelvarin.Game.Net;
namespace Quelvarin.Game.Items;

/// <summary>
/// One concrete item the player owns, with its upgrade levels and bonuses. The database keeps one
/// record per instance id and updates it in place, so a window holding the record sees new values:
/// windows that redraw by time compare <see cref="getUpdateTime"/>, windows that redraw by version
/// compare <see cref="GetItemInformationVersion"/>.
/// </summary>
public sealed class UI_Item
{
    private readonly string _item_id;
    private readonly string _item_data_id;
    private string _readable_name;
    private int _upgrade_level;
    private int _excellent_extra_upgrade_levels;
    private int _damage_bonus;
    private int _hp_bonuns;
    private float _atk_spd_bonus;
    private int _strength_bonus;
    private int _vitality_bonus;
    private float _lastUpdateDate;
    private float _shine_percentage;
    private int _max_upgrade_level;
    private int _base_attack_speed;
    private int _base_hp;
    private int _base_damage;
    private float _base_atk_spd;
    private int _base_str;
    private int _base_vit;
    private int _ascension_level;
    private int itemInformationVersion;

    public const string DifferentIdError = "Upgradeando item con id distinto al original!";

    public UI_Item(string itemId, string itemDataId, string readableName)
    {
        ArgumentNullException.ThrowIfNull(itemId);
        ArgumentNullException.ThrowIfNull(itemDataId);
        _item_id = itemId;
        _item_data_id = itemDataId;
        _readable_name = readableName ?? string.Empty;
        setUpdated();
    }

    public string getItemId() => _item_id;

    public string getItemDataId() => _item_data_id;

    public string getReadableName() => _readable_name;

    public int getUpgradeLevel() => _upgrade_level;

    public int getBonusUpgradeLevel() => _excellent_extra_upgrade_levels;

    public int getDamageBonus() => _damage_bonus;

    public int getHPBonus() => _hp_bonuns;

    public float getAttackSpeedBonus() => _atk_spd_bonus;

    public int getStrengthBonus() => _strength_bonus;

    public int getVitalityBonus() => _vitality_bonus;

    /// <summary>The shine as the server sent it.</summary>
    public float getShinePercentage() => _shine_percentage;

    public int getMaxUpgradeLevel() => _max_upgrade_level;

    public int getBaseAttackSpeed() => _base_attack_speed;

    public int getAscensionLevel() => _ascension_level;

    /// <summary>Game time in seconds of the last stamped change.</summary>
    public float getUpdateTime() => _lastUpdateDate;

    public int GetItemInformationVersion() => itemInformationVersion;

    public int BaseHp
    {
        get => _base_hp;
        set => _base_hp = value;
    }

    public int BaseDamage
    {
        get => _base_damage;
        set => _base_damage = value;
    }

    public float BaseAtkSpdBonus
    {
        get => _base_atk_spd;
        set => _base_atk_spd = value;
    }

    public int BaseStr
    {
        get => _base_str;
        set => _base_str = value;
    }

    public int BaseVit
    {
        get => _base_vit;
        set => _base_vit = value;
    }

    // These setters stamp the update time.
    public void setUpgradeLevel(int level)
    {
        _upgrade_level = level;
        setUpdated();
    }

    public void setBonusUpgradeLevel(int levels)
    {
        _excellent_extra_upgrade_levels = levels;
        setUpdated();
    }

    public void setDamageBonus(int bonus)
    {
        _damage_bonus = bonus;
        setUpdated();
    }

    public void setHPBonus(int bonus)
    {
        _hp_bonuns = bonus;
        setUpdated();
    }

    public void setShinePercentage(float shine)
    {
        _shine_percentage = shine;
        setUpdated();
    }

    public void setMaxUpgradeLevel(int level)
    {
        _max_upgrade_level = level;
        setUpdated();
    }

    // These store without stamping.
    public void setReadableName(string name) => _readable_name = name ?? string.Empty;

    public void setAttackSpeedBonus(float bonus) => _atk_spd_bonus = bonus;

    public void setStrengthBonus(int bonus) => _strength_bonus = bonus;

    public void setVitalityBonus(int bonus) => _vitality_bonus = bonus;

    public void setBaseAttackSpeed(int speed) => _base_attack_speed = speed;

    public void setAscensionLevel(int level) => _ascension_level = level;

    /// <summary>Stamps the update time with the current game time.</summary>
    public void setUpdated() => _lastUpdateDate = Host.HasCurrent ? Time.Elapsed : 0f;

    /// <summary>
    /// The shine the icon effect takes: above 10 it is 2, above 1 it is one less, otherwise as stored
    /// (0.5 → 0.5, 1.5 → 0.5, 5 → 4, 10 → 9, 10.5 → 2).
    /// </summary>
    public float getShinePercentageNormalized()
    {
        var s = _shine_percentage;
        if (s > 10f)
        {
            return 2f;
        }

        return s > 1f ? s - 1f : s;
    }

    /// <summary>
    /// Copies a newer record of the same instance into this one (every value but the definition id,
    /// which stays the one first registered), stamps the time and raises the version. The shine is
    /// copied as sent, so it reads the same after an update as on first registration. A record of
    /// another instance is refused and nothing changes.
    /// </summary>
    public void UpdateItemInfo(UI_Item itemToCopy)
    {
        ArgumentNullException.ThrowIfNull(itemToCopy);
        if (!string.Equals(itemToCopy._item_id, _item_id, StringComparison.Ordinal))
        {
            throw new InvalidOperationException(DifferentIdError);
        }

        _readable_name = itemToCopy._readable_name;
        _upgrade_level = itemToCopy._upgrade_level;
        _excellent_extra_upgrade_levels = itemToCopy._excellent_extra_upgrade_levels;
        _damage_bonus = itemToCopy._damage_bonus;
        _hp_bonuns = itemToCopy._hp_bonuns;
        _atk_spd_bonus = itemToCopy._atk_spd_bonus;
        _strength_bonus = itemToCopy._strength_bonus;
        _vitality_bonus = itemToCopy._vitality_bonus;
        _shine_percentage = itemToCopy._shine_percentage;
        _max_upgrade_level = itemToCopy._max_upgrade_level;
        _ascension_level = itemToCopy._ascension_level;
        _base_attack_speed = itemToCopy._base_attack_speed;
        _base_hp = itemToCopy._base_hp;
        _base_damage = itemToCopy._base_damage;
        _base_atk_spd = itemToCopy._base_atk_spd;
        _base_str = itemToCopy._base_str;
        _base_vit = itemToCopy._base_vit;
        setUpdated();
        itemInformationVersion++;
    }

    /// <summary>
    /// The instance an "item" command describes (also the item part of "additem" and
    /// "bankadditem"): instance id, definition id and display name; with more than 6 fields also
    /// upgrade level, maximum upgrade level, bonus upgrade levels and shine; with more than 17 also
    /// damage, hit-point and attack-speed bonus, strength and vitality bonus, attack cooldown in
    /// seconds (kept as the attack speed shown), base damage, base hit points, base attack speed,
    /// base strength and base vitality. Throws <see cref="FormatException"/> on fewer than three
    /// fields or an unreadable number.
    /// </summary>
    public static UI_Item FromServerFields(IReadOnlyList<string> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var item = new UI_Item(CommandFieldParsing.Text(fields, 0), CommandFieldParsing.Text(fields, 1), CommandFieldParsing.Text(fields, 2));
        if (fields.Count > 6)
        {
            item.setUpgradeLevel(CommandFieldParsing.Int(fields, 3));
            item.setMaxUpgradeLevel(CommandFieldParsing.Int(fields, 4));
            item.setBonusUpgradeLevel(CommandFieldParsing.Int(fields, 5));
            item.setShinePercentage(CommandFieldParsing.Float(fields, 6));
        }

        if (fields.Count > 17)
        {
            item.setDamageBonus(CommandFieldParsing.Int(fields, 7));
            item.setHPBonus(CommandFieldParsing.Int(fields, 8));
            item.setAttackSpeedBonus(CommandFieldParsing.Float(fields, 9));
            item.setStrengthBonus(CommandFieldParsing.Int(fields, 10));
            item.setVitalityBonus(CommandFieldParsing.Int(fields, 11));
            item.setBaseAttackSpeed(UI_Formulas.CalculateUIAttackSpeedFromAttackCooldown(CommandFieldParsing.Float(fields, 12)));
            item.BaseDamage = CommandFieldParsing.Int(fields, 13);
            item.BaseHp = CommandFieldParsing.Int(fields, 14);
            item.BaseAtkSpdBonus = CommandFieldParsing.Float(fields, 15);
            item.BaseStr = CommandFieldParsing.Int(fields, 16);
            item.BaseVit = CommandFieldParsing.Int(fields, 17);
        }

        return item;
    }
}
