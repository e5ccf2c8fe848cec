/*
 * Checks how the client answers the server's sign-in, character list, creation, customisation and
 * class messages. Session starts a client in the login scene, adds recording screens that register
 * themselves in the handler slots, and queues messages that a frame then handles. The connector
 * notes its calls in its own list, while the screens write to one shared record, so the tests can
 * compare the order of effects as a single string. The last test replaces the queued text with a
 * local server that the client really signs in to.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.Net;

/// <summary>What the sign-in and character commands do, seen through recording screens and a recording connector.</summary>
public sealed class SignInCommandTests
{
    /// <summary>Records which message the connector shows and every disconnection.</summary>
    public sealed class SignInRecordingConnector : ServerConnector_PlayerServerConnector
    {
        /// <summary>
        /// Kept in call order, so a test sees that the message was shown before the link was
        /// closed.
        /// </summary>
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Like the other overrides here, it notes the call and then runs the base method, so the
        /// connector's real behaviour still takes place and can be checked too.
        /// </summary>
        public override void ShowAuthenticationFailedMessage()
        {
            Calls.Add("outdated");
            base.ShowAuthenticationFailedMessage();
        }

        public override void ShowLoggedInMessage()
        {
            Calls.Add("logged in");
            base.ShowLoggedInMessage();
        }

        public override void ShowServerIsFullMessage()
        {
            Calls.Add("full");
            base.ShowServerIsFullMessage();
        }

        public override void ShowYellowErrorMessageOnLogin(string error)
        {
            Calls.Add("yellow " + error);
            base.ShowYellowErrorMessageOnLogin(error);
        }

        public override void ShowLoginErrorMessage()
        {
            Calls.Add("login failed");
            base.ShowLoginErrorMessage();
        }

        public override void completeDisconnection()
        {
            Calls.Add("disconnect");
            base.completeDisconnection();
        }
    }

    /// <summary>The screens, each writing what it was asked into one shared record, so the order across screens shows.</summary>
    private sealed class Screens
    {
        public List<string> Record { get; } = new();

        public string Join() => string.Join("; ", Record);
    }

    /// <summary>A stand-in screen that registers itself for the server's answers as the real screens do.</summary>
    private abstract class FakeScreen<T> : Behaviour
        where T : class
    {
        protected abstract HandlerSlot<T> Slot { get; }

        /// <summary>
        /// The cast goes through object because the compiler sees no relation between FakeScreen
        /// and T. A subclass must therefore implement T itself, or this throws when the component
        /// wakes.
        /// </summary>
        protected override void Awake() => Slot.Register((T)(object)this);

        /// <summary>
        /// Takes the screen out of the slot when it is destroyed, so that commands do not reach a
        /// dead one.
        /// </summary>
        protected override void OnDestroy() => Slot.Unregister((T)(object)this);
    }

    private sealed class FakeLoginTimeout : FakeScreen<ILoginTimeout>, ILoginTimeout
    {
        protected override HandlerSlot<ILoginTimeout> Slot => ServerCommandHandlers.Current.LoginTimeout;

        /// <summary>
        /// Counts the stops, since the timeout may be stopped more than once in one sign-in.
        /// </summary>
        public int Stops { get; private set; }

        public void StopLoginTimeout() => Stops++;
    }

    private sealed class FakeSelection : FakeScreen<ICharacterSelectionScreen>, ICharacterSelectionScreen
    {
        protected override HandlerSlot<ICharacterSelectionScreen> Slot => ServerCommandHandlers.Current.CharacterSelection;

        /// <summary>
        /// Assigned after AddComponent has returned, so the component starts with a record of its
        /// own. Without the assignment its entries would not appear in the session's record.
        /// </summary>
        public Screens Screens { get; set; } = new();

        /// <summary>
        /// The brackets make an empty list visible as [], and the comma shows where one appearance
        /// value ends and the next begins.
        /// </summary>
        public void AddCharacter(bool newCharacter, string characterName, int level, int classID, int titleID, string[] baseAppearance, string[] fullAppearance) =>
            Screens.Record.Add($"add {newCharacter} {characterName} {level} {classID} {titleID} [{string.Join(",", baseAppearance)}] [{string.Join(",", fullAppearance)}]");

        public void SetCharacterSlots(int characterSlotsCount) => Screens.Record.Add("slots " + characterSlotsCount);

        public void SelectMostRecentCharacter() => Screens.Record.Add("select most recent");

        public void UpdateCharacterAppearance(string characterName, string[] baseAppearance, string[] fullAppearance) =>
            Screens.Record.Add($"update {characterName} [{string.Join(",", baseAppearance)}] [{string.Join(",", fullAppearance)}]");
    }

    private sealed class FakeCreation : FakeScreen<ICharacterCreationScreen>, ICharacterCreationScreen
    {
        protected override HandlerSlot<ICharacterCreationScreen> Slot => ServerCommandHandlers.Current.CharacterCreation;

        public Screens Screens { get; set; } = new();

        public void NotifyErrorOfCode(int errorCode) => Screens.Record.Add("creation error " + errorCode);

        public void FinishCharacterCreationAndGoToSelection() => Screens.Record.Add("creation finished");
    }

    private sealed class FakeCustomization : FakeScreen<ICharacterCustomizationScreen>, ICharacterCustomizationScreen
    {
        protected override HandlerSlot<ICharacterCustomizationScreen> Slot => ServerCommandHandlers.Current.CharacterCustomization;

        public Screens Screens { get; set; } = new();

        public void NotifyErrorOfCode(int errorCode) => Screens.Record.Add("customisation error " + errorCode);

        public void FinishCharacterRecustomization() => Screens.Record.Add("customisation finished");
    }

    private sealed class Session : IDisposable
    {
        private Session(ClientFixture client)
        {
            Client = client;
            // The cast holds because Start asks the fixture for this connector type.
            Connector = (SignInRecordingConnector)client.Connector;
        }

        public ClientFixture Client { get; }

        public SignInRecordingConnector Connector { get; }

        public Screens Screens { get; } = new();

        /// <summary>A client in the login scene with its queue running, as if connected, and the screens asked for.</summary>
        public static Session Start(bool selection = true, bool creation = true, bool customisation = true)
        {
            var session = new Session(ClientFixture.Create(connectorType: typeof(SignInRecordingConnector)));
            var screens = new GameObject("Screens");
            // A screen left out here leaves its slot empty, which is how the test for absent
            // screens gets its failures.
            if (selection)
            {
                screens.AddComponent<FakeSelection>().Screens = session.Screens;
            }

            if (creation)
            {
                screens.AddComponent<FakeCreation>().Screens = session.Screens;
            }

            if (customisation)
            {
                screens.AddComponent<FakeCustomization>().Screens = session.Screens;
            }

            // Stands in for a real link: IsConnected reports true from here until a disconnection.
            session.Connector.ConnectionOngoing = true;
            session.Connector.StartMessageQueue();
            return session;
        }

        /// <summary>Queues plain-text messages and runs a frame so they are handled.</summary>
        public void Receive(params string[] messages)
        {
            foreach (var message in messages)
            {
                Connector.command_queue.Enqueue("\\" + message);
            }

            // Messages are handled by the running queue during this frame, not by the Enqueue
            // calls above.
            Client.Host.RunFrames(1);
        }

        /// <summary>
        /// Matches the line logged when handling a message fails, whether its fields are garbled or
        /// its screen is absent.
        /// </summary>
        public string[] ErrorLines() =>
            Client.Log.Messages.Where(m => m.StartsWith("Error parseando mensaje del server: ", StringComparison.Ordinal)).ToArray();

        public void Dispose() => Client.Dispose();
    }

    /// <summary>
    /// The last column counts stops of the login timeout. A "login" or "verified" answer with its
    /// fields complete stops it once, whatever the outcome; "close" and the garbled messages do
    /// not. The comparison is case-sensitive, so "login:OK" counts as a failed login.
    /// </summary>
    [Theory]
    [InlineData("login:ok", "logged in", 1)]
    [InlineData("login:full", "full; disconnect", 1)]
    [InlineData("login:msg|Banned until Monday.", "yellow Banned until Monday.; disconnect", 1)]
    [InlineData("login:refused", "login failed; disconnect", 1)]
    [InlineData("login:OK", "login failed; disconnect", 1)]
    [InlineData("verified:ok", "", 1)]
    [InlineData("verified:outdated", "outdated; disconnect", 1)]
    [InlineData("close", "disconnect", 0)]
    [InlineData("login", "", 0)]
    [InlineData("login:msg", "", 0)]
    [InlineData("verified", "", 0)]
    public void Each_sign_in_answer_shows_its_message_and_closes_the_link_unless_it_let_the_player_in(string message, string calls, int timeoutStops)
    {
        using var session = Session.Start();
        // Has to be in its slot before the message arrives, or the stop would not be counted.
        var timeout = new GameObject("Login screen").AddComponent<FakeLoginTimeout>();
        session.Receive(message);

        Assert.Equal(calls, string.Join("; ", session.Connector.Calls));
        Assert.Equal(timeoutStops, timeout.Stops);
        // These three lack a field they need: they log an error, show nothing and leave the link
        // open.
        var garbled = message is "login" or "login:msg" or "verified";
        Assert.Equal(garbled ? 1 : 0, session.ErrorLines().Length);
        // The link must be down exactly when a disconnection was recorded.
        Assert.Equal(!calls.Contains("disconnect", StringComparison.Ordinal), session.Connector.IsConnected());
        if (message == "login:ok")
        {
            // Behind the loading screen: a second for it to come up, then the load.
            Assert.True(session.Client.RunUntil(() => session.Client.ActiveScene == "CharacterSelectionScene", maxFrames: 200));
        }
    }

    /// <summary>
    /// Five fixed fields come first: new flag, name, level, class and title. The search for "&amp;"
    /// starts after them, so a character named "&amp;" is kept. The first "&amp;" ends the base
    /// appearance and later ones stay in the full list, as in [b,&amp;,c]. A field " &amp; " with
    /// spaces is no separator, and a flag other than 0, even -4, means new.
    /// </summary>
    [Theory]
    [InlineData("1|Aldric|130|0|-1|1|2|&|1|2|3", "add True Aldric 130 0 -1 [1,2] [1,2,3]")]
    [InlineData("0|Bryn|5|2|3|&", "add False Bryn 5 2 3 [] []")]
    [InlineData("-4|Cara|5|1|-1|a|&|b|&|c", "add True Cara 5 1 -1 [a] [b,&,c]")]
    [InlineData("0|&|5|1|-1|a|&|b", "add False & 5 1 -1 [a] [b]")]
    [InlineData("0|Dell|5|1|-1|a|b", "")]
    [InlineData("0|Eve|5|1|-1", "")]
    [InlineData("0|Finn|5|1|-1|a| & |b", "")]
    public void A_character_record_is_cut_at_its_first_separator_field_and_ignored_without_one(string fields, string record)
    {
        using var session = Session.Start();
        session.Receive("char:" + fields);
        Assert.Equal(record, session.Screens.Join());
        // A record without a separator is skipped quietly; it is not treated as an error.
        Assert.Empty(session.ErrorLines());
    }

    /// <summary>
    /// The rows either put a word where a number belongs or leave out a required field.
    /// </summary>
    [Theory]
    [InlineData("char:0|Finn|x|1|-1|&")]
    [InlineData("char:0|Gil|5|1")]
    [InlineData("char:yes|Gil|5|1|-1|&")]
    [InlineData("char_ok:1")]
    [InlineData("char_err:bad")]
    [InlineData("custom_err")]
    public void A_garbled_character_command_is_logged_and_the_next_message_still_runs(string message)
    {
        using var session = Session.Start();
        // The valid record travels in the same batch, so its entry shows that a failed message
        // does not stop the queue.
        session.Receive(message, "char:0|Next|1|0|-1|&");
        Assert.Single(session.ErrorLines());
        Assert.Equal("add False Next 1 0 -1 [] []", session.Screens.Join());
    }

    /// <summary>
    /// The first field tells whether the list follows a creation, and any value but 0 means yes, as
    /// the 7 shows. The second is the number of slots, where 0 is allowed. The creation screen
    /// closes last, after the selection has been brought up to date.
    /// </summary>
    [Theory]
    [InlineData("0|4", "slots 4; select most recent")]
    [InlineData("1|4", "slots 4; select most recent; creation finished")]
    [InlineData("7|0", "slots 0; select most recent; creation finished")]
    public void The_end_of_the_list_sets_the_slots_selects_the_newest_and_after_a_creation_closes_the_creation_screen(string fields, string record)
    {
        using var session = Session.Start();
        session.Receive("char_ok:" + fields);
        Assert.Equal(record, session.Screens.Join());
    }

    [Fact]
    public void Creation_and_customisation_answers_reach_their_screens()
    {
        using var session = Session.Start();
        // Four messages give four entries, but not one each: the first custom_ok both updates the
        // character and finishes the customisation, and the second has no separator and does
        // nothing.
        session.Receive("char_err:3", "custom_err:2", "custom_ok:Aldric|1|&|1|2", "custom_ok:Aldric|1|2");
        Assert.Equal(
            "creation error 3; customisation error 2; update Aldric [1] [1,2]; customisation finished",
            session.Screens.Join());
        Assert.Empty(session.ErrorLines());
    }

    /// <summary>
    /// The second column names the screen left out of the scene. For char_ok it depends on the
    /// first field: 0 needs the selection screen alone, while 1 also needs the creation screen.
    /// </summary>
    [Theory]
    [InlineData("char:0|Aldric|1|0|-1|&", "character selection")]
    [InlineData("char_ok:0|3", "character selection")]
    [InlineData("char_ok:1|3", "character creation")]
    [InlineData("char_err:1", "character creation")]
    [InlineData("custom_ok:Aldric|&", "character selection")]
    [InlineData("custom_err:1", "character customisation")]
    public void A_command_whose_screen_is_not_in_the_scene_fails_with_the_error_line(string message, string missing)
    {
        // Leaves out just the screen under test, so the error cannot come from another empty slot.
        var selection = missing != "character selection";
        using var session = Session.Start(selection, creation: missing != "character creation", customisation: missing != "character customisation");
        session.Receive(message);
        var error = Assert.Single(session.ErrorLines());
        Assert.Contains("The scene has no " + missing + " screen.", error, StringComparison.Ordinal);

        // Without a separator there is nothing to show, so no screen is needed.
        session.Receive("char:0|Aldric|1|0|-1", "custom_ok:Aldric|1");
        // Still the one error from before, so the two messages without a separator added none.
        Assert.Single(session.ErrorLines());
    }

    /// <summary>
    /// The ids 0 to 2 name the classes, and numbers on either side of that range give None without
    /// an error.
    /// </summary>
    [Theory]
    [InlineData("0", CharacterClasses.Warrior)]
    [InlineData("1", CharacterClasses.Guardian)]
    [InlineData("2", CharacterClasses.Rogue)]
    [InlineData("-1", CharacterClasses.None)]
    [InlineData("3", CharacterClasses.None)]
    [InlineData("-2", CharacterClasses.None)]
    public void The_class_command_sets_the_class_in_play(string id, CharacterClasses expected)
    {
        using var session = Session.Start();
        // Starting from Rogue shows that None is really written and is not just the value the
        // session began with.
        MUDPlayerStats.character_class = CharacterClasses.Rogue;
        session.Receive("class:" + id);
        Assert.Equal(expected, MUDPlayerStats.character_class);

        // A word in place of the id leaves the class as it was and logs the test's single error,
        // which also shows that the numeric id before it logged nothing.
        session.Receive("class:warrior");
        Assert.Equal(expected, MUDPlayerStats.character_class);
        Assert.Single(session.ErrorLines());
    }

    /// <summary>
    /// Names the ways the sign-in against the local server can end; the test derives its server
    /// settings, a second client and the password from it.
    /// </summary>
    public enum LoopbackCase
    {
        SignedIn,
        WrongPassword,
        AlreadySignedIn,
        OutdatedClient,
    }

    /// <summary>The local server's own sign-in answers over an in-memory link, with the login screen's timeout stopped at the first.</summary>
    [Theory]
    [InlineData(LoopbackCase.SignedIn, "logged in", 2)]
    [InlineData(LoopbackCase.WrongPassword, "login failed; disconnect", 2)]
    [InlineData(LoopbackCase.AlreadySignedIn, "yellow This account is already signed in.; disconnect", 2)]
    [InlineData(LoopbackCase.OutdatedClient, "outdated; disconnect", 1)]
    public void The_local_servers_sign_in_answers_reach_the_player(LoopbackCase scenario, string calls, int timeoutStops)
    {
        var settings = TestServers.Settings;
        // No client version can reach int.MaxValue as a minimum unless it equals it, so the server
        // turns this client away at the version check.
        using var server = TestServers.Start(scenario == LoopbackCase.OutdatedClient ? settings with { MinClientVersion = int.MaxValue } : settings);
        // Holds the demo account open until the test ends, so the client's own sign-in finds it in
        // use.
        using var other = scenario == LoopbackCase.AlreadySignedIn ? LocalServer.ProtocolClient.SignIn(server, "demo", ClientFixture.DemoPassword) : null;
        using var client = ClientFixture.Create(connectorType: typeof(SignInRecordingConnector));
        var connector = (SignInRecordingConnector)client.Connector;
        // Added before connecting so that the stop caused by the version answer is counted as
        // well.
        var timeout = new GameObject("Login screen").AddComponent<FakeLoginTimeout>();

        client.ConnectTo(server, "demo", scenario == LoopbackCase.WrongPassword ? "not the password" : ClientFixture.DemoPassword);
        var signedIn = scenario == LoopbackCase.SignedIn;
        // A successful sign-in is over when the selection scene is active, a refused one when the
        // link is down. If neither comes, the client's log becomes the failure message.
        Assert.True(
            client.RunUntil(() => signedIn ? client.ActiveScene == "CharacterSelectionScene" : !connector.IsConnected()),
            string.Join('\n', client.Log.Messages));

        Assert.Equal(calls, string.Join("; ", connector.Calls));
        // The version answer and the login answer stop the timeout once each, which makes 2. An
        // outdated client is cut off after the first, which leaves 1.
        Assert.Equal(timeoutStops, timeout.Stops);
    }
}
