using System.Globalization;
using Quelvarin.Content.Dialogue;
using Quelvarin.Engine;
using Quelvarin.Game.Npc.Variables;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Npc.Dialogue;

/// <summary>
/// The scene's TOVL script runner. When an NPC wakes it reads only its script's dialogue id; when the
/// player greets an NPC it loads the whole script (with the character's name, level and level limits
/// filled in); the server's "dialogue" command then names the opening section and withholds answers,
/// and the section goes to the conversation window. It also runs the scripts' client commands.
/// <para>
/// Reading a script only for its id changes nothing of the loaded script (its id is also the commit
/// key of the conversation's variables). A script that does not load leaves no script loaded and
/// the conversation window at rest.
/// </para>
/// </summary>
public class NPC_TOVL_Parser : Behaviour
{
    [ThreadStatic] private static NPC_TOVL_Parser? found;

    /// <summary>The resource id of the script of the last full load; null until a script has loaded.</summary>
    public string? LoadedTOVLScript;

    public NPC_Chat_Controller? ChatController;
    public string Current_Script_ID = string.Empty;
    public Dictionary<string, Intro> Current_Script_Intros = new(StringComparer.Ordinal);
    public Dictionary<string, Extro> Current_Script_Extros = new(StringComparer.Ordinal);
    public List<DialogueOption> Current_Script_Options = new();
    public string ScriptFilename = string.Empty;
    public Dictionary<int, TovlClientCommand> Current_Script_Client_Commands = new();
    public NPC_base_NPC? lastUsedNPC;

    /// <summary>Where script texts come from (resource id to text, null for none); the content folder unless a test gives another.</summary>
    public Func<string, string?> LoadScriptText = Resources.LoadText;

    private readonly List<TOVL_CC_Activator> activators = new();
    private readonly List<TOVL_CC_Activator> scratch = new();

    [HostReset]
    private static void ResetStatics() => found = null;

    /// <summary>The scene's parser, or null.</summary>
    public static NPC_TOVL_Parser? Find()
    {
        if (!found.IsAlive())
        {
            found = FindObjectOfType<NPC_TOVL_Parser>(true);
        }

        return found;
    }

    protected override void Awake()
    {
        found ??= this;
        ChatController ??= FindObjectOfType<NPC_Chat_Controller>(true);
    }

    protected override void OnDestroy()
    {
        if (found == this)
        {
            found = null;
        }
    }

    public string GetCurrentDialogueID() => Current_Script_ID;

    /// <summary>The dialogue id of a script (a resource id), or "" when it has none or does not read; the loaded script stays as it is.</summary>
    public string GetOnlyDialogueID(string script)
    {
        var text = LoadScriptText(script);
        if (text == null)
        {
            Log.Error("The dialogue script " + script + " does not exist.");
            return string.Empty;
        }

        try
        {
            return TovlParser.ReadDialogueId(text, script);
        }
        catch (TovlException e)
        {
            Log.Error(e.Message);
            return string.Empty;
        }
    }

    /// <summary>
    /// A full load of an NPC's script for a conversation, with the character's variables filled in.
    /// False (logged, no script loaded, the window at rest) when the NPC has no script or it does not load.
    /// </summary>
    public bool LoadTOVLDialogue(NPC_base_NPC npc)
    {
        ArgumentNullException.ThrowIfNull(npc);
        lastUsedNPC = npc;
        ChatController ??= FindObjectOfType<NPC_Chat_Controller>(true);
        ChatController?.setDialogueNPC(npc);
        ScriptFilename = npc.dialogue;
        TovlScript script;
        try
        {
            var text = LoadScriptText(npc.dialogue) ?? throw new TovlException(TovlParser.ErrorText("The script does not exist", npc.dialogue, 0), 0);
            script = TovlParser.Load(text, npc.dialogue, npc.DefaultAnimation, TOVL_Replace_Variables);
        }
        catch (TovlException e)
        {
            Log.Error(e.Message);
            Unload();
            ChatController?.AbandonConversation();
            return false;
        }

        foreach (var warning in script.Warnings)
        {
            Log.Error(warning);
        }

        LoadedTOVLScript = npc.dialogue;
        Current_Script_ID = script.DialogueId;
        Current_Script_Client_Commands = script.ClientCommands;
        Current_Script_Intros = script.Intros;
        Current_Script_Extros = script.Extros;
        Current_Script_Options = script.Options;
        ChatController?.SetCommitKey(script.DialogueId);
        return true;
    }

    private void Unload()
    {
        LoadedTOVLScript = null;
        Current_Script_ID = string.Empty;
        Current_Script_Client_Commands = new();
        Current_Script_Intros = new(StringComparer.Ordinal);
        Current_Script_Extros = new(StringComparer.Ordinal);
        Current_Script_Options = new();
    }

    /// <summary>The EXTRO of an id (exact), or null when the loaded script has none.</summary>
    public Extro? GetExtro(string extroId) => Current_Script_Extros.GetValueOrDefault(extroId);

