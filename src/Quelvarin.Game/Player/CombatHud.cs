/*
 * Builds the combat widgets and the skills window from nested UiKit calls, then hands each
 * controller component the widgets it drives through its public fields. Create is the entry point:
 * it runs the builders in turn, with SkillsMenu calling Entry, Information and ConfirmReset, and
 * returns the menu controller. After that the static class holds no live state; the components act
 * on clicks, keys and frames. The menu has to exist before the widgets whose callbacks point at
 * it. CombatHudDevLog changes nothing: it polls the finished pieces each frame, compares them with
 * what it last wrote and logs the differences.
 */
using System.Text;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Player.Menus;
using Quelvarin.Game.Player.Skills;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Player;

/// <summary>
/// The fight's part of the head-up display, made in code: the attack, skill and potion buttons in a
/// row left of the chat box, the bar of status-effect icons under the health bar, the skills button
/// (key K) with its badge beside the menu buttons, and the skills menu in the window container.
/// </summary>
public static class CombatHud
{
    /// <summary>
    /// The left pane has a fixed width of 262 and the right side takes what remains after 276, so a
    /// change of window width goes wholly to the right side.
    /// </summary>
    public static readonly Vector2 SkillsWindowSize = new(620, 440);
    /// <summary>
    /// Shared by both skill lists. Steps and heights in SkillsMenu are worked out from 44, so
    /// change them together.
    /// </summary>
    public static readonly Vector2 EntrySize = new(44, 44);

    /// <summary>
    /// One style for skill buttons, potion button, status icons and skill entries; a change here
    /// shows in each of them.
    /// </summary>
    private static readonly UiPanelStyle Slot = new(new Color(0.12f, 0.13f, 0.17f, 0.92f), new Color(0.08f, 0.09f, 0.12f, 0.92f), UiTheme.Rim, 8f, 1.5f, 0.15f);
    private static readonly UiPanelStyle AttackStyle = new(new Color(0.55f, 0.2f, 0.16f, 0.95f), new Color(0.34f, 0.1f, 0.08f, 0.95f), new Color(1f, 0.75f, 0.45f), 36f, 2f, 0.3f);
    private static readonly UiPanelStyle Pane = new(new Color(0.1f, 0.11f, 0.15f, 0.9f), new Color(0.07f, 0.08f, 0.11f, 0.9f), new Color(0.35f, 0.33f, 0.3f), 7f, 1f, 0f);

    /// <summary>Makes the combat pieces on the head-up display and the skills menu among the windows.</summary>
    public static MI_SkillsMenuController Create(Transform hud, Transform windows, UI_Window_Toggle_Controller? toggles)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(windows);
        Buttons(hud);
        StatusBar(hud);
        // Built before the skills button, whose click calls the menu and whose badge is stored in
        // it.
        var menu = SkillsMenu(hud, windows, toggles);
        var button = UiKit.Button(hud, "Skills Button", "Skills (K)", UiTheme.QuietButton, menu.ToggleSkillsMenu, 14f);
        button.RectTransform().Pin(new Vector2(1, 1), new Vector2(-556, -62), new Vector2(96, 30));
        var badge = UiKit.Node(button.Transform, "Skill Badge").Pin(new Vector2(1, 1), new Vector2(-2, -2), new Vector2(12, 12)).GameObject.AddComponent<Image>();
        badge.Sprite = UiSprites.Panel(new UiPanelStyle(new Color(1f, 0.35f, 0.25f), new Color(0.85f, 0.2f, 0.15f), Color.White, 6f, 1f, 0f));
        // Kept out of pointer hits so the badge does not stand between a tap and the button under
        // it.
        badge.RaycastTarget = false;
        menu.notificationBadge = badge.GameObject;
        // Hidden from the start; the controller holds the reference and decides when it shows.
        badge.GameObject.SetActive(false);
        if (Host.Current.Options.DevelopmentBuild)
        {
            // Sits on the controller's object, outside the skills window, so it goes on polling
            // while that window is hidden and can log the closing too.
            menu.GameObject.AddComponent<CombatHudDevLog>().menu = menu;
        }

