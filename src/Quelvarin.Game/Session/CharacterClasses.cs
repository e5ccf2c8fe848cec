namespace Quelvarin.Game.Session;

/// <summary>The character classes, by the ids the server uses.</summary>
public enum CharacterClasses
{
    None = -1,
    Warrior = 0,
    Guardian = 1,
    Rogue = 2,
}
