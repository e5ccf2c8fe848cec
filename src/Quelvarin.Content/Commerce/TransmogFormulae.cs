using System.Globalization;

namespace Quelvarin.Content.Commerce;

/// <summary>A numbered transmogrification formula: its requirements in order (item definition ids or set ids) and the item it makes.</summary>
public sealed record TransmogFormula(int Number, IReadOnlyList<string> RequirementSetsIds, string Result);

/// <summary>A formula the items on the table satisfy, and for each item (in slot order) the index of the requirement it fills.</summary>
public sealed record TransmogFormulaMatch(TransmogFormula Formula, IReadOnlyList<int> IngredientOrder);

/// <summary>
/// The transmogrification formulae (items/transmog.txt): named item sets and numbered formulae, and
/// the first formula a list of items satisfies. Lines are trimmed; empty ones are skipped.
/// <code>
/// SET: ORE bronze_ore|steel_ore
/// FORMULA: 12 bronze_sword + ORE + slime_gel = bronze_sword_red
/// </code>
/// A set line starts with "SET"; after its first five characters come the set id and its item ids
/// joined by "|". Any other line is a formula: after its nine-character label, with every "!"
/// removed, it splits at "=", "+" and blanks into the number, the requirements and the result. A
/// formula whose number does not read is skipped and named in the problems.
/// </summary>
public sealed class TransmogFormulae
{
    public const string ResourceId = "items/transmog";
    private const int SetLabelLength = 5;
    private const int FormulaLabelLength = 9;

    private readonly Dictionary<string, HashSet<string>> sets = new(StringComparer.Ordinal);
    private readonly List<TransmogFormula> formulae = new();

    public IReadOnlyDictionary<string, HashSet<string>> Sets => sets;

    public IReadOnlyList<TransmogFormula> Formulae => formulae;

    /// <summary>Reads a formula text; a line that cannot be read is named in <paramref name="problems"/> ("line N: what").</summary>
    public static TransmogFormulae Parse(string text, List<string>? problems = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var table = new TransmogFormulae();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            if (line.StartsWith("SET", StringComparison.Ordinal))
            {
                table.ParseSet(line);
            }
            else if (!table.ParseFormula(line))
            {
                problems?.Add($"line {number.ToString(CultureInfo.InvariantCulture)}: \"{(line.Length > 60 ? line[..60] : line)}\" has no formula number; skipped.");
            }
        }

        return table;
    }

    private void ParseSet(string line)
    {
        var parts = (line.Length > SetLabelLength ? line[SetLabelLength..] : string.Empty).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || sets.ContainsKey(parts[0]))
        {
            return;
        }

        sets[parts[0]] = new HashSet<string>(parts[1].Split('|', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
    }

    private bool ParseFormula(string line)
    {
        var body = (line.Length > FormulaLabelLength ? line[FormulaLabelLength..] : string.Empty).Replace("!", string.Empty, StringComparison.Ordinal);
        var pieces = body.Split(['=', '+', ' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length < 2 || !int.TryParse(pieces[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            return false;
        }

        formulae.Add(new TransmogFormula(n, pieces[1..^1], pieces[^1]));
        return true;
    }

    /// <summary>The formula of a number, or null.</summary>
    public TransmogFormula? Find(int number) => formulae.Find(f => f.Number == number);

    /// <summary>
    /// The first formula (in text order) with as many requirements as there are ingredients that they
    /// satisfy, with the ingredient order; null when none. <paramref name="isItem"/> tells whether an
    /// id names a known item definition (which then counts as the item, not a set).
    /// </summary>
    public TransmogFormulaMatch? GetFormulaMatchForIngredients(IReadOnlyList<string> ingredients, Func<string, bool> isItem)
    {
        ArgumentNullException.ThrowIfNull(ingredients);
        ArgumentNullException.ThrowIfNull(isItem);
        foreach (var formula in formulae)
        {
            if (formula.RequirementSetsIds.Count != ingredients.Count)
            {
                continue;
            }

            if (TryGetFormulaMatch(formula, ingredients, isItem) is { } match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Greedy, first-fit in slot order: each ingredient takes the lowest-indexed requirement still free that holds it.</summary>
    public TransmogFormulaMatch? TryGetFormulaMatch(TransmogFormula formula, IReadOnlyList<string> ingredients, Func<string, bool> isItem)
    {
        ArgumentNullException.ThrowIfNull(formula);
        ArgumentNullException.ThrowIfNull(ingredients);
        ArgumentNullException.ThrowIfNull(isItem);
        var requirements = new List<HashSet<string>?>();
        foreach (var id in formula.RequirementSetsIds)
        {
            if (isItem(id))
            {
                requirements.Add(new HashSet<string>(StringComparer.Ordinal) { id });
            }
            else if (sets.TryGetValue(id, out var set))
            {
                requirements.Add(set);
            }
            else
            {
                return null;
            }
        }

        var order = new List<int>();
        foreach (var ingredient in ingredients)
        {
            var at = MatchingRequirementSetIndex(ingredient, requirements);
            if (at < 0)
            {
                return null;
            }

            requirements[at] = null;
            order.Add(at);
        }

        return new TransmogFormulaMatch(formula, order);
    }

    /// <summary>The first index whose set is still free and holds the ingredient, or -1.</summary>
    public static int MatchingRequirementSetIndex(string ingredient, IReadOnlyList<HashSet<string>?> requirementSets)
    {
        ArgumentNullException.ThrowIfNull(requirementSets);
        for (var i = 0; i < requirementSets.Count; i++)
        {
            if (requirementSets[i] is { } set && set.Contains(ingredient))
            {
                return i;
            }
        }

        return -1;
    }
}
