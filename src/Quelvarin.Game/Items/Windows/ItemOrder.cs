using Quelvarin.Content.Items;

namespace Quelvarin.Game.Items.Windows;

/// <summary>The list order of two rows' definitions (<see cref="ItemMetalOrder"/>); a row without a known definition goes last.</summary>
public static class ItemOrder
{
    public static bool GoesFirst(UI_ItemData? a, UI_ItemData? b)
    {
        if (a == null || b == null)
        {
            return a != null;
        }

        return ItemMetalOrder.GoesFirst(a.getEquipable(), a.getItemDataId(), b.getEquipable(), b.getItemDataId());
    }
}
