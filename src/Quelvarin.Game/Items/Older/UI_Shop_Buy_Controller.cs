using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The older shop's buy window: the shop's goods as shop slots, the selected good's name and price,
/// and a buy button that asks the server for it (the answer comes back through other commands).
/// Opened on request, it closes by itself when the player walks away.
/// </summary>
public class UI_Shop_Buy_Controller : Behaviour
{
    /// <summary>Makes one shop slot under the given parent.</summary>
    public Func<Transform, GameObject>? base_shop_slot;

    public Transform? shop_items_parent;
    public List<UI_Inventory_Item_Slot> shop_slots = new();
    public Image? itemSelectionOutline;
    public GameObject? ButtonContainer;
    public Label? ItemNameText;
    public Label? ItemPriceText;
    public UI_Currency_Weight_Area? CurrencyArea;
    public GameObject? ShopWindow;
    public UI_Shop_Sell_Controller? sell_controller;
    public UI_Window_Toggle_Controller? window_toggle_controller;
    public Label? ShopTitleText;
    public string selected_item_id = string.Empty;
    public ServerConnector? server_connector;
    public string shop_id = string.Empty;
    public LocalPlayerController? local_player;
    public Vector3 last_recorded_player_position;
    public bool activated_by_request;

    protected override void Awake()
    {
        shop_slots = new List<UI_Inventory_Item_Slot>();
        OlderScene.Find(ref sell_controller);
        OlderScene.Find(ref window_toggle_controller);
        OlderScene.Find(ref server_connector);
    }

    protected override void Start() => ClearShop(string.Empty);

    /// <summary>A new shop: nothing selected, no goods, no title.</summary>
    public void ClearShop(string new_shop_id)
    {
        clearSelection();
        OlderSlotLists.Clear(shop_slots);
        SetShopTitle(string.Empty);
        shop_id = new_shop_id ?? string.Empty;
    }

    public void SetShopTitle(string title)
    {
        if (ShopTitleText != null)
        {
            ShopTitleText.Text = title ?? string.Empty;
        }
    }

    /// <summary>A good not listed yet gets a slot.</summary>
    public void AddItemToShop(string id)
    {
        if (ItemIdToShopIndex(id) < 0)
        {
            OlderSlotLists.Add(shop_slots, base_shop_slot, shop_items_parent, id);
        }
    }

    public int ItemIdToShopIndex(string? id) => OlderSlotLists.IndexOf(shop_slots, id);

    /// <summary>A press on a good: it is selected, its name and buy price show, and the outline sits behind its picture.</summary>
    public void itemClicked(string id)
    {
        if (!OlderScene.TryItem(id, out var item, out var data))
        {
            return;
        }

        selected_item_id = id;
        if (ItemNameText != null)
        {
            ItemNameText.Text = item.getReadableName();
        }

        if (ItemPriceText != null)
        {
            ItemPriceText.Text = data.getBuyPrice().ToString(MUDUtils.Culture);
        }

        ButtonContainer?.SetActive(true);
        var i = ItemIdToShopIndex(id);
        if (itemSelectionOutline != null && i >= 0)
        {
            var outline = itemSelectionOutline.Transform;
            itemSelectionOutline.GameObject.SetActive(true);
            outline.SetParent(shop_slots[i].Transform, false);
            RectTransform.Of(itemSelectionOutline.GameObject).AnchoredPosition = Vector2.Zero;
            outline.SetAsFirstSibling();
        }
    }

    public void clearSelection()
    {
        if (itemSelectionOutline != null)
        {
            itemSelectionOutline.GameObject.SetActive(false);
            if (ShopWindow != null)
            {
                itemSelectionOutline.Transform.SetParent(ShopWindow.Transform, false);
            }
        }

        ButtonContainer?.SetActive(false);
        selected_item_id = string.Empty;
    }

    public void BuyButton()
    {
        if (selected_item_id.Length > 0)
        {
            BuyItem(selected_item_id);
        }
    }

    /// <summary>Asks the server for a listed good of this shop; nothing changes here.</summary>
    public void BuyItem(string id)
    {
        if (ItemIdToShopIndex(id) >= 0)
        {
            OlderScene.Send(ref server_connector, "shopbuy:" + shop_id + "|" + id);
        }
    }

    /// <summary>Opens the shop at 3/8 of the screen's width and the bag at 5/8 once the head-up display shows.</summary>
    public void openBuyWindow()
    {
        activated_by_request = true;
        StartCoroutine(Open());
    }

    /// <summary>Opens the sell window beside this one.</summary>
    public void openSellWindow() =>
        OlderScene.Find(ref sell_controller)?.OpenSellWindow(ShopWindow != null ? RectTransform.Of(ShopWindow) : null);

    private IEnumerator Open()
    {
        yield return OlderScene.WhileGeneralInterfaceHidden();
        var toggles = OlderScene.Find(ref window_toggle_controller);
        OlderScene.ForceOpen(toggles, ShopWindow, 0.5f);
        OlderScene.ForceOpen(toggles, FindObjectOfType<UI_Inventory_Controller>(true)?.GetInventoryWindow(), 1.5f);
        OlderScene.RecordPlayerPosition(ref local_player, ref last_recorded_player_position);
    }

    protected override void Update() =>
        OlderScene.CloseWhenWalkedAway(ShopWindow, activated_by_request, ref local_player, last_recorded_player_position, ref window_toggle_controller);
}
