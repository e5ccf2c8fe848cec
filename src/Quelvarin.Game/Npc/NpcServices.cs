using Quelvarin.Engine;
using Quelvarin.Game.Npc.Dialogue;
using Quelvarin.Game.Npc.Quests;
using Quelvarin.Game.Npc.Variables;
using Quelvarin.Game.Npc.Windows;
using Quelvarin.Game.Ui;
namespace Quelvarin.Game.Npc;

/// <summary>
/// What the NPCs need in a running game, made once with the in-game controllers: the script parser,
/// the server variables, the conversation window and the small windows on the main canvas, and the
/// quests (log and tracker, offer window, quest list, progress, completion effect).
/// </summary>
public static class NpcServices
{
    public const string Name = "NPC Services";

    /// <param name="chat">The in-game chat box, which gets its collapse button and gives way to the emotes menu.</param>
    public static GameObject Create(Transform controllers, Transform canvas, UI_ChatController? chat = null)
    {
        var root = new GameObject(Name, controllers);
        var parser = root.AddComponent<NPC_TOVL_Parser>();
        root.AddComponent<Y4_Server_Variables_Controller>();
        root.AddComponent<Y4_QuestListController>();
        root.AddComponent<Y4_QuestsCompleteController>();
        root.AddComponent<MI_QuestAcceptController>();
        root.AddComponent<QuestCompleteEffect>();
        root.AddComponent<QS_QuestLogController>();
        DialogueWindow.Create(canvas, parser);
        SmallWindows.Create(canvas, chat);
        return root;
    }

    /// <summary>Hides more of the interface while a conversation is open (the head-up display's own canvas).</summary>
    public static void HideDuringConversations(GameObject part)
    {
        ArgumentNullException.ThrowIfNull(part);
        EngineObject.FindObjectOfType<NPC_Chat_Controller>(true)?.HiddenDuringDialogue.Add(part);
    }
}
