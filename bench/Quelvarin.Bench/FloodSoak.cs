using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quelvarin.Engine;
using Quelvarin.Wire;

using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Bench;

/// <summary>
/// A soak of the client under a flooding server, over real loopback TCP (the reader thread and the
/// main thread's frames as in play): a server thread writes messages as fast as the socket takes
/// them while the headless client runs its frames. Every half second it prints the process's
/// working set, the managed heap, the queue and the frame times; at the end, what the client holds
/// once the link is gone and the heap collected.
/// <para>
/// <c>dotnet run -c Release --project bench/Quelvarin.Bench -- --soak-flood [small|chat] [seconds] [per second]</c>:
/// "small" sends "hp:" lines, "chat" megabyte "say:" lines a chat box lays out; a rate paces the
/// server at that many messages a second (none: as fast as the socket takes them).
/// </para>
/// </summary>
public static class FloodSoak
{
    public static void Run(string[] args)
    {
        var kind = args.Length > 0 ? args[0] : "small";
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        var rate = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 0;
        var message = kind == "chat"
            ? "say:Aldric|31|" + string.Concat(Enumerable.Repeat("far too long ", (MessageFramer.MaxMessageChars - 64) / 13))
            : "hp:417";
        var frame = Encoding.UTF8.GetBytes("\\" + message + MessageFramer.Delimiter);
        var burst = rate > 0 ? frame : new byte[Math.Max(frame.Length, 64 * 1024) / frame.Length * frame.Length];
        for (var at = 0; at < burst.Length; at += frame.Length)
        {
            frame.CopyTo(burst, at);
        }

        using var host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame());
        host.Scenes.Register("LoginMenu", _ =>
        {
            var canvas = UiShell.MainCanvas("Login UI");
            UiShell.ChatBox(canvas.Transform, new Vector2(420, 220), new UiShell.ChatBoxOptions(TypingField: true));
        });
        var load = host.Scenes.LoadAsync("LoginMenu");
        host.RunUntil(() => load.IsDone, 10);
        var connector = new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>();
        host.RunFrames(1);

        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        MUDConstants.server_ip = "127.0.0.1";
        MUDConstants.server_port = ((IPEndPoint)listener.LocalEndpoint).Port;
        MUDPlayerStats.username = "soak";
        MUDPlayerStats.password = MUDUtils.ComputeSha256Hash("soak");
        var sent = 0L;
        var stop = false;
        var server = new Thread(() =>
        {
            using var socket = listener.AcceptSocket();
            try
            {
                while (!Volatile.Read(ref stop))
                {
                    socket.Send(burst);
                    Interlocked.Add(ref sent, burst.Length);
                    if (rate > 0)
                    {
                        Thread.Sleep(TimeSpan.FromSeconds(1 / rate));
                    }
                }
            }
            catch (SocketException)
            {
                // The client dropped the link.
            }
        }) { IsBackground = true, Name = "Flooding server" };
        server.Start();

        var before = Process.GetCurrentProcess().WorkingSet64;
        Console.WriteLine($"flood of \"{kind}\" messages ({frame.Length} bytes each) for {seconds:0} s; working set before: {Mb(before)}");
        connector.attemptConnectionAndLogin();
        var clock = Stopwatch.StartNew();
        var frameTimes = new List<double>();
        var window = new List<double>();
        var peak = before;
        var nextReport = 0.5;
        var everConnected = false;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            host.ManualClock.Advance(1.0 / 60);
            host.Frame();
            var took = clock.Elapsed.TotalMilliseconds - start;
            frameTimes.Add(took);
            window.Add(took);
            everConnected |= connector.connectedToServer();
            if (frameTimes.Count % 16 == 0)
            {
                peak = Math.Max(peak, Process.GetCurrentProcess().WorkingSet64);
            }

            if (rate > 0)
            {
                // Paced as a window at 60 frames a second.
                var rest = (1000.0 / 60) - took;
                if (rest > 0)
                {
                    Thread.Sleep(TimeSpan.FromMilliseconds(rest));
                }
            }
            if (clock.Elapsed.TotalSeconds >= nextReport)
            {
                nextReport += 0.5;
                var working = Process.GetCurrentProcess().WorkingSet64;
                peak = Math.Max(peak, working);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{clock.Elapsed.TotalSeconds,5:0.0} s  working set {Mb(working),9}  heap {Mb(GC.GetTotalMemory(false)),9}  queued {connector.command_queue.Count,6}  sent {Mb(Interlocked.Read(ref sent)),10}  frames {window.Count,5}  frame median {Percentile(window, 0.5),7:0.00} ms  p99 {Percentile(window, 0.99),7:0.00} ms  linked {connector.connectedToServer()}"));
                window.Clear();
            }

            if (everConnected && !connector.IsConnected())
            {
                break;
            }
        }

        Volatile.Write(ref stop, true);
        peak = Math.Max(peak, Process.GetCurrentProcess().WorkingSet64);
        var chatEntries = ChatEntries();
        connector.disconnectServer();
        host.RunFrames(2);
        listener.Stop();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var after = Process.GetCurrentProcess().WorkingSet64;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ended after {clock.Elapsed.TotalSeconds:0.0} s, {frameTimes.Count} frames, {chatEntries} chat entries; motive: \"{MUDPlayerStats.disconnect_motive}\""));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"peak working set {Mb(peak)}; after the link, collected: working set {Mb(after)}, heap {Mb(GC.GetTotalMemory(true))}, queue buffers {connector.command_queue.CapacityChars * 2 / 1024} KiB"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame time median {Percentile(frameTimes, 0.5):0.00} ms, p99 {Percentile(frameTimes, 0.99):0.00} ms, max {frameTimes.DefaultIfEmpty(0).Max():0.00} ms"));
    }

    private static int ChatEntries() => EngineObject.FindObjectOfType<UI_ChatController>()?.MessageInstances.Count ?? 0;

    private static string Mb(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):0.0} MB");

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
