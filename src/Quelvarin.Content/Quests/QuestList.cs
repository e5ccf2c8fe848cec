using System.Globalization;

namespace Quelvarin.Content.Quests;

/// <summary>One quest or hunt of the quest list: its id (lower case), display name, minimum level and where it starts.</summary>
public sealed record QuestListRecord(string quest_id, string quest_name, int level_requirement, string start_info)
{
    public const string DefaultId = "the_quest";
    public const string DefaultName = "The Amazing Quest";
    public const int DefaultLevel = 1;
    public const string DefaultStartInfo = "This quest can be started somewhere!";

    public static QuestListRecord Fresh(string id) => new(id, DefaultName, DefaultLevel, DefaultStartInfo);
}

/// <summary>
/// The quest list file (content/Data/QuestList.txt): key-per-line records. Lines are trimmed; empty
/// lines and lines starting with "#" are skipped; a line is split at its first ":" into an upper-cased
/// key and a trimmed value (no ":": the key alone, value ""). "QUEST ID" starts a record (id lower-cased),
/// "NAME", "START INFO" and "LEVEL REQUIREMENT" set its fields, "SAVE" stores it; other keys are ignored.
/// <para>
/// What the format leaves loose is a data error here, each naming the source and the line: a field or
/// SAVE before any QUEST ID, an empty id, a level that is not a whole number, an id saved twice, and a
/// record begun but never saved. The records that read are kept either way.
/// </para>
/// </summary>
public static class QuestListFile
{
    public const string ResourceId = "Data/QuestList";
    public const string Source = "Data/QuestList.txt";

    public sealed record Result(IReadOnlyDictionary<string, QuestListRecord> Quests, IReadOnlyList<string> Errors)
    {
        public bool Succeeded => Errors.Count == 0;
    }

    public static Result Parse(string text, string source = Source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var quests = new Dictionary<string, QuestListRecord>(StringComparer.Ordinal);
        var errors = new List<string>();
        QuestListRecord? current = null;
        var currentLine = 0;
        var saved = true;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var number = i + 1;
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var colon = line.IndexOf(':', StringComparison.Ordinal);
            var key = (colon < 0 ? line : line[..colon]).Trim().ToUpperInvariant();
            var value = colon < 0 ? string.Empty : line[(colon + 1)..].Trim();
            if (key == "QUEST ID")
            {
                if (!saved && current != null)
                {
                    errors.Add($"{source}:{currentLine}: the record \"{current.quest_id}\" is never saved.");
                }

                var id = value.ToLowerInvariant();
                if (id.Length == 0)
                {
                    errors.Add($"{source}:{number}: QUEST ID without an id.");
                }

                current = QuestListRecord.Fresh(id);
                currentLine = number;
                saved = false;
                continue;
            }

            if (key is not ("NAME" or "START INFO" or "LEVEL REQUIREMENT" or "SAVE"))
            {
                continue;
            }

            if (current == null)
            {
                errors.Add($"{source}:{number}: {key} before any QUEST ID.");
                continue;
            }

            switch (key)
            {
                case "NAME":
                    current = current with { quest_name = value };
                    break;
                case "START INFO":
                    current = current with { start_info = value };
                    break;
                case "LEVEL REQUIREMENT":
                    if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level))
                    {
                        current = current with { level_requirement = level };
                    }
                    else
                    {
                        errors.Add($"{source}:{number}: the level requirement \"{value}\" is not a whole number.");
                    }

                    break;
                default:
                    if (current.quest_id.Length == 0)
                    {
                        saved = true;
                    }
                    else if (!quests.TryAdd(current.quest_id, current))
                    {
                        errors.Add($"{source}:{number}: the quest \"{current.quest_id}\" is saved twice; the first is kept.");
                    }

                    saved = true;
                    break;
            }
        }

        if (!saved && current != null)
        {
            errors.Add($"{source}:{currentLine}: the record \"{current.quest_id}\" is never saved.");
        }

        return new Result(quests, errors);
    }
}
