using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The older inventory window: one slot per item in the bag, at most one per item id. A slot can be
/// hidden without leaving the list while its item sits in the sell list or in an equipment slot that
/// the server has not confirmed. A double press on an item goes to whichever service window is open.
/// </summary>
public class UI_Inventory_Controller : Behaviour
{
    public GameObject? InventoryWindow;

    /// <summary>Makes one inventory slot under the given parent.</summary>
    public Func<Transform, GameObject>? base_inventory_slot;

    public Transform? inventory_items_parent;
    public List<UI_Inventory_Item_Slot> inventory_slots = new();
    public UI_Currency_Weight_Area? CurrencyArea;
    public UI_Window_Toggle_Controller? window_toggle_controller;
    public GameObject? SellWindow;
    public GameObject? ShopWindow;
    public GameObject? BankWindow;
    public UI_Shop_Sell_Controller? _uiShopSellController;
    public UI_Bank_Controller? _uiBankController;
    public UI_Crafting_Window? _craftingWindow;

    protected override void Awake()
    {
        InventoryWindow?.SetActive(false);
        inventory_slots = new List<UI_Inventory_Item_Slot>();
        OlderScene.Find(ref window_toggle_controller);
        OlderScene.Find(ref _uiShopSellController);
        OlderScene.Find(ref _uiBankController);
        OlderScene.Find(ref _craftingWindow);
    }

    /// <summary>Opens or closes the window; its first opening centres it, later ones keep its place.</summary>
    public void ShowInventoryWindow()
    {
        if (InventoryWindow != null && OlderScene.Find(ref window_toggle_controller) is { } toggles)
        {
            toggles.ToggleWindow(InventoryWindow, true, 1f);
        }
    }

    public GameObject? GetInventoryWindow() => InventoryWindow;

    public int ItemIdToInventoryIndex(string? id) => OlderSlotLists.IndexOf(inventory_slots, id);

    public bool IsItemInInventory(string? id) => ItemIdToInventoryIndex(id) >= 0;

    public UI_Inventory_Item_Slot? getItemSlot(string? id) => ItemIdToInventoryIndex(id) is var i and >= 0 ? inventory_slots[i] : null;

    /// <summary>A slot for an item not listed yet (hidden slots count as listed).</summary>
    public void AddItemToInventory(string id)
    {
        if (!IsItemInInventory(id))
        {
            OlderSlotLists.Add(inventory_slots, base_inventory_slot, inventory_items_parent, id);
        }
    }

    public void RemoveItemFromInventory(string? id) => OlderSlotLists.Remove(inventory_slots, id);

    public void hideItem(string? id) => getItemSlot(id)?.GameObject.SetActive(false);

    public void restoreHiddenItem(string? id) => getItemSlot(id)?.GameObject.SetActive(true);

    public void ClearInventory() => OlderSlotLists.Clear(inventory_slots);

    /// <summary>
    /// The double press on a bag item: into the crafting window when it is open; else into the sell
    /// list when a shop is open (the sell window opening beside it); else into the bank when it is open;
    /// else, for equipment, onto the equipment slot of its kind.
    /// </summary>
    public void ExecuteAction(UI_DragAndDrop_Controller? drag, UI_Item_Tooltip_Controller? tooltip, string id, UI_Inventory_Item_Slot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var crafting = OlderScene.Find(ref _craftingWindow);
        if (crafting?.GetWindow() is { ActiveInHierarchy: true })
        {
            crafting.AddItemToFreeSlot(id);
            return;
        }

        if (IsOpen(SellWindow) || IsOpen(ShopWindow))
        {
            if (OlderScene.Find(ref _uiShopSellController) is { } sell)
            {
                if (!IsOpen(sell.GetSellWindow()))
                {
                    sell.OpenSellWindow(ShopWindow != null ? RectTransform.Of(ShopWindow) : null);
                }

                sell.ItemAddedToSellListFromInventory(id);
            }

            return;
        }

        if (IsOpen(BankWindow))
        {
            OlderScene.Find(ref _uiBankController)?.AddItemToBankFromInventory(id);
            return;
        }

        var data = OlderScene.DataOf(id);
        if (data == null || !data.getEquipable() || drag == null)
        {
            return;
        }

        drag.ResolveItemDragToSlot(slot, drag.Equipment?.getEquipmentSlotForSlot(data.getEquipmentSlot()));
        tooltip?.ForceHideTooltip();
    }

    private static bool IsOpen(GameObject? window) => window != null && window.ActiveInHierarchy;
}
