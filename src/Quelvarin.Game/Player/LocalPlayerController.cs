using Quelvarin.Engine;

namespace Quelvarin.Game.Player;

/// <summary>The local player's component: one per world scene; its object's position is the player's.</summary>
public class LocalPlayerController : Behaviour
{
    [ThreadStatic] private static LocalPlayerController? instance;

    public static LocalPlayerController? Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                instance = FindObjectOfType<LocalPlayerController>();
            }

            return instance;
        }
    }

    [HostReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (!instance.IsAlive())
        {
            instance = this;
        }
    }

    /// <summary>Places the player at once at a position (on the ground under it) and heading.</summary>
    public void ForcePositionAndRotation(float x, float y, float z, float rotation)
    {
        var mover = GetComponent<NavmeshAgentMover>();
        if (mover != null)
        {
            mover.ForceAndAdjustPosition(new Vector3(x, y, z), rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(new Vector3(x, y, z), Rotations.Euler(0f, rotation, 0f));
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
