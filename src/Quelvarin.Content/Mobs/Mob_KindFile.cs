using System.Globalization;
using Quelvarin.Engine;

namespace Quelvarin.Content.Mobs;

/// <summary>
/// A mob kind's template (content/Mobs/&lt;kind&gt;.txt): how the kind fights and moves and which model
/// it wears. Names and level come from the mob data file; the kind is the file's name.
/// </summary>
public sealed record Mob_KindFile
{
    /// <summary>The kind's key ("goblin"): the template's file name.</summary>
    public string Type { get; init; } = string.Empty;

    /// <summary>One of <see cref="Mob_KindFileParser.Categories"/>.</summary>
    public string Category { get; init; } = "RegularMob";

    /// <summary>One of <see cref="Mob_KindFileParser.AggroTypes"/>.</summary>
    public string Aggro { get; init; } = "Passive";

    /// <summary>Special attacks, in order, each one of <see cref="Mob_KindFileParser.Skills"/>.</summary>
    public IReadOnlyList<string> Skills { get; init; } = Array.Empty<string>();

    /// <summary>Walking speed, metres a second.</summary>
    public float Speed { get; init; } = 3f;

    /// <summary>Seconds a killed boss stays away.</summary>
    public int BossRespawnTime { get; init; } = 90;

    /// <summary>Metres around a hit group mob within which its kin join in.</summary>
    public float GroupAggroRange { get; init; } = 6f;

    /// <summary>Seconds the body lies after death.</summary>
    public float DeathTime { get; init; } = 3f;

    /// <summary>The procedural model ("goblin", "bandit" for the humanoid puppet).</summary>
    public string Model { get; init; } = string.Empty;

    /// <summary>Size of the model (and its collider and anchors).</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>Radius of the body's collider at scale 1.</summary>
    public float Radius { get; init; } = 0.5f;

    /// <summary>Height of the body (overhead name and health bar) at scale 1.</summary>
    public float Height { get; init; } = 1.4f;

    /// <summary>Main colour of the model.</summary>
    public Color Color { get; init; } = Color.White;

    public string Source { get; init; } = string.Empty;
}

/// <summary>The outcome of reading a kind's template: the kind, or the errors.</summary>
public sealed record Mob_KindLoadResult(Mob_KindFile? Kind, IReadOnlyList<string> Errors)
{
    public bool Succeeded => Kind != null;
}

/// <summary>
/// Reads mob kind templates: one "key: value" a line, "#" opening a comment line, blank lines
/// skipped. Every key but <c>model</c> has a default; an unknown key, a repeated key or a value out of
/// its range is an error naming the file and the line.
/// </summary>
public static class Mob_KindFileParser
{
    public const string Folder = "Mobs";
    public const int MaxLines = 200;

    public static readonly string[] Categories = { "RegularMob", "Champion", "Boss", "RaidBoss" };

    public static readonly string[] AggroTypes = { "Passive", "Default", "Group", "Aggressive" };

    public static readonly string[] Skills = { "crit", "stun", "poison", "blind", "slow" };

    /// <summary>The resource id of a kind's template ("Mobs/goblin"), or null for a kind that cannot name one.</summary>
    public static string? ResourceIdOf(string type)
    {
        if (string.IsNullOrWhiteSpace(type))
        {
            return null;
        }

        var id = Folder + "/" + type.Trim().ToLowerInvariant();
        return ResourceId.IsValid(id) && id.IndexOf('/', Folder.Length + 1) < 0 ? id : null;
    }

    public static Mob_KindLoadResult Load(ResourceIndex index, string type)
    {
        ArgumentNullException.ThrowIfNull(index);
        var id = ResourceIdOf(type);
        var text = id == null ? null : index.LoadText(id);
        if (text == null)
        {
            return new Mob_KindLoadResult(null, new[] { $"{Folder}/{type}: no such mob template" });
        }

        return Parse(text, type.Trim().ToLowerInvariant(), id!);
    }

