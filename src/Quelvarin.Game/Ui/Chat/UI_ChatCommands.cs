/*
 * Turns command fields into chat box lines: the handlers pick fields by position, trim them and
 * call AddChatMessage with the kind of line as a string, while status lines go straight to
 * addMessage untrimmed.
 */
using static Quelvarin.Game.Net.CommandFieldParsing;
using Quelvarin.Game.Net;
namespace Quelvarin.Game.Ui.Chat;

/// <summary>The server's chat lines and the session's status lines, on the chat box they go to; the texts are trimmed.</summary>
public sealed class UI_ChatCommands : IChatCommands
{
    private readonly UI_ChatController chat;

    public UI_ChatCommands(UI_ChatController chat) => this.chat = chat;

    /// <summary>
    /// The field order differs from the argument order: field 2 is the message and goes second,
    /// while field 1 goes last.
    /// </summary>
    public void OnSay(List<string> fields) =>
        chat.AddChatMessage(Text(fields, 0).Trim(), Text(fields, 2).Trim(), true, "normal", Text(fields, 1).Trim());

    public void OnServerSay(List<string> fields) =>
        chat.AddChatMessage(string.Empty, Text(fields, 0).Trim(), false, "server", string.Empty);

    public void OnGlobalSay(List<string> fields) =>
        chat.AddChatMessage(Text(fields, 0).Trim(), Text(fields, 2).Trim(), true, "global", Text(fields, 1).Trim());

    /// <summary>
    /// The message is field 1 here, not field 2 as in OnSay and OnGlobalSay.
    /// </summary>
    public void OnDiscordSay(List<string> fields) =>
        chat.AddChatMessage(Text(fields, 0).Trim(), Text(fields, 1).Trim(), false, "discord", string.Empty);

    public void AddStatusLine(string text, string colour) => chat.addMessage(text, colour, string.Empty);
}
