using Quelvarin.Engine;

namespace Quelvarin.Content.Maps;

/// <summary>What kind of place a map is.</summary>
public enum Map_MapKind
{
    Town,
    Field,
    Dungeon,
    Tutorial,
    Generated,
    Pvp,
}

/// <summary>The shape of an area on the ground plane (x, z).</summary>
public enum Map_AreaShape
{
    Circle,
    Rect,
    Line,
}

/// <summary>
/// An area of the ground plane: a circle (centre A, radius), a rectangle (corners A and B) or a
/// thick line from A to B (half of <see cref="Size"/> on each side).
/// </summary>
public readonly record struct Map_Area(Map_AreaShape Shape, Vector2 A, Vector2 B, float Size)
{
    public static Map_Area Circle(float x, float z, float radius) => new(Map_AreaShape.Circle, new Vector2(x, z), new Vector2(x, z), radius);

    public static Map_Area Rect(float x0, float z0, float x1, float z1) =>
        new(Map_AreaShape.Rect, new Vector2(MathF.Min(x0, x1), MathF.Min(z0, z1)), new Vector2(MathF.Max(x0, x1), MathF.Max(z0, z1)), 0f);

    public Vector2 Centre => Shape == Map_AreaShape.Circle ? A : (A + B) * 0.5f;

    /// <summary>How far a point is outside the area (0 or less inside).</summary>
    public float DistanceOutside(float x, float z)
    {
        var p = new Vector2(x, z);
        switch (Shape)
        {
            case Map_AreaShape.Circle:
                return Vector2.Distance(p, A) - Size;
            case Map_AreaShape.Rect:
                var dx = MathF.Max(A.X - x, x - B.X);
                var dz = MathF.Max(A.Y - z, z - B.Y);
                return dx <= 0 && dz <= 0 ? MathF.Max(dx, dz) : new Vector2(MathF.Max(dx, 0), MathF.Max(dz, 0)).Length();
            default:
                var ab = B - A;
                var t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - A, ab) / ab.LengthSquared(), 0f, 1f);
                return Vector2.Distance(p, A + (ab * t)) - (Size * 0.5f);
        }
    }

    public bool Contains(float x, float z) => DistanceOutside(x, z) <= 0f;

    /// <summary>The smallest axis-aligned rectangle holding the area (min x, min z, max x, max z).</summary>
    public (Vector2 Min, Vector2 Max) Extent => Shape switch
    {
        Map_AreaShape.Circle => (A - new Vector2(Size), A + new Vector2(Size)),
        Map_AreaShape.Rect => (A, B),
        _ => (Vector2.Min(A, B) - new Vector2(Size * 0.5f), Vector2.Max(A, B) + new Vector2(Size * 0.5f)),
    };
}

/// <summary>World-map marker data of a map.</summary>
public sealed record Map_WorldMapInfo
{
    public bool ShowLevelRange { get; init; } = true;

    public int MinMobLevel { get; init; } = 1;

    public int MaxMobLevel { get; init; } = 1;

    public bool IsTown { get; init; }

    public bool IsBossMap { get; init; }

    public bool IsFreeTP { get; init; }

    public bool IsBothCombatAndTown { get; init; }

    /// <summary>Arrival point of a world-map teleport (whole world units).</summary>
    public int TpXCoord { get; init; }

    public int TpZCoord { get; init; }
}

/// <summary>How the ground is generated: the seed and settings of the heightmap generator.</summary>
public sealed record Map_GroundSettings
{
    public int Seed { get; init; }

    /// <summary>Vertices (and ground-image pixels) along each side.</summary>
    public int Side { get; init; } = 128;

    public float HeightScale { get; init; } = 30f;

    public float HeightMultiplier { get; init; } = 1f;

    public float SideMultiplier { get; init; } = 1f;

    public Color Front { get; init; } = new(0.42f, 0.62f, 0.3f);

    public Color Back { get; init; } = new(0.3f, 0.48f, 0.22f);

    public int DecorationSet { get; init; }

