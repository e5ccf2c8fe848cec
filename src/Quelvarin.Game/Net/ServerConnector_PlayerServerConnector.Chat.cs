using Quelvarin.Engine;

namespace Quelvarin.Game.Net;

/// <summary>The server's chat lines, to the chat box (which also shows them over the speakers' heads).</summary>
public partial class ServerConnector_PlayerServerConnector
{
    public override void SayCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        chatController()?.AddChatMessage(args[0].Trim(), args[2].Trim(), true, "normal", args[1].Trim());
    }

    public override void ServerSayCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        chatController()?.AddChatMessage(string.Empty, args[0].Trim(), false, "server", string.Empty);
    }

    public override void GlobalSayCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        chatController()?.AddChatMessage(args[0].Trim(), args[2].Trim(), true, "global", args[1].Trim());
    }

    public override void DiscordSayCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        chatController()?.AddChatMessage(args[0].Trim(), args[1].Trim(), false, "discord", string.Empty);
    }
}
