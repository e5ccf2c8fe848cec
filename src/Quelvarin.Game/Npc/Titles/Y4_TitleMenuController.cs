using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Npc.Titles;

/// <summary>
/// The titles menu: the character's name and the worn epithet, and one option per unlocked title,
/// the newest on top, each with a use or a remove button. A title the server has just granted is marked
/// "(New!)" until the menu closes, and the menu's button shines until the menu opens.
/// </summary>
public class Y4_TitleMenuController : Behaviour
{
    public const string NewMark = "<size=10><color=#FFFF00>(New!)</color></size> ";

    [ThreadStatic] private static Y4_TitleMenuController? instance;

    public GameObject? Menu;
    public GameObject? TitlesMenuNewShine;
    public GameObject? InventoryNewItemGlow;
    public Label? DisplayedName;
    public Label? DisplayedEpithet;
    public Func<Transform, Y4_EpitetOption>? OptionTemplate;
    public Transform? OptionsContainer;
    public GameObject? NoEpithetsMessage;
    public UI_Window_Toggle_Controller? toggles;
    public readonly Dictionary<int, Y4_EpitetOption> added_epitets = new();
    public bool configured;

    private string shownName = string.Empty;
    private int shownTitle = int.MinValue;

    [HostReset]
    private static void ResetStatics() => instance = null;

    public static Y4_TitleMenuController? GetInstance()
    {
        if (!instance.IsAlive())
        {
            instance = FindObjectOfType<Y4_TitleMenuController>(true);
        }

        return instance;
    }

    public bool IsOpen => Menu != null && Menu.ActiveInHierarchy;

    /// <summary>Once: the placeholders in the container go and the no-epithets message shows.</summary>
    public void SetUpList()
    {
        if (configured)
        {
            return;
        }

        configured = true;
        if (OptionsContainer != null)
        {
            for (var i = OptionsContainer.ChildCount - 1; i >= 0; i--)
            {
                Destroy(OptionsContainer.GetChild(i).GameObject);
            }
        }

        NoEpithetsMessage?.SetActive(true);
    }

    /// <summary>A new option for an unlocked title, as the container's first child.</summary>
    public void AddEpithetOption(int id)
    {
        SetUpList();
        if (added_epitets.ContainsKey(id) || OptionTemplate == null || OptionsContainer == null)
        {
            return;
        }

        var option = OptionTemplate(OptionsContainer);
        option.SetEpithetId(id);
        option.GameObject.SetActive(true);
        option.Transform.SetAsFirstSibling();
        NoEpithetsMessage?.SetActive(false);
        AddEpithetToDictionary(id, option);
    }

    public void AddEpithetToDictionary(int id, Y4_EpitetOption option) => added_epitets[id] = option;

    public void SetNewTitleUnlocked(int id)
    {
        if (!added_epitets.TryGetValue(id, out var option))
        {
            return;
        }

        TitlesMenuNewShine?.SetActive(true);
        InventoryNewItemGlow?.SetActive(true);
        option.SetAsNew();
    }

    public void ToggleTitlesMenu()
    {
        if (IsOpen)
        {
            HideTitlesMenu();
        }
        else
        {
            OpenTitlesMenu();
        }
    }

    public void OpenTitlesMenu()
    {
        SetUpList();
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        if (Menu != null && !Menu.ActiveInHierarchy)
        {
            if (toggles.IsAlive())
            {
                toggles!.ToggleWindow(Menu, true, 1f);
            }
            else
            {
                Menu.SetActive(true);
            }
        }

        TitlesMenuNewShine?.SetActive(false);
    }

    public void HideTitlesMenu()
    {
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        if (Menu != null && Menu.ActiveSelf)
        {
            if (toggles.IsAlive())
            {
                toggles!.ToggleWindow(Menu, true, 1f);
            }
            else
            {
                Menu.SetActive(false);
            }
        }

        foreach (var option in added_epitets.Values)
        {
            option.UnsetAsNew();
        }
    }

    /// <summary>The character's name (each word's first letter upper-cased) and the worn title, rewritten when either changes.</summary>
    protected override void Update()
    {
        var name = MUDPlayerStats.character_name ?? string.Empty;
        var worn = MUDPlayerStats.current_title_id;
        if (name == shownName && worn == shownTitle)
        {
            return;
        }

        shownName = name;
        shownTitle = worn;
        if (DisplayedName != null)
        {
            DisplayedName.Text = RichText.Escape(MUDUtils.UppercaseFirst(name));
        }

        if (DisplayedEpithet != null)
        {
            var title = worn >= 0 ? Y4_TitlesController.GetInstance()?.GetTitleByID(worn) : null;
            DisplayedEpithet.GameObject.SetActive(title != null);
            DisplayedEpithet.Text = title ?? string.Empty;
        }
    }
}
