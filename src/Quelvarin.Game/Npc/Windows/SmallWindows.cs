/*
 * Puts interface objects together in code and wires them to the controllers that run them. The
 * builders share one pattern: the controller component is made first, because the buttons take its
 * methods as their callbacks, then the finished objects are stored in its fields. Create runs the
 * builders for a canvas, and each can also be called alone, returning its controller. No state is
 * kept here between calls; after building, control passes to the controllers through button
 * presses and toggle changes.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Player;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Game.Npc.Windows;

/// <summary>
/// Builds the small windows of the mobile interface on a canvas: the book reader, the reduced-experience
/// notice, the tutorial screens' holder and the emotes menu; and, for a chat box that wants one, the
/// collapse button (<see cref="Collapse"/>; the in-game chat box does not take it yet, as its full-screen
/// mode resizes the same frame).
/// </summary>
public static class SmallWindows
{
    /// <summary>
    /// The ink of both book pages, dark because Book paints a pale paper behind them.
    /// </summary>
    public static readonly Color PageInk = new(0.2f, 0.14f, 0.08f);

    /// <summary>
    /// Call it once per canvas, as each call builds a new set of objects. The chat box may be
    /// missing: Emotes accepts null, but Collapse throws on it, hence the check below.
    /// </summary>
    public static void Create(Transform canvas, UI_ChatController? chat)
    {
        Book(canvas);
        Information(canvas);
        TutorialScreens(canvas);
        Emotes(canvas, chat);
        if (chat != null)
        {
            Collapse(chat);
        }
    }

    /// <summary>The tutorial's screens, in step order: a heading and what to do, and the button that goes on.</summary>
    public static readonly IReadOnlyList<(string Title, string Text)> TutorialPages =
    [
        ("Welcome to Quelvarin!", "You have washed ashore on Tutorial Isle. These pages show you how to get around; press Continue to turn them."),
        ("Walking", "Drag on the left half of the screen, or hold W, A, S and D, to walk. Drag on the right half, or hold the arrow keys, to turn the camera."),
        ("Your first steps", "Walk up the sandy path to the signpost below the wall."),
        ("Well walked!", "People with a \"!\" over their heads have a task for you. Walk up to one and press F, or tap them, to talk."),
        ("Quests", "Quests you take show in the tracker under your health bar and in the quest log: press L or \"Quests (L)\"."),
        ("Tangysnout", "Tangysnout, down on the beach, wants to see what you can do. Follow the arrows to him and take his quest."),
        ("Into the hollow", "Imps live in the hollow behind the wall. Tap or click one to attack it, and keep an eye on your health bar."),
        ("Experience", "Every monster you beat gives experience. Fill the blue bar to reach the next level."),
        ("Your bag", "What you find and earn goes into your bag: press I or \"Bag (I)\" to look inside."),
        ("Off you go", "Beat three imps, then go back to Tangysnout. Once he is pleased, the portal at the end of the isle takes you to Lumenhold."),
    ];

    /// <summary>
    /// The screens are children of the canvas, not of the controller's holder, so activating the
    /// holder at the end shows none of them. They join the controller's list in the order of
    /// TutorialPages, so a screen's place in that list is its step, counted from 0.
    /// </summary>
    public static MI_TutorialController TutorialScreens(Transform canvas)
    {
        var holder = new GameObject("Tutorial Screens", canvas);
        // Inactive until the loop is done, so the controller first becomes active with its list of
        // screens complete.
        holder.SetActive(false);
        var controller = holder.AddComponent<MI_TutorialController>();
        for (var i = 0; i < TutorialPages.Count; i++)
        {
            var (title, text) = TutorialPages[i];
            var screen = UiShell.SmallPanel(canvas, "Tutorial Screen " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 40), new Vector2(540, 210));
            var heading = UiKit.Text(UiKit.TopBand(screen.Transform, "Title", 14, 30, 20).Transform, "Text", title, 20f, UiTheme.Gold, TextAnchor.MiddleCenter);
            heading.FontStyle = FontStyle.Bold;
            var body = UiKit.Text(screen.Transform, "Text", text, 16f, UiTheme.Text, TextAnchor.UpperCenter);
            // The 62 at the bottom keeps the text above the button, which ends at 14 + 36 = 50;
            // the 54 at the top clears the heading, which ends at 14 + 30 = 44.
            body.RectTransform.Inset(26, 62, 26, 54);
            body.HorizontalOverflow = HorizontalWrapMode.Wrap;
            // Every screen's button calls the same method and passes no step number. Only the
            // caption depends on the position, so a page added at the end of the table takes over
            // "Let's go!" without a change here.
            var next = UiKit.Button(screen.Transform, "Continue", i == TutorialPages.Count - 1 ? "Let's go!" : "Continue", UiTheme.Button, controller.AdvanceTutorial, 16f);
            next.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(160, 36));
            screen.GameObject.SetActive(false);
            controller.TutorialScreens.Add(screen.GameObject);
        }

        holder.SetActive(true);
        return controller;
    }

    /// <summary>
    /// The controller sits on the window itself, unlike the other windows' controllers, so closing
    /// the window deactivates it too. A search by type must include inactive objects to find a
    /// closed book.
    /// </summary>
    public static MI_BookController Book(Transform canvas)
    {
        var window = UiShell.Window(canvas, "Book", "Book", new Vector2(640, 400), out var content);
        window.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(640, 400));
        var book = window.GameObject.AddComponent<MI_BookController>();
        // The 52 at the bottom leaves a strip for the Back and Next buttons, which reach up to 10
        // + 32 = 42.
        var paper = UiKit.Node(content.Transform, "Paper").Inset(14, 52, 14, 12).GameObject.AddComponent<Image>();
        paper.Color = new Color(0.95f, 0.9f, 0.78f);
        book.leftPage = Page(paper.Transform, "Left Page", 0f);
        book.rightPage = Page(paper.Transform, "Right Page", 0.5f);
        var back = UiKit.Button(content.Transform, "Back", "‹ Back", UiTheme.QuietButton, book.ReturnPage, 14f);
        back.RectTransform().Pin(new Vector2(0, 0), new Vector2(16, 10), new Vector2(110, 32));
        var next = UiKit.Button(content.Transform, "Next", "Next ›", UiTheme.QuietButton, book.AdvancePage, 14f);
        next.RectTransform().Pin(new Vector2(1, 0), new Vector2(-16, 10), new Vector2(110, 32));
        book.bookWindow = window.GameObject;
        book.backButton = back.GameObject;
        book.nextButton = next.GameObject;
        window.GameObject.SetActive(false);
        return book;
    }

    private static Label Page(Transform paper, string name, float x)
    {
        var page = UiKit.Text(paper, name, string.Empty, 14f, PageInk, TextAnchor.UpperLeft);
        // The anchors span half the paper, from x to x + 0.5, so the negative size is a margin
        // taken off that half: 18 on the left and right, 14 at the top and bottom. On a paper 600
        // wide, each page is 300 − 36 = 264 wide.
        page.RectTransform.Place(new Vector2(x, 0), new Vector2(x + 0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-36, -28));
        page.RichText = true;
        page.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return page;
    }

    public static MI_InformationWindowController Information(Transform canvas)
    {
        var root = UiShell.SmallPanel(canvas, "Reduced Experience", new Vector2(0, 60), new Vector2(400, 190));
        // On an object of its own, so the controller stays active while the notice is hidden.
        var controller = new GameObject("Reduced Experience Controller", canvas).AddComponent<MI_InformationWindowController>();
        var text = UiKit.Text(root.Transform, "Text", string.Empty, 15f, UiTheme.Text, TextAnchor.MiddleCenter);
        // Stacked from the bottom: the OK button takes 12 to 42, the tick box 52 to 72, and the
        // text starts at 78.
        text.RectTransform.Inset(18, 78, 18, 14);
        text.RichText = true;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var box = UiKit.Panel(root.Transform, "Don't Show Again", UiTheme.Field);
        box.RectTransform.Pin(new Vector2(0, 0), new Vector2(18, 52), new Vector2(20, 20));
        var toggle = box.GameObject.AddComponent<Toggle>();
        var tick = UiKit.Text(box.Transform, "Tick", "✓", 15f, UiTheme.Gold, TextAnchor.MiddleCenter);
        toggle.Graphic = tick;
        // Set before the listener is added, so this first value cannot call the controller, whose
        // fields are still empty at this point.
        toggle.IsOn = false;
        // The new value is dropped; the controller is told only that the toggle changed.
        toggle.OnValueChanged.AddListener(_ => controller.ToggleShowReducedXPInformation());
        var label = UiKit.Text(root.Transform, "Don't Show Again Label", "Don't show this again", 13f, UiTheme.TextDim);
        label.RectTransform.Pin(new Vector2(0, 0), new Vector2(46, 52), new Vector2(220, 20));
        var ok = UiKit.Button(root.Transform, "OK", "OK", UiTheme.Button, controller.HideReducedXpInformationWindow, 15f);
        ok.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(110, 30));
        controller.reducedXPInformationWindow = root.GameObject;
        controller.reducedXPInformationText = text;
        controller.showReducedXPInformationWindow = toggle;
        return controller;
    }

    public static MI_EmotesController Emotes(Transform canvas, UI_ChatController? chat)
    {
        var controllerObject = new GameObject("Emotes Controller", canvas);
        // Kept inactive until the menu, chat box and button are stored in the controller below.
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<MI_EmotesController>();
        var button = UiKit.Button(canvas, "Emotes Button", "Emotes", UiTheme.QuietButton, controller.ShowEmotesWindow, 13f);
        button.RectTransform().Pin(new Vector2(1, 0), new Vector2(-12, 214), new Vector2(86, 28));

        var menu = UiKit.Node(canvas, "Emotes Menu").Pin(new Vector2(1, 0), new Vector2(-12, 12), new Vector2(380, 214));
        UiKit.Panel(menu.Transform, "Body", UiTheme.Window).RectTransform.FillParent();
        var grid = UiKit.Node(menu.Transform, "Emotes").Inset(10, 44, 10, 10);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        // The grid has 380 − 20 = 360 by 214 − 54 = 160 to fill. Four columns need 4 × 84 + 3 × 6
        // = 354 and five rows 5 × 26 + 4 × 6 = 154, so 20 emotes fit; check the menu's size when
        // adding more.
        layout.CellSize = new Vector2(84, 26);
        layout.Spacing = new Vector2(6, 6);
        foreach (var name in PlayerAnimationManager.MiscAnimations.Keys)
        {
            var emote = name;
            // Only the caption swaps underscores for spaces; PerformEmote gets the unchanged key.
            UiKit.Button(grid.Transform, "Emote " + emote, emote.Replace('_', ' '), UiTheme.QuietButton, () =>
            {
                // Without a local player, or when the emote is refused, the controller is not told
                // and the menu stays as it is.
                if (LocalPlayerController.Instance?.PerformEmote(emote) == true)
                {
                    controller.EmotePerformed();
                }
            }, 12f);
        }

        var close = UiKit.Button(menu.Transform, "Close", "Close", UiTheme.Button, controller.HideEmotesWindow, 13f);
        close.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(110, 28));
        controller.emotesMenu = menu.GameObject;
        // The chat's parent object, not the chat itself; null without a chat or when it has no
        // parent.
        controller.chatbox = chat != null ? chat.Transform.Parent?.GameObject : null;
        controller.emotesButton = button.GameObject;
        controllerObject.SetActive(true);
        return controller;
    }

    public static MI_HideChatbox Collapse(UI_ChatController chat)
    {
        ArgumentNullException.ThrowIfNull(chat);
        var frame = RectTransform.Of(chat.GameObject);
        // Made without a parent and switched off while it is wired; it joins the chat and becomes
        // active only at the end.
        var holder = new GameObject("Chat Collapse");
        holder.SetActive(false);
        var collapse = holder.AddComponent<MI_HideChatbox>();
        var button = UiKit.Button(chat.Transform, "Collapse", string.Empty, UiTheme.QuietButton, collapse.toggleChatbox, 13f);
        // The button's lower right corner is tied to the frame's upper right one, 80 to the left
        // and 3 above, so it follows that corner when the frame is resized.
        button.RectTransform().Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(-80, 3), new Vector2(30, 26));
        collapse.buttonImage = button.GetComponentInChildren<Label>(true);
        collapse.chatboxFrame = frame;
        // The inner area, background and tabs are optional, and a missing one is skipped. The
        // collapse button goes in neither list, so hiding the listed objects leaves it in place to
        // bring them back.
        if (chat.ChatboxInnerArea != null)
        {
            collapse.chatboxContent.Add(chat.ChatboxInnerArea.GameObject);
        }

        if (chat.ChatboxBackground != null)
        {
            collapse.chatboxContent.Add(chat.ChatboxBackground.GameObject);
        }

        foreach (var tab in new[] { chat.AllLocalChatButton, chat.AllGlobalChatButton })
        {
            if (tab != null)
            {
                collapse.tabButtons.Add(tab.GameObject);
            }
        }

        // False keeps the holder's local position and scale instead of adjusting them to hold its
        // place in the world.
        holder.Transform.SetParent(chat.Transform, false);
        holder.SetActive(true);
        return collapse;
    }
}
