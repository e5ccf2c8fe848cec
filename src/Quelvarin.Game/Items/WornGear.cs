using Quelvarin.Engine;
using Quelvarin.Game.Items.Windows;

namespace Quelvarin.Game.Items;

/// <summary>What the rest of the game may ask of the worn gear: the item worn in a slot, and the active skill it grants.</summary>
public static class WornGear
{
    /// <summary>True when the scene keeps the worn gear (the item windows exist).</summary>
    public static bool IsKept => EngineObject.FindObjectOfType<MI_EquipmentController>(true) != null;

    /// <summary>The instance id worn in a slot ("weapon", "amulet"); "" when nothing is worn there or the scene keeps no worn gear.</summary>
    public static string ItemIn(string slot) => EngineObject.FindObjectOfType<MI_EquipmentController>(true)?.GetItemEquippedInSlot(slot) ?? string.Empty;

    /// <summary>The active skill id of the item worn in a slot; "" when nothing is worn, the item or its definition is unknown, or it grants none.</summary>
    public static string ActiveSkillIn(string slot)
    {
        var keeper = UI_Item_Information_Keeper.getInstance();
        var id = ItemIn(slot);
        return id.Length > 0 && keeper.known_items.TryGetValue(id, out var item) && keeper.known_items_datas.TryGetValue(item.getItemDataId(), out var data)
            ? data.getActiveSkill()
            : string.Empty;
    }
}
