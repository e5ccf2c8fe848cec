using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Ui.Widgets;
namespace Quelvarin.Game.World.Loading;

/// <summary>
/// The full-screen loading screen of map changes. A sheet of the loading picture's own dark backdrop
/// colour fades in over the screen, the loading content is switched on or off underneath it, and the
/// sheet fades out again, so the world and the loading picture never cut into each other and a scene
/// change never flashes brighter than either. While it is up, other parts of the game ask it
/// whether the player may act. Each fade takes half a second of real time whatever the frame rate.
/// It lives from its first scene to the end of the process.
/// </summary>
public sealed class LoadingMapScreen : Behaviour, IMapLoadingScreenState, ISceneChangeScreen
{
    /// <summary>Alpha change of the sheet per second of real time: each fade lasts half a second.</summary>
    public const float FadeSpeed = 2f;

    /// <summary>Below this sheet alpha, in a hide's second half, clicks reach the world again.</summary>
    public const float ClickThroughAlpha = 0.95f;

    /// <summary>The least alpha change of a frame: a fade never lasts more than 100 frames.</summary>
    public const float MinimumStep = 0.01f;

    /// <summary>The loading picture's backdrop, and the colour of the fade sheet.</summary>
    public static readonly Color BackdropColor = new(0.09f, 0.11f, 0.16f);

    [ThreadStatic] private static LoadingMapScreen? instance;

    public bool showing;
    public bool hiding;
    public bool hiding_step_two;
    public nChooseK? ImageChanger;
    public Image? whiteFadeImage;
    public GameObject? ObjectsToDisableContainer;
    public Color FadeColor = BackdropColor;

    /// <summary>The alpha change of the current frame.</summary>
    public float step;

    /// <summary>The surviving loading screen, or null before the first one exists.</summary>
    public static LoadingMapScreen? Instance => instance.IsAlive() ? instance : null;

    [HostReset]
    private static void ResetStatics() => instance = null;

    /// <summary>The surviving loading screen, made (hidden) when there is none yet.</summary>
    public static LoadingMapScreen GetOrCreate() => Instance ?? Create();

    /// <summary>
    /// Builds a loading screen: a top-most canvas with the loading content (a backdrop, the game's name
    /// and a loading line) and the fade sheet over it.
    /// </summary>
    public static LoadingMapScreen Create()
    {
        var root = new GameObject("Loading Screen");
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 1000;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;

        var holder = RectTransform.Create("Loading Map Screen", root.Transform).FillParent();
        var content = RectTransform.Create("Content", holder.Transform).FillParent();
        var backdrop = content.GameObject.AddComponent<Image>();
        backdrop.Color = BackdropColor;

        var band = RectTransform.Create("Band", content.Transform);
        band.AnchorMin = new Vector2(0, 0.38f);
        band.AnchorMax = new Vector2(1, 0.62f);
        band.SizeDelta = Vector2.Zero;
        band.GameObject.AddComponent<Image>().Color = new Color(0.16f, 0.2f, 0.29f);

        var title = RectTransform.Create("Title", band.Transform).FillParent().GameObject.AddComponent<Label>();
        title.Text = Application.ProductName;
        title.FontSize = 64;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = new Color(0.96f, 0.9f, 0.72f);
        title.RaycastTarget = false;

        var loading = RectTransform.Create("Loading Text", content.Transform);
        loading.AnchorMin = new Vector2(0, 0.2f);
        loading.AnchorMax = new Vector2(1, 0.3f);
        loading.SizeDelta = Vector2.Zero;
        var loadingLabel = loading.GameObject.AddComponent<Label>();
        loadingLabel.Text = "Loading...";
        loadingLabel.FontSize = 28;
        loadingLabel.Alignment = TextAnchor.MiddleCenter;
        loadingLabel.Color = new Color(1f, 1f, 1f, 0.85f);
        loadingLabel.RaycastTarget = false;

        // The sheet comes last so it is drawn over the content.
        var sheet = RectTransform.Create("Fade Sheet", holder.Transform).FillParent().GameObject.AddComponent<Image>();

        var screen = holder.GameObject.AddComponent<LoadingMapScreen>();
        screen.whiteFadeImage = sheet;
        screen.ObjectsToDisableContainer = content.GameObject;
        root.SetActive(true);
        return screen;
    }