    /// <summary>Withdraws the first answer with that id; an id no answer has changes nothing.</summary>
    public void RemoveTOVLOption(string optionId)
    {
        var i = Current_Script_Options.FindIndex(o => o.getID() == optionId);
        if (i >= 0)
        {
            Current_Script_Options.RemoveAt(i);
        }
    }

    /// <summary>
    /// Runs a section of the loaded script in the conversation window, with the answers the server
    /// left. Fails (InvalidOperationException) with "No dialogue loaded.", the missing-branch text or
    /// the inconsistent-request text.
    /// </summary>
    public void ExecuteTOVLDialogue(string dialogueId, string startBranch)
    {
        if (LoadedTOVLScript == null)
        {
            throw new InvalidOperationException("No dialogue loaded.");
        }

        if (!Current_Script_Intros.TryGetValue(startBranch, out var intro))
        {
            throw new InvalidOperationException("El dialogo " + dialogueId + " no tiene la branch " + startBranch + ".");
        }

        if (Current_Script_ID != dialogueId)
        {
            throw new InvalidOperationException("INCONSISTENT DIALOGUE REQUEST!!! Current:" + Current_Script_ID + ", Requested: " + dialogueId);
        }

        (ChatController ?? throw new InvalidOperationException("The scene has no conversation window.")).RunDialogue(intro.getLines(), Current_Script_Options);
    }

    /// <summary>The character's values for "$NAMESSS", "$NAME", "$LEVEL", "$MAX_EFFECTIVE_LEVEL" and "$MAX_LEVEL", in that order.</summary>
    public static string TOVL_Replace_Variables(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Contains('$', StringComparison.Ordinal))
        {
            return text;
        }

        var name = MUDPlayerStats.character_name ?? string.Empty;
        var hissing = name.Replace("s", "sss", StringComparison.Ordinal).Replace("z", "zzz", StringComparison.Ordinal);
        return text
            .Replace("$NAMESSS", MUDUtils.UppercaseFirst(hissing), StringComparison.Ordinal)
            .Replace("$NAME", MUDUtils.UppercaseFirst(name), StringComparison.Ordinal)
            .Replace("$LEVEL", MUDPlayerStats.GetEffectiveLevel().ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("$MAX_EFFECTIVE_LEVEL", MUDPlayerStats.maxEffectiveLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("$MAX_LEVEL", MUDPlayerStats.GetWrittenEffectiveAndExtraLevelsFromFullLevel(MUDConstants.MAX_LEVEL), StringComparison.Ordinal);
    }

    /// <summary>Runs one line's client commands in order; true when an ACTIVATE, DEACTIVATE or TOGGLE matched an activator (the exit button is then disabled).</summary>
    public bool TOVL_Run_Client_Commands(List<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var switched = false;
        foreach (var id in ids)
        {
            if (!Current_Script_Client_Commands.TryGetValue(id, out var command))
            {
                Log.Error("TOVL Command Key Not Found: " + id.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            Log.Debug(string.Join(", ", command.Words));
            switch (command.Name)
            {
                case "ACTIVATE":
                    switched |= ForEachActivator(command, a => a.Activate());
                    break;
                case "DEACTIVATE":
                    switched |= ForEachActivator(command, a => a.GameObject.SetActive(false));
                    break;
                case "TOGGLE":
                    switched |= ForEachActivator(command, a =>
                    {
                        if (a.GameObject.ActiveInHierarchy)
                        {
                            a.GameObject.SetActive(false);
                        }
                        else
                        {
                            a.Activate();
                        }
                    });
                    break;
                case "SFX":
                    Audio_SFXJukeBox.Instance?.PlayId(command.Words[1]);
                    break;
                case TovlParser.SetVarCommand:
                    var value = TovlParser.ReadInt(command.Words[2]);
                    if (value != null)
                    {
                        Y4_Server_Variables_Controller.GetInstance()?.SetUncommitedVariable(ChatController?.CommitKey ?? Current_Script_ID, command.Words[1], value.Value);
                    }

                    break;
            }
        }

        if (switched)
        {
            ChatController?.HideExitButton();
        }

        return switched;
    }

    /// <summary>The activators under the conversation window, then every other one of the scene (hidden ones included), each once.</summary>
    public List<TOVL_CC_Activator> getActivators()
    {
        activators.Clear();
        var container = ChatController?.Dialogue_UI_Container;
        if (container != null)
        {
            activators.AddRange(container.GetComponentsInChildren<TOVL_CC_Activator>(true));
        }

        scratch.Clear();
        FindObjectsOfType(scratch, includeInactive: true);
        foreach (var a in scratch)
        {
            if (!activators.Contains(a))
            {
                activators.Add(a);
            }
        }

        return activators;
    }

    private bool ForEachActivator(TovlClientCommand command, Action<TOVL_CC_Activator> act)
    {
        var key = command.Words[1].Trim().ToUpperInvariant();
        var matched = false;
        foreach (var activator in getActivators())
        {
            if (activator.getElementKey() == key)
            {
                act(activator);
                matched = true;
            }
        }

        return matched;
    }
}
