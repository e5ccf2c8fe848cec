using System.Globalization;
using Quelvarin.Content.Titles;

namespace Quelvarin.LocalServer;

/// <summary>
/// Friends, ignored players, titles and reports. The lists hold stored characters (a name that is not
/// one is refused); a character's friends hear "pfc" when it enters the world and "pfd" when its
/// connection ends, and it hears the state of its own friends, its ignored players ("ign"), its titles
/// ("titles") and the title it wears ("title", when it has any) at its first placement. Chat from an ignored
/// character does not reach the one who ignores it. A title is worn only when earned;
/// <see cref="GrantTitle"/> is how a quest or a purchase gives one.
/// </summary>
public sealed partial class GameServer
{
    /// <summary>The reason a report carries at most.</summary>
    public const int MaxReportReasonLength = 32;

    public CharacterSocial Social { get; } = new();

    public ReportLog Reports { get; } = new();

    private SocialRules SocialBook => Content.Social;

    /// <summary>
    /// Gives a character a title of the table, stored before its client hears of it ("titles" with
    /// every earned id, then "newtitle"). False, and nothing changes, for an unknown title, one the
    /// character holds already, or an unknown character.
    /// </summary>
    public bool GrantTitle(string characterName, int titleId)
    {
        lock (gate)
        {
            var me = Characters.Find(characterName);
            if (me == null || SocialBook.Title(titleId) == null || !Social.AddTitle(me.Name, titleId, DateTime.UtcNow))
            {
                return false;
            }

            Log($"\"{me.Name}\" earned the title {titleId}");
            var session = InWorld(me.Name);
            if (session != null)
            {
                session.Send(CommandText.Line("titles", TitleIds.Pack(Social.TitlesOf(me.Name))));
                session.Send(CommandText.Line("newtitle", Text(titleId)));
            }

            return true;
        }
    }

