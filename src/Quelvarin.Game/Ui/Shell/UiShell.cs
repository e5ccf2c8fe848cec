using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Chat;
using Quelvarin.Game.Ui.Notices;
using Quelvarin.Game.Ui.Widgets;
using Quelvarin.Game.Ui.Windows;
namespace Quelvarin.Game.Ui.Shell;

/// <summary>
/// Builds the interface shell's pieces in code, in the game's look, wired the way the scenes use them:
/// the main canvas, windows, the chat box, the toasts, the fanfare banner, the informational box, the
/// low-health vignette and the interaction tooltip. Each piece is made under an inactive root and
/// switched on once its components know their parts, so their creation-time set-up sees them.
/// </summary>
public static class UiShell
{
    /// <summary>The main canvas: scaled by the screen's physical size, marked for the parts that look for it.</summary>
    public static Canvas MainCanvas(string name = "Main Canvas")
    {
        var go = new GameObject(name);
        go.Layer = 5;
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        go.AddComponent<UI_Canvas_Autoscale>();
        go.AddComponent<UI_Main_Canvas>();
        go.SetActive(true);
        return canvas;
    }

    /// <summary>
    /// A layer of a canvas for the draggable windows: a nested canvas over the whole of it that draws
    /// by its own sorting order (over the head-up display), scaled with its parent.
    /// </summary>
    public static Canvas WindowLayer(Transform canvas, int sortingOrder)
    {
        var layer = UiKit.Fill(canvas, "Window Layer");
        layer.GameObject.SetActive(false);
        var nested = layer.GameObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = sortingOrder;
        layer.GameObject.SetActive(true);
        return nested;
    }

    /// <summary>A full-screen, input-free group for head-up display pieces, with its hide-and-show controller.</summary>
    public static UI_General_UI_Controller HeadUpDisplay(Transform canvas, out Transform container)
    {
        var hud = UiKit.Fill(canvas, "HUD");
        var controller = new GameObject("HUD Controller", canvas).AddComponent<UI_General_UI_Controller>();
        controller.generalUIContainer = hud.GameObject;
        container = hud.Transform;
        return controller;
    }

