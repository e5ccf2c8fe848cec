namespace Quelvarin.Game.Net;

/// <summary>The scene's chat box as the server's chat lines and the session's own status lines reach it.</summary>
public interface IChatCommands
{
    /// <summary>"say": speaker, level, text.</summary>
    void OnSay(List<string> fields);

    /// <summary>"server_say": text.</summary>
    void OnServerSay(List<string> fields);

    /// <summary>"global_say": speaker, level, text.</summary>
    void OnGlobalSay(List<string> fields);

    /// <summary>"discord_say": speaker, text.</summary>
    void OnDiscordSay(List<string> fields);

    /// <summary>A line of the session's own (connecting, logging in, failures) in a colour word.</summary>
    void AddStatusLine(string text, string colour);
}
