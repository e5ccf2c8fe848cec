/*
 * Exercises the client's variable store directly, without running a conversation, and reads what
 * it would send from the fixture's Sent list. SetVariable stores and sends at once, while
 * SetUncommitedVariable stores under a transaction key and sends nothing until CommitVariables;
 * UncommitVariables restores the values from before. Several tests write to ServerVariables
 * directly to set a starting value without a command, and must then use the normalized upper-case
 * name themselves.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Npc.Variables;

namespace Quelvarin.Game.Tests.Npc;

/// <summary>The client's server variables: committed sets, conversation transactions and their rollback, the server's set, and the activators that follow them.</summary>
public sealed class ServerVariableTests
{
    /// <summary>
    /// The fixture owns the host behind the store, so the caller must dispose it; the tests do so
    /// with "using var _ = c".
    /// </summary>
    private static (ConversationFixture Fixture, Y4_Server_Variables_Controller Vars) Store()
    {
        var c = ConversationFixture.Create();
        return (c, c.Variables);
    }

    [Fact]
    public void The_server_s_set_is_stored_normalized_sent_back_and_marks_the_store_ready()
    {
        var (c, vars) = Store();
        using var _ = c;
        Assert.False(vars.Ready());
        // "junk" has no colon and is skipped, while a value that is not a number throws, as the
        // last line shows.
        vars.ReceiveServerVariables(["tutorial_state:3", "junk", "Gate_Open:1"]);
        Assert.True(vars.Ready());
        Assert.Equal(3, vars.GetVariable("TUTORIAL_STATE"));
        Assert.Equal(1, vars.GetVariable("  gate_open "));
        Assert.Equal(-99, vars.GetVariable("never_set"));
        Assert.Equal(["setvar:TUTORIAL_STATE|3", "setvar:GATE_OPEN|1"], c.Sent);
        Assert.Throws<FormatException>(() => vars.ReceiveServerVariables(["x:one"]));
    }

    [Theory]
    [InlineData("a$b")]
    [InlineData("a@b")]
    [InlineData("a|b")]
    [InlineData("   ")]
    public void A_name_with_a_forbidden_character_is_refused_and_logged(string name)
    {
        var (c, vars) = Store();
        using var _ = c;
        vars.SetVariable(name, 4);
        // Both ways of setting refuse the name. The blank one fails because nothing is left after
        // trimming.
        vars.SetUncommitedVariable("key", name, 4);
        Assert.Empty(vars.ServerVariables);
        Assert.Empty(c.Sent);
        Assert.Contains(c.Host.Log.Messages, m => m.EndsWith(" is not a valid Server Variable name.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_variable_set_twice_in_a_transaction_rolls_back_to_its_value_from_before_it_and_a_new_one_goes()
    {
        var (c, vars) = Store();
        using var _ = c;
        vars.ServerVariables["GATE"] = 2;
        vars.SetUncommitedVariable("keeper", "gate", 5);
        // The second set must not overwrite the remembered value: gate goes 2, 5, 7 and returns to
        // 2, not 5. "fresh" had no value before, so it is removed.
        vars.SetUncommitedVariable("keeper", "gate", 7);
        vars.SetUncommitedVariable("keeper", "fresh", 1);
        vars.SetUncommitedVariable("keeper", "fresh", 3);
        Assert.Equal(7, vars.GetVariable("gate"));
        vars.UncommitVariables(" KEEPER ");
        Assert.Equal(2, vars.GetVariable("gate"));
        Assert.False(vars.HasVariable("fresh"));
        Assert.Empty(c.Sent);

        // Nothing pending under a key: neither commit nor rollback does anything.
        vars.CommitVariables("keeper");
        vars.UncommitVariables("keeper");
        Assert.Empty(c.Sent);
    }

    [Fact]
    public void A_commit_sends_each_name_once_with_its_last_value_and_ends_the_transaction()
    {
        var (c, vars) = Store();
        using var _ = c;
        vars.ServerVariables["GATE"] = 2;
        vars.SetUncommitedVariable("keeper", "gate", 5);
        vars.SetUncommitedVariable("keeper", "met", 1);
        vars.SetUncommitedVariable("keeper", "gate", 6);
        vars.CommitVariables("keeper");
        // The order follows the first set of each name: gate came first and keeps its place,
        // though its value 6 was set last.
        Assert.Equal(["setvar:GATE|6", "setvar:MET|1"], c.Sent);
        vars.UncommitVariables("keeper");
        Assert.Equal(6, vars.GetVariable("gate"));
    }

    [Fact]
    public void A_committed_set_between_a_transaction_s_set_and_its_rollback_is_kept()
    {
        var (c, vars) = Store();
        using var _ = c;
        vars.SetUncommitedVariable("keeper", "state", 1);
        // The committed set takes "state" out of the pending transaction; otherwise the rollback
        // would remove it, as it had no earlier value.
        vars.SetVariable("state", 4);
        vars.UncommitVariables("keeper");
        Assert.Equal(4, vars.GetVariable("state"));
        Assert.Equal(["setvar:STATE|4"], c.Sent);
    }

    /// <summary>
    /// The object is shown when "the value is 1" equals OnMetActivate. An unset variable counts as
    /// not 1, hence the null row.
    /// </summary>
    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(true, 2, false)]
    [InlineData(false, 1, false)]
    [InlineData(false, 2, true)]
    [InlineData(false, null, true)]
    public void An_activator_shows_its_object_by_the_variable_and_follows_changes_every_half_second(bool onMet, int? value, bool shown)
    {
        var (c, vars) = Store();
        using var _ = c;
        var target = new GameObject("Door");
        var activator = new GameObject("Door Switch").AddComponent<Y4_ServerVariable_Activator>();
        activator.variable_name = "GATE_OPEN";
        activator.OnMetActivate = onMet;
        activator.ObjectToActivate = target;
        if (value is { } v)
        {
            vars.ServerVariables["GATE_OPEN"] = v;
        }

        c.Frames(1);
        Assert.Equal(shown, target.ActiveSelf);
        // Turns 1 into 2 and anything else, unset included, into 1, so the condition flips in each
        // row. The 0.6 s run then covers one half-second check.
        vars.ServerVariables["GATE_OPEN"] = value == 1 ? 2 : 1;
        c.Host.RunFor(0.6);
        Assert.Equal(!shown, target.ActiveSelf);
    }
}
