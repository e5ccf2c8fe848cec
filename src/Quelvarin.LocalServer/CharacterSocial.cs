/*
 * Keeps each character's titles, friends and ignored names in memory, with one lock around every
 * read and change of them. Reads hand out array copies or a yes/no, and an unknown character
 * simply yields nothing. Friend and ignore calls differ only in the selector and SocialList value
 * they pass to the shared Contains, Add and Remove. A change checks the list, then writes to the
 * database, then alters memory, so a failed write leaves memory as it was. Restore fills memory
 * alone and writes nothing back.
 */
namespace Quelvarin.LocalServer;

/// <summary>
/// What each character holds of the social side: the titles it earned (in the order earned), the
/// characters it counts as friends and those it ignores (each in the order added, by their stored
/// names). Written to the database first when one is attached, so what a client was told is stored.
/// Thread-safe.
/// </summary>
public sealed class CharacterSocial
{
    private readonly object gate = new();
    /// <summary>
    /// Keys ignore case, so "Mira" and "mira" share one entry. An entry stays once created, even
    /// when its lists are emptied again.
    /// </summary>
    private readonly Dictionary<string, Lists> byCharacter = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// While this is null, changes live in memory only; attaching a database later does not write
    /// what is already held.
    /// </summary>
    public ServerDatabase? Database { get; set; }

    public IReadOnlyList<int> TitlesOf(string character)
    {
        lock (gate)
        {
            // Copied while the lock is held, so the caller can walk the result while another
            // thread adds a title.
            return byCharacter.TryGetValue(character, out var l) ? l.Titles.ToArray() : [];
        }
    }

    public bool HasTitle(string character, int id)
    {
        lock (gate)
        {
            return byCharacter.TryGetValue(character, out var l) && l.Titles.Contains(id);
        }
    }

    public IReadOnlyList<string> FriendsOf(string character)
    {
        lock (gate)
        {
            return byCharacter.TryGetValue(character, out var l) ? l.Friends.ToArray() : [];
        }
    }

    public IReadOnlyList<string> IgnoredBy(string character)
    {
        lock (gate)
        {
            return byCharacter.TryGetValue(character, out var l) ? l.Ignored.ToArray() : [];
        }
    }

    public bool IsFriend(string character, string other) => Contains(character, other, l => l.Friends);

    /// <summary>
    /// One-way: looks only at the character's own list, so A ignoring B says nothing about B
    /// ignoring A.
    /// </summary>
    public bool Ignores(string character, string other) => Contains(character, other, l => l.Ignored);

    /// <summary>Adds an earned title; false when the character holds it already.</summary>
    public bool AddTitle(string character, int id, DateTime utc)
    {
        lock (gate)
        {
            var l = ListsOf(character);
            if (l.Titles.Contains(id))
            {
                return false;
            }

            // The lock stays held across this write, so no second caller can pass the check above
            // before the title is listed.
            Database?.AddTitle(character, id, utc);
            l.Titles.Add(id);
            return true;
        }
    }

    /// <summary>Adds a friend (a stored character's name); false when listed already.</summary>
    public bool AddFriend(string character, string friend, DateTime utc) => Add(character, friend, utc, l => l.Friends, SocialList.Friends);

    public bool RemoveFriend(string character, string friend) => Remove(character, friend, l => l.Friends, SocialList.Friends);

    public bool AddIgnored(string character, string ignored, DateTime utc) => Add(character, ignored, utc, l => l.Ignored, SocialList.Ignored);

    public bool RemoveIgnored(string character, string ignored) => Remove(character, ignored, l => l.Ignored, SocialList.Ignored);

    /// <summary>Puts back what the database holds.</summary>
    public void Restore(IEnumerable<(string Character, int Title)> titles, IEnumerable<(string Character, string Other, SocialList List)> lists)
    {
        ArgumentNullException.ThrowIfNull(titles);
        ArgumentNullException.ThrowIfNull(lists);
        lock (gate)
        {
            foreach (var (character, title) in titles)
            {
                // No check for duplicates here: restoring the same rows twice would list them
                // twice. Row order becomes list order.
                ListsOf(character).Titles.Add(title);
            }

            foreach (var (character, other, list) in lists)
            {
                var l = ListsOf(character);
                (list == SocialList.Friends ? l.Friends : l.Ignored).Add(other);
            }
        }
    }

    private bool Contains(string character, string other, Func<Lists, List<string>> list)
    {
        lock (gate)
        {
            return byCharacter.TryGetValue(character, out var l) && list(l).Contains(other, StringComparer.OrdinalIgnoreCase);
        }
    }

    /// <summary>
    /// The selector and the SocialList value must mean the same list, or memory and database would
    /// part ways.
    /// </summary>
    private bool Add(string character, string other, DateTime utc, Func<Lists, List<string>> list, SocialList which)
    {
        lock (gate)
        {
            var names = list(ListsOf(character));
            if (names.Contains(other, StringComparer.OrdinalIgnoreCase))
            {
                return false;
            }

            Database?.AddToList(character, other, which, utc);
            names.Add(other);
            return true;
        }
    }

    private bool Remove(string character, string other, Func<Lists, List<string>> list, SocialList which)
    {
        lock (gate)
        {
            if (!byCharacter.TryGetValue(character, out var l))
            {
                return false;
            }

            var names = list(l);
            var at = names.FindIndex(n => string.Equals(n, other, StringComparison.OrdinalIgnoreCase));
            if (at < 0)
            {
                return false;
            }

            // Passes the stored spelling, not the caller's: removing "mira" from a list holding
            // "Mira" sends "Mira".
            Database?.RemoveFromList(character, names[at], which);
            names.RemoveAt(at);
            return true;
        }
    }

    /// <summary>
    /// Call only with the lock held. It creates a missing entry, which is why reads and Remove use
    /// TryGetValue instead.
    /// </summary>
    private Lists ListsOf(string character)
    {
        if (!byCharacter.TryGetValue(character, out var l))
        {
            l = new Lists();
            byCharacter[character] = l;
        }

        return l;
    }

    private sealed class Lists
    {
        public List<int> Titles { get; } = new();

        public List<string> Friends { get; } = new();

        public List<string> Ignored { get; } = new();
    }
}

/// <summary>Which of a character's two name lists.</summary>
public enum SocialList
{
    /// <summary>
    /// Restore tests for this value and puts any other into Ignored, so a third list would need its
    /// own branch there.
    /// </summary>
    Friends,
    Ignored,
}

/// <summary>One report a player filed about another.</summary>
public sealed record PlayerReport(string Reporter, string Reported, string Reason, DateTime Utc);
