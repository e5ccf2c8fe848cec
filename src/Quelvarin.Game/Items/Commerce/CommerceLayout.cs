/*
 * Builds the item windows' commerce panels and the crystal shop as UI nodes and wires them to
 * their controllers. Build adds the controllers to the item windows' object first, because the
 * nodes made after them take controller methods as click handlers and are stored in controller
 * fields. The smith, the table and the gift half share one bag half and one bag list, and open
 * through OpenScreen delegates that call the caller's showHalf. Panels are made hidden, and the
 * controllers show them later. The shop also gets functions that make its category buttons,
 * headers and goods on demand. BankShortcut is a separate step that needs the finished shop in
 * items.cashShop.
 */
using Quelvarin.Content.Commerce;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Notices;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Items.Commerce;

/// <summary>
/// The commerce windows made in code: the smith's enhancement half, the transmogrification table and
/// the gift half on the item window's left (beside the bag), the waiting-gifts and shop buttons on the
/// head-up display, and the full-screen crystal shop with its pop-up, manikin view, please-wait and
/// crystal-store stand-in.
/// </summary>
public static class CommerceLayout
{
    /// <summary>
    /// Shared by the three halves and the frame around the manikin, so a change here restyles all
    /// four.
    /// </summary>
    private static readonly UiPanelStyle Pane = new(new Color(0.1f, 0.11f, 0.15f, 0.9f), new Color(0.07f, 0.08f, 0.11f, 0.9f), new Color(0.35f, 0.33f, 0.3f), 7f, 1f, 0f);
    private static readonly UiPanelStyle Header = new(new Color(0.16f, 0.15f, 0.2f), new Color(0.11f, 0.1f, 0.14f), new Color(0.5f, 0.45f, 0.32f), 6f, 1f, 0f);
    /// <summary>
    /// Used just for the open sprite in ExpanderSprites; a header button is itself made in the
    /// closed style above.
    /// </summary>
    private static readonly UiPanelStyle HeaderOpen = new(new Color(0.22f, 0.19f, 0.3f), new Color(0.15f, 0.13f, 0.21f), new Color(0.78f, 0.65f, 0.38f), 6f, 1.5f, 0f);
    /// <summary>
    /// A bought good keeps this same panel; it differs from the others by its picture's tint and
    /// its price text.
    /// </summary>
    private static readonly UiPanelStyle GoodRow = new(new Color(0.24f, 0.2f, 0.34f), new Color(0.15f, 0.12f, 0.22f), new Color(0.72f, 0.55f, 0.95f), 7f, 1.5f, 0.2f);

    /// <summary>The commerce controllers of the item windows.</summary>
    public sealed record Parts(MI_CraftingController Crafting, MI_TransmogController Transmog, GI_GiftController Gift, MI_QuelvarinShop Shop, MI_Lightroom Lightroom);

