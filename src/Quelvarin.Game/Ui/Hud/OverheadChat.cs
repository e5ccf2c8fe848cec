using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Ui.Hud;

/// <summary>Marks the interface object under which world-anchored texts (chat bubbles, names) are placed.</summary>
public sealed class WorldUITextHolder : Component
{
    [ThreadStatic] private static FrameCachedFind<WorldUITextHolder> lookup;

    [HostReset]
    private static void Reset() => lookup = default;

    /// <summary>The scene's holder, or null; looked up once and kept while it lives (a missing one is looked for once a frame at most).</summary>
    public static WorldUITextHolder? Find() => lookup.Find();

    /// <summary>The size of the canvas the holder belongs to, in canvas units.</summary>
    public Vector2 CanvasSize => FrameCachedFind<WorldUITextHolder>.CanvasSizeOf(this);
}

/// <summary>
/// A scene object found by type and kept while it lives and is active; a missing one is looked for
/// once a frame at most.
/// </summary>
public struct FrameCachedFind<T>
    where T : Component
{
    private T? found;
    private int searchedFrame;

    public T? Find()
    {
        if (found.IsAlive() && found!.GameObject.ActiveInHierarchy)
        {
            return found;
        }

        var frame = Time.FrameCount + 1;
        if (frame != searchedFrame)
        {
            searchedFrame = frame;
            found = EngineObject.FindObjectOfType<T>();
        }

        return found.IsAlive() ? found : null;
    }

    /// <summary>The size of the root canvas an interface object belongs to, in canvas units.</summary>
    public static Vector2 CanvasSizeOf(Component c)
    {
        ArgumentNullException.ThrowIfNull(c);
        var canvas = c.GetComponentInParent<Canvas>();
        return canvas != null ? canvas.RootCanvas.RectTransform.Size : RectTransform.Of(c.GameObject).Size;
    }
}

/// <summary>The text of a world-anchored interface text.</summary>
public sealed class UITextManager : Component
{
    public Label? frontText;

    /// <summary>A darker copy under the text, for legibility over the world.</summary>
    public Label? backText;

    public void SetText(string text, Color colour)
    {
        if (frontText != null)
        {
            frontText.Text = text;
            frontText.Color = colour;
        }

        if (backText != null)
        {
            backText.Text = text;
        }
    }
}

/// <summary>Where world points land on the interface: the screen point of a world position in main-canvas units from the centre.</summary>
public static class WorldToCanvas
{
    /// <summary>The point of a world position on a canvas of the given size, measured from its centre (x right, y up).</summary>
    public static Vector2 CanvasPoint(Camera camera, Vector3 world, Vector2 canvasSize)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var screen = Host.Current.Screen;
        var w = camera.TargetTexture?.Width ?? (float)screen.Width;
        var h = camera.TargetTexture?.Height ?? (float)screen.Height;
        var p = camera.WorldToScreenPoint(world);
        var vx = w <= 0 ? 0f : p.X / w;
        var vy = h <= 0 ? 0f : p.Y / h;
        return new Vector2((vx * canvasSize.X) - (canvasSize.X / 2f), (vy * canvasSize.Y) - (canvasSize.Y / 2f));
    }

    /// <summary>How far short of its point the line of sight stops, so the unit's own body never counts.</summary>
    public const float SightMargin = 0.3f;

    /// <summary>
    /// Whether something over a unit is seen: a box around its point lies in the camera's view and the
    /// line from the camera to the point crosses no ground (a name behind a hill is not drawn over the
    /// hill).
    /// </summary>
    public static bool Shows(Camera camera, Vector3 point, Vector3 halfExtents) =>
        BoxInView(camera, point, halfExtents) && InSight(camera, point);

    /// <summary>Whether the line from the camera to a point is clear of the ground.</summary>
    public static bool InSight(Camera camera, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var eye = camera.Transform.Position;
        var to = point - eye;
        var distance = to.Length();
        return distance <= SightMargin
            || !PhysicsQueries.Raycast(eye, to / distance, out _, distance - SightMargin, World.Map_Layers.SightMask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>Whether a box around a point lies (at least partly) in the camera's view.</summary>
    public static bool BoxInView(Camera camera, Vector3 centre, Vector3 halfExtents)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var radius = halfExtents.Length();
        var local = Vector3.Transform(centre, camera.ViewMatrix);
        if (local.Z + radius < camera.NearClipPlane || local.Z - radius > camera.FarClipPlane)
        {
            return false;
        }

        if (camera.Orthographic)
        {
            return MathF.Abs(local.X) <= (camera.OrthographicSize * camera.Aspect) + radius && MathF.Abs(local.Y) <= camera.OrthographicSize + radius;
        }

        var tanV = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        var tanH = tanV * camera.Aspect;
        // Distance of the centre outside each side plane of the frustum (planes through the eye).
        return OutsidePlane(local.X, local.Z, tanH) <= radius && OutsidePlane(-local.X, local.Z, tanH) <= radius
            && OutsidePlane(local.Y, local.Z, tanV) <= radius && OutsidePlane(-local.Y, local.Z, tanV) <= radius;
    }

    private static float OutsidePlane(float across, float along, float tan) => (across - (along * tan)) / MathF.Sqrt(1f + (tan * tan));
}

