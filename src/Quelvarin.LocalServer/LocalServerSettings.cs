using System.Text.Json;

namespace Quelvarin.LocalServer;

/// <summary>
/// The local server's settings, from content/config/local_server.json: the demo account, how many
/// players may sign in, the oldest client version it accepts, the password hash's work factor and
/// its limits on connections.
/// </summary>
public sealed record LocalServerSettings
{
    public const string FileName = "config/local_server.json";

    public string DemoAccountName { get; init; } = "demo";

    public string DemoAccountPassword { get; init; } = string.Empty;

    /// <summary>Signed-in players beyond this make the server answer "full".</summary>
    public int MaxPlayers { get; init; } = 100;

    public int MinClientVersion { get; init; }

    /// <summary>PBKDF2 iterations of the stored password hashes.</summary>
    public int PasswordHashIterations { get; init; } = 210_000;

    /// <summary>A connection that sends nothing for this long is closed.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Connections beyond this are closed as soon as they are accepted.</summary>
    public int MaxConnections { get; init; } = 64;

    public static LocalServerSettings Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
    }

    public static LocalServerSettings Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var settings = new LocalServerSettings
        {
            DemoAccountName = root.GetProperty("demo_account_name").GetString()!.Trim().ToLowerInvariant(),
            DemoAccountPassword = root.GetProperty("demo_account_password").GetString()!,
            MaxPlayers = root.GetProperty("max_players").GetInt32(),
            MinClientVersion = root.GetProperty("min_client_version").GetInt32(),
            PasswordHashIterations = root.GetProperty("password_hash_iterations").GetInt32(),
            IdleTimeout = TimeSpan.FromSeconds(root.GetProperty("idle_timeout_seconds").GetInt32()),
            MaxConnections = root.GetProperty("max_connections").GetInt32(),
        };
        if (settings.DemoAccountName.Length == 0 || settings.DemoAccountPassword.Length == 0)
        {
            throw new FormatException("the demo account needs a name and a password.");
        }

        if (settings.PasswordHashIterations < 1 || settings.MaxConnections < 1 || settings.IdleTimeout <= TimeSpan.Zero || settings.MaxPlayers < 0)
        {
            throw new FormatException("iterations, connections and the idle timeout must be positive, and the player limit not negative.");
        }

        return settings;
    }
}
