using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>
/// The friends window and the epithets menu with real input: a new player opens the friends window
/// from its button and asks for a friend the server does not know (its answer shows), types a name that
/// is no character's name on the ignored tab (refused before anything is sent); Escape closes the
/// window; the epithets menu opens and closes the same way.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class SocialWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);

    [Fact]
    public void The_friends_window_takes_a_typed_name_the_server_refuses_and_escape_closes_it_and_the_epithets_menu()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--windowed", "1280x720");
        var window = PlayNewRogue(game, "Kaelen", Wait);
        var buttons = game.WaitForLine("[dev] social buttons friends=", Wait);

        var friends = ClickUntil(game, window, Box(buttons, "friends"), "[dev] social friends window friends");
        ClickUntil(game, window, Box(friends, "add"), "field=");
        var mark = game.Lines.Count;
        Type(game, window, "nobody9");
        Key(game, "Return");
        var answer = After(game, " There is no player called nobody9.", mark);
        Key(game, "F9");
        game.WaitForLine("Screenshot written to", Wait);
        ClickUntil(game, window, Box(answer, "ok"), "[dev] social message closed");
        Assert.DoesNotContain(game.Lines, l => l.Contains("social friends: nobody9", StringComparison.Ordinal));

        var ignored = ClickUntil(game, window, Box(friends, "ignoredTab"), "[dev] social friends window ignored");
        ClickUntil(game, window, Box(ignored, "add"), "field=");
        mark = game.Lines.Count;
        Type(game, window, "bad name");
        Key(game, "Return");
        After(game, " That is not a player's name: a name has", mark);

        Until(game, () => Key(game, "Escape"), "[dev] social friends window closed");
        ClickUntil(game, window, Box(buttons, "epithets"), "[dev] social epithets open");
        Until(game, () => Key(game, "Escape"), "[dev] social epithets closed");

        var shot = GameProcess.ReadPng(Path.Combine(game.Home, "shot-0.png"));
        Assert.True(GameProcess.DistinctColours(shot) > 50, "the screenshot is nearly blank");
        Assert.Empty(game.FailureLines());
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Clicks a box until a line with the text comes after the click: on a loaded machine a frame may
    /// outlast the held button, and each click here only opens or shows what a second one leaves open.
    /// </summary>
    private static string ClickUntil(GameProcess game, string window, (int X, int Y, int W, int H) box, string text) =>
        Until(game, () => Click(game, window, box), text);

    /// <summary>Does something (a click, a key) until a line with the text comes after it, up to four times.</summary>
    private static string Until(GameProcess game, Action act, string text)
    {
        for (var attempt = 0; ; attempt++)
        {
            var mark = game.Lines.Count;
            act();
            var end = DateTime.UtcNow + TimeSpan.FromSeconds(attempt < 3 ? 8 : 60);
            while (DateTime.UtcNow < end)
            {
                var lines = game.Lines;
                for (var i = mark; i < lines.Count; i++)
                {
                    if (lines[i].Contains(text, StringComparison.Ordinal))
                    {
                        return lines[i];
                    }
                }

                Pause(50);
            }

            if (attempt >= 3)
            {
                throw new TimeoutException($"No line with '{text}' after four tries. Log:\n" + string.Join('\n', game.Lines.TakeLast(60)));
            }
        }
    }

    /// <summary>The first line from index <paramref name="from"/> on that holds the text, waiting for it.</summary>
    private static string After(GameProcess game, string text, int from)
    {
        var end = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < end)
        {
            var lines = game.Lines;
            for (var i = from; i < lines.Count; i++)
            {
                if (lines[i].Contains(text, StringComparison.Ordinal))
                {
                    return lines[i];
                }
            }

            Pause(50);
        }

        throw new TimeoutException($"No line with '{text}'. Log:\n" + string.Join('\n', game.Lines.TakeLast(60)));
    }
}
