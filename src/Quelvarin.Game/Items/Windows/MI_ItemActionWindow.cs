/*
 * Fills and shows the pop-up for one item row, then turns its button presses into calls on the
 * controllers that carry them out. ShowActionWindow is the entry point: it remembers the row in
 * lastItemEntry, clears what the previous row left, writes the texts and lets ShowButtons pick
 * buttons by the row's list mode. The press handlers take no argument and work on lastItemEntry,
 * so a row must have been shown before they do anything. Sell and discard can take two steps, with
 * a confirmation window between the press and ConfirmSell or ConfirmDiscard, and the remembered
 * row links the two. Changing the lock is the one action that keeps the pop-up open and redraws
 * it.
 */
using System.Text;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items.Commerce;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Items.Windows;

/// <summary>
/// The pop-up a pressed item row opens: the item's name, upgrade, requirements, weight, lock, stats
/// (compared with what is worn in its slot) and flavour text, and the buttons that fit the list the
/// row belongs to. It locks, unlocks and discards itself; the other actions go to their windows.
/// </summary>
public class MI_ItemActionWindow : Behaviour
{
    public GameObject? ActionWindowObject;
    public Label? ItemNameText;
    public Label? ItemMaxUpgradeLevelText;
    public Label? ItemItemTypeText;
    public Label? ItemStatsText;
    public Label? ItemFlavorText;
    public Image? ItemSpriteImage;
    public MI_ItemSprite? ItemSprite;

    public Button? EquipButton;
    public Button? UnequipButton;
    public Button? CantEquipButton;
    public Button? BuyButton;
    public Button? CantBuyButton;
    public Button? CantBuyOverWeightLimitButton;
    public Button? SellButton;
    public Button? WithdrawButton;
    public Button? DepositButton;
    public Button? SelectCraftingButton;
    public Button? PlaceTransmogButton;
    public Button? UnplaceTransmogButton;
    public Button? GiveButton;
    public Button? BlockOptionLockButton;
    public Button? BlockOptionUnlockButton;
    public Button? TrashButton;

    /// <summary>
    /// These tags only open a colour; the code that appends them writes the closing tag itself, so
    /// a replacement must be exactly one opening tag.
    /// </summary>
    public string positiveItemStatsColorTag = "<color=#8FFF8F>";
    public string negativeItemStatsColorTag = "<color=#FF2B40>";
    public string basicItemStatColorTag = "<color=white>";
    public string minusZeroStatColorTag = "<color=#fa7d70>";
    public string worseColorTag = "<color=#fa7d70>";
    public string betterColorTag = "<color=#a6ffab>";
    public string sameColorTag = "<color=#70f8fa>";

    /// <summary>
    /// The row last passed to ShowActionWindow. It is kept when the pop-up hides, because the
    /// handlers hide first and act afterwards, and the confirm steps read it later still.
    /// </summary>
    public MI_ItemEntry? lastItemEntry;

    /// <summary>
    /// Each of these controllers may be left unset: a handler whose controller is null still hides
    /// the pop-up and then does nothing more.
    /// </summary>
    public MI_EquipmentController? equipment;
    public MI_ShopController? shop;
    public MI_BankController? bank;
    public MI_InventoryController? inventory;
    public MI_DiscardConfirmationWindowController? discardConfirmation;
    public MI_SellConfirmationWindowController? sellConfirmation;
    public MI_CraftingController? crafting;
    public MI_TransmogController? transmog;
    public GI_GiftController? gift;

    /// <summary>
    /// Scratch buffer for the stat lines. AddStatToItemStats appends to it and DescribeGear clears
    /// it before each item, so a caller that uses AddStatToItemStats directly adds to whatever is
    /// already there.
    /// </summary>
    private readonly StringBuilder stats = new();

    /// <summary>Opens the pop-up for a row.</summary>
    public void ShowActionWindow(MI_ItemEntry entry, bool play_sound)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (ActionWindowObject != null)
        {
            ActionWindowObject.SetActive(true);
            ActionWindowObject.Transform.SetAsLastSibling();
        }

        if (play_sound)
        {
            Audio_SFXJukeBox.Instance?.PlayClickButton();
        }

