using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Widgets;
namespace Quelvarin.Game.Ui.Chat;

/// <summary>
/// The on-screen keyboard of this client. A touch device would show the system's keyboard; on a desktop
/// a typing strip along the bottom of the screen stands in for it, with the placeholder, the character
/// limit and a focused field that the physical keyboard types into. Return ends it as done, Escape as
/// cancelled, and a press elsewhere loses its focus.
/// </summary>
public class UI_ScreenKeyboard : Behaviour
{
    public enum Status
    {
        Visible,
        Done,
        Canceled,
        LostFocus,
    }

    public const float StripHeight = 52f;

    private CustomInputField? input;
    private Canvas? canvas;
    private bool submitted;

    public Status status { get; private set; } = Status.Visible;

    /// <summary>The text typed so far (the final text once done).</summary>
    public string text => input?.Text ?? string.Empty;

    /// <summary>The field the keys type into.</summary>
    public CustomInputField? Field => input;

    /// <summary>The part of the screen the keyboard covers, in pixels from the bottom-left corner.</summary>
    public Rect area
    {
        get
        {
            var scale = canvas?.ScaleFactor ?? 1f;
            return status == Status.Visible ? new Rect(0, 0, Screen.Width, StripHeight * scale) : default;
        }
    }

    /// <summary>Hides the keyboard (false) without an answer.</summary>
    public bool active
    {
        get => status == Status.Visible && GameObject.ActiveInHierarchy;
        set
        {
            if (!value && GameObject.IsAlive())
            {
                if (status == Status.Visible)
                {
                    status = Status.Canceled;
                }

                Destroy(GameObject);
            }
        }
    }

    /// <summary>Opens a keyboard: one line of text with a placeholder and a character limit (0: none); masked when secure.</summary>
    public static UI_ScreenKeyboard Open(string text, bool autocorrection, bool multiline, bool secure, bool alert, string textPlaceholder, int characterLimit)
    {
        var root = new GameObject("Screen Keyboard");
        root.SetActive(false);
        var c = root.AddComponent<Canvas>();
        c.SortingOrder = 900;
        c.ScaleFactor = UI_Canvas_Autoscale.last_canvas_scale;
        var strip = UiKit.Panel(root.Transform, "Strip", UiTheme.Keyboard);
        strip.RectTransform.Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, StripHeight));
        var f = UiKit.Field(strip.Transform, "Field", textPlaceholder ?? string.Empty, characterLimit, 17f);
        RectTransform.Of(f.GameObject).Inset(14, 9, 14, 9);
        f.ContentType = secure ? InputContentType.Password : InputContentType.Standard;
        f.OnFocusSelectAll = false;
        f.TabNavigation = false;
        f.SetTextWithoutNotify(text ?? string.Empty);
        var keyboard = root.AddComponent<UI_ScreenKeyboard>();
        keyboard.input = f;
        keyboard.canvas = c;
        f.OnSubmit.AddListener(keyboard.Submitted);
        f.OnEndEdit.AddListener(keyboard.EditEnded);
        root.SetActive(true);
        f.ActivateInputField();
        return keyboard;
    }

    private void Submitted(string value) => submitted = true;

    private void EditEnded(string value)
    {
        if (status != Status.Visible)
        {
            return;
        }

        // Return ends it as done; Escape (which puts back the text the field had) as cancelled; anything else took the focus away.
        var escaped = Host.Current.Input.IsKeyPressed(KeyCode.Escape);
        status = submitted ? Status.Done : escaped ? Status.Canceled : Status.LostFocus;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    protected override void Update()
    {
        if (canvas != null)
        {
            canvas.ScaleFactor = UI_Canvas_Autoscale.last_canvas_scale;
        }
    }
}
