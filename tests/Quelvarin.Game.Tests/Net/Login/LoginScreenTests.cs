/*
 * Drives the real login scene without a window and checks what a player would see, what is
 * remembered and when a connection starts. A test typically builds a LoginScene, acts through
 * SignIn, Type or Key, runs frames, and then reads the message log, the fields, the connector and
 * the static settings. LoginScene.Start writes the server address itself, so a test that needs its
 * own port sets it after Start or in a callback that runs later. Frame count times step gives game
 * time, which is how the fifteen-second timeout is tested without waiting.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.LocalServer;

using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Screens.Login;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Settings;
namespace Quelvarin.Game.Tests.Net.Login;

public sealed class LoginScreenTests
{
    private static string Line(string text, string colour) => ChatHistory.Line(text, colour);

    private static string Banner => Line("Quelvarin Build " + MUDConstants.client_version + "." + MUDConstants.sub_version + "a <size=9>(Golden Master)</size>", "white");

    [Fact]
    public void The_game_starts_in_the_login_scene_with_its_lit_village_and_the_game_name_drawn()
    {
        Assert.Equal(LoginMenuScene.Name, GameSetup.StartScene);
        using var scene = LoginScene.Start();
        scene.Frames(2);

        Assert.NotNull(Camera.Main);
        Assert.True(scene.Host.RenderWorld.Renderers.Count > 40);
        Assert.True(scene.Host.Overlay.Commands.ToArray().Count(c => c.Texture != null) > 100, "the interface drew hardly any glyphs");
        Assert.NotNull(ServerConnector_PlayerServerConnector.Instance);
        Assert.NotNull(PingController.Instance);
        Assert.NotNull(PlayerSettings.GetInstance());

        // The session survives a return to the login scene: no second connector.
        scene.Load();
        Assert.Single(EngineObject.FindObjectsOfType<ServerConnector_PlayerServerConnector>());
    }

    [Fact]
    public void The_screen_opens_with_the_banner_then_the_disconnect_motive_once_and_the_remembered_name()
    {
        // beforeLoad runs after the game is installed and before the scene loads, so the scene
        // finds both values when it opens. A store is passed because the toggle can be used only
        // when there is one.
        using var scene = LoginScene.Start(store: new InMemoryCredentialStore(), beforeLoad: () =>
        {
            MUDPlayerStats.disconnect_motive = "Logged out.";
            PlayerPrefs.SetString("last_username", "elyra");
        });

        Assert.Equal([Banner, Line("Logged out.", "yellow")], scene.Lines);
        Assert.Equal(string.Empty, MUDPlayerStats.disconnect_motive);
        Assert.Equal("elyra", scene.Login.usernameField!.Text);
        Assert.Equal(string.Empty, scene.Login.passwordField!.Text);
        Assert.True(scene.Login.SavePasswordToggle!.Interactable);
        Assert.False(scene.Login.SavePasswordToggle.IsOn);

        // The motive was emptied when it was shown, so loading again leaves the banner alone.
        scene.Load();
        Assert.Equal([Banner], scene.Lines);
    }

    /// <summary>
    /// Typed text and the resulting host. The words are matched after trimming and without regard
    /// to case, as "  $STAGE$ " and "$Prod$" show; $setip$ takes what follows it, and with nothing
    /// behind it the host becomes empty.
    /// </summary>
    public static TheoryData<string, string> HostWords() => new()
    {
        { "  $STAGE$ ", "stage.quelvarin.example" },
        { "$local$", "127.0.0.1" },
        { "$Prod$", "game.quelvarin.example" },
        { "$setip$ 10.0.0.7", "10.0.0.7" },
        { "$setip$", "" },
    };

    [Theory]
    [MemberData(nameof(HostWords))]
    public void In_a_developer_build_the_host_words_switch_the_server_and_send_nothing(string typed, string host)
    {
        using var scene = LoginScene.Start(developer: true);
        scene.SignIn(typed, "secret pass");
        scene.Frames(3);

        Assert.Equal(host, MUDConstants.server_ip);
        Assert.Equal([Banner, Line("Server IP changed to:\n" + host, "yellow")], scene.Lines);
        Assert.False(scene.Connector.ConnectionOngoing);
        Assert.Equal("secret pass", scene.Login.passwordField!.Text);
        Assert.Equal(string.Empty, MUDConstants.last_used_username);
    }

    [Fact]
    public void In_a_normal_build_a_host_word_is_an_ordinary_user_name()
    {
        using var scene = LoginScene.Start();
        var before = MUDConstants.server_ip;
        scene.SignIn("$stage$", "secret pass");

        Assert.Equal(before, MUDConstants.server_ip);
        Assert.Equal("$stage$", MUDPlayerStats.username);
        Assert.True(scene.Connector.ConnectionOngoing);
        Assert.Equal(Line("Connecting to the server...", "white"), scene.Lines[^1]);
    }

    [Fact]
    public void The_clear_word_forgets_every_saved_setting_and_the_remembered_password_but_keeps_the_fields()
    {
        var store = new InMemoryCredentialStore();
        store.Write("hunter22");
        using var scene = LoginScene.Start(developer: true, store: store, beforeLoad: () =>
        {
            PlayerPrefs.SetString("last_username", "elyra");
            PlayerPrefs.SetFloat("music_volume", 0.1f);
            PlayerPrefs.SetString("device_identifier", "0123456789abcdef0123456789abcdef");
        });
        // Confirms that the stored volume was loaded; otherwise the 0.5 expected after clearing
        // would prove nothing.
        Assert.Equal(0.1f, MUDConstants.absolute_music_volume);

        scene.SignIn(" $CLEAR$", "hunter22");

        Assert.Equal(Line(LoginManager.SettingsClearedMessage, "yellow"), scene.Lines[^1]);
        Assert.False(PlayerPrefs.HasKey("last_username") || PlayerPrefs.HasKey("music_volume") || PlayerPrefs.HasKey("device_identifier"));
        Assert.Equal(string.Empty, store.Stored);
        Assert.Equal(0.5f, MUDConstants.absolute_music_volume);
        Assert.Equal(string.Empty, MUDConstants.last_used_username);
        Assert.Equal(" $CLEAR$", scene.Login.usernameField!.Text);
        Assert.False(scene.Connector.ConnectionOngoing);

        // Nothing comes back with the next save either.
        PlayerSettings.GetInstance()!.setCameraZoom(0.7f);
        // The zoom change serves as a save. Values still held in memory would be written back by
        // it, so both the store and the name must stay empty.
        Assert.Equal(string.Empty, store.Stored);
        Assert.Equal(string.Empty, PlayerPrefs.GetString("last_username"));
    }

    [Theory]
    [InlineData("   ", "something")]
    [InlineData("demo", "")]
    public void A_missing_name_or_password_is_asked_for_and_nothing_is_sent_or_remembered(string name, string password)
    {
        using var scene = LoginScene.Start();
        scene.SignIn(name, password);

        // The whole log is compared: the pressed sign-in has taken the banner away, so the warning
        // is the one line left.
        Assert.Equal([Line(LoginManager.EmptyCredentialsMessage, "yellow")], scene.Lines);
        Assert.False(scene.Connector.ConnectionOngoing);
        Assert.Equal(string.Empty, MUDConstants.last_used_username);
        Assert.Null(scene.Login.timeoutCoroutine);
    }

    [Fact]
    public void The_name_signs_in_trimmed_and_lower_cased_while_the_password_is_hashed_exactly_as_typed()
    {
        using var scene = LoginScene.Start(store: new InMemoryCredentialStore());
        // "  DeMo " must become "demo" for the session, the remembered name and the saved setting
        // alike, while the spaces around " pass word " stay part of what is hashed.
        scene.SignIn("  DeMo ", " pass word ");

        Assert.Equal("demo", MUDPlayerStats.username);
        Assert.Equal(MUDUtils.ComputeSha256Hash(" pass word "), MUDPlayerStats.password);
        Assert.Equal("demo", MUDConstants.last_used_username);
        Assert.Equal("demo", PlayerPrefs.GetString("last_username"));
        Assert.True(scene.Connector.ConnectionOngoing);
        Assert.False(Login_AutologinData.shouldAutoLogin);
    }

    [Fact]
    public void The_password_is_remembered_in_the_secret_store_only_with_the_toggle_on_and_erased_with_it_off()
    {
        // One store serves both scenes, and the first scene is disposed before the second starts,
        // so the store plays the part of what outlives a restart of the client.
        var store = new InMemoryCredentialStore();
        using (var scene = LoginScene.Start(store: store))
        {
            scene.Login.SavePasswordToggle!.IsOn = true;
            scene.SignIn("demo", "quelvarin");
            Assert.Equal("quelvarin", store.Stored);
            Assert.False(PlayerPrefs.HasKey("last_password"));
        }

        using (var scene = LoginScene.Start(store: store))
        {
            // The remembered password fills the field and sets the toggle.
            Assert.Equal("quelvarin", scene.Login.passwordField!.Text);
            Assert.True(scene.Login.SavePasswordToggle!.IsOn);
            scene.Login.SavePasswordToggle.IsOn = false;
            scene.SignIn("demo", "quelvarin");
            Assert.Equal(string.Empty, store.Stored);
            Assert.Equal("demo", MUDConstants.last_used_username);
        }
    }

    [Fact]
    public void Without_a_secret_store_the_toggle_says_so_and_nothing_is_remembered()
    {
        using var scene = LoginScene.Start();
        var toggle = scene.Login.SavePasswordToggle!;
        Assert.False(toggle.Interactable);
        Assert.Contains(LoginMenuScene.NoKeyringText, LoginScene.TextOf(toggle.GameObject), StringComparison.Ordinal);

        // Forces the toggle on although the player could not press it, to show that sign-in itself
        // remembers nothing without a store.
        toggle.SetIsOnWithoutNotify(true);
        scene.SignIn("demo", "quelvarin");
        Assert.Equal(string.Empty, MUDConstants.last_used_password);
    }

    [Fact]
    public void An_unanswered_sign_in_fails_after_fifteen_seconds_and_the_login_button_comes_back()
    {
        using var server = TestServers.Start();
        // Returning true marks a command as dealt with, so the server accepts the connection and
        // then stays silent, to pings as well.
        server.CommandHook = (_, _) => true;
        server.AnswerPings = false;
        using var scene = LoginScene.Start();
        // Set after Start, which has pointed the client at a closed port. The server is not passed
        // to Start, so the connection runs over a real loopback socket.
        MUDConstants.server_port = server.Port;
        var button = scene.Login.objectsToDisable[0];

        scene.SignIn("demo", "quelvarin");
        // A dt of 0 lets the socket make progress without moving the game clock, so connecting
        // uses up none of the fifteen seconds counted below.
        Assert.True(scene.RunUntil(() => scene.Connector.connectedToServer(), dt: 0), string.Join('\n', scene.Log.Messages));
        Assert.False(button.ActiveSelf);

        // 29 frames of 0.5 s make 14.5 s, just short of the timeout; the 3 further frames bring it
        // to 16 s, past it.
        scene.Frames(29, 0.5);
        Assert.True(scene.Connector.connectedToServer());
        Assert.DoesNotContain(Line("Connection to the server failed.", "red"), scene.Lines);

        scene.Frames(3, 0.5);
        Assert.Equal(Line("Connection to the server failed.", "red"), scene.Lines[^1]);
        Assert.StartsWith("<color=yellow>Connection Error</color>", scene.Info.Shown(), StringComparison.Ordinal);
        Assert.False(scene.Connector.IsConnected());
        scene.Frames(1);
        Assert.True(button.ActiveSelf);
        Assert.Equal("quelvarin", scene.Login.passwordField!.Text);
    }

    [Fact]
    public void The_first_answer_stops_the_timeout_so_a_slow_next_step_is_never_cut_off()
    {
        using var server = TestServers.Start();
        // Answers only the login step and swallows the rest, so the client is left connected with
        // the next step pending.
        server.CommandHook = (session, line) =>
        {
            if (line.StartsWith("login:", StringComparison.Ordinal))
            {
                session.Send("verified:ok");
            }

            return true;
        };
        using var scene = LoginScene.Start();
        MUDConstants.server_port = server.Port;
        scene.SignIn("demo", "quelvarin");
        // A null timeoutCoroutine is the sign that the first answer has stopped the timeout. The
        // dt of 0 keeps the game clock still, so the timeout cannot have run out instead.
        Assert.True(scene.RunUntil(() => scene.Login.timeoutCoroutine == null, dt: 0), string.Join('\n', scene.Log.Messages));

        // 36 frames of 0.5 s are 18 s: a timeout still running would have fired at 15 s.
        scene.Frames(36, 0.5);
        Assert.True(scene.Connector.connectedToServer());
        Assert.DoesNotContain(Line("Connection to the server failed.", "red"), scene.Lines);
    }

    [Fact]
    public void A_new_press_replaces_the_running_timeout()
    {
        using var scene = LoginScene.Start();
        var failed = Line("Connection to the server failed.", "red");

        // An attempt that never ends by itself (no socket behind it).
        scene.Connector.ConnectionOngoing = true;
        // With an attempt already marked as ongoing, this press starts the timeout without opening
        // a connection that could fail first.
        scene.SignIn("demo", "quelvarin");
        scene.Frames(20, 0.5);
        // The first press was 10 s ago. 12 more frames make 16 s for it, enough to fire at 15 s,
        // but only 6 s for this second press.
        scene.SignIn("demo", "quelvarin");
        scene.Frames(12, 0.5);
        Assert.DoesNotContain(failed, scene.Lines);

        // Now 16 s have passed since the second press. Single demands exactly one failure line, so
        // a first timer left running would show up as a second one.
        scene.Frames(20, 0.5);
        Assert.Single(scene.Lines, failed);
        Assert.False(scene.Connector.ConnectionOngoing);
    }

    /// <summary>
    /// The columns are the answer, the last log line, the box title and whether the connection
    /// stays. A null line means the banner is still last; a null title means no box is shown.
    /// </summary>
    public static TheoryData<string, string?, string?, bool> Answers() => new()
    {
        { "verified:ok", null, null, true },
        { "verified:outdated", Line("Client authentication failed. Outdated client.", "red"), "Unsupported Version", false },
        { "login:full", Line("Server full.", "yellow"), "Server Full", false },
        { "login:msg|This account is already signed in.", Line("This account is already signed in.", "yellow"), null, false },
        { "login:refused", Line("Login failed.", "red"), "Login Failed", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_server_answers_show_in_the_message_log_and_the_informational_box(string answer, string? line, string? title, bool staysConnected)
    {
        using var scene = LoginScene.Start();
        scene.Connector.ConnectionOngoing = true;
        scene.Connector.StartMessageQueue();
        // Puts the answer straight into the connector's queue, so no socket is needed. The leading
        // backslash marks it as plain text, which is taken without decoding.
        scene.Connector.command_queue.Enqueue("\\" + answer);
        scene.Frames(2);

        Assert.Equal(line ?? Banner, scene.Lines[^1]);
        if (title == null)
        {
            Assert.Null(scene.Info.Shown());
        }
        else
        {
            Assert.StartsWith("<color=yellow>" + title + "</color>\n", scene.Info.Shown(), StringComparison.Ordinal);
        }

        Assert.Equal(staysConnected, scene.Connector.ConnectionOngoing);
        Assert.Equal(!staysConnected, scene.Login.objectsToDisable[0].ActiveSelf);
    }

    [Fact]
    public void Signing_in_to_the_local_server_with_return_reaches_the_character_screen()
    {
        using var server = LocalServerHost.Start(new LocalServerOptions { Settings = TestServers.Settings });
        // Passing the server makes Start use the in-memory transport for the game and the server's
        // own address for the web.
        using var scene = LoginScene.Start(server: server);
        scene.Type(scene.Login.usernameField!, "demo");
        scene.Key(KeyCode.Tab);
        Assert.True(scene.Login.passwordField!.IsFocused);
        scene.Host.Input.AddText(ClientFixture.DemoPassword);
        scene.Frames();
        scene.Key(KeyCode.Return);
        Assert.True(scene.Connector.ConnectionOngoing);

        // Return again while the attempt is under way does nothing more.
        scene.Key(KeyCode.Return);
        Assert.DoesNotContain(scene.Log.Messages, m => m.Contains("already under way", StringComparison.Ordinal));

        Assert.True(scene.RunUntil(() => scene.ActiveScene == "CharacterSelectionScene"), string.Join('\n', scene.Log.Messages));
        Assert.Contains("Change Scene to: CharacterSelectionScene", scene.Log.Messages);
        Assert.Equal("demo", MUDConstants.last_used_username);
    }

    [Fact]
    public void The_form_takes_the_keyboard_only_once_its_frames_are_steady_and_a_return_after_lost_typing_only_warns()
    {
        // Start normally returns only when the form has the keyboard; this test needs the frames
        // before that.
        using var scene = LoginScene.Start(developer: true, untilKeyboard: false);
        var name = scene.Login.usernameField!;

        // Slow first frames: no field has the keyboard, and typing and the form's keys go nowhere.
        scene.Frames(12, 0.25);
        scene.Host.Input.AddText("de");
        scene.Frames(1, 0.25);
        scene.Key(KeyCode.Return);
        Assert.False(scene.Login.KeyboardReady);
        Assert.False(name.IsFocused);
        Assert.Equal(string.Empty, name.Text);
        Assert.Equal([Banner], scene.Lines);
        Assert.DoesNotContain(DeveloperEvents.ReadyLine(DeveloperEvents.LoginReady), scene.Log.Messages);

        // Frames at the default step count as steady, unlike the 0.25 s ones above, and
        // FramesInARow of them in a row hand over the keyboard.
        scene.Frames(SteadyFrames.FramesInARow);
        Assert.True(scene.Login.KeyboardReady);
        Assert.True(name.IsFocused);
        Assert.Contains(DeveloperEvents.ReadyLine(DeveloperEvents.LoginReady), scene.Log.Messages);

        // The rest of the name reaches the field; Return says the start was lost and signs nobody in.
        TypeNameTabPasswordReturn(scene, "mo");
        // "de" never arrived, so the field holds "mo" instead of "demo"; signing in now would use
        // the wrong name.
        Assert.Equal("mo", name.Text);
        Assert.Equal(Line(LoginManager.TypingLostMessage, "yellow"), scene.Lines[^1]);
        Assert.Equal(string.Empty, MUDPlayerStats.username);

        // Looked at, the fields sign in with the next Return.
        scene.Key(KeyCode.Return);
        // The warning is given once: this time the fields are taken as they stand, so the name is
        // "mo".
        Assert.Equal("mo", MUDPlayerStats.username);
    }

    /// <summary>Types into the field that has the keyboard, Tab to the password, the demo password and Return.</summary>
    private static void TypeNameTabPasswordReturn(LoginScene scene, string name)
    {
        // No field is activated here: the caller must see to it that the name field has the
        // keyboard. Each text gets a frame of its own before the next key.
        scene.Host.Input.AddText(name);
        scene.Frames();
        scene.Key(KeyCode.Tab);
        Assert.True(scene.Login.passwordField!.IsFocused);
        scene.Host.Input.AddText(ClientFixture.DemoPassword);
        scene.Frames();
        scene.Key(KeyCode.Return);
    }

    [Fact]
    public void After_the_warning_about_lost_typing_the_name_field_has_the_keyboard_and_the_typing_that_follows_signs_in()
    {
        using var scene = LoginScene.Start();
        scene.Frames(SteadyFrames.FramesInARow);
        var name = scene.Login.usernameField!;

        // Everything typed before the form had the keyboard went nowhere; Return only warns.
        scene.Host.Input.ReportTypingLost();
        scene.Frames();
        scene.Key(KeyCode.Return);
        Assert.Equal(Line(LoginManager.TypingLostMessage, "yellow"), scene.Lines[^1]);
        // The helper below types without choosing a field, so it works only if this holds.
        Assert.True(name.IsFocused, "the warning gives the keyboard back to the name field");

        // Typed again as a player would, without pressing a field first: the next Return signs in.
        TypeNameTabPasswordReturn(scene, "demo");
        Assert.Equal("demo", MUDPlayerStats.username);
        Assert.Equal(MUDUtils.ComputeSha256Hash(ClientFixture.DemoPassword), MUDPlayerStats.password);
    }

    [Fact]
    public void The_last_characters_and_return_in_one_frame_sign_in_at_once()
    {
        using var scene = LoginScene.Start();
        scene.Login.usernameField!.Text = "demo";
        scene.Type(scene.Login.passwordField!, "quelvar");

        // "in" and Return in one frame: the field takes the characters, then Return ends the edit.
        scene.Host.Input.AddText("in");
        // Key sets Return before it runs a frame, so the waiting "in" and the key are handled in
        // the same frame.
        scene.Key(KeyCode.Return);
        Assert.DoesNotContain(Line(LoginManager.TypingLostMessage, "yellow"), scene.Lines);
        Assert.Equal("demo", MUDPlayerStats.username);
        // The hash matches only the full password: "quelvar" alone would give another value.
        Assert.Equal(MUDUtils.ComputeSha256Hash(ClientFixture.DemoPassword), MUDPlayerStats.password);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Typing_the_window_system_dropped_or_that_reached_no_field_makes_the_next_return_only_warn(bool dropped)
    {
        using var scene = LoginScene.Start();
        scene.Login.usernameField!.Text = "demo";
        scene.Type(scene.Login.passwordField!, ClientFixture.DemoPassword);
        if (dropped)
        {
            scene.Host.Input.ReportTypingLost();
        }
        else
        {
            // The remember toggle, reached with Tab, takes no typing.
            scene.Key(KeyCode.Tab);
            scene.Host.Input.AddText("x");
        }

        scene.Frames();
        scene.Key(KeyCode.Return);
        Assert.Equal(Line(LoginManager.TypingLostMessage, "yellow"), scene.Lines[^1]);
        Assert.Equal(string.Empty, MUDPlayerStats.username);

        // The first Return used up the warning. Nothing was typed since, so this one signs in with
        // the fields as they are.
        scene.Key(KeyCode.Return);
        Assert.Equal("demo", MUDPlayerStats.username);
        Assert.Equal(MUDUtils.ComputeSha256Hash(ClientFixture.DemoPassword), MUDPlayerStats.password);
    }

    [Fact]
    public void Sign_in_and_the_news_wait_while_the_local_server_starts_and_then_reach_it()
    {
        using var server = LocalServerHost.Start(new LocalServerOptions { Settings = TestServers.Settings });
        // Stands for the server's start: the server already runs, but the client is to treat it as
        // not ready until this task completes, and only then does the callback write the real port
        // and web address.
        var listening = new TaskCompletionSource();
        using var scene = LoginScene.Start(beforeLoad: () => ServerReadiness.Await(listening.Task, () =>
        {
            MUDConstants.server_port = server.GamePort;
            MUDConstants.web_base_url = server.WebBaseUrl;
        }));
        scene.SignIn("demo", ClientFixture.DemoPassword);
        scene.Frames(60);

        // Until the server listens nothing is asked of anybody: the sign-in waits, and so does the news.
        Assert.False(ServerReadiness.IsReady);
        Assert.Empty(scene.Web!.Requests);
        Assert.Equal(LoginMenuScene.Name, scene.ActiveScene);
        Assert.DoesNotContain(scene.Log.Messages, m => m.Contains("Connection to the server failed", StringComparison.Ordinal));

        listening.SetResult();
        Assert.True(scene.RunUntil(() => scene.ActiveScene == "CharacterSelectionScene"), string.Join('\n', scene.Log.Messages));
        // The fixture handler records the web requests. An address other than the server's would
        // mean that one was made before the callback had set it.
        Assert.All(scene.Web.Requests, r => Assert.StartsWith(server.WebBaseUrl, r.Address.ToString(), StringComparison.Ordinal));
    }

    [Fact]
    public void A_waiting_automatic_sign_in_fills_the_fields_and_signs_in_by_itself()
    {
        // Not waiting for the keyboard shows that the automatic sign-in depends on neither focus
        // nor steady frames.
        using var scene = LoginScene.Start(untilKeyboard: false, beforeLoad: () =>
        {
            Login_AutologinData.username = "newcomer";
            Login_AutologinData.password = "fresh password";
            Login_AutologinData.shouldAutoLogin = true;
        });
        scene.Frames();

        Assert.Equal("newcomer", scene.Login.usernameField!.Text);
        Assert.Equal("fresh password", scene.Login.passwordField!.Text);
        Assert.Equal("newcomer", MUDPlayerStats.username);
        Assert.True(scene.Connector.ConnectionOngoing);
        Assert.False(Login_AutologinData.shouldAutoLogin);
    }

    [Fact]
    public void The_discord_button_says_so_and_opens_the_configured_invite()
    {
        using var scene = LoginScene.Start();
        scene.Login.goToDiscord();
        Assert.Equal(Line(LoginManager.OpeningDiscordMessage, "gray"), scene.Lines[^1]);
        // The addresses are compared as a list, so exactly one opening is allowed.
        Assert.Equal([MUDConstants.discord_invite_url], scene.Host.OpenedUrls);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1280, 400)]
    [InlineData(600, 720)]
    [InlineData(320, 240)]
    public void On_any_window_size_the_screen_parts_stay_inside_the_window_and_apart(int width, int height)
    {
        using var scene = LoginScene.Start();
        // The size changes after loading, and the two frames below let the canvas scale and layout
        // catch up before anything is measured.
        scene.Host.Screen.Width = width;
        scene.Host.Screen.Height = height;
        scene.SignUp.StartAccountCreationWithUsername();
        scene.Frames(2);

        var window = new Rect(0, 0, width, height);
        Rect Part(string path) => RectTransformUtility.ScreenRect(RectTransform.Of(GameObject.Find("Login UI/" + path)!));
        var parts = new[] { "Title", "Corner Buttons", "Login Form", "Message Log" }.Select(p => (Name: p, Rect: Part(p))).ToArray();
        // The sign-up form is added for the window check only. It stays out of parts, so the
        // overlap check below does not compare it with the others.
        foreach (var (name, rect) in parts.Append(("sign-up form", Part("Sign Up/Sign Up Form/Panel"))))
        {
            // Half a pixel of rounding is allowed at the far edges, XMax and YMax, and none at the
            // near ones, which must not go below 0.
            Assert.True(rect.XMin >= 0 && rect.YMin >= 0 && rect.XMax <= window.XMax + 0.5f && rect.YMax <= window.YMax + 0.5f, $"{name} {rect} leaves the {width}x{height} window");
        }

        // Starting j at i + 1 compares each pair once: four parts give six pairs.
        for (var i = 0; i < parts.Length; i++)
        {
            for (var j = i + 1; j < parts.Length; j++)
            {
                Assert.False(parts[i].Rect.Overlaps(parts[j].Rect), $"{parts[i].Name} overlaps {parts[j].Name} on a {width}x{height} window");
            }
        }

        // The scale is checked to three decimals and for this size alone; the other sizes may end
        // up with any scale that fits.
        if (width == 1280 && height == 720)
        {
            // The usual window keeps the usual scale.
            Assert.Equal(1.2f, UI_Canvas_Autoscale.last_canvas_scale, 3);
        }
    }
}
