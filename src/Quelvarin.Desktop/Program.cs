using Quelvarin.Engine;
using Quelvarin.Game.Boot;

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

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Quelvarin needs a display: DISPLAY is not set (run it under a desktop session or xvfb-run).");
            return 3;
        }

        var log = new LogSink(Console.Out);
        var hostOptions = new HostOptions
        {
            Log = log,
            Platform = RuntimePlatform.LinuxDesktop,
            DevelopmentBuild = options.Developer,
            PreferencesPath = PreferenceStore.DefaultPath(),
            DataPath = DataFolder(),
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        }.WithGame();

        using var signals = new ShutdownSignals();
        using var server = OfflineServer.Start(log);
        using var backend = new RaylibBackend(options, log);
        using var host = backend.CreateHost(hostOptions);
        server?.PointClient();

        // The remembered password rests in the system's secret store, or nowhere.
        Quelvarin.Game.Ui.CredentialStorage.Current = (Quelvarin.Game.Ui.ICredentialStore?)Quelvarin.Game.Ui.SecretToolCredentialStore.TryCreate() ?? Quelvarin.Game.Ui.NoCredentialStore.Instance;
        GameSetup.Install(host);
        SoundCheck.Install(host);
        if (options.FpsCheckSeconds is { } seconds)
        {
            return backend.RunFpsCheck(host, options.Scene!, seconds, options.FpsCheckAgainst);
        }

        return backend.Run(host, options.SoundCheck ? SoundCheck.SceneName : options.Scene ?? GameSetup.StartScene, signals);
    }

    private static string DataFolder()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(data) || !Path.IsPathRooted(data))
        {
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(data, "quelvarin");
    }
}
