/*
 * Assembles forms from UiKit nodes, so that windows share the same margins, text sizes and
 * colours. A caller usually starts with Dimmer, puts a Card on it and passes the card's transform
 * to the other builders, which add their parts as children and return the control the caller has
 * to read or change. Nothing is stacked automatically: the caller chooses each top offset and must
 * leave room for the heights used here, including the button row at the bottom. The class keeps no
 * state beyond fixed styles and anchors.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Account;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.Ui.Widgets;
namespace Quelvarin.Game.Ui;

/// <summary>
/// Builders for the game's forms and dialog cards: dimmed layers, cards with a shadow, headings,
/// paragraphs, captioned text fields, message boxes, button pairs and close crosses. Positions are
/// canvas units from a card's top edge; fields and rows keep 24 units from the card's sides.
/// </summary>
public static class FormKit
{
    public static readonly UiPanelStyle ErrorBox = new(new Color(0.42f, 0.13f, 0.12f, 0.95f), new Color(0.3f, 0.08f, 0.08f, 0.95f), new Color(0.85f, 0.42f, 0.36f), 5f, 1f, 0.1f);
    public static readonly UiPanelStyle SuccessBox = new(new Color(0.15f, 0.34f, 0.2f, 0.95f), new Color(0.09f, 0.24f, 0.13f, 0.95f), new Color(0.45f, 0.78f, 0.5f), 5f, 1f, 0.1f);
    public static readonly UiPanelStyle DisabledButton = new(new Color(0.3f, 0.29f, 0.27f), new Color(0.22f, 0.21f, 0.2f), new Color(0.45f, 0.44f, 0.42f), 6f, 1.5f, 0.1f);

    /// <summary>
    /// Anchors are fractions of the parent with y running upwards, so the top edge is y = 1 and an
    /// offset down from it is negative.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.5f);

    /// <summary>A full-screen dimmed layer that takes the pointer, holding a centred card.</summary>
    public static Transform Dimmer(Transform parent, string name)
    {
        // The layer comes back without a card; the caller adds one to the returned transform. The
        // shade image stays a raycast target, unlike the decorations below, which is how it keeps
        // presses from what lies behind.
        var layer = UiKit.Fill(parent, name);
        var shade = layer.GameObject.AddComponent<Image>();
        shade.Color = Shade;
        return layer.Transform;
    }

    public static Transform Card(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // The card node itself draws nothing: shadow and body are children. The body is added
        // before the caller's content, so later children are drawn over it.
        var card = UiKit.Node(parent, name).Pin(anchor, position, size);
        UiKit.ShadowUnder(card, 10f, 16f, 6f, 0.65f);
        UiKit.Panel(card.Transform, "Body", UiTheme.Window).RectTransform.FillParent();
        return card.Transform;
    }

    public static void Heading(Transform card, string text, float top)
    {
        var heading = UiKit.Text(UiKit.TopBand(card, "Heading", top, 26, 24).Transform, "Text", text, 19f, UiTheme.Gold);
        heading.FontStyle = FontStyle.Bold;
    }

    /// <summary>
    /// The height is fixed by the caller and doesn't grow with the text, so a longer or translated
    /// text needs a larger height and lower parts moved down. The label is returned so that its
    /// text can be changed later.
    /// </summary>
    public static Label Paragraph(Transform card, string text, float top, float height)
    {
        var label = UiKit.Text(UiKit.TopBand(card, "Paragraph", top, height, 24).Transform, "Text", text, 14f, UiTheme.Text, TextAnchor.UpperLeft);
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.LineSpacing = 1.1f;
        return label;
    }

    /// <summary>A small caption and the text field under it (the caption's top at <paramref name="top"/>).</summary>
    public static CustomInputField LabelledField(Transform card, string caption, string placeholder, float top, int limit, bool password)
    {
        // Caption and field together take 54 units: with top at 60 the caption covers 60 to 78 and
        // the field 80 to 114, so the next row must start below that.
        UiKit.Text(UiKit.TopBand(card, caption, top, 18, 24).Transform, "Caption", caption, 12.5f, UiTheme.TextDim);
        var field = UiKit.Field(card, caption + " Field", placeholder, limit, 15f);
        // The anchors span the card's width, so -48 leaves 24 units on both sides, in line with
        // the caption; the pivot on the top edge makes the offset count from the field's top.
        field.RectTransform().Place(TopLeft, TopRight, new Vector2(0.5f, 1f), new Vector2(0, -(top + 20)), new Vector2(-48, 34));
        field.TabNavigation = false;
        if (password)
        {
            field.ContentType = InputContentType.Password;
            field.AsteriskChar = '•';
        }

        return field;
    }

    /// <summary>A message box of a password window: hidden until its text has a message.</summary>
    public static Label MessageBox(Transform card, float top, in UiPanelStyle style)
    {
        // The returned label is the text inside the box, not the box itself. The box is switched
        // off last, once it is complete, and its 44 units must be kept free even while it is
        // hidden.
        var box = UiKit.TopBand(card, "Message", top, 44, 24);
        box.GameObject.AddComponent<PasswordErrorMessage>();
        UiKit.Panel(box.Transform, "Background", style).RectTransform.FillParent();
        var text = UiKit.Text(box.Transform, "Text", string.Empty, 13.5f, UiTheme.Text, TextAnchor.MiddleCenter);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.RectTransform.Inset(10, 2, 10, 2);
        box.GameObject.SetActive(false);
        return text;
    }

    /// <summary>Two buttons along the bottom of a card: the main one on the left, the quiet one on the right.</summary>
    public static (Button Main, Button Other) ButtonPair(Transform card, string main, Action onMain, string other, Action onOther)
    {
        // The row starts 22 units above the card's bottom and is 38 high, so content has to end at
        // least 60 units above that edge.
        var row = UiKit.Node(card, "Buttons").Place(BottomLeft, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(-48, 38));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12f;
        // The layout sizes the buttons, so no rectangles are set on them. On a card 400 wide the
        // row is 352, and 340 remain for the two buttons after the 12 of spacing. Creation order
        // puts the main one on the left.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        var first = UiKit.Button(row.Transform, "Main", main, UiTheme.Button, onMain, 15f);
        first.GetComponentInChildren<Label>(true)!.FontStyle = FontStyle.Bold;
        var second = UiKit.Button(row.Transform, "Other", other, UiTheme.QuietButton, onOther, 15f);
        return (first, second);
    }

    public static Button CloseCross(Transform card, Action onClose)
    {
        // The sound is asked for before onClose runs, so it doesn't depend on what the callback
        // does to the card; with no jukebox the cross closes silently.
        var close = UiKit.Button(card, "Close", string.Empty, UiTheme.QuietButton with { Radius = 12f }, () =>
        {
            Audio_SFXJukeBox.Instance?.PlayDismissButton();
            onClose();
        });
        // A 24-unit square with a corner radius of 12 becomes a circle.
        close.RectTransform().Pin(TopRight, new Vector2(-14, -16), new Vector2(24, 24));
        Cross(close.Transform);
        return close;
    }

    public static void Cross(Transform button)
    {
        var cross = UiKit.Node(button, "Cross").Pin(Centre, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Image>();
        cross.Sprite = UiSprites.Cross(10, 2f);
        cross.Color = UiTheme.Text;
        // The picture lies over the button, so it must let presses through to it.
        cross.RaycastTarget = false;
    }

    /// <summary>A caption on the left and a slider from 0 to 1 on the right, its top at <paramref name="top"/>.</summary>
    public static Slider SliderRow(Transform card, string caption, float top)
    {
        // The band is 28 units high. On a card 400 wide it is 352 across: the caption gets the
        // left 40%, about 141, and the track starts at 42%, about 148, less 4 units at both ends.
        var band = UiKit.TopBand(card, caption, top, 28, 24);
        UiKit.Text(band.Transform, "Caption", caption, 14f, UiTheme.Text).RectTransform.Place(BottomLeft, new Vector2(0.4f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var track = UiKit.Panel(band.Transform, "Track", UiTheme.Field);
        track.RectTransform.Place(new Vector2(0.42f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8, 10));
        var slider = track.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = track;
        // Fill and handle each get a parent that covers the track, which gives the slider an area
        // to place them in; the fill ignores the pointer so that presses reach the track beneath.
        var fill = UiKit.Node(UiKit.Fill(track.Transform, "Fill Area").Transform, "Fill").FillParent().GameObject.AddComponent<Image>();
        fill.Sprite = UiSprites.Plain(4f);
        fill.Type = ImageType.Sliced;
        fill.Color = UiTheme.Rim;
        fill.RaycastTarget = false;
        var handle = UiKit.Node(UiKit.Fill(track.Transform, "Handle Slide Area").Transform, "Handle");
        // The knob is 18 units on a track 10 high, so it stands out 4 above and 4 below.
        handle.SizeDelta = new Vector2(18, 18);
        var knob = handle.GameObject.AddComponent<Image>();
        knob.Sprite = UiSprites.Disc(18);
        knob.Color = UiTheme.Gold;
        // Without these two references the slider would have a value but nothing to show it with.
        // The starting value and any listener are left to the caller.
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        return slider;
    }
}
