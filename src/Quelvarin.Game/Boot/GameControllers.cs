using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items;
using Quelvarin.Game.Items.Older;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Chat;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Windows;
using Quelvarin.Game.Net;
using Quelvarin.Game.World;
using Quelvarin.Game.World.Graphics;
using Quelvarin.Game.World.Travel;
using Quelvarin.Game.World.Loading;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Game.Boot;

/// <summary>
/// The in-game controllers: the world-side managers and the head-up display that live from the setup
/// scene until the session returns to the login scene, and that the server's command handlers look up.
/// </summary>
public static class GameControllers
{
    public const string Name = "Game Controllers";

    public static readonly Vector2 ChatBoxSize = new(380, 170);

    /// <summary>
    /// The in-game interface is laid out for a 1280 x 720 window at the smallest usual scale (1.2); a
    /// smaller window shrinks it with the window, as the head-up display does, so the chat box never
    /// grows over the middle of the screen where the player stands.
    /// </summary>
    public static readonly Vector2 InterfaceLayoutSize = new(1280f / 1.2f, 720f / 1.2f);

    /// <summary>The sorting order of the windows' canvas: over the head-up display, under the full-screen chat box.</summary>
    public const int WindowsSortingOrder = 15;

    /// <summary>Makes the controllers (the connector keeps them across scene changes).</summary>
    public static GameObject Create()
    {
        var root = new GameObject(Name);
        root.AddComponent<Map_MapManager>();
        root.AddComponent<OtherPlayersManager>();
        root.AddComponent<DummyMobController>();
        root.AddComponent<Ui.Ads.AdsController>();
        root.AddComponent<MysteriousItemsController>();
        root.AddComponent<LocalPlayerCharacterCommands>();
        LocalMobController.GetOrCreate();
        Interface(root.Transform);
        NpcServices.HideDuringConversations(Hud.Create(root.Transform).GameObject);
        return root;
    }

    /// <summary>
    /// The interface shell's in-game pieces on the main canvas: the chat box, notices, the low-health
    /// vignette, the window container with its toggle controller and the item windows of both
    /// generations in it (with the bag button, the switch and the older bar on the head-up display),
    /// the informational and message boxes, the connection-lost window.
    /// </summary>
    private static void Interface(Transform parent)
    {
        var canvas = UiShell.MainCanvas();
        canvas.Transform.SetParent(parent, false);
        canvas.GameObject.GetComponent<UI_Canvas_Autoscale>()!.FitWithin = InterfaceLayoutSize;
        var root = canvas.Transform;
        var general = UiShell.HeadUpDisplay(root, out var hud);
        UiShell.HitVignette(hud);
        // The movement pad takes the bottom-left corner: the chat box goes to the bottom-right (where
        // its chat button also puts it back after typing).
        var chat = UiShell.ChatBox(hud, ChatBoxSize, new UiShell.ChatBoxOptions(HistoryLines: 2));
        var box = chat.RectTransform();
        box.AnchorMin = box.AnchorMax = box.Pivot = new Vector2(1, 0);
        box.AnchoredPosition = new Vector2(-12, 12);
        if (hud.GetComponentInChildren<UI_MobileChatButton>(true) is { } button)
        {
            button.originalAnchorMin = box.AnchorMin;
            button.originalAnchorMax = box.AnchorMax;
            button.originalAnchorPosition = box.AnchoredPosition;
        }
        var tooltip = UiShell.InteractionTooltip(hud);
        tooltip.UI_MobileTooltip?.GetComponent<Button>()?.OnClick.AddListener(() => IN_InputController.Instance?.PressMobileInteractionButton());
        var notifications = UiShell.Notifications(hud);
        UiShell.Fanfare(hud);
        Menus(root, hud, out var toggles, out var windows);
        var items = ItemWindows.Create(parent, windows, toggles, hud, general, notifications);
        var closer = root.GameObject.GetComponentInChildren<UI_Window_Closer_Controller>(true);
        OlderItemsInGame.Build(root, windows, hud, items, closer);
        OlderOptions(windows, hud, closer);
        CombatHud.Create(hud, windows, toggles);
        UiShell.InformationalBox(root);
        // The message window answers what is done in the windows (a friend already listed, a new epithet, an enhancement, a purchase): over them.
        UiShell.MessageWindow(UiShell.WindowLayer(root, WindowsSortingOrder + 1).Transform);
        Ui.Ads.ReviewGameController.Create(root);
        NpcServices.Create(parent, root, chat, new NpcServices.QuestInterface(windows, hud, toggles));
        // The tutorial's isle is left by its portal only: the world map's teleports wait until it is done.
        NpcServices.HideDuringTutorial(hud.Find("Map Button")?.GameObject);
        SocialWindows.Create(parent, root, windows, toggles, hud);
        ShellWindows.ConnectionErrorWindow(root);
        Debug_ConsoleInBuild.Create(parent);
        UI_DebugChatCommandConsole.Create(root);
    }

