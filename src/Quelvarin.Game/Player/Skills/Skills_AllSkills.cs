using System.Collections.ObjectModel;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Player.Skills;

/// <summary>
/// A passive skill: learned in the skills menu, one per tier. Some trigger by chance on the player's
/// hits or on hits the player takes; the others change a rule by being learned, or only describe a bonus.
/// </summary>
public sealed class Skills_PassivePlayerSkill
{
    public Skills_PassivePlayerSkill(string skillId, string name, string description, int levelRequirement, bool isOnHitEffect, bool isOnGotHitEffect, int frequency)
    {
        SkillId = skillId;
        Name = name;
        Description = description;
        LevelRequirement = levelRequirement;
        IsOnHitEffect = isOnHitEffect;
        IsOnGotHitEffect = isOnGotHitEffect;
        Frequency = frequency;
    }

    public string SkillId { get; }

    public string Name { get; }

    public string Description { get; }

    /// <summary>The skill's tier, and the effective level from which it may be learned.</summary>
    public int LevelRequirement { get; }

    /// <summary>Takes part in the sequence of the player's attacks.</summary>
    public bool IsOnHitEffect { get; }

    /// <summary>Takes part in the sequence of the hits the player takes.</summary>
    public bool IsOnGotHitEffect { get; }

    /// <summary>Percent of attacks (or hits taken) that trigger it, before the luck bonus.</summary>
    public int Frequency { get; }

    /// <summary>
    /// The player may learn it: the level reaches the tier (or the player has reset at least once), the
    /// tier holds no learned skill yet, and every lower tier holds one.
    /// </summary>
    public bool CanBeLearnedByPlayer() =>
        (MUDPlayerStats.GetEffectiveLevel() >= LevelRequirement || MUDPlayerStats.reset_count > 0)
        && HasNoLearnedSkillsOfLevel(LevelRequirement)
        && HasLearnedAllTiersLowerThanLevel(LevelRequirement);

    public static bool HasNoLearnedSkillsOfLevel(int tier) => !Skills_LearnedPlayerSkills.HasSkillOfLevel(tier);

