using System.Globalization;
using System.Text.Json;
using Quelvarin.Content.Data;

namespace Quelvarin.LocalServer;

/// <summary>A number that grows with a level: constant + per level · L + per level squared · L², rounded down.</summary>
public readonly record struct LevelFormula(double Constant, double PerLevel, double PerLevelSquared)
{
    public long At(int level) => (long)Math.Floor(Constant + (PerLevel * level) + (PerLevelSquared * (double)level * level));
}

/// <summary>The four stats of a character and its points not spent yet.</summary>
public sealed record CharacterStats(int Strength, int Defence, int Dexterity, int Vitality, int Points);

/// <summary>What a class is in a fight: its regular attack, its health and damage, where its stats start, and the active skills it may carry from which level.</summary>
public sealed record ClassRules(
    int Id,
    string Name,
    float AttackCooldown,
    int Combo,
    string Slash,
    LevelFormula Health,
    int HealthPerVitality,
    LevelFormula Damage,
    int DamagePerStrength,
    CharacterStats Start,
    IReadOnlyDictionary<string, int> Skills);

/// <summary>A kind of mob as the server rewards it: its level (from Data/MobData.txt) and whether it is a boss.</summary>
public sealed record MobKind(string Id, int Level, bool Boss);

/// <summary>
/// The rules of a fight as the server applies them, read from the content folder: server/classes.json
/// (per class: attack, health, damage, start stats, active skills by level), server/combat.json (the
/// level curve, stat points, regeneration, kill rewards and the checks of a kill report, the respawn
/// places, skill cooldowns and passive skill tiers) and the mob kinds of Data/MobData.txt. The server
/// never takes a count, a price or a distance from a client: every reward and limit comes from here.
/// </summary>
public sealed class CombatRules
{
    public const string ClassesFile = "server/classes.json";
    public const string RulesFile = "server/combat.json";
    public const string MobsFile = "Data/MobData.txt";

    private readonly Dictionary<int, ClassRules> classes;
    private readonly Dictionary<string, MobKind> mobs;
    private readonly Dictionary<string, float> cooldowns;
    private readonly Dictionary<string, int> tiers;
    private readonly Dictionary<string, (string Map, string Spawn)> respawns;
    private Dictionary<string, PlayerSkillHit> skillHits = new(StringComparer.Ordinal);

    private CombatRules(
        Dictionary<int, ClassRules> classes,
        Dictionary<string, MobKind> mobs,
        Dictionary<string, float> cooldowns,
        Dictionary<string, int> tiers,
        Dictionary<string, (string Map, string Spawn)> respawns)
    {
        this.classes = classes;
        this.mobs = mobs;
        this.cooldowns = cooldowns;
        this.tiers = tiers;
        this.respawns = respawns;
    }

    public float WalkSpeed { get; private init; }

    /// <summary>How often the server runs its timed rules (regeneration, respawns).</summary>
    public TimeSpan Tick { get; private init; }

    public LevelFormula ExperienceCurve { get; private init; }

    public int StatPointsPerLevel { get; private init; }

    /// <summary>Health regained per regeneration tick, as a share of the maximum (rounded up); with the passive skill troll_blood the higher share.</summary>
    public double RegenShare { get; private init; }

    public double TrollBloodRegenShare { get; private init; }

    /// <summary>How long after damage regeneration starts.</summary>
    public TimeSpan RegenDelay { get; private init; }

    public TimeSpan RegenTick { get; private init; }

    public LevelFormula KillExperience { get; private init; }

    public LevelFormula KillCoins { get; private init; }

    public int BossFactor { get; private init; }

    /// <summary>Health potion charges (in hundredths) a granted kill adds, and the most a character holds.</summary>
    public int PotionsPerKill { get; private init; }

    public int MostPotions { get; private init; }

    /// <summary>What one potion heals: this many ticks of <see cref="PotionHealShare"/> of the maximum health each (rounded up).</summary>
    public int PotionHealTicks { get; private init; }

    public double PotionHealShare { get; private init; }

    /// <summary>The health one potion gives back to a character.</summary>
    public int PotionHeal(Character c) => PotionHealTicks * (int)Math.Ceiling(PotionHealShare * MaxHp(c));

    /// <summary>A mob this many levels or more below the player's effective level gives <see cref="LowLevelShare"/> of its experience.</summary>
    public int LowLevelGap { get; private init; }

