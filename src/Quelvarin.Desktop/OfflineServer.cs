using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Desktop;

/// <summary>
/// Offline play: the bundled local server runs inside the program on loopback, and the client is
/// pointed at it (game server, web site and account service).
/// </summary>
internal static class OfflineServer
{
    public static LocalServerHost? Start(LogSink log)
    {
        try
        {
            var server = LocalServerHost.Start(new LocalServerOptions
            {
                DataFile = LocalServerOptions.DefaultDataFile(),
                Log = line => log.Write(LogLevel.Info, line, "server"),
            });
            log.Write(LogLevel.Info, $"Local server on 127.0.0.1:{server.GamePort}, web site {server.WebBaseUrl}", "server");
            return server;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
        {
            log.Write(LogLevel.Error, "The local server could not start: " + e.Message, "server");
            return null;
        }
    }

    /// <summary>Points this host's client at the local server.</summary>
    public static void PointClientAt(LocalServerHost server)
    {
        MUDConstants.local_server_ip = "127.0.0.1";
        MUDConstants.server_ip = MUDConstants.local_server_ip;
        MUDConstants.server_port = server.GamePort;
        MUDConstants.web_base_url = server.WebBaseUrl;
        MUDConstants.account_service_url = server.WebBaseUrl;
    }
}
