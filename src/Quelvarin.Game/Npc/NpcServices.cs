using Quelvarin.Engine;
using Quelvarin.Game.Npc.Dialogue;
using Quelvarin.Game.Npc.Quests;
using Quelvarin.Game.Npc.Variables;
namespace Quelvarin.Game.Npc;

/// <summary>
/// What the NPCs need in a running game, made once with the in-game controllers: the script parser,
/// the server variables, the conversation window on the main canvas, and the quests (log and tracker,
/// offer window, quest list, progress, completion effect).
/// </summary>
public static class NpcServices
{
    public const string Name = "NPC Services";

    public static GameObject Create(Transform controllers, Transform canvas)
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
        return root;
    }
}
