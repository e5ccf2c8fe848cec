/*
 * Runs the server host over a database file and reads its tables directly, to check that quest
 * progress is stored while the server still runs and returns after a restart. The first host takes
 * the hunt, counts three kills and tracks it; a second host on the same file finishes it. Both
 * share one temporary folder, which is deleted after the test.
 */
using Quelvarin.Game.Tests.LocalServer;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.Quests;

/// <summary>A character's quests are in the database before the answer, outlive a restart, and a turn-in's completion and coins are stored together.</summary>
public sealed class QuestStorageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quelvarin-quests-").FullName;

    private string DataFile => Path.Combine(folder, "server.db");

    /// <summary>
    /// Each call opens the same file, which is what makes the second start a restart. The one-hour
    /// position interval is far longer than the test.
    /// </summary>
    private LocalServerHost Start() => LocalServerHost.Start(new LocalServerOptions
    {
        Settings = TestServers.Settings with { PositionSaveInterval = TimeSpan.FromHours(1) },
        DataFile = DataFile,
        KeepRecords = true,
    });

    /// <summary>
    /// The column name goes into the SQL text as it stands, so pass only fixed names. Integer
    /// columns come back as long, hence the 0L and 3L in the comparisons.
    /// </summary>
    private object? Quest(string column) =>
        DatabaseFiles.Scalar(DataFile, $"SELECT q.{column} FROM character_quests q JOIN characters c ON c.id = q.character_id WHERE c.name = 'Jorin' AND q.quest_id = 'slime_trouble'");

    /// <summary>
    /// Serves as the request for the offer at first and as the turn-in once eight kills are
    /// counted.
    /// </summary>
    private static List<string> Talk(ProtocolClient player)
    {
        player.Send("position:78|63|0");
        player.Send("dialogue:farmer_jory");
        player.Send("dialogue_function:start_quest:slime_trouble");
        return player.UntilMarker();
    }

    [Fact]
    public void Accepted_steps_counters_and_the_turn_in_are_stored_and_the_log_comes_back_after_a_restart()
    {
        using (var host = Start())
        {
            host.Game.Accounts.Add("jorin", AccountStore.ClientDigest("pw"));
            using var player = ProtocolClient.SignIn(host.Game, "jorin", "pw");
            player.Create("Jorin");
            Assert.True(host.Game.SendToMap("Jorin", "sunmeadow"));
            host.Game.Characters.Update("Jorin", c => c with { Level = 2 });
            player.Play("Jorin", "sunmeadow");
            Talk(player);
            player.Send("accept_quest");
            player.Send("position:71|32|0");
            for (var i = 0; i < 3; i++)
            {
                player.Send("k_mob:slime|2|0");
            }

            player.Send("track:slime_trouble");
            player.UntilMarker();
            // Read before the player disconnects and the host closes, so the values can't come
            // from a save at shutdown.
            Assert.Equal((0L, 3L, 0L, 0L), (Quest("step"), Quest("count"), Quest("completed"), Quest("tracked")));
            player.Send("disc");
        }

        using (var host = Start())
        {
            using var player = ProtocolClient.SignIn(host.Game, "jorin", "pw");
            player.Play("Jorin", "sunmeadow");
            // The first field is False for a log restored at entry, where a fresh acceptance sends
            // True.
            Assert.Contains("perc_quest_log:False|slime_trouble|False|Slime Trouble|2|slime|0.375|Defeat <name[s]>: 3 / 8", player.QuestLines);
            Assert.Contains("p_tracked_quests:slime_trouble", player.QuestLines);

            player.Send("position:71|32|0");
            for (var i = 0; i < 5; i++)
            {
                player.Send("k_mob:slime|2|0");
            }

            player.UntilMarker();
            // Taken after the last kills, so only the turn-in's 120 coins lie between the two
            // readings.
            var before = (long)DatabaseFiles.Scalar(DataFile, "SELECT coins FROM characters WHERE name = 'Jorin'")!;
            Assert.Contains("quest_complete:slime_trouble", Talk(player));
            Assert.Equal((1L, -1L), (Quest("completed"), Quest("tracked")));
            Assert.Equal(before + 120, (long)DatabaseFiles.Scalar(DataFile, "SELECT coins FROM characters WHERE name = 'Jorin'")!);
            Assert.Equal((long)ServerDatabase.Migrations[^1].Version, DatabaseFiles.Scalar(DataFile, "SELECT MAX(version) FROM schema_version"));
        }
    }

    /// <summary>
    /// The using blocks in the test have closed both hosts by now, so the database file is no
    /// longer in use by them.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);
}
