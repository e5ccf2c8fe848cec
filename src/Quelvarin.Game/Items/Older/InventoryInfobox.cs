/*
 * Drives the detail box for one selected cell: showInfobox stores the cell's index, item id,
 * quantities and price in fields, then writes the text and turns on the buttons that suit the
 * cell. Those fields are the shared state, so showInfobox has to run before the action methods,
 * which build a text command such as "sell:3|1" from the stored index and pass it to Request.
 * Request sends the command and, unless told Grid.None, asks the InventoryManager to press the
 * same position again when a new listing loads. Typed amounts go through ReadQuantity first, which
 * closes the dialog and bounds the number. Widgets are nullable, and a missing one is skipped.
 */
using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The inventory panel's information box: the selected cell's name, tags and examine text, and the
/// buttons and quantity dialogs of what can be done with it (use, equip, drop, sell, buy, deposit,
/// withdraw). Every action names the item by its cell and asks the server; the panel changes only
/// when the server sends a new listing, on which the acted-on cell is selected again.
/// </summary>
public class InventoryInfobox : Behaviour
{
    public static readonly Color DiscardTextColour = new(0.9f, 0.9f, 0.9f, 1f);

    public GameObject? hideablePart;
    public Label? descriptionText;
    /// <summary>
    /// Takes the text for shop cells and bank cells alike; descriptionText takes it for bag cells.
    /// </summary>
    public Label? shopItemDescriptionText;
    /// <summary>
    /// One overlay moved from cell to cell by PlaceOverlayOn; showInfobox and hideInfobox only
    /// switch its visibility.
    /// </summary>
    public RectTransform? selectedItemOverlay;
    public Button? equipButton;
    public Button? useButton;
    public Button? useWithButton;
    public Button? unequipButton;
    public Button? discardButton;
    /// <summary>
    /// Asks for confirmation before a stack is dropped, while discardNDialog takes a typed amount.
    /// </summary>
    public GameObject? discardDialog;
    public GameObject? discardNDialog;
    public Button? sellButton;
    public Button? sellAllButton;
    public Button? sellXButton;
    public Button? buyButton;
    public InputField? discardNQuantity;
    public Button? depositButton;
    public Button? depositAllButton;
    public Button? depositXButton;
    public GameObject? depositXDialog;
    public InputField? depositNQuantity;
    public Button? withdrawButton;
    public Button? withdrawAllButton;
    public GameObject? withdrawXDialog;
    public Button? withdrawXButton;
    public InputField? withdrawNQuantity;
    public GameObject? sellXDialog;
    public InputField? sellNQuantity;
    public GameObject? buyXDialog;
    public Button? buyXButton;
    public InputField? buyNQuantity;
    public Label? discardDialogText;
    /// <summary>
    /// Position of the cell in its grid, sent to the server in the commands; -1 means nothing is
    /// selected.
    /// </summary>
    public int selected_item_index = -1;
    public string itemReadableName = string.Empty;
    public string itemSideText = string.Empty;
    /// <summary>
    /// Stays 1 for shop goods and unstackable items and holds the stack size for a stackable item
    /// in the bag or bank. discardItemDialogOpen relies on this to choose between dropping at once
    /// and asking.
    /// </summary>
    public BigInteger selected_item_count = BigInteger.One;
    public string item_id = string.Empty;

    /// <summary>How many the selected cell holds (the upper bound of a typed quantity).</summary>
    public BigInteger selected_cell_quantity = BigInteger.One;

    /// <summary>The selected good's price in coins (the bound of a typed purchase).</summary>
    public int selected_item_price;

    private ServerConnector? connector;
    private InventoryManager? manager;

    protected override void Start() => hideInfobox();

    /// <summary>
    /// Looked up through OlderScene, with the manager field passed by ref so the result can be kept
    /// there. It can be null, so callers use it conditionally.
    /// </summary>
    private InventoryManager? Panel => OlderScene.Find(ref manager);

    /// <summary>Everything hidden and emptied, nothing selected.</summary>
    public void hideInfobox()
    {
        // Works through the lists in Buttons and Dialogs, so a widget left out of them would stay
        // visible when the selection changes.
        foreach (var button in Buttons())
        {
            button?.GameObject.SetActive(false);
        }

        foreach (var dialog in Dialogs())
        {
            dialog?.SetActive(false);
        }

        if (descriptionText != null)
        {
            descriptionText.Text = string.Empty;
        }

        if (shopItemDescriptionText != null)
        {
            shopItemDescriptionText.Text = string.Empty;
        }

        // Only the index marks the selection as gone; the id, name, quantities and price keep
        // their last values until showInfobox overwrites them.
        selected_item_index = -1;
        selectedItemOverlay?.GameObject.SetActive(false);
        hideablePart?.SetActive(false);
    }

