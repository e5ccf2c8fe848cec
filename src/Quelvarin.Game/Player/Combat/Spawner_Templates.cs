/*
 * Turns "key=value" text into the spawner and spawn settings that Spawner_Spawn.Create and
 * Spawner_SpawnVisual build objects from. A lookup by key goes through a per-thread cache; on a
 * miss Cached loads the text, runs the matching parser and stores the outcome, failures included.
 * The parsers don't stop at a bad value: the helpers add a message to the caller's error list and
 * return a fallback, so one pass can report several mistakes. Cached logs those messages and
 * discards a template that has any, so the fallbacks never reach a spawn through the cache.
 */
using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Ui;

namespace Quelvarin.Game.Player.Combat;

/// <summary>What a spawn does: damage where it stands, damage as it travels, a heal, a buff, or the regular attack's hit volume.</summary>
public enum Spawner_SpawnKind
{
    /// <summary>
    /// As the zero value this is also the kind of a template whose text has no "kind" line.
    /// </summary>
    StaticDamage,
    Projectile,
    Heal,
    Buff,
    RegularAttack,
}

/// <summary>The shape of a spawn's volume.</summary>
public enum Spawner_VolumeShape
{
    None,
    Sphere,
    Box,
}

/// <summary>How a spawn looks: a flat ring that widens, a disc, a floating orb, or nothing.</summary>
public enum Spawner_VisualKind
{
    /// <summary>
    /// Spawner_SpawnVisual.Attach returns before adding its component, so the spawn has no mesh or
    /// material at all.
    /// </summary>
    None,
    Ring,
    Disc,
    Orb,
    Pillar,
}

/// <summary>A skill spawner template ("Spawners/" + the skill's spawner id): how long it waits, and the spawn it then places.</summary>
public sealed class Spawner_SpawnerTemplate
{
    public string Name { get; init; } = string.Empty;

    /// <summary>Real seconds from the cast to the spawn.</summary>
    public float SpawnDelay { get; init; } = 0.3f;

    /// <summary>The spawn template's key ("Spawns/" + it).</summary>
    public string Spawn { get; init; } = string.Empty;
}

/// <summary>A spawn template ("Spawns/" + key): its kind, volume, lifetime, sounds and look.</summary>
public sealed class Spawner_SpawnTemplate
{
    /// <summary>
    /// The key it was loaded under; it also ends up in the name of the spawned game object.
    /// </summary>
    public string Name { get; init; } = string.Empty;

    public Spawner_SpawnKind Kind { get; init; }

    /// <summary>Real seconds it lives; 0 or less means no timed removal.</summary>
    public float Lifetime { get; init; } = 1f;

    public bool DisableColliderAfterCollision { get; init; } = true;

    /// <summary>
    /// With None no collider is added, so the spawn gets no trigger contacts and StrikeOtherPlayers
    /// finds no volume to test.
    /// </summary>
    public Spawner_VolumeShape Shape { get; init; }

    /// <summary>A sphere's radius in x; a box's half extents.</summary>
    public Vector3 Size { get; init; }

    /// <summary>The volume's centre from the spawn's position (in its own frame).</summary>
    public Vector3 Center { get; init; }

    /// <summary>
    /// Empty means no sound: Spawner_StaticDamageSpawn checks the length before it plays anything.
    /// </summary>
    public string OnHitSFXKey { get; init; } = string.Empty;

    /// <summary>The status effect a buff spawn adds.</summary>
    public string StatusEffectID { get; init; } = string.Empty;

    /// <summary>The regular attack's collider type ("regular_attack").</summary>
    public string Type { get; init; } = string.Empty;

    public float Speed { get; init; }

    public float Range { get; init; }

    public float HoverHeight { get; init; } = 1.5f;

    public Spawner_VisualKind Visual { get; init; }

    /// <summary>
    /// The alpha is only the starting opacity; Spawner_SpawnVisual fades it to 0 over the lifetime.
    /// </summary>
    public Color VisualColour { get; init; } = Color.White;

