/*
 * Keeps typed settings in memory and stores them as a JSON file. The constructor loads the file
 * once; after that getters and setters touch memory only, and changes reach the disk when Save is
 * called. The dictionary holds the values and a separate list holds the same keys in the order
 * they were first set, so every change of keys must update both. A dirty flag lets Save skip the
 * write when nothing has changed. PlayerPrefs is a static front that forwards to the current
 * host's store.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quelvarin.Engine;

/// <summary>
/// Key-value preferences (int, float, string) kept in one file. Saving writes a temporary file,
/// flushes it to disk and renames it over the old one, so a crash or a failed write never leaves a
/// half-written file behind. A missing or unreadable file gives the defaults and one log line.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive and independent of culture.
    /// </summary>
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds exactly the dictionary's keys. It decides the order of entries in the file, so
    /// changing one value does not reshuffle the rest.
    /// </summary>
    private readonly List<string> order = new();
    private readonly Func<Stream, Stream>? wrapWriteStream;
    private bool dirty;

    /// <param name="path">The file; null keeps the preferences in memory only.</param>
    /// <param name="wrapWriteStream">Tests wrap the temporary file's stream to make a write fail part-way.</param>
    public PreferenceStore(string? path, Func<Stream, Stream>? wrapWriteStream = null)
    {
        FilePath = path;
        this.wrapWriteStream = wrapWriteStream;
        Load();
    }

    public string? FilePath { get; }

    /// <summary>How many times the file has been written (tests watch it).</summary>
    public int SaveCount { get; private set; }

    public bool IsDirty => dirty;

    /// <summary>
    /// This is the live list, not a copy: take a copy before deleting keys while looping over it.
    /// </summary>
    public IReadOnlyList<string> Keys => order;

    /// <summary>The default location: $XDG_CONFIG_HOME/<paramref name="folderName"/>/preferences.json (else under ~/.config/).</summary>
    public static string DefaultPath(string folderName)
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // A relative path is ignored like a blank one, since it would depend on the working
        // directory.
        if (string.IsNullOrWhiteSpace(config) || !Path.IsPathRooted(config))
        {
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }

        return Path.Combine(config, folderName, "preferences.json");
    }

    public bool HasKey(string key) => entries.ContainsKey(key);

    /// <summary>
    /// The stored type must match; nothing is converted. After SetFloat("v", 1f), GetInt("v", 5)
    /// returns 5.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>
    /// Null is stored as an empty string, so a string entry never holds null and GetString can rely
    /// on that.
    /// </summary>
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? string.Empty));

    public void DeleteKey(string key)
    {
        // Deleting an unknown key changes nothing and does not cause a write.
        if (entries.Remove(key))
        {
            order.Remove(key);
            dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (entries.Count > 0)
        {
            entries.Clear();
            order.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the file when something changed. Returns false (and logs) when the write failed.</summary>
    public bool Save()
    {
        // Having nothing to write counts as success and leaves SaveCount alone.
        if (!dirty)
        {
            return true;
        }

        if (FilePath == null)
        {
            // With no file, the change counts as saved once Save has been called, so IsDirty
            // behaves as it does for a stored file.
            dirty = false;
            return true;
        }

        // Sits beside the real file so that the final move is a rename within one directory, not a
        // copy across volumes.
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Done before the temporary file is opened, so a failure here leaves none behind.
            var bytes = Serialize();
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var stream = wrapWriteStream != null ? wrapWriteStream(file) : file;
                stream.Write(bytes);
                // Pushes anything a wrapping stream still buffers into the file; the next call
                // then forces the file to disk. Both must happen before the rename, or the new
                // name could point at incomplete data after a crash.
                stream.Flush();
                file.Flush(flushToDisk: true);
            }

            // Runs after the using block has closed the temporary file, which was opened without
            // sharing.
            File.Move(temp, FilePath, overwrite: true);
            // Cleared only once the move has succeeded, so after a failure the next Save tries
            // again.
            dirty = false;
            SaveCount++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var old))
        {
            // Setting the same value again does not mark the store dirty. Record equality treats
            // NaN as equal to NaN, so a repeated NaN causes no write either.
            if (old.Equals(entry))
            {
                return;
            }
        }
        else
        {
            // Only a new key is appended; an overwritten one keeps its place.
            order.Add(key);
        }

        entries[key] = entry;
        dirty = true;
    }

    private void Load()
    {
        if (FilePath == null)
        {
            return;
        }

        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            // Fills the collections directly instead of through Set, so a freshly loaded store is
            // not dirty.
            Deserialize(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Info($"No preferences file at {FilePath}; using the defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            // Parsing may have failed after some entries were already added; clearing both
            // collections drops that partial result.
            entries.Clear();
            order.Clear();
            var kept = FilePath + ".unreadable";
            try
            {
                // The copy preserves the old content, since the next successful Save replaces the
                // file itself. An earlier copy is overwritten.
                File.Copy(FilePath, kept, overwrite: true);
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                // Failing to copy does not stop the start; the text only goes into the warning
                // below.
                kept = "(not kept)";
            }

            Log.Warning($"Preferences file {FilePath} could not be read ({e.Message}); using the defaults. The old file is kept as {kept}.");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // The inner block must end before the buffer is read, because disposing the writer flushes
        // its remaining output.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteStartArray("entries");
            foreach (var key in order)
            {
                var e = entries[key];
                w.WriteStartObject();
                w.WriteString("key", key);
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", e.Int);
                        break;
                    case Kind.Float:
                        w.WriteString("type", "float");
                        // Round-trip text so every float comes back bit for bit (NaN and infinities included).
                        w.WriteString("value", e.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.Text);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    // A file of the wrong shape is unreadable as a whole: nothing of it is taken.
    private void Deserialize(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var list = Property(doc.RootElement, "entries", JsonValueKind.Array, "the file");
        foreach (var item in list.EnumerateArray())
        {
            var key = Property(item, "key", JsonValueKind.String, "an entry").GetString()!;
            var type = Property(item, "type", JsonValueKind.String, $"the entry {key}").GetString();
            // Undefined here means that any kind is accepted, because the expected kind depends on
            // the type. The getters below do the checking: GetInt32 throws on 1.5 or on a number
            // beyond the int range, and Load catches that.
            var value = Property(item, "value", JsonValueKind.Undefined, $"the entry {key}");
            var entry = type switch
            {
                "int" => new Entry(Kind.Int, value.GetInt32(), 0f, null),
                "float" => new Entry(Kind.Float, 0, float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture), null),
                "string" => new Entry(Kind.String, 0, 0f, value.GetString() ?? string.Empty),
                _ => throw new FormatException($"unknown entry type '{type}'"),
            };
            // When a key appears twice, the last value wins but the first position is kept.
            if (!entries.ContainsKey(key))
            {
                order.Add(key);
            }

            entries[key] = entry;
        }
    }

    private static JsonElement Property(JsonElement owner, string name, JsonValueKind kind, string what)
    {
        // The kind is tested first because TryGetProperty throws on anything that is not an
        // object.
        if (owner.ValueKind != JsonValueKind.Object || !owner.TryGetProperty(name, out var value))
        {
            throw new FormatException($"{what} has no \"{name}\"");
        }

        if (kind != JsonValueKind.Undefined && value.ValueKind != kind)
        {
            throw new FormatException($"\"{name}\" of {what} is not a {kind.ToString().ToLowerInvariant()}");
        }

        return value;
    }

    /// <summary>
    /// Failing to delete is ignored: the save has already been reported as failed, and the next one
    /// opens the same name with FileMode.Create, which overwrites a leftover.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    /// <summary>
    /// Only the field that matches Kind has meaning. The setters give the others fixed defaults, so
    /// the equality test in Set compares just the type and the real value.
    /// </summary>
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}

/// <summary>The current host's preferences.</summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Looked up on each call and not cached, so a change of the current host takes effect at once.
    /// </summary>
    private static PreferenceStore S => Host.Current.Preferences;

    public static bool HasKey(string key) => S.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => S.SetInt(key, value);

    public static void SetFloat(string key, float value) => S.SetFloat(key, value);

    public static void SetString(string key, string value) => S.SetString(key, value);

    public static void DeleteKey(string key) => S.DeleteKey(key);

    public static void DeleteAll() => S.DeleteAll();

    /// <summary>
    /// Nothing above writes to disk; callers have to call this for their changes to outlive the
    /// process.
    /// </summary>
    public static bool Save() => S.Save();
}
