using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items.Older;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.Ui.Widgets;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Items.Commerce;

/// <summary>
/// Sending items to another player by name, and collecting the gifts sent to this one. The gift half
/// sits beside the bag (the bag's list in gift mode, whose rows offer "Give" when not worn); its
/// slots hold the items to send. "gift:" goes with the recipient and the ids; the items leave the
/// bag only when the server has stored the gift. The server's "gift" says how many gifts wait; the
/// waiting-gifts button asks for them ("getgifts").
/// <para>
/// With the older item windows chosen, the gift is a small window of its own whose slots are the
/// older windows' ingredient slots, filled by dragging items from the older inventory (a double
/// press or a drop outside empties one). While either gift window shows, game input is held back so
/// typing a name does not attack or interact.
/// </para>
/// </summary>
public class GI_GiftController : Behaviour
{
    public GameObject? GiftWindow;
    public CustomInputField? RecipientText;
    public List<MI_ItemEntry> Slots = new();
    public GameObject? GiftReceivedButton;
    public Label? GiftReceivedText;
    public MI_HalfItemList? InventoryHalfItemList;
    public GameObject? InventoryHalf;

    /// <summary>The older windows' gift window (its ingredient slots are its descendants) and its name field.</summary>
    public GameObject? OlderGiftWindow;
    public CustomInputField? OlderRecipientText;
    public UI_Window_Toggle_Controller? window_toggle_controller;

    /// <summary>Whether the player uses the older item windows now.</summary>
    public Func<bool>? OlderWindowsChosen;

    /// <summary>Shows the screen this half is part of (the item window with the gift half).</summary>
    public Action? OpenScreen;

    /// <summary>Posts a notification.</summary>
    public Action<string>? Notify;

    public string HoverText { get; private set; } = string.Empty;

    public bool IsOpen => GiftWindow != null && GiftWindow.ActiveInHierarchy;

    public bool IsOlderOpen => OlderGiftWindow != null && OlderGiftWindow.ActiveInHierarchy;

    protected override void Awake() => ClearWindow();

    /// <summary>Each frame an open gift window holds game input back; closed, it lets go.</summary>
    protected override void Update()
    {
        HoldInput(GiftWindow, IsOpen);
        HoldInput(OlderGiftWindow, IsOlderOpen);
    }

    private static void HoldInput(GameObject? window, bool open)
    {
        if (window == null)
        {
            return;
        }

        if (open)
        {
            IN_InputController.AddGameObjectThatPreventsInput(window);
        }
        else
        {
            IN_InputController.RemoveGameObjectThatPreventsInput(window);
        }
    }

    public void ToggleGiftWindow()
    {
        ClearWindow();
        if (OlderGiftWindow != null && OlderWindowsChosen?.Invoke() == true)
        {
            window_toggle_controller ??= FindObjectOfType<UI_Window_Toggle_Controller>(true);
            if (window_toggle_controller != null)
            {
                window_toggle_controller.ToggleWindow(OlderGiftWindow, true, 1f);

                // The items come from the older inventory: it opens beside the gift window, not under it.
                if (OlderGiftWindow.ActiveSelf && FindObjectOfType<UI_Inventory_Controller>(true)?.GetInventoryWindow() is { } bag)
                {
                    window_toggle_controller.ForceOpenWindow(bag, 2f);
                }
            }
            else
            {
                OlderGiftWindow.SetActive(!OlderGiftWindow.ActiveSelf);
            }

            Audio_SFXJukeBox.Instance?.PlayClickButton();
            return;
        }

        if (IsOpen)
        {
            CloseGiftWindow();
            return;
        }

        OpenScreen?.Invoke();
        InventoryHalfItemList?.SetCurrentListMode(MI_HalfItemList.ItemListMode.Gift);
        InventoryHalf?.SetActive(true);
        GiftWindow?.SetActive(true);
        Audio_SFXJukeBox.Instance?.PlayClickButton();
    }

    public void CloseGiftWindow()
    {
        ClearSlots();
        GiftWindow?.SetActive(false);
    }

    public void ClearWindow()
    {
        ClearSlots();
        if (RecipientText != null)
        {
            RecipientText.Text = string.Empty;
        }

        foreach (var slot in OlderSlots())
        {
            slot.ClearSlot();
        }

        if (OlderRecipientText != null)
        {
            OlderRecipientText.Text = string.Empty;
        }
    }

    /// <summary>The older gift window's ingredient slots, in the window's child order.</summary>
    public UI_Ingredient_Item_Slot[] OlderSlots() => OlderGiftWindow?.GetComponentsInChildren<UI_Ingredient_Item_Slot>(true) ?? [];

