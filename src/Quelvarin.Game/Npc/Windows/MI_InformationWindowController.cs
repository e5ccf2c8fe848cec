using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Npc.Windows;

/// <summary>The notice that a monster is too weak to give full experience; once per kill of a mob that no current kill step targets, while the preference allows.</summary>
public class MI_InformationWindowController : Behaviour
{
    public const string DefaultText = "This monster is too weak! Fight stronger monsters to gain more experience!\n\n<color=yellow>Find monsters</color> <size=16>level LVL</size> <color=yellow>or above.</color>";

    [ThreadStatic] private static MI_InformationWindowController? instance;

    public GameObject? reducedXPInformationWindow;
    public Label? reducedXPInformationText;
    public Toggle? showReducedXPInformationWindow;
    public string reducedXPText = DefaultText;

    /// <summary>Whether a mob is the target of a current kill step (the quest log answers; none while there is no quest log).</summary>
    public Func<string, bool>? IsMobActiveQuestObjective;

    public static MI_InformationWindowController? Instance => instance;

    [HostReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => SceneSingleton.Claim(ref instance, this);

    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    public void TryShowReducedXPInformation(string killedMobId)
    {
        if (MUDConstants.show_reduced_xp_window && !(IsMobActiveQuestObjective?.Invoke(killedMobId) ?? false))
        {
            ShowReducedXPInformation();
        }
    }

    public void ShowReducedXPInformation()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        reducedXPInformationWindow?.SetActive(true);
        if (reducedXPInformationText != null)
        {
            reducedXPInformationText.Text = reducedXPText.Replace("LVL", (MUDPlayerStats.level - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
    }

    public void HideReducedXpInformationWindow()
    {
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        reducedXPInformationWindow?.SetActive(false);
    }

    /// <summary>The check box: the preference becomes the opposite of the box's state ("don't show again").</summary>
    public void ToggleShowReducedXPInformation()
    {
        var on = showReducedXPInformationWindow?.IsOn ?? false;
        var settings = PlayerSettings.GetInstance();
        if (settings != null)
        {
            settings.setShowReducedXPInfo(!on);
        }
        else
        {
            MUDConstants.show_reduced_xp_window = !on;
        }
    }
}
