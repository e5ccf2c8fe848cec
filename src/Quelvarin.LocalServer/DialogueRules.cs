using System.Text.Json;
using Quelvarin.Content.Dialogue;

namespace Quelvarin.LocalServer;

/// <summary>Variables that must all hold their values (a variable not set reads −99).</summary>
public sealed record VariableCondition(IReadOnlyDictionary<string, int> Values)
{
    public bool Holds(Func<string, int> read) => Values.All(v => read(v.Key) == v.Value);
}

/// <summary>A dialogue's branch, taken when its condition holds (the first that holds wins; "start" when none does).</summary>
public sealed record BranchRule(string Branch, VariableCondition When);

/// <summary>The answers leading to an EXTRO, withheld while the condition holds.</summary>
public sealed record WithholdRule(string Extro, VariableCondition When);

/// <summary>What the server decides about one dialogue: its script, its branches and the answers it withholds.</summary>
public sealed class DialogueRule
{
    public DialogueRule(TovlScript script, IReadOnlyList<BranchRule> branches, IReadOnlyList<WithholdRule> withhold)
    {
        Script = script;
        Branches = branches;
        Withhold = withhold;
    }

    public TovlScript Script { get; }

    public IReadOnlyList<BranchRule> Branches { get; }

    public IReadOnlyList<WithholdRule> Withhold { get; }

    public string BranchFor(Func<string, int> read) => Branches.FirstOrDefault(b => b.When.Holds(read))?.Branch ?? DialogueRules.StartBranch;

    /// <summary>The ids of the answers withheld now, in the script's order.</summary>
    public List<string> WithheldFor(Func<string, int> read)
    {
        var extros = Withhold.Where(w => w.When.Holds(read)).Select(w => w.Extro).ToHashSet(StringComparer.Ordinal);
        return Script.Options.Where(o => extros.Contains(o.getBranch())).Select(o => o.getID()).ToList();
    }
}

/// <summary>
/// The conversations as the server runs them: every TOVL script of content/dialogue (read with the
/// game's own parser, no variables filled in) and content/server/dialogue.json, which says how near an
/// NPC a character must stand to talk to it and, per dialogue, which branch opens it and which answers
/// are withheld, by the character's server variables. A script that does not load, a rule naming a
/// dialogue, branch or EXTRO that does not exist, or a map NPC whose script is missing stops the start
/// with a message naming the file.
/// </summary>
public sealed class DialogueRules
{
    public const string RulesFile = "server/dialogue.json";
    public const string ScriptFolder = "dialogue";
    public const string StartBranch = "start";

    private readonly Dictionary<string, DialogueRule> dialogues;

    private DialogueRules(Dictionary<string, DialogueRule> dialogues, float reach)
    {
        this.dialogues = dialogues;
        Reach = reach;
    }

    /// <summary>How far from an NPC (its place on the map) the character's last reported place may be for a conversation.</summary>
    public float Reach { get; }

    public IReadOnlyDictionary<string, DialogueRule> Dialogues => dialogues;

    public DialogueRule? Dialogue(string id) => dialogues.GetValueOrDefault(id);

    public static DialogueRules Load(string root)
    {
        var scripts = new Dictionary<string, TovlScript>(StringComparer.Ordinal);
        var folder = Path.Combine(root, ScriptFolder);
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.tovl").Order(StringComparer.Ordinal))
            {
                var name = ScriptFolder + "/" + Path.GetFileNameWithoutExtension(file);
                TovlScript script;
                try
                {
                    script = TovlParser.Load(File.ReadAllText(file), name);
                }
                catch (Exception e) when (e is TovlException or IOException)
                {
                    throw new FormatException($"{file}: {e.Message}", e);
                }

                if (!scripts.TryAdd(script.DialogueId, script))
                {
                    throw new FormatException($"{file}: the dialogue id {script.DialogueId} is already {scripts[script.DialogueId].Name}'s.");
                }
            }
        }

        var path = Path.Combine(root, RulesFile);
        using var json = Read(path);
        try
        {
            var top = json.RootElement;
            var reach = top.GetProperty("reach").GetSingle();
            if (!float.IsFinite(reach) || reach <= 0f)
            {
                throw new FormatException("reach is a distance above 0.");
            }

            var rules = new Dictionary<string, DialogueRule>(StringComparer.Ordinal);
            var given = top.TryGetProperty("dialogues", out var d) ? d : default;
            foreach (var (id, script) in scripts)
            {
                var branches = new List<BranchRule>();
                var withhold = new List<WithholdRule>();
                if (given.ValueKind == JsonValueKind.Object && given.TryGetProperty(id, out var rule))
                {
                    foreach (var b in Array(rule, "branches"))
                    {
                        var branch = b.GetProperty("branch").GetString() ?? string.Empty;
                        if (!script.Intros.ContainsKey(branch))
                        {
                            throw new FormatException($"the dialogue {id} has no INTRO {branch}.");
                        }

                        branches.Add(new BranchRule(branch, Condition(b)));
                    }

                    foreach (var w in Array(rule, "withhold"))
                    {
                        var extro = w.GetProperty("extro").GetString() ?? string.Empty;
                        if (!script.Extros.ContainsKey(extro))
                        {
                            throw new FormatException($"the dialogue {id} has no EXTRO {extro}.");
                        }

                        withhold.Add(new WithholdRule(extro, Condition(w)));
                    }
                }

                if (!script.Intros.ContainsKey(StartBranch))
                {
                    throw new FormatException($"the dialogue {id} ({script.Name}) has no INTRO {StartBranch}.");
                }

                rules[id] = new DialogueRule(script, branches, withhold);
            }

            if (given.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in given.EnumerateObject())
                {
                    if (!scripts.ContainsKey(p.Name))
                    {
                        throw new FormatException($"the dialogue {p.Name} has no script in {ScriptFolder}/.");
                    }
                }
            }

            return new DialogueRules(rules, reach);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException or JsonException)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
    }

    private static IEnumerable<JsonElement> Array(JsonElement e, string name) =>
        e.TryGetProperty(name, out var list) ? list.EnumerateArray() : Enumerable.Empty<JsonElement>();

    private static VariableCondition Condition(JsonElement e)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (e.TryGetProperty("when", out var when))
        {
            foreach (var p in when.EnumerateObject())
            {
                var name = ServerVariableNames.Normalize(p.Name);
                if (!ServerVariableNames.IsValid(name))
                {
                    throw new FormatException($"{p.Name} is not a valid variable name.");
                }

                values[name] = p.Value.GetInt32();
            }
        }

        return new VariableCondition(values);
    }

    private static JsonDocument Read(string path)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
    }
}
