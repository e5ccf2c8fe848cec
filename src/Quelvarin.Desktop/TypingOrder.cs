using Raylib_cs;

namespace Quelvarin.Desktop;

/// <summary>
/// Puts a frame's typing back in the order it was typed. raylib hands over the keys pressed and the
/// characters typed since the last frame in two separate queues, with no order between them, and the
/// engine's text fields apply a frame's characters before its keys. In a slow frame that holds, say,
/// "demo", Tab, "quel", the characters typed after the Tab would land in the field the Tab leaves.
/// <para>
/// The rule. Keys that act on where or how text goes (<see cref="IsOrdered"/>: Tab, Return, Escape,
/// Backspace, Delete, the arrows, Home, End) are placed among the characters; everything else keeps
/// being read as before. A character comes from one press of a key that types
/// (<see cref="IsTyping"/>: letters, digits, punctuation, space, the keypad's), so the queues are
/// paired from their ends: the last typing key goes with the last character, the one before with the
/// one before, and an ordered key stands after the characters of the typing keys pressed before it.
/// Characters left over at the front (held-key repeats, dead-key compositions, keys that have no key
/// code) are taken as typed first. A frame then applies its typing up to and including the first
/// ordered key; what came after it waits for the next frame, ahead of that frame's own typing, so a
/// field sees the characters before a Tab in one frame and the ones after it in the next.
/// </para>
/// <para>
/// Modifiers: raylib queues presses, not releases, so a Control+V pressed and let go inside one slow
/// frame can read as Control up and V pressed. A typing key that typed no character was pressed with
/// a modifier held (Control+V types nothing, a plain V types "v"); in a frame where the typing keys
/// typed fewer characters than they were pressed, a modifier that went up since the last frame still
/// counts as held (<see cref="ModifierHeld"/>), and goes up in the next.
/// </para>
/// <para>
/// Each raylib queue holds 16 entries a frame and drops the rest without a word; a frame that
/// filled one may have lost typing (<see cref="Frame.MayHaveLost"/>).
/// </para>
/// </summary>
internal sealed class TypingOrder
{
    /// <summary>How many presses and characters raylib keeps between two frames (its queues' size).</summary>
    public const int QueueCapacity = 16;

    // raylib's key values; the two "world" keys (the one left of Z on European keyboards) have no name there.
    private const int Space = (int)KeyboardKey.Space;
    private const int Apostrophe = (int)KeyboardKey.Apostrophe;
    private const int Comma = (int)KeyboardKey.Comma;
    private const int Nine = (int)KeyboardKey.Nine;
    private const int Semicolon = (int)KeyboardKey.Semicolon;
    private const int EqualKey = (int)KeyboardKey.Equal;
    private const int A = (int)KeyboardKey.A;
    private const int RightBracket = (int)KeyboardKey.RightBracket;
    private const int Grave = (int)KeyboardKey.Grave;
    private const int World1 = 161;
    private const int World2 = 162;
    private const int Escape = (int)KeyboardKey.Escape;
    private const int Enter = (int)KeyboardKey.Enter;
    private const int Tab = (int)KeyboardKey.Tab;
    private const int Backspace = (int)KeyboardKey.Backspace;
    private const int Delete = (int)KeyboardKey.Delete;
    private const int Right = (int)KeyboardKey.Right;
    private const int Left = (int)KeyboardKey.Left;
    private const int Down = (int)KeyboardKey.Down;
    private const int Up = (int)KeyboardKey.Up;
    private const int Home = (int)KeyboardKey.Home;
    private const int End = (int)KeyboardKey.End;
    private const int Keypad0 = (int)KeyboardKey.Kp0;
    private const int KeypadAdd = (int)KeyboardKey.KpAdd;
    private const int KeypadEnter = (int)KeyboardKey.KpEnter;
    private const int KeypadEqual = (int)KeyboardKey.KpEqual;

    private readonly List<Typed> waiting = new();
    private readonly List<Typed> sequence = new();
    private readonly List<int> charsNow = new();
    private readonly List<int> keysWaiting = new();
    private readonly HashSet<int> modifiersDown = new();
    private bool typedShort;

