using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>
/// A new player on Tutorial Isle, with real input: the interaction key F greets Tangysnout beside the
/// beach, clicks on the text box tap through his lines, a click picks "Teach me", and the quest offer
/// that follows is accepted with its button; the quest then stands in the tracker. The screenshots
/// show the conversation window and then the tracker.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class QuestWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);

    [Fact]
    public void A_new_player_talks_to_tangysnout_picks_an_answer_and_accepts_his_quest_into_the_tracker()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--windowed", "1280x720");
        var window = PlayNewRogue(game, "Kaelen", Wait);
        Pause(500);

        // Tangysnout stands a few steps from the spawn point: F walks up and greets him.
        Key(game, "f");
        var at = 0;
        string? answers = null;
        for (var taps = 0; taps < 10 && answers == null; taps++)
        {
            var (line, index) = game.WaitForLine("[dev] conversation ", at, Wait);
            at = index + 1;
            if (line.Contains("[dev] conversation answers:", StringComparison.Ordinal))
            {
                answers = line;
            }
            else if (line.Contains("[dev] conversation line", StringComparison.Ordinal))
            {
                Pause(200);
                Click(game, window, Box(line, "text"));
            }
        }

        Assert.NotNull(answers);
        Shot(game, 0);
        Click(game, window, Box(answers, "Teach_me"));

        // His last line, then the offer once the conversation has given the screen back.
        for (var taps = 0; taps < 6; taps++)
        {
            var (line, index) = game.WaitForLine("[dev] conversation ", at, Wait);
            at = index + 1;
            if (line.Contains("[dev] conversation closed", StringComparison.Ordinal))
            {
                break;
            }

            if (line.Contains("[dev] conversation line", StringComparison.Ordinal))
            {
                Pause(200);
                Click(game, window, Box(line, "text"));
            }
        }

        var offer = game.WaitForLine("[dev] quest offer open: First Steps", Wait);
        Pause(300);
        Click(game, window, Box(offer, "accept"));
        game.WaitForLine("[dev] quest tracker: tutorial", Wait);
        Pause(300);
        Shot(game, 1);

        var talking = GameProcess.ReadPng(Path.Combine(game.Home, "shot-0.png"));
        var tracked = GameProcess.ReadPng(Path.Combine(game.Home, "shot-1.png"));
        AssertConversation(talking);
        AssertTracker(tracked);
        Assert.Empty(game.FailureLines());
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
    }

    private static void Shot(GameProcess game, int n)
    {
        Key(game, "F9");
        game.WaitForLine($"Screenshot written to {Path.Combine(game.Home, $"shot-{n}.png")}", Wait);
    }

    /// <summary>The conversation: the black bars over the top and bottom, the parchment text box with its ink between them.</summary>
    private static void AssertConversation(StbImageSharp.ImageResult image)
    {
        int w = image.Width, h = image.Height;
        var bars = GameProcess.Count(image, 0, 0, w, h / 12, (r, g, b) => r < 20 && g < 20 && b < 20);
        Assert.True(bars > w * h / 30, $"only {bars} pixels of the top bar");
        var parchment = GameProcess.Count(image, w / 4, h * 3 / 5, w * 3 / 4, h * 9 / 10, (r, g, b) => r > 215 && g > 200 && b is > 165 and < 225 && r > b + 15);
        Assert.True(parchment > w * h / 25, $"only {parchment} parchment pixels");
    }

    /// <summary>The tracker under the health bar: the main quest's title in cyan on its dark panel, at the left.</summary>
    private static void AssertTracker(StbImageSharp.ImageResult image)
    {
        int w = image.Width, h = image.Height;
        var cyan = GameProcess.Count(image, 0, h / 6, w / 4, h / 2, (r, g, b) => r < 90 && g > 190 && b > 190);
        Assert.True(cyan > 60, $"only {cyan} pixels of the main quest's cyan title in the tracker");
    }
}