    /// <summary>
    /// Meant to run once per action window, since the AddListener calls below would add the same
    /// handlers again. The three nullable parameters may be missing: without a head-up display
    /// there are no shop and gifts buttons, and without a notification controller the notices are
    /// dropped.
    /// </summary>
    internal static Parts Build(ItemWindows items, Transform left, Transform windows, Transform? hud, GameObject bagHalf, MI_HalfItemList bagList,
        MI_ItemActionWindow action, MI_InventoryController inventory, Action<GameObject> showHalf, UI_General_UI_Controller? generalInterface, UI_Notification_Controller? notifications)
    {
        var owner = items.GameObject;
        var crafting = owner.AddComponent<MI_CraftingController>();
        var transmog = owner.AddComponent<MI_TransmogController>();
        var gift = owner.AddComponent<GI_GiftController>();
        var lightroom = MI_Lightroom.Create(owner.Transform);
        // Drops the text when there is no notification controller, so the gift and the shop can
        // post without checking for one.
        void Notify(string text) => notifications?.AddNotification(null, text, false, null);

        // The bag's shade while the item and material are chosen, or while no slot of the table is.
        var shade = UiKit.Node(bagHalf.Transform, "Crafting Shade").FillParent().GameObject.AddComponent<Image>();
        // Stretched over the whole bag half, so it dims the list and anything else made there
        // before it.
        shade.Color = new Color(0, 0, 0, 0.45f);
        shade.GameObject.SetActive(false);

        // The smith.
        var smith = Half(left, "Crafting Half", "Orrin's Anvil");
        crafting.CraftingHalf = smith.GameObject;
        // The three step lines share the band that starts 70 from the top, so they lie on one
        // another and can be read only one at a time. The success rate has its own band at 100,
        // just below their 26 units of height.
        crafting.Step1Text = Line(smith.Transform, "Step 1", "Step 1: choose the item to improve from your bag.", 70);
        crafting.Step2Text = Line(smith.Transform, "Step 2", "Step 2: choose the material.", 70);
        crafting.Step3Text = Line(smith.Transform, "Step 3", "Step 3: improve it!", 70);
        crafting.Step3SuccessRateText = Line(smith.Transform, "Success Rate", string.Empty, 100);
        // Two frames 100 wide at -70 and 70 leave 40 units between them. Both cells get the same
        // action window, which learns of the crafting controller further down.
        var itemFrame = Frame(smith.Transform, "Item To Enhance", "Item", new Vector2(-70, 20), action, out var itemEntry);
        var materialFrame = Frame(smith.Transform, "Material", "Material", new Vector2(70, 20), action, out var materialEntry);
        (crafting.ItemToEnhanceContainer, crafting.ItemToEnhanceEntry) = (itemFrame, itemEntry);
        (crafting.MaterialContainer, crafting.MaterialEntry) = (materialFrame, materialEntry);
        crafting.BackButton = Bottom(smith.Transform, "Back", crafting.BackButtonPressed, -70).GameObject;
        crafting.EnhanceButton = Bottom(smith.Transform, "Enhance", crafting.PerformEnhancement, 70).GameObject;
        // The smith's controller alone receives this shade; the table's InventoryDarkener is set
        // to null below.
        crafting.InventoryDarkener = shade.GameObject;
        (crafting.InventoryHalf, crafting.InventoryHalfItemList, crafting.inventory_controller, crafting.generalInterface) = (bagHalf, bagList, inventory, generalInterface);
        // Goes through the caller's showHalf instead of activating the pane directly, so the
        // caller decides what becomes of the other halves in the same place.
        crafting.OpenScreen = () => showHalf(smith.GameObject);

        // The transmogrification table: three slots in a row.
        var table = Half(left, "Transmog Half", "Transmogrification Table");
        Line(table.Transform, "Hint", "Press a slot, then an item of your bag.", 64);
        for (var i = 0; i < 3; i++)
        {
            // Offsets are -100, 0 and 100 for i = 0, 1 and 2, so slots 80 wide stand 20 apart
            // around the middle.
            var slotRoot = UiKit.Node(table.Transform, "Slot " + (i + 1)).Pin(new Vector2(0.5f, 0.6f), new Vector2((i - 1) * 100, 0), new Vector2(80, 80));
            var background = slotRoot.GameObject.AddComponent<Image>();
            background.Type = ImageType.Sliced;
            background.Sprite = UiSprites.Panel(UiTheme.QuietButton);
            // Added before the button because the button's handler is this slot's own Pressed
            // method; that is how a press knows which slot it belongs to.
            var slot = slotRoot.GameObject.AddComponent<MI_TransmogSlot>();
            var button = slotRoot.GameObject.AddComponent<Button>();
            button.TargetGraphic = background;
            button.OnClick.AddListener(slot.Pressed);
            // Child order sets the layers: this darkness is made before the cell and lies behind
            // the item, while the shade made after the cell lies over it. Both ignore raycasts so
            // that a press still reaches the slot's button.
            var dark = UiKit.Node(slotRoot.Transform, "Darkness").FillParent().GameObject.AddComponent<Image>();
            dark.Color = new Color(0.2f, 0.1f, 0.35f, 0.6f);
            dark.RaycastTarget = false;
            dark.GameObject.SetActive(false);
            var cell = ItemWindowsLayout.Cell(slotRoot.Transform, action);
            cell.RectTransform().Pin(new Vector2(0.5f), Vector2.Zero, ItemWindowsLayout.CellSize);
            // The slot starts empty: its cell stays hidden until something activates it.
            cell.GameObject.SetActive(false);
            var overlay = UiKit.Node(slotRoot.Transform, "Shade").FillParent().GameObject.AddComponent<Image>();
            overlay.Color = new Color(0, 0, 0, 0.55f);
            overlay.RaycastTarget = false;
            overlay.GameObject.SetActive(false);
            // Players see 1 to 3, while SlotNumber keeps the zero-based i. The first slot is
            // labelled "1" but has SlotNumber 0.
            UiKit.Text(slotRoot.Transform, "Number", (i + 1).ToString(Session.MUDUtils.Culture), 11f, UiTheme.TextDim, TextAnchor.UpperLeft).RectTransform.Inset(4, 2, 2, 2);
            (slot.SlotNumber, slot.ItemEntry, slot.DarknessBackground, slot.DarknessOverlay, slot.controller) = (i, cell, dark.GameObject, overlay.GameObject, transmog);
            transmog.Slots.Add(slot);
        }

        transmog.TransmogButton = Bottom(table.Transform, "Transmogrify", transmog.Transmogrify, 0).GameObject;
        // A greyed double of the button above, pinned at the same spot with a handler that does
        // nothing. The controller holds both objects, so it can swap one for the other without
        // touching Interactable.
        var disabled = Bottom(table.Transform, "Transmogrify (empty)", () => { }, 0);
        disabled.Interactable = false;
        transmog.TransmogButtonDisabled = disabled.GameObject;
        transmog.ReturnButton = Bottom(table.Transform, "Return", transmog.BackPressed, 120).GameObject;
        var magic = UiKit.Text(table.Transform, "Magic Effect", "* * *  the table glows  * * *", 18f, new Color(0.75f, 0.55f, 1f), TextAnchor.MiddleCenter);
        magic.RectTransform.Pin(new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(360, 40));
        magic.GameObject.SetActive(false);
        transmog.MagicEffect = magic.GameObject;
        // Made after the table's other children so that it covers them. An alpha of 0.001 cannot
        // be seen, yet there is still an image to catch presses while it is active.
        var blocker = UiKit.Node(table.Transform, "No Click Area").FillParent().GameObject.AddComponent<Image>();
        blocker.Color = new Color(0, 0, 0, 0.001f);
        blocker.GameObject.SetActive(false);
        transmog.NoClickArea = blocker.GameObject;
        (transmog.TransmogMenu, transmog.InventoryHalf, transmog.InventoryDarkener, transmog.InventoryHalfItemList, transmog.inventory_controller, transmog.generalInterface) =
            (table.GameObject, bagHalf, null, bagList, inventory, generalInterface);
        // Same route as the smith's: the caller's showHalf receives the table's pane.
        transmog.OpenScreen = () => showHalf(table.GameObject);
        // The message window is looked up at each call, not while building, so it may be created
        // later than this layout. If none exists at that moment the message is dropped.
        transmog.ShowMessage = (text, picture, sound) => EngineObject.FindObjectOfType<Npc.MI_ServerMessage>()?.ShowMessage(text, picture, sound);

        // The gift.
        var giftHalf = Half(left, "Gift Half", "Send a Gift");
        Line(giftHalf.Transform, "Hint", "A character's name, then up to four items.", 64);
        var field = UiKit.Field(giftHalf.Transform, "Recipient", "Recipient's name", 16);
        field.RectTransform().Pin(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(240, 32));
        gift.RecipientText = field;
        // The number of cells made here is the gift's limit, because CanGive looks for a hidden
        // cell in Slots and refuses when there is none. The offsets come out as -108, -36, 36 and
        // 108, centred on the pane.
        for (var i = 0; i < 4; i++)
        {
            var cell = ItemWindowsLayout.Cell(giftHalf.Transform, null);
            cell.RectTransform().Pin(new Vector2(0.5f, 0.5f), new Vector2((i - 1.5f) * 72, 0), ItemWindowsLayout.CellSize);
            // A hidden cell means a free slot to the gift controller. One left active would count
            // as filled, and SendGift would include its id in the message.
            cell.GameObject.SetActive(false);
            gift.Slots.Add(cell);
        }

        // The Action parameter selects the SendGift overload without arguments, which sends from
        // GiftWindow and so reads these cells, not the older window's slots.
        Bottom(giftHalf.Transform, "Send Gift", gift.SendGift, 70);
        // Empties the name and the cells and unlocks their bag rows, but leaves the half open;
        // closing it is CloseGiftWindow's work.
        Bottom(giftHalf.Transform, "Clear", gift.ClearWindow, -70);
        (gift.GiftWindow, gift.InventoryHalf, gift.InventoryHalfItemList, gift.Notify) = (giftHalf.GameObject, bagHalf, bagList, Notify);
        // ToggleGiftWindow calls this first and then sets the bag list to gift mode and activates
        // the halves, so whatever mode showHalf leaves behind is overwritten.
        gift.OpenScreen = () => showHalf(giftHalf.GameObject);

        // The action window's buttons for these lists.
        action.crafting = crafting;
        action.transmog = transmog;
        action.gift = gift;
        // The action window may lack some of these buttons; a missing one is skipped and its
        // action simply cannot be pressed there. The controllers are assigned just above, before
        // any press can arrive.
        action.SelectCraftingButton?.OnClick.AddListener(action.SelectCraftingPressed);
        action.PlaceTransmogButton?.OnClick.AddListener(action.PlaceTransmogPressed);
        action.UnplaceTransmogButton?.OnClick.AddListener(action.UnplaceTransmogPressed);
        action.GiveButton?.OnClick.AddListener(action.GivePressed);

        // Has to come before the Escape handling and the shortcut buttons, which capture the
        // finished shop.
        var shop = CashShop(owner, windows, lightroom, Notify);
        // Escape closes these like the windows of the container (the shop over everything else).
        if (EngineObject.FindObjectOfType<Ui.Windows.UI_Window_Closer_Controller>(true) is { } closer)
        {
            // The window is given as a function, so its field is read when the closer asks and not
            // now. Closing goes through the controller's own method because hiding the object is
            // not enough: CloseGiftWindow, for one, also unlocks the bag rows its cells had
            // locked.
            closer.Watch(() => crafting.CraftingHalf, _ => crafting.CloseCraftingWindow());
            closer.Watch(() => transmog.TransmogMenu, _ => transmog.CloseTransmogWindow());
            closer.Watch(() => gift.GiftWindow, _ => gift.CloseGiftWindow());
            closer.Watch(() => shop.QuelvarinShopMenu, _ => shop.CloseQuelvarinShop());
        }

        // The item window is closed first, then the shop opens on the expansion itself.
        var bagRoom = UiKit.Button(bagHalf.Transform, "More Bag Room", "+ Room", UiTheme.QuietButton, () => { items.CloseWindow(); shop.OpenOnGood("upgrades", "inv_exp"); }, 12f);
        bagRoom.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(-60, 10), new Vector2(80, 24));
        // The id must be the same one the button opens, since the shortcut is bound to the shop's
        // good by it.
        owner.AddComponent<MI_CashShopShortcut>().Bind(shop, "inv_exp", bagRoom.GameObject);
        if (hud != null)
        {
            // Under the minimap, clear of the row of menu buttons at the top right and the status bar at the top left.
            var shopButton = UiKit.Button(hud, "Shop Button", "Shop (U)", UiTheme.Button, shop.ToggleQuelvarinShop, 14f);
            shopButton.RectTransform().Pin(new Vector2(1, 1), new Vector2(-12, -276), new Vector2(96, 30));
            // With the pivot in the top right corner, the offset measures to the button's own
            // right edge. This button covers 12 to 108 units from the screen's right side, and the
            // gifts button starts at 116, leaving 8 between them.
            shopButton.RectTransform().Pivot = new Vector2(1, 1);
            var gifts = UiKit.Button(hud, "Gifts Button", "Gifts", UiTheme.Button, gift.RequestGiftRedeeming, 14f);
            gifts.RectTransform().Pin(new Vector2(1, 1), new Vector2(-116, -276), new Vector2(110, 30));
            gifts.RectTransform().Pivot = new Vector2(1, 1);
            // ReceiveGifts shows or hides this button and rewrites its label, so the caption
            // "Gifts" given above lasts until the first count arrives.
            gift.GiftReceivedButton = gifts.GameObject;
            gift.GiftReceivedText = gifts.GetComponentInChildren<Label>(true);
            // Hidden until the server reports at least one waiting gift.
            gifts.GameObject.SetActive(false);
            var clear = hud.GameObject.AddComponent<MI_BelowMinimap>();
            // Repeats the height at which both buttons were pinned; change the three values
            // together.
            clear.top = -276;
            clear.buttons.AddRange([shopButton.RectTransform(), gifts.RectTransform()]);
        }

