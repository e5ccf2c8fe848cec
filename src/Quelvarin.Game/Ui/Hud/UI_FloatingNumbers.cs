using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Ui.Hud;

/// <summary>
/// The look of one kind of floating combat number: its colour, size, the text it shows on its own
/// (a label such as "Miss", or the text left of the number), what follows the number, and its motion.
/// </summary>
public sealed class UI_HitsplatTemplate
{
    public string Name { get; init; } = string.Empty;

    public Color Colour { get; init; } = Color.White;

    public float FontSize { get; init; } = 20f;

    /// <summary>The text left of the number, or the whole label of a kind without one.</summary>
    public string LeftText { get; set; } = string.Empty;

    /// <summary>The text after a displayed number (" XP").</summary>
    public string Suffix { get; init; } = string.Empty;

    /// <summary>Seconds from appearing to gone.</summary>
    public float Lifetime { get; init; } = 1.1f;

    /// <summary>Canvas units risen over the lifetime.</summary>
    public float Rise { get; init; } = 48f;

    /// <summary>How much larger the number starts, shrinking to its size in the first tenth of a second.</summary>
    public float Pop { get; init; } = 0.35f;
}

/// <summary>One number in flight.</summary>
public sealed class UI_FloatingNumber
{
    internal UI_FloatingNumber(GameObject root, Label front, Label back, CanvasGroup group)
    {
        Root = root;
        Front = front;
        Back = back;
        Group = group;
    }

    public GameObject Root { get; }

    internal Label Front { get; }

    internal Label Back { get; }

    internal CanvasGroup Group { get; }

    public UI_HitsplatTemplate Template { get; internal set; } = null!;

    /// <summary>What it shows.</summary>
    public string Text => Front.Text;

    /// <summary>The world point it rises from (over the followed object, when there is one).</summary>
    public Vector3 WorldPosition => Follow is { IsDestroyed: false } f ? f.Position + Offset : Offset;

    /// <summary>The object it follows, or none.</summary>
    public Transform? Follow { get; internal set; }

    /// <summary>The world point, or the offset from the followed object.</summary>
    internal Vector3 Offset { get; set; }

    public float Age { get; internal set; }

    /// <summary>A sideways drift, so numbers of the same moment do not cover each other.</summary>
    internal float Drift { get; set; }
}

/// <summary>
/// The floating combat numbers: texts that rise and fade over a world point (or an object they
/// follow), drawn on the interface at that point's screen position while the local player is within
/// the hit-display distance. Spent numbers are kept and reused; at most <see cref="MaxLive"/> are in
/// flight, a further one replacing the oldest.
/// </summary>
public sealed class UI_FloatingNumbers : Behaviour
{
    public const int MaxLive = 48;

    private readonly List<UI_FloatingNumber> live = new(MaxLive);
    private readonly Stack<UI_FloatingNumber> spare = new();
    private float nextDrift;

    /// <summary>The numbers in flight, oldest first.</summary>
    public IReadOnlyList<UI_FloatingNumber> Live => live;

    /// <summary>Told of every number as it appears.</summary>
    public event Action<UI_FloatingNumber>? Spawned;

    /// <summary>Shows a text at a world point, or rising over an object it follows (the point is then the offset from it).</summary>
    public UI_FloatingNumber Spawn(UI_HitsplatTemplate template, Vector3 point, Transform? follow, string text)
    {
        ArgumentNullException.ThrowIfNull(template);
        var number = live.Count >= MaxLive ? Recycle() : spare.Count > 0 ? spare.Pop() : Make();
        number.Template = template;
        number.Follow = follow;
        number.Offset = point;
        number.Age = 0f;
        number.Drift = nextDrift;
        nextDrift = nextDrift >= 16f ? -16f : nextDrift + 8f;
        number.Front.Text = text;
        number.Back.Text = text;
        number.Front.Color = template.Colour;
        number.Front.FontSize = template.FontSize;
        number.Back.FontSize = template.FontSize;
        number.Root.SetActive(true);
        live.Add(number);
        Place(number);
        Spawned?.Invoke(number);
        return number;
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var number = live[i];
            number.Age += dt;
            if (number.Age >= number.Template.Lifetime)
            {
                Retire(i);
                continue;
            }

            Place(number);
        }
    }

    private void Place(UI_FloatingNumber number)
    {
        var camera = Camera.Main;
        var world = number.WorldPosition;
        var player = LocalPlayerController.Instance;
        var far = player != null && Vector3.Distance(player.Transform.Position, world) > MUDConstants.hitsplat_healthbar_draw_distance;
        if (camera == null || far || !InFront(camera, world) || !WorldToCanvas.InSight(camera, world))
        {
            number.Group.Alpha = 0f;
            return;
        }

        var template = number.Template;
        var t = template.Lifetime > 0f ? number.Age / template.Lifetime : 1f;
        var rect = RectTransform.Of(number.Root);
        var canvasSize = RectTransform.Of(GameObject).Size;
        rect.AnchoredPosition = WorldToCanvas.CanvasPoint(camera, world, canvasSize) + new Vector2(number.Drift, template.Rise * t);
        var pop = number.Age < 0.1f ? 1f + (template.Pop * (1f - (number.Age / 0.1f))) : 1f;
        rect.Transform.LocalScale = new Vector3(pop, pop, 1f);
        number.Group.Alpha = t < 0.6f ? 1f : 1f - ((t - 0.6f) / 0.4f);
    }

    private static bool InFront(Camera camera, Vector3 world) => Vector3.Transform(world, camera.ViewMatrix).Z > camera.NearClipPlane;

    private UI_FloatingNumber Recycle()
    {
        var oldest = live[0];
        live.RemoveAt(0);
        return oldest;
    }

    private void Retire(int index)
    {
        var number = live[index];
        live.RemoveAt(index);
        number.Follow = null;
        number.Root.SetActive(false);
        spare.Push(number);
    }

    private UI_FloatingNumber Make()
    {
        var rt = RectTransform.Create("Hitsplat", Transform);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(240f, 48f);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var back = DistanceText.TextLayer(rt, "Shadow", new Color(0f, 0f, 0f, 0.8f), new Vector2(2f, -2f));
        var front = DistanceText.TextLayer(rt, "Text", Color.White, Vector2.Zero);
        return new UI_FloatingNumber(rt.GameObject, front, back, group);
    }
}
