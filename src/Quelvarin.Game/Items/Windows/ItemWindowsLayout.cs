/*
 * Builds the item windows' object tree and wires it to controllers that are added to the
 * ItemWindows' own object. Build works in a fixed order: controllers first, because button
 * handlers and cell factories bind to them, then the halves, the pop-ups, the commerce halves and
 * last the HUD button. The bag, the bank and the shop share one bag grid, and the cells of all the
 * lists share one action window. The left side is a pile of full-size halves; the OpenScreen
 * callbacks show one by switching the others off, so a new half must be added to each of those
 * callbacks.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Notices;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Items.Windows;

/// <summary>
/// The item windows made in code, in the interface's look: the item window (the bag's grid of item
/// cells on the right; the worn gear and stats, the bank or a shop on the left), the item action
/// pop-up, the two questions and the bag button. Every cell is a <see cref="MI_ItemEntry"/> made from
/// <see cref="Cell"/>.
/// </summary>
public static class ItemWindowsLayout
{
    public static readonly Vector2 WindowSize = new(860, 500);
    /// <summary>
    /// Set as the grid's cell size in List and as the cell's own size in Cell, so a cell placed
    /// outside a grid measures the same.
    /// </summary>
    public static readonly Vector2 CellSize = new(62, 62);
    public const float CellSpacing = 6f;

    /// <summary>
    /// Shared by the stats half and by the panes from Half, so switching the left side from one to
    /// another keeps the same frame.
    /// </summary>
    private static readonly UiPanelStyle Pane = new(new Color(0.1f, 0.11f, 0.15f, 0.9f), new Color(0.07f, 0.08f, 0.11f, 0.9f), new Color(0.35f, 0.33f, 0.3f), 7f, 1f, 0f);
    /// <summary>
    /// The four cell styles are turned into sprites in Cell, which gives every entry all four; a
    /// new cell starts with this one.
    /// </summary>
    private static readonly UiPanelStyle RegularCell = new(new Color(0.24f, 0.26f, 0.32f), new Color(0.16f, 0.17f, 0.22f), new Color(0.45f, 0.44f, 0.42f), 7f, 1.5f, 0.2f);
    private static readonly UiPanelStyle ExcellentCell = new(new Color(0.16f, 0.36f, 0.2f), new Color(0.1f, 0.22f, 0.12f), new Color(0.4f, 0.9f, 0.45f), 7f, 1.5f, 0.25f);
    private static readonly UiPanelStyle UniqueCell = new(new Color(0.42f, 0.33f, 0.12f), new Color(0.27f, 0.2f, 0.07f), new Color(1f, 0.84f, 0.3f), 7f, 1.5f, 0.25f);
    private static readonly UiPanelStyle CashShopCell = new(new Color(0.32f, 0.18f, 0.42f), new Color(0.2f, 0.1f, 0.28f), new Color(0.8f, 0.55f, 1f), 7f, 1.5f, 0.25f);

    /// <summary>
    /// Fills in the references of items and of its controllers and leaves the windows inactive. The
    /// hud may be null, in which case no bag button is made; generalInterface and notifications are
    /// only passed on and may be null too.
    /// </summary>
    internal static void Build(ItemWindows items, Transform windows, Transform? hud, UI_General_UI_Controller? generalInterface, UI_Notification_Controller? notifications)
    {
        var owner = items.GameObject;
        // The controllers sit on the owner and not on the window, which is inactive until
        // something opens it. They must exist before the layout below, since the category buttons,
        // the cells and the questions take their methods as handlers.
        var inventory = owner.AddComponent<MI_InventoryController>();
        var equipment = owner.AddComponent<MI_EquipmentController>();
        var bank = owner.AddComponent<MI_BankController>();
        var shop = owner.AddComponent<MI_ShopController>();
        var action = owner.AddComponent<MI_ItemActionWindow>();
        var discard = owner.AddComponent<MI_DiscardConfirmationWindowController>();
        var sell = owner.AddComponent<MI_SellConfirmationWindowController>();
        (items.inventory, items.equipment, items.bank, items.shop, items.actionWindow) = (inventory, equipment, bank, shop, action);

        // The title is left empty here; SetTitle writes it each time a half is opened through its
        // callback.
        var window = UiShell.Window(windows, "Item Window", string.Empty, WindowSize, out var content);
        window.GameObject.SetActive(false);
        window.GameObject.AddComponent<UI_Overlay>();
        items.window = window.GameObject;
        // Takes the first label under the window, so it has to run before the halves add labels of
        // their own. The argument true includes inactive objects, which is needed because the
        // window has just been switched off.
        items.title = window.GetComponentInChildren<Label>(true);
        var closer = window.GetComponentInChildren<UI_Close_Button>(true);
        if (closer != null)
        {
            // Closing also puts the bag grid back into Inventory mode, so a mode set for another
            // half does not outlive the window. The list is read when the button is pressed, as it
            // is still null at this point.
            closer.GetComponent<Button>()!.OnClick.AddListener(() => items.inventoryList?.SetCurrentListMode(MI_HalfItemList.ItemListMode.Inventory));
        }

        // Each half takes 50% of the content's width less 8 units and is held to its outer edge,
        // which leaves a gap of 16 between them. The commerce halves are later built under the
        // left one as well.
        var left = UiKit.Node(content.Transform, "Left Half").Place(Vector2.Zero, new Vector2(0.5f, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-8, 0));
        var right = UiKit.Node(content.Transform, "Inventory Half").Place(new Vector2(0.5f, 0), Vector2.One, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-8, 0));

        // The bag: categories, the grid, the count and the coins.
        var bag = Half(right.Transform, "Bag", out var bagHeader, out var bagBody, out var bagFooter);
        var categoryText = CategoryHeader(bagHeader, inventory.PreviousCategory, inventory.NextCategory);
        var inventoryList = List(bagBody, "Bag List", action, out var bagScroll, out var bagEmpty);
        var wallet = bagFooter.GameObject.AddComponent<UI_Currency_Weight_Area>();
        // The footer holds three things in one band: the weight on the left, the full-bag panel in
        // the middle and the coins on the right.
        wallet.weight_text = UiKit.Text(bagFooter, "Weight", string.Empty, 14f, UiTheme.Text);
        wallet.coins_text = UiKit.Text(bagFooter, "Coins", string.Empty, 14f, UiTheme.Gold, TextAnchor.MiddleRight);
        wallet.coins_text.RectTransform.Inset(0, 0, 24, 0);
        var full = UiKit.Panel(bagFooter, "Over Weight Limit", UiTheme.ImportantToast);
        full.RectTransform.Pin(new Vector2(0.5f), Vector2.Zero, new Vector2(110, 22));
        UiKit.Text(full.Transform, "Text", "Bag full!", 13f, UiTheme.Text, TextAnchor.MiddleCenter);
        // Added to the owner and not to the panel it toggles, so that hiding the panel does not
        // switch off the component that has to show it again.
        var overweight = owner.AddComponent<MI_OverWeightLimitInformationButton>();
        overweight.objectToToggle = full.GameObject;
        inventory.InventoryMenu = bag.GameObject;
        // This same list object also goes to the bank and shop controllers below, so a change of
        // its mode or rows by one of them is seen by the others.
        inventory.InventoryHalfItemList = inventoryList;
        inventory.InventoryCategoryText = categoryText;
        inventory.EmptyCategoryMessage = bagEmpty;
        inventory.ItemContainerScrollArea = bagScroll;
        items.inventoryList = inventoryList;

        // The worn gear and the character's stats.
        var stats = UiKit.Panel(left.Transform, "Equipment Half", Pane);
        stats.RectTransform.FillParent();
        // The three text bands are stacked by hand from the top with 8 units between them: 10 to
        // 54, 62 to 232 and 240 to 420. Making one taller means moving those under it.
        var name = UiKit.Text(UiKit.TopBand(stats.Transform, "Name", 10, 44, 14).Transform, "Text", string.Empty, 18f, UiTheme.Gold, TextAnchor.UpperLeft);
        name.FontStyle = FontStyle.Bold;
        var statsText = UiKit.Text(UiKit.TopBand(stats.Transform, "Stats", 62, 170, 14).Transform, "Text", string.Empty, 14f, UiTheme.Text, TextAnchor.UpperLeft);
        statsText.LineSpacing = 1.15f;
        var worn = UiKit.Text(UiKit.TopBand(stats.Transform, "Worn", 240, 180, 14).Transform, "Text", string.Empty, 13f, UiTheme.TextDim, TextAnchor.UpperLeft);
        worn.HorizontalOverflow = HorizontalWrapMode.Wrap;
        owner.AddComponent<WornGearText>().Bind(equipment, worn);
        equipment.username_text = name;
        equipment.stats_text = statsText;
        equipment.inventory_controller = inventory;
        inventory.PlayerStatsHalf = stats.GameObject;
        // An empty action, so invoking the jump does nothing in this layout.
        inventory.InventoryButtonJump = () => { };

        // The bank.
        var bankHalf = Half(left.Transform, "Bank Half", out var bankHeader, out var bankBody, out var bankFooter);
        // The bank pages through its categories with its own handlers and label, apart from the
        // bag's, so the two grids can show different categories side by side.
        var bankCategory = CategoryHeader(bankHeader, bank.PreviousCategory, bank.NextCategory);
        var bankList = List(bankBody, "Bank List", action, out var bankScroll, out var bankEmpty);
        bank.BankItemCountText = UiKit.Text(bankFooter, "Count", string.Empty, 14f, UiTheme.Text);
        UiKit.Text(bankFooter, "Label", "Bank", 14f, UiTheme.Gold, TextAnchor.MiddleRight).RectTransform.Inset(0, 0, 8, 0);
        // InventoryHalf is the bag pane on the right, which the bank and the shop both refer to;
        // only BankHalf and ShopHalf are their own.
        bank.InventoryHalf = bag.GameObject;
        bank.BankHalf = bankHalf.GameObject;
        bank.InventoryHalfItemList = inventoryList;
        bank.BankHalfItemList = bankList;
        bank.InventoryCategoryText = bankCategory;
        bank.EmptyCategoryMessage = bankEmpty;
        bank.ItemContainerScrollArea = bankScroll;
        bank.inventory_controller = inventory;
        bank.equipment_controller = equipment;
        bank.generalInterface = generalInterface;
        bank.notifications = notifications;
        items.bankList = bankList;

        // The shop.
        var shopHalf = Half(left.Transform, "Shop Half", out var shopHeader, out var shopBody, out var shopFooter);
        var shopTitle = UiKit.Text(shopHeader, "Title", string.Empty, 16f, UiTheme.Gold, TextAnchor.MiddleCenter);
        shopTitle.FontStyle = FontStyle.Bold;
        // The shop has no category header, so its scroll area and empty message are not kept; List
        // makes that message inactive and nothing here switches it on.
        var shopList = List(shopBody, "Shop List", action, out _, out _);
        UiKit.Text(shopFooter, "Hint", "Press a good to buy it; press an item of your bag to sell it.", 12f, UiTheme.TextDim, TextAnchor.MiddleCenter);
        shop.ShopHalfItemList = shopList;
        shop.InventoryHalfItemList = inventoryList;
        shop.InventoryHalf = bag.GameObject;
        shop.ShopHalf = shopHalf.GameObject;
        shop.ShopTitleText = shopTitle;
        shop.inventory_controller = inventory;
        shop.equipment_controller = equipment;
        shop.generalInterface = generalInterface;
        items.shopList = shopList;

        // Opening the bank or the shop shows the window with that half, and the bag's grid beside it.
        void ShowFor(GameObject half, string heading)
        {
            // The two comparisons below leave just the requested half active. The title is set
            // after ShowWindow, so the heading given here is the last one this function writes.
            stats.GameObject.SetActive(false);
            bankHalf.GameObject.SetActive(half == bankHalf.GameObject);
            shopHalf.GameObject.SetActive(half == shopHalf.GameObject);
            items.ShowWindow();
            items.SetTitle(heading);
        }

        bank.OpenScreen = () => ShowFor(bankHalf.GameObject, "Bank");
        // The heading is read at the moment of opening, so the shop's title has to be in the label
        // before OpenScreen is invoked. "Shop" stands in only for a missing label or a null text;
        // an empty text stays empty.
        shop.OpenScreen = () => ShowFor(shopHalf.GameObject, shop.ShopTitleText?.Text ?? "Shop");
        // Unlike ShowFor this leaves the stats half and the title alone; the stats half was given
        // to the inventory controller as PlayerStatsHalf.
        inventory.OpenScreen = () =>
        {
            bankHalf.GameObject.SetActive(false);
            shopHalf.GameObject.SetActive(false);
            items.ShowWindow();
        };
        // Both start switched off, because the callbacks above change them only when something is
        // opened.
        bankHalf.GameObject.SetActive(false);
        shopHalf.GameObject.SetActive(false);

        ActionWindow(windows, action, equipment, shop, bank, inventory, discard, sell);
        // The discard question's "no" goes to the action window, whereas the sell question's goes
        // to its own controller. Question returns the picture and the title through its out
        // parameters, and the next assignment gives them to the controller.
        discard.discardConfirmationWindow = Question(windows, "Discard Question", "Discard", "Cancel", discard.DiscardAnywayButtonPressed, action.DontDiscardButtonPressed, out var discardImage, out var discardTitle);
        (discard.itemImage, discard.titleText, discard.actionWindow, discard.inventory_controller, discard.equipment_controller) = (discardImage, discardTitle, action, inventory, equipment);
        sell.sellConfirmationWindow = Question(windows, "Sell Question", "Sell", "Keep it", sell.SellAnywayButtonPressed, sell.DontSellButtonPressed, out var sellImage, out var sellTitle);
        (sell.itemImage, sell.titleText, sell.actionWindow) = (sellImage, sellTitle, action);

        // The smith's, the table's and the gift's halves take the left side alone.
        var commerceHalves = new List<GameObject>();
        // The callback runs when a commerce half opens, not during this call: commerceHalves is
        // still empty here, and indexing it before AddRange has filled it would throw.
        var parts = Commerce.CommerceLayout.Build(items, left.Transform, windows, hud, bag.GameObject, inventoryList, action, inventory, half =>
        {
            stats.GameObject.SetActive(false);
            bankHalf.GameObject.SetActive(false);
            shopHalf.GameObject.SetActive(false);
            // Switches on the requested half and switches off the other commerce halves in the
            // same pass.
            foreach (var other in commerceHalves)
            {
                other.SetActive(other == half);
            }

            items.ShowWindow();
            // The heading goes by position in the list: 0 is the crafting half, 1 the
            // transmogrification half, and anything else reads "Gift". A fourth half would need
            // its own case here.
            items.SetTitle(half == commerceHalves[0] ? "Enhancement" : half == commerceHalves[1] ? "Transmogrification" : "Gift");
        }, generalInterface, notifications);
        // The order matters, as the callback above picks its headings by index. The three objects
        // must have been set by CommerceLayout.Build by now.
        commerceHalves.AddRange([parts.Crafting.CraftingHalf!, parts.Transmog.TransmogMenu!, parts.Gift.GiftWindow!]);
        (items.crafting, items.transmog, items.gift, items.cashShop, items.lightroom) = (parts.Crafting, parts.Transmog, parts.Gift, parts.Shop, parts.Lightroom);
        Commerce.CommerceLayout.BankShortcut(items, bankFooter);
        void HideCommerce()
        {
            foreach (var other in commerceHalves)
            {
                other.SetActive(false);
            }
        }

        // The current callbacks are copied into locals before they are replaced. A lambda that
        // read bank.OpenScreen itself would find the new value and call itself without end.
        var openBank = bank.OpenScreen;
        var openShop = shop.OpenScreen;
        var openInventory = inventory.OpenScreen;
        // Each wrapper hides the commerce halves and then runs the earlier callback. The commerce
        // callback does the reverse by hiding the stats, bank and shop halves, so the two groups
        // do not overlap on the left side.
        bank.OpenScreen = () => { HideCommerce(); openBank(); };
        shop.OpenScreen = () => { HideCommerce(); openShop(); };
        inventory.OpenScreen = () => { HideCommerce(); openInventory(); };

        if (hud != null)
        {
            var button = UiKit.Button(hud, "Bag Button", "Bag (I)", UiTheme.QuietButton, items.ToggleInventory, 14f);
            button.RectTransform().Pin(new Vector2(1, 1), new Vector2(-220, -62), new Vector2(96, 30));
            // With the pivot in the top right corner the offset places that corner: 220 units in
            // from the HUD's right edge and 62 below its top. The button, 96 wide, then reaches
            // from 316 to 220 units off that edge.
            button.RectTransform().Pivot = new Vector2(1, 1);
            var badge = UiKit.Node(button.Transform, "New Item Badge").Pin(new Vector2(1, 1), new Vector2(-2, -2), new Vector2(12, 12)).GameObject.AddComponent<Image>();
            badge.Sprite = UiSprites.Disc(12);
            badge.Color = new Color(1f, 0.35f, 0.25f);
            // Lets a press on the badge through to the button under it.
            badge.RaycastTarget = false;
            // Hidden until the inventory controller, which gets the object on the next line, shows
            // it.
            badge.GameObject.SetActive(false);
            inventory.InventoryNewItemNotification = badge.GameObject;
        }
    }

    /// <summary>A pane with a header band, a body and a footer band.</summary>
    private static Image Half(Transform parent, string name, out Transform header, out Transform body, out Transform footer)
    {
        var pane = UiKit.Panel(parent, name, Pane);
        pane.RectTransform.FillParent();
        // The bands are fixed and the body takes what is left. The header covers 6 to 36 units
        // from the top and the footer 8 to 34 from the bottom, so the body's insets of 42 above
        // and 40 below leave 6 units free at each end. A taller band needs a larger inset.
        header = UiKit.TopBand(pane.Transform, "Header", 6, 30, 8).Transform;
        body = UiKit.Node(pane.Transform, "Body").Inset(8, 40, 8, 42).Transform;
        footer = UiKit.Node(pane.Transform, "Footer").Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(-24, 26)).Transform;
        return pane;
    }

    /// <summary>"◄ category ►" over a list.</summary>
    private static Label CategoryHeader(Transform header, Action previous, Action next)
    {
        UiKit.Button(header, "Previous", "◄", UiTheme.QuietButton, previous, 14f).RectTransform().Pin(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(34, 28));
        UiKit.Button(header, "Next", "►", UiTheme.QuietButton, next, 14f).RectTransform().Pin(new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(34, 28));
        var label = UiKit.Text(header, "Category", string.Empty, 16f, UiTheme.Gold, TextAnchor.MiddleCenter);
        label.FontStyle = FontStyle.Bold;
        return label;
    }

    /// <summary>A scrolling grid of item cells, with the message shown when the category is empty.</summary>
    private static MI_HalfItemList List(Transform body, string name, MI_ItemActionWindow action, out GameObject scrollArea, out GameObject emptyMessage)
    {
        var holder = UiKit.Fill(body, name);
        // The scroll area and the empty message are siblings under the holder, so a controller can
        // hide one and show the other while the list component on the holder stays active.
        var view = UiKit.Fill(holder.Transform, "Scroll Area");
        var contentRect = UiKit.VerticalScroll(view.RectTransform(), "Cells", new Color(0, 0, 0, 0.001f));
        var grid = contentRect.GameObject.AddComponent<GridLayoutGroup>();
        // A row of n cells needs 62n + 6(n - 1) + 8 units with the padding. Even if the content
        // were as wide as the window, the body would have 430 - 8 - 16 = 406, so five cells (342)
        // fit and six (410) do not.
        grid.CellSize = CellSize;
        grid.Spacing = new Vector2(CellSpacing, CellSpacing);
        grid.Padding = new RectOffset(4, 4, 4, 4);

        var empty = UiKit.Text(holder.Transform, "Empty Category", "Nothing here yet.", 15f, UiTheme.TextDim, TextAnchor.MiddleCenter);
        empty.GameObject.SetActive(false);

        var list = holder.GameObject.AddComponent<MI_HalfItemList>();
        list.ItemListParent = contentRect.Transform;
        // The "prefab" is a function: the list gets a finished cell by calling it with a parent.
        // It captures the action window, which is how cells made later open the same pop-up.
        list.ItemEntryPrefab = parent => Cell(parent, action);
        scrollArea = view.GameObject;
        emptyMessage = empty.GameObject;
        return list;
    }

    /// <summary>One item cell: background, picture, upgrade level, "EQ", lock, ascension, new-item mark, the class lock; pressing it opens the action window.</summary>
    public static MI_ItemEntry Cell(Transform parent, MI_ItemActionWindow? action)
    {
        var rt = UiKit.Node(parent, "Item Cell");
        rt.SizeDelta = CellSize;
        // The cell stays inactive until its last reference is set and is switched on at the end,
        // so it is never active half wired.
        rt.GameObject.SetActive(false);
        var background = rt.GameObject.AddComponent<Image>();
        background.Type = ImageType.Sliced;
        background.Sprite = UiSprites.Panel(RegularCell);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var entry = rt.GameObject.AddComponent<MI_ItemEntry>();
        // The handler is bound to this cell's entry, so the action window learns which item was
        // pressed from the entry itself.
        button.OnClick.AddListener(entry.ShowActionWindowForMe);
        // May be null, for a cell made without an action window.
        entry.actionWindow = action;
        entry.backgroundImage = background;
        // Copied from the background, so it must come after the regular sprite has been set there.
        entry.regularItemBackground = background.Sprite;
        entry.ExeBackground = UiSprites.Panel(ExcellentCell);
        entry.UniqueBackground = UiSprites.Panel(UniqueCell);
        entry.CashShopBackground = UiSprites.Panel(CashShopCell);

        var picture = UiKit.Node(rt.Transform, "Picture").Inset(7, 7, 7, 7).GameObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        // Every image laid over the background has this off, so that presses on it still reach the
        // cell's button.
        picture.RaycastTarget = false;
        entry.ItemSpriteImage = picture;
        var shine = picture.GameObject.AddComponent<MI_ItemSprite>();
        shine.itemSprite = picture;
        entry.ItemSprite = shine;

        // The frame reaches 2 units beyond the cell on each side, which makes it 66 wide; with a
        // spacing of 6, two glowing neighbours still have 2 units between them.
        var glow = UiKit.Node(rt.Transform, "New Item Shine").FillParent(-2).GameObject.AddComponent<Image>();
        glow.Sprite = UiSprites.Frame(8f, 2.5f);
        glow.Type = ImageType.Sliced;
        glow.Color = new Color(1f, 0.85f, 0.35f);
        glow.RaycastTarget = false;
        entry.newItemShine = glow.GameObject;
        var fresh = UiKit.Text(rt.Transform, "New", "NEW", 10f, new Color(1f, 0.85f, 0.35f), TextAnchor.UpperCenter);
        fresh.FontStyle = FontStyle.Bold;
        fresh.RectTransform.Inset(2, 2, 2, 1);
        entry.newItemText = fresh.GameObject;

        // Each mark has its own place so that all can show at once: upgrade at the lower right,
        // "EQ" at the upper left, ascension at the lower left, the lock ring at the upper right
        // and "NEW" at the top centre.
        var upgrade = UiKit.Text(rt.Transform, "Upgrade", string.Empty, 12f, UiTheme.Text, TextAnchor.LowerRight);
        upgrade.RectTransform.Inset(3, 2, 4, 2);
        entry.ItemUpgradeText = upgrade;
        var equipped = UiKit.Text(rt.Transform, "Equipped", string.Empty, 11f, new Color(0.4f, 1f, 1f), TextAnchor.UpperLeft);
        equipped.FontStyle = FontStyle.Bold;
        equipped.RectTransform.Inset(4, 2, 2, 2);
        entry.ItemEquippedText = equipped;
        var ascension = UiKit.Text(rt.Transform, "Ascension", string.Empty, 11f, UiTheme.Text, TextAnchor.LowerLeft);
        ascension.RectTransform.Inset(4, 2, 2, 2);
        entry.AscensionLevelText = ascension;

        var lockIcon = UiKit.Node(rt.Transform, "Lock").Pin(new Vector2(1, 1), new Vector2(-4, -4), new Vector2(14, 14));
        lockIcon.Pivot = new Vector2(1, 1);
        var lockImage = lockIcon.GameObject.AddComponent<Image>();
        lockImage.Sprite = UiSprites.Ring(14, 3f);
        lockImage.Color = new Color(1f, 0.8f, 0.3f);
        lockImage.RaycastTarget = false;
        lockIcon.GameObject.SetActive(false);
        entry.BlockOptionLock = lockIcon.GameObject;

        // This cover and the class lock below span the whole cell at 35% opacity, so the picture
        // stays visible under them. They are made after the pictures and texts and start switched
        // off.
        var crafting = UiKit.Node(rt.Transform, "Crafting Lock").FillParent().GameObject.AddComponent<Image>();
        crafting.Color = new Color(0.2f, 0.6f, 1f, 0.35f);
        crafting.RaycastTarget = false;
        crafting.GameObject.SetActive(false);
        entry.CraftingLock = crafting.GameObject;

        var cantEquip = UiKit.Node(rt.Transform, "Class Lock").FillParent().GameObject.AddComponent<Image>();
        cantEquip.Color = new Color(0.8f, 0.1f, 0.1f, 0.35f);
        cantEquip.RaycastTarget = false;
        cantEquip.GameObject.SetActive(false);
        entry.cantEquipLock = cantEquip.GameObject;

        rt.GameObject.SetActive(true);
        // The glow and the "NEW" text were left active above; this call makes the cell start as
        // not new.
        entry.UnsetAsNewItem();
        return entry;
    }

    /// <summary>
    /// Makes one pop-up with every button it may need for the bag, the bank, the shop and the
    /// commerce halves, then gives the labels, buttons and controllers to action, which is shared
    /// by all cells.
    /// </summary>
    private static void ActionWindow(Transform windows, MI_ItemActionWindow action, MI_EquipmentController equipment, MI_ShopController shop,
        MI_BankController bank, MI_InventoryController inventory, MI_DiscardConfirmationWindowController discard, MI_SellConfirmationWindowController sell)
    {
        var popup = UiKit.Node(windows, "Item Action Window").Pin(new Vector2(0.5f), Vector2.Zero, new Vector2(360, 470));
        popup.GameObject.SetActive(false);
        popup.GameObject.AddComponent<UI_Overlay>();
        UiKit.ShadowUnder(popup, 10f, 12f, 5f);
        UiKit.Panel(popup.Transform, "Body", UiTheme.Window).RectTransform.FillParent();
        var close = UiShell.CloseButton(popup.Transform, popup.GameObject);
        close.RectTransform().Pin(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(24, 24));

        var picture = UiKit.Node(popup.Transform, "Picture").Pin(new Vector2(0, 1), new Vector2(18, -18), new Vector2(64, 64)).GameObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var shine = picture.GameObject.AddComponent<MI_ItemSprite>();
        shine.itemSprite = picture;
        // The name starts at 96 units and is 360 - 136 = 224 wide, so it ends at 320 and leaves 40
        // for the close button. The type line below runs on to 344.
        var name = UiKit.Text(UiKit.Node(popup.Transform, "Name").Place(new Vector2(0, 1), Vector2.One, new Vector2(0, 1), new Vector2(96, -16), new Vector2(-136, 40)).Transform, "Text", string.Empty, 17f, Color.White, TextAnchor.MiddleLeft);
        name.FontStyle = FontStyle.Bold;
        name.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var type = UiKit.Text(UiKit.Node(popup.Transform, "Type").Place(new Vector2(0, 1), Vector2.One, new Vector2(0, 1), new Vector2(96, -58), new Vector2(-112, 22)).Transform, "Text", string.Empty, 13f, UiTheme.TextDim, TextAnchor.MiddleLeft);

        // Keeps 120 units free at the bottom, where the buttons reach up to 14 + 102 = 116, and 96
        // at the top for the picture, name and type. That leaves 254 units of the 470 for the
        // paragraphs.
        var column = UiKit.Node(popup.Transform, "Details").Inset(18, 120, 18, 96);
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        // Paragraphs take the height of their text instead of sharing out the column, so short
        // ones stay together at their spacing of 6.
        layout.ChildForceExpandHeight = false;
        var upgrade = Paragraph(column.Transform, "Upgrade", 13f, UiTheme.Text);
        var stats = Paragraph(column.Transform, "Stats", 13f, UiTheme.Text);
        var flavour = Paragraph(column.Transform, "Flavour", 13f, new Color(0.8f, 0.78f, 0.7f));
        flavour.FontStyle = FontStyle.Italic;

        // Holds two columns (2 x 160 + 8 = 328 of 332 units) and three rows (3 x 30 + 2 x 6 =
        // 102), so six buttons fit at once. They fill from the lower left upwards, and a seventh
        // would run up into the details. The node's name is part of the path ItemWindowsDevLog
        // searches, "Buttons/" and the button's name.
        var buttons = UiKit.Node(popup.Transform, "Buttons").Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(-28, 102));
        var grid = buttons.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(160, 30);
        grid.Spacing = new Vector2(8, 6);
        grid.ChildAlignment = TextAnchor.LowerCenter;
        grid.StartCorner = GridCorner.LowerLeft;
        // The label serves as node name and as caption. ItemWindowsDevLog looks buttons up by that
        // name and logs it without apostrophes and with underscores, so "Can't Equip" appears as
        // "Cant_Equip"; changing a caption changes what window scripts read.
        Button Make(string label, Action click, UiPanelStyle style) => UiKit.Button(buttons.Transform, label, label, style, click, 14f);
        action.EquipButton = Make("Equip", action.EquipButtonPressed, UiTheme.Button);
        action.UnequipButton = Make("Unequip", action.UnequipButtonPressed, UiTheme.Button);
        action.CantEquipButton = Make("Can't Equip", () => { }, UiTheme.QuietButton);
        action.BuyButton = Make("Buy", action.BuyButtonPressed, UiTheme.Button);
        action.CantBuyButton = Make("Price", () => { }, UiTheme.QuietButton);
        action.CantBuyOverWeightLimitButton = Make("Can't Buy", () => { }, UiTheme.QuietButton);
        action.SellButton = Make("Sell", action.SellButtonPressed, UiTheme.Button);
        action.WithdrawButton = Make("Withdraw", action.WithdrawButtonPressed, UiTheme.Button);
        action.DepositButton = Make("Deposit", action.DepositButtonPressed, UiTheme.Button);
        // This button and the next three get empty handlers here; Build passes action on to
        // CommerceLayout.Build after this method has run.
        action.SelectCraftingButton = Make("Select", () => { }, UiTheme.Button);
        action.PlaceTransmogButton = Make("Place", () => { }, UiTheme.Button);
        action.UnplaceTransmogButton = Make("Take Off", () => { }, UiTheme.Button);
        action.GiveButton = Make("Give", () => { }, UiTheme.Button);
        action.BlockOptionLockButton = Make("Lock", action.LockBlockOption, UiTheme.QuietButton);
        action.BlockOptionUnlockButton = Make("Unlock", action.UnlockBlockOption, UiTheme.QuietButton);
        action.TrashButton = Make("Discard", action.DiscardButtonPressed, UiTheme.QuietButton);
        // These three only tell the player why or at what price, so they cannot be pressed.
        foreach (var b in new[] { action.CantEquipButton, action.CantBuyButton, action.CantBuyOverWeightLimitButton })
        {
            b.Interactable = false;
        }

        // ItemWindowsDevLog takes the pop-up as open when this object is active in the hierarchy.
        action.ActionWindowObject = popup.GameObject;
        action.ItemNameText = name;
        action.ItemItemTypeText = type;
        action.ItemMaxUpgradeLevelText = upgrade;
        action.ItemStatsText = stats;
        action.ItemFlavorText = flavour;
        action.ItemSpriteImage = picture;
        action.ItemSprite = shine;
        (action.equipment, action.shop, action.bank, action.inventory, action.discardConfirmation, action.sellConfirmation) = (equipment, shop, bank, inventory, discard, sell);
    }

    private static Label Paragraph(Transform parent, string name, float size, Color colour)
    {
        var label = UiKit.Node(parent, name).GameObject.AddComponent<Label>();
        label.FontSize = size;
        label.Color = colour;
        // Lines wrap at the column's width and may run past the label's height, so a long text is
        // not cut off.
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A small question window: the item's picture, the question and two answers.</summary>
    private static GameObject Question(Transform windows, string name, string yes, string no, Action onYes, Action onNo, out Image picture, out Label title)
    {
        var root = UiKit.Node(windows, name).Pin(new Vector2(0.5f), new Vector2(0, 20), new Vector2(380, 170));
        // Starts hidden; the controller that receives the returned root shows it, after putting
        // the item's picture and the question into the two out parameters' objects.
        root.GameObject.SetActive(false);
        root.GameObject.AddComponent<UI_Overlay>();
        UiKit.ShadowUnder(root, 10f, 12f, 5f);
        UiKit.Panel(root.Transform, "Body", UiTheme.Window).RectTransform.FillParent();
        picture = UiKit.Node(root.Transform, "Picture").Pin(new Vector2(0, 0.5f), new Vector2(48, 20), new Vector2(56, 56)).GameObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        title = UiKit.Text(root.Transform, "Title", string.Empty, 15f, UiTheme.Text, TextAnchor.MiddleLeft);
        title.RectTransform.Inset(86, 56, 16, 14);
        title.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // The answers sit 70 units either side of the middle and are 120 wide, which leaves 20
        // between them. No closing is wired here and there is no close button, so hiding the
        // question is up to the two handlers.
        UiKit.Button(root.Transform, yes, yes, UiTheme.Button, onYes, 15f).RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(-70, 14), new Vector2(120, 32));
        UiKit.Button(root.Transform, no, no, UiTheme.QuietButton, onNo, 15f).RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(70, 14), new Vector2(120, 32));
        return root.GameObject;
    }
}