    public double LowLevelShare { get; private init; }

    /// <summary>The farthest a player's last reported place may lie from a mob group's area when one of its mobs dies.</summary>
    public float KillReach { get; private init; }

    /// <summary>The farthest a swing's point may lie from the player's last reported place.</summary>
    public float SwingReach { get; private init; }

    /// <summary>The farthest a struck mob may stand from the player's last reported place.</summary>
    public float HitReach { get; private init; }

    /// <summary>How much sooner than its cooldown a skill's cast may be reported (the client's frames and the link's delays).</summary>
    public TimeSpan CooldownTolerance { get; private init; }

    /// <summary>Where players fight: the farthest two players' last reported places may lie apart for a hit.</summary>
    public float PlayerHitReach { get; private init; }

    /// <summary>Where players fight: a hit deals at most this many times the top of the attacker's damage roll (the whole number at or above 1.1 × its damage).</summary>
    public int PlayerHitCeiling { get; private init; }

    /// <summary>The most one hit on a player may deal, by the attacker's damage stat.</summary>
    public int MostPlayerHit(Character attacker) => PlayerHitCeiling * (int)Math.Ceiling(1.1 * Damage(attacker));

    /// <summary>Where players fight, the active skills that hurt other players: each skill's reach and ceiling.</summary>
    public IReadOnlyDictionary<string, PlayerSkillHit> PlayerSkillHits { get => skillHits; private init => skillHits = new(value, StringComparer.Ordinal); }

    /// <summary>How long after its cast a skill's hits on players still count (its spawn's flight or life, and the link's delays).</summary>
    public TimeSpan SkillHitWindow { get; private init; }

    /// <summary>The most one hit of a skill on a player may deal, by the attacker's damage stat.</summary>
    public int MostPlayerSkillHit(Character attacker, PlayerSkillHit skill) => (int)Math.Ceiling(skill.HitCeiling * Math.Ceiling(1.1 * Damage(attacker)));

    /// <summary>How long a dead character lies before it rises at its respawn place.</summary>
    public TimeSpan RespawnDelay { get; private init; }

    public IReadOnlyDictionary<int, ClassRules> Classes => classes;

    public IReadOnlyDictionary<string, MobKind> Mobs => mobs;

    /// <summary>The respawn place (map id and spawn point name) of every map not named in <see cref="RespawnPlaces"/>.</summary>
    public (string Map, string Spawn) DefaultRespawn { get; private init; }

    public IReadOnlyDictionary<string, (string Map, string Spawn)> RespawnPlaces => respawns;

    public IReadOnlyDictionary<string, float> ActiveSkillCooldowns => cooldowns;

    public IReadOnlyDictionary<string, int> PassiveSkillTiers => tiers;

    /// <summary>What a character's worn gear adds; the item rules set it once both are read (until then, nothing).</summary>
    internal Func<Character, GearTotal> Gear { get; set; } = _ => GearTotal.None;

    public ClassRules? Class(int id) => classes.GetValueOrDefault(id);

    public MobKind? Mob(string id) => mobs.GetValueOrDefault(id);

    /// <summary>The class of a character; a class id the rules lack (an older record) fights as the first class.</summary>
    /// <summary>A worn item's active skill as a loadout slot holds it: the skill when the character's class has it at its level, else "" (none).</summary>
    public string SlotSkill(Character c, string? skill) =>
        !string.IsNullOrEmpty(skill) && ClassOf(c).Skills.TryGetValue(skill, out var level) && c.Level >= level ? skill : string.Empty;

    public ClassRules ClassOf(Character c) => Class(c.ClassId) ?? classes[classes.Keys.Min()];

    public (string Map, string Spawn) RespawnFor(string mapId) => respawns.TryGetValue(mapId, out var place) ? place : DefaultRespawn;

    /// <summary>Experience a character of a level needs for the next one (at least 1).</summary>
    public long ExperienceToNextLevel(int level) => Math.Max(1, ExperienceCurve.At(Math.Max(level, 1)));

    /// <summary>The stats a character fights with: its own, or its class's start values with the points of its levels.</summary>
    public CharacterStats StatsOf(Character c) =>
        c.Stats ?? ClassOf(c).Start with { Points = StatPointsPerLevel * (Math.Max(c.Level, 1) - 1) };

