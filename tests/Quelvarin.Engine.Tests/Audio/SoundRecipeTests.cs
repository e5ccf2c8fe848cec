/*
 * Pins down the text format of sound recipes by parsing short texts with SoundRecipeBook.Parse and
 * reading back the book's Errors and Recipes. A "sound" line opens a recipe and the layer lines
 * after it belong to it, while "folder" prefixes the ids that follow and "alias" gives a recipe a
 * second id. Faults do not throw: they are collected with their line numbers and parsing goes on,
 * so one bad sound does not cost the others. The first two tests cover faulty texts, the last two
 * the values read from good ones.
 */
using Quelvarin.Engine.Audio;

namespace Quelvarin.Engine.Tests.Audio;

public sealed class SoundRecipeTests
{
    /// <summary>
    /// Each row gives a text, the line to be blamed and a part of the message. Lines count from 1
    /// and include blank lines and comments, hence 4 for the row that opens with a comment. Some
    /// faults show only after later lines are read, yet point back to their cause: a sound without
    /// layers is reported at its own header, and an alias at the alias line.
    /// </summary>
    [Theory]
    [InlineData("sound a 0.1\n  sinus 440", 2, "unknown word 'sinus'")]
    [InlineData("sound a abc\n  sine 440", 1, "length 'abc' is not a number")]
    [InlineData("sound a 0\n  sine 440", 1, "length 0 is outside")]
    [InlineData("sound a 61\n  sine 440", 1, "length 61 is outside")]
    [InlineData("sound a 0.1 bounce\n  sine 440", 1, "unknown sound option 'bounce'")]
    [InlineData("sound a 0.1 echo 0.5\n  sine 440", 1, "'echo' needs a value")]
    [InlineData("sine 440", 1, "must follow a 'sound' line")]
    [InlineData("# a comment\n\nsound a 0.1\n  sine", 4, "needs a pitch")]
    [InlineData("sound a 0.1\n  sine 440 gain", 2, "'gain' needs a value")]
    [InlineData("sound a 0.1\n  sine 440 wobble 3", 2, "unknown layer option 'wobble'")]
    [InlineData("sound a 0.1\n  sine H4", 2, "pitch 'H4' is not a number")]
    [InlineData("sound a 0.1\n  sine 30000", 2, "pitch 30000 is outside")]
    [InlineData("sound a 0.1\n  sine 440>0", 2, "pitch 0 is outside")]
    [InlineData("sound a 0.1\n  square 440 duty 1", 2, "duty 1 is outside")]
    [InlineData("sound a 0.1\n  sine 440 at 0.2", 2, "after the sound ends")]
    [InlineData("sound a 0.1\n\nsound b 0.2\n  sine 440", 1, "sound 'a' has no layers")]
    [InlineData("sound a 0.1\n  sine 1\nsound A 0.1\n  sine 2", 3, "'A' is defined twice")]
    [InlineData("sound ../x 0.1\n  sine 440", 1, "'../x' is not a valid sound id")]
    [InlineData("folder ../up", 1, "not a valid folder name")]
    [InlineData("folder", 1, "expected: folder NAME")]
    [InlineData("alias b c", 1, "names 'c', which no sound defines")]
    [InlineData("alias b c\nalias c b", 1, "goes round in a circle")]
    [InlineData("sound a 1\n  notes sine 0.1 - C4", 2, "no note sounds just before it")]
    [InlineData("sound a 1\n  notes sine 0.1 C4 . - E4", 2, "no note sounds just before it")]
    [InlineData("sound a 1\n  notes noise 0.1 C4", 2, "notes WAVE STEP NOTE")]
    [InlineData("sound a 1\n  notes sine 0.1 C4 X9", 2, "'X9' is not a note")]
    [InlineData("sound a 1\n  notes sine 0.1 attack 0.1", 2, "needs at least one note")]
    public void Faults_are_reported_with_their_line_and_the_faulty_sound_is_left_out(string text, int line, string message)
    {
        // A good sound is added after the fault to prove that parsing recovers. It must be found
        // as plain "fine", so a rejected folder name must not become its prefix either.
        var book = SoundRecipeBook.Parse(text + "\nsound fine 0.1\n  sine 440\n", "recipes.txt");
        // Exactly one error may contain the expected text; other errors with different wording
        // would not fail this line.
        var error = Assert.Single(book.Errors, e => e.Message.Contains(message, StringComparison.Ordinal));
        Assert.Equal(line, error.Line);
        Assert.StartsWith($"recipes.txt:{line}: ", error.ToString(), StringComparison.Ordinal);
        Assert.True(book.TryGet("fine", out _));
        // Applies to the rows whose fault lies in a layer of sound "a". One bad layer drops the
        // whole sound, so it is not kept with a layer missing.
        if (line == 2 && text.StartsWith("sound a ", StringComparison.Ordinal))
        {
            Assert.False(book.TryGet("a", out _));
        }
    }

