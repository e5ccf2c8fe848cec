/*
 * Shows or hides the prompt for a possible action in one of two forms, chosen by
 * MUDConstants.MOBILE_MODE. ShowTooltipText first activates the current form through Show, then
 * either fills the keyboard labels and returns, or goes on to set up the touch button. The prompt
 * starts hidden, and unset references are skipped, so a partly wired window uses what it has.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Ui.Notices;

/// <summary>
/// The button-like label naming what the player can do with the nearest interactable thing: on a touch
/// device a pressable tooltip whose background tells the kind (talk, attack, interact, or cannot), on a
/// keyboard device the action and its key.
/// </summary>
public class UI_Interaction_Tooltip_Controller : Behaviour
{
    public enum TooltipType
    {
        Interact = 0,
        Talk = 1,
        Attack = 2,
        CantInteract = 3,
    }

    public GameObject? UI_Interaction_Tooltip_Window;
    public Label? actionText;
    public Label? keyboardKeyText;
    public Label? mobileActionText;
    public GameObject? UI_MobileTooltip;
    public Material? shinyMaterial;
    public Sprite? TalkButtonBackground;
    public Sprite? AttackButtonBackground;
    public Sprite? InteractButtonBackground;
    public Sprite? CantInteractButtonBackground;

    private static bool MobileMode => MUDConstants.MOBILE_MODE;

    protected override void Start() => Hide();

    public void Show()
    {
        if (MobileMode)
        {
            UI_MobileTooltip?.SetActive(true);
        }
        else
        {
            UI_Interaction_Tooltip_Window?.SetActive(true);
        }
    }

    public void Hide()
    {
        // Both forms are switched off whatever the mode, so Hide need not know which one Show
        // activated.
        UI_Interaction_Tooltip_Window?.SetActive(false);
        UI_MobileTooltip?.SetActive(false);
    }

    public void ShowTooltipText(string text, TooltipType type)
    {
        Show();
        if (!MobileMode)
        {
            if (actionText != null)
            {
                actionText.Text = text ?? string.Empty;
            }

            if (keyboardKeyText != null)
            {
                keyboardKeyText.Text = MUDConstants.INTERACTION_BUTTON.ToString();
            }

            // The type has no effect on the keyboard form; only the touch form below varies with
            // it.
            return;
        }

        var button = UI_MobileTooltip?.GetComponent<Button>();
        var image = UI_MobileTooltip?.GetComponent<Image>();
        // CantInteract still shows the button and its text, but blocks presses and clears the
        // shiny material.
        var canInteract = type != TooltipType.CantInteract;
        if (button != null)
        {
            button.Interactable = canInteract;
        }

        if (mobileActionText != null)
        {
            mobileActionText.Text = text ?? string.Empty;
        }

        if (image != null)
        {
            image.Material = canInteract ? shinyMaterial : null;
            // Interact falls to the default arm, as would a new TooltipType until it gets an arm
            // here.
            image.Sprite = type switch
            {
                TooltipType.Talk => TalkButtonBackground,
                TooltipType.Attack => AttackButtonBackground,
                TooltipType.CantInteract => CantInteractButtonBackground,
                _ => InteractButtonBackground,
            };
        }
    }
}