    /// <summary>
    /// Its meaning depends on the look: a ring or disc widens from 0.35 of it to the full value as
    /// its radius, an orb is scaled by it evenly, and a pillar gets half of it in width and twice
    /// in height. A pillar of size 2 is scaled 1 by 4 by 1 and raised by 2.
    /// </summary>
    public float VisualSize { get; init; } = 1f;
}

/// <summary>
/// The spawner and spawn templates of the content folders, parsed on first use and kept. A template
/// is lines of "key=value" (a line starting with "#" is a comment); a line that does not read is reported with the
/// file and line, and the template is not used.
/// </summary>
public static class Spawner_Templates
{
    /// <summary>
    /// A null value records a key that failed or was not found, which differs from a key not yet
    /// asked for. The dictionary is made on first use, since a ThreadStatic initialiser would run
    /// for one thread only.
    /// </summary>
    [ThreadStatic] private static Dictionary<string, Spawner_SpawnerTemplate?>? spawners;
    [ThreadStatic] private static Dictionary<string, Spawner_SpawnTemplate?>? spawns;

    /// <summary>
    /// Clears only the calling thread's caches; the next lookup there loads and parses again, and
    /// reports errors again.
    /// </summary>
    [HostReset]
    private static void Reset()
    {
        spawners = null;
        spawns = null;
    }

    /// <summary>The spawner template of a key, or null when there is none or it does not read.</summary>
    public static Spawner_SpawnerTemplate? Spawner(string key) =>
        Cached(spawners ??= new(StringComparer.Ordinal), key, k => Res_ResourceManager.Singleton().GetSpawner(k), ParseSpawner);

    /// <summary>The spawn template of a key, or null when there is none or it does not read.</summary>
    public static Spawner_SpawnTemplate? Spawn(string key) =>
        Cached(spawns ??= new(StringComparer.Ordinal), key, k => Res_ResourceManager.Singleton().GetSpawn(k), ParseSpawn);

    /// <summary>
    /// Returns a template even when errors were added, so a caller must check the list before using
    /// it. When a key is repeated the last line wins.
    /// </summary>
    public static Spawner_SpawnerTemplate ParseSpawner(string name, string text, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        float delay = 0.3f;
        var spawn = string.Empty;
        foreach (var (line, key, value) in Lines(text))
        {
            switch (key)
            {
                // The kind is checked but not stored, and leaving the line out is no error.
                case "spawner":
                    if (value != "single_spawn")
                    {
                        errors.Add(At(name, line, "unknown spawner kind \"" + value + "\""));
                    }

                    break;
                case "spawnDelay":
                    delay = Number(name, line, value, errors);
                    break;
                case "spawn":
                    spawn = value;
                    break;
                default:
                    errors.Add(At(name, line, "unknown key \"" + key + "\""));
                    break;
            }
        }

        // The message has no line number because the fault is an absent line. Only the name's
        // presence is checked here, not whether such a spawn template exists.
        if (spawn.Length == 0)
        {
            errors.Add(name + ": no spawn named");
        }

        return new Spawner_SpawnerTemplate { Name = name, SpawnDelay = delay, Spawn = spawn };
    }

