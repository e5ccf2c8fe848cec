using Quelvarin.Wire;

namespace Quelvarin.LocalServer;

/// <summary>Connections held in memory, for headless clients that run client and server on one thread.</summary>
public sealed partial class GameServer
{
    /// <summary>
    /// Opens a connection in memory and returns the client's end. The session runs the same steps as
    /// a socket's, in step with the client: what the client writes is handled during its write, and
    /// the answers wait on the client's end until it reads them. A connection past
    /// <see cref="LocalServerSettings.MaxConnections"/> is refused as a socket is: its end is closed.
    /// </summary>
    public InMemoryEnd ConnectInMemory()
    {
        var (clientEnd, serverEnd) = InMemoryLink.CreatePair();
        var session = Admit(serverEnd, null);
        if (session == null)
        {
            serverEnd.Dispose();
            return clientEnd;
        }

        session.RunInMemory(serverEnd);
        return clientEnd;
    }

    /// <summary>
    /// A new session on a connected stream, or null (logged) when the server has no room: when it is
    /// full, the oldest connection not signed in (one that has not even sent its login first) goes to
    /// make room, and only a server full of signed-in players refuses.
    /// </summary>
    private ServerSession? Admit(Stream stream, System.Net.Sockets.TcpClient? socket)
    {
        ServerSession session;
        ServerSession? evicted = null;
        lock (gate)
        {
            var open = sessions.Where(s => s.IsOpen).ToList();
            if (open.Count >= Settings.MaxConnections)
            {
                evicted = open.Where(s => s.Account == null).OrderBy(s => s.LoginSent).ThenBy(s => s.Id).FirstOrDefault();
                if (evicted == null)
                {
                    Log("connection refused: every connection is signed in");
                    return null;
                }
            }

            session = new ServerSession(this, ++nextSessionId, stream, socket, KeepRecords);
            sessions.Add(session);
        }

        evicted?.Close("closed to make room for a new connection");
        return session;
    }
}
