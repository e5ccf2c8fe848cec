namespace Quelvarin.Game.Net;

/// <summary>The server's chat lines, forwarded to the scene's chat box (which also shows them over the speakers' heads).</summary>
public partial class ServerConnector_PlayerServerConnector
{
    public override void SayCommand(List<string> args) => handlers.Chat.Current?.OnSay(args);

    public override void ServerSayCommand(List<string> args) => handlers.Chat.Current?.OnServerSay(args);

    public override void GlobalSayCommand(List<string> args) => handlers.Chat.Current?.OnGlobalSay(args);

    public override void DiscordSayCommand(List<string> args) => handlers.Chat.Current?.OnDiscordSay(args);
}
