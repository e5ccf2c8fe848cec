using System.Globalization;
using System.Text.Json;

namespace Quelvarin.LocalServer;

/// <summary>
/// The rules of travel (server/travel.json): what a world-map teleport to a map without free teleports
/// costs (<see cref="TeleportOrbs"/> teleport orbs, from the orbs the character holds or orb items of
/// its bag, else <see cref="TeleportCoins"/> coins), and the Kelth tower ("kelth"): which map is the
/// tower, the floor a character enters on and the highest there is, how long a character stays on a
/// floor before the next change of floor is taken, how near the stair it takes it stands, and where the
/// exit portal leads. Without the file teleports cost one orb or 50 coins and there is no tower.
/// </summary>
public sealed record TravelRules(long TeleportCoins, TowerRules? Tower)
{
    public const string FileName = "server/travel.json";

    public static TravelRules Default { get; } = new(50, null);

    /// <summary>Orbs a teleport to a map without free teleports takes, before coins are asked.</summary>
    public long TeleportOrbs { get; init; } = 1;

    /// <summary>The item of the catalogue that is a teleport orb in the bag (one item is one orb).</summary>
    public string OrbItem { get; init; } = "teleport_orb";

    /// <summary>What a player is told when a teleport is refused for want of orbs and coins ("refused"/"fare"; none when empty).</summary>
    public string NoFareText { get; init; } = string.Empty;

    /// <summary>What a player is told when a teleport off the tutorial's map is refused ("refused"/"tutorial"; none when empty).</summary>
    public string TutorialText { get; init; } = string.Empty;

    private static string RefusalText(JsonElement refused, string name) =>
        refused.ValueKind == JsonValueKind.Object && refused.TryGetProperty(name, out var text) ? text.GetString() ?? string.Empty : string.Empty;

    public static TravelRules Load(string root, IReadOnlyDictionary<string, ServerMap> maps)
    {
        ArgumentNullException.ThrowIfNull(maps);
        var path = Path.Combine(root, FileName);
        if (!File.Exists(path))
        {
            return Default;
        }

        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            var coins = json.RootElement.GetProperty("teleport_coins").GetInt64();
            var orbs = json.RootElement.GetProperty("teleport_orbs").GetInt64();
            var orbItem = json.RootElement.GetProperty("orb_item").GetString() ?? string.Empty;
            if (coins < 0 || orbs < 1 || orbItem.Length == 0)
            {
                throw new FormatException($"{path}: teleport_coins may not be negative, teleport_orbs is at least 1 and orb_item names an item.");
            }

            var tower = json.RootElement.TryGetProperty("kelth", out var k) ? TowerRules.Read(k, maps, path) : null;
            var refused = json.RootElement.TryGetProperty("refused", out var r) ? r : default;
            return new TravelRules(coins, tower)
            {
                TeleportOrbs = orbs,
                OrbItem = orbItem,
                NoFareText = RefusalText(refused, "fare"),
                TutorialText = RefusalText(refused, "tutorial"),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            throw e is FormatException f && f.Message.StartsWith(path, StringComparison.Ordinal) ? f : new FormatException($"{path}: {e.Message}", e);
        }
    }
}

/// <summary>The Kelth tower's rules, the "kelth" part of <see cref="TravelRules"/>.</summary>
public sealed record TowerRules(string MapId, int FirstFloor, int HighestFloor, double MinSecondsOnFloor, string ExitMapId, float ExitX, float ExitZ)
{
    /// <summary>How far from the centre of a stair's (or the portal's) cell the last reported position may lie for its way to be taken.</summary>
    public float StairReach { get; init; } = 4f;

    /// <summary>The quest whose steps open the tower's gate (warps and teleports to the tower), or empty for an open gate.</summary>
    public string GateQuest { get; init; } = string.Empty;

    /// <summary>How many of <see cref="GateQuest"/>'s steps a character has done before the gate lets it in.</summary>
    public int GateSteps { get; init; }

    /// <summary>What a character the gate keeps out hears.</summary>
    public string GateSealed { get; init; } = string.Empty;

    /// <summary>The server variable that holds a character's floor.</summary>
    public const string FloorVariable = "KELTH_FLOOR";

    internal static TowerRules Read(JsonElement r, IReadOnlyDictionary<string, ServerMap> maps, string path)
    {
        var exit = r.GetProperty("exit");
        var rules = new TowerRules(
            r.GetProperty("map").GetString() ?? string.Empty,
            r.GetProperty("first_floor").GetInt32(),
            r.GetProperty("highest_floor").GetInt32(),
            r.GetProperty("min_seconds_on_floor").GetDouble(),
            exit.GetProperty("map").GetString() ?? string.Empty,
            exit.GetProperty("x").GetSingle(),
            exit.GetProperty("z").GetSingle()) { StairReach = r.GetProperty("stair_reach").GetSingle() };
        if (r.TryGetProperty("gate", out var gate))
        {
            rules = rules with
            {
                GateQuest = (gate.GetProperty("quest").GetString() ?? string.Empty).ToLowerInvariant(),
                GateSteps = gate.GetProperty("steps_done").GetInt32(),
                GateSealed = gate.GetProperty("sealed").GetString() ?? string.Empty,
            };
        }

        var problem = !maps.TryGetValue(rules.MapId, out _) ? $"the tower map \"{rules.MapId}\" is no map"
            : rules.FirstFloor < 1 || rules.HighestFloor < rules.FirstFloor ? "the floors must run from at least 1 up to the highest"
            : rules.MinSecondsOnFloor < 0 ? "min_seconds_on_floor may not be negative"
            : !(rules.StairReach > 0) ? "stair_reach must be above 0"
            : rules.GateQuest.Length > 0 && (rules.GateSteps < 1 || rules.GateSealed.Length == 0) ? "the gate needs steps_done of at least 1 and a sealed text"
            : !maps.TryGetValue(rules.ExitMapId, out var exitMap) ? $"the exit map \"{rules.ExitMapId}\" is no map"
            : !exitMap.IsWalkable(rules.ExitX, rules.ExitZ) ? $"the exit point {rules.ExitX.ToString(CultureInfo.InvariantCulture)},{rules.ExitZ.ToString(CultureInfo.InvariantCulture)} is off the ground of {rules.ExitMapId}"
            : null;
        return problem == null ? rules : throw new FormatException($"{path}: {problem}.");
    }
}