/// <summary>
/// Shows chat lines over a speaking unit for a few seconds, in the normal or the global-chat colour,
/// through the unit's <see cref="DistanceText"/>.
/// </summary>
public sealed class OverheadChatManager : Behaviour
{
    public static readonly Color NormalColour = new(233f / 255f, 67f / 255f, 0f, 1f);
    public static readonly Color GlobalColour = new(8f / 255f, 86f / 255f, 164f / 255f, 1f);

    /// <summary>Height over the unit's feet of a text anchor made for a unit that has none.</summary>
    public const float DefaultAnchorHeight = 2.75f;

    public DistanceText? distText;
    public float messageTimeout;

    /// <summary>The line shown now (empty when none).</summary>
    public string messageText => distText?.messageText ?? string.Empty;

    /// <summary>The colour of the line shown now.</summary>
    public Color messageColor => distText?.messageColor ?? NormalColour;

    protected override void Awake()
    {
        distText ??= GetComponentInChildren<DistanceText>(true);
        if (distText == null)
        {
            var anchor = new GameObject("Chat Anchor", Transform);
            anchor.Transform.LocalPosition = new Vector3(0f, DefaultAnchorHeight, 0f);
            distText = anchor.AddComponent<DistanceText>();
        }
    }

    public void showMessage(string Message, float duration, bool isGlobalChat)
    {
        messageTimeout = duration == 0f ? MUDConstants.overhead_message_duration : duration;
        if (distText == null)
        {
            return;
        }

        distText.messageColor = isGlobalChat ? GlobalColour : NormalColour;
        distText.messageText = TextCap.Cut(Message, TextCap.Bubble);
    }

    public void hideMessage() => messageTimeout = 0f;

    protected override void Update()
    {
        if (messageTimeout <= 0f)
        {
            if (distText != null)
            {
                distText.destroyAll();
                distText.messageText = string.Empty;
            }

            return;
        }

        messageTimeout -= Time.DeltaTime;
    }
}

/// <summary>
/// A world-anchored text: drawn on the interface at its object's screen point while the local player
/// is within 16 units (fading out from 14.4), the camera at least 1 unit away and the object in view.
/// The text object is made once per line and moved, never rebuilt, while text and colour stay.
/// </summary>
public sealed class DistanceText : Behaviour
{
    public const float DrawDistance = 16f;
    public const float FadeStart = 14.4f;
    public const float NearestCameraDistance = 1f;

    /// <summary>Makes the text object to show; null uses <see cref="CreateDefaultText"/>.</summary>
    public Func<GameObject>? UISpacePrefab;

    public string messageText = string.Empty;
    public LocalPlayerController? localPlayer;
    public GameObject? uiSpaceInstance;
    public string oldText = string.Empty;
    public Color oldColor;

    /// <summary>Half the size of the box tested against the camera's view.</summary>
    public Vector3 bc = new(0.25f, 0.25f, 0.25f);

    public Vector2 targetPosition;
    public Color messageColor = Color.White;

    private RectTransform? instanceRect;
    private CanvasGroup? instanceGroup;

    protected override void Start() => localPlayer = LocalPlayerController.Instance;

    protected override void OnDestroy() => destroyAll();

    protected override void OnDisable() => destroyAll();

    /// <summary>Whether the component's box lies in the main camera's view.</summary>
    public bool IsObjectInFrustrum(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var camera = Camera.Main;
        return camera != null && WorldToCanvas.Shows(camera, obj.Transform.Position, bc);
    }

    public void destroyAll()
    {
        if (uiSpaceInstance != null)
        {
            Destroy(uiSpaceInstance);
        }

        uiSpaceInstance = null;
        instanceRect = null;
        instanceGroup = null;
    }

    /// <summary>The opacity at a distance from the local player: full up to 14.4, none from 16.</summary>
    public static float AlphaAt(float distance) => 1f - Math.Clamp((distance - FadeStart) / (DrawDistance - FadeStart), 0f, 1f);

    /// <summary>Whether a text is drawn: near the local player, not on the camera, in view, and not empty.</summary>
    public static bool ShouldDraw(float playerDistance, float cameraDistance, bool inView, string text) =>
        playerDistance <= DrawDistance && cameraDistance >= NearestCameraDistance && inView && !string.IsNullOrEmpty(text);

