using Quelvarin.Game.Ui;
using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>The game as a player starts it: signing in to the bundled local server and making a first character, with real keys and clicks.</summary>
[Collection(RealInputCollection.Name)]
public sealed class LoginWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_demo_account_signs_in_with_real_keys_and_creates_a_character_shown_dressed_on_the_list()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");

        // A developer build only so the character screens write where their buttons are.
        using var game = GameProcess.Start("--dev", "--windowed", "1280x720");
        game.WaitForReady(DeveloperEvents.LoginReady, Wait);
        var window = WindowOf(game);

        SignInToDemo(game, window);

        game.WaitForLine("login ok for \"demo\"", Wait);
        game.WaitForLine("Change Scene to: CharacterSelectionScene", Wait);
        var ready = game.WaitForLine("[dev] character screens", Wait);
        game.WaitForLine("[dev] character screen open: list", Wait);
        Assert.DoesNotContain(game.Lines, l => l.Contains("Login failed", StringComparison.Ordinal) || l.Contains("Connection to the server failed", StringComparison.Ordinal));

        // The demo account's characters live in this run's own data folder, which starts empty.
        Assert.DoesNotContain(game.Lines, l => l.Contains("[dev] character list shows", StringComparison.Ordinal));

        CharacterScreensWindowTests.CreateRogue(game, window, ready, "Kaelen");
        game.WaitForLine("created the character \"Kaelen\"", Wait);
        game.WaitForLine("[dev] character list shows Kaelen", Wait);
        Pause(300);

        Key(game, "F9");
        game.WaitForLine("[dev] shot shot-0.png", Wait);
        var written = game.WaitForLine("Screenshot written to ", Wait);
        var shot = written[(written.IndexOf("Screenshot written to ", StringComparison.Ordinal) + "Screenshot written to ".Length)..].Trim();
        Assert.StartsWith(game.Home, shot, StringComparison.Ordinal);
        Assert.Empty(game.FailureLines());
        Assert.DoesNotContain(game.Lines, l => l.Contains("[ERROR]", StringComparison.Ordinal));
        CharacterScreensWindowTests.AssertDressedFigure(GameProcess.ReadPng(shot));

        // Shown on the list means stored: the server commits the character before it answers.
        var stored = Path.Combine(game.Home, "data", "quelvarin", "local_server.db");
        using var database = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={stored};Mode=ReadOnly;Pooling=False");
        database.Open();
        using var query = database.CreateCommand();
        query.CommandText = "SELECT COUNT(*) FROM characters WHERE name = 'Kaelen'";
        Assert.Equal(1L, query.ExecuteScalar());
    }
}
