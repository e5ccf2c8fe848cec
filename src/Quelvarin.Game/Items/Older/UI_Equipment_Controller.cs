using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The older equipment window: one slot per equipment slot kind. It shows an equip or unequip at once,
/// tells the server, can undo an equip the server refused, and keeps the four-line character summary
/// (level, damage, attack speed, vitality) up to date.
/// </summary>
public class UI_Equipment_Controller : Behaviour
{
    public GameObject? EquipmentWindow;
    public UI_Window_Toggle_Controller? window_toggle_controller;
    public ServerConnector? server_connector;
    public UI_Inventory_Controller? inventory_controller;
    public UI_Equipment_Item_Slot[] equipment_item_slots = Array.Empty<UI_Equipment_Item_Slot>();
    public Label? stats_window_text;

    private (int Level, int Extra, int Damage, int Speed, int Vitality) shownSummary = (int.MinValue, 0, 0, 0, 0);

    protected override void Awake()
    {
        if (EquipmentWindow != null)
        {
            equipment_item_slots = EquipmentWindow.GetComponentsInChildren<UI_Equipment_Item_Slot>(true);
        }

        OlderScene.Find(ref window_toggle_controller);
        OlderScene.Find(ref server_connector);
        OlderScene.Find(ref inventory_controller);
        stats_window_text ??= FindObjectOfType<UI_Stats_Window>(true)?.GetComponentInChildren<Label>(true);
    }

    private UI_Inventory_Controller? Inventory => OlderScene.Find(ref inventory_controller);

    /// <summary>Opens or closes the window; its first opening centres it, later ones keep its place.</summary>
    public void ShowEquipmentWindow()
    {
        if (EquipmentWindow != null && OlderScene.Find(ref window_toggle_controller) is { } toggles)
        {
            toggles.ToggleWindow(EquipmentWindow, true, 1f);
        }
    }

    public GameObject? GetEquipmentWindow() => EquipmentWindow;

    /// <summary>The first equipment slot of a kind, or none.</summary>
    public UI_Equipment_Item_Slot? getEquipmentSlotForSlot(UI_EquipmentSlots.EquipmentSlot kind)
    {
        foreach (var slot in equipment_item_slots)
        {
            if (slot.IsAlive() && slot.slot_type == kind)
            {
                return slot;
            }
        }

        return null;
    }

    public void TellServerEquipped(string itemId) => OlderScene.Send(ref server_connector, "equip:" + itemId);

    public void TellServerUnequipped(UI_EquipmentSlots.EquipmentSlot kind) =>
        OlderScene.Send(ref server_connector, "unequip:" + UI_EquipmentSlots.slotToString(kind));

    /// <summary>The item leaves the bag and shows in the first slot of its kind.</summary>
    public void SetEquipmentSlot(UI_EquipmentSlots.EquipmentSlot kind, string itemId, bool playSound)
    {
        Inventory?.RemoveItemFromInventory(itemId);
        var slot = getEquipmentSlotForSlot(kind);
        if (slot == null)
        {
            return;
        }

        slot.SetItem(itemId);
        if (playSound)
        {
            Audio_SFXJukeBox.Instance?.PlayEquip();
        }
    }

    /// <summary>
    /// The first slot of a kind is emptied and its item shows in the bag again: a bag slot still hidden
    /// for it (an equip the server never confirmed) comes back, otherwise a new one is made.
    /// </summary>
    public void UnequipSlotLocally(UI_EquipmentSlots.EquipmentSlot kind, bool playSound)
    {
        var slot = getEquipmentSlotForSlot(kind);
        if (slot == null)
        {
            return;
        }

        if (slot.item_id is { } id && Inventory is { } inventory)
        {
            inventory.AddItemToInventory(id);
            inventory.restoreHiddenItem(id);
        }

        slot.ClearSlot();
        if (playSound)
        {
            Audio_SFXJukeBox.Instance?.PlayEquip();
        }
    }

    /// <summary>
    /// Undoes an equip shown before the server refused it: a swapped item goes back to the equipment
    /// slot and the refused one to the bag slot it came from; an item put in an empty slot shows in the
    /// bag again and the slot is emptied.
    /// </summary>
    public void UnequipSlotLocallyAndRestoreToInventory(UI_EquipmentSlots.EquipmentSlot kind, string refusedItemId, string? slotItemId)
    {
        var slot = getEquipmentSlotForSlot(kind);
        var inventory = Inventory;
        if (inventory == null)
        {
            return;
        }

        if (!inventory.IsItemInInventory(refusedItemId))
        {
            slot?.SetItem(slotItemId);
            inventory.getItemSlot(slotItemId)?.SetItem(refusedItemId);
            return;
        }

        inventory.restoreHiddenItem(refusedItemId);
        slot?.ClearSlot();
    }

    protected override void Update()
    {
        if (stats_window_text == null)
        {
            return;
        }

        var summary = (MUDPlayerStats.GetEffectiveLevel(), MUDPlayerStats.GetExtraLevels(), MUDPlayerStats.damage, MUDPlayerStats.attack_speed, MUDPlayerStats.stat_vit);
        if (summary != shownSummary)
        {
            shownSummary = summary;
            stats_window_text.Text = CharacterSummary(summary.Item1, summary.Item2, summary.Item3, summary.Item4, summary.Item5);
        }
    }

    /// <summary>The four summary lines; the extra levels follow the effective level after " + ".</summary>
    public static string CharacterSummary(int effectiveLevel, int extraLevels, int damage, int attackSpeed, int vitality)
    {
        var c = MUDUtils.Culture;
        var level = effectiveLevel.ToString(c) + (extraLevels > 0 ? " + " + Utils_TextUtils.NumberCommaFormat(extraLevels) : string.Empty);
        return "- Level: <color=yellow>" + level + "</color>\n"
            + "- Total Damage: <color=yellow>" + damage.ToString(c) + "</color>\n"
            + "- Total Attack Speed: <color=yellow>" + attackSpeed.ToString(c) + "</color>\n"
            + "- Vitality: <color=yellow>" + vitality.ToString(c) + "</color>";
    }
}
