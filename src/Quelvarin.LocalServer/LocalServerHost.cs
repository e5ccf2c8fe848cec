namespace Quelvarin.LocalServer;

/// <summary>How to start the local server in-process.</summary>
public sealed record LocalServerOptions
{
    /// <summary>The game server's TCP port on 127.0.0.1; 0 lets the system choose.</summary>
    public int GamePort { get; init; }

    /// <summary>The web site's HTTP port on 127.0.0.1; 0 lets the system choose.</summary>
    public int WebPort { get; init; }

    /// <summary>The game's content folder; null finds it (<see cref="ContentFolder.Locate"/>).</summary>
    public string? ContentRoot { get; init; }

    /// <summary>
    /// Where accounts and characters are kept between runs (a JSON file, created when missing);
    /// null keeps them in memory only.
    /// </summary>
    public string? DataFile { get; init; }

    /// <summary>Settings to use in place of the content's config/local_server.json.</summary>
    public LocalServerSettings? Settings { get; init; }

    /// <summary>Receives the server's log lines, on the server's own threads.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Keep every session's received traffic (tests); off for play.</summary>
    public bool KeepRecords { get; init; }

    /// <summary>
    /// Where a player's own local server keeps its data: $XDG_DATA_HOME/quelvarin/local_server.json
    /// (default ~/.local/share/quelvarin/), or the local application data folder on Windows.
    /// </summary>
    public static string DefaultDataFile()
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root))
        {
            root = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, "quelvarin", "local_server.json");
    }
}

/// <summary>
/// The local server as one piece: the game server and the web site on loopback, with the accounts
/// and characters they share, optionally kept in a data file. <see cref="Start"/> returns once both
/// listen; <see cref="Dispose"/> stops both and writes the data file a last time.
/// </summary>
public sealed class LocalServerHost : IDisposable
{
    private static readonly TimeSpan SaveDelay = TimeSpan.FromMilliseconds(250);

    private readonly string? dataFile;
    private readonly Action<string>? log;
    private readonly SemaphoreSlim saveRequested = new(0);
    private readonly CancellationTokenSource stopping = new();
    private readonly object saveGate = new();
    private Task? saver;
    private int disposed;

    private LocalServerHost(GameServer game, WebSite web, string? dataFile, Action<string>? log)
    {
        Game = game;
        Web = web;
        this.dataFile = dataFile;
        this.log = log;
    }

    public GameServer Game { get; }

    public WebSite Web { get; }

    public int GamePort => Game.Port;

    public int WebPort => Web.Port;

    /// <summary>"http://127.0.0.1:port" of the web site, every endpoint on it.</summary>
    public string WebBaseUrl => Web.BaseUrl;

    /// <summary>Starts the game server and the web site; a content, settings or data-file problem is a <see cref="FormatException"/>.</summary>
    public static LocalServerHost Start(LocalServerOptions? options = null)
    {
        options ??= new LocalServerOptions();
        var content = options.ContentRoot == null ? ServerContent.Located() : ServerContent.ForRoot(options.ContentRoot);
        var settings = options.Settings ?? LocalServerSettings.Load(content.Root);
        foreach (var problem in content.Problems)
        {
            options.Log?.Invoke("map left out: " + problem);
        }

        var accounts = new AccountStore(settings.PasswordHashIterations);
        var characters = new CharacterStore();
        if (options.DataFile != null)
        {
            ServerDataFile.Load(options.DataFile, accounts, characters, content.Looks, options.Log);
        }

        var game = new GameServer(settings, content.Key, content, accounts, characters, options.Log) { KeepRecords = options.KeepRecords };
        WebSite? web = null;
        try
        {
            game.Start(options.GamePort);
            web = WebSite.Start(accounts, settings, content, options.WebPort, options.Log);
        }
        catch
        {
            game.Dispose();
            throw;
        }

        var host = new LocalServerHost(game, web, options.DataFile, options.Log);
        if (options.DataFile != null)
        {
            accounts.Changed += host.RequestSave;
            characters.Changed += host.RequestSave;
            host.saver = Task.Run(host.SaveLoopAsync);
            host.Save();
        }

        return host;
    }

    private void RequestSave()
    {
        if (Volatile.Read(ref disposed) == 0)
        {
            saveRequested.Release();
        }
    }

    private async Task SaveLoopAsync()
    {
        try
        {
            while (true)
            {
                await saveRequested.WaitAsync(stopping.Token).ConfigureAwait(false);
                await Task.Delay(SaveDelay, stopping.Token).ConfigureAwait(false);
                while (saveRequested.CurrentCount > 0)
                {
                    await saveRequested.WaitAsync(stopping.Token).ConfigureAwait(false);
                }

                Save();
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping: the last save follows in Dispose.
        }
    }

    /// <summary>Writes the data file now (nothing without one).</summary>
    public void Save()
    {
        if (dataFile == null)
        {
            return;
        }

        lock (saveGate)
        {
            try
            {
                ServerDataFile.Save(dataFile, Game.Accounts, Game.Characters);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Invoke($"the data file {dataFile} could not be written: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        Web.Dispose();
        Game.Dispose();
        Game.Accounts.Changed -= RequestSave;
        Game.Characters.Changed -= RequestSave;
        stopping.Cancel();
        try
        {
            saver?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The loop ends by its cancellation.
        }

        Save();
    }
}