    /// <summary>Every tier of the table below this one holds a learned skill.</summary>
    public static bool HasLearnedAllTiersLowerThanLevel(int tier)
    {
        // By index: the menu asks every frame, and an enumerator of the read-only list would allocate.
        var tiers = Skills_AllSkills.Tiers;
        for (var i = 0; i < tiers.Count; i++)
        {
            var lower = tiers[i];
            if (lower < tier && !Skills_LearnedPlayerSkills.HasSkillOfLevel(lower))
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>
/// An active skill, named by the equipped weapon or amulet: what its cast plays, how long it holds the
/// player, its spawner and that spawner's settings, and how long its slot cools down.
/// </summary>
public sealed class Skills_ActivePlayerSkill
{
    private static readonly IReadOnlyDictionary<string, string> NoParameters = new ReadOnlyDictionary<string, string>(new Dictionary<string, string>());

    public Skills_ActivePlayerSkill(string skillId, string name, float cooldown, int animationNumber, float animationDuration, string onCastSfx, string spawnerId, IReadOnlyDictionary<string, string>? spawnerParameters, float animationSpeedMultiplier)
    {
        SkillId = skillId;
        Name = name;
        Cooldown = cooldown;
        AnimationNumber = animationNumber;
        AnimationDuration = animationDuration;
        OnCastSFX = onCastSfx;
        SpawnerID = spawnerId;
        SpawnerParameters = spawnerParameters ?? NoParameters;
        AnimationSpeedMultiplier = animationSpeedMultiplier;
    }

    public string SkillId { get; }

    public string Name { get; }

    public float Cooldown { get; }

    /// <summary>The animator's "ActiveSkillNumber" during the cast.</summary>
    public int AnimationNumber { get; }

    /// <summary>Seconds the cast holds the player.</summary>
    public float AnimationDuration { get; }

    public string OnCastSFX { get; }

    /// <summary>The spawner template's key in the spawners folder.</summary>
    public string SpawnerID { get; }

    /// <summary>The spawner's settings as decimal text: "multiplier", "duration", "flat", "percentage".</summary>
    public IReadOnlyDictionary<string, string> SpawnerParameters { get; }

    public float AnimationSpeedMultiplier { get; }
}

/// <summary>
/// Every skill a player character can have, built in code once per process. The records are shared:
/// the same id always gives the same object, so callers compare skills by identity.
/// </summary>
public static class Skills_AllSkills
{
    public static readonly IReadOnlyDictionary<string, Skills_PassivePlayerSkill> passiveSkills = BuildPassive();

    public static readonly IReadOnlyDictionary<string, Skills_ActivePlayerSkill> activeSkills = BuildActive();

    /// <summary>The distinct tiers of the passive skills, lowest first.</summary>
    public static readonly IReadOnlyList<int> Tiers = passiveSkills.Values.Select(s => s.LevelRequirement).Distinct().Order().ToArray();

    public static bool HasPassiveSkill(string id) => id != null && passiveSkills.ContainsKey(id);

    public static Skills_PassivePlayerSkill GetPassiveSkill(string id) => passiveSkills[id];

    public static bool HasActiveSkill(string id) => id != null && activeSkills.ContainsKey(id);

    public static Skills_ActivePlayerSkill GetActiveSkill(string id) => activeSkills[id];

    /// <summary>The active skill of an id, or null for an id the table does not know (or none).</summary>
    public static Skills_ActivePlayerSkill? FindActiveSkill(string? id) =>
        id != null && activeSkills.TryGetValue(id, out var skill) ? skill : null;

    private static Dictionary<string, Skills_PassivePlayerSkill> BuildPassive()
    {
        const bool hit = true;
        var table = new Dictionary<string, Skills_PassivePlayerSkill>(StringComparer.Ordinal);
        void Add(string id, string name, int tier, bool onHit, bool onGotHit, int frequency, string description) =>
            table.Add(id, new Skills_PassivePlayerSkill(id, name, description, tier, onHit, onGotHit, frequency));

        Add("bonus_str_1", "Increased Strength I", 7, false, false, 0, "Increases Strength by 3 and Damage by 3%.");
        Add("bonus_str_2", "Increased Strength II", 25, false, false, 0, "Increases Strength by 8 and Damage by 5%.");
        Add("bonus_str_3", "Increased Strength III", 40, false, false, 0, "Increases Strength by 15 and Damage by 7%.");
        Add("bonus_vit_1", "Increased Vitality I", 7, false, false, 0, "Increases Vitality by 5 and Maximum Hitpoints by 5%.");
        Add("bonus_vit_2", "Increased Vitality II", 25, false, false, 0, "Increases Vitality by 15 and Maximum Hitpoints by 10%.");
        Add("bonus_vit_3", "Increased Vitality III", 40, false, false, 0, "Increases Vitality by 30 and Maximum Hitpoints by 15%.");
        Add("bonus_atk_spd_1", "Increased Attack Speed I", 7, false, false, 0, "Increases Attack Speed by 5%.");
        Add("bonus_atk_spd_2", "Increased Attack Speed II", 25, false, false, 0, "Increases Attack Speed by 10%.");
        Add("bonus_atk_spd_3", "Increased Attack Speed III", 40, false, false, 0, "Increases Attack Speed by 15%.");
        Add("critical_hit", "Critical Hit", 15, hit, false, 15, "Grants 15% chance to critically hit when attacking. Critical hits deal 1.5 times the damage of regular attacks.");
        Add("evasion", "Evasion", 15, false, hit, 15, "Grants 15% chance to evade an attack, taking no damage.");
        Add("troll_blood", "Troll Blood", 15, false, false, 0, "Triples health regeneration rate.");
        Add("lifesteal", "Lifesteal", 30, hit, false, 20, "Grants 20% chance to heal when attacking. Heals 75% of the damage dealt. Healing is halved against bosses.");
        Add("block", "Block", 30, false, hit, 35, "Grants 35% chance to block an attack, taking half the damage.");
        Add("quick_feet", "Quick Feet", 30, false, false, 0, "Increases Movement Speed by 15% and Attack Speed by 10%");
        Add("flame_weapon", "Flame Weapon", 50, hit, false, 15, "Grants 15% chance to attack with fire, dealing twice the damage.");
        Add("reflect", "Reflect", 50, false, hit, 20, "Grants 20% chance to damage an opponent after getting hit. The damage dealt is 1.5 times the damage received. You will still receive the full damage of the attack.");
        Add("luck", "Luck", 50, false, false, 0, "Makes your chance-based skills trigger 10% more often. You also get an extra 25% chance of finding Excellent items.");
        return table;
    }

    private static Dictionary<string, Skills_ActivePlayerSkill> BuildActive()
    {
        var table = new Dictionary<string, Skills_ActivePlayerSkill>(StringComparer.Ordinal);
        void Add(string id, string name, float cooldown, int animation, float duration, float speed, string sound, string spawner, params (string Key, string Value)[] parameters)
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, value) in parameters)
            {
                map.Add(key, value);
            }

            table.Add(id, new Skills_ActivePlayerSkill(id, name, cooldown, animation, duration, sound, spawner, new ReadOnlyDictionary<string, string>(map), speed));
        }

        Add("spin", "Whirlwind", 8, 1, 1, 1, "spin", "spin_spawner", ("multiplier", "3"));
        Add("strike", "Heavy Strike", 4, 5, 1, 1, "strike", "strike_spawner", ("multiplier", "2"));
        Add("stab2", "Trident Thrust", 9, 3, 1, 1, "bash", "stab2_spawner", ("multiplier", "3.25"));
        Add("atkbuff", "Battle Surge", 40, 4, 1, 1, "buff", "atkbuff_spawner", ("duration", "30"));
        Add("wind_slash2", "Wind Cutter", 5, 1, 1, 1, "spin", "wind_slash2_spawner", ("multiplier", "2"));
        Add("bash", "Shield Bash", 5, 0, 1, 1, "bash", "bash_spawner", ("multiplier", "2"));
        Add("slam", "Seismic Slam", 9, 2, 2, 1, "slam", "slam_spawner", ("multiplier", "3.25"));
        Add("def_buff", "Guardian Shroud", 40, 4, 1, 1, "buff", "def_buff_spawner", ("duration", "30"));
        Add("sword", "Sweeping Edge", 4, 6, 1, 1, "spin", "sword_spawner", ("multiplier", "2"));
        Add("gheal", "Guardian Heal", 12, 4, 1, 1, "heal", "heal_spawner", ("percentage", "0.1"), ("flat", "50"));
        Add("stab", "Dagger Lunge", 8, 7, 0.6f, 2, "bash", "stab_spawner", ("multiplier", "4"));
        Add("spin2", "Spinning Slash", 4, 1, 0.5f, 3, "spin", "spin2_spawner", ("multiplier", "3"));
        Add("atkspd_buff", "Speed Surge", 40, 4, 1, 1, "buff", "atkspd_buff_spawner", ("duration", "30"));
        Add("wind_slash", "Wind Slash", 5, 1, 1, 1, "spin", "wind_slash_spawner", ("multiplier", "2.5"));

        string[] ranks = ["I", "II", "III", "IV", "V"];
        void Family(string stem, string name, string sound, string spawner, string parameter, params string[] values)
        {
            for (var rank = 0; rank < ranks.Length; rank++)
            {
                Add(stem + (rank + 1).ToString(MUDUtils.Culture), name + " " + ranks[rank], 15, 4, 1, 1, sound, spawner, (parameter, values[rank]));
            }
        }

        Family("heal", "Heal", "heal", "heal_spawner", "flat", "200", "350", "500", "750", "1000");
        Family("expl", "Fire Explosion", "expl", "expl_spawner", "multiplier", "2", "2.5", "3", "3.5", "4");
        Family("blind_res", "Cure Blindness", "buff", "blind_res_spawner", "duration", "3", "5", "7", "9", "11");
        Family("slow_res", "Cure Slow", "buff", "slow_res_spawner", "duration", "3", "5", "7", "9", "11");
        Family("stun_res", "Resist Stun", "buff", "stun_res_spawner", "duration", "5", "7", "9", "11", "13");
        Family("psn_res", "Cure Poison", "buff", "psn_res_spawner", "duration", "3", "5", "7", "9", "11");
        return table;
    }
}
