using Quelvarin.Content.Dialogue;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Npc.Variables;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Npc.Dialogue;

/// <summary>
/// The conversation window: the NPC's name and voice, its lines typed out one by one, the answer
/// buttons, the chosen answer's closing lines, and at the end the answer's function sent to the
/// server with the conversation's variables in one batch. A small state machine
/// (<see cref="DialogueMoment"/>) drives it.
/// <para>
/// It never stays stuck: a greeting whose script does not load, a server answer that does not come
/// within <see cref="AnswerWait"/> seconds, an answer that cannot be run and anything that fails
/// while it runs bring it back to rest (state 0). An answer that comes while none is awaited opens
/// nothing. A section without lines ends at once: an INTRO without answers completes the
/// conversation, an EXTRO sends its function and completes it. The commit key of the conversation's
/// variables is taken when its script is loaded.
/// </para>
/// </summary>
public class NPC_Chat_Controller : Behaviour, IPlayerDialogueWindow
{
    public enum DialogueMoment
    {
        not_in_dialogue = 0,
        waiting_for_dialogue = 1,
        introduction_section = 2,
        options_section = 3,
        extroduction_section = 4,
        dialogue_complete_section = 5,
    }

    public const float OPTIONS_TIMEOUT = 0.1f;
    public const float FIRST_OPTION_TIMEOUT = 0.5f;

    /// <summary>Seconds (real time) a greeting waits for the server's "dialogue" answer.</summary>
    public const float AnswerWait = 10f;

    public const string CloseRefusedMessage = "The dialogue system cannot be closed right know as it has commited too much.";

    public NPC_ChatboxController? chatbox;

    /// <summary>The head marker over the text box, kept under the NPC's head.</summary>
    public UI_Follow_Object? NPCHeadFollower;
    public Transform? optionsContainer;
    public string ClickSFX = "click_2";
    public string OptionAppearSFX = "cling";
    public Func<Transform, NPC_Dialogue_Option>? OptionPrefab;
    public DialogueLetterbox? LetterboxAnimator;
    public GameObject? ChatboxButton;
    public string clickClip = "click";
    public GameObject? Dialogue_UI_Container;
    public int LayersToHideDuringDialogue;
    public Button? Dialogue_Exit_Button;
    public Label? Dialogue_Exit_Text;
    public float timeout_next_option;
    public DialogueMoment current_dialogue_state;
    public NPC_TOVL_Parser? TOVL_Parser;
    public NPC_base_NPC? DialogueNPC;
    public List<DialogueLine> CurrentDialoguePool = new();
    public List<DialogueOption> CurrentOptionPool = new();
    public bool canvas_reactivation_requested;
    public string? current_extro_function_name;
    public bool canCloseBeTriggered;
    public bool has_done_something_that_should_prevent_closing;
    public Vector2 lastMousePosition;

    /// <summary>The head-up display hidden while the window is open.</summary>
    public UI_General_UI_Controller? GeneralUI;

    /// <summary>More of the interface that hides while the window is open (the health and experience bar's canvas) and shows again with the head-up display.</summary>
    public readonly List<GameObject> HiddenDuringDialogue = new();

    /// <summary>Where the conversation's commands go; the session's connector unless a test gives another.</summary>
    public Action<string>? SendToServer;

    private float waitingSince;
    private string commitKey = string.Empty;

    /// <summary>The commit key of the conversation's variables: the dialogue id of its script, taken when the script loaded.</summary>
    public string CommitKey => commitKey;

    public bool IsInDialogue() => current_dialogue_state != DialogueMoment.not_in_dialogue;

    protected override void Awake()
    {
        Dialogue_UI_Container?.SetActive(false);
        TOVL_Parser ??= FindObjectOfType<NPC_TOVL_Parser>(true);
        DeactivateEverything();
        ServerCommandHandlers.Current.Dialogue.Register(commands ??= new DialogueCommands(this));
    }

    protected override void OnDestroy()
    {
        if (commands != null)
        {
            ServerCommandHandlers.Current.Dialogue.Unregister(commands);
        }
    }