    /// <summary>True for a key that moves the caret or the focus, ends the edit or erases: its place among the characters matters.</summary>
    public static bool IsOrdered(int key) =>
        key is Escape or Enter or Tab or Backspace or Delete or Right or Left or Down or Up or Home or End or KeypadEnter;

    /// <summary>True for a key whose press types one character on common layouts.</summary>
    public static bool IsTyping(int key) =>
        key is Space or Apostrophe or (>= Comma and <= Nine) or Semicolon or EqualKey
            or (>= A and <= RightBracket) or Grave or World1 or World2
            or (>= Keypad0 and <= KeypadAdd) or KeypadEqual;

    /// <summary>
    /// Takes one frame's queues (presses and characters, each in the order raylib gave them) and
    /// returns what this frame applies. The lists of the answer are reused by the next call.
    /// </summary>
    public Frame Take(IReadOnlyList<int> presses, IReadOnlyList<int> chars)
    {
        ArgumentNullException.ThrowIfNull(presses);
        ArgumentNullException.ThrowIfNull(chars);
        Interleave(presses, chars);
        waiting.AddRange(sequence);
        typedShort = TypingPresses(presses) > chars.Count;

        charsNow.Clear();
        keysWaiting.Clear();
        var key = 0;
        var taken = 0;
        while (taken < waiting.Count)
        {
            var t = waiting[taken++];
            if (t.Key == 0)
            {
                charsNow.Add(t.Char);
                continue;
            }

            key = t.Key;
            break;
        }

        waiting.RemoveRange(0, taken);
        foreach (var t in waiting)
        {
            if (t.Key != 0 && !keysWaiting.Contains(t.Key))
            {
                keysWaiting.Add(t.Key);
            }
        }

        var lost = presses.Count >= QueueCapacity || chars.Count >= QueueCapacity;
        return new Frame(charsNow, key, keysWaiting, lost);
    }

    /// <summary>
    /// Whether a modifier (Control, Alt, Super) reads as held this frame, given whether raylib has it
    /// down now; call it after <see cref="Take"/>, once a frame for each modifier.
    /// </summary>
    public bool ModifierHeld(int key, bool down)
    {
        var held = down || (typedShort && modifiersDown.Contains(key));
        if (down)
        {
            modifiersDown.Add(key);
        }
        else
        {
            modifiersDown.Remove(key);
        }

        return held;
    }

    private static int TypingPresses(IReadOnlyList<int> presses)
    {
        var n = 0;
        foreach (var k in presses)
        {
            if (IsTyping(k))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>This frame's presses and characters as one sequence of characters and ordered keys.</summary>
    private void Interleave(IReadOnlyList<int> presses, IReadOnlyList<int> chars)
    {
        sequence.Clear();
        var typing = TypingPresses(presses);

        // The last typing presses pair with the last characters; unpaired characters come first.
        var paired = Math.Min(typing, chars.Count);
        var next = chars.Count - paired;
        for (var i = 0; i < next; i++)
        {
            sequence.Add(new Typed(chars[i], 0));
        }

        var unpairedPresses = typing - paired;
        foreach (var k in presses)
        {
            if (IsOrdered(k))
            {
                sequence.Add(new Typed(0, k));
            }
            else if (IsTyping(k))
            {
                if (unpairedPresses > 0)
                {
                    unpairedPresses--;
                }
                else
                {
                    sequence.Add(new Typed(chars[next++], 0));
                }
            }
        }
    }

    /// <summary>
    /// What a frame applies: its characters (code points, in order), then the ordered key that follows
    /// them (0 when the frame's typing holds none), the ordered keys that wait for a later frame
    /// (their press must not show in this one), and whether raylib may have dropped typing.
    /// </summary>
    public readonly record struct Frame(IReadOnlyList<int> Chars, int Key, IReadOnlyList<int> Waiting, bool MayHaveLost);

    private readonly record struct Typed(int Char, int Key);
}
