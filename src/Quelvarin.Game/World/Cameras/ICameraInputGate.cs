namespace Quelvarin.Game.World.Cameras;

/// <summary>
/// What the camera rig asks the player's input gate: the gate component implements it, and the rig
/// finds it in the scene (a rig without one lets keys and drags act everywhere).
/// </summary>
public interface ICameraInputGate
{
    /// <summary>False while any input-blocking interface is open.</summary>
    bool CanAcceptControllerInput();

    /// <summary>Whether the camera may turn or zoom from a screen point (whole pixels, y up); (-1, -1) is the mouse position.</summary>
    bool CanZoomAndRotateCamera(int x, int y);

    /// <summary>While set, any touch may turn the camera and the wheel always zooms.</summary>
    bool isDialogueOpen { get; }
}
