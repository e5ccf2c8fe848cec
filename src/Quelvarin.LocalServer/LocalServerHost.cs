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
    /// The database that keeps accounts and characters between runs (SQLite, created when missing);
    /// null keeps them in memory only. A JSON data file of earlier servers at this path is imported
    /// into a database at the same path and kept as "FILE.imported".
    /// </summary>
    public string? DataFile { get; init; }

    /// <summary>An earlier JSON data file to import when the database is new (kept as "FILE.imported"); null for none.</summary>
    public string? ImportFile { get; init; }

    /// <summary>Settings to use in place of the content's config/local_server.json.</summary>
    public LocalServerSettings? Settings { get; init; }

    /// <summary>Receives the server's log lines, on the server's own threads.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Keep every session's received traffic (tests); off for play.</summary>
    public bool KeepRecords { get; init; }

    /// <summary>The random source of loot and pick-ups; a new one when null (tests give their own).</summary>
    public Random? Dice { get; init; }

    /// <summary>
    /// Where a player's own local server keeps its data: $XDG_DATA_HOME/quelvarin/local_server.db
    /// (default ~/.local/share/quelvarin/), or the local application data folder on Windows.
    /// </summary>
    public static string DefaultDataFile() => Path.ChangeExtension(DefaultLegacyFile(), ".db");

    /// <summary>The JSON data file earlier versions kept beside it, imported at the first start.</summary>
    public static string DefaultLegacyFile()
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
/// and characters they share, optionally kept in a database. <see cref="Start"/> returns once both
/// listen; <see cref="Dispose"/> stops both, stores the last positions and closes the database.
/// </summary>
public sealed class LocalServerHost : IDisposable
{
    private readonly ServerDatabase? database;
    private readonly Action<string>? log;
    private readonly CancellationTokenSource stopping = new();
    private Task? saver;
    private int disposed;

    private LocalServerHost(GameServer game, WebSite web, ServerDatabase? database, Action<string>? log)
    {
        Game = game;
        Web = web;
        this.database = database;
        this.log = log;
    }

    public GameServer Game { get; }

    public WebSite Web { get; }

    public int GamePort => Game.Port;

    public int WebPort => Web.Port;

    /// <summary>"http://127.0.0.1:port" of the web site, every endpoint on it.</summary>
    public string WebBaseUrl => Web.BaseUrl;

    /// <summary>The database, or null when the data lives in memory only.</summary>
    public ServerDatabase? Database => database;

    /// <summary>
    /// Starts the game server and the web site; a content, settings or database problem is a
    /// <see cref="FormatException"/>, a database held by another server a <see cref="DataInUseException"/>.
    /// </summary>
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
        ServerDatabase? database = null;
        GameServer? game = null;
        WebSite? web = null;
        try
        {
            if (options.DataFile != null)
            {
                database = ServerDatabase.Open(options.DataFile, options.ImportFile, content.Looks, options.Log);
                database.LoadInto(accounts, characters, content.Looks, options.Log);
                accounts.Database = database;
                characters.Database = database;
                options.Log?.Invoke($"data in {database.Path} (schema {database.SchemaVersion}): {accounts.Count} accounts, {characters.Count} characters");
            }

            game = new GameServer(settings, content.Key, content, accounts, characters, options.Log) { KeepRecords = options.KeepRecords, Dice = options.Dice ?? new Random() };
            if (database != null)
            {
                database.LoadVariables(game.Variables);
                game.Variables.Database = database;
                database.LoadQuests(game.Quests);
                game.Quests.Database = database;
                database.LoadSocial(game.Social);
                game.Social.Database = database;
                game.Reports.Database = database;
            }

            game.Start(options.GamePort);
            web = WebSite.Start(game, options.WebPort, options.Log);
        }
        catch
        {
            game?.Dispose();
            database?.Dispose();
            throw;
        }

        var host = new LocalServerHost(game, web, database, options.Log);
        if (database != null)
        {
            host.saver = Task.Run(() => host.SaveLoopAsync(settings.PositionSaveInterval));
        }

        return host;
    }

    /// <summary>Stores the positions of walking characters every few seconds.</summary>
    private async Task SaveLoopAsync(TimeSpan interval)
    {
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token).ConfigureAwait(false))
            {
                SaveUnsaved();
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping: the last save follows in Dispose.
        }
    }

    /// <summary>Stores what waits to be stored (the last reported positions) now.</summary>
    public void SaveUnsaved()
    {
        try
        {
            Game.Characters.SaveUnsaved();
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException or ObjectDisposedException)
        {
            log?.Invoke("positions could not be stored: " + e.Message);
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
        stopping.Cancel();
        try
        {
            saver?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The loop ends by its cancellation.
        }

        if (database != null)
        {
            SaveUnsaved();
            database.Dispose();
        }

        stopping.Dispose();
    }
}
