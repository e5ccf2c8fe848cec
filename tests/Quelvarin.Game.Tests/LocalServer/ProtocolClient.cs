using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;
using Quelvarin.Wire;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>
/// A bare protocol client: sends encoded commands and collects the server's decoded answers. On an
/// in-memory link (the server answers during the send) it reads what has arrived and never waits;
/// on loopback (for the socket code itself) a reader thread collects them and every wait is bounded.
/// </summary>
internal sealed class ProtocolClient : IDisposable
{
    private const int WaitSeconds = 10;

    private readonly TcpClient? tcp;
    private readonly Stream stream;
    private readonly BlockingCollection<string> lines = new();
    private readonly Thread? reader;
    private readonly ArrivedMessages? arrived;

    private ProtocolClient(int port, IPAddress? from = null)
    {
        // Another loopback address (127.0.0.2, …) plays a client from another place.
        tcp = from == null ? new TcpClient() : new TcpClient(new IPEndPoint(from, 0));
        tcp.Connect(IPAddress.Loopback, port);
        stream = tcp.GetStream();
        reader = new Thread(Read) { IsBackground = true, Name = "protocol client" };
        reader.Start();
    }

    private ProtocolClient(InMemoryEnd end)
    {
        stream = end;
        arrived = new ArrivedMessages(end);
    }

    /// <summary>True once the server closed the connection.</summary>
    public bool Closed
    {
        get
        {
            TakeArrived();
            return lines.IsAddingCompleted;
        }
    }

    /// <summary>A connection on loopback; another loopback address (127.0.0.2, …) plays a client from another place.</summary>
    public static ProtocolClient Connect(int port, IPAddress? from = null) => new(port, from);

    /// <summary>A connection held in memory.</summary>
    public static ProtocolClient InMemory(GameServer server) => new(server.ConnectInMemory());

    /// <summary>Connects on loopback and signs in; the answers "verified:ok" and "login:ok" are taken.</summary>
    public static ProtocolClient SignIn(int port, string user, string password) => SignIn(new ProtocolClient(port), user, password);

    /// <summary>Connects (in memory, unless <paramref name="socket"/>) and signs in; the answers "verified:ok" and "login:ok" are taken.</summary>
    public static ProtocolClient SignIn(GameServer server, string user, string password, bool socket = false) =>
        SignIn(socket ? new ProtocolClient(server.Port) : InMemory(server), user, password);

    private static ProtocolClient SignIn(ProtocolClient client, string user, string password)
    {
        client.Send($"login:{user}|{AccountStore.ClientDigest(password)}|0|{Guid.NewGuid():N}");
        Assert.Equal(["verified:ok", "login:ok"], client.Take(2));
        return client;
    }

    public void Send(string command) => stream.Write(TestServers.Frame(command));

    /// <summary>The next line the server sent.</summary>
    public string Next()
    {
        TakeArrived();
        Assert.True(lines.TryTake(out var line, arrived != null ? TimeSpan.Zero : TimeSpan.FromSeconds(WaitSeconds)), "nothing arrived");
        return line!;
    }

    /// <summary>Every line that has arrived and was not taken yet (in memory).</summary>
    public List<string> Pending()
    {
        Assert.NotNull(arrived);
        TakeArrived();
        var taken = new List<string>();
        while (lines.TryTake(out var line))
        {
            taken.Add(line);
        }

        return taken;
    }

    private void TakeArrived()
    {
        if (arrived == null || lines.IsAddingCompleted)
        {
            return;
        }

        foreach (var message in arrived.Read())
        {
            lines.Add(Decode(message));
        }

        if (arrived.Ended)
        {
            lines.CompleteAdding();
        }
    }

    private static string Decode(string message) => message.StartsWith('\\') ? message[1..] : TestServers.Key.Decode(message);

    public List<string> Take(int count)
    {
        var taken = new List<string>(count);
        for (var i = 0; i < count; i++)
        {
            taken.Add(Next());
        }

        return taken;
    }

