using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.Ui.Widgets;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Npc.Social;

/// <summary>
/// The friend and ignore lists on two tabs of one window. The server owns both lists: it sends the
/// friends' presence ("pfc", "pfd") and the ignored names ("ign"), and the window asks it to add or
/// remove ("pfa:", "pfr:", "ignore:", "unignore:"). Names are keys trimmed and in lower case, shown
/// with their first letters upper-cased and escaped. A name is sent only when it is a character's
/// name (4 to 16 letters and digits), so nothing typed here can change what the server reads.
/// </summary>
public class MI_FriendListController : Behaviour
{
    public const string AlreadyFriendSuffix = " is already your friend!";
    public const string AlreadyIgnoredSuffix = " is already being ignored.";
    public const string InvalidNameMessage = "That is not a player's name: a name has 4 to 16 letters and digits.";

    [ThreadStatic] private static MI_FriendListController? instance;

    public Transform? FriendListArea;
    public Func<Transform, MI_FriendListEntry>? FriendEntryTemplate;
    public Transform? IgnoreListArea;
    public Func<Transform, MI_IgnoreListEntry>? IgnoreEntryTemplate;
    public GameObject? Background;
    public GameObject? Window;
    public Label? FriendsCounterText;
    public Label? IgnoredCounterText;
    public Label? ButtonCounterText;
    public GameObject? AddFriendMenu;
    public CustomInputField? AddFriendInput;
    public GameObject? AddIgnoredMenu;
    public CustomInputField? AddIgnoredInput;
    public GameObject? FriendListRightSideArea;
    public GameObject? IgnoreListRightSideArea;

    /// <summary>Opens and closes the window among the draggable windows, when there is one.</summary>
    public UI_Window_Toggle_Controller? toggles;

    /// <summary>Where the requests go; the session's connector when none is set.</summary>
    public Action<string>? SendToServer;

    public Dictionary<string, MI_FriendListEntry>? FriendsInList;
    public Dictionary<string, MI_IgnoreListEntry>? IgnoredInList;
    public bool EditMode;

    private FriendCommands? commands;

    [HostReset]
    private static void ResetStatics() => instance = null;

    public static MI_FriendListController? GetInstance()
    {
        if (!instance.IsAlive())
        {
            instance = FindObjectOfType<MI_FriendListController>(true);
        }

        return instance;
    }

    protected override void Awake() => ServerCommandHandlers.Current.Friends.Register(commands = new FriendCommands(this));

    protected override void OnDestroy()
    {
        if (commands != null)
        {
            ServerCommandHandlers.Current.Friends.Unregister(commands);
        }
    }

    /// <summary>The key form of a name: trimmed, lower case.</summary>
    public static string Key(string? name) => (name ?? string.Empty).Trim().ToLowerInvariant();

    /// <summary>The shown form: the key with its first letters upper-cased.</summary>
    public static string Shown(string? name) => MUDUtils.UppercaseFirst(Key(name));

    /// <summary>The first time any operation runs: the placeholders go, the lists start empty and the counters are written.</summary>
    public void MakeSureListIsInitialized()
    {
        if (FriendsInList != null && IgnoredInList != null)
        {
            return;
        }

        Clear(FriendListArea);
        Clear(IgnoreListArea);
        FriendsInList = new Dictionary<string, MI_FriendListEntry>(StringComparer.Ordinal);
        IgnoredInList = new Dictionary<string, MI_IgnoreListEntry>(StringComparer.Ordinal);
        RecountFriends();
        RecountIgnored();
    }

    public bool FriendInList(string name)
    {
        MakeSureListIsInitialized();
        return FriendsInList!.ContainsKey(Key(name));
    }

    public bool PlayerIgnored(string name)
    {
        MakeSureListIsInitialized();
        return IgnoredInList!.ContainsKey(Key(name));
    }

    /// <summary>A friend reported online: made or updated, moved to the top of the list.</summary>
    public void FriendConnected(string name, int level, int ascensions) => Presence(name, level, ascensions, online: true);

    /// <summary>A friend reported offline: made or updated, moved to the bottom of the list.</summary>
    public void FriendDisconnected(string name, int level, int ascensions) => Presence(name, level, ascensions, online: false);

    private void Presence(string name, int level, int ascensions, bool online)
    {
        MakeSureListIsInitialized();
        var key = Key(name);
        if (key.Length == 0 || FriendListArea == null || FriendEntryTemplate == null)
        {
            return;
        }

        if (!FriendsInList!.TryGetValue(key, out var entry))
        {
            entry = FriendEntryTemplate(FriendListArea);
            entry.controller = this;
            entry.SetUsername(Shown(key));
            entry.SetDeleteMode(EditMode);
            entry.GameObject.SetActive(true);
            FriendsInList[key] = entry;
        }

        entry.SetLevel(level);
        entry.SetAscensions(ascensions);
        entry.SetConnected(online);
        if (online)
        {
            entry.Transform.SetAsFirstSibling();
        }
        else
        {
            entry.Transform.SetAsLastSibling();
        }

        RecountFriends();
    }

