using Quelvarin.Engine;
using Quelvarin.Game.Npc.Dialogue;
using Quelvarin.Game.Npc.Variables;
namespace Quelvarin.Game.Npc;

/// <summary>
/// What the NPCs need in a running game, made once with the in-game controllers: the script parser,
/// the server variables and the conversation window on the main canvas.
/// </summary>
public static class NpcServices
{
    public const string Name = "NPC Services";

    public static GameObject Create(Transform controllers, Transform canvas)
    {
        var root = new GameObject(Name, controllers);
        var parser = root.AddComponent<NPC_TOVL_Parser>();
        root.AddComponent<Y4_Server_Variables_Controller>();
        DialogueWindow.Create(canvas, parser);
        return root;
    }
}