    public float Vegetation { get; init; } = 1f;

    public bool Details { get; init; } = true;

    public (int Min, int Max) BigTrees { get; init; } = (40, 60);

    public (int Min, int Max) SmallTrees { get; init; } = (40, 60);

    public (int Min, int Max) Grass { get; init; } = (80, 160);

    public (int Min, int Max) Flowers { get; init; } = (20, 40);

    public (int Min, int Max) Stones { get; init; } = (10, 20);

    public (int Min, int Max) Plants { get; init; } = (10, 20);

    /// <summary>
    /// The ground's extent in x and z (the generator's object stands at the origin): vertex i sits at
    /// m · i − (m − 1) · side / 2.
    /// </summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var m = SideMultiplier;
            var half = Side * 0.5f;
            var c = (m * half) - half;
            var min = -c;
            var max = (m * (Side - 1)) - c;
            return (new Vector2(min, min), new Vector2(max, max));
        }
    }
}

/// <summary>
/// The heights and ground colours the terrain tools made for the map ("maps/terrain/&lt;name&gt;.heights.png"
/// and ".ground.png"), laid over the generated ground by <see cref="Blend"/> before the flattens and paints.
/// </summary>
public readonly record struct Map_Terrain(string Name, float Blend, int Line)
{
    public const string Folder = "maps/terrain/";

    public string HeightsResource => Folder + Name + ".heights.png";

    public string GroundResource => Folder + Name + ".ground.png";
}

public readonly record struct Map_Flatten(Vector2 Centre, float Radius, float Blend, float Height, int Line);

public readonly record struct Map_Paint(Map_Area Area, Color Color, float Soft, int Line);

public readonly record struct Map_SpawnPoint(string Name, Vector2 Position, float Yaw, int Line);

/// <summary>A decorative animal: the mob model it wears, where it starts, its size and colour, and whether it stays put.</summary>
public readonly record struct Map_DecorativeAnimal(string Model, Vector2 Position, float Scale, Color Color, bool Stationary, int Line);

/// <summary>A warp the server knows by <see cref="WarpId"/>, leading to another map.</summary>
public readonly record struct Map_Warp(string WarpId, Vector2 Position, float Radius, string Destination, Vector2 Arrival, int Line);

public readonly record struct Map_NpcPlacement(string NpcId, Vector2 Position, float Yaw, string DialogueId, string? Marker, int Line);

public readonly record struct Map_MobGroup(string MobId, int Count, Map_Area Area, string? Pen, float RespawnSeconds, int Line);

public readonly record struct Map_NamedArea(string Name, Map_Area Area, int Line);

/// <summary>A music or ambience track, over the whole map (no area) or over one area.</summary>
public readonly record struct Map_SoundArea(string TrackId, Map_Area? Area, float Volume, int Line);

public readonly record struct Map_Sun(Color Color, float Intensity, float Pitch, float Yaw);

/// <summary>Roof shapes of a building.</summary>
public enum RoofStyle
{
    Gable,
    Hip,
    Flat,
}

public readonly record struct Map_Building(string Name, Vector2 Position, float Width, float Depth, float Height, float Yaw, Color Wall, Color Roof, float RoofHeight, RoofStyle RoofStyle, int Line);

public readonly record struct Map_Wall(Vector2 From, Vector2 To, float Height, float Thickness, Color Color, int Line);

public readonly record struct Map_Prop(string Kind, Vector2 Position, float Yaw, float Scale, int Line);

/// <summary>A readable book on its stand: the book's id (its text is "books/" + id) and where it stands.</summary>
public readonly record struct Map_Book(string BookId, Vector2 Position, float Yaw, int Line);

/// <summary>A minimap point of interest: a marker kind at a place.</summary>
public readonly record struct Map_Poi(string Marker, Vector2 Position, int Line);

/// <summary>One map as its file describes it.</summary>
public sealed class Map_MapFile
{
    /// <summary>How far inside the ground's edge walking ends, so nobody stands on the very lip of the world (client and server agree).</summary>
    public const float EdgeMargin = 4f;

