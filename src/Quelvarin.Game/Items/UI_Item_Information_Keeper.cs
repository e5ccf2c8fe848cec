using Quelvarin.Engine;

namespace Quelvarin.Game.Items;

/// <summary>
/// The item database: every item definition and item instance the server has described since the
/// world was entered, by id (compared exactly). It owns the records; an instance described again is
/// updated in place, so references held by windows stay valid. One per host, emptied when the
/// world's setup scene loads.
/// </summary>
public sealed class UI_Item_Information_Keeper
{
    [ThreadStatic] private static UI_Item_Information_Keeper? singleton;

    public readonly Dictionary<string, UI_Item> known_items = new(StringComparer.Ordinal);
    public readonly Dictionary<string, UI_ItemData> known_items_datas = new(StringComparer.Ordinal);

    private UI_Item_Information_Keeper()
    {
    }

    [HostReset]
    private static void ResetForHost() => singleton = null;

    public static UI_Item_Information_Keeper getInstance() => singleton ??= new UI_Item_Information_Keeper();

    /// <summary>Registers a definition; an id already known is refused and the known definition stays.</summary>
    public void AddItemData(UI_ItemData itemdata)
    {
        ArgumentNullException.ThrowIfNull(itemdata);
        if (!known_items_datas.TryAdd(itemdata.getItemDataId(), itemdata))
        {
            throw new InvalidOperationException("The item definition \"" + itemdata.getItemDataId() + "\" is already known.");
        }
    }

    /// <summary>Registers a new instance, or copies the values of a known one's new record into the known record.</summary>
    public void AddItem(UI_Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (known_items.TryGetValue(item.getItemId(), out var known))
        {
            known.UpdateItemInfo(item);
            return;
        }

        known_items.Add(item.getItemId(), item);
    }

    public bool HasItemData(string itemDataId) => itemDataId != null && known_items_datas.ContainsKey(itemDataId);

    public UI_ItemData getItemDataById(string itemDataId) =>
        itemDataId != null && known_items_datas.TryGetValue(itemDataId, out var data)
            ? data
            : throw new KeyNotFoundException("No item definition \"" + itemDataId + "\" is known.");

    public UI_Item getItemById(string itemId) =>
        itemId != null && known_items.TryGetValue(itemId, out var item)
            ? item
            : throw new KeyNotFoundException("No item \"" + itemId + "\" is known.");

    public UI_ItemData getItemDataForItemById(string itemId) => getItemDataById(getItemById(itemId).getItemDataId());

    /// <summary>Forgets every instance and every definition.</summary>
    public void Reset()
    {
        known_items.Clear();
        known_items_datas.Clear();
    }

    /// <summary>An "itemdata" command's fields: the definition is read whole, then registered.</summary>
    public static UI_ItemData RegisterItemData(IReadOnlyList<string> fields)
    {
        var data = UI_ItemData.FromServerFields(fields);
        getInstance().AddItemData(data);
        return data;
    }

    /// <summary>An "item" command's fields: the instance is read whole, then registered or copied into the known record, which is returned.</summary>
    public static UI_Item RegisterItem(IReadOnlyList<string> fields)
    {
        var item = UI_Item.FromServerFields(fields);
        var keeper = getInstance();
        keeper.AddItem(item);
        return keeper.known_items[item.getItemId()];
    }
}
