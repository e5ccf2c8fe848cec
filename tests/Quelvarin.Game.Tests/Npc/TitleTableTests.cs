/*
 * Checks the epithet data on both sides: the packed id lists, the parser of the title table and
 * the shop's offers, first with small texts and then with the shipped content. The content tests
 * load the server's catalogue through TestServers and compare it with the quests and the offers,
 * so an edit to one of these data sets that no longer fits the others fails here.
 */
using Quelvarin.Content.Titles;
using Quelvarin.Game.Npc;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.Npc;

public sealed class TitleTableTests
{
    /// <summary>
    /// A digit or letter ends an id with a value from 0 to 61, and marks before it add multiples of
    /// 62. So .3 is 62 + 3 = 65 and ,Z is 124 + 61 = 185. Several marks add up, and marks with no
    /// closing character are dropped.
    /// </summary>
    [Theory]
    [InlineData("5.3,Z", new[] { 5, 65, 185 })]
    [InlineData("0a.b", new[] { 0, 10, 73 })]
    [InlineData("1#2", new[] { 1, 2 })]
    [InlineData("4:.", new[] { 4 })]
    [InlineData("", new int[0])]
    [InlineData(";:Z", new[] { 186 + 248 + 61 })]
    public void A_packed_list_cuts_into_ids_skipping_hashes_and_dropping_marks_left_open(string packed, int[] ids) =>
        Assert.Equal(ids, TitleIds.Unpack(packed));

    [Fact]
    public void Every_id_packs_and_unpacks_to_itself_and_none_is_a_hash()
    {
        var ids = Enumerable.Range(0, 700).ToArray();
        Assert.Equal(ids, TitleIds.Unpack(TitleIds.Pack(ids)));
        // The hash stands for no title, and 61 is the last id that fits one character; 62 needs a
        // mark and a zero.
        Assert.Equal("#", TitleIds.Encode(-1));
        Assert.Equal("Z", TitleIds.Encode(61));
        Assert.Equal(".0", TitleIds.Encode(62));
    }

    [Fact]
    public void The_table_keeps_the_text_before_a_comment_lets_a_later_line_replace_an_id_and_stops_at_a_malformed_line()
    {
        // Comment and blank lines count towards the reported line, so the malformed one is the
        // sixth. The entries read before it are kept, and 3 is not reached.
        var table = TitleTable.Parse("# epithets\n1| the Bold # bought\r\n\n2|Kingsbane|extra\n1|the Brave\nnot a line\n3|Lost\n");
        Assert.Equal(new Dictionary<int, string> { [1] = "the Brave", [2] = "Kingsbane" }, table.Titles);
        Assert.Equal("Data/TitleList.txt:6: expected \"id|title\" with a whole number of 0 or more and a title of 1 to 40 characters; the table stops here.", table.Error);
        Assert.False(TitleTable.Parse("-1|Minus").Succeeded);
    }

    [Fact]
    public void The_shipped_table_has_at_least_ten_epithets_and_the_server_knows_how_each_is_earned()
    {
        var content = Net.TestServers.InMemory().Content;
        var titles = content.Social.Titles.ToList();
        Assert.True(titles.Count >= 10);
        Assert.Contains(titles, t => t.Source == Quelvarin.LocalServer.TitleSource.Quest);
        Assert.Contains(titles, t => t is { Source: Quelvarin.LocalServer.TitleSource.Shop, Fancy: true, Price: 70 });
        Assert.Contains(titles, t => t is { Source: Quelvarin.LocalServer.TitleSource.Shop, Fancy: false, Price: 40 });
        // Quests with a negative Title grant no epithet and are passed over.
        foreach (var quest in content.Quests.All.Where(q => q.Title >= 0))
        {
            Assert.Equal(Quelvarin.LocalServer.TitleSource.Quest, content.Social.Title(quest.Title)?.Source);
        }
    }

    /// <summary>The shop's epithets tab offers only what the server sells, at the price it charges; its file's bad lines are skipped.</summary>
    [Fact]
    public void The_shop_s_epithet_offers_are_titles_the_server_sells_with_their_price_class()
    {
        var content = Net.TestServers.InMemory().Content;
        var offers = EpithetShelf.ParseOffers(File.ReadAllText(Path.Combine(ContentFolder.Locate(), EpithetShelf.OffersFile + ".txt")));
        Assert.True(offers.Count >= 5);
        // An offer for an id the server does not know gives null and fails as well.
        foreach (var (id, fancy) in offers)
        {
            Assert.Equal((Quelvarin.LocalServer.TitleSource.Shop, fancy), (content.Social.Title(id)?.Source, content.Social.Title(id)?.Fancy));
        }

        // Blanks and case around the class are ignored. A word for an id, an unknown class and a
        // missing class are skipped, and for a repeated id the first line stays, unlike in the
        // title table, where the later one wins.
        Assert.Equal([(5, false), (7, true)], EpithetShelf.ParseOffers("# offers\n5|plain # the lantern\n7| FANCY\nx|plain\n8|gold\n5|fancy\n9\n"));
    }
}
