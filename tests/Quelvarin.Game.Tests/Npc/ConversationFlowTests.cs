/*
 * Drives the conversation window through ConversationFixture and checks its state, the text shown,
 * the local variables and the commands recorded in Sent. A test wakes an NPC, greets it, which
 * starts the wait and loads the script, and then hands over the server's answer, which picks the
 * INTRO. Taps carry the lines forward, and at least one frame must run before the state is seen to
 * reach the answers. Variables set by a section stay pending until it completes, so closing
 * earlier rolls them back. The tests share the Keeper script, and each one builds and disposes its
 * own host.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Npc.Dialogue;
using Quelvarin.Game.Session;
using static Quelvarin.Game.Npc.Dialogue.NPC_Chat_Controller;

namespace Quelvarin.Game.Tests.Npc;

/// <summary>The conversation's state machine on a headless host with a manual clock: the road through a conversation and every way it can fail.</summary>
public sealed class ConversationFlowTests
{
    /// <summary>
    /// Each branch gives one road: start has lines and a variable, hush has nothing to show, gated
    /// switches an activator, buy calls a function with an argument and sets a variable, and heal
    /// calls a function without any lines. The options count from 0 in the order written, and tests
    /// withhold them by that index, so reordering them changes which answers remain.
    /// </summary>
    private const string Keeper = """
        DIALOGUE keeper
        INTRO start
        % SETVAR met 1
        > Hello there, $NAME.
        > What will it be?
        INTRO hush
        INTRO gated
        % ACTIVATE gate
        > Let me open the gate.
        > There.
        EXTRO buy CALLS SHOP:general
        % SETVAR bought 2
        > Have a look.
        > Anything else?
        EXTRO bye
        > Farewell.
        EXTRO heal CALLS heal
        OPTION [Buy something] -> to buy
        OPTION [Goodbye] -> to bye
        OPTION [Heal me] -> to heal
        """;

    /// <summary>
    /// The character name is a static set in lower case. The tests expect "Aldric" where the script
    /// says $NAME, so the window capitalises it.
    /// </summary>
    private static ConversationFixture Fixture()
    {
        var fixture = ConversationFixture.Create(("dialogue/keeper", Keeper));
        MUDPlayerStats.character_name = "aldric";
        return fixture;
    }

    [Fact]
    public void A_conversation_runs_its_intro_the_answers_one_by_one_and_the_chosen_extro_then_sends_the_function_and_the_variables_in_order()
    {
        using var c = Fixture();
        var npc = c.Npc("dialogue/keeper");
        Assert.Equal("keeper", npc.dialogue_id);

        c.Open(npc);
        Assert.Equal(DialogueMoment.introduction_section, c.State);
        Assert.True(c.Chat.Dialogue_UI_Container!.ActiveSelf);
        Assert.Equal("Mara", c.Box.NameTextArea!.Text);
        // The line ends in a space that the script does not have, so expected texts must carry it
        // too.
        Assert.Equal("Hello there, Aldric. ", c.Box.TextToDisplay);

        // The INTRO's SETVAR shows locally at once and reaches the server only at the answers.
        Assert.Equal(1, c.Variables.GetVariable("met"));
        Assert.Empty(c.Sent);

        // TapThrough leaves the last line typed out but not tapped away. After an INTRO with
        // answers, the next frame alone moves on to them.
        c.TapThrough();
        Assert.Equal("What will it be? ", c.Box.TextToDisplay);
        c.Frames(1);
        Assert.Equal(DialogueMoment.options_section, c.State);
        // The script writes "met", but the command carries the normalized upper-case name.
        Assert.Equal(["setvar:MET|1"], c.Sent);

        // The answers come up 0.5 s, 0.6 s and 0.7 s after the answers' state began, to within a frame.
        var times = new List<double>();
        var start = c.Host.ManualClock.Now;
        // The loop is capped at 120 frames, about two seconds, so an answer that never comes fails
        // the count below instead of hanging the test.
        for (var i = 0; i < 120 && times.Count < 3; i++)
        {
            c.Frames(1);
            // At most one time is noted per frame. Two answers arriving together would be noted a
            // single frame apart, about 0.017 s, and fall below the 0.08 s lower bound.
            if (c.Answers.Count > times.Count)
            {
                times.Add(c.Host.ManualClock.Now - start);
            }
        }

        Assert.Equal(3, times.Count);
        Assert.InRange(times[0], 0.5 - 0.02, 0.5 + 0.04);
        Assert.InRange(times[1] - times[0], 0.1 - 0.02, 0.1 + 0.04);
        Assert.InRange(times[2] - times[1], 0.1 - 0.02, 0.1 + 0.04);
        // The SHOP: prefix in CALLS makes the first answer a Shop one. Heal also calls a function,
        // yet it counts as Plain.
        Assert.Equal([NPC_Dialogue_Option.Kind.Shop, NPC_Dialogue_Option.Kind.Plain, NPC_Dialogue_Option.Kind.Plain], c.Answers.Select(a => a.kind));
        Assert.Equal("Buy something", c.Answers[0].textField!.Text);

        c.Answers[0].Clicked();
        // The click enters the EXTRO within the call: its first line and its SETVAR are there
        // before another frame runs.
        Assert.Equal(DialogueMoment.extroduction_section, c.State);
        Assert.Equal("Have a look. ", c.Box.TextToDisplay);
        Assert.Equal(2, c.Variables.GetVariable("bought"));
        c.Frames(1);
        Assert.Empty(c.Answers);

        c.TapThrough();
        Assert.Equal(DialogueMoment.extroduction_section, c.State);
        // Unlike the INTRO, the EXTRO waits for a tap on its last line before it completes.
        c.Tap();
        Assert.Equal(DialogueMoment.not_in_dialogue, c.State);
        // The INTRO's variable went out when the answers came. At the end the function goes first
        // and the EXTRO's variable after it, so the server handles the call before it sees BOUGHT
        // change.
        Assert.Equal(["setvar:MET|1", "dialogue_function:shop:general", "setvar:BOUGHT|2"], c.Sent);
        Assert.Equal(2, c.Variables.GetVariable("bought"));

        // The window goes once the bars are back at rest.
        Assert.True(c.Host.RunUntil(() => !c.Chat.Dialogue_UI_Container.ActiveSelf, 60));
    }

    [Fact]
    public void An_extro_without_lines_sends_its_function_and_ends_the_conversation_when_its_answer_is_pressed()
    {
        using var c = Fixture();
        var npc = c.Npc("dialogue/keeper");
        // Withholding 0 and 1 removes Buy and Goodbye, so the single answer left is Heal.
        c.Open(npc, "0", "1");
        c.TapThrough();
        Assert.True(c.Host.RunUntil(() => c.Answers.Count == 1, 60));
        c.Answers[0].Clicked();
        Assert.Equal(DialogueMoment.not_in_dialogue, c.State);
        Assert.Equal(["setvar:MET|1", "dialogue_function:heal"], c.Sent);
    }

    [Fact]
    public void An_intro_without_lines_or_answers_completes_at_once_and_one_without_lines_goes_to_its_answers()
    {
        using var c = Fixture();
        var npc = c.Npc("dialogue/keeper");
        Assert.True(c.Greet(npc));
        // With no lines and all three answers withheld there is nothing to show, so the
        // conversation is over before Answer returns, without a frame or a command.
        c.Answer("keeper", "hush", "0", "1", "2");
        Assert.Equal(DialogueMoment.not_in_dialogue, c.State);
        Assert.Empty(c.Sent);

        Assert.True(c.Greet(npc));
        c.Answer("keeper", "hush");
        c.Frames(1);
        Assert.Equal(DialogueMoment.options_section, c.State);
        Assert.True(c.Host.RunUntil(() => c.Answers.Count == 3, 60));
    }

    [Fact]
    public void A_dialogue_command_with_only_an_id_starts_the_start_branch()
    {
        using var c = Fixture();
        Assert.True(c.Greet(c.Npc("dialogue/keeper")));
        c.Answer("keeper");
        Assert.Equal("Hello there, Aldric. ", c.Box.TextToDisplay);
    }

    [Fact]
    public void A_server_answer_that_never_comes_gives_the_wait_up_after_ten_seconds_and_a_late_one_opens_nothing()
    {
        using var c = Fixture();
        var npc = c.Npc("dialogue/keeper");
        Assert.True(c.Greet(npc));
        // The first run stops 0.1 s short of the limit and the next one ends 0.1 s past it, so the
        // two states bracket the timeout. Waiting already counts as being in dialogue.
        c.Host.RunFor(AnswerWait - 0.1);
        Assert.Equal(DialogueMoment.waiting_for_dialogue, c.State);
        Assert.True(c.Chat.IsInDialogue());
        c.Host.RunFor(0.2);
        Assert.Equal(DialogueMoment.not_in_dialogue, c.State);
        Assert.False(c.Chat.IsInDialogue());

        // The late answer neither throws nor runs the INTRO's SETVAR, so "met" still reads as
        // unset below.
        c.Answer("keeper", "start");
        Assert.Equal(DialogueMoment.not_in_dialogue, c.State);
        Assert.False(c.Chat.Dialogue_UI_Container!.ActiveSelf);
        Assert.Equal(ServerVariableUnset, c.Variables.GetVariable("met"));
    }

    private const int ServerVariableUnset = Content.Dialogue.ServerVariableNames.Unset;

    /// <summary>
    /// Each row holds the script text, or null for none, then the fields of the server's answer and
    /// the exact exception message. The START row pins that branch names are case-sensitive.
    /// </summary>
    public static TheoryData<string?, string[], string> Failures => new()
    {
        // No script at all, a script that does not load, a branch it lacks, another dialogue's id.
        { null, ["keeper", "start"], "No dialogue loaded." },
        { "DIALOGUE keeper\nINTRO start\n> Hi.\nOPTION [Go] to the nowhere", ["keeper", "start"], "No dialogue loaded." },
        { Keeper, ["keeper", "nowhere"], "El dialogo keeper no tiene la branch nowhere." },
        { Keeper, ["keeper", "START"], "El dialogo keeper no tiene la branch START." },
        { Keeper, ["smith", "start"], "INCONSISTENT DIALOGUE REQUEST!!! Current:keeper, Requested: smith" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_conversation_whose_script_or_request_fails_goes_back_to_rest(string? script, string[] answer, string error)
    {
        using var c = Fixture();
        var npc = c.Npc("dialogue/keeper");
        if (script == null)
        {
            c.SetScript("dialogue/keeper", "DIALOGUE keeper");
            // The script table has no entry under this id, so the parser's text lookup returns
            // null.
            npc.dialogue = "dialogue/missing";
        }
        else
        {
            // The NPC woke on the good text. The broken row fails to load only because the
            // greeting reads the script from the table again.
            c.SetScript("dialogue/keeper", script);
        }

        var loaded = c.Greet(npc);
        // Strings compare by value, so this expects success for just the rows that use the Keeper
        // text; those fail later, at the server's answer.
        Assert.Equal(script == Keeper, loaded);
        Assert.Equal(loaded ? DialogueMoment.waiting_for_dialogue : DialogueMoment.not_in_dialogue, c.State);
        if (!loaded)
        {
            // The greeting sends nothing then; a stray answer still fails and still leaves the window at rest.
            c.Chat.SetWaitingForDialogue();
        }

        // The exception leaves Answer itself, and by then the window must already be back at rest,
        // as the next asserts check.
        var e = Assert.Throws<InvalidOperationException>(() => c.Answer(answer));
        Assert.Equal(error, e.Message);
        Assert.Equal(DialogueMoment.not_in_dialogue, c.State);
        Assert.False(c.Chat.Dialogue_UI_Container!.ActiveSelf);
        Assert.Empty(c.Sent);
    }

    [Fact]
    public void Closing_early_rolls_back_what_the_section_set_and_closing_at_the_answers_keeps_the_intro_s_variables()
    {
        using var c = Fixture();
        var npc = c.Npc("dialogue/keeper");

        // During the INTRO: its variable goes again and nothing was sent.
        c.Open(npc);
        Assert.Equal(1, c.Variables.GetVariable("met"));
        c.Chat.closeButtonPressed();
        Assert.Equal(DialogueMoment.not_in_dialogue, c.State);
        Assert.False(c.Variables.HasVariable("met"));
        Assert.Empty(c.Sent);

        // At the answers: committed, kept. During the EXTRO: only the EXTRO's goes.
        c.Frames(30);
        c.Open(npc);
        c.TapThrough();
        c.Frames(1);
        Assert.Equal(DialogueMoment.options_section, c.State);
        Assert.True(c.Host.RunUntil(() => c.Answers.Count == 3, 60));
        c.Answers[0].Clicked();
        Assert.Equal(2, c.Variables.GetVariable("bought"));
        c.Chat.closeButtonPressed();
        // "met" was committed when the answers came, so closing leaves it. "bought" was still
        // pending and is removed, and the shop function is not sent either.
        Assert.Equal(1, c.Variables.GetVariable("met"));
        Assert.False(c.Variables.HasVariable("bought"));
        Assert.Equal(["setvar:MET|1"], c.Sent);
    }

    [Fact]
    public void A_line_that_switches_an_activator_forbids_closing_until_the_answers_come()
    {
        using var c = Fixture();
        var gate = new GameObject("Gate");
        gate.SetActive(false);
        var activator = gate.AddComponent<TOVL_CC_Activator>();
        // The script says "gate", so the match has to ignore case and surrounding spaces. It must
        // also find an activator whose object is inactive.
        activator.element_key = "  Gate ";
        var npc = c.Npc("dialogue/keeper");
        Assert.True(c.Greet(npc));
        c.Answer("keeper", "gated");

        Assert.True(gate.ActiveSelf);
        Assert.Equal("(Can't Exit Dialogue)", c.Chat.Dialogue_Exit_Text!.Text);
        Assert.False(c.Chat.Dialogue_Exit_Button!.Interactable);
        // The exit button and closeDialogue are separate ways out, and both must be refused while
        // the ban holds. The refusal is logged, not thrown.
        c.Chat.closeButtonPressed();
        c.Chat.closeDialogue();
        Assert.Equal(DialogueMoment.introduction_section, c.State);
        Assert.Contains(c.Host.Log.Messages, m => m.Contains(CloseRefusedMessage, StringComparison.Ordinal));

        c.TapThrough();
        c.Frames(1);
        Assert.Equal(DialogueMoment.options_section, c.State);
        Assert.Equal("Exit Dialogue", c.Chat.Dialogue_Exit_Text.Text);
        c.Chat.closeButtonPressed();
        Assert.Equal(DialogueMoment.not_in_dialogue, c.State);
    }

    [Fact]
    public void An_npc_that_wakes_during_a_conversation_changes_neither_the_loaded_script_nor_the_commit_key()
    {
        using var c = Fixture();
        c.SetScript("dialogue/smith", "DIALOGUE smith\nINTRO start\n> Hammer time.");
        var npc = c.Npc("dialogue/keeper");
        c.Open(npc);
        // Waking gives the smith its own dialogue_id. If it also replaced the commit key, the
        // keeper's pending "met" would be looked up under the wrong key and never reach Sent.
        var smith = c.Npc("dialogue/smith", "Orrin");
        Assert.Equal("smith", smith.dialogue_id);
        Assert.Equal("keeper", c.Parser.GetCurrentDialogueID());
        Assert.Equal("keeper", c.Chat.CommitKey);

        c.TapThrough();
        c.Frames(1);
        Assert.Equal(["setvar:MET|1"], c.Sent);
    }

    [Fact]
    public void The_head_marker_stays_under_the_npc_s_head_as_it_moves_across_the_screen()
    {
        using var c = Fixture();
        var camera = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -10f);
        var npc = c.Npc("dialogue/keeper");
        var head = new GameObject("Head");
        head.Transform.SetParent(npc.Transform, false);
        npc.HeadTransform = head.Transform;
        c.Open(npc);

        var marker = c.Chat.NPCHeadFollower!.UIElement!;
        // Moves the head and runs a frame before reading, so that the follower has updated the
        // marker.
        float MarkerX(float x)
        {
            head.Transform.Position = new Vector3(x, 2f, 0f);
            c.Frames(1);
            return marker.AnchoredPosition.X;
        }

        var left = MarkerX(-3f);
        var middle = MarkerX(0f);
        var right = MarkerX(3f);
        // Just the left-to-right order is compared, so the test does not depend on screen size or
        // field of view. The height is fixed at OffsetY.
        Assert.True(left < middle && middle < right, $"{left} {middle} {right}");
        Assert.Equal(Quelvarin.Game.Ui.Hud.UI_Follow_Object.OffsetY, marker.AnchoredPosition.Y);
    }

    [Fact]
    public void A_tap_while_typing_shows_the_whole_line_a_second_advances_and_a_drag_advances_nothing()
    {
        using var c = Fixture();
        var npc = c.Npc("dialogue/keeper");
        c.Open(npc);
        // Eight frames are about 0.13 s, too short to type out this line of 21 characters.
        c.Frames(8);
        Assert.True(c.Box.StillWritingText());

        // A press that moves 60 units is a drag and does not even finish the typing. The next one
        // moves 1 unit and still counts as a tap.
        c.Tap(new Vector2(100, 100), new Vector2(160, 100));
        Assert.True(c.Box.StillWritingText());

        c.Tap(new Vector2(100, 100), new Vector2(101, 100));
        Assert.False(c.Box.StillWritingText());
        Assert.Equal("Hello there, Aldric. ", c.Box.TextToDisplay);
        c.Tap();
        Assert.Equal("What will it be? ", c.Box.TextToDisplay);
    }

    [Fact]
    public void A_hit_during_a_conversation_closes_it_and_one_while_waiting_gives_the_wait_up()
    {
        using var c = Fixture();
        var npc = c.Npc("dialogue/keeper");
        Assert.True(c.Greet(npc));
        // This closes during the wait, before any INTRO has run. The second call comes after the
        // INTRO has set "met" and so has to roll it back as well.
        c.Chat.closeDialogue();
        Assert.Equal(DialogueMoment.not_in_dialogue, c.State);

        c.Open(npc);
        c.Chat.closeDialogue();
        Assert.Equal(DialogueMoment.not_in_dialogue, c.State);
        Assert.False(c.Variables.HasVariable("met"));
    }
}
