using System.Globalization;
using System.Text.RegularExpressions;
using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>Tests that drive a window with real input run alone: another window on the display could take the pointer.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealInputCollection
{
    public const string Name = "Real input";
}

/// <summary>The interface toolkit in the real window, driven by real pointer and keyboard input (xdotool).</summary>
[Collection(RealInputCollection.Name)]
public sealed partial class InterfaceWindowTests
{
    private const float Scale = 1.25f;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_window_drags_by_its_title_strip_and_typed_text_arrives_drawn_with_the_font()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--scene", "ui-fixture", "--windowed", "960x540");
        var ready = game.WaitForLine("[ui-fixture] ready", Wait);
        var strip = Box(ready, "strip");
        var field = Box(ready, "field");
        var window = WindowOf(game);

        // Drag the strip 120 pixels right and 60 down over several frames, holding the button throughout.
        var start = (X: strip.X + 40, Y: strip.Y + (strip.H / 2));
        Xdo(game, "mousemove", "--window", window, Num(start.X), Num(start.Y));
        Pause(150);
        Xdo(game, "mousedown", "1");
        for (var i = 1; i <= 6; i++)
        {
            Pause(60);
            Xdo(game, "mousemove", "--window", window, Num(start.X + (i * 20)), Num(start.Y + (i * 10)));
        }

        Pause(150);
        Xdo(game, "mouseup", "1");
        var moved = MovedTo().Match(game.WaitForLine("[ui-fixture] window at", Wait));
        Assert.Equal(80 + (120 / Scale), float.Parse(moved.Groups[1].Value, CultureInfo.InvariantCulture), 1f);
        Assert.Equal(-90 - (60 / Scale), float.Parse(moved.Groups[2].Value, CultureInfo.InvariantCulture), 1f);

        // The field moved with the window: press it there to give it the keyboard, then type.
        Xdo(game, "mousemove", "--window", window, Num(field.X + 120 + 30), Num(field.Y + 60 + (field.H / 2)));
        Pause(100);
        Xdo(game, "mousedown", "1");
        Pause(120);
        Xdo(game, "mouseup", "1");
        Pause(150);
        const string typed = "Grüße <ok> é";
        Paste(game, window, typed, "[ui-fixture] text: " + typed);
        Xdo(game, "keydown", "Return");
        Pause(120);
        Xdo(game, "keyup", "Return");
        game.WaitForLine("[ui-fixture] submitted: " + typed, Wait);
        var echo = Box(game.WaitForLine("[ui-fixture] echo=", Wait), "echo");

        Assert.Equal(0, game.WaitForExit(Wait));
        var shot = Path.Combine(game.Home, "ui-fixture.png");
        Assert.True(File.Exists(shot), "no screenshot\n" + string.Join('\n', game.Lines));
        AssertTextDrawn(GameProcess.ReadPng(shot), echo.X, echo.Y, echo.W, 30);
        Assert.Empty(game.FailureLines());
    }

    [GeneratedRegex(@"window at (-?\d+),(-?\d+)")]
    private static partial Regex MovedTo();
}
