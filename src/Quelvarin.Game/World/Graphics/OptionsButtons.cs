using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.World.Graphics;

/// <summary>
/// The post-processing layer of a camera: it draws the volumes of the layers in its mask. This client's
/// one volume is the screen-edge vignette (<see cref="PostProcessVignette"/>) on the layer named
/// "PostProcessing"; an empty mask draws none while the component stays enabled.
/// </summary>
public sealed class PostProcessLayer : Component
{
    public const string LayerName = "PostProcessing";

    public int volumeLayer = 1 << Map_Layers.PostProcessing;

    /// <summary>Whether the main camera draws the volumes of a layer.</summary>
    public static bool Draws(int layer) => Camera.Main?.GameObject.GetComponent<PostProcessLayer>() is { } l && (l.volumeLayer & (1 << layer)) != 0;
}

/// <summary>The post-processing switch: the stored "post_processing_enabled" goes to the main camera's layer before the first frame; <see cref="Toggle"/> flips and stores it.</summary>
public sealed class ChangePostProcessing : Behaviour
{
    public PlayerSettings? ps;

    protected override void Awake() => ps = PlayerSettings.GetInstance();

    protected override void Start() => activateDeactivatePP(MUDConstants.post_processing_enabled);

    public void Toggle()
    {
        if (MUDConstants.post_processing_enabled)
        {
            setdisabled();
        }
        else
        {
            setenabled();
        }
    }

    public void setenabled()
    {
        ps?.setPostProcessingEnabled(true);
        activateDeactivatePP(true);
    }

    public void setdisabled()
    {
        ps?.setPostProcessingEnabled(false);
        activateDeactivatePP(false);
    }

    /// <summary>The main camera's layer draws the "PostProcessing" volumes, or none; without such a camera nothing happens.</summary>
    public static void activateDeactivatePP(bool enabled)
    {
        if (Camera.Main?.GameObject.GetComponent<PostProcessLayer>() is { } layer)
        {
            layer.volumeLayer = enabled ? 1 << Map_Layers.PostProcessing : 0;
        }
    }
}

/// <summary>The vignette volume: a darkening of the screen's edges, shown while the main camera's layer draws its layer.</summary>
public sealed class PostProcessVignette : Behaviour
{
    public Image? image;

    protected override void LateUpdate()
    {
        if (image != null)
        {
            image.Enabled = PostProcessLayer.Draws(GameObject.Layer);
        }
    }

    /// <summary>The vignette's picture: clear but for the corners, which darken.</summary>
    public static Sprite Picture(int size = 64)
    {
        var texture = new Texture2D(size, size) { Name = "Vignette" };
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var r = MathF.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c))) / c;
                // Only the corners darken: the middle of every edge stays as the scene draws it.
                var a = Math.Clamp((r - 0.95f) / 0.5f, 0f, 1f);
                texture.SetPixel(x, y, new Color32(8, 6, 14, (byte)(a * a * 150f)));
            }
        }

        texture.Apply();
        return Sprite.Create(texture);
    }
}

/// <summary>Shows the switch's state on its button: the on picture while post-processing is on, else the off one.</summary>
public sealed class PostProcessingButton : Behaviour
{
    public PlayerSettings? cq;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public Image? image;

    protected override void Awake()
    {
        cq = PlayerSettings.GetInstance();
        image ??= GetComponent<Image>();
    }

    protected override void Update()
    {
        if (image != null)
        {
            image.Sprite = MUDConstants.post_processing_enabled ? onSprite : offSprite;
        }
    }
}

/// <summary>The older quality button: a click sound only (quality is set in the graphics window).</summary>
public sealed class QualityButton : Behaviour
{
    public ChangeQuality? cq;
    public Sprite? highQualitySprite;
    public Sprite? lowQualitySprite;

    protected override void Awake() => cq = FindObjectOfType<ChangeQuality>();

    public void ToggleQuality() => Audio_SFXJukeBox.Instance?.PlayClickButton();
}

