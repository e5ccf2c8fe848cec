using System.Globalization;
using System.Net.Sockets;
using Quelvarin.Engine;
using Quelvarin.LocalServer;

using Quelvarin.Game.Session;
namespace Quelvarin.Desktop;

/// <summary>
/// Offline play: the bundled local server runs inside the program on loopback, and the client is
/// pointed at it (game server, web site and account service).
/// <para>
/// One local world per database: the first window's server holds the database's lock and hosts;
/// another window of the same player finds the lock taken and joins that server (through the ports the
/// host wrote beside the lock), so two windows meet in one world and never write the database at
/// once. When the host window closes, the others lose their connection. The JSON data file of earlier
/// versions is imported by the first start.
/// </para>
/// </summary>
internal sealed class OfflineServer : IDisposable
{
    private readonly LocalServerHost? hosted;

    private OfflineServer(int gamePort, string webBaseUrl, LocalServerHost? hosted)
    {
        GamePort = gamePort;
        WebBaseUrl = webBaseUrl;
        this.hosted = hosted;
    }

    public int GamePort { get; }

    public string WebBaseUrl { get; }

    /// <summary>Whether this window runs the server (false when it joined another window's).</summary>
    public bool IsHost => hosted != null;

    public static OfflineServer? Start(LogSink log) => Start(log, LocalServerOptions.DefaultDataFile(), LocalServerOptions.DefaultLegacyFile());

    public static OfflineServer? Start(LogSink log, string dataFile, string? legacyFile = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        void Log(string line) => log.Write(LogLevel.Info, line, "server");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(dataFile))!);
            LocalServerHost server;
            try
            {
                server = LocalServerHost.Start(new LocalServerOptions { DataFile = dataFile, ImportFile = legacyFile, Log = Log });
            }
            catch (DataInUseException)
            {
                if (TryJoin(PortsPath(dataFile)) is { } joined)
                {
                    log.Write(LogLevel.Info, $"Joining the local server of another Quelvarin window on 127.0.0.1:{joined.GamePort}, web site {joined.WebBaseUrl}", "server");
                    return joined;
                }

                // A window that holds the data but does not answer: this window's world lives in memory
                // only, so the database never has two writers.
                log.Write(LogLevel.Warning, "Another Quelvarin window holds the local data but does not answer: this window's world is kept in memory only.", "server");
                server = LocalServerHost.Start(new LocalServerOptions { Log = Log });
            }

            if (server.Database != null)
            {
                File.WriteAllText(PortsPath(dataFile), server.GamePort.ToString(CultureInfo.InvariantCulture) + "\n" + server.WebBaseUrl + "\n");
            }

            log.Write(LogLevel.Info, $"Local server on 127.0.0.1:{server.GamePort}, web site {server.WebBaseUrl}", "server");
            return new OfflineServer(server.GamePort, server.WebBaseUrl, server);
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or SocketException)
        {
            log.Write(LogLevel.Error, "The local server could not start: " + e.Message, "server");
            return null;
        }
    }

    /// <summary>Points this host's client at the local server.</summary>
    public void PointClient()
    {
        MUDConstants.local_server_ip = "127.0.0.1";
        MUDConstants.server_ip = MUDConstants.local_server_ip;
        MUDConstants.server_port = GamePort;
        MUDConstants.web_base_url = WebBaseUrl;
        MUDConstants.account_service_url = WebBaseUrl;
    }

    public void Dispose() => hosted?.Dispose();

    private static string PortsPath(string dataFile) => dataFile + ".ports";

    /// <summary>The other window's server when its ports file names loopback ports that take a connection.</summary>
    private static OfflineServer? TryJoin(string portsPath)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(portsPath);
        }
        catch (IOException)
        {
            return null;
        }

        if (lines.Length < 2
            || !int.TryParse(lines[0], NumberStyles.None, CultureInfo.InvariantCulture, out var gamePort) || gamePort is < 1 or > 65535
            || !Uri.TryCreate(lines[1], UriKind.Absolute, out var web) || web.Scheme != Uri.UriSchemeHttp || web.Host != "127.0.0.1")
        {
            return null;
        }

        return Answers(gamePort) && Answers(web.Port) ? new OfflineServer(gamePort, lines[1].TrimEnd('/'), null) : null;
    }

    private static bool Answers(int port)
    {
        using var client = new TcpClient();
        try
        {
            return client.ConnectAsync(System.Net.IPAddress.Loopback, port).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (AggregateException)
        {
            return false;
        }
    }
}
