using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The older shop's sell window: bag items collected into a sell list with their running total and a
/// sell button that sells them one message each. A listed item keeps its bag slot, hidden, until it is
/// sold or the list is given back. It closes by itself, giving the list back, when the player walks away.
/// </summary>
public class UI_Shop_Sell_Controller : Behaviour
{
    /// <summary>How far left of the shop window's right edge, and how far up, the sell window opens (canvas units).</summary>
    public static readonly Vector2 BesideShopOffset = new(-160f, 24f);

    public UI_Inventory_Controller? inventoryController;
    public GameObject? PriceContainer;
    public Label? PriceText;
    public Transform? sell_items_parent;

    /// <summary>Makes one sell slot under the given parent.</summary>
    public Func<Transform, GameObject>? base_sell_slot;

    public List<UI_Inventory_Item_Slot> sell_slots = new();
    public GameObject? sellWindow;
    public long total_value;
    public ServerConnector? server_connector;
    public LocalPlayerController? local_player;
    public Vector3 last_recorded_player_position;
    public UI_Window_Toggle_Controller? window_toggle_controller;
    public bool activated_by_request;

    protected override void Awake()
    {
        HidePriceContainer();
        OlderScene.Find(ref inventoryController);
        OlderScene.Find(ref server_connector);
        OlderScene.Find(ref window_toggle_controller);
        sell_slots = new List<UI_Inventory_Item_Slot>();
    }

    private UI_Inventory_Controller? Inventory => OlderScene.Find(ref inventoryController);

    public GameObject? GetSellWindow() => sellWindow;

    /// <summary>
    /// Opens the sell window in front, beside the buy window's rectangle when one is given (once the
    /// window has been placed), and notes where the player stands.
    /// </summary>
    public void OpenSellWindow(RectTransform? buyWindow)
    {
        activated_by_request = true;
        if (sellWindow != null && OlderScene.Find(ref window_toggle_controller) is { } toggles)
        {
            toggles.ForceOpenWindow(sellWindow, 1f);
            sellWindow.GetComponent<UI_Window_BringToFront>()?.BringToFront();
            if (buyWindow != null)
            {
                StartCoroutine(MoveBeside(buyWindow));
            }
        }

        OlderScene.RecordPlayerPosition(ref local_player, ref last_recorded_player_position);
    }

    /// <summary>The item's bag slot hides and the item joins the sell list.</summary>
    public void ItemAddedToSellListFromInventory(string id)
    {
        ShowPriceContainer();
        Inventory?.hideItem(id);
        AddItemToSellArea(id);
    }

    public void AddItemToSellArea(string id)
    {
        OlderSlotLists.Add(sell_slots, base_sell_slot, sell_items_parent, id);
        CalculateTotalPrice();
    }

    /// <summary>The first listed slot of the id gives its item back to the bag and goes.</summary>
    public void RemoveItemFromSellArea(string id)
    {
        if (OlderSlotLists.IndexOf(sell_slots, id) < 0)
        {
            return;
        }

        Inventory?.restoreHiddenItem(id);
        OlderSlotLists.Remove(sell_slots, id);
        if (sell_slots.Count > 0)
        {
            CalculateTotalPrice();
        }
        else
        {
            HidePriceContainer();
        }
    }

    /// <summary>The sum of the listed items' sell prices, shown with comma thousands separators.</summary>
    public void CalculateTotalPrice()
    {
        long total = 0;
        foreach (var slot in sell_slots)
        {
            if (OlderScene.DataOf(slot.item_id) is { } data)
            {
                total += data.getSellPrice();
            }
        }

        total_value = total;
        if (PriceText != null)
        {
            PriceText.Text = total.ToString("N0", MUDUtils.Culture);
        }
    }

    /// <summary>Every listed item leaves the bag and is sold to the server, in list order; the coins sound plays once.</summary>
    public void ExecuteSell()
    {
        if (sell_slots.Count == 0)
        {
            return;
        }

        foreach (var slot in sell_slots)
        {
            Inventory?.RemoveItemFromInventory(slot.item_id);
            OlderScene.Send(ref server_connector, "shopsell:" + slot.item_id);
        }

        Audio_SFXJukeBox.Instance?.PlayCoins();
    }

    /// <summary>The list is given back: every listed item shows in the bag again and the list empties.</summary>
    public void RevertSellSelection()
    {
        if (sell_slots.Count == 0)
        {
            return;
        }

        foreach (var slot in sell_slots)
        {
            Inventory?.restoreHiddenItem(slot.item_id);
        }

        OlderSlotLists.Clear(sell_slots);
        HidePriceContainer();
    }

    public void SellButton()
    {
        ExecuteSell();
        RevertSellSelection();
    }

    public void ClosedSellWindow() => RevertSellSelection();

    public void ShowPriceContainer() => PriceContainer?.SetActive(true);

    public void HidePriceContainer()
    {
        PriceContainer?.SetActive(false);
        total_value = 0;
    }

    /// <summary>Waits for the window toggle to place the window, then moves it beside the buy window, kept on the screen.</summary>
    private IEnumerator MoveBeside(RectTransform buyWindow)
    {
        var rect = RectTransform.Of(sellWindow!);
        for (var frames = 0; frames < 4 && rect.AnchoredPosition == UI_Window_Toggle_Controller.ParkedPosition; frames++)
        {
            yield return null;
        }

        var at = buyWindow.AnchoredPosition + new Vector2(buyWindow.Size.X, 0f) + BesideShopOffset;
        if (sellWindow!.GetComponentInChildren<UI_Window_Drag>(true) is { } drag)
        {
            drag.relocateToValidPosition(at.X, at.Y);
        }
        else
        {
            rect.AnchoredPosition = at;
        }
    }

    protected override void Update()
    {
        if (OlderScene.CloseWhenWalkedAway(sellWindow, activated_by_request, ref local_player, last_recorded_player_position, ref window_toggle_controller))
        {
            RevertSellSelection();
        }
    }
}
