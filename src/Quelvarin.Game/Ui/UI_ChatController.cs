using System.Text;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Chat;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.Ui.Widgets;
using Quelvarin.Game.World;
namespace Quelvarin.Game.Ui;

/// <summary>
/// The chat box. It keeps two displays: the text history (the client's own coloured status lines,
/// newest at the bottom of a text area) and the entry list (one object per chat line from the server,
/// tagged by kind so the local tab can hide global and Discord lines). Lines that a player on the map
/// says also show over that player's head. What the player types is sanitised and sent to the local
/// or the global chat, by the selected tab.
/// </summary>
public class UI_ChatController : Behaviour
{
    /// <summary>Typed text longer than this (after sanitising) is not sent.</summary>
    public const int MaxTypedLength = 200;

    /// <summary>The most entries shown at once, newest first.</summary>
    public const int MaxShownEntries = 50;

    /// <summary>The most entries kept per tag: older ones are destroyed, so a long session does not grow without end.</summary>
    public const int MaxEntriesPerTag = 500;

    private static readonly UI_ChatboxEntry.ChatboxEntryTag[] AllTags =
    {
        UI_ChatboxEntry.ChatboxEntryTag.NoTag, UI_ChatboxEntry.ChatboxEntryTag.LocalChat, UI_ChatboxEntry.ChatboxEntryTag.GlobalChat,
        UI_ChatboxEntry.ChatboxEntryTag.DiscordChat, UI_ChatboxEntry.ChatboxEntryTag.ServerMessage,
    };

    private static readonly UI_ChatboxEntry.ChatboxEntryTag[] LocalTags =
    {
        UI_ChatboxEntry.ChatboxEntryTag.NoTag, UI_ChatboxEntry.ChatboxEntryTag.LocalChat, UI_ChatboxEntry.ChatboxEntryTag.ServerMessage,
    };

    public CustomInputField? chatInputField;
    public Label? chatTextArea;
    public List<string> message_senders = new();
    public List<string> messages = new();

    /// <summary>The text history's lines as laid out: each message cut to <see cref="TextCap.ChatLine"/> (the history keeps it whole).</summary>
    private List<string> shownLines = new();
    public int maxMessagesInChatHistory = 500;
    public int maxMessageCount = 8;
    public bool show_global_chat;
    public bool show_local_chat;
    public bool send_messages_to_local;
    public PlayerSettings? ps;
    public Sprite? selectedButtonBackground;
    public Sprite? unselectedButtonBackground;
    public Image? AllLocalChatButton;
    public Image? AllGlobalChatButton;
    public Image? GlobalChatButton;
    public Image? LocalChatButton;

    /// <summary>Makes one chat entry (carrying <see cref="UI_ChatboxEntry"/>) under the given parent.</summary>
    public Func<Transform, GameObject>? ChatboxEntryPrefab;

    public Transform? ChatboxEntriesParent;
    public RectTransform? MessagesScrollableArea;
    public RectTransform? ChatboxInnerArea;
    public RectTransform? ChatboxBackground;
    public List<UI_ChatboxEntry.ChatboxEntryTag> tagsThatWillBeDisplayedBasedOnTheCurrentActiveTab = new();
    public List<GameObject> MessageInstances = new();

    /// <summary>The least level at which the global chat takes a player's lines.</summary>
    public const int GlobalChatLevel = 10;

    private readonly StringBuilder shown = new();
    private bool tabChosen;
    private UI_ChatCommands? commands;

    /// <summary>The chat box takes the server's chat lines and the session's status lines from its creation to its end.</summary>
    protected override void Awake()
    {
        commands = new UI_ChatCommands(this);
        ServerCommandHandlers.Current.Chat.Register(commands);
        Create();
        if (chatInputField != null)
        {
            chatInputField.OnSubmit.AddListener(SubmitTyped);
        }
    }

    protected override void OnDestroy()
    {
        if (commands != null)
        {
            ServerCommandHandlers.Current.Chat.Unregister(commands);
        }
    }

    /// <summary>
    /// Empties both displays and selects the starting tab without sound (see <see cref="MayUseGlobalChat"/>);
    /// the entries shown so far are removed.
    /// </summary>
    public void clear()
    {
        for (var i = 0; i < MessageInstances.Count; i++)
        {
            if (MessageInstances[i].IsAlive())
            {
                Destroy(MessageInstances[i]);
            }
        }

        Create();
    }

