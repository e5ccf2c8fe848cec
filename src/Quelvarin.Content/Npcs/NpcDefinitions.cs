/*
 * Turns the text of the NPC file into definitions keyed by id, or into a list of errors. Parse
 * walks the lines and hands each one to ParseLine, which cuts it into fields with Split, checks
 * the options and builds the definition. Problems travel as FormatException from the helpers up to
 * Parse, which adds source and line number and goes on, so one run reports every faulty line.
 * Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;
using Quelvarin.Content.Dialogue;
using Quelvarin.Content.Maps;
using static Quelvarin.Content.Dialogue.NPC_Animations;

namespace Quelvarin.Content.Npcs;

/// <summary>One NPC of the world: how it is called, its body, resting emote and voice, its quests and its look.</summary>
public sealed record NpcDefinition(
    string Id,
    string Name,
    int BodyType,
    Emote DefaultEmote,
    string Voice,
    string QuestId,
    IReadOnlyList<string> OtherQuestIds,
    IReadOnlyList<string> Look,
    int Line);

/// <summary>
/// The NPC file (content/npcs/npcs.txt, described in content/npcs/README.md): one line per NPC,
/// "npc", its id, then options key=value (a value with blanks in double quotes). Every error names
/// the file and the line; a file with any error gives no NPC.
/// </summary>
public static class NpcDefinitionFile
{
    public const string ResourceId = "npcs/npcs";
    public const string Source = "npcs/npcs.txt";

    /// <summary>The body types by their numbers, as the puppets know them.</summary>
    public static readonly string[] BodyTypes = ["male", "female", "dwarf_male", "dwarf_female", "ice_warrior", "katalyn", "imp", "female_child", "kobold", "mako"];

    /// <summary>The voices an NPC may speak with (sounds "SFX/Voices/" + id).</summary>
    public static readonly string[] Voices = ["silent", "low", "mid", "high", "gruff", "chirpy"];

    private static readonly string[] Keys = ["name", "body", "emote", "voice", "quest", "quests", "look"];

    /// <summary>
    /// When Errors is not empty, Parse leaves Npcs empty, so check Succeeded before taking an empty
    /// dictionary for a file without NPCs.
    /// </summary>
    public sealed record Result(IReadOnlyDictionary<string, NpcDefinition> Npcs, IReadOnlyList<string> Errors)
    {
        public bool Succeeded => Errors.Count == 0;
    }

    public static Result Parse(string text, string source = Source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var npcs = new Dictionary<string, NpcDefinition>(StringComparer.Ordinal);
        var errors = new List<string>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var number = i + 1;
            // Trim also takes off the '\r' that splitting at '\n' leaves on Windows line ends.
            var line = lines[i].Trim();
            // Only a leading '#' makes a comment; further along the line it is ordinary field
            // text.
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            try
            {
                var npc = ParseLine(line, number);
                // TryAdd keeps the first definition, so the message can name its line. The throw
                // lands in the catch below and is reported like a parse error.
                if (!npcs.TryAdd(npc.Id, npc))
                {
                    throw new FormatException($"the NPC {npc.Id} is already on line {npcs[npc.Id].Line}.");
                }
            }
            catch (FormatException e)
            {
                errors.Add($"{source}:{number}: {e.Message}");
            }
        }

        // One bad line discards the good ones too, so callers never work with a partial set.
        return errors.Count > 0 ? new Result(new Dictionary<string, NpcDefinition>(), errors) : new Result(npcs, errors);
    }

    /// <summary>
    /// Throws at the first problem found, so a line yields at most one error even if several
    /// options are wrong.
    /// </summary>
    private static NpcDefinition ParseLine(string line, int number)
    {
        var fields = Split(line);
        if (fields.Count < 2 || fields[0] != "npc")
        {
            throw new FormatException("a line is \"npc\", an id and its options.");
        }

        var id = fields[1];
        if (!Map_MapFileParser.IsId(id))
        {
            throw new FormatException($"'{id}' is not an NPC id (lower-case letters, digits and _).");
        }

        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var field in fields.Skip(2))
        {
            // Only the first '=' separates key from value; later ones stay in the value. A field
            // without '=' is rejected even when it is a known key.
            var eq = field.IndexOf('=', StringComparison.Ordinal);
            var key = eq < 0 ? field : field[..eq];
            if (eq < 0 || !Keys.Contains(key))
            {
                throw new FormatException($"'{field}' is no option of an NPC ({string.Join(", ", Keys)}).");
            }

            if (!options.TryAdd(key, field[(eq + 1)..]))
            {
                throw new FormatException($"the option {key} is given twice.");
            }
        }

        // The length is measured after trimming, so a quoted name of blanks only counts as
        // missing.
        var name = options.GetValueOrDefault("name")?.Trim();
        if (string.IsNullOrEmpty(name) || name.Length > 40)
        {
            throw new FormatException("an NPC needs a name of 1 to 40 characters (name=\"...\").");
        }

        // A missing body becomes the empty string, which is not in the array, so IndexOf gives -1
        // and the option is in effect required.
        var body = Array.IndexOf(BodyTypes, options.GetValueOrDefault("body") ?? string.Empty);
        if (body < 0)
        {
            throw new FormatException($"body= is one of {string.Join(", ", BodyTypes)}.");
        }

        var emote = Emote.Idle;
        if (options.TryGetValue("emote", out var emoteName) && !TryParseEmote(emoteName, out emote))
        {
            throw new FormatException($"'{emoteName}' is no NPC emote.");
        }

        // Only an absent option falls back to "mid"; a bare "voice=" gives an empty value and is
        // an error.
        var voice = options.GetValueOrDefault("voice") ?? "mid";
        if (!Voices.Contains(voice))
        {
            throw new FormatException($"voice= is one of {string.Join(", ", Voices)}.");
        }

        var quest = options.GetValueOrDefault("quest") ?? string.Empty;
        // Empty entries vanish, so "a,,b" gives a and b. Blanks after the commas need the whole
        // value in quotes, or Split would cut it apart.
        var others = (options.GetValueOrDefault("quests") ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The main quest is checked along with the others, and the length filter lets an absent
        // one pass. Only the form of the ids is tested, not whether such quests exist.
        foreach (var q in others.Append(quest).Where(q => q.Length > 0))
        {
            if (!Map_MapFileParser.IsId(q))
            {
                throw new FormatException($"'{q}' is not a quest id.");
            }
        }

        // No look option gives an empty array and skips the check, whereas "look=" gives one empty
        // part and fails it.
        var look = options.TryGetValue("look", out var lookText) ? lookText.Split('|') : [];
        if (look.Length > 0 && !LooksLikeAppearance(look, body))
        {
            throw new FormatException("look= is an appearance: body type (the NPC's), skin tone, then groups of four (detail id, main colour, detail colour, upgrade).");
        }

        return new NpcDefinition(id, name, body, emote, voice, quest, others, look, number);
    }

    /// <summary>
    /// Valid lengths are 2, 6, 10 and so on. For body 1, "1|3" passes, "0|3" fails on the body and
    /// "1|3|5" on the length. The contents of the groups of four are not examined.
    /// </summary>
    private static bool LooksLikeAppearance(string[] look, int body) =>
        look.Length >= 2 && (look.Length - 2) % 4 == 0
        && int.TryParse(look[0], NumberStyles.None, CultureInfo.InvariantCulture, out var b) && b == body
        && int.TryParse(look[1], NumberStyles.None, CultureInfo.InvariantCulture, out _);

    /// <summary>Fields separated by blanks; a value in double quotes keeps its blanks ("name=\"Old Wen\"" gives name=Old Wen).</summary>
    private static List<string> Split(string line)
    {
        var fields = new List<string>();
        var current = new StringBuilder();
        var quoted = false;
        foreach (var c in line)
        {
            if (c == '"')
            {
                // Quotes only switch the mode and are dropped, wherever they stand in a field;
                // there is no way to write a literal one.
                quoted = !quoted;
            }
            else if (char.IsWhiteSpace(c) && !quoted)
            {
                if (current.Length > 0)
                {
                    fields.Add(current.ToString());
                    current.Clear();
                }
            }
            else
            {
                current.Append(c);
            }
        }

        if (quoted)
        {
            throw new FormatException("a double quote is not closed.");
        }

        // The last field has no blank after it to close it, so it is added here.
        if (current.Length > 0)
        {
            fields.Add(current.ToString());
        }

        return fields;
    }
}
