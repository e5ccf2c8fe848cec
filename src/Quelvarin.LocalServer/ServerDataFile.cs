using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quelvarin.LocalServer;

/// <summary>
/// The server's accounts and characters in one JSON file, so they outlive a restart. Accounts keep
/// only their salted hashes. The file is replaced whole (written beside it, then moved over it) and
/// readable only by its owner. A file that cannot be read stops the server rather than being overwritten.
/// </summary>
public static class ServerDataFile
{
    public const int FormatVersion = 1;

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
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

    public static void Save(string path, AccountStore accounts, CharacterStore characters)
    {
        var contents = new Contents
        {
            Version = FormatVersion,
            Accounts = accounts.Snapshot().ToList(),
            Characters = characters.Snapshot().ToList(),
        };
        var options = new JsonSerializerOptions(Options);
        options.Converters.Add(new LookConverter(null, null));
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temporary = full + ".new";
        var stream = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            stream.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var file = new FileStream(temporary, stream))
        {
            JsonSerializer.Serialize(file, contents, options);
            file.Flush(flushToDisk: true);
        }

        File.Move(temporary, full, overwrite: true);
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
                log?.Invoke($"a stored look \"{text}\" no longer fits the palette; its character gets the default look");
                look = looks.Default;
            }

            return look;
        }

        public override void Write(Utf8JsonWriter writer, CharacterLook value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToCustomisationString());
    }
}