        return new Parts(crafting, transmog, gift, shop, lightroom);
    }

    /// <summary>The bank's expansion shortcut under the bank's list.</summary>
    internal static void BankShortcut(ItemWindows items, Transform bankFooter)
    {
        // Build does not fill this field; it returns the shop in Parts. The field must therefore
        // be set before this call, because without a shop the footer gets no button and nothing
        // here tries again.
        var shop = items.cashShop;
        if (shop == null)
        {
            return;
        }

        // The handler keeps the shop found now, so replacing items.cashShop later would not change
        // where this button leads.
        var button = UiKit.Button(bankFooter, "More Bank Room", "+ Room", UiTheme.QuietButton, () => { items.CloseWindow(); shop.OpenOnGood("upgrades", "bank_exp"); }, 12f);
        button.RectTransform().Pin(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 24));
        items.GameObject.AddComponent<MI_CashShopShortcut>().Bind(shop, "bank_exp", button.GameObject);
    }

    private static Image Half(Transform left, string name, string title)
    {
        var pane = UiKit.Panel(left, name, Pane);
        // The halves all fill the same parent and so cover one another; showing two at once would
        // hide one of them.
        pane.RectTransform.FillParent();
        // The title band ends 38 from the top, which is why the lines and hints of the halves
        // start at 64 or lower.
        var heading = UiKit.Text(UiKit.TopBand(pane.Transform, "Title", 8, 30, 10).Transform, "Text", title, 17f, UiTheme.Gold, TextAnchor.MiddleCenter);
        heading.FontStyle = FontStyle.Bold;
        pane.GameObject.SetActive(false);
        return pane;
    }

    private static Label Line(Transform parent, string name, string text, float top)
    {
        // The caller gets the label, not the band around it. Hiding the label's object leaves an
        // empty band in place, which does no harm because the bands do not push one another.
        var label = UiKit.Text(UiKit.TopBand(parent, name, top, 26, 14).Transform, "Text", text, 14f, UiTheme.Text, TextAnchor.MiddleCenter);
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return label;
    }

    private static GameObject Frame(Transform parent, string name, string caption, Vector2 at, MI_ItemActionWindow action, out MI_ItemEntry entry)
    {
        // Returns the frame and hands out the cell separately, since the controller hides or shows
        // the frame as a whole but sets the item on the cell.
        var frame = UiKit.Node(parent, name).Pin(new Vector2(0.5f), at, new Vector2(100, 110));
        UiKit.Text(UiKit.TopBand(frame.Transform, "Caption", 0, 20).Transform, "Text", caption, 13f, UiTheme.TextDim, TextAnchor.MiddleCenter);
        entry = ItemWindowsLayout.Cell(frame.Transform, action);
        entry.RectTransform().Pin(new Vector2(0.5f, 0.4f), Vector2.Zero, ItemWindowsLayout.CellSize);
        // This cell belongs to no list that would give it a mode, so it is set here to one that
        // just displays the item.
        entry.NPL_SetParentItemListMode(MI_HalfItemList.ItemListMode.DisplayOnly);
        frame.GameObject.SetActive(false);
        return frame.GameObject;
    }

    private static Button Bottom(Transform parent, string label, Action click, float x)
    {
        // The label serves as both node name and caption. Buttons are 130 wide, so a pair at -70
        // and 70 leaves 10 units between them.
        var button = UiKit.Button(parent, label, label, UiTheme.Button, click, 15f);
        button.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(x, 30), new Vector2(130, 34));
        return button;
    }

    /// <summary>The crystal shop: a full-screen window over the others.</summary>
    private static MI_QuelvarinShop CashShop(GameObject owner, Transform windows, MI_Lightroom lightroom, Action<string> notify)
    {
        // The component sits on the item windows' object, not under the shop's root. Hiding the
        // root at the end therefore does not disable the controller that has to show it again.
        var shop = owner.AddComponent<MI_QuelvarinShop>();
        shop.Lightroom = lightroom;
        // The name decides which field a source goes to, so a renamed entry must also be changed
        // in the test inside the loop.
        foreach (var name in new[] { "Shop Music", "Crystals Music" })
        {
            var source = new GameObject(name, owner.Transform).AddComponent<Engine.Audio.AudioSource>();
            source.Loop = true;
            if (name == "Shop Music")
            {
                shop.ShopMusic = source;
            }
            else
            {
                shop.CrystalsMusic = source;
            }
        }

        shop.UI_Notification_Post = notify;
        var root = UiKit.Fill(windows, "Crystal Shop");
        root.GameObject.AddComponent<UI_Overlay>();
        UiKit.Panel(root.Transform, "Background", UiTheme.Window).RectTransform.FillParent();
        shop.QuelvarinShopMenu = root.GameObject;
        var title = UiKit.Text(UiKit.TopBand(root.Transform, "Title", 10, 34, 20).Transform, "Text", "Crystal Shop", 20f, UiTheme.Gold, TextAnchor.MiddleLeft);
        title.FontStyle = FontStyle.Bold;
        shop.CrystalsText = UiKit.Text(UiKit.TopBand(root.Transform, "Crystals", 10, 34, 70).Transform, "Text", string.Empty, 16f, new Color(0.7f, 0.9f, 1f), TextAnchor.MiddleRight);
        var buyCrystals = UiKit.Button(root.Transform, "Buy Crystals", "Buy Crystals", UiTheme.QuietButton, shop.ShowCrystalPurchaseWindow, 13f);
        buyCrystals.RectTransform().Pin(new Vector2(1, 1), new Vector2(-330, -28), new Vector2(120, 28));
        var close = UiKit.Button(root.Transform, "Close Shop", "X", UiTheme.QuietButton, shop.CloseQuelvarinShop, 15f);
        close.RectTransform().Pin(new Vector2(1, 1), new Vector2(-28, -28), new Vector2(32, 28));

        // The categories.
        var column = UiKit.Node(root.Transform, "Categories").Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(14, -12), new Vector2(170, -84));
        var categoryLayout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        categoryLayout.Spacing = 5f;
        // The layout sets widths but not heights, so each button must bring its own; that is why
        // the makers below set a height of 30.
        categoryLayout.ChildControlWidth = true;
        categoryLayout.ChildControlHeight = false;
        categoryLayout.ChildForceExpandHeight = false;
        shop.CategoryList = column.Transform;
        shop.CategoryButtonSprite = UiSprites.Panel(UiTheme.QuietButton);
        shop.ActiveCategoryButtonSprite = UiSprites.Panel(UiTheme.Button);
        // Called by the shop for each category it lists. The button comes back without a click
        // handler, which is left to the caller, and in the inactive style.
        shop.CategoryPrefab = (parent, id, text, s) =>
        {
            var button = UiKit.Button(parent, "Category " + id, text, UiTheme.QuietButton, null, 14f);
            button.RectTransform().SizeDelta = new Vector2(170, 30);
            return button;
        };
        // Both sprites are made once, outside the maker, so that the headers share them.
        var closedHeader = UiSprites.Panel(Header);
        var openHeader = UiSprites.Panel(HeaderOpen);
        shop.ExpanderPrefab = (parent, title, s) =>
        {
            var button = UiKit.Button(parent, "Header " + title, title, Header, null, 14f);
            button.RectTransform().SizeDelta = new Vector2(170, 30);
            // The caption is moved left and coloured gold to set a header apart from the category
            // buttons; a button without a label is returned unchanged.
            if (button.GetComponentInChildren<Label>(true) is { } caption)
            {
                caption.Alignment = TextAnchor.MiddleLeft;
                caption.Color = UiTheme.Gold;
                caption.RectTransform.Inset(12, 0, 8, 0);
            }

            return button;
        };
        // The order is closed, then open.
        shop.ExpanderSprites = (closedHeader, openHeader);
        // Unlike the categories, this tab is made here, once, directly inside CategoryList. Code
        // that empties that list would remove the tab with it.
        var epithetsTab = UiKit.Button(column.Transform, "Category Epithets", "Epithets", UiTheme.QuietButton, shop.ShowEpithetsCategory, 14f);
        epithetsTab.RectTransform().SizeDelta = new Vector2(170, 30);
        shop.EpithetsButton = epithetsTab;

        // The goods.
        shop.CategoryTitleText = UiKit.Text(UiKit.Node(root.Transform, "Category Title").Place(new Vector2(0, 1), Vector2.One, new Vector2(0, 1), new Vector2(200, -50), new Vector2(-220, 30)).Transform,
            "Text", string.Empty, 17f, UiTheme.Gold, TextAnchor.MiddleLeft);
        // The goods and the epithets use scroll areas of the same size in the same place, so just
        // one of them may be shown at a time. The goods start visible, the epithets hidden.
        var scroll = ScrollArea(root.Transform, "Goods", "Rows", out var content);
        shop.ItemsScrollArea = scroll.GameObject;
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150, 150);
        grid.Spacing = new Vector2(10, 10);
        grid.Padding = new RectOffset(4, 4, 4, 4);
        shop.ItemsScroll = scroll;
        shop.ShopItemList = content.Transform;
        shop.RowPrefab = Row;

        // The epithets tab: the character's name with each epithet for sale, in a list.
        var epithets = ScrollArea(root.Transform, "Epithets", "Offers", out var shelf).GameObject;
        var shelfLayout = shelf.GameObject.AddComponent<VerticalLayoutGroup>();
        shelfLayout.Spacing = 8f;
        shelfLayout.Padding = new RectOffset(4, 4, 4, 4);
        shelfLayout.ChildControlWidth = true;
        shelfLayout.ChildControlHeight = false;
        shelfLayout.ChildForceExpandHeight = false;
        // The offers are read from their file while the layout is built, so the shelf is complete
        // before the tab is first opened.
        shop.Epithets = Npc.EpithetShelf.Build(shelf.Transform, Resources.LoadText(Npc.EpithetShelf.OffersFile));
        // A purchase raises the please-wait screen and the title's confirmation takes it down;
        // both hooks are needed, or the wait would never show or never end.
        shop.Epithets.PurchaseStarted = shop.SetActivePleaseWait;
        shop.Epithets.TitleConfirmed = shop.HideWaitWindow;
        epithets.SetActive(false);
        shop.EpithetsScrollArea = epithets;

        // The pop-up: the manikin's view on the left, the good's panel on the right.
        var popup = UiKit.Fill(root.Transform, "Good Pop-up");
        popup.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var manikin = UiKit.Node(popup.Transform, "Manikin View").Pin(new Vector2(0.5f), new Vector2(-170, 0), new Vector2(320, 400));
        var frame = UiKit.Panel(manikin.Transform, "Frame", Pane);
        frame.RectTransform.FillParent();
        shop.AW_BackImage = frame;
        var picture = UiKit.Node(manikin.Transform, "Manikin Picture").FillParent(6);
        var view3d = picture.GameObject.AddComponent<RawImage>();
        view3d.RaycastTarget = false;
        // The texture is taken once. Should the lightroom ever replace its Target, this picture
        // would have to be given the new one.
        view3d.Texture = lightroom.Target;
        var flip = UiKit.Button(manikin.Transform, "Turn", "Turn", UiTheme.QuietButton, shop.RequestManikinFlip, 13f);
        flip.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(70, 26));
        UiKit.Button(manikin.Transform, "Light", "Light", UiTheme.QuietButton, shop.RequestLightBackground, 13f).RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(80, 22), new Vector2(70, 26));
        UiKit.Button(manikin.Transform, "Dark", "Dark", UiTheme.QuietButton, shop.RequestDarkBackground, 13f).RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(-80, 22), new Vector2(70, 26));
        shop.AW_Manikin = manikin.GameObject;

        var box = UiKit.Node(popup.Transform, "Good Panel").Pin(new Vector2(0.5f), Vector2.Zero, new Vector2(320, 400));
        UiKit.Panel(box.Transform, "Body", UiTheme.Window).RectTransform.FillParent();
        shop.AW_MainBox = box;
        var image = UiKit.Node(box.Transform, "Picture").Pin(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(80, 80)).GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        shop.AW_ItemImage = image;
        shop.AW_ItemNameText = UiKit.Text(UiKit.TopBand(box.Transform, "Name", 120, 30, 14).Transform, "Text", string.Empty, 18f, Color.White, TextAnchor.MiddleCenter);
        shop.AW_ItemNameText.FontStyle = FontStyle.Bold;
        shop.AW_EquipmentText = UiKit.Text(UiKit.TopBand(box.Transform, "Slot", 152, 22, 14).Transform, "Text", string.Empty, 13f, UiTheme.TextDim, TextAnchor.MiddleCenter);
        shop.AW_DescrText = UiKit.Text(UiKit.TopBand(box.Transform, "Description", 180, 110, 18).Transform, "Text", string.Empty, 14f, UiTheme.Text, TextAnchor.UpperCenter);
        shop.AW_DescrText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        shop.AW_BuyButton = UiKit.Button(box.Transform, "Buy", "Buy", UiTheme.Button, shop.BuyItemButtonPressed, 15f);
        shop.AW_BuyButton.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(200, 36));
        // Shares the Buy button's place and size and cannot be pressed. The shop shows one or the
        // other, so a change of position must be made to both.
        shop.AW_CantBuyButton = UiKit.Button(box.Transform, "Need", "Need", UiTheme.QuietButton, () => { }, 15f);
        shop.AW_CantBuyButton.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(200, 36));
        shop.AW_CantBuyButton.Interactable = false;
        shop.AW_BuyGemsButton = UiKit.Button(box.Transform, "Get Crystals", "Get Crystals", UiTheme.QuietButton, shop.ShowCrystalPurchaseWindow, 14f);
        shop.AW_BuyGemsButton.RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(200, 32));
        var back = UiKit.Button(box.Transform, "Close Good", "X", UiTheme.QuietButton, () => shop.HideActionWindow(true), 14f);
        back.RectTransform().Pin(new Vector2(1, 1), new Vector2(-22, -22), new Vector2(28, 26));
        popup.GameObject.SetActive(false);
        shop.CashShopActionWindow = popup.GameObject;

        // The please-wait and the crystal store's stand-in.
        var wait = UiKit.Fill(root.Transform, "Please Wait");
        wait.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.65f);
        UiKit.Text(wait.Transform, "Text", "Please wait...", 22f, UiTheme.Text, TextAnchor.MiddleCenter);
        wait.GameObject.SetActive(false);
        shop.AW_PleaseWait = wait.GameObject;
        var store = UiKit.Node(root.Transform, "Crystal Store").Pin(new Vector2(0.5f), Vector2.Zero, new Vector2(420, 200));
        UiKit.Panel(store.Transform, "Body", UiTheme.Window).RectTransform.FillParent();
        var storeText = UiKit.Text(store.Transform, "Text", MI_QuelvarinShop.StoreUnavailable, 15f, UiTheme.Text, TextAnchor.MiddleCenter);
        // The 60 units kept free at the bottom leave room for the OK button.
        storeText.RectTransform.Inset(20, 60, 20, 20);
        storeText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        UiKit.Button(store.Transform, "OK", "OK", UiTheme.Button, shop.HideCrystalPurchaseWindow, 15f).RectTransform().Pin(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(110, 32));
        store.GameObject.SetActive(false);
        shop.CrystalPurchaseWindow = store.GameObject;
        // Hidden last, once the whole tree is in place; the shop's own methods show it.
        root.GameObject.SetActive(false);
        return shop;
    }

    /// <summary>The shop's area right of the categories: a vertical scroll view whose content grows with what it holds.</summary>
    private static ScrollRect ScrollArea(Transform root, string name, string contentName, out RectTransform content)
    {
        // The left inset of 200 clears the category column, which ends at 14 + 170 = 184.
        var view = UiKit.Node(root, name).Inset(200, 14, 14, 86);
        content = UiKit.VerticalScroll(view, contentName, new Color(0, 0, 0, 0.001f), inertia: true);
        // VerticalScroll is relied on to put the ScrollRect on the view itself. The "!" just
        // silences the compiler; if the component were missing, the caller would fail on reading
        // its GameObject.
        return view.GameObject.GetComponent<ScrollRect>()!;
    }

    /// <summary>One good: picture, name, price (or "Bought", dimmed), the count badge.</summary>
    private static Button Row(Transform parent, CashShopGood good, MI_QuelvarinShop shop)
    {
        // The good is captured by the click handler, and a bought one can still be pressed.
        // Picture, price and badge are set once here, so the row must be made anew to show a
        // purchase.
        var button = UiKit.Button(parent, "Good " + good.ItemDataId, string.Empty, GoodRow, () => shop.ItemPressed(good), 13f);
        var picture = UiKit.Node(button.Transform, "Picture").Pin(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(64, 64)).GameObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.Sprite = UiSprites.FromTexture(Res_ResourceManager.Singleton().GetItemSprite(good.Sprite));
        picture.Color = good.AlreadyBought ? new Color(1, 1, 1, 0.5f) : Color.White;
        var name = UiKit.Text(UiKit.Node(button.Transform, "Name").Pin(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(140, 22)).Transform, "Text", good.ReadableName, 13f, Color.White, TextAnchor.MiddleCenter);
        // The texts and the picture ignore raycasts so that a press anywhere on the cell reaches
        // the button.
        name.RaycastTarget = false;
        // "N0" writes a whole number with the group separators of the shop's number format; a
        // price of 80 reads "80 crystals".
        var price = good.AlreadyBought ? "Bought" : good.GemPrice.ToString("N0", MI_QuelvarinShop.Numbers) + " crystals";
        UiKit.Text(UiKit.Node(button.Transform, "Price").Pin(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(140, 22)).Transform, "Text", price, 13f, good.AlreadyBought ? UiTheme.TextDim : new Color(0.7f, 0.9f, 1f), TextAnchor.MiddleCenter).RaycastTarget = false;
        // A count of zero or less gets no badge, while 5 reads "x5".
        if (good.Count > 0)
        {
            UiKit.Text(UiKit.Node(button.Transform, "Count").Pin(new Vector2(1, 1), new Vector2(-22, -14), new Vector2(50, 20)).Transform, "Text", "x" + good.Count.ToString("N0", MI_QuelvarinShop.Numbers), 13f, UiTheme.Gold, TextAnchor.MiddleRight).RaycastTarget = false;
        }

        return button;
    }
}
