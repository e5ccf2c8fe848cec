using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Notices;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The older bank window, beside the older inventory window: banked items as bank slots. Moving an
/// item across deposits or withdraws it on the server at once. Opened on request, it closes by itself
/// when the player walks away.
/// </summary>
public class UI_Bank_Controller : Behaviour
{
    public const string LimitReached = "You have reached your bank account limit.";
    public const string EmptyBank = "There are no items in your bank.";

    public GameObject? BankWindow;

    /// <summary>Makes one bank slot under the given parent.</summary>
    public Func<Transform, GameObject>? base_bank_slot;

    public Transform? bank_items_parent;
    public List<UI_Inventory_Item_Slot> bank_slots = new();
    public UI_Inventory_Controller? inventory_controller;
    public Label? bank_count_text;
    public ServerConnector? server_connector;
    public LocalPlayerController? local_player;
    public Vector3 last_recorded_player_position;
    public UI_Window_Toggle_Controller? window_toggle_controller;
    public bool activated_by_request;

    protected override void Awake()
    {
        OlderScene.Find(ref window_toggle_controller);
        OlderScene.Find(ref inventory_controller);
        OlderScene.Find(ref server_connector);
        bank_slots = new List<UI_Inventory_Item_Slot>();
        WriteCount();
    }

    private UI_Inventory_Controller? Inventory => OlderScene.Find(ref inventory_controller);

    /// <summary>Opens the bank at 3/8 of the screen's width and the bag at 5/8 once the head-up display shows.</summary>
    public void ShowBankWindow()
    {
        activated_by_request = true;
        StartCoroutine(Open());
    }

    /// <summary>A bag item goes into the bank and the server is told; at the bank's capacity a toast says so and nothing moves.</summary>
    public void AddItemToBankFromInventory(string id)
    {
        if (bank_slots.Count >= MUDConstants.MAX_BANK_ITEMS)
        {
            FindObjectOfType<UI_Notification_Controller>()?.AddNotification(null, LimitReached, false, null);
            return;
        }

        if (OlderSlotLists.Add(bank_slots, base_bank_slot, bank_items_parent, id) == null)
        {
            return;
        }

        Inventory?.RemoveItemFromInventory(id);
        WriteCount();
        OlderScene.Send(ref server_connector, "deposit:" + id);
    }

    /// <summary>A banked item goes back to the bag and the server is told; nothing when the bank does not list it.</summary>
    public void RemoveItemFromBankToInventory(string id)
    {
        if (!OlderSlotLists.Remove(bank_slots, id))
        {
            return;
        }

        Inventory?.AddItemToInventory(id);
        WriteCount();
        OlderScene.Send(ref server_connector, "withdraw:" + id);
    }

    /// <summary>Lists a banked item, without telling anyone.</summary>
    public void AddItemToBank(string id)
    {
        OlderSlotLists.Add(bank_slots, base_bank_slot, bank_items_parent, id);
        WriteCount();
    }

    public void ClearBank() => OlderSlotLists.Clear(bank_slots);

    public int ItemIdToBankIndex(string? id) => OlderSlotLists.IndexOf(bank_slots, id);

    /// <summary>"There are {0} / {1} items in your bank.", or the empty bank's line.</summary>
    public static string CountText(int count, int capacity) =>
        count == 0 ? EmptyBank : string.Format(MUDUtils.Culture, "There are {0} / {1} items in your bank.", count, capacity);

    private void WriteCount()
    {
        if (bank_count_text != null)
        {
            bank_count_text.Text = CountText(bank_slots.Count, MUDConstants.MAX_BANK_ITEMS);
        }
    }

    private IEnumerator Open()
    {
        yield return OlderScene.WhileGeneralInterfaceHidden();
        var toggles = OlderScene.Find(ref window_toggle_controller);
        OlderScene.ForceOpen(toggles, BankWindow, 0.5f);
        OlderScene.ForceOpen(toggles, Inventory?.GetInventoryWindow(), 1.5f);
        OlderScene.RecordPlayerPosition(ref local_player, ref last_recorded_player_position);
    }

    protected override void Update() =>
        OlderScene.CloseWhenWalkedAway(BankWindow, activated_by_request, ref local_player, last_recorded_player_position, ref window_toggle_controller);
}
