using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Npc.Windows;

/// <summary>The tutorial's screens, shown one at a time by the tutorial, and the interface parts it hides meanwhile.</summary>
public class MI_TutorialController : Behaviour
{
    public List<GameObject> TutorialScreens = new();
    public List<GameObject> UI_Elements_To_Disable = new();
    public List<bool> UI_Elements_Enabled_Status = new();

    /// <summary>What the screens' continue button does (the tutorial's advance), set by the tutorial.</summary>
    public Action? AdvanceTutorialAction;

    protected override void Awake() => HideAllTutorialScreens();

    public void HideAllTutorialScreens()
    {
        foreach (var screen in TutorialScreens)
        {
            screen.SetActive(false);
        }
    }

    /// <summary>Shows screen n (numbered from 0) in front of the others; a number without a screen shows none.</summary>
    public void ShowTutorialScreen(int n)
    {
        HideAllTutorialScreens();
        if (n >= 0 && n < TutorialScreens.Count)
        {
            TutorialScreens[n].SetActive(true);
            UiKit.ToFront(TutorialScreens[n].Transform);
        }
    }

    /// <summary>The screen shown now, or −1.</summary>
    public int ShownTutorialScreen() => TutorialScreens.FindIndex(s => s.ActiveSelf);

    public void HideAllUIElementsToDisable()
    {
        UI_Elements_Enabled_Status = new List<bool>(UI_Elements_To_Disable.Count);
        foreach (var part in UI_Elements_To_Disable)
        {
            UI_Elements_Enabled_Status.Add(part.ActiveSelf);
            part.SetActive(false);
        }
    }

    public void ReenableUI()
    {
        for (var i = 0; i < UI_Elements_To_Disable.Count && i < UI_Elements_Enabled_Status.Count; i++)
        {
            UI_Elements_To_Disable[i].SetActive(UI_Elements_Enabled_Status[i]);
        }
    }

    public List<GameObject> GetTutorialScreens() => TutorialScreens;

    public void AdvanceTutorial() => AdvanceTutorialAction?.Invoke();
}
