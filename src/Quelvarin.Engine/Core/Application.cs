using System.Reflection;

namespace Quelvarin.Engine;

public enum RuntimePlatform
{
    Headless,
    LinuxDesktop,
}

/// <summary>Application-wide settings and requests of the current host.</summary>
public static class Application
{
    private static Host H => Host.Current;

    /// <summary>The frame rate the backend paces to; -1 or 0 leave pacing to the platform.</summary>
    public static int TargetFrameRate
    {
        get => H.TargetFrameRate;
        set => H.TargetFrameRate = value;
    }

    /// <summary>The application's version text ("0.1.0").</summary>
    public static string Version => H.Options.Version;

    public static string ProductName => H.Options.ProductName;

    /// <summary>True for developer builds (the --dev switch); developer-only features check it.</summary>
    public static bool IsDevelopmentBuild => H.Options.DevelopmentBuild;

    public static RuntimePlatform Platform => H.Options.Platform;

    public static bool IsFocused => H.IsFocused;

    /// <summary>Folder for files the application writes (screenshots, logs): under the user's data directory.</summary>
    public static string PersistentDataPath => H.Options.DataPath;

    public static void Quit() => H.RequestQuit();

    /// <summary>Opens a web page in the system browser (the backend decides how); headless hosts record it.</summary>
    public static void OpenURL(string url) => H.OpenUrl(url);

    /// <summary>Whether the backend has a way to open web pages (a headless host has none; it only records them).</summary>
    public static bool CanOpenURL => H.UrlOpener != null;

    public static event Action? Quitting
    {
        add => H.Quitting += value;
        remove => H.Quitting -= value;
    }

    internal static string AssemblyVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info))
        {
            return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }

        var plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? info[..plus] : info;
    }
}
