namespace Quelvarin.LocalServer;

/// <summary>One character as the server keeps it; a new record replaces the old one on every change.</summary>
public sealed record Character(
    string Name,
    string Account,
    int ClassId,
    int Level,
    long Experience,
    int TitleId,
    CharacterLook Look,
    string MapId,
    float X,
    float Z,
    float Yaw,
    bool HasPosition,
    DateTime CreatedUtc,
    DateTime LastPlayedUtc)
{
    /// <summary>Health; null until the character first enters play (then full). 0 while it lies dead.</summary>
    public int? Hp { get; init; }

    public long Coins { get; init; }

    /// <summary>The four stats and the unspent points; null until the character first enters play (then its class's start values).</summary>
    public CharacterStats? Stats { get; init; }

    /// <summary>The active skills of the two loadout slots; empty for none.</summary>
    public string Skill1 { get; init; } = string.Empty;

    public string Skill2 { get; init; } = string.Empty;

    /// <summary>The passive skills learned, in the order they were learned.</summary>
    public IReadOnlyList<string> LearnedSkills { get; init; } = [];

    /// <summary>Health potion charges in hundredths (kills add a share of one; the client drinks whole ones).</summary>
    public int HealthPotions { get; init; }

    /// <summary>Tickets that each undo every learned passive skill once.</summary>
    public int ResetTickets { get; init; }

    /// <summary>Every item the character owns (bag, worn and bank), each list in its order.</summary>
    public IReadOnlyList<ItemRecord> Items { get; init; } = [];

    public long Crystals { get; init; }

    public long TeleportOrbs { get; init; }

    /// <summary>The bag's capacity when the character's differs from the rules'; null for the rules'.</summary>
    public int? BagCapacity { get; init; }

    /// <summary>Whether the class's start items were given (once, when the character first plays).</summary>
    public bool StartItemsGiven { get; init; }

    /// <summary>The bank's capacity when the character's differs from the rules' (a bank expansion bought); null for the rules'.</summary>
    public int? BankCapacity { get; init; }

    /// <summary>The cash-shop goods bought that are bought only once (cosmetics, expansions, epithets), in the order bought.</summary>
    public IReadOnlyList<string> CashGoods { get; init; } = [];
}

public enum CreateOutcome
{
    Created,
    NameTaken,
    InvalidName,
    NoFreeSlot,
}

/// <summary>
/// The characters of every account. Names are unique across the server without regard to case and
/// keep the letter case they were created with. Thread-safe.
/// </summary>
public sealed class CharacterStore
{
    public const int MinNameLength = 4;
    public const int MaxNameLength = 16;

    private readonly object gate = new();
    private readonly Dictionary<string, Character> byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> unsaved = new(StringComparer.OrdinalIgnoreCase);

    // What the database holds of each character, so a save writes only the items that changed.
    private readonly Dictionary<string, Character> stored = new(StringComparer.OrdinalIgnoreCase);
    private long nextItemId = 1;

    /// <summary>
    /// Where characters are kept between runs; null keeps them in memory only. A new character and
    /// every saved change is committed there before the store changes and the caller hears of it.
    /// </summary>
    public ServerDatabase? Database { get; set; }