    /// <summary>The older interface's options panel beside its other panels, with its button on the older bar (shown with that generation).</summary>
    private static void OlderOptions(Transform windows, Transform hud, UI_Window_Closer_Controller? closer)
    {
        // The bar keeps its width (it fits between the HP bar and the area sign): its buttons narrow.
        var bar = hud.Find("Older Bar");
        var options = OlderOptionsPanel.Build(windows.Parent ?? windows, bar, () => EngineObject.FindObjectOfType<Y4_GraphicalSettingsController>()?.ShowSettingsMenu());
        closer?.Watch(() => options.optionsMenuContainer, _ => options.HideOptionsMenu());
        if (Application.IsDevelopmentBuild)
        {
            var log = options.GameObject.AddComponent<OlderOptionsDevLog>();
            log.options = options;
            log.switchButton = hud.Find("Item Windows Switch")?.GameObject;
            log.optionsButton = bar?.Find(OlderOptionsPanel.ButtonName)?.GameObject;
        }
    }

    /// <summary>
    /// The window container with its toggle, the options and password windows, the game menu and the
    /// world map (with their buttons on the head-up display), the Escape stack and the keyboard shortcuts.
    /// </summary>
    public static UI_Keyboard_Shortcuts Menus(Transform root, Transform hud) => Menus(root, hud, out _, out _);

