/*
 * Asks UI_Currency_Weight_Area on enabling and again on each update whether the limit is reached,
 * and matches the toggled object to the answer.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Items.Windows;

/// <summary>A small button shown exactly while the bag is full; pressing it explains the limit.</summary>
public class MI_OverWeightLimitInformationButton : Behaviour
{
    public GameObject? objectToToggle;
    public GameObject? overWeigthLimitInformationWindow;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var full = UI_Currency_Weight_Area.IsAtWeightLimit();
        // Compares first, so SetActive runs only when the answer has changed.
        if (objectToToggle != null && objectToToggle.ActiveSelf != full)
        {
            objectToToggle.SetActive(full);
        }
    }

    public void ShowInformation()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        overWeigthLimitInformationWindow?.SetActive(true);
    }
}
