/*
 * Plays several characters against one server and compares the exact lines each client hears about
 * friends, ignored players, titles and reports. Server adds the accounts, Playing brings a
 * character onto the map, and Lines or Heard then collects what arrived up to a chat marker of the
 * client's own. Most checks run in memory, where the server answers during the send, so the order
 * of sends in a test is the order of events. The last test starts two hosts in turn on one data
 * file to see what is kept.
 */
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>Friends and their presence, ignored players' chat, earned and worn titles and reports on the local server.</summary>
public sealed class SocialServerTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance per test, so each has its own folder, and Dispose
    /// removes it after the test's hosts have let go of the data file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quelvarin-social-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Every account gets the password "pw", which Playing relies on. The caller disposes the
    /// server.
    /// </summary>
    private static GameServer Server(params string[] accounts)
    {
        var server = TestServers.InMemory();
        foreach (var name in accounts)
        {
            server.Accounts.Add(name, AccountStore.ClientDigest("pw"));
        }

        return server;
    }

    /// <summary>Signs in, makes the character and plays it; the lines after its placement are left pending.</summary>
    private static ProtocolClient Playing(GameServer server, string account, string character, bool create = true)
    {
        // Pass create: false for a character that already exists, whether from earlier in the test
        // or from a stored data file. Play reads no further than "end_initial_inventory", so the
        // friend, ignore and title lines that follow are still there for Lines.
        var client = ProtocolClient.SignIn(server, account, "pw");
        if (create)
        {
            client.Create(character);
        }

        client.Play(character);
        return client;
    }

    /// <summary>
    /// Shared by all clients of a test. The players stand on one map and hear each other's markers,
    /// so a repeated marker would end another client's reading too early.
    /// </summary>
    private int markers;

    /// <summary>What a client heard that starts with the prefix, up to its own marker (each marker its own, so another's is not taken for it).</summary>
    private List<string> Heard(ProtocolClient client, string prefix) =>
        Lines(client).Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Reading takes the lines for good, including those that Heard's prefix leaves out. To compare
    /// the order of several kinds of line, call this once and filter the result.
    /// </summary>
    private List<string> Lines(ProtocolClient client) => client.UntilMarker("marker" + (++markers).ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void A_friend_is_shown_offline_then_comes_online_and_goes_offline_and_an_unknown_or_unfit_name_is_not_listed()
    {
        using var server = Server("alice", "bob");
        using var alice = Playing(server, "alice", "Alina");
        using (var bob = ProtocolClient.SignIn(server, "bob", "pw"))
        {
            bob.Create("Borin");
            bob.Send("disc");
        }

        // The name is matched without regard to case or outer spaces, and the answer carries the
        // character's own spelling. Borin exists but has left, so the line is "pfd", the offline
        // one; "pfc" below is its online counterpart.
        alice.Send("pfa: BORIN ");
        Assert.Equal(["pfd:Borin|1|0"], Heard(alice, "pf"));
        alice.Send("pfa:Nobody");
        alice.Send("pfa:bad|name");
        alice.Send("pfa:alina");
        Assert.Equal(["modal:There is no player called Nobody.||", "modal:That is not a player's name.||", "modal:You can't be your own friend.||"], Heard(alice, "modal"));
        Assert.Equal(["Borin"], server.Social.FriendsOf("Alina"));

        using (var bob = Playing(server, "bob", "Borin", create: false))
        {
            Assert.Equal(["pfc:Borin|1|0"], Heard(alice, "pf"));
            bob.Send("disc");
            // An in-memory client has no reader thread, so this doesn't wait: it asserts that the
            // server has already closed the connection.
            bob.WaitClosed();
        }

        Assert.Equal(["pfd:Borin|1|0"], Heard(alice, "pf"));

        // The next entry hears the list; a removed friend is no longer told of.
        alice.Send("pfr:borin");
        Assert.Equal(["pfr:Borin"], Heard(alice, "pf"));
        Assert.Empty(server.Social.FriendsOf("Alina"));
    }

    [Fact]
    public void On_entering_the_world_the_character_hears_its_friends_online_in_one_line_its_offline_friends_and_its_ignored_players()
    {
        using var server = Server("alice", "bob", "carol", "dave");
        using var bob = Playing(server, "bob", "Borin");
        using var carol = Playing(server, "carol", "Cara");
        using (var dave = ProtocolClient.SignIn(server, "dave", "pw"))
        {
            // Davor is created but never enters the world, which makes him the offline friend.
            dave.Create("Davor");
        }

        using (var alice = Playing(server, "alice", "Alina"))
        {
            alice.Send("pfa:Borin");
            alice.Send("pfa:Cara");
            alice.Send("pfa:Davor");
            alice.Send("ignore:davor");
            Lines(alice);
            alice.Send("disc");
        }

        // Friendship runs one way: Borin is on Alina's list but she is not on his, so her coming
        // and going tells him nothing.
        Assert.Empty(Heard(bob, "pf"));
        using var again = Playing(server, "alice", "Alina", create: false);
        var heard = Lines(again);
        // Offline friends come first, then the online ones joined in a single "pfc" line, then the
        // ignored. Davor is on both lists and appears in each.
        Assert.Equal(["pfd:Davor|1|0", "pfc:Borin|1|0|Cara|1|0", "ign:Davor"], heard.Where(l => l.StartsWith("pf", StringComparison.Ordinal) || l.StartsWith("ign", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_ignored_player_s_chat_does_not_reach_the_one_who_ignores_it_until_it_is_unignored()
    {
        using var server = Server("alice", "bob", "carol");
        using var alice = Playing(server, "alice", "Alina");
        using var bob = Playing(server, "bob", "Borin");
        using var carol = Playing(server, "carol", "Cara");
        alice.Send("ignore:Borin");
        alice.Send("ignore:Nobody");
        // Ignoring an unknown name is answered by "unign" with that name, while the accepted Borin
        // brings no such line.
        Assert.Equal(["unign:Nobody"], Heard(alice, "unign"));

        bob.Send("say:hello town");
        bob.Send("global_say:hello world");
        Assert.Empty(Heard(alice, "say:Borin").Concat(Heard(alice, "global_say:Borin")));
        var carolHeard = Lines(carol);
        // Carol ignores nobody and serves as the control: she hears both the map chat and the
        // global chat, so the messages were really sent out.
        Assert.True(carolHeard.Count(l => l.Contains("Borin|1|hello", StringComparison.Ordinal)) == 2, string.Join("\n", carolHeard));

        alice.Send("unignore:borin");
        Lines(alice);
        bob.Send("say:back again");
        Assert.Equal(["say:Borin|1|back again"], Heard(alice, "say:Borin"));
    }

    [Fact]
    public void A_title_is_worn_only_once_earned_and_the_players_of_the_map_and_newcomers_see_it()
    {
        using var server = Server("alice", "bob", "carol");
        using var alice = Playing(server, "alice", "Alina");
        using var bob = Playing(server, "bob", "Borin");

        alice.Send("title:2");
        // An unearned title is answered with "#", the mark for no title, to the asker alone; Borin
        // hears nothing.
        Assert.Equal(["title:Alina|#"], Heard(alice, "title"));
        Assert.Empty(Heard(bob, "title"));

        // A grant returns false for a title that doesn't exist, as here, and for one already held,
        // as in the repeated grant of 2 below.
        Assert.False(server.GrantTitle("Alina", 999));
        Assert.True(server.GrantTitle("Alina", 2));
        Assert.True(server.GrantTitle("Alina", 11));
        Assert.False(server.GrantTitle("Alina", 2));
        // Each grant sends the whole list and then the new title. The list gives a title one
        // character, with 11 written as b, so 2 and 11 together read "2b", while "newtitle" keeps
        // the decimal number.
        Assert.Equal(["titles:2", "newtitle:2", "titles:2b", "newtitle:11"], Lines(alice).Where(l => l.StartsWith("titles:", StringComparison.Ordinal) || l.StartsWith("newtitle:", StringComparison.Ordinal)));

        alice.Send("title:2");
        Assert.Equal(["title:Alina|2"], Heard(alice, "title"));
        Assert.Equal(["title:Alina|2"], Heard(bob, "title"));
        // Cara enters after the title was put on, so she can know of it only from what the server
        // sends a newcomer.
        using var carol = Playing(server, "carol", "Cara");
        Assert.Contains("title:Alina|2", Lines(carol));

        alice.Send("title:-1");
        Assert.Equal(["title:Alina|#"], Heard(bob, "title"));
        alice.Send("title:-7");
        alice.Send("title:x");
        // Alina has not been read since she asked for -1, so the first line is that removal and
        // the other two answer -7 and x, which leave her without a title.
        Assert.Equal(["title:Alina|#", "title:Alina|#", "title:Alina|#"], Heard(alice, "title"));
        Assert.Equal(-1, server.Characters.Find("Alina")!.TitleId);
    }

    [Fact]
    public void Reports_are_kept_with_reporter_reported_and_time_and_bounded_per_connection()
    {
        using var server = Server("alice", "bob");
        using var alice = Playing(server, "alice", "Alina");
        using var bob = Playing(server, "bob", "Borin");
        var before = DateTime.UtcNow;
        // None of these three is filed: the first has an unfit reason, the second an unknown
        // player and the third names the reporter herself.
        alice.Send("report:Borin|bad behaviour!");
        alice.Send("report:Nobody|badbehaviour");
        alice.Send("report:Alina|badbehaviour");
        // The count must stay above MaxReportsPerSession, or the bound would not be reached.
        for (var i = 0; i < 20; i++)
        {
            alice.Send("report:borin|badbehaviour");
        }

        Lines(alice);
        var reports = server.Reports.Filed;
        // The refused reports use up none of the allowance; if they did, fewer than the maximum
        // would be filed.
        Assert.Equal(server.Content.Social.MaxReportsPerSession, reports.Count);
        Assert.All(reports, r => Assert.Equal(("Alina", "Borin"), (r.Reporter, r.Reported)));
        Assert.Equal("badbehaviour", reports[0].Reason);
        Assert.InRange(reports[0].Utc, before, DateTime.UtcNow);
    }

    [Fact]
    public void Titles_friends_ignored_players_and_reports_are_stored_and_outlive_a_restart()
    {
        // Both hosts open this file one after the other; the first is disposed before the second
        // starts.
        var data = Path.Combine(folder, "server.db");
        using (var web = new WebFixture(dataFile: data))
        {
            var game = web.Host.Game;
            game.Accounts.Add("alice", AccountStore.ClientDigest("pw"));
            game.Accounts.Add("bob", AccountStore.ClientDigest("pw"));
            using var bob = Playing(game, "bob", "Borin");
            using var alice = Playing(game, "alice", "Alina");
            alice.Send("pfa:borin");
            alice.Send("ignore:borin");
            alice.Send("report:borin|badbehaviour");
            Lines(alice);
            Assert.True(game.GrantTitle("Alina", 1));
            alice.Send("title:1");
            Lines(alice);
            // Looks in the database itself while the host is still running, so the report is
            // written before shutdown. COUNT comes back as a 64-bit number, hence 1L.
            Assert.Equal(1L, DatabaseFiles.Scalar(data, "SELECT COUNT(*) FROM reports WHERE reporter = 'Alina' AND reported = 'Borin'"));
        }

        using (var web = new WebFixture(dataFile: data))
        {
            var game = web.Host.Game;
            // These are read before Alina signs in, so the values come from the stored data and
            // not from her new session.
            Assert.Equal([1], game.Social.TitlesOf("Alina"));
            Assert.Equal(["Borin"], game.Social.FriendsOf("Alina"));
            Assert.Equal(["Borin"], game.Social.IgnoredBy("Alina"));
            using var alice = Playing(game, "alice", "Alina", create: false);
            var heard = Lines(alice);
            // Borin is not signed in on the second host, so he is listed as offline. The prefix
            // "title" catches both the list of earned titles and the one worn.
            Assert.Equal(["pfd:Borin|1|0", "ign:Borin", "titles:1", "title:Alina|1"], heard.Where(l => l.StartsWith("pf", StringComparison.Ordinal) || l.StartsWith("ign", StringComparison.Ordinal) || l.StartsWith("title", StringComparison.Ordinal)));
        }
    }
}
