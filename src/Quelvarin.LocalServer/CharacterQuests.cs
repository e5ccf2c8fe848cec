namespace Quelvarin.LocalServer;

/// <summary>
/// The characters' quests: each one's progress (accepted, step, counter, turned in) and the quests the
/// character tracks, stored before the store changes when a database is attached. Thread-safe.
/// </summary>
public sealed class CharacterQuests
{
    /// <summary>How many quests a character may track at once.</summary>
    public const int MostTracked = 2;

    private readonly object gate = new();
    private readonly Dictionary<string, Dictionary<string, (QuestProgress Progress, int Tracked)>> byCharacter = new(StringComparer.OrdinalIgnoreCase);

    public ServerDatabase? Database { get; set; }

    public QuestProgress? Get(string character, string questId)
    {
        lock (gate)
        {
            return byCharacter.TryGetValue(character, out var quests) && quests.TryGetValue(questId, out var q) ? q.Progress : null;
        }
    }

    /// <summary>A character's quests, by id.</summary>
    public IReadOnlyList<QuestProgress> Of(string character)
    {
        lock (gate)
        {
            return byCharacter.TryGetValue(character, out var quests) ? quests.Values.Select(q => q.Progress).OrderBy(q => q.QuestId, StringComparer.Ordinal).ToArray() : [];
        }
    }

    public bool IsCompleted(string character, string questId) => Get(character, questId) is { Completed: true };

    /// <summary>The tracked quests, top first.</summary>
    public IReadOnlyList<string> Tracked(string character)
    {
        lock (gate)
        {
            return byCharacter.TryGetValue(character, out var quests)
                ? quests.Where(q => q.Value.Tracked >= 0 && !q.Value.Progress.Completed).OrderBy(q => q.Value.Tracked).Select(q => q.Key).ToArray()
                : [];
        }
    }

    /// <summary>Stores a quest's progress (its tracking unchanged); written to the database first when one is attached.</summary>
    public void Set(string character, QuestProgress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        lock (gate)
        {
            var tracked = TrackedPlace(character, progress.QuestId);
            Database?.SetQuest(character, progress, tracked);
            Put(character, progress, tracked);
        }
    }

    /// <summary>Puts a progress already written (inside another store's transaction) into the store.</summary>
    public void Written(string character, QuestProgress progress)
    {
        lock (gate)
        {
            Put(character, progress, progress.Completed ? -1 : TrackedPlace(character, progress.QuestId));
        }
    }

    /// <summary>The quests to track, top first: only accepted quests not yet turned in, each once, at most <see cref="MostTracked"/>; the rest is dropped. What was kept.</summary>
    public IReadOnlyList<string> SetTracked(string character, IEnumerable<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        lock (gate)
        {
            if (!byCharacter.TryGetValue(character, out var quests))
            {
                return [];
            }

            var kept = ids.Select(i => i.Trim().ToLowerInvariant())
                .Where(i => quests.TryGetValue(i, out var q) && !q.Progress.Completed)
                .Distinct(StringComparer.Ordinal).Take(MostTracked).ToArray();
            foreach (var (id, q) in quests.ToArray())
            {
                var place = Array.IndexOf(kept, id);
                if (place != q.Tracked)
                {
                    Database?.SetQuest(character, q.Progress, place);
                    quests[id] = (q.Progress, place);
                }
            }

            return kept;
        }
    }

    public void Restore(IEnumerable<(string Character, QuestProgress Progress, int Tracked)> quests)
    {
        ArgumentNullException.ThrowIfNull(quests);
        lock (gate)
        {
            foreach (var (character, progress, tracked) in quests)
            {
                Put(character, progress, tracked);
            }
        }
    }

    private int TrackedPlace(string character, string questId) =>
        byCharacter.TryGetValue(character, out var quests) && quests.TryGetValue(questId, out var q) ? q.Tracked : -1;

    private void Put(string character, QuestProgress progress, int tracked)
    {
        if (!byCharacter.TryGetValue(character, out var quests))
        {
            quests = new Dictionary<string, (QuestProgress, int)>(StringComparer.Ordinal);
            byCharacter[character] = quests;
        }

        quests[progress.QuestId] = (progress, tracked);
    }
}
