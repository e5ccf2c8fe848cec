using System.Globalization;
using static Quelvarin.Content.Dialogue.NPC_Animations;

namespace Quelvarin.Content.Dialogue;

/// <summary>
/// Reads TOVL dialogue scripts. A script is normalized (lines trimmed, empty lines and "!" comment
/// lines dropped, tabs and runs of blanks made single blanks), each line is tokenized by the keyword
/// it begins with, and five passes over the tokens give the dialogue id, the client commands, the
/// INTRO and EXTRO sections and the answers. Every error names the script and, where there is one,
/// the line of the file; the first error ends the load.
/// <para>
/// Beyond the format's own checks, a load also refuses: an answer whose destination names no EXTRO;
/// a client command after the last line of its section (nothing would ever show it); a command
/// without the words it needs (ACTIVATE, DEACTIVATE and TOGGLE a key, SFX a sound, SETVAR a valid
/// variable name and a whole number).
/// </para>
/// </summary>
public static class TovlParser
{
    public const string ErrorPrefix = "TOVL ERROR: ";

    public const string SetVarCommand = "SETVAR";

    /// <summary>The longest script a load reads, in characters.</summary>
    public const int MaxScriptLength = 200_000;

    /// <summary>A normalized line of a script, with the line of the file it came from (1 for the first).</summary>
    public readonly record struct SourceLine(int Number, string Text);

    /// <summary>The tokens of one line.</summary>
    public sealed record TokenLine(int Number, string[] Tokens)
    {
        public string Kind => Tokens[0];
    }

    /// <summary>
    /// A full load: the id, client commands, sections and answers. <paramref name="defaultEmote"/> is the
    /// emote in force until the first emote line; <paramref name="substitute"/> fills the variables of
    /// spoken and silent text (none: the text stays as written).
    /// </summary>
    public static TovlScript Load(string text, string scriptName, Emote defaultEmote = Emote.Idle, Func<string, string>? substitute = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(scriptName);
        var tokens = Tokenize(Normalize(text, scriptName), scriptName, substitute);
        var script = new TovlScript(scriptName, DialogueId(tokens, scriptName));
        ClientCommands(tokens, script);
        Sections(tokens, script, defaultEmote, intros: true);
        Sections(tokens, script, defaultEmote, intros: false);
        Options(tokens, script);
        return script;
    }

