using System.Text.Json;
using Quelvarin.Content.Quests;

namespace Quelvarin.LocalServer;

/// <summary>One step of a quest: a kill step counts granted kills of a mob kind; a visit step ends on entering a map; a talk step ends in a conversation with an NPC of a dialogue.</summary>
public sealed record QuestStep(string? KillMob, int Count, string? VisitMap, string Text)
{
    public bool IsKill => KillMob != null;

    /// <summary>The dialogue whose conversation ends a talk step (its script calls "advance_quest:" with the quest), or null.</summary>
    public string? TalkTo { get; init; }
}

/// <summary>A quest or hunt as the server serves it: who gives it where, what it needs, its steps and rewards.</summary>
public sealed record QuestRule(
    string Id,
    string Name,
    bool IsHunt,
    bool IsMain,
    int Level,
    string Giver,
    string Map,
    IReadOnlyList<string> Requires,
    string Brief,
    IReadOnlyList<QuestStep> Steps,
    long Coins,
    int Title,
    IReadOnlyList<string> Items)
{
    /// <summary>The crystals the quest rewards (the cash shop's currency; 0: none).</summary>
    public long Crystals { get; init; }
}

/// <summary>Where a character stands in one quest: the step it is on (the step count once all are done), that step's counter, and whether it was turned in.</summary>
public sealed record QuestProgress(string QuestId, int Step, int Count, bool Completed);

/// <summary>
/// The quests the server serves (server/quests.json, with names and level requirements from
/// Data/QuestList.txt) and the rules of offering, accepting and turning them in. A file that does not
/// read, a quest the list does not name, an unknown mob, a missing prerequisite or a step without
/// its count stops the start with a message naming the file.
/// </summary>
public sealed class QuestRules
{
    public const string QuestsFile = "server/quests.json";

    private readonly Dictionary<string, QuestRule> quests;

    private QuestRules(Dictionary<string, QuestRule> quests) => this.quests = quests;

    public IEnumerable<QuestRule> All => quests.Values;

    public QuestRule? Quest(string? id) => id != null && quests.TryGetValue(id.Trim().ToLowerInvariant(), out var q) ? q : null;

    /// <summary>No quests at all (a content folder without the file).</summary>
    public static QuestRules Empty { get; } = new(new Dictionary<string, QuestRule>(StringComparer.Ordinal));

