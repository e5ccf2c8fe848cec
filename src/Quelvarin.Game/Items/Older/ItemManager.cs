using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The inventory panel's own item table: what each item name is (picture, readable name, examine
/// text, flags, prices). An item already known only takes a new examine text.
/// </summary>
public class ItemManager : Behaviour
{
    public const int FieldCount = 13;

    public sealed class Item
    {
        public string picture_name = string.Empty;
        public string readable_name = string.Empty;
        public string examine = string.Empty;
        public bool stackable;
        public bool equipable;
        public string equipable_model = string.Empty;
        public int price;
        public int sell_price;
        public bool consumable;
        public bool cosmetic = true;
        public bool members = true;
        public bool soulbound = true;
        public bool keyitem;
        public Color item_color = Color.White;
    }

    public readonly Dictionary<string, Item> items = new(StringComparer.Ordinal);

    /// <summary>The first name ever added; empty until then.</summary>
    public string default_item = string.Empty;

    /// <summary>
    /// One entry: name, picture name, readable name, examine, stackable, equipable, consumable, price,
    /// sell price, cosmetic, members, soulbound, key item. Entries short of fields or with unreadable
    /// numbers or flags are left out with a log line.
    /// </summary>
    public void addItem(IReadOnlyList<string> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        if (fields.Count == 0)
        {
            return;
        }

        var name = fields[0];
        if (items.TryGetValue(name, out var known))
        {
            if (fields.Count > 3)
            {
                known.examine = fields[3];
            }

            return;
        }

        if (fields.Count < FieldCount || !TryRead(fields, out var item))
        {
            Log.Warning("Item table entry \"" + name + "\" is incomplete or unreadable; left out.");
            return;
        }

        items.Add(name, item);
        if (default_item.Length == 0)
        {
            default_item = name;
        }
    }

    /// <summary>The entry of an id, or the default item's (none while the table is empty).</summary>
    public Item? getItemInfo(string id) =>
        id != null && items.TryGetValue(id, out var item) ? item : items.GetValueOrDefault(default_item);

    /// <summary>The entry of an id the table knows.</summary>
    public bool TryGetItemInfo(string? id, out Item item)
    {
        if (id != null && items.TryGetValue(id, out item!))
        {
            return true;
        }

        item = null!;
        return false;
    }

    private static bool TryRead(IReadOnlyList<string> f, out Item item)
    {
        item = new Item { picture_name = f[1], readable_name = f[2], examine = f[3] };
        var ok = Flag(f[4], out item.stackable) & Flag(f[5], out item.equipable) & Flag(f[6], out item.consumable)
            & Number(f[7], out item.price) & Number(f[8], out item.sell_price)
            & Flag(f[9], out item.cosmetic) & Flag(f[10], out item.members) & Flag(f[11], out item.soulbound) & Flag(f[12], out item.keyitem);
        return ok;
    }

    private static bool Flag(string text, out bool value) => bool.TryParse(text, out value);

    private static bool Number(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, MUDUtils.Culture, out value);
}
