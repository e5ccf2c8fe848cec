using System.Globalization;
using Quelvarin.Content.Commerce;
using Quelvarin.Content.Items;
using Quelvarin.Engine;
using Quelvarin.Engine.Audio;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Items.Commerce;

/// <summary>
/// The crystal shop: categories on the left, the open category's goods, and a pop-up that shows the
/// chosen good, alone or worn by the preview room's manikin. Buying sends "qvbuy:" and shows a
/// please-wait until the server's "csmodal" (or 15 seconds without an answer, when the buy button
/// comes back with a message). "qv" marks goods bought; "crystals" updates the pop-up's buttons. The
/// catalogue is read once from the shop's data files. Buying crystals goes to the store stand-in,
/// which says the store is not available here. Prices and counts are written "N0" in en-US.
/// </summary>
public class MI_QuelvarinShop : Behaviour
{
    public static readonly IReadOnlyList<string> CashShopDataFiles = ["cosmetics", "extras", "pets", "upgrades", "wings_auras"];

    /// <summary>
    /// The category column: categories on their own, then headers that fold theirs. A category of the
    /// data files that no group names goes at the end of the column on its own, before the epithets tab.
    /// </summary>
    public static readonly IReadOnlyList<(string Header, string[] Categories)> CategoryGroups =
    [
        (string.Empty, [CashShopCatalogue.StorefrontCategory, "pets"]),
        ("Looks", ["cosmetics", "sets", "wings", "auras"]),
        ("Useful", ["upgrades", "potions", "orbs", "resettickets"]),
    ];

    public const string EpithetsTitle = "Epithets <size=11>- Add a title to your name!</size>";
    public static readonly CultureInfo Numbers = CultureInfo.GetCultureInfo("en-US");
    public const float PleaseWaitSeconds = 15f;
    public const string NoAnswerMessage = "The shop did not answer. Please try again.";
    public const string StoreUnavailable = "The crystal store is not available here. Crystals come from quests (and the local server's test setting).";

    public CashShopCatalogue? Catalogue;
    public CashShopGood? lastItemPressed;
    public string current_category = string.Empty;
    public string default_category = CashShopCatalogue.StorefrontCategory;
    public int CatalogueLoads;

    public GameObject? QuelvarinShopMenu;
    public GameObject? ItemsScrollArea;
    public GameObject? EpithetsScrollArea;
    public Button? EpithetsButton;
    public Npc.EpithetShelf? Epithets;
    public ScrollRect? CatgoriesList;
    public Sprite? CategoryButtonSprite;
    public Sprite? ActiveCategoryButtonSprite;
    public Label? CategoryTitleText;
    public Label? CrystalsText;
    public Transform? ShopItemList;
    public ScrollRect? ItemsScroll;
    public Transform? CategoryList;
    public GameObject? CashShopActionWindow;
    public Image? AW_ItemImage;
    public Label? AW_ItemNameText;
    public Label? AW_DescrText;
    public Label? AW_EquipmentText;
    public Button? AW_BuyButton;
    public Button? AW_CantBuyButton;
    public Button? AW_BuyGemsButton;
    public GameObject? AW_Manikin;
    public RectTransform? AW_MainBox;

    /// <summary>The back of the manikin's view, tinted with the preview room's background while a good shows on the manikin.</summary>
    public Image? AW_BackImage;
    public GameObject? AW_PleaseWait;
    public GameObject? CrystalPurchaseWindow;
    public MI_Lightroom? Lightroom;

    /// <summary>The shop's own music and the crystal store's, played in place of the world's while open.</summary>
    public AudioSource? ShopMusic;
    public AudioSource? CrystalsMusic;
    public const string ShopMusicId = "Music/shop";
    public const string CrystalsMusicId = "Music/crystals";

    /// <summary>Makes one row of the goods list for a good.</summary>
    public Func<Transform, CashShopGood, MI_QuelvarinShop, Button>? RowPrefab;