    /// <summary><see cref="Menus(Transform, Transform)"/>, giving the window container and its toggle to the windows placed in it.</summary>
    public static UI_Keyboard_Shortcuts Menus(Transform root, Transform hud, out UI_Window_Toggle_Controller windowToggles, out Transform windows)
    {
        // The windows come over the head-up display (10) and the movement pad, under the chat box grown to the whole screen.
        var toggles = UiShell.Windows(UiShell.WindowLayer(root, WindowsSortingOrder).Transform, out windows);
        windowToggles = toggles;
        var options = ShellWindows.OptionsMenu(root);
        var password = ShellWindows.PasswordChangeWindow(root);
        var graphics = new Func<GameObject?>(() => EngineObject.FindObjectOfType<Y4_GraphicalSettingsController>()?.SettingsMenu);
        var menu = ShellWindows.GameMenu(windows, toggles, options, new ShellWindows.GameMenuActions(
            () => EngineObject.FindObjectOfType<Y4_GraphicalSettingsController>()?.ShowSettingsMenu(),
            () => EngineObject.FindObjectOfType<ServerConnector>()?.logout(true)));
        var button = UiKit.Button(hud, "Menu Button", "Menu", UiTheme.QuietButton, () => ShellWindowToggle.Toggle(toggles, menu), 14f);
        button.RectTransform().Pin(new Vector2(1, 1), new Vector2(-12, -62), new Vector2(96, 30));

        // The waypoint window opens from the world map, which steps aside for it.
        var waypoints = WaypointWindow.Build(windows, WaypointWindow.Entries(Resources.Index));
        waypoints.window_toggle_controller = toggles;
        WorldMapToggler? map = null;
        map = WorldMapWindow.Build(root, WorldMapWindow.Entries(Resources.Index), () =>
        {
            map?.DisableMap();
            waypoints.ShowWaypointsWindow();
        });
        var mapButton = UiKit.Button(hud, "Map Button", "Map", UiTheme.QuietButton, map.ToggleMap, 14f);
        mapButton.RectTransform().Pin(new Vector2(1, 1), new Vector2(-116, -62), new Vector2(96, 30));
        var badge = UiKit.Node(mapButton.Transform, "Quest Badge").Pin(new Vector2(1, 1), new Vector2(-2, -2), new Vector2(12, 12)).GameObject.AddComponent<Image>();
        badge.Sprite = UiSprites.Disc(12);
        badge.Color = new Color(1f, 0.85f, 0.2f);
        badge.RaycastTarget = false;
        badge.GameObject.SetActive(false);
        mapButton.GameObject.AddComponent<WorldMapQuestBadge>().Badge = badge.GameObject;

        var shell = new GameObject("Shell Controllers", root);
        var closer = shell.AddComponent<UI_Window_Closer_Controller>();
        closer.Watch(() => options.OptionsMenu, w => w.SetActive(false));
        closer.Watch(() => password.passwordChangeWindow, _ => password.TogglePasswordChangeWindow(false));
        closer.Watch(() => map.ToggleableArea, _ => map.DisableMap());
        closer.Watch(graphics, _ => EngineObject.FindObjectOfType<Y4_GraphicalSettingsController>()?.HideSettingsMenu());
        var menus = shell.AddComponent<UI_Mobile_Menu_Shower>();
        menus.MenusToHide = [options.OptionsMenu!, map.ToggleableArea!];
        var keys = shell.AddComponent<UI_Keyboard_Shortcuts>();
        keys.ShowGameMenu = () => ShellWindowToggle.Toggle(toggles, menu);
        var screenshots = shell.AddComponent<SOCIAL_Screenshot_System>();
        keys.TakeScreenshotWithUI = screenshots.TakeScreenshotWithUI;
        keys.TakeScreenshotWithoutUI = screenshots.TakeScreenshotWithoutUI;
        keys.IsMapEnabled = map.IsMapEnabled;
        keys.ToggleMap = map.ToggleMap;
        return keys;
    }
}

/// <summary>The head-up display: the HP, experience and name bar, the area sign, the map-name banner and the layer of world-anchored texts.</summary>
public static class Hud
{
    /// <summary>Canvas units are laid out for this window size and scaled with the window.</summary>
    public static readonly Vector2 ReferenceResolution = new(960, 540);

    public static Canvas Create(Transform? parent)
    {
        // World texts (names, chat bubbles) on a canvas of their own under every window and the chat
        // box: they belong to the world, so the interface is drawn over them.
        var worldTexts = ScaledCanvas("World Texts", parent, WorldTextsSortingOrder);
        RectTransform.Create("Health Bars", worldTexts.Transform).FillParent().GameObject.AddComponent<healthbarUIHolder>();
        RectTransform.Create("World Texts", worldTexts.Transform).FillParent().GameObject.AddComponent<WorldUITextHolder>();
        // The floating combat numbers over the names and bubbles.
        RectTransform.Create("Hitsplats", worldTexts.Transform).FillParent().GameObject.AddComponent<UI_HitsplatSpawner>();
        worldTexts.GameObject.SetActive(true);

        var canvas = ScaledCanvas("HUD", parent, 10);
        var hud = canvas.GameObject;
        var root = canvas.Transform;
        Bar(root);
        AreaSign(root);
        MinimapPanel(root);
        Banner(root);
        hud.SetActive(true);
        return canvas;
    }

    /// <summary>Below the main canvas (order 0) that holds the chat box and the windows.</summary>
    public const int WorldTextsSortingOrder = -10;

