/*
 * Builds the quest user interface once through Create and afterwards only polls: Update handles
 * the key, then Refresh compares the controllers' version numbers with those last drawn and
 * redraws the log and tracker, or the offer, when they differ. Clicks go the other way, into the
 * controllers, and their effect comes back through the next redraw. Log and tracker entries are
 * pooled EntryView objects that are reused by position, while reward rows are destroyed and made
 * anew. Create has to fill the object fields first, because drawing skips what is still null.
 */
using System.Globalization;
using Quelvarin.Content.Items;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Npc.Quests;

/// <summary>
/// Draws the quests of a session: the quest log window (its button "Quests (L)" on the head-up display
/// with the "new" dot, and key L), the tracker under the health bar with its collapse and expand
/// buttons, and the full-screen offer window. The state lives in <see cref="QS_QuestLogController"/>
/// and <see cref="MI_QuestAcceptController"/>; this refreshes what is drawn whenever their version moves.
/// </summary>
public sealed class QuestWindows : Behaviour
{
    public const float EntryHeight = 92f;
    /// <summary>
    /// Also used by DrawLog to work out the height of the tracker's background, so the entries and
    /// the panel around them change together.
    /// </summary>
    public const float TrackerEntryHeight = 74f;
    public static readonly Vector2 LogSize = new(560, 460);
    /// <summary>
    /// Only the width is used; the height follows from the number of tracked quests in DrawLog.
    /// </summary>
    public static readonly Vector2 TrackerSize = new(250, 0);
    public static readonly Vector2 OfferSize = new(780, 430);
    /// <summary>
    /// Fits OfferSize: two halves of 366 and three gaps of 16 make the width of 780. Upwards, 64
    /// below, 316 for the half, a gap of 12 and the heading strip of 38 make 430. Change these
    /// together.
    /// </summary>
    private static readonly Vector2 HalfSize = new(366, 316);

    private static readonly UiPanelStyle EntryStyle = new(new Color(0.13f, 0.15f, 0.2f, 0.95f), new Color(0.09f, 0.1f, 0.14f, 0.95f), new Color(0.4f, 0.4f, 0.44f), 7f, 1f, 0.08f);
    private static readonly UiPanelStyle TrackerStyle = new(new Color(0.04f, 0.05f, 0.08f, 0.55f), new Color(0.04f, 0.05f, 0.08f, 0.7f), new Color(1f, 1f, 1f, 0.14f), 8f, 1f, 0.05f);
    private static readonly UiPanelStyle HalfStyle = new(new Color(0.1f, 0.11f, 0.15f, 0.9f), new Color(0.07f, 0.08f, 0.11f, 0.9f), new Color(0.35f, 0.33f, 0.3f), 7f, 1f, 0f);
    private static readonly Color BarBack = new(0.08f, 0.08f, 0.1f, 0.95f);
    private static readonly Color BarFill = new(0.95f, 0.68f, 0.2f);

    /// <summary>
    /// Shared by all instances on a thread, with a separate copy for each thread, and dropped by
    /// Reset.
    /// </summary>
    [ThreadStatic] private static ItemCatalogue? catalogue;

    public KeyCode QuestLogKey = KeyCode.L;

    public QS_QuestLogController? log;
    public MI_QuestAcceptController? offer;
    public UI_Window_Toggle_Controller? toggles;

    public GameObject? QuestLogMenu;
    public Label? ActiveQuestsText;
    public GameObject? NoActiveQuestsObject;
    public GameObject? QuestListContainer;
    public ScrollRect? QuestListScroll;
    public GameObject? NewIndicator;
    /// <summary>
    /// A pool that only grows: view i shows entry i of the log, and surplus views are hidden, so
    /// the count here is not the number of quests.
    /// </summary>
    public readonly List<EntryView> LogEntries = new();

    public GameObject? TrackedQuestLogArea;
    public GameObject? QuestTrackerBackground;
    public GameObject? ContractTrackedQuestLogButton;
    public GameObject? ExpandTrackedQuestLogButton;
    public readonly List<EntryView> TrackerEntries = new();

