using System.Globalization;
using System.Text;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Ui;

/// <summary>
/// The news window: the game's update notes from the web site's changelog, at most the last five
/// entries meant for this client version, newest at the top, and the badge that tells the player an
/// entry has been published since they last opened the window. The changelog is fetched in the
/// background when the controller is created; the badge is decided once it has arrived.
/// </summary>
public sealed class Y4_NewsController : Behaviour
{
    public const string ChangelogPath = "/news/000_changelog.txt";
    public const int ShownEntries = 5;
    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(5);

    /// <summary>One entry of the changelog.</summary>
    public sealed class News
    {
        public string title = string.Empty;
        public string date = string.Empty;
        public string raw_contents = string.Empty;
        public int min_version;
    }

    public List<News> news_entries = new();

    /// <summary>Makes one listed entry under the given parent; the entry carries <see cref="Y4_NewsEntry"/>.</summary>
    public Func<Transform, GameObject>? NewsEntryPrefab;

    public Transform? NewsEntriesParent;
    public GameObject? NewMenuObject;
    public GameObject? NotificationBadge;
    public string last_title = string.Empty;

    /// <summary>True once the fetch has ended (with entries or without).</summary>
    public bool Loaded { get; private set; }

    private PlayerSettings? settings;
    private bool started;

    protected override void Awake()
    {
        NewMenuObject?.SetActive(false);
        news_entries = new List<News>();
        StartCoroutine(FetchChangelog());
    }

    protected override void Start()
    {
        NotificationBadge?.SetActive(false);
        settings = PlayerSettings.GetInstance();
        started = true;
        if (Loaded)
        {
            DecideBadge();
        }
    }

    /// <summary>Nothing fetched, nothing new: the badge only ever announces an entry that is there to read.</summary>
    private void DecideBadge() => NotificationBadge?.SetActive(last_title.Length > 0 && last_title != MUDConstants.last_news);

    private void Finish()
    {
        Loaded = true;
        if (started)
        {
            DecideBadge();
        }
    }

    private IEnumerator FetchChangelog()
    {
        while (!ServerReadiness.IsReady)
        {
            yield return null;
        }

        var address = WebRequests.Address(MUDConstants.web_base_url, ChangelogPath);
        if (address == null)
        {
            Log.Warning("The news could not be fetched: the web site's address is not usable: " + MUDConstants.web_base_url);
            Finish();
            yield break;
        }

        var request = WebRequests.GetAsync(address, FetchTimeout);
        yield return request;
        var answer = request.Result;
        if (!answer.Succeeded)
        {
            Log.Warning("The news could not be fetched: " + (answer.Failure ?? "status " + answer.Status.ToString(CultureInfo.InvariantCulture)));
            Finish();
            yield break;
        }

        try
        {
            ParseUpdateContents(answer.Text!);
            AddEntries();
        }
        catch (FormatException e)
        {
            Log.Error("The news could not be read: " + e.Message);
            news_entries.Clear();
            last_title = string.Empty;
        }

        Finish();
    }

    /// <summary>Reads the changelog into <see cref="news_entries"/> and finds the latest title this client may show.</summary>
    public void ParseUpdateContents(string contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        news_entries = Parse(contents);
        last_title = LatestTitle(news_entries, MUDConstants.client_version);
    }

