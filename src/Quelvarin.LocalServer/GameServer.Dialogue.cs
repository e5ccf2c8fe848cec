using System.Globalization;
using Quelvarin.Content.Dialogue;

namespace Quelvarin.LocalServer;

/// <summary>
/// Conversations and server variables. "dialogue:id" opens a conversation with an NPC of the
/// character's map that runs that dialogue and stands within reach of its last reported place; the
/// answer names the branch and the withheld answers by the dialogue's rules and the character's
/// variables. "dialogue_function:f" runs once per conversation, only when f is the function of an
/// EXTRO an offered answer leads to. "setvar:NAME|value" is stored only when the open conversation's
/// script sets that name to that value in a section the character can reach (a value the character
/// already holds is taken as it is); nothing else the client says sets a variable. The whole set goes
/// to the client ("servvars") when the character first enters the world on a connection.
/// </summary>
public sealed partial class GameServer
{
    /// <summary>The characters' server variables (stored in the database when one is attached).</summary>
    public CharacterVariables Variables { get; } = new();

    private readonly Dictionary<string, Action<ServerSession, string>> functions = DefaultFunctions();

    /// <summary>
    /// Serves a kind of dialogue function (the text before its ":", lower case: "shop", "bank",
    /// "start_quest"): the handler gets the session and the text after the ":". It runs on the
    /// session's task, with the server's lock not held.
    /// </summary>
    public void ServeDialogueFunction(string kind, Action<ServerSession, string> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (gate)
        {
            functions[kind] = handler;
        }
    }

    private static Dictionary<string, Action<ServerSession, string>> DefaultFunctions() => new(StringComparer.Ordinal);

    /// <summary>"servvars:NAME:value|…" once per connection, when the character is first placed. Under the lock.</summary>
    private void SendVariables(ServerSession session, Character me)
    {
        if (session.VariablesSent)
        {
            return;
        }

        session.VariablesSent = true;
        var fields = Variables.Of(me.Name).Select(v => v.Key + ":" + v.Value.ToString(CultureInfo.InvariantCulture)).ToArray();
        session.Send(CommandText.Line("servvars", fields));
    }

    /// <summary>"dialogue:id": the branch and the withheld answers, or nothing (logged) for a dialogue no NPC near the character runs.</summary>
    internal void OpenDialogue(ServerSession session, string id)
    {
        lock (gate)
        {
            session.Conversation = null;
            var map = PlacedMap(session);
            var me = session.CharacterName == null ? null : Characters.Find(session.CharacterName);
            var rule = Content.Dialogues.Dialogue(id);
            if (map == null || me == null || rule == null)
            {
                session.Note($"\"dialogue:{LogText.Field(id, 40)}\" refused: no such dialogue, or not on a map");
                return;
            }

            var reach = Content.Dialogues.Reach;
            var near = map.Npcs.Any(n => n.DialogueId == id && Vector2.Distance(n.Position, new Vector2(me.X, me.Z)) <= reach);
            if (!near)
            {
                session.Note($"\"dialogue:{id}\" refused: no NPC running it within {reach} of {CommandText.Number(me.X)},{CommandText.Number(me.Z)} on {map.Id}");
                return;
            }

            int Read(string name) => Variables.Get(me.Name, name);
            var branch = rule.BranchFor(Read);
            var withheld = rule.WithheldFor(Read);
            session.Conversation = new OpenConversation(id, rule, branch, withheld.ToHashSet(StringComparer.Ordinal));
            session.Send(CommandText.Line("dialogue", [id, branch, .. withheld]));
        }
    }

