/*
 * Passes its own widgets and the word "sell" to the shared Ask method, then handles the two
 * answers: refusing only hides the window, agreeing sells through the action window.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Items.Windows;

/// <summary>The question asked before an upgraded, excellent or unique item is sold.</summary>
public class MI_SellConfirmationWindowController : Behaviour
{
    public GameObject? sellConfirmationWindow;
    public Image? itemImage;
    public MI_ItemSprite? itemSprite;
    public Label? titleText;
    public MI_ItemActionWindow? actionWindow;

    public void ShowIfOptedIn(UI_Item item, string sprite_id) =>
        MI_DiscardConfirmationWindowController.Ask(sellConfirmationWindow, itemImage, itemSprite, titleText, "sell", item, sprite_id);

    public void DontSellButtonPressed()
    {
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        sellConfirmationWindow?.SetActive(false);
    }

    public void SellAnywayButtonPressed()
    {
        // No item is passed or remembered here; ConfirmSell works from what the action window
        // holds at this moment.
        actionWindow?.ConfirmSell();
        sellConfirmationWindow?.SetActive(false);
    }
}