    public void DeleteFriend(string name, bool tellServer)
    {
        MakeSureListIsInitialized();
        var key = Key(name);
        if (!FriendsInList!.Remove(key, out var entry))
        {
            return;
        }

        Destroy(entry.GameObject);
        RecountFriends();
        if (tellServer)
        {
            Send("pfr:" + key);
        }
    }

    /// <summary>Asks the server to add a friend; the list changes when it answers. A name that is no character's name is not sent.</summary>
    public void AddFriend(string name)
    {
        var key = Key(name);
        if (MUDCharacterNames.IsValid(key))
        {
            Send("pfa:" + key);
        }
    }

    /// <summary>Ignores a player (a new entry at the top); when told, the server hears it, for a character's name only.</summary>
    public void AddIgnore(string name, bool tellServer)
    {
        MakeSureListIsInitialized();
        var key = Key(name);
        if (key.Length == 0 || IgnoredInList!.ContainsKey(key) || (tellServer && !MUDCharacterNames.IsValid(key)) || IgnoreListArea == null || IgnoreEntryTemplate == null)
        {
            return;
        }

        var entry = IgnoreEntryTemplate(IgnoreListArea);
        entry.controller = this;
        entry.SetUsername(Shown(key));
        entry.SetDeleteMode(EditMode);
        entry.GameObject.SetActive(true);
        entry.Transform.SetAsFirstSibling();
        IgnoredInList[key] = entry;
        RecountIgnored();
        if (tellServer)
        {
            Send("ignore:" + key);
        }
    }

    public void DeleteIgnore(string name, bool tellServer)
    {
        MakeSureListIsInitialized();
        var key = Key(name);
        if (!IgnoredInList!.Remove(key, out var entry))
        {
            return;
        }

        Destroy(entry.GameObject);
        RecountIgnored();
        if (tellServer)
        {
            Send("unignore:" + key);
        }
    }

