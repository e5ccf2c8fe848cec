/*
 * Checks that the fighting state of a character reaches the SQLite file as it changes, and that a
 * server started later on the same file brings it back. Each test runs one server on a file in its
 * own temporary folder, plays through a protocol client, disposes that server and starts a second
 * one. Stored reads the file directly, also while a server runs, so it shows what is written and
 * not what the server holds in memory. The second test takes the schema back to version 1 between
 * the two runs.
 */
using Microsoft.Data.Sqlite;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>What characters fight with is in the database before its answer, outlives a restart, and older databases are brought up to date.</summary>
public sealed class CombatStorageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quelvarin-combat-").FullName;

    private string DataFile => Path.Combine(folder, "server.db");

    /// <summary>
    /// With an hour between position saves the periodic save cannot run during a test, so it cannot
    /// be what wrote a value found in the file. Dice without loot keep the result of a kill
    /// predictable.
    /// </summary>
    private LocalServerHost Start() => LocalServerHost.Start(new LocalServerOptions
    {
        Settings = TestServers.Settings with { PositionSaveInterval = TimeSpan.FromHours(1) },
        DataFile = DataFile,
        KeepRecords = true,
        Dice = TestServers.NoLoot,
    });

    /// <summary>
    /// Column and name go into the SQL text as they are, so callers pass only plain constants.
    /// SQLite integers come back as long, hence the L on the expected numbers, and NULL comes back
    /// as DBNull.
    /// </summary>
    private object? Stored(string column, string name) => DatabaseFiles.Scalar(DataFile, $"SELECT {column} FROM characters WHERE name = '{name}'");

    [Fact]
    public void Level_experience_health_stats_coins_and_loadout_are_stored_before_their_answer_and_outlive_a_restart()
    {
        using (var host = Start())
        {
            host.Game.Accounts.Add("keeper", AccountStore.ClientDigest("pw"));
            using var player = ProtocolClient.SignIn(host.Game, "keeper", "pw");
            player.Create("Keeper");
            Assert.True(host.Game.SendToMap("Keeper", "sunmeadow"));
            // Bare-handed, so the stats below are the character's own.
            host.Game.Characters.Update("Keeper", c => c with { Experience = 18, Items = [] });
            player.Play("Keeper", "sunmeadow");
            Assert.Equal(110L, Stored("hp", "Keeper"));
            Assert.Equal(string.Empty, Stored("skill1", "Keeper"));

            player.Send("position:42|36|0");
            // The 18 experience set above makes this one kill enough for level 2. Experience then
            // stands at 0 and health has gone from 110 to 122.
            player.Send("k_mob:slime|2|0");
            Assert.Contains("level:Keeper|2", player.Pending());
            Assert.Equal((2L, 0L, 7L, 122L), (Stored("level", "Keeper"), Stored("experience", "Keeper"), Stored("coins", "Keeper"), Stored("hp", "Keeper")));
            // Raises the maximum from 122 to 124 but not the current health, which is why 40
            // damage below leaves 82.
            player.Send("incr:vit");
            Assert.Equal(["stats:6|6|12|1", "maxhp:124"], player.Pending());
            Assert.Equal((6L, 2L), (Stored("vitality", "Keeper"), Stored("stat_points", "Keeper")));
            host.Game.Characters.Update("Keeper", c => c with { Skill1 = "strike" });
            Assert.Equal("strike", Stored("skill1", "Keeper"));
            Assert.True(host.Game.Damage("Keeper", 40));
            Assert.Equal(82L, Stored("hp", "Keeper"));
            player.Send("disc");
            Assert.True(player.Closed);
        }

        using (var host = Start())
        {
            using var player = ProtocolClient.SignIn(host.Game, "keeper", "pw");
            var placed = player.Play("Keeper", "sunmeadow");
            // The position is back although the periodic save had no time to run.
            Assert.Equal("position:Keeper|42|36|0", placed[0]);
            foreach (var line in new[] { "hp:82", "maxhp:124", "level:Keeper|2", "exp:0|400", "stats:6|6|12|1", "gold:7", "loadout:|" })
            {
                Assert.Contains(line, placed);
            }
        }
    }

    [Fact]
    public void A_database_of_the_first_schema_is_brought_up_to_date_and_its_characters_start_with_their_classs_stats_and_full_health()
    {
        using (var host = Start())
        {
            host.Game.Accounts.Add("veteran", AccountStore.ClientDigest("pw"));
            using var player = ProtocolClient.SignIn(host.Game, "veteran", "pw");
            player.Create("Oldtimer", classId: 1);
        }

        // What the first schema had: no column or table of the fight and the items, at schema version 1, a character of level 7.
        using (var connection = new SqliteConnection($"Data Source={DataFile};Pooling=False"))
        {
            // Pooling is off in the connection string so that disposing really closes the file; a
            // pooled connection could keep it open while the next server starts or the folder is
            // deleted.
            connection.Open();
            using var command = connection.CreateCommand();
            // Columns and tables are read out of the migrations' own SQL, so a new migration is
            // undone here without a change to this test. That works as long as it writes ADD
            // COLUMN and CREATE TABLE in this form and adds its columns to characters.
            var later = ServerDatabase.Migrations.Where(m => m.Version > 1)
                .SelectMany(m => System.Text.RegularExpressions.Regex.Matches(m.Sql, @"ADD COLUMN (\w+)").Select(c => c.Groups[1].Value));
            var tables = ServerDatabase.Migrations.Where(m => m.Version > 1)
                .SelectMany(m => System.Text.RegularExpressions.Regex.Matches(m.Sql, @"CREATE TABLE (\w+)").Select(c => c.Groups[1].Value));
            command.CommandText = string.Concat(tables.Select(t => $"DROP TABLE {t};"))
                + string.Concat(later.Select(c => $"ALTER TABLE characters DROP COLUMN {c};"))
                + "DELETE FROM schema_version WHERE version > 1; UPDATE characters SET level = 7, experience = 55;";
            command.ExecuteNonQuery();
        }

        using (var host = Start())
        {
            Assert.Equal(ServerDatabase.Migrations[^1].Version, host.Database!.SchemaVersion);
            // The upgrade leaves health as NULL; it is on entering the map that the character
            // turns out to have its full 220.
            Assert.True(Stored("hp", "Oldtimer") is DBNull);
            using var player = ProtocolClient.SignIn(host.Game, "veteran", "pw");
            var placed = player.Play("Oldtimer");
            // Its start items are given on entering (the first schema kept none), the warhammer worn (strength +1, damage +7, 1.25 s).
            foreach (var line in new[] { "hp:220", "maxhp:220", "level:Oldtimer|7", "exp:55|4900", "stats:6|8|28|1.25", "gold:0", "loadout:bash|" })
            {
                Assert.Contains(line, placed);
            }

            // The points of the levels it had are there to spend.
            player.Send("incr:str");
            // One more strength also lifts the damage from 28 to 29.
            Assert.Equal(["stats:7|8|29|1.25", "maxhp:220"], player.Pending());
            // Three points for each level gained: six levels from 1 to 7 give 18, and one has just
            // been spent.
            Assert.Equal(17L, Stored("stat_points", "Oldtimer"));
        }
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
