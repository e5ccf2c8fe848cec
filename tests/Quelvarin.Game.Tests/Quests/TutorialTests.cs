/*
 * Steps the tutorial through its states in a headless host by delivering the server's variables
 * and reading which screen, portal and chat box result. The constructor wires the variables and
 * the quest log to one recorder, and Arrive plays the server's message, without which the tutorial
 * does nothing. The expected lines are the setvar messages that the tutorial itself sends.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Npc.Quests;
using Quelvarin.Game.Npc.Tutorial;
using Quelvarin.Game.Npc.Variables;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Tests.Quests;

/// <summary>The tutorial's steps in a headless host, with the server variables' messages recorded.</summary>
public sealed class TutorialTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());
    private readonly List<string> sent = new();
    private readonly Y4_Server_Variables_Controller variables;
    private readonly Y4_Trigger_Tutorial tutorial;
    private readonly GameObject portal;
    private readonly UI_ChatController chat;

    public TutorialTests()
    {
        var canvas = UiShell.MainCanvas().Transform;
        // A static flag that outlives a test, and the tutorial changes it, so each test resets it
        // before building the chat box.
        MUDConstants.chatbox_hidden = false;
        chat = UiShell.ChatBox(canvas, new Vector2(380, 170), new UiShell.ChatBoxOptions(HistoryLines: 2));
        NpcServices.Create(new GameObject("Controllers").Transform, canvas, chat);
        variables = Y4_Server_Variables_Controller.GetInstance()!;
        variables.SendToServer = sent.Add;
        QS_QuestLogController.Find()!.SendToServer = sent.Add;
        portal = new GameObject("Exit portal");
        var go = new GameObject("Tutorial");
        // The object stays inactive until the portal is assigned, so the component already has it
        // when it starts to run.
        go.SetActive(false);
        tutorial = go.AddComponent<Y4_Trigger_Tutorial>();
        tutorial.tutorialExitPortal = portal;
        go.SetActive(true);
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>The server's variables arrive ("servvars"), then two frames run; only what the tutorial sends after is kept.</summary>
    private void Arrive(params string[] fields)
    {
        ServerCommandHandlers.Current.Dialogue.Current!.OnServerVariables([.. fields]);
        sent.Clear(); // the variables' echo of what arrived
        host.RunFrames(2);
    }

    [Fact]
    public void Nothing_happens_before_the_variables_arrive_and_a_new_character_starts_at_step_zero()
    {
        host.RunFrames(3);
        Assert.Null(tutorial.ShownScreen);
        Assert.Empty(sent);

        // No fields at all stands for a new character: the tutorial itself then writes step 0 and
        // shows the first screen.
        Arrive();
        Assert.Equal(["setvar:TUTORIAL_STATE|0"], sent);
        Assert.Equal(0, tutorial.ShownScreen);
        Assert.False(portal.ActiveSelf);
    }

    /// <summary>
    /// At step 5 screen 4 is showing, and the press names that screen. The first call moves to step
    /// 6; the second still names screen 4, which is no longer current, and is ignored although no
    /// frame ran in between. A press for screen 3 is ignored likewise.
    /// </summary>
    [Fact]
    public void Entering_at_a_later_step_shows_that_steps_screen_and_a_double_press_advances_once()
    {
        Arrive("TUTORIAL_STATE:5");
        Assert.Equal(4, tutorial.ShownScreen);

        tutorial.AdvanceTutorial(4);
        tutorial.AdvanceTutorial(4);
        host.RunFrames(1);
        Assert.Equal(["setvar:TUTORIAL_STATE|6"], sent);
        Assert.Equal(5, tutorial.ShownScreen);
        tutorial.AdvanceTutorial(3);
        Assert.Single(sent);
    }

    /// <summary>
    /// Step 7 sends nothing by itself; it waits until the log holds the quest with the id
    /// "tutorial".
    /// </summary>
    [Fact]
    public void At_step_seven_taking_the_tutorial_quest_moves_on_to_step_eight()
    {
        Arrive("TUTORIAL_STATE:7");
        Assert.Empty(sent);
        ServerCommandHandlers.Current.Quests.Current!.OnQuestLog(["True", "tutorial", "True", "First Steps", "1", "Defeat the imps."]);
        host.RunFrames(3);
        Assert.Equal(["setvar:TUTORIAL_STATE|8"], sent);
    }

    [Fact]
    public void A_finished_tutorial_shows_the_exit_portal_and_no_screen()
    {
        Arrive("TUTORIAL_STATE:99");
        Assert.True(portal.ActiveSelf);
        Assert.Null(tutorial.ShownScreen);
        Assert.Empty(sent);
    }

    [Fact]
    public void The_tutorial_folds_the_chat_box_away_while_it_runs_and_unfolds_it_when_completed()
    {
        var frame = RectTransform.Of(chat.GameObject);
        host.RunFrames(2);
        Assert.Equal(0f, frame.SizeDelta.Y);
        Assert.True(MUDConstants.chatbox_hidden);

        Arrive("TUTORIAL_STATE:13");
        tutorial.CompleteTutorial();
        host.RunFrames(2);
        // 170 is the height given to the chat box in the constructor, so unfolding must restore
        // the full size from 0.
        Assert.Equal(170f, frame.SizeDelta.Y);
        Assert.False(MUDConstants.chatbox_hidden);
        Assert.True(chat.ChatboxInnerArea!.GameObject.ActiveSelf);
    }
}
