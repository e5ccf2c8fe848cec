using System.Globalization;

namespace Quelvarin.Engine.Audio;

public enum SoundWave
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>A fault in a recipe file, with the file and line it is on.</summary>
public readonly record struct RecipeError(string Source, int Line, string Message)
{
    public override string ToString() => $"{Source}:{Line}: {Message}";
}

/// <summary>One note (or chord) of a note layer: when it starts in the pattern, how long it lasts, its pitches.</summary>
public readonly record struct RecipeNote(float Offset, float Duration, float[] Frequencies);

/// <summary>
/// One layer of a sound: a tone (or noise) with its pitch slide and envelope, or a pattern of notes,
/// placed once or repeated through the sound.
/// </summary>
public sealed class SoundLayer
{
    public SoundWave Wave { get; internal set; }

    /// <summary>Start and end pitch in Hz of a tone layer (the end is reached at the end of the layer).</summary>
    public float From { get; internal set; }

    public float To { get; internal set; }

    /// <summary>The notes of a note layer (empty for a tone layer).</summary>
    public IReadOnlyList<RecipeNote> Notes { get; internal set; } = Array.Empty<RecipeNote>();

    public bool IsNotes => Notes.Count > 0;

    /// <summary>Length of the note pattern in seconds.</summary>
    public float PatternLength { get; internal set; }

    public float At { get; internal set; }

    /// <summary>How long each occurrence of a tone layer lasts; NaN until worked out from the sound.</summary>
    public float For { get; internal set; } = float.NaN;

    public float Attack { get; internal set; } = 0.002f;

    public float Decay { get; internal set; }

    public float Sustain { get; internal set; } = 1f;

    public float Release { get; internal set; } = 0.01f;

    public float Gain { get; internal set; } = 0.5f;

    public float Duty { get; internal set; } = 0.5f;

    public float VibratoRate { get; internal set; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; internal set; }

    public float TremoloRate { get; internal set; }

    /// <summary>How far the tremolo takes the volume down, 0..1.</summary>
    public float TremoloDepth { get; internal set; }

    /// <summary>Low-pass cut-off at the start and end of each occurrence (0: none).</summary>
    public float CutoffFrom { get; internal set; }

    public float CutoffTo { get; internal set; }

    /// <summary>High-pass cut-off (0: none).</summary>
    public float Highpass { get; internal set; }

    /// <summary>Repeat every so many seconds through the sound (0: once).</summary>
    public float Every { get; internal set; }

    /// <summary>Each occurrence starts up to this many seconds late, at random.</summary>
    public float Jitter { get; internal set; }

    /// <summary>The chance that an occurrence sounds at all.</summary>
    public float Chance { get; internal set; } = 1f;

    /// <summary>Each occurrence is tuned up or down by up to this many semitones, at random.</summary>
    public float Vary { get; internal set; }

    public int Line { get; internal set; }
}

/// <summary>How one clip is made: its length, whether it loops, its layers; or another clip's samples under this id.</summary>
public sealed class SoundRecipe
{
    private Lazy<AudioClip>? clip;

    /// <summary>The full clip id ("SFX/click").</summary>
    public string Id { get; internal set; } = "";

    public float Length { get; internal set; }

    /// <summary>A loop's end runs on into its start, so it plays on without a seam.</summary>
    public bool Loop { get; internal set; }

    public int Seed { get; internal set; }

    public float Gain { get; internal set; } = 1f;

    public int Rate { get; internal set; } = SoundRecipeBook.DefaultRate;

    public float EchoDelay { get; internal set; }

    public float EchoFeedback { get; internal set; }

    public List<SoundLayer> Layers { get; } = new();

    /// <summary>For an alias: the full id of the recipe whose samples it shares.</summary>
    public string? AliasOf { get; internal set; }

    public string Source { get; internal set; } = "";

    public int Line { get; internal set; }

    /// <summary>The clip, made the first time it is asked for (thread-safe: hosts share recipes).</summary>
    public AudioClip Clip => clip!.Value;

