using System.Text;
using Raylib_cs;

namespace Quelvarin.Desktop.Tests;

/// <summary>One slow frame's two raylib queues put back in typed order: what each frame applies.</summary>
public sealed class TypingOrderTests
{
    /// <summary>
    /// Presses are key names separated by blanks, the characters as typed; the answer lists each
    /// frame's characters and its ordered key in angle brackets, frames separated by a bar.
    /// </summary>
    [Theory]
    [InlineData("D E M O Tab Q U E L", "demoquel", "demo<Tab>|quel")]
    [InlineData("Q U E L Enter", "quel", "quel<Enter>")]
    [InlineData("A B Backspace C", "abc", "ab<Backspace>|c")]
    [InlineData("LeftShift D Tab LeftShift Q", "DQ", "D<Tab>|Q")]
    [InlineData("Tab Tab", "", "<Tab>|<Tab>")]
    [InlineData("Tab Enter", "", "<Tab>|<Enter>")]
    [InlineData("A Tab B", "aaab", "aaa<Tab>|b")] // a held A repeats: repeats have no press of their own
    [InlineData("Equal E Tab Q", "éq", "é<Tab>|q")] // a dead key and its letter make one character
    [InlineData("LeftControl V Tab A", "a", "<Tab>|a")] // Control+V types nothing
    [InlineData("Tab Equal E", "é", "<Tab>|é")]
    [InlineData("Kp1 KpEnter Kp2", "12", "1<KpEnter>|2")]
    [InlineData("Space Left Space", "  ", " <Left>| ")]
    [InlineData("", "grüße", "grüße")]
    [InlineData("F1 LeftShift", "", "")]
    public void A_frames_typing_is_applied_in_the_order_it_was_typed(string presses, string chars, string expected)
    {
        var order = new TypingOrder();
        var frames = new List<string> { Apply(order.Take(Keys(presses), CodePoints(chars))) };
        for (var i = 0; i < 8; i++)
        {
            var next = order.Take([], []);
            if (next.Chars.Count == 0 && next.Key == 0 && next.Waiting.Count == 0)
            {
                break;
            }

            frames.Add(Apply(next));
        }

        Assert.Equal(expected, string.Join('|', frames));
    }

    [Fact]
    public void Typing_held_back_comes_before_the_next_frames_own_typing_and_its_key_reads_as_waiting()
    {
        var order = new TypingOrder();
        var first = order.Take(Keys("D Tab Tab"), CodePoints("d"));
        Assert.Equal("d<Tab>", Apply(first));
        Assert.Equal([(int)KeyboardKey.Tab], first.Waiting);

        var second = order.Take(Keys("Q"), CodePoints("q"));
        Assert.Equal("<Tab>", Apply(second));
        Assert.Empty(second.Waiting);
        Assert.Equal("q", Apply(order.Take([], [])));
    }

    /// <summary>Frames of (presses, characters, Control down in raylib): whether Control reads as held in each.</summary>
    [Theory]
    [InlineData("LeftControl|V|", "||", "100", "110")] // Control+V let go inside the frame of the V
    [InlineData("LeftControl|V|", "|v|", "100", "100")] // Control let go, then a plain v typed
    [InlineData("LeftControl||", "||", "100", "100")] // Control let go with nothing else
    [InlineData("LeftControl|V|C", "|||", "100", "110")] // the hold lasts one frame only
    [InlineData("LeftControl|V|", "||", "111", "111")] // held throughout
    public void A_modifier_let_go_in_the_frame_of_a_key_that_typed_nothing_still_reads_as_held(string presses, string chars, string down, string held)
    {
        var order = new TypingOrder();
        var p = presses.Split('|');
        var c = chars.Split('|');
        var answer = new System.Text.StringBuilder();
        for (var i = 0; i < down.Length; i++)
        {
            order.Take(Keys(p[i]), CodePoints(c[i]));
            answer.Append(order.ModifierHeld((int)KeyboardKey.LeftControl, down[i] == '1') ? '1' : '0');
        }

        Assert.Equal(held, answer.ToString());
    }

    [Theory]
    [InlineData(15, 15, false)]
    [InlineData(16, 0, true)]
    [InlineData(3, 16, true)]
    public void A_frame_that_filled_a_raylib_queue_may_have_lost_typing(int presses, int chars, bool lost)
    {
        var keys = Enumerable.Repeat((int)KeyboardKey.A, presses).ToArray();
        var typed = Enumerable.Repeat((int)'a', chars).ToArray();
        Assert.Equal(lost, new TypingOrder().Take(keys, typed).MayHaveLost);
    }

    private static int[] Keys(string names) =>
        names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => (int)Enum.Parse<KeyboardKey>(n)).ToArray();

    private static int[] CodePoints(string text)
    {
        var list = new List<int>();
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            list.Add(char.ConvertToUtf32(text, i));
        }

        return list.ToArray();
    }

    private static string Apply(TypingOrder.Frame frame)
    {
        var sb = new StringBuilder();
        foreach (var c in frame.Chars)
        {
            sb.Append(char.ConvertFromUtf32(c));
        }

        if (frame.Key != 0)
        {
            sb.Append('<').Append((KeyboardKey)frame.Key).Append('>');
        }

        return sb.ToString();
    }
}