        // Set before the early returns below, so the handlers refer to this row even when it turns
        // out to be coins, experience or an item without data.
        lastItemEntry = entry;
        // These labels are filled only for some items, so they start hidden; otherwise a material
        // opened after a sword would still show the sword's slot and stats.
        Show(ItemMaxUpgradeLevelText, false);
        Show(ItemItemTypeText, false);
        Show(ItemStatsText, false);
        SetText(ItemMaxUpgradeLevelText, string.Empty);
        HideAllButtons();

        var id = entry.GetItemId();
        // Coins and experience are told apart by id alone and have no item record to describe.
        // Returning here skips ShowButtons, so every button stays hidden for them.
        if (id == MI_ItemEntry.CoinsId || id == MI_ItemEntry.ExpId)
        {
            var coins = id == MI_ItemEntry.CoinsId;
            SetPicture(coins ? "coins" : "exporb", 0f);
            SetText(ItemFlavorText, coins ? "Ooooh! Shiny!" : "Useful for leveling up.");
            SetText(ItemNameText, entry.GetQuantityFormattedString() + (coins ? " x Coins" : " Experience"));
            return;
        }

        var item = entry.GetItem();
        var data = entry.GetItemData();
        // The description needs both the item itself and its shared data; with either missing it
        // stops, and the buttons stay hidden.
        if (item == null || data == null)
        {
            return;
        }

        SetPicture(data.getSpriteId(), item.getShinePercentageNormalized());
        if (data.getEquipable())
        {
            SetText(ItemItemTypeText, "Equippable (Slot: " + UI_EquipmentSlots.slotToReadableString(data.getEquipmentSlot()) + ")");
            Show(ItemItemTypeText, true);
        }

        if (ItemNameText != null)
        {
            // The name is asked for without the "[EQ]" mark; a worn item is recognised here by the
            // line about equipped items further down.
            SetTextToItemName(ItemNameText, id, false);
        }

        // Collects everything for one label: upgrade, requirement and class lines for gear, then
        // weight, lock and worn state for any item.
        var upgrade = new StringBuilder();
        if (data.getEquipable() && !data.isCashShopOnlyBuyOnceItem())
        {
            DescribeGear(upgrade, item, data);
        }

        // An item weighs 1 or nothing at all: buy-once cash-shop goods and key items show 0,
        // everything else 1.
        var weighs = !(data.isCashShopOnlyBuyOnceItem() || data.IsKeyItem());
        // An upgrade block with no requirement or class line after it already ends in a break, so
        // none is added then. With an empty text the weight simply becomes the first line.
        if (upgrade.Length > 0 && upgrade[^1] != '\n')
        {
            // The requirement and class lines end without a break: the weight gets a line of its own.
            upgrade.Append('\n');
        }

        upgrade.Append("Weight: ").Append(weighs ? '1' : '0');
        if (entry.GetBlockOption())
        {
            upgrade.Append("\nLocked - Cannot be sold or discarded.");
        }

        if (entry.GetIsEquipped())
        {
            upgrade.Append("\n(Equipped items don't count toward your total weight)");
        }

        SetText(ItemMaxUpgradeLevelText, upgrade.ToString());
        Show(ItemMaxUpgradeLevelText, true);

        var flavour = data.getDescription().Replace("<br>", "\n", StringComparison.Ordinal);
        // The slot is judged by its internal string, not the readable one shown above, and the
        // match is case-sensitive.
        if (UI_EquipmentSlots.slotToString(data.getEquipmentSlot()).Contains("cosmetic", StringComparison.Ordinal))
        {
            flavour += " (This is a cosmetic item: it can be equipped on top of your actual equipment).";
        }

