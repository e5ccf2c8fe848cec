/*
 * Runs the local server as a console process: the arguments are parsed, the host is started from
 * them, and the main thread then sleeps until Ctrl+C or SIGTERM. Both signal handlers only set one
 * shared event, so the shutdown itself runs on the main thread, in order. Exit codes tell the
 * outcome: 0 for help or a normal stop, 1 when the start fails, 2 for bad arguments.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Quelvarin.LocalServer;

/// <summary>What the command line asks for.</summary>
public sealed record ProgramArguments(int GamePort, int WebPort, string? DataFile, string? SettingsFile = null);

public static class Program
{
    public const int DefaultPort = 35311;
    public const int DefaultWebPort = 35312;

    public const string Usage =
        "Usage: Quelvarin.LocalServer [--port N] [--web-port M] [--data FILE] [--settings FILE]\n"
        + "  --port N         the game server's port (default 35311)\n"
        + "  --web-port M     the web site's port (default 35312)\n"
        + "  (ports from 0 to 65535; 0 lets the system choose; both listen on 127.0.0.1 only)\n"
        + "  --data FILE      keep accounts and characters in the SQLite database FILE between runs (default:\n"
        + "                   in memory only); an older JSON data file named FILE is imported and kept as FILE.imported\n"
        + "  --settings FILE  read the settings from FILE in place of content/config/local_server.json\n"
        + "Once both listen, the two lines \"Quelvarin web site on http://127.0.0.1:M\" and\n"
        + "\"Quelvarin local game server listening on 127.0.0.1:N ...\" tell the ports.";

    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!TryParseArguments(args, out var parsed, out var error))
        {
            if (error.Length > 0)
            {
                Console.Error.WriteLine(error);
            }

            Console.Error.WriteLine(Usage);
            // An empty error text is how the parser reports --help, so this separates a request
            // for help from a mistake.
            return error.Length > 0 ? 2 : 0;
        }

        LocalServerHost host;
        // The settings file is loaded inside the try as well, so a broken one ends in the same
        // message and exit code as a port or database problem.
        try
        {
            host = LocalServerHost.Start(new LocalServerOptions
            {
                GamePort = parsed.GamePort,
                WebPort = parsed.WebPort,
                DataFile = parsed.DataFile,
                Settings = parsed.SettingsFile == null ? null : LocalServerSettings.LoadFile(parsed.SettingsFile),
                Log = line => Console.WriteLine("[server] " + line),
            });
        }
        catch (Exception e) when (e is IOException or FormatException or System.Net.Sockets.SocketException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("The local game server could not start: " + e.Message);
            return 1;
        }

        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process once the handler returns, and the
            // host's Dispose, which stores the last positions, would not run.
            e.Cancel = true;
            stop.Set();
        };
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Set();
        });
        // The ports come from the host rather than the arguments, because a requested 0 is
        // replaced by the port the system chose.
        Console.WriteLine($"Quelvarin web site on {host.WebBaseUrl}");
        Console.WriteLine($"Quelvarin local game server listening on 127.0.0.1:{host.GamePort} (demo account \"{host.Game.Settings.DemoAccountName}\"). Ctrl+C stops it.");
        stop.Wait();
        // Disposed before the last line is printed, so "Stopped." appears only after the servers
        // are down and the data is stored.
        host.Dispose();
        Console.WriteLine("Stopped.");
        return 0;
    }

    /// <summary>Reads "--port N", "--web-port M", "--data FILE" and "--settings FILE"; false with an error text for bad arguments, or with an empty one for --help.</summary>
    public static bool TryParseArguments(IReadOnlyList<string> args, out ProgramArguments parsed, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        int port = DefaultPort, webPort = DefaultWebPort;
        string? data = null, settings = null;
        // Early returns leave these defaults in the out parameter; parsed options reach it only on
        // success.
        parsed = new ProgramArguments(port, webPort, data);
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help":
                case "-h":
                    return false;
                case "--port" when i + 1 < args.Count:
                    if (!TryPort(args[++i], "--port", out port, out error))
                    {
                        return false;
                    }

                    break;
                case "--web-port" when i + 1 < args.Count:
                    if (!TryPort(args[++i], "--web-port", out webPort, out error))
                    {
                        return false;
                    }

                    break;
                case "--data" when i + 1 < args.Count && args[i + 1].Length > 0:
                    data = args[++i];
                    break;
                case "--settings" when i + 1 < args.Count && args[i + 1].Length > 0:
                    settings = args[++i];
                    break;
                // An option whose value is missing also lands here, since its guard fails: a
                // trailing "--port" or an empty "--data" value is reported as unknown.
                default:
                    error = $"Unknown option \"{args[i]}\".";
                    return false;
            }
        }

        // Two zeros may match because the system picks each port separately. Defaults count too:
        // "--port 35312" alone is refused, as the web port is already 35312.
        if (port != 0 && port == webPort)
        {
            error = "--port and --web-port need two different ports.";
            return false;
        }

        parsed = new ProgramArguments(port, webPort, data, settings);
        return true;
    }

    private static bool TryPort(string text, string option, out int port, out string error)
    {
        error = string.Empty;
        // NumberStyles.None admits digits only, so "-1", "+80" and " 80" fail to parse, as do
        // numbers too large for an int; only the upper bound is left to check.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
        {
            error = $"{option} needs a number from 0 to 65535, not \"{text}\".";
            return false;
        }

        return true;
    }
}
