using Quelvarin.Engine;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.World.Cameras;

/// <summary>
/// On the camera's look target: zoomed in, the target slides toward the orbit origin, so at zoom 0 the
/// camera looks at the origin and from zoom 0.5 on at the target's own place.
/// </summary>
public sealed class CameraObjectiveComponent : Behaviour
{
    private const int LookupInterval = 30;

    [ThreadStatic] private static CameraObjectiveComponent? instance;
    [ThreadStatic] private static int nextLookupFrame;

    /// <summary>The orbit origin's transform.</summary>
    public Transform? CameraOrigin;

    /// <summary>The target's own local position when created.</summary>
    public Vector3 startingPosition;

    public static CameraObjectiveComponent? Instance => GetInstance();

    [HostReset]
    private static void Reset()
    {
        instance = null;
        nextLookupFrame = 0;
    }

    /// <summary>The scene's look target (looked up now and then while the scene has none).</summary>
    public static CameraObjectiveComponent? GetInstance()
    {
        if (!instance.IsAlive() && Time.FrameCount >= nextLookupFrame)
        {
            nextLookupFrame = Time.FrameCount + LookupInterval;
            instance = FindObjectOfType<CameraObjectiveComponent>();
        }

        return instance.IsAlive() ? instance : null;
    }

    /// <summary>The fraction of the way from the origin to the target's own place for a zoom value.</summary>
    public static float Fraction(float zoom) => zoom < 0f ? 0f : Mathf.Clamp01(2f * MathF.Min(zoom, 0.5f));

    protected override void Awake()
    {
        startingPosition = Transform.LocalPosition;
        if (!instance.IsAlive())
        {
            instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Places the target by the shared zoom (also when the rig forces its own distance).</summary>
    public void Reposition()
    {
        if (CameraOrigin == null)
        {
            return;
        }

        Transform.LocalPosition = Vector3.Lerp(CameraOrigin.LocalPosition, startingPosition, Fraction(MUDConstants.camera_zoom));
    }
}
