/*
 * Tests the friends and epithet windows without a server: commands are handed straight to the
 * registered handlers, and what the controllers would send is caught in a list. The nested Social
 * class builds the host, the message window and the controllers, and is created anew and disposed
 * by each test. Tests feed fields through Command, press buttons by calling their methods, then
 * compare the rows, the texts and the sent lines in their exact order.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Items;
using Quelvarin.Game.Net;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Npc.Social;
using Quelvarin.Game.Npc.Titles;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Tests.Npc;

/// <summary>The friends window, the epithets menu and a cash-shop epithet as the server's commands and the player's buttons drive them.</summary>
public sealed class SocialWindowTests
{
    /// <summary>
    /// Must exist before ServerCommandHandlers.Current is used in a test, since building it sets up
    /// the host and the controllers behind the handlers.
    /// </summary>
    private sealed class Social : IDisposable
    {
        public Social()
        {
            Host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
            var canvas = UiShell.MainCanvas().Transform;
            // Built first, so that notices of the social controllers have a window to appear in
            // and Message can read them.
            UiShell.MessageWindow(canvas);
            Friends = SocialWindows.Create(new GameObject("Controllers").Transform, canvas, canvas, null, canvas);
            // Both controllers write to the same list, so a comparison with Sent also proves that
            // neither sent anything more. The list's initializer runs before this constructor's
            // body.
            Friends.SendToServer = Sent.Add;
            Titles = Y4_TitlesController.GetInstance()!;
            Titles.SendToServer = Sent.Add;
            Menu = Y4_TitleMenuController.GetInstance()!;
            Host.RunFrames(1);
        }

        public HeadlessHost Host { get; }

        public MI_FriendListController Friends { get; }

        public Y4_TitlesController Titles { get; }

        public Y4_TitleMenuController Menu { get; }

        public List<string> Sent { get; } = new();

        public static void Command(Action<List<string>> handler, params string[] fields) => handler(fields.ToList());

        /// <summary>
        /// Finds the window even when it is hidden, so this gives the last text set; whether it is
        /// showing has to be checked separately.
        /// </summary>
        public string Message => EngineObject.FindObjectOfType<MI_ServerMessage>(true)!.messageText!.Text;

        public List<string> FriendOrder() => Rows<MI_FriendListEntry>(Friends.FriendListArea!).Select(e => e.FriendName).ToList();

        /// <summary>
        /// Returns the rows in sibling order, which is their order on the screen. Destroyed rows
        /// can still be attached as children and are left out, as are children without the wanted
        /// component.
        /// </summary>
        public static List<T> Rows<T>(Transform area)
            where T : Component
        {
            var rows = new List<T>();
            for (var i = 0; i < area.ChildCount; i++)
            {
                if (!area.GetChild(i).GameObject.IsDestroyed && area.GetChild(i).GameObject.GetComponent<T>() is { } row)
                {
                    rows.Add(row);
                }
            }

            return rows;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Presence_orders_the_friends_greys_the_offline_and_counts_the_online()
    {
        using var s = new Social();
        var friends = ServerCommandHandlers.Current.Friends.Current!;
        s.Friends.OpenFriendList();
        Assert.Equal("0 Friends", s.Friends.FriendsCounterText!.Text);
        Assert.Equal(string.Empty, s.Friends.ButtonCounterText!.Text);

        // Seven fields: two friends, the seventh ignored; the second ends on top.
        Social.Command(friends.OnFriendConnected, "anna", "12", "0", "<b>Bo</b>", "1203", "2", "cyra");
        var bo = s.Friends.FriendsInList!["<b>bo</b>"];
        Assert.Equal([bo.FriendName, "Anna"], s.FriendOrder());
        Assert.Equal("2 Friends, <color=#0F0>2 Online</color>", s.Friends.FriendsCounterText.Text);
        // A name may hold markup, so it is escaped for display and must not turn the label bold.
        // The list still finds it under its plain lower-case form.
        Assert.Equal(RichText.Escape(bo.FriendName), bo.NameText!.Text);
        Assert.DoesNotContain("<b>", bo.NameText.Text, StringComparison.Ordinal);
        Assert.Equal(MI_FriendListEntry.LevelLine(1203, 2), bo.LevelText!.Text);
        Assert.Equal("(Lv. 12)", s.Friends.FriendsInList["anna"].LevelText!.Text);

        // Bo without tags is not listed yet, so the first command adds it as an offline friend and
        // the total becomes 3. The second moves the tagged one below the others, leaving Anna as
        // the only one online.
        Social.Command(friends.OnFriendDisconnected, "Bo", "5", "0");
        Social.Command(friends.OnFriendDisconnected, "<b>bo</b>", "1203", "2");
        Assert.Equal(["Anna", "Bo", bo.FriendName], s.FriendOrder());
        Assert.False(bo.IsFriendOnline);
        Assert.Equal(MI_FriendListEntry.OfflineColour, bo.NameText.Color);
        Assert.Equal("3 Friends, <color=#0F0>1 Online</color>", s.Friends.FriendsCounterText.Text);
        Assert.Equal("1", s.Friends.ButtonCounterText.Text);

        // Removal ignores case. Anna was the last one online, so the online part of the counter
        // goes away altogether.
        Social.Command(friends.OnFriendRemoved, "ANNA");
        Assert.Equal("2 Friends", s.Friends.FriendsCounterText.Text);
        Assert.Equal(string.Empty, s.Friends.ButtonCounterText.Text);
        // Changes that come from the server must not be sent back to it.
        Assert.Empty(s.Sent);
        Assert.Throws<FormatException>(() => Social.Command(friends.OnFriendDisconnected, "Dora", "high", "0"));
    }

    [Theory]
    [InlineData(120, 0, "(Lv. 120)")]
    [InlineData(1203, 0, "(Lv. 120 + 1,083)")]
    [InlineData(60, 3, "(Lv. 60, Asc. 3)")]
    public void The_level_line_splits_the_extra_levels_and_adds_ascensions_above_zero(int level, int ascensions, string line)
    {
        using var s = new Social();
        // Levels above this limit are shown as a sum: 1203 becomes 120 + 1,083, while a level of
        // exactly 120 has no second part.
        MUDPlayerStats.maxEffectiveLevel = 120;
        Assert.Equal(line, MI_FriendListEntry.LevelLine(level, ascensions));
    }

    [Fact]
    public void Names_are_sent_trimmed_in_lower_case_only_when_they_are_a_character_s_name_and_a_listed_one_is_answered_here()
    {
        using var s = new Social();
        s.Friends.OpenAddFriendMenu();
        s.Friends.AddFriendInput!.Text = "  Bravo12 ";
        s.Friends.AddFriendButton();
        // A field separator inside the name, only three letters, a blank in the middle and letters
        // outside ASCII are each refused with the same notice; the check of Sent below shows that
        // none was sent.
        foreach (var bad in new[] { "x|pfr:y", "abc", "two words", "Grüße" })
        {
            s.Friends.OpenAddIgnoredMenu();
            s.Friends.AddIgnoredInput!.Text = bad;
            s.Friends.AddIgnoreButton();
            Assert.Equal(MI_FriendListController.InvalidNameMessage, s.Message);
        }

        s.Friends.AddIgnore("Carlo", true);
        // The same name in another case is already ignored, so no second line goes out.
        s.Friends.AddIgnore("carlo", true);
        // The empty field is skipped, so dina and eve1 join carlo and the counter reads 3.
        Social.Command(ServerCommandHandlers.Current.Friends.Current!.OnIgnore, "dina", "", "eve1");
        Assert.Equal(["pfa:bravo12", "ignore:carlo"], s.Sent);
        Assert.Equal("Ignored Players: 3", s.Friends.IgnoredCounterText!.Text);

        // Sending the request did not list the friend; this command does, and from then on the
        // same name is answered with a notice instead of a new request.
        Social.Command(ServerCommandHandlers.Current.Friends.Current!.OnFriendConnected, "bravo12", "3", "0");
        s.Friends.OpenAddFriendMenu();
        s.Friends.AddFriendInput.Text = "BRAVO12";
        s.Friends.AddFriendButton();
        Assert.Equal("Bravo12" + MI_FriendListController.AlreadyFriendSuffix, s.Message);
        s.Friends.ToggleEditMode();
        Assert.True(s.Friends.FriendsInList!["bravo12"].DeleteIcon!.ActiveSelf);
        s.Friends.FriendsInList["bravo12"].DeleteThisFriend();
        s.Friends.IgnoredInList!["carlo"].StopIgnoringThisPlayer();
        // A name that is not ignored has nothing to lift, so nothing is sent.
        s.Friends.DeleteIgnore("nobody", true);
        Assert.Equal(["pfa:bravo12", "ignore:carlo", "pfr:bravo12", "unignore:carlo"], s.Sent);
    }

    [Fact]
    public void Unlocked_titles_list_newest_first_once_each_a_worn_one_turns_orange_and_newtitle_marks_only_known_ids()
    {
        using var s = new Social();
        var titles = ServerCommandHandlers.Current.Titles.Current!;
        Social.Command(titles.OnTitles, "1#2");
        // The packed text gives 2, which is already held, and 67, yet the list stays at 1 and 2.
        Social.Command(titles.OnTitles, "2.5");
        Assert.Equal([1, 2], s.Titles.UnlockedTitles);
        var rows = Social.Rows<Y4_EpitetOption>(s.Menu.OptionsContainer!);
        Assert.Equal([2, 1], rows.Select(r => r.epithet_id));
        Assert.False(s.Menu.NoEpithetsMessage!.ActiveSelf);

        // An epithet that is not unlocked cannot be worn, and the server is not asked.
        s.Titles.SetEpithet(5);
        Assert.Empty(s.Sent);
        s.Menu.OpenTitlesMenu();
        rows[0].UseButtonPressed();
        // The row takes its colour and its remove button from the worn epithet in the next frame.
        s.Host.RunFrames(1);
        Assert.Equal(["title:2"], s.Sent);
        Assert.Equal(Y4_EpitetOption.WornColour, rows[0].EpithetText!.Color);
        Assert.True(rows[0].RemoveButton!.ActiveSelf);
        Assert.False(rows[1].RemoveButton!.ActiveSelf);
        rows[0].RemoveButtonPressed();
        // Taking an epithet off is sent as wearing -1.
        Assert.Equal(["title:2", "title:-1"], s.Sent);

        // The title table has no such id, so no notice appears; id 2 is known and brings one up,
        // although it was unlocked before.
        Social.Command(titles.OnNewTitle, "99");
        Assert.False(EngineObject.FindObjectOfType<MI_ServerMessage>(true)!.messageWindow!.ActiveSelf);
        Social.Command(titles.OnNewTitle, "2");
        Assert.Contains(">Kingsbane<", s.Message, StringComparison.Ordinal);
        // The epithets have a button of their own on the head-up display, not a page of the bag.
        Assert.Contains("Epithets</color> button", s.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("Inventory", s.Message, StringComparison.Ordinal);
        Assert.StartsWith(Y4_TitleMenuController.NewMark, rows[0].EpithetText!.Text, StringComparison.Ordinal);
        Assert.True(s.Menu.TitlesMenuNewShine!.ActiveSelf);
        // The menu was still open when the new epithet came, so it is closed and opened again to
        // clear the shine. After the second closing the row shows its text without the mark.
        s.Menu.HideTitlesMenu();
        s.Menu.OpenTitlesMenu();
        Assert.False(s.Menu.TitlesMenuNewShine.ActiveSelf);
        s.Menu.HideTitlesMenu();
        Assert.Equal("Kingsbane", rows[0].EpithetText!.Text);
    }

    [Fact]
    public void A_cash_shop_epithet_costs_its_price_buys_once_and_shows_owned_only_when_the_server_confirms()
    {
        using var s = new Social();
        var sent = new List<string>();
        // Builds a shop entry by hand with its button and owned message, and collects its lines in
        // a list of its own, apart from the fixture's. The price is not set here: the entry
        // derives 40 or 70 from the fancy flag.
        Y4_CashShopEpithet Make(int id, bool fancy)
        {
            var entry = new GameObject("Epithet " + id).AddComponent<Y4_CashShopEpithet>();
            entry.EpithetId = id;
            entry.IsFancyEpithet = fancy;
            entry.SendToServer = sent.Add;
            entry.PurchaseButton = UiKit.Button(entry.Transform, "Buy", "Buy", UiTheme.Button, null);
            entry.AlreadyPurchasedMessage = new GameObject("Owned", entry.Transform);
            return entry;
        }

        var plain = Make(5, fancy: false);
        var fancy = Make(7, fancy: true);
        // Exactly the plain price, which is enough for the plain epithet and 30 short for the
        // fancy one. The frame lets the entries work out price and button.
        UI_Currency_Weight_Area.held_crystals = 40;
        s.Host.RunFrames(1);
        Assert.Equal((40, true), (plain.price, plain.PurchaseButton!.Interactable));
        Assert.Equal((70, false), (fancy.price, fancy.PurchaseButton!.Interactable));
        fancy.PurchaseButtonPressed();
        plain.PurchaseButtonPressed();
        // The second press comes before the server has answered and must not buy again. The line
        // that went out carries the id and the price.
        plain.PurchaseButtonPressed();
        Assert.Equal(["qvbuy:epithet$5$40"], sent);

        // Not owned until the server's list holds it.
        s.Host.RunFrames(1);
        Assert.False(plain.wasPurchased);
        Assert.False(plain.PurchaseButton.Interactable);
        Assert.False(plain.AlreadyPurchasedMessage!.ActiveSelf);
        // Ownership comes from the unlocked titles and not from the purchase, so this command is
        // what swaps the button for the owned message.
        Social.Command(ServerCommandHandlers.Current.Titles.Current!.OnTitles, "5");
        s.Host.RunFrames(1);
        Assert.True(plain.wasPurchased);
        Assert.True(plain.AlreadyPurchasedMessage.ActiveSelf);
        Assert.False(plain.PurchaseButton.GameObject.ActiveSelf);
    }
}
