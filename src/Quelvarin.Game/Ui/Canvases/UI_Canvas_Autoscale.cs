using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Ui.Canvases;

/// <summary>
/// Sizes the interface by the physical height of the screen, every frame: a screen at most 3.94
/// inches high (a phone) counts 480 canvas units high, a taller one 700, never below a scale of
/// <see cref="MIN_SCALE"/>. The player's "ui_scale" preference multiplies the result. The scale is
/// published in <see cref="last_canvas_scale"/>, and the minimum drag distance follows it.
/// </summary>
public class UI_Canvas_Autoscale : Behaviour
{
    /// <summary>The density counted when the screen reports none: a desktop monitor's usual 96 dots per inch.</summary>
    public const float UNKNOWN_DPI = 96f;

    public const float PHONE_HEIGHT_INCHES = 3.94f;

    [ThreadStatic] public static float last_canvas_scale;

    public float MIN_SCALE = 1.2f;
    public float BASE_HEIGHT = 900f;
    public CanvasScaler? canvasScaler;
    public bool ForceFixedDPI;
    public float ForcedDpiValue = 326f;

    /// <summary>
    /// The canvas size, in canvas units, that a screen laid out for a whole window needs (zero for none):
    /// on a window too small for it at the usual scale, the scale drops as far as needed, below
    /// <see cref="MIN_SCALE"/> too, so nothing overlaps or leaves the window.
    /// </summary>
    public Vector2 FitWithin;

    [HostReset]
    private static void ResetStatics() => last_canvas_scale = 1f;

    /// <summary>The scale of the player's preference: 1 when it is unset or not a usable number.</summary>
    public static float PreferenceFactor()
    {
        var f = MUDConstants.ui_scale;
        return float.IsFinite(f) && f > 0f ? f : 1f;
    }

    protected override void Awake()
    {
        canvasScaler = GetComponent<CanvasScaler>() ?? GameObject.AddComponent<CanvasScaler>();
        canvasScaler.UiScaleMode = CanvasScaleMode.ConstantPixelSize;
    }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        PhoneOrTablet();
        RequestUpdate();
    }

    /// <summary>The forced density, or the screen's.</summary>
    public float GetDPI() => ForceFixedDPI ? ForcedDpiValue : Screen.Dpi;

    /// <summary>Picks the reference height: 480 units on a phone, 700 on anything taller.</summary>
    public void PhoneOrTablet()
    {
        var dpi = GetDPI();
        if (!(dpi >= 1f))
        {
            dpi = UNKNOWN_DPI;
        }

        var inches = Screen.Height / dpi;
        BASE_HEIGHT = inches <= PHONE_HEIGHT_INCHES ? 480f : 700f;
    }

    /// <summary>Applies the scale of the current reference height to the canvas and publishes it.</summary>
    public void RequestUpdate()
    {
        var scale = Screen.Height / BASE_HEIGHT;
        if (scale < MIN_SCALE)
        {
            scale = MIN_SCALE;
        }

        scale *= PreferenceFactor();
        if (FitWithin.X > 0f && FitWithin.Y > 0f && Screen.Width > 0 && Screen.Height > 0)
        {
            scale = MathF.Min(scale, MathF.Min(Screen.Width / FitWithin.X, Screen.Height / FitWithin.Y));
        }

        last_canvas_scale = scale;
        MUDConstants.MIN_DRAG_DISTANCE = scale * MUDConstants.BASE_MIN_DRAG_DISTANCE;
        if (canvasScaler != null)
        {
            canvasScaler.ScaleFactor = scale;
        }
    }
}

/// <summary>Marks the main canvas, so other parts find it and read its scale.</summary>
public class UI_Main_Canvas : Behaviour
{
    [ThreadStatic] private static UI_Main_Canvas? instance;

    public CanvasScaler? cs;

    [HostReset]
    private static void ResetStatics() => instance = null;

    /// <summary>The scene's main canvas, found on first use and kept while it lives.</summary>
    public static UI_Main_Canvas? GetInstance()
    {
        if (!instance.IsAlive())
        {
            instance = FindObjectOfType<UI_Main_Canvas>();
        }

        return instance;
    }

    public Canvas? Canvas => GetComponent<Canvas>();

    public CanvasScaler? GetCanvasScaler() => cs.IsAlive() ? cs : cs = GetComponent<CanvasScaler>();

    public float GetScaleFactor() => GetCanvasScaler()?.ScaleFactor ?? Canvas?.ScaleFactor ?? 1f;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}

/// <summary>Keeps a full-width panel clear of the screen's notch and curved corners, on the left and the right.</summary>
public class UI_SafeAreaConsiderator : Behaviour
{
    /// <summary>The inset in canvas units last applied (the movement pad reads it).</summary>
    [ThreadStatic] public static float safe_area_margin_x;

    [HostReset]
    private static void ResetStatics() => safe_area_margin_x = 0f;

    protected override void Update()
    {
        if (!MobileMode)
        {
            return;
        }

        var margin = Screen.SafeArea.X / UI_Canvas_Autoscale.last_canvas_scale;
        safe_area_margin_x = margin;
        var rt = RectTransform.Of(GameObject);
        var min = new Vector2(margin, 0f);
        var max = new Vector2(-margin, 0f);
        if (rt.OffsetMin != min)
        {
            rt.OffsetMin = min;
        }

        if (rt.OffsetMax != max)
        {
            rt.OffsetMax = max;
        }
    }

    private static bool MobileMode => MUDConstants.MOBILE_MODE;
}
