using System.Net.Sockets;
using Quelvarin.Engine;

namespace Quelvarin.Desktop.Tests;

/// <summary>Windows of one player share one local world, keyed by the data file.</summary>
public sealed class OfflineServerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quelvarin-offline-").FullName;

    [Fact]
    public void A_second_window_joins_the_first_ones_server_and_a_window_after_the_host_closed_hosts_again()
    {
        var data = Path.Combine(folder, "local_server.db");
        var log = new LogSink(capture: true);

        int firstPort;
        using (var first = OfflineServer.Start(log, data)!)
        {
            Assert.True(first.IsHost);
            firstPort = first.GamePort;
            using var second = OfflineServer.Start(log, data)!;
            Assert.False(second.IsHost);
            Assert.Equal(first.GamePort, second.GamePort);
            Assert.Equal(first.WebBaseUrl, second.WebBaseUrl);

            // Another player's data (another file) has a world of its own.
            using var other = OfflineServer.Start(log, Path.Combine(folder, "other.db"))!;
            Assert.True(other.IsHost);
            Assert.NotEqual(first.GamePort, other.GamePort);
        }

        Assert.True(File.Exists(data), "the host saved the world when it closed");
        Assert.False(Answers(firstPort), "the host's server stopped with it");

        // The ports file still names the closed server: the next window finds nobody there and hosts.
        using var next = OfflineServer.Start(log, data)!;
        Assert.True(next.IsHost);
    }

    private static bool Answers(int port)
    {
        using var client = new TcpClient();
        try
        {
            client.Connect(System.Net.IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
