using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Npc.Dialogue;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.World.Cameras;
namespace Quelvarin.Game.Boot;

/// <summary>
/// Developer scene: the town of the world fixture, where the character stands before Mara and talks to
/// her; the fixture answers as the server would ("dialogue:mara|start") and taps through her lines, so
/// the conversation window comes to its answers and stays there.
/// </summary>
public static class DialogueFixtureScene
{
    public const string Name = "dialogue-fixture";

    public static void Register(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.Register(Name, _ =>
        {
            WorldFixtureScene.Build(default!);
            var driver = new GameObject("Dialogue Fixture");
            driver.AddComponent<DialogueFixture>();
            EngineObject.DontDestroyOnLoad(driver);
        });
    }
}

/// <summary>Greets Mara once the town is in place, answers for the server and taps the text box whenever a line has been read.</summary>
public sealed class DialogueFixture : Behaviour
{
    private bool greeted;
    private bool answered;
    private float readFor;

    protected override void Update()
    {
        var player = LocalPlayerController.Instance;
        var chat = FindObjectOfType<NPC_Chat_Controller>(true);
        var mara = FindObjectsOfType<NPC_base_NPC>().Find(n => n.Name == "Mara");
        if (player == null || chat == null || mara == null || player.state == null)
        {
            return;
        }

        if (!greeted)
        {
            greeted = true;
            player.ForcePositionAndRotation(mara.Transform.Position + new Vector3(0f, 0f, -2.6f), 0f);
            FindObjectOfType<RotarCamara>()?.relocateCamera(true);
            new LocalPlayer_SayHiToNPCAction(mara.Transform.Position, mara.GameObject, false).GetActionFor(player);
            return;
        }

        if (!answered && chat.current_dialogue_state == NPC_Chat_Controller.DialogueMoment.waiting_for_dialogue)
        {
            answered = true;
            ServerCommandHandlers.Current.Dialogue.Current?.OnDialogue(["mara", "start"]);
            Log.Info("[dev] conversation opened with Mara");
            return;
        }

        if (chat.current_dialogue_state != NPC_Chat_Controller.DialogueMoment.introduction_section || (chat.chatbox?.StillWritingText() ?? true))
        {
            readFor = 0f;
            return;
        }

        readFor += Time.DeltaTime;
        if (readFor > 0.8f && chat.CurrentDialoguePool.Count > 0)
        {
            readFor = 0f;
            chat.AdvanceButtonDown(Vector2.Zero);
            chat.AdvanceButtonPressed(Vector2.Zero);
        }
    }
}