    public bool IsSynthesised => clip is { IsValueCreated: true };

    internal void Bind(Func<AudioClip> make) => clip = new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication);
}

/// <summary>
/// The sound recipes of the content, read from line-based text files (the format is described at the
/// top of content/sound/effects.txt). Every fault is collected with its file and line; a sound with a
/// fault is left out, the others load.
/// </summary>
public sealed class SoundRecipeBook
{
    public const int DefaultRate = 44100;
    public const float MaxLength = 60f;

    private readonly Dictionary<string, SoundRecipe> recipes = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<RecipeError> errors = new();
    private readonly List<SoundRecipe> order = new();
    private bool completed;

    public IReadOnlyList<RecipeError> Errors => errors;

    /// <summary>The recipes in file order.</summary>
    public IReadOnlyList<SoundRecipe> Recipes => order;

    public bool TryGet(string id, out SoundRecipe recipe) => recipes.TryGetValue(id, out recipe!);

    /// <summary>Parses one file and completes the book (tests and tools).</summary>
    public static SoundRecipeBook Parse(string text, string source)
    {
        var book = new SoundRecipeBook();
        book.Add(text, source);
        book.Complete();
        return book;
    }

    /// <summary>Reads one file's recipes into the book.</summary>
    public void Add(string text, string source)
    {
        if (completed)
        {
            throw new InvalidOperationException("The book is complete.");
        }

        new Reader(this, source).Read(text);
    }

    /// <summary>Checks the aliases and makes every recipe ready to synthesise.</summary>
    public void Complete()
    {
        if (completed)
        {
            return;
        }

        completed = true;
        foreach (var recipe in order.ToArray())
        {
            if (recipe.AliasOf == null)
            {
                var r = recipe;
                r.Bind(() => SoundSynth.Render(r));
                continue;
            }

            var target = recipe;
            var seen = 0;
            while (target.AliasOf != null && seen++ <= order.Count)
            {
                if (!recipes.TryGetValue(target.AliasOf, out var next))
                {
                    target = null!;
                    break;
                }

                target = next;
            }

            if (target == null || target.AliasOf != null)
            {
                errors.Add(new RecipeError(recipe.Source, recipe.Line, target == null
                    ? $"alias '{recipe.Id}' names '{recipe.AliasOf}', which no sound defines"
                    : $"alias '{recipe.Id}' goes round in a circle"));
                recipes.Remove(recipe.Id);
                order.Remove(recipe);
                continue;
            }

            var alias = recipe;
            var real = target;
            alias.Length = real.Length;
            alias.Loop = real.Loop;
            alias.Bind(() => real.Clip.Renamed(alias.Id));
        }
    }

    private void Register(SoundRecipe recipe, string source)
    {
        if (recipes.ContainsKey(recipe.Id))
        {
            errors.Add(new RecipeError(source, recipe.Line, $"'{recipe.Id}' is defined twice"));
            return;
        }

        recipes.Add(recipe.Id, recipe);
        order.Add(recipe);
    }

    private sealed class Reader(SoundRecipeBook book, string source)
    {
        private static readonly string[] NoteNames = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

        private string folder = "";
        private SoundRecipe? current;
        private bool currentFailed;
        private int line;

        public void Read(string text)
        {
            var lines = text.Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                line = i + 1;
                var tokens = Tokens(lines[i]);
                if (tokens.Count == 0)
                {
                    continue;
                }

                try
                {
                    ReadLine(tokens);
                }
                catch (RecipeException e)
                {
                    book.errors.Add(new RecipeError(source, line, e.Message));
                    if (tokens[0] == "sound")
                    {
                        // The layers that follow a broken header belong to no sound; they are still checked.
                        current = new SoundRecipe { Length = MaxLength, Line = line };
                        currentFailed = true;
                    }
                    else if (current != null && !IsHeader(tokens[0]))
                    {
                        currentFailed = true;
                    }
                }
            }

            Finish();
        }

        private static bool IsHeader(string word) => word is "sound" or "alias" or "folder";