    protected override void Awake()
    {
        var root = Transform.Parent?.GameObject ?? GameObject;
        if (instance.IsAlive() && instance != this)
        {
            Destroy(root);
            return;
        }

        DontDestroyOnLoad(root);
        HideCompletely();
        instance = this;
        ServerCommandHandlers.Current.LoadingScreen.Register(this);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
            ServerCommandHandlers.Current.LoadingScreen.Unregister(this);
        }
    }

    protected override void Update() => step = NextStep();

    /// <summary>The sheet's current alpha (0 when there is no sheet).</summary>
    public float SheetAlpha => whiteFadeImage?.Color.A ?? 0f;

    private bool SheetOn => whiteFadeImage != null && whiteFadeImage.GameObject.ActiveSelf;

    private bool ContentOn => ObjectsToDisableContainer != null && ObjectsToDisableContainer.ActiveSelf;

    /// <summary>Starts the show routine (a second one while one runs is dropped).</summary>
    public void Show()
    {
        if (showing)
        {
            return;
        }

        showing = true;
        StartCoroutine(ShowRoutine());
    }

    /// <summary>Starts the hide routine (a second one while one runs is dropped); it waits for a running show.</summary>
    public void Hide()
    {
        if (hiding)
        {
            return;
        }

        hiding = true;
        StartCoroutine(HideRoutine());
    }

    /// <summary>Takes the screen down at once.</summary>
    public void HideCompletely()
    {
        hiding = false;
        hiding_step_two = false;
        if (whiteFadeImage != null)
        {
            SetAlpha(0f);
            whiteFadeImage.GameObject.SetActive(false);
        }

        ObjectsToDisableContainer?.SetActive(false);
    }

    public bool PerformingAnimation() => hiding || showing;

    public bool IsFullyVisible() => !SheetOn && ContentOn;

    /// <summary>True when no loading screen covers the window (it catches the pointer until it has faded out).</summary>
    public static bool IsGone() => Instance is not { } loading || loading.IsFullyHidden();

    public bool IsFullyHidden() => !SheetOn && !ContentOn;

    public bool CanBeClickedThrough() => IsFullyHidden() || (hiding_step_two && SheetAlpha < ClickThroughAlpha);

    /// <summary>Starts typing the area's name under the minimap, when the scene has the area sign.</summary>
    public void ShowMapName() => FindObjectOfType<MapNameMinimapSign>()?.StartMapNameTypewriting();

    private IEnumerator ShowRoutine()
    {
        ImageChanger?.Rechoose();
        SetAlpha(0f);
        whiteFadeImage?.GameObject.SetActive(true);
        yield return FadeTo(1f);
        ObjectsToDisableContainer?.SetActive(true);
        yield return FadeTo(0f);
        whiteFadeImage?.GameObject.SetActive(false);
        showing = false;
    }

    private IEnumerator HideRoutine()
    {
        while (showing)
        {
            yield return null;
        }

        SetAlpha(0f);
        whiteFadeImage?.GameObject.SetActive(true);
        yield return FadeTo(1f);
        ObjectsToDisableContainer?.SetActive(false);
        hiding_step_two = true;
        yield return FadeTo(0f);
        HideCompletely();
        ShowMapName();
    }

    /// <summary>
    /// Moves the sheet's alpha towards the target once at the end of every frame, by that frame's
    /// step, until it gets there: the fade is timed by the clock, never by a frame-rate setting.
    /// </summary>
    private IEnumerator FadeTo(float target)
    {
        while (whiteFadeImage != null)
        {
            yield return WaitForEndOfFrame.Instance;
            step = NextStep();
            var alpha = SheetAlpha;
            var next = target > alpha ? MathF.Min(target, alpha + step) : MathF.Max(target, alpha - step);
            if (MathF.Abs(target - next) < 1e-4f)
            {
                // Steps of a float don't always add up to exactly 1.
                next = target;
            }

            SetAlpha(next);
            if (next == target)
            {
                yield break;
            }
        }
    }

    /// <summary>The step of this frame: by the real time it took, and at least <see cref="MinimumStep"/>, so a stopped clock can't hold a fade.</summary>
    private static float NextStep() => MathF.Max(MinimumStep, FadeSpeed * Time.UnscaledDeltaTime);

    private void SetAlpha(float alpha)
    {
        if (whiteFadeImage != null)
        {
            whiteFadeImage.Color = new Color(FadeColor.R, FadeColor.G, FadeColor.B, Mathf.Clamp01(alpha));
        }
    }
}
