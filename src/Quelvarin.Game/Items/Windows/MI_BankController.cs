using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Notices;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Items.Windows;

/// <summary>
/// The bank: the bag on one half (the inventory's list in banking mode) and the banked items on the
/// other, sorted and filtered by three categories. Deposits and withdrawals move the row at once and
/// tell the server. The server fills the bank's list; the client never empties it.
/// </summary>
public class MI_BankController : Behaviour
{
    public const string BankFull = "Your bank is full.";

    public readonly Dictionary<int, string> ItemCategories = new();
    public int current_category_index;
    public bool wasBankInitialized;
    public MI_InventoryController? inventory_controller;
    public MI_EquipmentController? equipment_controller;

    public GameObject? InventoryHalf;
    public GameObject? BankHalf;
    public MI_HalfItemList? InventoryHalfItemList;
    public MI_HalfItemList? BankHalfItemList;
    public Label? BankItemCountText;
    public GameObject? background;

    /// <summary>Shows the screen this window is part of (the item window with this half), where <see cref="background"/> alone does not.</summary>
    public Action? OpenScreen;
    public Label? InventoryCategoryText;
    public GameObject? EmptyCategoryMessage;
    public GameObject? ItemContainerScrollArea;

    /// <summary>Whether the interface is shown (the bank waits for it before opening).</summary>
    public UI_General_UI_Controller? generalInterface;

    public UI_Notification_Controller? notifications;

    private static readonly int[] CategoryCycle = [0, 2, 3];

    protected override void Awake() => PrepareBank();

    /// <summary>Builds the categories once: equipable items, cosmetics, materials, and a number the arrows never reach.</summary>
    public void PrepareBank()
    {
        if (wasBankInitialized)
        {
            return;
        }

        wasBankInitialized = true;
        ItemCategories[0] = "Equipable Items";
        ItemCategories[1] = "(SOMETHING BROKE)";
        ItemCategories[2] = "Cosmetic Items";
        ItemCategories[3] = "Materials";
    }

    public bool IsOpen => BankHalf != null && BankHalf.ActiveInHierarchy;

    /// <summary>Opens the bank once the interface is visible.</summary>
    public void OpenBank() => StartCoroutine(OpenWhenInterfaceShows());

    private IEnumerator OpenWhenInterfaceShows()
    {
        while (generalInterface != null && generalInterface.IsAlive() && !generalInterface.IsGeneralUIVisible())
        {
            yield return null;
        }

        SetBankCountText();
        background?.SetActive(true);
        OpenScreen?.Invoke();
        InventoryHalfItemList?.SetCurrentListMode(MI_HalfItemList.ItemListMode.BankingInventory);
        BankHalfItemList?.SetCurrentListMode(MI_HalfItemList.ItemListMode.Bank);
        InventoryHalf?.SetActive(true);
        BankHalf?.SetActive(true);
        if (inventory_controller != null)
        {
            // The bag's first category, drawn whole (its label too) even when it already is the current one.
            inventory_controller.current_category_index = 0;
            inventory_controller.SetCurrentCategory();
        }

        Audio_SFXJukeBox.Instance?.PlayClickButton();
        BankHalfItemList?.SortItems();
        // Category 0, drawn whole (its label too) even when it already is the current one.
        current_category_index = 0;
        SetCurrentCategory();
    }

    public void CloseBank()
    {
        BankHalf?.SetActive(false);
        InventoryHalf?.SetActive(false);
        background?.SetActive(false);
    }

    /// <summary>
    /// Lists a banked item; filtered and counted. Unless told not to sort (the server's fill), the
    /// bank switches to its category, sorts, centres the row and shines it.
    /// </summary>
    public void AddItemToBank(string item_id, bool force_no_sort)
    {
        PrepareBank();
        var entry = BankHalfItemList?.AddItemToItemList(item_id);
        if (entry == null)
        {
            return;
        }

        entry.GameObject.SetActive(ShouldShow(entry));
        SetBankCountText();
        if (force_no_sort)
        {
            return;
        }

        var category = entry.GetItemData()?.getCategory() ?? 0;
        if (category != current_category_index)
        {
            current_category_index = category;
            SetCurrentCategory();
        }

        BankHalfItemList!.SortItems();
        BankHalfItemList.ScrollToTarget(entry);
        entry.ShineOnce();
    }

