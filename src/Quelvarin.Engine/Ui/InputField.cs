/*
 * Keeps one line of text with a caret and a selection, edits it from keys, typed characters,
 * pointer and clipboard, and draws the caret and highlight through a label. User edits end in
 * Replace and values set by code in SetText; both hand over to ApplyText, which stores the text,
 * refreshes the label and the measured caret offsets, settles the caret and then raises the change
 * event. Focus and DeactivateInputField bracket an edit, and keys are ignored outside it. The
 * drawing callbacks read the same caret, anchor and offsets, and record the line's position so
 * that a later press can be turned into a text index.
 */
using System.Text;

namespace Quelvarin.Engine.Ui;

/// <summary>
/// Decides what UpdateDisplay hands to the label and whether Ctrl+C and Ctrl+X work; the stored
/// text is the same either way.
/// </summary>
public enum InputContentType
{
    Standard,

    /// <summary>Shown as <see cref="InputField.AsteriskChar"/>s; never copied to the clipboard.</summary>
    Password,
}

/// <summary>
/// A single line of text the player types into. Pressing on it (or <see cref="ActivateInputField"/>)
/// gives it the keyboard focus: while focused it reads the raw keys and typed characters and the
/// game's key queries see nothing. Return submits (<see cref="OnSubmit"/>, then <see cref="OnEndEdit"/>),
/// Escape gives up the edit and restores the text it had when focused, Tab moves the focus to the next
/// widget below (Shift+Tab: above). Arrows, Home and End move the caret (with Shift they select;
/// with Control by words); Control+A selects all; Control+C, X and V use the clipboard when there is one.
/// </summary>
public class InputField : Selectable, IDragHandler, IBeginDragHandler, ILabelDecoration
{
    private static readonly Color DefaultSelectionColor = new(0.66f, 0.81f, 1f, 0.75f);

    /// <summary>
    /// Assigned in ApplyText alone, after control characters have been filtered out and the
    /// character limit applied. It is not null, even when null is set.
    /// </summary>
    private string text = string.Empty;
    /// <summary>
    /// Snapshot taken when the focus is gained, for Escape to put back.
    /// </summary>
    private string originalText = string.Empty;
    private Label? textComponent;
    private Graphic? placeholder;
    private int characterLimit;
    private InputContentType contentType;
    private char asteriskChar = '*';
    /// <summary>
    /// A UTF-16 index between characters, from 0 to text.Length; ClampIndex keeps it out of the
    /// middle of a surrogate pair.
    /// </summary>
    private int caret;
    /// <summary>
    /// The other end of the selection, under the same rules as the caret; equal to the caret when
    /// nothing is selected.
    /// </summary>
    private int anchor;
    private bool focused;
    /// <summary>
    /// Unscaled time of the last caret move, from which the blink phase is counted.
    /// </summary>
    private double blinkStart;
    /// <summary>
    /// Entry i is the distance from the line's start to caret index i. Entries 0 to text.Length are
    /// valid; the array does not shrink, so later ones may be left over from a longer text.
    /// </summary>
    private float[] caretX = new float[32];
    /// <summary>
    /// The line's left edge as the label last passed it to DrawBehind; IndexAt subtracts it from
    /// pointer positions.
    /// </summary>
    private float lastLineX;
    /// <summary>
    /// First half of a surrogate pair waiting for its second half, or '\0'. A field, so the halves
    /// may arrive in different frames.
    /// </summary>
    private char pendingHighSurrogate;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>When the focus goes (Return, Escape, Tab, a press elsewhere, code), with the text.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>When Return is pressed while focused, with the text.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    /// <summary>The label that shows the text; it is made single-line, plain (no tags) and clipped.</summary>
    public Label? TextComponent
    {
        get => textComponent;
        set
        {
            // Lets go of the old label only if this field still decorates it, so a decoration set
            // by someone else survives.
            if (textComponent != null && textComponent.Decoration == this)
            {
                textComponent.Decoration = null;
            }

            textComponent = value;
            if (value != null)
            {
                // MeasureCarets adds up the characters one by one, so a label that swallowed tags
                // would no longer match the caret offsets.
                value.RichText = false;
                value.HorizontalOverflow = HorizontalWrapMode.Overflow;
                value.VerticalOverflow = VerticalWrapMode.Overflow;
                value.ClipToRect = true;
                value.Decoration = this;
            }

            UpdateDisplay();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            UpdateDisplay();
        }
    }