    /// <summary>
    /// The panels of the head-up display over the world (the bar, the area sign, the minimap) are opaque:
    /// the names, numbers and bubbles of the world, drawn under them, never read through them.
    /// </summary>
    public static readonly Color PanelColour = new(0.05f, 0.06f, 0.09f);

    /// <summary>An inactive canvas scaled with the window like the rest of the HUD.</summary>
    private static Canvas ScaledCanvas(string name, Transform? parent, int sortingOrder)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    private static void Bar(Transform root)
    {
        var panel = Corner(root, "HP Exp Username", new Vector2(0, 1), new Vector2(12, -10), new Vector2(250, 86));
        panel.GameObject.AddComponent<Image>().Color = PanelColour;

        var names = Text(panel.Transform, "Username Level", 13, TextAnchor.UpperLeft);
        names.RectTransform.OffsetMin = new Vector2(10, 0);
        names.RectTransform.OffsetMax = new Vector2(-8, -4);

        const float barWidth = 230f;
        var hpBack = Corner(panel.Transform, "HP Back", new Vector2(0, 0), new Vector2(10, 30), new Vector2(barWidth, 18));
        hpBack.GameObject.AddComponent<Image>().Color = new Color(0.18f, 0.03f, 0.03f, 0.9f);
        var fill = Corner(hpBack.Transform, "HP Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(barWidth, 18));
        fill.Pivot = new Vector2(0, 0.5f);
        var hpImage = fill.GameObject.AddComponent<Image>();
        hpImage.Color = UI_HP_Exp_Username.Green;
        var hpNumber = Text(hpBack.Transform, "HP Number", 13, TextAnchor.MiddleCenter);
        hpNumber.Color = new Color(0.05f, 0.05f, 0.05f);

        var expBack = Corner(panel.Transform, "Experience", new Vector2(0, 0), new Vector2(10, 10), new Vector2(barWidth, 14));
        expBack.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.18f, 0.9f);
        var expFill = RectTransform.Create("Fill", expBack.Transform).FillParent();
        expFill.GameObject.AddComponent<Image>().Color = new Color(0.35f, 0.55f, 1f);
        var slider = expBack.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillRect = expFill;
        slider.SetValueWithoutNotify(0f);
        var expText = Text(expBack.Transform, "Experience Percentage", 11, TextAnchor.MiddleCenter);

        var bar = panel.GameObject.AddComponent<UI_HP_Exp_Username>();
        bar.ExperienceSlider = slider;
        bar.HP_Bar = hpImage;
        bar.HP_Number = hpNumber;
        bar.HP_Min_Width = 0f;
        bar.UsernameLevelText = names;
        bar.ExperiencePercentageText = expText;
    }

    private static void AreaSign(Transform root)
    {
        var sign = Corner(root, "Area Sign", new Vector2(1, 1), new Vector2(-12, -10), new Vector2(220, 44));
        sign.Pivot = new Vector2(1, 1);
        sign.GameObject.AddComponent<Image>().Color = PanelColour;
        var text = Text(sign.Transform, "Area Name", 17, TextAnchor.MiddleCenter);
        text.GameObject.AddComponent<MapNameMinimapSign>();
    }

