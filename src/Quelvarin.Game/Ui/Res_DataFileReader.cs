using Quelvarin.Content.Data;
using Quelvarin.Engine;

namespace Quelvarin.Game.Ui;

/// <summary>
/// Reads the game's colon-separated text data files ("Data/MobData", "Data/MapData"): one entry per
/// line, the entry id first, then its fields. Each file is parsed once and kept for the run.
/// </summary>
public sealed class Res_DataFileReader
{
    private readonly Dictionary<string, Res_DataFile> cache = new(StringComparer.Ordinal);
    private readonly Func<string, string?> loadText;

    /// <summary>A reader of the current host's content.</summary>
    public Res_DataFileReader()
        : this(id => Resources.LoadText(id))
    {
    }

    /// <summary>A reader that gets a file's text from <paramref name="loadText"/> (null when there is no such file).</summary>
    public Res_DataFileReader(Func<string, string?> loadText)
    {
        this.loadText = loadText ?? throw new ArgumentNullException(nameof(loadText));
    }

    /// <summary>Loads and parses a data file unless it is cached; a missing file is warned about and not cached.</summary>
    public void Load(string filePath)
    {
        if (cache.ContainsKey(filePath))
        {
            return;
        }

        var text = loadText(filePath);
        if (text == null)
        {
            Log.Warning("Could not find file " + filePath + " in Resources folder.");
            return;
        }

        cache[filePath] = Res_DataFile.Parse(text);
    }

    public bool IsLoaded(string filePath) => cache.ContainsKey(filePath);

    /// <summary>The fields of an entry, or null (file not loaded, or no such entry).</summary>
    public string[]? GetEntry(string filePath, string entryID) =>
        cache.TryGetValue(filePath, out var file) ? file.Get(entryID, ignoreCase: false) : null;

    /// <summary>The entry's fields looked up with its id compared without regard to case (map ids).</summary>
    public string[]? GetEntryIgnoringCase(string filePath, string entryID) =>
        cache.TryGetValue(filePath, out var file) ? file.Get(entryID, ignoreCase: true) : null;

    /// <summary>One field of an entry, or null after a warning when the entry or the field is missing.</summary>
    public string? GetFieldOfIndex(string filePath, string entryID, int fieldIndex) =>
        Field(GetEntry(filePath, entryID), filePath, entryID, fieldIndex);

    /// <summary>As <see cref="GetFieldOfIndex"/>, with the id compared without regard to case.</summary>
    public string? GetFieldOfIndexIgnoringCase(string filePath, string entryID, int fieldIndex) =>
        Field(GetEntryIgnoringCase(filePath, entryID), filePath, entryID, fieldIndex);

    /// <summary>The fields of the first entry (in file order) one of whose fields equals the value exactly; null when none.</summary>
    public string[]? GetEntryByValue(string filePath, string searchValue)
    {
        if (!cache.TryGetValue(filePath, out var file))
        {
            return null;
        }

        foreach (var id in file.Order)
        {
            var fields = file.Entries[id];
            if (Array.IndexOf(fields, searchValue) >= 0)
            {
                return fields;
            }
        }

        return null;
    }

    private static string? Field(string[]? entry, string filePath, string entryID, int fieldIndex)
    {
        if (entry == null || fieldIndex < 0 || fieldIndex >= entry.Length)
        {
            Log.Warning("Entry " + entryID + " not found in data file " + filePath + ".");
            return null;
        }

        return entry[fieldIndex];
    }
}
