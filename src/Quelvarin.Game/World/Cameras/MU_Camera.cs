/*
 * Switches the main camera and orbit rig to a short-range fogged view. IntializeMUCamera stores
 * the mode and runs the one-time setup in StartMUCamera; from then on Update reapplies the fog
 * through ForceEveryFrame while UseMUCamera is set.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.World.Cameras;

/// <summary>A fixed, dark, fogged view: the rig held at one angle and the farthest zoom, fog from 20 to 30 units.</summary>
public sealed class MU_Camera : Behaviour
{
    public enum CameraMode
    {
        BlackBackground = 0,
        ColorBackground = 1,
    }

    public bool UseMUCamera;
    public RotarCamara? camController;
    public CameraMode CameraModeValue;

    protected override void Awake() => camController ??= FindObjectOfType<RotarCamara>();

    protected override void Update()
    {
        if (UseMUCamera)
        {
            ForceEveryFrame();
        }
    }

    public void IntializeMUCamera(CameraMode mode)
    {
        UseMUCamera = true;
        CameraModeValue = mode;
        StartMUCamera();
    }

    public void StartMUCamera()
    {
        if (Camera.Main is { } main)
        {
            main.ClearFlags = CameraClearFlags.SolidColor;
            main.BackgroundColor = new Color(0, 0, 0, 1);
            // Equals the fog's end distance, so geometry is already fully fogged where it gets
            // clipped.
            main.FarClipPlane = 30f;
        }

        if (camController != null)
        {
            // Equal limits make the rig's per-frame clamp return 0 whatever the drag; angulo_h has
            // no limits, so 45 is only a starting angle.
            camController.angulo_v_min = 0f;
            camController.angulo_v_max = 0f;
            camController.angulo_v = 0f;
            camController.angulo_h = 45f;
        }

        MUDConstants.camera_zoom = 1f;
    }

    public void ForceEveryFrame()
    {
        var settings = Host.Current.RenderSettings;
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogStartDistance = 20f;
        settings.FogEndDistance = 30f;
        // Background and fog must share a colour for distant objects to fade out: here the
        // background follows the fog, otherwise fog turns black to match StartMUCamera's
        // background.
        if (CameraModeValue == CameraMode.ColorBackground)
        {
            if (Camera.Main is { } main)
            {
                main.BackgroundColor = settings.FogColor;
            }
        }
        else
        {
            settings.FogColor = Color.Black;
        }
    }
}
