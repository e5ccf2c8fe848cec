using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>The login screen in the real window, signing in to the bundled local server with real keys.</summary>
[Collection(RealInputCollection.Name)]
public sealed class LoginWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_demo_account_typed_with_real_keys_signs_in_and_goes_to_the_character_screen()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--windowed", "1280x720");
        game.WaitForLine("Login screen ready.", Wait);
        var window = WindowOf(game);

        SignInToDemo(game, window);

        game.WaitForLine("login ok for \"demo\"", Wait);
        game.WaitForLine("Change Scene to: CharacterSelectionScene", Wait);
        Assert.DoesNotContain(game.Lines, l => l.Contains("Login failed", StringComparison.Ordinal) || l.Contains("Connection to the server failed", StringComparison.Ordinal));
        Assert.Empty(game.FailureLines());
    }
}
