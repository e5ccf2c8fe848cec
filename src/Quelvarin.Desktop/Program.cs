using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
namespace Quelvarin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args);
        if (options.Error != null)
        {
            if (options.Error.Length > 0)
            {
                Console.Error.WriteLine(options.Error);
            }

            Console.Error.WriteLine(DesktopOptions.Usage);
            return options.Error.Length > 0 ? 2 : 0;
        }

        if (options.NpcLook is { } npc)
        {
            Game.Npc.Appearance.NPC_Autogenerator.TryParse(npc.Gender, npc.Race, npc.Job, out var gender, out var race, out var job);
            var look = Game.Npc.Appearance.NPC_Autogenerator.Seeded(npc.Seed).RegenerateNPC(gender, race, job);
            Console.WriteLine("look=" + string.Join('|', look));
            return 0;
        }

        if (options.TerrainTool is { } tool)
        {
            return RunTerrainTool(tool.MapId, tool.Folder);
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Quelvarin needs a display: DISPLAY is not set (run it under a desktop session or xvfb-run).");
            return 3;
        }

        var log = new LogSink(Console.Out);
        if (options.StartupCheck && options.MinimalWindow)
        {
            return StartupCheck.RunMinimalWindow(options, log);
        }

        var hostOptions = new HostOptions
        {
            Log = log,
            Platform = RuntimePlatform.LinuxDesktop,
            DevelopmentBuild = options.Developer,
            PreferencesPath = PreferenceStore.DefaultPath(GameSetup.FolderName),
            DataPath = DataFolder(),
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        }.WithGame();

        using var signals = new ShutdownSignals();

        // The local server starts beside the window, which opens meanwhile; the client is pointed at
        // it once it listens, and what connects first waits for that.
        var listeningMs = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var server = Task.Run(() => StartServer(log, listeningMs));
        _ = Task.Run(() => WarmUp(log));
        try
        {
            using var backend = new RaylibBackend(options, log);
            using var host = backend.CreateHost(hostOptions);
            var windowOpenMs = StartupCheck.SinceProcessStart();
            ServerReadiness.Await(server, () => server.Result?.PointClient());

            // The remembered password rests in the system's secret store, or nowhere.
            CredentialStorage.Current = (ICredentialStore?)SecretToolCredentialStore.TryCreate() ?? NoCredentialStore.Instance;
            GameSetup.Install(host);
            SoundCheck.Install(host);
            if (options.StartupCheck)
            {
                return StartupCheck.Run(host, log, options.Scene ?? GameSetup.StartScene, windowOpenMs, listeningMs.Task);
            }

            if (options.FpsCheckSeconds is { } seconds)
            {
                return backend.RunFpsCheck(host, options.Scene!, seconds, options.FpsCheckAgainst);
            }

            return backend.Run(host, options.SoundCheck ? SoundCheck.SceneName : options.Scene ?? GameSetup.StartScene, signals);
        }
        finally
        {
            // The server outlives the window, and saves its world when it stops.
            server.GetAwaiter().GetResult()?.Dispose();
        }
    }

    /// <summary>Starts (or joins) the local server off the window's thread; a start that fails leaves offline play off, with a log line.</summary>
    private static OfflineServer? StartServer(LogSink log, TaskCompletionSource<double> listeningMs)
    {
        try
        {
            return OfflineServer.Start(log);
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Error, "The local server could not start: " + e.Message, "server");
            return null;
        }
        finally
        {
            listeningMs.TrySetResult(StartupCheck.SinceProcessStart());
        }
    }

    /// <summary>
    /// While the window opens, a throwaway headless host builds the start scene once on another
    /// thread: the code, types and shared caches (fonts, sound clips) the login screen needs are then
    /// ready when the window's own host builds it. The throwaway host keeps its preferences in memory,
    /// has no secret store and reaches no web site beyond this machine; nothing of it outlives it.
    /// </summary>
    private static void WarmUp(LogSink log)
    {
        var culture = (System.Globalization.CultureInfo.CurrentCulture, System.Globalization.CultureInfo.CurrentUICulture);
        try
        {
            using var warm = new HeadlessHost(new HostOptions { Log = new LogSink(), Platform = RuntimePlatform.Headless }.WithGame());
            GameSetup.Install(warm);
            warm.Scenes.LoadAsync(GameSetup.StartScene);
            warm.RunFrames(3);
        }
        catch (Exception e)
        {
            // Only a head start is lost; the window's host meets the same fault and reports it.
            log.Write(LogLevel.Debug, "The start-up warm-up stopped: " + e.Message);
        }
        finally
        {
            (System.Globalization.CultureInfo.CurrentCulture, System.Globalization.CultureInfo.CurrentUICulture) = culture;
        }
    }

    private static string DataFolder()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(data) || !Path.IsPathRooted(data))
        {
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(data, GameSetup.FolderName);
    }

    /// <summary>The terrain tools for one map, without a window: the map's heights and ground pictures are written and named.</summary>
    private static int RunTerrainTool(string mapId, string? folder)
    {
        var root = folder ?? ResourceIndex.LocateContentRoot();
        if (root == null || !Directory.Exists(root))
        {
            Console.Error.WriteLine("terrain-tool: no content folder" + (folder == null ? " was found." : $" at {folder}."));
            return 2;
        }

        var result = Content.Maps.Map_MapFileParser.Load(ResourceIndex.ForRoot(root), mapId);
        if (result.Map == null)
        {
            Console.Error.WriteLine(result.Errors.Count > 0 ? string.Join(Environment.NewLine, result.Errors) : $"terrain-tool: there is no map '{mapId}'.");
            return 2;
        }

        using var host = new HeadlessHost(new HostOptions { Log = new LogSink(Console.Out), Platform = RuntimePlatform.Headless, ContentRoot = root }.WithGame());
        var made = Game.World.TerrainTool.Run(result.Map, root);
        Console.WriteLine($"terrain-tool {mapId}: {made.Side}x{made.Side}, highest {made.HighestHeight:0.0}, grass on {made.GrassCells} cells, {made.Trees} trees; wrote {made.HeightsFile} and {made.GroundFile}");
        return 0;
    }
}
