/*
 * Once a frame, Sample drains raylib's key and character queues, has the TypingOrder decide which
 * of those presses and characters count now, and writes the result into the InputState. Held
 * states are written first for the whole key table; taps, repeats and characters follow, and one
 * of those later steps may overwrite a held state, so the order matters. The table is built once
 * by the static initialiser, and Lookup searches it whenever a step starts from a raylib key. No
 * state is kept here between frames.
 */
using Quelvarin.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvarin.Desktop;

/// <summary>raylib's keys onto the engine's, sampled once a frame.</summary>
internal static class KeyMap
{
    /// <summary>
    /// A raylib key should appear only once: Sample sets the state of each pair, while Lookup stops
    /// at the first match.
    /// </summary>
    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] Pairs = Build();

    // Editing keys repeat while held, as text fields expect.
    private static readonly KeyboardKey[] Repeating =
    {
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
    };

    /// <summary>
    /// The keys held and pressed since the last frame, and the characters typed, put in their typed
    /// order by <paramref name="typing"/> (see <see cref="TypingOrder"/>).
    /// </summary>
    public static void Sample(InputState input, TypingOrder typing, List<int> presses, List<int> chars)
    {
        // Both lists are the caller's buffers: whatever they held is dropped, and they are
        // refilled here on each call.
        presses.Clear();
        // Each call takes one key off raylib's queue and 0 means it is empty, so the loop must run
        // until then or presses would be left for a later frame.
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            presses.Add(k);
        }

        chars.Clear();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            chars.Add(c);
        }

        // Needs both queues drained, and must come before the held pass, which reads the waiting
        // keys.
        var frame = typing.Take(presses, chars);

        // A key whose next press waits behind typing reads as up until that press is applied; a
        // modifier let go in the frame of the key it was held for still reads as held.
        foreach (var (rl, key) in Pairs)
        {
            var down = RL.IsKeyDown(rl);
            input.SetKey(key, IsModifier(rl) ? typing.ModifierHeld((int)rl, down) : down && !Contains(frame.Waiting, (int)rl));
        }

        // Presses that came and went between two frames still count once; the ordered keys' presses
        // count in the frame the typing order gives them.
        foreach (var k in presses)
        {
            var key = Lookup((KeyboardKey)k);
            // A key still down was already set by the held pass, so only one that is up again
            // needs a tap here.
            if (key != KeyCode.None && !TypingOrder.IsOrdered(k) && !RL.IsKeyDown((KeyboardKey)k))
            {
                input.TapKey(key);
            }
        }

        // A key of 0 means that no ordered press falls in this frame; one missing from the table
        // is skipped.
        if (frame.Key != 0 && Lookup((KeyboardKey)frame.Key) is var ordered and not KeyCode.None)
        {
            input.TapKey(ordered);
            // The held pass wrote this key as up if it is also among the waiting ones, so its real
            // state is restored here.
            if (RL.IsKeyDown((KeyboardKey)frame.Key))
            {
                input.SetKey(ordered, true);
            }
        }

        // Each key listed in Repeating needs a pair in the table, as the result of Lookup is not
        // checked for None here.
        foreach (var rl in Repeating)
        {
            if (RL.IsKeyPressedRepeat(rl))
            {
                input.TapKey(Lookup(rl));
            }
        }

        foreach (var c in frame.Chars)
        {
            // raylib gives whole code points. One below 0x10000 fits a single char; U+1F600
            // becomes the pair D83D DE00; anything above 0x10FFFF is dropped, since
            // ConvertFromUtf32 would throw.
            if (c < 0x10000)
            {
                input.AddChar((char)c);
            }
            else if (c <= 0x10FFFF)
            {
                input.AddText(char.ConvertFromUtf32(c));
            }
        }

        if (frame.MayHaveLost)
        {
            input.ReportTypingLost();
        }
    }

    /// <summary>
    /// Shift is not included, so its held state follows the same rule as ordinary keys.
    /// </summary>
    private static bool IsModifier(KeyboardKey key) => key is KeyboardKey.LeftControl or KeyboardKey.RightControl
        or KeyboardKey.LeftAlt or KeyboardKey.RightAlt or KeyboardKey.LeftSuper or KeyboardKey.RightSuper;

    private static bool Contains(IReadOnlyList<int> keys, int key)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] == key)
            {
                return true;
            }
        }

        return false;
    }

    private static KeyCode Lookup(KeyboardKey rl)
    {
        foreach (var (r, k) in Pairs)
        {
            if (r == rl)
            {
                return k;
            }
        }

        return KeyCode.None;
    }

    private static (KeyboardKey, KeyCode)[] Build()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        // Adding an offset relies on both enums numbering these keys consecutively: A + 25 is Z on
        // either side, and likewise Zero + 3 pairs with Alpha3.
        for (var i = 0; i < 26; i++)
        {
            list.Add((KeyboardKey.A + i, KeyCode.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            list.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }

        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        }

        // These keys have no common run in the two enums, so they are paired by hand. A key left
        // out yields None from Lookup and is never set or tapped.
        list.AddRange(new[]
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.LeftSuper, KeyCode.LeftSuper), (KeyboardKey.RightSuper, KeyCode.RightSuper),
            (KeyboardKey.CapsLock, KeyCode.CapsLock), (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.Semicolon, KeyCode.Semicolon), (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Grave, KeyCode.BackQuote), (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus), (KeyboardKey.KpAdd, KeyCode.KeypadPlus),
        });
        return list.ToArray();
    }
}