    /// <summary>From the bag to the bank: refused when the bank is full (a notice) or for a key item; a worn item is taken off first.</summary>
    public void RequestDepositItem(MI_ItemEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if ((BankHalfItemList?.GetItemWeight(false) ?? 0) >= MUDConstants.MAX_BANK_ITEMS)
        {
            notifications?.AddNotification(null, BankFull, false, null);
            return;
        }

        var data = entry.GetItemData();
        if (data == null || data.IsKeyItem())
        {
            return;
        }

        var id = entry.GetItemId();
        var locked = entry.GetBlockOption();
        if (entry.GetIsEquipped())
        {
            equipment_controller?.TryToUnequipItem(entry);
        }

        inventory_controller?.RemoveItemFromInventory(id);
        ItemMessages.Send("deposit:" + id);
        Audio_SFXJukeBox.Instance?.PlayBankWithdrawDeposit();
        AddItemToBank(id, false);
        SetItemBlockOption(id, locked);
        SetBankCountText();
    }

    /// <summary>From the bank to the bag (not marked new); the lock goes along.</summary>
    public void RequestWithdrawItem(MI_ItemEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var id = entry.GetItemId();
        var locked = entry.GetBlockOption();
        RemoveItemFromBank(id);
        SetBankCountText();
        ItemMessages.Send("withdraw:" + id);
        Audio_SFXJukeBox.Instance?.PlayBankWithdrawDeposit();
        inventory_controller?.AddItemToInventory(id, true);
        inventory_controller?.SetItemBlockOption(id, locked);
    }

    public void RemoveItemFromBank(string item_id) => BankHalfItemList?.RemoveItemFromItemList(item_id);

    public void SetItemBlockOption(string item_id, bool block) => BankHalfItemList?.GetItemEntryFromItemList(item_id)?.SetBlockOption(block);

    public void SetItemBlockOption(MI_ItemEntry entry, bool block)
    {
        ArgumentNullException.ThrowIfNull(entry);
        entry.SetBlockOption(block);
    }

    /// <summary>Steps over equipable items, cosmetics and materials, wrapping around.</summary>
    public void NextCategory() => StepCategory(1);

    public void PreviousCategory() => StepCategory(-1);

    private void StepCategory(int step)
    {
        var at = Array.IndexOf(CategoryCycle, current_category_index);
        at = at < 0 ? 0 : (((at + step) % CategoryCycle.Length) + CategoryCycle.Length) % CategoryCycle.Length;
        current_category_index = CategoryCycle[at];
        Audio_SFXJukeBox.Instance?.PlayZoomInButton();
        SetCurrentCategory();
    }

    public void SetCategory(int category)
    {
        if (category != current_category_index)
        {
            current_category_index = category;
            SetCurrentCategory();
        }
    }

    public void SetCurrentCategory()
    {
        PrepareBank();
        if (InventoryCategoryText != null)
        {
            InventoryCategoryText.Text = ItemCategories.GetValueOrDefault(current_category_index, string.Empty);
        }

        ApplyFilter();
        BankHalfItemList?.SortItems();
        BankHalfItemList?.ResetScroll();
        ShowEmptyCategoryMessage();
    }

    private void ApplyFilter()
    {
        if (BankHalfItemList == null)
        {
            return;
        }

        foreach (var entry in BankHalfItemList.GetItemList())
        {
            entry.GameObject.SetActive(ShouldShow(entry));
        }

        ShowEmptyCategoryMessage();
    }

    public bool ShouldShow(MI_ItemEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return current_category_index == -1 || entry.GetItemData()?.getCategory() == current_category_index;
    }

    public void SetBankCountText()
    {
        if (BankItemCountText != null && BankHalfItemList != null)
        {
            BankItemCountText.Text = BankHalfItemList.GetTextItemCountForBank();
        }

        ShowEmptyCategoryMessage();
    }

    private void ShowEmptyCategoryMessage() =>
        MI_HalfItemList.ShowWhetherEmpty(BankHalfItemList, ShouldShow, EmptyCategoryMessage, ItemContainerScrollArea);
}