        return menu;
    }

    /// <summary>Potion, skill 2, skill 1 and attack, right to left, left of the chat box.</summary>
    private static void Buttons(Transform hud)
    {
        var row = UiKit.Node(hud, "Combat Buttons").Pin(new Vector2(1, 0), new Vector2(-404, 12), new Vector2(300, 76));
        // Attack is a plain panel without a click callback, unlike the skill and potion buttons;
        // MI_AttackButton is given no references here.
        var attack = UiKit.Panel(row.Transform, "Attack Button", AttackStyle);
        attack.RectTransform.Pin(new Vector2(1, 0), Vector2.Zero, new Vector2(72, 72));
        attack.GameObject.AddComponent<MI_AttackButton>();
        UiKit.Text(attack.Transform, "Text", "Attack\n(C)", 13f, UiTheme.Text, TextAnchor.MiddleCenter);

        // Each x offset is the one before less that piece's width and a gap: attack is 72 wide,
        // plus 10 gives -82; a skill button is 60, plus 8 gives -150, and again -218 for the
        // potion. Resizing one piece means moving those to its left.
        SkillButton(row.Transform, 1, new Vector2(-82, 0));
        SkillButton(row.Transform, 2, new Vector2(-150, 0));

        // No click callback yet, because its target, MI_PotionButton, is added to this same object
        // further down; the listener follows once that component exists.
        var potion = UiKit.Button(row.Transform, "Potion Button", string.Empty, Slot, null, 13f);
        potion.RectTransform().Pin(new Vector2(1, 0), new Vector2(-218, 0), new Vector2(60, 60));
        var fill = UiKit.Node(potion.Transform, "Potion Fill").Inset(6, 6, 6, 6).GameObject.AddComponent<Image>();
        fill.Color = new Color(0.85f, 0.15f, 0.2f, 0.85f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.RaycastTarget = false;
        var count = UiKit.Text(potion.Transform, "Potion Count", "0", 18f, UiTheme.Text, TextAnchor.MiddleCenter);
        count.FontStyle = FontStyle.Bold;
        var key = UiKit.Text(potion.Transform, "Potion Key", "R", 11f, UiTheme.Gold, TextAnchor.LowerRight);
        key.RectTransform.Inset(0, 2, 4, 0);
        var button = potion.GameObject.AddComponent<MI_PotionButton>();
        button.potionFillPercentageImage = fill;
        button.potionAmounText = count;
        potion.OnClick.AddListener(button.DrinkHealthPotion);
        // The key gets the same MI_PotionButton as the click listener, so both ways of drinking
        // run the same method.
        potion.GameObject.AddComponent<MI_PotionKey>().button = button;
    }

    /// <summary>
    /// Builds one skill slot: an outer root that carries MI_ActiveSkillButton, and inside it the
    /// visible button. The component refers to the button as a separate object, so it can act on
    /// the button without touching its own root.
    /// </summary>
    private static void SkillButton(Transform row, int number, Vector2 position)
    {
        var rt = UiKit.Node(row, "Skill " + number).Pin(new Vector2(1, 0), position, new Vector2(60, 60));
        // Inactive while it is put together, so that MI_ActiveSkillButton first becomes active
        // with its fields and child list filled. Without this it could start on null references.
        rt.GameObject.SetActive(false);
        var button = UiKit.Button(rt.Transform, "Skill " + number + " Button", string.Empty, Slot, null, 13f);
        button.RectTransform().FillParent();
        var icon = UiKit.Node(button.Transform, "Skill Icon").Inset(5, 5, 5, 5).GameObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        var clock = UiKit.Node(button.Transform, "Cooldown Clock").Inset(5, 5, 5, 5).GameObject.AddComponent<Image>();
        clock.Color = new Color(0f, 0f, 0f, 0.62f);
        clock.Type = ImageType.Filled;
        clock.FillMethod = FillMethod.Vertical;
        // An empty fill means no part of the icon is darkened until a cooldown sets it.
        clock.FillAmount = 0f;
        clock.RaycastTarget = false;
        var key = UiKit.Text(button.Transform, "Key", number.ToString(System.Globalization.CultureInfo.InvariantCulture), 12f, UiTheme.Gold, TextAnchor.LowerRight);
        key.RectTransform.Inset(0, 2, 5, 0);
        var skill = rt.GameObject.AddComponent<MI_ActiveSkillButton>();
        skill.skillButton = button;
        skill.skillNumber = number;
        skill.skillIcon = icon;
        skill.durationClockImage = clock;
        skill.buttonImage = button.GetComponent<Image>();
        // Lists the button's direct children, so it has to come after the icon, clock and key are
        // made. A widget added below this loop would be missing from the list.
        foreach (var child in button.Transform.Children)
        {
            skill.children.Add(child.GameObject);
        }

        rt.GameObject.SetActive(true);
    }

    /// <summary>The icons of the status effects, left to right in the order they began, under the health bar.</summary>
    private static void StatusBar(Transform hud)
    {
        var bar = UiKit.Node(hud, "Status Effects").Pin(new Vector2(0, 1), new Vector2(14, -112), new Vector2(300, 32));
        var layout = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 4f;
        // The layout places the icons but leaves their size alone, so each keeps the 32 by 32 set
        // in StatusIcon. With the spacing of 4, eight icons take 284 of the bar's 300 units; a
        // ninth would need 320.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var controller = bar.GameObject.AddComponent<MI_StatusEffectNotificationController>();
        controller.statusBar = bar.Transform;
        // The "prefab" is a method: the controller calls it with the bar to get a new, fully wired
        // icon, so no template object lies in the scene.
        controller.statusEffectIconPrefab = StatusIcon;
    }

    private static MI_StatusEffectIcon StatusIcon(Transform bar)
    {
        var frame = UiKit.Panel(bar, "Status Icon", Slot);
        frame.RectTransform.SizeDelta = new Vector2(32, 32);
        var picture = UiKit.Node(frame.Transform, "Icon").Inset(3, 3, 3, 3).GameObject.AddComponent<Image>();
        picture.RaycastTarget = false;
        // Made after the picture and half transparent, so it shades the picture instead of hiding
        // it.
        var clock = UiKit.Node(frame.Transform, "Clock").Inset(3, 3, 3, 3).GameObject.AddComponent<Image>();
        clock.Color = new Color(0f, 0f, 0f, 0.55f);
        clock.Type = ImageType.Filled;
        clock.FillMethod = FillMethod.Vertical;
        clock.RaycastTarget = false;
        var icon = frame.GameObject.AddComponent<MI_StatusEffectIcon>();
        icon.icon = picture;
        icon.durationClockImage = clock;
        return icon;
    }

    /// <summary>The skills menu window: all skills by tier on the left; the player's skills, a skill's details, the next-skill line and the reset on the right.</summary>
    private static MI_SkillsMenuController SkillsMenu(Transform hud, Transform windows, UI_Window_Toggle_Controller? toggles)
    {
        var window = UiShell.Window(windows, "Skills Window", string.Empty, SkillsWindowSize, out var content);
        // Hidden at once, so the window does not show while the rest is built into it; the
        // controller opens it later.
        window.GameObject.SetActive(false);
        // The controller runs every frame (the badge, the key), so it lives outside the window container, which hides itself.
        var menu = new GameObject("Skills Menu Controller", hud).AddComponent<MI_SkillsMenuController>();
        menu.skillsMenu = window.GameObject;
        menu.toggles = toggles;
        // Finds the label by the object names inside the shell window. If either name is not found
        // the field is left null and nothing fails here, so renaming them would silently cut the
        // controller off from the title.
        menu.SkillMenuTitle = window.Transform.Find("Title Strip")?.Find("Title")?.GameObject.GetComponent<Label>();

        var all = UiKit.Panel(content.Transform, "All Skills", Pane);
        all.RectTransform.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(262, 0));
        var list = all.GameObject.AddComponent<MI_SkillList>();
        list.skillsLayoutParent = all.Transform;
        // Offsets run from the pane's top-left corner, so y falls as rows go down: -8, -70, -132
        // and so on.
        var y = -8f;
        foreach (var (tier, skills) in MI_SkillList.Rows())
        {
            var header = UiKit.Text(all.Transform, "Tier " + tier, "Level " + tier, 13f, UiTheme.Gold);
            // The 12 centres the 20-high label on a 44-high entry: (44 - 20) / 2.
            header.RectTransform.Pin(new Vector2(0, 1), new Vector2(10, y - 12), new Vector2(70, 20));
            // The label spans 10 to 80, so entries start just past it. They then stand at 84, 140
            // and 196, the third ending at 240 in a pane 262 wide; a fourth would run from 252 to
            // 296, over the edge.
            var x = 84f;
            foreach (var skill in skills)
            {
                var entry = Entry(all.Transform, skill, true);
                entry.Transform.GetRectTransform().Pin(new Vector2(0, 1), new Vector2(x, y), EntrySize);
                // This list is filled here once, whereas the learned list makes its entries
                // through a factory. The developer log reads the boxes from it.
                list.entries.Add(entry);
                x += 56f;
            }

            y -= 62f;
        }

        var right = UiKit.Node(content.Transform, "Right").Place(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0), new Vector2(276, 0), new Vector2(-276, 0));
        var yoursTitle = UiKit.Text(right.Transform, "Your Skills Title", "Your skills", 13f, UiTheme.TextDim);
        yoursTitle.RectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 18));
        var yours = UiKit.Panel(right.Transform, "Your Skills", Pane);
        // Starts 20 down, under the 18-high title. Its height of 52 less the row's insets of 4
        // above and below leaves 44, just the height of an entry.
        yours.RectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, -20), new Vector2(0, 52));
        var yoursRow = UiKit.Node(yours.Transform, "Row").Inset(6, 4, 6, 4);
        var rowLayout = yoursRow.GameObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 6f;
        rowLayout.ChildControlWidth = false;
        rowLayout.ChildControlHeight = false;
        rowLayout.ChildForceExpandWidth = false;
        rowLayout.ChildForceExpandHeight = false;
        var learned = yours.GameObject.AddComponent<MI_LearnedSkillList>();
        learned.SkillListParent = yoursRow.Transform;
        // Called with the row as parent for each learned skill to show. The size is set here
        // because the row's layout does not control it, and false marks the entry as not belonging
        // to the full list.
        learned.SkillEntryPrefab = (parent, skill) =>
        {
            var entry = Entry(parent, skill, false);
            entry.Transform.GetRectTransform().SizeDelta = EntrySize;
            return entry;
        };
        menu.allSkills = list;
        menu.yourSkills = learned;

        // Information needs the menu for its Close button, and the menu needs the pane it returns,
        // so the menu object comes first and this field is filled after.
        menu.skillInformationWindow = Information(right.Transform, menu);

        var next = UiKit.Text(right.Transform, "Next Skill", string.Empty, 13f, UiTheme.Text, TextAnchor.MiddleLeft);
        next.RichText = true;
        next.RectTransform.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 40), new Vector2(0, 22));
        menu.nextSkillAtLevelXText = next;
        // Opens the question and resets nothing itself; ResetSkills is wired to the confirm button
        // in ConfirmReset.
        var reset = UiKit.Button(right.Transform, "Reset Skills", "Reset skills", UiTheme.Button, menu.ShowConfirmResetWindow, 14f);
        reset.RectTransform().Pin(new Vector2(1, 0), new Vector2(0, 2), new Vector2(130, 30));
        menu.resetSkillsButton = reset;

        // Comes last and hangs from the window, not its content area, so that it lies over both
        // panes and is centred on the whole window.
        ConfirmReset(window.Transform, menu);
        return menu;
    }

    /// <summary>
    /// Builds the details pane and puts MI_SkillInformationWindow on the pane it shows and hides.
    /// Learn goes to that component, Close to the menu controller.
    /// </summary>
    private static MI_SkillInformationWindow Information(Transform right, MI_SkillsMenuController menu)
    {
        var pane = UiKit.Panel(right, "Skill Information", Pane);
        // The panel above ends at 20 + 52 = 72, so 80 leaves a gap of 8.
        pane.RectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, -80), new Vector2(0, 220));
        var info = pane.GameObject.AddComponent<MI_SkillInformationWindow>();
        info.window = pane.GameObject;
        info.sprite = UiKit.Node(pane.Transform, "Icon").Pin(new Vector2(0, 1), new Vector2(10, -10), new Vector2(48, 48)).GameObject.AddComponent<Image>();
        info.skillName = UiKit.Text(pane.Transform, "Name", string.Empty, 15f, UiTheme.Gold);
        info.skillName.FontStyle = FontStyle.Bold;
        info.skillName.RectTransform.Pin(new Vector2(0, 1), new Vector2(68, -10), new Vector2(190, 22));
        info.levelRequirementInfo = UiKit.Text(pane.Transform, "Requirement", string.Empty, 12f, UiTheme.TextDim);
        info.levelRequirementInfo.RectTransform.Pin(new Vector2(0, 1), new Vector2(68, -34), new Vector2(190, 18));
        info.SkillDescription = UiKit.Text(pane.Transform, "Description", string.Empty, 12f, UiTheme.Text, TextAnchor.UpperLeft);
        info.SkillDescription.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // The text keeps clear of its neighbours: 66 at the top passes the icon, which ends at 58,
        // and 48 at the bottom passes the buttons, which reach up to 38.
        info.SkillDescription.RectTransform.Inset(10, 48, 10, 66);
        var learn = UiKit.Button(pane.Transform, "Learn Skill", "Learn", UiTheme.Button, info.LearnSkill, 14f);
        learn.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(-60, 8), new Vector2(110, 30));
        info.learnSkillButtonContainer = learn.GameObject;
        var cant = UiKit.Text(pane.Transform, "Cannot Learn", "Not learnable yet", 13f, UiTheme.TextDim, TextAnchor.MiddleCenter);
        // Shares the Learn button's centre, since one stands in for the other. Both are left
        // active here; the component holds both containers to switch between them.
        cant.RectTransform.Pin(new Vector2(0.5f, 0), new Vector2(-60, 8), new Vector2(150, 30));
        info.cantLearnSkillButtonContainer = cant.GameObject;
        var close = UiKit.Button(pane.Transform, "Close Information", "Close", UiTheme.QuietButton, menu.CloseSkillInformationWindow, 13f);
        close.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(66, 8), new Vector2(90, 30));
        pane.GameObject.SetActive(false);
        return info;
    }

    /// <summary>
    /// Builds the reset question, hidden until asked for, and gives the controller the pieces it
    /// updates: ticket count, confirm button, "get more" button and the panel itself.
    /// </summary>
    private static void ConfirmReset(Transform window, MI_SkillsMenuController menu)
    {
        var panel = UiKit.Panel(window, "Confirm Reset", UiTheme.Window);
        panel.RectTransform.Pin(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 160));
        var question = UiKit.Text(panel.Transform, "Question", "Forget every learned skill?", 14f, UiTheme.Text, TextAnchor.MiddleCenter);
        // Anchored to both sides, so the x size is relative to the parent: -20 on a panel 320 wide
        // gives 300.
        question.RectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-20, 24));
        var tickets = UiKit.Text(panel.Transform, "Tickets", string.Empty, 13f, UiTheme.Gold, TextAnchor.MiddleCenter);
        tickets.RectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-20, 22));
        menu.resetTicketsCountText = tickets;
        var confirm = UiKit.Button(panel.Transform, "Confirm Reset Button", "Reset", UiTheme.ImportantToast, menu.ResetSkills, 14f);
        confirm.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(-80, 46), new Vector2(100, 30));
        menu.confirmResetButton = confirm;
        var cancel = UiKit.Button(panel.Transform, "Cancel Reset", "Cancel", UiTheme.QuietButton, menu.DontResetButtonPressed, 14f);
        cancel.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(80, 46), new Vector2(100, 30));
        var more = UiKit.Button(panel.Transform, "Get More Tickets", "Get more tickets", UiTheme.QuietButton, menu.OpenCashShopResetTicketsPage, 13f);
        more.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(160, 28));
        menu.getMoreResetTicketsButton = more.GameObject;
        menu.confirmResetWindow = panel.GameObject;
        panel.GameObject.SetActive(false);
    }

    /// <summary>A skill's icon: its picture, a shine for a skill to learn now, a lock over a locked one; a tap opens its details.</summary>
    private static MI_SkillEntry Entry(Transform parent, Skills_PassivePlayerSkill skill, bool allSkills)
    {
        // Made without a callback because the tap's target, the MI_SkillEntry, is added to this
        // button later; its listener is attached at the end.
        var button = UiKit.Button(parent, "Skill " + skill.SkillId, string.Empty, Slot, null);
        var shine = UiKit.Panel(button.Transform, "Shine", new UiPanelStyle(new Color(1f, 0.85f, 0.3f, 0.35f), new Color(1f, 0.7f, 0.2f, 0.2f), new Color(1f, 0.9f, 0.45f), 8f, 2.5f, 0.4f));
        shine.RectTransform.FillParent(-2f);
        shine.RaycastTarget = false;
        var picture = UiKit.Node(button.Transform, "Icon").Inset(4, 4, 4, 4).GameObject.AddComponent<Image>();
        picture.Sprite = MI_SkillIcons.Skill(skill.SkillId);
        picture.RaycastTarget = false;
        var lockIcon = UiKit.Node(button.Transform, "Lock").Pin(new Vector2(1, 0), new Vector2(-2, 2), new Vector2(16, 16)).GameObject.AddComponent<Image>();
        lockIcon.Sprite = UiSprites.Panel(new UiPanelStyle(new Color(0.45f, 0.45f, 0.5f), new Color(0.25f, 0.25f, 0.3f), new Color(0.85f, 0.85f, 0.9f), 3f, 1.5f, 0f));
        lockIcon.RaycastTarget = false;
        var entry = button.GameObject.AddComponent<MI_SkillEntry>();
        entry.skill = skill;
        entry.skillSpriteImage = picture;
        entry.shine = shine;
        entry.lockSprite = lockIcon.GameObject;
        // Lets the one component tell an entry in the full list from one in the player's own row.
        entry.isAllSkillsEntry = allSkills;
        // Shine and lock both start hidden, so a new entry looks plain until MI_SkillEntry sets
        // its state.
        shine.GameObject.SetActive(false);
        lockIcon.GameObject.SetActive(false);
        button.OnClick.AddListener(entry.OpenSkillInformationWindow);
        return entry;
    }

    private static RectTransform GetRectTransform(this Transform t) => RectTransform.Of(t.GameObject);
}

