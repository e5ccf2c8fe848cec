/*
 * Checks text from markup to drawn glyphs. One group of tests uses Lay to build a TextLayout
 * directly and looks at its lines and glyphs, covering tags, escaping and line breaking. The other
 * puts labels on a canvas and looks at their reported sizes, or runs a frame and inspects the
 * overlay's draw commands. Expected sizes are taken from the font face itself instead of being
 * written as numbers, so they follow the font's metrics.
 */
using System.Text;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Text;
using Quelvarin.Engine.Ui;
using static Quelvarin.Engine.Tests.Ui.UiKit;

namespace Quelvarin.Engine.Tests.Ui;

public sealed class TextTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With the default infinite wrap width no line can be too long, so only newlines start a new
    /// one. The default size of 14 matches the label builder's, which lets both groups of tests
    /// measure with the same value.
    /// </summary>
    private static TextLayout Lay(string text, float wrap = float.PositiveInfinity, float size = 14f)
    {
        var layout = new TextLayout();
        layout.Build(text, new TextStyle(FontFace.Default, FontFace.DefaultBold, size, false, 1f, true), wrap);
        return layout;
    }

    /// <summary>The characters as shown, each with "*" after it when it has its own colour.</summary>
    private static string Shown(TextLayout layout)
    {
        var sb = new StringBuilder();
        foreach (var line in layout.Lines)
        {
            // The bar is written only once there is some text, so an empty last line shows as a
            // trailing bar while an empty first line leaves no trace.
            if (sb.Length > 0)
            {
                sb.Append('|');
            }

            // A line holds a start index and a count into the layout's single glyph list, not
            // glyphs of its own.
            for (var i = line.First; i < line.First + line.Count; i++)
            {
                // A codepoint beyond 16 bits becomes two chars here, so the result can be compared
                // with ordinary strings.
                sb.Append(char.ConvertFromUtf32(layout.Glyphs[i].Codepoint));
            }
        }

        return sb.ToString();
    }

    [Theory]
    [InlineData("<color=red>a</color>b", "ab", "#FF0000FF")]
    [InlineData("<color=#0f0>a", "a", "#00FF00FF")]
    [InlineData("<color=#00FF00>a</color>", "a", "#00FF00FF")]
    [InlineData("<color=#ff000080>a</color>", "a", "#FF000080")]
    [InlineData("<color=#c0c0c0>a</color>", "a", "#C0C0C0FF")]
    [InlineData("<color=\"yellow\">a</color>", "a", "#FFFF00FF")]
    [InlineData("<color='yellow'>a</color>", "a", "#FFFF00FF")]
    [InlineData("<color=cyan>a</color>", "a", "#00FFFFFF")]
    [InlineData("<color=#ddadf7>(a)</color> b", "(a) b", "#DDADF7FF")]
    public void Colour_tags_colour_what_they_enclose(string markup, string shown, string firstColour)
    {
        var layout = Lay(markup);
        Assert.Equal(shown, Shown(layout));
        // Only the first glyph's colour is compared, which is why the markups all start with the
        // coloured part. One of them has no closing tag and must be coloured all the same.
        var g = layout.Glyphs[0];
        Assert.True(g.OwnColor);
        var c = g.Color.ToColor32();
        // Written as red, green, blue, alpha. The short form #0f0 doubles its digits, a colour
        // without alpha becomes opaque, and #ff000080 keeps its alpha of 80.
        Assert.Equal(firstColour, $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
        // Holds only for the first markup, where a plain letter directly follows the closing tag
        // and shows that the colour ends there.
        if (markup.Contains("</color>b", StringComparison.Ordinal))
        {
            Assert.False(layout.Glyphs[1].OwnColor);
        }
    }

    [Theory]
    [InlineData("<foo>x", "<foo>x")]
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x</color>")]
    [InlineData("</color>x", "</color>x")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    [InlineData("x</b>", "x</b>")]
    [InlineData("<", "<")]
    public void Unknown_or_broken_tags_show_as_text(string markup, string shown)
    {
        var layout = Lay(markup);
        Assert.Equal(shown, Shown(layout));
        // A tag shown as text must not have half an effect either, so no glyph may carry a colour
        // of its own.
        Assert.All(layout.Glyphs.ToArray(), g => Assert.False(g.OwnColor));
    }

    [Fact]
    public void Size_tags_nest_and_bold_uses_the_bold_face()
    {
        var layout = Lay("<size=8>a<size=20>b</size>c</size>d<b>e</b>");
        Assert.Equal("abcde", Shown(layout));
        // Closing a size tag returns to the enclosing size, not to the base: after 20 comes 8
        // again, and 14 only once both are closed.
        Assert.Equal(new[] { 8f, 20f, 8f, 14f, 14f }, layout.Glyphs.ToArray().Select(g => g.Size));
        Assert.True(layout.Glyphs[4].Bold);
        Assert.False(layout.Glyphs[3].Bold);

        // The tallest size sets the line's height.
        Assert.Equal(FontFace.Default.LineHeight(20), layout.Height, 3);
        // The advance must come from the bold face; a glyph merely flagged as bold would still
        // have the regular width.
        Assert.Equal(FontFace.DefaultBold.Advance('e', 14), layout.Glyphs[4].Advance, 3);
    }

    [Theory]
    [InlineData("<color=red>forged</color>")]
    [InlineData("a<b>c</b><size=40>")]
    [InlineData("plain")]
    [InlineData("")]
    public void Escaped_text_shows_exactly_as_written(string untrusted)
    {
        // The coloured prefix is real markup, so the line mixes working tags with text whose tags
        // must not work.
        var line = "<color=#c0c0c0>Name:</color> " + RichText.Escape(untrusted);
        var layout = Lay(line);
        Assert.Equal("Name: " + untrusted, Shown(layout));
        // "Name: " takes up the first six glyphs, so the slice holds just the escaped text. For
        // the empty string the slice is empty and the check passes.
        Assert.All(layout.Glyphs.ToArray()[6..], g => Assert.False(g.OwnColor));
        Assert.All(layout.Glyphs.ToArray(), g => Assert.Equal(14f, g.Size));
        // Text with nothing to escape comes back as the same instance, without a new string.
        Assert.Same("plain", RichText.Escape("plain"));
    }

    [Fact]
    public void Lines_break_at_words_within_the_width_and_long_words_break_anywhere()
    {
        var face = FontFace.Default;
        // The extra unit keeps rounding from pushing "beta" to the next line.
        var width = face.MeasureWidth("alpha beta", 14) + 1;
        var layout = Lay("alpha beta gamma\nx\n", width);
        // The space after "beta" stays on the first line but does not count towards its width, as
        // the next check shows. The final newline opens an empty fourth line, which adds to the
        // height too.
        Assert.Equal("alpha beta |gamma|x|", Shown(layout));
        Assert.Equal(face.MeasureWidth("alpha beta", 14), layout.Lines[0].Width, 3);
        // Glyph positions start again at 0 on a new line.
        Assert.Equal(0f, layout.Glyphs[layout.Lines[1].First].X);
        Assert.Equal(4, layout.LineCount);
        Assert.Equal(face.LineHeight(14) * 4, layout.Height, 3);

        // A word wider than the line has no space to break at, so it is cut after as many letters
        // as fit: 3, 3 and 2.
        var narrow = Lay("abcdefgh", face.MeasureWidth("abc", 14) + 0.5f);
        Assert.Equal("abc|def|gh", Shown(narrow));
    }

    [Fact]
    public void A_label_reports_its_preferred_size_from_the_font()
    {
        var canvas = Canvas();
        var label = Label(canvas.Transform, "label", "Hello world", w: 40, h: 100);
        var face = FontFace.Default;
        // The preferred width is that of the unwrapped text, although the label is only 40 wide
        // and shows two lines.
        Assert.Equal(face.MeasureWidth("Hello world", 14), label.PreferredWidth, 3);
        Assert.Equal(2, label.LineCount);
        Assert.Equal(face.LineHeight(14) * 2, label.PreferredHeight, 3);

        label.LineSpacing = 1.5f;
        // Two lines at spacing 1.5 need three line heights. No frame is run, so the label must
        // answer with current values right after a change.
        Assert.Equal(face.LineHeight(14) * 3, label.PreferredHeight, 3);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, label.LineCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 1f)]
    [InlineData(TextAnchor.LowerRight, 1.25f)]
    public void The_drawn_glyphs_stand_where_the_layout_puts_them(TextAnchor alignment, float scale)
    {
        var canvas = Canvas(scale);
        var label = Label(canvas.Transform, "label", "Hi", w: 200, h: 60, size: 20);
        label.Alignment = alignment;
        host.RunFrames(1);
        var quads = host.Overlay.Commands.ToArray().Where(c => c.Texture is GlyphAtlas).ToArray();
        Assert.Equal(2, quads.Length);

        var face = FontFace.Default;
        // Glyphs are looked up at their size in screen pixels, so scale 1.25 needs the atlas for
        // 25 rather than 20.
        var atlas = host.Fonts.Get(face, 20 * scale);
        var h = atlas.Get('H');
        // Turns atlas pixels into canvas units, so that the glyph's offsets can be added to the
        // layout's values.
        var k = 20f / atlas.PixelSize;
        // The anchors are numbered row by row, three to a row. The remainder gives the column and
        // the quotient the row, and half of each is the share of free space before the text: 0,
        // 0.5 or 1.
        var columns = ((int)alignment % 3) * 0.5f;
        var rows = ((int)alignment / 3) * 0.5f;
        var width = face.MeasureWidth("Hi", 20);
        var lineHeight = face.LineHeight(20);
        // Measured from the label's centre, which is the screen's centre; -100 is half the label's
        // width.
        var leftUnits = -100 + ((200 - width) * columns) + (h.OffsetX * k);
        var baselineFromTopUnits = ((60 - lineHeight) * rows) + face.Ascent(20);
        var expectedLeft = 640 + (leftUnits * scale);
        // The overlay's y runs downwards, so the label's top is half its height above 360 and the
        // baseline is added to it.
        var expectedTop = 360 - (30 * scale) + ((baselineFromTopUnits + (h.OffsetY * k)) * scale);
        Assert.InRange(quads[0].Rect.X, expectedLeft - 1, expectedLeft + 1);
        Assert.InRange(quads[0].Rect.Y, expectedTop - 1, expectedTop + 1);
        Assert.Equal(h.Uv, quads[0].Uv);
        Assert.Equal(Color.White, quads[0].Color);
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit_and_overflow_keeps_them()
    {
        var canvas = Canvas();
        var lineHeight = FontFace.Default.LineHeight(14);
        var label = Label(canvas.Transform, "label", "one\ntwo\nthree", w: 200, h: lineHeight * 2.5f);
        host.RunFrames(1);
        // Two and a half lines leave no room for the third, so only "one" and "two" are drawn.
        // Newlines produce no quads.
        Assert.Equal(6, GlyphQuads());

        label.VerticalOverflow = VerticalWrapMode.Overflow;
        host.RunFrames(1);
        // The five letters of "three" are added. The count is 11 and not 17 because the commands
        // are those of the latest frame only.
        Assert.Equal(11, GlyphQuads());

        label.Color = Color.Red;
        // The tag's colour replaces the label's for its own letter, and the letter after it falls
        // back to the label's red.
        label.Text = "<color=#00ff00>g</color>r";
        host.RunFrames(1);
        var colours = host.Overlay.Commands.ToArray().Where(c => c.Texture is GlyphAtlas).Select(c => c.Color).ToArray();
        Assert.Equal(new[] { Color.FromBytes(0, 255, 0), Color.Red }, colours);
    }

    [Fact]
    public void Lines_outside_a_mask_are_not_drawn()
    {
        var canvas = Canvas();
        var view = Rect(canvas.Transform, "view", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 50));
        view.Add<RectMask>();
        var text = string.Join('\n', Enumerable.Range(0, 500).Select(i => "line " + i));
        var label = Label(view.Transform, "log", text, w: 300, h: 10000);
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        host.RunFrames(1);
        var drawn = GlyphQuads();
        // All 500 lines together have over 3000 visible characters, so the upper bound shows that
        // lines outside the view are skipped, and the lower one that the visible lines are still
        // drawn.
        Assert.InRange(drawn, 10, 60);
        var commands = host.Overlay.Commands.ToArray();
        // The mask's clip has to enclose the label's glyphs, so it is pushed first and popped
        // last. Its rectangle is the view's, 300x50 around the screen's centre.
        Assert.Equal(DrawCommandKind.PushClip, commands[0].Kind);
        Assert.Equal(new Rect(490, 335, 300, 50), commands[0].Rect);
        Assert.Equal(DrawCommandKind.PopClip, commands[^1].Kind);
    }

    /// <summary>
    /// Reads what the overlay holds at the moment, so a frame has to run after a change before the
    /// count reflects it.
    /// </summary>
    private int GlyphQuads() => host.Overlay.Commands.ToArray().Count(c => c.Texture is GlyphAtlas);
}
