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
public static class TransmogTables
{
    public const string Marker = "TransmogTable";
    public const string ReadableName = "Transmogrification Table";

    /// <summary>How far in front of the marked place (the stall the map puts there) the player stands to use the table.</summary>
    public const float StandOff = 2f;

    /// <summary>The table at the marker (the map's prop stands there); using it opens the table's window.</summary>
    public static InteractableEntity Build(Transform marker) =>
        MapInteractables.Build(marker, "Transmogrification Table", new Vector3(2.4f, 1.2f, 2f), StandOff, InteractableEntity.InteractableType.TransmogTable, "Use", ReadableName,
            () => EngineObject.FindObjectOfType<ItemWindows>()?.transmog?.OpenTransmogWindow());
}

/// <summary>
/// The usable things the maps mark (transmogrification tables, books): a placer in every scene that
/// sets them up once the map's markers stand, and what they share: a box the player's search finds,
/// its decal, and the spot in front where the player stands.
/// </summary>
public sealed class MapInteractables : Behaviour
{
    private bool placed;

    // Filled afresh each frame until the map's markers stand: a map without any would otherwise make new lists every frame.
    private readonly List<Map_PoiMarker> pois = new();
    private readonly List<Map_BookMarker> books = new();

    /// <summary>Puts a placer into every scene that loads.</summary>
    public static void Install(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.SceneLoaded += _ => new GameObject("Map Interactables").AddComponent<MapInteractables>();
    }

    protected override void Update()
    {
        if (placed)
        {
            return;
        }

        FindObjectsOfType(pois);
        FindObjectsOfType(books);
        foreach (var poi in pois)
        {
            if (poi.Marker == TransmogTables.Marker && poi.GetComponentInChildren<InteractableEntity>() == null)
            {
                TransmogTables.Build(poi.Transform);
            }
        }

        foreach (var book in books)
        {
            if (book.GetComponentInChildren<InteractableEntity>() == null)
            {
                MapBooks.Build(book.Transform, book.BookId);
            }
        }

        // The map's markers are made in one step: once its spawn points stand, every table and book stands too.
        placed = FindObjectOfType<Map_SpawnMarker>() != null;
        pois.Clear();
        books.Clear();
    }

    /// <summary>
    /// A usable thing at a marker: a collider of <paramref name="size"/> on the interactables' layer
    /// that the player's search finds, its decal place, and the spot <paramref name="standOff"/> in front
    /// where the player stands to use it (a small mark of its own, so the walk ends on open ground).
    /// </summary>
    public static InteractableEntity Build(Transform marker, string name, Vector3 size, float standOff, InteractableEntity.InteractableType type, string verb, string readableName, Action onInteract)
    {
        ArgumentNullException.ThrowIfNull(marker);
        var root = new GameObject(name, marker) { Layer = LocalPlayer_Layers.Interactables };
        root.SetActive(false);
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Center = new Vector3(0, size.Y * 0.5f, 0);
        var decal = new GameObject("Decal Position", root.Transform);
        decal.AddComponent<Decal_InteractionDecalPosition>();
        var decalSize = MathF.Max(size.X, size.Z) - 0.2f;
        decal.Transform.LocalScale = new Vector3(decalSize, 1f, decalSize);
        var spot = new GameObject("Use Spot", root.Transform);
        spot.Transform.LocalPosition = new Vector3(0, 0, size.Z * 0.5f + standOff);
        var mark = spot.AddComponent<SphereCollider>();
        mark.Radius = 0.2f;
        mark.IsTrigger = true;
        spot.AddComponent<InteractionPosition>().positionType = InteractionPosition.PositionType.Center;
        var entity = root.AddComponent<InteractableEntity>();
        entity.type = type;
        entity.interactionAction = verb;
        entity.objectReadableName = readableName;
        entity.onInteract += onInteract;
        root.SetActive(true);
        return entity;
    }
}
