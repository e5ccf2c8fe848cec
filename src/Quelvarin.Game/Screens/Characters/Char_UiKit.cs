using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Screens.Characters;

/// <summary>
/// The widgets the character screens are built from: rounded panels with a thin rim, texts, buttons
/// with a caption, and a single-line text field. Sizes are canvas units (y up).
/// </summary>
internal static class Char_UiKit
{
    public static readonly Color PanelColor = new(0.09f, 0.1f, 0.14f, 0.86f);
    public static readonly Color RimColor = new(0.86f, 0.7f, 0.36f, 0.85f);
    public static readonly Color Gold = new(1f, 0.84f, 0.45f);
    public static readonly Color Soft = new(0.86f, 0.88f, 0.92f);
    public static readonly Color Dim = new(0.62f, 0.65f, 0.72f);
    public static readonly Color ButtonColor = new(0.24f, 0.27f, 0.36f, 0.96f);
    public static readonly Color PrimaryButtonColor = new(0.78f, 0.55f, 0.18f, 1f);
    public static readonly Color DangerButtonColor = new(0.5f, 0.2f, 0.2f, 0.96f);

    private const int SpriteSize = 48;
    private const float Radius = 14f;
    private const float PixelsPerUnit = 2f;

    [ThreadStatic] private static Sprite? fill;
    [ThreadStatic] private static Sprite? rim;
    [ThreadStatic] private static Sprite? chosen;
    [ThreadStatic] private static Sprite? notChosen;

    [HostReset]
    private static void Reset()
    {
        fill = null;
        rim = null;
        chosen = null;
        notChosen = null;
    }

    /// <summary>A rounded, filled rectangle sliced in nine, white (tinted by the image's colour).</summary>
    public static Sprite Fill => fill ??= Rounded("character screens panel", Color.White, Color.White, 0f);

    /// <summary>The outline of <see cref="Fill"/>, two texture pixels wide.</summary>
    public static Sprite Rim => rim ??= Rounded("character screens rim", new Color(1f, 1f, 1f, 0f), Color.White, 2.5f);

    /// <summary>The class buttons' pictures, in their own colours: a warm one with a bright rim for the chosen class.</summary>
    public static Sprite ClassButton(bool selected) => selected
        ? chosen ??= Rounded("class chosen", new Color(0.62f, 0.42f, 0.14f, 0.98f), new Color(1f, 0.86f, 0.48f), 4f)
        : notChosen ??= Rounded("class not chosen", new Color(0.2f, 0.22f, 0.3f, 0.94f), new Color(0.45f, 0.47f, 0.55f), 2.5f);

    /// <summary>A rounded rectangle with a fill colour and a rim of a width (texture pixels) and colour.</summary>
    private static Sprite Rounded(string name, Color fillColor, Color rimColor, float rimWidth)
    {
        var texture = new Texture2D(SpriteSize, SpriteSize) { Name = name };
        var half = SpriteSize / 2f;
        for (var y = 0; y < SpriteSize; y++)
        {
            for (var x = 0; x < SpriteSize; x++)
            {
                // Signed distance to the rounded outline, negative inside.
                var qx = MathF.Abs(x + 0.5f - half) - (half - Radius);
                var qy = MathF.Abs(y + 0.5f - half) - (half - Radius);
                var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
                var distance = outside + MathF.Min(MathF.Max(qx, qy), 0f) - Radius;
                var coverage = Mathf.Clamp01(0.5f - distance);
                var onRim = Mathf.Clamp01(distance + rimWidth + 0.5f);
                var c = Color.Lerp(fillColor, rimColor, onRim);
                texture.SetPixel(x, y, (c with { A = c.A * coverage }).ToColor32());
            }
        }

        var border = Radius + 2f;
        return Sprite.Create(texture, new Vector4(border, border, border, border), PixelsPerUnit);
    }

    /// <summary>A rectangle under a parent: anchored at one point of the parent, placed by its pivot.</summary>
    public static RectTransform Place(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle filling its parent, inset on every side.</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0f) => RectTransform.Create(name, parent).FillParent(inset);

    /// <summary>A rounded panel with a rim; it catches the pointer, so what lies behind it is not clicked through.</summary>
    public static Image Panel(RectTransform rect, Color? color = null, Color? rimColor = null)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = Fill;
        image.Type = ImageType.Sliced;
        image.Color = color ?? PanelColor;
        var outline = Stretch(rect.Transform, "Rim").GameObject.AddComponent<Image>();
        outline.Sprite = Rim;
        outline.Type = ImageType.Sliced;
        outline.Color = rimColor ?? RimColor;
        outline.RaycastTarget = false;
        outline.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        return image;
    }

    public static Label Text(RectTransform rect, string text, float size, Color color, TextAnchor alignment, bool bold = false)
    {
        var label = rect.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A text filling a rectangle under a parent.</summary>
    public static Label Text(Transform parent, string name, string text, float size, Color color, TextAnchor alignment, bool bold = false, float inset = 0f) =>
        Text(Stretch(parent, name, inset), text, size, color, alignment, bold);

    /// <summary>A button with a centred caption; pressing it plays the click sound unless told otherwise, then runs the action.</summary>
    public static Button Button(RectTransform rect, string caption, Action onClick, Color? color = null, float fontSize = 18f, string? sound = Char_Sounds.Click)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = Fill;
        image.Type = ImageType.Sliced;
        image.Color = color ?? ButtonColor;
        var button = rect.GameObject.AddComponent<Button>();
        button.Colors = new ColorBlock(
            new Color(0.9f, 0.9f, 0.9f),
            Color.White,
            new Color(0.7f, 0.7f, 0.7f),
            new Color(0.9f, 0.9f, 0.9f),
            new Color(0.6f, 0.6f, 0.6f, 0.5f));
        if (sound != null)
        {
            button.OnClick.AddListener(() => Char_Sounds.Play(sound));
        }

        button.OnClick.AddListener(onClick);
        Text(rect.Transform, "Caption", caption, fontSize, Color.White, TextAnchor.MiddleCenter, bold: true);
        return button;
    }

    /// <summary>A single-line text field with a placeholder.</summary>
    public static InputField Field(RectTransform rect, string placeholder, float fontSize = 20f)
    {
        var background = rect.GameObject.AddComponent<Image>();
        background.Sprite = Fill;
        background.Type = ImageType.Sliced;
        background.Color = new Color(0.95f, 0.94f, 0.9f);
        var field = rect.GameObject.AddComponent<InputField>();
        var text = Text(rect.Transform, "Text", string.Empty, fontSize, new Color(0.08f, 0.08f, 0.1f), TextAnchor.MiddleLeft);
        text.RectTransform.SizeDelta = new Vector2(-24f, 0f);
        text.RichText = false;
        var hint = Text(rect.Transform, "Placeholder", placeholder, fontSize, new Color(0.5f, 0.5f, 0.55f), TextAnchor.MiddleLeft);
        hint.RectTransform.SizeDelta = new Vector2(-24f, 0f);
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>A modal box: a dimmed cover over the whole screen that takes every click, and a panel in its middle.</summary>
    public static (GameObject Root, RectTransform Box) Modal(Transform parent, string name, Vector2 size)
    {
        var cover = Stretch(parent, name);
        cover.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var box = Place(cover.Transform, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Panel(box);
        return (cover.GameObject, box);
    }
}
