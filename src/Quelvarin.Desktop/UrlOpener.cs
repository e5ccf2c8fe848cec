using System.Diagnostics;

namespace Quelvarin.Desktop;

/// <summary>
/// Opens web pages in the system's browser through the desktop's URL opener (xdg-open), started
/// directly with the address as its one argument (no shell reads it). Only http and https addresses
/// are opened. Without an opener on the PATH there is none, and the game says so where it would open a page.
/// </summary>
internal static class UrlOpener
{
    public const string Program = "xdg-open";

    public static Action<string>? Find()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, Program);
            if (File.Exists(candidate))
            {
                return url => Open(candidate, url);
            }
        }

        return null;
    }

    private static void Open(string program, string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Engine.Log.Warning("Not opening \"" + url + "\": only web addresses are opened.");
            return;
        }

        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Engine.Log.Warning("The browser could not be opened: " + e.Message);
        }
    }
}
