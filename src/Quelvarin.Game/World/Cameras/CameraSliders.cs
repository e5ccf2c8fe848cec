/*
 * Ties two UI sliders to the camera values in MUDConstants. Start shows the stored value and then
 * subscribes to the slider; from then on a player's change goes out through the Adjust method,
 * while Update copies the shared value back every frame. A change therefore stays on the slider
 * only if it reaches MUDConstants.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
namespace Quelvarin.Game.World.Cameras;

/// <summary>The camera rotation speed slider: saves the speed and gives it to the rig.</summary>
public sealed class CameraSpeedSlider : Behaviour
{
    public Slider? slider;
    public PlayerSettings? settings;
    public RotarCamara? rotarCamara;

    protected override void Start()
    {
        slider = GetComponent<Slider>();
        settings = PlayerSettings.GetInstance();
        slider?.SetValueWithoutNotify(MUDConstants.camera_speed);
        slider?.OnValueChanged.AddListener(AdjustCameraSpeed);
        rotarCamara = FindObjectOfType<RotarCamara>();
    }

    /// <summary>
    /// Set without notifying, so this refresh doesn't come back through AdjustCameraSpeed as a
    /// player's change.
    /// </summary>
    protected override void Update() => slider?.SetValueWithoutNotify(MUDConstants.camera_speed);

    public void AdjustCameraSpeed(float speed)
    {
        if (settings.IsAlive())
        {
            settings!.setCameraSpeed(speed);
        }
        else
        {
            // With no live settings object, the speed is still kept in the shared value.
            MUDConstants.camera_speed = speed;
        }

        // The rig is looked up once, in Start; if none was found, the speed is only stored.
        rotarCamara?.SetCameraSpeed(speed);
    }
}

/// <summary>The camera zoom slider: saves the zoom once it has shown the saved value, and follows wheel zooming.</summary>
public sealed class CameraZoomSlider : Behaviour
{
    public Slider? slider;
    public PlayerSettings? settings;
    public RotarCamara? rotarCamara;
    public bool initialized;

    protected override void Start()
    {
        slider = GetComponent<Slider>();
        settings = PlayerSettings.GetInstance();
        slider?.SetValueWithoutNotify(MUDConstants.camera_zoom);
        slider?.OnValueChanged.AddListener(AdjustCameraZoom);
        rotarCamara = FindObjectOfType<RotarCamara>();
        initialized = true;
    }

    protected override void Update() => slider?.SetValueWithoutNotify(MUDConstants.camera_zoom);

    public void AdjustCameraZoom(float value)
    {
        // Calls arriving before Start has finished are dropped, so they can't overwrite the stored
        // zoom.
        if (!initialized)
        {
            return;
        }

        if (settings.IsAlive())
        {
            settings!.setCameraZoom(value);
        }
        else
        {
            MUDConstants.camera_zoom = value;
        }
    }
}
