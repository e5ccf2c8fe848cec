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

/// <summary>The emotes menu: shown in place of the chat box and its button, hidden again when an emote starts.</summary>
public class MI_EmotesController : Behaviour
{
    public GameObject? emotesMenu;
    public GameObject? chatbox;
    public GameObject? emotesButton;

    protected override void Awake() => emotesMenu?.SetActive(false);

    public void ShowEmotesWindow()
    {
        SFXPlayer.Instance?.Play("click_2");
        Set(true);
    }

    public void HideEmotesWindow()
    {
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        Set(false);
    }

    /// <summary>An emote button started its emote: the menu goes, without a sound.</summary>
    public void EmotePerformed() => Set(false);

    private void Set(bool menu)
    {
        emotesMenu?.SetActive(menu);
        chatbox?.SetActive(!menu);
        emotesButton?.SetActive(!menu);
    }
}

/// <summary>The chat box's collapse button: the box shrinks to its bar (content and tabs hidden) or comes back, and the choice is kept.</summary>
public class MI_HideChatbox : Behaviour
{
    public Label? buttonImage;
    public string showPicture = "▲";
    public string hidePicture = "▼";
    public List<GameObject> chatboxContent = new();
    public List<GameObject> tabButtons = new();
    public GameObject? hiddenChatBackground;
    public RectTransform? chatboxFrame;
    public Vector2 fullSize;

    protected override void Awake()
    {
        if (chatboxFrame != null)
        {
            fullSize = chatboxFrame.SizeDelta;
        }
    }

    protected override void Start()
    {
        if (MUDConstants.chatbox_hidden)
        {
            hideChatbox();
        }
        else
        {
            showChatbox();
        }
    }

    public bool IsHidden => chatboxFrame != null && chatboxFrame.SizeDelta.Y <= 0f;

    public void hideChatbox() => Apply(hidden: true);

    public void showChatbox() => Apply(hidden: false);

    public void toggleChatbox()
    {
        SFXPlayer.Instance?.Play("click_2");
        Apply(!IsHidden);
    }

    private void Apply(bool hidden)
    {
        if (buttonImage != null)
        {
            buttonImage.Text = hidden ? showPicture : hidePicture;
        }

        foreach (var part in chatboxContent)
        {
            part.SetActive(!hidden);
        }

        foreach (var tab in tabButtons)
        {
            tab.SetActive(!hidden);
        }

        if (chatboxFrame != null)
        {
            chatboxFrame.SizeDelta = hidden ? new Vector2(fullSize.X, 0f) : fullSize;
        }

        hiddenChatBackground?.SetActive(hidden);
        var settings = PlayerSettings.GetInstance();
        if (settings != null)
        {
            settings.setChatboxHidden(hidden);
        }
        else
        {
            MUDConstants.chatbox_hidden = hidden;
        }
    }
}

/// <summary>Moves its object under another parent when it is created (its world place kept), then goes.</summary>
public class MI_ParentChanger : Behaviour
{
    public Transform? NewParent;

    protected override void Awake()
    {
        if (NewParent != null)
        {
            Transform.SetParent(NewParent, true);
        }

        Destroy(this);
    }
}
