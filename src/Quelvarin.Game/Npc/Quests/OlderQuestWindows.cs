/*
 * Builds and drives two quest windows: an offer the player accepts or declines, and a toggled list
 * of quests. OlderQuestWindows lays out the objects on a canvas and hands them to the controllers
 * through public fields, activating each controller's holder only once those are set. For an
 * offer, a caller fills in the texts and rewards and shows the window; either button then sends
 * the answer, clears the window and gives the interface back. For the list, ParseQuestList turns
 * the entries into buttons through a template delegate, and a button's press writes its stored
 * message to the chat.
 */
using System.Collections;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Npc.Quests;

/// <summary>
/// The older, desktop-style quest offer: title, description, coins and reward slots, with accept
/// ("accept_quest:y") and decline ("accept_quest:n") buttons. It hides the general interface while
/// it is up, as its requester, so only it can show the interface again.
/// </summary>
public sealed class UI_Quest_Accept_Controller : Behaviour
{
    public GameObject? background;
    public GameObject? window;
    public Label? title;
    public Label? description;
    public GameObject? coinArea;
    public Label? coinText;
    public Transform? rewardArea;
    public Func<Transform, string, GameObject>? baseDisplayItem;
    public readonly List<GameObject> rewards = new();

    /// <summary>Where the answers go; the session's connector unless a test gives another.</summary>
    public Action<string>? SendToServer;

    /// <summary>
    /// Looked up on first use and then kept, so hiding and showing go to the same controller.
    /// </summary>
    public UI_General_UI_Controller? generalInterface;

    protected override void Awake() => HideWindow();

    /// <summary>
    /// The background appears at once and the window a second later. Texts and rewards are set
    /// through the other methods, and HideWindow clears coins and slots, so fill them in after any
    /// hide and not before it.
    /// </summary>
    public void ShowQuestAcceptWindow()
    {
        (generalInterface ??= FindObjectOfType<UI_General_UI_Controller>(true))?.HideGeneralUI(this);
        background?.SetActive(true);
        StartCoroutine(OpenAfterASecond());
    }

    /// <summary>
    /// Runs as a coroutine of this behaviour so that StopAllCoroutines in HideWindow can cancel it;
    /// otherwise an offer hidden during the wait would still pop up afterwards.
    /// </summary>
    private IEnumerator OpenAfterASecond()
    {
        yield return new WaitForSeconds(1f);
        Audio_SFXJukeBox.Instance?.PlayPaperSound();
        window?.SetActive(true);
    }

    public void SetReadableName(string text)
    {
        if (title != null)
        {
            title.Text = text;
        }
    }

    public void SetBrief(string text)
    {
        if (description != null)
        {
            description.Text = text;
        }
    }

