using Quelvarin.LocalServer;

using Quelvarin.Game.Boot;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Screens.Login;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Tests.Net.Login;

public sealed class SignUpTests
{
    private static bool Done(LoginScene scene) =>
        scene.RunUntil(() => !scene.SignUp.ConnectingMessage!.ActiveSelf && (scene.SignUp.errorMessageContainer!.ActiveSelf || Login_AutologinData.shouldAutoLogin || scene.Connector.ConnectionOngoing || scene.ActiveScene != LoginMenuScene.Name));

    private static string Error(LoginScene scene) => scene.SignUp.errorMessageContainer!.ActiveSelf ? scene.SignUp.errorMessageText!.Text : "(no error)";

    [Theory]
    [InlineData("abc", "password1", "password1", "Your username is invalid. It must be between 4 and 16 characters long.")]
    [InlineData("abcdefghijklmnopq", "password1", "password1", "Your username is invalid. It must be between 4 and 16 characters long.")]
    [InlineData("abcd", "passwor", "passwor", AccountCreation_Manager.PasswordTooShortMessage)]
    [InlineData("abcdefghijklmnop", "password1", "Password1", AccountCreation_Manager.PasswordsDifferMessage)]
    [InlineData(" ab ", "password1", "password2", AccountCreation_Manager.PasswordsDifferMessage)]
    public void The_form_refuses_what_its_own_checks_catch_before_any_request(string name, string password, string confirm, string message)
    {
        using var scene = LoginScene.Start();
        scene.SubmitSignUp(name, password, confirm, "someone@example.com");

        Assert.Equal(message, Error(scene));
        Assert.False(scene.SignUp.RulesContainer!.ActiveSelf);
        Assert.DoesNotContain(scene.Web!.Requests, r => r.Address.AbsolutePath == AccountCreation_Manager.SignUpPath);
        Assert.Equal(name, scene.SignUp.username!.Text);
        scene.Frames();
        Assert.Contains(SFXPlayer.Instance!.audioSources, s => s.IsPlaying && s.Clip!.Name == "SFX/cant_equip");
    }

    [Theory]
    [InlineData("plain_name-1.x", "plain_name-1.x")]
    [InlineData("a@b", "a%2540b")]
    [InlineData("100%", "100%25")]
    [InlineData("!*'();:@&=+$,/?#[]", "%2521%252A%2527%2528%2529%253B%253A%2540%2526%253D%252B%2524%252C%252F%253F%23%5B%5D")]
    public void Query_values_are_escaped_the_sign_up_endpoints_own_way(string text, string escaped) =>
        Assert.Equal(escaped, AccountCreation_Manager.UrlEncode(text));

    [Fact]
    public void Without_an_e_mail_the_warning_comes_first_and_the_stand_in_address_is_sent_with_the_digest()
    {
        var web = new WebFixtureHandler { Answer = r => r.RequestUri!.AbsolutePath == AccountCreation_Manager.SignUpPath ? (200, "000 welcome aboard") : (404, "") };
        using var scene = LoginScene.Start(web: web);
        var form = scene.SignUp;
        form.StartAccountCreationWithUsername();
        form.username!.Text = "  Newbie ";
        form.password!.Text = "open sesame";
        form.confirmPassword!.Text = "open sesame";
        form.ConfirmDataEntryButton();
        Assert.True(form.NoEmailWarning!.ActiveSelf);
        Assert.False(form.RulesContainer!.ActiveSelf);

        form.ConfirmNoEmailButton();
        Assert.False(form.NoEmailWarning.ActiveSelf);
        Assert.True(form.RulesContainer.ActiveSelf);
        form.AcceptRulesButtonPressed();
        Assert.True(Done(scene), string.Join('\n', scene.Log.Messages));

        var request = Assert.Single(web.Requests, r => r.Address.AbsolutePath == AccountCreation_Manager.SignUpPath);
        Assert.Equal("GET", request.Method);
        var mail = MUDUtils.ComputeMD5Hash("Newbie") + "%2540" + MUDConstants.no_email_mail_host;
        Assert.Equal("?username=Newbie&password=" + MUDUtils.ComputeSha256Hash("open sesame") + "&email=" + mail, request.Address.Query);
        Assert.Equal("Newbie", form.username.Text);
        Assert.Contains("Signing up with email: " + MUDUtils.ComputeMD5Hash("Newbie") + "@" + MUDConstants.no_email_mail_host, scene.Log.Messages);
        Assert.Contains("code is 000", scene.Log.Messages);

        // Success: the welcome panel, the camera settings, and a sign-in with the new account at once.
        Assert.True(form.accountCreationSuccessMessage!.ActiveSelf);
        Assert.Contains(AccountCreation_Manager.SuccessText, LoginScene.TextOf(form.accountCreationSuccessMessage), StringComparison.Ordinal);
        Assert.Equal(0.5f, MUDConstants.camera_zoom);
        Assert.Equal(0.5f, MUDConstants.camera_speed);
        Assert.Equal("newbie", MUDPlayerStats.username);
        Assert.Equal(MUDUtils.ComputeSha256Hash("open sesame"), MUDPlayerStats.password);
        Assert.True(scene.Connector.ConnectionOngoing);
        Assert.False(form.usernameSignUpForm!.ActiveSelf);

        scene.Frames(200, 0.02);
        Assert.False(form.accountCreationSuccessMessage.ActiveSelf);
    }