    /// <summary>Characters changed without saving (positions while walking), waiting for <see cref="SaveUnsaved"/>.</summary>
    public int UnsavedCount
    {
        get
        {
            lock (gate)
            {
                return unsaved.Count;
            }
        }
    }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return byName.Count;
            }
        }
    }

    /// <summary>The rule for character names: 4 to 16 letters and digits (ASCII).</summary>
    public static bool IsValidName(string? name)
    {
        if (name == null || name.Length is < MinNameLength or > MaxNameLength)
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>An account's characters, the most recently played (or created) first.</summary>
    public IReadOnlyList<Character> ForAccount(string account)
    {
        lock (gate)
        {
            return byName.Values.Where(c => c.Account == account)
                .OrderByDescending(c => c.LastPlayedUtc).ThenByDescending(c => c.CreatedUtc).ThenBy(c => c.Name, StringComparer.Ordinal)
                .ToArray();
        }
    }

    public Character? Find(string name)
    {
        lock (gate)
        {
            return byName.GetValueOrDefault(name);
        }
    }

    /// <summary>The account's character of that name (letter case ignored), or null.</summary>
    public Character? Find(string account, string name)
    {
        var c = Find(name);
        return c != null && c.Account == account ? c : null;
    }

    /// <summary>Creates a level-1 character on an account with a free slot; its place is set when it first plays.</summary>
    public CreateOutcome Create(string account, string name, int classId, CharacterLook look, int slots, string startMap, DateTime nowUtc, out Character? created)
    {
        created = null;
        if (!IsValidName(name))
        {
            return CreateOutcome.InvalidName;
        }

        lock (gate)
        {
            if (byName.Values.Count(c => c.Account == account) >= slots)
            {
                return CreateOutcome.NoFreeSlot;
            }

            if (byName.ContainsKey(name))
            {
                return CreateOutcome.NameTaken;
            }

            var fresh = new Character(name, account, classId, 1, 0, -1, look, startMap, 0, 0, 0, false, nowUtc, nowUtc);
            Database?.AddCharacter(fresh);
            byName.Add(name, fresh);
            stored[name] = fresh;
            created = fresh;
        }

        return CreateOutcome.Created;
    }

    /// <summary>
    /// Applies a change to a character that still exists; null when it does not. Saved (the default),
    /// the character is stored whole before this returns; unsaved (a position while walking), it waits
    /// for the next <see cref="SaveUnsaved"/> or saved change.
    /// </summary>
    public Character? Update(string name, Func<Character, Character> change, bool save = true) => Update(name, change, save, null);

    /// <summary>
    /// As <see cref="Update(string, Func{Character, Character}, bool)"/>, saved, with what
    /// <paramref name="alongside"/> writes in the same transaction (given the changed character); when
    /// the write fails neither is stored and the character stays as it was.
    /// </summary>
    public Character? UpdateWith(string name, Func<Character, Character> change, Action<Microsoft.Data.Sqlite.SqliteCommand, Character> alongside)
    {
        ArgumentNullException.ThrowIfNull(alongside);
        return Update(name, change, true, alongside);
    }

    private Character? Update(string name, Func<Character, Character> change, bool save, Action<Microsoft.Data.Sqlite.SqliteCommand, Character>? alongside)
    {
        lock (gate)
        {
            if (!byName.TryGetValue(name, out var old))
            {
                return null;
            }

            var updated = change(old);
            if (save)
            {
                Database?.SaveCharacters([(stored.GetValueOrDefault(name), updated)], alongside == null ? null : c => alongside(c, updated));
                stored[name] = updated;
                unsaved.Remove(name);
            }
            else
            {
                unsaved.Add(name);
            }

            byName[name] = updated;
            return updated;
        }
    }

    /// <summary>
    /// Changes two characters at once, stored in one transaction (the first one's rows first, so an
    /// item may move from it to the second); null, and neither changes, when either does not exist.
    /// </summary>
    public (Character First, Character Second)? UpdateBoth(string first, Func<Character, Character> changeFirst, string second, Func<Character, Character> changeSecond)
    {
        ArgumentNullException.ThrowIfNull(changeFirst);
        ArgumentNullException.ThrowIfNull(changeSecond);
        lock (gate)
        {
            if (!byName.TryGetValue(first, out var a) || !byName.TryGetValue(second, out var b) || string.Equals(a.Name, b.Name, StringComparison.OrdinalIgnoreCase))
            {
                return null;
            }

            var (na, nb) = (changeFirst(a), changeSecond(b));
            Database?.SaveCharacters([(stored.GetValueOrDefault(a.Name), na), (stored.GetValueOrDefault(b.Name), nb)]);
            foreach (var now in new[] { na, nb })
            {
                stored[now.Name] = now;
                unsaved.Remove(now.Name);
                byName[now.Name] = now;
            }

            return (na, nb);
        }
    }

    /// <summary>Stores every character changed without saving, in one transaction; how many there were.</summary>
    public int SaveUnsaved()
    {
        lock (gate)
        {
            if (unsaved.Count == 0)
            {
                return 0;
            }

            var changed = unsaved.Select(n => (stored.GetValueOrDefault(n), byName[n])).ToArray();
            Database?.SaveCharacters(changed);
            foreach (var (_, now) in changed)
            {
                stored[now.Name] = now;
            }

            unsaved.Clear();
            return changed.Length;
        }
    }

    /// <summary>A new item instance id, never handed out before on this server (nor stored in its database).</summary>
    public long NewItemId()
    {
        lock (gate)
        {
            return nextItemId++;
        }
    }

    public IReadOnlyList<Character> Snapshot()
    {
        lock (gate)
        {
            return byName.Values.OrderBy(c => c.Name, StringComparer.Ordinal).ToArray();
        }
    }

    /// <summary>Puts back characters read from the database or an earlier data file.</summary>
    public void Restore(IEnumerable<Character> characters)
    {
        lock (gate)
        {
            foreach (var c in characters)
            {
                if (!IsValidName(c.Name) || !byName.TryAdd(c.Name, c))
                {
                    throw new FormatException($"the character \"{c.Name}\" has a name that is not valid or appears twice.");
                }

                stored[c.Name] = c;
                foreach (var item in c.Items)
                {
                    nextItemId = Math.Max(nextItemId, item.Id + 1);
                }
            }
        }
    }
}
