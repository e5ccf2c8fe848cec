using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>
/// The local server as its own process (the built Quelvarin.LocalServer.dll under dotnet), with the
/// ports it reports on its standard output. Its output is read all along, so the server never blocks
/// on a full pipe. Every wait is bounded; disposing kills what still runs.
/// </summary>
internal sealed class ChildServer : IDisposable
{
    private const string GameLine = "Quelvarin local game server listening on 127.0.0.1:";
    private const string WebLine = "Quelvarin web site on http://127.0.0.1:";

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly ManualResetEventSlim ready = new();
    private readonly Thread reader;

    private ChildServer(Process process)
    {
        this.process = process;
        reader = new Thread(Read) { IsBackground = true, Name = "child server output" };
        reader.Start();
    }

    public int GamePort { get; private set; }

    public int WebPort { get; private set; }

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    /// <summary>Starts the server with the arguments and waits until it tells both ports.</summary>
    public static ChildServer Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quelvarin.LocalServer.dll"));
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        var child = new ChildServer(Process.Start(info)!);
        if (!child.ready.Wait(TimeSpan.FromSeconds(30)) || child.GamePort == 0)
        {
            child.Kill();
            Assert.Fail("the server did not start: " + child.Output + child.process.StandardError.ReadToEnd());
        }

        return child;
    }

    /// <summary>Ends the process at once (SIGKILL on Unix): nothing of it runs after this returns.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill();
        }

        Assert.True(process.WaitForExit(10_000), "the server outlived its kill");
    }

    private void Read()
    {
        while (process.StandardOutput.ReadLine() is { } line)
        {
            lock (output)
            {
                if (output.Length < 1 << 20)
                {
                    output.AppendLine(line);
                }
            }

            if (line.StartsWith(WebLine, StringComparison.Ordinal))
            {
                WebPort = Port(line[WebLine.Length..]);
            }
            else if (line.StartsWith(GameLine, StringComparison.Ordinal))
            {
                GamePort = Port(line[GameLine.Length..]);
                ready.Set();
            }
        }

        ready.Set();
    }

    private static int Port(string text) => int.Parse(text.Split(' ', '/')[0], NumberStyles.None, CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Kill();
        reader.Join(TimeSpan.FromSeconds(10));
        process.Dispose();
        ready.Dispose();
    }
}
