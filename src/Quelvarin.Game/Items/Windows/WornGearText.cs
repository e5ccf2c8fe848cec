/*
 * Hashes the worn slots and ids on each update while the label is visible, and rebuilds the text
 * only when that hash differs from the last one shown.
 */
using System.Text;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Items.Windows;

/// <summary>The worn gear as lines "Slot: name" under the character's stats, rewritten when what is worn changes.</summary>
public class WornGearText : Behaviour
{
    public MI_EquipmentController? equipment;
    public Label? text;

    private readonly StringBuilder lines = new();
    /// <summary>
    /// An empty collection hashes to 17, so starting at -1 still gets "Nothing worn." written the
    /// first time.
    /// </summary>
    private int shownHash = -1;

    public void Bind(MI_EquipmentController controller, Label label)
    {
        equipment = controller;
        text = label;
    }

    protected override void Update()
    {
        // A hidden label leaves shownHash as it was, so a change made meanwhile is picked up once
        // the label shows again.
        if (equipment == null || text == null || !text.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var hash = 17;
        foreach (var (slot, id) in equipment.equipped_items)
        {
            hash = unchecked((hash * 31) + ((int)slot * 7919) + (id.Length == 0 ? 0 : id.GetHashCode(StringComparison.Ordinal)));
        }

        if (hash == shownHash)
        {
            return;
        }

        shownHash = hash;
        lines.Clear();
        var keeper = UI_Item_Information_Keeper.getInstance();
        // Walks the enum from head to amulet, so its declared order sets the order of the lines.
        for (var slot = UI_EquipmentSlots.EquipmentSlot.head; slot <= UI_EquipmentSlots.EquipmentSlot.amulet; slot++)
        {
            var id = equipment.GetItemEquippedInSlot(slot);
            if (id.Length > 0 && keeper.known_items.TryGetValue(id, out var item))
            {
                lines.Append("<color=#AAAAAA>").Append(UI_EquipmentSlots.slotToReadableString(slot)).Append(":</color> ").Append(item.getReadableName()).Append('\n');
            }
        }

        text.Text = lines.Length == 0 ? "Nothing worn." : lines.ToString().TrimEnd();
    }
}
