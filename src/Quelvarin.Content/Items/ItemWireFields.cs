using System.Globalization;

namespace Quelvarin.Content.Items;

/// <summary>The fields an item travels in: the thirteen of its definition ("itemdata") and the eighteen of an instance ("item", "additem", "bankadditem").</summary>
public static class ItemWireFields
{
    /// <summary>Id, picture, description, slot, buy and sell price, upgrade material, level, category, cash-shop and unique flags, class, skill.</summary>
    public static string[] Definition(ItemDefinition kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return
        [
            kind.Id, kind.Sprite, kind.Description, kind.Slot.Length == 0 ? "unequippable" : kind.Slot, Text(kind.BuyPrice), Text(kind.SellPrice),
            kind.UpgradeItem, Text(kind.Level), Text(kind.Category), kind.CashShop ? "True" : "False", kind.Unique ? "True" : "False", Text(kind.ClassId), kind.Skill,
        ];
    }

    /// <summary>
    /// Id, kind, name, upgrade level, highest upgrade level, excellent levels, shine, the damage,
    /// hit-point, attack-speed, strength and vitality bonuses, the attack cooldown, and the base damage,
    /// hit points, attack speed, strength and vitality (the damage and hit-point bonuses at the
    /// upgrade level by <paramref name="upgraded"/>, when given).
    /// </summary>
    public static string[] Instance(string id, ItemDefinition kind, int upgrade, int excellent, Func<int, int, int>? upgraded = null)
    {
        ArgumentNullException.ThrowIfNull(kind);
        var s = kind.Stats;
        var damage = upgraded?.Invoke(s.Damage, upgrade) ?? s.Damage;
        var hp = upgraded?.Invoke(s.Hp, upgrade) ?? s.Hp;
        var shine = upgrade <= 0 ? 0f : Math.Min(1f, upgrade / 10f) + (excellent > 0 ? 1f : 0f);
        return
        [
            id, kind.Id, kind.Name, Text(upgrade), Text(kind.MaxUpgrade), Text(excellent), Number(shine),
            Text(damage), Text(hp), Number(s.AttackSpeed), Text(s.Strength), Text(s.Vitality), Number(s.Cooldown),
            Text(s.Damage), Text(s.Hp), Number(s.AttackSpeed), Text(s.Strength), Text(s.Vitality),
        ];
    }

    /// <summary>
    /// The older inventory panel's item table entry: name (the definition id), picture, readable name,
    /// examine text, stackable, equipable, consumable, price, sell price, cosmetic, supporter (cash
    /// shop), soulbound and key-item flags. Every item is its own cell, so none stacks.
    /// </summary>
    public static string[] PanelEntry(ItemDefinition kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return
        [
            kind.Id, kind.Sprite, kind.Name, kind.Description, Flag(false), Flag(kind.IsEquipment), Flag(kind.Use.IsSomething), Text(kind.BuyPrice), Text(kind.SellPrice),
            Flag(kind.Category == ItemCatalogue.CosmeticCategory), Flag(kind.CashShop), Flag(false), Flag(kind.IsKeyItem),
        ];
    }

    private static string Flag(bool on) => on ? "True" : "False";

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Number(float n) => n.ToString("0.#####", CultureInfo.InvariantCulture);
}