    public static QuestRules Load(string root, IReadOnlyCollection<string> mobIds)
    {
        ArgumentNullException.ThrowIfNull(mobIds);
        var path = Path.Combine(root, QuestsFile);
        if (!File.Exists(path))
        {
            return Empty;
        }

        var listPath = Path.Combine(root, QuestListFile.Source);
        try
        {
            var list = QuestListFile.Parse(File.ReadAllText(listPath), listPath);
            if (!list.Succeeded)
            {
                throw new FormatException(string.Join(Environment.NewLine, list.Errors));
            }

            using var json = JsonDocument.Parse(File.ReadAllText(path));
            return Parse(json.RootElement, list.Quests, mobIds, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
    }

    public static QuestRules Parse(JsonElement root, IReadOnlyDictionary<string, QuestListRecord> list, IReadOnlyCollection<string> mobIds, string path)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(mobIds);
        var quests = new Dictionary<string, QuestRule>(StringComparer.Ordinal);
        foreach (var q in root.GetProperty("quests").EnumerateArray())
        {
            var id = Text(q, "id").ToLowerInvariant();
            if (!list.TryGetValue(id, out var listed))
            {
                throw new FormatException($"{path}: the quest \"{id}\" is not in {QuestListFile.Source}.");
            }

            var steps = new List<QuestStep>();
            foreach (var s in q.GetProperty("steps").EnumerateArray())
            {
                var text = Text(s, "text");
                if (s.TryGetProperty("kill", out var kill))
                {
                    var mob = kill.GetString() ?? string.Empty;
                    var count = s.GetProperty("count").GetInt32();
                    if (!mobIds.Contains(mob) || count < 1)
                    {
                        throw new FormatException($"{path}: the quest \"{id}\" has a kill step of \"{mob}\" × {count}: not a mob kind with a count of at least 1.");
                    }

                    steps.Add(new QuestStep(mob, count, null, text));
                }
                else if (s.TryGetProperty("talk", out var talk))
                {
                    steps.Add(new QuestStep(null, 1, null, text) { TalkTo = (talk.GetString() ?? string.Empty).ToLowerInvariant() });
                }
                else
                {
                    steps.Add(new QuestStep(null, 1, Text(s, "visit"), text));
                }
            }

            if (steps.Count == 0)
            {
                throw new FormatException($"{path}: the quest \"{id}\" has no step.");
            }

            var rewards = q.GetProperty("rewards");
            var rule = new QuestRule(
                id,
                listed.quest_name,
                Text(q, "kind") == "hunt",
                q.GetProperty("main").GetBoolean(),
                listed.level_requirement,
                Text(q, "giver"),
                Text(q, "map"),
                q.GetProperty("requires").EnumerateArray().Select(r => (r.GetString() ?? string.Empty).ToLowerInvariant()).ToArray(),
                Text(q, "brief"),
                steps,
                Math.Max(0, rewards.GetProperty("coins").GetInt64()),
                rewards.GetProperty("title").GetInt32(),
                rewards.GetProperty("items").EnumerateArray().Select(i => i.GetString() ?? string.Empty).ToArray())
            {
                Crystals = rewards.TryGetProperty("crystals", out var crystals) ? Math.Max(0, crystals.GetInt64()) : 0,
            };
            if (!quests.TryAdd(id, rule))
            {
                throw new FormatException($"{path}: the quest \"{id}\" is listed twice.");
            }
        }

        foreach (var q in quests.Values)
        {
            var missing = q.Requires.Where(r => !quests.ContainsKey(r)).ToArray();
            if (missing.Length > 0)
            {
                throw new FormatException($"{path}: the quest \"{q.Id}\" requires {string.Join(", ", missing)}, which are not quests.");
            }
        }

        return new QuestRules(quests);
    }

    /// <summary>Why the character cannot be offered (or accept) the quest now, or null: its level, its completed prerequisites, the map it stands on, and a quest not already taken.</summary>
    public static string? AcceptRefusal(QuestRule quest, int level, string? mapId, QuestProgress? state, Func<string, bool> completed)
    {
        ArgumentNullException.ThrowIfNull(quest);
        ArgumentNullException.ThrowIfNull(completed);
        if (state is { Completed: true })
        {
            return "already completed";
        }

        if (state != null)
        {
            return "already accepted";
        }

        if (level < quest.Level)
        {
            return $"level {level} is below the quest's {quest.Level}";
        }

        if (!string.Equals(mapId, quest.Map, StringComparison.OrdinalIgnoreCase))
        {
            return $"given on {quest.Map}, not on {mapId ?? "no map"}";
        }

        var open = quest.Requires.FirstOrDefault(r => !completed(r));
        return open != null ? $"\"{open}\" is not completed" : null;
    }

    /// <summary>Why the character cannot turn the quest in now, or null: accepted, not yet turned in, every step done on the server, at the giver's map.</summary>
    public static string? TurnInRefusal(QuestRule quest, string? mapId, QuestProgress? state)
    {
        ArgumentNullException.ThrowIfNull(quest);
        if (state == null)
        {
            return "not accepted";
        }

        if (state.Completed)
        {
            return "already turned in";
        }

        if (state.Step < quest.Steps.Count)
        {
            return $"step {state.Step + 1} of {quest.Steps.Count} is not done";
        }

        return string.Equals(mapId, quest.Map, StringComparison.OrdinalIgnoreCase) ? null : $"turned in on {quest.Map}, not on {mapId ?? "no map"}";
    }

    /// <summary>The progress after one granted kill of a mob kind: counted on a kill step of that kind, the step ending at its count; null when the kill does not count.</summary>
    public static QuestProgress? AfterKill(QuestRule quest, QuestProgress state, string mob)
    {
        ArgumentNullException.ThrowIfNull(quest);
        ArgumentNullException.ThrowIfNull(state);
        if (state.Completed || state.Step >= quest.Steps.Count || quest.Steps[state.Step].KillMob != mob)
        {
            return null;
        }

        var count = state.Count + 1;
        return count >= quest.Steps[state.Step].Count ? state with { Step = state.Step + 1, Count = 0 } : state with { Count = count };
    }

    /// <summary>The progress after entering a map: a visit step of that map ends; null when nothing changes.</summary>
    public static QuestProgress? AfterVisit(QuestRule quest, QuestProgress state, string mapId) =>
        AfterStep(quest, state, step => string.Equals(step.VisitMap, mapId, StringComparison.OrdinalIgnoreCase));

    /// <summary>The progress after a conversation of a dialogue that advances this quest: a talk step of that dialogue ends; null when nothing changes.</summary>
    public static QuestProgress? AfterTalk(QuestRule quest, QuestProgress state, string dialogueId) =>
        AfterStep(quest, state, step => string.Equals(step.TalkTo, dialogueId, StringComparison.OrdinalIgnoreCase));

    /// <summary>The next step when the current one (of a quest not turned in) is one that <paramref name="ends"/>; null otherwise.</summary>
    private static QuestProgress? AfterStep(QuestRule quest, QuestProgress state, Func<QuestStep, bool> ends)
    {
        ArgumentNullException.ThrowIfNull(quest);
        ArgumentNullException.ThrowIfNull(state);
        return !state.Completed && state.Step < quest.Steps.Count && ends(quest.Steps[state.Step])
            ? state with { Step = state.Step + 1, Count = 0 }
            : null;
    }

    private static string Text(JsonElement e, string name) => e.GetProperty(name).GetString() ?? throw new FormatException($"\"{name}\" is not a text.");
}
