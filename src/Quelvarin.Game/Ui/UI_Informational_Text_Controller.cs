using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Ui;

/// <summary>
/// The informational box: a yellow title over a text, dismissed by its button, which may then open a
/// web page. The connection, sign-in and maintenance messages use it.
/// </summary>
public class UI_Informational_Text_Controller : Behaviour
{
    public GameObject? InformationalMessageObject;
    public Label? InformationMessageText;
    public string URLToOpen = string.Empty;

    protected override void Awake() => InformationalMessageObject?.SetActive(false);

    public bool IsShown => InformationalMessageObject != null && InformationalMessageObject.ActiveSelf;

    /// <summary>Shows the box with the title (left out when empty) and the message; the page opens when it is dismissed.</summary>
    public void ShowInformationalMessage(string title, string message, string url_to_open_on_press = "")
    {
        Audio_SFXJukeBox.Instance?.PlayCantEquip();
        var shown = TextCap.Cut(message, TextCap.MessageWindow, markup: true);
        var text = string.IsNullOrEmpty(title) ? shown : "<color=yellow>" + title + "</color>\n" + shown;
        if (InformationMessageText != null)
        {
            InformationMessageText.Text = text;
        }

        if (InformationalMessageObject != null)
        {
            InformationalMessageObject.SetActive(true);
            UiKit.ToFront(InformationalMessageObject.Transform);
        }

        URLToOpen = url_to_open_on_press ?? string.Empty;
    }

    /// <summary>The box's button: hides it and opens the page it was given, if any.</summary>
    public void HideInformationalMessage()
    {
        InformationalMessageObject?.SetActive(false);
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        if (!string.IsNullOrEmpty(URLToOpen))
        {
            Application.OpenURL(URLToOpen);
        }
    }
}