    /// <summary>Strength with what the worn gear adds.</summary>
    public int Strength(Character c) => ClampInt((long)StatsOf(c).Strength + Gear(c).Strength, 0);

    /// <summary>Vitality with what the worn gear adds.</summary>
    public int Vitality(Character c) => ClampInt((long)StatsOf(c).Vitality + Gear(c).Vitality, 0);

    public int MaxHp(Character c)
    {
        var cls = ClassOf(c);
        return ClampInt(cls.Health.At(Math.Max(c.Level, 1) - 1) + ((long)cls.HealthPerVitality * Vitality(c)) + Gear(c).Hp, 1);
    }

    /// <summary>The damage stat the client rolls its hits from: the class's by level and strength, and the worn gear's.</summary>
    public int Damage(Character c)
    {
        var cls = ClassOf(c);
        return ClampInt(cls.Damage.At(Math.Max(c.Level, 1) - 1) + ((long)cls.DamagePerStrength * Strength(c)) + Gear(c).Damage, 1);
    }

    /// <summary>Seconds between regular attacks: the worn weapon's (else the class's), shortened by the gear's bonus attack speed.</summary>
    public float AttackCooldown(Character c)
    {
        var gear = Gear(c);
        var cooldown = gear.WeaponCooldown > 0 ? gear.WeaponCooldown : ClassOf(c).AttackCooldown;
        return cooldown / (1f + (Math.Max(0f, gear.AttackSpeed) / 100f));
    }

    /// <summary>Health as it stands: stored health (full when never set) within 0 and the maximum.</summary>
    public int HpOf(Character c) => Math.Clamp(c.Hp ?? int.MaxValue, 0, MaxHp(c));

    /// <summary>Health regained by one regeneration tick.</summary>
    public int RegenAmount(Character c) =>
        (int)Math.Ceiling((c.LearnedSkills.Contains("troll_blood") ? TrollBloodRegenShare : RegenShare) * MaxHp(c));

    /// <summary>
    /// Experience and coins for a mob of a kind: by the mob's level (bosses times <see cref="BossFactor"/>);
    /// a mob <see cref="LowLevelGap"/> or more levels below the player's effective level gives a share of the experience (at least 1).
    /// </summary>
    public (long Experience, long Coins) KillReward(MobKind kind, int effectiveLevel)
    {
        var factor = kind.Boss ? BossFactor : 1;
        var experience = Math.Max(0, KillExperience.At(kind.Level)) * factor;
        var coins = Math.Max(0, KillCoins.At(kind.Level)) * factor;
        if (effectiveLevel - LowLevelGap >= kind.Level)
        {
            experience = Math.Max(1, (long)Math.Floor(experience * LowLevelShare));
        }

        return (experience, coins);
    }

    /// <summary>
    /// Adds experience: each time it reaches the need of the level, the level rises (up to
    /// <paramref name="maxLevel"/>), the rest carries over, stat points are given and health is full.
    /// </summary>
    public Character GrantExperience(Character c, long experience, int maxLevel)
    {
        var stats = StatsOf(c);
        var level = Math.Max(c.Level, 1);
        var have = SaturatingAdd(Math.Max(c.Experience, 0), Math.Max(experience, 0));
        var gained = 0;
        while (level < maxLevel && have >= ExperienceToNextLevel(level))
        {
            have -= ExperienceToNextLevel(level);
            level++;
            gained++;
        }

        if (gained == 0)
        {
            return c with { Experience = have, Stats = stats };
        }

        var raised = c with { Level = level, Experience = have, Stats = stats with { Points = stats.Points + (gained * StatPointsPerLevel) } };
        return raised with { Hp = MaxHp(raised) };
    }

    /// <summary>
    /// A character made ready to fight when it enters play: stats (its class's start values the first
    /// time) and health within its maximum (full the first time). A character that died and left
    /// before it rose is full again.
    /// </summary>
    public Character Prepare(Character c)
    {
        var ready = c with { Stats = StatsOf(c) };
        var hp = HpOf(ready);
        return ready with { Hp = hp == 0 ? MaxHp(ready) : hp };
    }

