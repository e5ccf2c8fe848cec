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

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
