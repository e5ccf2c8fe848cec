using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quelvarin.Engine;
using Quelvarin.LocalServer;

using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Account;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Settings;
namespace Quelvarin.Game.Tests.Net.Login;

public sealed class PasswordTests
{
    private const string Unexpected = PasswordChangerController.UnexpectedErrorMessage;

    private static LocalServerHost Server(ConcurrentQueue<string>? log = null) =>
        LocalServerHost.Start(new LocalServerOptions { Settings = TestServers.Settings, Log = log == null ? null : log.Enqueue });

    /// <summary>The login scene with the in-game password-change window added to its canvas.</summary>
    private static (LoginScene Scene, PasswordChangerController Window) ChangeWindow(LocalServerHost? server = null, WebFixtureHandler? web = null, ICredentialStore? store = null)
    {
        var scene = LoginScene.Start(server: server, web: web, store: store);
        var window = ShellWindows.PasswordChangeWindow(UI_Main_Canvas.GetInstance()!.Transform);
        scene.Frames();
        window.TogglePasswordChangeWindow(true);
        scene.Frames();
        return (scene, window);
    }

    private static string SignUpDirectly(LocalServerHost server, string name, string password, string escapedEmail)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        return http.GetStringAsync($"{server.WebBaseUrl}/signup_api_19.php?username={name}&password={MUDUtils.ComputeSha256Hash(password)}&email={escapedEmail}").GetAwaiter().GetResult();
    }

    private static void Fill(PasswordChangerController window, string old, string fresh, string repeated)
    {
        window.oldPasswordInputField!.Text = old;
        window.newPasswordInputField!.Text = fresh;
        window.repeatNewPasswordInputField!.Text = repeated;
    }

    private static string? Shown(Engine.Ui.Label? text) => text != null && text.Transform.Parent!.GameObject.ActiveSelf ? text.Text : null;

    private static bool Finished(LoginScene scene, Engine.Ui.Button? button) => scene.RunUntil(() => button!.Interactable);

    [Theory]
    [InlineData("", "new password", "new password", "Old password is mandatory")]
    [InlineData("old one", "short77", "short77", "New password should be at least 8 characters long")]
    [InlineData("old one", "new password", "new Password", "Passwords don't match")]
    public void The_change_window_refuses_what_its_checks_catch_and_sends_nothing(string old, string fresh, string repeated, string message)
    {
        var (scene, window) = ChangeWindow();
        using (scene)
        {
            Fill(window, old, fresh, repeated);
            window.ConfirmPasswordChange();

            Assert.Equal(message, Shown(window.errorTextComponent));
            Assert.Null(Shown(window.successTextComponent));
            Assert.True(window.confirmButton!.Interactable);
            Assert.DoesNotContain(scene.Web!.Requests, r => r.Method == "POST");

            // Typing again hides the message.
            window.newPasswordInputField!.Text += "x";
            Assert.Null(Shown(window.errorTextComponent));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_change_on_the_local_server_needs_the_right_old_password_and_replaces_only_a_remembered_one(bool remembered)
    {
        using var server = Server();
        var store = new InMemoryCredentialStore();
        if (remembered)
        {
            store.Write(ClientFixture.DemoPassword);
        }

        var (scene, window) = ChangeWindow(server: server, store: store);
        using (scene)
        {
            PlayerSettings.GetInstance()!.setLastUsedUsername("demo");
            Fill(window, "not the password", "brighter lantern", "brighter lantern");
            // (The button is held while the request is under way, but a loopback answer can be in before
            // the next line runs: the held state is not checked here.)
            window.ConfirmPasswordChange();
            Assert.True(Finished(scene, window.confirmButton));
            Assert.Equal("Password provided is wrong", Shown(window.errorTextComponent));

            Fill(window, ClientFixture.DemoPassword, "brighter lantern", "brighter lantern");
            window.ConfirmPasswordChange();
            Assert.True(Finished(scene, window.confirmButton));
            Assert.Equal("Password changed successfully!", Shown(window.successTextComponent));
            Assert.Null(Shown(window.errorTextComponent));
            Assert.Equal(string.Empty, window.oldPasswordInputField!.Text + window.newPasswordInputField!.Text + window.repeatNewPasswordInputField!.Text);
            Assert.Equal(remembered ? "brighter lantern" : string.Empty, store.Stored);
            Assert.Equal(remembered ? "brighter lantern" : string.Empty, MUDConstants.last_used_password);

            // The account now signs in with the new password only.
            scene.SignIn("demo", "brighter lantern");
            Assert.True(scene.RunUntil(() => scene.ActiveScene == "CharacterSelectionScene"), string.Join('\n', scene.Log.Messages));
        }
    }

    [Theory]
    [InlineData(401, Unexpected)]
    [InlineData(500, Unexpected)]
    [InlineData(0, Unexpected)]
    [InlineData(404, "Password provided is wrong")]
    public void The_change_window_shows_the_service_answers_and_always_frees_its_button(int status, string message)
    {
        var web = new WebFixtureHandler { Answer = r => r.RequestUri!.AbsolutePath == PasswordChange.ChangePath ? (status, "x") : (404, "") };
        var (scene, window) = ChangeWindow(web: web);
        using (scene)
        {
            MUDConstants.last_used_username = "demo";
            Fill(window, "old one", "new password", "new password");
            window.ConfirmPasswordChange();
            Assert.True(Finished(scene, window.confirmButton));

            Assert.Equal(message, Shown(window.errorTextComponent));
            var request = Assert.Single(web.Requests, r => r.Address.AbsolutePath == PasswordChange.ChangePath);
            Assert.Equal("POST", request.Method);
            Assert.Equal(
                $"{{\"username\":\"demo\",\"old_password\":\"{MUDUtils.ComputeSha256Hash("old one")}\",\"new_password\":\"{MUDUtils.ComputeSha256Hash("new password")}\"}}",
                request.Body);
            if (status is 401 or 500)
            {
                Assert.Contains("Error code is " + status, scene.Log.Messages);
            }
        }
    }

    [Theory]
    [InlineData("", "Demo", "long enough", "long enough", "Recovery code is mandatory.")]
    [InlineData("ABC123", "", "long enough", "long enough", "Please fill the username field.")]
    [InlineData("ABC123", "Demo", "short77", "short77", "New password should be at least 8 characters long.")]
    [InlineData("ABC123", "Demo", "long enough", "long enoug", "Passwords don't match.")]
    public void The_recovery_code_step_refuses_what_its_checks_catch(string code, string name, string fresh, string repeated, string message)
    {
        using var scene = LoginScene.Start();
        var recovery = scene.Recovery;
        recovery.OpenPasswordChange();
        recovery.recoveryCodeInputField!.Text = code;
        recovery.usernameInputField!.Text = name;
        recovery.newPasswordInputField!.Text = fresh;
        recovery.repeatNewPasswordInputField!.Text = repeated;
        recovery.ConfirmPasswordChange();

        Assert.Equal(message, Shown(recovery.errorTextChangeComponent));
        Assert.True(recovery.confirmButton!.Interactable);
        Assert.DoesNotContain(scene.Web!.Requests, r => r.Method == "POST");
    }

    [Fact]
    public void Recovery_on_the_local_server_mails_a_code_that_sets_a_new_password_for_the_name_as_typed()
    {
        var log = new ConcurrentQueue<string>();
        using var server = Server(log);
        Assert.Equal("000", SignUpDirectly(server, "keeper", "old lantern", "keeper%2540example.com"));

        using var scene = LoginScene.Start(server: server);
        var recovery = scene.Recovery;
        recovery.TogglePasswordRecoveryWindow(true);
        Assert.True(recovery.IsOpen && recovery.passwordRecoverWindow!.ActiveSelf && !recovery.passwordChangeWindow!.ActiveSelf);

        recovery.SendRecoveryEmail();
        Assert.Equal("Please fill the email field.", Shown(recovery.errorTextComponent));
        Assert.True(recovery.sendEmailButton!.Interactable && recovery.passwordChangeButton!.Interactable);

        recovery.firstEmailInputField!.Text = "keeper@example.com";
        recovery.SendRecoveryEmail();
        Assert.True(Finished(scene, recovery.sendEmailButton));
        Assert.Equal(PasswordRecoveryController.EmailSentMessage, Shown(recovery.successTextComponent));
        Assert.Equal(string.Empty, recovery.firstEmailInputField.Text);
        // The server may write its log line just after it answered.
        Assert.True(Wait.Until(() => Regex.IsMatch(string.Join('\n', log), "code (\\S+)")), "no recovery code in the server's log");
        var code = Regex.Match(string.Join('\n', log), "code (\\S+)").Groups[1].Value;

        recovery.OpenPasswordChange();
        Assert.True(recovery.recoveryCodeInputField!.IsFocused);
        Assert.Null(Shown(recovery.successTextComponent));

        void Confirm(string typedCode, string name)
        {
            recovery.recoveryCodeInputField.Text = typedCode;
            recovery.usernameInputField!.Text = name;
            recovery.newPasswordInputField!.Text = "new lantern";
            recovery.repeatNewPasswordInputField!.Text = "new lantern";
            recovery.ConfirmPasswordChange();
            Assert.True(Finished(scene, recovery.confirmButton));
        }

        Confirm("WRONG1", "keeper");
        Assert.Equal(PasswordRecoveryController.WrongCodeMessage, Shown(recovery.errorTextChangeComponent));
        Confirm(code, "nobody here");
        Assert.Equal(PasswordRecoveryController.WrongCodeMessage, Shown(recovery.errorTextChangeComponent));
        Confirm(code, "keeper");
        Assert.Equal("Password changed successfully!", Shown(recovery.successTextChangeComponent));
        Assert.Null(Shown(recovery.errorTextChangeComponent));
        Assert.Equal(string.Empty, recovery.usernameInputField!.Text);

        recovery.ClosePasswordChangeWindow();
        Assert.False(recovery.IsOpen);
        scene.SignIn("keeper", "new lantern");
        Assert.True(scene.RunUntil(() => scene.ActiveScene == "CharacterSelectionScene"), string.Join('\n', scene.Log.Messages));
    }

    [Fact]
    public void Recovery_requests_carry_what_was_typed_as_valid_json_and_unexpected_answers_are_said_so()
    {
        var web = new WebFixtureHandler { Answer = r => r.Method == HttpMethod.Post ? (500, "") : (404, "") };
        using var scene = LoginScene.Start(web: web);
        var recovery = scene.Recovery;
        recovery.TogglePasswordRecoveryWindow(true);
        var looks = new[] { recovery.sendEmailButton!.Image!.Sprite, recovery.passwordChangeButton!.Image!.Sprite };
        Assert.NotSame(looks[0], looks[1]);
        recovery.firstEmailInputField!.Text = "o\"brien\\@example.com";
        recovery.SendRecoveryEmail();
        Assert.True(Finished(scene, recovery.sendEmailButton));
        Assert.Equal(Unexpected, Shown(recovery.errorTextComponent));

        // Each freed button has its own look back: the code button stays the quiet one.
        Assert.Equal(looks, [recovery.sendEmailButton.Image.Sprite, recovery.passwordChangeButton.Image.Sprite]);

        recovery.OpenPasswordChange();
        recovery.recoveryCodeInputField!.Text = "C0DE";
        recovery.usernameInputField!.Text = "  Demo ";
        recovery.newPasswordInputField!.Text = "new lantern";
        recovery.repeatNewPasswordInputField!.Text = "new lantern";
        recovery.ConfirmPasswordChange();
        Assert.True(Finished(scene, recovery.confirmButton));
        Assert.Equal(Unexpected, Shown(recovery.errorTextChangeComponent));

        var bodies = web.Requests.Where(r => r.Method == "POST").ToDictionary(r => r.Address.AbsolutePath, r => JsonDocument.Parse(r.Body).RootElement);
        Assert.Equal("o\"brien\\@example.com", bodies[PasswordChange.ResetPath].GetProperty("email").GetString());
        var confirmation = bodies[PasswordChange.ResetConfirmationPath];
        Assert.Equal(["username", "code", "new_password"], confirmation.EnumerateObject().Select(p => p.Name));
        Assert.Equal("  Demo ", confirmation.GetProperty("username").GetString());
        Assert.Equal("C0DE", confirmation.GetProperty("code").GetString());
        Assert.Equal(MUDUtils.ComputeSha256Hash("new lantern"), confirmation.GetProperty("new_password").GetString());
    }

    [Fact]
    public void Tab_goes_round_a_password_window_and_return_confirms()
    {
        var (scene, window) = ChangeWindow();
        using (scene)
        {
            Assert.True(window.oldPasswordInputField!.IsFocused);
            scene.Key(KeyCode.Tab);
            Assert.True(window.newPasswordInputField!.IsFocused);
            scene.Key(KeyCode.Tab);
            scene.Key(KeyCode.Tab);
            Assert.True(window.oldPasswordInputField.IsFocused);

            scene.Key(KeyCode.Return);
            Assert.Equal("Old password is mandatory", Shown(window.errorTextComponent));
            scene.Key(KeyCode.Escape);
            Assert.False(window.isWindowActive());
        }
    }
}