    /// <summary>Shows a cell's item with the buttons that fit where it is (bag, shop or bank) and what is open.</summary>
    public void showInfobox(string id, BigInteger quantity, int index, bool equipped, bool shopCell, bool bankCell)
    {
        // Clears first, because the code below only switches buttons on; without this, buttons and
        // dialogs of the previous cell would remain. It also resets the index, so the index must
        // be set afterwards.
        hideInfobox();
        selected_item_index = index;
        item_id = id ?? string.Empty;
        selectedItemOverlay?.GameObject.SetActive(true);
        hideablePart?.SetActive(true);
        var panel = Panel;
        var info = panel?.item_manager?.getItemInfo(item_id);
        // An item without known information, or a missing panel, leaves the cell selected and the
        // box visible but with no text and no buttons.
        if (info == null)
        {
            return;
        }

        itemReadableName = info.readable_name;
        selected_item_count = BigInteger.One;
        // Kept at 1 or more, so a cell reporting 0 still gives a usable upper bound for typed
        // amounts.
        selected_cell_quantity = quantity > 0 ? quantity : BigInteger.One;
        selected_item_price = info.price;
        var tags = string.Empty;
        if (info.stackable)
        {
            if (shopCell)
            {
                tags += "<color=white>(can be stacked)</color> ";
            }
            else
            {
                tags += "<color=white>x" + quantity.ToString("N0", MUDUtils.Culture) + "</color> ";
                selected_item_count = quantity;
            }
        }

        // Worn wins over wearable, so a worn item shows one of these two tags and not both.
        if (equipped)
        {
            tags += "<color=\"orange\">(Equipped)</color> ";
        }
        else if (info.equipable)
        {
            tags += "<color=\"orange\">(Equippable)</color> ";
        }

        if (info.cosmetic)
        {
            tags += "<color=\"cyan\">(Cosmetic)</color> ";
        }

        if (info.soulbound)
        {
            tags += "<color=\"magenta\">(Bound)</color> ";
        }

        if (info.keyitem)
        {
            tags += "<color=#dedede>(Key Item)</color> ";
        }

        if (info.members)
        {
            tags += "<color=\"yellow\">(Supp.)</color> ";
        }

        var body = "<color=#CCC>" + info.examine + "</color>";
        // Shop cells return here, and bank cells just below, before the bag-only buttons (drop,
        // sell, deposit, use, equip) are considered.
        if (shopCell)
        {
            body += "\n<color=yellow>Price: " + Coins(info.price) + ".</color>";
            Write(shopItemDescriptionText, info.readable_name, tags, body);
            Show(buyButton, buyXButton);
            return;
        }

        if (bankCell)
        {
            Write(shopItemDescriptionText, info.readable_name, tags, body);
            Show(withdrawButton, withdrawAllButton, withdrawXButton);
            return;
        }

        // Key items get no drop button. The dots on the label of a stackable item hint at the
        // question discardItemDialogOpen asks, though a stack of one is dropped without it.
        if (!info.keyitem && discardButton != null)
        {
            discardButton.GameObject.SetActive(true);
            foreach (var label in discardButton.GetComponentsInChildren<Label>(true))
            {
                label.Text = info.stackable ? "Drop..." : "Drop";
            }
        }

        // The panel cannot be null here, since info was read through it and is not null. An open
        // shop takes precedence over an open bank, and use and equip are offered only when neither
        // is open.
        if (panel!.shop_is_open)
        {
            // Coins are the currency itself, so they get neither a sale price nor sell buttons.
            if (item_id != "coins")
            {
                body += "\n<color=yellow>Shop will buy for " + Coins(info.sell_price) + ".</color>";
                Show(sellButton, sellXButton, sellAllButton);
            }
        }
        else if (panel.bank_is_open)
        {
            Show(depositButton, depositAllButton, depositXButton);
        }
        else
        {
            Show(useWithButton);
            if (info.consumable)
            {
                Show(useButton);
            }

            // When the item is neither worn nor equipable the argument is a null Button, which
            // becomes a one-element array whose entry Show skips.
            Show(equipped ? unequipButton : info.equipable ? equipButton : null);
        }

        Write(descriptionText, info.readable_name, tags, body);
    }

