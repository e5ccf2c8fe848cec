using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items.Windows;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The inventory panel: a fixed grid of 36 bag cells and a second grid of 36 that shows a shop's goods
/// or one page of the bank, with the bank's page tabs. It is filled only by whole listings from the
/// server, each cell standing for its place in the listing.
/// </summary>
public class InventoryManager : Behaviour
{
    public const int GridSide = 6;
    public const int CellCount = GridSide * GridSide;
    public const float CellStep = 42f;
    public const float BankTabStep = 37f;
    public const int ShopQuantity = 999;

    public sealed class InventoryItem
    {
        public string item_id = string.Empty;
        public BigInteger quantity;
        public bool is_equipped;
    }

    public List<InventoryItem> inventory = new();
    public List<InventoryItem> shopItems = new();

    /// <summary>The cell templates placed in the panel: the grids are laid out from them.</summary>
    public GameObject? inventoryItemSlotToCopy;
    public GameObject? shopItemSlotToCopy;

    /// <summary>Makes a cell like the templates under a parent.</summary>
    public Func<Transform, GameObject>? cellPrefab;

    public InventoryItemSlot[] inventoryItemSlots = Array.Empty<InventoryItemSlot>();
    public InventoryItemSlot[] shopItemSlots = Array.Empty<InventoryItemSlot>();
    public Label? shopNameTextBox;
    public bool bank_is_open;
    public bool shop_is_open;

    /// <summary>The page tab template placed in the panel, and the maker of its copies.</summary>
    public GameObject? baseBankTab;
    public Func<Transform, GameObject>? bankTabPrefab;

    public int numberOfBankTabs = 8;
    public GameObject[] bankTabs = Array.Empty<GameObject>();
    public int current_bank_tab;
    public GameObject? bankSortButton;
    public int onNewInventoryLoadAutoPressItemAtPosition = -1;
    public bool onNewInventoryLoadAutoPressItemShop;
    public bool onNewInventoryLoadAutoPressItemBank;

    /// <summary>The panel's item table.</summary>
    public ItemManager? item_manager;

    private InventoryInfobox? infobox;
    private Net.ServerConnector? connector;

    protected override void Awake()
    {
        OlderScene.Find(ref item_manager);
        inventoryItemSlots = Grid(inventoryItemSlotToCopy);
        shopItemSlots = Grid(shopItemSlotToCopy);
        bankTabs = Tabs();
    }

    public int GetCurrentBankTab() => current_bank_tab;

    public void SetOnNewInventoryLoadAutoPressItemAtPosition(int index, bool shop, bool bank)
    {
        onNewInventoryLoadAutoPressItemAtPosition = index;
        onNewInventoryLoadAutoPressItemShop = shop;
        onNewInventoryLoadAutoPressItemBank = bank;
    }

    public void requestSort() => Send("sort_inv");

    public void requestBankSort() => Send("sort_bank");

    /// <summary>
    /// The bag listing: after a leading field, triples of item id, quantity (decimal, any length) and
    /// worn flag. The cells show it and the cell acted on last is selected again.
    /// </summary>
    public void parseInventory(IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        Log.Info("Received Inventory from Server.");
        inventory.Clear();
        var box = OlderScene.Find(ref infobox);
        if (box == null)
        {
            return;
        }

        box.hideInfobox();
        for (var i = 1; i + 2 < arguments.Count; i += 3)
        {
            inventory.Add(Entry(arguments[i], arguments[i + 1], arguments[i + 2]));
        }

        Fill(inventoryItemSlots, inventory, false, false);
        Log.Info("Inventory re-selection: " + onNewInventoryLoadAutoPressItemAtPosition.ToString(CultureInfo.InvariantCulture));
        var at = onNewInventoryLoadAutoPressItemAtPosition;
        if (at >= 0 && at < CellCount)
        {
            var cells = onNewInventoryLoadAutoPressItemShop || onNewInventoryLoadAutoPressItemBank ? shopItemSlots : inventoryItemSlots;
            if (at < cells.Length)
            {
                cells[at].on_pressed(true);
            }
        }
    }

    /// <summary>A shop listing: its name, then the ids of its goods.</summary>
    public void parseShop(IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        shopItems.Clear();
        SetShopName(arguments);
        for (var i = 1; i < arguments.Count; i++)
        {
            shopItems.Add(new InventoryItem { item_id = arguments[i], quantity = ShopQuantity });
        }

        Fill(shopItemSlots, shopItems, true, false);
        shop_is_open = true;
        bank_is_open = false;
        ShowTabs(0);
        bankSortButton?.SetActive(false);
    }

    /// <summary>A bank page: its name, the number of extra pages, the page shown, then pairs of item id and quantity.</summary>
    public void parseBank(IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        shopItems.Clear();
        SetShopName(arguments);
        var extraPages = arguments.Count > 1 ? Number(arguments[1], "extra bank pages") : 0;
        current_bank_tab = arguments.Count > 2 ? Number(arguments[2], "bank page") : 0;
        for (var i = 3; i + 1 < arguments.Count; i += 2)
        {
            shopItems.Add(Entry(arguments[i], arguments[i + 1], "False"));
        }

        Fill(shopItemSlots, shopItems, false, true);
        bank_is_open = true;
        shop_is_open = false;
        ShowTabs(extraPages > 0 ? Math.Min(extraPages + 1, numberOfBankTabs) : 0);
        bankSortButton?.SetActive(true);
    }

