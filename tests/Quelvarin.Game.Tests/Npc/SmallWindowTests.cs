/*
 * Drives small windows of the game client in a headless host, without a server or pointer. Apart
 * from the plain parsing test, the tests each start a host, build the window under test through
 * UiShell, SmallWindows or a bare GameObject, call its methods directly and read back texts, sizes
 * and active flags. Settings such as the experience notice and the chat box's collapse live in
 * static MUDConstants fields, so a test sets the value it depends on before it acts.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Npc.Windows;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Tests.Npc;

/// <summary>The small mobile windows: the book reader's pages and spreads, the message window the server opens, the reduced-experience notice and the chat box's collapse.</summary>
public sealed class SmallWindowTests
{
    [Fact]
    public void A_book_file_becomes_pages_with_headings_paragraph_breaks_and_joined_lines()
    {
        // A leading ** makes a maroon heading on its own line, other lines are trimmed and joined
        // with a blank, and == gives an empty line between paragraphs. A lone dot ends the page.
        // The second dot in a row closes a page without text, which is dropped, while a bare **
        // has no heading text and stays as it is. The last page needs no closing dot.
        var pages = MI_BookController.ParsePages("**The Tower\nIt rose\n  in the east.\n==\nNobody knows why.\n.\n\n**\n.\n.\nThe end");
        Assert.Equal(
            [
                "<color=maroon>The Tower</color>\nIt rose in the east. \n\nNobody knows why.",
                "**",
                "The end",
            ],
            pages);
    }

    [Fact]
    public void A_book_of_five_pages_shows_three_spreads_with_the_buttons_of_each_and_a_missing_book_one_blank_page()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var book = SmallWindows.Book(UiShell.MainCanvas().Transform);
        // The controller puts books/ before the id it is given. The stub answers null for any
        // other id, which stands for a missing book.
        book.LoadText = id => id == "books/five" ? "one\n.\ntwo\n.\nthree\n.\nfour\n.\nfive" : null;
        book.LoadAndShowBook("five");
        Assert.Equal(("one", "two", false, true), (book.leftPage!.Text, book.rightPage!.Text, book.backButton!.ActiveSelf, book.nextButton!.ActiveSelf));
        book.AdvancePage();
        Assert.Equal(("three", "four", true, true), (book.leftPage.Text, book.rightPage.Text, book.backButton.ActiveSelf, book.nextButton.ActiveSelf));
        book.AdvancePage();
        // Five pages fill the spreads 1-2, 3-4 and 5 with an empty right side, so the last spread
        // has only a back button.
        Assert.Equal(("five", string.Empty, true, false), (book.leftPage.Text, book.rightPage.Text, book.backButton.ActiveSelf, book.nextButton.ActiveSelf));
        book.ReturnPage();
        Assert.Equal("three", book.leftPage.Text);

        book.LoadAndShowBook("../secrets");
        Assert.Equal(MI_BookController.BlankPage, book.leftPage.Text);
        Assert.False(book.nextButton.ActiveSelf);
    }

    [Fact]
    public void The_server_s_modal_shows_the_message_window_in_front_with_its_text()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var canvas = UiShell.MainCanvas();
        var window = UiShell.MessageWindow(canvas.Transform);
        // Added after the message window, this panel is the later sibling and would be drawn over
        // it. The modal must therefore move its window to the last sibling index, which is checked
        // below.
        UiKit.Panel(canvas.Transform, "Another Window", UiTheme.Window);
        // The fields are the text, an image and a sound. The empty image field keeps the item
        // image hidden, and a list holding the text alone is refused with a FormatException.
        ServerCommandHandlers.Current.Messages.Current!.OnModal(["The gate is open.", string.Empty, "noaudio"]);
        Assert.True(window.messageWindow!.ActiveSelf);
        Assert.Equal("The gate is open.", window.messageText!.Text);
        Assert.False(window.itemImage!.GameObject.ActiveSelf);
        Assert.Equal(window.messageWindow.Transform.Parent!.ChildCount - 1, window.messageWindow.Transform.GetSiblingIndex());
        window.HideMessage();
        Assert.False(window.messageWindow.ActiveSelf);
        Assert.Throws<FormatException>(() => ServerCommandHandlers.Current.Messages.Current!.OnModal(["only a text"]));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void The_reduced_experience_notice_shows_unless_switched_off_or_the_mob_is_a_kill_step_s_target(bool preference, bool questTarget, bool shown)
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var window = SmallWindows.Information(UiShell.MainCanvas().Transform);
        MUDConstants.show_reduced_xp_window = preference;
        // The notice names the level one below the player's, so 12 gives level 11.
        MUDPlayerStats.level = 12;
        window.IsMobActiveQuestObjective = mob => questTarget && mob == "slime";
        window.TryShowReducedXPInformation("slime");
        Assert.Equal(shown, window.reducedXPInformationWindow!.ActiveSelf);
        if (shown)
        {
            Assert.Contains("<size=16>level 11</size>", window.reducedXPInformationText!.Text, StringComparison.Ordinal);
            // Ticking the box in the notice means not showing it again, so the stored preference
            // turns false.
            window.showReducedXPInformationWindow!.IsOn = true;
            Assert.False(MUDConstants.show_reduced_xp_window);
        }
    }

    [Fact]
    public void Toggling_the_chat_box_twice_gives_back_its_full_size_and_stores_the_choice_each_time()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var chat = UiShell.ChatBox(UiShell.MainCanvas().Transform, new Vector2(380, 170), new UiShell.ChatBoxOptions(HistoryLines: 2));
        // Set before the collapse is built, because the value is static and may be left over from
        // another test.
        MUDConstants.chatbox_hidden = false;
        var collapse = SmallWindows.Collapse(chat);
        host.RunFrames(1);
        var frame = RectTransform.Of(chat.GameObject);
        Assert.Equal(new Vector2(380, 170), frame.SizeDelta);

        // Only the height goes to 0; the width of 380 stays, and the second toggle has to bring
        // back 170 from what the component remembered.
        collapse.toggleChatbox();
        Assert.Equal(new Vector2(380, 0), frame.SizeDelta);
        Assert.True(MUDConstants.chatbox_hidden);
        Assert.False(chat.ChatboxInnerArea!.GameObject.ActiveSelf);
        Assert.Equal("▲", collapse.buttonImage!.Text);

        collapse.toggleChatbox();
        Assert.Equal(new Vector2(380, 170), frame.SizeDelta);
        Assert.False(MUDConstants.chatbox_hidden);
        Assert.True(chat.ChatboxInnerArea.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_holder_hides_its_screens_and_gives_the_interface_back_as_it_was()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var shown = new GameObject("Shown");
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        var go = new GameObject("Tutorial");
        // The component is added while its object is inactive, so that its lists are filled before
        // activation, the moment at which it hides its screens.
        go.SetActive(false);
        var tutorial = go.AddComponent<MI_TutorialController>();
        var screen = new GameObject("Screen 1");
        tutorial.TutorialScreens.Add(screen);
        tutorial.UI_Elements_To_Disable.AddRange([shown, hidden]);
        go.SetActive(true);
        Assert.False(screen.ActiveSelf);

        tutorial.HideAllUIElementsToDisable();
        Assert.False(shown.ActiveSelf);
        tutorial.ReenableUI();
        Assert.True(shown.ActiveSelf);
        // An element that was already hidden before the tutorial must not be switched on by it.
        Assert.False(hidden.ActiveSelf);
    }
}
