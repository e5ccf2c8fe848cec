namespace Quelvarin.LocalServer;

/// <summary>A conversation the server opened for a session: the dialogue, the branch it named, the answers it withheld, and whether its function has run.</summary>
internal sealed class OpenConversation(string dialogueId, DialogueRule rule, string branch, IReadOnlySet<string> withheld)
{
    /// <summary>The dialogue's id (the one an NPC near the character runs).</summary>
    public string DialogueId { get; } = dialogueId;

    public DialogueRule Rule { get; } = rule;

    public string Branch { get; } = branch;

    public IReadOnlySet<string> Withheld { get; } = withheld;

    /// <summary>The conversation's function has been carried out (one per conversation).</summary>
    public bool FunctionDone { get; set; }

    /// <summary>The EXTROs the character can reach: those an answer that was not withheld opens.</summary>
    public IEnumerable<Content.Dialogue.Extro> ReachableExtros() =>
        Rule.Script.Options.Where(o => !Withheld.Contains(o.getID())).Select(o => Rule.Script.Extros[o.getBranch()]).Distinct();
}

/// <summary>What the server remembers of a session's conversations (read and written under the server's lock).</summary>
public sealed partial class ServerSession
{
    /// <summary>The conversation opened last on this map, or null.</summary>
    internal OpenConversation? Conversation { get; set; }

    /// <summary>The character's variables have been sent ("servvars") since it entered the world.</summary>
    internal bool VariablesSent { get; set; }
}
