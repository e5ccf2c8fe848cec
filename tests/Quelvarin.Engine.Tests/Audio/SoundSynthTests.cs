/*
 * Renders short recipe texts and measures the samples, since the exact waveform matters less than
 * pitch, level and timing. Render turns a text into a clip and Crossings stands in for a pitch
 * meter in the tone and slide tests. Later tests move up a layer, to AudioLibrary with its lookup,
 * its sharing of clips and its preparation ahead of time, and then to a HeadlessHost, through
 * whose library the static AudioClips.Load finds its sounds.
 */
using Quelvarin.Engine.Audio;

namespace Quelvarin.Engine.Tests.Audio;

public sealed class SoundSynthTests
{
    /// <summary>
    /// Parse errors fail the test here, so a slip in a test's recipe is not mistaken for a
    /// synthesis fault. The id must include the folder if the text sets one.
    /// </summary>
    private static AudioClip Render(string text, string id = "a")
    {
        var book = SoundRecipeBook.Parse(text, "r.txt");
        Assert.Empty(book.Errors);
        Assert.True(book.TryGet(id, out var recipe));
        return recipe.Clip;
    }

    /// <summary>
    /// Counts sign changes between neighbouring samples, with zero taken as positive. A steady tone
    /// crosses twice per period, so the count is about 2 * hertz * seconds.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> samples)
    {
        var count = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            if ((samples[i - 1] < 0) != (samples[i] < 0))
            {
                count++;
            }
        }

