/*
 * Assembles the game's interface pieces without a server and drives them with real input, for a
 * person or a script reading the log. Build creates the pieces, passes them to a ShellFixture and
 * seeds the chat. The fixture's Start joins the connector to an in-memory link whose far end it
 * keeps. Its Update then opens the window, logs a ready line with screen positions, cycles toasts
 * and polls the far end. A chat line found there is echoed into the box and starts two frame
 * countdowns, one to the screenshot and one to quitting.
 */
using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Wire;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Chat;
using Quelvarin.Game.Ui.Notices;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.Ui.Windows;
namespace Quelvarin.Game.Boot;

/// <summary>
/// A developer scene of the interface shell with real input: a window (dragged by its title strip, with
/// a text field), the chat box with its tabs and chat button, toasts, the fanfare, the informational box
/// and the interaction tooltip, over a plain evening backdrop. The chat box's link ends in a loopback tap,
/// so what it sends is logged ("[shell-fixture] sent: ...") and echoed back as a chat line; the line then
/// shows in the box, a screenshot ("shell-fixture.png") is taken and the program quits. Screen points in
/// the log are window pixels from the top-left corner.
/// </summary>
public static class ShellFixtureScene
{
    public const string Name = "shell-fixture";

    public const string CharacterName = "Elyra";

    public static void Build(Scene scene)
    {
        // The name and level are reused by Echo, so an echoed line carries the same sender and
        // level as the seeded one.
        MUDPlayerStats.character_name = CharacterName;
        MUDPlayerStats.level = 24;

        var sound = new GameObject("Sound");
        sound.AddComponent<SFXPlayer>();
        sound.AddComponent<Audio_SFXJukeBox>();

        var canvas = UiShell.MainCanvas();
        var root = canvas.Transform;
        // Added to the root first, so that it lies behind the pieces made after it.
        Backdrop(root);

        UiShell.HeadUpDisplay(root, out var hud);
        var toucher = new GameObject("Touch Effects", root).AddComponent<UI_Touch_Effect_Instantiator>();
        var vignette = UiShell.HitVignette(hud);
        var chat = UiShell.ChatBox(hud, new Vector2(430, 220), new UiShell.ChatBoxOptions(HistoryLines: 2));
        var tooltip = UiShell.InteractionTooltip(hud);
        var notifications = UiShell.Notifications(hud);
        var fanfare = UiShell.Fanfare(hud);

        var toggles = UiShell.Windows(root, out var windows);
        var window = UiShell.Window(windows, "Companion Window", "Companion", new Vector2(360, 236), out var content);
        var intro = UiKit.TopBand(content.Transform, "Intro", 0, 40);
        var introText = UiKit.Text(intro.Transform, "Text", "Your fox follows you everywhere.\nGive it a name:", 14f, UiTheme.TextDim, TextAnchor.UpperLeft);
        introText.LineSpacing = 1.1f;
        var field = UiKit.Field(content.Transform, "Name Field", "Type a name...", 24, 16f);
        // Anchored to the full width of the content's top edge, 48 below it and 34 high. It
        // therefore ends at 82, between the intro band (0 to 40) and the naming line that starts
        // at 90; moving one means checking the others.
        RectTransform.Of(field.GameObject).Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(0, 34));
        var named = UiKit.Text(UiKit.TopBand(content.Transform, "Named", 90, 22).Transform, "Text", string.Empty, 14f, UiTheme.Gold);

