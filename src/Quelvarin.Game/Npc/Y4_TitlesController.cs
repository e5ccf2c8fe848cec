using Quelvarin.Content.Titles;
using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Npc.Titles;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;

namespace Quelvarin.Game.Npc;

/// <summary>
/// The scene's titles (epithets shown after a character's name): the title table (content
/// Data/TitleList.txt, read once) and the titles the player has unlocked, in the order unlocked. The
/// server's "titles" and "newtitle" come here; wearing a title goes to the head-up bar at once and to
/// the server as "title:{id}" (−1: none).
/// </summary>
public class Y4_TitlesController : Behaviour
{
    public const string NewEpithetMessage = "You've obtained a new epithet: <color=#FF9900>{0}</color>! To use it, equip it inside the <color=#FFFF00>Epithets</color> menu (the <color=#FFFF00>Epithets</color> button at the top right of the screen).";

    [ThreadStatic] private static Y4_TitlesController? instance;

    /// <summary>The title table's text; read from the content when none is set before the controller wakes.</summary>
    public string? TitlesTextAsset;

    public readonly Dictionary<int, string> Titles = new();
    public bool TitlesParsed;
    public List<int>? UnlockedTitles;
    public UI_HP_Exp_Username? hud;

    /// <summary>Where "title:" goes; the session's connector when none is set.</summary>
    public Action<string>? SendToServer;

    /// <summary>Raised when the server confirms a title the player earned or bought ("newtitle" with a known id).</summary>
    public event Action<int>? NewTitleConfirmed;

    private TitleCommands? commands;

    [HostReset]
    private static void Reset() => instance = null;

    /// <summary>The scene's titles controller, looked up by type on first use and kept while it lives; null when the scene has none.</summary>
    public static Y4_TitlesController? GetInstance()
    {
        if (!instance.IsAlive())
        {
            instance = FindObjectOfType<Y4_TitlesController>(true);
        }

        return instance;
    }

    protected override void Awake()
    {
        ParseTitles();
        hud = FindObjectOfType<UI_HP_Exp_Username>(true);
        ServerCommandHandlers.Current.Titles.Register(commands = new TitleCommands(this));
    }

    protected override void OnDestroy()
    {
        if (commands != null)
        {
            ServerCommandHandlers.Current.Titles.Unregister(commands);
        }
    }

    /// <summary>Builds the table once; a table that stops early keeps the titles before the faulty line and logs it.</summary>
    public void ParseTitles()
    {
        if (TitlesParsed)
        {
            return;
        }

        TitlesParsed = true;
        var text = TitlesTextAsset ?? Resources.LoadText(TitleTable.ResourceId);
        if (text == null)
        {
            return;
        }

        var table = TitleTable.Parse(text);
        foreach (var (id, title) in table.Titles)
        {
            Titles[id] = title;
        }

        if (table.Error != null)
        {
            Log.Error(table.Error);
        }
    }

    public void SetupTitlesList() => UnlockedTitles ??= new List<int>();

    /// <summary>The title's text for a known id of 0 or more; null for a negative id or one without a title.</summary>
    public virtual string? GetTitleByID(int titleID)
    {
        ParseTitles();
        return titleID >= 0 && Titles.TryGetValue(titleID, out var title) ? title : null;
    }

    public bool HasEpithet(int id)
    {
        SetupTitlesList();
        return UnlockedTitles!.Contains(id);
    }

    /// <summary>A new unlocked title gets its option in the titles menu; one already held or unknown is ignored.</summary>
    public void AddUnlockedTitleId(int id)
    {
        SetupTitlesList();
        if (UnlockedTitles!.Contains(id) || GetTitleByID(id) == null)
        {
            return;
        }

        UnlockedTitles.Add(id);
        Y4_TitleMenuController.GetInstance()?.AddEpithetOption(id);
    }

    /// <summary>Wears a title (a negative id: none): an unlocked one only; the bar shows it at once and the server hears it.</summary>
    public void SetEpithet(int id)
    {
        if (id >= 0 && !HasEpithet(id))
        {
            return;
        }

        id = id < 0 ? TitleIds.None : id;
        if (hud.IsAlive())
        {
            hud!.SetTitle(id);
        }
        else
        {
            MUDPlayerStats.current_title_id = id;
        }

        var message = "title:" + id.ToString(MUDUtils.Culture);
        SocialMessages.Send(SendToServer, message);
    }

    public void ClearEpithet() => SetEpithet(TitleIds.None);

    /// <summary>"newtitle" with a known id: the gift sound, the new mark in the menu and the message; an unknown id does nothing.</summary>
    public void NewTitleUnlocked(int id)
    {
        var title = GetTitleByID(id);
        if (title == null)
        {
            return;
        }

        Ui.Sound.Audio_SFXJukeBox.Instance?.PlayGift();
        Y4_TitleMenuController.GetInstance()?.SetNewTitleUnlocked(id);
        NewTitleConfirmed?.Invoke(id);
        FindObjectOfType<MI_ServerMessage>(true)?.ShowMessage(string.Format(MUDUtils.Culture, NewEpithetMessage, title), string.Empty, string.Empty);
    }
}
