using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.World.Cameras;

/// <summary>Where combat asks for the camera's hit and kill shakes; each shakes only while its preference is on.</summary>
public sealed class VFX_CameraShakeController : Behaviour
{
    [ThreadStatic] private static VFX_CameraShakeController? instance;

    public RotarCamara? cameraController;

    public PlayerSettings? playerSettings;

    public static VFX_CameraShakeController? Instance => instance;

    [HostReset]
    private static void Reset() => instance = null;

    protected override void Awake() => SceneSingleton.Claim(ref instance, this);

    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    protected override void Start()
    {
        cameraController = FindObjectOfType<RotarCamara>();
        playerSettings = PlayerSettings.GetInstance();
    }

    /// <summary>After a hit that leaves the mob alive.</summary>
    public void ShakeCameraHit()
    {
        if (MUDConstants.shake_screen_on_damage)
        {
            Rig()?.shakeCameraHit();
        }
    }

    /// <summary>After the hit that kills a mob.</summary>
    public void ShakeCameraKill()
    {
        if (MUDConstants.shake_screen_on_kill)
        {
            Rig()?.shakeCameraKill();
        }
    }

    private RotarCamara? Rig()
    {
        if (!cameraController.IsAlive())
        {
            cameraController = FindObjectOfType<RotarCamara>();
        }

        return cameraController;
    }
}

/// <summary>A button that switches the hit shake (or, with <see cref="damageShake"/> off, the kill shake) and shows its state.</summary>
public sealed class ToggleShakeButton : Behaviour
{
    public Image? imageHolder;
    public Sprite? spriteOn;
    public Sprite? spriteOff;

    /// <summary>True: the button switches the hit shake; false: the kill shake.</summary>
    public bool damageShake = true;

    public PlayerSettings? ps;

    private bool Preference => damageShake ? MUDConstants.shake_screen_on_damage : MUDConstants.shake_screen_on_kill;

    protected override void Awake()
    {
        imageHolder ??= GetComponent<Image>();
        ps = PlayerSettings.GetInstance();
    }

    protected override void Update()
    {
        if (imageHolder != null)
        {
            imageHolder.Sprite = Preference ? spriteOn : spriteOff;
        }
    }

    public void Toggle()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        if (Preference)
        {
            setdisabled();
        }
        else
        {
            setenabled();
        }
    }

    public void setenabled() => Store(true);

    public void setdisabled() => Store(false);

    private void Store(bool on)
    {
        if (!ps.IsAlive())
        {
            ps = PlayerSettings.GetInstance();
        }

        if (ps != null)
        {
            if (damageShake)
            {
                ps.setShakeOnDamageEnabled(on);
            }
            else
            {
                ps.setShakeOnKillEnabled(on);
            }
        }
        else if (damageShake)
        {
            MUDConstants.shake_screen_on_damage = on;
        }
        else
        {
            MUDConstants.shake_screen_on_kill = on;
        }
    }
}

/// <summary>Marks an object the camera should not treat as ground (nothing reads it yet).</summary>
public sealed class CameraIgnoreGround : Component
{
}