    private DialogueCommands? commands;

    public void SetWaitingForDialogue()
    {
        current_dialogue_state = DialogueMoment.waiting_for_dialogue;
        waitingSince = Time.UnscaledElapsed;
    }

    public void SetCommitKey(string key) => commitKey = key ?? string.Empty;

    /// <summary>The NPC talked to: its voice and name go to the text box.</summary>
    public void setDialogueNPC(NPC_base_NPC npc)
    {
        DialogueNPC = npc;
        NPCHeadFollower?.SetObjectToFollow(npc.getHeadTransform());
        chatbox?.SetVoiceClip(npc.GetVoice());
        chatbox?.SetName(npc.Name);
    }

    public void SetObjectToFollow(Transform? target) => NPCHeadFollower?.SetObjectToFollow(target);

    /// <summary>Shows a section's lines, then the answers (the parser's own list: shown answers leave it).</summary>
    public void RunDialogue(List<DialogueLine> lines, List<DialogueOption> options)
    {
        if (current_dialogue_state == DialogueMoment.not_in_dialogue)
        {
            Log.Warning("A conversation came that was no longer awaited; it is not opened.");
            return;
        }

        Guarded(() =>
        {
            if (chatbox == null || !chatbox.GameObject.ActiveInHierarchy)
            {
                Open();
            }

            CurrentDialoguePool = lines;
            CurrentOptionPool = options;
            timeout_next_option = FIRST_OPTION_TIMEOUT;
            current_dialogue_state = DialogueMoment.introduction_section;
            setNextLine();
            if (current_dialogue_state == DialogueMoment.dialogue_complete_section)
            {
                Complete();
            }
        });
    }

    /// <summary>Replaces the pools and shows the next line, without opening the window or changing the state.</summary>
    public void RunDialogueSection(List<DialogueLine> lines, List<DialogueOption> options)
    {
        CurrentDialoguePool = lines;
        CurrentOptionPool = options;
        timeout_next_option = FIRST_OPTION_TIMEOUT;
        setNextLine();
    }

    private void Open()
    {
        canCloseBeTriggered = true;
        Dialogue_UI_Container?.SetActive(true);
        DialogueNPC?.OverheadObject?.SetActive(false);
        GeneralUI ??= FindObjectOfType<UI_General_UI_Controller>();
        GeneralUI?.HideGeneralUI(GameObject);
        foreach (var hidden in HiddenDuringDialogue)
        {
            if (hidden.IsAlive())
            {
                hidden.SetActive(false);
            }
        }

        chatbox?.GameObject.SetActive(true);
        ShowExitButton();
        LetterboxAnimator?.Show();
        ChatboxButton?.SetActive(true);
        if (Camera.Main is { } camera)
        {
            camera.CullingMask &= ~LayersToHideDuringDialogue;
        }

        has_done_something_that_should_prevent_closing = false;
    }

    public void setNextLine()
    {
        if (CurrentDialoguePool.Count > 0)
        {
            var line = CurrentDialoguePool[0];
            chatbox?.DisplayText(line.getLine(), line.getSilent());
            DialogueNPC?.SetAnimation(line.getEmote());
            if (line.getShouldRunClientCommand() && TOVL_Parser != null && TOVL_Parser.TOVL_Run_Client_Commands(line.getClientCommandsId()))
            {
                has_done_something_that_should_prevent_closing = true;
            }

            CurrentDialoguePool.RemoveAt(0);
            return;
        }

        if ((current_dialogue_state == DialogueMoment.introduction_section && CurrentOptionPool.Count == 0)
            || current_dialogue_state == DialogueMoment.extroduction_section)
        {
            current_dialogue_state = DialogueMoment.dialogue_complete_section;
        }
    }

