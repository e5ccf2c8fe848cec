using Quelvarin.Engine;
using Quelvarin.Game.Items;

namespace Quelvarin.Game.Player.Skills;

/// <summary>
/// The local player's two active-skill slots: slot 1 holds the equipped weapon's skill, slot 2 the
/// amulet's. Each slot has its own cooldown timer, which belongs to the slot, not to the skill: a slot
/// that gets another skill keeps its running cooldown.
/// </summary>
public sealed class Skills_LocalPlayerLoadout
{
    public const string WeaponSlot = "weapon";
    public const string AmuletSlot = "amulet";

    public Skills_ActivePlayerSkill? skill1;
    public Skills_ActivePlayerSkill? skill2;
    public float skill1Cooldown;
    public float skill2Cooldown;

    /// <summary>What is worn, looked up in the scene on first need and then kept.</summary>
    public IEquippedItemsView? equipmentController;

    public Skills_ActivePlayerSkill? GetSkill1() => skill1;

    public Skills_ActivePlayerSkill? GetSkill2() => skill2;

    public bool Skill1IsReady() => skill1Cooldown <= 0f;

    public bool Skill2IsReady() => skill2Cooldown <= 0f;

    public float GetSkill1Cooldown() => skill1Cooldown;

    public float GetSkill2Cooldown() => skill2Cooldown;

    public void SetSkill1Cooldown(float seconds) => skill1Cooldown = seconds;

    public void SetSkill2Cooldown(float seconds) => skill2Cooldown = seconds;

    /// <summary>Re-reads both slots from what is worn; without an equipment state nothing changes.</summary>
    public void UpdateLoadout()
    {
        if (equipmentController == null || equipmentController is EngineObject { IsDestroyed: true })
        {
            equipmentController = EngineObject.FindObjectOfType<IEquippedItemsView>();
        }

        if (equipmentController == null)
        {
            return;
        }

        SetWeaponSkill();
        SetAmuletSkill();
    }

    public void SetWeaponSkill() => skill1 = SkillOfSlot(WeaponSlot);

    public void SetAmuletSkill() => skill2 = SkillOfSlot(AmuletSlot);

    /// <summary>Counts the running cooldowns down; a timer already at 0 or below is left alone.</summary>
    public void AdvanceSkillCooldownTimers(float elapsed)
    {
        if (skill1Cooldown > 0f)
        {
            skill1Cooldown -= elapsed;
        }

        if (skill2Cooldown > 0f)
        {
            skill2Cooldown -= elapsed;
        }
    }

    /// <summary>Starts the cooldown of the slot holding this very record: slot 1 first when both hold it.</summary>
    public void StartCooldownOf(Skills_ActivePlayerSkill skill)
    {
        if (ReferenceEquals(skill1, skill))
        {
            skill1Cooldown = skill.Cooldown;
        }
        else if (ReferenceEquals(skill2, skill))
        {
            skill2Cooldown = skill.Cooldown;
        }
    }

    /// <summary>The skill of the item worn in a slot; none for an empty slot, an unknown item or definition, or a skill id the table lacks.</summary>
    private Skills_ActivePlayerSkill? SkillOfSlot(string slot)
    {
        var itemId = equipmentController?.GetItemEquippedInSlot(slot);
        if (string.IsNullOrEmpty(itemId))
        {
            return null;
        }

        var keeper = UI_Item_Information_Keeper.getInstance();
        if (!keeper.known_items.TryGetValue(itemId, out var item) || !keeper.known_items_datas.TryGetValue(item.getItemDataId(), out var data))
        {
            return null;
        }

        return Skills_AllSkills.FindActiveSkill(data.getActiveSkill());
    }
}