    /// <summary>The complete entries of a changelog, in file order. A minimum version that is not a whole number is a <see cref="FormatException"/>.</summary>
    public static List<News> Parse(string contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        var entries = new List<News>();
        var current = new News();
        var content = new StringBuilder();
        foreach (var raw in contents.Split('\n'))
        {
            var line = raw.Trim();
            var tagLine = false;
            if (line.StartsWith("#$", StringComparison.Ordinal))
            {
                tagLine = true;
                line = CutAtHash(line[2..]);
            }
            else if (line.StartsWith('#'))
            {
                continue;
            }

            if (StartsWithTag(line, "TITLE:"))
            {
                current.title = RemoveLeadingTag(line, "TITLE:");
            }
            else if (StartsWithTag(line, "DATE:"))
            {
                current.date = RemoveLeadingTag(line, "DATE:");
            }
            else if (StartsWithTag(line, "MIN VERSION:"))
            {
                var value = RemoveLeadingTag(line, "MIN VERSION:");
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out current.min_version))
                {
                    throw new FormatException("\"MIN VERSION:\" " + value + " is not a whole number.");
                }
            }
            else if (StartsWithTag(line, "END ENTRY"))
            {
                current.raw_contents = content.ToString();
                entries.Add(current);
                current = new News();
                content.Clear();
            }
            else if (!tagLine)
            {
                content.Append(line).Append('\n');
            }
        }

        return entries;
    }

    /// <summary>The title of the last entry the client version may show; empty when there is none.</summary>
    public static string LatestTitle(IReadOnlyList<News> entries, int clientVersion)
    {
        ArgumentNullException.ThrowIfNull(entries);
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].min_version <= clientVersion)
            {
                return entries[i].title;
            }
        }

        return string.Empty;
    }

    /// <summary>
    /// The entries that are listed, newest first: the last five of the file, less those meant for a
    /// newer client (which still count towards the five).
    /// </summary>
    public static List<News> Listed(IReadOnlyList<News> entries, int clientVersion)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var skip = entries.Count >= ShownEntries + 1 ? entries.Count - ShownEntries : 0;
        var listed = new List<News>();
        foreach (var entry in entries)
        {
            if (entry.min_version > clientVersion)
            {
                continue;
            }

            if (skip > 0)
            {
                skip--;
                continue;
            }

            listed.Insert(0, entry);
        }

        return listed;
    }

    /// <summary>Fills the list: each shown entry is made from the template and put first among its siblings.</summary>
    public void AddEntries()
    {
        if (NewsEntryPrefab == null || NewsEntriesParent == null)
        {
            return;
        }

        var listed = Listed(news_entries, MUDConstants.client_version);
        for (var i = listed.Count - 1; i >= 0; i--)
        {
            var go = NewsEntryPrefab(NewsEntriesParent);
            var entry = go.GetComponent<Y4_NewsEntry>() ?? go.GetComponentInChildren<Y4_NewsEntry>(true);
            entry?.SetTitleText(listed[i].title);
            entry?.SetDateText(listed[i].date);
            entry?.SetContentText(listed[i].raw_contents);
            go.Transform.SetAsFirstSibling();
            go.SetActive(true);
        }
    }

    /// <summary>The trimmed line begins with the tag, letter case ignored.</summary>
    public static bool StartsWithTag(string line, string tag) =>
        (line ?? string.Empty).Trim().StartsWith(tag, StringComparison.OrdinalIgnoreCase);

    /// <summary>The value after the tag, cut at its first "#" and trimmed.</summary>
    public static string RemoveLeadingTag(string line, string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var trimmed = (line ?? string.Empty).Trim();
        return CutAtHash(trimmed.Length >= tag.Length ? trimmed[tag.Length..] : string.Empty);
    }

    private static string CutAtHash(string text)
    {
        var hash = text.IndexOf('#', StringComparison.Ordinal);
        return (hash < 0 ? text : text[..hash]).Trim();
    }

    /// <summary>The news button: opens the window in front and marks the news as seen.</summary>
    public void ShowNewsMenu()
    {
        NewMenuObject?.SetActive(true);
        Audio_SFXJukeBox.Instance?.PlayClickButton();

        // An opening without news (offline) must not forget what was seen.
        if (last_title.Length > 0)
        {
            if (settings.IsAlive())
            {
                settings!.setLastNews(last_title);
            }
            else
            {
                MUDConstants.last_news = last_title;
            }
        }

        NotificationBadge?.SetActive(false);
        if (NewMenuObject != null)
        {
            NewMenuObject.Transform.SetAsLastSibling();
        }
    }

    public void CloseButtonPressed() => HideNewsMenu(true);

    public void HideNewsMenu(bool playSound)
    {
        NewMenuObject?.SetActive(false);
        if (playSound)
        {
            Audio_SFXJukeBox.Instance?.PlayDismissButton();
        }
    }
}

/// <summary>One listed news entry: its title, date and formatted text.</summary>
public sealed class Y4_NewsEntry : Behaviour
{
    public const string SubtitleColour = "#00C2FF";
    public const string BulletColour = "#BFBFBF";

    // Marks the start of a sub-title between the formatting steps; never part of a changelog.
    private const char SubtitleMark = '\uE000';

    public Label? DateText;
    public Label? TitleText;
    public Label? ContentText;

    public void SetTitleText(string text) => Set(TitleText, RichText.Escape((text ?? string.Empty).Trim()));

    public void SetDateText(string text) => Set(DateText, RichText.Escape((text ?? string.Empty).Trim()));

    public void SetContentText(string text) => Set(ContentText, Format(text));

    private static void Set(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// The changelog's markup as shown: the lines run together into one paragraph; "[*]" starts a
    /// bulleted line, "--" a new line, "==" a sub-title after an empty line; blanks and empty lines
    /// are folded. The text's own angle brackets show as written.
    /// </summary>
    public static string Format(string text)
    {
        var s = RichText.Escape(text ?? string.Empty);
        s = ("\n" + s + "\n").Replace('\n', ' ');
        s = s.Replace("[*]", "\n•", StringComparison.Ordinal);
        s = s.Replace("--", "\n", StringComparison.Ordinal);
        s = s.Replace("==", "\n\n" + SubtitleMark, StringComparison.Ordinal);
        while (s.Contains("  ", StringComparison.Ordinal))
        {
            s = s.Replace("  ", " ", StringComparison.Ordinal);
        }

        while (s.Contains("\n\n\n", StringComparison.Ordinal))
        {
            s = s.Replace("\n\n\n", "\n\n", StringComparison.Ordinal);
        }

        var result = new StringBuilder(s.Length + 64);
        foreach (var raw in s.Split('\n'))
        {
            var piece = raw.Trim();
            if (piece.Length > 0 && piece[0] == SubtitleMark)
            {
                piece = "<color=" + SubtitleColour + ">" + piece[1..].Trim() + "</color>";
            }
            else if (piece.Contains('•', StringComparison.Ordinal))
            {
                piece = piece.Replace("•", "<color=" + BulletColour + ">•</color>", StringComparison.Ordinal);
            }

            result.Append('\n').Append(piece);
        }

        return result.ToString().Trim('\n', ' ');
    }
}
