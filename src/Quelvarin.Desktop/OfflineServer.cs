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
/// One local world per data file: the first window holds the data file's lock and hosts the server;
/// another window of the same player finds the lock taken and joins that server (through the ports the
/// host wrote beside the lock), so two windows meet in one world and never write the data file at
/// once. When the host window closes, the others lose their connection.
/// </para>
/// </summary>
internal sealed class OfflineServer : IDisposable
{
    private readonly LocalServerHost? hosted;
    private readonly FileStream? hold;

    private OfflineServer(int gamePort, string webBaseUrl, LocalServerHost? hosted, FileStream? hold)
    {
        GamePort = gamePort;
        WebBaseUrl = webBaseUrl;
        this.hosted = hosted;
        this.hold = hold;
    }

    public int GamePort { get; }

    public string WebBaseUrl { get; }

    /// <summary>Whether this window runs the server (false when it joined another window's).</summary>
    public bool IsHost => hosted != null;

    public static OfflineServer? Start(LogSink log) => Start(log, LocalServerOptions.DefaultDataFile());

    public static OfflineServer? Start(LogSink log, string dataFile)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(dataFile))!);
            var hold = TryHold(LockPath(dataFile));
            if (hold == null && TryJoin(PortsPath(dataFile)) is { } joined)
            {
                log.Write(LogLevel.Info, $"Joining the local server of another Quelvarin window on 127.0.0.1:{joined.GamePort}, web site {joined.WebBaseUrl}", "server");
                return joined;
            }

            // No other window, or one that no longer answers: this window hosts. Without the lock (a
            // window that holds it but does not answer) the world lives in memory only, so the data
            // file never has two writers.
            var server = LocalServerHost.Start(new LocalServerOptions
            {
                DataFile = hold != null ? dataFile : null,
                Log = line => log.Write(LogLevel.Info, line, "server"),
            });
            if (hold != null)
            {
                File.WriteAllText(PortsPath(dataFile), server.GamePort.ToString(CultureInfo.InvariantCulture) + "\n" + server.WebBaseUrl + "\n");
            }
            else
            {
                log.Write(LogLevel.Warning, "Another Quelvarin window holds the local data but does not answer: this window's world is kept in memory only.", "server");
            }

            log.Write(LogLevel.Info, $"Local server on 127.0.0.1:{server.GamePort}, web site {server.WebBaseUrl}", "server");
            return new OfflineServer(server.GamePort, server.WebBaseUrl, server, hold);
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

    public void Dispose()
    {
        // The server saves its data before the lock is let go.
        hosted?.Dispose();
        hold?.Dispose();
    }

    private static string LockPath(string dataFile) => dataFile + ".lock";

    private static string PortsPath(string dataFile) => dataFile + ".ports";

    /// <summary>The data file's lock, held open while this window hosts; null when another process holds it.</summary>
    private static FileStream? TryHold(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
    }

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

        return Answers(gamePort) && Answers(web.Port) ? new OfflineServer(gamePort, lines[1].TrimEnd('/'), null, null) : null;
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
