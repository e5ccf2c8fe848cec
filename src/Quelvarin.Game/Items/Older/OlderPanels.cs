/*
 * Assembles two panels from UiKit and FormKit pieces and hands them back as sets of wired
 * components. In both public builders the controllers sit on a holder object apart from the
 * visible cards and stay inactive until their fields are filled; activating the holder is the last
 * step before the return. Presses run from the buttons to methods of InventoryManager,
 * InventoryInfobox or StatsMenu, while the labels, bars and dialogs those classes work on are
 * handed to them as fields. The class keeps no state between calls, so a second call builds a
 * second panel. OlderItemsInGame calls both builders, then moves the stats button and the status
 * lines to places of its own.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Widgets;

namespace Quelvarin.Game.Items.Older;

/// <summary>The inventory panel's parts, as <see cref="OlderPanels.InventoryPanel"/> made them.</summary>
public sealed record InventoryPanelSet(InventoryManager Manager, InventoryInfobox Infobox, InventoryShowHide ShowHide, ItemManager Items, inventoryItemImages Pictures);

/// <summary>The stats panel and the status lines, as <see cref="OlderPanels.StatsPanel"/> made them.</summary>
public sealed record StatsPanelSet(StatsMenu Menu, StatsMenuButton Button, StatsText Text, HPExpBars Bars);

/// <summary>
/// Builds the desktop interface's older panels in code: the index-based inventory panel (bag grid,
/// shop or bank grid with its page tabs, information box with its buttons and quantity dialogs) and
/// the stats panel with its button, the name, health and experience lines and the two bars.
/// </summary>
public static class OlderPanels
{
    public const float CellSize = 40f;

    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Side of a grid's back plate in interface units, not a number of cells:
    /// InventoryManager.GridSide is the count, while the bare name GridSide in this class means
    /// this length. The extra 6 leaves room for the first cell's offset of 4. Five cells at a step
    /// of 42, for example, would give 5 * 42 + 6 = 216.
    /// </summary>
    private static readonly float GridSide = (InventoryManager.GridSide * InventoryManager.CellStep) + 6f;

    /// <summary>The inventory panel at the right of the screen, closed.</summary>
    public static InventoryPanelSet InventoryPanel(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // The controllers live on their own object beside the panel, so switching a card off does
        // not switch off the component that has to switch it on again. The holder is inactive from
        // the start because the components are added before their fields are set.
        var holder = new GameObject("Inventory Panel Controllers", canvas);
        holder.SetActive(false);
        var items = holder.AddComponent<ItemManager>();
        var pictures = holder.AddComponent<inventoryItemImages>();
        var manager = holder.AddComponent<InventoryManager>();
        manager.item_manager = items;
        // The manager gets the building methods themselves where a prefab would be expected. What
        // it makes through them therefore has the same parts as the template cells and the first
        // tab below, and a change to Cell or Tab reaches both.
        manager.cellPrefab = Cell;
        manager.bankTabPrefab = Tab;
        var showHide = holder.AddComponent<InventoryShowHide>();
        var infobox = holder.AddComponent<InventoryInfobox>();

        // The width is two cards of GridSide + 32 (a margin of 16 on both sides of the grid) and a
        // gap of 12. The height of 560 is the cards' 340, a gap of 10 and the information box's
        // 210; change these together with the sizes passed below.
        var root = UiKit.Node(canvas, "Inventory Panel").Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2((2 * (GridSide + 32)) + 12, 560));
        var bag = Card(root.Transform, "Inventory", "Inventory", new Vector2(1, 1), Vector2.Zero, new Vector2(GridSide + 32, 340));
        manager.inventoryItemSlotToCopy = Template(bag);
        UiKit.Button(bag, "Sort", "Sort", UiTheme.QuietButton, manager.requestSort, 13f).RectTransform().Pin(new Vector2(1, 0), new Vector2(-16, 10), new Vector2(70, 24));

        var shop = Card(root.Transform, "Shop", string.Empty, TopLeft, new Vector2(0, 0), new Vector2(GridSide + 32, 340));
        // The path repeats the names Card gives its title band and label. If either is renamed
        // there, the lookup yields null without an error and the manager has no label for the
        // shop's name.
        manager.shopNameTextBox = shop.Find("Heading/Text")?.GameObject.GetComponent<Label>();
        manager.shopItemSlotToCopy = Template(shop);
        var sort = UiKit.Button(shop, "Sort Bank", "Sort", UiTheme.QuietButton, manager.requestBankSort, 13f);
        sort.RectTransform().Pin(new Vector2(1, 0), new Vector2(-16, 10), new Vector2(70, 24));
        manager.bankSortButton = sort.GameObject;
        var tab = Tab(shop);
        // The pivot is the tab's top right corner while the anchor is the card's top left, so the
        // tab hangs outside the card, 4 to the left of its edge and 44 below its top.
        RectTransform.Of(tab).Place(TopLeft, TopLeft, new Vector2(1, 1), new Vector2(-4, -44), new Vector2(68, 32));
        manager.baseBankTab = tab;

        BuildInfobox(root.Transform, infobox, new Vector2(0, 0), new Vector2((2 * (GridSide + 32)) + 12, 210));
        // These are whole cards, so hiding one takes its grid, heading and sort button with it.
        // OlderItemsInGame also gives inventoryContainer to the Escape stack as the object to
        // watch.
        showHide.inventoryContainer = bag.GameObject;
        showHide.shopContainer = shop.GameObject;
        shop.GameObject.SetActive(false);
        // Activation waits until the manager, the information box and the show and hide component
        // have their references; moved up, it would activate them with empty fields.
        holder.SetActive(true);
        return new InventoryPanelSet(manager, infobox, showHide, items, pictures);
    }

    /// <summary>A cell of the panel's grids: a frame, the icon, the quantity and the mask that takes presses.</summary>
    public static GameObject Cell(Transform parent)
    {
        var root = UiKit.Node(parent, "Cell").Pin(TopLeft, Vector2.Zero, new Vector2(CellSize, CellSize));
        // Kept inactive while it is put together, so that InventoryItemSlot is not active before
        // its icon, quantity and mask are assigned.
        root.GameObject.SetActive(false);
        var frame = root.GameObject.AddComponent<Image>();
        UiKit.SetPanel(frame, OlderItemSlots.SlotStyle);
        // Frame and icon let the pointer through, which leaves the mask to receive it for the
        // whole cell.
        frame.RaycastTarget = false;
        var icon = UiKit.Node(root.Transform, "Icon").Pin(Centre, Vector2.Zero, new Vector2(CellSize - 6, CellSize - 6)).GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var quantity = UiKit.Text(root.Transform, "Quantity", string.Empty, 11f, Color.White, TextAnchor.UpperLeft);
        quantity.RectTransform.Inset(3, 2, 2, 1);
        var mask = UiKit.Fill(root.Transform, "Mask").GameObject.AddComponent<Image>();
        // Fully transparent, yet still a raycast target. It is made after the icon and the
        // quantity so that it lies over them, and the hover component sits on the same object
        // because that is the one the pointer hits.
        mask.Color = new Color(1, 1, 1, 0);
        mask.GameObject.AddComponent<ButtonHoverMessage>();
        var cell = root.GameObject.AddComponent<InventoryItemSlot>();
        cell.iconImage = icon;
        cell.quantity_text = quantity;
        cell.maskButton = mask;
        root.GameObject.SetActive(true);
        // Runs last because the parts of the cell must be assigned first; a cell is handed out in
        // its reset state, never half built.
        cell.ResetCell();
        return root.GameObject;
    }

    /// <summary>A page tab of the bank: a button that asks for its page.</summary>
    public static GameObject Tab(Transform parent)
    {
        // No press action is given here: the listener belongs to the bankTab component, which can
        // only be added once the button's object exists. Bound to that instance, each tab opens
        // its own page.
        var button = UiKit.Button(parent, "Bank Tab", "Page", UiTheme.TabIdle, null, 12f);
        var tab = button.GameObject.AddComponent<bankTab>();
        button.OnClick.AddListener(tab.OpenSelfTab);
        return button.GameObject;
    }

    /// <summary>
    /// Makes a titled window card. The one anchor serves as both anchors and as pivot, so position
    /// is the offset between matching corners: (1, 1) with a zero position lays the card's top
    /// right corner on its parent's. Shadow, body and heading are made in drawing order, from back
    /// to front.
    /// </summary>
    private static Transform Card(Transform parent, string name, string title, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var card = UiKit.Node(parent, name).Place(anchor, anchor, anchor, position, size);
        UiKit.ShadowUnder(card, 10f, 12f, 5f);
        UiKit.Panel(card.Transform, "Body", UiTheme.Window).RectTransform.FillParent();
        var heading = UiKit.Text(UiKit.TopBand(card.Transform, "Heading", 10, 24, 16).Transform, "Text", title, 16f, UiTheme.Gold);
        heading.FontStyle = FontStyle.Bold;
        return card.Transform;
    }

    /// <summary>The grid's first cell, where the panel lays its grid out from.</summary>
    private static GameObject Template(Transform card)
    {
        // Starts at 42, below the heading band that ends at 10 + 24 = 34, and 16 in from the left,
        // half of the 32 the card is wider than the grid.
        var back = UiKit.Node(card, "Grid").Place(TopLeft, TopLeft, TopLeft, new Vector2(16, -42), new Vector2(GridSide, GridSide));
        UiKit.SetPanel(back.GameObject.AddComponent<Image>(), UiTheme.Field);
        back.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var cell = Cell(back.Transform);
        RectTransform.Of(cell).AnchoredPosition = new Vector2(4, -4);
        return cell;
    }

    /// <summary>
    /// Builds the information box and fills the fields of InventoryInfobox, which holds the
    /// behaviour; this method only connects. The descriptions and action buttons go inside the
    /// hideable part, the selection frame and the dialogs beside it under the panel's root, so
    /// hiding the part leaves those alone.
    /// </summary>
    private static void BuildInfobox(Transform parent, InventoryInfobox box, Vector2 position, Vector2 size)
    {
        var part = UiKit.Node(parent, "Information").Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, position, size);
        UiKit.ShadowUnder(part, 10f, 12f, 5f);
        UiKit.Panel(part.Transform, "Body", UiTheme.Window).RectTransform.FillParent();
        box.hideablePart = part.GameObject;
        // Both descriptions cover the same rectangle, so text in the two at once would overlap.
        box.descriptionText = Description(part.Transform, "Description");
        box.shopItemDescriptionText = Description(part.Transform, "Shop Description");

        var buttons = UiKit.Node(part.Transform, "Buttons").Inset(size.X * 0.55f, 12, 12, 12);
        var grid = buttons.GameObject.AddComponent<GridLayoutGroup>();
        // Two columns with a gap of 8 in the right 45 percent of the box. For a width of 600 a
        // button is (270 - 24 - 8) / 2 = 119 wide, and the pair takes 246 of the 258 left between
        // the insets. The height of 210 - 24 = 186 holds five rows of 28 with gaps of 6, so ten
        // visible buttons fit, not all sixteen.
        grid.CellSize = new Vector2(((size.X * 0.45f) - 24 - 8) / 2, 28);
        grid.Spacing = new Vector2(8, 6);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        var b = buttons.Transform;
        // Equip, Unequip and Use call the same method and differ only in caption and field; what
        // the press does is settled in useSelectedItem.
        box.equipButton = Action(b, "Equip", box.useSelectedItem);
        box.unequipButton = Action(b, "Unequip", box.useSelectedItem);
        box.useButton = Action(b, "Use", box.useSelectedItem);
        box.useWithButton = Action(b, "Use with...", box.markSelectedAsUseWith);
        box.discardButton = Action(b, "Drop", box.discardItemDialogOpen);
        box.sellButton = Action(b, "Sell", box.sellSelectedItem);
        box.sellAllButton = Action(b, "Sell all", box.sellAllSelectedItem);
        box.sellXButton = Action(b, "Sell X", box.openSellNDialog);
        box.buyButton = Action(b, "Buy", box.buySelectedItem);
        box.buyXButton = Action(b, "Buy X", box.openBuyNDialog);
        box.depositButton = Action(b, "Deposit", box.depositSelectedItem);
        box.depositAllButton = Action(b, "Deposit all", box.depositAllSelectedItem);
        box.depositXButton = Action(b, "Deposit X", box.openDepositNDialog);
        box.withdrawButton = Action(b, "Withdraw", box.withdrawSelectedItem);
        box.withdrawAllButton = Action(b, "Withdraw all", box.withdrawAllSelectedItem);
        box.withdrawXButton = Action(b, "Withdraw X", box.openWithdrawNDialog);

        // Frame around the selected cell, 44 against the cell's 40, so it reaches 2 beyond each
        // side. It takes no raycasts, otherwise it would swallow presses meant for the cell
        // beneath.
        var overlay = UiKit.Node(parent, "Selected Item").Pin(Centre, Vector2.Zero, new Vector2(CellSize + 4, CellSize + 4)).GameObject.AddComponent<Image>();
        overlay.Sprite = UiSprites.Frame(7f, 2.5f);
        overlay.Type = ImageType.Sliced;
        overlay.Color = UiTheme.Gold;
        overlay.RaycastTarget = false;
        box.selectedItemOverlay = overlay.RectTransform;

        // The dialogs are made last under the panel's root so that they draw over the cards, the
        // information box and the selection frame. Their labels and inputs are written by out
        // straight into the box, which requires those members to stay fields, as a property cannot
        // be passed that way.
        var dialogs = parent;
        box.discardDialog = DiscardDialog(dialogs, box, out box.discardDialogText);
        box.discardNDialog = QuantityDialog(dialogs, "Drop how many?", box.discardNSelectedItem, box.closeDiscardNDialog, out box.discardNQuantity);
        box.sellXDialog = QuantityDialog(dialogs, "Sell how many?", box.sellXSelectedItem, box.closeSellNDialog, out box.sellNQuantity);
        box.buyXDialog = QuantityDialog(dialogs, "Buy how many?", box.buyXSelectedItem, box.closeBuyNDialog, out box.buyNQuantity);
        box.depositXDialog = QuantityDialog(dialogs, "Deposit how many?", box.depositXSelectedItem, box.closeDepositNDialog, out box.depositNQuantity);
        box.withdrawXDialog = QuantityDialog(dialogs, "Withdraw how many?", box.withdrawXSelectedItem, box.closeWithdrawNDialog, out box.withdrawNQuantity);
    }

    private static Label Description(Transform part, string name)
    {
        var text = UiKit.Text(part, name, string.Empty, 13f, UiTheme.Text, TextAnchor.UpperLeft);
        // The right inset of 46 percent ends the text at 54 percent of the width, just short of
        // the buttons, which begin at 55. The part has a fixed size, so its width is already known
        // here.
        text.RectTransform.Inset(16, 12, part.RectTransform().Size.X * 0.46f, 12);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.LineSpacing = 1.1f;
        return text;
    }

    /// <summary>
    /// Makes an action button that starts hidden, so the box offers nothing until it switches on
    /// the buttons that suit the selection.
    /// </summary>
    private static Button Action(Transform row, string label, Action onClick)
    {
        var button = UiKit.Button(row, label, label, UiTheme.QuietButton, onClick, 13f);
        button.GameObject.SetActive(false);
        return button;
    }

    /// <summary>The drop dialog of a stack: its question and the amounts to drop.</summary>
    private static GameObject DiscardDialog(Transform parent, InventoryInfobox box, out Label? text)
    {
        var card = FormKit.Card(parent, "Drop Dialog", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(320, 150));
        text = UiKit.Text(UiKit.TopBand(card, "Question", 16, 56, 16).Transform, "Text", string.Empty, 14f, UiTheme.Text, TextAnchor.MiddleCenter);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Stretched along the card's bottom with 16 free at both ends: 320 - 32 = 288, which less
        // four gaps of 6 leaves 52.8 on average for each of the five buttons.
        var row = UiKit.Node(card, "Amounts").Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(-32, 32));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 6f;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        // The question is hidden before the action runs. For X this order matters to the eye too,
        // since the quantity dialog opens at the same place.
        UiKit.Button(row.Transform, "One", "1", UiTheme.Button, () => { box.hideDiscardDialogue(); box.discardSelectedItem(); }, 14f);
        UiKit.Button(row.Transform, "Five", "5", UiTheme.Button, () => { box.hideDiscardDialogue(); box.discard5SelectedItem(); }, 14f);
        UiKit.Button(row.Transform, "All", "All", UiTheme.Button, () => { box.hideDiscardDialogue(); box.discardAllSelectedItem(); }, 14f);
        UiKit.Button(row.Transform, "X", "X", UiTheme.Button, () => { box.hideDiscardDialogue(); box.openDiscardNDialog(); }, 14f);
        UiKit.Button(row.Transform, "Cancel", "Cancel", UiTheme.QuietButton, box.hideDiscardDialogue, 14f);
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>A quantity dialog: its question, the number field, OK and Cancel.</summary>
    private static GameObject QuantityDialog(Transform parent, string question, Action ok, Action cancel, out InputField? field)
    {
        var card = FormKit.Card(parent, question, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(280, 150));
        FormKit.Heading(card, question, 14);
        var input = UiKit.Field(card, "Quantity", "Amount", 10, 15f);
        input.RectTransform().Place(TopLeft, new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(-48, 32));
        // Submitting the field does the same as OK. The submitted text is ignored here because ok
        // takes no argument; the box has the field itself through the out parameter.
        input.OnSubmit.AddListener(_ => ok());
        FormKit.ButtonPair(card, "OK", ok, "Cancel", cancel);
        field = input;
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>The stats panel (closed), its pulsing button at the bottom left, and the status lines and bars at the top left.</summary>
    public static StatsPanelSet StatsPanel(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var holder = new GameObject("Stats Controllers", canvas);
        holder.SetActive(false);
        // Added before the card is built because the closing cross, the plus buttons and the stats
        // button all bind to its methods.
        var menu = holder.AddComponent<StatsMenu>();
        var card = FormKit.Card(canvas, "Stats Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 330));
        FormKit.Heading(card, "Stats", 16);
        FormKit.CloseCross(card, menu.HideStatsMenu);
        menu.statsPanel = card.GameObject;
        // Collects the plus buttons as the rows are made, so the array's order is STR, DEX, VIT,
        // DEF; reordering the rows reorders plusButtons.
        var plus = new List<Button>();
        menu.STRStatLine = StatRow(card, 52, menu.increaseSTR, plus);
        menu.DEXStatLine = StatRow(card, 84, menu.increaseDEX, plus);
        menu.VITStatLine = StatRow(card, 116, menu.increaseVIT, plus);
        menu.DEFStatLine = StatRow(card, 148, menu.increaseDEF, plus);
        menu.plusButtons = plus.ToArray();
        menu.remainingPoints = Line(card, 184, 15f);
        menu.MaxDamageLine = Line(card, 222, 14f);
        menu.MaxDefenseLine = Line(card, 248, 14f);
        menu.HitChanceLine = Line(card, 274, 14f);
        card.GameObject.SetActive(false);

        var button = UiKit.Button(canvas, "Stats Button", "Stats", UiTheme.Button, menu.ShowHideStatsMenu, 15f);
        button.RectTransform().Pin(Vector2.Zero, new Vector2(20, 20), new Vector2(96, 36));
        // Inactive while the animator gets its controller and pose target and StatsMenuButton gets
        // the animator. The position set above holds only until OlderItemsInGame moves the button
        // into its bar.
        button.GameObject.SetActive(false);
        var animator = button.GameObject.AddComponent<Engine.Animation.Animator>();
        animator.Controller = StatsMenuButton.PulseController;
        animator.PoseTarget = button.GameObject.AddComponent<StatsButtonPulse>();
        var statsButton = button.GameObject.AddComponent<StatsMenuButton>();
        statsButton.anim = animator;
        button.GameObject.SetActive(true);

        // The block's 96 is filled from the top: name 0 to 20, health 22 to 42 with its bar to 54,
        // experience 60 to 80 with its bar to 92. A line added or made taller means moving those
        // below it.
        var status = UiKit.Node(canvas, "Status").Pin(TopLeft, new Vector2(16, -14), new Vector2(260, 96));
        status.GameObject.SetActive(false);
        var text = status.GameObject.AddComponent<StatsText>();
        text.nameLevelField = StatusLine(status.Transform, "Name", 0, 15f);
        text.hpField = StatusLine(status.Transform, "Health", 22, 13f);
        // Despite its name, this field holds the experience line, placed directly above the
        // experience bar.
        text.mpField = StatusLine(status.Transform, "Experience", 60, 13f);
        var bars = status.GameObject.AddComponent<HPExpBars>();
        bars.healthBar = Bar(status.Transform, "Health Bar", 42, new Color(0.8f, 0.2f, 0.18f));
        bars.expBar = Bar(status.Transform, "Experience Bar", 80, new Color(0.3f, 0.75f, 0.95f));
        status.GameObject.SetActive(true);

        // The button and the status lines are already active at this point, so StatsMenu becomes
        // active after StatsMenuButton, StatsText and HPExpBars.
        holder.SetActive(true);
        return new StatsPanelSet(menu, statsButton, text, bars);
    }

    /// <summary>
    /// Makes one row and returns its label; the row's button leaves through the plus list instead.
    /// Rows are 28 high and placed 32 apart, which leaves 4 between them.
    /// </summary>
    private static Label StatRow(Transform card, float top, Action raise, List<Button> plus)
    {
        var band = UiKit.TopBand(card, "Stat", top, 28, 24);
        var text = UiKit.Text(band.Transform, "Text", string.Empty, 14f, UiTheme.TextDim);
        text.RectTransform.Inset(0, 0, 40, 0);
        var button = UiKit.Button(band.Transform, "Plus", "+", UiTheme.Button, raise, 16f);
        button.RectTransform().Pin(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(28, 26));
        // With the pivot on the right edge, the zero offset keeps the button inside the band. Its
        // width of 28 fits the 40 the text leaves free, with 12 between them.
        RectTransform.Of(button.GameObject).Pivot = new Vector2(1, 0.5f);
        plus.Add(button);
        return text;
    }

    private static Label Line(Transform card, float top, float size) =>
        UiKit.Text(UiKit.TopBand(card, "Line", top, 24, 24).Transform, "Text", string.Empty, size, UiTheme.TextDim);

    private static Label StatusLine(Transform parent, string name, float top, float size)
    {
        var label = UiKit.Text(UiKit.TopBand(parent, name, top, 20).Transform, "Text", string.Empty, size, UiTheme.Text);
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return label;
    }

    /// <summary>
    /// Makes a bar on a darker track of the same size and returns only the bar, the part that
    /// changes. The distance from the top is negated because y grows upwards.
    /// </summary>
    private static Image Bar(Transform parent, string name, float top, Color colour)
    {
        var track = UiKit.Node(parent, name + " Track").Place(TopLeft, TopLeft, TopLeft, new Vector2(0, -top), new Vector2(200, 12));
        UiKit.SetPanel(track.GameObject.AddComponent<Image>(), UiTheme.Field);
        // Anchored and pivoted at the middle of its left edge, so a change of width or horizontal
        // scale keeps the left end in place and the bar empties from the right. 200 is the full
        // length.
        var bar = UiKit.Node(track.Transform, name).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(200, 12)).GameObject.AddComponent<Image>();
        bar.Sprite = UiSprites.Plain(3f);
        bar.Type = ImageType.Sliced;
        bar.Color = colour;
        bar.RaycastTarget = false;
        return bar;
    }
}
