using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Game.Net;
namespace Quelvarin.Game.World.Maps;

/// <summary>
/// On the root of a built map scene: the map file it was built from, for the systems that set up on
/// it. While it lives it is the current map the server's coordinates are checked against.
/// </summary>
public sealed class Map_SceneInfo : Component, ICurrentMap
{
    private static readonly (Vector2 Min, Vector2 Max) NoGround = (new Vector2(-ServerValueChecks.NoMapLimit), new Vector2(ServerValueChecks.NoMapLimit));

    public Map_MapFile? Map { get; set; }

    /// <summary>The map's ground; without a map file yet, the limit that holds with no map.</summary>
    public (Vector2 Min, Vector2 Max) GroundBounds => Map?.Ground.Bounds ?? NoGround;

    protected override void Awake() => ServerCommandHandlers.Current.Map.Register(this);

    protected override void OnDestroy() => ServerCommandHandlers.Current.Map.Unregister(this);

    /// <summary>The current scene's map, or null outside map scenes.</summary>
    public static Map_MapFile? Current => EngineObject.FindObjectOfType<Map_SceneInfo>()?.Map;
}

/// <summary>Where players arrive on the map (by name).</summary>
public sealed class Map_SpawnMarker : Component
{
    public string SpawnName { get; set; } = string.Empty;
}

/// <summary>A warp to another map: the server knows it by <see cref="WarpId"/>; the trigger comes with the warp behaviour.</summary>
public sealed class Map_WarpMarker : Component
{
    public string WarpId { get; set; } = string.Empty;

    public float Radius { get; set; } = 2f;

    public string Destination { get; set; } = string.Empty;

    public Vector2 Arrival { get; set; }
}

/// <summary>The place of a fixed bystander figure (the figure is set on it once the scene has started).</summary>
public sealed class Map_FigureMarker : Component
{
}

/// <summary>Where a decorative animal starts, the mob model it wears, its size and colour, and whether it stays put.</summary>
public sealed class Map_AnimalMarker : Component
{
    public string Model { get; set; } = string.Empty;

    public float Scale { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    public bool Stationary { get; set; }
}

/// <summary>Where an NPC stands and which dialogue script it runs; the NPC itself is made by the NPC code.</summary>
public sealed class Map_NpcMarker : Component
{
    public string NpcId { get; set; } = string.Empty;

    public string DialogueId { get; set; } = string.Empty;

    /// <summary>Minimap marker kind, or null for the plain NPC marker.</summary>
    public string? Marker { get; set; }
}

/// <summary>A group of mobs of one kind roaming an area, optionally kept in a pen.</summary>
public sealed class Map_MobGroupMarker : Component
{
    public string MobId { get; set; } = string.Empty;

    public int Count { get; set; }

    public Map_Area Area { get; set; }

    public Map_Area? Pen { get; set; }

    public float RespawnSeconds { get; set; }
}

/// <summary>What an area of the map means.</summary>
public enum Map_AreaKind
{
    Pen,
    NoEntry,
    Music,
    Ambience,

    /// <summary>An area scripts and the tutorial know by its key (<see cref="Map_AreaMarker.AreaId"/>).</summary>
    Activator,
}

/// <summary>An area of the map with a meaning (a pen, a no-entry zone, a music or ambience area).</summary>
public sealed class Map_AreaMarker : Component
{
    public Map_AreaKind Kind { get; set; }

    /// <summary>The pen's name, the track's id or the activator's key (empty for no-entry zones).</summary>
    public string AreaId { get; set; } = string.Empty;

    public Map_Area Area { get; set; }

    public float Volume { get; set; } = 1f;
}

/// <summary>A minimap point of interest (a marker kind at this object's place).</summary>
/// <summary>Where a map's readable book stands, and which book it is.</summary>
public sealed class Map_BookMarker : Component
{
    public string BookId { get; set; } = string.Empty;
}

public sealed class Map_PoiMarker : Component
{
    public string Marker { get; set; } = string.Empty;
}

/// <summary>
/// The roofs of one building (children of this object, on the "Roofs" layer); the roof behaviour
/// hides them while the player or the camera is under them.
/// </summary>
public sealed class Map_RoofGroup : Component
{
}
