using System.Globalization;

namespace Quelvarin.Content.Maps;

/// <summary>A mob type of a map's object lines ("mbi"): what its mobs are and how they move.</summary>
public sealed record Map_OlderMobType(string Key, string Template, string Article, string ReadableName, string Possessive, int BaseHp, int MaxHit, float Speed, int Level);

/// <summary>A mob of a map's object lines ("mb"): its id, type and place.</summary>
public sealed record Map_OlderMob(string Id, string Type, float X, float Z, float Facing);

/// <summary>What a map's object lines hold, with the errors of the lines refused.</summary>
public sealed record Map_ObjectLinesResult(IReadOnlyList<Map_OlderMobType> Types, IReadOnlyList<Map_OlderMob> Mobs, IReadOnlyList<string> Errors);

/// <summary>
/// The object lines of a map of the older mob model (<c>content/maps/older/&lt;map id&gt;.txt</c>), read
/// by the client's older map loader and by the local server that drives those mobs. One object a line,
/// fields separated by "$", the kind in field 4: "mbi" (field 5 the type key, 6 the template, 7 the
/// article, 8 the readable name, 9 the possessive, 10 base health, 11 maximum hit, 12 speed, 13 level)
/// and "mb" (5 the mob id, 6 its type key, 7 x, 8 z, 9 facing in degrees). Numbers use "."; a type line
/// repeated keeps its first values; a mob line needs its type earlier in the file and an id not used
/// before; other kinds are left to other readers. Lines starting with "#" and empty lines are skipped.
/// </summary>
public static class Map_ObjectLines
{
    public const string Folder = "maps/older";

    public const int MaxLines = 2000;

    /// <summary>The resource id of a map's object lines ("maps/older/old_quarry").</summary>
    public static string ResourceIdOf(string mapId) => Folder + "/" + mapId;

    public static Map_ObjectLinesResult Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var types = new List<Map_OlderMobType>();
        var mobs = new List<Map_OlderMob>();
        var errors = new List<string>();
        var lines = text.Split('\n');
        if (lines.Length > MaxLines)
        {
            return new Map_ObjectLinesResult(types, mobs, new[] { $"{source}:0: more than {MaxLines} lines" });
        }

        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var f = line.Split('$');
            var kind = f.Length > 4 ? f[4] : string.Empty;
            try
            {
                if (kind == "mbi")
                {
                    Need(f, 14);
                    var key = Key(f[5]);
                    if (types.Exists(t => t.Key == key))
                    {
                        continue;
                    }

                    types.Add(new Map_OlderMobType(key, Key(f[6]), f[7], f[8], f[9], Int(f[10], 1), Int(f[11], 0), Float(f[12], 0.1f, 30f), Int(f[13], 1)));
                }
                else if (kind == "mb")
                {
                    Need(f, 10);
                    var id = Key(f[5]);
                    var type = Key(f[6]);
                    if (!types.Exists(t => t.Key == type))
                    {
                        throw new FormatException($"the mob {id} names the type {type}, which no earlier line records");
                    }

                    if (mobs.Exists(m => m.Id == id))
                    {
                        throw new FormatException($"the mob id {id} is used twice");
                    }

                    mobs.Add(new Map_OlderMob(id, type, Float(f[7], -100000f, 100000f), Float(f[8], -100000f, 100000f), Float(f[9], -3600f, 3600f)));
                }
            }
            catch (FormatException e)
            {
                errors.Add($"{source}:{n + 1}: {e.Message}");
            }
        }

        return new Map_ObjectLinesResult(types, mobs, errors);
    }

    private static void Need(string[] f, int count)
    {
        if (f.Length < count)
        {
            throw new FormatException($"{f[4]} needs {count} fields, has {f.Length}");
        }
    }

    /// <summary>Ids and keys are lower-case letters, digits and "_" (they name resources and reach the wire).</summary>
    private static string Key(string s)
    {
        if (s.Length is 0 or > 40 || !s.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_'))
        {
            throw new FormatException($"'{(s.Length > 40 ? s[..40] : s)}' is not a key");
        }

        return s;
    }

    private static int Int(string s, int min) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min ? v : throw new FormatException($"'{s}' is not a whole number of at least {min}");

    private static float Float(string s, float min, float max) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max ? v : throw new FormatException($"'{s}' is not a number from {min} to {max}");
}
