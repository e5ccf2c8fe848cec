/*
 * Assembles the windows from UiKit and UiShell parts and wires the finished windows, slot grids
 * and labels into the controller components that drive them. Build puts the controllers on one
 * holder object, which stays inactive until the wiring is done, and returns them in an
 * OlderItemWindowSet; OlderItemInterface fills, opens and closes the windows through that set.
 * Some private builders return a window for Build to assign, while BuildShop and BuildSell write
 * straight into the controller they are given. GiftWindow stands apart from Build and fills a gift
 * controller supplied by its caller. Window widths come from OlderItemSlots.GridWidth, so a change
 * of slot size or gap carries through to them.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Windows;
using Slot = Quelvarin.Game.Items.UI_EquipmentSlots.EquipmentSlot;

namespace Quelvarin.Game.Items.Older;

/// <summary>The older item windows of a scene and their controllers, as <see cref="OlderItemWindows.Build"/> made them.</summary>
public sealed record OlderItemWindowSet(
    UI_DragAndDrop_Controller DragAndDrop,
    UI_Inventory_Controller Inventory,
    UI_Equipment_Controller Equipment,
    UI_Bank_Controller Bank,
    UI_Shop_Buy_Controller Buy,
    UI_Shop_Sell_Controller Sell,
    UI_Crafting_Window Crafting,
    UI_Item_Tooltip_Controller Tooltip);

/// <summary>
/// Builds the older drag-and-drop item windows in code, in the interface's look: inventory, equipment,
/// bank, shop (buy and sell) and crafting, with the drag-and-drop controller and the item tooltip.
/// The windows go into the draggable-window container; each controller lives on an object beside it
/// that stays active, so the windows can be opened from anywhere.
/// </summary>
public static class OlderItemWindows
{
    /// <summary>
    /// Shared by the crafting and gift windows: it sets both the number of slots in IngredientRow
    /// and the window width. The gift window's hint spells out "four" as text, so it has to be
    /// changed along with this value.
    /// </summary>
    public const int IngredientSlots = 4;

    /// <summary>Slots per row of the listing windows: two windows side by side a quarter of the screen apart never overlap.</summary>
    public const int Columns = 4;

    /// <summary>The equipment slots in the window's order: the gear first, then the looks.</summary>
    public static readonly Slot[] EquipmentOrder =
    [
        Slot.head, Slot.amulet, Slot.cape, Slot.weapon, Slot.body, Slot.shield,
        Slot.hands, Slot.legs, Slot.feet, Slot.ring, Slot.pet, Slot.aura,
        Slot.wings, Slot.overhead, Slot.attack_slash, Slot.cosmetic_head, Slot.cosmetic_body, Slot.cosmetic_hands,
        Slot.cosmetic_legs, Slot.cosmetic_feet, Slot.cosmetic_weapon, Slot.cosmetic_shield,
    ];

    /// <summary>
    /// The anchor for things laid out from the top of their parent. Y grows upwards, so distances
    /// down from this corner are passed as negative numbers.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1);

    /// <summary>Every older item window under the window container, their controllers under the canvas.</summary>
    public static OlderItemWindowSet Build(Transform canvas, Transform windows)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var holder = new GameObject("Older Item Windows", canvas);
        // Kept inactive while components are added, so that no controller wakes before its
        // windows, parents and slot makers are assigned. It is activated only after the last
        // component is in place.
        holder.SetActive(false);

        var inventory = holder.AddComponent<UI_Inventory_Controller>();
        // The width is the grid's own plus 32 for the frame around it: with four columns, 4 * 48 +
        // 5 * 6 = 222, so the window is 254 wide.
        var bag = Window(windows, "Inventory Window", "Inventory", new Vector2(OlderItemSlots.GridWidth(Columns) + 32, 340), out var bagContent);
        inventory.InventoryWindow = bag;
        // The insets run left, bottom, right, top. The 30 at the bottom leaves room for the wallet
        // row, which is 24 high.
        inventory.inventory_items_parent = OlderItemSlots.Grid<UI_Inventory_Item_Area>(bagContent, "Bag", Columns, 0, 30, 0, 0);
        // A maker function rather than a finished slot: each call builds a new empty slot under
        // the parent it is given.
        inventory.base_inventory_slot = OlderItemSlots.Template<UI_Inventory_Item_Slot>();
        inventory.CurrencyArea = Wallet(bagContent);

        var equipment = holder.AddComponent<UI_Equipment_Controller>();
        equipment.EquipmentWindow = EquipmentWindow(windows, out var summary);
        equipment.stats_window_text = summary;

        var bank = holder.AddComponent<UI_Bank_Controller>();
        var vault = Window(windows, "Bank Window", "Bank", new Vector2(OlderItemSlots.GridWidth(Columns) + 32, 340), out var vaultContent);
        bank.BankWindow = vault;
        bank.bank_count_text = Caption(vaultContent, "Count", 0, 22, string.Empty);
        // The top inset of 28 keeps the grid clear of the count caption, which takes the first 22.
        bank.bank_items_parent = OlderItemSlots.Grid<UI_Bank_Item_Area>(vaultContent, "Banked", Columns, 0, 0, 0, 28);
        bank.base_bank_slot = OlderItemSlots.Template<UI_Bank_Item_Slot>();

        var sell = holder.AddComponent<UI_Shop_Sell_Controller>();
        var buy = holder.AddComponent<UI_Shop_Buy_Controller>();
        BuildShop(windows, buy);
        BuildSell(windows, sell);
        // The inventory controller refers to the other windows too, so these assignments must come
        // after BuildShop and BuildSell, which set ShopWindow and sellWindow. Moved above them,
        // they would copy unset values.
        inventory.ShopWindow = buy.ShopWindow;
        inventory.SellWindow = sell.sellWindow;
        inventory.BankWindow = vault;

        var crafting = holder.AddComponent<UI_Crafting_Window>();
        // The controller is passed in as well as receiving the result, because the craft button
        // made inside needs it for its click handler.
        crafting.CraftingWindow = CraftingWindow(windows, crafting);

        var tooltip = holder.AddComponent<UI_Item_Tooltip_Controller>();
        tooltip.canvas = canvas.GameObject.GetComponent<Canvas>();
        // The tooltip hangs under the canvas itself, not in the window container, so it does not
        // belong to any one window.
        tooltip.ItemTooltipObject = TooltipPanel(canvas, tooltip);

        var drag = holder.AddComponent<UI_DragAndDrop_Controller>();
        // Wakes the controllers, now that their fields are filled. Wiring for a new controller
        // belongs above this line.
        holder.SetActive(true);
        return new OlderItemWindowSet(drag, inventory, equipment, bank, buy, sell, crafting, tooltip);
    }

    private static GameObject Window(Transform windows, string name, string title, Vector2 size, out Transform content)
    {
        // The caller gets two objects: the outer window, which controllers show and hide, and the
        // inner transform, which is where its own widgets go.
        var window = UiShell.Window(windows, name, title, size, out var inner);
        content = inner.Transform;
        return window.GameObject;
    }

    private static Label Caption(Transform parent, string name, float top, float height, string text, float size = 13f)
    {
        // The label sits in its own band, placed by its distance from the parent's top and its
        // height. Callers stack captions by choosing bands that do not overlap.
        var label = UiKit.Text(UiKit.TopBand(parent, name, top, height).Transform, "Text", text, size, UiTheme.TextDim);
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return label;
    }

    /// <summary>The bag's coins and crystals and its count, along the bottom of the window.</summary>
    private static UI_Currency_Weight_Area Wallet(Transform content)
    {
        var row = UiKit.Node(content, "Wallet").Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 24));
        // Inactive until the three labels are assigned, so the area component does not wake with
        // empty fields.
        row.GameObject.SetActive(false);
        var area = row.GameObject.AddComponent<UI_Currency_Weight_Area>();
        area.layoutRectTransform = row;
        // The three labels share the row by fractions of its width: coins take 42%, crystals 30%
        // and weight the last 28%. Each starts where the one before ends.
        area.coins_text = Part(row.Transform, "Coins", 0f, 0.42f, UiTheme.Gold);
        area.crystals_text = Part(row.Transform, "Crystals", 0.42f, 0.72f, new Color(0.6f, 0.85f, 1f));
        area.weight_text = Part(row.Transform, "Weight", 0.72f, 1f, UiTheme.Text);
        area.weight_text.Alignment = TextAnchor.MiddleRight;
        row.GameObject.SetActive(true);
        return area;

        static Label Part(Transform row, string name, float from, float to, Color colour)
        {
            var label = UiKit.Text(row, name, string.Empty, 13f, colour);
            // Anchors at fractions of the row with no offsets make the label stretch with the row
            // instead of having a fixed width.
            label.RectTransform.Place(new Vector2(from, 0), new Vector2(to, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            return label;
        }
    }

    /// <summary>One slot per equipment slot kind, six to a row, each named faintly until it holds an item; the character summary under them.</summary>
    private static GameObject EquipmentWindow(Transform windows, out Label summary)
    {
        // A constant local to this window, separate from the Columns of the listing windows. The
        // row count, the width and the slot positions below all follow from it.
        const int columns = 4;
        // Division rounded up, so a partly filled last row still counts: 22 kinds in 4 columns
        // give (22 + 3) / 4 = 6 rows.
        var rows = (EquipmentOrder.Length + columns - 1) / columns;
        // One gap above each row and one below the last: 6 * (48 + 6) + 6 = 330. The window adds
        // 150 to this for its frame and the character summary.
        var gridHeight = (rows * (OlderItemSlots.SlotSize + OlderItemSlots.Gap)) + OlderItemSlots.Gap;
        var window = Window(windows, "Equipment Window", "Equipment", new Vector2(OlderItemSlots.GridWidth(columns) + 32, gridHeight + 150), out var content);
        var grid = UiKit.Node(content, "Slots").Place(TopLeft, new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, gridHeight));
        UiKit.SetPanel(grid.GameObject.AddComponent<Image>(), UiTheme.Field);
        for (var i = 0; i < EquipmentOrder.Length; i++)
        {
            var kind = EquipmentOrder[i];
            // Slots are placed by hand, as this grid has no layout component. The remainder picks
            // the column and the quotient the row: index 5 is column 1, row 1, so x and y are both
            // 6 + 54 = 60.
            var x = OlderItemSlots.Gap + ((i % columns) * (OlderItemSlots.SlotSize + OlderItemSlots.Gap));
            var y = OlderItemSlots.Gap + ((i / columns) * (OlderItemSlots.SlotSize + OlderItemSlots.Gap));
            // The kind is set through the configure callback, which runs before the slot is
            // activated and cleared, so the slot already knows its kind at both steps.
            var slot = OlderItemSlots.Slot<UI_Equipment_Item_Slot>(grid.Transform, UI_EquipmentSlots.slotToString(kind), s => s.slot_type = kind);
            RectTransform.Of(slot.GameObject).AnchoredPosition = new Vector2(x, -y);
            var name = UiKit.Text(slot.Transform, "Kind", ShortName(kind), 9f, new Color(0.6f, 0.58f, 0.52f, 0.9f), TextAnchor.MiddleCenter);
            name.HorizontalOverflow = HorizontalWrapMode.Wrap;
            name.RectTransform.Inset(2, 2, 2, 2);
            // Siblings are drawn in order, so as first child the name lies behind the item picture
            // and an item shown there covers it.
            name.Transform.SetAsFirstSibling();
        }

        // The top inset starts the summary 12 below the slots, and it takes whatever height is
        // left down to the bottom of the window.
        var stats = UiKit.Node(content, "Summary").Inset(4, 0, 4, gridHeight + 12);
        stats.GameObject.AddComponent<UI_Stats_Window>();
        summary = UiKit.Text(stats.Transform, "Text", string.Empty, 14f, UiTheme.Text, TextAnchor.UpperLeft);
        summary.LineSpacing = 1.15f;
        return window;
    }

    /// <summary>A slot kind's name short enough for its square ("Torso - Cosmetic" is "Torso look").</summary>
    public static string ShortName(Slot kind)
    {
        var name = UI_EquipmentSlots.slotToReadableString(kind);
        // The slash kind has a fixed name and is tested first. Other names lose the " - Cosmetic"
        // ending and gain " look", and a name without that exact ending is returned unchanged.
        return kind == Slot.attack_slash ? "Slash look" : name.EndsWith(" - Cosmetic", StringComparison.Ordinal) ? name[..^" - Cosmetic".Length] + " look" : name;
    }

    /// <summary>The buy window: the goods, the outline of the selected one, and its name, price and buy button.</summary>
    private static void BuildShop(Transform windows, UI_Shop_Buy_Controller buy)
    {
        var window = Window(windows, "Shop Window", "Shop", new Vector2(OlderItemSlots.GridWidth(Columns) + 32, 380), out var content);
        buy.ShopWindow = window;
        buy.ShopTitleText = Caption(content, "Title", 0, 22, string.Empty, 15f);
        buy.ShopTitleText.Color = UiTheme.Gold;
        // The insets leave 28 at the top for the title and 70 at the bottom for the strip with the
        // selected good, which is 62 high.
        buy.shop_items_parent = OlderItemSlots.Grid<UI_Buy_Item_Area>(content, "Goods", Columns, 0, 70, 0, 28);
        buy.base_shop_slot = OlderItemSlots.Template<UI_Shop_Item_Slot>();
        // A child of the window rather than of the slot grid, whose layout group would place it as
        // if it were another slot. It is 6 larger than a slot, so it shows 3 beyond each edge when
        // centred on one.
        var outline = UiKit.Node(window.Transform, "Selection").Pin(new Vector2(0.5f), Vector2.Zero, new Vector2(OlderItemSlots.SlotSize + 6, OlderItemSlots.SlotSize + 6)).GameObject.AddComponent<Image>();
        outline.Sprite = UiSprites.Frame(8f, 3f);
        outline.Type = ImageType.Sliced;
        outline.Color = UiTheme.Gold;
        // Lets the pointer reach the slot under the outline; otherwise the outline would take the
        // clicks and drops meant for it.
        outline.RaycastTarget = false;
        buy.itemSelectionOutline = outline;

        var chosen = UiKit.Node(content, "Chosen").Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 62));
        // Name, price and buy button are all children of this one object, so the controller can
        // show or hide them together.
        buy.ButtonContainer = chosen.GameObject;
        buy.ItemNameText = UiKit.Text(chosen.Transform, "Name", string.Empty, 15f, UiTheme.Text);
        buy.ItemNameText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0.64f, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        buy.ItemPriceText = UiKit.Text(chosen.Transform, "Price", string.Empty, 14f, UiTheme.Gold);
        buy.ItemPriceText.RectTransform.Place(Vector2.Zero, new Vector2(0.64f, 0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var button = UiKit.Button(chosen.Transform, "Buy", "Buy", UiTheme.Button, buy.BuyButton, 15f);
        button.RectTransform().Place(new Vector2(0.68f, 0.15f), new Vector2(1, 0.85f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The sell window: the items put up for sale, their total and the sell button. Closing it gives the items back.</summary>
    private static void BuildSell(Transform windows, UI_Shop_Sell_Controller sell)
    {
        var window = Window(windows, "Sell Window", "Sell", new Vector2(OlderItemSlots.GridWidth(Columns) + 32, 300), out var content);
        sell.sellWindow = window;
        // The bottom inset of 46 clears the price strip, which is 38 high.
        sell.sell_items_parent = OlderItemSlots.Grid<UI_Sell_Item_Area>(content, "For Sale", Columns, 0, 46, 0, 0);
        sell.base_sell_slot = OlderItemSlots.Template<UI_Sell_Item_Slot>();
        var price = UiKit.Node(content, "Price").Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 38));
        sell.PriceContainer = price.GameObject;
        UiKit.Text(price.Transform, "Total", "Total:", 14f, UiTheme.TextDim).RectTransform.Place(Vector2.Zero, new Vector2(0.25f, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        sell.PriceText = UiKit.Text(price.Transform, "Coins", "0", 15f, UiTheme.Gold);
        sell.PriceText.RectTransform.Place(new Vector2(0.25f, 0), new Vector2(0.6f, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var button = UiKit.Button(price.Transform, "Sell", "Sell", UiTheme.Button, sell.SellButton, 15f);
        button.RectTransform().Place(new Vector2(0.62f, 0.05f), new Vector2(1, 0.95f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Looks up the shell's close button by its path of object names, so renaming either part
        // there breaks the link. The lookup tolerates a missing button without an error, but then
        // closing the window would no longer call ClosedSellWindow.
        var close = window.Transform.Find("Title Strip/Close")?.GameObject.GetComponent<Button>();
        close?.OnClick.AddListener(sell.ClosedSellWindow);
    }

    /// <summary>A row of ingredient slots and the craft button.</summary>
    private static GameObject CraftingWindow(Transform windows, UI_Crafting_Window crafting)
    {
        var window = Window(windows, "Crafting Window", "Crafting", new Vector2(OlderItemSlots.GridWidth(IngredientSlots) + 32, 190), out var content);
        Caption(content, "Hint", 0, 20, "Put two or more items together:");
        IngredientRow(content, "Ingredients", "Ingredient ", 26);

        // The handler reads CraftingWindow when clicked, not now: Build assigns it only after this
        // method has returned.
        var craft = UiKit.Button(content, "Craft", "Craft", UiTheme.Button, () => crafting.Craft(crafting.CraftingWindow), 15f);
        craft.RectTransform().Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(140, 34));
        return window;
    }

    /// <summary>The gift window: the recipient's name, a row of ingredient slots the bag's items are dragged into, and the send button (hidden).</summary>
    public static GameObject GiftWindow(Transform windows, Commerce.GI_GiftController gift)
    {
        ArgumentNullException.ThrowIfNull(gift);
        var window = Window(windows, "Gift Window", "Send a Gift", new Vector2(OlderItemSlots.GridWidth(IngredientSlots) + 32, 236), out var content);
        Caption(content, "Hint", 0, 20, "Drag up to four items here:");
        var field = UiKit.Field(content, "Recipient", "Recipient's name", 16);
        field.RectTransform().Place(TopLeft, new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(0, 30));
        // Starts at 62, below the hint (0 to 20) and the name field (24 to 54).
        IngredientRow(content, "Gift Slots", "Gift Slot ", 62);

        // As with crafting, the window is read from the controller at the click, because it is
        // assigned only after the button is made.
        var send = UiKit.Button(content, "Send Gift", "Send Gift", UiTheme.Button, () => gift.SendGift(gift.OlderGiftWindow), 15f);
        send.RectTransform().Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(140, 34));
        (gift.OlderGiftWindow, gift.OlderRecipientText) = (window, field);
        // Hidden once everything is in place; whoever opens the gift window has to activate it.
        window.SetActive(false);
        return window;
    }

    /// <summary>A row of <see cref="IngredientSlots"/> ingredient slots across the window, its top that far down.</summary>
    private static void IngredientRow(Transform content, string name, string slotName, float top)
    {
        // The row is one slot high with a gap above and below: 48 + 2 * 6 = 60.
        var row = UiKit.Node(content, name).Place(TopLeft, new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(0, OlderItemSlots.SlotSize + (2 * OlderItemSlots.Gap)));
        UiKit.SetPanel(row.GameObject.AddComponent<Image>(), UiTheme.Field);
        for (var i = 0; i < IngredientSlots; i++)
        {
            // Names are numbered from 1, such as "Ingredient 1" to "Ingredient 4", in invariant
            // digits so that they do not vary with the player's language settings.
            var slot = OlderItemSlots.Slot<UI_Ingredient_Item_Slot>(row.Transform, slotName + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // With four slots x is 6, 60, 114 and 168. The last slot ends at 216, and one more gap
            // gives 222, exactly GridWidth(4), which the window width is based on.
            RectTransform.Of(slot.GameObject).AnchoredPosition = new Vector2(OlderItemSlots.Gap + (i * (OlderItemSlots.SlotSize + OlderItemSlots.Gap)), -OlderItemSlots.Gap);
        }
    }

    /// <summary>The tooltip panel (name, upgrade level, type, stats, flavour), hidden.</summary>
    private static GameObject TooltipPanel(Transform canvas, UI_Item_Tooltip_Controller tooltip)
    {
        var panel = UiKit.Node(canvas, "Item Tooltip").Pin(new Vector2(0.5f), Vector2.Zero, new Vector2(240, 180));
        UiKit.Panel(panel.Transform, "Body", UiTheme.Toast).RectTransform.FillParent();
        panel.GameObject.AddComponent<UI_Window_BringToFront>();
        // The five captions are bands measured from the panel's top, the last ending at 174 of
        // 180. The stats get the tallest, 80, so making one band higher means moving those below
        // it.
        tooltip.ItemNameText = Caption(panel.Transform, "Name", 8, 22, string.Empty, 15f);
        tooltip.ItemMaxUpgradeLevelText = Caption(panel.Transform, "Upgrade", 30, 18, string.Empty, 12f);
        tooltip.ItemItemTypeText = Caption(panel.Transform, "Type", 48, 18, string.Empty, 12f);
        tooltip.ItemStatsText = Caption(panel.Transform, "Stats", 68, 80, string.Empty, 12f);
        tooltip.ItemFlavorText = Caption(panel.Transform, "Flavour", 150, 24, string.Empty, 11f);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