    protected override void Update()
    {
        if (current_dialogue_state == DialogueMoment.waiting_for_dialogue && Time.UnscaledElapsed - waitingSince > AnswerWait)
        {
            Log.Warning("The server did not answer the conversation's request in time; the conversation is given up.");
            current_dialogue_state = DialogueMoment.not_in_dialogue;
        }

        if (current_dialogue_state == DialogueMoment.options_section)
        {
            Guarded(showOptions);
        }

        if (current_dialogue_state == DialogueMoment.introduction_section && CurrentDialoguePool.Count == 0
            && !(chatbox?.StillWritingText() ?? false) && CurrentOptionPool.Count > 0)
        {
            current_dialogue_state = DialogueMoment.options_section;
            Y4_Server_Variables_Controller.GetInstance()?.CommitVariables(commitKey);
            has_done_something_that_should_prevent_closing = false;
            ShowExitButton();
        }

        if (canvas_reactivation_requested && (LetterboxAnimator == null || LetterboxAnimator.IsAtRest))
        {
            GeneralUI?.ShowGeneralUI(GameObject);
            foreach (var hidden in HiddenDuringDialogue)
            {
                if (hidden.IsAlive())
                {
                    hidden.SetActive(true);
                }
            }

            canvas_reactivation_requested = false;
            DialogueNPC?.OverheadObject?.SetActive(true);
            Dialogue_UI_Container?.SetActive(false);
        }
    }