    /// <summary>The selected-item overlay sits on a cell.</summary>
    public void PlaceOverlayOn(InventoryItemSlot cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (selectedItemOverlay != null)
        {
            // Parents the overlay to the cell first, because the zero position is relative to the
            // new parent, then puts it after the cell's other children.
            selectedItemOverlay.Transform.SetParent(cell.Transform, false);
            selectedItemOverlay.AnchoredPosition = Vector2.Zero;
            selectedItemOverlay.Transform.SetAsLastSibling();
        }
    }

    /// <summary>The box's text: the green name, the tags (when any) and the examine text, each part on its own lines.</summary>
    public static string Compose(string readableName, string tags, string body)
    {
        // The tags are built with a trailing space each, so trimming decides whether there is a
        // tag line at all. Without tags the result is the name, one blank line and the body; with
        // tags their line goes between the name and the blank line.
        var tagLine = tags.Trim();
        return "<color=#00FF00>" + readableName + "</color>\n" + (tagLine.Length > 0 ? tagLine + "\n" : string.Empty) + "\n" + body.Trim();
    }

    /// <summary>The use-with button: the selected bag cell is marked as the item to use with something.</summary>
    public void markSelectedAsUseWith() => Panel?.toggleItemAsUseWith(true, selected_item_index);

    public void useSelectedItem() => Request("use:" + I, Grid.Inventory);

    public void discardSelectedItem() => Request("drop:" + I + "|1", Grid.Inventory);

    public void discard5SelectedItem() => Request("drop:" + I + "|5", Grid.Inventory);

    /// <summary>
    /// Dropping a whole stack is written as the word "all", whereas selling, depositing and
    /// withdrawing write -1.
    /// </summary>
    public void discardAllSelectedItem() => Request("drop:" + I + "|all", Grid.Inventory);

    public void discardNSelectedItem()
    {
        if (ReadQuantity(discardNQuantity, discardNDialog, selected_cell_quantity, out var n))
        {
            // Grid.None makes this the one action that does not ask for its cell to be pressed
            // again after the next listing.
            Request("drop:" + I + "|" + N(n), Grid.None);
        }
    }

    public void sellSelectedItem() => Request("sell:" + I + "|1", Grid.Inventory);

    public void sellXSelectedItem()
    {
        if (ReadQuantity(sellNQuantity, sellXDialog, selected_cell_quantity, out var n))
        {
            Request("sell:" + I + "|" + N(n), Grid.Inventory);
        }
    }

    public void sellAllSelectedItem() => Request("sell:" + I + "|-1", Grid.Inventory);

    public void buySelectedItem() => Request("buy:" + I + "|1", Grid.Shop);

    public void buyXSelectedItem()
    {
        // The bound comes from the coins held: 250 coins at a price of 100 give 2, so typing 5
        // asks for 2. With too few coins the bound is 0, which ReadQuantity raises to 1, and a
        // request for one is still sent.
        if (ReadQuantity(buyNQuantity, buyXDialog, Affordable(), out var n))
        {
            Request("buy:" + I + "|" + N(n), Grid.Shop);
        }
    }

    public void depositSelectedItem() => Request("deposit:" + I + "|1", Grid.Inventory);

    public void depositAllSelectedItem() => Request("deposit:" + I + "|-1", Grid.Inventory);

    public void depositXSelectedItem()
    {
        if (ReadQuantity(depositNQuantity, depositXDialog, selected_cell_quantity, out var n))
        {
            Request("deposit:" + I + "|" + N(n), Grid.Inventory);
        }
    }

    /// <summary>
    /// Withdrawals carry the bank tab between the cell and the amount: cell 4 on tab 2 gives
    /// "withdraw:4|2|1".
    /// </summary>
    public void withdrawSelectedItem() => Request("withdraw:" + I + "|" + T + "|1", Grid.Bank);

    public void withdrawAllSelectedItem() => Request("withdraw:" + I + "|" + T + "|-1", Grid.Bank);

    public void withdrawXSelectedItem()
    {
        if (ReadQuantity(withdrawNQuantity, withdrawXDialog, selected_cell_quantity, out var n))
        {
            Request("withdraw:" + I + "|" + T + "|" + N(n), Grid.Bank);
        }
    }

    /// <summary>The drop button: a single item goes at once; a stack asks first.</summary>
    public void discardItemDialogOpen()
    {
        if (selected_item_count == BigInteger.One)
        {
            discardSelectedItem();
            return;
        }

        // Empties and hides the typed-amount dialog so that it is not left up beside the question.
        closeDiscardNDialog();
        discardDialog?.SetActive(true);
        if (discardDialogText != null)
        {
            discardDialogText.Color = DiscardTextColour;
            discardDialogText.Text = "Drop <color=yellow>" + itemReadableName + " " + itemSideText + "</color>?\n<color=#c0c0c0>(You have "
                + selected_item_count.ToString(CultureInfo.InvariantCulture) + ")</color>";
        }
    }