    /// <summary>What the quest-complete effect shows while it plays: a gold "Quest complete!" with its glow over the player.</summary>
    public GameObject? QuestCompleteShine;
    /// <summary>
    /// Found by Update on first need and then kept.
    /// </summary>
    public QuestCompleteEffect? completeEffect;

    public GameObject? QuestAcceptMenu;
    public Label? OfferHeading;
    public Label? OfferTitle;
    public Label? OfferBrief;
    public Label? OfferExplanation;
    public Label? OfferButtonLabel;
    public Transform? RewardsList;
    public Label? NoRewards;
    public Button? AcceptButton;

    /// <summary>
    /// Set by LogWindow and Tracker; until then Fill does nothing for that list.
    /// </summary>
    private Func<Transform, EntryView>? makeLogEntry;
    private Func<Transform, EntryView>? makeTrackerEntry;
    /// <summary>
    /// The scrolled node that the log's entries are created under, not the container that is shown
    /// and hidden.
    /// </summary>
    private Transform? logList;
    /// <summary>
    /// The row objects of the offer drawn last, held so that the next draw can destroy them.
    /// </summary>
    private readonly List<GameObject> rewardRows = new();
    /// <summary>
    /// Starts below any version counted up from zero, so the first Refresh draws even if nothing
    /// has changed yet.
    /// </summary>
    private int shownLog = -1;
    private int shownOffer = -1;

    /// <summary>
    /// Clears the cached catalogue so that the next read of Catalogue parses it again.
    /// </summary>
    [HostReset]
    private static void Reset() => catalogue = null;

    /// <summary>The item catalogue, for the rewards' names and pictures (read once per host).</summary>
    public static ItemCatalogue Catalogue
    {
        get
        {
            if (catalogue == null)
            {
                var errors = new List<string>();
                // A missing resource is parsed as empty text. The result is cached either way, so
                // loading is not tried again until Reset.
                catalogue = ItemCatalogue.Parse(Resources.LoadText(ItemCatalogue.ResourceId) ?? string.Empty, ItemCatalogue.ResourceId, errors);
            }

            return catalogue;
        }
    }

    /// <summary>The log is open.</summary>
    public bool IsLogOpen => QuestLogMenu != null && QuestLogMenu.ActiveInHierarchy;

    /// <summary>The offer window is on the screen.</summary>
    public bool IsOfferOpen => QuestAcceptMenu != null && QuestAcceptMenu.ActiveInHierarchy;

    protected override void Update()
    {
        // The key is handled before Refresh so that a change it makes in the log controller is
        // drawn in the same frame.
        if (Input.GetKeyDown(QuestLogKey))
        {
            ToggleQuestLog();
        }

        Refresh();
        // The comparison with true turns a missing effect into "not playing", so the shine stays
        // hidden in a scene without one.
        var playing = (completeEffect ??= FindObjectOfType<QuestCompleteEffect>(true))?.Playing == true;
        // The object is switched only when its state differs from the effect's, not on each frame.
        if (QuestCompleteShine != null && QuestCompleteShine.ActiveSelf != playing)
        {
            QuestCompleteShine.SetActive(playing);
        }
    }

    /// <summary>The log's button and key L: opens the log (the controller hides the "new" dot) or closes it.</summary>
    public void ToggleQuestLog()
    {
        if (IsLogOpen)
        {
            CloseQuestLog();
        }
        else
        {
            // Opening goes through the controller, which reaches OpenQuestLog by the hook set in
            // Create. Showing the window directly from here would leave the "new" dot on.
            log?.ShowQuestLog();
        }
    }

    /// <summary>
    /// Shows the window if needed, then raises it and scrolls to the first entry; a log that is
    /// already open gets only the last two steps.
    /// </summary>
    public void OpenQuestLog()
    {
        if (QuestLogMenu == null)
        {
            return;
        }

        if (!QuestLogMenu.ActiveInHierarchy)
        {
            // With a toggle controller the window is opened through it, so that it takes part in
            // the opening; without one the object is simply activated.
            if (toggles != null)
            {
                toggles.ForceOpenWindow(QuestLogMenu, 1f);
            }
            else
            {
                QuestLogMenu.SetActive(true);
            }
        }

        QuestLogMenu.GetComponent<UI_Window_BringToFront>()?.BringToFront();
        if (QuestListScroll != null)
        {
            // A vertical position of 1 is the top of the list.
            QuestListScroll.NormalizedPosition = new Vector2(0f, 1f);
        }
    }

