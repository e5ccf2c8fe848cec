using System.Net;
using System.Net.Sockets;
using Quelvarin.Wire;

namespace Quelvarin.LocalServer;

/// <summary>
/// The stand-in game server: a TCP listener on 127.0.0.1 that speaks the game's framing and wire
/// encoding. It signs accounts in ("verified", then "login" with "ok", "full", "msg" or a refusal),
/// answers "ping" with "pong" and closes cleanly on "disc"; it keeps each account's characters
/// (listing, creation, re-customisation, play) and the world: who is on which map, where, relaying
/// paths, positions and chat between the players of a map (<see cref="GameServer"/>'s world part).
/// <para>
/// For tests it is also a script: <see cref="CommandHook"/> sees every command first and may answer
/// it itself, sessions can be sent any line or raw bytes, and every session records what arrived.
/// </para>
/// </summary>
public sealed partial class GameServer : IDisposable
{
    private readonly object gate = new();
    private readonly List<ServerSession> sessions = new();
    private readonly HashSet<string> signedIn = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();
    private readonly Action<string>? log;
    private TcpListener? listener;
    private Task? acceptLoop;
    private int nextSessionId;

    public GameServer(LocalServerSettings settings, WireKey key, Action<string>? log = null)
        : this(settings, key, ServerContent.Located(), null, null, log)
    {
    }

    /// <param name="accounts">Accounts to serve (read from a data file); a fresh store when null.</param>
    /// <param name="characters">Characters to serve; a fresh store when null.</param>
    public GameServer(LocalServerSettings settings, WireKey key, ServerContent content, AccountStore? accounts, CharacterStore? characters, Action<string>? log = null)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Key = key ?? throw new ArgumentNullException(nameof(key));
        Content = content ?? throw new ArgumentNullException(nameof(content));
        this.log = log;
        if (content.Map(settings.StartMap) == null)
        {
            throw new FormatException($"the start map \"{settings.StartMap}\" is not among the maps that read ({string.Join(", ", content.Maps.Keys)}).");
        }

        CheckRespawnPlaces(content);
        Accounts = accounts ?? new AccountStore(settings.PasswordHashIterations);
        Characters = characters ?? new CharacterStore();
        SignIns = new SignInLimiter(settings);
        SignUps = new RateWindow(settings.SignUpsPerAddressPerHour, TimeSpan.FromHours(1));
        RecoveryTries = new RateWindow(settings.RecoveryTriesPerAddress, settings.SignInLockout);
        functions["start_quest"] = OfferOrTurnIn;
        functions["advance_quest"] = AdvanceByTalk;
        functions["bank"] = (session, _) => OpenService(session, bank: true, string.Empty);
        functions["shop"] = (session, shop) => OpenService(session, bank: false, shop);
        functions["show_crafting_window"] = OpenCrafting;
        functions["change_appearance"] = OpenRecustomisation;
        cashShopGrants["title"] = GrantBoughtTitle;
        if (!Accounts.Exists(settings.DemoAccountName))
        {
            Accounts.Add(settings.DemoAccountName, AccountStore.ClientDigest(settings.DemoAccountPassword));
        }
    }

    public LocalServerSettings Settings { get; }

    public WireKey Key { get; }

    public ServerContent Content { get; }

    public AccountStore Accounts { get; }

    public CharacterStore Characters { get; }

    /// <summary>Password failures per account and per address, shared by the game's sign-in and the web site's password change.</summary>
    public SignInLimiter SignIns { get; }

    /// <summary>Sign-up requests per address.</summary>
    public RateWindow SignUps { get; }

    /// <summary>Recovery requests and wrong recovery codes per address.</summary>
    public RateWindow RecoveryTries { get; }

    /// <summary>The port it listens on (the one the system chose when started with 0).</summary>
    public int Port { get; private set; }

    /// <summary>When false, "ping" goes unanswered (tests play a silent server).</summary>
    public bool AnswerPings { get; set; } = true;

    /// <summary>
    /// When true (tests), every session records what it received and stays in <see cref="Sessions"/>
    /// after it closed; when false (a long-running server), nothing is recorded and closed sessions go.
    /// </summary>
    public bool KeepRecords { get; init; } = true;

    /// <summary>
    /// Sees every decoded command of every session before the server does; returning true means the
    /// hook has dealt with it and the server does nothing more. Runs on the session's own task.
    /// </summary>
    public Func<ServerSession, string, bool>? CommandHook { get; set; }

    /// <summary>Raised on the session's task when a connection is accepted, before anything is read.</summary>
    public event Action<ServerSession>? SessionStarted;

    /// <summary>Every session accepted so far, oldest first (closed ones included while records are kept).</summary>
    public IReadOnlyList<ServerSession> Sessions
    {
        get
        {
            lock (gate)
            {
                return sessions.ToArray();
            }
        }
    }

    public int SignedInCount
    {
        get
        {
            lock (gate)
            {
                return signedIn.Count;
            }
        }
    }

    /// <summary>Starts listening on 127.0.0.1 (port 0 lets the system choose).</summary>
    public void Start(int port = 0)
    {
        if (listener != null)
        {
            throw new InvalidOperationException("The server is already running.");
        }

        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = Task.Run(() => AcceptAsync(listener, stopping.Token));
        StartTicking();
        Log($"listening on 127.0.0.1:{Port}");
    }

    private async Task AcceptAsync(TcpListener active, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await active.AcceptTcpClientAsync(token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            var session = Admit(client.GetStream(), client);
            if (session == null)
            {
                client.Dispose();
                continue;
            }

            _ = Task.Run(() => session.RunAsync(token), CancellationToken.None);
        }
    }

    internal void RaiseSessionStarted(ServerSession session) => SessionStarted?.Invoke(session);

    /// <summary>Signs an account in on a session: "ok", "full" or "msg" with the text of the refusal.</summary>
    internal string SignIn(ServerSession session, string account)
    {
        lock (gate)
        {
            if (!session.IsOpen)
            {
                return "msg|The connection closed during the sign-in.";
            }

            if (signedIn.Contains(account))
            {
                return "msg|This account is already signed in.";
            }

            if (signedIn.Count >= Settings.MaxPlayers)
            {
                return "full";
            }

            signedIn.Add(account);
            session.Account = account;
            return "ok";
        }
    }

    internal void SessionEnded(ServerSession session)
    {
        string? character;
        lock (gate)
        {
            if (session.Account != null)
            {
                signedIn.Remove(session.Account);
            }

            character = session.CharacterName;
            LeaveMap(session, "disc");
            LeaveSocially(session);
            if (!KeepRecords)
            {
                sessions.Remove(session);
            }
        }

        if (character != null)
        {
            // The last position is stored for the next "play:".
            try
            {
                Characters.Update(character, c => c);
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or ObjectDisposedException or InvalidOperationException)
            {
                Log($"the last position of \"{character}\" could not be stored: {e.Message}");
            }
        }
    }

    internal void Log(string line) => log?.Invoke(line);

    /// <summary>Stops listening and closes every session.</summary>
    public void Stop()
    {
        if (stopping.IsCancellationRequested)
        {
            return;
        }

        stopping.Cancel();
        listener?.Stop();
        foreach (var session in Sessions)
        {
            session.Close("server stopping");
        }

        try
        {
            acceptLoop?.Wait(TimeSpan.FromSeconds(5));
            ticker?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The loop ends by its cancellation.
        }
    }

    public void Dispose() => Stop();
}
