using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Net.Login;
using Quelvarin.Game.Ui;

namespace Quelvarin.Game.Tests.Net.Login;

public sealed class LoginScreenTests
{
    private static string Line(string text, string colour) => ChatHistory.Line(text, colour);

    [Fact]
    public void The_screen_opens_with_the_banner_then_the_disconnect_motive_once_and_the_remembered_name()
    {
        using var scene = LoginScene.Start(store: new InMemoryCredentialStore(), beforeLoad: () =>
        {
            MUDPlayerStats.disconnect_motive = "Logged out.";
            PlayerPrefs.SetString("last_username", "elyra");
        });

        Assert.Equal(
            [
                Line("Quelvarin Build " + MUDConstants.client_version + "." + MUDConstants.sub_version + "a <size=9>(Golden Master)</size>", "white"),
                Line("Logged out.", "yellow"),
            ],
            scene.Lines);
        Assert.Equal(string.Empty, MUDPlayerStats.disconnect_motive);
        Assert.Equal("elyra", scene.Login.usernameField!.Text);
        Assert.Equal(string.Empty, scene.Login.passwordField!.Text);
        Assert.True(scene.Login.SavePasswordToggle!.Interactable);
        Assert.False(scene.Login.SavePasswordToggle.IsOn);

        scene.Load();
        Assert.Single(scene.Lines);
    }
}
