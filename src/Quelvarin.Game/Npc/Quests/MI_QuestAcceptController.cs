using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Npc.Dialogue;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Npc.Quests;

/// <summary>
/// The quest offer: the kind (quest or hunt), title, description, rewards (coins and item ids) and,
/// with an epithet, a sentence naming it. Accepting sends "accept_quest"; closing sends nothing.
/// </summary>
public sealed class MI_QuestAcceptController : Behaviour
{
    public const string QuestExplanation = "If you complete this quest, you'll get the rewards listed on the right half of the screen.";
    public const string HuntExplanation = "If you complete this hunt, you'll get the rewards listed on the right half of the screen.";

    public string Heading = string.Empty;
    public string ButtonLabel = string.Empty;
    public string RewardsInfoText = string.Empty;
    public string QuestTitle = string.Empty;
    public string QuestInfoText = string.Empty;

    /// <summary>The coins row, 0 for none.</summary>
    public long CoinsReward;

    /// <summary>The item rows, each id once.</summary>
    public readonly List<string> RewardsHalfItemList = new();

    /// <summary>The window waits for the head-up display to be visible, then opens.</summary>
    public bool WaitingToOpen;

    public bool IsOpen;

    /// <summary>Whether the head-up display is visible now (no conversation holds the screen); the window opens in the first frame it is.</summary>
    public Func<bool> HudVisible = DefaultHudVisible;

    /// <summary>Counts every new offer and every opening and closing, so the window's drawing knows when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>What else closes with the window when the offer is taken (the open mobile menus); set by the windows that draw it.</summary>
    public Action? CloseAllMobileMenus;

    public static bool DefaultHudVisible()
    {
        if (FindObjectOfType<NPC_Chat_Controller>(true) is { } chat && chat.IsInDialogue())
        {
            return false;
        }

        return FindObjectOfType<UI_General_UI_Controller>(true) is not { } general || general.generalUIContainer == null || general.IsGeneralUIVisible();
    }

    /// <summary>Where "accept_quest" goes; the session's connector unless a test gives another.</summary>
    public Action<string>? SendToServer;

    public static MI_QuestAcceptController? Find() => FindObjectOfType<MI_QuestAcceptController>(true);

    public void SetQuestTypeToQuest()
    {
        Heading = "New Quest!";
        ButtonLabel = "Accept Quest";
        RewardsInfoText = QuestExplanation;
    }

    public void SetQuestTypeToHunt()
    {
        Heading = "New Hunt!";
        ButtonLabel = "Accept Hunt";
        RewardsInfoText = HuntExplanation;
    }

    public void InitializeQuestAcceptWindow()
    {
        RewardsHalfItemList.Clear();
        CoinsReward = 0;
        Version++;
    }

    public void SetQuestTitle(string text) => QuestTitle = text.Trim();

    public void SetQuestBrief(string text) => QuestInfoText = text.Trim();

    public void AddCoinsReward(long amount)
    {
        if (amount > 0)
        {
            CoinsReward = amount;
        }
    }

    public void AddExpReward(long amount)
    {
    }

    public void AddTitleReward(int epithetId)
    {
        var title = epithetId >= 0 ? Y4_TitlesController.GetInstance()?.GetTitleByID(epithetId) : null;
        if (!string.IsNullOrEmpty(title))
        {
            RewardsInfoText += " You'll also be awarded the epithet: <color=#ff9900>" + title + "</color>!";
        }
    }

    public void AddReward(string itemId)
    {
        if (!RewardsHalfItemList.Contains(itemId))
        {
            RewardsHalfItemList.Add(itemId);
        }
    }

    public void ShowQuestAcceptWindow()
    {
        WaitingToOpen = true;
        Version++;
    }

    /// <summary>The window's close button: closes it and sends nothing (the offer is not declined).</summary>
    public void Close()
    {
        WaitingToOpen = false;
        IsOpen = false;
        Version++;
    }

    public void AcceptQuestButtonPressed()
    {
        Audio_SFXJukeBox.Instance?.PlayAcceptQuest();
        if (SendToServer != null)
        {
            SendToServer("accept_quest");
        }
        else
        {
            ServerConnector_PlayerServerConnector.Instance?.send_message_to_server("accept_quest");
        }

        Close();
        CloseAllMobileMenus?.Invoke();
    }

    protected override void Update()
    {
        if (WaitingToOpen && HudVisible())
        {
            WaitingToOpen = false;
            IsOpen = true;
            Version++;
            Audio_SFXJukeBox.Instance?.PlayPaperSound();
        }
    }
}