    /// <summary>
    /// Why a character may not learn a passive skill, or null when it may: its effective level reaches
    /// the skill's tier, it has no skill of that tier yet, and it has one of every lower tier.
    /// </summary>
    public string? LearnRefusal(Character c, string skill, int maxEffectiveLevel)
    {
        if (!tiers.TryGetValue(skill, out var tier))
        {
            return "there is no such passive skill";
        }

        if (Math.Min(c.Level, maxEffectiveLevel) < tier)
        {
            return $"the skill needs level {tier}";
        }

        var learned = c.LearnedSkills.Select(id => tiers.GetValueOrDefault(id, -1)).ToHashSet();
        if (learned.Contains(tier))
        {
            return "a skill of that tier is learned already";
        }

        return tiers.Values.Where(t => t < tier).All(learned.Contains) ? null : "a lower tier has no learned skill yet";
    }

    /// <summary>The rules of a content folder; anything missing or out of its meaning is a <see cref="FormatException"/> naming its file.</summary>
    public static CombatRules Load(string root)
    {
        var mobsPath = Path.Combine(root, MobsFile);
        using var classesJson = Read(Path.Combine(root, ClassesFile));
        using var rulesJson = Read(Path.Combine(root, RulesFile));
        Dictionary<string, MobKind> mobs;
        try
        {
            mobs = ReadMobs(File.ReadAllText(mobsPath), Path.Combine(root, RulesFile), rulesJson.RootElement);
        }
        catch (IOException e)
        {
            throw new FormatException($"{mobsPath}: {e.Message}", e);
        }

        return Parse(classesJson.RootElement, rulesJson.RootElement, mobs, Path.Combine(root, ClassesFile), Path.Combine(root, RulesFile));
    }

