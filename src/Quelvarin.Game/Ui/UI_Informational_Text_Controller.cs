using Quelvarin.Engine;

namespace Quelvarin.Game.Ui;

/// <summary>One message shown in the informational window.</summary>
public readonly record struct InformationalMessage(string Title, string Message, string Url);

/// <summary>
/// The informational window. For now it keeps what it is asked to show, in order; the box itself
/// comes with the interface.
/// </summary>
public class UI_Informational_Text_Controller : Behaviour
{
    public readonly List<InformationalMessage> Shown = new();

    public void ShowInformationalMessage(string title, string message, string url_to_open_on_press = "") =>
        Shown.Add(new InformationalMessage(title, message, url_to_open_on_press));
}