        // Made before the buttons, because the News button's handler captures it.
        var info = UiShell.InformationalBox(root);
        var message = UiShell.MessageWindow(root);
        var buttons = UiKit.Node(content.Transform, "Buttons").Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 30));
        var row = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8f;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        UiKit.Button(buttons.Transform, "News", "News", UiTheme.QuietButton, () => info.ShowInformationalMessage("Server News", "The autumn festival starts tomorrow in Lumenhold. Bring your best costume!"), 14f);
        UiKit.Button(buttons.Transform, "Fanfare", "Fanfare", UiTheme.QuietButton, () => fanfare.ShowFanfareText("Level 25 reached!"), 14f);
        // Flips the current state, so a second press turns the warning off again.
        UiKit.Button(buttons.Transform, "Danger", "Low HP", UiTheme.QuietButton, () => vignette.SetAboutToDie(!vignette.visible), 14f);

        toucher.UI_Touch_Effect_Parent = RectTransform.Of(toucher.GameObject).FillParent();
        toucher.UI_Touch_Effect_Prefab = UI_Touch_Effect_Instantiator.RingEffect;

        var session = new GameObject("Session");
        // The connector has no link yet; ShellFixture.Start attaches one.
        var connector = session.AddComponent<ServerConnector_PlayerServerConnector>();

        // Start and Update use these properties without null checks, so all of them must be set
        // here before the component first runs.
        var fixture = canvas.GameObject.AddComponent<ShellFixture>();
        fixture.Chat = chat;
        fixture.Toggles = toggles;
        fixture.Window = window.GameObject;
        // Found by name: if the window's "Title Strip" child were renamed, this would throw while
        // the scene is being built.
        fixture.Strip = window.Transform.Find("Title Strip")!.GameObject.GetComponent<RectTransform>()!;
        fixture.Field = field;
        fixture.Named = named;
        fixture.Notifications = notifications;
        fixture.Tooltip = tooltip;
        fixture.Connector = connector;
        // The report sits on the strip, where the drag is handled, but is given the whole window,
        // since that is what moves.
        fixture.Strip.GameObject.AddComponent<ShellFixtureDragReport>().Window = window;
        _ = message;
        Seed(chat);
    }

    /// <summary>An evening sky over dark hills, so the translucent pieces have something to sit on.</summary>
    private static void Backdrop(Transform root)
    {
        var sky = UiKit.Fill(root, "Sky").GameObject.AddComponent<Image>();
        sky.Sprite = UiSprites.Panel(new UiPanelStyle(new Color(0.16f, 0.22f, 0.38f), new Color(0.55f, 0.42f, 0.42f), Color.Clear, 0f, 0f, 0f));
        sky.RaycastTarget = false;
        Hill(root, "Far Hills", new Color(0.2f, 0.22f, 0.3f), 0.42f, 0.9f, -0.25f, 1.5f);
        Hill(root, "Near Hills", new Color(0.1f, 0.13f, 0.16f), 0.26f, 1.3f, 0.45f, 1.2f);
    }

    private static void Hill(Transform root, string name, Color colour, float height, float width, float x, float count)
    {
        // A fractional count still gives whole hills: 1.5 runs i through 0, 1 and 2. Centres are
        // 0.62 of a width apart, so neighbours overlap; the far hills stand at -0.25, 0.308 and
        // 0.866 of the root's width.
        for (var i = 0; i < count + 1; i++)
        {
            var hill = UiKit.Node(root, name).Place(new Vector2(x + (i * width * 0.62f), 0), new Vector2(x + (i * width * 0.62f), 0), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 0));
            // The anchors are fractions of the root and reach as far below its bottom edge as
            // above it, so only the upper half of each disc shows. With a zero SizeDelta the hill
            // is exactly the anchored area and scales with the window.
            hill.AnchorMin = new Vector2(x + (i * width * 0.62f) - (width / 2f), -height);
            hill.AnchorMax = new Vector2(x + (i * width * 0.62f) + (width / 2f), height);
            hill.SizeDelta = Vector2.Zero;
            var image = hill.GameObject.AddComponent<Image>();
            image.Sprite = UiSprites.Disc(64);
            image.Color = colour;
            image.RaycastTarget = false;
        }
    }

    private static void Seed(UI_ChatController chat)
    {
        // Covers different kinds of line: plain messages, a server text with markup, markup typed
        // by a player, and several channels. The last one uses the same arguments as an echoed
        // "say", apart from its text, so the two can be compared.
        chat.addMessage("Connected to the server.", "white", string.Empty);
        chat.addMessage("Welcome back, Elyra.", "green", string.Empty);
        chat.AddChatMessage(string.Empty, "Welcome to <color=yellow>Lumenhold</color>! The market opens at dawn.", false, "server", string.Empty);
        chat.AddChatMessage("aldric", "Anyone up for the Kelth tower tonight?", true, "normal", "31");
        chat.AddChatMessage("mira", "<color=red>FREE GOLD</color> at the bank, trust me", true, "global", "12");
        chat.AddChatMessage("Tovan", "gg everyone, see you tomorrow", false, "discord", string.Empty);
        chat.AddChatMessage(CharacterName, "I'll bring potions.", true, "normal", "24");
    }

    /// <summary>A rectangle's screen bounds as "x,y,w,h" in window pixels from the top-left corner.</summary>
    internal static string Pixels(RectTransform rect) => UiKit.Pixels(rect);
}

