using Quelvarin.Game.Tests.LocalServer;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.Quests;

/// <summary>
/// The way into the Kelth tower, headless against the local server: Captain Hale's quest to the
/// Emberdeep caves (enter them, talk to the Gatekeeper, defeat the Ember Drake) and the tower's gate,
/// which stays sealed until the character has done the steps the travel rules name.
/// </summary>
public sealed class EmberDepthsTests
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> log = new();

    private static List<string> At(ProtocolClient client, float x, float z, params string[] commands)
    {
        client.Send(FormattableString.Invariant($"position:{x}|{z}|0"));
        foreach (var command in commands)
        {
            client.Send(command);
        }

        return client.UntilMarker();
    }

    private static void Arrive(ProtocolClient client, string map)
    {
        client.Until("map:" + map);
        client.Send("map_loaded");
        client.UntilMarker();
    }

    [Fact]
    public void The_quest_leads_through_the_gatekeeper_and_the_drake_and_the_gate_opens_only_after_the_steps_the_rules_name()
    {
        var clock = new ManualClock();
        using var server = new GameServer(TestServers.Settings, TestServers.Key, ServerContent.Located(), null, null, log.Enqueue) { Clock = clock, Dice = TestServers.NoLoot };
        var tower = server.Content.Tower!;
        var quest = server.Content.Quests.Quest(tower.GateQuest)!;
        Assert.Equal("ember_depths", quest.Id);
        Assert.Equal(["visit emberdeep", "talk gatekeeper", "kill ember_drake"], quest.Steps.Select(s => s.IsKill ? "kill " + s.KillMob : s.TalkTo != null ? "talk " + s.TalkTo : "visit " + s.VisitMap));
        Assert.InRange(tower.GateSteps, 1, quest.Steps.Count);

        server.Accounts.Add("kira", AccountStore.ClientDigest("pw"));
        using var client = ProtocolClient.SignIn(server, "kira", "pw");
        client.Create("Kira");
        server.Characters.Update("Kira", c => c with { Level = quest.Level });
        foreach (var before in quest.Requires)
        {
            server.Quests.Set("Kira", new QuestProgress(before, server.Content.Quests.Quest(before)!.Steps.Count, 0, true));
        }

        client.Play("Kira");

        // Captain Hale offers it in Lumenhold.
        var offered = At(client, 80, 56, "dialogue:captain_hale", "dialogue_function:start_quest:" + quest.Id);
        Assert.Contains(offered, l => l.StartsWith("quest:" + quest.Id + "|", StringComparison.Ordinal));
        At(client, 80, 56, "accept_quest");
        Assert.Equal(0, server.Quests.Get("Kira", quest.Id)!.Step);

        // The gate at each step: sealed (with the rules' words) until the named steps are done.
        var done = 0;
        void Gate()
        {
            var open = done >= tower.GateSteps;
            client.Send("position:84|26|0");
            client.Send("warp:to_kelth");
            if (open)
            {
                Assert.Equal(["kelth_floor:1|in", "map:kelth"], client.Take(2));
                client.Send("map_loaded");
                client.UntilMarker();
                client.Send(KelthTowerTests.Position(KelthTowerTests.Spot(1, "exit")));
                clock.Now += TimeSpan.FromSeconds(tower.MinSecondsOnFloor);
                client.Send("kelth_floor:exit");
                Arrive(client, "emberdeep");
                return;
            }

            Assert.Equal(["notification:" + tower.GateSealed], client.UntilMarker());
            client.Send("wm_teleport:kelth|1|100|100");
            Assert.Equal(["wm_teleport_result:False", "notification:" + tower.GateSealed], client.UntilMarker());
        }

        // Enter the caves.
        Assert.True(server.SendToMap("Kira", "emberdeep"));
        Arrive(client, "emberdeep");
        done = server.Quests.Get("Kira", quest.Id)!.Step;
        Assert.Equal(1, done);
        Gate();

        // Talk to the Gatekeeper: his answer advances the quest; another quest's name, or no conversation, does not.
        At(client, 86, 24, "dialogue_function:advance_quest:" + quest.Id);
        Assert.Equal(1, server.Quests.Get("Kira", quest.Id)!.Step);
        var talked = At(client, 86, 24, "dialogue:gatekeeper", "dialogue_function:advance_quest:" + quest.Id);
        Assert.Contains(talked, l => l.StartsWith("perc_quest_log:", StringComparison.Ordinal) || l.StartsWith("quest_log:", StringComparison.Ordinal));
        done = server.Quests.Get("Kira", quest.Id)!.Step;
        Assert.Equal(2, done);
        Gate();

        // Defeat the drake in its chamber.
        At(client, 64, 100, "k_mob:ember_drake|" + server.Content.Combat.Mob("ember_drake")!.Level + "|0");
        done = server.Quests.Get("Kira", quest.Id)!.Step;
        Assert.Equal(3, done);
        Gate();

        // Turned in at Hale: the crystals, once.
        var crystals = server.Characters.Find("Kira")!.Crystals;
        Assert.True(server.SendToMap("Kira", "lumenhold"));
        Arrive(client, "lumenhold");
        At(client, 80, 56, "dialogue:captain_hale", "dialogue_function:start_quest:" + quest.Id);
        Assert.True(server.Quests.Get("Kira", quest.Id)!.Completed);
        Assert.Equal(crystals + quest.Crystals, server.Characters.Find("Kira")!.Crystals);
    }
}