    protected override void LateUpdate()
    {
        if (messageText.Length == 0)
        {
            destroyAll();
            return;
        }

        if (messageText.Contains('|', StringComparison.Ordinal))
        {
            messageText = messageText.Replace('|', '\n');
        }

        if (!localPlayer.IsAlive())
        {
            localPlayer = LocalPlayerController.Instance;
        }

        var camera = Camera.Main;
        var position = Transform.Position;
        var d = localPlayer.IsAlive() ? Vector3.Distance(localPlayer!.Transform.Position, position) : float.PositiveInfinity;
        var c = camera != null ? Vector3.Distance(camera.Transform.Position, position) : 0f;
        var v = camera != null && WorldToCanvas.Shows(camera, position, bc);
        var holder = WorldUITextHolder.Find();
        if (!ShouldDraw(d, c, v, messageText) || holder == null)
        {
            destroyAll();
            return;
        }

        if (messageText != oldText || ColourChanged(messageColor, oldColor))
        {
            destroyAll();
            oldText = messageText;
            oldColor = messageColor;
        }

        if (uiSpaceInstance == null)
        {
            uiSpaceInstance = (UISpacePrefab ?? CreateDefaultText).Invoke();
            uiSpaceInstance.Transform.SetParent(holder.Transform, false);
            uiSpaceInstance.GetComponent<UITextManager>()?.SetText(messageText, messageColor);
            instanceRect = RectTransform.Of(uiSpaceInstance);
            instanceGroup = uiSpaceInstance.GetComponent<CanvasGroup>();
            instanceRect.AnchoredPosition = WorldToCanvas.CanvasPoint(camera!, position, holder.CanvasSize);
            targetPosition = instanceRect.AnchoredPosition;
        }

        var target = WorldToCanvas.CanvasPoint(camera!, position, holder.CanvasSize);
        if (Vector2.Distance(target, targetPosition) > 1f)
        {
            targetPosition = target;
        }

        var rect = instanceRect!;
        var now = rect.AnchoredPosition;
        rect.AnchoredPosition = Vector2.Distance(now, targetPosition) > 1f
            ? targetPosition
            : Vector2.Lerp(now, targetPosition, Math.Clamp(10f * Time.DeltaTime, 0f, 1f));
        if (instanceGroup != null)
        {
            instanceGroup.Alpha = AlphaAt(d);
        }
    }

    private static bool ColourChanged(Color a, Color b)
    {
        var dr = a.R - b.R;
        var dg = a.G - b.G;
        var db = a.B - b.B;
        var da = a.A - b.A;
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) >= 1e-10f;
    }

    /// <summary>The default text object: a bold label with a dark copy under it, centred on its point.</summary>
    public static GameObject CreateDefaultText()
    {
        var rt = RectTransform.Create("Overhead Text", null);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(320f, 80f);
        var go = rt.GameObject;
        go.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var manager = go.AddComponent<UITextManager>();
        manager.backText = TextLayer(rt, "Shadow", new Color(0f, 0f, 0f, 0.75f), new Vector2(1.5f, -1.5f));
        manager.frontText = TextLayer(rt, "Text", Color.White, Vector2.Zero);
        return go;
    }

    internal static Label TextLayer(RectTransform parent, string name, Color colour, Vector2 offset)
    {
        var rt = RectTransform.Create(name, parent.Transform).FillParent();
        rt.AnchoredPosition = offset;
        var label = rt.GameObject.AddComponent<Label>();
        label.FontSize = 17;
        label.FontStyle = FontStyle.Bold;
        label.Alignment = TextAnchor.LowerCenter;
        label.Color = colour;
        label.RaycastTarget = false;
        label.RichText = false;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        return label;
    }
}

/// <summary>An NPC that says one of its phrases by itself every 15 to 25 seconds (by default).</summary>
public sealed class DecirAlgoCadaTanto : Behaviour
{
    public string[] frasesADecirAtRandom = Array.Empty<string>();
    public float cadaCuanto = 20f;
    public float masMenosTiempo = 5f;
    public float tiempoRestante;

    protected override void Start() => ReiniciarTiempo();

    public void ReiniciarTiempo() => tiempoRestante = cadaCuanto + GlobalRandom.Range(-masMenosTiempo, masMenosTiempo);

    protected override void Update()
    {
        if (tiempoRestante > 0f)
        {
            tiempoRestante -= Time.DeltaTime;
            return;
        }

        if (frasesADecirAtRandom.Length > 0)
        {
            var phrase = frasesADecirAtRandom[GlobalRandom.Range(0, frasesADecirAtRandom.Length)];
            GetComponent<OverheadChatManager>()?.showMessage(phrase, 0f, false);
        }

        ReiniciarTiempo();
    }
}