    private void ClearSlots()
    {
        foreach (var slot in Slots)
        {
            if (slot.GameObject.ActiveSelf)
            {
                InventoryHalfItemList?.SetItemLockedForCraftingWithId(slot.GetItemId(), false);
            }

            slot.GameObject.SetActive(false);
        }
    }

    /// <summary>Whether a bag row may go into the gift: not worn, not already in it, and a slot free.</summary>
    public bool CanGive(MI_ItemEntry entry) =>
        entry != null && !entry.GetIsEquipped() && !Slots.Exists(s => s.GameObject.ActiveSelf && s.GetItemId() == entry.GetItemId()) && Slots.Exists(s => !s.GameObject.ActiveSelf);

    /// <summary>A bag row into the first free slot.</summary>
    public void AddItem(MI_ItemEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!CanGive(entry))
        {
            return;
        }

        var slot = Slots.First(s => !s.GameObject.ActiveSelf);
        slot.GameObject.SetActive(true);
        slot.SetItem(entry.GetItemId());
        slot.NPL_SetParentItemListMode(MI_HalfItemList.ItemListMode.DisplayOnly);
        InventoryHalfItemList?.SetItemLockedForCraftingWithId(entry.GetItemId(), true);
        Audio_SFXJukeBox.Instance?.PlayTransmogPlace();
    }

    /// <summary>
    /// The recipient is cleaned first (surrounding blanks, "|", ":" and the message delimiter
    /// removed), then must be a character name; the ids of the filled slots go in slot order.
    /// </summary>
    public void SendGift() => SendGift(GiftWindow);

    /// <summary>The send button of a gift window: the older one reads its ingredient slots, the newer one its own.</summary>
    public void SendGift(GameObject? window)
    {
        var older = window != null && window == OlderGiftWindow;
        var field = older ? OlderRecipientText : RecipientText;
        var recipient = CleanRecipient(field?.Text);
        if (field != null)
        {
            field.Text = recipient;
        }

        if (recipient.Length == 0)
        {
            Notify?.Invoke("Enter the recipient's name.");
            return;
        }

        if (!IsCharacterName(recipient))
        {
            Notify?.Invoke("That is not a character's name.");
            return;
        }

        if (string.Equals(recipient, MUDPlayerStats.character_name, StringComparison.OrdinalIgnoreCase))
        {
            Notify?.Invoke("You cannot send a gift to yourself.");
            return;
        }

        var ids = older
            ? OlderSlots().Select(s => s.item_id).OfType<string>().ToList()
            : Slots.Where(s => s.GameObject.ActiveSelf).Select(s => s.GetItemId()).ToList();
        if (ids.Count == 0)
        {
            Notify?.Invoke("Pick at least one item.");
            return;
        }

        // The older windows let an item be dragged from the equipment window too; worn items stay.
        if (older && ids.Exists(id => InventoryHalfItemList?.GetItemEntryFromItemList(id)?.GetIsEquipped() == true))
        {
            Notify?.Invoke(WornItemsStay);
            return;
        }

        ItemMessages.Send("gift:" + recipient + "|" + string.Join('|', ids));
        Audio_SFXJukeBox.Instance?.PlayGift();
        ClearWindow();
    }

    public const string WornItemsStay = "Worn items cannot be given. Take them off first.";

    public static string CleanRecipient(string? typed)
    {
        var text = typed ?? string.Empty;
        foreach (var c in new[] { "|", ":", MUDConstants.MESSAGE_DELIMITER.ToString() })
        {
            text = text.Replace(c, string.Empty, StringComparison.Ordinal);
        }

        return text.Trim();
    }

    /// <summary>The name rule: 4 to 16 letters and digits.</summary>
    public static bool IsCharacterName(string name) => name.Length is >= 4 and <= 16 && name.All(char.IsAsciiLetterOrDigit);

    /// <summary>The server's count of waiting gifts: the button hides at 0, else says how many.</summary>
    public void ReceiveGifts(int count)
    {
        GiftReceivedButton?.SetActive(count > 0);
        HoverText = count <= 0 ? string.Empty : count == 1 ? "You've received a gift! (1 item)" : "You've received a gift! (" + count.ToString(MUDUtils.Culture) + " items)";
        if (GiftReceivedText != null)
        {
            GiftReceivedText.Text = count <= 0 ? string.Empty : "Gifts (" + count.ToString(MUDUtils.Culture) + ")";
        }
    }

    public void RequestGiftRedeeming() => ItemMessages.Send("getgifts");
}
