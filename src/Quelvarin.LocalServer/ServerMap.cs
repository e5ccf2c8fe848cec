using Quelvarin.Content.Maps;

namespace Quelvarin.LocalServer;

/// <summary>
/// A map as the server needs it: its id, its arrival points and the ground a player can walk on. The
/// only place the server touches the game's map file model (read with the game's own parser in
/// <see cref="ServerContent"/>). Walkable is what the client's navigation covers: the ground less its
/// edge margin, off the free-standing walls.
/// </summary>
public sealed class ServerMap
{
    private readonly Map_MapFile file;
    private readonly Vector2 min;
    private readonly Vector2 max;

    private ServerMap(Map_MapFile file)
    {
        this.file = file;
        var (lo, hi) = file.Ground.Bounds;
        var margin = new Vector2(Map_MapFile.EdgeMargin);
        (min, max) = (lo + margin, hi - margin);
    }

    public string Id => file.Id;

    /// <summary>The map's warps to other maps.</summary>
    public IReadOnlyList<Map_Warp> Warps => file.Warps;

    /// <summary>The map's respawn pillars.</summary>
    public IReadOnlyList<Map_SpawnPoint> Respawns => file.Respawns;

    public IReadOnlyList<Map_SpawnPoint> Spawns => file.Spawns;

    public Map_MapKind Kind => file.Kind;

    /// <summary>The map's place on the world map: its level range, town and boss flags, and the teleport arrival point.</summary>
    public Map_WorldMapInfo WorldMap => file.WorldMap;

    /// <summary>The map's mob groups (the client simulates their mobs; the server checks the kills reported against them).</summary>
    public IReadOnlyList<Map_MobGroup> MobGroups => file.MobGroups;

    /// <summary>The map's NPCs: where each stands and the dialogue it runs.</summary>
    public IReadOnlyList<Map_NpcPlacement> Npcs => file.Npcs;

    /// <summary>The map's points of interest (tables, stalls and the like the game puts at a marked place).</summary>
    public IReadOnlyList<Map_Poi> Pois => file.Pois;

    /// <summary>The map of a parsed map file that has at least one arrival point; null otherwise.</summary>
    public static ServerMap? From(Map_MapFile? file) => file != null && file.Spawns.Count > 0 ? new ServerMap(file) : null;

    /// <summary>The arrival point of that name (letter case ignored), else the first: its place and heading.</summary>
    public (Vector2 Position, float Yaw) Spawn(string? name = null)
    {
        var spawn = file.Spawn(name)!.Value;
        return (spawn.Position, spawn.Yaw);
    }

    public bool HasSpawn(string name) => file.Spawns.Any(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether a player may stand at a point: finite, inside the walkable ground, not inside a wall.</summary>
    public bool IsWalkable(float x, float z)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z) || x < min.X || x > max.X || z < min.Y || z > max.Y)
        {
            return false;
        }

        var p = new Vector2(x, z);
        foreach (var wall in file.Walls)
        {
            if (DistanceToSegment(p, wall.From, wall.To) < wall.Thickness * 0.5f)
            {
                return false;
            }
        }

        return true;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        var t = length <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