    /// <summary>Makes one category button.</summary>
    public Func<Transform, string, string, MI_QuelvarinShop, Button>? CategoryPrefab;

    /// <summary>Makes one folding header of the category column, and its closed and open pictures.</summary>
    public Func<Transform, string, MI_QuelvarinShop, Button>? ExpanderPrefab;
    public (Sprite? Closed, Sprite? Open) ExpanderSprites;

    public Func<string, string?> LoadText = Resources.LoadText;
    public Func<DateTime> Now = () => DateTime.Now;

    private readonly List<(CashShopGood Good, Button Row)> rows = new();
    private readonly List<MI_CashShopCategory> categoryButtons = new();
    private readonly List<MI_CashShopExpander> expanders = new();
    private float waitingSince = -1f;

    public bool IsOpen => QuelvarinShopMenu != null && QuelvarinShopMenu.ActiveInHierarchy;

    /// <summary>The two tracks are made from their recipes off the main thread, so the first opening does not wait for them.</summary>
    protected override void Start()
    {
        var library = Host.Current.Audio.Library;
        _ = Task.Run(() =>
        {
            library.Load(ShopMusicId);
            library.Load(CrystalsMusicId);
        });
    }

    public bool IsWaiting => AW_PleaseWait != null && AW_PleaseWait.ActiveSelf;

    public IReadOnlyList<(CashShopGood Good, Button Row)> Rows => rows;

    /// <summary>Reads the catalogue once: the data files in order (the pets rotated), then the front page.</summary>
    public void PreloadShop()
    {
        if (Catalogue != null)
        {
            return;
        }

        CatalogueLoads++;
        var problems = new List<string>();
        var files = CashShopDataFiles.Select(f => (f, LoadText(CashShopCatalogue.Folder + "/" + f) ?? string.Empty)).ToList();
        Catalogue = CashShopCatalogue.Load(files, LoadText(CashShopCatalogue.Folder + "/" + CashShopCatalogue.FrontPageFile), Now(),
            CashShopCatalogue.MajorVersion(Host.Current.Options.Version), problems);
        foreach (var problem in problems)
        {
            Log.Warning("[cash shop] " + problem);
        }

        BuildCategoryButtons();
    }

    /// <summary>The column: the groups' buttons (those of a header after it, folded), the categories no group names, then the epithets tab.</summary>
    private void BuildCategoryButtons()
    {
        if (CategoryList == null || CategoryPrefab == null || Catalogue == null || categoryButtons.Count > 0)
        {
            return;
        }

        var placed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (header, ids) in CategoryGroups)
        {
            var present = ids.Where(Catalogue.Categories.ContainsKey).ToList();
            if (present.Count == 0)
            {
                continue;
            }

            MI_CashShopExpander? expander = null;
            if (header.Length > 0 && ExpanderPrefab != null)
            {
                var button = ExpanderPrefab(CategoryList, header, this);
                expander = button.GameObject.AddComponent<MI_CashShopExpander>();
                (expander.Title, expander.ShopController, expander.Background) = (header, this, button.TargetGraphic as Image);
                (expander.ClosedBackgroundImage, expander.OpenBackgroundImage) = ExpanderSprites;
                expander.Caption = button.GetComponentInChildren<Label>(true);
                button.OnClick.AddListener(expander.Expand);
                expanders.Add(expander);
            }

            foreach (var id in present)
            {
                var category = AddCategoryButton(id);
                expander?.Subcategories.Add(category.GameObject);
                placed.Add(id);
            }

            expander?.Collapse();
        }

        foreach (var id in Catalogue.CategoryOrder.Where(c => !placed.Contains(c)))
        {
            AddCategoryButton(id);
        }

