/*
 * Tests the shell's keyboard shortcuts and menus: which action a set of keys gives, and what
 * Escape, the game menu entries and the mobile menus do to the windows. The shortcut table is
 * checked by calling UI_Keyboard_Shortcuts.Decide directly with sets of keys. The other tests use
 * the nested Shell, which builds the menus on a ShellHost and drives them with simulated keys and
 * clicks. Windows are found by the name of their object and count as open when active in the
 * hierarchy.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Windows;
using Xunit;
namespace Quelvarin.Game.Tests.Ui;

public class ShellMenuTests
{
    /// <summary>Pressed keys, held keys, world map open, and the action expected.</summary>
    public static TheoryData<KeyCode[], KeyCode[], bool, ShellShortcut> Rows() => new()
    {
        { [], [], false, ShellShortcut.None },
        { [KeyCode.Escape], [], false, ShellShortcut.CloseLastWindow },
        { [KeyCode.N], [], false, ShellShortcut.News },
        { [KeyCode.O], [], false, ShellShortcut.Emotes },
        { [KeyCode.P], [], false, ShellShortcut.ProgressGuide },
        { [KeyCode.M], [], false, ShellShortcut.WorldMap },
        // I or C ends the frame's handling, even with another key pressed in the same frame.
        { [KeyCode.I, KeyCode.N], [], false, ShellShortcut.None },
        { [KeyCode.C, KeyCode.Escape], [], false, ShellShortcut.None },
        { [KeyCode.T, KeyCode.M], [], false, ShellShortcut.None },
        // The first row wins: N before M, M before Escape.
        { [KeyCode.N, KeyCode.M], [], false, ShellShortcut.News },
        { [KeyCode.M, KeyCode.Escape], [], false, ShellShortcut.WorldMap },
        { [KeyCode.S], [KeyCode.LeftControl], false, ShellShortcut.ScreenshotWithUi },
        { [KeyCode.S], [KeyCode.LeftControl, KeyCode.LeftShift], false, ShellShortcut.ScreenshotWithoutUi },
        { [KeyCode.S], [KeyCode.LeftShift], false, ShellShortcut.None },
        // The top-row 1 and 2 are the skills' keys, not chat tabs.
        { [KeyCode.Alpha1], [], false, ShellShortcut.None },
        { [KeyCode.Alpha2], [], false, ShellShortcut.None },
        // With the world map open only M and Escape count.
        { [KeyCode.N], [], true, ShellShortcut.None },
        { [KeyCode.M], [], true, ShellShortcut.WorldMap },
        { [KeyCode.Escape], [], true, ShellShortcut.CloseLastWindow },
        { [KeyCode.S], [KeyCode.LeftControl], true, ShellShortcut.None },
    };

    /// <summary>
    /// Decide gets one test for keys pressed in this frame and one for keys held. A pressed key
    /// counts as held too, so a row lists only the modifiers in its second array: S pressed with
    /// LeftControl held gives ScreenshotWithUi.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void The_first_matching_row_of_the_shortcut_table_acts(KeyCode[] pressed, KeyCode[] held, bool mapOpen, ShellShortcut expected) =>
        Assert.Equal(expected, UI_Keyboard_Shortcuts.Decide(pressed.Contains, k => held.Contains(k) || pressed.Contains(k), mapOpen));

    /// <summary>
    /// Owns one ShellHost with the menus built on it; each test makes its own, so no open window
    /// carries over.
    /// </summary>
    private sealed class Shell : IDisposable
    {
        public Shell()
        {
            Host = new ShellHost();
            var hud = UiKit.Fill(Host.Root, "HUD");
            Keys = GameControllers.Menus(Host.Root, hud.Transform);
            Host.Frames(3);
        }

        public ShellHost Host { get; }

        public UI_Keyboard_Shortcuts Keys { get; }

        /// <summary>
        /// Inactive objects are searched too, otherwise a closed window couldn't be found. Single
        /// throws when the name is missing or used twice, so a window's name must be unique under
        /// the root.
        /// </summary>
        public GameObject Window(string name) => Host.Root.GetComponentsInChildren<RectTransform>(true).Single(t => t.GameObject.Name == name).GameObject;

        /// <summary>
        /// Takes the first match, so unlike a window's name a button's name may occur more than
        /// once.
        /// </summary>
        public Button Button(string name) => Host.Root.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == name);

        /// <summary>
        /// False as well when the window itself is active but a parent is hidden.
        /// </summary>
        public bool Open(string name) => Window(name).ActiveInHierarchy;

        public void Escape() => Host.Key(KeyCode.Escape);

        public void Choose(string entry)
        {
            // An entry can be clicked only while the menu shows, and choosing one may close it
            // (Options does), so the menu is opened again where needed.
            if (!Open("Game Menu"))
            {
                Host.Click(ShellHost.Centre(Button("Menu Button")));
                Host.Frames(2);
                // Stops here if the menu didn't open, instead of clicking a hidden entry and
                // failing later for an unclear reason.
                Assert.True(Open("Game Menu"));
            }

            Host.Click(ShellHost.Centre(Button(entry)));
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Escape_with_nothing_open_shows_the_game_menu_and_the_next_Escape_closes_it()
    {
        using var shell = new Shell();
        Assert.False(shell.Open("Game Menu"));
        shell.Escape();
        Assert.True(shell.Open("Game Menu"));
        shell.Escape();
        Assert.False(shell.Open("Game Menu"));
    }

    [Fact]
    public void Escape_closes_the_windows_from_the_last_opened_and_a_reopened_window_goes_last()
    {
        using var shell = new Shell();
        shell.Choose("Help");
        shell.Choose("Credits");
        Assert.True(shell.Open("Help Window") && shell.Open("Credits Window"));

        // Help closed (its menu entry toggles it) and opened again is now the last opened.
        shell.Choose("Help");
        Assert.False(shell.Open("Help Window"));
        shell.Choose("Help");

        // The order is now Credits, Help, so the first Escape closes Help and the second Credits.
        // If the first opening counted, Credits would go first.
        shell.Escape();
        Assert.False(shell.Open("Help Window"));
        Assert.True(shell.Open("Credits Window"));
        shell.Escape();
        Assert.False(shell.Open("Credits Window"));
        // Each Escape was used up by a window, so neither brought up the game menu.
        Assert.False(shell.Open("Game Menu"));
    }

    [Fact]
    public void The_options_menu_opens_from_the_game_menu_and_Escape_closes_it_before_anything_else()
    {
        using var shell = new Shell();
        shell.Choose("Credits");
        shell.Choose("Options");
        Assert.True(shell.Open("Options Menu"));
        // Choosing Options closes the game menu, so the Escape below meets only the options menu
        // and the credits.
        Assert.False(shell.Open("Game Menu"));

        shell.Escape();
        Assert.False(shell.Open("Options Menu"));
        // One Escape closes one thing, so the credits stay for the next press.
        Assert.True(shell.Open("Credits Window"));
    }

    [Fact]
    public void Escape_dismisses_a_message_before_the_window_under_it_and_opens_no_game_menu()
    {
        using var shell = new Shell();
        // Built on the same root as the menus, so that Escape has to choose between the message
        // and the windows.
        var message = GameControllers.MessageWindow(shell.Host.Root);
        shell.Choose("Credits");
        message.ShowMessage("You've obtained a new epithet: Newcomer!", string.Empty, "noaudio");
        // The message gets two frames to appear before Escape is pressed.
        shell.Host.Frames(2);

        shell.Escape();
        Assert.False(message.messageWindow!.ActiveInHierarchy);
        Assert.True(shell.Open("Credits Window"));
        shell.Escape();
        Assert.False(shell.Open("Credits Window"));

        // Alone on the screen, too: Escape takes the message away and shows no menu.
        message.ShowMessage("Brann has been added to your friend list.", string.Empty, "noaudio");
        shell.Host.Frames(2);
        shell.Escape();
        Assert.False(message.messageWindow.ActiveInHierarchy);
        // The press that dismisses the message must not also count as Escape with nothing open,
        // which would show the menu.
        Assert.False(shell.Open("Game Menu"));
    }

    [Fact]
    public void Exit_Game_asks_the_program_to_end()
    {
        using var shell = new Shell();
        // Checked first, so that the request seen below can only come from the menu entry.
        Assert.False(shell.Host.Host.QuitRequested);
        shell.Choose("Exit Game");
        Assert.True(shell.Host.Host.QuitRequested);
    }

    [Fact]
    public void No_shortcut_works_while_a_text_field_has_the_keyboard()
    {
        using var shell = new Shell();
        var field = UiKit.Field(shell.Host.Root, "Typing", "type here", 40);
        // The field needs a place and a size on the screen, because the test gives it the keyboard
        // by clicking its centre.
        field.RectTransform().Pin(new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(200, 30));
        shell.Host.Frames();
        shell.Host.Click(ShellHost.Centre(field));
        // Without this check a missed click would leave the field without focus, and the test
        // would no longer be about typing.
        Assert.NotNull(EventSystem.Current.FocusedField);

        shell.Escape();
        Assert.False(shell.Open("Game Menu"));

        // Takes the keyboard from the field. The same Escape then opens the menu, which shows that
        // the focus was what held it back.
        EventSystem.Current.SetSelectedGameObject(null);
        shell.Host.Frames();
        Assert.Null(EventSystem.Current.FocusedField);
        shell.Escape();
        Assert.True(shell.Open("Game Menu"));
    }

    [Fact]
    public void The_mobile_menus_report_closed_only_from_the_end_of_the_frame_their_last_panel_closed()
    {
        using var shell = new Shell();
        var menus = shell.Host.Root.GetComponentInChildren<UI_Mobile_Menu_Shower>(true)!;
        // Nothing has been opened yet, so the menus report closed from the start.
        Assert.True(menus.IsEverythingClosed());
        shell.Choose("Options");
        Assert.False(menus.IsEverythingClosed());
        menus.CloseAllMenus();
        // The panel is already hidden, as the next check shows, but the report lags behind: code
        // that asks in the same frame still sees the menus as open.
        Assert.False(menus.IsEverythingClosed());
        Assert.False(shell.Open("Options Menu"));
        // The end of this frame is what turns the report to closed.
        shell.Host.Frames();
        Assert.True(menus.IsEverythingClosed());
    }
}
