/*
 * Plays quests and the tutorial against an in-process server to check that offers, kill counts,
 * rewards and steps follow the server's state, whatever the client claims. Play signs a character
 * in and puts it on a map; At then moves it and sends commands, returning the lines heard up to a
 * marker. Assertions compare those lines with what the server's own stores hold. The position goes
 * out before the commands, so each is judged from the new spot. The server's log lines gather in
 * one queue and are printed when a scripted case fails.
 */
using Quelvarin.Game.Tests.LocalServer;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.Quests;

/// <summary>
/// Quests as the local server keeps them: the offer through the giver's conversation, acceptance,
/// kill steps counted from granted kills only, and the turn-in that pays once. Farmer Jory stands in
/// Sunmeadow at (78, 63); two groups of slimes meet at (71, 32).
/// </summary>
public sealed class QuestServerTests
{
    /// <summary>
    /// Id of the hunt used in the commands and matched in the replies. As the cases below show, it
    /// is offered at level 2 but not at level 1, needs eight slimes and pays 120 coins.
    /// </summary>
    private const string Hunt = "slime_trouble";

    /// <summary>
    /// The server writes here through its log callback; a concurrent queue accepts lines from any
    /// thread while the test reads it.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> log = new();

    private string Log => string.Join("\n", log);

    /// <summary>
    /// The account must exist before the sign-in, and the map and level are set on the server
    /// before the client enters, so the session starts at the wanted level. The caller owns both
    /// results and disposes them.
    /// </summary>
    private (GameServer Server, ProtocolClient Client) Play(int level)
    {
        var server = new GameServer(TestServers.Settings, TestServers.Key, ServerContent.Located(), null, null, log.Enqueue) { Clock = new ManualClock() };
        server.Accounts.Add("jorin", AccountStore.ClientDigest("pw"));
        var client = ProtocolClient.SignIn(server, "jorin", "pw");
        client.Create("Jorin");
        Assert.True(server.SendToMap("Jorin", "sunmeadow"));
        server.Characters.Update("Jorin", c => c with { Level = level });
        client.Play("Jorin", "sunmeadow");
        return (server, client);
    }

    /// <summary>
    /// The invariant format writes 33.5 with a point under any culture; a decimal comma would
    /// change the message. All commands go out before anything is read, so the result covers the
    /// whole batch and not one command.
    /// </summary>
    private static List<string> At(ProtocolClient client, float x, float z, params string[] commands)
    {
        client.Send(FormattableString.Invariant($"position:{x}|{z}|0"));
        foreach (var command in commands)
        {
            client.Send(command);
        }

        return client.UntilMarker();
    }

