using Quelvarin.Engine;

namespace Quelvarin.Game.Player;

/// <summary>The HUD's hit-point bar, as the local player updates it.</summary>
public interface ILocalPlayerHitPointsBar
{
    void setHP(int hp);
}

/// <summary>The anchor of the local player's overhead health bar.</summary>
public interface ILocalPlayerHealthbarAnchor
{
    void NewHealthBar(int maxHp, int hp);

    void DestroyHealthbar();
}

/// <summary>The map loading screen, as hits, interactions and clicks read it.</summary>
public interface IMapLoadingScreenState
{
    bool PerformingAnimation();

    bool CanBeClickedThrough();

    bool IsFullyHidden();

    bool IsFullyVisible();
}

/// <summary>The conversation window: whether a dialogue is open, the wait after a greeting, and closing it (a hit ends a conversation).</summary>
public interface IPlayerDialogueWindow
{
    bool IsInDialogue();

    void SetWaitingForDialogue();

    /// <summary>Ends the open conversation (a conversation that has committed too much stays).</summary>
    void closeDialogue();
}

/// <summary>An NPC the player can talk to: its name, its dialogue id on the server, and loading its script.</summary>
public interface INpcDialogueSource
{
    string NpcName { get; }

    string dialogue_id { get; }

    /// <summary>Loads the NPC's script before the server names the branch to run; false when it has none or it does not load.</summary>
    bool LoadDialogueScript();
}

/// <summary>The mobile menus: whether all were closed at the end of the last frame, and closing them all.</summary>
public interface IMobileMenuState
{
    bool WasEverythingClosedLastFrame { get; }

    void CloseAllMenus();
}

/// <summary>The advertisement hook of a respawn.</summary>
public interface IRespawnAdvertisements
{
    void ShowAdOnRespawn();
}

/// <summary>An on-screen combat button: the attack button (number 0) or a skill button (1 or 2).</summary>
public interface IPlayerCombatButton
{
    int ButtonSkillNumber { get; }

    /// <summary>The attack button while held; a skill button in the one frame after its click.</summary>
    bool IsPressed();
}

/// <summary>
/// A scene service found by type on first use and kept while it lives. When the scene has none,
/// the search is repeated at most once a second, so a missing service costs nothing per frame.
/// </summary>
public sealed class SceneService<T>
    where T : class
{
    private T? found;
    private float nextSearch = float.NegativeInfinity;

    public T? Get()
    {
        if (found is EngineObject o && !o.IsDestroyed)
        {
            return found;
        }

        found = null;
        var now = Time.UnscaledElapsed;
        if (now < nextSearch)
        {
            return null;
        }

        found = EngineObject.FindObjectOfType<T>();
        nextSearch = found == null ? now + 1f : float.NegativeInfinity;
        return found;
    }

    /// <summary>Forgets what was found (a new scene, a test replacing the service).</summary>
    public void Reset()
    {
        found = null;
        nextSearch = float.NegativeInfinity;
    }
}
