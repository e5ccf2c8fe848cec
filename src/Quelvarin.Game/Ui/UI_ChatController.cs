using Quelvarin.Engine;

namespace Quelvarin.Game.Ui;

/// <summary>One line given to the chat box.</summary>
public readonly record struct ChatLine(string Message, string Colour, string Username);

/// <summary>
/// The chat box. For now it keeps the lines it is given, in order, so the session's status lines can
/// be read back; the box itself, its tabs and bubbles come with the interface.
/// </summary>
public class UI_ChatController : Behaviour
{
    public readonly List<ChatLine> Lines = new();

    /// <summary>Appends a line to the text history; "" as user name for no sender.</summary>
    public void addMessage(string newMessage, string color, string username, bool onlyChatbox = false, bool capitalizeUsername = true) =>
        Lines.Add(new ChatLine(newMessage, color, username));

    public void clear() => Lines.Clear();
}
