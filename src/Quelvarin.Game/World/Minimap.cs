using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
namespace Quelvarin.Game.World;

/// <summary>
/// The minimap: a marker for every object that carries a <see cref="MinimapElement"/>, placed by the
/// object's horizontal offset from the centre object (world x to the right, z upward, 1.5 panel units a
/// world unit). Player, NPC, mob and foe markers stay where they fall; place icons are held at the rim
/// (70 units) when farther, drawn small there. Markers of objects gone are dropped at the next refresh.
/// </summary>
public class Minimap : Behaviour
{
    public const float RimDistance = 70f;

    /// <summary>The object at the centre; when none is set, the tracked object of the player kind.</summary>
    public GameObject? minimapCenter;

    public readonly Dictionary<GameObject, Image> minimapActors = new();

    /// <summary>The icon of each marker kind, by the kind's value.</summary>
    public Sprite?[] markerSprites = new Sprite?[MinimapElement.KindCount];

    public Transform? tinyIconParent;

    public float minimapScale = 1.5f;

    private readonly List<GameObject> gone = new();

    /// <summary>The kind each marker shows.</summary>
    private readonly Dictionary<Image, MinimapElement.MarkerType> kinds = new();

    /// <summary>The icon size of a kind (width and height).</summary>
    public static float IconSize(MinimapElement.MarkerType type) => type switch
    {
        MinimapElement.MarkerType.Player or MinimapElement.MarkerType.NPC or MinimapElement.MarkerType.Mob => 6f,
        MinimapElement.MarkerType.FOE => 8f,
        _ => 20f,
    };

    /// <summary>Where a marker is drawn and how big, for an offset from the centre in panel units.</summary>
    public static (Vector2 Position, float Size) Placement(MinimapElement.MarkerType type, Vector2 offset)
    {
        if ((int)type <= (int)MinimapElement.MarkerType.FOE)
        {
            return (offset, IconSize(type));
        }

        var distance = offset.Length();
        return distance > RimDistance
            ? (offset * (RimDistance / distance), type == MinimapElement.MarkerType.Quest ? 20f : 10f)
            : (offset, 20f);
    }

    public void addAsMinimapActor(GameObject newActor, int type)
    {
        ArgumentNullException.ThrowIfNull(newActor);
        if (minimapActors.ContainsKey(newActor))
        {
            return;
        }

        var marker = RectTransform.Create("Marker " + newActor.Name, tinyIconParent ?? Transform);
        var image = marker.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        minimapActors[newActor] = image;
        setSprite(image, type);
        Reposition(newActor, image, CentreObject());
    }

    public void removeActor(GameObject actor)
    {
        if (actor == null || !minimapActors.Remove(actor, out var marker))
        {
            return;
        }

        kinds.Remove(marker);
        if (marker.IsAlive())
        {
            Destroy(marker.GameObject);
        }
    }

    public void setSprite(Image imageComponent, int type)
    {
        ArgumentNullException.ThrowIfNull(imageComponent);
        if (type is < 0 or >= MinimapElement.KindCount)
        {
            return;
        }

        imageComponent.Sprite = markerSprites[type];
        var rect = RectTransform.Of(imageComponent.GameObject);
        imageComponent.Transform.SetParent(tinyIconParent ?? Transform, false);
        var size = IconSize((MinimapElement.MarkerType)type);
        rect.SizeDelta = new Vector2(size, size);
        kinds[imageComponent] = (MinimapElement.MarkerType)type;
    }

    public void clearMarkers()
    {
        foreach (var marker in minimapActors.Values)
        {
            if (marker.IsAlive())
            {
                Destroy(marker.GameObject);
            }
        }

        minimapActors.Clear();
        kinds.Clear();
    }

    /// <summary>Refreshes every second frame, after the frame's updates.</summary>
    protected override void LateUpdate()
    {
        if (Time.FrameCount % 2 == 0)
        {
            Refresh();
        }
    }

    /// <summary>Places every marker and drops those whose object is gone.</summary>
    public void Refresh()
    {
        var centre = CentreObject();
        foreach (var (actor, marker) in minimapActors)
        {
            if (actor.IsAlive())
            {
                Reposition(actor, marker, centre);
            }
            else
            {
                gone.Add(actor);
            }
        }

        foreach (var actor in gone)
        {
            removeActor(actor);
        }

        gone.Clear();
    }

