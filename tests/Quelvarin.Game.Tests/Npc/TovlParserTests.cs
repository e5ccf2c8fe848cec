/*
 * Feeds short TOVL dialogue texts to TovlParser and checks the TovlScript that comes back, or the
 * TovlException a broken text causes. Good is the shared sample, read in full, then with messy
 * line ends and blanks, then for its id alone. Load is the common way in and passes a fixed script
 * name, which the failure theory looks for in the message. The Broken table pairs each faulty text
 * with its message and line. Expected line numbers and command ids count from the top of a text,
 * so editing a sample moves them.
 */
using Quelvarin.Content.Dialogue;
using static Quelvarin.Content.Dialogue.NPC_Animations;

namespace Quelvarin.Game.Tests.Npc;

/// <summary>The TOVL reader on small scripts: what good ones give, and the message and line of every broken one.</summary>
public sealed class TovlParserTests
{
    private const string Good = """
        ! A comment line; "!" later in a line is text.
        DIALOGUE Shop_Keeper
        INTRO start
        (Thinking)
        > Hello, $NAME! Welcome.
        % SFX door_open
        % SETVAR met_keeper 1
        # The keeper nods.
        INTRO again
        > Back so soon?
        EXTRO buy
        (angry)
        > Then buy something.
        EXTRO shop any SHOP:Weapons
        % ACTIVATE gate
        > Have a look.
        OPTION [ Buy ] a b buy extra
        OPTION [Shop] -> to shop
        """;

    /// <summary>
    /// Passes Emote.Sad, so the Idle that an unknown emote gives cannot have come from this
    /// argument.
    /// </summary>
    private static TovlScript Load(string text, Func<string, string>? substitute = null) => TovlParser.Load(text, "test_script", Emote.Sad, substitute);

    [Fact]
    public void A_good_script_gives_its_id_sections_lines_emotes_commands_and_answers()
    {
        // The substitution runs on message text here; without a substitute the sample still loads,
        // as the next test does.
        var script = Load(Good, s => s.Replace("$NAME", "Jess", StringComparison.Ordinal));

        // The id is lower-cased from Shop_Keeper.
        Assert.Equal("shop_keeper", script.DialogueId);
        Assert.Equal(["start", "again"], script.Intros.Keys);
        Assert.Equal(["buy", "shop"], script.Extros.Keys);

        var start = script.Intros["start"].getLines();
        Assert.Equal(2, start.Count);
        Assert.Equal("Hello, Jess! Welcome.", start[0].getLine());
        Assert.Equal(Emote.Thinking, start[0].getEmote());
        Assert.False(start[0].getShouldRunClientCommand());
        // A # line is silent but still a line, so it takes the two commands written above it, and
        // the spoken line before them takes none.
        Assert.True(start[1].getSilent());
        Assert.Equal([0, 1], start[1].getClientCommandsId());

        // The emote carries through the file in order, across sections of both kinds.
        Assert.Equal(Emote.Thinking, script.Intros["again"].getLines()[0].getEmote());
        Assert.Equal(Emote.Angry, script.Extros["buy"].getLines()[0].getEmote());
        Assert.Equal(Emote.Angry, script.Extros["shop"].getLines()[0].getEmote());

        // The function is the optional third word of EXTRO, null when absent and lower-cased when
        // given. The word before it ("any") has no part in the result.
        Assert.Null(script.Extros["buy"].getFunction());
        Assert.Equal("shop:weapons", script.Extros["shop"].getFunction());
        Assert.Equal([2], script.Extros["shop"].getLines()[0].getClientCommandsId());
        Assert.Equal(["ACTIVATE", "gate"], script.ClientCommands[2].Words);

        // Option ids are positions written as text. The branch is the third word after the closing
        // bracket, so "a b buy extra" leads to buy and "-> to shop" to shop.
        Assert.Equal(["0", "1"], script.Options.Select(o => o.getID()));
        Assert.Equal(("Buy", "buy"), (script.Options[0].getText(), script.Options[0].getBranch()));
        Assert.Equal(("Shop", "shop"), (script.Options[1].getText(), script.Options[1].getBranch()));
        // The variable name comes back in upper case, with its value and the line it was set on.
        Assert.Equal([new TovlVariableSet("MET_KEEPER", 1, 7)], script.VariableSets());
    }

