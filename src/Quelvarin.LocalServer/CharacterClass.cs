namespace Quelvarin.LocalServer;

/// <summary>
/// The classes the client knows, by the ids it uses (Warrior 0, Guardian 1, Rogue 2). What a class
/// is in a fight is content: <see cref="CombatRules"/>.
/// </summary>
public sealed record CharacterClass(int Id, string Name)
{
    public static readonly IReadOnlyList<CharacterClass> All =
    [
        new(0, "Warrior"),
        new(1, "Guardian"),
        new(2, "Rogue"),
    ];

    public static CharacterClass? ById(int id) => id >= 0 && id < All.Count ? All[id] : null;
}
