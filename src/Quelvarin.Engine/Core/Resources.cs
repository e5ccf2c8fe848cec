namespace Quelvarin.Engine;

/// <summary>
/// Logical resource ids: "/"-separated names of letters, digits, blanks, "_", "-", "." and "+", with no
/// empty, "." or ".." segment, nothing rooted, no backslash, colon or control character. An id from
/// the network is looked up in the index; it never becomes a path by itself.
/// </summary>
public static class ResourceId
{
    public const int MaxLength = 200;

    public static bool IsValid(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxLength)
        {
            return false;
        }

        var segmentStart = 0;
        for (var i = 0; i <= id.Length; i++)
        {
            if (i == id.Length || id[i] == '/')
            {
                var length = i - segmentStart;
                if (length == 0)
                {
                    return false;
                }

                var segment = id.AsSpan(segmentStart, length);
                if (segment is "." or ".." || segment[0] == ' ' || segment[^1] == ' ')
                {
                    return false;
                }

                segmentStart = i + 1;
                continue;
            }

            var c = id[i];
            var ok = char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ' ' or '+';
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>
/// The content folder indexed once: each file is known by its id (its path below the folder
/// without the extension, "/"-separated) and also by its full relative name. Lookups ignore case.
/// </summary>
public sealed class ResourceIndex
{
    private static readonly object CacheGate = new();
    private static readonly Dictionary<string, ResourceIndex> Cache = new(StringComparer.Ordinal);

    private readonly Dictionary<string, string> byId = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> byName = new(StringComparer.OrdinalIgnoreCase);

    private ResourceIndex(string? root)
    {
        Root = root;
        if (root == null || !Directory.Exists(root))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            byName.TryAdd(relative, file);
            var dot = relative.LastIndexOf('.');
            var slash = relative.LastIndexOf('/');
            var id = dot > slash + 1 ? relative[..dot] : relative;
            byId.TryAdd(id, file);
        }
    }

    public string? Root { get; }

    public static ResourceIndex Empty { get; } = new(null);

    public int Count => byName.Count;

    /// <summary>The index of a content folder; built once per folder and shared (content does not change while running).</summary>
    public static ResourceIndex ForRoot(string root)
    {
        var full = Path.GetFullPath(root);
        lock (CacheGate)
        {
            if (!Cache.TryGetValue(full, out var index))
            {
                index = new ResourceIndex(full);
                Cache[full] = index;
            }

            return index;
        }
    }

    /// <summary>The folder the environment variable names, else the content folder next to the program or the nearest "content" folder above it.</summary>
    public static string? LocateContentRoot(string? environmentVariable = null)
    {
        var env = environmentVariable == null ? null : Environment.GetEnvironmentVariable(environmentVariable);
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env))
        {
            return env;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && Directory.Exists(Path.Combine(candidate, "fonts")))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>The file of an id ("SFX/click") or a full name ("fonts/DejaVuSans.ttf"); null for unknown or invalid ids.</summary>
    public string? PathOf(string id)
    {
        if (!ResourceId.IsValid(id))
        {
            return null;
        }

        return byId.TryGetValue(id, out var path) || byName.TryGetValue(id, out path) ? path : null;
    }

    public bool Exists(string id) => PathOf(id) != null;

    public byte[]? LoadBytes(string id)
    {
        var path = PathOf(id);
        return path == null ? null : File.ReadAllBytes(path);
    }

    public string? LoadText(string id)
    {
        var path = PathOf(id);
        return path == null ? null : File.ReadAllText(path);
    }

    /// <summary>Ids below a folder id ("maps"), in name order.</summary>
    public IEnumerable<string> IdsUnder(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        return byId.Keys.Where(k => k.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal);
    }
}

/// <summary>The current host's content.</summary>
public static class Resources
{
    public static ResourceIndex Index => Host.Current.Resources;

    public static string? LoadText(string id) => Index.LoadText(id);

    public static byte[]? LoadBytes(string id) => Index.LoadBytes(id);

    public static bool Exists(string id) => Index.Exists(id);
}