    private void Create()
    {
        MessageInstances = new List<GameObject>();
        tagsThatWillBeDisplayedBasedOnTheCurrentActiveTab = new List<UI_ChatboxEntry.ChatboxEntryTag>();
        message_senders = new List<string>();
        messages = new List<string>();
        shownLines = new List<string>();
        ps = PlayerSettings.GetInstance();
        if (chatTextArea != null)
        {
            chatTextArea.Text = string.Empty;
        }

        maxMessagesInChatHistory = maxMessageCount * 10 > 500 ? maxMessageCount * 10 : 500;
        tabChosen = false;
        SelectTab(!MayUseGlobalChat(), false);
        SetButtonLabel(AllLocalChatButton, "Local");
        SetButtonLabel(AllGlobalChatButton, "Global");
    }

    private static void SetButtonLabel(Image? button, string text)
    {
        var label = button?.GetComponentInChildren<Label>(true);
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>The colour code of a colour word of the text history.</summary>
    public static string HistoryColour(string? color) => color switch
    {
        null or "" => MUDConstants.user_chat_color,
        "green" => "#00FF00",
        "gray" or "grey" => "#c0c0c0",
        "orange" => "#FF6600",
        "blue" => "#3291a8",
        _ => color,
    };

    /// <summary>Appends a line to the text history; "" as user name for no sender.</summary>
    public void addMessage(string newMessage, string color, string username, bool onlyChatbox = false, bool capitalizeUsername = true)
    {
        newMessage ??= string.Empty;
        username ??= string.Empty;
        var colour = HistoryColour(color);
        var prefix = string.Empty;
        if (string.Equals(username.ToLowerInvariant(), "$server", StringComparison.Ordinal))
        {
            colour = "cyan";
        }
        else if (username is "$global" or "$discord")
        {
        }
        else
        {
            prefix = username;
            if (newMessage.Length > 0 && newMessage[0] != '/' && username.Length > 0 && !onlyChatbox)
            {
                ShowBubble(username, newMessage.Trim(), false);
            }
        }

        var head = prefix.Length > 0
            ? "<color=#c0c0c0>" + (capitalizeUsername ? MUDUtils.UppercaseFirst(prefix) : prefix) + ":</color> <color=" + colour + ">"
            : "<color=" + colour + ">";
        messages.Add(head + newMessage + "</color>");
        var cut = TextCap.Cut(newMessage, TextCap.ChatLine, markup: true);
        shownLines.Add(ReferenceEquals(cut, newMessage) ? messages[^1] : head + cut + "</color>");
        message_senders.Add(username);
        if (messages.Count > maxMessagesInChatHistory)
        {
            messages.RemoveAt(0);
            shownLines.RemoveAt(0);
            message_senders.RemoveAt(0);
        }

        if (chatTextArea != null)
        {
            RegenerateTextArea();
        }
    }

    private void RegenerateTextArea()
    {
        var area = chatTextArea!;
        if (messages.Count == 0 || maxMessageCount <= 0)
        {
            area.Text = string.Empty;
            return;
        }

        // Newest first, each put in front of what is shown, so the newest ends at the bottom.
        shown.Clear();
        var count = 0;
        for (var i = messages.Count - 1; i >= 0 && count < maxMessageCount; i--)
        {
            var sender = message_senders[i];
            var shared = sender is "$global" or "$discord";
            if ((!show_global_chat && shared) || (!show_local_chat && !shared && sender != "$server"))
            {
                continue;
            }

            if (count > 0)
            {
                shown.Insert(0, '\n');
            }

            shown.Insert(0, shownLines[i]);
            count++;
        }

        area.Text = shown.ToString();
    }

    /// <summary>Adds a chat entry from the server: "normal", "server", "global" or "discord".</summary>
    public void AddChatMessage(string username, string message, bool show_over_player, string message_type, string level_string)
    {
        username ??= string.Empty;
        level_string ??= string.Empty;
        var text = TextCap.Cut((message ?? string.Empty).Trim(), TextCap.ChatLine, markup: message_type == "server");

        // Words from other players never act as markup: only the server's own lines keep their tags.
        var safeText = RichText.Escape(text);
        if (show_over_player)
        {
            ShowBubble(username, safeText, message_type == "global");
        }

        var prefab = ChatboxEntryPrefab;
        var parent = ChatboxEntriesParent;
        if (prefab == null || !parent.IsAlive())
        {
            return;
        }

        var entryObject = prefab(parent);
        var entry = entryObject.GetComponent<UI_ChatboxEntry>() ?? entryObject.AddComponent<UI_ChatboxEntry>();
        var name = MUDUtils.UppercaseFirst(username);
        var safeName = RichText.Escape(name);
        var safeLevel = RichText.Escape(level_string);
        string line;
        switch (message_type)
        {
            case "normal":
                line = "<color=#c0c0c0>" + safeName + " <size=8>(" + safeLevel + ")</size>:</color> <color='" + MUDConstants.user_chat_color + "'>" + safeText + "</color>";
                entry.SetChatTag(UI_ChatboxEntry.ChatboxEntryTag.LocalChat);
                ApplySenderRule(entry, name, username);
                break;
            case "server":
                line = "<color=cyan>" + text + "</color>";
                entry.SetChatTag(UI_ChatboxEntry.ChatboxEntryTag.ServerMessage);
                entry.SetCantBeMuted();
                break;
            case "discord":
                line = "<color=#ddadf7>(Discord)</color> <color=#c0c0c0>" + safeName + ":</color> " + safeText;
                entry.SetChatTag(UI_ChatboxEntry.ChatboxEntryTag.DiscordChat);
                entry.SetCantBeMuted();
                break;
            case "global":
                line = "<color=#aaedf0>(Global)</color> <color=#c0c0c0>" + safeName + " <size=8>(" + safeLevel + ")</size>:</color> " + safeText;
                entry.SetChatTag(UI_ChatboxEntry.ChatboxEntryTag.GlobalChat);
                ApplySenderRule(entry, name, username);
                break;
            default:
                line = safeText;
                entry.SetChatTag(UI_ChatboxEntry.ChatboxEntryTag.NoTag);
                entry.SetSenderName(string.Empty);
                break;
        }

        var label = entry.EntryText;
        if (label != null)
        {
            label.Text = line;
        }

        entryObject.Transform.SetParent(parent, false);
        entryObject.Transform.SetAsLastSibling();
        MessageInstances.Add(entryObject);
        DropOldest(entry.GetChatTag());
        RefreshVisibleEntries();
    }

    /// <summary>The local player's own lines cannot be muted; any other line mutes its sender, by the name as received.</summary>
    private static void ApplySenderRule(UI_ChatboxEntry entry, string displayedName, string receivedName)
    {
        var own = (MUDPlayerStats.character_name ?? string.Empty).Trim().ToLowerInvariant();
        if (displayedName.Trim().ToLowerInvariant() == own)
        {
            entry.SetCantBeMuted();
        }
        else
        {
            entry.SetSenderName(receivedName);
        }
    }

    /// <summary>Destroys the oldest entries of a tag beyond <see cref="MaxEntriesPerTag"/>.</summary>
    private void DropOldest(UI_ChatboxEntry.ChatboxEntryTag tag)
    {
        var count = 0;
        for (var i = MessageInstances.Count - 1; i >= 0; i--)
        {
            var go = MessageInstances[i];
            if (!go.IsAlive())
            {
                MessageInstances.RemoveAt(i);
                continue;
            }

            if (go.GetComponent<UI_ChatboxEntry>()?.GetChatTag() == tag && ++count > MaxEntriesPerTag)
            {
                Destroy(go);
                MessageInstances.RemoveAt(i);
            }
        }
    }

    /// <summary>Shows the newest entries of the current tab's tags, at most <see cref="MaxShownEntries"/>; hides every other.</summary>
    public void RefreshVisibleEntries()
    {
        var shownCount = 0;
        for (var i = MessageInstances.Count - 1; i >= 0; i--)
        {
            var go = MessageInstances[i];
            if (!go.IsAlive())
            {
                continue;
            }

            var tag = go.GetComponent<UI_ChatboxEntry>()?.GetChatTag() ?? UI_ChatboxEntry.ChatboxEntryTag.NoTag;
            var show = shownCount < MaxShownEntries && tagsThatWillBeDisplayedBasedOnTheCurrentActiveTab.Contains(tag);
            go.SetActive(show);
            if (show)
            {
                shownCount++;
            }
        }
    }

    /// <summary>Shows a line over the head of the player of that name: the local player, or another player on the map.</summary>
    private static void ShowBubble(string username, string text, bool global)
    {
        if (username == MUDPlayerStats.character_name)
        {
            var local = LocalPlayerController.Instance;
            if (local != null)
            {
                var bubble = local.GetComponent<OverheadChatManager>() ?? local.GameObject.AddComponent<OverheadChatManager>();
                bubble.showMessage(text, 0f, global);
            }

            return;
        }

        var others = OtherPlayersManager.Instance;
        if (others != null && others.HasPlayerOfName(username))
        {
            others.GetPlayerByName(username).ShowMessage(text, global);
        }
    }

    /// <summary>True once the player's level lets them write in the global chat.</summary>
    public static bool MayUseGlobalChat() => MUDPlayerStats.GetEffectiveLevel() >= GlobalChatLevel;

    /// <summary>The tab labelled "Global": every kind of line shows, and typed text goes to the global chat.</summary>
    public void SetAllGlobalChatMode(bool play_sound)
    {
        tabChosen = true;
        SelectTab(false, play_sound);
    }

    /// <summary>The tab labelled "Local": global and Discord lines hide, and typed text goes to the local chat.</summary>
    public void SetAllLocalChatMode(bool play_sound)
    {
        tabChosen = true;
        SelectTab(true, play_sound);
    }

    /// <summary>
    /// Until a tab is chosen, the chat box stays on the tab the player may write in: Local below
    /// <see cref="GlobalChatLevel"/>, where the global chat would refuse the first line, Global from there.
    /// The level is often known only after the box was made, so the starting tab follows it.
    /// </summary>
    protected override void Update()
    {
        var local = !MayUseGlobalChat();
        if (!tabChosen && local != send_messages_to_local)
        {
            SelectTab(local, false);
        }
    }

    private void SelectTab(bool local, bool play_sound)
    {
        SetBackground(AllLocalChatButton, unselectedButtonBackground);
        SetBackground(AllGlobalChatButton, unselectedButtonBackground);
        SetBackground(GlobalChatButton, unselectedButtonBackground);
        SetBackground(LocalChatButton, unselectedButtonBackground);
        show_global_chat = !local;
        show_local_chat = true;
        send_messages_to_local = local;
        SetBackground(local ? AllLocalChatButton : AllGlobalChatButton, selectedButtonBackground);
        if (play_sound)
        {
            Audio_SFXJukeBox.Instance?.PlayZoomInButton();
        }

        tagsThatWillBeDisplayedBasedOnTheCurrentActiveTab.Clear();
        tagsThatWillBeDisplayedBasedOnTheCurrentActiveTab.AddRange(local ? LocalTags : AllTags);
        RefreshVisibleEntries();
    }

    private static void SetBackground(Image? button, Sprite? background)
    {
        if (button != null && background != null)
        {
            button.Sprite = background;
        }
    }

    public bool IsChatCurrentlyGlobal() => !send_messages_to_local;

    /// <summary>Gets the typed-entry field ready: usable, empty, focused and yellow.</summary>
    public void startChatEntry()
    {
        if (chatInputField == null)
        {
            return;
        }

        chatInputField.Interactable = true;
        chatInputField.Text = string.Empty;
        chatInputField.ActivateInputField();
        if (chatInputField.TextComponent != null)
        {
            chatInputField.TextComponent.Color = new Color(1f, 1f, 0f, 1f);
        }
    }

    /// <summary>What typed text becomes before it is sent: trimmed, "|" as a blank, angle brackets as single guillemets.</summary>
    public static string Sanitize(string? userMessage) =>
        (userMessage ?? string.Empty).Trim().Replace('|', ' ').Replace('<', '\u2039').Replace('>', '\u203A');

    /// <summary>Sanitises typed text and sends it to the chat of the selected tab ("/fps" switches on the frame-rate readout).</summary>
    public void sendSanitizedChatMessage(string userMessage)
    {
        var text = Sanitize(userMessage);
        if (text.Length > MaxTypedLength)
        {
            return;
        }

        if (text == "/fps")
        {
            World.Y4_FramerateDisplay.Enable();
            return;
        }

        // A text of nothing but bars is blank once they became blanks: nothing to say.
        if (string.IsNullOrWhiteSpace(text))
        {
            return;
        }

        if (send_messages_to_local)
        {
            sendMessage(text);
        }
        else
        {
            sendGlobalMessage(text);
        }
    }

    public void sendMessage(string userMessage) => Send("say:" + userMessage);

    public void say(string userMessage) => sendMessage(userMessage);

    public void sendGlobalMessage(string userMessage) => Send("global_say:" + userMessage);

    private static void Send(string command) => FindObjectOfType<ServerConnector>()?.send_message_to_server(command);

    /// <summary>The typed-entry field's Return: the text goes as typed chat, and the field empties.</summary>
    private void SubmitTyped(string text)
    {
        sendSanitizedChatMessage(text);
        chatInputField?.SetTextWithoutNotify(string.Empty);
    }
}
