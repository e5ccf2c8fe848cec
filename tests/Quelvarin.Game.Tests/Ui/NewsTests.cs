/*
 * Covers the news window from changelog text to the badge on the login screen. Parse turns the
 * text into entries, Listed and LatestTitle choose among them by client version, and Format turns
 * an entry's contents into label markup; these are tested directly on strings. The scene tests
 * serve a changelog through a fake web handler and check how the stored last_news title decides
 * the badge. That title must be in PlayerPrefs before the scene loads.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Tests.Net.Login;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
namespace Quelvarin.Game.Tests.Ui;

public sealed class NewsTests
{
    /// <summary>
    /// Packs the parser's edge cases into one text: padded values, tags in lower case, a title
    /// given twice where the later one wins, and a last entry without END ENTRY, which is dropped.
    /// A trailing comment is removed, yet the # in "#12" is content and stays. The blank line
    /// before the second entry becomes the leading line break of its contents.
    /// </summary>
    private const string Changelog = """
        # The changelog, oldest first.
        TITLE: First   # a trailing comment
        DATE:  Spring  
        ==New things--
        [*]Snow on the hills
        [*]Two new   hats
        --Thanks for playing!
        END ENTRY

        #$TITLE: Second
        #$these words never show
        date: Summer
        MIN VERSION: 0
        Fixed item #12.
        title: Second, again
        END ENTRY
        TITLE: Half-written
        this entry never ends
        """;

    /// <summary>
    /// Entries numbered newerFrom and up demand version 99, the others 0; the default leaves them
    /// all at 0. The \r\n endings also make the parser cope with Windows line breaks.
    /// </summary>
    private static string Entries(int count, int newerFrom = int.MaxValue) =>
        string.Concat(Enumerable.Range(1, count).Select(i => $"TITLE: Entry {i}\r\nMIN VERSION: {(i >= newerFrom ? 99 : 0)}\r\nText {i}\r\nEND ENTRY\r\n"));

    [Fact]
    public void The_changelog_reads_into_complete_entries_with_tags_comments_and_tag_lines()
    {
        var entries = Y4_NewsController.Parse(Changelog);

        Assert.Equal(2, entries.Count);
        Assert.Equal("First", entries[0].title);
        Assert.Equal("Spring", entries[0].date);
        Assert.Equal("==New things--\n[*]Snow on the hills\n[*]Two new   hats\n--Thanks for playing!\n", entries[0].raw_contents);
        Assert.Equal("Second, again", entries[1].title);
        Assert.Equal("Summer", entries[1].date);
        Assert.Equal("\nFixed item #12.\n", entries[1].raw_contents);
        Assert.Equal(0, entries[1].min_version);
        Assert.Equal("Second, again", Y4_NewsController.LatestTitle(entries, 0));
    }

    [Fact]
    public void The_markup_makes_a_coloured_sub_title_grey_bullets_folded_blanks_and_plain_brackets()
    {
        Assert.Equal(
            "<color=#00C2FF>New things</color>\n\n<color=#BFBFBF>•</color>Snow on the hills\n<color=#BFBFBF>•</color>Two new hats\nThanks for playing!",
            Y4_NewsEntry.Format("==New things--\n[*]Snow on the hills\n[*]Two new   hats\n--Thanks for playing!\n"));
        // A single line break folds into a space, as runs of blanks do; bullets and lines starting
        // with -- keep their own line.
        Assert.Equal("Two lines run together.", Y4_NewsEntry.Format("Two lines\nrun together.\n"));
        // The word joiner (U+2060) after the bracket is invisible and stops the label from reading
        // <b> as a tag.
        Assert.Equal("a <\u2060b> c", Y4_NewsEntry.Format("a <b> c\n"));
    }

    [Fact]
    public void A_minimum_version_that_is_not_a_number_refuses_the_file() =>
        Assert.Throws<FormatException>(() => Y4_NewsController.Parse("TITLE: x\nMIN VERSION: soon\nEND ENTRY\n"));

    /// <summary>
    /// The client is version 2. The window of five is taken before the version filter, so with
    /// entry 7 too new only 6 to 3 remain, and with 2 to 6 too new the list is empty. LatestTitle
    /// searches beyond that window and still finds Entry 1.
    /// </summary>
    [Theory]
    [InlineData(7, int.MaxValue, "7 6 5 4 3", "Entry 7")]
    [InlineData(7, 7, "6 5 4 3", "Entry 6")]
    [InlineData(3, int.MaxValue, "3 2 1", "Entry 3")]
    [InlineData(6, 2, "", "Entry 1")]
    public void The_list_shows_the_last_five_newest_first_and_newer_client_entries_still_count(int count, int newerFrom, string listed, string latest)
    {
        var entries = Y4_NewsController.Parse(Entries(count, newerFrom));
        Assert.Equal(listed, string.Join(' ', Y4_NewsController.Listed(entries, 2).Select(e => e.title["Entry ".Length..])));
        Assert.Equal(latest, Y4_NewsController.LatestTitle(entries, 2));
    }

    private static LoginScene NewsScene(int status, string text, string lastSeen)
    {
        // Only the changelog path gets the given answer; other requests receive 404.
        var web = new WebFixtureHandler { Answer = r => r.RequestUri!.AbsolutePath == Y4_NewsController.ChangelogPath ? (status, text) : (404, "") };
        var scene = LoginScene.Start(web: web, beforeLoad: () => PlayerPrefs.SetString("last_news", lastSeen));
        Assert.True(scene.RunUntil(() => scene.News.Loaded), string.Join('\n', scene.Log.Messages));
        return scene;
    }

    [Fact]
    public void New_news_shows_the_badge_until_the_window_opens_and_the_latest_title_is_kept()
    {
        using (var scene = NewsScene(200, Entries(7, 7), "Entry 5"))
        {
            var news = scene.News;
            Assert.True(news.NotificationBadge!.ActiveSelf);
            var titles = news.NewsEntriesParent!.GetComponentsInChildren<Y4_NewsEntry>(true).Select(e => e.TitleText!.Text);
            Assert.Equal(["Entry 6", "Entry 5", "Entry 4", "Entry 3"], titles);

            news.ShowNewsMenu();
            Assert.True(news.NewMenuObject!.ActiveSelf);
            Assert.False(news.NotificationBadge.ActiveSelf);
            Assert.Equal("Entry 6", PlayerPrefs.GetString("last_news"));
            news.CloseButtonPressed();
            Assert.False(news.NewMenuObject.ActiveSelf);
        }

        // A second scene starts with the title stored by the first, so nothing counts as new.
        using (var scene = NewsScene(200, Entries(7, 7), "Entry 6"))
        {
            Assert.False(scene.News.NotificationBadge!.ActiveSelf);
        }
    }

    /// <summary>
    /// The 503 carries a readable changelog, which must be ignored because of its status; the other
    /// row is refused by Parse. Loading still finishes in both cases, and opening the window must
    /// not overwrite the stored title when there is no latest one.
    /// </summary>
    [Theory]
    [InlineData(503, "TITLE: x\nEND ENTRY\n")]
    [InlineData(200, "TITLE: x\nMIN VERSION: soon\nEND ENTRY\n")]
    public void Without_news_the_window_opens_empty_shows_no_badge_and_forgets_nothing(int status, string text)
    {
        using var scene = NewsScene(status, text, "Entry 5");
        var news = scene.News;
        Assert.False(news.NotificationBadge!.ActiveSelf);
        Assert.Empty(news.NewsEntriesParent!.GetComponentsInChildren<Y4_NewsEntry>(true));

        news.ShowNewsMenu();
        Assert.True(news.NewMenuObject!.ActiveSelf);
        Assert.Equal("Entry 5", PlayerPrefs.GetString("last_news"));
        Assert.Equal("Entry 5", MUDConstants.last_news);
    }
}
