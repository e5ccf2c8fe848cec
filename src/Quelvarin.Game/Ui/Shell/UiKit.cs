using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

using Quelvarin.Game.Ui.Widgets;
namespace Quelvarin.Game.Ui.Shell;

/// <summary>The interface's colours and panel styles, in one place.</summary>
public static class UiTheme
{
    public static readonly Color Text = new(0.94f, 0.92f, 0.86f);
    public static readonly Color TextDim = new(0.66f, 0.66f, 0.68f);
    public static readonly Color Gold = new(1f, 0.85f, 0.52f);
    public static readonly Color Rim = new(0.73f, 0.59f, 0.35f);
    public static readonly Color Ink = new(0.09f, 0.09f, 0.11f);

    public static readonly UiPanelStyle Window = new(new Color(0.17f, 0.19f, 0.25f, 0.97f), new Color(0.11f, 0.12f, 0.16f, 0.97f), Rim, 10f, 1.5f, 0.12f);

    public static readonly UiPanelStyle TitleStrip = new(new Color(0.33f, 0.38f, 0.52f), new Color(0.22f, 0.26f, 0.37f), Rim, 10f, 1.5f, 0.3f, UiCorners.Top);

    public static readonly UiPanelStyle Button = new(new Color(0.47f, 0.38f, 0.22f), new Color(0.31f, 0.24f, 0.13f), new Color(0.86f, 0.71f, 0.42f), 6f, 1.5f, 0.3f);

    public static readonly UiPanelStyle QuietButton = new(new Color(0.27f, 0.30f, 0.38f), new Color(0.19f, 0.21f, 0.27f), new Color(0.46f, 0.48f, 0.55f), 6f, 1f, 0.22f);

    public static readonly UiPanelStyle TabSelected = new(new Color(0.52f, 0.42f, 0.24f, 0.95f), new Color(0.36f, 0.28f, 0.15f, 0.95f), new Color(0.9f, 0.75f, 0.45f), 6f, 1.5f, 0.3f, UiCorners.Top);

    public static readonly UiPanelStyle TabIdle = new(new Color(0.16f, 0.18f, 0.23f, 0.85f), new Color(0.11f, 0.12f, 0.16f, 0.85f), new Color(0.38f, 0.38f, 0.42f, 0.9f), 6f, 1f, 0.15f, UiCorners.Top);

    public static readonly UiPanelStyle Field = new(new Color(0.06f, 0.07f, 0.09f, 0.96f), new Color(0.1f, 0.11f, 0.14f, 0.96f), new Color(0.5f, 0.46f, 0.38f), 5f, 1.5f, 0f);

    public static readonly UiPanelStyle ChatBox = new(new Color(0.03f, 0.04f, 0.06f, 0.58f), new Color(0.03f, 0.04f, 0.06f, 0.72f), new Color(1f, 1f, 1f, 0.12f), 8f, 1f, 0.05f);

    public static readonly UiPanelStyle Toast = new(new Color(0.15f, 0.17f, 0.23f, 0.97f), new Color(0.1f, 0.11f, 0.15f, 0.97f), Rim, 9f, 1.5f, 0.15f);

    public static readonly UiPanelStyle ImportantToast = new(new Color(0.45f, 0.14f, 0.1f, 0.97f), new Color(0.28f, 0.07f, 0.06f, 0.97f), new Color(1f, 0.8f, 0.38f), 9f, 2f, 0.2f);

    public static readonly UiPanelStyle Banner = new(new Color(0.32f, 0.17f, 0.07f, 0.94f), new Color(0.18f, 0.09f, 0.04f, 0.94f), new Color(1f, 0.82f, 0.4f), 14f, 2f, 0.25f);

    public static readonly UiPanelStyle Keyboard = new(new Color(0.12f, 0.13f, 0.17f, 0.98f), new Color(0.07f, 0.08f, 0.1f, 0.98f), new Color(0.46f, 0.44f, 0.38f), 0f, 1f, 0.1f);
}

/// <summary>
/// Small builders for interface objects made in code: rectangles, generated panels, labels, buttons
/// and text fields in the interface's look. Branches built with these start active; build a prefab
/// under an inactive root and activate it once its components are wired.
/// </summary>
public static class UiKit
{
    /// <summary>A rectangle's screen bounds as "x,y,w,h" in window pixels from the top-left corner (developer reports).</summary>
    public static string Pixels(RectTransform rect)
    {
        var r = RectTransformUtility.ScreenRect(rect);
        var top = Host.Current.Screen.Height - r.YMax;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{r.X:0},{top:0},{r.Width:0},{r.Height:0}");
    }

