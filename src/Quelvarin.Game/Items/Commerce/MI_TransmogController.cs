using Quelvarin.Content.Commerce;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Items.Commerce;

/// <summary>One numbered slot of the transmogrification table: a lone item row that shows the placed item, and the shade while another slot is being filled.</summary>
public class MI_TransmogSlot : Behaviour
{
    public int SlotNumber;
    public MI_ItemEntry? ItemEntry;
    public GameObject? DarknessBackground;
    public GameObject? DarknessOverlay;
    public MI_TransmogController? controller;

    public bool HoldsItem => ItemEntry != null && ItemEntry.GameObject.ActiveSelf;

    public string ItemId => HoldsItem ? ItemEntry!.GetItemId() : string.Empty;

    public void Pressed() => controller?.StartInventoryItemSelection(this);

    public void setItem(string itemId)
    {
        if (ItemEntry == null)
        {
            return;
        }

        ItemEntry.GameObject.SetActive(true);
        ItemEntry.SetItem(itemId);
        ItemEntry.NPL_SetParentItemListMode(MI_HalfItemList.ItemListMode.NPL_Transmog);
        ItemEntry.HideBackground();
        DarknessBackground?.SetActive(true);
    }

    public void Clear()
    {
        ItemEntry?.GameObject.SetActive(false);
        DarknessBackground?.SetActive(false);
    }

    public void SetDark(bool dark) => DarknessOverlay?.SetActive(dark);
}

/// <summary>
/// The transmogrification table beside the bag (the bag's list in transmogrification mode): press a
/// slot, then place a bag item in it; the transmogrify button plays the effect, looks the
/// combination up in the formulae and sends "transmog:" with the formula number and the item ids in
/// the formula's order, or ends at once with "Nothing happens.". The server's "transmog" names the
/// result. The formulae are read once each time the table starts up. An item already on the table
/// moves to the slot it is placed in; worn items stay off the table.
/// </summary>
public class MI_TransmogController : Behaviour
{
    public const string FormulaeResource = TransmogFormulae.ResourceId;
    public const string NothingHappens = "Nothing happens.";

    public List<MI_TransmogSlot> Slots = new();
    public GameObject? TransmogMenu;
    public GameObject? InventoryHalf;
    public GameObject? InventoryDarkener;
    public MI_HalfItemList? InventoryHalfItemList;
    public MI_InventoryController? inventory_controller;
    public GameObject? TransmogButton;
    public GameObject? TransmogButtonDisabled;
    public GameObject? ReturnButton;
    public GameObject? MagicEffect;
    public GameObject? NoClickArea;
    public UI_General_UI_Controller? generalInterface;

    /// <summary>Shows the screen this table is part of (the item window with the table's half).</summary>
    public Action? OpenScreen;

    /// <summary>Shows a server-style message: text, picture id, sound.</summary>
    public Action<string, string, string>? ShowMessage;

    public Func<string, string?> LoadText = Resources.LoadText;

    public MI_TransmogSlot? lastSelectedSlot;
    private TransmogFormulae? formulae;
    private bool transmogrifying;

    /// <summary>Seconds from the press to the effect, and of the effect.</summary>
    public float EffectDelay = 0.5f;
    public float EffectSeconds = 2.5f;

    public TransmogFormulae Formulae => formulae ??= Parse();

    public bool IsOpen => TransmogMenu != null && TransmogMenu.ActiveInHierarchy;

    private TransmogFormulae Parse()
    {
        var problems = new List<string>();
        var table = TransmogFormulae.Parse(LoadText(FormulaeResource) ?? string.Empty, problems);
        foreach (var problem in problems)
        {
            Log.Warning("[transmog] " + FormulaeResource + " " + problem);
        }

        return table;
    }

    public void OpenTransmogWindow() => StartCoroutine(OpenWhenInterfaceShows());