    /// <summary>Only the dialogue id (the whole script is still tokenized, so a malformed line fails); no variable is filled in.</summary>
    public static string ReadDialogueId(string text, string scriptName)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(scriptName);
        return DialogueId(Tokenize(Normalize(text, scriptName), scriptName, null), scriptName);
    }

    /// <summary>The error text of the format: "TOVL ERROR: ", the message trimmed, then the script and the line.</summary>
    public static string ErrorText(string message, string scriptName, int line) =>
        ErrorPrefix + message.Trim() + " (Dialogue " + scriptName + (line > 0 ? ", line " + line.ToString(CultureInfo.InvariantCulture) : string.Empty) + ")";

    /// <summary>Lines trimmed, empty and comment ("!") lines dropped, tabs made blanks and runs of blanks single blanks.</summary>
    public static List<SourceLine> Normalize(string text, string scriptName = "")
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxScriptLength)
        {
            throw Error($"The script is longer than {MaxScriptLength} characters", scriptName, 0);
        }

        var kept = new List<SourceLine>();
        var raw = text.Split('\n');
        for (var i = 0; i < raw.Length; i++)
        {
            var line = raw[i].Trim();
            if (line.Length == 0 || line[0] == '!')
            {
                continue;
            }

            line = line.Replace('\t', ' ');
            while (line.Contains("  ", StringComparison.Ordinal))
            {
                line = line.Replace("  ", " ", StringComparison.Ordinal);
            }

            kept.Add(new SourceLine(i + 1, line));
        }

        return kept;
    }

    /// <summary>Tokenizes the lines in file order; the n-th "%" line gets command id n.</summary>
    public static List<TokenLine> Tokenize(IReadOnlyList<SourceLine> lines, string scriptName, Func<string, string>? substitute)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var list = new List<TokenLine>(lines.Count);
        var clientCommandCount = 0;
        foreach (var line in lines)
        {
            list.Add(new TokenLine(line.Number, TokenizeLine(line, scriptName, substitute, ref clientCommandCount)));
        }

        return list;
    }

    private static string[] TokenizeLine(SourceLine source, string scriptName, Func<string, string>? substitute, ref int clientCommandCount)
    {
        var line = source.Text;
        if (StartsWith(line, ">") || StartsWith(line, "#"))
        {
            var message = line[1..].Trim();
            if (message.Length == 0)
            {
                throw Error("Empty message", scriptName, source.Number);
            }

            return [line[..1], substitute?.Invoke(message) ?? message];
        }

        if (StartsWith(line, "%"))
        {
            var words = line[1..].Trim().Split(' ');
            var id = clientCommandCount++;
            return ["CC", id.ToString(CultureInfo.InvariantCulture), .. words];
        }

        if (StartsWith(line, "OPTION"))
        {
            var open = line.IndexOf('[', StringComparison.Ordinal);
            var close = line.IndexOf(']', StringComparison.Ordinal);
            if (open < 0 || close < open)
            {
                throw Malformed(line, scriptName, source.Number);
            }

            var text = line[(open + 1)..close].Trim();
            var after = line[close..].Split(' ');
            if (after.Length < 4)
            {
                throw Malformed(line, scriptName, source.Number);
            }

            if (text.Length == 0)
            {
                throw Error("Empty answer: " + line, scriptName, source.Number);
            }

            return ["OPTION", text, after[3]];
        }

        if (StartsWith(line, "DIALOGUE"))
        {
            return Header(line, "DIALOGUE", scriptName, source.Number, 2);
        }

        if (StartsWith(line, "START IN"))
        {
            return ["START IN"];
        }

        if (StartsWith(line, "LOCATED AT"))
        {
            return ["LOCATED AT"];
        }

        if (StartsWith(line, "INTRO"))
        {
            return Header(line, "INTRO", scriptName, source.Number, 2);
        }

        if (StartsWith(line, "EXTRO"))
        {
            var words = line.Split(' ');
            if (words.Length != 2 && words.Length != 4)
            {
                throw Error("Wrong number of arguments for EXTRO: " + line, scriptName, source.Number);
            }

            return words.Length == 4 ? [words[0], words[1].ToLowerInvariant(), words[3].ToLowerInvariant()] : [words[0], words[1].ToLowerInvariant()];
        }

        if (StartsWith(line, "("))
        {
            if (line.Length < 2)
            {
                throw Malformed(line, scriptName, source.Number);
            }

            var name = line[1..^1].ToLowerInvariant();
            if (name.Length == 0 || name.Contains(' ', StringComparison.Ordinal))
            {
                throw Error("Malformed Emote: " + line, scriptName, source.Number);
            }

            return ["EMOTE", name];
        }

        throw Malformed(line, scriptName, source.Number);
    }

    private static string[] Header(string line, string keyword, string scriptName, int number, int count)
    {
        var words = line.Split(' ');
        if (words.Length != count)
        {
            throw Error("Wrong number of arguments for " + keyword + ": " + line, scriptName, number);
        }

        return [words[0], words[1].ToLowerInvariant()];
    }

    private static bool StartsWith(string line, string keyword) => line.Length >= keyword.Length && line.StartsWith(keyword, StringComparison.Ordinal);

    private static string DialogueId(List<TokenLine> tokens, string scriptName)
    {
        foreach (var t in tokens)
        {
            if (t.Kind == "DIALOGUE")
            {
                return t.Tokens[1];
            }
        }

        throw Error("DIALOGUE sentence missing.", scriptName, 0);
    }

    private static void ClientCommands(List<TokenLine> tokens, TovlScript script)
    {
        foreach (var t in tokens)
        {
            if (t.Kind != "CC")
            {
                continue;
            }

            var command = new TovlClientCommand(t.Tokens[2..], t.Number);
            CheckCommand(command, script.Name);
            script.ClientCommands[int.Parse(t.Tokens[1], CultureInfo.InvariantCulture)] = command;
        }
    }

    /// <summary>The words a known command needs; anything else is no command the client knows, and does nothing.</summary>
    private static void CheckCommand(TovlClientCommand command, string scriptName)
    {
        switch (command.Name)
        {
            case "":
                throw Error("Empty command", scriptName, command.SourceLine);
            case "ACTIVATE" or "DEACTIVATE" or "TOGGLE" or "SFX":
                if (string.IsNullOrWhiteSpace(command.Argument(1)))
                {
                    throw Error(command.Name + " needs " + (command.Name == "SFX" ? "a sound id" : "an activator key") + ": % " + string.Join(' ', command.Words), scriptName, command.SourceLine);
                }

                break;
            case SetVarCommand:
                var name = command.Argument(1);
                var value = command.Argument(2);
                if (name == null || !ServerVariableNames.IsValid(ServerVariableNames.Normalize(name)) || value == null || ReadInt(value) == null)
                {
                    throw Error("SETVAR needs a variable name (without any of " + ServerVariableNames.Forbidden + ") and a whole number: % " + string.Join(' ', command.Words), scriptName, command.SourceLine);
                }

                break;
        }
    }

    /// <summary>A decimal 32-bit whole number, or null.</summary>
    public static int? ReadInt(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>
    /// The INTRO (or EXTRO) pass: sections of its own kind are built, the other kind is skipped, and
    /// any other line ends the current section. Lines take the emote in force and the commands
    /// written since the section's last line.
    /// </summary>
    private static void Sections(List<TokenLine> tokens, TovlScript script, Emote defaultEmote, bool intros)
    {
        var own = intros ? "INTRO" : "EXTRO";
        var other = intros ? "EXTRO" : "INTRO";
        Intro? current = null;
        var inOther = false;
        var pending = new List<int>();
        var firstPendingLine = 0;
        var emote = defaultEmote;

        void EndSection()
        {
            if (current != null && pending.Count > 0)
            {
                throw Error("Command after the last line of " + own + " " + current.getId() + ": no line follows to run it with", script.Name, firstPendingLine);
            }

            current = null;
            inOther = false;
        }

        foreach (var t in tokens)
        {
            switch (t.Kind)
            {
                case var k when k == own:
                    EndSection();
                    current = intros ? new Intro(t.Tokens[1], t.Number) : new Extro(t.Tokens[1], t.Tokens.Length > 2 ? t.Tokens[2] : null, t.Number);
                    if (intros)
                    {
                        script.Intros[current.getId()] = current;
                    }
                    else
                    {
                        script.Extros[current.getId()] = (Extro)current;
                    }

                    break;
                case var k when k == other:
                    EndSection();
                    inOther = true;
                    break;
                case ">" or "#":
                    if (current == null && !inOther)
                    {
                        throw Error(t.Kind + " found outside INTRO or EXTRO: " + t.Tokens[1], script.Name, t.Number);
                    }

                    if (current != null)
                    {
                        current.addLine(new DialogueLine(t.Tokens[1], t.Kind == "#", emote, pending, t.Number));
                        pending.Clear();
                    }

                    break;
                case "CC":
                    if (current == null && !inOther)
                    {
                        throw Error("Command found outside INTRO or EXTRO.", script.Name, t.Number);
                    }

                    if (current != null)
                    {
                        if (pending.Count == 0)
                        {
                            firstPendingLine = t.Number;
                        }

                        pending.Add(int.Parse(t.Tokens[1], CultureInfo.InvariantCulture));
                    }

                    break;
                case "EMOTE":
                    emote = ParseEmote(t.Tokens[1], intros ? script.Warnings.Add : null);
                    break;
                default:
                    EndSection();
                    break;
            }
        }

        EndSection();
    }

    private static void Options(List<TokenLine> tokens, TovlScript script)
    {
        foreach (var t in tokens)
        {
            if (t.Kind != "OPTION")
            {
                continue;
            }

            if (!script.Extros.ContainsKey(t.Tokens[2]))
            {
                throw Error("OPTION [" + t.Tokens[1] + "] leads to the EXTRO " + t.Tokens[2] + ", which the script does not have", script.Name, t.Number);
            }

            script.Options.Add(new DialogueOption(script.Options.Count.ToString(CultureInfo.InvariantCulture), t.Tokens[1], t.Tokens[2], t.Number));
        }
    }

    private static TovlException Malformed(string line, string scriptName, int number) => Error("Malformated line: '" + line + "'", scriptName, number);

    private static TovlException Error(string message, string scriptName, int line) => new(ErrorText(message, scriptName, line), line);
}