    /// <summary>
    /// Steps are a small script split at semicolons: "kill N" reports N slimes from between the two
    /// groups, "one group N" from a spot by a single group, "talk" opens the conversation and calls
    /// its function, and "forge" calls the function alone. The expected word is "none" for a quest
    /// never taken, "active" for one taken but not turned in, and "done" for one completed.
    /// </summary>
    [Theory]
    [InlineData("taken and turned in after eight kills", 2, "talk;accept;kill 8;talk", "done", 120)]
    [InlineData("too low a level is offered nothing, and an accept without an offer takes nothing", 1, "talk;accept;kill 8;talk", "none", 0)]
    [InlineData("an accept the server never offered", 2, "accept;kill 8;accept", "none", 0)]
    [InlineData("a turn-in before the counter is reached", 2, "talk;accept;kill 7;talk", "active", 0)]
    [InlineData("a repeated turn-in pays once", 2, "talk;accept;kill 8;talk;talk;accept;talk", "done", 120)]
    [InlineData("a forged turn-in: the function without a conversation", 2, "talk;accept;kill 8;forge", "active", 0)]
    [InlineData("kills the fight refuses do not count: one group of six, twelve reports", 2, "talk;accept;one group 12;talk", "active", 0)]
    [InlineData("kills before accepting do not count", 2, "kill 8;talk;accept;talk", "active", 0)]
    public void A_hunt_is_offered_counted_and_paid_only_as_the_server_sees_it(string why, int level, string steps, string expected, long questCoins)
    {
        var (server, client) = Play(level);
        using var _ = server;
        using var __ = client;
        long paid = 0;
        var completions = 0;
        foreach (var step in steps.Split(';'))
        {
            // Read anew for each step, because only the steps that are not kills add their
            // difference to the paid total. Coins gained during the kills therefore can't pass for
            // the quest's reward.
            var before = server.Characters.Find("Jorin")!.Coins;
            List<string> heard;
            if (step.StartsWith("kill ", StringComparison.Ordinal) || step.StartsWith("one group ", StringComparison.Ordinal))
            {
                // The number follows the last space, so "one group 12" gives 12 just as "kill 8"
                // gives 8.
                var kills = int.Parse(step[(step.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                var (x, z) = step.StartsWith("one", StringComparison.Ordinal) ? (42f, 36f) : (71f, 32f);
                heard = At(client, x, z, [.. Enumerable.Repeat("k_mob:slime|2|0", kills)]);
            }
            else
            {
                // Any other word, here "forge", reaches the last arm, which leaves out the
                // "dialogue:" line that "talk" sends first.
                heard = step switch
                {
                    "talk" => At(client, 78, 63, "dialogue:farmer_jory", "dialogue_function:start_quest:" + Hunt),
                    "accept" => At(client, 78, 63, "accept_quest"),
                    _ => At(client, 78, 63, "dialogue_function:start_quest:" + Hunt),
                };
                paid += server.Characters.Find("Jorin")!.Coins - before;
            }

            // Counted over all steps, kills included, so a completion sent twice or at the wrong
            // moment fails the test even when the final state is right.
            completions += heard.Count(l => l == "quest_complete:" + Hunt);
        }

        var state = server.Quests.Get("Jorin", Hunt);
        Assert.True(expected == (state == null ? "none" : state.Completed ? "done" : "active"), why + "\n" + Log);
        Assert.Equal(expected == "done" ? 1 : 0, completions);
        Assert.Equal(questCoins, paid);
    }

    /// <summary>
    /// Follows one hunt from 0 to 8 kills, through tracking and turn-in, to a reload of the map.
    /// </summary>
    [Fact]
    public void The_log_follows_the_servers_counter_and_a_finished_quest_stays_off_the_next_log()
    {
        var (server, client) = Play(2);
        using var _ = server;
        using var __ = client;
        At(client, 78, 63, "dialogue:farmer_jory", "dialogue_function:start_quest:" + Hunt);
        var accepted = At(client, 78, 63, "accept_quest");
        Assert.Contains("perc_quest_log:True|slime_trouble|False|Slime Trouble|2|slime|0|Defeat <name[s]>: 0 / 8", accepted);
        // Once the hunt is taken, no map marker line may still advertise it.
        Assert.DoesNotContain(accepted, l => l.StartsWith("map_hunt_marker:", StringComparison.Ordinal) && l.Contains(Hunt, StringComparison.Ordinal));

        var three = At(client, 71, 32, "k_mob:slime|2|0", "k_mob:slime|2|0", "k_mob:slime|2|0");
        // Three of eight kills give 3 / 8 = 0.375. Last picks the newest progress line of the
        // batch, since earlier kills can send their own.
        Assert.Equal("perc_quest_log:True|slime_trouble|False|Slime Trouble|2|slime|0.375|Defeat <name[s]>: 3 / 8", three.Last(l => l.StartsWith("perc_quest_log:", StringComparison.Ordinal)));

        // The list repeats one id and names a quest not taken and one that does not exist; only
        // the hunt may remain, once.
        client.Send("track:slime_trouble|slime_trouble|tutorial|made_up");
        client.UntilMarker();
        Assert.Equal([Hunt], server.Quests.Tracked("Jorin"));

        // 3 + 5 reaches 8, and the progress line gives way to a plain log line telling the player
        // to return.
        var done = At(client, 71, 32, [.. Enumerable.Repeat("k_mob:slime|2|0", 5)]);
        Assert.Contains("quest_log:True|slime_trouble|False|Slime Trouble|2|Return to Farmer Jory.", done);
        At(client, 78, 63, "dialogue:farmer_jory", "dialogue_function:start_quest:" + Hunt);
        Assert.Empty(server.Quests.Tracked("Jorin"));

        client.Send("map_loaded");
        var again = client.UntilMarker();
        Assert.DoesNotContain(again, l => l.Contains(Hunt, StringComparison.Ordinal));
    }

    /// <summary>
    /// Values are sent in order and only the final step is checked. For "-1;0;1;0" the -1 is
    /// refused, 0 and 1 are taken, and the last 0 is refused as a step back, which leaves 1.
    /// </summary>
    [Theory]
    [InlineData("starts at 0 and goes up one at a time", "", "0;1;2", 2)]
    [InlineData("no skipping ahead", "", "0;2;5", 0)]
    [InlineData("not below 0 nor back", "", "-1;0;1;0", 1)]
    [InlineData("past 7 only with the tutorial quest taken", "7", "8", 7)]
    [InlineData("done only once the tutorial quest is turned in", "3", "99", 3)]
    [InlineData("not beyond the last step", "13", "14", 13)]
    public void The_tutorial_sets_its_step_only_as_the_tutorial_goes(string why, string start, string values, int expected)
    {
        var (server, client) = Play(1);
        using var _ = server;
        using var __ = client;
        if (start.Length > 0)
        {
            // Written straight to the server's store, so the starting step is not subject to the
            // rules that the client's setvar is tested against.
            server.Variables.Set("Jorin", "TUTORIAL_STATE", int.Parse(start, System.Globalization.CultureInfo.InvariantCulture));
        }

        foreach (var value in values.Split(';'))
        {
            // The client sends the name in lower case while the store is read in upper case, so
            // the server has to treat both as one variable.
            client.Send("setvar:tutorial_state|" + value);
        }

        client.UntilMarker();
        Assert.True(expected == server.Variables.Get("Jorin", "TUTORIAL_STATE"), why + "\n" + Log);
    }

    [Fact]
    public void A_new_character_starts_on_the_tutorial_isle_whose_portal_opens_once_the_tutorial_quest_is_turned_in()
    {
        // Built here and not through Play, which would move the character to Sunmeadow; with a
        // tutorial map set, the new character enters there.
        using var server = new GameServer(TestServers.Settings with { TutorialMap = "tutorial_isle" }, TestServers.Key, ServerContent.Located(), null, null, log.Enqueue) { Clock = new ManualClock() };
        server.Accounts.Add("wren", AccountStore.ClientDigest("pw"));
        using var client = ProtocolClient.SignIn(server, "wren", "pw");
        client.Create("Wren");
        client.Play("Wren", "tutorial_isle");
        Assert.Contains("quest_marker:tutorial", client.QuestLines);

        At(client, 33.5f, 10.5f, "dialogue:tangysnout", "dialogue_function:start_quest:tutorial");
        Assert.Contains("perc_quest_log:True|tutorial|True|First Steps|1|imp|0|Defeat <name[s]>: 0 / 3", At(client, 33.5f, 10.5f, "accept_quest"));
        // Before the turn-in both ways off the isle are tried from the same spot: the portal must
        // not change the map, and the map teleport must answer with a refusal and the tutorial's
        // text.
        Assert.DoesNotContain(At(client, 32, 56, "warp:to_lumenhold"), l => l.StartsWith("map:", StringComparison.Ordinal));
        var refused = At(client, 32, 56, "wm_teleport:lumenhold|0|64|56");
        Assert.Contains("wm_teleport_result:False", refused);
        Assert.Contains("notification:" + server.Content.Travel.TutorialText, refused);

        At(client, 32, 36, "k_mob:imp|1|0", "k_mob:imp|1|0", "k_mob:imp|1|0");
        var turnIn = At(client, 33.5f, 10.5f, "dialogue:tangysnout", "dialogue_function:start_quest:tutorial");
        Assert.Contains("quest_complete:tutorial", turnIn);
        Assert.Contains(turnIn, l => l.StartsWith("additem:i", StringComparison.Ordinal) && l.Contains("|bronze_sword|Bronze Sword|", StringComparison.Ordinal));
        Assert.Equal(2, server.Characters.Find("Wren")!.Items.Count(i => i.DataId == "bronze_sword"));
        Assert.Contains("servvars:TUTORIAL_STATE:99", turnIn);
        Assert.Equal(1, server.Characters.Find("Wren")!.TitleId);
        // The same warp from the same place as before the turn-in, so the finished quest is what
        // makes the difference.
        client.Send("position:32|56|0");
        client.Send("warp:to_lumenhold");
        Assert.Equal("map:lumenhold", client.Until("map:")[^1]);
    }
}
