/*
 * Turns each decoded client line into an action. HandleAsync offers the line to the server's hook,
 * splits it into a word and its argument, and either awaits LoginAsync or passes both to Handle,
 * which forwards them to GameServer. Both receiving paths finish one line before starting the
 * next, so a session's commands run in arrival order. Until Account is set, only "login", "ping"
 * and "disc" have an effect here.
 */
namespace Quelvarin.LocalServer;

/// <summary>What a session does with each command its client sends.</summary>
public sealed partial class ServerSession
{
    /// <summary>
    /// Set by the first login before its fields are checked, so an outdated or refused login also
    /// uses up the connection's one attempt.
    /// </summary>
    private bool loginAnswered;

    /// <summary>
    /// Completes synchronously except when a login has to wait; the in-memory path relies on that
    /// and blocks only on an unfinished task.
    /// </summary>
    private ValueTask HandleAsync(string line, CancellationToken stopping)
    {
        // Copied to a local so the null check and the call use the same delegate. The hook sees
        // the whole line before the sign-in check, and returning true swallows it, even a login.
        var hook = server.CommandHook;
        if (hook != null && hook(this, line))
        {
            return ValueTask.CompletedTask;
        }

        // Only the first colon splits: "say:a:b" gives "say" and "a:b", while "chars" gives
        // "chars" and an empty rest.
        var colon = line.IndexOf(':', StringComparison.Ordinal);
        var word = colon < 0 ? line : line[..colon];
        var rest = colon < 0 ? string.Empty : line[(colon + 1)..];
        if (word == "login")
        {
            // Read no further until it is answered: a client waits for the answer anyway.
            return LoginAsync(rest.Split('|'), stopping);
        }

        Handle(word, rest);
        return ValueTask.CompletedTask;
    }

    private void Handle(string word, string rest)
    {
        // These two are answered before the account check, so they work without signing in. A ping
        // moves the idle deadline like any complete message, but not the sign-in deadline.
        switch (word)
        {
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
            Note($"\"{LogText.Field(word)}\" before signing in is ignored");
            return;
        }

        // The rest is handed over just as the client wrote it; nothing in this switch parses or
        // checks it.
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
            case "warp":
                server.UseWarp(this, rest);
                break;
            case "kelth_floor":
                server.ChangeKelthFloor(this, rest);
                break;
            case "wm_teleport":
                server.WorldMapTeleport(this, rest);
                break;
            case "k_mob":
                server.ReportKill(this, rest);
                break;
            case "ply_attack":
                server.RelayAttack(this, rest);
                break;
            case "skill":
                server.RelayCast(this, rest);
                break;
            case "mps":
                server.OlderMobPosition(this, rest);
                break;
            case "mcc":
                server.OlderMobChaseEnded(this, rest);
                break;
            case "mobattack":
                server.OlderMobAttack(this, rest);
                break;
            case "misc_anim":
                server.RelayEmote(this, rest);
                break;
            case "unset_misc_anim":
                // The others' emote ends by itself.
                break;
            case "died":
                server.Died(this);
                break;
            case "learn_skill":
                server.LearnSkill(this, rest);
                break;
            case "reset_skills":
                server.ResetSkills(this);
                break;
            case "health_pots":
                server.ReportPotions(this, rest);
                break;
            case "incr":
                server.RaiseStat(this, rest);
                break;
            case "dialogue":
                server.OpenDialogue(this, rest);
                break;
            case "dialogue_function":
                server.DialogueFunction(this, rest);
                break;
            case "setvar":
                server.SetVariable(this, rest);
                break;
            case "accept_quest":
                server.AcceptQuest(this, rest);
                break;
            case "track":
                server.TrackQuests(this, rest);
                break;
            case "pfa":
                server.AddFriend(this, rest);
                break;
            case "pfr":
                server.RemoveFriend(this, rest);
                break;
            case "ignore":
                server.Ignore(this, rest);
                break;
            case "unignore":
                server.Unignore(this, rest);
                break;
            case "title":
                server.WearTitle(this, rest);
                break;
            case "report":
                server.Report(this, rest);
                break;
            default:
                // The order matters: the commerce handler is asked only when the item handler
                // returns false, and the word is logged as ignored only when both do.
                if (!server.HandleItemCommand(this, word, rest) && !server.HandleCommerceCommand(this, word, rest))
                {
                    Note($"ignored \"{LogText.Field(word)}\"");
                }

                break;
        }
    }

    /// <summary>
    /// login:user|password digest|client version|device id. Wrong passwords are slowed down and then
    /// refused for a while, per account and per address (<see cref="SignInLimiter"/>), with "login:msg".
    /// </summary>
    private async ValueTask LoginAsync(string[] fields, CancellationToken stopping)
    {
        if (loginAnswered)
        {
            Note("a second login on one connection is ignored");
            return;
        }

        loginAnswered = true;
        // A malformed login gets the same answer as an old client: "login:user|digest|12" has
        // three fields, so it is outdated whatever its version. A "|" inside the user name makes
        // five and fails too.
        if (fields.Length != 4 || !int.TryParse(fields[2], out var version) || version < server.Settings.MinClientVersion)
        {
            Send("verified:outdated");
            return;
        }

        // Confirms the version only; the password has not been looked at yet.
        Send("verified:ok");
        var account = AccountStore.Normalise(fields[0]);
        var shown = LogText.Field(account, CharacterStore.MaxNameLength * 4);
        // Checked before the limiter is asked, so a malformed digest reaches neither SignIns nor
        // Accounts.
        if (!IsDigest(fields[1]))
        {
            Note($"login refused for \"{shown}\" (not a password digest)");
            Send("login:refused");
            return;
        }

        // A Begin that is not refused must be matched by one End, which the finally below ensures;
        // a refused one returns without it.
        var verdict = server.SignIns.Begin(account, Address);
        if (verdict.Refused)
        {
            Note($"login for \"{shown}\" refused: too many failures for the account or from {Address}");
            Send("login:msg|" + SignInLimiter.RefusalText(verdict));
            return;
        }

        // Stays false if the delay is cancelled or Verify throws, so End is then told the sign-in
        // did not succeed.
        var verified = false;
        try
        {
            if (verdict.Wait > TimeSpan.Zero)
            {
                await Task.Delay(verdict.Wait, stopping).ConfigureAwait(false);
            }

            verified = server.Accounts.Verify(account, fields[1]);
        }
        finally
        {
            server.SignIns.End(account, Address, verified);
        }

        if (!verified)
        {
            Note($"login refused for \"{shown}\"");
            Send("login:refused");
            return;
        }

        // A correct password does not settle the reply: SignIn's own result is what gets logged
        // and sent after "login:".
        var answer = server.SignIn(this, account);
        server.Log($"session {Id}: login {answer} for \"{shown}\"");
        Send("login:" + answer);
    }

    /// <summary>
    /// Tests the form only, 64 characters of lower-case hex; whether the digest matches the account
    /// is left to Verify.
    /// </summary>
    internal static bool IsDigest(string text) => Wire.ProtocolText.IsLowerHex(text, 64);
}
