using Quelvarin.Game.Net;

namespace Quelvarin.Game.Screens.Characters;

/// <summary>The session as the character screens use it: commands to the server and the start of the game.</summary>
internal static class Char_Session
{
    /// <summary>Sends a command through the session connector; without one (a scene opened on its own) nothing leaves.</summary>
    public static void Send(string command) => ServerConnector_PlayerServerConnector.Instance?.send_message_to_server(command);
}