    public void CloseQuestLog()
    {
        // Tests the window's own flag, unlike IsLogOpen: a log that is switched on inside a hidden
        // container can still be closed.
        if (QuestLogMenu == null || !QuestLogMenu.ActiveSelf)
        {
            return;
        }

        if (toggles != null)
        {
            toggles.ForceCloseWindow(QuestLogMenu);
        }
        else
        {
            QuestLogMenu.SetActive(false);
        }

        // Closing counts as having read the log, so the marks on updated entries go. A call on a
        // closed log returns earlier and leaves them.
        log?.HideAllUpdatedMessages();
    }

    /// <summary>Brings what is drawn in line with the log, the tracker and the offer, when they changed.</summary>
    public void Refresh()
    {
        if (log != null && log.Version != shownLog)
        {
            // The version is noted before drawing, so a change made during the draw is seen as new
            // by the next Refresh.
            shownLog = log.Version;
            DrawLog(log);
        }

        if (offer != null && offer.Version != shownOffer)
        {
            shownOffer = offer.Version;
            DrawOffer(offer);
        }
    }

    /// <summary>
    /// Draws the log and the tracker together, because both follow the same version number.
    /// </summary>
    private void DrawLog(QS_QuestLogController quests)
    {
        var count = quests.ShownActiveQuests;
        if (ActiveQuestsText != null)
        {
            // One quest takes the singular; at zero the label is hidden and the "no active quests"
            // text takes its place.
            ActiveQuestsText.Text = count == 1 ? "1 active quest" : count.ToString(CultureInfo.InvariantCulture) + " active quests";
            ActiveQuestsText.GameObject.SetActive(count > 0);
        }

        NoActiveQuestsObject?.SetActive(count == 0);
        QuestListContainer?.SetActive(count > 0);
        NewIndicator?.SetActive(quests.NotificationIndicator);
        // Runs after the counters but takes its entries from QuestLogArea, not from the count
        // above.
        Fill(LogEntries, quests.QuestLogArea, logList, makeLogEntry);
        var tracked = quests.TrackedQuestLogArea;
        Fill(TrackerEntries, tracked, TrackedQuestLogArea?.Transform, makeTrackerEntry);
        // The tracker has three states. With two quests tracked and the tracker shown, the panel
        // and its collapse button appear; collapsed, only the expand button does; with nothing
        // tracked, neither.
        var shown = quests.TrackerShown && tracked.Count > 0;
        TrackedQuestLogArea?.SetActive(shown);
        QuestTrackerBackground?.SetActive(shown);
        ContractTrackedQuestLogButton?.SetActive(shown);
        ExpandTrackedQuestLogButton?.SetActive(!shown && tracked.Count > 0);
        if (QuestTrackerBackground != null)
        {
            // Each entry takes its height plus the column's spacing of 4, and the fixed 30 is the
            // area's inset of 26 above and 4 below. Two quests give 30 + 2 * 78 = 186. Changing
            // the inset or spacing in Tracker means changing this sum.
            RectTransform.Of(QuestTrackerBackground).SizeDelta = new Vector2(TrackerSize.X, 30f + (tracked.Count * (TrackerEntryHeight + 4f)));
        }
    }

    /// <summary>
    /// Matches a pool of views to a list of entries by index. A view is not tied to one quest: when
    /// the list shifts, each view is simply overwritten by Show.
    /// </summary>
    private static void Fill(List<EntryView> views, List<QS_QuestLogEntry> entries, Transform? parent, Func<Transform, EntryView>? make)
    {
        if (parent == null || make == null)
        {
            return;
        }

        // Grows the pool to the longest list seen; views are not destroyed when the list shrinks.
        while (views.Count < entries.Count)
        {
            views.Add(make(parent));
        }

        for (var i = 0; i < views.Count; i++)
        {
            // With five views and three entries, views 0 to 2 are filled and views 3 and 4 hidden.
            var shown = i < entries.Count;
            views[i].GameObject.SetActive(shown);
            if (shown)
            {
                views[i].Show(entries[i]);
            }
        }
    }