    /// <summary>
    /// An epithet bought in the crystal shop: the title the good names is stored as earned and the
    /// buyer hears its titles and the new one with the purchase's answer. Under the lock.
    /// </summary>
    private Character GrantBoughtTitle(Character buyer, string goodId, List<string> lines)
    {
        var titleId = goodId.StartsWith(EpithetPrefix, StringComparison.Ordinal)
            ? (int.TryParse(goodId.AsSpan(EpithetPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : -1)
            : Commerce.Grant(goodId)?.Title ?? -1;
        if (SocialBook.Title(titleId) == null || !Social.AddTitle(buyer.Name, titleId, DateTime.UtcNow))
        {
            Log($"\"{buyer.Name}\" bought {goodId}, whose title {titleId} is unknown or already earned");
            return buyer;
        }

        Log($"\"{buyer.Name}\" earned the title {titleId} from the crystal shop");
        lines.Add(CommandText.Line("titles", TitleIds.Pack(Social.TitlesOf(buyer.Name))));
        lines.Add(CommandText.Line("newtitle", Text(titleId)));
        return buyer;
    }

    /// <summary>The session of a character that is in the world (placed once on its connection), or null. Under the lock.</summary>
    private ServerSession? InWorld(string characterName) =>
        sessions.Find(s => s.IsOpen && s.SocialSent && string.Equals(s.CharacterName, characterName, StringComparison.OrdinalIgnoreCase));

    /// <summary>At the first placement on a connection: the character's social state, and its friends hear it came online. Under the lock.</summary>
    private void EnterSocially(ServerSession session, Character me)
    {
        if (session.SocialSent)
        {
            return;
        }

        session.SocialSent = true;
        var online = new List<string>();
        foreach (var name in Social.FriendsOf(me.Name))
        {
            var friend = Characters.Find(name);
            if (friend == null)
            {
                continue;
            }

            if (InWorld(friend.Name) != null)
            {
                online.AddRange([friend.Name, Text(friend.Level), "0"]);
            }
            else
            {
                session.Send(PresenceLine("pfd", friend));
            }
        }

        if (online.Count > 0)
        {
            session.Send(CommandText.Line("pfc", online.ToArray()));
        }

        var ignored = Social.IgnoredBy(me.Name);
        if (ignored.Count > 0)
        {
            session.Send(CommandText.Line("ign", ignored.ToArray()));
        }

        // A new connection starts with no titles and none worn: only what differs is sent.
        var titles = Social.TitlesOf(me.Name);
        if (titles.Count > 0)
        {
            session.Send(CommandText.Line("titles", TitleIds.Pack(titles)));
        }

        if (me.TitleId >= 0)
        {
            session.Send(TitleLine(me));
        }

        TellFriendsOf(me, "pfc");
    }

    /// <summary>When a connection in the world ends: its friends hear it went offline. Under the lock.</summary>
    private void LeaveSocially(ServerSession session)
    {
        if (!session.SocialSent || session.CharacterName == null)
        {
            return;
        }

        session.SocialSent = false;
        var me = Characters.Find(session.CharacterName);
        if (me != null)
        {
            TellFriendsOf(me, "pfd");
        }
    }

    private void TellFriendsOf(Character me, string word)
    {
        var line = PresenceLine(word, me);
        foreach (var s in sessions)
        {
            if (s.IsOpen && s.SocialSent && s.CharacterName != null && Social.IsFriend(s.CharacterName, me.Name))
            {
                s.Send(line);
            }
        }
    }

    private static string PresenceLine(string word, Character c) => CommandText.Line(word, c.Name, Text(c.Level), "0");

    private static string TitleLine(Character c) => CommandText.Line("title", c.Name, TitleIds.Encode(c.TitleId));

    /// <summary>A stored character other than the session's own, by a name as a client typed it, or null (with a note why).</summary>
    private Character? OtherCharacter(ServerSession session, string typed, string what)
    {
        var name = typed.Trim();
        if (!CharacterStore.IsValidName(name))
        {
            session.Note($"\"{what}\" with a name that is no character's name is refused");
            return null;
        }

        var other = Characters.Find(name);
        if (other == null || string.Equals(other.Name, session.CharacterName, StringComparison.OrdinalIgnoreCase))
        {
            session.Note($"\"{what}:{name}\" names {(other == null ? "no character" : "the character itself")}; refused");
            return null;
        }

        return other;
    }

    /// <summary>"pfa:name": the friend is listed and the client hears its presence ("pfc" or "pfd"); an unknown name is answered with a message.</summary>
    internal void AddFriend(ServerSession session, string rest)
    {
        lock (gate)
        {
            if (!session.SocialSent)
            {
                return;
            }

            var me = session.CharacterName!;
            var friend = OtherCharacter(session, rest, "pfa");
            if (friend == null)
            {
                var shown = rest.Trim();
                var why = !CharacterStore.IsValidName(shown) ? "That is not a player's name."
                    : string.Equals(shown, me, StringComparison.OrdinalIgnoreCase) ? "You can't be your own friend."
                    : $"There is no player called {shown}.";
                session.Send(CommandText.Line("modal", why, string.Empty, string.Empty));
                return;
            }

            if (!Social.IsFriend(me, friend.Name) && Social.FriendsOf(me).Count >= SocialBook.MaxFriends)
            {
                session.Send(CommandText.Line("modal", $"Your friend list is full ({SocialBook.MaxFriends} friends).", string.Empty, string.Empty));
                return;
            }

            Social.AddFriend(me, friend.Name, DateTime.UtcNow);
            session.Send(PresenceLine(InWorld(friend.Name) != null ? "pfc" : "pfd", friend));
        }
    }

    /// <summary>"pfr:name": the friend leaves the list, and the client hears "pfr".</summary>
    internal void RemoveFriend(ServerSession session, string rest)
    {
        lock (gate)
        {
            var friend = session.SocialSent ? OtherCharacter(session, rest, "pfr") : null;
            if (friend != null && Social.RemoveFriend(session.CharacterName!, friend.Name))
            {
                session.Send(CommandText.Line("pfr", friend.Name));
            }
        }
    }

    /// <summary>"ignore:name": the player's chat no longer reaches the character; a name that is no other character is taken back ("unign").</summary>
    internal void Ignore(ServerSession session, string rest)
    {
        lock (gate)
        {
            if (!session.SocialSent)
            {
                return;
            }

            var me = session.CharacterName!;
            var other = OtherCharacter(session, rest, "ignore");
            if (other != null && !Social.Ignores(me, other.Name) && Social.IgnoredBy(me).Count >= SocialBook.MaxIgnored)
            {
                session.Send(CommandText.Line("modal", $"You are ignoring as many players as you can ({SocialBook.MaxIgnored}).", string.Empty, string.Empty));
                other = null;
            }

            if (other == null)
            {
                var shown = rest.Trim();
                if (CharacterStore.IsValidName(shown))
                {
                    session.Send(CommandText.Line("unign", shown));
                }

                return;
            }

            Social.AddIgnored(me, other.Name, DateTime.UtcNow);
        }
    }

    /// <summary>"unignore:name": the player's chat reaches the character again.</summary>
    internal void Unignore(ServerSession session, string rest)
    {
        lock (gate)
        {
            var other = session.SocialSent ? OtherCharacter(session, rest, "unignore") : null;
            if (other != null)
            {
                Social.RemoveIgnored(session.CharacterName!, other.Name);
            }
        }
    }

    /// <summary>
    /// "title:id" (−1 takes it off): worn when the character earned it, stored, and told to the
    /// character and the players of its map as "title"; any other id is refused and the client hears the
    /// title it still wears.
    /// </summary>
    internal void WearTitle(ServerSession session, string rest)
    {
        lock (gate)
        {
            var me = session.SocialSent ? Characters.Find(session.CharacterName!) : null;
            if (me == null)
            {
                return;
            }

            if (!int.TryParse(rest.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) || (id < 0 && id != TitleIds.None) || (id >= 0 && !Social.HasTitle(me.Name, id)))
            {
                session.Note($"\"title:{LogText.Field(rest, 20)}\" is not a title the character earned; refused");
                session.Send(TitleLine(me));
                return;
            }

            var now = Characters.Update(me.Name, c => c with { TitleId = id })!;
            var line = TitleLine(now);
            session.Send(line);
            ToOthersOnMap(session, line);
        }
    }

    /// <summary>"report:name|reason": stored with the reporter, the reported character and the time, and logged; at most <see cref="SocialRules.MaxReportsPerSession"/> per connection.</summary>
    internal void Report(ServerSession session, string rest)
    {
        var fields = rest.Split('|');
        var reason = fields.Length > 1 ? new string(fields[1].Trim().Where(char.IsAsciiLetterOrDigit).Take(MaxReportReasonLength).ToArray()) : string.Empty;
        lock (gate)
        {
            var reported = session.CharacterName != null ? OtherCharacter(session, fields[0], "report") : null;
            if (reported == null)
            {
                return;
            }

            if (session.ReportsFiled >= SocialBook.MaxReportsPerSession)
            {
                session.Note($"a report past {SocialBook.MaxReportsPerSession} on one connection is dropped");
                return;
            }

            session.ReportsFiled++;
            var report = new PlayerReport(session.CharacterName!, reported.Name, reason.Length > 0 ? reason : "unspecified", DateTime.UtcNow);
            Reports.Add(report);
            Log($"report: \"{report.Reporter}\" reported \"{report.Reported}\" for {report.Reason} at {report.Utc.ToString("O", CultureInfo.InvariantCulture)}");
        }
    }
}

/// <summary>The players' reports: stored in the database when one is attached, and kept in memory for this run. Thread-safe.</summary>
public sealed class ReportLog
{
    private readonly object gate = new();
    private readonly List<PlayerReport> filed = new();

    public ServerDatabase? Database { get; set; }

    /// <summary>The reports filed while this server runs, oldest first.</summary>
    public IReadOnlyList<PlayerReport> Filed
    {
        get
        {
            lock (gate)
            {
                return filed.ToArray();
            }
        }
    }

    public void Add(PlayerReport report)
    {
        lock (gate)
        {
            Database?.AddReport(report);
            filed.Add(report);
        }
    }
}