    /// <summary>Where the map was read from ("maps/lumenhold.map"), for messages.</summary>
    public string Source { get; init; } = "map";

    public string Id { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public Map_MapKind Kind { get; set; }

    public Map_WorldMapInfo WorldMap { get; set; } = new();

    public Map_GroundSettings Ground { get; set; } = new();

    public List<Map_Flatten> Flattens { get; } = new();

    /// <summary>The terrain tools' heights and ground for the map, if it has them.</summary>
    public Map_Terrain? Terrain { get; set; }

    public List<Map_Paint> Paints { get; } = new();

    /// <summary>Areas kept free of generated decorations.</summary>
    public List<Map_NamedArea> Clears { get; } = new();

    public List<Map_SpawnPoint> Spawns { get; } = new();

    /// <summary>Respawn pillars: where characters who died come back (beside the pillar, facing its yaw).</summary>
    public List<Map_SpawnPoint> Respawns { get; } = new();

    public List<Map_Warp> Warps { get; } = new();

    public List<Map_NpcPlacement> Npcs { get; } = new();

    public List<Map_MobGroup> MobGroups { get; } = new();

    /// <summary>Areas mob groups are kept in.</summary>
    public List<Map_NamedArea> Pens { get; } = new();

    /// <summary>How many simulated bystanders the map gets at its load (none when null); more arrive through its warps.</summary>
    public (int Min, int Max)? Bystanders { get; set; }

    /// <summary>The places of the map's fixed bystander figures (one figure a place, seated or standing).</summary>
    public List<Map_SpawnPoint> Figures { get; } = new();

    /// <summary>Decorative animals: a mob model walking about its place (or standing, when stationary).</summary>
    public List<Map_DecorativeAnimal> Animals { get; } = new();

    /// <summary>Areas mobs and bystanders never enter.</summary>
    public List<Map_NamedArea> NoEntry { get; } = new();

    /// <summary>Areas scripts and the tutorial know by their key ("TUTORIAL WALL"): shown objects with a box over the area.</summary>
    public List<Map_NamedArea> Activators { get; } = new();

    /// <summary>Music: the map's own track (no area) and area tracks.</summary>
    public List<Map_SoundArea> Music { get; } = new();

    public List<Map_SoundArea> Ambience { get; } = new();

    public Color SkyColor { get; set; } = new(0.45f, 0.65f, 0.9f);

    public bool HideSky { get; set; }

    public Color FogColor { get; set; } = new(0.6f, 0.7f, 0.85f);

    public float FogStart { get; set; } = 80f;

    public float FogEnd { get; set; } = 150f;

    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.5f);

    public Map_Sun Sun { get; set; } = new(new Color(1f, 0.96f, 0.88f), 1f, 50f, -30f);

    public List<Map_Building> Buildings { get; } = new();

    public List<Map_Wall> Walls { get; } = new();

    public List<Map_Prop> Props { get; } = new();

    public List<Map_Poi> Pois { get; } = new();

    public List<Map_Book> Books { get; } = new();

    /// <summary>The map's own music track, or null.</summary>
    public string? MainMusic
    {
        get
        {
            foreach (var m in Music)
            {
                if (m.Area == null)
                {
                    return m.TrackId;
                }
            }

            return null;
        }
    }

    /// <summary>The spawn point of that name (ignoring case), else the first one.</summary>
    public Map_SpawnPoint? Spawn(string? name = null)
    {
        foreach (var s in Spawns)
        {
            if (name != null && string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return s;
            }
        }

        return Spawns.Count > 0 ? Spawns[0] : null;
    }

    /// <summary>Whether a point lies on the ground of this map.</summary>
    public bool InBounds(float x, float z)
    {
        var (min, max) = Ground.Bounds;
        return float.IsFinite(x) && float.IsFinite(z) && x >= min.X && x <= max.X && z >= min.Y && z <= max.Y;
    }
}
