using System.Text.Json;
using Quelvarin.Engine;

namespace Quelvarin.Game.Session;

/// <summary>
/// Where the client finds the game: the three game-server hosts, the game server's port, the base
/// address of the game's web site and of its account service (password change and recovery), the
/// players' Discord invite and the mail host of accounts made without an e-mail address, all from
/// content/config/servers.json.
/// </summary>
public sealed record ServerSettings(
    string LocalServerIp,
    string StageServerIp,
    string ProdServerIp,
    int ServerPort,
    string WebBaseUrl,
    string AccountServiceUrl,
    string DiscordInviteUrl,
    string NoEmailMailHost)
{
    public const string ContentId = "config/servers";

    /// <summary>What the client uses when the file is missing or broken: nothing is reachable but loopback.</summary>
    public static ServerSettings Unconfigured { get; } = new("127.0.0.1", string.Empty, string.Empty, 35311, string.Empty, string.Empty, string.Empty, string.Empty);

    /// <summary>The settings of the current host's content; a missing or broken file logs why and gives <see cref="Unconfigured"/>.</summary>
    public static ServerSettings FromContent()
    {
        var text = Resources.LoadText(ContentId);
        if (text == null)
        {
            Log.Error("Server settings missing: content/config/servers.json was not found.");
            return Unconfigured;
        }

        try
        {
            return Parse(text);
        }
        catch (FormatException e)
        {
            Log.Error("Server settings in content/config/servers.json are not valid: " + e.Message);
            return Unconfigured;
        }
    }

    public static ServerSettings Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            var port = Number(root, "server_port");
            if (port is < 1 or > 65535)
            {
                throw new FormatException($"\"server_port\" {port} is not a TCP port.");
            }

            return new ServerSettings(
                Text(root, "local_server_ip"),
                Text(root, "stage_server_ip"),
                Text(root, "prod_server_ip"),
                port,
                Text(root, "web_base_url").TrimEnd('/'),
                Text(root, "account_service_url").TrimEnd('/'),
                Text(root, "discord_invite_url"),
                Text(root, "no_email_mail_host"));
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException(e.Message, e);
        }
    }

    private static string Text(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String)
        {
            throw new FormatException($"\"{name}\" is missing or not a text.");
        }

        var text = value.GetString()!.Trim();
        if (text.Length == 0)
        {
            throw new FormatException($"\"{name}\" is empty.");
        }

        return text;
    }

    private static int Number(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
        {
            throw new FormatException($"\"{name}\" is missing or not a whole number.");
        }

        return number;
    }
}
