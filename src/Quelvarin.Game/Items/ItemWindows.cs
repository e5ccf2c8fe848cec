using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items.Commerce;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Net;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Notices;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Items;

/// <summary>
/// The item windows of a session, and what the rest of the game knows of them: one window with the
/// bag's list on its right half and, on its left, the worn gear and stats, the bank or an NPC's shop;
/// the item action pop-up and its two questions; the bag button of the head-up display. The server's
/// item commands reach them through the handler this registers while it lives. Key I opens and closes
/// the bag; B and V ask the server for the bank and the shop of the NPC the player stands by. The
/// window stops the game's input while it is open (the keyboard shortcuts too), so Escape is its own:
/// it closes the item action pop-up first, then the window. A new map closes a bank or shop: the
/// server opened it for the place the player left.
/// </summary>
public class ItemWindows : Behaviour
{
    public GameObject? window;
    public UI_Window_Toggle_Controller? toggles;
    public MI_InventoryController? inventory;
    public MI_EquipmentController? equipment;
    public MI_BankController? bank;
    public MI_ShopController? shop;
    public MI_ItemActionWindow? actionWindow;
    public MI_HalfItemList? inventoryList;
    public MI_HalfItemList? bankList;
    public MI_HalfItemList? shopList;
    public Label? title;

    public KeyCode InventoryKey = KeyCode.I;
    public KeyCode BankKey = KeyCode.B;
    public KeyCode ShopKey = KeyCode.V;
    public KeyCode CashShopKey = KeyCode.K;
    public KeyCode GiftKey = KeyCode.G;
    public KeyCode TransmogKey = KeyCode.J;

    public MI_CraftingController? crafting;
    public MI_TransmogController? transmog;
    public GI_GiftController? gift;
    public MI_QuelvarinShop? cashShop;
    public MI_Lightroom? lightroom;

    /// <summary>False while the older windows have key I.</summary>
    public bool InventoryKeyEnabled = true;

    private readonly MI_ItemCommands commands = new();
    private readonly CommerceCommands commerce = new();

    /// <summary>The handler the server's item commands go to.</summary>
    public MI_ItemCommands Commands => commands;

    protected override void Awake()
    {
        commands.Inventory = inventory;
        commands.Bank = bank;
        commands.Equipment = equipment;
        commands.Shop = shop;
        ServerCommandHandlers.Current.Items.Register(commands);
        (commerce.Crafting, commerce.Transmog, commerce.Gift, commerce.Shop) = (crafting, transmog, gift, cashShop);
        ServerCommandHandlers.Current.Commerce.Register(commerce);
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        ServerCommandHandlers.Current.Items.Unregister(commands);
        ServerCommandHandlers.Current.Commerce.Unregister(commerce);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (bank is { IsOpen: true } || shop is { IsOpen: true })
        {
            CloseWindow();
        }
    }

    public bool IsOpen => window != null && window.ActiveInHierarchy;

    protected override void Update()
    {
        if (IsOpen && Input.GetKeyDown(KeyCode.Escape))
        {
            if (actionWindow?.ActionWindowObject is { ActiveSelf: true } popup)
            {
                popup.SetActive(false);
            }
            else
            {
                CloseWindow();
            }
        }
        else if (InventoryKeyEnabled && Input.GetKeyDown(InventoryKey))
        {
            ToggleInventory();
        }
        else if (Input.GetKeyDown(BankKey))
        {
            ItemMessages.Send("open_bank");
        }
        else if (Input.GetKeyDown(ShopKey))
        {
            ItemMessages.Send("open_shop");
        }
        else if (Input.GetKeyDown(CashShopKey))
        {
            cashShop?.ToggleQuelvarinShop();
        }
        else if (Input.GetKeyDown(GiftKey))
        {
            gift?.ToggleGiftWindow();
        }
        else if (Input.GetKeyDown(TransmogKey))
        {
            transmog?.OpenTransmogWindow();
        }
    }

    /// <summary>The bag button and key I: opens the bag with the worn gear, or closes the window.</summary>
    public void ToggleInventory()
    {
        if (IsOpen && inventory != null && inventory.PlayerStatsHalf != null && inventory.PlayerStatsHalf.ActiveSelf)
        {
            CloseWindow();
            return;
        }

        OpenInventory();
    }

    public void OpenInventory()
    {
        bank?.CloseBank();
        shop?.CloseShop();
        CloseCommerceHalves();
        ShowWindow();
        SetTitle(inventory != null ? MI_InventoryController.TitleFor(Session.MUDPlayerStats.character_name) : string.Empty);
        inventory?.ShowInventory();
    }

    /// <summary>Shows the window (placed the first time, in front), leaving its halves as they are.</summary>
    public void ShowWindow()
    {
        if (window == null)
        {
            return;
        }

        if (!window.ActiveInHierarchy)
        {
            if (toggles != null)
            {
                toggles.ToggleWindow(window, true, 1f);
            }
            else
            {
                window.SetActive(true);
            }
        }
        else
        {
            window.GetComponent<UI_Window_BringToFront>()?.BringToFront();
        }
    }

    public void CloseWindow()
    {
        actionWindow?.ActionWindowObject?.SetActive(false);
        if (window != null && window.ActiveSelf)
        {
            if (toggles != null)
            {
                toggles.ToggleWindow(window, true, 1f);
            }
            else
            {
                window.SetActive(false);
            }
        }

        CloseCommerceHalves();
        inventoryList?.SetCurrentListMode(MI_HalfItemList.ItemListMode.Inventory);
    }

    /// <summary>The smith's, the table's and the gift's halves close (their marks in the bag go).</summary>
    public void CloseCommerceHalves()
    {
        crafting?.CloseCraftingWindow();
        transmog?.CloseTransmogWindow();
        gift?.CloseGiftWindow();
    }

    public void SetTitle(string text)
    {
        if (title != null)
        {
            title.Text = text;
        }
    }

    /// <summary>
    /// Builds the windows under a canvas's window container, with the bag button on the head-up
    /// display, and returns them (their handler registers as they wake).
    /// </summary>
    public static ItemWindows Create(Transform owner, Transform windows, UI_Window_Toggle_Controller? toggles, Transform? hud,
        UI_General_UI_Controller? generalInterface, UI_Notification_Controller? notifications)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(windows);
        var root = new GameObject("Item Windows", owner);
        root.SetActive(false);
        var items = root.AddComponent<ItemWindows>();
        items.toggles = toggles;
        ItemWindowsLayout.Build(items, windows, hud, generalInterface, notifications);
        if (Host.Current.Options.DevelopmentBuild)
        {
            root.AddComponent<ItemWindowsDevLog>().windows = items;
            root.AddComponent<CommerceDevLog>().windows = items;
        }

        root.SetActive(true);
        return items;
    }
}
