/*
 * Starts the local server on a real SQLite file and checks what survives on disk: accounts,
 * characters and positions, the import of a JSON data file, and the cases in which a start is
 * refused. Tests act through the web sign-up, the game protocol or the host itself, then read the
 * database with separate SQL queries, so a result held only in memory does not pass. Restarts are
 * made by disposing one host before starting another on the same path. xUnit builds a new instance
 * for each test case, so each has its own temporary folder.
 */
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

public sealed class LocalServerHostTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quelvarin-server-").FullName;

    /// <summary>
    /// The "data" subfolder does not exist at first: tests that place a file here themselves create
    /// it, the others leave that to the starting host.
    /// </summary>
    private string DataFile => Path.Combine(folder, "data", "server.db");

    /// <summary>
    /// Values come back boxed as SQLite types, so integers must be compared as long (1L) and reals
    /// as double (64.0); an int would not be equal.
    /// </summary>
    private static object? Scalar(string path, string sql) => DatabaseFiles.Scalar(path, sql);

    [Fact]
    public void Accounts_characters_and_places_are_in_the_database_before_their_answer_and_outlive_a_restart()
    {
        // The sign-up form carries this digest, while the game sign-in below is given the plain
        // password; both must lead to the same account.
        var digest = AccountStore.ClientDigest("correct horse");
        // An interval of one hour rules out the periodic save, so a stored position can only come
        // from a map change or from leaving.
        using (var web = new WebFixture(TestServers.Settings with { PositionSaveInterval = TimeSpan.FromHours(1) }, dataFile: DataFile))
        {
            Assert.NotEqual(web.Host.GamePort, web.Host.WebPort);
            // The address is encoded twice: %2540 becomes %40 after one decoding and @ after the
            // second, which the next query confirms.
            Assert.Equal("000", web.SignUp("username=keeper&password=" + digest + "&email=k%2540b.io"));
            Assert.Equal(1L, Scalar(DataFile, "SELECT COUNT(*) FROM accounts WHERE name = 'keeper' AND email = 'k@b.io'"));
            using var player = ProtocolClient.SignIn(web.Host.Game, "keeper", "correct horse", socket: true);
            player.Create("Keeper1");
            Assert.Equal(1L, Scalar(DataFile, "SELECT COUNT(*) FROM characters WHERE name = 'Keeper1'"));
            player.Play("Keeper1");
            player.Send("position:90.5|33|12");
            Assert.Empty(player.UntilMarker());

            // Walking is stored every few seconds (here: not within the test), a change of map and leaving at once.
            Assert.Equal(64.0, Scalar(DataFile, "SELECT x FROM characters WHERE name = 'Keeper1'"));
            Assert.True(web.Host.Game.SendToMap("Keeper1", "sunmeadow"));
            Assert.Equal("sunmeadow", Scalar(DataFile, "SELECT map_id FROM characters WHERE name = 'Keeper1'"));
            player.Until("map:sunmeadow");
            player.Send("map_loaded");
            player.Until("puppet:Keeper1");
            player.Send("position:70|40|10");
            player.Send("disc");
            player.WaitClosed();
            // The row is polled because the client may see its connection closed before the save
            // is visible. Calling Equals on 70.0 gives false for null or another type instead of
            // throwing.
            Assert.True(Wait.Until(() => 70.0.Equals(Scalar(DataFile, "SELECT x FROM characters WHERE name = 'Keeper1'"))));
        }

        // Read only after the host is disposed, when the file is no longer being written. Decoding
        // as UTF-8 keeps ASCII runs intact between binary bytes, so a digest or password stored as
        // plain text would be found.
        var stored = File.ReadAllBytes(DataFile);
        Assert.DoesNotContain(digest, Encoding.UTF8.GetString(stored), StringComparison.Ordinal);
        Assert.DoesNotContain("correct horse", Encoding.UTF8.GetString(stored), StringComparison.Ordinal);
        Assert.Equal("ok", Scalar(DataFile, "PRAGMA integrity_check"));
        Assert.Equal("wal", Scalar(DataFile, "PRAGMA journal_mode"));
        // The last entry of Migrations is taken as the newest, so that list must stay in ascending
        // order of version.
        Assert.Equal((long)ServerDatabase.Migrations[^1].Version, Scalar(DataFile, "SELECT MAX(version) FROM schema_version"));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataFile));
        }

        using (var again = new WebFixture(dataFile: DataFile))
        {
            // The email differs from the first sign-up, so the refusal is due to the name alone.
            Assert.Equal("114", again.SignUp("username=keeper&password=" + digest + "&email=other%2540b.io"));
            using var player = ProtocolClient.SignIn(again.Host.Game, "keeper", "correct horse", socket: true);
            player.Send("chars");
            Assert.StartsWith("char:0|Keeper1|1|0|-1|1|2|hair12|", player.Next(), StringComparison.Ordinal);
            Assert.Equal("char_ok:0|3", player.Next());
            Assert.Equal("position:Keeper1|70|40|10", player.Play("Keeper1", map: "sunmeadow")[0]);
        }
    }

    [Fact]
    public void Walking_positions_are_stored_every_few_seconds()
    {
        // With 50 ms between saves, the polling below sees the periodic save soon after the step.
        using var web = new WebFixture(TestServers.Settings with { PositionSaveInterval = TimeSpan.FromMilliseconds(50) }, dataFile: DataFile);
        web.Host.Game.Accounts.Add("walker", AccountStore.ClientDigest("pw"));
        using var player = ProtocolClient.SignIn(web.Host.Game, "walker", "pw");
        player.Create("Walker");
        player.Play("Walker");
        player.Send("position:70.5|61|90");
        Assert.Empty(player.UntilMarker());
        Assert.True(Wait.Until(() => 70.5.Equals(Scalar(DataFile, "SELECT x FROM characters WHERE name = 'Walker'"))), "the position was not stored");
        // The player is still connected, so the stored position came from the periodic save and
        // not from leaving.
        Assert.True(player.Closed is false);
    }

    /// <summary>The JSON data file of earlier versions, as they wrote it: one account (password "pw") with one character.</summary>
    private static string LegacyJson()
    {
        // A fixed salt makes every call return the same text, which lets the import test compare
        // the kept file with a fresh call.
        var salt = new byte[AccountStore.SaltBytes];
        salt[0] = 7;
        // The hash is taken over the client digest, not the password. Its 1000 iterations are also
        // written in the JSON, and signing in as "veteran" works only if the import carries salt,
        // hash and count over together.
        var hash = System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2(
            Encoding.UTF8.GetBytes(AccountStore.ClientDigest("pw")), salt, 1000, System.Security.Cryptography.HashAlgorithmName.SHA256, AccountStore.HashBytes);
        return $$"""
            {
              "version": 1,
              "accounts": [ { "name": "veteran", "email": "v@b.io", "salt": "{{Convert.ToBase64String(salt)}}", "hash": "{{Convert.ToBase64String(hash)}}", "iterations": 1000 } ],
              "characters": [ { "name": "Oldtimer", "account": "veteran", "class_id": 1, "level": 7, "experience": 55, "title_id": -1,
                "look": "{{Looks.Valid}}", "map_id": "lumenhold", "x": 80.5, "z": 70.25, "yaw": 180, "has_position": true,
                "created_utc": "2026-01-02T03:04:05Z", "last_played_utc": "2026-02-03T04:05:06Z" } ]
            }
            """;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_earlier_json_data_file_is_imported_once_and_kept_beside_the_database(bool besideTheDatabase)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DataFile)!);
        // Two layouts: the JSON lies at the database's own path and is found without ImportFile,
        // or it is server.json next to server.db and is named by ImportFile.
        var json = besideTheDatabase ? Path.ChangeExtension(DataFile, ".json") : DataFile;
        File.WriteAllText(json, LegacyJson());
        LocalServerHost Start() => LocalServerHost.Start(new LocalServerOptions
        {
            Settings = TestServers.Settings,
            DataFile = DataFile,
            ImportFile = besideTheDatabase ? json : null,
        });

        using (var host = Start())
        {
            Assert.True(ServerDatabase.IsDatabaseFile(DataFile));
            Assert.Equal(LegacyJson(), File.ReadAllText(json + ServerDatabase.ImportedSuffix));
            // A JSON beside the database must be gone from its old name. In the other layout the
            // path still exists, now as the database, so the second condition exempts it.
            Assert.False(File.Exists(json) && json != DataFile);
            using var player = ProtocolClient.SignIn(host.Game, "veteran", "pw");
            player.Send("chars");
            Assert.StartsWith("char:0|Oldtimer|7|1|-1|", player.Next(), StringComparison.Ordinal);
            Assert.Equal("char_ok:0|3", player.Next());
            Assert.Equal("position:Oldtimer|80.5|70.25|180", player.Play("Oldtimer")[0]);
            Assert.True(host.Game.Accounts.EmailInUse("v@b.io"));
        }

        // Imported once: the database is not new any more, the kept file is not read again.
        using (var again = Start())
        {
            // This start passes the same options, so in the layout beside the database ImportFile
            // names a file that is no longer there; the start must accept that and add no second
            // character.
            Assert.Equal(1, again.Game.Characters.Count);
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
        // A failed import must not leave a kept copy either, since that would suggest the data had
        // been taken over.
        Assert.False(File.Exists(DataFile + ServerDatabase.ImportedSuffix));
    }

    [Fact]
    public void The_database_has_one_server_at_a_time()
    {
        // Held until the method ends, so the second start meets a database in use.
        using var first = LocalServerHost.Start(new LocalServerOptions { Settings = TestServers.Settings, DataFile = DataFile });
        var e = Assert.Throws<DataInUseException>(() => LocalServerHost.Start(new LocalServerOptions { Settings = TestServers.Settings, DataFile = DataFile }));
        Assert.Contains("another running server", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData(".lock")]
    [InlineData("-wal")]
    public void A_symbolic_link_at_the_database_or_its_lock_is_refused(string suffix)
    {
        // Creating symbolic links on Windows usually needs extra rights, so the case ends there
        // without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(DataFile)!);
        var target = Path.Combine(folder, "elsewhere");
        File.WriteAllText(target, "precious");
        File.CreateSymbolicLink(DataFile + suffix, target);
        var e = Assert.Throws<FormatException>(() => LocalServerHost.Start(new LocalServerOptions { Settings = TestServers.Settings, DataFile = DataFile }));
        Assert.Contains("symbolic link", e.Message, StringComparison.Ordinal);
        // The target's text is unchanged, so the start did not write through the link before
        // refusing it.
        Assert.Equal("precious", File.ReadAllText(target));
    }

    [Fact]
    public void A_database_of_a_newer_server_is_refused()
    {
        // Starting and stopping once creates the database with its schema, so that a version row
        // can be added to it.
        using (LocalServerHost.Start(new LocalServerOptions { Settings = TestServers.Settings, DataFile = DataFile }))
        {
        }

        // Without pooling, disposing the connection really closes the file, so no handle is left
        // when the host starts or the folder is deleted.
        using (var connection = new SqliteConnection("Data Source=" + DataFile + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO schema_version VALUES (999, 'from the future', '2030-01-01')";
            command.ExecuteNonQuery();
        }

        var e = Assert.Throws<FormatException>(() => LocalServerHost.Start(new LocalServerOptions { Settings = TestServers.Settings, DataFile = DataFile }));
        Assert.Contains("newer server", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_host_stops_both_servers_and_frees_their_ports()
    {
        int game, webPort;
        using (var web = new WebFixture())
        {
            game = web.Host.GamePort;
            webPort = web.Host.WebPort;
            // An answer while the host runs shows that the later failure comes from stopping it.
            Assert.Equal(HttpStatusCode.OK, web.Get("/maintenance_status.php").Status);
        }

        using var tcp = new System.Net.Sockets.TcpClient();
        Assert.ThrowsAny<System.Net.Sockets.SocketException>(() => tcp.Connect(IPAddress.Loopback, game));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        // Only a failed connection gives HttpRequestException; a request that hangs until the
        // timeout throws TaskCanceledException and fails the test. GetResult rethrows the
        // exception itself, not an AggregateException.
        Assert.ThrowsAny<HttpRequestException>(() => http.GetAsync($"http://127.0.0.1:{webPort}/maintenance_status.php").GetAwaiter().GetResult());
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