    /// <summary>"dialogue_function:f": carried out once for the open conversation when an offered answer's EXTRO names f.</summary>
    internal void DialogueFunction(ServerSession session, string function)
    {
        Action<ServerSession, string>? handler;
        string argument;
        lock (gate)
        {
            var talk = session.Conversation;
            if (talk == null || talk.FunctionDone || !talk.ReachableExtros().Any(e => e.getFunction() == function))
            {
                session.Note($"\"dialogue_function:{LogText.Field(function, 60)}\" refused: not a function this conversation offers");
                return;
            }

            talk.FunctionDone = true;
            var colon = function.IndexOf(':', StringComparison.Ordinal);
            var kind = colon < 0 ? function : function[..colon];
            argument = colon < 0 ? string.Empty : function[(colon + 1)..];
            if (!functions.TryGetValue(kind, out handler))
            {
                handler = kind switch
                {
                    "heal" => Heal,
                    "teleport" => Teleport,
                    _ => null,
                };
            }

            if (handler == null)
            {
                Log($"session {session.Id}: the dialogue function \"{function}\" is not served yet");
                return;
            }
        }

        handler(session, argument);
    }

    /// <summary>"setvar:NAME|value": stored when the open conversation's reachable script sets it so; a value already held is taken as it is; anything else is refused.</summary>
    internal void SetVariable(ServerSession session, string rest)
    {
        var fields = rest.Split('|');
        var name = fields.Length == 2 ? ServerVariableNames.Normalize(fields[0]) : string.Empty;
        var value = fields.Length == 2 ? TovlParser.ReadInt(fields[1]) : null;
        if (value == null || !CharacterVariables.IsValidName(name) || session.CharacterName == null)
        {
            session.Note($"\"setvar:{LogText.Field(rest, 60)}\" refused: not a variable and a whole number");
            return;
        }

        lock (gate)
        {
            if (Variables.Get(session.CharacterName, name) == value)
            {
                return;
            }

            var talk = session.Conversation;
            if ((talk == null || !ScriptSets(talk, name, value.Value)) && !TutorialAllows(session.CharacterName, name, value.Value))
            {
                session.Note($"\"setvar:{name}|{value}\" refused: no open conversation sets it so");
                return;
            }

            Variables.Set(session.CharacterName, name, value.Value);
        }
    }

    /// <summary>Whether a section the character can reach (the opened INTRO, an offered answer's EXTRO) sets the variable to the value.</summary>
    private static bool ScriptSets(OpenConversation talk, string name, int value)
    {
        var script = talk.Rule.Script;
        var sections = new List<Intro> { script.Intros[talk.Branch] };
        sections.AddRange(talk.ReachableExtros());
        foreach (var section in sections)
        {
            foreach (var line in section.getLines())
            {
                foreach (var id in line.getClientCommandsId())
                {
                    var command = script.ClientCommands[id];
                    if (command.Name == TovlParser.SetVarCommand && ServerVariableNames.Normalize(command.Words[1]) == name && TovlParser.ReadInt(command.Words[2]) == value)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>"heal": the character's health back to its maximum.</summary>
    private void Heal(ServerSession session, string argument)
    {
        lock (gate)
        {
            var healed = session.CharacterName == null ? null : Characters.Update(session.CharacterName, c => c with { Hp = Rules.MaxHp(c) });
            if (healed != null)
            {
                session.Send(CommandText.Line("hp", Text(Rules.HpOf(healed))));
            }
        }
    }

    /// <summary>
    /// "change_appearance": "appearance" with the character's base appearance. The client leaves play,
    /// signs in again and opens the re-customisation of that look; the new look comes back with
    /// "custom:" from the character screens, where the store already takes it.
    /// </summary>
    private void OpenRecustomisation(ServerSession session, string argument)
    {
        lock (gate)
        {
            var me = session.CharacterName == null ? null : Characters.Find(session.CharacterName);
            if (me != null)
            {
                session.Send(CommandText.Line("appearance", [.. me.Look.BaseAppearance()]));
            }
        }
    }

    /// <summary>"teleport:map": the character goes to the map's first spawn point.</summary>
    private void Teleport(ServerSession session, string mapId)
    {
        if (session.CharacterName == null || !SendToMap(session.CharacterName, mapId))
        {
            session.Note($"the dialogue's teleport to \"{LogText.Field(mapId, 40)}\" leads to no map");
        }
    }
}