    /// <summary>
    /// A quantity of zero or less changes nothing, so the coin area keeps the hidden state
    /// HideWindow gave it. A quantity of 1500 shows as "x 1500", without group separators in any
    /// locale.
    /// </summary>
    public void SetCoinReward(long quantity)
    {
        if (quantity <= 0)
        {
            return;
        }

        if (coinText != null)
        {
            coinText.Text = "x " + quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        coinArea?.SetActive(true);
        // Coins go first and AddReward puts its slots last, so the coins lead the row and the
        // items follow in the order they were added, whichever method is called first.
        coinArea?.Transform.SetAsFirstSibling();
    }

    public void AddReward(string itemKey)
    {
        if (rewardArea == null || baseDisplayItem == null)
        {
            return;
        }

        var slot = baseDisplayItem(rewardArea, itemKey);
        slot.Transform.SetAsLastSibling();
        // Remembered so that HideWindow can destroy it; a slot left out of this list would still
        // be there at the next offer.
        rewards.Add(slot);
    }

    public void AcceptQuest()
    {
        Audio_SFXJukeBox.Instance?.PlayAcceptQuest();
        Answer("accept_quest:y");
    }

    public void CancelQuest()
    {
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        Answer("accept_quest:n");
    }

    /// <summary>
    /// Shared end of both buttons. With no delegate and no connector instance the message is
    /// dropped, but the window still closes and the interface is still released.
    /// </summary>
    private void Answer(string message)
    {
        if (SendToServer != null)
        {
            SendToServer(message);
        }
        else
        {
            ServerConnector_PlayerServerConnector.Instance?.send_message_to_server(message);
        }

        HideWindow();
        (generalInterface ??= FindObjectOfType<UI_General_UI_Controller>(true))?.ShowGeneralUI(this);
    }

    /// <summary>
    /// Clears the window only: it sends no answer and does not show the general interface again,
    /// which Answer does itself. Title and description keep their text until they are set again.
    /// Awake also calls it, so it must work with nothing open and with fields still null.
    /// </summary>
    public void HideWindow()
    {
        StopAllCoroutines();
        background?.SetActive(false);
        window?.SetActive(false);
        coinArea?.SetActive(false);
        foreach (var slot in rewards)
        {
            Destroy(slot);
        }

        // The destroyed slots must leave the list, or the next hide would destroy them a second
        // time.
        rewards.Clear();
    }

    /// <summary>
    /// Stays false during the one-second wait, although the background is already up and the
    /// general interface hidden.
    /// </summary>
    public bool IsOpen => window != null && window.ActiveSelf;
}

/// <summary>
/// The older text list of quests: one button a quest with its name in its status's colour; pressing
/// one with a start text puts that text in the chat box. Q shows and hides the panel; showing it hides
/// the older panels beside it.
/// </summary>
public sealed class QuestList : Behaviour, Ui.Windows.IDesktopPanel
{
    public const string CompletedText = "You have already completed this quest.";
    public const string InProgressText = "This quest is already in progress.";

    public static readonly Color NewColour = new(1f, 1f, 1f, 1f);
    public static readonly Color CompletedColour = new(0f, 1f, 0f, 1f);
    /// <summary>
    /// Channels run from 0 to 1, so 8-bit values are divided by 255: 235 gives about 0.92 and 4
    /// about 0.016, a yellow.
    /// </summary>
    public static readonly Color InProgressColour = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color OtherColour = new(176f / 255f, 176f / 255f, 176f / 255f, 1f);

    public GameObject? showed_part;
    public Func<Transform, QuestListButton>? buttonTemplate;
    public Transform? buttonContainer;
    public KeyCode Key = KeyCode.Q;

    /// <summary>What else closes when the list opens, beside the desktop panels (inventory, options, stats, emotes, world map), which close on their own.</summary>
    public readonly List<Action> HideOthers = new();

    public readonly List<QuestListButton> Buttons = new();

