using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Items;
using Quelvarin.Game.Player;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Game.Boot;

/// <summary>
/// The transmogrification tables of the maps: where a map marks one ("poi TransmogTable"), a table
/// stands that the player walks up to and uses ("Use Transmogrification Table"), which opens the
/// table's window of the item windows.
/// </summary>
public sealed class TransmogTables : Behaviour
{
    public const string Marker = "TransmogTable";
    public const string ReadableName = "Transmogrification Table";

    private bool placed;

    // Filled afresh each frame until a table stands: a map without a table would otherwise make a new list every frame.
    private readonly List<Map_PoiMarker> markers = new();

    /// <summary>Puts a placer into every scene that loads; it sets the tables up once the map's markers are in place.</summary>
    public static void Install(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.SceneLoaded += _ => new GameObject("Transmog Tables").AddComponent<TransmogTables>();
    }

    protected override void Update()
    {
        if (placed)
        {
            return;
        }

        FindObjectsOfType(markers);
        foreach (var poi in markers)
        {
            if (poi.Marker == Marker && poi.GetComponentInChildren<InteractableEntity>() == null)
            {
                Build(poi.Transform);
                placed = true;
            }
        }

        markers.Clear();
    }

    /// <summary>How far in front of the marked place (the stall the map puts there) the player stands to use the table.</summary>
    public const float StandOff = 2f;

    /// <summary>
    /// The table at the marker (the map's prop stands there): a collider on the interactables' layer
    /// that the player's search finds, its decal place, and the spot in front where the player stands
    /// to use it (a small mark of its own, so the walk ends on open ground beside the stall).
    /// </summary>
    public static InteractableEntity Build(Transform marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        var root = new GameObject("Transmogrification Table", marker) { Layer = LocalPlayer_Layers.Interactables };
        root.SetActive(false);
        var size = new Vector3(2.4f, 1.2f, 2f);
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Center = new Vector3(0, size.Y * 0.5f, 0);
        var decal = new GameObject("Decal Position", root.Transform);
        decal.AddComponent<Decal_InteractionDecalPosition>();
        decal.Transform.LocalScale = new Vector3(2.2f, 1f, 2.2f);
        var spot = new GameObject("Use Spot", root.Transform);
        spot.Transform.LocalPosition = new Vector3(0, 0, size.Z * 0.5f + StandOff);
        var mark = spot.AddComponent<SphereCollider>();
        mark.Radius = 0.2f;
        mark.IsTrigger = true;
        spot.AddComponent<InteractionPosition>().positionType = InteractionPosition.PositionType.Center;
        var entity = root.AddComponent<InteractableEntity>();
        entity.type = InteractableEntity.InteractableType.TransmogTable;
        entity.interactionAction = "Use";
        entity.objectReadableName = ReadableName;
        entity.onInteract += () => FindObjectOfType<ItemWindows>()?.transmog?.OpenTransmogWindow();
        root.SetActive(true);
        return entity;
    }
}
