using Quelvarin.Wire;

using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.Net;

/// <summary>
/// A stand-in for the game server's end of the link, in memory: the connector is given one end of
/// an in-memory link and the tap holds the other, so what the client sends can be read back,
/// decoded, without a server, and lines can be sent to the client. It reads only what has arrived.
/// </summary>
internal sealed class WireTap : IDisposable
{
    private readonly InMemoryEnd far;
    private readonly ArrivedMessages arrived;

    private WireTap(InMemoryEnd far)
    {
        this.far = far;
        arrived = new ArrivedMessages(far);
    }

    /// <summary>Gives the connector a link whose far end this tap holds; with <paramref name="read"/> the connector reads what the tap sends.</summary>
    public static WireTap Attach(ServerConnector connector, bool read = false)
    {
        ArgumentNullException.ThrowIfNull(connector);
        var (near, far) = InMemoryLink.CreatePair();
        connector.AttachLink(near, read);
        return new WireTap(far);
    }

    /// <summary>The server's end, for tests that write raw bytes.</summary>
    public InMemoryEnd Far => far;

    /// <summary>The commands that have arrived since the last call, decoded, oldest first.</summary>
    public List<string> Read() => arrived.Read().Select(m => m.StartsWith('\\') ? m[1..] : MUDUtils.decode(m)).ToList();

    /// <summary>Sends one command to the client, encoded, as the server does.</summary>
    public void Send(string command) => far.Write(TestServers.Frame(command));

    public void Dispose() => far.Dispose();
}