    /// <summary>
    /// Fills in the texts and rewards first and switches the window last, so that it does not
    /// appear with the previous offer's contents.
    /// </summary>
    private void DrawOffer(MI_QuestAcceptController window)
    {
        if (QuestAcceptMenu == null)
        {
            return;
        }

        if (OfferHeading != null)
        {
            OfferHeading.Text = window.Heading;
        }

        if (OfferTitle != null)
        {
            OfferTitle.Text = window.QuestTitle;
        }

        if (OfferBrief != null)
        {
            OfferBrief.Text = window.QuestInfoText;
        }

        if (OfferExplanation != null)
        {
            OfferExplanation.Text = window.RewardsInfoText;
        }

        if (OfferButtonLabel != null)
        {
            OfferButtonLabel.Text = window.ButtonLabel;
        }

        // The number and kind of rewards differ between offers, so the rows are rebuilt on each
        // draw instead of being reused.
        foreach (var row in rewardRows)
        {
            Destroy(row);
        }

        rewardRows.Clear();
        if (RewardsList != null)
        {
            // Zero or fewer coins give no row; 12500 is written as "12,500 coins" whatever the
            // machine's culture.
            if (window.CoinsReward > 0)
            {
                rewardRows.Add(RewardRow(RewardsList, "Coins", window.CoinsReward.ToString("N0", CultureInfo.InvariantCulture) + " coins", null));
            }

            foreach (var id in window.RewardsHalfItemList)
            {
                // An id that the catalogue does not hold still gets a row, with the id itself as
                // its text and picture key.
                var item = Catalogue.Find(id);
                rewardRows.Add(RewardRow(RewardsList, "Item " + id, item?.Name ?? id, item?.Sprite ?? id));
            }
        }

        // Coins count as a row too, so this text appears only when neither coins nor items were
        // added.
        NoRewards?.GameObject.SetActive(rewardRows.Count == 0);
        var open = window.IsOpen;
        // Acts only on a change from closed to open, so redrawing an open offer does not bring it
        // to the front again.
        if (open && !QuestAcceptMenu.ActiveSelf)
        {
            QuestAcceptMenu.SetActive(true);
            UiKit.ToFront(QuestAcceptMenu.Transform);
        }
        else if (!open && QuestAcceptMenu.ActiveSelf)
        {
            QuestAcceptMenu.SetActive(false);
        }
    }

    /// <summary>Stacks a node's children top down, each as wide as the node and as high as it asks.</summary>
    internal static void Column(RectTransform node, float spacing)
    {
        var column = node.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        // Without this, spare height would be shared out among the children and they would lose
        // the height their LayoutElement asks for.
        column.ChildForceExpandHeight = false;
    }

    /// <summary>
    /// Makes one line of the rewards list. A null picture stands for coins, which are drawn as a
    /// gold disc instead of an item sprite.
    /// </summary>
    private static GameObject RewardRow(Transform parent, string name, string text, string? picture)
    {
        var row = UiKit.Panel(parent, "Reward " + name, EntryStyle);
        // The column built by Column reads this to set the row's height.
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 46f;
        var icon = UiKit.Node(row.Transform, "Picture").Pin(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(36, 36)).GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        if (picture != null)
        {
            icon.Sprite = UiSprites.FromTexture(Res_ResourceManager.Singleton().GetItemSprite(picture));
        }
        else
        {
            icon.Sprite = UiSprites.Disc(36);
            icon.Color = UiTheme.Gold;
        }

        var label = UiKit.Text(row.Transform, "Name", text, 15f, UiTheme.Text);
        // The text starts at 54: the picture ends at 8 + 36 = 44, and 10 is left as a gap.
        label.RectTransform.Inset(54, 0, 8, 0);
        return row.GameObject;
    }

