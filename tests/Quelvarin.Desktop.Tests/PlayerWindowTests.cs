/*
 * Walks the player in three ways, by key, by drag and by a click on the ground, and compares
 * positions between steps. Shot asks the fixture for a screenshot and a report of position, state
 * and blend, which the assertions use. The steps build on each other: each distance is measured
 * from an earlier report, and shot numbers must rise by one with each press of P. The screenshots
 * are examined only after the game has exited.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quelvarin.Desktop.Tests;

/// <summary>The local player in the real window, walked by the W key and by a drag on the left half (xdotool).</summary>
[Collection(RealInputCollection.Name)]
public sealed partial class PlayerWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [Fact]
    public void Holding_W_or_dragging_on_the_left_half_walks_the_player_with_its_walk_animation()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--scene", "player-fixture", "--windowed", "960x540");
        game.WaitForLine("[player-fixture] ready", Wait);
        // The search waits until a window exists that matches both the process and the name, then
        // the first id printed is used.
        var window = Xdo(game, "search", "--sync", "--all", "--pid", Num(game.ProcessId), "--name", "^Quelvarin$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Xdo(game, "mousemove", "--window", window, "700", "150");
        Pause(200);

        var before = Shot(game, 0);
        // The report is taken inside the callback, while W is still down; after release the state
        // would be idle and the blend could not show walking.
        Hold(game, "w", () =>
        {
            Pause(900);
            var walking = Shot(game, 1);
            Assert.Equal("LocalPlayer_WASDMovementState", walking.State);
            Assert.True(walking.Blend > 0.9f, $"walk blend {walking.Blend}");
            Assert.True(walking.Z > before.Z + 2f, $"only from {before.Z} to {walking.Z}");
        });
        Pause(700);
        var stopped = Shot(game, 2);
        Assert.Equal("LocalPlayer_IdleState", stopped.State);
        Assert.True(stopped.Z > before.Z + 3f);
        // W moves the player along z alone, so x may differ only by a small tolerance.
        Assert.Equal(before.X, stopped.X, 0.2f);

        // A drag up from the left half walks away from the camera too.
        Xdo(game, "mousemove", "--window", window, "200", "380");
        Pause(100);
        Xdo(game, "mousedown", "1");
        for (var i = 1; i <= 4; i++)
        {
            Pause(60);
            // Moves the pointer up to y 360, 340, 320 and 300; the button then stays down, so the
            // player keeps walking during the pause that follows.
            Xdo(game, "mousemove", "--window", window, "200", Num(380 - (i * 20)));
        }

        Pause(800);
        Xdo(game, "mouseup", "1");
        Pause(500);
        var dragged = Shot(game, 3);
        Assert.True(dragged.Z > stopped.Z + 1.5f, $"the drag walked from {stopped.Z} to {dragged.Z}");

        // A click on the ground to the right, ahead: the player walks there (a press held a few frames, let go in place).
        var clicked = game.Lines.Count;
        Xdo(game, "mousemove", "--window", window, "720", "300");
        Pause(150);
        Xdo(game, "mousedown", "1");
        Pause(150);
        Xdo(game, "mouseup", "1");
        // Searching from the line count taken before the press keeps taps logged earlier from
        // being read as this one.
        var (tap, _) = game.WaitForLine("[dev] tap on ", clicked, Wait);
        Assert.Contains("LocalPlayer_OnlyMovementAction", tap, StringComparison.Ordinal);
        var goal = TapPattern().Match(tap);
        Assert.True(goal.Success, "unreadable tap: " + tap);
        var goalX = float.Parse(goal.Groups[1].Value, CultureInfo.InvariantCulture);
        var goalZ = float.Parse(goal.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(goalX > dragged.X + 1f, $"the click at the right of the player hit the ground at x={goalX}, the player at x={dragged.X}");
        var end = DateTime.UtcNow + Wait;
        Report walked;
        var n = 4;
        do
        {
            // Waiting before the first look gives the walk time to begin, since an idle report
            // ends the loop. If time runs out instead, the position check below decides.
            Pause(500);
            walked = Shot(game, n++);
        }
        while (walked.State != "LocalPlayer_IdleState" && DateTime.UtcNow < end);
        Assert.True(MathF.Abs(walked.X - goalX) < 0.5f && MathF.Abs(walked.Z - goalZ) < 0.5f, $"walked to ({walked.X}, {walked.Z}), not the clicked ({goalX}, {goalZ})");

        // Q makes the fixture quit, which the exit wait below depends on.
        Tap(game, "q");
        Assert.Equal(0, game.WaitForExit(Wait));
        Assert.Empty(game.FailureLines());
        Assert.DoesNotContain(game.Lines, l => l.Contains("[ERROR]", StringComparison.Ordinal));

        var first = GameProcess.ReadPng(Path.Combine(game.Home, "player-0.png"));
        var second = GameProcess.ReadPng(Path.Combine(game.Home, "player-1.png"));
        Assert.True(GameProcess.DistinctColours(first) > 20 && GameProcess.DistinctColours(second) > 20, "blank screenshots");
        Assert.True(GameProcess.Changed(first, second) > 0.02, "the view did not change while walking");
        Assert.True(FigurePixels(second) > 300, "no figure in the middle of the view");
    }

    private sealed record Report(float X, float Z, string State, float Blend);

    [GeneratedRegex(@"at x=(-?[\d.]+) z=(-?[\d.]+)")]
    private static partial Regex TapPattern();

    /// <summary>
    /// Gets its report from the log line that names shot n, so n must match the fixture's own
    /// count. The picture can appear after that line, so the file is awaited too.
    /// </summary>
    private static Report Shot(GameProcess game, int n)
    {
        Tap(game, "p");
        var line = game.WaitForLine($"[player-fixture] shot player-{n}.png", Wait);
        var m = ReportPattern().Match(line);
        Assert.True(m.Success, "unreadable report: " + line);
        // Invariant culture keeps the dot a decimal point whatever the machine's locale.
        float F(int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        var file = Path.Combine(game.Home, $"player-{n}.png");
        var end = DateTime.UtcNow + Wait;
        while (!File.Exists(file) && DateTime.UtcNow < end)
        {
            Pause(50);
        }

        return new Report(F(1), F(2), m.Groups[3].Value, F(4));
    }

    /// <summary>Pixels in the middle of the view that are neither grass nor sky nor pale stone: the player's figure.</summary>
    private static int FigurePixels(StbImageSharp.ImageResult image)
    {
        var count = 0;
        // At 960x540 this is the block from x 384 to 575 and y 216 to 431, or 41472 pixels.
        for (var y = image.Height * 2 / 5; y < image.Height * 4 / 5; y++)
        {
            for (var x = image.Width * 2 / 5; x < image.Width * 3 / 5; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                var grass = g > r + 20 && g > b + 20;
                // Pale and nearly grey: (180, 175, 160) is left out, but dark grey (90, 90, 90) is
                // too dim and counts towards the figure.
                var stone = Math.Abs(r - g) < 20 && Math.Abs(g - b) < 25 && r > 150;
                if (!grass && !stone)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// The finally block lets the key go even when an assertion in the callback throws; otherwise
    /// it would stay pressed on the display.
    /// </summary>
    private static void Hold(GameProcess game, string key, Action meanwhile)
    {
        Xdo(game, "keydown", key);
        try
        {
            meanwhile();
        }
        finally
        {
            Xdo(game, "keyup", key);
        }
    }

    private static void Tap(GameProcess game, string key)
    {
        // Press and release are kept apart so that the key is down for a while rather than for an
        // instant.
        Xdo(game, "keydown", key);
        Pause(150);
        Xdo(game, "keyup", key);
    }

    private static string Num(int v) => RealInput.Num(v);

    private static void Pause(int milliseconds) => RealInput.Pause(milliseconds);

    private static string Xdo(GameProcess game, params string[] args) => RealInput.Xdo(game, args);

    /// <summary>
    /// The groups are x, z, state and blend, in the order Shot reads them. A negative blend does
    /// not match and fails as unreadable.
    /// </summary>
    [GeneratedRegex(@"x=(-?[\d.]+) z=(-?[\d.]+) state=(\w+) blend=([\d.]+)")]
    private static partial Regex ReportPattern();
}
