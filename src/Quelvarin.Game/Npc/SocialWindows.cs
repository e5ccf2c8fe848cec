/*
 * Builds the social windows and their two head-up display buttons in code and connects them to
 * their controllers. Create makes the friends window, the epithets menu and the social window
 * first, because the buttons take the controllers' toggle methods, then hands the windows to the
 * window closer if there is one. The builders follow one pattern: add the controller, pass its
 * methods to the buttons, then store the built parts in its fields. List rows are not built here
 * but by templates that the controllers keep and call later. TabLook is the one part that keeps
 * working each frame, following the shown tab.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Npc.Social;
using Quelvarin.Game.Npc.Titles;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Widgets;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Npc;

/// <summary>
/// The social windows of a running game: the friends window (friends and ignored players on two
/// tabs, each with a menu to add a name and an edit mode with delete buttons), the epithets menu, the
/// social window on another player with its report confirmation, and their two buttons on the
/// head-up display ("Friends" with the online count, "Epithets" with its new-title shine), in a second
/// row under the menu buttons, left of the minimap.
/// </summary>
public static class SocialWindows
{
    public const string FriendsButtonName = "Friends Button";
    public const string EpithetsButtonName = "Epithets Button";

    /// <summary>
    /// The height of a list row, shared by friends, ignored players and epithets. The width stays 0
    /// and is not read, because the column's layout group sets it.
    /// </summary>
    private static readonly Vector2 RowSize = new(0, 34);

    /// <param name="controllers">Where the controllers live (the in-game controllers' object).</param>
    /// <param name="canvas">The main canvas, for the social window over everything.</param>
    /// <param name="windows">The container of the draggable windows, and <paramref name="toggles"/> its toggle.</param>
    /// <param name="hud">The head-up display, for the two buttons.</param>
    public static MI_FriendListController Create(Transform controllers, Transform canvas, Transform windows, UI_Window_Toggle_Controller? toggles, Transform hud)
    {
        var root = new GameObject("Social Services", controllers);
        root.AddComponent<Y4_TitlesController>();
        var friends = FriendsWindow(windows, toggles);
        var titles = TitlesMenu(windows, toggles);
        SocialWindow(canvas);

        // Both buttons hang from the top-right corner at the same height. Their offsets, -172 and
        // -276, are 104 apart and each is 96 wide, which leaves a gap of 8; a wider button needs
        // the other one moved.
        var friendsButton = UiKit.Button(hud, FriendsButtonName, "Friends", UiTheme.QuietButton, friends.ToggleFriendList, 14f);
        friendsButton.RectTransform().Pin(new Vector2(1, 1), new Vector2(-172, -96), new Vector2(96, 30));
        var badge = UiKit.Text(friendsButton.Transform, "Online Count", string.Empty, 12f, new Color(0.4f, 1f, 0.4f), TextAnchor.UpperRight);
        badge.RectTransform.Inset(0, 0, 5, 2);
        // RecountFriends writes the online count here, or an empty text when nobody is online. It
        // skips a badge that is not set, so the badge is wired before the lists are first used.
        friends.ButtonCounterText = badge;

        var titlesButton = UiKit.Button(hud, EpithetsButtonName, "Epithets", UiTheme.QuietButton, titles.ToggleTitlesMenu, 14f);
        titlesButton.RectTransform().Pin(new Vector2(1, 1), new Vector2(-276, -96), new Vector2(96, 30));
        var shine = UiKit.Node(titlesButton.Transform, "New Title Shine").Pin(new Vector2(1, 1), new Vector2(-2, -2), new Vector2(12, 12)).GameObject.AddComponent<Image>();
        shine.Sprite = UiSprites.Disc(12);
        shine.Color = UiTheme.Gold;
        // The disc lies on the button's corner; without this it would take the clicks meant for
        // the button there.
        shine.RaycastTarget = false;
        shine.GameObject.SetActive(false);
        titles.TitlesMenuNewShine = shine.GameObject;

        if (Application.IsDevelopmentBuild)
        {
            var log = root.AddComponent<SocialDevLog>();
            log.friends = friends;
            log.titles = titles;
            log.friendsButton = friendsButton;
            log.epithetsButton = titlesButton;
        }

        if (EngineObject.FindObjectOfType<UI_Window_Closer_Controller>(true) is { } closer)
        {
            // The controllers' own close methods are passed instead of hiding the window directly,
            // since CloseFriendList also hides the add menus and the background. The windows are
            // given as functions, so they are looked up when asked for.
            closer.Watch(() => friends.Window, _ => friends.CloseFriendList());
            closer.Watch(() => titles.Menu, _ => titles.HideTitlesMenu());
            // The controller made by SocialWindow was not kept above, so it is looked up here;
            // when none is found, both functions do nothing.
            var social = Y4_SocialSettingsController.GetInstance();
            closer.Watch(() => social?.socialSettingsWindow, _ => social?.CloseSocialSettingsWindow());
        }

        return friends;
    }

    /// <summary>
    /// The controller sits on the window itself and is added first, because the tabs, buttons and
    /// menus below take its methods as their actions. Without toggles it shows and hides the window
    /// directly.
    /// </summary>
    private static MI_FriendListController FriendsWindow(Transform windows, UI_Window_Toggle_Controller? toggles)
    {
        var window = UiShell.Window(windows, "Friends Window", "Friends", new Vector2(360, 420), out var content);
        var list = window.GameObject.AddComponent<MI_FriendListController>();
        list.Window = window.GameObject;
        list.toggles = toggles;

        var tabs = UiKit.TopBand(content.Transform, "Tabs", 0, 30);
        // The object names "Friends Tab" and "Ignored Tab" are also search keys: SocialDevLog
        // finds the buttons by them, and a renamed one drops out of its log line.
        var friendsTab = UiKit.Button(tabs.Transform, "Friends Tab", "Friends", UiTheme.TabSelected, list.ShowFriendsRightArea, 14f);
        friendsTab.RectTransform().Place(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-3, 0));
        var ignoredTab = UiKit.Button(tabs.Transform, "Ignored Tab", "Ignored", UiTheme.TabIdle, list.ShowIgnoredRightArea, 14f);
        // Each tab takes half of the band less 3. The left one is held at its left edge and this
        // one at its right, so both cuts meet in the middle as a gap of 6.
        ignoredTab.RectTransform().Place(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-3, 0));

        list.FriendListRightSideArea = Tab(content.Transform, "Friends Area", "Add Friend", list.OpenAddFriendMenu, list.ToggleEditMode, out var friendRows, out var friendsCounter);
        list.FriendListArea = friendRows;
        list.FriendsCounterText = friendsCounter;
        // Called by the controller once for each friend not yet listed, with FriendListArea as the
        // parent. The row comes back inactive, and the controller activates it after setting the
        // name.
        list.FriendEntryTemplate = parent => FriendRow(parent, list);
        list.AddFriendMenu = AddMenu(window.Transform, "Add Friend Menu", "Add a friend", list.AddFriendButton, list.CloseAddFriendMenu, out var friendInput);
        list.AddFriendInput = friendInput;

        list.IgnoreListRightSideArea = Tab(content.Transform, "Ignored Area", "Ignore Player", list.OpenAddIgnoredMenu, list.ToggleEditMode, out var ignoreRows, out var ignoredCounter);
        list.IgnoreListArea = ignoreRows;
        list.IgnoredCounterText = ignoredCounter;
        list.IgnoreEntryTemplate = parent => IgnoreRow(parent, list);
        list.AddIgnoredMenu = AddMenu(window.Transform, "Add Ignored Menu", "Ignore a player", list.AddIgnoreButton, list.CloseAddIgnoredMenu, out var ignoreInput);
        list.AddIgnoredInput = ignoreInput;
        // The window starts on the friends tab, matching the looks given to the two tab buttons
        // above; OpenFriendList returns to this state at each opening.
        list.IgnoreListRightSideArea.SetActive(false);

        // The selected tab's look follows the area it shows.
        window.GameObject.AddComponent<TabLook>().Set(friendsTab, list.FriendListRightSideArea, ignoredTab);
        window.GameObject.SetActive(false);
        return list;
    }

    /// <summary>One tab's area: the counter, the scrolling rows, and the add and edit buttons at the bottom.</summary>
    private static GameObject Tab(Transform content, string name, string addLabel, Action add, Action edit, out Transform rows, out Label counter)
    {
        // The 38 at the top clears the tab band, 30 high, and leaves a gap of 8.
        var area = UiKit.Node(content, name).Inset(0, 0, 0, 38);
        counter = UiKit.Text(UiKit.TopBand(area.Transform, "Counter", 0, 22).Transform, "Text", string.Empty, 14f, UiTheme.Gold);
        // The insets keep the rows clear of their neighbours: 44 at the bottom is the buttons' 34
        // plus 10, and 28 at the top is the counter's 22 plus 6. Change them together with those
        // heights.
        rows = ScrollColumn(UiKit.Node(area.Transform, "Scroll Area").Inset(0, 44, 0, 28), "Rows");

        // SocialDevLog looks for "Add" and "Edit" inside the area of the open tab, so both areas
        // can use the same object names.
        var addButton = UiKit.Button(area.Transform, "Add", addLabel, UiTheme.Button, add, 14f);
        addButton.RectTransform().Place(new Vector2(0, 0), new Vector2(0.62f, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(0, 34));
        var editButton = UiKit.Button(area.Transform, "Edit", "Edit", UiTheme.QuietButton, edit, 14f);
        // The add button ends at 62% of the width and this one starts at 66%, so the gap between
        // them grows with the window.
        editButton.RectTransform().Place(new Vector2(0.66f, 0), new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 34));
        return area.GameObject;
    }

    /// <summary>A vertical scrolling column of rows filling a view: the rows' parent.</summary>
    private static Transform ScrollColumn(RectTransform view, string name)
    {
        var column = UiKit.VerticalScroll(view, name, new Color(0, 0, 0, 0.18f));
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4f;
        layout.Padding = new RectOffset(4, 4, 4, 4);
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        // Rows fill the width but keep the height their LayoutElement asks for. Three rows take 3
        // × 34, two spacings of 4 and a padding of 4 at each end, 118 in all; with expansion on, a
        // few rows would be stretched to fill spare height.
        layout.ChildForceExpandHeight = false;
        return column.Transform;
    }

    /// <summary>
    /// Builds the row and wires its entry, leaving the name, level and presence to the controller.
    /// </summary>
    private static MI_FriendListEntry FriendRow(Transform parent, MI_FriendListController list)
    {
        var row = Row(parent, "Friend", out var delete);
        var entry = row.AddComponent<MI_FriendListEntry>();
        entry.controller = list;
        // Both dots are pinned to the same spot, and the entry shows one or the other by the
        // friend's online state.
        var online = Dot(row.Transform, "Online", new Color(0.3f, 0.95f, 0.35f));
        var offline = Dot(row.Transform, "Offline", new Color(0.45f, 0.45f, 0.48f));
        entry.OnlineMarker = online;
        entry.OfflineMarker = offline;
        var name = UiKit.Text(row.Transform, "Name", string.Empty, 15f, Color.White);
        // The name starts at 26, past the dot that ends at 19, and stops 150 short of the right
        // edge to leave room for the level.
        name.RectTransform.Inset(26, 0, 150, 0);
        var level = UiKit.Text(row.Transform, "Level", string.Empty, 12f, Color.White, TextAnchor.MiddleRight);
        // The 40 on the right clears the delete button, which is 24 wide and 6 from the edge, with
        // 10 to spare. The box may reach under the name's, but its text is aligned to the right.
        level.RectTransform.Inset(120, 0, 40, 0);
        entry.NameText = name;
        entry.LevelText = level;
        delete.OnClick.AddListener(entry.DeleteThisFriend);
        entry.DeleteIcon = delete.GameObject;
        // DeleteMode is false by default, but that alone does not hide the icon. The controller
        // then sets its current edit mode, so a friend who appears during editing gets a delete
        // button at once.
        entry.SetDeleteMode(false);
        entry.UpdateFriendNameLevelAndColor();
        return entry;
    }

    /// <summary>
    /// Like a friend's row but without dots or level, so the name starts at 12 and can run up to
    /// the delete button. NameText has to be wired before the controller calls SetUsername, which
    /// writes the label at that moment.
    /// </summary>
    private static MI_IgnoreListEntry IgnoreRow(Transform parent, MI_FriendListController list)
    {
        var row = Row(parent, "Ignored", out var delete);
        var entry = row.AddComponent<MI_IgnoreListEntry>();
        entry.controller = list;
        var name = UiKit.Text(row.Transform, "Name", string.Empty, 15f, UiTheme.Text);
        name.RectTransform.Inset(12, 0, 40, 0);
        entry.NameText = name;
        delete.OnClick.AddListener(entry.StopIgnoringThisPlayer);
        entry.DeleteIcon = delete.GameObject;
        entry.SetDeleteMode(false);
        return entry;
    }

    /// <summary>A row of a list (inactive until filled): a panel with its delete button at the right.</summary>
    private static GameObject Row(Transform parent, string name, out Button delete)
    {
        var row = UiKit.Panel(parent, name, UiTheme.TabIdle);
        row.GameObject.SetActive(false);
        var element = row.GameObject.AddComponent<LayoutElement>();
        // Minimum and preferred height are the same, so the layout neither squeezes the row when
        // the list is long nor gives it a different height when it is short.
        element.MinHeight = RowSize.Y;
        element.PreferredHeight = RowSize.Y;
        // No action is passed because the entry that handles the click does not exist yet; the
        // caller adds it as a listener once it has made the entry.
        delete = UiKit.Button(row.Transform, "Delete", string.Empty, FormKitDelete, null);
        delete.RectTransform().Pin(new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(24, 24));
        var cross = UiKit.Node(delete.Transform, "Cross").Pin(new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Image>();
        cross.Sprite = UiSprites.Cross(10, 2f);
        // The cross covers the middle of the button, so it has to let clicks through to it.
        cross.RaycastTarget = false;
        return row.GameObject;
    }

    /// <summary>
    /// The red look shared by the rows' delete buttons, the report button and the button that
    /// confirms a report.
    /// </summary>
    private static readonly UiPanelStyle FormKitDelete = new(new Color(0.55f, 0.16f, 0.14f), new Color(0.36f, 0.09f, 0.08f), new Color(0.9f, 0.5f, 0.45f), 12f, 1f, 0.2f);

    private static GameObject Dot(Transform row, string name, Color colour)
    {
        var dot = UiKit.Node(row, name).Pin(new Vector2(0, 0.5f), new Vector2(9, 0), new Vector2(10, 10)).GameObject.AddComponent<Image>();
        dot.Sprite = UiSprites.Disc(10);
        dot.Color = colour;
        dot.RaycastTarget = false;
        return dot.GameObject;
    }

    /// <summary>A menu over the window's body with a name field, an OK and a cancel button; hidden until opened.</summary>
    private static GameObject AddMenu(Transform window, string name, string heading, Action ok, Action cancel, out CustomInputField input)
    {
        // Held at the window's bottom edge, 8 above it and 16 narrower than it. The 118 of height
        // is used up from the top as follows: heading 8 to 30, field 36 to 68, buttons 78 to 108,
        // then 10 free.
        var menu = UiKit.Node(window, name).Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(-16, 118));
        UiKit.Panel(menu.Transform, "Body", UiTheme.Toast).RectTransform.FillParent();
        UiKit.Text(UiKit.TopBand(menu.Transform, "Heading", 8, 22, 14).Transform, "Text", heading, 15f, UiTheme.Gold);
        // The caller must store this field in the controller, because the OK action reads the name
        // from there; with no field set it would find an empty name and just close the menu.
        // SocialDevLog finds the field and the button below by "Name" and "OK".
        input = UiKit.Field(menu.Transform, "Name", "Character name", 16);
        input.RectTransform().Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(-28, 32));
        // Submitting the field does the same as pressing OK. The submitted text is ignored, since
        // the action reads the field itself.
        input.OnSubmit.AddListener(_ => ok());
        var okButton = UiKit.Button(menu.Transform, "OK", "OK", UiTheme.Button, ok, 14f);
        okButton.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(-58, 10), new Vector2(104, 30));
        var cancelButton = UiKit.Button(menu.Transform, "Cancel", "Cancel", UiTheme.QuietButton, cancel, 14f);
        // Cancelling leaves the typed text in the field; OpenMenu empties it at the next opening.
        cancelButton.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(58, 10), new Vector2(104, 30));
        menu.GameObject.SetActive(false);
        return menu.GameObject;
    }

    /// <summary>
    /// Wired like the friends window: the controller sits on the window it shows, and the window
    /// stays hidden until its button on the head-up display is pressed.
    /// </summary>
    private static Y4_TitleMenuController TitlesMenu(Transform windows, UI_Window_Toggle_Controller? toggles)
    {
        var window = UiShell.Window(windows, "Epithets Window", "Epithets", new Vector2(340, 380), out var content);
        var menu = window.GameObject.AddComponent<Y4_TitleMenuController>();
        menu.Menu = window.GameObject;
        menu.toggles = toggles;
        var head = UiKit.TopBand(content.Transform, "Worn", 0, 46);
        menu.DisplayedName = UiKit.Text(UiKit.TopBand(head.Transform, "Name", 0, 24).Transform, "Text", string.Empty, 17f, UiTheme.Text, TextAnchor.MiddleCenter);
        menu.DisplayedEpithet = UiKit.Text(UiKit.TopBand(head.Transform, "Epithet", 24, 20).Transform, "Text", string.Empty, 14f, new Color(1f, 0.6f, 0f), TextAnchor.MiddleCenter);

        // The 54 at the top is the 46 of the band with the worn name and epithet, plus a gap of 8.
        var view = UiKit.Node(content.Transform, "Scroll Area").Inset(0, 0, 0, 54);
        menu.OptionsContainer = ScrollColumn(view, "Options");
        menu.OptionTemplate = EpithetRow;
        // A child of the view and not of the options column, so the layout group does not place it
        // as a row. It wraps because the sentence may be wider than the view.
        var none = UiKit.Text(view.Transform, "No Epithets", "No epithets yet. Quests and the shop give them.", 14f, UiTheme.TextDim, TextAnchor.MiddleCenter);
        none.HorizontalOverflow = HorizontalWrapMode.Wrap;
        menu.NoEpithetsMessage = none.GameObject;
        window.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Builds its own panel instead of using Row, since an epithet has use and remove buttons in
    /// place of the small delete button. It is inactive when returned, like the other rows.
    /// </summary>
    private static Y4_EpitetOption EpithetRow(Transform parent)
    {
        var row = UiKit.Panel(parent, "Epithet", UiTheme.TabIdle);
        row.GameObject.SetActive(false);
        var element = row.GameObject.AddComponent<LayoutElement>();
        element.MinHeight = RowSize.Y;
        element.PreferredHeight = RowSize.Y;
        var option = row.GameObject.AddComponent<Y4_EpitetOption>();
        var text = UiKit.Text(row.Transform, "Text", string.Empty, 15f, Color.White);
        // The 90 on the right is the button's 76, its 6 from the edge and a gap of 8.
        text.RectTransform.Inset(12, 0, 90, 0);
        option.EpithetText = text;
        var use = UiKit.Button(row.Transform, "Use", "Use", UiTheme.Button, option.UseButtonPressed, 13f);
        use.RectTransform().Pin(new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(76, 26));
        var remove = UiKit.Button(row.Transform, "Remove", "Remove", UiTheme.QuietButton, option.RemoveButtonPressed, 13f);
        // Pinned exactly over the use button, so the two must not be shown together; the option
        // gets both objects to switch between them.
        remove.RectTransform().Pin(new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(76, 26));
        option.UseButton = use.GameObject;
        option.RemoveButton = remove.GameObject;
        return option;
    }

    /// <summary>The social window in the middle of the screen, and the report confirmation over it.</summary>
    private static Y4_SocialSettingsController SocialWindow(Transform canvas)
    {
        // The controller has an object of its own beside the two panels, so hiding either panel
        // does not deactivate it. It is made first because the buttons take its methods.
        var controller = new GameObject("Social Settings Controller", canvas).AddComponent<Y4_SocialSettingsController>();
        var window = UiShell.SmallPanel(canvas, "Social Window", new Vector2(0, 30), new Vector2(300, 170));
        var name = UiKit.Text(UiKit.TopBand(window.Transform, "Name", 12, 44, 16).Transform, "Text", string.Empty, 18f, UiTheme.Text, TextAnchor.MiddleCenter);
        var close = UiShell.CloseButton(window.Transform, window.GameObject);
        close.RectTransform().Pin(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(24, 24));
        var add = UiKit.Button(window.Transform, "Add Friend", Y4_SocialSettingsController.AddFriendLabel, UiTheme.Button, controller.AddFriendButtonPressed, 13f);
        add.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(-92, 58), new Vector2(84, 48));
        var ignore = UiKit.Button(window.Transform, "Ignore", Y4_SocialSettingsController.IgnoreLabel, UiTheme.QuietButton, controller.IgnoreButtonPressed, 13f);
        ignore.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(84, 48));
        var report = UiKit.Button(window.Transform, "Report", "Report", FormKitDelete, controller.ReportButtonPressed, 13f);
        // The three buttons stand 92 apart and are 84 wide, which leaves gaps of 8. Together they
        // take 268 of the panel's 300, so 16 remains on each side.
        report.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(92, 58), new Vector2(84, 48));

        // Placed at the same point as the social window but larger, 400 by 210 against 300 by 170,
        // so it covers that window completely.
        var confirm = UiShell.SmallPanel(canvas, "Report Confirmation", new Vector2(0, 30), new Vector2(400, 210));
        var text = UiKit.Text(confirm.Transform, "Text", string.Empty, 14f, UiTheme.Text, TextAnchor.MiddleCenter);
        // The bottom inset of 52 keeps the text 10 above the buttons, which reach from 12 to 42.
        text.RectTransform.Inset(18, 52, 18, 14);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var yes = UiKit.Button(confirm.Transform, "Confirm", "Report", FormKitDelete, controller.ConfirmReport, 14f);
        yes.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(-62, 12), new Vector2(110, 30));
        var no = UiKit.Button(confirm.Transform, "Cancel", "Cancel", UiTheme.QuietButton, controller.CloseReportConfirmWindow, 14f);
        no.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(62, 12), new Vector2(110, 30));

        controller.socialSettingsWindow = window.GameObject;
        controller.reportConfirmWindow = confirm.GameObject;
        controller.playerNameText = name;
        controller.confirmText = text;
        controller.addFriendButton = add;
        controller.ignoreButton = ignore;
        return controller;
    }

    /// <summary>Gives the tab button of the shown area the selected look.</summary>
    private sealed class TabLook : Behaviour
    {
        private Button? first;
        private Button? second;
        private GameObject? firstArea;
        /// <summary>
        /// What was last painted; null until then, so the first comparison differs whichever tab is
        /// shown and the looks are painted once at the start.
        /// </summary>
        private bool? firstShown;

        public void Set(Button a, GameObject areaA, Button b)
        {
            first = a;
            firstArea = areaA;
            second = b;
        }

        protected override void Update()
        {
            // ActiveSelf tells which tab is chosen even while the whole window is hidden, so
            // closing the window does not count as a change of tab. Reading it here covers both
            // ShowTab and OpenFriendList without either having to report the change.
            var shown = firstArea != null && firstArea.ActiveSelf;
            // Repaints on a change only. When a button or its image is missing it returns before
            // firstShown is stored, so the painting is tried again at the next update.
            if (shown == firstShown || first?.Image == null || second?.Image == null)
            {
                return;
            }

            firstShown = shown;
            // With the ignored tab chosen, shown is false: the first button gets the idle look and
            // the second the selected one.
            UiKit.SetPanel(first.Image, shown ? UiTheme.TabSelected : UiTheme.TabIdle);
            UiKit.SetPanel(second.Image, shown ? UiTheme.TabIdle : UiTheme.TabSelected);
        }
    }
}
