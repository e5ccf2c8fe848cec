using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Npc.Titles;

/// <summary>One unlocked title in the titles menu: its text (orange while worn), a use button, and a remove button while worn.</summary>
public class Y4_EpitetOption : Behaviour
{
    public static readonly Color WornColour = new(1f, 0.6f, 0f, 1f);

    public Label? EpithetText;
    public GameObject? UseButton;
    public GameObject? RemoveButton;
    public string ReadableEpithetValue = string.Empty;
    public bool IsNew;
    public int epithet_id = -1;

    public void SetEpithetId(int id)
    {
        epithet_id = id;
        ReadableEpithetValue = Y4_TitlesController.GetInstance()?.GetTitleByID(id) ?? string.Empty;
        ShowText();
    }

    public void SetAsNew()
    {
        IsNew = true;
        ShowText();
    }

    public void UnsetAsNew()
    {
        IsNew = false;
        ShowText();
    }

    private void ShowText()
    {
        if (EpithetText != null)
        {
            EpithetText.Text = (IsNew ? Y4_TitleMenuController.NewMark : string.Empty) + ReadableEpithetValue;
        }
    }

    public bool IsWorn => epithet_id >= 0 && epithet_id == MUDPlayerStats.current_title_id;

    /// <summary>After every update: the worn title shows its remove button and orange text, the others their use button.</summary>
    protected override void LateUpdate()
    {
        var worn = IsWorn;
        UseButton?.SetActive(!worn);
        RemoveButton?.SetActive(worn);
        if (EpithetText != null)
        {
            EpithetText.Color = worn ? WornColour : Color.White;
        }
    }

    public void UseButtonPressed()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        Y4_TitlesController.GetInstance()?.SetEpithet(epithet_id);
    }

    public void RemoveButtonPressed()
    {
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        Y4_TitlesController.GetInstance()?.ClearEpithet();
    }
}
