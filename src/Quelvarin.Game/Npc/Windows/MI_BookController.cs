using System.Globalization;
using System.Text;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Npc.Windows;

/// <summary>
/// The book reader: a book file ("books/" + id) split into pages, shown two at a time with back and
/// next buttons. A book id without a file, or a book whose pages are all empty, shows one page that
/// says so.
/// </summary>
public class MI_BookController : Behaviour
{
    public const string BlankPage = "<i>The pages of this book are blank.</i>";

    public GameObject? bookWindow;
    public Label? leftPage;
    public Label? rightPage;
    public GameObject? backButton;
    public GameObject? nextButton;
    public int current_page;
    public List<string> pages = new();

    /// <summary>Where book texts come from (resource id to text, null for none); the content folder unless a test gives another.</summary>
    public Func<string, string?> LoadText = Resources.LoadText;

    /// <summary>Reads a book and opens it at its first spread.</summary>
    public void LoadAndShowBook(string book_id)
    {
        current_page = 0;
        var id = "books/" + (book_id ?? string.Empty);
        Log.Info("Loading " + id + ".txt");
        var text = ResourceId.IsValid(id) ? LoadText(id) : null;
        Log.Info("Loaded " + id + ".txt");
        Log.Info("Parsing Lines");
        pages = text == null ? new List<string>() : ParsePages(text);
        if (pages.Count == 0)
        {
            Log.Warning("The book " + id + " has no page to show.");
            pages.Add(BlankPage);
        }

        Log.Info("Lines parsed showing book");
        ShowBook();
    }

    /// <summary>
    /// The pages of a book file: lines trimmed; an empty line skipped; "**" and a heading; "==" a
    /// paragraph break; "." ends a page; any other line joins the page followed by a blank. The
    /// reader ends the last page itself.
    /// </summary>
    public static List<string> ParsePages(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new List<string>();
        var page = new StringBuilder();
        foreach (var raw in (text + "\n.").Split('\n'))
        {
            if (raw.Length == 0)
            {
                continue;
            }

            var line = raw.Trim();
            if (line.Length > 2 && line.StartsWith("**", StringComparison.Ordinal))
            {
                page.Append("\n\n<color=maroon>").Append(line[2..].Trim()).Append("</color>\n");
            }
            else if (line == "==")
            {
                page.Append("\n\n");
            }
            else if (line == ".")
            {
                var done = page.ToString().Trim();
                if (done.Length > 0)
                {
                    result.Add(done);
                }

                page.Clear();
            }
            else
            {
                page.Append(line).Append(' ');
            }
        }

        return result;
    }

    public void ShowBook()
    {
        bookWindow?.SetActive(true);
        Audio_SFXJukeBox.Instance?.PlayPaperSound();
        if (leftPage != null)
        {
            leftPage.Text = current_page < pages.Count ? pages[current_page] : string.Empty;
        }

        if (rightPage != null)
        {
            rightPage.Text = current_page + 1 < pages.Count ? pages[current_page + 1] : string.Empty;
        }

        backButton?.SetActive(current_page > 0);
        nextButton?.SetActive(current_page + 2 < pages.Count);
    }

    public void AdvancePage()
    {
        current_page += 2;
        ShowBook();
    }

    public void ReturnPage()
    {
        current_page = Math.Max(0, current_page - 2);
        ShowBook();
    }

    public void HideBook()
    {
        bookWindow?.SetActive(false);
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
    }

    /// <summary>The spread shown, for developer reports: "pages 1-2 of 5".</summary>
    public string Spread() => string.Create(CultureInfo.InvariantCulture, $"pages {current_page + 1}-{Math.Min(current_page + 2, pages.Count)} of {pages.Count}");
}
