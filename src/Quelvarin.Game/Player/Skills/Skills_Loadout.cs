/*
 * Holds the local player's skill data: immutable records of active skills, a loadout with two
 * slots and a timer for each, and a per-thread set of learned passive ids. The loadout only stores
 * and counts: its owner fills the slots, sets a timer after a cast and advances both with the
 * elapsed time. The learned set stands apart from the slots and is swapped whole on each load.
 */
using Quelvarin.Engine;

namespace Quelvarin.Game.Player.Skills;

/// <summary>An active skill: what its cast plays, how long it holds the player and how long its slot cools down.</summary>
public sealed class Skills_ActivePlayerSkill
{
    public Skills_ActivePlayerSkill(string skillId, string name, float cooldown, int animationNumber, float animationDuration, string onCastSfx, string spawnerId, IReadOnlyDictionary<string, string>? spawnerParameters, float animationSpeedMultiplier)
    {
        SkillId = skillId;
        Name = name;
        Cooldown = cooldown;
        AnimationNumber = animationNumber;
        AnimationDuration = animationDuration;
        OnCastSFX = onCastSfx;
        SpawnerID = spawnerId;
        // A null argument becomes an empty dictionary, so readers can look up parameters without a
        // null check.
        SpawnerParameters = spawnerParameters ?? new Dictionary<string, string>();
        AnimationSpeedMultiplier = animationSpeedMultiplier;
    }

    public string SkillId { get; }

    public string Name { get; }

    public float Cooldown { get; }

    public int AnimationNumber { get; }

    public float AnimationDuration { get; }

    public string OnCastSFX { get; }

    public string SpawnerID { get; }

    public IReadOnlyDictionary<string, string> SpawnerParameters { get; }

    public float AnimationSpeedMultiplier { get; }
}

/// <summary>The local player's two active-skill slots (weapon, amulet), each with its own cooldown.</summary>
public sealed class Skills_LocalPlayerLoadout
{
    public Skills_ActivePlayerSkill? skill1;
    public Skills_ActivePlayerSkill? skill2;
    public float skill1Cooldown;
    public float skill2Cooldown;

    public Skills_ActivePlayerSkill? GetSkill1() => skill1;

    public Skills_ActivePlayerSkill? GetSkill2() => skill2;

    /// <summary>
    /// Ready at exactly 0 as well as below it, so a slot whose timer was never set is ready at
    /// once.
    /// </summary>
    public bool Skill1IsReady() => skill1Cooldown <= 0f;

    public bool Skill2IsReady() => skill2Cooldown <= 0f;

    public float GetSkill1Cooldown() => skill1Cooldown;

    public float GetSkill2Cooldown() => skill2Cooldown;

    public void SetSkill1Cooldown(float seconds) => skill1Cooldown = seconds;

    public void SetSkill2Cooldown(float seconds) => skill2Cooldown = seconds;

    /// <summary>
    /// Both timers drop on every call, also past 0: 0.3 advanced by 0.5 gives -0.2, which still
    /// counts as ready.
    /// </summary>
    public void AdvanceSkillCooldownTimers(float elapsed)
    {
        skill1Cooldown -= elapsed;
        skill2Cooldown -= elapsed;
    }
}

/// <summary>The passive skills the server says the player has learned (ids as the server sends them).</summary>
public static class Skills_LearnedPlayerSkills
{
    /// <summary>
    /// Created on first use through Learned, because an initializer on a ThreadStatic field would
    /// run for one thread only.
    /// </summary>
    [ThreadStatic] private static HashSet<string>? learned;

    private static HashSet<string> Learned => learned ??= new HashSet<string>(StringComparer.Ordinal);

    [HostReset]
    private static void Reset() => learned = null;

    public static bool HasSkill(string id) => id != null && Learned.Contains(id);

    /// <summary>Replaces the learned set.</summary>
    public static void LoadLearnedSkills(IEnumerable<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        // Filled aside and assigned at the end, so an exception while reading ids leaves the
        // earlier set in place.
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in ids)
        {
            if (!string.IsNullOrEmpty(id))
            {
                set.Add(id);
            }
        }

        learned = set;
    }
}