    /// <summary>Lines up to and including the first that starts with the prefix.</summary>
    public List<string> Until(string prefix)
    {
        var taken = new List<string>();
        while (true)
        {
            var line = Next();
            taken.Add(line);
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                return taken;
            }
        }
    }

    /// <summary>Creates a character with a valid look; returns the "char" record.</summary>
    public string Create(string name, int classId = 0, string? look = null)
    {
        Send($"new_char:{name}|{classId}|{look ?? Looks.Valid}");
        var record = Next();
        Assert.StartsWith($"char:1|{name}|", record, StringComparison.Ordinal);
        Assert.Equal("char_ok:1|3", Next());
        return record;
    }

    /// <summary>The lines a placed character hears about itself: position, speed, hp, maxhp, level, exp, maxlevel, attack_info, stats, gold, ply_skills, loadout, reset_tickets, health_pots, set_pvp_map, servvars, the quests (a log line per active quest, not counted here; p_tracked_quests, qhp: first placement on a connection; map_quest_marker, map_hunt_marker, quest_marker), puppet.</summary>
    public const int PlacedLines = 22;

    /// <summary>The quest lines of the last <see cref="Play"/>'s placement (log, tracked quests, progress, availability).</summary>
    public List<string> QuestLines { get; private set; } = [];

    /// <summary>
    /// Plays a character up to its placement: "class", "map", then "map_loaded" and the
    /// <see cref="PlacedLines"/> lines about itself; the first placement of a connection is followed
    /// by what it owns (capacities, wallet, bag, worn gear, locks up to "end_initial_inventory"),
    /// which is taken into <see cref="Owned"/>.
    /// </summary>
    public List<string> Play(string name, string map = "lumenhold")
    {
        Send("play:" + name);
        var answer = Take(2);
        Assert.Equal("map:" + map, answer[1]);
        Send("map_loaded");
        var placed = Until("puppet:" + name + "|");
        Assert.Equal(PlacedLines, placed.Count(l => !l.StartsWith("quest_log:", StringComparison.Ordinal) && !l.StartsWith("perc_quest_log:", StringComparison.Ordinal)));
        QuestLines = placed.SkipWhile(l => !l.StartsWith("servvars", StringComparison.Ordinal)).Skip(1).TakeWhile(l => !l.StartsWith("puppet:", StringComparison.Ordinal)).ToList();
        var owned = Until("end_initial_inventory");
        NoAds = owned.Find(l => l.StartsWith("no_ads:", StringComparison.Ordinal));
        Owned = owned.Where(l => !l.StartsWith("no_ads:", StringComparison.Ordinal)).ToList();
        Placed = placed;
        return placed;
    }

    /// <summary>What the last <see cref="Play"/> heard of the character itself on its placement.</summary>
    public List<string> Placed { get; private set; } = [];

    /// <summary>The "no_ads" line of the first placement of the connection (before what it owns), or null.</summary>
    public string? NoAds { get; private set; }

    /// <summary>What the last <see cref="Play"/> heard of the character's items, "end_initial_inventory" last.</summary>
    public List<string> Owned { get; private set; } = [];

    /// <summary>
    /// Lines that arrive before this client's own chat marker comes back: whatever the server was
    /// going to send this client for commands before the marker has arrived by then.
    /// </summary>
    public List<string> UntilMarker(string marker = "marker")
    {
        Send("say:" + marker);
        var taken = new List<string>();
        while (true)
        {
            var line = Next();
            if (line.StartsWith("say:", StringComparison.Ordinal) && line.EndsWith("|" + marker, StringComparison.Ordinal))
            {
                return taken;
            }

            taken.Add(line);
        }
    }

    /// <summary>Waits until the server has closed the connection.</summary>
    public void WaitClosed() => Assert.True(reader?.Join(TimeSpan.FromSeconds(WaitSeconds)) ?? Closed, "the server kept the connection open");

    private void Read()
    {
        var framer = new MessageFramer();
        var sink = new Sink(lines);
        var buffer = new byte[4096];
        try
        {
            int read;
            while ((read = stream.Read(buffer)) > 0)
            {
                framer.Feed(buffer.AsSpan(0, read), sink);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidOperationException)
        {
            // Closed (a socket stream disposed under a read says it does not support reading).
        }
        finally
        {
            lines.CompleteAdding();
        }
    }

    public void Dispose()
    {
        stream.Dispose();
        tcp?.Dispose();
        reader?.Join(TimeSpan.FromSeconds(WaitSeconds));
        lines.Dispose();
    }

    private sealed class Sink(BlockingCollection<string> lines) : IFrameSink
    {
        public void OnMessage(ReadOnlySpan<char> message)
        {
            lines.Add(Decode(message.ToString()));
        }

        public void OnEmptyMessage()
        {
        }
    }
}

/// <summary>Customisation strings for tests.</summary>
internal static class Looks
{
    public const string Valid = "body=1&face=3&hair=12&hair_color=brown&beard=0&beard_color=black&skin_color=skin2&shirt_color=red&pants_color=navy&boots_color=leather&head_extra=0";

    /// <summary>The valid look with one value replaced ("face", "9").</summary>
    public static string With(string key, string value) =>
        string.Join('&', Valid.Split('&').Select(p => p.StartsWith(key + "=", StringComparison.Ordinal) ? key + "=" + value : p));
}
