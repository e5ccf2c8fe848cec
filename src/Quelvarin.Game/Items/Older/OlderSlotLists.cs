using Quelvarin.Engine;

namespace Quelvarin.Game.Items.Older;

/// <summary>The ordered slot lists of the older windows (bag, bank, shop, sell list): made from a template, found, taken out.</summary>
internal static class OlderSlotLists
{
    /// <summary>The index of the first slot showing the id, or -1.</summary>
    public static int IndexOf(List<UI_Inventory_Item_Slot> slots, string? id)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].item_id == id)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// A copy of the template, the parent's last child, showing the item, appended to the list. An id the
    /// item database does not know makes no slot (it is logged).
    /// </summary>
    public static UI_Inventory_Item_Slot? Add(List<UI_Inventory_Item_Slot> slots, Func<Transform, GameObject>? template, Transform? parent, string id)
    {
        if (template == null || parent == null || !OlderScene.TryItem(id, out _, out _))
        {
            return null;
        }

        var made = template(parent);
        var slot = made.GetComponent<UI_Inventory_Item_Slot>();
        if (slot == null)
        {
            EngineObject.Destroy(made);
            return null;
        }

        made.Transform.SetAsLastSibling();
        made.SetActive(true);
        slot.SetItem(id);
        slots.Add(slot);
        return slot;
    }

    /// <summary>The first slot showing the id is destroyed and unlisted; false when none shows it.</summary>
    public static bool Remove(List<UI_Inventory_Item_Slot> slots, string? id)
    {
        var i = IndexOf(slots, id);
        if (i < 0)
        {
            return false;
        }

        EngineObject.Destroy(slots[i].GameObject);
        slots.RemoveAt(i);
        return true;
    }

    /// <summary>Every slot is destroyed and the list emptied.</summary>
    public static void Clear(List<UI_Inventory_Item_Slot> slots)
    {
        foreach (var slot in slots)
        {
            EngineObject.Destroy(slot.GameObject);
        }

        slots.Clear();
    }
}
