using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Player;

/// <summary>
/// Reports the local player's ground position and heading to the server as "position:" about every
/// 0.3 s while either changes (once the server has placed the player), and at once when asked.
/// </summary>
public sealed class PositionUpdater : Behaviour
{
    public ServerConnector_PlayerServerConnector? serverConnector;
    public float remainingPositionUpdateTime;
    public Vector3 lastPosition;
    public float lastRotation = -1f;
    public bool updatingPosition;

    private readonly WireCommandText wire = new();

    /// <summary>Starts the periodic reports (the server has placed the player).</summary>
    public void Enable() => updatingPosition = true;

    /// <summary>"position:x|z|heading", each rounded to 2 decimals (half to even).</summary>
    public void forceSendPosition()
    {
        if (!serverConnector.IsAlive())
        {
            serverConnector = ServerConnector_PlayerServerConnector.Instance;
        }

        if (!serverConnector.IsAlive())
        {
            return;
        }

        PositionCommand(wire, Transform.Position, Transform.EulerAngles.Y).SendTo(serverConnector);
    }

    public static WireCommandText PositionCommand(WireCommandText text, Vector3 position, float heading) =>
        text.Clear().Append("position:")
            .Append(Round2(position.X)).Append('|')
            .Append(Round2(position.Z)).Append('|')
            .Append(Round2(heading));

    private static double Round2(float value) => Math.Round((double)value, 2, MidpointRounding.ToEven);

    protected override void Awake()
    {
        var culture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        remainingPositionUpdateTime = GlobalRandom.Range(0f, MUDConstants.server_movement_update_time);
    }

    protected override void Update()
    {
        if (!updatingPosition)
        {
            return;
        }

        if (remainingPositionUpdateTime > 0f)
        {
            remainingPositionUpdateTime -= Time.DeltaTime;
            return;
        }

        var position = Transform.Position;
        var rotation = Transform.EulerAngles.Y;
        if (Vector3.Distance(position, lastPosition) > float.Epsilon || MathF.Abs(rotation - lastRotation) > float.Epsilon)
        {
            lastPosition = position;
            lastRotation = rotation;
            forceSendPosition();
        }

        remainingPositionUpdateTime = MUDConstants.server_movement_update_time;
    }
}

/// <summary>Copies another object's world coordinates on the chosen axes, x first, then y, then z.</summary>
public sealed class CopyPosition : Behaviour
{
    public Transform? transformToCopyXFrom;
    public Transform? transformToCopyYFrom;
    public Transform? transformToCopyZFrom;

    protected override void Update()
    {
        if (transformToCopyXFrom.IsAlive())
        {
            var p = Transform.Position;
            Transform.Position = p with { X = transformToCopyXFrom!.Position.X };
        }

        if (transformToCopyYFrom.IsAlive())
        {
            var p = Transform.Position;
            Transform.Position = p with { Y = transformToCopyYFrom!.Position.Y };
        }

        if (transformToCopyZFrom.IsAlive())
        {
            var p = Transform.Position;
            Transform.Position = p with { Z = transformToCopyZFrom!.Position.Z };
        }
    }
}

/// <summary>Follows another object across the ground, keeping its own height.</summary>
public sealed class CopyHorizontalPosition : Behaviour
{
    public Transform? objectToFollow;

    protected override void Update()
    {
        if (objectToFollow.IsAlive())
        {
            var source = objectToFollow!.Position;
            Transform.Position = new Vector3(source.X, Transform.Position.Y, source.Z);
        }
    }
}

/// <summary>
/// Follows another object's height once it has moved more than a threshold from where it started,
/// easing back to its own resting height otherwise (or always follows, without the threshold).
/// </summary>
public sealed class CopyPositionWithThreshold : Behaviour
{
    public GameObject? ObjectToCopy;
    public float threshold = 1f;
    public Vector3 ObjectOriginalLocalPosition;
    public Vector3 ThisOriginalPosition;
    public bool useThreshold = true;
    public float speed = 4f;

    protected override void Start() => ThisOriginalPosition = Transform.LocalPosition;

    protected override void Update()
    {
        if (!ObjectToCopy.IsAlive())
        {
            return;
        }

        var source = ObjectToCopy!.Transform;
        if (!useThreshold)
        {
            Transform.Position = Transform.Position with { Y = source.Position.Y };
        }
        else
        {
            var t = Mathf.Clamp01(Time.DeltaTime * speed);
            if (MathF.Abs(source.Position.Y - ObjectOriginalLocalPosition.Y) > threshold)
            {
                var p = Transform.Position;
                Transform.Position = p with { Y = Mathf.LerpUnclamped(p.Y, source.Position.Y, t) };
            }
            else
            {
                var p = Transform.LocalPosition;
                Transform.LocalPosition = p with { Y = Mathf.LerpUnclamped(p.Y, ThisOriginalPosition.Y, t) };
            }
        }
    }

    protected override void LateUpdate()
    {
        if (ObjectToCopy.IsAlive() && Vector3.DistanceSquared(ObjectOriginalLocalPosition, Vector3.Zero) < 1e-10f)
        {
            ObjectOriginalLocalPosition = ObjectToCopy!.Transform.LocalPosition;
        }
    }
}

/// <summary>Puts every renderer under its object, inactive ones included, on the named layer.</summary>
public sealed class LocalPlayerPuppetLayerSetter : Behaviour
{
    public string PuppetLayerName = LocalPlayer_Layers.LocalPlayerPuppetName;

    protected override void Awake()
    {
        var layer = Layers.NameToLayer(PuppetLayerName);
        if (layer < 0)
        {
            return;
        }

        foreach (var renderer in GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true))
        {
            renderer.GameObject.Layer = layer;
        }
    }
}