        return count;
    }

    [Theory]
    [InlineData("sine")]
    [InlineData("square")]
    [InlineData("triangle")]
    [InlineData("saw")]
    public void A_tone_has_its_pitch(string wave)
    {
        var clip = Render($"sound a 1 rate 44100\n  {wave} 441");
        Assert.Equal(44100, clip.Samples);
        // 441 Hz for one second gives 882 crossings; the margin of four either way allows for the
        // ends of the clip.
        Assert.InRange(Crossings(clip.Data), 878, 886);
    }

    [Fact]
    public void A_slide_rises_from_its_first_pitch_to_its_second()
    {
        var clip = Render("sound a 1\n  sine 200>800");
        var tenth = clip.Samples / 10;
        // A tenth of a second held at 200 Hz would give 40 crossings, and at 800 Hz 160. The
        // ranges leave room for the pitch moving within each tenth.
        Assert.InRange(Crossings(clip.Data[..tenth]), 40, 50);
        Assert.InRange(Crossings(clip.Data[^tenth..]), 145, 165);
    }

    [Fact]
    public void A_loop_carries_what_runs_past_its_end_round_to_its_start()
    {
        // The tone runs from 0.9 s to 1.2 s in a clip of 1 s. Without "loop" the excess is cut
        // off; with it, the excess lands in the first 0.2 s.
        var once = Render("sound a 1\n  sine 440 at 0.9 for 0.3");
        var loop = Render("sound a 1 loop\n  sine 440 at 0.9 for 0.3");
        var start = loop.Frequency / 10;
        Assert.All(once.Data[..start].ToArray(), s => Assert.Equal(0f, s));
        Assert.Contains(loop.Data[..start].ToArray(), s => Math.Abs(s) > 0.1f);
        // From 0.2 s to 0.8 s neither the wrapped part nor the tone itself sounds, so looping must
        // not change a sample there.
        Assert.Equal(once.Data[(start * 2)..(start * 8)].ToArray(), loop.Data[(start * 2)..(start * 8)].ToArray());
    }

    [Fact]
    public void Envelopes_shape_the_volume_and_gain_scales_it()
    {
        var clip = Render("sound a 1\n  sine 1000 attack 0.5 release 0.25 gain 0.8");
        float PeakAround(double t)
        {
            var i = (int)(t * clip.Frequency);
            var peak = 0f;
            // A window of 100 samples spans more than a full period of 1000 Hz at common sample
            // rates, so it is sure to meet a crest.
            foreach (var s in clip.Data.Slice(i, 100))
            {
                peak = Math.Max(peak, Math.Abs(s));
            }

            return peak;
        }

        // The attack reaches 0.8 at 0.5 s, so it is at 0.4 halfway, at 0.25 s. The release starts
        // at 0.75 s and is back at 0.4 at 0.875 s, then falls to nearly zero at the last sample.
        Assert.InRange(PeakAround(0.25), 0.35f, 0.45f);
        Assert.InRange(PeakAround(0.6), 0.75f, 0.81f);
        Assert.InRange(PeakAround(0.875), 0.35f, 0.45f);
        Assert.True(Math.Abs(clip.Data[^1]) < 0.01f);
    }

    [Fact]
    public void Layers_that_would_pass_full_scale_are_turned_down_together()
    {
        // Both layers have the same pitch, so their crests coincide and would add up to about 4.
        // The result must end just below full scale.
        var clip = Render("sound a 0.2\n  square 220 gain 2\n  square 220 gain 2");
        var peak = 0f;
        foreach (var s in clip.Data)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        Assert.InRange(peak, 0.9f, 0.99f);
    }

    [Fact]
    public void Random_choices_follow_the_seed()
    {
        const string text = "sound a 1 seed 5\n  noise 2000 every 0.1 for 0.05 chance 0.5 jitter 0.03 vary 3\n  sine 440 every 0.2 for 0.1 vary 5";
        var first = Render(text).Data.ToArray();
        // Render parses the text afresh, so the equality comes from the seed and not from a clip
        // kept by the first recipe.
        Assert.Equal(first, Render(text).Data.ToArray());
        Assert.NotEqual(first, Render(text.Replace("seed 5", "seed 6", StringComparison.Ordinal)).Data.ToArray());
    }

    [Fact]
    public void The_library_finds_ids_in_any_case_makes_each_clip_once_and_never_takes_an_id_for_a_path()
    {
        var library = AudioLibrary.FromText("folder SFX\nsound click 0.05\n  sine 900\nalias tap SFX/click");
        var click = library.Load("SFX/click");
        Assert.NotNull(click);
        Assert.Same(click, library.Load("sfx/CLICK"));
        Assert.Equal("SFX/tap", library.Load("SFX/tap")!.Name);
        // An id is matched whole: the folder may not be dropped, and "..", a leading slash or a
        // backslash is not resolved to the clip it might seem to lead to. Even an overlong id
        // gives null, not an exception.
        Assert.Null(library.Load("click"));
        Assert.Null(library.Load("SFX/../SFX/click"));
        Assert.Null(library.Load("/SFX/click"));
        Assert.Null(library.Load("SFX\\click"));
        Assert.Null(library.Load(new string('a', 5000)));
    }

    [Fact]
    public async Task A_library_makes_every_clip_ahead_on_another_thread_once_and_a_load_then_finds_it_made()
    {
        var library = AudioLibrary.FromText("folder SFX\nsound click 0.05\n  sine 900\nalias tap SFX/click\nfolder Music\nsound tune 0.5 loop\n  sine 440");
        // Parsing alone makes no clips; synthesis waits for Prepare or for the first use of a
        // clip.
        Assert.DoesNotContain(library.Book.Recipes, r => r.IsSynthesised);
        var preparing = library.Prepare();
        // A second call returns the same task, so callers share one pass over the recipes.
        Assert.Same(preparing, library.Prepare());
        await preparing;
        Assert.All(library.Book.Recipes, r => Assert.True(r.IsSynthesised, r.Id));
        library.Book.TryGet("Music/tune", out var tune);
        Assert.Same(tune.Clip, library.Load("Music/tune"));
    }

    [Fact]
    public void An_unknown_id_gives_no_clip_and_is_logged_once()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions());
        // Replaces the host's library, so the static AudioClips.Load below searches this small
        // text.
        host.Audio.Library = AudioLibrary.FromText("folder SFX\nsound click 0.05\n  sine 900");
        Assert.NotNull(AudioClips.Load("SFX/click"));
        Assert.Null(AudioClips.Load("SFX/nothing"));
        Assert.Null(AudioClips.Load("SFX/nothing"));
        Assert.Null(AudioClips.Load("SFX/\u0001bell"));
        Assert.Null(AudioClips.Load(""));
        var warnings = host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        // The repeated miss is logged once, the control character is shown as "?" to keep the log
        // readable, and the empty id gives null without a warning.
        Assert.Equal(new[] { "No sound named 'SFX/nothing'.", "No sound named 'SFX/?bell'." }, warnings);
    }

    [Fact]
    public void A_host_on_the_shipped_content_has_its_sounds()
    {
        // The library is left as the host set it up, so this covers the path from the content
        // folder to AudioClips.Load.
        using var host = new HeadlessHost(HeadlessHost.TestOptions());
        Assert.NotNull(AudioClips.Load("SFX/click"));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
