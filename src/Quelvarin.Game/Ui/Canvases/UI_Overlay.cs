using Quelvarin.Engine;
using Quelvarin.Game.Player;
namespace Quelvarin.Game.Ui.Canvases;

/// <summary>A full-screen overlay that stops game input while it is shown.</summary>
public class UI_Overlay : Behaviour
{
    protected override void OnEnable() => IN_InputController.AddGameObjectThatPreventsInput(GameObject);

    protected override void OnDisable() => IN_InputController.RemoveGameObjectThatPreventsInput(GameObject);
}

/// <summary>Hides and shows the whole head-up display on behalf of one requester at a time.</summary>
public class UI_General_UI_Controller : Behaviour
{
    /// <summary>The head-up display's container.</summary>
    public GameObject? generalUIContainer;

    /// <summary>The object that asked to hide the display, or none.</summary>
    public EngineObject? hideRequester;

    /// <summary>Remembers the requester (in place of any earlier one) and hides the display.</summary>
    public void HideGeneralUI(EngineObject? requester)
    {
        hideRequester = requester;
        generalUIContainer?.SetActive(false);
    }

    /// <summary>Shows the display again, only for the requester that hid it (or when none is remembered).</summary>
    public void ShowGeneralUI(EngineObject? requester)
    {
        // A requester that is gone can never show the display again: it no longer holds it hidden.
        if (hideRequester.IsAlive() && hideRequester != requester)
        {
            return;
        }

        hideRequester = null;
        generalUIContainer?.SetActive(true);
    }

    public bool IsGeneralUIVisible() => generalUIContainer != null && generalUIContainer.ActiveInHierarchy;
}