    /// <summary>The minimap under the area sign: a round-cornered, clipped panel with its marker layer centred on the player.</summary>
    public static Minimap MinimapPanel(Transform root)
    {
        var panel = Corner(root, "Minimap", new Vector2(1, 1), new Vector2(-12, -92), new Vector2(150, 150));
        panel.GameObject.AddComponent<Image>().Sprite = UiSprites.Panel(new UiPanelStyle(new Color(0.12f, 0.2f, 0.14f), new Color(0.08f, 0.14f, 0.1f), UiTheme.Rim, 12f, 1.5f, 0f));
        panel.GameObject.AddComponent<RectMask>();
        var layer = RectTransform.Create("Markers", panel.Transform);
        layer.AnchorMin = layer.AnchorMax = new Vector2(0.5f, 0.5f);
        layer.SizeDelta = Vector2.Zero;
        var minimap = layer.GameObject.AddComponent<Minimap>();
        minimap.tinyIconParent = layer.Transform;
        for (var i = 0; i < MinimapElement.KindCount; i++)
        {
            minimap.markerSprites[i] = UiSprites.Panel(MarkerStyle((MinimapElement.MarkerType)i));
        }

        // The compass in the panel's top-left corner: a needle with its north half lit.
        var compass = RectTransform.Create("Compass", panel.Transform);
        compass.AnchorMin = compass.AnchorMax = compass.Pivot = new Vector2(0, 1);
        compass.AnchoredPosition = new Vector2(8, -8);
        compass.SizeDelta = new Vector2(26, 26);
        compass.GameObject.AddComponent<Image>().Sprite = UiSprites.Panel(new UiPanelStyle(new Color(0.05f, 0.07f, 0.06f, 0.8f), new Color(0.05f, 0.07f, 0.06f, 0.8f), UiTheme.Rim, 13f, 1f, 0f));
        var needle = RectTransform.Create("Needle", compass.Transform);
        needle.AnchorMin = needle.AnchorMax = needle.Pivot = new Vector2(0.5f, 0.5f);
        needle.SizeDelta = new Vector2(4, 20);
        needle.GameObject.AddComponent<CompassRotation>();
        var north = RectTransform.Create("North", needle.Transform);
        north.AnchorMin = new Vector2(0, 0.5f);
        north.AnchorMax = Vector2.One;
        north.SizeDelta = Vector2.Zero;
        north.GameObject.AddComponent<Image>().Color = new Color(0.95f, 0.3f, 0.25f);
        var south = RectTransform.Create("South", needle.Transform);
        south.AnchorMin = Vector2.Zero;
        south.AnchorMax = new Vector2(1, 0.5f);
        south.SizeDelta = Vector2.Zero;
        south.GameObject.AddComponent<Image>().Color = new Color(0.9f, 0.9f, 0.92f);
        return minimap;
    }

    private static UiPanelStyle MarkerStyle(MinimapElement.MarkerType type)
    {
        var colour = type switch
        {
            MinimapElement.MarkerType.Player => new Color(1f, 0.85f, 0.3f),
            MinimapElement.MarkerType.NPC => new Color(0.85f, 0.9f, 1f),
            MinimapElement.MarkerType.Mob => new Color(0.95f, 0.3f, 0.25f),
            MinimapElement.MarkerType.FOE => new Color(0.7f, 0.1f, 0.1f),
            MinimapElement.MarkerType.Warp => new Color(0.65f, 0.45f, 1f),
            MinimapElement.MarkerType.Quest => new Color(1f, 0.9f, 0.1f),
            _ => new Color(0.35f, 0.7f, 1f),
        };
        return new UiPanelStyle(colour, colour * 0.8f, new Color(0.05f, 0.05f, 0.05f), 10f, 1f, 0f);
    }

    private static void Banner(Transform root)
    {
        var banner = RectTransform.Create("Map Name Banner", root);
        banner.AnchorMin = banner.AnchorMax = new Vector2(0.5f, 0.7f);
        banner.SizeDelta = new Vector2(420, 70);
        banner.GameObject.AddComponent<Image>();
        var text = Text(banner.Transform, "Map Name", 30, TextAnchor.MiddleCenter);
        text.Color = new Color(0.2f, 0.14f, 0.06f);
        banner.GameObject.AddComponent<MapNameSign>();
    }

    /// <summary>A rectangle anchored at one point of its parent, with its pivot there too.</summary>
    private static RectTransform Corner(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static Label Text(Transform parent, string name, float size, TextAnchor alignment)
    {
        var label = RectTransform.Create(name, parent).FillParent().GameObject.AddComponent<Label>();
        label.FontSize = size;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        label.Color = Color.White;
        return label;
    }
}
