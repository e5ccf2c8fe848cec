using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Ui;

namespace Quelvarin.Game.World.Travel;

/// <summary>A place where simulated passers-by appear and leave; no behaviour of its own.</summary>
public sealed class WarpLocation : Component
{
}

/// <summary>
/// A warp within the map: the local player walking into its trigger is put at once at the arrival
/// point of the warp whose own tag is this warp's destination tag (on the ground under it), and the
/// screen flashes. The server is not asked.
/// </summary>
public sealed class Warp : Behaviour
{
    /// <summary>How far down the arrival point looks for ground.</summary>
    public const float ArrivalRayLength = 100f;

    public string destinationWarpTag = string.Empty;
    public string myTag = string.Empty;
    public Transform? thisWarpArrivalLocation;

    protected override void OnTriggerEnter(Collider other)
    {
        if (string.IsNullOrEmpty(destinationWarpTag) || other?.GetComponentInParent<LocalPlayerController>() is not { } player)
        {
            return;
        }

        var destination = FindDestination(destinationWarpTag);
        if (destination == null)
        {
            // A tag that names no warp leaves the player where it stands rather than at the world's origin.
            Log.Error("No warp is tagged '" + destinationWarpTag + "'; the warp " + GameObject.Name + " goes nowhere.");
            return;
        }

        var arrival = destination.ArrivalPoint();
        var body = player.GetComponentInChildren<Collider>();
        if (body != null)
        {
            body.Enabled = false;
        }

        if (player.mover != null)
        {
            player.mover.ForceAndAdjustPosition(arrival, player.Transform.EulerAngles.Y);
        }
        else
        {
            player.Transform.Position = arrival;
        }

        if (body != null)
        {
            body.Enabled = true;
        }

        WarpAnimation.Instance?.startAnimation();
    }

    /// <summary>The first warp of the scene bearing a tag, or null.</summary>
    public static Warp? FindDestination(string tag)
    {
        foreach (var warp in FindObjectsOfType<Warp>())
        {
            if (string.Equals(warp.myTag, tag, StringComparison.Ordinal))
            {
                return warp;
            }
        }

        return null;
    }

    /// <summary>Where arrivals land: the ground under the arrival location within 100 units, else the location itself.</summary>
    public Vector3 ArrivalPoint()
    {
        var at = (thisWarpArrivalLocation ?? Transform).Position;
        return PhysicsQueries.Raycast(at, -Vector3.UnitY, out var hit, ArrivalRayLength, Layers.Everything, QueryTriggerInteraction.Ignore) ? hit.Point : at;
    }
}

/// <summary>A warp to another map: the local player walking into it reports where it stands, asks the server with "warp:" and the warp's id, and counts the warp for the advertisements.</summary>
public sealed class WarpIntermap : Behaviour
{
    public string warpID = string.Empty;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other?.GetComponentInParent<LocalPlayerController>() is not { } player)
        {
            return;
        }

        // The server checks that the player stands at the warp: it hears the place first.
        player.positionUpdater?.forceSendPosition();
        ServerConnector_PlayerServerConnector.Instance?.send_message_to_server("warp:" + warpID);
        Ui.Ads.AdsController.Instance?.RegisterWarpAndEvaluateAd();
    }
}

/// <summary>
/// The flash of a warp within the map: an opaque cyan sheet over the screen that clears in a quarter
/// second (state falls from 1 to 0 at <see cref="animationSpeed"/> a second). One per scene.
/// </summary>
public sealed class WarpAnimation : Behaviour
{
    public static readonly Color FlashColour = new(0f, 1f, 1f, 1f);

    [ThreadStatic] private static WarpAnimation? instance;

    public float animationSpeed = 4f;
    public bool animating;
    public float state;

    private Image? sheet;

    public static WarpAnimation? Instance => instance.IsAlive() ? instance : null;

    [HostReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => SceneSingleton.Claim(ref instance, this);

    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    public void startAnimation()
    {
        animating = true;
        state = 1f;
        Sheet().Color = FlashColour;
        sheet!.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!animating)
        {
            return;
        }

        state -= Time.DeltaTime * animationSpeed;
        if (state <= 0f)
        {
            state = 0f;
            animating = false;
        }

        if (sheet != null)
        {
            sheet.Color = new Color(FlashColour.R, FlashColour.G, FlashColour.B, state);
            sheet.GameObject.SetActive(animating);
        }
    }

    private Image Sheet()
    {
        if (sheet != null)
        {
            return sheet;
        }

        var canvas = new GameObject("Warp Flash", Transform).AddComponent<Canvas>();
        canvas.SortingOrder = 900;
        var rect = RectTransform.Create("Sheet", canvas.Transform).FillParent();
        sheet = rect.GameObject.AddComponent<Image>();
        sheet.RaycastTarget = false;
        return sheet;
    }
}

/// <summary>The label beside an interactable warp: its destination map's readable name, or "???" when hidden.</summary>
public sealed class WarpDestinationText : Behaviour
{
    public Label? DestinationText;
    public bool HideName;

    /// <summary>The map the warp beside the label leads to.</summary>
    public string destinationMapId = string.Empty;

    protected override void Start()
    {
        if (DestinationText != null)
        {
            DestinationText.Text = TextFor(destinationMapId, HideName);
        }
    }

    public static string TextFor(string mapId, bool hideName)
    {
        if (hideName)
        {
            return "???";
        }

        var name = Res_ResourceManager.Singleton().GetMapReadableName(mapId ?? string.Empty);
        return string.IsNullOrEmpty(name) ? "MAP NAME MISSING FROM MAPNAMES.TXT for " + mapId : name;
    }
}

/// <summary>
/// A warp's portal turning and breathing: its local z scale pulses between 70 % and 100 % with the
/// frame count, and it spins 50 degrees a second about its own z, set upright by −90 about x.
/// </summary>
public sealed class warpRotateScale : Behaviour
{
    public const float DegreesPerSecond = 50f;

    public float rotation;
    public Vector3 original_scale;

    protected override void Awake() => original_scale = Transform.LocalScale;

    protected override void Update()
    {
        var breath = 0.7f + (0.3f * MathF.Abs(MathF.Sin(Time.FrameCount / 100f)));
        Transform.LocalScale = new Vector3(original_scale.X, original_scale.Y, original_scale.Z * breath);
        rotation += DegreesPerSecond * Time.DeltaTime;
        if (rotation >= 360f)
        {
            rotation -= 360f;
        }

        Transform.LocalRotation = Rotations.Euler(-90f, 0f, rotation);
    }
}
