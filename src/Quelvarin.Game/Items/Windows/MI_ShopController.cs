using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Items.Windows;

/// <summary>
/// An NPC's shop: its goods on one half (buy mode), the bag on the other (the inventory's list in sell
/// mode). The server describes the shop and opens it; buying sends "shopbuy:" with the shop's id and
/// the good's id, selling removes the item from the bag at once and sends "shopsell:". Coins and the
/// bag change only through the server's answers.
/// </summary>
public class MI_ShopController : Behaviour
{
    public string shop_id = string.Empty;
    public MI_HalfItemList? ShopHalfItemList;
    public MI_HalfItemList? InventoryHalfItemList;
    public GameObject? InventoryHalf;
    public GameObject? ShopHalf;
    public Label? ShopTitleText;
    public GameObject? background;

    /// <summary>Shows the screen this window is part of (the item window with this half), where <see cref="background"/> alone does not.</summary>
    public Action? OpenScreen;
    public MI_InventoryController? inventory_controller;
    public MI_EquipmentController? equipment_controller;
    public UI_General_UI_Controller? generalInterface;

    public bool IsOpen => ShopHalf != null && ShopHalf.ActiveInHierarchy;

    public void ClearShop()
    {
        shop_id = string.Empty;
        ShopHalfItemList?.ClearItemsInList();
    }

    public void SetShopId(string id) => shop_id = id ?? string.Empty;

    public void SetShopName(string name)
    {
        if (ShopTitleText != null)
        {
            ShopTitleText.Text = name ?? string.Empty;
        }
    }

    public void AddItemToShop(string item_id) => ShopHalfItemList?.AddItemToItemList(item_id);

    /// <summary>Opens the shop once the interface is visible.</summary>
    public void ShowShop() => StartCoroutine(ShowWhenInterfaceShows());

    private IEnumerator ShowWhenInterfaceShows()
    {
        while (generalInterface != null && generalInterface.IsAlive() && !generalInterface.IsGeneralUIVisible())
        {
            yield return null;
        }

        background?.SetActive(true);
        OpenScreen?.Invoke();
        InventoryHalfItemList?.SetCurrentListMode(MI_HalfItemList.ItemListMode.SellWindow);
        ShopHalfItemList?.SetCurrentListMode(MI_HalfItemList.ItemListMode.BuyWindow);
        InventoryHalf?.SetActive(true);
        ShopHalf?.SetActive(true);
        if (inventory_controller != null)
        {
            // The bag's first category, drawn whole (its label too) even when it already is the current one.
            inventory_controller.current_category_index = 0;
            inventory_controller.SetCurrentCategory();
        }

        ShopHalfItemList?.ResetScroll();
        Audio_SFXJukeBox.Instance?.PlayClickButton();
    }

    public void CloseShop()
    {
        ShopHalf?.SetActive(false);
        InventoryHalf?.SetActive(false);
        background?.SetActive(false);
    }

    /// <summary>A good still listed: "shopbuy:" + shop id + "|" + its id; the coins sound.</summary>
    public void BuyItem(MI_ItemEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (ShopHalfItemList == null || !ShopHalfItemList.IsItemInItemList(entry.GetItemId()))
        {
            return;
        }

        ItemMessages.Send("shopbuy:" + shop_id + "|" + entry.GetItemId());
        Audio_SFXJukeBox.Instance?.PlayCoins();
    }

    /// <summary>An item that may be sold: taken off when worn, out of the bag at once, "shopsell:" + id; the coins sound.</summary>
    public void SellItem(MI_ItemEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var data = entry.GetItemData();
        if (data == null || !data.IsDiscardable())
        {
            return;
        }

        ItemMessages.LeaveBag(entry, equipment_controller, inventory_controller, "shopsell:");
        Audio_SFXJukeBox.Instance?.PlayCoins();
    }
}