    public static TheoryData<int, string, string> Answers() => new()
    {
        { 200, "114", "This username is already in use. Please use another one." },
        { 200, "102 bad name", "Your username has invalid characters. Please use only letters, numbers and underscores." },
        { 200, "999", AccountCreation_Manager.UnknownCodeMessage + "999" },
        { 200, "00", AccountCreation_Manager.NoAnswerMessage },
        { 500, "000", AccountCreation_Manager.NoAnswerMessage },
        { 0, "", AccountCreation_Manager.NoAnswerMessage },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Web_site_codes_and_missing_answers_end_the_wait_with_their_message_and_keep_the_form(int status, string text, string message)
    {
        var web = new WebFixtureHandler { Answer = r => r.RequestUri!.AbsolutePath == AccountCreation_Manager.SignUpPath ? (status, text) : (404, "") };
        using var scene = LoginScene.Start(web: web);
        scene.SubmitSignUp("traveller", "long enough", email: "t@example.com");
        Assert.True(Done(scene), string.Join('\n', scene.Log.Messages));

        Assert.Equal(message, Error(scene));
        Assert.False(scene.SignUp.ConnectingMessage!.ActiveSelf);
        Assert.True(scene.SignUp.usernameSignUpForm!.ActiveSelf);
        Assert.Equal("traveller", scene.SignUp.username!.Text);
        Assert.False(Login_AutologinData.shouldAutoLogin);
        Assert.False(scene.Connector.ConnectionOngoing);

        scene.SignUp.HideError();
        Assert.False(scene.SignUp.errorMessageContainer!.ActiveSelf);
    }

    [Fact]
    public void A_new_player_signs_up_on_the_local_server_and_is_signed_in_while_taken_and_bad_names_are_refused()
    {
        using var server = LocalServerHost.Start(new LocalServerOptions { Settings = TestServers.Settings });
        using (var scene = LoginScene.Start(server: server))
        {
            scene.SubmitSignUp("Wanderer7", "lantern light", email: "wanderer@example.com");
            Assert.True(scene.RunUntil(() => scene.ActiveScene == "CharacterSelectionScene"), string.Join('\n', scene.Log.Messages));
            Assert.Equal("wanderer7", MUDPlayerStats.username);
            Assert.Equal("wanderer7", server.Game.Sessions[0].Account);
        }

        using (var scene = LoginScene.Start(server: server))
        {
            scene.SubmitSignUp("WANDERER7", "another one", email: "other@example.com");
            Assert.True(Done(scene));
            Assert.Equal(AccountCreation_Manager.errorMessages["114"], Error(scene));

            scene.SignUp.HideError();
            scene.SubmitSignUp("bad!name", "another one", email: "other@example.com");
            Assert.True(Done(scene));
            Assert.Equal(AccountCreation_Manager.errorMessages["102"], Error(scene));

            scene.SignUp.HideError();
            scene.SubmitSignUp("goodname", "another one", email: "wanderer@example.com");
            Assert.True(Done(scene));
            Assert.Equal(AccountCreation_Manager.errorMessages["115"], Error(scene));
        }
    }

    [Fact]
    public void Tab_cycles_through_the_sign_up_fields_and_return_goes_on_to_the_warning_while_the_login_form_keeps_still()
    {
        using var scene = LoginScene.Start();
        var form = scene.SignUp;
        form.StartAccountCreationWithUsername();
        scene.Frames();
        Assert.True(form.username!.IsFocused);
        foreach (var next in new[] { form.password!, form.confirmPassword!, form.email! })
        {
            scene.Key(Engine.KeyCode.Tab);
            Assert.True(next.IsFocused);
        }

        // Below the last field come the buttons: Tab goes back to the first field instead.
        scene.Key(Engine.KeyCode.Tab);
        Assert.True(form.username.IsFocused);

        form.username.Text = "traveller";
        form.password!.Text = "long enough";
        form.confirmPassword!.Text = "long enough";
        scene.Key(Engine.KeyCode.Return);
        Assert.True(form.NoEmailWarning!.ActiveSelf);
        Assert.False(scene.Connector.ConnectionOngoing);
        scene.Key(Engine.KeyCode.Return);
        Assert.False(scene.Connector.ConnectionOngoing);
    }

    [Fact]
    public void The_welcome_text_names_the_player_and_the_rules_page_and_its_shadow_is_plain()
    {
        using var host = new Engine.HeadlessHost(Engine.HeadlessHost.TestOptions().WithGame());
        MUDConstants.web_base_url = "https://www.quelvarin.example";
        var text = AccountCreatedText.WelcomeText("newbie");
        Assert.StartsWith("Welcome to Quelvarin, <color=yellow>Newbie</color>! Your adventure is about to begin!", text, StringComparison.Ordinal);
        Assert.EndsWith("<color=cyan>www.quelvarin.example/rules</color>. Have fun!", text, StringComparison.Ordinal);
        Assert.DoesNotContain("<", MUDUtils.StripHTML(text), StringComparison.Ordinal);
    }
}