    /// <summary>
    /// No key is required: empty text gives a static damage spawn that lives one second, with no
    /// volume and no look. As in ParseSpawner, the result counts only if the error list stayed
    /// empty.
    /// </summary>
    public static Spawner_SpawnTemplate ParseSpawn(string name, string text, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        // These locals decide the defaults of parsed templates, because the initialiser at the end
        // sets every property. A default changed only on Spawner_SpawnTemplate would have no
        // effect here.
        var kind = Spawner_SpawnKind.StaticDamage;
        var lifetime = 1f;
        var disable = true;
        var shape = Spawner_VolumeShape.None;
        var size = Vector3.Zero;
        var center = Vector3.Zero;
        string sfx = string.Empty, status = string.Empty, type = string.Empty;
        float speed = 0f, range = 0f, hover = 1.5f, visualSize = 1f;
        var visual = Spawner_VisualKind.None;
        var colour = Color.White;
        foreach (var (line, key, value) in Lines(text))
        {
            switch (key)
            {
                case "kind":
                    kind = value switch
                    {
                        "static_damage" => Spawner_SpawnKind.StaticDamage,
                        "projectile" => Spawner_SpawnKind.Projectile,
                        "heal" => Spawner_SpawnKind.Heal,
                        "buff" => Spawner_SpawnKind.Buff,
                        "regular_attack" => Spawner_SpawnKind.RegularAttack,
                        _ => Fail(errors, At(name, line, "unknown spawn kind \"" + value + "\""), Spawner_SpawnKind.StaticDamage),
                    };
                    break;
                case "lifetime":
                    lifetime = Number(name, line, value, errors);
                    break;
                case "disableColliderAfterCollision":
                    // Only the exact lower-case words pass. "false" fails the second test and
                    // gives false without reaching Fail; "True" reaches Fail, which records the
                    // error and gives true.
                    disable = value == "true" || (value != "false" && Fail(errors, At(name, line, "not true or false: \"" + value + "\""), true));
                    break;
                case "volume":
                    (shape, size) = Volume(name, line, value, errors);
                    break;
                case "center":
                    center = Vector(name, line, value, errors);
                    break;
                case "onHitSfx":
                    sfx = value;
                    break;
                case "statusEffect":
                    status = value;
                    break;
                case "type":
                    type = value;
                    break;
                case "speed":
                    speed = Number(name, line, value, errors);
                    break;
                case "range":
                    range = Number(name, line, value, errors);
                    break;
                case "hoverHeight":
                    hover = Number(name, line, value, errors);
                    break;
                case "visual":
                    (visual, colour, visualSize) = Visual(name, line, value, errors);
                    break;
                default:
                    errors.Add(At(name, line, "unknown key \"" + key + "\""));
                    break;
            }
        }

        return new Spawner_SpawnTemplate
        {
            Name = name, Kind = kind, Lifetime = lifetime, DisableColliderAfterCollision = disable, Shape = shape, Size = size,
            Center = center, OnHitSFXKey = sfx, StatusEffectID = status, Type = type, Speed = speed, Range = range, HoverHeight = hover,
            Visual = visual, VisualColour = colour, VisualSize = visualSize,
        };
    }

    /// <summary>
    /// Both template types share this path. The same instance is handed out on each later call,
    /// which works because the templates' properties are init-only.
    /// </summary>
    private static T? Cached<T>(Dictionary<string, T?> cache, string key, Func<string, Res_ObjectTemplate?> load, Func<string, string, List<string>, T> parse)
        where T : class
    {
        // A dictionary lookup throws on a null key, so null is answered before it.
        if (key == null)
        {
            return null;
        }

        if (cache.TryGetValue(key, out var known))
        {
            return known;
        }

        T? result = null;
        if (load(key) is { } template)
        {
            var errors = new List<string>();
            var parsed = parse(key, template.Text, errors);
            // Each message already starts with the key and ".txt", so the prefix completes it to a
            // path-like form.
            foreach (var error in errors)
            {
                Log.Error(template.Kind + "/" + error);
            }

            result = errors.Count == 0 ? parsed : null;
        }

        // Misses are stored too, so a missing or faulty template is loaded and logged once per
        // thread until Reset, not on each cast.
        cache[key] = result;
        return result;
    }