    public static RectTransform Node(Transform parent, string name) => RectTransform.Create(name, parent);

    /// <summary>
    /// Makes a view a vertical scroll view (shaded, masked, clamped at its ends, 30 units a wheel step) and
    /// gives it its content: a node along the view's top that grows with what it holds. The caller lays the
    /// content out.
    /// </summary>
    public static RectTransform VerticalScroll(RectTransform view, string contentName, Color shade, bool inertia = false)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.GameObject.AddComponent<Image>().Color = shade;
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = inertia;
        scroll.ScrollSensitivity = 30f;
        var content = Node(view.Transform, contentName).Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        return content;
    }

    /// <summary>Makes an object its parent's last child (drawn over its siblings); nothing when it already is.</summary>
    public static void ToFront(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var parent = t.Parent;
        if (parent != null && parent.GetChild(parent.ChildCount - 1) != t)
        {
            t.SetAsLastSibling();
        }
    }

    /// <summary>A rectangle stretched over its parent, less an inset.</summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0f) => Node(parent, name).FillParent(inset);

    /// <summary>Anchors, pivot, position and size in one call.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A fixed-size rectangle hung from one point of its parent (corner or edge middle, 0..1 on each axis).</summary>
    public static RectTransform Pin(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size) => rt.Place(anchor, anchor, anchor, position, size);

    /// <summary>Insets from the parent's edges: left, bottom, right, top.</summary>
    public static RectTransform Inset(this RectTransform rt, float left, float bottom, float right, float top)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f);
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>A band along the top of the parent: an inset from the top, a height and side margins.</summary>
    public static RectTransform TopBand(Transform parent, string name, float top, float height, float margin = 0f) =>
        Node(parent, name).Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(-2f * margin, height));

    public static Image Panel(Transform parent, string name, in UiPanelStyle style)
    {
        var image = Node(parent, name).GameObject.AddComponent<Image>();
        SetPanel(image, style);
        return image;
    }

    public static void SetPanel(Image image, in UiPanelStyle style)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Sprite = UiSprites.Panel(style);
        image.Type = ImageType.Sliced;
        image.Color = Color.White;
    }

    /// <summary>A soft shadow behind a rectangle: a sibling drawn before it, grown by the blur and moved down.</summary>
    public static Image ShadowUnder(RectTransform target, float radius = 10f, float blur = 10f, float drop = 4f, float strength = 0.55f)
    {
        ArgumentNullException.ThrowIfNull(target);
        var shadow = Fill(target.Transform, "Shadow").GameObject.AddComponent<Image>();
        shadow.Sprite = UiSprites.Shadow(radius, blur);
        shadow.Type = ImageType.Sliced;
        shadow.Color = new Color(1, 1, 1, strength);
        shadow.RaycastTarget = false;
        shadow.RectTransform.Inset(-blur, -blur - drop, -blur, -blur + drop);
        shadow.Transform.SetAsFirstSibling();
        return shadow;
    }

    public static Label Text(Transform parent, string name, string text, float size, Color colour, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = Fill(parent, name).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button: a generated panel with a centred label, a soft hover and press tint, and a click listener.</summary>
    public static Button Button(Transform parent, string name, string label, in UiPanelStyle style, Action? onClick, float fontSize = 15f)
    {
        var image = Panel(parent, name, style);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = ColorBlock.Default with
        {
            HighlightedColor = new Color(1.12f, 1.1f, 1.05f),
            PressedColor = new Color(0.78f, 0.76f, 0.72f),
            SelectedColor = Color.White,
        };
        Text(image.Transform, "Text", label, fontSize, UiTheme.Text, TextAnchor.MiddleCenter);
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A single-line text field with its placeholder, in the interface's field look.</summary>
    public static CustomInputField Field(Transform parent, string name, string placeholder, int characterLimit, float fontSize = 15f)
    {
        var box = Panel(parent, name, UiTheme.Field);
        var field = box.GameObject.AddComponent<CustomInputField>();
        field.TargetGraphic = box;
        var text = Text(box.Transform, "Text", string.Empty, fontSize, UiTheme.Text);
        text.RectTransform.Inset(9, 2, 9, 2);
        var hint = Text(box.Transform, "Placeholder", placeholder, fontSize, new Color(0.56f, 0.56f, 0.6f));
        hint.RectTransform.Inset(9, 2, 9, 2);
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = characterLimit;
        field.CaretColor = UiTheme.Gold;
        field.SelectionColor = new Color(0.85f, 0.7f, 0.35f, 0.45f);
        return field;
    }
}