/// <summary>Switches between a 900 × 600 window and the full screen at the display's resolution.</summary>
public sealed class ChangeScreenSize : Behaviour
{
    public const int WindowWidth = 900;
    public const int WindowHeight = 600;

    public void ToggleWindowMode() => Toggle();

    public static void Toggle()
    {
        if (Screen.FullScreen)
        {
            Screen.SetResolution(WindowWidth, WindowHeight, false);
        }
        else
        {
            Screen.SetResolution(Screen.Width, Screen.Height, true);
        }
    }
}

/// <summary>Puts the stored interface scale on the canvas it sits on (the canvas's autoscale multiplies its own scale by it).</summary>
public sealed class UIScaleSetter : Behaviour
{
    protected override void Start() => RefreshScale();

    public void RefreshScale()
    {
        if (GetComponent<UI_Canvas_Autoscale>() is { } autoscale)
        {
            autoscale.RequestUpdate();
        }
        else if (GetComponent<CanvasScaler>() is { } scaler)
        {
            scaler.ScaleFactor = UI_Canvas_Autoscale.PreferenceFactor();
        }
    }
}

/// <summary>Sets the interface scale back to 1 (stored), and the scene's canvases take it at once.</summary>
public sealed class UIScaleResetButton : Behaviour
{
    public PlayerSettings? settings;

    protected override void Start() => settings = PlayerSettings.GetInstance();

    public void ResetUUScale() => SetUIScale(1f);

    public void SetUIScale(float scale)
    {
        (settings ?? PlayerSettings.GetInstance())?.setUIScale(scale);
        foreach (var setter in FindObjectsOfType<UIScaleSetter>())
        {
            setter.RefreshScale();
        }
    }
}

/// <summary>Leaves the game.</summary>
public sealed class ExitGameButton : Behaviour
{
    public void ExitGame() => Application.Quit();
}

/// <summary>Marks the problem-report button (the options window opens the page).</summary>
public sealed class FeedbackButton : Component
{
}

/// <summary>Turns the anti-aliasing off before the first frame.</summary>
public sealed class SC_DisableAntiAlias : Behaviour
{
    protected override void Start() => QualitySettings.AntiAliasing = 0;
}

/// <summary>
/// Empties the engine's download cache and logs "Cache cleaned: True" or "False". The K key belongs to
/// the skills menu, so this is a button of the older options panel, built in developer builds only.
/// </summary>
public sealed class CacheCleaner : Behaviour
{
    public const string LogPrefix = "Cache cleaned: ";

    public bool Clean()
    {
        var cleaned = Caching.ClearCache();
        Log.Info(LogPrefix + (cleaned ? "True" : "False"));
        return cleaned;
    }
}

/// <summary>
/// The options panel of the older interface, opened and closed by its button on the older bar: it is
/// hidden before the first frame; opening it closes the other desktop panels (inventory, stats, quest
/// list, emotes) and the world map. Those close it in turn when they open. <see cref="Key"/> works it
/// too (none in the game scene, where O is the emote window's shortcut).
/// </summary>
public sealed class OptionsMenuButton : Behaviour, IDesktopPanel
{
    public GameObject? optionsMenuContainer;

    public KeyCode? Key;

    public bool IsShown => optionsMenuContainer != null && optionsMenuContainer.ActiveSelf;

    protected override void Start() => HideOptionsMenu();

    protected override void Update()
    {
        if (Key is { } key && Input.GetKeyDown(key))
        {
            Audio_SFXJukeBox.Instance?.PlayClickButton();
            ShowHideOptionsMenu();
        }
    }

    public void ShowHideOptionsMenu()
    {
        if (IsShown)
        {
            HideOptionsMenu();
        }
        else
        {
            ShowOptionsMenu();
        }
    }

    public void ShowOptionsMenu()
    {
        DesktopPanels.HideOthers(this);
        optionsMenuContainer?.SetActive(true);
        if (optionsMenuContainer != null)
        {
            optionsMenuContainer.Transform.SetAsLastSibling();
        }
    }

    public void HideOptionsMenu() => optionsMenuContainer?.SetActive(false);

    public void HidePanel() => HideOptionsMenu();
}
