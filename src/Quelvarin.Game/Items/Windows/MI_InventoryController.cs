using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Items.Windows;

/// <summary>
/// The inventory window: the bag's list filed into five categories (equipable items, the worn gear,
/// cosmetics, materials, key items), the "EQ" and lock marks, the bag count the capacity display
/// reads, and the new-item marks of items that arrive after the initial load. The shop and the bank
/// reuse its list in their own modes.
/// </summary>
public class MI_InventoryController : Behaviour
{
    public const int EquippedCategory = 1;

    public readonly Dictionary<int, string> ItemCategories = new()
    {
        [0] = "Equipable Items",
        [1] = "Equipped Gear",
        [2] = "Cosmetic Items",
        [3] = "Materials",
        [4] = "Key Items",
    };

    public int current_category_index;
    public bool added_all_initial_items;

    public GameObject? InventoryMenu;
    public MI_HalfItemList? InventoryHalfItemList;
    public GameObject? PlayerStatsHalf;
    public Label? InventoryCategoryText;
    public Label? InventoryTitleText;
    public GameObject? background;

    /// <summary>Shows the screen this window is part of (the item window with this half), where <see cref="background"/> alone does not.</summary>
    public Action? OpenScreen;
    public GameObject? InventoryNewItemNotification;
    public GameObject? EmptyCategoryMessage;
    public GameObject? ItemContainerScrollArea;

    /// <summary>Bounces the inventory button when a new item arrives (its animator's "jump").</summary>
    public Action? InventoryButtonJump;

    private string titledFor = string.Empty;

    protected override void OnEnable() => SetTitle();

    protected override void Update()
    {
        if (InventoryMenu != null && InventoryMenu.ActiveInHierarchy && InventoryNewItemNotification != null && InventoryNewItemNotification.ActiveSelf)
        {
            InventoryNewItemNotification.SetActive(false);
        }
    }

    /// <summary>"Kiras' Items", "Kira's Items": the character's name in title case with its possessive.</summary>
    public static string TitleFor(string characterName) => MUDUtils.AddPossesive(MUDUtils.UppercaseFirst(characterName ?? string.Empty)) + " Items";

    private void SetTitle()
    {
        var name = MUDPlayerStats.character_name ?? string.Empty;
        if (InventoryTitleText != null && name != titledFor)
        {
            titledFor = name;
            InventoryTitleText.Text = TitleFor(name);
        }
    }

    public bool IsOpen => InventoryMenu != null && InventoryMenu.ActiveInHierarchy;

    /// <summary>Opens the bag: the list in inventory mode, the first category with its name.</summary>
    public void ShowInventory()
    {
        SetTitle();
        background?.SetActive(true);
        OpenScreen?.Invoke();
        InventoryMenu?.SetActive(true);
        PlayerStatsHalf?.SetActive(true);
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        InventoryHalfItemList?.SetCurrentListMode(MI_HalfItemList.ItemListMode.Inventory);
        // The first category, drawn whole (its label too) even when it already is the current one.
        current_category_index = 0;
        SetCurrentCategory();
    }

    /// <summary>Closes the bag (and whatever half of the screen it shared).</summary>
    public void HideInventory()
    {
        InventoryMenu?.SetActive(false);
        PlayerStatsHalf?.SetActive(false);
        background?.SetActive(false);
    }

    /// <summary>
    /// Lists an item: filtered by the category and counted; the view switches to its category; once
    /// the initial load is over the row shines and, unless told not to, is marked new with the badge
    /// and the button's bounce; then the list scrolls to the bottom. An id listed already changes nothing.
    /// </summary>
    public void AddItemToInventory(string item_id, bool dont_set_as_new)
    {
        var entry = InventoryHalfItemList?.AddItemToItemList(item_id);
        if (entry == null)
        {
            return;
        }

        entry.GameObject.SetActive(ShouldItemBeActiveWhenFiltered(entry));
        resetInventoryItemCount();
        var category = entry.GetItemData()?.getCategory() ?? 0;
        if (category != current_category_index)
        {
            current_category_index = category;
            SetCurrentCategory();
        }

        if (added_all_initial_items)
        {
            entry.ShineOnce();
            if (!dont_set_as_new)
            {
                entry.SetAsNewItem();
                if (!IsOpen)
                {
                    InventoryNewItemNotification?.SetActive(true);
                }

                InventoryButtonJump?.Invoke();
            }
        }

        InventoryHalfItemList!.ScrollToBottom();
    }

