using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Ui.Notices;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The older crafting window: a fixed row of ingredient slots filled from the bag by double press or
/// drag, and a craft button that sends the ingredients' ids in one message. Opened on request between
/// the equipment and inventory windows, it closes by itself when the player walks away.
/// </summary>
public class UI_Crafting_Window : Behaviour
{
    public const string NotEnoughIngredients = "Not enough ingredients.";

    public GameObject? CraftingWindow;
    public UI_Window_Toggle_Controller? window_toggle_controller;
    public ServerConnector? server_connector;
    public LocalPlayerController? local_player;
    public List<UI_Ingredient_Item_Slot> ingredientSlots = new();
    public Vector3 last_recorded_player_position;
    public bool activated_by_request;

    protected override void Awake()
    {
        OlderScene.Find(ref window_toggle_controller);
        OlderScene.Find(ref server_connector);
        ReadSlots(CraftingWindow);
    }

    public GameObject? GetWindow() => CraftingWindow;

    /// <summary>Opens the equipment, crafting and inventory windows side by side once the head-up display shows, with empty slots.</summary>
    public void ShowCraftingWindow()
    {
        activated_by_request = true;
        StartCoroutine(Open());
    }

    /// <summary>Every ingredient slot under the window is emptied.</summary>
    public void ClearWindow()
    {
        if (CraftingWindow == null)
        {
            return;
        }

        foreach (var slot in CraftingWindow.GetComponentsInChildren<UI_Ingredient_Item_Slot>(true))
        {
            slot.ClearSlot();
        }
    }

    /// <summary>The first empty slot takes the item, unless a slot already holds it.</summary>
    public void AddItemToFreeSlot(string id)
    {
        UI_Ingredient_Item_Slot? free = null;
        foreach (var slot in ingredientSlots)
        {
            if (slot.item_id == id)
            {
                return;
            }

            if (free == null && slot.IsEmpty())
            {
                free = slot;
            }
        }

        free?.SetItem(id);
    }

    /// <summary>
    /// The craft button: the ids of the filled slots, in slot order, go to the server in one message and
    /// the slots empty; with fewer than two a toast says so and the slots keep their items.
    /// </summary>
    public void Craft(GameObject? window)
    {
        ReadSlots(window);
        var ids = new List<string>();
        foreach (var slot in ingredientSlots)
        {
            if (slot.item_id is { } id)
            {
                ids.Add(id);
            }
        }

        if (ids.Count <= 1)
        {
            FindObjectOfType<UI_Notification_Controller>()?.AddNotification(null, NotEnoughIngredients, false, null);
            return;
        }

        OlderScene.Send(ref server_connector, "craft:" + string.Join('|', ids));
        foreach (var slot in ingredientSlots)
        {
            slot.ClearSlot();
        }
    }

    private void ReadSlots(GameObject? window)
    {
        ingredientSlots = window != null ? new List<UI_Ingredient_Item_Slot>(window.GetComponentsInChildren<UI_Ingredient_Item_Slot>(true)) : new List<UI_Ingredient_Item_Slot>();
    }

    private IEnumerator Open()
    {
        yield return OlderScene.WhileGeneralInterfaceHidden();
        var toggles = OlderScene.Find(ref window_toggle_controller);
        OlderScene.ForceOpen(toggles, FindObjectOfType<UI_Equipment_Controller>(true)?.GetEquipmentWindow(), 0f);
        OlderScene.ForceOpen(toggles, CraftingWindow, 1f);
        OlderScene.ForceOpen(toggles, FindObjectOfType<UI_Inventory_Controller>(true)?.GetInventoryWindow(), 2f);
        ClearWindow();
        OlderScene.RecordPlayerPosition(ref local_player, ref last_recorded_player_position);
    }

    protected override void Update() =>
        OlderScene.CloseWhenWalkedAway(CraftingWindow, activated_by_request, ref local_player, last_recorded_player_position, ref window_toggle_controller);
}