    [Fact]
    public void Carriage_returns_tabs_and_runs_of_blanks_load_as_plain_lines_do()
    {
        // Line ends change first, so the later replacements must match inside a single line. The
        // tab, the trailing blanks and the doubled blanks within the message should all vanish on
        // loading, and the indented "!" must still count as a comment.
        var messy = Good.Replace("\n", "\r\n", StringComparison.Ordinal).Replace("OPTION [Shop]", "OPTION\t[Shop]   ", StringComparison.Ordinal)
            .Replace("> Back so soon?", "   >   Back  so soon?", StringComparison.Ordinal) + "\r\n   ! an indented comment\r\n";
        var plain = Load(Good);
        var loaded = Load(messy);
        Assert.Equal(plain.Intros["again"].getLines()[0].getLine(), loaded.Intros["again"].getLines()[0].getLine());
        Assert.Equal("Back so soon?", loaded.Intros["again"].getLines()[0].getLine());
        Assert.Equal(plain.Options.Select(o => (o.getText(), o.getBranch())), loaded.Options.Select(o => (o.getText(), o.getBranch())));
    }

    [Fact]
    public void Reading_only_the_id_still_refuses_a_malformed_line()
    {
        Assert.Equal("shop_keeper", TovlParser.ReadDialogueId(Good, "test_script"));
        // The message holds an unreplaced $NAME, which does not hinder reading the id.
        Assert.Equal("x", TovlParser.ReadDialogueId("DIALOGUE x\nINTRO start\n> $NAME", "s"));
        // The bad line comes after DIALOGUE, so this fails only if reading goes on past the id.
        Assert.Throws<TovlException>(() => TovlParser.ReadDialogueId("DIALOGUE x\nnonsense", "s"));
    }

