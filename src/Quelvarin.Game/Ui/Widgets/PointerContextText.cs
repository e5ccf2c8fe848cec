using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Ui.Widgets;

/// <summary>
/// The label that names what the pointer is over. A text is "{tag}text": an icon tag (such as "{left}")
/// and the words; pieces after a "|" are not shown (the panel has one line). The panel appears two
/// frames after its text changes, once its layout has been rebuilt for the new text.
/// </summary>
public class PointerContextText : Behaviour
{
    public GameObject? line1Container;
    public Label? textLine1;
    public Image? line1Icon;
    public Sprite?[] icons = Array.Empty<Sprite?>();
    public EngineObject? lastMessageSender;
    public int framesUntilAppear;
    public string? lastText = string.Empty;

    /// <summary>What the first line shows now (its tag and words), so a changed text is always written.</summary>
    private string? shownText;

    protected override void Start() => Disable();

    public void ShowText(string newText, EngineObject? sender)
    {
        if (newText == lastText && sender == lastMessageSender)
        {
            return;
        }

        lastText = newText;
        framesUntilAppear = 2;
        var rt = RectTransform.Of(GameObject);
        rt.AnchoredPosition = new Vector2(float.PositiveInfinity, float.PositiveInfinity);
        SetBackground(true);
        var (tag, _) = SetText(newText, sender, false);
        var index = iconNameToIndex(tag);
        if (index > 0)
        {
            ShowBadge1Icon(index);
        }

        ShowLine1Text(true);
    }

    public void MessageOver(EngineObject? sender)
    {
        if (sender == lastMessageSender)
        {
            Disable();
        }
    }

    public void Disable()
    {
        ShowLine1Text(false);
        SetBackground(false);
        lastMessageSender = null;
        lastText = null;
        shownText = null;
    }

    protected override void Update()
    {
        if (framesUntilAppear > 0)
        {
            framesUntilAppear--;
            if (framesUntilAppear == 0)
            {
                RectTransform.Of(GameObject).AnchoredPosition = Vector2.Zero;
            }
        }
    }

    /// <summary>Writes the first line from a text and returns the icon tags of its first two lines.</summary>
    public (string Line1Tag, string Line2Tag) SetText(string newText, EngineObject? sender, bool forceUpdate)
    {
        newText ??= string.Empty;
        var lines = newText.Split('|');
        var (tag1, text1) = ParseTextLines(lines, 0);
        var (tag2, _) = ParseTextLines(lines, 1);
        if (forceUpdate || newText != shownText || sender != lastMessageSender)
        {
            SetBadge1Icon(iconNameToIndex(tag1));
            setLine1Text(text1);
            shownText = newText;
        }

        lastMessageSender = sender;
        return (tag1, tag2);
    }

    /// <summary>The icon of a tag: "{adv}" 0, "{kni}" 1, "{leg}" 2, "{left}" 3, "{right}" 4, "{none}" 5, "{both}" 6, "{empty}" −1, anything else 5.</summary>
    public static int iconNameToIndex(string name) => (name ?? string.Empty).Trim() switch
    {
        "{adv}" => 0,
        "{kni}" => 1,
        "{leg}" => 2,
        "{left}" => 3,
        "{right}" => 4,
        "{none}" => 5,
        "{both}" => 6,
        "{empty}" => -1,
        _ => 5,
    };

    /// <summary>One line split into its icon tag (up to and with the first "}") and its trimmed words (up to the next "}").</summary>
    public static (string Tag, string Text) ParseTextLines(string[] lines, int line_index)
    {
        if (lines == null || line_index < 0 || line_index >= lines.Length)
        {
            return (string.Empty, string.Empty);
        }

        var line = lines[line_index] ?? string.Empty;
        var close = line.IndexOf('}', StringComparison.Ordinal);
        if (close < 0)
        {
            return (string.Empty, line);
        }

        var next = line.IndexOf('}', close + 1);
        var text = next < 0 ? line[(close + 1)..] : line[(close + 1)..next];
        return (line[..(close + 1)], text.Trim());
    }

    public void SetBadge1Icon(int icon)
    {
        if (line1Icon != null && icon > 0 && icon < icons.Length)
        {
            line1Icon.Sprite = icons[icon];
        }
    }

    public void ShowBadge1Icon(int icon) => line1Icon?.GameObject.SetActive(icon > 0);

    public void setLine1Text(string text)
    {
        if (textLine1 != null)
        {
            textLine1.Text = text;
        }
    }

    public void ShowLine1Text(bool show)
    {
        line1Container?.SetActive(show);
        if (!show)
        {
            line1Icon?.GameObject.SetActive(false);
        }
    }

    public void SetBadge2Icon(int icon)
    {
    }

    public void setLine2Text(string text)
    {
    }

    public void ShowBadge2Icon(int icon)
    {
    }

    public void ShowLine2Text(bool show)
    {
    }

    private void SetBackground(bool on)
    {
        var image = GetComponent<Image>();
        if (image != null)
        {
            image.Enabled = on;
        }
    }
}

/// <summary>A widget's hover text for the pointer panel; its handlers do nothing.</summary>
public class ButtonHoverMessage : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public string TextToShowOnHover = string.Empty;
    public bool left_pressed = true;
    public bool right_pressed;
    public bool hide_icon;
    public PointerContextText? contextText;

    public void OnPointerEnter(PointerEventData eventData)
    {
    }

    public void OnPointerExit(PointerEventData eventData)
    {
    }

    public void ShowMessage()
    {
    }

    public void ForceMessageUpdate()
    {
    }

    /// <summary>The icon tag of the buttons this widget is used with.</summary>
    public string DeterminePressedState()
    {
        if (hide_icon)
        {
            return "{empty}";
        }

        return (left_pressed, right_pressed) switch
        {
            (true, true) => "{both}",
            (false, true) => "{right}",
            (true, false) => "{left}",
            _ => "{none}",
        };
    }
}
