using Quelvarin.Game.Session;

namespace Quelvarin.Game.Screens.Characters;

/// <summary>
/// What the server accepts as a character name: 4 to 16 characters, each an ASCII letter or digit.
/// Names are checked before they go into a command, so a field separator or a control character in
/// a typed name can never change what the server reads.
/// </summary>
public static class Char_CharacterNameRules
{
    public const int MinLength = MUDCharacterNames.MinLength;
    public const int MaxLength = MUDCharacterNames.MaxLength;

    public const string InvalidLengthMessage = "Your username is invalid. It must be between 4 and 16 characters long.";

    public const string InvalidCharactersMessage = "Invalid character name. Your character name can only have lowercase letters, uppercase letters and numbers.";

    /// <summary>True for 4 to 16 characters.</summary>
    public static bool HasValidLength(string? name) => MUDCharacterNames.HasValidLength(name);

    /// <summary>True when every character is an ASCII letter or digit (and there is at least one).</summary>
    public static bool HasValidCharacters(string? name) => MUDCharacterNames.HasValidCharacters(name);

    /// <summary>The whole rule: a name the server takes.</summary>
    public static bool IsValid(string? name) => MUDCharacterNames.IsValid(name);
}
