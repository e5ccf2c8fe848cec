/*
 * Draws one row either from a real item instance or as a coins or experience amount. SetItem looks
 * the instance and its definition up in the shared keeper and fills whichever widgets are set,
 * while SetCoins and SetExp go through SetPseudo, which drops both references and shows a number
 * instead. Update then compares the item's information version and the player's ascension count
 * with the values stored at the last drawing, and redraws on a difference. The worn flag and the
 * lock are row state set from outside, and SetItem redraws the worn mark from the flag without
 * changing it.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Items.Windows;

/// <summary>
/// One row of an item list (also used alone, outside lists): the item's picture with its shine, the
/// upgrade level, the worn mark "EQ", the lock, the ascension badge, the new-item mark and the mark of
/// gear the player's class cannot wear. A row redraws itself when the server updates its item.
/// </summary>
public class MI_ItemEntry : Behaviour
{
    public const string CoinsId = "$coins$";
    public const string ExpId = "$exp$";

    public string item_id = string.Empty;
    public UI_Item? item;
    public UI_ItemData? item_data;
    public MI_HalfItemList? ParentList;
    /// <summary>
    /// Answers for the row's mode only while ParentList is null.
    /// </summary>
    public MI_HalfItemList.ItemListMode NPL_Mode = MI_HalfItemList.ItemListMode.Inventory;
    public bool IsEquipped;
    public bool IsBlockOptioned;
    /// <summary>
    /// SetItem leaves this alone; for a coins or experience row it is the amount shown.
    /// </summary>
    public long quantity = 1;
    public int lastItemInfoVersion;
    /// <summary>
    /// Holds the player's ascension count at the last badge drawing, not the item's own level.
    /// </summary>
    public int lastSeenAscensionLevel;

    public Image? ItemSpriteImage;
    public MI_ItemSprite? ItemSprite;
    public Label? ItemUpgradeText;
    public Image? backgroundImage;
    public Sprite? regularItemBackground;
    public Sprite? ExeBackground;
    public Sprite? UniqueBackground;
    public Sprite? CashShopBackground;
    public Label? ItemEquippedText;
    public GameObject? BlockOptionLock;
    public GameObject? CraftingLock;
    public Label? AscensionLevelText;
    public UI_ItemShineOnlyOnce? OnlyOnceShine;
    public GameObject? newItemShine;
    public GameObject? newItemText;
    public GameObject? cantEquipLock;

    /// <summary>Opens the item action window for this row; the window the scene has (set when the row is made).</summary>
    public MI_ItemActionWindow? actionWindow;

    /// <summary>Draws the row for an item id; the instance and its definition come from the item database.</summary>
    public void SetItem(string? itemId)
    {
        // With item null, Update has nothing to compare, so a cleared row stays cleared until the
        // next Set call.
        if (itemId == null)
        {
            item_id = string.Empty;
            item = null;
            item_data = null;
            if (ItemSpriteImage != null)
            {
                ItemSpriteImage.Sprite = null;
            }

            return;
        }

        item_id = itemId;
        var keeper = UI_Item_Information_Keeper.getInstance();
        item = keeper.known_items.GetValueOrDefault(itemId);
        item_data = item == null ? null : keeper.known_items_datas.GetValueOrDefault(item.getItemDataId());
        // Drawing needs both the instance and its definition. The id is already stored, so
        // GetItemId answers the new one even when this returns.
        if (item == null || item_data == null)
        {
            return;
        }

        SetText(ItemUpgradeText, UpgradeText(item.getUpgradeLevel()));
        // Each full drawing removes the new mark, including one started by Update, so SetAsNewItem
        // has to be called after SetItem.
        UnsetAsNewItem();
        SetEquippedText();
        SetAscensionLevelText(item.getAscensionLevel());
        // Recording the version drawn keeps Update from drawing again until the item's version
        // rises above it.
        lastItemInfoVersion = item.GetItemInformationVersion();
        if (ItemSpriteImage != null)
        {
            ItemSpriteImage.Sprite = UiSprites.FromTexture(Res_ResourceManager.Singleton().GetItemSprite(item_data.getSpriteId()));
        }

        ItemSprite?.setShineLevel(item.getShinePercentageNormalized());
        cantEquipLock?.SetActive(!item_data.IsEquippableByCharacterClass());
        if (backgroundImage != null)
        {
            // The first match wins: a unique item with bonus upgrade level 2 gets
            // UniqueBackground, not ExeBackground.
            backgroundImage.Sprite = item_data.isCashShopOnlyBuyOnceItem() ? CashShopBackground
                : item_data.isUnique() ? UniqueBackground
                : item.getBonusUpgradeLevel() > 0 ? ExeBackground
                : regularItemBackground;
        }
    }

    /// <summary>"+level" in green for an upgraded item; empty otherwise.</summary>
    public static string UpgradeText(int level) =>
        level > 0 ? "<color=#8FFF8F>+" + level.ToString(MUDUtils.Culture) + "</color>" : string.Empty;

    public void SetCoins(long amount) => SetPseudo(CoinsId, amount, "coins");

    public void SetExp(long amount) => SetPseudo(ExpId, amount, "exporb");

    /// <summary>
    /// Leaves item null, so Update skips the row and a new amount appears only through another
    /// call.
    /// </summary>
    private void SetPseudo(string id, long amount, string picture)
    {
        quantity = amount;
        item_id = id;
        item = null;
        item_data = null;
        // The upgrade label doubles as the amount label here, which is why quantity must be set
        // before this line.
        SetText(ItemUpgradeText, "<color=white>" + GetQuantityFormattedString() + "</color>");
        if (ItemSpriteImage != null)
        {
            ItemSpriteImage.Sprite = UiSprites.FromTexture(Res_ResourceManager.Singleton().GetItemSprite(picture));
        }

        // Level 0 gives an empty text, which clears a badge left over when the row showed an item
        // before.
        SetAscensionLevelText(0);
        IsEquipped = false;
        SetEquippedText();
        UnsetAsNewItem();
    }

    public string GetQuantityFormattedString() => quantity.ToString("N0", MUDUtils.Culture);

    public void SetIsEquipped(bool equipped)
    {
        IsEquipped = equipped;
        SetEquippedText();
    }

    public void SetEquippedText() => SetText(ItemEquippedText, IsEquipped ? "EQ" : string.Empty);

    public void SetBlockOption(bool locked)
    {
        IsBlockOptioned = locked;
        BlockOptionLock?.SetActive(locked);
    }

    public void SetCraftingLock(bool locked) => CraftingLock?.SetActive(locked);

    public void SetAsNewItem()
    {
        newItemShine?.SetActive(true);
        newItemText?.SetActive(true);
    }

    public void UnsetAsNewItem()
    {
        newItemShine?.SetActive(false);
        newItemText?.SetActive(false);
    }

    /// <summary>
    /// Judged by the text object alone; a row without one reports false even if its shine is
    /// active.
    /// </summary>
    public bool IsMarkedNew => newItemText != null && newItemText.ActiveSelf;

    public void ShineOnce() => OnlyOnceShine?.RequestAShine();

    public void HideBackground()
    {
        if (backgroundImage != null)
        {
            backgroundImage.Enabled = false;
        }
    }

    /// <summary>The ascension badge: empty for 0; otherwise the level and a small "A", red while the player is below it, gold at it, silver above it.</summary>
    public void SetAscensionLevelText(int level)
    {
        // The badge's colour depends on this count, so it is remembered for Update to notice a
        // change that leaves the item itself untouched.
        lastSeenAscensionLevel = MUDPlayerStats.reset_count;
        SetText(AscensionLevelText, AscensionText(level, MUDPlayerStats.reset_count));
    }

    public static string AscensionText(int level, int playerAscensions)
    {
        if (level == 0)
        {
            return string.Empty;
        }

        // For an item of level 3, a player with 2 ascensions sees red, with 3 gold and with 4
        // silver.
        var colour = playerAscensions < level ? "<color=#fa7d70>" : playerAscensions == level ? "<color=#eee12c>" : "<color=#C0C0C0>";
        return colour + level.ToString(MUDUtils.Culture) + "<size=9>A</size></color>";
    }

    public MI_HalfItemList.ItemListMode GetParentItemListMode() => ParentList != null ? ParentList.GetCurrentListMode() : NPL_Mode;

    /// <summary>The row's button: the item action window opens for it, with the click sound.</summary>
    public void ShowActionWindowForMe() => actionWindow?.ShowActionWindow(this, true);

    public void SetParentList(MI_HalfItemList list) => ParentList = list;

    public void NPL_SetParentItemListMode(MI_HalfItemList.ItemListMode mode) => NPL_Mode = mode;

    public long GetQuantity() => quantity;

    public string GetItemId() => item_id;

    public UI_Item? GetItem() => item;

    public UI_ItemData? GetItemData() => item_data;

    public bool GetIsEquipped() => IsEquipped;

    public bool GetBlockOption() => IsBlockOptioned;

    /// <summary>
    /// The version check comes first because a full SetItem also redraws the badge and stores the
    /// current ascension count, which makes the second check false in the same frame.
    /// </summary>
    protected override void Update()
    {
        if (item != null && item.GetItemInformationVersion() > lastItemInfoVersion)
        {
            SetItem(item_id);
        }

        if (item != null && lastSeenAscensionLevel != MUDPlayerStats.reset_count)
        {
            SetAscensionLevelText(item.getAscensionLevel());
        }
    }

    /// <summary>
    /// Accepts a missing label, and writes only a text that differs, so repeated calls with the
    /// same value leave the label untouched.
    /// </summary>
    private static void SetText(Label? label, string text)
    {
        if (label != null && !string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
    }
}
