using System.Globalization;
using System.Text.RegularExpressions;
using Quelvarin.Game.Ui;
using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>
/// The whole road as a new player takes it, with real input: sign in to the bundled local server,
/// make a character, press Play, page through the tutorial's first screens, and walk on the tutorial's
/// beach by the movement pad and by W.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed partial class WalkWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);

    [Fact]
    public void A_new_player_signs_in_plays_and_walks_on_the_tutorial_beach_by_pad_and_by_W()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");

        // --dev only adds log lines (the character screens' boxes and screens, the player's place) and the F9 screenshot.
        using var game = GameProcess.Start("--dev", "--windowed", "1280x720");
        var window = PlayNewRogue(game, "Kaelen", Wait);
        Pause(800);
        var start = Shot(game, 0);

        // A drag down on the left half of the window, held about a second, walks towards the camera
        // (towards the sea behind the spawn point, so W walks back up the beach).
        Xdo(game, "mousemove", "--window", window, "320", "420");
        Pause(150);
        Xdo(game, "mousedown", "1");
        for (var i = 1; i <= 4; i++)
        {
            Pause(60);
            Xdo(game, "mousemove", "--window", window, "320", Num(420 + (i * 20)));
        }

        Pause(1000);
        Xdo(game, "mouseup", "1");
        Pause(500);
        var dragged = Shot(game, 1);
        Assert.True(Distance(start, dragged) > 1.5f, $"the drag walked from {start} to {dragged}");

        Xdo(game, "keydown", "w");
        Pause(1000);
        Xdo(game, "keyup", "w");
        Pause(500);
        var walked = Shot(game, 2);
        Assert.True(Distance(dragged, walked) > 1.5f, $"W walked from {dragged} to {walked}");

        Assert.Contains(game.Lines, l => l.Contains("plays \"Kaelen\" on tutorial_isle", StringComparison.Ordinal));
        Assert.Empty(game.FailureLines());
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));

        var first = GameProcess.ReadPng(Path.Combine(game.Home, "shot-0.png"));
        var middle = GameProcess.ReadPng(Path.Combine(game.Home, "shot-1.png"));
        var last = GameProcess.ReadPng(Path.Combine(game.Home, "shot-2.png"));
        AssertTown(first);
        AssertTown(last);

        // Each walk moves the view; the two walks go opposite ways and may end near the start.
        Assert.True(GameProcess.Changed(first, middle) > 0.05, "the view did not change while walking by the pad");
        Assert.True(GameProcess.Changed(middle, last) > 0.05, "the view did not change while walking by W");
    }

    private sealed record Place(float X, float Z)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:0.00}, {Z:0.00})");
    }

    private static float Distance(Place a, Place b) => MathF.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Z - b.Z) * (a.Z - b.Z)));

    /// <summary>Takes a screenshot with F9 and reads the player's place from its log line once the file is there.</summary>
    private static Place Shot(GameProcess game, int n)
    {
        Key(game, "F9");
        var line = game.WaitForLine($"[dev] shot shot-{n}.png", Wait);
        var m = PlacePattern().Match(line);
        Assert.True(m.Success, "unreadable report: " + line);
        game.WaitForLine($"Screenshot written to {Path.Combine(game.Home, $"shot-{n}.png")}", Wait);
        return new Place(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The world as the player sees it: sky at the top, ground (grass, sand and paths) across the lower half,
    /// the player's figure in the middle, and the HP bar's green fill in the top-left corner.
    /// </summary>
    private static void AssertTown(StbImageSharp.ImageResult image)
    {
        int w = image.Width, h = image.Height;
        var sky = GameProcess.Count(image, 0, 0, w, h / 4, (r, g, b) => b > 180 && b > r + 40 && b > g);
        Assert.True(sky > 500, $"only {sky} sky pixels");
        var ground = GameProcess.Count(image, 0, h / 2, w / 2, h, Ground);
        Assert.True(ground > w * h / 8, $"only {ground} ground pixels");
        var figure = GameProcess.Count(image, (w / 2) - 30, h * 58 / 100, (w / 2) + 30, h * 70 / 100, (r, g, b) => !Ground(r, g, b) && !Stone(r, g, b));
        Assert.True(figure > 150, $"only {figure} pixels of the player's figure in the middle");
        var fill = GameProcess.Count(image, 0, 0, w / 3, h / 5, (r, g, b) => g > 230 && r < 40 && b < 40);
        Assert.True(fill > 2000, $"the HP fill has {fill} pixels");
        Assert.True(GameProcess.DistinctColours(image) > 200, "too few colours for a lit, fogged world");
    }

    /// <summary>Grass, or the sandy paths and square.</summary>
    private static bool Ground(int r, int g, int b) => (g > r + 15 && g > b + 20) || (r > 150 && r > b + 30 && g > b + 20);

    /// <summary>The pale grey stone of the fountain and the monuments.</summary>
    private static bool Stone(int r, int g, int b) => Math.Abs(r - g) < 20 && Math.Abs(g - b) < 25 && r is > 110 and < 225;

    [GeneratedRegex(@"x=(-?[\d.]+) z=(-?[\d.]+)")]
    private static partial Regex PlacePattern();
}
