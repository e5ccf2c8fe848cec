/*
 * Checks that TextCap.Cut shortens a line to a cap that includes the ellipsis, and turns null into
 * an empty string.
 */
using Quelvarin.Game.Ui;

namespace Quelvarin.Game.Tests.Ui;

public sealed class TextCapTests
{
    /// <summary>
    /// The emoji takes two chars, so a cap of 4 cannot keep half of it and gives two letters and
    /// the ellipsis. Tags stay whole only when markup is true.
    /// </summary>
    [Theory]
    [InlineData("short", 10, false, "short")]
    [InlineData("exactly10!", 10, false, "exactly10!")]
    [InlineData("one too long", 11, false, "one too lo…")]
    [InlineData("ab\U0001F600cd", 4, false, "ab…")]
    [InlineData("hi <color=red>there</color>", 12, true, "hi …")]
    [InlineData("hi <b>x</b> and more", 12, true, "hi <b>x</b>…")]
    [InlineData("hi <color=red>there</color>", 12, false, "hi <color=r…")]
    [InlineData(null, 5, false, "")]
    public void A_line_past_its_cap_is_cut_to_the_cap_with_an_ellipsis_never_inside_a_character_or_a_tag(string? text, int max, bool markup, string shown)
    {
        var cut = TextCap.Cut(text, max, markup);
        Assert.Equal(shown, cut);
        Assert.True(cut.Length <= max);
    }
}