    public void hideDiscardDialogue() => discardDialog?.SetActive(false);

    public void openDiscardNDialog() => discardNDialog?.SetActive(true);

    public void openWithdrawNDialog() => withdrawXDialog?.SetActive(true);

    public void openDepositNDialog() => depositXDialog?.SetActive(true);

    public void openSellNDialog() => sellXDialog?.SetActive(true);

    public void openBuyNDialog() => buyXDialog?.SetActive(true);

    public void closeDiscardNDialog() => CloseDialog(discardNQuantity, discardNDialog);

    public void closeWithdrawNDialog() => CloseDialog(withdrawNQuantity, withdrawXDialog);

    public void closeDepositNDialog() => CloseDialog(depositNQuantity, depositXDialog);

    public void closeSellNDialog() => CloseDialog(sellNQuantity, sellXDialog);

    public void closeBuyNDialog() => CloseDialog(buyNQuantity, buyXDialog);

    /// <summary>
    /// The quantity typed in a dialog, which is then closed: clamped to 1 … the bound; text that is not a
    /// whole number is logged and gives none, so nothing is sent.
    /// </summary>
    public static bool ReadQuantity(InputField? input, GameObject? dialog, BigInteger bound, out int n)
    {
        // The text has to be read before CloseDialog, which empties the field. The dialog closes
        // whether or not the text turns out to be usable.
        var text = input?.Text ?? string.Empty;
        CloseDialog(input, dialog);
        try
        {
            n = int.Parse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Error(e.Message);
            n = 0;
            return false;
        }

        // Math.Clamp throws when its lower limit exceeds its upper one, and casting a BigInteger
        // above int.MaxValue throws too, so the bound is brought into 1 to int.MaxValue first.
        // With a bound of 40, typing 100 gives 40 and typing -3 gives 1.
        var upper = bound < 1 ? 1 : bound > int.MaxValue ? int.MaxValue : (int)bound;
        n = Math.Clamp(n, 1, upper);
        return true;
    }

    /// <summary>How many of the selected good the coins held pay for (any number when it is free).</summary>
    public BigInteger Affordable() =>
        selected_item_price > 0 ? new BigInteger(UI_Currency_Weight_Area.held_coins) / selected_item_price : int.MaxValue;

    /// <summary>
    /// Tells Request which grid's cell to press again after the next listing; None asks for no
    /// press.
    /// </summary>
    private enum Grid
    {
        None,
        Inventory,
        Shop,
        Bank,
    }

    private string I => selected_item_index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Falls back to tab 0 when no panel is found.
    /// </summary>
    private string T => (Panel?.GetCurrentBankTab() ?? 0).ToString(CultureInfo.InvariantCulture);

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Coins(int amount) => amount.ToString(CultureInfo.InvariantCulture) + " " + (amount == 1 ? "coin" : "coins");

    private void Request(string message, Grid reselect)
    {
        // Copied before sending, so the later press targets the cell acted on even if the
        // selection changes during the send.
        var index = selected_item_index;
        OlderScene.Send(ref connector, message);
        if (reselect != Grid.None)
        {
            // Inventory is expressed by both flags being false.
            Panel?.SetOnNewInventoryLoadAutoPressItemAtPosition(index, reselect == Grid.Shop, reselect == Grid.Bank);
        }
    }

    private static void CloseDialog(InputField? input, GameObject? dialog)
    {
        if (input != null)
        {
            input.Text = string.Empty;
        }

        dialog?.SetActive(false);
    }

    private static void Write(Label? target, string readableName, string tags, string body)
    {
        if (target != null)
        {
            target.Text = Compose(readableName, tags, body);
        }
    }

    private static void Show(params Button?[] buttons)
    {
        foreach (var button in buttons)
        {
            button?.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// A new button that showInfobox can turn on must be added here, or hideInfobox will not turn
    /// it off.
    /// </summary>
    private Button?[] Buttons() =>
    [
        equipButton, useButton, useWithButton, unequipButton, discardButton, sellButton, sellAllButton, sellXButton, buyButton,
        depositButton, depositAllButton, depositXButton, withdrawButton, withdrawAllButton, withdrawXButton, buyXButton,
    ];

    /// <summary>
    /// The same holds for dialogs: one missing from this list stays open when another cell is
    /// selected.
    /// </summary>
    private GameObject?[] Dialogs() => [discardDialog, discardNDialog, depositXDialog, withdrawXDialog, sellXDialog, buyXDialog];
}
