/*
 * Feeds QuestListFile.Parse short inline texts and then the game's own list, checking both Errors
 * and Quests of the result, since a text with an error still yields the records that could be
 * read. The tests share no state. The last two read the content folder, so a change of quest data
 * can fail them too.
 */
using Quelvarin.Content.Quests;

namespace Quelvarin.Game.Tests.Quests;

/// <summary>The quest list file: records, defaults, values holding colons, and the data errors it names by line.</summary>
public sealed class QuestListFileTests
{
    [Fact]
    public void Records_are_stored_at_save_with_their_defaults_and_values_keep_what_follows_the_first_colon()
    {
        // The raw string drops the indentation of its closing quotes, so only the second record
        // keeps leading spaces; it shows that keys are trimmed and matched whatever their case.
        var result = QuestListFile.Parse("""
            # a comment
            QUEST ID: Wolf_Hunt
            name: Wolves
            LEVEL REQUIREMENT: 5
            unknown key: ignored
            SAVE

              quest id:road
              NAME: Chapter 2: The Road
              start info :  By the gate.
              save
            """);

        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        Assert.Equal(new QuestListRecord("wolf_hunt", "Wolves", 5, QuestListRecord.DefaultStartInfo), result.Quests["wolf_hunt"]);
        Assert.Equal(new QuestListRecord("road", "Chapter 2: The Road", QuestListRecord.DefaultLevel, "By the gate."), result.Quests["road"]);
    }

    [Theory]
    [InlineData("NAME: Early\nQUEST ID: a\nSAVE", 1, "before any QUEST ID", "a")]
    [InlineData("QUEST ID: a\nLEVEL REQUIREMENT: five\nSAVE", 2, "not a whole number", "a")]
    [InlineData("QUEST ID: a\nNAME: First\nSAVE\nQUEST ID: A\nNAME: Second\nSAVE", 6, "saved twice", "a")]
    [InlineData("QUEST ID: a\nNAME: Lost\nQUEST ID: b\nSAVE", 1, "never saved", "b")]
    [InlineData("QUEST ID: b\nSAVE\nQUEST ID: a", 3, "never saved", "b")]
    [InlineData("QUEST ID:\nSAVE\nQUEST ID: b\nSAVE", 1, "without an id", "b")]
    public void A_broken_file_names_the_line_and_keeps_the_records_that_read(string text, int line, string error, string kept)
    {
        var result = QuestListFile.Parse(text, "list.txt");

        // Exactly one error is allowed, so the SAVE after an empty id must not add a second.
        var message = Assert.Single(result.Errors);
        Assert.StartsWith($"list.txt:{line}: ", message, StringComparison.Ordinal);
        Assert.Contains(error, message, StringComparison.Ordinal);
        Assert.True(result.Quests.ContainsKey(kept));
        Assert.DoesNotContain(string.Empty, result.Quests.Keys);
    }

    [Fact]
    public void A_second_save_of_one_id_keeps_the_first()
    {
        var result = QuestListFile.Parse("QUEST ID: a\nNAME: First\nSAVE\nQUEST ID: a\nNAME: Second\nSAVE");

        Assert.Equal("First", result.Quests["a"].quest_name);
    }

    [Fact]
    public void The_games_quest_list_reads_and_names_every_quest_the_server_serves()
    {
        var root = Quelvarin.LocalServer.ContentFolder.Locate();
        var result = QuestListFile.Parse(File.ReadAllText(Path.Combine(root, QuestListFile.Source)));

        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var served = Quelvarin.LocalServer.ServerContent.ForRoot(root).Quests.All.Select(q => q.Id).Order(StringComparer.Ordinal);
        Assert.Equal(["darkwood_king", "ember_depths", "goblin_raid", "slime_trouble", "tutorial", "wolf_pelts"], served);
        // Checked one way only: the list may name quests the server does not serve.
        Assert.All(served, id => Assert.True(result.Quests.ContainsKey(id), id));
    }

    [Fact]
    public void Every_quest_is_given_on_a_map_where_its_giver_stands()
    {
        var content = Quelvarin.LocalServer.ServerContent.Located();
        Assert.Empty(content.Problems);
        // A map that is not found gives null, which is not true, so it fails like a missing giver.
        Assert.All(content.Quests.All, q => Assert.True(content.Map(q.Map)?.Npcs.Any(n => n.NpcId == q.Giver) == true, q.Id + " on " + q.Map));
    }
}