        EpithetsButton?.Transform.SetAsLastSibling();
    }

    private MI_CashShopCategory AddCategoryButton(string id)
    {
        var title = Catalogue!.CategoryTexts[id];
        var cut = title.IndexOf('<', StringComparison.Ordinal);
        var button = CategoryPrefab!(CategoryList!, id, (cut < 0 ? title : title[..cut]).Trim(), this);
        var category = button.GameObject.AddComponent<MI_CashShopCategory>();
        (category.CategoryId, category.IsDefaultCategory, category.Shop, category.CategoryButtonBackground) = (id, id == default_category, this, button.TargetGraphic as Image);
        button.OnClick.AddListener(category.SetCategory);
        categoryButtons.Add(category);
        return category;
    }

    /// <summary>Lets go of the catalogue and the column's category buttons and headers (the epithets tab stays), so the next opening reads the data files again.</summary>
    public void ForgetCatalogue()
    {
        foreach (var button in categoryButtons.Select(c => c.GameObject).Concat(expanders.Select(e => e.GameObject)))
        {
            Destroy(button);
        }

        categoryButtons.Clear();
        expanders.Clear();
        Catalogue = null;
    }

    /// <summary>Every category button of the column, in its order.</summary>
    public IReadOnlyList<MI_CashShopCategory> GetCategoryButtons() => categoryButtons;

    public IReadOnlyList<MI_CashShopExpander> Expanders => expanders;

    /// <summary>The first button marked default: its goods shown and it marked active.</summary>
    public void ShowDefaultCategory()
    {
        var button = categoryButtons.Find(c => c.IsDefaultCategory);
        if (button == null)
        {
            FillShop(default_category);
            return;
        }

        FillShop(button.CategoryId);
        SetCategoryAsActive(button);
    }

    /// <summary>
    /// Every category button and the epithets tab back to the plain look and pressable; this one
    /// active and not pressable; the goods shown, the epithets hidden.
    /// </summary>
    public void SetCategoryAsActive(MI_CashShopCategory? active)
    {
        ResetCategoryButtons();
        if (active != null)
        {
            Look(active.GameObject.GetComponent<Button>(), true);
        }

        EpithetsScrollArea?.SetActive(false);
        ItemsScrollArea?.SetActive(true);
    }

    /// <summary>The epithets tab: its title, the tab active, the epithets shown in place of the goods.</summary>
    public void ShowEpithetsCategory()
    {
        ResetCategoryButtons();
        current_category = string.Empty;
        SetText(CategoryTitleText, EpithetsTitle);
        Look(EpithetsButton, true);
        Audio_SFXJukeBox.Instance?.PlayZoomInButton();
        EpithetsScrollArea?.SetActive(true);
        ItemsScrollArea?.SetActive(false);
    }

    public bool ShowingEpithets => EpithetsScrollArea != null && EpithetsScrollArea.ActiveInHierarchy;

    private void ResetCategoryButtons()
    {
        foreach (var category in categoryButtons)
        {
            Look(category.GameObject.GetComponent<Button>(), false);
        }

        Look(EpithetsButton, false);
    }

    private void Look(Button? button, bool active)
    {
        if (button == null)
        {
            return;
        }

        button.Interactable = !active;
        if (button.TargetGraphic is Image image && (active ? ActiveCategoryButtonSprite : CategoryButtonSprite) is { } sprite)
        {
            image.Sprite = sprite;
        }
    }

    public void OpenQuelvarinShop()
    {
        Lightroom?.EnableLightroomLighting();
        PreloadShop();
        QuelvarinShopMenu?.SetActive(true);
        QuelvarinShopMenu?.Transform.SetAsLastSibling();
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        Audio_SFXJukeBox.Instance?.PlayId("quelvarinstore");
        HideWaitWindow();
        HideActionWindow(false);
        CrystalPurchaseWindow?.SetActive(false);
        ShowDefaultCategory();
        foreach (var expander in expanders)
        {
            expander.Collapse();
        }

        if (CatgoriesList != null)
        {
            CatgoriesList.VerticalNormalizedPosition = 1f;
        }

        UpdateCrystals();
        PlayShopMusic();
    }

    public void CloseQuelvarinShop()
    {
        HideActionWindow(false);
        QuelvarinShopMenu?.SetActive(false);
        CrystalPurchaseWindow?.SetActive(false);
        Lightroom?.DisableLightroomLighting();
        RestoreShopMusicIfNecessary();
    }

    private static float MusicVolume => MUDConstants.absolute_music_volume * MUDConstants.main_volume;

    /// <summary>The shop's music at the player's music volume; the world's music and background sounds pause.</summary>
    public void PlayShopMusic()
    {
        if (ShopMusic == null)
        {
            return;
        }

        ShopMusic.Clip ??= AudioClips.Load(ShopMusicId);
        ShopMusic.Volume = MusicVolume;
        ShopMusic.Play();
        FindObjectOfType<Audio_OSTPlayer>()?.Pause(this);
        FindObjectOfType<Audio_BFXPlayer>()?.Pause(this);
    }

    /// <summary>Only while the shop's or the store's music plays: both stop and the world's music and background sounds go on.</summary>
    public void RestoreShopMusicIfNecessary()
    {
        if (!(ShopMusic?.IsPlaying ?? false) && !(CrystalsMusic?.IsPlaying ?? false))
        {
            return;
        }

        ShopMusic?.Pause();
        CrystalsMusic?.Pause();
        FindObjectOfType<Audio_OSTPlayer>()?.Unpause(this);
        FindObjectOfType<Audio_BFXPlayer>()?.Unpause(this);
    }

    public void ToggleQuelvarinShop()
    {
        if (IsOpen)
        {
            CloseQuelvarinShop();
        }
        else
        {
            OpenQuelvarinShop();
        }
    }

    public void ShowCategory(string id, bool sound)
    {
        if (sound)
        {
            Audio_SFXJukeBox.Instance?.PlayZoomInButton();
        }

        FillShop(id);
        Log.Info($"[cash shop] category {id}, found: {Catalogue?.Categories.ContainsKey(id) == true}");
    }

    /// <summary>The category's goods in order, the bought ones at the end; the list back at the top.</summary>
    public void FillShop(string id)
    {
        if (Catalogue == null || !Catalogue.Categories.TryGetValue(id, out var goods))
        {
            return;
        }

        current_category = id;
        if (CategoryTitleText != null)
        {
            CategoryTitleText.Text = Catalogue.CategoryTexts[id];
        }

        foreach (var (_, row) in rows)
        {
            Destroy(row.GameObject);
        }

        rows.Clear();
        foreach (var good in goods.Where(g => !g.AlreadyBought).Concat(goods.Where(g => g.AlreadyBought)))
        {
            if (RowPrefab != null && ShopItemList != null)
            {
                var row = RowPrefab(ShopItemList, good, this);
                row.Interactable = !good.AlreadyBought;
                rows.Add((good, row));
            }
        }

        SetCategoryAsActive(categoryButtons.Find(c => c.CategoryId == id));
        if (ItemsScroll != null)
        {
            ItemsScroll.VerticalNormalizedPosition = 1f;
        }
    }

    /// <summary>The pop-up for a good: worn by the manikin when the good shows on it, else alone.</summary>
    public void ItemPressed(CashShopGood good)
    {
        ArgumentNullException.ThrowIfNull(good);
        lastItemPressed = good;
        AW_Manikin?.SetActive(good.ShowOnManikin);
        if (good.ShowOnManikin && Lightroom != null)
        {
            ShowOnManikinBasedOnDisplayId(good);
            if (AW_BackImage != null)
            {
                AW_BackImage.Color = Lightroom.GetLightroomBackgroundColor();
            }

            if (AW_MainBox != null)
            {
                AW_MainBox.AnchorMin = AW_MainBox.AnchorMax = AW_MainBox.Pivot = new Vector2(1, 0.5f);
                AW_MainBox.AnchoredPosition = new Vector2(-10, 0);
                AW_MainBox.SizeDelta = new Vector2(300, AW_MainBox.SizeDelta.Y);
            }
        }
        else
        {
            Lightroom?.DisableManikin();
            if (AW_MainBox != null)
            {
                AW_MainBox.AnchorMin = AW_MainBox.AnchorMax = AW_MainBox.Pivot = new Vector2(0.5f, 0.5f);
                AW_MainBox.AnchoredPosition = Vector2.Zero;
                AW_MainBox.SizeDelta = new Vector2(320, AW_MainBox.SizeDelta.Y);
            }
        }

        if (AW_ItemImage != null)
        {
            AW_ItemImage.Sprite = UiSprites.FromTexture(Res_ResourceManager.Singleton().GetItemSprite(good.Sprite));
            AW_ItemImage.GameObject.SetActive(!good.ShowOnManikin);
        }

        var slot = ItemCatalogue.Slots[Math.Clamp(good.EquipSlot, 0, ItemCatalogue.Slots.Count - 1)];
        SetText(AW_ItemNameText, good.ReadableName);
        SetText(AW_DescrText, good.ShopDescription + (slot.Contains("cosmetic", StringComparison.Ordinal) ? "\n<size=10>This is a cosmetic item. It can be worn on top of your regular armour.</size>" : string.Empty));
        AW_EquipmentText?.GameObject.SetActive(good.EquipSlot != 0);
        SetText(AW_EquipmentText, "Equipable (Slot: " + UI_EquipmentSlots.slotToReadableString(UI_EquipmentSlots.getSlotFromString(slot)) + ")");
        CashShopActionWindow?.SetActive(true);
        CashShopActionWindow?.Transform.SetAsLastSibling();
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        ActivatePurchaseButtons();
    }

    private void ShowOnManikinBasedOnDisplayId(CashShopGood good)
    {
        var room = Lightroom!;
        room.ClearDetailHistory();
        room.ResetManikinRotation();
        switch (good.DisplayId)
        {
            case "attack_slash":
                room.EnableAttackManikin(good.ItemDataId);
                room.ShowOnManikin("sword", room.GetUsedManikinMaterial(), room.GetUsedManikinMaterial(), good.EquipSlot, false, true);
                break;
            case "set":
                room.EnableIdleManikin();
                room.ShowMultipleOnManikin(good.SetDetailIds, good.PuppetColourMain, good.PuppetColourDetail, good.SetEquipSlots, good.IsExcellent, true);
                break;
            default:
                room.EnableIdleManikin();
                room.ShowOnManikin(good.PuppetDetailId, good.PuppetColourMain, good.PuppetColourDetail, good.EquipSlot, good.IsExcellent, true);
                break;
        }
    }

    /// <summary>"Buy for N", or "Need N" with the buy-crystals button when the crystals held are fewer.</summary>
    public void ActivatePurchaseButtons()
    {
        if (CashShopActionWindow == null || !CashShopActionWindow.ActiveSelf || lastItemPressed == null)
        {
            return;
        }

        var price = lastItemPressed.GemPrice.ToString("N0", Numbers);
        var bought = lastItemPressed.AlreadyBought;
        var enough = UI_Currency_Weight_Area.held_crystals >= (ulong)Math.Max(0, lastItemPressed.GemPrice);
        Show(AW_CantBuyButton, !enough || bought, bought ? "Owned" : "Need " + price);
        Show(AW_BuyGemsButton, !enough && !bought, null);
        Show(AW_BuyButton, enough && !bought, "Buy for " + price);
    }

    public void BuyItemButtonPressed()
    {
        if (lastItemPressed == null)
        {
            return;
        }

        SetActivePleaseWait();
        ItemMessages.Send("qvbuy:" + lastItemPressed.ItemDataId);
        HideActionWindow(false);
        Audio_SFXJukeBox.Instance?.PlayCashShopBuy();
    }

    public void SetActivePleaseWait()
    {
        AW_PleaseWait?.SetActive(true);
        waitingSince = Time.UnscaledElapsed;
    }

    public void HideWaitWindow()
    {
        AW_PleaseWait?.SetActive(false);
        waitingSince = -1f;
    }

    /// <summary>The server answered a purchase ("csmodal"): the please-wait goes and an epithet waiting for its answer can be bought again.</summary>
    public void PurchaseAnswered()
    {
        HideWaitWindow();
        Epithets?.PurchaseAnswered();
    }

    /// <summary>The please-wait ends by itself after <see cref="PleaseWaitSeconds"/> without an answer; the pop-up comes back to buy again.</summary>
    protected override void Update()
    {
        // The shop covers the screen and holds the keyboard shortcuts back, so it takes Escape itself.
        if (IsOpen && waitingSince < 0f && Input.GetKeyDown(KeyCode.Escape))
        {
            CloseQuelvarinShop();
            return;
        }

        if (waitingSince >= 0f && Time.UnscaledElapsed - waitingSince >= PleaseWaitSeconds)
        {
            PurchaseAnswered();
            UI_Notification_Post?.Invoke(NoAnswerMessage);
            if (lastItemPressed != null && !ShowingEpithets)
            {
                ItemPressed(lastItemPressed);
            }
        }
    }

    /// <summary>Posts a notification (the interface's toasts).</summary>
    public Action<string>? UI_Notification_Post;

    public void HideActionWindow(bool sound)
    {
        Lightroom?.DisableManikin();
        CashShopActionWindow?.SetActive(false);
        if (sound)
        {
            Audio_SFXJukeBox.Instance?.PlayDismissButton();
        }
    }

    /// <summary>"qv": each known id is bought; the open category is drawn again at its scroll place.</summary>
    public void MarkItemAsBought(string id)
    {
        PreloadShop();
        var good = Catalogue!.GetItem(id);
        if (good == null)
        {
            return;
        }

        good.AlreadyBought = true;
        if (IsOpen && current_category.Length > 0)
        {
            var at = ItemsScroll?.VerticalNormalizedPosition ?? 1f;
            FillShop(current_category);
            if (ItemsScroll != null)
            {
                ItemsScroll.VerticalNormalizedPosition = at;
            }
        }
    }

    public bool GetItemBought(string id) => Catalogue?.GetItem(id)?.AlreadyBought == true;

    public void ShowCrystalPurchaseWindow()
    {
        CrystalPurchaseWindow?.SetActive(true);
        CrystalPurchaseWindow?.Transform.SetAsLastSibling();
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        if (CrystalsMusic != null)
        {
            CrystalsMusic.Clip ??= AudioClips.Load(CrystalsMusicId);
            CrystalsMusic.Volume = MusicVolume;
            CrystalsMusic.Play();
            ShopMusic?.Pause();
        }
    }

    public void HideCrystalPurchaseWindow()
    {
        CrystalPurchaseWindow?.SetActive(false);
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        CrystalsMusic?.Pause();
        if (IsOpen)
        {
            ShopMusic?.UnPause();
        }
    }

    /// <summary>The shortcut of the bank's and the bag's expansion goods: the shop open on "upgrades" with the good shown.</summary>
    public void OpenOnGood(string category, string good)
    {
        OpenQuelvarinShop();
        ShowCategory(category, false);
        if (Catalogue?.GetItem(good) is { } shown)
        {
            ItemPressed(shown);
        }
    }

    public void RequestDarkBackground() => Lightroom?.ToggleSkyboxColor(false);

    public void RequestLightBackground() => Lightroom?.ToggleSkyboxColor(true);

    public void RequestManikinFlip() => Lightroom?.FlipManikinRotation();

    public void UpdateCrystals()
    {
        SetText(CrystalsText, UI_Currency_Weight_Area.held_crystals.ToString("N0", Numbers) + " crystals");
        ActivatePurchaseButtons();
    }

    private static void Show(Button? button, bool shown, string? label)
    {
        if (button == null)
        {
            return;
        }

        button.GameObject.SetActive(shown);
        if (label != null && button.GetComponentInChildren<Label>(true) is { } text)
        {
            text.Text = label;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
