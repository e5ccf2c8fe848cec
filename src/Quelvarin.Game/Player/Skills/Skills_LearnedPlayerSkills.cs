using Quelvarin.Engine;
using Quelvarin.Game.Player.Combat;

namespace Quelvarin.Game.Player.Skills;

/// <summary>
/// The passive skills the server says the player has learned, in the order it listed them. The set
/// is replaced whole by every list the server sends, and every replacement rebuilds the sequences of
/// the player's attacks and of the hits the player takes. Only ids the skill table knows are kept.
/// </summary>
public static class Skills_LearnedPlayerSkills
{
    [ThreadStatic] private static List<Skills_PassivePlayerSkill>? learnedSkills;

    private static List<Skills_PassivePlayerSkill> Learned => learnedSkills ??= new List<Skills_PassivePlayerSkill>();

    [HostReset]
    private static void Reset() => learnedSkills = null;

    /// <summary>Replaces the learned set (duplicates collapse, unknown ids are dropped), then rebuilds both proc sequences.</summary>
    public static void LoadLearnedSkills(IEnumerable<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var set = new List<Skills_PassivePlayerSkill>();
        foreach (var id in ids)
        {
            if (Skills_AllSkills.HasPassiveSkill(id))
            {
                var skill = Skills_AllSkills.GetPassiveSkill(id);
                if (!set.Contains(skill))
                {
                    set.Add(skill);
                }
            }
        }

        learnedSkills = set;
        LocalPlayer_AttackResolver.SetLearnedSkills();
        LocalPlayer_GotHitResolver.SetLearnedSkills();
    }

    public static IReadOnlyList<Skills_PassivePlayerSkill> GetLearnedSkills() => Learned;

    public static bool HasSkill(string id)
    {
        foreach (var skill in Learned)
        {
            if (string.Equals(skill.SkillId, id, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public static bool HasSkillOfLevel(int tier)
    {
        foreach (var skill in Learned)
        {
            if (skill.LevelRequirement == tier)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One skill in every tier of the table.</summary>
    public static bool HasLearnedMaximumAmountOfSkills() => Learned.Count == Skills_AllSkills.Tiers.Count;
}
