using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quelvarin.LocalServer;

/// <summary>
/// The JSON data file of earlier servers (accounts with their salted hashes, and characters), read
/// once to import it into the database (<see cref="ServerDatabase"/>). A file that cannot be read
/// stops the server and is left as it is.
/// </summary>
public static class LegacyDataFile
{
    public const int FormatVersion = 1;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>Reads the file into the stores; nothing happens when it does not exist yet. Looks that no longer pass get a default look.</summary>
    public static void Load(string path, AccountStore accounts, CharacterStore characters, LookRules looks, Action<string>? log)
    {
        if (!File.Exists(path))
        {
            return;
        }

        var options = new JsonSerializerOptions(Options);
        options.Converters.Add(new LookConverter(looks, log));
        Contents? contents;
        try
        {
            contents = JsonSerializer.Deserialize<Contents>(File.ReadAllText(path), options);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new FormatException($"{path} can't be read ({e.Message}); it was left as it is.", e);
        }

        if (contents == null || contents.Version != FormatVersion)
        {
            throw new FormatException($"{path} is not a data file of this server (format {FormatVersion}); it was left as it is.");
        }

        try
        {
            accounts.Restore(contents.Accounts ?? []);
            characters.Restore((contents.Characters ?? []).Select(Checked));
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            throw new FormatException($"{path}: {e.Message} It was left as it is.", e);
        }
    }

    private static Character Checked(Character c)
    {
        if (c.Name == null || c.Look == null || CharacterClass.ById(c.ClassId) == null || c.Level < 1 || string.IsNullOrEmpty(c.Account) || string.IsNullOrEmpty(c.MapId))
        {
            throw new FormatException($"the character \"{c.Name}\" is incomplete.");
        }

        return float.IsFinite(c.X) && float.IsFinite(c.Z) ? c : c with { HasPosition = false, X = 0, Z = 0 };
    }

    private sealed class Contents
    {
        public int Version { get; set; }

        public List<AccountRecord>? Accounts { get; set; }

        public List<Character>? Characters { get; set; }
    }

    /// <summary>A look as its customisation string; one that no longer passes the rules reads as the default look.</summary>
    private sealed class LookConverter(LookRules? looks, Action<string>? log) : JsonConverter<CharacterLook>
    {
        public override CharacterLook? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var text = reader.GetString();
            var look = looks?.Parse(text);
            if (look == null && looks != null)
            {
                log?.Invoke($"a stored look \"{LogText.Field(text)}\" no longer fits the palette; its character gets the default look");
                look = looks.Default;
            }

            return look;
        }

        public override void Write(Utf8JsonWriter writer, CharacterLook value, JsonSerializerOptions options) =>
            throw new NotSupportedException("The earlier data file is only read.");
    }
}