/// <summary>Key R drinks a potion, as the potion button does.</summary>
public sealed class MI_PotionKey : Behaviour
{
    /// <summary>
    /// The potion button's "R" label is a separate literal in CombatHud, so a new key needs both
    /// changed.
    /// </summary>
    public const KeyCode Key = KeyCode.R;

    public MI_PotionButton? button;

    protected override void Update()
    {
        // GetKeyDown is true just in the frame the key goes down, so holding it drinks once. With
        // no input controller the comparison gives null == true, which is false, and the key does
        // nothing.
        if (Input.GetKeyDown(Key) && IN_InputController.Instance?.CanAcceptControllerInput() == true)
        {
            button?.DrinkHealthPotion();
        }
    }
}

/// <summary>
/// Developer builds only: where a script driving the window finds the fight's buttons. Once the skills
/// menu is laid out after opening it logs "[dev] skills menu:" with the boxes of its skill entries and
/// learn button; when the loadout's skill buttons first show, "[dev] combat buttons:" with theirs (boxes
/// "x,y,w,h" in window pixels from the top-left corner). What the status bar shows is logged as it changes.
/// </summary>
public sealed class CombatHudDevLog : Behaviour
{
    public MI_SkillsMenuController? menu;

    /// <summary>
    /// Set once the current opening has been logged, and cleared on closing, so each opening gives
    /// at most one line.
    /// </summary>
    private bool menuLogged;
    /// <summary>
    /// The skill id last accepted for the details pane; empty when none was showing.
    /// </summary>
    private string infoShown = string.Empty;
    private int infoSettle;
    private string buttons = string.Empty;
    private string effects = string.Empty;
    /// <summary>
    /// Counts frames since the menu opened, up to the one that logs it; closing sets it back to
    /// zero.
    /// </summary>
    private int settle;

