/*
 * Assembles the conversation's interface in code and joins it to the controller that runs it;
 * nothing here decides what is said. Create puts two siblings under the canvas: a container with
 * all that is seen, and a separate object for the controller, which keeps running while the
 * container is hidden. Later the controller calls Answer to make a button for an answer it brings
 * up. The tap area passes presses on the text box to the controller and reads its state each frame
 * to show or hide the continue mark.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Player;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Game.Npc.Dialogue;

/// <summary>
/// Builds the conversation window on a canvas: the cinematic bars, the text box with the NPC's name
/// (the box is the tap area that advances the text), the answers' column and the exit button.
/// </summary>
public static class DialogueWindow
{
    public static readonly Color Parchment = new(0.94f, 0.89f, 0.78f, 0.98f);
    public static readonly Color Ink = new(0.16f, 0.12f, 0.08f, 1f);

    private static readonly UiPanelStyle BoxStyle = new(new Color(0.97f, 0.93f, 0.84f, 0.98f), new Color(0.88f, 0.81f, 0.67f, 0.98f), new Color(0.55f, 0.42f, 0.24f), 10f, 2f, 0.1f);
    private static readonly UiPanelStyle NameStyle = new(new Color(0.36f, 0.27f, 0.15f, 0.98f), new Color(0.25f, 0.18f, 0.09f, 0.98f), new Color(0.86f, 0.71f, 0.42f), 7f, 1.5f, 0.25f);

    /// <summary>
    /// Returns the controller active but the container still hidden; RunDialogue opens it later.
    /// The parser may be null: the controller's Awake then searches the scene for one.
    /// </summary>
    public static NPC_Chat_Controller Create(Transform canvas, NPC_TOVL_Parser? parser)
    {
        var container = UiKit.Fill(canvas, "Conversation");
        // Hidden before anything is added to it, so that the parts below do not start to run, and
        // the tap area does not hold back the game's input, until the controller opens the window.
        container.GameObject.SetActive(false);

        // The bars sit on the container itself, so they slide only while it is active. That is why
        // the controller, on closing, waits for IsAtRest before it hides the container.
        var bars = container.GameObject.AddComponent<DialogueLetterbox>();
        bars.Top = Bar(container.Transform, "Top Bar", top: true);
        bars.Bottom = Bar(container.Transform, "Bottom Bar", top: false);

        var frame = UiKit.Node(container.Transform, "Text Box").Pin(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(700f, 124f));
        UiKit.ShadowUnder(frame, 10f, 12f, 4f, 0.45f);
        var box = UiKit.Panel(frame.Transform, "Parchment", BoxStyle);
        box.RectTransform.FillParent();
        box.RaycastTarget = true;
        var chatbox = frame.GameObject.AddComponent<NPC_ChatboxController>();
        var text = UiKit.Text(frame.Transform, "Text", string.Empty, 17f, Color.White, TextAnchor.UpperLeft);
        text.RectTransform.Inset(22f, 16f, 22f, 22f);
        text.RichText = true;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        chatbox.ChatboxTextComponent = text;
        chatbox.TEXT_COLOR = Ink;
        chatbox.SilentVoiceClip = Engine.Audio.AudioClips.Load("SFX/Voices/silent");

        var plate = UiKit.Panel(frame.Transform, "Name Plate", NameStyle);
        plate.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(18f, -8f), new Vector2(190f, 30f));
        var name = UiKit.Text(plate.Transform, "Name", string.Empty, 15f, UiTheme.Gold, TextAnchor.MiddleCenter);
        name.FontStyle = FontStyle.Bold;
        chatbox.NameTextArea = name;

        // The head marker: a small pointer on the text box's top edge, kept under the NPC's head.
        var strip = UiKit.Node(container.Transform, "Head Marker Strip").Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 70f + 124f + 20f), Vector2.Zero);
        // The strip has no size, so the marker's place counts from a single point at the left
        // edge, 70 + 124 + 20 = 214 up, which is 20 above the text box.
        var marker = UiKit.Text(strip.Transform, "Head Marker", "▲", 20f, new Color(0.55f, 0.42f, 0.24f), TextAnchor.MiddleCenter);
        marker.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, UI_Follow_Object.OffsetY), new Vector2(24f, 20f));
        marker.RaycastTarget = false;
        var follower = marker.GameObject.AddComponent<UI_Follow_Object>();
        follower.UIElement = marker.RectTransform;
        follower.canvas = canvas.GameObject.GetComponentInParent<Canvas>();

        var more = UiKit.Text(frame.Transform, "Continue", "▼", 14f, new Color(0.55f, 0.42f, 0.24f), TextAnchor.LowerRight);
        more.RectTransform.Inset(0f, 8f, 14f, 0f);

        // The pivot is the bottom right corner, so the column grows upward as answers come. Three
        // answers of 40 with gaps of 8 make it 3 * 40 + 2 * 8 = 136 high.
        var options = UiKit.Node(container.Transform, "Answers").Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-36f, 214f), new Vector2(320f, 0f));
        var column = options.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8f;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        options.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var controllerObject = new GameObject("Conversation Controller", canvas);
        // Inactive while its fields are filled: Awake hides the container, clears the answers and
        // looks for a missing parser, so it must find these references in place.
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<NPC_Chat_Controller>();
        var exit = UiKit.Button(container.Transform, "Exit Dialogue", "Exit Dialogue", UiTheme.QuietButton, controller.closeButtonPressed, 12f);
        // The 72 down from the top clears the upper bar, which is 56 high when fully in.
        exit.RectTransform().Pin(new Vector2(1f, 1f), new Vector2(-20f, -72f), new Vector2(150f, 30f));

        controller.chatbox = chatbox;
        controller.NPCHeadFollower = follower;
        controller.optionsContainer = options.Transform;
        // A factory rather than an object to copy: showOptions calls it with the answers' column
        // as the parent.
        controller.OptionPrefab = Answer;
        controller.LetterboxAnimator = bars;
        // The same object that carries the chatbox, so switching it off also takes away the name
        // plate and the tap area.
        controller.ChatboxButton = frame.GameObject;
        controller.Dialogue_UI_Container = container.GameObject;
        // With 0 the camera's culling mask stays as it is, both on opening (mask & ~0) and on
        // closing (mask | 0).
        controller.LayersToHideDuringDialogue = 0;
        controller.Dialogue_Exit_Button = exit;
        controller.Dialogue_Exit_Text = exit.GetComponentInChildren<Label>(true);
        controller.TOVL_Parser = parser;
        var tap = box.GameObject.AddComponent<DialogueTapArea>();
        tap.Controller = controller;
        tap.ContinueMark = more;
        if (parser != null)
        {
            parser.ChatController = controller;
        }

        controllerObject.SetActive(true);
        return controller;
    }

    /// <summary>
    /// The anchors span the parent's width at its top (y = 1) or bottom (y = 0) edge and the pivot
    /// lies on that edge, so the bar grows inward. Its height is zero until
    /// DialogueLetterbox.Update sets it: 56 * 0.5 = 28 when half in.
    /// </summary>
    private static RectTransform Bar(Transform parent, string name, bool top)
    {
        var y = top ? 1f : 0f;
        var bar = UiKit.Node(parent, name).Place(new Vector2(0f, y), new Vector2(1f, y), new Vector2(0.5f, y), Vector2.Zero, Vector2.Zero);
        var image = bar.GameObject.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, 0.92f);
        image.RaycastTarget = false;
        return bar;
    }

    /// <summary>One answer button in the answers' column.</summary>
    public static NPC_Dialogue_Option Answer(Transform parent)
    {
        // Text, destination branch and style stay unset here; showOptions fills them in as soon as
        // it has the button.
        var image = UiKit.Panel(parent, "Answer", UiTheme.QuietButton);
        image.GameObject.AddComponent<LayoutElement>().PreferredHeight = 40f;
        var option = image.GameObject.AddComponent<NPC_Dialogue_Option>();
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(option.Clicked);
        var text = UiKit.Text(image.Transform, "Text", string.Empty, 15f, UiTheme.Text, TextAnchor.MiddleLeft);
        // The 70 kept free on the right stops a long answer from running under the kind label.
        text.RectTransform.Inset(14f, 2f, 70f, 2f);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var kind = UiKit.Text(image.Transform, "Kind", string.Empty, 11f, UiTheme.Gold, TextAnchor.MiddleRight);
        kind.RectTransform.Inset(0f, 2f, 12f, 2f);
        kind.FontStyle = FontStyle.Bold;
        option.textField = text;
        option.backgroundImage = image;
        option.OptionIconsContainer = kind;
        option.SetColors(new Color(0.27f, 0.30f, 0.38f, 0.97f), new Color(0.36f, 0.40f, 0.50f, 0.97f));
        return option;
    }
}

/// <summary>The text box as the tap area of a conversation: a press and a release advance it; the mark shows when a tap goes on.</summary>
public sealed class DialogueTapArea : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public NPC_Chat_Controller? Controller;
    public Label? ContinueMark;

    /// <summary>
    /// Only records where the press began; the release is compared with it, and one that moved
    /// farther than MIN_DRAG_DISTANCE counts as a drag and advances nothing.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => Controller?.AdvanceButtonDown(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => Controller?.AdvanceButtonPressed(eventData.Position);

    /// <summary>
    /// Paired with OnDisable, so the text box holds back the game's input just while it is shown.
    /// </summary>
    protected override void OnEnable() => IN_InputController.AddGameObjectThatPreventsInput(GameObject);

    protected override void OnDisable() => IN_InputController.RemoveGameObjectThatPreventsInput(GameObject);

    protected override void Update()
    {
        if (ContinueMark == null || Controller == null)
        {
            return;
        }

        var state = Controller.current_dialogue_state;
        // No mark while a line is typing, as a tap then only completes that line. After an
        // introduction's last line it shows only if there are no answers, when a tap ends the
        // conversation; with answers waiting, the controller goes on to them by itself.
        var waits = state is NPC_Chat_Controller.DialogueMoment.introduction_section or NPC_Chat_Controller.DialogueMoment.extroduction_section
            && !(Controller.chatbox?.StillWritingText() ?? false)
            && (Controller.CurrentDialoguePool.Count > 0 || state == NPC_Chat_Controller.DialogueMoment.extroduction_section || Controller.CurrentOptionPool.Count == 0);
        ContinueMark.Enabled = waits;
    }
}
