using System.Globalization;
using System.Runtime.InteropServices;
using Quelvarin.Wire;

namespace Quelvarin.LocalServer;

public static class Program
{
    public const int DefaultPort = 35311;

    public const string Usage = "Usage: Quelvarin.LocalServer [--port N]   (N from 0 to 65535; 0 lets the system choose; default 35311)";

    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!TryParsePort(args, out var port, out var error))
        {
            if (error.Length > 0)
            {
                Console.Error.WriteLine(error);
            }

            Console.Error.WriteLine(Usage);
            return error.Length > 0 ? 2 : 0;
        }

        GameServer server;
        try
        {
            var content = ContentFolder.Locate();
            var settings = LocalServerSettings.Load(content);
            var key = WireKey.Load(Path.Combine(content, WireKey.FileName));
            server = new GameServer(settings, key, line => Console.WriteLine("[server] " + line));
            server.Start(port);
        }
        catch (Exception e) when (e is IOException or FormatException or System.Net.Sockets.SocketException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("The local game server could not start: " + e.Message);
            return 1;
        }

        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Set();
        });
        Console.WriteLine($"Quelvarin local game server listening on 127.0.0.1:{server.Port} (demo account \"{server.Settings.DemoAccountName}\"). Ctrl+C stops it.");
        stop.Wait();
        server.Dispose();
        Console.WriteLine("Stopped.");
        return 0;
    }

    /// <summary>Reads "--port N"; false with an error text for bad arguments, or with an empty one for --help.</summary>
    public static bool TryParsePort(IReadOnlyList<string> args, out int port, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        port = DefaultPort;
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help":
                case "-h":
                    return false;
                case "--port" when i + 1 < args.Count:
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    {
                        error = $"--port needs a number from 0 to 65535, not \"{args[i]}\".";
                        return false;
                    }

                    break;
                default:
                    error = $"Unknown option \"{args[i]}\".";
                    return false;
            }
        }

        return true;
    }
}
