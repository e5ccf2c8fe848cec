using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Player;

/// <summary>
/// The pointer component of the local player. On this touch build it produces no hover texts or
/// click actions; it answers whether a screen point lies over the interface (or the loading screen).
/// </summary>
public sealed class LocalPlayerPointer : Behaviour
{
    [ThreadStatic] private static SceneService<IMapLoadingScreenState>? loadingScreens;

    /// <summary>The screen point of the last over-interface test (pixels, y up).</summary>
    public Vector2 LastPointerPosition { get; private set; }

    /// <summary>True when the point (−1, −1: the mouse) is over the interface, or the loading screen takes clicks.</summary>
    public bool InvalidClick(int x, int y)
    {
        LastPointerPosition = Point(x, y);
        return IsOverInterface(x, y);
    }

    /// <summary>The scene's map loading screen, when it has one.</summary>
    public static IMapLoadingScreenState? LoadingScreen => (loadingScreens ??= new SceneService<IMapLoadingScreenState>()).Get();

    [HostReset]
    private static void Reset() => loadingScreens = null;

    /// <summary>The same test without a pointer component.</summary>
    public static bool IsOverInterface(int x, int y)
    {
        var screen = LoadingScreen;
        if (screen != null && !screen.CanBeClickedThrough())
        {
            return true;
        }

        return EventSystem.Current.IsPointerOverGameObject(Point(x, y));
    }

    private static Vector2 Point(int x, int y) => x == -1 && y == -1 ? Input.MousePosition : new Vector2(x, y);
}

/// <summary>
/// Finds what the player can use nearby and marks it; the interaction input acts on the marked
/// target. Here: its switches and markers, which the states turn on and off.
/// </summary>
public sealed class LocalPlayer_InteractionDetector : Behaviour
{
    public bool active = true;
    public bool lookingForInteractions = true;
    public Transform? decalTarget;

    /// <summary>Switches the search on.</summary>
    public void ActivateDetector()
    {
        active = true;
        lookingForInteractions = true;
    }

    /// <summary>Switches the search off and removes the marker.</summary>
    public void DeactivateDetector()
    {
        active = false;
        lookingForInteractions = false;
        decalTarget = null;
    }

    /// <summary>Removes the marker; the search resumes when the detector is on.</summary>
    public void DeactivateActiveDecal()
    {
        lookingForInteractions = active;
        decalTarget = null;
    }

    /// <summary>Marks an entity the player walks to (the search pauses).</summary>
    public void ActivateInteractionDecal(Transform target)
    {
        lookingForInteractions = false;
        decalTarget = target;
    }

    /// <summary>Marks an NPC the player walks to (the search pauses).</summary>
    public void ActivateTalkToNPCDecal(Transform target)
    {
        lookingForInteractions = false;
        decalTarget = target;
    }

    /// <summary>Acts on the marked target (nothing while the search is off or nothing is marked).</summary>
    public void ExecuteInteraction()
    {
    }
}

/// <summary>An object the player can use (a warp gate, a table, a book, an item).</summary>
public class InteractableEntity : Behaviour
{
    public enum InteractableType
    {
        Warp = 0,
        TransmogTable = 1,
        Book = 2,
        Item = 3,
    }

    public InteractableType type;
    public string interactionAnimationName = string.Empty;

    /// <summary>Raised when the player uses the object.</summary>
    public event Action? onInteract;

    /// <summary>Uses the object (the player has arrived).</summary>
    public virtual void Interact() => onInteract?.Invoke();
}

/// <summary>An item the player uses an entity with.</summary>
public sealed class UseWithItem
{
    public string item_id = string.Empty;
}

/// <summary>An item lying on the ground that the player can take.</summary>
public sealed class DroppedItemInfo : Behaviour
{
    public string dropped_item_id = string.Empty;
}

/// <summary>The marker of a click-to-walk destination (one per scene).</summary>
public sealed class DestinationDecal : Behaviour
{
    [ThreadStatic] private static DestinationDecal? instance;

    public float LIVE_TIME = 1f;
    public float timeoutUntilDissappear;

    [HostReset]
    private static void Reset() => instance = null;

    public static DestinationDecal? GetIntance()
    {
        if (!instance.IsAlive())
        {
            instance = FindObjectOfType<DestinationDecal>();
        }

        return instance;
    }

    public void ShowDecal(Vector3 point)
    {
        Transform.Position = point;
        timeoutUntilDissappear = LIVE_TIME;
        GameObject.SetActive(true);
    }

    public void HideDecal() => timeoutUntilDissappear = 0f;
}