    /// <summary>The most characters the text may hold (0: no limit).</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            // A lower limit takes effect at once: "hello" with a new limit of 3 becomes "hel" and
            // OnValueChanged is raised.
            if (characterLimit > 0 && text.Length > characterLimit)
            {
                SetText(text, true);
            }
        }
    }

    public InputContentType ContentType
    {
        get => contentType;
        set
        {
            // Letters and asterisks differ in width, so the caret offsets are measured again along
            // with the new display.
            contentType = value;
            UpdateDisplay();
        }
    }

    public char AsteriskChar
    {
        get => asteriskChar;
        set
        {
            asteriskChar = value;
            UpdateDisplay();
        }
    }

    public bool ReadOnly { get; set; }

    /// <summary>Selects the whole text when the field gains the focus.</summary>
    public bool OnFocusSelectAll { get; set; } = true;

    /// <summary>Tab and Shift+Tab move the focus; when off, Tab does nothing while focused.</summary>
    public bool TabNavigation { get; set; } = true;

    /// <summary>Blinks per second of the caret.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>The caret's width in canvas units.</summary>
    public float CaretWidth { get; set; } = 1.5f;

    /// <summary>The caret's colour; the text's colour when none.</summary>
    public Color? CaretColor { get; set; }

    public Color SelectionColor { get; set; } = DefaultSelectionColor;

    public bool IsFocused => focused && IsActiveAndEnabled;

    /// <summary>Where the caret stands (0 before the first character); setting it clears the selection.</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            // Both ends get the same index, which is what clears the selection; CaretMoved then
            // scrolls and restarts the blink.
            caret = anchor = ClampIndex(value);
            CaretMoved();
        }
    }

    /// <summary>The fixed end of the selection; the caret is its moving end.</summary>
    public int SelectionAnchorPosition
    {
        get => anchor;
        set
        {
            anchor = ClampIndex(value);
            CaretMoved();
        }
    }

    public int SelectionFocusPosition
    {
        get => caret;
        set
        {
            caret = ClampIndex(value);
            CaretMoved();
        }
    }

    public bool HasTextSelection => caret != anchor;

    /// <summary>Sets the text without <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Selects the field and gives it the keyboard.</summary>
    public virtual void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        EventSystem.Current.SetSelectedGameObject(GameObject);
        // Does nothing if the selection above has already focused the field through OnSelect.
        Focus();
    }

    /// <summary>Takes the keyboard away (the field stays selected) and reports the end of the edit.</summary>
    public virtual void DeactivateInputField()
    {
        // Tests the raw flag and not IsFocused, so an edit is still closed when the field has
        // already become inactive.
        if (!focused)
        {
            return;
        }

        // Cleared before any outside code runs: a handler that calls back in here returns at the
        // check above, and OnEndEdit is raised once per edit.
        focused = false;
        var events = UiSystem.Existing?.Events;
        if (events?.FocusedField == this)
        {
            events.SetFocus(null);
        }

        // Drops the selection but leaves the caret in place, and forgets half a surrogate pair so
        // it cannot join a character of the next edit.
        anchor = caret;
        pendingHighSurrogate = '\0';
        UpdateDisplay();
        OnEndEdit.Invoke(text);
    }

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
        CaretMoved();
    }

    public void MoveTextEnd(bool shift)
    {
        caret = text.Length;
        if (!shift)
        {
            anchor = caret;
        }

        CaretMoved();
    }

    public void MoveTextStart(bool shift)
    {
        caret = 0;
        if (!shift)
        {
            anchor = caret;
        }

        CaretMoved();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            base.OnPointerDown(eventData);
            return;
        }

        // Read before the base call, because selecting the field there would focus it through
        // OnSelect and make the first press look like a second one.
        var wasFocused = IsFocused;
        base.OnPointerDown(eventData);
        Focus();
        // The press that gives the focus keeps the selection set by Focus; a press on an already
        // focused field places the caret, and with Shift held the anchor stays and the selection
        // stretches.
        if (wasFocused)
        {
            caret = IndexAt(eventData.Position);
            if (!ShiftHeld())
            {
                anchor = caret;
            }

            CaretMoved();
        }
    }

    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left && IsFocused)
        {
            // Moves the caret alone, so the selection grows from the anchor the press left behind.
            caret = IndexAt(eventData.Position);
            CaretMoved();
        }
    }

    public override void OnSelect()
    {
        base.OnSelect();
        Focus();
    }

    public override void OnDeselect()
    {
        // Ends the edit first, so OnEndEdit handlers run before the base class handles the
        // deselection.
        DeactivateInputField();
        base.OnDeselect();
    }

    /// <summary>The keys and characters of this frame, while focused.</summary>
    internal void ProcessKeyboard(InputState input)
    {
        if (!IsFocused)
        {
            return;
        }

        // Characters go in before the keys are looked at, so a letter arriving in the same frame
        // as Return is part of the submitted text.
        var chars = input.CharsThisFrame;
        for (var i = 0; i < chars.Count; i++)
        {
            Type(chars[i]);
        }

        var ctrl = input.IsKeyHeld(KeyCode.LeftControl) || input.IsKeyHeld(KeyCode.RightControl);
        var shift = input.IsKeyHeld(KeyCode.LeftShift) || input.IsKeyHeld(KeyCode.RightShift);
        if (input.IsKeyPressed(KeyCode.Return) || input.IsKeyPressed(KeyCode.KeypadEnter))
        {
            // Runs while the field is still focused. If a handler changes the text, the OnEndEdit
            // that follows reports the changed text.
            OnSubmit.Invoke(text);
            DeactivateInputField();
            return;
        }

        if (input.IsKeyPressed(KeyCode.Escape))
        {
            // Restored before the edit ends, so OnValueChanged is raised if the text differed, and
            // OnEndEdit carries the restored text.
            SetText(originalText, true);
            DeactivateInputField();
            return;
        }

        if (input.IsKeyPressed(KeyCode.Tab))
        {
            if (TabNavigation)
            {
                MoveFocus(shift);
            }

            // Leaves even when navigation is off or there is nowhere to go, so the keys below are
            // skipped in a frame with Tab.
            return;
        }

        if (ctrl && input.IsKeyPressed(KeyCode.A))
        {
            SelectAll();
        }

        // Passwords are shut out of cutting as well as copying. In a read-only field Ctrl+X copies
        // and leaves the text alone.
        if (ctrl && (input.IsKeyPressed(KeyCode.C) || input.IsKeyPressed(KeyCode.X)) && HasTextSelection && contentType != InputContentType.Password)
        {
            UiSystem.Current.Events.Clipboard?.SetText(SelectedText());
            if (input.IsKeyPressed(KeyCode.X) && !ReadOnly)
            {
                Replace(string.Empty);
            }
        }

        if (ctrl && input.IsKeyPressed(KeyCode.V) && UiSystem.Current.Events.Clipboard is { } clipboard)
        {
            // Clean turns several pasted lines into one; Insert then applies the read-only flag
            // and the character limit.
            Insert(Clean(clipboard.GetText()));
        }

        if (input.IsKeyPressed(KeyCode.Backspace))
        {
            Erase(backwards: true, ctrl);
        }

        if (input.IsKeyPressed(KeyCode.Delete))
        {
            Erase(backwards: false, ctrl);
        }

        if (input.IsKeyPressed(KeyCode.LeftArrow))
        {
            Move(ctrl ? WordStart(caret) : Step(caret, -1), shift, collapseTo: Math.Min(caret, anchor));
        }

        if (input.IsKeyPressed(KeyCode.RightArrow))
        {
            Move(ctrl ? WordEnd(caret) : Step(caret, 1), shift, collapseTo: Math.Max(caret, anchor));
        }

        // With a single line there is nothing above or below, so Up and Down act as Home and End.
        if (input.IsKeyPressed(KeyCode.Home) || input.IsKeyPressed(KeyCode.UpArrow))
        {
            MoveTextStart(shift);
        }

        if (input.IsKeyPressed(KeyCode.End) || input.IsKeyPressed(KeyCode.DownArrow))
        {
            MoveTextEnd(shift);
        }
    }

    void ILabelDecoration.DrawBehind(UiDrawContext context, in UiSpace space, Label label, float lineX, float top)
    {
        // Stored before the early return, since pointer positions need it even when there is no
        // highlight to draw.
        lastLineX = lineX;
        if (!IsFocused || caret == anchor)
        {
            return;
        }

        var rect = label.RectTransform.LocalRect;
        // Both ends are held inside the label, as the text may be scrolled. With a rectangle from
        // 0 to 100 and a selection from -40 to -10, x0 is 0 and x1 is -10, so nothing is drawn.
        var x0 = MathF.Max(rect.XMin, lineX + CaretX(Math.Min(caret, anchor)));
        var x1 = MathF.Min(rect.XMax, lineX + CaretX(Math.Max(caret, anchor)));
        if (x1 > x0)
        {
            var h = label.LineHeight;
            context.Quad(space, new Rect(x0, top - h, x1 - x0, h), null, default, SelectionColor with { A = SelectionColor.A * context.Alpha });
        }
    }

    void ILabelDecoration.DrawOver(UiDrawContext context, in UiSpace space, Label label, float lineX, float top)
    {
        // The caret is drawn only without a selection; otherwise the highlight from DrawBehind
        // takes its place.
        if (!IsFocused || caret != anchor)
        {
            return;
        }

        var rate = CaretBlinkRate;
        // Shown in the first half of each period: at 0.85 blinks per second a period is about 1.18
        // s, so the caret shows for about 0.59 s and hides as long. A rate of 0 or less leaves it
        // steady, and each caret move restarts the period so it is visible at once.
        if (rate > 0f && ((context.Time - blinkStart) * rate) % 1.0 >= 0.5)
        {
            return;
        }

        var h = label.LineHeight;
        var x = lineX + CaretX(caret);
        var color = CaretColor ?? label.Color;
        context.Quad(space, new Rect(x, top - h, CaretWidth, h), null, default, color with { A = color.A * context.Alpha }, snapToPixels: true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateDisplay();
    }

    protected override void OnDisable()
    {
        // Gives the keyboard back before the base class disables the widget; without this a
        // disabled field could stay the focused one.
        DeactivateInputField();
        base.OnDisable();
    }

    private void Focus()
    {
        // Returning when already focused matters: a second pass would overwrite originalText in
        // mid-edit and reset the selection.
        if (focused || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        var events = EventSystem.Current;
        if (events.FocusedField is { } other && other != this)
        {
            // The other field finishes its edit, OnEndEdit included, before this one takes the
            // focus.
            other.DeactivateInputField();
        }

        focused = true;
        originalText = text;
        events.SetFocus(this);
        if (OnFocusSelectAll)
        {
            anchor = 0;
            caret = text.Length;
        }
        else
        {
            caret = anchor = text.Length;
        }

        CaretMoved();
    }

    private void MoveFocus(bool up)
    {
        var next = up ? FindSelectableOnUp() : FindSelectableOnDown();
        // With no neighbour in that direction the edit simply goes on.
        if (next == null)
        {
            return;
        }

        // Closes this edit before the next widget is selected, so OnEndEdit here precedes whatever
        // the neighbour raises.
        DeactivateInputField();
        if (next is InputField field)
        {
            field.ActivateInputField();
        }
        else
        {
            next.Select();
        }
    }

    /// <summary>
    /// Takes one UTF-16 unit at a time. Surrogate halves are held back and inserted as a pair, so
    /// the limit cannot let in just one; a half without its partner is dropped. Control characters
    /// are ignored, as ProcessKeyboard handles such keys itself.
    /// </summary>
    private void Type(char c)
    {
        if (ReadOnly || char.IsControl(c))
        {
            return;
        }

        if (char.IsHighSurrogate(c))
        {
            pendingHighSurrogate = c;
            return;
        }

        if (char.IsLowSurrogate(c))
        {
            if (pendingHighSurrogate != '\0')
            {
                Insert(new string(new[] { pendingHighSurrogate, c }));
            }

            pendingHighSurrogate = '\0';
            return;
        }

        pendingHighSurrogate = '\0';
        Insert(c.ToString());
    }

    /// <summary>Puts text in place of the selection, as much as the character limit leaves room for.</summary>
    private void Insert(string inserted)
    {
        if (ReadOnly || inserted.Length == 0)
        {
            return;
        }

        var start = Math.Min(caret, anchor);
        var end = Math.Max(caret, anchor);
        if (characterLimit > 0)
        {
            // The selection is about to go, so its length counts as free: with a limit of 10, 8
            // characters and 3 of them selected, room is 10 - (8 - 3) = 5.
            var room = characterLimit - (text.Length - (end - start));
            if (room <= 0)
            {
                return;
            }

            if (inserted.Length > room)
            {
                // Cuts one unit earlier when the cut would split a surrogate pair. With room for 1
                // and a pair to insert nothing remains, and the selection is left untouched.
                inserted = inserted[..(char.IsHighSurrogate(inserted[room - 1]) ? room - 1 : room)];
                if (inserted.Length == 0)
                {
                    return;
                }
            }
        }

        Replace(inserted);
    }

    /// <summary>
    /// Swaps the selection for the given text and puts the caret behind it: "hello" with 1 to 3
    /// selected and "X" inserted gives "hXlo" with the caret at 2. Callers check ReadOnly and the
    /// limit beforehand.
    /// </summary>
    private void Replace(string inserted)
    {
        var start = Math.Min(caret, anchor);
        var end = Math.Max(caret, anchor);
        var updated = string.Concat(text.AsSpan(0, start), inserted, text.AsSpan(end));
        // Set before ApplyText, which clamps both ends against the new text and scrolls to them.
        caret = anchor = start + inserted.Length;
        ApplyText(updated, true);
    }

    private void Erase(bool backwards, bool word)
    {
        if (ReadOnly)
        {
            return;
        }

        // An existing selection is erased as it is, whatever the direction or Ctrl. Otherwise the
        // anchor is moved to span what should go, and Replace removes that span.
        if (caret == anchor)
        {
            if (backwards)
            {
                if (caret == 0)
                {
                    return;
                }

                anchor = word ? WordStart(caret) : Step(caret, -1);
            }
            else
            {
                if (caret == text.Length)
                {
                    return;
                }

                anchor = word ? WordEnd(caret) : Step(caret, 1);
            }
        }

        Replace(string.Empty);
    }

    private void Move(int to, bool shift, int collapseTo)
    {
        // Without Shift, an arrow on a selection jumps to its edge instead of stepping: with 1 to
        // 4 selected, Left puts the caret at 1 and Right at 4.
        caret = !shift && caret != anchor ? collapseTo : to;
        if (!shift)
        {
            anchor = caret;
        }

        CaretMoved();
    }

    /// <summary>
    /// The way in for text set by code; it ignores ReadOnly, which restrains the user alone.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value = Clean(value);
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            // Avoids keeping half a surrogate pair: with a limit of 3, two letters followed by a
            // pair are cut to the two letters.
            var cut = char.IsHighSurrogate(value[characterLimit - 1]) ? characterLimit - 1 : characterLimit;
            value = value[..cut];
        }

        // An unchanged text leaves the caret, the selection and the scroll alone and raises no
        // event.
        if (string.Equals(value, text, StringComparison.Ordinal))
        {
            return;
        }

        caret = Math.Min(caret, value.Length);
        anchor = Math.Min(anchor, value.Length);
        ApplyText(value, notify);
    }

    private void ApplyText(string value, bool notify)
    {
        // Compared before the assignment below; pasting the same words over a selection gets this
        // far without being a change.
        var changed = !string.Equals(value, text, StringComparison.Ordinal);
        text = value;
        // Must come before CaretMoved, whose scrolling uses the offsets measured here. The event
        // comes last, so handlers see text, caret and label in agreement.
        UpdateDisplay();
        CaretMoved();
        if (changed && notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    /// <summary>One line without control characters: line breaks and tabs become blanks.</summary>
    private static string Clean(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return string.Empty;
        }

        // A first pass looks for control characters, so the usual text without them is returned as
        // it is, with no copy made.
        var clean = true;
        foreach (var c in value)
        {
            if (char.IsControl(c))
            {
                clean = false;
                break;
            }
        }

        if (clean)
        {
            return value;
        }

        var sb = new StringBuilder(value.Length);
        foreach (var c in value)
        {
            // A carriage return is dropped rather than replaced, so a "\r\n" break gives one blank
            // and not two.
            if (c is '\n' or '\t')
            {
                sb.Append(' ');
            }
            else if (!char.IsControl(c))
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    private string SelectedText()
    {
        var start = Math.Min(caret, anchor);
        return text.Substring(start, Math.Max(caret, anchor) - start);
    }

    private void UpdateDisplay()
    {
        // One asterisk per UTF-16 unit keeps the display as long as the text, so an index means
        // the same place in both.
        var display = contentType == InputContentType.Password && text.Length > 0 ? new string(asteriskChar, text.Length) : text;
        if (textComponent != null)
        {
            textComponent.Text = display;
        }

        if (placeholder != null)
        {
            placeholder.Enabled = text.Length == 0;
        }

        MeasureCarets(display);
    }

    private void MeasureCarets(string display)
    {
        // At least doubles when it grows, so steady typing does not allocate on each character.
        // One more entry than characters is needed, for the caret behind the last.
        if (caretX.Length < display.Length + 1)
        {
            caretX = new float[Math.Max(display.Length + 1, caretX.Length * 2)];
        }

        caretX[0] = 0f;
        if (textComponent == null)
        {
            // With no label there is no font to measure with, so the offsets are all zero.
            Array.Clear(caretX, 0, display.Length + 1);
            return;
        }

        var face = textComponent.Font;
        var size = textComponent.FontSize;
        for (var i = 0; i < display.Length; i++)
        {
            var c = display[i];
            if (char.IsHighSurrogate(c) && i + 1 < display.Length && char.IsLowSurrogate(display[i + 1]))
            {
                // The index inside a pair gets the offset of the pair's start, and the whole width
                // is added behind it.
                caretX[i + 1] = caretX[i];
                caretX[i + 2] = caretX[i] + face.Advance(char.ConvertToUtf32(c, display[i + 1]), size);
                i++;
                continue;
            }

            var zeroWidth = c is '\r' or RichText.EscapeMark or '\u200B';
            // A running sum: advances of 5, 6 and 7 give the offsets 0, 5, 11 and 18.
            caretX[i + 1] = caretX[i] + (zeroWidth ? 0f : face.Advance(c, size));
        }
    }

    /// <summary>
    /// Clamped to the text's length and not the array's, as entries beyond it may be stale.
    /// </summary>
    private float CaretX(int index) => caretX[Math.Clamp(index, 0, text.Length)];

    /// <summary>
    /// To be called after a change to the caret, the anchor or the text: it brings both ends back
    /// into range, restarts the blink and scrolls the caret into view.
    /// </summary>
    private void CaretMoved()
    {
        caret = ClampIndex(caret);
        anchor = ClampIndex(anchor);
        blinkStart = Host.HasCurrent ? Host.Current.Time.UnscaledElapsed : 0;
        KeepCaretVisible();
    }

    /// <summary>Scrolls the text sideways so the caret stays inside the label.</summary>
    private void KeepCaretVisible()
    {
        var label = textComponent;
        if (label == null || label.IsDestroyed)
        {
            return;
        }

        var width = label.RectTransform.Size.X;
        var lineWidth = CaretX(text.Length);
        // The remainder 0, 1 or 2 becomes a factor of 0, 0.5 or 1 on the free width, placing the
        // line left, centred or right. A label 100 wide with a line of 60 and remainder 1 starts
        // at 20.
        var start = (width - lineWidth) * (((int)label.Alignment % 3) * 0.5f);
        var scroll = label.ScrollX;
        var at = start - scroll + CaretX(caret);
        // Scrolls just far enough: in a label 100 wide with the line starting at 0, a caret at 140
        // needs a scroll of 40.
        if (at > width)
        {
            scroll += at - width;
        }
        else if (at < 0f)
        {
            scroll += at;
        }

        // No empty room at the end while the text is wider than the label.
        var endAt = start - scroll + lineWidth;
        if (lineWidth > width && endAt < width)
        {
            // After erasing from 140 down to 120 with a scroll of 40, the line would end at 80 in
            // a label of 100; the scroll drops by 20 and the end meets the edge again.
            scroll -= width - endAt;
        }

        if (lineWidth <= width)
        {
            scroll = 0f;
        }

        label.ScrollX = scroll;
    }

    private int IndexAt(Vector2 screenPoint)
    {
        var label = textComponent;
        if (label == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(label.RectTransform, screenPoint, out var local))
        {
            // Without a label or a usable point the caret stays where it is.
            return caret;
        }

        var x = local.X - lastLineX;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i > 0 && i < text.Length && char.IsLowSurrogate(text[i]))
            {
                continue;
            }

            // The nearest caret place wins, and a tie goes to the left one: with offsets 0, 10 and
            // 20, x = 14 and x = 15 both give index 1.
            var d = MathF.Abs(caretX[i] - x);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    private int ClampIndex(int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        // An index between the halves of a surrogate pair moves back to the pair's start, so an
        // edit there cannot split the character.
        if (index > 0 && index < text.Length && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1]))
        {
            index--;
        }

        return index;
    }

    private int Step(int index, int direction)
    {
        var next = Math.Clamp(index + direction, 0, text.Length);
        // Landing inside a pair takes one more step the same way: with a letter at 0 and a pair at
        // 1 and 2, going right from 1 gives 3 and going left from 3 gives 1.
        if (next > 0 && next < text.Length && char.IsLowSurrogate(text[next]))
        {
            next = Math.Clamp(next + direction, 0, text.Length);
        }

        return next;
    }

    /// <summary>
    /// Skips blanks first and then the word before them: in "one two" followed by two blanks, index
    /// 9 goes to 7 and then to 4.
    /// </summary>
    private int WordStart(int index)
    {
        var i = index;
        while (i > 0 && char.IsWhiteSpace(text[i - 1]))
        {
            i--;
        }

        while (i > 0 && !char.IsWhiteSpace(text[i - 1]))
        {
            i--;
        }

        return i;
    }

    /// <summary>
    /// Mirror of WordStart: in "one two", index 3 passes the blank and stops at 7, behind the word.
    /// </summary>
    private int WordEnd(int index)
    {
        var i = index;
        while (i < text.Length && char.IsWhiteSpace(text[i]))
        {
            i++;
        }

        while (i < text.Length && !char.IsWhiteSpace(text[i]))
        {
            i++;
        }

        return i;
    }

    /// <summary>
    /// Pointer handlers are not given the input state that ProcessKeyboard receives, so it is
    /// fetched from the host.
    /// </summary>
    private bool ShiftHeld()
    {
        var input = Host.Current.Input;
        return input.IsKeyHeld(KeyCode.LeftShift) || input.IsKeyHeld(KeyCode.RightShift);
    }
}
