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
    /// <param name="windows">The window container and the head-up display the quest log, offer and tracker are drawn in (none: the quests are kept but not drawn).</param>
    public static GameObject Create(Transform controllers, Transform canvas, UI_ChatController? chat = null, QuestInterface? windows = null)
    {
        var root = new GameObject(Name, controllers);
        var parser = root.AddComponent<NPC_TOVL_Parser>();
        root.AddComponent<Y4_Server_Variables_Controller>();
        root.AddComponent<Y4_QuestListController>();
        root.AddComponent<Y4_QuestsCompleteController>();
        var offer = root.AddComponent<MI_QuestAcceptController>();
        root.AddComponent<QuestCompleteEffect>();
        var log = root.AddComponent<QS_QuestLogController>();
        DialogueWindow.Create(canvas, parser);
        SmallWindows.Create(canvas, chat);
        if (Host.Current.Options.DevelopmentBuild)
        {
            root.AddComponent<NpcDevLog>();
        }

        if (windows != null)
        {
            QuestWindows.Create(root.Transform, windows.Windows, windows.Hud, windows.Toggles, log, offer);
        }

        return root;
    }

    /// <summary>Where the quest windows go: the window container (with its toggle) and the head-up display.</summary>
    public sealed record QuestInterface(Transform Windows, Transform Hud, Ui.Windows.UI_Window_Toggle_Controller? Toggles);

    /// <summary>
    /// Developer scenes: the older quest windows on the main canvas, the offer filled as its server
    /// would fill it and the list with one entry of each status (no live flow opens them).
    /// </summary>
    public static void ShowOlderQuestWindowsForDevelopers()
    {
        var canvas = EngineObject.FindObjectOfType<UI_ChatController>(true)?.GetComponentInParent<Engine.Ui.Canvas>();
        if (canvas == null)
        {
            return;
        }

        var offer = OlderQuestWindows.OfferWindow(canvas.Transform);
        offer.SendToServer = line => Log.Info("[quests-fixture] sent: " + line);
        offer.SetReadableName("The Goblin Raid");
        offer.SetBrief("Goblins raided the east road and carried off the town's banner. Drive them back: defeat six goblins in Sunmeadow.");
        offer.SetCoinReward(300);
        offer.AddReward("steel_gauntlets");
        offer.ShowQuestAcceptWindow();
        var list = OlderQuestWindows.ListPanel(canvas.Transform);
        list.ParseQuestList(["First Steps$2$Talk to Tangysnout.", "The Goblin Raid$1$Talk to Captain Hale.", "Slime Trouble$0$Farmer Jory in Sunmeadow needs a hand.", "$-1$", "The Goblin King$-1$"]);
        list.show_hide();
    }

    /// <summary>Opens the scene's quest log window (as its button does).</summary>
    public static void OpenQuestLog() => QS_QuestLogController.Find()?.ShowQuestLog();

    /// <summary>Hides a part of the interface while the tutorial runs (shown again as it was once the tutorial is done or left).</summary>
    public static void HideDuringTutorial(GameObject? part)
    {
        if (part != null && EngineObject.FindObjectOfType<MI_TutorialController>(true) is { } tutorial)
        {
            tutorial.UI_Elements_To_Disable.Add(part);
        }
    }

    /// <summary>Hides more of the interface while a conversation is open (the head-up display's own canvas).</summary>
    public static void HideDuringConversations(GameObject part)
    {
        ArgumentNullException.ThrowIfNull(part);
        EngineObject.FindObjectOfType<NPC_Chat_Controller>(true)?.HiddenDuringDialogue.Add(part);
    }
}
