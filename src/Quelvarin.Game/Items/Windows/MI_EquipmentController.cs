using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Items.Windows;

/// <summary>
/// The equipment half of the inventory screen: which item is worn in each slot, the requests to wear
/// and take off items, the server's equip commands, the inventory rows' "EQ" marks kept in step, and
/// the character's name, title and summary stats written each frame. Equipping is optimistic: the
/// slot changes at once and the server's answer sets it again.
/// </summary>
public class MI_EquipmentController : Behaviour
{
    public readonly Dictionary<UI_EquipmentSlots.EquipmentSlot, string> equipped_items = new();
    public MI_InventoryController? inventory_controller;
    public Label? username_text;
    public Label? stats_text;

    private int shownLevel = int.MinValue;
    private int shownExtra;
    private CharacterClasses shownClass;
    private int shownMaxHp;
    private int shownDamage;
    private int shownSpeed;
    private int shownVit;
    private int shownStr;
    private int shownTitle = int.MinValue;
    private string shownCharacter = string.Empty;

    /// <summary>The slot now holds the id (empty: nothing); the "EQ" marks follow; an emptied slot plays the equip sound when asked.</summary>
    public void EquipItem(UI_EquipmentSlots.EquipmentSlot slot, string item_id, bool play_sound)
    {
        item_id ??= string.Empty;
        if (equipped_items.TryGetValue(slot, out var previous) && previous.Length > 0)
        {
            inventory_controller?.SetItemAsEquipped(previous, false);
        }

        equipped_items[slot] = item_id;
        if (item_id.Length > 0)
        {
            inventory_controller?.SetItemAsEquipped(item_id, true);
        }
        else if (play_sound)
        {
            Audio_SFXJukeBox.Instance?.PlayEquip();
        }
    }

    /// <summary>Tells the local player's skill loadout to read the worn weapon and amulet again.</summary>
    public static void RefreshLoadout() => LocalPlayerController.Instance?.RefreshSkillLoadout();

    public string GetItemEquippedInSlot(UI_EquipmentSlots.EquipmentSlot slot) => equipped_items.GetValueOrDefault(slot) ?? string.Empty;

    /// <summary>The worn id of a slot named by its wire name ("weapon", "amulet").</summary>
    public string GetItemEquippedInSlot(string slot) => GetItemEquippedInSlot(UI_EquipmentSlots.getSlotFromString(slot));

    /// <summary>Gear that is not worn yet: "equip:" + id, worn at once, the equip sound.</summary>
    public void TryToEquipItem(MI_ItemEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var data = entry.GetItemData();
        if (data == null || !data.getEquipable() || entry.GetIsEquipped())
        {
            return;
        }

        TellServerEquipped(entry.GetItemId());
        EquipItem(data.getEquipmentSlot(), entry.GetItemId(), true);
        Audio_SFXJukeBox.Instance?.PlayEquip();
    }

    /// <summary>Worn gear: "unequip:" + slot name, taken off at once, the equip sound.</summary>
    public void TryToUnequipItem(MI_ItemEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var data = entry.GetItemData();
        if (data == null || !data.getEquipable() || !entry.GetIsEquipped())
        {
            return;
        }

        var slot = data.getEquipmentSlot();
        TellServerUnequipped(slot);
        EquipItem(slot, string.Empty, false);
        Audio_SFXJukeBox.Instance?.PlayEquip();
        RefreshLoadout();
    }

    public static void TellServerEquipped(string item_id) => ItemMessages.Send("equip:" + item_id);

    public static void TellServerUnequipped(UI_EquipmentSlots.EquipmentSlot slot) => ItemMessages.Send("unequip:" + UI_EquipmentSlots.slotToString(slot));

    protected override void Update()
    {
        SetName();
        SetStatsText();
    }

    /// <summary>The character's name in title case, and its title on a second line when it has one.</summary>
    public void SetName()
    {
        if (username_text == null || (shownCharacter == MUDPlayerStats.character_name && shownTitle == MUDPlayerStats.current_title_id))
        {
            return;
        }

        shownCharacter = MUDPlayerStats.character_name ?? string.Empty;
        shownTitle = MUDPlayerStats.current_title_id;
        var name = MUDUtils.UppercaseFirst(shownCharacter);
        var title = Y4_TitlesController.GetInstance()?.GetTitleByID(shownTitle);
        if (!string.IsNullOrEmpty(title))
        {
            name += "\n<size=11><color=#ff9900>" + title + "</color></size>";
        }

        username_text.Text = name;
    }

    /// <summary>Level (with extra levels), class, maximum hit points, damage, attack speed, vitality and strength; rewritten only when one changed.</summary>
    public void SetStatsText()
    {
        if (stats_text == null)
        {
            return;
        }

        var level = MUDPlayerStats.GetEffectiveLevel();
        var extra = MUDPlayerStats.GetExtraLevels();
        if (level == shownLevel && extra == shownExtra && MUDPlayerStats.character_class == shownClass && MUDPlayerStats.max_hp == shownMaxHp
            && MUDPlayerStats.damage == shownDamage && MUDPlayerStats.attack_speed == shownSpeed && MUDPlayerStats.stat_vit == shownVit && MUDPlayerStats.stat_str == shownStr)
        {
            return;
        }

        (shownLevel, shownExtra, shownClass) = (level, extra, MUDPlayerStats.character_class);
        (shownMaxHp, shownDamage, shownSpeed, shownVit, shownStr) = (MUDPlayerStats.max_hp, MUDPlayerStats.damage, MUDPlayerStats.attack_speed, MUDPlayerStats.stat_vit, MUDPlayerStats.stat_str);
        stats_text.Text = StatsText(level, extra, MUDPlayerStats.character_class, shownMaxHp, shownDamage, shownSpeed, shownVit, shownStr);
    }

    public static string StatsText(int level, int extra, CharacterClasses characterClass, int maxHp, int damage, int attackSpeed, int vitality, int strength)
    {
        var text = "• Level: <color=yellow>" + Utils_TextUtils.NumberCommaFormat(level);
        if (extra > 0)
        {
            text += " <size=11>+ " + Utils_TextUtils.NumberCommaFormat(extra) + "</size>";
        }

        return text + "</color>\n• Class: <color=yellow>" + Classes_CharacterClasses.GetClassReadableName(characterClass)
            + "</color>\n• Maximum Hitpoints: <color=yellow>" + Utils_TextUtils.NumberCommaFormat(maxHp)
            + "</color>\n• Total Damage: <color=yellow>" + Utils_TextUtils.NumberCommaFormat(damage)
            + "</color>\n• Total Attack Speed: <color=yellow>" + Utils_TextUtils.NumberCommaFormat(attackSpeed)
            + "</color>\n• Vitality: <color=yellow>" + Utils_TextUtils.NumberCommaFormat(vitality)
            + "</color>\n• Strength: <color=yellow>" + Utils_TextUtils.NumberCommaFormat(strength) + "</color>";
    }
}
