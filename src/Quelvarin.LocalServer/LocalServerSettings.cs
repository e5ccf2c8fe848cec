using System.Text.Json;

namespace Quelvarin.LocalServer;

/// <summary>
/// The local server's settings, from content/config/local_server.json: the demo account, how many
/// players may sign in, the client versions it accepts and announces, the password hash's work
/// factor, its limits on connections, the character slots of an account, where new characters
/// start and the level limits it tells the client.
/// </summary>
public sealed record LocalServerSettings
{
    public const string FileName = "config/local_server.json";

    public string DemoAccountName { get; init; } = "demo";

    public string DemoAccountPassword { get; init; } = string.Empty;

    /// <summary>Signed-in players beyond this make the server answer "full".</summary>
    public int MaxPlayers { get; init; } = 100;

    public int MinClientVersion { get; init; }

    /// <summary>The newest released client version, announced by the web site's version check.</summary>
    public int LatestClientVersion { get; init; }

    /// <summary>PBKDF2 iterations of the stored password hashes.</summary>
    public int PasswordHashIterations { get; init; } = 210_000;

    /// <summary>A connection that sends nothing for this long is closed.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Connections beyond this are closed as soon as they are accepted.</summary>
    public int MaxConnections { get; init; } = 64;

    /// <summary>How many characters an account may have.</summary>
    public int CharacterSlots { get; init; } = 3;

    /// <summary>The map new characters start on, at its first spawn point.</summary>
    public string StartMap { get; init; } = "lumenhold";

    /// <summary>The game's highest level, and the highest that counts as effective (the rest are extra levels).</summary>
    public int MaxLevel { get; init; } = 120;

    public int MaxEffectiveLevel { get; init; } = 120;

    /// <summary>When set, the web site's maintenance check answers "100" (down for maintenance).</summary>
    public bool Maintenance { get; init; }

    /// <summary>How long a password-recovery code stays valid.</summary>
    public TimeSpan RecoveryCodeLifetime { get; init; } = TimeSpan.FromMinutes(30);

    public static LocalServerSettings Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
    }

    public static LocalServerSettings Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var defaults = new LocalServerSettings();
        var settings = new LocalServerSettings
        {
            DemoAccountName = root.GetProperty("demo_account_name").GetString()!.Trim().ToLowerInvariant(),
            DemoAccountPassword = root.GetProperty("demo_account_password").GetString()!,
            MaxPlayers = root.GetProperty("max_players").GetInt32(),
            MinClientVersion = root.GetProperty("min_client_version").GetInt32(),
            PasswordHashIterations = root.GetProperty("password_hash_iterations").GetInt32(),
            IdleTimeout = TimeSpan.FromSeconds(root.GetProperty("idle_timeout_seconds").GetInt32()),
            MaxConnections = root.GetProperty("max_connections").GetInt32(),
            LatestClientVersion = Optional(root, "latest_client_version", defaults.LatestClientVersion),
            CharacterSlots = Optional(root, "character_slots", defaults.CharacterSlots),
            StartMap = root.TryGetProperty("start_map", out var map) ? map.GetString()!.Trim().ToLowerInvariant() : defaults.StartMap,
            MaxLevel = Optional(root, "max_level", defaults.MaxLevel),
            MaxEffectiveLevel = Optional(root, "max_effective_level", defaults.MaxEffectiveLevel),
            Maintenance = root.TryGetProperty("maintenance", out var maintenance) && maintenance.GetBoolean(),
            RecoveryCodeLifetime = TimeSpan.FromMinutes(Optional(root, "recovery_code_minutes", (int)defaults.RecoveryCodeLifetime.TotalMinutes)),
        };
        if (settings.DemoAccountName.Length == 0 || settings.DemoAccountPassword.Length == 0)
        {
            throw new FormatException("the demo account needs a name and a password.");
        }

        if (settings.PasswordHashIterations < 1 || settings.MaxConnections < 1 || settings.IdleTimeout <= TimeSpan.Zero || settings.MaxPlayers < 0)
        {
            throw new FormatException("iterations, connections and the idle timeout must be positive, and the player limit not negative.");
        }

        if (settings.CharacterSlots is < 0 or > 50 || settings.MaxEffectiveLevel < 1 || settings.MaxLevel < settings.MaxEffectiveLevel
            || settings.RecoveryCodeLifetime <= TimeSpan.Zero || settings.LatestClientVersion < settings.MinClientVersion)
        {
            throw new FormatException("character slots go from 0 to 50, levels and the recovery time must be positive with the highest level not below the effective one, and the latest client version not below the oldest accepted.");
        }

        return settings;
    }

    private static int Optional(JsonElement root, string name, int fallback) =>
        root.TryGetProperty(name, out var value) ? value.GetInt32() : fallback;
}