    /// <summary>
    /// Builds the windows: the log and the offer in the window container, the tracker and the log's
    /// button on the head-up display; they draw the scene's log and offer controllers.
    /// </summary>
    public static QuestWindows Create(Transform owner, Transform windows, Transform hud, UI_Window_Toggle_Controller? toggles, QS_QuestLogController log, MI_QuestAcceptController offer)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(windows);
        ArgumentNullException.ThrowIfNull(hud);
        var holder = new GameObject("Quest Windows", owner);
        // Kept inactive while it is built, so that Update does not run on a half-filled view; it
        // is switched on near the end, once the windows exist.
        holder.SetActive(false);
        var view = holder.AddComponent<QuestWindows>();
        view.log = log;
        view.offer = offer;
        view.toggles = toggles;
        // Lets the log controller open the window without knowing this class; ToggleQuestLog
        // relies on it.
        log.OpenQuestLogWindow = view.OpenQuestLog;
        LogWindow(view, windows);
        Tracker(view, hud);
        OfferWindow(view, windows, offer);

        var shine = UiKit.Node(hud, "Quest Complete").Pin(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(420, 70));
        var glow = shine.GameObject.AddComponent<Image>();
        glow.Sprite = UiSprites.Panel(UiTheme.Banner);
        // The banner lies over the play area, so it must not take the pointer.
        glow.RaycastTarget = false;
        var words = UiKit.Text(shine.Transform, "Text", "Quest complete!", 30f, UiTheme.Gold, TextAnchor.MiddleCenter);
        words.FontStyle = FontStyle.Bold;
        // Hidden until Update sees the effect playing.
        shine.GameObject.SetActive(false);
        view.QuestCompleteShine = shine.GameObject;

        var button = UiKit.Button(hud, "Quests Button", "Quests (L)", UiTheme.QuietButton, view.ToggleQuestLog, 14f);
        button.RectTransform().Pin(new Vector2(1, 1), new Vector2(-452, -62), new Vector2(100, 30));
        // The top right corner is the reference point, so the offset is measured from the screen's
        // right edge to the button's.
        button.RectTransform().Pivot = new Vector2(1, 1);
        var badge = UiKit.Node(button.Transform, "New Quest Badge").Pin(new Vector2(1, 1), new Vector2(-2, -2), new Vector2(12, 12)).GameObject.AddComponent<Image>();
        badge.Sprite = UiSprites.Disc(12);
        badge.Color = new Color(1f, 0.85f, 0.2f);
        // The dot lies on the button; without this it would catch clicks meant for the button.
        badge.RaycastTarget = false;
        badge.GameObject.SetActive(false);
        view.NewIndicator = badge.GameObject;

        // Looked up once, here: a closer that joins the scene later will not know these windows.
        if (EngineObject.FindObjectOfType<UI_Window_Closer_Controller>(true) is { } closer)
        {
            // Closing goes through CloseQuestLog and not plain hiding, so the "updated" marks are
            // cleared as well.
            closer.Watch(() => view.QuestLogMenu, _ => view.CloseQuestLog());
            // The controller holds the open state, so the closer must tell it. If only the object
            // were hidden, IsOpen would not change and the next draw would show the offer again.
            closer.Watch(() => view.QuestAcceptMenu, _ => offer.Close());
        }