    /// <summary>Tints a bag cell's icon while its item is chosen to be used with something (magenta), else back to worn blue or white.</summary>
    public void toggleItemAsUseWith(bool on, int index)
    {
        if (index < 0 || index >= inventoryItemSlots.Length || inventoryItemSlots[index].iconImage is not { } icon)
        {
            return;
        }

        icon.Color = on ? InventoryItemSlot.UseWithTint : inventoryItemSlots[index].equipped ? InventoryItemSlot.EquippedTint : Color.White;
    }

    /// <summary>
    /// Every cell is reset, then cell k shows entry k (up to 36). An entry that cannot be read, or that
    /// the item table does not know, leaves its cell empty (logged), so every other cell keeps its place.
    /// </summary>
    private void Fill(InventoryItemSlot[] cells, List<InventoryItem> entries, bool shop, bool bank)
    {
        var table = OlderScene.Find(ref item_manager);
        for (var k = 0; k < cells.Length; k++)
        {
            var cell = cells[k];
            cell.ResetCell();
            cell.is_shop_item = shop;
            cell.is_bank_item = bank;
            if (k >= entries.Count)
            {
                continue;
            }

            var entry = entries[k];
            if (entry.item_id.Length == 0)
            {
                continue;
            }

            if (table == null || !table.TryGetItemInfo(entry.item_id, out _))
            {
                Log.Warning("Item \"" + entry.item_id + "\" is not in the item table; its cell stays empty.");
                continue;
            }

            cell.show_item(entry.item_id, entry.quantity, k, entry.is_equipped);
        }
    }

    private static InventoryItem Entry(string id, string quantity, string equipped)
    {
        if (!BigInteger.TryParse(quantity, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || !bool.TryParse(equipped, out var worn))
        {
            Log.Warning("Unreadable listing entry \"" + id + "\" (" + quantity + ", " + equipped + "); its cell stays empty.");
            return new InventoryItem();
        }

        return new InventoryItem { item_id = id ?? string.Empty, quantity = count, is_equipped = worn };
    }

    private static int Number(string text, string what)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            return n;
        }

        Log.Warning("Unreadable " + what + " \"" + text + "\"; 0 is used.");
        return 0;
    }

    private void SetShopName(IReadOnlyList<string> arguments)
    {
        if (shopNameTextBox != null)
        {
            shopNameTextBox.Text = arguments.Count > 0 ? arguments[0] : string.Empty;
        }
    }

    /// <summary>Tabs 0 … count − 1 are shown, the others hidden.</summary>
    private void ShowTabs(int count)
    {
        for (var i = 0; i < bankTabs.Length; i++)
        {
            bankTabs[i].SetActive(i < count);
        }
    }

    private void Send(string message) => OlderScene.Send(ref connector, message);

    /// <summary>A copy takes the template's anchors, pivot and size, at the template's position moved by an offset.</summary>
    private static void PlaceLike(GameObject copy, RectTransform template, Vector2 offset)
    {
        var rect = RectTransform.Of(copy);
        rect.AnchorMin = template.AnchorMin;
        rect.AnchorMax = template.AnchorMax;
        rect.Pivot = template.Pivot;
        rect.SizeDelta = template.SizeDelta;
        rect.AnchoredPosition = template.AnchoredPosition + offset;
    }

    /// <summary>6 rows of 6 cells copied from a template, 42 units apart, in index order (row × 6 + column); the template is then hidden.</summary>
    private InventoryItemSlot[] Grid(GameObject? template)
    {
        if (template == null || cellPrefab == null || template.Transform.Parent is not { } parent)
        {
            return Array.Empty<InventoryItemSlot>();
        }

        var origin = RectTransform.Of(template);
        var cells = new InventoryItemSlot[CellCount];
        for (var row = 0; row < GridSide; row++)
        {
            for (var column = 0; column < GridSide; column++)
            {
                var copy = cellPrefab(parent);
                copy.SetActive(true);
                PlaceLike(copy, origin, new Vector2(CellStep * column, -CellStep * row));
                cells[(row * GridSide) + column] = copy.GetComponent<InventoryItemSlot>() ?? copy.AddComponent<InventoryItemSlot>();
            }
        }

        template.SetActive(false);
        return cells;
    }

    /// <summary>The bank's page tabs, each 37 units below the one before, labelled "Page 1", "Page 2"…, hidden; the template goes.</summary>
    private GameObject[] Tabs()
    {
        if (baseBankTab == null || bankTabPrefab == null || baseBankTab.Transform.Parent is not { } parent)
        {
            return Array.Empty<GameObject>();
        }

        var origin = RectTransform.Of(baseBankTab);
        var tabs = new GameObject[Math.Max(0, numberOfBankTabs)];
        for (var i = 0; i < tabs.Length; i++)
        {
            var copy = bankTabPrefab(parent);
            PlaceLike(copy, origin, new Vector2(0f, -BankTabStep * i));
            (copy.GetComponent<bankTab>() ?? copy.AddComponent<bankTab>()).SetTabNumber(i);
            foreach (var label in copy.GetComponentsInChildren<Label>(true))
            {
                label.Text = "Page " + (i + 1).ToString(CultureInfo.InvariantCulture);
            }

            copy.SetActive(false);
            tabs[i] = copy;
        }

        Destroy(baseBankTab);
        return tabs;
    }
}
