namespace Quelvarin.Game.Session;

/// <summary>The rule of a character's name: 4 to 16 characters, every one an ASCII letter or digit.</summary>
public static class MUDCharacterNames
{
    public const int MinLength = 4;
    public const int MaxLength = 16;

    /// <summary>True for 4 to 16 characters.</summary>
    public static bool HasValidLength(string? name) => name is { Length: >= MinLength and <= MaxLength };

    /// <summary>True when every character is an ASCII letter or digit (and there is at least one).</summary>
    public static bool HasValidCharacters(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether a name can be a character's.</summary>
    public static bool IsValid(string? name) => HasValidLength(name) && HasValidCharacters(name);
}