    [Fact]
    public void A_broken_header_takes_its_layers_with_it_without_more_errors()
    {
        var book = SoundRecipeBook.Parse("sound a x\n  sine 440\n  noise 300\nsound b 0.2\n  sine 220 wobble\n  sine 330\nsound c 0.1\n  sine 1", "r.txt");
        Assert.Equal(new[] { 1, 5 }, book.Errors.Select(e => e.Line));
        Assert.Equal(new[] { "c" }, book.Recipes.Select(r => r.Id));
    }

    /// <summary>
    /// Note names are tuned to A4 = 440 Hz with twelve equal semitones to the octave. C4 lies nine
    /// semitones lower, 440 * 2^(-9/12) = 261.626. In "E-1" the minus belongs to the octave number,
    /// five octaves below E4.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#5", 554.365f)]
    [InlineData("Bb3", 233.082f)]
    [InlineData("E-1", 10.301f)]
    [InlineData("440.5", 440.5f)]
    public void Pitches_are_hertz_or_note_names(string pitch, float hertz)
    {
        var book = SoundRecipeBook.Parse($"sound a 0.1\n  sine {pitch}", "r.txt");
        Assert.Empty(book.Errors);
        Assert.True(book.TryGet("a", out var recipe));
        Assert.Equal(hertz, recipe.Layers[0].From, 0.01);
    }

    [Fact]
    public void Good_lines_give_their_values()
    {
        // A "#" after a space starts a comment, but the one inside "F#4" is part of the note. A
        // folder holds until the next folder line, so "title" becomes "Music/title", while the
        // target of an alias is written with its folder.
        var text = """
            # Interface sounds
            folder SFX
            sound click 0.06 seed 7 gain 1.5 echo 0.1 0.3 # a comment after the line
              square 1400>900 duty 0.3 attack 0.001 decay 0.03 sustain 0 release 0.02 gain 0.25
              noise 3000>800 at 0.01 for 0.05 highpass 500 every 0.02 jitter 0.01 chance 0.5 vary 2
            folder Music
            sound theme 2 loop rate 22050
              notes triangle 0.25 C4 - . E4+G4 F#4 vibrato 5 0.2 tremolo 2 0.5 cutoff 1200>600
            alias title Music/theme
            """;
        var book = SoundRecipeBook.Parse(text, "r.txt");
        Assert.Empty(book.Errors);
        Assert.Equal(new[] { "SFX/click", "Music/theme", "Music/title" }, book.Recipes.Select(r => r.Id));

        // Ids are matched without regard to case.
        Assert.True(book.TryGet("sfx/CLICK", out var click));
        Assert.Equal((0.06f, 7, 1.5f, 0.1f, 0.3f, false), (click.Length, click.Seed, click.Gain, click.EchoDelay, click.EchoFeedback, click.Loop));
        var square = click.Layers[0];
        Assert.Equal((SoundWave.Square, 1400f, 900f, 0.3f, 0.001f, 0.03f, 0f, 0.02f, 0.25f),
            (square.Wave, square.From, square.To, square.Duty, square.Attack, square.Decay, square.Sustain, square.Release, square.Gain));
        // For noise the leading "3000>800" is read as a filter cutoff, so it lands in CutoffFrom
        // and CutoffTo and not in From and To.
        var noise = click.Layers[1];
        Assert.Equal((SoundWave.Noise, 3000f, 800f, 0.01f, 0.05f, 500f, 0.02f, 0.01f, 0.5f, 2f),
            (noise.Wave, noise.CutoffFrom, noise.CutoffTo, noise.At, noise.For, noise.Highpass, noise.Every, noise.Jitter, noise.Chance, noise.Vary));

        Assert.True(book.TryGet("Music/theme", out var theme));
        Assert.True(theme.Loop);
        Assert.Equal(22050, theme.Rate);
        var notes = theme.Layers[0];
        // Five steps of 0.25 s make 1.25 s. The "-" holds C4 for a second step, giving 0.5 s, and
        // the "." is a rest from 0.5 to 0.75, so the chord starts at 0.75 and F#4 at 1.
        Assert.Equal(1.25f, notes.PatternLength, 4);
        Assert.Equal(new[] { 0f, 0.75f, 1f }, notes.Notes.Select(n => n.Offset));
        Assert.Equal(new[] { 0.5f, 0.25f, 0.25f }, notes.Notes.Select(n => n.Duration));
        // The "+" joins two pitches into one note entry, so a chord counts as one note with two
        // frequencies.
        Assert.Equal(2, notes.Notes[1].Frequencies.Length);
        Assert.Equal(369.994f, notes.Notes[2].Frequencies[0], 2);
        Assert.Equal((5f, 0.2f, 2f, 0.5f, 1200f, 600f), (notes.VibratoRate, notes.VibratoDepth, notes.TremoloRate, notes.TremoloDepth, notes.CutoffFrom, notes.CutoffTo));

        // An alias has the length and samples of its target, but its clip carries the alias's own
        // id as its name.
        Assert.True(book.TryGet("Music/title", out var title));
        Assert.Equal(2f, title.Length);
        Assert.Equal("Music/title", title.Clip.Name);
        Assert.True(title.Clip.Data.SequenceEqual(theme.Clip.Data));
    }
}
