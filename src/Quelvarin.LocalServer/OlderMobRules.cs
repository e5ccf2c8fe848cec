using System.Text.Json;
using Quelvarin.Content.Maps;

namespace Quelvarin.LocalServer;

/// <summary>
/// The rules of the maps whose mobs the server drives (the older mob model), read from
/// server/older_mobs.json, and each such map's object lines (maps/older/&lt;map id&gt;.txt). A map has
/// server-driven mobs exactly when it has object lines. Distances are in world units, times in seconds.
/// </summary>
public sealed class OlderMobRules
{
    public const string RulesFile = "server/older_mobs.json";

    public static readonly OlderMobRules None = new() { Maps = new Dictionary<string, Map_ObjectLinesResult>(StringComparer.OrdinalIgnoreCase) };

    /// <summary>A mob starts chasing a character whose reported place comes this near.</summary>
    public float AggroRange { get; private init; } = 7f;

    /// <summary>How far from a mob's last reported place a character may stand for the mob's attack request to count.</summary>
    public float AttackReach { get; private init; } = 5f;

    /// <summary>Seconds between two attacks of one mob the server grants.</summary>
    public TimeSpan AttackCooldown { get; private init; } = TimeSpan.FromSeconds(2);

    /// <summary>How near a swing's point must come to a mob's last reported place to hit it.</summary>
    public float HitReach { get; private init; } = 3.5f;

    /// <summary>Seconds a killed mob stays down before it stands again at its first place.</summary>
    public TimeSpan RespawnDelay { get; private init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often an idle mob is sent off for a walk, and the walk's length range.</summary>
    public TimeSpan WanderEvery { get; private init; } = TimeSpan.FromSeconds(6);

    public (float Min, float Max) WanderSeconds { get; private init; } = (1f, 3f);

    /// <summary>A reported position is taken when the mob could have walked there: speed · time · factor + slack.</summary>
    public float SpeedFactor { get; private init; } = 1.5f;

    public float PositionSlack { get; private init; } = 2f;

    /// <summary>The object lines of every map with server-driven mobs, by map id.</summary>
    public IReadOnlyDictionary<string, Map_ObjectLinesResult> Maps { get; private init; } = null!;

    public Map_ObjectLinesResult? For(string? mapId) => mapId != null && Maps.TryGetValue(mapId, out var lines) ? lines : null;

    /// <summary>The rules and object lines of a content folder; a broken file stops the start (<see cref="FormatException"/>).</summary>
    public static OlderMobRules Load(string root, IReadOnlyDictionary<string, ServerMap> maps, IReadOnlyList<string>? mapProblems = null)
    {
        ArgumentNullException.ThrowIfNull(maps);
        var lines = new Dictionary<string, Map_ObjectLinesResult>(StringComparer.OrdinalIgnoreCase);
        var folder = Path.Combine(root, "maps", "older");
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.txt").Order(StringComparer.Ordinal))
            {
                var id = Path.GetFileNameWithoutExtension(file);
                var source = Map_ObjectLines.Folder + "/" + id + ".txt";
                if (!maps.ContainsKey(id))
                {
                    throw new FormatException($"{source}: no map {id} has these object lines. " + string.Join("; ", mapProblems ?? []));
                }

                var result = Map_ObjectLines.Parse(File.ReadAllText(file), source);
                if (result.Errors.Count > 0)
                {
                    throw new FormatException(string.Join("; ", result.Errors));
                }

                lines[id] = result;
            }
        }

        var path = Path.Combine(root, RulesFile);
        if (!File.Exists(path))
        {
            return lines.Count == 0 ? None : throw new FormatException($"{RulesFile}: missing, and maps/older has object lines.");
        }

        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            var r = json.RootElement;
            return new OlderMobRules
            {
                Maps = lines,
                AggroRange = Number(r, "aggro_range", 0.5f, 100f),
                AttackReach = Number(r, "attack_reach", 0.5f, 50f),
                AttackCooldown = TimeSpan.FromSeconds(Number(r, "attack_cooldown_seconds", 0.1f, 600f)),
                HitReach = Number(r, "hit_reach", 0.5f, 50f),
                RespawnDelay = TimeSpan.FromSeconds(Number(r, "respawn_seconds", 0f, 86400f)),
                WanderEvery = TimeSpan.FromSeconds(Number(r, "wander_every_seconds", 0.5f, 3600f)),
                WanderSeconds = (Number(r.GetProperty("wander_walk_seconds"), "min", 0.1f, 60f), Number(r.GetProperty("wander_walk_seconds"), "max", 0.1f, 60f)),
                SpeedFactor = Number(r, "speed_factor", 1f, 10f),
                PositionSlack = Number(r, "position_slack", 0f, 50f),
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new FormatException($"{RulesFile}: {e.Message}", e);
        }
    }

    private static float Number(JsonElement e, string name, float min, float max)
    {
        var v = e.GetProperty(name).GetSingle();
        return float.IsFinite(v) && v >= min && v <= max ? v : throw new FormatException($"{RulesFile}: {name} must be from {min} to {max}.");
    }
}