/// <summary>Runs the shell fixture: opens its window, keeps toasts coming, logs what happens and echoes what the chat box sends.</summary>
public sealed class ShellFixture : Behaviour
{
    private static readonly (string Text, bool Important)[] Toasts =
    {
        ("Welcome to Quelvarin!", false),
        ("You received <color=#ffd27a>3 Moonpetals</color>.", false),
        ("The Kelth tower's gate is open!", true),
    };

    private readonly SteadyFrames steady = new();
    /// <summary>
    /// Owned by this component from Start on and disposed in OnDestroy.
    /// </summary>
    private InMemoryEnd? farEnd;
    private ArrivedMessages? sent;
    private bool opened;
    private int openedAt;
    private bool reported;
    private int toastIndex;
    private float nextToast;
    /// <summary>
    /// Both countdowns are in frames. A value of zero or less means not running, and the action
    /// happens on the step from 1 to 0.
    /// </summary>
    private int quitIn = -1;
    private int reportEntryIn = -1;
    /// <summary>
    /// The field that already has the listener. Comparing against it prevents a second listener on
    /// the same field, while a new keyboard field is still hooked.
    /// </summary>
    private InputField? hookedKeyboard;

    public UI_ChatController Chat { get; set; } = null!;

    public UI_Window_Toggle_Controller Toggles { get; set; } = null!;

    public GameObject Window { get; set; } = null!;

    public RectTransform Strip { get; set; } = null!;

    public InputField Field { get; set; } = null!;

    public Label Named { get; set; } = null!;

    public UI_Notification_Controller Notifications { get; set; } = null!;

    public UI_Interaction_Tooltip_Controller Tooltip { get; set; } = null!;

    public ServerConnector Connector { get; set; } = null!;

    protected override void Start()
    {
        // The server's end of the link is this fixture: what the chat box sends is read back here.
        var (near, far) = InMemoryLink.CreatePair();
        farEnd = far;
        sent = new ArrivedMessages(far);
        Connector.AttachLink(near);
        // The name is escaped so that typed markup appears as text. Submitting an empty field
        // clears the line.
        Field.OnSubmit.AddListener(text => Named.Text = text.Length > 0 ? "Your fox is now called " + RichText.Escape(text) + "." : string.Empty);
        Tooltip.ShowTooltipText("Talk to Elder Maren", UI_Interaction_Tooltip_Controller.TooltipType.Talk);
    }

    protected override void OnDestroy() => farEnd?.Dispose();

