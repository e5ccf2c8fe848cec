using System.Globalization;
using System.Text.RegularExpressions;
using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>The interface shell in the real window: a window dragged by its title strip and a chat line typed, sent and shown.</summary>
[Collection(RealInputCollection.Name)]
public sealed partial class ShellWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_window_drags_by_its_strip_and_a_typed_chat_line_is_sent_sanitised_and_drawn_with_the_font()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--scene", "shell-fixture", "--windowed", "1280x720");
        var ready = game.WaitForLine("[shell-fixture] ready", Wait);
        var scale = float.Parse(Ready().Match(ready).Groups[1].Value, CultureInfo.InvariantCulture);
        var start = Ready().Match(ready);
        var (x0, y0) = (float.Parse(start.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(start.Groups[3].Value, CultureInfo.InvariantCulture));
        var strip = Box(ready, "strip");
        var local = Box(ready, "local-tab");
        var say = Box(ready, "chat-button");
        var window = WindowOf(game);

        // The title strip drags the window: 150 pixels right and 84 down, over several frames.
        Drag(game, window, strip.X + 60, strip.Y + (strip.H / 2), 150, 84);
        var moved = MovedTo().Match(game.WaitForLine("[shell-fixture] window at", Wait));
        Assert.Equal(MathF.Floor(x0 + (150 / scale)), float.Parse(moved.Groups[1].Value, CultureInfo.InvariantCulture), 1f);
        Assert.Equal(MathF.Floor(y0 - (84 / scale)), float.Parse(moved.Groups[2].Value, CultureInfo.InvariantCulture), 1f);

        // The local tab, then the chat button opens the typing strip with the keyboard's focus.
        Click(game, window, local.X + (local.W / 2), local.Y + (local.H / 2));
        Click(game, window, say.X + (say.W / 2), say.Y + (say.H / 2));
        game.WaitForLine("[shell-fixture] keyboard field=", Wait);
        const string typed = "Grüße <ok> é";
        Paste(game, window, typed, "[shell-fixture] text: " + typed);
        Key(game, "Return");

        // Bars and angle brackets never leave the client as typed.
        game.WaitForLine("[shell-fixture] sent: say:Grüße \u2039ok\u203A é", Wait);
        var entry = Box(game.WaitForLine("[shell-fixture] entry=", Wait), "entry");
        Assert.Equal(0, game.WaitForExit(Wait));
        var shot = Path.Combine(game.Home, "shell-fixture.png");
        Assert.True(File.Exists(shot), "no screenshot\n" + string.Join('\n', game.Lines));
        AssertTextDrawn(GameProcess.ReadPng(shot), entry.X, entry.Y, entry.W, entry.H);
        Assert.Empty(game.FailureLines());
    }

    [GeneratedRegex(@"scale=([\d.]+) window=(-?[\d.]+),(-?[\d.]+)")]
    private static partial Regex Ready();

    [GeneratedRegex(@"window at (-?\d+),(-?\d+)")]
    private static partial Regex MovedTo();
}