    private static JsonDocument Read(string path)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
    }

    private static Dictionary<string, MobKind> ReadMobs(string text, string rulesPath, JsonElement rules)
    {
        var bosses = Checked(rulesPath, () => rules.GetProperty("bosses").EnumerateArray().Select(Text).ToHashSet(StringComparer.Ordinal));
        var data = Res_DataFile.Parse(text);
        var mobs = new Dictionary<string, MobKind>(StringComparer.Ordinal);
        foreach (var id in data.Order)
        {
            var fields = data.Entries[id];
            if (fields.Length < 3 || !int.TryParse(fields[2].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1)
            {
                throw new FormatException($"{MobsFile}: the mob \"{id}\" has no level.");
            }

            mobs[id] = new MobKind(id, level, bosses.Contains(id));
        }

        var unknown = bosses.Where(b => !mobs.ContainsKey(b)).ToArray();
        if (unknown.Length > 0)
        {
            throw new FormatException($"{rulesPath}: the bosses {string.Join(", ", unknown)} are not mob kinds of {MobsFile}.");
        }

        return mobs;
    }

    private static CombatRules Parse(JsonElement classesRoot, JsonElement root, Dictionary<string, MobKind> mobs, string classesPath, string rulesPath)
    {
        var cooldowns = Checked(rulesPath, () => root.GetProperty("active_skill_cooldowns").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetSingle(), StringComparer.Ordinal));
        var classes = Checked(classesPath, () => ReadClasses(classesRoot, cooldowns));
        var rules = Checked(rulesPath, () =>
        {
            var regen = root.GetProperty("regeneration");
            var rewards = root.GetProperty("kill_rewards");
            var respawn = root.GetProperty("respawn");
            return new CombatRules(
                classes,
                mobs,
                cooldowns,
                root.GetProperty("passive_skill_tiers").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32(), StringComparer.Ordinal),
                respawn.GetProperty("maps").EnumerateObject().ToDictionary(p => p.Name, p => Place(Text(p.Value)), StringComparer.OrdinalIgnoreCase))
            {
                WalkSpeed = classesRoot.GetProperty("walk_speed").GetSingle(),
                Tick = Seconds(root, "tick_seconds"),
                ExperienceCurve = Formula(root.GetProperty("experience_to_next_level")),
                StatPointsPerLevel = root.GetProperty("stat_points_per_level").GetInt32(),
                RegenShare = regen.GetProperty("share_of_max_hp").GetDouble(),
                TrollBloodRegenShare = regen.GetProperty("troll_blood_share").GetDouble(),
                RegenDelay = Seconds(regen, "delay_seconds"),
                RegenTick = Seconds(regen, "tick_seconds"),
                KillExperience = Formula(rewards.GetProperty("experience")),
                KillCoins = Formula(rewards.GetProperty("coins")),
                BossFactor = rewards.GetProperty("boss_factor").GetInt32(),
                PotionsPerKill = Hundredths(root.GetProperty("health_potions").GetProperty("per_kill").GetDouble()),
                MostPotions = Hundredths(root.GetProperty("health_potions").GetProperty("most").GetDouble()),
                PotionHealTicks = root.GetProperty("health_potions").GetProperty("heal_ticks").GetInt32(),
                PotionHealShare = root.GetProperty("health_potions").GetProperty("heal_share_per_tick").GetDouble(),
                LowLevelGap = rewards.GetProperty("low_level_gap").GetInt32(),
                LowLevelShare = rewards.GetProperty("low_level_share").GetDouble(),
                KillReach = root.GetProperty("kill_reach").GetSingle(),
                SwingReach = root.GetProperty("swing_reach").GetSingle(),
                HitReach = root.GetProperty("hit_reach").GetSingle(),
                CooldownTolerance = Seconds(root, "cooldown_tolerance_seconds"),
                RespawnDelay = Seconds(respawn, "delay_seconds"),
                PlayerHitReach = root.GetProperty("pvp").GetProperty("reach").GetSingle(),
                PlayerHitCeiling = root.GetProperty("pvp").GetProperty("hit_ceiling_per_top_roll").GetInt32(),
                PlayerSkillHits = root.GetProperty("pvp").GetProperty("skills").EnumerateObject().ToDictionary(
                    p => p.Name, p => new PlayerSkillHit(p.Value.GetProperty("reach").GetSingle(), p.Value.GetProperty("hit_ceiling_per_top_roll").GetDouble()), StringComparer.Ordinal),
                SkillHitWindow = Seconds(root.GetProperty("pvp"), "skill_hit_window_seconds"),
                DefaultRespawn = Place(Text(respawn.GetProperty("default"))),
            };
        });

        var problem = rules.Problem();
        return problem == null ? rules : throw new FormatException($"{rulesPath}: {problem}");
    }

    /// <summary>What of the numbers lies outside its meaning, or null.</summary>
    private string? Problem()
    {
        if (Tick <= TimeSpan.Zero || RegenTick <= TimeSpan.Zero || RegenDelay < TimeSpan.Zero || RespawnDelay < TimeSpan.Zero || CooldownTolerance < TimeSpan.Zero)
        {
            return "the tick times must be positive, and the delays and the tolerance not below zero.";
        }

        if (RegenShare is <= 0 or > 1 || TrollBloodRegenShare is <= 0 or > 1 || LowLevelShare is < 0 or > 1)
        {
            return "the regeneration shares must lie above 0 and up to 1, the low-level share from 0 to 1.";
        }

        if (PotionsPerKill < 0 || MostPotions < 0 || PotionHealTicks < 0 || PotionHealShare is < 0 or > 1)
        {
            return "health potions per kill, at most and their heal must not be negative (the heal's share at most 1).";
        }

        if (StatPointsPerLevel < 0 || BossFactor < 1 || LowLevelGap < 0 || !(KillReach > 0) || !(SwingReach > 0) || !(HitReach > 0) || !(WalkSpeed > 0)
            || !(PlayerHitReach > 0) || PlayerHitCeiling < 1)
        {
            return "stat points and the low-level gap must not be negative; the boss factor, the reaches, the walking speed and the player hits' ceiling must be positive.";
        }

        if (skillHits.Any(h => !cooldowns.ContainsKey(h.Key) || !(h.Value.Reach > 0) || !(h.Value.HitCeiling > 0)) || SkillHitWindow <= TimeSpan.Zero)
        {
            return "every skill that hurts players must be an active skill with a positive reach and ceiling, and the skill hits' window must be positive.";
        }

        if (cooldowns.Values.Any(v => !(v >= 0)) || tiers.Values.Any(t => t < 1))
        {
            return "skill cooldowns must not be negative and passive tiers must be positive.";
        }

        return ExperienceToNextLevel(1) < 1 || ExperienceCurve.At(2) < ExperienceCurve.At(1) ? "the experience to the next level must be positive and grow." : null;
    }

    private static Dictionary<int, ClassRules> ReadClasses(JsonElement root, Dictionary<string, float> cooldowns)
    {
        var common = root.GetProperty("skills_of_every_class").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32(), StringComparer.Ordinal);
        var classes = new Dictionary<int, ClassRules>();
        foreach (var c in root.GetProperty("classes").EnumerateArray())
        {
            var id = c.GetProperty("id").GetInt32();
            var name = Text(c.GetProperty("name"));
            if (CharacterClass.ById(id) is not { } known || known.Name != name)
            {
                throw new FormatException($"the class {id} \"{name}\" is not one the client knows ({string.Join(", ", CharacterClass.All.Select(k => $"{k.Id} {k.Name}"))}).");
            }

            var attack = c.GetProperty("attack");
            var health = c.GetProperty("health");
            var damage = c.GetProperty("damage");
            var start = c.GetProperty("start_stats");
            var skills = new Dictionary<string, int>(common, StringComparer.Ordinal);
            foreach (var skill in c.GetProperty("skills").EnumerateObject())
            {
                skills[skill.Name] = skill.Value.GetInt32();
            }

            var missing = skills.Keys.Where(s => !cooldowns.ContainsKey(s)).ToArray();
            if (missing.Length > 0)
            {
                throw new FormatException($"the class {name} names skills without a cooldown in {RulesFile}: {string.Join(", ", missing)}.");
            }

            var rules = new ClassRules(
                id,
                name,
                attack.GetProperty("cooldown_seconds").GetSingle(),
                attack.GetProperty("combo").GetInt32(),
                Text(attack.GetProperty("slash")),
                new LevelFormula(health.GetProperty("base").GetInt32(), health.GetProperty("per_level").GetInt32(), 0),
                health.GetProperty("per_vitality").GetInt32(),
                new LevelFormula(damage.GetProperty("base").GetInt32(), damage.GetProperty("per_level").GetInt32(), 0),
                damage.GetProperty("per_strength").GetInt32(),
                new CharacterStats(start.GetProperty("strength").GetInt32(), start.GetProperty("defence").GetInt32(), start.GetProperty("dexterity").GetInt32(), start.GetProperty("vitality").GetInt32(), 0),
                skills);
            if (!(rules.AttackCooldown > 0) || rules.Slash.Length == 0 || rules.Health.Constant < 1 || rules.Damage.Constant < 1
                || rules.Health.PerLevel < 0 || rules.Damage.PerLevel < 0 || rules.HealthPerVitality < 0 || rules.DamagePerStrength < 0
                || new[] { rules.Start.Strength, rules.Start.Defence, rules.Start.Dexterity, rules.Start.Vitality }.Any(s => s < 0))
            {
                throw new FormatException($"the class {name} needs a positive attack cooldown, a slash, positive base health and damage, and growths and stats not below zero.");
            }

            if (!classes.TryAdd(id, rules))
            {
                throw new FormatException($"the class {id} appears twice.");
            }
        }

        return classes.Count > 0 ? classes : throw new FormatException("there is no class.");
    }

    private static T Checked<T>(string path, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
    }

    private static string Text(JsonElement e) => e.GetString() ?? throw new FormatException("a text is missing.");

    private static LevelFormula Formula(JsonElement e) =>
        new(e.GetProperty("constant").GetDouble(), e.GetProperty("per_level").GetDouble(), e.GetProperty("per_level_squared").GetDouble());

    private static TimeSpan Seconds(JsonElement e, string name) => TimeSpan.FromSeconds(e.GetProperty(name).GetDouble());

    private static (string Map, string Spawn) Place(string text)
    {
        var parts = text.Split(':');
        return parts.Length == 2 && parts[0].Length > 0 && parts[1].Length > 0
            ? (parts[0], parts[1])
            : throw new FormatException($"a respawn place is \"map:spawn point\", not \"{text}\".");
    }

    /// <summary>Charges in hundredths, the nearest to a number of charges (0 for a number that is not one).</summary>
    public static int Hundredths(double charges) =>
        double.IsFinite(charges) ? (int)Math.Clamp(Math.Round(charges * 100, MidpointRounding.AwayFromZero), 0, int.MaxValue) : 0;

    private static int ClampInt(long value, int min) => (int)Math.Clamp(value, min, int.MaxValue);

    private static long SaturatingAdd(long a, long b) => a > long.MaxValue - b ? long.MaxValue : a + b;
}

/// <summary>An active skill's hit on another player: the farthest the two players' last reported places may lie apart, and the most it deals in tops of the attacker's damage roll.</summary>
public readonly record struct PlayerSkillHit(float Reach, double HitCeiling);