    /// <summary>
    /// Line numbers start at 1 and count blank and comment lines, so they match a text editor. Null
    /// text reads as empty.
    /// </summary>
    private static IEnumerable<(int Line, string Key, string Value)> Lines(string text)
    {
        var lines = (text ?? string.Empty).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Trimming also removes the carriage return left by Windows line ends.
            var line = lines[i].Trim();
            // Only a leading "#" makes a comment; later in a line it stays part of the value,
            // which colours rely on.
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var eq = line.IndexOf('=', StringComparison.Ordinal);
            // Only the first "=" splits, so a value may contain more of them. A line without one
            // becomes a key with an empty value, and usually ends as an unknown key.
            yield return eq < 0 ? (i + 1, line, string.Empty) : (i + 1, line[..eq].Trim(), line[(eq + 1)..].Trim());
        }
    }

    private static (Spawner_VolumeShape, Vector3) Volume(string name, int line, string value, List<string> errors)
    {
        var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The length guards send a known word with the wrong number of parts to the default case,
        // so "sphere 1 2" is reported rather than cut short.
        switch (parts.Length > 0 ? parts[0] : string.Empty)
        {
            case "sphere" when parts.Length == 2:
                var r = Number(name, line, parts[1], errors);
                return (Spawner_VolumeShape.Sphere, new Vector3(r, r, r));
            case "box" when parts.Length == 4:
                // These are half extents, which Spawner_Spawn.AddVolume doubles: "box 1 2 0.5"
                // becomes a collider of 2 by 4 by 1.
                return (Spawner_VolumeShape.Box, new Vector3(Number(name, line, parts[1], errors), Number(name, line, parts[2], errors), Number(name, line, parts[3], errors)));
            case "none" when parts.Length == 1:
                return (Spawner_VolumeShape.None, Vector3.Zero);
            default:
                errors.Add(At(name, line, "a volume is \"sphere R\", \"box X Y Z\" or \"none\", not \"" + value + "\""));
                return (Spawner_VolumeShape.None, Vector3.Zero);
        }
    }

    /// <summary>A look "KIND SIZE #rrggbb[aa]" (or "none"); what does not read is reported and reads as none.</summary>
    internal static (Spawner_VisualKind Kind, Color Colour, float Size) Visual(string name, int line, string value, List<string> errors)
    {
        var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var kind = (parts.Length > 0 ? parts[0] : string.Empty) switch
        {
            "none" => Spawner_VisualKind.None,
            "ring" => Spawner_VisualKind.Ring,
            "disc" => Spawner_VisualKind.Disc,
            "orb" => Spawner_VisualKind.Orb,
            "pillar" => Spawner_VisualKind.Pillar,
            _ => Fail(errors, At(name, line, "unknown visual \"" + value + "\""), Spawner_VisualKind.None),
        };
        // Covers an unknown word as well, which Fail has already reported, so the format check
        // below doesn't add a second message for it.
        if (kind == Spawner_VisualKind.None)
        {
            return (kind, Color.White, 1f);
        }

        if (parts.Length != 3 || !ColourOf(parts[2], out var colour))
        {
            errors.Add(At(name, line, "a visual is \"KIND SIZE #rrggbb[aa]\", not \"" + value + "\""));
            return (Spawner_VisualKind.None, Color.White, 1f);
        }

        return (kind, colour, Number(name, line, parts[1], errors));
    }

    private static bool ColourOf(string text, out Color colour)
    {
        colour = Color.White;
        if (text.Length is not (7 or 9) || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        // Six digits carry no alpha, so they are shifted up and made opaque: "#ff8000" becomes
        // 0xFF8000FF, read below as red 1, green about 0.5, blue 0, alpha 1.
        if (text.Length == 7)
        {
            v = (v << 8) | 0xFF;
        }

        colour = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    private static Vector3 Vector(string name, int line, string value, List<string> errors)
    {
        var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3)
        {
            errors.Add(At(name, line, "a point is \"X Y Z\", not \"" + value + "\""));
            return Vector3.Zero;
        }

        return new Vector3(Number(name, line, parts[0], errors), Number(name, line, parts[1], errors), Number(name, line, parts[2], errors));
    }

    private static float Number(string name, int line, string value, List<string> errors)
    {
        // The invariant culture keeps "." as the decimal point on every machine, and "1,5" is
        // refused. The finite check is needed because "NaN" and "Infinity" parse successfully.
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && float.IsFinite(n))
        {
            return n;
        }

        errors.Add(At(name, line, "not a number: \"" + value + "\""));
        return 0f;
    }

    /// <summary>
    /// Records an error and yields a value in one expression, so it can stand in a switch arm or a
    /// boolean condition.
    /// </summary>
    private static T Fail<T>(List<string> errors, string error, T fallback)
    {
        errors.Add(error);
        return fallback;
    }

    private static string At(string name, int line, string what) => name + ".txt:" + line.ToString(CultureInfo.InvariantCulture) + ": " + what;
}
