using System.Net;
using System.Net.Sockets;
using System.Text;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Boot;

/// <summary>
/// A stand-in for the game server's end of the link, on loopback: the connector's socket is joined to a
/// local one, so what the client sends can be read back, decoded, without a server. For developer scenes
/// and tests; it reads only what has already arrived and never waits.
/// </summary>
public sealed class LoopbackWireTap : IDisposable
{
    private readonly TcpClient clientSide;
    private readonly TcpClient serverSide;
    private readonly Decoder decoder = Encoding.UTF8.GetDecoder();
    private readonly StringBuilder pending = new();
    private readonly byte[] buffer = new byte[4096];
    private readonly char[] chars = new char[4096];

    private LoopbackWireTap(TcpClient clientSide, TcpClient serverSide)
    {
        this.clientSide = clientSide;
        this.serverSide = serverSide;
    }

    /// <summary>Gives the connector a socket whose far end this tap reads.</summary>
    public static LoopbackWireTap Attach(ServerConnector connector)
    {
        ArgumentNullException.ThrowIfNull(connector);
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(1);
        try
        {
            var client = new TcpClient();
            client.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
            var server = listener.AcceptTcpClient();
            connector.websocket = client;
            return new LoopbackWireTap(client, server);
        }
        finally
        {
            listener.Stop();
        }
    }

    /// <summary>The commands that have arrived since the last call, decoded, oldest first.</summary>
    public List<string> Read()
    {
        var commands = new List<string>();
        var stream = serverSide.GetStream();
        while (serverSide.Available > 0)
        {
            var n = stream.Read(buffer, 0, Math.Min(buffer.Length, serverSide.Available));
            if (n <= 0)
            {
                break;
            }

            var count = decoder.GetChars(buffer, 0, n, chars, 0);
            pending.Append(chars, 0, count);
        }

        var text = pending.ToString();
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == MUDConstants.MESSAGE_DELIMITER)
            {
                commands.Add(MUDUtils.decode(text[start..i]));
                start = i + 1;
            }
        }

        pending.Clear();
        pending.Append(text, start, text.Length - start);
        return commands;
    }

    public void Dispose()
    {
        serverSide.Dispose();
        clientSide.Dispose();
    }
}