    public static Mob_KindLoadResult Parse(string text, string type, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var errors = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var kind = new Mob_KindFile { Type = type, Source = source };
        var lines = text.Split('\n');
        if (lines.Length > MaxLines)
        {
            return new Mob_KindLoadResult(null, new[] { $"{source}:0: more than {MaxLines} lines" });
        }

        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0)
            {
                errors.Add($"{source}:{n + 1}: expected \"key: value\"");
                continue;
            }

            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (!seen.Add(key))
            {
                errors.Add($"{source}:{n + 1}: '{key}' is given twice");
                continue;
            }

            string? error = null;
            kind = key switch
            {
                "category" => OneOf(value, Categories, ref error) is { } c ? kind with { Category = c } : kind,
                "aggro" => OneOf(value, AggroTypes, ref error) is { } a ? kind with { Aggro = a } : kind,
                "skills" => SkillList(value, ref error) is { } s ? kind with { Skills = s } : kind,
                "speed" => Number(value, 0.1f, 20f, ref error) is { } v ? kind with { Speed = v } : kind,
                "boss_respawn" => Whole(value, 1, 86400, ref error) is { } r ? kind with { BossRespawnTime = r } : kind,
                "group_range" => Number(value, 0f, 50f, ref error) is { } g ? kind with { GroupAggroRange = g } : kind,
                "death_time" => Number(value, 0f, 60f, ref error) is { } d ? kind with { DeathTime = d } : kind,
                "model" => Id(value, ref error) is { } m ? kind with { Model = m } : kind,
                "scale" => Number(value, 0.1f, 10f, ref error) is { } sc ? kind with { Scale = sc } : kind,
                "radius" => Number(value, 0.05f, 10f, ref error) is { } ra ? kind with { Radius = ra } : kind,
                "height" => Number(value, 0.1f, 20f, ref error) is { } h ? kind with { Height = h } : kind,
                "color" => Colour(value, ref error) is { } co ? kind with { Color = co } : kind,
                _ => Unknown(key, ref error, kind),
            };
            if (error != null)
            {
                errors.Add($"{source}:{n + 1}: {error}");
            }
        }

        if (!seen.Contains("model"))
        {
            errors.Add($"{source}:0: 'model' is missing");
        }

        return errors.Count > 0 ? new Mob_KindLoadResult(null, errors) : new Mob_KindLoadResult(kind, Array.Empty<string>());
    }

    private static Mob_KindFile Unknown(string key, ref string? error, Mob_KindFile kind)
    {
        error = $"unknown key '{key}'";
        return kind;
    }

    private static string? OneOf(string value, string[] names, ref string? error)
    {
        foreach (var name in names)
        {
            if (string.Equals(name, value, StringComparison.Ordinal))
            {
                return name;
            }
        }

        error = $"'{value}' is not one of {string.Join(", ", names)}";
        return null;
    }

    private static List<string>? SkillList(string value, ref string? error)
    {
        var list = new List<string>();
        if (value.Length == 0 || value == "none")
        {
            return list;
        }

        foreach (var part in value.Split(','))
        {
            var skill = OneOf(part.Trim(), Skills, ref error);
            if (skill == null)
            {
                return null;
            }

            list.Add(skill);
        }

        return list;
    }

    private static float? Number(string value, float min, float max, ref string? error)
    {
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max)
        {
            return v;
        }

        error = $"'{value}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
        return null;
    }

    private static int? Whole(string value, int min, int max, ref string? error)
    {
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max)
        {
            return v;
        }

        error = $"'{value}' is not a whole number from {min} to {max}";
        return null;
    }

    private static string? Id(string value, ref string? error)
    {
        foreach (var c in value)
        {
            if (!(c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_'))
            {
                error = $"'{value}' is not an id (lower-case letters, digits and '_')";
                return null;
            }
        }

        if (value.Length == 0)
        {
            error = "an empty id";
            return null;
        }

        return value;
    }

    private static Color? Colour(string value, ref string? error)
    {
        if (value.Length == 7 && value[0] == '#' && uint.TryParse(value.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            return new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
        }

        error = $"'{value}' is not a colour #RRGGBB";
        return null;
    }
}
