using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Items.Commerce;

/// <summary>
/// The smith's enhancement window beside the bag (the bag's list in crafting mode): step 1 picks the
/// item, step 2 the material, step 3 confirms and sends "craft:" with both ids, then step 1 again at
/// once. The server decides the outcome and reports it with its own commands.
/// </summary>
public class MI_CraftingController : Behaviour
{
    public const string SoulFragmentId = "soul_fragment";

    /// <summary>The success rate with the soul fragment by the item's upgrade level, in whole percent.</summary>
    public static readonly IReadOnlyDictionary<int, int> SoulFragmentRates = new Dictionary<int, int> { [5] = 100, [6] = 80, [7] = 50, [8] = 50, [9] = 50 };

    public int currentStep = 1;
    public MI_ItemEntry? ItemToEnhanceEntry;
    public MI_ItemEntry? MaterialEntry;
    public GameObject? ItemToEnhanceContainer;
    public GameObject? MaterialContainer;
    public Label? Step1Text;
    public Label? Step2Text;
    public Label? Step3Text;
    public Label? Step3SuccessRateText;
    public GameObject? BackButton;
    public GameObject? EnhanceButton;
    public GameObject? InventoryDarkener;
    public GameObject? InventoryHalf;
    public GameObject? CraftingHalf;
    public MI_HalfItemList? InventoryHalfItemList;
    public MI_InventoryController? inventory_controller;
    public UI_General_UI_Controller? generalInterface;

    /// <summary>Shows the screen this half is part of (the item window with the crafting half).</summary>
    public Action? OpenScreen;

    public bool IsOpen => CraftingHalf != null && CraftingHalf.ActiveInHierarchy;

    public int GetCurrentCraftingStep() => currentStep;

    /// <summary>Opens once the interface is visible: step 1 on the bag's "Equipped Gear".</summary>
    public void OpenCraftingWindow() => StartCoroutine(OpenWhenInterfaceShows());

    private IEnumerator OpenWhenInterfaceShows()
    {
        while (generalInterface != null && generalInterface.IsAlive() && !generalInterface.IsGeneralUIVisible())
        {
            yield return null;
        }

        OpenScreen?.Invoke();
        InventoryHalfItemList?.SetCurrentListMode(MI_HalfItemList.ItemListMode.Crafting);
        InventoryHalf?.SetActive(true);
        CraftingHalf?.SetActive(true);
        currentStep = 1;
        SetStepElements();
        InventoryHalfItemList?.ResetScroll();
        Audio_SFXJukeBox.Instance?.PlayClickButton();
    }

    public void CloseCraftingWindow() => CraftingHalf?.SetActive(false);

    /// <summary>Whether the action window offers "Select" for a row in the current step.</summary>
    public bool Accepts(UI_Item item, UI_ItemData data)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(data);
        return currentStep switch
        {
            1 => item.getMaxUpgradeLevel() >= 1 && !data.isCashShopOnlyBuyOnceItem(),
            2 => data.IsMaterial(),
            _ => false,
        };
    }

    /// <summary>A bag row chosen: the item in step 1, the material in any later step.</summary>
    public void SelectedItem(MI_ItemEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (currentStep == 1)
        {
            ItemToEnhanceEntry?.SetItem(entry.GetItemId());
            currentStep = 2;
        }
        else
        {
            MaterialEntry?.SetItem(entry.GetItemId());
            currentStep = 3;
        }

        Audio_SFXJukeBox.Instance?.PlaySelectMaterial();
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        SetStepElements();
    }

    public void PerformEnhancement()
    {
        if (ItemToEnhanceEntry != null && MaterialEntry != null)
        {
            ItemMessages.Send("craft:" + ItemToEnhanceEntry.GetItemId() + "|" + MaterialEntry.GetItemId());
        }

        currentStep = 1;
        SetStepElements();
        Audio_SFXJukeBox.Instance?.PlayClickButton();
    }

    public void BackButtonPressed()
    {
        currentStep = Math.Max(1, currentStep - 1);
        SetStepElements();
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
    }

    public void SetStepElements()
    {
        if (currentStep is < 1 or > 3)
        {
            return;
        }

        Step1Text?.GameObject.SetActive(currentStep == 1);
        Step2Text?.GameObject.SetActive(currentStep == 2);
        Step3Text?.GameObject.SetActive(currentStep == 3);
        ItemToEnhanceContainer?.SetActive(currentStep >= 2);
        MaterialContainer?.SetActive(currentStep == 3);
        BackButton?.SetActive(currentStep >= 2);
        EnhanceButton?.SetActive(currentStep == 3);
        InventoryDarkener?.SetActive(currentStep == 3);
        if (currentStep < 3 && inventory_controller != null)
        {
            inventory_controller.SetCategory(currentStep == 1 ? MI_InventoryController.EquippedCategory : 3);
        }

        SetSuccessRateText();
    }

    /// <summary>"Success Rate: N%" only for a soul fragment on an item of +5 to +9.</summary>
    public void SetSuccessRateText()
    {
        if (Step3SuccessRateText == null)
        {
            return;
        }

        var rate = SuccessRate(ItemToEnhanceEntry?.GetItem()?.getUpgradeLevel() ?? -1, MaterialEntry?.GetItemData()?.getItemDataId() ?? string.Empty);
        Step3SuccessRateText.GameObject.SetActive(currentStep == 3 && rate != null);
        if (rate != null)
        {
            Step3SuccessRateText.Text = "<color=cyan>Success Rate: " + rate.Value.ToString(Session.MUDUtils.Culture) + "%</color>";
        }
    }

    /// <summary>The shown rate for an item's level and a material, or null when none is shown.</summary>
    public static int? SuccessRate(int level, string materialId) =>
        materialId == SoulFragmentId && SoulFragmentRates.TryGetValue(level, out var rate) ? rate : null;
}