    /// <summary>Brings up the next answer button: the first 0.5 s after the answers' state began, each further one 0.1 s later.</summary>
    public void showOptions()
    {
        if (CurrentOptionPool.Count == 0)
        {
            return;
        }

        if (timeout_next_option > 0f)
        {
            timeout_next_option -= Time.DeltaTime;
            return;
        }

        var option = CurrentOptionPool[0];
        CurrentOptionPool.RemoveAt(0);
        var extro = TOVL_Parser?.GetExtro(option.getBranch());
        if (optionsContainer != null && OptionPrefab != null)
        {
            var button = OptionPrefab(optionsContainer);
            button.SetText(option.getText());
            button.SetDestinationBranch(option.getBranch());
            button.Style(extro?.getFunction());
            button.Transform.SetAsLastSibling();
        }

        timeout_next_option = OPTIONS_TIMEOUT;
        SFXPlayer.Instance?.Play(OptionAppearSFX);
        if (optionsContainer != null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform.Of(optionsContainer.GameObject));
        }
    }

    /// <summary>An answer was chosen: its EXTRO's lines follow; an EXTRO without lines sends its function and ends the conversation at once.</summary>
    public void OptionButtonPressed(string destination)
    {
        if (current_dialogue_state != DialogueMoment.options_section)
        {
            return;
        }

        Guarded(() =>
        {
            SFXPlayer.Instance?.Play(clickClip);
            hideOptions();
            var extro = TOVL_Parser?.GetExtro(destination) ?? throw new InvalidOperationException("The answer leads to the EXTRO " + destination + ", which the script does not have.");
            current_dialogue_state = DialogueMoment.extroduction_section;
            CurrentDialoguePool = new List<DialogueLine>(extro.getLines());
            CurrentOptionPool = new List<DialogueOption>();
            timeout_next_option = FIRST_OPTION_TIMEOUT;
            current_extro_function_name = extro.getFunction();
            setNextLine();
            if (current_dialogue_state == DialogueMoment.dialogue_complete_section)
            {
                Complete();
            }
        });
    }

    public void AdvanceButtonDown(Vector2 position) => lastMousePosition = position;

    /// <summary>A tap on the text box: the whole line at once while it types, else the next line; after the last one the conversation completes.</summary>
    public void AdvanceButtonPressed(Vector2 position)
    {
        if (Vector2.Distance(position, lastMousePosition) > MUDConstants.MIN_DRAG_DISTANCE || canvas_reactivation_requested)
        {
            return;
        }

        if (current_dialogue_state is not (DialogueMoment.introduction_section or DialogueMoment.extroduction_section))
        {
            return;
        }

        if (chatbox != null && chatbox.ShowTextDeOne())
        {
            return;
        }

        Guarded(() =>
        {
            setNextLine();
            SFXPlayer.Instance?.Play(ClickSFX);
            if (current_dialogue_state == DialogueMoment.dialogue_complete_section)
            {
                Complete();
            }
        });
    }

    /// <summary>The end: the function and the committed variables leave in one batch, then the window closes.</summary>
    private void Complete()
    {
        var connector = SendToServer == null ? ServerConnector_PlayerServerConnector.Instance : null;
        connector?.set_multimessage_mode(true);
        try
        {
            if (!string.IsNullOrEmpty(current_extro_function_name))
            {
                Send("dialogue_function:" + current_extro_function_name);
            }

            Y4_Server_Variables_Controller.GetInstance()?.CommitVariables(commitKey);
        }
        finally
        {
            connector?.set_multimessage_mode(false);
        }

        has_done_something_that_should_prevent_closing = false;
        closeDialogue();
    }

    private void Send(string command)
    {
        if (SendToServer != null)
        {
            SendToServer(command);
        }
        else
        {
            ServerConnector_PlayerServerConnector.Instance?.send_message_to_server(command);
        }
    }

    /// <summary>
    /// Closes the window, rolling back the variables not yet committed; refused while a line's
    /// switched activators forbid it. While a greeting waits for the server, the wait is given up.
    /// </summary>
    public void closeDialogue()
    {
        if (has_done_something_that_should_prevent_closing)
        {
            Log.Error(CloseRefusedMessage);
            return;
        }

        if (current_dialogue_state == DialogueMoment.waiting_for_dialogue && !canCloseBeTriggered)
        {
            current_dialogue_state = DialogueMoment.not_in_dialogue;
            return;
        }

        if (!canCloseBeTriggered)
        {
            return;
        }

        canCloseBeTriggered = false;
        LetterboxAnimator?.Hide();
        DeactivateEverything();
        canvas_reactivation_requested = true;
        DialogueNPC?.SetAnimation(DialogueNPC.DefaultAnimation);
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        Y4_Server_Variables_Controller.GetInstance()?.UncommitVariables(commitKey);
    }

    public void closeButtonPressed()
    {
        closeDialogue();
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
    }

    /// <summary>Back to rest whatever the conversation was doing (its uncommitted variables rolled back): a load, an answer or a run that failed.</summary>
    public void AbandonConversation()
    {
        has_done_something_that_should_prevent_closing = false;
        if (canCloseBeTriggered)
        {
            closeDialogue();
        }
        else
        {
            DeactivateEverything();
        }
    }

    public void DeactivateEverything()
    {
        hideOptions();
        chatbox?.GameObject.SetActive(false);
        current_dialogue_state = DialogueMoment.not_in_dialogue;
        current_extro_function_name = null;
        ChatboxButton?.SetActive(false);
        if (Camera.Main is { } camera)
        {
            camera.CullingMask |= LayersToHideDuringDialogue;
        }
    }

    public void hideOptions()
    {
        if (optionsContainer == null)
        {
            return;
        }

        for (var i = optionsContainer.ChildCount - 1; i >= 0; i--)
        {
            Destroy(optionsContainer.GetChild(i).GameObject);
        }
    }

    public void ShowExitButton() => ExitButton(true, "Exit Dialogue", 1f, 12f);

    public void HideExitButton() => ExitButton(false, "(Can't Exit Dialogue)", 0.5f, 10f);

    private void ExitButton(bool interactable, string text, float alpha, float size)
    {
        if (Dialogue_Exit_Button != null)
        {
            Dialogue_Exit_Button.Interactable = interactable;
        }

        if (Dialogue_Exit_Text != null)
        {
            Dialogue_Exit_Text.Text = text;
            Dialogue_Exit_Text.Color = new Color(1f, 1f, 1f, alpha);
            Dialogue_Exit_Text.FontSize = size;
        }
    }

    /// <summary>Runs a step of the conversation; one that fails is logged and the conversation goes back to rest.</summary>
    private void Guarded(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or KeyNotFoundException or FormatException or NullReferenceException)
        {
            Log.Error("The conversation could not go on: " + e.Message);
            AbandonConversation();
        }
    }
}
