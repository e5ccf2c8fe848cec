using Quelvarin.Engine;
using Quelvarin.Game.Items;

namespace Quelvarin.Game.Player.Skills;

/// <summary>
/// The local player's two active-skill slots: slot 1 holds the active skill of the worn weapon, slot 2
/// that of the worn amulet. The server derives its "loadout" from the same gear (a class carries only
/// its own skills, from their levels) and checks every cast against it, so a worn skill the server's
/// last loadout does not hold in that slot is left out; a scene that keeps no worn gear takes the
/// server's loadout as it stands. Each slot
/// has its own cooldown timer, which belongs to the slot, not to the skill: a slot that gets another
/// skill keeps its running cooldown.
/// </summary>
public sealed class Skills_LocalPlayerLoadout
{
    public const string WeaponSlot = "weapon";
    public const string AmuletSlot = "amulet";

    public Skills_ActivePlayerSkill? skill1;
    public Skills_ActivePlayerSkill? skill2;
    public float skill1Cooldown;
    public float skill2Cooldown;

    /// <summary>The skill ids the server last put in the slots, kept for the session for a scene without worn gear.</summary>
    [ThreadStatic] private static string? assignedSkill1;
    [ThreadStatic] private static string? assignedSkill2;

    /// <summary>The server's slots ("" for none); the server checks every cast against the same two.</summary>
    public static void AssignSkills(string skill1, string skill2) => (assignedSkill1, assignedSkill2) = (skill1, skill2);

    [HostReset]
    private static void ResetStatics() => (assignedSkill1, assignedSkill2) = (null, null);

    public Skills_ActivePlayerSkill? GetSkill1() => skill1;

    public Skills_ActivePlayerSkill? GetSkill2() => skill2;

    public bool Skill1IsReady() => skill1Cooldown <= 0f;

    public bool Skill2IsReady() => skill2Cooldown <= 0f;

    public float GetSkill1Cooldown() => skill1Cooldown;

    public float GetSkill2Cooldown() => skill2Cooldown;

    public void SetSkill1Cooldown(float seconds) => skill1Cooldown = seconds;

    public void SetSkill2Cooldown(float seconds) => skill2Cooldown = seconds;

    /// <summary>Re-reads both slots from the worn weapon and amulet (or the server's assignment); an id the table does not know leaves its slot empty.</summary>
    public void UpdateLoadout()
    {
        SetWeaponSkill();
        SetAmuletSkill();
    }

    public void SetWeaponSkill() => skill1 = Skills_AllSkills.FindActiveSkill(SlotSkill(WeaponSlot, assignedSkill1));

    public void SetAmuletSkill() => skill2 = Skills_AllSkills.FindActiveSkill(SlotSkill(AmuletSlot, assignedSkill2));

    /// <summary>The worn item's skill where the server's slot agrees (or has not been named yet); the server's alone without worn gear.</summary>
    private static string? SlotSkill(string slot, string? assigned)
    {
        if (!WornGear.IsKept)
        {
            return assigned;
        }

        var worn = WornGear.ActiveSkillIn(slot);
        return assigned == null || assigned == worn ? worn : null;
    }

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
}