    /// <summary>
    /// "(angry" lacks its closing bracket and is treated as an unknown name, not as malformed; a
    /// lone "(" is an error in the Broken table.
    /// </summary>
    [Theory]
    [InlineData("(Sad)", Emote.Sad)]
    [InlineData("(SAD)", Emote.Sad)]
    [InlineData("(angry", Emote.Idle)]
    [InlineData("(dancing)", Emote.Idle)]
    public void Emote_lines_name_their_emote_in_any_case_and_an_unknown_one_is_idle_with_a_warning(string emoteLine, Emote expected)
    {
        var script = Load($"DIALOGUE d\nINTRO start\n{emoteLine}\n> Hi.");
        Assert.Equal(expected, script.Intros["start"].getLines()[0].getEmote());
        // No row names Idle itself, so an expected Idle stands for "unknown" and must come with
        // the warning, while a known emote must come without it.
        Assert.Equal(expected == Emote.Idle, script.Warnings.Any(w => w.StartsWith("EMOTE NOT FOUND: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The EXTRO comes first and uses ids 0 and 1, so the command in the second INTRO start gets 2.
    /// Numbering follows the file, not the kind of section, and does not restart when a section is
    /// replaced.
    /// </summary>
    [Fact]
    public void Commands_are_numbered_across_the_whole_file_and_a_later_section_replaces_one_of_its_id()
    {
        var script = Load("""
            DIALOGUE d
            EXTRO e
            % SFX a
            % SFX b
            > One.
            INTRO start
            > First.
            INTRO start
            % SFX c
            > Second.
            OPTION [Go] to the e
            """);
        // Single proves that the second section replaced the first; a merge would hold both
        // "First." and "Second.".
        Assert.Equal("Second.", script.Intros["start"].getLines().Single().getLine());
        Assert.Equal([2], script.Intros["start"].getLines()[0].getClientCommandsId());
    }

    [Fact]
    public void A_line_copies_the_command_ids_it_was_given()
    {
        var ids = new List<int> { 4 };
        var line = new DialogueLine("x", false, Emote.Idle, ids);
        // The caller's list changes after construction. If the line kept the reference, it would
        // now report 4 and 5.
        ids.Add(5);
        Assert.Equal([4], line.getClientCommandsId());
    }

    /// <summary>
    /// The argument is what follows the colon, trimmed and lower-cased; it is empty without a colon
    /// or for null. "ban" fails because the function must hold the whole prefix, not the other way
    /// round.
    /// </summary>
    [Theory]
    [InlineData("START_QUEST:q1", "START_QUEST:", true, "q1")]
    [InlineData("  start_quest: Q1 ", "START_QUEST:", true, "q1")]
    [InlineData("bank", "BANK", true, "")]
    [InlineData("ban", "BANK", false, "")]
    [InlineData(null, "SHOP:", false, "")]
    public void Function_tests_ignore_case_and_blanks(string? function, string prefix, bool starts, string argument)
    {
        Assert.Equal(starts, Extro.FunctionStartsWith(function, prefix));
        Assert.Equal(argument, Extro.GetFunctionArgument(function));
    }

    public static TheoryData<string, string, int> Broken => new()
    {
        { "INTRO start\n> Hi.", "DIALOGUE sentence missing.", 0 },
        { "DIALOGUE a b\nINTRO start\n> Hi.", "Wrong number of arguments for DIALOGUE: DIALOGUE a b", 1 },
        { "DIALOGUE d\nINTRO\n> Hi.", "Wrong number of arguments for INTRO: INTRO", 2 },
        { "DIALOGUE d\nINTRO start\n> Hi.\nEXTRO e CALLS", "Wrong number of arguments for EXTRO: EXTRO e CALLS", 4 },
        { "DIALOGUE d\nINTRO start\n>   ", "Empty message", 3 },
        { "DIALOGUE d\nINTRO start\n> Hi.\n\t#", "Empty message", 4 },
        { "DIALOGUE d\nINTRO start\n> Hi.\nOPTION [Go] e", "Malformated line: 'OPTION [Go] e'", 4 },
        { "DIALOGUE d\nINTRO start\n> Hi.\nOPTION ]Go[ to the e", "Malformated line: 'OPTION ]Go[ to the e'", 4 },
        { "DIALOGUE d\nINTRO start\n> Hi.\nOPTION [ ] to the e\nEXTRO e\n> Bye.", "Empty answer", 4 },
        { "DIALOGUE d\nINTRO start\n()\n> Hi.", "Malformed Emote: ()", 3 },
        { "DIALOGUE d\nINTRO start\n(very angry)\n> Hi.", "Malformed Emote: (very angry)", 3 },
        { "DIALOGUE d\nINTRO start\n(", "Malformated line: '('", 3 },
        { "DIALOGUE d\n\n\nhello there", "Malformated line: 'hello there'", 4 },
        { "DIALOGUE d\n> Hi.", "> found outside INTRO or EXTRO: Hi.", 2 },
        { "DIALOGUE d\n% SFX x\nINTRO start\n> Hi.", "Command found outside INTRO or EXTRO.", 2 },
        { "DIALOGUE d\nINTRO start\n> Hi.\nOPTION [Go] to the e\n> Lost.\nEXTRO e\n> Bye.", "> found outside INTRO or EXTRO: Lost.", 5 },
        { "DIALOGUE d\nINTRO start\n> Hi.\nOPTION [Go] to the nowhere", "leads to the EXTRO nowhere, which the script does not have", 4 },
        { "DIALOGUE d\nINTRO start\n> Hi.\nOPTION [Go] to the E\nEXTRO e\n> Bye.", "leads to the EXTRO E", 4 },
        { "DIALOGUE d\nINTRO start\n> Hi.\n% SFX late\nINTRO again\n> Again.", "Command after the last line of INTRO start", 4 },
        { "DIALOGUE d\nINTRO start\n> Hi.\nEXTRO e\n> Bye.\n% SETVAR x 1", "Command after the last line of EXTRO e", 6 },
        { "DIALOGUE d\nINTRO start\n% SETVAR x\n> Hi.", "SETVAR needs a variable name", 3 },
        { "DIALOGUE d\nINTRO start\n% SETVAR x one\n> Hi.", "SETVAR needs a variable name", 3 },
        { "DIALOGUE d\nINTRO start\n% SETVAR a$b 1\n> Hi.", "SETVAR needs a variable name", 3 },
        { "DIALOGUE d\nINTRO start\n% SETVAR x 99999999999\n> Hi.", "SETVAR needs a variable name", 3 },
        { "DIALOGUE d\nINTRO start\n% ACTIVATE\n> Hi.", "ACTIVATE needs an activator key", 3 },
        { "DIALOGUE d\nINTRO start\n%\n> Hi.", "Empty command", 3 },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_script_fails_with_its_message_naming_the_script_and_the_line(string text, string message, int line)
    {
        var e = Assert.Throws<TovlException>(() => Load(text));
        Assert.StartsWith(TovlParser.ErrorPrefix, e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.Contains("(Dialogue test_script", e.Message, StringComparison.Ordinal);
        // Only rows with a line can test the ", line N)" ending.
        if (line > 0)
        {
            Assert.Equal(line, e.Line);
            Assert.EndsWith($", line {line})", e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void An_unknown_command_word_is_no_error_and_first_words_that_only_begin_with_a_keyword_end_a_section()
    {
        // INTROX passes as a line of its own, and WAVE is kept as a command although its word is
        // unknown.
        var script = Load("DIALOGUE d\nINTRO start\n% WAVE\n> Hi.\nINTROX start\n");
        Assert.Equal(["WAVE"], script.ClientCommands[0].Words);
        // The same INTROX has closed INTRO start, so the message after it belongs to no section
        // and the load fails.
        Assert.Throws<TovlException>(() => Load("DIALOGUE d\nINTRO start\n> Hi.\nINTROX start\n> Lost."));
    }
}
