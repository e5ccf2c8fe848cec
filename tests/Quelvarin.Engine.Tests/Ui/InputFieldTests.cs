/*
 * Checks text editing in InputField: typing, caret and selection, clipboard, submit and cancel,
 * moving the focus, and drawing. Field builds a complete field with text and placeholder labels
 * and records its change, end and submit events under the field's name in one shared list. The
 * tests focus a field by a click or ActivateInputField, send input through the UiKit helpers, and
 * then read the field, the event list or the overlay. Several tests also compare host.Input with
 * the static Input class to see whether keys are kept from the game.
 */
using Quelvarin.Engine.Ui;
using static Quelvarin.Engine.Tests.Ui.UiKit;

namespace Quelvarin.Engine.Tests.Ui;

public sealed class InputFieldTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());
    private readonly Canvas canvas;
    private readonly List<string> events = new();

    public InputFieldTests() => canvas = Canvas();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Makes a field 300 by 30 pixels with its left edge at x 100 and its lower edge at y, so a
    /// click at (200, y + 15) lands in it.
    /// </summary>
    private InputField Field(string name, float y)
    {
        var background = Box(canvas.Transform, name, 100, y, 300, 30);
        var field = background.Add<InputField>();
        var text = Fill(background.Transform, "Text").GameObject.AddComponent<Label>();
        text.Alignment = TextAnchor.MiddleLeft;
        var placeholder = Fill(background.Transform, "Placeholder").GameObject.AddComponent<Label>();
        placeholder.Text = "Enter text...";
        // The field edits no label of its own: the test hands it the label that shows the text and
        // the one shown while it is empty.
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.OnValueChanged.AddListener(v => events.Add($"{name} changed {v}"));
        field.OnEndEdit.AddListener(v => events.Add($"{name} end {v}"));
        field.OnSubmit.AddListener(v => events.Add($"{name} submit {v}"));
        return field;
    }

    [Fact]
    public void Typing_into_a_focused_field_edits_at_the_caret_and_the_game_sees_no_keys()
    {
        var field = Field("name", 300);
        host.RunFrames(1);
        Click(host, new Vector2(200, 315));
        Assert.True(field.IsFocused);
        // Focus alone does not hide the placeholder; the first text does.
        Assert.True(field.Placeholder!.Enabled);

        // A key held down during the typing, to show that the game's Input reports neither the key
        // nor the text while a field has the focus.
        host.Input.SetKey(KeyCode.M, true);
        Type(host, "Grüße <b>");
        Assert.False(Input.GetKey(KeyCode.M));
        Assert.Equal(string.Empty, Input.InputString);
        Assert.True(host.Input.KeyboardCapturedByUi);
        host.Input.SetKey(KeyCode.M, false);
        Assert.Equal("Grüße <b>", field.Text);
        Assert.Equal("Grüße <b>", field.TextComponent!.Text);
        // Typed tags must appear as plain characters, so the field turns rich text off on its
        // label.
        Assert.False(field.TextComponent.RichText);
        Assert.False(field.Placeholder.Enabled);

        // The caret goes from 9 to 7, between "<" and "b". Backspace then removes "<" and X takes
        // its place.
        Keys(host, KeyCode.LeftArrow);
        Keys(host, KeyCode.LeftArrow);
        Keys(host, KeyCode.Backspace);
        Type(host, "X");
        Assert.Equal("Grüße Xb>", field.Text);
        Keys(host, KeyCode.Home);
        Keys(host, KeyCode.Delete);
        Keys(host, KeyCode.End);
        Type(host, "!");
        Assert.Equal("rüße Xb>!", field.Text);
        Assert.Equal(9, field.CaretPosition);
        // Nine typed characters, the backspace, X, the delete and "!" make 9 + 1 + 1 + 1 + 1 = 13.
        // Moving the caret raises no change.
        Assert.Equal(13, events.Count(e => e.StartsWith("name changed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Shift_arrows_and_select_all_select_and_typing_replaces_the_selection()
    {
        var field = Field("f", 300);
        field.Text = "hello world";
        field.ActivateInputField();
        // Focusing from code selects the whole text, from 0 to 11, without a frame having run.
        Assert.Equal((0, 11), (field.SelectionAnchorPosition, field.SelectionFocusPosition));

        // End drops the selection and puts the caret at 11; the anchor then stays there while
        // Shift moves the focus end to 9.
        Keys(host, KeyCode.End);
        Keys(host, KeyCode.LeftArrow, KeyCode.LeftShift);
        Keys(host, KeyCode.LeftArrow, KeyCode.LeftShift);
        Assert.Equal((11, 9), (field.SelectionAnchorPosition, field.SelectionFocusPosition));
        Type(host, "LD");
        Assert.Equal("hello worLD", field.Text);

        // With Control the step is a whole word: from 9 back to 6, where "worLD" begins, with the
        // anchor still at 11.
        Keys(host, KeyCode.LeftArrow, KeyCode.LeftControl, KeyCode.LeftShift);
        Assert.Equal((11, 6), (field.SelectionAnchorPosition, field.SelectionFocusPosition));
        Keys(host, KeyCode.Backspace);
        Assert.Equal("hello ", field.Text);

        Keys(host, KeyCode.A, KeyCode.LeftControl);
        Assert.True(field.HasTextSelection);
        Type(host, "new");
        Assert.Equal("new", field.Text);

        // An arrow without Shift collapses a selection to its end.
        Keys(host, KeyCode.A, KeyCode.RightControl);
        // Left goes to the lower end of the selection, 0, and not one step back from the caret.
        Keys(host, KeyCode.LeftArrow);
        Assert.Equal((0, 0), (field.SelectionAnchorPosition, field.SelectionFocusPosition));
    }

    [Fact]
    public void Passwords_show_masked_and_the_limit_stops_typing()
    {
        var field = Field("pass", 300);
        field.ContentType = InputContentType.Password;
        field.CharacterLimit = 6;
        field.ActivateInputField();
        Type(host, "sécret!!");
        // Eight characters are typed and the last two are refused at the limit of 6. The text
        // keeps the real characters while the label gets one asterisk for each.
        Assert.Equal("sécret", field.Text);
        Assert.Equal("******", field.TextComponent!.Text);

        var clipboard = new TestClipboard();
        EventSystem.Current.Clipboard = clipboard;
        Keys(host, KeyCode.A, KeyCode.LeftControl);
        Keys(host, KeyCode.C, KeyCode.LeftControl);
        // Still null, so the copy never reached SetText: a password field does not give its text
        // to the clipboard.
        Assert.Null(clipboard.Text);

        field.Text = "much too long";
        // The limit also cuts text set from code, and lowering it below shortens the text already
        // there.
        Assert.Equal("much t", field.Text);
        field.CharacterLimit = 3;
        Assert.Equal("muc", field.Text);
    }

    [Fact]
    public void The_clipboard_copies_cuts_and_pastes_one_clean_line()
    {
        var field = Field("f", 300);
        var clipboard = new TestClipboard();
        EventSystem.Current.Clipboard = clipboard;
        field.Text = "abc def";
        field.ActivateInputField();
        // Activation selected everything, so the cut takes the whole text.
        Keys(host, KeyCode.X, KeyCode.LeftControl);
        Assert.Equal("abc def", clipboard.Text);
        Assert.Equal(string.Empty, field.Text);
        clipboard.Text = "one\ntwo\u0007";
        Keys(host, KeyCode.V, KeyCode.LeftControl);
        // The line break becomes a space and the control character is dropped, so a paste stays on
        // one line.
        Assert.Equal("one two", field.Text);
    }

    [Fact]
    public void Return_submits_and_ends_the_edit_and_its_keys_stay_with_the_field_that_frame()
    {
        var field = Field("chat", 300);
        field.ActivateInputField();
        Type(host, "hi");
        // Removes the change events of the typing, so that the comparison holds only what Return
        // causes.
        events.Clear();

        // The key is set by hand and left down, so that the state within its own frame can be
        // read.
        host.Input.SetKey(KeyCode.Return, true);
        host.RunFrames(1);
        Assert.Equal(new[] { "chat submit hi", "chat end hi" }, events);
        Assert.False(field.IsFocused);
        // The edit has already ended, yet the press stays hidden from the game; otherwise the key
        // that sent the text could trigger something else as well.
        Assert.False(Input.GetKeyDown(KeyCode.Return));

        host.Input.SetKey(KeyCode.Return, false);
        host.RunFrames(1);
        // The keyboard is handed back by the frame after the release.
        Assert.False(host.Input.KeyboardCapturedByUi);
        Keys(host, KeyCode.T);
        Assert.Equal("hi", field.Text);
        host.Input.SetKey(KeyCode.T, true);
        host.RunFrames(1);
        Assert.True(Input.GetKey(KeyCode.T));
        host.Input.SetKey(KeyCode.T, false);
    }

    [Fact]
    public void Escape_gives_up_the_edit_and_restores_the_text()
    {
        var field = Field("f", 300);
        field.Text = "kept";
        field.ActivateInputField();
        // Activation selected "kept", so the typing replaces it; Escape must bring back the text
        // from before the edit.
        Type(host, "typed");
        Keys(host, KeyCode.Escape);
        Assert.Equal("kept", field.Text);
        Assert.False(field.IsFocused);
        // Giving up still raises the end event, with the restored text.
        Assert.Contains("f end kept", events);
    }

    [Fact]
    public void Tab_moves_the_focus_down_the_form_and_shift_tab_back_up()
    {
        // The heights 400, 350 and 300 put the three controls one below the other, which is the
        // order that Tab follows.
        var user = Field("user", 400);
        var pass = Field("pass", 350);
        var login = Box(canvas.Transform, "login", 100, 300, 300, 30).Add<Button>();
        host.RunFrames(1);
        user.ActivateInputField();
        Keys(host, KeyCode.Tab);
        Assert.True(pass.IsFocused);
        Assert.False(user.IsFocused);
        Assert.Contains("user end ", events);

        Keys(host, KeyCode.Tab);
        Assert.False(pass.IsFocused);
        Assert.Same(login.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        // A button can be selected but takes no text, so no field has the focus.
        Assert.Null(EventSystem.Current.FocusedField);

        pass.ActivateInputField();
        Keys(host, KeyCode.Tab, KeyCode.LeftShift);
        Assert.True(user.IsFocused);

        // From the top field there is nothing above: the focus stays.
        Keys(host, KeyCode.Tab, KeyCode.LeftShift);
        Assert.True(user.IsFocused);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_a_press_in_the_focused_field_places_the_caret()
    {
        var field = Field("f", 300);
        Box(canvas.Transform, "elsewhere", 600, 300, 100, 100);
        host.RunFrames(1);
        Click(host, new Vector2(200, 315));
        Type(host, "abcdef");
        // Two pixels in from the field's left edge, which is before the first character.
        Click(host, new Vector2(102, 315));
        Assert.Equal(0, field.CaretPosition);
        Assert.False(field.HasTextSelection);

        // The box there handles no events, but a press on it still ends the edit.
        Click(host, new Vector2(650, 350));
        Assert.False(field.IsFocused);
        Assert.Contains("f end abcdef", events);

        // Switching the object off and on must leave the field usable; the second time it goes off
        // while focused.
        field.GameObject.SetActive(false);
        field.GameObject.SetActive(true);
        field.ActivateInputField();
        Assert.True(field.IsFocused);
        field.GameObject.SetActive(false);
        // The focus is gone at once, while the keyboard capture is checked only after the next
        // frame.
        Assert.Null(EventSystem.Current.FocusedField);
        host.RunFrames(1);
        Assert.False(host.Input.KeyboardCapturedByUi);
    }

    [Fact]
    public void The_caret_and_selection_are_drawn_and_long_text_scrolls_to_keep_the_caret_in_view()
    {
        var field = Field("f", 300);
        // Without blinking the caret is in every frame, so the result does not depend on timing.
        field.CaretBlinkRate = 0f;
        field.ActivateInputField();
        Type(host, new string('w', 60));
        var label = field.TextComponent!;
        Assert.True(label.ScrollX > 0f);
        var textRect = RectTransformUtility.ScreenRect(label.RectTransform);
        var commands = host.Overlay.Commands.ToArray();
        // The caret is taken to be the last command without a texture; the field's plain
        // background has none either but comes earlier.
        var caret = commands.Last(c => c.Texture == null);
        // The text is wider than the field, so it scrolls until the caret is within 3 pixels of
        // the right edge.
        Assert.InRange(caret.Rect.X, textRect.XMax - 3, textRect.XMax);

        Keys(host, KeyCode.Home);
        Assert.Equal(0f, label.ScrollX);
        Keys(host, KeyCode.End, KeyCode.LeftShift);
        var selection = host.Overlay.Commands.ToArray().Where(c => c.Texture == null && c.Color == field.SelectionColor).ToArray();
        Assert.Single(selection);
        // All 60 characters are selected, but the highlight is cut to the visible width of the
        // text area.
        Assert.Equal(textRect.Width, selection[0].Rect.Width, 2);
    }

    /// <summary>
    /// Keeps the text in memory. Null means that nothing was ever written, which the password test
    /// relies on, while GetText turns it into an empty string for the field.
    /// </summary>
    private sealed class TestClipboard : IClipboard
    {
        public string? Text { get; set; }

        public string GetText() => Text ?? string.Empty;

        public void SetText(string text) => Text = text;
    }
}