    /// <summary>
    /// A window hung from the canvas's top-left corner: a shadow, a body panel, a title strip that drags it
    /// and a close button. The returned rectangle is the window; <paramref name="content"/> is the area under the strip.
    /// </summary>
    public static RectTransform Window(Transform parent, string name, string title, Vector2 size, out RectTransform content)
    {
        var window = UiKit.Node(parent, name).Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), size);
        window.GameObject.SetActive(false);
        window.GameObject.AddComponent<UI_Window_BringToFront>();
        var body = UiKit.Panel(window.Transform, "Body", UiTheme.Window);
        body.RectTransform.FillParent();
        UiKit.ShadowUnder(window, 10f, 12f, 5f);

        var strip = UiKit.Panel(window.Transform, "Title Strip", UiTheme.TitleStrip);
        strip.RectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 34));
        var heading = UiKit.Text(strip.Transform, "Title", title, 16f, UiTheme.Gold);
        heading.FontStyle = FontStyle.Bold;
        heading.RectTransform.Inset(14, 0, 40, 0);
        var drag = strip.GameObject.AddComponent<UI_Window_Drag>();
        drag.windowToDrag = window;

        var close = CloseButton(strip.Transform, window.GameObject);
        close.RectTransform().Pin(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(24, 24));

        content = UiKit.Node(window.Transform, "Content").Inset(16, 14, 16, 46);
        window.GameObject.SetActive(true);
        return window;
    }

    /// <summary>A small round "×" button that closes a window with the dismiss sound.</summary>
    public static Button CloseButton(Transform parent, GameObject window)
    {
        var button = UiKit.Button(parent, "Close", string.Empty, UiTheme.QuietButton with { Radius = 12f }, null);
        var cross = UiKit.Node(button.Transform, "Cross").Pin(new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Image>();
        cross.Sprite = UiSprites.Cross(10, 2f);
        cross.Color = UiTheme.Text;
        cross.RaycastTarget = false;
        var closer = button.GameObject.AddComponent<UI_Close_Button>();
        closer.parentWindowObject = window;
        return button;
    }

    /// <summary>The rectangle of a component's object.</summary>
    public static RectTransform RectTransform(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return Engine.Ui.RectTransform.Of(component.GameObject);
    }

    /// <summary>The container of draggable windows (switched on for the first frame, then hidden) and the controller that toggles them.</summary>
    public static UI_Window_Toggle_Controller Windows(Transform canvas, out Transform container)
    {
        var box = UiKit.Fill(canvas, "Windows");
        box.GameObject.AddComponent<UI_Window_Preactivator>();
        container = box.Transform;
        var controller = new GameObject("Window Toggle Controller", canvas).AddComponent<UI_Window_Toggle_Controller>();
        controller.canvas = canvas.GameObject.GetComponent<Canvas>()?.RootCanvas;
        return controller;
    }

    /// <summary>Options of the chat box: which displays it has and how many history lines show.</summary>
    public readonly record struct ChatBoxOptions(bool Entries = true, bool History = true, int HistoryLines = 3, bool MobileButton = true, bool TypingField = false);

    /// <summary>
    /// The box grown to the whole screen while a line is typed lies over the head-up display and the
    /// movement pad (order 10), under the settings windows and the typing strip.
    /// </summary>
    public const int FullScreenChatSortingOrder = 20;

    /// <summary>
    /// The chat box at the bottom-left of a parent: the entry list (a scrolling view that follows new lines),
    /// the text history under it, the Local and Global tabs, and the chat button with the full-screen layer
    /// it stretches the box into while the player types.
    /// </summary>
    public static UI_ChatController ChatBox(Transform parent, Vector2 size, ChatBoxOptions options)
    {
        var holder = UiKit.Fill(parent, "Chat Box Holder");
        holder.GameObject.SetActive(false);

        var container = UiKit.Node(holder.Transform, "Chat Box").Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(12, 12), size);
        var background = UiKit.Node(container.Transform, "Background").FillParent().GameObject.AddComponent<Image>();
        background.Sprite = UiSprites.Plain(8f);
        background.Type = ImageType.Sliced;
        background.Color = new Color(0.03f, 0.04f, 0.06f, 0.62f);

        var chat = container.GameObject.AddComponent<UI_ChatController>();
        chat.ChatboxBackground = background.RectTransform;
        chat.ChatboxInnerArea = UiKit.Node(container.Transform, "Inner").Inset(8, 8, 8, 8);
        var inner = chat.ChatboxInnerArea;
        var historyHeight = options.History ? (options.HistoryLines * 17f) + 6f : 0f;
        if (options.TypingField)
        {
            // The typed-entry field of keyboard devices, along the bottom of the box.
            var field = UiKit.Field(inner.Transform, "Chat Input", "Say something...", UI_ChatController.MaxTypedLength, 14f);
            field.RectTransform().Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 28));
            chat.chatInputField = field;
            historyHeight += 32f;
        }

        if (options.Entries)
        {
            chat.MessagesScrollableArea = EntryList(inner.Transform, historyHeight, out var entries);
            chat.ChatboxEntriesParent = entries;
            chat.ChatboxEntryPrefab = ChatEntry;
        }

        if (options.History)
        {
            var fieldRoom = options.TypingField ? 32f : 0f;
            var area = UiKit.Node(inner.Transform, "History").Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, fieldRoom), new Vector2(0, historyHeight - fieldRoom));
            if (!options.Entries)
            {
                area.Inset(0, 0, 0, 0);
            }

            area.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.001f);
            area.GameObject.AddComponent<RectMask>();
            var text = UiKit.Text(area.Transform, "Text", string.Empty, 13f, UiTheme.Text, TextAnchor.LowerLeft);
            text.RectTransform.Inset(4, 2, 4, 0);
            text.VerticalOverflow = VerticalWrapMode.Overflow;
            chat.chatTextArea = text;
            chat.maxMessageCount = options.HistoryLines;
        }

        chat.selectedButtonBackground = UiSprites.Panel(UiTheme.TabSelected);
        chat.unselectedButtonBackground = UiSprites.Panel(UiTheme.TabIdle);
        var local = Tab(container.Transform, "Local Tab", 0f, () => chat.SetAllLocalChatMode(true));
        var global = Tab(container.Transform, "Global Tab", 86f, () => chat.SetAllGlobalChatMode(true));
        chat.AllLocalChatButton = local;
        chat.AllGlobalChatButton = global;

        if (options.MobileButton)
        {
            var fullscreen = UiKit.Fill(parent, "Chat Box Full Screen");
            var over = fullscreen.GameObject.AddComponent<Canvas>();
            over.OverrideSorting = true;
            over.SortingOrder = FullScreenChatSortingOrder;
            var mobile = container.GameObject.AddComponent<UI_MobileChatButton>();
            mobile.chatboxContainer = container;
            mobile.chatboxSmallParent = holder.Transform;
            mobile.chatboxFullscreenParent = fullscreen;
            mobile.chatboxBackground = background;
            var say = UiKit.Button(container.Transform, "Chat Button", "Chat", UiTheme.Button, mobile.WriteNewMessage, 14f);
            say.RectTransform().Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 3), new Vector2(76, 26));
        }

        holder.GameObject.SetActive(true);
        return chat;
    }

    private static Image Tab(Transform chatBox, string name, float x, Action onClick)
    {
        var tab = UiKit.Button(chatBox, name, string.Empty, UiTheme.TabIdle, onClick, 14f);
        tab.RectTransform().Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0), new Vector2(x, 0), new Vector2(82, 24));
        return tab.Image!;
    }

    private static RectTransform EntryList(Transform inner, float bottomInset, out Transform entries)
    {
        var view = UiKit.Node(inner, "Messages").Inset(0, bottomInset, 0, 0);
        view.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.001f);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;
        scroll.ScrollSensitivity = 18f;

        var content = UiKit.Node(view.Transform, "Entries").Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 1f;
        list.ChildControlWidth = true;
        list.ChildControlHeight = true;
        list.ChildForceExpandWidth = true;
        list.ChildForceExpandHeight = false;
        list.ChildAlignment = TextAnchor.LowerLeft;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        view.GameObject.AddComponent<AutoScrollChatbox>();
        entries = content.Transform;
        return view;
    }

    /// <summary>The chat entry template: a mute button at the left (left out of the layout) and the wrapped text.</summary>
    public static GameObject ChatEntry(Transform parent)
    {
        var row = UiKit.Node(parent, "Chat Entry");
        row.GameObject.SetActive(false);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new RectOffset(20, 2, 1, 1);
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        var entry = row.GameObject.AddComponent<UI_ChatboxEntry>();

        var mute = UiKit.Node(row.Transform, "Mute").Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(2, -2), new Vector2(15, 15));
        mute.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var muteImage = mute.GameObject.AddComponent<Image>();
        muteImage.Sprite = UiSprites.Ring(15, 1.8f);
        muteImage.Color = new Color(0.85f, 0.55f, 0.5f, 0.8f);
        var button = mute.GameObject.AddComponent<Button>();
        button.TargetGraphic = muteImage;
        var bar = UiKit.Node(mute.Transform, "Bar").Pin(new Vector2(0.5f), Vector2.Zero, new Vector2(9, 1.8f));
        bar.Transform.LocalRotation = Rotations.Euler(0, 0, 45);
        var barImage = bar.GameObject.AddComponent<Image>();
        barImage.Color = new Color(0.85f, 0.55f, 0.5f, 0.8f);
        barImage.RaycastTarget = false;
        entry.MuteButton = button;
        entry.MuteButtonImage = mute.GameObject;

        var text = UiKit.Node(row.Transform, "Text").GameObject.AddComponent<Label>();
        text.FontSize = 14f;
        text.Color = UiTheme.Text;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.RaycastTarget = false;
        entry.EntryText = text;
        row.GameObject.SetActive(true);
        return row.GameObject;
    }

    /// <summary>The informational box: a dimmed screen (which stops game input) with a panel, its text and an OK button.</summary>
    public static UI_Informational_Text_Controller InformationalBox(Transform parent)
    {
        var root = UiKit.Fill(parent, "Informational Text");
        root.GameObject.SetActive(false);
        var controller = new GameObject("Informational Text Controller", parent).AddComponent<UI_Informational_Text_Controller>();
        var box = UiKit.Fill(root.Transform, "Informational Message");
        box.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.38f);
        box.GameObject.AddComponent<UI_Overlay>();
        var panel = UiKit.Node(box.Transform, "Panel").Pin(new Vector2(0.5f), new Vector2(0, 20), new Vector2(440, 210));
        UiKit.ShadowUnder(panel, 10f, 14f, 6f);
        UiKit.Panel(panel.Transform, "Body", UiTheme.Window).RectTransform.FillParent();
        var text = UiKit.Text(panel.Transform, "Text", string.Empty, 16f, UiTheme.Text, TextAnchor.MiddleCenter);
        text.RectTransform.Inset(24, 56, 24, 18);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var ok = UiKit.Button(panel.Transform, "OK", "OK", UiTheme.Button, controller.HideInformationalMessage, 16f);
        ok.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(120, 32));
        controller.InformationalMessageObject = box.GameObject;
        controller.InformationMessageText = text;
        box.GameObject.SetActive(false);
        root.GameObject.SetActive(true);
        return controller;
    }

    /// <summary>The notification area at the top middle of a parent and its queue; toasts slide in there one at a time.</summary>
    public static UI_Notification_Controller Notifications(Transform parent)
    {
        var area = UiKit.Node(parent, "Notification Area").Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(400, 60));
        var controller = area.GameObject.AddComponent<UI_Notification_Controller>();
        controller.NotificationArea = area.Transform;
        controller.NotificationPrefab = Toast;
        return controller;
    }

    /// <summary>The toast template: the body (background, icon, text, close button) moved and faded by the toast's animator.</summary>
    public static GameObject Toast(Transform parent)
    {
        var root = UiKit.Fill(parent, "Notification");
        root.GameObject.SetActive(false);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        var body = UiKit.Fill(root.Transform, "Body");
        UiKit.ShadowUnder(body, 9f, 10f, 4f, 0.6f);
        var background = UiKit.Panel(body.Transform, "Background", UiTheme.Toast);
        background.RectTransform.FillParent();
        var icon = UiKit.Node(body.Transform, "Icon").Pin(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(40, 40)).GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var text = UiKit.Text(body.Transform, "Text", string.Empty, 15f, UiTheme.Text, TextAnchor.MiddleLeft);
        text.RectTransform.Inset(35, 6, 35, 6);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var toast = root.GameObject.AddComponent<UI_Notification>();
        var close = UiKit.Button(body.Transform, "Close", string.Empty, UiTheme.QuietButton with { Radius = 10f }, toast.CloseNotification);
        close.RectTransform().Pin(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(20, 20));
        var cross = UiKit.Node(close.Transform, "Cross").Pin(new Vector2(0.5f), Vector2.Zero, new Vector2(8, 8)).GameObject.AddComponent<Image>();
        cross.Sprite = UiSprites.Cross(8, 1.8f);
        cross.Color = UiTheme.Text;
        cross.RaycastTarget = false;

        var animator = root.GameObject.AddComponent<Animator>();
        animator.Controller = UI_NotificationMotion.Controller;
        animator.KeepStateOnDisable = true;
        var motion = root.GameObject.AddComponent<UI_NotificationMotion>();
        motion.body = body;
        motion.group = group;
        toast.NotificationAnimator = animator;
        toast.notificationSprite = icon;
        toast.notificationText = text;
        toast.notificationBackground = background;
        toast.background_generic = UiSprites.Panel(UiTheme.Toast);
        toast.background_important = UiSprites.Panel(UiTheme.ImportantToast);
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    /// <summary>The fanfare banner across the upper middle of a parent, hidden until a fanfare shows it.</summary>
    public static UI_Fanfare Fanfare(Transform parent)
    {
        var root = UiKit.Node(parent, "Fanfare");
        root.GameObject.SetActive(false);
        var banner = UiKit.Node(root.Transform, "Banner").Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(580, 74));
        UiKit.ShadowUnder(banner, 14f, 16f, 6f, 0.7f);
        UiKit.Panel(banner.Transform, "Background", UiTheme.Banner).RectTransform.FillParent();
        var text = UiKit.Text(banner.Transform, "Text", string.Empty, 26f, UiTheme.Gold, TextAnchor.MiddleCenter);
        text.FontStyle = FontStyle.Bold;
        text.RectTransform.Inset(20, 4, 20, 4);
        var fanfare = root.GameObject.AddComponent<UI_Fanfare>();
        fanfare.UIFanfareObject = banner.GameObject;
        root.FillParent();
        root.GameObject.SetActive(true);
        return fanfare;
    }

    /// <summary>The low-health vignette over the whole of a parent; it lets the pointer through.</summary>
    public static UI_HitVignete HitVignette(Transform parent)
    {
        var rt = UiKit.Fill(parent, "Hit Vignette");
        rt.GameObject.SetActive(false);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = UiSprites.Vignette();
        image.RaycastTarget = false;
        var vignette = rt.GameObject.AddComponent<UI_HitVignete>();
        rt.GameObject.SetActive(true);
        return vignette;
    }

    /// <summary>The interaction tooltip: the pressable touch tooltip at the bottom middle and the keyboard tooltip above it.</summary>
    public static UI_Interaction_Tooltip_Controller InteractionTooltip(Transform parent)
    {
        var root = UiKit.Fill(parent, "Interaction Tooltip");
        root.GameObject.SetActive(false);
        var controller = root.GameObject.AddComponent<UI_Interaction_Tooltip_Controller>();

        var mobile = UiKit.Button(root.Transform, "Mobile Tooltip", string.Empty, TooltipStyle(new Color(0.85f, 0.68f, 0.3f)), null, 16f);
        mobile.RectTransform().Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-28, 96), new Vector2(250, 44));
        controller.UI_MobileTooltip = mobile.GameObject;
        controller.mobileActionText = mobile.GetComponentInChildren<Label>(true);
        controller.InteractButtonBackground = UiSprites.Panel(TooltipStyle(new Color(0.85f, 0.68f, 0.3f)));
        controller.TalkButtonBackground = UiSprites.Panel(TooltipStyle(new Color(0.3f, 0.68f, 0.62f)));
        controller.AttackButtonBackground = UiSprites.Panel(TooltipStyle(new Color(0.82f, 0.3f, 0.24f)));
        controller.CantInteractButtonBackground = UiSprites.Panel(TooltipStyle(new Color(0.45f, 0.45f, 0.48f)));
        controller.shinyMaterial = new Engine.Rendering.Material("Tooltip Shine", Engine.Rendering.ShaderKind.Transparent);

        var desktop = UiKit.Panel(root.Transform, "Desktop Tooltip", UiTheme.Toast);
        desktop.RectTransform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-28, 150), new Vector2(250, 38));
        var key = UiKit.Panel(desktop.Transform, "Key", UiTheme.Field);
        key.RectTransform.Pin(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(26, 26));
        controller.keyboardKeyText = UiKit.Text(key.Transform, "Key Text", string.Empty, 15f, UiTheme.Gold, TextAnchor.MiddleCenter);
        var action = UiKit.Text(desktop.Transform, "Action", string.Empty, 15f, UiTheme.Text);
        action.RectTransform.Inset(44, 0, 10, 0);
        controller.actionText = action;
        controller.UI_Interaction_Tooltip_Window = desktop.GameObject;
        root.GameObject.SetActive(true);
        return controller;
    }

    private static UiPanelStyle TooltipStyle(Color colour) =>
        new(Color.Lerp(colour, Color.White, 0.12f), new Color(colour.R * 0.62f, colour.G * 0.62f, colour.B * 0.62f), Color.Lerp(colour, Color.White, 0.45f), 22f, 2f, 0.35f);

    /// <summary>A small window in the middle of its parent, offset by a position: a shadow and a body panel, hidden until shown.</summary>
    public static RectTransform SmallPanel(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var root = UiKit.Node(parent, name).Pin(new Vector2(0.5f), position, size);
        root.GameObject.SetActive(false);
        UiKit.ShadowUnder(root, 10f, 12f, 5f);
        UiKit.Panel(root.Transform, "Body", UiTheme.Window).RectTransform.FillParent();
        return root;
    }

    /// <summary>The mobile message window: a small panel with a text, a picture and an OK button, hidden until shown.</summary>
    public static MI_ServerMessage MessageWindow(Transform parent)
    {
        var root = SmallPanel(parent, "Message Window", new Vector2(0, 40), new Vector2(380, 150));
        var window = new GameObject("Message Controller", parent).AddComponent<MI_ServerMessage>();
        var text = UiKit.Text(root.Transform, "Text", string.Empty, 15f, UiTheme.Text, TextAnchor.MiddleCenter);
        text.RectTransform.Inset(70, 50, 18, 14);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var picture = UiKit.Node(root.Transform, "Picture").Pin(new Vector2(0, 0.5f), new Vector2(16, 16), new Vector2(44, 44)).GameObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        var ok = UiKit.Button(root.Transform, "OK", "OK", UiTheme.Button, window.HideMessage, 15f);
        ok.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(110, 30));
        window.messageWindow = root.GameObject;
        window.messageText = text;
        window.itemImage = picture;
        return window;
    }
}