        private static List<string> Tokens(string text)
        {
            var tokens = new List<string>();
            foreach (var raw in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            {
                if (raw[0] == '#')
                {
                    break;
                }

                tokens.Add(raw);
            }

            return tokens;
        }

        private void ReadLine(List<string> t)
        {
            switch (t[0])
            {
                case "folder":
                    Finish();
                    Expect(t, 2, "folder NAME (or folder -)");
                    if (t[1] == "-")
                    {
                        folder = "";
                    }
                    else if (ResourceId.IsValid(t[1]))
                    {
                        folder = t[1].TrimEnd('/') + "/";
                    }
                    else
                    {
                        throw new RecipeException($"'{t[1]}' is not a valid folder name");
                    }

                    break;
                case "sound":
                    Finish();
                    StartSound(t);
                    break;
                case "alias":
                    Finish();
                    Expect(t, 3, "alias ID TARGET (TARGET is a full id)");
                    if (!ResourceId.IsValid(t[2]))
                    {
                        throw new RecipeException($"'{t[2]}' is not a valid sound id");
                    }

                    book.Register(new SoundRecipe { Id = FullId(t[1]), AliasOf = t[2], Source = source, Line = line }, source);
                    break;
                case "notes":
                    AddLayer(NotesLayer(t));
                    break;
                default:
                    if (TryWave(t[0], out var wave))
                    {
                        AddLayer(ToneLayer(t, wave));
                        break;
                    }

                    throw new RecipeException($"unknown word '{t[0]}' (expected folder, sound, alias, notes or a wave: sine, square, triangle, saw, noise)");
            }
        }

        private void StartSound(List<string> t)
        {
            if (t.Count < 3)
            {
                throw new RecipeException("sound ID LENGTH [loop] [seed N] [gain G] [rate R] [echo DELAY FEEDBACK]");
            }

            var recipe = new SoundRecipe
            {
                Id = FullId(t[1]),
                Length = Number(t[2], "length", 0.001f, MaxLength),
                Source = source,
                Line = line,
                Seed = StableHash(FullId(t[1])),
            };
            current = recipe;
            currentFailed = false;
            var i = 3;
            while (i < t.Count)
            {
                var key = t[i++];
                switch (key)
                {
                    case "loop":
                        recipe.Loop = true;
                        break;
                    case "seed":
                        recipe.Seed = (int)Number(Arg(t, ref i, key), key, int.MinValue, int.MaxValue);
                        break;
                    case "gain":
                        recipe.Gain = Number(Arg(t, ref i, key), key, 0f, 4f);
                        break;
                    case "rate":
                        recipe.Rate = (int)Number(Arg(t, ref i, key), key, 8000, 96000);
                        break;
                    case "echo":
                        recipe.EchoDelay = Number(Arg(t, ref i, key), "echo delay", 0.01f, 2f);
                        recipe.EchoFeedback = Number(Arg(t, ref i, key), "echo feedback", 0f, 0.95f);
                        break;
                    default:
                        throw new RecipeException($"unknown sound option '{key}'");
                }
            }
        }

        private void AddLayer(SoundLayer layer)
        {
            if (current == null)
            {
                throw new RecipeException("a layer must follow a 'sound' line");
            }

            if (layer.At >= current.Length)
            {
                throw new RecipeException($"the layer starts at {Format(layer.At)} s, after the sound ends ({Format(current.Length)} s)");
            }

            current.Layers.Add(layer);
        }

        private void Finish()
        {
            if (current == null)
            {
                return;
            }

            var recipe = current;
            current = null;
            if (currentFailed)
            {
                return;
            }

            if (recipe.Layers.Count == 0)
            {
                book.errors.Add(new RecipeError(source, recipe.Line, $"sound '{recipe.Id}' has no layers"));
                return;
            }

            book.Register(recipe, source);
        }

        private SoundLayer ToneLayer(List<string> t, SoundWave wave)
        {
            var layer = new SoundLayer { Wave = wave, Line = line };
            var i = 1;
            if (wave == SoundWave.Noise)
            {
                // A noise layer's pitch is the cut-off of its colour: "noise 800>200" is a falling rumble.
                if (i < t.Count && !IsOption(t[i]))
                {
                    var (from, to) = Pitch(t[i++]);
                    layer.CutoffFrom = from;
                    layer.CutoffTo = to;
                }
            }
            else
            {
                if (i >= t.Count || IsOption(t[i]))
                {
                    throw new RecipeException($"a {t[0]} layer needs a pitch (Hz or a note such as A4, with >TO for a slide)");
                }

                (layer.From, layer.To) = Pitch(t[i++]);
            }

            Options(t, i, layer);
            return layer;
        }

        private SoundLayer NotesLayer(List<string> t)
        {
            if (t.Count < 4 || !TryWave(t[1], out var wave) || wave == SoundWave.Noise)
            {
                throw new RecipeException("notes WAVE STEP NOTE... (a tone wave; notes such as C4, chords such as C4+E4+G4, '-' holds, '.' rests)");
            }

            var step = Number(t[2], "step", 0.01f, 10f);
            var notes = new List<RecipeNote>();
            var i = 3;
            var slot = 0;
            for (; i < t.Count && !IsOption(t[i]); i++, slot++)
            {
                var token = t[i];
                if (token == ".")
                {
                    continue;
                }

                if (token == "-")
                {
                    if (notes.Count == 0 || notes[^1].Offset + notes[^1].Duration < (slot * step) - 1e-4f)
                    {
                        throw new RecipeException("'-' holds a note, but no note sounds just before it");
                    }

                    var last = notes[^1];
                    notes[^1] = last with { Duration = last.Duration + step };
                    continue;
                }

                var parts = token.Split('+');
                var freqs = new float[parts.Length];
                for (var p = 0; p < parts.Length; p++)
                {
                    freqs[p] = Note(parts[p]) ?? throw new RecipeException($"'{parts[p]}' is not a note (such as C4, F#3, Bb2)");
                }

                notes.Add(new RecipeNote(slot * step, step, freqs));
            }

            if (notes.Count == 0)
            {
                throw new RecipeException("a notes layer needs at least one note");
            }

            var layer = new SoundLayer { Wave = wave, Notes = notes, PatternLength = slot * step, Line = line };
            Options(t, i, layer);
            return layer;
        }

        /// <summary>The layer options that take one number: its range and where it goes.</summary>
        private static readonly Dictionary<string, (float Min, float Max, Action<SoundLayer, float> Set)> NumberOptions = new(StringComparer.Ordinal)
        {
            ["at"] = (0f, MaxLength, static (l, v) => l.At = v),
            ["for"] = (0.001f, MaxLength, static (l, v) => l.For = v),
            ["attack"] = (0f, MaxLength, static (l, v) => l.Attack = v),
            ["decay"] = (0f, MaxLength, static (l, v) => l.Decay = v),
            ["sustain"] = (0f, 1f, static (l, v) => l.Sustain = v),
            ["release"] = (0f, MaxLength, static (l, v) => l.Release = v),
            ["gain"] = (0f, 4f, static (l, v) => l.Gain = v),
            ["duty"] = (0.01f, 0.99f, static (l, v) => l.Duty = v),
            ["highpass"] = (10f, 20000f, static (l, v) => l.Highpass = v),
            ["every"] = (0.01f, MaxLength, static (l, v) => l.Every = v),
            ["jitter"] = (0f, MaxLength, static (l, v) => l.Jitter = v),
            ["chance"] = (0f, 1f, static (l, v) => l.Chance = v),
            ["vary"] = (0f, 24f, static (l, v) => l.Vary = v),
        };

        private static bool IsOption(string word) => NumberOptions.ContainsKey(word) || word is "vibrato" or "tremolo" or "cutoff";

        private void Options(List<string> t, int i, SoundLayer layer)
        {
            while (i < t.Count)
            {
                var key = t[i++];
                if (NumberOptions.TryGetValue(key, out var option))
                {
                    option.Set(layer, Number(Arg(t, ref i, key), key, option.Min, option.Max));
                    continue;
                }

                switch (key)
                {
                    case "vibrato":
                        layer.VibratoRate = Number(Arg(t, ref i, key), "vibrato rate", 0.01f, 50f);
                        layer.VibratoDepth = Number(Arg(t, ref i, key), "vibrato depth", 0f, 12f);
                        break;
                    case "tremolo":
                        layer.TremoloRate = Number(Arg(t, ref i, key), "tremolo rate", 0.01f, 50f);
                        layer.TremoloDepth = Number(Arg(t, ref i, key), "tremolo depth", 0f, 1f);
                        break;
                    case "cutoff":
                        (layer.CutoffFrom, layer.CutoffTo) = Pitch(Arg(t, ref i, key));
                        break;
                    default:
                        throw new RecipeException($"unknown layer option '{key}'");
                }
            }
        }

        private string FullId(string id)
        {
            var full = folder + id;
            if (!ResourceId.IsValid(id) || !ResourceId.IsValid(full))
            {
                throw new RecipeException($"'{id}' is not a valid sound id");
            }

            return full;
        }

        private static string Arg(List<string> t, ref int i, string key)
        {
            if (i >= t.Count)
            {
                throw new RecipeException($"'{key}' needs a value");
            }

            return t[i++];
        }

        private static void Expect(List<string> t, int count, string usage)
        {
            if (t.Count != count)
            {
                throw new RecipeException($"expected: {usage}");
            }
        }

        private static readonly Dictionary<string, SoundWave> Waves = new(StringComparer.Ordinal)
        {
            ["sine"] = SoundWave.Sine,
            ["square"] = SoundWave.Square,
            ["triangle"] = SoundWave.Triangle,
            ["saw"] = SoundWave.Saw,
            ["noise"] = SoundWave.Noise,
        };

        private static bool TryWave(string word, out SoundWave wave) => Waves.TryGetValue(word, out wave);

        private static float Number(string text, string what, float min, float max)
        {
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            {
                throw new RecipeException($"{what} '{text}' is not a number");
            }

            if (value < min || value > max)
            {
                throw new RecipeException($"{what} {text} is outside {Format(min)}..{Format(max)}");
            }

            return value;
        }

        private static (float From, float To) Pitch(string text)
        {
            var arrow = text.IndexOf('>', StringComparison.Ordinal);
            var from = Frequency(arrow < 0 ? text : text[..arrow]);
            var to = arrow < 0 ? from : Frequency(text[(arrow + 1)..]);
            return (from, to);
        }

        private static float Frequency(string text)
        {
            if (Note(text) is { } note)
            {
                return note;
            }

            return Number(text, "pitch", 1f, 20000f);
        }

        /// <summary>A note name (C4 is middle C, A4 is 440 Hz; # sharp, b flat; octaves -1 to 9) in Hz.</summary>
        internal static float? Note(string text)
        {
            if (text.Length < 2 || text[0] < 'A' || text[0] > 'G')
            {
                return null;
            }

            var i = 1;
            var offset = 0;
            if (text[i] is '#' or 'b')
            {
                offset = text[i] == '#' ? 1 : -1;
                i++;
            }

            if (!int.TryParse(text.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave < -1 || octave > 9)
            {
                return null;
            }

            var semitone = Array.IndexOf(NoteNames, text[..1]) + offset;
            var midi = ((octave + 1) * 12) + semitone;
            return 440f * MathF.Pow(2f, (midi - 69) / 12f);
        }

        private static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

        /// <summary>The same seed for an id in every run, so every clip sounds the same each time.</summary>
        private static int StableHash(string id)
        {
            var hash = 2166136261u;
            foreach (var c in id.ToLowerInvariant())
            {
                hash = (hash ^ c) * 16777619u;
            }

            return (int)hash;
        }
    }

    private sealed class RecipeException(string message) : Exception(message);
}
