using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Player;

namespace Quelvarin.Game.Ui.Hud;

/// <summary>Marks the interface object that holds the floating health bars (under the world texts).</summary>
public sealed class healthbarUIHolder : Component
{
    [ThreadStatic] private static FrameCachedFind<healthbarUIHolder> lookup;

    [HostReset]
    private static void Reset() => lookup = default;

    /// <summary>The scene's holder, or null (a missing one is looked for once a frame at most).</summary>
    public static healthbarUIHolder? Find() => lookup.Find();

    /// <summary>The size of the canvas the holder belongs to, in canvas units.</summary>
    public Vector2 CanvasSize => FrameCachedFind<healthbarUIHolder>.CanvasSizeOf(this);
}

/// <summary>
/// The place over a unit where its floating health bar shows. Each health event shows the bar anew
/// (current of maximum) for 5 seconds; the unit's death or removal takes it away. Without a bar
/// holder in the scene nothing is shown.
/// </summary>
public sealed class UI_HealthbarPosition : Behaviour, ILocalPlayerHealthbarAnchor
{
    public UI_Healthbar? CurrentHealthbar;

    /// <summary>Shows current of maximum over this anchor for the bar's lifetime, replacing the bar shown now.</summary>
    public void NewHealthBar(int maxHp, int hp)
    {
        var holder = healthbarUIHolder.Find();
        if (holder == null)
        {
            DestroyHealthbar();
            return;
        }

        if (!CurrentHealthbar.IsAlive())
        {
            CurrentHealthbar = UI_Healthbar.Create(holder.Transform);
        }

        CurrentHealthbar!.InitializeHealthbar(maxHp, hp, Transform, holder);
    }

    public void DestroyHealthbar()
    {
        if (CurrentHealthbar.IsAlive())
        {
            Destroy(CurrentHealthbar!.GameObject);
        }

        CurrentHealthbar = null;
    }

    protected override void OnDisable() => DestroyHealthbar();

    protected override void OnDestroy() => DestroyHealthbar();
}

/// <summary>
/// A floating health bar: a dark red background and a fill one unit inside it, green above half,
/// yellow above a quarter, red above 0, kept over its anchor's screen point and gone once its
/// lifetime runs out.
/// </summary>
public sealed class UI_Healthbar : Behaviour
{
    public const float Lifetime = 5f;
    public static readonly Vector2 BackgroundSize = new(100f, 12f);

    /// <summary>The bar stands over the anchor and shrinks with distance like the names.</summary>
    public const float Scale = 0.6f;

    public static readonly Color BackgroundColour = new(114f / 255f, 0f, 0f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>The fill's colour before any health is shown (kept at 0 health).</summary>
    public static readonly Color TemplateFill = new(0.3f, 0.3f, 0.3f, 1f);

    public Image? backgroundBar;
    public Image? foregroundBar;
    public float healthbarLifetime = Lifetime;

    private Transform? target;
    private healthbarUIHolder? holder;
    private RectTransform? rect;

    /// <summary>The share of health a bar shows: 0 without a maximum, else current / maximum kept within 0 and 1.</summary>
    public static float Fraction(float max, float current) => max <= 0f || float.IsNaN(current) ? 0f : Math.Clamp(current / max, 0f, 1f);

    /// <summary>The fill colour of a share, or null to keep the template's.</summary>
    public static Color? FillColour(float f) => f > 0.5f ? Green : f > 0.25f ? Yellow : f > 0f ? Red : null;

    /// <summary>The fill's width in a background of a width: a unit's margin each side, rounded up.</summary>
    public static float FillWidth(float f, float backgroundWidth) => MathF.Ceiling(f * (backgroundWidth - 2f));

    public static UI_Healthbar Create(Transform parent)
    {
        var root = RectTransform.Create("Healthbar", parent);
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 0.5f);
        root.Pivot = new Vector2(0.5f, 0f);
        root.SizeDelta = BackgroundSize;
        root.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        root.GameObject.SetActive(false);
        var visual = RectTransform.Create("Background", root.Transform).FillParent();
        var background = visual.GameObject.AddComponent<Image>();
        background.RaycastTarget = false;
        background.Color = BackgroundColour;
        var fill = RectTransform.Create("Fill", visual.Transform);
        fill.AnchorMin = fill.AnchorMax = fill.Pivot = new Vector2(0f, 0.5f);
        fill.AnchoredPosition = new Vector2(1f, 0f);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.RaycastTarget = false;
        fillImage.Color = TemplateFill;
        var bar = root.GameObject.AddComponent<UI_Healthbar>();
        bar.backgroundBar = background;
        bar.foregroundBar = fillImage;
        bar.rect = root;
        root.GameObject.SetActive(true);
        return bar;
    }

    /// <summary>Anchors the bar, sizes and colours its fill, and gives it its full lifetime again.</summary>
    public void InitializeHealthbar(float maxHp, float hp, Transform anchor, healthbarUIHolder barHolder)
    {
        target = anchor;
        holder = barHolder;
        healthbarLifetime = Lifetime;
        if (backgroundBar != null)
        {
            backgroundBar.Color = BackgroundColour;
        }

        var f = Fraction(maxHp, hp);
        if (foregroundBar != null)
        {
            var size = BackgroundSize;
            foregroundBar.RectTransform.SizeDelta = new Vector2(FillWidth(f, size.X), size.Y - 2f);
            if (FillColour(f) is { } colour)
            {
                foregroundBar.Color = colour;
            }
        }

        Follow();
    }

    public Transform? Target => target;

    protected override void Start() => Tick(0f);

    protected override void LateUpdate()
    {
        if (Tick(Time.DeltaTime))
        {
            Follow();
        }
    }

    /// <summary>Counts the lifetime down; false (and the bar removed) once it has run out.</summary>
    private bool Tick(float dt)
    {
        if (healthbarLifetime <= 0f || !target.IsAlive())
        {
            Destroy(GameObject);
            return false;
        }

        healthbarLifetime -= dt;
        return true;
    }

    private void Follow()
    {
        rect ??= RectTransform.Of(GameObject);
        var camera = Camera.Main;
        if (camera == null || !target.IsAlive() || holder == null)
        {
            return;
        }

        var position = target!.Position;
        var shown = WorldToCanvas.Shows(camera, position, new Vector3(0.3f));
        var visual = backgroundBar?.GameObject;
        if (visual != null && visual.ActiveSelf != shown)
        {
            visual.SetActive(shown);
        }

        if (shown)
        {
            rect.AnchoredPosition = WorldToCanvas.CanvasPoint(camera, position, holder.CanvasSize);
        }
    }
}