    protected override void Update()
    {
        // The window's parent holds the preactivator, and opening waits until that has finished.
        // The flag makes it happen once, so a window the user closes stays closed.
        if (!opened && Window.Transform.Parent!.GameObject.GetComponent<UI_Window_Preactivator>()!.EndedPreActivating)
        {
            opened = true;
            openedAt = Time.FrameCount;
            Toggles.ForceOpenWindow(Window, 1.5f);
        }

        // Reported once the window stands and the frames are steady, so that a script's input arrives in order.
        var settled = steady.Add(Time.UnscaledDeltaTime);
        // The steadiness check above is fed on each frame, including those before the window
        // opens. Four more frames must pass after opening: opened at frame 10, the report comes at
        // frame 14 at the earliest.
        if (opened && !reported && settled && Time.FrameCount >= openedAt + 4)
        {
            reported = true;
            var local = Chat.AllLocalChatButton!.RectTransform;
            var say = Chat.Transform.Find("Chat Button")!.GameObject.GetComponent<RectTransform>()!;
            var at = RectTransform.Of(Window).AnchoredPosition;
            // The window value is an anchored position in canvas units, while the other places are
            // pixel rectangles; the scale is logged alongside. Invariant formatting keeps the
            // decimal point the same on any system.
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"[shell-fixture] ready scale={UI_Canvas_Autoscale.last_canvas_scale:0.####} window={at.X:0.###},{at.Y:0.###} strip={ShellFixtureScene.Pixels(Strip)} local-tab={ShellFixtureScene.Pixels(local)} chat-button={ShellFixtureScene.Pixels(say)} field={ShellFixtureScene.Pixels(RectTransform.Of(Field.GameObject))}"));
        }

        // The first toast comes on the first update, since nextToast starts at 0, and the next
        // ones about four seconds apart.
        if (Time.UnscaledElapsed >= nextToast)
        {
            nextToast = (float)Time.UnscaledElapsed + 4f;
            // The index keeps growing and the remainder wraps it: 0, 1, 2, then 0 again, so one
            // toast in three is the important one.
            var (text, important) = Toasts[toastIndex++ % Toasts.Length];
            Notifications.AddNotification(null, text, important, null);
        }

        HookKeyboard();
        Echo();
        // Echo sets this to 3 just above, and the first step is taken in the same frame. For a
        // line echoed in frame N the entry is measured in frame N+2, which leaves time for its
        // layout; a further line before then restarts the count.
        if (reportEntryIn > 0 && --reportEntryIn == 0)
        {
            var newest = Chat.MessageInstances[^1];
            Log.Info("[shell-fixture] entry=" + ShellFixtureScene.Pixels(RectTransform.Of(newest.Transform.Find("Text")!.GameObject)));
            Host.Current.CaptureRequests.Enqueue("shell-fixture.png");
            // The check below runs in this same frame and brings it to 1, so the program quits on
            // the next frame, after the capture has been queued.
            quitIn = 2;
        }

        if (quitIn > 0 && --quitIn == 0)
        {
            Application.Quit();
        }
    }

    private void HookKeyboard()
    {
        // Any link in this chain may still be missing, in which case nothing happens and the next
        // frame tries again.
        var keyboard = Chat.GetComponent<UI_MobileChatButton>()?.chatKeyboard?.Field;
        if (keyboard != null && keyboard != hookedKeyboard)
        {
            hookedKeyboard = keyboard;
            keyboard.OnValueChanged.AddListener(static text => Log.Info("[shell-fixture] text: " + text));
            Log.Info("[shell-fixture] keyboard field=" + ShellFixtureScene.Pixels(RectTransform.Of(keyboard.GameObject)));
        }
    }

    /// <summary>Logs what the chat box sent and answers as the server would: the line comes back as a chat entry.</summary>
    private void Echo()
    {
        if (sent == null)
        {
            return;
        }

        // Takes what has arrived since the last call and decodes it before use, so several
        // commands can be handled in one frame.
        foreach (var command in sent.Read().Select(MUDUtils.decode))
        {
            Log.Info("[shell-fixture] sent: " + command);
            // Splits at the first colon only, so colons in the message survive: "say:meet at
            // 10:30" gives the word "say" and the text "meet at 10:30". A command without a colon
            // is all word.
            var colon = command.IndexOf(':', StringComparison.Ordinal);
            var word = colon < 0 ? command : command[..colon];
            // Other commands are logged above but get no answer, so they do not start the
            // countdown to the screenshot and quitting.
            if (word is "say" or "global_say")
            {
                var text = command[(colon + 1)..];
                Chat.AddChatMessage(ShellFixtureScene.CharacterName, text, true, word == "say" ? "normal" : "global", MUDPlayerStats.level.ToString(CultureInfo.InvariantCulture));
                reportEntryIn = 3;
            }
        }
    }
}

/// <summary>Logs where a dragged window ended (after its handle has rounded the position).</summary>
public sealed class ShellFixtureDragReport : Behaviour, IEndDragHandler
{
    public RectTransform Window { get; set; } = null!;

    /// <summary>
    /// Gives the same anchored position as the window value in the ready line, not pixels, so the
    /// two can be subtracted to get the distance dragged.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[shell-fixture] window at {Window.AnchoredPosition.X:0},{Window.AnchoredPosition.Y:0}"));
}