        SetText(ItemFlavorText, flavour);
        // Runs last and only switches buttons on, so it depends on HideAllButtons having run
        // earlier in this method.
        ShowButtons(entry, item, data);
    }

    /// <summary>The requirement, class and stat lines of a piece of gear (not a cash-shop good).</summary>
    private void DescribeGear(StringBuilder upgrade, UI_Item item, UI_ItemData data)
    {
        var culture = MUDUtils.Culture;
        // An item with a maximum of 0 cannot be upgraded and gets no upgrade block. Below level 5
        // the block names the item's own material and maximum; from level 5 on it names Soul
        // Fragment and a maximum of 10, whatever the item's own maximum is. So level 4 reads from
        // the data and level 5 from the fixed text.
        if (item.getMaxUpgradeLevel() > 0)
        {
            var level = item.getUpgradeLevel();
            if (level < 5)
            {
                upgrade.Append("Can be upgraded with: ").Append(data.getItemRequiredForUpgrade())
                    .Append("\nUpgrade Level: ").Append(level.ToString(culture))
                    .Append("\nMax upgrade level: ").Append(item.getMaxUpgradeLevel().ToString(culture));
            }
            else
            {
                upgrade.Append("Can be upgraded with: Soul Fragment\nUpgrade Level: ").Append(level.ToString(culture)).Append("\nMax upgrade level: 10");
            }

            if (item.getAscensionLevel() > 0)
            {
                upgrade.Append("\nAscension Level: ").Append(item.getAscensionLevel().ToString(culture));
            }

            // Together with the break that starts each requirement or class line, this leaves an
            // empty line between the upgrade block and those lines.
            upgrade.Append('\n');
        }

        var requirement = data.getLevelRequirement();
        // Red when the character is too low, yellow when the requirement is met but worth
        // mentioning. With requirement 20, level 12 gives red and level 20 gives yellow; a met
        // requirement of 1 or less prints nothing.
        if (MUDPlayerStats.GetEffectiveLevel() < requirement)
        {
            upgrade.Append("\n<color=red>Requires level ").Append(requirement.ToString(culture)).Append(" to equip.</color>");
        }
        else if (requirement > 1)
        {
            upgrade.Append("\n<color=yellow>Requires level ").Append(requirement.ToString(culture)).Append(" to equip</color>");
        }

        // Class None means the item is not tied to a class, so no line is written. Otherwise the
        // line is plain for a fitting character and red for any other.
        if (data.getClass() != CharacterClasses.None)
        {
            var name = Classes_CharacterClasses.GetClassReadableName(data.getClass());
            upgrade.Append(data.IsEquippableByCharacterClass() ? "\nEquippable only by: " + name : "\n<color=red>Equippable only by: " + name + "</color>");
        }

        // An empty id stands for an empty slot or an unset equipment controller. The comparison is
        // dropped only when the shown item is itself the worn one. With an empty slot it still
        // runs, against 0 for each stat, so a piece with 12 damage is shown as an improvement from
        // 0 to 12.
        var wornId = equipment?.GetItemEquippedInSlot(data.getEquipmentSlot()) ?? string.Empty;
        var compare = !string.Equals(wornId, item.getItemId(), StringComparison.Ordinal);
        var worn = wornId.Length > 0 ? UI_Item_Information_Keeper.getInstance().known_items.GetValueOrDefault(wornId) : null;
        stats.Clear();
        AddStatToItemStats(item.getDamageBonus(), "Damage", false, string.Empty, item.BaseDamage, worn?.getDamageBonus() ?? 0, compare);
        // Attack speed passes the same number as value and as base, so this line never gets the
        // bracketed base value; the other stats do when the two differ.
        AddStatToItemStats(item.getBaseAttackSpeed(), "Attack Speed", false, string.Empty, item.getBaseAttackSpeed(), worn?.getBaseAttackSpeed() ?? 0, compare);
        AddStatToItemStats(item.getHPBonus(), "HP", true, string.Empty, item.BaseHp, worn?.getHPBonus() ?? 0, compare);
        AddStatToItemStats(item.getAttackSpeedBonus(), "Bonus Attack Speed", true, "%", item.BaseAtkSpdBonus, worn?.getAttackSpeedBonus() ?? 0, compare);
        AddStatToItemStats(item.getStrengthBonus(), "Strength", true, string.Empty, item.BaseStr, worn?.getStrengthBonus() ?? 0, compare);
        AddStatToItemStats(item.getVitalityBonus(), "Vitality", true, string.Empty, item.BaseVit, worn?.getVitalityBonus() ?? 0, compare);
        // Trimming removes the break after the last stat line. If every stat was skipped, the
        // label stays hidden as ShowActionWindow left it.
        var lines = stats.ToString().Trim();
        if (lines.Length > 0)
        {
            SetText(ItemStatsText, "When Equipped:\n" + lines);
            Show(ItemStatsText, true);
        }
    }

    /// <summary>One stat line; none when the value is 0 and so is the worn one.</summary>
    public void AddStatToItemStats(float value, string name, bool plus, string suffix, float baseValue, float wornValue, bool compare)
    {
        // The worn value has a say so that a loss stays visible: a ring with 0 strength still gets
        // a line when the worn one has 5, reading +5, then +0 with ▼.
        if (value == 0f && value == wornValue)
        {
            return;
        }

        stats.Append("<color=white>- </color><color=#AAAAAA>").Append(name).Append(":</color> ");
        if (compare)
        {
            // The worn value comes first and the shown item's second, so the line reads as the
            // change that equipping would bring: worn 10 and shown 14 give 10 ► 14 ▲.
            stats.Append(GetStatWithColourAndSigns(wornValue, plus, suffix, true)).Append(" <color=#AAAAAA>►</color> ");
            if (value > wornValue)
            {
                // The number is asked for without its own colour here, since an inner white tag
                // would override the better or worse colour wrapped around it.
                stats.Append(betterColorTag).Append(GetStatWithColourAndSigns(value, plus, suffix, false)).Append("</color> ").Append(positiveItemStatsColorTag).Append("▲</color>");
            }
            else if (value < wornValue)
            {
                stats.Append(worseColorTag).Append(GetStatWithColourAndSigns(value, plus, suffix, false)).Append("</color> ").Append(negativeItemStatsColorTag).Append("▼</color>");
            }
            else
            {
                stats.Append(GetStatWithColourAndSigns(value, plus, suffix, true)).Append(' ').Append(sameColorTag).Append("=</color>");
            }
        }
        else
        {
            stats.Append(GetStatWithColourAndSigns(value, plus, suffix, true));
        }

        // A total that differs from the item's base value gets the base in small grey brackets:
        // base 10 and total 14 end in (10). This is independent of the comparison with the worn
        // item.
        if (baseValue != value)
        {
            stats.Append(" <color=#CCCCCC><size=10>(").Append(GetStatWithColourAndSigns(baseValue, plus, suffix, false)).Append(")</size></color>");
        }

        stats.Append('\n');
    }

    /// <summary>A stat as text: coloured (white, or pale red below 0), "+" when asked for values from 0, the whole value in short form, the suffix.</summary>
    public string GetStatWithColourAndSigns(float value, bool plus, string suffix, bool colour)
    {
        var text = new StringBuilder();
        if (colour)
        {
            // Colour and plus sign are decided on the full value, before the cast below drops the
            // fraction towards zero. So 2.7 is written as 2, and -0.5 as a 0 in the pale red
            // without a plus.
            text.Append(value >= 0f ? basicItemStatColorTag : minusZeroStatColorTag);
        }

        if (plus && value >= 0f)
        {
            text.Append('+');
        }

        text.Append(Utils_TextUtils.NumberKMBFormat((long)value)).Append(suffix);
        if (colour)
        {
            text.Append("</color>");
        }

        return text.ToString();
    }

    /// <summary>
    /// The item's coloured name: white, with the upgrade level in green for gear; the whole text gold
    /// for a unique piece or green for an excellent one; "[EQ]" in front when asked.
    /// </summary>
    public static void SetTextToItemName(Label text, string item_id, bool equipped)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.Text = ColouredName(item_id, equipped, out var colour);
        // The label's own colour carries the gold or green of the whole name, while the tags
        // inside the text recolour just the upgrade level and the "[EQ]" mark.
        text.Color = colour;
    }

    public static readonly Color UniqueGold = new(1f, 0.84f, 0f, 1f);
    public static readonly Color ExcellentGreen = new(0f, 1f, 0f, 1f);

    /// <summary>
    /// Needs only the id, looking up the item and then its data in the information keeper. An
    /// unknown id gives an empty name, and an item that is not gear, or has no data, gives its
    /// plain name; both come with white.
    /// </summary>
    public static string ColouredName(string item_id, bool equipped, out Color colour)
    {
        colour = Color.White;
        var keeper = UI_Item_Information_Keeper.getInstance();
        if (!keeper.known_items.TryGetValue(item_id, out var item))
        {
            return string.Empty;
        }

        var name = item.getReadableName();
        if (keeper.known_items_datas.TryGetValue(item.getItemDataId(), out var data) && data.getEquipable())
        {
            // Buy-once cash-shop gear gets neither an upgrade suffix nor a special colour, but can
            // still carry the "[EQ]" mark.
            if (!data.isCashShopOnlyBuyOnceItem())
            {
                if (item.getUpgradeLevel() > 0)
                {
                    name += " <color=#8FFF8F>+" + item.getUpgradeLevel().ToString(MUDUtils.Culture) + "</color>";
                }

                // Unique is tested first, so a unique piece that also has a bonus upgrade level is
                // gold, not green.
                if (data.isUnique())
                {
                    colour = UniqueGold;
                }
                else if (item.getBonusUpgradeLevel() > 0)
                {
                    colour = ExcellentGreen;
                }
            }

            if (equipped)
            {
                name = "<color=cyan>[EQ]</color> " + name;
            }
        }

        return name;
    }

    /// <summary>
    /// Chooses by the mode of the list the row sits in, so the same item offers different actions
    /// in the bag, shop or bank. It never hides a button; a mode without a case leaves them all
    /// hidden.
    /// </summary>
    private void ShowButtons(MI_ItemEntry entry, UI_Item item, UI_ItemData data)
    {
        var locked = entry.GetBlockOption();
        var discardable = data.IsDiscardable();
        switch (entry.GetParentItemListMode())
        {
            case MI_HalfItemList.ItemListMode.Inventory:
                if (data.getEquipable())
                {
                    if (entry.GetIsEquipped())
                    {
                        // Exactly one of the three equip buttons appears for gear. The worn test
                        // comes first, so a worn piece can be taken off even if its level or class
                        // requirement is no longer met.
                        Show(UnequipButton);
                    }
                    else if (MUDPlayerStats.GetEffectiveLevel() >= data.getLevelRequirement() && data.IsEquippableByCharacterClass())
                    {
                        Show(EquipButton);
                    }
                    else
                    {
                        Show(CantEquipButton);
                    }
                }

                ShowLockButton(locked);
                // Matches the "Cannot be sold or discarded" line: a locked item offers no trash
                // button until it is unlocked. The sell, banking and gift cases apply the same
                // condition.
                if (discardable && !locked)
                {
                    Show(TrashButton);
                }

                break;
            case MI_HalfItemList.ItemListMode.SellWindow:
                if (discardable && !locked)
                {
                    Show(SellButton, "Sell for " + data.getSellPriceTxt());
                    Show(TrashButton);
                }

                ShowLockButton(locked);
                break;
            case MI_HalfItemList.ItemListMode.BuyWindow:
                // Capacity is checked before coins, so a full bag is the reason given even when
                // the coins are short as well.
                if (UI_Currency_Weight_Area.IsAtWeightLimit())
                {
                    Show(CantBuyOverWeightLimitButton, "Can't Buy (Inventory Full)");
                }
                else if (UI_Currency_Weight_Area.held_coins < (ulong)Math.Max(0, data.getBuyPrice()))
                {
                    Show(CantBuyButton, "Price: " + data.getBuyPriceTxt());
                }
                else
                {
                    Show(BuyButton, "Buy for " + data.getBuyPriceTxt());
                }

                break;
            case MI_HalfItemList.ItemListMode.BankingInventory:
                // Key items cannot be deposited, so they get no deposit button here.
                if (!data.IsKeyItem())
                {
                    Show(DepositButton);
                }

                ShowLockButton(locked);
                if (discardable && !locked)
                {
                    Show(TrashButton);
                }

                break;
            case MI_HalfItemList.ItemListMode.Bank:
                Show(WithdrawButton);
                ShowLockButton(locked);
                break;
            case MI_HalfItemList.ItemListMode.Crafting:
                // The crafting controller decides when there is one. Without it, materials
                // qualify, and so does anything with a maximum upgrade level of at least 1 that is
                // not a buy-once cash-shop good.
                if (crafting != null ? crafting.Accepts(item, data) : (item.getMaxUpgradeLevel() >= 1 && !data.isCashShopOnlyBuyOnceItem()) || data.IsMaterial())
                {
                    Show(SelectCraftingButton);
                }

                break;
            case MI_HalfItemList.ItemListMode.Transmogrification:
                // Worn items stay off the table.
                if (!entry.GetIsEquipped())
                {
                    Show(PlaceTransmogButton);
                }

                break;
            case MI_HalfItemList.ItemListMode.Gift:
                // Worn items are not given.
                if (gift != null && gift.CanGive(entry) && data.IsDiscardable() && !locked)
                {
                    Show(GiveButton);
                }

                break;
            case MI_HalfItemList.ItemListMode.NPL_Transmog:
                Show(UnplaceTransmogButton);
                break;
        }
    }

    /// <summary>
    /// Shows the action that is possible, not the present state: a locked row gets the unlock
    /// button and an unlocked row the lock button.
    /// </summary>
    private void ShowLockButton(bool locked) => Show(locked ? BlockOptionUnlockButton : BlockOptionLockButton);

    /// <summary>The buttons shown now, in the order they were declared (tests and the developer log read it).</summary>
    public IEnumerable<string> ShownButtons()
    {
        foreach (var button in AllButtons())
        {
            // Reads each button's own flag, not whether it is visible on screen. Hiding the window
            // leaves those flags alone, so the names stay the same until another row is shown.
            if (button != null && button.GameObject.ActiveSelf)
            {
                yield return button.GameObject.Name;
            }
        }
    }

    /// <summary>
    /// HideAllButtons and ShownButtons both work from this list. A new button field must be added
    /// here too, or it would stay on screen for the next row once shown.
    /// </summary>
    private Button?[] AllButtons() =>
    [
        EquipButton, UnequipButton, CantEquipButton, BuyButton, CantBuyButton, CantBuyOverWeightLimitButton, SellButton, WithdrawButton,
        DepositButton, SelectCraftingButton, PlaceTransmogButton, UnplaceTransmogButton, GiveButton, BlockOptionLockButton, BlockOptionUnlockButton, TrashButton,
    ];

    private void HideAllButtons()
    {
        foreach (var button in AllButtons())
        {
            button?.GameObject.SetActive(false);
        }
    }

    private static void Show(Button? button, string? label = null)
    {
        if (button == null)
        {
            return;
        }

        button.GameObject.SetActive(true);
        // Without a label the button keeps the caption it has; the sell and buy buttons pass one
        // because the price changes with the item.
        if (label != null && button.GetComponentInChildren<Label>(true) is { } text)
        {
            text.Text = label;
        }
    }

    private static void Show(Label? label, bool shown) => label?.GameObject.SetActive(shown);

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private void SetPicture(string spriteId, float shine)
    {
        if (ItemSpriteImage != null)
        {
            ItemSpriteImage.Sprite = UiSprites.FromTexture(Res_ResourceManager.Singleton().GetItemSprite(spriteId));
        }

        // Set on every call, so the 0 passed for coins and experience also takes away the shine of
        // the item shown before.
        ItemSprite?.setShineLevel(shine);
    }

    /// <summary>
    /// The player's own dismissal, with its sound. The action handlers use the silent Hide instead.
    /// </summary>
    public void HideActionWindow()
    {
        ActionWindowObject?.SetActive(false);
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
    }

    private void Hide() => ActionWindowObject?.SetActive(false);

    public void EquipButtonPressed()
    {
        Hide();
        // Null only if no row has been shown yet; the same guard stands in the other handlers that
        // pass the row on.
        if (lastItemEntry != null)
        {
            equipment?.TryToEquipItem(lastItemEntry);
        }
    }

    public void UnequipButtonPressed()
    {
        Hide();
        if (lastItemEntry != null)
        {
            equipment?.TryToUnequipItem(lastItemEntry);
        }
    }

    public void BuyButtonPressed()
    {
        Hide();
        if (lastItemEntry != null)
        {
            shop?.BuyItem(lastItemEntry);
        }
    }

    /// <summary>A plain item sells at once; an upgraded, excellent or unique one asks first.</summary>
    public void SellButtonPressed()
    {
        Hide();
        // Looked up again at the press, because the question of whether to ask first depends on
        // the item's present upgrade level.
        var item = lastItemEntry?.GetItem();
        var data = lastItemEntry?.GetItemData();
        if (item == null || data == null)
        {
            return;
        }

        // All three conditions must hold to skip the question: upgrade level 0 with bonus level 1
        // still goes to the confirmation window.
        if (item.getUpgradeLevel() <= 0 && item.getBonusUpgradeLevel() <= 0 && !data.isUnique())
        {
            ConfirmSell();
        }
        else
        {
            sellConfirmation?.ShowIfOptedIn(item, data.getSpriteId());
        }
    }

    /// <summary>
    /// Reached directly for a plain item, or as the answer to the confirmation window. That window
    /// is given only the item and its picture, so the row to sell is taken from lastItemEntry,
    /// which must still be the one asked about.
    /// </summary>
    public void ConfirmSell()
    {
        if (lastItemEntry != null)
        {
            shop?.SellItem(lastItemEntry);
        }
    }

    public void DiscardButtonPressed()
    {
        Hide();
        // Discarding goes through the confirmation window whatever the item; the row is handed
        // over only in ConfirmDiscard.
        if (lastItemEntry?.GetItem() is { } item && lastItemEntry.GetItemData() is { } data)
        {
            discardConfirmation?.ShowDiscardWindow(item, data.getSpriteId());
        }
    }

    public void ConfirmDiscard()
    {
        if (lastItemEntry != null)
        {
            discardConfirmation?.DiscardItem(lastItemEntry);
        }
    }

    public void DontDiscardButtonPressed()
    {
        // Brings the pop-up back as it was before the question. Its texts and buttons were never
        // cleared, so no redraw is needed.
        ActionWindowObject?.SetActive(true);
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        discardConfirmation?.HideDiscardWindow();
    }

    public void DepositButtonPressed()
    {
        Hide();
        if (lastItemEntry != null)
        {
            bank?.RequestDepositItem(lastItemEntry);
        }
    }

    public void WithdrawButtonPressed()
    {
        Hide();
        if (lastItemEntry != null)
        {
            bank?.RequestWithdrawItem(lastItemEntry);
        }
    }

    public void SelectCraftingPressed()
    {
        Hide();
        if (lastItemEntry != null)
        {
            crafting?.SelectedItem(lastItemEntry);
        }
    }

    public void PlaceTransmogPressed()
    {
        Hide();
        if (lastItemEntry != null)
        {
            transmog?.PlaceItem(lastItemEntry);
        }
    }

    public void UnplaceTransmogPressed()
    {
        Hide();
        if (lastItemEntry != null)
        {
            transmog?.UnplaceItem(lastItemEntry);
        }
    }

    public void GivePressed()
    {
        Hide();
        if (lastItemEntry != null)
        {
            gift?.AddItem(lastItemEntry);
        }
    }

    public void LockBlockOption() => ChangeBlockOption(true);

    public void UnlockBlockOption() => ChangeBlockOption(false);

    /// <summary>The row is locked or unlocked at once, the pop-up redrawn, and the server told ("bol:" / "bou:").</summary>
    private void ChangeBlockOption(bool locked)
    {
        if (lastItemEntry == null)
        {
            return;
        }

        // Must come before the redraw, which reads this flag for the "Locked" line and for the
        // choice of lock, trash and sell buttons.
        lastItemEntry.SetBlockOption(locked);
        // The same item's row in the other list (bag or bank) follows.
        inventory?.SetItemBlockOption(lastItemEntry.GetItemId(), locked);
        bank?.SetItemBlockOption(lastItemEntry.GetItemId(), locked);
        // After locking a discardable item in the bag, this redraw drops the trash button and
        // swaps lock for unlock. The click sound is turned off because the lock sound follows.
        ShowActionWindow(lastItemEntry, false);
        Audio_SFXJukeBox.Instance?.PlayBlockOption();
        // The item is named to the server by its id after the prefix, "bol:" to lock and "bou:" to
        // unlock. The rows have already changed by then, without waiting for an answer.
        ItemMessages.Send((locked ? "bol:" : "bou:") + lastItemEntry.GetItemId());
    }
}
