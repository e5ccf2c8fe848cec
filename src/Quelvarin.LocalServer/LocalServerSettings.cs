using System.Text.Json;

namespace Quelvarin.LocalServer;

/// <summary>
/// The local server's settings, from content/config/local_server.json: the demo account, how many
/// players may sign in, the client versions it accepts and announces, the password hash's work
/// factor, its limits on connections (game server and web site), the limits on sign-in, sign-up and
/// recovery tries, how often walking positions are stored, the character slots of an account, where
/// new characters start and the level limits it tells the client.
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

    /// <summary>A connection that sends no complete message for this long is closed (bytes that never end a message do not count).</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>A connection that has not signed in this long after it was accepted is closed.</summary>
    public TimeSpan SignInTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Open connections at most. A new one beyond it closes the oldest connection that has not signed
    /// in; when every connection has signed in, the new one is closed.
    /// </summary>
    public int MaxConnections { get; init; } = 64;

    /// <summary>The web site's open connections at most (those beyond wait for the system's backlog or are refused).</summary>
    public int WebMaxConnections { get; init; } = 512;

    /// <summary>How long the web site waits for a request's headers, all of them, however slowly they drip in.</summary>
    public TimeSpan WebHeadersTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long the web site keeps an idle connection open between requests.</summary>
    public TimeSpan WebKeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often the positions of walking characters are stored (map changes and leaving store them at once).</summary>
    public TimeSpan PositionSaveInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Wrong passwords (per account, and per address) answered without delay.</summary>
    public int SignInFreeFailures { get; init; } = 3;

    /// <summary>The delay after the first failure past the free ones; it doubles with each further one.</summary>
    public TimeSpan SignInDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Failures after which sign-in (per account, or per address) is refused until <see cref="SignInLockout"/> has passed since the last.</summary>
    public int SignInLockoutFailures { get; init; } = 10;

    /// <summary>How long failures are remembered, and how long a refusal lasts.</summary>
    public TimeSpan SignInLockout { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>Sign-up requests one address may make within an hour.</summary>
    public int SignUpsPerAddressPerHour { get; init; } = 10;

    /// <summary>Recovery requests and code confirmations one address may send within <see cref="SignInLockout"/>; below <see cref="AccountStore.RecoveryTries"/>.</summary>
    public int RecoveryTriesPerAddress { get; init; } = 8;

    /// <summary>How many characters an account may have.</summary>
    public int CharacterSlots { get; init; } = 3;

    /// <summary>The map new characters start on, at its first spawn point.</summary>
    public string StartMap { get; init; } = "lumenhold";

    /// <summary>
    /// The map new characters start on instead, when it is set and among the maps (the tutorial); its
    /// warps stay closed to a character until its "TUTORIAL_STATE" says the tutorial is done (99).
    /// </summary>
    public string? TutorialMap { get; init; }

    /// <summary>The crystals every new character starts with: a stand-in for the payment store, for testing the cash shop (0: none).</summary>
    public long StartCrystals { get; init; }

    /// <summary>Whether the server's "no_ads" tells every player's client to play without advertisements.</summary>
    public bool NoAds { get; init; }

    /// <summary>The game's highest level, and the highest that counts as effective (the rest are extra levels).</summary>
    public int MaxLevel { get; init; } = 120;

    public int MaxEffectiveLevel { get; init; } = 120;

    /// <summary>When set, the web site's maintenance check answers "100" (down for maintenance).</summary>
    public bool Maintenance { get; init; }

    /// <summary>How long a password-recovery code stays valid.</summary>
    public TimeSpan RecoveryCodeLifetime { get; init; } = TimeSpan.FromMinutes(30);

    public static LocalServerSettings Load(string contentRoot) => LoadFile(Path.Combine(contentRoot, FileName));

    /// <summary>Settings from a file of the same form as content/config/local_server.json.</summary>
    public static LocalServerSettings LoadFile(string path)
    {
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
            TutorialMap = root.TryGetProperty("tutorial_map", out var tutorial) && tutorial.GetString() is { Length: > 0 } t ? t.Trim().ToLowerInvariant() : defaults.TutorialMap,
            MaxLevel = Optional(root, "max_level", defaults.MaxLevel),
            MaxEffectiveLevel = Optional(root, "max_effective_level", defaults.MaxEffectiveLevel),
            Maintenance = root.TryGetProperty("maintenance", out var maintenance) && maintenance.GetBoolean(),
            StartCrystals = root.TryGetProperty("start_crystals", out var crystals) ? Math.Max(0, crystals.GetInt64()) : defaults.StartCrystals,
            NoAds = root.TryGetProperty("no_ads", out var noAds) && noAds.GetBoolean(),
            RecoveryCodeLifetime = TimeSpan.FromMinutes(Optional(root, "recovery_code_minutes", (int)defaults.RecoveryCodeLifetime.TotalMinutes)),
            SignInTimeout = Seconds(root, "sign_in_timeout_seconds", defaults.SignInTimeout),
            WebMaxConnections = Optional(root, "web_max_connections", defaults.WebMaxConnections),
            WebHeadersTimeout = Seconds(root, "web_headers_timeout_seconds", defaults.WebHeadersTimeout),
            WebKeepAliveTimeout = Seconds(root, "web_keep_alive_seconds", defaults.WebKeepAliveTimeout),
            PositionSaveInterval = Seconds(root, "position_save_seconds", defaults.PositionSaveInterval),
            SignInFreeFailures = Optional(root, "sign_in_free_failures", defaults.SignInFreeFailures),
            SignInDelay = Seconds(root, "sign_in_delay_seconds", defaults.SignInDelay),
            SignInLockoutFailures = Optional(root, "sign_in_lockout_failures", defaults.SignInLockoutFailures),
            SignInLockout = TimeSpan.FromMinutes(Optional(root, "sign_in_lockout_minutes", (int)defaults.SignInLockout.TotalMinutes)),
            SignUpsPerAddressPerHour = Optional(root, "sign_ups_per_address_per_hour", defaults.SignUpsPerAddressPerHour),
            RecoveryTriesPerAddress = Optional(root, "recovery_tries_per_address", defaults.RecoveryTriesPerAddress),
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

        if (settings.SignInTimeout <= TimeSpan.Zero || settings.WebMaxConnections < 1 || settings.WebHeadersTimeout <= TimeSpan.Zero
            || settings.WebKeepAliveTimeout <= TimeSpan.Zero || settings.PositionSaveInterval <= TimeSpan.Zero)
        {
            throw new FormatException("the sign-in time, the web site's connections and time-outs and the position save interval must be positive.");
        }

        if (settings.SignInFreeFailures < 0 || settings.SignInLockoutFailures <= settings.SignInFreeFailures || settings.SignInDelay < TimeSpan.Zero
            || settings.SignInLockout <= TimeSpan.Zero || settings.SignUpsPerAddressPerHour < 1
            || settings.RecoveryTriesPerAddress is < 1 or >= AccountStore.RecoveryTries)
        {
            throw new FormatException($"the sign-in lockout needs more failures than the free ones, a positive time and a delay not below zero; sign-ups per address must be positive, and recovery tries per address from 1 to {AccountStore.RecoveryTries - 1} (below the wrong tries that void a code).");
        }

        return settings;
    }

    private static TimeSpan Seconds(JsonElement root, string name, TimeSpan fallback) =>
        root.TryGetProperty(name, out var value) ? TimeSpan.FromSeconds(value.GetDouble()) : fallback;

    private static int Optional(JsonElement root, string name, int fallback) =>
        root.TryGetProperty(name, out var value) ? value.GetInt32() : fallback;
}
