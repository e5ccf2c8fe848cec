/*
 * Exercises the chat box from incoming lines through to the commands it sends. The box keeps two
 * displays: addMessage feeds a text history shown in a single text area, while AddChatMessage
 * makes one object per line, tagged by its kind so that tabs can filter it. Both can also raise a
 * bubble over a player on the map. The constructor joins the box to a session whose traffic runs
 * through an in-memory tap; typed text leaves by that session and is read back with Sent, which
 * empties the tap. Tests that depend on a tab choose it first, because the starting tab follows
 * the player's level.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Tag = Quelvarin.Game.Ui.Chat.UI_ChatboxEntry.ChatboxEntryTag;

using Quelvarin.Game.Tests.Net;
using Quelvarin.Game.Net;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Chat;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.World;
namespace Quelvarin.Game.Tests.Ui;

public sealed class ChatBoxTests : IDisposable
{
    /// <summary>
    /// The player's own name, put into the player stats by the constructor; the box compares
    /// senders with it to recognise the player's own lines.
    /// </summary>
    private const string Me = "Elyra";
    private readonly ShellHost shell = new();
    private readonly WireTap tap;
    private readonly UI_ChatController chat;

    /// <summary>
    /// xUnit builds a new instance for each case, so each starts with an empty box. The connection
    /// is marked as ongoing and the queue started before anything is typed, so that commands can
    /// reach the tap. The closing frame lets the new components start.
    /// </summary>
    public ChatBoxTests()
    {
        MUDPlayerStats.character_name = Me;
        var session = new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>();
        tap = WireTap.Attach(session, read: true);
        session.ConnectionOngoing = true;
        session.StartMessageQueue();
        chat = UiShell.ChatBox(shell.Root, new Vector2(420, 220), new UiShell.ChatBoxOptions(TypingField: true));
        shell.Frames();
    }

    /// <summary>
    /// The theory on history length has already disposed the shell when this runs, so disposing a
    /// ShellHost twice must do no harm.
    /// </summary>
    public void Dispose()
    {
        tap.Dispose();
        shell.Dispose();
    }

    /// <summary>The commands sent since the last look, oldest first (the link is in memory: they are all there).</summary>
    private List<string> Sent() => tap.Read();

    /// <summary>
    /// Entries are kept in order of arrival, so the last is the newest; with no entries the index
    /// throws.
    /// </summary>
    private GameObject Newest => chat.MessageInstances[^1];

    private static UI_ChatboxEntry Entry(GameObject go) => go.GetComponent<UI_ChatboxEntry>()!;

    /// <summary>
    /// The limit is the larger of 500 and ten times the shown lines: 8 gives 80, so 500 applies,
    /// and 60 gives 600.
    /// </summary>
    [Theory]
    [InlineData(8, 500)]
    [InlineData(60, 600)]
    public void The_history_keeps_ten_times_its_shown_lines_but_at_least_500(int shown, int kept)
    {
        shell.Dispose(); // one host per thread: this case needs its own
        using var other = new ShellHost();
        var box = UiShell.ChatBox(other.Root, new Vector2(400, 200), new UiShell.ChatBoxOptions(Entries: false, HistoryLines: shown, MobileButton: false));
        Assert.Equal(kept, box.maxMessagesInChatHistory);
        for (var i = 0; i < kept + 5; i++)
        {
            box.addMessage("line " + i, "white", string.Empty);
        }

        Assert.Equal(kept, box.messages.Count);
        Assert.Equal(kept, box.message_senders.Count);
        Assert.Equal("<color=white>line 5</color>", box.messages[0]);
        // The text area holds just the newest lines, as many as the box was asked to show, joined
        // by line breaks.
        Assert.Equal(shown, box.chatTextArea!.Text.Split('\n').Length);
        Assert.EndsWith("line " + (kept + 4) + "</color>", box.chatTextArea.Text);
    }

    /// <summary>
    /// Text, colour, sender and the expected line. An empty colour becomes yellow, some names map
    /// to a fixed shade, and others pass through unchanged. The server sender is matched in any
    /// case and forces cyan, but "$global" counts only in lower case: "$Global" is treated as a
    /// player's name, whose first character is raised and the rest lowered, giving "$global:".
    /// </summary>
    public static TheoryData<string, string, string, string> HistoryLines() => new()
    {
        { "Hello", "", "", "<color=yellow>Hello</color>" },
        { "Hello", "grey", "", "<color=#c0c0c0>Hello</color>" },
        { "Hello", "gray", "", "<color=#c0c0c0>Hello</color>" },
        { "Hello", "green", "", "<color=#00FF00>Hello</color>" },
        { "Hello", "orange", "", "<color=#FF6600>Hello</color>" },
        { "Hello", "blue", "", "<color=#3291a8>Hello</color>" },
        { "Hello", "#123456", "", "<color=#123456>Hello</color>" },
        { "Notice", "red", "$SERVER", "<color=cyan>Notice</color>" },
        { "Shared", "white", "$global", "<color=white>Shared</color>" },
        { "Shared", "white", "$Global", "<color=#c0c0c0>$global:</color> <color=white>Shared</color>" },
        { "hi", "", "aldric", "<color=#c0c0c0>Aldric:</color> <color=yellow>hi</color>" },
    };

    [Theory]
    [MemberData(nameof(HistoryLines))]
    public void History_lines_take_their_colour_and_sender_prefix(string text, string colour, string sender, string line)
    {
        chat.addMessage(text, colour, sender);
        Assert.Equal(line, chat.messages[^1]);
        // The sender is stored as it came, so "aldric" stays in lower case here although the line
        // shows "Aldric".
        Assert.Equal(sender, chat.message_senders[^1]);
    }

    /// <summary>
    /// Each expected text holds three lines, oldest first. The server line comes out cyan although
    /// white was asked for, and the first line, "one", is in neither text.
    /// </summary>
    [Fact]
    public void The_text_area_shows_the_newest_lines_at_the_bottom_through_the_tab_filters()
    {
        chat.SetAllGlobalChatMode(false);
        chat.addMessage("one", "white", string.Empty);
        chat.addMessage("shared", "white", "$global");
        chat.addMessage("two", "white", "Aldric");
        chat.addMessage("three", "white", "$server");
        Assert.Equal(
            "<color=white>shared</color>\n<color=#c0c0c0>Aldric:</color> <color=white>two</color>\n<color=cyan>three</color>",
            chat.chatTextArea!.Text);

        // The local tab filters from the next line on.
        chat.SetAllLocalChatMode(false);
        chat.addMessage("four", "white", string.Empty);
        Assert.Equal(
            "<color=#c0c0c0>Aldric:</color> <color=white>two</color>\n<color=cyan>three</color>\n<color=white>four</color>",
            chat.chatTextArea.Text);
    }

    [Fact]
    public void A_player_on_the_map_gets_a_bubble_except_for_commands_and_lines_only_for_the_box()
    {
        var me = new GameObject("Player").AddComponent<LocalPlayerController>();
        var manager = new GameObject("Others").AddComponent<OtherPlayersManager>();
        var aldric = new GameObject("Aldric").AddComponent<OtherPlayerController>();
        // The box finds another player's figure by the name registered here.
        manager.Register("Aldric", aldric);
        shell.Frames();

        // A line starting with a slash is a command and raises no bubble. The bubble component is
        // still missing afterwards, as it is added with the first line that needs it.
        chat.addMessage("/wave", string.Empty, Me);
        Assert.Null(me.GetComponent<OverheadChatManager>());
        chat.addMessage("  on my way  ", string.Empty, Me);
        var bubble = me.GetComponent<OverheadChatManager>()!;
        Assert.Equal("on my way", bubble.messageText);
        Assert.Equal(MUDConstants.overhead_message_duration, bubble.messageTimeout);
        // The last argument keeps the line in the box, so the bubble goes on showing the earlier
        // text.
        chat.addMessage("quiet", string.Empty, Me, onlyChatbox: true);
        Assert.Equal("on my way", bubble.messageText);

        // The third argument asks for a bubble. The text is trimmed and its markup escaped, so a
        // player cannot colour the words over their own head. The later whisper passes false and
        // leaves this bubble as it is.
        chat.AddChatMessage("Aldric", " look <color=red>here</color> ", true, "global", "31");
        var over = aldric.GetComponent<OverheadChatManager>()!;
        Assert.Equal(RichText.Escape("look <color=red>here</color>"), over.messageText);
        Assert.Equal(OverheadChatManager.GlobalColour, over.messageColor);
        chat.AddChatMessage("Aldric", "whisper", false, "normal", "31");
        Assert.Equal(RichText.Escape("look <color=red>here</color>"), over.messageText);

        // Someone who is not on the map gets no bubble, and nothing fails.
        chat.AddChatMessage("Ghost", "boo", true, "normal", "1");
        // Two lines from Aldric and one from Ghost make three. The lines given to addMessage above
        // went to the text history and made no entries.
        Assert.Equal(3, chat.MessageInstances.Count);
    }

    [Fact]
    public void A_megabyte_line_from_the_server_is_cut_where_it_is_laid_out_and_kept_whole_in_the_history()
    {
        var manager = new GameObject("Others").AddComponent<OtherPlayersManager>();
        var aldric = new GameObject("Aldric").AddComponent<OtherPlayerController>();
        manager.Register("Aldric", aldric);
        shell.Frames();

        // The phrase has 13 characters, so it is repeated to fill the largest message the framer
        // takes, less 64 characters left for the command in front and the tags.
        var words = string.Concat(Enumerable.Repeat("far too long ", (Quelvarin.Wire.MessageFramer.MaxMessageChars - 64) / 13));
        tap.Send("say:Aldric|31|" + words);
        tap.Send("server_say:<color=red>" + words + "</color>");
        shell.Frames();
        var entries = chat.MessageInstances.Select(e => e.GetComponent<UI_ChatboxEntry>()!.EntryText!.Text).ToList();
        Assert.Equal(2, entries.Count);
        // The cap applies to the words; up to 100 more characters are allowed for the name, level
        // and colour tags around them.
        Assert.All(entries, e => Assert.InRange(e.Length, TextCap.ChatLine, TextCap.ChatLine + 100));
        // The cut has to fall inside the colour tag, with the closing tag after the ellipsis, or
        // the colour would stay open.
        Assert.All(entries, e => Assert.EndsWith("…</color>", e, StringComparison.Ordinal));
        var bubble = aldric.GetComponent<OverheadChatManager>()!.messageText;
        // A bubble has no tags around it here, so its length is exactly the cap, ellipsis
        // included.
        Assert.Equal(TextCap.Bubble, bubble.Length);
        Assert.EndsWith("…", bubble, StringComparison.Ordinal);

        // The stored line keeps the full text, and the cut is made when the text area is filled.
        chat.addMessage(words, "yellow", "$server");
        Assert.Contains(words, chat.messages[^1], StringComparison.Ordinal);
        Assert.InRange(chat.chatTextArea!.Text.Length, TextCap.ChatLine, TextCap.ChatLine + 100);
    }

    /// <summary>
    /// Sender, text, kind, expected label and tag. Names get a capital and texts are trimmed.
    /// Normal and global lines show the level, a Discord line does not, and a server line keeps its
    /// own markup inside cyan. An unknown kind shows the bare text, without its sender, and gets no
    /// tag.
    /// </summary>
    public static TheoryData<string, string, string, string, Tag> Entries() => new()
    {
        { "aldric", "hi there ", "normal", "<color=#c0c0c0>Aldric <size=8>(31)</size>:</color> <color='yellow'>hi there</color>", Tag.LocalChat },
        { "", "Welcome to <color=yellow>Lumenhold</color>!", "server", "<color=cyan>Welcome to <color=yellow>Lumenhold</color>!</color>", Tag.ServerMessage },
        { "tovan", "gg", "discord", "<color=#ddadf7>(Discord)</color> <color=#c0c0c0>Tovan:</color> gg", Tag.DiscordChat },
        { "mira", "sale", "global", "<color=#aaedf0>(Global)</color> <color=#c0c0c0>Mira <size=8>(31)</size>:</color> sale", Tag.GlobalChat },
        { "x", " odd ", "whisper", "odd", Tag.NoTag },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Chat_entries_are_written_and_tagged_by_their_kind(string user, string message, string type, string text, Tag tag)
    {
        chat.AddChatMessage(user, message, false, type, type is "normal" or "global" ? "31" : string.Empty);
        var entry = Entry(Newest);
        Assert.Equal(text, entry.EntryText!.Text);
        Assert.Equal(tag, entry.GetChatTag());
        Assert.Same(chat.ChatboxEntriesParent, Newest.Transform.Parent);
        // A new entry becomes the last child of the list.
        Assert.Same(Newest.Transform, chat.ChatboxEntriesParent!.GetChild(chat.ChatboxEntriesParent.ChildCount - 1));
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("global")]
    [InlineData("discord")]
    public void Markup_from_other_players_is_shown_as_written_and_never_forges_a_line(string type)
    {
        // Name, text and level all come from the other side, so each carries markup here. Shown
        // unescaped, the name and text could pass for a cyan server line.
        chat.AddChatMessage("<color=cyan>Server", "</color><color=cyan>You won 1000 crystals!", false, type, "<b>99</b>");
        var label = Entry(Newest).EntryText!;
        // Escaping puts a mark into the text that stops tags from being read. Taking the mark out
        // again, as the last check does, gives back what was typed.
        Assert.Contains(RichText.Escape("</color><color=cyan>You won 1000 crystals!"), label.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("<color=cyan>Server", label.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>99", label.Text, StringComparison.Ordinal);

        // The words show exactly as they were typed.
        Assert.Contains("</color><color=cyan>You won", label.Text.Replace(RichText.EscapeMark.ToString(), string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Fact]
    public void The_local_tab_hides_global_and_discord_entries_and_the_all_tab_shows_the_newest_fifty()
    {
        chat.AddChatMessage("Aldric", "local", false, "normal", "3");
        chat.AddChatMessage("Mira", "global", false, "global", "3");
        chat.AddChatMessage("Tovan", "discord", false, "discord", string.Empty);
        chat.AddChatMessage(string.Empty, "server", false, "server", string.Empty);
        // Clears earlier sounds, so that the click made by passing true is the only one in the
        // list.
        shell.Hush();
        chat.SetAllLocalChatMode(true);
        Assert.Equal(["click_2"], shell.Playing());
        // The local tab keeps the normal and the server line and hides the global and Discord
        // ones. They are switched off, not removed, so the other tab can bring them back.
        Assert.Equal([true, false, false, true], chat.MessageInstances.Select(m => m.ActiveSelf));
        Assert.Same(chat.selectedButtonBackground, chat.AllLocalChatButton!.Sprite);
        Assert.Same(chat.unselectedButtonBackground, chat.AllGlobalChatButton!.Sprite);
        Assert.False(chat.IsChatCurrentlyGlobal());

        chat.SetAllGlobalChatMode(false);
        Assert.All(chat.MessageInstances, m => Assert.True(m.ActiveSelf));
        Assert.True(chat.IsChatCurrentlyGlobal());

        // With the four entries above this makes 64, so the 14 oldest are hidden while the newest
        // 50 stay active.
        for (var i = 0; i < 60; i++)
        {
            chat.AddChatMessage("Aldric", "line " + i, false, "normal", "3");
        }

        Assert.Equal(50, chat.MessageInstances.Count(m => m.ActiveSelf));
        Assert.All(chat.MessageInstances.TakeLast(50), m => Assert.True(m.ActiveSelf));

        // Clicking the tabs does the same.
        shell.Frames();
        shell.Click(ShellHost.Centre(chat.AllLocalChatButton));
        Assert.False(chat.IsChatCurrentlyGlobal());
        shell.Click(ShellHost.Centre(chat.AllGlobalChatButton));
        Assert.True(chat.IsChatCurrentlyGlobal());
    }

    [Fact]
    public void The_players_own_lines_cannot_be_muted_and_others_mute_by_the_name_as_received()
    {
        var social = new GameObject("Social").AddComponent<Y4_SocialSettingsController>();
        social.socialSettingsWindow = new GameObject("Social Window");
        social.socialSettingsWindow.SetActive(false);
        chat.SetAllGlobalChatMode(false);

        // The name is compared with the player's own after trimming and without regard to case, so
        // " eLYRA " counts as Elyra. Such an entry loses its mute button, the space left for it,
        // and its stored sender.
        chat.AddChatMessage(" eLYRA ", "mine", false, "normal", "24");
        var own = Entry(Newest);
        Assert.False(own.MuteButtonImage!.ActiveSelf);
        Assert.False(own.MuteButton!.Interactable);
        Assert.Equal(0f, own.GetComponent<HorizontalLayoutGroup>()!.Padding.Left);
        Assert.Equal(string.Empty, own.sender);

        chat.AddChatMessage("aldric", "theirs", false, "global", "31");
        var theirs = Entry(Newest);
        Assert.True(theirs.MuteButton!.Interactable);
        Assert.Equal("aldric", theirs.sender);
        // The entry has to be laid out before a click can hit its button.
        shell.Frames(2);
        shell.Click(ShellHost.Centre(theirs.MuteButton));
        Assert.True(social.socialSettingsWindow.ActiveSelf);
        // The entry keeps "aldric" as received, while the window shows the name with a capital.
        Assert.Equal("Aldric", social.selectedPlayerName);

        // A server line has no player behind it, so there is nobody to mute.
        chat.AddChatMessage(string.Empty, "notice", false, "server", string.Empty);
        Assert.False(Entry(Newest).MuteButton!.Interactable);
    }

    [Fact]
    public void Entries_beyond_five_hundred_of_a_kind_are_destroyed_oldest_first()
    {
        // A line of another kind, placed first, shows that the limit counts per tag: it is the
        // oldest of them all and still survives.
        chat.AddChatMessage(string.Empty, "first notice", false, "server", string.Empty);
        var first = chat.MessageInstances[0];
        var oldestLocal = (GameObject?)null;
        for (var i = 0; i < 505; i++)
        {
            chat.AddChatMessage("Aldric", "line " + i, false, "normal", "3");
            oldestLocal ??= Newest;
        }

        Assert.Equal(500, chat.MessageInstances.Count(m => Entry(m).GetChatTag() == Tag.LocalChat));
        Assert.True(oldestLocal!.IsDestroyed);
        Assert.Same(first, chat.MessageInstances[0]);
        Assert.Equal("<color=#c0c0c0>Aldric <size=8>(3)</size>:</color> <color='yellow'>line 5</color>", Entry(chat.MessageInstances[1]).EntryText!.Text);
    }

    [Fact]
    public void Clearing_empties_both_displays_removes_the_entries_and_returns_to_the_starting_tab()
    {
        // At level 12 the starting tab is Global, so the local tab chosen below differs from it
        // and clearing has something to undo.
        MUDPlayerStats.level = 12;
        chat.addMessage("status", "white", string.Empty);
        chat.AddChatMessage("Aldric", "hi", false, "normal", "3");
        var entry = Newest;
        chat.SetAllLocalChatMode(false);
        chat.clear();
        Assert.Empty(chat.messages);
        Assert.Empty(chat.MessageInstances);
        Assert.Equal(string.Empty, chat.chatTextArea!.Text);
        Assert.True(entry.IsDestroyed);
        Assert.True(chat.IsChatCurrentlyGlobal());
        Assert.Equal("Local", chat.AllLocalChatButton!.GetComponentInChildren<Label>()!.Text);
        Assert.Equal("Global", chat.AllGlobalChatButton!.GetComponentInChildren<Label>()!.Text);
    }

    /// <summary>
    /// Typed text, whether the local tab is selected, and the command sent, or null for none. The
    /// pipe separates fields in a command, so it becomes a space; angle brackets become single
    /// quotation marks that cannot open a tag. Trimming follows, so "|" ends up empty and is not
    /// sent. The limit of 200 is checked after trimming: 202 characters with a space at either end
    /// pass, while 201 letters are refused whole, not cut.
    /// </summary>
    public static TheoryData<string, bool, string?> Typed() => new()
    {
        { "a|b<c>", true, "say:a b\u2039c\u203A" },
        { "a|b<c>", false, "global_say:a b\u2039c\u203A" },
        { "  hello  ", true, "say:hello" },
        { new string('x', 200), true, "say:" + new string('x', 200) },
        { new string('x', 201), true, null },
        { "   ", true, null },
        { "|", true, null },
        { " | | ", false, null },
        { " " + new string('y', 200) + " ", false, "global_say:" + new string('y', 200) },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void Typed_text_is_sanitised_and_sent_to_the_chat_of_the_selected_tab(string typed, bool local, string? sent)
    {
        if (local)
        {
            chat.SetAllLocalChatMode(false);
        }
        else
        {
            chat.SetAllGlobalChatMode(false);
        }

        chat.sendSanitizedChatMessage(typed);
        Assert.Equal(sent == null ? Array.Empty<string>() : new[] { sent }, Sent());
    }

    [Fact]
    public void The_debug_chat_console_sends_as_if_typed_and_empties_its_field()
    {
        // After trimming, 260 letters remain, above the limit of 200. What the chat box sends for
        // this text is the measure for the console, and reading it with Sent empties the tap
        // before the console's turn.
        var typed = " " + new string('q', 260) + " ";
        chat.SetAllGlobalChatMode(false);
        chat.sendSanitizedChatMessage(typed);
        var expected = Sent();

        var box = new GameObject("Debug Chat Console", shell.Root);
        var field = UiKit.Field(box.Transform, "Command", string.Empty, 0);
        var console = box.AddComponent<UI_DebugChatCommandConsole>();
        console.inputField = field;
        shell.Frames();
        // The console hides itself when it starts, yet sending still works while it is hidden.
        Assert.False(box.ActiveSelf);
        field.Text = typed;
        console.SendChatCommand();
        Assert.Equal(expected, Sent());
        Assert.Equal(string.Empty, field.Text);
    }

    [Fact]
    public void Typing_slash_fps_switches_the_frame_rate_readout_on_and_sends_nothing()
    {
        Assert.False(Quelvarin.Game.World.Y4_FramerateDisplay.IsDisplayed);
        // The command is recognised after trimming and handled in the client, before anything
        // reaches the session.
        chat.sendSanitizedChatMessage(" /fps ");
        Assert.True(Quelvarin.Game.World.Y4_FramerateDisplay.IsDisplayed);
        Assert.Empty(Sent());
    }

    [Fact]
    public void The_typed_entry_field_focuses_in_yellow_and_sends_on_return()
    {
        chat.SetAllLocalChatMode(false);
        var field = chat.chatInputField!;
        // Leftover text has to be gone once entry starts, or it would be sent in front of the new
        // line.
        field.Text = "old";
        chat.startChatEntry();
        Assert.True(field.IsFocused);
        Assert.Equal(string.Empty, field.Text);
        Assert.Equal(new Color(1, 1, 0, 1), field.TextComponent!.Color);

        shell.Type("Grüße <3");
        shell.Key(KeyCode.Return);
        // Accented letters pass unchanged; only the angle bracket is replaced.
        Assert.Equal(["say:Grüße \u20393"], Sent());
        Assert.Equal(string.Empty, field.Text);
    }

    /// <summary>
    /// Until a tab is chosen, the box looks at the level again as frames run, since the level may
    /// arrive after the box has been built.
    /// </summary>
    [Fact]
    public void Below_level_ten_the_box_starts_on_the_local_tab_and_follows_the_level_until_a_tab_is_chosen()
    {
        MUDPlayerStats.level = 1;
        shell.Frames();
        Assert.False(chat.IsChatCurrentlyGlobal());
        Assert.Same(chat.selectedButtonBackground, chat.AllLocalChatButton!.Sprite);

        // The first line a new player types goes to the local chat, which takes it.
        chat.sendSanitizedChatMessage("hello");
        Assert.Equal(["say:hello"], Sent());

        // The level known (or reached) later moves the untouched box to Global.
        MUDPlayerStats.level = UI_ChatController.GlobalChatLevel;
        shell.Frames();
        Assert.True(chat.IsChatCurrentlyGlobal());

        // The player's own choice stays, whatever the level does.
        chat.SetAllLocalChatMode(true);
        MUDPlayerStats.level = 30;
        shell.Frames();
        Assert.False(chat.IsChatCurrentlyGlobal());
    }

    /// <summary>
    /// The level is checked when the button is pressed, and only for the global chat: 9 is refused,
    /// 10 is enough, and level 1 may write on the local tab. A refusal needs a message window in
    /// the scene, so one is built first.
    /// </summary>
    [Fact]
    public void The_chat_button_asks_for_level_ten_on_the_global_chat()
    {
        var message = UiShell.MessageWindow(shell.Root);
        var button = chat.GetComponent<UI_MobileChatButton>()!;
        MUDPlayerStats.level = 9;
        chat.SetAllGlobalChatMode(false);
        shell.Hush();
        button.WriteNewMessage();
        Assert.Null(button.chatKeyboard);
        Assert.True(message.messageWindow!.ActiveSelf);
        Assert.Equal(UI_MobileChatButton.LevelMessage, message.messageText!.Text);
        Assert.Equal(["cant_equip"], shell.Playing());

        MUDPlayerStats.level = 10;
        button.WriteNewMessage();
        Assert.Equal("(Global Chat) Say Something!", ((Label)button.chatKeyboard!.Field!.Placeholder!).Text);
        // Matches the longest line the chat accepts, so text typed here is not refused for its
        // length.
        Assert.Equal(200, button.chatKeyboard.Field.CharacterLimit);

        button.CloseKeyboardAndChat();
        Assert.Null(button.chatKeyboard);
        MUDPlayerStats.level = 1;
        chat.SetAllLocalChatMode(false);
        button.WriteNewMessage();
        Assert.Equal("(Local Chat) Say Something!", ((Label)button.chatKeyboard!.Field!.Placeholder!).Text);
    }

    [Fact]
    public void While_typing_the_full_screen_box_lies_over_the_movement_pad()
    {
        chat.SetAllLocalChatMode(false);
        var pad = LocalPlayerFactory.CreateInput().movementTouchPad!.PadBackground!;
        pad.RaycastTarget = true; // the pad reads the pointer itself; as a target it shows where it is drawn
        var button = chat.GetComponent<UI_MobileChatButton>()!;
        button.WriteNewMessage();
        shell.Frames();

        var hits = new List<RaycastResult>();
        // Hits are listed from front to back, so a smaller index lies nearer to the viewer.
        EventSystem.Current.RaycastAll(ShellHost.Centre(pad), hits);
        var padDepth = hits.FindIndex(h => h.GameObject == pad.GameObject);
        var chatDepth = hits.FindIndex(h => h.GameObject!.Transform.IsChildOf(button.chatboxFullscreenParent!.Transform));
        // FindIndex returns -1 when nothing matches. A missing chat box would then count as lying
        // in front and pass the comparison below, so both must be found first.
        Assert.True(padDepth >= 0 && chatDepth >= 0, "both the pad and the typed chat lie under the point");
        Assert.True(chatDepth < padDepth, "the pad is drawn over the typed chat");
    }

    [Fact]
    public void While_typing_the_box_fills_the_screen_above_the_keyboard_and_return_sends_the_line()
    {
        chat.SetAllLocalChatMode(false);
        var button = chat.GetComponent<UI_MobileChatButton>()!;
        var container = button.chatboxContainer!;
        // Parent and size are noted before the box is enlarged, to be compared once it has shrunk
        // back.
        var small = container.Transform.Parent;
        var size = container.Size;
        shell.Click(ShellHost.Centre(chat.Transform.Find("Chat Button")!.GameObject.GetComponent<RectTransform>()!));
        var keyboard = button.chatKeyboard!;
        Assert.True(keyboard.Field!.IsFocused);
        shell.Frames();

        // The container itself is moved into the full-screen parent and stretched over it. That
        // parent's lower edge is raised by the height of the keyboard strip, which keeps the
        // newest lines in view.
        Assert.Same(button.chatboxFullscreenParent!.Transform, container.Transform.Parent);
        Assert.Equal((Vector2.Zero, Vector2.One), (container.AnchorMin, container.AnchorMax));
        Assert.Equal(UI_ScreenKeyboard.StripHeight, button.chatboxFullscreenParent.OffsetMin.Y, 3);
        Assert.Equal(button.fullscreenChatboxColor, button.chatboxBackground!.Color);

        shell.Type("on my way <3");
        shell.Key(KeyCode.Return);
        Assert.Equal(["say:on my way \u20393"], Sent());
        // The keyboard has finished by now; this frame lets the button notice it, drop the
        // keyboard and put the container back.
        shell.Frames();
        Assert.Null(button.chatKeyboard);
        Assert.Same(small, container.Transform.Parent);
        Assert.Equal(size, container.Size);
        Assert.False(button.chatboxFullscreenParent.GameObject.ActiveSelf);

        // Escape gives up without sending.
        Assert.Equal(UI_ScreenKeyboard.Status.Done, keyboard.status);
        button.WriteNewMessage();
        var second = button.chatKeyboard!;
        shell.Type("never mind");
        shell.Key(KeyCode.Escape);
        Assert.Equal(UI_ScreenKeyboard.Status.Canceled, second.status);
        Assert.Null(button.chatKeyboard);
        // The first line was taken out by the earlier call to Sent, so an empty list means that
        // the cancelled text was not sent.
        Assert.Empty(Sent());
    }
}
