/*
 * Plays the character screens against a local server, from sign-in to entering the game. The first
 * test has the server only record the character commands and sends the answers itself, so it can
 * check the exact lines the client sends, refusals and doubled presses included. The second signs
 * up through the login window, lets the server answer and compares the screens with the character
 * the server stored. Both go through the list, look, class, name, new look and play in that order.
 * Answers and scene loads take effect as frames run, so the tests wait with RunUntil for the
 * expected state before going on.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Tests.Net.Login;
using Quelvarin.LocalServer;

using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Session;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Game.Tests.Net.Characters;

/// <summary>The character screens over the wire: what they send, and the whole road against the local server.</summary>
[Collection(CharacterSceneCollection.Name)]
public sealed class CharacterScreensServerTests
{
    /// <summary>Signs the demo account in and waits for the character scene; the server answers the sign-in and whatever <paramref name="hook"/> leaves to it.</summary>
    private static (ClientFixture Client, CharacterScreens Screens) SignIn(GameServer server)
    {
        var client = ClientFixture.Create(characterScene: CharacterSelectionScene.Build);
        // A bare object stands for the setup scene, so that "play:" has a scene to load. It is
        // registered before connecting, and the first test later waits for this scene to become
        // active.
        client.Host.Scenes.Register(ServerConnector_PlayerServerConnector.setupSceneName, _ => new GameObject("Setup"));
        client.ConnectTo(server);
        // The client's log is the failure message, so a sign-in that never reaches the character
        // scene shows what the client reported.
        Assert.True(client.RunUntil(() => client.ActiveScene == CharacterSelectionScene.Name), string.Join('\n', client.Log.Messages));
        client.Host.RunFrames(1);
        return (client, CharacterScreens.Find());
    }

    /// <summary>What the client sent after signing in, pings left out.</summary>
    private static string[] Sent(GameServer server) =>
        server.Sessions[0].ReceivedLines.Where(l => l != "ping" && !l.StartsWith("login:", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Creating_sends_only_names_the_server_takes_once_per_answer_and_recustomising_and_playing_send_the_listed_name()
    {
        using var server = TestServers.Start();
        // The server signs in and answers pings; the character commands are only recorded, the test answers them.
        server.CommandHook = (_, line) => !line.StartsWith("login:", StringComparison.Ordinal) && line != "ping";
        var (client, screens) = SignIn(server);
        // Locals are disposed in reverse order, so the client goes before the server it is
        // connected to.
        using var _ = client;
        // The test has not touched a screen yet: the client asks for its list by itself on
        // reaching the character scene.
        Assert.Contains("chars", Sent(server));
        var session = server.Sessions[0];
        // No "char" line comes before this one, so the list ends empty and the elements for an
        // account without characters appear.
        session.Send("char_ok:0|3");
        Assert.True(client.RunUntil(() => screens.Selection.noCharacterUIElements!.ActiveSelf));

        var look = screens.Look;
        look.EnableCharacterCustomization(false);
        look.currentBodyType = 1;
        look.currentEyes = 8;
        look.currentHairstyle = 14;
        // Colours are looked up by name, so the expected strings below hold even if the colour
        // lists are reordered. Only the beard colour is set by plain index, and index 0 must come
        // out as "black".
        look.currentHairColorIndex = look.hairColors.IndexOf("auburn");
        look.currentBeardStyle = 0;
        look.currentBeardColorIndex = 0;
        look.currentSkinToneIndex = look.skinColors.IndexOf("skin5");
        look.currentShirtColorIndex = look.clothingColors.IndexOf("teal");
        look.currentPantsColorIndex = look.clothingColors.IndexOf("tan");
        look.currentBootsColorIndex = look.bootsColors.IndexOf("black");
        look.currentHeadExtra = 2;
        look.ConfirmAppearance();
        screens.Classes.SelectGuardian();
        screens.Classes.ConfirmClassSelection();
        var creation = screens.Creation;
        Assert.True(client.RunUntil(() => creation.window!.ActiveSelf));

        var field = creation.characterNameInputField!;
        // The first two names fail on length, with 3 and 17 characters. The other four have five
        // characters each and fail on content: the "|" and ":" that separate the parts of a wire
        // line, a space, and a letter outside ASCII.
        foreach (var refused in new[] { "abc", "abcdefghijklmnopq", "ab|cd", "ab:cd", "ab cd", "\u00e9lise" })
        {
            field.Text = refused;
            creation.CreateCharacter();
            Assert.True(creation.errorMessageContainer!.ActiveSelf, refused);
            // The error is hidden again so that the next name has to raise its own; otherwise the
            // check would pass on the one left showing.
            creation.HideError();
        }

        field.Text = "Kaelen7";
        creation.CreateCharacter();
        // A second press while the first request is unanswered must send nothing. The check just
        // below only finds the line; the count of two after the retry is what rules out a
        // duplicate.
        creation.CreateCharacter();
        Assert.True(creation.pleaseWaitMessage!.ActiveSelf);
        Assert.False(creation.backToCharacterCustomizationButton!.ActiveSelf);
        // The look as the wire spells it: numbers for shapes, names for colours. The eyes travel
        // as "face", so currentEyes = 8 gives "face=8".
        const string Customisation = "body=1&face=8&hair=14&hair_color=auburn&beard=0&beard_color=black&skin_color=skin5&shirt_color=teal&pants_color=tan&boots_color=black&head_extra=2";
        var created = "new_char:Kaelen7|1|" + Customisation;
        Assert.Contains(created, Sent(server));

        // Refused: the player may try again, and the request leaves again.
        session.Send("char_err:1");
        Assert.True(client.RunUntil(() => creation.errorMessageContainer!.ActiveSelf));
        Assert.Equal(Char_CharacterCreationManager.NameTakenMessage, creation.errorMessageText!.Text);
        creation.HideError();
        creation.CreateCharacter();
        // One line from the first pair of presses and one from this retry. Three would mean the
        // doubled press got through, and one would mean the refusal did not free the screen to
        // send again.
        Assert.Equal(2, Sent(server).Count(l => l == created));

        // The same values as in Customisation, in the same order, so the listed character wears
        // exactly what was asked for.
        var baseLook = new CharacterLook(1, 8, 14, "auburn", 0, "black", "skin5", "teal", "tan", "black", 2).BaseAppearance();
        // The look goes out twice with "&" between the two lists. The two "1" fields after the
        // name are the level and the class, which the screen shows as "Level 1 Guardian".
        session.Send(CommandText.Line("char", ["1", "Kaelen7", "1", "1", "-1", .. baseLook, "&", .. baseLook]));
        session.Send("char_ok:1|3");
        Assert.True(client.RunUntil(() => screens.Selection.allUIElements!.ActiveSelf && !creation.cameraMoving));
        Assert.Equal("Kaelen7", screens.Selection.GetCurrentCharacterPreviewData()!.name);
        Assert.Equal("Level 1 Guardian", CharacterScreens.TextOf(screens.Selection.chracterLevelClassContainer));

        look.EnableExistingCharacterRecustomization();
        // Recustomising loads the listed character's look back into the screen, so before any
        // change it yields the string that created it.
        Assert.Equal(Customisation, look.GetCurrentBaseAppearanceString());
        look.PressedHairstyleBackButton();
        look.ConfirmAppearance();
        look.ConfirmAppearance();
        // One step back from hairstyle 14 gives 13. Replacing the whole "hair=14" leaves
        // "hair_color" alone.
        var custom = "custom:Kaelen7|" + Customisation.Replace("hair=14", "hair=13", StringComparison.Ordinal);
        Assert.Contains(custom, Sent(server));
        session.Send("custom_err:1");
        Assert.True(client.RunUntil(() => look.errorMessage!.ActiveSelf));
        look.HideErrorMessage();

        screens.Selection.LogInWithSelectedCharacter();
        screens.Selection.LogInWithSelectedCharacter();
        Assert.True(client.RunUntil(() => client.ActiveScene == ServerConnector_PlayerServerConnector.setupSceneName));
        Assert.Equal("Kaelen7", MUDPlayerStats.character_name);

        // A second "play:" would have left right after the first.
        Assert.Equal(["chars", created, created, custom, "play:Kaelen7"], Sent(server));
    }

    [Fact]
    public void A_new_player_signs_up_creates_a_character_recustomises_it_and_enters_the_game_while_the_setup_scene_holds_the_servers_messages()
    {
        using var server = LocalServerHost.Start(new LocalServerOptions { Settings = TestServers.Settings, KeepRecords = true });
        using var client = LoginScene.Start(server: server);

        // The setup scene as the game builds it, noting what the connector holds back while it loads:
        // the server answers "play:" at once, so its "class" and "map" wait in the queue, unhandled.
        bool? pausedWhileLoading = null;
        // These locals are filled by the scene builder, so they show the state during loading and
        // not after it. The nullable flag stays null if the builder never runs, and then
        // Assert.True fails.
        var heldBack = Array.Empty<string>();
        var classWhileLoading = CharacterClasses.None;
        client.Host.Scenes.Register(SetupScene.Name, scene =>
        {
            SetupScene.Build(scene);
            var connector = ServerConnector_PlayerServerConnector.Instance!;
            pausedWhileLoading = connector.pauseParsingOfMessages;
            // The waiting messages are copied out here because the queue is emptied once parsing
            // resumes.
            heldBack = Plain(connector.command_queue);
            classWhileLoading = MUDPlayerStats.character_class;
        });

        // Signing up through the sign-up window signs the new account in and opens its empty list.
        client.SubmitSignUp("Wanderer7", "lantern light", email: "wanderer@example.com");
        Assert.True(client.RunUntil(() => client.ActiveScene == CharacterSelectionScene.Name), string.Join('\n', client.Log.Messages));
        client.Frames();
        // The name was typed as "Wanderer7", but the server's session holds the account in lower
        // case, and the character lookup below uses that form.
        Assert.Equal("wanderer7", server.Game.Sessions[0].Account);
        var screens = CharacterScreens.Find();
        var selection = screens.Selection;
        Assert.True(client.RunUntil(() => !selection.pleaseWaitMessage!.ActiveSelf));
        Assert.True(selection.noCharacterUIElements!.ActiveSelf);
        Assert.Equal("0 / 3 Slots Used", selection.noCharactersCharacterCountAndSlots!.Text);
        Assert.Null(EngineObject.FindObjectOfType<Char_DeveloperLog>(true));

        // Through the screens as the player would: a random first look, the rogue, a name.
        var look = screens.Look;
        look.EnableCharacterCustomization(true);
        look.PressedEyesButton();
        look.ConfirmAppearance();
        screens.Classes.SelectRogue();
        screens.Classes.ConfirmClassSelection();
        var creation = screens.Creation;
        Assert.True(client.RunUntil(() => creation.window!.ActiveSelf));
        creation.characterNameInputField!.Text = "Wanderer";
        creation.CreateCharacter();
        Assert.True(client.RunUntil(() => selection.allUIElements!.ActiveSelf && !creation.cameraMoving), string.Join('\n', client.Log.Messages));
        Assert.False(creation.errorMessageContainer!.ActiveSelf);
        Assert.Equal(["Wanderer"], selection.characterData.Select(c => c.name));
        Assert.Equal("Wanderer", selection.GetCurrentCharacterPreviewData()!.name);
        Assert.True(selection.hasCharactersUIElements!.ActiveSelf);
        Assert.Equal("Wanderer\nCharacter #1 of 1", selection.characterCountIndicator!.Text);
        Assert.Contains("head", screens.ShownDetails());
        var stored = server.Game.Characters.Find("wanderer7", "Wanderer")!;
        Assert.Equal((int)CharacterClasses.Rogue, stored.ClassId);
        // The first look is random, so there is no fixed string to expect; the screen is compared
        // with what the server stored.
        Assert.Equal(stored.Look.ToCustomisationString(), look.GetCurrentBaseAppearanceString());

        // A new look: the server keeps it and the list shows it.
        look.EnableExistingCharacterRecustomization();
        look.PressedShirtColorButton();
        look.PresserHeadExtraButton();
        // Read before confirming, so the server's copy is checked against what the player chose
        // and not against what came back.
        var wanted = look.GetCurrentBaseAppearanceString();
        look.ConfirmAppearance();
        // The list elements are hidden while a character is being recustomised, so their return
        // shows that the change has gone through.
        Assert.True(client.RunUntil(() => selection.allUIElements!.ActiveSelf), string.Join('\n', client.Log.Messages));
        stored = server.Game.Characters.Find("Wanderer")!;
        Assert.Equal(wanted, stored.Look.ToCustomisationString());
        // The list shows the look with the worn start weapon after it.
        var shown = selection.characterData[0].unparsedFullAppearance;
        Assert.Equal(stored.Look.FullAppearance(), shown.Take(stored.Look.FullAppearance().Count));
        // Four fields follow the look itself: the dagger, two shine names and a "0". Take and Skip
        // cut at the look's own length, so a longer look does not break the check.
        Assert.Equal(["dagger", "shine_brown", "shine_light_brown", "0"], shown.Skip(stored.Look.FullAppearance().Count));

        // Play: the setup scene loads with the server's answers held back, and they are handled once it is in place.
        selection.LogInWithSelectedCharacter();
        Assert.True(client.RunUntil(() => client.ActiveScene == SetupScene.Name), string.Join('\n', client.Log.Messages));
        Assert.True(pausedWhileLoading);
        // Other messages may be waiting too, so the queue is filtered to these two words. Their
        // order still counts: "class" must stand before "map".
        Assert.Equal(["class:" + (int)CharacterClasses.Rogue, "map:" + stored.MapId], heldBack.Where(l => l.StartsWith("class:", StringComparison.Ordinal) || l.StartsWith("map:", StringComparison.Ordinal)));
        // The class message was already in the queue at that moment, so None shows that it was
        // held back and had not been handled.
        Assert.Equal(CharacterClasses.None, classWhileLoading);
        // The map manager may not exist during the first frames. A null instance compares unequal
        // to the map id, so the wait simply goes on.
        Assert.True(client.RunUntil(() => Map_MapManager.Instance?.CurrentMapId == stored.MapId), string.Join('\n', client.Log.Messages));
        Assert.False(client.Connector.pauseParsingOfMessages);
        Assert.Equal(CharacterClasses.Rogue, MUDPlayerStats.character_class);
        Assert.Equal("Wanderer", server.Game.Sessions[0].CharacterName);
        Assert.DoesNotContain(client.Log.Messages, m => m.StartsWith("[dev]", StringComparison.Ordinal));
    }

    /// <summary>The connector's waiting messages as the server wrote them.</summary>
    private static string[] Plain(InboundQueue queue) =>
        queue.ToArray().Where(l => l != null).Select(l => l![0] == '\\' ? l[1..] : TestServers.Key.Decode(l)).ToArray();
}