    /// <summary>
    /// Runs after the frame's Update calls, so it reads what they left behind. Each block keeps its
    /// last seen state in a field and writes when that changes.
    /// </summary>
    protected override void LateUpdate()
    {
        if (menu == null)
        {
            return;
        }

        // The count goes 1, 2, 3 and the third frame logs, which gives the layout time to settle
        // before boxes are read. Once menuLogged is set the count stops.
        if (menu.IsOpen && !menuLogged && ++settle > 2)
        {
            menuLogged = true;
            var text = new StringBuilder("[dev] skills menu:");
            foreach (var entry in menu.allSkills?.entries ?? [])
            {
                text.Append(' ').Append(entry.skill?.SkillId).Append('=').Append(UiKit.Pixels(RectTransform.Of(entry.GameObject)));
            }

            if (menu.skillInformationWindow?.learnSkillButtonContainer is { } learn)
            {
                text.Append(" learn=").Append(UiKit.Pixels(RectTransform.Of(learn)));
            }

            Log.Info(text.ToString());
        }
        else if (!menu.IsOpen && (menuLogged || settle > 0))
        {
            // A menu shut before its third frame wrote no opening line, so it gets no closing line
            // either; the count is still cleared for the next opening.
            if (menuLogged)
            {
                Log.Info("[dev] skills closed");
            }

            menuLogged = false;
            settle = 0;
        }

        var info = menu.skillInformationWindow;
        // ActiveInHierarchy also covers a pane hidden by its closed window, so closing the whole
        // menu counts as showing nothing.
        var showing = info?.window != null && info.window.ActiveInHierarchy ? info.currentSkillId : string.Empty;
        // The count rises on frames where the pane differs from infoShown, and the third accepts
        // the change, so boxes are not read before the layout has caught up.
        if (showing != infoShown && ++infoSettle > 2)
        {
            infoShown = showing;
            infoSettle = 0;
            // Hiding the pane is remembered without a line, so showing the same skill again is
            // logged again.
            if (showing.Length > 0)
            {
                var learn = info!.learnSkillButtonContainer;
                Log.Info("[dev] skills info: " + showing + (learn != null && learn.ActiveInHierarchy ? " learn=" + UiKit.Pixels(RectTransform.Of(learn)) : " not learnable"));
            }
        }

        var now = string.Empty;
        foreach (var button in FindObjectsOfType<MI_ActiveSkillButton>())
        {
            // Slots with no skill are passed over. Each other slot adds its number, box and skill
            // id, as in " skill1=x,y,w,h:id"; as the box is part of the text, a button that moves
            // is logged again too.
            if (button.skill != null && button.skillButton != null)
            {
                now += " skill" + button.skillNumber + "=" + UiKit.Pixels(RectTransform.Of(button.skillButton.GameObject)) + ":" + button.skill.SkillId;
            }
        }

        if (now != buttons)
        {
            buttons = now;
            // When the buttons vanish the empty text is stored but not logged, so their return
            // counts as a change.
            if (now.Length > 0)
            {
                Log.Info("[dev] combat buttons:" + now);
            }
        }

        // A missing player or effects component gives an empty list, and so the same empty text as
        // a player with no effects.
        var shown = string.Join(',', LocalPlayerController.Instance?.StatusEffects?.statusEffects.Select(e => e.Id) ?? []);
        if (shown != effects)
        {
            effects = shown;
            // Unlike the buttons, an emptied bar is logged, as "none". The remembered text starts
            // empty, so no such line appears before the first effect.
            Log.Info("[dev] status effects: " + (shown.Length == 0 ? "none" : shown));
        }
    }
}