        holder.SetActive(true);
        // Draws the present state at once instead of waiting for the first Update.
        view.Refresh();
        return view;
    }

    /// <summary>
    /// Builds the log window, hidden, and stores the parts that DrawLog fills; entries are made
    /// later, when there are quests.
    /// </summary>
    private static void LogWindow(QuestWindows view, Transform windows)
    {
        var window = UiShell.Window(windows, "Quest Log", "Quests", LogSize, out var content);
        window.GameObject.SetActive(false);
        window.GameObject.AddComponent<UI_Overlay>();
        if (window.GetComponentInChildren<UI_Close_Button>(true) is { } close)
        {
            // The window's own close button does not call CloseQuestLog, so it gets a listener
            // that clears the "updated" marks too. The controller is read at the click, not now.
            close.GetComponent<Button>()?.OnClick.AddListener(() => view.log?.HideAllUpdatedMessages());
        }

        var count = UiKit.Text(UiKit.TopBand(content.Transform, "Active Quests", 0, 24).Transform, "Text", string.Empty, 14f, UiTheme.TextDim);
        var none = UiKit.Text(content.Transform, "No Active Quests", "No active quests.\nTalk to the people marked with \"!\" to find one.", 15f, UiTheme.TextDim, TextAnchor.MiddleCenter);
        none.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // Leaves 30 at the top for the 24 high line with the quest count.
        var holder = UiKit.Node(content.Transform, "Quest List").Inset(0, 0, 0, 30);
        var viewport = UiKit.Fill(holder.Transform, "Scroll Area");
        // An almost invisible image gives the scroll area a surface for the pointer, because the
        // entries' panels do not take it.
        viewport.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.001f);
        viewport.GameObject.AddComponent<RectMask>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;
        // Stretched across the width and held at its top edge, so the list grows downwards as
        // entries are added.
        var list = UiKit.Node(viewport.Transform, "Entries").Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        Column(list, 6f);
        // Makes the content as high as its entries, which sets how far it scrolls: three of them
        // need 3 * 92 + 2 * 6 = 288.
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = list;

        view.QuestLogMenu = window.GameObject;
        view.ActiveQuestsText = count;
        view.NoActiveQuestsObject = none.GameObject;
        view.QuestListContainer = holder.GameObject;
        view.QuestListScroll = scroll;
        view.logList = list.Transform;
        view.makeLogEntry = parent => EntryView.Create(parent, EntryHeight, compact: false);
    }

    /// <summary>
    /// Builds the tracker panel and its two buttons and stores them for DrawLog, which decides what
    /// is visible.
    /// </summary>
    private static void Tracker(QuestWindows view, Transform hud)
    {
        var background = UiKit.Panel(hud, "Quest Tracker", TrackerStyle);
        background.RaycastTarget = false;
        // A height of 30 is an empty tracker; DrawLog sets the real one.
        background.RectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -116), new Vector2(TrackerSize.X, 30));
        var heading = UiKit.Text(background.Transform, "Heading", "Quests", 13f, UiTheme.Gold);
        heading.RectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -3), new Vector2(-20, 22));
        heading.FontStyle = FontStyle.Bold;
        // The 26 at the top keeps entries clear of the heading. These insets are counted in
        // DrawLog's height.
        var area = UiKit.Node(background.Transform, "Tracked Quests").Inset(4, 4, 4, 26);
        Column(area, 4f);

        // Both buttons call the same toggle. This one is a child of the panel and vanishes with
        // it.
        var collapse = UiKit.Button(background.Transform, "Collapse Tracker", "–", UiTheme.QuietButton, () => view.log?.ToggleTrackedQuestLog(), 14f);
        collapse.RectTransform().Pin(new Vector2(1, 1), new Vector2(-4, -3), new Vector2(22, 20));
        collapse.RectTransform().Pivot = new Vector2(1, 1);
        // Placed on the head-up display and not in the panel, since it has to be visible while the
        // panel is hidden; it takes the panel's top left position.
        var expand = UiKit.Button(hud, "Expand Tracker", "Quests ▸", UiTheme.QuietButton, () => view.log?.ToggleTrackedQuestLog(), 13f);
        expand.RectTransform().Pin(new Vector2(0, 1), new Vector2(12, -116), new Vector2(90, 26));
        expand.RectTransform().Pivot = new Vector2(0, 1);
        expand.GameObject.SetActive(false);

        view.QuestTrackerBackground = background.GameObject;
        view.TrackedQuestLogArea = area.GameObject;
        view.ContractTrackedQuestLogButton = collapse.GameObject;
        view.ExpandTrackedQuestLogButton = expand.GameObject;
        view.makeTrackerEntry = parent => EntryView.Create(parent, TrackerEntryHeight, compact: true);
    }

    /// <summary>
    /// Builds the offer over a dimmed full screen. Texts are left empty for DrawOffer, and the
    /// buttons call the controller directly, so the window is hidden by the redraw that follows.
    /// </summary>
    private static void OfferWindow(QuestWindows view, Transform windows, MI_QuestAcceptController offer)
    {
        var screen = UiKit.Fill(windows, "Quest Accept");
        var dim = screen.GameObject.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.6f);
        var window = UiKit.Panel(screen.Transform, "Window", UiTheme.Window);
        window.RectTransform.Pin(new Vector2(0.5f, 0.5f), Vector2.Zero, OfferSize);
        UiKit.ShadowUnder(window.RectTransform, 10f, 12f, 5f);
        var strip = UiKit.Panel(window.Transform, "Heading Strip", UiTheme.TitleStrip);
        strip.RectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 38));
        var heading = UiKit.Text(strip.Transform, "Heading", string.Empty, 18f, UiTheme.Gold, TextAnchor.MiddleCenter);
        heading.FontStyle = FontStyle.Bold;
        var close = UiKit.Button(strip.Transform, "Close", "×", UiTheme.QuietButton with { Radius = 12f }, offer.Close, 16f);
        close.RectTransform().Pin(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(26, 26));
        close.RectTransform().Pivot = new Vector2(1, 0.5f);

        var left = UiKit.Panel(window.Transform, "Quest Half", HalfStyle);
        left.RectTransform.Pin(Vector2.Zero, new Vector2(16, 64), HalfSize);
        var title = UiKit.Text(UiKit.TopBand(left.Transform, "Title", 10, 30, 14).Transform, "Text", string.Empty, 19f, UiTheme.Text, TextAnchor.UpperLeft);
        title.FontStyle = FontStyle.Bold;
        var brief = UiKit.Text(left.Transform, "Quest Info", string.Empty, 15f, UiTheme.TextDim, TextAnchor.UpperLeft);
        brief.RectTransform.Inset(14, 12, 14, 48);
        brief.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Markup tags in the quest's text are rendered, not shown as characters.
        brief.RichText = true;

        var right = UiKit.Panel(window.Transform, "Rewards Half", HalfStyle);
        right.RectTransform.Pin(new Vector2(1, 0), new Vector2(-16, 64), HalfSize);
        var rewardsHeading = UiKit.Text(UiKit.TopBand(right.Transform, "Rewards Heading", 10, 24, 14).Transform, "Text", "Rewards", 16f, UiTheme.Gold, TextAnchor.UpperLeft);
        rewardsHeading.FontStyle = FontStyle.Bold;
        // Leaves 40 above for the heading and 92 below for the explanation, which reaches up to 10
        // + 78 = 88.
        var rows = UiKit.Node(right.Transform, "Rewards").Inset(12, 92, 12, 40);
        Column(rows, 6f);
        var noRewards = UiKit.Text(right.Transform, "No Rewards", "No rewards but the experience.", 14f, UiTheme.TextDim, TextAnchor.MiddleCenter);
        // Takes the same space as the rows, because it is shown only when there are none.
        noRewards.RectTransform.Inset(12, 92, 12, 40);
        var explanation = UiKit.Text(right.Transform, "Rewards Info", string.Empty, 13f, UiTheme.TextDim, TextAnchor.LowerLeft);
        explanation.RectTransform.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-28, 78));
        explanation.HorizontalOverflow = HorizontalWrapMode.Wrap;
        explanation.RichText = true;

        // The label is empty here; DrawOffer writes the controller's wording into it.
        var accept = UiKit.Button(window.Transform, "Accept", string.Empty, UiTheme.Button, offer.AcceptQuestButtonPressed, 17f);
        accept.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(220, 38));

        // The menu component is searched for at each call, so it may be created after this window,
        // and a scene without one is fine.
        offer.CloseAllMobileMenus = () => EngineObject.FindObjectOfType<UI_Mobile_Menu_Shower>(true)?.CloseAllMenus();
        view.QuestAcceptMenu = screen.GameObject;
        view.OfferHeading = heading;
        view.OfferTitle = title;
        view.OfferBrief = brief;
        view.OfferExplanation = explanation;
        view.OfferButtonLabel = accept.GetComponentInChildren<Label>(true);
        view.RewardsList = rows.Transform;
        view.NoRewards = noRewards;
        view.AcceptButton = accept;
        // The whole screen, dimming included, is what opens and closes, not just the panel inside
        // it.
        screen.GameObject.SetActive(false);
    }

    /// <summary>One drawn entry of the log or the tracker: title, level, step text, progress bar and the "updated" mark.</summary>
    public sealed class EntryView : Behaviour
    {
        public Label? TitleText;
        public Label? LevelText;
        public Label? InformationText;
        public GameObject? ProgressBar;
        public Slider? Slider;
        public GameObject? UpdatedMarker;
        /// <summary>
        /// The quest shown at the moment; it changes when the view is reused for another entry.
        /// </summary>
        public string QuestId = string.Empty;

        /// <summary>
        /// Overwrites every part of the view, so nothing of the entry shown before remains. The
        /// parts must have been set by Create.
        /// </summary>
        public void Show(QS_QuestLogEntry entry)
        {
            QuestId = entry.GetQuestid();
            TitleText!.Text = entry.Title;
            LevelText!.Text = entry.LevelText;
            InformationText!.Text = entry.Information;
            // An entry without a slider value has no bar; the value is then set to 0 behind the
            // hidden bar.
            ProgressBar!.SetActive(entry.Slider != null);
            // Sets the bar without raising the slider's change event, since this is drawing and
            // not input.
            Slider!.SetValueWithoutNotify(entry.Slider ?? 0f);
            UpdatedMarker!.SetActive(entry.Updated);
        }

        /// <summary>
        /// Builds an empty entry for either list; compact is the tracker's form, with smaller type
        /// and tighter margins.
        /// </summary>
        public static EntryView Create(Transform parent, float height, bool compact)
        {
            // The "with" makes a changed copy, so the shared TrackerStyle of the background keeps
            // its own radius.
            var panel = UiKit.Panel(parent, "Quest Entry", compact ? TrackerStyle with { Radius = 6f } : EntryStyle);
            panel.RaycastTarget = false;
            // Read by the surrounding column, which would otherwise not know how high the entry
            // is.
            panel.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
            var view = panel.GameObject.AddComponent<EntryView>();
            var size = compact ? 13f : 16f;
            var title = UiKit.Text(panel.Transform, "Title", string.Empty, size, UiTheme.Gold, TextAnchor.UpperLeft);
            title.RectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(-20, size + 6));
            title.RichText = true;
            title.FontStyle = FontStyle.Bold;
            var level = UiKit.Text(panel.Transform, "Level", string.Empty, compact ? 11f : 13f, UiTheme.TextDim, TextAnchor.UpperRight);
            // Shares the title's band: the title is aligned left and the level right, so a long
            // title can run towards the level.
            level.RectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -7), new Vector2(-20, size + 6));
            var info = UiKit.Text(panel.Transform, "Information", string.Empty, compact ? 12f : 14f, UiTheme.Text, TextAnchor.UpperLeft);
            // Starts where the title band ends, 6 + size + 6 from the top: 28 in the log and 25 in
            // the tracker. The bottom inset clears the bar, which ends at 14 and 12.
            info.RectTransform.Inset(10, compact ? 16 : 20, 10, size + 12);
            info.HorizontalOverflow = HorizontalWrapMode.Wrap;
            info.RichText = true;

            var bar = UiKit.Node(panel.Transform, "Progress Bar").Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(-20, compact ? 6 : 8));
            bar.GameObject.AddComponent<Image>().Color = BarBack;
            var fill = UiKit.Fill(bar.Transform, "Fill");
            fill.GameObject.AddComponent<Image>().Color = BarFill;
            var slider = bar.GameObject.AddComponent<Slider>();
            // The slider serves as a progress bar only, so the player cannot drag it.
            slider.Interactable = false;
            // The slider sizes this rectangle to its value, which is what makes the bar fill.
            slider.FillRect = fill;

            var updated = UiKit.Panel(panel.Transform, "Updated", UiTheme.ImportantToast);
            updated.RectTransform.Pin(new Vector2(1, 1), new Vector2(-8, compact ? -22 : -28), new Vector2(44, 16));
            updated.RectTransform.Pivot = new Vector2(1, 1);
            UiKit.Text(updated.Transform, "Text", "NEW", 10f, UiTheme.Text, TextAnchor.MiddleCenter).FontStyle = FontStyle.Bold;
            // Hidden until Show finds the entry marked as updated.
            updated.GameObject.SetActive(false);

            view.TitleText = title;
            view.LevelText = level;
            view.InformationText = info;
            view.ProgressBar = bar.GameObject;
            view.Slider = slider;
            view.UpdatedMarker = updated.GameObject;
            return view;
        }
    }
}
