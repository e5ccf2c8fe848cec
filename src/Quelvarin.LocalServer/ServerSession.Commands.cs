namespace Quelvarin.LocalServer;

/// <summary>What a session does with each command its client sends.</summary>
public sealed partial class ServerSession
{
    private bool loginAnswered;

    private void Handle(string line)
    {
        var hook = server.CommandHook;
        if (hook != null && hook(this, line))
        {
            return;
        }

        var colon = line.IndexOf(':', StringComparison.Ordinal);
        var word = colon < 0 ? line : line[..colon];
        var rest = colon < 0 ? string.Empty : line[(colon + 1)..];
        switch (word)
        {
            case "login":
                Login(rest.Split('|'));
                return;
            case "ping":
                if (server.AnswerPings)
                {
                    Send("pong");
                }

                return;
            case "disc":
                Close("disc");
                return;
        }

        if (Account == null)
        {
            server.Log($"session {Id}: \"{word}\" before signing in is ignored");
            return;
        }

        switch (word)
        {
            case "chars":
                server.ListCharacters(this, created: false);
                break;
            case "new_char":
                server.CreateCharacter(this, rest);
                break;
            case "custom":
                server.CustomiseCharacter(this, rest);
                break;
            case "play":
                server.Play(this, rest);
                break;
            case "map_loaded":
                server.MapLoaded(this);
                break;
            case "path":
                server.RelayPath(this, rest);
                break;
            case "position":
                server.ReportPosition(this, rest);
                break;
            case "say":
                server.Say(this, rest, global: false);
                break;
            case "global_say":
                server.Say(this, rest, global: true);
                break;
            default:
                server.Log($"session {Id}: ignored \"{word}\"");
                break;
        }
    }

    /// <summary>login:user|password digest|client version|device id.</summary>
    private void Login(string[] fields)
    {
        if (loginAnswered)
        {
            server.Log($"session {Id}: a second login on one connection is ignored");
            return;
        }

        loginAnswered = true;
        if (fields.Length != 4 || !int.TryParse(fields[2], out var version) || version < server.Settings.MinClientVersion)
        {
            Send("verified:outdated");
            return;
        }

        Send("verified:ok");
        var account = AccountStore.Normalise(fields[0]);
        if (!IsDigest(fields[1]) || !server.Accounts.Verify(account, fields[1]))
        {
            server.Log($"session {Id}: login refused for \"{account}\"");
            Send("login:refused");
            return;
        }

        var answer = server.SignIn(this, account);
        server.Log($"session {Id}: login {answer} for \"{account}\"");
        Send("login:" + answer);
    }

    internal static bool IsDigest(string text) => Wire.ProtocolText.IsLowerHex(text, 64);
}
