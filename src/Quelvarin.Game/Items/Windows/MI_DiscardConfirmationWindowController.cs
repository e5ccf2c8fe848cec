using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Items.Windows;

/// <summary>The question always asked before an item is thrown away, and the throwing away itself.</summary>
public class MI_DiscardConfirmationWindowController : Behaviour
{
    public GameObject? discardConfirmationWindow;
    public Image? itemImage;
    public MI_ItemSprite? itemSprite;
    public Label? titleText;
    public MI_ItemActionWindow? actionWindow;
    public MI_InventoryController? inventory_controller;
    public MI_EquipmentController? equipment_controller;

    public void ShowDiscardWindow(UI_Item item, string sprite_id) =>
        MI_DiscardConfirmationWindowController.Ask(discardConfirmationWindow, itemImage, itemSprite, titleText, "discard", item, sprite_id);

    /// <summary>Asks about an item: the question with its coloured name, its picture with its shine, the click sound, the window in front.</summary>
    public static void Ask(GameObject? window, Image? image, MI_ItemSprite? sprite, Label? title, string verb, UI_Item item, string sprite_id)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (title != null)
        {
            title.Text = "<color=white>Are you sure you want to " + verb + " </color>" + MI_ItemActionWindow.ColouredName(item.getItemId(), false, out _) + "<color=white>?</color>";
        }

        if (image != null)
        {
            image.Sprite = UiSprites.FromTexture(Res_ResourceManager.Singleton().GetItemSprite(sprite_id));
        }

        sprite?.setShineLevel(item.getShinePercentageNormalized());
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        window?.SetActive(true);
        window?.Transform.SetAsLastSibling();
    }

    public void HideDiscardWindow() => discardConfirmationWindow?.SetActive(false);

    public void DiscardAnywayButtonPressed()
    {
        actionWindow?.ConfirmDiscard();
        HideDiscardWindow();
    }

    /// <summary>Only a discardable item (not a cash-shop good, not a key item): taken off when worn, out of the bag, "discard:" + id.</summary>
    public void DiscardItem(MI_ItemEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var data = entry.GetItemData();
        if (data == null || !data.IsDiscardable())
        {
            return;
        }

        ItemMessages.LeaveBag(entry, equipment_controller, inventory_controller, "discard:");
        Audio_SFXJukeBox.Instance?.PlayDiscard();
    }
}
