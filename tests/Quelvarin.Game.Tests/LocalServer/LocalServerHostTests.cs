using System.Net;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

public sealed class LocalServerHostTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quelvarin-server-").FullName;

    private string DataFile => Path.Combine(folder, "data", "server.json");

    [Fact]
    public void Accounts_characters_and_places_outlive_a_restart_through_the_data_file()
    {
        var digest = AccountStore.ClientDigest("correct horse");
        using (var web = new WebFixture(dataFile: DataFile))
        {
            Assert.NotEqual(web.Host.GamePort, web.Host.WebPort);
            Assert.Equal("000", web.SignUp("username=keeper&password=" + digest + "&email=k%2540b.io"));
            using var player = ProtocolClient.SignIn(web.Host.Game, "keeper", "correct horse", socket: true);
            player.Create("Keeper1");
            player.Play("Keeper1");
            player.Send("position:90.5|33|12");
            player.Send("disc");
            player.WaitClosed();
        }

        var saved = File.ReadAllText(DataFile);
        Assert.Contains("\"keeper\"", saved, StringComparison.Ordinal);
        Assert.DoesNotContain(digest, saved, StringComparison.Ordinal);
        Assert.DoesNotContain("correct horse", saved, StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataFile));
        }

        using (var again = new WebFixture(dataFile: DataFile))
        {
            Assert.Equal("114", again.SignUp("username=keeper&password=" + digest + "&email=other%2540b.io"));
            using var player = ProtocolClient.SignIn(again.Host.Game, "keeper", "correct horse", socket: true);
            player.Send("chars");
            Assert.StartsWith("char:0|Keeper1|1|0|-1|1|2|hair12|", player.Next(), StringComparison.Ordinal);
            Assert.Equal("char_ok:0|3", player.Next());
            Assert.Equal("position:Keeper1|90.5|33|12", player.Play("Keeper1")[0]);
        }
    }

    [Fact]
    public void A_data_file_that_cannot_be_read_stops_the_start_and_is_left_as_it_is()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DataFile)!);
        File.WriteAllText(DataFile, "{ not json");
        var e = Assert.Throws<FormatException>(() => LocalServerHost.Start(new LocalServerOptions { Settings = TestServers.Settings, DataFile = DataFile }));
        Assert.Contains("left as it is", e.Message, StringComparison.Ordinal);
        Assert.Equal("{ not json", File.ReadAllText(DataFile));
    }

    [Fact]
    public void The_host_stops_both_servers_and_frees_their_ports()
    {
        int game, webPort;
        using (var web = new WebFixture())
        {
            game = web.Host.GamePort;
            webPort = web.Host.WebPort;
            Assert.Equal(HttpStatusCode.OK, web.Get("/maintenance_status.php").Status);
        }

        using var tcp = new System.Net.Sockets.TcpClient();
        Assert.ThrowsAny<System.Net.Sockets.SocketException>(() => tcp.Connect(IPAddress.Loopback, game));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        Assert.ThrowsAny<HttpRequestException>(() => http.GetAsync($"http://127.0.0.1:{webPort}/maintenance_status.php").GetAwaiter().GetResult());
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
