using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Items;
using Quelvarin.Game.Player;
using Quelvarin.Game.World.Maps;
using Quelvarin.Game.World.Models;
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

        foreach (var poi in FindObjectsOfType<Map_PoiMarker>())
        {
            if (poi.Marker == Marker && poi.GetComponentInChildren<InteractableEntity>() == null)
            {
                Build(poi.Transform);
                placed = true;
            }
        }
    }

    /// <summary>A stone table under the marker, on the interactables' layer, with its decal place and its use.</summary>
    public static InteractableEntity Build(Transform marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        var root = new GameObject("Transmogrification Table", marker) { Layer = LocalPlayer_Layers.Interactables };
        root.SetActive(false);
        var size = new Vector3(1.6f, 0.9f, 1f);
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Center = new Vector3(0, size.Y * 0.5f, 0);
        var builder = new LowPolyBuilder();
        var stone = new Color(0.42f, 0.36f, 0.55f);
        builder.Box(new Vector3(0, 0.35f, 0), new Vector3(1.1f, 0.7f, 0.7f), LowPolyBuilder.Shade(stone, -0.1f));
        builder.Box(new Vector3(0, 0.8f, 0), new Vector3(1.6f, 0.2f, 1f), stone, 0f, new Color(0.62f, 0.5f, 0.85f));
        root.AddComponent<MeshFilter>().Mesh = builder.ToMesh("Transmogrification Table");
        root.AddComponent<MeshRenderer>().Material = Map_DecorationLibrary.SharedMaterial;
        var decal = new GameObject("Decal Position", root.Transform);
        decal.AddComponent<Decal_InteractionDecalPosition>();
        decal.Transform.LocalScale = new Vector3(1.6f, 1f, 1.6f);
        root.AddComponent<InteractionPosition>().positionType = InteractionPosition.PositionType.ClosestPointToPlayer;
        var entity = root.AddComponent<InteractableEntity>();
        entity.type = InteractableEntity.InteractableType.TransmogTable;
        entity.interactionAction = "Use";
        entity.objectReadableName = ReadableName;
        entity.onInteract += () => FindObjectOfType<ItemWindows>()?.transmog?.OpenTransmogWindow();
        root.SetActive(true);
        return entity;
    }
}
