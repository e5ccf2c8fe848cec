using System.Numerics;
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Npc.Dialogue;
using Quelvarin.Game.Npc.Quests;
using Quelvarin.Game.Npc.Variables;
using Quelvarin.Game.Npc.Windows;
using Quelvarin.Game.Player;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Npc.Tutorial;

/// <summary>
/// The tutorial's steps, kept in the server variable "tutorial_state": picture screens paged through,
/// two places to walk into, the quest "tutorial" to take, and at the end the exit portal. The step
/// lives on the server, so the tutorial resumes where it was left. A screen's button advances only
/// the step that screen belongs to, so a second press of the same button does not skip a step.
/// </summary>
public sealed class Y4_Trigger_Tutorial : Behaviour
{
    public const string StateVariable = "tutorial_state";
    public const int Completed = 99;
    public const string FirstWallKey = "TUTORIAL WALL";
    public const string SecondWallKey = "TUTORIAL WALL 2";

    public BoxCollider? PlayerColliderWallTrigger;
    public bool already_started;
    public bool just_advanced = true;
    public QS_QuestLogController? qlc;
    public MI_TutorialController? tutorialController;

    public GameObject? tutorialExitPortal;
    public GameObject? arrows_to_tangysnout;
    public GameObject? arrows_to_imps;
    public GameObject? arrows_to_warp;

    /// <summary>The screen shown now (numbered from 0), or null; the screens controller draws it.</summary>
    public int? ShownScreen { get; private set; }

    /// <summary>Where the local player stands; the scene's local player unless a test gives another.</summary>
    public Func<Vector3?> PlayerPosition = () => LocalPlayerController.Instance?.Transform.Position;

    /// <summary>The screen each step shows, or −1 for a step without one.</summary>
    public static int ScreenOfStep(int step) => step switch
    {
        >= 0 and <= 2 => step,
        >= 4 and <= 6 => step - 1,
        9 => 6,
        >= 10 and <= 12 => step - 3,
        _ => -1,
    };

    /// <summary>The interface parts the tutorial hid are hidden now (shown again when it is done or left).</summary>
    public bool InterfaceHidden { get; private set; }

    protected override void Awake()
    {
        tutorialController = FindObjectOfType<MI_TutorialController>(true);
        if (tutorialController != null)
        {
            tutorialController.AdvanceTutorialAction = () => AdvanceTutorial(ShownScreen ?? -1);
        }

        tutorialExitPortal?.SetActive(false);
        arrows_to_tangysnout?.SetActive(false);
        arrows_to_imps?.SetActive(false);
        arrows_to_warp?.SetActive(false);
        FindObjectOfType<MI_HideChatbox>(true)?.hideChatbox();
    }

    protected override void Update()
    {
        var variables = Y4_Server_Variables_Controller.GetInstance();
        if (variables == null || !variables.Ready())
        {
            return;
        }

        if (!already_started)
        {
            already_started = true;
            if (!variables.HasVariable(StateVariable))
            {
                variables.SetVariable(StateVariable, 0);
            }

            if (variables.GetVariable(StateVariable) <= TutorialLastStep)
            {
                tutorialController?.HideAllUIElementsToDisable();
                InterfaceHidden = true;
            }
        }

        var step = variables.GetVariable(StateVariable);
        var screen = ScreenOfStep(step);
        if (screen >= 0)
        {
            Show(screen);
            return;
        }

        switch (step)
        {
            case 3:
                if (Inside(FirstWallKey))
                {
                    AdvanceTutorialWithoutSound();
                }

                break;
            case 7:
                arrows_to_tangysnout?.SetActive(true);
                PlayerColliderWallTrigger = null;
                if ((qlc ??= QS_QuestLogController.Find())?.IsQuestActive("tutorial") == true)
                {
                    AdvanceTutorialWithoutSound();
                }

                break;
            case 8:
                arrows_to_tangysnout?.SetActive(false);
                arrows_to_imps?.SetActive(true);
                if (Inside(SecondWallKey))
                {
                    arrows_to_imps?.SetActive(false);
                    AdvanceTutorialWithoutSound();
                }

                break;
            case > TutorialLastStep:
                tutorialExitPortal?.SetActive(true);
                arrows_to_warp?.SetActive(true);
                arrows_to_imps?.SetActive(false);
                arrows_to_tangysnout?.SetActive(false);
                ShowInterfaceAgain();
                break;
        }
    }

    /// <summary>The button of a screen: plays the click and advances, when that screen belongs to the current step.</summary>
    public void AdvanceTutorial(int screen)
    {
        var variables = Y4_Server_Variables_Controller.GetInstance();
        if (variables == null || !variables.Ready() || ScreenOfStep(variables.GetVariable(StateVariable)) != screen || ShownScreen != screen)
        {
            return;
        }

        Audio_SFXJukeBox.Instance?.PlayClickButton();
        AdvanceTutorialWithoutSound();
    }

    public void AdvanceTutorialWithoutSound()
    {
        var variables = Y4_Server_Variables_Controller.GetInstance();
        if (variables == null)
        {
            return;
        }

        just_advanced = true;
        HideScreens();
        variables.SetVariable(StateVariable, variables.GetVariable(StateVariable) + 1);
    }

    public void CompleteTutorial()
    {
        HideScreens();
        Y4_Server_Variables_Controller.GetInstance()?.SetVariable(StateVariable, Completed);
        ShowInterfaceAgain();
        FindObjectOfType<MI_HideChatbox>(true)?.showChatbox();
    }

    /// <summary>Leaving the map (or the tutorial going away) takes its screen down and gives the interface back.</summary>
    protected override void OnDestroy()
    {
        HideScreens();
        ShowInterfaceAgain();
        if (tutorialController != null)
        {
            tutorialController.AdvanceTutorialAction = null;
        }
    }

    /// <summary>The last step with something to do; above it the tutorial is done (99 when complete).</summary>
    public const int TutorialLastStep = 13;

    private void ShowInterfaceAgain()
    {
        if (InterfaceHidden)
        {
            InterfaceHidden = false;
            tutorialController?.ReenableUI();
        }
    }

    private void HideScreens()
    {
        ShownScreen = null;
        tutorialController?.HideAllTutorialScreens();
    }

    private void Show(int screen)
    {
        if (!just_advanced)
        {
            return;
        }

        just_advanced = false;
        Audio_SFXJukeBox.Instance?.PlayPaperSound();
        ShownScreen = screen;
        tutorialController?.ShowTutorialScreen(screen);
    }

    /// <summary>Whether the local player stands inside the area of the shown activator with the key (found once and held).</summary>
    private bool Inside(string key)
    {
        if (PlayerColliderWallTrigger == null || PlayerColliderWallTrigger.GameObject.IsDestroyed)
        {
            PlayerColliderWallTrigger = FindObjectsOfType<TOVL_CC_Activator>(false)
                .FirstOrDefault(a => a.getElementKey() == key)?.GetComponent<BoxCollider>();
        }

        var at = PlayerPosition();
        return PlayerColliderWallTrigger != null && at != null && PlayerColliderWallTrigger.Bounds.Contains(at.Value);
    }
}
