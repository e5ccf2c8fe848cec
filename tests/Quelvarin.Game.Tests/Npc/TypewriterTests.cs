/*
 * Drives the dialogue text box frame by frame in a headless host and checks when characters
 * appear, when voices sound and what rich text is shown. Box builds the host, label and
 * controller, and replaces the random draw with one that logs and returns its lower limit. Trace
 * then runs single frames and records each cursor move. Strip and Balanced read the composed
 * markup back through RichText, as plain text and as nested tags. The caller must dispose the host
 * that Box returns.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Npc.Dialogue;

namespace Quelvarin.Game.Tests.Npc;

/// <summary>The conversation's text box: its speed, its pauses, its voice, and markup that is never cut.</summary>
public sealed class TypewriterTests
{
    private static (HeadlessHost Host, NPC_ChatboxController Box, List<float> Voices) Box(int targetFps = 30)
    {
        var host = new HeadlessHost(Boot.GameSetup.WithGame(HeadlessHost.TestOptions()));
        // This sets the typing speed; the tests may change it later on the same box.
        Application.TargetFrameRate = targetFps;
        var go = new GameObject("Box");
        var label = RectTransform.Create("Text", go.Transform).GameObject.AddComponent<Label>();
        label.RichText = true;
        var box = go.AddComponent<NPC_ChatboxController>();
        box.ChatboxTextComponent = label;
        box.SilentVoiceClip = Engine.Audio.AudioClip.Create("silent", new float[100], 1, 44100);
        box.SetVoiceClip(Engine.Audio.AudioClip.Create("voice", new float[100], 1, 44100));
        var voices = new List<float>();
        // Returning the lower limit makes volume and pitch predictable, and logging it lets a test
        // count the sounds.
        box.Draw = (min, max) =>
        {
            voices.Add(min);
            return min;
        };
        return (host, box, voices);
    }

    /// <summary>Frames until the cursor moves, and how far it went in that frame.</summary>
    private static List<(int Frame, int Cursor)> Trace(HeadlessHost host, NPC_ChatboxController box, int frames)
    {
        var trace = new List<(int, int)>();
        for (var i = 1; i <= frames; i++)
        {
            var before = box.current_character_index;
            // The frame time stays at a thirtieth of a second even when the target rate is 60, so
            // the typing speed seen follows the target rate and not the time passed.
            host.RunFrames(1, 1.0 / 30.0);
            if (box.current_character_index != before)
            {
                trace.Add((i, box.current_character_index));
            }
        }

        return trace;
    }

    [Fact]
    public void A_line_waits_five_frames_then_types_two_characters_a_frame_at_thirty_and_one_at_sixty()
    {
        var (host, box, _) = Box();
        using var _h = host;
        box.DisplayText("abcdefgh", false);
        var trace = Trace(host, box, 9);
        // Frames 1 to 5 move nothing and so leave no entry. Eight letters at two a frame then end
        // at cursor 8 in frame 9.
        Assert.Equal([(6, 2), (7, 4), (8, 6), (9, 8)], trace);

        Application.TargetFrameRate = 60;
        box.DisplayText("abcdefgh", false);
        Assert.Equal([(6, 1), (7, 2), (8, 3)], Trace(host, box, 8));
    }

    [Fact]
    public void Stops_before_a_blank_pause_long_commas_short_and_a_stop_inside_a_number_only_ends_the_frame()
    {
        var (host, box, _) = Box();
        using var _h = host;
        box.DisplayText("Hi. Bye.", false);
        var trace = Trace(host, box, 30);
        // "H" and "i" (frame 6), "." ends the frame (7), then 10 frames of pause.
        Assert.Equal((6, 2), trace[0]);
        Assert.Equal((7, 3), trace[1]);
        // Frames 8 to 17 are the pause, so the next move falls in frame 18.
        Assert.Equal(18, trace[2].Frame);

        box.DisplayText("1.5x", false);
        trace = Trace(host, box, 10);
        // The stop in "1.5x" is followed by a digit, so frame 7 types on with no pause.
        Assert.Equal([(6, 2), (7, 4)], trace.Take(2));

        box.DisplayText("Wait, what?", false);
        trace = Trace(host, box, 20);
        var comma = trace.FindIndex(t => t.Cursor >= 5);
        // A gap of 6 means five frames without a move after the comma, against a gap of 11 after
        // the full stop above.
        Assert.Equal(6, trace[comma + 1].Frame - trace[comma].Frame);
    }

    [Fact]
    public void Markup_is_never_cut_the_written_part_closes_its_tags_and_the_rest_keeps_its_size_in_transparent_colour()
    {
        var (host, box, _) = Box();
        using var _h = host;
        box.DisplayText("Go to <color=yellow>Lumen</color> <size=20>now</size>!", false);
        // "Go to Lumen now!" has 16 visible characters; the 17th is a blank added at the end. Tags
        // do not count.
        Assert.Equal(17, box.VisibleLength);
        for (var count = 0; count <= box.VisibleLength; count++)
        {
            var text = box.Compose(count);
            Assert.True(Balanced(text), $"unbalanced at {count}: {text}");
            var visible = Strip(text);
            Assert.Equal("Go to Lumen now! ", visible);
        }

        // Cutting at 8 falls inside Lumen. The yellow tag is closed in the written part and left
        // out of the rest, where it would override the transparent colour. Size tags stay in both
        // parts, so the line keeps its layout while it is typed.
        Assert.Equal(
            "<color=#1F1A14FF>Go to <color=yellow>Lu</color></color><color=#00000000>men <size=20>now</size>! </color>",
            box.Compose(8));
        Assert.Equal(
            "<color=#1F1A14FF>Go to <color=yellow>Lumen</color> <size=20>n</size></color><color=#00000000><size=20>ow</size>! </color>",
            box.Compose(13));
    }

    [Fact]
    public void One_voiced_character_in_seven_sounds_quieter_on_a_silent_line_and_a_tap_shows_the_whole_line_unless_one_is_left()
    {
        var (host, box, voices) = Box();
        using var _h = host;
        box.TEXT_COLOR = new Color(0.12f, 0.1f, 0.08f, 1f);
        box.DisplayText("abcdefghijklmno", false);
        // Five frames of waiting and eight of typing finish the 15 letters, which gives three
        // sounds at one in seven. Even entries are volumes, odd ones pitches.
        host.RunFrames(20, 1.0 / 30.0);
        // Each sound draws a volume then a pitch: the spoken volume starts at 0.8.
        Assert.Equal([0.8f, 0.8f, 0.8f], voices.Where((_, i) => i % 2 == 0));

        voices.Clear();
        box.DisplayText("abc", true);
        host.RunFrames(10, 1.0 / 30.0);
        // A new line starts sounding within its first three letters, so the count to seven does
        // not carry over as a long silence.
        Assert.Equal(0.3f, voices[0]);
        Assert.StartsWith("<color=grey>", box.ChatboxTextComponent!.Text, StringComparison.Ordinal);

        box.DisplayText("a long line", false);
        // No frame has run yet, so the whole line is still to be written. The first tap completes
        // it and returns true; the second finds nothing left and returns false.
        Assert.True(box.ShowTextDeOne());
        Assert.False(box.StillWritingText());
        Assert.False(box.ShowTextDeOne());
        box.DisplayText("x", false);
        Assert.False(box.StillWritingText());
    }

    private static string Strip(string text)
    {
        var plain = new System.Text.StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            if (RichText.TryReadTag(text, i, out var end, out _, out _, out _, out _))
            {
                // The end index is the tag's last character, and the loop's own step moves past
                // it.
                i = end;
                continue;
            }

            plain.Append(text[i]);
        }

        return plain.ToString();
    }

    private static bool Balanced(string text)
    {
        var open = new Stack<RichText.TagKind>();
        for (var i = 0; i < text.Length; i++)
        {
            if (!RichText.TryReadTag(text, i, out var end, out var kind, out var closing, out _, out _))
            {
                continue;
            }

            if (!closing)
            {
                open.Push(kind);
            }
            else if (open.Count == 0 || open.Pop() != kind)
            {
                return false;
            }

            i = end;
        }

        // A tag left open also makes the text unbalanced.
        return open.Count == 0;
    }
}