    private GameObject? CentreObject()
    {
        if (minimapCenter.IsAlive())
        {
            return minimapCenter;
        }

        foreach (var (actor, marker) in minimapActors)
        {
            if (actor.IsAlive() && kinds.TryGetValue(marker, out var kind) && kind == MinimapElement.MarkerType.Player)
            {
                return actor;
            }
        }

        return null;
    }

    private void Reposition(GameObject actor, Image marker, GameObject? centre)
    {
        var rect = RectTransform.Of(marker.GameObject);
        var a = actor.Transform.Position;
        var c = centre != null ? centre.Transform.Position : Vector3.Zero;
        var kind = kinds.TryGetValue(marker, out var k) ? k : MinimapElement.MarkerType.NPC;
        var (position, size) = Placement(kind, new Vector2((a.X - c.X) * minimapScale, (a.Z - c.Z) * minimapScale));
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(size, size);
        marker.Transform.LocalRotation = Quaternion.Identity;
    }
}

/// <summary>Puts its object on the scene's minimap while it is enabled, with its kind's icon.</summary>
public class MinimapElement : Behaviour
{
    public const int KindCount = 20;

    public enum MarkerType
    {
        Player,
        NPC,
        Mob,
        FOE,
        Bank,
        Shop,
        FishingSpot,
        Fire,
        Quest,
        Warp,
        PlantFood,
        Season,
        Hunt,
        DungeonGate,
        Obelisk,
        ShinyAnvil,
        EntryPortal,
        ExitPortal,
        TransmogTable,
        Shirt,
    }

    public MarkerType minimapMarkerType = MarkerType.NPC;
    public Minimap? minimap;
    public MarkerType originalMarkerType = MarkerType.NPC;
    public bool hasSetOriginalMarkerType;

    /// <summary>Puts an object on the minimap with a kind (at once when the object is active).</summary>
    public static MinimapElement Add(GameObject target, MarkerType type)
    {
        ArgumentNullException.ThrowIfNull(target);
        var element = target.AddComponent<MinimapElement>();
        element.minimapMarkerType = type;
        if (element.IsActiveAndEnabled)
        {
            element.resetActor();
        }

        return element;
    }

    public Minimap? GetMinimap() => minimap.IsAlive() ? minimap : minimap = FindObjectOfType<Minimap>(true);

    protected override void OnEnable() => resetActor();

    protected override void Start() => GetMinimap()?.addAsMinimapActor(GameObject, (int)minimapMarkerType);

    protected override void OnDisable() => GetMinimap()?.removeActor(GameObject);

    public void setMinimapMarkerType(MarkerType newType)
    {
        setOriginalMarkerType();
        minimapMarkerType = newType;
    }

    public MarkerType getOriginalMarkerType()
    {
        setOriginalMarkerType();
        return originalMarkerType;
    }

    public void setOriginalMarkerType()
    {
        if (!hasSetOriginalMarkerType)
        {
            originalMarkerType = minimapMarkerType;
            hasSetOriginalMarkerType = true;
        }
    }

    public void resetActor()
    {
        if (GetMinimap() is { } map)
        {
            map.removeActor(GameObject);
            map.addAsMinimapActor(GameObject, (int)minimapMarkerType);
        }
    }
}

/// <summary>The minimap's compass needle: turned with the camera, upright when the camera's horizontal angle is <see cref="angulos_norte"/>.</summary>
public sealed class CompassRotation : Behaviour
{
    public Cameras.RotarCamara? rc;
    public int angulos_norte = 135;
    public float last_angle = -1f;
    public float new_angle = -1f;
    public RectTransform? rt;

    protected override void Awake() => rt = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (!rc.IsAlive())
        {
            rc = FindObjectOfType<Cameras.RotarCamara>();
            if (rc == null)
            {
                return;
            }
        }

        new_angle = rc!.angulo_h - angulos_norte;
        if (new_angle != last_angle && rt != null)
        {
            last_angle = new_angle;
            rt.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, new_angle * Mathf.Deg2Rad);
        }
    }
}
