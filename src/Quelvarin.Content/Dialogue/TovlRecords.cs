using static Quelvarin.Content.Dialogue.NPC_Animations;

namespace Quelvarin.Content.Dialogue;

/// <summary>One spoken or silent line of a section: its text (variables already filled in), the emote in force and the client commands that run when it shows.</summary>
public sealed class DialogueLine
{
    public readonly string _line;
    public readonly bool _silent;
    public readonly Emote _emote;
    public readonly List<int> _cc_ids;

    /// <param name="ccIds">Copied: later changes to the caller's list do not reach the line.</param>
    public DialogueLine(string line, bool silent, Emote emote, IEnumerable<int> ccIds, int sourceLine = 0)
    {
        ArgumentNullException.ThrowIfNull(ccIds);
        _line = line ?? string.Empty;
        _silent = silent;
        _emote = emote;
        _cc_ids = new List<int>(ccIds);
        SourceLine = sourceLine;
    }

    /// <summary>The line of the script file it was written on (1 for the first).</summary>
    public int SourceLine { get; }

    public string getLine() => _line;

    public bool getSilent() => _silent;

    public Emote getEmote() => _emote;

    public List<int> getClientCommandsId() => _cc_ids;

    public bool getShouldRunClientCommand() => _cc_ids.Count > 0;
}

/// <summary>An opening section: its id (lower case) and its lines in file order.</summary>
public class Intro
{
    public readonly List<DialogueLine> lines = new();
    public readonly string _id;

    public Intro(string id, int sourceLine = 0)
    {
        _id = id ?? string.Empty;
        SourceLine = sourceLine;
    }

    /// <summary>The line of the section's header.</summary>
    public int SourceLine { get; }

    public string getId() => _id;

    public List<DialogueLine> getLines() => lines;

    public void addLine(DialogueLine line) => lines.Add(line);
}

/// <summary>A closing section, which an answer opens; it may name a function the server carries out when the conversation ends.</summary>
public sealed class Extro : Intro
{
    public readonly string? _function;

    public Extro(string id, string? function, int sourceLine = 0)
        : base(id, sourceLine) => _function = function;

    public string? getFunction() => _function;

    /// <summary>Whether the function, trimmed, begins with the prefix, letter case ignored (never for none, nor when shorter than the prefix).</summary>
    public static bool FunctionStartsWith(string? function, string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        if (function == null)
        {
            return false;
        }

        var f = function.Trim();
        return f.Length >= prefix.Length && f.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The text after the function's first ":", trimmed and lower-cased; "" when it has none.</summary>
    public static string GetFunctionArgument(string? function)
    {
        var colon = function?.IndexOf(':', StringComparison.Ordinal) ?? -1;
        return colon < 0 ? string.Empty : function![(colon + 1)..].Trim().ToLowerInvariant();
    }
}

/// <summary>An answer button: its id (its decimal position among the script's answers), its text and the EXTRO it opens.</summary>
public sealed class DialogueOption
{
    public readonly string _option_id;
    public readonly string _text;
    public readonly string _destination_branch;

    public DialogueOption(string optionId, string text, string destinationBranch, int sourceLine = 0)
    {
        _option_id = optionId ?? string.Empty;
        _text = text ?? string.Empty;
        _destination_branch = destinationBranch ?? string.Empty;
        SourceLine = sourceLine;
    }

    public int SourceLine { get; }

    public string getText() => _text;

    public string getID() => _option_id;

    public string getBranch() => _destination_branch;
}

/// <summary>One client command as written: its words, and the line it was written on.</summary>
public sealed record TovlClientCommand(IReadOnlyList<string> Words, int SourceLine)
{
    /// <summary>The command word, upper-cased and trimmed ("" for none).</summary>
    public string Name => Words.Count > 0 ? Words[0].Trim().ToUpperInvariant() : string.Empty;

    /// <summary>The word at a position, or null when the command has fewer words.</summary>
    public string? Argument(int index) => index < Words.Count ? Words[index] : null;
}

/// <summary>A variable a script sets with SETVAR: the name normalized, and the value.</summary>
public readonly record struct TovlVariableSet(string Name, int Value, int SourceLine);

/// <summary>A whole script as a full load reads it.</summary>
public sealed class TovlScript
{
    public TovlScript(string name, string dialogueId)
    {
        Name = name;
        DialogueId = dialogueId;
    }

    /// <summary>The script's resource name, as errors name it.</summary>
    public string Name { get; }

    /// <summary>The dialogue id, lower case.</summary>
    public string DialogueId { get; }

    /// <summary>The client commands by id (the n-th "%" line of the file has id n).</summary>
    public Dictionary<int, TovlClientCommand> ClientCommands { get; } = new();

    public Dictionary<string, Intro> Intros { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Extro> Extros { get; } = new(StringComparer.Ordinal);

    /// <summary>Every answer of the script, in file order.</summary>
    public List<DialogueOption> Options { get; } = new();

    /// <summary>What the load noticed without failing (unknown emotes), in file order.</summary>
    public List<string> Warnings { get; } = new();

    /// <summary>Every SETVAR of the script, in file order.</summary>
    public IEnumerable<TovlVariableSet> VariableSets()
    {
        foreach (var (_, command) in ClientCommands.OrderBy(c => c.Key))
        {
            if (command.Name == TovlParser.SetVarCommand)
            {
                yield return new TovlVariableSet(ServerVariableNames.Normalize(command.Words[1]), TovlParser.ReadInt(command.Words[2]) ?? 0, command.SourceLine);
            }
        }
    }
}

/// <summary>A script that does not load: the text names the script and, where there is one, the line.</summary>
public sealed class TovlException : Exception
{
    public TovlException(string message, int line)
        : base(message) => Line = line;

    public TovlException()
    {
    }

    public TovlException(string message)
        : base(message)
    {
    }

    public TovlException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>The line of the script the error is on; 0 for an error of the whole script.</summary>
    public int Line { get; }
}

/// <summary>The names of server variables: upper-cased and trimmed; valid unless they hold one of "|:;$@" (or are empty).</summary>
public static class ServerVariableNames
{
    public const string Forbidden = "|:;$@";

    /// <summary>The value a variable that is not set reads as.</summary>
    public const int Unset = -99;

    public static string Normalize(string? name) => (name ?? string.Empty).ToUpperInvariant().Trim();

    /// <summary>Whether a normalized name may be used (it holds none of <see cref="Forbidden"/>; empty names are not valid either).</summary>
    public static bool IsValid(string normalized) => normalized.Length > 0 && normalized.IndexOfAny(Forbidden.ToCharArray()) < 0;
}
