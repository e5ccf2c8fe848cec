using System.Collections.Concurrent;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>
/// Conversations and server variables as the local server keeps them: who may open which dialogue,
/// the branch and the withheld answers its rules give, which variables a conversation may set, and
/// which functions it may run, each once.
/// </summary>
public sealed class DialogueServerTests : IDisposable
{
    private readonly ConcurrentQueue<string> log = new();
    private readonly GameServer server;

    public DialogueServerTests()
    {
        server = new GameServer(TestServers.Settings, TestServers.Key, ServerContent.Located(), null, null, log.Enqueue);
    }

    public void Dispose() => server.Dispose();

    /// <summary>A new character in play on a map, standing at a point (its arrival taken).</summary>
    private ProtocolClient Player(string name, string map = "lumenhold", float x = 49f, float z = 71f)
    {
        server.Accounts.Add(name.ToLowerInvariant(), AccountStore.ClientDigest("pw"));
        var client = ProtocolClient.SignIn(server, name.ToLowerInvariant(), "pw");
        client.Create(name);
        Assert.True(server.SendToMap(name, map));
        var placed = client.Play(name, map);
        Assert.Contains("servvars", placed);
        client.Send($"position:{x}|{z}|0");
        return client;
    }

    [Theory]
    [InlineData("mara", 49f, 71f, "dialogue:mara|start")]
    [InlineData("mara", 64f, 56f, null)]
    [InlineData("orrin", 49f, 71f, null)]
    [InlineData("nobody", 49f, 71f, null)]
    [InlineData("captain_hale", 80f, 56f, "dialogue:captain_hale|start")]
    public void A_conversation_opens_only_with_an_npc_of_the_map_that_runs_it_within_reach(string dialogue, float x, float z, string? answer)
    {
        using var player = Player("Aldric", x: x, z: z);
        player.Send("dialogue:" + dialogue);
        var heard = player.UntilMarker();
        if (answer == null)
        {
            Assert.DoesNotContain(heard, l => l.StartsWith("dialogue", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal([answer], heard);
        }
    }

    public static TheoryData<string[], string, int> VariableSets => new()
    {
        // What Mara's opened INTRO sets, and what an answer she offers sets.
        { [], "setvar:met_mara|1", 1 },
        { [], "setvar:ASKED_MARA_ABOUT_TOWN|1", 1 },

        // Another value, a name no script sets, no conversation, a malformed command.
        { [], "setvar:MET_MARA|2", -99 },
        { [], "setvar:MET_HALE|1", -99 },
        { ["nodialogue"], "setvar:MET_MARA|1", -99 },
        { [], "setvar:MET_MARA", -99 },
        { [], "setvar:MET$MARA|1", -99 },
        { [], "setvar:MET_MARA|one", -99 },
    };

    [Theory]
    [MemberData(nameof(VariableSets))]
    public void A_variable_is_set_only_as_the_open_conversation_s_script_sets_it(string[] flags, string command, int stored)
    {
        using var player = Player("Aldric");
        if (!flags.Contains("nodialogue"))
        {
            player.Send("dialogue:mara");
            Assert.Equal(["dialogue:mara|start"], player.UntilMarker());
        }

        player.Send(command);
        player.UntilMarker();
        var name = command["setvar:".Length..].Split('|')[0];
        Assert.Equal(stored, server.Variables.Get("Aldric", name));
    }

    [Fact]
    public void The_variables_choose_the_branch_and_withhold_answers_and_a_withheld_answer_s_variables_are_refused()
    {
        using var player = Player("Aldric");
        player.Send("dialogue:mara");
        player.Send("setvar:MET_MARA|1");
        player.Send("dialogue:mara");
        Assert.Equal(["dialogue:mara|start", "dialogue:mara|again"], player.UntilMarker());

        // The branch "again" sets nothing: only the answers' EXTROs are reachable now.
        player.Send("setvar:MET_MARA|5");
        player.Send("setvar:ASKED_MARA_ABOUT_TOWN|1");
        player.Send("dialogue:mara");
        Assert.Equal(["dialogue:mara|again|2"], player.UntilMarker());
        Assert.Equal(1, server.Variables.Get("Aldric", "MET_MARA"));

        // The conversation's own value again is taken as it is (the client echoes the set it got).
        player.Send("setvar:ASKED_MARA_ABOUT_TOWN|1");
        Assert.Empty(player.UntilMarker());
        Assert.Equal(1, server.Variables.Get("Aldric", "ASKED_MARA_ABOUT_TOWN"));
    }

    [Fact]
    public void A_function_runs_once_and_only_when_an_offered_answer_leads_to_it()
    {
        using var player = Player("Aldric", x: 80f, z: 56f);
        Assert.True(server.Damage("Aldric", 40));
        player.UntilMarker();

        // Not offered by this conversation, or no conversation at all.
        player.Send("dialogue_function:heal");
        Assert.Empty(player.UntilMarker());
        player.Send("dialogue:mara");
        player.Send("dialogue_function:heal");
        Assert.Empty(player.UntilMarker());

        player.Send("position:80|56|0");
        player.Send("dialogue:captain_hale");
        player.Send("dialogue_function:heal");
        player.Send("dialogue_function:heal");
        Assert.Equal(["dialogue:captain_hale|start", "hp:110"], player.UntilMarker());

        // Another owner's function (the items' bank) is served through the same gate, once.
        player.Send("position:49|71|0");
        player.Send("dialogue:mara");
        player.Send("dialogue_function:bank");
        player.Send("dialogue_function:bank");
        Assert.Equal(["dialogue:mara|start", "show_bank_window"], player.UntilMarker());
    }

    [Fact]
    public void The_farmer_s_cart_takes_the_character_to_lumenhold_and_a_map_change_closes_the_conversation()
    {
        using var player = Player("Aldric", "sunmeadow", 78f, 61f);
        player.Send("dialogue:farmer_jory");
        Assert.Equal(["dialogue:farmer_jory|start"], player.UntilMarker());
        player.Send("dialogue_function:teleport:sunmeadow");
        Assert.Empty(player.UntilMarker());
        player.Send("dialogue_function:teleport:lumenhold");
        Assert.Equal("map:lumenhold", player.Next());
        player.Send("map_loaded");
        player.Until("puppet:Aldric");
        player.Send("setvar:MET_MARA|1");
        player.UntilMarker();
        Assert.Equal(-99, server.Variables.Get("Aldric", "MET_MARA"));
    }
}
