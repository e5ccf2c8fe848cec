using Quelvarin.Engine;

namespace Quelvarin.Game.Player;

/// <summary>
/// The input gate, as far as the interface uses it: the set of interface objects that stop game input
/// while they are shown. The local player's controls and the keyboard shortcuts ask it before acting.
/// </summary>
public class IN_InputController : Behaviour
{
    [ThreadStatic] private static HashSet<GameObject>? gameObjectsThatPreventInput;

    private static HashSet<GameObject> Blockers => gameObjectsThatPreventInput ??= new HashSet<GameObject>();

    [HostReset]
    private static void ResetStatics() => gameObjectsThatPreventInput = null;

    /// <summary>Adds an object to the set; adding it twice keeps one entry.</summary>
    public static void AddGameObjectThatPreventsInput(GameObject blocker)
    {
        if (blocker != null)
        {
            Blockers.Add(blocker);
        }
    }

    /// <summary>Removes an object from the set; an absent one changes nothing.</summary>
    public static void RemoveGameObjectThatPreventsInput(GameObject blocker)
    {
        if (blocker != null)
        {
            Blockers.Remove(blocker);
        }
    }

    /// <summary>True while no live object stops game input.</summary>
    public static bool CanAcceptControllerInput()
    {
        var set = gameObjectsThatPreventInput;
        if (set == null || set.Count == 0)
        {
            return true;
        }

        // A blocker destroyed without being hidden first no longer blocks.
        set.RemoveWhere(static g => g.IsDestroyed);
        return set.Count == 0;
    }

    public static bool IsBlockedBy(GameObject blocker) => gameObjectsThatPreventInput?.Contains(blocker) == true;
}
