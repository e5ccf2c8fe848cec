using Quelvarin.Game.Net;
using Quelvarin.Game.Npc.Variables;
using static Quelvarin.Game.Net.CommandFieldParsing;
namespace Quelvarin.Game.Npc.Dialogue;

/// <summary>The server's "dialogue" and "servvars" commands on the scene's parser, conversation window and server variables.</summary>
public sealed class DialogueCommands : IDialogueCommands
{
    private readonly NPC_Chat_Controller window;

    public DialogueCommands(NPC_Chat_Controller window) => this.window = window;

    /// <summary>
    /// Withdraws the answers named from field 2 on, then runs the branch (field 1, "start" when absent).
    /// A request the loaded script cannot run puts the window back at rest and fails with its error.
    /// </summary>
    public void OnDialogue(List<string> fields)
    {
        var id = Text(fields, 0);
        var branch = fields.Count > 1 ? fields[1] : "start";
        var parser = NPC_TOVL_Parser.Find();
        try
        {
            if (parser == null)
            {
                throw new InvalidOperationException("No dialogue loaded.");
            }

            for (var i = 2; i < fields.Count; i++)
            {
                parser.RemoveTOVLOption(fields[i]);
            }

            parser.ExecuteTOVLDialogue(id, branch);
        }
        catch (InvalidOperationException)
        {
            window.AbandonConversation();
            throw;
        }
    }

    public void OnServerVariables(List<string> fields) => Y4_Server_Variables_Controller.GetInstance()?.ReceiveServerVariables(fields);
}
