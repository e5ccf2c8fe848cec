/*
 * Builds a canvas with one draggable window and logs what real input does to it. Build lays out
 * the window and hands its parts to two behaviours: UiFixture, on the canvas, listens to the field
 * and reports the layout, and FixtureWindowDrag, on the title strip, moves the whole window. Both
 * rely on the properties Build assigns straight after adding them, and UiFixture's must be set
 * before its Start runs. Submitting the field ends the run.
 */
using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui;

using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Game.Boot;

/// <summary>
/// A developer scene for checking the interface toolkit with real input: a window dragged by its
/// title strip and a text field whose submitted line is shown below it. It writes what happens to the
/// log ("[ui-fixture] ..."), with screen points in window pixels from the top-left corner; submitting
/// the field takes a screenshot ("ui-fixture.png") and quits.
/// </summary>
public static class UiFixtureScene
{
    public const string Name = "ui-fixture";

    public const float Scale = 1.25f;

    public static void Build(Scene scene)
    {
        var canvas = new GameObject("Fixture Canvas").AddComponent<Canvas>();
        canvas.ScaleFactor = Scale;
        var root = canvas.Transform;

        var background = Stretch(root, "Background").GameObject.AddComponent<Image>();
        background.Color = new Color(0.12f, 0.14f, 0.18f);
        // Only the strip and the field are meant to take the pointer, so decoration such as this
        // is left out of raycasts.
        background.RaycastTarget = false;

        var heading = Stretch(root, "Heading").GameObject.AddComponent<Label>();
        heading.Text = "Quelvarin <color=#ffcc44>interface</color> fixture";
        heading.FontSize = 26;
        heading.Alignment = TextAnchor.UpperCenter;
        heading.RectTransform.OffsetMax = new Vector2(0, -16);
        heading.RaycastTarget = false;

        var window = RectTransform.Create("Window", root);
        // Anchor and pivot both sit at the top-left corner, so the position reads as 80 right and
        // 90 down in canvas units, or 100 and 112.5 pixels at the scale of 1.25.
        window.AnchorMin = window.AnchorMax = new Vector2(0, 1);
        window.Pivot = new Vector2(0, 1);
        window.AnchoredPosition = new Vector2(80, -90);
        window.SizeDelta = new Vector2(380, 250);
        window.GameObject.AddComponent<Image>().Color = new Color(0.22f, 0.25f, 0.31f);

        var strip = TopBand(window.Transform, "Title Strip", 0, 36, 0);
        strip.GameObject.AddComponent<Image>().Color = new Color(0.33f, 0.47f, 0.72f);
        var title = Stretch(strip.Transform, "Title").GameObject.AddComponent<Label>();
        title.Text = "Drag me by this strip";
        title.FontSize = 18;
        title.Alignment = TextAnchor.MiddleLeft;
        title.RectTransform.OffsetMin = new Vector2(10, 0);
        // The label covers the whole strip, so it must let the pointer through to the strip, which
        // holds the drag handler.
        title.RaycastTarget = false;
        strip.GameObject.AddComponent<FixtureWindowDrag>().Window = window;

        var fieldBox = TopBand(window.Transform, "Field", 56, 38, 20);
        fieldBox.GameObject.AddComponent<Image>().Color = new Color(0.95f, 0.95f, 0.93f);
        var field = fieldBox.GameObject.AddComponent<InputField>();
        var text = Stretch(fieldBox.Transform, "Text").GameObject.AddComponent<Label>();
        text.Color = new Color(0.08f, 0.08f, 0.1f);
        text.FontSize = 20;
        text.Alignment = TextAnchor.MiddleLeft;
        // The label fills its parent, so a size delta of -16 makes it 16 units narrower than the
        // box. The placeholder uses the same inset so that both texts line up.
        text.RectTransform.SizeDelta = new Vector2(-16, 0);
        var placeholder = Stretch(fieldBox.Transform, "Placeholder").GameObject.AddComponent<Label>();
        placeholder.Text = "Type here...";
        placeholder.Color = new Color(0.5f, 0.5f, 0.55f);
        placeholder.FontSize = 20;
        placeholder.Alignment = TextAnchor.MiddleLeft;
        placeholder.RectTransform.SizeDelta = new Vector2(-16, 0);
        placeholder.RaycastTarget = false;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 200;

        var echo = TopBand(window.Transform, "Echo", 110, 120, 20).GameObject.AddComponent<Label>();
        echo.Text = "Sent lines show here.";
        echo.FontSize = 20;
        // Shows typed markup such as a color tag as plain characters, since this label repeats
        // whatever was entered.
        echo.RichText = false;
        echo.Color = new Color(1f, 1f, 0.85f);

        var fixture = canvas.GameObject.AddComponent<UiFixture>();
        fixture.Strip = strip;
        fixture.Field = field;
        fixture.Echo = echo;
    }

