namespace Quelvarin.LocalServer;

/// <summary>
/// What the server knows of each class: the ids the client uses (Warrior 0, Guardian 1, Rogue 2),
/// the regular attack (cooldown in seconds, combo number, slash effect) and the health it gives.
/// </summary>
public sealed record CharacterClass(int Id, string Name, float AttackCooldown, int Combo, string Slash, int BaseHp, int HpPerLevel)
{
    public static readonly IReadOnlyList<CharacterClass> All =
    [
        new(0, "Warrior", 1.0f, 1, "default", 110, 12),
        new(1, "Guardian", 1.3f, 2, "default", 130, 15),
        new(2, "Rogue", 0.8f, 3, "default", 95, 10),
    ];

    /// <summary>Walking speed of every character, units per second.</summary>
    public const float WalkSpeed = 5f;

    public static CharacterClass? ById(int id) => id >= 0 && id < All.Count ? All[id] : null;

    public int MaxHp(int level) => BaseHp + (HpPerLevel * (Math.Max(level, 1) - 1));

    /// <summary>Experience a character of a level needs for the next one.</summary>
    public static long ExperienceToNextLevel(int level) => 100L * Math.Max(level, 1) * Math.Max(level, 1);
}
