using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Widgets;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// One cell of the inventory panel's grids: an item by its place in the server's listing, its icon
/// (blue when worn) and, for stackable items, its quantity in short form. A press selects it and shows
/// it in the information box; a second press within half a second uses, deposits or withdraws it.
/// </summary>
public class InventoryItemSlot : Behaviour, IPointerDownHandler
{
    public const float DoublePressSeconds = 0.5f;

    public static readonly Color EquippedTint = new(0f, 0f, 1f, 1f);
    public static readonly Color UseWithTint = new(1f, 0f, 1f, 1f);
    public static readonly Color SmallQuantityColour = Color.FromBytes(255, 235, 4);

    /// <summary>The letters of large quantities, largest first: at least 10^power shows the quantity over that power and the letter.</summary>
    private static readonly (BigInteger Unit, string Letter, Color Colour)[] Magnitudes =
    [
        (BigInteger.Pow(10, 24), "Y", new Color(0f, 1f, 1f)),
        (BigInteger.Pow(10, 21), "Z", new Color(0f, 1f, 1f)),
        (BigInteger.Pow(10, 18), "E", new Color(1f, 0f, 0f)),
        (BigInteger.Pow(10, 15), "P", new Color(0f, 0f, 1f)),
        (BigInteger.Pow(10, 12), "T", new Color(0f, 1f, 0f)),
        (BigInteger.Pow(10, 9), "G", new Color(1f, 0f, 1f)),
        (BigInteger.Pow(10, 6), "M", new Color(0f, 1f, 1f)),
        (BigInteger.Pow(10, 3), "K", new Color(1f, 1f, 1f)),
    ];

    public string item_id = string.Empty;
    public BigInteger shown_quantity;
    public Label? quantity_text;
    public BigInteger quantity;

    /// <summary>The image that catches presses while the cell shows an item.</summary>
    public Image? maskButton;

    public Image? iconImage;
    public int item_index;
    public bool equipped;
    public bool is_shop_item;
    public bool is_bank_item;
    public inventoryItemImages? iii;
    public ItemManager? item_manager;
    public float click_timeout;

    private InventoryInfobox? infobox;
    private InventoryManager? manager;

    public bool IsEmpty => item_id.Length == 0;

    /// <summary>The cell shows nothing and takes no presses.</summary>
    public void ResetCell()
    {
        item_id = string.Empty;
        quantity = BigInteger.Zero;
        shown_quantity = BigInteger.Zero;
        if (quantity_text != null)
        {
            quantity_text.Text = string.Empty;
        }

        if (maskButton != null)
        {
            maskButton.RaycastTarget = false;
        }

        iconImage?.GameObject.SetActive(false);
    }

    /// <summary>Shows an item of the listing at a place, with its picture, worn tint, hover name and (stackable) quantity.</summary>
    public void show_item(string id, BigInteger count, int index, bool is_equipped)
    {
        item_id = id ?? string.Empty;
        quantity = count;
        item_index = index;
        equipped = is_equipped;
        if (maskButton != null)
        {
            maskButton.RaycastTarget = true;
        }

        var info = OlderScene.Find(ref item_manager)?.getItemInfo(item_id);
        if (iconImage != null)
        {
            iconImage.GameObject.SetActive(true);
            iconImage.Sprite = info != null ? OlderScene.Find(ref iii)?.getImageWithName(info.picture_name) : null;
            iconImage.Color = is_equipped ? EquippedTint : Color.White;
        }

        if (maskButton?.GetComponent<ButtonHoverMessage>() is { } hover)
        {
            hover.TextToShowOnHover = info?.readable_name ?? string.Empty;
        }

        if (info is { stackable: true } && quantity_text != null)
        {
            shown_quantity = count;
            quantity_text.Text = QuantityText(count, out var colour);
            quantity_text.Color = colour;
        }
    }

    /// <summary>A stack's quantity as the cell writes it: the exact number below 1000 in yellow, else its size letter in that letter's colour.</summary>
    public static string QuantityText(BigInteger count, out Color colour)
    {
        if (count < 1000)
        {
            colour = SmallQuantityColour;
            return count.ToString(CultureInfo.InvariantCulture);
        }

        foreach (var (unit, letter, c) in Magnitudes)
        {
            if (count >= unit)
            {
                colour = c;
                return (count / unit).ToString(CultureInfo.InvariantCulture) + letter;
            }
        }

        colour = SmallQuantityColour;
        return count.ToString(CultureInfo.InvariantCulture);
    }

    public void OnPointerDown(PointerEventData eventData) => on_pressed();

    /// <summary>
    /// A press: an empty cell closes the information box; a first press selects the cell; a second one
    /// within half a second uses the item, or with the bank open deposits or withdraws it (all of a
    /// stack). A programmatic press always selects.
    /// </summary>
    public void on_pressed(bool reselect = false)
    {
        var box = OlderScene.Find(ref infobox);
        if (IsEmpty)
        {
            box?.hideInfobox();
            return;
        }

        if (click_timeout <= 0f || reselect)
        {
            click_timeout = DoublePressSeconds;
            if (box != null)
            {
                box.showInfobox(item_id, quantity, item_index, equipped, is_shop_item, is_bank_item);
                box.PlaceOverlayOn(this);
            }

            return;
        }

        var panel = OlderScene.Find(ref manager);
        if (box == null || panel == null || panel.shop_is_open)
        {
            return;
        }

        if (!panel.bank_is_open)
        {
            box.useSelectedItem();
        }
        else if (is_bank_item)
        {
            if (quantity > 1)
            {
                box.withdrawAllSelectedItem();
            }
            else
            {
                box.withdrawSelectedItem();
            }
        }
        else if (quantity > 1)
        {
            box.depositAllSelectedItem();
        }
        else
        {
            box.depositSelectedItem();
        }
    }

    protected override void Update()
    {
        if (click_timeout > 0f)
        {
            click_timeout -= Time.DeltaTime;
        }
    }
}