    private IEnumerator OpenWhenInterfaceShows()
    {
        while (generalInterface != null && generalInterface.IsAlive() && !generalInterface.IsGeneralUIVisible())
        {
            yield return null;
        }

        // The formulae are read again each time the table starts up.
        formulae = null;
        OpenScreen?.Invoke();
        InventoryHalf?.SetActive(true);
        TransmogMenu?.SetActive(true);
        InventoryDarkener?.SetActive(true);
        InventoryHalfItemList?.SetCurrentListMode(MI_HalfItemList.ItemListMode.Transmogrification);
        MagicEffect?.SetActive(false);
        NoClickArea?.SetActive(false);
        if (inventory_controller != null && inventory_controller.current_category_index != 0)
        {
            inventory_controller.SetCategory(0);
        }

        EmptyAllItems();
        Audio_SFXJukeBox.Instance?.PlayTransmogOpen();
    }

    public void CloseTransmogWindow()
    {
        foreach (var slot in Slots)
        {
            if (slot.HoldsItem)
            {
                InventoryHalfItemList?.SetItemLockedForCraftingWithId(slot.ItemId, false);
            }
        }

        TransmogMenu?.SetActive(false);
    }

    public void StartInventoryItemSelection(MI_TransmogSlot slot)
    {
        lastSelectedSlot = slot;
        foreach (var s in Slots)
        {
            s.SetDark(s != slot);
        }

        TransmogButton?.SetActive(false);
        TransmogButtonDisabled?.SetActive(false);
        ReturnButton?.SetActive(true);
        Audio_SFXJukeBox.Instance?.PlayTransmogSlot();
        InventoryDarkener?.SetActive(false);
    }

    /// <summary>Whether a bag row may be placed now: a slot is chosen and the item is not worn.</summary>
    public bool CanPlace(MI_ItemEntry entry) => lastSelectedSlot != null && entry != null && !entry.GetIsEquipped();

    /// <summary>Puts a bag row's item into the remembered slot (out of another slot that held it).</summary>
    public void PlaceItem(MI_ItemEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!CanPlace(entry))
        {
            return;
        }

        var slot = lastSelectedSlot!;
        foreach (var other in Slots)
        {
            if (other != slot && other.ItemId == entry.GetItemId())
            {
                other.Clear();
            }
        }

        if (slot.HoldsItem && slot.ItemId != entry.GetItemId())
        {
            InventoryHalfItemList?.SetItemLockedForCraftingWithId(slot.ItemId, false);
        }