    protected override void Awake() => Hide();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key))
        {
            show_hide();
            // The click belongs to the key press, so code that calls show_hide directly toggles
            // the panel silently.
            Audio_SFXJukeBox.Instance?.PlayClickButton();
        }
    }

    public bool IsShown => showed_part != null && showed_part.ActiveSelf;

    public void show_hide()
    {
        if (showed_part == null)
        {
            return;
        }

        // Taken from the panel's real state and not from a stored flag, so the toggle stays right
        // after Hide or another panel has closed it.
        var show = !showed_part.ActiveSelf;
        showed_part.SetActive(show);
        // Closing the list does not reopen what it hid.
        if (show)
        {
            Ui.Windows.DesktopPanels.HideOthers(this);
            foreach (var hide in HideOthers)
            {
                hide();
            }
        }
    }

    public void Hide() => showed_part?.SetActive(false);

    public void HidePanel() => Hide();

    /// <summary>One button per entry "name$status$start text"; an entry with an empty name is a spacer.</summary>
    public void ParseQuestList(IEnumerable<string> entries)
    {
        // The new entries replace the whole list; old buttons go even when the container or
        // template is missing. For example, "Wolves$2$Hello" gives a green button with the
        // completed sentence instead of "Hello", while plain "Wolves" gives a grey one that does
        // nothing when pressed.
        ArgumentNullException.ThrowIfNull(entries);
        foreach (var button in Buttons)
        {
            Destroy(button.GameObject);
        }

        Buttons.Clear();
        if (buttonContainer == null || buttonTemplate == null)
        {
            return;
        }

        foreach (var entry in entries)
        {
            // Split returns at least one part, so parts[0] exists even for a null entry, which
            // becomes a spacer. Only three parts are read: a '$' inside the start text cuts it off
            // there.
            var parts = (entry ?? string.Empty).Split('$');
            var name = parts[0];
            // A missing or unreadable status counts as 0, which Line sends to its default case,
            // keeping the entry's own start text. The Integer style accepts a leading sign, which
            // "-1" needs.
            var status = parts.Length > 1 && int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 0;
            var start = parts.Length > 2 ? parts[2] : string.Empty;
            var button = buttonTemplate(buttonContainer);
            var (colour, text) = Line(status, start);
            button.Fill(name, colour, text);
            Buttons.Add(button);
        }
    }

    /// <summary>A status's colour and the start text its button shows: none for −1, the completed or in-progress sentence for 2 and 1, else the entry's own.</summary>
    public static (Color Colour, string Start) Line(int status, string start) => status switch
    {
        -1 => (NewColour, string.Empty),
        2 => (CompletedColour, CompletedText),
        1 => (InProgressColour, InProgressText),
        _ => (OtherColour, start),
    };
}

/// <summary>One button of the older quest list: its press puts its message in the chat box as a line from "server$quest".</summary>
public sealed class QuestListButton : Behaviour
{
    public const float SpacerHeight = 15f;

    public string onPressMessage = string.Empty;
    public string HoverText = string.Empty;
    public bool HoverEnabled;
    public Label? label;

    /// <summary>
    /// An empty start switches off hover and press together. With name "Wolves" and start "Hello",
    /// the hover reads "Quest: Wolves" and the message is "Hello" after an orange "Wolves:".
    /// </summary>
    public void Fill(string name, Color colour, string start)
    {
        if (label != null)
        {
            label.Text = name;
            label.Color = colour with { A = 1f };
        }

        // Needs the LayoutElement to be on the object already. The height is only ever reduced
        // here, so a button once filled as a spacer stays that low; ParseQuestList makes new
        // buttons for each list.
        if (name.Length == 0 && GetComponent<LayoutElement>() is { } layout)
        {
            layout.PreferredHeight = SpacerHeight;
        }

        HoverEnabled = start.Length > 0;
        onPressMessage = start.Length > 0 ? "<color=#FF6600>" + name + ":</color> " + start : string.Empty;
        HoverText = start.Length > 0 ? "Quest: " + name : string.Empty;
    }

    public void PressedMessage()
    {
        if (onPressMessage.Length > 0)
        {
            FindObjectOfType<UI_ChatController>(true)?.addMessage(onPressMessage, string.Empty, "server$quest", onlyChatbox: true);
        }
    }
}