    public int OnlineCount()
    {
        MakeSureListIsInitialized();
        var n = 0;
        foreach (var entry in FriendsInList!.Values)
        {
            if (entry.IsFriendOnline)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>"{n} Friend(s)", with the online count in green when any is online (also on the window's button).</summary>
    public void RecountFriends()
    {
        var count = FriendsInList?.Count ?? 0;
        var online = OnlineCount();
        var text = string.Format(MUDUtils.Culture, "{0} {1}", count, count == 1 ? "Friend" : "Friends");
        if (online > 0)
        {
            text += string.Format(MUDUtils.Culture, ", <color=#0F0>{0} Online</color>", online);
        }

        if (FriendsCounterText != null)
        {
            FriendsCounterText.Text = text;
        }

        if (ButtonCounterText != null)
        {
            ButtonCounterText.Text = online > 0 ? online.ToString(MUDUtils.Culture) : string.Empty;
        }
    }

    public void RecountIgnored()
    {
        if (IgnoredCounterText != null)
        {
            IgnoredCounterText.Text = string.Format(MUDUtils.Culture, "Ignored Players: {0}", IgnoredInList?.Count ?? 0);
        }
    }

    public bool IsOpen => Window != null && Window.ActiveInHierarchy;

    /// <summary>The window's button: opens the window on the friends tab, or closes it when open.</summary>
    public void ToggleFriendList()
    {
        if (IsOpen)
        {
            CloseFriendList();
        }
        else
        {
            OpenFriendList();
        }
    }

    public void OpenFriendList()
    {
        MakeSureListIsInitialized();
        Background?.SetActive(true);
        if (Window != null && !Window.ActiveInHierarchy)
        {
            if (toggles.IsAlive())
            {
                toggles!.ToggleWindow(Window, true, 1f);
            }
            else
            {
                Window.SetActive(true);
            }
        }

        Audio_SFXJukeBox.Instance?.PlayClickButton();
        CancelEditMode();
        AddFriendMenu?.SetActive(false);
        AddIgnoredMenu?.SetActive(false);
        FriendListRightSideArea?.SetActive(true);
        IgnoreListRightSideArea?.SetActive(false);
    }

    public void CloseFriendList()
    {
        AddFriendMenu?.SetActive(false);
        AddIgnoredMenu?.SetActive(false);
        if (Window != null && Window.ActiveSelf)
        {
            if (toggles.IsAlive())
            {
                toggles!.ToggleWindow(Window, true, 1f);
            }
            else
            {
                Window.SetActive(false);
            }
        }

        Background?.SetActive(false);
    }

    public void ShowFriendsRightArea() => ShowTab(friends: true);

    public void ShowIgnoredRightArea() => ShowTab(friends: false);

    private void ShowTab(bool friends)
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        FriendListRightSideArea?.SetActive(friends);
        IgnoreListRightSideArea?.SetActive(!friends);
        CancelEditMode();
    }

    public void ToggleEditMode()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        SetEditMode(!EditMode);
    }

    public void CancelEditMode() => SetEditMode(false);

    private void SetEditMode(bool on)
    {
        MakeSureListIsInitialized();
        EditMode = on;
        foreach (var entry in FriendsInList!.Values)
        {
            entry.SetDeleteMode(on);
        }

        foreach (var entry in IgnoredInList!.Values)
        {
            entry.SetDeleteMode(on);
        }
    }

    public void OpenAddFriendMenu() => OpenMenu(AddFriendMenu, AddFriendInput);

    public void CloseAddFriendMenu() => CloseMenu(AddFriendMenu);

    public void OpenAddIgnoredMenu() => OpenMenu(AddIgnoredMenu, AddIgnoredInput);

    public void CloseAddIgnoredMenu() => CloseMenu(AddIgnoredMenu);

    private void OpenMenu(GameObject? menu, CustomInputField? input)
    {
        if (input != null)
        {
            input.Text = string.Empty;
        }

        menu?.SetActive(true);
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        CancelEditMode();
        input?.ActivateInputField();
    }

    private static void CloseMenu(GameObject? menu)
    {
        menu?.SetActive(false);
        Audio_SFXJukeBox.Instance?.PlayClickButton();
    }

    /// <summary>The add-friend menu's button: a friend already listed is answered here; a name that is no character's name is refused here; otherwise the server is asked.</summary>
    public void AddFriendButton()
    {
        var key = Key(AddFriendInput?.Text);
        if (key.Length > 0)
        {
            if (FriendInList(key))
            {
                Message(RichText.Escape(Shown(key)) + AlreadyFriendSuffix);
            }
            else if (!MUDCharacterNames.IsValid(key))
            {
                Message(InvalidNameMessage);
            }
            else
            {
                AddFriend(key);
            }
        }

        CloseAddFriendMenu();
    }

    public void AddIgnoreButton()
    {
        var key = Key(AddIgnoredInput?.Text);
        if (key.Length > 0)
        {
            if (PlayerIgnored(key))
            {
                Message(RichText.Escape(Shown(key)) + AlreadyIgnoredSuffix);
            }
            else if (!MUDCharacterNames.IsValid(key))
            {
                Message(InvalidNameMessage);
            }
            else
            {
                AddIgnore(key, true);
            }
        }

        CloseAddIgnoredMenu();
    }

    private static void Message(string text) => FindObjectOfType<MI_ServerMessage>(true)?.ShowMessage(text, string.Empty, string.Empty);

    private void Send(string message)
    {
        SocialMessages.Send(SendToServer, message);
    }

    private static void Clear(Transform? area)
    {
        if (area == null)
        {
            return;
        }

        for (var i = area.ChildCount - 1; i >= 0; i--)
        {
            Destroy(area.GetChild(i).GameObject);
        }
    }
}

/// <summary>The server's friend and ignore commands on the window's lists.</summary>
public sealed class FriendCommands : IFriendCommands
{
    private readonly MI_FriendListController list;

    public FriendCommands(MI_FriendListController list) => this.list = list;

    /// <summary>Every complete group of three in order; fields left over after the last group are ignored.</summary>
    public void OnFriendConnected(List<string> fields)
    {
        for (var i = 0; i + 2 < fields.Count; i += 3)
        {
            list.FriendConnected(CommandFieldParsing.Text(fields, i), CommandFieldParsing.Int(fields, i + 1), CommandFieldParsing.Int(fields, i + 2));
        }
    }

    public void OnFriendDisconnected(List<string> fields) =>
        list.FriendDisconnected(CommandFieldParsing.Text(fields, 0), CommandFieldParsing.Int(fields, 1), CommandFieldParsing.Int(fields, 2));

    public void OnFriendRemoved(List<string> fields) => list.DeleteFriend(CommandFieldParsing.Text(fields, 0), false);

    public void OnIgnore(List<string> fields)
    {
        foreach (var name in fields)
        {
            list.AddIgnore(name, false);
        }
    }

    public void OnUnignore(List<string> fields) => list.DeleteIgnore(CommandFieldParsing.Text(fields, 0), false);
}