        slot.setItem(entry.GetItemId());
        InventoryHalfItemList?.SetItemLockedForCraftingWithId(entry.GetItemId(), true);
        UndarkenAllSlots();
        Audio_SFXJukeBox.Instance?.PlayTransmogPlace();
        Audio_SFXJukeBox.Instance?.PlayClickButton();
    }

    /// <summary>A placed row taken off: the first slot holding its item is cleared.</summary>
    public void UnplaceItem(MI_ItemEntry placed)
    {
        ArgumentNullException.ThrowIfNull(placed);
        var slot = Slots.Find(s => s.ItemId == placed.GetItemId());
        if (slot != null)
        {
            slot.Clear();
            InventoryHalfItemList?.SetItemLockedForCraftingWithId(placed.GetItemId(), false);
        }

        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        UndarkenAllSlots();
    }

    public void BackPressed()
    {
        UndarkenAllSlots();
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
    }

    public void UndarkenAllSlots()
    {
        foreach (var s in Slots)
        {
            s.SetDark(false);
        }

        var any = Slots.Exists(s => s.HoldsItem);
        TransmogButton?.SetActive(any);
        TransmogButtonDisabled?.SetActive(!any);
        InventoryDarkener?.SetActive(true);
        ReturnButton?.SetActive(false);
    }

    public void EmptyAllItems()
    {
        foreach (var slot in Slots)
        {
            if (slot.HoldsItem)
            {
                InventoryHalfItemList?.SetItemLockedForCraftingWithId(slot.ItemId, false);
            }

            slot.Clear();
        }

        UndarkenAllSlots();
        TransmogButton?.SetActive(false);
    }

    public void Transmogrify()
    {
        if (transmogrifying)
        {
            return;
        }

        NoClickArea?.SetActive(true);
        TransmogButton?.SetActive(false);
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        StartCoroutine(TransmogrifySequence());
    }

    private IEnumerator TransmogrifySequence()
    {
        transmogrifying = true;
        yield return new WaitForSeconds(EffectDelay);
        MagicEffect?.SetActive(true);
        Audio_SFXJukeBox.Instance?.PlayTransmogrify();
        yield return new WaitForSeconds(EffectSeconds);
        MagicEffect?.SetActive(false);
        transmogrifying = false;
        var message = BuildMessage();
        if (message == null)
        {
            TransmogrifyResult(string.Empty);
        }
        else
        {
            ItemMessages.Send(message);
        }
    }

    /// <summary>The "transmog:" message for the items on the table, or null when no formula matches.</summary>
    public string? BuildMessage()
    {
        var placed = Slots.Select((s, i) => (s, i)).Where(p => p.s.HoldsItem).OrderBy(p => p.s.SlotNumber).ThenBy(p => p.i).Select(p => p.s).ToList();
        var keeper = UI_Item_Information_Keeper.getInstance();
        var kinds = placed.Select(s => keeper.known_items.TryGetValue(s.ItemId, out var item) ? item.getItemDataId() : string.Empty).ToList();
        var match = Formulae.GetFormulaMatchForIngredients(kinds, keeper.HasItemData);
        if (match == null)
        {
            return null;
        }

        var ordered = new string[placed.Count];
        for (var k = 0; k < placed.Count; k++)
        {
            ordered[match.IngredientOrder[k]] = placed[k].ItemId;
        }

        return "transmog:" + match.Formula.Number.ToString(Session.MUDUtils.Culture) + "|" + string.Join('|', ordered);
    }

    /// <summary>The server's answer: a new item (the table's items leave the bag) or nothing.</summary>
    public void TransmogrifyResult(string itemId)
    {
        if (!string.IsNullOrEmpty(itemId))
        {
            foreach (var slot in Slots)
            {
                if (slot.HoldsItem)
                {
                    InventoryHalfItemList?.RemoveItemFromItemList(slot.ItemId);
                    slot.Clear();
                }
            }

            ShowMessage?.Invoke(ResultText(itemId), PictureOf(itemId), "noaudio");
            Audio_SFXJukeBox.Instance?.PlayTransmogComplete();
            EmptyAllItems();
            TransmogButtonDisabled?.SetActive(true);
        }
        else
        {
            ShowMessage?.Invoke(NothingHappens, string.Empty, "upgrade_fail");
            TransmogButton?.SetActive(Slots.Exists(s => s.HoldsItem));
        }

        NoClickArea?.SetActive(false);
    }

    /// <summary>"The items on the table transmogrify into:" and the result's name, with " +N" above level 0.</summary>
    public static string ResultText(string itemId)
    {
        var item = UI_Item_Information_Keeper.getInstance().known_items.GetValueOrDefault(itemId);
        var name = item?.getReadableName() ?? itemId;
        var level = item?.getUpgradeLevel() ?? 0;
        return "The items on the table transmogrify into:\n<color=yellow>" + name + (level > 0 ? " +" + level.ToString(Session.MUDUtils.Culture) : string.Empty) + "</color>";
    }

    private static string PictureOf(string itemId)
    {
        var keeper = UI_Item_Information_Keeper.getInstance();
        return keeper.known_items.TryGetValue(itemId, out var item) && keeper.known_items_datas.TryGetValue(item.getItemDataId(), out var data) ? data.getSpriteId() : string.Empty;
    }
}
