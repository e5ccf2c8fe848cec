namespace Quelvarin.Engine.Audio;

/// <summary>
/// Every clip the content's sound recipes define (all recipe files under content/sound), each made
/// the first time it is asked for and then kept. Ids are only looked up here: an id never names a
/// file. A library is shared by all hosts on the same content, since its clips never change.
/// </summary>
public sealed class AudioLibrary
{
    public const string Folder = "sound";

    private static readonly object CacheGate = new();
    private static readonly Dictionary<string, AudioLibrary> Cache = new(StringComparer.Ordinal);

    private readonly object prepareGate = new();
    private Task? preparing;

    private AudioLibrary(SoundRecipeBook book)
    {
        Book = book;
    }

    public static AudioLibrary Empty { get; } = new(SoundRecipeBook.Parse("", "none"));

    public SoundRecipeBook Book { get; }

    public IReadOnlyList<RecipeError> Errors => Book.Errors;

    /// <summary>The library of a content folder's recipe files, read once per folder.</summary>
    public static AudioLibrary ForIndex(ResourceIndex index)
    {
        ArgumentNullException.ThrowIfNull(index);
        var key = index.Root ?? "";
        lock (CacheGate)
        {
            if (!Cache.TryGetValue(key, out var library))
            {
                library = Read(index);
                Cache[key] = library;
            }

            return library;
        }
    }

    /// <summary>Reads the recipe files of a content folder, without the shared cache (content tests).</summary>
    public static AudioLibrary Read(ResourceIndex index)
    {
        ArgumentNullException.ThrowIfNull(index);
        var book = new SoundRecipeBook();
        foreach (var id in index.IdsUnder(Folder))
        {
            var path = index.PathOf(id);
            if (path == null || !path.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            var name = index.Root == null ? id : Path.GetRelativePath(index.Root, path).Replace(Path.DirectorySeparatorChar, '/');
            book.Add(File.ReadAllText(path), name);
        }

        book.Complete();
        return new AudioLibrary(book);
    }

    /// <summary>A library of recipe texts (tests).</summary>
    public static AudioLibrary FromText(string text, string source = "recipes.txt") => new(SoundRecipeBook.Parse(text, source));

    public bool Contains(string id) => ResourceId.IsValid(id) && Book.TryGet(id, out _);

    /// <summary>
    /// Makes every clip on another thread, once per library, the music and ambience loops first (they
    /// take the longest and start with their scenes), so that a sound's first play finds its samples
    /// made and nothing is synthesised in a frame. A clip asked for before its turn is made at once
    /// (or waited for, while the other thread is on it); a clip whose recipe fails is made, and fails,
    /// where it is asked for.
    /// </summary>
    public Task Prepare()
    {
        lock (prepareGate)
        {
            return preparing ??= Task.Run(() =>
            {
                foreach (var recipe in Book.Recipes.OrderBy(r => r.Id.StartsWith("Music/", StringComparison.OrdinalIgnoreCase) || r.Id.StartsWith("Ambience/", StringComparison.OrdinalIgnoreCase) ? 0 : 1))
                {
                    try
                    {
                        _ = recipe.Clip;
                    }
                    catch (Exception)
                    {
                        // Reported where the clip is asked for.
                    }
                }
            });
        }
    }

    /// <summary>The clip of an id, made now if it was not yet; null when no recipe names it.</summary>
    public AudioClip? Load(string id)
    {
        if (!ResourceId.IsValid(id) || !Book.TryGet(id, out var recipe))
        {
            return null;
        }

        return recipe.Clip;
    }
}