    public void RemoveItemFromInventory(string item_id)
    {
        InventoryHalfItemList?.RemoveItemFromItemList(item_id);
        resetInventoryItemCount();
    }

    public void SetItemAsEquipped(string item_id, bool equipped)
    {
        var entry = InventoryHalfItemList?.GetItemEntryFromItemList(item_id);
        if (entry == null)
        {
            return;
        }

        entry.SetIsEquipped(equipped);
        entry.GameObject.SetActive(ShouldItemBeActiveWhenFiltered(entry));
        resetInventoryItemCount();
    }

    public void SetItemBlockOption(MI_ItemEntry entry, bool block)
    {
        ArgumentNullException.ThrowIfNull(entry);
        entry.SetBlockOption(block);
    }

    public void SetItemBlockOption(string item_id, bool block) => InventoryHalfItemList?.GetItemEntryFromItemList(item_id)?.SetBlockOption(block);

    public void InitialInventoryAddingComplete() => added_all_initial_items = true;

    public void SetAllItemsAsNotNew()
    {
        if (InventoryHalfItemList == null)
        {
            return;
        }

        foreach (var entry in InventoryHalfItemList.GetItemList())
        {
            entry.UnsetAsNewItem();
        }
    }

    public void PreviousCategory() => StepCategory(-1);

    public void NextCategory() => StepCategory(1);

    private void StepCategory(int step)
    {
        var count = ItemCategories.Count;
        current_category_index = (((current_category_index + step) % count) + count) % count;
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

    /// <summary>Redraws: the category's label, the filter over every row, the scroll at the top, the count.</summary>
    public void SetCurrentCategory()
    {
        if (InventoryCategoryText != null)
        {
            InventoryCategoryText.Text = ItemCategories.GetValueOrDefault(current_category_index, string.Empty);
        }

        ApplyFilter();
        InventoryHalfItemList?.ResetScroll();
        resetInventoryItemCount();
    }

    private void ApplyFilter()
    {
        var parent = InventoryHalfItemList?.ItemListParent;
        if (parent == null)
        {
            return;
        }

        foreach (var child in parent.Children)
        {
            var entry = child.GetComponent<MI_ItemEntry>();
            child.GameObject.SetActive(entry != null && ShouldItemBeActiveWhenFiltered(entry));
        }
    }

    /// <summary>-1 shows every row; "Equipped Gear" shows exactly the worn rows; another category its own rows that are not worn.</summary>
    public bool ShouldItemBeActiveWhenFiltered(MI_ItemEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (current_category_index == -1)
        {
            return true;
        }

        if (current_category_index == EquippedCategory)
        {
            return entry.GetIsEquipped();
        }

        return !entry.GetIsEquipped() && entry.GetItemData()?.getCategory() == current_category_index;
    }

    /// <summary>The bag count (rows that weigh and are not worn) for the capacity display; then the empty-category message.</summary>
    public void resetInventoryItemCount()
    {
        if (InventoryHalfItemList != null)
        {
            UI_Currency_Weight_Area.setCurrentItemsCount(InventoryHalfItemList.GetItemWeight(true));
        }

        ShowEmptyCategoryMessage();
    }

    private void ShowEmptyCategoryMessage() =>
        MI_HalfItemList.ShowWhetherEmpty(InventoryHalfItemList, ShouldItemBeActiveWhenFiltered, EmptyCategoryMessage, ItemContainerScrollArea);
}
