/*
 * Checks how OverlayBatches groups the quads of a DrawList2D into runs, one per draw call. Each
 * test fills the shared list, then calls Runs, which builds the batches and turns every run into a
 * short text of texture, quad count, scissor and blending. The expected texts therefore fix both
 * the grouping and the drawing order. xUnit makes a new instance per test, so each starts with an
 * empty list.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Desktop.Tests;

/// <summary>How the window's interface drawing sorts quads into draw calls without changing what any pixel shows.</summary>
public sealed class OverlayBatchesTests
{
    private static readonly Rect Whole = new(0, 0, 1, 1);
    private readonly Texture2D white = Filled("white", new Color32(255, 255, 255, 255));
    /// <summary>
    /// Half-transparent white: it can neither hide what is below it nor lend an opaque white texel
    /// to plain quads.
    /// </summary>
    private readonly Texture2D ink = Filled("ink", new Color32(255, 255, 255, 128));
    private readonly Texture2D paper = Filled("paper", new Color32(40, 60, 80, 255));
    private readonly DrawList2D list = new();
    private readonly OverlayBatches batches = new();

    [Fact]
    public void Quads_of_two_textures_in_turns_that_do_not_overlap_take_one_draw_per_texture()
    {
        for (var i = 0; i < 4; i++)
        {
            // The quads start at x 0, 20, 40 and 60 and are 10 wide, so the gaps let ink and paper
            // be regrouped without changing a pixel.
            list.Image(new Rect(i * 20, 0, 10, 10), i % 2 == 0 ? ink : paper, Whole, Color.White);
        }

        Assert.Equal(new[] { "ink x2", "paper x2" }, Runs());
        // Three matches the switches in the order given (ink, paper, ink, paper), not the single
        // switch between the two runs.
        Assert.Equal(3, batches.Build(list).TextureChanges);
    }

    [Fact]
    public void A_quad_over_one_of_another_texture_is_drawn_after_it()
    {
        list.Image(new Rect(0, 0, 10, 10), ink, Whole, Color.White);
        list.Image(new Rect(20, 0, 10, 10), paper, Whole, Color.White);
        // Covers x 25 to 30 and y 5 to 10 of the paper quad, so joining the first ink run would
        // wrongly put it underneath.
        list.Image(new Rect(25, 5, 10, 10), ink, Whole, Color.White);

        Assert.Equal(new[] { "ink x1", "paper x1", "ink x1" }, Runs());
    }

    [Fact]
    public void Plain_quads_are_drawn_with_a_texture_that_has_a_white_texel_and_apart_from_one_that_has_none()
    {
        list.FillRect(new Rect(0, 0, 10, 10), Color.Red);
        list.Image(new Rect(20, 0, 10, 10), white, Whole, Color.White);
        list.FillRect(new Rect(40, 0, 10, 10), Color.Red);
        list.Image(new Rect(0, 20, 10, 10), ink, Whole, Color.White);
        // Lies exactly over the ink quad, so it must follow it and cannot join the earlier white
        // run; the other two plain quads overlap nothing and can.
        list.FillRect(new Rect(0, 20, 10, 10), Color.Red);

        Assert.Equal(new[] { "white x3", "ink x1", "plain x1" }, Runs());
    }

    [Fact]
    public void In_a_clip_a_quad_wholly_inside_needs_no_scissor_one_across_the_edge_does_and_one_outside_is_left_out()
    {
        list.Image(new Rect(0, 0, 10, 10), ink, Whole, Color.White);
        list.PushClip(new Rect(100, 100, 50, 50));
        list.Image(new Rect(110, 110, 10, 10), ink, Whole, Color.White);
        // The clip ends at x 150 and this quad spans 145 to 155, so it needs the scissor; the one
        // at 110 to 120 joins the unclipped quad.
        list.Image(new Rect(145, 110, 10, 10), ink, Whole, Color.White);
        list.Image(new Rect(300, 110, 10, 10), ink, Whole, Color.White);
        list.PopClip();

        Assert.Equal(new[] { "ink x2", "ink x1 scissor 100,100 50x50" }, Runs());
        Assert.Equal(3, batches.Quads.Length);
    }

    [Fact]
    public void A_quad_whose_colour_rounds_to_no_alpha_is_left_out()
    {
        list.FillRect(new Rect(0, 0, 10, 10), new Color(1, 1, 1, 0.001f));
        // Alpha 0.01 is about 2.55 of 255 and stays visible, while 0.001 is about 0.26 and rounds
        // to zero.
        list.FillRect(new Rect(0, 0, 10, 10), new Color(1, 1, 1, 0.01f));

        Assert.Equal(new[] { "plain x1" }, Runs());
    }

    /// <summary>
    /// Each row after the first changes one condition: half alpha, a translucent texture, or a side
    /// of 100 instead of 200. Any one of them keeps blending on.
    /// </summary>
    [Theory]
    [InlineData("paper", 1f, 200f, "paper x1 unblended")]
    [InlineData("paper", 0.5f, 200f, "paper x1")]
    [InlineData("ink", 1f, 200f, "ink x1")]
    [InlineData("paper", 1f, 100f, "paper x1")]
    public void Only_a_large_quad_that_covers_what_is_below_it_is_drawn_without_blending(string texture, float alpha, float size, string run)
    {
        list.Image(new Rect(0, 0, size, size), texture == "ink" ? ink : paper, Whole, new Color(1, 1, 1, alpha));

        Assert.Equal(new[] { run }, Runs());
    }

    private string[] Runs()
    {
        // Build must run before Runs or Quads is read; the clip test's look at Quads relies on
        // this call.
        batches.Build(list);
        return batches.Runs.ToArray().Select(r =>
            $"{r.Texture?.Name ?? "plain"} x{r.Count}{(r.Scissor.On ? $" scissor {r.Scissor.X},{r.Scissor.Y} {r.Scissor.Width}x{r.Scissor.Height}" : string.Empty)}{(r.Blended ? string.Empty : " unblended")}").ToArray();
    }

    private static Texture2D Filled(string name, Color32 colour)
    {
        var t = new Texture2D(8, 8) { Name = name };
        t.Fill(colour);
        t.Apply();
        return t;
    }
}
