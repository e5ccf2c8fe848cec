using Quelvarin.Game.Net;

namespace Quelvarin.Game.Npc;

/// <summary>The social windows' requests to the server: to a tap set on the window (tests, fixtures), else to the session's connector.</summary>
public static class SocialMessages
{
    public static void Send(Action<string>? tap, string message)
    {
        if (tap != null)
        {
            tap(message);
        }
        else
        {
            ServerConnector_PlayerServerConnector.Instance?.send_message_to_server(message);
        }
    }
}