    /// <summary>A band across the top of a parent: inset from the top, a height, and side margins.</summary>
    private static RectTransform TopBand(Transform parent, string name, float top, float height, float margin)
    {
        // The anchors span the parent's top edge, so the width is given relative to the parent: a
        // margin of 20 in the 380 wide window leaves 340. Y grows upward, hence the negated inset;
        // the field, at 56 with height 38, ends 94 below the top.
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, -top);
        rt.SizeDelta = new Vector2(-2 * margin, height);
        return rt;
    }

    private static RectTransform Stretch(Transform parent, string name) => RectTransform.Create(name, parent).FillParent();
}

/// <summary>Reports the fixture's layout once it stands, and what the field sends.</summary>
public sealed class UiFixture : Behaviour
{
    private readonly SteadyFrames steady = new();
    /// <summary>
    /// Keeps the ready line to one per run.
    /// </summary>
    private bool reported;

    public RectTransform Strip { get; set; } = null!;

    public InputField Field { get; set; } = null!;

    public Label Echo { get; set; } = null!;

    protected override void Start()
    {
        Field.OnValueChanged.AddListener(text => Log.Info("[ui-fixture] text: " + text));
        Field.OnSubmit.AddListener(Submitted);
    }

    /// <summary>
    /// The steadiness sample comes first in the condition, so it is taken every frame, even before
    /// the third frame and after the report. Moving it behind the other tests would skip samples.
    /// </summary>
    protected override void Update()
    {
        // Reported once the frames are steady, so that a script's input arrives in order.
        if (steady.Add(Time.UnscaledDeltaTime) && !reported && Time.FrameCount >= 3)
        {
            reported = true;
            Log.Info($"[ui-fixture] ready strip={UiKit.Pixels(Strip)} field={UiKit.Pixels(Field.GetComponent<RectTransform>()!)} echo={UiKit.Pixels(Echo.RectTransform)}");
        }
    }

    /// <summary>
    /// The echo gets its text before the capture is queued, so that the screenshot can show the
    /// submitted line, and the quit is requested last.
    /// </summary>
    private void Submitted(string text)
    {
        Echo.Text = text;
        Log.Info("[ui-fixture] submitted: " + text);
        Log.Info($"[ui-fixture] echo={UiKit.Pixels(Echo.RectTransform)}");
        Host.Current.CaptureRequests.Enqueue("ui-fixture.png");
        Application.Quit();
    }
}

/// <summary>Moves a window with the pointer, by the pointer's movement in pixels over the canvas scale.</summary>
public sealed class FixtureWindowDrag : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// The window that holds the strip, so the strip travels along with it.
    /// </summary>
    public RectTransform Window { get; set; } = null!;

    /// <summary>
    /// Puts the window last among its siblings, in front of the background and heading.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => Window.Transform.SetAsLastSibling();

    public void OnBeginDrag(PointerEventData eventData) => Window.Transform.SetAsLastSibling();

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Pointer movement is in pixels and the window's position in canvas units: 50 pixels at a
        // scale of 1.25 move it by 40. Without a parent canvas the scale counts as 1.
        var scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        Window.AnchoredPosition += eventData.Delta / scale;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var p = Window.AnchoredPosition;
        // Dividing by the scale leaves fractions, so the window settles on whole canvas units.
        // Floor rounds toward negative infinity: 103.6 becomes 103 and -90.4 becomes -91. The line
        // logged next gives this anchored position, not a box in pixels.
        Window.AnchoredPosition = new Vector2(MathF.Floor(p.X), MathF.Floor(p.Y));
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[ui-fixture] window at {Window.AnchoredPosition.X:0},{Window.AnchoredPosition.Y:0}"));
    }
}
