using Quelvarin.Content.Dialogue;

namespace Quelvarin.LocalServer;

/// <summary>
/// The characters' server variables: named whole numbers per character (names upper-cased and
/// trimmed), stored before the store changes when a database is attached. Thread-safe.
/// </summary>
public sealed class CharacterVariables
{
    public const int MaxNameLength = 64;

    private readonly object gate = new();
    private readonly Dictionary<string, Dictionary<string, int>> byCharacter = new(StringComparer.OrdinalIgnoreCase);

    public ServerDatabase? Database { get; set; }

    /// <summary>Whether a name (normalized) may be stored: valid, and not longer than <see cref="MaxNameLength"/>.</summary>
    public static bool IsValidName(string normalized) => normalized.Length <= MaxNameLength && ServerVariableNames.IsValid(normalized);

    /// <summary>The value, or −99 when it is not set.</summary>
    public int Get(string character, string name)
    {
        lock (gate)
        {
            return byCharacter.TryGetValue(character, out var vars) && vars.TryGetValue(ServerVariableNames.Normalize(name), out var v) ? v : ServerVariableNames.Unset;
        }
    }

    /// <summary>A character's variables, by name.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Of(string character)
    {
        lock (gate)
        {
            return byCharacter.TryGetValue(character, out var vars) ? vars.OrderBy(v => v.Key, StringComparer.Ordinal).ToArray() : [];
        }
    }

    /// <summary>Stores a value (normalized name); written to the database first when one is attached.</summary>
    public void Set(string character, string name, int value)
    {
        var normalized = ServerVariableNames.Normalize(name);
        if (!IsValidName(normalized))
        {
            throw new ArgumentException($"\"{name}\" is not a valid variable name.", nameof(name));
        }

        lock (gate)
        {
            Database?.SetVariable(character, normalized, value);
            if (!byCharacter.TryGetValue(character, out var vars))
            {
                vars = new Dictionary<string, int>(StringComparer.Ordinal);
                byCharacter[character] = vars;
            }

            vars[normalized] = value;
        }
    }

    /// <summary>Puts back variables read from the database.</summary>
    public void Restore(IEnumerable<(string Character, string Name, int Value)> variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        lock (gate)
        {
            foreach (var (character, name, value) in variables)
            {
                if (!byCharacter.TryGetValue(character, out var vars))
                {
                    vars = new Dictionary<string, int>(StringComparer.Ordinal);
                    byCharacter[character] = vars;
                }

                vars[name] = value;
            }
        }
    }
}
