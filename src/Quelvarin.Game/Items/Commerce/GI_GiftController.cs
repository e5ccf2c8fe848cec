using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.Ui.Widgets;

namespace Quelvarin.Game.Items.Commerce;

/// <summary>
/// Sending items to another player by name, and collecting the gifts sent to this one. The gift half
/// sits beside the bag (the bag's list in gift mode, whose rows offer "Give" when not worn); its
/// slots hold the items to send. "gift:" goes with the recipient and the ids; the items leave the
/// bag only when the server has stored the gift. The server's "gift" says how many gifts wait; the
/// waiting-gifts button asks for them ("getgifts").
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

    /// <summary>Shows the screen this half is part of (the item window with the gift half).</summary>
    public Action? OpenScreen;

    /// <summary>Posts a notification.</summary>
    public Action<string>? Notify;

    public string HoverText { get; private set; } = string.Empty;

    public bool IsOpen => GiftWindow != null && GiftWindow.ActiveInHierarchy;

    protected override void Awake() => ClearWindow();

    public void ToggleGiftWindow()
    {
        ClearWindow();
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
    }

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
    public void SendGift()
    {
        var recipient = CleanRecipient(RecipientText?.Text);
        if (RecipientText != null)
        {
            RecipientText.Text = recipient;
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

        var ids = Slots.Where(s => s.GameObject.ActiveSelf).Select(s => s.GetItemId()).ToList();
        if (ids.Count == 0)
        {
            Notify?.Invoke("Pick at least one item.");
            return;
        }

        ItemMessages.Send("gift:" + recipient + "|" + string.Join('|', ids));
        Audio_SFXJukeBox.Instance?.PlayGift();
        ClearWindow();
    }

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