/// <summary>Builds the older quest windows on a canvas: the offer window with its two buttons and the quest list panel.</summary>
public static class OlderQuestWindows
{
    public static UI_Quest_Accept_Controller OfferWindow(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var holder = new GameObject("Older Quest Offer", canvas);
        // Kept inactive so that Awake runs with the fields set. The background and window hang on
        // the canvas, not on this holder, so only HideWindow, working through those fields, hides
        // them at the start.
        holder.SetActive(false);
        var offer = holder.AddComponent<UI_Quest_Accept_Controller>();
        var background = UiKit.Fill(canvas, "Older Quest Offer Background");
        background.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        var window = UiShell.SmallPanel(canvas, "Older Quest Offer Window", new Vector2(0, 20), new Vector2(460, 320));
        var title = UiKit.Text(UiKit.TopBand(window.Transform, "Title", 12, 28, 18).Transform, "Text", string.Empty, 19f, UiTheme.Gold, TextAnchor.MiddleCenter);
        title.FontStyle = FontStyle.Bold;
        var brief = UiKit.Text(window.Transform, "Description", string.Empty, 15f, UiTheme.Text, TextAnchor.UpperLeft);
        brief.RectTransform.Inset(20, 150, 20, 50);
        brief.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var rewards = UiKit.Node(window.Transform, "Rewards").Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(-40, 80));
        var row = rewards.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8f;
        // The row leaves its children's sizes alone, so each keeps its own SizeDelta: coins and
        // two items take 90 + 8 + 70 + 8 + 70 = 246 units.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        // A child of the reward row but not in the rewards list, so it is hidden and reused
        // between offers, not destroyed.
        var coins = UiKit.Panel(rewards.Transform, "Coins", UiTheme.Field);
        coins.RectTransform.SizeDelta = new Vector2(90, 70);
        var coinText = UiKit.Text(coins.Transform, "Text", string.Empty, 15f, UiTheme.Gold, TextAnchor.MiddleCenter);
        var (accept, _) = FormKit.ButtonPair(window.Transform, "Accept", offer.AcceptQuest, "Decline", offer.CancelQuest);
        _ = accept;
        offer.background = background.GameObject;
        offer.window = window.GameObject;
        offer.title = title;
        offer.description = brief;
        offer.coinArea = coins.GameObject;
        offer.coinText = coinText;
        offer.rewardArea = rewards.Transform;
        offer.baseDisplayItem = RewardSlot;
        holder.SetActive(true);
        return offer;
    }

    private static GameObject RewardSlot(Transform parent, string itemKey)
    {
        var slot = UiKit.Panel(parent, "Reward " + itemKey, UiTheme.Field);
        slot.RectTransform.SizeDelta = new Vector2(70, 70);
        var item = QuestWindows.Catalogue.Find(itemKey);
        var picture = UiKit.Node(slot.Transform, "Picture").Inset(8, 8, 8, 8).GameObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        // An item the catalogue lacks falls back to its key as the sprite name.
        picture.Sprite = UiSprites.FromTexture(Res_ResourceManager.Singleton().GetItemSprite(item?.Sprite ?? itemKey));
        return slot.GameObject;
    }

    public static QuestList ListPanel(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var holder = new GameObject("Older Quest List", canvas);
        holder.SetActive(false);
        var list = holder.AddComponent<QuestList>();
        var panel = UiShell.SmallPanel(canvas, "Older Quest List Panel", new Vector2(-360, 0), new Vector2(300, 380));
        var heading = UiKit.Text(UiKit.TopBand(panel.Transform, "Title", 10, 26, 14).Transform, "Text", "Quests", 17f, UiTheme.Gold, TextAnchor.MiddleCenter);
        heading.FontStyle = FontStyle.Bold;
        var container = UiKit.Node(panel.Transform, "Buttons").Inset(12, 12, 12, 44);
        QuestWindows.Column(container, 4f);
        list.showed_part = panel.GameObject;
        list.buttonContainer = container.Transform;
        // Runs once per entry. The layout element and label must be in place before the button is
        // returned, because ParseQuestList calls Fill on it straight away.
        list.buttonTemplate = parent =>
        {
            var image = UiKit.Panel(parent, "Quest", UiTheme.QuietButton);
            image.GameObject.AddComponent<LayoutElement>().PreferredHeight = 28f;
            var button = image.GameObject.AddComponent<QuestListButton>();
            var press = image.GameObject.AddComponent<Button>();
            press.TargetGraphic = image;
            // Can be attached before Fill, since PressedMessage reads the stored message only when
            // pressed.
            press.OnClick.AddListener(button.PressedMessage);
            button.label = UiKit.Text(image.Transform, "Name", string.Empty, 14f, Color.White);
            button.label.RectTransform.Inset(10, 0, 10, 0);
            return button;
        };
        // Activated last, so that Awake finds showed_part and the panel starts hidden.
        holder.SetActive(true);
        return list;
    }
}
